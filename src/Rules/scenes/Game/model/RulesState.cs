namespace CardTable;

/// <summary>
/// Puts the rules' static state back to its start: the current game, round and trick, the game's mode, kind and
/// group, the rule table in use and the computer player's working set. The hooks the host wires up
/// (<see cref="Game.table"/>, <see cref="RulesLog.sink"/>, <see cref="RulesRandom.source"/>,
/// <see cref="ChatMsg.badWordFinder"/>) stay: they belong to the host, not to a game.
/// </summary>
public static class RulesState
{
    public static void ResetAll()
    {
        Game.curGame = null;
        Round.curRound = null;
        Trick.curTrick = null;
        Trick.ForgetSpare();
        Game.gameMode = Game.GameMode.LOCAL;
        Game.gameFundMode = Game.GameFundMode.AD_SUPPORTED;
        Game.playMode = Game.PlayMode.NONE;
        Game.gameIsInProgress = false;
        Game.groupId = null;
        Game.vexaSystem = null;
        TQCardsSetup.gameTypePlay = GamesDatabase.GameType.NONE;
        TQAIMove.ResetWorkingSet();
    }
}
