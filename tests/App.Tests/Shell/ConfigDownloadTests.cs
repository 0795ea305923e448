/*
 * Runs the app preference download against a real HTTP server on the loopback address, from
 * request to stored document. LocalConfigServer serves on a background task while the test steps
 * engine frames; the fields status, body, drop and holdAnswer choose its reply and must be set
 * before the request arrives. The test constructor points AppPrefModel.staticHost at the server,
 * and RunToEnd steps frames until the routine is done. Outcomes are read from the recorded events,
 * the console lines, the live preferences and the PlayerPrefs cache. The last tests cover how the
 * host setting is read.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CardTable.App.Tests.Shell;

/// <summary>A one-request-at-a-time HTTP server on 127.0.0.1 that answers every request with one canned reply,
/// or drops the connection without a word. It can hold its answer until the test lets it go.</summary>
public sealed class LocalConfigServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers of different tests do not collide.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Starts with no permits, so a held answer waits until the test calls Release once.
    /// </summary>
    public readonly SemaphoreSlim release = new(0);
    public bool holdAnswer;
    public int status = 200;
    public string body = "";
    public bool drop;
    public readonly List<string> requestLines = new();

    public LocalConfigServer()
    {
        listener.Start();
        _ = Task.Run(Serve);
    }

    /// <summary>
    /// The port is read from the listener, which knows the number it was given only after Start;
    /// the constructor has done that by the time this is used.
    /// </summary>
    public string baseAddress => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/static";

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, and that is
            // how the loop ends on Dispose.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            using (client)
            {
                try
                {
                    var stream = client.GetStream();
                    var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
                    string? first = await reader.ReadLineAsync();
                    // The list is filled from a background task, hence the lock. The line is
                    // recorded before any wait or drop, so held and dropped requests are counted
                    // too.
                    lock (requestLines) requestLines.Add(first ?? "");
                    // Reads the headers up to the blank line that ends them, or to the end of the
                    // stream. A request body would not be read, which is enough for GET.
                    while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                    if (holdAnswer) await release.WaitAsync(stop.Token);
                    if (drop)
                    {
                        // Linger switched on with zero seconds makes closing the socket reset the
                        // connection, so the client sees a network error and not an empty reply.
                        // The continue leaves the using block, which does the closing.
                        client.Client.LingerState = new LingerOption(true, 0);
                        continue;
                    }
                    var payload = Encoding.UTF8.GetBytes(body);
                    // The length is that of the UTF-8 bytes, not of the characters; the two differ
                    // as soon as the body holds non-ASCII text. The reason text is "OK" for 200
                    // and "Not Found" for any other status.
                    var head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Not Found")}\r\nContent-Type: application/json\r\n" +
                               $"Content-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                    await stream.WriteAsync(payload);
                    await stream.FlushAsync();
                }
                catch (Exception)
                {
                    // a test that ended early leaves the client half-way; nothing to do
                }
            }
        }
    }

    public void Dispose()
    {
        // Cancelling also frees a request that is still waiting on release, which stopping the
        // listener alone would not do.
        stop.Cancel();
        listener.Stop();
    }
}

[Collection("Engine")]
public sealed class ConfigDownloadTests : ShellTestBase
{
    private readonly LocalConfigServer server = new();

    /// <summary>
    /// The rcnt of 2 lets a test see that this document went live, and the high version 9.9.9 makes
    /// the update check open its alert.
    /// </summary>
    private const string ValidDoc = "{\"a\":{\"rcnt\":2},\"version\":{\"av\":\"9.9.9\",\"at\":\"new\"},\"sa\":[]}";

    public ConfigDownloadTests() => AppPrefModel.staticHost = server.baseAddress;

    /// <summary>Steps frames until the routine is done; the bound only guards against a hung request.</summary>
    private static void RunToEnd(Routine routine)
    {
        // The limit is wall-clock time because the reply comes over a real socket, whose progress
        // does not depend on the number of frames. The short sleep gives the server task time to
        // run between frames.
        var limit = Stopwatch.StartNew();
        while (!routine.IsDone && limit.Elapsed < TimeSpan.FromSeconds(30))
        {
            Engine.Step();
            Thread.Sleep(1);
        }
        Assert.True(routine.IsDone, "the download did not end");
    }

    private List<string> AppPrefsEvents => Events.Where(e => e.StartsWith("Api: AppPrefs", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_taken_document_becomes_live_and_cached_then_the_update_check_runs()
    {
        server.body = ValidDoc;
        PlayerPrefs.SetString(CardApp.keyAppPrefs, ValidDoc);
        var page = OpenLanding();
        RunToEnd(Routines.Start(CardApp.DownloadAppPrefs()));

        Assert.Equal(new[] { "Api: AppPrefs: Success" }, AppPrefsEvents);
        Assert.Contains("Api: Save: Success", Events);
        Assert.Equal(2, AppPrefModel.curPrefs!.a!.rcnt);
        Assert.Equal(ValidDoc, PlayerPrefs.GetString(CardApp.keyAppPrefs, ""));
        Assert.Contains("Received: " + ValidDoc, Lines);
        // The update alert is looked for one frame after the download has ended.
        Engine.Step();
        Assert.NotNull(page.gameObject.GetComponentInChildren<AlertUpdate>());
        Assert.Equal("GET /static/adprefs/v23.8.27/config-3-and.json HTTP/1.1", server.requestLines.Single());
    }

    /// <summary>
    /// Code 1 covers a document that lacks needed parts as well as text that is not JSON, 2 an
    /// empty body with status 200, and 4 a status other than 200. Only the 404 case also carries a
    /// message, the status number.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"version\":{\"av\":\"1.0\"}}", 1)]
    [InlineData(200, "{not json", 1)]
    [InlineData(200, "", 2)]
    [InlineData(404, "missing", 4)]
    public void A_refused_answer_sends_its_code_and_changes_nothing(int status, string body, int code)
    {
        server.status = status;
        server.body = body;
        // Remembered before the download, so the check afterwards proves that the live preferences
        // were kept and not replaced by the refused answer.
        int liveRcnt = AppPrefModel.curPrefs!.a!.rcnt;
        RunToEnd(Routines.Start(CardApp.DownloadAppPrefs()));

        Assert.Equal(new[] { "Api: AppPrefs: Fail" }, AppPrefsEvents);
        var p = LastEventParams("Api: AppPrefs: Fail");
        Assert.Equal(code.ToString(System.Globalization.CultureInfo.InvariantCulture), p["IntVal"]);
        if (status == 404) Assert.Equal("404", p["MsgMain"]);
        else Assert.False(p.ContainsKey("MsgMain"));
        Assert.Equal(liveRcnt, AppPrefModel.curPrefs!.a!.rcnt);
        Assert.Equal("", PlayerPrefs.GetString(CardApp.keyAppPrefs, ""));
        Assert.DoesNotContain("Api: Save: Success", Events);
    }

    [Fact]
    public void A_dropped_connection_is_a_network_error_with_its_text_on_the_console()
    {
        server.drop = true;
        RunToEnd(Routines.Start(CardApp.DownloadAppPrefs()));

        Assert.Equal(new[] { "Api: AppPrefs: Fail" }, AppPrefsEvents);
        var p = LastEventParams("Api: AppPrefs: Fail");
        Assert.Equal("3", p["IntVal"]);
        Assert.False(string.IsNullOrEmpty(p["MsgMain"]));
        Assert.Contains("Error: " + p["MsgMain"], Lines);
        Assert.Equal("", PlayerPrefs.GetString(CardApp.keyAppPrefs, ""));
    }

    [Fact]
    public void An_address_that_refuses_connections_ends_in_the_failure_event()
    {
        // Closing the listener frees its port, so connecting fails outright; the code is 3, as for
        // a dropped connection. The later Dispose repeats this call, which both Cancel and Stop
        // allow.
        server.Dispose();
        RunToEnd(Routines.Start(CardApp.DownloadAppPrefs()));

        Assert.Equal(new[] { "Api: AppPrefs: Fail" }, AppPrefsEvents);
        Assert.Equal("3", LastEventParams("Api: AppPrefs: Fail")["IntVal"]);
    }

    [Fact]
    public void Frames_go_on_while_the_answer_is_outstanding()
    {
        server.body = ValidDoc;
        server.holdAnswer = true;
        var routine = Routines.Start(CardApp.DownloadAppPrefs());
        long before = Engine.frameCount;
        Engine.Step(30);

        // Thirty steps must advance the counter by exactly thirty while the request is pending,
        // which shows that the download does not block the frame loop.
        Assert.Equal(before + 30, Engine.frameCount);
        Assert.False(routine.IsDone);
        Assert.Empty(AppPrefsEvents);

        server.release.Release();
        RunToEnd(routine);
        Assert.Equal(new[] { "Api: AppPrefs: Success" }, AppPrefsEvents);
    }

    [Fact]
    public void The_landing_scene_fetches_once_after_its_delay_and_only_when_online()
    {
        server.body = ValidDoc;
        Device.reachabilityOverride = false;
        OpenLanding();
        // 9 * 60 frames of 1/60 second make nine seconds of engine time. That is past the point
        // where an online scene would fetch, so the empty list is due to being offline.
        Engine.Step(9 * 60, 1f / 60f);
        Assert.Empty(server.requestLines);

        Device.reachabilityOverride = true;
        OpenLanding();
        // Seven seconds in, the online scene must not have asked yet. The loop below then goes on
        // frame by frame until the download reports its result.
        Engine.Step(7 * 60, 1f / 60f);
        Assert.Empty(server.requestLines);
        var limit = Stopwatch.StartNew();
        while (AppPrefsEvents.Count == 0 && limit.Elapsed < TimeSpan.FromSeconds(30))
        {
            Engine.Step(1, 1f / 60f);
            Thread.Sleep(1);
        }
        // long after the delay no second download comes from the same landing scene
        Engine.Step(20 * 60, 1f / 60f);
        // Real time for a second request, had one been started, to reach the server and be
        // recorded before the counts are checked.
        Thread.Sleep(200);
        Engine.Step(2);
        Assert.Equal(new[] { "Api: AppPrefs: Success" }, AppPrefsEvents);
        Assert.Single(server.requestLines);
    }

    [Fact]
    public void A_failed_download_writes_one_line_of_Error_and_the_error_text()
    {
        server.drop = true;
        RunToEnd(Routines.Start(CardApp.DownloadAppPrefs()));

        var errors = Lines.Where(l => l.StartsWith("Error: ", StringComparison.Ordinal)).ToList();
        // Assert.Single returns the one element it finds, so this line checks both the number of
        // error lines and the text.
        Assert.Equal("Error: " + LastEventParams("Api: AppPrefs: Fail")["MsgMain"], Assert.Single(errors));
    }

    [Theory]
    [InlineData(null, AppPrefModel.DefaultStaticHost)]
    [InlineData("  ", AppPrefModel.DefaultStaticHost)]
    [InlineData("http://127.0.0.1:8123", "http://127.0.0.1:8123")]
    [InlineData(" https://configs.example.org/static/ ", "https://configs.example.org/static")]
    [InlineData("ftp://127.0.0.1/", AppPrefModel.DefaultStaticHost)]
    [InlineData("127.0.0.1:8123", AppPrefModel.DefaultStaticHost)]
    [InlineData("http://127.0.0.1:8123/?x=1", AppPrefModel.DefaultStaticHost)]
    public void The_host_setting_takes_an_http_address_and_falls_back_to_the_default(string? value, string expected)
    {
        Assert.Equal(expected, AppPrefModel.ReadHost(value));
        bool refused = !string.IsNullOrWhiteSpace(value) && expected == AppPrefModel.DefaultStaticHost;
        Assert.Equal(refused, Lines.Any(l => l.Contains(AppPrefModel.HostVariable, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_host_comes_from_the_environment_after_every_reset()
    {
        // the test run names a loopback host (CardTable.Tests.TestEnvironment); the reset puts the setting back, not the built-in host
        Assert.Equal(Environment.GetEnvironmentVariable(AppPrefModel.HostVariable), AppPrefModel.ConfiguredHost());
        Engine.Reset();
        Assert.StartsWith("http://127.0.0.1:", AppPrefModel.staticHost);
        Assert.StartsWith("http://127.0.0.1:", AppPrefModel.url);
    }

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }
}
