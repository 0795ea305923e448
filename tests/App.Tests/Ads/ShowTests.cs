/*
 * Checks how a loaded ad is chosen and shown, and how the ads page starts its work over time. Most
 * show tests first request a plan's ads through InitiateAdConfig, complete the loads on the
 * scripted network, then call ShowCachedAd, which tries a weighted draw or scans the six slots in
 * order. The page tests advance the engine frame by frame, since start-up, banner and download
 * depend on elapsed time. The last test swaps in the house network, whose answers arrive during an
 * engine step.
 */
using System.Collections;
using CardTable.TQAdSpace;

namespace CardTable.App.Tests.Ads;

[Collection("Engine")]
public class ShowTests : AdNetworkTestBase
{
    /// <summary>
    /// Weights are cumulative upper bounds, tested with "draw &lt;= weight" from slot 1 on. With
    /// 30, 60, 100 a draw of 30 gives slot 1 and 31 gives slot 2. With 50, 20, 0, 0, 0 a draw of 51
    /// is above all five, so slot 6 is the remainder.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30, 60, 100, 100, 100 }, 0, 1)]
    [InlineData(new[] { 30, 60, 100, 100, 100 }, 30, 1)]
    [InlineData(new[] { 30, 60, 100, 100, 100 }, 31, 2)]
    [InlineData(new[] { 30, 60, 100, 100, 100 }, 60, 2)]
    [InlineData(new[] { 30, 60, 100, 100, 100 }, 61, 3)]
    [InlineData(new[] { 30, 60, 100, 100, 100 }, 99, 3)]
    [InlineData(new[] { 50, 20, 0, 0, 0 }, 50, 1)]
    [InlineData(new[] { 50, 20, 0, 0, 0 }, 51, 6)]
    public void Weighted_draw_picks_the_first_slot_whose_weight_reaches_it(int[] weights, int draw, int slot) =>
        Assert.Equal(slot, TQAds.WeightedSlot(Plan(Array.Empty<(TQAdType, int)>(), weights), draw));

    /// <summary>
    /// The scan does not stop at an empty slot, so six starts are logged before it reports that no
    /// network could show.
    /// </summary>
    [Fact]
    public void Empty_plan_tries_every_slot_and_reports_none()
    {
        Assert.False(TQAds.ShowCachedAd(null, Plan(Array.Empty<(TQAdType, int)>()), 3));
        Assert.Equal(6, Events.Count(e => e == "Ads: Show: Start"));
        Assert.Equal(new[] { "Ads: ShowCache: SDKNA", "Ads: ShowCacheD: Loc3" }, AdsEvents("Ads: ShowCache"));
    }

    /// <summary>
    /// Location 7 still has a label of its own; from 8 up the tested values share LocX.
    /// </summary>
    [Theory]
    [InlineData(7, "Loc7")]
    [InlineData(8, "LocX")]
    [InlineData(29, "LocX")]
    [InlineData(41, "LocX")]
    [InlineData(42, "LocX")]
    public void Location_label(int location, string label)
    {
        TQAds.ShowCachedAd(null, Plan(Array.Empty<(TQAdType, int)>()), location);
        Assert.Contains("Ads: ShowCacheD: " + label, Events);
    }

    [Fact]
    public void Ordered_show_takes_the_first_slot_with_a_loaded_ad()
    {
        var plan = Plan(new[] { (TQAdType.ADMOB, 1), (TQAdType.ADMOB, 2) });
        TQAds.InitiateAdConfig(null, plan, 1);
        // Failing slot 1 makes the ordered plan request slot 2 within this call, so the next line
        // has a load to complete.
        admob.Fail();
        var ad = admob.Succeed();
        Assert.True(TQAds.ShowCachedAd(null, plan, 1));
        Assert.Equal(1, ad.shows);
        Assert.Contains("Ads: ShowCache: SDK2", Events);
        Assert.Contains("AdsSDK: AdMob: NAInterstitial", Events);
        // shown ads leave the cache: nothing more to show
        Assert.False(TQAds.ShowCachedAd(null, plan, 1));
        ad.Closed();
        Assert.True(ad.isDestroyed);
    }

    [Fact]
    public void Weighted_show_uses_the_drawn_slot_or_falls_back_to_the_scan()
    {
        var plan = Plan(new[] { (TQAdType.ADMOB, 1), (TQAdType.ADMOB, 2) }, new[] { 1, 100, 100, 100, 100 });
        TQAds.InitiateAdConfig(null, plan, 1); // requests slots 1 and 2, then 1 again
        Assert.Equal(new[] { Unit(1), Unit(2), Unit(1) }, admob.units);
        // Completes the three requests in order as fail, success, fail, so that slot 2 alone holds
        // an ad.
        admob.Fail();
        var second = admob.Succeed();
        admob.Fail();
        // The seed makes the draw repeatable. Either draw ends with slot 2's ad, and the exclusive
        // or below requires that exactly one of the two routes reported it.
        RandomRange.Seed(3);
        Assert.True(TQAds.ShowCachedAd(null, plan, 1));
        Assert.Equal(1, second.shows);
        // a draw of slot 2 shows at once; a draw of slot 1 finds nothing and the scan reaches slot 2
        Assert.True(Events.Contains("Ads: ShowCache: SDKW") ^ Events.Contains("Ads: ShowCache: SDK2"));
    }

    [Fact]
    public void Weighted_draw_on_an_empty_slot_goes_straight_to_the_scan()
    {
        // Each bound is 100, so a draw up to 100 lands on slot 1, which is empty. Six starts, not
        // seven, show that the failed draw logs no attempt before the scan.
        var plan = Plan(new[] { (TQAdType.NONE, 0), (TQAdType.ADMOB, 2) }, new[] { 100, 100, 100, 100, 100 });
        Assert.False(TQAds.ShowCachedAd(null, plan, 1));
        Assert.Equal(6, Events.Count(e => e == "Ads: Show: Start"));
    }

    [Fact]
    public void Shown_ad_that_fails_to_open_is_released()
    {
        var plan = Plan(new[] { (TQAdType.ADMOB, 1) });
        TQAds.InitiateAdConfig(null, plan, 1);
        var ad = admob.Succeed();
        Assert.True(TQAds.ShowCachedAd(null, plan, 1));
        // The show was already reported as a success, so this late event is the one that has to
        // release the ad.
        ad.FailedToOpen("busy");
        Assert.True(ad.isDestroyed);
        Assert.Contains("AdsSDK: AdMob: DisInterError", Events);
    }

    private static IEnumerator CountDownload(List<int> calls)
    {
        // An iterator body runs when it is first advanced, so this counts downloads that were
        // really run, not merely created.
        calls.Add(1);
        yield break;
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Ads_page_starts_the_sdks_after_a_second_and_downloads_once_at_eight(bool online, int downloads)
    {
        var calls = new List<int>();
        AdsPageZp.downloadRoutine = () => CountDownload(calls);
        try
        {
            Device.reachabilityOverride = online;
            AppPrefModel.curPrefs!.shbanr = false;
            var page = AdsPageZp.BuildPage(null);
            Assert.Same(page, AdsPageZp.curInstance);
            Assert.Equal("b7e2a09c4", VexaAds.ironSrcAppKey);
            // 60 frames of 1/60 s make one second, which must not be enough yet; the two extra
            // frames below take the page past the mark.
            Engine.Step(60, 1f / 60f);
            Assert.False(page.delayedActivationDone);
            Engine.Step(2, 1f / 60f);
            Assert.True(page.delayedActivationDone);
            Assert.True(LAdAdmob.isSDKConfigured);
            Assert.True(LAdAdmob.isSDKReady);
            Assert.Contains("AdsSDK: AdMob: InitSuccess", Events);
            Assert.NotNull(LAdIronSrc.existing);
            Assert.False(page.bannerLoadingStarted);
            // 302 frames have now run, just over five seconds. The banner step counts as started
            // even though the switch is off and no view is made.
            Engine.Step(4 * 60, 1f / 60f);
            Assert.True(page.bannerLoadingStarted);
            Assert.Contains("No Banners", Lines);
            Assert.Null(page.bannerView);
            // 602 frames, about ten seconds, are past the download step at eight. Its flag is set
            // offline too, which is why no later retry follows.
            Engine.Step(5 * 60, 1f / 60f);
            Assert.True(page.authLoadingStarted);
            // a device that comes online later gets no second try in this run
            Device.reachabilityOverride = true;
            Engine.Step(10 * 60, 1f / 60f);
            Assert.Equal(downloads, calls.Count);
            Assert.False(AdsPageZp.isAdVisible);
        }
        finally
        {
            // The routine is a static delegate, so it must be put back even when an assertion
            // fails.
            AdsPageZp.downloadRoutine = CardApp.DownloadAppPrefs;
        }
    }

    [Fact]
    public void Banner_switch_creates_a_top_banner_view_that_stays_hidden()
    {
        AppPrefModel.curPrefs!.shbanr = true;
        var page = AdsPageZp.BuildPage(null);
        // Called directly, without waiting for the page's timer.
        page.ShowAdMobBannerAd();
        Assert.NotNull(page.bannerView);
        Assert.Equal(AdBannerPosition.Top, page.bannerView!.position);
        Assert.False(AdsPageZp.isAdVisible);
    }

    [Fact]
    public void House_ad_shows_a_panel_that_closes_itself_and_reports_through_the_main_thread()
    {
        var house = new HouseAdNetwork("AdMob") { showSeconds = 2 };
        AdSdks.admobInterstitial = house;
        var plan = Plan(new[] { (TQAdType.ADMOB, 1) });
        TQAds.InitiateAdConfig(null, plan, 1);
        Assert.DoesNotContain("AdsSDK: AdMob: LoadDone", Events);
        // The house network delivers its result in the next step, not inside the request, so each
        // load here needs one before its event can be checked.
        Engine.Step();
        Assert.Contains("AdsSDK: AdMob: LoadFailed", Events); // a network never started serves nothing

        LAdAdmob.ConfigureAdMob();
        Engine.Step();
        TQAds.InitiateAdConfig(null, plan, 1);
        Engine.Step();
        Assert.Contains("AdsSDK: AdMob: LoadDone", Events);
        Assert.True(TQAds.ShowCachedAd(null, plan, 1));
        Engine.Step();
        Assert.Contains("AdsSDK: AdMob: Displayed", Events);
        Assert.DoesNotContain("AdsSDK: AdMob: Closed", Events);
        // Three seconds of frames outlast the panel's showSeconds of 2, so it closes without any
        // input.
        Engine.Step(3 * 60, 1f / 60f);
        Assert.Contains("AdsSDK: AdMob: Closed", Events);
    }
}
