namespace CardTable;

// The least the table needs of the app shell, the ads and coins and the online services, answering as an
// offline game does: nothing is sent or queued, no ad is cached, no one is signed in. Each type here is
// replaced by its own subsystem's implementation as that lands.

public enum PlayerLeaveMethod
{
    Cleanup = 0,
    BySelf = 1,
    Kicking = 2,
    GotKicked = 3,
}

public static partial class TQMultiMsging
{
    // offline nothing is sent, so no write is ever pending
    public static TQFireQueue? SendMove(Card card) => null;
    public static TQFireQueue? SendBid() => null;
    public static TQFireQueue? SendTrump(Player? trumpSelector) => null;
    public static TQFireQueue? SendDeckNewRound(int rndIndex) => null;
    public static TQFireQueue? SendDeckRulerSelection(int rndIndex) => null;
    public static TQFireQueue? SendSummary() => null;
}

public static partial class TQFireGame
{
    /// <summary>Moves the public listing of an online table; no effect offline.</summary>
    public static void MovePubRoomToAppropriateLocation()
    {
    }
}

public static partial class TQMultiplayer
{
    /// <summary>Leaves the online table (nothing to leave offline) and, when asked, turns the game local.</summary>
    public static void ClearAndLeave(PlayerLeaveMethod method, bool revertToLocal)
    {
        var game = Game.curGame;
        if (game != null) game.hostPlayer = game.localPlayer;
        if (revertToLocal) Game.gameMode = Game.GameMode.LOCAL;
    }
}
