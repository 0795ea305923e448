using System.Text.Json;
using System.Text.Json.Nodes;
using CardTable.Platform.Database;

namespace CardTable.DatabaseServer.Rules;

/// <summary>What a rule expression sees: the player, the data at its location before and after, the root, the time.</summary>
internal sealed class RuleScope
{
    private readonly WriteView view;
    private readonly string path;
    private readonly bool writing;
    private RuleSnapshot? data, newData;

    /// <param name="writing">False for a read, where <c>newData</c> is <c>data</c>.</param>
    public RuleScope(RuleAuth? auth, WriteView view, string path, long now, IReadOnlyList<string> keys, bool writing)
    {
        Auth = auth;
        this.view = view;
        this.path = path;
        Now = now;
        Keys = keys;
        this.writing = writing;
    }

    public RuleAuth? Auth { get; }
    public RuleSnapshot Data => data ??= new RuleSnapshot(view, false, path);
    public RuleSnapshot NewData => newData ??= writing ? new RuleSnapshot(view, true, path) : Data;
    public RuleSnapshot Root => view.Root;
    public long Now { get; }
    /// <summary>The keys of the location (a <c>$</c> variable is the key at its level).</summary>
    public IReadOnlyList<string> Keys { get; }

    public string Key(int level) =>
        level < Keys.Count ? Keys[level] : throw new RuleEvaluationException("a variable below the rule's location");
}

/// <summary>The <c>auth</c> variable: the signed-in player's <c>uid</c>, and <c>auth.token.sub</c> (the same id).</summary>
internal sealed class RuleAuth
{
    private readonly string uid;
    private readonly bool isToken;

    private RuleAuth(string uid, bool isToken)
    {
        this.uid = uid;
        this.isToken = isToken;
    }

    public static RuleAuth? For(string? uid) => uid == null ? null : new RuleAuth(uid, false);

    /// <summary>A member the token does not carry is null, as in the hosted service.</summary>
    public object? Member(string name) => (isToken, name) switch
    {
        (false, "uid") => uid,
        (false, "token") => new RuleAuth(uid, true),
        (true, "sub") => uid,
        _ => null,
    };
}

/// <summary>
/// The tree as one write sees it: as it was (<see cref="Before"/>) and as it will be once every path of the write is
/// applied (<see cref="After"/>), in the tree's stored nodes (a text, a number, a boolean or a
/// <see cref="TreeBranch"/>), without copying the tree: no write changes a stored node, so the tree after is made of
/// the tree before and the written values, sharing every branch they do not change.
/// </summary>
internal sealed class WriteView
{
    private readonly DatabaseTree tree;
    // the written paths by path, and in ordinal order, so that what lies at, above or below a location is found
    // without going through the whole write (an update may hold many thousands of paths)
    private readonly Dictionary<string, object?> byPath = new(StringComparer.Ordinal);
    private readonly string[] sorted;
    private Dictionary<string, object?>? merged;
    // the rules ask for the same few locations again and again (a table's seats in every rule of the table)
    private readonly Dictionary<string, object?> before = new(StringComparer.Ordinal);
    private RuleSnapshot? root;

    /// <param name="writes">Each written path with its value as the tree stores it (<see cref="JsonTree.Prepare(JsonNode?, long)"/>).</param>
    public WriteView(DatabaseTree tree, IReadOnlyList<KeyValuePair<string, JsonNode?>> writes)
    {
        this.tree = tree;
        foreach (var (p, v) in writes) byPath[p] = TreeNodes.FromJson(v);
        sorted = byPath.Keys.ToArray();
        Array.Sort(sorted, StringComparer.Ordinal);
    }

    /// <summary>The root before the write.</summary>
    public RuleSnapshot Root => root ??= new RuleSnapshot(this, false, "");

    /// <summary>The stored node at a (normalized) path before the write.</summary>
    public object? Before(string path)
    {
        if (!before.TryGetValue(path, out var node)) before[path] = node = tree.Get(path);
        return node;
    }

    /// <summary>The written path at or above the location, if any (the paths of one write never overlap).</summary>
    private bool WrittenAtOrAbove(string path, out string at)
    {
        if (sorted.Length <= 8)
        {
            foreach (var p in sorted)
                if (JsonTree.IsAncestorOrSelf(p, path)) { at = p; return true; }
        }
        else
        {
            if (byPath.ContainsKey("")) { at = ""; return true; }
            for (int i = path.IndexOf('/'); i >= 0; i = path.IndexOf('/', i + 1))
                if (byPath.ContainsKey(path[..i])) { at = path[..i]; return true; }
            if (path.Length > 0 && byPath.ContainsKey(path)) { at = path; return true; }
        }
        at = "";
        return false;
    }

    /// <summary>The range of <see cref="sorted"/> that lies strictly below the location.</summary>
    private (int from, int to) Below(string path)
    {
        if (path.Length == 0) return (0, sorted.Length);
        if (sorted.Length == 1) return sorted[0].Length > path.Length && JsonTree.IsAncestorOrSelf(path, sorted[0]) ? (0, 1) : (0, 0);
        string prefix = path + "/";
        int lo = Array.BinarySearch(sorted, prefix, StringComparer.Ordinal);
        if (lo < 0) lo = ~lo;
        int hi = lo;
        while (hi < sorted.Length && sorted[hi].StartsWith(prefix, StringComparison.Ordinal)) hi++;
        return (lo, hi);
    }

    private object? Written(string at, string path) => TreeNodes.Get(byPath[at], JsonTree.Split(JsonTree.Relative(at, path)));

    public object? After(string path)
    {
        if (WrittenAtOrAbove(path, out var at)) return Written(at, path);
        var (from, to) = Below(path);
        if (from == to) return Before(path);
        merged ??= new Dictionary<string, object?>(StringComparer.Ordinal);
        if (merged.TryGetValue(path, out var done)) return done;
        var node = Before(path);
        for (int i = from; i < to; i++) node = TreeNodes.Set(node, JsonTree.Split(JsonTree.Relative(path, sorted[i])), byPath[sorted[i]]);
        merged[path] = node;
        return node;
    }

    /// <summary>Whether a branch is at the path once the write is applied.</summary>
    public bool IsObjectAfter(string path)
    {
        if (WrittenAtOrAbove(path, out var at)) return Written(at, path) is TreeBranch;
        var (from, to) = Below(path);
        // whatever is left of a node with writes below it is a branch
        return from == to ? Before(path) is TreeBranch : ExistsAfter(path);
    }

    /// <summary>Whether anything is at the path once the write is applied (without building the merged node).</summary>
    public bool ExistsAfter(string path)
    {
        if (WrittenAtOrAbove(path, out var at)) return Written(at, path) != null;
        var (from, to) = Below(path);
        // a stored value is never empty: whatever is written below keeps the node
        for (int i = from; i < to; i++)
            if (byPath[sorted[i]] != null) return true;
        var node = Before(path);
        if (from == to || node is not TreeBranch b) return node != null;
        // only removals below: the node stays while one of its children does
        foreach (var (key, _) in b.Children())
            if (ExistsAfter(JsonTree.Join(path, key))) return true;
        return false;
    }
}

/// <summary>The <c>data</c>, <c>newData</c> and <c>root</c> variables: a location of the tree before or after the write.</summary>
internal sealed class RuleSnapshot
{
    private readonly WriteView view;
    private readonly bool after;
    private readonly string path;

    public RuleSnapshot(WriteView view, bool after, string path)
    {
        this.view = view;
        this.after = after;
        this.path = path;
    }

    /// <summary>The stored node: a text, a boxed number (double) or boolean, a branch, or null.</summary>
    private object? Node => after ? view.After(path) : view.Before(path);

    private bool Exists => after ? view.ExistsAfter(path) : view.Before(path) != null;

    private RuleSnapshot Child(object? key)
    {
        if (key is not string k || JsonTree.Normalize(k).Length == 0)
            throw new RuleEvaluationException("child() needs a non-empty path, not " + RuleExpression.Describe(key));
        return new RuleSnapshot(view, after, JsonTree.Join(path, JsonTree.Normalize(k)));
    }

    public object? Call(string name, object?[] a)
    {
        switch (name)
        {
            case "val" when a.Length == 0: return Node;
            case "exists" when a.Length == 0: return Exists;
            case "child" when a.Length == 1: return Child(a[0]);
            case "hasChild" when a.Length == 1: return Child(a[0]).Exists;
            case "parent" when a.Length == 0:
            {
                var keys = JsonTree.Split(path);
                if (keys.Length == 0) throw new RuleEvaluationException("the root has no parent");
                return new RuleSnapshot(view, after, string.Join('/', keys[..^1]));
            }
            case "hasChildren" when a.Length == 0: return after ? view.IsObjectAfter(path) : view.Before(path) is TreeBranch;
            case "hasChildren" when a.Length == 1 && a[0] is object?[] names:
                foreach (var n in names)
                    if (!Child(n).Exists) return false;
                return true;
            case "isString" when a.Length == 0: return Node is string;
            case "isNumber" when a.Length == 0: return Node is double;
            case "isBoolean" when a.Length == 0: return Node is bool;
            case "getPriority" when a.Length == 0: return null;
        }
        throw new RuleEvaluationException("no snapshot method " + name + " with " + a.Length + " arguments");
    }
}
