using GT = CardTable.GamesDatabase.GameType;

namespace CardTable.App.Tests.AI;

/// <summary>The cards of the second, third and fourth seat.</summary>
[Collection("Engine")]
public class FollowTests : AiTestBase
{
    private static (string card, List<int> algos) Follow(AiTable t, int seat)
    {
        var (card, algos) = t.MoveLogged(seat);
        return (AiTable.Name(card), algos);
    }

    [Fact]
    public void CallBreakLastSeatBeatsTheWinningHeartWithTheOnlyLegalCard()
    {
        var t = new AiTable(GT.CALL_BREAK).Give(3, "4H QH 5C");
        t.Trick(0, "9H", "2H", "3H");
        t.DealOthers(3).Sort();
        Assert.Equal("QH", AiTable.Names(t.Legal(3)));
        var (card, algos) = Follow(t, 3);
        Assert.Equal("QH", card);
        Assert.Contains(20022, algos);
    }

    [Fact]
    public void DehlaLastSeatWinsWithItsTenRatherThanItsJack()
    {
        var t = new AiTable(GT.DEHLA).Give(3, "10H JH 4C");
        t.Trick(0, "9H", "2H", "3H");
        t.DealOthers(3).Sort();
        var (card, algos) = Follow(t, 3);
        Assert.Equal("10H", card);
        Assert.Contains(20021, algos);
    }

    [Theory]
    [InlineData(GT.DEHLA, "10H")] // play for points: the ten goes on the partner's Ace
    [InlineData(GT.HOKM, "4H")]   // otherwise the weakest heart
    public void ThirdSeatHonoursItsPartnersMasterCard(GT type, string expected)
    {
        var t = new AiTable(type).Give(2, "10H 4H KS");
        t.trump = Suit.Color.Clubs;
        t.Trick(0, "AH", "2H");
        t.DealOthers(2).Sort();
        var (card, algos) = Follow(t, 2);
        Assert.Equal(expected, card);
        Assert.Contains(22001, algos);
    }

    [Fact]
    public void SecondSeatRuffsWithItsWeakestTrump()
    {
        // Void in hearts with 2 trumps while others hold 3; 5 hearts played counting the lead.
        var t = new AiTable(GT.HOKM).Give(1, "9S 4S 2C").MarkPlayed("6S 7S 8S 10S JS QS KS AS 2H 3H 4H 5H");
        t.trump = Suit.Color.Spades;
        t.Trick(0, "KH");
        t.DealOthers(1).Sort();
        var (card, algos) = Follow(t, 1);
        Assert.Equal("4S", card);
        Assert.Contains(21031, algos);
    }

    [Fact]
    public void ThirdSeatThatCannotOvertrumpDiscardsLow()
    {
        var t = new AiTable(GT.HOKM).Give(2, "3S 4S 2C 8D");
        t.trump = Suit.Color.Spades;
        t.Trick(0, "5H", "9S");
        t.DealOthers(2).Sort();
        var (card, algos) = Follow(t, 2);
        Assert.Equal("2C", card);
        Assert.Contains(21001, algos);
    }

    [Fact]
    public void CallBreakLastSeatOvertrumpsWithItsWeakestWinningTrump()
    {
        var t = new AiTable(GT.CALL_BREAK).Give(3, "4S JS 2C");
        t.Trick(0, "5H", "9H", "3S");
        t.DealOthers(3).Sort();
        var (card, algos) = Follow(t, 3);
        Assert.Equal("4S", card);
        Assert.Contains(4341, algos);
    }

    [Theory]
    [InlineData(2, "5H JS", "3S 9S QS", "9S", 5601)] // third seat: the highest spade that still loses
    [InlineData(3, "5H 6H JS", "3S 9S QS", "9S", 5601)]
    [InlineData(2, "5H JS", "QS KS", "QS", 5607)]    // every spade wins: the weakest
    [InlineData(1, "5H", "3S 9S QS", "3S", 5502)]    // second seat holding only spades
    public void SpadesNilBidderVoidInTheLedSuitHoldingOnlySpades(int seat, string played, string hand, string expected, int algo)
    {
        var t = new AiTable(GT.SPADES).Give(seat, hand).Nil(seat);
        t.Trick(0, played.Split(' '));
        t.DealOthers(seat).Sort();
        var (card, algos) = Follow(t, seat);
        Assert.Equal(expected, card);
        Assert.Contains(algo, algos);
    }

    [Fact]
    public void SpadesNilBidderDiscardsItsMasterAceFirst()
    {
        var t = new AiTable(GT.SPADES).Give(1, "AH 3D").Nil(1);
        t.Trick(0, "5C");
        t.DealOthers(1).Sort();
        var (card, algos) = Follow(t, 1);
        Assert.Equal("AH", card);
        Assert.Contains(5602, algos);
    }

    [Theory]
    [InlineData("4H", "4H", 2551)]      // the only heart
    [InlineData("2H 9H", "2H", 2591)]   // the strongest heart below the led 7
    [InlineData("8H 9H", "8H", 2592)]   // none below: the weakest
    [InlineData("3H 6H", "6H", 2561)]   // the strongest heart cannot win anyway
    public void SpadesNilSecondSeatStaysUnderTheLead(string hand, string expected, int algo)
    {
        // Others hold few hearts: the rule that plays high under many stronger hearts stays out of the way.
        var t = new AiTable(GT.SPADES).Give(1, hand + " 2C").MarkPlayed("10H JH QH KH AH").Nil(1);
        t.Trick(0, "7H");
        t.DealOthers(1).Sort();
        var (card, algos) = Follow(t, 1);
        Assert.Equal(expected, card);
        Assert.Contains(algo, algos);
    }

    [Theory]
    [InlineData("10S 4S 2S 3C", "10S")] // the chosen trump suit's point card
    [InlineData("4S 2S 3C", "3C")]      // no points anywhere: the suits rank in the deck's order, clubs first
    public void DehlaVoidSeatDeclaresTrump(string hand, string expected)
    {
        var t = new AiTable(GT.DEHLA).Give(1, hand);
        t.Trick(0, "5H");
        t.DealOthers(1).Sort();
        var (card, algos) = Follow(t, 1);
        Assert.Equal(expected, card);
        Assert.Contains(2899, algos);
    }

    [Fact]
    public void DehlaThirdSeatDeclaresTrumpEvenWhenItsPartnerIsWinning()
    {
        var t = new AiTable(GT.DEHLA).Give(2, "10S 4S 3C");
        t.Trick(0, "AH", "5H");
        t.DealOthers(2).Sort();
        var (card, algos) = Follow(t, 2);
        Assert.Equal("10S", card);
        Assert.Contains(3891, algos);
    }

    [Theory]
    [InlineData("5H 3H 6H", "10D 4C", "10D", 4351)]  // no points in the trick: ruff only with a trump ten
    [InlineData("10H 3H 6H", "4D 4C", "4D", 4331)]   // a ten in the trick: the weakest trump takes it
    [InlineData("5H 3H 6H", "4D 4C", "4C", 4999)]    // no points and no trump ten: keep the trump
    public void DehlaLastSeatRuffsOnlyForPoints(string played, string hand, string expected, int algo)
    {
        var t = new AiTable(GT.DEHLA).Give(3, hand);
        t.trump = Suit.Color.Diamonds;
        t.Trick(0, played.Split(' '));
        t.DealOthers(3).Sort();
        var (card, algos) = Follow(t, 3);
        Assert.Equal(expected, card);
        Assert.Contains(algo, algos);
    }
}
