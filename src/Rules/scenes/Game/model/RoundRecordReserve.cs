namespace CardTable;

/// <summary>The records a game keeps of every round (the round itself and one record per seat and per team),
/// made ahead of need in blocks, so that a hand of a game under way makes no objects: the first block holds
/// <see cref="FirstBlockRounds"/> rounds, each later block as many rounds as the game has had, and the game's
/// lists of records grow with the blocks. Every record is handed out once, fresh.</summary>
internal sealed class RoundRecordReserve
{
    internal const int FirstBlockRounds = 128;

    private Round[] rounds = [];
    private int nextRound;
    private RoundStats[] stats = [];
    private int nextStats;
    private int roundsReserved;

    /// <summary>Makes the first block for the game's seats and teams; later blocks come when one runs out.</summary>
    public void ReserveFor(Game game)
    {
        if (roundsReserved == 0) Reserve(game, FirstBlockRounds);
    }

    public Round TakeRound(Game game)
    {
        if (nextRound == rounds.Length) Reserve(game, Math.Max(FirstBlockRounds, roundsReserved));
        var round = rounds[nextRound];
        rounds[nextRound++] = null!;
        return round;
    }

    public RoundStats TakeStats(Game game)
    {
        if (nextStats == stats.Length) Reserve(game, Math.Max(FirstBlockRounds, roundsReserved));
        var record = stats[nextStats];
        stats[nextStats++] = null!;
        return record;
    }

    private void Reserve(Game game, int blockRounds)
    {
        if (nextRound == rounds.Length)
        {
            rounds = new Round[blockRounds];
            for (int i = 0; i < rounds.Length; i++) rounds[i] = new Round();
            nextRound = 0;
            roundsReserved += blockRounds;
        }
        if (nextStats == stats.Length)
        {
            // A redeal takes one more record per seat, so a block's records can run out before its rounds do.
            stats = new RoundStats[blockRounds * Math.Max(1, game.players.Count + game.teams.Count)];
            for (int i = 0; i < stats.Length; i++) stats[i] = new RoundStats();
            nextStats = 0;
        }
        game.rounds.EnsureCapacity(roundsReserved);
        foreach (var p in game.players) p.plRoundStats.EnsureCapacity(roundsReserved);
        foreach (var t in game.teams) t.tmRoundStats.EnsureCapacity(roundsReserved);
    }
}
