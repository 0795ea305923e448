namespace CardTable;

/// <summary>Suit symbols and a block font for the drawn card faces.</summary>
public static class CardPaint
{
    /// <summary>Whether a point of the unit box (u, v in -1..1, v up) lies inside the suit's symbol.
    /// Suits by their colour number: 1 clubs, 2 diamonds, 3 spades, 4 hearts.</summary>
    public static bool InSuit(int suit, float u, float v)
    {
        switch (suit)
        {
            case 1:
                if (Circle(u, v, 0, 0.42f, 0.38f) || Circle(u, v, -0.46f, -0.14f, 0.38f) || Circle(u, v, 0.46f, -0.14f, 0.38f)) return true;
                if (Circle(u, v, 0, 0.05f, 0.2f)) return true;
                return Tri(u, v, (0, 0.05f), (-0.34f, -0.98f), (0.34f, -0.98f));
            case 2:
                return MathF.Abs(u) / 0.72f + MathF.Abs(v) <= 1f;
            case 3:
                if (Circle(u, v, -0.46f, -0.2f, 0.44f) || Circle(u, v, 0.46f, -0.2f, 0.44f)) return true;
                if (Tri(u, v, (-0.88f, -0.06f), (0.88f, -0.06f), (0, 0.98f))) return true;
                return Tri(u, v, (0, -0.25f), (-0.32f, -0.98f), (0.32f, -0.98f));
            case 4:
                if (Circle(u, v, -0.46f, 0.4f, 0.46f) || Circle(u, v, 0.46f, 0.4f, 0.46f)) return true;
                return Tri(u, v, (-0.9f, 0.26f), (0.9f, 0.26f), (0, -0.95f));
            default:
                return Circle(u, v, 0, 0, 0.8f) && !Circle(u, v, 0, 0, 0.5f);
        }
    }

    private static bool Circle(float u, float v, float cx, float cy, float r) => (u - cx) * (u - cx) + (v - cy) * (v - cy) <= r * r;

    private static bool Tri(float u, float v, (float x, float y) a, (float x, float y) b, (float x, float y) c)
    {
        float d1 = (u - b.x) * (a.y - b.y) - (a.x - b.x) * (v - b.y);
        float d2 = (u - c.x) * (b.y - c.y) - (b.x - c.x) * (v - c.y);
        float d3 = (u - a.x) * (c.y - a.y) - (c.x - a.x) * (v - a.y);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>Draws a suit symbol centred at (cx, cy) with the given half size; upside down when asked.</summary>
    public static void DrawSuit(PixelCanvas c, int suit, float cx, float cy, float half, PixelCanvas.Rgba colour, bool upsideDown = false)
    {
        c.FillShape(cx - half, cy - half, cx + half, cy + half, (px, py) =>
        {
            float u = (px - cx) / half, v = -(py - cy) / half;
            if (upsideDown) { u = -u; v = -v; }
            return InSuit(suit, u, v);
        }, colour);
    }

    private static readonly Dictionary<char, string[]> glyphs = new()
    {
        ['A'] = new[] { "01110", "10001", "10001", "11111", "10001", "10001", "10001" },
        ['J'] = new[] { "00111", "00010", "00010", "00010", "00010", "10010", "01100" },
        ['Q'] = new[] { "01110", "10001", "10001", "10001", "10101", "10010", "01101" },
        ['K'] = new[] { "10001", "10010", "10100", "11000", "10100", "10010", "10001" },
        ['0'] = new[] { "01110", "10001", "10011", "10101", "11001", "10001", "01110" },
        ['1'] = new[] { "00100", "01100", "00100", "00100", "00100", "00100", "01110" },
        ['2'] = new[] { "01110", "10001", "00001", "00010", "00100", "01000", "11111" },
        ['3'] = new[] { "11110", "00001", "00001", "01110", "00001", "00001", "11110" },
        ['4'] = new[] { "00010", "00110", "01010", "10010", "11111", "00010", "00010" },
        ['5'] = new[] { "11111", "10000", "11110", "00001", "00001", "10001", "01110" },
        ['6'] = new[] { "00110", "01000", "10000", "11110", "10001", "10001", "01110" },
        ['7'] = new[] { "11111", "00001", "00010", "00100", "01000", "01000", "01000" },
        ['8'] = new[] { "01110", "10001", "10001", "01110", "10001", "10001", "01110" },
        ['9'] = new[] { "01110", "10001", "10001", "01111", "00001", "00010", "01100" },
        ['?'] = new[] { "01110", "10001", "00001", "00010", "00100", "00000", "00100" },
        ['+'] = new[] { "00000", "00100", "00100", "11111", "00100", "00100", "00000" },
        ['-'] = new[] { "00000", "00000", "00000", "11111", "00000", "00000", "00000" },
    };

    /// <summary>Width in pixels of a text in the block font at the given pixel size per block.</summary>
    public static float TextWidth(string text, float block) => text.Length == 0 ? 0 : text.Length * 6 * block - block;

    /// <summary>Draws a text of the block font with its top-left corner at (x, y); upside down when asked.</summary>
    public static void DrawText(PixelCanvas c, string text, float x, float y, float block, PixelCanvas.Rgba colour, bool upsideDown = false)
    {
        float w = TextWidth(text, block), h = 7 * block;
        for (int i = 0; i < text.Length; i++)
        {
            if (!glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out var rows)) continue;
            for (int r = 0; r < 7; r++)
            {
                for (int col = 0; col < 5; col++)
                {
                    if (rows[r][col] != '1') continue;
                    float bx = x + (i * 6 + col) * block, by = y + r * block;
                    if (upsideDown)
                    {
                        bx = x + w - ((i * 6 + col) + 1) * block;
                        by = y + h - (r + 1) * block;
                    }
                    c.FillRect(bx, by, block, block, colour);
                }
            }
        }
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

    /// <summary>Pip centres for 2 to 10, as fractions of the pip area (x, y from the top); true marks an upside-down pip.</summary>
    public static (float x, float y, bool flip)[] PipLayout(int value)
    {
        const float l = 0.22f, m = 0.5f, r = 0.78f;
        return value switch
        {
            2 => new[] { (m, 0.08f, false), (m, 0.92f, true) },
            3 => new[] { (m, 0.08f, false), (m, 0.5f, false), (m, 0.92f, true) },
            4 => new[] { (l, 0.08f, false), (r, 0.08f, false), (l, 0.92f, true), (r, 0.92f, true) },
            5 => new[] { (l, 0.08f, false), (r, 0.08f, false), (m, 0.5f, false), (l, 0.92f, true), (r, 0.92f, true) },
            6 => new[] { (l, 0.08f, false), (r, 0.08f, false), (l, 0.5f, false), (r, 0.5f, false), (l, 0.92f, true), (r, 0.92f, true) },
            7 => new[] { (l, 0.08f, false), (r, 0.08f, false), (m, 0.29f, false), (l, 0.5f, false), (r, 0.5f, false), (l, 0.92f, true), (r, 0.92f, true) },
            8 => new[] { (l, 0.08f, false), (r, 0.08f, false), (m, 0.29f, false), (l, 0.5f, false), (r, 0.5f, false), (m, 0.71f, true), (l, 0.92f, true), (r, 0.92f, true) },
            9 => new[] { (l, 0.08f, false), (r, 0.08f, false), (l, 0.36f, false), (r, 0.36f, false), (m, 0.5f, false), (l, 0.64f, true), (r, 0.64f, true), (l, 0.92f, true), (r, 0.92f, true) },
            10 => new[] { (l, 0.08f, false), (r, 0.08f, false), (m, 0.22f, false), (l, 0.36f, false), (r, 0.36f, false), (l, 0.64f, true), (r, 0.64f, true), (m, 0.78f, true), (l, 0.92f, true), (r, 0.92f, true) },
            _ => new[] { (m, 0.5f, false) },
        };
    }
}
