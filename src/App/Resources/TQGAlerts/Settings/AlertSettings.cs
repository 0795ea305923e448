namespace CardTable;

/// <summary>
/// The settings dialog: sound, vibration and free-text chat switches, the way to the theme selector's three
/// tabs and to the consent dialog. Whichever way it closes, the three switches are stored.
/// </summary>
public partial class AlertSettings : TQAlertBase
{
    public static string eventAction = "Settings";
    public const string templatePath = "TQGAlerts/Settings/AlertSettingsPrefab";

    public Button? btnCancel;
    public Button? btnApply;
    public Slider? speedSlider;
    public Toggle? soundSwitch;
    public Toggle? vibrateSwitch;
    public GameObject? customChatMessagesContainer;
    public Toggle? customChatMessagesSwitch;

    /// <summary>Opens the dialog under the parent; several may be open, each stores on its own close.</summary>
    public static AlertSettings? Show(Component? sender, Transform? parentTransform)
    {
        if (!Resources.HasTemplate(templatePath))
        {
            TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Ignore Start", 2);
            return null;
        }
        var go = InstantiatePlaced(templatePath, sender, parentTransform);
        var dialog = go?.GetComponent<AlertSettings>();
        if (dialog != null) dialog.sender = sender;
        return dialog;
    }

    protected override void Start()
    {
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Start");
        ApplyBaseTheme();
        soundSwitch?.SetIsOnWithoutNotify(TQStorage.soundState() == SwitchStateEnum.ON);
        vibrateSwitch?.SetIsOnWithoutNotify(TQStorage.vibrateState == SwitchStateEnum.ON);
        if (ConsentStorage.TreatAsUnderAgeUser())
        {
            if (customChatMessagesSwitch != null)
            {
                customChatMessagesSwitch.SetIsOnWithoutNotify(false);
                customChatMessagesSwitch.interactable = false;
            }
            customChatMessagesContainer?.SetActive(false);
        }
        else
        {
            customChatMessagesSwitch?.SetIsOnWithoutNotify(TQStorage.customMessagesChat() == SwitchStateEnum.ON);
        }
        if (speedSlider != null)
        {
            speedSlider.minValue = 0.1f;
            speedSlider.maxValue = 1.0f;
            // the speed factor lies above the range, so the handle sits at its end; nothing reads it back
            speedSlider.SetValueWithoutNotify(TQStorage.gameSpeed());
        }
        TQPlayerStats.TapSettings();
        ThemeControls();
    }

    private bool? shownPending;

    /// <summary>Keeps "Apply" showing whether it has changes to store (from the first frame on, after the
    /// dialog's body has themed its buttons).</summary>
    protected override void Update()
    {
        bool pending = hasPendingChanges;
        if (pending == shownPending) return;
        shownPending = pending;
        ShowPending(pending);
    }

    /// <summary>The switches' edges and the slider's track in the panel's text colour, so they stand out on
    /// light panels as on dark ones.</summary>
    private void ThemeControls()
    {
        var ink = TQAlertContent.PanelTextColour(LThemeBuilder.resolvedBaseTheme);
        foreach (var img in gameObject.GetComponentsInChildren<Image>(true))
        {
            if (img.gameObject.name == BoxEdgeName) img.color = ink;
        }
        var track = speedSlider?.gameObject.GetComponent<Image>();
        if (track != null) track.color = new Color(ink.r, ink.g, ink.b, 0.75f);
    }

    /// <summary>Whether a switch differs from what is stored: what "Apply" would store.</summary>
    public bool hasPendingChanges =>
        IsOn(soundSwitch) != (TQStorage.soundState() == SwitchStateEnum.ON)
        || IsOn(vibrateSwitch) != (TQStorage.vibrateState == SwitchStateEnum.ON)
        || (customChatMessagesContainer?.activeSelf ?? false) && IsOn(customChatMessagesSwitch) != (TQStorage.customMessagesChat() == SwitchStateEnum.ON);

    /// <summary>"Apply" is a lit, themed button while it has changes to store; while it would change nothing it
    /// is a faint outline whose label reads on the panel, and takes no press.</summary>
    private void ShowPending(bool pending)
    {
        if (btnApply == null) return;
        btnApply.interactable = pending;
        if (btnApply.image != null)
        {
            var c = btnApply.image.color;
            btnApply.image.color = new Color(c.r, c.g, c.b, pending ? 1f : 0.2f);
        }
        var label = DialogKit.ChildText(btnApply.gameObject);
        if (label != null) label.color = pending ? LThemeBuilder.ThBtnTxtColour : TQAlertContent.PanelTextColour(LThemeBuilder.resolvedBaseTheme);
    }

    private static bool IsOn(Toggle? t) => t != null && t.isOn;

    private static SwitchStateEnum State(Toggle? t) => IsOn(t) ? SwitchStateEnum.ON : SwitchStateEnum.OFF;

    public void SaveSoundPrefs() => TQStorage.setSoundState(State(soundSwitch));

    public void SaveVibratePrefs() => TQStorage.vibrateState = State(vibrateSwitch);

    public void SaveCustomChatPrefs() => TQStorage.setCustomMessagesChat(State(customChatMessagesSwitch));

    /// <summary>Stores the three switches and closes the dialog.</summary>
    public void DismissMe()
    {
        SaveSoundPrefs();
        SaveVibratePrefs();
        SaveCustomChatPrefs();
        DismissMeBasics();
    }

    public void actCancel()
    {
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Cancel");
        DismissMe();
    }

    public void applyChanges()
    {
        var map = new Dictionary<TQAnaParam, object>
        {
            [TQAnaParam.IntEx1] = IsOn(soundSwitch),
            [TQAnaParam.IntEx2] = IsOn(vibrateSwitch),
            [TQAnaParam.IntEx3] = IsOn(customChatMessagesSwitch),
        };
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Apply", map);
        SaveSoundPrefs();
        SaveVibratePrefs();
        SaveCustomChatPrefs();
        DismissMe();
    }

    public void actChangeBGColors() => OpenThemeSelector(AlertThemeSelector.ThemeEditorType.BASE_AND_COLORS);

    public void actChangeCardsBack() => OpenThemeSelector(AlertThemeSelector.ThemeEditorType.CARDS_BACK);

    public void actChangeCardsFront() => OpenThemeSelector(AlertThemeSelector.ThemeEditorType.CARDS_FRONT);

    private void OpenThemeSelector(AlertThemeSelector.ThemeEditorType tab)
    {
        var opener = sender;
        AlertThemeSelector.Show(opener, tab);
        DismissMe();
    }

    public void actAnalyticsAndAds()
    {
        var opener = sender;
        PopupUserConsent.Show(opener, UserConsentType.SPLASH_PAGE, false);
        DismissMe();
    }
}
