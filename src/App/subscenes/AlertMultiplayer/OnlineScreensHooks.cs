namespace CardTable;

// What the table protocol needs of the lobby and the waiting room until those screens exist: nothing is open,
// so every call does nothing.

public partial class AlertMLPRealTimeSel
{
    public static bool IsOpenAndActive() => false;
    public static void ShowMagicJoinLeftEffect(Player player, bool joined) { }
    public static void PlayersUpdated() { }
    public static void GameStartRecieved() => OnlineSessionDriver.GameStartRecieved();
    public static void actBack() { }
}

public partial class AlertMultiPlayer
{
    public static bool IsOpenAndActive() => false;
}
