namespace CardTable;

using Rgba = PixelCanvas.Rgba;

/// <summary>
/// The double-headed figures of the Jacks, Queens and Kings: a half-length figure drawn for the upper half and
/// turned for the lower one, as on a printed deck. The rank gives the headwear, hair and what the figure
/// holds (King: crown, beard and sword; Queen: tiara, long hair and a flower; Jack: feathered cap and a staff);
/// the suit gives the emblem on the chest and, with the rank, the colours of the robe.
/// </summary>
public static class CourtFigures
{
    // the traditional court colours: red, blue, yellow and black, with a lighter trim of each
    private static readonly Rgba[] robes = { new(190, 36, 40), new(34, 70, 160), new(232, 178, 40), new(40, 40, 48) };
    private static readonly Rgba[] trims = { new(240, 150, 140), new(140, 180, 240), new(255, 232, 150), new(150, 150, 160) };
    private static readonly Rgba Skin = new(250, 222, 190), SkinLine = new(150, 96, 70), Gold = new(236, 190, 60), GoldDark = new(160, 112, 20);
    private static readonly Rgba White = new(255, 255, 255);

    /// <summary>Robe and trim colour of a court card: no two of the twelve share both.</summary>
    public static (Rgba robe, Rgba trim) Colours(int suit, int value)
    {
        int r = (suit + value) % 4;
        int t = (suit * 3 + value * 2 + 1) % 4;
        if (t == r) t = (t + 1) % 4;
        return (robes[r], trims[t]);
    }

    /// <summary>The whole figure panel, w x h pixels: the half figure, and the same turned below a divider.</summary>
    public static PixelCanvas Panel(int suit, int value, int w, int h, Rgba ink, Rgba paper)
    {
        var p = new PixelCanvas(w, h);
        int half = h / 2;
        var top = HalfFigure(suit, value, w, half, ink, paper);
        p.Draw(top, 0, 0);
        p.Draw(top, 0, h - half, rotate180: true);
        // the divider runs slightly aslant, as on printed decks
        p.Line(2, half + 3, w - 2, half - 3, 1.6f, ink.WithAlpha(200));
        return p;
    }

    /// <summary>The figure's half as drawn: its canvas, size, middle, head and its suit's robe colours.</summary>
    private readonly record struct Half(PixelCanvas c, int w, int h, float cx, float headR, float headY, Rgba robe, Rgba trim);

    private static PixelCanvas HalfFigure(int suit, int value, int w, int h, Rgba ink, Rgba paper)
    {
        var (robe, trim) = Colours(suit, value);
        var f = new Half(new PixelCanvas(w, h), w, h, w / 2f, w * 0.13f, h * 0.40f, robe, trim);
        Robe(f, suit, ink, paper);
        Head(f, value);
        Headwear(f, value);
        Held(f, value);
        // the suit again, small, in the opposite upper corner
        CardPaint.DrawSuit(f.c, suit, w * 0.14f, h * 0.16f, w * 0.06f, ink);
        return f.c;
    }

    /// <summary>Shoulders and robe with a trimmed collar, buttons and the suit's emblem on the chest.</summary>
    private static void Robe(in Half f, int suit, Rgba ink, Rgba paper)
    {
        var (c, w, h, cx) = (f.c, f.w, f.h, f.cx);
        c.FillPolygon(new (float, float)[] { (cx - w * 0.44f, h), (cx - w * 0.38f, h * 0.70f), (cx - w * 0.16f, h * 0.60f), (cx + w * 0.16f, h * 0.60f), (cx + w * 0.38f, h * 0.70f), (cx + w * 0.44f, h) }, f.robe);
        c.FillPolygon(new (float, float)[] { (cx - w * 0.16f, h * 0.60f), (cx, h * 0.80f), (cx + w * 0.16f, h * 0.60f), (cx + w * 0.10f, h * 0.60f), (cx, h * 0.70f), (cx - w * 0.10f, h * 0.60f) }, f.trim);
        for (int i = 0; i < 5; i++) c.FillCircle(cx - w * 0.30f + i * w * 0.15f, h * 0.95f, 2.2f, f.trim);
        c.FillCircle(cx, h * 0.90f, w * 0.10f, paper);
        CardPaint.DrawSuit(c, suit, cx, h * 0.90f, w * 0.075f, ink);
    }

    /// <summary>Hair behind the head, the face, and the King's beard or the Jack's side locks.</summary>
    private static void Head(in Half f, int value)
    {
        var (c, cx, headR, headY) = (f.c, f.cx, f.headR, f.headY);
        var hair = value switch { 13 => new Rgba(200, 200, 205), 12 => new Rgba(120, 70, 30), _ => new Rgba(70, 45, 25) };
        if (value == 12) c.FillRoundRect(cx - headR * 1.35f, headY - headR * 0.6f, headR * 2.7f, headR * 2.5f, headR, hair);
        c.FillCircle(cx, headY, headR, Skin);
        c.StrokeCircle(cx, headY, headR, 1.2f, SkinLine);
        c.FillCircle(cx - headR * 0.38f, headY - headR * 0.1f, 1.4f, new Rgba(40, 30, 30));
        c.FillCircle(cx + headR * 0.38f, headY - headR * 0.1f, 1.4f, new Rgba(40, 30, 30));
        c.Line(cx - headR * 0.25f, headY + headR * 0.45f, cx + headR * 0.25f, headY + headR * 0.45f, 1.2f, new Rgba(170, 60, 60));
        if (value == 13)
        {
            c.FillPolygon(new (float, float)[] { (cx - headR * 0.95f, headY + headR * 0.1f), (cx + headR * 0.95f, headY + headR * 0.1f), (cx + headR * 0.5f, headY + headR * 1.5f), (cx, headY + headR * 1.9f), (cx - headR * 0.5f, headY + headR * 1.5f) }, hair);
            c.Line(cx - headR * 0.3f, headY + headR * 0.45f, cx + headR * 0.3f, headY + headR * 0.45f, 1.4f, new Rgba(120, 60, 60));
        }
        else if (value == 11)
        {
            c.FillRoundRect(cx - headR * 1.05f, headY - headR * 0.35f, headR * 0.35f, headR * 0.9f, 2, hair);
            c.FillRoundRect(cx + headR * 0.7f, headY - headR * 0.35f, headR * 0.35f, headR * 0.9f, 2, hair);
        }
    }

    /// <summary>The King's crown, the Queen's coronet or the Jack's feathered cap.</summary>
    private static void Headwear(in Half f, int value)
    {
        var (c, cx, headR) = (f.c, f.cx, f.headR);
        float crownBase = f.headY - headR * 0.75f;
        switch (value)
        {
            case 13:
            {
                var pts = new List<(float, float)> { (cx - headR * 1.05f, crownBase), (cx + headR * 1.05f, crownBase) };
                for (int i = 4; i >= 0; i--)
                {
                    float x = cx - headR * 1.05f + headR * 2.1f * i / 4f;
                    pts.Add((x, crownBase - headR * 1.25f));
                    if (i > 0) pts.Add((x - headR * 2.1f / 8f, crownBase - headR * 0.55f));
                }
                c.FillPolygon(pts.ToArray(), Gold);
                for (int i = 0; i <= 4; i++) c.FillCircle(cx - headR * 1.05f + headR * 2.1f * i / 4f, crownBase - headR * 1.3f, 2.2f, GoldDark);
                c.FillRect(cx - headR * 1.05f, crownBase - 4, headR * 2.1f, 4, GoldDark);
                c.FillCircle(cx, crownBase - headR * 0.35f, 2.4f, f.robe);
                break;
            }
            case 12:
            {
                var pts = new (float, float)[] { (cx - headR * 0.9f, crownBase), (cx - headR * 0.6f, crownBase - headR * 0.8f), (cx - headR * 0.25f, crownBase - headR * 0.35f), (cx, crownBase - headR * 1.05f), (cx + headR * 0.25f, crownBase - headR * 0.35f), (cx + headR * 0.6f, crownBase - headR * 0.8f), (cx + headR * 0.9f, crownBase) };
                c.FillPolygon(pts, Gold);
                c.FillCircle(cx, crownBase - headR * 0.5f, 2.6f, f.trim);
                c.StrokeCircle(cx, crownBase - headR * 0.5f, 2.6f, 1, GoldDark);
                break;
            }
            default:
                c.FillPolygon(new (float, float)[] { (cx - headR * 1.15f, crownBase + headR * 0.25f), (cx - headR * 0.8f, crownBase - headR * 0.7f), (cx + headR * 0.8f, crownBase - headR * 0.7f), (cx + headR * 1.25f, crownBase + headR * 0.25f) }, f.robe);
                c.FillRect(cx - headR * 1.2f, crownBase + headR * 0.05f, headR * 2.45f, headR * 0.3f, f.trim);
                c.Line(cx + headR * 0.6f, crownBase - headR * 0.5f, cx + headR * 1.6f, crownBase - headR * 1.5f, 3.2f, f.trim);
                c.Line(cx + headR * 0.6f, crownBase - headR * 0.5f, cx + headR * 1.6f, crownBase - headR * 1.5f, 1f, f.robe);
                break;
        }
    }

    /// <summary>What the figure holds, on its left (the viewer's right): a sword, a flower or a halberd.</summary>
    private static void Held(in Half f, int value)
    {
        var (c, h) = (f.c, f.h);
        float hx = f.cx + f.w * 0.30f;
        switch (value)
        {
            case 13:
                c.Line(hx, h * 0.98f, hx, h * 0.22f, 2.6f, new Rgba(200, 205, 215));
                c.Line(hx - 7, h * 0.62f, hx + 7, h * 0.62f, 3f, GoldDark);
                c.FillCircle(hx, h * 0.66f, 2.6f, GoldDark);
                break;
            case 12:
                c.Line(hx, h * 0.98f, hx, h * 0.52f, 1.6f, new Rgba(40, 120, 50));
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.Tau / 5;
                    c.FillCircle(hx + 4.2f * MathF.Cos(a), h * 0.48f + 4.2f * MathF.Sin(a), 3.2f, f.trim);
                }
                c.FillCircle(hx, h * 0.48f, 2.4f, Gold);
                break;
            default:
                c.Line(hx, h * 0.98f, hx, h * 0.30f, 2.2f, new Rgba(120, 80, 40));
                c.FillPolygon(new (float, float)[] { (hx, h * 0.18f), (hx + 4, h * 0.30f), (hx - 4, h * 0.30f) }, new Rgba(200, 205, 215));
                break;
        }
    }
}
