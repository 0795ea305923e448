using System.Collections;
using CardTable.TQAdSpace;

namespace CardTable;

/// <summary>
/// The ads page of the landing scene: it fills the build's ad identifiers when created, then starts the
/// ad SDKs after 1 s, sets up the top banner slot after 4 s and downloads the remote configuration
/// after 8 s, each once per page object, all counted in frame time.
/// </summary>
public sealed class AdsPageZp : Behaviour
{
    public const string objectName = "AdsPageZp";

    public static AdsPageZp? curInstance;
    /// <summary>A banner is on screen; the table's header sits lower while it is set.</summary>
    public static bool isAdVisible;

    /// <summary>The configuration download the page starts; tests put a stand-in here.</summary>
    public static Func<IEnumerator> downloadRoutine = CardApp.DownloadAppPrefs;

    public bool bannerLoadingStarted;
    public bool authLoadingStarted;
    public float bannerLoadWait;
    public float authLoadWait;
    public float waitBeforeAuth = 8.0f;
    public float timeSinceLoad;
    public bool delayedActivationDone;
    public IBannerView? bannerView;

    public static bool exists => curInstance != null && Component.IsAlive(curInstance);

    /// <summary>Places the ads page object in a scene.</summary>
    public static AdsPageZp BuildPage(Transform? parent)
    {
        var go = parent != null ? UiBuild.Stretch(objectName, parent) : new GameObject(objectName);
        go.AddComponent<TQRewardVideos>();
        return go.AddComponent<AdsPageZp>();
    }

    protected override void Awake()
    {
        curInstance = this;
        VexaAds.ConfigureAds();
    }

    protected override void OnDestroy()
    {
        if (curInstance == this) curInstance = null;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (!bannerLoadingStarted)
        {
            bannerLoadWait += dt;
            if (bannerLoadWait >= 4.0f)
            {
                bannerLoadingStarted = true;
                ShowAdMobBannerAd();
            }
        }
        if (!authLoadingStarted)
        {
            authLoadWait += dt;
            if (authLoadWait >= 8.0f)
            {
                authLoadingStarted = true;
                if (CardApp.haveInternet()) StartCoroutine(downloadRoutine());
            }
        }
        if (!delayedActivationDone)
        {
            if (timeSinceLoad > 1.0f)
            {
                delayedActivationDone = true;
                TQAds.ConfigureAdsSdks();
            }
            else
            {
                timeSinceLoad += dt;
            }
        }
    }

    public void ActivateAdSDKs() => TQAds.ConfigureAdsSdks();

    public void ShowAdMobBannerAd() => LoadBannerAd();

    /// <summary>Creates the top banner view when the configuration allows banners; it is never loaded.</summary>
    public void LoadBannerAd()
    {
        if (AppPrefModel.curPrefs?.shbanr != true)
        {
            TQLog.Debug("No Banners");
            return;
        }
        bannerView?.Destroy();
        bannerView = AdSdks.admobBanner.CreateBanner(VexaAds.AdMobFinalID(VexaAds.admobBannerAdID), AdBannerPosition.Top);
    }

    public void HandleAdLoaded()
    {
        isAdVisible = true;
        UpdateGamePageHeader();
    }

    public void HandleAdFailedToLoad(string? message)
    {
        isAdVisible = false;
        UpdateGamePageHeader();
    }

    public static void UpdateGamePageHeader()
    {
        var page = GamePage.curInstance;
        if (page != null && Component.IsAlive(page) && page.gameObject.activeInHierarchy) page.UpdateHeaderContainer();
    }

    public void CleanupAdMobBanner()
    {
        if (bannerView == null) return;
        isAdVisible = false;
        bannerView.Destroy();
        bannerView = null;
        UpdateGamePageHeader();
    }

    /// <summary>The first network's request, without personalisation when the player refused it, and with
    /// child-directed treatment for a player under age.</summary>
    public static AdRequest AdmobAdRequestWithUserData()
    {
        var request = new AdRequest();
        if (!ConsentStorage.IsUserConsentNotDisallowedCachedValue(ConsentSdkNameEnum.adAdmob))
        {
            PlatformLog.Info("Admob: Non personalized ads.");
            request.extras["npa"] = "1";
        }
        if (ConsentStorage.TreatAsUnderAgeUser())
        {
            PlatformLog.Info("Admob: Custom Prefs Set.");
            var config = new AdRequestConfiguration { tagForChildDirectedTreatment = true };
            AdSdks.admobInterstitial.requestConfiguration = config;
            AdSdks.admobRewarded.requestConfiguration = config;
        }
        return request;
    }
}
