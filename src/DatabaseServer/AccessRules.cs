using System.Text.Json;
using System.Text.Json.Nodes;
using CardTable.Platform.Database;

namespace CardTable.DatabaseServer;

/// <summary>What a rule may look at: the player asking, the tree before the write, and the server time.</summary>
public sealed class RuleContext
{
    public RuleContext(string? uid, DatabaseTree tree, long now)
    {
        Uid = uid;
        Tree = tree;
        Now = now;
    }

    public string? Uid { get; }
    public DatabaseTree Tree { get; }
    public long Now { get; }
}

/// <summary>
/// Every access rule of the server, in one place. Paths (with an optional "groups/&lt;group&gt;/" before the
/// listing and request locations):
///
/// Reads: any signed-in player reads anything except the root and other players' "users-pvt/&lt;uid&gt;".
///
/// Writes (each path of a multi-path update is checked against the tree as it was before the update; a write
/// above the level of a rule is checked as writes of each child it changes):
/// - "users-pub/&lt;uid&gt;", "users-pvt/&lt;uid&gt;", "friends-book/&lt;uid&gt;", "friends-fire/&lt;uid&gt;": only that player.
/// - "groups/&lt;group&gt;/group-info": whoever creates it (its "cid" must be the writer); afterwards only its creator.
/// - "tables-pvt/g&lt;type&gt;/v1/&lt;table&gt;", the private table:
///   - "oa/&lt;uid&gt;": a player adds himself only while the table does not exist yet (hosting) or changes his own
///     entry once he is in; only the host adds others; any seated player removes an entry (leaving, kicking).
///   - "po/&lt;seat&gt;" (A to D): the host sets seats; a seated player takes the first seat of a table with no seats
///     yet, with his own id; any seated player clears a seat.
///   - "fm/&lt;key&gt;": seated players only. An entry whose key starts with a seat letter belongs to that seat: its
///     player writes it, and the host writes it for a seat without a player (computer seat). Any seated
///     player removes entries.
///   - any other child ("tu", ...): seated players.
///   - the whole table may be removed by a seated player, by a player whose public profile names the table
///     (a player leaving gives up his seat first), or by anyone once the table's "tu" is ten minutes old or missing
///     (stale-table clean-up).
/// - "tables-new|tables-prog|tables-full/g&lt;type&gt;/v1/&lt;table&gt;", the public listing: players seated at the
///   private table; the whole listing may also be removed as the private table may.
/// - "tables-reqs/g&lt;type&gt;/v1/&lt;table&gt;/pr/&lt;uid&gt;", a join request: the requester writes and removes his own; the host
///   answers any; a seated player removes any. The whole request node goes like the private table.
/// - Everything else: refused.
/// Here "seated" means the player's id is in the private table's "oa" (with any letter, also the creator's "Z");
/// the host is the player of the first seat, A to D, that holds an id in "po".
/// </summary>
public static class AccessRules
{
    public const long StaleTableMilliseconds = 10 * 60 * 1000;

    private static readonly HashSet<string> ownerRoots = new() { "users-pub", "users-pvt", "friends-book", "friends-fire" };
    private static readonly HashSet<string> listingDirs = new() { "tables-new", "tables-prog", "tables-full" };
    private const string RequestDir = "tables-reqs";
    private static readonly string[] seatLetters = { "A", "B", "C", "D" };

    public static bool CanRead(string? uid, string path)
    {
        if (uid == null) return false;
        var s = JsonTree.Split(path);
        if (s.Length == 0) return false;
        if (s[0] == "users-pvt") return s.Length >= 2 && s[1] == uid;
        return true;
    }

    public static bool CanWrite(RuleContext c, string path, JsonNode? newValue)
    {
        if (c.Uid == null) return false;
        // removing what is not there changes nothing
        if (newValue == null && c.Tree.Peek(path) == null) return true;
        return Write(c, JsonTree.Split(path), newValue);
    }

    private static bool Write(RuleContext c, string[] s, JsonNode? v)
    {
        string uid = c.Uid!;
        int n = s.Length;
        // levels above the rules: check each child the write changes
        if (n == 0 || (n == 1 && (s[0] is "tables-pvt" or "groups" || ownerRoots.Contains(s[0]) || IsTableDir(s[0])))
            || (n == 2 && s[0] == "groups")
            || (n == 3 && s[0] == "groups" && IsTableDir(s[2]))
            || (n is 2 or 3 && (s[0] == "tables-pvt" || IsTableDir(s[0])))
            || (n is 4 or 5 && s[0] == "groups" && IsTableDir(s[2])))
            return Expand(c, s, v);

        if (ownerRoots.Contains(s[0])) return s[1] == uid;

        if (s[0] == "groups" && s[2] == "group-info") return GroupInfo(c, s, v);

        int at = s[0] == "groups" ? 2 : 0;
        if (n < at + 4 || s[at + 2] != "v1") return false;
        string table = "tables-pvt/" + s[at + 1] + "/v1/" + s[at + 3];
        var rest = s[(at + 4)..];
        if (s[0] == "tables-pvt") return PrivateTable(c, table, rest, v);
        if (listingDirs.Contains(s[at])) return Listing(c, table, JsonTree.Join(string.Join('/', s[..(at + 4)]), ""), rest, v);
        if (s[at] == RequestDir) return Request(c, table, rest, v);
        return false;
    }

    private static bool IsTableDir(string d) => listingDirs.Contains(d) || d == RequestDir;

    private static bool PrivateTable(RuleContext c, string table, string[] rest, JsonNode? v)
    {
        string uid = c.Uid!;
        if (rest.Length == 0)
            return v == null ? IsSeated(c, table) || ProfileNames(c, table) || IsStale(c, table) : Expand(c, table, v);
        bool seated = IsSeated(c, table);
        switch (rest[0])
        {
            case "oa":
                if (rest.Length == 1) return Expand(c, table + "/oa", v);
                if (rest.Length > 2) return false;
                if (rest[1] == uid)
                    return v == null || seated || c.Tree.Peek(table) == null;
                return v == null ? seated : IsHost(c, table);
            case "po":
                if (rest.Length == 1) return Expand(c, table + "/po", v);
                if (rest.Length > 2 || Array.IndexOf(seatLetters, rest[1]) < 0) return false;
                if (v == null) return seated;
                if (IsHost(c, table)) return true;
                return seated && c.Tree.Peek(table + "/po") == null && IsText(v, uid);
            case "fm":
                if (rest.Length == 1) return Expand(c, table + "/fm", v);
                if (!seated) return false;
                if (v == null && rest.Length == 2) return true;
                string seat = rest[1][..1];
                if (Array.IndexOf(seatLetters, seat) < 0) return true;
                if (Text(c.Tree.Peek(table + "/oa/" + uid)) == seat) return true;
                return IsHost(c, table) && c.Tree.Peek(table + "/po/" + seat) == null;
            default:
                return seated;
        }
    }

    private static bool Listing(RuleContext c, string table, string listing, string[] rest, JsonNode? v)
    {
        if (IsSeated(c, table)) return true;
        return rest.Length == 0 && v == null && (ProfileNames(c, table) || IsStale(c, listing));
    }

    private static bool Request(RuleContext c, string table, string[] rest, JsonNode? v)
    {
        if (rest.Length == 0 && v == null) return IsSeated(c, table) || ProfileNames(c, table) || IsStale(c, table);
        if (rest.Length == 0) return v is JsonObject o && o.All(x => Request(c, table, new[] { x.Key }, x.Value));
        if (rest[0] != "pr") return false;
        if (rest.Length == 1)
            return v == null ? IsSeated(c, table) : v is JsonObject o2 && o2.All(x => Request(c, table, new[] { "pr", x.Key }, x.Value));
        if (rest[1] == c.Uid) return true;
        return v == null ? IsSeated(c, table) : IsHost(c, table);
    }

    private static bool GroupInfo(RuleContext c, string[] s, JsonNode? v)
    {
        string node = string.Join('/', s[..3]);
        var creator = Text(c.Tree.Peek(node + "/cid"));
        if (creator != null && creator != c.Uid) return false;
        if (s.Length == 3) return v == null || (v is JsonObject o && IsText(o["cid"], c.Uid!));
        if (s[3] == "cid") return s.Length == 4 && (v == null || IsText(v, c.Uid!));
        return true;
    }

    /// <summary>A write at a level above the rules: each child it changes must be allowed.</summary>
    private static bool Expand(RuleContext c, string[] s, JsonNode? v) => Expand(c, string.Join('/', s), v);

    private static bool Expand(RuleContext c, string path, JsonNode? v)
    {
        if (v != null && v is not JsonObject) return false;
        var old = c.Tree.Peek(path) as JsonObject;
        var keys = new HashSet<string>();
        if (old != null) foreach (var (k, _) in old) keys.Add(k);
        if (v is JsonObject nv) foreach (var (k, _) in nv) keys.Add(k);
        foreach (var k in keys)
        {
            var child = (v as JsonObject)?[k];
            // an unchanged child is not a write
            if (old != null && JsonNode.DeepEquals(old[k], child)) continue;
            if (!Write(c, JsonTree.Split(JsonTree.Join(path, k)), child)) return false;
        }
        return true;
    }

    private static bool IsSeated(RuleContext c, string table) => c.Tree.Peek(table + "/oa/" + c.Uid) != null;

    private static bool IsHost(RuleContext c, string table)
    {
        foreach (var seat in seatLetters)
        {
            var holder = Text(c.Tree.Peek(table + "/po/" + seat));
            if (!string.IsNullOrEmpty(holder)) return holder == c.Uid;
        }
        return false;
    }

    private static bool ProfileNames(RuleContext c, string table) =>
        Text(c.Tree.Peek("users-pub/" + c.Uid + "/gm/pi")) == table[(table.LastIndexOf('/') + 1)..];

    private static bool IsStale(RuleContext c, string node)
    {
        var tu = c.Tree.Peek(node + "/tu");
        if (tu is not JsonValue t || t.GetValueKind() != JsonValueKind.Number) return true;
        return c.Now - JsonTree.Number(t) >= StaleTableMilliseconds;
    }

    private static string? Text(JsonNode? n) =>
        n is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    private static bool IsText(JsonNode? n, string expected) => Text(n) == expected;
}
