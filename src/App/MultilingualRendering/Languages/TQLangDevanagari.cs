namespace CardTable;

/// <summary>The Devanagari check of a looked-up text.</summary>
public static class TQLangDevanagari
{
    /// <summary>When the text holds Devanagari, gives its conversion and true; otherwise the text and false.</summary>
    public static bool CheckAndFix(string? inString, out string? outString)
    {
        if (TQDevanagariUtils.HaveHindiRange(inString))
        {
            outString = TQDevanagariUtils.FixedHindiGlyph(inString);
            return true;
        }
        outString = inString;
        return false;
    }
}
