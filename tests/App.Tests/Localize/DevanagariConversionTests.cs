using System.Globalization;
using System.Text;

namespace CardTable.App.Tests.Localize;

/// <summary>Unicode Devanagari into the Hindi font's glyph codes.</summary>
public class DevanagariConversionTests
{
    /// <summary>Units written as blank-separated hexadecimal code points.</summary>
    internal static string U(string hex)
    {
        var sb = new StringBuilder();
        foreach (var unit in hex.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            sb.Append((char)int.Parse(unit, NumberStyles.HexNumber, CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    internal static string Hex(string text) => string.Join(" ", text.Select(c => ((int)c).ToString("X4", CultureInfo.InvariantCulture)));

    [Theory]
    // short i-vowel before its consonant, and before the whole conjunct
    [InlineData("0915 093F", "E066 E064")]
    [InlineData("0938 094D 0925 093F", "E066 E04C E046 E06B")]
    // reph after the syllable it crowns, past both signs
    [InlineData("0927 0930 094D 092E", "E02F E06B E065 E05A")]
    [InlineData("0915 0930 094D 092E 094B 0902", "E064 E065 E06B E073 E061 E05A")]
    // a piece that begins with a reph gets no reph moves, later ones included
    [InlineData("0930 094D 0915", "E06A E07E E064")]
    [InlineData("0930 094D 0915 0020 0927 0930 094D 092E", "E06A E07E E064 0020 E02F E06B E06A E07E E065")]
    // decomposed and precomposed nukta letters
    [InlineData("0915 093C", "E064")]
    [InlineData("0958", "E064")]
    [InlineData("0911", "E076 E31A")]
    // an i-vowel sign with nothing before it stays
    [InlineData("093F 0915", "093F E064")]
    // the pair (0925, 093F) moves in both words, only the first word's conjunct is passed
    [InlineData("0938 094D 0925 093F 0020 0928 094D 0925 093F", "E066 E04C E046 E06B 0020 E055 E066 E046 E06B")]
    // own codes of the font
    [InlineData("0926 0943", "E313")]
    [InlineData("0939 094D 0928", "E010")]
    // cha with the ai-sign stays cha with the ai-sign (not with the au-sign)
    [InlineData("091A 0948 091F", "E070 E053 E056")]
    // virama before a blank, and the danda passes through
    [InlineData("0915 094D 0020 0964", "E064 E07E E020 0964")]
    public void Converts_to_glyph_codes(string source, string expected)
    {
        Assert.Equal(Hex(U(expected)), Hex(TQDevanagariUtils.FixedHindiGlyph(U(source))));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Spades 10: Ace, King & Queen!")]
    public void Text_without_devanagari_comes_back_unchanged(string text)
    {
        Assert.Equal(text, TQDevanagariUtils.FixedHindiGlyph(text));
    }

    [Fact]
    public void Null_text_gives_the_empty_text()
    {
        Assert.Equal("", TQDevanagariUtils.FixedHindiGlyph(null));
    }

    [Fact]
    public void Sample_text_of_the_trial_screen()
    {
        var sample = new TQDevanagariString().testStr;
        Assert.Equal("वाशिंगटन  प्रस्थान शर्त कृपया", sample);
        Assert.Equal(
            "E06F E06B E066 E027 E06B E061 E078 E056 E075 0020 0020 E0E7 E04C E046 E06B E06B E075 0020 E027 E06B E072 E05A 0020 E314 E069 E03B E06B",
            Hex(TQDevanagariUtils.FixedHindiGlyph(sample)));
    }

    [Fact]
    public void Converted_text_stays_as_it_is()
    {
        var once = TQDevanagariUtils.FixedHindiGlyph("धर्म कर्मों स्थि");
        Assert.Equal(once, TQDevanagariUtils.FixedHindiGlyph(once));
    }

    [Fact]
    public void Reph_at_the_end_of_the_text_keeps_its_units()
    {
        // र् with no syllable after it: moved, its glyph would be cut off with the padding and a blank left
        Assert.Equal("E064 E06A E07E", Hex(TQDevanagariUtils.FixedHindiGlyph(U("0915 0930 094D"))));
        // a reph before a blank moves past it as before; only the last one, with nothing after it, stays
        Assert.Equal("E064 0020 E05A E064 E06A E07E", Hex(TQDevanagariUtils.FixedHindiGlyph(U("0915 0930 094D 0020 0915 0930 094D"))));
    }

    [Fact]
    public void Table_holds_every_row_with_targets_at_glyph_codes()
    {
        Assert.Equal(143, RivoKrutiDev.array_one.Count);
        Assert.Equal(143, RivoKrutiDev.array_two.Count);
        Assert.Equal(U("094D 0020"), RivoKrutiDev.array_one[0]);
        Assert.Equal(RivoKrutiDev.array_one[0], RivoKrutiDev.array_one[141]);
        Assert.Equal(U("094D"), RivoKrutiDev.array_one[142]);
        Assert.All(RivoKrutiDev.array_two, t => Assert.All(t, c => Assert.InRange(c, '\uE000', '\uE3FF')));
        // every Devanagari letter and sign is in some row's source, but the i-vowel sign, which its own step moves
        var sources = string.Concat(RivoKrutiDev.array_one);
        foreach (var c in "अआइईउऊऋएऐओऔकखगघङचछजझञटठडढणतथदधनपफबभमयरलळवशषसहाीुूृेैोौंँः्")
            Assert.Contains(c, sources);
    }

    [Fact]
    public void Long_text_is_converted_in_pieces_cut_at_the_last_blank_in_the_window()
    {
        var word = "धर्म कि स्थि ";
        var sb = new StringBuilder();
        while (sb.Length < 150_000) sb.Append(word);
        var text = sb.ToString(0, 150_000);
        int cut = text.LastIndexOf(' ', RivoKrutiDev.PieceLimit);
        Assert.True(cut < RivoKrutiDev.PieceLimit);

        var expected = RivoKrutiDev.ReplaceSymbols(text[..cut]) + RivoKrutiDev.ReplaceSymbols(text[cut..]);
        Assert.Equal(expected, RivoKrutiDev.PerformConversion(text));
    }

    [Fact]
    public void Long_text_without_blanks_in_a_window_is_not_cut_inside_a_word()
    {
        // one very long word, then a short one: the piece runs to the blank after the window
        var longWord = string.Concat(Enumerable.Repeat("कि", 60_000));
        var text = longWord + " " + "धर्म";
        var result = RivoKrutiDev.PerformConversion(text);
        Assert.Equal(RivoKrutiDev.ReplaceSymbols(longWord) + RivoKrutiDev.ReplaceSymbols(" धर्म"), result);

        var noBlank = string.Concat(Enumerable.Repeat("कि", 60_000));
        Assert.Equal(RivoKrutiDev.ReplaceSymbols(noBlank), RivoKrutiDev.PerformConversion(noBlank));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("Call Break", false)]
    [InlineData("क", true)]
    [InlineData("abc \u0964", true)]
    [InlineData("\uE020", true)]
    [InlineData("\uE500", true)]
    [InlineData("\uE01F", false)]
    [InlineData("\uE501", false)]
    public void Hindi_range_test(string? text, bool expected)
    {
        Assert.Equal(expected, TQDevanagariUtils.HaveHindiRange(text));
        Assert.Equal(expected, TQLangDevanagari.CheckAndFix(text, out var fixedText));
        if (!expected) Assert.Equal(text, fixedText);
    }

    [Fact]
    public void Exchange_swaps_each_i_vowel_sign_with_the_unit_before_it()
    {
        Assert.Equal(U("093F 0915 093F 0916"), new string(TQDevanagariUtils.ExchangeCharacters(U("0915 093F 0916 093F"), "")));
        Assert.Equal(U("093F 0915"), new string(TQDevanagariUtils.ExchangeCharacters(U("093F 0915"), "")));
    }
}
