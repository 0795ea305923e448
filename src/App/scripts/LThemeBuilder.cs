/*
 * Turns the player's three look choices into sprites. Each choice is held under a preference key
 * and cached in a static field on first use, and a value being tried in a temp field outranks it
 * through the resolved properties. The sprite methods build a folder and a sprite name from the
 * resolved number, or from one passed in, and look the pair up through FirstNamed. A lookup that
 * finds nothing ends in null, so callers must be ready for it. The fields are static and shared by
 * all callers, so a tried value changes later lookups until it is set below zero again.
 */
namespace CardTable;

/// <summary>
/// The single source of the app's look: the stored base theme, card back and card front, the choice being
/// tried in the theme selector, themed sprites, screen backgrounds, previews, card parts and colours.
/// </summary>
public static partial class LThemeBuilder
{
    /// <summary>
    /// Stored choices are found by these exact texts; with a changed key the lookup finds nothing
    /// and the default is stored under the new one.
    /// </summary>
    public const string keyBGColors = "TQBGColorsKey";
    public const string keyCardsBack = "TQCardsBackKey";
    public const string keyCardsFront = "TQCardsFrontKey";

    /// <summary>
    /// The numbers have gaps, so a position is not a theme number: entry 1 here is theme 2, and
    /// entry 1 of the fronts is 26.
    /// </summary>
    public static readonly int[] thsBGColors = { 0, 2, 3, 4, 6, 9, 10, 11, 12 };
    public static readonly int[] thsCardsBack = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 18, 101 };
    public static readonly int[] thsCardsFront = { 0, 26, 1, 2, 8, 9, 14, 15, 18, 25 };

    public const float maxClr = 255f;

    /// <summary>
    /// A negative value means not loaded yet, and sends the getters below to the preferences.
    /// </summary>
    private static int _themeBGColors = -1, _themeCardsBack = -1, _themeCardsFront = -1;

    /// <summary>
    /// A negative value means nothing is being tried. Zero is a real choice, so tests against these
    /// fields must use &gt;= 0.
    /// </summary>
    public static int tempBaseTheme = -1;
    public static int tempDeckFront = -1;
    public static int tempDeckBack = -1;

    public enum ThemeResourceContainer { game_screen = 0, landing_screen = 1 }

    public enum ThemeStreamingImg { game_bg = 0, landing_bg = 1 }

    /// <summary>
    /// The element counts only for the assembled fronts; for a whole-card front GnCardsFront
    /// ignores it.
    /// </summary>
    public enum CardsFrontElementImg { legacy = 0, cards_bg = 1, main_element = 2, suit_element = 3 }

    /// <summary>
    /// The member names are part of the sprite names that ImageSprite builds, so renaming one here
    /// breaks its lookup unless the sprite is renamed too.
    /// </summary>
    public enum ThemeImgName
    {
        alert_title1_bg, alert1_bg, btn_close_bg, btn1_bg, chat_bg, chat_group_icon, chat_msg1_bg, chat_msg2_bg, chat_msg3_bg,
        chat_player_icon, chat_quick_bg, chat_quick_header_bg, game_header_btn_bg, welcome_exit_bg, game_stat_bg,
        btn_single_player, btn_multi_player, landing_header_btn_bg, landing_footer_btn_bg, icon_lock, icon_profile,
        icon_friends, icon_info, icon_coins, icon_home, icon_setting, icon_chat, icon_help1, icon_cards, icon_social1,
        icon_achievement, icon_stats, icon_help2, icon_social2, icon_rate, icon_email,
    }

    /// <summary>
    /// Reading any one of the three choices first loads them all, and may write defaults to the
    /// preferences.
    /// </summary>
    public static int themeBGColors
    {
        get { if (_themeBGColors < 0) ReloadThemeFromPrefs(); return _themeBGColors; }
    }

    public static int themeCardsBack
    {
        get { if (_themeCardsBack < 0) ReloadThemeFromPrefs(); return _themeCardsBack; }
    }

    public static int themeCardsFront
    {
        get { if (_themeCardsFront < 0) ReloadThemeFromPrefs(); return _themeCardsFront; }
    }

    /// <summary>
    /// With theme 3 stored and 0 being tried this gives 0; once the tried value is back at -1 it
    /// gives 3.
    /// </summary>
    public static int resolvedBaseTheme => tempBaseTheme >= 0 ? tempBaseTheme : themeBGColors;
    public static int resolvedDeckBack => tempDeckBack >= 0 ? tempDeckBack : themeCardsBack;
    public static int resolvedDeckFront => tempDeckFront >= 0 ? tempDeckFront : themeCardsFront;

    /// <summary>Loads the three stored choices, storing the edition's default for any that is missing.
    /// A stored choice is never replaced, so this always reports no change.</summary>
    public static bool ReloadThemeFromPrefs()
    {
        // the missing defaults are stored together: one write of the preference file, not one per choice
        bool stored = false;
        // The default is passed as a function, so the edition's game type is asked for only when
        // the key has no value.
        _themeBGColors = StoredOrDefault(keyBGColors, DefaultBaseTheme, ref stored);
        _themeCardsBack = StoredOrDefault(keyCardsBack, DefaultDeckBack, ref stored);
        _themeCardsFront = StoredOrDefault(keyCardsFront, DefaultDeckFront, ref stored);
        if (stored) PlayerPrefs.Save();
        return false;
    }

    /// <summary>
    /// Sets the flag only when a default was written and never clears it, so one flag can gather
    /// the result of three calls.
    /// </summary>
    private static int StoredOrDefault(string key, Func<int> fallback, ref bool stored)
    {
        int value = PlayerPrefs.GetInt(key, -1);
        // -1 doubles as the answer for a missing key, so it cannot be stored as a choice.
        if (value != -1) return value;
        value = fallback();
        PlayerPrefs.SetInt(key, value);
        stored = true;
        return value;
    }

    public static void SaveAppTheme(int index, bool reload) => Save(keyBGColors, index, reload);
    public static void SaveThemeCardsBack(int index, bool reload) => Save(keyCardsBack, index, reload);
    public static void SaveThemeCardsFront(int index, bool reload) => Save(keyCardsFront, index, reload);

    /// <summary>
    /// Without reload the preference changes but an already cached choice stays in force until the
    /// next reload or ResetCache. The tried values are not cleared here, so they still outrank what
    /// was just saved.
    /// </summary>
    private static void Save(string key, int index, bool reload)
    {
        PlayerPrefs.SetInt(key, index);
        PlayerPrefs.Save();
        if (reload) ReloadThemeFromPrefs();
    }

    /// <summary>Forgets the loaded and tried choices (tests, and a fresh preference store).</summary>
    public static void ResetCache()
    {
        _themeBGColors = _themeCardsBack = _themeCardsFront = -1;
        tempBaseTheme = tempDeckBack = tempDeckFront = -1;
    }

    public static int DefaultBaseTheme() => DefaultBaseTheme(EditionGameType());
    public static int DefaultDeckBack() => DefaultDeckBack(EditionGameType());
    public static int DefaultDeckFront() => 0;

    /// <summary>Default base theme by the edition's game type number.</summary>
    public static int DefaultBaseTheme(int editionGameType) => editionGameType switch
    {
        2 => 3,
        7 => 11,
        8 => 4,
        _ => 0,
    };

    /// <summary>
    /// Game type 2 has its own base theme but no entry here, so it gets back 0.
    /// </summary>
    public static int DefaultDeckBack(int editionGameType) => editionGameType switch
    {
        7 => 11,
        8 => 10,
        _ => 0,
    };

    // --- sprites ---

    private static Sprite? FirstNamed(string folder, string name)
    {
        // The folder is ensured before its sprites are listed; keep this order.
        CardsCreator.EnsureFolder(folder);
        foreach (var s in Resources.LoadAllSprites(folder))
        {
            // The match is exact and case-sensitive, and the first hit wins.
            if (s.name == name) return s;
        }
        return null;
    }

    public static Sprite? ThImageSprite(ThemeImgName name) => ImageSprite(name, resolvedBaseTheme);

    /// <summary>
    /// Takes an explicit theme, so it can fetch a look that is not in force; ThImageSprite passes
    /// the resolved one.
    /// </summary>
    public static Sprite? ImageSprite(ThemeImgName name, int theme)
    {
        try
        {
            // Theme 3 with btn1_bg looks in folder "Theme3" for "3-btn1_bg".
            var s = FirstNamed("Theme" + theme, theme + "-" + name);
            // Thrown only to reach the catch below, so a missing sprite is reported in the same
            // way as a failed load and the caller gets null.
            if (s == null) throw new InvalidOperationException("Theme sprite missing: " + theme + "-" + name);
            return s;
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, name.ToString(), theme.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return null;
        }
    }

    /// <summary>The themed screen background sprite (table or landing page), or null when it is missing.</summary>
    public static Sprite? StreamingBackground(ThemeResourceContainer container, ThemeStreamingImg background)
    {
        int t = resolvedBaseTheme;
        try
        {
            // Folder and sprite are named by separate arguments: theme 3 with game_screen and
            // game_bg looks in "3_game_screen" for "3_game_bg".
            var s = FirstNamed(t + "_" + container, t + "_" + background);
            if (s == null) throw new InvalidOperationException("Background missing: " + t + "_" + background);
            return s;
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, background.ToString(), t.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return null;
        }
    }

    /// <summary>
    /// The preview and card back lookups have no catch: a missing sprite is a null without a
    /// report, and an exception reaches the caller.
    /// </summary>
    public static Sprite? ThemePreviewSprite(int index) => FirstNamed("ThemePreviews", "ThemePreview" + index);

    public static Sprite? CardsSetPreviewSprite(int index) => FirstNamed("CardsSet/CardSetPreviews", "cardset" + index);

    public static Sprite? ThCardsBackSprite() => CardsBackSprite(resolvedDeckBack);

    /// <summary>
    /// Back 11 is looked up in "CardsBack/CardBack1" and back 18 in "CardsBack/CardBack2"; the
    /// sprite name keeps the full number.
    /// </summary>
    public static Sprite? CardsBackSprite(int index) =>
        FirstNamed("CardsBack/CardBack" + (index is >= 0 and <= 11 ? "1" : "2"), "CardBack" + index);

    /// <summary>
    /// Fronts 0 and 26 are assembled from parts; each other number has one sprite per whole card.
    /// </summary>
    public static bool IsDeckFrontLegacy(int front) => front != 0 && front != 26;

    public static bool IsResolvedDeckFrontLegacy() => IsDeckFrontLegacy(resolvedDeckFront);

    public static void PreloadCardsFront() => CardsCreator.EnsureFolder("CardsSet/CardsSet" + resolvedDeckFront);

    /// <summary>
    /// Suits count from 1, so the empty entry keeps 1 at clubs and 4 at hearts.
    /// </summary>
    private static readonly string[] suitText = { "", "clubs", "diamonds", "spades", "hearts" };

    /// <summary>The suit's text in sprite names; empty for none or the joker.</summary>
    public static string SuitText(int suit) => suit is >= 1 and <= 4 ? suitText[suit] : "";

    public static Sprite? ThCardsFront(int suit, int value, CardsFrontElementImg element) =>
        GnCardsFront(suit, value, resolvedDeckFront, element);

    /// <summary>The corner rank of an assembled front in force (null for the whole-card fronts).</summary>
    public static Sprite? ThCardsRank(int suit, int value) =>
        IsResolvedDeckFrontLegacy() || suit is < 1 or > 4
            ? null
            : FirstNamed("CardsSet/CardsSource" + resolvedDeckFront, CardsCreator.RankSpriteName(resolvedDeckFront, suit, value));

    /// <summary>One part of a card face: a whole card for the legacy fronts, else a background, centre or corner part.</summary>
    public static Sprite? GnCardsFront(int suit, int value, int front, CardsFrontElementImg element)
    {
        try
        {
            string s = SuitText(suit);
            if (IsDeckFrontLegacy(front))
            {
                // Front 1, suit 4, value 12 gives "1_hearts_12" in "CardsSet/CardsSet1".
                var whole = FirstNamed("CardsSet/CardsSet" + front, front + "_" + s + "_" + value);
                if (whole == null) throw new InvalidOperationException("Card front missing: " + front + "_" + s + "_" + value);
                return whole;
            }
            string folder = "CardsSet/CardsSource" + front;
            switch (element)
            {
                case CardsFrontElementImg.cards_bg:
                    // Suits 2 and 4, diamonds and hearts, take the red background; any other suit
                    // number, the joker's included, takes the black one.
                    return FirstNamed(folder, front + (suit is 4 or 2 ? "_bg_red" : "_bg_black"));
                case CardsFrontElementImg.main_element:
                    // Goes from the special to the general: for front 0, spades 12, it tries
                    // "0_spades_main_12", then the suit's shared "0_spades_main_x", then
                    // "0_spades_corner".
                    return FirstNamed(folder, front + "_" + s + "_main_" + value)
                        ?? FirstNamed(folder, front + "_" + s + "_main_x")
                        ?? FirstNamed(folder, front + "_" + s + "_corner");
                case CardsFrontElementImg.suit_element:
                    // The corner part comes first here, and the suit's centre sprite stands in
                    // when there is none.
                    return FirstNamed(folder, front + "_" + s + "_corner") ?? FirstNamed(folder, front + "_" + s + "_center_x");
                default:
                    // Reached with the legacy element on an assembled front, which has no
                    // whole-card sprite to give.
                    return null;
            }
        }
        catch (Exception e)
        {
            // A missing whole card arrives here by its throw, while a missing part of an assembled
            // front returns null without a report.
            TQAnalytics.Exception(e, "CardsFront", "Theme" + front);
            return null;
        }
    }
}
