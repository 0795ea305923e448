using System.Text.Json.Nodes;

namespace CardTable.Platform.Database;

/// <summary>
/// The database kept in this process: tests, and one process playing against itself. Writes change the tree at
/// once; their completions and all listener events are posted to the main thread, never run inside the call,
/// just as with the network client. Server time comes from the given clock (default: <see cref="Clock"/>).
/// </summary>
public sealed class InMemoryDatabase : IRealtimeDatabase
{
    private sealed class Listener
    {
        public required string Path;
        public required ChildWindow Window;
        public required Action<ChildEventArgs> Handler;
        public volatile bool Active = true;
    }

    private readonly object gate = new();
    private readonly DatabaseTree tree;
    private readonly List<Listener> listeners = new();
    private readonly Func<long> serverTime;
    private readonly PushKeyGenerator pushKeys;

    public InMemoryDatabase(Func<long>? serverTime = null, JsonNode? initial = null)
    {
        this.serverTime = serverTime ?? (() => Clock.UnixTimeMilliseconds);
        tree = new DatabaseTree(initial);
        pushKeys = new PushKeyGenerator(this.serverTime);
    }

    /// <summary>When set, every write fails with this text and changes nothing (to try failure paths).</summary>
    public string? WriteError { get; set; }

    /// <summary>A copy of the whole tree.</summary>
    public JsonNode? Snapshot()
    {
        lock (gate) return tree.Root?.DeepClone();
    }

    public void Read(string path, QuerySpec query, Action<DataSnapshot?, string?> done)
    {
        DataSnapshot snap;
        lock (gate) snap = new DataSnapshot(LastKey(path), tree.Read(path, query), query);
        MainThread.Post(() => done(snap, null));
    }

    public void Set(string path, JsonNode? value, Action<string?>? done)
    {
        lock (gate)
        {
            var error = WriteError ?? tree.Set(path, value, serverTime(), out _);
            if (error == null) Notify(new[] { JsonTree.Normalize(path) });
            Complete(done, error);
        }
    }

    public void Update(string path, IReadOnlyDictionary<string, JsonNode?> values, Action<string?>? done)
    {
        lock (gate)
        {
            string? error = WriteError;
            List<KeyValuePair<string, JsonNode?>>? written = null;
            if (error == null) error = tree.Update(path, values, serverTime(), out written);
            if (error == null) Notify(written!.Select(x => x.Key).ToList());
            Complete(done, error);
        }
    }

    public IDisposable Listen(string path, QuerySpec query, ChildEventKind kind, Action<ChildEventArgs> handler)
    {
        var l = new Listener { Path = JsonTree.Normalize(path), Window = new ChildWindow(query, kind), Handler = handler };
        lock (gate)
        {
            listeners.Add(l);
            Deliver(l, l.Window.Apply(tree.Peek(l.Path)));
        }
        return new Unsubscriber(() =>
        {
            l.Active = false;
            lock (gate) listeners.Remove(l);
        });
    }

    public string NewPushKey() => pushKeys.Next();

    public void Dispose()
    {
        lock (gate)
        {
            foreach (var l in listeners) l.Active = false;
            listeners.Clear();
        }
    }

    private void Notify(IReadOnlyList<string> changed)
    {
        foreach (var l in listeners)
        {
            bool touched = false;
            // the listened location's children that the write may have changed (null: any)
            HashSet<string>? children = new();
            foreach (var p in changed)
            {
                if (JsonTree.IsAncestorOrSelf(p, l.Path))
                {
                    touched = true;
                    children = null;
                    break;
                }
                if (JsonTree.IsAncestorOrSelf(l.Path, p))
                {
                    touched = true;
                    children.Add(JsonTree.Split(JsonTree.Relative(l.Path, p))[0]);
                }
            }
            if (touched) Deliver(l, l.Window.Apply(tree.Peek(l.Path), children));
        }
    }

    private static void Deliver(Listener l, List<ChildEventArgs> events)
    {
        if (events.Count == 0) return;
        MainThread.Post(() =>
        {
            foreach (var e in events)
            {
                if (!l.Active) return;
                l.Handler(e);
            }
        });
    }

    private static void Complete(Action<string?>? done, string? error)
    {
        if (done != null) MainThread.Post(() => done(error));
    }

    internal static string? LastKey(string path)
    {
        var keys = JsonTree.Split(path);
        return keys.Length == 0 ? null : keys[^1];
    }
}

/// <summary>Runs an action once when disposed.</summary>
public sealed class Unsubscriber : IDisposable
{
    private Action? action;

    public Unsubscriber(Action action) => this.action = action;

    public void Dispose() => Interlocked.Exchange(ref action, null)?.Invoke();
}
