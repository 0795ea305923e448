/*
 * Checks which cards a seat may play, and in what order they are listed, for several trick games.
 * AiTable sets the scene: Give deals cards to a seat, Sort puts the hands in the game's order,
 * Trick names the starting seat and the cards already played, and Legal returns the list that
 * Names turns into text. Expected strings therefore test order as well as content. Some tests call
 * the two TQAIMove build steps themselves, to read the static lists that Legal has already cleared
 * by the time it returns.
 */
using GT = CardTable.GamesDatabase.GameType;

namespace CardTable.App.Tests.AI;

/// <summary>
/// xUnit runs classes of one collection one after another, which the static build lists of TQAIMove
/// depend on.
/// </summary>
[Collection("Engine")]
public class LegalMoveBuilderTests : AiTestBase
{
    [Theory]
    [InlineData(false, "5H 2H 9S AS", "2H 5H")] // trump not broken: no spade led while other suits are held
    [InlineData(false, "AS 9S", "9S AS")]       // nothing but spades: any of them (the hand runs weakest first)
    [InlineData(true, "5H 2H 9S AS", "9S AS 2H 5H")]
    public void SpadesLeadWaitsForTrumpToBeBroken(bool broken, string hand, string expected)
    {
        var t = new AiTable(GT.SPADES).Give(0, hand).Sort();
        t.round.isTrumpBroken = broken;
        // A trick without cards makes seat 0 the leader.
        t.Trick(0);
        Assert.Equal(expected, AiTable.Names(t.Legal(0)));
    }

    [Theory]
    [InlineData("9H", "KH")]        // must beat the winning heart
    [InlineData("9H 5S", "4H KH")]  // a trump is winning: any heart
    public void CallBreakFollowerWithTheLedSuit(string played, string expected)
    {
        var cards = played.Split(' ');
        // The trick starts at seat 1, so the next seat to play follows the last card: "9H" puts
        // the hand in seat 2, "9H 5S" in seat 3.
        int seat = 1 + cards.Length;
        var t = new AiTable(GT.CALL_BREAK).Give(seat, "KH 4H 2C 7D").Sort();
        t.Trick(1, cards);
        Assert.Equal(expected, AiTable.Names(t.Legal(seat)));
    }

    [Theory]
    [InlineData("9H 5S", "3S JS 2C", "JS")]          // must over-trump
    [InlineData("9H 5S", "3S 2C 7D", "3S 7D 2C")]    // cannot over-trump: the whole hand
    [InlineData("9H", "3S JS 2C", "3S JS")]          // no trump in the trick: every spade
    [InlineData("9H 5S", "2C 7D", "7D 2C")]          // no spade at all: every card
    public void CallBreakFollowerVoidInTheLedSuit(string played, string hand, string expected)
    {
        var t = new AiTable(GT.CALL_BREAK);
        int seat = 1 + played.Split(' ').Length;
        t.Give(seat, hand).Sort();
        t.Trick(1, played.Split(' '));
        Assert.Equal(expected, AiTable.Names(t.Legal(seat)));
    }

    [Fact]
    public void DehlaBeforeTrumpIsDeclaredAVoidSeatMayPlayAnything()
    {
        var t = new AiTable(GT.DEHLA).Give(1, "10S 4C 2D").Sort();
        t.Trick(0, "5H");
        // The base lists must be built before the playable ones, and both stay in static fields
        // until they are cleared.
        TQAIMove.BuildBaseListsForMoveRecommentation(t[1]);
        TQAIMove.BuildPlayableCardsInternal(t[1]);
        Assert.Empty(TQAIMove.trumpColorCards!);
        Assert.Empty(TQAIMove.sameColorCards!);
        Assert.Equal("10S 2D 4C", AiTable.Names(TQAIMove.playableCards!));
        Assert.Equal("10S", AiTable.Names(TQAIMove.playablePointCards!));
        Assert.Equal("2D 4C", AiTable.Names(TQAIMove.playableNonPointCards!));
        Assert.True(TQAIMove.anyPointCardLeft);
        // Asks about the trick, not the hand: the 5H carries no points, although the seat holds
        // the 10S.
        Assert.False(TQAIMove.trickContainsPoints);
        // Clearing sets the lists to null instead of emptying them.
        TQAIMove.ClearReommendationsBuildData();
        Assert.Null(TQAIMove.playableCards);
        Assert.Null(TQAIMove.opntsOnLoosingStrategy);
    }

    [Fact]
    public void TheReturnedListIsACopy()
    {
        var t = new AiTable(GT.SPADES).Give(0, "2H 3H").Give(1, "4D 5D").Sort();
        t.Trick(0);
        var first = t.Legal(0);
        var second = t.Legal(1);
        // Checked only after the second call, because a shared list would by now hold seat 1's
        // diamonds.
        Assert.Equal("2H 3H", AiTable.Names(first));
        Assert.Equal("4D 5D", AiTable.Names(second));
        Assert.NotSame(first, second);
        Assert.Null(TQAIMove.playableCards);
    }

    [Theory]
    [InlineData(GT.DEHLA, "AH 2H AS 3S KD 4C")]   // anticlockwise: hearts, spades, diamonds, clubs, strongest first
    [InlineData(GT.SPADES, "4C KD 3S AS 2H AH")]  // clockwise: clubs, diamonds, spades, hearts, weakest first
    public void ALeadersLegalListKeepsTheHandOrder(GT type, string expected)
    {
        var t = new AiTable(type).Give(0, "2H KD AS 4C AH 3S").Sort();
        // Without this the Spades case would lose AS and 3S from its list, as other suits are
        // held.
        t.round.isTrumpBroken = true;
        t.Trick(0);
        Assert.Equal(expected, AiTable.Names(t.Legal(0)));
    }

    [Fact]
    public void AFollowersLegalListRunsWeakestFirst()
    {
        var t = new AiTable(GT.DEHLA).Give(1, "AH 10H 3H KS").Sort();
        t.Trick(0, "5H");
        TQAIMove.BuildBaseListsForMoveRecommentation(t[1]);
        TQAIMove.BuildPlayableCardsInternal(t[1]);
        // Dehla sorts a hand strongest first, so the follower's list reverses that order. KS is
        // missing because the hand can follow hearts.
        Assert.Equal("3H 10H AH", AiTable.Names(TQAIMove.playableCards!));
        Assert.False(TQAIMove.trickContainsPoints);
        TQAIMove.ClearReommendationsBuildData();
    }

    [Fact]
    public void AnEmptyHandHasNoLegalCard()
    {
        var t = new AiTable(GT.HOKM);
        t.Trick(0);
        Assert.Empty(t.Legal(0));
    }

    [Fact]
    public void NilOpponentsAreListedDuringTheBuild()
    {
        var t = new AiTable(GT.SPADES).Give(0, "2H").Nil(1).Nil(2);
        t.Trick(0);
        TQAIMove.BuildBaseListsForMoveRecommentation(t[0]);
        // Seats 1 and 3 oppose seat 0. Seat 2 also bid nil, but as the partner it appears in
        // neither list.
        Assert.Equal([t[1], t[3]], TQAIMove.opponentPlayers!);
        Assert.Equal([t[1]], TQAIMove.opntsOnLoosingStrategy!);
        TQAIMove.ClearReommendationsBuildData();
    }
}
