using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace CardTable.Benchmarks;

/// <summary>
/// Whether long reads hold up other players' writes: fills one player's record with a wide node (700,000 keys by
/// default), then has eight clients read it whole, ordered by key, over and over, while another player makes small
/// writes one after another; each write is timed from its request to its answer (acknowledged once on disk), and
/// the same writes are timed with no reads going on. Loopback only; the number of writes and readers is fixed.
/// <c>dotnet run -c Release --project bench/Benchmarks -- --wide-reads PORT [KEYS] [READERS]</c> against a server
/// started with rules off (see bench/server-load.sh).
/// </summary>
public static class WideReads
{
    private const int Writes = 200;

    public static void Run(string[] args)
    {
        int port = int.Parse(args[1], CultureInfo.InvariantCulture);
        int keys = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 700_000;
        int readers = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 8;
        var server = new Uri("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/");
        using var http = new HttpClient { Timeout = TimeSpan.FromMinutes(5) };
        var sw = Stopwatch.StartNew();
        for (int from = 0; from < keys; from += 50_000)
        {
            var sb = new StringBuilder("{");
            for (int k = from; k < Math.Min(keys, from + 50_000); k++)
                sb.Append(k == from ? "" : ",").Append("\"k").Append(k.ToString(CultureInfo.InvariantCulture)).Append("\":").Append(k.ToString(CultureInfo.InvariantCulture));
            sb.Append('}');
            using var content = new StringContent(sb.ToString(), Encoding.UTF8, "application/json");
            using var resp = http.PatchAsync(new Uri(server, "users-pub/wide/w.json"), content).GetAwaiter().GetResult();
            resp.EnsureSuccessStatusCode();
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{keys:N0} keys written in {sw.Elapsed.TotalSeconds:N1} s"));

        Report("no reads going on", TimeWrites(http, server));
        using var stop = new CancellationTokenSource();
        long reads = 0, bytes = 0;
        var query = new Uri(server, "users-pub/wide/w.json?orderBy=%22$key%22");
        var loops = Enumerable.Range(0, readers).Select(_ => Task.Run(async () =>
        {
            using var client = new HttpClient { Timeout = TimeSpan.FromMinutes(5) };
            while (!stop.IsCancellationRequested)
            {
                var body = await client.GetByteArrayAsync(query).ConfigureAwait(false);
                Interlocked.Increment(ref reads);
                Interlocked.Add(ref bytes, body.Length);
            }
        })).ToArray();
        // the readers are under way before the writes are timed
        while (Interlocked.Read(ref reads) < readers) Thread.Sleep(10);
        var times = TimeWrites(http, server);
        stop.Cancel();
        Task.WaitAll(loops);
        Report(readers + " clients reading the wide node ordered by key (" + reads + " reads of " + (bytes / Math.Max(1, reads) / 1e6).ToString("N1", CultureInfo.InvariantCulture) + " MB)", times);
    }

    private static List<double> TimeWrites(HttpClient http, Uri server)
    {
        var times = new List<double>();
        for (int i = 0; i < Writes; i++)
        {
            var t = Stopwatch.StartNew();
            using (var content = new StringContent(i.ToString(CultureInfo.InvariantCulture), Encoding.UTF8, "application/json"))
            using (var resp = http.PutAsync(new Uri(server, "users-pub/other/n.json"), content).GetAwaiter().GetResult())
                resp.EnsureSuccessStatusCode();
            times.Add(t.Elapsed.TotalMilliseconds);
            Thread.Sleep(5);
        }
        return times;
    }

    private static void Report(string when, List<double> ms)
    {
        ms.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"another player's small write, {when}: median {ms[ms.Count / 2]:N2} ms, p95 {ms[(int)(ms.Count * 0.95)]:N2} ms, worst {ms[^1]:N2} ms over {ms.Count} writes"));
    }
}
