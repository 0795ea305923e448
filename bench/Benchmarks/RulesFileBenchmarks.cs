using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using CardTable.DatabaseServer;
using CardTable.Platform.Database;

namespace CardTable.Benchmarks;

/// <summary>
/// The rules file's check of one small write, as the server makes it under its lock: a player's counter in his
/// public record, and a card played into a table's feed (with its last-active times), in a tree of many tables.
/// </summary>
[MemoryDiagnoser]
public class RulesFileBenchmarks
{
    [Params(10, 10_000)]
    public int Tables { get; set; }

    private DatabaseTree tree = null!;
    private readonly RulesFile rules = RulesFile.Shipped;
    private const long Now = 1_700_000_000_000;
    private KeyValuePair<string, JsonNode?>[] counter = null!, move = null!;

    [GlobalSetup]
    public void Setup()
    {
        var tables = new JsonObject();
        var users = new JsonObject();
        for (int t = 0; t < Tables; t++)
        {
            var feed = new JsonObject();
            for (int i = 0; i < 20; i++) feed["AM" + i] = new JsonObject { ["ed"] = new string('x', 100), ["tc"] = Now };
            tables["T" + t] = new JsonObject
            {
                ["oa"] = new JsonObject { ["h" + t] = "A", ["p" + t] = "B" },
                ["po"] = new JsonObject { ["A"] = "h" + t, ["B"] = "p" + t },
                ["fm"] = feed,
                ["tu"] = Now,
            };
            users["p" + t] = new JsonObject { ["nf"] = "P", ["tu"] = Now, ["gp"] = new JsonObject { ["g1"] = 1 } };
        }
        tree = new DatabaseTree(new JsonObject { ["tables-pvt"] = new JsonObject { ["g3"] = new JsonObject { ["v1"] = tables } }, ["users-pub"] = users });
        counter = [new("users-pub/p0/gp/g1", 2)];
        var stamp = JsonTree.ServerTimestamp;
        move =
        [
            new("tables-pvt/g3/v1/T0/fm/BM5", new JsonObject { ["ed"] = new string('y', 100), ["tc"] = stamp() }),
            new("tables-pvt/g3/v1/T0/tu", stamp()),
            new("users-pub/p0/tu", stamp()),
        ];
    }

    [Benchmark]
    public bool OwnCounter() => rules.CanWrite("p0", tree, Now, counter);

    [Benchmark]
    public bool FeedMove() => rules.CanWrite("p0", tree, Now, move);
}
