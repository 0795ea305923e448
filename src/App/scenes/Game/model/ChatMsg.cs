using System.Text;

namespace CardTable;

/// <summary>
/// One chat line of an online game: who sent it, the text exactly as sent, and the bad words the
/// filter service found in it. What is shown of a line depends on the stored filter level.
/// </summary>
public partial class ChatMsg
{
    public const string SystemSender = "System";
    public const string FilteredLineText = "{ * Filtered * }";

    public string sender;
    public string msg;
    public List<string> badWords;

    /// <summary>True when the filter service failed on this line: the line is then never shown, since
    /// nobody knows what it holds.</summary>
    public bool filterFailed;

    public ChatMsg(string text) : this(SystemSender, text) { }

    public ChatMsg(string senderName, string text)
    {
        sender = senderName ?? "";
        msg = text ?? "";
        badWords = BadWordsList(msg, out filterFailed);
    }

    /// <summary>Every bad word the filter service finds in the text, as the characters stand in it.</summary>
    public static List<string> BadWordsList(string? text) => BadWordsList(text, out _);

    private static List<string> BadWordsList(string? text, out bool failed)
    {
        failed = false;
        if (string.IsNullOrEmpty(text)) return new List<string>();
        try
        {
            return BadWordFilter.instance.FindBadWords(text) ?? new List<string>();
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "ChatMsg", "BadWords");
            failed = true;
            return new List<string>();
        }
    }

    /// <summary>The line at the current level, with the bad words found when it was made.</summary>
    public string FilteredMessageCached() =>
        filterFailed ? "" : FilteredMessage(msg, badWords);

    /// <summary>Looks the bad words up again (the word lists may have changed), keeps them and
    /// returns the line at the current level.</summary>
    public string FilteredMessageRecreated()
    {
        badWords = BadWordsList(msg, out filterFailed);
        return FilteredMessageCached();
    }

    /// <summary>Any text at the current level, with its bad words looked up now.</summary>
    public static string FilteredMessageLive(string? text)
    {
        var words = BadWordsList(text, out bool failed);
        return failed ? "" : FilteredMessage(text ?? "", words);
    }

    /// <summary>The filter at the stored level and the current table's group.</summary>
    public static string FilteredMessage(string text, List<string>? badWords) =>
        FilteredMessage(text, badWords, TQStorage.profLevel, Game.IsPrivateGroupGame());

    /// <summary>
    /// The filter itself. Nothing is filtered without bad words or at a private group's table. A failure
    /// is reported and hides the line: an unfiltered line would show exactly what the filter is for.
    /// </summary>
    public static string FilteredMessage(string text, List<string>? badWords, ProfinityFilterLevel level, bool privateGroup)
    {
        try
        {
            if (badWords == null || badWords.Count == 0) return text;
            if (privateGroup) return text;
            switch (level)
            {
                case ProfinityFilterLevel.REPLACE_LINE:
                case ProfinityFilterLevel.UNSET:
                    return FilteredLineText;
                case ProfinityFilterLevel.NONE:
                    return text;
                case ProfinityFilterLevel.REPLACE_WORD:
                    foreach (var word in badWords)
                    {
                        if (string.IsNullOrEmpty(word)) continue;
                        text = text.Replace(word, Starred(word), StringComparison.Ordinal);
                    }
                    return text;
                case ProfinityFilterLevel.HIDE_WORD:
                    foreach (var word in badWords)
                    {
                        if (string.IsNullOrEmpty(word)) continue;
                        text = text.Replace(word, "", StringComparison.Ordinal);
                    }
                    return text;
                case ProfinityFilterLevel.HIDE_LINE:
                    return "";
                default:
                    return text;
            }
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "ChatMsg", "FilterMsg");
            return "";
        }
    }

    /// <summary>The word's first character and one star for each further character. A character is a
    /// whole text element, so a letter written as a surrogate pair or with marks stays whole.</summary>
    private static string Starred(string word)
    {
        var elements = System.Globalization.StringInfo.GetTextElementEnumerator(word);
        var sb = new StringBuilder(word.Length);
        bool first = true;
        while (elements.MoveNext())
        {
            if (first) { sb.Append(elements.GetTextElement()); first = false; }
            else sb.Append('*');
        }
        return sb.ToString();
    }

    public override string ToString() => sender + " > " + msg;
}
