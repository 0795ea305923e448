using System.Text.Json.Nodes;

namespace CardTable.Platform.Database;

/// <summary>
/// One child listener's view of a location: the children its query selects. Each new value of the location
/// is diffed against the last one and yields the listener's events in query order (removed ones in their old order).
/// </summary>
public sealed class ChildWindow
{
    private readonly QuerySpec window;
    private readonly ChildEventKind kind;
    private Dictionary<string, JsonNode>? current;

    public ChildWindow(QuerySpec window, ChildEventKind kind)
    {
        this.window = window;
        this.kind = kind;
    }

    /// <summary>True once the first value has been seen.</summary>
    public bool Primed => current != null;

    /// <summary>
    /// The events for a new value of the location (the value is not kept; copies are).
    /// The first call reports every selected child as added.
    /// </summary>
    public List<ChildEventArgs> Apply(JsonNode? location) => Apply(location, null);

    /// <summary>
    /// As <see cref="Apply(JsonNode?)"/>, when only the children named in <paramref name="changedChildren"/> can
    /// differ from the last value (null: any child). A query without start, end or limit then looks at those
    /// children alone instead of the whole location.
    /// </summary>
    public List<ChildEventArgs> Apply(JsonNode? location, IReadOnlyCollection<string>? changedChildren)
    {
        if (changedChildren != null && current != null && !window.HasStart && !window.HasEnd
            && window.LimitFirst == null && window.LimitLast == null)
            return ApplyChildren(location as JsonObject, changedChildren);
        var selected = window.Select(location);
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

    private List<ChildEventArgs> ApplyChildren(JsonObject? location, IReadOnlyCollection<string> changed)
    {
        var events = new List<ChildEventArgs>();
        var present = new JsonObject();
        foreach (var k in changed)
        {
            if (location != null && location.TryGetPropertyValue(k, out var v) && v != null && !present.ContainsKey(k))
                present[k] = v.DeepClone();
        }
        // the changed children in query order, then the ones that are gone
        foreach (var (k, v) in window.Select(present))
        {
            bool had = current!.TryGetValue(k, out var before);
            if (had && JsonNode.DeepEquals(before, v)) continue;
            if (kind == ChildEventKind.Added && !had) events.Add(new ChildEventArgs(new DataSnapshot(k, v), null));
            else if (kind == ChildEventKind.Changed && had) events.Add(new ChildEventArgs(new DataSnapshot(k, v), null));
            current[k] = v.DeepClone();
        }
        foreach (var k in changed)
        {
            if (present.ContainsKey(k) || !current!.Remove(k, out var old)) continue;
            if (kind == ChildEventKind.Removed) events.Add(new ChildEventArgs(new DataSnapshot(k, old), null));
        }
        return events;
    }
}
