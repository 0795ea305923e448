namespace CardTable;

/// <summary>
/// What the game model asks of the table around it. The app's table screen and online layer answer; a game
/// without a table (a headless game, a test) asks nobody.
/// </summary>
public interface IGameTable
{
    /// <summary>The seats' names changed (a game cleared, a seat turned back into a computer seat).</summary>
    void UpdatePlayerNamesDisplay();

    /// <summary>The seats' message bubbles are to be hidden (a game cleared).</summary>
    void HideAllMessages();

    /// <summary>Removes a human player from the online table.</summary>
    void KickPlayer(Player player);

    /// <summary>Tells the local player that the seat cannot be removed (a computer seat).</summary>
    void ShowPlayerNotRemovable();
}
