/*
 * Loads one rewarded video at a time, shows it for a numbered slot and credits that slot's coins.
 * LoadAds requests a video and its callback stores it and binds its events; WatchVideo then picks
 * a source and shows it. The paid event triggers CoinsRewardSuccess, while closing or a display
 * failure clears the stored video so that another can load. All of this state is static, so it
 * outlives the dialog that reads it.
 */
using System.Globalization;
using CardTable.TQAdSpace;

namespace CardTable;

/// <summary>
/// The rewarded-video service: one rewarded video of the first network, shown for a numbered video slot
/// from the slot's configured source order, and the slot's coins credited when the video's paid event arrives.
/// </summary>
public sealed class ZpRewardedVideos : Behaviour
{
    public const string sdkName = "AdMobRew";
    public const string objectName = "ZpRewardedVideos";

    public static int CurVideoIndex = 1;
    public static IRewardedAd? admobRewardedAd;
    public static bool admobIsLoaded;
    public static bool admobIsFailed;
    /// <summary>
    /// Set from the moment a load is requested until that load fails or the video closes or fails
    /// to display; while set, further load calls return early.
    /// </summary>
    public static bool admobSetupDone;
    public static IRewardedAd? fbRewardedVideoAd;
    public static bool fbIsLoaded;
    public static bool fbIsFailed;
    public static bool fbsetupDone;

    /// <summary>The video whose paid event was already credited: a network that reports revenue twice pays once.</summary>
    private static IRewardedAd? creditedAd;

    private static ZpRewardedVideos? instance;

    /// <summary>
    /// Puts the static slot, videos, flags and credit marker back to their starting values; the
    /// service object held in instance is kept.
    /// </summary>
    public static void ResetForTests()
    {
        CurVideoIndex = 1;
        admobRewardedAd = null;
        admobIsLoaded = admobIsFailed = admobSetupDone = false;
        fbRewardedVideoAd = null;
        fbIsLoaded = fbIsFailed = fbsetupDone = false;
        creditedAd = null;
    }

    public static ZpRewardedVideos Instance
    {
        get
        {
            // A destroyed component can still be referenced here, so liveness is tested too and a
            // new object is created when the old one is gone.
            if (instance != null && Component.IsAlive(instance)) return instance;
            var go = new GameObject(objectName);
            instance = go.AddComponent<ZpRewardedVideos>();
            return instance;
        }
    }

    protected override void Awake()
    {
        gameObject.name = objectName;
        GameObject.DontDestroyOnLoad(gameObject);
        instance = this;
    }

    /// <summary>
    /// Falls back to the default setup when no preferences are loaded, so a reward amount can be
    /// shown before the configuration arrives.
    /// </summary>
    private static AppPrefModel.RewSetup Rews => AppPrefModel.curPrefs?.RewardedSetup() ?? AppPrefModel.RewSetup.CreateDefault();

    public static int CoinsForIndex(int index) => Rews.CoinsForVideoIndex(index);

    public static void LoadAds() => SetupAndLoadGoogleRewardedVideo();

    public static void SetupAndLoadFbRewardedVideo() { }

    public static void SetupAndLoadGoogleRewardedVideo()
    {
        try
        {
            admobIsFailed = false;
            if (admobSetupDone) return;
            admobSetupDone = true;
            string unit = VexaAds.AdMobFinalID(VexaAds.admobRewardedAdID);
            var request = AdsPageZp.AdmobAdRequestWithUserData().Copy();
            LogSDKStatus(sdkName, TQAdStatus.CatRewVideo, null);
            AdSdks.admobRewarded.LoadRewarded(unit, request, (ad, error) =>
            {
                if (error != null || ad == null)
                {
                    LogSDKStatus(sdkName, TQAdStatus.LoadFailed, error ?? "Unexpected Error");
                    admobIsLoaded = false;
                    admobIsFailed = true;
                    // Releasing the guard lets a later LoadAds or a missed show request a video
                    // again.
                    admobSetupDone = false;
                    return;
                }
                admobRewardedAd = ad;
                BindEvents(ad);
                LogSDKStatus(sdkName, TQAdStatus.LoadDone, null);
                admobIsLoaded = true;
                admobIsFailed = false;
            });
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "RewVideo", "AdMob");
        }
    }

    private static void BindEvents(IRewardedAd ad)
    {
        ad.OnAdImpressionRecorded += () => LogSDKStatus(sdkName, TQAdStatus.Displayed, null);
        ad.OnAdFullScreenContentFailed += error =>
        {
            LogSDKStatus(sdkName, TQAdStatus.DisInterError, error);
            ClearIfCurrent(ad);
        };
        ad.OnAdPaid += (value, currency) =>
        {
            // Compares by reference, so a second paid event from the same video is ignored while a
            // newly loaded video can still earn its coins.
            if (ReferenceEquals(creditedAd, ad)) return;
            creditedAd = ad;
            LogSDKStatus(sdkName, TQAdStatus.Rewarded, null);
            CoinsRewardSuccess();
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            LogSDKStatus(sdkName, TQAdStatus.Closed, null);
            // Clearing comes before LoadAds below, since the setup flag would otherwise still be
            // set and the reload would return at once.
            ClearIfCurrent(ad);
            ad.Destroy();
            // Preloads the next video only while the dialog is open and active; otherwise loading
            // waits for the dialog's next opening or a missed show.
            if (AlertRewardedVideos.curInstance is { } dlg && Component.IsAlive(dlg) && dlg.isActiveAndEnabled) LoadAds();
        };
    }

    /// <summary>The flags describe the stored video; events of an older video leave a newer load alone.</summary>
    private static void ClearIfCurrent(IRewardedAd ad)
    {
        if (admobRewardedAd != null && !ReferenceEquals(admobRewardedAd, ad)) return;
        admobRewardedAd = null;
        admobIsLoaded = false;
        admobIsFailed = false;
        admobSetupDone = false;
    }

    /// <summary>Shows a video for the slot from the slot's source order.</summary>
    public static void WatchVideo(int videoIndex)
    {
        // Stored before showing, because the paid event carries no slot and CoinsRewardSuccess
        // reads it from here.
        CurVideoIndex = videoIndex;
        if (AppPrefModel.curPrefs == null)
        {
            AlertToast.Show("Setup is not ready");
            return;
        }
        var order = Rews.RewOrderForVideoIndex(videoIndex);
        // One draw serves all three sources, and a source qualifies when its num is at least the
        // draw. With a draw of 40, a source with num 30 is skipped and one with num 60 is tried.
        int a = RandomRange.Range(1, 100);
        var tried = new List<TQAdType>();
        var sources = new[] { order.ad1, order.ad2, order.ad3 };
        for (int k = 0; k < sources.Length; k++)
        {
            var src = sources[k];
            // An ad type listed twice is attempted only once per call, so a source that just
            // failed is not retried further down the order.
            if (src == null || src.num < a || tried.Contains(src.adt)) continue;
            tried.Add(src.adt);
            bool ok = ShowAdType(src.adt);
            var ps = new Dictionary<TQAnaParam, object> { [TQAnaParam.AdType] = src.adt.ToString(), [TQAnaParam.NetMain] = CardApp.haveInternet() };
            TQAnalytics.Event("AlertRewardShow", "Ad" + (k + 1).ToString(CultureInfo.InvariantCulture) + (ok ? " Success" : " Failed"), ps);
            if (ok) return;
        }
        TQAnalytics.Event("AlertRewardShow", "Unavailable", TQAnaUtils.EasyNetStatusParams());
        AlertToast.Show("Sorry, Rewarded ads not loaded. You can wait for few seconds or come back later..");
    }

    /// <summary>
    /// Returns true only if the video was actually shown; false sends WatchVideo on to the next
    /// source.
    /// </summary>
    public static bool ShowAdType(TQAdType adType)
    {
        switch (adType)
        {
            case TQAdType.ADMOB:
                var ad = admobRewardedAd;
                // The callback given to Show only logs the granted reward; coins are credited by
                // the paid event bound at load time.
                if (ad != null && !ad.isDestroyed && ad.CanShowAd() && ad.Show((amount, type) =>
                        TQLog.Debug(string.Format(CultureInfo.InvariantCulture, "Rewarded ad granted a reward: {0} {1}", amount, type))))
                {
                    admobIsLoaded = false;
                    TQLog.Debug("Admob Displaying..");
                    return true;
                }
                // A miss starts a load for a later attempt, unless one is already pending or a
                // video is still held, and still reports failure for this one.
                SetupAndLoadGoogleRewardedVideo();
                return false;
            case TQAdType.Facebook:
                if (fbRewardedVideoAd != null && fbIsLoaded && fbRewardedVideoAd.CanShowAd())
                {
                    TQLog.Debug("AudNet Displaying..");
                    return fbRewardedVideoAd.Show(null);
                }
                return false;
            default:
                return false;
        }
    }

    /// <summary>Credits the coins of the current slot and moves the slot on.</summary>
    public static void CoinsRewardSuccess()
    {
        // The slot is copied first because CurVideoIndex moves on below, while the amount, the
        // toast and the final check all concern the slot just watched.
        int index = CurVideoIndex;
        int q = CoinsForIndex(index);
        PellumData.earnedCoins(q);
        string qs = q.ToString(CultureInfo.InvariantCulture);
        AlertToast.Show(index is 41 or 42 ? qs + " Coins rewarded to instantly start enhanced game experience!" : qs + " Coins rewarded !");
        // Slots 1 to 10 form a cycle: 3 moves to 4, and 10 returns to 1. Higher numbers such as 41
        // stay unchanged.
        if (index == 10) CurVideoIndex = 1;
        else if (index <= 9) CurVideoIndex = index + 1;
        // Refreshed after the slot has moved, so the dialog shows what the next video pays.
        if (AlertRewardedVideos.curInstance is { } dlg && Component.IsAlive(dlg)) dlg.RefreshRewardText();
        // Slots 41 and 42 also start the game from the fund dialog, provided it is still alive and
        // visible.
        if (index is 41 or 42 && AlertFundMode.curInstance is { } fund && Component.IsAlive(fund) && fund.gameObject.activeInHierarchy)
            fund.CoinsRewardedInitGame();
    }

    public static void CoinsRewardFailed()
    {
        AlertToast.Show("Coins reward failed !");
        if (AlertRewardedVideos.curInstance is { } dlg && Component.IsAlive(dlg)) dlg.RefreshRewardText();
    }

    public static void LogSDKStatus(string sdkName, TQAdStatus adStatus, string? msg)
    {
        var ps = TQAnaUtils.EasyAddStatusParams(adStatus);
        // The message parameter is added only when there is text, so events without a message
        // carry just the status parameters.
        if (!string.IsNullOrEmpty(msg)) ps[TQAnaParam.MsgMain] = msg;
        TQAnalytics.Event("AdsSDK", sdkName, adStatus.ToString(), ps);
    }
}
