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
    public string? Set(string path, JsonNode? value, long serverTime, out JsonNode? written)
    {
        written = null;
        path = JsonTree.Normalize(path);
        var e = JsonTree.PathError(path);
        if (e != null) return e;
        try { written = JsonTree.Prepare(value, serverTime); }
        catch (FormatException x) { return x.Message; }
        Root = JsonTree.Set(Root, path, written?.DeepClone());
        return null;
    }

    /// <summary>
    /// Applies a multi-path update as a whole, or nothing of it. <paramref name="written"/> gets each full path
    /// with its stored form (null for a deletion).
    /// </summary>
    public string? Update(string basePath, IEnumerable<KeyValuePair<string, JsonNode?>> values, long serverTime,
        out List<KeyValuePair<string, JsonNode?>> written)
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
            foreach (var (p, v) in entries) prepared.Add(new(p, JsonTree.Prepare(v, serverTime)));
        }
        catch (FormatException x) { return x.Message; }
        // non-overlapping paths: the order of application does not change the result
        var root = Root;
        foreach (var (p, v) in prepared) root = JsonTree.Set(root, p, v?.DeepClone());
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

    /// <summary>The live node at the path (belongs to the tree: do not keep or change it).</summary>
    public JsonNode? Peek(string path) => JsonTree.Get(Root, JsonTree.Normalize(path));
}
