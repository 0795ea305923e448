/*
 * Checks the JSON text tables in the Resources folder beside the test binaries in two ways: raw,
 * with their keys held against the enums, and through TQLocalizeMain, as the program gets them. No
 * fixture folder is set up here, so the lookups through TQLocalizeMain also work on the shipped
 * texts. Language and current game are static state, which a test sets before it asks for a text.
 */
using System.Text.Json;

namespace CardTable.App.Tests.Localize;

/// <summary>The text resources shipped with the program.</summary>
[Collection("Engine")]
public class LocalizeResourceTests : LocalizeTestBase
{
    private static string Folder(string name) => Path.Combine(AppContext.BaseDirectory, "Resources", name);

    /// <summary>
    /// Parses one table into name and value pairs. A root that is not an object fails the
    /// assertion, and a key written twice in the file makes ToDictionary throw, so duplicates fail
    /// the calling test as well.
    /// </summary>
    private static Dictionary<string, JsonElement> Read(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        // Clone detaches each value from the document, which is disposed on return; without it the
        // callers would read elements of a disposed document.
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
    }

    [Fact]
    public void English_interface_table_has_a_text_for_every_key()
    {
        var english = Read(Path.Combine(Folder("NativeStrings"), "nativeText_en_US.json"));
        foreach (var key in Enum.GetValues<TQLocalizeKey>().Where(k => k != TQLocalizeKey.NilVal))
        {
            Assert.True(english.TryGetValue(key.ToString(), out var text), $"no English text for {key}");
            // A blank text is accepted for the key "space" alone, whose text may well be a blank.
            Assert.False(string.IsNullOrWhiteSpace(text.GetString()) && key != TQLocalizeKey.space, $"empty English text for {key}");
        }
    }

    [Fact]
    public void Every_table_file_is_named_for_a_language_and_holds_only_known_keys()
    {
        var langs = Enum.GetNames<TQLocalizeLang>().ToHashSet();
        var files = Directory.GetFiles(Folder("NativeStrings"), "*.json");
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var table = Read(file);
            Assert.All(table.Values, v => Assert.Equal(JsonValueKind.String, v.ValueKind));
            // The prefix decides what the rest of the name and the keys must be. For
            // "nativeText_hi_IN" the rest is "hi_IN", which has to be a language name, and the
            // keys have to be text keys.
            if (name.StartsWith(TQLocalizeMain.fileNamePrefix, StringComparison.Ordinal))
            {
                Assert.Contains(name[TQLocalizeMain.fileNamePrefix.Length..], langs);
                Assert.All(table.Keys, k => Assert.True(Enum.TryParse<TQLocalizeKey>(k, out _), $"{name}: {k}"));
            }
            else if (name.StartsWith(TQLocalizeMain.fileGameNamePrefix, StringComparison.Ordinal))
            {
                Assert.Contains(name[TQLocalizeMain.fileGameNamePrefix.Length..], langs);
                // Game names are keyed by the number of the game type, so "3" passes as DEHLA
                // while a word or an undefined number fails.
                Assert.All(table.Keys, k => Assert.True(int.TryParse(k, out var n) && Enum.IsDefined((GamesDatabase.GameType)n), $"{name}: {k}"));
            }
            else
            {
                // What carries neither prefix can only be one of the two language lists, whose
                // keys are language names.
                Assert.Contains(name, new[] { "langsList_english", "langsList_native" });
                Assert.All(table.Keys, k => Assert.Contains(k, langs));
            }
        }
    }

    [Theory]
    [InlineData(GamesDatabase.GameType.DEHLA, "Dehla Pakad")]
    [InlineData(GamesDatabase.GameType.CALL_BREAK, "Call Break")]
    [InlineData(GamesDatabase.GameType.TARNEEB, "Tarneeb")]
    [InlineData(GamesDatabase.GameType.HOKM, "Hokm")]
    [InlineData(GamesDatabase.GameType.SPADES, "Spades")]
    public void Every_offered_game_has_its_name_and_english_rules(GamesDatabase.GameType game, string name)
    {
        // NativeTextRules takes no game, so the current game has to be set before the rules are
        // asked for.
        TQCardsSetup.gameTypePlay = game;
        Assert.Equal(name, TQLocalizeMain.NativeTextGame(game));
        Assert.Equal(name, TQLocalizeMain.NativeTextRules(TQLocalizeRule.en_name));
        Assert.NotEqual("", TQLocalizeMain.NativeTextRules(TQLocalizeRule.quick_info_1));
        Assert.NotEqual("", TQLocalizeMain.NativeTextRules(TQLocalizeRule.title_1));
        Assert.NotEqual("", TQLocalizeMain.NativeTextRules(TQLocalizeRule.desc_1));
        // The rules file carries the game's number in its name, gr_3_en_US for DEHLA. The keys are
        // checked on the raw file, since the lookups above ask for only a few of them.
        var rules = Read(Path.Combine(Folder("NativeGameRules"), $"gr_{(int)game}_en_US.json"));
        Assert.All(rules.Keys, k => Assert.True(Enum.TryParse<TQLocalizeRule>(k, out _), k));
    }

    [Theory]
    [InlineData(TQLocalizeLang.es_ES, "Picas", "Cancelar")]
    [InlineData(TQLocalizeLang.ja_JP, "スペード", "キャンセル")]
    public void Shipped_languages_answer_in_their_language_and_fall_back_to_english(TQLocalizeLang lang, string spades, string cancel)
    {
        TQLocalizeMain.ChangeLanguage(lang);
        Assert.Equal(spades, TQLocalizeMain.NativeText(TQLocalizeKey.spades));
        Assert.Equal(cancel, TQLocalizeMain.NativeText(TQLocalizeKey.cancel));
        // "Kick" is expected under both languages: a key without a text of its own is answered
        // from the English table.
        Assert.Equal("Kick", TQLocalizeMain.NativeText(TQLocalizeKey.kick));
    }

    [Theory]
    [InlineData("nativeText_hi_IN")]
    [InlineData("gameName_hi_IN")]
    public void Every_shipped_hindi_text_converts_into_glyph_codes_only(string file)
    {
        foreach (var (key, value) in Read(Path.Combine(Folder("NativeStrings"), file + ".json")))
        {
            var converted = TQDevanagariUtils.FixedHindiGlyph(value.GetString());
            // Fails on a character left in the Devanagari block U+0900 to U+097F, except the danda
            // U+0964 and the digits U+0966 to U+096F, which may stay. A remaining U+0915 fails, a
            // digit U+0967 passes. The message shows the code points, as glyph codes are
            // unreadable in a log.
            Assert.False(converted.Any(c => c is >= '\u0900' and <= '\u097F' and not '\u0964' and not (>= '\u0966' and <= '\u096F')),
                $"{key}: {DevanagariConversionTests.Hex(converted)}");
        }
    }

    [Fact]
    public void Shipped_hindi_and_arabic_texts_come_converted_and_shaped()
    {
        TQLocalizeMain.ChangeLanguage(TQLocalizeLang.hi_IN);
        // The expected value is made with the converter itself, so this checks that NativeText
        // applies it, not which glyph codes come out.
        Assert.Equal(TQDevanagariUtils.FixedHindiGlyph("हुकुम"), TQLocalizeMain.NativeText(TQLocalizeKey.spades));
        // Stricter than the test over whole tables: this word has neither danda nor digit, so
        // nothing of the block may remain.
        Assert.DoesNotContain(TQLocalizeMain.NativeText(TQLocalizeKey.spades)!, c => c is >= '\u0900' and <= '\u097F');

        TQLocalizeMain.ChangeLanguage(TQLocalizeLang.ar_AE);
        Assert.Equal(RtlTextShaper.Fix("بستوني"), TQLocalizeMain.NativeText(TQLocalizeKey.spades));
        // Language names are asked for by argument and do not follow the current language, which
        // is Arabic here.
        Assert.Equal("Hindi", TQLocalizeMain.EnglishLanguageText(TQLocalizeLang.hi_IN));
        Assert.Equal(RtlTextShaper.Fix("فارسی"), TQLocalizeMain.NativeLanguageText(TQLocalizeLang.fa_IR));
    }
}
