using System.Globalization;
using System.Text;

namespace CardTable;

/// <summary>
/// Turns Unicode Devanagari (logical order) into the glyph codes of the Hindi legacy font, which draws
/// from fixed glyphs in visual order: the short i-vowel sign stands before its cluster, the reph after the
/// syllable it crowns, and conjuncts and vowel signs have codes of their own. A glyph code is U+E000 plus
/// the glyph's byte in the KrutiDev layout, except for a few glyphs the font keeps at codes of its own.
/// All matching is by exact UTF-16 units.
/// </summary>
public static class RivoKrutiDev
{
    /// <summary>Longest piece converted at once; longer texts are cut at blanks.</summary>
    public const int PieceLimit = 99000;

    public const char IVowelGlyph = '\uE066';
    public const char RephGlyph = '\uE05A';

    private const char IVowelSign = '\u093F';
    private const char Virama = '\u094D';
    private const char Ra = '\u0930';
    private const string RephSequence = "\u0930\u094D";

    /// <summary>Sources of the conversion table; row i replaces array_one[i] by array_two[i].</summary>
    public static readonly List<string> array_one = new();
    /// <summary>Targets of the conversion table.</summary>
    public static readonly List<string> array_two = new();

    /// <summary>A consonant with the nukta, and the precomposed letter that replaces the pair.</summary>
    private static readonly (string pair, string letter)[] nuktaPairs =
    {
        ("\u0915\u093C", "\u0958"),
        ("\u0916\u093C", "\u0959"),
        ("\u0917\u093C", "\u095A"),
        ("\u091C\u093C", "\u095B"),
        ("\u0921\u093C", "\u095C"),
        ("\u0922\u093C", "\u095D"),
        ("\u0928\u093C", "\u0929"),
        ("\u092B\u093C", "\u095E"),
        ("\u092F\u093C", "\u095F"),
        ("\u0930\u093C", "\u0931"),
    };

    /// <summary>The signs a reph passes over after its consonant. The colon is the ASCII one, as the
    /// font's texts write the visarga position with it.</summary>
    private static readonly HashSet<char> rephSigns = new()
    {
        '\u093E', '\u093F', '\u0940', '\u0941', '\u0942', '\u0943', '\u0947', '\u0948', '\u094B', '\u094C',
        '\u0902', '\u003A', '\u0901', '\u0945',
    };

    // source>target, hexadecimal UTF-16 units, applied in this order; some rows never match (an earlier
    // step or row has already taken their text) and are kept so the table stays whole
    private static readonly string[] rows =
    {
        "094D 0020>E07E E020", // 1
        "095E 094D>E0B6", // 2
        "0958>E064", // 3
        "0959>E05B E06B", // 4
        "095A>E078", // 5
        "091C 093C 094D>E054", // 6
        "095B>E074", // 7
        "095C>E04D E02B", // 8
        "095D>E03C E02B", // 9
        "095E>E051", // 10
        "095F>E03B", // 11
        "0931>E06A", // 12
        "0929>E075", // 13
        "0924 094D 0924 094D>E0D9", // 14
        "0924 094D 0924>E0D9 E06B", // 15
        "0915 094D 0924>E0E4", // 16
        "0926 0943>E313", // 17
        "0915 0943>E314", // 18
        "0939 094D 0928>E010", // 19
        "0939 094D 092F>E011", // 20
        "0939 0943>E012", // 21
        "0939 094D 092E>E013", // 22
        "0939 094D 0930>E0BA E07A", // 23
        "0939 094D>E0BA", // 24
        "0926 094D 0926>E0ED", // 25
        "0915 094D 0937 094D>E07B", // 26
        "0915 094D 0937>E07B E06B", // 27
        "0924 094D 0930 094D>E0AB", // 28
        "0924 094D 0930>E03D", // 29
        "091C 094D 091E>E04B", // 30
        "091B 094D 092F>E04E E0EE", // 31
        "091F 094D 092F>E056 E0EE", // 32
        "0920 094D 092F>E042 E0EE", // 33
        "0921 094D 092F>E04D E0EE", // 34
        "0922 094D 092F>E03C E0EE", // 35
        "0926 094D 092F>E07C", // 36
        "0926 094D 0935>E07D", // 37
        "0936 094D 0930>E04A", // 38
        "091F 094D 0930>E056 E0AA", // 39
        "0921 094D 0930>E04D E0AA", // 40
        "0922 094D 0930>E03C E0AA E0AA", // 41
        "091B 094D 0930>E04E E0AA", // 42
        "0915 094D 0930>E0D8", // 43
        "092B 094D 0930>E0DD", // 44
        "0926 094D 0930>E0E6", // 45
        "092A 094D 0930>E0E7", // 46
        "0917 094D 0930>E078 E07A", // 47
        "0930 0941>E023", // 48
        "0930 0942>E03A", // 49
        "094D 0930>E07A", // 50
        "0913>E076 E06B E073", // 51
        "0914>E076 E06B E053", // 52
        "0906>E076 E06B", // 53
        "0905>E076", // 54
        "0908>E062 E05A", // 55
        "0907>E062", // 56
        "0909>E06D", // 57
        "090A>E0C5", // 58
        "0910>E02C E073", // 59
        "090F>E02C", // 60
        "090B>E05F", // 61
        "0915 094D>E044", // 62
        "0915>E064", // 63
        "0915 094D 0915>E0F4", // 64
        "0916 094D>E05B", // 65
        "0916>E05B E06B", // 66
        "0917 094D>E058", // 67
        "0917>E078", // 68
        "0918 094D>E03F", // 69
        "0918>E03F E06B", // 70
        "0919>E0B3", // 71
        "091A 0948>E070 E053", // 72: cha with the ai-sign (an aa-glyph between them would read as the au-sign)
        "091A 094D>E050", // 73
        "091A>E070", // 74
        "091B>E04E", // 75
        "091C 094D>E054", // 76
        "091C>E074", // 77
        "091D 094D>E0F7", // 78
        "091D>E03E", // 79
        "091E>E0A5", // 80
        "091F 094D 091F>E0EA", // 81
        "091F 094D 0920>E0EB", // 82
        "091F>E056", // 83
        "0920>E042", // 84
        "0921 094D 0921>E0EC", // 85
        "0921 094D 0922>E0EF", // 86
        "0921>E04D", // 87
        "0922>E03C", // 88
        "0923 094D>E02E", // 89
        "0923>E02E E06B", // 90
        "0924 094D>E052", // 91
        "0924>E072", // 92
        "0925 094D>E046", // 93
        "0925>E046 E06B", // 94
        "0926 094D 0927>E029", // 95
        "0926>E06E", // 96
        "0927 094D>E02F", // 97
        "0927>E02F E06B", // 98
        "0928 094D>E055", // 99
        "0928>E075", // 100
        "092A 094D>E049", // 101
        "092A>E069", // 102
        "092B 094D>E0B6", // 103
        "092B>E051", // 104
        "092C 094D>E043", // 105
        "092C>E063", // 106
        "092D 094D>E048", // 107
        "092D>E048 E06B", // 108
        "092E 094D>E045", // 109
        "092E>E065", // 110
        "092F 094D>E0B8", // 111
        "092F>E03B", // 112
        "0930>E06A", // 113
        "0932 094D>E059", // 114
        "0932>E079", // 115
        "0933>E047", // 116
        "0935 094D>E04F", // 117
        "0935>E06F", // 118
        "0936 094D>E027", // 119
        "0936>E027 E06B", // 120
        "0937 094D>E022", // 121
        "0937>E022 E06B", // 122
        "0938 094D>E04C", // 123
        "0938>E06C", // 124
        "0939>E067", // 125
        "0911>E076 E31A", // 126
        "0949>E31A", // 127
        "094B>E06B E073", // 128
        "094C>E06B E053", // 129
        "093E>E06B", // 130
        "0940>E068", // 131
        "0941>E071", // 132
        "0942>E077", // 133
        "0943>E060", // 134
        "0947>E073", // 135
        "0948>E053", // 136
        "0902>E061", // 137
        "0901>E0A1", // 138
        "0903>E025", // 139
        "0945>E057", // 140
        "093D>E0B7", // 141
        "094D 0020>E07E E020", // 142
        "094D>E07E", // 143
    };

    static RivoKrutiDev()
    {
        foreach (var row in rows)
        {
            int gt = row.IndexOf('>', StringComparison.Ordinal);
            array_one.Add(Units(row[..gt]));
            array_two.Add(Units(row[(gt + 1)..]));
        }
    }

    private static string Units(string hex)
    {
        var sb = new StringBuilder();
        foreach (var unit in hex.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            sb.Append((char)int.Parse(unit, NumberStyles.HexNumber, CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    /// <summary>Converts a whole text: cut into pieces at blanks, each piece converted, the results joined.</summary>
    public static string PerformConversion(string? legacy_text)
    {
        if (string.IsNullOrEmpty(legacy_text)) return legacy_text ?? "";
        int length = legacy_text.Length;
        if (length <= PieceLimit) return ReplaceSymbols(legacy_text);
        var result = new StringBuilder(length);
        int start = 0;
        while (start < length - PieceLimit)
        {
            int cut = CutIndex(legacy_text, start);
            if (cut < 0) break;
            result.Append(ReplaceSymbols(legacy_text[start..cut]));
            start = cut;
        }
        result.Append(ReplaceSymbols(legacy_text[start..]));
        return result.ToString();
    }

    /// <summary>Where the piece that begins at start ends: the last blank after start at an index no higher
    /// than start + the limit. A window without a blank is not cut inside a word: the piece then runs to the
    /// next blank, or -1 when none follows and the rest is the final piece.</summary>
    private static int CutIndex(string text, int start)
    {
        int windowEnd = start + PieceLimit;
        int cut = text.LastIndexOf(' ', windowEnd, windowEnd - start);
        if (cut > start) return cut;
        return text.IndexOf(' ', windowEnd + 1);
    }

    /// <summary>Converts one piece: nukta letters, the i-vowel move, the reph move, then the table.</summary>
    public static string ReplaceSymbols(string modified_substring)
    {
        if (string.IsNullOrEmpty(modified_substring)) return modified_substring ?? "";
        string s = modified_substring;

        foreach (var (pair, letter) in nuktaPairs) s = s.Replace(pair, letter, StringComparison.Ordinal);

        s = MoveIVowelSigns(s);
        s = MoveRephs(s);

        for (int i = 0; i < array_one.Count; i++)
        {
            string source = array_one[i], target = array_two[i];
            while (s.Contains(source, StringComparison.Ordinal)) s = s.Replace(source, target, StringComparison.Ordinal);
        }
        return s;
    }

    private static string MoveIVowelSigns(string s)
    {
        int p = s.IndexOf(IVowelSign);
        while (p >= 0)
        {
            int w;
            if (p == 0)
            {
                // nothing stands before the sign; it stays
                w = 0;
            }
            else
            {
                char x = s[p - 1];
                s = s.Replace(string.Concat(x, IVowelSign), string.Concat(IVowelGlyph, x), StringComparison.Ordinal);
                w = p - 1;
                // back over every consonant-plus-virama before it, for conjuncts of any length
                while (w >= 2 && s[w - 1] == Virama)
                {
                    char c = s[w - 2];
                    s = s.Replace(string.Concat(c, Virama, IVowelGlyph), string.Concat(IVowelGlyph, c, Virama), StringComparison.Ordinal);
                    w -= 2;
                }
            }
            p = w + 1 < s.Length ? s.IndexOf(IVowelSign, w + 1) : -1;
        }
        return s;
    }

    private static string MoveRephs(string s)
    {
        // two padding units let the reads below run past the last character; they are noncharacters
        // rather than blanks so that no replacement can take one in, and the cut below removes only them
        const char pad = '\uFFFF';
        s += new string(pad, 2);
        int a = s.IndexOf(RephSequence, StringComparison.Ordinal);
        // a piece that begins with a reph gets no moves at all
        while (a > 0)
        {
            // a reph with nothing after it has no syllable to crown and stays where it is
            if (s[a + 2] == pad) break;
            int end = a + 3;
            while (rephSigns.Contains(s[end])) end++;
            string syllable = s.Substring(a + 2, end - (a + 2));
            s = s.Replace(RephSequence + syllable, syllable + RephGlyph, StringComparison.Ordinal);
            a = s.IndexOf(RephSequence, StringComparison.Ordinal);
        }
        return s[..^2];
    }
}
