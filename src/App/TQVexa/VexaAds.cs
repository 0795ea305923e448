/*
 * Holds two kinds of ad identifiers: shared mutable strings that ConfigureAds writes and Reset
 * empties, and interstitial units kept in tables that need neither call. An interstitial lookup
 * enters through one of the SmartAdId methods, which fixes the network and hands the position and
 * the local flag to VexaAdIDs.AdId. That method turns them into a key, searches the network's
 * table and returns null when nothing matches. AdMob units come back as bare numbers that
 * AdMobFinalID expands, while Facebook units already carry their prefix.
 */
using System.Globalization;

namespace CardTable;

/// <summary>The ad-network account identifiers of this build, filled once at start-up by <see cref="ConfigureAds"/>.</summary>
public static class VexaAds
{
    /// <summary>
    /// Turns true only after ConfigureAds has written its last identifier, and Reset clears it
    /// before emptying them.
    /// </summary>
    public static bool isConfigured;

    public static string orvelAppID = "";
    public const string orvelRewardedAdID = "rewardedVideo";
    public const string admobAppID = "4186203975512846";
    public static string admobNativeAdID = "";
    public static string admobBannerAdID = "";
    public static string admobImageAdID = "";
    public static string admobRewardedAdID = "";
    public static string mopubInterstitialAdID = "";
    public static string chartBoostAppID = "";
    public static string chartBoostAppSignature = "";
    public static string adColonyAppID = "";
    public static string adColonyDefaultZone = "";
    /// <summary>
    /// Has its value from the start: ConfigureAds does not write it, so Reset must not empty it, or
    /// it would stay empty.
    /// </summary>
    public static string inMobiAccountID = "5b0f9c2e7d4a4e1c9a3b6f8d2c1e0a47";
    public static string inMobiImageAppID = "";
    public static string inMobiImagePlacementID = "";
    public static string inMobiRewardedPlacementID = "";
    public static string ironSrcAppKey = "";

    private const string admobPrefix = "ca-app-pub-";

    public static string fbRewardedID => "7301946285513072_4419826035567214";
    public static string flurryAnalyticsApiKey => "Q7I2QR4AI2BV3BSR1RBS";
    public static string AdcolonyAppId => "app5d1f0a8c3e6b2947d1";
    public static string AdcolonyInterstialZoneId => "vz9c4e1b7a2d6f3085ea";
    /// <summary>
    /// App ids join their number with "~", whereas the unit ids of AdMobFinalID use "/".
    /// </summary>
    public static string AdmobAppIdAndroid => admobPrefix + admobAppID + "~6029481735";
    public static string AdmobAppIdIOS => admobPrefix + admobAppID + "~8813570264";

    /// <summary>Back to no identifiers written.</summary>
    public static void Reset()
    {
        isConfigured = false;
        // These two chains empty exactly the fields ConfigureAds writes; an identifier added there
        // belongs here too, or it survives a reset.
        orvelAppID = admobNativeAdID = admobBannerAdID = admobImageAdID = admobRewardedAdID = mopubInterstitialAdID = "";
        chartBoostAppID = chartBoostAppSignature = inMobiImageAppID = inMobiImagePlacementID = ironSrcAppKey = "";
    }

    /// <summary>Writes the build's identifiers; a second call writes the same values.</summary>
    public static void ConfigureAds()
    {
        orvelAppID = "3518274";
        admobNativeAdID = "4710385296";
        admobBannerAdID = "2264917083";
        admobImageAdID = "9051736428";
        admobRewardedAdID = "6637402915";
        mopubInterstitialAdID = "a3f09c7e51b24d68e0c4a9173bd52f6e";
        chartBoostAppID = "5e2c91a04b7d3f86c01e9a2b";
        chartBoostAppSignature = "8d41c0e7b29a5f3361e0d8c4a7b2915f06e3c8d1";
        inMobiImageAppID = "e81c4a07d9b3425f8a6c1e0b73d29f54";
        inMobiImagePlacementID = "1540932876105";
        ironSrcAppKey = "b7e2a09c4";
        isConfigured = true;
    }

    /// <summary>The first network's full unit id: its publisher prefix and the unit number.</summary>
    public static string AdMobFinalID(string? adID) => admobPrefix + admobAppID + "/" + adID;

    /// <summary>
    /// Gives the unit number alone, such as 1029384756 for local position 1; AdMobFinalID puts the
    /// publisher prefix before it.
    /// </summary>
    public static string? AdMobSmartAdId(int adSubType, bool isGameTypeLocal) => VexaAdIDs.AdId(TQAdType.ADMOB, adSubType, isGameTypeLocal);

    public static string? FbSmartAdId(int adSubType, bool isGameTypeLocal) => VexaAdIDs.AdId(TQAdType.Facebook, adSubType, isGameTypeLocal);

    public static string? OrvelSmartAdId(int adSubType, bool isGameTypeLocal) => VexaAdIDs.AdId(TQAdType.ORVEL, adSubType, isGameTypeLocal);
}

/// <summary>The interstitial units of the first and second networks per position key (online keys are the position + 50).</summary>
public static class VexaAdIDs
{
    /// <summary>
    /// Must stay above the Facebook table: static initialisers run in textual order, and that table
    /// is built from these keys.
    /// </summary>
    public static readonly Dictionary<int, string> adMobAndroidAllAdIDs = new()
    {
        [1] = "1029384756", [2] = "1029384757", [3] = "1029384758", [4] = "1029384759", [5] = "1029384760", [6] = "1029384761",
        [11] = "2039485761", [12] = "2039485762", [13] = "2039485763", [14] = "2039485764", [15] = "2039485765", [16] = "2039485766",
        [51] = "3049586721", [52] = "3049586722", [53] = "3049586723", [54] = "3049586724", [55] = "3049586725", [56] = "3049586726",
        [61] = "4059687731", [62] = "4059687732", [63] = "4059687733", [64] = "4059687734", [65] = "4059687735", [66] = "4059687736",
        [101] = "5069788741", [151] = "5069788742",
    };

    /// <summary>
    /// Built once from the keys above, so an entry added to the AdMob table at run time does not
    /// appear here.
    /// </summary>
    public static readonly Dictionary<int, string> facebAndroidAllAdIDs = BuildFacebookIds();

    private static Dictionary<int, string> BuildFacebookIds()
    {
        var map = new Dictionary<int, string>();
        // The key is added to a base number too large for an int, hence the long literal: key 51
        // gives 7301946285513072_4419826035560051.
        foreach (int key in adMobAndroidAllAdIDs.Keys)
            map[key] = "7301946285513072_" + (4419826035560000L + key).ToString(CultureInfo.InvariantCulture);
        return map;
    }

    public static string OrvelAdID(int finalPositionId) => "inter_" + finalPositionId.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Null means the network has no table, which AdId treats like a missing entry.
    /// </summary>
    public static Dictionary<int, string>? AdIDsDicForAdType(TQAdType adType) => adType switch
    {
        TQAdType.Facebook => facebAndroidAllAdIDs,
        TQAdType.ADMOB => adMobAndroidAllAdIDs,
        _ => null,
    };

    /// <summary>The unit of a slot's network and position; an online game looks under the position + 50 first.</summary>
    public static string? AdId(TQAdType adType, int positionId, bool isGameTypeLocal)
    {
        if (positionId == 0)
        {
            TQLog.Error("Fallback 0.");
            positionId = 1;
        }
        // Position 1 looks under key 1 in a local game and under 51 online.
        int key = isGameTypeLocal ? positionId : positionId + 50;
        // Position 0 was replaced above, so only position -50 in an online game gets here.
        if (key == 0)
        {
            TQLog.Error("Fallback 1.");
            key = 1;
        }
        // Uses the position, not the key, so position 1 gives inter_1 both locally and online.
        if (adType == TQAdType.ORVEL) return OrvelAdID(positionId);
        var dic = AdIDsDicForAdType(adType);
        if (dic != null && dic.Count > 0)
        {
            if (dic.TryGetValue(key, out var id)) return id;
            // Catches a position whose online key is not listed: 61 online looks for 111, finds
            // nothing and takes the unit of 61.
            if (dic.TryGetValue(positionId, out id)) return id;
        }
        TQLog.Error("AdID Not Found. " + adType + "-" + positionId.ToString(CultureInfo.InvariantCulture));
        return null;
    }
}
