using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Engine = CardTable.Platform.Engine;
using CardTable.DatabaseServer;
using CardTable.Platform;
using CardTable.Platform.Database;

namespace CardTable.Benchmarks;

/// <summary>
/// The loopback database server, run as a process of its own, with a tree of the given size beside the records the
/// clients use, and a hundred connected clients, each listening to the writer's record. A frame loop on its own
/// thread plays the main thread that receives completions and events. The server's resident memory is printed.
/// </summary>
public abstract class DatabaseBenchmarkBase
{
    protected const int Clients = 100;
    /// <summary>The counter of the writer's public record that the timed writes change.</summary>
    protected const string Timed = "g1";

    private Process? server;
    private string? dir;
    private Thread? pump;
    private volatile bool pumping;
    protected NetworkDatabase writer = null!;
    protected readonly List<NetworkDatabase> listeners = new();
    private int primed;

    /// <summary>Whether the server keeps its file (each write acknowledged once it is on disk).</summary>
    [Params(true, false)]
    public bool Persist { get; set; }

    /// <summary>Megabytes of tree the server holds besides the benchmark's records.</summary>
    [Params(1, 100)]
    public int TreeMegabytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "cardtable-db-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Engine.Initialize(new HeadlessBackend());
        PlatformLog.writeToConsole = false;
        var address = StartServer(Persist ? Path.Combine(dir, "db.json") : "");
        pumping = true;
        pump = new Thread(() =>
        {
            while (pumping)
            {
                Engine.Step();
                Thread.Yield();
            }
        }) { IsBackground = true };
        pump.Start();

        Seed(address);
        writer = new NetworkDatabase(address, DevelopmentToken.Create("w"));
        var counts = new JsonObject();
        for (int g = 1; g <= 9; g++) counts["g" + g] = 0;
        using (var done = new ManualResetEventSlim())
        {
            writer.GetReference("users-pub/w").SetValue(new JsonObject { ["nf"] = "w", ["gp"] = counts }, _ => done.Set());
            done.Wait();
        }
        for (int i = 0; i < Clients; i++)
        {
            int index = i;
            var c = new NetworkDatabase(address, DevelopmentToken.Create("c" + i));
            var q = c.GetReference("users-pub/w/gp");
            q.ChildAdded += (_, e) => { if (e.Snapshot?.Key == Timed) Interlocked.Increment(ref primed); };
            q.ChildChanged += (_, e) => OnChanged(index, e);
            listeners.Add(c);
        }
        SpinWait.SpinUntil(() => Volatile.Read(ref primed) == Clients, TimeSpan.FromSeconds(60));
        if (primed != Clients) throw new InvalidOperationException("listeners did not start");
        Console.WriteLine("// database server resident memory: " + ResidentMegabytes() + " MB (tree " + TreeMegabytes + " MB, persist " + Persist + ")");
    }

    private string StartServer(string dataFile)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(CardTable.DatabaseServer.Program).Assembly.Location, "--port", "0", "--data", dataFile }) psi.ArgumentList.Add(a);
        server = Process.Start(psi)!;
        var listening = new TaskCompletionSource<string>();
        server.OutputDataReceived += (_, e) =>
        {
            const string marker = "listening on ";
            if (e.Data != null && e.Data.Contains(marker, StringComparison.Ordinal))
                listening.TrySetResult(e.Data[(e.Data.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..].Split(' ')[0]);
        };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        if (!listening.Task.Wait(TimeSpan.FromSeconds(30))) throw new InvalidOperationException("the server did not start");
        return listening.Task.Result;
    }

    /// <summary>
    /// Fills the tree with about <see cref="TreeMegabytes"/> of records as the rules let players make them: tables
    /// whose feeds hold 8 MB of entries each, every table hosted by a player of its own.
    /// </summary>
    private void Seed(string address)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromMinutes(2) };
        var text = new string('x', 1000);
        int perChunk = 8000, total = TreeMegabytes * 1000;
        for (int chunk = 0, made = 0; made < total; chunk++)
        {
            string host = "bulk" + chunk, table = "tables-pvt/g3/v1/" + host;
            Patch(http, address, host, "{\"" + table + "/oa/" + host + "\":\"Z\"}");
            Patch(http, address, host, "{\"" + table + "/po/A\":\"" + host + "\",\"" + table + "/tu\":{\".sv\":\"timestamp\"}}");
            var sb = new StringBuilder("{");
            for (int i = 0; i < perChunk && made < total; i++, made++)
            {
                if (i > 0) sb.Append(',');
                sb.Append("\"").Append(table).Append("/fm/AM").Append(i).Append("\":{\"ed\":\"").Append(text).Append("\",\"tc\":").Append(made).Append('}');
            }
            sb.Append('}');
            Patch(http, address, host, sb.ToString());
        }
    }

    private static void Patch(HttpClient http, string address, string uid, string json)
    {
        using var content = new StringContent(json, Encoding.UTF8, "application/json");
        using var req = new HttpRequestMessage(HttpMethod.Patch, new Uri(new Uri(address), ".json?auth=" + Uri.EscapeDataString(DevelopmentToken.Create(uid)))) { Content = content };
        using var resp = http.Send(req);
        if (!resp.IsSuccessStatusCode) throw new InvalidOperationException("seeding failed: " + resp.StatusCode);
    }

    private long ResidentMegabytes()
    {
        foreach (var line in File.ReadLines("/proc/" + server!.Id + "/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
        return -1;
    }

    protected abstract void OnChanged(int client, ChildEventArgs e);

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine("// database server resident memory at the end: " + ResidentMegabytes() + " MB");
        writer.Dispose();
        foreach (var c in listeners) c.Dispose();
        listeners.Clear();
        pumping = false;
        pump?.Join();
        try { server?.Kill(true); server?.WaitForExit(10_000); }
        catch (InvalidOperationException) { }
        if (dir != null) Directory.Delete(dir, true);
    }
}

/// <summary>Writes per second: each of the hundred clients writes its own record at once.</summary>
[Config(typeof(Columns))]
public class DatabaseWriteThroughput : DatabaseBenchmarkBase
{
    private sealed class Columns : ManualConfig
    {
        public Columns()
        {
            // in process: the benchmark drives a server and a hundred clients of its own, no separate runner needed
            AddJob(Smoke.Or(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithLaunchCount(1).WithWarmupCount(3).WithIterationCount(15)));
            AddColumn(StatisticColumn.OperationsPerSecond, StatisticColumn.Median);
        }
    }

    private int value;

    protected override void OnChanged(int client, ChildEventArgs e) { }

    [Benchmark(OperationsPerInvoke = Clients)]
    public void HundredClientsWriteAtOnce()
    {
        int v = ++value;
        using var all = new CountdownEvent(Clients);
        for (int c = 0; c < Clients; c++) listeners[c].GetReference("users-pub/c" + c + "/gp/g1").SetValue(v, _ => all.Signal());
        all.Wait();
    }
}

/// <summary>Time from one client's write to another client's change event, with a hundred clients listening.</summary>
[Config(typeof(Columns))]
public class DatabaseWriteToEventLatency : DatabaseBenchmarkBase
{
    private sealed class Columns : ManualConfig
    {
        public Columns()
        {
            // one write per measurement, so the percentiles are those of single writes
            AddJob(Smoke.Or(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithStrategy(RunStrategy.Monitoring)
                .WithLaunchCount(1).WithWarmupCount(20).WithIterationCount(400).WithInvocationCount(1).WithUnrollFactor(1)));
            AddColumn(StatisticColumn.Median, StatisticColumn.P95, new P99Column(), StatisticColumn.Max);
        }
    }

    private int value;
    private volatile int seen;
    private readonly ManualResetEventSlim arrived = new();

    protected override void OnChanged(int client, ChildEventArgs e)
    {
        // the last client to connect is the one timed
        if (client != Clients - 1 || e.Snapshot?.Key != Timed) return;
        seen = e.Snapshot.Value!.GetValue<int>();
        arrived.Set();
    }

    [Benchmark]
    public void WriteToOtherClientsEvent()
    {
        int v = ++value;
        arrived.Reset();
        writer.GetReference("users-pub/w/gp/" + Timed).SetValue(v);
        while (seen != v)
        {
            arrived.Wait();
            arrived.Reset();
        }
    }
}

/// <summary>The 99th percentile of the measured times.</summary>
public sealed class P99Column : IColumn
{
    public string Id => nameof(P99Column);
    public string ColumnName => "P99";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Statistics;
    public int PriorityInCategory => 10;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Time;
    public string Legend => "99th percentile of the measured times";
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var stats = summary[benchmarkCase]?.ResultStatistics;
        if (stats == null) return "NA";
        double ns = stats.Percentiles.Percentile(99);
        return (ns / 1_000_000.0).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " ms";
    }
}
