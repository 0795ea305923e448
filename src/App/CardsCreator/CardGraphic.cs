using System.Numerics;

namespace CardTable;

/// <summary>
/// The drawing of one card: the face assembled from the front's parts (or a whole-card sprite), the back,
/// and the tint of a card that cannot be played now. It lives on the card's face object.
/// </summary>
public sealed class CardGraphic : Behaviour
{
    public Image? frontBG, backBG, tlBG, brBG;
    public Text? numTextTL, numTextBR;
    public Image? suitImgTL, suitImgBR, suitImgCenter_A, suitImgCenter_2_10, suitImgCenter_11_13;
    /// <summary>The corner ranks as drawn: pictures of the rank, the lower one turned with its suit like the whole
    /// corner of a printed card (texts are drawn upright only, so the rank texts stay hidden behind them).</summary>
    public Image? rankImgTL, rankImgBR;
    public int imgSuit;
    public int imgVal;

    public const string TemplateLegacy = "TQCardsSet/SetLegacy";
    public const string TemplateSetPrefix = "TQCardsSet/Set";

    private static readonly Color Dimmed = new(0.7f, 0.7f, 0.7f, 1);

    /// <summary>Registers the card face templates: the whole-card one and one per assembled front.</summary>
    public static void RegisterTemplates()
    {
        if (!Resources.HasTemplate(TemplateLegacy)) Resources.RegisterTemplate(TemplateLegacy, p => Build(p, false));
        foreach (var f in LThemeBuilder.thsCardsFront.Where(f => !LThemeBuilder.IsDeckFrontLegacy(f)))
        {
            string path = TemplateSetPrefix + f;
            if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, p => Build(p, true));
        }
    }

    private static GameObject Build(Transform? parent, bool assembled)
    {
        var go = new GameObject("CardFace", parent);
        go.transform.sizeDelta = new Vector2(CardsCreator.CardW, CardsCreator.CardH);
        var g = go.AddComponent<CardGraphic>();
        g.frontBG = UiBuild.Image("frontBG", go.transform, Vector2.Zero, go.transform.sizeDelta);
        g.backBG = UiBuild.Image("backBG", go.transform, Vector2.Zero, go.transform.sizeDelta);
        if (!assembled) return go;
        g.numTextTL = UiBuild.Text("numTextTL", g.frontBG.transform, new Vector2(-60, 78), new Vector2(40, 32), "", 26, TextAnchor.MiddleCenter);
        g.numTextBR = UiBuild.Text("numTextBR", g.frontBG.transform, new Vector2(60, -78), new Vector2(40, 32), "", 26, TextAnchor.MiddleCenter);
        g.rankImgTL = UiBuild.Image("rankImgTL", g.frontBG.transform, new Vector2(-60, 78), new Vector2(CardsCreator.RankW, CardsCreator.RankH));
        g.rankImgBR = UiBuild.Image("rankImgBR", g.frontBG.transform, new Vector2(60, -78), new Vector2(CardsCreator.RankW, CardsCreator.RankH));
        g.suitImgTL = UiBuild.Image("suitImgTL", g.frontBG.transform, new Vector2(-60, 50), new Vector2(24, 24));
        g.suitImgBR = UiBuild.Image("suitImgBR", g.frontBG.transform, new Vector2(60, -50), new Vector2(24, 24));
        // the lower corner is the upper one turned half a circle: its rank below its suit, both upside down
        g.rankImgBR.transform.localEulerAngles = new Vector3(0, 0, 180);
        g.suitImgBR.transform.localEulerAngles = new Vector3(0, 0, 180);
        g.suitImgCenter_A = UiBuild.Image("suitImgCenter_A", g.frontBG.transform, Vector2.Zero, new Vector2(96, 110));
        g.suitImgCenter_2_10 = UiBuild.Image("suitImgCenter_2_10", g.frontBG.transform, Vector2.Zero, new Vector2(CardsCreator.PipArea.X, CardsCreator.PipArea.Y));
        g.suitImgCenter_11_13 = UiBuild.Image("suitImgCenter_11_13", g.frontBG.transform, Vector2.Zero, new Vector2(92, 132));
        return go;
    }

    /// <summary>Creates a card's face object from the template of the front in force and makes it the card
    /// object's first child.</summary>
    public static CardGraphic? InstantiateAndAttach(Transform cardObject, int suit)
    {
        RegisterTemplates();
        bool legacy = LThemeBuilder.IsResolvedDeckFrontLegacy() || suit == 5;
        var go = Resources.Instantiate(legacy ? TemplateLegacy : TemplateSetPrefix + LThemeBuilder.resolvedDeckFront, cardObject);
        if (go == null) return null;
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        go.transform.SetAsFirstSibling();
        go.transform.sizeDelta = new Vector2(CardsCreator.CardW, CardsCreator.CardH);
        return go.GetComponent<CardGraphic>();
    }

    public void LoadUI(int suit, int value)
    {
        imgSuit = suit;
        imgVal = value;
        LoadUIElements();
    }

    public void LoadUIElements()
    {
        if (backBG != null) backBG.sprite = LThemeBuilder.ThCardsBackSprite();
        if (frontBG == null) return;
        if (LThemeBuilder.IsResolvedDeckFrontLegacy() || imgSuit == 5)
        {
            frontBG.sprite = LThemeBuilder.ThCardsFront(imgSuit, imgVal, LThemeBuilder.CardsFrontElementImg.legacy);
            return;
        }
        var main = LThemeBuilder.ThCardsFront(imgSuit, imgVal, LThemeBuilder.CardsFrontElementImg.main_element);
        var corner = LThemeBuilder.ThCardsFront(imgSuit, -1, LThemeBuilder.CardsFrontElementImg.suit_element);
        frontBG.sprite = LThemeBuilder.ThCardsFront(imgSuit, -1, LThemeBuilder.CardsFrontElementImg.cards_bg);
        foreach (var img in new[] { suitImgTL, suitImgBR })
        {
            if (img == null) continue;
            img.sprite = corner;
            img.gameObject.SetActive(true);
        }
        var centre = imgVal == 1 ? suitImgCenter_A : imgVal >= 11 && imgVal <= 13 ? suitImgCenter_11_13 : suitImgCenter_2_10;
        foreach (var img in new[] { suitImgCenter_A, suitImgCenter_2_10, suitImgCenter_11_13 })
        {
            if (img == null) continue;
            img.gameObject.SetActive(img == centre);
            if (img == centre) img.sprite = main;
        }
        // a deep red: a pure red index stands only 4 to 1 on the white card
        var ink = imgSuit is 1 or 3 ? new Color(0, 0, 0, 1) : new Color(0.78f, 0, 0, 1);
        var rank = LThemeBuilder.ThCardsRank(imgSuit, imgVal);
        foreach (var (t, img) in new[] { (numTextTL, rankImgTL), (numTextBR, rankImgBR) })
        {
            if (img != null)
            {
                img.sprite = rank;
                img.gameObject.SetActive(rank != null);
            }
            if (t == null) continue;
            t.text = CardNumberToString(imgVal);
            t.color = ink;
            // the text shows only where no rank picture could be drawn
            t.gameObject.SetActive(rank == null || img == null);
        }
    }

    private float uprightFor = float.NaN;

    /// <summary>Texts are drawn upright, so the corner ranks turn against the card's turn about the table's axis.</summary>
    public void KeepTextsUpright(float cardDegrees)
    {
        if (cardDegrees == uprightFor) return;
        uprightFor = cardDegrees;
        foreach (var t in new[] { numTextTL, numTextBR })
        {
            if (t != null) t.transform.localEulerAngles = new Vector3(0, 0, -cardDegrees);
        }
    }

    public void ChangeVisibilityElements(Card.Visibility visibility, bool rebuild)
    {
        if (rebuild) LoadUIElements();
        frontBG?.gameObject.SetActive(visibility == Card.Visibility.FRONT);
        backBG?.gameObject.SetActive(visibility == Card.Visibility.BACK);
    }

    public static string CardNumberToString(int value) => value switch
    {
        1 => "A",
        11 => "J",
        12 => "Q",
        13 => "K",
        _ => value.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    public void ApplyNewColor(Color colour)
    {
        if (frontBG != null) frontBG.color = colour;
        if (tlBG != null) tlBG.color = colour;
        if (brBG != null) brBG.color = colour;
    }

    public void ReduceCardTransparency() => ApplyNewColor(Dimmed);

    public void RestoreCardTransparency() => ApplyNewColor(new Color(1, 1, 1, 1));

    public void SpecialDisabledColor() => ApplyNewColor(new Color(0.68503934f, 0.4448819f, 0.21259843f, 0.8f));
}
