using System.Text.Json.Nodes;

namespace CardTable.Platform.Database;

/// <summary>
/// The tree with its write operations, shared by the in-memory database and the server. Writes are not
/// thread-safe: callers hold one lock around each, which makes every write atomic. The tree is kept in stored
/// nodes (<see cref="TreeNodes"/>) that no write changes: <see cref="Current"/> taken at any moment stays a
/// consistent tree, which may be read on any thread without the lock.
/// </summary>
public sealed class DatabaseTree
{
    private volatile object? root;

    public DatabaseTree(JsonNode? root = null)
    {
        this.root = TreeNodes.FromJson(JsonTree.Prepare(root, 0));
    }

    private DatabaseTree(object? stored, bool _) => root = stored;

    /// <summary>A tree over stored nodes as they are (read by <see cref="TreeNodes.Parse"/>, or another tree's <see cref="Current"/>).</summary>
    public static DatabaseTree OfStored(object? stored) => new(stored, true);

    /// <summary>The whole tree as it is now, in stored nodes; it never changes (see <see cref="TreeNodes"/>).</summary>
    public object? Current => root;

    /// <summary>A copy of the whole tree as JSON nodes (null when empty).</summary>
    public JsonNode? Root => TreeNodes.ToJson(root);

    /// <summary>Replaces the value at the path. Returns null or the error; <paramref name="written"/> gets the stored form.</summary>
    public string? Set(string path, JsonNode? value, long serverTime, out JsonNode? written) =>
        Set(path, value, serverTime, out written, null);

    /// <summary>As <see cref="Set(string, JsonNode?, long, out JsonNode?)"/>; <paramref name="undo"/> gets what <see cref="Undo"/> needs.</summary>
    public string? Set(string path, JsonNode? value, long serverTime, out JsonNode? written, List<KeyValuePair<string, object?>>? undo)
    {
        written = null;
        path = JsonTree.Normalize(path);
        var e = JsonTree.PathError(path);
        if (e != null) return e;
        try { written = JsonTree.Prepare(value, serverTime, JsonTree.MaxDepth - JsonTree.Split(path).Length); }
        catch (FormatException x) { return x.Message; }
        e = JsonTree.DepthError(path, written);
        if (e != null) return e;
        var keys = JsonTree.Split(path);
        var r = root;
        undo?.Add(Capture(keys, r));
        root = TreeNodes.Set(r, keys, TreeNodes.FromJson(written));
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
        out List<KeyValuePair<string, JsonNode?>> written, List<KeyValuePair<string, object?>>? undo)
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
        var r = root;
        foreach (var (p, v) in prepared)
        {
            var keys = JsonTree.Split(p);
            undo?.Add(Capture(keys, r));
            r = TreeNodes.Set(r, keys, TreeNodes.FromJson(v));
        }
        root = r;
        written = prepared;
        return null;
    }

    /// <summary>A copy of the value at the path, or of the children a query selects there (null when none).</summary>
    public JsonNode? Read(string path, QuerySpec query) => Read(root, path, query);

    /// <summary>As <see cref="Read(string, QuerySpec)"/> on a tree's <see cref="Current"/> (any thread).</summary>
    public static JsonNode? Read(object? tree, string path, QuerySpec query)
    {
        var node = TreeNodes.Get(tree, JsonTree.Split(path));
        if (query.IsDefault) return TreeNodes.ToJson(node);
        var selected = query.Select(node as TreeBranch);
        if (selected.Count == 0) return null;
        var result = new JsonObject();
        foreach (var (k, v) in selected) result[k] = TreeNodes.ToJson(v);
        return result;
    }

    /// <summary>
    /// What a write at the path replaces: the highest place on the path that the write changes (the first missing
    /// key, the first value that is not a branch, or the path itself) and the node there before. Putting the
    /// nodes back in reverse order of the writes gives the tree as it was.
    /// </summary>
    private static KeyValuePair<string, object?> Capture(string[] keys, object? root)
    {
        object? node = root;
        for (int i = 0; i < keys.Length; i++)
        {
            if (node is not TreeBranch b) return new(string.Join('/', keys[..i]), node);
            var next = b.Child(keys[i]);
            if (next == null) return new(string.Join('/', keys[..(i + 1)]), null);
            node = next;
        }
        return new(string.Join('/', keys), node);
    }

    /// <summary>Takes back the writes whose <c>undo</c> lists are given, the latest first.</summary>
    public void Undo(IEnumerable<KeyValuePair<string, object?>> undoLatestFirst)
    {
        var r = root;
        foreach (var (p, old) in undoLatestFirst) r = TreeNodes.Set(r, JsonTree.Split(p), old);
        root = r;
    }

    /// <summary>A copy of the value at the path as JSON nodes, or null.</summary>
    public JsonNode? Peek(string path) => TreeNodes.ToJson(Get(path));

    /// <summary>The stored node at the path (a leaf value, a <see cref="TreeBranch"/>, or null); it never changes.</summary>
    public object? Get(string path) => TreeNodes.Get(root, JsonTree.Split(path));

    /// <summary>Whether anything is stored at the path.</summary>
    public bool Exists(string path) => Get(path) != null;

    /// <summary>The keys of the children at the path, in key order (none for a leaf or nothing).</summary>
    public IReadOnlyList<string> ChildKeys(string path) => Get(path) is TreeBranch b ? b.Children().Select(c => c.Key).ToList() : Array.Empty<string>();
}
