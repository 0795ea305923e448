using System.Net;
using System.Reflection;
using CardTable.DatabaseServer;
using CardTable.Platform.Database;

namespace CardTable.Platform.Tests.Database;

/// <summary>
/// The rules file the server enforces: every path that a rule test of the server writes or reads rests on a rule of
/// its own location rather than on the root's refusal alone; and its ".indexOn" declarations decide which ordered
/// queries the server runs.
/// </summary>
public sealed class RulesFileTests
{
    private static readonly RulesFile file = RulesFile.Shipped;

    private static IEnumerable<object?[]> Rows(Type test, string method) =>
        test.GetMethod(method)!.GetCustomAttributes<InlineDataAttribute>().SelectMany(a => a.GetData(test.GetMethod(method)!));

    public static IEnumerable<object?[]> WriteCases() =>
        Rows(typeof(AccessRulesTests), nameof(AccessRulesTests.WriteRule)).Select(r => new[] { r[1], r[3] })
            .Concat(TableRulesServerTests.Attacks().Where(a => (string)a[3] != "").Select(a => new object?[] { a[3], false }))
            // Several rule cases and attacks write at one path; each path and answer is one case here.
            .DistinctBy(c => ((string)c[0]!, (bool)c[1]!));

    public static IEnumerable<object?[]> ReadCases() =>
        Rows(typeof(AccessRulesTests), nameof(AccessRulesTests.ReadRule)).Select(r => new[] { r[1], r[2] });

    /// <summary>
    /// The rule that decides a write or read at the path: the deepest rule on the path's walk through the file.
    /// An allowed case needs one below the root, on the path's own keys; a refused one may rest on the root's refusal.
    /// </summary>
    private static void AssertNamed(string path, bool allowed, string kind)
    {
        var walk = file.Walk(path);
        int deepest = -1;
        for (int i = 0; i < walk.Count; i++)
            if (walk[i].ContainsKey(kind) || walk[i].ContainsKey(".validate")) deepest = i;
        Assert.True(deepest >= 0, "no rule for " + path);
        if (allowed) Assert.True(deepest > 0, "only the root's rule covers " + path);
        if (!allowed && walk.Count == 1) Assert.Equal("false", walk[0][kind]!.ToJsonString());
    }

    [Theory]
    [MemberData(nameof(WriteCases))]
    public void EveryWriteRuleCaseHasARuleInTheFile(string path, bool allowed) => AssertNamed(path, allowed, ".write");

    [Theory]
    [MemberData(nameof(ReadCases))]
    public void EveryReadRuleCaseHasARuleInTheFile(string path, bool allowed) => AssertNamed(path, allowed, ".read");

    [Theory]
    [InlineData("tables-new/g3/v1", "tu", null)]
    [InlineData("groups/grp1/tables-prog/g5/v1", "tu", null)]
    [InlineData("tables-reqs/g3/v1", "tu", null)]
    [InlineData("tables-new/g3/v1", "da", "Index not defined, add \".indexOn\": \"da\", for path \"/tables-new/g3/v1\", to the rules")]
    [InlineData("tables-pvt/g3/v1", "tu", "Index not defined, add \".indexOn\": \"tu\", for path \"/tables-pvt/g3/v1\", to the rules")]
    [InlineData("friends-book", "c/1234", "Index not defined, add \".indexOn\": \"c/1234\", for path \"/friends-book\", to the rules")]
    public void OrderedQueriesNeedTheirIndex(string path, string child, string? error) =>
        Assert.Equal(error, file.QueryError(path, new QuerySpec { Order = QueryOrder.Child, ChildPath = child }));

    [Fact]
    public async Task TheServerRefusesAQueryOnAnUndeclaredChildAsTheHostedServiceDoes()
    {
        await using var server = await DatabaseServerHost.StartAsync(new DatabaseServerOptions { Port = 0 });
        using var c = new RawClient(server);
        using var http = new HttpClient();
        async Task<(HttpStatusCode, string)> Get(string path, string query)
        {
            using var r = await http.GetAsync(new Uri(c.Url("u1", path) + "&" + query));
            return (r.StatusCode, await r.Content.ReadAsStringAsync());
        }
        Assert.Equal(HttpStatusCode.OK, (await Get("tables-new/g3/v1", "orderBy=%22tu%22&limitToLast=25")).Item1);
        Assert.Equal(HttpStatusCode.OK, (await Get("tables-new/g3/v1", "orderBy=%22%24key%22&limitToFirst=1")).Item1);
        var (status, body) = await Get("tables-new/g3/v1", "orderBy=%22nf%22&limitToFirst=1");
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal("Index not defined, add \".indexOn\": \"nf\", for path \"/tables-new/g3/v1\", to the rules",
            JsonTree.Parse(body)!["error"]!.GetValue<string>());
        Assert.Equal(HttpStatusCode.BadRequest, (await Get("users-pub", "orderBy=%22%24value%22")).Item1);
    }
}
