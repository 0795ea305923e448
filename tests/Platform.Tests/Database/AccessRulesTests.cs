using System.Text.Json.Nodes;
using CardTable.DatabaseServer;
using CardTable.Platform.Database;

namespace CardTable.Platform.Tests.Database;

public class AccessRulesTests
{
    private const long Now = 1_700_000_000_000;
    private const long Fresh = Now - 60_000;
    private const long Old = Now - 11 * 60_000;

    // a running table T1 (host at A, p2 at B, seat C a computer, an old bench at C, "quit" who has just given up
    // seat D and still has his access entry and feed entries), a new table T2 whose creator
    // holds "Z", a table T3 whose host has just given seat B to "fresh" (his "oa" entry not yet written), a table SOLO with one player, a stale table OLD, a stale listing OLDLIST of a table that still
    // lives, a join request, a group, and the public profile of a player who just left T1
    private static readonly string fixture = $$"""
        {
          "users-pub": { "host": { "gm": { "pi": "T1" } }, "leaver": { "gm": { "pi": "T1" } }, "p2": { "tu": 1 } },
          "users-pvt": { "host": { "a": 1 }, "p2": { "a": 1 } },
          "tables-pvt": { "g3": { "v1": {
            "T1": { "oa": { "host": "A", "p2": "B", "quit": "D" }, "po": { "A": "host", "B": "p2" },
                    "fm": { "AP": { "ed": "1", "tc": 1 }, "BP": { "ed": "2", "tc": 2 }, "DP": { "ed": "3", "tc": 3 }, "DM1": { "ed": "4", "tc": 4 } },
                    "tu": {{Fresh}} },
            "T2": { "oa": { "cre": "Z" } },
            "OLDLIST": { "oa": { "z": "A" }, "po": { "A": "z" }, "tu": {{Fresh}} },
            "T3": { "oa": { "host3": "A" }, "po": { "A": "host3", "B": "fresh" }, "tu": {{Fresh}} },
            "SOLO": { "oa": { "solo": "A" }, "po": { "A": "solo" }, "tu": {{Fresh}} },
            "OLD": { "oa": { "gone": "A" }, "po": { "A": "gone" }, "tu": {{Old}} } } } },
          "tables-new": { "g3": { "v1": { "T1": { "bz": { "b1": { "nf": "H" }, "b2": { "nf": "P" }, "b3": { "nf": "Q" } }, "tu": {{Fresh}} },
                                          "OLD": { "tu": {{Old}} }, "OLDLIST": { "tu": {{Old}} } } } },
          "tables-reqs": { "g3": { "v1": { "T1": { "pr": { "joiner": { "ed": "9", "tu": {{Fresh}} } } } } } },
          "groups": { "grp1": { "group-info": { "cid": "host", "ng": "G" },
                                "tables-prog": { "g3": { "v1": { "T1": { "tu": {{Fresh}} } } } } } }
        }
        """;

    private static bool CanWrite(string? uid, string path, string json)
    {
        var value = JsonNode.Parse(json);
        var write = new[] { new KeyValuePair<string, JsonNode?>(path, value) };
        return RulesFile.Shipped.CanWrite(uid, new DatabaseTree(JsonNode.Parse(fixture)), Now, write);
    }

    private const string T1 = "tables-pvt/g3/v1/T1";
    private const string Entry = "{\"ed\":\"5\",\"tc\":{\".sv\":\"timestamp\"}}";

    [Theory]
    // own user records only
    [InlineData("p2", "users-pub/p2/tu", "5", true)]
    [InlineData("p2", "users-pub/host/tu", "5", false)]
    [InlineData("p2", "users-pvt/p2/grow/g1/ig", "\"g1\"", true)]
    [InlineData("p2", "users-pvt/host/a", "2", false)]
    [InlineData("p2", "friends-book/p2/ub", "\"f\"", true)]
    [InlineData("p2", "friends-book/host/ub", "\"f\"", false)]
    // the friends lookup: a player writes only his own entry under a friend's social id, as {"ub": a text}
    [InlineData("p2", "friends-of/f1/p2", "{\"ub\":\"s2\"}", true)]
    [InlineData("p2", "friends-of/f1/p2/ub", "\"s2\"", true)]
    [InlineData("p2", "friends-of/f1/host", "{\"ub\":\"s2\"}", false)]
    [InlineData("p2", "friends-of/f1", "{\"host\":{\"ub\":\"s2\"}}", false)]
    [InlineData("p2", "friends-of/f1/p2", "{\"ub\":5}", false)]
    [InlineData("p2", "friends-of/f1/p2", "{\"ub\":\"s2\",\"x\":1}", false)]
    [InlineData("p2", "friends-of/f1/p2", "\"s2\"", false)]
    // an empty object is no value: written where nothing is, it removes nothing and changes nothing
    [InlineData("p2", "friends-of/f1/p2", "{}", true)]
    [InlineData("p2", "friends-of/f1/host", "{}", true)]
    [InlineData(null, "users-pub/p2/tu", "5", false)]
    [InlineData("p2", "users-pub", "{\"p2\":{\"tu\":2}}", false)]
    [InlineData("p2", "orvel-tests/x", "1", false)]
    [InlineData("p2", "", "{}", false)]
    // table access list: a creator adds his "Z" only to a table that does not exist yet; a seat letter agrees with "po"
    [InlineData("new", "tables-pvt/g3/v1/T9/oa/new", "\"Z\"", true)]
    [InlineData("new", T1 + "/oa/new", "\"Z\"", false)]
    [InlineData("new", T1 + "/oa/new", "\"C\"", false)]
    [InlineData("cre", "tables-pvt/g3/v1/T2/oa/cre", "\"A\"", false)]
    [InlineData("host", T1 + "/oa/host", "\"A\"", true)]
    [InlineData("p2", T1 + "/oa/p2", "\"A\"", false)]
    [InlineData("p2", T1 + "/oa/p2", "\"C\"", false)]
    [InlineData("p2", T1 + "/oa/p2", "\"Q\"", false)]
    [InlineData("host", T1 + "/oa/joiner", "\"C\"", false)]
    [InlineData("p2", T1 + "/oa/joiner", "\"C\"", false)]
    [InlineData("p2", T1 + "/oa/p2", "null", true)]
    [InlineData("p2", T1 + "/oa/host", "null", false)]
    [InlineData("host", T1 + "/oa/p2", "null", true)]
    [InlineData("joiner", T1 + "/oa/host", "null", false)]
    // seats: the host seats players; the creator takes a seat with his own id; a seat is cleared by its player or the host
    [InlineData("host", T1 + "/po/C", "\"joiner\"", true)]
    [InlineData("p2", T1 + "/po/C", "\"joiner\"", false)]
    [InlineData("p2", T1 + "/po/C", "\"p2\"", false)]
    [InlineData("cre", "tables-pvt/g3/v1/T2/po/A", "\"cre\"", true)]
    [InlineData("cre", "tables-pvt/g3/v1/T2/po/A", "\"someone\"", false)]
    [InlineData("joiner", "tables-pvt/g3/v1/T2/po/A", "\"joiner\"", false)]
    [InlineData("host", T1 + "/po/E", "\"joiner\"", false)]
    [InlineData("p2", T1 + "/po/A", "null", false)]
    [InlineData("p2", T1 + "/po/B", "null", true)]
    [InlineData("host", T1 + "/po/B", "null", true)]
    [InlineData("joiner", T1 + "/po/A", "null", false)]
    // feed entries: a seat's own entries, the host's for computer seats; removals by the seat's player or the host
    [InlineData("p2", T1 + "/fm/BM3", Entry, true)]
    [InlineData("p2", T1 + "/fm/AM3", Entry, false)]
    [InlineData("host", T1 + "/fm/CM3X", Entry, true)]
    [InlineData("host", T1 + "/fm/BM3X", Entry, false)]
    [InlineData("p2", T1 + "/fm/CM3X", Entry, false)]
    [InlineData("joiner", T1 + "/fm/BM3", Entry, false)]
    [InlineData("p2", T1 + "/fm/BP", "null", true)]
    [InlineData("p2", T1 + "/fm/AP", "null", false)]
    [InlineData("host", T1 + "/fm/BP", "null", true)]
    [InlineData("joiner", T1 + "/fm/AP", "null", false)]
    [InlineData("fresh", "tables-pvt/g3/v1/T3/fm/BP", Entry, true)]
    [InlineData("fresh", "tables-pvt/g3/v1/T3/fm/AP", Entry, false)]
    [InlineData("fresh", "tables-pvt/g3/v1/T3/oa/fresh", "\"B\"", true)]
    [InlineData("fresh", "tables-pvt/g3/v1/T3/oa/fresh", "\"A\"", false)]
    [InlineData("quit", T1 + "/fm/DP", "null", true)]
    [InlineData("quit", T1 + "/fm/DC", "null", true)]
    [InlineData("quit", T1 + "/fm/DM1", "null", false)]
    [InlineData("quit", T1 + "/fm/DP", Entry, false)]
    [InlineData("quit", T1 + "/fm/BP", "null", false)]
    [InlineData("quit", T1 + "/oa/quit", "null", true)]
    [InlineData("p2", T1 + "/fm/-Nq8xK2lD0abcdEFGhij", Entry, false)]
    [InlineData("p2", T1 + "/fm", "{\"BM1\":{\"ed\":\"1\",\"tc\":1}}", false)]
    [InlineData("cre", "tables-pvt/g3/v1/T2/fm/AP", Entry, false)]
    [InlineData("p2", T1 + "/tu", "{\".sv\":\"timestamp\"}", true)]
    [InlineData("p2", T1 + "/tu", "1", false)]
    [InlineData("p2", T1 + "/tu", "null", false)]
    [InlineData("joiner", T1 + "/tu", "{\".sv\":\"timestamp\"}", false)]
    [InlineData("p2", T1 + "/xx", "1", false)]
    // the whole table: its host alone at it, or anyone once it is stale; a profile naming it gives no right
    [InlineData("p2", T1, "null", false)]
    [InlineData("host", T1, "null", false)]
    [InlineData("leaver", T1, "null", false)]
    [InlineData("joiner", T1, "null", false)]
    [InlineData("solo", "tables-pvt/g3/v1/SOLO", "null", true)]
    [InlineData("joiner", "tables-pvt/g3/v1/SOLO", "null", false)]
    [InlineData("joiner", "tables-pvt/g3/v1/OLD", "null", true)]
    [InlineData("joiner", "tables-pvt/g3/v1", "null", false)]
    // public listings
    [InlineData("p2", "tables-new/g3/v1/T1/bz/b2", "{\"nf\":\"P\"}", true)]
    [InlineData("p2", "tables-new/g3/v1/T1/tu", "{\".sv\":\"timestamp\"}", true)]
    [InlineData("p2", "tables-new/g3/v1/T1/tu", "5", false)]
    [InlineData("p2", "tables-new/g3/v1/T1/pr", "{\"x\":1}", false)]
    [InlineData("joiner", "tables-new/g3/v1/T1/bz/b2", "{\"nf\":\"P\"}", false)]
    [InlineData("joiner", "tables-new/g3/v1/T1/bz/b1", "null", false)]
    [InlineData("joiner", "tables-new/g3/v1/T1/bz/b3", "null", true)]
    [InlineData("host", "tables-prog/g3/v1/T1", "{\"dr\":1,\"da\":1,\"tu\":{\".sv\":\"timestamp\"}}", true)]
    [InlineData("p2", "tables-prog/g3/v1/T1", "{\"dr\":1,\"da\":1,\"tu\":{\".sv\":\"timestamp\"}}", false)]
    [InlineData("host", "tables-new/g3/v1/T1", "null", true)]
    [InlineData("p2", "tables-new/g3/v1/T1", "null", false)]
    [InlineData("joiner", "tables-new/g3/v1/T1", "null", false)]
    [InlineData("leaver", "tables-new/g3/v1/T1", "null", false)]
    [InlineData("joiner", "tables-new/g3/v1/OLD", "null", true)]
    [InlineData("joiner", "tables-new/g3/v1/OLDLIST", "null", false)]
    [InlineData("host", "groups/grp1/tables-prog/g3/v1/T1/tu", "{\".sv\":\"timestamp\"}", true)]
    [InlineData("joiner", "groups/grp1/tables-prog/g3/v1/T1/tu", "{\".sv\":\"timestamp\"}", false)]
    // join requests: one's own, and the host's answers and removals
    [InlineData("joiner", "tables-reqs/g3/v1/T1/pr/joiner", "{\"ed\":\"1\",\"tu\":5}", true)]
    [InlineData("joiner", "tables-reqs/g3/v1/T1/pr/joiner", "null", true)]
    [InlineData("p2", "tables-reqs/g3/v1/T1/pr/joiner", "{\"ed\":\"1\",\"tu\":5}", false)]
    [InlineData("host", "tables-reqs/g3/v1/T1/pr/joiner", "{\"ed\":\"1\",\"tu\":5}", true)]
    [InlineData("host", "tables-reqs/g3/v1/T1/pr/joiner", "null", true)]
    [InlineData("p2", "tables-reqs/g3/v1/T1/pr/joiner", "null", false)]
    [InlineData("other", "tables-reqs/g3/v1/T1/pr/joiner", "null", false)]
    [InlineData("other", "tables-reqs/g3/v1/T1/pr", "{\"other\":{\"ed\":\"1\",\"tu\":5}}", false)]
    [InlineData("other", "tables-reqs/g3/v1/T1", "{\"pr\":{\"other\":{\"ed\":\"1\",\"tu\":5}}}", false)]
    // written at the level above the requests, one's own request too is refused: no rule there grants it
    [InlineData("joiner", "tables-reqs/g3/v1/T1/pr", "{\"joiner\":{\"ed\":\"2\",\"tu\":5}}", false)]
    [InlineData("other", "tables-reqs/g3/v1/T1", "null", false)]
    [InlineData("host", "tables-reqs/g3/v1/T1", "null", false)]
    [InlineData("other", "tables-reqs/g3/v1/OLD", "null", true)]
    // play groups: the creator makes the record with his own id and alone changes it
    [InlineData("new", "groups/grp9/group-info/cid", "\"new\"", true)]
    [InlineData("new", "groups/grp9/group-info/cid", "\"host\"", false)]
    [InlineData("new", "groups/grp9/group-info/ng", "\"N\"", false)]
    [InlineData("new", "groups/grp9/group-info", "{\"ng\":\"N\"}", false)]
    [InlineData("new", "groups/grp9/group-info", "{\"ng\":\"N\",\"cid\":\"new\"}", true)]
    [InlineData("host", "groups/grp1/group-info/ng", "\"N\"", true)]
    [InlineData("host", "groups/grp1/group-info/cid", "\"p2\"", false)]
    [InlineData("p2", "groups/grp1/group-info/ng", "\"N\"", false)]
    [InlineData("p2", "groups/grp1/group-info/cid", "\"p2\"", false)]
    public void WriteRule(string? uid, string path, string value, bool allowed) =>
        Assert.Equal(allowed, CanWrite(uid, path, value));

    [Theory]
    [InlineData("p2", "users-pvt/p2", true)]
    [InlineData("p2", "users-pvt/host", false)]
    [InlineData("p2", "users-pvt", false)]
    [InlineData("p2", "friends-book/p2", true)]
    [InlineData("p2", "friends-book/host", false)]
    [InlineData("p2", "friends-book", false)]
    [InlineData("p2", "friends-of/f1", true)]
    [InlineData("p2", "friends-of", false)]
    [InlineData("p2", "", false)]
    [InlineData("p2", "tables-pvt/g3/v1/T1/fm", true)]
    [InlineData(null, "tables-new/g3/v1", false)]
    public void ReadRule(string? uid, string path, bool allowed) =>
        Assert.Equal(allowed, RulesFile.Shipped.CanRead(uid, new DatabaseTree(JsonNode.Parse(fixture)), path));

    [Fact]
    public async Task HostingAndTheLastPlayerLeavingPassInTheirOrder()
    {
        // the four hosting updates, each checked against the tree the previous ones left
        var service = Service();
        string t = "tables-pvt/g3/v1/NEWT";
        var now = JsonTree.ServerTimestamp;
        Assert.True(await Ok(service, "host2", new() { ["users-pub/host2/gm"] = JsonNode.Parse("{\"ge\":3,\"pi\":\"NEWT\"}"), ["users-pub/host2/tu"] = now() }));
        Assert.True(await Ok(service, "host2", new() { [t + "/oa/host2"] = "Z" }));
        Assert.True(await Ok(service, "host2", new() { [t + "/po/A"] = "host2", [t + "/tu"] = now() }));
        Assert.True(await Ok(service, "host2", new() { [t + "/oa/host2"] = "A", ["groups/grp1/tables-new/g3/v1/NEWT"] = JsonNode.Parse("{\"bz\":{\"b1\":{\"nf\":\"H\"}},\"dr\":0,\"da\":0,\"tu\":{\".sv\":\"timestamp\"}}") }));
        // the last player leaves while still seated: the listing, the request node, then the table
        foreach (var dir in new[] { "tables-new", "tables-prog", "tables-full" })
            Assert.True(await Ok(service, "host2", new() { ["groups/grp1/" + dir + "/g3/v1/NEWT"] = null }));
        Assert.True(await Ok(service, "host2", new() { ["groups/grp1/tables-reqs/g3/v1/NEWT"] = null }));
        Assert.True(await Ok(service, "host2", new() { [t] = null }));
        Assert.Equal("null", (await service.Read("host2", t, QuerySpec.All)).Body);
    }

    [Fact]
    public async Task UpdateWithOneRefusedPathChangesNothing()
    {
        var service = Service();
        var before = (await service.Read("p2", "users-pub", QuerySpec.All)).Body;
        var r = await service.Update("p2", "", JsonNode.Parse("{\"users-pub/p2/tu\":7,\"users-pub/host/tu\":7}")!.AsObject());
        Assert.Equal(401, r.Status);
        Assert.Contains("denied", r.Body, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(before, (await service.Read("p2", "users-pub", QuerySpec.All)).Body);
    }

    private static DatabaseService Service() => new(null, () => Now, initial: JsonNode.Parse(fixture));

    private static async Task<bool> Ok(DatabaseService s, string uid, Dictionary<string, JsonNode?> values)
    {
        var obj = new JsonObject();
        foreach (var (k, v) in values) obj[k] = v;
        return (await s.Update(uid, "", obj)).Ok;
    }
}

public class DatabaseServiceTests
{
    [Fact]
    public async Task AStreamThatStopsReadingIsClosedInsteadOfGrowing()
    {
        var service = new DatabaseService(null, rulesEnabled: false, maxPendingEvents: 5);
        var slow = service.OpenStream(null, "a")!;
        var other = service.OpenStream(null, "b")!;
        for (int i = 0; i < 10; i++) Assert.True((await service.Set(null, "a/x", i)).Ok);
        Assert.Equal(1, service.StreamCount);
        Assert.False(slow.Events.Writer.TryWrite("closed"));
        Assert.Equal(5, slow.Events.Reader.Count);
        Assert.True(other.Events.Writer.TryWrite("open"));
    }
}
