/*
 * Plays seeded games on a headless table and checks the state they leave in the static Round and
 * Game objects. The first test lets a HOKM game play itself until the face-up deal stops on an
 * Ace, then compares cards on either side of that Ace. The second holds a DEHLA game at the local
 * turn, switches gameUIMode by hand and calls the card's animation methods directly, with no
 * frames stepped in between.
 */
using S = CardTable.Game.State;

namespace CardTable.App.Tests.Table;

/// <summary>The face-up deal that finds the first master, and the quick replay mode's shortcuts.</summary>
[Collection("Engine")]
public sealed class DealTests
{
    [Fact]
    public void FaceUpDealStopsAtTheFirstAceWhoseOwnerBecomesMaster()
    {
        using var t = new TableFixture(GamesDatabase.GameType.HOKM, seed: 4);
        t.StartGame();
        t.StepUntil(() => t.page.curState == S.FlashCardAnimation && t.page.bufferState == S.WaitingRulerSelected);
        var round = Round.curRound!;
        var ace = t.page.flashCard!;
        Assert.Equal(1, ace.imgVal);
        Assert.Same(ace.playerRef, round.master);
        Assert.Same(round.master!.PrevPlayer, round.dealer);
        // IndexOf gives -1 for a card that is not in the list, so k is checked before it splits
        // the deal into cards before and after the Ace.
        int k = round.distCardsForward.IndexOf(ace);
        Assert.True(k >= 0);
        // no card after the first Ace left the pile, every card before it was dealt face up
        foreach (var c in round.distCardsForward.Skip(k + 1))
        {
            Assert.Equal(0, c.distributeStepTrumpSel);
            Assert.Equal(0f, c.timeAnimTrumpSelection);
        }
        foreach (var c in round.distCardsForward.Take(k)) Assert.Equal(Card.Visibility.FRONT, c.curVisibility);
        Assert.Empty(round.distCardsTemp);
        Assert.Equal("I am Hâkem\n(Got first 'A')", GamePage.PlrUIInfoObj(round.master)!.msgBox!.shownText);
    }

    [Fact]
    public void QuickReplayModeFinishesMovesAndRealignsOnTheirFirstFrame()
    {
        using var t = new TableFixture(GamesDatabase.GameType.DEHLA, seed: 5, autoPlay: false);
        t.StartGame();
        t.StepUntil(() => t.page.curState == S.WaitingLocalMove, 40000);
        var game = Game.curGame!;
        var card = game.localPlayer!.playableCards[0];
        // The card starts 200 units off its place, so the position check below passes only if
        // AnimDistribute moved it within a single call.
        card.localPosition += new System.Numerics.Vector3(0, 200, 0);
        game.gameUIMode = CardsPlayMode.QUICK_SETUP;
        try
        {
            Assert.True(card.AnimDistribute(false));
            Assert.Equal(card.PositionWithPlayer, card.localPosition);
            Assert.True(card.AnimMove());
            Assert.Equal(card.PositionForMove, card.localPosition);
            Assert.Equal(Card.Visibility.FRONT, card.curVisibility);
            Assert.Equal(0f, CardApp.animSpeedHandMade(0));
            // The first term follows the mode, 20 here and 2 once NORMAL is back, while the 11
            // stays the same in both.
            Assert.Equal(20f + 11f, CardApp.animSpeedMakeMove());
        }
        finally
        {
            game.gameUIMode = CardsPlayMode.NORMAL;
        }
        Assert.Equal(2f + 11f, CardApp.animSpeedMakeMove());
    }
}
