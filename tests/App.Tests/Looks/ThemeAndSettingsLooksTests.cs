/*
 * Opens the settings dialog and the theme selector on the landing page and checks what the player
 * can see there. Contrast is measured on the drawn frame with the helpers of LegibilityTests,
 * while the state of Apply and the selection marks is read from the widgets. The engine is stepped
 * after each change, before the result is read.
 */
using System.Numerics;
using CardTable.App.Tests.Shell;

namespace CardTable.App.Tests.Looks;

/// <summary>The theme selector marks what is in force; the settings' controls are seen on every panel, and its
/// Apply shows whether it has anything to store.</summary>
[Collection("Engine")]
public sealed class ThemeAndSettingsLooksTests : ShellTestBase
{
    /// <summary>
    /// Gives one case per entry of thsBGColors, so a theme added there is tested without a change
    /// here.
    /// </summary>
    public static IEnumerable<object[]> Themes() => LThemeBuilder.thsBGColors.Select(t => new object[] { t });

    /// <summary>How far a drawn part stands out from what lies under it at a point inside it.</summary>
    private static double StandsOut(IReadOnlyList<DrawCommand> frame, GameObject part, Vector2 p)
    {
        // Finds the part's first quad at index i and compares the colour at the point with and
        // without it. With i = 5 the two calls take 6 and 5 commands, so they differ by that quad
        // alone.
        int i = frame.ToList().FindIndex(c => c.kind == "quad" && c.source == part);
        Assert.True(i >= 0, part.name + " is not drawn");
        return LegibilityTests.Contrast(LegibilityTests.Beneath(frame, i + 1, p), LegibilityTests.Beneath(frame, i, p));
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void The_settings_switches_and_slider_stand_out_on_every_panel(int theme)
    {
        LThemeBuilder.SaveAppTheme(theme, true);
        var landing = OpenLanding();
        var dialog = AlertSettings.Show(landing, landing.transform)!;
        // Unchecks the box without raising its change event, so no handler reacts to the test's
        // setup.
        dialog.vibrateSwitch!.SetIsOnWithoutNotify(false);
        Engine.Step(3);
        var frame = backend.renderer.lastFrame;
        // an unchecked box: its edge against the row under it (3 to 1, as controls need)
        var edge = dialog.vibrateSwitch.transform.parent!.children.First(c => c.gameObject.name == AlertSettings.BoxEdgeName).gameObject;
        var rect = Renderer2D.WorldRect(edge.transform);
        // The sample lies 2 in from the left at half height, where the rim shows; the centre would
        // measure the inside of the box.
        double box = StandsOut(frame, edge, new Vector2(rect.x + 2, rect.center.Y));
        Assert.True(box >= 3, $"theme {theme}: the unchecked box's edge stands {box:0.00}:1");
        var track = dialog.speedSlider!.gameObject;
        var trackRect = Renderer2D.WorldRect(track.transform);
        double slider = StandsOut(frame, track, trackRect.center);
        Assert.True(slider >= 3, $"theme {theme}: the slider's track stands {slider:0.00}:1");
    }

    [Fact]
    public void Apply_is_lit_only_while_a_switch_differs_from_what_is_stored()
    {
        var landing = OpenLanding();
        var dialog = AlertSettings.Show(landing, landing.transform)!;
        Engine.Step(2);
        Assert.False(dialog.btnApply!.interactable);
        dialog.soundSwitch!.isOn = !dialog.soundSwitch.isOn;
        Engine.Step();
        Assert.True(dialog.btnApply.interactable);
        Assert.Equal(1f, dialog.btnApply.image!.color.a);
        // Switching back without applying must turn the button off again, so it follows the
        // difference from the stored value and not whether a switch was touched.
        dialog.soundSwitch.isOn = !dialog.soundSwitch.isOn;
        Engine.Step();
        Assert.False(dialog.btnApply.interactable);
    }

    [Theory]
    [InlineData(AlertThemeSelector.ThemeEditorType.BASE_AND_COLORS)]
    [InlineData(AlertThemeSelector.ThemeEditorType.CARDS_BACK)]
    [InlineData(AlertThemeSelector.ThemeEditorType.CARDS_FRONT)]
    public void The_selector_marks_its_tab_and_the_item_in_force(AlertThemeSelector.ThemeEditorType tab)
    {
        var landing = OpenLanding();
        var selector = AlertThemeSelector.Show(landing, tab)!;
        Engine.Step(3);
        var tabButton = tab switch
        {
            AlertThemeSelector.ThemeEditorType.CARDS_BACK => selector.btnCardsBack,
            AlertThemeSelector.ThemeEditorType.CARDS_FRONT => selector.btnCardsFront,
            _ => selector.btnBaseTheme,
        };
        Assert.Equal(AlertThemeSelector.btnClrSelected, tabButton!.image!.color);
        // Looks the mark up afresh at each call and fails on none or on two, so choosing another
        // item must also remove the old mark.
        int Marked() => Assert.Single(selector.Cells(), c => c.selectedMark!.activeInHierarchy).thType;
        Assert.Equal(AlertThemeSelector.SelectedItem(tab), Marked());
        var other = selector.Cells().First(c => c.thType != Marked());
        other.actBuyOrSet();
        Engine.Step(2);
        Assert.Equal(other.thType, Marked());
        // The mark is drawn by a child object, so the parent of the command's source is compared.
        Assert.Contains(backend.renderer.lastFrame, c => c.source != null && c.source.transform.parent == other.selectedMark!.transform);
    }
}
