/*
 * Drives the home screen from activation to the press of a button. BuildPage creates the controls
 * on an inactive object and then activates it, so Awake, OnEnable and Start find the fields
 * already filled. Update then opens the static gate isAcceptingClicks, which nearly every button
 * handler checks before it logs an event and opens a dialog, a scene or a mail draft. The look
 * comes from ApplyTheme, run by Start and again by ThemeChangedBase, which finds the page through
 * curInstance. ApplyTheme relies on the child order set by BuildPage: icon first, label second.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace CardTable;

/// <summary>
/// The home screen, one of the two pages of the landing scene: it counts the launch, shows the version and
/// the update button, themes its buttons, sends the landing snapshots once, runs the rate-us check on every
/// return from a game and answers the page's buttons. Presses in the first 0.2 s of the run are ignored.
/// </summary>
public partial class LandingPage : Behaviour
{
    public const string SceneName = "LandingPage";
    public static string eventCategory = "Landing";
    /// <summary>
    /// Set in Awake and cleared in OnDestroy. Static code such as ThemeChangedBase reaches the page
    /// through it, after asking exists whether the object is still alive.
    /// </summary>
    public static LandingPage? curInstance;

    /// <summary>The maker's web address and support mail address (settings of the edition).</summary>
    public static string makerWebUrl = "https://www.zephrant.com/";
    public static string supportMail = "support@zephrant.com";

    public GameObject? fpsDisplay;
    public Text? appVersionText;
    public GameObject? updateAvailableButton;
    /// <summary>
    /// Static, so it outlives the page: once open it stays open for later pages, until
    /// ResetForTests closes it. A new page therefore waits only if no earlier one has opened the
    /// gate.
    /// </summary>
    public static bool isAcceptingClicks;
    /// <summary>
    /// Seconds gathered by Update, counted only while the gate is closed.
    /// </summary>
    public float timeSinceLoad;
    public Image? imageBG;
    public Button? btnSinglePlayer, btnMultiPlayer;
    public Button? btnProfile, btnFriends, btnThemeStore;
    public Image? btnAchievement;
    public Image? btnStats, btnRules, footerInviteFriends, btnSettings, btnWriteToUs, btnRateUs, btnExit;
    public Text? gameNameText;
    public Text? textCoins;
    /// <summary>
    /// The value -1 means this page has not been enabled yet. OnEnable uses it to tell the first
    /// showing from a return.
    /// </summary>
    public int prevSessionIndex = -1;
    /// <summary>
    /// Kept per page object, so the snapshots go out once for each page built, not once for each
    /// time it is shown.
    /// </summary>
    public bool appvitalsreported;
    /// <summary>
    /// The buttons whose label, child 1, ApplyTheme recolours. BuildPage leaves out the coins
    /// button and the achievements button, and the two play buttons are not in it either.
    /// </summary>
    public Button[] btnsLanding = Array.Empty<Button>();

    /// <summary>Whether a landing page lives (the consent dialog asks before loading the landing scene).</summary>
    public static bool exists => curInstance != null && Component.IsAlive(curInstance);

    /// <summary>Back to the state of a fresh run (tests).</summary>
    public static void ResetForTests()
    {
        curInstance = null;
        isAcceptingClicks = false;
    }

    protected override void Awake()
    {
        curInstance = this;
        TQPlayerAuth.SetupGoogleLogin();
        if (gameNameText != null) gameNameText.text = "ZEPHRANT STUDIOS";
    }

    /// <summary>
    /// Runs on each activation, before Start the first time, so nothing here may count on the work
    /// done in Start.
    /// </summary>
    protected override void OnEnable()
    {
        UpdateButtonVisibilityCorrection();
        if (!appvitalsreported)
        {
            // Set before the reports are sent, so an exception in one of them does not make the
            // next activation send them all again.
            appvitalsreported = true;
            CardApp.ReportAppVitals("Page", "Land");
            CardApp.ReportAdsVital("Page", "Land");
            CardApp.ReportUserStatsVital("Page", "Land");
            CardApp.ReportSessionsVital("Page", "Land");
        }
        // The test must come before the assignment below. On the first activation the field is -1
        // and the check is skipped; with 5 sessions stored it becomes 5, and the next activation
        // sees 5 and asks.
        if (prevSessionIndex != -1) AlertRateUs.TryShow(this, AlertRateUs.RatingType.NONE);
        prevSessionIndex = TQStorage.AppSessions;
    }

    protected override void Start()
    {
        ZPUserStats.IncreaseDataUtil.LaunchedApp();
        fpsDisplay?.SetActive(false);
        ConsentStorage.BuildConsentDictionary();
        Device.sleepTimeout = 180;
        // Puts the game type to play back to the one of this bundle, replacing whatever was chosen
        // before the page was built.
        TQCardsSetup.gameTypePlay = TQCardsSetup.gameTypeBundle;
        TQStorage.InstallDate();
        // ApplyTheme catches its own exceptions, so a broken theme does not stop the version text
        // and the steps after it.
        ApplyTheme(this);
        DisplayAppVersion();
        UpdateButtonVisibilityCorrection();
        TQGoglMultiplayer.ActivatePlayGames();
    }

    /// <summary>
    /// Opens the gate on the frame after the limit is passed, because the test comes before the
    /// addition. With frames of 0.125 s the sum is 0.125, then 0.25, and the third call opens it.
    /// </summary>
    protected override void Update()
    {
        if (isAcceptingClicks) return;
        if (timeSinceLoad > 0.2f) isAcceptingClicks = true;
        else timeSinceLoad += Time.deltaTime;
    }

    protected override void OnDestroy()
    {
        // Another page may have registered itself in Awake before this one is destroyed. Clearing
        // without the check would lose that newer page, and theme changes would no longer reach
        // it.
        if (ReferenceEquals(curInstance, this)) curInstance = null;
    }

    /// <summary>
    /// The date is written whatever the value of paused, so going to the background and coming back
    /// both count as use.
    /// </summary>
    protected override void OnApplicationPause(bool paused) => TQStorage.UpdateLastUsageDate();

    protected override void OnApplicationQuit() => TQStorage.UpdateLastUsageDate();

    // --- buttons ---

    private static void Event(string action) => TQAnalytics.Event(eventCategory, action);

    private static void Click() => TQAudioEffects.Play(TQAudioEffects.EffectID.CLIP_BUTTON_1);

    public void actSinglePlayer()
    {
        if (!isAcceptingClicks) return;
        Event("SinglePlayer");
        Click();
        TQAnalytics.AddAppStateForLearning(AppLearnState.Multiplayer, "No");
        // The mode and the funding are static fields of Game, written before the chooser opens so
        // that they are in place when a game is picked.
        Game.gameMode = Game.GameMode.LOCAL;
        Game.gameFundMode = Game.GameFundMode.AD_SUPPORTED;
        SelectGameMain.Show(this);
    }

    /// <summary>
    /// Goes one of three ways: a toast when offline, the game chooser directly, or the funding
    /// choice first. The Game fields are written before the connection check, so they hold the
    /// online mode even when the press ends in the toast.
    /// </summary>
    public void actMultiPlayer()
    {
        if (!isAcceptingClicks) return;
        Event("MultiPlayer");
        Click();
        TQAnalytics.AddAppStateForLearning(AppLearnState.Multiplayer, "Yes");
        Game.gameMode = Game.GameMode.FirePlay;
        Game.gameFundMode = Game.GameFundMode.AD_SUPPORTED;
        if (!CardApp.haveInternet())
        {
            AlertToast.Show(this, "Please check your internet connection", transform, AlertToast.Position.Middle, AlertToast.Duration.Normal);
            return;
        }
        var rews = AppPrefModel.curPrefs?.RewardedSetup();
        // Missing preferences, a missing rewarded setup or a ccplmul of 0 or less skip the funding
        // dialog, and the game stays AD_SUPPORTED as set above. A ccplmul of 2, for example, opens
        // the dialog.
        if (rews == null || rews.ccplmul <= 0) SelectGameMain.Show(this);
        else AlertFundMode.Show(this);
    }

    public void actProfile()
    {
        if (!isAcceptingClicks) return;
        Event("Profile");
        Click();
        TQLoginPopUp.AskLoginIfNeeded(this);
    }

    public void actCoins()
    {
        if (!isAcceptingClicks) return;
        Event("Coins");
        Click();
        AlertRewardedVideos.Show(this);
    }

    public void actStore()
    {
        if (!isAcceptingClicks) return;
        Event("Store");
        Click();
        AlertThemeSelector.Show(this, AlertThemeSelector.ThemeEditorType.BASE_AND_COLORS);
    }

    public void actSettings()
    {
        if (!isAcceptingClicks) return;
        Event("Settings");
        Click();
        AlertSettings.Show(this, transform);
    }

    public void actRules()
    {
        if (!isAcceptingClicks) return;
        Event("Rules");
        Click();
        AlertRules.Show(this);
    }

    public void InviteFriends()
    {
        if (!isAcceptingClicks) return;
        Event("Invite Friends");
        Click();
        // PerformShare checks the gate again, since it is public and static and can be called
        // without this button.
        PerformShare();
    }

    public void actLeaderboard()
    {
        if (!isAcceptingClicks) return;
        Event("Leaderboard");
        Toast("Leaderboards are not available on this computer");
    }

    /// <summary>
    /// BuildPage connects this handler, but ApplyTheme switches its button off, so a themed page
    /// offers no way to press it.
    /// </summary>
    public void actAchievements()
    {
        if (!isAcceptingClicks) return;
        Event("Achievements");
        Toast("Achievements are not available on this computer");
    }

    public void actWriteToUs()
    {
        if (!isAcceptingClicks) return;
        Event("WriteToUs");
        Device.OpenUrl(FeedbackMailUrl());
    }

    public void actUpdateApp()
    {
        if (!isAcceptingClicks) return;
        Event("UpdateApp");
        AlertUpdate.OpenAppStoreUrl();
    }

    public void actRateUs()
    {
        if (!isAcceptingClicks) return;
        AlertRateUs.TryShow(this, AlertRateUs.RatingType.STOR);
    }

    /// <summary>Quits; answers also while other presses are still ignored. While a game is in progress (an
    /// online table playing on behind the page) the player is asked first.</summary>
    public void actExit()
    {
        Event("Exit");
        // Quit is handed over as a callback, not called here, so the player can still decline when
        // a game is in progress.
        AlertConfirmLeave.LeaveOrAsk(this, "Exit", Engine.Quit);
    }

    public void actFriends()
    {
        if (!isAcceptingClicks) return;
        Click();
    }

    /// <summary>
    /// In debug builds BuildPage ties this to an invisible square in the top left corner; other
    /// builds create no such button.
    /// </summary>
    public void actFireTester()
    {
        if (!isAcceptingClicks) return;
        SceneManager.LoadScene("LFireDbEg");
    }

    public void actGoogleSignInScene()
    {
        if (!isAcceptingClicks) return;
        SceneManager.LoadScene("TQGoogleSignInExample");
    }

    public void actDemoScene()
    {
        if (!isAcceptingClicks) return;
        SceneManager.LoadScene("DemoScene");
    }

    private void Toast(string text) =>
        AlertToast.Show(this, text, transform, AlertToast.Position.Middle, AlertToast.Duration.Normal);

    // --- share and mail ---

    /// <summary>The invitation text of the share sheet.</summary>
    public static string ShareText() =>
        "Join me in this awesome multiplayer cards game " + GamesDatabase.shortNameBuild + " " + makerWebUrl + TQCardsSetup.BundleGamePart;

    /// <summary>
    /// Shares the invitation: the desktop has no share sheet, so the text goes to the clipboard, the mail
    /// program opens with it as a draft, and a toast says where it went.
    /// </summary>
    public static void PerformShare()
    {
        if (!isAcceptingClicks) return;
        string text = ShareText();
        // A clipboard failure is only logged, so the mail draft below still opens with the same
        // text.
        try
        {
            Engine.backend.Input.clipboardText = text;
        }
        catch (Exception e)
        {
            TQLog.Exception(e, "LandingPage", "Share");
        }
        // The address is left empty for the player to fill in. Both parts are escaped so that a
        // blank, "&" or "=" in them cannot break up the link.
        Device.OpenUrl("mailto:?subject=" + MyEscapeURL(GamesDatabase.shortNameBuild) + "&body=" + MyEscapeURL(text));
        AlertToast.Show("Invitation copied to the clipboard", AlertToast.Duration.Normal, AlertToast.Position.Middle);
    }

    public static string FeedbackSubject() => GamesDatabase.shortNameBuild + " Game Feedback";

    /// <summary>
    /// Starts with empty lines where the player writes, followed by a block describing the device
    /// and the play record. The numbers use the invariant culture, so they read the same in every
    /// system language.
    /// </summary>
    public static string FeedbackBody()
    {
        var b = new StringBuilder();
        b.Append("\n\n\n\n________\nApp Details \n");
        b.Append(Device.model).Append(' ').Append(Device.operatingSystem).Append(' ').Append(Device.appVersion).Append(' ').Append(Device.appIdentifier);
        b.Append("\nApp : /-ZC").Append(Device.timeZone);
        b.Append(" /-TI").Append(TQStorage.InstalledDays().ToString(CultureInfo.InvariantCulture));
        // A negative rating is written as 0: -1 gives 0, while 4 stays 4.
        b.Append(" /-ZR").Append(Math.Max(0, AlertRateUs.UserRating).ToString(CultureInfo.InvariantCulture));
        b.Append(" /-SG").Append(TQStorage.RoundsWonLocal.ToString(CultureInfo.InvariantCulture));
        b.Append(" /-MG").Append(TQStorage.RoundsWonMulti.ToString(CultureInfo.InvariantCulture));
        b.Append(" LANG-").Append(Device.systemLanguage);
        b.Append("\n________\n\n");
        return b.ToString();
    }

    /// <summary>
    /// Subject and body are escaped separately, which keeps the "?" and "&amp;" between them as
    /// separators. "Game Feedback" becomes "Game+Feedback" and then "Game%20Feedback"; a real plus
    /// sign is already "%2B" by then and survives the replacement, and each line break becomes
    /// "%0A".
    /// </summary>
    public static string FeedbackMailUrl() =>
        "mailto:" + supportMail + "?subject=" + MyEscapeURL(FeedbackSubject()) + "&body=" + MyEscapeURL(FeedbackBody());

    /// <summary>Form-encodes the text (UTF-8, a blank as "+"), then writes every "+" as "%20" for mail programs.</summary>
    public static string MyEscapeURL(string text) => (WebUtility.UrlEncode(text) ?? "").Replace("+", "%20");

    // --- theme and texts ---

    public static void ThemeChangedBase(object? sender)
    {
        // Without a living page nothing is done and nothing is lost, because the next page applies
        // the theme in its own Start.
        if (exists) curInstance!.ApplyTheme(sender);
    }

    /// <summary>
    /// Can run any number of times on the same page. An exception ends the pass where it occurs:
    /// controls handled earlier keep the new look, later ones the old, and the error is reported,
    /// not thrown on.
    /// </summary>
    public void ApplyTheme(object? sender)
    {
        try
        {
            LThemeBuilder.LoadStreamingAssetJPG(sender, imageBG, LThemeBuilder.ThemeResourceContainer.landing_screen, LThemeBuilder.ThemeStreamingImg.landing_bg);
            // the felt carries its own colours: the layout's plain green only stands in for a missing picture
            if (imageBG?.sprite != null) imageBG.color = Color.white;
            // The play buttons pass no icon, so only their face changes and their children are
            // left alone.
            ThemeButton(btnSinglePlayer?.image, LThemeBuilder.ThemeImgName.btn_single_player, null);
            ThemeButton(btnMultiPlayer?.image, LThemeBuilder.ThemeImgName.btn_multi_player, null);
            // the coins button is the parent of its count text; without this it kept the first theme's look
            ThemeButton(textCoins?.transform.parent?.gameObject.GetComponent<Image>(), LThemeBuilder.ThemeImgName.landing_header_btn_bg, LThemeBuilder.ThemeImgName.icon_coins);
            // The coins button is not in btnsLanding, so the loop below does not reach this text
            // and it is coloured here.
            if (textCoins != null) textCoins.color = LThemeBuilder.ThIconLandingTxtColour;
            ThemeButton(btnProfile?.image, LThemeBuilder.ThemeImgName.landing_header_btn_bg, LThemeBuilder.ThemeImgName.icon_profile);
            ThemeButton(btnFriends?.image, LThemeBuilder.ThemeImgName.landing_header_btn_bg, LThemeBuilder.ThemeImgName.icon_friends);
            ThemeButton(btnThemeStore?.image, LThemeBuilder.ThemeImgName.landing_header_btn_bg, LThemeBuilder.ThemeImgName.icon_lock);
            ThemeButton(btnStats, LThemeBuilder.ThemeImgName.landing_footer_btn_bg, LThemeBuilder.ThemeImgName.icon_stats);
            ThemeButton(footerInviteFriends, LThemeBuilder.ThemeImgName.landing_footer_btn_bg, LThemeBuilder.ThemeImgName.icon_friends);
            ThemeButton(btnRules, LThemeBuilder.ThemeImgName.landing_footer_btn_bg, LThemeBuilder.ThemeImgName.icon_help2);
            ThemeButton(btnSettings, LThemeBuilder.ThemeImgName.landing_footer_btn_bg, LThemeBuilder.ThemeImgName.icon_setting);
            ThemeButton(btnWriteToUs, LThemeBuilder.ThemeImgName.landing_footer_btn_bg, LThemeBuilder.ThemeImgName.icon_email);
            ThemeButton(btnRateUs, LThemeBuilder.ThemeImgName.landing_footer_btn_bg, LThemeBuilder.ThemeImgName.icon_rate);
            ThemeButton(btnExit, LThemeBuilder.ThemeImgName.landing_footer_btn_bg, LThemeBuilder.ThemeImgName.icon_social2);
            // BuildPage puts this button at the same place and size as the statistics button, so
            // leaving it on would make the two overlap.
            btnAchievement?.gameObject.SetActive(false);
            btnExit?.gameObject.SetActive(true);
            if (appVersionText != null) appVersionText.color = LThemeBuilder.ThGameTitleTxtColour;
            if (gameNameText != null) gameNameText.color = LThemeBuilder.ThGameTitleTxtColour;
            // the big game title sits on the same felt as the maker's name
            if (transform.Find("gameTitle")?.gameObject.GetComponent<Text>() is { } title) title.color = LThemeBuilder.ThGameTitleTxtColour;
            foreach (var btn in btnsLanding)
            {
                if (btn == null) continue;
                var children = btn.transform.children;
                // Child 1 is the label by the order in which IconButton creates its children.
                // Changing that order would leave the labels in their old colour.
                if (children.Count > 1 && children[1].gameObject.GetComponent<Text>() is { } label) label.color = LThemeBuilder.ThIconLandingTxtColour;
            }
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "LandingPage", "ApplyTheme");
        }
    }

    /// <summary>A button's own sprite and, when given, the sprite of its first child's image (its icon).</summary>
    private static void ThemeButton(Image? image, LThemeBuilder.ThemeImgName own, LThemeBuilder.ThemeImgName? icon)
    {
        if (image == null) return;
        LThemeBuilder.LoadSpriteInImage(image, own);
        // White shows the sprite in its own colours. Without a sprite the present colour stays, so
        // the button keeps a visible face.
        if (image.sprite != null) image.color = Color.white;
        if (icon is not { } iconName) return;
        var children = image.transform.children;
        // Child 0 is the icon, created fully transparent by IconButton. It becomes visible only
        // when a sprite has loaded and the colour below is set, so a missing picture leaves no
        // blank square.
        if (children.Count > 0 && children[0].gameObject.GetComponent<Image>() is { } iconImage)
        {
            LThemeBuilder.LoadSpriteInImage(iconImage, iconName);
            // the icon is drawn in its label's colour, which the button's face is made to carry
            if (iconImage.sprite != null) iconImage.color = own is LThemeBuilder.ThemeImgName.landing_header_btn_bg or LThemeBuilder.ThemeImgName.landing_footer_btn_bg
                ? LThemeBuilder.ThIconLandingTxtColour
                : Color.white;
        }
    }

    /// <summary>
    /// Version 1.4 with build 37 gives "1.4 (37)", and DisplayAppVersion puts a "v" in front of it.
    /// </summary>
    public static string VersionText()
    {
        GamesDatabase.fetchVersions(out var version, out var build);
        return version + " (" + build.ToString(CultureInfo.InvariantCulture) + ")";
    }

    public void DisplayAppVersion()
    {
        if (appVersionText != null) appVersionText.text = "v" + VersionText();
    }

    /// <summary>
    /// Called from both OnEnable and Start. It hides the button as well as showing it, so each
    /// return to the page follows the latest answer.
    /// </summary>
    public void UpdateButtonVisibilityCorrection() => updateAvailableButton?.SetActive(AlertUpdate.IsNewUpdateAvailable());

    public void UpdateButtonCoins() { }

    public void PrintAdID() { }

    public void SimulateException() { }
}
