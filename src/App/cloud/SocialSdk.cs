using CardTable.Platform.Auth;

namespace CardTable;

/// <summary>
/// The social network SDK: initialisation completes on a later frame; sign-in, the signed-in state and the access
/// token come from <see cref="signIn"/> (a desktop account on this platform).
/// </summary>
public static class SocialSdk
{
    public static bool isInitialized { get; private set; }

    /// <summary>The SDK's sign-in; tests put a scripted one here.</summary>
    public static ISocialSignIn signIn = NewDesktopSignIn();

    /// <summary>A user is signed in (the SDK keeps the session across runs).</summary>
    public static bool isLoggedIn => signIn.IsLoggedIn;

    public static SocialAccessToken? currentAccessToken => signIn.CurrentAccessToken;

    /// <summary>The SDK's automatic app-event logging and its logging switch (set by the consent switch anaFb).</summary>
    public static bool autoLogAppEventsEnabled = true;
    public static bool loggingEnabled = true;

    /// <summary>Starts the SDK; the completion runs on the main thread on the next frame.</summary>
    public static void Init(Action? onInitComplete)
    {
        MainThread.Post(() =>
        {
            isInitialized = true;
            // the SDK brings its own ad network: it serves once the SDK has started
            TQAdSpace.AdSdks.facebookInterstitial.Initialize(null, _ => { });
            onInitComplete?.Invoke();
        });
    }

    /// <summary>Signs in with the read permissions; the completion runs on the main thread.</summary>
    public static void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> done) =>
        signIn.LogInWithReadPermissions(permissions, done);

    public static void LogOut() => signIn.LogOut();

    private static ISocialSignIn NewDesktopSignIn() =>
        new DesktopSocialSignIn() { chooser = AlertDesktopAccount.ChooserFor(DesktopSocialSignIn.Provider) };

    public static void Reset()
    {
        isInitialized = false;
        signIn = NewDesktopSignIn();
        autoLogAppEventsEnabled = true;
        loggingEnabled = true;
    }

    /// <summary>Marks the SDK started at once (tests).</summary>
    internal static void MarkInitializedForTests() => isInitialized = true;
}
