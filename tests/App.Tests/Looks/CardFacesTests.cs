namespace CardTable.App.Tests.Looks;

/// <summary>The drawn card faces read as a real deck: smooth lettering, court cards with figures of their own.</summary>
public sealed class CardFacesTests
{
    private static int Colours(PixelCanvas c, int x0, int y0, int w, int h)
    {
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
        var ink = CardFaceStyles.Front(1).hearts;
        Assert.Contains(Enumerable.Range(0, 38 * 32), i => card.Get(5 + i % 38, 6 + i / 38) == ink);
    }

    [Fact]
    public void The_fronts_keep_styles_of_their_own()
    {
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
}
