/*
 * Checks what each seat's aiData remembers about the other play at the table once a trick is over.
 * Trick hands its cards to consecutive seats from the starting one, and FinishTrick then updates
 * the memories, so assertions come after it. One list holds suits a seat surely lacks, one holds
 * suits it may lack, and one holds suits whose points no longer matter to it. Memory builds up
 * from trick to trick until a new deal replaces it.
 */
using GT = CardTable.GamesDatabase.GameType;

namespace CardTable.App.Tests.AI;

[Collection("Engine")]
public class TQAIPlrDataTests : AiTestBase
{
    [Fact]
    public void AFailureToFollowIsRemembered()
    {
        var t = new AiTable(GT.HOKM);
        t.trump = Suit.Color.Spades;
        // Planted so that playing the 2C has an entry to remove.
        t[1].aiData.suitsMightNotHave.Add(Suit.Color.Clubs);
        t.Trick(0, "5H", "2C", "9H", "KH");
        t.FinishTrick();
        Assert.Equal([Suit.Color.Hearts], t[1].aiData.suitsDefinitelyNotHave);
        Assert.DoesNotContain(Suit.Color.Clubs, t[1].aiData.suitsMightNotHave);
        Assert.True(t[1].aiData.DefinitDontHaveSuit(Suit.Color.Hearts));
        Assert.False(t[0].aiData.DefinitDontHaveSuit(Suit.Color.Hearts));
        Assert.Empty(t[2].aiData.suitsDefinitelyNotHave);
    }

    [Fact]
    public void OnlyALateDiscardThatIsNoTrumpMarksTrumpAsMaybeMissing()
    {
        var t = new AiTable(GT.HOKM);
        t.trump = Suit.Color.Spades;
        t.Trick(0, "5H", "2C", "9H", "3D");
        t.FinishTrick();
        // Seats 1 and 3 both discard a plain card on the heart, but only seat 3, playing last, is
        // marked; seat 1 played second.
        Assert.Contains(Suit.Color.Spades, t[3].aiData.suitsMightNotHave);
        Assert.False(t[3].aiData.MaybeHaveSuit(Suit.Color.Spades));
        Assert.DoesNotContain(Suit.Color.Spades, t[1].aiData.suitsMightNotHave);

        // Playing the suit takes it out again; a late trump does not put it in.
        t.Trick(3, "2S", "4H", "6H", "7H");
        t.FinishTrick();
        Assert.DoesNotContain(Suit.Color.Spades, t[3].aiData.suitsMightNotHave);
        t.Trick(0, "8C", "3C", "9S", "4C");
        t.FinishTrick();
        Assert.DoesNotContain(Suit.Color.Spades, t[2].aiData.suitsMightNotHave);
        // Ruffing the club lead with the 9S still proves seat 2 is out of clubs.
        Assert.Contains(Suit.Color.Clubs, t[2].aiData.suitsDefinitelyNotHave);
    }

    [Fact]
    public void DehlaPartnersStopCaringAboutPointsOfSuitsTheirSideTook()
    {
        var t = new AiTable(GT.DEHLA);
        t.trump = Suit.Color.Diamonds;
        // Seat 0 wins; its partner (seat 2) played third, seat 3 fourth.
        t.Trick(0, "AH", "2H", "3H", "4H");
        // FinishTrick returns the winning seat. Diamonds are trump, so the AH holds.
        Assert.Same(t[0], t.FinishTrick());
        Assert.Contains(Suit.Color.Hearts, t[2].aiData.suitsDontCareAboutForPoints);
        Assert.DoesNotContain(Suit.Color.Hearts, t[0].aiData.suitsDontCareAboutForPoints);
        Assert.DoesNotContain(Suit.Color.Hearts, t[1].aiData.suitsDontCareAboutForPoints);
        Assert.DoesNotContain(Suit.Color.Hearts, t[3].aiData.suitsDontCareAboutForPoints);
    }

    [Fact]
    public void DehlaOnceAllTensArePlayedNoSeatCaresAboutAnySuit()
    {
        var t = new AiTable(GT.DEHLA);
        t.trump = Suit.Color.Diamonds;
        t.Trick(0, "10H", "10S", "10C", "2H");
        t.FinishTrick();
        // The diamond ten is still out: only the other three suits are done.
        Assert.All(t.game.players, p => Assert.DoesNotContain(Suit.Color.Diamonds, p.aiData.suitsDontCareAboutForPoints));
        Assert.All(t.game.players, p => Assert.Contains(Suit.Color.Clubs, p.aiData.suitsDontCareAboutForPoints));
        // The 10D from seat 2 is the fourth and last ten.
        t.Trick(0, "3H", "4H", "10D", "5H");
        t.FinishTrick();
        Assert.All(t.game.players, p => Assert.Equal(4, p.aiData.suitsDontCareAboutForPoints.Distinct().Count()));
        // Together with the distinct count above, this shows that no suit was entered twice, even
        // though three were already there after the first trick.
        Assert.All(t.game.players, p => Assert.Equal(4, p.aiData.suitsDontCareAboutForPoints.Count));
    }

    [Fact]
    public void ANewDealStartsWithAnEmptyMemory()
    {
        var t = new AiTable(GT.HOKM);
        t.Trick(0, "5H", "2C", "9H", "KH");
        t.FinishTrick();
        var old = t[1].aiData;
        t.game.ClearData(GameScreenClearType.ReDeal);
        // The deal swaps in a new object, so a reference taken earlier keeps showing the old
        // deal's memory.
        Assert.NotSame(old, t[1].aiData);
        Assert.Empty(t[1].aiData.suitsDefinitelyNotHave);
    }
}
