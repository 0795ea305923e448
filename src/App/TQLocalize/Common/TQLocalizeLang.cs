namespace CardTable;

/// <summary>The display languages. A member's name is the language part of the text resources' names;
/// the value is what the preference store keeps.</summary>
public enum TQLocalizeLang
{
    NA = 0,
    ar_AE = 1,
    fa_IR = 2,
    en_US = 3,
    hi_IN = 4,
    zh_Hans = 5,
    zh_Hant = 6,
    es_ES = 7,
    ja_JP = 8,
}
