using System.Globalization;
using System.Text;

namespace CardTable.Platform;

/// <summary>
/// Right-to-left text for a renderer that draws glyphs one after another without shaping: Arabic and
/// Persian letters become their joined presentation forms (U+FE70 to U+FEFF, U+FB50 to U+FDFF, lam-alef
/// as one ligature), then each line is put in display order, left to right. Runs of Latin text and
/// numbers keep their own left-to-right order inside the reversed line, and brackets between
/// right-to-left words are mirrored. A text that already holds presentation forms is taken to be in
/// display order and comes back unchanged, so fixing a text twice does not turn it round again.
/// </summary>
public static class RtlTextShaper
{
    private enum Joining { None, Right, Dual, Causing, Transparent }

    private enum BidiClass { Right, Left, Number, Neutral }

    private readonly record struct Forms(char isolated, char final, char initial, char medial);

    private static readonly Dictionary<char, Forms> forms = BuildForms();

    private const char Lam = '\u0644';

    private static Dictionary<char, Forms> BuildForms()
    {
        var table = new Dictionary<char, Forms>();
        // the Arabic letters in code order and how many forms each has in the block that starts at U+FE80
        (char letter, int count)[] basic =
        {
            ('\u0621', 1), ('\u0622', 2), ('\u0623', 2), ('\u0624', 2), ('\u0625', 2), ('\u0626', 4), ('\u0627', 2),
            ('\u0628', 4), ('\u0629', 2), ('\u062A', 4), ('\u062B', 4), ('\u062C', 4), ('\u062D', 4), ('\u062E', 4),
            ('\u062F', 2), ('\u0630', 2), ('\u0631', 2), ('\u0632', 2), ('\u0633', 4), ('\u0634', 4), ('\u0635', 4),
            ('\u0636', 4), ('\u0637', 4), ('\u0638', 4), ('\u0639', 4), ('\u063A', 4), ('\u0641', 4), ('\u0642', 4),
            ('\u0643', 4), ('\u0644', 4), ('\u0645', 4), ('\u0646', 4), ('\u0647', 4), ('\u0648', 2), ('\u0649', 2),
            ('\u064A', 4),
        };
        int code = 0xFE80;
        foreach (var (letter, count) in basic)
        {
            table[letter] = Make(code, count);
            code += count;
        }
        // Persian letters and alef wasla, from the block at U+FB50
        table['\u0671'] = Make(0xFB50, 2);
        table['\u067E'] = Make(0xFB56, 4);
        table['\u0686'] = Make(0xFB7A, 4);
        table['\u0698'] = Make(0xFB8A, 2);
        table['\u06A9'] = Make(0xFB8E, 4);
        table['\u06AF'] = Make(0xFB92, 4);
        table['\u06CC'] = Make(0xFBFC, 4);
        return table;
    }

    private static Forms Make(int first, int count) => count switch
    {
        1 => new Forms((char)first, (char)first, (char)first, (char)first),
        2 => new Forms((char)first, (char)(first + 1), (char)first, (char)(first + 1)),
        _ => new Forms((char)first, (char)(first + 1), (char)(first + 2), (char)(first + 3)),
    };

    /// <summary>The lam-alef ligature for an alef after lam: (isolated, final), or null for another letter.</summary>
    private static (char isolated, char final)? LamAlef(char alef) => alef switch
    {
        '\u0622' => ('\uFEF5', '\uFEF6'),
        '\u0623' => ('\uFEF7', '\uFEF8'),
        '\u0625' => ('\uFEF9', '\uFEFA'),
        '\u0627' => ('\uFEFB', '\uFEFC'),
        _ => null,
    };

    private static Joining JoiningOf(char c)
    {
        if (forms.TryGetValue(c, out var f))
        {
            if (f.initial == f.isolated && f.final == f.isolated) return Joining.None;
            return f.initial == f.isolated ? Joining.Right : Joining.Dual;
        }
        if (c is '\u0640' or '\u200D') return Joining.Causing;
        if (c is >= '\u0610' and <= '\u061A' or >= '\u064B' and <= '\u065F' or '\u0670' or >= '\u06D6' and <= '\u06DC'
            or >= '\u06DF' and <= '\u06E4' or '\u06E7' or '\u06E8' or >= '\u06EA' and <= '\u06ED') return Joining.Transparent;
        return Joining.None;
    }

    private static bool IsPresentationForm(char c) => c is >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';

    /// <summary>Shapes and reorders every line of the text; line breaks stay where they are.</summary>
    public static string Fix(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        foreach (char c in text)
        {
            if (IsPresentationForm(c)) return text;
        }
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++) lines[i] = Reorder(Shape(lines[i]));
        return string.Join('\n', lines);
    }

    /// <summary>Replaces each Arabic letter by the form its neighbours call for, in logical order.</summary>
    public static string Shape(string line)
    {
        var sb = new StringBuilder(line.Length);
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (c is '\u200C' or '\u200D' or '\u200E' or '\u200F' or '\u061C')
            {
                // joining and direction controls have done their work once the forms are chosen
                continue;
            }
            if (!forms.TryGetValue(c, out var f))
            {
                sb.Append(c);
                continue;
            }
            bool joinsBefore = JoinsBefore(line, i);
            if (c == Lam)
            {
                int next = NextNonTransparent(line, i);
                if (next >= 0 && LamAlef(line[next]) is { } ligature)
                {
                    sb.Append(joinsBefore ? ligature.final : ligature.isolated);
                    // marks between the lam and its alef follow the ligature
                    for (int m = i + 1; m < next; m++) sb.Append(line[m]);
                    i = next;
                    continue;
                }
            }
            var type = JoiningOf(c);
            bool before = joinsBefore && type is Joining.Right or Joining.Dual;
            bool after = type == Joining.Dual && JoinsAfter(line, i);
            sb.Append((before, after) switch
            {
                (true, true) => f.medial,
                (true, false) => f.final,
                (false, true) => f.initial,
                _ => f.isolated,
            });
        }
        return sb.ToString();
    }

    private static int NextNonTransparent(string line, int i)
    {
        for (int j = i + 1; j < line.Length; j++)
        {
            if (JoiningOf(line[j]) != Joining.Transparent) return j;
        }
        return -1;
    }

    /// <summary>Whether the letter before (marks skipped) reaches forward to this one.</summary>
    private static bool JoinsBefore(string line, int i)
    {
        for (int j = i - 1; j >= 0; j--)
        {
            var t = JoiningOf(line[j]);
            if (t == Joining.Transparent) continue;
            return t is Joining.Dual or Joining.Causing;
        }
        return false;
    }

    /// <summary>Whether the letter after (marks skipped) takes a join from this one.</summary>
    private static bool JoinsAfter(string line, int i)
    {
        int j = NextNonTransparent(line, i);
        return j >= 0 && JoiningOf(line[j]) is Joining.Right or Joining.Dual or Joining.Causing;
    }

    private static BidiClass ClassOf(string cluster)
    {
        char c = cluster[0];
        if (c is >= '0' and <= '9' or >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9') return BidiClass.Number;
        if (c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF')
            return c is '\u066A' or '\u066B' or '\u066C' or '\u060C' ? BidiClass.Neutral : BidiClass.Right;
        if (char.IsSurrogate(c))
        {
            var cat = CharUnicodeInfo.GetUnicodeCategory(cluster, 0);
            return cat is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.OtherLetter
                ? BidiClass.Left : BidiClass.Neutral;
        }
        return char.IsLetter(c) ? BidiClass.Left : BidiClass.Neutral;
    }

    private static bool IsNumberSeparator(string cluster) =>
        cluster.Length == 1 && cluster[0] is '.' or ',' or ':' or '/' or '\u066B' or '\u066C' or '\u060C';

    private static bool IsNumberSuffix(string cluster) => cluster.Length == 1 && cluster[0] is '%' or '\u066A';

    /// <summary>Puts one line of a right-to-left paragraph in display order.</summary>
    public static string Reorder(string line)
    {
        if (line.Length == 0) return line;
        var clusters = Clusters(line);
        int n = clusters.Count;
        var classes = new BidiClass[n];
        for (int i = 0; i < n; i++) classes[i] = ClassOf(clusters[i]);

        // a separator between two digits, or a percent sign after one, belongs to the number
        for (int i = 0; i < n; i++)
        {
            if (classes[i] != BidiClass.Neutral) continue;
            bool afterNumber = i > 0 && classes[i - 1] == BidiClass.Number;
            if (afterNumber && IsNumberSuffix(clusters[i])) classes[i] = BidiClass.Number;
            else if (afterNumber && i + 1 < n && classes[i + 1] == BidiClass.Number && IsNumberSeparator(clusters[i]))
                classes[i] = BidiClass.Number;
        }

        // the strong direction each unit counts as for its neutral neighbours: a number after Latin text
        // counts as Latin, any other number as right-to-left
        var strong = new BidiClass[n];
        var lastStrong = BidiClass.Right;
        for (int i = 0; i < n; i++)
        {
            strong[i] = classes[i] switch
            {
                BidiClass.Left => BidiClass.Left,
                BidiClass.Right => BidiClass.Right,
                BidiClass.Number => lastStrong == BidiClass.Left ? BidiClass.Left : BidiClass.Right,
                _ => BidiClass.Neutral,
            };
            if (classes[i] is BidiClass.Left or BidiClass.Right) lastStrong = classes[i];
        }

        // level 1: right to left; level 2: a left-to-right run inside it
        var level = new int[n];
        for (int i = 0; i < n; i++)
        {
            if (classes[i] != BidiClass.Neutral)
            {
                level[i] = classes[i] == BidiClass.Right ? 1 : 2;
                continue;
            }
            int end = i;
            while (end < n && classes[end] == BidiClass.Neutral) end++;
            var before = i > 0 ? strong[i - 1] : BidiClass.Right;
            var after = end < n ? strong[end] : BidiClass.Right;
            int runLevel = before == BidiClass.Left && after == BidiClass.Left ? 2 : 1;
            for (int k = i; k < end; k++) level[k] = runLevel;
            i = end - 1;
        }

        var sb = new StringBuilder(line.Length);
        int at = n - 1;
        while (at >= 0)
        {
            if (level[at] == 2)
            {
                int start = at;
                while (start > 0 && level[start - 1] == 2) start--;
                for (int k = start; k <= at; k++) sb.Append(clusters[k]);
                at = start - 1;
                continue;
            }
            sb.Append(Mirror(clusters[at]));
            at--;
        }
        return sb.ToString();
    }

    /// <summary>Letters with their combining marks and surrogate pairs, each kept whole when the line turns.</summary>
    private static List<string> Clusters(string line)
    {
        var result = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            int start = i;
            i += char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1]) ? 2 : 1;
            while (i < line.Length && CharUnicodeInfo.GetUnicodeCategory(line[i]) is UnicodeCategory.NonSpacingMark
                       or UnicodeCategory.EnclosingMark) i++;
            result.Add(line[start..i]);
        }
        return result;
    }

    private static string Mirror(string cluster)
    {
        if (cluster.Length != 1) return cluster;
        return cluster[0] switch
        {
            '(' => ")", ')' => "(",
            '[' => "]", ']' => "[",
            '{' => "}", '}' => "{",
            '<' => ">", '>' => "<",
            '«' => "»", '»' => "«",
            _ => cluster,
        };
    }
}
