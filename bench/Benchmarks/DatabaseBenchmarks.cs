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
/// The loopback database server with a hundred connected clients, each listening to the writer's record.
/// A frame loop on its own thread plays the main thread that receives completions and events.
/// </summary>
public abstract class DatabaseBenchmarkBase
{
    protected const int Clients = 100;
    protected const int Keys = 100;

    private DatabaseServerHost? host;
    private string? dir;
    private Thread? pump;
    private volatile bool pumping;
    protected NetworkDatabase writer = null!;
    protected readonly List<NetworkDatabase> listeners = new();
    private int primed;

    /// <summary>Whether the server keeps its file (each write acknowledged once it is on disk).</summary>
    [Params(true, false)]
    public bool Persist { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "cardtable-db-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Engine.Initialize(new HeadlessBackend());
        PlatformLog.writeToConsole = false;
        host = DatabaseServerHost.StartAsync(new DatabaseServerOptions { Port = 0, DataFile = Persist ? Path.Combine(dir, "db.json") : null })
            .GetAwaiter().GetResult();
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

        writer = new NetworkDatabase(host.Address.ToString(), DevelopmentToken.Create("w"));
        var seed = new JsonObject();
        for (int k = 0; k < Keys; k++) seed["k" + k] = 0;
        seed["lat"] = 0;
        using (var done = new ManualResetEventSlim())
        {
            writer.GetReference("users-pub/w").SetValue(seed, _ => done.Set());
            done.Wait();
        }
        for (int i = 0; i < Clients; i++)
        {
            int index = i;
            var c = new NetworkDatabase(host.Address.ToString(), DevelopmentToken.Create("c" + i));
            var q = c.GetReference("users-pub/w");
            q.ChildAdded += (_, e) => { if (e.Snapshot?.Key == "lat") Interlocked.Increment(ref primed); };
            q.ChildChanged += (_, e) => OnChanged(index, e);
            listeners.Add(c);
        }
        SpinWait.SpinUntil(() => Volatile.Read(ref primed) == Clients, TimeSpan.FromSeconds(60));
        if (primed != Clients) throw new InvalidOperationException("listeners did not start");
    }

    protected abstract void OnChanged(int client, ChildEventArgs e);

    [GlobalCleanup]
    public void Cleanup()
    {
        writer.Dispose();
        foreach (var c in listeners) c.Dispose();
        pumping = false;
        pump?.Join();
        host?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        if (dir != null) Directory.Delete(dir, true);
    }
}

/// <summary>Writes per second: a hundred writes in flight at once, each announced to a hundred clients.</summary>
[Config(typeof(Columns))]
public class DatabaseWriteThroughput : DatabaseBenchmarkBase
{
    private sealed class Columns : ManualConfig
    {
        public Columns()
        {
            // in process: the benchmark drives a server and a hundred clients of its own, no separate runner needed
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithLaunchCount(1).WithWarmupCount(3).WithIterationCount(15));
            AddColumn(StatisticColumn.OperationsPerSecond, StatisticColumn.Median);
        }
    }

    private int value;

    protected override void OnChanged(int client, ChildEventArgs e) { }

    [Benchmark(OperationsPerInvoke = Keys)]
    public void HundredConcurrentWrites()
    {
        int v = ++value;
        using var all = new CountdownEvent(Keys);
        for (int k = 0; k < Keys; k++) writer.GetReference("users-pub/w/k" + k).SetValue(v, _ => all.Signal());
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
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithStrategy(RunStrategy.Monitoring)
                .WithLaunchCount(1).WithWarmupCount(20).WithIterationCount(400).WithInvocationCount(1).WithUnrollFactor(1));
            AddColumn(StatisticColumn.Median, StatisticColumn.P95, new P99Column(), StatisticColumn.Max);
        }
    }

    private int value;
    private volatile int seen;
    private readonly ManualResetEventSlim arrived = new();

    protected override void OnChanged(int client, ChildEventArgs e)
    {
        // the last client to connect is the one timed
        if (client != Clients - 1 || e.Snapshot?.Key != "lat") return;
        seen = e.Snapshot.Value!.GetValue<int>();
        arrived.Set();
    }

    [Benchmark]
    public void WriteToOtherClientsEvent()
    {
        int v = ++value;
        arrived.Reset();
        writer.GetReference("users-pub/w/lat").SetValue(v);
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
