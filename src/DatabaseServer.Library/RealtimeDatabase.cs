using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using CardTable.Platform;
using CardTable.Platform.Database;

namespace CardTable.DatabaseServer;

/// <summary>
/// The program's way to the online database. With an address from the settings it connects there. Without one it
/// uses the loopback server on <see cref="DatabaseServerOptions.DefaultPort"/>, and when nothing answers there it
/// starts the database server program that ships beside it as a background process of its own (keeping its tree in
/// <see cref="DefaultDataFile"/>), waits until it answers and uses it like any other server. That server outlives
/// the copy that started it, so quitting or killing any copy leaves the others online; it stops by itself once no
/// client has been seen for <see cref="IdleStopVariable"/> seconds (ten minutes unless set). A copy that finds the
/// server gone starts it again at its next request; two copies starting one at once end up with the one that won
/// the data folder.
/// </summary>
public static class RealtimeDatabase
{
    /// <summary>Seconds without a client after which a server started by the program stops.</summary>
    public const string IdleStopVariable = "CARDTABLE_DB_IDLE_STOP";

    public static readonly TimeSpan DefaultIdleStop = TimeSpan.FromMinutes(10);

    /// <summary>How long a started server has to answer.</summary>
    public static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    private static readonly SemaphoreSlim startGate = new(1, 1);

    public static string LoopbackAddress => "http://127.0.0.1:" + DatabaseServerOptions.DefaultPort + "/";

    public static string DefaultDataFile =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "CardTable", "database.json");

    /// <summary>The database server program beside this one.</summary>
    public static string ServerProgram => Path.Combine(AppContext.BaseDirectory, "CardTable.DatabaseServer.dll");

    /// <summary>
    /// A client for the configured address, or for the loopback default when <paramref name="address"/> is empty.
    /// Returns at once; the first requests wait until the server is found or started.
    /// </summary>
    /// <param name="renewToken">Renews the id token (see <see cref="NetworkDatabaseOptions.RenewToken"/>).</param>
    public static NetworkDatabase Connect(string? address, string? idToken, string? dataFile = null, int? port = null,
        Func<bool, Task<string?>>? renewToken = null)
    {
        if (!string.IsNullOrWhiteSpace(address)) return new NetworkDatabase(address, idToken, new NetworkDatabaseOptions { RenewToken = renewToken });
        return ConnectLoopback(EmbeddedSettings(port, dataFile), idToken, renewToken);
    }

    /// <summary>A client for the loopback server of these settings, started when nothing answers there.</summary>
    public static NetworkDatabase ConnectLoopback(DatabaseServerOptions settings, string? idToken, Func<bool, Task<string?>>? renewToken = null)
    {
        var options = new NetworkDatabaseOptions
        {
            OnUnreachable = () => StartServer(settings).ContinueWith(t => t.Result != null),
            RenewToken = renewToken,
        };
        return new NetworkDatabase(EnsureServer(settings), idToken, options);
    }

    /// <summary>
    /// The address of the database server for the sign-in: the configured one, or the loopback default, started
    /// when nothing answers there.
    /// </summary>
    public static Task<Uri> ServerAddress(string? address, string? dataFile = null, int? port = null)
    {
        if (!string.IsNullOrWhiteSpace(address)) return Task.FromResult(NetworkDatabase.ParseBase(address));
        return EnsureServer(EmbeddedSettings(port, dataFile));
    }

    /// <summary>
    /// The loopback server's settings: those of a server started on its own (CARDTABLE_DB_PORT, CARDTABLE_DB_DATA,
    /// CARDTABLE_DB_DEV_TOKEN_KEY, ...), always on loopback, with <see cref="DefaultDataFile"/> unless a file is set,
    /// stopping when idle after <see cref="IdleStopVariable"/> seconds (<see cref="DefaultIdleStop"/> unless set).
    /// </summary>
    public static DatabaseServerOptions EmbeddedSettings(int? port = null, string? dataFile = null, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        DatabaseServerOptions parsed;
        try { parsed = DatabaseServerSettings.Parse(Array.Empty<string>(), name => name == "CARDTABLE_DB_ADDRESS" ? null : env(name)); }
        catch (ArgumentException e)
        {
            PlatformLog.Error("Database settings ignored: " + e.Message);
            parsed = new DatabaseServerOptions();
        }
        bool fileSet = !string.IsNullOrEmpty(env("CARDTABLE_DB_DATA"));
        return new DatabaseServerOptions
        {
            Address = IPAddress.Loopback,
            Port = port ?? parsed.Port,
            DataFile = dataFile ?? (fileSet ? parsed.DataFile : DefaultDataFile),
            DevTokenKey = parsed.DevTokenKey,
            RulesEnabled = parsed.RulesEnabled,
            SnapshotAfterBytes = parsed.SnapshotAfterBytes,
            MaxConnections = parsed.MaxConnections,
            MaxConnectionsPerAddress = parsed.MaxConnectionsPerAddress,
            IdleStop = string.IsNullOrEmpty(env(IdleStopVariable)) ? DefaultIdleStop : parsed.IdleStop,
        };
    }

    private static async Task<Uri> EnsureServer(DatabaseServerOptions settings)
    {
        var uri = Loopback(settings.Port);
        if (await Probe(uri).ConfigureAwait(false)) return uri;
        return await StartServer(settings).ConfigureAwait(false) ?? uri;
    }

    private static Uri Loopback(int port) => new("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/");

    /// <summary>
    /// Starts the loopback server program in the background unless one answers already, and waits until one answers
    /// (the one started here, or another copy's that won the data folder); the address, or null when none came.
    /// </summary>
    public static async Task<Uri?> StartServer(DatabaseServerOptions settings)
    {
        var uri = Loopback(settings.Port);
        await startGate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (await Probe(uri).ConfigureAwait(false)) return uri;
            if (!File.Exists(ServerProgram))
            {
                PlatformLog.Error("The database server program is missing: " + ServerProgram);
                return null;
            }
            try { Launch(settings); }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
            {
                PlatformLog.Error("The database server could not be started: " + e.Message);
                return null;
            }
            var until = DateTime.UtcNow + StartTimeout;
            while (DateTime.UtcNow < until)
            {
                if (await Probe(uri).ConfigureAwait(false))
                {
                    PlatformLog.Info("The database server answers on " + uri);
                    return uri;
                }
                await Task.Delay(100).ConfigureAwait(false);
            }
            PlatformLog.Error("The database server started for " + uri + " did not answer; see " + LogFile(settings.DataFile!));
            return null;
        }
        finally
        {
            startGate.Release();
        }
    }

    /// <summary>The file beside the data in which a running server keeps its process id.</summary>
    public static string PidFile(string dataFile) => dataFile + ".pid";

    /// <summary>Where a server the program starts writes its lines: beside its data.</summary>
    public static string LogFile(string dataFile) => dataFile + ".server.log";

    /// <summary>
    /// Starts the server program with the dotnet host running this one, detached: on Unix in a session of its own
    /// (a shell starts it in the background and ends), so that it is no child of this copy and no signal to this
    /// copy or its terminal reaches it; its output goes to <see cref="LogFile"/>.
    /// </summary>
    private static void Launch(DatabaseServerOptions settings)
    {
        var data = settings.DataFile!;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(data))!);
        var command = new List<string>
        {
            DotnetHost(), ServerProgram, "--address", "127.0.0.1", "--port", settings.Port.ToString(CultureInfo.InvariantCulture),
            "--data", data, "--idle-stop", ((long)settings.IdleStop.TotalSeconds).ToString(CultureInfo.InvariantCulture),
        };
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows())
        {
            psi = new ProcessStartInfo(command[0]) { CreateNoWindow = true };
            foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        }
        else
        {
            // the paths travel as arguments, never as part of the script
            psi = new ProcessStartInfo("/bin/sh");
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add("log=\"$1\"; shift; if command -v setsid >/dev/null 2>&1; then setsid \"$@\" </dev/null >>\"$log\" 2>&1 & "
                                 + "else \"$@\" </dev/null >>\"$log\" 2>&1 & fi");
            psi.ArgumentList.Add("sh");
            psi.ArgumentList.Add(LogFile(data));
            foreach (var a in command) psi.ArgumentList.Add(a);
        }
        psi.UseShellExecute = false;
        // the program's own client address is no listening address for the server
        psi.Environment.Remove("CARDTABLE_DB_ADDRESS");
        using var started = Process.Start(psi) ?? throw new InvalidOperationException("no process");
        if (!OperatingSystem.IsWindows()) started.WaitForExit(5000);
    }

    /// <summary>The dotnet host that runs this program (the server needs the same runtime).</summary>
    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return self;
        // the runtime lives in <root>/shared/Microsoft.NETCore.App/<version>/, the host in <root>
        var runtime = new DirectoryInfo(RuntimeEnvironment.GetRuntimeDirectory());
        var root = runtime.Parent?.Parent?.Parent?.FullName;
        var host = root == null ? null : Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return host != null && File.Exists(host) ? host : "dotnet";
    }

    /// <summary>True when a database server of this program answers at the address.</summary>
    public static async Task<bool> Probe(Uri baseAddress)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        try
        {
            var text = await http.GetStringAsync(new Uri(baseAddress, DatabaseServerHost.ProbePath.TrimStart('/'))).ConfigureAwait(false);
            return text == DatabaseServerHost.ProbeAnswer;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }
}
