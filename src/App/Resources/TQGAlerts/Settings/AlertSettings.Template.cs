/*
 * Builds the settings dialog's object tree and hands its controls to the AlertSettings component.
 * Start then loads the stored switch states into them, Update keeps Apply in step with unsaved
 * changes, and the press handlers store the switches on closing. Names and parent links set here
 * matter later, because the component finds the switch edges by name and hides the chat row
 * through its container.
 */
using System.Numerics;

namespace CardTable;

public partial class AlertSettings
{
    private static readonly Color rowColor = new(1f, 1f, 1f, 0.08f);
    /// <summary>
    /// ThemeControls recolours the images that carry this name, so an edge built under another name
    /// would keep its first colour.
    /// </summary>
    internal const string BoxEdgeName = "BoxEdge";

    /// <summary>The dialog: switch rows for sound, vibration and free-text chat, the speed slider, the three
    /// theme buttons, the consent button and Apply.</summary>
    internal static GameObject BuildTemplate(Transform? parent)
    {
        var root = DialogKit.Root(parent, "AlertSettings");
        var dialog = root.AddComponent<AlertSettings>();
        DialogKit.Dim(root.transform);
        var body = DialogKit.Body(root.transform, "Content1", new Vector2(820, 680), "Settings",
            TQAlertContent.AlertBackgroundType.WELCOME, dialog.actCancel,
            close => dialog.btnCancel = close.GetComponent<Button>());
        dialog.content1 = body;
        var t = body.transform;

        dialog.soundSwitch = SwitchRow(t, "Sound", "Sound", 215);
        dialog.vibrateSwitch = SwitchRow(t, "Vibrate", "Vibration", 145);
        dialog.customChatMessagesSwitch = SwitchRow(t, "CustomChat", "Free-text chat", 75);
        // The container is the whole row, so hiding it for a user treated as under age takes the
        // label and edge away with the switch.
        dialog.customChatMessagesContainer = dialog.customChatMessagesSwitch.transform.parent!.gameObject;

        // Continues the 70-unit spacing of the switch rows (215, 145, 75, 5), which leaves 10
        // units between rows 60 high.
        var speedRow = DialogKit.Panel(t, "SpeedRow", new Vector2(700, 60), new Vector2(0, 5), rowColor);
        DialogKit.Label(speedRow.transform, "Label", "Game speed", new Vector2(300, 56), new Vector2(-190, 0), 24, TextAnchor.MiddleLeft);
        dialog.speedSlider = UiBuild.Slider("SpeedSlider", speedRow.transform, new Vector2(160, 0), new Vector2(320, 26), 0.1f, 1f, 1f);

        var themeLabel = DialogKit.Label(t, "ThemesLabel", "Themes", new Vector2(700, 40), new Vector2(0, -60), 24);
        themeLabel.color = DialogKit.TextColor;
        var b1 = DialogKit.ButtonWithLabel(t, "BtnBGColors", "Table", new Vector2(220, 64), new Vector2(-235, -115), dialog.actChangeBGColors);
        var b2 = DialogKit.ButtonWithLabel(t, "BtnCardsBack", "Cards Back", new Vector2(220, 64), new Vector2(0, -115), dialog.actChangeCardsBack);
        var b3 = DialogKit.ButtonWithLabel(t, "BtnCardsFront", "Cards Front", new Vector2(220, 64), new Vector2(235, -115), dialog.actChangeCardsFront);
        var b4 = DialogKit.ButtonWithLabel(t, "BtnAnalyticsAndAds", "Analytics & Ads", new Vector2(300, 64), new Vector2(-170, -225), dialog.actAnalyticsAndAds);
        // Apply is built lit; the first Update dims it unless a switch differs from its stored
        // state.
        dialog.btnApply = DialogKit.ButtonWithLabel(t, "BtnApply", "Apply", new Vector2(240, 64), new Vector2(200, -225), dialog.applyChanges);
        foreach (var b in new[] { b1, b2, b3, b4, dialog.btnApply }) body.btns1.Add(b.GetComponent<Image>()!);
        return root;
    }

    /// <summary>A row with a label on the left and an on/off switch on the right.</summary>
    private static Toggle SwitchRow(Transform parent, string name, string label, float y)
    {
        var row = DialogKit.Panel(parent, name + "Row", new Vector2(700, 60), new Vector2(0, y), rowColor);
        DialogKit.Label(row.transform, "Label", label, new Vector2(400, 56), new Vector2(-140, 0), 24, TextAnchor.MiddleLeft);
        // an edge in the panel's text colour keeps the white box seen on the light panels, checked or not
        DialogKit.Panel(row.transform, BoxEdgeName, new Vector2(56, 56), new Vector2(300, 0), DialogKit.TextColor).raycastTarget = false;
        // The toggle must be a direct child of the row, since BuildTemplate takes its parent as
        // the chat container. At 48 units on a 56-unit edge it leaves a 4-unit rim.
        var toggle = UiBuild.Toggle(name + "Switch", row.transform, new Vector2(300, 0), new Vector2(48, 48), "");
        return toggle;
    }
}
