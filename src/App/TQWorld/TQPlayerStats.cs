namespace CardTable;

/// <summary>Won-game and won-round counters, kept apart for offline and online play.</summary>
public static class TQPlayerStats
{
    /// <summary>Score submission to a game service is off in this build.</summary>
    public static bool isScoreSubmissionActive => false;

    /// <summary>Counts a won game in the online counters in any mode but LOCAL, else in the offline ones.</summary>
    public static void GameWon()
    {
        if (Game.gameMode != Game.GameMode.LOCAL) TQStorage.GamesWonMulti += 1;
        else TQStorage.GamesWonLocal += 1;
    }

    /// <summary>Counts a won round; the points are not read.</summary>
    public static void RoundWon(float points)
    {
        if (Game.gameMode != Game.GameMode.LOCAL) TQStorage.RoundsWonMulti += 1;
        else TQStorage.RoundsWonLocal += 1;
    }

    public static void GameLost() { }

    public static void RoundLost(float points) { }

    /// <summary>Called when the rules dialog starts; nothing to count.</summary>
    public static void TapRules() { }

    /// <summary>Called when the settings dialog starts; nothing to count.</summary>
    public static void TapSettings() { }

    public static void LogPlayerStats(string msg) => TQLog.Debug("TQPlayerStats: " + msg);
}
