/*
 * Checks TreeNodes, the stored form of the database's JSON. One test runs random sets and removals
 * against a SortedDictionary and compares order, values and earlier trees; the others parse text
 * and check what is stored or refused. Trees are compared through their JSON text, which makes
 * both content and key order count.
 */
using System.Text;
using System.Text.Json;
using CardTable.Platform.Database;

namespace CardTable.Platform.Tests.Database;

/// <summary>The stored nodes: a branch of any width keeps its children in key order through sets and removals, and no write changes a tree read before it.</summary>
public sealed class TreeNodesTests
{
    /// <summary>
    /// The model sorts by the comparison the stored tree must follow. Under it "-1" comes before
    /// "10", and both before "a", as the parsing example below shows.
    /// </summary>
    private static readonly Comparer<string> keyOrder = Comparer<string>.Create(ValueOrder.CompareKeys);

    [Theory]
    // narrow, around the widths where a branch is split into chunks and joined again, and wide
    [InlineData(20, 1)]
    [InlineData(300, 2)]
    [InlineData(3000, 3)]
    [InlineData(20_000, 4)]
    public void ABranchKeepsItsChildrenInKeyOrderThroughSetsAndRemovals(int keys, int seed)
    {
        var random = new Random(seed);
        var model = new SortedDictionary<string, object>(keyOrder);
        object? root = null;
        var kept = new List<(object? tree, string json)>();
        // Mixes three shapes, such as "17", "-17" and "k17", so that numeric and text keys meet in
        // one branch.
        string Key() => random.Next(3) switch
        {
            0 => random.Next(keys).ToString(System.Globalization.CultureInfo.InvariantCulture),
            1 => "-" + random.Next(keys),
            _ => "k" + random.Next(keys),
        };
        for (int step = 0; step < keys * 3; step++)
        {
            var key = Key();
            // removals outnumber sets in the last third, so the branch narrows again
            bool remove = random.Next(3) == 0 || (step > keys * 2 && random.Next(4) != 0);
            object? value = remove ? null : TreeNodes.Number(step);
            // Setting null removes the key. When the last child goes the branch goes too, which is
            // why the checks below accept a missing branch as empty.
            root = TreeNodes.Set(root, ["w", key], value);
            if (value == null) model.Remove(key);
            else model[key] = value;
            // Keeps twelve trees per run, with their text as it was at that moment.
            if (step % (keys / 4) == 0) kept.Add((root, Json(root)));
        }
        var branch = TreeNodes.Get(root, ["w"]) as TreeBranch;
        Assert.Equal(model.Count, branch?.Count ?? 0);
        Assert.Equal(model.Select(x => x.Key), branch?.Children().Select(c => c.Key) ?? []);
        Assert.Equal(model.Select(x => x.Value), branch?.Children().Select(c => c.Value) ?? []);
        foreach (var (k, v) in model) Assert.Same(v, TreeNodes.Get(root, ["w", k]));
        // trees taken earlier read as they were
        foreach (var (tree, json) in kept) Assert.Equal(json, Json(tree));
    }

    private static string Json(object? node) => TreeNodes.ToJsonText(node);

    /// <summary>
    /// Nulls and empty containers vanish and arrays become objects keyed by index: [1,null,{}] is
    /// stored as {"0":1}.
    /// </summary>
    [Theory]
    [InlineData("{\"b\":1,\"a\":{\"x\":[1,null,{}],\"y\":true},\"10\":\"t\",\"9\":null,\"-1\":2.5}", "{\"-1\":2.5,\"10\":\"t\",\"a\":{\"x\":{\"0\":1},\"y\":true},\"b\":1}")]
    [InlineData("[]", "null")]
    [InlineData("{\"a\":{}}", "null")]
    [InlineData("\"\\u00e9\"", "\"\\u00E9\"")]
    public void TextReadsStraightIntoTheStoredTreeAsTheWriteOperationsStoreIt(string text, string stored)
    {
        var read = TreeNodes.Parse(Encoding.UTF8.GetBytes(text));
        Assert.Equal(stored, Json(read));
        Assert.Equal(Json(TreeNodes.FromJson(JsonTree.Prepare(JsonTree.Parse(text), 0))), Json(read));
    }

    /// <summary>
    /// Covers repeated keys, also nested and not adjacent, lone surrogates in a value and in a key,
    /// text cut short, and text after the end.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1,\"a\":2}")]
    [InlineData("{\"a\":{\"b\":1,\"c\":2,\"b\":3}}")]
    [InlineData("{\"a\":\"\\ud800\"}")]
    [InlineData("{\"\\udc00\":1}")]
    [InlineData("{\"a\":1")]
    [InlineData("{\"a\":1} 2")]
    public void MalformedTextIsRefused(string text) =>
        Assert.ThrowsAny<JsonException>(() => TreeNodes.Parse(Encoding.UTF8.GetBytes(text)));

    [Fact]
    public void AKeyGivenTwiceInAWideObjectIsRefused()
    {
        var sb = new StringBuilder("{");
        // Keys run down from k4999 to k0, so the second k77 is no neighbour of the first and the
        // check must look across a wide object.
        for (int i = 0; i < 5000; i++) sb.Append("\"k").Append(4999 - i).Append("\":1,");
        sb.Append("\"k77\":2}");
        Assert.Throws<JsonException>(() => TreeNodes.Parse(Encoding.UTF8.GetBytes(sb.ToString())));
    }
}
