namespace CardTable;

public static partial class TQPlayerAuth
{
    private static bool googleLoginSetUp;

    /// <summary>Once per run: the Google sign-in bridge. This platform has no native sign-in plug-in, so
    /// there is no silent sign-in to start.</summary>
    public static void SetupGoogleLogin()
    {
        if (googleLoginSetUp) return;
        googleLoginSetUp = true;
        TQLog.Debug("Google sign-in: no native bridge on this platform");
    }
}
