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
        filled.type = ImageType.Filled;
        filled.sprite = LThemeBuilder.ThImageSprite(LThemeBuilder.ThemeImgName.alert1_bg);
        Assert.NotNull(filled.sprite);
        LThemeBuilder.SliceWhenBordered(filled);
        Assert.Equal(ImageType.Filled, filled.type);

        var icon = new GameObject("icon").AddComponent<Image>();
        LThemeBuilder.LoadSpriteInImage(icon, LThemeBuilder.ThemeImgName.icon_home);
        Assert.NotNull(icon.sprite);
        Assert.Equal(ImageType.Simple, icon.type);
    }
}
