/*
 * Builds card faces under a holder, runs the engine for two frames and inspects the draw commands
 * of the last one, so the checks concern what is really drawn and not the component settings.
 * Commands are matched to parts through their source object, and a picture's turn is read from the
 * corners of its quad. One test covers the large CardGraphic face, the other the small
 * MiniCardFace, both over the deck fronts that are not legacy. The front is a static choice, set
 * before the face is built.
 */
using System.Numerics;

namespace CardTable.App.Tests.Looks;

/// <summary>An assembled card face as the table draws it: each corner index reads from its own corner, the lower
/// one turned half a circle as a whole (rank and suit alike).</summary>
[Collection("Engine")]
public sealed class CardFaceDrawingTests : AppTestBase
{
    /// <summary>
    /// Crosses the fronts with three sample cards given as suit and value; the 10 brings in a rank
    /// of two digits.
    /// </summary>
    public static IEnumerable<object[]> AssembledCards() =>
        from f in LThemeBuilder.thsCardsFront.Where(f => !LThemeBuilder.IsDeckFrontLegacy(f))
        from card in new[] { (3, 10), (4, 1), (2, 12) }
        select new object[] { f, card.Item1, card.Item2 };

    /// <summary>
    /// A missing part gives an empty sequence, so Assert.Single reports it as a failed check
    /// instead of a null reference.
    /// </summary>
    private static IEnumerable<DrawCommand> DrawnBy(IEnumerable<DrawCommand> frame, Image? part) =>
        frame.Where(c => part != null && c.source == part.gameObject);

    /// <summary>
    /// Walks up the parents from the object to the root. The root counts as under itself, and a
    /// null source gives false.
    /// </summary>
    private static bool Under(GameObject? go, GameObject root)
    {
        for (var t = go?.transform; t != null; t = t.parent)
        {
            if (t == root.transform) return true;
        }
        return false;
    }

    /// <summary>True when the quad's picture stands upright (its top edge above its bottom edge, y up).</summary>
    private static bool Upright(in Quad q) => q.topLeft.Y > q.bottomLeft.Y;

    [Theory]
    [MemberData(nameof(AssembledCards))]
    public void The_lower_corner_index_is_the_upper_one_turned_as_a_whole(int front, int suit, int value)
    {
        LThemeBuilder.tempDeckFront = front;
        var holder = new GameObject("CardHolder");
        holder.transform.sizeDelta = new Vector2(CardsCreator.CardW, CardsCreator.CardH);
        holder.transform.localPosition = new Vector3(600, 400, 0);
        var face = CardGraphic.InstantiateAndAttach(holder.transform, suit)!;
        face.LoadUI(suit, value);
        face.ChangeVisibilityElements(Card.Visibility.FRONT, true);
        // The face is laid out and drawn by the engine, so the frame may be read only after
        // stepping.
        Engine.Step(2);
        var frame = backend.renderer.lastFrame;

        var rankTL = Assert.Single(DrawnBy(frame, face.rankImgTL));
        var rankBR = Assert.Single(DrawnBy(frame, face.rankImgBR));
        var suitTL = Assert.Single(DrawnBy(frame, face.suitImgTL));
        var suitBR = Assert.Single(DrawnBy(frame, face.suitImgBR));
        // Needed before the next check, since two missing sprites would also count as the same.
        Assert.NotNull(rankTL.sprite);
        Assert.Same(rankTL.sprite, rankBR.sprite);
        Assert.True(Upright(rankTL.quad) && Upright(suitTL.quad), "the upper corner is not upright");
        // A half turn brings the quad's top left corner below its bottom left one, so Upright must
        // be false here.
        Assert.False(Upright(rankBR.quad), "the lower corner's rank stands upright beside its turned suit");
        Assert.False(Upright(suitBR.quad), "the lower corner's suit is not turned");
        // upper corner: the rank above its suit; lower corner: the rank below its suit
        Assert.True(rankTL.quad.Center.Y > suitTL.quad.Center.Y);
        // Y runs upwards. Turning each picture in its own place would pass the checks above but
        // leave the rank over its suit; only a turn of the whole index swaps the two.
        Assert.True(rankBR.quad.Center.Y < suitBR.quad.Center.Y);
        // no upright lettering anywhere on the card
        Assert.DoesNotContain(frame, c => c.kind == "text" && Under(c.source, holder));
        // the rank texts keep the card's rank for whoever reads them
        Assert.Equal(CardGraphic.CardNumberToString(value), face.numTextBR!.text);
    }

    /// <summary>
    /// The same fronts with other sample cards, given as suit colours because ShowCard takes a Card
    /// and not two numbers.
    /// </summary>
    public static IEnumerable<object[]> MiniCards() =>
        from f in LThemeBuilder.thsCardsFront.Where(f => !LThemeBuilder.IsDeckFrontLegacy(f))
        from card in new[] { (Suit.Color.Hearts, 10), (Suit.Color.Spades, 12), (Suit.Color.Clubs, 1) }
        select new object[] { f, card.Item1, card.Item2 };

    [Theory]
    [MemberData(nameof(MiniCards))]
    public void A_small_card_of_the_round_keeps_its_indices_inside_its_edges(int front, Suit.Color suit, int value)
    {
        LThemeBuilder.tempDeckFront = front;
        var holder = new GameObject("Row");
        holder.transform.localPosition = new Vector3(600, 400, 0);
        var face = MiniCardFace.Build(holder.transform, "Card", new Vector2(88, 110), Vector2.Zero);
        face.ShowCard(new Card { suit = suit, imgSuit = suit, gameVal = value, imgVal = value });
        Engine.Step(2);
        var frame = backend.renderer.lastFrame;
        // The background's quad stands for the card's edges. It is upright, so its corners give
        // left, right, bottom and top directly.
        var card = Assert.Single(DrawnBy(frame, face.frontBG)).quad;
        float left = card.bottomLeft.X, right = card.bottomRight.X, bottom = card.bottomLeft.Y, top = card.topLeft.Y;
        // Takes in whatever is drawn below the holder except the background, so parts added to the
        // face later are checked too.
        var parts = frame.Where(c => Under(c.source, holder) && c.source != face.frontBG!.gameObject).ToList();
        // Here the rank is drawn as text, unlike on the large face. The check also keeps the loop
        // below from passing on an empty list.
        Assert.Contains(parts, c => c.kind == "text" && c.text == CardGraphic.CardNumberToString(value));
        foreach (var c in parts)
        {
            // All four corners are tested, because on a turned part the one named bottom left lies
            // at the top right. The 0.01 allows for rounding in the float coordinates.
            foreach (var p in new[] { c.quad.bottomLeft, c.quad.bottomRight, c.quad.topRight, c.quad.topLeft })
            {
                Assert.True(p.X >= left - 0.01f && p.X <= right + 0.01f && p.Y >= bottom - 0.01f && p.Y <= top + 0.01f,
                    $"{c.source!.name} ({c.text}) reaches {p} outside the card {left}..{right} x {bottom}..{top}");
            }
        }
        // Staying inside the edges says nothing about the turn, so the lower corner's rank and
        // suit are checked for it separately.
        Assert.False(Upright(Assert.Single(DrawnBy(frame, face.rankBR)).quad), "the lower corner's rank stands upright");
        Assert.False(Upright(Assert.Single(DrawnBy(frame, face.suitCornerBR)).quad), "the lower corner's suit is not turned");
    }
}
