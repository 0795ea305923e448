/*
 * Tests the theme selector, from the items on its tabs to what is stored when it closes. A cell's
 * button only tries an item: the choice goes into a temporary value in LThemeBuilder, which the
 * resolved value follows at once, and PlayerPrefs changes when the selector is closed. Open shows
 * the dialog and steps the engine, after which the tests find cells by thType and press them
 * directly or through UiTest.Click. The open instance and the current tab are static on
 * AlertThemeSelector, so one selector exists at a time.
 */
using CardTable.App.Tests.Dialogs;

namespace CardTable.App.Tests.Shell2;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because the engine,
/// PlayerPrefs and the selector's current instance are shared static state.
/// </summary>
[Collection("Engine")]
public sealed class ThemeSelectorTests : ShellTestBase
{
    /// <summary>
    /// Show returns null while another selector is open, so a test must close the first one before
    /// it calls this again.
    /// </summary>
    private AlertThemeSelector Open(Component screen, AlertThemeSelector.ThemeEditorType tab)
    {
        var dialog = AlertThemeSelector.Show(screen, tab)!;
        Engine.Step(2);
        return dialog;
    }

    /// <summary>
    /// The sequences are compared in order, and the order is not numeric: on the front tab 26 comes
    /// straight after 0. The tabs hold 9, 15 and 10 items; the counts 15 and 10 are repeated in
    /// later tests, so a change to an offered list touches those too.
    /// </summary>
    [Theory]
    [InlineData(AlertThemeSelector.ThemeEditorType.BASE_AND_COLORS, new[] { 0, 2, 3, 4, 6, 9, 10, 11, 12 }, "Base Theme")]
    [InlineData(AlertThemeSelector.ThemeEditorType.CARDS_BACK, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 18, 101 }, "Cards Background")]
    [InlineData(AlertThemeSelector.ThemeEditorType.CARDS_FRONT, new[] { 0, 26, 1, 2, 8, 9, 14, 15, 18, 25 }, "Cards Front Set")]
    public void Each_tab_shows_its_offered_items_in_order(AlertThemeSelector.ThemeEditorType tab, int[] indexes, string title)
    {
        var dialog = Open(MakeScreen(), tab);
        var cells = dialog.Cells().ToList();
        Assert.Equal(indexes, cells.Select(c => c.thType));
        Assert.Equal(indexes.Select(i => AlertThemeSelector.ItemId(tab, i)), cells.Select(c => c.itemId));
        Assert.Equal(title, dialog.content1!.txtTitle!.text);
        Assert.All(cells, c => Assert.Equal("Set", DialogKit.ChildText(c.btnBuyOrSet!.gameObject)!.text));
        Assert.All(cells, c => Assert.Equal(InAppCons.itemDetail(c.itemId), c.thName!.text));
        // The default cell must stay inactive, or it would show up beside the offered items.
        Assert.False(dialog.defaultCell!.gameObject.activeSelf);
        Assert.Contains("ThemeSelector: Start", Events);
    }

    /// <summary>
    /// Each tab draws its preview in different images of the same cell. Base themes use previewImg,
    /// backs use the cardFrontImgs, and fronts use cardsSetPreviewImg. The first two are hidden by
    /// colour while their objects stay in place; the last is checked through its active flag.
    /// </summary>
    [Fact]
    public void Previews_follow_the_tab()
    {
        var dialog = Open(MakeScreen(), AlertThemeSelector.ThemeEditorType.BASE_AND_COLORS);
        var cell = dialog.Cells().First(c => c.thType == 4);
        Assert.Same(LThemeBuilder.ThemePreviewSprite(4), cell.previewImg!.sprite);
        Assert.Equal(ThemePreviewCell.visibleColor, cell.previewImg.color);
        Assert.All(cell.cardFrontImgs, i => Assert.Equal(ThemePreviewCell.hiddenColor, i.color));
        Assert.Equal("Prussian Blue", cell.thName!.text);

        dialog.actCardsBack();
        Engine.Step();
        // The cell has to be looked up again after a tab change, because the switch destroys the
        // old cells.
        cell = dialog.Cells().First(c => c.thType == 18);
        Assert.All(cell.cardFrontImgs, i => Assert.Same(LThemeBuilder.CardsBackSprite(18), i.sprite));
        Assert.All(cell.cardFrontImgs, i => Assert.Equal(ThemePreviewCell.visibleColor, i.color));
        Assert.Equal(ThemePreviewCell.hiddenColor, cell.previewImg!.color);

        dialog.actCardsFront();
        Engine.Step();
        cell = dialog.Cells().First(c => c.thType == 26);
        Assert.True(cell.cardsSetPreviewImg!.gameObject.activeSelf);
        Assert.Same(LThemeBuilder.CardsSetPreviewSprite(26), cell.cardsSetPreviewImg.sprite);
        Assert.Equal(ThemePreviewCell.hiddenColor, cell.previewImg!.color);
        Assert.Equal("Deck Front 26", cell.thName!.text);
    }

    [Fact]
    public void Switching_tabs_rebuilds_the_grid_and_colours_the_buttons_and_the_current_tab_does_nothing()
    {
        var dialog = Open(MakeScreen(), AlertThemeSelector.ThemeEditorType.BASE_AND_COLORS);
        // ToList keeps a snapshot of the first grid. It serves twice: to show that pressing the
        // current tab leaves the same cells, and later to show that a real switch destroyed them.
        var first = dialog.Cells().ToList();
        dialog.actBaseTheme();
        Engine.Step();
        Assert.DoesNotContain("ThemeSelector: Click: BaseTheme", Events);
        Assert.Equal(first, dialog.Cells().ToList());

        Assert.True(UiTest.Click(dialog.btnCardsBack!.gameObject));
        Engine.Step();
        Assert.Contains("ThemeSelector: Click: CardsBack", Events);
        Assert.Equal(AlertThemeSelector.ThemeEditorType.CARDS_BACK, AlertThemeSelector.mEditorType);
        Assert.Equal(15, dialog.Cells().Count());
        Assert.All(first, c => Assert.False(Component.IsAlive(c)));
        Assert.Equal(AlertThemeSelector.btnClrSelected, dialog.btnCardsBack.image!.color);
        Assert.Equal(AlertThemeSelector.btnClrDefault, dialog.btnBaseTheme!.image!.color);
        Assert.Equal(AlertThemeSelector.btnClrDefault, dialog.btnCardsFront!.image!.color);
    }

    [Fact]
    public void Set_tries_a_base_theme_and_closing_stores_it()
    {
        // Taken before the dialog opens, so that the later check can show that trying theme 4 left
        // PlayerPrefs as it was.
        int stored = LThemeBuilder.themeBGColors;
        var dialog = Open(MakeScreen(), AlertThemeSelector.ThemeEditorType.BASE_AND_COLORS);
        var cell = dialog.Cells().First(c => c.thType == 4);
        Assert.True(UiTest.Click(cell.btnBuyOrSet!.gameObject));
        Engine.Step();
        Assert.Contains("ThemeSelector: Click: SetB", Events);
        // While the selector is open, the try lives in tempBaseTheme and resolvedBaseTheme already
        // returns it.
        Assert.Equal(4, LThemeBuilder.tempBaseTheme);
        Assert.Equal(4, LThemeBuilder.resolvedBaseTheme);
        Assert.Equal(stored, PlayerPrefs.GetInt(LThemeBuilder.keyBGColors, -1));
        Assert.Same(LThemeBuilder.ImageSprite(LThemeBuilder.ThemeImgName.btn1_bg, 4), cell.btnBuyOrSet.image!.sprite);

        dialog.actClose();
        Engine.Step();
        Assert.Contains("ThemeSelector: Click: Close", Events);
        Assert.Equal(4, PlayerPrefs.GetInt(LThemeBuilder.keyBGColors, -1));
        // The value -1 means that no try is pending. After closing, resolvedBaseTheme still gives
        // 4, now from the stored choice.
        Assert.Equal(-1, LThemeBuilder.tempBaseTheme);
        Assert.Equal(4, LThemeBuilder.resolvedBaseTheme);
        Assert.Null(AlertThemeSelector.curInstance);
        Assert.False(Component.IsAlive(dialog));
    }

    [Fact]
    public void A_base_theme_tried_from_the_landing_page_re_themes_it_at_once()
    {
        var canvas = UiBuild.Canvas("Landing");
        var landing = LandingPage.BuildPage(canvas.transform);
        Engine.Step(2);
        // Picks a theme that differs from the current one: 6 if 4 is in use, otherwise 4. Without
        // this the sprite might not change and the NotSame check would fail.
        int other = LThemeBuilder.resolvedBaseTheme == 4 ? 6 : 4;
        var before = landing.imageBG!.sprite;
        var dialog = Open(landing, AlertThemeSelector.ThemeEditorType.BASE_AND_COLORS);
        // No engine step follows, so the new background must be in place by the time actBuyOrSet
        // returns.
        dialog.Cells().First(c => c.thType == other).actBuyOrSet();
        Assert.NotSame(before, landing.imageBG.sprite);
        Assert.Same(LThemeBuilder.StreamingBackground(LThemeBuilder.ThemeResourceContainer.landing_screen, LThemeBuilder.ThemeStreamingImg.landing_bg),
            landing.imageBG.sprite);
        // The open selector takes on the tried theme too, not just the page behind it.
        Assert.Same(LThemeBuilder.ImageSprite(LThemeBuilder.ThemeImgName.alert1_bg, other), dialog.content1!.contentBG!.sprite);
        LandingPage.ResetForTests();
    }

    /// <summary>
    /// Each kind of item has its own temporary value. Back 3 is replaced by 101, and moving to the
    /// front tab does not lose it, so closing stores back 101 and front 14 together.
    /// </summary>
    [Fact]
    public void Tries_on_every_tab_are_stored_and_the_last_of_one_tab_wins()
    {
        var dialog = Open(MakeScreen(), AlertThemeSelector.ThemeEditorType.CARDS_BACK);
        dialog.Cells().First(c => c.thType == 3).actBuyOrSet();
        dialog.Cells().First(c => c.thType == 101).actBuyOrSet();
        Assert.Equal(101, LThemeBuilder.resolvedDeckBack);
        dialog.actCardsFront();
        Engine.Step();
        dialog.Cells().First(c => c.thType == 14).actBuyOrSet();
        Assert.Equal(14, LThemeBuilder.resolvedDeckFront);

        // Closes the selector by way of the game page's general dismissal, which must store the
        // tries just as the close button does.
        GamePage.DismissPopups(GamePage.PopupAlert.None);
        Assert.Equal(101, PlayerPrefs.GetInt(LThemeBuilder.keyCardsBack, -1));
        Assert.Equal(14, PlayerPrefs.GetInt(LThemeBuilder.keyCardsFront, -1));
        Assert.Equal((-1, -1, -1), (LThemeBuilder.tempBaseTheme, LThemeBuilder.tempDeckBack, LThemeBuilder.tempDeckFront));
        Assert.Null(AlertThemeSelector.curInstance);
    }

    /// <summary>
    /// The refused call asks for another tab on purpose: it must return null before it touches the
    /// static mEditorType, or the open grid and the recorded tab would disagree.
    /// </summary>
    [Fact]
    public void A_second_show_keeps_the_open_selector_on_its_tab()
    {
        var screen = MakeScreen();
        var dialog = Open(screen, AlertThemeSelector.ThemeEditorType.CARDS_FRONT);
        Assert.Null(AlertThemeSelector.Show(screen, AlertThemeSelector.ThemeEditorType.BASE_AND_COLORS));
        Assert.Contains("ThemeSelector Screen is already visible", Lines);
        Assert.Equal(AlertThemeSelector.ThemeEditorType.CARDS_FRONT, AlertThemeSelector.mEditorType);
        Assert.Same(dialog, AlertThemeSelector.curInstance);
        Assert.Equal(10, dialog.Cells().Count());
    }

    [Fact]
    public void Closing_without_a_try_keeps_the_stored_choices()
    {
        // A stored 7 with no try pending must survive closing; writing the temporary value blindly
        // would replace it with -1.
        PlayerPrefs.SetInt(LThemeBuilder.keyCardsBack, 7);
        var dialog = Open(MakeScreen(), AlertThemeSelector.ThemeEditorType.CARDS_BACK);
        AlertThemeSelector.DismissMe();
        Engine.Step();
        Assert.Equal(7, PlayerPrefs.GetInt(LThemeBuilder.keyCardsBack, -1));
        Assert.False(Component.IsAlive(dialog));
        // With no selector open, DismissMe must do nothing and not throw.
        AlertThemeSelector.DismissMe();
    }

    [Fact]
    public void The_offer_panel_is_hidden_and_names_the_free_hours()
    {
        // Set before opening, since the offer text is already filled in with these hours when the
        // dialog is first read.
        Prefs.durfree = 24;
        var dialog = Open(MakeScreen(), AlertThemeSelector.ThemeEditorType.BASE_AND_COLORS);
        Assert.False(dialog.content2Container!.activeSelf);
        Assert.Equal("Own this theme for 24 hrs for free by watching a short video", dialog.offerDesc!.text);
        var cell = dialog.Cells().First();
        // ShowOffer reveals the panel and remembers the cell it was called for in
        // offerProductCell.
        AlertThemeSelector.ShowOffer(cell);
        Assert.True(dialog.content2Container.activeSelf);
        Assert.Same(cell, dialog.offerProductCell);
        dialog.actCloseOffer();
        Assert.False(dialog.content2Container.activeSelf);
    }

    /// <summary>
    /// The part before the dot picks the kind and the number picks the item. A base theme without a
    /// name of its own falls back to its number, a number that cannot be read counts as 0, and an
    /// unknown kind or empty id gives Unknown Item.
    /// </summary>
    [Theory]
    [InlineData("basetheme.4", "Prussian Blue")]
    [InlineData("basetheme.13", "Base Theme 13")]
    [InlineData("front.26", "Deck Front 26")]
    [InlineData("back.101", "Cards Back 101")]
    [InlineData("back.x", "Cards Back 0")]
    [InlineData("coins.5", "Unknown Item")]
    [InlineData("", "Unknown Item")]
    public void Item_names(string id, string name) => Assert.Equal(name, InAppCons.itemDetail(id));

    [Fact]
    public void Every_offered_item_is_owned()
    {
        // Looping over the enum brings a newly added tab into this check without an edit here.
        foreach (var tab in Enum.GetValues<AlertThemeSelector.ThemeEditorType>())
        {
            Assert.All(AlertThemeSelector.OfferedList(tab), i => Assert.True(PellumData.haveItem(AlertThemeSelector.ItemId(tab, i))));
        }
        Assert.False(PellumData.haveItem("coins.5"));
        Assert.False(PellumData.haveItem(null));
    }
}
