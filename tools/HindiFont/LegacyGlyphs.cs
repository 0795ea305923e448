namespace CardTable.HindiFont;

/// <summary>How a glyph of the legacy font is taken from the shaped Unicode text it stands for.</summary>
public enum GlyphKind
{
    /// <summary>The whole shaped text: a letter, a conjunct or a syllable.</summary>
    Whole,
    /// <summary>A consonant's half form (the text with a joiner after its virama).</summary>
    Half,
    /// <summary>What the text adds after its base: a vowel sign, a mark or a reph, placed from where the
    /// base ends, so that it lands on whatever glyph stands before it.</summary>
    After,
    /// <summary>What the text puts before its base: the short i-sign, whose hook runs over the glyph after it.</summary>
    Before,
    /// <summary>A stroke that the joined glyph merges into its base's outline: the corners the joined outline
    /// has and the base's lacks, as one closed shape, placed from where the base ends.</summary>
    Stroke,
}

/// <summary>One glyph code of the legacy font and the Unicode text it is shaped from.</summary>
/// <param name="standIn">For a part that the font only has joined to its base: the text whose glyphs are
/// drawn in its place, ending where the joined glyph ends.</param>
public sealed record LegacyGlyph(int code, GlyphKind kind, string text, string? baseText = null, string? standIn = null);

/// <summary>
/// The glyph codes of the Hindi legacy font (U+E000 + the KrutiDev glyph byte, and the font's own codes
/// U+E010-E013, U+E313, U+E314 and U+E31A) with the Devanagari each stands for. Marks and vowel signs are
/// shaped after म, whose stem stands at its right edge like the stems the legacy texts put them after.
/// </summary>
public static class LegacyGlyphs
{
    private const string Ma = "म";

    public static readonly LegacyGlyph[] all =
    {
        new(0xE020, GlyphKind.Whole, " "),

        // letters and conjuncts with a glyph of their own
        new(0xE064, GlyphKind.Whole, "क"), new(0xE078, GlyphKind.Whole, "ग"), new(0xE074, GlyphKind.Whole, "ज"),
        new(0xE04D, GlyphKind.Whole, "ड"), new(0xE03C, GlyphKind.Whole, "ढ"), new(0xE051, GlyphKind.Whole, "फ"),
        new(0xE03B, GlyphKind.Whole, "य"), new(0xE06A, GlyphKind.Whole, "र"), new(0xE075, GlyphKind.Whole, "न"),
        new(0xE0B3, GlyphKind.Whole, "ङ"), new(0xE070, GlyphKind.Whole, "च"), new(0xE04E, GlyphKind.Whole, "छ"),
        new(0xE03E, GlyphKind.Whole, "झ"), new(0xE0A5, GlyphKind.Whole, "ञ"), new(0xE056, GlyphKind.Whole, "ट"),
        new(0xE042, GlyphKind.Whole, "ठ"), new(0xE072, GlyphKind.Whole, "त"), new(0xE06E, GlyphKind.Whole, "द"),
        new(0xE069, GlyphKind.Whole, "प"), new(0xE063, GlyphKind.Whole, "ब"), new(0xE065, GlyphKind.Whole, "म"),
        new(0xE079, GlyphKind.Whole, "ल"), new(0xE047, GlyphKind.Whole, "ळ"), new(0xE06F, GlyphKind.Whole, "व"),
        new(0xE06C, GlyphKind.Whole, "स"), new(0xE067, GlyphKind.Whole, "ह"),
        new(0xE0E4, GlyphKind.Whole, "क्त"), new(0xE0F4, GlyphKind.Whole, "क्क"), new(0xE0D8, GlyphKind.Whole, "क्र"),
        new(0xE04B, GlyphKind.Whole, "ज्ञ"), new(0xE0EA, GlyphKind.Whole, "ट्ट"), new(0xE0EB, GlyphKind.Whole, "ट्ठ"),
        new(0xE0EC, GlyphKind.Whole, "ड्ड"), new(0xE0EF, GlyphKind.Whole, "ड्ढ"), new(0xE03D, GlyphKind.Whole, "त्र"),
        new(0xE0ED, GlyphKind.Whole, "द्द"), new(0xE029, GlyphKind.Whole, "द्ध"), new(0xE07C, GlyphKind.Whole, "द्य"),
        new(0xE07D, GlyphKind.Whole, "द्व"), new(0xE0E6, GlyphKind.Whole, "द्र"), new(0xE0E7, GlyphKind.Whole, "प्र"),
        new(0xE0DD, GlyphKind.Whole, "फ्र"), new(0xE04A, GlyphKind.Whole, "श्र"), new(0xE010, GlyphKind.Whole, "ह्न"),
        new(0xE011, GlyphKind.Whole, "ह्य"), new(0xE013, GlyphKind.Whole, "ह्म"), new(0xE012, GlyphKind.Whole, "हृ"),
        new(0xE313, GlyphKind.Whole, "दृ"), new(0xE314, GlyphKind.Whole, "कृ"), new(0xE023, GlyphKind.Whole, "रु"),
        new(0xE03A, GlyphKind.Whole, "रू"),
        new(0xE076, GlyphKind.Whole, "अ"), new(0xE062, GlyphKind.Whole, "इ"), new(0xE06D, GlyphKind.Whole, "उ"),
        new(0xE0C5, GlyphKind.Whole, "ऊ"), new(0xE02C, GlyphKind.Whole, "ए"), new(0xE05F, GlyphKind.Whole, "ऋ"),
        new(0xE0B7, GlyphKind.Whole, "ऽ"),

        // half forms; a full letter without a glyph of its own is its half form and the aa-sign
        new(0xE044, GlyphKind.Half, "क्"), new(0xE05B, GlyphKind.Half, "ख्"), new(0xE058, GlyphKind.Half, "ग्"),
        new(0xE03F, GlyphKind.Half, "घ्"), new(0xE050, GlyphKind.Half, "च्"), new(0xE054, GlyphKind.Half, "ज्"),
        new(0xE0F7, GlyphKind.Half, "झ्"), new(0xE02E, GlyphKind.Half, "ण्"), new(0xE052, GlyphKind.Half, "त्"),
        new(0xE046, GlyphKind.Half, "थ्"), new(0xE02F, GlyphKind.Half, "ध्"), new(0xE055, GlyphKind.Half, "न्"),
        new(0xE049, GlyphKind.Half, "प्"), new(0xE0B6, GlyphKind.Half, "फ्"), new(0xE043, GlyphKind.Half, "ब्"),
        new(0xE048, GlyphKind.Half, "भ्"), new(0xE045, GlyphKind.Half, "म्"), new(0xE0B8, GlyphKind.Half, "य्"),
        new(0xE059, GlyphKind.Half, "ल्"), new(0xE04F, GlyphKind.Half, "व्"), new(0xE027, GlyphKind.Half, "श्"),
        new(0xE022, GlyphKind.Half, "ष्"), new(0xE04C, GlyphKind.Half, "स्"), new(0xE0BA, GlyphKind.Half, "ह्"),
        new(0xE0D9, GlyphKind.Half, "त्त्"), new(0xE07B, GlyphKind.Half, "क्ष्"), new(0xE0AB, GlyphKind.Half, "त्र्"),

        // vowel signs and marks, from where the glyph before them ends
        new(0xE06B, GlyphKind.After, Ma + "ा", Ma), new(0xE068, GlyphKind.After, Ma + "ी", Ma),
        new(0xE071, GlyphKind.After, Ma + "ु", Ma), new(0xE077, GlyphKind.After, Ma + "ू", Ma),
        new(0xE060, GlyphKind.After, Ma + "ृ", Ma), new(0xE073, GlyphKind.After, Ma + "े", Ma),
        new(0xE053, GlyphKind.After, Ma + "ै", Ma), new(0xE31A, GlyphKind.After, Ma + "ॉ", Ma),
        new(0xE057, GlyphKind.After, Ma + "ॅ", Ma), new(0xE061, GlyphKind.After, Ma + "ं", Ma),
        new(0xE0A1, GlyphKind.After, Ma + "ँ", Ma), new(0xE025, GlyphKind.After, Ma + "ः", Ma),
        new(0xE07E, GlyphKind.After, Ma + "्", Ma),
        // the reph after the syllable it crowns
        new(0xE05A, GlyphKind.After, "र्" + Ma, Ma),
        // the nukta follows only ड and ढ
        new(0xE02B, GlyphKind.After, "\u0921\u093C", "ड"),
        // the ra stroke on a stem, which Noto draws only merged into the consonant
        new(0xE07A, GlyphKind.Stroke, "प्र", "प"),
        // the ra and ya signs written after a consonant without a stem; Noto's ya sign exists only joined
        // to the consonant, so a full ya takes its place, overlapping the consonant as the joined glyph does
        new(0xE0AA, GlyphKind.After, "ट्र", "ट"), new(0xE0EE, GlyphKind.After, "ट्य", "ट", "य"),

        // the short i-sign before its consonant or conjunct
        new(0xE066, GlyphKind.Before, "ि"),
    };

    /// <summary>The consonants whose short i-sign decides the hook length of the one legacy i-sign.</summary>
    public const string IVowelBases = "कखगघचछजझटठडढणतथदधनपफबभमयरलवशषसह";
}
