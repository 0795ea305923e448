namespace CardTable;

/// <summary>
/// Sign-in and database settings. Each comes from the environment when set there, else its built-in default:
/// CARDTABLE_GOOGLE_WEB_CLIENT_ID (the build's web client id) and CARDTABLE_DB_ADDRESS (the online database, which
/// also signs the player in; empty for the loopback server, started as a process of its own when none answers). The
/// program holds no token key: id tokens come from the database server.
/// </summary>
public static class SignInSettings
{
    public static string webClientId = Read("CARDTABLE_GOOGLE_WEB_CLIENT_ID") ?? GamesDatabase.googleClientId.web;
    public static string? databaseAddress = Read("CARDTABLE_DB_ADDRESS");

    private static string? Read(string name)
    {
        var v = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrWhiteSpace(v) ? null : v.Trim();
    }
}
