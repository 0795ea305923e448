namespace CardTable;

/// <summary>The right-to-left check of a looked-up text: Arabic and Persian are shaped into
/// presentation forms in display order.</summary>
public static class TQLangArabic
{
    /// <summary>True when any unit lies in U+0600 to U+06FF or U+FE70 to U+FEFF. Null or empty is false.</summary>
    public static bool HasRightToLeft(string? inString)
    {
        if (string.IsNullOrEmpty(inString)) return false;
        foreach (char c in inString)
        {
            if (c is >= '\u0600' and <= '\u06FF' or >= '\uFE70' and <= '\uFEFF') return true;
        }
        return false;
    }

    public static bool CheckAndFix(string? inString, out string? outString)
    {
        if (HasRightToLeft(inString))
        {
            outString = RtlTextShaper.Fix(inString!);
            return true;
        }
        outString = inString;
        return false;
    }
}
