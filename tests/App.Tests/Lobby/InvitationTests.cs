/*
 * Drives the room invitation from its pending flag to its effect on the table. Each test goes
 * through Invite, which raises the flag, steps the engine so the table's own frames consume it,
 * and hands back the open dialog; the test then repeats, accepts or declines. Results are read
 * from the inherited table screen, mainly its state log and child dialogs, and from the static
 * game mode.
 */
namespace CardTable.App.Tests.Lobby;

/// <summary>The room transport's invitation: the table's per-frame look at the pending flag, the invitation
/// dialog, and the accepted invitation's way into the room mode's waiting state instead of the lobby.</summary>
[Collection("Engine")]
public sealed class InvitationTests : LobbyTestBase
{
    private AlertAcceptInvite Invite()
    {
        TQGoglMultiplayer.havePendingGameInvite = true;
        Engine.Step(2);
        Assert.False(TQGoglMultiplayer.havePendingGameInvite);
        Assert.True(AlertAcceptInvite.IsOpenNow());
        return AlertAcceptInvite.curInstance!;
    }

    [Fact]
    public void A_pending_invitation_opens_the_dialog_once_on_the_table()
    {
        var dialog = Invite();
        Assert.Same(page.transform, dialog.transform.parent);
        Assert.Contains("PopUp_AcceptInvite_Start", Events);
        Assert.True(Shows("Accept"));

        // Raised again while the first dialog is still open; a single component under the table
        // shows that no second one was stacked.
        TQGoglMultiplayer.havePendingGameInvite = true;
        Engine.Step(2);
        Assert.Single(page.gameObject.GetComponentsInChildren<AlertAcceptInvite>());
    }

    [Fact]
    public void An_accepted_invitation_starts_a_room_game_that_waits_without_the_lobby()
    {
        // The base class leaves the mode at FirePlay, so LOCAL is set first to make the switch
        // visible.
        Game.gameMode = Game.GameMode.LOCAL;
        Invite().actAccept();
        Assert.Equal(Game.GameMode.GoglPlay, Game.gameMode);
        Assert.True(Engine.StepUntil(() => page.curState == Game.State.MultiplayerWaitingForGameToStart, 60));
        Assert.Equal(new[] { Game.State.NewGame, Game.State.MultiplayerWaitForGameStateToLoad, Game.State.MultiplayerWaitingForGameToStart },
            page.stateLog.TakeLast(3));
        Engine.Step(2);
        Assert.False(AlertAcceptInvite.IsOpenNow());
        Assert.Null(AlertMultiPlayer.curInstance);
        Assert.Equal(Game.State.MultiplayerWaitingForGameToStart, page.curState);
    }

    [Fact]
    public void A_declined_invitation_closes_and_changes_nothing()
    {
        Game.gameMode = Game.GameMode.LOCAL;
        // Counted before the dialog opens, so a state entered by showing it would fail the test as
        // well.
        int states = page.stateLog.Count;
        Invite().actDecline();
        Engine.Step(2);
        Assert.False(AlertAcceptInvite.IsOpenNow());
        Assert.Empty(page.gameObject.GetComponentsInChildren<AlertAcceptInvite>());
        Assert.Equal(Game.GameMode.LOCAL, Game.gameMode);
        Assert.Equal(states, page.stateLog.Count);
    }
}
