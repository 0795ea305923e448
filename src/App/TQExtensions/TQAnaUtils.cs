/*
 * Builds the parameter maps that go with analytics events: callers list the keys they want, and
 * the current value of each is looked up in settings, usage records, game facts or device data.
 * EasyAnaParams runs the loop and hands each key to FillVital, which tries a fixed switch first
 * and then asks UsageField about keys whose names end in a time window. Maps stay keyed by
 * TQAnaParam while callers add entries of their own; ReportingDic turns them into name-keyed maps
 * for sending. The class keeps no state, so a map shows the values at the moment it was built.
 */
namespace CardTable;

/// <summary>Builders of analytics parameter maps.</summary>
public static class TQAnaUtils
{
    private enum Put { Set, Add }

    /// <summary>
    /// The member names are matched as text against the ends of TQAnaParam names in UsageField, so
    /// renaming one here cuts off the usage keys that end with it.
    /// </summary>
    private enum Window { Day, Week, Month, Life }

    /// <summary>The map handed to the analytics sink: keyed by the member names, in insertion order; nothing for no entries.</summary>
    public static Dictionary<string, object>? ReportingDic(Dictionary<TQAnaParam, object>? @params)
    {
        if (@params == null || @params.Count == 0) return null;
        var named = new Dictionary<string, object>(@params.Count, StringComparer.Ordinal);
        // The enum member's name becomes the reported parameter name, so renaming a TQAnaParam
        // member changes what is sent.
        foreach (var (key, value) in @params) named[key.ToString()] = value;
        return named;
    }

    public static Dictionary<TQAnaParam, object> EasyNetStatusParams() => new() { [TQAnaParam.NetMain] = CardApp.haveInternet() };

    /// <summary>
    /// Round is looked up through EasyAnaParams and is missing from the map when there is no
    /// current game or round list; the other two entries are put in regardless, a null locationId
    /// as a null value.
    /// </summary>
    public static Dictionary<TQAnaParam, object> EasyKickShowParams(string? locationId)
    {
        var map = EasyAnaParams(new List<TQAnaParam> { TQAnaParam.Round });
        map[TQAnaParam.NetMain] = CardApp.haveInternet();
        map[TQAnaParam.LocationId] = locationId!;
        return map;
    }

    /// <summary>
    /// The connection state goes in as the text "True" or "False" here, while the other builders
    /// store the bool itself under the same key.
    /// </summary>
    public static Dictionary<TQAnaParam, object> EasyAddStatusParams(TQAdStatus adStatus) => new()
    {
        [TQAnaParam.NetMain] = CardApp.haveInternet() ? "True" : "False",
        [TQAnaParam.SrcDetail] = adStatus.ToString(),
    };

    /// <summary>A new map with the current value of each listed vital; a key without a source, or whose source
    /// fails, is skipped and the others are still filled.</summary>
    public static Dictionary<TQAnaParam, object> EasyAnaParams(IEnumerable<TQAnaParam>? listParams)
    {
        var map = new Dictionary<TQAnaParam, object>();
        if (listParams == null) return map;
        foreach (var key in listParams)
        {
            // The try sits inside the loop so that one failing source costs only its own key. A
            // value is computed before the map is touched, so a failure leaves no half-made entry.
            try
            {
                if (!FillVital(map, key)) PlatformLog.Error("Invalid Key : " + key);
            }
            catch (Exception e)
            {
                // This must stay a plain log call: TQAnalytics.Exception builds its own map
                // through EasyAnaParams, so reporting from here could recurse without end when one
                // of its keys fails.
                TQLog.Exception(e);
            }
        }
        return map;
    }

    /// <summary>Puts the key's vital; false when the key has no vital source.</summary>
    private static bool FillVital(Dictionary<TQAnaParam, object> map, TQAnaParam key)
    {
        switch (key)
        {
            // The ad counters use Set and most other vitals use Add. A key listed twice is simply
            // overwritten with Set, while with Add the second one throws, is logged by
            // EasyAnaParams, and the first value stays.
            case TQAnaParam.AdMob: Set(map, key, TQStorage.AdsSeen(TQAdType.ADMOB)); return true;
            case TQAnaParam.FaceB: Set(map, key, TQStorage.AdsSeen(TQAdType.Facebook)); return true;
            // The key and the ad type have different names here; the count is the one TQStorage
            // keeps for XPub.
            case TQAnaParam.MoPub: Set(map, key, TQStorage.AdsSeen(TQAdType.XPub)); return true;
            case TQAnaParam.Orvel: Set(map, key, TQStorage.AdsSeen(TQAdType.ORVEL)); return true;
            case TQAnaParam.UpdateAvailable: Add(map, key, AlertUpdate.IsNewUpdateAvailable()); return true;
            case TQAnaParam.InstallDays: Add(map, key, TQStorage.InstalledDays()); return true;
            case TQAnaParam.ExceptionsCount: Add(map, key, TQAnalytics.exceptionsCount); return true;
            case TQAnaParam.ThemeMain: Add(map, key, LThemeBuilder.resolvedBaseTheme); return true;
            case TQAnaParam.Rating: Add(map, key, AlertRateUs.UserRating); return true;
            case TQAnaParam.Coins: Add(map, key, PellumData.totalCoins()); return true;
            case TQAnaParam.Sessions: Add(map, key, TQStorage.AppSessions); return true;
            case TQAnaParam.Login: Add(map, key, TQLoginPopUp.LoginVital()); return true;
            case TQAnaParam.GameType: Add(map, key, CoreGameFacts.GameTypePlaying()); return true;
            case TQAnaParam.Round:
                // The number sent is the count of rounds plus one, so 3 rounds in the list give 4.
                // Without a count the key is left out, yet the method still returns true, so no
                // invalid-key error is logged.
                if (CoreGameFacts.RoundsCount() is { } rounds) Add(map, key, rounds + 1);
                return true;
            case TQAnaParam.RoundsWon: Add(map, key, TQStorage.RoundsWonLocal + TQStorage.RoundsWonMulti); return true;
            case TQAnaParam.GameWonLoc: Add(map, key, TQStorage.GamesWonLocal); return true;
            case TQAnaParam.GameWonMul: Add(map, key, TQStorage.GamesWonMulti); return true;
            case TQAnaParam.RoundWonLoc: Add(map, key, TQStorage.RoundsWonLocal); return true;
            case TQAnaParam.RoundWonMul: Add(map, key, TQStorage.RoundsWonMulti); return true;
            case TQAnaParam.DeviceModel: Add(map, key, CardApp.deviceModel); return true;
            case TQAnaParam.OsVersion: Add(map, key, CardApp.deviceOsVersion); return true;
            // Unlike Round, a missing count is sent as -1 and the key stays in the map; with 5
            // tricks in the list the value is 6.
            case TQAnaParam.Trick: Add(map, key, CoreGameFacts.TricksCount() is { } tricks ? tricks + 1 : -1); return true;
            case TQAnaParam.Humans: Add(map, key, CoreGameFacts.RemotePlayersCount() ?? -1); return true;
            case TQAnaParam.PlayMode: Add(map, key, CoreGameFacts.PlayMode()); return true;
            case TQAnaParam.NetMain: Add(map, key, CardApp.haveInternet()); return true;
        }
        // Reached only by keys the switch does not handle, so a fixed case wins over a usage key
        // of the same name.
        if (UsageField(key) is { } usage)
        {
            // The default arm serves Window.Life, the one member not named above it.
            var record = usage.window switch
            {
                Window.Day => ZPUserStats.Today(),
                Window.Week => ZPUserStats.Week(),
                Window.Month => ZPUserStats.Month(),
                _ => ZPUserStats.Lifetime(),
            };
            Set(map, key, usage.read(record));
            return true;
        }
        return false;
    }

    private static void Set(Dictionary<TQAnaParam, object> map, TQAnaParam key, object value) => map[key] = value;

    private static void Add(Dictionary<TQAnaParam, object> map, TQAnaParam key, object value) => map.Add(key, value);

    /// <summary>The usage-record counter and time window behind a usage key ("AdMobPreloadWeek", "GameWonLife" ...).</summary>
    private static (Func<ZPUserStats.UserStatsModel, int> read, Window window)? UsageField(TQAnaParam key)
    {
        string name = key.ToString();
        Window? window = null;
        // The loop must stop at the first match because it also shortens the name:
        // "AdMobPreloadWeek" gives Week and leaves "AdMobPreload", which the switch below maps to
        // aggp.
        foreach (var w in new[] { Window.Day, Window.Week, Window.Month, Window.Life })
        {
            if (name.EndsWith(w.ToString(), StringComparison.Ordinal)) { window = w; name = name[..^w.ToString().Length]; break; }
        }
        // No window ending, or a stem the switch does not know, gives null; FillVital then returns
        // false and the key is logged as invalid.
        if (window == null) return null;
        Func<ZPUserStats.UserStatsModel, int>? read = name switch
        {
            "AppLaunch" => r => r.la,
            "AdMobPreload" => r => r.aggp,
            "AdMobLoadError" => r => r.aggf,
            "AdMobLoaded" => r => r.aggl,
            "AdMobDisplayed" => r => r.aggd,
            "MoPubPreload" => r => r.ampp,
            "MoPubLoadError" => r => r.ampf,
            "MoPubLoaded" => r => r.ampl,
            "MoPubDisplayed" => r => r.ampd,
            "FaceBPreload" => r => r.afbp,
            "FaceBLoadError" => r => r.afbf,
            "FaceBLoaded" => r => r.afbl,
            "FaceBDisplayed" => r => r.afbd,
            "OrvelPreload" => r => r.autp,
            "OrvelLoadError" => r => r.autf,
            "OrvelLoaded" => r => r.autl,
            "OrvelDisplayed" => r => r.autd,
            "RoundStart" => r => r.rs,
            "RoundWon" => r => r.rw,
            "RoundLost" => r => r.rl,
            "RoundAbst" => r => r.ra,
            "GameStart" => r => r.gs,
            "GameWon" => r => r.gw,
            "GameLost" => r => r.gl,
            "GameAbst" => r => r.ga,
            _ => null,
        };
        return read == null ? null : (read, window.Value);
    }
}
