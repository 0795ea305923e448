/*
 * Checks how a text is found: first in the table of the active language, then in the English one,
 * and at last as the key itself with blanks for underscores. The constructor writes a small set of
 * resources before each test, and the tests set a language either through ChangeLanguage or by
 * storing it and restarting, which also covers reading the preference. Script conversion is
 * checked along with the lookup, because it applies to native texts and not to English fallbacks.
 * The remaining tests cover the manager object that loads the tables, its survival across scene
 * loads, and its creation by the splash scene.
 */
namespace CardTable.App.Tests.Localize;

/// <summary>The stored language, the tables and the lookups with their fallbacks, on a small set of resources.</summary>
[Collection("Engine")]
public class LocalizeLookupTests : LocalizeTestBase
{
    /// <summary>
    /// The samples are plain, unconverted text; expected values are built from them with the
    /// program's own converters.
    /// </summary>
    private const string Salam = "سلام";
    private const string Marhaba = "مرحبا";
    private const string Dharm = "धर्म";
    private const string Ki = "कि";

    /// <summary>
    /// xUnit creates a new instance for each test, so each one starts with these resources written
    /// afresh.
    /// </summary>
    public LocalizeLookupTests()
    {
        // Several entries exist for one case only: a Devanagari text in the English table, a
        // duplicate key, values that are not strings, an empty Arabic text, an array for Japanese
        // and cut-off JSON for simplified Chinese. Traditional Chinese has no file at all.
        // Changing an entry can therefore empty a test of its meaning without making it fail.
        UseFixtureResources(new Dictionary<string, string>
        {
            ["NativeStrings/nativeText_en_US"] = """
                {"spades":"Spades","hearts":"Hearts","clubs":"Clubs","diamonds":"कि","welcome":"Welcome",
                 "resume_popup_desc":"First+NSecond","count":5,"flag":true,"off":false,"nested":{"a":"b"},"empty":"",
                 "twice":"old","twice":"new"}
                """,
            ["NativeStrings/nativeText_es_ES"] = """{"spades":"Picas","welcome":"سلام"}""",
            ["NativeStrings/nativeText_ar_AE"] = """{"welcome":"سلام","resume_popup_desc":"سلام+Nمرحبا","spades":""}""",
            ["NativeStrings/nativeText_fa_IR"] = """{"welcome":"پدر"}""",
            ["NativeStrings/nativeText_hi_IN"] = """{"spades":"धर्म","welcome":"कि"}""",
            ["NativeStrings/nativeText_ja_JP"] = """["spades","Picas"]""",
            ["NativeStrings/nativeText_zh_Hans"] = """{"spades": "unfinished""",
            ["NativeStrings/gameName_en_US"] = """{"3":"Dehla Pakad","8":"Call Break"}""",
            ["NativeStrings/gameName_hi_IN"] = """{"3":"दहला"}""",
            ["NativeStrings/langsList_english"] = """{"hi_IN":"Hindi","ar_AE":"Arabic","fa_IR":"Persian","en_US":"English"}""",
            ["NativeStrings/langsList_native"] = """{"hi_IN":"कि","ar_AE":"سلام","fa_IR":"پدر","en_US":"English"}""",
            ["NativeGameRules/gr_3_en_US"] = """{"en_name":"Dehla Pakad","title_1":"Aim"}""",
            ["NativeGameRules/gr_3_hi_IN"] = """{"title_1":"कि"}""",
            ["NativeGameRules/gr_8_en_US"] = """{"en_name":"Call Break"}""",
        });
    }

    /// <summary>
    /// Uses the converter under test, so these tests show whether a text was converted, not whether
    /// the glyphs are right; DevanagariConversionTests covers the glyphs.
    /// </summary>
    private static string Hindi(string text) => TQDevanagariUtils.FixedHindiGlyph(text);

    /// <summary>
    /// Takes the route of a fresh program start, where the language comes from the preferences,
    /// unlike ChangeLanguage, which switches a running program. The save must precede the restart,
    /// which opens the same preferences path again.
    /// </summary>
    private void SetStoredLanguage(TQLocalizeLang lang)
    {
        PlayerPrefs.SetInt(TQLocalizePrefs.kNativeLangPrefsKey, (int)lang);
        PlayerPrefs.Save();
        Restart(prefsPath);
    }

    [Fact]
    public void Nothing_stored_reads_as_english_and_the_native_tables_are_the_english_files_read_again()
    {
        Assert.Equal(TQLocalizeLang.en_US, TQLocalizePrefs.nativeLangCode);
        Assert.Equal("Spades", TQLocalizeMain.NativeText(TQLocalizeKey.spades));
        // Falling back to English must not store English, so the key is still absent after the
        // lookups.
        Assert.False(PlayerPrefs.HasKey(TQLocalizePrefs.kNativeLangPrefsKey));
        Assert.NotNull(TQLocalizeMain.nativeData);
        // Equal content in two separate objects: the English file is loaded once for each role.
        Assert.NotSame(TQLocalizeMain.engData, TQLocalizeMain.nativeData);
        Assert.Equal(TQLocalizeMain.engData, TQLocalizeMain.nativeData);
        Assert.Equal(0, TQLocalizePrefs.ActualNativeLanguageCode());
    }

    [Theory]
    [InlineData(1, TQLocalizeLang.ar_AE)]
    [InlineData(4, TQLocalizeLang.hi_IN)]
    [InlineData(8, TQLocalizeLang.ja_JP)]
    [InlineData(0, TQLocalizeLang.en_US)]
    [InlineData(-2, TQLocalizeLang.en_US)]
    [InlineData(99, TQLocalizeLang.en_US)]
    public void Stored_value_is_read_once_and_anything_but_a_language_reads_as_english(int stored, TQLocalizeLang expected)
    {
        // 1, 4 and 8 are languages; -2 and 99 are none and read as English, without an error.
        PlayerPrefs.SetInt(TQLocalizePrefs.kNativeLangPrefsKey, stored);
        PlayerPrefs.Save();
        Restart(prefsPath);

        Assert.Equal(expected, TQLocalizePrefs.nativeLangCode);
        // reading never writes: the stored value stays as it was
        Assert.Equal(stored, PlayerPrefs.GetInt(TQLocalizePrefs.kNativeLangPrefsKey, -100));
        // The language was already read above, so a later change of the preference alone has no
        // effect; ChangeLanguage is the way to switch.
        PlayerPrefs.SetInt(TQLocalizePrefs.kNativeLangPrefsKey, 7);
        Assert.Equal(expected, TQLocalizePrefs.nativeLangCode);
    }

    [Fact]
    public void Changing_the_language_stores_it_at_once_and_reloads_the_native_tables()
    {
        TQLocalizeMain.ChangeLanguage(TQLocalizeLang.es_ES);
        Assert.Equal("Picas", TQLocalizeMain.NativeText(TQLocalizeKey.spades));

        // The test never saves by itself, so finding Spanish after the restart proves that
        // ChangeLanguage wrote it out.
        Restart(prefsPath);
        Assert.Equal(TQLocalizeLang.es_ES, TQLocalizePrefs.nativeLangCode);
        Assert.Equal((int)TQLocalizeLang.es_ES, TQLocalizePrefs.ActualNativeLanguageCode());

        // NA keeps the stored language and only reloads its tables
        TQLocalizeMain.nativeData = null;
        // The table was cleared just before, so finding "Picas" in it again can only come from a
        // reload.
        TQLocalizeMain.ChangeLanguage(TQLocalizeLang.NA);
        Assert.Equal((int)TQLocalizeLang.es_ES, PlayerPrefs.GetInt(TQLocalizePrefs.kNativeLangPrefsKey));
        Assert.Equal("Picas", TQLocalizeMain.nativeData!["spades"]);
    }

    [Fact]
    public void A_code_that_is_no_language_is_not_stored()
    {
        // Spanish is set first so that the rejected code has something to overwrite; both the
        // value in memory and the stored one must survive.
        TQLocalizeMain.ChangeLanguage(TQLocalizeLang.es_ES);
        TQLocalizeMain.ChangeLanguage((TQLocalizeLang)42);
        Assert.Equal(TQLocalizeLang.es_ES, TQLocalizePrefs.nativeLangCode);
        Assert.Equal((int)TQLocalizeLang.es_ES, PlayerPrefs.GetInt(TQLocalizePrefs.kNativeLangPrefsKey));
        Assert.Equal("Picas", TQLocalizeMain.NativeText(TQLocalizeKey.spades));
    }

    [Theory]
    [InlineData(TQLocalizeLang.zh_Hant)]   // no resource
    [InlineData(TQLocalizeLang.ja_JP)]     // not a JSON object
    [InlineData(TQLocalizeLang.zh_Hans)]   // broken JSON
    public void A_language_without_a_readable_table_keeps_the_previous_languages_table(TQLocalizeLang lang)
    {
        TQLocalizeMain.ChangeLanguage(TQLocalizeLang.es_ES);
        TQLocalizeMain.ChangeLanguage(lang);

        // The language does change; only the table stays behind. "Picas" is therefore still the
        // Spanish text, while "Hearts", which the Spanish table lacks, comes from English.
        Assert.Equal(lang, TQLocalizePrefs.nativeLangCode);
        Assert.Equal("Picas", TQLocalizeMain.NativeText(TQLocalizeKey.spades));
        Assert.Equal("Hearts", TQLocalizeMain.NativeText(TQLocalizeKey.hearts));
    }

    [Fact]
    public void Hindi_texts_are_converted_and_english_fallbacks_are_not()
    {
        SetStoredLanguage(TQLocalizeLang.hi_IN);

        Assert.Equal(Hindi(Dharm), TQLocalizeMain.NativeText(TQLocalizeKey.spades));
        // The Hindi table has no entry for hearts, so the English text comes back unconverted.
        Assert.Equal("Hearts", TQLocalizeMain.NativeText(TQLocalizeKey.hearts));
        // a Devanagari English text is returned as it stands
        Assert.Equal(Ki, TQLocalizeMain.NativeText(TQLocalizeKey.diamonds));
        // Game names are keyed by the number of the game type: 3 has a Hindi name, 8 only an
        // English one.
        Assert.Equal(Hindi("दहला"), TQLocalizeMain.NativeTextGame(GamesDatabase.GameType.DEHLA));
        Assert.Equal("Call Break", TQLocalizeMain.NativeTextGame(GamesDatabase.GameType.CALL_BREAK));
    }

    [Theory]
    [InlineData(TQLocalizeLang.es_ES, false)]
    [InlineData(TQLocalizeLang.ar_AE, true)]
    public void The_script_fix_follows_the_language_not_the_content(TQLocalizeLang lang, bool shaped)
    {
        // Both languages hold the same Arabic word under welcome, so only the language can make
        // the difference.
        SetStoredLanguage(lang);
        Assert.Equal(shaped ? RtlTextShaper.Fix(Salam) : Salam, TQLocalizeMain.NativeText(TQLocalizeKey.welcome));
    }

    [Fact]
    public void Persian_texts_are_shaped()
    {
        SetStoredLanguage(TQLocalizeLang.fa_IR);
        // Written out as code points instead of calling the shaper: the three letters in their
        // joined forms, in reverse order for display.
        Assert.Equal("\uFEAD\uFEAA\uFB58", TQLocalizeMain.NativeText(TQLocalizeKey.welcome));
    }

    [Fact]
    public void An_empty_native_text_falls_back_to_english()
    {
        // The Arabic table does hold spades, but as an empty text, which counts as missing.
        SetStoredLanguage(TQLocalizeLang.ar_AE);
        Assert.Equal("Spades", TQLocalizeMain.NativeText(TQLocalizeKey.spades));
    }

    [Fact]
    public void Line_marks_become_line_feeds_and_right_to_left_lines_keep_their_order()
    {
        Assert.Equal("First\nSecond", TQLocalizeMain.NativeText(TQLocalizeKey.resume_popup_desc));

        SetStoredLanguage(TQLocalizeLang.ar_AE);
        // Each line is shaped by itself and then joined, because shaping reverses the letters and
        // would otherwise put the second line first.
        Assert.Equal(RtlTextShaper.Fix(Salam) + "\n" + RtlTextShaper.Fix(Marhaba), TQLocalizeMain.NativeText(TQLocalizeKey.resume_popup_desc));
    }

    [Fact]
    public void Missing_in_both_tables_gives_the_key_with_blanks_and_is_logged_only_with_the_switch()
    {
        Assert.Equal("write to us", TQLocalizeMain.NativeText(TQLocalizeKey.write_to_us));
        Assert.Equal("no such key", TQLocalizeMain.NativeTextPublicString("no_such_key"));
        // With no name in either table the key comes back, and for a game that is its number.
        Assert.Equal("4", TQLocalizeMain.NativeTextGame(GamesDatabase.GameType.HOKM));
        // Rules texts differ from the other lookups: a missing one gives an empty text, not its
        // key.
        Assert.Equal("", TQLocalizeMain.NativeTextRules(TQLocalizeRule.desc_9));
        Assert.Empty(Errors());

        TQDebugSetup.SetOperationSwitches(localization: true);
        // Only this lookup may log. The hearts lookup below finds its text, so exactly one error
        // is expected.
        TQLocalizeMain.NativeText(TQLocalizeKey.write_to_us);
        TQLocalizeMain.NativeText(TQLocalizeKey.hearts);
        var error = Assert.Single(Errors());
        // The message carries the raw key with its underscores, although the returned text has
        // blanks.
        Assert.Equal("dataEnglish: 1 : Not found: write_to_us > " + typeof(Dictionary<string, string>), error);
    }

    [Fact]
    public void A_missing_resource_is_logged_only_with_the_switch()
    {
        TQDebugSetup.SetOperationSwitches(localization: true);
        TQLocalizeMain.ChangeLanguage(TQLocalizeLang.zh_Hant);
        Assert.Contains("LoadFilePathResource: NativeStrings/nativeText_zh_Hant > NA", Errors());
        // A missing resource gives null to a direct caller instead of an exception.
        Assert.Null(TQLocalizeMain.LoadFilePathResource("NativeStrings/nothing_here"));
    }

    [Fact]
    public void Empty_keys_and_no_text_give_null()
    {
        Assert.Null(TQLocalizeMain.NativeText(TQLocalizeKey.NilVal));
        Assert.Null(TQLocalizeMain.NativeTextPublicString(""));
        Assert.Null(TQLocalizeMain.NativeTextPublicString(null));
        // No key and no tables at all: there is nothing to fall back to, not even a key to show.
        Assert.Null(TQLocalizeMain.NativeTextAll(null, 1, null, null, TQLocalizeLang.NA, false));
    }

    [Fact]
    public void Table_values_numbers_and_booleans_become_text_nested_values_are_skipped()
    {
        Assert.Equal("5", TQLocalizeMain.NativeTextPublicString("count"));
        // Booleans take the .NET spelling "True", not the JSON spelling "true".
        Assert.Equal("True", TQLocalizeMain.NativeTextPublicString("flag"));
        Assert.Equal("False", TQLocalizeMain.NativeTextPublicString("off"));
        // A nested object is left out of the table, so the key itself comes back; the empty text
        // below ends the same way.
        Assert.Equal("nested", TQLocalizeMain.NativeTextPublicString("nested"));
        Assert.Equal("empty", TQLocalizeMain.NativeTextPublicString("empty"));
        // Of two entries with the same key the later one wins.
        Assert.Equal("new", TQLocalizeMain.NativeTextPublicString("twice"));
    }

    [Theory]
    [InlineData(Suit.Color.Clubs, "Clubs")]
    [InlineData(Suit.Color.Spades, "Spades")]
    [InlineData(Suit.Color.Hearts, "Hearts")]
    [InlineData(Suit.Color.None, "None")]
    [InlineData(Suit.Color.Joker, "Joker")]
    public void Suit_names(Suit.Color suit, string expected)
    {
        // No table has an entry for None or Joker, so their own names come back.
        Assert.Equal(expected, TQLocalizeMain.NativeSuitText(suit));
    }

    [Fact]
    public void Language_names_are_shown_in_their_own_script_converted_for_it()
    {
        // The active language is English here, yet the name is converted: the script follows the
        // language asked for.
        Assert.Equal(Hindi(Ki), TQLocalizeMain.NativeLanguageText(TQLocalizeLang.hi_IN));
        Assert.Equal(RtlTextShaper.Fix(Salam), TQLocalizeMain.NativeLanguageText(TQLocalizeLang.ar_AE));
        Assert.Equal("\uFEAD\uFEAA\uFB58", TQLocalizeMain.NativeLanguageText(TQLocalizeLang.fa_IR));
        Assert.Equal("English", TQLocalizeMain.NativeLanguageText(TQLocalizeLang.en_US));
        Assert.Equal("Hindi", TQLocalizeMain.EnglishLanguageText(TQLocalizeLang.hi_IN));
        // Spanish is in neither name list, so its code is shown with a blank for the underscore.
        Assert.Equal("es ES", TQLocalizeMain.EnglishLanguageText(TQLocalizeLang.es_ES));
    }

    [Fact]
    public void Language_name_tables_are_tried_again_while_their_resource_is_missing()
    {
        File.Delete(Path.Combine(Resources.rootDirectory, "NativeStrings", "langsList_english.json"));
        // Drops what the resource loader has cached, so that the deletion, and later the new file,
        // is noticed.
        Resources.Clear();
        Assert.Null(TQLocalizeMain.engLangData);

        File.WriteAllText(Path.Combine(Resources.rootDirectory, "NativeStrings", "langsList_english.json"), """{"hi_IN":"Hindi"}""");
        Resources.Clear();
        // The failed load above must not be remembered, or the name would stay missing until a
        // restart.
        Assert.Equal("Hindi", TQLocalizeMain.EnglishLanguageText(TQLocalizeLang.hi_IN));
    }

    [Fact]
    public void Rules_texts_are_cached_per_game_and_change_language_only_with_the_game()
    {
        Assert.Equal("Dehla Pakad", TQLocalizeMain.NativeTextRules(TQLocalizeRule.en_name));
        Assert.Equal("Aim", TQLocalizeMain.NativeTextRules(TQLocalizeRule.title_1));

        TQLocalizeMain.ChangeLanguage(TQLocalizeLang.hi_IN);
        // The Hindi rules have a title_1, but the rules already loaded for this game stay in use
        // after the language change.
        Assert.Equal("Aim", TQLocalizeMain.NativeTextRules(TQLocalizeRule.title_1));

        TQCardsSetup.gameTypePlay = GamesDatabase.GameType.CALL_BREAK;
        // Changing the game loads its rules. There is no Hindi file for this one, so the English
        // name is used.
        Assert.Equal("Call Break", TQLocalizeMain.NativeTextRules(TQLocalizeRule.en_name));
        Assert.Equal(GamesDatabase.GameType.CALL_BREAK, TQLocalizeMain.loadedGameType);

        TQCardsSetup.gameTypePlay = GamesDatabase.GameType.DEHLA;
        // Returning to the first game loads its rules again, now in Hindi; en_name is missing
        // there and still comes from English.
        Assert.Equal(Hindi(Ki), TQLocalizeMain.NativeTextRules(TQLocalizeRule.title_1));
        Assert.Equal("Dehla Pakad", TQLocalizeMain.NativeTextRules(TQLocalizeRule.en_name));
    }

    [Fact]
    public void The_manager_object_loads_the_tables_and_survives_scene_loads()
    {
        SceneManager.Register("One", _ => new GameObject("Localize").AddComponent<TQLocalizeMain>());
        // Builds nothing, so a manager found after loading this scene must have outlived the first
        // one.
        SceneManager.Register("Two", _ => { });
        SceneManager.LoadScene("One");
        Engine.Step(2);
        var manager = TQLocalizeMain.instance;
        Assert.NotNull(manager);
        Assert.NotNull(TQLocalizeMain.engData);
        Assert.NotNull(TQLocalizeMain.engGameNameData);

        SceneManager.LoadScene("Two");
        Engine.Step(2);
        Assert.True(Component.IsAlive(manager));
        Assert.Same(manager, TQLocalizeMain.instance);
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_second_manager_is_reported_and_takes_over_without_destroying_the_first()
    {
        var first = new GameObject("First").AddComponent<TQLocalizeMain>();
        var second = new GameObject("Second").AddComponent<TQLocalizeMain>();
        Engine.Step(2);

        // The duplicate is only reported: both objects stay alive, and the static instance moves
        // to the newer one.
        Assert.Equal("Duplicate TQLocalManager Instance", Assert.Single(Errors()));
        Assert.True(Component.IsAlive(first));
        Assert.Same(second, TQLocalizeMain.instance);
    }
}

/// <summary>Where the program creates the manager object.</summary>
[Collection("Engine")]
public class LocalizeManagerPlacementTests : LocalizeTestBase
{
    [Fact]
    public void The_splash_scene_places_the_manager_once_and_it_outlives_the_splash()
    {
        // Uses the program's own splash builder, so this test fails if the manager is no longer
        // created there.
        SceneManager.Register(ZPSplash.SceneName, ShellScenes.BuildSplash);
        SceneManager.Register("Next", _ => { });
        SceneManager.LoadScene(ZPSplash.SceneName);
        Engine.Step(2);
        var manager = TQLocalizeMain.instance;
        Assert.NotNull(manager);
        Assert.Equal("Spades", TQLocalizeMain.engData!["spades"]);

        SceneManager.LoadScene("Next");
        Engine.Step(2);
        // The splash is built a second time while the first manager is still alive; it must keep
        // that one, and the missing duplicate error shows that no second manager was made.
        SceneManager.LoadScene(ZPSplash.SceneName);
        Engine.Step(2);
        Assert.True(Component.IsAlive(manager));
        Assert.Same(manager, TQLocalizeMain.instance);
        Assert.DoesNotContain("Duplicate TQLocalManager Instance", Errors());
    }
}
