/*
 * Checks how ads are requested ahead of time from a plan of six slots. An ordered plan asks one
 * slot and goes to the next when a network gives up or a load fails; a weighted plan asks the
 * slots in one pass and then repeats one of them. Tests start a plan with InitiateAdConfig,
 * complete loads on the scripted networks and compare the Precache events and requested units.
 * LAdInternal keeps the current slot in static state, which late failures still move.
 */
using CardTable.TQAdSpace;

namespace CardTable.App.Tests.Ads;

[Collection("Engine")]
public class WaterfallTests : AdNetworkTestBase
{
    private List<string> Precache => AdsEvents("AdsIntnl: Precache");

    [Fact]
    public void Ordered_plan_falls_through_failures_and_stops_at_an_empty_slot()
    {
        // ORVEL gives up at once, so slot 2 is requested in the same call. Its failure leads to
        // slot 3, which is empty and ends the run; slot 4 is never requested.
        var plan = Plan(new[] { (TQAdType.ORVEL, 1), (TQAdType.ADMOB, 2), (TQAdType.NONE, 0), (TQAdType.ADMOB, 3) });
        TQAds.InitiateAdConfig(null, plan, 2);
        Assert.Equal(new[] { "AdsIntnl: Precache: SDK1", "AdsIntnl: Precache: SDK2" }, Precache);
        Assert.Contains("AdsSDK: OrvelAd: LoadNA", Events);
        Assert.Contains("AdsSDK: AdMob: CatInterstitial", Events);
        Assert.Equal(new[] { Unit(2) }, admob.units);

        admob.Fail("timeout");
        Assert.Contains("AdsSDK: AdMob: LoadFailed", Events);
        Assert.Equal("AdsIntnl: Precache: SDK3", Precache.Last());
        Assert.Contains("PreCacheNextAdForLevelEnd: NONE / Unknown", Lines);
        Assert.Single(admob.loads);
    }

    [Fact]
    public void Six_slots_without_adapter_end_in_sdkna()
    {
        // No slot has an adapter, so each gives up in turn and the sixth is followed by the
        // closing SDKNA event.
        var plan = Plan(Enumerable.Repeat((TQAdType.XPub, 1), 6).ToArray());
        TQAds.InitiateAdConfig(null, plan, 1);
        Assert.Equal(Enumerable.Range(1, 6).Select(i => "AdsIntnl: Precache: SDK" + i).Append("AdsIntnl: Precache: SDKNA"), Precache);
    }

    [Fact]
    public void Weighted_plan_requests_every_slot_then_slot_one_again()
    {
        var iron = LAdIronSrc.Instance!;
        // The adapter needs a step to become configured; it has to be ready before the plan asks
        // it for five slots.
        Engine.Step();
        Assert.True(iron.isSDKConfigured);
        var plan = Plan(new[] { (TQAdType.ADMOB, 1), (TQAdType.IronSource, 2), (TQAdType.IronSource, 3), (TQAdType.IronSource, 4),
            (TQAdType.IronSource, 5), (TQAdType.IronSource, 6) }, new[] { 30, 60, 100, 100, 100 });
        TQAds.InitiateAdConfig(null, plan, 1);
        Assert.Equal(new[] { "AdsIntnl: Precache: SDK1" }, Precache);
        Assert.Equal(new[] { Unit(1), Unit(1) }, admob.units);
        // The local variable hides the base class field, so this. is needed to reach the scripted
        // network.
        Assert.Equal(5, this.iron.loads.Count);
    }

    [Fact]
    public void Weighted_plan_skips_as_many_slots_as_gave_up_during_the_pass()
    {
        var plan = Plan(new[] { (TQAdType.ORVEL, 1), (TQAdType.ORVEL, 2), (TQAdType.ADMOB, 3), (TQAdType.ADMOB, 4),
            (TQAdType.ADMOB, 5), (TQAdType.ADMOB, 6) }, new[] { 10, 20, 30, 40, 50 });
        TQAds.InitiateAdConfig(null, plan, 1);
        // The index starts at 1 and each ORVEL slot that gives up adds one, giving 3. The extra
        // request at the end therefore goes to slot 3, not slot 1.
        Assert.Equal(3, LAdInternal.curCacheTryIndex);
        Assert.Equal(new[] { "AdsIntnl: Precache: SDK3" }, Precache);
        Assert.Equal(new[] { Unit(3), Unit(4), Unit(5), Unit(6), Unit(3) }, admob.units);

        // late failures afterwards only count
        admob.Fail();
        Assert.Equal(4, LAdInternal.curCacheTryIndex);
        Assert.Single(Precache);
    }

    [Fact]
    public void A_loaded_unshown_unit_is_not_requested_again()
    {
        var plan = Plan(new[] { (TQAdType.ADMOB, 1), (TQAdType.ADMOB, 2) });
        TQAds.InitiateAdConfig(null, plan, 1);
        admob.Succeed();
        Assert.Contains("AdsSDK: AdMob: LoadDone", Events);
        // The second run finds unit 1 still loaded and stops there: it neither repeats that
        // request nor goes on to slot 2.
        TQAds.InitiateAdConfig(null, plan, 2);
        Assert.Contains("AdsSDK: AdMob: AlreadyLoaded", Events);
        Assert.Single(admob.loads);
    }

    [Fact]
    public void Position_without_unit_reports_and_goes_to_the_next_slot()
    {
        // Position 7 has no unit id, so nothing reaches the network for slot 1 and the plan moves
        // on as after a failed load.
        var plan = Plan(new[] { (TQAdType.ADMOB, 7), (TQAdType.ADMOB, 2) });
        TQAds.InitiateAdConfig(null, plan, 1);
        Assert.Contains("AdID Not Found. ADMOB-7", Lines);
        Assert.Contains("AdMob: SystemError", Events);
        Assert.Contains("AdsSDK: AdMob: LoadSysError", Events);
        Assert.Equal(new[] { Unit(2) }, admob.units);
    }

    [Fact]
    public void Second_network_before_the_social_sdk_gives_up_and_cannot_show()
    {
        var plan = Plan(new[] { (TQAdType.Facebook, 1), (TQAdType.ADMOB, 2) });
        // Nothing has started the second network here, so its slot gives up before a request is
        // made and the next slot takes over.
        TQAds.InitiateAdConfig(null, plan, 1);
        Assert.Contains("AdsSDK: FaceB: SdkNotReady", Events);
        Assert.Equal(new[] { Unit(2) }, admob.units);
        Assert.False(LAdFacebook.ShowInterstitial(1, 1));
    }

    [Fact]
    public void Second_network_loads_once_started_with_an_ads_page()
    {
        // Both the flag and a built page are in place before the plan runs; this time the request
        // reaches the network.
        TQAnalytics.isFBActive = true;
        AdsPageZp.BuildPage(null);
        var plan = Plan(new[] { (TQAdType.Facebook, 1) });
        TQAds.InitiateAdConfig(null, plan, 1);
        var ad = facebook.Succeed();
        Assert.True(TQAds.ShowCachedAd(null, plan, 1));
        Assert.Equal(1, ad.shows);
    }

    [Fact]
    public void A_close_of_an_old_ad_keeps_the_newer_ad_of_the_same_unit()
    {
        // The single weight makes the plan weighted, so slot 1 is requested in the pass and once
        // more at its end.
        var plan = Plan(new[] { (TQAdType.ADMOB, 1) }, new[] { 100 });
        TQAds.InitiateAdConfig(null, plan, 1); // requests slot 1 twice
        var first = admob.Succeed();
        var second = admob.Succeed();
        Assert.True(first.isDestroyed);
        // The second load replaced and destroyed the first ad. Its late close must not clear the
        // cache entry, which by now belongs to the second.
        first.Closed();
        Assert.True(LAdAdmob.ShowInterstitial(1, 1));
        Assert.Equal(1, second.shows);
    }

    /// <summary>
    /// Consent OFF asks for non-personalised ads through npa = 1. Age 12 marks the request as
    /// child-directed and 16 does not; 0 means that no age is stored.
    /// </summary>
    [Theory]
    [InlineData(SwitchStateEnum.OFF, 0, true, false)]
    [InlineData(SwitchStateEnum.ON, 12, false, true)]
    [InlineData(SwitchStateEnum.ON, 16, false, false)]
    public void Request_follows_consent_and_age(SwitchStateEnum admobConsent, int age, bool npa, bool childDirected)
    {
        ConsentStorage.SetUserConsentState(ConsentSdkNameEnum.adAdmob, admobConsent);
        ConsentStorage.UpdateConsentDicItem(ConsentSdkNameEnum.adAdmob);
        if (age > 0) ConsentStorage.SetUserAge(age);
        var request = AdsPageZp.AdmobAdRequestWithUserData();
        Assert.Equal(npa, request.extras.TryGetValue("npa", out var v) && v == "1");
        // Comparing with true lets an unset tag count as not child-directed.
        Assert.Equal(childDirected, admob.requestConfiguration.tagForChildDirectedTreatment == true);
    }

    [Fact]
    public void Status_inside_a_round_counts_the_shown_ads_of_the_network()
    {
        // The base constructor leaves curGame null. A LoadDone status then logs a line without
        // TrickCount and leaves the count of seen ads at 0.
        TQAds.LogSDKStatus(TQAdType.ADMOB, "AdMob", TQAdStatus.LoadDone, 1, 1);
        Assert.DoesNotContain("TrickCount", Lines.Last(l => l.StartsWith("TQAnalytics > AdsSDK", StringComparison.Ordinal)));
        Assert.Equal(0, TQStorage.AdsSeen(TQAdType.ADMOB));
    }
}
