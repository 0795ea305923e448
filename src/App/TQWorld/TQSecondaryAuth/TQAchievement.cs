/*
 * Supplies the id strings for achievements, events and leaderboards, in one set per service. The
 * three static classes hold no state: game-centre ids are mostly joined from prefixes and
 * TQCardsSetup values at each read, while play-centre ids are fixed literals. TQEvent borrows its
 * prefix from TQAchievement; TQLeaderBoard has its own.
 */
namespace CardTable;

/// <summary>Achievement ids of the games service and the game centre. Nothing submits them on this platform.</summary>
public static class TQAchievement
{
    public const string groupPrefix = "com.cardtable.";

    /// <summary>
    /// With a PlayingGamePart of "xyz" this gives "com.cardtable.xyz.ach.", and gameCenterGameWonAI
    /// becomes "com.cardtable.xyz.ach.ai.gamewon". The prefixes end in a dot, so suffixes are added
    /// bare.
    /// </summary>
    public static string achPrefixGame => groupPrefix + TQCardsSetup.PlayingGamePart + ".ach.";
    public static string achPrefixAI => achPrefixGame + "ai.";
    public static string achPrefixMultiplayer => achPrefixGame + "mlp.";

    public static string gameCenterGameWonAI => achPrefixAI + "gamewon";
    public static string gameCenterGameLostAI => achPrefixAI + "gamelost";
    public static string gameCenterRoundWonAI => achPrefixAI + "roundwon";
    public static string gameCenterRoundLostAI => achPrefixAI + "roundlost";
    public static string gameCenterTwoPointerAI => achPrefixAI + "twopointer";
    public static string gameCenterThreePointerAI => achPrefixAI + "threepointer";
    public static string gameCenterDigRules => achPrefixGame + "digrules";
    /// <summary>
    /// Skips the game part, unlike the rules id above, so the id is the same for every game.
    /// </summary>
    public static string gameCenterDigSettings => groupPrefix + "ach.digsettings";

    public static string playCenterGameWonAI => "CgkIcardtable00001";
    public static string playCenterGameLostAI => "CgkIcardtable00002";
    public static string playCenterRoundWonAI => "CgkIcardtable00003";
    public static string playCenterRoundLostAI => "CgkIcardtable00004";
    public static string playCenterTwoPointerAI => "CgkIcardtable00005";
    public static string playCenterThreePointerAI => "CgkIcardtable00006";
    public static string playCenterDigRules => "CgkIcardtable00007";
    public static string playCenterDigSettings => "CgkIcardtable00008";
}

/// <summary>Event ids of the two services.</summary>
public static class TQEvent
{
    public static string gameCenterTotalScoreAI => TQAchievement.groupPrefix + "event.totalscoreai";
    /// <summary>
    /// Null rather than empty, so a reader must allow for a missing id.
    /// </summary>
    public static string? gameCenterTotalScoreMLP => null;
    public static string playCenterTotalScoreAI => "CgkIcardtable00009";
    public static string playCenterTotalScoreMLP => "CgkIcardtable00010";
}

/// <summary>Leaderboard ids of the two services; a Hokm edition has its own family.</summary>
public static class TQLeaderBoard
{
    public const string leaderboardPrefix = "com.cardtable.lb.";

    private static bool hokmEdition => TQCardsSetup.gameTypeBundle == GamesDatabase.GameType.HOKM;

    /// <summary>
    /// A HOKM bundle uses neither the prefix nor the game part; otherwise "xyz" gives
    /// "com.cardtable.lb.xyz.gamescore".
    /// </summary>
    public static string gameCenterGameScoreAI => hokmEdition ? "hokm.lb.gamescore" : leaderboardPrefix + TQCardsSetup.PlayingGamePart + ".gamescore";
    public static string gameCenterRoundScoreAI => hokmEdition ? "hokm.lb.roundscore" : leaderboardPrefix + TQCardsSetup.PlayingGamePart + ".roundscore";
    /// <summary>
    /// With null, TQGameServices.SubmitScore returns false and ShowLeaderboard shows the
    /// unavailable text.
    /// </summary>
    public static string? playCenterGameScoreAI => null;
    public static string playCenterRoundScoreAI => "CgkIcardtable00011";
}
