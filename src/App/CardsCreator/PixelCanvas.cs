/*
 * Paints anti-aliased shapes by software into one RGBA byte array, which ToSprite finally wraps in
 * a texture. Most shape methods reduce themselves to a bounding box and an inside test and hand
 * both to FillShape, which turns the test into a coverage per pixel. The vertical gradient and the
 * winding-rule polygons run their own row loops. All of these, and Draw, end in Blend, where
 * clipping to the canvas and alpha mixing happen. Calls paint over what is already there, so their
 * order decides what stays visible.
 */
namespace CardTable;

/// <summary>
/// A small RGBA painter for the sprites the app draws itself (card faces, backs, theme pieces).
/// Coordinates are pixels with y pointing down from the top-left corner, as the texture rows are stored.
/// Shapes are smoothed by sampling each edge pixel on a 3 x 3 grid.
/// </summary>
public sealed class PixelCanvas
{
    public readonly int width;
    public readonly int height;
    /// <summary>
    /// Four bytes per pixel, row after row from the top: pixel (x, y) starts at (y * width + x) *
    /// 4. Colour is stored straight, not multiplied by alpha.
    /// </summary>
    public readonly byte[] rgba;

    public PixelCanvas(int width, int height)
    {
        this.width = width;
        this.height = height;
        // A new array is all zeros, so the canvas starts fully transparent and Draw skips whatever
        // was left unpainted.
        rgba = new byte[width * height * 4];
    }

    public readonly record struct Rgba(byte r, byte g, byte b, byte a = 255)
    {
        public Rgba WithAlpha(byte alpha) => this with { a = alpha };
        public static Rgba Mix(Rgba x, Rgba y, float t)
        {
            // Clamping keeps each channel between its two ends, so the byte casts cannot wrap.
            // They cut off the fraction: halfway from 0 to 255 gives 127.
            t = Math.Clamp(t, 0f, 1f);
            return new Rgba((byte)(x.r + (y.r - x.r) * t), (byte)(x.g + (y.g - x.g) * t), (byte)(x.b + (y.b - x.b) * t),
                (byte)(x.a + (y.a - x.a) * t));
        }
    }

    /// <summary>
    /// Overwrites colour and alpha without blending, so a transparent colour erases the canvas.
    /// </summary>
    public void Fill(Rgba c)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = c.r; rgba[i + 1] = c.g; rgba[i + 2] = c.b; rgba[i + 3] = c.a;
        }
    }

    /// <summary>Blends a colour over one pixel with an extra coverage factor.</summary>
    public void Blend(int x, int y, Rgba c, float coverage = 1f)
    {
        // A negative coordinate cast to uint becomes huge, so one comparison checks both ends.
        // Shapes and sprites may therefore hang over the border.
        if ((uint)x >= (uint)width || (uint)y >= (uint)height || coverage <= 0) return;
        int i = (y * width + x) * 4;
        if (c.a == 255 && coverage >= 1f)
        {
            rgba[i] = c.r; rgba[i + 1] = c.g; rgba[i + 2] = c.b; rgba[i + 3] = 255;
            return;
        }
        float sa = c.a / 255f * Math.Min(coverage, 1f);
        float da = rgba[i + 3] / 255f;
        // Source-over blending for straight alpha: the old pixel shows through by 1 - sa, and
        // dividing by the resulting alpha oa undoes the weighting. Over an empty pixel da is 0, so
        // the new colour is kept as it is and only its alpha is scaled by coverage.
        float oa = sa + da * (1 - sa);
        if (oa <= 0) return;
        rgba[i] = (byte)((c.r * sa + rgba[i] * da * (1 - sa)) / oa);
        rgba[i + 1] = (byte)((c.g * sa + rgba[i + 1] * da * (1 - sa)) / oa);
        rgba[i + 2] = (byte)((c.b * sa + rgba[i + 2] * da * (1 - sa)) / oa);
        rgba[i + 3] = (byte)(oa * 255);
    }

    /// <summary>
    /// Unlike Blend this checks no bounds: an x past the right edge reads from the next row, and an
    /// index outside the array throws. Callers must stay within width and height.
    /// </summary>
    public Rgba Get(int x, int y)
    {
        int i = (y * width + x) * 4;
        return new Rgba(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>Paints every pixel of a box whose samples fall inside the shape. The shape is first asked at
    /// the pixel corners; only pixels whose corners disagree (the edges) are sampled on the 3 x 3 grid.</summary>
    public void FillShape(float minX, float minY, float maxX, float maxY, Func<float, float, bool> inside, Rgba c)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), y0 = Math.Max(0, (int)MathF.Floor(minY));
        int x1 = Math.Min(width - 1, (int)MathF.Ceiling(maxX)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(maxY));
        if (x1 < x0 || y1 < y0) return;
        // Corners, not pixels, are counted: 10 pixels in a row have 11 corners.
        int cols = x1 - x0 + 2;
        var above = new bool[cols];
        var below = new bool[cols];
        for (int i = 0; i < cols; i++) above[i] = inside(x0 + i, y0);
        for (int y = y0; y <= y1; y++)
        {
            for (int i = 0; i < cols; i++) below[i] = inside(x0 + i, y + 1);
            for (int x = x0; x <= x1; x++)
            {
                int i = x - x0;
                bool a = above[i], b = above[i + 1], d = below[i], e = below[i + 1];
                // Four inside corners count as full coverage, so a gap narrower than a pixel
                // between them is painted over.
                if (a && b && d && e)
                {
                    Blend(x, y, c);
                    continue;
                }
                if (!a && !b && !d && !e && !inside(x + 0.5f, y + 0.5f)) continue;
                int hits = 0;
                for (int sy = 0; sy < 3; sy++)
                {
                    for (int sx = 0; sx < 3; sx++)
                    {
                        if (inside(x + (sx + 0.5f) / 3f, y + (sy + 0.5f) / 3f)) hits++;
                    }
                }
                if (hits > 0) Blend(x, y, c, hits / 9f);
            }
            (above, below) = (below, above);
        }
    }

    /// <summary>
    /// The right and bottom edges are exclusive. With x = 0 and w = 10 the corners at 10 are
    /// outside, so column 9 goes through the samples, gets 9 of 9 and is still painted fully.
    /// </summary>
    public void FillRect(float x, float y, float w, float h, Rgba c) =>
        FillShape(x, y, x + w, y + h, (px, py) => px >= x && px < x + w && py >= y && py < y + h, c);

    public void FillRoundRect(float x, float y, float w, float h, float r, Rgba c) =>
        FillShape(x, y, x + w, y + h, (px, py) => InRoundRect(px, py, x, y, w, h, r), c);

    /// <summary>A rounded frame of the given thickness.</summary>
    public void StrokeRoundRect(float x, float y, float w, float h, float r, float thickness, Rgba c) =>
        FillShape(x, y, x + w, y + h, (px, py) => InRoundRect(px, py, x, y, w, h, r) &&
            !InRoundRect(px, py, x + thickness, y + thickness, w - 2 * thickness, h - 2 * thickness, Math.Max(0, r - thickness)), c);

    public void FillCircle(float cx, float cy, float r, Rgba c) =>
        FillShape(cx - r, cy - r, cx + r, cy + r, (px, py) => (px - cx) * (px - cx) + (py - cy) * (py - cy) <= r * r, c);

    /// <summary>
    /// The radius is the outer edge; the thickness grows inward from it.
    /// </summary>
    public void StrokeCircle(float cx, float cy, float r, float thickness, Rgba c) =>
        FillShape(cx - r, cy - r, cx + r, cy + r, (px, py) =>
        {
            float d2 = (px - cx) * (px - cx) + (py - cy) * (py - cy);
            return d2 <= r * r && d2 >= (r - thickness) * (r - thickness);
        }, c);

    public void FillPolygon(ReadOnlySpan<(float x, float y)> points, Rgba c)
    {
        // A lambda cannot capture a span, hence the copy. At least one point is needed, as Min and
        // Max throw on an empty array.
        var pts = points.ToArray();
        float minX = pts.Min(p => p.x), maxX = pts.Max(p => p.x), minY = pts.Min(p => p.y), maxY = pts.Max(p => p.y);
        FillShape(minX, minY, maxX, maxY, (px, py) => InPolygon(pts, px, py), c);
    }

    public void Line(float x0, float y0, float x1, float y1, float thickness, Rgba c)
    {
        float minX = Math.Min(x0, x1) - thickness, maxX = Math.Max(x0, x1) + thickness;
        float minY = Math.Min(y0, y1) - thickness, maxY = Math.Max(y0, y1) + thickness;
        float dx = x1 - x0, dy = y1 - y0, len2 = dx * dx + dy * dy;
        float half = thickness / 2f;
        FillShape(minX, minY, maxX, maxY, (px, py) =>
        {
            // Finds the nearest point of the segment, with t clamped to its ends, which makes the
            // caps round. When both ends coincide t is 0, avoiding a division by zero, and a dot
            // is drawn.
            float t = len2 == 0 ? 0 : Math.Clamp(((px - x0) * dx + (py - y0) * dy) / len2, 0, 1);
            float qx = x0 + t * dx - px, qy = y0 + t * dy - py;
            return qx * qx + qy * qy <= half * half;
        }, c);
    }

    /// <summary>A vertical gradient over a rounded box.</summary>
    public void FillRoundRectGradient(float x, float y, float w, float h, float r, Rgba top, Rgba bottom)
    {
        int x0 = Math.Max(0, (int)x), y0 = Math.Max(0, (int)y);
        int x1 = Math.Min(width - 1, (int)MathF.Ceiling(x + w)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(y + h));
        for (int py = y0; py <= y1; py++)
        {
            // Each row has one colour. For h = 120 at y = 0, row 0 is exactly top and row 119 is
            // 119/120 of the way to bottom.
            var c = Rgba.Mix(top, bottom, h <= 1 ? 0 : (py - y) / h);
            for (int px = x0; px <= x1; px++)
            {
                if (InRoundRect(px, py, x, y, w, h, r) && InRoundRect(px + 1, py, x, y, w, h, r) &&
                    InRoundRect(px, py + 1, x, y, w, h, r) && InRoundRect(px + 1, py + 1, x, y, w, h, r))
                {
                    Blend(px, py, c);
                    continue;
                }
                int hits = 0;
                for (int s = 0; s < 9; s++)
                {
                    if (InRoundRect(px + (s % 3 + 0.5f) / 3f, py + (s / 3 + 0.5f) / 3f, x, y, w, h, r)) hits++;
                }
                if (hits > 0) Blend(px, py, c, hits / 9f);
            }
        }
    }

    /// <summary>Copies another canvas in, blended, with its top-left corner at (x, y); optionally turned by 180 degrees.</summary>
    public void Draw(PixelCanvas src, int x, int y, bool rotate180 = false)
    {
        for (int sy = 0; sy < src.height; sy++)
        {
            for (int sx = 0; sx < src.width; sx++)
            {
                // Turning by 180 degrees mirrors both axes: with a 40 x 60 source, target (0, 0)
                // reads (39, 59).
                var c = rotate180 ? src.Get(src.width - 1 - sx, src.height - 1 - sy) : src.Get(sx, sy);
                if (c.a > 0) Blend(x + sx, y + sy, c);
            }
        }
    }

    /// <summary>Fills closed polygons by the non-zero winding rule with smooth edges: each pixel row is cut
    /// into sub-rows, and along each the covered length of every pixel is measured exactly.</summary>
    public void FillPolygons(IReadOnlyList<(float x, float y)[]> polys, Rgba c, int subRows = 6)
    {
        float minY = float.MaxValue, maxY = float.MinValue;
        var edges = new List<(float x0, float y0, float x1, float y1, int dir)>();
        foreach (var poly in polys)
        {
            for (int i = 0; i < poly.Length; i++)
            {
                var a = poly[i];
                var b = poly[(i + 1) % poly.Length];
                // Horizontal edges bound no span along a row, and would divide by zero in the
                // crossing formula below.
                if (a.y == b.y) continue;
                // Edges are stored top to bottom; dir remembers which way the outline ran, for the
                // winding count.
                edges.Add(a.y < b.y ? (a.x, a.y, b.x, b.y, 1) : (b.x, b.y, a.x, a.y, -1));
                minY = Math.Min(minY, Math.Min(a.y, b.y));
                maxY = Math.Max(maxY, Math.Max(a.y, b.y));
            }
        }
        if (edges.Count == 0) return;
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(maxY));
        var cover = new float[width + 2];
        var hits = new List<(float x, int dir)>();
        for (int y = y0; y <= y1; y++)
        {
            Array.Clear(cover);
            int lo = width, hi = -1;
            for (int sr = 0; sr < subRows; sr++)
            {
                float sy = y + (sr + 0.5f) / subRows;
                hits.Clear();
                foreach (var e in edges)
                {
                    // The lower end is exclusive, so a vertex shared by two stacked edges is
                    // counted once.
                    if (sy < e.y0 || sy >= e.y1) continue;
                    hits.Add((e.x0 + (sy - e.y0) / (e.y1 - e.y0) * (e.x1 - e.x0), e.dir));
                }
                if (hits.Count < 2) continue;
                hits.Sort((p, q) => p.x.CompareTo(q.x));
                int winding = 0;
                for (int i = 0; i < hits.Count - 1; i++)
                {
                    // Spans with a non-zero sum are filled. Nested outlines running the same way
                    // give 1, 2, 1, 0 and fill solid; opposite ones give 1, 0, 1, 0 and leave a
                    // hole.
                    winding += hits[i].dir;
                    if (winding == 0) continue;
                    float xa = Math.Max(0, hits[i].x), xb = Math.Min(width, hits[i + 1].x);
                    if (xb <= xa) continue;
                    int ia = (int)xa, ib = (int)xb;
                    lo = Math.Min(lo, ia);
                    hi = Math.Max(hi, Math.Min(ib, width - 1));
                    float w = 1f / subRows;
                    if (ia == ib) { cover[ia] += (xb - xa) * w; continue; }
                    // With 6 sub-rows, a span from 2.3 to 5.6 adds 0.7/6 to column 2, 1/6 to
                    // columns 3 and 4, and 0.6/6 to column 5.
                    cover[ia] += (ia + 1 - xa) * w;
                    for (int px = ia + 1; px < ib; px++) cover[px] += w;
                    if (ib < width) cover[ib] += (xb - ib) * w;
                }
            }
            for (int x = lo; x <= hi; x++)
            {
                if (cover[x] > 0.002f) Blend(x, y, c, Math.Min(1f, cover[x]));
            }
        }
    }

    public static bool InRoundRect(float px, float py, float x, float y, float w, float h, float r)
    {
        if (px < x || py < y || px >= x + w || py >= y + h) return false;
        // A radius over half the shorter side would make Clamp's minimum exceed its maximum, which
        // throws. Zero or negative sizes have already returned false above, so a frame thicker
        // than its box simply fills solid.
        r = Math.Min(r, Math.Min(w, h) / 2f);
        // The nearest point of the box inset by r; only in the corner squares do both axes differ,
        // which gives the arcs.
        float cx = Math.Clamp(px, x + r, x + w - r), cy = Math.Clamp(py, y + r, y + h - r);
        float dx = px - cx, dy = py - cy;
        return dx * dx + dy * dy <= r * r;
    }

    /// <summary>
    /// Even-odd rule: counts the edges crossed by a ray to the right, so doubly covered areas are
    /// outside, unlike in FillPolygons. The first condition also rules out horizontal edges,
    /// keeping the divisor non-zero.
    /// </summary>
    public static bool InPolygon((float x, float y)[] pts, float px, float py)
    {
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            if ((pts[i].y > py) != (pts[j].y > py) &&
                px < (pts[j].x - pts[i].x) * (py - pts[i].y) / (pts[j].y - pts[i].y) + pts[i].x)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    /// <summary>Makes a sprite of the pixels (rows from the top, as the texture expects).</summary>
    public Sprite ToSprite(string name, System.Numerics.Vector4 border = default) =>
        new(name, new Texture2D(name, width, height, null, rgba)) { border = border };
}
