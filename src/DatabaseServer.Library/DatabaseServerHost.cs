using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CardTable.Platform;
using CardTable.Platform.Auth;
using CardTable.Platform.Database;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace CardTable.DatabaseServer;

public sealed class DatabaseServerOptions
{
    public const int DefaultPort = 47123;

    /// <summary>The address to listen on; loopback unless set otherwise.</summary>
    public IPAddress Address { get; init; } = IPAddress.Loopback;
    /// <summary>0 picks a free port.</summary>
    public int Port { get; init; } = DefaultPort;
    /// <summary>The file that keeps the tree; null keeps it in memory only.</summary>
    public string? DataFile { get; init; }
    /// <summary>
    /// The key that signs id tokens. The built-in default serves only a server on loopback: a server bound to
    /// any other address does not start without a key of its own.
    /// </summary>
    public string DevTokenKey { get; init; } = DevelopmentToken.DefaultKey;
    /// <summary>The time tokens are issued and checked by, milliseconds since 1970 (replaceable in tests).</summary>
    public Func<long>? TokenClock { get; init; }
    public bool RulesEnabled { get; init; } = true;
    /// <summary>The rules enforced when they are on; the shipped rules file when null.</summary>
    public RulesFile? Rules { get; init; }
    public const int DefaultMaxConnections = 20_000;
    public const int DefaultMaxConnectionsPerAddress = 1000;

    /// <summary>
    /// Connections open at once (fewer when the process may not open that many files). When they are all open, a
    /// new connection takes the place of the one that has waited longest without sending a whole request; it is
    /// refused when every open connection has sent one.
    /// </summary>
    public int MaxConnections { get; init; } = DefaultMaxConnections;
    /// <summary>Connections one address may have open at once; further ones from it are closed as they come.</summary>
    public int MaxConnectionsPerAddress { get; init; } = DefaultMaxConnectionsPerAddress;
    /// <summary>How long a new connection may take to send its first whole request before it is closed.</summary>
    public TimeSpan FirstRequestTimeout { get; init; } = TimeSpan.FromSeconds(5);
    /// <summary>How long a connection may stay open between requests (a listener's open stream is a request).</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(30);
    /// <summary>Bytes of events a stream may have waiting; a client that reads no further is cut off.</summary>
    public long MaxPendingStreamBytes { get; init; } = DatabaseService.DefaultMaxPendingBytes;
    /// <summary>Journal bytes after which a new snapshot of the tree is written in the background.</summary>
    public long SnapshotAfterBytes { get; init; } = DatabaseService.DefaultSnapshotAfterBytes;
    /// <summary>Opens a journal segment for appending; replaceable to try a failing disk.</summary>
    public Func<string, Stream>? OpenJournal { get; init; }
    public TimeSpan KeepAliveInterval { get; init; } = TimeSpan.FromSeconds(30);
    /// <summary>Server time in milliseconds since 1970 (replaceable in tests).</summary>
    public Func<long>? Clock { get; init; }
    /// <summary>
    /// Whether Ctrl+C and SIGTERM stop the server (the standalone program). Off for a server inside the game,
    /// whose process keeps its own handling of those signals.
    /// </summary>
    public bool HandleShutdownSignals { get; init; }
    /// <summary>How long the server may go without any client before it stops by itself; zero: never.</summary>
    public TimeSpan IdleStop { get; init; }
}

/// <summary>A host lifetime that leaves the process's signals alone.</summary>
internal sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

/// <summary>
/// The database server: the REST and event-stream protocol of realtime JSON-tree databases over Kestrel.
/// "GET /.well-known/cardtable-database" answers "cardtable-database" so that clients can tell it from other servers.
/// </summary>
public sealed class DatabaseServerHost : IAsyncDisposable
{
    public const string ProbePath = "/.well-known/cardtable-database";
    public const string ProbeAnswer = "cardtable-database";
    private const int MaxBodyBytes = 16 * 1024 * 1024;

    private readonly WebApplication app;
    private readonly DatabaseService service;
    private readonly DatabaseServerOptions options;
    private readonly CancellationTokenSource stopping = new();

    private DatabaseServerHost(WebApplication app, DatabaseService service, DatabaseServerOptions options, Uri address)
    {
        tokens = new TokenIssuer(options.DevTokenKey, new TreeAccountStore(service), clock: options.TokenClock);
        this.app = app;
        this.service = service;
        this.options = options;
        Address = address;
        var port = address.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        anyHost = options.Address.Equals(IPAddress.Any) || options.Address.Equals(IPAddress.IPv6Any);
        var ip = options.Address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? "[" + options.Address + "]" : options.Address.ToString();
        allowedHosts.Add(ip + ":" + port);
        if (IPAddress.IsLoopback(options.Address))
            foreach (var name in new[] { "localhost", "127.0.0.1", "[::1]" }) allowedHosts.Add(name + ":" + port);
    }

    private readonly HashSet<string> allowedHosts = new(StringComparer.OrdinalIgnoreCase);
    private readonly bool anyHost;

    /// <summary>
    /// Null when the request may be served: its Host names this server (so that a web page cannot reach it under a
    /// name of its own), and a browser request (one with an Origin) comes from this server's own origin.
    /// </summary>
    private string? RefusedOrigin(HttpRequest req)
    {
        var host = req.Headers.Host.ToString();
        if (!anyHost && !allowedHosts.Contains(host)) return "Requests must name this server as their Host";
        var origin = req.Headers.Origin.ToString();
        if (origin.Length > 0 && !string.Equals(origin, "http://" + host, StringComparison.OrdinalIgnoreCase))
            return "Requests from web pages of other origins are refused";
        return null;
    }

    /// <summary>The base address clients use, such as "http://127.0.0.1:47123/".</summary>
    public Uri Address { get; }

    public DatabaseService Service => service;

    /// <summary>An id token for the player, signed with this server's key (the sign-in and the tests).</summary>
    public string IssueIdToken(string uid) => tokens.IssueIdToken(uid);

    /// <summary>The token exchange behind the sign-in endpoints.</summary>
    public TokenIssuer Tokens => tokens;

    private readonly TokenIssuer tokens;

    /// <summary>Cancelled when the server begins to stop (also on a shutdown signal when those are handled).</summary>
    public CancellationToken Stopping => app.Lifetime.ApplicationStopping;

    /// <summary>Starts listening. Throws <see cref="IOException"/> when the port is taken.</summary>
    public static async Task<DatabaseServerHost> StartAsync(DatabaseServerOptions options)
    {
        if (!IPAddress.IsLoopback(options.Address) && (string.IsNullOrEmpty(options.DevTokenKey) || options.DevTokenKey == DevelopmentToken.DefaultKey))
            throw new ArgumentException("A database server on " + options.Address + " needs a token key of its own "
                + "(--dev-token-key or CARDTABLE_DB_DEV_TOKEN_KEY); the built-in key serves only loopback");
        var service = new DatabaseService(options.DataFile, options.Clock, options.RulesEnabled,
            maxPendingBytes: options.MaxPendingStreamBytes, snapshotAfterBytes: options.SnapshotAfterBytes, openJournal: options.OpenJournal, rules: options.Rules);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        if (!options.HandleShutdownSignals) builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        var guard = new ConnectionGuard(ConnectionGuard.Affordable(options.MaxConnections), options.MaxConnectionsPerAddress, options.FirstRequestTimeout);
        // a long queue of connections waiting to be taken: under a flood of them a player's is not dropped (which
        // costs him a second before his machine tries again)
        builder.WebHost.UseSockets(o => o.Backlog = 4096);
        builder.WebHost.UseKestrel(k =>
        {
            k.Listen(options.Address, options.Port, listen => listen.Use(guard.Wrap));
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
            // the guard keeps the number of connections (it makes room for newcomers)
            k.Limits.MaxConcurrentConnections = null;
            k.Limits.KeepAliveTimeout = options.IdleTimeout;
            k.Limits.RequestHeadersTimeout = options.FirstRequestTimeout < options.IdleTimeout ? options.FirstRequestTimeout : options.IdleTimeout;
        });
        var app = builder.Build();
        DatabaseServerHost? host = null;
        app.Run(ctx =>
        {
            guard.RequestCame(ctx.Connection.Id);
            return host!.Handle(ctx);
        });
        try
        {
            await app.StartAsync().ConfigureAwait(false);
        }
        catch
        {
            await service.DisposeAsync().ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        var bound = new Uri(addresses.First());
        var address = new Uri("http://" + (options.Address.Equals(IPAddress.Any) ? "127.0.0.1" : options.Address.ToString()) + ":" + bound.Port + "/");
        host = new DatabaseServerHost(app, service, options, address);
        if (options.IdleStop > TimeSpan.Zero) _ = host.StopWhenIdle(options.IdleStop);
        return host;
    }

    /// <summary>Requests being served (an open stream is one), and when the last one ended (ms of the tick count).</summary>
    private int busy;
    private long lastSeen = Environment.TickCount64;

    /// <summary>Stops the server once no request has been open for the given time.</summary>
    private async Task StopWhenIdle(TimeSpan idle)
    {
        var every = TimeSpan.FromMilliseconds(Math.Clamp(idle.TotalMilliseconds / 4, 50, 5000));
        try
        {
            while (!stopping.IsCancellationRequested)
            {
                await Task.Delay(every, stopping.Token).ConfigureAwait(false);
                if (Volatile.Read(ref busy) > 0 || Environment.TickCount64 - Interlocked.Read(ref lastSeen) < idle.TotalMilliseconds) continue;
                PlatformLog.Info("No client for " + idle.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s: the database server stops");
                app.Lifetime.StopApplication();
                return;
            }
        }
        catch (OperationCanceledException) { }
    }

    private async Task Handle(HttpContext ctx)
    {
        Interlocked.Increment(ref busy);
        try { await Serve(ctx).ConfigureAwait(false); }
        catch (Exception e) when (e is not OperationCanceledException && !ctx.Response.HasStarted)
        {
            PlatformLog.Error("Database request failed: " + e.Message);
            await Reply(ctx, new DatabaseService.Result(500, new JsonObject { ["error"] = "Internal error" }.ToJsonString())).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Exchange(ref lastSeen, Environment.TickCount64);
            Interlocked.Decrement(ref busy);
        }
    }

    private async Task Serve(HttpContext ctx)
    {
        var req = ctx.Request;
        if (RefusedOrigin(req) is string refused)
        {
            await Reply(ctx, new DatabaseService.Result(403, new JsonObject { ["error"] = refused }.ToJsonString())).ConfigureAwait(false);
            return;
        }
        // the raw target keeps "%2F" and "%25" apart from "/" and "%", so every key is unescaped exactly once
        var target = ctx.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpRequestFeature>()?.RawTarget ?? req.Path.Value ?? "/";
        int q = target.IndexOf('?');
        var raw = q >= 0 ? target[..q] : target;
        if (raw == ProbePath)
        {
            ctx.Response.ContentType = "text/plain";
            await ctx.Response.WriteAsync(ProbeAnswer).ConfigureAwait(false);
            return;
        }
        if (raw is "/" + HttpTokenExchange.SignInPath or "/" + HttpTokenExchange.RefreshPath or "/" + HttpTokenExchange.SignOutPath)
        {
            await Exchange(ctx, raw[1..]).ConfigureAwait(false);
            return;
        }
        if (!raw.EndsWith(".json", StringComparison.Ordinal))
        {
            await Reply(ctx, new DatabaseService.Result(404, "{\"error\":\"Not found: paths end in .json\"}")).ConfigureAwait(false);
            return;
        }
        if (DataPath(raw, out var path) is string pathError)
        {
            await Reply(ctx, Bad(pathError)).ConfigureAwait(false);
            return;
        }
        var (uid, expired) = tokens.Check(req.Query["auth"].ToString());
        if (expired)
        {
            await Reply(ctx, new DatabaseService.Result(401, "{\"error\":\"Auth token is expired\"}")).ConfigureAwait(false);
            return;
        }
        if (HttpMethods.IsGet(req.Method)) await ServeRead(ctx, uid, path).ConfigureAwait(false);
        else await ServeWrite(ctx, uid, path).ConfigureAwait(false);
    }

    /// <summary>The tree path a request target names ("/a/b%2Fc.json" is "a/b/c" unescaped key by key), or why it names none.</summary>
    private static string? DataPath(string raw, out string path)
    {
        try
        {
            path = string.Join('/', JsonTree.Split(raw[..^5]).Select(Uri.UnescapeDataString));
        }
        catch (UriFormatException)
        {
            path = "";
            return "Invalid path";
        }
        return JsonTree.PathError(path);
    }

    /// <summary>A GET: an event stream when the client asks for one, else a read or a query.</summary>
    private async Task ServeRead(HttpContext ctx, string? uid, string path)
    {
        var req = ctx.Request;
        if (req.Headers.Accept.ToString().Contains("text/event-stream", StringComparison.OrdinalIgnoreCase))
        {
            await Stream(ctx, uid, DevelopmentToken.ExpiresAt(req.Query["auth"].ToString()), path).ConfigureAwait(false);
            return;
        }
        QuerySpec query;
        try { query = QuerySpec.FromParameters(k => req.Query.TryGetValue(k, out var v) ? v.ToString() : null); }
        catch (FormatException e)
        {
            await Reply(ctx, Bad(e.Message)).ConfigureAwait(false);
            return;
        }
        await Reply(ctx, await service.Read(uid, path, query, service.Rules is RulesFile rules ? rules.QueryError : null).ConfigureAwait(false)).ConfigureAwait(false);
    }

    /// <summary>DELETE, PUT (set), PATCH (multi-path update) and POST (a child under a new push key).</summary>
    private async Task ServeWrite(HttpContext ctx, string? uid, string path)
    {
        var req = ctx.Request;
        if (HttpMethods.IsDelete(req.Method))
        {
            await Reply(ctx, await service.Set(uid, path, null).ConfigureAwait(false)).ConfigureAwait(false);
            return;
        }
        if (!HttpMethods.IsPut(req.Method) && !HttpMethods.IsPatch(req.Method) && !HttpMethods.IsPost(req.Method))
        {
            await Reply(ctx, new DatabaseService.Result(405, "{\"error\":\"Method not allowed\"}")).ConfigureAwait(false);
            return;
        }
        var (body, refusal) = await ReadJsonBody(ctx).ConfigureAwait(false);
        if (refusal is DatabaseService.Result r)
        {
            await Reply(ctx, r).ConfigureAwait(false);
            return;
        }
        DatabaseService.Result result;
        if (HttpMethods.IsPut(req.Method)) result = await service.Set(uid, path, body).ConfigureAwait(false);
        else if (HttpMethods.IsPatch(req.Method))
        {
            if (body is not JsonObject values)
            {
                await Reply(ctx, Bad("Invalid data; a multi-path update needs an object")).ConfigureAwait(false);
                return;
            }
            result = await service.Update(uid, path, values).ConfigureAwait(false);
        }
        else
        {
            var key = pushKeys.Next();
            result = await service.Set(uid, JsonTree.Join(path, key), body).ConfigureAwait(false);
            if (result.Ok) result = result with { Body = new JsonObject { ["name"] = key }.ToJsonString() };
        }
        await Reply(ctx, result).ConfigureAwait(false);
    }

    /// <summary>The request's JSON body, or the answer that refuses it (malformed, or larger than the limit).</summary>
    private static async Task<(JsonNode? body, DatabaseService.Result? refusal)> ReadJsonBody(HttpContext ctx)
    {
        try
        {
            return (JsonTree.Parse(await ReadBody(ctx.Request, ctx.RequestAborted).ConfigureAwait(false)), null);
        }
        catch (JsonException)
        {
            return (null, Bad("Invalid data; couldn't parse JSON object, array, or value."));
        }
        catch (DecoderFallbackException)
        {
            return (null, Bad(InvalidUtf8));
        }
        catch (Microsoft.AspNetCore.Http.BadHttpRequestException e)
        {
            return (null, new DatabaseService.Result(413, new JsonObject { ["error"] = e.Message }.ToJsonString()));
        }
    }

    private readonly PushKeyGenerator pushKeys = new();

    private const string InvalidUtf8 = "Invalid data; the body is not valid UTF-8 text";
    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The request body as text; bytes that are not UTF-8 throw <see cref="DecoderFallbackException"/> rather than becoming U+FFFD.</summary>
    private static async Task<string> ReadBody(HttpRequest req, CancellationToken ct)
    {
        using var reader = new StreamReader(req.Body, strictUtf8, detectEncodingFromByteOrderMarks: false);
        var text = await reader.ReadToEndAsync(ct).ConfigureAwait(false);
        // a byte-order mark is allowed before UTF-8 text
        return text.StartsWith('\uFEFF') ? text[1..] : text;
    }

    private static DatabaseService.Result Bad(string message) =>
        new(400, new JsonObject { ["error"] = message }.ToJsonString());

    private static async Task Reply(HttpContext ctx, DatabaseService.Result r)
    {
        ctx.Response.StatusCode = r.Status;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        await ctx.Response.WriteAsync(r.Body, ctx.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>This server as the request names it (its Host, which <see cref="RefusedOrigin"/> checked), for the
    /// sign-in's proofs.</summary>
    private static string Audience(HttpRequest req) =>
        Uri.TryCreate("http://" + req.Headers.Host, UriKind.Absolute, out var named) ? DesktopAccounts.Audience(named) : "";

    /// <summary>The sign-in (provider token for tokens), the renewal (refresh token for a new id token) and the
    /// sign-out (the refresh token's session ended).</summary>
    private async Task Exchange(HttpContext ctx, string what)
    {
        if (!HttpMethods.IsPost(ctx.Request.Method))
        {
            await Reply(ctx, new DatabaseService.Result(405, "{\"error\":\"Method not allowed\"}")).ConfigureAwait(false);
            return;
        }
        JsonObject? body;
        try
        {
            body = JsonTree.Parse(await ReadBody(ctx.Request, ctx.RequestAborted).ConfigureAwait(false)) as JsonObject;
        }
        catch (JsonException) { body = null; }
        catch (DecoderFallbackException)
        {
            await Reply(ctx, Bad(InvalidUtf8)).ConfigureAwait(false);
            return;
        }
        string? Field(string name) => body?[name] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
        Platform.Auth.TokenGrant grant;
        if (body == null) grant = Platform.Auth.TokenGrant.Failed("Invalid data; couldn't parse JSON object");
        else if (what == HttpTokenExchange.SignInPath)
        {
            var provider = Field("provider");
            var token = Field("token");
            grant = provider == null || token == null
                ? Platform.Auth.TokenGrant.Failed("MISSING_CREDENTIAL")
                : tokens.SignIn(provider, token, Field("uid"), Field("proof"), Field("session"), Audience(ctx.Request));
        }
        else if (Field("refreshToken") is not string refresh) grant = Platform.Auth.TokenGrant.Failed("MISSING_REFRESH_TOKEN");
        else if (what == HttpTokenExchange.RefreshPath) grant = tokens.Refresh(refresh);
        else
        {
            var refused = tokens.SignOut(refresh);
            await Reply(ctx, refused == null
                ? new DatabaseService.Result(200, "{}")
                : new DatabaseService.Result(400, new JsonObject { ["error"] = refused }.ToJsonString())).ConfigureAwait(false);
            return;
        }
        if (!grant.Ok)
        {
            await Reply(ctx, new DatabaseService.Result(400, new JsonObject { ["error"] = grant.Error }.ToJsonString())).ConfigureAwait(false);
            return;
        }
        await Reply(ctx, new DatabaseService.Result(200, HttpTokenExchange.Write(grant).ToJsonString())).ConfigureAwait(false);
    }

    private async Task Stream(HttpContext ctx, string? uid, long? tokenExpires, string path)
    {
        var s = service.OpenStream(uid, path);
        if (s == null)
        {
            await Reply(ctx, new DatabaseService.Result(401, "{\"error\":\"Permission denied\"}")).ConfigureAwait(false);
            return;
        }
        using var done = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, stopping.Token);
        var ct = done.Token;
        try
        {
            ctx.Response.StatusCode = 200;
            ctx.Response.ContentType = "text/event-stream";
            ctx.Response.Headers.CacheControl = "no-cache";
            var reader = s.Events.Reader;
            var output = ctx.Response.Body;
            while (!ct.IsCancellationRequested)
            {
                bool any = false;
                while (reader.TryRead(out var text))
                {
                    s.Sent(text);
                    await output.WriteAsync(Encoding.UTF8.GetBytes(text), ct).ConfigureAwait(false);
                    any = true;
                }
                if (any) await output.FlushAsync(ct).ConfigureAwait(false);
                // a stream lives as long as its id token: then the client is told to come back with a renewed one
                long left = tokenExpires is long exp ? exp - tokens.Now() : long.MaxValue;
                if (uid != null && left <= 0)
                {
                    await output.WriteAsync("event: auth_revoked\ndata: \"credential is no longer valid\"\n\n"u8.ToArray(), ct).ConfigureAwait(false);
                    await output.FlushAsync(ct).ConfigureAwait(false);
                    break;
                }
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(ct);
                wait.CancelAfter(TimeSpan.FromMilliseconds(Math.Min(options.KeepAliveInterval.TotalMilliseconds, Math.Max(1, left))));
                try
                {
                    if (!await reader.WaitToReadAsync(wait.Token).ConfigureAwait(false)) break;
                }
                catch (OperationCanceledException) when (!ct.IsCancellationRequested)
                {
                    await output.WriteAsync("event: keep-alive\ndata: null\n\n"u8.ToArray(), ct).ConfigureAwait(false);
                    await output.FlushAsync(ct).ConfigureAwait(false);
                }
            }
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
        finally
        {
            service.CloseStream(s);
        }
    }

    public async ValueTask DisposeAsync()
    {
        stopping.Cancel();
        using (var t = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
        {
            try { await app.StopAsync(t.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { }
        }
        await app.DisposeAsync().ConfigureAwait(false);
        await service.DisposeAsync().ConfigureAwait(false);
    }
}
