using System.Numerics;
using CardTable.Platform.RaylibBackend;

namespace CardTable.Window.Tests;

/// <summary>Shaped right-to-left text in the real window.</summary>
[Collection("Window")]
public sealed class LocalizeWindowTests
{
    private readonly WindowFixture window;

    public LocalizeWindowTests(WindowFixture window) => this.window = window;

    /// <summary>Draws each text at the top-left corner of its own cell.</summary>
    private sealed class Cells : Behaviour, IDrawable
    {
        public readonly List<string> texts = new();
        public void Draw(IRenderer renderer)
        {
            for (int i = 0; i < texts.Count; i++)
                renderer.DrawText(null, texts[i], new Vector2(CellX(i), CellTop), CellSize, Color.white);
        }
    }

    private const float CellTop = 700, CellSize = 36, CellWidth = 45;

    private static float CellX(int i) => 20 + i * CellWidth;

    /// <summary>The lit pixels of a cell as a pattern relative to the cell.</summary>
    private static string Pattern(ScreenCapture shot, int i)
    {
        var sb = new System.Text.StringBuilder();
        int x0 = (int)CellX(i), y0 = (int)(800 - CellTop);
        for (int y = y0; y < y0 + 50; y++)
        {
            for (int x = x0; x < x0 + (int)CellWidth; x++) sb.Append(shot.Pixel(x, y).r > 128 ? '#' : '.');
        }
        return sb.ToString();
    }

    [WindowFact]
    public void Every_presentation_form_the_shaper_writes_for_persian_has_a_glyph()
    {
        window.Begin();
        var forms = RtlTextShaper.Fix("پ پچ پژ پگ پک پی پپپ چچچ گگگ ککک ییی");
        var letters = forms.Where(c => c is >= '\uFB50' and <= '\uFDFF').Distinct().ToList();
        Assert.True(letters.Count >= 15, "the sample uses most Persian forms");

        var go = new GameObject("Cells");
        var cells = go.AddComponent<Cells>();
        cells.texts.Add("?");
        cells.texts.AddRange(letters.Take(24).Select(c => c.ToString()));
        var shot = window.Capture();

        var missing = Pattern(shot, 0);
        Assert.Contains('#', missing);
        for (int i = 1; i < cells.texts.Count; i++)
        {
            var pattern = Pattern(shot, i);
            Assert.True(pattern.Contains('#') && pattern != missing, $"U+{(int)cells.texts[i][0]:X4} draws as the missing-glyph mark");
        }
    }
}
