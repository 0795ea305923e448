using System.Globalization;

namespace CardTable;

/// <summary>
/// The consent scene: runs the app's start-up sequence, then either loads the landing scene at once or first
/// asks for the terms-and-privacy acceptance. The decision is taken once per scene load.
/// </summary>
public class ZPConsent : Behaviour
{
    public const string SceneName = "ZPConsent";

    public bool loadLanding = true;
    public Text? appVersionText;
    public float wtLoadLanding;
    private bool landingRequested;

    /// <summary>"Version: 4.0.3 (121)".</summary>
    public static string VersionLine()
    {
        GamesDatabase.fetchVersions(out var version, out var build);
        return "Version: " + version + " (" + build.ToString(CultureInfo.InvariantCulture) + ")";
    }

    protected override void Awake()
    {
        VexaAds.ConfigureAds();
        LFireUtils.CreateFireRivoUserSessionKey();
        TQPlayerAuth.SetupGoogleLogin();
        TQAnalytics.initSDKs();
        CardApp.ReportAppVitals("Page", "Splash");
    }

    protected override void Start()
    {
        TQStorage.IncreaseAppSessionIndex();
        ConsentStorage.BuildConsentDictionary();
        if (appVersionText != null) appVersionText.text = VersionLine();
    }

    protected override void Update()
    {
        wtLoadLanding += Time.deltaTime;
        if (wtLoadLanding > 0 && loadLanding)
        {
            loadLanding = false;
            if (ConsentStorage.GetUserConsentState(ConsentSdkNameEnum.appTnCnPrivacy) == SwitchStateEnum.ON) LoadLanding();
            else PopupUserConsent.Show(this, UserConsentType.SPLASH_PAGE, false);
            return;
        }
        // the start waits for the acceptance: a dialog that went away without it comes back
        if (!loadLanding && !landingRequested && !TQAlertBase.IsOpen(PopupUserConsent.curInstance)
            && ConsentStorage.GetUserConsentState(ConsentSdkNameEnum.appTnCnPrivacy) != SwitchStateEnum.ON)
        {
            PopupUserConsent.Show(this, UserConsentType.SPLASH_PAGE, false);
        }
    }

    private void LoadLanding()
    {
        landingRequested = true;
        SceneManager.LoadSceneAsync(LandingPage.SceneName);
    }
}
