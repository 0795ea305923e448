/*
 * Builds the toast's object tree and links the strip and text to the component, so that Show can
 * fill in the message and ApplyFade can drive the strip's opacity.
 */
using System.Numerics;

namespace CardTable;

public partial class AlertToast
{
    /// <summary>The toast: a rounded dark strip with one line of white text.</summary>
    internal static GameObject BuildTemplate(Transform? parent)
    {
        var root = DialogKit.Node(parent, "AlertToast", new Vector2(760, 90));
        var toast = root.AddComponent<AlertToast>();
        toast.bgImage = DialogKit.Panel(root.transform, "Bg", new Vector2(760, 90), Vector2.Zero, new Color(0.05f, 0.05f, 0.08f, 0.88f));
        toast.bgImage.raycastTarget = false;
        toast.message = DialogKit.Label(toast.bgImage.transform, "Message", "", new Vector2(730, 80), Vector2.Zero, 26);
        // Longer text shrinks from 26 towards 14 to fit the box.
        toast.message.resizeTextForBestFit = true;
        toast.message.resizeTextMinSize = 14;
        toast.message.resizeTextMaxSize = 26;
        return root;
    }
}
