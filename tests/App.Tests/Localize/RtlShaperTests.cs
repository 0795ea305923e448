namespace CardTable.App.Tests.Localize;

/// <summary>Arabic and Persian joined into presentation forms and put in display order.</summary>
public class RtlShaperTests
{
    private static string U(string hex) => DevanagariConversionTests.U(hex);

    private static string Hex(string text) => DevanagariConversionTests.Hex(text);

    [Theory]
    // salam: seen initial, lam-alef final, meem alone after the alef; then the word turned round
    [InlineData("0633 0644 0627 0645", "FEE1 FEFC FEB3")]
    // marhaba: meem initial, reh final, hah initial after the reh, beh medial, alef final
    [InlineData("0645 0631 062D 0628 0627", "FE8E FE92 FEA3 FEAE FEE3")]
    // lam-alef alone, and with hamza and madda
    [InlineData("0644 0627", "FEFB")]
    [InlineData("0644 0623", "FEF7")]
    [InlineData("0628 0644 0622", "FEF6 FE91")]
    // a single letter, and hamza that never joins
    [InlineData("0628", "FE8F")]
    [InlineData("0621 0628", "FE8F FE80")]
    // Persian letters: peh, tcheh, jeh, gaf, keheh, farsi yeh
    [InlineData("067E 062F 0631", "FEAD FEAA FB58")]
    [InlineData("0686 0627 06CC", "FBFC FE8E FB7C")]
    [InlineData("0698", "FB8A")]
    [InlineData("06AF 0631 0628 0647", "FEEA FE91 FEAE FB94")]
    [InlineData("06A9 06CC", "FBFD FB90")]
    [InlineData("067E 06CC 067E", "FB57 FBFF FB58")]
    // the non-joiner breaks the join and is dropped
    [InlineData("0645 06CC 200C 0631 0648 0645", "FEE1 FEED FEAD FBFD FEE3")]
    // a mark is skipped for joining and stays after its letter when the line turns
    [InlineData("0628 064E 0628", "FE90 FE91 064E")]
    // tatweel joins on both sides
    [InlineData("0628 0640 0628", "FE90 0640 FE91")]
    public void Joins_and_orders_words(string logical, string display)
    {
        Assert.Equal(Hex(U(display)), Hex(RtlTextShaper.Fix(U(logical))));
    }

    [Theory]
    // numbers keep their digits left to right, also with a separator
    [InlineData("سلام 123", "123 \uFEE1\uFEFC\uFEB3")]
    [InlineData("سلام 12.50", "12.50 \uFEE1\uFEFC\uFEB3")]
    [InlineData("سلام ١٢٣", "١٢٣ \uFEE1\uFEFC\uFEB3")]
    // a Latin run keeps its order and its inner blank
    [InlineData("مرحبا New York", "New York \uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    [InlineData("Dehla سلام Pakad", "Pakad \uFEE1\uFEFC\uFEB3 Dehla")]
    // brackets around right-to-left text are mirrored
    [InlineData("(سلام)", "(\uFEE1\uFEFC\uFEB3)")]
    // each line on its own, in their order
    [InlineData("سلام\nمرحبا", "\uFEE1\uFEFC\uFEB3\n\uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    public void Keeps_numbers_and_latin_runs_left_to_right(string logical, string display)
    {
        Assert.Equal(Hex(display), Hex(RtlTextShaper.Fix(logical)));
    }

    [Theory]
    [InlineData("سلام 123 (New York)")]
    [InlineData("پدر\nمرحبا")]
    public void Shaping_a_shaped_text_changes_nothing(string logical)
    {
        var once = RtlTextShaper.Fix(logical);
        Assert.Equal(once, RtlTextShaper.Fix(once));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("Tarneeb", false)]
    [InlineData("طرنيب", true)]
    [InlineData("\uFB58", false)]
    public void Right_to_left_test(string? text, bool expected)
    {
        Assert.Equal(expected, TQLangArabic.CheckAndFix(text, out var result));
        if (!expected) Assert.Equal(text, result);
        else Assert.Equal(RtlTextShaper.Fix(text), result);
    }

    [Fact]
    public void Presentation_forms_count_as_right_to_left_and_stay_in_display_order()
    {
        Assert.True(TQLangArabic.CheckAndFix("\uFEE1\uFEFC\uFEB3", out var result));
        Assert.Equal("\uFEE1\uFEFC\uFEB3", result);
    }
}
