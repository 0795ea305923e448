/*
 * Drives the shell through whole flows (landing page, game, ads, links) and checks what the player
 * is left seeing, mostly through ToastTexts, which collects the messages of live toasts. Work is
 * answered over later engine steps, so each test acts, steps the engine and only then asserts. The
 * link tests also wait on a real outside process and therefore loop against a clock. Settings on
 * Device are static, so the tests that change them put them back in a finally block.
 */
using CardTable.App.Tests.Shell;
using CardTable.TQAdSpace;

namespace CardTable.App.Tests.Looks;

/// <summary>Toasts that belong to their screen, the update prompt that does not stack, the social network's
/// ad network, the reward toast over a house ad, and the toast for a link the desktop cannot open.</summary>
[Collection("Engine")]
public sealed class ShellMendsTests : ShellTestBase
{
    /// <summary>
    /// Searches each root object of the scene, so a toast is found whichever page it hangs under.
    /// Destroyed and inactive ones are left out, which makes an empty list mean that no toast is
    /// live.
    /// </summary>
    private static List<string> ToastTexts()
    {
        var roots = new List<GameObject>();
        SceneManager.GetRoots(roots);
        return roots.SelectMany(r => r.GetComponentsInChildren<AlertToast>(false))
            .Where(t => !t.gameObject.IsDestroyed && t.gameObject.activeInHierarchy).Select(t => t.message!.text).ToList();
    }

    private void IntoGame(GamesDatabase.GameType game)
    {
        // The game type is chosen before the set-up and the screen that follow. The wait ends as
        // soon as the table is active and fails after 600 steps.
        TQCardsSetup.gameTypePlay = game;
        Game.SetupVexaSystem();
        TQAppMain.ShowGameScreen();
        Assert.True(Engine.StepUntil(() => GamePage.curInstance is { } p && p.gameObject.activeInHierarchy, 600));
    }

    [Fact]
    public void A_toast_of_the_table_ends_when_the_player_goes_back_to_the_landing_page()
    {
        OpenLanding();
        TQDebugSetup.autoPlayGame = true;
        IntoGame(GamesDatabase.GameType.DEHLA);
        AlertToast.Show("Error in starting multiplayer game");
        Assert.Equal(new[] { "Error in starting multiplayer game" }, ToastTexts());

        TQAppMain.ShowLandingPage();
        Engine.Step(3);
        // Checked here and again after the next game starts: a toast merely hidden along with the
        // table would pass now and reappear later.
        Assert.Empty(ToastTexts());
        // some seconds on the landing page, then a single-player game: the old message does not come back
        Engine.Step(15 * 60, 1f / 60f);
        IntoGame(GamesDatabase.GameType.DEHLA);
        Engine.Step(2);
        Assert.Empty(ToastTexts());
        // Looks at the drawn texts as well, in case the message is still painted by something
        // other than a live AlertToast.
        Assert.DoesNotContain("Error in starting multiplayer game", backend.renderer.Texts);
    }

    [Fact]
    public void A_toast_of_the_landing_page_ends_when_a_game_starts()
    {
        var page = OpenLanding();
        AlertToast.Show(page, "Please check your internet connection", page.transform);
        TQDebugSetup.autoPlayGame = true;
        IntoGame(GamesDatabase.GameType.HOKM);
        // Going back to the landing page makes that page's toasts visible again, so one that was
        // only hidden by the game would show up here.
        TQAppMain.ShowLandingPage();
        Engine.Step(3);
        Assert.Empty(ToastTexts());
    }

    [Fact]
    public void A_forced_update_offered_twice_opens_one_prompt()
    {
        var page = OpenLanding();
        // A very high version together with the forced flag makes the update apply.
        AppPrefModel.curPrefs!.version = new AppPrefModel.AppVersion { av = "99.0", at = "Everything" };
        AppPrefModel.curPrefs.forceUpdateFull = true;
        AlertUpdate.ShowIfAvaialable(null);
        Engine.Step();
        AlertUpdate.ShowIfAvaialable(null);
        Engine.Step(2);
        Assert.Single(page.gameObject.GetComponentsInChildren<AlertUpdate>());

        // Once the prompt is cancelled a new offer must open again. Exactly one is expected: none
        // would mean the guard against stacking never lets go, two that the old prompt stayed.
        AlertUpdate.onScreen!.actCancel();
        Engine.Step(2);
        AlertUpdate.ShowIfAvaialable(null);
        Engine.Step(2);
        Assert.Single(page.gameObject.GetComponentsInChildren<AlertUpdate>());
    }

    [Fact]
    public void The_social_network_ad_network_serves_once_the_social_sdk_has_started()
    {
        AdSdks.UseHouseAds(fill: true);
        // The starting text tells a callback that never came from one that reported success, since
        // success is a null error. It is set again before the second load for the same reason.
        string? error = "not answered";
        AdSdks.facebookInterstitial.LoadInterstitial("p1", new AdRequest(), (_, e) => error = e);
        Engine.Step(2);
        Assert.Equal("Network not started", error);

        TQAnalytics.initSDKs();
        Engine.Step(3);
        Assert.True(TQAnalytics.isFBActive);
        IInterstitialAd? loaded = null;
        error = "not answered";
        AdSdks.facebookInterstitial.LoadInterstitial("p1", new AdRequest(), (ad, e) => { loaded = ad; error = e; });
        Engine.Step(2);
        Assert.Null(error);
        Assert.NotNull(loaded);
    }

    [Fact]
    public void The_reward_toast_shows_once_the_house_ad_panel_has_closed()
    {
        OpenLanding();
        // The panel stays for 2 seconds. The 150 steps of 1/60 second further down add up to 2.5
        // seconds, enough for it to close by itself.
        var net = new HouseAdNetwork("AdMob") { showSeconds = 2f };
        net.Initialize(null, _ => { });
        Engine.Step();
        IRewardedAd? ad = null;
        net.LoadRewarded("u1", new AdRequest(), (a, _) => ad = a);
        Engine.Step(2);
        // The reward callback credits the coins, which asks for the toast while the panel may
        // still cover the screen.
        Assert.True(ad!.Show((_, _) => ZpRewardedVideos.CoinsRewardSuccess()));
        Engine.Step(3);
        // while the panel covers the screen the credit is not shown under it
        Assert.Empty(ToastTexts());

        Engine.Step(150, 1f / 60f);
        Assert.Equal(0, HouseAdNetwork.panelsShowing);
        Engine.Step();
        var toast = Assert.Single(ToastTexts());
        Assert.EndsWith(" Coins rewarded !", toast);
        Assert.Contains(toast, backend.renderer.Texts);
    }

    /// <summary>What a close control shows: its disc's sprite, its size, and its "X" in the close colour.</summary>
    private static (string? sprite, System.Numerics.Vector2 size, Color x, string? text) CloseLook(Button close)
    {
        // The look is returned as a tuple, which compares by value, so one Assert.Equal covers
        // sprite, size, colour and text together.
        var disc = close.GetComponent<Image>()!;
        var x = DialogKit.ChildText(close.gameObject)!;
        return (disc.sprite?.name, close.transform.sizeDelta, x.color, x.text);
    }

    [Fact]
    public void The_house_ad_panel_closes_with_the_same_control_as_the_dialogs()
    {
        CardsCreator.Reset();
        var landing = OpenLanding();
        SelectGameMain.Show(landing);
        Engine.Step(3);
        var dialogClose = SelectGameMain.curInstance!.gameObject.GetComponentsInChildren<Button>().Single(b => b.name == "BtnClose");
        var moves = AlertRoundMoves.Show(landing, landing.transform)!;
        Engine.Step(3);
        var movesClose = moves.btnCancel!;

        // Thirty seconds is far longer than the few steps taken here, so the panel is still open
        // when its close button is pressed.
        var net = new HouseAdNetwork("AdMob") { showSeconds = 30f };
        net.Initialize(null, _ => { });
        Engine.Step();
        IInterstitialAd? ad = null;
        net.LoadInterstitial("u1", new AdRequest(), (a, _) => ad = a);
        Engine.Step(2);
        Assert.True(ad!.Show());
        Engine.Step(2);
        var panel = GameObject.Find("HouseAd AdMob")!;
        var adClose = panel.GetComponentsInChildren<Button>().Single(b => b.name == "BtnClose");

        var look = CloseLook(dialogClose);
        // The first look is checked by itself, because three controls that all lacked a sprite
        // would still equal each other.
        Assert.Equal("X", look.text);
        Assert.NotNull(look.sprite);
        Assert.Equal(look, CloseLook(movesClose));
        Assert.Equal(look, CloseLook(adClose));
        adClose.onClick.Invoke();
        Engine.Step(2);
        Assert.Equal(0, HouseAdNetwork.panelsShowing);
    }

    /// <summary>
    /// Two ways to fail: "false" starts and exits with an error code, while the second path cannot
    /// be started at all.
    /// </summary>
    [Theory]
    [InlineData("false")]
    [InlineData("/nonexistent/url-opener")]
    public void A_link_the_desktop_cannot_open_is_named_in_a_toast(string opener)
    {
        OpenLanding();
        CardApp.WatchLinkFailures();
        Device.launchExternal = true;
        Device.openerCommand = opener;
        try
        {
            Device.OpenUrl("https://example.invalid/privacy");
            // The opener runs outside the engine, so its failure arrives in real time, not after a
            // set number of steps. Each pass steps the engine to let the toast appear and sleeps
            // briefly; after ten seconds the loop gives up and the assertion fails.
            var limit = System.Diagnostics.Stopwatch.StartNew();
            while (ToastTexts().Count == 0 && limit.Elapsed < TimeSpan.FromSeconds(10))
            {
                Engine.Step();
                Thread.Sleep(5);
            }
            Assert.Equal(new[] { "Could not open https://example.invalid/privacy" }, ToastTexts());
            // The log line carries on after the address with a colon and further text, which the
            // toast leaves out.
            Assert.Contains(Lines, l => l.StartsWith("Could not open https://example.invalid/privacy: ", StringComparison.Ordinal));
        }
        finally
        {
            Device.launchExternal = false;
            Device.openerCommand = "xdg-open";
        }
    }

    /// <summary>
    /// A web address is named as it stands. A mail link is reduced to its recipient, with %40
    /// decoded to @ and the scheme matched in either case; subject and body are dropped. With no
    /// recipient there is nothing useful to name, so the result is null.
    /// </summary>
    [Theory]
    [InlineData("https://example.invalid/rules", "Could not open https://example.invalid/rules")]
    [InlineData("mailto:?subject=Dehla%20Pakad&body=Join%20me%20https%3A%2F%2Fexample.invalid", null)]
    [InlineData("mailto:help%40maker.example?subject=Feedback&body=%0A%0AApp", "Could not open a mail program. Write to help@maker.example")]
    [InlineData("MAILTO:help@maker.example", "Could not open a mail program. Write to help@maker.example")]
    public void A_failed_link_names_no_encoded_mail_draft(string url, string? expected) =>
        Assert.Equal(expected, CardApp.LinkFailureText(url));

    [Fact]
    public void A_share_the_desktop_cannot_mail_says_only_where_the_invitation_went()
    {
        OpenLanding();
        CardApp.WatchLinkFailures();
        Device.launchExternal = true;
        Device.openerCommand = "false";
        bool failed = false;
        // A named local function, so that the finally block can remove the same handler it added.
        void Seen(string _) => failed = true;
        Device.openFailed += Seen;
        try
        {
            LandingPage.PerformShare();
            var limit = System.Diagnostics.Stopwatch.StartNew();
            // Waits for the failure event and not for a toast, because the invitation toast could
            // be there before the opener has failed.
            while (!failed && limit.Elapsed < TimeSpan.FromSeconds(10))
            {
                Engine.Step();
                Thread.Sleep(5);
            }
            Assert.True(failed, "the opener's failure was never reported");
            // Gives a failure toast time to appear, so the check below can show that the
            // invitation message is the only one.
            Engine.Step(3);
            Assert.Equal(new[] { "Invitation copied to the clipboard" }, ToastTexts());
        }
        finally
        {
            Device.openFailed -= Seen;
            Device.launchExternal = false;
            Device.openerCommand = "xdg-open";
        }
    }
}
