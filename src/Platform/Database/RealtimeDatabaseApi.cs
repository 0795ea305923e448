using System.Text.Json.Nodes;

namespace CardTable.Platform.Database;

public enum ChildEventKind { Added, Changed, Removed }

/// <summary>
/// A realtime JSON-tree database. Every completion and every listener event runs on the main thread
/// (through <see cref="MainThread.Post"/>, so at the start of a later frame), never inside the call that caused it.
/// Failures come back as error texts (null on success); a refused write or read has a text containing "denied".
/// </summary>
public interface IRealtimeDatabase : IDisposable
{
    /// <summary>One-time read of a location, or of the children a query selects there.</summary>
    void Read(string path, QuerySpec query, Action<DataSnapshot?, string?> done);

    /// <summary>Replaces the value at the path (null removes it).</summary>
    void Set(string path, JsonNode? value, Action<string?>? done);

    /// <summary>
    /// Multi-path update applied as a whole: each key is a path below <paramref name="path"/>; a null value
    /// deletes; paths that lie at or above one another are refused.
    /// </summary>
    void Update(string path, IReadOnlyDictionary<string, JsonNode?> values, Action<string?>? done);

    /// <summary>
    /// Calls <paramref name="handler"/> for each child event of the query window. Added is also reported for
    /// every child already selected when the listener starts. Dispose the result to stop.
    /// </summary>
    IDisposable Listen(string path, QuerySpec query, ChildEventKind kind, Action<ChildEventArgs> handler);

    /// <summary>A new key of 20 characters; keys made later sort after keys made earlier.</summary>
    string NewPushKey();

    /// <summary>False while a listened location's stream is being opened or opened again after a drop, so its
    /// listeners may be missing what was written meanwhile; a database held in memory is always open.</summary>
    bool StreamsOpen => true;
}

public static class RealtimeDatabaseExtensions
{
    public static DatabaseReference RootReference(this IRealtimeDatabase db) => new(db, "");

    /// <summary>A reference to the location at the path ("a/b"; "" is the root).</summary>
    public static DatabaseReference GetReference(this IRealtimeDatabase db, string path) => new(db, path);
}

/// <summary>A child event, or a database error (then <see cref="Snapshot"/> is null).</summary>
public sealed class ChildEventArgs : EventArgs
{
    public ChildEventArgs(DataSnapshot? snapshot, string? databaseError)
    {
        Snapshot = snapshot;
        DatabaseError = databaseError;
    }

    public DataSnapshot? Snapshot { get; }
    public string? DatabaseError { get; }
}

/// <summary>An immutable copy of a value read from the database.</summary>
public sealed class DataSnapshot
{
    private readonly JsonNode? value;
    private readonly QuerySpec order;

    public DataSnapshot(string? key, JsonNode? value, QuerySpec? order = null)
    {
        Key = key;
        this.value = value?.DeepClone();
        this.order = order ?? QuerySpec.All;
    }

    /// <summary>The last key of the location; null at the root.</summary>
    public string? Key { get; }
    public bool Exists => value != null;
    /// <summary>A fresh copy of the value (null when absent).</summary>
    public JsonNode? Value => value?.DeepClone();
    public string? GetRawJsonValue() => value?.ToJsonString();
    public long ChildrenCount => value is JsonObject o ? o.Count : 0;
    public bool HasChild(string path) => JsonTree.Get(value, path) != null;
    public bool HasChildren => ChildrenCount > 0;

    public DataSnapshot Child(string path)
    {
        var keys = JsonTree.Split(path);
        return new DataSnapshot(keys.Length == 0 ? Key : keys[^1], JsonTree.Get(value, path));
    }

    /// <summary>The children in the order of the query that made the snapshot (by key for plain reads).</summary>
    public IEnumerable<DataSnapshot> Children
    {
        get
        {
            var window = (order with { HasStart = false, HasEnd = false, LimitFirst = null, LimitLast = null }).Select(value);
            foreach (var (k, v) in window) yield return new DataSnapshot(k, v);
        }
    }

    public override string ToString() => "DataSnapshot { key = " + Key + ", value = " + (GetRawJsonValue() ?? "null") + " }";
}

/// <summary>A query on one location; listeners are removed from the same object they were added to.</summary>
public class DatabaseQuery
{
    private readonly Dictionary<(ChildEventKind, EventHandler<ChildEventArgs>), Stack<IDisposable>> listeners = new();

    internal DatabaseQuery(IRealtimeDatabase database, string path, QuerySpec query)
    {
        Database = database;
        Path = JsonTree.Normalize(path);
        Selection = query;
    }

    public IRealtimeDatabase Database { get; }
    /// <summary>The location's path from the root, without leading or trailing '/'.</summary>
    public string Path { get; }
    public QuerySpec Selection { get; }

    public DatabaseQuery OrderByKey() => With(Selection with { Order = QueryOrder.Key, ChildPath = "" });
    public DatabaseQuery OrderByValue() => With(Selection with { Order = QueryOrder.Value, ChildPath = "" });
    public DatabaseQuery OrderByChild(string childPath) =>
        With(Selection with { Order = QueryOrder.Child, ChildPath = JsonTree.Normalize(childPath) });
    public DatabaseQuery LimitToFirst(int n) => With(Selection with { LimitFirst = Math.Max(1, n), LimitLast = null });
    public DatabaseQuery LimitToLast(int n) => With(Selection with { LimitLast = Math.Max(1, n), LimitFirst = null });
    public DatabaseQuery StartAt(JsonNode? value) => With(Selection with { HasStart = true, Start = value?.DeepClone() });
    public DatabaseQuery EndAt(JsonNode? value) => With(Selection with { HasEnd = true, End = value?.DeepClone() });
    public DatabaseQuery EqualTo(JsonNode? value) =>
        With(Selection with { HasStart = true, Start = value?.DeepClone(), HasEnd = true, End = value?.DeepClone() });
    public DatabaseQuery StartAt(string value) => StartAt(JsonValue.Create(value));
    public DatabaseQuery EndAt(string value) => EndAt(JsonValue.Create(value));
    public DatabaseQuery EqualTo(string value) => EqualTo(JsonValue.Create(value));
    public DatabaseQuery StartAt(double value) => StartAt(JsonValue.Create(value));
    public DatabaseQuery EndAt(double value) => EndAt(JsonValue.Create(value));
    public DatabaseQuery EqualTo(double value) => EqualTo(JsonValue.Create(value));
    public DatabaseQuery EqualTo(bool value) => EqualTo(JsonValue.Create(value));

    private DatabaseQuery With(QuerySpec query) => new(Database, Path, query);

    /// <summary>One-time read; the completion gets the snapshot or an error text.</summary>
    public void GetValue(Action<DataSnapshot?, string?> done) => Database.Read(Path, Selection, done);

    public event EventHandler<ChildEventArgs> ChildAdded
    {
        add => Add(ChildEventKind.Added, value);
        remove => Remove(ChildEventKind.Added, value);
    }

    public event EventHandler<ChildEventArgs> ChildChanged
    {
        add => Add(ChildEventKind.Changed, value);
        remove => Remove(ChildEventKind.Changed, value);
    }

    public event EventHandler<ChildEventArgs> ChildRemoved
    {
        add => Add(ChildEventKind.Removed, value);
        remove => Remove(ChildEventKind.Removed, value);
    }

    private void Add(ChildEventKind kind, EventHandler<ChildEventArgs>? handler)
    {
        if (handler == null) return;
        var sub = Database.Listen(Path, Selection, kind, e => handler(this, e));
        if (!listeners.TryGetValue((kind, handler), out var stack)) listeners[(kind, handler)] = stack = new Stack<IDisposable>();
        stack.Push(sub);
    }

    private void Remove(ChildEventKind kind, EventHandler<ChildEventArgs>? handler)
    {
        if (handler == null || !listeners.TryGetValue((kind, handler), out var stack)) return;
        stack.Pop().Dispose();
        if (stack.Count == 0) listeners.Remove((kind, handler));
    }
}

/// <summary>A location in the tree.</summary>
public sealed class DatabaseReference : DatabaseQuery
{
    internal DatabaseReference(IRealtimeDatabase database, string path) : base(database, path, QuerySpec.All) { }

    /// <summary>The last key of the path; null at the root.</summary>
    public string? Key => Path.Length == 0 ? null : Path[(Path.LastIndexOf('/') + 1)..];
    public DatabaseReference? Parent => Path.Length == 0 ? null
        : new DatabaseReference(Database, Path.Contains('/') ? Path[..Path.LastIndexOf('/')] : "");
    public DatabaseReference Root => new(Database, "");

    public DatabaseReference Child(string path) => new(Database, JsonTree.Join(Path, path));

    /// <summary>A child under a new push key; nothing is written by the key itself.</summary>
    public DatabaseReference Push() => Child(Database.NewPushKey());

    public void SetValue(JsonNode? value, Action<string?>? done = null) => Database.Set(Path, value, done);

    public void SetRawJsonValue(string json, Action<string?>? done = null) => Database.Set(Path, JsonTree.Parse(json), done);

    public void UpdateChildren(IReadOnlyDictionary<string, JsonNode?> values, Action<string?>? done = null) =>
        Database.Update(Path, values, done);

    public void RemoveValue(Action<string?>? done = null) => Database.Set(Path, null, done);

    public override string ToString() => "/" + Path;
}
