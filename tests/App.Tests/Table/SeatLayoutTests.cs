/*
 * Checks the drawn result instead of widget settings. The theme test applies a stored theme and
 * compares the brightness of the header text with that of its panel. The layout test renders one
 * frame at the local turn, sorts its draw commands by the object they came from using Under, and
 * compares the boxes that Bounds puts around the seat and the hand.
 */
using S = CardTable.Game.State;

namespace CardTable.App.Tests.Table;

/// <summary>Where the seat widgets draw against the hands, and the header box's text against its panel.</summary>
[Collection("Engine")]
public sealed class SeatLayoutTests
{
    private static bool Under(GameObject? go, GameObject root)
    {
        // Climbs from the object itself to the top of its tree, so root counts as being under
        // itself, and a null object gives false.
        for (var t = go?.transform; t != null; t = t.parent)
            if (t.gameObject == root) return true;
        return false;
    }

    private static (float minX, float minY, float maxX, float maxY) Bounds(IEnumerable<DrawCommand> commands)
    {
        // The limits start inverted so that the first corner replaces all four. Without commands
        // the inverted box is returned, which is why the caller first asserts that its lists are
        // not empty.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in commands)
            foreach (var p in new[] { c.quad.bottomLeft, c.quad.bottomRight, c.quad.topRight, c.quad.topLeft })
            {
                x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y);
                x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y);
            }
        return (x0, y0, x1, y1);
    }

    private static float Light(float r, float g, float b) => 0.299f * r + 0.587f * g + 0.114f * b;

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(12)]
    public void TheRoundHeaderTextStandsOutFromItsPanel(int theme)
    {
        using var t = new TableFixture(GamesDatabase.GameType.DEHLA, 5, autoPlay: false);
        PlayerPrefs.SetInt(LThemeBuilder.keyBGColors, theme);
        LThemeBuilder.ReloadThemeFromPrefs();
        GamePage.ThemeChangedBase(null);

        var text = t.page.scoreText!.color;
        var panel = CardFaceStyles.Theme(theme).panel;
        // Text colour runs from 0 to 1 and panel colour from 0 to 255, hence the division. White
        // text on a black panel would score 1, equal greys 0.
        float contrast = MathF.Abs(Light(text.r, text.g, text.b) - Light(panel.r, panel.g, panel.b) / 255f);
        // The theme cache is static, so it is dropped before the assertion, which would otherwise
        // skip this step by throwing.
        LThemeBuilder.ResetCache();
        Assert.True(contrast > 0.35f, $"theme {theme}: contrast {contrast}");
    }

    [Fact]
    public void TheBottomSeatsNameBidAndTurnBarDrawClearOfTheHand()
    {
        using var t = new TableFixture(GamesDatabase.GameType.DEHLA, 5, autoPlay: false);
        t.StartGame();
        t.StepUntil(() => t.page.curState == S.WaitingLocalMove, 40000);
        t.page.plr1!.progressBar!.gameObject.SetActive(true);
        Engine.Step();

        var hand = Game.curGame!.localPlayer!.cards.Select(c => (c.view as CardView)?.gameObject).Where(g => g != null).ToList();
        var frame = t.backend.renderer.lastFrame;
        // The speech bubble also hangs under the seat's object and is left out, so only the seat's
        // other parts count.
        var seat = frame.Where(c => Under(c.source, t.page.plr1.gameObject) && !Under(c.source, t.page.plr1.msgBox!.gameObject)).ToList();
        var cards = frame.Where(c => hand.Any(h => Under(c.source, h!))).ToList();
        Assert.NotEmpty(seat);
        Assert.NotEmpty(cards);

        var a = Bounds(seat);
        var b = Bounds(cards);
        // Two boxes overlap only if they do so on both axes. The comparisons are strict, so boxes
        // that merely share an edge pass.
        bool overlap = a.minX < b.maxX && b.minX < a.maxX && a.minY < b.maxY && b.minY < a.maxY;
        Assert.False(overlap, $"seat {a} meets hand {b}");
    }
}
