/*
 * Shows the offline notice and closes it once the connection is back. Show fills the shared slot
 * curInstance, Start writes the texts, and Update then checks the network on every frame. The
 * retry and cancel buttons and the automatic close all end in CloseThis, which takes care not to
 * disturb another notice that holds the slot.
 */
using System.Numerics;

namespace CardTable;

/// <summary>The "Offline" notice of offline play; it closes itself as soon as the network returns.</summary>
public class AlertConnectNet : TQAlertBase
{
    public const string sceneName = "AlertConnectNet";
    public const string eventAction = "NetConn";
    public const string TemplatePath = "TQGAlerts/AlertConnectNetPrefab";

    public static AlertConnectNet? curInstance;

    public Text? descText;

    public static void Show(Component? sender) =>
        ShowAttached(ref curInstance, sender, TemplatePath, sceneName + " Screen is already visible");

    public static void DismissMe() => DismissSlot(ref curInstance);

    protected override void Start()
    {
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Start", TQAlerts.GameModeDictionary());
        // Takes the slot only when no open notice holds it, so a notice that was not opened
        // through Show can still be found.
        if (!IsOpen(curInstance)) curInstance = this;
        if (content1?.txtTitle != null) content1.txtTitle.text = "Offline";
        if (descText != null) descText.text = "Please check your Internet connection.";
        ApplyTheme();
    }

    public void ApplyTheme() { }

    protected override void Update()
    {
        if (CardApp.haveInternet())
        {
            TQAnalytics.Event("AlertConnectNet", "AutoDismiss");
            CloseThis();
        }
    }

    /// <summary>
    /// Only checks the connection again and starts no reconnection; while offline the notice stays
    /// open and a toast explains why.
    /// </summary>
    public void actRetryNet()
    {
        if (CardApp.haveInternet())
        {
            TQAnalytics.Event("AlertConnectNet", "NetRestoredSuccess");
            CloseThis();
        }
        else
        {
            TQAnalytics.Event("AlertConnectNet", "NetRestoredFailed");
            AlertToast.Show("Internet connection seems to be offline.", AlertToast.Duration.Normal, AlertToast.Position.Middle);
        }
    }

    public void actCancel() => CloseThis();

    /// <summary>Closes this notice; the slot is emptied only when it holds this one.</summary>
    private void CloseThis()
    {
        // If the slot holds another open notice, just this one is closed, through DismissMeBasics,
        // and the other keeps its slot.
        if (curInstance == this || !IsOpen(curInstance)) DismissMe();
        else DismissMeBasics();
    }

    internal static GameObject BuildTemplate(Transform? parent)
    {
        var root = DialogKit.Root(parent, "AlertConnectNet");
        // The component is added before the body because the close handler and the retry button
        // are bound to its methods.
        var dialog = root.AddComponent<AlertConnectNet>();
        DialogKit.Dim(root.transform);
        var body = DialogKit.Body(root.transform, "Content", new Vector2(560, 320), "Offline",
            TQAlertContent.AlertBackgroundType.WELCOME, dialog.actCancel);
        dialog.content1 = body;
        dialog.descText = DialogKit.Label(body.transform, "Desc", "", new Vector2(500, 110), new Vector2(0, 30), 26);
        var retry = DialogKit.ButtonWithLabel(body.transform, "BtnRetry", "Retry", new Vector2(220, 70), new Vector2(0, -90), dialog.actRetryNet);
        body.btns1.Add(retry.GetComponent<Image>()!);
        return root;
    }
}
