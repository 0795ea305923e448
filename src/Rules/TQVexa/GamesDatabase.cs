namespace CardTable;

/// <summary>The game catalogue: game identifiers and the per-game questions every screen asks.</summary>
public static class GamesDatabase
{
    /// <summary>Game identifiers. The integer travels in database paths, the remote configuration and analytics.
    /// Three pairs share a value (TREX/FLUXX, CANASTA/DOPPELKOPF, THIRTY_ONE/SUECA): a lookup by value
    /// gives back the first-declared name of the pair, a lookup by name gives the shared value.</summary>
    public enum GameType
    {
        NONE = 0,
        HEARTS = 1,
        SPADES = 2,
        DEHLA = 3,
        ALL_TEST = 30000,
        HOKM = 4,
        BID_WHIST = 5,
        COURT_PIECE = 6,
        TARNEEB = 7,
        CALL_BREAK = 8,
        BELOTE = 11,
        BRISCOLA = 12,
        EUCHERE = 13,
        DURAK = 14,
        CRAZY_8 = 21,
        CRIBBAGE = 22,
        SKAT = 23,
        TREX = 31,
        CANASTA = 32,
        THIRTY_ONE = 33,
        FLUXX = 31,
        DOPPELKOPF = 32,
        SUECA = 33,
        TEEN_DO_PAANCH = 41,
        TWENTY_NINE = 42,
        TUTE = 43,
        BLUFF_MASTER = 51,
        SATTI_CENTER = 52,
        TEEN_PATTI = 501,
        POKER = 502,
    }

    public const string AppVersion = "4.0.3";
    public const int AppBuild = 121;

    /// <summary>Web OAuth client ids of the build's cloud project (build configuration).</summary>
    public static readonly (string web, string ios, string server) googleClientId =
        ("cardtable-web.apps.example.invalid", "cardtable-ios.apps.example.invalid", "cardtable-server.apps.example.invalid");

    public static bool isPartnerGame() => isPartnerGame(TQCardsSetup.gameTypePlay);

    public static bool isPartnerGame(GameType type) => type switch
    {
        GameType.HEARTS or GameType.CALL_BREAK or GameType.TEEN_DO_PAANCH => false,
        _ => true,
    };

    public static int PlayersCount => PlayersCountGame(TQCardsSetup.gameTypePlay);

    public static int PlayersCountGame(GameType type) => type == GameType.TEEN_DO_PAANCH ? 3 : 4;

    public static int teamsCount(GameType type) => type switch
    {
        GameType.HEARTS or GameType.CALL_BREAK => 4,
        GameType.TEEN_DO_PAANCH => 3,
        _ => 2,
    };

    /// <summary>Display name. The store titles of the edition (isPackageName true) are the plain names here.</summary>
    public static string shortName(GameType type, bool isPackageName) => (int)type switch
    {
        0 => "Zephrant Cards",
        1 => "Hearts",
        2 => "Spades",
        3 => "Dehla Pakad",
        4 => "Hokm",
        6 => "Court Piece",
        7 => "Tarneeb",
        8 => "Call Break",
        11 => "Belote",
        12 => "Briscola",
        13 => "Euchere",
        14 => "Druak",
        21 => "Crazy 8",
        22 => "Cribbage",
        23 => "Skat",
        42 => "Twenty Nine (29)",
        30000 => "Cards DB Test",
        _ => "Unknown",
    };

    public static string shortNameBuild => shortName(GameType.DEHLA, false);

    public static string longNameBuild => shortName(GameType.DEHLA, false);

    public static string trumpName(GameType type) => "Trump";

    public static string dealerName(GameType type) => "Dealer";

    public static void fetchVersions(out string version, out int build)
    {
        version = AppVersion;
        build = AppBuild;
    }

    /// <summary>Resource path of a game's app icon.</summary>
    public static string appIconPath(GameType type) => "AppIcons/" + ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture);

}
