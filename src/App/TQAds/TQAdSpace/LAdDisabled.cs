/*
 * Stands in the waterfall for three networks that show no ads here. LAdInternal reaches the first
 * through a persistent object made on demand and the second through static calls; both hand the
 * turn on with PreCacheNextAdForLevelEnd, since a slot that neither loads nor does so would end
 * the walk early. Their show methods return false, and the third network has only empty methods
 * and its ids.
 */
namespace CardTable.TQAdSpace;

/// <summary>The further ad network: present but disabled; every precache gives up its slot.</summary>
public sealed class LAdOrvel : Behaviour
{
    public const string eventCategory = "Ads";
    public const string sdkName = "OrvelAd";
    public const string objectName = "LAdOrvelService";

    private static LAdOrvel? instance;
    public bool isAdLoaded;

    internal static void Forget() => instance = null;

    public static LAdOrvel? Instance
    {
        get
        {
            // The reference can outlive the engine object behind it, so a dead instance is
            // replaced by a new object that survives scene changes.
            if (instance != null && Component.IsAlive(instance)) return instance;
            var go = new GameObject(objectName);
            GameObject.DontDestroyOnLoad(go);
            instance = go.AddComponent<LAdOrvel>();
            if (instance == null) TQAnalytics.Event(sdkName, "ErrorScript");
            return instance;
        }
    }

    /// <summary>The live instance without creating one.</summary>
    public static LAdOrvel? existing => instance != null && Component.IsAlive(instance) ? instance : null;

    public static string? SmartAdIDData(int adSubType) => VexaAds.OrvelSmartAdId(adSubType, Game.gameMode == Game.GameMode.LOCAL);

    public void PreCacheOrvelAdForLevelEnd(int adSubType, int locationId)
    {
        TQAds.LogSDKStatus(TQAdType.ORVEL, sdkName, TQAdStatus.LoadNA, adSubType, locationId);
        // Runs the next step inside this call, so the following slot is already being handled when
        // this method returns.
        LAdInternal.PreCacheNextAdForLevelEnd();
    }

    public bool ShowInterstitial(int adSubType, int locationId)
    {
        TQAds.LogSDKStatus(TQAdType.ORVEL, sdkName, TQAdStatus.NAInterstitial, adSubType, locationId);
        isAdLoaded = false;
        return false;
    }
}

/// <summary>A further network, disabled unless the build-time switch turns it on.</summary>
public static class LAdChartBoost
{
    public const string eventCategory = "Ads";
    public const string sdkName = "ChartB";

    /// <summary>
    /// Hold the sub type and location of the latest precache; each call overwrites them.
    /// </summary>
    public static int storedPosition;
    public static int storedLocation;

    public static void ConfigureChartBoost() { }

    public static void PreCacheChartBoostForLevelEnd(int adSubType, int locationId)
    {
        storedPosition = adSubType;
        storedLocation = locationId;
        // with the network switched on the slot would wait for its load instead
        if (!TQDebugSetup.cbSdkEnabled) LAdInternal.PreCacheNextAdForLevelEnd();
    }

    public static bool ShowInterstitial()
    {
        TQLog.Debug("ShowChartBoostAd()");
        return false;
    }
}

/// <summary>A network without behaviour in this build.</summary>
public static class LAdAdColony
{
    public const string eventCategory = "Ads";

    public static void ConfigureAdsColony() { }

    public static void ShowAdColoyAd() { }

    public static string AdsColonyAppID => VexaAds.AdcolonyAppId;

    public static string AdsColonyDefaultZoneID => VexaAds.AdcolonyInterstialZoneId;
}
