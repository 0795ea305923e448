/*
 * Drives the network database client against real servers on the loopback address, and checks what
 * callers and listeners get to hear about refusals, dropped streams, retries and restarts. A test
 * starts a server in this process, a hand-written event stream, or a separate server process, then
 * writes and reads through Pump and collects listener events in an EventLog. Pump.Write hands back
 * null for success or the error text, and log lines begin with + for an added child, ~ for a
 * changed one and ! for an error. Servers and clients are noted in lists as they are made, so that
 * Dispose can end them in a fixed order. The last test needs no network and covers the in-memory
 * database alone.
 */
using System.Text.Json.Nodes;
using CardTable.DatabaseServer;
using CardTable.Platform.Database;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace CardTable.Platform.Tests.Database;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because the
/// constructor sets up Engine through a static call. It also builds a new instance for each test
/// case, so the lists and the temporary directory below are not shared between tests.
/// </summary>
[Collection("Engine")]
public sealed class NetworkClientTests : IDisposable
{
    private readonly TempDir temp = new();
    /// <summary>
    /// A test that stops a server itself takes it out of this list, so that Dispose does not stop
    /// it a second time.
    /// </summary>
    private readonly List<IAsyncDisposable> hosts = new();
    private readonly List<IDisposable> clients = new();

    public NetworkClientTests() => Engine.Initialize(new HeadlessBackend());

    /// <summary>
    /// The order matters: a loopback client that is still alive can start a new server when its own
    /// goes away, so clients close before servers end. The directory goes last because the servers
    /// keep their data files in it.
    /// </summary>
    public void Dispose()
    {
        foreach (var c in clients) c.Dispose();
        foreach (var h in hosts) h.DisposeAsync().AsTask().GetAwaiter().GetResult();
        // the servers the program side started end here, by the process ids they left beside their data
        foreach (var pid in startedServers) EndServer(pid);
        temp.Dispose();
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so the address has to be read from the returned
    /// host. A test passes a fixed port only to bring a server back where a client already looks
    /// for it.
    /// </summary>
    private async Task<DatabaseServerHost> Server(bool rules = true, string? file = null, int port = 0)
    {
        var h = await DatabaseServerHost.StartAsync(new DatabaseServerOptions { Port = port, RulesEnabled = rules, DataFile = file });
        hosts.Add(h);
        return h;
    }

    /// <summary>
    /// Without options of its own a client gets the short retry times of the contract tests. Tests
    /// that measure waits pass their own options.
    /// </summary>
    private NetworkDatabase Client(Uri address, string? token, NetworkDatabaseOptions? options = null)
    {
        var c = new NetworkDatabase(address.ToString(), token, options ?? LoopbackServerContractTests.FastRetry);
        clients.Add(c);
        return c;
    }

    [Fact]
    public async Task RefusedWritesAndReadsComeBackAsDeniedTexts()
    {
        var server = await Server();
        var p2 = Client(server.Address, DevelopmentToken.Create("p2"));
        Assert.Null(Pump.Write(d => p2.GetReference("users-pub/p2/nf").SetValue("Pat", d)));

        var error = Pump.Write(d => p2.GetReference("users-pub/host/nf").SetValue("X", d));
        Assert.Contains("denied", error, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("access", error, StringComparison.OrdinalIgnoreCase);

        // a token signed with another key names nobody
        var forged = Client(server.Address, DevelopmentToken.Create("p2", "some other key"));
        Assert.Contains("denied", Pump.Write(d => forged.GetReference("users-pub/p2/nf").SetValue("Y", d)));
        var anonymous = Client(server.Address, null);
        Assert.Contains("denied", Pump.Read(anonymous.GetReference("tables-new")).error);

        var (snap, _) = Pump.Read(p2.GetReference("users-pub/p2/nf"));
        Assert.Equal("Pat", snap!.Value!.GetValue<string>());

        // each listener of a refused location is told once and not retried
        var log = new EventLog(p2.GetReference("users-pvt/host"));
        // The log registers three listeners, so one refusal gives three lines. The count is
        // checked again after settling, because a retry would add more.
        Assert.True(Pump.Until(() => log.lines.Count == 3));
        Pump.Settle(p2);
        Assert.Equal(3, log.lines.Count);
        Assert.All(log.lines, l => Assert.StartsWith("!Access denied", l));
        // Refused listeners must leave no stream open on the server either.
        Assert.Equal(0, server.Service.StreamCount);
    }

    [Fact]
    public async Task StreamsOpenHoldsWhileEveryListenedStreamHasItsDataAndComesBackWithTheServer()
    {
        string file = Path.Combine(temp.Path, "db.json");
        var server = await Server(rules: false, file: file);
        // Read before the server is stopped, because the restarted one must listen on the same
        // port for the client's address to stay good.
        int port = server.Address.Port;
        var db = Client(server.Address, DevelopmentToken.Create("p1"));
        // With no streams to wait for, the condition holds from the start; a caller waiting on it
        // without listeners is not held up.
        Assert.True(db.StreamsOpen, "nothing listened to");
        var log = new EventLog(db.GetReference("room"));
        var other = new EventLog(db.GetReference("hall"));
        Assert.True(Pump.Until(() => db.StreamsOpen));

        await server.DisposeAsync();
        hosts.Remove(server);
        Assert.True(Pump.Until(() => !db.StreamsOpen), "a dropped stream is not open");
        Assert.True(Pump.Until(() => log.lines.Any(l => l.StartsWith('!'))));
        var back = await Server(rules: false, file: file, port: port);
        Assert.True(Pump.Until(() => db.StreamsOpen), "both streams are opened again by themselves");
        Assert.Null(Pump.Write(d => db.GetReference("room/a").SetValue(1, d)));
        Assert.True(Pump.Until(() => log.lines.Contains("+a=1")));
        // Nothing is ever written under "hall", so its log may hold error lines from the drop but
        // no data.
        Assert.Equal(0, other.lines.Count(l => !l.StartsWith('!')));
        Assert.NotNull(back);
    }

    /// <summary>
    /// The limit is divided by the pace: at 60 the 60 seconds pass in one real second, inside the
    /// wait of 4 below, while at 1 they outlast it and no silence is reported.
    /// </summary>
    [Theory]
    [InlineData(1.0, false)]
    [InlineData(60.0, true)]
    public async Task AQuietStreamCountsAsDroppedAfterTheIdleLimitAtTheClientsPace(double pace, bool dropped)
    {
        // the server's keep-alive events come far less often than the limit at the faster pace
        var h = await DatabaseServerHost.StartAsync(new DatabaseServerOptions { Port = 0, RulesEnabled = false, KeepAliveInterval = TimeSpan.FromMinutes(5) });
        hosts.Add(h);
        var db = Client(h.Address, DevelopmentToken.Create("p1"), new NetworkDatabaseOptions
        {
            Pace = pace,
            StreamIdleTimeout = TimeSpan.FromSeconds(60),
            MinBackoff = TimeSpan.FromMilliseconds(20),
            MaxBackoff = TimeSpan.FromMilliseconds(200),
        });
        var log = new EventLog(db.GetReference("quiet"));
        Assert.True(Pump.Until(() => db.StreamsOpen));
        Assert.Equal(dropped, Pump.Until(() => log.lines.Any(l => l.Contains("went silent", StringComparison.Ordinal)), 4));
    }

    [Fact]
    public void TheDefaultIdleLimitOutlastsTheServersKeepAliveAndEndsWithinTheTablesMinute()
    {
        // a live stream hears a keep-alive before the limit; a dead one is found while the table still waits (60 s)
        var limit = new NetworkDatabaseOptions().StreamIdleTimeout;
        // The lower bound leaves a fifth of the interval as slack for a late keep-alive, the upper
        // one leaves 10 of the 60 seconds to react. With an interval of 30 s, for example, the
        // limit would have to lie between 36 and 50 s; above about 41 s no limit could pass.
        Assert.InRange(limit, new DatabaseServerOptions().KeepAliveInterval * 1.2, TimeSpan.FromSeconds(50));
    }

    [Fact]
    public void RequestsAfterAFailureWaitAGrowingBackoff()
    {
        var waits = new List<TimeSpan>();
        var options = new NetworkDatabaseOptions
        {
            MinBackoff = TimeSpan.FromMilliseconds(100),
            MaxBackoff = TimeSpan.FromMilliseconds(300),
            Delay = (t, ct) =>
            {
                // The client may call Delay from another thread, so the list is locked here and
                // where it is read. The completed task returned next makes the wait take no real
                // time.
                lock (waits) waits.Add(t);
                return Task.CompletedTask;
            },
        };
        // Nothing listens on the free port, so each write fails at the connection and not by a
        // server's answer.
        var db = Client(new Uri("http://127.0.0.1:" + Pump.FreePort() + "/"), "t", options);
        for (int i = 0; i < 4; i++) Assert.StartsWith("Network error", Pump.Write(d => db.GetReference("a").SetValue(1, d)));
        lock (waits)
        {
            // no wait before the first attempt; then each retry waits, longer each time up to the limit
            Assert.Equal(3, waits.Count);
            Assert.All(waits, w => Assert.InRange(w.TotalMilliseconds, 1, 300));
            // Only the first and third waits are compared, so reaching the limit early passes as
            // well: 100, 300, 300 is accepted.
            Assert.True(waits[2] > waits[0]);
        }
    }

    [Fact]
    public async Task TheSameRefusedWriteIsRetriedOnlyAfterABackoff()
    {
        var server = await Server();
        var waits = new List<TimeSpan>();
        var options = new NetworkDatabaseOptions
        {
            MinBackoff = TimeSpan.FromMilliseconds(100),
            Delay = (t, ct) =>
            {
                lock (waits) waits.Add(t);
                return Task.CompletedTask;
            },
        };
        var db = Client(server.Address, DevelopmentToken.Create("p2"), options);
        // The first attempt goes out at once and the two repeats wait, which gives the two entries
        // expected below. A third entry would mean that the permitted write was held up too.
        for (int i = 0; i < 3; i++) Assert.Contains("denied", Pump.Write(d => db.GetReference("users-pub/host/nf").SetValue("X", d)));
        // another write goes at once, and so does the refused one once it succeeds
        Assert.Null(Pump.Write(d => db.GetReference("users-pub/p2/nf").SetValue("X", d)));
        lock (waits)
        {
            Assert.Equal(2, waits.Count);
            Assert.All(waits, w => Assert.InRange(w.TotalMilliseconds, 1, 400));
        }
    }

    /// <summary>
    /// Process ids noted by StartedServer; a server that no test asks for through that method is
    /// not ended by Dispose.
    /// </summary>
    private readonly List<int> startedServers = new();

    /// <summary>The server process whose id is kept beside the data file, noted to be ended with the test.</summary>
    private System.Diagnostics.Process StartedServer(string file)
    {
        // the server writes its id once it listens, over the one a killed server left
        System.Diagnostics.Process? found = null;
        // Polls because the file may be missing, half written or still hold the id of a dead
        // process. Those cases throw IOException, FormatException and ArgumentException in turn,
        // and each counts as not yet running.
        Assert.True(Pump.Until(() =>
        {
            try
            {
                var pid = int.Parse(File.ReadAllText(RealtimeDatabase.PidFile(file)).Trim(), System.Globalization.CultureInfo.InvariantCulture);
                found = System.Diagnostics.Process.GetProcessById(pid);
                return !found.HasExited;
            }
            catch (Exception e) when (e is IOException or FormatException or ArgumentException) { return false; }
        }), "no running server named beside " + file);
        if (!startedServers.Contains(found!.Id)) startedServers.Add(found.Id);
        // Proves that the server runs as a program of its own and not inside the test process,
        // which Dispose would otherwise kill.
        Assert.NotEqual(Environment.ProcessId, found.Id);
        return found;
    }

    /// <summary>
    /// Waits up to five seconds after the kill so that the process lets go of its files before the
    /// directory is deleted. A process that has already ended raises one of the two caught
    /// exceptions, and then nothing is left to do.
    /// </summary>
    private static void EndServer(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            p.Kill();
            p.WaitForExit(5000);
        }
        catch (ArgumentException) { }
        catch (InvalidOperationException) { }
    }

    /// <summary>
    /// The default of 600 idle seconds keeps a server from stopping by itself during a test; the
    /// test of the idle stop passes 2.
    /// </summary>
    private static DatabaseServerOptions Loopback(string file, int port, double idleSeconds = 600) => new()
    {
        Port = port, DataFile = file, IdleStop = TimeSpan.FromSeconds(idleSeconds),
    };

    [Fact]
    public async Task TheLoopbackDefaultStartsTheServerProgramApartWhichStopsWhenNoClientIsLeftAndStartsAgainFromItsFile()
    {
        int port = Pump.FreePort();
        var file = temp.File("embedded.json");
        var first = RealtimeDatabase.ConnectLoopback(Loopback(file, port, idleSeconds: 2), DevelopmentToken.Create("a"));
        Assert.Null(Pump.Write(d => first.GetReference("users-pub/a/nf").SetValue("Ann", d)));
        var server = StartedServer(file);
        Assert.True(await RealtimeDatabase.Probe(new Uri("http://127.0.0.1:" + port + "/")));

        // a second client finds the running server and starts none
        var second = RealtimeDatabase.ConnectLoopback(Loopback(file, port, idleSeconds: 2), DevelopmentToken.Create("b"));
        var log = new EventLog(second.GetReference("users-pub/a"));
        Assert.True(Pump.Until(() => log.lines.Count == 1));
        Assert.Equal("+nf=\"Ann\"", log.lines[0]);
        // The same process id shows that the second client joined the running server.
        Assert.Equal(server.Id, StartedServer(file).Id);

        // with every client gone the server stops by itself and takes its process id file with it
        first.Dispose();
        // Both clients must be gone before the idle time of 2 seconds can run out; the 30 seconds
        // allowed below are only an upper bound.
        second.Dispose();
        Assert.True(server.WaitForExit(30_000), "the idle server did not stop");
        Assert.False(File.Exists(RealtimeDatabase.PidFile(file)));

        // the next client starts it again, from the same file
        var third = Client(new Uri("http://127.0.0.1:" + port + "/"), DevelopmentToken.Create("b"));
        // A plain network client never starts a server, so its error proves that the port is
        // really dead before the loopback client connects.
        Assert.StartsWith("Network error", Pump.Write(d => third.GetReference("users-pub/b/nf").SetValue("Bo", d)));
        var again = RealtimeDatabase.ConnectLoopback(Loopback(file, port), DevelopmentToken.Create("b"));
        clients.Add(again);
        var (snap, error) = Pump.Read(again.GetReference("users-pub/a/nf"));
        Assert.Null(error);
        // The value was written through the first server, so reading it from a new process shows
        // that it went through the file.
        Assert.Equal("Ann", snap!.Value!.GetValue<string>());
        Assert.NotEqual(server.Id, StartedServer(file).Id);
    }

    [Fact]
    public void ACopyFindsTheServerOfAnotherProcessAndStartsOneWhenThatOneEnds()
    {
        var file = temp.File("shared.json");
        using var other = new ServerProcess(file);
        var db = RealtimeDatabase.ConnectLoopback(Loopback(file, other.Port), DevelopmentToken.Create("a"));
        clients.Add(db);
        var log = new EventLog(db.GetReference("users-pub/a/gp"));
        Assert.Null(Pump.Write(d => db.GetReference("users-pub/a/gp/g1").SetValue(1, d)));
        // The first child must be reported before the kill; otherwise it could arrive from the
        // second server and the final check would prove less.
        Assert.True(Pump.Until(() => log.lines.Count == 1));

        // the other server ends: this client starts the server program on the shared file, and its listener carries on
        other.Kill();
        // Success here means that the client had a server running again before the write was
        // answered.
        Assert.Null(Pump.Write(d => db.GetReference("users-pub/a/gp/g2").SetValue(2, d)));
        StartedServer(file);
        Assert.True(Pump.Until(() => log.lines.Contains("+g2=2")));
        // Leaving out the error lines, each child appears once: the new stream's first data
        // repeats g1, and the listener must not hear it again.
        Assert.Equal(new[] { "+g1=1", "+g2=2" }, log.lines.Where(l => !l.StartsWith('!')));
    }

    [Fact]
    public void ConfiguredAddressIsUsedAsGiven()
    {
        var db = RealtimeDatabase.Connect("http://127.0.0.1:" + Pump.FreePort(), "t");
        clients.Add(db);
        // The error also shows that Connect does not start a local server in place of the
        // configured one.
        Assert.StartsWith("Network error", Pump.Write(d => db.GetReference("a").SetValue(1, d)));
    }

    [Fact]
    public async Task UnreadableDataFileIsKeptAsideAndTheServerStartsEmpty()
    {
        var file = temp.File("db.json");
        // The text breaks off inside an array, as a half-finished write would leave it.
        File.WriteAllText(file, "{\"half\": [1, 2");
        var server = await Server(rules: false, file: file);
        var db = Client(server.Address, "t");
        var (snap, error) = Pump.Read(db.GetReference("half"));
        Assert.Null(error);
        Assert.False(snap!.Exists);
        Assert.Single(Directory.GetFiles(temp.Path, "db.json.corrupt-*"));
        Assert.Null(Pump.Write(d => db.GetReference("x").SetValue(1, d)));
        // Stopped before the second start so that two servers never hold the file at once, and
        // removed from the list to avoid a second disposal.
        await hosts[^1].DisposeAsync();
        hosts.RemoveAt(hosts.Count - 1);
        var again = await Server(rules: false, file: file);
        var (back, _) = Pump.Read(Client(again.Address, "t").GetReference(""));
        // The empty path is the root, so this compares the whole tree: the new write survived the
        // restart and nothing of "half" came back.
        Assert.Equal("{\"x\":1}", back!.GetRawJsonValue());
    }

    [Fact]
    public void DevelopmentTokensNameTheirPlayerOnlyUnderTheirKey()
    {
        var token = DevelopmentToken.Create("user/ü 1");
        Assert.Equal("user/ü 1", DevelopmentToken.Verify(token, DevelopmentToken.DefaultKey));
        Assert.Null(DevelopmentToken.Verify(token, "another key"));
        // Changing the last two characters spoils the signature, and the next case joins one
        // token's body to another's signature. Both give null and no exception, as do plain
        // garbage and null.
        Assert.Null(DevelopmentToken.Verify(token[..^2] + "xx", DevelopmentToken.DefaultKey));
        var other = DevelopmentToken.Create("someone");
        Assert.Null(DevelopmentToken.Verify(token[..token.LastIndexOf('.')] + other[other.LastIndexOf('.')..], DevelopmentToken.DefaultKey));
        Assert.Null(DevelopmentToken.Verify("garbage", DevelopmentToken.DefaultKey));
        Assert.Null(DevelopmentToken.Verify(null, DevelopmentToken.DefaultKey));
    }

    [Theory]
    [InlineData("cancel", true)]
    [InlineData("auth_revoked", false)]
    public async Task StreamCancelStopsListeningAndRevokedCredentialsReconnect(string ending, bool stops)
    {
        int connects = 0;
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(System.Net.IPAddress.Loopback, 0));
        var app = builder.Build();
        app.Run(async ctx =>
        {
            // Requests can overlap, so the count is raised atomically. The number also becomes the
            // value of b, which lets the log tell the first connection from the second.
            int n = Interlocked.Increment(ref connects);
            ctx.Response.ContentType = "text/event-stream";
            await ctx.Response.WriteAsync("event: put\ndata: {\"path\":\"/\",\"data\":{\"a\":1,\"b\":" + n + "}}\n\n");
            await ctx.Response.WriteAsync("event: keep-alive\ndata: null\n\n");
            // a patch that changes nothing reports nothing
            await ctx.Response.WriteAsync("event: patch\ndata: {\"path\":\"/\",\"data\":{\"a\":1}}\n\n");
            await ctx.Response.WriteAsync("event: " + ending + "\ndata: null\n\n");
            await ctx.Response.Body.FlushAsync();
            // The first connection ends when the handler returns, later ones stay open until the
            // client leaves. The empty continuation swallows the cancellation that ends the delay.
            if (n > 1) await Task.Delay(Timeout.Infinite, ctx.RequestAborted).ContinueWith(_ => { });
        });
        await app.StartAsync();
        hosts.Add(app);
        // The port is chosen at start, so the address can be read only after StartAsync.
        var address = new Uri(app.Urls.First());
        var db = Client(address, "t");
        var log = new EventLog(db.GetReference("x"));
        Assert.True(Pump.Until(() => log.lines.Count >= 3));
        // each of the log's three listeners hears the error
        if (stops)
        {
            // The condition is never true, so this is a plain pause in which an unwanted reconnect
            // would have time to show up in the count.
            Pump.Until(() => false, 0.5);
            // Distinct folds the three equal error lines into one; the next check counts them.
            Assert.Equal(new[] { "+a=1", "+b=1", "!Access denied: the database cancelled this listener" }, log.lines.Distinct());
            Assert.Equal(3, log.lines.Count(l => l.StartsWith('!')));
            Assert.Equal(1, connects);
        }
        else
        {
            // the second connection's first put repeats a: only the change of b is reported
            Assert.True(Pump.Until(() => log.lines.Contains("~b=2")));
            Assert.Equal(new[] { "+a=1", "+b=1", "!Access denied: the id token is no longer valid", "~b=2" }, log.lines.Distinct());
        }
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    public async Task StreamEventsSpreadOverSeveralDataLinesArriveWhole(string eol)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(System.Net.IPAddress.Loopback, 0));
        var app = builder.Build();
        app.Run(async ctx =>
        {
            ctx.Response.ContentType = "text/event-stream";
            // a comment, then one put in four data lines (the blank after "data:" is not part of the value)
            string[] lines = [": hello", "event: put", "data: {\"path\":\"/\",", "data:\"data\":{\"a\":1,", "data:   \"b\":\"x y\"", "data: }}", ""];
            // The empty last entry plus the added line end make the blank line that closes an
            // event; without it the client would go on waiting for more data.
            await ctx.Response.WriteAsync(string.Join(eol, lines) + eol);
            await ctx.Response.Body.FlushAsync();
            // Holding the response open keeps the client from reconnecting and being sent the put
            // again.
            await Task.Delay(Timeout.Infinite, ctx.RequestAborted).ContinueWith(_ => { });
        });
        await app.StartAsync();
        hosts.Add(app);
        var db = Client(new Uri(app.Urls.First()), "t");
        var log = new EventLog(db.GetReference("x"));
        Assert.True(Pump.Until(() => log.lines.Count >= 2));
        Pump.Until(() => false, 0.2);
        Assert.Equal(new[] { "+a=1", "+b=\"x y\"" }, log.lines.Distinct());
    }

    [Fact]
    public void InMemoryDatabaseStampsItsOwnClockAndCanRefuseWrites()
    {
        // The lambda captures the variable itself, so assigning to it later moves the database's
        // clock.
        long now = 1234;
        var db = new InMemoryDatabase(() => now);
        Assert.Null(Pump.Write(d => db.GetReference("t/tc").SetValue(JsonTree.ServerTimestamp(), d)));
        now = 5678;
        // The key is a path, so only t/tu is set and tc keeps 1234 from the first write.
        Assert.Null(Pump.Write(d => db.GetReference("").UpdateChildren(new Dictionary<string, JsonNode?> { ["t/tu"] = JsonTree.ServerTimestamp() }, d)));
        Assert.Equal("{\"t\":{\"tc\":1234,\"tu\":5678}}", db.Snapshot()!.ToJsonString());

        db.WriteError = "Access denied: offline";
        Assert.Equal("Access denied: offline", Pump.Write(d => db.GetReference("t/x").SetValue(1, d)));
        // The refused write must leave no trace, so the tree is the same as before it.
        Assert.Equal("{\"t\":{\"tc\":1234,\"tu\":5678}}", db.Snapshot()!.ToJsonString());
    }
}
