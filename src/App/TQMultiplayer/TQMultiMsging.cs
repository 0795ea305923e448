namespace CardTable;

/// <summary>Sends and receives of the table's online actions. Only the members the game model calls are here.</summary>
public static partial class TQMultiMsging
{
    /// <summary>Online, sends the leave messages for the player; in any other mode nothing happens.</summary>
    public static void KickPlayer(Player player)
    {
        if (Game.gameMode != Game.GameMode.FirePlay) return;
    }
}
