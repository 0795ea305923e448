/*
 * Runs cloud sign-in end to end, from a Google or Facebook provider session to an established
 * cloud session, and checks the toasts, logged events, remaining sessions and database fields it
 * leaves behind. A typical test starts the services, gets a provider session through the dialog or
 * a SignIn helper, starts the cloud step through LAuthFire or TQLoginPopUp, and lets the engine
 * run with Settle or StepUntil before it asserts. The start calls return before the cloud has
 * answered, so a result checked without stepping would be too early. The outcome is read from
 * static state in LAuthFire, LFireUtils, TQPlayerAuth and FireDatabase.
 */
using CardTable.Platform.Auth;

namespace CardTable.App.Tests.SignIn;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters because the engine, the
/// login state and TQFirebase.platform are static, so a parallel test would change them midway.
/// </summary>
[Collection("Engine")]
public sealed class CloudSignInTests : SignInTestBase
{
    [Fact]
    public void GoogleSignInFromTheDialogOpensTheCloudSessionAndWritesThePrivateFields()
    {
        StartServices();
        var popup = TQLoginPopUp.Show(null);
        Assert.NotNull(popup);
        // The answer is queued before the click, so the chooser has a name to give as soon as it
        // is asked.
        googleChooser.answers.Enqueue("Asha Rao");
        popup!.actLoginGoogle();
        // The session comes up over later engine steps, so the test waits for the flag with a
        // limit. Settle then lets the toast and the private field writes finish.
        Assert.True(Engine.StepUntil(() => LAuthFire.isLoggedInSessionEstablished, 20));
        Settle();

        Assert.False(TQAlertBase.IsOpen(TQLoginPopUp.curInstance));
        Assert.Contains(("Welcome Asha Rao !", AlertToast.Duration.Normal), toasts);
        Assert.True(Sent("TQFire", "AutGogLogin", "Sucs"));
        Assert.Contains(("gamelogin", "success"), sink.userProperties);
        var uid = LFireUtils.fireUserID;
        Assert.False(string.IsNullOrEmpty(uid));
        Assert.Equal(uid, TQPlayerAuth.plID());
        // The player name is only the first word, "Asha", while the toast and the nb field keep
        // the whole "Asha Rao".
        Assert.Equal("Asha", TQPlayerAuth.plName());
        // the database is opened with the id token the exchange issued for the cloud user
        Assert.Equal((uid, false), issuer.Check(Assert.Single(openedTokens)));
        Assert.Equal("Asha Rao", Field(database, "users-pvt/" + uid + "/nb"));
        Assert.Equal(TQGoogleLoginBridge.GSIUserID(), Field(database, "users-pvt/" + uid + "/ub"));
        Assert.True(LAuthFire.didUploadUserData);
        Assert.Same(database, FireDatabase.current);
        Assert.True(statusUpdates > 0);
    }

    [Fact]
    public void AProviderSignInThatIsCancelledShowsTheFailureAndStartsNoCloudSignIn()
    {
        StartServices();
        var popup = TQLoginPopUp.Show(null)!;
        // A null answer means the player picked no account. The provider step fails, so no
        // credential reaches the cloud and the dialog stays open for another try.
        googleChooser.answers.Enqueue(null);
        popup.actLoginGoogle();
        Settle();

        Assert.Contains(("Google Login failed", AlertToast.Duration.Normal), toasts);
        Assert.True(Sent("Login", "GGAuthCallback", "Failed"));
        Assert.Empty(cloud.credentials);
        Assert.False(LAuthFire.isLoggedInSessionEstablished);
        Assert.True(TQAlertBase.IsOpen(TQLoginPopUp.curInstance));
    }

    [Fact]
    public void GoogleCloudSignInSignsOutOfTheSocialNetwork()
    {
        StartServices();
        // Both providers get a session first, so the asserts can show that LoginViaGoogle ends the
        // social one and keeps its own.
        SignInSocialProvider("Ravi");
        SignInGoogleProvider("Asha");
        Assert.True(LAuthFire.LoginViaGoogle(false));
        Settle();

        Assert.False(SocialSdk.isLoggedIn);
        Assert.True(TQGoogleLoginBridge.IsLoggedIn());
        Assert.Equal(CloudCredentialKind.Google, Assert.Single(cloud.credentials).Kind);
        Assert.True(LAuthFire.isLoggedInSessionEstablished);
    }

    [Fact]
    public void FacebookSignInSignsOutOfGoogleEvenWhenTheCloudIsNotReady()
    {
        // The platform is replaced before any set-up. The two providers are then prepared by hand
        // instead of through StartServices, so provider sessions can exist while the cloud stays
        // not ready.
        TQFirebase.platform = new SilentPlatform();
        SocialSdk.MarkInitializedForTests();
        TQPlayerAuth.SetupGoogleLogin();
        Engine.Step(2);
        SignInGoogleProvider("Asha");
        SignInSocialProvider("Ravi");
        Assert.False(TQFirebase.isReady);

        // False says that no cloud sign-in was started, yet the Google session is already gone.
        // Signing out of the other provider therefore does not depend on the cloud being ready.
        Assert.False(LAuthFire.LoginViaFacebook(false));
        Assert.False(TQGoogleLoginBridge.IsLoggedIn());
        // The default of -1 tells a stored 0 from a missing key, so this proves that the sign-out
        // wrote the marker.
        Assert.Equal(0, PlayerPrefs.GetInt(TQGoogleLoginBridge.SessionMarkerKey, -1));
        Assert.True(SocialSdk.isLoggedIn);
        Assert.Empty(cloud.credentials);
    }

    /// <summary>A platform whose dependency check never answers.</summary>
    private sealed class SilentPlatform : ICloudPlatform
    {
        public object? defaultApp => null;
        /// <summary>
        /// The callback is neither called nor kept, so TQFirebase gets no status and isReady stays
        /// false.
        /// </summary>
        public void CheckAndFixDependencies(Action<CloudDependencyStatus> onDone) { }
    }

    [Fact]
    public void FacebookSignInFromTheDialogSucceedsWithTheSocialCredential()
    {
        StartServices();
        // A Google session is put in place first, so the later IsLoggedIn check shows that the
        // Facebook path ended it.
        SignInGoogleProvider("Asha");
        var popup = TQLoginPopUp.Show(null)!;
        socialChooser.answers.Enqueue("Ravi Kumar");
        popup.actLogin();
        // The button is locked from the click until the sign-in has an outcome, so this has to be
        // checked before the engine steps.
        Assert.False(popup.fbLoginClickable);
        Assert.True(Engine.StepUntil(() => LAuthFire.isLoggedInSessionEstablished, 20));
        Settle();

        Assert.True(Sent("Login", "FBAuthCallback", "Success"));
        Assert.True(Sent("TQFire", "AutLogin", "Sucs"));
        Assert.Equal(CloudCredentialKind.Social, Assert.Single(cloud.credentials).Kind);
        Assert.False(TQGoogleLoginBridge.IsLoggedIn());
        Assert.Equal("Ravi", TQPlayerAuth.plName());
        Assert.Equal(SocialSdk.currentAccessToken!.UserId, LFireUtils.socialUserID);
    }

    [Fact]
    public void ACancelledFacebookSignInReportsTheFailureAndMakesTheButtonClickableAgain()
    {
        StartServices();
        int failures = 0;
        TQLoginPopUp.fbLoginFailed += () => failures++;
        var popup = TQLoginPopUp.Show(null)!;
        socialChooser.answers.Enqueue(null);
        popup.actLogin();
        // The second click comes while the first is still waiting for its answer and is ignored.
        // That is why the chooser is asked once and one failure is counted after two calls.
        popup.actLogin();
        Settle();

        Assert.Equal(1, socialChooser.asked);
        Assert.True(popup.fbLoginClickable);
        var failed = Event("Login", "FBAuthCallback", "Failed");
        // A cancelled choice has no error of its own, so the event carries the general "UnkError"
        // and puts "Cancelled" in the detail.
        Assert.Equal("UnkError", failed["MsgMain"]);
        Assert.Equal("Cancelled", failed["MsgDetail"]);
        Assert.Contains(("Login Failed. Please retry!", AlertToast.Duration.Normal), toasts);
        Assert.Equal(1, failures);
        Assert.Empty(cloud.credentials);
    }

    /// <summary>
    /// Each row pairs a cloud fault with the toast it must produce. An account conflict gets fixed
    /// advice, a network error is cut down to the server address, and another message is shown
    /// after "Sign-in failed: ". The null row stands for a cancelled task, which is reported with
    /// the reason "Cancelled".
    /// </summary>
    [Theory]
    [InlineData("account-exists-with-different-credential: another provider holds this account",
        "Basic Login success but Error in Restoring Account! \n\n(Message: Do not change social login method because \naccount merging is not supported yet)")]
    [InlineData("Network error: the database server at http://127.0.0.1:47123/ cannot be reached (Connection refused (127.0.0.1:47123))",
        "The database server at http://127.0.0.1:47123/ cannot be reached. Please check the connection and try again.")]
    [InlineData("The supplied auth credential is malformed or has expired.", "Sign-in failed: The supplied auth credential is malformed or has expired.")]
    [InlineData(null, "Basic Login success but Error in Restoring Account! \n\n(Reason: Cancelled)")]
    public void AFailedCloudSignInShowsWhyAndSignsOutOfTheSocialNetworkAndTheCloudButKeepsGoogle(string? fault, string text)
    {
        StartServices();
        SignInGoogleProvider("Asha");
        // The outcome must be set before LoginViaGoogle, which takes it for the sign-in it starts.
        cloud.next = fault != null ? CloudSignInTask.Faulted(fault) : CloudSignInTask.Canceled();
        // True means only that the cloud sign-in was started. The failure arrives while Settle
        // steps the engine.
        Assert.True(LAuthFire.LoginViaGoogle(false));
        Settle();

        Assert.Contains(toasts, t => t.text == text);
        Assert.True(Sent("TQFire", "AutGogLogin", "Failed"));
        Assert.False(LAuthFire.isLoggedInSessionEstablished);
        Assert.Equal(1, cloud.signOuts);
        // The provider session outlives the cloud failure, so the player can try the cloud step
        // again without choosing an account.
        Assert.True(TQGoogleLoginBridge.IsLoggedIn());
        Assert.Null(FireDatabase.current);
        Assert.True(statusUpdates > 0);
    }

    [Fact]
    public void AFailedSilentLaunchSignInShowsNothingAndKeepsBothSessions()
    {
        StartServices();
        SignInSocialProvider("Ravi");
        cloud.next = CloudSignInTask.Faulted("down");
        // The launch path reports a failure only as an event. Unlike a failed
        // LoginViaGoogle(false), it shows no toast, signs out of nothing and raises no status
        // update.
        TQLoginPopUp.EstablishLaunchConnection();
        Settle();

        // The flag stays set although the connection failed.
        Assert.True(TQLoginPopUp.didStartedEstablishingLaunConn);
        Assert.Empty(toasts);
        Assert.True(SocialSdk.isLoggedIn);
        Assert.Equal(0, cloud.signOuts);
        Assert.Equal(0, statusUpdates);
        Assert.True(Sent("TQFire", "AutLogin", "Faulted"));
    }

    [Fact]
    public void AForgedProviderTokenIsRefusedByTheCloud()
    {
        StartServices();
        // This issuer checks provider tokens with another key than the one Mallory's token was
        // made with, so the exchange is refused. It has to be in place before LoginViaGoogle
        // starts that exchange.
        LFireUtils.cloudAuth = new DesktopCloudAuth(new CardTable.DatabaseServer.TokenIssuer("k", new CardTable.DatabaseServer.MemoryAccountStore(), providerKey: "another provider's key"));
        SignInGoogleProvider("Mallory");
        // The start still succeeds, because the provider session looks complete on the device and
        // only the cloud can reject its token.
        Assert.True(LAuthFire.LoginViaGoogle(false));
        Settle();

        Assert.False(LAuthFire.isLoggedInSessionEstablished);
        Assert.Null(LFireUtils.fireUserID);
        Assert.Contains(toasts, t => t.duration == AlertToast.Duration.Large);
    }

    [Fact]
    public void ACloudSignInThatCannotStartOnlyReportsWhy()
    {
        // The cloud is ready but no provider has a session, so each login returns false and logs
        // which token is missing, before a credential is made.
        MakeCloudReady();
        Assert.False(LAuthFire.LoginViaGoogle(false));
        Assert.True(Sent("TQFire", "AutGogLogin", "NoGogToken"));
        // The social SDK is marked as initialized so that the missing access token is the reason
        // LoginViaFacebook reports.
        SocialSdk.MarkInitializedForTests();
        Assert.False(LAuthFire.LoginViaFacebook(false));
        Assert.True(Sent("TQFire", "AutLogin", "NoFaceTok"));
        Assert.Empty(toasts);
        Assert.Empty(cloud.credentials);
    }

    [Fact]
    public void ASignInThatFinishesAfterTheSignOutDoesNotSignThePlayerBackIn()
    {
        StartServices();
        SignInGoogleProvider("Asha");
        Assert.True(LAuthFire.LoginViaGoogle(false));
        // No engine step lies between the start and the sign-out, so the cloud answers only
        // afterwards, during Settle. That late answer must be dropped: no user id, no open
        // database and no welcome toast.
        LAuthFire.LogoutAny();
        Settle();

        Assert.False(LAuthFire.isLoggedInSessionEstablished);
        Assert.Null(LFireUtils.fireUserID);
        Assert.Null(FireDatabase.current);
        Assert.DoesNotContain(toasts, t => t.text.StartsWith("Welcome", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLobbySignOutEndsEverySessionButKeepsTheLaunchFlagAndTheJoinKey()
    {
        StartServices();
        LFireUtils.CreateFireRivoUserSessionKey();
        // The key is read before the sign-out so that it can be compared with the one left
        // afterwards.
        var key = LFireUtils.kFireRivoUserSessionKey;
        SignInGoogleProvider("Asha");
        TQLoginPopUp.EstablishLaunchConnection();
        Settle();
        Assert.True(LAuthFire.isLoggedInSessionEstablished);

        LAuthFire.LogoutAny();
        // Nothing is stepped after LogoutAny, so it has to end the sessions before it returns.
        Assert.False(LAuthFire.isLoggedInSessionEstablished);
        Assert.False(TQGoogleLoginBridge.IsLoggedIn());
        Assert.False(SocialSdk.isLoggedIn);
        Assert.False(TQPlayerAuth.IsAnyPrimaryLoginValid());
        // The launch flag, the upload flag and the join key belong to the run and not to the
        // session, so a sign-out leaves them as they were.
        Assert.True(TQLoginPopUp.didStartedEstablishingLaunConn);
        Assert.True(LAuthFire.didUploadUserData);
        Assert.Equal(key, LFireUtils.kFireRivoUserSessionKey);
        Assert.Null(TQPlayerAuth.plID());
        // With no session left the id is null and the name falls back to "Player 1".
        Assert.Equal("Player 1", TQPlayerAuth.plName());
    }

    [Fact]
    public void ASecondAccountInTheSameRunGetsItsOwnPrivateFields()
    {
        StartServices();
        SignInGoogleProvider("Asha");
        LAuthFire.LoginViaGoogle(false);
        Settle();
        // The id must be copied here because LogoutAny clears fireUserID.
        var first = LFireUtils.fireUserID!;
        LAuthFire.LogoutAny();
        SignInGoogleProvider("Bela");
        // The upload flag outlives a sign-out, so it is already true when Bela signs in. Her
        // fields must be written all the same, under her own id.
        LAuthFire.LoginViaGoogle(false);
        Settle();
        var second = LFireUtils.fireUserID!;

        Assert.NotEqual(first, second);
        Assert.Equal("Asha", Field(database, "users-pvt/" + first + "/nb"));
        Assert.Equal("Bela", Field(database, "users-pvt/" + second + "/nb"));
    }

    [Fact]
    public void TheLaunchConnectionRunsOncePerRunAndPrefersGoogle()
    {
        StartServices();
        SignInSocialProvider("Ravi");
        SignInGoogleProvider("Asha");
        TQLoginPopUp.EstablishLaunchConnection();
        // The first call sets the launch flag, so this one does nothing and a single credential
        // reaches the cloud. With both providers signed in, that credential is Google's.
        TQLoginPopUp.EstablishLaunchConnection();
        Settle();

        Assert.Equal(CloudCredentialKind.Google, Assert.Single(cloud.credentials).Kind);
        Assert.Equal("GoogleLoggedIn", Event("LaunchLogin", "Status")["Login"]);
        Assert.Empty(toasts);
        Assert.True(LAuthFire.isLoggedInSessionEstablished);
    }

    [Fact]
    public void WithoutAProviderSessionTheLaunchConnectionReportsNoLoginAndMayRunAgain()
    {
        StartServices();
        TQLoginPopUp.EstablishLaunchConnection();
        Assert.True(Sent("LaunchLogin", "NoLogin"));
        Assert.Equal("NoLogin", Event("LaunchLogin", "Status")["Login"]);
        // The flag is set only when there is a provider session to connect, so a later call in the
        // same run can still do the work.
        Assert.False(TQLoginPopUp.didStartedEstablishingLaunConn);
        Assert.Equal("NotLoggedIn", TQLoginPopUp.LoginVital());
    }

    [Fact]
    public void ThePrivateProfileIsReadAfterTheSignInAndItsGroupsMerged()
    {
        StartServices();
        // the id this device remembers for the name an older version signed in with is kept by the server, which
        // knows none for it yet
        var uid = "uidOfAshaOnThisDevice";
        DesktopAccounts.RememberCloudUserId(DesktopGoogleSignIn.Provider, DesktopAccounts.LegacyAccountId(DesktopGoogleSignIn.Provider, "Asha"), uid);
        // The group is stored before the sign-in, so the profile read that follows has something
        // to find and the merge something to preserve.
        database.Set("users-pvt/" + uid + "/grow/grpA1", System.Text.Json.Nodes.JsonNode.Parse("{\"ng\":\"Family\",\"tc\":5}"), null);
        Settle();
        SignInGoogleProvider("Asha");
        LAuthFire.LoginViaGoogle(true);
        // The profile is fetched after the session is up, so the test waits for the fetch event
        // and not for the session flag.
        Assert.True(Engine.StepUntil(() => Sent("TQFire", "RemDevFet", "Sucs"), 10));
        Settle();

        Assert.Equal(uid, LFireUtils.fireUserID);
        var group = Assert.Single(UsersPvt.myPvtProfile.grow);
        Assert.Equal("grpA1", group.ig);
        Assert.Equal("Family", group.ng);
        // the private fields are merged in beside the groups, not written over them
        Assert.Equal("Asha", Field(database, "users-pvt/" + uid + "/nb"));
        Assert.Equal("Family", Field(database, "users-pvt/" + uid + "/grow/grpA1/ng"));
    }
}
