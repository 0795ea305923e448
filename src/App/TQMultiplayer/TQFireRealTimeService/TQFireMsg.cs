using System.Text.Json.Nodes;

namespace CardTable;

/// <summary>The state of one write and of a write queue.</summary>
public enum TQFireMsgQueueStatus
{
    WAITING = 0,
    STARTED = 1,
    SUCCESS = 2,
    FAILED = 3,
}

/// <summary>One write of a queue: a multi-path update of <see cref="pushData"/> at <see cref="childPath"/>, or,
/// without data, the removal of the value at <see cref="childPath"/>.</summary>
public sealed class TQFireMsg
{
    /// <summary>The message's name for logs and analytics.</summary>
    public string msgName = "Default";

    /// <summary>The error text of the last failed attempt; empty until a failure.</summary>
    public string erroMsg = "";

    /// <summary>The path the write applies to; empty is the database root.</summary>
    public string childPath = "";

    /// <summary>The update, keyed by paths relative to <see cref="childPath"/>; none makes the message a removal.</summary>
    public Dictionary<string, JsonNode?>? pushData;

    public TQFireMsgQueueStatus status = TQFireMsgQueueStatus.WAITING;

    /// <summary>Counts the attempts, so that the completion of an attempt given up on changes nothing.</summary>
    internal int attempt;

    /// <summary>A write at a path; without data it removes the value there.</summary>
    public TQFireMsg(string msgName, string childPath, Dictionary<string, JsonNode?>? pushData)
    {
        this.msgName = msgName;
        this.childPath = childPath ?? "";
        this.pushData = pushData;
    }

    /// <summary>A multi-path update at the root.</summary>
    public TQFireMsg(string msgName, Dictionary<string, JsonNode?> pushData) : this(msgName, "", pushData) { }

    /// <summary>A multi-path update at the root, named "Default".</summary>
    public TQFireMsg(Dictionary<string, JsonNode?> pushData) : this("Default", "", pushData) { }

    /// <summary>A removal of the value at the path.</summary>
    public static TQFireMsg Removal(string msgName, string childPath) => new(msgName, childPath, null);

    public bool isRemoval => pushData == null;

    /// <summary>True when the last failure was a refusal of the database's access rules.</summary>
    public bool isAccessDenied
    {
        get
        {
            if (string.IsNullOrEmpty(erroMsg)) return false;
            var lower = erroMsg.ToLowerInvariant();
            return lower.Contains("access", StringComparison.Ordinal) && lower.Contains("denied", StringComparison.Ordinal);
        }
    }
}
