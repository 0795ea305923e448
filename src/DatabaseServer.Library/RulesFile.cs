using System.Text.Json;
using System.Text.Json.Nodes;
using CardTable.Platform.Database;

namespace CardTable.DatabaseServer;

/// <summary>
/// The access rules in the hosted realtime database's own rules language ("database.rules.json" beside this
/// project, compiled into the server), kept in step with <see cref="AccessRules"/> by the tests. The server takes
/// the ".indexOn" declarations from it: an ordered query on a child that its location does not declare is refused
/// as the hosted service refuses it.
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

    public RulesFile(string json)
    {
        Rules = JsonNode.Parse(json, null, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })?["rules"] as JsonObject
            ?? throw new JsonException("a rules file holds an object under \"rules\"");
    }

    /// <summary>The "rules" object.</summary>
    public JsonObject Rules { get; }

    /// <summary>
    /// The rule nodes along the path, from the root: each key matched by its own name, else by the node's "$"
    /// wildcard; the walk stops where neither matches.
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
    public List<string> IndexOn(string path)
    {
        var nodes = Walk(path);
        var result = new List<string>();
        if (nodes.Count != JsonTree.Split(path).Length + 1) return result;
        switch (nodes[^1][".indexOn"])
        {
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                result.Add(v.GetValue<string>());
                break;
            case JsonArray a:
                foreach (var x in a)
                    if (x is JsonValue s && s.GetValueKind() == JsonValueKind.String) result.Add(s.GetValue<string>());
                break;
        }
        return result;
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
