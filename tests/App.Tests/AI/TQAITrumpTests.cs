using GT = CardTable.GamesDatabase.GameType;

namespace CardTable.App.Tests.AI;

[Collection("Engine")]
public class TQAITrumpTests : AiTestBase
{
    [Fact]
    public void HokmMasterChoosesFromTheFiveCardsDealtSoFar()
    {
        // The worked example's five cards first; eight diamonds follow in the hand list but are not considered.
        var t = new AiTable(GT.HOKM).Give(0, "AS 9S KH 4H 2C 2D 3D 4D 5D 6D 7D 8D 9D");
        Assert.Equal(Suit.Color.Hearts, TQAITrump.ProposedAITrump(t[0]));
    }

    [Fact]
    public void WholeHandIsConsideredWhenTheHighestBidderChooses()
    {
        var t = new AiTable(GT.TARNEEB).Give(0, "AS 9S KH 4H 2C 2D 3D 4D 5D 6D 7D 8D 9D");
        Assert.Equal(Suit.Color.Diamonds, TQAITrump.ProposedAITrump(t[0]));
    }

    [Theory]
    [InlineData(GT.SPADES)]
    [InlineData(GT.CALL_BREAK)]
    public void PredefinedTrumpIsSpadesWhateverTheHand(GT type)
    {
        var t = new AiTable(type).Give(0, "AH KH QH JH 10H 9H 2C");
        Assert.Equal(Suit.Color.Spades, TQAITrump.ProposedAITrump(t[0]));
    }

    [Theory]
    [InlineData("2H 3H 2C 3C", Suit.Color.Clubs)]    // equal counts and strengths: the deck's suit order (Clubs, Hearts, Spades, Diamonds)
    [InlineData("2D 3D 2S 3S", Suit.Color.Spades)]
    [InlineData("2H 3H 4H AS", Suit.Color.Hearts)]   // the longest suit that is first or second in strength
    [InlineData("2H 3H 4H AS KD", Suit.Color.Spades)] // hearts are third in strength: the next suit by count that is in the top two
    public void TiesFollowTheDeckSuitOrder(string hand, Suit.Color expected)
    {
        var t = new AiTable(GT.TARNEEB).Give(0, hand);
        Assert.Equal(expected, TQAITrump.ProposedAITrump(t[0]));
    }

    [Fact]
    public void APointsGameRanksSuitsByTheirCardPoints()
    {
        // Dehla: clubs are longest but carry no points; spades and diamonds hold the tens.
        var t = new AiTable(GT.DEHLA).Give(0, "2C 3C 4C 5C 6C 2H 3H 4H 5H 10S 2S 3S 10D");
        Assert.Equal(Suit.Color.Spades, TQAITrump.ProposedAITrump(t[0]));
    }

    [Fact]
    public void AnEmptyHandTakesTheFirstSuitAndNoSuitsFallBackToHearts()
    {
        var t = new AiTable(GT.HOKM);
        // Every suit is tied at zero; the first of the count order in the top two is Clubs.
        Assert.Equal(Suit.Color.Clubs, TQAITrump.ProposedAITrump(t[0]));
        Game.vexaSystem!.curVariant.deckCards = null;
        Assert.Equal(Suit.Color.Hearts, TQAITrump.ProposedAITrump(t[0]));
        Game.SetupVexaSystem();
    }
}
