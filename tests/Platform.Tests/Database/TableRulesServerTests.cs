using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using CardTable.DatabaseServer;
using CardTable.Platform.Database;

namespace CardTable.Platform.Tests.Database;

/// <summary>Plain HTTP requests to a running server, as any program on the machine could send them.</summary>
public sealed class RawClient : IDisposable
{
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private readonly DatabaseServerHost server;

    public RawClient(DatabaseServerHost server) => this.server = server;

    public Uri Url(string uid, string path) =>
        new(server.Address, string.Join('/', JsonTree.Split(path).Select(Uri.EscapeDataString)) + ".json?auth=" + Uri.EscapeDataString(server.IssueIdToken(uid)));

    public async Task<HttpStatusCode> Send(HttpMethod method, string uid, string path, string? json = null)
    {
        using var req = new HttpRequestMessage(method, Url(uid, path));
        if (json != null) req.Content = new StringContent(json, Encoding.UTF8, "application/json");
        using var resp = await http.SendAsync(req);
        return resp.StatusCode;
    }

    public Task<HttpStatusCode> Patch(string uid, string json) => Send(HttpMethod.Patch, uid, "", json);
    public Task<HttpStatusCode> Put(string uid, string path, string json) => Send(HttpMethod.Put, uid, path, json);
    public Task<HttpStatusCode> Delete(string uid, string path) => Send(HttpMethod.Delete, uid, path);

    public async Task<string> Get(string uid, string path) => await http.GetStringAsync(Url(uid, path));

    public void Dispose() => http.Dispose();
}

/// <summary>
/// The table protocol's writes against the running server: hosting, joining, seating, playing, leaving, kicking
/// and the last player's clean-up pass; each attack of a player on another's table is refused and changes nothing.
/// </summary>
public sealed class TableRulesServerTests : IAsyncLifetime
{
    private const string T = "tables-pvt/g3/v1/T1";
    private const string Listing = "groups/grp1/tables-new/g3/v1/T1";
    private const string Prog = "groups/grp1/tables-prog/g3/v1/T1";
    private const string Reqs = "groups/grp1/tables-reqs/g3/v1/T1";
    private const string Now = "{\".sv\":\"timestamp\"}";
    private const string Entry = "{\"ed\":\"1\",\"tc\":{\".sv\":\"timestamp\"}}";

    private long clock = 1_700_000_000_000;
    private DatabaseServerHost server = null!;
    private RawClient c = null!;

    public async Task InitializeAsync()
    {
        server = await DatabaseServerHost.StartAsync(new DatabaseServerOptions { Port = 0, Clock = () => Interlocked.Read(ref clock) });
        c = new RawClient(server);
    }

    public async Task DisposeAsync()
    {
        c.Dispose();
        await server.DisposeAsync();
    }

    private async Task Ok(string uid, string json) => Assert.Equal(HttpStatusCode.OK, await c.Patch(uid, json));

    private static string U(params (string path, string value)[] entries) =>
        "{" + string.Join(",", entries.Select(e => "\"" + e.path + "\":" + e.value)) + "}";

    /// <summary>"h" hosts T1 in group grp1; "p2" asks to join and is seated at B; "p3" and "p4" have requests open; seat C
    /// is a computer seat; the feed holds entries of A, B and C.</summary>
    private async Task HostAndSeat()
    {
        await Ok("h", U(("users-pub/h/gm", "{\"ge\":3,\"pi\":\"T1\"}"), ("users-pub/h/tu", Now)));
        await Ok("h", U((T + "/oa/h", "\"Z\"")));
        await Ok("h", U((T + "/po/A", "\"h\""), (T + "/tu", Now)));
        await Ok("h", U((T + "/oa/h", "\"A\""), (Listing, "{\"bz\":{\"b1\":{\"nf\":\"H\"}},\"da\":0,\"dr\":0,\"tu\":" + Now + "}")));
        foreach (var who in new[] { "p2", "p3", "p4" })
        {
            await Ok(who, U(("users-pub/" + who + "/gm/ge", "3"), ("users-pub/" + who + "/gm/pi", "\"T1\""), ("users-pub/" + who + "/tu", Now)));
            await Ok(who, U((Reqs + "/pr/" + who, "{\"ed\":\"r\",\"tu\":" + Now + "}")));
        }
        // the host answers with a challenge, then seats p2 in two steps and removes the request
        await Ok("h", U((Reqs + "/pr/p2", "{\"ed\":\"challenge\",\"tu\":" + Now + "}")));
        await Ok("h", U((T + "/po/B", "\"p2\""), ("users-pub/h/tu", Now)));
        await Ok("h", U((T + "/oa/p2", "\"B\""), (Reqs + "/pr/p2", "{\"ed\":\"success\",\"tu\":" + Now + "}"),
            (Listing + "/bz/b2", "{\"nf\":\"P\"}"), ("users-pub/h/tu", Now), (Listing + "/tu", Now)));
        Assert.Equal(HttpStatusCode.OK, await c.Delete("h", Reqs + "/pr/p2"));
        // feed writes: own seats, and the host for the computer seat
        await Ok("h", Feed("h", "AP"));
        await Ok("h", Feed("h", "AM1"));
        await Ok("h", Feed("h", "CM1X"));
        await Ok("h", Feed("h", "CB1X"));
        await Ok("p2", Feed("p2", "BP"));
        await Ok("p2", Feed("p2", "BC"));
        await Ok("p2", Feed("p2", "BM1"));
    }

    private static string Feed(string uid, string key) => U((T + "/fm/" + key, Entry), (T + "/tu", Now),
        (Listing + "/tu", Now), (Listing + "/dr", "1"), (Listing + "/da", "2"), ("users-pub/" + uid + "/tu", Now));

    public static IEnumerable<object[]> Attacks() => new[]
    {
        // a player who names the table in his own public profile deletes it, its listing or its requests
        new object[] { "profile names the table", "x", "PATCH", "", U(("users-pub/x/gm/pi", "\"T1\""), (T, "null")) },
        new object[] { "profile, then the listing", "p3", "DELETE", Listing, "" },
        new object[] { "profile, then the requests", "p3", "DELETE", Reqs, "" },
        new object[] { "profile, then the table", "p3", "DELETE", T, "" },
        // a seated player relabels his seat letter, then writes another seat's or a computer seat's moves
        new object[] { "relabel to the host's seat", "p2", "PUT", T + "/oa/p2", "\"A\"" },
        new object[] { "relabel to a computer seat", "p2", "PUT", T + "/oa/p2", "\"C\"" },
        new object[] { "relabel with the seat taken too", "p2", "PATCH", "", U((T + "/oa/p2", "\"C\""), (T + "/po/C", "\"p2\"")) },
        new object[] { "write the host's move", "p2", "PATCH", "", U((T + "/fm/AM2", Entry)) },
        new object[] { "write a computer seat's move", "p2", "PATCH", "", U((T + "/fm/CM2X", Entry)) },
        new object[] { "host writes a human seat as computer", "h", "PATCH", "", U((T + "/fm/BM2X", Entry)) },
        new object[] { "an unseated player writes a move", "p3", "PATCH", "", U((T + "/fm/DM1", Entry)) },
        // a seated non-host clears the host's seat to become host, or kicks
        new object[] { "clear the host's seat", "p2", "DELETE", T + "/po/A", "" },
        new object[] { "clear the host's entry", "p2", "DELETE", T + "/oa/h", "" },
        new object[] { "remove the host's feed entries", "p2", "DELETE", T + "/fm/AP", "" },
        new object[] { "write the seats whole", "p2", "PUT", T + "/po", "{\"B\":\"p2\"}" },
        new object[] { "seat somebody", "p2", "PUT", T + "/po/D", "\"p3\"" },
        new object[] { "seat oneself", "p3", "PUT", T + "/po/D", "\"p3\"" },
        new object[] { "claim a creator's mark", "p3", "PUT", T + "/oa/p3", "\"Z\"" },
        new object[] { "delete the table while others sit", "h", "DELETE", T, "" },
        new object[] { "delete the table as a guest", "p2", "DELETE", T, "" },
        new object[] { "make the table look stale", "p2", "PUT", T + "/tu", "1" },
        new object[] { "remove the table's time", "p2", "DELETE", T + "/tu", "" },
        new object[] { "move the listing as a guest", "p2", "DELETE", Listing, "" },
        new object[] { "write the listing whole as a guest", "p2", "PUT", Prog, "{\"bz\":{},\"da\":0,\"dr\":0,\"tu\":" + Now + "}" },
        // anybody erases the other players' join requests
        new object[] { "write the request node whole", "x", "PUT", Reqs, "{\"pr\":{\"x\":{\"ed\":\"r\",\"tu\":1}}}" },
        new object[] { "write the requests whole", "p3", "PUT", Reqs + "/pr", "{\"p3\":{\"ed\":\"r\",\"tu\":1}}" },
        new object[] { "remove another's request", "x", "DELETE", Reqs + "/pr/p3", "" },
        new object[] { "answer another's request", "p2", "PUT", Reqs + "/pr/p3", "{\"ed\":\"success\",\"tu\":1}" },
        // play groups: made with no creator and claimed
        new object[] { "group info without a creator", "x", "PUT", "groups/grp7/group-info/ng", "\"G\"" },
        new object[] { "group info for somebody else", "x", "PUT", "groups/grp7/group-info", "{\"cid\":\"h\",\"ng\":\"G\"}" },
        new object[] { "claim a group", "x", "PUT", "groups/grp1/group-info/cid", "\"x\"" },
    };

    [Theory]
    [MemberData(nameof(Attacks))]
    public async Task AnAttackIsRefusedAndChangesNothing(string name, string uid, string method, string path, string json)
    {
        await HostAndSeat();
        await Ok("g", U(("groups/grp1/group-info", "{\"cid\":\"g\",\"ng\":\"Group\"}")));
        var before = await c.Get("h", "tables-pvt") + await c.Get("h", "groups");
        var status = await c.Send(new HttpMethod(method), uid, path, json.Length == 0 ? null : json);
        Assert.True(status == HttpStatusCode.Unauthorized, name + ": " + status);
        Assert.Equal(before, await c.Get("h", "tables-pvt") + await c.Get("h", "groups"));
    }

    /// <summary>Writes into one's own records and tables that the records' shapes refuse; "BIG" stands for a 3 MB text.</summary>
    public static IEnumerable<object[]> Oversized() => new[]
    {
        new object[] { "a huge name", "x", "users-pub/x/nf", "\"BIG\"" },
        new object[] { "an unknown child of the public record", "x", "users-pub/x/stash", "{\"a\":\"BIG\"}" },
        new object[] { "the public record whole, with an unknown child", "x", "users-pub/x", "{\"nf\":\"X\",\"junk\":\"BIG\"}" },
        new object[] { "the public record as one text", "x", "users-pub/x", "\"BIG\"" },
        new object[] { "a count out of range", "x", "users-pub/x/gp/g1", "-1" },
        new object[] { "a huge device record", "x", "users-pvt/x/devices/d1", "\"BIG\"" },
        new object[] { "a huge group name in the private record", "x", "users-pvt/x/grow/g1", "{\"ig\":\"g1\",\"ng\":\"BIG\"}" },
        new object[] { "a friend marked with a text", "x", "friends-book/x/c/f1", "\"BIG\"" },
        new object[] { "a huge friend id", "x", "friends-fire/x/c/u1", "\"BIG\"" },
        new object[] { "a huge entry in the friends lookup", "x", "friends-of/f1/x", "{\"ub\":\"BIG\"}" },
        new object[] { "a huge feed entry", "h", T + "/fm/AM9", "{\"ed\":\"BIG\",\"tc\":1}" },
        new object[] { "a feed entry with an unknown child", "h", T + "/fm/AM9", "{\"ed\":\"1\",\"tc\":1,\"x\":\"BIG\"}" },
        new object[] { "an unknown child of the table", "h", T + "/stash", "\"BIG\"" },
        new object[] { "a huge bench name", "h", Listing + "/bz/b1/nf", "\"BIG\"" },
        new object[] { "a listing counter that is a text", "h", Listing + "/da", "\"BIG\"" },
        new object[] { "a huge join request", "p3", Reqs + "/pr/p3", "{\"ed\":\"BIG\",\"tu\":1}" },
        new object[] { "a huge group name", "g", "groups/grp1/group-info/ng", "\"BIG\"" },
    };

    [Theory]
    [MemberData(nameof(Oversized))]
    public async Task AWriteOutsideItsRecordsShapeIsRefusedAndChangesNothing(string name, string uid, string path, string json)
    {
        await HostAndSeat();
        await Ok("g", U(("groups/grp1/group-info", "{\"cid\":\"g\",\"ng\":\"Group\"}")));
        await Ok("x", U(("users-pub/x/nf", "\"X\""), ("users-pvt/x/nb", "\"X\""), ("friends-book/x/ub", "\"1\""), ("friends-fire/x/c/u0", "\"1\"")));
        async Task<string> All() => await c.Get("h", "tables-pvt") + await c.Get("h", "groups") + await c.Get("h", "users-pub")
            + await c.Get("x", "friends-book/x") + await c.Get("h", "friends-of/f1") + await c.Get("h", "friends-fire") + await c.Get("x", "users-pvt/x");
        var before = await All();
        var status = await c.Send(HttpMethod.Put, uid, path, json.Replace("BIG", new string('x', 3 * 1024 * 1024), StringComparison.Ordinal));
        Assert.True(status == HttpStatusCode.Unauthorized, name + ": " + status);
        Assert.Equal(before, await All());
    }

    [Fact]
    public async Task RecordsAtTheirLimitsAreTaken()
    {
        await HostAndSeat();
        string Text(int n) => "\"" + new string('n', n) + "\"";
        await Ok("x", U(("users-pub/x", "{\"nf\":" + Text(100) + ",\"ub\":" + Text(128) + ",\"tu\":" + Now
            + ",\"gp\":{\"g1\":1000000000,\"g9\":0},\"gm\":{\"ge\":3,\"pi\":" + Text(128) + "}}"),
            ("users-pvt/x/devices/d1", Text(16384)), ("friends-book/x/c/f1", "true")));
        await Ok("h", U((T + "/fm/AM9", "{\"ed\":" + Text(8192) + ",\"tc\":" + Now + "}"), (Listing + "/bz/b1/nf", Text(100))));
        Assert.Equal(HttpStatusCode.Unauthorized, await c.Put("x", "users-pub/x/nf", Text(101)));
        Assert.Equal(HttpStatusCode.Unauthorized, await c.Put("h", T + "/fm/AM9/ed", Text(8193)));
    }

    [Fact]
    public async Task PlayersLeaveKickAndTheLastOneRemovesTheTable()
    {
        await HostAndSeat();
        // p3 gives up his request; the host seats him at D and kicks him again
        Assert.Equal(HttpStatusCode.OK, await c.Delete("p3", Reqs + "/pr/p3"));
        await Ok("p3", U((Reqs + "/pr/p3", "{\"ed\":\"r\",\"tu\":" + Now + "}")));
        await Ok("h", U((T + "/po/D", "\"p3\""), ("users-pub/h/tu", Now)));
        await Ok("h", U((T + "/oa/p3", "\"D\""), (Reqs + "/pr/p3", "{\"ed\":\"success\",\"tu\":" + Now + "}"),
            (Listing + "/bz/b4", "{\"nf\":\"Q\"}"), ("users-pub/h/tu", Now), (Listing + "/tu", Now)));
        await Ok("p3", Feed("p3", "DP"));
        foreach (var path in new[] { T + "/fm/DP", T + "/fm/DC", T + "/po/D", T + "/oa/p3", Listing + "/bz/b4", Prog + "/bz/b4", Reqs + "/pr/p3" })
            Assert.Equal(HttpStatusCode.OK, await c.Delete("h", path));

        // the host moves the listing: written whole at one location, removed at the two others
        await Ok("h", U((Prog, "{\"bz\":{\"b1\":{\"nf\":\"H\"},\"b2\":{\"nf\":\"P\"}},\"da\":0,\"dr\":1,\"tu\":" + Now + "}")));
        Assert.Equal(HttpStatusCode.OK, await c.Delete("h", Listing));
        Assert.Equal(HttpStatusCode.OK, await c.Delete("h", "groups/grp1/tables-full/g3/v1/T1"));

        // p2 leaves by himself, one write at a time; the benches go after his seat
        foreach (var path in new[] { T + "/fm/BP", T + "/fm/BC", T + "/po/B", T + "/oa/p2", Listing + "/bz/b2", Prog + "/bz/b2",
                     "groups/grp1/tables-full/g3/v1/T1/bz/b2", Reqs + "/pr/p2" })
            Assert.Equal(HttpStatusCode.OK, await c.Delete("p2", path));
        Assert.Equal("null", await c.Get("h", T + "/oa/p2"));
        Assert.Equal("{\"nf\":\"H\"}", await c.Get("h", Prog + "/bz/b1"));

        // p4 is seated at D and leaves the other way round: his seat first, then his entries and his access
        await Ok("h", U((T + "/po/D", "\"p4\""), ("users-pub/h/tu", Now)));
        await Ok("h", U((T + "/oa/p4", "\"D\""), (Reqs + "/pr/p4", "{\"ed\":\"success\",\"tu\":" + Now + "}")));
        await Ok("p4", Feed("p4", "DP"));
        await Ok("p4", Feed("p4", "DC"));
        Assert.Equal(HttpStatusCode.OK, await c.Delete("p4", T + "/po/D"));
        // once the seat is given up its moves are no longer his, and the host's computer player takes them
        Assert.Equal(HttpStatusCode.Unauthorized, await c.Patch("p4", U((T + "/fm/DM5", Entry))));
        foreach (var path in new[] { T + "/fm/DP", T + "/fm/DC", T + "/oa/p4", Reqs + "/pr/p4" })
            Assert.Equal(HttpStatusCode.OK, await c.Delete("p4", path));
        await Ok("h", Feed("h", "DM5X"));

        // a player who left cannot come back by himself
        Assert.Equal(HttpStatusCode.Unauthorized, await c.Put("p2", T + "/oa/p2", "\"B\""));

        // the host is now alone: listing, request node, then the table, while still seated
        foreach (var dir in new[] { "tables-new", "tables-prog", "tables-full" })
            Assert.Equal(HttpStatusCode.OK, await c.Delete("h", "groups/grp1/" + dir + "/g3/v1/T1"));
        Assert.Equal(HttpStatusCode.OK, await c.Delete("h", Reqs));
        Assert.Equal(HttpStatusCode.OK, await c.Delete("h", T));
        Assert.Equal("null", await c.Get("h", T));
    }

    [Fact]
    public async Task AnyoneRemovesATableOnceItIsStaleByServerTime()
    {
        await HostAndSeat();
        Assert.Equal(HttpStatusCode.Unauthorized, await c.Delete("x", T));
        Interlocked.Add(ref clock, 9 * 60_000);
        Assert.Equal(HttpStatusCode.Unauthorized, await c.Delete("x", T));
        Interlocked.Add(ref clock, 60_000);
        // the clean-up's order: the private table, the requests, then the listings
        foreach (var path in new[] { T, Reqs, "groups/grp1/tables-full/g3/v1/T1", Listing, Prog })
            Assert.Equal(HttpStatusCode.OK, await c.Delete("x", path));
        Assert.Equal("null", await c.Get("x", Listing));
    }
}
