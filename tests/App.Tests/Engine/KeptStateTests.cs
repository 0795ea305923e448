using GT = CardTable.GamesDatabase.GameType;

namespace CardTable.App.Tests.SelfPlay;

/// <summary>What the game keeps up to date as cards are played instead of working it out again: each seat's
/// hand by suit for the computer player, the round's counts of unplayed cards, and the records of every round.</summary>
[Collection("Engine")]
public class KeptStateTests : AI.AiTestBase
{
    public static TheoryData<GT> OfferedGames => new() { GT.DEHLA, GT.CALL_BREAK, GT.TARNEEB, GT.HOKM, GT.SPADES };

    /// <summary>Before every move of whole seeded games (redeals included), every seat's kept view of its hand
    /// and the round's kept counts agree with the hand and the unplayed cards as they stand.</summary>
    [Theory]
    [MemberData(nameof(OfferedGames))]
    public void KeptViewsAgreeWithTheCardsBeforeEveryMove(GT type)
    {
        PlatformLog.writeToConsole = false;
        for (int seed = 1; seed <= 4; seed++)
        {
            var driver = new SelfPlayDriver(type, seed);
            int checkedMoves = 0;
            driver.beforeMove = _ =>
            {
                var round = Round.curRound!;
                foreach (var suit in new[] { Suit.Color.Clubs, Suit.Color.Diamonds, Suit.Color.Spades, Suit.Color.Hearts })
                {
                    foreach (var p in Game.curGame!.players)
                    {
                        var expected = p.cards.Where(c => c.suit == suit).OrderBy(c => c.gameVal).ToList();
                        Assert.Equal(expected, p.CardsOfSuitByStrength(suit));
                    }
                    Assert.Equal(round.cards.Count(c => c.suit == suit), round.UnplayedOfSuit(suit));
                    Assert.Equal(round.cards.Count(c => c.suit == suit && c.pointsVal > 0), round.UnplayedPointCardsOfSuit(suit));
                }
                Assert.Equal(round.cards.Any(c => c.pointsVal > 0), round.AnyUnplayedPointCard);
                checkedMoves++;
            };
            Assert.True(driver.PlayGame(), $"{type} seed {seed} did not end");
            Assert.True(checkedMoves > 13, $"{type} seed {seed}: {checkedMoves} moves checked");
        }
    }

    /// <summary>A hand changed behind the seat's back (same suit counts or not) is indexed again, and a card
    /// dealt after the view was built joins it in its place.</summary>
    [Fact]
    public void TheHandViewFollowsCardsTakenAndChangesMadeElsewhere()
    {
        var t = new AI.AiTable(GT.SPADES).Give(1, "2S 9S 4H");
        var seat = t[1];
        Assert.Equal(["2S", "9S"], seat.CardsOfSuitByStrength(Suit.Color.Spades).Select(Name));

        seat.TakeCard(t.Card("5S"));
        Assert.Equal(["2S", "5S", "9S"], seat.CardsOfSuitByStrength(Suit.Color.Spades).Select(Name));

        // Taken out of the list directly, with no notice to the seat.
        seat.cards.Remove(t.Card("9S"));
        Assert.Equal(["2S", "5S"], seat.CardsOfSuitByStrength(Suit.Color.Spades).Select(Name));
        Assert.Equal(["4H"], seat.CardsOfSuitByStrength(Suit.Color.Hearts).Select(Name));
    }

    /// <summary>Deep into a game that never ends, a round of the computer players makes no objects, and the
    /// records of the early rounds, handed out from the blocks made ahead, still hold what those rounds scored.</summary>
    [Fact]
    public void ALongGameMakesNoObjectsPerRoundAndKeepsEveryRoundsRecord()
    {
        PlatformLog.writeToConsole = false;
        var driver = new SelfPlayDriver(GT.SPADES, 5) { maxRounds = int.MaxValue };
        driver.StartGame();
        var early = new List<(Round round, RoundStats stats, int bid, float points)>();
        driver.afterRound = r =>
        {
            if (early.Count >= 3) return;
            var s = r.plrStats(Game.curGame!.players[0])!;
            early.Add((r, s, s.bidNum, s.totalPoints));
        };
        for (int i = 0; i < RoundRecordReserve.FirstBlockRounds + 20; i++) Assert.True(driver.PlayNextRound());
        driver.afterRound = null;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Assert.True(driver.PlayNextRound());
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var game = Game.curGame!;
        Assert.Equal(RoundRecordReserve.FirstBlockRounds + 70, game.rounds.Count);
        Assert.Equal(game.rounds.Count, game.rounds.Distinct().Count());
        var seatRecords = game.players.SelectMany(p => p.plRoundStats).Concat(game.teams.SelectMany(t => t.tmRoundStats)).ToList();
        Assert.Equal(seatRecords.Count, seatRecords.Distinct().Count());
        for (int i = 0; i < early.Count; i++)
        {
            var (round, stats, bid, points) = early[i];
            Assert.Same(round, game.rounds[i]);
            Assert.Same(stats, game.rounds[i].plrStats(game.players[0]));
            Assert.Equal(bid, stats.bidNum);
            Assert.Equal(points, stats.totalPoints);
        }
    }

    private static string Name(Card c) => c.imgVal switch
    {
        1 => "A",
        11 => "J",
        12 => "Q",
        13 => "K",
        var v => v.ToString(System.Globalization.CultureInfo.InvariantCulture),
    } + Suit.StringValue(c.suit)[..1].ToUpperInvariant();
}
