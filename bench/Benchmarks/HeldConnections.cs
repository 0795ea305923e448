using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace CardTable.Benchmarks;

/// <summary>
/// How long a player waits for the database server while idle connections are held open against it: opens the
/// given number of connections that send nothing (spread over loopback addresses 127.0.0.2 and up, so many
/// that each stays within the server's limit per address, or all from one address with "--one-address"), while a normal
/// client from 127.0.0.1 makes fresh requests four times a second, each timed. Loopback only; every connection is closed at the end.
/// <c>dotnet run -c Release --project bench/Benchmarks -- --held-connections PORT [COUNT] [--one-address]</c>
/// against a server started with <c>dotnet src/DatabaseServer/bin/Release/net10.0/CardTable.DatabaseServer.dll --port PORT --data ""</c>
/// (see bench/server-load.sh).
/// </summary>
public static class HeldConnections
{
    private const int PerAddress = 995;

    private static async Task<Socket?> Open(IPAddress from, int port, SemaphoreSlim gate)
    {
        await gate.WaitAsync().ConfigureAwait(false);
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            // IP_BIND_ADDRESS_NO_PORT: the port is picked at connect, not searched for at bind (slow with many sockets)
            if (OperatingSystem.IsLinux()) s.SetRawSocketOption(0, 24, BitConverter.GetBytes(1));
            s.Bind(new IPEndPoint(from, 0));
            await s.ConnectAsync(IPAddress.Loopback, port).ConfigureAwait(false);
            return s;
        }
        catch (SocketException e)
        {
            s.Dispose();
            Console.WriteLine("a connection failed: " + e.SocketErrorCode);
            return null;
        }
        finally { gate.Release(); }
    }

    /// <summary>Times a fresh client's request (a new connection, as a player arriving now makes) every 100 ms until cancelled, with the time each began.</summary>
    private static List<(double at, double ms)> Ask(int port, Stopwatch clock, CancellationToken stop)
    {
        var times = new List<(double, double)>();
        while (!stop.IsCancellationRequested)
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
            double at = clock.Elapsed.TotalSeconds;
            var t = Stopwatch.StartNew();
            try
            {
                using var resp = http.GetAsync("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/.well-known/cardtable-database").GetAwaiter().GetResult();
                if (!resp.IsSuccessStatusCode) Console.WriteLine("request answered " + (int)resp.StatusCode);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { Console.WriteLine("request failed: " + e.Message); }
            times.Add((at, t.Elapsed.TotalMilliseconds));
            Thread.Sleep(100);
        }
        return times;
    }

    private static void Report(string when, List<double> ms)
    {
        if (ms.Count == 0) return;
        ms.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"normal client from 127.0.0.1 {when}: median {ms[ms.Count / 2]:N1} ms, worst {ms[^1]:N1} ms over {ms.Count} requests"));
    }

    public static void Run(string[] args)
    {
        int port = int.Parse(args[1], CultureInfo.InvariantCulture);
        int count = args.Length > 2 && args[2] != "--one-address" ? int.Parse(args[2], CultureInfo.InvariantCulture) : 19_900;
        bool oneAddress = args.Contains("--one-address");
        count = Math.Min(count, 60_000);
        var held = new List<Socket>(count);
        var sw = Stopwatch.StartNew();
        using var attacking = new CancellationTokenSource();
        // a normal client asks ten times a second while the connections are opened and while they are held
        var asking = Task.Run(() => Ask(port, sw, attacking.Token));
        try
        {
            // opened many at a time, so that as many as can be are open together
            var opening = new Task<Socket?>[count];
            using var gate = new SemaphoreSlim(256);
            for (int i = 0; i < count; i++)
            {
                int a = oneAddress ? 0 : i / PerAddress;
                var from = new IPAddress(new byte[] { 127, 0, (byte)(a / 250), (byte)(2 + a % 250) });
                opening[i] = Open(from, port, gate);
            }
            foreach (var t in opening)
                if (t.GetAwaiter().GetResult() is Socket s) held.Add(s);
            double opened = sw.Elapsed.TotalSeconds;
            int open = held.Count(s => !(s.Poll(0, SelectMode.SelectRead) && s.Available == 0));
            // held, not yet at the server's time for a first request
            Thread.Sleep(2000);
            attacking.Cancel();
            var times = asking.GetAwaiter().GetResult();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{held.Count:N0} idle connections opened in {opened:N1} s ({(oneAddress ? "one address" : "addresses of " + PerAddress + " each")}), {open:N0} of them open once all were made"));
            Report("while they were being opened", times.Where(x => x.at < opened).Select(x => x.ms).ToList());
            Report("while they were held open", times.Where(x => x.at >= opened).Select(x => x.ms).ToList());
        }
        finally
        {
            foreach (var s in held) s.Dispose();
        }
    }
}
