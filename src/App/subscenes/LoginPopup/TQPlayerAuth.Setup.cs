namespace CardTable;

public static partial class TQPlayerAuth
{
    /// <summary>Sets up the Google sign-in bridge and starts a silent sign-in, unless the bridge is ready already.</summary>
    public static void SetupGoogleLogin()
    {
        LAuthFire.ConnectUserNode();
        if (TQGoogleLoginBridge.isInitializedAndReady)
        {
            TQLog.Debug("SetupGoogleLogin() not required");
            return;
        }
        TQGoogleLoginBridge.InitWithClientID(SignInSettings.webClientId, GamesDatabase.googleClientId.ios);
        TQGoogleLoginBridge.LoginUser(SilentCompletion, true, false, false, null);
    }

    private static void SilentCompletion(bool loggedIn)
    {
        if (loggedIn) TQLog.Debug("Google Login Silent Success> " + TQGoogleLoginBridge.GSIUserDisplayName());
        else TQLog.Debug("Google Login Silent Failed");
    }
}
