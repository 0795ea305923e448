namespace CardTable;

/// <summary>Keys of a game's rule texts; a member's name is its key in the "NativeGameRules" tables.</summary>
public enum TQLocalizeRule
{
    en_name = 0,
    quick_info_1 = 1,
    title_1 = 2,
    desc_1 = 3,
    title_2 = 4,
    desc_2 = 5,
    title_3 = 6,
    desc_3 = 7,
    title_4 = 8,
    desc_4 = 9,
    title_5 = 10,
    desc_5 = 11,
    title_6 = 12,
    desc_6 = 13,
    title_7 = 14,
    desc_7 = 15,
    title_8 = 16,
    desc_8 = 17,
    title_9 = 18,
    desc_9 = 19,
    title_10 = 20,
    desc_10 = 21,
}
