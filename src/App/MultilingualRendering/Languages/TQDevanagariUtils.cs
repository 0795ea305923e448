namespace CardTable;

/// <summary>Devanagari helpers of the localised texts: the script test and the conversion into the
/// glyph codes of the Hindi font.</summary>
public static class TQDevanagariUtils
{
    /// <summary>True when any unit is Unicode Devanagari (U+0900 to U+097F) or a glyph code of the Hindi
    /// font (U+E020 to U+E500), so an already converted text counts too. Null counts as false.</summary>
    public static bool HaveHindiRange(string? inString)
    {
        if (inString == null) return false;
        foreach (char c in inString)
        {
            if (c is >= '\u0900' and <= '\u097F' or >= '\uE020' and <= '\uE500') return true;
        }
        return false;
    }

    /// <summary>The text in the Hindi font's glyph codes.</summary>
    public static string FixedHindiGlyph(string? originalText) => RivoKrutiDev.PerformConversion(originalText);

    /// <summary>Swaps every i-vowel sign after the first unit with the unit before it, logging each
    /// character. An early, simpler form of the i-vowel move; the second argument is not used.</summary>
    public static char[] ExchangeCharacters(string word, string unicode)
    {
        _ = unicode;
        var chars = word.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            PlatformLog.Info("Character " + chars[i]);
            if (i > 0 && chars[i] == '\u093F') (chars[i - 1], chars[i]) = (chars[i], chars[i - 1]);
        }
        return chars;
    }
}
