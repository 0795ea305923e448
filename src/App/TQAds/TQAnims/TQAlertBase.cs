namespace CardTable;

/// <summary>
/// Base of every dialog and toast. A dialog class keeps its one live instance in its own static slot;
/// the helpers here claim that slot inside <c>Show</c>, so a second call in the same frame is refused
/// even though the dialog's first frame has not run yet.
/// </summary>
public class TQAlertBase : Behaviour
{
    public TQAlertContent? content1;
    public TQAlertContent? content2;
    public Component? sender;

    public static bool popupLogging;

    /// <summary>Destroys the dialog's object and forgets who opened it.</summary>
    public void DismissMeBasics()
    {
        sender = null;
        if (GameObject.IsAlive(gameObject)) GameObject.Destroy(gameObject);
    }

    /// <summary>Theme hook of every dialog's first frame; the base look needs nothing here.</summary>
    public void ApplyBaseTheme() { }

    /// <summary>A slot counts as open only while its instance and the instance's object live: a dialog
    /// destroyed with the screen it was attached to leaves its slot free.</summary>
    public static bool IsOpen(TQAlertBase? slot) => slot != null && Component.IsAlive(slot);

    public static void LogPopupDebug(object? message, object? context = null)
    {
        if (popupLogging) PlatformLog.Info("TQAnaly: " + message);
    }

    public static void LogPopupWarn(object? message, object? context = null)
    {
        if (popupLogging) PlatformLog.Warning("TQAnaly: " + message);
    }

    public static void LogPopupErr(object? message, object? context = null)
    {
        if (popupLogging) PlatformLog.Error("TQAnaly: " + message);
    }

    /// <summary>
    /// The attached form of <c>Show</c>: refused with <paramref name="refusalLine"/> while the slot is open;
    /// otherwise the template is built under the sender's own object (keeping its local placement), the
    /// slot takes the new instance at once and the sender is stored. A missing template, a missing sender
    /// or a template without the dialog's class leaves the slot empty and writes an error line.
    /// </summary>
    protected static T? ShowAttached<T>(ref T? slot, Component? sender, string templatePath, string refusalLine)
        where T : TQAlertBase
    {
        if (IsOpen(slot))
        {
            TQLog.Debug(refusalLine);
            return null;
        }
        slot = null;
        if (sender == null || !Component.IsAlive(sender))
        {
            TQLog.Error("Error: " + typeof(T).Name + ": no screen to open on");
            return null;
        }
        var go = Resources.Instantiate(templatePath, sender.transform);
        var dialog = Adopt<T>(go, templatePath);
        if (dialog == null) return null;
        slot = dialog;
        dialog.sender = sender;
        return dialog;
    }

    /// <summary>
    /// The placed form of <c>Show</c>: refused with the event ("PopUp", action, "Ignore Start", 1) while the
    /// slot is open; a missing template sends the same event with value 2. The dialog is built at the origin
    /// with the sender's rotation and moved under <paramref name="parent"/> keeping those as local values.
    /// </summary>
    protected static T? ShowPlaced<T>(ref T? slot, Component? sender, Transform? parent, string templatePath,
        string eventAction, bool storeSender) where T : TQAlertBase
    {
        if (IsOpen(slot))
        {
            TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Ignore Start", 1);
            return null;
        }
        slot = null;
        if (!Resources.HasTemplate(templatePath))
        {
            TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Ignore Start", 2);
            return null;
        }
        var go = InstantiatePlaced(templatePath, sender, parent);
        var dialog = Adopt<T>(go, templatePath);
        if (dialog == null) return null;
        slot = dialog;
        if (storeSender) dialog.sender = sender;
        return dialog;
    }

    /// <summary>Builds a template at the origin with the sender's rotation, then moves it under the parent
    /// keeping those values as its local placement.</summary>
    protected internal static GameObject? InstantiatePlaced(string templatePath, Component? sender, Transform? parent)
    {
        var go = Resources.Instantiate(templatePath, parent);
        if (go == null) return null;
        if (go.transform.parent != parent) go.transform.SetParent(parent, false);
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        go.transform.localRotation = sender != null && Component.IsAlive(sender)
            ? sender.transform.rotation
            : System.Numerics.Quaternion.Identity;
        return go;
    }

    private static T? Adopt<T>(GameObject? go, string templatePath) where T : TQAlertBase
    {
        if (go == null)
        {
            TQLog.Error("Error: " + typeof(T).Name + ": template not found: " + templatePath);
            return null;
        }
        var dialog = go.GetComponent<T>();
        if (dialog == null)
        {
            TQLog.Error("Error: " + typeof(T).Name + ": template has no dialog script: " + templatePath);
            GameObject.Destroy(go);
            return null;
        }
        return dialog;
    }

    /// <summary>Where the table's placed dialogs sit: the parent of its card container, so they cover the
    /// cards; else the sender's own object.</summary>
    public static Transform? TableDialogParent(Component? sender)
    {
        if (sender is GamePage page && page.cardsContainerPanel?.parent is { } p) return p;
        return sender != null && Component.IsAlive(sender) ? sender.transform : null;
    }

    /// <summary>The common static <c>DismissMe</c>: closes the slot's dialog, if any, and empties the slot.</summary>
    protected static void DismissSlot<T>(ref T? slot) where T : TQAlertBase
    {
        var open = slot;
        slot = null;
        if (open != null && !open.IsDestroyed) open.DismissMeBasics();
    }
}

/// <summary>Shared analytics parameters of the dialogs.</summary>
public static class TQAlerts
{
    /// <summary>A new parameter map with the play mode, sent with every dialog's "Start" event.</summary>
    public static Dictionary<TQAnaParam, object> GameModeDictionary() =>
        TQAnaUtils.EasyAnaParams(new List<TQAnaParam> { TQAnaParam.PlayMode });
}
