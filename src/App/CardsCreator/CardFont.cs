/*
 * Turns text into filled polygons on a PixelCanvas, using glyph shapes parsed from a TrueType
 * file's bytes. Get is the way in: it loads a font once per name and keeps the result under a
 * static lock. DrawText and TextWidth then map characters to glyphs through cmap and scale their
 * advances by capHeight, while Outline supplies the shapes to draw. Outline caches per glyph and
 * calls AddOutline, which decodes simple glyphs itself and hands composite ones to AddComposite,
 * which calls AddOutline again for each component.
 */
using System.Buffers.Binary;
using CardTable.Platform;

namespace CardTable;

/// <summary>
/// The card faces' lettering: glyph outlines read from a TrueType file of the program's fonts and filled into a
/// <see cref="PixelCanvas"/> with anti-aliased edges. Only what card indices need is read: the character map,
/// simple and composite quadratic outlines and advance widths.
/// </summary>
public sealed class CardFont
{
    public const string SansBold = "DejaVuSans-Bold", SerifBold = "DejaVuSerif-Bold";

    /// <summary>
    /// A null value records a font that could not be read, so Get doesn't search the folders for it
    /// again. Access it only while holding gate.
    /// </summary>
    private static readonly Dictionary<string, CardFont?> loaded = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    private readonly byte[] data;
    private readonly int glyf, loca, hmtx, numHMetrics, unitsPerEm;
    private readonly bool longLoca;
    private readonly SortedDictionary<int, int> cmap;
    /// <summary>
    /// Filled on first use of a glyph, and its own lock object. The cached lists are handed out
    /// uncopied, so callers must only read them; DrawText builds new arrays.
    /// </summary>
    private readonly Dictionary<int, List<List<(float x, float y)>>> outlines = new();

    /// <summary>Height of the capital H in font units (the size of a drawn text is given by it).</summary>
    public readonly float capHeight;

    private CardFont(byte[] data)
    {
        this.data = data;
        var tables = FontCharacterMap.Tables(data);
        // Zero can mark a missing table because a font file begins with its header, so no table
        // lies at offset 0.
        int At(string tag) => tables.TryGetValue(tag, out int offset) ? offset : 0;
        int head = At("head"), cmapAt = At("cmap"), hhea = At("hhea");
        glyf = At("glyf");
        loca = At("loca");
        hmtx = At("hmtx");
        if (head == 0 || cmapAt == 0 || hhea == 0 || glyf == 0 || loca == 0 || hmtx == 0) throw new InvalidDataException("not a TrueType outline font");
        unitsPerEm = U16(head + 18);
        longLoca = S16(head + 50) == 1;
        numHMetrics = U16(hhea + 34);
        cmap = FontCharacterMap.Read(data);
        // Must follow the assignments of the table offsets, longLoca and cmap, since Glyph and
        // Outline read them.
        var h = Outline(Glyph('H'));
        // With y up from the baseline, the highest point of H is the cap height. An empty outline
        // falls back to 73 percent of the em, for instance about 1495 of 2048 units.
        capHeight = h.Count > 0 ? h.SelectMany(c => c).Max(p => p.y) : unitsPerEm * 0.73f;
    }

    /// <summary>A font of the program's font folder by file name (without ".ttf"); null when it cannot be read.</summary>
    public static CardFont? Get(string name)
    {
        lock (gate)
        {
            if (loaded.TryGetValue(name, out var f)) return f;
            f = null;
            // Folders are tried in this order and the first readable file wins; a missing or
            // unreadable one only leads on to the next folder.
            foreach (var dir in new[] { Path.Combine(Resources.rootDirectory, "Fonts"), Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts"), "/usr/share/fonts/truetype/dejavu" })
            {
                string path = Path.Combine(dir, name + ".ttf");
                if (!File.Exists(path)) continue;
                try
                {
                    f = new CardFont(File.ReadAllBytes(path));
                    break;
                }
                catch (Exception e) when (e is IOException or InvalidDataException or IndexOutOfRangeException or ArgumentException or UnauthorizedAccessException)
                {
                    // Reading past the end of a cut-off file raises an index or argument
                    // exception, which is why those count as unreadable too.
                    PlatformLog.Error("Card font " + name + " could not be read: " + e.Message);
                }
            }
            loaded[name] = f;
            return f;
        }
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
    private short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));

    private int Glyph(char c) => cmap.TryGetValue(c, out var g) ? g : 0;

    /// <summary>
    /// Records are 4 bytes long with the advance first. Glyphs beyond the last record share its
    /// advance: with 100 records, glyph 150 reads record 99.
    /// </summary>
    private float Advance(int glyph) => U16(hmtx + Math.Min(glyph, numHMetrics - 1) * 4);

    /// <summary>The outline of a glyph as closed polygons in font units (y up), curves flattened.</summary>
    private List<List<(float x, float y)>> Outline(int glyph)
    {
        lock (outlines)
        {
            if (outlines.TryGetValue(glyph, out var done)) return done;
            var result = new List<List<(float x, float y)>>();
            AddOutline(glyph, result, 1, 0, 0, 1, 0, 0, 0);
            outlines[glyph] = result;
            return result;
        }
    }

    private void AddOutline(int glyph, List<List<(float x, float y)>> into, float a, float b, float c, float d, float dx, float dy, int depth)
    {
        // A glyph's data runs from its own entry to the next one. The short format stores half the
        // offset, hence the doubling.
        int start = longLoca ? (int)U32(loca + glyph * 4) : U16(loca + glyph * 2) * 2;
        int end = longLoca ? (int)U32(loca + glyph * 4 + 4) : U16(loca + glyph * 2 + 2) * 2;
        // Equal offsets mean a glyph without a shape, such as a space. The depth limit ends
        // composites that refer to themselves.
        if (end <= start || depth > 4) return;
        int g = glyf + start;
        int contours = S16(g);
        if (contours < 0)
        {
            AddComposite(g + 10, into, a, b, c, d, dx, dy, depth);
            return;
        }
        var endPts = new int[contours];
        for (int i = 0; i < contours; i++) endPts[i] = U16(g + 10 + i * 2);
        int points = contours == 0 ? 0 : endPts[^1] + 1;
        int p = g + 10 + contours * 2;
        // Skips the hinting instructions: a two-byte length, then that many bytes.
        p += 2 + U16(p);
        var flags = new byte[points];
        for (int i = 0; i < points;)
        {
            byte f = data[p++];
            flags[i++] = f;
            // Bit 8 says that the next byte counts further points with the same flag, so a count
            // of 3 covers four points in all.
            if ((f & 8) != 0)
            {
                int repeat = data[p++];
                while (repeat-- > 0 && i < points) flags[i++] = f;
            }
        }
        var xs = new float[points];
        var ys = new float[points];
        int v = 0;
        for (int i = 0; i < points; i++)
        {
            byte f = flags[i];
            // Coordinates are stored as differences, so v keeps the running sum. With bit 2 the
            // step is one byte and bit 16 makes it positive, so byte 50 without bit 16 means -50.
            // Without bit 2, bit 16 means no change, and its absence a signed 16-bit step.
            if ((f & 2) != 0) { int dv = data[p++]; v += (f & 16) != 0 ? dv : -dv; }
            else if ((f & 16) == 0) { v += S16(p); p += 2; }
            xs[i] = v;
        }
        // The y values come after all the x values, so p runs on while the sum starts anew; bits 4
        // and 32 now play the parts of 2 and 16.
        v = 0;
        for (int i = 0; i < points; i++)
        {
            byte f = flags[i];
            if ((f & 4) != 0) { int dv = data[p++]; v += (f & 32) != 0 ? dv : -dv; }
            else if ((f & 32) == 0) { v += S16(p); p += 2; }
            ys[i] = v;
        }
        int first = 0;
        for (int ci = 0; ci < contours; ci++)
        {
            int last = endPts[ci];
            var poly = new List<(float x, float y)>();
            int n = last - first + 1;
            (float x, float y) At(int k) { int i = first + ((k % n) + n) % n; return (xs[i], ys[i]); }
            bool On(int k) => (flags[first + ((k % n) + n) % n] & 1) != 0;
            // start on an on-curve point (or the midpoint of two off-curve ones)
            int s0 = 0;
            while (s0 < n && !On(s0)) s0++;
            (float x, float y) startPt = s0 < n ? At(s0) : Mid(At(0), At(1));
            // With no on-curve point, the start is the midpoint of points 0 and 1. The walk then
            // begins at point 1, and its last curve, bent by point 0, ends on that same midpoint
            // and closes the polygon.
            if (s0 == n) s0 = 0;
            poly.Add(startPt);
            var prev = startPt;
            for (int k = 1; k <= n; k++)
            {
                int idx = s0 + k;
                var pt = At(idx);
                if (On(idx))
                {
                    poly.Add(pt);
                    prev = pt;
                    continue;
                }
                var next = At(idx + 1);
                // Two off-curve points in a row imply an on-curve point halfway between them,
                // where one curve ends and the next begins.
                var to = On(idx + 1) ? next : Mid(pt, next);
                for (int t = 1; t <= 6; t++)
                {
                    float u = t / 6f, w = 1 - u;
                    poly.Add((w * w * prev.x + 2 * w * u * pt.x + u * u * to.x, w * w * prev.y + 2 * w * u * pt.y + u * u * to.y));
                }
                prev = to;
                // The curve has already ended on that on-curve point, so skipping it avoids adding
                // it twice.
                if (On(idx + 1)) k++;
            }
            for (int i = 0; i < poly.Count; i++)
            {
                var q = poly[i];
                poly[i] = (a * q.x + c * q.y + dx, b * q.x + d * q.y + dy);
            }
            into.Add(poly);
            first = last + 1;
        }
    }

    private static (float x, float y) Mid((float x, float y) p, (float x, float y) q) => ((p.x + q.x) / 2, (p.y + q.y) / 2);

    private void AddComposite(int p, List<List<(float x, float y)>> into, float a, float b, float c, float d, float dx, float dy, int depth)
    {
        while (true)
        {
            int flags = U16(p), glyph = U16(p + 2);
            p += 4;
            float ox, oy;
            if ((flags & 1) != 0) { ox = S16(p); oy = S16(p + 2); p += 4; }
            else { ox = (sbyte)data[p]; oy = (sbyte)data[p + 1]; p += 2; }
            float ca = 1, cb = 0, cc = 0, cd = 1;
            // The three forms exclude each other: one scale for both axes, one per axis, or a full
            // 2 by 2 matrix.
            if ((flags & 8) != 0) { ca = cd = F2Dot14(p); p += 2; }
            else if ((flags & 0x40) != 0) { ca = F2Dot14(p); cd = F2Dot14(p + 2); p += 4; }
            else if ((flags & 0x80) != 0) { ca = F2Dot14(p); cb = F2Dot14(p + 2); cc = F2Dot14(p + 4); cd = F2Dot14(p + 6); p += 8; }
            // the component's transform, then the parent's
            float na = a * ca + c * cb, nb = b * ca + d * cb, nc = a * cc + c * cd, nd = b * cc + d * cd;
            // The offset passes through the parent's matrix before the parent's own offset is
            // added: under a parent that doubles and has dx = 100, ox = 20 lands at 140.
            float ndx = a * ox + c * oy + dx, ndy = b * ox + d * oy + dy;
            AddOutline(glyph, into, na, nb, nc, nd, ndx, ndy, depth + 1);
            if ((flags & 0x20) == 0) return;
        }
    }

    private float F2Dot14(int at) => S16(at) / 16384f;

    /// <summary>Width in pixels of a text whose capitals are <paramref name="capPx"/> high, squeezed by <paramref name="squeeze"/>.</summary>
    public float TextWidth(string text, float capPx, float squeeze = 1f)
    {
        // With capHeight 1000 and capPx 20, an advance of 600 units takes 12 pixels, or 6 at a
        // squeeze of 0.5. The sum must match the pen steps in DrawText, or DrawCentred would miss
        // the centre.
        float scale = capPx / capHeight, w = 0;
        foreach (char ch in text) w += Advance(Glyph(ch)) * scale * squeeze;
        return w;
    }

    /// <summary>Fills a text with its top of capitals at <paramref name="top"/> and its left edge at <paramref name="x"/>.</summary>
    public void DrawText(PixelCanvas canvas, string text, float x, float top, float capPx, PixelCanvas.Rgba colour, float squeeze = 1f)
    {
        float scale = capPx / capHeight, baseline = top + capPx, pen = x;
        var polys = new List<(float x, float y)[]>();
        foreach (char ch in text)
        {
            int g = Glyph(ch);
            foreach (var contour in Outline(g))
            {
                var pts = new (float x, float y)[contour.Count];
                // Font y points up and canvas y down, so y is subtracted from the baseline, and a
                // point at capHeight lands exactly at top. Squeeze narrows x only, leaving the
                // height as asked.
                for (int i = 0; i < pts.Length; i++) pts[i] = (pen + contour[i].x * scale * squeeze, baseline - contour[i].y * scale);
                polys.Add(pts);
            }
            pen += Advance(g) * scale * squeeze;
        }
        canvas.FillPolygons(polys, colour);
    }

    /// <summary>Draws a text centred on <paramref name="cx"/>.</summary>
    public void DrawCentred(PixelCanvas canvas, string text, float cx, float top, float capPx, PixelCanvas.Rgba colour, float squeeze = 1f) =>
        DrawText(canvas, text, cx - TextWidth(text, capPx, squeeze) / 2f, top, capPx, colour, squeeze);
}
