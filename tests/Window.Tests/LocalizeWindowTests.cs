using System.Numerics;
using CardTable.Platform.RaylibBackend;

namespace CardTable.Window.Tests;

/// <summary>Shaped right-to-left text and the Hindi legacy font in the real window.</summary>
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

    private static string ResourcePath(string path) => Path.Combine(Resources.rootDirectory, path);

    /// <summary>Draws each text through the Hindi font in a grid of cells, from the pen at a cell's middle
    /// (marks and the reph reach back over the glyph before them).</summary>
    private sealed class GlyphGrid : Behaviour, IDrawable
    {
        public readonly List<string> texts = new();
        public FontAsset? font;
        public void Draw(IRenderer renderer)
        {
            for (int i = 0; i < texts.Count; i++)
            {
                var (x, y) = GridCell(i);
                renderer.DrawText(font, texts[i], new Vector2(x + GridCellSize / 2, 800 - y), GridFontSize, Color.white);
            }
        }
    }

    private const int GridCellSize = 64, GridColumns = 18, GridFontSize = 32;

    /// <summary>Window position (from the top-left) of a grid cell.</summary>
    private static (int x, int y) GridCell(int i) => (8 + i % GridColumns * GridCellSize, 8 + i / GridColumns * GridCellSize);

    private static string GridPattern(ScreenCapture shot, int i)
    {
        var (x0, y0) = GridCell(i);
        var sb = new System.Text.StringBuilder();
        for (int y = y0; y < y0 + GridCellSize; y++)
        {
            for (int x = x0; x < x0 + GridCellSize; x++) sb.Append(shot.Pixel(x, y).r > 128 ? '#' : '.');
        }
        return sb.ToString();
    }

    [WindowFact]
    public void Every_code_of_the_conversion_table_has_a_glyph_in_the_hindi_font()
    {
        window.Begin();
        var font = Resources.Load<FontAsset>(TQLocaleOrvelText.HindiFontPath);
        Assert.NotNull(font);
        var codes = RivoKrutiDev.array_two.SelectMany(t => t).Where(c => c != '\uE020').Distinct().OrderBy(c => c).ToList();
        Assert.True(codes.Count > 90, "the table's targets");

        var grid = new GameObject("Grid").AddComponent<GlyphGrid>();
        grid.font = font;
        grid.texts.Add("?");
        grid.texts.Add("\uE3FF");
        grid.texts.AddRange(codes.Select(c => c.ToString()));
        var shot = window.Capture();
        window.SaveShot("hindi-glyphs");

        var question = GridPattern(shot, 0);
        Assert.Contains('#', question);
        Assert.Equal(question, GridPattern(shot, 1));
        for (int i = 2; i < grid.texts.Count; i++)
        {
            var pattern = GridPattern(shot, i);
            Assert.True(pattern.Contains('#') && pattern != question, $"U+{(int)grid.texts[i][0]:X4} draws as the missing-glyph mark");
        }
    }

    /// <summary>Draws one text in the Hindi font and, below it, in the default font.</summary>
    private sealed class TwoFonts : Behaviour, IDrawable
    {
        public string text = "";
        public FontAsset? hindi;
        public void Draw(IRenderer renderer)
        {
            renderer.DrawText(hindi, text, new Vector2(20, 780), 36, Color.white);
            renderer.DrawText(null, text, new Vector2(20, 680), 36, Color.white);
        }
    }

    [WindowFact]
    public void Latin_letters_in_a_hindi_font_text_draw_from_the_default_font()
    {
        window.Begin();
        var both = new GameObject("Both").AddComponent<TwoFonts>();
        both.text = "CallBreak";
        both.hindi = Resources.Load<FontAsset>(TQLocaleOrvelText.HindiFontPath);
        var shot = window.Capture();
        var hindi = InkPicture.FromWindow(shot, 0, 0, 400, 90);
        var latin = InkPicture.FromWindow(shot, 0, 100, 400, 90);
        var h = hindi.InkBox();
        var l = latin.InkBox()!.Value;
        Assert.NotNull(h);
        // the same letters, only lined up on the line as the Hindi font sets it
        Assert.Equal((l.right - l.left, l.bottom - l.top), (h.Value.right - h.Value.left, h.Value.bottom - h.Value.top));
        Assert.Equal(latin.ink.Sum(), hindi.ink.Sum(), 1f);
    }

    /// <summary>Words that use the legacy font's parts: a reph over a syllable (alone and over vowel signs),
    /// half forms joined into a conjunct, conjuncts with glyphs of their own, the short i-sign before a
    /// conjunct, the ya sign after a consonant without a stem, the ra sign on a stem and under a consonant
    /// without one, and cha with the ai-sign.</summary>
    private static readonly string[] HindiWords = { "धर्म", "कर्मों", "स्थान", "विद्या", "स्थिति", "सिद्धि", "शक्ति", "ट्यूब", "चैट", "ग्राम", "भ्रम", "ड्राइवर" };

    // Over the whole word, and in each band: the one legacy i-sign has a shorter hook than the one
    // HarfBuzz picks for a wide conjunct, which is most of the little ink above the headline there.
    private const double WordLimit = 0.08, BandLimit = 0.45;

    private static bool Within((double above, double body, double below, double all) d) =>
        d.all <= WordLimit && Math.Max(d.above, Math.Max(d.body, d.below)) <= BandLimit;

    [WindowFact]
    public void Converted_hindi_words_draw_like_the_same_words_shaped_from_unicode()
    {
        window.Begin();
        var canvas = UiBuild.Canvas();
        UiBuild.Image("Black", canvas.transform, Vector2.Zero, new Vector2(1200, 800), Color.black);
        const int rowHeight = 120, width = 560;
        var labels = new List<TQOrvelText>();
        for (int i = 0; i < HindiWords.Length; i++)
        {
            var t = UiBuild.Text("Word" + i, canvas.transform, new Vector2(i % 2 == 0 ? -300 : 300, 360 - rowHeight * (i / 2) - rowHeight / 2f),
                new Vector2(width, rowHeight), "", 64, TextAnchor.MiddleCenter, Color.white);
            var label = t.gameObject.AddComponent<TQOrvelText>();
            label.LangCheckText(TQDevanagariUtils.FixedHindiGlyph(HindiWords[i]), false);
            labels.Add(label);
        }
        var shot = window.Capture();

        var shots = Environment.GetEnvironmentVariable("CARDTABLE_SHOTS");
        var noto = ResourcePath("Fonts/NotoSansDevanagari-Regular.ttf");
        var report = new List<string>();
        var failed = new List<string>();
        var drawnWords = new List<InkPicture>();
        for (int i = 0; i < HindiWords.Length; i++)
        {
            Assert.True(labels[i].naiveFontLoaded, "the label switched to the Hindi font");
            Assert.Equal("RivermoorKrutiDev010", labels[i].textComponent.font?.name);
            var drawn = InkPicture.FromWindow(shot, i % 2 == 0 ? 20 : 620, 40 + rowHeight * (i / 2), width, rowHeight);
            var shaped = InkPicture.Shaped(noto, HindiWords[i], labels[i].textComponent.fontSize, width, rowHeight + 20);
            var d = InkPicture.Difference(drawn, shaped);
            report.Add($"{HindiWords[i]}: {d.all:0.000} (above {d.above:0.000}, body {d.body:0.000}, below {d.below:0.000})");
            if (!Within(d)) failed.Add(report[^1]);
            drawnWords.Add(drawn);
            if (!string.IsNullOrEmpty(shots))
            {
                Directory.CreateDirectory(shots);
                InkPicture.SavePng(Path.Combine(shots, $"hindi-word-{i}.png"), drawn, shaped);
            }
        }
        if (!string.IsNullOrEmpty(shots)) File.WriteAllLines(Path.Combine(shots, "hindi-words.txt"), report);
        Assert.True(failed.Count == 0, string.Join("\n", failed));

        // the measure tells a word without its reph, and one with its conjunct split
        Assert.False(Within(InkPicture.Difference(drawnWords[0], InkPicture.Shaped(noto, "धम", 64, width, rowHeight + 20))));
        Assert.False(Within(InkPicture.Difference(drawnWords[3], InkPicture.Shaped(noto, "विदया", 64, width, rowHeight + 20))));
    }
}
