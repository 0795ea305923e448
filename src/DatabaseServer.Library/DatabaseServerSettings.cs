/*
 * Turns environment variables and command-line arguments into one options object. Parse first
 * takes each setting as raw text from the environment, then lets the arguments overwrite it, and
 * converts the text only after the last argument is read. An environment value that an argument
 * replaces is therefore not checked. Settings given nowhere get defaults, and text that is refused
 * ends the parse with an ArgumentException naming it.
 */
using System.Globalization;
using System.Net;
using CardTable.Platform.Database;

namespace CardTable.DatabaseServer;

/// <summary>The server's settings from its command line and the environment (CARDTABLE_DB_PORT, CARDTABLE_DB_ADDRESS,
/// CARDTABLE_DB_DATA, CARDTABLE_DB_DEV_TOKEN_KEY, CARDTABLE_DB_SNAPSHOT_BYTES, CARDTABLE_DB_MAX_CONNECTIONS,
/// CARDTABLE_DB_MAX_CONNECTIONS_PER_ADDRESS, CARDTABLE_DB_IDLE_STOP, CARDTABLE_DB_KEEP_ALIVE_SECONDS), read
/// alike by the standalone server and the loopback server the program starts.</summary>
public static class DatabaseServerSettings
{
    public static DatabaseServerOptions Parse(string[] args, Func<string, string?> env)
    {
        string? port = env("CARDTABLE_DB_PORT"), address = env("CARDTABLE_DB_ADDRESS");
        // Only an unset variable gives database.json; empty text is kept and later becomes a null
        // DataFile.
        string? data = env("CARDTABLE_DB_DATA") ?? "database.json", key = env("CARDTABLE_DB_DEV_TOKEN_KEY");
        // No environment variable is read for this one, so only --no-rules turns it off.
        bool rules = true;
        string? snapshotAfter = env("CARDTABLE_DB_SNAPSHOT_BYTES"), maxConnections = env("CARDTABLE_DB_MAX_CONNECTIONS");
        string? perAddress = env("CARDTABLE_DB_MAX_CONNECTIONS_PER_ADDRESS");
        string? idleStop = env(RealtimeDatabase.IdleStopVariable);
        string? keepAlive = env("CARDTABLE_DB_KEEP_ALIVE_SECONDS");
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ then steps past it. On a missing value
            // i has not moved yet, and the message names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("missing value after " + args[i]);
            switch (args[i])
            {
                case "--port": port = Next(); break;
                case "--address": address = Next(); break;
                case "--data": data = Next(); break;
                case "--dev-token-key": key = Next(); break;
                case "--no-rules": rules = false; break;
                case "--snapshot-after": snapshotAfter = Next(); break;
                case "--max-connections": maxConnections = Next(); break;
                case "--max-connections-per-address": perAddress = Next(); break;
                case "--idle-stop": idleStop = Next(); break;
                case "--keep-alive": keepAlive = Next(); break;
                default: throw new ArgumentException("unknown argument " + args[i]);
            }
        }
        int p = DatabaseServerOptions.DefaultPort;
        // NumberStyles.None refuses signs, spaces and separators, so only the upper bound needs a
        // test: 0 and 65535 pass, 65536 and "-1" do not. With port null the parse is skipped and p
        // keeps its default.
        if (port != null && (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out p) || p > 65535))
            throw new ArgumentException("invalid port " + port);
        var ip = IPAddress.Loopback;
        if (address != null && !IPAddress.TryParse(address, out ip!)) throw new ArgumentException("invalid address " + address);
        long snapshot = DatabaseService.DefaultSnapshotAfterBytes;
        if (snapshotAfter != null && (!long.TryParse(snapshotAfter, NumberStyles.None, CultureInfo.InvariantCulture, out snapshot) || snapshot < 1))
            throw new ArgumentException("invalid snapshot size " + snapshotAfter);
        int connections = Count(maxConnections, DatabaseServerOptions.DefaultMaxConnections, "connection limit");
        int connectionsPerAddress = Count(perAddress, DatabaseServerOptions.DefaultMaxConnectionsPerAddress, "connection limit per address");
        long idleSeconds = 0;
        // Empty text counts as not given here and leaves 0, whereas an empty port or snapshot size
        // is refused.
        if (!string.IsNullOrEmpty(idleStop) && !long.TryParse(idleStop, NumberStyles.None, CultureInfo.InvariantCulture, out idleSeconds))
            throw new ArgumentException("invalid idle time " + idleStop);
        // Read from a fresh options object, so the default interval is kept in one place.
        var keepAliveEvery = new DatabaseServerOptions().KeepAliveInterval;
        if (keepAlive != null)
        {
            // Fractions are allowed with a point whatever the machine's culture: "0.5" gives 500
            // ms, while "0,5" and "1e3" are refused.
            if (!double.TryParse(keepAlive, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds) || seconds < 0.1 || seconds > 3600)
                throw new ArgumentException("invalid keep-alive interval " + keepAlive);
            keepAliveEvery = TimeSpan.FromSeconds(seconds);
        }
        return new DatabaseServerOptions
        {
            IdleStop = TimeSpan.FromSeconds(idleSeconds),
            KeepAliveInterval = keepAliveEvery,
            SnapshotAfterBytes = snapshot,
            MaxConnections = connections,
            MaxConnectionsPerAddress = connectionsPerAddress,
            Port = p,
            Address = ip,
            DataFile = data.Length == 0 ? null : data,
            DevTokenKey = string.IsNullOrEmpty(key) ? DevelopmentToken.DefaultKey : key,
            RulesEnabled = rules,
            HandleShutdownSignals = true,
        };
    }

    /// <summary>
    /// Parses a limit of at least 1, so "0" is refused rather than read as no limit. The fallback
    /// is returned unchecked, and what only words the error.
    /// </summary>
    private static int Count(string? text, int fallback, string what)
    {
        if (text == null) return fallback;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
            throw new ArgumentException("invalid " + what + " " + text);
        return n;
    }
}
