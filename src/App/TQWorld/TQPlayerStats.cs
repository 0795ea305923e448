namespace CardTable;

/// <summary>Won-game and won-round counters, kept apart for offline and online play.</summary>
public static class TQPlayerStats
{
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

    public static void TapRules() { }

    public static void TapSettings() { }
}
