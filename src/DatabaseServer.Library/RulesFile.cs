using System.Text.Json;
using System.Text.Json.Nodes;
using CardTable.DatabaseServer.Rules;
using CardTable.Platform.Database;

namespace CardTable.DatabaseServer;

/// <summary>
/// The access rules, in the hosted realtime database's own rules language ("database.rules.json" beside this
/// project, compiled into the server), which the server enforces itself. Each expression is parsed once, when the
/// file is loaded; a file the server cannot use is refused then, with where and why.
///
/// As the hosted service does: a read or write is allowed when any ".read" or ".write" on the way from the root to
/// its location allows it (a grant above cannot be taken back below; rules below the location play no part); then
/// every ".validate" on a location the write leaves non-empty must hold, on the way down to it and in all of the
/// value written (validation does not cascade; "$" rules match the keys no named rule matches). A multi-path write
/// is checked path by path, each against the tree before it (<c>data</c>, <c>root</c>) and the tree once all of it
/// is applied (<c>newData</c>), and is refused whole when any path is. Removing what is not there changes nothing
/// and is always allowed. ".indexOn" decides which ordered queries run.
/// </summary>
public sealed class RulesFile
{
    public const string ResourceName = "CardTable.DatabaseServer.database.rules.json";

    private static readonly Lazy<RulesFile> shipped = new(() =>
    {
        using var stream = typeof(RulesFile).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("the rules file is not in the server");
        using var reader = new StreamReader(stream);
        return new RulesFile(reader.ReadToEnd());
    });

    /// <summary>The rules file the server was built with.</summary>
    public static RulesFile Shipped => shipped.Value;

    /// <summary>One location of the rules: its rules and the rules of its children.</summary>
    private sealed class RuleNode
    {
        public RuleExpression? Read, Write, Validate;
        public readonly List<string> IndexOn = new();
        public readonly Dictionary<string, RuleNode> Named = new(StringComparer.Ordinal);
        public RuleNode? Wildcard;

        public RuleNode? Child(string key) => Named.TryGetValue(key, out var c) ? c : Wildcard;
    }

    private readonly RuleNode top;

    /// <exception cref="RulesFileException">The text is not a rules file the server can enforce.</exception>
    public RulesFile(string json)
    {
        try
        {
            var parsed = JsonNode.Parse(json, null, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            Rules = (parsed as JsonObject)?["rules"] as JsonObject
                ?? throw new RulesFileException("The rules file holds no object under \"rules\"");
            top = Compile(Rules, "", new Dictionary<string, int>(), 0);
        }
        catch (JsonException e) { throw new RulesFileException("The rules file is not JSON: " + e.Message); }
        // a key given twice in one object
        catch (ArgumentException e) { throw new RulesFileException("The rules file is not JSON: " + e.Message); }
    }

    /// <summary>The "rules" object.</summary>
    public JsonObject Rules { get; }

    private static RuleNode Compile(JsonObject source, string where, Dictionary<string, int> variables, int level)
    {
        var node = new RuleNode();
        foreach (var (key, value) in source)
        {
            string at = where + "/" + key;
            switch (key)
            {
                case ".read": node.Read = Expression(value, at, variables); break;
                case ".write": node.Write = Expression(value, at, variables); break;
                case ".validate": node.Validate = Expression(value, at, variables); break;
                case ".indexOn":
                    if (value is JsonValue one && one.GetValueKind() == JsonValueKind.String) node.IndexOn.Add(one.GetValue<string>());
                    else if (value is JsonArray list && list.All(x => x is JsonValue s && s.GetValueKind() == JsonValueKind.String))
                        node.IndexOn.AddRange(list.Select(x => x!.GetValue<string>()));
                    else throw new RulesFileException("Rules file, " + at + ": a child name or a list of child names is expected");
                    break;
                default:
                    if (key.StartsWith('.')) throw new RulesFileException("Rules file, " + at + ": unknown rule \"" + key + "\"");
                    if (value is not JsonObject child) throw new RulesFileException("Rules file, " + at + ": an object of rules is expected");
                    if (key.StartsWith('$'))
                    {
                        if (node.Wildcard != null) throw new RulesFileException("Rules file, " + at + ": a second \"$\" location beside another");
                        if (key.Length < 2 || variables.ContainsKey(key)) throw new RulesFileException("Rules file, " + at + ": the variable \"" + key + "\" is empty or already in use above");
                        var inner = new Dictionary<string, int>(variables) { [key] = level };
                        node.Wildcard = Compile(child, at, inner, level + 1);
                    }
                    else
                    {
                        if (JsonTree.KeyError(key) is string bad) throw new RulesFileException("Rules file, " + at + ": " + bad);
                        node.Named[key] = Compile(child, at, variables, level + 1);
                    }
                    break;
            }
        }
        return node;
    }

    private static RuleExpression Expression(JsonNode? value, string at, Dictionary<string, int> variables)
    {
        if (value is JsonValue v)
        {
            switch (v.GetValueKind())
            {
                case JsonValueKind.True: return RuleExpression.Constant(true);
                case JsonValueKind.False: return RuleExpression.Constant(false);
                case JsonValueKind.String:
                    try { return RuleExpression.Parse(v.GetValue<string>(), variables); }
                    catch (RulesFileException e) { throw new RulesFileException("Rules file, " + at + ": " + e.Message); }
            }
        }
        throw new RulesFileException("Rules file, " + at + ": a rule is true, false or an expression in a string");
    }

    /// <summary>Whether the player (null: not signed in) may read the location at the server time <paramref name="now"/>.</summary>
    public bool CanRead(string? uid, DatabaseTree tree, string path, long now = 0)
    {
        var keys = JsonTree.Split(path);
        var at = Prefixes(keys);
        var view = new WriteView(tree, Array.Empty<KeyValuePair<string, JsonNode?>>());
        return Grants(n => n.Read, RuleAuth.For(uid), view, now, keys, at, writing: false);
    }

    /// <summary>
    /// Whether the player may make the write: each path with its value (as sent, server values not yet filled in),
    /// the whole write applied at once at the server time <paramref name="now"/>.
    /// </summary>
    public bool CanWrite(string? uid, DatabaseTree tree, long now, IReadOnlyList<KeyValuePair<string, JsonNode?>> write)
    {
        var stored = new List<KeyValuePair<string, JsonNode?>>(write.Count);
        try
        {
            foreach (var (p, v) in write) stored.Add(new(JsonTree.Normalize(p), JsonTree.Prepare(v, now)));
        }
        // a value the tree cannot store is refused by the tree itself, and changes nothing
        catch (FormatException) { return true; }
        var view = new WriteView(tree, stored);
        var auth = RuleAuth.For(uid);
        var validated = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (path, value) in stored)
        {
            if (value == null && view.Before(path) == null) continue;
            var keys = JsonTree.Split(path);
            var at = Prefixes(keys);
            if (!MayWrite(auth, view, now, keys, at)) return false;
            if (!ValidatesAbove(auth, view, now, keys, at, validated)) return false;
            var node = top;
            for (int depth = 0; node != null && depth < keys.Length; depth++) node = node.Child(keys[depth]);
            if (!ValidatesBelow(auth, view, now, node, new List<string>(keys), path, value)) return false;
        }
        return true;
    }

    /// <summary>The path of each level of the keys: "", "a", "a/b", ...</summary>
    private static string[] Prefixes(string[] keys)
    {
        var at = new string[keys.Length + 1];
        at[0] = "";
        for (int i = 0; i < keys.Length; i++) at[i + 1] = i == 0 ? keys[0] : at[i] + "/" + keys[i];
        return at;
    }

    private static bool Allows(RuleExpression? rule, RuleAuth? auth, WriteView view, string at, long now, IReadOnlyList<string> keys, bool writing) =>
        rule != null && (rule.ConstantValue ?? rule.Allows(new RuleScope(auth, view, at, now, keys, writing)));

    private bool MayWrite(RuleAuth? auth, WriteView view, long now, string[] keys, string[] at) =>
        Grants(n => n.Write, auth, view, now, keys, at, writing: true);

    /// <summary>Whether a ".read" or ".write" (as <paramref name="rule"/> picks) at or above the location allows it.</summary>
    private bool Grants(Func<RuleNode, RuleExpression?> rule, RuleAuth? auth, WriteView view, long now, string[] keys, string[] at, bool writing)
    {
        var node = top;
        for (int depth = 0; node != null; depth++)
        {
            if (Allows(rule(node), auth, view, at[depth], now, keys, writing)) return true;
            if (depth == keys.Length) break;
            node = node.Child(keys[depth]);
        }
        return false;
    }

    /// <summary>The ".validate" rules of the locations above the written path that are not empty afterwards.</summary>
    private bool ValidatesAbove(RuleAuth? auth, WriteView view, long now, string[] keys, string[] at, HashSet<string> validated)
    {
        var node = top;
        for (int depth = 0; node != null && depth < keys.Length; depth++)
        {
            if (node.Validate != null && validated.Add(at[depth]) && view.ExistsAfter(at[depth])
                && !Allows(node.Validate, auth, view, at[depth], now, keys, writing: true))
                return false;
            node = node.Child(keys[depth]);
        }
        return true;
    }

    /// <summary>The ".validate" rules of the written location and of every location in the value written.</summary>
    private static bool ValidatesBelow(RuleAuth? auth, WriteView view, long now, RuleNode? node, List<string> keys, string path, JsonNode? value)
    {
        if (node == null || value == null) return true;
        if (node.Validate != null && !Allows(node.Validate, auth, view, path, now, keys, writing: true)) return false;
        if (value is not JsonObject o) return true;
        foreach (var (key, child) in o)
        {
            keys.Add(key);
            bool ok = ValidatesBelow(auth, view, now, node.Child(key), keys, JsonTree.Join(path, key), child);
            keys.RemoveAt(keys.Count - 1);
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// The rule objects along the path, from the root: each key matched by its own name, else by the object's "$"
    /// location; the walk stops where neither matches.
    /// </summary>
    public List<JsonObject> Walk(string path)
    {
        var nodes = new List<JsonObject> { Rules };
        foreach (var key in JsonTree.Split(path))
        {
            var node = nodes[^1];
            JsonObject? next = node[key] as JsonObject;
            if (next == null)
                foreach (var (k, v) in node)
                    if (k.StartsWith('$') && v is JsonObject w)
                    {
                        next = w;
                        break;
                    }
            if (next == null) break;
            nodes.Add(next);
        }
        return nodes;
    }

    /// <summary>The children declared for ordered queries at the path.</summary>
    public IReadOnlyList<string> IndexOn(string path)
    {
        var node = top;
        foreach (var key in JsonTree.Split(path))
        {
            node = node.Child(key);
            if (node == null) return Array.Empty<string>();
        }
        return node.IndexOn;
    }

    /// <summary>Null when the query may run at the path, else the hosted service's refusal.</summary>
    public string? QueryError(string path, QuerySpec query)
    {
        if (query.Order == QueryOrder.Key) return null;
        string child = query.Order == QueryOrder.Value ? ".value" : JsonTree.Normalize(query.ChildPath);
        if (IndexOn(path).Contains(child)) return null;
        return "Index not defined, add \".indexOn\": \"" + child + "\", for path \"/" + JsonTree.Normalize(path) + "\", to the rules";
    }
}
