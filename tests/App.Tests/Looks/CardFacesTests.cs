/*
 * Draws cards with CardsCreator.WholeCard and game icons with GameIcons.Icon, then judges the raw
 * pixels, so no reference pictures are needed. Two kinds of check are used: byte comparison of
 * whole images, which shows that two drawings differ, and pixel measurement, which counts shades,
 * finds blots of ink and compares corners. Ink decides whether a pixel has the suit's colour;
 * Blots groups such pixels into shapes and Gap measures the distance between two shapes. The boxes
 * are fixed pixel positions with y counted from the top, so a change to the card's layout has to
 * be followed here.
 */
using System.Numerics;

namespace CardTable.App.Tests.Looks;

/// <summary>The drawn card faces read as a real deck: smooth lettering, court cards with figures of their own,
/// pips spread over the card, and a lower corner that is the upper one turned half a circle.</summary>
public sealed class CardFacesTests
{
    private static int Colours(PixelCanvas c, int x0, int y0, int w, int h)
    {
        // Each channel is cut to 16 steps and packed into one number, so (255, 128, 0) becomes 15,
        // 8, 0 and is stored as 0xF80. Shades within the same step, such as 240 and 255, count
        // once, which keeps tiny differences from raising the total. Alpha is ignored.
        var set = new HashSet<int>();
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                var p = c.Get(x, y);
                set.Add((p.r / 16) << 8 | (p.g / 16) << 4 | p.b / 16);
            }
        }
        return set.Count;
    }

    public static IEnumerable<object[]> Fronts() => LThemeBuilder.thsCardsFront.Select(f => new object[] { f });

    [Theory]
    [MemberData(nameof(Fronts))]
    public void Court_cards_carry_a_figure_of_their_own_per_rank_and_suit(int front)
    {
        var faces = new List<byte[]>();
        for (int suit = 1; suit <= 4; suit++)
        {
            for (int value = 11; value <= 13; value++)
            {
                var card = CardsCreator.WholeCard(front, suit, value);
                // the centre of a court card is a drawn picture, not a flat panel with a letter
                Assert.True(Colours(card, 50, 40, 60, 120) >= 12, $"front {front} {suit}/{value} centre is nearly flat");
                faces.Add(card.rgba);
            }
        }
        // Compares each pair of the 12 faces once. A face's index is (suit - 1) * 3 + (value -
        // 11), so "court faces 4 and 7" in a failure means suit 2 value 12 and suit 3 value 12.
        for (int i = 0; i < faces.Count; i++)
        {
            for (int j = i + 1; j < faces.Count; j++) Assert.False(faces[i].AsSpan().SequenceEqual(faces[j]), $"front {front}: court faces {i} and {j} are the same");
        }
    }

    [Fact]
    public void Corner_indices_are_smooth_lettering()
    {
        var card = CardsCreator.WholeCard(1, 4, 12);
        // the top-left index: besides the card white and the full red there are many blended edge shades
        int shades = Colours(card, 5, 6, 38, 32);
        Assert.True(shades >= 8, "index shades: " + shades);
        // The shade count alone could be met by blurred lettering, so at least one pixel must also
        // equal the suit's ink exactly. The index i walks the 38 x 32 box row by row: i = 40 is
        // column 2 of row 1, the pixel (7, 7).
        var ink = CardFaceStyles.Front(1).hearts;
        Assert.Contains(Enumerable.Range(0, 38 * 32), i => card.Get(5 + i % 38, 6 + i / 38) == ink);
    }

    [Fact]
    public void The_fronts_keep_styles_of_their_own()
    {
        // Suit and value stay the same for all the kings, so any difference between two images
        // comes from the front.
        var kings = LThemeBuilder.thsCardsFront.Select(f => CardsCreator.WholeCard(f, 3, 13).rgba).ToList();
        for (int i = 0; i < kings.Count; i++)
        {
            for (int j = i + 1; j < kings.Count; j++) Assert.False(kings[i].AsSpan().SequenceEqual(kings[j]));
        }
    }

    [Fact]
    public void Every_game_of_the_chooser_has_an_icon_of_its_own()
    {
        var games = new[] { GamesDatabase.GameType.DEHLA, GamesDatabase.GameType.CALL_BREAK, GamesDatabase.GameType.TARNEEB, GamesDatabase.GameType.HOKM, GamesDatabase.GameType.SPADES, GamesDatabase.GameType.HEARTS };
        var icons = games.Select(g => GameIcons.Icon(g).rgba).ToList();
        for (int i = 0; i < icons.Count; i++)
        {
            for (int j = i + 1; j < icons.Count; j++) Assert.False(icons[i].AsSpan().SequenceEqual(icons[j]));
        }
    }

    /// <summary>
    /// A pixel counts as ink when it is nearly opaque and each channel is less than 60 away from
    /// the ink. For a channel of 100 that means 41 to 159, which admits slightly blended edges.
    /// </summary>
    private static bool Ink(PixelCanvas c, int x, int y, PixelCanvas.Rgba ink)
    {
        var p = c.Get(x, y);
        return p.a > 200 && Math.Abs(p.r - ink.r) < 60 && Math.Abs(p.g - ink.g) < 60 && Math.Abs(p.b - ink.b) < 60;
    }

    /// <summary>The separate blots of ink inside a box of the card (4-connected), each as its pixels.</summary>
    private static List<List<(int x, int y)>> Blots(PixelCanvas c, int x0, int y0, int x1, int y1, PixelCanvas.Rgba ink)
    {
        // Covers the whole card although only the box is searched, so y * width + x works without
        // shifting the box to zero.
        var seen = new bool[c.width * c.height];
        var found = new List<List<(int x, int y)>>();
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (seen[y * c.width + x] || !Ink(c, x, y, ink)) continue;
                var blot = new List<(int x, int y)>();
                var todo = new Stack<(int x, int y)>();
                todo.Push((x, y));
                // Pixels are marked when pushed, not when popped. A pixel with several ink
                // neighbours would otherwise enter the stack more than once and inflate the blot's
                // size.
                seen[y * c.width + x] = true;
                while (todo.Count > 0)
                {
                    var p = todo.Pop();
                    blot.Add(p);
                    foreach (var (nx, ny) in new[] { (p.x + 1, p.y), (p.x - 1, p.y), (p.x, p.y + 1), (p.x, p.y - 1) })
                    {
                        // The bounds are tested before the array is read, because a neighbour may
                        // lie outside the card. Staying within the box also cuts off a shape that
                        // crosses its edge.
                        if (nx < x0 || ny < y0 || nx >= x1 || ny >= y1 || seen[ny * c.width + nx] || !Ink(c, nx, ny, ink)) continue;
                        seen[ny * c.width + nx] = true;
                        todo.Push((nx, ny));
                    }
                }
                found.Add(blot);
            }
        }
        return found;
    }

    /// <summary>
    /// Tries every pair of pixels and keeps the shortest distance between their positions.
    /// Neighbouring pixels are 1 apart, so a gap of 5 along a row leaves four clear pixels between
    /// the shapes. An empty list gives double.MaxValue.
    /// </summary>
    private static double Gap(List<(int x, int y)> a, List<(int x, int y)> b)
    {
        double best = double.MaxValue;
        foreach (var p in a)
        {
            foreach (var q in b) best = Math.Min(best, Math.Sqrt((p.x - q.x) * (p.x - q.x) + (p.y - q.y) * (p.y - q.y)));
        }
        return best;
    }

    /// <summary>
    /// Range takes a start and a count, so (2, 9) yields the values 2 to 10. Front 26 is left out
    /// even if its style has pips.
    /// </summary>
    public static IEnumerable<object[]> PipCards() =>
        from f in LThemeBuilder.thsCardsFront.Where(f => CardFaceStyles.Front(f).pips && f != 26)
        from v in Enumerable.Range(2, 9)
        select new object[] { f, v };

    [Theory]
    [MemberData(nameof(PipCards))]
    public void Pips_stand_apart_and_fill_the_card_between_its_indices(int front, int value)
    {
        var card = CardsCreator.WholeCard(front, 3, value);
        var ink = CardFaceStyles.Front(front).SuitColour(3);
        // between the corner indices, inside the card's border
        var pips = Blots(card, 49, 8, CardsCreator.CardW - 43, CardsCreator.CardH - 8, ink).Where(b => b.Count > 40).ToList();
        // Blots of 40 pixels or fewer were dropped above, so specks do not count as pips. Two pips
        // that touch merge into one blot and make the count too low.
        Assert.Equal(value, pips.Count);
        for (int i = 0; i < pips.Count; i++)
        {
            for (int j = i + 1; j < pips.Count; j++)
            {
                double gap = Gap(pips[i], pips[j]);
                Assert.True(gap >= 5, $"{value}: two pips are {gap:0.0} px apart");
            }
        }
        int top = pips.Min(p => p.Min(q => q.y)), bottom = pips.Max(p => p.Max(q => q.y));
        Assert.True(top <= 25 && bottom >= CardsCreator.CardH - 25, $"{value}: the pips span only rows {top} to {bottom}");
        // A pip's column is the mean x of its pixels. The spread between columns is required only
        // from value 4 up.
        var columns = pips.Select(p => p.Average(q => q.x)).ToList();
        if (value >= 4) Assert.True(columns.Max() - columns.Min() >= 44, $"{value}: the side columns are {columns.Max() - columns.Min():0} px apart");
    }

    public static IEnumerable<object[]> WholeFrontCorners() =>
        from f in LThemeBuilder.thsCardsFront.Where(LThemeBuilder.IsDeckFrontLegacy).Take(4)
        from card in new[] { (2, 10), (3, 1), (4, 12) }
        select new object[] { f, card.Item1, card.Item2 };

    [Theory]
    [MemberData(nameof(WholeFrontCorners))]
    public void The_lower_corner_of_a_whole_card_is_the_upper_one_turned(int front, int suit, int value)
    {
        var card = CardsCreator.WholeCard(front, suit, value);
        var ink = CardFaceStyles.Front(front).SuitColour(suit);
        int differ = 0, inked = 0;
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 38; x++)
            {
                // A half turn takes (X, Y) to (CardW - 1 - X, CardH - 1 - Y). The upper pixel (5 +
                // x, 6 + y) therefore lands on (CardW - 6 - x, CardH - 7 - y).
                bool top = Ink(card, 5 + x, 6 + y, ink), bottom = Ink(card, CardsCreator.CardW - 6 - x, CardsCreator.CardH - 7 - y, ink);
                if (top) inked++;
                if (top != bottom) differ++;
            }
        }
        // Needed before the comparison, since two blank corners would match perfectly. The
        // allowance below is one pixel in twenty, rounded down: 119 inked pixels allow 5
        // differences.
        Assert.True(inked > 100, "no index drawn");
        Assert.True(differ <= inked / 20, $"{differ} of {inked} index pixels differ from the turned upper corner");
    }
}
