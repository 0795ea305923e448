using System.Text;

namespace CardTable;

/// <summary>What is shown of a chat line: the stored filter level applied to the bad words found in it.</summary>
public static class ChatMsgFilter
{
    extension(ChatMsg line)
    {
        /// <summary>The line at the current level, with the bad words found when it was made.</summary>
        public string FilteredMessageCached() =>
            line.filterFailed ? "" : ChatMsg.FilteredMessage(line.msg, line.badWords);

        /// <summary>Looks the bad words up again (the word lists may have changed), keeps them and
        /// returns the line at the current level.</summary>
        public string FilteredMessageRecreated()
        {
            line.badWords = ChatMsg.BadWordsList(line.msg, out line.filterFailed);
            return line.FilteredMessageCached();
        }
    }

    extension(ChatMsg)
    {
        /// <summary>Any text at the current level, with its bad words looked up now.</summary>
        public static string FilteredMessageLive(string? text)
        {
            var words = ChatMsg.BadWordsList(text, out bool failed);
            return failed ? "" : ChatMsg.FilteredMessage(text ?? "", words);
        }

        /// <summary>The filter at the stored level and the current table's group.</summary>
        public static string FilteredMessage(string text, List<string>? badWords) =>
            ChatMsg.FilteredMessage(text, badWords, TQStorage.profLevel, Game.IsPrivateGroupGame());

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
                        return ChatMsg.FilteredLineText;
                    case ProfinityFilterLevel.NONE:
                        return text;
                    case ProfinityFilterLevel.REPLACE_WORD:
                        foreach (var word in badWords)
                        {
                            if (string.IsNullOrEmpty(word)) continue;
                            text = text.Replace(word, ChatMsgFilter.Starred(word), StringComparison.Ordinal);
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
    }

    /// <summary>The word's first character and one star for each further character. A character is a
    /// whole text element, so a letter written as a surrogate pair or with marks stays whole.</summary>
    internal static string Starred(string word)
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
}
