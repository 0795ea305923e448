/*
 * Drives the real screens from a press of the profile button to an established session, then
 * presses it again while the Google account is still signed in. The constructor swaps the base
 * class's scripted Google chooser for the on-screen question, while the scripted cloud sign-in
 * stays and records each credential.
 */
using CardTable.Platform.Auth;

namespace CardTable.App.Tests.SignIn;

/// <summary>The landing page's profile button through the sign-in dialog and the desktop account question.</summary>
[Collection("Engine")]
public sealed class ProfileButtonFlowTests : SignInTestBase
{
    public ProfileButtonFlowTests()
    {
        // Forced on so that the result does not depend on the machine's network; the static host
        // is a loopback address for the same reason.
        Device.reachabilityOverride = true;
        AppPrefModel.staticHost = "http://127.0.0.1:9";
        ShellScenes.RegisterAll();
        TQGoogleLoginBridge.plugin = new DesktopGoogleSignIn { chooser = AlertDesktopAccount.ChooserFor(DesktopGoogleSignIn.Provider) };
    }


    [Fact]
    public void TheProfileButtonSignsInWithTheNameTypedForTheGoogleAccount()
    {
        StartServices();
        SceneManager.LoadScene(LandingPage.SceneName);
        Engine.Step(2);
        var page = LandingPage.curInstance!;
        Assert.True(Engine.StepUntil(() => LandingPage.isAcceptingClicks, 60));

        Assert.Same(page, TQPlayerAuth.ActiveScreen);
        page.actProfile();
        var popup = TQLoginPopUp.curInstance;
        Assert.NotNull(popup);
        popup!.actLoginGoogle();
        Engine.Step(1);
        var question = AlertDesktopAccount.curInstance;
        Assert.NotNull(question);
        Assert.Same(page.transform, question!.transform.parent);
        question.nameField!.text = "Asha Rao";
        question.actUse();

        Assert.True(Engine.StepUntil(() => LAuthFire.isLoggedInSessionEstablished, 20));
        Engine.Step(2);
        Assert.Null(TQLoginPopUp.curInstance);
        // The toast shows the full typed name, while plName gives only its first piece.
        Assert.Contains(("Welcome Asha Rao !", AlertToast.Duration.Normal), toasts);
        Assert.Equal("Asha", TQPlayerAuth.plName());

        // a second press finds the Google session and signs in to the cloud again without a dialog
        page.actProfile();
        Engine.Step(1);
        Assert.Null(TQLoginPopUp.curInstance);
        Assert.Null(AlertDesktopAccount.curInstance);
        Assert.Equal(2, cloud.credentials.Count);
    }
}
