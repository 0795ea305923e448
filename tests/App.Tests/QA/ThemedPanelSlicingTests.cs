/*
 * Checks how theme sprites and colours reach the images and texts of real screens: the consent
 * dialog, the landing page, the game chooser and the theme selector. The tests open a scene or
 * popup, step a few frames so it is built, then read sprite, image type and colour from the live
 * components. Several end with StretchedBorderedImages, which scans the loaded scene roots and
 * must come back empty. The theme is static state fed from PlayerPrefs, so it has to be chosen
 * before the screen under test is opened.
 */
using CardTable.App.Tests.Shell;

namespace CardTable.App.Tests.QA;

/// <summary>Themed panels and buttons are drawn nine-sliced: a bordered theme sprite stretched plainly
/// over a large dialog blurs its rounded corners into wide smears.</summary>
[Collection("Engine")]
public sealed class ThemedPanelSlicingTests : ShellTestBase
{
    // the shell base clears the resources; the drawn theme sprites must be drawn again
    public ThemedPanelSlicingTests() => CardsCreator.Reset();

    /// <summary>Every visible image of the scene that shows a bordered sprite without slicing it.</summary>
    private static List<string> StretchedBorderedImages()
    {
        var roots = new List<GameObject>();
        SceneManager.GetRoots(roots);
        // An image counts only when it is active, has a sprite with a non-zero border and is of
        // type Simple; Sliced and Filled images pass. Returning object and sprite names makes a
        // failing Assert.Empty say which image is wrong.
        return roots.SelectMany(r => r.GetComponentsInChildren<Image>())
            .Where(i => i.gameObject.activeInHierarchy && i.sprite != null && i.sprite.border != System.Numerics.Vector4.Zero
                        && i.type == ImageType.Simple)
            .Select(i => i.gameObject.name + " (" + i.sprite!.name + ")")
            .ToList();
    }

    [Fact]
    public void The_consent_dialog_slices_its_background_title_bar_and_buttons()
    {
        SceneManager.LoadScene(ZPConsent.SceneName);
        Assert.True(Engine.StepUntil(() => PopupUserConsent.curInstance != null, 30));
        Engine.Step(3);
        var dialog = PopupUserConsent.curInstance!;
        var sliced = dialog.gameObject.GetComponentsInChildren<Image>()
            .Where(i => i.sprite != null && i.type == ImageType.Sliced).Select(i => i.sprite!.name).ToList();
        // Matched by its ending, so whatever precedes the image name in the sprite's name does not
        // matter.
        Assert.Contains(sliced, n => n.EndsWith("alert1_bg", StringComparison.Ordinal));
        Assert.Contains(sliced, n => n.EndsWith("alert_title1_bg", StringComparison.Ordinal));
        Assert.Empty(StretchedBorderedImages());
    }

    [Fact]
    public void The_landing_page_and_the_game_chooser_stretch_no_bordered_sprite()
    {
        var page = OpenLanding();
        Engine.Step(2);
        Assert.Empty(StretchedBorderedImages());
        SelectGameMain.Show(page);
        Engine.Step(3);
        Assert.NotNull(SelectGameMain.curInstance);
        Assert.Empty(StretchedBorderedImages());
    }

    [Fact]
    public void A_filled_image_keeps_its_fill_and_a_sprite_without_borders_stays_simple()
    {
        var go = new GameObject("probe");
        var filled = go.AddComponent<Image>();
        // The type is set before SliceWhenBordered runs, because the point is that the call leaves
        // a type other than Simple alone: changing Filled to Sliced would lose the partial fill.
        filled.type = ImageType.Filled;
        filled.sprite = LThemeBuilder.ThImageSprite(LThemeBuilder.ThemeImgName.alert1_bg);
        Assert.NotNull(filled.sprite);
        LThemeBuilder.SliceWhenBordered(filled);
        Assert.Equal(ImageType.Filled, filled.type);

        var icon = new GameObject("icon").AddComponent<Image>();
        // The same loader is handed a sprite without borders, and the image must keep the Simple
        // type.
        LThemeBuilder.LoadSpriteInImage(icon, LThemeBuilder.ThemeImgName.icon_home);
        Assert.NotNull(icon.sprite);
        Assert.Equal(ImageType.Simple, icon.type);
    }

    private static PopupUserConsent OpenConsentIn(int theme)
    {
        // The order matters: the preference is written first, the reload reads it into the live
        // theme, and only then is the dialog built with those colours.
        PlayerPrefs.SetInt(LThemeBuilder.keyBGColors, theme);
        LThemeBuilder.ReloadThemeFromPrefs();
        SceneManager.LoadScene(ZPConsent.SceneName);
        Assert.True(Engine.StepUntil(() => PopupUserConsent.curInstance != null, 30));
        Engine.Step(3);
        return PopupUserConsent.curInstance!;
    }

    /// <summary>
    /// Picks the body paragraph by its opening words, so titles and button labels, which follow
    /// other colour rules, stay out. Callers that use Assert.All need a non-empty list, since it
    /// passes on an empty one.
    /// </summary>
    private static List<Text> BodyTexts(PopupUserConsent dialog) => dialog.gameObject.GetComponentsInChildren<Text>()
        .Where(t => t.gameObject.activeInHierarchy && t.text.StartsWith("I hereby", StringComparison.Ordinal)).ToList();

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(12)]
    public void On_a_light_panel_the_dialog_text_takes_the_panel_edge_colour_and_button_labels_keep_theirs(int theme)
    {
        var dialog = OpenConsentIn(theme);
        var body = BodyTexts(dialog);
        Assert.NotEmpty(body);
        // the edge colour, darkened as far as it must be to read on the panel
        var pal = CardFaceStyles.Theme(theme);
        // PanelTextColour may darken the edge colour but not lighten it, so each channel is
        // compared on its own. The contrast with the panel must then reach at least 5.0.
        var colour = TQAlertContent.PanelTextColour(theme);
        var ink = CardFaceStyles.FromColor(colour);
        Assert.True(ink.r <= pal.panelEdge.r && ink.g <= pal.panelEdge.g && ink.b <= pal.panelEdge.b, "not the edge colour or darker: " + ink);
        Assert.True(CardFaceStyles.Contrast(ink, pal.panel) >= 5.0);
        Assert.All(body, t => Assert.Equal(colour, t.color));
        // The button label sits on the button's sprite and not on the panel, so it must keep the
        // theme's button text colour.
        var agree = DialogKit.ChildText(dialog.btnAgreeTCandPP!.gameObject)!;
        Assert.Equal(LThemeBuilder.ThBtnTxtColour, agree.color);
    }

    [Fact]
    public void On_the_dark_default_panel_the_dialog_text_stays_white()
    {
        var dialog = OpenConsentIn(0);
        Assert.All(BodyTexts(dialog), t => Assert.Equal(DialogKit.TextColor, t.color));
    }

    [Fact]
    public void The_theme_selector_draws_its_set_buttons_in_the_theme_untinted_and_its_names_readable()
    {
        PlayerPrefs.SetInt(LThemeBuilder.keyBGColors, 6);
        LThemeBuilder.ReloadThemeFromPrefs();
        var page = OpenLanding();
        var dialog = AlertThemeSelector.Show(page, AlertThemeSelector.ThemeEditorType.BASE_AND_COLORS)!;
        Engine.Step(3);
        var cells = dialog.Cells().ToList();
        Assert.NotEmpty(cells);
        Assert.All(cells, c =>
        {
            var img = c.btnBuyOrSet!.image!;
            // White as the image colour leaves the sprite's own colours unchanged, so the button
            // shows the theme as drawn.
            Assert.Equal(LThemeBuilder.ThImageSprite(LThemeBuilder.ThemeImgName.btn1_bg), img.sprite);
            Assert.Equal(Color.white, img.color);
            Assert.Equal(ImageType.Sliced, img.type);
            // The theme name must not use the default dialog text colour, which is meant for the
            // dark panel.
            Assert.NotEqual(DialogKit.TextColor, c.thName!.color);
        });
        Assert.Empty(StretchedBorderedImages());
    }

    [Fact]
    public void A_new_base_theme_re_themes_the_landing_pages_coins_button_with_the_others()
    {
        var page = OpenLanding();
        // The coins button is reached through its label: the image sits on the label's parent
        // object.
        var coins = page.textCoins!.transform.parent!.gameObject.GetComponent<Image>()!;
        var profile = page.btnProfile!.image!;
        // The new theme number has to be in place before ThemeChangedBase announces it; the
        // following frame lets the page apply it.
        LThemeBuilder.tempBaseTheme = 6;
        LandingPage.ThemeChangedBase(this);
        Engine.Step();
        Assert.Equal(LThemeBuilder.ThImageSprite(LThemeBuilder.ThemeImgName.landing_header_btn_bg), profile.sprite);
        // Assert.Same asks for one shared sprite instance, so the coins button cannot pass with a
        // sprite left over from the previous theme.
        Assert.Same(profile.sprite, coins.sprite);
        Assert.Equal(LThemeBuilder.ThIconLandingTxtColour, page.textCoins.color);
    }
}
