/*
 * Shows one of two consent pages and writes the player's choices to ConsentStorage. Show attaches
 * the template through the slot curInstance and sets the page; Start then reads that page to
 * append the rows and choose the buttons, so the page must be set before Start runs. The handlers
 * move between pages by dismissing the open dialog and showing a new one for the same sender.
 * Switches write their state as they are flipped, which leaves Save with navigation only.
 */
namespace CardTable;

/// <summary>The pages of the consent dialog.</summary>
public enum UserConsentType
{
    /// <summary>
    /// Zero is also the default of mScreenType, so a dialog whose page was never set shows this
    /// one.
    /// </summary>
    SPLASH_PAGE = 0,
    ANALYTICS_ADS_PREFS = 1,
}

/// <summary>
/// The consent dialog: its first page asks to accept the user agreement and the privacy policy and to give
/// an age; its second page has one switch per analytics and ad service. Rows are copied from the row
/// templates at its first frame; every switch and the age are stored the moment they change.
/// </summary>
public partial class PopupUserConsent : TQAlertBase
{
    public const string TemplatePath = "TQGAlerts/PopupUserConsentPrefab";
    public static string sceneName = "PopupUserConsent";
    public static string eventAction = "Rules";
    /// <summary>
    /// The slot for the one open dialog: Show passes it by reference to be filled, and DismissMe
    /// passes it to be released.
    /// </summary>
    public static PopupUserConsent? curInstance;

    /// <summary>Addresses behind the links of the rows (settings of the edition).</summary>
    public static string engineMakerPrivacyUrl = "https://orvel.example.com/legal/privacy";
    public static string engineMakerAdsTermsUrl = "https://orvel.example.com/legal/ads-terms";
    public static string mediationPrivacyUrl = "https://ironsource.example.com/privacy-policy";
    public static string mediationDataRequestUrl = "https://ironsource.example.com/data-request";

    /// <summary>
    /// Tells Save on the preferences page whether to open the first page again; actCustomize passes
    /// true because it came from there.
    /// </summary>
    public bool tAndCReturn;
    public Transform? rulesScrollContent;
    public Text? titleProto;
    public Text? subTitleProto;
    public Text? detailProto;
    public PopupSwitchOption? switchProto;
    public PopupLinkButton? linkBtnProto;
    public PopupSliderOption? sliderProto;
    public Button? btnAgreeTCandPP;
    public Button? btnSaveAdsPrefs;
    public Button? btnCustomize;
    public Button? btnClose;
    public UserConsentType mScreenType;

    /// <summary>Opens the dialog on a page under the sender; while one is open only the refusal line is written.</summary>
    public static PopupUserConsent? Show(Component? sender, UserConsentType page, bool tAndCReturn)
    {
        var dialog = ShowAttached(ref curInstance, sender, TemplatePath, "PopupUserConsent Screen is already visible");
        if (dialog == null) return null;
        // Both values are set right after attaching, because Start builds the rows from
        // mScreenType and does not look at it again.
        dialog.tAndCReturn = tAndCReturn;
        dialog.mScreenType = page;
        return dialog;
    }

    public static void DismissMe() => DismissSlot(ref curInstance);

    /// <summary>The page that gates the start of the app: the first page while no landing page exists.</summary>
    public bool isStartGate => mScreenType == UserConsentType.SPLASH_PAGE && !LandingPage.exists;

    protected override void Start()
    {
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Start", TQAlerts.GameModeDictionary());
        // Claims the slot for a dialog that did not come through Show; a slot that is already held
        // is left alone.
        if (curInstance == null) curInstance = this;
        ApplyBaseTheme();
        ConfigureRulesText();
        ConfigureButtons();
    }

    /// <summary>
    /// Rows appear in the order of the Append calls, so moving a call moves its row. A leading line
    /// break in a title only adds space above it.
    /// </summary>
    private void ConfigureRulesText()
    {
        switch (mScreenType)
        {
            case UserConsentType.SPLASH_PAGE:
                AppendDetail("I have read and accept the User Agreement and Privacy & Cookie policy.");
                AppendDetail("I hereby also consent to processing my data to personalize & improve the game and serve targeted advertisements through advertising partners and their partners.");
                AppendLink("User Agreement", ConsentStorage.zephrantUserAgreement);
                AppendLink("Privacy & Cookie Policy", ConsentStorage.zephrantPrivacyPolicy);
                AppendSlider("Age");
                AppendDetail("If you do not specify the age, you confirm that you are atleast 16 yrs or older ('or' are the parent / guardian)");
                break;
            case UserConsentType.ANALYTICS_ADS_PREFS:
                AppendTitle("GDPR, CCPA or Similar Users");
                AppendDetail("If GDPR or CCPA or anything similar applies to you, these settings will function normally, otherwise it might be ignored.");
                AppendTitle("\nAnalytics Preferences");
                AppendDetail("We highly recommend to keep them On. It helps use in serving you better.");
                AppendManagedSwitchOption("Firebase Analytics", ConsentSdkNameEnum.anaFire, false);
                AppendManagedSwitchOption("Firebase Crash Reporting", ConsentSdkNameEnum.anaCrashFire, false);
                AppendManagedSwitchOption("Orvel Analytics", ConsentSdkNameEnum.anaOrvel, false);
                AppendManagedSwitchOption("Orvel Performance Reporting", ConsentSdkNameEnum.anaOrvelPerformance, false);
                AppendManagedSwitchOption("Facebook Analytics", ConsentSdkNameEnum.anaFb, false);
                AppendManagedSwitchOption("Flurry Analytics", ConsentSdkNameEnum.anaFlurry, false);
                AppendSubTitle("\nAds Personalization");
                AppendDetail("Removing Ads personalization will still deliver ads but it will be less relevant. Most of the ads give you an in-Ad option to edit personalization too.");
                // The three trailing arguments are the first link's address, then the second
                // link's label and address; the first link's label is the same for all services.
                AppendManagedSwitchOption("AdMob (Google)", ConsentSdkNameEnum.adAdmob, true,
                    ConsentStorage.zephrantPrivacyPolicy, "User Agreement", ConsentStorage.zephrantUserAgreement);
                AppendManagedSwitchOption("Audience Network (Facebook)", ConsentSdkNameEnum.adAudNet, true,
                    ConsentStorage.zephrantPrivacyPolicy, "User Agreement", ConsentStorage.zephrantUserAgreement);
                AppendDetail("- On opt out, you wont see Audience network ads if GDPR / CCPA is applicable.");
                AppendManagedSwitchOption("Orvel Ads", ConsentSdkNameEnum.adOrvel, true,
                    engineMakerPrivacyUrl, "User Agreement", engineMakerAdsTermsUrl);
                AppendManagedSwitchOption("IronSource", ConsentSdkNameEnum.adIronSrc, true,
                    mediationPrivacyUrl, "Data Request", mediationDataRequestUrl);
                AppendTitle("Essentials");
                // This row is bound to no service: it gets no listener, so nothing is stored for
                // it, and its switch is locked.
                var basic = AppendSwitchRow("Basic data for game play", false);
                basic?.DisabeSwitchInteraction();
                break;
            default:
                return;
        }
        // The templates sit in the same list as the rows, so they would show as blank rows above
        // the text if they stayed active. The appended rows are separate objects and are not
        // touched by this.
        foreach (var proto in new Component?[] { titleProto, subTitleProto, detailProto, switchProto, linkBtnProto, sliderProto })
        {
            proto?.gameObject.SetActive(false);
        }
    }

    private void ConfigureButtons()
    {
        // The same two pages that ConfigureRulesText knows; for another value the buttons stay as
        // the template made them.
        if (mScreenType is not (UserConsentType.SPLASH_PAGE or UserConsentType.ANALYTICS_ADS_PREFS)) return;
        bool first = mScreenType == UserConsentType.SPLASH_PAGE;
        btnAgreeTCandPP?.gameObject.SetActive(first);
        btnCustomize?.gameObject.SetActive(first);
        btnSaveAdsPrefs?.gameObject.SetActive(!first);
        // the start of the app waits for the acceptance: a close there would leave an empty scene
        if (isStartGate) btnClose?.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds a new text row at the end of the list. The template supplies only the object's name,
    /// and its absence, like that of the list, makes the call do nothing and return null.
    /// </summary>
    private Text? AppendText(Text? proto, string text, int size)
    {
        if (proto == null || rulesScrollContent == null) return null;
        var row = TemplateRows.AddRow(c => RowText(c, proto.gameObject.name, size), rulesScrollContent);
        row.text = text;
        return row;
    }

    private void AppendTitle(string text) => AppendText(titleProto, text, TitleSize);
    private void AppendSubTitle(string text) => AppendText(subTitleProto, text, SubTitleSize);
    private void AppendDetail(string text) => AppendText(detailProto, text, DetailSize);

    private void AppendLink(string text, string url)
    {
        if (linkBtnProto == null || rulesScrollContent == null) return;
        var row = TemplateRows.AddRow(c => BuildLinkButton(c, linkBtnProto.gameObject.name, LinkRowSize), rulesScrollContent);
        row.Set(text, url);
        // Replaces the builder's fixed light blue with the link colour that belongs to the theme
        // in use.
        if (row.linkText != null) row.linkText.color = TQAlertContent.PanelLinkColour(LThemeBuilder.resolvedBaseTheme);
    }

    private void AppendSlider(string title)
    {
        if (sliderProto == null || rulesScrollContent == null) return;
        var row = TemplateRows.AddRow(BuildSliderRow, rulesScrollContent);
        if (row.TitleText != null) row.TitleText.text = title;
        // The flag is set on the appended row only, so the hidden template slider is not marked as
        // the one that stores the age.
        row.storesAge = true;
    }

    /// <summary>
    /// Gives a row with a title but no stored state; AppendManagedSwitchOption adds the binding.
    /// Callers must expect null when the template or the list is missing.
    /// </summary>
    private PopupSwitchOption? AppendSwitchRow(string title, bool showLinks)
    {
        if (switchProto == null || rulesScrollContent == null) return null;
        var row = TemplateRows.AddRow(BuildSwitchRow, rulesScrollContent);
        if (row.TitleText != null) row.TitleText.text = title;
        row.LinksContainer?.SetActive(showLinks);
        return row;
    }

    /// <summary>A switch row bound to one service: shown on unless stored OFF, stored at every change.</summary>
    private void AppendManagedSwitchOption(string title, ConsentSdkNameEnum sdk, bool showLinks,
        string? link1Url = null, string? link2Text = null, string? link2Url = null)
    {
        var row = AppendSwitchRow(title, showLinks);
        if (row?.SwitchButton == null) return;
        // Setting the switch without raising its event keeps merely opening the page from counting
        // as a choice. A stored OFF shows off; ON, or any other state, shows on.
        row.SwitchButton.SetIsOnWithoutNotify(ConsentStorage.GetUserConsentState(sdk) != SwitchStateEnum.OFF);
        // Each call captures its own sdk, so a flip writes the state of this row's service alone.
        row.SwitchButton.onValueChanged.AddListener(on =>
            ConsentStorage.SetUserConsentState(sdk, on ? SwitchStateEnum.ON : SwitchStateEnum.OFF));
        if (showLinks)
        {
            row.Link1?.Set("Privacy Policy", link1Url ?? "");
            row.Link2?.Set(link2Text ?? "", link2Url ?? "");
        }
    }

    // --- handlers ---

    public void actAgreeTandCPrivacyPolicy()
    {
        ConsentStorage.SetUserConsentState(ConsentSdkNameEnum.appTnCnPrivacy, SwitchStateEnum.ON);
        bool loadLanding = !LandingPage.exists;
        DismissMe();
        if (loadLanding) SceneManager.LoadSceneAsync(LandingPage.SceneName);
    }

    public void actCustomize()
    {
        // The sender is read before the dismissal, and the dismissal must come before Show, which
        // refuses to open while the slot is taken.
        var keep = sender;
        DismissMe();
        Show(keep, UserConsentType.ANALYTICS_ADS_PREFS, true);
    }

    /// <summary>
    /// Nothing is written here, since each switch has already stored its state. After Customize the
    /// flag is true and the first page returns; opened with false, the dialog just closes.
    /// </summary>
    public void actSaveAdsPrefs()
    {
        var keep = sender;
        bool back = tAndCReturn;
        DismissMe();
        if (back) Show(keep, UserConsentType.SPLASH_PAGE, true);
    }

    /// <summary>
    /// Refusing stores nothing and leaves the dialog open, with a short message over it.
    /// </summary>
    public void actDisagree() => AlertToast.Show(this, "You need to agree in order to continue", transform);

    /// <summary>
    /// Closing undoes nothing: switches flipped before it keep their stored state.
    /// </summary>
    public void actClose() => DismissMe();
}
