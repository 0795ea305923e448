using System.Globalization;
using System.Text.Json;

namespace CardTable;

/// <summary>
/// Key-to-text tables of the display language and of English, and the lookups that fall back to English.
/// Everything is static; the one behaviour object loads the interface tables when its scene creates it
/// and is kept across scene loads. Without the object the first lookup loads them. Interface texts and
/// game names come from "NativeStrings/nativeText_&lt;lang&gt;" and "NativeStrings/gameName_&lt;lang&gt;", the
/// rules of the game being played from "NativeGameRules/gr_&lt;type&gt;_&lt;lang&gt;", language names from
/// "NativeStrings/langsList_english" and "NativeStrings/langsList_native". In a text "+N" is a line break.
/// </summary>
public sealed class TQLocalizeMain : Behaviour
{
    public const string fileNamePrefix = "nativeText_";
    public const string fileGameNamePrefix = "gameName_";

    internal static TQLocalizeMain? _instance;

    internal static Dictionary<string, string>? engData, nativeData;
    internal static Dictionary<string, string>? engGameNameData, nativeGameNameData;
    internal static GamesDatabase.GameType loadedGameType;
    internal static Dictionary<string, string>? engRulesData, nativeRulesData;
    internal static Dictionary<string, string>? _engLangData, _nativeLangData;

    public static TQLocalizeMain? instance => _instance;

    // interface and game-name tables read and parsed on a worker at start-up, each taken by the first load of its
    // resource
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<Dictionary<string, string>?>> readAhead = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        if (_instance != null && GameObject.IsAlive(_instance.gameObject))
            PlatformLog.Error("Duplicate TQLocalManager Instance");
        _instance = this;
        LoadData(true);
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void Start() => _instance = this;

    /// <summary>Places the manager object in the scene being built, unless a live one is kept from an
    /// earlier scene.</summary>
    public static TQLocalizeMain Place()
    {
        if (_instance != null && IsAlive(_instance)) return _instance;
        return new GameObject("TQLocalizeMain").AddComponent<TQLocalizeMain>();
    }

    // --- lookups ---

    /// <summary>The interface text of a key; <see cref="TQLocalizeKey.NilVal"/> gives null.</summary>
    public static string? NativeText(TQLocalizeKey key) =>
        key == TQLocalizeKey.NilVal ? null : NativeTextAll(key.ToString(), 1, null, null, TQLocalizeLang.NA, false);

    /// <summary>The name of a game, keyed by its number.</summary>
    public static string? NativeTextGame(GamesDatabase.GameType gameType) =>
        NativeTextAll(((int)gameType).ToString(CultureInfo.InvariantCulture), 2, null, null, TQLocalizeLang.NA, false);

    /// <summary>A rule text of the game being played; the empty text when neither table has it.</summary>
    public static string? NativeTextRules(TQLocalizeRule ruleKey)
    {
        LoadRulesData();
        return NativeTextAll(ruleKey.ToString(), -1, nativeRulesData, engRulesData, TQLocalizeLang.NA, true);
    }

    /// <summary>The name of a suit colour; a colour that is no suit gives its own member name.</summary>
    public static string? NativeSuitText(Suit.Color suit) => suit switch
    {
        Suit.Color.Clubs => NativeText(TQLocalizeKey.clubs),
        Suit.Color.Diamonds => NativeText(TQLocalizeKey.diamonds),
        Suit.Color.Spades => NativeText(TQLocalizeKey.spades),
        Suit.Color.Hearts => NativeText(TQLocalizeKey.hearts),
        _ => suit.ToString(),
    };

    /// <summary>The interface text of a key given as text; an empty key gives null.</summary>
    public static string? NativeTextPublicString(string? key) =>
        string.IsNullOrEmpty(key) ? null : NativeTextAll(key, 1, null, null, TQLocalizeLang.NA, false);

    /// <summary>A language's name in its own script, fixed for that language's script.</summary>
    public static string? NativeLanguageText(TQLocalizeLang langType) =>
        NativeTextAll(langType.ToString(), -1, nativeLangData, engLangData, langType, false);

    /// <summary>A language's name in English.</summary>
    public static string? EnglishLanguageText(TQLocalizeLang langType) =>
        NativeTextAll(langType.ToString(), -1, engLangData, engLangData, TQLocalizeLang.en_US, false);

    /// <summary>
    /// The lookup behind every text: the native table's text fixed for the language's script, else the
    /// English text as it is, else (logged) the empty text with <paramref name="returnNil"/> or the key with
    /// blanks for underscores. A table not given (or not loaded) is the interface pair for
    /// <paramref name="dataInt"/> 1 and the game-name pair otherwise; <paramref name="langCode"/> NA means
    /// the native language.
    /// </summary>
    public static string? NativeTextAll(string? key, int dataInt, Dictionary<string, string>? dataNative,
        Dictionary<string, string>? dataEnglish, TQLocalizeLang langCode, bool returnNil)
    {
        if (string.IsNullOrEmpty(key)) return null;
        if (engData == null) LoadData(true);
        dataNative ??= dataInt == 1 ? nativeData : nativeGameNameData;
        dataEnglish ??= dataInt == 1 ? engData : engGameNameData;
        if (langCode == TQLocalizeLang.NA) langCode = TQLocalizePrefs.nativeLangCode;

        if (dataNative != null && dataNative.TryGetValue(key, out var native) && native.Length > 0)
            return FixForLanguage(native, langCode);

        if (dataEnglish != null && dataEnglish.TryGetValue(key, out var english) && english.Length > 0)
            return FixNewLine(english);

        if (dataEnglish != null)
            LogLocalalizeError("dataEnglish: " + dataInt.ToString(CultureInfo.InvariantCulture) + " : Not found: " + key + " > " + dataEnglish);
        return returnNil ? "" : key.Replace('_', ' ');
    }

    private static string? FixForLanguage(string text, TQLocalizeLang langCode)
    {
        switch (langCode)
        {
            case TQLocalizeLang.hi_IN:
                TQLangDevanagari.CheckAndFix(text, out var converted);
                return FixNewLine(converted);
            case TQLocalizeLang.ar_AE:
            case TQLocalizeLang.fa_IR:
                // lines are broken first: the shaper turns each line round on its own and keeps their order,
                // where turning the whole text would put its last line first
                TQLangArabic.CheckAndFix(FixNewLine(text), out var shaped);
                return shaped;
            default:
                return FixNewLine(text);
        }
    }

    /// <summary>Stores a language other than NA as the native one and reloads the native interface and
    /// game-name tables. The rules tables change language with the next game type.</summary>
    public static void ChangeLanguage(TQLocalizeLang code)
    {
        if (code != TQLocalizeLang.NA) TQLocalizePrefs.nativeLangCode = code;
        LoadData(false);
    }

    // --- loading ---

    public static void LoadData(bool loadAll)
    {
        if (loadAll)
        {
            Replace(ref engData, TQLocalizePrefs.engLangCode, fileNamePrefix);
            Replace(ref engGameNameData, TQLocalizePrefs.engLangCode, fileGameNamePrefix);
        }
        var lang = TQLocalizePrefs.nativeLangCode;
        Replace(ref nativeData, lang, fileNamePrefix);
        Replace(ref nativeGameNameData, lang, fileGameNamePrefix);
    }

    private static string LanguageResourcePath(TQLocalizeLang langCode, string prefix) => "NativeStrings/" + prefix + langCode;

    /// <summary>Starts reading the interface and game-name tables of English and of the stored language on
    /// workers (start-up, while the window opens), so that the manager's first load only takes them.</summary>
    public static void ReadAhead()
    {
        foreach (var code in new[] { TQLocalizePrefs.engLangCode, TQLocalizePrefs.nativeLangCode }.Distinct())
        {
            foreach (var prefix in new[] { fileNamePrefix, fileGameNamePrefix })
            {
                string path = LanguageResourcePath(code, prefix);
                readAhead.TryAdd(path, Task.Run(() => Parse(Resources.ReadTextFile(path))));
            }
        }
    }

    /// <summary>A table read ahead for the resource; null when none was, when an object made in code is registered
    /// under the path (it comes first), or when the file gave no table (the load then reads it and reports it).</summary>
    private static Dictionary<string, string>? TakeAhead(string path)
    {
        if (!readAhead.TryRemove(path, out var pending) || Resources.IsRegistered(path)) return null;
        try
        {
            return pending.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Loads the rules tables of the game being played, unless they are already loaded.</summary>
    public static void LoadRulesData()
    {
        var playing = TQCardsSetup.gameTypePlay;
        if (loadedGameType == playing && engRulesData != null) return;
        loadedGameType = playing;
        engRulesData = null;
        nativeRulesData = null;
        engRulesData = Parse(LoadRulesResource(playing, TQLocalizePrefs.engLangCode));
        nativeRulesData = Parse(LoadRulesResource(playing, TQLocalizePrefs.nativeLangCode));
    }

    public static Dictionary<string, string>? engLangData => _engLangData ??= Parse(LoadFilePathResource("NativeStrings/langsList_english"));

    public static Dictionary<string, string>? nativeLangData => _nativeLangData ??= Parse(LoadFilePathResource("NativeStrings/langsList_native"));

    public static string? LoadLanguageResource(TQLocalizeLang langCode, string prefix) =>
        LoadFilePathResource(LanguageResourcePath(langCode, prefix));

    public static string? LoadRulesResource(GamesDatabase.GameType gameType, TQLocalizeLang langCode) =>
        LoadFilePathResource("NativeGameRules/gr_" + ((int)gameType).ToString(CultureInfo.InvariantCulture) + "_" + langCode);

    /// <summary>The text of the text resource at the path, or null (logged) when there is none.</summary>
    public static string? LoadFilePathResource(string path)
    {
        var asset = Resources.TryLoad<TextAsset>(path);
        if (asset == null)
        {
            LogLocalalizeError("LoadFilePathResource: " + path + " > NA");
            return null;
        }
        return asset.text;
    }

    /// <summary>A table is replaced only by one read from a resource that exists and holds a table.</summary>
    private static void Replace(ref Dictionary<string, string>? table, TQLocalizeLang langCode, string prefix)
    {
        var parsed = TakeAhead(LanguageResourcePath(langCode, prefix)) ?? Parse(LoadLanguageResource(langCode, prefix));
        if (parsed != null) table = parsed;
    }

    /// <summary>One flat JSON object: texts as they are, numbers and booleans as their text, nested values
    /// skipped; a key given twice keeps its last value. Anything else yields no table.</summary>
    internal static Dictionary<string, string>? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: table[p.Name] = p.Value.GetString() ?? ""; break;
                    case JsonValueKind.Number: table[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.True: table[p.Name] = "True"; break;
                    case JsonValueKind.False: table[p.Name] = "False"; break;
                }
            }
            return table;
        }
        catch (JsonException e)
        {
            LogLocalalizeError("Localisation table could not be read: " + e.Message);
            return null;
        }
    }

    public static string? FixNewLine(string? retVal) => retVal?.Replace("+N", "\n", StringComparison.Ordinal);

    public static void LogLocalalizeError(string err)
    {
        if (TQDebugSetup.localizationLogs) PlatformLog.Error(err);
    }

    internal static void ResetForTests()
    {
        _instance = null;
        engData = nativeData = engGameNameData = nativeGameNameData = null;
        engRulesData = nativeRulesData = _engLangData = _nativeLangData = null;
        loadedGameType = GamesDatabase.GameType.NONE;
        readAhead.Clear();
        TQLocalizePrefs.ResetForTests();
    }
}
