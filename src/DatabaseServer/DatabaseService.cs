using System.Text.Json.Nodes;
using System.Threading.Channels;
using CardTable.Platform;
using CardTable.Platform.Database;

namespace CardTable.DatabaseServer;

/// <summary>
/// The server's tree: every write is checked, applied and announced to the streams under one lock, so writes
/// are atomic and every stream sees them in the same order. A write is acknowledged once the file holds it.
/// </summary>
public sealed class DatabaseService : IAsyncDisposable
{
    /// <summary>One open event stream: its location and the event texts waiting to be sent.</summary>
    public sealed class StreamClient
    {
        internal StreamClient(string path) => Path = path;

        public string Path { get; }
        public Channel<string> Events { get; } = Channel.CreateUnbounded<string>();
    }

    public readonly record struct Result(int Status, string Body)
    {
        public bool Ok => Status is >= 200 and < 300;
    }

    private readonly object gate = new();
    private readonly DatabaseTree tree;
    private readonly List<StreamClient> streams = new();
    private readonly Func<long> clock;
    private readonly bool rulesEnabled;
    private readonly TreeFile? file;
    private readonly int maxPendingEvents;
    private long lastTime;
    private long version;

    /// <param name="initial">The tree to start with when there is no data file (or it is still empty).</param>
    /// <param name="maxPendingEvents">Events a stream may have waiting before the server closes it.</param>
    public DatabaseService(string? dataFile, Func<long>? clock = null, bool rulesEnabled = true, JsonNode? initial = null,
        int maxPendingEvents = 10_000)
    {
        this.maxPendingEvents = maxPendingEvents;
        this.clock = clock ?? (() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        this.rulesEnabled = rulesEnabled;
        if (!string.IsNullOrEmpty(dataFile))
        {
            file = new TreeFile(dataFile, Snapshot);
            initial = file.Load() ?? initial;
        }
        tree = new DatabaseTree(initial);
    }

    public int StreamCount
    {
        get { lock (gate) return streams.Count; }
    }

    private long Now()
    {
        // server time never runs backwards, whatever the machine clock does
        long t = clock();
        if (t < lastTime) t = lastTime;
        lastTime = t;
        return t;
    }

    private (string json, long version) Snapshot()
    {
        lock (gate) return (JsonTree.ToJson(tree.Root), version);
    }

    private static Result Denied() => new(401, "{\"error\":\"Permission denied\"}");

    private static Result BadRequest(string message) =>
        new(400, new JsonObject { ["error"] = message }.ToJsonString());

    public Result Read(string? uid, string path, QuerySpec query)
    {
        if (rulesEnabled && !AccessRules.CanRead(uid, path)) return Denied();
        lock (gate) return new Result(200, JsonTree.ToJson(tree.Read(path, query)));
    }

    public Task<Result> Set(string? uid, string path, JsonNode? value)
    {
        path = JsonTree.Normalize(path);
        long v;
        string answer;
        lock (gate)
        {
            long now = Now();
            if (rulesEnabled && !AccessRules.CanWrite(new RuleContext(uid, tree, now, new[] { new KeyValuePair<string, JsonNode?>(path, value) }), path, value)) return Task.FromResult(Denied());
            var error = tree.Set(path, value, now, out var written);
            if (error != null) return Task.FromResult(BadRequest(error));
            v = ++version;
            answer = JsonTree.ToJson(written);
            Announce(new List<KeyValuePair<string, JsonNode?>> { new(path, written) }, single: true);
        }
        return Persisted(v, answer);
    }

    public Task<Result> Update(string? uid, string path, JsonObject values)
    {
        path = JsonTree.Normalize(path);
        long v;
        string answer;
        lock (gate)
        {
            long now = Now();
            var pairs = values.Select(x => new KeyValuePair<string, JsonNode?>(x.Key, x.Value)).ToList();
            var error = JsonTree.ValidateUpdate(path, pairs, out var entries);
            if (error != null) return Task.FromResult(BadRequest(error));
            if (rulesEnabled)
            {
                var ctx = new RuleContext(uid, tree, now, entries);
                foreach (var (p, value) in entries)
                    if (!AccessRules.CanWrite(ctx, p, value)) return Task.FromResult(Denied());
            }
            error = tree.Update(path, pairs, now, out var written);
            if (error != null) return Task.FromResult(BadRequest(error));
            v = ++version;
            var reply = new JsonObject();
            foreach (var (p, value) in written) reply[JsonTree.Relative(path, p)] = value?.DeepClone();
            answer = reply.ToJsonString();
            Announce(written, single: false);
        }
        return Persisted(v, answer);
    }

    /// <summary>Opens a stream; its first event is the location's whole value. Null when reading is refused.</summary>
    public StreamClient? OpenStream(string? uid, string path)
    {
        path = JsonTree.Normalize(path);
        if (rulesEnabled && !AccessRules.CanRead(uid, path)) return null;
        var s = new StreamClient(path);
        lock (gate)
        {
            streams.Add(s);
            s.Events.Writer.TryWrite(Event("put", "", tree.Peek(path)));
        }
        return s;
    }

    public void CloseStream(StreamClient s)
    {
        lock (gate) streams.Remove(s);
        s.Events.Writer.TryComplete();
    }

    private async Task<Result> Persisted(long v, string answer)
    {
        if (file == null) return new Result(200, answer);
        try
        {
            await file.WaitSaved(v).ConfigureAwait(false);
            return new Result(200, answer);
        }
        catch (Exception e)
        {
            PlatformLog.Error("Database file could not be written: " + e.Message);
            return new Result(500, new JsonObject { ["error"] = "the write could not be saved: " + e.Message }.ToJsonString());
        }
    }

    private void Announce(List<KeyValuePair<string, JsonNode?>> written, bool single)
    {
        if (streams.Count == 0) return;
        var byPath = new Dictionary<string, string?>();
        List<StreamClient>? tooSlow = null;
        foreach (var s in streams)
        {
            if (!byPath.TryGetValue(s.Path, out var text))
            {
                text = EventFor(s.Path, written, single);
                byPath[s.Path] = text;
            }
            if (text == null) continue;
            // a client that stops reading is cut off rather than kept in memory; it reconnects and gets the whole location
            if (s.Events.Reader.Count >= maxPendingEvents) (tooSlow ??= new()).Add(s);
            else s.Events.Writer.TryWrite(text);
        }
        if (tooSlow == null) return;
        foreach (var s in tooSlow)
        {
            streams.Remove(s);
            s.Events.Writer.TryComplete();
        }
    }

    private string? EventFor(string streamPath, List<KeyValuePair<string, JsonNode?>> written, bool single)
    {
        JsonObject? patch = null;
        foreach (var (p, value) in written)
        {
            // a write at or above the stream's location replaces all of it
            if (JsonTree.IsAncestorOrSelf(p, streamPath)) return Event("put", "", tree.Peek(streamPath));
            if (JsonTree.IsAncestorOrSelf(streamPath, p))
            {
                if (single) return Event("put", JsonTree.Relative(streamPath, p), value);
                patch ??= new JsonObject();
                patch[JsonTree.Relative(streamPath, p)] = value?.DeepClone();
            }
        }
        return patch == null ? null : Event("patch", "", patch);
    }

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
        if (file != null) await file.DisposeAsync().ConfigureAwait(false);
    }
}

/// <summary>
/// The tree's file. Saves run one at a time on a background task; each writes the latest state to a temporary
/// file, flushes it to disk and renames it over the old one, so the file is always a whole tree. Writes that
/// arrive during a save are covered by the next one.
/// </summary>
internal sealed class TreeFile : IAsyncDisposable
{
    private readonly string path;
    private readonly Func<(string json, long version)> snapshot;
    private readonly object gate = new();
    private readonly List<(long version, TaskCompletionSource done)> waiters = new();
    private readonly SemaphoreSlim wake = new(0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    private long saved;

    public TreeFile(string path, Func<(string json, long version)> snapshot)
    {
        this.path = Path.GetFullPath(path);
        this.snapshot = snapshot;
        loop = Task.Run(Loop);
    }

    /// <summary>The stored tree; a file that does not read as JSON is kept aside under a new name and the tree starts empty.</summary>
    public JsonNode? Load()
    {
        if (!File.Exists(path)) return null;
        try { return JsonTree.Parse(File.ReadAllText(path)); }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException)
        {
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            PlatformLog.Error("Database file " + path + " is unreadable (" + e.Message + "); kept as " + aside + ", starting empty");
            try { File.Move(path, aside); }
            catch (IOException) { }
            return null;
        }
    }

    public Task WaitSaved(long version)
    {
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (gate)
        {
            if (saved >= version) return Task.CompletedTask;
            waiters.Add((version, tcs));
        }
        wake.Release();
        return tcs.Task;
    }

    private async Task Loop()
    {
        while (true)
        {
            try { await wake.WaitAsync(stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            while (wake.CurrentCount > 0) wake.Wait(0);
            var (json, version) = snapshot();
            Exception? failure = null;
            try { Write(json); }
            catch (Exception e) { failure = e; }
            List<TaskCompletionSource> ready;
            lock (gate)
            {
                if (failure == null) saved = Math.Max(saved, version);
                ready = waiters.Where(w => w.version <= version).Select(w => w.done).ToList();
                waiters.RemoveAll(w => w.version <= version);
            }
            foreach (var t in ready)
            {
                if (failure == null) t.TrySetResult();
                else t.TrySetException(failure);
            }
        }
    }

    private void Write(string json)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(json);
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(true);
        }
        File.Move(temp, path, overwrite: true);
    }

    public async ValueTask DisposeAsync()
    {
        // let a save in progress finish, then stop
        lock (gate)
        {
            if (waiters.Count > 0) wake.Release();
        }
        stop.CancelAfter(TimeSpan.FromSeconds(5));
        while (true)
        {
            lock (gate)
            {
                if (waiters.Count == 0) break;
            }
            if (stop.IsCancellationRequested) break;
            await Task.Delay(10).ConfigureAwait(false);
        }
        stop.Cancel();
        try { await loop.ConfigureAwait(false); }
        catch (OperationCanceledException) { }
    }
}
