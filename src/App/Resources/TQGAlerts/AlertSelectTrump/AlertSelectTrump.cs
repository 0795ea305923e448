using System.Numerics;

namespace CardTable;

/// <summary>The local player's trump choice: four suit buttons and nothing else, so the dialog is only
/// left with a trump. The choice goes into the current round and the table moves to TrumpSelectedAnim.</summary>
public class AlertSelectTrump : TQAlertBase
{
    public const string eventAction = "SelectTrump";
    public const string TemplatePath = "TQGAlerts/AlertSelectTrump/AlertSelectTrumpPrefab";

    public static AlertSelectTrump? curInstance;

    public Button? btnClubs;
    public Button? btnDiamonds;
    public Button? btnHearts;
    public Button? btnSpades;

    public static void Show(Component? table, Transform? parent) =>
        ShowPlaced(ref curInstance, table, parent, TemplatePath, eventAction, storeSender: false);

    /// <summary>Opens the choice over the table's cards (under the parent of its card container).</summary>
    public static void Show(Component? table) => Show(table, TableDialogParent(table));

    /// <summary>Opens the choice when it is not open, without a refusal event: the table calls it on every
    /// frame of the local trump choice so the player is never left without a way to choose.</summary>
    public static void ShowIfClosed(Component? table, Transform? parent)
    {
        if (!IsOpen(curInstance)) Show(table, parent);
    }

    public static void DismissMe() => DismissSlot(ref curInstance);

    protected override void Start()
    {
        GamePage.DismissPopups(GamePage.PopupAlert.Trump);
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Start", TQAlerts.GameModeDictionary());
        ApplyBaseTheme();
    }

    public void actBtnClubs() => Choose(Suit.Color.Clubs);

    public void actBtnDiamonds() => Choose(Suit.Color.Diamonds);

    public void actBtnHearts() => Choose(Suit.Color.Hearts);

    public void actBtnSpades() => Choose(Suit.Color.Spades);

    private void Choose(Suit.Color suit)
    {
        var round = Round.curRound;
        if (round == null)
        {
            TQLog.Error("AlertSelectTrump: no current round for the trump");
            return;
        }
        round.trump = suit;
        TrumpSelected();
    }

    public void TrumpSelected()
    {
        GamePage.nextState = Game.State.TrumpSelectedAnim;
        DismissMe();
    }

    internal static GameObject BuildTemplate(Transform? parent)
    {
        var root = DialogKit.Root(parent, "AlertSelectTrump");
        var dialog = root.AddComponent<AlertSelectTrump>();
        var body = DialogKit.Body(root.transform, "Content", new Vector2(720, 280), "Select Trump",
            TQAlertContent.AlertBackgroundType.WELCOME, null);
        body.transform.localPosition = new Vector3(0, 60, 0);
        dialog.content1 = body;
        dialog.btnClubs = SuitButton(body, Suit.Color.Clubs, "Clubs", -255, dialog.actBtnClubs);
        dialog.btnDiamonds = SuitButton(body, Suit.Color.Diamonds, "Diamonds", -85, dialog.actBtnDiamonds);
        dialog.btnHearts = SuitButton(body, Suit.Color.Hearts, "Hearts", 85, dialog.actBtnHearts);
        dialog.btnSpades = SuitButton(body, Suit.Color.Spades, "Spades", 255, dialog.actBtnSpades);
        return root;
    }

    private static Button SuitButton(TQAlertContent body, Suit.Color suit, string name, float x, Action onClick)
    {
        var btn = DialogKit.ButtonWithLabel(body.transform, "Btn" + name, "", new Vector2(150, 170), new Vector2(x, -30), onClick,
            new Color(0.97f, 0.97f, 0.95f, 1f));
        var icon = DialogKit.Panel(btn.transform, "Suit", new Vector2(90, 90), new Vector2(0, 20), Color.white);
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        icon.sprite = Resources.TryLoad<Sprite>(Suit.MediumImagePath(suit));
        if (icon.sprite == null) icon.gameObject.SetActive(false);
        bool red = suit is Suit.Color.Hearts or Suit.Color.Diamonds;
        var label = DialogKit.ChildText(btn.gameObject)!;
        label.text = name;
        label.fontSize = 24;
        label.color = red ? new Color(0.8f, 0.1f, 0.1f, 1f) : DialogKit.DarkTextColor;
        label.transform.localPosition = new Vector3(0, icon.sprite == null ? 0 : -55, 0);
        label.transform.sizeDelta = new Vector2(140, 40);
        return btn;
    }
}
