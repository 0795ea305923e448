/*
 * Lists the tricks of the current round with the card each player put down. Show instantiates the
 * template laid out by BuildTemplate and wires its cancel button; Start then reads Round.curRound
 * once and builds one RoundTrickCell per trick, so tricks played later do not appear in an open
 * view. Each cell holds four MiniCardFace objects, one per place in the game's player list, and
 * ShowCard fills them or leaves them as faint empty places. Rows are positioned by arithmetic on
 * RowHeight, which also sets the height of the scrolled content.
 */
using System.Numerics;

namespace CardTable;

/// <summary>The cards played to each trick of the current round, one row per trick. It has no slot:
/// every call opens one more, each closed by its own cancel button.</summary>
public class AlertRoundMoves : TQAlertBase
{
    public const string eventAction = "RoundMoves";
    public const string TemplatePath = "TQGAlerts/AlertRoundMoves/AlertRoundMovesPrefab";
    /// <summary>
    /// The distance from one row's centre to the next. The row itself is built 8 lower than this,
    /// which leaves the gap between rows.
    /// </summary>
    public const float RowHeight = 130;

    public Image? defaultCardImage;
    public Button? btnCancel;
    public RoundTrickCell? prefabRoundTrickCell;
    public Transform? tricksContainer;
    public ScrollRect? scroll;

    /// <summary>Opens one more view of the round's tricks over the table's cards.</summary>
    public static AlertRoundMoves? Show(Component? sender) => Show(sender, TableDialogParent(sender));

    /// <summary>
    /// Returns null when the template is missing, cannot be instantiated or lacks the script, so
    /// callers must check the result.
    /// </summary>
    public static AlertRoundMoves? Show(Component? sender, Transform? parent)
    {
        TQLog.Debug("ShowTricksForCurrentRound()");
        if (!Resources.HasTemplate(TemplatePath))
        {
            TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Ignore Start", 2);
            return null;
        }
        var go = InstantiatePlaced(TemplatePath, sender, parent);
        if (go == null)
        {
            TQLog.Debug("Error: AlertRoundMoves Unable to initiate prefab");
            return null;
        }
        var dialog = go.GetComponent<AlertRoundMoves>();
        if (dialog == null)
        {
            TQLog.Debug("Error: Associated script not found");
            // Without its script the object would have no working cancel button, so it is removed
            // instead of staying on the screen.
            GameObject.Destroy(go);
            return null;
        }
        // The template's button has no action of its own. The listener captures this dialog, so
        // with several views open each button closes only the one it belongs to.
        dialog.btnCancel?.onClick.AddListener(() => GameObject.Destroy(dialog.gameObject));
        return dialog;
    }

    protected override void Start()
    {
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Start", TQAlerts.GameModeDictionary());
        ApplyBaseTheme();
        BuildRows();
    }

    /// <summary>
    /// Runs in an order that matters: the sample row goes first, so the list is empty, not showing
    /// a sample, when the row template or the round turns out to be missing.
    /// </summary>
    private void BuildRows()
    {
        if (tricksContainer == null)
        {
            TQLog.Debug("Error: AlertRoundMoves: Trick container not found");
            return;
        }
        if (tricksContainer.childCount > 0) GameObject.Destroy(tricksContainer.GetChild(0).gameObject);
        if (prefabRoundTrickCell == null)
        {
            TQLog.Debug("Warning: AlertRoundMoves: prefabRoundTrickCell doesnt exist");
            return;
        }
        var round = Round.curRound;
        if (round?.tricks == null)
        {
            TQLog.Debug("Warning: AlertRoundMoves: Round doesnt exist");
            return;
        }
        // Without a game the rows still appear, with all four places empty.
        var players = Game.curGame?.players;
        int number = 0;
        foreach (var trick in round.tricks)
        {
            // Counted before the row is made, so the title and the position follow the trick's
            // place in the round even if a row is skipped.
            number++;
            var row = prefabRoundTrickCell.Clone(tricksContainer);
            if (row == null)
            {
                TQLog.Debug("Error: AlertRoundMoves: unable to initialize trickCell");
                continue;
            }
            row.transform.localRotation = transform.rotation;
            // The centre of the row, measured down from the top: trick 1 lies at -65, trick 2 at
            // -195, trick 3 at -325.
            DialogKit.PlaceInList(row.transform, -(number - 0.5f) * RowHeight);
            if (row.title != null) row.title.text = "Trick " + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Columns follow the player list and not the order of play, so a player's cards stay
            // in one column through all the rows.
            for (int i = 0; i < 4; i++)
            {
                Card? played = null;
                var owner = players != null && i < players.Count ? players[i] : null;
                if (owner != null)
                {
                    // Takes the first card that belongs to this player. In a trick still being
                    // played there may be none, and the place then stays empty.
                    foreach (var c in trick.playedCards)
                    {
                        if (c.playerRef == owner) { played = c; break; }
                    }
                }
                row.CardFace(i)?.ShowCard(played);
            }
        }
        // The height has to match the rows placed above, or the last ones could not be scrolled
        // to: 3 tricks need 390.
        tricksContainer.sizeDelta = new Vector2(tricksContainer.sizeDelta.X, number * RowHeight);
        // Zero is the lower end of the scroll range, so the view opens on the latest trick.
        if (scroll != null) scroll.verticalNormalizedPosition = 0f;
    }

    internal static GameObject BuildTemplate(Transform? parent)
    {
        var root = DialogKit.Root(parent, "AlertRoundMoves");
        var dialog = root.AddComponent<AlertRoundMoves>();
        DialogKit.Dim(root.transform);
        var body = DialogKit.Body(root.transform, "Content", new Vector2(760, 700), "Cards of this Round",
            TQAlertContent.AlertBackgroundType.WELCOME, null);
        dialog.content1 = body;
        // The upper right corner of the 760 by 700 body, at (344, 318) from its centre.
        var cancel = DialogKit.CloseButton(body.transform, new Vector2(760 / 2 - 36, 700 / 2 - 32), null);
        cancel.gameObject.name = "BtnCancel";
        dialog.btnCancel = cancel;
        // The body was made without a close button, so it is told here about the picture and text
        // of the one built separately.
        body.imgClose = cancel.GetComponent<Image>();
        body.txtClose = DialogKit.ChildText(cancel.gameObject);
        var (scroll, content) = DialogKit.ScrollList(body.transform, "Scroll", new Vector2(720, 600), new Vector2(0, -40));
        dialog.scroll = scroll;
        dialog.tricksContainer = content;
        // the sample row sits first in the list and goes when the rows are built
        var sample = RoundTrickCell.Build(content, "SampleRow");
        DialogKit.PlaceInList(sample.transform, -RowHeight / 2);
        // the row template lives beside the list, hidden
        var proto = RoundTrickCell.Build(body.transform, "RowTemplate");
        // Being outside the list, the template neither scrolls with the rows nor gets caught by
        // the removal of the list's first child.
        proto.gameObject.SetActive(false);
        dialog.prefabRoundTrickCell = proto;
        return root;
    }
}

/// <summary>One row of the round-moves dialog: the trick's title and the cards of the players at list
/// index 0 to 3.</summary>
public class RoundTrickCell : Behaviour
{
    public Text? title;
    public Image? card1;
    public Image? card2;
    public Image? card3;
    public Image? card4;

    /// <summary>
    /// Filled by Build, in the same order as card1 to card4; an entry is null only on a cell that
    /// was not made there.
    /// </summary>
    private readonly MiniCardFace?[] faces = new MiniCardFace?[4];

    public Image? CardImage(int i) => i switch { 0 => card1, 1 => card2, 2 => card3, 3 => card4, _ => null };

    /// <summary>
    /// An index outside 0 to 3 gives null instead of throwing, which is why callers use a
    /// null-conditional call.
    /// </summary>
    public MiniCardFace? CardFace(int i) => i is >= 0 and < 4 ? faces[i] : null;

    /// <summary>A fresh row like this one under the parent, shown.</summary>
    public RoundTrickCell? Clone(Transform parent)
    {
        // The row is built anew and nothing is copied from this one, so a change made to the
        // template object at run time does not reach the rows; change Build instead.
        var row = Build(parent, "TrickRow");
        row.gameObject.SetActive(true);
        return row;
    }

    internal static RoundTrickCell Build(Transform parent, string name)
    {
        var go = DialogKit.Node(parent, name, new Vector2(700, AlertRoundMoves.RowHeight - 8));
        var bg = go.AddComponent<Image>();
        bg.color = new Color(1f, 1f, 1f, 0.06f);
        var cell = go.AddComponent<RoundTrickCell>();
        cell.title = DialogKit.Label(go.transform, "Title", "Trick", new Vector2(150, 40), new Vector2(-265, 0), 24, TextAnchor.MiddleLeft);
        // The title ends at -190, and the card centres follow at -110, 0, 110 and 220.
        for (int i = 0; i < 4; i++)
        {
            var face = MiniCardFace.Build(go.transform, "Card" + (i + 1), new Vector2(CardsCreator.CardW, CardsCreator.CardH) * 0.55f, new Vector2(-110 + i * 110, 0));
            cell.faces[i] = face;
            // The public image fields point at the same front images that the faces draw on, so
            // they are a second way to reach them, not further pictures.
            switch (i)
            {
                case 0: cell.card1 = face.frontBG; break;
                case 1: cell.card2 = face.frontBG; break;
                case 2: cell.card3 = face.frontBG; break;
                default: cell.card4 = face.frontBG; break;
            }
        }
        return cell;
    }
}

/// <summary>
/// A small, complete card face. A whole-card front shows its one sprite; an assembled front shows its
/// background, corner indices, centre picture, laid out as on the table's card at a smaller scale, so the card
/// reads the same as there and no part runs over its edge.
/// </summary>
public class MiniCardFace : Behaviour
{
    public Image? frontBG;
    public Image? suitCorner;
    public Image? suitCenter;
    public Text? numTextTL;
    public Text? numTextBR;
    /// <summary>The lower corner: suit and rank turned half a circle (the rank as a picture; texts stay upright).</summary>
    public Image? suitCornerBR, rankBR;

    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f, 1f);

    /// <summary>The scale of the table's card that this face is drawn at.</summary>
    private float scale = 0.5f;

    /// <summary>
    /// Can be called again on the same face: each path sets the front's sprite and colour and
    /// switches the parts, so nothing of the previous card remains visible.
    /// </summary>
    public void ShowCard(Card? card)
    {
        if (frontBG == null) return;
        if (card == null)
        {
            // No card is drawn as a faint white panel without parts, which marks the place as
            // empty.
            frontBG.sprite = null;
            frontBG.color = new Color(1f, 1f, 1f, 0.12f);
            SetParts(false);
            return;
        }
        // The picture's suit and value win over the playing ones when they are set. With imgVal 0
        // and gameVal 12, the face shows 12.
        var suit = card.imgSuit != Suit.Color.None ? card.imgSuit : card.suit;
        int value = card.imgVal > 0 ? card.imgVal : card.gameVal;
        frontBG.color = Color.white;
        // Jokers use a whole-card picture in every theme. If the theme has none, the code falls
        // through to the assembled face below.
        if (LThemeBuilder.IsResolvedDeckFrontLegacy() || suit == Suit.Color.Joker)
        {
            var whole = LThemeBuilder.ThCardsFront((int)suit, value, LThemeBuilder.CardsFrontElementImg.legacy);
            if (whole != null)
            {
                frontBG.sprite = whole;
                SetParts(false);
                return;
            }
        }
        // assembled from parts, or drawn plainly when the theme has no sprite for the card
        frontBG.sprite = LThemeBuilder.ThCardsFront((int)suit, -1, LThemeBuilder.CardsFrontElementImg.cards_bg);
        var corner = LThemeBuilder.ThCardsFront((int)suit, -1, LThemeBuilder.CardsFrontElementImg.suit_element);
        var main = LThemeBuilder.ThCardsFront((int)suit, value, LThemeBuilder.CardsFrontElementImg.main_element);
        var rankPicture = LThemeBuilder.ThCardsRank((int)suit, value);
        // Everything is switched on first, and the lines below then switch off the parts that have
        // no picture; the other way round, those parts would come back blank.
        SetParts(true);
        foreach (var img in new[] { suitCorner, suitCornerBR })
        {
            if (img == null) continue;
            img.sprite = corner;
            img.gameObject.SetActive(corner != null);
        }
        if (suitCenter != null)
        {
            // Falls back to the suit picture when the theme has no centre picture for this value.
            suitCenter.sprite = main ?? corner;
            suitCenter.gameObject.SetActive(suitCenter.sprite != null);
            // the centre picture keeps the size it has on the table's card
            var size = value == 1 ? new Vector2(96, 110)
                : value is >= 11 and <= 13 ? new Vector2(92, 132)
                : new Vector2(CardsCreator.PipArea.X, CardsCreator.PipArea.Y);
            // The sizes are in the table card's units, so they are scaled down: at 0.55 the 96 by
            // 110 picture of value 1 becomes 52.8 by 60.5.
            suitCenter.transform.sizeDelta = size * scale;
        }
        if (rankBR != null)
        {
            rankBR.sprite = rankPicture;
            // The rank picture and numTextBR share the lower corner, and their conditions are
            // opposite, so only one of them shows.
            rankBR.gameObject.SetActive(rankPicture != null);
        }
        var rank = CardGraphic.CardNumberToString(value);
        var ink = suit is Suit.Color.Clubs or Suit.Color.Spades ? Black : Red;
        // No centre sprite means that neither the value's picture nor the suit picture was found.
        // The upper text then carries the suit as well, for example the rank followed by H for
        // Hearts.
        bool noPicture = suitCenter == null || suitCenter.sprite == null;
        if (numTextTL != null) { numTextTL.text = noPicture ? rank + SuitLetter(suit) : rank; numTextTL.color = ink; }
        if (numTextBR != null)
        {
            numTextBR.text = rank;
            numTextBR.color = ink;
            numTextBR.gameObject.SetActive(rankPicture == null);
        }
    }

    /// <summary>A letter for the suit when no suit picture can be drawn.</summary>
    private static string SuitLetter(Suit.Color suit) => suit switch
    {
        Suit.Color.Clubs => "C",
        Suit.Color.Diamonds => "D",
        Suit.Color.Hearts => "H",
        Suit.Color.Spades => "S",
        _ => "",
    };

    private void SetParts(bool on)
    {
        // The front image is left out on purpose of the list, since it must stay visible for
        // whole-card fronts and empty places too.
        foreach (var part in new Component?[] { suitCorner, suitCornerBR, rankBR, suitCenter, numTextTL, numTextBR })
        {
            part?.gameObject.SetActive(on);
        }
    }

    /// <summary>
    /// Lays out all the parts once; ShowCard later changes only sprites, texts, the centre's size
    /// and what is visible.
    /// </summary>
    internal static MiniCardFace Build(Transform parent, string name, Vector2 size, Vector2 position)
    {
        var go = DialogKit.Node(parent, name, size, position);
        var face = go.AddComponent<MiniCardFace>();
        face.frontBG = go.AddComponent<Image>();
        face.frontBG.raycastTarget = false;
        face.frontBG.preserveAspect = true;
        // the table card's corner layout (centre-relative, in its units) at the drawn card's scale
        float s = face.scale = Math.Min(size.X / CardsCreator.CardW, size.Y / CardsCreator.CardH);
        // The scale is the smaller of the two ratios, so the layout fits the given size in both
        // directions. At 0.55 the corner offset (-60, 78) becomes (-33, 42.9).
        var rankSize = new Vector2(CardsCreator.RankW, CardsCreator.RankH) * s;
        face.numTextTL = DialogKit.Label(go.transform, "NumTL", "", rankSize, new Vector2(-60, 78) * s,
            (int)MathF.Round(30 * s), TextAnchor.MiddleCenter, Black);
        face.suitCorner = DialogKit.Panel(go.transform, "SuitTL", new Vector2(24, 24) * s, new Vector2(-60, 50) * s, Color.white);
        face.suitCenter = DialogKit.Panel(go.transform, "SuitCenter", new Vector2(CardsCreator.PipArea.X, CardsCreator.PipArea.Y) * s, Vector2.Zero, Color.white);
        face.suitCornerBR = DialogKit.Panel(go.transform, "SuitBR", new Vector2(24, 24) * s, new Vector2(60, -50) * s, Color.white);
        face.rankBR = DialogKit.Panel(go.transform, "RankBR", rankSize, new Vector2(60, -78) * s, Color.white);
        face.numTextBR = DialogKit.Label(go.transform, "NumBR", "", rankSize, new Vector2(60, -78) * s,
            (int)MathF.Round(30 * s), TextAnchor.MiddleCenter, Black);
        // Only the pictures are turned; numTextBR, which stands in for the rank picture, is left
        // upright.
        face.suitCornerBR.transform.localEulerAngles = new Vector3(0, 0, 180);
        face.rankBR.transform.localEulerAngles = new Vector3(0, 0, 180);
        foreach (var img in new[] { face.suitCorner, face.suitCenter, face.suitCornerBR, face.rankBR })
        {
            img.raycastTarget = false;
            img.preserveAspect = true;
        }
        // A new face starts as an empty place, so it looks right even if no card is ever given to
        // it.
        face.ShowCard(null);
        return face;
    }
}
