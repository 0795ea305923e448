/*
 * Runs the player's sign-in with Facebook or Google and then passes the provider session on to the
 * cloud sign-in in LAuthFire. A button starts the provider's login, its callback refreshes the
 * login status, and on success the dialog closes before the cloud sign-in begins; on failure a
 * toast appears and the dialog stays. AskLoginIfNeeded skips the dialog when a session already
 * exists, and EstablishLaunchConnection does the same silently at launch. In both, Google is
 * tested before Facebook, so it wins when both sessions exist. The static curInstance tracks only
 * a dialog opened by Show, and parentObj remembers the screen that asked.
 */
using System.Numerics;
using CardTable.Platform.Auth;

namespace CardTable;

/// <summary>
/// The sign-in dialog with its Facebook and Google buttons (stand-alone, or embedded as the lobby's provider
/// view), the launch cloud sign-in and the sign-in state for analytics.
/// </summary>
public partial class TQLoginPopUp : TQAlertBase
{
    public const string evName = "Login";
    public const string TemplatePath = "TQGAlerts/TQLoginPopUpPrefab";

    /// <summary>The open stand-alone dialog, or none.</summary>
    public static TQLoginPopUp? curInstance;

    /// <summary>The screen that last asked for sign-in.</summary>
    public static Component? parentObj;

    /// <summary>The launch cloud sign-in was started in this run.</summary>
    public static bool didStartedEstablishingLaunConn;

    /// <summary>Told when a Facebook sign-in failed (the online lobby resets its provider view).</summary>
    public static event Action? fbLoginFailed;

    /// <summary>
    /// False while a Facebook login is running, so that a second press starts no second login.
    /// actLogin clears it and FBAuthCallback sets it again.
    /// </summary>
    public bool fbLoginClickable = true;
    public readonly List<string> perms = new() { "public_profile", "email" };

    // one completion object serves every Google sign-in of this dialog
    private Action<bool>? googleCompletion;

    // --- launch, state and the profile button ---

    /// <summary>Once per run, after the social SDK has started: signs in to the cloud silently with an existing
    /// provider session.</summary>
    public static void EstablishLaunchConnection()
    {
        // The flag is set only when a cloud sign-in call returns true. After a false result or
        // with no session, a later call tries again.
        if (didStartedEstablishingLaunConn) return;
        var map = TQAnaUtils.EasyNetStatusParams();
        if (TQGoogleLoginBridge.IsLoggedIn())
        {
            map[TQAnaParam.Login] = "GoogleLoggedIn";
            TQAnalytics.Event("LaunchLogin", "GoogleAlreadyLoggedIn");
            if (LAuthFire.LoginViaGoogle(true)) didStartedEstablishingLaunConn = true;
        }
        else if (SocialSdk.isLoggedIn)
        {
            map[TQAnaParam.Login] = "FbLoggedIn";
            TQAnalytics.Event("LaunchLogin", "FBAlreadyLoggedIn");
            if (LAuthFire.LoginViaFacebook(true)) didStartedEstablishingLaunConn = true;
        }
        else
        {
            map[TQAnaParam.Login] = "NoLogin";
            TQAnalytics.Event("LaunchLogin", "NoLogin");
        }
        // Sent on each pass that gets beyond the guard, also when no session was found; map then
        // holds "NoLogin".
        TQAnalytics.Event("LaunchLogin", "Status", map);
    }

    /// <summary>"GoogleLoggedIn", "FbNotReady", "FbLoggedIn" or "NotLoggedIn".</summary>
    public static string LoginVital()
    {
        if (TQGoogleLoginBridge.IsLoggedIn()) return "GoogleLoggedIn";
        // Reached only without a Google session. Either sign of a running Facebook SDK is enough
        // to go on to the login test.
        if (!SocialSdk.isInitialized && !TQAnalytics.isFBActive) return "FbNotReady";
        return SocialSdk.isLoggedIn ? "FbLoggedIn" : "NotLoggedIn";
    }

    /// <summary>
    /// Answers for Facebook only: a player signed in with Google alone gets false here, though
    /// LoginVital reports "GoogleLoggedIn".
    /// </summary>
    public static bool IsLoggedIn() => SocialSdk.isInitialized && SocialSdk.isLoggedIn;

    /// <summary>The profile button: signs in to the cloud with an existing provider session, else opens the dialog.</summary>
    public static void AskLoginIfNeeded(Component? parent)
    {
        if (TQGoogleLoginBridge.IsLoggedIn())
        {
            LAuthFire.LoginViaGoogle(false);
            return;
        }
        if (SocialSdk.isInitialized && SocialSdk.isLoggedIn)
        {
            if (TQFirebase.isReady) AnalyticsService.SetUserProperty("gamelogin", "success");
            LAuthFire.LoginViaFacebook(false);
            return;
        }
        if (SocialSdk.isInitialized)
        {
            TQLog.Debug("AskLoginIfNeeded(): PopUp");
            if (TQFirebase.isReady) AnalyticsService.SetUserProperty("gamelogin", "showed");
            Show(parent);
            return;
        }
        // The Facebook SDK is not ready, so no dialog opens yet. The screen is kept for
        // OnHideOrvel, which asks again with it.
        parentObj = parent;
    }

    /// <summary>
    /// Repeats the question for the remembered screen, whatever the value of isGameShown.
    /// </summary>
    public static void OnHideOrvel(bool isGameShown)
    {
        TQLog.Debug("FB: OnHideOrvel()");
        AskLoginIfNeeded(parentObj);
    }

    /// <summary>
    /// Greets on the remembered screen and does nothing when that is null or destroyed. Without a
    /// display name the toast is just "Welcome ".
    /// </summary>
    public static void ShowWelcome()
    {
        var parent = parentObj;
        if (parent == null || !Component.IsAlive(parent)) return;
        AlertToast.Show(parent, "Welcome " + (LFireUtils.fireUser?.DisplayName ?? ""), parent.transform,
            AlertToast.Position.Bottom, AlertToast.Duration.Normal);
    }

    public static void FBAPICallback(SocialLoginResult? result)
    {
        TQAnalytics.Event(evName, "FBAPICallback");
        TQLog.Debug(result?.RawResult ?? "");
    }

    // --- the stand-alone dialog ---

    public static TQLoginPopUp? Show(Component? parent)
    {
        TQAnalytics.Event(evName, "Show");
        // A second request leaves the open dialog as it is and returns null, so null does not
        // prove that no dialog is showing.
        if (IsOpen(curInstance))
        {
            TQAnalytics.ErrorEvnt("TQLoginPopUp", "TQLPUAlrPrnt", null);
            return null;
        }
        curInstance = null;
        // A missing or destroyed parent is allowed; the dialog is then created without a parent
        // transform.
        var parentTransform = parent != null && Component.IsAlive(parent) ? parent.transform : null;
        var go = InstantiatePlaced(TemplatePath, parent, parentTransform);
        if (go == null)
        {
            TQLog.Error("Error: TQLoginPopUp: template not found: " + TemplatePath);
            return null;
        }
        var dialog = go.GetComponent<TQLoginPopUp>();
        if (dialog == null)
        {
            // The object was already created, so it must be removed here or it would stay on
            // screen with nothing tracking it.
            GameObject.Destroy(go);
            return null;
        }
        curInstance = dialog;
        parentObj = parent;
        dialog.sender = parent;
        return dialog;
    }

    /// <summary>Closes the stand-alone dialog when one is open.</summary>
    public static void DismissMe()
    {
        var open = curInstance;
        // Works on the tracked dialog, not on the caller. Called from the embedded view with no
        // stand-alone dialog open, it closes nothing.
        if (IsOpen(open)) open!.DismissMeBasics();
    }

    protected override void Start() => ApplyBaseTheme();

    protected override void OnDestroy()
    {
        // The test keeps a newer dialog registered when an older one is destroyed late.
        if (curInstance == this) curInstance = null;
        parentObj = null;
    }

    // --- buttons and completions ---

    public void actLogin()
    {
        TQAudioEffects.Play(TQAudioEffects.EffectID.CLIP_BUTTON_1);
        if (!fbLoginClickable) return;
        TQAnalytics.Event(evName, "FBStart");
        if (TQFirebase.isReady) AnalyticsService.SetUserProperty("gamelogin", "tryto");
        // Must come before the login call: if the callback ran during that call, clearing the flag
        // afterwards would leave the button locked.
        fbLoginClickable = false;
        SocialSdk.LogInWithReadPermissions(perms, FBAuthCallback);
    }

    public void FBAuthCallback(SocialLoginResult? result)
    {
        // Done first, so the button works again after success, failure or cancelling.
        fbLoginClickable = true;
        LAuthFire.UpdateLoginStatus();
        // The SDK's own state decides, not the result, which may be null.
        if (SocialSdk.isLoggedIn)
        {
            TQAnalytics.Event(evName, "FBAuthCallback", "Success");
            DismissMe();
            LAuthFire.LoginViaFacebook(false);
            return;
        }
        // A null result is reported as "UnkError" and "NotCancelled"; a cancelled login without an
        // error text as "UnkError" and "Cancelled".
        var map = new Dictionary<TQAnaParam, object>
        {
            [TQAnaParam.MsgMain] = string.IsNullOrEmpty(result?.Error) ? "UnkError" : result!.Error!,
            [TQAnaParam.MsgDetail] = result?.Cancelled == true ? "Cancelled" : "NotCancelled",
        };
        // Adds up to two entries of the provider's answer to the event. Reading them may throw,
        // and the catch makes sure that the event, the toast and fbLoginFailed still follow.
        try
        {
            var entries = result?.ResultDictionary;
            if (entries != null)
            {
                if (entries.Count > 0) map[TQAnaParam.Ex1] = entries[0].Value?.ToString() ?? "";
                if (entries.Count > 1) map[TQAnaParam.Ex2] = entries[1].Value?.ToString() ?? "";
            }
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, evName, "FBAuthCallback");
        }
        TQAnalytics.Event(evName, "FBAuthCallback", "Failed", map);
        LAuthFire.toast("Login Failed. Please retry!", AlertToast.Duration.Normal, AlertToast.Position.Middle);
        // An exception in a handler is reported and goes no further, but handlers after the
        // failing one are not called.
        try { fbLoginFailed?.Invoke(); }
        catch (Exception e) { TQAnalytics.Exception(e, evName, "FBLoginFailed"); }
    }

    public void actLoginGoogle()
    {
        TQAnalytics.Event(evName, "GGStart");
        StartLoginGoogle(false);
    }

    public void StartLoginGoogle(bool isSilent)
    {
        TQLog.Debug("StartLoginGoogle: isSilent? " + (isSilent ? "True" : "False"));
        // Created at the first Google login and kept, so the bridge receives the same delegate
        // object each time.
        googleCompletion ??= GoogleDialogCompletion;
        TQGoogleLoginBridge.LoginUser(googleCompletion, isSilent, false, false, null);
    }

    /// <summary>
    /// Counterpart of FBAuthCallback, but it relies on the flag it is given. The try covers the
    /// follow-up steps as well, so an exception while closing or starting the cloud sign-in also
    /// shows a toast and is reported.
    /// </summary>
    private void GoogleDialogCompletion(bool loggedIn)
    {
        try
        {
            LAuthFire.UpdateLoginStatus();
            if (loggedIn)
            {
                TQAnalytics.Event(evName, "GGAuthCallback", "Success");
                DismissMe();
                LAuthFire.LoginViaGoogle(false);
            }
            else
            {
                TQAnalytics.Event(evName, "GGAuthCallback", "Failed");
                LAuthFire.toast("Google Login failed", AlertToast.Duration.Normal, AlertToast.Position.Middle);
            }
        }
        catch (Exception e)
        {
            LAuthFire.toast("Google Login exception", AlertToast.Duration.Normal, AlertToast.Position.Middle);
            TQAnalytics.Exception(e, "GGAuthCallback", "Callback");
        }
    }

    public void actCancel()
    {
        TQAudioEffects.Play(TQAudioEffects.EffectID.CLIP_BUTTON_1);
        DismissMe();
    }

    public void actStartSinging() => DismissMe();

    /// <summary>
    /// Puts the static state back to its starting values. The dialog is destroyed at once, before
    /// the fields are cleared, and setting the event to null drops its subscribers.
    /// </summary>
    internal static void ResetForTests()
    {
        if (IsOpen(curInstance)) Engine.DestroyImmediate(curInstance!.gameObject);
        curInstance = null;
        parentObj = null;
        didStartedEstablishingLaunConn = false;
        fbLoginFailed = null;
    }

    /// <summary>Builds the stand-alone dialog: title, a Facebook, a Google and a cancel button.</summary>
    internal static GameObject BuildTemplate(Transform? parent)
    {
        var root = DialogKit.Root(parent, "TQLoginPopUp");
        var dialog = root.AddComponent<TQLoginPopUp>();
        DialogKit.Dim(root.transform);
        var body = DialogKit.Body(root.transform, "Content", new Vector2(640, 420), "Sign in to play online",
            TQAlertContent.AlertBackgroundType.WELCOME, dialog.actCancel);
        dialog.content1 = body;
        DialogKit.Label(body.transform, "Info", "Sign in to play with people online.", new Vector2(580, 80), new Vector2(0, 90), 24, TextAnchor.MiddleCenter);
        var facebook = DialogKit.ButtonWithLabel(body.transform, "BtnFacebook", "Facebook", new Vector2(260, 72), new Vector2(-145, -20), dialog.actLogin,
            new Color(0.23f, 0.35f, 0.60f, 1f));
        var google = DialogKit.ButtonWithLabel(body.transform, "BtnGoogle", "Google", new Vector2(260, 72), new Vector2(145, -20), dialog.actLoginGoogle,
            new Color(0.77f, 0.13f, 0.12f, 1f));
        // the providers' own saturated colours (the red deep enough to carry it) need white labels
        foreach (var b in new[] { facebook, google })
        {
            var label = DialogKit.ChildText(b.gameObject);
            if (label != null) label.color = Color.white;
        }
        var cancel = DialogKit.ButtonWithLabel(body.transform, "BtnCancel", "Not now", new Vector2(240, 64), new Vector2(0, -135), dialog.actCancel);
        // Only the cancel button joins btns1; the two provider buttons keep the colours given
        // above.
        body.btns1.Add(cancel.GetComponent<Image>()!);
        return root;
    }
}
