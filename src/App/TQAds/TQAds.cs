using System.Globalization;
using CardTable.TQAdSpace;

namespace CardTable;

/// <summary>The ad front: starts the ad SDKs, starts a precache and shows a cached interstitial of a slot plan.</summary>
public static class TQAds
{
    public const string eventCategory = "Ads";

    /// <summary>Counts of precache and show requests of this run (diagnostics and tests).</summary>
    public static int precacheRequests;
    public static int showRequests;

    /// <summary>Back to a process that has started no ad network and loaded no ad, with networks that have
    /// nothing to serve, so no ad covers a screen under test (tests).</summary>
    public static void ResetForTests()
    {
        AdSdks.UseHouseAds(fill: false);
        HouseAdNetwork.ResetPanels();
        AlertToast.ForgetWaiting();
        if (LAdIronSrc.existing is { } iron) GameObject.Destroy(iron.gameObject);
        if (LAdOrvel.existing is { } orvel) GameObject.Destroy(orvel.gameObject);
        LAdIronSrc.Forget();
        LAdOrvel.Forget();
        LAdAdmob.ResetForTests();
        LAdFacebook.ResetForTests();
        LAdInternal.curLevelAdsConfig = null;
        LAdInternal.curLevelAdsIDForConfig = 0;
        LAdInternal.curCacheTryIndex = 0;
        ZpRewardedVideos.ResetForTests();
        AdsPageZp.curInstance = null;
        AdsPageZp.isAdVisible = false;
        AlertFundMode.curInstance = null;
        AlertRewardedVideos.curInstance = null;
        TQRewardVideos.curInstance = null;
        precacheRequests = 0;
        showRequests = 0;
    }

    public static void ConfigureAdsSdks()
    {
        LAdAdmob.ConfigureAdMob();
        _ = LAdOrvel.Instance;
        _ = LAdIronSrc.Instance;
        LAdChartBoost.ConfigureChartBoost();
        LAdAdColony.ConfigureAdsColony();
    }

    /// <summary>Starts the precache waterfall on a slot plan.</summary>
    public static void InitiateAdConfig(object? sender, AppPrefConfigAds.AdsConfig? config, int locationID)
    {
        precacheRequests++;
        LAdInternal.curLevelAdsConfig = config;
        LAdInternal.curLevelAdsIDForConfig = locationID;
        LAdInternal.curCacheTryIndex = 0;
        LAdInternal.PreCacheNextAdForLevelEnd();
    }

    /// <summary>Shows one interstitial of the plan: a weighted draw first when the plan is weighted, then the
    /// slots in order. True when an ad was shown.</summary>
    public static bool ShowCachedAd(object? sender, AppPrefConfigAds.AdsConfig? config, int locationID)
    {
        showRequests++;
        var ps = new Dictionary<TQAnaParam, object> { [TQAnaParam.LocationId] = locationID };
        if (config != null && config.aw1 >= 1)
        {
            int drawn = WeightedSlot(config, RandomRange.Range(0, 100));
            var (type, pos) = LAdInternal.Slot(config, drawn);
            ps[TQAnaParam.AdType] = type.ToString();
            ps[TQAnaParam.AdSubType] = pos;
            if (type != TQAdType.NONE && ShowAd(type, pos, 1, locationID))
            {
                TQAnalytics.Event(eventCategory, "ShowCache", "SDKW", ps);
                return true;
            }
        }
        int shown = 0;
        for (int i = 1; i <= 6 && shown == 0; i++)
        {
            var (type, pos) = LAdInternal.Slot(config, i);
            if (ShowAd(type, pos, i, locationID)) shown = i;
        }
        var (shownType, shownPos) = LAdInternal.Slot(config, shown);
        ps[TQAnaParam.AdType] = shownType.ToString();
        ps[TQAnaParam.AdSubType] = shownPos;
        ps[TQAnaParam.SdkIndex] = shown;
        TQAnalytics.Event(eventCategory, "ShowCache", shown > 0 ? "SDK" + shown.ToString(CultureInfo.InvariantCulture) : "SDKNA", ps);
        TQAnalytics.Event(eventCategory, "ShowCacheD", locationID < 8 ? "Loc" + locationID.ToString(CultureInfo.InvariantCulture) : "LocX", ps);
        return shown > 0;
    }

    /// <summary>The slot of a draw from 0 to 99: the first of slots 1 to 5 whose cumulative weight reaches it, else 6.</summary>
    public static int WeightedSlot(AppPrefConfigAds.AdsConfig config, int draw)
    {
        int[] weights = { config.aw1, config.aw2, config.aw3, config.aw4, config.aw5 };
        for (int i = 0; i < weights.Length; i++)
            if (draw <= weights[i]) return i + 1;
        return 6;
    }

    /// <summary>Shows the interstitial of one slot through its network's adapter.</summary>
    public static bool ShowAd(TQAdType adType, int adSubType, int priority, int locationID)
    {
        TQAnalytics.Event(eventCategory, "Show", "Start", new Dictionary<TQAnaParam, object>
        {
            [TQAnaParam.AdType] = adType.ToString(),
            [TQAnaParam.AdSubType] = adSubType,
            [TQAnaParam.Priority] = priority,
            [TQAnaParam.LocationId] = locationID,
        });
        try
        {
            return adType switch
            {
                TQAdType.ADMOB => LAdAdmob.ShowInterstitial(adSubType, locationID),
                TQAdType.ORVEL => LAdOrvel.Instance?.ShowInterstitial(adSubType, locationID) ?? false,
                TQAdType.ChartBoost => TQDebugSetup.cbSdkEnabled && LAdChartBoost.ShowInterstitial(),
                TQAdType.InMobi or TQAdType.IronSource => LAdIronSrc.Instance?.ShowInterstitial() ?? false,
                TQAdType.Facebook => LAdFacebook.ShowInterstitial(adSubType, locationID),
                _ => false,
            };
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, eventCategory, "ShowAd");
            return false;
        }
    }

    public static void LogSDKStatus(TQAdType adType, string sdkName, TQAdStatus adStatus, int adSubType, int locationId) =>
        LogSDKStatus(adType, sdkName, adStatus, null, adSubType, locationId);

    /// <summary>The status event of an ad network ("AdsSDK: " + sdk name + ": " + status).</summary>
    public static void LogSDKStatus(TQAdType adType, string sdkName, TQAdStatus adStatus, string? msg, int adSubType, int locationId)
    {
        var ps = TQAnaUtils.EasyAddStatusParams(adStatus);
        ps[TQAnaParam.LocationId] = locationId;
        ps[TQAnaParam.AdSubType] = adSubType;
        if (!string.IsNullOrEmpty(msg)) ps[TQAnaParam.MsgMain] = msg;
        try
        {
            if (Game.curGame != null)
            {
                ps[TQAnaParam.TrickCount] = Game.TrickForAdLoad();
                if (adStatus == TQAdStatus.LoadDone && Round.curRound is { } round)
                {
                    ps[TQAnaParam.TrickIndex] = round.tricks.Count;
                    TQStorage.IncreaseAdsSeen(adType);
                }
            }
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "LoadSdk", "Params");
        }
        TQAnalytics.Event("AdsSDK", sdkName, adStatus.ToString(), ps);
    }
}
