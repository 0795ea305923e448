using GT = CardTable.GamesDatabase.GameType;

namespace CardTable.App.Tests.AI;

/// <summary>The card of the seat that leads a trick.</summary>
[Collection("Engine")]
public class LeadTests : AiTestBase
{
    [Fact]
    public void HokmLeaderPlaysOneOfItsMasterCardsAtRandom()
    {
        var seen = new HashSet<string>();
        for (int seed = 1; seed <= 20; seed++)
        {
            var t = new AiTable(GT.HOKM, seed).Give(0, "AS AH 2D").DealOthers(0).Sort();
            t.trump = Suit.Color.Clubs;
            t.Trick(0);
            var (card, algos) = t.MoveLogged(0);
            Assert.Contains(1024, algos);
            seen.Add(AiTable.Name(card));
            AiTable.Reset();
        }
        Assert.Equal(["AH", "AS"], seen.Order());
    }

    [Fact]
    public void HokmLeaderLeadsItsMasterTrumpWhileOpponentsMayHoldTrump()
    {
        var t = new AiTable(GT.HOKM).Give(0, "AC 5H 3D").DealOthers(0).Sort();
        t.trump = Suit.Color.Clubs;
        t.Trick(0);
        var (card, algos) = t.MoveLogged(0);
        Assert.Equal("AC", AiTable.Name(card));
        Assert.Contains(1023, algos);
    }

    [Theory]
    [InlineData(false, "AC", 1021)] // the opponents have taken no trick: a sweep is still possible
    [InlineData(true, "3D", 32011)] // keep the trump, lead the lowest card instead
    public void HokmLeaderKeepsItsLastMasterTrumpOnceOpponentsAreOutOfTrump(bool opponentsWonATrick, string expected, int algo)
    {
        var t = new AiTable(GT.HOKM).Give(0, "AC 5H 3D");
        t.trump = Suit.Color.Clubs;
        if (opponentsWonATrick)
        {
            t.Trick(1, "KH", "2H", "3H", "4H");
            Assert.Same(t[1], t.FinishTrick());
        }
        t.DealOthers(0).Sort();
        t[1].aiData.suitsDefinitelyNotHave.Add(Suit.Color.Clubs);
        t[3].aiData.suitsDefinitelyNotHave.Add(Suit.Color.Clubs);
        t.Trick(0);
        var (card, algos) = t.MoveLogged(0);
        Assert.Equal(expected, AiTable.Name(card));
        Assert.Contains(algo, algos);
    }

    [Theory]
    [InlineData(false, "", "AH")]                   // hearts still matter to the leader: its master Ace goes
    [InlineData(true, "", "4C")]                    // the leader no longer cares about hearts and 13 are out
    [InlineData(true, "2H 3H 4H 5H 6H 7H 8H", "AH")] // ... but only 6 hearts are left
    public void DehlaLeaderLeadsAMasterCardThatItsPartnerMayWantToThrowPointsOn(bool dontCare, string played, string expected)
    {
        var t = new AiTable(GT.DEHLA).Give(0, "AH 4C").MarkPlayed(played).DealOthers(0).Sort();
        t.trump = Suit.Color.Diamonds;
        if (dontCare) t[0].aiData.suitsDontCareAboutForPoints.Add(Suit.Color.Hearts);
        t.Trick(0);
        Assert.Equal(expected, AiTable.Name(t.Move(0)));
    }

    [Fact]
    public void DehlaLeaderNeverLeadsAMasterTenAsItsMasterCard()
    {
        var t = new AiTable(GT.DEHLA).Give(0, "10S 4C").MarkPlayed("JS QS KS AS").DealOthers(0).Sort();
        t.trump = Suit.Color.Diamonds;
        t.Trick(0);
        var (card, algos) = t.MoveLogged(0);
        Assert.Equal("4C", AiTable.Name(card));
        Assert.Contains(1061, algos);
    }

    [Theory]
    [InlineData("KH", "KH", 0)]     // the single King in a suit others hold 12 of: the partner can take it
    [InlineData("QH", "2C", 32011)] // a Queen is below that suit's minimum: lowest card instead
    public void SpadesLeaderWhosePartnerBidNilLeadsHigh(string heart, string expected, int algo)
    {
        var t = new AiTable(GT.SPADES).Give(0, heart + " 2C 3C 2D").Nil(2).DealOthers(0).Sort();
        t.Trick(0);
        var (card, algos) = t.MoveLogged(0);
        Assert.Equal(expected, AiTable.Name(card));
        if (algo != 0) Assert.Contains(algo, algos);
    }

    [Fact]
    public void SpadesNilLeaderLeadsAHighCardItsPartnerShouldTakeOver()
    {
        var t = new AiTable(GT.SPADES).Give(0, "3H 9H").MarkPlayed("2H").Nil(0).DealOthers(0).Sort();
        t.Trick(0);
        var (card, algos) = t.MoveLogged(0);
        Assert.Equal("9H", AiTable.Name(card));
        Assert.Contains(1402, algos);
    }

    [Theory]
    [InlineData("4H 9H KC", 1701)] // the heart 4 (strength 2) can trap the nil bidder
    [InlineData("6H 9H KC", 32011)] // the heart 6 (strength 4) is too high while 13 hearts are out
    public void SpadesLeaderTriesToTrapANilOpponent(string hand, int algo)
    {
        var t = new AiTable(GT.SPADES).Give(0, hand).Nil(1).DealOthers(0).Sort();
        t.Trick(0);
        var (card, algos) = t.MoveLogged(0);
        Assert.Equal(hand[..2], AiTable.Name(card));
        Assert.Contains(algo, algos);
    }

    [Fact]
    public void WithoutNilMastersOrRuffTheLeaderPlaysItsLowestAdvanceCard()
    {
        var t = new AiTable(GT.TARNEEB).Give(0, "KH 9D 5C 7S").DealOthers(0).Sort();
        t.trump = Suit.Color.Spades;
        t.Trick(0);
        var (card, algos) = t.MoveLogged(0);
        Assert.Equal("5C", AiTable.Name(card));
        Assert.Equal([32011, 1081], algos);
        // The working set lives only during the choice.
        Assert.Null(TQAIMove.playableCards);
        Assert.Null(TQAIMove.startCard);
    }

    [Fact]
    public void LowCardForThePartnersRuffIsDrawnShortOfTheLastCandidate()
    {
        var seen = new HashSet<string>();
        for (int seed = 1; seed <= 30; seed++)
        {
            var t = new AiTable(GT.HOKM, seed).Give(0, "2C 2D 2H 3S").DealOthers(0).Sort();
            t.trump = Suit.Color.Spades;
            foreach (var s in new[] { Suit.Color.Clubs, Suit.Color.Diamonds, Suit.Color.Hearts }) t[2].aiData.suitsDefinitelyNotHave.Add(s);
            t.Trick(0);
            var (card, algos) = t.MoveLogged(0);
            Assert.Contains(1041, algos);
            seen.Add(AiTable.Name(card));
            AiTable.Reset();
        }
        // The candidates are 2C, 2D and 2H in suit order; the draw over [0, 2) never reaches 2H.
        Assert.Equal(["2C", "2D"], seen.Order());
    }
}
