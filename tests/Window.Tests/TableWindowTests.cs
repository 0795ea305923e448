using System.Numerics;

namespace CardTable.Window.Tests;

/// <summary>The game table in the real window: the local player plays a card by dragging it with the X server's pointer.</summary>
[Collection("Window")]
public sealed class TableWindowTests
{
    private readonly WindowFixture window;

    public TableWindowTests(WindowFixture window) => this.window = window;

    [XdotoolWindowFact]
    public void The_local_player_plays_a_card_by_dragging_it_forward()
    {
        var page = window.StartDehlaTable();
        var backend = window.backend!;

        var me = Game.curGame!.localPlayer!;
        var card = me.playableCards[0];
        int before = Trick.curTrick!.playedCards.Count;
        var screen = backend.ScreenSize;
        // the visible strip of a card in the fan is its left part; the lower part is off screen
        var grab = new Vector2(card.localPosition.X - 40 + 600, card.localPosition.Y + 60 + 400);
        var path = Pointer.MoveTo(grab, screen, 0.05) + " mousedown 1 sleep 0.05";
        for (int i = 1; i <= 8; i++) path += " " + Pointer.MoveTo(grab + new Vector2(0, 25 * i), screen, 0.05);
        path += " mouseup 1 sleep 0.1";
        Pointer.Drive(path);

        Assert.True(Engine.StepUntil(() => Trick.curTrick!.playedCards.Contains(card) && page.curState != Game.State.MakingMoveAnimation, 600),
            "the dragged card was not played; state " + page.curState);
        Assert.Equal(before + 1, Trick.curTrick!.playedCards.Count);
        Assert.DoesNotContain(card, me.cards);
        Assert.Equal(GamePage.DragState.NONE, page.dragState);

        // the card lies face up on its trick spot: the screen there shows the card's light face, not the felt
        Assert.Equal(Card.Visibility.FRONT, card.curVisibility);
        var shot = window.Capture();
        var spot = CanvasScaler.CanvasToScreen(new Vector2(600 - 40, 336 + 40), screen);
        var px = shot.Pixel((int)spot.X, (int)spot.Y);
        Assert.True(px.r > 180 && px.g > 180 && px.b > 170, $"expected a card face at the trick spot, got ({px.r},{px.g},{px.b})");
        var felt = CanvasScaler.CanvasToScreen(new Vector2(600, 600), screen);
        var fp = shot.Pixel((int)felt.X, (int)felt.Y);
        Assert.True(fp.g > fp.r, $"expected the table felt above the trick, got ({fp.r},{fp.g},{fp.b})");
        GamePage.nextState = Game.State.ExitNow;
        Engine.Step(3);
    }
}
