/*
 * Runs one mediated interstitial at a time on a persistent engine object that Instance creates on
 * demand. Start initialises the SDK, and until that has happened a precache hands its slot back to
 * LAdInternal and a show is refused. A load callback puts the ad in loaded, where ShowInterstitial
 * finds it, and the close event clears it. The slot of the latest precache is kept in fields, and
 * Status attaches it to every log entry.
 */
namespace CardTable.TQAdSpace;

/// <summary>Interstitials of the ad mediation network, on one persistent service object.</summary>
public sealed class LAdIronSrc : Behaviour
{
    public const string eventCategory = "Ads";
    public const string sdkName = "IronSrc";
    public const string objectName = "LAdIronSrcService";
    /// <summary>The mediation network chooses its own unit; this names its one interstitial.</summary>
    public const string mediationUnit = "mediation";

    private static LAdIronSrc? instance;

    /// <summary>Forgets the network's object (it went with the engine's objects).</summary>
    internal static void Forget() => instance = null;

    /// <summary>
    /// True once Initialize has returned without an exception; the SDK's own callback is ignored,
    /// so this does not tell whether it reported success.
    /// </summary>
    public bool isSDKConfigured;
    private int storedPosition;
    private int storedLocation;
    private IInterstitialAd? loaded;

    public static LAdIronSrc? Instance
    {
        get
        {
            // A reference to a destroyed object counts as missing. The new object is kept across
            // scene changes so that the loaded ad and the SDK state last.
            if (instance != null && Component.IsAlive(instance)) return instance;
            PlatformLog.Info("LAdIronSrc: Instance Create");
            var go = new GameObject(objectName);
            GameObject.DontDestroyOnLoad(go);
            instance = go.AddComponent<LAdIronSrc>();
            if (instance == null) TQAnalytics.Event(sdkName, "ErrorScript");
            return instance;
        }
    }

    /// <summary>The live instance without creating one.</summary>
    public static LAdIronSrc? existing => instance != null && Component.IsAlive(instance) ? instance : null;

    protected override void Awake()
    {
        // Makes the component known as soon as it wakes, so code reaching for Instance during
        // creation finds this one and does not build a second.
        instance = this;
    }

    protected override void Start()
    {
        TQLog.Debug("LAdIronSrc: Start");
        instance = this;
        try
        {
            AdSdks.ironSrcInterstitial.Initialize(VexaAds.ironSrcAppKey, _ => { });
            isSDKConfigured = true;
        }
        catch (Exception e)
        {
            // After an exception isSDKConfigured stays false, so each precache reports NotReady
            // and moves the waterfall on.
            TQAnalytics.Exception(e, sdkName, "init");
        }
    }

    protected override void OnApplicationPause(bool paused) => AdSdks.ironSrcInterstitial.OnApplicationPause(paused);

    /// <summary>
    /// Uses the stored slot as it is at the time of the event, since ShowInterstitial receives no
    /// slot of its own.
    /// </summary>
    private void Status(TQAdStatus status, string? msg = null) =>
        TQAds.LogSDKStatus(TQAdType.IronSource, sdkName, status, msg, storedPosition, storedLocation);

    public void PreCacheIronSrcInterstitial(int adSubType, int locationId)
    {
        // Stored before the first Status call, which would otherwise log the previous slot.
        storedPosition = adSubType;
        storedLocation = locationId;
        Status(TQAdStatus.CatInterstitial);
        if (!isSDKConfigured)
        {
            Status(TQAdStatus.NotReady);
            LAdInternal.PreCacheNextAdForLevelEnd();
            return;
        }
        // An ad already held stays usable while this load runs and also after it fails; only a
        // successful load replaces it.
        AdSdks.ironSrcInterstitial.LoadInterstitial(mediationUnit, new AdRequest(), (ad, error) =>
        {
            if (ad == null || error != null)
            {
                ZPUserStats.IncreaseDataUtil.AdLoadFailed(TQAdType.IronSource);
                Status(TQAdStatus.LoadFailed, error ?? "Unexpected");
                LAdInternal.PreCacheNextAdForLevelEnd();
                return;
            }
            // Releases the ad being replaced, but not when the network hands back the very object
            // already held.
            if (loaded != null && !ReferenceEquals(loaded, ad)) loaded.Destroy();
            loaded = ad;
            ZPUserStats.IncreaseDataUtil.AdLoadSuccess(TQAdType.IronSource);
            Status(TQAdStatus.LoadDone);
            ad.OnAdFullScreenContentOpened += () => Status(TQAdStatus.Displaying);
            ad.OnAdImpressionRecorded += () =>
            {
                ZPUserStats.IncreaseDataUtil.AdDisplayed(TQAdType.IronSource);
                Status(TQAdStatus.Displayed);
            };
            ad.OnAdFullScreenContentFailed += e => Status(TQAdStatus.DisInterError, e);
            ad.OnAdClicked += () => Status(TQAdStatus.Clicked);
            ad.OnAdFullScreenContentClosed += () =>
            {
                // A newer ad may have taken the field while this one was on screen, so only a
                // matching reference is cleared.
                if (ReferenceEquals(loaded, ad)) loaded = null;
                Status(TQAdStatus.Closed);
            };
            ad.OnAdPaid += (value, currency) =>
            {
                PlatformLog.Info("IronSrc: impression data: " + ad.unitId);
                PlatformLog.Info("IronSrc: revenue: " + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + currency);
            };
        });
    }

    public bool ShowInterstitial()
    {
        if (!isSDKConfigured)
        {
            Status(TQAdStatus.NotDisplayable);
            return false;
        }
        // The close handler can clear the field, so the checks and the Show call work on one local
        // reference.
        var ad = loaded;
        if (ad == null || ad.isDestroyed || !ad.CanShowAd())
        {
            Status(TQAdStatus.NAInterstitial);
            return false;
        }
        ZPUserStats.IncreaseDataUtil.AdDisplayed(TQAdType.IronSource);
        Status(TQAdStatus.DisInterstitial);
        if (ad.Show()) return true;
        // The ad stays in loaded after a refusal, and the next call checks it again with
        // CanShowAd.
        Status(TQAdStatus.DisInterError);
        return false;
    }
}
