namespace CardTable;

/// <summary>The edition set-up: the game this edition is built around and the game being played now.</summary>
public static class TQCardsSetup
{
    public const GamesDatabase.GameType gameTypeBundle = GamesDatabase.GameType.DEHLA;

    /// <summary>The game being played; NONE until the landing page first opens.</summary>
    public static GamesDatabase.GameType gameTypePlay = GamesDatabase.GameType.NONE;

    /// <summary>Build identifiers that nothing reads at run time.</summary>
    public const string storePackageId = "com.zephrant.dehlapakad";
    public const string webTrackingId = "";

    public static void BuildHook() { }

    public static string GenericGamePart(GamesDatabase.GameType type) => (int)type switch
    {
        1 => "hearts",
        2 => "spades",
        3 => "dehlapakad",
        4 => "hokm",
        6 => "courtpiece",
        7 => "tarneeb",
        8 => "callbreak",
        11 => "belote",
        12 => "briscola",
        13 => "euchere",
        14 => "durak",
        21 => "crazyeight",
        22 => "cribbage",
        23 => "skat",
        30000 => "alltest",
        _ => "cards",
    };

    public static string BundleGamePart => GenericGamePart(gameTypeBundle);

    public static string PlayingGamePart => GenericGamePart(gameTypePlay);
}
