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
/// The sign-in to a realtime game server, reached only in the game-server mode. The client is made once, from the
/// settings below, by <see cref="clientFactory"/> (on the desktop a client that every request refuses).
/// </summary>
public static class TQGameServerAuth
{
    public const int port = 7350;
    public const bool useTls = false;

    /// <summary>The server key and address (settings).</summary>
    public static string serverKey = Environment.GetEnvironmentVariable("CARDTABLE_GAME_SERVER_KEY") ?? "defaultkey";
    public static string serverAddress = Environment.GetEnvironmentVariable("CARDTABLE_GAME_SERVER_ADDRESS") ?? "127.0.0.1";

    /// <summary>The test account's address and password (settings).</summary>
    public static string testEmail = Environment.GetEnvironmentVariable("CARDTABLE_GAME_SERVER_TEST_EMAIL") ?? "player2@example.com";
    public static string testPassword = Environment.GetEnvironmentVariable("CARDTABLE_GAME_SERVER_TEST_PASSWORD") ?? "player2-password";

    /// <summary>Makes the client for an endpoint.</summary>
    public static Func<GameServerEndpoint, IGameServerClient> clientFactory = DefaultClient;

    public static IGameServerClient? client { get; private set; }
    public static GameServerSession? session { get; private set; }
    public static string? playerId { get; private set; }
    public static bool clientConnected { get; private set; }

    /// <summary>Raised when a client is made (the lobby listens to its match presences).</summary>
    public static event Action<IGameServerClient>? clientMade;

    public static bool hasClient => client != null;

    public static bool IsClientConnected() => client != null && clientConnected;

    private static IGameServerClient DefaultClient(GameServerEndpoint endpoint) => new NoGameServerClient(endpoint);

    /// <summary>Makes the client once.</summary>
    public static IGameServerClient SetUp()
    {
        if (client != null) return client;
        client = clientFactory(new GameServerEndpoint(serverKey, serverAddress, port, useTls));
        clientMade?.Invoke(client);
        return client;
    }

    /// <summary>Signs in with the social network's access token; true at once, the outcome follows.</summary>
    public static bool LoginViaFacebook(bool isReEstablish) =>
        Login(GameServerSocialKind.Facebook, SocialSdk.currentAccessToken?.TokenString, isReEstablish,
            "Could not login. Attempting to register. ", disconnectOnFailure: false);

    /// <summary>Signs in with the Google account's access token; true at once, the outcome follows.</summary>
    public static bool LoginViaGoogle(bool isReEstablish) =>
        Login(GameServerSocialKind.Google, TQGoogleLoginBridge.GSIAccessToken(), isReEstablish,
            "Could not login. Attempting to register. : ", disconnectOnFailure: true);

    /// <summary>A login with the token, else a registration with it.</summary>
    private static bool Login(GameServerSocialKind kind, string? token, bool isReEstablish, string retryLine, bool disconnectOnFailure)
    {
        var c = SetUp();
        c.LoginSocial(kind, token, (s, error) =>
        {
            if (s != null)
            {
                PlatformLog.Info("Successfully logged in.");
                Success(isReEstablish, s);
                return;
            }
            PlatformLog.Info(retryLine + error);
            c.RegisterSocial(kind, token, (r, regError) =>
            {
                if (r != null)
                {
                    PlatformLog.Info("Successfully registered and logged in.");
                    Success(isReEstablish, r);
                    return;
                }
                PlatformLog.Error("Could not login user: '" + regError + "'.");
                if (disconnectOnFailure) clientConnected = false;
            });
        });
        return true;
    }

    /// <summary>A new sign-in connects the client with its session and tells the lobby; a re-established one does
    /// nothing more.</summary>
    private static void Success(bool isReEstablish, GameServerSession s)
    {
        if (isReEstablish || client == null) return;
        client.Connect(s, error =>
        {
            if (error != null)
            {
                PlatformLog.Error("Could not connect: '" + error + "'.");
                return;
            }
            clientConnected = true;
            session = s;
            AlertMultiPlayer.UpdateLoginStatus();
        });
    }

    // --- the test account ---

    public static void RegisterTestPlayer() => SetUp().RegisterEmail(testEmail, testPassword, (s, error) =>
    {
        if (s != null) PlatformLog.Info("Player Registration successful");
        else PlatformLog.Error("Email register '" + testEmail + "' failed: " + error);
    });

    public static void LoginTestPlayer() => SetUp().LoginEmail(testEmail, testPassword, (s, error) =>
    {
        if (s == null)
        {
            PlatformLog.Error("Email login '" + testEmail + "' failed: " + error);
            return;
        }
        PlatformLog.Info("Player 2 Logged in successfully");
        session = s;
    });

    public static void ConnectTestPlayer()
    {
        var s = session;
        if (s == null) return;
        SetUp().Connect(s, error =>
        {
            if (error != null)
            {
                PlatformLog.Error("Could not connect: '" + error + "'.");
                return;
            }
            PlatformLog.Info("Player 2 connected successfully");
            clientConnected = true;
        });
    }

    public static void FetchTestPlayer()
    {
        var s = session;
        if (s == null) return;
        SetUp().GetAccount(s, (account, error) =>
        {
            if (account == null)
            {
                PlatformLog.Error("Could not retrieve player 2 self: '" + error + "'.");
                return;
            }
            PlatformLog.Info("Player 2 handle: '" + account.Handle + "'.");
            playerId = account.UserId;
        });
    }

    internal static void ResetForTests()
    {
        client = null;
        session = null;
        playerId = null;
        clientConnected = false;
        clientFactory = DefaultClient;
        clientMade = null;
    }
}
