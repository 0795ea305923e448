/*
 * Turns per-round records into team and seat figures and then into display text. Records are
 * reached through Round.plrStats and Round.TeamStats, which look them up by the round's place in
 * the current game, so a missing record adds nothing. TeamSum does the summing for the four float
 * figures, and the total is built from those. Totals over the game start from FinishedSums, which
 * keeps the rounds before the latest on the team, and add the remaining rounds live.
 * PointsInString gives point figures their final form.
 */
using System.Globalization;

namespace CardTable;

/// <summary>Sums over a team's seats, totals over the game's rounds and their display texts.
/// A team figure is the team record plus the records of its seats.</summary>
public static class RndStatsUtils
{
    /// <summary>
    /// Adds the seats' tricks only; the team's own record is not read here, nor in TeamBid.
    /// </summary>
    public static int TeamHands(Round round, Team team)
    {
        int n = 0;
        var players = team.players;
        for (int i = 0; i < players.Count; i++)
        {
            if (round.plrStats(players[i]) is { } s) n += s.handsNum;
        }
        return n;
    }

    /// <summary>The sum of the seats' bids, a -1 included as it is.</summary>
    public static int TeamBid(Round round, Team team)
    {
        // With bids of 4 and -1 the sum is 3, so it is the full team bid only once each seat has
        // bid.
        int n = 0;
        var players = team.players;
        for (int i = 0; i < players.Count; i++)
        {
            if (round.plrStats(players[i]) is { } s) n += s.bidNum;
        }
        return n;
    }

    /// <summary>
    /// Points may sit on the team's record or on a seat's, and both are added: 10 on the team with
    /// seats at 5 and 0 gives 15. The same points stored in both places would count twice.
    /// </summary>
    public static int TeamScrapPointsInt(Round round, Team team)
    {
        int n = round.TeamStats(team)?.scrapPoints ?? 0;
        var players = team.players;
        for (int i = 0; i < players.Count; i++)
        {
            if (round.plrStats(players[i]) is { } s) n += s.scrapPoints;
        }
        return n;
    }

    /// <summary>
    /// Names the record field to read, so that TeamSum can serve the four float figures with one
    /// loop.
    /// </summary>
    private enum Figure
    {
        Basic,
        Bonus,
        Penalty,
        Bags,
    }

    /// <summary>
    /// Bags is the fallthrough case, so a new Figure member would read bagsPenalty until it gets an
    /// arm of its own.
    /// </summary>
    private static float Of(RoundStats s, Figure f) => f switch
    {
        Figure.Basic => s.basicPoints,
        Figure.Bonus => s.bonusPoints,
        Figure.Penalty => s.penaltyPoints,
        _ => s.bagsPenalty,
    };

    private static float TeamSum(Round round, Team team, Figure f)
    {
        var t = round.TeamStats(team);
        float sum = t == null ? 0f : Of(t, f);
        var players = team.players;
        for (int i = 0; i < players.Count; i++)
        {
            if (round.plrStats(players[i]) is { } s) sum += Of(s, f);
        }
        return sum;
    }

    public static float TeamBasicPointsFloat(Round round, Team team) => TeamSum(round, team, Figure.Basic);

    public static float TeamBonusPointsFloat(Round round, Team team) => TeamSum(round, team, Figure.Bonus);

    public static float TeamPenaltyPointsFloat(Round round, Team team) => TeamSum(round, team, Figure.Penalty);

    public static float TeamBagsPenaltyPointsFloat(Round round, Team team) => TeamSum(round, team, Figure.Bags);

    /// <summary>
    /// Both penalties are held as positive amounts and taken off here: 50 basic, 5 bonus, 10
    /// penalty and 0 for bags make 45.
    /// </summary>
    public static float TeamTotalPointsFloat(Round round, Team team) =>
        TeamBasicPointsFloat(round, team) + TeamBonusPointsFloat(round, team)
        - TeamPenaltyPointsFloat(round, team) - TeamBagsPenaltyPointsFloat(round, team);

    /// <summary>
    /// Seven tricks on a bid of 5 give 2 bags; four tricks on the same bid give 0, not -1.
    /// </summary>
    public static int TeamBagsInt(Round round, Team team) => Math.Max(0, TeamHands(round, team) - TeamBid(round, team));

    /// <summary>The team's sums over the finished rounds (every round before the latest): each finished round is
    /// summed once, in order, and kept.</summary>
    private static Team.RoundSums FinishedSums(Game game, Team team)
    {
        var rounds = game.rounds;
        var sums = team.FinishedRoundSums(game);
        // sums.rounds tells how many rounds are already included. With 4 rounds and 1 included,
        // rounds 1 and 2 are added and round 3, the latest, is left out because its records can
        // still change. A finished round's record altered after this point no longer reaches the
        // totals.
        for (int i = sums.rounds; i < rounds.Count - 1; i++)
        {
            sums.bags += TeamBagsInt(rounds[i], team);
            sums.points += TeamTotalPointsFloat(rounds[i], team);
            // Advanced together with the sums, so a later call resumes after this round and adds
            // none twice.
            sums.rounds = i + 1;
        }
        return sums;
    }

    /// <summary>Over every round of the game, this one included, the tricks taken above the team bid.</summary>
    public static int AllRoundsTotalBagsInt(Team team)
    {
        var game = Game.curGame;
        if (game == null) return 0;
        var sums = FinishedSums(game, team);
        int n = sums.bags;
        // Normally covers just the latest round, read afresh on each call. Bags are floored per
        // round, so one round 2 over and another 1 short total 2, not 1.
        for (int i = sums.rounds; i < game.rounds.Count; i++) n += TeamBagsInt(game.rounds[i], team);
        return n;
    }

    public static float AllRoundsTotalPointsWonFloat(Team team)
    {
        var game = Game.curGame;
        if (game == null) return 0f;
        var sums = FinishedSums(game, team);
        float sum = sums.points;
        // Adds the latest round's running total, so the result moves during play while the
        // finished part stays fixed.
        for (int i = sums.rounds; i < game.rounds.Count; i++) sum += TeamTotalPointsFloat(game.rounds[i], team);
        return sum;
    }

    public static float AllRoundsBasicPointsWonFloat(Team team)
    {
        var rounds = Game.curGame?.rounds;
        if (rounds == null) return 0f;
        float sum = 0f;
        // Sums each round anew, without the kept sums, so a change to an older record does show
        // here.
        foreach (var r in rounds) sum += TeamBasicPointsFloat(r, team);
        return sum;
    }

    public static float AllRoundsBonusPointsWonFloat(Team team)
    {
        var rounds = Game.curGame?.rounds;
        if (rounds == null) return 0f;
        float sum = 0f;
        foreach (var r in rounds) sum += TeamBonusPointsFloat(r, team);
        return sum;
    }

    /// <summary>Call Break shows one decimal; every other game cuts toward zero.</summary>
    public static string PointsInString(float points)
    {
        // In Call Break 12.34 becomes "12.3". Elsewhere 12.9 becomes "12" and -3.7 becomes "-3".
        // The invariant culture keeps the decimal point the same on every device.
        if (TQCardsSetup.gameTypePlay == GamesDatabase.GameType.CALL_BREAK)
            return points.ToString("0.0", CultureInfo.InvariantCulture);
        return ((int)MathF.Truncate(points)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The seat texts use the seat's own record without the team's share. A missing record reads as
    /// 0, shown as "0.0" in Call Break.
    /// </summary>
    public static string PlayerScrapPointsString(Round round, Player player) => PointsInString(round.plrStats(player)?.scrapPoints ?? 0);

    public static string PlayerBasicPointsString(Round round, Player player) => PointsInString(round.plrStats(player)?.basicPoints ?? 0);

    public static string PlayerBonusPointsString(Round round, Player player) => PointsInString(round.plrStats(player)?.bonusPoints ?? 0);

    public static string PlayerPenaltyPointsString(Round round, Player player) => PointsInString(round.plrStats(player)?.penaltyPoints ?? 0);

    public static string PlayerTotalPointsString(Round round, Player player) => PointsInString(round.plrStats(player)?.totalPoints ?? 0);

    public static string TeamScrapPointsString(Round round, Team team) => PointsInString(TeamScrapPointsInt(round, team));

    public static string TeamBasicPointsString(Round round, Team team) => PointsInString(TeamBasicPointsFloat(round, team));

    public static string TeamBonusPointsString(Round round, Team team) => PointsInString(TeamBonusPointsFloat(round, team));

    public static string TeamPenaltyPointsString(Round round, Team team) => PointsInString(TeamPenaltyPointsFloat(round, team));

    public static string TeamBagsPenaltyPointsString(Round round, Team team) => PointsInString(TeamBagsPenaltyPointsFloat(round, team));

    public static string TeamTotalPointsString(Round round, Team team) => PointsInString(TeamTotalPointsFloat(round, team));

    /// <summary>
    /// Whole counts pass through the same formatter, so 2 bags read "2.0" in Call Break.
    /// </summary>
    public static string TeamBagsString(Round round, Team team) => PointsInString(TeamBagsInt(round, team));

    public static string RoundSumTeamBidTxt(Round round, Team team)
    {
        int bid = TeamBid(round, team);
        // Zero reads as "Pass" only where the rules allow a zero pass; otherwise it is printed as
        // "0". Bids skip PointsInString and stay whole numbers in each game.
        if (Game.vexaSystem?.bidding.isZeroPassAvailable == true && bid == 0) return "Pass";
        return bid.ToString(CultureInfo.InvariantCulture);
    }

    public static string AllRoundsTotalPointsWonString(Team team) => PointsInString(AllRoundsTotalPointsWonFloat(team));

    public static float TeamPoints(Round round, Team team) => TeamTotalPointsFloat(round, team);

    /// <summary>The team's total of the latest round.</summary>
    public static float LastGameTotalPointsWon(Team team)
    {
        // The latest round may still be in play, in which case this is its total so far; without a
        // game or rounds it is 0.
        var rounds = Game.curGame?.rounds;
        return rounds == null || rounds.Count == 0 ? 0f : TeamTotalPointsFloat(rounds[^1], team);
    }
}
