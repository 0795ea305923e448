/*
 * Checks toggles, sliders, input fields and dropdowns through simulated pointer and keyboard
 * input. Each test builds a control on the fixture's canvas, steps a frame so that it is started
 * before input arrives, and then compares both the control's state and the list of values its
 * events reported. The lists matter as much as the state: they show that a change is reported
 * once, and that setting the same value again is not reported. C gives a screen point as an offset
 * from the middle of the 1200 by 800 canvas.
 */
using System.Numerics;

namespace CardTable.Platform.Tests.Ui;

[Collection("Engine")]
public class UiControlsTests : UiFixture
{
    // --- toggle ---

    [Fact]
    public void A_toggle_flips_on_click_and_reports_each_change_once()
    {
        var t = UiBuild.Toggle("Sound", canvas.transform, Vector2.Zero, new Vector2(200, 40), "Sound", isOn: false);
        var changes = new List<bool>();
        t.onValueChanged.AddListener(changes.Add);
        Engine.Step();
        UiTest.Click("Sound");
        Assert.True(t.isOn);
        Assert.True(t.graphic!.enabled);
        UiTest.Click("Sound");
        Assert.False(t.graphic.enabled);
        // The toggle is already off, so this is no change and reports nothing. The next line does
        // change it, but silently, so the list keeps the two clicks alone.
        t.isOn = false;
        t.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false }, changes);
    }

    [Fact]
    public void A_toggle_that_is_not_interactable_keeps_its_state()
    {
        var t = UiBuild.Toggle("Sound", canvas.transform, Vector2.Zero, new Vector2(200, 40), "Sound", isOn: true);
        int changes = 0;
        t.onValueChanged.AddListener(_ => changes++);
        t.interactable = false;
        Engine.Step();
        UiTest.Click("Sound");
        Assert.True(t.isOn);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void A_toggle_group_keeps_one_on_and_by_default_not_none()
    {
        var group = canvas.AddComponent<ToggleGroup>();
        var a = UiBuild.Toggle("A", canvas.transform, new Vector2(0, 100), new Vector2(200, 40), "A", isOn: true);
        var b = UiBuild.Toggle("B", canvas.transform, new Vector2(0, 0), new Vector2(200, 40), "B");
        a.group = group;
        b.group = group;
        Engine.Step();
        UiTest.Click("B");
        Assert.Equal((false, true), (a.isOn, b.isOn));
        // B is the one toggle left on, and the group does not let it be switched off by a click
        // until allowSwitchOff is set.
        UiTest.Click("B");
        Assert.True(b.isOn);
        group.allowSwitchOff = true;
        UiTest.Click("B");
        Assert.False(group.AnyTogglesOn());
    }

    // --- slider ---

    [Fact]
    public void A_slider_follows_press_and_drag_within_its_range()
    {
        var s = UiBuild.Slider("Age", canvas.transform, Vector2.Zero, new Vector2(400, 30), 10, 100, 10);
        s.wholeNumbers = true;
        var values = new List<float>();
        s.onValueChanged.AddListener(values.Add);
        Engine.Step();
        // x 400..800 maps onto 10..100
        UiTest.ClickAt(C(0, 0));
        // x 600 is halfway along 400..800, so the value is 10 + 0.5 * 90 = 55.
        Assert.Equal(55f, s.value);
        // Runs from x 500 to x 1100, well past the slider's right end at 800, so the value has to
        // stop at 100.
        UiTest.Drag(C(-100, 0), C(500, 0), 6);
        Assert.Equal(100f, s.value);
        // The fill's right anchor is the value's share of the range, 1 at the maximum.
        Assert.Equal(1f, s.fillRect!.anchorMax.X);
        Assert.All(values, v => Assert.InRange(v, 10, 100));
        // each reported value is a change
        Assert.All(values.Zip(values.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
        // Setting from code is held to the range as well.
        s.value = -5;
        Assert.Equal(10f, s.value);
    }

    // --- input field ---

    private InputField MakeField(int limit = 0)
    {
        // A limit of 0 means no limit: a test below types 40 letters into such a field.
        var f = UiBuild.InputField("Msg", canvas.transform, Vector2.Zero, new Vector2(400, 50), "Type here", limit);
        Engine.Step();
        return f;
    }

    [Fact]
    public void Typing_edits_at_the_caret_and_backspace_removes_one_letter()
    {
        var f = MakeField();
        var changes = new List<string>();
        f.onValueChanged.AddListener(changes.Add);
        UiTest.Click("Msg");
        Assert.True(f.isFocused);
        // Text typed in one go is one change, so the list starts with "Helo" and not "H".
        UiTest.Type("Helo");
        // Puts the caret between "l" and "o", so the next letter makes "Hello". The caret is then
        // after that letter, and one step right is the end, where "!" goes.
        UiTest.PressKey(Key.Left);
        UiTest.Type("l");
        UiTest.PressKey(Key.Right);
        UiTest.Type("!");
        UiTest.PressKey(Key.Backspace);
        UiTest.PressKey(Key.Home);
        UiTest.Type(">");
        // The text is ">Hello". Backspace at the end takes the "o", and Delete at the start takes
        // the ">", leaving "Hell". Caret moves alone report nothing.
        UiTest.PressKey(Key.End);
        UiTest.PressKey(Key.Backspace);
        UiTest.PressKey(Key.Home);
        UiTest.PressKey(Key.Delete);
        Assert.Equal("Hell", f.text);
        Assert.Equal("Hell", f.textComponent!.text);
        Assert.False(f.placeholder!.enabled);
        Assert.Equal(new[] { "Helo", "Hello", "Hello!", "Hello", ">Hello", ">Hell", "Hell" }, changes);
    }

    [Fact]
    public void The_character_limit_holds_for_typing_pasting_and_setting()
    {
        var f = MakeField(limit: 5);
        UiTest.Click("Msg");
        UiTest.Type("abc");
        backend.input.clipboardText = "defgh";
        // Only two places are left after "abc", so the paste is cut to "de" and not refused as a
        // whole.
        UiTest.PressKey(Key.Paste);
        Assert.Equal("abcde", f.text);
        UiTest.Type("z");
        Assert.Equal("abcde", f.text);
        f.text = "0123456789";
        Assert.Equal("01234", f.text);
    }

    [Fact]
    public void A_long_single_line_text_scrolls_to_keep_the_caret_in_view()
    {
        var f = MakeField();
        UiTest.Click("Msg");
        var typed = string.Concat(Enumerable.Range(0, 40).Select(i => (char)('a' + i % 26)));
        UiTest.Type(typed);
        // the text box is 384 wide; a letter at size 22 is 12.1, so 31 letters show
        Assert.Equal(typed, f.text);
        // With the caret at the end the last 31 of 40 letters show, so the view starts at index 9.
        // The field's own text stays complete; only the text component is cut.
        Assert.Equal(typed[9..], f.textComponent!.text);
        UiTest.PressKey(Key.Home);
        Assert.Equal(typed[..31], f.textComponent.text);
        // Enter must not add a line break to a single-line field or move the view.
        UiTest.PressKey(Key.Enter);
        Assert.Equal(typed[..31], f.textComponent.text);
        Assert.Single(Draws("text"), d => d.source?.name == "Text");
    }

    [Fact]
    public void Control_characters_never_enter_a_single_line_field()
    {
        var f = MakeField();
        UiTest.Click("Msg");
        // The line break, the tab and the control character are dropped one by one, and the
        // letters around them are kept.
        UiTest.Type("a\nb\tc\u0007");
        Assert.Equal("abc", f.text);
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("press elsewhere")]
    [InlineData("deactivate")]
    public void Editing_ends_once_with_the_final_text(string how)
    {
        var f = MakeField();
        var ends = new List<string>();
        f.onEndEdit.AddListener(ends.Add);
        UiTest.Click("Msg");
        UiTest.Type("hi");
        switch (how)
        {
            case "enter": UiTest.PressKey(Key.Enter); break;
            // 300 above the middle is clear of the field, which is 50 high.
            case "press elsewhere": UiTest.ClickAt(C(0, 300)); break;
            default: f.gameObject.SetActive(false); break;
        }
        // Two more frames give a second end event the chance to show up, should losing focus
        // report again.
        Engine.Step(2);
        Assert.Equal(new[] { "hi" }, ends);
        Assert.False(f.isFocused);
    }

    [Fact]
    public void Escape_ends_editing_and_restores_the_text_from_before()
    {
        var f = MakeField();
        // Set before the click, because Escape goes back to the text the field had when editing
        // began. The end event then carries that restored text, not the discarded one.
        f.text = "old";
        var ends = new List<string>();
        f.onEndEdit.AddListener(ends.Add);
        UiTest.Click("Msg");
        UiTest.Type(" new");
        UiTest.PressKey(Key.Escape);
        Assert.Equal("old", f.text);
        Assert.Equal(new[] { "old" }, ends);
    }

    [Fact]
    public void A_field_that_is_not_interactable_takes_no_typing()
    {
        var f = MakeField();
        f.interactable = false;
        UiTest.Click("Msg");
        UiTest.Type("x");
        Assert.Equal("", f.text);
        Assert.False(f.isFocused);
    }

    [Fact]
    public void The_caret_is_drawn_while_editing()
    {
        MakeField();
        UiTest.Click("Msg");
        UiTest.Type("ab");
        // The caret is a quad drawn by the field itself and is told from the 400 wide background
        // by being less than 3 wide.
        var caret = Draws("quad").Where(d => d.source?.name == "Msg" && d.quad.topRight.X - d.quad.bottomLeft.X < 3).ToList();
        Assert.Single(caret);
    }

    // --- dropdown ---

    [Fact]
    public void A_dropdown_opens_on_click_and_choosing_an_option_sets_the_value_once()
    {
        var dd = UiBuild.Dropdown("Filter", canvas.transform, new Vector2(0, 100), new Vector2(300, 40), new[] { "Low", "Medium", "High" });
        var values = new List<int>();
        dd.onValueChanged.AddListener(values.Add);
        Engine.Step();
        Assert.Equal("Low", dd.captionText!.text);
        UiTest.Click("Filter");
        Assert.True(dd.IsExpanded);
        // Entries are named by their index from 0, so "Item 2" is the third option, "High".
        Assert.True(UiTest.Click("Item 2"));
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.value);
        Assert.Equal("High", dd.captionText.text);
        Assert.Equal(new[] { 2 }, values);

        UiTest.Click("Filter");
        // A press far from the list closes it without choosing, so no second value is reported.
        UiTest.ClickAt(C(-500, -350));
        Assert.False(dd.IsExpanded);
        Assert.Equal(new[] { 2 }, values);
    }

    [Fact]
    public void A_dropdown_value_is_clamped_to_its_options()
    {
        var dd = UiBuild.Dropdown("Filter", canvas.transform, Vector2.Zero, new Vector2(300, 40), new[] { "A", "B" });
        // Two options leave 1 as the highest index. With no options at all the value falls back to
        // 0 and the caption is emptied.
        dd.value = 9;
        Assert.Equal(1, dd.value);
        dd.ClearOptions();
        Assert.Equal(0, dd.value);
        Assert.Equal("", dd.captionText!.text);
    }
}
