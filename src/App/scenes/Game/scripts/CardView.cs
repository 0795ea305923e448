using System.Numerics;

namespace CardTable;

/// <summary>
/// The screen object of one card: it carries the face drawing and the two highlight effects, shows the
/// card's pose and tint every frame, and hands the pointer's drag events to the table.
/// </summary>
public sealed class CardView : Behaviour, ICardView, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Card? card;
    public CardGraphic? graphic;
    public GameObject? flashEffect1;
    public GameObject? flashEffect2;
    private bool? shownDimmed;

    /// <summary>The card's pose on the table, as the table's animations move it; shown every frame.</summary>
    public Vector3 localPosition;
    public Quaternion localRotation = Quaternion.Identity;
    public Vector3 localScale = Vector3.One;

    /// <summary>The drawing order last asked for among the card's siblings (-1: none asked).</summary>
    public int drawOrder = -1;
    private Card.Visibility shownVisibility = Card.Visibility.NONE;

    /// <summary>Makes a card object under the container, inactive until the deal lays it on the pile.</summary>
    public static CardView Create(Card card, Transform container)
    {
        var go = new GameObject("Card", container);
        go.transform.sizeDelta = new Vector2(CardsCreator.CardW, CardsCreator.CardH);
        go.SetActive(false);
        var view = go.AddComponent<CardView>();
        view.card = card;
        card.view = view;
        view.flashEffect1 = MakeGlow(go.transform, "flashEffect1", new Color(1f, 0.85f, 0.2f, 0.75f));
        view.flashEffect2 = MakeGlow(go.transform, "flashEffect2", new Color(0.3f, 0.9f, 1f, 0.75f));
        return view;
    }

    private static GameObject MakeGlow(Transform parent, string name, Color colour)
    {
        var img = UiBuild.Image(name, parent, Vector2.Zero, new Vector2(CardsCreator.CardW + 28, CardsCreator.CardH + 28), colour,
            CardsCreator.LoadSprite("CardsBack/cardback_blank"));
        img.raycastTarget = false;
        img.gameObject.SetActive(false);
        return img.gameObject;
    }

    public void LoadFace(Card c)
    {
        if (graphic != null) GameObject.Destroy(graphic.gameObject);
        graphic = CardGraphic.InstantiateAndAttach(transform, (int)c.imgSuit);
        graphic?.LoadUI((int)c.imgSuit, c.imgVal);
        graphic?.ChangeVisibilityElements(Card.Visibility.BACK, false);
        shownVisibility = Card.Visibility.BACK;
        // the new face starts untinted: the next frame tints it as the card's playability says
        shownDimmed = null;
    }

    public void SetActive(bool active) => gameObject.SetActive(active);

    public void PlaceOnDealerPile(Card c, int siblingIndex)
    {
        c.PlaceOnDealerPile();
        c.SetDrawOrder(siblingIndex);
        ApplyPose();
    }

    public void Release(Card c)
    {
        if (ReferenceEquals(c.view, this)) c.view = null;
        GameObject.Destroy(gameObject);
    }

    /// <summary>Shows the face, the back or nothing; a forced call rebuilds the face drawing first.</summary>
    public void ShowVisibility(Card c, Card.Visibility visibility, bool rebuild)
    {
        if (rebuild || graphic == null) LoadFace(c);
        graphic?.ChangeVisibilityElements(visibility, false);
        shownVisibility = visibility;
    }

    public void ApplyDrawOrder(int order)
    {
        drawOrder = order;
        transform.SetSiblingIndex(Math.Max(0, order));
    }

    public void ResetPose()
    {
        localPosition = default;
        localRotation = Quaternion.Identity;
        localScale = Vector3.One;
        drawOrder = -1;
    }

    /// <summary>Moves the card under the container of collected cards, keeping its place on screen.</summary>
    public void MoveToPlayedContainer()
    {
        var target = GamePage.curInstance?.playedCardsContainer;
        if (target == null || card == null) return;
        ApplyPose();
        transform.SetParent(target, true);
        localPosition = transform.localPosition;
        localRotation = transform.localRotation;
        localScale = transform.localScale;
    }

    private void ApplyPose()
    {
        transform.localPosition = localPosition;
        transform.localRotation = localRotation;
        transform.localScale = localScale;
    }

    protected override void LateUpdate()
    {
        if (card == null) return;
        ApplyPose();
        // a hand shown straight through the model (the blind bidder's "see cards") still turns its faces
        if (graphic != null && shownVisibility != card.curVisibility) ShowVisibility(card, card.curVisibility, false);
        if (graphic != null && card.curVisibility == Card.Visibility.FRONT) graphic.KeepTextsUpright(MathF.Round(EulerMath.ToEuler(localRotation).Z));
        if (graphic != null && shownDimmed != card.isDeactivated)
        {
            shownDimmed = card.isDeactivated;
            if (card.isDeactivated) graphic.ReduceCardTransparency();
            else graphic.RestoreCardTransparency();
        }
    }

    public void OnBeginDrag(PointerEventData eventData) => GamePage.curInstance?.OnCardDragBegin(card, eventData);

    public void OnDrag(PointerEventData eventData) => GamePage.curInstance?.OnCardDrag(card, eventData);

    public void OnEndDrag(PointerEventData eventData) => GamePage.curInstance?.OnCardDragEnd(card, eventData);
}
