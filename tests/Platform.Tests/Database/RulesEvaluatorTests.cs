using System.Text.Json.Nodes;
using CardTable.DatabaseServer;
using CardTable.DatabaseServer.Rules;
using CardTable.Platform.Database;

namespace CardTable.Platform.Tests.Database;

/// <summary>
/// The rules language as the server evaluates it, on a small rules file of its own: how ".read" and ".write" cascade,
/// where ".validate" runs, the "$" locations, and what data, newData and root see.
/// </summary>
public sealed class RulesEvaluatorTests
{
    private const long Now = 1_700_000_000_000;

    private static readonly RulesFile rules = new("""
        {
          // comments are allowed, as the hosted service allows them
          "rules": {
            "open": { ".read": true, ".write": "auth != null", "locked": { ".write": false } },
            "below": { "only": { ".write": true } },
            "shaped": {
              "$id": {
                ".write": "auth.uid === $id",
                ".validate": "newData.hasChildren(['name'])",
                "name": { ".validate": "newData.isString() && newData.val().length <= 5" },
                "age": { ".validate": "newData.isNumber() && newData.val() >= 0 && newData.val() <= 150" },
                "$other": { ".validate": false }
              }
            },
            "stamp": { ".write": true, ".validate": "newData.val() === now" },
            "pair": {
              ".write": true,
              "a": { ".validate": "newData.parent().child('b').val() === newData.val()" },
              "b": { ".validate": "root.child('pair/b').val() !== newData.val() || data.val() === newData.val()" }
            },
            "grow": { "$n": { ".write": "!data.exists() && newData.isNumber() && ($n.beginsWith('n') ? newData.val() > 0 : newData.val() < 0)" } },
            "wrong": { ".write": "newData.val().length > 2 || true" },
            "flag": { ".write": true, ".validate": "newData.isBoolean()" }
          }
        }
        """);

    private static readonly string tree = """
        { "open": { "x": 1, "locked": { "y": 2 } }, "below": { "only": 1, "other": 2 },
          "shaped": { "ann": { "name": "Ann", "age": 30 } }, "pair": { "a": 1, "b": 1 }, "grow": { "n1": 5 } }
        """;

    private static bool Write(string? uid, params (string path, string json)[] write) =>
        rules.CanWrite(uid, new DatabaseTree(JsonNode.Parse(tree)), Now,
            write.Select(w => new KeyValuePair<string, JsonNode?>(w.path, JsonNode.Parse(w.json))).ToList());

    [Theory]
    // a grant above reaches everything below, and a refusal below does not take it back
    [InlineData("u", "open/x", "3", true)]
    [InlineData("u", "open/locked/y", "3", true)]
    [InlineData(null, "open/x", "3", false)]
    // a grant below does not reach a write above it
    [InlineData("u", "below/only", "3", true)]
    [InlineData("u", "below", "{\"only\":3}", false)]
    [InlineData("u", "below/other", "3", false)]
    // ".validate" runs on the written location, on everything written below it, and on the locations above
    [InlineData("ann", "shaped/ann/name", "\"Anna\"", true)]
    [InlineData("ann", "shaped/ann/name", "\"Annabel\"", false)]
    [InlineData("ann", "shaped/ann", "{\"name\":\"Ann\",\"age\":31}", true)]
    [InlineData("ann", "shaped/ann", "{\"name\":\"Ann\",\"age\":151}", false)]
    [InlineData("ann", "shaped/ann", "{\"name\":\"Ann\",\"extra\":1}", false)]
    [InlineData("ann", "shaped/ann/extra", "1", false)]
    [InlineData("ann", "shaped/ann", "{\"age\":31}", false)]
    [InlineData("bob", "shaped/bob/age", "3", false)]
    [InlineData("bob", "shaped/ann/name", "\"Bob\"", false)]
    // removals are not validated, but the location above that is left must still be valid
    [InlineData("ann", "shaped/ann/age", "null", true)]
    [InlineData("ann", "shaped/ann/name", "null", false)]
    [InlineData("ann", "shaped/ann", "null", true)]
    // removing what is not there changes nothing and is allowed
    [InlineData(null, "below/nothing", "null", true)]
    // "now" is the server's time, which the server-time placeholder becomes before the rules see it
    [InlineData("u", "stamp", "{\".sv\":\"timestamp\"}", true)]
    [InlineData("u", "stamp", "1", false)]
    // a rule whose expression fails (a string method on a number) is false, whatever follows it
    [InlineData("u", "wrong", "5", false)]
    [InlineData("u", "wrong", "\"abc\"", true)]
    [InlineData("u", "flag", "true", true)]
    [InlineData("u", "flag", "\"true\"", false)]
    // "$" variables, string methods and the conditional
    [InlineData("u", "grow/n2", "3", true)]
    [InlineData("u", "grow/m2", "3", false)]
    [InlineData("u", "grow/m2", "-3", true)]
    [InlineData("u", "grow/n1", "3", false)]
    public void OneWrite(string? uid, string path, string json, bool allowed) => Assert.Equal(allowed, Write(uid, (path, json)));

    [Fact]
    public void NewDataIsTheTreeOnceTheWholeUpdateIsAppliedWhileRootAndDataAreTheTreeBefore()
    {
        // "a" must equal its sibling "b" afterwards; "b" may change only if it differs from the "b" before
        Assert.True(Write("u", ("pair/a", "2"), ("pair/b", "2")));
        Assert.False(Write("u", ("pair/a", "2")));
        Assert.True(Write("u", ("pair/a", "1")));
        Assert.False(Write("u", ("pair/b", "1"), ("pair/a", "2")));
    }

    [Fact]
    public void AnUpdateIsRefusedWholeWhenOnePathIsRefused()
    {
        Assert.True(Write("ann", ("shaped/ann/age", "5"), ("open/x", "2")));
        Assert.False(Write("ann", ("shaped/ann/age", "5"), ("below/other", "2")));
    }

    [Theory]
    [InlineData(null, "open", true)]
    [InlineData("u", "open/locked/y", true)]
    [InlineData("u", "below/only", false)]
    [InlineData("u", "", false)]
    public void ReadsCascadeAsWritesDo(string? uid, string path, bool allowed) =>
        Assert.Equal(allowed, rules.CanRead(uid, new DatabaseTree(JsonNode.Parse(tree)), path));

    [Theory]
    [InlineData("not json", "not JSON")]
    [InlineData("{\"rules\": {\"a\": {}, \"a\": {}}}", "not JSON")]
    [InlineData("{\"rules\": 5}", "no object under \"rules\"")]
    [InlineData("{}", "no object under \"rules\"")]
    [InlineData("{\"rules\": {\"a\": {\".write\": \"auth.uid ===\"}}}", "/a/.write: unexpected \"end of the rule\"")]
    [InlineData("{\"rules\": {\"a\": {\".write\": \"$who === auth.uid\"}}}", "/a/.write: unknown variable \"$who\"")]
    [InlineData("{\"rules\": {\"a\": {\".write\": \"data.val() === 'x\"}}}", "a string that is not closed")]
    [InlineData("{\"rules\": {\"a\": {\".write\": \"newData.val().matches(/a(/)\"}}}", "a malformed regular expression")]
    [InlineData("{\"rules\": {\"a\": {\".write\": \"data.val() # 1\"}}}", "unexpected character '#'")]
    [InlineData("{\"rules\": {\"a\": {\".write\": 5}}}", "/a/.write: a rule is true, false or an expression in a string")]
    [InlineData("{\"rules\": {\"a\": {\".wrte\": true}}}", "/a/.wrte: unknown rule")]
    [InlineData("{\"rules\": {\"a\": {\"$x\": {}, \"$y\": {}}}}", "/a/$y: a second \"$\" location")]
    [InlineData("{\"rules\": {\"$x\": {\"$x\": {}}}}", "already in use above")]
    [InlineData("{\"rules\": {\"a\": 1}}", "/a: an object of rules is expected")]
    [InlineData("{\"rules\": {\"a\": {\".indexOn\": [1]}}}", "/a/.indexOn: a child name or a list")]
    public void AMalformedRulesFileIsRefusedWithWhereAndWhy(string json, string message)
    {
        var e = Assert.Throws<RulesFileException>(() => new RulesFile(json));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task TheServerEnforcesTheRulesItIsGiven()
    {
        await using var server = await DatabaseServerHost.StartAsync(new DatabaseServerOptions { Port = 0, Rules = rules });
        using var c = new RawClient(server);
        Assert.Equal(System.Net.HttpStatusCode.OK, await c.Put("ann", "shaped/ann", "{\"name\":\"Ann\"}"));
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, await c.Put("ann", "shaped/ann", "{\"name\":\"Annabel\"}"));
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, await c.Put("ann", "users-pub/ann/tu", "1"));
    }
}
