using System.Net;
using System.Net.Sockets;
using System.Text;
using CardTable.Platform.Database;

namespace CardTable.Platform.Tests.Database;

/// <summary>
/// Connections held open by one player, against the real server process: they cannot lock other players out.
/// Every connection is made on loopback, from addresses of 127.0.0.0/8 of its own.
/// </summary>
public sealed class ConnectionLimitTests : IDisposable
{
    private readonly TempDir temp = new();

    public void Dispose() => temp.Dispose();

    private static async Task<TcpClient> Connect(IPAddress from, int port)
    {
        var c = new TcpClient(new IPEndPoint(from, 0));
        await c.ConnectAsync(IPAddress.Loopback, port);
        c.GetStream().ReadTimeout = 60_000;
        return c;
    }

    /// <summary>The answer to one request on the connection, or null when the server closed it instead.</summary>
    private static async Task<string?> Ask(TcpClient c, int port)
    {
        var s = c.GetStream();
        try
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes("GET /a.json HTTP/1.1\r\nHost: 127.0.0.1:" + port + "\r\n\r\n"));
            var buffer = new byte[4096];
            var got = new StringBuilder();
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            // the whole answer: its body "null", sent with its length or as chunks
            bool Whole(string t) => t.EndsWith("\r\n0\r\n\r\n", StringComparison.Ordinal)
                || (t.Contains("Content-Length", StringComparison.OrdinalIgnoreCase) && t.EndsWith("null", StringComparison.Ordinal));
            while (!Whole(got.ToString()))
            {
                int n = await s.ReadAsync(buffer, limit.Token);
                if (n == 0) return null;
                got.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            return got.ToString();
        }
        catch (IOException) { return null; }
    }

    /// <summary>Waits until the server closes the connection (reads to the end); false when it stays open for the whole wait.</summary>
    private static async Task<bool> ClosedByServer(TcpClient c, double seconds)
    {
        var buffer = new byte[4096];
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try
        {
            while (await c.GetStream().ReadAsync(buffer, limit.Token) > 0) { }
            return true;
        }
        catch (OperationCanceledException) { return false; }
        catch (IOException) { return true; }
    }

    [Fact]
    public async Task HeldConnectionsDoNotLockOtherPlayersOut()
    {
        using var server = new ServerProcess(temp.File("db.json"), null, "--max-connections-per-address", "40", "--max-connections", "300");
        int port = server.Port;
        var busy = IPAddress.Parse("127.0.0.2");
        var held = new List<TcpClient>();
        try
        {
            // one address with more connections than it may have, each asking once and keeping its connection
            var asking = new List<TcpClient>();
            for (int i = 0; i < 50; i++) asking.Add(await Connect(busy, port));
            held.AddRange(asking);
            var answers = await Task.WhenAll(asking.Select(c => Ask(c, port)));
            Assert.Equal(40, answers.Count(a => a != null && a.StartsWith("HTTP/1.1 200", StringComparison.Ordinal)));
            Assert.Equal(10, answers.Count(a => a == null));

            // others that send nothing, or half a request, from addresses of their own: together more than the
            // server holds at once, so the newest take the places of the oldest, and no player's room is used up
            var silent = new List<TcpClient>();
            for (int a = 3; a < 23; a++)
            {
                var from = IPAddress.Parse("127.0.0." + a);
                for (int i = 0; i < 40; i++)
                {
                    var c = await Connect(from, port);
                    if (i % 2 == 0) await c.GetStream().WriteAsync(Encoding.ASCII.GetBytes("GET /a.json HTTP/1.1\r\nHost: 127.0.0.1\r\n"));
                    silent.Add(c);
                }
            }
            held.AddRange(silent);

            // a player from another address is served meanwhile: reads, writes, and his listener hears the write
            using (var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) })
            {
                var stream = new HttpRequestMessage(HttpMethod.Get, new Uri(server.Address, "w.json"));
                stream.Headers.Accept.ParseAdd("text/event-stream");
                using var listening = await http.SendAsync(stream, HttpCompletionOption.ResponseHeadersRead);
                var events = new StreamReader(await listening.Content.ReadAsStreamAsync());
                Assert.Equal("event: put", await events.ReadLineAsync());
                using (var put = await http.PutAsync(new Uri(server.Address, "w/x.json"), new StringContent("1")))
                    Assert.Equal(HttpStatusCode.OK, put.StatusCode);
                using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(20));
                string? line;
                do line = await events.ReadLineAsync(wait.Token);
                while (line != null && !line.Contains("\"/x\"", StringComparison.Ordinal));
                Assert.NotNull(line);
            }

            // connections that never sent a whole request are closed before long; those that did stay open
            // for the idle time between requests
            var closed = await Task.WhenAll(silent.Select(c => ClosedByServer(c, 20)));
            Assert.All(closed, Assert.True);
            for (int i = 0; i < asking.Count; i++)
                if (answers[i] != null) Assert.NotNull(await Ask(asking[i], port));
        }
        finally
        {
            foreach (var c in held) c.Dispose();
        }
    }
}
