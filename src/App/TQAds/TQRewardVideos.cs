/*
 * Picks a source for the rewarded video, reports the steps to analytics and answers show requests
 * with a toast. The precache stores its choice in rewardSource, which ShowRewardedVideo reads
 * later, so a show without a precache finds NONE and falls through to the general texts. Granting
 * the item is a separate path, entered through CloseAndRewardUser.
 */
using System.Collections;

namespace CardTable;

/// <summary>
/// The video side of the theme selector's limited-time offer. No offer video is loaded in this build:
/// the precache only reports and every show ends in a toast.
/// </summary>
public sealed class TQRewardVideos : Behaviour
{
    public const string eventCategory = "RewAds";

    /// <summary>
    /// Null until Start has run, and again once the registered instance is destroyed.
    /// </summary>
    public static TQRewardVideos? curInstance;

    public TQAdType rewardSource = TQAdType.NONE;
    public IRewardedAd? rewardBasedVideo;

    protected override void Start() => curInstance = this;

    protected override void OnDestroy()
    {
        // The comparison keeps a newer instance registered when an older one is destroyed after
        // it.
        if (curInstance == this) curInstance = null;
    }

    public void PreCacheRewardedVideo(Component? sender)
    {
        var source = AppPrefModel.curPrefs?.rwrdtype ?? TQAdType.NONE;
        if (source == TQAdType.ADMOB)
        {
            // A configured ADMOB is swapped for ChartBoost, so the precache leaves ADMOB in
            // rewardSource only when the debug switch forces it.
            source = TQAdType.ChartBoost;
        }
        else if (source == TQAdType.NONE)
        {
            // With nothing configured a draw decides: 1 gives ORVEL, any other result ChartBoost.
            // The event labels SDK1 and SDK2 record which one came out.
            if (RandomRange.Range(1, 3) == 1)
            {
                source = TQAdType.ORVEL;
                TQAnalytics.Event(eventCategory, "Precache RewVid", "SDK1");
            }
            else
            {
                source = TQAdType.ChartBoost;
                TQAnalytics.Event(eventCategory, "Precache RewVid", "SDK2");
            }
        }
        rewardSource = source;
        var forced = TQDebugSetup.forcedRewardTestAdType;
        if (forced != TQAdType.NONE)
        {
            // A forced type replaces the configured or drawn one, after any draw has already been
            // reported. Only a forced ORVEL goes on to the call below.
            rewardSource = forced;
            if (forced != TQAdType.ORVEL) return;
        }
        InitializeAndShowOrvelAds(sender, null);
    }

    private void InitializeAndShowOrvelAds(Component? sender, ThemePreviewCell? cell)
    {
        var ps = new Dictionary<TQAnaParam, object> { [TQAnaParam.MainID] = VexaAds.orvelRewardedAdID };
        TQAnalytics.Event("Ads", "OrvelAd", "Preload", ps);
        // This outcome is filed under "RewAds", while the preload and missing-id events go under
        // "Ads", so a count of attempts must read both categories.
        if (!string.IsNullOrEmpty(VexaAds.orvelAppID)) TQAnalytics.Event(eventCategory, "OrvelAd", "Unsupported", ps);
        else TQAnalytics.Event("Ads", "OrvelAd", "No GameID", ps);
    }

    public void PreLoadOrvelRewardedAd(Component? sender) => InitializeAndShowOrvelAds(sender, null);

    public void PreLoadChartboostRewardedVideo() { }

    public void ShowChartboostRewardedVideo(Component? sender) => Toast(sender, "Starting ad .");

    /// <summary>Builds the first network's rewarded unit and request, waits a frame and loads nothing.</summary>
    public IEnumerator PreLoadAdMobRewardedAd()
    {
        // As an iterator, the method runs nothing, not even this line, until the coroutine is
        // first advanced.
        _ = VexaAds.AdMobFinalID(VexaAds.admobRewardedAdID);
        _ = AdsPageZp.AdmobAdRequestWithUserData();
        yield return null;
    }

    public void ShowRewardedVideo(Component? sender, ThemePreviewCell? productCell)
    {
        var forced = TQDebugSetup.forcedRewardTestAdType;
        // The first two arms ignore the forced type. The last text needs a forced type other than
        // NONE and ORVEL together with a source that is neither ADMOB nor ChartBoost.
        string text = rewardSource switch
        {
            TQAdType.ADMOB => rewardBasedVideo != null ? "Starting ad ..." : "Ad unavailable ...",
            TQAdType.ChartBoost => "Offer seems to unavailable at the moment.\nYou can try again in few seconds.",
            _ when forced == TQAdType.NONE || forced == TQAdType.ORVEL => "Ads are not available. Please try again in few seconds.",
            _ => "Video promos are not available.",
        };
        Toast(sender, text);
    }

    /// <summary>Grants the offered item for the hold time once its video has paid.</summary>
    public void CloseAndRewardUser(Component? sender, ThemePreviewCell? thPreviewCell, string rewardSourceStr)
    {
        TQLog.Debug("Reward Video Completed: " + rewardSourceStr);
        AlertThemeSelector.CloseOfferPopUp();
        // The pop-up is already closed by now, so a missing cell still dismisses the offer but
        // grants nothing and sends no toast or event.
        if (thPreviewCell == null) return;
        PellumData.upgradeLevel(thPreviewCell.itemId, true);
        thPreviewCell.LoadSelectedTheme();
        Toast(sender, "Congrats! You have been rewarded " + InAppCons.itemDetail(thPreviewCell.itemId));
        TQAnalytics.Event(eventCategory, rewardSourceStr, "Rewarded",
            new Dictionary<TQAnaParam, object> { [TQAnaParam.MainID] = thPreviewCell.itemId });
    }

    private static void Toast(Component? sender, string text)
    {
        // The toast takes its transform from the sender, so without a sender the message is
        // dropped silently.
        if (sender != null) AlertToast.Show(sender, text, sender.transform);
    }
}
