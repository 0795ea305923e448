namespace CardTable;

/// <summary>
/// The table as online play sees it: the one way from the feed, the seat list and the start of a game to the
/// table screen and its waiting room. The table screen implements it and sets <see cref="OnlineTable.table"/> while
/// it exists. (The lobby's toasts about fetched listings go through the app's general notices, and the dormant room
/// transport keeps its own way.)
/// </summary>
public interface IOnlineTable
{
    /// <summary>A failed online step: this device leaves the table and plays on locally; the notice tells why.</summary>
    void SwitchToLocalGameDueToError(string source, string displayMsg);

    /// <summary>The local player was removed from the table.</summary>
    void LocalPlayerRemoved();

    /// <summary>The seats changed: the names on the table and in the waiting room follow.</summary>
    void PlayersUpdated();

    /// <summary>The waiting room's effect on a seat whose player joined (<paramref name="joined"/>) or left.</summary>
    void ShowJoinLeftEffect(Player player, bool joined);

    /// <summary>A remote player left and a computer player took the seat.</summary>
    void SeatReplaced(Player player);

    /// <summary>A chat line from a seat: <paramref name="shown"/> as the table shows it, <paramref name="text"/> as sent.</summary>
    void ShowChat(Player sender, string shown, string text);

    /// <summary>Ends a quick replay view: the table animates at normal speed again.</summary>
    void HideQuickSetupMode();

    /// <summary>The host started the game the local player waits for.</summary>
    void GameStartRecieved();

    /// <summary>The rounds of a started online game begin.</summary>
    void StartRounds();
}

/// <summary>Where online play finds the table.</summary>
public static class OnlineTable
{
    /// <summary>The table screen while it exists, else none (online play then changes only the game's records).</summary>
    public static IOnlineTable? table;
}
