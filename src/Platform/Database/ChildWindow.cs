using System.Text.Json.Nodes;

namespace CardTable.Platform.Database;

/// <summary>
/// One child listener's view of a location: the children its query selects. Each new value of the location
/// is diffed against the last one and yields the listener's events in query order (removed ones in their old order).
/// </summary>
public sealed class ChildWindow
{
    private readonly QuerySpec spec;
    private readonly ChildEventKind kind;
    private Dictionary<string, JsonNode>? current;

    public ChildWindow(QuerySpec spec, ChildEventKind kind)
    {
        this.spec = spec;
        this.kind = kind;
    }

    /// <summary>True once the first value has been seen.</summary>
    public bool Primed => current != null;

    /// <summary>
    /// The events for a new value of the location (the value is not kept; copies are).
    /// The first call reports every selected child as added.
    /// </summary>
    public List<ChildEventArgs> Apply(JsonNode? location)
    {
        var selected = spec.Select(location);
        var next = new Dictionary<string, JsonNode>(selected.Count);
        var events = new List<ChildEventArgs>();
        var old = current ?? new Dictionary<string, JsonNode>();
        foreach (var (k, v) in selected)
        {
            bool had = old.TryGetValue(k, out var before);
            bool same = had && JsonNode.DeepEquals(before, v);
            if (kind == ChildEventKind.Added && !had) events.Add(new ChildEventArgs(new DataSnapshot(k, v), null));
            else if (kind == ChildEventKind.Changed && had && !same) events.Add(new ChildEventArgs(new DataSnapshot(k, v), null));
            next[k] = same ? before! : v.DeepClone();
        }
        if (kind == ChildEventKind.Removed)
        {
            foreach (var (k, v) in old)
                if (!next.ContainsKey(k)) events.Add(new ChildEventArgs(new DataSnapshot(k, v), null));
        }
        current = next;
        return events;
    }
}
