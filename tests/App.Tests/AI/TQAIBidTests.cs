using GT = CardTable.GamesDatabase.GameType;

namespace CardTable.App.Tests.AI;

[Collection("Engine")]
public class TQAIBidTests : AiTestBase
{
    private static int Bid(AiTable t, int seat) => TQAIBid.ProposedBid(t[seat], TQAIBid.BidConfidenceLevel.AVERAGE);

    [Fact]
    public void CallBreakWorkedExampleBidsFour()
    {
        var t = new AiTable(GT.CALL_BREAK).Give(0, "AH 9H 4H KC 8C 5C QD JD 3D AS KS 5S 3S").DealRest().Sort();
        Assert.Equal(4, TQAIBid.ProposedNormalBid(t[0]));
        Assert.Equal(4, Bid(t, 0));
    }

    [Fact]
    public void CallBreakHandWithoutHonoursOrTrumpsBidsTheLowestBid()
    {
        var t = new AiTable(GT.CALL_BREAK).Give(0, "2H 3H 4H 5H 2C 3C 4C 5C 6C 2D 3D 4D 5D").DealRest().Sort();
        Assert.Equal(1, Bid(t, 0));
    }

    [Theory]
    [InlineData("AS KS QS JS 10S 2H 3H 4H 2D 3D 4D 2C 3C", 4)]       // 5 to 8 lose one
    [InlineData("AS KS QS JS 10S 9S 8S 7S 6S 2H 3H 2D 2C", 7)]       // 9 or more lose two
    public void SpadesEstimateOfAStrongHand(string hand, int expected)
    {
        var t = new AiTable(GT.SPADES).Give(0, hand).DealRest().Sort();
        Assert.Equal(-1, TQAIBid.ProposedKotBid(t[0]));
        Assert.Equal(expected, Bid(t, 0));
    }

    [Theory]
    [InlineData(-1, 11)] // 13 counted, less 2
    [InlineData(5, 8)]   // the highest bid is 13 less the partner's 5
    public void SpadesBidIsCappedByThePartnersBid(int partnerBid, int expected)
    {
        var t = new AiTable(GT.SPADES).Give(0, "AS KS QS JS 10S 9S 8S AH KH AC KC AD KD").DealRest().Sort();
        if (partnerBid >= 0) t.Bid(2, partnerBid);
        Assert.Equal(expected, Bid(t, 0));
    }

    [Theory]
    [InlineData("AS KS QS JS 10S 2H 3H 4H 2D 3D 4D 2C 3C", -1, 7)] // estimate 5 becomes 7
    [InlineData("AS KS QS JS 10S 2H 3H 4H 2D 3D 4D 2C 3C", 7, 0)]  // a 7 is out: 7 is below the lowest bid 8, a pass
    [InlineData("AS KS QS JS 2H 3H 4H 2D 3D 4D 2C 3C 4C", -1, 0)]  // estimate 4 passes
    [InlineData("AS KS QS JS 10S 9S 8S 2H 3H 2D 3D 2C 3C", -1, 8)] // 6 to 8 gain one
    [InlineData("AS KS QS JS 10S 9S 8S 7S 6S 2H 3H 2D 2C", -1, 8)] // 9 or more lose one while still above the lowest bid
    [InlineData("AS KS QS JS 10S 9S 8S 7S 6S 2H 3H 2D 2C", 8, 9)]  // ... but not when that would fall to it
    public void TarneebTeamEstimate(string hand, int earlierBid, int expected)
    {
        var t = new AiTable(GT.TARNEEB).Give(0, hand).DealRest().Sort();
        if (earlierBid >= 0) t.Bid(3, earlierBid);
        Assert.Equal(expected, Bid(t, 0));
    }

    [Theory]
    [InlineData(5, 6, 11, true)]   // 6 + 5 with the partner at 6
    [InlineData(4, 6, 10, false)]  // sum 10
    [InlineData(8, 3, 11, false)]  // the partner bid below 4
    public void SpadesBlindNilAfterTwoBids(int opponentBid, int partnerBid, int sum, bool blind)
    {
        Assert.Equal(sum, opponentBid + partnerBid);
        var t = new AiTable(GT.SPADES).Give(1, "AS KS QS JS 10S AH KH QH AD KD QD AC KC").DealRest().Sort();
        t.Bid(0, opponentBid).Bid(3, partnerBid);
        int bid = Bid(t, 1);
        Assert.Equal(blind, t.round.plrStats(t[1])!.isBidBlind);
        if (blind) Assert.Equal(0, bid);
        else Assert.True(bid > 0);
    }

    [Fact]
    public void SpadesNoBlindNilWhileThePartnerHasNotBid()
    {
        var t = new AiTable(GT.SPADES).Give(1, "2S 3S 2H 3H 4H 5H 6H 2D 3D 4D 5D 6D 2C").DealRest().Sort();
        t.Bid(0, 6).Bid(2, 5);
        Bid(t, 1);
        Assert.False(t.round.plrStats(t[1])!.isBidBlind);
    }

    // A nil-safe hand: its Aces hide at the top of five-card suits, two low spades, one low club.
    private const string NilSafeThree = "2H 3H 4H 5H AH 2D 3D 4D 5D AD 2S 3S 4C";
    private const string NilSafeTwo = "2H 3H 4H 5H AH 2D 3D 4D 5D 6D 2S 3S 4C";

    [Theory]
    [InlineData(NilSafeThree, 3)] // too strong for nil
    [InlineData(NilSafeTwo, 0)]   // nil
    public void SpadesNilSafeHandBidsByItsEstimate(string hand, int expected)
    {
        var t = new AiTable(GT.SPADES).Give(0, hand).DealRest().Sort();
        Assert.Equal(0, TQAIBid.ProposedKotBid(t[0]));
        Assert.Equal(expected, Bid(t, 0));
        Assert.False(t.round.plrStats(t[0])!.isBidBlind);
    }

    [Fact]
    public void SpadesPartnerNilKeepsTheSeatFromNil()
    {
        var t = new AiTable(GT.SPADES).Give(0, NilSafeTwo).DealRest().Sort();
        t.Bid(2, 0);
        Assert.Equal(-1, TQAIBid.ProposedKotBid(t[0]));
        Assert.Equal(2, Bid(t, 0));
    }

    [Theory]
    [InlineData(1, -1)] // partner 1 and two cards of Queen or better
    [InlineData(2, 0)]
    public void SpadesPartnerBidOfOneAndTwoHighCards(int partnerBid, int kot)
    {
        // Estimate 1: the heart Ace; the diamond Queen sits in a long suit.
        var t = new AiTable(GT.SPADES).Give(0, "2H 3H 4H 5H AH 2D 3D 4D 5D 6D 7D QD 2S").DealRest().Sort();
        t.Bid(2, partnerBid);
        Assert.Equal(kot, TQAIBid.ProposedKotBid(t[0]));
        Assert.Equal(kot < 0 ? 1 : 0, Bid(t, 0));
    }

    /// <summary>One suit's cards against the nil-safety table (hearts are not trump in Spades).</summary>
    [Theory]
    [InlineData("QH", true)]
    [InlineData("JH", false)]
    [InlineData("JH 6H", true)]
    [InlineData("JH 5H", false)]
    [InlineData("10H 8H", true)]
    [InlineData("10H 7H", false)]
    [InlineData("2H 3H 6H", false)]
    [InlineData("6H 7H 8H", true)]
    [InlineData("2H 8H 9H", true)]
    [InlineData("2H 7H AH", false)]
    [InlineData("2H 3H 10H AH", true)]
    [InlineData("2H 3H 9H AH", false)]
    [InlineData("2H 3H 4H KH AH", true)]
    [InlineData("2H 3H 4H QH AH", false)]
    [InlineData("2H 8H 9H 10H JH", true)]
    [InlineData("2S 3S 4S", true)]  // three trumps
    [InlineData("6S 10S", true)]    // two trumps, the higher above the 9 and the lower above the 5
    [InlineData("5S 10S", false)]
    [InlineData("2S", false)]
    public void NilSafetyBySuit(string cards, bool rejects)
    {
        var t = new AiTable(GT.SPADES).Give(0, cards);
        Assert.Equal(rejects ? -1 : 0, TQAIBid.ProposedKotBid(t[0]));
    }

    [Fact]
    public void TwentyNineEstimateNeverReachesTheLowestBid()
    {
        var t = new AiTable(GT.TWENTY_NINE).Give(0, "JS 9S AS 10S JH 9H JD JC").DealRest(8).Sort();
        Assert.Equal(0, Bid(t, 0));
    }
}
