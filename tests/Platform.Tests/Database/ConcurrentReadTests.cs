using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using CardTable.Platform.Database;

namespace CardTable.Platform.Tests.Database;

/// <summary>
/// Reads served while writes go on, against the real server process: each read answers one consistent tree (never
/// half of a multi-path update), whatever it selects and however big it is.
/// </summary>
public sealed class ConcurrentReadTests : ServerTestBase
{
    private async Task<HttpStatusCode> Patch(Uri server, string json)
    {
        using var req = new HttpRequestMessage(HttpMethod.Patch, new Uri(server, ".json")) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        using var resp = await http.SendAsync(req);
        return resp.StatusCode;
    }

    private async Task<JsonNode?> Read(Uri server, string pathAndQuery)
    {
        using var resp = await http.GetAsync(new Uri(server, pathAndQuery));
        var body = await resp.Content.ReadAsStringAsync();
        Assert.True(resp.IsSuccessStatusCode, pathAndQuery + ": " + (int)resp.StatusCode + " " + body);
        return JsonTree.Parse(body);
    }

    public static IEnumerable<object[]> Reads() => new[]
    {
        // the whole tree, the wide node alone, and queries over it that select from its start, its end and its middle
        new object[] { ".json", "" },
        new object[] { "wide.json", "wide" },
        new object[] { "wide.json?orderBy=%22$key%22&limitToFirst=3", "wide" },
        new object[] { "wide.json?orderBy=%22$key%22&limitToLast=2", "wide" },
        new object[] { "wide.json?orderBy=%22$value%22&startAt=0&limitToLast=5", "wide" },
        new object[] { "wide.json?orderBy=%22$key%22&startAt=%22k%22&endAt=%22k1%22", "wide" },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public async Task EveryReadAnswersOneWholeTreeWhileWritesGoOn(string read, string at)
    {
        using var server = new ServerProcess(temp.File("db.json"), null, "--snapshot-after", "200000");
        // a wide node: numbered keys (which sort first, by number) and text keys
        var seed = new StringBuilder("{");
        for (int k = 0; k < 20_000; k++) seed.Append(k == 0 ? "" : ",").Append("\"wide/").Append(k % 2 == 0 ? k.ToString(System.Globalization.CultureInfo.InvariantCulture) : "k" + k).Append("\":").Append(-k);
        seed.Append(",\"a/n\":0,\"b/n\":0}");
        Assert.Equal(HttpStatusCode.OK, await Patch(server.Address, seed.ToString()));
        Assert.Equal(HttpStatusCode.OK, await Patch(server.Address, "{\"wide/k19999\":0}"));

        using var stop = new CancellationTokenSource();
        int written = 0;
        // each update moves both counters and the wide node's ends together
        var writer = Task.Run(async () =>
        {
            for (int i = 1; !stop.IsCancellationRequested; i++)
            {
                Assert.Equal(HttpStatusCode.OK, await Patch(server.Address, "{\"a/n\":" + i + ",\"b/n\":" + i + ",\"wide/0\":" + i + ",\"wide/k19999\":" + i + "}"));
                written = i;
            }
        });
        var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(async () =>
        {
            int reads = 0;
            while (Volatile.Read(ref written) < 150 && !writer.IsCompleted)
            {
                var node = await Read(server.Address, read);
                var wide = at.Length == 0 ? node!["wide"] : node;
                if (at.Length == 0) Assert.Equal(node!["a"]!["n"]!.GetValue<long>(), node["b"]!["n"]!.GetValue<long>());
                var o = Assert.IsType<JsonObject>(wide);
                // both ends are written together: a reply that holds both shows them equal
                if (o["0"] is JsonNode first && o["k19999"] is JsonNode last) Assert.Equal(first.GetValue<long>(), last.GetValue<long>());
                if (at.Length == 0) Assert.Equal(node!["a"]!["n"]!.GetValue<long>(), o["0"]!.GetValue<long>());
                reads++;
            }
            return reads;
        })).ToArray();
        var counts = await Task.WhenAll(readers);
        stop.Cancel();
        await writer;
        Assert.All(counts, c => Assert.True(c > 0));

        // the reply of a query keeps its order: numbered keys first, by number, then the rest
        var ordered = (await Read(server.Address, "wide.json?orderBy=%22$key%22&limitToFirst=3"))!.AsObject().Select(x => x.Key);
        Assert.Equal(new[] { "0", "2", "4" }, ordered);
    }
}
