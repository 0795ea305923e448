/*
 * Checks which of the lobby's views is visible as sign-in moves on, and when the lobby may open,
 * stay or close. A test can set the player's identity with SignIn first; it then opens the lobby
 * directly through the base class helpers or by queuing state 11 on the table, and steps frames so
 * that the table and the drawn texts catch up before they are read. CompleteCloudSignIn stands for
 * the account's answer and moves the lobby from the cloud view to the group list.
 */
namespace CardTable.App.Tests.Lobby;

/// <summary>The lobby's faces through sign-in, and its opening and closing rules.</summary>
[Collection("Engine")]
public sealed class LobbyFaceTests : LobbyTestBase
{
    [Fact]
    public void A_player_signed_in_with_a_provider_sees_the_cloud_view_then_the_group_list()
    {
        OpenLobby();
        Assert.True(lobby.secondaryAuthLoginView!.activeSelf);
        Assert.False(lobby.groupSelector!.gameObject.activeSelf);
        Assert.Contains("Signing in to your account ...", Texts);
        Assert.Contains("Dehla Pakad Multiplayer", Texts);

        CompleteCloudSignIn();
        Assert.False(lobby.secondaryAuthLoginView.activeSelf);
        Assert.True(lobby.groupSelector.gameObject.activeSelf);
        Assert.Contains("Casual (Default)", Texts);
    }

    [Fact]
    public void Nobody_signed_in_shows_the_provider_choice()
    {
        SignIn(null, null);
        OpenLobby();
        Assert.True(lobby.primaryAuthLoginView!.gameObject.activeSelf);
        Assert.Contains("Google", Texts);
        Assert.Contains("Facebook", Texts);
        Assert.False(lobby.secondaryAuthLoginView!.activeSelf);
    }

    [Fact]
    public void A_cloud_sign_in_that_cannot_start_goes_back_to_the_provider_choice_with_a_message()
    {
        SignIn(null, null);
        // Put in after SignIn has cleared the identity: the session claims a logged-in user, so
        // the lobby tries the cloud sign-in, finds no token and falls back.
        SocialSdk.signIn = new TokenlessSocialSignIn();
        OpenLobby();
        Engine.Step(2);
        Assert.True(lobby.primaryAuthLoginView!.gameObject.activeSelf);
        Assert.False(lobby.secondaryAuthLoginView!.activeSelf);
        Assert.True(Shows("Unable to sign in to your account. Please sign in again."));
    }

    [Fact]
    public void A_cloud_sign_in_that_never_completes_gives_up_after_its_patience()
    {
        // There is a social id but no cloud user, so the lobby waits for a completion that this
        // test holds back.
        SignIn(null, "s1");
        OpenLobby();
        // The patience is in seconds and a second is 60 frames. With the two frames of OpenLobby
        // this stops 28 frames short of the limit, and the 40 frames below end 12 past it.
        Engine.Step((int)(AlertMultiPlayer.cloudSignInPatience * 60) - 30);
        Assert.True(lobby.secondaryAuthLoginView!.activeSelf);
        Engine.Step(40);
        Assert.True(lobby.primaryAuthLoginView!.gameObject.activeSelf);
        Assert.True(Shows("Unable to sign in to your account. Please sign in again."));

        // a later completion brings the group list
        SignIn("u1", "s1");
        CompleteCloudSignIn();
        Assert.True(lobby.groupSelector!.gameObject.activeSelf);
    }

    [Fact]
    public void A_second_lobby_is_refused_while_one_is_open()
    {
        OpenLobby();
        // A refusal is a null result plus its own event; the open lobby has to stay active.
        Assert.Null(AlertMultiPlayer.Show(page, page.transform));
        Assert.Contains("PopUp_MLPChooseGame_Ignore_Start", Events);
        Assert.True(AlertMultiPlayer.IsOpenAndActive());
    }

    [Fact]
    public void Offline_the_lobby_does_not_open_and_the_table_exits()
    {
        Device.reachabilityOverride = false;
        GamePage.nextState = Game.State.MultiplayerWaitForGameStateToLoad;
        Engine.Step(3);
        Assert.Null(AlertMultiPlayer.curInstance);
        Assert.True(Shows("Internet connection seems to be offline"));
        Assert.Contains(Game.State.ExitNow, page.stateLog);
    }

    [Fact]
    public void State_11_opens_the_lobby_and_idles_in_state_12_and_closing_exits()
    {
        GamePage.nextState = Game.State.MultiplayerWaitForGameStateToLoad;
        Engine.Step(3);
        Assert.True(AlertMultiPlayer.IsOpenAndActive());
        Assert.Equal(Game.State.MultiplayerWaitingForGameToStart, page.curState);
        Engine.Step(30);
        Assert.Equal(Game.State.MultiplayerWaitingForGameToStart, page.curState);

        // back from the waiting room the table passes state 11 again and finds the lobby open
        var open = AlertMultiPlayer.curInstance;
        GamePage.nextState = Game.State.MultiplayerWaitForGameStateToLoad;
        Engine.Step(3);
        Assert.Same(open, AlertMultiPlayer.curInstance);
        Assert.Equal(Game.State.MultiplayerWaitingForGameToStart, page.curState);

        AlertMultiPlayer.curInstance!.actCancel();
        // Read before the next frame, while the exit is still only queued.
        Assert.Equal(Game.State.ExitNow, GamePage.nextState);
        Engine.Step();
        Assert.False(AlertMultiPlayer.IsOpenAndActive());
    }

    [Fact]
    public void Hosting_refused_at_once_shows_the_host_toast_and_leaves_the_list_usable()
    {
        OpenAtList();
        // nobody has a social id: the table protocol refuses to host
        SignIn("u1", null);
        lobby.actHostTable();
        Engine.Step(2);
        Assert.True(Shows("Unable to host table (#1)"));
        // The refusal must also take down the overlay and the busy flag, since a lobby left busy
        // turns away later host requests.
        Assert.False(lobby.fireLoaderView!.activeSelf);
        Assert.False(lobby.isBusy);
    }
}
