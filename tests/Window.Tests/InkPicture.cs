using CardTable.HindiFont;
using CardTable.Platform.RaylibBackend;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace CardTable.Window.Tests;

/// <summary>
/// A grey picture of ink coverage (0 to 1), from the window or from a Unicode word shaped by HarfBuzz in
/// Noto Sans Devanagari and drawn by Skia, with the comparisons the Hindi font tests make.
/// </summary>
public sealed class InkPicture
{
    public readonly int width, height;
    public readonly float[] ink;

    public InkPicture(int width, int height)
    {
        this.width = width;
        this.height = height;
        ink = new float[width * height];
    }

    public float this[int x, int y] => x >= 0 && y >= 0 && x < width && y < height ? ink[y * width + x] : 0;

    /// <summary>The red channel of a window region (white text on black).</summary>
    public static InkPicture FromWindow(ScreenCapture shot, int left, int top, int width, int height)
    {
        var p = new InkPicture(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) p.ink[y * width + x] = shot.Pixel(left + x, top + y).r / 255f;
        }
        return p;
    }

    /// <summary>The word shaped from Unicode and drawn at the size raylib gives a font of that pixel size
    /// (raylib scales the font's ascent-to-descent height to the pixel size).</summary>
    public static InkPicture Shaped(string fontPath, string word, float pixelSize, int width, int height)
    {
        var file = new TrueTypeFont(File.ReadAllBytes(fontPath));
        var hhea = file.Table("hhea");
        int ascent = (short)(hhea[4] << 8 | hhea[5]), descent = (short)(hhea[6] << 8 | hhea[7]);
        float emSize = pixelSize * file.unitsPerEm / (ascent - descent);
        using var typeface = SKTypeface.FromFile(fontPath);
        using var font = new SKFont(typeface, emSize) { Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None, Subpixel = true };
        using var shaper = new SKShaper(typeface);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Black);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            canvas.DrawShapedText(shaper, word, 10, (int)(height * 0.6f), SKTextAlign.Left, font, paint);
        }
        var p = new InkPicture(width, height) { baseline = (int)(height * 0.6f) - 1 };
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) p.ink[y * width + x] = bitmap.GetPixel(x, y).Red / 255f;
        }
        return p;
    }

    /// <summary>The box of pixels at least half covered; null when there is none.</summary>
    public (int left, int top, int right, int bottom)? InkBox()
    {
        int l = int.MaxValue, t = int.MaxValue, r = -1, b = -1;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                if (ink[y * width + x] < 0.5f) continue;
                l = Math.Min(l, x); r = Math.Max(r, x); t = Math.Min(t, y); b = Math.Max(b, y);
            }
        }
        return r < 0 ? null : (l, t, r, b);
    }

    /// <summary>The row of the shaped word's baseline (<see cref="Shaped"/> draws there).</summary>
    public int baseline { get; private set; } = -1;

    /// <summary>How far a picture differs from a shaped word once their ink is lined up, in three bands:
    /// above the headline (reph, e-signs, i-hooks, anusvara), the letters' body, below the baseline (u-signs,
    /// ra signs, nukta). In each band: the inked pixels (at least half covered) of either picture with no
    /// inked pixel of the other within one pixel, over all inked pixels of both in that band. Edges drawn a
    /// little softer or harder do not count; a stroke or mark that one lacks does, also a small one in a
    /// band of little ink. The same over the whole word is <c>all</c>. The best of small shifts around the
    /// line-up of the two (left ink edges, headlines) counts.</summary>
    public static (double above, double body, double below, double all) Difference(InkPicture drawn, InkPicture shaped)
    {
        if (shaped.baseline < 0) throw new ArgumentException("the second picture must be a shaped word", nameof(shaped));
        var boxA = drawn.InkBox() ?? throw new InvalidOperationException("the drawn picture is empty");
        var boxB = shaped.InkBox() ?? throw new InvalidOperationException("the shaped picture is empty");
        int headline = shaped.Headline();
        (double, double, double, double) best = (1, 1, 1, 1);
        double bestSum = double.MaxValue;
        for (int sy = -2; sy <= 2; sy++)
        {
            for (int sx = -2; sx <= 2; sx++)
            {
                int dx = boxB.left - boxA.left + sx, dy = headline - drawn.Headline() + sy;
                var lone = new int[3];
                var all = new int[3];
                for (int y = -3; y < shaped.height + 3; y++)
                {
                    int band = y < headline - 3 ? 0 : y > shaped.baseline + 1 ? 2 : 1;
                    for (int x = -3; x < shaped.width + 3; x++)
                    {
                        bool inA = drawn[x - dx, y - dy] >= 0.5f, inB = shaped[x, y] >= 0.5f;
                        if (inA) { all[band]++; if (!Near(shaped, x, y)) lone[band]++; }
                        if (inB) { all[band]++; if (!Near(drawn, x - dx, y - dy)) lone[band]++; }
                    }
                }
                var r = (Ratio(lone[0], all[0]), Ratio(lone[1], all[1]), Ratio(lone[2], all[2]), Ratio(lone.Sum(), all.Sum()));
                double sum = r.Item1 + r.Item2 + r.Item3;
                if (sum < bestSum) { bestSum = sum; best = r; }
            }
        }
        return best;
    }

    /// <summary>The row with the most ink: the headline of a Devanagari word.</summary>
    public int Headline() => Enumerable.Range(0, height).MaxBy(y => Enumerable.Range(0, width).Sum(x => this[x, y]));

    private static double Ratio(int lone, int all) => all == 0 ? 0 : lone / (double)all;

    private static bool Near(InkPicture p, int x, int y)
    {
        for (int oy = -1; oy <= 1; oy++)
        {
            for (int ox = -1; ox <= 1; ox++)
            {
                if (p[x + ox, y + oy] >= 0.5f) return true;
            }
        }
        return false;
    }

    /// <summary>Writes pictures one above the other as a PNG (for looking at a failure).</summary>
    public static void SavePng(string path, params InkPicture[] pictures)
    {
        int w = pictures.Max(p => p.width), h = pictures.Sum(p => p.height + 4);
        using var bitmap = new SKBitmap(w, h);
        bitmap.Erase(new SKColor(60, 0, 0));
        int top = 0;
        foreach (var p in pictures)
        {
            for (int y = 0; y < p.height; y++)
            {
                for (int x = 0; x < p.width; x++)
                {
                    byte v = (byte)(p[x, y] * 255);
                    bitmap.SetPixel(x, top + y, new SKColor(v, v, v));
                }
            }
            top += p.height + 4;
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }
}
