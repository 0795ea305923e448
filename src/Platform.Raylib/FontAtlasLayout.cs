namespace CardTable.Platform.RaylibBackend;

/// <summary>
/// Where each glyph of a face goes in its atlas: shelves filled tallest first, each glyph with its padding all
/// round, in an atlas as wide as the power of two that fits the glyphs' area and exactly as tall as its shelves.
/// raylib's own atlas assumes every glyph is a full line tall and rounds both sides up to powers of two, which
/// makes the larger faces four times the pixels they need.
/// </summary>
public static class FontAtlasLayout
{
    /// <summary>Places glyphs of the given sizes; <paramref name="at"/> receives each glyph's top-left corner
    /// (inside its padding). Returns the atlas's size.</summary>
    public static (int width, int height) Place(ReadOnlySpan<int> widths, ReadOnlySpan<int> heights, int padding, Span<(int x, int y)> at)
    {
        int count = widths.Length;
        if (heights.Length != count || at.Length < count) throw new ArgumentException("one size and one place per glyph");
        long area = 0;
        int widest = 1;
        var order = new int[count];
        for (int i = 0; i < count; i++)
        {
            int w = Math.Max(0, widths[i]) + 2 * padding, h = Math.Max(0, heights[i]) + 2 * padding;
            area += (long)w * h;
            widest = Math.Max(widest, w);
            order[i] = i;
        }
        int width = 1;
        while ((long)width * width < area || width < widest) width *= 2;

        var tall = heights.ToArray();
        Array.Sort(order, (a, b) => tall[b] != tall[a] ? tall[b].CompareTo(tall[a]) : a.CompareTo(b));
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = Math.Max(0, widths[i]) + 2 * padding, h = Math.Max(0, heights[i]) + 2 * padding;
            if (x + w > width)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            at[i] = (x + padding, y + padding);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        return (width, Math.Max(1, y + shelf));
    }
}
