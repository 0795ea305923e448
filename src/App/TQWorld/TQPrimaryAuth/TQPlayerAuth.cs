namespace CardTable;

/// <summary>The sign-in front the start-up scenes, the lobby and the table ask.</summary>
public static partial class TQPlayerAuth
{
    public const string category = "TQPAuth";

    /// <summary>A provider session exists: the social network reports a user, or Google is signed in.</summary>
    public static bool IsAnyPrimaryLoginValid() => SocialSdk.isLoggedIn || TQGoogleLoginBridge.IsLoggedIn();

    /// <summary>Online play may start: a cloud user id exists (or, in the game-server mode, the client is connected).</summary>
    public static bool IsValidMultiplayerStartState() => Game.gameMode switch
    {
        Game.GameMode.FirePlay => !string.IsNullOrEmpty(LFireUtils.fireUserID),
        Game.GameMode.GoglTurnBased => TQGameServerAuth.IsClientConnected(),
        _ => false,
    };

    public static void EasyReauthenticateIfAlreadyLoggedIn(object? sender)
    {
    }

    /// <summary>The landing page when it exists and is active, else the table page likewise, else none.</summary>
    public static Component? ActiveScreen
    {
        get
        {
            if (LandingPage.curInstance is { } landing && Component.IsAlive(landing) && landing.gameObject.activeInHierarchy) return landing;
            if (GamePage.curInstance is { } table && Component.IsAlive(table) && table.gameObject.activeInHierarchy) return table;
            return null;
        }
    }

    /// <summary>Would start the games-service transport; this platform has no games service.</summary>
    public static void Authenticate(object? sender) => LAuthPlayGames.InitLogin(sender);

    /// <summary>The online player id for the game mode, or none.</summary>
    public static string? plID()
    {
        string? id = Game.gameMode switch
        {
            Game.GameMode.LOCAL or Game.GameMode.FirePlay => LFireUtils.fireUserID,
            Game.GameMode.GoglPlay => LAuthPlayGames.PlayerID(),
            Game.GameMode.AplePlay => LAuthGameCenter.PlayerID(),
            _ => null,
        };
        return string.IsNullOrEmpty(id) ? null : id;
    }

    /// <summary>The player's display name: the signed-in first name, else a stored service name, else "Player 1".</summary>
    public static string plName()
    {
        var first = LFireUtils.socialUserFirstName;
        if (!string.IsNullOrEmpty(first)) return first;
        var games = LAuthPlayGames.PlayerName();
        if (!string.IsNullOrEmpty(games)) return games;
        var centre = LAuthGameCenter.PlayerName();
        if (!string.IsNullOrEmpty(centre)) return centre;
        return "Player 1";
    }

    public static void LogPlayerStats(string msg) => TQLog.Debug("TQPlayerStats: " + category + " : " + msg);
}
