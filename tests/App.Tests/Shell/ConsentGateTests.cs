/*
 * Walks through the consent scene that stands before the landing page, using the real dialog, its
 * buttons and the stored consent states. With the acceptance stored the scene goes straight on;
 * otherwise PopupUserConsent stays until the user agrees. The tests open the scene, step a few
 * frames, act through UiTest or the components, and step again before reading the result. The
 * dialog is replaced by a new instance when it changes page or is dismissed, so tests fetch it
 * again through Dialog.
 */
namespace CardTable.App.Tests.Shell;

[Collection("Engine")]
public sealed class ConsentGateTests : ShellTestBase
{
    private void OpenConsentScene()
    {
        SceneManager.LoadScene(ZPConsent.SceneName);
        Engine.Step(3);
    }

    /// <summary>
    /// Both parts are needed: the scene must be the active one and its page object must exist.
    /// </summary>
    private static bool LandingLoaded => SceneManager.activeScene?.name == LandingPage.SceneName && LandingPage.exists;

    /// <summary>
    /// Checks that the instance is alive as well as set, and throws if not, so a test stops here
    /// with a clear message and not at a later null.
    /// </summary>
    private static PopupUserConsent Dialog =>
        PopupUserConsent.curInstance is { } d && Component.IsAlive(d) ? d : throw new InvalidOperationException("no consent dialog");

    /// <summary>
    /// Takes the row's own text, then that of a child, then an empty string. A row without text
    /// thus keeps its place, and the indexes used by the callers match the visible rows.
    /// </summary>
    private static List<string> RowTexts(PopupUserConsent d) => d.rulesScrollContent!.children
        .Where(c => c.gameObject.activeSelf)
        .Select(c => c.gameObject.GetComponent<Text>()?.text ?? c.gameObject.GetComponentInChildren<Text>()?.text ?? "")
        .ToList();

    [Fact]
    public void With_the_acceptance_stored_the_landing_scene_loads_without_the_dialog()
    {
        // Must be stored before the scene opens, since the gate decides on it while loading.
        ConsentStorage.SetUserConsentState(ConsentSdkNameEnum.appTnCnPrivacy, SwitchStateEnum.ON);
        OpenConsentScene();
        Assert.True(Engine.StepUntil(() => LandingLoaded, 20));
        Assert.Null(PopupUserConsent.curInstance);
        Assert.Equal(1, TQStorage.AppSessions);
        Assert.Contains("Vital: Page: Splash", Events);
        Assert.Equal(4, LFireUtils.rivoUserSessionKey.Length);
    }

    [Fact]
    public void Without_it_the_dialog_waits_for_the_agree_button()
    {
        OpenConsentScene();
        var dialog = Dialog;
        Assert.Equal(UserConsentType.SPLASH_PAGE, dialog.mScreenType);
        // 120 frames without a click show that the dialog does not close or accept by itself after
        // a while.
        Engine.Step(120);
        Assert.False(LandingLoaded);
        Assert.Equal(1, TQStorage.AppSessions);
        Assert.Contains("Vital: Page: Splash", Events);
        Assert.Contains("PopUp: Rules: Start", Events);

        Assert.True(UiTest.Click("BtnAgree"));
        Assert.True(Engine.StepUntil(() => LandingLoaded, 20));
        Assert.Equal(SwitchStateEnum.ON, ConsentStorage.GetUserConsentState(ConsentSdkNameEnum.appTnCnPrivacy));
    }

    [Fact]
    public void The_gate_cannot_be_left_empty_disagree_only_toasts_and_a_dismissed_dialog_comes_back()
    {
        OpenConsentScene();
        var first = Dialog;
        // On the gate the close button is hidden; the last test opens the same page over a landing
        // page, where it is shown.
        Assert.False(first.btnClose!.gameObject.activeInHierarchy);

        Assert.True(UiTest.Click("BtnDisagree"));
        Engine.Step();
        Assert.Same(first, PopupUserConsent.curInstance);
        Assert.Contains("ShowMsg: You need to agree in order to continue", Lines);

        // Dismissing from code goes around the buttons. Within three frames the scene must put up
        // a new dialog of the same type, so the landing page stays out of reach.
        PopupUserConsent.DismissMe();
        Engine.Step(3);
        Assert.NotSame(first, PopupUserConsent.curInstance);
        Assert.Equal(UserConsentType.SPLASH_PAGE, Dialog.mScreenType);
        Assert.False(LandingLoaded);
    }

    [Fact]
    public void Customize_flip_save_then_agree()
    {
        OpenConsentScene();
        Assert.True(UiTest.Click("BtnCustomize"));
        Engine.Step(2);
        var prefs = Dialog;
        Assert.Equal(UserConsentType.ANALYTICS_ADS_PREFS, prefs.mScreenType);
        // This flag marks that the preferences were opened from the first page; saving below leads
        // back to SPLASH_PAGE.
        Assert.True(prefs.tAndCReturn);
        var switches = prefs.rulesScrollContent!.gameObject.GetComponentsInChildren<PopupSwitchOption>()
            .Where(s => s.gameObject.activeSelf).ToList();
        Assert.Equal(11, switches.Count);
        Assert.All(switches, s => Assert.True(s.SwitchButton!.isOn));
        var basic = switches.Last();
        Assert.Equal("Basic data for game play", basic.TitleText!.text);
        // The basic game data switch is on and cannot be changed by the user.
        Assert.False(basic.SwitchButton!.interactable);
        var admob = switches.Single(s => s.TitleText!.text == "AdMob (Google)");
        Assert.Equal("Privacy Policy", admob.Link1!.linkText!.text);
        Assert.Equal("User Agreement", admob.Link2!.linkText!.text);
        Assert.True(admob.LinksContainer!.activeSelf);
        Assert.False(switches[0].LinksContainer!.activeSelf);
        Assert.False(prefs.btnAgreeTCandPP!.gameObject.activeSelf);
        Assert.True(prefs.btnSaveAdsPrefs!.gameObject.activeSelf);

        // The flip is stored at once, before BtnSave is clicked. The check at the end shows that
        // neither saving nor agreeing puts it back to ON.
        admob.SwitchButton!.isOn = false;
        Assert.Equal(SwitchStateEnum.OFF, ConsentStorage.GetUserConsentState(ConsentSdkNameEnum.adAdmob));

        Assert.True(UiTest.Click("BtnSave"));
        Engine.Step(2);
        Assert.Equal(UserConsentType.SPLASH_PAGE, Dialog.mScreenType);
        Assert.True(UiTest.Click("BtnAgree"));
        Assert.True(Engine.StepUntil(() => LandingLoaded, 20));
        Assert.Equal(SwitchStateEnum.OFF, ConsentStorage.GetUserConsentState(ConsentSdkNameEnum.adAdmob));
    }

    [Fact]
    public void The_first_page_rows_and_the_age_slider()
    {
        OpenConsentScene();
        Engine.Step(2);
        var d = Dialog;
        var rows = RowTexts(d);
        Assert.Equal(6, rows.Count);
        Assert.Equal("I have read and accept the User Agreement and Privacy & Cookie policy.", rows[0]);
        Assert.Equal("User Agreement", rows[2]);
        Assert.Equal("Privacy & Cookie Policy", rows[3]);
        Assert.Equal("Age", rows[4]);
        // Inactive sliders are left out, so Single finds the one on show.
        var slider = d.rulesScrollContent!.gameObject.GetComponentsInChildren<PopupSliderOption>().Single(s => s.gameObject.activeSelf);
        Assert.Equal("Prefer not to say", slider.ConvertedText!.text);

        // Setting the value acts like a drag: 14 is stored, reads "14 years" and counts as under
        // age. The top value gets a plus sign, and 0 stands for no answer, so it shows the opening
        // text again and stores 0.
        slider.SliderButton!.value = 14;
        Assert.Equal(14, ConsentStorage.GetUserAge());
        Assert.Equal("14 years", slider.ConvertedText.text);
        Assert.True(ConsentStorage.TreatAsUnderAgeUser());
        slider.SliderButton.value = PopupUserConsent.AgeSliderMax;
        Assert.Equal(PopupUserConsent.AgeSliderMax + "+ years", slider.ConvertedText.text);
        slider.SliderButton.value = 0;
        Assert.Equal("Prefer not to say", slider.ConvertedText.text);
        Assert.Equal(0, ConsentStorage.GetUserAge());

        var link = d.rulesScrollContent.gameObject.GetComponentsInChildren<PopupLinkButton>().First(l => l.gameObject.activeSelf);
        link.ActButtonClicked();
        Assert.Equal(new[] { ConsentStorage.zephrantUserAgreement }, Device.openedUrls);
    }

    [Fact]
    public void Agreeing_with_a_landing_page_present_only_stores_and_closes()
    {
        var page = OpenLanding();
        var d = PopupUserConsent.Show(page, UserConsentType.SPLASH_PAGE, false)!;
        Engine.Step(2);
        Assert.True(d.btnClose!.gameObject.activeInHierarchy);
        // While one dialog is open a second Show returns null and writes a line, leaving the first
        // in place.
        Assert.Null(PopupUserConsent.Show(page, UserConsentType.SPLASH_PAGE, false));
        Assert.Contains("PopupUserConsent Screen is already visible", Lines);

        d.actAgreeTandCPrivacyPolicy();
        Engine.Step(5);
        Assert.Null(PopupUserConsent.curInstance);
        // The same page instance must still be there: with a landing page present, agreeing stores
        // the state and closes the dialog without loading the scene again.
        Assert.Same(page, LandingPage.curInstance);
        Assert.Equal(SwitchStateEnum.ON, ConsentStorage.GetUserConsentState(ConsentSdkNameEnum.appTnCnPrivacy));
    }
}
