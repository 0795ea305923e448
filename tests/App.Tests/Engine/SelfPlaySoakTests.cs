/*
 * Plays whole games from fixed seeds and fails on the first departure from the rules.
 * SelfPlayDriver runs the game, while SoakChecker installs itself on the driver's callbacks:
 * legality is checked before a move, the winner and round end after a trick, and card counts and
 * scores after a round. AssertGameOver is called last, once PlayGame has returned. The checker
 * reads the live game through the statics Game.curGame, Round.curRound, Trick.curTrick and
 * Game.vexaSystem, so two games must not run at the same time.
 */
using GT = CardTable.GamesDatabase.GameType;

namespace CardTable.App.Tests.SelfPlay;

/// <summary>Seeded self-play of whole games with four computer seats. After every move, trick and round the
/// game is checked against the rules, worked out here independently of the engine.</summary>
[Collection("Engine")]
public class SelfPlaySoakTests : AI.AiTestBase
{
    private const int GamesPerType = 300;

    public static TheoryData<GT> OfferedGames => new() { GT.DEHLA, GT.CALL_BREAK, GT.TARNEEB, GT.HOKM, GT.SPADES };

    [Theory]
    [MemberData(nameof(OfferedGames))]
    public void SeededGamesFollowTheRulesAndEnd(GT type)
    {
        PlatformLog.writeToConsole = false;
        // The counter is a running static total, so the test compares it before and after; an
        // exception that was counted but never reached the test still fails it.
        int exceptionsBefore = TQAnalytics.exceptionsCount;
        long moves = 0, rounds = 0;
        for (int seed = 1; seed <= GamesPerType; seed++)
        {
            var driver = new SelfPlayDriver(type, seed);
            // Has to exist before PlayGame, because its constructor hooks the checks onto the
            // driver.
            var checker = new SoakChecker(driver);
            bool ended = driver.PlayGame();
            Assert.True(ended, $"{type} seed {seed}: the game did not end after {driver.roundsPlayed} rounds");
            checker.AssertGameOver();
            moves += driver.moves;
            rounds += driver.roundsPlayed;
        }
        Assert.Equal(exceptionsBefore, TQAnalytics.exceptionsCount);
        // With 300 games the floor is 3,900 moves, an average of 13 a game, so games that end
        // almost without play cannot pass.
        Assert.True(moves > GamesPerType * 13, $"{type}: only {moves} moves in {rounds} rounds");
    }

    [Theory]
    [MemberData(nameof(OfferedGames))]
    public void ASeedReplaysTheSameGame(GT type)
    {
        PlatformLog.writeToConsole = false;
        // Equality proves the replay; the differing seed 78 shows that the log really depends on
        // the seed and is not constant.
        Assert.Equal(Record(type, 77), Record(type, 77));
        Assert.NotEqual(Record(type, 77), Record(type, 78));
    }

    /// <summary>
    /// Turns a game into text: seat 2 playing card 17 adds "2:17 ", and a finished round adds its
    /// bids, such as "b3 b4 b2 b5 |". It uses the driver's callbacks directly, without a
    /// SoakChecker.
    /// </summary>
    private static string Record(GT type, int seed)
    {
        var driver = new SelfPlayDriver(type, seed);
        var log = new System.Text.StringBuilder();
        driver.afterMove = m => log.Append(m.player.index).Append(':').Append(m.card!.cleanDeckIndex).Append(' ');
        driver.afterRound = r =>
        {
            foreach (var p in Game.curGame!.players) log.Append('b').Append(r.plrStats(p)!.bidNum).Append(' ');
            log.Append('|');
        };
        Assert.True(driver.PlayGame());
        return log.ToString();
    }
}

/// <summary>Checks one self-played game as it runs.</summary>
internal sealed class SoakChecker
{
    private readonly SelfPlayDriver driver;
    private readonly GT type;
    private List<Card>? trickBefore;
    /// <summary>
    /// One buffer reused for every move. BuildPlayableCards has to replace its contents, or the
    /// comparison in BeforeMove would fail from the second move on.
    /// </summary>
    private readonly List<Card> legalOnly = [];

    public SoakChecker(SelfPlayDriver driver)
    {
        this.driver = driver;
        type = driver.gameType;
        driver.beforeMove = BeforeMove;
        driver.afterTrick = AfterTrick;
        driver.afterRound = AfterRound;
    }

    private string Where => $"{type} seed {driver.seed} round {driver.roundsPlayed + 1} move {driver.moves + 1}";

    private static Round R => Round.curRound!;
    private static Game G => Game.curGame!;
    private static VexaGame V => Game.vexaSystem!;

    /// <summary>
    /// Runs while the chosen card is still in the hand and the trick does not yet hold it, which is
    /// the state ExpectedLegal needs.
    /// </summary>
    private void BeforeMove(SelfPlayDriver.MoveInfo m)
    {
        var card = m.card;
        Assert.True(card != null, Where + ": no card");
        Assert.True(m.handBefore.Contains(card!), Where + ": card not in hand");
        Assert.True(m.legal.Contains(card!), Where + $": {card} is not in the legal list");
        Assert.True(m.legal.Count > 0 && m.legal.All(m.handBefore.Contains), Where + ": legal list outside the hand");
        // The legal list keeps the hand's order (whole hand or non-trumps) or runs weakest first (one suit).
        var inHandOrder = m.handBefore.Where(m.legal.Contains).ToList();
        // Indexing the first card relies on the non-empty check above.
        bool oneSuit = m.legal.All(c => c.suit == m.legal[0].suit);
        // For a led suit held as 9, K, 7 both 9, K, 7 and 7, 9, K pass; a mixed-suit list must
        // keep the hand's order.
        Assert.True(m.legal.SequenceEqual(inHandOrder) || (oneSuit && m.legal.SequenceEqual(m.legal.OrderBy(c => c.gameVal))), Where + ": legal list order");
        // A set comparison, since order has just been checked separately.
        Assert.True(ExpectedLegal(m.handBefore).SetEquals(m.legal), Where + ": legal list differs from the rules");
        // The legality question alone gives the same list in the same order.
        TQAIMove.BuildPlayableCards(m.player, legalOnly);
        Assert.True(legalOnly.SequenceEqual(m.legal), Where + ": the legal list alone differs from the built one");
        trickBefore = new List<Card>(Trick.curTrick!.playedCards);
    }

    /// <summary>The legal cards by the rules of the game, from the hand and the trick so far.</summary>
    private static HashSet<Card> ExpectedLegal(List<Card> hand)
    {
        var trick = Trick.curTrick!;
        var trump = R.trump;
        if (trick.playedCards.Count == 0)
        {
            // Until trump is broken a leader must choose another suit: from two trumps and a
            // heart, just the heart is legal. A hand of nothing but trumps falls through and may
            // lead any of them.
            if (V.startCardRstns.Contains(VexaEnums.StartCardRestriction.TRUMP_BROKEN) && !R.isTrumpBroken && hand.Any(c => c.suit != trump))
                return hand.Where(c => c.suit != trump).ToHashSet();
            return hand.ToHashSet();
        }
        var led = trick.playedCards[0];
        var won = trick.wonCard!;
        var same = hand.Where(c => c.suit == led.suit).ToList();
        // Without a trump suit the list stays empty, so the trumping branch below is skipped.
        var trumps = trump == Suit.Color.None ? [] : hand.Where(c => c.suit == trump).ToList();
        if (V.followCardRstns.Contains(VexaEnums.FollowCardRestriction.SAME_COLOUR_HIGH_WIN))
        {
            // Call Break: beat the winning card in the led suit when no trump is winning; else follow;
            // void: trump, over-trumping a winning trump when possible; else anything.
            if (same.Count > 0)
            {
                // Led 9, winning Q, hand 5, K, A of that suit: K and A are legal. If a trump is
                // already winning, no led-suit card can beat it, so the list is empty and all
                // three are legal.
                var beat = same.Where(c => won.suit == led.suit && c.gameVal > won.gameVal).ToList();
                return (beat.Count > 0 ? beat : same).ToHashSet();
            }
            if (trumps.Count > 0)
            {
                // A card of the led suit is winning, so even the lowest trump beats it and all
                // trumps are legal.
                if (won.suit == led.suit) return trumps.ToHashSet();
                var over = trumps.Where(c => c.gameVal > won.gameVal).ToList();
                // When no held trump beats the winning one, the duty to trump lapses and the whole
                // hand is legal, low trumps included.
                if (over.Count > 0) return over.ToHashSet();
            }
            return hand.ToHashSet();
        }
        return (same.Count > 0 ? same : hand).ToHashSet();
    }

    private void AfterTrick(Trick trick, bool over)
    {
        Assert.Equal(G.players.Count, trick.playedCards.Count);
        // Together with the count above, this means that each seat played exactly one card.
        Assert.Equal(trick.playedCards.Count, trick.playedCards.Select(c => c.playerRef).Distinct().Count());
        // The winner: the highest trump, else the highest card of the led suit.
        var trump = R.trump;
        var led = trick.playedCards[0].suit;
        var trumps = trick.playedCards.Where(c => c.suit == trump).ToList();
        // Values are compared within a single suit: a trump 2 beats the led K because the led suit
        // is not looked at once a trump has been played.
        var expected = (trumps.Count > 0 ? trumps : trick.playedCards.Where(c => c.suit == led)).MaxBy(c => c.gameVal)!;
        Assert.True(expected == trick.wonCard, Where + $": trick won by {trick.wonCard} instead of {expected}");
        // Every card of the trick must point to the winning seat, not just the winning card.
        Assert.All(trick.playedCards, c => Assert.Equal(expected.playerRef, c.playerWonRef));

        Assert.True(ExpectedRoundOver() == over, Where + $": round-over test answered {over}");
    }

    /// <summary>
    /// Works out whether play should stop after the trick just finished, for comparison with the
    /// engine's own answer. The round's card list holds the cards still in hands, as AfterRound
    /// confirms.
    /// </summary>
    private bool ExpectedRoundOver()
    {
        if (V.curVariant.playTillEnd) return R.cards.Count == 0;
        if (type == GT.DEHLA)
        {
            // While a point card is unplayed the round goes on, even if a side has already
            // achieved its goal. Once they are gone it still continues until a side qualifies: at
            // 20 points each, someone needs a seventh trick.
            if (R.cards.Any(c => c.pointsVal > 0)) return false;
            return G.teams.Any(t => DehlaAchieved(t));
        }
        if (type == GT.HOKM) return G.teams.Any(t => TeamTricks(R, t) >= 7);
        // An offered game without a rule here fails loudly instead of passing unchecked.
        throw new InvalidOperationException("No round-over rule for " + type);
    }

    private static bool DehlaAchieved(Team t)
    {
        int points = TeamPoints(R, t);
        return points >= 30 || (points >= 20 && TeamTricks(R, t) >= 7);
    }

    private void AfterRound(Round round)
    {
        int tricks = round.tricks.Count;
        Assert.True(round.isRoundOver, Where + ": round not marked over");
        Assert.Equal(tricks * G.players.Count, round.playedCards.Count);

        // Every card of the deck exactly once: played or still in a hand.
        var all = round.playedCards.Concat(G.players.SelectMany(p => p.cards)).Select(c => c.cleanDeckIndex).ToList();
        // Matching both the total and the distinct count rules out duplicated and missing cards
        // alike.
        Assert.Equal(G.stpTotalCards, all.Count);
        Assert.Equal(G.stpTotalCards, all.Distinct().Count());
        Assert.Equal(round.cards.Count, G.players.Sum(p => p.cards.Count));
        if (V.curVariant.playTillEnd) Assert.Equal(G.cardsPerPlayer, tricks);

        // Tricks and card points add up on the seats; team records receive none.
        Assert.Equal(tricks, G.players.Sum(p => round.plrStats(p)!.handsNum));
        Assert.All(G.teams, t => Assert.Equal(0, round.TeamStats(t)!.handsNum));
        Assert.Equal(round.playedCards.Sum(c => c.pointsVal), G.players.Sum(p => round.plrStats(p)!.scrapPoints));
        foreach (var p in G.players) Assert.Equal(p.wonPointCards.Sum(c => c.pointsVal), round.plrStats(p)!.scrapPoints);
        // The scoring rule for taking all 40 points depends on this total.
        if (type == GT.DEHLA) Assert.Equal(40, G.totalPointsInCards);

        foreach (var t in G.teams)
        {
            float expected = ExpectedTeamTotal(round, t);
            float actual = RndStatsUtils.TeamTotalPointsFloat(round, t);
            // Call Break scores in tenths, such as 3.2, which a float cannot hold exactly, hence
            // the tolerance.
            Assert.True(Math.Abs(expected - actual) < 0.001f, Where + $": {t.name} scored {actual}, rules give {expected}");
        }
    }

    /// <summary>
    /// A positive points target means the game ends on score; otherwise it must have lasted exactly
    /// the variant's number of rounds.
    /// </summary>
    public void AssertGameOver()
    {
        var variant = V.curVariant;
        if (variant.curGameObjPoints > 0)
        {
            Assert.Contains(G.teams, t => G.rounds.Sum(r => RndStatsUtils.TeamTotalPointsFloat(r, t)) >= variant.curGameObjPoints);
            // Before the last round no side had reached the target.
            Assert.DoesNotContain(G.teams, t => G.rounds.Take(G.rounds.Count - 1).Sum(r => RndStatsUtils.TeamTotalPointsFloat(r, t)) >= variant.curGameObjPoints);
        }
        else
        {
            Assert.Equal(variant.curGameObjRounds, G.rounds.Count);
        }
    }

    /// <summary>
    /// Summed over the seats because the team record's own trick count stays at zero.
    /// </summary>
    private static int TeamTricks(Round r, Team t) => t.players.Sum(p => r.plrStats(p)!.handsNum);

    private static int TeamPoints(Round r, Team t) => t.players.Sum(p => r.plrStats(p)!.scrapPoints);

    private static int TeamBid(Round r, Team t) => t.players.Sum(p => r.plrStats(p)!.bidNum);

    private static bool IsMasterSide(Round r, Team t) => r.master != null && t.players.Contains(r.master);

    /// <summary>The round total of a side by the scoring rules of the game.</summary>
    private float ExpectedTeamTotal(Round round, Team t)
    {
        var other = G.teams.Where(x => x != t).ToList();
        int tricks = TeamTricks(round, t);
        switch (type)
        {
            case GT.DEHLA:
            {
                if (!DehlaAchieved(t)) return 0;
                int points = TeamPoints(round, t);
                // Taking all 40 points doubles them to 80; 30 points score 30.
                return points + (points == 40 ? 40 : 0);
            }
            case GT.HOKM:
            {
                // Outside play-till-end variants the round stops at a side's seventh trick, so a
                // winner has exactly seven.
                if (tricks != 7) return 0;
                bool sweep = other.All(o => TeamTricks(round, o) == 0);
                // A win at 7-3 scores 1; at 7-0 it scores 2 for the master's side and 3 for the
                // other.
                return 1 + (sweep ? (IsMasterSide(round, t) ? 1 : 2) : 0);
            }
            case GT.CALL_BREAK:
            {
                int bid = round.plrStats(t.players[0])!.bidNum;
                Assert.InRange(bid, 1, 12);
                // Bid 3 with 5 tricks gives 3.2; with 2 tricks it gives -3.
                return tricks >= bid ? bid + 0.1f * (tricks - bid) : -bid;
            }
            case GT.TARNEEB:
            {
                // Single throws unless exactly one seat holds a positive bid.
                var declarer = G.players.Single(p => round.plrStats(p)!.bidNum > 0);
                Assert.All(G.players.Where(p => p != declarer), p => Assert.Equal(0, round.plrStats(p)!.bidNum));
                Assert.Equal(declarer, round.master);
                int bid = round.plrStats(declarer)!.bidNum;
                Assert.InRange(bid, 7, 13);
                var bidTeam = declarer.team;
                int bidTricks = TeamTricks(round, bidTeam);
                bool made = bidTricks >= bid;
                if (t == bidTeam)
                {
                    // A failed bid of 8 costs 8, a failed 13 costs 16.
                    if (!made) return -bid - (bid == 13 ? 3 : 0);
                    // Bid 8 with 10 tricks gives 10, bid 8 with all 13 gives 16, and a made 13
                    // gives 26.
                    return bid + (bidTricks - bid) + (bid == 13 ? 13 : 0) + (bid < 13 && bidTricks == 13 ? 3 : 0);
                }
                if (made) return 0;
                // Defenders score their tricks when the bid fails, doubled against a 13: two
                // tricks then give 4.
                return tricks + (bid == 13 ? tricks : 0);
            }
            case GT.SPADES:
            {
                int bid = TeamBid(round, t);
                float total = 0;
                foreach (var p in t.players)
                {
                    var s = round.plrStats(p)!;
                    Assert.InRange(s.bidNum, 0, 13);
                    // A zero bid is judged on that seat's own tricks, whatever the partner does,
                    // and is added to the side's result whether or not the combined bid is made.
                    if (s.bidNum == 0) total += (s.handsNum == 0 ? 1 : -1) * (s.isBidBlind ? 200 : 100);
                }
                if (tricks < bid) return total - 10 * bid;
                // Overtricks of the whole game; the round being scored must already be in the
                // game's list for the subtraction below to work.
                int allBags = G.rounds.Sum(r => Math.Max(0, TeamTricks(r, t) - TeamBid(r, t)));
                int current = tricks - bid;
                // Integer division counts full tens, so the penalty falls in the round that
                // crosses one. With 8 earlier bags, bid 4 and 7 tricks: 11/10 - 8/10 = 1, giving
                // 40 + 3 - 100 = -57.
                int bagsPenalty = 100 * (allBags / 10 - (allBags - current) / 10);
                return total + 10 * bid + current - bagsPenalty;
            }
        }
        throw new InvalidOperationException("No scoring rule for " + type);
    }
}
