/*
 * Exercises the landing page in the headless engine: the guard that swallows early presses, the
 * state set at start-up and on returning from a game, and where the buttons lead. OpenLanding
 * loads the scene and by default waits until presses are accepted; the tests about the guard
 * switch that wait off. Buttons are pressed by name through UiTest.Click or by calling their act
 * methods directly. Results are read from the recorded links, the console lines and the analytics
 * names that Events takes from those lines. Game mode, game type and device values are static and
 * outlive a page, so several tests set them to a different value first.
 */
namespace CardTable.App.Tests.Shell;

[Collection("Engine")]
public sealed class LandingPageTests : ShellTestBase
{
    private static bool ChooserOpen => TQAlertBase.IsOpen(SelectGameMain.curInstance);

    [Fact]
    public void Presses_in_the_first_fifth_of_a_second_do_nothing_except_exit()
    {
        // Without the wait the page comes back after two frames, while the guard is still on.
        var page = OpenLanding(passClickGuard: false);
        Assert.False(LandingPage.isAcceptingClicks);
        page.actSinglePlayer();
        page.actWriteToUs();
        Engine.Step();
        Assert.False(ChooserOpen);
        Assert.Empty(Device.openedUrls);
        // A swallowed press leaves no analytics event either, so ignored presses are not counted
        // as visits.
        Assert.DoesNotContain("Landing: SinglePlayer", Events);

        // The 30 frames are an upper limit for the guard to lift, not its length; StepUntil stops
        // as soon as the condition holds.
        Assert.True(Engine.StepUntil(() => LandingPage.isAcceptingClicks, 30));
        Assert.True(UiTest.Click("btnSinglePlayer"));
        Engine.Step();
        Assert.True(ChooserOpen);

        // a new landing page later in the run is not guarded again
        SelectGameMain.DismissMe();
        // The wait stays off here too, because with it OpenLanding itself would make the next
        // assertion true.
        OpenLanding(passClickGuard: false);
        Assert.True(LandingPage.isAcceptingClicks);
    }

    [Fact]
    public void Exit_answers_while_other_presses_are_still_ignored()
    {
        var page = OpenLanding(passClickGuard: false);
        // No frame runs between this call and the assertions, so the quit flag and the event must
        // both be set by the press itself.
        page.actExit();
        Assert.True(Engine.isQuitting);
        Assert.Contains("Landing: Exit", Events);
    }

    [Fact]
    public void Start_up_and_the_first_enable()
    {
        var page = OpenLanding();
        Assert.Equal("ZEPHRANT STUDIOS", page.gameNameText!.text);
        Assert.Equal("v4.0.3 (121)", page.appVersionText!.text);
        Assert.Equal(TQCardsSetup.gameTypeBundle, TQCardsSetup.gameTypePlay);
        Assert.Equal(180, Device.sleepTimeout);
        Assert.False(page.btnAchievement!.gameObject.activeSelf);
        Assert.False(page.fpsDisplay!.activeSelf);
        Assert.Equal(10, page.btnsLanding.Length);
        // The second child of a button is taken to be its label. A button template with its
        // children in another order makes GetComponent return null, and the test fails here.
        Assert.All(page.btnsLanding, b => Assert.Equal(LThemeBuilder.ThIconLandingTxtColour, b.transform.children[1].gameObject.GetComponent<Text>()!.color));
        Assert.Equal(1, ZPUserStats.Today().la);
        var landSnapshots = Events.Where(e => e.StartsWith("Vital", StringComparison.Ordinal) && e.EndsWith(": Page: Land", StringComparison.Ordinal)).ToList();
        // Joins the names into the failure message, so a wrong count shows which snapshots were
        // sent.
        Assert.True(landSnapshots.Count == 9, string.Join(" | ", landSnapshots));
        // The first enable skips the rating check; the next test shows that coming back from a
        // game runs it.
        Assert.DoesNotContain("RateUs: TryShow", Events);
    }

    [Fact]
    public void Coming_back_from_a_game_runs_the_rating_check_and_sends_no_snapshot()
    {
        var page = OpenLanding();
        // Drops the snapshots of the first enable, so the assertions on events below see just what
        // leaving and returning adds.
        ClearLines();
        TQAppMain.ShowGameScreen();
        Engine.Step(2);
        Assert.False(page.gameObject.activeInHierarchy);
        Assert.True(GamePage.curInstance!.gameObject.activeInHierarchy);

        // Puts another game in place, so DEHLA afterwards shows that returning to the landing page
        // resets the choice.
        TQCardsSetup.gameTypePlay = GamesDatabase.GameType.SPADES;
        TQAppMain.ShowLandingPage();
        Engine.Step();
        Assert.True(page.gameObject.activeInHierarchy);
        Assert.False(GamePage.curInstance!.gameObject.activeInHierarchy);
        Assert.Equal(GamesDatabase.GameType.DEHLA, TQCardsSetup.gameTypePlay);
        // TryShow is logged when the check starts, whatever it decides, so the event is there
        // although no dialog opens.
        Assert.Single(Events, e => e == "RateUs: TryShow");
        Assert.Null(AlertRateUs.curInstance);
        Assert.DoesNotContain(Events, e => e.EndsWith(": Page: Land", StringComparison.Ordinal));
        Assert.Contains("Vital: Page: Game", Events);
    }

    [Fact]
    public void The_update_button_follows_the_configuration_at_each_enable()
    {
        var page = OpenLanding();
        Assert.False(page.updateAvailableButton!.activeSelf);
        // The document is written out because UseConfig has no version section. Version 5.0.0 is
        // above the running 4.0.3, yet the button stays hidden after the next frame: the page
        // reads the version when it is enabled, so it takes a trip to the table and back to show
        // it.
        Assert.True(AppPrefModel.ProcessAppPrefs("{\"a\":{\"rcnt\":1},\"version\":{\"av\":\"5.0.0\"},\"sa\":[]}"));
        Engine.Step();
        Assert.False(page.updateAvailableButton.activeSelf);
        TQAppMain.ShowGameScreen();
        Engine.Step();
        TQAppMain.ShowLandingPage();
        Engine.Step();
        Assert.True(page.updateAvailableButton.activeSelf);
    }

    [Fact]
    public void Single_player_is_an_ad_supported_local_game_through_the_chooser()
    {
        OpenLanding();
        // Both modes start with values the press must replace; otherwise the assertions could pass
        // on what was there before.
        Game.gameMode = Game.GameMode.FirePlay;
        Game.gameFundMode = Game.GameFundMode.COINS;
        Assert.True(UiTest.Click("btnSinglePlayer"));
        Engine.Step();
        Assert.Equal(Game.GameMode.LOCAL, Game.gameMode);
        Assert.Equal(Game.GameFundMode.AD_SUPPORTED, Game.gameFundMode);
        Assert.True(ChooserOpen);
        Assert.Contains("Landing: SinglePlayer", Events);
    }

    /// <summary>
    /// The columns are online, coin price, whether the chooser opens and how many fund dialogs are
    /// asked for. Offline stops at a toast. Online, a price of -1 or 0 goes on to the chooser,
    /// while 50 asks for the fund dialog and leaves the chooser closed.
    /// </summary>
    [Theory]
    [InlineData(false, -1, false, 0)]
    [InlineData(true, -1, true, 0)]
    [InlineData(true, 0, true, 0)]
    [InlineData(true, 50, false, 1)]
    public void Multiplayer_paths(bool online, int coinPrice, bool chooser, int fundDialogs)
    {
        // The list needs an entry with a store id, because an empty list would start a game at
        // once and no chooser would open.
        UseConfig("[{\"a\":\"x\",\"g\":\"com.zephrant.hearts\",\"t\":1,\"n\":\"Hearts\"}]", coinPrice);
        var page = OpenLanding();
        Device.reachabilityOverride = online;
        Assert.True(UiTest.Click("btnMultiPlayer"));
        Engine.Step();

        // The modes are set before the connection and the price are looked at, so these two hold
        // in all four rows, the offline one included.
        Assert.Equal(Game.GameMode.FirePlay, Game.gameMode);
        Assert.Equal(Game.GameFundMode.AD_SUPPORTED, Game.gameFundMode);
        Assert.Equal(chooser, ChooserOpen);
        Assert.Equal(fundDialogs, AlertFundMode.showRequests);
        bool toast = Lines.Contains("ShowMsg: Please check your internet connection");
        Assert.Equal(!online, toast);
        if (!online) Assert.NotNull(page.gameObject.GetComponentInChildren<AlertToast>());
    }

    [Fact]
    public void Share_copies_the_invitation_opens_it_as_a_draft_and_says_so()
    {
        OpenLanding();
        Assert.True(UiTest.Click("footerInviteFriends"));
        const string text = "Join me in this awesome multiplayer cards game Dehla Pakad https://www.zephrant.com/dehlapakad";
        Assert.Equal(text, LandingPage.ShareText());
        Assert.Equal(text, backend.Input.clipboardText);
        // The link has no recipient, which leaves the player to fill one in. The colon and slashes
        // of the address in the text are escaped too, so it stays inside the body value. Single
        // also fails if a second link was opened.
        Assert.Equal("mailto:?subject=Dehla%20Pakad&body=Join%20me%20in%20this%20awesome%20multiplayer%20cards%20game%20Dehla%20Pakad%20https%3A%2F%2Fwww.zephrant.com%2Fdehlapakad",
            Device.openedUrls.Single());
        Assert.Contains("ShowMsg: Invitation copied to the clipboard", Lines);
        Assert.Contains("Landing: Invite Friends", Events);
    }

    [Fact]
    public void The_feedback_mail_has_its_exact_subject_and_body()
    {
        // Device values are shared by the whole test process, so they are kept here and put back
        // in the finally block even when an assertion fails.
        string model = Device.model, os = Device.operatingSystem, tz = Device.timeZone, lang = Device.systemLanguage;
        try
        {
            Device.model = "Desk 1";
            Device.operatingSystem = "Linux 6.1";
            Device.timeZone = "Europe/Paris";
            Device.systemLanguage = "English";
            // The two counts come back in the mail body: 7 after "/-SG" and 2 after "/-MG".
            // Different numbers show a mix-up between local and multiplayer rounds.
            TQStorage.RoundsWonLocal = 7;
            TQStorage.RoundsWonMulti = 2;
            OpenLanding();
            // A player who has not rated reads as -1, not 0.
            Assert.Equal(-1, AlertRateUs.UserRating);
            Assert.True(UiTest.Click("btnWriteToUs"));

            Assert.Equal("Dehla Pakad Game Feedback", LandingPage.FeedbackSubject());
            Assert.Equal("\n\n\n\n________\nApp Details \nDesk 1 Linux 6.1 " + Device.appVersion + " " + Device.appIdentifier +
                         "\nApp : /-ZCEurope/Paris /-TI0 /-ZR0 /-SG7 /-MG2 LANG-English\n________\n\n", LandingPage.FeedbackBody());
            // The version and identifier are inserted as they are, which matches as long as
            // neither holds a character that needs escaping.
            Assert.Equal("mailto:support@zephrant.com?subject=Dehla%20Pakad%20Game%20Feedback&body=" +
                         "%0A%0A%0A%0A________%0AApp%20Details%20%0ADesk%201%20Linux%206.1%20" + Device.appVersion + "%20" + Device.appIdentifier +
                         "%0AApp%20%3A%20%2F-ZCEurope%2FParis%20%2F-TI0%20%2F-ZR0%20%2F-SG7%20%2F-MG2%20LANG-English%0A________%0A%0A",
                Device.openedUrls.Single());
        }
        finally
        {
            Device.model = model;
            Device.operatingSystem = os;
            Device.timeZone = tz;
            Device.systemLanguage = lang;
        }
    }

    /// <summary>
    /// A space becomes %20 and not "+", and a real plus becomes %2B, so a mail program cannot
    /// confuse the two. "é" turns into its two UTF-8 bytes, C3 and A9. Hyphen, underscore and dot
    /// pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("a+b", "a%2Bb")]
    [InlineData("x\ny", "x%0Ay")]
    [InlineData("é", "%C3%A9")]
    [InlineData("a-b_c.d", "a-b_c.d")]
    public void Escaping_for_the_mail_program(string text, string expected) => Assert.Equal(expected, LandingPage.MyEscapeURL(text));

    [Fact]
    public void Leaderboard_and_achievements_say_they_are_not_here()
    {
        var page = OpenLanding();
        // The methods are called directly because the achievements button is hidden, as the
        // start-up test shows.
        page.actLeaderboard();
        page.actAchievements();
        Assert.Contains("ShowMsg: Leaderboards are not available on this computer", Lines);
        Assert.Contains("ShowMsg: Achievements are not available on this computer", Lines);
        Assert.Contains("Landing: Leaderboard", Events);
    }

    [Fact]
    public void Other_buttons_reach_their_dialogs()
    {
        var page = OpenLanding();
        // The calls follow one another without closing anything, so each new dialog has to open
        // over the ones before it.
        page.actSettings();
        Assert.NotNull(page.gameObject.GetComponentInChildren<AlertSettings>());
        page.actStore();
        Assert.True(TQAlertBase.IsOpen(AlertThemeSelector.curInstance));
        Assert.Equal(AlertThemeSelector.ThemeEditorType.BASE_AND_COLORS, AlertThemeSelector.mEditorType);
        page.actRateUs();
        Assert.True(TQAlertBase.IsOpen(AlertRateUs.curInstance));
        page.actUpdateApp();
        Assert.Contains("Landing: UpdateApp", Events);
        Assert.Contains("https://play.google.com/store/apps/details?id=com.zephrant.dehlapakad", Device.openedUrls);
    }

    [Fact]
    public void A_theme_change_without_a_landing_page_does_nothing()
    {
        // No landing page was opened, so the call has no instance to work on. The test passes if
        // it neither throws nor creates one.
        LandingPage.ThemeChangedBase(null);
        Assert.Null(LandingPage.curInstance);
    }
}
