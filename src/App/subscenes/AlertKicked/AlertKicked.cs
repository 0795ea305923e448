/*
 * Tells the player that the game continues offline and offers to quit or play on. Show records the
 * reason and creates the notice, and Start later reads that reason from the static kickReason. Two
 * static slots guard against duplicates: pending covers the time before Start and curInstance the
 * time after it. Both buttons close through DismissMe, which releases both slots.
 */
using System.Numerics;

namespace CardTable;

/// <summary>The notice that an online game went on as an offline game, with the reason.</summary>
public class AlertKicked : TQAlertBase
{
    public const string eventAction = "AlertKicked";
    public const string TemplatePath = "TQGAlerts/AlertKickedPrefab";

    public static AlertKicked? curInstance;
    /// <summary>
    /// Static because Show sets it before the notice exists and Start reads it afterwards.
    /// </summary>
    public static string kickReason = "Default";

    /// <summary>True from <see cref="Show"/> until the notice is closed: a second kick in the same frame,
    /// before the notice's first frame, opens no second notice.</summary>
    private static AlertKicked? pending;

    /// <summary>Forgets the notice without closing it (the engine was reset under it).</summary>
    internal static void ForgetSlot()
    {
        curInstance = null;
        pending = null;
    }

    public Text? kickText;

    public static void Show(Component? sender, string? reason, string? source)
    {
        if (IsOpen(curInstance) || IsOpen(pending)) return;
        kickReason = string.IsNullOrEmpty(reason) ? "Unknown" : reason;
        // Logged before the template check, so a kick is recorded even when no notice can be
        // shown.
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, null, new Dictionary<TQAnaParam, object>
        {
            [TQAnaParam.MsgMain] = TQAnalytics.CleanFBEventName(kickReason),
            [TQAnaParam.SrcMain] = TQAnalytics.CleanFBEventName(source),
            [TQAnaParam.NetMain] = CardApp.haveInternet(),
        });
        if (!Resources.HasTemplate(TemplatePath))
        {
            TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Ignore Start", 2);
            return;
        }
        // A sender that is missing or already destroyed gives no parent transform, so a kick
        // during a page change does not touch a dead object.
        var go = InstantiatePlaced(TemplatePath, sender, sender != null && Component.IsAlive(sender) ? sender.transform : null);
        pending = go?.GetComponent<AlertKicked>();
        // An object without the AlertKicked component could never be closed by its buttons, so it
        // is removed; pending stays null and a later kick can try again.
        if (go != null && pending == null) GameObject.Destroy(go);
    }

    /// <summary>The notice's own text for a reason.</summary>
    public static string KickTextFor(string reason) =>
        "Reason: " + reason + "\n\nYou can...\n- Rejoin if a spot is still available by quit and reload\n- Continue as an offline game.";

    protected override void Start()
    {
        curInstance = this;
        ApplyBaseTheme();
        if (kickText != null) kickText.text = KickTextFor(kickReason);
    }

    public void actRejoin()
    {
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Rejoin");
        DismissMe();
        // Nothing is rejoined here: the game page is told to exit, and the player rejoins by
        // loading the game again, as the notice's text says.
        GamePage.nextState = Game.State.ExitNow;
    }

    public void actContinueLocal()
    {
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "ContLocal");
        // Refreshes the names on the table for the offline game; skipped when no game page exists.
        GamePage.curInstance?.UpdatePlayerNamesDisplay();
        DismissMe();
    }

    public void DismissMe()
    {
        // After Start both slots hold this notice. Leaving either one set could make Show take it
        // for still open.
        if (curInstance == this) curInstance = null;
        if (pending == this) pending = null;
        DismissMeBasics();
    }

    internal static GameObject BuildTemplate(Transform? parent)
    {
        var root = DialogKit.Root(parent, "AlertKicked");
        var dialog = root.AddComponent<AlertKicked>();
        DialogKit.Dim(root.transform);
        // No close handler is passed, so the dialog's own ways out are the two buttons below.
        var body = DialogKit.Body(root.transform, "Content", new Vector2(700, 420), "Playing Offline",
            TQAlertContent.AlertBackgroundType.WELCOME, null);
        dialog.content1 = body;
        dialog.kickText = DialogKit.Label(body.transform, "KickText", "", new Vector2(640, 220), new Vector2(0, 30), 24, TextAnchor.MiddleLeft);
        var rejoin = DialogKit.ButtonWithLabel(body.transform, "BtnRejoin", "Quit", new Vector2(240, 70), new Vector2(-140, -150), dialog.actRejoin);
        var local = DialogKit.ButtonWithLabel(body.transform, "BtnContinue", "Continue Offline", new Vector2(240, 70), new Vector2(140, -150), dialog.actContinueLocal);
        body.btns1.Add(rejoin.GetComponent<Image>()!);
        body.btns1.Add(local.GetComponent<Image>()!);
        return root;
    }
}
