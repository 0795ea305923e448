namespace CardTable;

using Rgba = PixelCanvas.Rgba;

/// <summary>The game chooser's icons, one picture of its own per game: a tile in the game's colour with the
/// motif that names it (the tens of Dehla, the crown of Hokm, the spade of Spades, and so on).</summary>
public static class GameIcons
{
    public const int Size = 120;

    /// <summary>The colour of a chooser cell under its icon.</summary>
    public static readonly Rgba CellPaper = new(246, 241, 228);
    private static readonly Rgba Paper = new(255, 253, 246), Ink = new(24, 24, 30), Red = new(204, 28, 40), Gold = new(240, 196, 70);

    public static PixelCanvas Icon(GamesDatabase.GameType type)
    {
        var c = new PixelCanvas(Size, Size);
        var (top, bottom) = Tile(type);
        // the chooser's cells are paper-coloured: the tile stands out from its cell as a dark, rich square
        top = CardFaceStyles.LegibleGround(top, CellPaper, 4.8);
        bottom = CardFaceStyles.LegibleGround(bottom, CellPaper, 4.8);
        c.FillRoundRectGradient(0, 0, Size, Size, 24, top, bottom);
        c.StrokeRoundRect(0, 0, Size, Size, 24, 3, new Rgba(255, 255, 255, 120));
        switch (type)
        {
            case GamesDatabase.GameType.DEHLA:
                // a fan of the four tens
                int[] suits = { 3, 4, 1, 2 };
                for (int i = 0; i < 4; i++) SmallCard(c, 14 + i * 16, 22 + Math.Abs(i - 1.5f) * 5, suits[i] is 2 or 4 ? Red : Ink, "10", suits[i]);
                break;
            case GamesDatabase.GameType.CALL_BREAK:
                CardPaint.DrawSuit(c, 3, 60, 56, 34, Paper);
                CardPaint.DrawText(c, "13", 60 - CardPaint.TextWidth("13", 22) / 2, 84, 22, Gold);
                break;
            case GamesDatabase.GameType.TARNEEB:
                c.FillCircle(60, 58, 38, Paper);
                c.FillCircle(74, 50, 32, Tile(type).top);
                CardPaint.DrawSuit(c, 2, 44, 64, 20, Red);
                CardPaint.DrawSuit(c, 4, 78, 84, 12, Gold);
                break;
            case GamesDatabase.GameType.HOKM:
            {
                var pts = new List<(float, float)> { (24, 70), (96, 70) };
                for (int i = 4; i >= 0; i--)
                {
                    float x = 24 + 72 * i / 4f;
                    pts.Add((x, 30));
                    if (i > 0) pts.Add((x - 9, 52));
                }
                c.FillPolygon(pts.ToArray(), Gold);
                c.FillRect(24, 70, 72, 10, new Rgba(170, 120, 30));
                CardPaint.DrawSuit(c, 4, 60, 96, 14, Red);
                break;
            }
            case GamesDatabase.GameType.SPADES:
                CardPaint.DrawSuit(c, 3, 60, 60, 44, Ink);
                CardPaint.DrawSuit(c, 3, 60, 60, 30, Paper);
                CardPaint.DrawSuit(c, 3, 60, 60, 18, Ink);
                break;
            case GamesDatabase.GameType.HEARTS:
                CardPaint.DrawSuit(c, 4, 60, 60, 42, Paper);
                CardPaint.DrawSuit(c, 4, 60, 60, 30, Red);
                break;
            default:
            {
                // any other game: the four suits around its initials
                CardPaint.DrawSuit(c, 3, 30, 30, 14, Paper);
                CardPaint.DrawSuit(c, 4, 90, 30, 14, Paper);
                CardPaint.DrawSuit(c, 2, 30, 90, 14, Paper);
                CardPaint.DrawSuit(c, 1, 90, 90, 14, Paper);
                string name = GamesDatabase.shortName(type, false);
                string initials = SelectGameCell.Initials(string.IsNullOrEmpty(name) || name.Equals("unknown", StringComparison.OrdinalIgnoreCase) ? "Card Games" : name);
                CardPaint.DrawText(c, initials, 60 - CardPaint.TextWidth(initials, 26) / 2, 47, 26, Paper);
                break;
            }
        }
        return c;
    }

    private static void SmallCard(PixelCanvas c, float x, float y, Rgba ink, string rank, int suit)
    {
        c.FillRoundRect(x - 1, y - 1, 42, 62, 6, new Rgba(0, 0, 0, 70));
        c.FillRoundRect(x, y, 40, 60, 5, Paper);
        CardPaint.DrawText(c, rank, x + 4, y + 5, 13, ink, font: CardFont.SerifBold, squeeze: 0.8f);
        CardPaint.DrawSuit(c, suit, x + 26, y + 40, 10, ink);
    }

    /// <summary>The tile colours of a game (top and bottom of its gradient).</summary>
    public static (Rgba top, Rgba bottom) Tile(GamesDatabase.GameType type) => type switch
    {
        GamesDatabase.GameType.DEHLA => (new Rgba(196, 52, 46), new Rgba(120, 20, 24)),
        GamesDatabase.GameType.CALL_BREAK => (new Rgba(40, 70, 150), new Rgba(16, 30, 80)),
        GamesDatabase.GameType.TARNEEB => (new Rgba(22, 120, 96), new Rgba(8, 64, 52)),
        GamesDatabase.GameType.HOKM => (new Rgba(110, 40, 130), new Rgba(56, 16, 72)),
        GamesDatabase.GameType.SPADES => (new Rgba(220, 160, 40), new Rgba(160, 100, 16)),
        GamesDatabase.GameType.HEARTS => (new Rgba(236, 120, 150), new Rgba(170, 50, 90)),
        _ => (new Rgba(70, 84, 100), new Rgba(34, 42, 54)),
    };
}
