/*
 * Checks the Hindi font on disk without opening a window: its bytes must equal a fresh build from
 * the Noto font, and its character map must cover both Noto's characters and the conversion
 * table's codes. The last test feeds the map reader broken input, which has to give an empty map
 * instead of an exception.
 */
using CardTable.HindiFont;

namespace CardTable.Window.Tests;

/// <summary>The Hindi legacy font file beside the program and the character maps read from font files.</summary>
public sealed class HindiFontFileTests
{
    private static string ResourcePath(string path) => Path.Combine(Resources.rootDirectory, path);

    private static readonly string NotoPath = ResourcePath("Fonts/NotoSansDevanagari-Regular.ttf");
    private static readonly string HindiPath = ResourcePath(TQLocaleOrvelText.HindiFontPath + ".ttf");

    [Fact]
    public void The_shipped_hindi_font_is_the_one_the_maker_writes_from_the_shipped_noto_font()
    {
        using var maker = new HindiFontMaker(File.ReadAllBytes(NotoPath));
        Assert.True(maker.Build(out _).AsSpan().SequenceEqual(File.ReadAllBytes(HindiPath)),
            "the committed font is stale: run `dotnet run --project tools/HindiFont` and commit what it writes");
    }

    [Fact]
    public void The_hindi_font_maps_every_code_of_the_conversion_table_and_keeps_notos_characters()
    {
        var noto = FontCharacterMap.ReadFile(NotoPath);
        var hindi = FontCharacterMap.ReadFile(HindiPath);
        Assert.Contains('क', noto.Keys);
        // Each Noto character must keep the same mapped value in the Hindi font, not merely be
        // present.
        Assert.All(noto, kv => Assert.Equal(kv.Value, hindi[kv.Key]));
        var codes = RivoKrutiDev.array_two.SelectMany(t => t).Distinct();
        Assert.All(codes, c => Assert.True(hindi.ContainsKey(c), $"U+{(int)c:X4} has no glyph"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(400)]
    [InlineData(-1)]
    public void A_file_that_is_not_a_whole_font_maps_nothing(int keep)
    {
        // A negative keep selects plain text; other values keep that many leading bytes of the
        // Noto file. For example, 0 gives an empty array and 11 stops one byte short of the
        // 12-byte TrueType header.
        var bytes = keep < 0 ? System.Text.Encoding.ASCII.GetBytes("not a font, only some text about one") : File.ReadAllBytes(NotoPath)[..keep];
        Assert.Empty(FontCharacterMap.Read(bytes));
        // The fresh GUID makes the path one that does not exist, covering the missing-file case.
        Assert.Empty(FontCharacterMap.ReadFile(Path.Combine(Path.GetTempPath(), "no-such-font-" + Guid.NewGuid() + ".ttf")));
    }
}
