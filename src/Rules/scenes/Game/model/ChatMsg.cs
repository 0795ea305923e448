namespace CardTable;

/// <summary>
/// One chat line of an online game: who sent it, the text exactly as sent, and the bad words the
/// filter service found in it. What is shown of a line depends on the stored filter level.
/// </summary>
public sealed class ChatMsg
{
    public const string SystemSender = "System";
    public const string FilteredLineText = "{ * Filtered * }";

    public string sender;
    public string msg;
    public List<string> badWords;

    /// <summary>True when the filter service failed on this line: the line is then never shown, since
    /// nobody knows what it holds.</summary>
    public bool filterFailed;

    /// <summary>The service that finds bad words in a text; the app sets it at start-up. Without one no
    /// word counts as bad.</summary>
    public static Func<string, List<string>?>? badWordFinder;

    public ChatMsg(string text) : this(SystemSender, text) { }

    public ChatMsg(string senderName, string text)
    {
        sender = senderName ?? "";
        msg = text ?? "";
        badWords = BadWordsList(msg, out filterFailed);
    }

    /// <summary>Every bad word the filter service finds in the text, as the characters stand in it.</summary>
    public static List<string> BadWordsList(string? text) => BadWordsList(text, out _);

    /// <summary>As <see cref="BadWordsList(string?)"/>; <paramref name="failed"/> tells that the service failed.</summary>
    public static List<string> BadWordsList(string? text, out bool failed)
    {
        failed = false;
        if (string.IsNullOrEmpty(text)) return new List<string>();
        try
        {
            return badWordFinder?.Invoke(text) ?? new List<string>();
        }
        catch (Exception e)
        {
            RulesLog.Exception(e, "ChatMsg", "BadWords");
            failed = true;
            return new List<string>();
        }
    }

    public override string ToString() => sender + " > " + msg;
}
