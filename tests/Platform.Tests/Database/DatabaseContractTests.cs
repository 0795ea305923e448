/*
 * Runs one set of behaviour tests against three realtime databases: an in-memory tree, a server
 * hosted in the test process, and a server in a second process. The abstract class holds the
 * tests, and a subclass decides how a client is made and how a server is stopped and started. A
 * test typically writes through one client, lets Pump run engine frames until the completions and
 * child events have arrived, then compares the lines an EventLog collected or the JSON read back.
 * Restart and outage tests skip themselves where no server stands behind the clients. Teardown
 * stops the server, then disposes the clients, then deletes the data folder.
 */
using System.Text.Json.Nodes;
using CardTable.DatabaseServer;
using CardTable.Platform.Database;

namespace CardTable.Platform.Tests.Database;

/// <summary>
/// The behaviour every database implementation shares. Each subclass supplies clients of one implementation;
/// two clients of the same subclass see the same tree.
/// </summary>
public abstract class DatabaseContract : IDisposable
{
    /// <summary>
    /// Created by a field initializer, so it already exists when a subclass constructor body asks
    /// it for a data file path.
    /// </summary>
    protected readonly TempDir temp = new();
    private readonly List<IRealtimeDatabase> clients = new();

    protected DatabaseContract()
    {
        // Runs before the subclass constructor bodies, and Pump steps this engine to deliver
        // callbacks, so it must be ready before the first wait.
        Engine.Initialize(new HeadlessBackend());
    }

    /// <summary>A new client of the shared tree.</summary>
    protected abstract IRealtimeDatabase NewClient();

    /// <summary>Whether a server stands behind the clients (restart, persistence and outage tests).</summary>
    protected virtual bool HasServer => false;

    /// <summary>Stops the server, keeping its file.</summary>
    protected virtual void StopServer() { }

    /// <summary>Starts the server again on the same address and file.</summary>
    protected virtual void StartServer() { }

    /// <summary>
    /// Tests take clients from here rather than from NewClient, because this records them for
    /// disposal at the end of the test.
    /// </summary>
    protected IRealtimeDatabase Client()
    {
        var c = NewClient();
        clients.Add(c);
        return c;
    }

    /// <summary>
    /// Clients go before the folder. Subclasses with a server stop it first and then call this, so
    /// the data file is no longer in use when its folder is deleted.
    /// </summary>
    public virtual void Dispose()
    {
        foreach (var c in clients) c.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// Waits for the completion by running frames and returns its error text, or null when the
    /// write was accepted.
    /// </summary>
    private static string? Set(IRealtimeDatabase db, string path, string json) =>
        Pump.Write(done => db.GetReference(path).SetValue(J.P(json), done));

    /// <summary>
    /// The dictionary keys are paths relative to the given path and may run several levels deep. A
    /// null value deletes that path.
    /// </summary>
    private static string? Update(IRealtimeDatabase db, string path, Dictionary<string, JsonNode?> values) =>
        Pump.Write(done => db.GetReference(path).UpdateChildren(values, done));

    /// <summary>
    /// A missing path reads without error and has no raw JSON, which is returned here as the text
    /// "null", so tests can compare absence as a string.
    /// </summary>
    private static string Json(IRealtimeDatabase db, string path)
    {
        var (snap, error) = Pump.Read(db.GetReference(path));
        Assert.Null(error);
        return snap!.GetRawJsonValue() ?? "null";
    }

    /// <summary>
    /// Keeps the order the snapshot enumerates, without sorting, since the ordering tests check
    /// exactly that order.
    /// </summary>
    private static string Keys(DataSnapshot s) => string.Join(",", s.Children.Select(c => c.Key));

    [Fact]
    public void DeepPutsPatchesAndDeletesGiveChildEventsAtTheListenedLocation()
    {
        // Two clients, so that what the reader logs has travelled through the shared tree and is
        // not an echo of its own write.
        var writer = Client();
        var reader = Client();
        Assert.Null(Set(writer, "rooms/old", "{\"n\":1}"));
        var log = new EventLog(reader.GetReference("rooms"));
        // Take empties the log after each step, so the count awaited next covers just the events
        // of the following write.
        Assert.True(Pump.Until(() => log.lines.Count == 1));
        Assert.Equal(new[] { "+old={\"n\":1}" }, log.Take());

        // The write lands three levels below "rooms", yet the listener sees it as its direct child
        // "a" being added, with the whole new subtree as value.
        Assert.Null(Set(writer, "rooms/a/x/y", "1"));
        Assert.True(Pump.Until(() => log.lines.Count == 1));
        Assert.Equal(new[] { "+a={\"x\":{\"y\":1}}" }, log.Take());

        Assert.Null(Update(writer, "", new() { ["rooms/a/x/z"] = 2, ["rooms/old/n"] = 3 }));
        Assert.True(Pump.Until(() => log.lines.Count == 2));
        // The order of events for two different children is not part of the contract, so the lines
        // are sorted by their key's first letter, putting "old" before "a".
        Assert.Equal(new[] { "~old={\"n\":3}", "~a={\"x\":{\"y\":1,\"z\":2}}" }, log.Take().OrderBy(x => x[1] == 'o' ? 0 : 1));

        // The sibling leaf z still holds "a" in place, so this deletion is a change of "a" and not
        // its removal.
        Assert.Null(Pump.Write(done => writer.GetReference("rooms/a/x/y").RemoveValue(done)));
        Assert.True(Pump.Until(() => log.lines.Count == 1));
        Assert.Equal(new[] { "~a={\"x\":{\"z\":2}}" }, log.Take());

        // the last leaf goes, its empty parents vanish, and the child is reported removed
        Assert.Null(Pump.Write(done => writer.GetReference("rooms/a/x/z").RemoveValue(done)));
        Assert.True(Pump.Until(() => log.lines.Count == 1));
        Assert.Equal(new[] { "-a" }, log.Take());
        Assert.Equal("{\"old\":{\"n\":3}}", Json(writer, "rooms"));

        // a whole-node deletion above the location removes every child
        Assert.Null(Set(writer, "rooms/b", "true"));
        Assert.True(Pump.Until(() => log.lines.Count == 1));
        log.Take();
        Assert.Null(Pump.Write(done => writer.GetReference("").UpdateChildren(new Dictionary<string, JsonNode?> { ["rooms"] = null }, done)));
        Assert.True(Pump.Until(() => log.lines.Count == 2));
        // Ordinal sorting fixes the order for the comparison, as the two removals may arrive
        // either way round.
        Assert.Equal(new[] { "-b", "-old" }, log.Take().OrderBy(x => x, StringComparer.Ordinal));
        Assert.Equal("null", Json(reader, "rooms"));

        // writing the same value again is no change
        Assert.Null(Set(writer, "rooms/c", "5"));
        Assert.True(Pump.Until(() => log.lines.Count == 1));
        log.Take();
        Assert.Null(Set(writer, "rooms/c", "5"));
        // An event that must not come cannot be awaited by count, so a full round trip is given
        // before the log is checked for being empty.
        Pump.Settle(reader);
        Assert.Empty(log.Take());
    }

    [Fact]
    public void MultiPathUpdateIsAppliedAsAWholeOrNotAtAll()
    {
        var db = Client();
        Assert.Null(Set(db, "t", "{\"a\":{\"k\":1},\"b\":2}"));
        var log = new EventLog(db.GetReference("t"));
        Assert.True(Pump.Until(() => log.lines.Count == 2));
        log.Take();

        string? error = null;
        bool done = false;
        db.GetReference("").UpdateChildren(new Dictionary<string, JsonNode?>
        {
            ["t/a/k"] = null,
            ["t/c/d"] = 5,
            ["u/v"] = true,
        }, e => { error = e; done = true; });
        // The completion and the events may arrive in either order, so both are awaited. The write
        // to u/v lies outside "t" and adds no line.
        Assert.True(Pump.Until(() => done && log.lines.Count == 2));
        Assert.Null(error);
        Assert.Equal("{\"b\":2,\"c\":{\"d\":5}}", Json(db, "t"));
        Assert.Equal("true", Json(db, "u/v"));
        // In ordinal order '+' sorts before '-'. Child "a" is reported removed because k was its
        // last leaf.
        Assert.Equal(new[] { "+c={\"d\":5}", "-a" }, log.Take().OrderBy(x => x, StringComparer.Ordinal));

        // overlapping paths are refused and nothing of the update is applied
        error = Update(db, "t", new() { ["x"] = 1, ["b"] = 3, ["b/deep"] = 4 });
        Assert.NotNull(error);
        // The path "b" is an ancestor of "b/deep", so the two values contradict each other. The
        // harmless "x" in the same update must be dropped with them.
        Assert.Contains("overlaps", error);
        Assert.Equal("{\"b\":2,\"c\":{\"d\":5}}", Json(db, "t"));

        // an invalid key anywhere refuses the whole update too
        error = Update(db, "t", new() { ["x"] = 1, ["y"] = J.P("{\"bad.key\":1}") });
        Assert.NotNull(error);
        Assert.Equal("null", Json(db, "t/x"));

        // paths below the reference, with the server time among them
        long before = Clock.UnixTimeMilliseconds;
        Assert.Null(Update(db, "t", new() { ["c/d"] = J.P("{\"e\":[1,2]}"), ["tu"] = JsonTree.ServerTimestamp() }));
        // Arrays are kept as objects keyed by index, so [1,2] comes back with the keys "0" and
        // "1".
        Assert.Equal("{\"e\":{\"0\":1,\"1\":2}}", Json(db, "t/c/d"));
        long tu = long.Parse(Json(db, "t/tu"), System.Globalization.CultureInfo.InvariantCulture);
        // The timestamp marker must have been replaced by a number of milliseconds lying between
        // the two clock readings, with 5 ms of slack at either end.
        Assert.InRange(tu, before - 5, Clock.UnixTimeMilliseconds + 5);
        Pump.Settle(db);
        // The log was last emptied before the two refused updates, so exactly two lines, "c"
        // changed and "tu" added, also show that the refused ones raised no events.
        Assert.Equal(2, log.Take().Count);
    }

    [Fact]
    public void QueryWindowReportsChildrenAsTheyEnterAndLeave()
    {
        var writer = Client();
        var reader = Client();
        Assert.Null(Set(writer, "scores", "{\"p1\":{\"s\":{\"v\":10}},\"p2\":{\"s\":{\"v\":30}},\"p3\":{\"s\":{\"v\":20}}}"));
        // The sort value sits two levels below each child. Ordering is ascending, so the last two
        // are the two highest scores: p3 with 20, then p2 with 30.
        var top2 = reader.GetReference("scores").OrderByChild("s/v").LimitToLast(2);
        var log = new EventLog(top2);
        Assert.True(Pump.Until(() => log.lines.Count == 2));
        Assert.Equal(new[] { "+p3={\"s\":{\"v\":20}}", "+p2={\"s\":{\"v\":30}}" }, log.Take());

        // p1 climbs into the window and pushes p3 out
        Assert.Null(Set(writer, "scores/p1/s/v", "25"));
        Assert.True(Pump.Until(() => log.lines.Count == 2));
        // These lines are compared unsorted, so the contract includes the order: the child
        // entering the window is reported before the one leaving. With p1 at 25 and p2 at 30, p3
        // at 20 no longer fits.
        Assert.Equal(new[] { "+p1={\"s\":{\"v\":25}}", "-p3" }, log.Take());

        // a change inside the window
        Assert.Null(Set(writer, "scores/p2/s/v", "31"));
        Assert.True(Pump.Until(() => log.lines.Count == 1));
        Assert.Equal(new[] { "~p2={\"s\":{\"v\":31}}" }, log.Take());

        // a change outside the window is not reported
        Assert.Null(Set(writer, "scores/p3/s/v", "1"));
        Pump.Settle(reader);
        // p3 falls from 20 to 1 but was already outside the window, so the listener must stay
        // silent.
        Assert.Empty(log.Take());

        // removing a member lets the next one in
        Assert.Null(Pump.Write(done => writer.GetReference("scores/p2").RemoveValue(done)));
        Assert.True(Pump.Until(() => log.lines.Count == 2));
        // With p2 gone two children are left, so p3 enters despite its score of 1, and its
        // addition again comes before the removal.
        Assert.Equal(new[] { "+p3={\"s\":{\"v\":1}}", "-p2" }, log.Take());

        // a one-time read of the same query
        var (snap, error) = Pump.Read(top2);
        Assert.Null(error);
        Assert.Equal("p3,p1", Keys(snap!));
    }

    [Fact]
    public void ChildOrderingPutsNullsFirstThenFalseTrueNumbersStringsObjectsWithTiesByKey()
    {
        var db = Client();
        Assert.Null(Set(db, "ord", """
            {"obj":{"v":{"x":1}},"s2":{"v":"b"},"s1":{"v":"a"},"n2":{"v":2.5},"n1":{"v":-1},
             "t":{"v":true},"f":{"v":false},"none":{"w":1},"tieB":{"v":7},"tieA":{"v":7},"big":{"v":10}}
            """));
        var (snap, error) = Pump.Read(db.GetReference("ord").OrderByChild("v"));
        Assert.Null(error);
        // "none" has no v and counts as null, hence first. tieA and tieB both hold 7 and fall back
        // to key order, although tieB was written first.
        Assert.Equal("none,f,t,n1,n2,tieA,tieB,big,s1,s2,obj", Keys(snap!));

        (snap, _) = Pump.Read(db.GetReference("ord").OrderByChild("v").StartAt(2.5).EndAt("a"));
        // Bounds are inclusive at both ends and may differ in type: from the number 2.5 through 7,
        // 7 and 10 up to the string "a", leaving out "b" and the object.
        Assert.Equal("n2,tieA,tieB,big,s1", Keys(snap!));

        (snap, _) = Pump.Read(db.GetReference("ord").OrderByChild("v").EqualTo(7));
        Assert.Equal("tieA,tieB", Keys(snap!));

        (snap, _) = Pump.Read(db.GetReference("ord").OrderByChild("v").EqualTo(JsonValue.Create(false)));
        // False is distinct from a missing value, so "none" does not match.
        Assert.Equal("f", Keys(snap!));

        (snap, _) = Pump.Read(db.GetReference("ord").OrderByChild("v").EndAt(true).LimitToFirst(2));
        // The range up to true holds none, f and t, and the limit then keeps the first two.
        Assert.Equal("none,f", Keys(snap!));
    }

    [Fact]
    public void KeyOrderingPutsIntegerKeysFirstNumerically()
    {
        var db = Client();
        Assert.Null(Set(db, "k", "{\"b\":1,\"10\":1,\"2\":1,\"-3\":1,\"a\":1,\"02\":1}"));
        var (snap, _) = Pump.Read(db.GetReference("k"));
        // -3, 2 and 10 compare as numbers. "02" has a leading zero and is treated as a string key,
        // so it follows the integers and precedes the letters.
        Assert.Equal("-3,2,10,02,a,b", Keys(snap!));

        (snap, _) = Pump.Read(db.GetReference("k").OrderByKey().StartAt("10").LimitToFirst(3));
        // StartAt follows the same key order, so "02" comes after "10" here, and the limit cuts
        // off "b".
        Assert.Equal("10,02,a", Keys(snap!));

        (snap, _) = Pump.Read(db.GetReference("k").OrderByKey().LimitToLast(2));
        Assert.Equal("a,b", Keys(snap!));
    }

    [Fact]
    public void StaleQueryOrderedByChildWithEndValueAndFirstLimitFindsTheOldest()
    {
        var db = Client();
        Assert.Null(Set(db, "list", "{\"k1\":{\"tu\":500},\"k2\":{\"tu\":100},\"k3\":{\"tu\":300},\"k4\":{\"tu\":900}}"));
        var (snap, _) = Pump.Read(db.GetReference("list").OrderByChild("tu").EndAt(400).LimitToFirst(1));
        // Up to 400 there remain k2 with 100 and k3 with 300, and the limit takes the lower.
        // Insertion order would have given k1.
        Assert.Equal("k2", Keys(snap!));
        Assert.Equal(100, snap!.Child("k2/tu").Value!.GetValue<int>());

        (snap, _) = Pump.Read(db.GetReference("list").OrderByChild("tu").EndAt(50).LimitToFirst(1));
        // No entry is as low as 50, so the snapshot reports that it does not exist even though
        // "list" has children.
        Assert.False(snap!.Exists);
    }

    [Fact]
    public void PushKeysHaveTwentyCharactersAndSortInCreationOrder()
    {
        var db = Client();
        // Made in a tight loop, so keys created in quick succession must also be unique and
        // increasing.
        var keys = Enumerable.Range(0, 500).Select(_ => db.GetReference("feed").Push().Key!).ToList();
        Assert.All(keys, k => Assert.Equal(20, k.Length));
        Assert.Equal(keys, keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal(keys.Count, keys.Distinct().Count());

        var written = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            var r = db.GetReference("feed").Push();
            written.Add(r.Key!);
            Assert.Null(Pump.Write(done => r.SetValue(i, done)));
        }
        var (snap, _) = Pump.Read(db.GetReference("feed").OrderByKey().LimitToLast(5));
        // Key order in the database has to agree with creation order, or a feed read by OrderByKey
        // would be shuffled.
        Assert.Equal(string.Join(",", written), Keys(snap!));
    }

    [Fact]
    public void CompletionsAndEventsRunOnTheMainThreadNeverInsideTheCall()
    {
        var db = Client();
        int thread = Environment.CurrentManagedThreadId;
        var seen = new List<int>();
        bool done = false;
        db.GetReference("m").ChildAdded += (_, _) => seen.Add(Environment.CurrentManagedThreadId);
        db.GetReference("m/a").SetValue(1, _ => { seen.Add(Environment.CurrentManagedThreadId); done = true; });
        // No frame has run since the call, so a completion fired synchronously inside SetValue
        // would show up here.
        Assert.False(done);
        // Two entries are expected: one from the ChildAdded handler and one from the write's
        // completion, both on the thread that runs the frames.
        Assert.True(Pump.Until(() => done && seen.Count == 2));
        Assert.All(seen, t => Assert.Equal(thread, t));
    }

    [Fact]
    public void ListenerStopsWhenRemovedAndReadsOfMissingPathsAreEmpty()
    {
        var db = Client();
        var q = db.GetReference("r");
        var log = new EventLog(q);
        Assert.Null(Set(db, "r/a", "1"));
        Assert.True(Pump.Until(() => log.lines.Count == 1));
        log.Detach();
        Assert.Null(Set(db, "r/b", "1"));
        Pump.Settle(db);
        // Reads the lines directly because they were not taken since the first write. Any event
        // for "b" after Detach would add a second line.
        Assert.Equal(new[] { "+a=1" }, log.lines);

        var (snap, error) = Pump.Read(db.GetReference("nothing/here"));
        Assert.Null(error);
        Assert.False(snap!.Exists);
        // The snapshot of a missing path still carries the last path segment as its key.
        Assert.Equal("here", snap.Key);
    }

    [Fact]
    public void KeysWithSpacesPercentSignsAndAccentsSurviveTheTrip()
    {
        var db = Client();
        // The literal "%25" exposes a wrong number of decodings, since one too many would turn it
        // into "%". The signs + & ? = have a meaning of their own in URLs.
        string key = "50%25 off ü+&?=";
        Assert.Null(Pump.Write(done => db.GetReference("odd").Child(key).SetValue(1, done)));
        var (snap, _) = Pump.Read(db.GetReference("odd"));
        Assert.Equal(key, Keys(snap!));
        (snap, _) = Pump.Read(db.GetReference("odd/" + key));
        // Reaches the same child through a path string instead of Child, so both ways of building
        // the location must encode the key alike.
        Assert.Equal("1", snap!.GetRawJsonValue());
    }

    /// <summary>
    /// Each case contains a character that is not accepted in a key. The key sits inside the
    /// written value, so the check must look into the JSON and not just at the path.
    /// </summary>
    [Theory]
    [InlineData("a.b")]
    [InlineData("a$")]
    [InlineData("x[1]")]
    [InlineData("h#")]
    public void InvalidKeysAreRefusedWithAnErrorText(string key)
    {
        var db = Client();
        var error = Pump.Write(done => db.GetReference("ok").SetValue(J.P("{\"" + key + "\":1}"), done));
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Equal("null", Json(db, "ok"));
    }

    [Fact]
    public void UnknownServerValueIsRefused()
    {
        var db = Client();
        // A ".sv" entry asks for a value to be filled in by the database. A name it does not know
        // must fail the write instead of being stored as plain data.
        var error = Pump.Write(done => db.GetReference("sv").SetValue(J.P("{\".sv\":\"increment\"}"), done));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [SkippableFact]
    public void ServerRestartKeepsEveryAcknowledgedWrite()
    {
        Skip.IfNot(HasServer, "the in-memory tree has no server to stop and start");
        var db = Client();
        for (int i = 0; i < 20; i++) Assert.Null(Set(db, "keep/k" + i, i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Null(Update(db, "", new() { ["keep/k3"] = null, ["keep/x/y"] = "z" }));
        // In the second-process subclass this is a kill, so nothing can be saved on the way out: a
        // write must be durable against that by the time it is acknowledged.
        StopServer();
        StartServer();
        var fresh = Client();
        var (snap, error) = Pump.Read(fresh.GetReference("keep"));
        Assert.Null(error);
        // Twenty keys were written, k3 was deleted and x was added, which makes 20 again. The read
        // uses a client created after the restart.
        Assert.Equal(20, snap!.ChildrenCount);
        Assert.False(snap.HasChild("k3"));
        Assert.Equal("z", snap.Child("x/y").Value!.GetValue<string>());
    }

    [SkippableFact]
    public void ReconnectReportsOnlyWhatChangedWhileAway()
    {
        Skip.IfNot(HasServer, "the in-memory tree has no server to stop and start");
        var writer = Client();
        var reader = Client();
        Assert.Null(Set(writer, "room", "{\"a\":1,\"b\":2,\"c\":3}"));
        var log = new EventLog(reader.GetReference("room"));
        Assert.True(Pump.Until(() => log.lines.Count == 3));
        log.Take();

        StopServer();
        Assert.True(Pump.Until(() => log.lines.Any(l => l.StartsWith('!'))), "the dropped stream is reported");
        // While the server is away the listener may log errors but no removals: losing the
        // connection does not mean the children are gone.
        Assert.All(log.Take(), l => Assert.StartsWith("!Network error", l));
        StartServer();
        var other = Client();
        Assert.Null(Update(other, "room", new() { ["b"] = 20, ["c"] = null, ["d"] = 4 }));
        Assert.True(Pump.Until(() => log.lines.Count >= 3));
        Pump.Settle(reader);
        // The listener compares the state after reconnecting with what it last reported. The
        // unchanged "a" therefore gives no line, and an initial replay of the children would fail
        // here.
        Assert.Equal(new[] { "+d=4", "-c", "~b=20" }, log.Take().OrderBy(x => x, StringComparer.Ordinal));
    }

    [SkippableFact]
    public void ServerDownGivesErrorTextsAndNoException()
    {
        Skip.IfNot(HasServer, "the in-memory tree has no server to stop and start");
        var db = Client();
        Assert.Null(Set(db, "up", "1"));
        StopServer();
        var error = Set(db, "up", "2");
        Assert.StartsWith("Network error", error);
        var (snap, readError) = Pump.Read(db.GetReference("up"));
        Assert.Null(snap);
        Assert.StartsWith("Network error", readError);
        // Attaching a listener during the outage must not throw either. The failure arrives as an
        // event carrying an error.
        var log = new EventLog(db.GetReference("down"));
        Assert.True(Pump.Until(() => log.lines.Count > 0));
        Assert.StartsWith("!Network error", log.lines[0]);
        StartServer();
        // The client that saw the failures works again once the server is back, without being
        // recreated.
        Assert.Null(Set(db, "up", "3"));
    }
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// they share the static Engine.
/// </summary>
[Collection("Engine")]
public sealed class InMemoryDatabaseContractTests : DatabaseContract
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts with an empty
    /// tree of its own.
    /// </summary>
    private readonly InMemoryDatabase shared = new();

    /// <summary>
    /// Gives each client its own lifetime over the shared tree: calls are forwarded, and disposing
    /// a view ends the subscriptions made through it while the tree lives on for the others.
    /// </summary>
    private sealed class View : IRealtimeDatabase
    {
        private readonly InMemoryDatabase db;
        private readonly List<IDisposable> subs = new();
        public View(InMemoryDatabase db) => this.db = db;
        public void Read(string path, QuerySpec query, Action<DataSnapshot?, string?> done) => db.Read(path, query, done);
        public void Set(string path, JsonNode? value, Action<string?>? done) => db.Set(path, value, done);
        public void Update(string path, IReadOnlyDictionary<string, JsonNode?> values, Action<string?>? done) => db.Update(path, values, done);
        public IDisposable Listen(string path, QuerySpec query, ChildEventKind kind, Action<ChildEventArgs> handler)
        {
            var s = db.Listen(path, query, kind, handler);
            subs.Add(s);
            return s;
        }
        public string NewPushKey() => db.NewPushKey();
        public void Dispose() => subs.ForEach(s => s.Dispose());
    }

    protected override IRealtimeDatabase NewClient() => new View(shared);
}

[Collection("Engine")]
public sealed class LoopbackServerContractTests : DatabaseContract
{
    private DatabaseServerHost? host;
    /// <summary>
    /// Chosen once per test, so a restarted server comes back at the address the existing clients
    /// hold.
    /// </summary>
    private readonly int port = Pump.FreePort();

    public LoopbackServerContractTests() => StartServer();

    protected override bool HasServer => true;

    protected override IRealtimeDatabase NewClient() =>
        new NetworkDatabase("http://127.0.0.1:" + port + "/", DevelopmentToken.Create("tester"), FastRetry);

    /// <summary>
    /// Short backoffs let a client reconnect quickly after a restart. The 10 second request timeout
    /// is below Pump's default of 20, so a hung request can end as an error before the wait gives
    /// up.
    /// </summary>
    internal static readonly NetworkDatabaseOptions FastRetry = new()
    {
        MinBackoff = TimeSpan.FromMilliseconds(20),
        MaxBackoff = TimeSpan.FromMilliseconds(200),
        RequestTimeout = TimeSpan.FromSeconds(10),
    };

    protected override void StartServer()
    {
        // Blocks until the host has started. Using the same port and data file each time is what
        // lets a restart resume with the stored tree.
        host = DatabaseServerHost.StartAsync(new DatabaseServerOptions
        {
            Port = port,
            DataFile = temp.File("db.json"),
            RulesEnabled = false,
        }).GetAwaiter().GetResult();
    }

    protected override void StopServer()
    {
        // Does nothing when the server is already stopped, so Dispose can follow a test that
        // stopped it. Waiting for the disposal frees the port and file for the next start.
        host?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        host = null;
    }

    public override void Dispose()
    {
        StopServer();
        base.Dispose();
    }
}

[Collection("Engine")]
public sealed class ServerProcessContractTests : DatabaseContract
{
    private readonly ServerProcess server;

    /// <summary>
    /// The ServerProcess constructor also starts the server and waits for it, so clients can
    /// connect as soon as the test begins.
    /// </summary>
    public ServerProcessContractTests() => server = new ServerProcess(temp.File("db.json"));

    protected override bool HasServer => true;

    protected override IRealtimeDatabase NewClient() =>
        new NetworkDatabase(server.Address.ToString(), DevelopmentToken.Create("tester"), LoopbackServerContractTests.FastRetry);

    /// <summary>
    /// Ends the process abruptly instead of shutting it down, which makes the restart test a crash
    /// test here.
    /// </summary>
    protected override void StopServer() => server.Kill();

    protected override void StartServer() => server.Start();

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }
}
