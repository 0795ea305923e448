/*
 * Builds the chooser's object tree in code and wires it to the SelectGameMain component.
 * ShellTemplates registers BuildTemplate under the dialog's path, and the dialog's Start later
 * fills in the texts and cells. BuildCell makes both the hidden prototype and, handed to
 * TemplateRows.AddRow, the cells shown in the two grids.
 */
using System.Numerics;

namespace CardTable;

/// <summary>The chooser's template: info line, the grid of playable games, a divider, the line about other
/// apps and their grid, and the inactive cell prototype every cell is copied from.</summary>
public partial class SelectGameMain
{
    public static readonly Vector2 CellSize = new(176, 196);

    public static GameObject BuildTemplate(Transform? parent)
    {
        var root = DialogKit.Root(parent, "SelectGamePrefab");
        // Inactive until the end, so the dialog isn't live while its fields are still unassigned.
        root.SetActive(false);
        DialogKit.Dim(root.transform);
        var dialog = root.AddComponent<SelectGameMain>();
        var body = DialogKit.Body(root.transform, "Content", new Vector2(1040, 720), "Select Game",
            TQAlertContent.AlertBackgroundType.WELCOME, dialog.actClose);
        dialog.content1 = body;

        dialog.infoText = DialogKit.Label(body.transform, "infoText", "", new Vector2(960, 36), new Vector2(0, 250), 22);
        dialog.primaryGamesGrid = Grid(body.transform, "primaryGamesGrid", new Vector2(0, 120));
        // With no available secondary app, setupAvailableGames hides this line.
        var divider = DialogKit.Panel(body.transform, "primarySecondaryDivider", new Vector2(940, 4), new Vector2(0, 0), new Color(1, 1, 1, 0.35f));
        divider.raycastTarget = false;
        dialog.primarySecondaryDivider = divider.gameObject;
        dialog.moreGamesText = DialogKit.Label(body.transform, "moreGamesText", "", new Vector2(960, 36), new Vector2(0, -30), 22);
        dialog.secondaryGamesGrid = Grid(body.transform, "secondaryGamesGrid", new Vector2(0, -175));

        dialog.selectGameCellProto = BuildCell(body.transform);
        dialog.selectGameCellProto.gameObject.SetActive(false);
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Five columns take 5 * 176 + 4 * 14 = 936 of the 980 width, and the height of 196 + 16 = 212
    /// holds one row.
    /// </summary>
    private static Transform Grid(Transform parent, string name, Vector2 position)
    {
        var go = DialogKit.Node(parent, name, new Vector2(980, CellSize.Y + 16), position);
        var grid = go.AddComponent<GridLayoutGroup>();
        grid.cellSize = CellSize;
        grid.spacing = new Vector2(14, 14);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 5;
        grid.childAlignment = TextAnchor.UpperCenter;
        return go.transform;
    }

    /// <summary>
    /// A layout change here reaches the real cells too, because they are built by this method;
    /// createAndAddNewAvailableGame just checks that the prototype exists.
    /// </summary>
    private static SelectGameCell BuildCell(Transform parent)
    {
        var bg = DialogKit.Panel(parent, "selectGameCellProto", CellSize, Vector2.Zero, CardFaceStyles.ToColor(GameIcons.CellPaper));
        var cell = bg.gameObject.AddComponent<SelectGameCell>();
        var button = bg.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        var icon = DialogKit.Panel(bg.transform, "icon", new Vector2(120, 120), new Vector2(0, 24), new Color(0.85f, 0.62f, 0.16f, 1f));
        // Icon and initials let pointer hits through to the background, which is the button's
        // target graphic.
        icon.raycastTarget = false;
        cell.icon = icon;
        // Must stay a direct child of the icon under this name, since loadData looks it up there
        // to set or clear the letters.
        var initials = DialogKit.Label(icon.transform, SelectGameCell.InitialsName, "", new Vector2(120, 120), Vector2.Zero, 52, TextAnchor.MiddleCenter, DialogKit.DarkTextColor);
        initials.raycastTarget = false;
        cell.nameTxt = DialogKit.Label(bg.transform, "nameTxt", "", new Vector2(CellSize.X - 8, 48), new Vector2(0, -66), 22, TextAnchor.MiddleCenter, DialogKit.DarkTextColor);
        // Long names shrink from size 22 down to 12 to fit the 168 by 48 box.
        cell.nameTxt.resizeTextForBestFit = true;
        cell.nameTxt.resizeTextMinSize = 12;
        cell.nameTxt.resizeTextMaxSize = 22;
        // The listener is bound to this very cell, so a tap acts on the gameType that loadData
        // stored in it.
        button.onClick.AddListener(cell.actStartGame);
        return cell;
    }
}
