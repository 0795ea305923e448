/*
 * Supplies the helpers the database tests are built on. Pump turns callback-based database calls
 * into blocking ones by stepping the engine on the calling thread until a callback has set a flag.
 * EventLog writes a query's events down as short strings that can be compared. ServerProcess runs
 * the server program in a child process that can be killed and started again on the same port and
 * file, while ServerTestBase offers HTTP requests and a server inside the test process. TempDir
 * gives a test a folder of its own and removes it afterwards.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using CardTable.DatabaseServer;
using CardTable.Platform.Database;

namespace CardTable.Platform.Tests.Database;

/// <summary>Runs frames until a condition holds, giving background network work real time between frames.</summary>
public static class Pump
{
    /// <summary>
    /// Checks the condition after each frame and returns false on timeout instead of throwing, so
    /// callers must assert the result.
    /// </summary>
    public static bool Until(Func<bool> condition, double timeoutSeconds = 20)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < timeoutSeconds)
        {
            Engine.Step();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        // One last frame and check after the deadline, so a callback that became ready during the
        // final sleep still counts.
        Engine.Step();
        return condition();
    }

    /// <summary>Frames for a little while so that late events would show up.</summary>
    public static void Settle(IRealtimeDatabase db)
    {
        // a round trip through the same client comes after any event already on its way
        bool done = false;
        // What the probe path holds does not matter. The callback sets the flag for an error as
        // well as for a value, so this also ends when the server cannot be reached.
        db.Read("settle-probe", QuerySpec.All, (_, _) => done = true);
        Until(() => done);
        // A few more frames deliver events that were queued by the time the probe was answered.
        Engine.Step(3);
    }

    /// <summary>
    /// Hands a completion callback to the given action and runs frames until it fires. Returns the
    /// error text, null meaning success; a write that never completes fails the test.
    /// </summary>
    public static string? Write(Action<Action<string?>> start)
    {
        bool done = false;
        string? error = null;
        start(e => { error = e; done = true; });
        Assert.True(Until(() => done), "write did not complete");
        return error;
    }

    /// <summary>
    /// Returns whatever the callback delivered without judging it, so the caller has to check the
    /// error before using the snapshot.
    /// </summary>
    public static (DataSnapshot? snap, string? error) Read(DatabaseQuery q)
    {
        bool done = false;
        DataSnapshot? snap = null;
        string? error = null;
        q.GetValue((s, e) => { snap = s; error = e; done = true; });
        Assert.True(Until(() => done), "read did not complete");
        return (snap, error);
    }

    public static int FreePort()
    {
        // Port 0 makes the system pick an unused port. The listener is stopped again before
        // returning, so that the server can bind the number.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}

/// <summary>Records a query's child events as "+key=json", "~key=json", "-key" and "!error".</summary>
public sealed class EventLog
{
    /// <summary>
    /// Open to the tests so they can wait on its count without emptying it, which Take would do.
    /// </summary>
    public readonly List<string> lines = new();
    private readonly DatabaseQuery query;

    /// <summary>
    /// Attaches three separate handlers, so an error delivered to more than one of them is logged
    /// once for each.
    /// </summary>
    public EventLog(DatabaseQuery query)
    {
        this.query = query;
        query.ChildAdded += OnAdded;
        query.ChildChanged += OnChanged;
        query.ChildRemoved += OnRemoved;
    }

    /// <summary>
    /// Ends the recording but keeps the lines collected so far.
    /// </summary>
    public void Detach()
    {
        query.ChildAdded -= OnAdded;
        query.ChildChanged -= OnChanged;
        query.ChildRemoved -= OnRemoved;
    }

    /// <summary>
    /// The error is looked at first, and the snapshot is used only when there is none. Adding child
    /// "a" with the value 1 gives "+a=1".
    /// </summary>
    private void OnAdded(object? s, ChildEventArgs e) => lines.Add(e.DatabaseError != null ? "!" + e.DatabaseError : "+" + e.Snapshot!.Key + "=" + e.Snapshot.GetRawJsonValue());
    private void OnChanged(object? s, ChildEventArgs e) => lines.Add(e.DatabaseError != null ? "!" + e.DatabaseError : "~" + e.Snapshot!.Key + "=" + e.Snapshot.GetRawJsonValue());
    private void OnRemoved(object? s, ChildEventArgs e) => lines.Add(e.DatabaseError != null ? "!" + e.DatabaseError : "-" + e.Snapshot!.Key);

    /// <summary>The lines so far, cleared.</summary>
    public List<string> Take()
    {
        // Copies before clearing, so the returned list is unaffected by later events.
        var r = lines.ToList();
        lines.Clear();
        return r;
    }
}

/// <summary>A database server in a second process, started from the built server program.</summary>
public sealed class ServerProcess : IDisposable
{
    /// <summary>
    /// Null between Kill and the next Start.
    /// </summary>
    private Process? process;
    public int Port { get; }
    public string DataFile { get; }
    public Uri Address => new("http://127.0.0.1:" + Port + "/");

    private readonly string[] extra;
    /// <summary>
    /// Filled from the process's output callbacks and read by the test thread, hence the lock
    /// around each use. It is not cleared on a restart, so it spans the runs of this instance.
    /// </summary>
    private readonly System.Text.StringBuilder errors = new();

    public ServerProcess(string dataFile, int? port = null, params string[] extra)
    {
        this.extra = extra;
        DataFile = dataFile;
        // Fixed for the lifetime of the object, so that Start after Kill brings the server back at
        // the same Address.
        Port = port ?? Pump.FreePort();
        Start();
    }

    private static ProcessStartInfo StartInfo(string dataFile, int port, IEnumerable<string> extra)
    {
        var dll = typeof(CardTable.DatabaseServer.Program).Assembly.Location;
        // Redirecting the streams requires UseShellExecute to be off. Passing the arguments
        // through ArgumentList takes care of quoting, for example when the data path contains
        // spaces.
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { dll, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--address", "127.0.0.1", "--data", dataFile, "--no-rules" }.Concat(extra))
            psi.ArgumentList.Add(a);
        return psi;
    }

    public void Start()
    {
        // Completed by whichever comes first, the "listening" line or the process exit.
        // TrySetResult ignores the later one.
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        process = new Process { StartInfo = StartInfo(DataFile, Port, extra) };
        // the server prints its address once it listens
        process.OutputDataReceived += (_, e) => { if (e.Data != null && e.Data.Contains("listening", StringComparison.Ordinal)) listening.TrySetResult(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        process.Exited += (_, _) => listening.TrySetResult("exited");
        // Without this the Exited event is not raised, and a server that dies at startup would be
        // noticed only after the full 30 seconds.
        process.EnableRaisingEvents = true;
        process.Start();
        // Possible only after Start. Reading both streams continuously also keeps the child from
        // blocking on a full pipe.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // On a timeout Wait returns false and Result is not touched, which would otherwise block.
        bool started = listening.Task.Wait(TimeSpan.FromSeconds(30)) && listening.Task.Result != "exited";
        lock (errors) Assert.True(started, "server process did not start: " + errors);
    }

    /// <summary>What the server wrote on standard error so far (its log lines).</summary>
    public string Errors
    {
        get { lock (errors) return errors.ToString(); }
    }

    /// <summary>Waits until the server has written a line containing the text on standard error.</summary>
    public bool WaitForError(string text, double seconds = 30) => Pump.Until(() => Errors.Contains(text, StringComparison.Ordinal), seconds);

    /// <summary>Runs a server that is expected not to start: its exit code and standard error, or null when it kept running.</summary>
    public static (int code, string errors)? RunExpectingExit(string dataFile, int port, double seconds = 30)
    {
        using var p = Process.Start(StartInfo(dataFile, port, Array.Empty<string>()))!;
        // Both reads begin before the wait, because a child that fills a pipe nobody reads would
        // not exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return null;
        }
        // Result waits for the end of each stream, so the text is complete: standard error first,
        // then standard output.
        return (p.ExitCode, stderr.Result + stdout.Result);
    }

    /// <summary>Kills the process at once, as a crash would.</summary>
    public void Kill()
    {
        // A second call does nothing, so Dispose can follow an explicit Kill.
        if (process == null) return;
        // The exception for a process that can no longer be killed is swallowed, so the cleanup
        // below still runs.
        try { process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        // Kill merely requests the end. Waiting here makes sure the process is gone before a
        // restart uses its port and data file.
        process.WaitForExit();
        process.Dispose();
        process = null;
    }

    public void Dispose() => Kill();
}

public sealed class TempDir : IDisposable
{
    /// <summary>
    /// Computed once with a random part, so tests running side by side do not share a folder.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cardtable-db-" + Guid.NewGuid().ToString("N"));

    public TempDir() => Directory.CreateDirectory(Path);

    /// <summary>
    /// Builds a path without creating the file, so a server given it starts with no data.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file that is still held open must not fail a test that has otherwise passed, so the
        // folder is then left behind.
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
    }
}

internal static class J
{
    /// <summary>
    /// The text "null" parses to a null reference, which as a written value means deletion.
    /// </summary>
    public static JsonNode? P(string json) => JsonNode.Parse(json);
}

/// <summary>A test against servers over HTTP: a data folder of its own and a client, with the requests the tests make.</summary>
public abstract class ServerTestBase : IDisposable
{
    protected readonly TempDir temp = new();
    protected readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(60) };

    public void Dispose()
    {
        http.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// Escapes the segments one by one so the slashes between them survive: "a b/c" becomes
    /// "a%20b/c.json".
    /// </summary>
    protected static Uri At(Uri server, string path) =>
        new(server, string.Join('/', JsonTree.Split(path).Select(Uri.EscapeDataString)) + ".json");

    /// <summary>
    /// Returns the status for refused writes too, so tests can assert on it without catching an
    /// exception.
    /// </summary>
    protected async Task<HttpStatusCode> Put(Uri server, string path, string json)
    {
        using var resp = await http.PutAsync(At(server, path), new StringContent(json, System.Text.Encoding.UTF8, "application/json"));
        return resp.StatusCode;
    }

    protected async Task<(HttpStatusCode status, string body)> Send(Uri server, HttpMethod method, string path, string? json)
    {
        using var req = new HttpRequestMessage(method, At(server, path));
        // Without JSON the request carries no body at all, which differs from sending the text
        // "null".
        if (json != null) req.Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json");
        using var resp = await http.SendAsync(req);
        return (resp.StatusCode, await resp.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Unlike Put and Send, this throws on an unsuccessful status, so it suits reads that are
    /// expected to succeed.
    /// </summary>
    protected async Task<JsonNode?> Get(Uri server, string path) => JsonTree.Parse(await http.GetStringAsync(At(server, path)));

    /// <summary>A server in this process, rules off.</summary>
    protected static Task<DatabaseServerHost> Start(string? file, Func<string, Stream>? journal = null, long snapshotAfter = DatabaseService.DefaultSnapshotAfterBytes) =>
        DatabaseServerHost.StartAsync(new DatabaseServerOptions
        {
            Port = 0, DataFile = file, RulesEnabled = false, OpenJournal = journal, SnapshotAfterBytes = snapshotAfter,
        });
}
