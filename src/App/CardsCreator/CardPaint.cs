namespace CardTable;

/// <summary>Suit symbols and lettering for the drawn card faces. Suits by their colour number: 1 clubs,
/// 2 diamonds, 3 spades, 4 hearts.</summary>
public static class CardPaint
{
    /// <summary>The outline of a suit symbol in the unit box (x right, y up, -1..1) as closed polygons.</summary>
    public static List<(float x, float y)[]> SuitOutline(int suit)
    {
        var polys = new List<(float x, float y)[]>();
        switch (suit)
        {
            case 1:
                polys.Add(Circle(0, 0.44f, 0.37f));
                polys.Add(Circle(-0.44f, -0.1f, 0.37f));
                polys.Add(Circle(0.44f, -0.1f, 0.37f));
                polys.Add(Circle(0, 0.06f, 0.22f));
                polys.Add(Stem());
                break;
            case 2:
            {
                // a diamond with gently drawn-in sides
                var pts = new List<(float, float)>();
                (float x, float y)[] corners = { (0, 1), (0.74f, 0), (0, -1), (-0.74f, 0) };
                for (int k = 0; k < 4; k++)
                {
                    var a = corners[k];
                    var b = corners[(k + 1) % 4];
                    for (int t = 0; t < 10; t++)
                    {
                        float u = t / 10f, bow = 0.09f * MathF.Sin(u * MathF.PI);
                        float mx = a.x + (b.x - a.x) * u, my = a.y + (b.y - a.y) * u;
                        pts.Add((mx - Math.Sign(mx) * bow * 0.8f, my - Math.Sign(my) * bow));
                    }
                }
                polys.Add(pts.ToArray());
                break;
            }
            case 3:
                polys.Add(Heart(upsideDown: true, dy: 0.12f));
                polys.Add(Stem());
                break;
            case 4:
                polys.Add(Heart(upsideDown: false, dy: 0));
                break;
            default:
                polys.Add(Circle(0, 0, 0.8f));
                break;
        }
        return polys;
    }

    private static (float x, float y)[] Circle(float cx, float cy, float r, int n = 40)
    {
        var pts = new (float, float)[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            pts[i] = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>The flared foot of a club or spade.</summary>
    private static (float x, float y)[] Stem()
    {
        var pts = new List<(float, float)>();
        for (int i = 0; i <= 8; i++)
        {
            float t = i / 8f;
            pts.Add((-0.08f - 0.3f * t * t, 0.05f - 1.0f * t));
        }
        for (int i = 8; i >= 0; i--)
        {
            float t = i / 8f;
            pts.Add((0.08f + 0.3f * t * t, 0.05f - 1.0f * t));
        }
        return pts.ToArray();
    }

    /// <summary>A heart from the classic parametric curve, scaled into the unit box.</summary>
    private static (float x, float y)[] Heart(bool upsideDown, float dy)
    {
        const int n = 72;
        var pts = new (float, float)[n];
        for (int i = 0; i < n; i++)
        {
            float t = i * MathF.Tau / n;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            x /= 17f;
            y = (y + 2.5f) / 15f;
            pts[i] = upsideDown ? (x, -y + dy) : (x, y + dy);
        }
        return pts;
    }

    private static readonly Dictionary<int, List<(float x, float y)[]>> suitOutlines = new();

    /// <summary>Draws a suit symbol centred at (cx, cy) with the given half size; upside down when asked.</summary>
    public static void DrawSuit(PixelCanvas c, int suit, float cx, float cy, float half, PixelCanvas.Rgba colour, bool upsideDown = false)
    {
        List<(float x, float y)[]>? unit;
        lock (suitOutlines)
        {
            if (!suitOutlines.TryGetValue(suit, out unit)) suitOutlines[suit] = unit = SuitOutline(suit);
        }
        var polys = new List<(float x, float y)[]>(unit.Count);
        foreach (var poly in unit)
        {
            var pts = new (float x, float y)[poly.Length];
            for (int i = 0; i < pts.Length; i++)
            {
                float u = upsideDown ? -poly[i].x : poly[i].x, v = upsideDown ? -poly[i].y : poly[i].y;
                pts[i] = (cx + u * half, cy - v * half);
            }
            polys.Add(pts);
        }
        c.FillPolygons(polys, colour);
    }

    /// <summary>Width in pixels of a text whose capitals are <paramref name="cap"/> pixels high.</summary>
    public static float TextWidth(string text, float cap, string font = CardFont.SansBold, float squeeze = 1f) =>
        CardFont.Get(font)?.TextWidth(text, cap, squeeze) ?? text.Length * cap * 0.7f;

    /// <summary>Draws a text with the top of its capitals at (x, y) in a TrueType face of the program's fonts;
    /// upside down (turned about its box's centre) when asked.</summary>
    public static void DrawText(PixelCanvas c, string text, float x, float y, float cap, PixelCanvas.Rgba colour, bool upsideDown = false,
        string font = CardFont.SansBold, float squeeze = 1f)
    {
        var f = CardFont.Get(font);
        if (f == null) return;
        if (!upsideDown)
        {
            f.DrawText(c, text, x, y, cap, colour, squeeze);
            return;
        }
        float w = f.TextWidth(text, cap, squeeze);
        var tmp = new PixelCanvas((int)MathF.Ceiling(w) + 4, (int)MathF.Ceiling(cap) + 4);
        f.DrawText(tmp, text, 2, 2, cap, colour, squeeze);
        c.Draw(tmp, (int)MathF.Round(x - 2), (int)MathF.Round(y - 2), rotate180: true);
    }

    /// <summary>The rank text of a face value: A, 2 to 10, J, Q, K.</summary>
    public static string Rank(int value) => value switch
    {
        1 => "A",
        11 => "J",
        12 => "Q",
        13 => "K",
        _ => value.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>Pip centres for 2 to 10 as fractions of the pip area (x: left, centre, right column; y from the top
    /// row to the bottom row); true marks an upside-down pip. As on a printed card, the pips below the middle are
    /// turned, the side columns run from the top row to the bottom row and the middle pips sit between their rows.</summary>
    public static (float x, float y, bool flip)[] PipLayout(int value)
    {
        const float l = 0f, m = 0.5f, r = 1f, third = 1f / 3, twoThirds = 2f / 3;
        return value switch
        {
            2 => new[] { (m, 0f, false), (m, 1f, true) },
            3 => new[] { (m, 0f, false), (m, 0.5f, false), (m, 1f, true) },
            4 => new[] { (l, 0f, false), (r, 0f, false), (l, 1f, true), (r, 1f, true) },
            5 => new[] { (l, 0f, false), (r, 0f, false), (m, 0.5f, false), (l, 1f, true), (r, 1f, true) },
            6 => new[] { (l, 0f, false), (r, 0f, false), (l, 0.5f, false), (r, 0.5f, false), (l, 1f, true), (r, 1f, true) },
            7 => new[] { (l, 0f, false), (r, 0f, false), (m, 0.25f, false), (l, 0.5f, false), (r, 0.5f, false), (l, 1f, true), (r, 1f, true) },
            8 => new[] { (l, 0f, false), (r, 0f, false), (m, 0.25f, false), (l, 0.5f, false), (r, 0.5f, false), (m, 0.75f, true), (l, 1f, true), (r, 1f, true) },
            9 => new[] { (l, 0f, false), (r, 0f, false), (l, third, false), (r, third, false), (m, 0.5f, false), (l, twoThirds, true), (r, twoThirds, true), (l, 1f, true), (r, 1f, true) },
            10 => new[] { (l, 0f, false), (r, 0f, false), (m, 1f / 6, false), (l, third, false), (r, third, false), (l, twoThirds, true), (r, twoThirds, true), (m, 5f / 6, true), (l, 1f, true), (r, 1f, true) },
            _ => new[] { (m, 0.5f, false) },
        };
    }
}
