using System.Text.Json;
using System.Text.Json.Nodes;

namespace CardTable.Platform.Database;

/// <summary>
/// The JSON tree as the realtime database keeps it: objects and leaf values only (arrays are stored as
/// objects keyed "0", "1", ...), no null members and no empty objects. A path is a '/'-separated list of keys;
/// "" is the root.
/// </summary>
public static class JsonTree
{
    /// <summary>The server-time placeholder; the database replaces it by its own time in milliseconds since 1970.</summary>
    public static JsonObject ServerTimestamp() => new() { [".sv"] = "timestamp" };

    private static readonly char[] forbiddenKeyChars = { '.', '$', '#', '[', ']', '/' };

    /// <summary>The deepest a leaf may lie below the root: a write that would go deeper is refused.</summary>
    public const int MaxDepth = 32;
    /// <summary>The longest key, in UTF-8 bytes.</summary>
    public const int MaxKeyBytes = 768;
    /// <summary>
    /// The nesting the reader accepts: a stored tree, a stream event around a value and a request body all stay
    /// well inside it, so whatever the database accepted it also reads back.
    /// </summary>
    public const int ReadMaxDepth = 64;

    private static readonly JsonDocumentOptions readOptions = new() { MaxDepth = ReadMaxDepth, AllowDuplicateProperties = false };

    /// <summary>Splits a path into keys, dropping empty pieces ("/a//b/" is "a/b").</summary>
    public static string[] Split(string? path) =>
        string.IsNullOrEmpty(path) ? Array.Empty<string>() : path.Split('/', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The canonical form of a path: no leading, trailing or doubled '/'.</summary>
    public static string Normalize(string? path) => string.Join('/', Split(path));

    public static string Join(string parent, string child)
    {
        parent = Normalize(parent);
        child = Normalize(child);
        if (parent.Length == 0) return child;
        if (child.Length == 0) return parent;
        return parent + "/" + child;
    }

    /// <summary>True when <paramref name="ancestor"/> is <paramref name="path"/> or lies above it.</summary>
    public static bool IsAncestorOrSelf(string ancestor, string path)
    {
        if (ancestor.Length == 0) return true;
        if (!path.StartsWith(ancestor, StringComparison.Ordinal)) return false;
        return path.Length == ancestor.Length || path[ancestor.Length] == '/';
    }

    /// <summary>The part of <paramref name="path"/> below <paramref name="ancestor"/> ("" when equal).</summary>
    public static string Relative(string ancestor, string path) =>
        ancestor.Length == 0 ? path : path.Length == ancestor.Length ? "" : path[(ancestor.Length + 1)..];

    /// <summary>Null when the key may be used in the tree, otherwise the reason.</summary>
    public static string? KeyError(string key)
    {
        if (key.Length == 0) return "Invalid key: empty";
        if (HasLoneSurrogate(key)) return "Invalid key: not valid UTF-16 text (a lone surrogate)";
        if (System.Text.Encoding.UTF8.GetByteCount(key) > MaxKeyBytes) return "Invalid key: longer than " + MaxKeyBytes + " bytes";
        if (key.AsSpan().IndexOfAny(forbiddenKeyChars) >= 0 || HasControl(key))
            return "Invalid key \"" + key + "\": keys must not contain '.', '$', '#', '[', ']', '/' or control characters";
        return null;
    }

    private static bool HasControl(string key)
    {
        foreach (char c in key)
            if (char.IsControl(c)) return true;
        return false;
    }

    /// <summary>True when the text holds a surrogate without its partner (it cannot be written as UTF-8 or JSON).</summary>
    public static bool HasLoneSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return true;
                i++;
            }
            else if (char.IsLowSurrogate(c)) return true;
        }
        return false;
    }

    /// <summary>Null when a write of a value at the path stays within <see cref="MaxDepth"/>, otherwise the reason.</summary>
    public static string? DepthError(string path, JsonNode? prepared)
    {
        if (Split(path).Length + Depth(prepared) > MaxDepth)
            return "Invalid data; the tree would be more than " + MaxDepth + " levels deep";
        return null;
    }

    /// <summary>The levels of objects in a prepared value (0 for a leaf).</summary>
    public static int Depth(JsonNode? node)
    {
        if (node is not JsonObject o) return 0;
        int max = 0;
        foreach (var (_, child) in o) max = Math.Max(max, Depth(child));
        return max + 1;
    }

    /// <summary>Null when every key of the path may be used, otherwise the reason.</summary>
    public static string? PathError(string path)
    {
        foreach (var key in Split(path))
        {
            var e = KeyError(key);
            if (e != null) return e;
        }
        return null;
    }

    /// <summary>The node at the path, or null. The node still belongs to the tree.</summary>
    public static JsonNode? Get(JsonNode? root, string path)
    {
        var node = root;
        foreach (var key in Split(path))
        {
            if (node is not JsonObject obj || !obj.TryGetPropertyValue(key, out node)) return null;
        }
        return node;
    }

    /// <summary>
    /// Puts <paramref name="value"/> (already normalized, not attached anywhere) at the path and returns the new root.
    /// A null value deletes; parents left empty by a delete vanish; leaf values on the way are replaced by objects.
    /// </summary>
    public static JsonNode? Set(JsonNode? root, string path, JsonNode? value)
    {
        var keys = Split(path);
        if (keys.Length == 0) return value;
        if (value == null)
        {
            if (root is not JsonObject) return root;
            var chain = new List<JsonObject> { (JsonObject)root };
            for (int i = 0; i < keys.Length - 1; i++)
            {
                if (chain[^1][keys[i]] is not JsonObject next) return root;
                chain.Add(next);
            }
            chain[^1].Remove(keys[^1]);
            for (int i = chain.Count - 1; i > 0 && chain[i].Count == 0; i--) chain[i - 1].Remove(keys[i - 1]);
            return chain[0].Count == 0 ? null : root;
        }
        if (root is not JsonObject top) top = new JsonObject();
        var obj = top;
        for (int i = 0; i < keys.Length - 1; i++)
        {
            if (obj[keys[i]] is not JsonObject next)
            {
                next = new JsonObject();
                obj[keys[i]] = next;
            }
            obj = next;
        }
        obj[keys[^1]] = value;
        return top;
    }

    /// <summary>
    /// A detached copy of a value as the tree stores it: arrays become objects keyed by index, nulls and
    /// empty objects vanish (null when nothing is left), server-time placeholders become <paramref name="serverTime"/>.
    /// Throws <see cref="FormatException"/> for an invalid key or an unknown placeholder.
    /// </summary>
    public static JsonNode? Prepare(JsonNode? value, long serverTime) => Prepare(value, serverTime, ReadMaxDepth * 4);

    /// <summary>As <see cref="Prepare(JsonNode?, long)"/>, refusing values nested more than <paramref name="levels"/> deep.</summary>
    public static JsonNode? Prepare(JsonNode? value, long serverTime, int levels)
    {
        if (value is JsonObject or JsonArray && levels <= 0)
            throw new FormatException("Invalid data; the tree would be more than " + MaxDepth + " levels deep");
        switch (value)
        {
            case null:
                return null;
            case JsonObject obj:
                if (obj.Count == 1 && obj.TryGetPropertyValue(".sv", out var sv))
                {
                    if (sv is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>() == "timestamp")
                        return JsonValue.Create(serverTime);
                    throw new FormatException("Invalid server value: " + sv?.ToJsonString());
                }
                var result = new JsonObject();
                foreach (var (key, child) in obj)
                {
                    var e = KeyError(key);
                    if (e != null) throw new FormatException(e);
                    var c = Prepare(child, serverTime, levels - 1);
                    if (c != null) result[key] = c;
                }
                return result.Count == 0 ? null : result;
            case JsonArray arr:
                var asObject = new JsonObject();
                for (int i = 0; i < arr.Count; i++)
                {
                    var c = Prepare(arr[i], serverTime, levels - 1);
                    if (c != null) asObject[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = c;
                }
                return asObject.Count == 0 ? null : asObject;
            default:
                var kind = value.GetValueKind();
                if (kind == JsonValueKind.Null) return null;
                if (kind == JsonValueKind.Number)
                {
                    double d = Number(value);
                    if (double.IsNaN(d) || double.IsInfinity(d)) throw new FormatException("Invalid number");
                }
                if (kind == JsonValueKind.String && HasLoneSurrogate(value.GetValue<string>()))
                    throw new FormatException("Invalid data; a text is not valid UTF-16 (a lone surrogate)");
                return JsonNode.Parse(value.ToJsonString());
        }
    }

    /// <summary>
    /// Checks a multi-path update and returns its entries with canonical paths, or the reason it is refused
    /// (an invalid key, or one path lying at or above another of the same update).
    /// </summary>
    public static string? ValidateUpdate(string basePath, IEnumerable<KeyValuePair<string, JsonNode?>> values,
        out List<KeyValuePair<string, JsonNode?>> entries)
    {
        entries = new List<KeyValuePair<string, JsonNode?>>();
        foreach (var (relative, value) in values)
        {
            var p = Join(basePath, relative);
            var e = PathError(relative);
            if (e != null) return e;
            if (Normalize(relative).Length == 0) return "Invalid update: an empty path";
            entries.Add(new(p, value));
        }
        var sorted = entries.Select(x => x.Key).OrderBy(x => x, StringComparer.Ordinal).ToList();
        for (int i = 0; i + 1 < sorted.Count; i++)
        {
            // after an ordinal sort an ancestor lies right before some descendant or a sibling sharing its prefix
            for (int j = i + 1; j < sorted.Count && sorted[j].StartsWith(sorted[i], StringComparison.Ordinal); j++)
            {
                if (IsAncestorOrSelf(sorted[i], sorted[j]))
                    return "Invalid update: path \"" + sorted[i] + "\" overlaps \"" + sorted[j] + "\" in the same update";
            }
        }
        return null;
    }

    /// <summary>The value of a JSON number node, whatever type it was made from.</summary>
    public static double Number(JsonNode node)
    {
        if (node is JsonValue v && v.TryGetValue<double>(out var d)) return d;
        return double.Parse(node.ToJsonString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Parses JSON text, giving null for the text "null" or an empty text. Text nested deeper than
    /// <see cref="ReadMaxDepth"/>, a key given twice in one object, or a lone surrogate in a text or key throws
    /// <see cref="JsonException"/>, like any other malformed text.
    /// </summary>
    public static JsonNode? Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json, null, readOptions);
            CheckTexts(node);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            throw new JsonException("Invalid data; " + e.Message, e);
        }
        return node;
    }

    // reads every key and text once, so that a bad one fails here rather than later in whoever uses the tree
    private static void CheckTexts(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, child) in o)
                {
                    if (HasLoneSurrogate(k)) throw new FormatException("a key is not valid UTF-16 text (a lone surrogate)");
                    CheckTexts(child);
                }
                break;
            case JsonArray a:
                foreach (var child in a) CheckTexts(child);
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                if (HasLoneSurrogate(v.GetValue<string>())) throw new FormatException("a text is not valid UTF-16 text (a lone surrogate)");
                break;
        }
    }

    public static string ToJson(JsonNode? node) => node?.ToJsonString() ?? "null";
}
