/*
 * Maps index numbers to fixed colour sets for card fronts, card backs and table themes, and
 * adjusts colours so that ink stays readable on its ground. Front, Back and Theme are plain
 * lookups that build a new record on each call and answer an unlisted index with a fallback entry.
 * LegibleGround and LegibleInk step a colour towards black or white until Contrast, which rests on
 * Luminance, reaches the asked ratio. FromColor and ToColor bridge float and byte colours so that
 * both kinds share one search.
 */
namespace CardTable;

using Rgba = PixelCanvas.Rgba;

/// <summary>The looks of the drawn card fronts and backs, one entry per offered index.</summary>
public static class CardFaceStyles
{
    public enum CourtLook { Framed, Crowned, Medallion }

    /// <summary>
    /// The parameters are positional and many neighbours share a type, so a swapped pair in Front
    /// still compiles and shows only in the colours. An index Front doesn't list gets the same
    /// values as front 1.
    /// </summary>
    public sealed record FrontStyle(
        Rgba bgTop, Rgba bgBottom, Rgba border, float borderWidth, bool doubleBorder,
        Rgba clubs, Rgba diamonds, Rgba spades, Rgba hearts,
        bool pips, CourtLook court, bool outlinedPips, bool suitBand)
    {
        /// <summary>
        /// A number outside 1 to 4 takes the spades colour, so suit 5, which CardGraphic draws as a
        /// whole card, gets an ink and not an exception.
        /// </summary>
        public Rgba SuitColour(int suit) => suit switch { 1 => clubs, 2 => diamonds, 3 => spades, 4 => hearts, _ => spades };
    }

    private static readonly Rgba Red = new(200, 24, 36), Black = new(22, 22, 28), White = new(255, 255, 255);

    /// <summary>Whole-card fronts (1, 2, 8, 9, 14, 15, 18, 25) and the two assembled ones (0, 26).</summary>
    public static FrontStyle Front(int front) => front switch
    {
        0 => new(White, new Rgba(246, 246, 242), new Rgba(120, 120, 130), 2, false, Black, Red, Black, Red, true, CourtLook.Framed, false, false),
        26 => new(new Rgba(255, 250, 236), new Rgba(245, 234, 208), new Rgba(166, 124, 52), 3, true, new Rgba(30, 40, 60), new Rgba(190, 40, 30), new Rgba(30, 40, 60), new Rgba(190, 40, 30), false, CourtLook.Medallion, true, false),
        1 => new(White, White, Black, 2, false, Black, Red, Black, Red, true, CourtLook.Framed, false, false),
        2 => new(White, new Rgba(240, 244, 248), new Rgba(60, 60, 70), 2, false, new Rgba(20, 130, 50), new Rgba(20, 80, 200), Black, Red, true, CourtLook.Framed, false, false),
        8 => new(new Rgba(255, 253, 240), new Rgba(250, 244, 220), new Rgba(90, 80, 60), 2, false, Black, Red, Black, Red, false, CourtLook.Crowned, false, false),
        9 => new(new Rgba(52, 56, 64), new Rgba(28, 30, 36), new Rgba(200, 200, 210), 2, false, new Rgba(120, 230, 200), new Rgba(255, 170, 80), new Rgba(235, 235, 245), new Rgba(255, 110, 150), true, CourtLook.Medallion, false, false),
        14 => new(new Rgba(243, 228, 196), new Rgba(224, 200, 156), new Rgba(110, 70, 30), 3, true, new Rgba(70, 40, 20), new Rgba(150, 30, 20), new Rgba(70, 40, 20), new Rgba(150, 30, 20), true, CourtLook.Crowned, false, false),
        15 => new(new Rgba(232, 242, 255), new Rgba(208, 226, 250), new Rgba(70, 110, 170), 2, false, new Rgba(30, 50, 90), new Rgba(220, 60, 90), new Rgba(30, 50, 90), new Rgba(220, 60, 90), true, CourtLook.Medallion, true, false),
        18 => new(White, White, new Rgba(40, 40, 40), 1, false, new Rgba(30, 120, 60), new Rgba(230, 120, 20), new Rgba(40, 40, 120), new Rgba(200, 20, 60), false, CourtLook.Framed, false, true),
        25 => new(new Rgba(226, 244, 222), new Rgba(200, 230, 196), new Rgba(180, 150, 40), 3, true, new Rgba(20, 110, 40), new Rgba(30, 90, 190), Black, Red, true, CourtLook.Crowned, false, false),
        _ => new(White, White, Black, 2, false, Black, Red, Black, Red, true, CourtLook.Framed, false, false),
    };

    /// <summary>
    /// The order matches the back index only for 0 to 12: Triangles has the value 13 but belongs to
    /// back 18, and Emblem has 14 but belongs to back 101. A cast from the index would therefore
    /// give undefined values for those two.
    /// </summary>
    public enum BackPattern { DiagonalStripes, Checks, Lattice, Dots, Frames, Waves, Chevrons, Grid, Rings, VerticalStripes, Tiles, Argyle, Sunburst, Triangles, Emblem }

    /// <summary>
    /// An index that Back doesn't list, such as 13, gets the Dots pattern in two greys with a white
    /// frame.
    /// </summary>
    public sealed record BackStyle(BackPattern pattern, Rgba a, Rgba b, Rgba frame);

    /// <summary>The offered card backs: 0 to 12, 18 and 101.</summary>
    public static BackStyle Back(int index) => index switch
    {
        0 => new(BackPattern.DiagonalStripes, new Rgba(170, 20, 30), new Rgba(215, 60, 60), White),
        1 => new(BackPattern.Checks, new Rgba(20, 60, 150), new Rgba(60, 110, 210), White),
        2 => new(BackPattern.Lattice, new Rgba(16, 100, 60), new Rgba(90, 170, 110), White),
        3 => new(BackPattern.Dots, new Rgba(90, 30, 120), new Rgba(200, 150, 230), White),
        4 => new(BackPattern.Frames, new Rgba(210, 100, 20), new Rgba(250, 190, 90), White),
        5 => new(BackPattern.Waves, new Rgba(10, 110, 120), new Rgba(90, 200, 200), White),
        6 => new(BackPattern.Chevrons, new Rgba(20, 30, 80), new Rgba(220, 180, 60), White),
        7 => new(BackPattern.Grid, new Rgba(25, 25, 25), new Rgba(200, 160, 60), new Rgba(230, 230, 230)),
        8 => new(BackPattern.Rings, new Rgba(110, 20, 40), new Rgba(220, 120, 130), White),
        9 => new(BackPattern.VerticalStripes, new Rgba(220, 80, 140), new Rgba(250, 180, 210), White),
        10 => new(BackPattern.Tiles, new Rgba(30, 40, 110), new Rgba(120, 150, 240), White),
        11 => new(BackPattern.Argyle, new Rgba(20, 90, 60), new Rgba(180, 40, 40), new Rgba(245, 240, 220)),
        12 => new(BackPattern.Sunburst, new Rgba(230, 160, 20), new Rgba(250, 220, 110), White),
        18 => new(BackPattern.Triangles, new Rgba(60, 60, 70), new Rgba(120, 200, 230), White),
        101 => new(BackPattern.Emblem, new Rgba(120, 10, 20), new Rgba(230, 190, 90), new Rgba(230, 190, 90)),
        _ => new(BackPattern.Dots, new Rgba(80, 80, 80), new Rgba(160, 160, 160), White),
    };

    /// <summary>
    /// Relative luminance, from 0 for black to 1 for white. Alpha is ignored, so a translucent
    /// colour counts as opaque.
    /// </summary>
    private static double Luminance(Rgba c)
    {
        static double Ch(int v)
        {
            double f = v / 255.0;
            // Undoes the sRGB curve, because the weights below apply to linear light. A grey of
            // 128 has f = 0.502 but comes out at about 0.216; values up to 10 take the straight
            // branch.
            return f <= 0.04045 ? f / 12.92 : Math.Pow((f + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Ch(c.r) + 0.7152 * Ch(c.g) + 0.0722 * Ch(c.b);
    }

    /// <summary>The contrast ratio of two colours (1 to 21).</summary>
    public static double Contrast(Rgba a, Rgba b)
    {
        double la = Luminance(a), lb = Luminance(b);
        // Dividing the larger by the smaller makes the order of the arguments irrelevant, and 0.05
        // keeps the divisor above zero. Black and white give 1.05 / 0.05 = 21.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// Expects channels from 0 to 1, since anything beyond doesn't fit a byte. Rounding, not
    /// truncating, lets a colour survive ToColor and back unchanged.
    /// </summary>
    public static Rgba FromColor(Color c) => new((byte)Math.Round(c.r * 255), (byte)Math.Round(c.g * 255), (byte)Math.Round(c.b * 255));

    /// <summary>The ground colour nearest to <paramref name="ground"/> that lets <paramref name="ink"/> stand at
    /// least 4.7 to 1 on it: darkened under light ink, lightened under dark ink.</summary>
    public static Rgba LegibleGround(Rgba ground, Rgba ink, double min = 4.7)
    {
        // At a luminance of about 0.18 black and white contrast equally with a colour: 0.23 / 0.05
        // and 1.05 / 0.23 are both near 4.6. Above it black contrasts more, below it white, so the
        // ground moves to the side with more room.
        var towards = Luminance(ink) > 0.18 ? new Rgba(0, 0, 0) : new Rgba(255, 255, 255);
        var g = ground;
        // Each step mixes from the original ground, 5 percent further each time, so the fractions
        // don't compound and the search stops at the first mix that passes. A ground that already
        // passes is returned as it came. Under white ink at 4.7, the ground's luminance must fall
        // to 1.05 / 4.7 - 0.05, about 0.173. After step 20 the last mix is returned whatever its
        // contrast.
        for (int step = 1; step <= 20 && Contrast(g, ink) < min; step++) g = Rgba.Mix(ground, towards, step / 20f);
        return g;
    }

    public static Color ToColor(Rgba c) => new(c.r / 255f, c.g / 255f, c.b / 255f, 1f);

    /// <summary><see cref="LegibleGround(Rgba, Rgba, double)"/> for colours of the screen objects, keeping the ground's alpha.</summary>
    public static Color LegibleGround(Color ground, Color ink, double min = 4.7)
    {
        var c = ToColor(LegibleGround(FromColor(ground), FromColor(ink), min));
        // ToColor sets alpha to 1, so the ground's own alpha has to be put back here.
        return new Color(c.r, c.g, c.b, ground.a);
    }

    /// <summary>The ink nearest to <paramref name="ink"/> that stands at least <paramref name="min"/> to 1 on every
    /// one of the grounds: darkened on light grounds, lightened on dark ones.</summary>
    public static Rgba LegibleInk(Rgba ink, double min, params Rgba[] grounds)
    {
        // The average picks one direction for all grounds, because the ink can move only one way.
        // At least one ground is needed: Average throws on an empty array.
        double lum = grounds.Average(g => Luminance(g));
        var towards = lum > 0.18 ? new Rgba(0, 0, 0) : new Rgba(255, 255, 255);
        var c = ink;
        // The hardest ground decides when to stop. With grounds of luminance 1 and 0.5 and a min
        // of 4.5, the ink darkens until its luminance is at most 0.55 / 4.5 - 0.05, about 0.072,
        // although the lighter ground passes sooner.
        for (int step = 1; step <= 20 && grounds.Any(g => Contrast(c, g) < min); step++) c = Rgba.Mix(ink, towards, step / 20f);
        return c;
    }

    /// <summary>Colours of one base theme: the table felt, panels, buttons and icons.</summary>
    public sealed record ThemePalette(Rgba feltCentre, Rgba feltEdge, Rgba panel, Rgba panelEdge, Rgba button, Rgba buttonEdge, Rgba icon, Rgba accent, int pattern);

    /// <summary>
    /// Numbers outside 0 to 12 get the grey palette. The last argument, pattern, stays within 0 to
    /// 3 and is shared between themes: 0, 6 and 11 all use 0. The eight colours before it have one
    /// type, so only their order ties them to their roles.
    /// </summary>
    public static ThemePalette Theme(int theme) => theme switch
    {
        0 => new(new Rgba(30, 120, 110), new Rgba(8, 52, 50), new Rgba(20, 90, 95), new Rgba(228, 156, 79), new Rgba(245, 212, 125), new Rgba(160, 110, 40), new Rgba(255, 255, 255), new Rgba(228, 156, 79), 0),
        1 => new(new Rgba(170, 40, 40), new Rgba(70, 10, 12), new Rgba(250, 230, 200), new Rgba(120, 45, 35), new Rgba(190, 47, 23), new Rgba(110, 20, 10), new Rgba(255, 203, 62), new Rgba(255, 203, 62), 1),
        2 => new(new Rgba(60, 66, 70), new Rgba(20, 22, 24), new Rgba(37, 42, 44), new Rgba(120, 126, 130), new Rgba(70, 76, 80), new Rgba(30, 32, 34), new Rgba(251, 251, 251), new Rgba(160, 200, 230), 2),
        3 => new(new Rgba(40, 90, 150), new Rgba(12, 30, 60), new Rgba(20, 60, 110), new Rgba(228, 156, 79), new Rgba(245, 212, 125), new Rgba(160, 110, 40), new Rgba(255, 255, 255), new Rgba(228, 156, 79), 3),
        4 => new(new Rgba(70, 110, 100), new Rgba(30, 44, 50), new Rgba(220, 232, 220), new Rgba(48, 76, 76), new Rgba(125, 188, 139), new Rgba(48, 76, 76), new Rgba(237, 209, 135), new Rgba(231, 198, 127), 1),
        5 => new(new Rgba(90, 50, 120), new Rgba(30, 16, 50), new Rgba(39, 32, 69), new Rgba(249, 43, 91), new Rgba(249, 43, 91), new Rgba(120, 10, 40), new Rgba(254, 254, 254), new Rgba(249, 43, 91), 2),
        6 => new(new Rgba(40, 150, 180), new Rgba(10, 60, 80), new Rgba(230, 245, 250), new Rgba(24, 108, 134), new Rgba(35, 131, 160), new Rgba(20, 80, 100), new Rgba(255, 255, 255), new Rgba(24, 108, 134), 0),
        7 => new(new Rgba(70, 110, 150), new Rgba(20, 45, 71), new Rgba(220, 230, 240), new Rgba(20, 45, 71), new Rgba(111, 147, 177), new Rgba(41, 82, 118), new Rgba(255, 255, 255), new Rgba(111, 147, 177), 3),
        8 => new(new Rgba(150, 50, 55), new Rgba(60, 18, 20), new Rgba(123, 46, 48), new Rgba(240, 206, 117), new Rgba(207, 50, 58), new Rgba(120, 20, 30), new Rgba(240, 206, 117), new Rgba(240, 206, 117), 1),
        9 => new(new Rgba(170, 120, 60), new Rgba(80, 50, 24), new Rgba(255, 249, 222), new Rgba(158, 100, 55), new Rgba(196, 151, 67), new Rgba(130, 90, 40), new Rgba(255, 255, 255), new Rgba(158, 100, 55), 2),
        10 => new(new Rgba(200, 55, 58), new Rgba(80, 10, 14), new Rgba(240, 240, 240), new Rgba(120, 3, 8), new Rgba(232, 32, 44), new Rgba(120, 3, 8), new Rgba(255, 255, 255), new Rgba(220, 220, 220), 3),
        11 => new(new Rgba(50, 140, 100), new Rgba(16, 60, 40), new Rgba(230, 250, 236), new Rgba(20, 45, 71), new Rgba(63, 166, 121), new Rgba(30, 90, 60), new Rgba(255, 255, 255), new Rgba(190, 255, 190), 0),
        12 => new(new Rgba(250, 152, 38), new Rgba(150, 60, 10), new Rgba(255, 240, 220), new Rgba(214, 58, 62), new Rgba(253, 118, 34), new Rgba(170, 60, 10), new Rgba(255, 255, 255), new Rgba(214, 58, 62), 2),
        _ => new(new Rgba(90, 90, 90), new Rgba(30, 30, 30), new Rgba(220, 220, 220), new Rgba(60, 60, 60), new Rgba(140, 140, 140), new Rgba(60, 60, 60), new Rgba(255, 255, 255), new Rgba(200, 200, 200), 0),
    };
}
