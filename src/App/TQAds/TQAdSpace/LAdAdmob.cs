/*
 * Loads, keeps and shows interstitials, with adsDic holding the ad that is ready for each full
 * unit id. LAdInternal starts a precache for a slot; a missing unit or a failed load hands the
 * turn back to LAdInternal, while a loaded ad ends the walk there. Loading registers the ad and
 * its event handlers, and showing takes it out of adsDic again. From then on the ad's own closed
 * and failed events release it, so every removal compares references before touching an entry that
 * may belong to a newer ad.
 */
namespace CardTable.TQAdSpace;

/// <summary>Interstitials of the first ad network, one loaded ad per full unit id.</summary>
public static class LAdAdmob
{
    public const string eventCategory = "Ads";
    public const string sdkName = "AdMob";

    /// <summary>
    /// Set before initialisation is started, so it means "start requested"; isSDKReady holds the
    /// result that the callback reports.
    /// </summary>
    public static bool isSDKConfigured;
    public static bool isSDKReady;
    public static readonly List<string> TestDeviceIds = new() { "SIMULATOR", "3F6CBD55277F06EDDD0A17CFBCD479FA" };
    public static readonly Dictionary<string, IInterstitialAd> adsDic = new();

    /// <summary>Forgets the loaded ads and the start (tests).</summary>
    public static void ResetForTests()
    {
        isSDKConfigured = false;
        isSDKReady = false;
        adsDic.Clear();
    }

    private static bool IsLocal => Game.gameMode == Game.GameMode.LOCAL;

    /// <summary>
    /// Resolves the sub type and the current game mode to a full unit id, then looks that id up. A
    /// null id means no unit is configured; an id with a null ad means nothing is loaded for it
    /// yet. Callers must tell these apart, because only the second case can be cured by a load.
    /// </summary>
    public static (string? id, IInterstitialAd? ad) SmartAdIDData(int adSubType)
    {
        string? unit = VexaAds.AdMobSmartAdId(adSubType, IsLocal);
        if (unit == null)
        {
            TQAnalytics.Event(sdkName, "SystemError");
            return (null, null);
        }
        string id = VexaAds.AdMobFinalID(unit);
        return (id, adsDic.TryGetValue(id, out var ad) ? ad : null);
    }

    /// <summary>Starts the SDK once per process; precache and show do not wait for it.</summary>
    public static void ConfigureAdMob()
    {
        if (isSDKConfigured) return;
        // Set before Initialize, so a second call returns at once even while the first is still
        // waiting for its callback.
        isSDKConfigured = true;
        var sdk = AdSdks.admobInterstitial;
        // Assigned ahead of Initialize so that the settings are in place when the SDK starts. The
        // list is a copy, which keeps TestDeviceIds out of the SDK's hands.
        sdk.requestConfiguration = new AdRequestConfiguration { testDeviceIds = new List<string>(TestDeviceIds), sameAppKeyEnabled = true };
        sdk.Initialize(null, ok =>
        {
            isSDKReady = ok;
            if (ok) TQAds.LogSDKStatus(TQAdType.ADMOB, sdkName, TQAdStatus.InitSuccess, 0, 0);
            else TQLog.Error("AdMob: initialisation finished without a status");
        });
    }

    /// <summary>
    /// Ends in one of three ways: no unit or a failed load moves the waterfall on, a usable ad
    /// already held stops it, and a successful load stores the ad and stops it as well.
    /// </summary>
    public static void PreCacheAdMobForLevelEnd(int adSubType, int locationId)
    {
        var (id, loaded) = SmartAdIDData(adSubType);
        if (id == null)
        {
            TQAds.LogSDKStatus(TQAdType.ADMOB, sdkName, TQAdStatus.LoadSysError, adSubType, locationId);
            LAdInternal.PreCacheNextAdForLevelEnd();
            return;
        }
        if (loaded != null && !loaded.isDestroyed && loaded.CanShowAd())
        {
            TQAds.LogSDKStatus(TQAdType.ADMOB, sdkName, TQAdStatus.AlreadyLoaded, adSubType, locationId);
            return;
        }
        // Whatever is still stored here can no longer be shown, so it is destroyed before its
        // replacement is requested. Without an entry this does nothing.
        RemoveAdIdData(id, true);
        TQAds.LogSDKStatus(TQAdType.ADMOB, sdkName, TQAdStatus.CatInterstitial, adSubType, locationId);
        AdSdks.admobInterstitial.LoadInterstitial(id, AdsPageZp.AdmobAdRequestWithUserData(), (ad, error) =>
        {
            if (error != null || ad == null)
            {
                ZPUserStats.IncreaseDataUtil.AdLoadFailed(TQAdType.ADMOB);
                if (error != null)
                {
                    TQAds.LogSDKStatus(TQAdType.ADMOB, sdkName, TQAdStatus.LoadFailed, error, adSubType, locationId);
                    TQLog.Error("Interstitial ad failed to load an ad with error : " + error);
                }
                else
                {
                    TQAds.LogSDKStatus(TQAdType.ADMOB, sdkName, TQAdStatus.LoadFailed, "Unexpected", adSubType, locationId);
                    TQLog.Error("Unexpected error: Interstitial load event fired with null ad and null error.");
                }
                // Only the failure path calls this; calling it after a success as well would load
                // a further network for a place already filled.
                LAdInternal.PreCacheNextAdForLevelEnd();
                return;
            }
            TQLog.Debug("Interstitial ad loaded: " + ad.unitId);
            RegisterEventHandlers(id, ad, adSubType, locationId);
        });
    }

    /// <summary>
    /// Stores the ad and attaches its handlers, which capture this id, ad, sub type and location.
    /// Later events are therefore logged against the slot that loaded the ad, even if another
    /// precache has run since.
    /// </summary>
    public static void RegisterEventHandlers(string id, IInterstitialAd ad, int adSubType, int locationId)
    {
        // a second load of the same unit replaces the first ad; the replaced one is released
        if (adsDic.TryGetValue(id, out var previous) && !ReferenceEquals(previous, ad)) DestroyAd(previous);
        adsDic[id] = ad;
        ZPUserStats.IncreaseDataUtil.AdLoadSuccess(TQAdType.ADMOB);
        TQAds.LogSDKStatus(TQAdType.ADMOB, sdkName, TQAdStatus.LoadDone, adSubType, locationId);
        ad.OnAdPaid += (value, currency) => TQLog.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Interstitial ad paid {0} {1}.", value, currency));
        ad.OnAdImpressionRecorded += () => TQAds.LogSDKStatus(TQAdType.ADMOB, sdkName, TQAdStatus.Displayed, adSubType, locationId);
        ad.OnAdClicked += () => TQAds.LogSDKStatus(TQAdType.ADMOB, sdkName, TQAdStatus.Clicked, adSubType, locationId);
        ad.OnAdFullScreenContentClosed += () =>
        {
            // ShowInterstitial has already dropped the entry, so an ad found under this id now is
            // a newer one; RemoveAd leaves it and destroys only the ad that closed.
            RemoveAd(id, ad);
            TQAds.LogSDKStatus(TQAdType.ADMOB, sdkName, TQAdStatus.Closed, adSubType, locationId);
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            RemoveAd(id, ad);
            TQAds.LogSDKStatus(TQAdType.ADMOB, sdkName, TQAdStatus.DisInterError, error, adSubType, locationId);
        };
    }

    /// <summary>Removes and destroys this very ad; a newer ad loaded under the same unit stays.</summary>
    private static void RemoveAd(string id, IInterstitialAd ad)
    {
        if (adsDic.TryGetValue(id, out var cur) && ReferenceEquals(cur, ad)) adsDic.Remove(id);
        DestroyAd(ad);
    }

    /// <summary>
    /// An exception from the SDK is reported and swallowed, so the caller's remaining work, such as
    /// storing the new ad or logging the close, still runs.
    /// </summary>
    private static void DestroyAd(IInterstitialAd ad)
    {
        try
        {
            ad.Destroy();
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, sdkName, "Destroy");
        }
    }

    /// <summary>
    /// Returns true only if Show accepted the ad; false means that nothing was shown and the caller
    /// may try something else.
    /// </summary>
    public static bool ShowInterstitial(int adSubType, int locationId)
    {
        var (id, ad) = SmartAdIDData(adSubType);
        if (id == null || ad == null || ad.isDestroyed || !ad.CanShowAd())
        {
            TQAds.LogSDKStatus(TQAdType.ADMOB, sdkName, TQAdStatus.NAInterstitial, adSubType, locationId);
            return false;
        }
        ZPUserStats.IncreaseDataUtil.AdDisplayed(TQAdType.ADMOB);
        TQAds.LogSDKStatus(TQAdType.ADMOB, sdkName, TQAdStatus.DisInterstitial, adSubType, locationId);
        // the entry goes now; the close event destroys the ad
        adsDic.Remove(id);
        if (!ad.Show())
        {
            TQAds.LogSDKStatus(TQAdType.ADMOB, sdkName, TQAdStatus.DisInterError, adSubType, locationId);
            // With the entry already gone from adsDic, nothing else here still refers to the ad,
            // so it is released on the spot.
            DestroyAd(ad);
            return false;
        }
        return true;
    }

    /// <summary>
    /// A null or unknown id is ignored. With destroyToo false the ad is only forgotten, and
    /// releasing it falls to whoever still holds it.
    /// </summary>
    public static void RemoveAdIdData(string? adID, bool destroyToo)
    {
        if (adID == null || !adsDic.TryGetValue(adID, out var ad)) return;
        adsDic.Remove(adID);
        if (destroyToo) DestroyAd(ad);
    }
}
