/*
 * Checks the game service calls that have nothing behind them on this platform, the Game Center
 * callback bridge, and when the login dialog opens. The service calls return false and log an
 * event instead of throwing. The dialog tests move through the states before start-up, without a
 * session, and with one or both providers signed in, because AskLoginIfNeeded and LoginVital
 * choose by those states.
 */
namespace CardTable.App.Tests.SignIn;

[Collection("Engine")]
public sealed class GameServicesAndDialogTests : SignInTestBase
{
    [Fact]
    public void AchievementsAndLeaderboardsReportThemselvesUnavailable()
    {
        StartServices();
        Assert.False(TQGameServices.ShowAchievements());
        Assert.False(TQGameServices.ShowLeaderboard(TQLeaderBoard.gameCenterGameScoreAI));
        Assert.False(TQGameServices.UnlockAchievement(TQAchievement.gameCenterGameWonAI));
        Assert.False(TQGameServices.SubmitScore(TQLeaderBoard.playCenterRoundScoreAI, 10));
        Assert.True(Sent("GameServices", "Achievements", "NA"));
        Assert.StartsWith(TQAchievement.achPrefixAI, TQAchievement.gameCenterGameWonAI, StringComparison.Ordinal);
    }

    [Fact]
    public void TheGameServerModeNeverCountsAsConnected()
    {
        Game.gameMode = Game.GameMode.GoglTurnBased;
        // The login call returns true in this mode, but that is no sign of a connection: the
        // multiplayer start state remains invalid.
        Assert.True(TQGameServerAuth.LoginViaFacebook(true));
        Assert.False(TQPlayerAuth.IsValidMultiplayerStartState());
    }

    [Fact]
    public void TheGameCentreBridgeCompletesOnlyAStoredRequest()
    {
        var bridge = TQGameCenterBridge.SharedInstance();
        Assert.Same(bridge, TQGameCenterBridge.SharedInstance());
        // No request is stored yet, so this message is dropped. If it were kept, the request made
        // next would complete with true instead of false.
        bridge.TQGCAuthenticated("true");
        bool? result = null;
        TQGameCenterBridge.Authenticate(ok => result = ok);
        bridge.TQGCAuthenticated("false");
        Assert.False(result);
        Assert.Contains("TQGCAuthenticated: false", Lines());
    }

    [Fact]
    public void TheProfileButtonOpensTheDialogOnlyWithoutAProviderSession()
    {
        var screen = new GameObject("Screen").AddComponent<TQProbe>();
        // Before the services start no dialog opens, but the screen is already remembered as the
        // parent.
        TQLoginPopUp.AskLoginIfNeeded(screen);
        Assert.Null(TQLoginPopUp.curInstance);
        Assert.Same(screen, TQLoginPopUp.parentObj);

        StartServices();
        TQLoginPopUp.AskLoginIfNeeded(screen);
        var popup = TQLoginPopUp.curInstance;
        Assert.NotNull(popup);
        Assert.Same(screen.transform, popup!.transform.parent);
        Assert.Contains(("gamelogin", "showed"), sink.userProperties);
        // Only one dialog may be open, so a second Show returns null and logs an error event.
        Assert.Null(TQLoginPopUp.Show(screen));
        Assert.True(Sent("Error", "TQLoginPopUp: TQLPUAlrPrnt"));

        popup.actCancel();
        Settle();
        Assert.Null(TQLoginPopUp.curInstance);
        // Closing the dialog also forgets the parent screen, so the reference does not outlive the
        // dialog.
        Assert.Null(TQLoginPopUp.parentObj);

        SignInGoogleProvider("Asha");
        // With a provider session there is nothing to ask, so the same call goes straight on to
        // the cloud sign-in.
        TQLoginPopUp.AskLoginIfNeeded(screen);
        Assert.Null(TQLoginPopUp.curInstance);
        Assert.True(Engine.StepUntil(() => LAuthFire.isLoggedInSessionEstablished, 10));
    }

    [Fact]
    public void TheLoginVitalNamesTheSession()
    {
        Assert.Equal("FbNotReady", TQLoginPopUp.LoginVital());
        StartServices();
        Assert.Equal("NotLoggedIn", TQLoginPopUp.LoginVital());
        SignInSocialProvider("Ravi");
        Assert.Equal("FbLoggedIn", TQLoginPopUp.LoginVital());
        // The social session is still open here, so this shows that Google is named first when
        // both exist.
        SignInGoogleProvider("Asha");
        Assert.Equal("GoogleLoggedIn", TQLoginPopUp.LoginVital());
    }

    private sealed class TQProbe : Behaviour
    {
    }
}
