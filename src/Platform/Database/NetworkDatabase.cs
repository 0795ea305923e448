using System.Net;
using System.Net.ServerSentEvents;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CardTable.Platform.Database;

public sealed class NetworkDatabaseOptions
{
    /// <summary>The pace of the program that uses the client, for every time limit below: a program that runs its
    /// game at twice real time waits half as long (its own waits count game time, and the network's must keep in
    /// step with them). Set once at start; 1 is real time.</summary>
    public static double DefaultPace { get; set; } = 1;

    /// <summary>How many times real time this client's limits run (see <see cref="DefaultPace"/>).</summary>
    public double Pace { get; init; } = DefaultPace;

    /// <summary>How long one request may take before it fails.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);
    /// <summary>
    /// A stream that brings nothing (not even one of the server's keep-alive events, sent every 30 s) for this long
    /// is taken as dropped and opened again; shorter than the table's one-minute wait for an action, so a dead
    /// connection is found while the table still waits.
    /// </summary>
    public TimeSpan StreamIdleTimeout { get; init; } = TimeSpan.FromSeconds(45);
    /// <summary>The first wait after a failure; it doubles with each further failure up to <see cref="MaxBackoff"/>.</summary>
    public TimeSpan MinBackoff { get; init; } = TimeSpan.FromMilliseconds(250);
    public TimeSpan MaxBackoff { get; init; } = TimeSpan.FromSeconds(4);
    /// <summary>The wait used for back-off (replaceable in tests).</summary>
    public Func<TimeSpan, CancellationToken, Task> Delay { get; init; } = Task.Delay;
    /// <summary>Called when the server refuses connections; a true result means "try again now" (used to start the loopback server).</summary>
    public Func<Task<bool>>? OnUnreachable { get; init; }
    /// <summary>
    /// Gives a renewed id token (the argument: renew even if the current one still looks valid); asked shortly
    /// before the token runs out, when the server says it has expired, and when a stream is revoked.
    /// </summary>
    public Func<bool, Task<string?>>? RenewToken { get; init; }

    /// <summary>A time limit at this client's pace.</summary>
    internal TimeSpan Paced(TimeSpan limit) => Pace > 0 && Pace != 1 ? TimeSpan.FromTicks((long)(limit.Ticks / Pace)) : limit;
}

/// <summary>
/// Client for a realtime JSON-tree database over its REST and server-sent-events protocol: "&lt;path&gt;.json"
/// addresses with GET, PUT, PATCH (multi-path update) and DELETE, the query parameters orderBy, limitToFirst,
/// limitToLast, startAt, endAt and equalTo, the id token in "auth", and streams with the events put, patch,
/// keep-alive, cancel and auth_revoked. Each listened location has one stream and a cache; child events are the
/// differences between successive cache states, so a reconnect reports only what really changed while away.
/// After a network failure every request first waits a back-off that grows with each failure; a write the
/// server refused waits such a back-off before the same write is sent again.
/// </summary>
public sealed class NetworkDatabase : IRealtimeDatabase
{
    private sealed class Listener
    {
        public required ChildWindow Window;
        public required Action<ChildEventArgs> Handler;
        public volatile bool Active = true;
    }

    private sealed class Stream
    {
        public required string Path;
        public JsonNode? Cache;
        public bool Loaded;
        public readonly List<Listener> Listeners = new();
        public readonly CancellationTokenSource Stop = new();
        /// <summary>True from the first data of an opened stream until that stream ends.</summary>
        public volatile bool Open;
    }

    private readonly Task<Uri> baseAddress;
    private readonly NetworkDatabaseOptions options;
    private readonly HttpClient http;
    private readonly object gate = new();
    private readonly Dictionary<string, Stream> streams = new();
    private readonly PushKeyGenerator pushKeys = new();
    private readonly CancellationTokenSource disposed = new();
    private volatile string? idToken;
    private long backoffUntilTicks;
    private int failures;
    private readonly Dictionary<string, (int count, long untilTicks)> refusedWrites = new();

    public NetworkDatabase(string baseAddress, string? idToken, NetworkDatabaseOptions? options = null)
        : this(Task.FromResult(ParseBase(baseAddress)), idToken, options) { }

    /// <summary>A client whose address is found later (requests wait for it; a faulted task fails them).</summary>
    public NetworkDatabase(Task<Uri> baseAddress, string? idToken, NetworkDatabaseOptions? options = null)
    {
        this.baseAddress = baseAddress;
        this.idToken = idToken;
        this.options = options ?? new NetworkDatabaseOptions();
        http = new HttpClient(new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            // the server closes connections idle for 30 s; the client lets them go first
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(15),
            ConnectTimeout = TimeSpan.FromSeconds(5),
        })
        { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>The id token sent with every request and stream (a new token is used from the next request).</summary>
    public string? IdToken
    {
        get => idToken;
        set => idToken = value;
    }

    public static Uri ParseBase(string address)
    {
        if (!Uri.TryCreate(address.EndsWith('/') ? address : address + "/", UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("Not a database address: " + address, nameof(address));
        return uri;
    }

    public string NewPushKey() => pushKeys.Next();

    public bool StreamsOpen
    {
        get
        {
            lock (gate)
            {
                foreach (var s in streams.Values)
                {
                    if (!s.Open) return false;
                }
                return true;
            }
        }
    }

    public void Read(string path, QuerySpec query, Action<DataSnapshot?, string?> done)
    {
        var key = InMemoryDatabase.LastKey(path);
        _ = Run(async () =>
        {
            var (body, error) = await Send(HttpMethod.Get, path, null, query).ConfigureAwait(false);
            var snap = error == null ? new DataSnapshot(key, body, query) : null;
            MainThread.Post(() => done(snap, error));
        });
    }

    public void Set(string path, JsonNode? value, Action<string?>? done)
    {
        var body = value == null ? null : value.ToJsonString();
        _ = Run(async () =>
        {
            var (_, error) = body == null
                ? await Send(HttpMethod.Delete, path, null, QuerySpec.All).ConfigureAwait(false)
                : await Send(HttpMethod.Put, path, body, QuerySpec.All).ConfigureAwait(false);
            if (done != null) MainThread.Post(() => done(error));
        });
    }

    public void Update(string path, IReadOnlyDictionary<string, JsonNode?> values, Action<string?>? done)
    {
        var obj = new JsonObject();
        foreach (var (k, v) in values) obj[k] = v?.DeepClone();
        var body = obj.ToJsonString();
        _ = Run(async () =>
        {
            var (_, error) = await Send(HttpMethod.Patch, path, body, QuerySpec.All).ConfigureAwait(false);
            if (done != null) MainThread.Post(() => done(error));
        });
    }

    public IDisposable Listen(string path, QuerySpec query, ChildEventKind kind, Action<ChildEventArgs> handler)
    {
        path = JsonTree.Normalize(path);
        var l = new Listener { Window = new ChildWindow(query, kind), Handler = handler };
        Stream s;
        bool start = false;
        lock (gate)
        {
            if (!streams.TryGetValue(path, out s!))
            {
                s = new Stream { Path = path };
                streams[path] = s;
                start = true;
            }
            s.Listeners.Add(l);
            if (s.Loaded) Deliver(l, l.Window.Apply(s.Cache));
        }
        if (start) _ = Run(() => StreamLoop(s));
        return new Unsubscriber(() =>
        {
            l.Active = false;
            lock (gate)
            {
                s.Listeners.Remove(l);
                if (s.Listeners.Count == 0 && streams.TryGetValue(s.Path, out var cur) && cur == s)
                {
                    streams.Remove(s.Path);
                    s.Stop.Cancel();
                }
            }
        });
    }

    public void Dispose()
    {
        lock (gate)
        {
            foreach (var s in streams.Values)
            {
                foreach (var l in s.Listeners) l.Active = false;
                s.Stop.Cancel();
            }
            streams.Clear();
        }
        disposed.Cancel();
        http.Dispose();
    }

    // ---- requests ----

    private static async Task Run(Func<Task> work)
    {
        try { await work().ConfigureAwait(false); }
        catch (Exception e) { PlatformLog.Exception(e); }
    }

    private async Task<Uri> Address(string path, QuerySpec query)
    {
        var b = await baseAddress.ConfigureAwait(false);
        var sb = new StringBuilder();
        foreach (var key in JsonTree.Split(path)) sb.Append(Uri.EscapeDataString(key)).Append('/');
        if (sb.Length > 0) sb.Length--;
        sb.Append(".json");
        char sep = '?';
        var token = idToken;
        if (!string.IsNullOrEmpty(token))
        {
            sb.Append(sep).Append("auth=").Append(Uri.EscapeDataString(token));
            sep = '&';
        }
        foreach (var (k, v) in query.ToParameters())
        {
            sb.Append(sep).Append(k).Append('=').Append(Uri.EscapeDataString(v));
            sep = '&';
        }
        return new Uri(b, sb.ToString());
    }

    private async Task WaitBackoff(CancellationToken ct)
    {
        long until = Interlocked.Read(ref backoffUntilTicks);
        var wait = TimeSpan.FromTicks(until - DateTime.UtcNow.Ticks);
        if (wait > TimeSpan.Zero) await options.Delay(wait, ct).ConfigureAwait(false);
    }

    private void NoteFailure()
    {
        int n = Interlocked.Increment(ref failures);
        Interlocked.Exchange(ref backoffUntilTicks, DateTime.UtcNow.Ticks + BackoffFor(n).Ticks);
    }

    private void NoteSuccess()
    {
        Interlocked.Exchange(ref failures, 0);
        Interlocked.Exchange(ref backoffUntilTicks, 0);
    }

    /// <summary>
    /// Waits out the back-off of a write the server refused before, when the same write comes again: a
    /// caller that retries every frame then asks at most once per back-off period.
    /// </summary>
    private async Task WaitRefusedBackoff(string? writeKey, CancellationToken ct)
    {
        if (writeKey == null) return;
        long until;
        lock (refusedWrites)
        {
            if (!refusedWrites.TryGetValue(writeKey, out var r)) return;
            until = r.untilTicks;
        }
        var wait = TimeSpan.FromTicks(until - DateTime.UtcNow.Ticks);
        if (wait > TimeSpan.Zero) await options.Delay(wait, ct).ConfigureAwait(false);
    }

    private void NoteRefused(string? writeKey, bool refused)
    {
        if (writeKey == null) return;
        lock (refusedWrites)
        {
            if (!refused)
            {
                refusedWrites.Remove(writeKey);
                return;
            }
            if (refusedWrites.Count > 1000) refusedWrites.Clear();
            int n = refusedWrites.TryGetValue(writeKey, out var r) ? r.count + 1 : 1;
            refusedWrites[writeKey] = (n, DateTime.UtcNow.Ticks + BackoffFor(n).Ticks);
        }
    }

    private TimeSpan BackoffFor(int failures) => options.Paced(TimeSpan.FromMilliseconds(Math.Min(options.MaxBackoff.TotalMilliseconds,
        options.MinBackoff.TotalMilliseconds * Math.Pow(2, Math.Min(failures - 1, 20)))));

    /// <summary>How long before its expiry the id token is renewed.</summary>
    private static readonly TimeSpan renewBefore = TimeSpan.FromMinutes(5);

    /// <summary>Renews the id token when it is about to run out, or at once when <paramref name="force"/> is set.</summary>
    private async Task FreshToken(bool force)
    {
        var renew = options.RenewToken;
        if (renew == null) return;
        if (!force)
        {
            var exp = DevelopmentToken.ExpiresAt(idToken);
            if (exp == null || exp.Value - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() > renewBefore.TotalMilliseconds) return;
        }
        try
        {
            var token = await renew(force).ConfigureAwait(false);
            if (!string.IsNullOrEmpty(token)) idToken = token;
        }
        catch (Exception e) { PlatformLog.Exception(e); }
    }

    private static bool IsExpiredAnswer(HttpStatusCode status, string body) =>
        status == HttpStatusCode.Unauthorized && body.Contains("expired", StringComparison.OrdinalIgnoreCase);

    private async Task<(JsonNode? body, string? error)> Send(HttpMethod method, string path, string? body, QuerySpec query)
    {
        var ct = disposed.Token;
        string? writeKey = method == HttpMethod.Get ? null : method.Method + " " + JsonTree.Normalize(path) + " " + body;
        bool renewed = false, startedServer = false, retriedConnection = false;
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                await WaitBackoff(ct).ConfigureAwait(false);
                await WaitRefusedBackoff(writeKey, ct).ConfigureAwait(false);
                await FreshToken(false).ConfigureAwait(false);
                Uri uri;
                try { uri = await Address(path, query).ConfigureAwait(false); }
                catch (Exception e) { return (null, "Network error: no database address (" + e.Message + ")"); }
                using var req = new HttpRequestMessage(method, uri);
                if (body != null) req.Content = new StringContent(body, Encoding.UTF8, "application/json");
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
                timeout.CancelAfter(options.Paced(options.RequestTimeout));
                using var resp = await http.SendAsync(req, timeout.Token).ConfigureAwait(false);
                var text = await resp.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
                NoteSuccess();
                if (!renewed && options.RenewToken != null && IsExpiredAnswer(resp.StatusCode, text))
                {
                    // the token ran out: once more with a renewed one
                    renewed = true;
                    await FreshToken(true).ConfigureAwait(false);
                    continue;
                }
                NoteRefused(writeKey, !resp.IsSuccessStatusCode);
                if (!resp.IsSuccessStatusCode) return (null, ErrorText(resp.StatusCode, text));
                try { return (JsonTree.Parse(text), null); }
                catch (JsonException) { return (null, "Database error: the answer is not JSON"); }
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                return (null, "Network error: the database connection was closed");
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
            {
                NoteFailure();
                if (!startedServer && IsRefused(e) && options.OnUnreachable != null
                    && await SafeUnreachable().ConfigureAwait(false))
                {
                    startedServer = true;
                    NoteSuccess();
                    continue;
                }
                // a kept connection that the server closed meanwhile (it stopped, or found it idle): once more on a new
                // one, after the back-off; a server that is gone then refuses, and one may be started
                if (!retriedConnection && e is HttpRequestException && !IsRefused(e))
                {
                    retriedConnection = true;
                    continue;
                }
                return (null, e is OperationCanceledException
                    ? "Network error: the database did not answer in time"
                    : "Network error: unable to reach the database (" + e.Message + ")");
            }
        }
    }

    private async Task<bool> SafeUnreachable()
    {
        try { return await options.OnUnreachable!().ConfigureAwait(false); }
        catch (Exception e)
        {
            PlatformLog.Exception(e);
            return false;
        }
    }

    private static bool IsRefused(Exception e) =>
        e is HttpRequestException { InnerException: SocketException { SocketErrorCode: SocketError.ConnectionRefused } }
        || e.InnerException is SocketException { SocketErrorCode: SocketError.ConnectionRefused };

    private static string ErrorText(HttpStatusCode status, string body)
    {
        string message = body;
        try
        {
            if (JsonTree.Parse(body) is JsonObject o && o["error"] is JsonValue v) message = v.ToString();
        }
        catch (JsonException) { }
        if (status is HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden)
            return "Access denied: " + (string.IsNullOrEmpty(message) ? "Permission denied" : message);
        return "Database error " + (int)status + ": " + message;
    }

    // ---- streams ----

    /// <summary>What one listened location's stream has been through since it last brought data.</summary>
    private sealed class StreamState
    {
        public bool errorReported;
        public int failures;
        public bool renew;
    }

    /// <summary>How one opening of a stream ended: the error to report, whether listening must stop, and whether to
    /// open it again at once (a renewed token).</summary>
    private readonly record struct StreamEnd(string? Error, bool Final, bool Again);

    /// <summary>
    /// Keeps a listened location's stream open until nobody listens: a stream that fails or goes silent is opened
    /// again after a back-off that grows with each failure, and the first put on the new stream brings the location
    /// as it stands, so what was written meanwhile arrives as the differences from the cache.
    /// </summary>
    private async Task StreamLoop(Stream s)
    {
        var ct = CancellationTokenSource.CreateLinkedTokenSource(s.Stop.Token, disposed.Token).Token;
        var state = new StreamState();
        while (!ct.IsCancellationRequested)
        {
            StreamEnd end;
            try { end = await OpenOnce(s, state, ct).ConfigureAwait(false); }
            catch (OperationCanceledException) when (ct.IsCancellationRequested) { return; }
            finally { s.Open = false; }
            if (ct.IsCancellationRequested) return;
            if (end.Again) continue;
            if (end.Error != null && (!state.errorReported || end.Final))
            {
                state.errorReported = true;
                DeliverError(s, end.Error);
            }
            if (end.Final)
            {
                lock (gate)
                {
                    if (streams.TryGetValue(s.Path, out var cur) && cur == s) streams.Remove(s.Path);
                }
                return;
            }
            state.failures++;
            try { await options.Delay(BackoffFor(state.failures), ct).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
        }
    }

    /// <summary>Opens the stream once and reads it until it ends.</summary>
    private async Task<StreamEnd> OpenOnce(Stream s, StreamState state, CancellationToken ct)
    {
        try
        {
            await WaitBackoff(ct).ConfigureAwait(false);
            await FreshToken(state.renew).ConfigureAwait(false);
            state.renew = false;
            var uri = await Address(s.Path, QuerySpec.All).ConfigureAwait(false);
            using var req = new HttpRequestMessage(HttpMethod.Get, uri);
            req.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
            using var connect = CancellationTokenSource.CreateLinkedTokenSource(ct);
            connect.CancelAfter(options.Paced(options.RequestTimeout));
            using var resp = await http.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, connect.Token).ConfigureAwait(false);
            if (!resp.IsSuccessStatusCode) return await Refused(resp, state, ct).ConfigureAwait(false);
            NoteSuccess();
            using var body = await resp.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
            var (error, final) = await ReadEvents(s, body, ct, () =>
            {
                s.Open = true;
                state.errorReported = false;
                state.failures = 0;
            }).ConfigureAwait(false);
            if (error == RevokedText)
            {
                // the server ended the stream because the id token ran out: back at once with a renewed one
                state.renew = true;
                if (options.RenewToken != null) return new StreamEnd(error, false, true);
            }
            return new StreamEnd(error, final, false);
        }
        catch (Exception e) when (e is HttpRequestException or IOException
                                  || (e is OperationCanceledException && !ct.IsCancellationRequested))
        {
            NoteFailure();
            if (IsRefused(e) && options.OnUnreachable != null && await SafeUnreachable().ConfigureAwait(false))
            {
                NoteSuccess();
                return new StreamEnd(null, false, true);
            }
            return new StreamEnd("Network error: the database stream dropped (" + e.Message + ")", false, false);
        }
    }

    /// <summary>A stream the server would not open: denied for good, or (an expired token) again with a renewed one.</summary>
    private async Task<StreamEnd> Refused(HttpResponseMessage resp, StreamState state, CancellationToken ct)
    {
        var text = await resp.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
        var error = ErrorText(resp.StatusCode, text);
        bool final = resp.StatusCode is HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden;
        if (options.RenewToken != null && IsExpiredAnswer(resp.StatusCode, text))
        {
            // an expired token is renewed and the stream opened again, at once the first time
            state.renew = true;
            if (state.failures == 0)
            {
                state.failures++;
                return new StreamEnd(error, false, true);
            }
            final = false;
        }
        return new StreamEnd(error, final, false);
    }

    /// <summary>Reads events until the stream ends; returns the error to report and whether listening must stop.
    /// The stream counts as silent when no event arrives for <see cref="NetworkDatabaseOptions.StreamIdleTimeout"/>.</summary>
    private async Task<(string? error, bool final)> ReadEvents(Stream s, System.IO.Stream body, CancellationToken ct, Action onData)
    {
        var idleLimit = options.Paced(options.StreamIdleTimeout);
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(ct);
        idle.CancelAfter(idleLimit);
        var parser = SseParser.Create(body, static (_, bytes) => Encoding.UTF8.GetString(bytes));
        try
        {
            await foreach (var item in parser.EnumerateAsync(idle.Token).ConfigureAwait(false))
            {
                idle.CancelAfter(idleLimit);
                var r = Dispatch(s, item.EventType, item.Data);
                if (r.error != null) return r;
                if (item.EventType is "put" or "patch") onData();
            }
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            return ("Network error: the database stream went silent", false);
        }
        return ("Network error: the database stream ended", false);
    }

    private (string? error, bool final) Dispatch(Stream s, string eventName, string data)
    {
        switch (eventName)
        {
            case "put":
            case "patch":
                JsonObject msg;
                try { msg = JsonTree.Parse(data) as JsonObject ?? throw new JsonException("not an object"); }
                catch (JsonException) { return ("Database error: unreadable stream event", false); }
                var rel = JsonTree.Normalize(msg["path"]?.GetValue<string>());
                var value = msg["data"];
                lock (gate)
                {
                    // the children of the location that the event may have changed (null: any)
                    HashSet<string>? changed = new();
                    try
                    {
                        if (eventName == "put")
                        {
                            s.Cache = JsonTree.Set(s.Cache, rel, JsonTree.Prepare(value, 0));
                            if (rel.Length == 0) changed = null;
                            else changed.Add(JsonTree.Split(rel)[0]);
                        }
                        else if (value is JsonObject patch)
                        {
                            foreach (var (k, v) in patch)
                            {
                                var full = JsonTree.Join(rel, k);
                                s.Cache = JsonTree.Set(s.Cache, full, JsonTree.Prepare(v, 0));
                                if (full.Length == 0) changed = null;
                                else changed?.Add(JsonTree.Split(full)[0]);
                            }
                        }
                    }
                    catch (FormatException) { return ("Database error: unreadable stream event", false); }
                    s.Loaded = true;
                    foreach (var l in s.Listeners) Deliver(l, l.Window.Apply(s.Cache, changed));
                }
                return (null, false);
            case "cancel":
                return ("Access denied: the database cancelled this listener", true);
            case "auth_revoked":
                return (RevokedText, false);
            default:
                return (null, false);
        }
    }

    private const string RevokedText = "Access denied: the id token is no longer valid";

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

    private void DeliverError(Stream s, string error)
    {
        List<Listener> ls;
        lock (gate) ls = s.Listeners.ToList();
        foreach (var l in ls) Deliver(l, new List<ChildEventArgs> { new(null, error) });
    }
}
