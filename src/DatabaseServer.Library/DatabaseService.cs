using System.Text.Json.Nodes;
using System.Threading.Channels;
using CardTable.Platform;
using CardTable.Platform.Database;

namespace CardTable.DatabaseServer;

/// <summary>
/// The server's tree: every write is checked, applied and given its number under one lock, so writes are atomic
/// and every stream sees them in the same order. Reads take the tree as it stands (which no later write changes)
/// under the lock and select and write out their answer without it, so a long read holds up no write. With a data file a write is acknowledged, and announced to the
/// streams, once its journal record is on disk; a write that cannot be saved (a full disk) is taken back from the
/// tree with every write made after it, and refused: a refused write changes nothing.
/// </summary>
public sealed class DatabaseService : IAsyncDisposable
{
    public const int DefaultMaxPendingEvents = 10_000;
    public const long DefaultMaxPendingBytes = 4 * 1024 * 1024;
    public const long DefaultSnapshotAfterBytes = 64L * 1024 * 1024;

    /// <summary>One open event stream: its location and the event texts waiting to be sent.</summary>
    public sealed class StreamClient
    {
        private long pendingBytes;

        internal StreamClient(string path, long openedAt)
        {
            Path = path;
            OpenedAt = openedAt;
        }

        /// <summary>The number of the last write its first event holds.</summary>
        internal long OpenedAt { get; }

        /// <summary>Events that came while the first one was being written (under the service's lock), or null once it is sent.</summary>
        internal List<string>? Held;

        public string Path { get; }
        public Channel<string> Events { get; } = Channel.CreateUnbounded<string>();

        /// <summary>The bytes of the events waiting to be sent.</summary>
        public long PendingBytes => Interlocked.Read(ref pendingBytes);

        internal void Added(string text) => Interlocked.Add(ref pendingBytes, text.Length);

        /// <summary>Called by the sender for each event taken from <see cref="Events"/>.</summary>
        public void Sent(string text) => Interlocked.Add(ref pendingBytes, -text.Length);
    }

    public readonly record struct Result(int Status, string Body)
    {
        public bool Ok => Status is >= 200 and < 300;
    }

    /// <summary>A write applied to the tree whose record is not yet on disk.</summary>
    private sealed class Pending
    {
        public required long Version;
        public required List<KeyValuePair<string, JsonNode?>> Written;
        public required List<KeyValuePair<string, object?>> Undo;
        public required List<(StreamClient stream, string text)> Events;
        /// <summary>The tree once this write is applied (what a snapshot taken after it holds).</summary>
        public required object? Tree;
        public readonly TaskCompletionSource<string?> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private readonly object gate = new();
    private readonly DatabaseTree tree;
    private readonly List<StreamClient> streams = new();
    private readonly Func<long> clock;
    private readonly RulesFile? rules;
    private readonly TreeStore? store;
    private readonly int maxPendingEvents;
    private readonly long maxPendingBytes;
    private readonly List<Pending> pending = new();
    private readonly SemaphoreSlim wake = new(0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task? saver;
    private long lastTime;
    private long version;
    private long savedVersion;

    /// <param name="initial">The tree to start with when there is no data file (or it is still empty).</param>
    /// <param name="maxPendingEvents">Events a stream may have waiting before the server closes it.</param>
    /// <param name="maxPendingBytes">Bytes of events a stream may have waiting before the server closes it.</param>
    /// <param name="snapshotAfterBytes">Journal bytes after which a new snapshot is made.</param>
    /// <param name="openJournal">Opens a journal segment for appending (replaceable to try failing disks).</param>
    /// <param name="rules">The rules enforced when <paramref name="rulesEnabled"/>; the shipped rules file when null.</param>
    public DatabaseService(string? dataFile, Func<long>? clock = null, bool rulesEnabled = true, JsonNode? initial = null,
        int maxPendingEvents = DefaultMaxPendingEvents, long maxPendingBytes = DefaultMaxPendingBytes,
        long snapshotAfterBytes = DefaultSnapshotAfterBytes, Func<string, Stream>? openJournal = null, RulesFile? rules = null)
    {
        this.maxPendingEvents = maxPendingEvents;
        this.maxPendingBytes = maxPendingBytes;
        this.clock = clock ?? (() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        this.rules = rulesEnabled ? rules ?? RulesFile.Shipped : null;
        object? loaded = null;
        if (!string.IsNullOrEmpty(dataFile))
        {
            store = new TreeStore(dataFile, snapshotAfterBytes, openJournal);
            loaded = store.Load();
            version = savedVersion = store.LoadedVersion;
            // the file's text and the work of reading it go back to the system before the server takes requests
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            saver = Task.Run(SaveLoop);
        }
        tree = loaded != null ? DatabaseTree.OfStored(loaded) : new DatabaseTree(initial);
    }

    public int StreamCount
    {
        get { lock (gate) return streams.Count; }
    }

    /// <summary>The rules enforced, or null when they are off.</summary>
    public RulesFile? Rules => rules;

    /// <summary>The store, when the tree is kept in a file.</summary>
    public TreeStore? Store => store;

    private long Now()
    {
        // server time never runs backwards, whatever the machine clock does
        long t = clock();
        if (t < lastTime) t = lastTime;
        lastTime = t;
        return t;
    }

    private bool MayRead(string? uid, string path)
    {
        if (rules == null) return true;
        lock (gate) return rules.CanRead(uid, tree, path, Now());
    }

    private static Result Denied() => new(401, "{\"error\":\"Permission denied\"}");

    private static Result BadRequest(string message) =>
        new(400, new JsonObject { ["error"] = message }.ToJsonString());

    private static Result NotSaved(string message) =>
        new(507, new JsonObject { ["error"] = "the write could not be saved: " + message }.ToJsonString());

    public Task<Result> Read(string? uid, string path, QuerySpec query) => Read(uid, path, query, null);

    /// <param name="check">A last check of the query against the data (null or the reason to refuse it).</param>
    public async Task<Result> Read(string? uid, string path, QuerySpec query, Func<string, QuerySpec, string?>? check)
    {
        if (!MayRead(uid, path)) return Denied();
        if (check?.Invoke(JsonTree.Normalize(path), query) is string refusal) return BadRequest(refusal);
        object? view;
        long seen;
        lock (gate)
        {
            view = tree.Current;
            seen = version;
        }
        string body;
        try { body = Answer(view, path, query); }
        catch (QueryTooLargeException e) { return BadRequest(e.Message); }
        catch (TimeoutException e) { return BadRequest(e.Message); }
        // what is read is on disk: a write that is still being saved, and might yet be refused, is not shown early
        var error = await Saved(seen).ConfigureAwait(false);
        return error == null ? new Result(200, body) : new Result(503, new JsonObject { ["error"] = "the database could not save: " + error }.ToJsonString());
    }

    /// <summary>The most one read may answer, in bytes of JSON.</summary>
    public const int MaxAnswerBytes = 256 * 1024 * 1024;

    private sealed class QueryTooLargeException() : Exception("Data requested exceeds the maximum size that can be accessed with a single request.");

    /// <summary>Ends the writing of an answer once it passes <see cref="MaxAnswerBytes"/>.</summary>
    private sealed class Bounded : Stream
    {
        public readonly MemoryStream Inner = new();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => Inner.Length;
        public override long Position { get => Inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Inner.Length + buffer.Length > MaxAnswerBytes) throw new QueryTooLargeException();
            Inner.Write(buffer);
        }
    }

    /// <summary>The longest one read may take to select and write its answer.</summary>
    public static readonly TimeSpan MaxAnswerTime = TimeSpan.FromSeconds(15);

    /// <summary>
    /// The JSON of what a read selects from a tree, written straight from its stored nodes (any thread). Throws
    /// <see cref="QueryTooLargeException"/> past <see cref="MaxAnswerBytes"/> and <see cref="TimeoutException"/>
    /// past <see cref="MaxAnswerTime"/>.
    /// </summary>
    private static string Answer(object? view, string path, QuerySpec query)
    {
        var node = TreeNodes.Get(view, JsonTree.Split(path));
        var to = new Bounded();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using (var w = TreeNodes.Writer(to))
        {
            int written = 0;
            // what is written goes to the bounded stream as it grows, and the time is looked at now and then
            void Progress()
            {
                if (w.BytesPending > 64 * 1024) w.Flush();
                if (++written % 4096 == 0 && clock.Elapsed > MaxAnswerTime)
                    throw new TimeoutException("The query took longer than " + MaxAnswerTime.TotalSeconds + " s; select fewer children with limitToFirst or limitToLast");
            }
            if (query.IsDefault) TreeNodes.Write(w, node, Progress);
            else
            {
                var selected = query.Select(node as TreeBranch);
                if (selected.Count == 0) w.WriteNullValue();
                else
                {
                    w.WriteStartObject();
                    foreach (var (k, v) in selected)
                    {
                        w.WritePropertyName(k);
                        TreeNodes.Write(w, v, Progress);
                        Progress();
                    }
                    w.WriteEndObject();
                }
            }
        }
        return System.Text.Encoding.UTF8.GetString(to.Inner.GetBuffer(), 0, (int)to.Inner.Length);
    }

    public Task<Result> Set(string? uid, string path, JsonNode? value)
    {
        path = JsonTree.Normalize(path);
        lock (gate)
        {
            long now = Now();
            var write = new[] { new KeyValuePair<string, JsonNode?>(path, value) };
            if (rules != null && !rules.CanWrite(uid, tree, now, write)) return Task.FromResult(Denied());
            var undo = new List<KeyValuePair<string, object?>>();
            var error = tree.Set(path, value, now, out var written, undo);
            if (error != null) return Task.FromResult(BadRequest(error));
            var list = new List<KeyValuePair<string, JsonNode?>> { new(path, written) };
            return Commit(list, undo, single: true, JsonTree.ToJson(written));
        }
    }

    public Task<Result> Update(string? uid, string path, JsonObject values) => Update(uid, path, values, checkRules: true);

    /// <summary>A copy of the value at the path, whatever the rules say (the server's own records).</summary>
    public JsonNode? Peek(string path)
    {
        lock (gate) return tree.Peek(path);
    }

    /// <summary>True when some key or text value of the tree equals the text, outside the top-level child
    /// <paramref name="except"/> (the server's own records). Walks the whole tree: for rare questions only.</summary>
    public bool Mentions(string text, string except)
    {
        lock (gate)
        {
            if (tree.Peek("") is not JsonObject root) return false;
            var open = new Stack<JsonNode>();
            foreach (var (k, v) in root)
            {
                if (k == except) continue;
                if (k == text) return true;
                if (v != null) open.Push(v);
            }
            while (open.Count > 0)
            {
                switch (open.Pop())
                {
                    case JsonObject o:
                        foreach (var (k, v) in o)
                        {
                            if (k == text) return true;
                            if (v != null) open.Push(v);
                        }
                        break;
                    case JsonArray a:
                        foreach (var v in a) if (v != null) open.Push(v);
                        break;
                    case JsonValue v when v.TryGetValue<string>(out var s) && s == text:
                        return true;
                }
            }
            return false;
        }
    }

    /// <param name="checkRules">False for the server's own records, which no client may write.</param>
    public Task<Result> Update(string? uid, string path, JsonObject values, bool checkRules)
    {
        path = JsonTree.Normalize(path);
        lock (gate)
        {
            long now = Now();
            var pairs = values.Select(x => new KeyValuePair<string, JsonNode?>(x.Key, x.Value)).ToList();
            var error = JsonTree.ValidateUpdate(path, pairs, out var entries);
            if (error != null) return Task.FromResult(BadRequest(error));
            if (rules != null && checkRules && !rules.CanWrite(uid, tree, now, entries)) return Task.FromResult(Denied());
            var undo = new List<KeyValuePair<string, object?>>();
            error = tree.Update(path, pairs, now, out var written, undo);
            if (error != null) return Task.FromResult(BadRequest(error));
            var reply = new JsonObject();
            foreach (var (p, value) in written) reply[JsonTree.Relative(path, p)] = value?.DeepClone();
            return Commit(written, undo, single: false, reply.ToJsonString());
        }
    }

    /// <summary>Under the lock: numbers the applied write and announces it, at once or once it is saved.</summary>
    private Task<Result> Commit(List<KeyValuePair<string, JsonNode?>> written, List<KeyValuePair<string, object?>> undo, bool single, string answer)
    {
        long v = ++version;
        var events = Announce(written, single);
        if (store == null)
        {
            Deliver(events);
            savedVersion = v;
            return Task.FromResult(new Result(200, answer));
        }
        var p = new Pending { Version = v, Written = written, Undo = undo, Events = events, Tree = tree.Current };
        pending.Add(p);
        wake.Release();
        return p.Done.Task.ContinueWith(t => t.Result == null ? new Result(200, answer) : NotSaved(t.Result),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Null once every write up to the version is on disk, else why it could not be saved.</summary>
    private Task<string?> Saved(long v)
    {
        lock (gate)
        {
            if (store == null || v <= savedVersion) return Task.FromResult<string?>(null);
            foreach (var p in pending)
                if (p.Version >= v) return p.Done.Task;
            return Task.FromResult<string?>(null);
        }
    }

    private async Task SaveLoop()
    {
        while (true)
        {
            try { await wake.WaitAsync(stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            while (wake.CurrentCount > 0) wake.Wait(0);
            List<Pending> batch;
            lock (gate) batch = pending.ToList();
            if (batch.Count == 0) continue;
            string? failure = null;
            try
            {
                // the records hold the stored forms, which no later write changes: built outside the lock
                var records = batch.Select(b => TreeStore.Record(b.Version, b.Written)).ToList();
                store!.Append(records, (batch[^1].Tree, batch[^1].Version));
            }
            catch (Exception e)
            {
                failure = e.Message;
                PlatformLog.Error("Database file could not be written: " + e.Message);
            }
            List<Pending> finished;
            lock (gate)
            {
                if (failure == null)
                {
                    pending.RemoveRange(0, batch.Count);
                    savedVersion = batch[^1].Version;
                    foreach (var b in batch) Deliver(b.Events);
                    finished = batch;
                }
                else
                {
                    // take back every write not on disk, the latest first: also those made on top of the failed ones
                    finished = pending.ToList();
                    long firstLost = pending[0].Version;
                    for (int i = pending.Count - 1; i >= 0; i--)
                    {
                        var u = pending[i].Undo;
                        var reversed = new List<KeyValuePair<string, object?>>(u);
                        reversed.Reverse();
                        tree.Undo(reversed);
                    }
                    pending.Clear();
                    savedVersion = version;
                    // streams opened meanwhile were shown the taken-back writes: each gets its location afresh
                    foreach (var s in streams.ToList())
                        if (s.OpenedAt >= firstLost) Offer(s, StoredEvent("put", "", tree.Get(s.Path)));
                }
            }
            foreach (var b in finished) b.Done.TrySetResult(failure);
        }
    }

    /// <summary>Opens a stream; its first event is the location's whole value. Null when reading is refused.</summary>
    public StreamClient? OpenStream(string? uid, string path)
    {
        path = JsonTree.Normalize(path);
        if (!MayRead(uid, path)) return null;
        StreamClient s;
        object? view;
        lock (gate)
        {
            s = new StreamClient(path, version) { Held = new List<string>() };
            streams.Add(s);
            view = tree.Current;
        }
        // the location as it stood is written out without the lock; events of later writes wait behind it
        var first = StoredEvent("put", "", TreeNodes.Get(view, JsonTree.Split(path)));
        lock (gate)
        {
            var held = s.Held;
            s.Held = null;
            s.Added(first);
            s.Events.Writer.TryWrite(first);
            foreach (var text in held) Offer(s, text);
        }
        return s;
    }

    public void CloseStream(StreamClient s)
    {
        lock (gate) streams.Remove(s);
        s.Events.Writer.TryComplete();
    }

    private List<(StreamClient, string)> Announce(List<KeyValuePair<string, JsonNode?>> written, bool single)
    {
        var events = new List<(StreamClient, string)>();
        if (streams.Count == 0) return events;
        var byPath = new Dictionary<string, string?>();
        foreach (var s in streams)
        {
            if (!byPath.TryGetValue(s.Path, out var text))
            {
                text = EventFor(s.Path, written, single);
                byPath[s.Path] = text;
            }
            if (text != null) events.Add((s, text));
        }
        return events;
    }

    private void Deliver(List<(StreamClient stream, string text)> events)
    {
        foreach (var (s, text) in events) Offer(s, text);
    }

    /// <summary>
    /// Queues an event; a client that stops reading is cut off rather than kept in memory (too many events or too
    /// many bytes waiting); it reconnects and gets the whole location.
    /// </summary>
    private void Offer(StreamClient s, string text)
    {
        if (s.Held != null)
        {
            s.Held.Add(text);
            return;
        }
        if (s.Events.Reader.Count >= maxPendingEvents || s.PendingBytes + text.Length > maxPendingBytes)
        {
            if (streams.Remove(s)) s.Events.Writer.TryComplete();
            return;
        }
        s.Added(text);
        s.Events.Writer.TryWrite(text);
    }

    private string? EventFor(string streamPath, List<KeyValuePair<string, JsonNode?>> written, bool single)
    {
        JsonObject? patch = null;
        foreach (var (p, value) in written)
        {
            // a write at or above the stream's location replaces all of it
            if (JsonTree.IsAncestorOrSelf(p, streamPath)) return StoredEvent("put", "", tree.Get(streamPath));
            if (JsonTree.IsAncestorOrSelf(streamPath, p))
            {
                if (single) return Event("put", JsonTree.Relative(streamPath, p), value);
                patch ??= new JsonObject();
                patch[JsonTree.Relative(streamPath, p)] = value?.DeepClone();
            }
        }
        return patch == null ? null : Event("patch", "", patch);
    }

    /// <summary>An event whose data is a stored node, written straight from it.</summary>
    private static string StoredEvent(string name, string relPath, object? data) =>
        "event: " + name + "\ndata: {\"path\":" + System.Text.Json.JsonSerializer.Serialize("/" + relPath) + ",\"data\":" + TreeNodes.ToJsonText(data) + "}\n\n";

    private static string Event(string name, string relPath, JsonNode? data)
    {
        var msg = new JsonObject { ["path"] = "/" + relPath, ["data"] = data?.DeepClone() };
        return "event: " + name + "\ndata: " + msg.ToJsonString() + "\n\n";
    }

    public async ValueTask DisposeAsync()
    {
        List<StreamClient> open;
        lock (gate)
        {
            open = streams.ToList();
            streams.Clear();
        }
        foreach (var s in open) s.Events.Writer.TryComplete();
        if (store == null) return;
        // let the writes in hand reach the disk, then stop
        for (int i = 0; i < 500; i++)
        {
            lock (gate)
            {
                if (pending.Count == 0) break;
            }
            wake.Release();
            await Task.Delay(10).ConfigureAwait(false);
        }
        stop.Cancel();
        try { await saver!.ConfigureAwait(false); }
        catch (OperationCanceledException) { }
        store.Dispose();
    }
}

