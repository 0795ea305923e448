namespace CardTable;

/// <summary>
/// The facts of the game being played that the core services report (vitals, usage events, game speed).
/// The one place where the core services read the game model.
/// </summary>
internal static class CoreGameFacts
{
    /// <summary>The game type being played, as its number.</summary>
    public static int GameTypePlaying() => (int)TQCardsSetup.gameTypePlay;

    /// <summary>The current game mode as its number (LOCAL 0, FirePlay 2).</summary>
    public static int PlayMode() => (int)Game.gameMode;

    /// <summary>Rounds begun in the current game; null without a current game or round list.</summary>
    public static int? RoundsCount() => Game.curGame?.rounds?.Count;

    /// <summary>Tricks of the current round; null without a game, round list, current round or trick list.</summary>
    public static int? TricksCount()
    {
        if (Game.curGame?.rounds == null) return null;
        return Round.curRound?.tricks?.Count;
    }

    /// <summary>Players of the current game with a player id; null without a game or round list.</summary>
    public static int? RemotePlayersCount()
    {
        var game = Game.curGame;
        if (game?.rounds == null) return null;
        return game.remotePlayersCount;
    }

    /// <summary>The current game's display mode (NORMAL 0, QUICK_SETUP 1, SUPER_SETUP 2); null without a game.</summary>
    public static int? GameUIMode() => Game.curGame is { } game ? (int)game.gameUIMode : null;

    /// <summary>The play-mode text of usage events ("local" ...).</summary>
    public static string GameStrMode() => Game.gameStrMode;

    /// <summary>The parameter maps of game and round events, as the table reports them.</summary>
    public static Func<Dictionary<TQAnaParam, object>?> gameParams = () => TQAnaUtils.EasyAnaParams(new List<TQAnaParam>
        { TQAnaParam.GameType, TQAnaParam.PlayMode, TQAnaParam.Round, TQAnaParam.GameWonLoc, TQAnaParam.GameWonMul });
    public static Func<Dictionary<TQAnaParam, object>?> levelParams = () => TQAnaUtils.EasyAnaParams(new List<TQAnaParam>
        { TQAnaParam.GameType, TQAnaParam.PlayMode, TQAnaParam.Round, TQAnaParam.RoundsWon });

    public static Dictionary<TQAnaParam, object>? GameParams() => gameParams();
    public static Dictionary<TQAnaParam, object>? LevelParams() => levelParams();

    /// <summary>The edition's game id part ("dehlapakad").</summary>
    public static string BundleGamePart() => TQCardsSetup.BundleGamePart;

    /// <summary>The running app's version text.</summary>
    public static string AppVersion() => GamesDatabase.AppVersion;

    /// <summary>The edition's own game type as its number (Dehla Pakad, 3).</summary>
    public static int BundleGameType() => (int)TQCardsSetup.gameTypeBundle;
}
