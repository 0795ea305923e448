/*
 * Runs Google sign-in as a round trip between static operations and a named scene object.
 * InitWithClientID comes first and finds or creates that object; LoginUser then stores a
 * completion and calls the plug-in. The answer returns through the plug-in's message sink to
 * DeliverMessage, which looks the object up by name and calls the matching method, and Complete
 * hands the result to the stored completion. The account getters ask the plug-in directly and
 * answer null when it throws. A marker in PlayerPrefs remembers across runs whether the last
 * recorded event was a sign-in or a logout.
 */
using CardTable.Platform.Auth;

namespace CardTable;

/// <summary>
/// The app's side of the Google sign-in plug-in: initialises it with the web client id, asks it to sign in and out,
/// reads the signed-in account from it and takes its result messages, which complete the one pending request.
/// The plug-in addresses its messages to the object "TQGoogleLoginBridge".
/// </summary>
public sealed class TQGoogleLoginBridge : Behaviour
{
    public const string ObjectName = "TQGoogleLoginBridge";
    /// <summary>
    /// PlayerPrefs key holding 1 after a successful sign-in and 0 after LogoutUser. A failed
    /// sign-in leaves it as it was.
    /// </summary>
    public const string SessionMarkerKey = "kTQGoogleLoginSessionExists";

    public static TQGoogleLoginBridge? instance;
    public static bool debugLogs;
    public static bool isInitializedAndReady;
    public static Action<bool>? authCallback;

    private static IGoogleSignInPlugin pluginInUse = NewDesktopPlugin();

    /// <summary>The native plug-in (a desktop account on this platform); tests put a scripted one here.</summary>
    public static IGoogleSignInPlugin plugin
    {
        get => pluginInUse;
        set
        {
            // The outgoing plug-in is disconnected first, so a late answer from it cannot complete
            // a request made to its replacement. Assigning the same plug-in again also works,
            // because the sink is set once more two steps later.
            pluginInUse.messageSink = null;
            pluginInUse = value;
            pluginInUse.messageSink = DeliverMessage;
        }
    }

    /// <summary>
    /// Field initialisers run before this body, so the first plug-in already exists here. It never
    /// passes through the property setter and needs its sink connected by hand.
    /// </summary>
    static TQGoogleLoginBridge() => pluginInUse.messageSink = DeliverMessage;

    private static IGoogleSignInPlugin NewDesktopPlugin() =>
        new DesktopGoogleSignIn() { chooser = AlertDesktopAccount.ChooserFor(DesktopGoogleSignIn.Provider) };

    protected override void Awake()
    {
        // Messages find their target by name, so the name is set here however the object was made.
        gameObject.name = ObjectName;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        // Destroying a bridge that is not the registered one must leave the registered one
        // reachable.
        if (instance == this) instance = null;
    }

    /// <summary>What the engine does with a plug-in message: hands it to the active object of that name.</summary>
    private static void DeliverMessage(string message, string text)
    {
        var target = GameObject.Find(ObjectName)?.GetComponent<TQGoogleLoginBridge>();
        // With no bridge object in the scene the message is dropped, and a stored completion stays
        // pending. Message names outside the switch are ignored as well.
        if (target == null) return;
        switch (message)
        {
            case "TQGoogleSignInSuccess": target.TQGoogleSignInSuccess(text); break;
            case "TQGoogleSignInFailed": target.TQGoogleSignInFailed(text); break;
            case "TQGoogleSignedOut": target.TQGoogleSignedOut(text); break;
        }
    }

    // --- messages from the plug-in ---

    public void TQGoogleSignInSuccess(string text)
    {
        // The marker is saved before the completion runs, so a completion that asks
        // HavePastLoggedInSession already gets true.
        PlayerPrefs.SetInt(SessionMarkerKey, 1);
        PlayerPrefs.Save();
        if (debugLogs) PlatformLog.Info("TQGCAuthenticated: Static: Success: " + text);
        Complete(true);
    }

    public void TQGoogleSignInFailed(string text)
    {
        if (debugLogs) PlatformLog.Info("TQGCAuthenticated: Static: Failed: " + text);
        Complete(false);
    }

    public void TQGoogleSignedOut(string text)
    {
        if (debugLogs) PlatformLog.Info("TQGoogleSignedOut1: Static: " + text);
    }

    public void TQGoogleSignedOut()
    {
        if (debugLogs) PlatformLog.Info("TQGoogleSignedOut2");
    }

    private static void Complete(bool success)
    {
        var callback = authCallback;
        if (callback == null) return;
        // cleared before the call: a completion that starts a new sign-in keeps its new slot
        authCallback = null;
        callback(success);
    }

    // --- operations ---

    public static void InitWithClientID(string? webClientID, string? iOSClientId)
    {
        // A live registered bridge skips this whole block, so a repeated call only sets the ready
        // flag. Within the block, a bridge found in the scene is adopted as it is; the plug-in
        // receives the client id only when a new object is created.
        if (instance == null || instance.IsDestroyed)
        {
            var found = GameObject.Find(ObjectName)?.GetComponent<TQGoogleLoginBridge>();
            if (found != null)
            {
                instance = found;
            }
            else
            {
                instance = new GameObject(ObjectName).AddComponent<TQGoogleLoginBridge>();
                if (string.IsNullOrEmpty(webClientID))
                {
                    PlatformLog.Error("TQGoogleLoginBridge: InitWithClientID: Google Web Client ID is required");
                    // Leaves before the ready flag is set, though the new object stays registered.
                    // InitWithClientIDDefault ends here when no bridge exists yet, because it
                    // passes null.
                    return;
                }
                NativeCall(() => plugin.InitiateWithClientID(webClientID));
            }
        }
        isInitializedAndReady = true;
    }

    public static void InitWithClientIDDefault() => InitWithClientID(null, null);

    /// <summary>
    /// Unlike its namesake in TQGameCenterBridge, this creates nothing: without a live bridge it
    /// writes an error and returns null.
    /// </summary>
    public static TQGoogleLoginBridge? SharedInstance()
    {
        if (instance == null || instance.IsDestroyed)
        {
            PlatformLog.Error("GoogleLogin: SharedInstance accessed before initialization");
            return null;
        }
        return instance;
    }

    /// <summary>
    /// The return value is always false and says nothing about the outcome, which arrives later
    /// through the callback. A call made while another is pending replaces the earlier callback.
    /// </summary>
    public static bool LoginUser(Action<bool>? callback, bool isSilent, bool enableServerAuth, bool forceCodeForeRefreshToken, IReadOnlyList<string>? requestedScopes)
    {
        SharedInstance();
        // Stored before the plug-in is called, since an answer given during that call would
        // otherwise find no completion.
        authCallback = callback;
        // Null and an empty list both become an empty array, so the plug-in never receives null
        // scopes. A filled list is copied, which keeps later changes by the caller out of the
        // request.
        var scopes = requestedScopes == null || requestedScopes.Count == 0 ? Array.Empty<string>() : requestedScopes.ToArray();
        NativeCall(() => plugin.UserLogin(isSilent, enableServerAuth, forceCodeForeRefreshToken, scopes));
        return false;
    }

    public static void LogoutUser()
    {
        SharedInstance();
        // The marker is cleared before the plug-in is called, so the session counts as ended even
        // if the native logout throws.
        PlayerPrefs.SetInt(SessionMarkerKey, 0);
        PlayerPrefs.Save();
        NativeCall(() => plugin.UserLogout());
    }

    public static string? GSIUserDisplayName() => Getter("GogoleLogin: DisplayName: NotInitialized", () => plugin.UserDisplayName());
    public static string? GSIGivenName() => Getter("GogoleLogin: GivenName: NotInitialized", () => plugin.UserGivenName());
    public static string? GSIFamilyName() => Getter("GogoleLogin: FamilyName: NotInitialized", () => plugin.UserFamilyName());
    public static string? GSIUserID() => Getter("GogoleLogin: UserID: NotInitialized", () => plugin.UserActualID());
    public static string? GSIEmail() => Getter("GogoleLogin: Email: NotInitialized", () => plugin.UserEmail());
    public static string? GSIPhotoUrl() => Getter("GogoleLogin: Photo: NotInitialized", () => plugin.UserPhotoUrl());

    /// <summary>
    /// Differs from the other text getters: a missing bridge is logged as an error, but the plug-in
    /// is still asked for the token.
    /// </summary>
    public static string? GSIIDUserToken()
    {
        SharedInstance();
        return NativeText(() => plugin.UserIDToken());
    }

    public static string? GSIAccessToken() => Getter("GogoleLogin: AccessToken: NotInitialized", () =>
    {
        if (debugLogs) PlatformLog.Info("TQGoogleLogin: GSIAccessToken: Always null for android. Check google docs for why so");
        return plugin.UserAccessToken();
    });

    public static string[]? GSIGrantedScopes()
    {
        if (!HaveObject("GogoleLogin: GrantedScopes: NotInitialized")) return null;
        try { return plugin.AvalableScopes(); }
        catch (Exception e) { return NativeFailed<string[]>(e); }
    }

    public static string? GSIRefreshToken() => Getter("GogoleLogin: RefreshToken: NotInitialized", () =>
    {
        if (debugLogs) PlatformLog.Info("TQGoogleLogin: GSIRefreshToken: Always null for android. Check google docs for why so");
        return plugin.RefreshToken();
    });

    public static string? GSIServerAuthCode() => Getter("GogoleLogin: ServerAuth: NotInitialized", () => plugin.ServerAuthCode());

    /// <summary>
    /// False covers three cases alike: no bridge object, a plug-in call that threw, and a plug-in
    /// that reports no user id.
    /// </summary>
    public static bool IsLoggedIn() => GSIUserID() != null;

    /// <summary>
    /// A key that was never written reads as 0, so a fresh installation answers false.
    /// </summary>
    public static bool HavePastLoggedInSession() => PlayerPrefs.GetInt(SessionMarkerKey, 0) == 1;

    public static bool ChangeLoggingLevel(bool on)
    {
        debugLogs = on;
        NativeCall(() => plugin.ChangeLogLevel(on));
        // True even when the native call threw, because NativeCall swallows the exception after
        // reporting it. The bridge's own debugLogs flag has changed either way.
        return true;
    }

    public static bool ChangeLoggingDevLevel(bool on)
    {
        // Needs a live bridge, unlike ChangeLoggingLevel, and leaves debugLogs alone.
        if (!HaveObject("GogoleLogin: ChangeLogging: NotInitialized")) return false;
        NativeCall(() => plugin.ChangeDevLogLevel(on));
        return true;
    }

    // without the bridge object the player is simply signed out: a debug line, not an error
    private static bool HaveObject(string error)
    {
        if (instance != null && !instance.IsDestroyed) return true;
        TQLog.Debug(error);
        return false;
    }

    /// <summary>
    /// The read is passed as a function so that it runs only after the object check and inside the
    /// try block of NativeText.
    /// </summary>
    private static string? Getter(string error, Func<string?> read) => HaveObject(error) ? NativeText(read) : null;

    // a failing native call is reported and answers as "nothing": sign-in then simply does not happen
    private static string? NativeText(Func<string?> read)
    {
        try { return read(); }
        catch (Exception e) { return NativeFailed<string>(e); }
    }

    private static void NativeCall(Action call)
    {
        try { call(); }
        catch (Exception e) { NativeFailed<object>(e); }
    }

    /// <summary>
    /// Returns a typed null so that each catch block can report and answer in one expression;
    /// NativeCall has no result and drops it.
    /// </summary>
    private static T? NativeFailed<T>(Exception e) where T : class
    {
        PlatformLog.Error("TQGoogleLoginBridge: native call failed: " + e.Message);
        TQAnalytics.Exception(e, "GoogleLogin", "Native");
        return null;
    }

    /// <summary>Forgets the bridge and puts a fresh desktop plug-in in place (tests).</summary>
    internal static void ResetForTests()
    {
        if (instance != null && !instance.IsDestroyed) Engine.DestroyImmediate(instance.gameObject);
        instance = null;
        debugLogs = false;
        isInitializedAndReady = false;
        authCallback = null;
        // Assigned through the property rather than the field, so the old plug-in loses its sink
        // and the new one gains it.
        plugin = NewDesktopPlugin();
    }
}
