/*
 * Checks round scoring, the end of a round and the end of a game against totals worked out by hand
 * for several card games. Most tests call StartGame, write bids, tricks or captured cards straight
 * into the current round's records instead of playing moves, and let CheckAndStoreRoundOver do the
 * scoring. They then read the seat records, the team records and the team total that combines
 * them. The state is static (Game.curGame, Round.curRound), so StartGame comes first, and Stats
 * and TeamStats follow the newest round. In the partnership games seats 0 and 2 are team 0 and
 * seats 1 and 3 are team 1.
 */
using GT = CardTable.GamesDatabase.GameType;
using static CardTable.App.Tests.GameRules.EngineFixture;

namespace CardTable.App.Tests.GameRules;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. These tests need that,
/// because they share the static current game, current round and game type.
/// </summary>
[Collection("Engine")]
public class ScoringTests
{
    /// <summary>A round whose every card has been played (no card objects needed).</summary>
    private static Round PlayedOutRound(int[] bids, int[] hands, bool[]? blind = null)
    {
        // No cards are dealt into this round, so the round-over test finds none left to play. The
        // tricks passed in need not add up to 13; the Call Break rows give only seat 0 any.
        var round = Round.NewRound()!;
        for (int i = 0; i < 4; i++)
        {
            Stats(i).bidNum = bids[i];
            Stats(i).handsNum = hands[i];
            Stats(i).isBidBlind = blind?[i] ?? false;
        }
        return round;
    }

    /// <summary>
    /// Total of team t in the current round only: the team's own record plus those of its seats,
    /// penalties subtracted.
    /// </summary>
    private static float Team(int t) => RndStatsUtils.TeamTotalPointsFloat(Round.curRound!, Game.curGame!.teams[t]);

    /// <summary>
    /// Scoring happens inside the round-over test, so this call must come before any check of
    /// points. Both the answer and the flag stored on the round are checked.
    /// </summary>
    private static void Score()
    {
        Assert.True(EndRoundUtils.CheckAndStoreRoundOver());
        Assert.True(Round.curRound!.isRoundOver);
    }

    // bid, tricks -> seat total (own record plus its one-seat team), text
    [Theory]
    [InlineData(4, 6, 4.2f, "4.2")]
    [InlineData(4, 4, 4f, "4.0")]
    [InlineData(4, 3, -4f, "-4.0")]
    [InlineData(1, 13, 2.2f, "2.2")]
    public void Call_break_seat_scores_its_bid(int bid, int tricks, float total, string text)
    {
        var game = StartGame(GT.CALL_BREAK);
        PlayedOutRound([bid, 3, 3, 3], [tricks, 0, 0, 0]);
        Score();
        // A made bid counts in full and each extra trick adds a tenth: bid 4 with 6 tricks gives 4
        // + 2 × 0.1 = 4.2. Tenths are not exact in binary, hence the comparison to 3 decimals.
        Assert.Equal(total, Team(0), 3);
        Assert.Equal(text, RndStatsUtils.TeamTotalPointsString(Round.curRound!, game.teams[0]));
        Assert.Equal(tricks >= bid ? bid : 0f, Stats(0).basicPoints);
        // The penalty is stored as a positive number and subtracted in the total, so a missed bid
        // of 4 is kept as 4 and shows as -4.
        Assert.Equal(tricks >= bid ? 0f : bid, Stats(0).penaltyPoints);
        Assert.Null(Round.curRound!.winTeam);
        // Seat 1 bid 3 and took nothing. It is a team of its own here, so team 1 is that seat
        // alone.
        Assert.Equal(-3f, Team(1));
    }

    [Fact]
    public void Play_every_card_round_is_not_over_while_cards_remain()
    {
        StartGame(GT.CALL_BREAK);
        // The fixture's round still has unplayed cards, unlike one from PlayedOutRound, and that
        // alone keeps this round open.
        NewRound();
        Assert.False(EndRoundUtils.CheckAndStoreRoundOver());
        Assert.False(Round.curRound!.isRoundOver);
    }

    [Fact]
    public void Asking_again_after_the_round_is_over_scores_nothing_more()
    {
        StartGame(GT.CALL_BREAK);
        PlayedOutRound([4, 3, 3, 3], [6, 3, 3, 1]);
        Score();
        // ToArray takes the values now. A lazy query would be evaluated after the second Score and
        // would compare the new totals with themselves.
        var before = Game.curGame!.players.Select(p => Round.curRound!.plrStats(p)!.totalPoints).ToArray();
        Score();
        Assert.Equal(before, Game.curGame.players.Select(p => Round.curRound!.plrStats(p)!.totalPoints));
    }

    // earlier bags of team 0, bids of seats 0 and 2, tricks of seats 0 and 2 -> basic, bonus, bags penalty, team 0 total
    [Theory]
    [InlineData(9, 5, 3, 6, 4, 80f, 2f, 100f, -18f)]
    [InlineData(9, 5, 3, 4, 3, 0f, 0f, 0f, -80f)]
    [InlineData(9, 5, 3, 5, 4, 80f, 1f, 100f, -19f)]
    [InlineData(9, 1, 1, 7, 6, 20f, 11f, 200f, -169f)]
    [InlineData(0, 5, 3, 6, 4, 80f, 2f, 0f, 82f)]
    [InlineData(9, 5, 3, 5, 3, 80f, 0f, 0f, 80f)]
    public void Spades_team_bid_bonus_and_bags(int earlierBags, int bid0, int bid2, int tricks0, int tricks2, float basic, float bonus, float bags, float total)
    {
        StartGame(GT.SPADES);
        // First of two rounds, there only to leave bags behind: team 0 bids nothing and seat 2
        // takes earlierBags tricks, so each of them is a trick over the bid.
        PlayedOutRound([0, 1, earlierBags, 1], [0, 1, 0, 1]);
        Stats(0).bidNum = 0;
        Stats(0).handsNum = 0;
        Stats(2).bidNum = 0;
        Stats(2).handsNum = earlierBags;
        // Closed by hand, not through Score, so this round holds bids and tricks but no scored
        // points.
        Round.curRound!.isRoundOver = true;

        // The opponents share what is left of the 13 tricks, and seat 3 gets the odd one: with 6
        // and 4 taken, 3 remain and split into 1 and 2.
        int rest = 13 - tricks0 - tricks2;
        // From here Stats and TeamStats mean this second round, so the earlier round must be
        // complete before this call.
        PlayedOutRound([bid0, 2, bid2, 2], [tricks0, rest / 2, tricks2, rest - rest / 2]);
        Score();
        Assert.Equal(basic, TeamStats(0).basicPoints);
        Assert.Equal(bonus, TeamStats(0).bonusPoints);
        // Each ten bags reached across rounds costs 100. Earlier 9 plus 2 new makes 11, so 80 + 2
        // - 100 = -18; 9 plus 11 makes 20, which passes two tens and costs 200. With no new bag
        // the earlier 9 cost nothing.
        Assert.Equal(bags, TeamStats(0).bagsPenalty);
        Assert.Equal(total, Team(0));
        // A missed team bid is charged to the partners separately, ten times each one's own bid:
        // 50 and 30 make the -80 total, while the team's basic points stay 0.
        if (tricks0 + tricks2 < bid0 + bid2)
        {
            Assert.Equal(10f * bid0, Stats(0).penaltyPoints);
            Assert.Equal(10f * bid2, Stats(2).penaltyPoints);
        }
    }

    // nil seat 0 (blind?), its tricks, partner's bid and tricks -> seat 0 bonus, seat 0 penalty, KOT status
    [Theory]
    [InlineData(false, 0, 4, 5, 100f, 0f, EndRoundUtils.ObjectiveKotStatus.REACHED)]
    [InlineData(true, 0, 4, 5, 200f, 0f, EndRoundUtils.ObjectiveKotStatus.REACHED)]
    [InlineData(false, 2, 4, 5, 0f, 100f, EndRoundUtils.ObjectiveKotStatus.UNREACHABLE)]
    [InlineData(true, 1, 4, 5, 0f, 200f, EndRoundUtils.ObjectiveKotStatus.UNREACHABLE)]
    public void Spades_nil_and_blind_nil(bool blind, int nilTricks, int partnerBid, int partnerTricks, float bonus, float penalty, EndRoundUtils.ObjectiveKotStatus status)
    {
        StartGame(GT.SPADES);
        int rest = 13 - nilTricks - partnerTricks;
        PlayedOutRound([0, 3, partnerBid, 3], [nilTricks, rest / 2, partnerTricks, rest - rest / 2], [blind, false, false, false]);
        Score();
        Assert.Equal(bonus, Stats(0).bonusPoints);
        Assert.Equal(penalty, Stats(0).penaltyPoints);
        Assert.Equal(status, Stats(0).objKotStatus);
        // The partner bid above zero, so he has no nil objective to reach or fail.
        Assert.Equal(EndRoundUtils.ObjectiveKotStatus.NA, Stats(2).objKotStatus);
        Assert.Equal(10f * partnerBid, TeamStats(0).basicPoints);
        // Tricks taken by a failed nil bidder still count for the team: 2 + 5 against a bid of 4
        // gives a bonus of 3.
        Assert.Equal(nilTricks + partnerTricks - partnerBid, TeamStats(0).bonusPoints);
    }

    [Fact]
    public void Spades_team_of_two_nils_scores_its_tricks_as_bonus()
    {
        StartGame(GT.SPADES);
        PlayedOutRound([0, 5, 0, 5], [0, 6, 2, 5]);
        Score();
        // The team bid is 0 + 0, so it counts as reached whatever the tricks, and both tricks
        // taken are over the bid.
        Assert.True(TeamStats(0).reachedTarget);
        Assert.Equal(0f, TeamStats(0).basicPoints);
        Assert.Equal(2f, TeamStats(0).bonusPoints);
        Assert.Equal(100f, Stats(0).bonusPoints);
        Assert.Equal(100f, Stats(2).penaltyPoints);
        // Seat 0's kept nil (+100) and seat 2's broken one (-100) cancel out, leaving the 2 extra
        // tricks.
        Assert.Equal(2f, Team(0));
    }

    // team 0 bid (seat 0), team 0 tricks (seat 0, seat 2) -> team 0 total, team 1 total, winning team
    [Theory]
    [InlineData(9, 5, 4, 9f, 0f, 0)]
    [InlineData(9, 6, 5, 11f, 0f, 0)]
    [InlineData(9, 4, 4, -9f, 5f, 1)]
    [InlineData(7, 7, 0, 7f, 0f, 0)]
    public void Tarneeb_team_bid(int bid, int t0, int t2, float team0, float team1, int winner)
    {
        var game = StartGame(GT.TARNEEB);
        int rest = 13 - t0 - t2;
        var round = PlayedOutRound([bid, 0, 0, 0], [t0, rest / 2, t2, rest - rest / 2]);
        // The master must be set before the declaration check, the same order in which the
        // self-play driver does it.
        round.master = game.players[0];
        round.CheckAndStoreKotDeclaration();
        Score();
        Assert.Equal(team0, Team(0));
        // The opponents score their tricks only when the bid fails: at bid 9 with 8 taken, team 0
        // gets -9 and team 1 its 5 tricks. At bid 7 with 7 taken, their 6 tricks earn 0.
        Assert.Equal(team1, Team(1));
        Assert.Same(game.teams[winner], round.winTeam);
        if (winner == 1) Assert.Equal(bid, Stats(0).penaltyPoints);
    }

    [Fact]
    public void Tarneeb_thirteen_bid_declares_kaboot_and_makes_it()
    {
        var game = StartGame(GT.TARNEEB);
        var round = PlayedOutRound([13, 0, 0, 0], [7, 0, 6, 0]);
        round.master = game.players[0];
        round.CheckAndStoreKotDeclaration();
        Assert.Same(game.players[0], round.kotPlayer);
        Score();
        Assert.Equal(13f, TeamStats(0).basicPoints);
        Assert.Equal(13f, TeamStats(0).bonusPoints);
        // 13 for the tricks plus a bonus of 13 for the declared sweep.
        Assert.Equal(26f, Team(0));
        Assert.Equal(EndRoundUtils.ObjectiveKotStatus.REACHED, Stats(0).objKotStatus);
    }

    [Fact]
    public void Tarneeb_failed_kaboot_pays_penalty_and_rewards_the_opponents_per_trick()
    {
        var game = StartGame(GT.TARNEEB);
        var round = PlayedOutRound([13, 0, 0, 0], [7, 1, 5, 0]);
        round.master = game.players[0];
        round.CheckAndStoreKotDeclaration();
        Score();
        Assert.Equal(3f, TeamStats(0).penaltyPoints);
        Assert.Equal(13f, Stats(0).penaltyPoints);
        // The loss is split over two records: 13 on the bidder's seat and 3 on the team.
        Assert.Equal(-16f, Team(0));
        Assert.Equal(1f, Stats(1).bonusPoints);
        Assert.Equal(0f, Stats(3).bonusPoints);
        Assert.Equal(1f, TeamStats(1).bonusPoints);
        // Seat 1's single trick pays twice, once on the seat's record and once on the team's.
        Assert.Equal(2f, Team(1));
        Assert.Same(game.teams[1], round.winTeam);
    }

    [Fact]
    public void Tarneeb_sweep_without_declaring_gives_the_master_side_three()
    {
        var game = StartGame(GT.TARNEEB);
        var round = PlayedOutRound([9, 0, 0, 0], [7, 0, 6, 0]);
        round.master = game.players[0];
        round.CheckAndStoreKotDeclaration();
        Assert.Null(round.kotPlayer);
        Score();
        // 9 bid, 4 tricks over it, and 3 for taking all 13 without having declared it.
        Assert.Equal(9f + 4f + 3f, Team(0));
    }

    // tricks of seats 0..3 and the master's seat -> round over, team 0 total, team 1 total
    [Theory]
    [InlineData(4, 2, 3, 1, 0, true, 1f, 0f)]
    [InlineData(4, 0, 3, 0, 0, true, 2f, 0f)]
    [InlineData(4, 0, 3, 0, 1, true, 3f, 0f)]
    [InlineData(0, 4, 0, 3, 1, true, 0f, 2f)]
    [InlineData(3, 0, 3, 0, 0, false, 0f, 0f)]
    [InlineData(3, 2, 3, 4, 0, false, 0f, 0f)]
    public void Hokm_ends_at_seven_tricks_with_sweep_bonus(int t0, int t1, int t2, int t3, int master, bool over, float team0, float team1)
    {
        var game = StartGame(GT.HOKM);
        var round = NewRound();
        round.master = game.players[master];
        int[] t = [t0, t1, t2, t3];
        for (int i = 0; i < 4; i++) Stats(i).handsNum = t[i];
        Assert.Equal(over, EndRoundUtils.CheckAndStoreRoundOver());
        // Seven tricks by a team end the round and earn 1 point. If the other side has none it is
        // 2, or 3 when the beaten side holds the master, as in the third row. Six tricks, even six
        // each, leave the round open at 0.
        Assert.Equal(team0, Team(0));
        Assert.Equal(team1, Team(1));
        if (over) Assert.Same(game.teams[team0 > 0 ? 0 : 1], round.winTeam);
    }

    /// <summary>Moves the named cards from the unplayed cards to the played ones and credits points and tricks.</summary>
    private static void Captured(int seat, int tricks, params string[] cards)
    {
        var round = Round.curRound!;
        foreach (var name in cards)
        {
            var c = C(name);
            round.cards.Remove(c);
            round.playedCards.Add(c);
            Stats(seat).scrapPoints += c.pointsVal;
        }
        // Tricks are credited apart from the cards, so a call may add tricks without naming a
        // card, and repeated calls add up.
        Stats(seat).handsNum += tricks;
    }

    [Fact]
    public void Dehla_goes_on_while_one_team_holds_tens_and_a_ten_is_out()
    {
        var game = StartGame(GT.DEHLA);
        NewRound();
        Captured(0, 2, "C10", "D10");
        Captured(2, 1, "H10");
        Captured(1, 1, "C2");
        // Three tens are with team 0 and the spade ten is unplayed, so all four are still
        // possible: the objective stays in progress and the round open.
        Assert.False(EndRoundUtils.CheckAndStoreRoundOver());
        Assert.Equal(EndRoundUtils.ObjectiveKotStatus.IN_PROGRESS, Stats(0).objKotStatus);
        Assert.False(TeamStats(0).reachedTarget);

        // The last ten goes to the other team, which settles the round at three tens to one.
        Captured(1, 1, "S10");
        Assert.True(EndRoundUtils.CheckAndStoreRoundOver());
        Assert.Same(game.teams[0], Round.curRound!.winTeam);
        Assert.Equal(20f, Stats(0).basicPoints);
        Assert.Equal(10f, Stats(2).basicPoints);
        Assert.Equal(30f, Team(0));
        // The losing side scores nothing, although it captured a ten.
        Assert.Equal(0f, Team(1));
        Assert.Equal("30", RndStatsUtils.TeamTotalPointsString(Round.curRound, game.teams[0]));
    }

    [Fact]
    public void Dehla_twenty_each_goes_on_until_a_team_has_seven_tricks()
    {
        var game = StartGame(GT.DEHLA);
        NewRound();
        Captured(0, 3, "C10", "D10");
        Captured(1, 3, "H10", "S10");
        Assert.False(EndRoundUtils.CheckAndStoreRoundOver());
        // No card moves here. Seat 2's 4 tricks join seat 0's 3 to make seven, which breaks the
        // tie in tens.
        Captured(2, 4);
        Assert.True(EndRoundUtils.CheckAndStoreRoundOver());
        Assert.Same(game.teams[0], Round.curRound!.winTeam);
        Assert.Equal(20f, Team(0));
    }

    [Fact]
    public void Dehla_target_reached_waits_for_the_last_ten()
    {
        StartGame(GT.DEHLA);
        NewRound();
        Captured(0, 7, "C10", "D10");
        Captured(1, 1, "H10");
        Assert.False(EndRoundUtils.CheckAndStoreRoundOver());
        // Seven tricks mark the target as reached, yet with the spade ten still out the round
        // stays open and no points are stored.
        Assert.True(TeamStats(0).reachedTarget);
        Assert.Equal(0f, Team(0));
    }

    [Fact]
    public void Dehla_all_four_tens_is_a_kot_worth_eighty()
    {
        var game = StartGame(GT.DEHLA);
        var round = NewRound();
        round.master = game.players[1];
        Captured(0, 2, "C10", "D10");
        Captured(2, 2, "H10", "S10");
        Assert.True(EndRoundUtils.CheckAndStoreRoundOver());
        Assert.Equal(EndRoundUtils.ObjectiveKotStatus.REACHED, Stats(0).objKotStatus);
        Assert.Equal(40f, TeamStats(0).bonusPoints);
        // The four tens give 40 on the seats' records, and the team's bonus of 40 doubles it. Four
        // tricks were enough to end the round.
        Assert.Equal(80f, Team(0));
        Assert.Same(game.teams[0], round.winTeam);
    }

    [Theory]
    [InlineData(GT.CALL_BREAK, 4.2f, "4.2")]
    [InlineData(GT.CALL_BREAK, -4f, "-4.0")]
    [InlineData(GT.CALL_BREAK, 0f, "0.0")]
    [InlineData(GT.DEHLA, 29.9f, "29")]
    [InlineData(GT.DEHLA, -0.5f, "0")]
    [InlineData(GT.SPADES, -80f, "-80")]
    [InlineData(GT.SPADES, -18.7f, "-18")]
    [InlineData(GT.TARNEEB, 1234.9f, "1234")]
    public void Score_texts(GT type, float points, string text)
    {
        // PointsInString takes its format from this static game type, so it is set directly
        // without starting a game, and put back afterwards for the other tests.
        var saved = TQCardsSetup.gameTypePlay;
        TQCardsSetup.gameTypePlay = type;
        var culture = Thread.CurrentThread.CurrentCulture;
        try
        {
            // German formatting writes a decimal comma, so "4.2" proves that the text ignores the
            // thread's culture. The other games drop the fraction toward zero: 29.9 gives "29",
            // -18.7 gives "-18", and -0.5 gives "0" with no minus sign.
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(text, RndStatsUtils.PointsInString(points));
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = culture;
            TQCardsSetup.gameTypePlay = saved;
        }
    }

    [Theory]
    [InlineData(GT.DEHLA, 160f, 150f, 1, true)]
    [InlineData(GT.DEHLA, 100f, 149f, 3, false)]
    [InlineData(GT.SPADES, 250f, 0f, 9, false)]
    [InlineData(GT.SPADES, 0f, 500f, 1, true)]
    [InlineData(GT.CALL_BREAK, 0f, 0f, 4, false)]
    [InlineData(GT.CALL_BREAK, 0f, 0f, 5, true)]
    [InlineData(GT.HOKM, 3f, 4f, 2, false)]
    [InlineData(GT.HOKM, 7f, 4f, 2, true)]
    public void Game_over_by_target_score_or_round_count(GT type, float team0Total, float team1Total, int roundsPlayed, bool over)
    {
        var game = StartGame(type);
        for (int r = 0; r < roundsPlayed; r++)
        {
            Round.NewRound();
            // The totals go into the first round only, so later rounds raise the round count
            // without changing the score.
            if (r == 0)
            {
                TeamStats(0).basicPoints = team0Total;
                TeamStats(1).basicPoints = team1Total;
            }
        }
        Assert.Equal(over, game.IsGameOver());
        // The flag stays false even in the rows where the game is over; a target or round limit is
        // reported by the return value alone.
        Assert.False(game.markedGameOver);
    }

    [Fact]
    public void Game_without_target_is_marked_over()
    {
        var game = StartGame(GT.DURAK);
        Round.NewRound();
        // A single unscored round is enough here, and unlike games with a target or round limit
        // this one also has its flag set.
        Assert.True(game.IsGameOver());
        Assert.True(game.markedGameOver);
    }

    [Fact]
    public void Team_sums_include_the_team_record_and_every_round()
    {
        var game = StartGame(GT.SPADES);
        Round.NewRound();
        TeamStats(0).basicPoints = 50;
        Stats(0).bonusPoints = 3;
        Stats(2).penaltyPoints = 10;
        TeamStats(0).bagsPenalty = 100;
        // The second round takes over TeamStats, so the 60 below is added to the first round's 50
        // and does not replace it.
        Round.NewRound();
        TeamStats(0).basicPoints = 60;
        // 50 + 3 - 10 - 100 from the first round and 60 from the second make 3. Neither round was
        // scored or marked over, so the sum reads the records as they stand.
        Assert.Equal(3f, RndStatsUtils.AllRoundsTotalPointsWonFloat(game.teams[0]));
        Assert.Equal("3", RndStatsUtils.AllRoundsTotalPointsWonString(game.teams[0]));
    }
}
