using CardTable.Platform.Database;

namespace CardTable;

/// <summary>
/// Sign-in and database settings. Each comes from the environment when set there, else its built-in default:
/// CARDTABLE_GOOGLE_WEB_CLIENT_ID (the build's web client id), CARDTABLE_DB_ADDRESS (the online database; empty
/// for the loopback server) and CARDTABLE_DB_DEV_TOKEN_KEY (the key the database server checks tokens with).
/// </summary>
public static class SignInSettings
{
    public static string webClientId = Read("CARDTABLE_GOOGLE_WEB_CLIENT_ID") ?? GamesDatabase.googleClientId.web;
    public static string? databaseAddress = Read("CARDTABLE_DB_ADDRESS");
    public static string tokenKey = Read("CARDTABLE_DB_DEV_TOKEN_KEY") ?? DevelopmentToken.DefaultKey;

    private static string? Read(string name)
    {
        var v = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrWhiteSpace(v) ? null : v.Trim();
    }
}
