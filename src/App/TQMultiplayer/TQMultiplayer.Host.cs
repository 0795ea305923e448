namespace CardTable;

public static partial class TQMultiplayer
{
    /// <summary>Online, true when the first seat in seat order that holds a player id holds the signed-in
    /// player's cloud user id; false when another id or none is there, and in every other mode.</summary>
    public static bool AmIHost()
    {
        if (Game.gameMode != Game.GameMode.FirePlay) return false;
        var game = Game.curGame;
        var me = LFireUtils.fireUserID;
        if (game == null || string.IsNullOrEmpty(me)) return false;
        foreach (var p in game.players)
        {
            if (!string.IsNullOrEmpty(p.playID)) return p.playID == me;
        }
        return false;
    }
}
