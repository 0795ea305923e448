using System.Numerics;

namespace CardTable;

/// <summary>
/// The local player's bid picker. content1 is the blind view (blind nil or see the cards), content2 the
/// sighted view with the bid buttons. A bid is written into the bidder's round stats and the table moves on
/// to MakingBidAnimation. The template has no close button: the player always leaves it with a bid.
/// </summary>
public partial class AlertBid : TQAlertBase
{
    public const string sceneName = "AlertBid";
    public const string eventAction = "Bid";
    public const string TemplatePath = "TQGAlerts/AlertBidPrefab";
    public const int BidButtonCount = 14;

    public static AlertBid? curInstance;

    public GameObject? bidsContainer;
    public GameObject? progressBar;

    public static void Show(Component? sender) =>
        ShowAttached(ref curInstance, sender, TemplatePath, sceneName + " Screen is already visible");

    /// <summary>Opens the picker when it is not open, without a refusal line: the table calls it on every
    /// frame of the local bid so the player is never left without a way to bid.</summary>
    public static void ShowIfClosed(Component? sender)
    {
        if (!IsOpen(curInstance)) Show(sender);
    }

    public static void DismissMe() => DismissSlot(ref curInstance);

    protected override void Start()
    {
        GamePage.DismissPopups(GamePage.PopupAlert.Bid);
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Start", TQAlerts.GameModeDictionary());
        if (!IsOpen(curInstance)) curInstance = this;
        ApplyBaseTheme();
        bool blind = Game.vexaSystem?.bidding?.isBlindAllowed ?? false;
        content1?.gameObject.SetActive(blind);
        content2?.gameObject.SetActive(!blind);
        UpdateAvailableBids();
        UpdateScreenDetails();
    }

    public void UpdateScreenDetails() { }

    /// <summary>Puts the legal bids on the template's buttons (see <see cref="BidLabels"/>).</summary>
    public void UpdateAvailableBids()
    {
        if (bidsContainer == null) return;
        var round = Round.curRound;
        var bidding = Game.vexaSystem?.bidding;
        var local = Game.curGame?.localPlayer;
        int min = round?.curMinBid ?? 0;
        int max = round?.curMaxBid(local) ?? 13;
        var buttons = bidsContainer.transform.children;
        var labels = BidLabels(min, max, bidding?.isZeroPassAvailable ?? false, bidding?.isZeroBidSuckerGame ?? false, buttons.Count);
        for (int i = 0; i < buttons.Count; i++)
        {
            var go = buttons[i].gameObject;
            var label = labels[i];
            go.SetActive(label != null);
            if (label != null && DialogKit.ChildText(go) is { } txt) txt.text = label;
        }
    }

    /// <summary>Every bid button comes here; the label says the bid ("Pass" and "Nil" are 0).</summary>
    public void actBidSelected(GameObject button)
    {
        var stats = Game.curGame?.biddingPlayer?.bidCurRound;
        if (stats == null)
        {
            TQLog.Error("AlertBid: no bidding player for the bid");
            return;
        }
        stats.isBidBlind = false;
        stats.bidNum = ParseBidLabel(DialogKit.ChildText(button)?.text);
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Bid" + stats.bidNum.ToString(System.Globalization.CultureInfo.InvariantCulture));
        PostBidCommonOps();
    }

    public void actBlindNil()
    {
        var stats = Game.curGame?.biddingPlayer?.bidCurRound;
        if (stats == null)
        {
            TQLog.Error("AlertBid: no bidding player for the blind nil");
            return;
        }
        stats.isBidBlind = true;
        stats.bidNum = 0;
        Game.curGame?.localPlayer?.ShowMyCards();
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "BlindNil");
        PostBidCommonOps();
    }

    public void actSeeCards()
    {
        content1?.gameObject.SetActive(false);
        content2?.gameObject.SetActive(true);
        Game.curGame?.localPlayer?.ShowMyCards();
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "SeeCards");
    }

    public void actCancel1() => DismissMe();

    public void actCancel2() => DismissMe();

    private void PostBidCommonOps()
    {
        GamePage.nextState = Game.State.MakingBidAnimation;
        DismissMe();
    }

    internal static GameObject BuildTemplate(Transform? parent)
    {
        var root = DialogKit.Root(parent, "AlertBid");
        var dialog = root.AddComponent<AlertBid>();

        // the blind view: bid blind nil before looking, or look at the cards first
        var blind = DialogKit.Body(root.transform, "ContentBlind", new Vector2(620, 260), "Your Bid",
            TQAlertContent.AlertBackgroundType.WELCOME, null);
        blind.transform.localPosition = new Vector3(0, 60, 0);
        DialogKit.Label(blind.transform, "Hint", "Bid blind nil before seeing your cards, or see them first.",
            new Vector2(580, 60), new Vector2(0, 40), 22);
        var blindBtn = DialogKit.ButtonWithLabel(blind.transform, "BtnBlindNil", "Blind Nil", new Vector2(220, 70), new Vector2(-130, -70), dialog.actBlindNil);
        var seeBtn = DialogKit.ButtonWithLabel(blind.transform, "BtnSeeCards", "See Cards", new Vector2(220, 70), new Vector2(130, -70), dialog.actSeeCards);
        blind.btns1.Add(blindBtn.GetComponent<Image>()!);
        blind.btns1.Add(seeBtn.GetComponent<Image>()!);
        dialog.content1 = blind;

        // the sighted view: fourteen bid buttons in two rows of seven
        var sighted = DialogKit.Body(root.transform, "ContentBids", new Vector2(760, 280), "Your Bid",
            TQAlertContent.AlertBackgroundType.WELCOME, null);
        sighted.transform.localPosition = new Vector3(0, 60, 0);
        var container = DialogKit.Node(sighted.transform, "Bids", new Vector2(720, 180), new Vector2(0, -30));
        dialog.bidsContainer = container;
        for (int i = 0; i < BidButtonCount; i++)
        {
            int row = i / 7, col = i % 7;
            var pos = new Vector2(-300 + col * 100, 45 - row * 90);
            Button? btn = null;
            btn = DialogKit.ButtonWithLabel(container.transform, "Bid" + i, "", new Vector2(88, 72), pos,
                () => dialog.actBidSelected(btn!.gameObject), null, 30);
            sighted.btns1.Add(btn.GetComponent<Image>()!);
        }
        dialog.content2 = sighted;
        return root;
    }
}
