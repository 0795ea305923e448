using CardTable.Platform.Database;

namespace CardTable.DatabaseServer;

/// <summary>
/// The standalone database server:
/// dotnet run --project src/DatabaseServer -- [--port 47123] [--address 127.0.0.1] [--data database.json]
///     [--dev-token-key KEY] [--no-rules] [--snapshot-after BYTES] [--max-connections N]
///     [--max-connections-per-address N]
/// The same settings can come from the environment as CARDTABLE_DB_PORT, CARDTABLE_DB_ADDRESS, CARDTABLE_DB_DATA,
/// CARDTABLE_DB_DEV_TOKEN_KEY, CARDTABLE_DB_SNAPSHOT_BYTES, CARDTABLE_DB_MAX_CONNECTIONS and
/// CARDTABLE_DB_MAX_CONNECTIONS_PER_ADDRESS.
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
            Console.Error.WriteLine("usage: CardTable.DatabaseServer [--port N] [--address IP] [--data FILE] [--dev-token-key KEY] [--no-rules] [--snapshot-after BYTES] [--max-connections N] [--max-connections-per-address N]");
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
        Console.WriteLine("Database server listening on " + host.Address + " (data file: " + (options.DataFile ?? "none") + ")");
        // Ctrl+C and SIGTERM stop the host; every acknowledged write is already in the file
        var quit = new TaskCompletionSource();
        host.Stopping.Register(() => quit.TrySetResult());
        await quit.Task;
        await host.DisposeAsync();
        Console.WriteLine("Database server stopped");
        return 0;
    }

    /// <summary>The server's settings from its arguments and environment (see <see cref="DatabaseServerSettings.Parse"/>).</summary>
    public static DatabaseServerOptions ParseArguments(string[] args, Func<string, string?> env) => DatabaseServerSettings.Parse(args, env);
}
