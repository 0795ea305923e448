using CardTable.Platform.Database;

namespace CardTable.DatabaseServer;

/// <summary>
/// The standalone database server:
/// dotnet run --project src/DatabaseServer -- [--port 47123] [--address 127.0.0.1] [--data database.json]
///     [--dev-token-key KEY] [--no-rules] [--snapshot-after BYTES] [--max-connections N]
///     [--max-connections-per-address N] [--idle-stop SECONDS] [--keep-alive SECONDS]
/// The same settings can come from the environment as CARDTABLE_DB_PORT, CARDTABLE_DB_ADDRESS, CARDTABLE_DB_DATA,
/// CARDTABLE_DB_DEV_TOKEN_KEY, CARDTABLE_DB_SNAPSHOT_BYTES, CARDTABLE_DB_MAX_CONNECTIONS,
/// CARDTABLE_DB_MAX_CONNECTIONS_PER_ADDRESS, CARDTABLE_DB_IDLE_STOP and CARDTABLE_DB_KEEP_ALIVE_SECONDS; the desktop
/// providers' key from CARDTABLE_DB_PROVIDER_KEY. While it runs, "&lt;data file&gt;.pid" holds its process id.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        DatabaseServerOptions options;
        try { options = ParseArguments(args, Environment.GetEnvironmentVariable); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("usage: CardTable.DatabaseServer [--port N] [--address IP] [--data FILE] [--dev-token-key KEY] [--no-rules] [--snapshot-after BYTES] [--max-connections N] [--max-connections-per-address N] [--idle-stop SECONDS] [--keep-alive SECONDS]");
            return 2;
        }
        DatabaseServerHost host;
        try { host = await DatabaseServerHost.StartAsync(options); }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("Cannot listen on " + options.Address + ":" + options.Port + ": " + e.Message);
            return 1;
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        catch (Rules.RulesFileException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        Console.WriteLine("Database server listening on " + host.Address + " (data file: " + (options.DataFile ?? "none") + ")");
        string? pidFile = options.DataFile == null ? null : RealtimeDatabase.PidFile(options.DataFile);
        WritePid(pidFile);
        // Ctrl+C and SIGTERM stop the host, and so does a time without clients when one is set; every acknowledged
        // write is already in the file
        var quit = new TaskCompletionSource();
        host.Stopping.Register(() => quit.TrySetResult());
        await quit.Task;
        await host.DisposeAsync();
        RemovePid(pidFile);
        Console.WriteLine("Database server stopped");
        return 0;
    }

    private static string Pid => Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Keeps this process's id beside the data, so that whoever started the server can end it.</summary>
    private static void WritePid(string? file)
    {
        if (file == null) return;
        try { File.WriteAllText(file, Pid); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Cannot write the process id to " + file + ": " + e.Message);
        }
    }

    private static void RemovePid(string? file)
    {
        try
        {
            if (file != null && File.Exists(file) && File.ReadAllText(file).Trim() == Pid) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The server's settings from its arguments and environment (see <see cref="DatabaseServerSettings.Parse"/>).</summary>
    public static DatabaseServerOptions ParseArguments(string[] args, Func<string, string?> env) => DatabaseServerSettings.Parse(args, env);
}
