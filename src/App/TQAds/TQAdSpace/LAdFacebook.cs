/*
 * Loads and shows interstitials per placement, provided TQAnalytics reports the social network SDK
 * as active. A precache puts a null marker in adsDic, and the load callback either replaces it
 * with the ad or removes it and moves the LAdInternal waterfall on. An ad stays in adsDic while it
 * is on screen and leaves when it closes. Loads for one placement can overlap, so the callbacks
 * check what the entry holds before they change it.
 */
namespace CardTable.TQAdSpace;

/// <summary>Interstitials of the second ad network, which runs only once the social network SDK has started.</summary>
public static class LAdFacebook
{
    public const string eventCategory = "Ads";
    public const string sdkName = "FaceB";

    /// <summary>Placement id -> the interstitial loaded for it (null while its load runs).</summary>
    public static readonly Dictionary<string, IInterstitialAd?> adsDic = new();

    public static void ResetForTests() => adsDic.Clear();

    public static bool ShouldShowAudNetAds() => true;

    /// <summary>
    /// The ad is null both when the placement has no entry and when its load is still running; a
    /// null id means that no placement is configured.
    /// </summary>
    public static (string? id, IInterstitialAd? ad) SmartAdIDData(int adSubType)
    {
        string? id = VexaAds.FbSmartAdId(adSubType, Game.gameMode == Game.GameMode.LOCAL);
        if (id == null)
        {
            TQAnalytics.Event(sdkName, "SystemError");
            return (null, null);
        }
        return (id, adsDic.TryGetValue(id, out var ad) ? ad : null);
    }

    /// <summary>
    /// Tests in this order so that CanShowAd is asked only of an ad that exists and has not been
    /// destroyed.
    /// </summary>
    private static bool IsValid(IInterstitialAd? ad) => ad != null && !ad.isDestroyed && ad.CanShowAd();

    /// <summary>
    /// An inactive SDK, a missing placement or a failed load passes the slot on. A usable ad or a
    /// missing ads page just returns, which leaves the waterfall where it is.
    /// </summary>
    public static void PreCacheFacebookInterstitial(int adSubType, int locationId)
    {
        if (!TQAnalytics.isFBActive)
        {
            TQAds.LogSDKStatus(TQAdType.Facebook, sdkName, TQAdStatus.SdkNotReady, adSubType, locationId);
            LAdInternal.PreCacheNextAdForLevelEnd();
            return;
        }
        var (id, existing) = SmartAdIDData(adSubType);
        if (id == null)
        {
            // without a placement there is nothing to load: the slot goes to the next network
            TQAds.LogSDKStatus(TQAdType.Facebook, sdkName, TQAdStatus.LoadSysError, adSubType, locationId);
            LAdInternal.PreCacheNextAdForLevelEnd();
            return;
        }
        if (IsValid(existing))
        {
            TQLog.Debug("PreCacheFacebookInterstitial(): Already Loaded");
            return;
        }
        if (!AdsPageZp.exists)
        {
            TQLog.Debug("PreCacheFacebookInterstitial(): Screen Instance Needed");
            return;
        }
        TQAds.LogSDKStatus(TQAdType.Facebook, sdkName, TQAdStatus.CatInterstitial, adSubType, locationId);
        // An ad that reaches this line failed IsValid, so it is released before the null marker
        // overwrites the only reference kept here.
        existing?.Destroy();
        adsDic[id] = null;
        AdSdks.facebookInterstitial.LoadInterstitial(id, new AdRequest(), (ad, error) =>
        {
            if (ad == null || error != null)
            {
                // Removes only the marker. If an overlapping load has stored its ad under this
                // placement meanwhile, the entry is not null and that ad stays.
                if (adsDic.TryGetValue(id, out var cur) && cur == null) adsDic.Remove(id);
                ZPUserStats.IncreaseDataUtil.AdLoadFailed(TQAdType.Facebook);
                TQAds.LogSDKStatus(TQAdType.Facebook, sdkName, TQAdStatus.LoadFailed, string.IsNullOrEmpty(error) ? "NilVal" : error, adSubType, locationId);
                LAdInternal.PreCacheNextAdForLevelEnd();
                return;
            }
            // With two loads running, the later arrival wins: the earlier ad is destroyed, unless
            // the SDK delivered the same object again.
            if (adsDic.TryGetValue(id, out var prev) && prev != null && !ReferenceEquals(prev, ad)) prev.Destroy();
            adsDic[id] = ad;
            ZPUserStats.IncreaseDataUtil.AdLoadSuccess(TQAdType.Facebook);
            TQAds.LogSDKStatus(TQAdType.Facebook, sdkName, TQAdStatus.LoadDone, adSubType, locationId);
            ad.OnAdImpressionRecorded += () => TQAds.LogSDKStatus(TQAdType.Facebook, sdkName, TQAdStatus.Displayed, adSubType, locationId);
            ad.OnAdClicked += () => TQAds.LogSDKStatus(TQAdType.Facebook, sdkName, TQAdStatus.Clicked, adSubType, locationId);
            ad.OnAdFullScreenContentClosed += () =>
            {
                TQAds.LogSDKStatus(TQAdType.Facebook, sdkName, TQAdStatus.Closed, adSubType, locationId);
                // The entry may already hold a newer ad for the placement, which must survive the
                // closing of this one.
                if (adsDic.TryGetValue(id, out var cur) && ReferenceEquals(cur, ad)) adsDic.Remove(id);
            };
        });
    }

    /// <summary>
    /// The SDK state is checked before the placement is looked up, so an inactive SDK is logged as
    /// SdkNotReady and not as a missing ad.
    /// </summary>
    public static bool ShowInterstitial(int adSubType, int locationId)
    {
        if (!TQAnalytics.isFBActive)
        {
            TQAds.LogSDKStatus(TQAdType.Facebook, sdkName, TQAdStatus.SdkNotReady, adSubType, locationId);
            return false;
        }
        var (id, ad) = SmartAdIDData(adSubType);
        if (id == null || !IsValid(ad))
        {
            TQAds.LogSDKStatus(TQAdType.Facebook, sdkName, TQAdStatus.NAInterstitial, adSubType, locationId);
            return false;
        }
        ZPUserStats.IncreaseDataUtil.AdDisplayed(TQAdType.Facebook);
        TQAds.LogSDKStatus(TQAdType.Facebook, sdkName, TQAdStatus.DisInterstitial, adSubType, locationId);
        // The entry stays in adsDic whether or not Show succeeds; after a refusal the next
        // precache tests the ad with IsValid and either keeps or replaces it.
        if (ad!.Show()) return true;
        TQAds.LogSDKStatus(TQAdType.Facebook, sdkName, TQAdStatus.DisInterError, adSubType, locationId);
        return false;
    }
}
