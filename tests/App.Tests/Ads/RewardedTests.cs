/*
 * Drives the rewarded-video flow and the two dialogs built on it, with a scripted network in place
 * of the ad SDK. A test loads a configuration, triggers a load or a watch, then completes the load
 * and raises the ad's events by hand; coins, dialog state and logged events show the result. Video
 * state and balance are static, so order matters: a video must have loaded before a watch can show
 * it, and the paid event, not the show, credits the coins.
 */
namespace CardTable.App.Tests.Ads;

[Collection("Engine")]
public class RewardedTests : AdNetworkTestBase
{
    private readonly AdsPageZp screen;

    public RewardedTests()
    {
        screen = AdsPageZp.BuildPage(null);
        screen.authLoadingStarted = true;
        // Each ca value is a different amount, so a total tells which key was credited. sdor42
        // names network type 1 twice on purpose, for the test on duplicates.
        UseConfig("{\"rcnt\":1}",
            "{\"ca1\":5,\"ca2\":6,\"ca3\":7,\"cax\":9,\"ca41\":4,\"ca42\":3,\"ccplmul\":10,\"ccplsin\":10,\"sineasy1\":true," +
            "\"sdor1\":{\"ad1\":{\"adt\":1,\"num\":100}},\"sdorx\":{\"ad1\":{\"adt\":1,\"num\":100}}," +
            "\"sdor42\":{\"ad1\":{\"adt\":1,\"num\":100},\"ad2\":{\"adt\":1,\"num\":100}}}");
    }

    /// <summary>
    /// Leaves one loaded, unshown video behind. Succeed() completes the oldest pending load, so no
    /// other load may be waiting when this runs.
    /// </summary>
    private ScriptedAd LoadVideo()
    {
        ZpRewardedVideos.LoadAds();
        var ad = admob.Succeed();
        Assert.True(ZpRewardedVideos.admobIsLoaded);
        return ad;
    }

    [Fact]
    public void Without_a_rewarded_section_every_watch_is_unavailable()
    {
        // Replaces the constructor's configuration with one that has no rews section; the watch
        // must then end without even requesting an ad.
        UseConfig("{\"rcnt\":1}");
        ZpRewardedVideos.WatchVideo(1);
        Assert.Contains("AlertRewardShow: Unavailable", Events);
        Assert.Contains("ShowMsg: Sorry, Rewarded ads not loaded. You can wait for few seconds or come back later..", Lines);
        Assert.Empty(admob.loads);
    }

    [Fact]
    public void Watch_without_a_video_starts_a_load_and_reports_unavailable()
    {
        ZpRewardedVideos.WatchVideo(1);
        Assert.Equal(new[] { "AlertRewardShow: Ad1 Failed", "AlertRewardShow: Unavailable" }, AdsEvents("AlertRewardShow"));
        Assert.Single(admob.loads);
        Assert.Equal(VexaAds.AdMobFinalID(VexaAds.admobRewardedAdID), admob.loads[0].unitId);
        Assert.True(ZpRewardedVideos.admobSetupDone);
        ZpRewardedVideos.LoadAds();
        Assert.Single(admob.loads); // a running load blocks a second one
    }

    /// <summary>
    /// Both entries of sdor42 have adt 1. The second is passed over, so no Ad2 event appears
    /// between the first failure and the final Unavailable.
    /// </summary>
    [Fact]
    public void A_network_named_twice_is_tried_once()
    {
        ZpRewardedVideos.WatchVideo(42);
        Assert.Equal(new[] { "AlertRewardShow: Ad1 Failed", "AlertRewardShow: Unavailable" }, AdsEvents("AlertRewardShow"));
    }

    [Fact]
    public void Coins_are_credited_on_the_paid_event_once_and_the_index_moves_on()
    {
        var ad = LoadVideo();
        ZpRewardedVideos.WatchVideo(1);
        Assert.Contains("AlertRewardShow: Ad1 Success", Events);
        Assert.Equal(1, ad.shows);
        Assert.Equal(7, PellumData.totalCoins()); // nothing before the network pays
        ad.Paid();
        // The first event pays ca1 = 5, so 7 becomes 12, and moves the index to 2. A repeat that
        // was honoured would add ca2 = 6 and give 18.
        ad.Paid();
        Assert.Equal(12, PellumData.totalCoins());
        Assert.Equal(2, ZpRewardedVideos.CurVideoIndex);
        Assert.Contains("ShowMsg: 5 Coins rewarded !", Lines);
        ad.Closed();
        Assert.False(ZpRewardedVideos.admobIsLoaded || ZpRewardedVideos.admobSetupDone);
        Assert.Single(admob.loads); // closed with the free-coins dialog shut: no new load

        // The total is read again after a restart to prove that the credit was stored and not just
        // held in memory.
        Restart();
        Assert.Equal(12, PellumData.totalCoins());
    }

    /// <summary>
    /// Indexes 1 to 3 have amounts of their own, while 9, 10 and 11 fall back to cax = 9. The index
    /// steps up by one, and 10 wraps to 1. The values 11 and 42 lie outside that cycle and stay
    /// where they are; 42 pays ca42 = 3.
    /// </summary>
    [Theory]
    [InlineData(10, 9, 1)]
    [InlineData(9, 9, 10)]
    [InlineData(3, 7, 4)]
    [InlineData(42, 3, 42)]
    [InlineData(11, 9, 11)]
    public void Credit_per_index_and_the_next_index(int index, int coins, int next)
    {
        ZpRewardedVideos.CurVideoIndex = index;
        ZpRewardedVideos.CoinsRewardSuccess();
        Assert.Equal(7 + coins, PellumData.totalCoins());
        Assert.Equal(next, ZpRewardedVideos.CurVideoIndex);
    }

    [Fact]
    public void Failed_load_clears_the_running_flag_and_allows_another()
    {
        // A failure has to clear admobSetupDone, because that flag marks a running load and would
        // otherwise block the retry below.
        ZpRewardedVideos.LoadAds();
        admob.Fail("no fill");
        Assert.True(ZpRewardedVideos.admobIsFailed);
        Assert.False(ZpRewardedVideos.admobSetupDone);
        Assert.Contains("AdsSDK: AdMobRew: LoadFailed", Events);
        ZpRewardedVideos.LoadAds();
        Assert.Equal(2, admob.loads.Count);
    }

    [Fact]
    public void Free_coins_dialog_offers_the_sequence_and_reloads_after_a_close()
    {
        // Opening the dialog starts the load itself, which is why Succeed() finds a pending one
        // without a call to LoadAds().
        AlertRewardedVideos.Show(screen);
        Engine.Step(2);
        var dlg = AlertRewardedVideos.curInstance!;
        Assert.Equal("Earn 5 more coin(s)", dlg.coinsRewText!.text);
        Assert.True(dlg.loadingSpinner!.activeSelf);
        var ad = admob.Succeed();
        Engine.Step();
        Assert.False(dlg.loadingSpinner.activeSelf);
        dlg.actWatchVideo();
        ad.Paid();
        // The payment moved the index from 1 to 2, so the text now offers ca2 = 6 in place of ca1
        // = 5.
        Assert.Equal("Earn 6 more coin(s)", dlg.coinsRewText.text);
        // With the dialog still open, closing the ad requests the next video at once; with the
        // dialog shut, the same event starts no load.
        ad.Closed();
        Assert.Equal(2, admob.loads.Count);

        AlertRewardedVideos.Show(screen);
        Assert.Contains("AlertRewardedVideos Screen is already visible", Lines);
        dlg.actCancel();
        Engine.Step();
        Assert.Null(AlertRewardedVideos.curInstance);
    }
}

[Collection("Engine")]
public class FundModeTests : AdNetworkTestBase
{
    private readonly AdsPageZp screen;

    public FundModeTests()
    {
        screen = AdsPageZp.BuildPage(null);
        screen.authLoadingStarted = true;
        // Runs after the base constructor, which sets LOCAL, so this value is the one the tests
        // see.
        Game.gameMode = Game.GameMode.FirePlay;
    }

    private AlertFundMode Open(int price, long balance, bool easy = true)
    {
        // The price goes in as ccplmul. The flag is spelled out because a C# bool joined to a
        // string gives "True", which is not valid JSON.
        UseConfig("{\"rcnt\":1}", "{\"ccplmul\":" + price + ",\"ca42\":4,\"sineasy1\":" + (easy ? "true" : "false") +
                                  ",\"sdor42\":{\"ad1\":{\"adt\":1,\"num\":100}}}");
        // Credits the difference to reach the wanted balance: from a start of 7, a balance of 10
        // needs +3 and a balance of 0 needs -7.
        PellumData.earnedCoins(balance - PellumData.totalCoins());
        AlertFundMode.Show(screen);
        Engine.Step(2);
        return AlertFundMode.curInstance!;
    }

    /// <summary>
    /// Boundary case: a balance equal to the price is enough.
    /// </summary>
    [Fact]
    public void Exact_balance_funds_the_game_with_coins()
    {
        var dlg = Open(10, 10);
        Assert.Equal("Superior (10 coins)", dlg.textExpCoins!.text);
        Assert.Contains("PopUp: FundMode: Start", Events);
        dlg.actWithCoins();
        Assert.Contains("AlertFundMode: CoinsFunded", Events);
        Assert.Equal(Game.GameFundMode.COINS, Game.gameFundMode);
        Engine.Step();
        Assert.Null(AlertFundMode.curInstance);
    }

    [Fact]
    public void Short_balance_is_refused_then_a_paid_video_funds_the_game()
    {
        var dlg = Open(10, 7);
        dlg.actWithCoins();
        Assert.Contains("AlertFundMode: CoinsNotEnough", Events);
        Assert.Contains("ShowMsg: You do not have enough coins for ad-free.", Lines);
        Assert.Equal(Game.GameFundMode.AD_SUPPORTED, Game.gameFundMode);

        // With no video loaded, the first press starts a load and asks the player to wait; the
        // same action plays the video once it is there.
        dlg.actWithRewardedVideo();
        Assert.Contains("AlertFundMode: RewardNotReady", Events);
        Assert.Contains("ShowMsg: Great choice! Rewarded video loading started. \n\nLoader will stop once its ready", Lines);
        Assert.False(dlg.btnLoadAds!.activeSelf);
        Engine.Step();
        Assert.True(dlg.loadingRewarded!.activeSelf);
        var ad = admob.Succeed();
        Engine.Step();
        Assert.False(dlg.loadingRewarded.activeSelf);
        Assert.Contains("ShowMsg: Rewarded content loaded. You can now play it.", Lines);

        dlg.actWithRewardedVideo();
        Assert.Contains("AlertFundMode: RewardTry", Events);
        Assert.Equal(42, ZpRewardedVideos.CurVideoIndex);
        ad.Paid();
        // 7 + ca42 = 4 gives 11, which covers the price of 10. The total still reads 11 here, so
        // funding by video has not taken the price off.
        Assert.Equal(11, PellumData.totalCoins());
        Assert.Contains("AlertFundMode: RewVidFunded", Events);
        Assert.Equal(Game.GameFundMode.COINS, Game.gameFundMode);
    }

    [Fact]
    public void A_paid_video_that_leaves_the_balance_short_keeps_the_dialog()
    {
        // The reward lifts 7 to 11, still below 20, so the coins are kept but the game is not
        // funded and the dialog stays open for another choice.
        var dlg = Open(20, 7);
        ZpRewardedVideos.CurVideoIndex = 42;
        ZpRewardedVideos.CoinsRewardSuccess();
        Assert.Contains("AlertFundMode: RewVidErrorFund", Events);
        Assert.Contains("ShowMsg: You do not have enough coins to fund this experience.", Lines);
        Assert.Same(dlg, AlertFundMode.curInstance);
        Assert.Equal(Game.GameFundMode.AD_SUPPORTED, Game.gameFundMode);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void Ads_choice_needs_the_network_or_the_easy_switch(bool online, bool easy, bool accepted)
    {
        var dlg = Open(10, 0, easy);
        // Starts from COINS so that an accepted choice shows as a change to AD_SUPPORTED and a
        // refused one as no change.
        Game.gameFundMode = Game.GameFundMode.COINS;
        Device.reachabilityOverride = online;
        dlg.actWithAds();
        Assert.Contains(accepted ? "AlertFundMode: AdSupportedNet" : "AlertFundMode: AdSupportedNoNet", Events);
        Assert.Equal(accepted ? Game.GameFundMode.AD_SUPPORTED : Game.GameFundMode.COINS, Game.gameFundMode);
    }

    /// <summary>
    /// A plain comparison of 100 coins with a price of 0 or -1 would pass, so the price itself must
    /// be checked for being positive.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Without_a_positive_price_coins_never_fund(int price)
    {
        var dlg = Open(price, 100);
        dlg.actWithCoins();
        Assert.Contains("AlertFundMode: CoinsNotEnough", Events);
    }

    [Fact]
    public void Cancel_leaves_the_game_ad_supported_and_a_failed_load_hides_the_indicator_quietly()
    {
        var dlg = Open(10, 0);
        dlg.actLoadAds();
        Engine.Step();
        Assert.True(dlg.loadingRewarded!.activeSelf);
        admob.Fail();
        // Clearing the log after the failure makes the lines checked below come from the next
        // frame's update alone.
        ClearLog();
        Engine.Step();
        Assert.False(dlg.loadingRewarded.activeSelf);
        Assert.Contains("FundUpdate(): Deactivate3", Lines);
        Assert.DoesNotContain(Lines, l => l.StartsWith("ShowMsg:", StringComparison.Ordinal));
        Assert.False(dlg.btnLoadAds!.activeSelf);
        // After the failed load, asking for the video again starts a second request.
        dlg.actWithRewardedVideo();
        Assert.Equal(2, admob.loads.Count);

        dlg.actCancel();
        Assert.Contains("PopUp: FundMode: Cancel", Events);
        Assert.Equal(Game.GameFundMode.AD_SUPPORTED, Game.gameFundMode);
    }
}
