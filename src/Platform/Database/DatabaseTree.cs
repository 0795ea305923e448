using System.Text.Json.Nodes;

namespace CardTable.Platform.Database;

/// <summary>
/// The tree with its write operations, shared by the in-memory database and the server. Not thread-safe:
/// callers hold one lock around each operation, which makes every write atomic.
/// </summary>
public sealed class DatabaseTree
{
    public JsonNode? Root { get; private set; }

    public DatabaseTree(JsonNode? root = null)
    {
        Root = JsonTree.Prepare(root, 0);
    }

    /// <summary>Replaces the value at the path. Returns null or the error; <paramref name="written"/> gets the stored form.</summary>
    public string? Set(string path, JsonNode? value, long serverTime, out JsonNode? written) =>
        Set(path, value, serverTime, out written, null);

    /// <summary>As <see cref="Set(string, JsonNode?, long, out JsonNode?)"/>; <paramref name="undo"/> gets what <see cref="Undo"/> needs.</summary>
    public string? Set(string path, JsonNode? value, long serverTime, out JsonNode? written, List<KeyValuePair<string, JsonNode?>>? undo)
    {
        written = null;
        path = JsonTree.Normalize(path);
        var e = JsonTree.PathError(path);
        if (e != null) return e;
        try { written = JsonTree.Prepare(value, serverTime, JsonTree.MaxDepth - JsonTree.Split(path).Length); }
        catch (FormatException x) { return x.Message; }
        e = JsonTree.DepthError(path, written);
        if (e != null) return e;
        undo?.Add(Capture(path, Root));
        Root = JsonTree.Set(Root, path, written?.DeepClone());
        return null;
    }

    /// <summary>
    /// Applies a multi-path update as a whole, or nothing of it. <paramref name="written"/> gets each full path
    /// with its stored form (null for a deletion).
    /// </summary>
    public string? Update(string basePath, IEnumerable<KeyValuePair<string, JsonNode?>> values, long serverTime,
        out List<KeyValuePair<string, JsonNode?>> written) => Update(basePath, values, serverTime, out written, null);

    /// <summary>As <see cref="Update(string, IEnumerable{KeyValuePair{string, JsonNode?}}, long, out List{KeyValuePair{string, JsonNode?}})"/>;
    /// <paramref name="undo"/> gets what <see cref="Undo"/> needs.</summary>
    public string? Update(string basePath, IEnumerable<KeyValuePair<string, JsonNode?>> values, long serverTime,
        out List<KeyValuePair<string, JsonNode?>> written, List<KeyValuePair<string, JsonNode?>>? undo)
    {
        written = new List<KeyValuePair<string, JsonNode?>>();
        basePath = JsonTree.Normalize(basePath);
        var e = JsonTree.PathError(basePath);
        if (e != null) return e;
        e = JsonTree.ValidateUpdate(basePath, values, out var entries);
        if (e != null) return e;
        var prepared = new List<KeyValuePair<string, JsonNode?>>(entries.Count);
        try
        {
            foreach (var (p, v) in entries)
            {
                var value = JsonTree.Prepare(v, serverTime, JsonTree.MaxDepth - JsonTree.Split(p).Length);
                e = JsonTree.DepthError(p, value);
                if (e != null) return e;
                prepared.Add(new(p, value));
            }
        }
        catch (FormatException x) { return x.Message; }
        // non-overlapping paths: the order of application does not change the result
        var root = Root;
        foreach (var (p, v) in prepared)
        {
            undo?.Add(Capture(p, root));
            root = JsonTree.Set(root, p, v?.DeepClone());
        }
        Root = root;
        written = prepared;
        return null;
    }

    /// <summary>A copy of the value at the path, or of the children a query selects there (null when none).</summary>
    public JsonNode? Read(string path, QuerySpec query)
    {
        var node = JsonTree.Get(Root, JsonTree.Normalize(path));
        if (query.IsDefault) return node?.DeepClone();
        var selected = query.Select(node);
        if (selected.Count == 0) return null;
        var result = new JsonObject();
        foreach (var (k, v) in selected) result[k] = v.DeepClone();
        return result;
    }

    /// <summary>
    /// What a write at the path replaces: the highest place on the path that the write changes (the first missing
    /// key, the first value that is not an object, or the path itself) and the node there before. Putting the
    /// nodes back in reverse order of the writes gives the tree as it was.
    /// </summary>
    private static KeyValuePair<string, JsonNode?> Capture(string path, JsonNode? root)
    {
        var keys = JsonTree.Split(path);
        JsonNode? node = root;
        for (int i = 0; i < keys.Length; i++)
        {
            if (node is not JsonObject o) return new(string.Join('/', keys[..i]), node);
            if (!o.TryGetPropertyValue(keys[i], out var next) || next == null) return new(string.Join('/', keys[..(i + 1)]), null);
            node = next;
        }
        return new(path, node);
    }

    /// <summary>Takes back the writes whose <c>undo</c> lists are given, the latest first.</summary>
    public void Undo(IEnumerable<KeyValuePair<string, JsonNode?>> undoLatestFirst)
    {
        foreach (var (p, old) in undoLatestFirst)
        {
            var node = old != null && old.Parent != null ? old.DeepClone() : old;
            Root = p.Length == 0 ? node : JsonTree.Set(Root, p, node);
        }
    }

    /// <summary>The live node at the path (belongs to the tree: do not keep or change it).</summary>
    public JsonNode? Peek(string path) => JsonTree.Get(Root, JsonTree.Normalize(path));
}
