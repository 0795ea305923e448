/*
 * Drives the settings dialog and the countdown bar through the stepped test engine. The settings
 * tests seed storage, open AlertSettings under a screen, and check how it closes by reading
 * PlayerPrefs, the recorded events and the components left under the screen. The bar tests
 * assemble a TQProgressBar by hand, let time pass in engine steps, and read its text, its fill and
 * a callback counter.
 */
using CardTable.App.Tests.Dialogs;

namespace CardTable.App.Tests.Shell2;

[Collection("Engine")]
public sealed class SettingsAndCountdownTests : ShellTestBase
{
    /// <summary>
    /// Show returns null when the template is missing, so this helper suits tests that leave the
    /// resources loaded. The step runs before a test reads the switches or presses anything.
    /// </summary>
    private AlertSettings Open(ScreenProbe screen)
    {
        var dialog = AlertSettings.Show(screen, screen.transform)!;
        Engine.Step();
        return dialog;
    }

    /// <summary>
    /// Reads PlayerPrefs directly, so the assertion sees the value that was written and not one
    /// held by the dialog. A key that was never written gives -1.
    /// </summary>
    private static SwitchStateEnum StoredSwitch(string key) => (SwitchStateEnum)PlayerPrefs.GetInt(key, -1);

    /// <summary>
    /// These names are resolved by reflection on AlertSettings, so each must stay a public method
    /// without parameters. The compiler does not notice a rename here: GetMethod would return null
    /// and the Invoke call would throw.
    /// </summary>
    public static TheoryData<string> WaysOut => new() { "actCancel", "applyChanges", "actChangeBGColors", "actChangeCardsBack", "actChangeCardsFront", "actAnalyticsAndAds" };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Every_way_out_stores_the_three_switches(string wayOut)
    {
        // The seeds are ON, OFF, ON and the dialog is flipped to OFF, ON, OFF. Since each expected
        // value differs from its seed, a way out that stores nothing fails on the first switch.
        TQStorage.setSoundState(SwitchStateEnum.ON);
        TQStorage.vibrateState = SwitchStateEnum.OFF;
        TQStorage.setCustomMessagesChat(SwitchStateEnum.ON);
        var screen = MakeScreen();
        var dialog = Open(screen);
        Assert.True(dialog.soundSwitch!.isOn);
        Assert.False(dialog.vibrateSwitch!.isOn);
        Assert.True(dialog.customChatMessagesSwitch!.isOn);

        dialog.soundSwitch.isOn = false;
        dialog.vibrateSwitch.isOn = true;
        dialog.customChatMessagesSwitch.isOn = false;
        typeof(AlertSettings).GetMethod(wayOut)!.Invoke(dialog, null);
        Engine.Step();

        Assert.Equal(SwitchStateEnum.OFF, StoredSwitch(TQStorage.kSoundState));
        Assert.Equal(SwitchStateEnum.ON, StoredSwitch(TQStorage.kVibrateState));
        Assert.Equal(SwitchStateEnum.OFF, StoredSwitch(TQStorage.kCustomMessagesChat));
        // Under also finds inactive children, so a dialog that was merely hidden would still be
        // counted here.
        Assert.Empty(Under<AlertSettings>(screen));
    }

    [Fact]
    public void Apply_reports_the_switches()
    {
        var screen = MakeScreen();
        var dialog = Open(screen);
        Assert.Contains("PopUp: Settings: Start", Events);
        // The switches get mixed values so that both True and False must appear in the one
        // reported line.
        dialog.soundSwitch!.isOn = true;
        dialog.vibrateSwitch!.isOn = false;
        dialog.customChatMessagesSwitch!.isOn = true;
        Assert.True(UiTest.Click(dialog.btnApply!.gameObject));
        Engine.Step();
        // Single throws on no match and on several, so this also proves that one click reports
        // Apply once.
        var line = Lines.Single(l => l.StartsWith("TQAnalytics > PopUp: Settings: Apply", StringComparison.Ordinal));
        Assert.Contains("IntEx1", line);
        Assert.Contains("True", line);
        Assert.Contains("False", line);
    }

    [Fact]
    public void Under_age_the_free_text_chat_is_hidden_and_stored_off()
    {
        // Chat is stored as ON before the age is set to 10, so the OFF found at the end must come
        // from the dialog. Even leaving by Cancel writes it.
        TQStorage.setCustomMessagesChat(SwitchStateEnum.ON);
        ConsentStorage.SetUserAge(10);
        var screen = MakeScreen();
        var dialog = Open(screen);
        Assert.False(dialog.customChatMessagesSwitch!.isOn);
        Assert.False(dialog.customChatMessagesSwitch.interactable);
        Assert.False(dialog.customChatMessagesContainer!.activeSelf);
        dialog.actCancel();
        Assert.Equal(SwitchStateEnum.OFF, StoredSwitch(TQStorage.kCustomMessagesChat));
    }

    /// <summary>
    /// The settings dialog closes on these buttons, so the selector has to hang under the screen
    /// that opened the settings and take that screen as its sender.
    /// </summary>
    [Theory]
    [InlineData("actChangeBGColors", AlertThemeSelector.ThemeEditorType.BASE_AND_COLORS)]
    [InlineData("actChangeCardsBack", AlertThemeSelector.ThemeEditorType.CARDS_BACK)]
    [InlineData("actChangeCardsFront", AlertThemeSelector.ThemeEditorType.CARDS_FRONT)]
    public void Theme_buttons_open_the_selector_on_their_tab_under_the_sender(string button, AlertThemeSelector.ThemeEditorType tab)
    {
        var screen = MakeScreen();
        var dialog = Open(screen);
        typeof(AlertSettings).GetMethod(button)!.Invoke(dialog, null);
        Engine.Step();
        var selector = AlertThemeSelector.curInstance!;
        Assert.Same(screen, selector.sender);
        Assert.Same(screen.transform, selector.transform.parent);
        Assert.Equal(tab, AlertThemeSelector.mEditorType);
        Assert.Equal(AlertThemeSelector.GridTitle(tab), selector.content1!.txtTitle!.text);
    }

    [Fact]
    public void Missing_template_reports_and_opens_nothing()
    {
        // With the resources emptied, Show has no template to build from: it returns null and
        // records an Ignore Start event in place of Start.
        Resources.Clear();
        var screen = MakeScreen();
        Assert.Null(AlertSettings.Show(screen, screen.transform));
        Assert.Contains("PopUp: Settings: Ignore Start", Events);
    }

    // --- countdown bar ---

    private static (TQProgressBar bar, Text text, Image fill) MakeBar(TQProgressBar.ProgreeBarType type)
    {
        var go = new GameObject("Bar");
        var bar = go.AddComponent<TQProgressBar>();
        bar.barType = type;
        bar.mainText = UiBuild.Text("Main", go.transform, default, new System.Numerics.Vector2(100, 40), "");
        bar.loadingBar = UiBuild.Image("Fill", go.transform, default, new System.Numerics.Vector2(100, 20));
        bar.loadingBar.type = ImageType.Filled;
        return (bar, bar.mainText, bar.loadingBar);
    }

    [Fact]
    public void Countdown_shows_the_whole_seconds_left_ends_at_zero_and_calls_back_once()
    {
        // This bar type starts full and drains. The 720 steps of 1/60 s make 12 seconds and leave
        // about half; the next 14 seconds bring the total to 26, which outlasts the default
        // countdown.
        var (bar, text, fill) = MakeBar(TQProgressBar.ProgreeBarType.CIRCLE1);
        int calls = 0;
        bar.TimerFinished(() => calls++);
        bar.ShowAndStart();
        Engine.Step();
        Assert.Equal("24", text.text);
        Assert.True(fill.fillAmount > 0.99f);

        Engine.Step(60 * 12, 1f / 60f);
        Assert.InRange(fill.fillAmount, 0.5f, 0.53f);

        Engine.Step(60 * 14, 1f / 60f);
        Assert.Equal("0", text.text);
        Assert.False(bar.gameObject.activeSelf);
        Assert.Equal(1, calls);
        // Further steps after the end must not call back again.
        Engine.Step(30);
        Assert.Equal(1, calls);

        // The callback survives a finished run: a second start without registering it again raises
        // the count from 1 to 2.
        bar.ShowAndStart(2);
        Engine.Step(200);
        Assert.Equal(2, calls);
        Assert.Equal("0", text.text);
    }

    [Fact]
    public void Rectangle_fills_as_time_runs_and_deactivate_forgets_the_callback()
    {
        // This type fills instead of draining: 300 steps of 1/60 s are 5 of the 10 seconds, so the
        // fill is near 0.5.
        var (bar, _, fill) = MakeBar(TQProgressBar.ProgreeBarType.RECTANGLE1);
        int calls = 0;
        bar.TimerFinished(() => calls++);
        bar.ShowAndStart(10);
        Engine.Step(60 * 5, 1f / 60f);
        Assert.InRange(fill.fillAmount, 0.49f, 0.51f);
        bar.Deactivate();
        Assert.Null(bar.timeFinishedCallback);
        // The bar can be started again after Deactivate and runs to a full fill, yet the counter
        // stays at 0 because the callback was dropped.
        bar.ShowAndStart(1);
        Engine.Step(120);
        Assert.Equal(0, calls);
        Assert.Equal(1f, fill.fillAmount, 3);
    }
}
