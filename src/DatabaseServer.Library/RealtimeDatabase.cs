using System.Net;
using CardTable.Platform;
using CardTable.Platform.Database;

namespace CardTable.DatabaseServer;

/// <summary>
/// The program's way to the online database. With an address from the settings it connects there. Without one it
/// uses the loopback server on <see cref="DatabaseServerOptions.DefaultPort"/>, and when nothing answers there it
/// starts that server inside this process (keeping its tree in <see cref="DefaultDataFile"/>), so two copies of the
/// program started one after the other share one database. When the copy that runs the server quits, the other one
/// starts its own from the same file at its next request.
/// </summary>
public static class RealtimeDatabase
{
    private static readonly SemaphoreSlim startGate = new(1, 1);
    private static DatabaseServerHost? embedded;

    public static string LoopbackAddress => "http://127.0.0.1:" + DatabaseServerOptions.DefaultPort + "/";

    public static string DefaultDataFile =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "CardTable", "database.json");

    /// <summary>The server this process started, if any.</summary>
    public static Uri? EmbeddedAddress => embedded?.Address;

    /// <summary>
    /// A client for the configured address, or for the embedded default when <paramref name="address"/> is empty.
    /// Returns at once; the first requests wait until the server is found or started.
    /// </summary>
    /// <param name="renewToken">Renews the id token (see <see cref="NetworkDatabaseOptions.RenewToken"/>).</param>
    public static NetworkDatabase Connect(string? address, string? idToken, string? dataFile = null, int? port = null,
        Func<bool, Task<string?>>? renewToken = null)
    {
        if (!string.IsNullOrWhiteSpace(address)) return new NetworkDatabase(address, idToken, new NetworkDatabaseOptions { RenewToken = renewToken });
        var settings = EmbeddedSettings(port, dataFile);
        var options = new NetworkDatabaseOptions
        {
            OnUnreachable = () => StartEmbedded(settings.Port, settings.DataFile!).ContinueWith(t => t.Result != null),
            RenewToken = renewToken,
        };
        var ready = EnsureServer(settings.Port, settings.DataFile!);
        return new NetworkDatabase(ready, idToken, options);
    }

    /// <summary>
    /// The address of the database server for the sign-in: the configured one, or the loopback default, started in
    /// this process when nothing answers there.
    /// </summary>
    public static Task<Uri> ServerAddress(string? address, string? dataFile = null, int? port = null)
    {
        if (!string.IsNullOrWhiteSpace(address)) return Task.FromResult(NetworkDatabase.ParseBase(address));
        var settings = EmbeddedSettings(port, dataFile);
        return EnsureServer(settings.Port, settings.DataFile!);
    }

    /// <summary>
    /// The embedded server's settings: those of a server started on its own (CARDTABLE_DB_PORT, CARDTABLE_DB_DATA,
    /// CARDTABLE_DB_DEV_TOKEN_KEY, ...), always on loopback, with <see cref="DefaultDataFile"/> unless a file is set.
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
        };
    }

    private static async Task<Uri> EnsureServer(int port, string dataFile)
    {
        var uri = new Uri("http://127.0.0.1:" + port + "/");
        if (await Probe(uri).ConfigureAwait(false)) return uri;
        return await StartEmbedded(port, dataFile).ConfigureAwait(false) ?? uri;
    }

    /// <summary>Starts the loopback server in this process unless one answers already; the address, or null.</summary>
    public static async Task<Uri?> StartEmbedded(int port, string dataFile)
    {
        var uri = new Uri("http://127.0.0.1:" + port + "/");
        await startGate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (embedded != null) return embedded.Address;
            if (await Probe(uri).ConfigureAwait(false)) return uri;
            try
            {
                var settings = EmbeddedSettings(port, dataFile);
                embedded = await DatabaseServerHost.StartAsync(settings).ConfigureAwait(false);
                PlatformLog.Info("Started the embedded database server on " + embedded.Address);
                return embedded.Address;
            }
            catch (IOException)
            {
                // another copy started one in the meantime
                return await Probe(uri).ConfigureAwait(false) ? uri : null;
            }
        }
        finally
        {
            startGate.Release();
        }
    }

    /// <summary>Stops the server this process started (the program calls it when it quits).</summary>
    public static async Task StopEmbeddedAsync()
    {
        await startGate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (embedded != null) await embedded.DisposeAsync().ConfigureAwait(false);
            embedded = null;
        }
        finally
        {
            startGate.Release();
        }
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
