/*
 * Checks how glyphs are packed into a font atlas, first the arithmetic and then the pixels. The
 * theory gives bare widths and heights to FontAtlasLayout.Place and tests that the padded cells
 * stay inside the atlas and apart from each other. The other test loads a real font through
 * raylib, packs it with RaylibFonts.PackAtlas and compares the result with the glyph images and
 * with the size of raylib's own atlas. That test works on native memory, which it has to free
 * itself.
 */
using CardTable.Platform.RaylibBackend;
using Raylib_cs;

namespace CardTable.Window.Tests;

/// <summary>The atlas a face's glyphs are packed into: every glyph in its own padded cell, its pixels whole, and
/// far fewer pixels than raylib's own atlas for the same glyphs.</summary>
public sealed class FontAtlasTests
{
    private const int Padding = 4;

    /// <summary>
    /// Widths and heights are paired by index, so both arrays of a case need the same length. A
    /// glyph without pixels still has a cell of 8 x 8, made of its padding alone.
    /// </summary>
    public static TheoryData<string, int[], int[]> Sizes => new()
    {
        { "letters of a line's height", new[] { 30, 41, 12, 44, 44, 25, 38 }, new[] { 48, 35, 61, 48, 47, 35, 60 } },
        { "spaces and glyphs the font lacks", new[] { 0, 14, 0, 0 }, new[] { 0, 64, 0, 20 } },
        { "one glyph wider than the rest's area", new[] { 300, 5, 5 }, new[] { 10, 5, 5 } },
        { "a single glyph", new[] { 7 }, new[] { 9 } },
        { "many equal glyphs", Enumerable.Repeat(37, 473).ToArray(), Enumerable.Repeat(51, 473).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Each_glyph_gets_its_own_padded_cell_inside_the_atlas(string what, int[] widths, int[] heights)
    {
        // Place fills this array with the corner of each glyph's pixels, not of its cell; the
        // padding is added around it below.
        var at = new (int x, int y)[widths.Length];
        var (width, height) = FontAtlasLayout.Place(widths, heights, Padding, at);
        var cells = new List<(int x0, int y0, int x1, int y1)>();
        for (int i = 0; i < widths.Length; i++)
        {
            var cell = (at[i].x - Padding, at[i].y - Padding, at[i].x + widths[i] + Padding, at[i].y + heights[i] + Padding);
            Assert.True(cell.Item1 >= 0 && cell.Item2 >= 0 && cell.Item3 <= width && cell.Item4 <= height, $"{what}: glyph {i} leaves the atlas");
            foreach (var other in cells)
            {
                // Two cells are apart if one ends before or exactly where the other begins on
                // either axis, so shared edges are allowed.
                bool apart = cell.Item3 <= other.x0 || other.x1 <= cell.Item1 || cell.Item4 <= other.y0 || other.y1 <= cell.Item2;
                Assert.True(apart, $"{what}: glyph {i}'s cell overlaps another");
            }
            cells.Add(cell);
        }
    }

    [Fact]
    public unsafe void The_default_fonts_largest_face_packs_its_glyphs_whole_in_a_third_of_raylibs_atlas()
    {
        const int size = 80;
        var path = Path.Combine(Resources.rootDirectory, RaylibFonts.DefaultFontPath + ".ttf");
        var codepoints = RaylibFonts.CodepointsOf(path, RaylibFonts.LatinCodepoints());
        var data = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        // Pinned so that the garbage collector cannot move the arrays while raylib reads them.
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
        }
        Rectangle* recs = null, theirRecs = null;
        var atlas = RaylibFonts.PackAtlas(glyphs, codepoints.Length, Padding, out recs);
        var theirs = Raylib.GenImageFontAtlas(glyphs, &theirRecs, codepoints.Length, size, Padding, 0);
        try
        {
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, atlas.Format);
            // The areas are multiplied as long, so the products cannot overflow an int.
            Assert.True((long)atlas.Width * atlas.Height * 3 <= (long)theirs.Width * theirs.Height,
                $"{atlas.Width}x{atlas.Height} against raylib's {theirs.Width}x{theirs.Height}");

            // inside its rectangle each glyph's own coverage, white; its padding ring left clear
            var pixels = (byte*)atlas.Data;
            int W = atlas.Width;
            for (int i = 0; i < codepoints.Length; i++)
            {
                var image = glyphs[i].Image;
                var r = recs[i];
                Assert.Equal((image.Width, image.Height), ((int)r.Width, (int)r.Height));
                var own = (byte*)image.Data;
                // Starts at -Padding and runs past the image by the same amount, so the ring
                // around the glyph is checked along with its pixels.
                for (int y = -Padding; y < image.Height + Padding; y++)
                {
                    for (int x = -Padding; x < image.Width + Padding; x++)
                    {
                        // A pixel takes two bytes, gray and then alpha, hence the factor of 2.
                        int p = (((int)r.Y + y) * W + (int)r.X + x) * 2;
                        bool inside = x >= 0 && y >= 0 && x < image.Width && y < image.Height;
                        byte expected = inside ? own[y * image.Width + x] : (byte)0;
                        // Gray is 255 in the padding too; only the alpha byte carries the glyph's
                        // shape.
                        Assert.Equal(255, pixels[p]);
                        if (pixels[p + 1] != expected) Assert.Fail($"U+{codepoints[i]:X4} at ({x},{y}): {pixels[p + 1]}, not {expected}");
                    }
                }
            }
        }
        finally
        {
            // Runs even when an assertion fails. The glyph images are read by the checks above, so
            // they may be unloaded only after these.
            Raylib.UnloadImage(atlas);
            Raylib.UnloadImage(theirs);
            Raylib.MemFree(recs);
            Raylib.MemFree(theirRecs);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }
}
