namespace CardTable;

/// <summary>The sign-in front's launch connection and sign-in state.</summary>
public static class TQLoginPopUp
{
    private static bool launchStarted;

    /// <summary>Once per run: signs in silently with an account the device already holds.</summary>
    public static void EstablishLaunchConnection()
    {
        if (launchStarted) return;
        launchStarted = true;
        string login;
        if (SocialSdk.isLoggedIn)
        {
            TQAnalytics.Event("LaunchLogin", "FBAlreadyLoggedIn");
            login = "FbLoggedIn";
        }
        else
        {
            TQAnalytics.Event("LaunchLogin", "NoLogin");
            login = "NoLogin";
        }
        var map = TQAnaUtils.EasyNetStatusParams();
        map[TQAnaParam.Login] = login;
        TQAnalytics.Event("LaunchLogin", "Status", map);
    }

    /// <summary>Asks the player to sign in. No sign-in provider is linked into this build: a toast says so.</summary>
    public static void AskLoginIfNeeded(Component? parent)
    {
        if (parent == null) return;
        AlertToast.Show(parent, "Sign-in is not available on this computer", parent.transform);
    }

    /// <summary>"GoogleLoggedIn", "FbNotReady", "FbLoggedIn" or "NotLoggedIn".</summary>
    public static string LoginVital()
    {
        if (!TQAnalytics.isFBActive) return "FbNotReady";
        return SocialSdk.isLoggedIn ? "FbLoggedIn" : "NotLoggedIn";
    }

    public static void ResetForTests() => launchStarted = false;
}
