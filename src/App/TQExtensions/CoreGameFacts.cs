namespace CardTable;

/// <summary>
/// The facts of the game being played that the core services report (vitals, usage events, game speed).
/// The one place where the core services read the game model.
/// </summary>
internal static class CoreGameFacts
{
    /// <summary>The game type being played, as its number.</summary>
    public static int GameTypePlaying() => 0;

    /// <summary>The current game mode as its number (LOCAL 0, FirePlay 2).</summary>
    public static int PlayMode() => 0;

    /// <summary>Rounds begun in the current game; null without a current game or round list.</summary>
    public static int? RoundsCount() => null;

    /// <summary>Tricks of the current round; null without a game, round list, current round or trick list.</summary>
    public static int? TricksCount() => null;

    /// <summary>Players of the current game with a player id; null without a game or round list.</summary>
    public static int? RemotePlayersCount() => null;

    /// <summary>The current game's display mode (NORMAL 0, QUICK_SETUP 1, SUPER_SETUP 2); null without a game.</summary>
    public static int? GameUIMode() => null;

    /// <summary>The play-mode text of usage events ("local" ...).</summary>
    public static string GameStrMode() => "local";

    /// <summary>The table's parameter maps of game and round events.</summary>
    public static Dictionary<TQAnaParam, object>? GameParams() => null;
    public static Dictionary<TQAnaParam, object>? LevelParams() => null;

    /// <summary>The edition's game id part ("dehlapakad").</summary>
    public static string BundleGamePart() => "dehlapakad";

    /// <summary>The running app's version text.</summary>
    public static string AppVersion() => "4.0.3";

    /// <summary>The edition's own game type as its number (Dehla Pakad, 3).</summary>
    public static int BundleGameType() => 3;
}
