using System.Globalization;
using System.Text.Json.Nodes;

namespace CardTable;

/// <summary>The parts of database keys, the check of ids used in paths, and database error texts.</summary>
public static partial class LFireUtils
{
    /// <summary>Characters that a database key may not hold.</summary>
    private static readonly char[] forbiddenKeyChars = { '/', '.', '#', '$', '[', ']' };

    /// <summary>The seat letter of a list index: 0 "A" to 3 "D"; any other value gives its decimal text.</summary>
    public static string PlrPosToKeyPrefix(int pos) => pos switch
    {
        0 => "A",
        1 => "B",
        2 => "C",
        3 => "D",
        _ => pos.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>"A" 0 to "D" 3; anything else (none and the creator's "Z" too) -1.</summary>
    public static int PlrKeyPrefixToPos(string? prefix) => prefix switch
    {
        "A" => 0,
        "B" => 1,
        "C" => 2,
        "D" => 3,
        _ => -1,
    };

    /// <summary>The seat of a feed or seat key from its first character; -1 for none or empty text.</summary>
    public static int PlrKeyToPos(string? prefix) =>
        string.IsNullOrEmpty(prefix) ? -1 : PlrKeyPrefixToPos(prefix[..1]);

    /// <summary>"g" + the decimal game type.</summary>
    public static string GameTypeID(GamesDatabase.GameType gameType) =>
        "g" + ((int)gameType).ToString(CultureInfo.InvariantCulture);

    /// <summary>"X" for an entry the host sends for a computer seat, else empty.</summary>
    public static string BotSuffix(bool isSenderBot) => isSenderBot ? "X" : "";

    /// <summary>
    /// True when the text can stand as one key of a database path: not empty, no "/", ".", "#", "$", "[", "]"
    /// and no control characters. Ids that come from the network (table, user and group ids) are checked with
    /// it before they go into a path, so that no path can reach outside its place.
    /// </summary>
    public static bool IsValidKey(string? key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > 768) return false;
        if (key.IndexOfAny(forbiddenKeyChars) >= 0) return false;
        foreach (char c in key)
        {
            if (char.IsControl(c)) return false;
        }
        return true;
    }

    /// <summary>The key itself when <see cref="IsValidKey"/> holds; otherwise an <see cref="ArgumentException"/>
    /// naming what it was, so that no write is built on it.</summary>
    public static string RequireKey(string? key, string what) =>
        IsValidKey(key) ? key! : throw new ArgumentException("Invalid " + what + " for a database path: \"" + key + "\"");

    /// <summary>The play-group prefix of the listing and request locations: "groups/&lt;group&gt;/", or "" for
    /// the default group. A group id that cannot stand in a path throws.</summary>
    public static string GroupPrefixPath()
    {
        var group = Game.groupId;
        if (string.IsNullOrEmpty(group)) return "";
        return "groups/" + RequireKey(group, "group id") + "/";
    }

    /// <summary>The field's integer value (low 32 bits) when the object holds a non-null number there.</summary>
    public static bool TryParseInt(JsonObject? jsObj, string key, out int outInt)
    {
        outInt = 0;
        if (jsObj == null || jsObj[key] is not JsonValue v || !TryReadNumber(v, out double d)) return false;
        outInt = unchecked((int)(long)d);
        return true;
    }

    /// <summary>The value of a JSON number, however the node was made; false for anything else.</summary>
    public static bool TryReadNumber(JsonNode? node, out double value)
    {
        value = 0;
        if (node is not JsonValue v || v.GetValueKind() != System.Text.Json.JsonValueKind.Number) return false;
        if (!double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value)) return false;
        return !double.IsNaN(value) && !double.IsInfinity(value);
    }

    /// <summary>The field's text when the object holds a non-null text there; none otherwise.</summary>
    public static bool TryParseString(JsonObject? jsObj, string key, out string? outStr)
    {
        outStr = null;
        if (jsObj == null || jsObj[key] is not JsonValue v || !v.TryGetValue(out string? s)) return false;
        outStr = s;
        return true;
    }

    /// <summary>
    /// The error text of a finished database write or read, none on success. The database reports errors
    /// as texts: a refusal ("denied" in any case) becomes "Access Denied", anything else stays as it is.
    /// </summary>
    public static string? taskErrorMsg(string? error)
    {
        if (error == null) return null;
        if (error.Length == 0) return "Failed";
        if (error.Contains("denied", StringComparison.OrdinalIgnoreCase)) return "Access Denied";
        return error;
    }

    /// <summary>The error text of a finished task: none when it completed without error.</summary>
    public static string? taskErrorMsg(Task? task)
    {
        if (task == null) return "No Object";
        if (task.Exception != null)
        {
            foreach (var inner in task.Exception.InnerExceptions)
            {
                if (string.IsNullOrEmpty(inner.Message)) continue;
                return inner.Message.Contains("denied", StringComparison.OrdinalIgnoreCase) ? "Access Denied" : inner.Message;
            }
            var whole = task.Exception.ToString();
            return string.IsNullOrEmpty(whole) ? "Exception" : whole;
        }
        if (task.IsCanceled) return "Cancelled";
        if (task.IsFaulted) return "Faulted";
        if (!task.IsCompleted) return "Failed";
        return null;
    }
}
