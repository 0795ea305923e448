/*
 * Checks TQGoogleLoginBridge, which passes sign-in calls to a plug-in and turns the messages it
 * sends back into callbacks, a stored marker and log lines. Most of the tests use a scripted
 * plug-in, so they decide when a result arrives and can leave a request pending. The bridge must
 * be set up with InitWithClientID, directly or through SetupGoogleLogin, before its getters
 * answer. The last test uses the desktop plug-in to follow a chosen account across a restart.
 */
using CardTable.Platform.Auth;

namespace CardTable.App.Tests.SignIn;

/// <summary>A plug-in that records its calls and sends result messages only when told.</summary>
public sealed class ScriptedGooglePlugin : IGoogleSignInPlugin
{
    public readonly List<string> calls = new();
    /// <summary>
    /// Stands for the signed-in account. A test sets it, UserLogout clears it, and the id, display
    /// name and photo address are derived from it.
    /// </summary>
    public string? accountId;

    public Action<string, string>? messageSink { get; set; }

    /// <summary>
    /// A message sent while no sink is attached is lost, not queued.
    /// </summary>
    public void Send(string message, string text = "") => messageSink?.Invoke(message, text);

    public void InitiateWithClientID(string webClientId) => calls.Add("InitiateWithClientID:" + webClientId);
    /// <summary>
    /// Only the silent flag and the number of scopes are recorded, so a silent call without scopes
    /// reads "UserLogin:True:0".
    /// </summary>
    public void UserLogin(bool isSilent, bool enableServerAuth, bool forceCodeForRefreshToken, string[] scopes) =>
        calls.Add("UserLogin:" + isSilent + ":" + scopes.Length);
    public bool UserLogout()
    {
        calls.Add("UserLogout");
        accountId = null;
        return true;
    }
    public string? UserActualID() => accountId;
    public string? UserDisplayName() => accountId == null ? null : "Scripted Name";
    public string? UserGivenName() => null;
    public string? UserFamilyName() => null;
    public string? UserEmail() => null;
    public string? UserPhotoUrl() => accountId == null ? null : "https://photos.invalid/" + accountId;
    public string? UserIDToken() => null;
    public string? UserAccessToken() => null;
    public string? RefreshToken() => null;
    public string? ServerAuthCode() => null;
    public string[] AvalableScopes() => Array.Empty<string>();
    public void ChangeLogLevel(bool on) { }
    public void ChangeDevLogLevel(bool on) { }
}

[Collection("Engine")]
public sealed class GoogleBridgeTests : SignInTestBase
{
    private readonly ScriptedGooglePlugin plugin = new();

    /// <summary>
    /// The base constructor has already run at this point, so the scripted plug-in is the one in
    /// place when a test sets up the bridge.
    /// </summary>
    public GoogleBridgeTests() => TQGoogleLoginBridge.plugin = plugin;

    [Fact]
    public void AnEmptyWebClientIdLeavesTheBridgeNotReadyAndTheNextSetUpMarksItReadyWithoutThePlugIn()
    {
        TQGoogleLoginBridge.InitWithClientID("", null);
        Assert.False(TQGoogleLoginBridge.isInitializedAndReady);
        Assert.Contains("TQGoogleLoginBridge: InitWithClientID: Google Web Client ID is required", Lines(PlatformLog.Level.Error));
        // The bridge object is created even though the empty id was refused.
        Assert.Equal(TQGoogleLoginBridge.ObjectName, TQGoogleLoginBridge.instance!.gameObject.name);

        TQGoogleLoginBridge.InitWithClientID("web-id", null);
        Assert.True(TQGoogleLoginBridge.isInitializedAndReady);
        Assert.DoesNotContain(plugin.calls, c => c.StartsWith("InitiateWithClientID", StringComparison.Ordinal));
    }

    [Fact]
    public void SetUpRunsOnceAndStartsOneSilentSignIn()
    {
        // The "not required" and silent success lines go to the main log, so it has to be on
        // before the set-up.
        TQDebugSetup.mainLog = true;
        TQPlayerAuth.SetupGoogleLogin();
        TQPlayerAuth.SetupGoogleLogin();

        Assert.Equal(new[] { "InitiateWithClientID:" + SignInSettings.webClientId, "UserLogin:True:0" }, plugin.calls);
        Assert.Contains(Lines(), l => l.Contains("SetupGoogleLogin() not required", StringComparison.Ordinal));
        // The account is set before the message is sent, because the success handler reads the
        // display name straight away.
        plugin.accountId = "g1";
        plugin.Send("TQGoogleSignInSuccess");
        Assert.Contains(Lines(), l => l.Contains("Google Login Silent Success> Scripted Name", StringComparison.Ordinal));
    }

    [Fact]
    public void OnlyTheLatestSignInRequestIsCompletedAndOnlyOnce()
    {
        TQGoogleLoginBridge.InitWithClientID("web-id", null);
        var first = new List<bool>();
        var second = new List<bool>();
        TQGoogleLoginBridge.LoginUser(first.Add, false, false, false, null);
        // The bridge holds one callback, so this request replaces the first, which is never
        // answered. The failure completes the second request and clears it, and the later success
        // finds nobody to call.
        TQGoogleLoginBridge.LoginUser(second.Add, false, false, false, new[] { "email" });
        plugin.Send("TQGoogleSignInFailed", "x");
        plugin.Send("TQGoogleSignInSuccess", "y");

        Assert.Empty(first);
        Assert.Equal(new[] { false }, second);
        Assert.Equal("UserLogin:False:1", plugin.calls[^1]);
    }

    [Fact]
    public void TheStoredMarkerFollowsSuccessAndSignOutOnly()
    {
        TQGoogleLoginBridge.InitWithClientID("web-id", null);
        Assert.False(TQGoogleLoginBridge.HavePastLoggedInSession());
        plugin.Send("TQGoogleSignInSuccess");
        Assert.Equal(1, PlayerPrefs.GetInt(TQGoogleLoginBridge.SessionMarkerKey));
        // A failed attempt leaves the marker at 1. Only success writes 1 and only a sign-out
        // writes 0.
        plugin.Send("TQGoogleSignInFailed");
        Assert.True(TQGoogleLoginBridge.HavePastLoggedInSession());

        Restart();
        // The marker is kept in PlayerPrefs, so it is still there after a restart.
        Assert.True(TQGoogleLoginBridge.HavePastLoggedInSession());
        TQGoogleLoginBridge.LogoutUser();
        Assert.Equal(0, PlayerPrefs.GetInt(TQGoogleLoginBridge.SessionMarkerKey, -1));
    }

    [Fact]
    public void ASignedOutMessageLeavesThePendingRequestAlone()
    {
        TQGoogleLoginBridge.InitWithClientID("web-id", null);
        var results = new List<bool>();
        TQGoogleLoginBridge.LoginUser(results.Add, true, false, false, null);
        // A sign-out message is not the result of a sign-in, so the callback stays stored until
        // the success message completes it.
        plugin.Send("TQGoogleSignedOut", "bye");
        Assert.Empty(results);
        Assert.NotNull(TQGoogleLoginBridge.authCallback);
        plugin.Send("TQGoogleSignInSuccess");
        Assert.Equal(new[] { true }, results);
    }

    [Fact]
    public void WithoutTheBridgeObjectTheGettersAnswerNothing()
    {
        TQDebugSetup.mainLog = true;
        TQDebugSetup.errorLog = true;
        // The plug-in already has an account, so the null and false answers below can only come
        // from the missing bridge object.
        plugin.accountId = "g1";
        Assert.Null(TQGoogleLoginBridge.GSIUserID());
        Assert.False(TQGoogleLoginBridge.IsLoggedIn());
        Assert.Null(LFireUtils.googlePicUrl);
        Assert.Contains("GogoleLogin: UserID: NotInitialized", Lines(PlatformLog.Level.Info));
        // A getter called too early is logged as information and not as an error, even with the
        // error log on.
        Assert.DoesNotContain(Lines(PlatformLog.Level.Error), l => l.Contains("NotInitialized", StringComparison.Ordinal));

        TQGoogleLoginBridge.InitWithClientID("web-id", null);
        Assert.True(TQGoogleLoginBridge.IsLoggedIn());
        Assert.Equal("https://photos.invalid/g1", LFireUtils.googlePicUrl);
        TQGoogleLoginBridge.LogoutUser();
        Assert.False(TQGoogleLoginBridge.IsLoggedIn());
    }

    [Fact]
    public void TheDesktopPlugInSignsInSilentlyOnlyWithTheAccountChosenBefore()
    {
        TQGoogleLoginBridge.plugin = new DesktopGoogleSignIn { chooser = googleChooser };
        TQGoogleLoginBridge.InitWithClientID("web-id", null);
        var results = new List<bool>();
        // A silent request with no remembered account must fail without asking the player, hence
        // no question is counted.
        TQGoogleLoginBridge.LoginUser(results.Add, true, false, false, null);
        Engine.Step(2);
        Assert.Equal(new[] { false }, results);
        Assert.Equal(0, googleChooser.asked);

        SignInGoogleProvider("Asha");
        Restart();
        TQGoogleLoginBridge.ResetForTests();
        // A new plug-in instance holds nothing in memory, so the account it finds must come from
        // what was stored before the restart.
        TQGoogleLoginBridge.plugin = new DesktopGoogleSignIn { chooser = googleChooser };
        Assert.False(TQGoogleLoginBridge.IsLoggedIn());
        TQGoogleLoginBridge.InitWithClientID("web-id", null);
        results.Clear();
        TQGoogleLoginBridge.LoginUser(results.Add, true, false, false, null);
        Engine.Step(2);
        Assert.Equal(new[] { true }, results);
        Assert.Equal("Asha", TQGoogleLoginBridge.GSIUserDisplayName());
        // The one question came from the SignInGoogleProvider call before the restart, so the
        // silent sign-in asked none.
        Assert.Equal(1, googleChooser.asked);
    }
}
