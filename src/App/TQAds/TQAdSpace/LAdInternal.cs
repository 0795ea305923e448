/*
 * Picks which ad network loads next by stepping through the slot plan. Each step raises
 * curCacheTryIndex and passes the chosen slot to PracacheAdType, which calls that network's
 * adapter; an adapter that cannot deliver calls PreCacheNextAdForLevelEnd again, at once or from
 * its load callback. The plan, the location and the index are static and shared by all steps. A
 * walk begins with the index at 0, and the code here only ever raises it, so it must be set back
 * before a new walk.
 */
using System.Globalization;

namespace CardTable.TQAdSpace;

/// <summary>The precache waterfall: walks the six slots of a slot plan and hands each to its network's adapter.</summary>
public static class LAdInternal
{
    public const string eventCategory = "AdsIntnl";

    /// <summary>
    /// Read afresh at every step, so a load that fails late continues in the plan set at that
    /// moment.
    /// </summary>
    public static AppPrefConfigAds.AdsConfig? curLevelAdsConfig;
    public static int curLevelAdsIDForConfig;
    /// <summary>
    /// Counts the steps taken: 0 before the walk, 1 once slot 1 is chosen, 7 when all six have been
    /// passed.
    /// </summary>
    public static int curCacheTryIndex;

    /// <summary>Network and position of slot i (1 to 6); NONE and 0 for any other number.</summary>
    public static (TQAdType type, int position) Slot(AppPrefConfigAds.AdsConfig? c, int i) => c == null ? (TQAdType.NONE, 0) : i switch
    {
        1 => (c.at1, c.pi1),
        2 => (c.at2, c.pi2),
        3 => (c.at3, c.pi3),
        4 => (c.at4, c.pi4),
        5 => (c.at5, c.pi5),
        6 => (c.at6, c.pi6),
        _ => (TQAdType.NONE, 0),
    };

    /// <summary>One step of the waterfall; every adapter that gives up its slot calls it.</summary>
    public static void PreCacheNextAdForLevelEnd()
    {
        try
        {
            // Raised before an adapter is called, because the adapter may re-enter this method
            // before it returns and must then get the following slot.
            int t = curCacheTryIndex;
            curCacheTryIndex = t + 1;
            var plan = curLevelAdsConfig;
            int n;
            if (plan != null && plan.aw1 >= 1)
            {
                // In this mode the first step offers all six slots, so later calls from adapters
                // that give up only raise the index and leave.
                if (t != 0) return;
                for (int i = 1; i <= 6; i++)
                {
                    var (type, pos) = Slot(plan, i);
                    PracacheAdType(type, pos, curLevelAdsIDForConfig);
                }
                // Read again because adapters that gave up inside the loop have raised it: it is 1
                // if none did and 3 if two did.
                n = curCacheTryIndex;
            }
            else
            {
                // One slot per step: t = 0 picks slot 1, and when that gives up t = 1 picks slot
                // 2.
                n = t + 1;
            }
            var (aType, sub) = Slot(plan, n);
            var ps = new Dictionary<TQAnaParam, object>
            {
                [TQAnaParam.LocationId] = curLevelAdsIDForConfig,
                [TQAnaParam.AdType] = aType.ToString(),
                [TQAnaParam.AdSubType] = sub,
            };
            // After slot 6 gives up, t is 6 and the index becomes 7. This ends the walk and bounds
            // the recursion through adapters that give up at once.
            if (curCacheTryIndex >= 7)
            {
                TQAnalytics.Event(eventCategory, "Precache", "SDKNA", ps);
                return;
            }
            TQAnalytics.Event(eventCategory, "Precache", "SDK" + curCacheTryIndex.ToString(CultureInfo.InvariantCulture), ps);
            PracacheAdType(aType, sub, curLevelAdsIDForConfig);
        }
        catch (Exception e)
        {
            TQAnalytics.Event(eventCategory, "Precache", "Exception");
            TQLog.Exception(e);
        }
    }

    /// <summary>Hands one slot to its network's adapter.</summary>
    public static void PracacheAdType(TQAdType aType, int adSubType, int locationId)
    {
        try
        {
            ZPUserStats.IncreaseDataUtil.AdPreload(aType);
            switch (aType)
            {
                case TQAdType.ADMOB:
                    TQLog.Debug("PreCacheNextAdForLevelEnd: ADMOB: " + "ADMOB");
                    LAdAdmob.PreCacheAdMobForLevelEnd(adSubType, locationId);
                    break;
                case TQAdType.ORVEL:
                    TQLog.Debug("PreCacheNextAdForLevelEnd: ORVEL");
                    LAdOrvel.Instance?.PreCacheOrvelAdForLevelEnd(adSubType, locationId);
                    break;
                case TQAdType.ChartBoost:
                    TQLog.Debug("PreCacheNextAdForLevelEnd: CHARTBOOST");
                    LAdChartBoost.PreCacheChartBoostForLevelEnd(adSubType, locationId);
                    break;
                case TQAdType.XPub:
                    TQLog.Debug("PreCacheNextAdForLevelEnd: MoPub");
                    // No adapter is called for this type or for InMobi, so the slot is passed on
                    // directly.
                    PreCacheNextAdForLevelEnd();
                    break;
                case TQAdType.InMobi:
                    TQLog.Debug("PreCacheNextAdForLevelEnd: InMobi");
                    PreCacheNextAdForLevelEnd();
                    break;
                case TQAdType.Facebook:
                    TQLog.Debug("PreCacheNextAdForLevelEnd: Facebook: " + "Facebook");
                    LAdFacebook.PreCacheFacebookInterstitial(adSubType, locationId);
                    break;
                case TQAdType.IronSource:
                    TQLog.Debug("PreCacheNextAdForLevelEnd: IronSrc");
                    LAdIronSrc.Instance?.PreCacheIronSrcInterstitial(adSubType, locationId);
                    break;
                default:
                    // Does not move on: an empty slot ends a step-by-step walk even if later slots
                    // are filled.
                    TQLog.Debug("PreCacheNextAdForLevelEnd: NONE / Unknown");
                    break;
            }
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "PracacheAdType", null);
            TQLog.Exception(e);
        }
    }
}
