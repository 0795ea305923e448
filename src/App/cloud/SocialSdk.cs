namespace CardTable;

/// <summary>
/// The social network SDK as this platform has it: initialisation completes on a later frame and no user is
/// ever signed in. The sign-in work replaces the answers when a real account link exists.
/// </summary>
public static class SocialSdk
{
    public static bool isInitialized { get; private set; }
    public static bool isLoggedIn;
    public static string? accessToken;
    public static string? userId;

    /// <summary>The SDK's automatic app-event logging and its logging switch (set by the consent switch anaFb).</summary>
    public static bool autoLogAppEventsEnabled = true;
    public static bool loggingEnabled = true;

    /// <summary>Starts the SDK; the completion runs on the main thread on the next frame.</summary>
    public static void Init(Action? onInitComplete)
    {
        MainThread.Post(() =>
        {
            isInitialized = true;
            onInitComplete?.Invoke();
        });
    }

    public static void Reset()
    {
        isInitialized = false;
        isLoggedIn = false;
        accessToken = null;
        userId = null;
        autoLogAppEventsEnabled = true;
        loggingEnabled = true;
    }
}
