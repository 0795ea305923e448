/*
 * Drives the localised text components on real Text objects and reads back the text, font, size
 * and style they leave there. Two things decide the font: the characters of the text in
 * LangCheckText, and the user's language in LoadNativeText. The fixture's Hindi table holds one
 * key only, so other keys show the fallback to English. The constructor registers just the Unicode
 * Devanagari font; tests that want the Hindi font register it themselves before a text is shown.
 */
namespace CardTable.App.Tests.Localize;

/// <summary>The localised text components: order fixing, the Hindi font and its sizes, key lists.</summary>
[Collection("Engine")]
public class LocalizedTextComponentTests : LocalizeTestBase
{
    /// <summary>
    /// Three separate font objects, so that Assert.Same can tell which one a component picked.
    /// </summary>
    private readonly FontAsset latinFont = new("Latin", null);
    private readonly FontAsset hindiFont = new("Hindi", null);
    private readonly FontAsset devanagariFont = new("Devanagari", null);

    public LocalizedTextComponentTests()
    {
        UseFixtureResources(new Dictionary<string, string>
        {
            ["NativeStrings/nativeText_en_US"] = """{"spades":"Spades","hearts":"Hearts","welcome":"Welcome"}""",
            ["NativeStrings/nativeText_hi_IN"] = """{"spades":"धर्म"}""",
            ["NativeStrings/gameName_en_US"] = """{"3":"Dehla Pakad"}""",
            ["NativeGameRules/gr_3_en_US"] = """{"title_1":"Aim"}""",
        });
        Resources.Register(TQLocaleOrvelText.HindiFallbackFontPath, devanagariFont);
    }

    /// <summary>
    /// Builds a label over a Text whose font and size are known, giving the tests a state to which
    /// the component must return. The Text is added first, so the component finds one instead of
    /// adding its own.
    /// </summary>
    private T Make<T>(int fontSize, FontStyle style = FontStyle.Normal) where T : TQLocaleOrvelText, new()
    {
        var go = new GameObject("Label");
        var text = go.AddComponent<Text>();
        text.font = latinFont;
        text.fontSize = fontSize;
        var label = go.AddComponent<T>();
        label.fontStyle = style;
        return label;
    }

    [Fact]
    public void Devanagari_text_takes_the_hindi_font_six_sizes_larger_and_latin_text_restores_the_original()
    {
        Resources.Register(TQLocaleOrvelText.HindiFontPath, hindiFont);
        var label = Make<TQLocaleOrvelText>(30, FontStyle.Bold);

        label.LangCheckText("कि", false);
        Assert.True(label.naiveFontLoaded);
        Assert.Same(hindiFont, label.textComponent.font);
        // 30 + 6 = 36, and the best-fit maximum follows the same size.
        Assert.Equal(36, label.textComponent.fontSize);
        Assert.Equal(36, label.textComponent.resizeTextMaxSize);
        // Bold is dropped while the Hindi font is in use and has to come back with the Latin text
        // below.
        Assert.Equal(FontStyle.Normal, label.fontStyle);
        Assert.Equal("कि", label.text);

        label.LangCheckText("Spades", false);
        Assert.False(label.naiveFontLoaded);
        Assert.Same(latinFont, label.textComponent.font);
        Assert.Equal(30, label.textComponent.fontSize);
        Assert.Equal(FontStyle.Bold, label.fontStyle);
    }

    [Fact]
    public void Sizes_above_forty_are_kept()
    {
        var label = Make<TQLocaleOrvelText>(44);
        label.LangCheckText("कि", false);
        // Above forty nothing is added, otherwise this would be 50; the way back must not subtract
        // anything either.
        Assert.Equal(44, label.textComponent.fontSize);
        label.LangCheckText("Spades", false);
        Assert.Equal(44, label.textComponent.fontSize);
    }

    [Fact]
    public void Best_fit_takes_its_maximum_as_the_size_to_return_to()
    {
        var label = Make<TQLocaleOrvelText>(14);
        label.textComponent.resizeTextForBestFit = true;
        label.textComponent.resizeTextMaxSize = 20;
        label.LangCheckText("कि", false);
        // Counted from the maximum, 20 + 6 = 26, and not from the font size, which would give 14 +
        // 6 = 20.
        Assert.Equal(26, label.textComponent.resizeTextMaxSize);
        Assert.Equal(26, label.textComponent.fontSize);
        label.LangCheckText("x", false);
        Assert.Equal(20, label.textComponent.resizeTextMaxSize);
    }

    [Fact]
    public void Without_a_hindi_font_the_unicode_devanagari_font_is_used()
    {
        var label = Make<TQLocaleOrvelText>(30);
        // Nothing is registered under HindiFontPath here, so the font from HindiFallbackFontPath
        // has to serve.
        label.LangCheckText("कि", false);
        Assert.True(label.naiveFontLoaded);
        Assert.Same(devanagariFont, label.textComponent.font);
    }

    [Fact]
    public void A_hindi_user_gets_the_hindi_font_for_keyed_texts_also_in_english()
    {
        Resources.Register(TQLocaleOrvelText.HindiFontPath, hindiFont);
        TQLocalizeMain.ChangeLanguage(TQLocalizeLang.hi_IN);
        var label = Make<TQOrvelText>(20);

        label.LoadNativeText(TQLocalizeKey.spades, false);
        Assert.Equal(TQDevanagariUtils.FixedHindiGlyph("धर्म"), label.text);
        Assert.Same(hindiFont, label.textComponent.font);

        // The Hindi table has no "hearts", so the text is English, yet the font stays Hindi
        // because LoadNativeText goes by the user's language.
        label.LoadNativeText(TQLocalizeKey.hearts, false);
        Assert.Equal("Hearts", label.text);
        Assert.Same(hindiFont, label.textComponent.font);

        // the rules text checks its content, not the language
        label.LoadGameRuleText(TQLocalizeRule.title_1, true);
        // The rule text arrives with a line break behind it, and its Latin letters bring the
        // original font back.
        Assert.Equal("Aim\n", label.text);
        Assert.Same(latinFont, label.textComponent.font);

        label.LoadGameText(GamesDatabase.GameType.DEHLA, false);
        Assert.Equal("Dehla Pakad", label.text);
    }

    [Fact]
    public void Key_lists_join_with_blanks_and_no_text_keeps_only_its_separator()
    {
        var label = Make<TQLocaleOrvelText>(20);
        label.LangCheckListKeyText(new[] { TQLocalizeKey.spades, TQLocalizeKey.NilVal, TQLocalizeKey.hearts }, false);
        // NilVal gives an empty text but keeps its place in the list, so the blanks before and
        // after it both remain: "Spades", two blanks, "Hearts".
        Assert.Equal("Spades  Hearts", label.text);

        // A null string behaves like NilVal, and an empty list gives an empty text, not null.
        label.LangCheckListStrText(new[] { "a", null, "b" }, false);
        Assert.Equal("a  b", label.text);
        label.LangCheckListStrText(Array.Empty<string>(), false);
        Assert.Equal("", label.text);
    }

    [Fact]
    public void Order_is_fixed_only_when_asked_and_null_shows_nothing()
    {
        var label = Make<TQLocaleOrvelText>(20);
        label.UpdateTextWithCorrectOrder("سلام", true);
        Assert.Equal(RtlTextShaper.Fix("سلام"), label.text);
        // SimpleText takes the string as it stands, so the same word now stays in logical order.
        label.SimpleText("سلام");
        Assert.Equal("سلام", label.text);
        label.UpdateTextWithCorrectOrder(null, true);
        Assert.Equal("", label.text);
        label.UpdateTextWithCorrectOrder("Spades", true);
        Assert.Equal("Spades", label.text);
    }

    [Fact]
    public void A_shaped_text_shown_with_order_fixing_is_not_turned_back()
    {
        TQLocalizeMain.ChangeLanguage(TQLocalizeLang.ar_AE);
        // The table is passed in directly, and the text comes back already shaped and in display
        // order.
        var shaped = TQLocalizeMain.NativeTextAll("welcome", 1, new Dictionary<string, string> { ["welcome"] = "سلام" }, null, TQLocalizeLang.NA, false);
        var label = Make<TQLocaleOrvelText>(20);
        // Order fixing is asked for once more on the shaped text; turning it a second time would
        // put the letters back in logical order, so the result must equal a single Fix.
        label.LangText(shaped, true, true, false);
        Assert.Equal(RtlTextShaper.Fix("سلام"), label.text);
    }

    [Fact]
    public void Component_adds_a_text_when_its_object_has_none()
    {
        // Unlike in Make, no Text is added beforehand; the component has to create it before it
        // can show anything.
        var label = new GameObject("Bare").AddComponent<TQOrvelText>();
        label.LoadNativeText(TQLocalizeKey.welcome, false);
        Assert.Equal("Welcome", label.text);
        Assert.NotNull(label.gameObject.GetComponent<Text>());
    }

    [Fact]
    public void Trial_screen_shows_the_sample_converted_on_its_first_frame()
    {
        var go = new GameObject("Trial");
        var trial = go.AddComponent<TQDevanagariString>();
        trial.inputText = new GameObject("Input").AddComponent<InputField>();
        trial.outputText = new GameObject("Output").AddComponent<Text>();
        // The test never calls the conversion itself: both fields are assigned first, then the
        // frames let the component fill them.
        Engine.Step(2);
        Assert.Equal(trial.testStr, trial.inputText.text);
        Assert.Equal(TQDevanagariUtils.FixedHindiGlyph(trial.testStr), trial.outputText.text);
    }
}
