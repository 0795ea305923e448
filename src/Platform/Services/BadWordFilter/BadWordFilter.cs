using System.Globalization;
using System.Text;

namespace CardTable.Platform;

/// <summary>Finds the bad words of a text. Each found word comes back exactly as its characters stand
/// in the text (callers replace those strings), once per distinct spelling, in order of appearance.</summary>
public interface IBadWordFilter
{
    List<string> FindBadWords(string? text);
}

/// <summary>
/// Word-list profanity filter. A list is plain text, one entry a line, "#" starts a comment:
/// "word" matches a whole word, "word*" a word that begins with it, "*word*" a word that contains it.
/// Matching ignores letter case, reads the usual look-alike digits and signs as letters
/// ("sh1t", "@ss") and lets a letter repeat ("shiiit"). Words are runs of letters, marks, digits, "@" and "$".
/// </summary>
public sealed class BadWordFilter : IBadWordFilter
{
    /// <summary>The resource that names the word lists to load, one resource path a line.</summary>
    public const string IndexResource = "BadWords/index";

    private static IBadWordFilter? shared;

    private readonly HashSet<string> exact = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> collapsedExact = new(StringComparer.Ordinal);
    private readonly List<string> prefixes = new();
    private readonly List<string> infixes = new();
    private readonly List<string> collapsedPrefixes = new();
    private readonly List<string> collapsedInfixes = new();

    public BadWordFilter(IEnumerable<string> entries)
    {
        foreach (var raw in entries) AddEntry(raw);
    }

    /// <summary>How many entries the filter holds.</summary>
    public int entryCount => exact.Count + prefixes.Count + infixes.Count;

    /// <summary>The filter every caller uses: the lists named by <see cref="IndexResource"/>, loaded on
    /// first use. Tests and other platforms may put their own in its place.</summary>
    public static IBadWordFilter instance
    {
        get => shared ??= LoadFromResources();
        set => shared = value;
    }

    /// <summary>Forgets the shared filter so the next use loads the lists again.</summary>
    public static void ResetShared() => shared = null;

    public static BadWordFilter FromListText(string text) => new(SplitLines(text));

    /// <summary>Loads every list named in the index resource. A missing index or list leaves an empty
    /// or smaller filter and an error line; it never throws.</summary>
    public static BadWordFilter LoadFromResources(string indexPath = IndexResource)
    {
        var entries = new List<string>();
        var index = Resources.TryLoad<TextAsset>(indexPath);
        if (index == null)
        {
            PlatformLog.Error("BadWordFilter: word list index not found: " + indexPath);
            return new BadWordFilter(entries);
        }
        foreach (var listPath in SplitLines(index.text))
        {
            var list = Resources.TryLoad<TextAsset>(listPath);
            if (list == null)
            {
                PlatformLog.Error("BadWordFilter: word list not found: " + listPath);
                continue;
            }
            entries.AddRange(SplitLines(list.text));
        }
        return new BadWordFilter(entries);
    }

    private static IEnumerable<string> SplitLines(string text)
    {
        foreach (var line in text.Split('\n'))
        {
            int hash = line.IndexOf('#');
            var entry = (hash >= 0 ? line[..hash] : line).Trim();
            if (entry.Length > 0) yield return entry;
        }
    }

    private void AddEntry(string raw)
    {
        var entry = raw.Trim();
        bool starts = entry.StartsWith('*');
        bool ends = entry.EndsWith('*');
        var core = Normalise(entry.Trim('*'));
        if (core.Length == 0) return;
        if (starts && ends)
        {
            infixes.Add(core);
            collapsedInfixes.Add(Collapse(core));
        }
        else if (ends)
        {
            prefixes.Add(core);
            collapsedPrefixes.Add(Collapse(core));
        }
        else
        {
            exact.Add(core);
            collapsedExact.TryAdd(Collapse(core), core);
        }
    }

    public List<string> FindBadWords(string? text)
    {
        var found = new List<string>();
        if (string.IsNullOrEmpty(text)) return found;
        int i = 0;
        while (i < text.Length)
        {
            if (!IsWordChar(text, i)) { i++; continue; }
            int start = i;
            while (i < text.Length && IsWordChar(text, i)) i += char.IsSurrogatePair(text, i) ? 2 : 1;
            var token = text.Substring(start, i - start);
            if (IsBad(token) && !found.Contains(token)) found.Add(token);
        }
        return found;
    }

    private bool IsBad(string token)
    {
        var norm = Normalise(token);
        if (norm.Length == 0) return false;
        if (exact.Contains(norm)) return true;
        // a stretched spelling ("shiiit") collapses to the same letters as the listed word
        var collapsed = Collapse(norm);
        if (collapsedExact.TryGetValue(collapsed, out var word) && norm.Length >= word.Length) return true;
        for (int i = 0; i < prefixes.Count; i++)
        {
            var p = prefixes[i];
            if (norm.StartsWith(p, StringComparison.Ordinal)) return true;
            if (norm.Length >= p.Length && collapsed.StartsWith(collapsedPrefixes[i], StringComparison.Ordinal)) return true;
        }
        for (int i = 0; i < infixes.Count; i++)
        {
            var s = infixes[i];
            if (norm.Contains(s, StringComparison.Ordinal)) return true;
            if (norm.Length >= s.Length && collapsed.Contains(collapsedInfixes[i], StringComparison.Ordinal)) return true;
        }
        return false;
    }

    private static bool IsWordChar(string text, int index)
    {
        char c = text[index];
        if (c == '@' || c == '$') return true;
        var cat = char.IsSurrogatePair(text, index)
            ? CharUnicodeInfo.GetUnicodeCategory(text, index)
            : CharUnicodeInfo.GetUnicodeCategory(c);
        return cat switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.NonSpacingMark
                or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.DecimalDigitNumber => true,
            _ => false,
        };
    }

    private static string Normalise(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var ch in s.ToLowerInvariant())
        {
            sb.Append(ch switch
            {
                '0' => 'o',
                '1' => 'i',
                '3' => 'e',
                '4' => 'a',
                '5' => 's',
                '7' => 't',
                '@' => 'a',
                '$' => 's',
                _ => ch,
            });
        }
        return sb.ToString();
    }

    private static string Collapse(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var ch in s)
        {
            if (sb.Length == 0 || sb[^1] != ch) sb.Append(ch);
        }
        return sb.ToString();
    }
}
