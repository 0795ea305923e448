using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;

namespace CardTable.Online.Tests;

/// <summary>
/// Separate processes of the program and of the database server on loopback: the server on a free port with a
/// data file of its own, and program copies that play one online table by themselves ("--online"), each with its
/// own preference folder. Every process started here is ended here, by its id, also when a test fails.
/// </summary>
public sealed class OnlineCopies : IDisposable
{
    /// <summary>Every copy of one table runs at this many times real time (waits and turn bars count frame time).</summary>
    public const int Speed = 6;

    private readonly List<Copy> copies = new();
    private readonly List<TcpRelay> relays = new();
    private Process? server;
    public readonly string folder = Path.Combine(Path.GetTempPath(), "cardtable-online-" + Guid.NewGuid().ToString("N")[..10]);
    public int port;

    public OnlineCopies() => Directory.CreateDirectory(folder);

    public string Address => "http://127.0.0.1:" + port + "/";

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CardTable.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    private static string Config => AppContext.BaseDirectory.Contains(Path.DirectorySeparatorChar + "Release" + Path.DirectorySeparatorChar) ? "Release" : "Debug";

    public static string ProgramDll => Path.Combine(RepoRoot(), "src", "App", "bin", Config, "net10.0", "CardTable.dll");

    public static string ServerDll => Path.Combine(RepoRoot(), "src", "DatabaseServer", "bin", Config, "net10.0", "CardTable.DatabaseServer.dll");

    public static int FreePort()
    {
        for (int i = 0; i < 50; i++)
        {
            int p = Random.Shared.Next(20000, 30000);
            try
            {
                var l = new TcpListener(IPAddress.Loopback, p);
                l.Start();
                l.Stop();
                return p;
            }
            catch (SocketException) { }
        }
        throw new InvalidOperationException("no free port");
    }

    public void StartServer()
    {
        if (port == 0) port = FreePort();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // the server's keep-alive events keep in step with the copies' pace, as their network limits do
        string keepAlive = (30.0 / Speed).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        foreach (var a in new[] { ServerDll, "--port", port.ToString(), "--data", Path.Combine(folder, "database.json"), "--keep-alive", keepAlive })
            psi.ArgumentList.Add(a);
        server = Process.Start(psi)!;
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        var until = DateTime.UtcNow.AddSeconds(30);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        while (DateTime.UtcNow < until)
        {
            try
            {
                http.GetAsync(Address).GetAwaiter().GetResult();
                return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                Thread.Sleep(100);
            }
        }
        throw new InvalidOperationException("the database server did not start");
    }

    public void KillServer()
    {
        try { server?.Kill(true); server?.WaitForExit(5000); }
        catch (InvalidOperationException) { }
    }

    /// <summary>Stops the server process where it stands (it keeps its connections but answers nothing).</summary>
    public void PauseServer() => Signal(server, "STOP");

    public void ContinueServer() => Signal(server, "CONT");

    private static void Signal(Process? process, string name)
    {
        if (process == null || process.HasExited) return;
        using var kill = Process.Start(new ProcessStartInfo("kill", "-" + name + " " + process.Id) { UseShellExecute = false })!;
        kill.WaitForExit();
    }

    /// <summary>A relay to the server for one copy (see <see cref="Start"/>); disposed with the run.</summary>
    public TcpRelay Relay()
    {
        var relay = new TcpRelay(() => port);
        relays.Add(relay);
        return relay;
    }

    /// <summary>The data file of the server a copy starts for itself (<see cref="Start"/> with ownServer).</summary>
    public string OwnServerData => Path.Combine(folder, "own-server", "database.json");

    /// <summary>
    /// Starts a copy. By default it uses the server this run started; with <paramref name="ownServer"/> it finds the
    /// loopback server on <see cref="port"/> itself, or starts it as the program does. Its preference folder is
    /// its own unless <paramref name="prefs"/> names one that another copy uses too.
    /// </summary>
    public Copy Start(string role, int game, string account, string group, int humans = 4, string? prefs = null, bool ownServer = false, string? label = null, TcpRelay? relay = null)
    {
        var copy = new Copy(this, label ?? account);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[]
                 {
                     ProgramDll, "--headless", "--online", role, "--game", game.ToString(), "--account", account, "--group", group,
                     "--humans", humans.ToString(), "--record", copy.recordFile, "--speed", Speed.ToString(), "--max-seconds", "170",
                 })
            psi.ArgumentList.Add(a);
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "prefs-" + (prefs ?? copy.account));
        if (ownServer)
        {
            if (port == 0) port = FreePort();
            psi.Environment.Remove("CARDTABLE_DB_ADDRESS");
            psi.Environment["CARDTABLE_DB_PORT"] = port.ToString();
            psi.Environment["CARDTABLE_DB_DATA"] = OwnServerData;
        }
        else psi.Environment["CARDTABLE_DB_ADDRESS"] = relay?.Address ?? Address;
        psi.Environment[AppPrefModel.HostVariable] = CardTable.Tests.TestEnvironment.ClosedLoopbackHost;
        psi.Environment["ALSA_CONFIG_PATH"] = "/dev/null";
        copy.process = Process.Start(psi)!;
        copy.process.OutputDataReceived += (_, e) => { if (e.Data != null) copy.Line(e.Data); };
        copy.process.ErrorDataReceived += (_, _) => { };
        copy.process.BeginOutputReadLine();
        copy.process.BeginErrorReadLine();
        copies.Add(copy);
        return copy;
    }

    /// <summary>The process id that a server started by a copy keeps beside its data, once it runs.</summary>
    public int? OwnServerPid()
    {
        try { return int.Parse(File.ReadAllText(OwnServerData + ".pid").Trim()); }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Ends the server a copy started, by the id it left beside its data.</summary>
    private void EndOwnServer()
    {
        if (OwnServerPid() is not int pid) return;
        try
        {
            using var p = Process.GetProcessById(pid);
            p.Kill();
            p.WaitForExit(5000);
        }
        catch (ArgumentException) { }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        foreach (var c in copies) c.Kill();
        foreach (var r in relays) r.Dispose();
        ContinueServer();
        KillServer();
        EndOwnServer();
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    public sealed class Copy
    {
        private readonly ConcurrentQueue<string> lines = new();
        private readonly OnlineCopies owner;
        public Process? process;
        public readonly string account;
        public readonly string recordFile;

        public Copy(OnlineCopies owner, string account)
        {
            this.owner = owner;
            this.account = account;
            recordFile = Path.Combine(owner.folder, account + ".json");
        }

        internal void Line(string line)
        {
            if (line.StartsWith("online: ", StringComparison.Ordinal)) lines.Enqueue(line["online: ".Length..]);
        }

        public IReadOnlyCollection<string> Lines => lines.ToArray();

        public bool Said(string start) => lines.Any(l => l.StartsWith(start, StringComparison.Ordinal));

        /// <summary>Waits until the copy says a line starting so; false when it exits or time runs out first.</summary>
        public bool WaitFor(string start, TimeSpan timeout)
        {
            var until = DateTime.UtcNow + timeout;
            while (DateTime.UtcNow < until)
            {
                if (Said(start)) return true;
                if (process!.HasExited) return Said(start);
                Thread.Sleep(50);
            }
            return false;
        }

        public int WaitExit(TimeSpan timeout)
        {
            if (!process!.WaitForExit((int)timeout.TotalMilliseconds))
            {
                Kill();
                throw new TimeoutException(account + " did not finish: " + string.Join(" | ", Lines));
            }
            process.WaitForExit();
            return process.ExitCode;
        }

        public JsonObject Record() => (JsonObject)JsonNode.Parse(File.ReadAllText(recordFile))!;

        public void Kill()
        {
            try
            {
                if (process != null && !process.HasExited)
                {
                    process.Kill(true);
                    process.WaitForExit(5000);
                }
            }
            catch (InvalidOperationException) { }
        }

        public void Pause() => Signal(process, "STOP");

        public override string ToString() => account + ": " + string.Join(" | ", Lines);
    }
}
