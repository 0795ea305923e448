using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace CardTable.Platform.RaylibBackend;

/// <summary>
/// TTF fonts rasterised by raylib at a few pixel sizes (loaded on first use), with the glyphs of
/// Latin-1, Latin Extended-A, common punctuation and the card suits. Arabic and Devanagari letters
/// are drawn from their own fonts when those files are present, and a font's private-use glyphs (the
/// Hindi legacy font's codes) are loaded with it. raylib shapes nothing: letters are drawn one by one,
/// left to right, each from where the one before it ends.
/// </summary>
internal sealed class RaylibFonts : IDisposable
{
    public const string DefaultFontPath = "Fonts/DejaVuSans";
    public const string ArabicFontPath = "Fonts/NotoSansArabic-Regular";
    public const string DevanagariFontPath = "Fonts/NotoSansDevanagari-Regular";
    private const string SystemFallback = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private static readonly int[] buckets = { 12, 14, 16, 18, 20, 24, 28, 32, 36, 40, 48, 56, 64, 80, 96 };

    private sealed class Face
    {
        public Font font;
        public bool owned;
        public readonly Dictionary<int, int> glyphs = new();
        public int fallbackGlyph;
    }

    private sealed class Family
    {
        public readonly string? path;
        public readonly int[] codepoints;
        public readonly Face?[] faces = new Face?[buckets.Length];
        public Family(string? path, int[] codepoints) { this.path = path; this.codepoints = codepoints; }
    }

    /// <summary>A face's glyphs rasterised and packed into an atlas image (on a worker when made ahead of need);
    /// only the atlas's upload to the GPU is left for the main thread.</summary>
    private sealed unsafe class Raster
    {
        public readonly int[] codepoints;
        public readonly int size;
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public Raylib_cs.Image atlas;

        private Raster(int[] codepoints, int size) { this.codepoints = codepoints; this.size = size; }

        public static Raster? Make(string path, int size, int[] codepoints)
        {
            if (codepoints.Length == 0) return null;
            var data = File.ReadAllBytes(path);
            var r = new Raster(codepoints, size);
            fixed (byte* d = data)
            fixed (int* cps = codepoints)
            {
                r.glyphs = Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
            }
            if (r.glyphs == null) return null;
            r.atlas = PackAtlas(r.glyphs, codepoints.Length, GlyphPadding, out r.recs);
            // letters are drawn from the atlas alone: each glyph's own copy of its pixels is let go
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(r.glyphs[i].Image);
                r.glyphs[i].Image = default;
            }
            return r;
        }

        /// <summary>The font, with its atlas uploaded (main thread, with the window open).</summary>
        public Font ToFont()
        {
            var font = new Font
            {
                BaseSize = size,
                GlyphCount = codepoints.Length,
                GlyphPadding = GlyphPadding,
                Recs = recs,
                Glyphs = glyphs,
                Texture = Raylib.LoadTextureFromImage(atlas),
            };
            Raylib.UnloadImage(atlas);
            glyphs = null;
            recs = null;
            return font;
        }

        /// <summary>Frees what was made for a face that is not used after all.</summary>
        public void Free()
        {
            if (glyphs == null) return;
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
            Raylib.UnloadImage(atlas);
            glyphs = null;
            recs = null;
        }
    }

    /// <summary>
    /// Packs the glyphs' pixels into one atlas image (white, with each glyph's coverage as its alpha, as raylib's
    /// own atlas is) laid out by <see cref="FontAtlasLayout"/>; <paramref name="recs"/> (freed with the font) gets
    /// each glyph's rectangle inside its padding. The glyphs keep their images.
    /// </summary>
    internal static unsafe Raylib_cs.Image PackAtlas(GlyphInfo* glyphs, int count, int padding, out Rectangle* recs)
    {
        var widths = new int[count];
        var heights = new int[count];
        for (int i = 0; i < count; i++)
        {
            widths[i] = glyphs[i].Image.Data == null ? 0 : glyphs[i].Image.Width;
            heights[i] = glyphs[i].Image.Data == null ? 0 : glyphs[i].Image.Height;
        }
        var at = new (int x, int y)[count];
        var (width, height) = FontAtlasLayout.Place(widths, heights, padding, at);
        int bytes = width * height * 2;
        var pixels = (byte*)Raylib.MemAlloc((uint)bytes);
        for (int p = 0; p < bytes; p += 2)
        {
            pixels[p] = 255;
            pixels[p + 1] = 0;
        }
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            recs[i] = new Rectangle(at[i].x, at[i].y, widths[i], heights[i]);
            if (widths[i] == 0 || heights[i] == 0) continue;
            // raylib rasterises a TrueType glyph as one byte of coverage per pixel
            var from = (byte*)glyphs[i].Image.Data;
            for (int row = 0; row < heights[i]; row++)
            {
                byte* line = pixels + ((at[i].y + row) * width + at[i].x) * 2 + 1;
                for (int col = 0; col < widths[i]; col++) line[col * 2] = from[row * widths[i] + col];
            }
        }
        return new Raylib_cs.Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    // raylib's padding around each glyph in a TrueType font's atlas
    private const int GlyphPadding = 4;

    // the default font's characters and the faces of the first screen, made on workers while the window opens;
    // each is taken by the first family of its file that asks for it
    private static (string path, Task<int[]> codepoints)? defaultAhead;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string path, int bucket), Task<Raster?>> rasterAhead = new();

    private readonly Dictionary<string, Family> families = new(StringComparer.Ordinal);
    private Family? defaultFamily;
    private Family? arabic;
    private Family? devanagari;
    private bool scriptsResolved;

    internal static int[] LatinCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        for (int c = 0x2010; c <= 0x2027; c++) list.Add(c);
        for (int c = 0x2030; c <= 0x203A; c++) list.Add(c);
        list.AddRange(new[] { 0x20AC, 0x20B9, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B2, 0x25B6, 0x25BC, 0x25C0 });
        for (int c = 0x2660; c <= 0x2667; c++) list.Add(c);
        return list.ToArray();
    }

    /// <summary>The characters of the wanted list that the font file maps, with every private-use character
    /// it maps (the glyph codes of a legacy font such as the Hindi one, which draws its letters from codes of
    /// its own). A file whose character map cannot be read keeps the wanted list.</summary>
    internal static int[] CodepointsOf(string? path, int[] wanted)
    {
        if (path == null) return wanted;
        var mapped = FontCharacterMap.ReadFile(path);
        if (mapped.Count == 0) return wanted;
        return wanted.Where(mapped.ContainsKey).Concat(mapped.Keys.Where(c => c is >= 0xE000 and <= 0xF8FF)).Distinct().ToArray();
    }

    private static int[] ScriptCodepoints(int from, int to, params int[] extra)
    {
        var list = new List<int> { 0x20, 0x3F };
        for (int c = 0x30; c <= 0x39; c++) list.Add(c);
        for (int c = from; c <= to; c++) list.Add(c);
        list.AddRange(extra);
        return list.ToArray();
    }

    private static bool IsArabic(int c) => c is >= 0x600 and <= 0x6FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;
    private static bool IsDevanagari(int c) => c is >= 0x900 and <= 0x97F;

    private void ResolveScripts()
    {
        if (scriptsResolved) return;
        scriptsResolved = true;
        var ar = Resources.TryLoad<FontAsset>(ArabicFontPath);
        if (ar?.filePath != null)
        {
            // the presentation forms of alef wasla and the Persian letters that the right-to-left shaper writes
            int[] persianForms = { 0xFB50, 0xFB51, 0xFB56, 0xFB57, 0xFB58, 0xFB59, 0xFB7A, 0xFB7B, 0xFB7C, 0xFB7D,
                0xFB8A, 0xFB8B, 0xFB8E, 0xFB8F, 0xFB90, 0xFB91, 0xFB92, 0xFB93, 0xFB94, 0xFB95, 0xFBFC, 0xFBFD, 0xFBFE, 0xFBFF };
            var cps = ScriptCodepoints(0x600, 0x6FF).Concat(Enumerable.Range(0xFE70, 0xFEFF - 0xFE70 + 1)).Concat(persianForms).ToArray();
            arabic = new Family(ar.filePath, CodepointsOf(ar.filePath, cps));
        }
        var dv = Resources.TryLoad<FontAsset>(DevanagariFontPath);
        if (dv?.filePath != null) devanagari = new Family(dv.filePath, CodepointsOf(dv.filePath, ScriptCodepoints(0x900, 0x97F, 0x200C, 0x200D)));
    }

    private Family FamilyOf(FontAsset? asset)
    {
        if (asset?.filePath != null)
        {
            if (!families.TryGetValue(asset.filePath, out var f))
            {
                f = new Family(asset.filePath, CodepointsOf(asset.filePath, LatinCodepoints()));
                families[asset.filePath] = f;
            }
            return f;
        }
        return DefaultFamily();
    }

    private Family DefaultFamily()
    {
        if (defaultFamily == null)
        {
            var path = DefaultFontFile();
            var ahead = defaultAhead;
            defaultAhead = null;
            var codepoints = ahead is { } a && a.path == path ? a.codepoints.GetAwaiter().GetResult() : CodepointsOf(path, LatinCodepoints());
            defaultFamily = new Family(path, codepoints);
        }
        return defaultFamily;
    }

    private static string? DefaultFontFile() =>
        Resources.TryLoad<FontAsset>(DefaultFontPath)?.filePath ?? (File.Exists(SystemFallback) ? SystemFallback : null);

    /// <summary>Starts reading the default font's character map, and rasterising its faces for the given pixel
    /// sizes, on workers: called before the window is made, which keeps the main thread busy for a while, so
    /// that the first screen's texts find their faces ready.</summary>
    internal static void ReadAhead(IEnumerable<float> pixelSizes)
    {
        var path = DefaultFontFile();
        if (path == null) return;
        var codepoints = defaultAhead is { } a && a.path == path ? a.codepoints : Task.Run(() => CodepointsOf(path, LatinCodepoints()));
        defaultAhead = (path, codepoints);
        foreach (int bucket in pixelSizes.Select(Bucket).Distinct())
        {
            rasterAhead.TryAdd((path, bucket), codepoints.ContinueWith(t => Raster.Make(path, buckets[bucket], t.Result),
                CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default));
        }
    }

    /// <summary>Faces made ahead that no family has taken yet.</summary>
    internal static int facesAhead => rasterAhead.Count;

    /// <summary>The face made ahead for the family and size, if one was asked for and came out for the same
    /// characters; otherwise null (and anything made is freed).</summary>
    private static Raster? TakeAhead(Family family, int bucket)
    {
        if (family.path == null || !rasterAhead.TryRemove((family.path, bucket), out var pending)) return null;
        Raster? r;
        try
        {
            r = pending.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or TaskCanceledException)
        {
            return null;
        }
        if (r != null && !r.codepoints.AsSpan().SequenceEqual(family.codepoints))
        {
            r.Free();
            r = null;
        }
        return r;
    }

    private static int Bucket(float pixelSize)
    {
        for (int i = 0; i < buckets.Length; i++)
        {
            if (buckets[i] >= pixelSize - 0.5f) return i;
        }
        return buckets.Length - 1;
    }

    private static unsafe Face Load(Family family, int bucket)
    {
        var face = new Face();
        int size = buckets[bucket];
        var raster = TakeAhead(family, bucket) ?? MakeInPlace(family, size);
        if (raster != null)
        {
            face.font = raster.ToFont();
            face.owned = face.font.Texture.Id != 0;
        }
        if (!face.owned)
        {
            // a face whose atlas did not reach the GPU still holds its glyphs and rectangles
            if (face.font.Glyphs != null) Raylib.UnloadFont(face.font);
            if (family.path != null) PlatformLog.Error($"Font {family.path} could not be loaded; using the built-in font");
            face.font = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.SetTextureFilter(face.font.Texture, TextureFilter.Bilinear);
        }
        for (int i = 0; i < face.font.GlyphCount; i++)
        {
            int value = face.font.Glyphs[i].Value;
            face.glyphs.TryAdd(value, i);
            if (value == '?') face.fallbackGlyph = i;
        }
        return face;
    }

    private static Raster? MakeInPlace(Family family, int size)
    {
        if (family.path == null || !File.Exists(family.path)) return null;
        try
        {
            return Raster.Make(family.path, size, family.codepoints);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"Font {family.path}: {e.Message}");
            return null;
        }
    }

    private static Face FaceOf(Family family, int bucket) => family.faces[bucket] ??= Load(family, bucket);

    /// <summary>Picks the face and glyph for one letter: the script's own font for Arabic and Devanagari
    /// letters when present, else the font asked for, else the default font, else the asked font's '?'.</summary>
    private (Face face, int glyph) Glyph(Family family, int bucket, int codepoint)
    {
        if (codepoint >= 0x600)
        {
            ResolveScripts();
            var script = IsArabic(codepoint) ? arabic : IsDevanagari(codepoint) ? devanagari : null;
            if (script != null)
            {
                var sf = FaceOf(script, bucket);
                if (sf.glyphs.TryGetValue(codepoint, out var sg)) return (sf, sg);
            }
        }
        var face = FaceOf(family, bucket);
        if (face.glyphs.TryGetValue(codepoint, out var g)) return (face, g);
        // a font without Latin letters (the Hindi one) borrows them from the default font
        var fallback = DefaultFamily();
        if (fallback != family && FaceOf(fallback, bucket).glyphs.TryGetValue(codepoint, out var fg)) return (fallback.faces[bucket]!, fg);
        return (face, face.fallbackGlyph);
    }

    /// <summary>A TTF glyph's own advance, which is 0 for the marks that sit on the glyph before them; the
    /// built-in font has no advances and steps by the glyph's width.</summary>
    private static unsafe float Advance(Face face, int glyph)
    {
        var info = face.font.Glyphs[glyph];
        return face.owned || info.AdvanceX != 0 ? info.AdvanceX : face.font.Recs[glyph].Width;
    }

    /// <summary>Draws at a pixel position (top-left of the first line) and pixel size.</summary>
    public unsafe void Draw(FontAsset? asset, string text, Vector2 pixelTopLeft, float pixelSize, RlColor tint)
    {
        var family = FamilyOf(asset);
        int bucket = Bucket(pixelSize);
        float x = pixelTopLeft.X, y = pixelTopLeft.Y;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\n') { x = pixelTopLeft.X; y += pixelSize; continue; }
            if (cp == '\r') continue;
            if (cp == '\t') { var sp = Glyph(family, bucket, ' '); x += 4 * Advance(sp.face, sp.glyph) * pixelSize / sp.face.font.BaseSize; continue; }
            var (face, g) = Glyph(family, bucket, cp);
            float k = pixelSize / face.font.BaseSize;
            if (cp != ' ')
            {
                var rec = face.font.Recs[g];
                var info = face.font.Glyphs[g];
                float pad = face.font.GlyphPadding;
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var dst = new Rectangle(x + (info.OffsetX - pad) * k, y + (info.OffsetY - pad) * k, (rec.Width + 2 * pad) * k, (rec.Height + 2 * pad) * k);
                Raylib.DrawTexturePro(face.font.Texture, src, dst, Vector2.Zero, 0, tint);
            }
            x += Advance(face, g) * k;
        }
    }

    /// <summary>Size in canvas units; the glyphs are those of the face used at the given pixel size.</summary>
    public Vector2 Measure(FontAsset? asset, string text, float canvasSize, float pixelSize)
    {
        var family = FamilyOf(asset);
        int bucket = Bucket(pixelSize);
        float width = 0, line = 0;
        int lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\n') { width = MathF.Max(width, line); line = 0; lines++; continue; }
            if (cp == '\r') continue;
            int c = cp == '\t' ? ' ' : cp;
            var (face, g) = Glyph(family, bucket, c);
            line += Advance(face, g) * canvasSize / face.font.BaseSize * (cp == '\t' ? 4 : 1);
        }
        return new Vector2(MathF.Max(width, line), lines * canvasSize);
    }

    public void Dispose()
    {
        var all = families.Values.ToList();
        if (defaultFamily != null) all.Add(defaultFamily);
        if (arabic != null) all.Add(arabic);
        if (devanagari != null) all.Add(devanagari);
        foreach (var f in all)
        {
            for (int i = 0; i < f.faces.Length; i++)
            {
                if (f.faces[i] is { owned: true } face) Raylib.UnloadFont(face.font);
                f.faces[i] = null;
            }
        }
    }
}
