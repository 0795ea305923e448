/*
 * Maps a base theme number to the colour of each kind of text or chat area. The Th properties are
 * what a caller reads for the current theme: each passes resolvedBaseTheme or themeBGColors to its
 * Gn method, which can also be called with any theme number. Nothing is cached, so a changed theme
 * shows at the next read. Several Gn methods list only their exceptions and fall back on another
 * table, so editing a title or header entry also changes the colours derived from it.
 */
namespace CardTable;

/// <summary>The colour tables of the base themes. Titles, buttons and exit texts follow the theme in force
/// (a tried theme counts); close texts, player names and the chat colours follow the stored theme.</summary>
public static partial class LThemeBuilder
{
    /// <summary>
    /// Channels are divided by maxClr, and alpha is always 1, so a table entry cannot be
    /// translucent.
    /// </summary>
    public static Color NewColour(float r, float g, float b) => new(r / maxClr, g / maxClr, b / maxClr, 1f);

    /// <summary>
    /// Channels are given directly here, without the division by maxClr that NewColour applies.
    /// </summary>
    private static Color White => new(1, 1, 1, 1);
    private static Color Black => new(0, 0, 0, 1);

    public static Color ThTitleTxtColour => GnTitleTxtColor(resolvedBaseTheme);
    public static Color ThGameTitleTxtColour => GnGameTitleTxtColor(resolvedBaseTheme);
    public static Color ThIconLandingTxtColour => GnIconLaningTxtColor(resolvedBaseTheme);
    public static Color ThExitTxtColour => GnExitTxtColor(resolvedBaseTheme);
    public static Color ThBtnTxtColour => GnBtnTxtColor(resolvedBaseTheme);
    /// <summary>
    /// From here on the number comes from themeBGColors, so the two groups can differ: with
    /// resolvedBaseTheme 7 and themeBGColors 1, the exit text is White from theme 7 while the close
    /// text is (120, 45, 35) from theme 1.
    /// </summary>
    public static Color ThCloseTxtColour => GnCloseTxtColor(themeBGColors);
    public static Color ThPlNameTxtColor => GnPlNameTxtColor(themeBGColors);
    public static Color ThChatBackgroundColor => GnChatBackgroundColor(themeBGColors);
    public static Color ThChatHeaderBGColor => GnChatHeaderBGColor(themeBGColors);
    public static Color ThChatFooterBGColor => GnChatFooterBGColor(themeBGColors);
    public static Color ThChatMainTitleColor => GnChatMainTitleColor(themeBGColors);
    public static Color ThChatMainContentColor => GnChatMainContentColor(themeBGColors);
    public static Color ThChatQuickTitleColor => GnChatQuickTitleColor(themeBGColors);
    public static Color ThChatQuickContentColor => GnChatQuickContentColor(themeBGColors);
    public static Color ThChatNewColor => GnChatNewColor(themeBGColors);

    /// <summary>
    /// Themes 0 to 12 all have an entry, so Black appears only for a number outside that range,
    /// here and in the methods that fall back on this one.
    /// </summary>
    public static Color GnTitleTxtColor(int theme) => theme switch
    {
        0 or 3 => NewColour(228, 156, 79),
        1 => NewColour(120, 45, 35),
        2 => NewColour(251, 251, 251),
        4 => NewColour(48, 76, 76),
        5 => NewColour(254, 254, 254),
        6 => NewColour(24, 108, 134),
        7 or 11 => NewColour(20, 45, 71),
        8 => NewColour(240, 206, 117),
        9 => NewColour(158, 100, 55),
        10 => NewColour(220, 220, 220),
        12 => White,
        _ => Black,
    };

    /// <summary>
    /// Themes 4 and 11 get a lighter green than their dark title colour; theme 11, for example,
    /// gives (190, 255, 190) instead of (20, 45, 71).
    /// </summary>
    public static Color GnGameTitleTxtColor(int theme) => theme switch
    {
        4 => NewColour(125, 188, 139),
        11 => NewColour(190, 255, 190),
        _ => GnTitleTxtColor(theme),
    };

    /// <summary>
    /// Themes 0 and 3 share a title colour but part here: 0 is White, while 3 falls through to
    /// (228, 156, 79).
    /// </summary>
    public static Color GnIconLaningTxtColor(int theme) => theme switch
    {
        0 => White,
        4 => NewColour(125, 188, 139),
        11 => NewColour(190, 255, 190),
        _ => GnTitleTxtColor(theme),
    };

    /// <summary>
    /// Theme 7 leaves its dark title colour (20, 45, 71) for White; the other themes keep the title
    /// colour.
    /// </summary>
    public static Color GnExitTxtColor(int theme) => theme == 7 ? White : GnTitleTxtColor(theme);

    public static Color GnBtnTxtColor(int theme) => theme switch
    {
        0 or 3 => NewColour(16, 105, 120),
        1 => NewColour(255, 203, 62),
        2 or 5 or 6 or 7 or 10 or 11 or 12 => White,
        4 => NewColour(231, 198, 127),
        8 => NewColour(255, 205, 62),
        9 => NewColour(155, 102, 45),
        _ => Black,
    };

    /// <summary>
    /// Themes 2 and 6 have no entry and take White, as does an unknown number.
    /// </summary>
    public static Color GnPlNameTxtColor(int theme) => theme switch
    {
        0 or 3 => NewColour(45, 129, 110),
        1 => NewColour(190, 47, 23),
        4 => NewColour(62, 71, 78),
        5 => NewColour(85, 35, 53),
        7 => NewColour(46, 52, 50),
        8 => NewColour(248, 200, 125),
        9 => NewColour(255, 249, 222),
        10 => NewColour(240, 240, 240),
        11 => NewColour(20, 45, 71),
        12 => NewColour(214, 58, 62),
        _ => White,
    };

    /// <summary>
    /// Reuses the title colour only for the five listed themes. An unknown number gives White here,
    /// not the Black of the title table.
    /// </summary>
    public static Color GnCloseTxtColor(int theme) => theme switch
    {
        1 or 4 or 9 or 10 or 11 => GnTitleTxtColor(theme),
        6 => NewColour(26, 104, 133),
        _ => White,
    };

    public static Color GnChatBackgroundColor(int theme) => theme switch
    {
        0 or 3 => NewColour(19, 128, 129),
        1 => NewColour(164, 16, 23),
        2 => NewColour(37, 42, 44),
        4 => NewColour(54, 70, 88),
        5 => NewColour(39, 32, 69),
        6 => NewColour(23, 104, 129),
        7 => NewColour(41, 82, 118),
        8 => NewColour(123, 46, 48),
        9 => NewColour(184, 132, 47),
        10 => NewColour(200, 55, 58),
        11 => NewColour(44, 104, 82),
        12 => NewColour(250, 152, 38),
        _ => White,
    };

    public static Color GnChatHeaderBGColor(int theme) => theme switch
    {
        0 or 3 => NewColour(9, 97, 98),
        1 or 10 => NewColour(120, 3, 8),
        2 => NewColour(49, 53, 55),
        4 => NewColour(35, 51, 72),
        5 => NewColour(249, 43, 91),
        6 => NewColour(35, 131, 160),
        7 => NewColour(111, 147, 177),
        8 => NewColour(207, 50, 58),
        9 => NewColour(196, 151, 67),
        11 => NewColour(63, 166, 121),
        12 => NewColour(253, 118, 34),
        _ => White,
    };

    /// <summary>
    /// Themes 1 and 10 share a header colour and also this brighter red footer; for the rest,
    /// footer and header are the same, such as (249, 43, 91) for theme 5.
    /// </summary>
    public static Color GnChatFooterBGColor(int theme) => theme is 1 or 10 ? NewColour(232, 32, 44) : GnChatHeaderBGColor(theme);

    public static Color GnChatMainTitleColor(int theme) => theme switch
    {
        0 or 3 => NewColour(245, 212, 125),
        1 => NewColour(255, 239, 58),
        4 => NewColour(237, 209, 135),
        5 => NewColour(46, 29, 67),
        7 => NewColour(39, 32, 69),
        8 => NewColour(241, 207, 117),
        _ => White,
    };

    /// <summary>
    /// Content follows the main title in every theme, so a change to that table moves both.
    /// </summary>
    public static Color GnChatMainContentColor(int theme) => GnChatMainTitleColor(theme);

    public static Color GnChatQuickTitleColor(int theme) => theme switch
    {
        0 or 3 => NewColour(245, 212, 125),
        1 => NewColour(246, 181, 50),
        4 => NewColour(237, 209, 135),
        8 => NewColour(241, 207, 117),
        _ => White,
    };

    /// <summary>
    /// Themes 1, 2 and 6 get dark text of their own; theme 0 falls through to the quick title's
    /// (245, 212, 125), and theme 5 to its White.
    /// </summary>
    public static Color GnChatQuickContentColor(int theme) => theme switch
    {
        1 => NewColour(112, 11, 4),
        2 => NewColour(54, 52, 53),
        6 => NewColour(23, 104, 129),
        _ => GnChatQuickTitleColor(theme),
    };

    /// <summary>
    /// Theme 6 is singled out because its quick content colour, (23, 104, 129), equals its chat
    /// background.
    /// </summary>
    public static Color GnChatNewColor(int theme) => theme == 6 ? White : GnChatQuickContentColor(theme);
}
