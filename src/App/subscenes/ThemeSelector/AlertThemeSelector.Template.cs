/*
 * Builds the theme selector's object tree: tab buttons, a scrolling grid and an offer panel that
 * starts hidden. ShellTemplates registers BuildTemplate under the dialog's path. On opening, Start
 * loads the cells of the current tab and colours its button, and each tab switch clears and
 * refills the same grid. BuildCell supplies both the hidden template cell and the rows that
 * LoadThemesGrid adds.
 */
using System.Numerics;

namespace CardTable;

public partial class AlertThemeSelector
{
    private static readonly Color cellColor = new(1f, 1f, 1f, 0.10f);

    /// <summary>The selector: the three tab buttons (the current one marked), a scrolling grid with the hidden
    /// cell template, the close control and the hidden offer panel.</summary>
    internal static GameObject BuildTemplate(Transform? parent)
    {
        var root = DialogKit.Root(parent, "AlertThemeSelector");
        var dialog = root.AddComponent<AlertThemeSelector>();
        DialogKit.Dim(root.transform);
        var body = DialogKit.Body(root.transform, "Content1", new Vector2(1060, 760), "Base Theme",
            TQAlertContent.AlertBackgroundType.WELCOME, dialog.actClose);
        dialog.content1 = body;
        var t = body.transform;

        // The three tabs start in the default colour; UpdateSelectedThemeSegment marks the current
        // one once the dialog starts. At 250 wide and 270 apart they leave gaps of 20.
        dialog.btnBaseTheme = DialogKit.ButtonWithLabel(t, "BtnBaseTheme", "Table", new Vector2(250, 56), new Vector2(-270, 278), dialog.actBaseTheme, btnClrDefault);
        dialog.btnCardsBack = DialogKit.ButtonWithLabel(t, "BtnCardsBack", "Cards Back", new Vector2(250, 56), new Vector2(0, 278), dialog.actCardsBack, btnClrDefault);
        dialog.btnCardsFront = DialogKit.ButtonWithLabel(t, "BtnCardsFront", "Cards Front", new Vector2(250, 56), new Vector2(270, 278), dialog.actCardsFront, btnClrDefault);

        var view = UiBuild.Image("Grid", t, new Vector2(0, -50), new Vector2(1000, 580), new Color(0f, 0f, 0f, 0.18f));
        var viewport = UiBuild.Stretch("Viewport", view.transform);
        // Clips the cells to the viewport while the taller content scrolls behind it.
        viewport.AddComponent<RectMask2D>();
        var content = UiBuild.ScrollContent(viewport.transform);
        var ct = content.transform;
        var grid = content.AddComponent<GridLayoutGroup>();
        // Five columns need 5 * 180 + 4 * 14 = 956, which fits the 1000 wide view, so scrolling is
        // vertical.
        grid.cellSize = new Vector2(180, 250);
        grid.spacing = new Vector2(14, 14);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 5;
        grid.childAlignment = TextAnchor.UpperCenter;
        grid.padding = new RectOffset(0, 0, 12, 12);
        content.AddComponent<ContentSizeFitter>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport.transform;
        scroll.content = ct;
        scroll.horizontal = false;
        dialog.thsContainer = ct;
        // The template shares its parent with the real cells. ClearExistingOptionsTable therefore
        // passes it to ClearRows as an exception, and Cells skips it; LoadThemesGrid adds nothing
        // when this field is null.
        dialog.defaultCell = BuildCell(ct);
        dialog.defaultCell.gameObject.SetActive(false);

        // Created after the grid, so it lies over the cells when ShowOffer activates it. Start
        // writes its description, with the number of free hours taken from the preferences.
        var offer = DialogKit.Panel(t, "Content2", new Vector2(620, 320), Vector2.Zero, DialogKit.PanelColor);
        dialog.content2Container = offer.gameObject;
        dialog.offerDesc = DialogKit.Label(offer.transform, "OfferDesc", "", new Vector2(560, 140), new Vector2(0, 50), 24);
        DialogKit.ButtonWithLabel(offer.transform, "BtnWatchVideo", "Watch Video", new Vector2(240, 64), new Vector2(-130, -100), dialog.actWatchVideo);
        DialogKit.ButtonWithLabel(offer.transform, "BtnCloseOffer", "Close", new Vector2(200, 64), new Vector2(140, -100), dialog.actCloseOffer);
        offer.gameObject.SetActive(false);
        return root;
    }

    /// <summary>The cell template: a base-theme preview, a card-front-set preview (hidden until used), five
    /// fanned card-back images, the item's name and the "Set" button.</summary>
    private static ThemePreviewCell BuildCell(Transform parent)
    {
        var bg = DialogKit.Panel(parent, "ThemeCell", new Vector2(180, 250), Vector2.Zero, cellColor);
        var cell = bg.gameObject.AddComponent<ThemePreviewCell>();
        cell.previewImg = DialogKit.Panel(bg.transform, "PreviewImg", new Vector2(164, 124), new Vector2(0, 48), Color.white);
        cell.previewImg.preserveAspect = true;
        cell.cardsSetPreviewImg = DialogKit.Panel(bg.transform, "CardsSetPreviewImg", new Vector2(164, 124), new Vector2(0, 48), Color.white);
        cell.cardsSetPreviewImg.preserveAspect = true;
        cell.cardsSetPreviewImg.gameObject.SetActive(false);
        for (int i = 0; i < 5; i++)
        {
            // Centres run from x = -52 to 52 in steps of 26, so the 62 wide cards overlap by 36.
            // Later cards lie over earlier ones.
            var card = DialogKit.Panel(bg.transform, "Card" + (i + 1), new Vector2(62, 90), new Vector2(-52 + i * 26, 48), Color.white);
            // The angles are 0.24, 0.12, 0, -0.12 and -0.24 radians: the middle card stands
            // upright and the outer ones lean outwards by about 14 degrees.
            card.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (2 - i) * 0.12f);
            card.raycastTarget = false;
            // The array must already hold at least five slots, as it is filled by index here.
            cell.cardFrontImgs[i] = card;
        }
        cell.thName = DialogKit.Label(bg.transform, "ThName", "", new Vector2(170, 40), new Vector2(0, -40), 20);
        // the frame that marks the item in force: four bars along the cell's edges, clear of its texts
        var mark = UiBuild.Rect("SelectedMark", bg.transform, Vector2.Zero, new Vector2(180, 250));
        // Each bar is 6 thick and set in by half of that, so its outer side meets the cell's edge:
        // 122 + 3 = 125 is half the height, 87 + 3 = 90 half the width. Resizing the cell means
        // recomputing these numbers.
        foreach (var (at, size) in new[] { (new Vector2(0, 122), new Vector2(180, 6)), (new Vector2(0, -122), new Vector2(180, 6)),
                     (new Vector2(-87, 0), new Vector2(6, 250)), (new Vector2(87, 0), new Vector2(6, 250)) })
        {
            // The frame is decoration and must not catch taps meant for the cell.
            DialogKit.Panel(mark.transform, "Edge", size, at, Color.white).raycastTarget = false;
        }
        cell.selectedMark = mark;
        mark.SetActive(false);
        // Bound to this cell's own actBuyOrSet, so each row built here acts on its own item.
        cell.btnBuyOrSet = DialogKit.ButtonWithLabel(bg.transform, "BtnBuyOrSet", "Set", new Vector2(130, 48), new Vector2(0, -92), cell.actBuyOrSet);
        return cell;
    }
}
