using CardTable.Platform.Auth;

namespace CardTable;

/// <summary>The stored games-service and game-centre identity keys, shared by both identity classes.</summary>
public static class StoredServiceIdentity
{
    public const string NameKey = "TqPsNameKey";
    public const string IdKey = "TqPsIdKey";

    internal static string? Read(string key) => PlayerPrefs.HasKey(key) ? PlayerPrefs.GetString(key, "") : null;

    internal static void Store(string? name, string? id)
    {
        PlayerPrefs.SetString(NameKey, name ?? "");
        PlayerPrefs.SetString(IdKey, id ?? "");
        PlayerPrefs.Save();
    }
}

/// <summary>The games-service identity, kept in stored settings (nothing in the app stores one).</summary>
public static class LAuthPlayGames
{
    public const string category = "AuthPG";
    public const string psNameKey = StoredServiceIdentity.NameKey;
    public const string psIdKey = StoredServiceIdentity.IdKey;

    private static readonly CachedServiceIdentity identity = new();

    public static string? PlayerID() => identity.PlayerID();

    public static string? PlayerName() => identity.PlayerName();

    public static bool HaveValidPsId() => !string.IsNullOrEmpty(PlayerID());

    public static void StorePlayCenterData(string? name, string? id) => identity.Store(name, id);

    public static void InitLogin(object? sender)
    {
    }

    public static void LogPlayerStats(string msg) => TQLog.Debug("TQPlayerStats: " + category + " : " + msg);

    internal static void ResetForTests() => identity.Reset();
}

/// <summary>The game-centre identity, kept in the same stored settings as the games-service one.</summary>
public static class LAuthGameCenter
{
    public const string category = "AuthGC";
    public const string psNameKey = StoredServiceIdentity.NameKey;
    public const string psIdKey = StoredServiceIdentity.IdKey;

    public static readonly bool isGameCenterLoginInProgress = false;
    public static readonly bool haveGameCenterSessionPlayer = false;

    private static readonly CachedServiceIdentity identity = new();

    public static string? PlayerID() => identity.PlayerID();

    public static string? PlayerName() => identity.PlayerName();

    public static bool HaveValidPlayerId() => !string.IsNullOrEmpty(PlayerID());

    public static void StoreGameCenterData(string? name, string? id) => identity.Store(name, id);

    public static void InitLogin(object? sender)
    {
    }

    public static void LogPlayerStats(string msg) => TQLog.Debug("TQPlayerStats: " + category + " : " + msg);

    internal static void ResetForTests() => identity.Reset();
}

/// <summary>A stored name and id, read from the stored settings the first time each is asked for.</summary>
internal sealed class CachedServiceIdentity
{
    private string? cachedName = "";
    private string? cachedId = "";

    public string? PlayerID()
    {
        if (string.IsNullOrEmpty(cachedId)) cachedId = StoredServiceIdentity.Read(StoredServiceIdentity.IdKey);
        return cachedId;
    }

    public string? PlayerName()
    {
        if (string.IsNullOrEmpty(cachedName)) cachedName = StoredServiceIdentity.Read(StoredServiceIdentity.NameKey);
        return cachedName;
    }

    public void Store(string? name, string? id)
    {
        StoredServiceIdentity.Store(name, id);
        cachedName = name;
        cachedId = id;
    }

    public void Reset()
    {
        cachedName = "";
        cachedId = "";
    }
}

public sealed class LAuthFacebook
{
}

/// <summary>The platform's games service (none on the desktop) and the answer the app's buttons give for it.</summary>
public static class TQGameServices
{
    public static IGameServices services = new NoGameServices();

    /// <summary>Opens the achievements view, or shows why it cannot; whether it opened.</summary>
    public static bool ShowAchievements()
    {
        if (services.IsAvailable && services.ShowAchievements()) return true;
        Unavailable("Achievements");
        return false;
    }

    /// <summary>Opens a leaderboard, or shows why it cannot; whether it opened.</summary>
    public static bool ShowLeaderboard(string? leaderboardId)
    {
        if (services.IsAvailable && !string.IsNullOrEmpty(leaderboardId) && services.ShowLeaderboard(leaderboardId)) return true;
        Unavailable("Leaderboard");
        return false;
    }

    public static bool UnlockAchievement(string? id) =>
        services.IsAvailable && !string.IsNullOrEmpty(id) && services.UnlockAchievement(id);

    public static bool SubmitScore(string? leaderboardId, long score) =>
        services.IsAvailable && !string.IsNullOrEmpty(leaderboardId) && services.SubmitScore(leaderboardId, score);

    private static void Unavailable(string what)
    {
        TQAnalytics.Event("GameServices", what, "NA");
        AlertToast.Show(services.UnavailableText, AlertToast.Duration.Normal, AlertToast.Position.Middle);
    }
}

public static class TQConnection
{
    public const string category = "TQConn";
    public const int serverPort = 9999;

    public static bool TestConnection() => true;
}

/// <summary>
/// The sign-in to a realtime game server, reached only in the game-server mode. This platform has no game
/// server: set-up records the settings, every sign-in is refused and the client never connects.
/// </summary>
public static class TQGameServerAuth
{
    public const int port = 7350;

    /// <summary>The server key and address (settings; the game server is not part of this build).</summary>
    public static string serverKey = Environment.GetEnvironmentVariable("CARDTABLE_GAME_SERVER_KEY") ?? "defaultkey";
    public static string serverAddress = Environment.GetEnvironmentVariable("CARDTABLE_GAME_SERVER_ADDRESS") ?? "127.0.0.1";

    public static bool clientConnected { get; private set; }
    public static bool hasClient { get; private set; }

    public static bool IsClientConnected() => hasClient && clientConnected;

    public static bool LoginViaFacebook(bool isReEstablish) => Login("Facebook");

    public static bool LoginViaGoogle(bool isReEstablish)
    {
        bool started = Login("Google");
        clientConnected = false;
        return started;
    }

    private static bool Login(string provider)
    {
        hasClient = true;
        PlatformLog.Error("Could not login user: '" + provider + ": no game server on this platform'.");
        return true;
    }

    internal static void ResetForTests()
    {
        clientConnected = false;
        hasClient = false;
    }
}
