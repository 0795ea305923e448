/*
 * Builds the update prompt's object tree and links its parts to the AlertUpdate component, whose
 * Start writes the change text and whose handlers serve the two buttons.
 */
using System.Numerics;

namespace CardTable;

public partial class AlertUpdate
{
    /// <summary>The prompt: a dimmed screen, a body with title and close control, the change text and the
    /// update button.</summary>
    internal static GameObject BuildTemplate(Transform? parent)
    {
        var root = DialogKit.Root(parent, "AlertUpdate");
        var dialog = root.AddComponent<AlertUpdate>();
        DialogKit.Dim(root.transform);
        var body = DialogKit.Body(root.transform, "Content1", new Vector2(720, 460), "New Update Available",
            TQAlertContent.AlertBackgroundType.WELCOME, dialog.actCancel);
        // Start reaches the close control through content1 to hide it when the update is forced.
        dialog.content1 = body;
        dialog.updatetxt = DialogKit.Label(body.transform, "UpdateText", "", new Vector2(640, 240), new Vector2(0, 20), 24,
            TextAnchor.UpperLeft);
        // The change text comes from the configuration, so it wraps within the 640-wide label.
        dialog.updatetxt.horizontalOverflow = HorizontalWrapMode.Wrap;
        var update = DialogKit.ButtonWithLabel(body.transform, "BtnUpdate", "Update Now", new Vector2(260, 70),
            new Vector2(0, -170), dialog.actUpdateNow);
        body.btns1.Add(update.GetComponent<Image>()!);
        return root;
    }
}
