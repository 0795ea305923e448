/*
 * Sends analytics events that each pair a category, a main text and a detail with a chosen set of
 * keys. Every Report method picks a category and a key list and ends in Snapshot, which has
 * TQAnaUtils.EasyAnaParams turn the keys into parameters and hands them to TQAnalytics.Event.
 * Short lists are fixed arrays, while the per-network and per-game lists are built from name parts
 * by Keys on each call. ReportAdsVital and ReportUserStatsVital only fan out to narrower reports.
 */
namespace CardTable;

/// <summary>The "Vital" analytics snapshots: one event each, category + ": " + main + ": " + detail, carrying
/// the current values of a fixed list of keys.</summary>
public static partial class CardApp
{
    private static readonly TQAnaParam[] appVitalKeys =
    {
        TQAnaParam.NetMain, TQAnaParam.Login, TQAnaParam.UpdateAvailable, TQAnaParam.InstallDays,
        TQAnaParam.ExceptionsCount, TQAnaParam.ThemeMain, TQAnaParam.Rating, TQAnaParam.Coins,
    };

    private static readonly TQAnaParam[] adsVital1Keys = { TQAnaParam.AdMob, TQAnaParam.FaceB, TQAnaParam.Orvel, TQAnaParam.MoPub };

    private static readonly TQAnaParam[] userStatsKeys =
    {
        TQAnaParam.NetMain, TQAnaParam.Sessions, TQAnaParam.RoundWonLoc, TQAnaParam.RoundWonMul,
        TQAnaParam.GameWonLoc, TQAnaParam.GameWonMul,
    };

    private static readonly TQAnaParam[] sessionKeys =
    {
        TQAnaParam.AppLaunchDay, TQAnaParam.AppLaunchWeek, TQAnaParam.AppLaunchMonth, TQAnaParam.AppLaunchLife,
    };

    /// <summary>The ten per-network ad counters, in the snapshot's order, for "AdMob", "MoPub", "FaceB" or "Orvel".</summary>
    internal static TQAnaParam[] AdNetworkKeys(string network) => Keys(network,
        "DisplayedDay", "PreloadDay", "LoadedDay", "LoadErrorDay", "DisplayedWeek", "PreloadWeek", "LoadedWeek",
        "DisplayedMonth", "PreloadMonth", "DisplayedLife");

    /// <summary>The ten start, win and loss counters of games ("Game") or rounds ("Round").</summary>
    internal static TQAnaParam[] PlayKeys(string what) => Keys(what,
        "StartDay", "StartWeek", "StartMonth", "WonDay", "WonWeek", "WonMonth", "LostDay", "LostWeek", "LostMonth", "StartLife");

    /// <summary>
    /// Joins prefix and suffix into an enum member name, so "AdMob" with "LoadedDay" gives
    /// TQAnaParam.AdMobLoadedDay. The match is case-sensitive and made at run time: renaming a
    /// member still compiles, but Enum.Parse then throws ArgumentException before the event is
    /// sent. The result keeps the order of the suffixes.
    /// </summary>
    private static TQAnaParam[] Keys(string prefix, params string[] suffixes) =>
        suffixes.Select(s => Enum.Parse<TQAnaParam>(prefix + s)).ToArray();

    private static void Snapshot(string category, string main, string detail, IEnumerable<TQAnaParam> keys) =>
        TQAnalytics.Event(category, main, detail, TQAnaUtils.EasyAnaParams(keys));

    public static void ReportAppVitals(string main, string detail) => Snapshot("Vital", main, detail, appVitalKeys);

    public static void ReportAdsVital(string main, string detail)
    {
        // One event per network, in this order; an exception that escapes one call skips the
        // networks after it.
        ReportAdsVitalAdMob(main, detail);
        ReportAdsVitalMoPub(main, detail);
        ReportAdsVitalFacebook(main, detail);
        ReportAdsVitalOrvel(main, detail);
    }

    public static void ReportAdsVitalAdMob(string main, string detail) => Snapshot("VitalAdsAdMob", main, detail, AdNetworkKeys("AdMob"));
    public static void ReportAdsVitalMoPub(string main, string detail) => Snapshot("VitalAdsMoPub", main, detail, AdNetworkKeys("MoPub"));
    public static void ReportAdsVitalFacebook(string main, string detail) => Snapshot("VitalAdsFaceB", main, detail, AdNetworkKeys("FaceB"));
    public static void ReportAdsVitalOrvel(string main, string detail) => Snapshot("VitalAdsOrvel", main, detail, AdNetworkKeys("Orvel"));

    /// <summary>
    /// Unlike ReportAdsVital, this sends a single event with one key per network and none of the
    /// day, week or month counters.
    /// </summary>
    public static void ReportAdsVital1(string main, string detail) => Snapshot("VitalAds", main, detail, adsVital1Keys);

    public static void ReportUserStatsVital(string main, string detail)
    {
        ReportUserStatsVital1(main, detail);
        ReportUserStatsVitalGame(main, detail);
        ReportUserStatsVitalLevel(main, detail);
    }

    public static void ReportUserStatsVital1(string main, string detail) => Snapshot("VitalUserStats", main, detail, userStatsKeys);
    public static void ReportUserStatsVitalGame(string main, string detail) => Snapshot("VitalGameStats", main, detail, PlayKeys("Game"));
    /// <summary>
    /// The category says level, but the counters are the round ones, from RoundStartDay to
    /// RoundStartLife.
    /// </summary>
    public static void ReportUserStatsVitalLevel(string main, string detail) => Snapshot("VitalLevelStats", main, detail, PlayKeys("Round"));

    public static void ReportSessionsVital(string main, string detail) => Snapshot("VitalSession", main, detail, sessionKeys);
}
