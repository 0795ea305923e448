using System.Text.Json.Nodes;
using CardTable.App.Tests.Core;
using CardTable.Platform.Auth;
using CardTable.Platform.Database;

namespace CardTable.App.Tests.Online;

/// <summary>
/// A database in front of an in-memory one that records every write and can hold completions back, fail
/// chosen writes, or drop them so they never complete.
/// </summary>
public sealed class ScriptedDatabase : IRealtimeDatabase
{
    public readonly InMemoryDatabase inner;
    public readonly List<string> writes = new();
    private readonly List<(string write, Action complete)> held = new();

    /// <summary>Completions wait until <see cref="Release"/>.</summary>
    public bool hold;

    /// <summary>Writes whose description this gives an error for fail with it and change nothing.</summary>
    public Func<string, string?>? failWith;

    /// <summary>Writes whose description matches are taken but never complete.</summary>
    public Func<string, bool>? swallow;

    public ScriptedDatabase(InMemoryDatabase inner) => this.inner = inner;

    public int heldCount => held.Count;

    /// <summary>Lets the held completions arrive (only those of writes whose description contains the text).</summary>
    public void Release(string? only = null)
    {
        var now = held.Where(h => only == null || h.write.Contains(only)).ToList();
        held.RemoveAll(now.Contains);
        foreach (var h in now) h.complete();
    }

    public void Read(string path, QuerySpec query, Action<DataSnapshot?, string?> done) => inner.Read(path, query, done);

    public void Set(string path, JsonNode? value, Action<string?>? done)
    {
        string d = (value == null ? "remove " : "set ") + path;
        if (Intercept(d, done)) return;
        inner.Set(path, value, Wrap(d, done));
    }

    public void Update(string path, IReadOnlyDictionary<string, JsonNode?> values, Action<string?>? done)
    {
        string d = "update " + path + " " + string.Join(",", values.Keys);
        if (Intercept(d, done)) return;
        inner.Update(path, values, Wrap(d, done));
    }

    private bool Intercept(string description, Action<string?>? done)
    {
        writes.Add(description);
        if (swallow?.Invoke(description) == true) return true;
        var error = failWith?.Invoke(description);
        if (error != null)
        {
            MainThread.Post(() => done?.Invoke(error));
            return true;
        }
        return false;
    }

    private Action<string?>? Wrap(string description, Action<string?>? done)
    {
        if (done == null) return null;
        return e =>
        {
            if (hold) held.Add((description, () => MainThread.Post(() => done(e))));
            else done(e);
        };
    }

    public IDisposable Listen(string path, QuerySpec query, ChildEventKind kind, Action<ChildEventArgs> handler) =>
        inner.Listen(path, query, kind, handler);

    public string NewPushKey() => inner.NewPushKey();

    /// <summary>What <see cref="StreamsOpen"/> reports (false: as while a dropped stream is opened again).</summary>
    public bool streamsOpen = true;

    public bool StreamsOpen => streamsOpen;

    public void Dispose() => inner.Dispose();
}

/// <summary>A cloud account that is signed in as whoever the test says.</summary>
public sealed class FixedCloudAuth : ICloudAuth
{
    public CloudUser? CurrentUser { get; set; }

    public void SignInWithCredential(CloudCredential credential, Action<CloudSignInTask> done) { }

    public void SignOut() => CurrentUser = null;
}

/// <summary>A social network session with a fixed user id, or none.</summary>
public sealed class FixedSocialSignIn : ISocialSignIn
{
    public string? userId;

    public bool IsLoggedIn => userId != null;

    public SocialAccessToken? CurrentAccessToken => userId == null ? null : new SocialAccessToken("token-" + userId, userId);

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> done) { }

    public void LogOut() => userId = null;
}

/// <summary>A headless engine with the core services, a scripted in-memory database as the app's database, a
/// running write service and a signed-in player "u1" with social id "s1".</summary>
public abstract class OnlineTestBase : CoreTestBase, IDisposable
{
    protected long serverNow = 1_700_000_000_000;
    protected readonly InMemoryDatabase memory;
    protected readonly ScriptedDatabase db;
    protected TQFireService service;

    protected OnlineTestBase()
    {
        Clock.SetFixed(DateTimeOffset.FromUnixTimeMilliseconds(serverNow).UtcDateTime);
        memory = new InMemoryDatabase(() => serverNow);
        db = new ScriptedDatabase(memory);
        TQCardsSetup.gameTypePlay = GamesDatabase.GameType.DEHLA;
        FireDatabase.UseForTests(db, "u1");
        MakeCloudReady();
        SocialSdk.MarkInitializedForTests();
        service = TQFireService.CreateServiceObject();
        Engine.Step();
        SignIn("u1", "s1");
    }

    private static readonly FixedCloudAuth cloud = new();
    private static readonly FixedSocialSignIn social = new();

    /// <summary>The signed-in cloud user and social id (none for signed out).</summary>
    protected static void SignIn(string? uid, string? socialId)
    {
        cloud.CurrentUser = uid == null ? null : new CloudUser(uid, "Ann Lee", uid + "@example.com", "token");
        social.userId = socialId;
        LFireUtils.cloudAuth = cloud;
        SocialSdk.signIn = social;
    }

    /// <summary>Moves the database's and the device's clocks together.</summary>
    protected void Advance(TimeSpan by)
    {
        serverNow += (long)by.TotalMilliseconds;
        Clock.SetFixed(DateTimeOffset.FromUnixTimeMilliseconds(serverNow).UtcDateTime);
    }

    protected JsonNode? At(string path) => JsonTree.Get(memory.Snapshot(), path);

    protected IEnumerable<string> Events => sink.eventNames;

    /// <summary>Runs first when the test ends.</summary>
    protected virtual void TearDown() { }

    void IDisposable.Dispose()
    {
        TearDown();
        Dispose();
    }
}
