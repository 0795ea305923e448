using System.Text.Json;
using System.Text.Json.Nodes;
using CardTable.Platform.Database;

namespace CardTable.DatabaseServer;

/// <summary>
/// What a rule may look at: the player asking, the tree before the write, the server time, and the whole write
/// (every path of a multi-path update), so that a rule can ask what a value will be once the write is applied.
/// </summary>
public sealed class RuleContext
{
    private readonly IReadOnlyList<KeyValuePair<string, JsonNode?>> write;

    public RuleContext(string? uid, DatabaseTree tree, long now, IReadOnlyList<KeyValuePair<string, JsonNode?>>? write = null)
    {
        Uid = uid;
        Tree = tree;
        Now = now;
        this.write = write ?? Array.Empty<KeyValuePair<string, JsonNode?>>();
    }

    public string? Uid { get; }
    public DatabaseTree Tree { get; }
    public long Now { get; }

    /// <summary>The value at the path once the write is applied (the value written, not yet prepared).</summary>
    public JsonNode? After(string path)
    {
        path = JsonTree.Normalize(path);
        JsonNode? below = null;
        bool anyBelow = false;
        foreach (var (p, v) in write)
        {
            if (JsonTree.IsAncestorOrSelf(p, path)) return JsonTree.Get(v, JsonTree.Relative(p, path));
            if (JsonTree.IsAncestorOrSelf(path, p)) anyBelow = true;
        }
        var before = Tree.Peek(path);
        if (!anyBelow) return before;
        below = before?.DeepClone();
        foreach (var (p, v) in write)
            if (JsonTree.IsAncestorOrSelf(path, p)) below = JsonTree.Set(below, JsonTree.Relative(path, p), v?.DeepClone());
        return below;
    }
}

/// <summary>
/// Every access rule of the server, in one place. Paths (with an optional "groups/&lt;group&gt;/" before the
/// listing and request locations):
///
/// Reads: any signed-in player reads anything except the root, other players' "users-pvt/&lt;uid&gt;" and
/// "friends-book/&lt;uid&gt;", the friends lookup "friends-of" as a whole (one social id's node at a time) and the server's
/// "server-accounts".
///
/// Writes (each path of a multi-path update is checked against the tree as it was before the update; a write
/// above the level of a rule is checked as writes of each child it changes):
/// - "users-pub/&lt;uid&gt;", "users-pvt/&lt;uid&gt;", "friends-book/&lt;uid&gt;", "friends-fire/&lt;uid&gt;": only that player.
/// - "friends-of/&lt;social id&gt;/&lt;uid&gt;": only that player, as {"ub": his own social id}.
/// - "groups/&lt;group&gt;/group-info": made only with the writer as its "cid"; afterwards only its creator writes it.
/// - "tables-pvt/g&lt;type&gt;/v1/&lt;table&gt;", the private table. A player's seat is the letter L of his "oa" entry
///   when "po/L" holds his id (or, before his "oa" entry names a seat, the seat "po" gives him); the host is the player of the first seat, A to D, that holds an id in "po".
///   - "oa/&lt;uid&gt;": the creator writes his own "Z" only while the table does not exist; a seat letter L only when
///     "po/L" holds that player (his own entry, or anyone's by the host); removed by that player or the host.
///   - "po/&lt;seat&gt;" (A to D): the host seats players; the creator (holding "Z") takes a seat of a table with no
///     seats yet, with his own id; a seat is cleared by its player or the host.
///   - "fm/&lt;key&gt;": a key starting with a seat letter belongs to that seat: written by its player, and by the host
///     for a seat with no player (a computer seat); removed by its player or the host, and its "&lt;L&gt;P" and "&lt;L&gt;C"
///     also by a player who just gave the seat up (his "oa" still says L, nobody holds "po/L"). Other keys: refused.
///   - "tu": the server time, written by a seated player (or the creator); never removed on its own.
///   - the whole table: removed by its host while no other player is in "po" or "oa", or by anyone once its "tu"
///     is ten minutes old by server time, or missing.
/// - "tables-new|tables-prog|tables-full/g&lt;type&gt;/v1/&lt;table&gt;", the public listing: its children "tu" (server
///   time), "da", "dr" and "bz" are written by seated players; the bench of a seat with no player may be removed by
///   anyone (a player who left removes his own). The host writes it whole and removes it (moving it); otherwise
///   it goes like the private table (host alone, or both it and the private table stale).
/// - "tables-reqs/g&lt;type&gt;/v1/&lt;table&gt;/pr/&lt;uid&gt;", a join request: the requester writes and removes his own; the
///   host writes and removes anyone's. The whole request node goes like the private table.
/// - Everything else: refused.
/// </summary>
public static class AccessRules
{
    public const long StaleTableMilliseconds = 10 * 60 * 1000;

    private static readonly HashSet<string> ownerRoots = new() { "users-pub", "users-pvt", "friends-book", "friends-fire" };
    private const string FriendsLookup = "friends-of";
    private static readonly HashSet<string> listingDirs = new() { "tables-new", "tables-prog", "tables-full" };
    private static readonly HashSet<string> listingChildren = new() { "tu", "da", "dr", "bz" };
    private static readonly HashSet<string> benches = new() { "b1", "b2", "b3", "b4" };
    private const string RequestDir = "tables-reqs";
    private const string CreatorMark = "Z";
    private static readonly string[] seatLetters = { "A", "B", "C", "D" };

    public static bool CanRead(string? uid, string path)
    {
        if (uid == null) return false;
        var s = JsonTree.Split(path);
        if (s.Length == 0) return false;
        if (s[0] is "users-pvt" or "friends-book") return s.Length >= 2 && s[1] == uid;
        // the friends lookup is read one social id at a time, never as a whole
        if (s[0] == FriendsLookup) return s.Length >= 2;
        // the server's own records of which account has which id
        if (s[0] == TreeAccountStore.Root) return false;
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
            || (n is 1 or 2 && s[0] == FriendsLookup)
            || (n == 2 && s[0] == "groups")
            || (n == 3 && s[0] == "groups" && IsTableDir(s[2]))
            || (n is 2 or 3 && (s[0] == "tables-pvt" || IsTableDir(s[0])))
            || (n is 4 or 5 && s[0] == "groups" && IsTableDir(s[2])))
            return Expand(c, s, v);

        if (ownerRoots.Contains(s[0])) return s[1] == uid;

        if (s[0] == FriendsLookup) return FriendsLookupEntry(uid, s, v);

        if (s[0] == "groups" && s[2] == "group-info") return GroupInfo(c, s);

        int at = s[0] == "groups" ? 2 : 0;
        if (n < at + 4 || s[at + 2] != "v1") return false;
        var t = new Table(c, "tables-pvt/" + s[at + 1] + "/v1/" + s[at + 3]);
        var rest = s[(at + 4)..];
        if (s[0] == "tables-pvt") return PrivateTable(c, t, rest, v);
        if (listingDirs.Contains(s[at])) return Listing(c, t, string.Join('/', s[..(at + 4)]), rest, v);
        if (s[at] == RequestDir) return Request(c, t, string.Join('/', s[..(at + 4)]), rest, v);
        return false;
    }

    /// <summary>"friends-of/&lt;social id&gt;/&lt;uid&gt;": that player's own entry, {"ub": a text} or removed.</summary>
    private static bool FriendsLookupEntry(string uid, string[] s, JsonNode? v)
    {
        if (s[2] != uid) return false;
        if (v == null) return true;
        if (s.Length == 4) return s[3] == "ub" && IsText(v);
        if (s.Length != 3 || v is not JsonObject o || !o.ContainsKey("ub")) return false;
        foreach (var (k, x) in o)
            if (k != "ub" || !IsText(x)) return false;
        return true;
    }

    private static bool IsText(JsonNode? v) => v is JsonValue t && t.GetValueKind() == JsonValueKind.String;

    private static bool IsTableDir(string d) => listingDirs.Contains(d) || d == RequestDir;

    /// <summary>What the rules know of one private table and of the writer's place at it (before the write).</summary>
    private readonly struct Table
    {
        public Table(RuleContext c, string path)
        {
            Path = path;
            Uid = c.Uid!;
            Exists = c.Tree.Peek(path) != null;
            var mark = Text(c.Tree.Peek(path + "/oa/" + Uid));
            Mark = mark;
            IsCreator = mark == CreatorMark;
            string? own = null;
            if (mark != null && Array.IndexOf(seatLetters, mark) >= 0)
                own = Text(c.Tree.Peek(path + "/po/" + mark)) == Uid ? mark : null;
            else
            {
                // seated by the host, his own entry not written yet (or still the creator's "Z")
                foreach (var l in seatLetters)
                    if (Text(c.Tree.Peek(path + "/po/" + l)) == Uid)
                    {
                        own = l;
                        break;
                    }
            }
            Seat = own;
            Host = null;
            foreach (var seat in seatLetters)
            {
                var holder = Text(c.Tree.Peek(path + "/po/" + seat));
                if (string.IsNullOrEmpty(holder)) continue;
                Host = holder;
                break;
            }
            AnySeat = Host != null;
            bool alone = true;
            if (c.Tree.Peek(path + "/po") is JsonObject po)
                foreach (var (_, holder) in po)
                    if (Text(holder) != Uid) alone = false;
            if (c.Tree.Peek(path + "/oa") is JsonObject oa)
                foreach (var (who, _) in oa)
                    if (who != Uid) alone = false;
            Alone = alone;
            Stale = IsStale(c, path);
        }

        public string Path { get; }
        public string Uid { get; }
        public bool Exists { get; }
        /// <summary>The writer's own "oa" entry.</summary>
        public string? Mark { get; }
        /// <summary>The writer holds the creator's "Z" (a table being hosted, before any seat).</summary>
        public bool IsCreator { get; }
        /// <summary>The writer's seat letter: the seat "po" gives him, when his "oa" entry names it or names no seat yet.</summary>
        public string? Seat { get; }
        public string? Host { get; }
        public bool AnySeat { get; }
        /// <summary>No other player is in "po" or "oa".</summary>
        public bool Alone { get; }
        public bool Stale { get; }

        public bool IsSeated => Seat != null || IsCreator;
        public bool IsHost => Host == Uid;
        /// <summary>The whole table may go: its host alone at it, or anybody once it is stale.</summary>
        public bool MayDelete => (IsHost && Alone) || Stale;
    }

    private static bool PrivateTable(RuleContext c, Table t, string[] rest, JsonNode? v)
    {
        string uid = c.Uid!;
        if (rest.Length == 0) return v == null ? t.MayDelete : Expand(c, t.Path, v);
        switch (rest[0])
        {
            case "oa":
            {
                if (rest.Length == 1) return Expand(c, t.Path + "/oa", v);
                if (rest.Length > 2) return false;
                string who = rest[1];
                if (v == null) return who == uid || t.IsHost;
                var mark = Text(v);
                if (mark == CreatorMark) return who == uid && !t.Exists;
                if (mark == null || Array.IndexOf(seatLetters, mark) < 0) return false;
                // the letter must name a seat that holds this player
                if (Text(c.After(t.Path + "/po/" + mark)) != who) return false;
                return who == uid || t.IsHost;
            }
            case "po":
            {
                if (rest.Length == 1) return Expand(c, t.Path + "/po", v);
                if (rest.Length > 2 || Array.IndexOf(seatLetters, rest[1]) < 0) return false;
                if (v == null) return t.IsHost || Text(c.Tree.Peek(t.Path + "/po/" + rest[1])) == uid;
                var holder = Text(v);
                if (string.IsNullOrEmpty(holder)) return false;
                if (t.IsHost) return true;
                return t.IsCreator && !t.AnySeat && holder == uid;
            }
            case "fm":
            {
                if (rest.Length == 1) return Expand(c, t.Path + "/fm", v);
                string seat = rest[1][..1];
                if (Array.IndexOf(seatLetters, seat) < 0) return false;
                if (t.Seat == seat) return true;
                // a leaver gives up his seat first, then removes his player record and chat line
                if (v == null && rest.Length == 2 && (rest[1] == seat + "P" || rest[1] == seat + "C") && t.Mark == seat
                    && string.IsNullOrEmpty(Text(c.Tree.Peek(t.Path + "/po/" + seat))))
                    return true;
                if (!t.IsHost) return false;
                // the host also writes a computer seat's entries and removes anyone's
                return v == null || string.IsNullOrEmpty(Text(c.Tree.Peek(t.Path + "/po/" + seat)));
            }
            case "tu":
                return rest.Length == 1 && t.IsSeated && IsServerTime(v);
            default:
                return false;
        }
    }

    private static bool Listing(RuleContext c, Table t, string listing, string[] rest, JsonNode? v)
    {
        if (rest.Length == 0)
        {
            if (v == null) return t.IsHost || (t.Stale && IsStale(c, listing));
            // written whole: by the host, with children of a listing only
            if (!t.IsHost || v is not JsonObject o) return false;
            foreach (var (k, child) in o)
                if (!ListingChild(c, t, new[] { k }, child)) return false;
            return true;
        }
        return ListingChild(c, t, rest, v);
    }

    private static bool ListingChild(RuleContext c, Table t, string[] rest, JsonNode? v)
    {
        if (!listingChildren.Contains(rest[0])) return false;
        if (rest[0] == "tu") return rest.Length == 1 && t.IsSeated && IsServerTime(v);
        if (t.IsSeated) return true;
        // a player who gave up his seat clears his bench afterwards: the bench of a seat nobody holds may go
        if (rest[0] == "bz" && rest.Length == 2 && v == null && benches.Contains(rest[1]))
        {
            string seat = seatLetters[rest[1][1] - '1'];
            return string.IsNullOrEmpty(Text(c.Tree.Peek(t.Path + "/po/" + seat)));
        }
        return false;
    }

    private static bool Request(RuleContext c, Table t, string node, string[] rest, JsonNode? v)
    {
        if (rest.Length == 0) return v == null ? t.MayDelete : Expand(c, node, v);
        if (rest[0] != "pr") return false;
        if (rest.Length == 1) return Expand(c, node + "/pr", v);
        // a requester's own request; the host answers and removes anyone's
        return rest[1] == c.Uid || t.IsHost;
    }

    private static bool GroupInfo(RuleContext c, string[] s)
    {
        string node = string.Join('/', s[..3]);
        var creator = Text(c.Tree.Peek(node + "/cid"));
        if (creator != null) return creator == c.Uid && (c.After(node) == null || Text(c.After(node + "/cid")) == c.Uid);
        // a new record names its writer as its creator
        return Text(c.After(node + "/cid")) == c.Uid;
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
            if (child == null && old?[k] == null) continue;
            if (!Write(c, JsonTree.Split(JsonTree.Join(path, k)), child)) return false;
        }
        return true;
    }

    private static bool IsStale(RuleContext c, string node)
    {
        var tu = c.Tree.Peek(node + "/tu");
        if (tu is not JsonValue t || t.GetValueKind() != JsonValueKind.Number) return true;
        return c.Now - JsonTree.Number(t) >= StaleTableMilliseconds;
    }

    /// <summary>The server-time placeholder: last-active times come from the server's clock, never the writer's.</summary>
    private static bool IsServerTime(JsonNode? v) =>
        v is JsonObject o && o.Count == 1 && Text(o[".sv"]) == "timestamp";

    private static string? Text(JsonNode? n) =>
        n is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
}
