/*
 * Turns a resource folder's name into a set of drawn canvases and registers them as sprites.
 * LoadSprite cuts the folder from a sprite's path and hands it to EnsureFolder, which takes a list
 * that Prewarm started on a worker or has Draw make one on the spot. Draw gives BuildFolder a list
 * private to the thread, BuildFolder picks the painters from the form of the name, and Reg appends
 * their canvases. Only EnsureFolder turns canvases into sprites, so the painting can run off the
 * main thread. The painters build on CardPaint for suits and lettering and on CardFaceStyles for
 * colours, and many of them place things by fixed pixel numbers that fit one canvas size.
 */
using System.Globalization;
using System.Numerics;

namespace CardTable;

using Rgba = PixelCanvas.Rgba;
using static CardFaceStyles;

/// <summary>
/// Draws the app's own card fronts, card backs, suit symbols, theme sprites, table backgrounds and previews,
/// and registers them as sprites under their resource folders the first time a folder is asked for.
/// Nothing is read from disk, so the set is always complete.
/// </summary>
public static class CardsCreator
{
    /// <summary>
    /// The layout numbers further down (corner box 38 x 64, pip area 100 x 170, band at x 44) are
    /// fixed pixels chosen for this size, so changing it means going through them as well.
    /// </summary>
    public const int CardW = 160, CardH = 200;

    /// <summary>The pips of 2 to 10: the box they fill in the middle of the card (between the corner indices and
    /// nearly its full height), the distance of the outer pips' centres from its edges, and a pip's half size.</summary>
    public static readonly (int X, int Y) PipArea = (100, 170);
    /// <summary>
    /// Pip centres run from 26 to 74 across and from 15 to 155 down the area. With a half size of
    /// 12.5 the top pips stay 2.5 pixels inside the area's edge.
    /// </summary>
    private static readonly (float X, float Y) PipInset = (26, 15);
    /// <summary>
    /// Stays under the limit of 14 in DrawPip, so these pips are drawn solid even in a style with
    /// outlined pips.
    /// </summary>
    private const float PipHalf = 12.5f;
    /// <summary>
    /// Folders that EnsureFolder has taken on, whether or not their drawing succeeded. The set has
    /// no lock, so Reset, Prewarm and EnsureFolder belong on one thread; the worker's drawing
    /// doesn't touch it.
    /// </summary>
    private static readonly HashSet<string> built = new(StringComparer.Ordinal);
    /// <summary>
    /// Drawings started by Prewarm and not yet collected, by folder. EnsureFolder removes an entry
    /// when it takes the result.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<List<(string name, PixelCanvas canvas, Vector4 border)>>> warming = new(StringComparer.Ordinal);
    /// <summary>
    /// The list that Reg fills during a Draw. It is per thread, so a worker and the main thread can
    /// draw different folders at the same time without mixing their sprites; outside Draw it is
    /// null.
    /// </summary>
    [ThreadStatic] private static List<(string name, PixelCanvas canvas, Vector4 border)>? output;
    /// <summary>
    /// The blank first entry lets the suit numbers 1 to 4 index the array directly. These words go
    /// into the sprite names, so a change here breaks the paths that callers load.
    /// </summary>
    private static readonly string[] suitNames = { "", "clubs", "diamonds", "spades", "hearts" };
    private static readonly string[] suitShort = { "", "club", "diamond", "spade", "heart" };

    /// <summary>The theme sprite names in their enumeration order.</summary>
    public static readonly string[] ThemeImgNames =
    {
        "alert_title1_bg", "alert1_bg", "btn_close_bg", "btn1_bg", "chat_bg", "chat_group_icon", "chat_msg1_bg", "chat_msg2_bg",
        "chat_msg3_bg", "chat_player_icon", "chat_quick_bg", "chat_quick_header_bg", "game_header_btn_bg", "welcome_exit_bg",
        "game_stat_bg", "btn_single_player", "btn_multi_player", "landing_header_btn_bg", "landing_footer_btn_bg", "icon_lock",
        "icon_profile", "icon_friends", "icon_info", "icon_coins", "icon_home", "icon_setting", "icon_chat", "icon_help1",
        "icon_cards", "icon_social1", "icon_achievement", "icon_stats", "icon_help2", "icon_social2", "icon_rate", "icon_email",
    };

    /// <summary>Forgets which folders were built (tests that clear the resources call it).</summary>
    public static void Reset()
    {
        // The next EnsureFolder for a folder then draws and registers it again.
        built.Clear();
        // Drops the tasks without cancelling them: one still running draws to its end and its list
        // is simply never collected.
        warming.Clear();
    }

    /// <summary>Starts drawing the sprites of folders on a worker thread, so that their first use on the
    /// main thread only registers them. A folder asked for before its drawing is done waits for it.</summary>
    public static void Prewarm(params string[] folders)
    {
        foreach (var f in folders)
        {
            // EnsureFolder returns early for a built folder, so a task started for one would never
            // be collected and would keep its canvases in memory.
            if (built.Contains(f)) continue;
            // A folder that is already being drawn keeps its first task, so asking twice doesn't
            // replace it.
            warming.GetOrAdd(f, folder => Task.Run(() => Draw(folder)));
        }
    }

    /// <summary>Draws every sprite of a folder without touching the resources.</summary>
    private static List<(string name, PixelCanvas canvas, Vector4 border)> Draw(string folder)
    {
        // A new list for each call, because the returned one belongs to the caller afterwards.
        output = new List<(string, PixelCanvas, Vector4)>();
        try
        {
            BuildFolder(folder);
            // The reference is read before the finally block runs, so the caller gets the full
            // list although the field is cleared.
            return output;
        }
        finally
        {
            // Pool threads live on after the task; clearing the field keeps them from holding the
            // canvases, also when a painter throws.
            output = null;
        }
    }

    /// <summary>Makes sure the drawn sprites of a resource folder are registered. Unknown folders are left alone.</summary>
    public static void EnsureFolder(string folder)
    {
        // The folder is marked before it is drawn, so a failure isn't retried at each later load;
        // only Reset opens it again.
        if (!built.Add(folder)) return;
        try
        {
            // a drawing still under way on the worker is waited for (it started earlier than a copy drawn here
            // would); one that failed is drawn again here
            var items = (warming.TryRemove(folder, out var pending) ? MadeAhead.Take(pending, "CardsCreator", "worker") : null) ?? Draw(folder);
            // Canvases become sprites here, on the calling thread. The key is the folder and the
            // name, such as "CardsSet/CardsSet3" + "/" + "3_clubs_1".
            foreach (var (name, canvas, border) in items) Resources.Register(folder + "/" + name, canvas.ToSprite(name, border));
        }
        catch (Exception e)
        {
            // A failed folder costs its missing sprites, not the caller: the error is reported,
            // and sprites registered before it stay.
            TQAnalytics.Exception(e, "CardsCreator", folder);
        }
    }

    /// <summary>Ensures the folder of a sprite path ("CardsBack/cardback_blank") and loads the sprite.</summary>
    public static Sprite? LoadSprite(string path)
    {
        // The last slash counts, since folders can be nested: "CardsSet/CardsSet3/3_clubs_1" gives
        // the folder "CardsSet/CardsSet3". A path with no folder goes straight to the lookup.
        int slash = path.LastIndexOf('/');
        if (slash > 0) EnsureFolder(path[..slash]);
        return Resources.TryLoad<Sprite>(path);
    }

    /// <summary>
    /// Tries the numbered theme folders first, then "number_screen" names, then the fixed names,
    /// then the numbered card sets. A name that fits none leaves the list empty, so EnsureFolder
    /// registers nothing for it.
    /// </summary>
    private static void BuildFolder(string folder)
    {
        // NumberStyles.None accepts digits alone, so "Theme3" is theme 3 while "ThemePreviews"
        // fails to parse and goes on to the switch below.
        if (folder.StartsWith("Theme", StringComparison.Ordinal) && int.TryParse(folder.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int theme))
        {
            // Names carry the theme number as well, for example "3-btn1_bg" in the folder
            // "Theme3".
            for (int i = 0; i < ThemeImgNames.Length; i++) Reg(folder, theme + "-" + ThemeImgNames[i], ThemeSprite(theme, ThemeImgNames[i]));
            return;
        }
        int us = folder.IndexOf('_');
        // "2_game_screen" splits into theme 2 and "game_screen". A name without an underscore, or
        // with something other than digits before it, goes on to the switch.
        if (us > 0 && int.TryParse(folder.AsSpan(0, us), NumberStyles.None, CultureInfo.InvariantCulture, out int bgTheme))
        {
            string container = folder[(us + 1)..];
            if (container == "game_screen") Reg(folder, bgTheme + "_game_bg", TableBackground(bgTheme, false));
            else if (container == "landing_screen") Reg(folder, bgTheme + "_landing_bg", TableBackground(bgTheme, true));
            // Returns for an unknown screen name too, with nothing drawn.
            return;
        }
        switch (folder)
        {
            case "ThemePreviews":
                for (int t = 0; t <= 12; t++) Reg(folder, "ThemePreview" + t, ThemePreview(t));
                return;
            case "CardsSet/CardSetPreviews":
                foreach (var f in LThemeBuilder.thsCardsFront) Reg(folder, "cardset" + f, CardSetPreview(f));
                return;
            case "CardsBack":
                Reg(folder, "cardback_blank", BlankBack());
                return;
            case "CardsBack/CardBack1":
                // Backs 0 to 11 live in this folder and the higher numbers in CardBack2. The limit
                // of 11 appears in both cases and must stay the same in both.
                for (int b = 0; b <= 11; b++) Reg(folder, "CardBack" + b, Back(b));
                return;
            case "CardsBack/CardBack2":
                foreach (var b in LThemeBuilder.thsCardsBack.Where(b => b > 11)) Reg(folder, "CardBack" + b, Back(b));
                return;
            case "AppIcons":
                // GetValues lists a value once per name, so two names for one number would
                // register the same sprite twice; Distinct leaves one. The sprite's name is that
                // number.
                foreach (var type in Enum.GetValues<GamesDatabase.GameType>().Distinct())
                    Reg(folder, ((int)type).ToString(CultureInfo.InvariantCulture), GameIcons.Icon(type));
                return;
            case "Suits/medium":
                for (int s = 1; s <= 4; s++) Reg(folder, suitShort[s] + "_medium", SuitIcon(s, 96));
                return;
            case "Table":
                Reg(folder, "turn_glow", TurnGlow());
                return;
            case "Suits/small":
                for (int s = 1; s <= 4; s++) Reg(folder, suitShort[s] + "_small", SuitIcon(s, 48));
                return;
        }
        const string setPrefix = "CardsSet/CardsSet", sourcePrefix = "CardsSet/CardsSource";
        if (folder.StartsWith(setPrefix, StringComparison.Ordinal) && int.TryParse(folder.AsSpan(setPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int front))
        {
            // Gives 52 sprites, from "5_clubs_1" to "5_hearts_13" for front 5.
            for (int s = 1; s <= 4; s++)
            {
                for (int v = 1; v <= 13; v++) Reg(folder, front + "_" + suitNames[s] + "_" + v, WholeCard(front, s, v));
            }
            return;
        }
        if (folder.StartsWith(sourcePrefix, StringComparison.Ordinal) && int.TryParse(folder.AsSpan(sourcePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int src))
        {
            BuildSourceParts(folder, src);
        }
    }

    /// <summary>
    /// Adds to the current thread's list, so it works only inside a Draw; elsewhere the list is
    /// null and the call throws. The default border is zero, meaning no nine-slice edges.
    /// </summary>
    private static void Reg(string folder, string name, PixelCanvas pixels, Vector4 border = default) =>
        output!.Add((name, pixels, border));

    /// <summary>
    /// Takes the canvas and border pair that ThemeSprite returns.
    /// </summary>
    private static void Reg(string folder, string name, (PixelCanvas c, Vector4 border) item) => Reg(folder, name, item.c, item.border);

    // --- card fronts ---

    /// <summary>A whole drawn card of a front (any front: assembled ones are put together from their parts).</summary>
    public static PixelCanvas WholeCard(int front, int suit, int value)
    {
        var st = Front(front);
        var c = new PixelCanvas(CardW, CardH);
        CardBackground(c, st, suit);
        var colour = st.SuitColour(suit);
        string font = IndexFont(front);
        string rank = CardPaint.Rank(value);
        // corner index: the rank above its suit, and the same turned for the opposite corner
        var corner = new PixelCanvas(38, 64);
        // Only "10" has two characters; it is narrowed to 74 percent so that it fits the 38-pixel
        // corner.
        float squeeze = rank.Length > 1 ? 0.74f : 1f;
        // The width is measured with the same font, height and squeeze as the drawing, or the rank
        // would sit off centre. It fills y 4 to 29, and the suit below it starts at about 35.
        CardPaint.DrawText(corner, rank, (38 - CardPaint.TextWidth(rank, 25, font, squeeze)) / 2f, 4, 25, colour, font: font, squeeze: squeeze);
        CardPaint.DrawSuit(corner, suit, 19, 46, 10.5f, colour);
        c.Draw(corner, 5, 6);
        // The point mirror of the first corner: 160 - 5 - 38 = 117, which is CardW - 43, and 200 -
        // 6 - 64 = 130, which is CardH - 70. Moving one corner means moving the other.
        c.Draw(corner, CardW - 43, CardH - 70, rotate180: true);

        // The band starts at x 44, just right of the corner box that ends at 43, and goes down
        // before the centre picture so that the picture lies over it.
        if (st.suitBand) c.FillRoundRect(44, 12, 4, CardH - 24, 2, colour.WithAlpha(160));
        // Courts take their own panel size here, so MainElement sees only 1 to 10. For front 26
        // that makes the Ace value-specific and gives 2 to 10 one plain big suit.
        PixelCanvas main = value is >= 11 and <= 13
            ? CourtPanel(st, suit, value, colour, 86, 150)
            : MainElement(st, suit, value, front == 26 ? value is 1 or > 10 : true, font);
        // Centres a picture of whatever size; a 100-pixel pip area lands at x 30, or at 36 when
        // the band pushes it to the right.
        c.Draw(main, (CardW - main.width) / 2 + (st.suitBand ? 6 : 0), (CardH - main.height) / 2);
        return c;
    }

    /// <summary>The lettering of a front's indices: the classic fronts use a serif face, the modern ones a sans.</summary>
    public static string IndexFont(int front) => front is 1 or 8 or 14 or 25 or 26 ? CardFont.SerifBold : CardFont.SansBold;

    /// <summary>
    /// The suit matters only for front 0, where diamonds and hearts get an extra thin inner line in
    /// the hearts colour. The fill goes first because the borders lie on it.
    /// </summary>
    private static void CardBackground(PixelCanvas c, FrontStyle st, int suit)
    {
        c.FillRoundRectGradient(0, 0, CardW, CardH, 12, st.bgTop, st.bgBottom);
        c.StrokeRoundRect(0, 0, CardW, CardH, 12, st.borderWidth, st.border);
        if (st.doubleBorder) c.StrokeRoundRect(6, 6, CardW - 12, CardH - 12, 8, 1.5f, st.border.WithAlpha(200));
        if (suit is 2 or 4 && st == Front(0)) c.StrokeRoundRect(3, 3, CardW - 6, CardH - 6, 10, 1, st.hearts.WithAlpha(90));
    }

    /// <summary>The centre picture: a big suit for an Ace, pips (or the rank over one suit) for 2 to 10, a court
    /// figure for J, Q and K.</summary>
    private static PixelCanvas MainElement(FrontStyle st, int suit, int value, bool valueSpecific, string font = CardFont.SansBold)
    {
        var colour = st.SuitColour(suit);
        // Three cases get a single big suit: a picture not tied to a value, the Ace, and 2 to 10
        // in a style without pips. J, Q and K pass through even in such a style and reach the
        // court panel.
        if (!valueSpecific || value == 1 || (!st.pips && value <= 10))
        {
            var big = new PixelCanvas(96, 110);
            if (!st.pips && value is > 1 and <= 10 && valueSpecific)
            {
                string rank = CardPaint.Rank(value);
                float squeeze = rank.Length > 1 ? 0.8f : 1f;
                // The rank takes y 4 to 44 and the suit below it y 56 to 104, which together fill
                // the 110-pixel canvas.
                CardPaint.DrawText(big, rank, (96 - CardPaint.TextWidth(rank, 40, font, squeeze)) / 2f, 4, 40, colour, font: font, squeeze: squeeze);
                DrawPip(big, st, suit, 48, 80, 24, colour, false);
            }
            else
            {
                // The size follows the value alone, so the picture made with value 1 and
                // valueSpecific false has the Ace's large suit but not its ring.
                DrawPip(big, st, suit, 48, 55, value == 1 ? 42 : 34, colour, false);
                if (value == 1 && valueSpecific && !st.outlinedPips) big.StrokeCircle(48, 55, 52, 1.4f, colour.WithAlpha(110));
            }
            return big;
        }
        if (value <= 10)
        {
            var area = new PixelCanvas(PipArea.X, PipArea.Y);
            foreach (var (x, y, flip) in CardPaint.PipLayout(value))
            {
                // Maps the layout's fractions onto the inset box. The upper middle pip of an 8, at
                // (0.5, 0.25), lands at 26 + 0.5 * 48 = 50 and 15 + 0.25 * 140 = 50.
                DrawPip(area, st, suit, PipInset.X + x * (PipArea.X - 2 * PipInset.X), PipInset.Y + y * (PipArea.Y - 2 * PipInset.Y), PipHalf, colour, flip);
            }
            return area;
        }
        return CourtPanel(st, suit, value, colour, 92, 132);
    }

    /// <summary>
    /// An outlined pip is three suits on top of each other: full size, 72 percent in the background
    /// colour, 45 percent in the suit colour again. The order makes the outline, and the limit of
    /// 14 keeps small pips solid, where the layers would be too fine.
    /// </summary>
    private static void DrawPip(PixelCanvas c, FrontStyle st, int suit, float cx, float cy, float half, Rgba colour, bool flip)
    {
        CardPaint.DrawSuit(c, suit, cx, cy, half, colour, flip);
        if (st.outlinedPips && half > 14) CardPaint.DrawSuit(c, suit, cx, cy, half * 0.72f, st.bgTop, flip);
        if (st.outlinedPips && half > 14) CardPaint.DrawSuit(c, suit, cx, cy, half * 0.45f, colour, flip);
    }

    /// <summary>A court card's picture: the double-headed figure of its rank and suit in the front's own frame.</summary>
    private static PixelCanvas CourtPanel(FrontStyle st, int suit, int value, Rgba colour, int w, int h)
    {
        var p = new PixelCanvas(w, h);
        var tint = Rgba.Mix(st.bgTop, colour, 0.12f);
        // The figure is 8 pixels smaller than the panel in both directions and is drawn at (4, 4),
        // which leaves an even margin of 4 for the frame.
        var figure = CourtFigures.Panel(suit, value, w - 8, h - 8, colour, st.bgTop);
        switch (st.court)
        {
            case CourtLook.Framed:
                p.FillRect(0, 0, w, h, tint);
                p.Draw(figure, 4, 4);
                p.StrokeRoundRect(0, 0, w, h, 2, 2, colour);
                break;
            case CourtLook.Crowned:
                p.FillRoundRect(0, 0, w, h, 10, tint);
                p.Draw(figure, 4, 4);
                p.StrokeRoundRect(0, 0, w, h, 10, 2.5f, new Rgba(200, 150, 40));
                p.StrokeRoundRect(4, 4, w - 8, h - 8, 7, 1, new Rgba(200, 150, 40).WithAlpha(180));
                break;
            // Any look other than Framed and Crowned gets the oval medallion.
            default:
            {
                float rx = w / 2f, ry = h / 2f;
                p.FillShape(0, 0, w, h, (x, y) => Sq((x - rx) / rx) + Sq((y - ry) / ry) <= 1, tint);
                p.Draw(figure, 4, 4);
                // keep the figure inside the medallion
                for (int y = 0; y < h; y++)
                {
                    for (int x = 0; x < w; x++)
                    {
                        // Tests the pixel's centre, hence the 0.5, against the ellipse. The corner
                        // pixel of an 86 x 150 panel gives about 0.98 + 0.99 = 1.97 and is cut
                        // off.
                        float d = Sq((x + 0.5f - rx) / rx) + Sq((y + 0.5f - ry) / ry);
                        // Byte 3 of a pixel's four is its alpha, so the pixel turns transparent
                        // and the card shows through.
                        if (d > 1) p.rgba[(y * w + x) * 4 + 3] = 0;
                    }
                }
                // The ring comes after the cut, so it covers the figure's cut edge.
                p.FillShape(0, 0, w, h, (x, y) =>
                {
                    float d = Sq((x - rx) / rx) + Sq((y - ry) / ry);
                    // The inner limit makes the ring 3 pixels wide on the shorter axis. At 86 x
                    // 150 it is (1 - 3/43)² = 0.865, and the same fraction gives about 5 pixels at
                    // the top and bottom.
                    return d <= 1 && d >= Sq(1 - 3f / Math.Min(rx, ry));
                }, colour);
                break;
            }
        }
        return p;
    }

    private static float Sq(float v) => v * v;

    /// <summary>The parts of an assembled front: backgrounds, corner suits, centre pictures.</summary>
    private static void BuildSourceParts(string folder, int front)
    {
        var st = Front(front);
        foreach (var (name, red) in new[] { ("_bg_red", true), ("_bg_black", false) })
        {
            var bg = new PixelCanvas(CardW, CardH);
            // Hearts and spades stand in for their whole colour here, as an assembled front has
            // one background for red and one for black.
            CardBackground(bg, st, red ? 4 : 3);
            if (front == 26) bg.StrokeRoundRect(12, 12, CardW - 24, CardH - 24, 6, 1, (red ? st.hearts : st.spades).WithAlpha(120));
            Reg(folder, front + name, bg);
        }
        for (int s = 1; s <= 4; s++)
        {
            string sn = suitNames[s];
            var colour = st.SuitColour(s);
            var corner = new PixelCanvas(40, 40);
            CardPaint.DrawSuit(corner, s, 20, 20, 17, colour);
            Reg(folder, front + "_" + sn + "_corner", corner);
            var centre = new PixelCanvas(72, 72);
            DrawPip(centre, st, s, 36, 36, 32, colour, false);
            Reg(folder, front + "_" + sn + "_center_x", centre);
            Reg(folder, front + "_" + sn + "_main_x", MainElement(st, s, 1, false));
            // front 26 draws its number cards with the single big suit of main_x
            for (int v = 1; v <= 13; v++)
            {
                // Stands before the skip below because front 26 still needs the corner ranks of
                // its number cards.
                Reg(folder, RankSpriteName(front, s, v), RankIndex(front, s, v));
                if (front == 26 && v is > 1 and <= 10) continue;
                Reg(folder, front + "_" + sn + "_main_" + v, MainElement(st, s, v, true));
            }
        }
    }

    /// <summary>The name of an assembled front's corner rank: the rank of a corner index in the front's lettering.</summary>
    public static string RankSpriteName(int front, int suit, int value) =>
        front + "_" + suitNames[suit] + "_rank_" + value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The size of a corner rank's sprite.</summary>
    public const int RankW = 40, RankH = 32;

    /// <summary>A corner's rank drawn as a picture, so that the lower corner can turn it with its suit.</summary>
    private static PixelCanvas RankIndex(int front, int suit, int value)
    {
        var c = new PixelCanvas(RankW, RankH);
        string rank = CardPaint.Rank(value), font = IndexFont(front);
        float squeeze = rank.Length > 1 ? 0.74f : 1f, cap = 22;
        // Centred in both directions; the capitals are 22 high in a sprite of 32, which leaves 5
        // pixels above and below.
        CardPaint.DrawText(c, rank, (RankW - CardPaint.TextWidth(rank, cap, font, squeeze)) / 2f, (RankH - cap) / 2f, cap, Front(front).SuitColour(suit), font: font, squeeze: squeeze);
        return c;
    }

    // --- card backs ---

    public static PixelCanvas Back(int index)
    {
        // The class name is needed: a plain Back(index) would call this method itself, since a
        // class's own members come before those of a static using.
        var st = CardFaceStyles.Back(index);
        var c = new PixelCanvas(CardW, CardH);
        c.FillRoundRect(0, 0, CardW, CardH, 12, st.frame);
        // The frame's width. The patterned field inside it is 142 x 182, and PatternB gets
        // coordinates counted from that field's corner.
        const float m = 9;
        float iw = CardW - 2 * m, ih = CardH - 2 * m;
        // This fill and the next split the field between them: the same rounded box, with opposite
        // answers from PatternB, so a point gets colour a or colour b.
        c.FillShape(m, m, m + iw, m + ih, (x, y) => PixelCanvas.InRoundRect(x, y, m, m, iw, ih, 6) && !PatternB(st.pattern, x - m, y - m, iw, ih), st.a);
        c.FillShape(m, m, m + iw, m + ih, (x, y) => PixelCanvas.InRoundRect(x, y, m, m, iw, ih, 6) && PatternB(st.pattern, x - m, y - m, iw, ih), st.b);
        // Drawn after the pattern so that the circle, spade and heart lie on top of its fine
        // lines.
        if (st.pattern == BackPattern.Emblem)
        {
            c.StrokeCircle(CardW / 2f, CardH / 2f, 44, 4, st.b);
            CardPaint.DrawSuit(c, 3, CardW / 2f, CardH / 2f - 8, 18, st.b);
            CardPaint.DrawSuit(c, 4, CardW / 2f, CardH / 2f + 14, 12, st.b);
        }
        c.StrokeRoundRect(m, m, iw, ih, 6, 2, st.frame.WithAlpha(180));
        c.StrokeRoundRect(0, 0, CardW, CardH, 12, 1.5f, new Rgba(0, 0, 0, 90));
        return c;
    }

    /// <summary>
    /// Says whether a point of the field takes the second colour. x and y count from the field's
    /// corner; cx and cy count from its centre and serve the two round patterns.
    /// </summary>
    private static bool PatternB(BackPattern p, float x, float y, float w, float h)
    {
        float cx = x - w / 2, cy = y - h / 2;
        switch (p)
        {
            // Bands of 9 pixels along x + y: a sum of 10 falls in band 1, which is odd and takes
            // the first colour.
            case BackPattern.DiagonalStripes: return ((int)MathF.Floor((x + y) / 9f) & 1) == 0;
            case BackPattern.Checks: return (((int)(x / 14) + (int)(y / 14)) & 1) == 0;
            case BackPattern.Lattice: return Mod(x + y, 20) < 3 || Mod(x - y, 20) < 3;
            case BackPattern.Dots: return Dist(Mod(x, 16) - 8, Mod(y, 16) - 8) < 4.5f;
            // Bands of 7 pixels by distance from the nearest edge, starting with the second colour
            // at the outside.
            case BackPattern.Frames: return ((int)(MathF.Min(MathF.Min(x, w - x), MathF.Min(y, h - y)) / 7) & 1) == 0;
            case BackPattern.Waves: return Mod(y + 5 * MathF.Sin(x / 8f), 14) < 6;
            // The distance from the middle of a 24-pixel column rises and falls between 0 and 12,
            // which bends the level stripes into a zigzag.
            case BackPattern.Chevrons: return Mod(y + MathF.Abs(Mod(x, 24) - 12), 16) < 6;
            case BackPattern.Grid: return Mod(x, 12) < 1.6f || Mod(y, 12) < 1.6f;
            case BackPattern.Rings: return ((int)(Dist(cx, cy) / 8) & 1) == 0;
            case BackPattern.VerticalStripes: return Mod(x, 12) < 5;
            case BackPattern.Tiles: return MathF.Abs(Mod(x, 20) - 10) + MathF.Abs(Mod(y, 20) - 10) < 6;
            case BackPattern.Argyle:
                // Scaled to cells of 36 x 48, so the diamond reaches 0.6 * 18 = 10.8 pixels
                // sideways and 0.6 * 24 = 14.4 up and down.
                return MathF.Abs(Mod(x, 36) - 18) / 18f + MathF.Abs(Mod(y, 48) - 24) / 24f < 0.6f;
            case BackPattern.Sunburst:
                // Adding pi moves the angle into 0 to 2 pi, which is cut into 24 rays. The count
                // must be even, or two rays of one colour would meet where the circle closes.
                return ((int)MathF.Floor((MathF.Atan2(cy, cx) + MathF.PI) / (MathF.PI / 12)) & 1) == 0;
            case BackPattern.Triangles:
            {
                float row = MathF.Floor(y / 16);
                // Odd rows move by half a cell, so the triangles stand staggered.
                float shift = ((int)row & 1) * 8;
                // The filled width grows with the depth in the row: 0 at its top, 7.2 pixels
                // halfway, and close to 14.4 of 16 at its foot.
                return Mod(x + shift, 16) < 16 * Mod(y, 16) / 16f * 0.9f;
            }
            case BackPattern.Emblem: return Mod(x + y, 8) < 1.2f;
            default: return false;
        }
    }

    /// <summary>
    /// Brings the remainder into 0 up to m for a negative a as well: Mod(-5, 20) is 15, where %
    /// alone gives -5. Without it the patterns would break where a term drops below zero. m must be
    /// positive.
    /// </summary>
    private static float Mod(float a, float m) => ((a % m) + m) % m;
    private static float Dist(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>The empty trump indicator: a pale outline of a card.</summary>
    public static PixelCanvas BlankBack()
    {
        // The fill and the outline are mostly see-through whites, so the table behind the
        // indicator stays visible.
        var c = new PixelCanvas(CardW, CardH);
        c.FillRoundRect(0, 0, CardW, CardH, 12, new Rgba(255, 255, 255, 50));
        c.StrokeRoundRect(0, 0, CardW, CardH, 12, 4, new Rgba(255, 255, 255, 150));
        CardPaint.DrawText(c, "?", (CardW - CardPaint.TextWidth("?", 60)) / 2f, (CardH - 60) / 2f, 60, new Rgba(255, 255, 255, 170));
        return c;
    }

    private static PixelCanvas SuitIcon(int suit, int size)
    {
        var c = new PixelCanvas(size, size);
        var colour = suit is 2 or 4 ? new Rgba(214, 30, 40) : new Rgba(24, 24, 30);
        // The light disc lies under the suit so that black suits stay visible on a dark table; its
        // radius is one pixel short of the edge.
        c.FillCircle(size / 2f, size / 2f, size / 2f - 1, new Rgba(255, 255, 255, 235));
        CardPaint.DrawSuit(c, suit, size / 2f, size / 2f, size * 0.32f, colour);
        return c;
    }

    /// <summary>The glow that marks the seat on turn: white, brightest on a ring halfway out and fading to its
    /// rim (tinted and stretched where it is shown).</summary>
    private static PixelCanvas TurnGlow()
    {
        const int size = 128;
        var c = new PixelCanvas(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance of the pixel's centre from the middle, 0 there and 1 at the rim; it
                // passes 1 in the corners.
                float d = Dist(x + 0.5f - size / 2f, y + 0.5f - size / 2f) / (size / 2f);
                // Rises from 0.75 in the middle to 1 at 0.55 of the radius, then falls in a
                // straight line to 0 at the rim. The clamp keeps the corners from going negative.
                float a = d < 0.55f ? 0.75f + 0.25f * d / 0.55f : Math.Clamp((1 - d) / 0.45f, 0, 1);
                // Squaring softens the fade: alpha is 143 in the middle, 255 on the ring, and 63
                // halfway from the ring to the rim.
                c.Blend(x, y, new Rgba(255, 255, 255, (byte)(a * a * 255)));
            }
        }
        return c;
    }

    // --- themes ---

    /// <summary>The colour of the landing page's play button labels.</summary>
    public static readonly Rgba PlayLabel = new(31, 26, 20);

    /// <summary>A themed sprite; panels and buttons carry nine-slice borders so they stretch cleanly.</summary>
    public static (PixelCanvas, Vector4) ThemeSprite(int theme, string name)
    {
        var pal = Theme(theme);
        // The second test catches "chat_group_icon" and "chat_player_icon". Icons are drawn at one
        // size and so get no stretch borders.
        if (name.StartsWith("icon_", StringComparison.Ordinal) || name.EndsWith("_icon", StringComparison.Ordinal))
        {
            return (Icon(name, pal.icon, pal.accent), default);
        }
        switch (name)
        {
            case "btn_close_bg":
            {
                // every dialog's close control: a red disc under the dialog's "X", in the theme's close colour
                var c = new PixelCanvas(64, 64);
                var disc = LegibleGround(new Rgba(178, 40, 40), FromColor(LThemeBuilder.GnCloseTxtColor(theme)), 5.6);
                c.FillCircle(32, 32, 31, new Rgba(255, 255, 255, 230));
                c.FillCircle(32, 32, 28, disc);
                return (c, default);
            }
            case "game_header_btn_bg":
            {
                var c = new PixelCanvas(72, 72);
                c.FillCircle(36, 36, 34, pal.buttonEdge);
                // the header's icons are drawn untinted in the theme's icon colour
                c.FillCircle(36, 36, 30, LegibleGround(pal.panel, pal.icon));
                c.StrokeCircle(36, 36, 30, 2, pal.accent.WithAlpha(200));
                return (c, default);
            }
            case "btn1_bg" or "btn_single_player" or "btn_multi_player" or "landing_header_btn_bg" or "landing_footer_btn_bg":
            {
                var c = new PixelCanvas(120, 56);
                // Chosen first, because the legibility steps below start from this colour.
                var top = name == "btn_multi_player" ? pal.accent : pal.button;
                // the button's face keeps its label (and on the landing page its icon) legible
                if (name is "landing_header_btn_bg" or "landing_footer_btn_bg")
                {
                    var label = FromColor(LThemeBuilder.GnIconLaningTxtColor(theme));
                    // The second step starts from this result, so the face is fitted to the label
                    // and then to the icon. The icon's colour there is the product of both tints:
                    // 200 under a label of 128 shows as 200 * 128 / 255 = 100.
                    top = LegibleGround(top, label, 5.5);
                    // the icon is drawn in the theme's icon colour under the label's tint
                    top = LegibleGround(top, new Rgba((byte)(pal.icon.r * label.r / 255), (byte)(pal.icon.g * label.g / 255), (byte)(pal.icon.b * label.b / 255)), 5.4);
                }
                else
                {
                    // with room for the window's anti-aliased glyph edges
                    top = LegibleGround(top, name == "btn1_bg" ? FromColor(LThemeBuilder.GnBtnTxtColor(theme)) : PlayLabel, 5.5);
                }
                c.FillRoundRect(0, 0, 120, 56, 18, pal.buttonEdge);
                // The face covers y 2 to 50 of 56, so the edge colour shows 2 pixels at the top
                // and 6 below, like a raised button.
                c.FillRoundRectGradient(2, 2, 116, 48, 16, Rgba.Mix(top, new Rgba(255, 255, 255), 0.08f), top);
                // The border of 20 is wider than the corner radius of 18, which keeps the round
                // corners out of the part that stretches.
                return (c, new Vector4(20, 20, 20, 20));
            }
            default:
            {
                var c = new PixelCanvas(96, 96);
                var fill = name switch
                {
                    "alert_title1_bg" or "chat_quick_header_bg" => pal.panelEdge,
                    // the table's speech bubbles draw dark text on it
                    "chat_msg1_bg" => LegibleGround(Rgba.Mix(pal.panel, new Rgba(255, 255, 255), 0.35f), FromColor(DialogKit.DarkTextColor), 6),
                    "chat_msg2_bg" => Rgba.Mix(pal.panel, pal.accent, 0.35f),
                    "chat_msg3_bg" => Rgba.Mix(pal.panel, new Rgba(0, 0, 0), 0.25f),
                    "game_stat_bg" => pal.panel,
                    "welcome_exit_bg" => pal.button,
                    "chat_quick_bg" => LegibleGround(FromColor(LThemeBuilder.GnChatBackgroundColor(theme)), FromColor(LThemeBuilder.GnChatQuickContentColor(theme)), 6.5),
                    _ => pal.panel,
                };
                // the table's score box carries the panel text colour
                if (name == "game_stat_bg") fill = LegibleGround(fill, FromColor(TQAlertContent.PanelTextColour(theme)));
                c.FillRoundRect(0, 0, 96, 96, 22, pal.panelEdge);
                c.FillRoundRect(4, 4, 88, 88, 19, fill);
                if (name == "alert1_bg") c.StrokeRoundRect(10, 10, 76, 76, 14, 1.5f, pal.panelEdge.WithAlpha(140));
                // 28 covers the corner radius of 22 and also the inner line of "alert1_bg", whose
                // bend ends at 10 + 14 = 24.
                return (c, new Vector4(28, 28, 28, 28));
            }
        }
    }

    /// <summary>A themed icon in the theme's ink with an accent colour for its details (64 x 64).</summary>
    private static PixelCanvas Icon(string name, Rgba ink, Rgba accent)
    {
        var c = new PixelCanvas(64, 64);
        // A name without a painter still gives a sprite, a plain disc, so a new icon name shows up
        // before its painter is written.
        if (iconPainters.TryGetValue(name, out var paint)) paint(c, ink, accent);
        else c.FillCircle(32, 32, 24, ink);
        return c;
    }

    /// <summary>
    /// Some names share a painter. The painters use fixed coordinates and rely on the 64 x 64
    /// canvas that Icon makes.
    /// </summary>
    private static readonly Dictionary<string, Action<PixelCanvas, Rgba, Rgba>> iconPainters = new(StringComparer.Ordinal)
    {
        ["icon_home"] = HomeIcon,
        ["icon_setting"] = SettingIcon,
        ["icon_chat"] = ChatIcon,
        ["icon_help1"] = HelpIcon,
        ["icon_help2"] = HelpIcon,
        ["icon_cards"] = CardsIcon,
        ["icon_lock"] = LockIcon,
        ["icon_profile"] = ProfileIcon,
        ["chat_player_icon"] = ProfileIcon,
        ["icon_friends"] = FriendsIcon,
        ["chat_group_icon"] = FriendsIcon,
        ["icon_info"] = InfoIcon,
        ["icon_coins"] = CoinsIcon,
        ["icon_social1"] = ShareIcon,
        ["icon_social2"] = LeaveIcon,
        ["icon_achievement"] = AchievementIcon,
        ["icon_stats"] = StatsIcon,
        ["icon_rate"] = RateIcon,
        ["icon_email"] = EmailIcon,
    };

    private static void HomeIcon(PixelCanvas c, Rgba ink, Rgba accent)
    {
        c.FillPolygon(new (float, float)[] { (32, 8), (58, 32), (50, 32), (50, 56), (14, 56), (14, 32), (6, 32) }, ink);
        c.FillRect(27, 40, 10, 16, accent);
    }

    private static void SettingIcon(PixelCanvas c, Rgba ink, Rgba accent)
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            // Eight thick spokes from radius 14 to 27; the disc of 19 drawn next hides their inner
            // ends and leaves the teeth.
            c.Line(32 + 14 * MathF.Cos(a), 32 + 14 * MathF.Sin(a), 32 + 27 * MathF.Cos(a), 32 + 27 * MathF.Sin(a), 9, ink);
        }
        c.FillCircle(32, 32, 19, ink);
        c.FillCircle(32, 32, 8, accent);
    }

    private static void ChatIcon(PixelCanvas c, Rgba ink, Rgba accent)
    {
        c.FillRoundRect(6, 10, 52, 34, 10, ink);
        // The tail begins at y 40, inside the bubble that ends at 44, so no gap shows between
        // them.
        c.FillPolygon(new (float, float)[] { (16, 40), (30, 40), (14, 56) }, ink);
        for (int i = 0; i < 3; i++) c.FillCircle(20 + i * 12, 27, 4, accent);
    }

    private static void HelpIcon(PixelCanvas c, Rgba ink, Rgba accent)
    {
        c.FillCircle(32, 32, 28, ink);
        CardPaint.DrawText(c, "?", 32 - CardPaint.TextWidth("?", 34) / 2, 15, 34, accent);
    }

    private static void CardsIcon(PixelCanvas c, Rgba ink, Rgba accent)
    {
        c.FillRoundRect(8, 14, 30, 40, 5, accent);
        c.StrokeRoundRect(8, 14, 30, 40, 5, 2, ink);
        // The front card is drawn after the back one and overlaps it; the spade sits at its
        // centre, 24 + 15 and 8 + 20.
        c.FillRoundRect(24, 8, 30, 40, 5, ink);
        CardPaint.DrawSuit(c, 3, 39, 28, 9, accent);
    }

    private static void LockIcon(PixelCanvas c, Rgba ink, Rgba accent)
    {
        c.StrokeCircle(32, 24, 15, 6, ink);
        // The body starts at y 26 and covers the lower part of the ring, which leaves the shackle.
        c.FillRoundRect(12, 26, 40, 30, 5, ink);
        c.FillCircle(32, 40, 5, accent);
    }

    private static void ProfileIcon(PixelCanvas c, Rgba ink, Rgba accent)
    {
        c.FillCircle(32, 22, 13, ink);
        // A circle of radius 24 around (32, 60), cut off at y 60, so only its upper half shows as
        // shoulders.
        c.FillShape(8, 36, 56, 60, (x, y) => (x - 32) * (x - 32) / (24f * 24f) + (y - 60) * (y - 60) / (24f * 24f) <= 1, ink);
    }

    private static void FriendsIcon(PixelCanvas c, Rgba ink, Rgba accent)
    {
        c.FillCircle(22, 22, 10, ink);
        c.FillCircle(42, 22, 10, ink);
        c.FillShape(2, 36, 42, 60, (x, y) => (x - 22) * (x - 22) / 400f + (y - 58) * (y - 58) / 400f <= 1, ink);
        c.FillShape(22, 36, 62, 60, (x, y) => (x - 42) * (x - 42) / 400f + (y - 58) * (y - 58) / 400f <= 1, ink);
        // The two bodies overlap between x 22 and 42 in one colour; this line keeps them apart.
        c.Line(32, 40, 32, 60, 2, accent);
    }

    private static void InfoIcon(PixelCanvas c, Rgba ink, Rgba accent)
    {
        c.FillCircle(32, 32, 28, ink);
        c.FillCircle(32, 18, 4, accent);
        c.FillRoundRect(28, 26, 8, 24, 3, accent);
    }

    private static void CoinsIcon(PixelCanvas c, Rgba ink, Rgba accent)
    {
        // Runs from the top coin at y 26 down to the one at 46. The coins are 18 high and only 10
        // apart, so each lower one overlaps the one above.
        for (int i = 2; i >= 0; i--)
        {
            float cy = 46 - i * 10;
            // 484 and 81 are the squares of the half axes 22 and 9; the box passed in must enclose
            // that ellipse.
            c.FillShape(10, cy - 10, 54, cy + 10, (x, y) => (x - 32) * (x - 32) / 484f + (y - cy) * (y - cy) / 81f <= 1, ink);
            c.Line(16, cy, 48, cy, 1.5f, accent);
        }
    }

    /// <summary>Sharing: the usual three joined nodes, one sending to two, drawn bold enough for a small button.</summary>
    private static void ShareIcon(PixelCanvas c, Rgba ink, Rgba accent)
    {
        c.Line(17, 32, 46, 15, 6, ink);
        c.Line(17, 32, 46, 49, 6, ink);
        c.FillCircle(17, 32, 10, ink);
        c.FillCircle(46, 15, 10, ink);
        c.FillCircle(46, 49, 10, ink);
    }

    /// <summary>Leaving: an open door with an arrow going out through it.</summary>
    private static void LeaveIcon(PixelCanvas c, Rgba ink, Rgba accent)
    {
        c.StrokeRoundRect(8, 6, 30, 52, 3, 5, ink);
        c.FillPolygon(new (float, float)[] { (8, 6), (26, 14), (26, 62), (8, 58) }, ink);
        c.FillCircle(21, 36, 2.5f, accent);
        c.Line(30, 32, 50, 32, 6, ink);
        c.FillPolygon(new (float, float)[] { (46, 20), (60, 32), (46, 44) }, ink);
    }

    private static void AchievementIcon(PixelCanvas c, Rgba ink, Rgba accent)
    {
        c.FillPolygon(new (float, float)[] { (14, 8), (50, 8), (46, 30), (32, 40), (18, 30) }, ink);
        c.FillRect(29, 38, 6, 10, ink);
        c.FillRoundRect(18, 48, 28, 8, 3, ink);
    }

    private static void StatsIcon(PixelCanvas c, Rgba ink, Rgba accent)
    {
        // The bars differ in height but all end at y 56.
        c.FillRect(10, 36, 10, 20, ink);
        c.FillRect(27, 22, 10, 34, ink);
        c.FillRect(44, 10, 10, 46, ink);
    }

    private static void RateIcon(PixelCanvas c, Rgba ink, Rgba accent)
    {
        var pts = new (float, float)[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up, as y grows downwards, and takes ten steps of 36 degrees,
            // alternating between the tips at 28 and the notches at 12.
            float a = -MathF.PI / 2 + i * MathF.PI / 5, r = (i & 1) == 0 ? 28 : 12;
            pts[i] = (32 + r * MathF.Cos(a), 34 + r * MathF.Sin(a));
        }
        c.FillPolygon(pts, ink);
    }

    private static void EmailIcon(PixelCanvas c, Rgba ink, Rgba accent)
    {
        c.FillRoundRect(6, 14, 52, 36, 4, ink);
        c.Line(8, 16, 32, 36, 3, accent);
        c.Line(56, 16, 32, 36, 3, accent);
    }

    /// <summary>The table or landing background of a theme: a lit felt with a faint pattern of its own.</summary>
    public static PixelCanvas TableBackground(int theme, bool landing)
    {
        var pal = Theme(theme);
        const int w = 600, h = 400;
        var c = new PixelCanvas(w, h);
        var centre = landing ? Rgba.Mix(pal.feltCentre, pal.accent, 0.15f) : pal.feltCentre;
        var edge = pal.feltEdge;
        // Both ends of the gradient are adjusted, since the title may lie on either. The game
        // table keeps its theme colours as they are.
        if (landing)
        {
            // the page's title and version lines are drawn in the theme's title colour straight on the felt
            var title = FromColor(LThemeBuilder.GnGameTitleTxtColor(theme));
            // with room for the pattern's lighter marks
            centre = LegibleGround(centre, title, 5.6);
            edge = LegibleGround(edge, title, 5.6);
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Both run from -1 to 1 over their own side, so the light forms an ellipse that
                // follows the picture's shape.
                float dx = (x - w / 2f) / (w / 2f), dy = (y - h / 2f) / (h / 2f);
                // The middle of a side reaches 1 / 1.25 = 0.8, and the corners would reach 1.13
                // and are held at 1.
                float d = MathF.Min(1, MathF.Sqrt(dx * dx + dy * dy) / 1.25f);
                // Squaring keeps the middle bright for longer: at 0.8 the mix is 0.64 towards the
                // edge colour.
                var col = Rgba.Mix(centre, edge, d * d);
                // The default case marks one pixel in 23 along a row, as a fine grain.
                bool mark = pal.pattern switch
                {
                    1 => Mod(x + y, 24) < 1.2f || Mod(x - y, 24) < 1.2f,
                    2 => Dist(Mod(x, 30) - 15, Mod(y, 30) - 15) < 2.2f,
                    3 => Mod(y + 6 * MathF.Sin(x / 20f), 26) < 1.4f,
                    _ => ((x * 7 + y * 13) % 23) == 0,
                };
                if (mark) col = Rgba.Mix(col, new Rgba(255, 255, 255), 0.08f);
                int i = (y * w + x) * 4;
                // Written straight into the pixels, as every one is opaque and there is nothing
                // beneath to blend with.
                c.rgba[i] = col.r; c.rgba[i + 1] = col.g; c.rgba[i + 2] = col.b; c.rgba[i + 3] = 255;
            }
        }
        // Centred, as (600 - 300) / 2 = 150 and (400 - 220) / 2 = 90. The radius is half the
        // height, so the ends are half circles.
        if (!landing) c.StrokeRoundRect(150, 90, 300, 220, 110, 2, pal.accent.WithAlpha(60));
        return c;
    }

    private static PixelCanvas ThemePreview(int theme)
    {
        var pal = Theme(theme);
        var c = new PixelCanvas(160, 110);
        c.FillRoundRectGradient(0, 0, 160, 110, 10, pal.feltCentre, pal.feltEdge);
        c.FillRoundRect(0, 0, 160, 20, 6, pal.panel);
        for (int i = 0; i < 4; i++) c.FillCircle(16 + i * 20, 10, 7, pal.button);
        c.FillRoundRect(44, 40, 72, 44, 10, pal.panelEdge);
        c.FillRoundRect(47, 43, 66, 38, 8, pal.panel);
        c.FillRoundRect(58, 66, 44, 12, 6, pal.button);
        c.StrokeRoundRect(0, 0, 160, 110, 10, 2, pal.accent);
        return c;
    }

    private static PixelCanvas CardSetPreview(int front)
    {
        var c = new PixelCanvas(180, 120);
        // The cards shrink to 80 x 100 and take x 6 to 86 and 94 to 174, which fits the 180 x 120
        // canvas.
        var a = Downscale(WholeCard(front, 3, 1), 2);
        var k = Downscale(WholeCard(front, 4, 13), 2);
        c.Draw(a, 6, 10);
        c.Draw(k, 94, 10);
        return c;
    }

    /// <summary>Halves (or more) a canvas by averaging blocks of pixels.</summary>
    public static PixelCanvas Downscale(PixelCanvas src, int factor)
    {
        // Whole division: pixels left over at the right and bottom edge are dropped when the size
        // isn't a multiple of the factor. The factor must be at least 1.
        var d = new PixelCanvas(src.width / factor, src.height / factor);
        for (int y = 0; y < d.height; y++)
        {
            for (int x = 0; x < d.width; x++)
            {
                int r = 0, g = 0, b = 0, al = 0;
                for (int sy = 0; sy < factor; sy++)
                {
                    for (int sx = 0; sx < factor; sx++)
                    {
                        var p = src.Get(x * factor + sx, y * factor + sy);
                        // Colours are weighted by alpha, so see-through pixels don't darken the
                        // edges. The int sums hold for factors up to 181.
                        r += p.r * p.a; g += p.g * p.a; b += p.b * p.a; al += p.a;
                    }
                }
                int i = (y * d.width + x) * 4;
                // A block with no alpha stays at zero, which also avoids dividing by zero. One
                // opaque pixel with red 200 beside three clear ones keeps red 200.
                if (al > 0) { d.rgba[i] = (byte)(r / al); d.rgba[i + 1] = (byte)(g / al); d.rgba[i + 2] = (byte)(b / al); }
                // Alpha is averaged over the whole block, so that same block gets 255 / 4 = 63.
                d.rgba[i + 3] = (byte)(al / (factor * factor));
            }
        }
        return d;
    }
}
