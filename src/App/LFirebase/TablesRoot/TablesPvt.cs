using System.Text.Json;
using System.Text.Json.Nodes;
using CardTable.Platform.Database;

namespace CardTable;

/// <summary>
/// The private record of the current online table (who sits where, the feed, the last-active time), its paths,
/// the hosting of a new table and the merge of a table's snapshot. At most one table is current at a time.
/// </summary>
public static class TablesPvt
{
    public const string category = "TabPvt";
    public const string dbPath = "tables-pvt";

    private static string? _curTableID;
    private static GamesDatabase.GameType _curGameTypeEnum = GamesDatabase.GameType.DEHLA;

    /// <summary>The current table key. Setting it also sets the table key of the public profile's current game.
    /// A key that cannot stand in a database path is refused: the table is then none.</summary>
    public static string? curTableID
    {
        get => _curTableID;
        set
        {
            if (value != null && !LFireUtils.IsValidKey(value))
            {
                TQAnalytics.Event(category, "TableID", "Invalid");
                value = null;
            }
            _curTableID = value;
            UsersPub.myPubProfile.gm.pi = value;
        }
    }

    /// <summary>The current table's game type; setting it also sets the game type of the public profile's current game.</summary>
    /// <summary>The table's game back to the start's, the player's profile left alone.</summary>
    internal static void ResetGameType() => _curGameTypeEnum = GamesDatabase.GameType.DEHLA;

    public static GamesDatabase.GameType curGameTypeEnum
    {
        get => _curGameTypeEnum;
        set
        {
            _curGameTypeEnum = value;
            UsersPub.myPubProfile.gm.ge = (int)value;
        }
    }

    public static Root? curTablePvtData;

    /// <summary>1 once the creator's defaults are applied, 0 after clearing.</summary>
    public static int curPlayerPosition;

    // --- paths ---

    public static string curGameTypePathString => LFireUtils.GameTypeID(curGameTypeEnum);

    /// <summary>"tables-pvt/g&lt;type&gt;/v1/&lt;table&gt;"; throws while there is no current table, so that no
    /// write can reach the game type's whole node.</summary>
    public static string curGameDbPvtPath => PvtPath(curGameTypeEnum, RequireTableID());

    public static string curGameDbFeedPath => curGameDbPvtPath + "/" + DbKey.feedMain;

    public static string curGameDbPlayersPath => curGameDbPvtPath + "/" + DbKey.owlIDs;

    public static string curGameDbPlayerPath(string fireID) => curGameDbPlayersPath + "/" + LFireUtils.RequireKey(fireID, "user id");

    public static string curGameDbCurPlayerPath => curGameDbPlayerPath(LFireUtils.fireUserID ?? "");

    public static string curGameDbPositionPath => curGameDbPvtPath + "/" + DbKey.posOwls;

    public static string curGameDbTimeActivePath => curGameDbPvtPath + "/" + DbKey.timeUpdated;

    public static string curGameDbChatsPath => curGameDbPvtPath + "/" + DbKey.jabsMain;

    public static string curGameDbDataPath => curGameDbPvtPath + "/" + DbKey.partyRecipe;

    /// <summary>A reference to the current private node, or none without a database.</summary>
    public static DatabaseReference? curGameDBRef => LFireDb.Ref(curGameDbPvtPath);

    /// <summary>The private node of any table: "tables-pvt/g&lt;type&gt;/v1/&lt;table&gt;".</summary>
    public static string PvtPath(GamesDatabase.GameType gameType, string tableID) =>
        dbPath + "/" + LFireUtils.GameTypeID(gameType) + "/" + DbKey.kMultiGameVersion + "/" + LFireUtils.RequireKey(tableID, "table id");

    private static string RequireTableID() =>
        _curTableID ?? throw new InvalidOperationException("No current table");

    // --- the current record ---

    /// <summary>Puts the current table's last-active time into an update being built.</summary>
    public static void InsertTableLastActivePvt(Dictionary<string, JsonNode?> pushData) =>
        pushData[curGameDbTimeActivePath] = JsonTree.ServerTimestamp();

    /// <summary>Ends the current table (the player leaves). The listing locations stay as they are.</summary>
    public static void clearExistingTableData()
    {
        curPlayerPosition = 0;
        curTableID = null;
        curTablePvtData = null;
        TablesPub.clearExistingTableData();
    }

    public static int playersCount => curTablePvtData?.oa.Count ?? 0;

    public static string? playerIDAtPos(int pos)
    {
        if (curTablePvtData == null) return null;
        return curTablePvtData.po.TryGetValue(LFireUtils.PlrPosToKeyPrefix(pos), out var id) ? id : null;
    }

    public static bool setPlayerIDAtPos(int pos, string playerID)
    {
        if (curTablePvtData == null) return false;
        string letter = LFireUtils.PlrPosToKeyPrefix(pos);
        curTablePvtData.oa[playerID] = letter;
        curTablePvtData.po[letter] = playerID;
        return true;
    }

    public static bool isInAnyMlpGame => curTablePvtData != null;

    public static List<int> existingPositionsForOwl(string fireID)
    {
        TQLog.Debug(" ---  Check if needed ---");
        return new List<int>();
    }

    // --- hosting ---

    /// <summary>
    /// Hosts a new table: a fresh key and records, and the queue "HostGame" of four updates that first gives
    /// the creator access ("Z"), then seat A and the table's time, then letter "A" with the listing at NEW.
    /// No queue and an error text when the player has no social id or no cloud user id, or no database is connected.
    /// </summary>
    public static TQFireQueue? CreateNewTable(GamesDatabase.GameType gameType, out string? errorMsg)
    {
        TablesPub.curPubActualLocation = LFirePubLocation.NEW;
        TablesPub.curPubDesiredLocation = LFirePubLocation.NEW;
        errorMsg = null;
        if (string.IsNullOrEmpty(LFireUtils.socialUserID))
        {
            TQAnalytics.Event(category, "CreateNwTab", "NoSocialID");
            errorMsg = "No Social ID";
            return null;
        }
        var uid = LFireUtils.fireUserID;
        if (string.IsNullOrEmpty(uid) || !LFireUtils.IsValidKey(uid))
        {
            TQAnalytics.Event(category, "CreateNwTab", "NoFireID");
            errorMsg = "No Firebase ID";
            return null;
        }
        var db = LFireDb.database;
        if (db == null)
        {
            TQAnalytics.Event(category, "CreateNwTab", "NoDatabase");
            errorMsg = "No Database";
            return null;
        }
        TQAnalytics.Event(category, "CreateNwTab", "Start");
        curGameTypeEnum = gameType;
        string key = db.GetReference(dbPath + "/" + curGameTypePathString + "/" + DbKey.kMultiGameVersion).Push().Key!;
        curTableID = key;
        curTablePvtData = new Root { tableID = key };
        TablesPub.curTablePubData = new TablesPub.Root { tableID = key };

        TQFireService.RemoveQueues("HostGame");
        var step1 = new Dictionary<string, JsonNode?>
        {
            [UsersPub.curUserDbMultiplayerPath] = UsersPub.myPubProfile.gm.fireDic(),
        };
        UsersPub.InsertUserLastActive(step1);
        var step2 = curTablePvtData.firePvtCreatePayload1(key);
        var step3 = curTablePvtData.firePvtCreatePayload2();
        var step4 = curTablePvtData.firePvtCreatePayload3();
        step4[TablesPub.tablePath(TablesPub.curPubDesiredLocation, gameType, key)] = TablesPub.curTablePubData.fireTabPubCreateDic(key);

        var queue = new TQFireQueue("HostGame")
            .Add(new TQFireMsg("Step1", step1))
            .Add(new TQFireMsg("Step2", step2))
            .Add(new TQFireMsg("Step3", step3))
            .Add(new TQFireMsg("Step4", step4));
        return TQFireService.AddQueue(queue);
    }

    /// <summary>The private record of a table.</summary>
    public sealed class Root
    {
        public string? tableID;

        /// <summary>Feed entries known to this device, by feed key.</summary>
        public Dictionary<string, FeedPost> fm = new();

        /// <summary>The seat letter of each member by cloud user id; "Z" marks the creator before it takes its seat.</summary>
        public Dictionary<string, string> oa = new();

        /// <summary>The member at each seat letter.</summary>
        public Dictionary<string, string> po = new();

        /// <summary>Last-active time as loaded (ms).</summary>
        public long tu;

        public Dictionary<string, string> owlToAccess => oa;
        public Dictionary<string, string> positionToOwl => po;

        /// <summary>The seat index of a member: -1 for an empty id, a stranger, or the creator still holding "Z".</summary>
        public int benchAllocatedToPlayer(string? playerID)
        {
            if (string.IsNullOrEmpty(playerID))
            {
                TQAnalytics.Event(category, "BenAlot NoID");
                TQLog.Debug("benchAllocatedToPlayer(): No player ID: " + playerID);
                return -1;
            }
            return oa.TryGetValue(playerID, out var letter) ? LFireUtils.PlrKeyPrefixToPos(letter) : -1;
        }

        public void setupCreateDefaults(string key)
        {
            tableID = key;
            var uid = LFireUtils.fireUserID;
            if (!string.IsNullOrEmpty(uid)) oa[uid] = "Z";
        }

        /// <summary>Hosting step 2: the creator gains access to the table as "Z".</summary>
        public Dictionary<string, JsonNode?> firePvtCreatePayload1(string key)
        {
            setupCreateDefaults(key);
            var map = new Dictionary<string, JsonNode?>();
            string basePath = PvtPath(curGameTypeEnum, key) + "/" + DbKey.owlIDs + "/";
            foreach (var (uid, letter) in oa) map[basePath + LFireUtils.RequireKey(uid, "user id")] = letter;
            return map;
        }

        /// <summary>Hosting step 3: the creator takes seat A and the table is stamped.</summary>
        public Dictionary<string, JsonNode?> firePvtCreatePayload2()
        {
            string basePath = PvtPath(curGameTypeEnum, tableID ?? "");
            return new Dictionary<string, JsonNode?>
            {
                [basePath + "/" + DbKey.posOwls + "/A"] = LFireUtils.fireUserID,
                [basePath + "/" + DbKey.timeUpdated] = JsonTree.ServerTimestamp(),
            };
        }

        /// <summary>Hosting step 4: the creator claims letter "A" (in memory at once).</summary>
        public Dictionary<string, JsonNode?> firePvtCreatePayload3()
        {
            var uid = LFireUtils.RequireKey(LFireUtils.fireUserID, "user id");
            oa[uid] = "A";
            return new Dictionary<string, JsonNode?>
            {
                [PvtPath(curGameTypeEnum, tableID ?? "") + "/" + DbKey.owlIDs + "/" + uid] = "A",
            };
        }

        /// <summary>
        /// Merges a snapshot of the whole private node: feed entries (a known key stays unless overwriting is
        /// allowed; an entry that does not decode ends the feed section), members and the last-active time.
        /// Seats are not read; the seat listener brings them. False for no snapshot or after any failure.
        /// </summary>
        public bool LoadExistingTableData(JsonNode? tableData, bool overWriteAllowed)
        {
            if (tableData is not JsonObject table)
            {
                TQAnalytics.Event(category, "LoadExTabData", "DeniedNull");
                return false;
            }
            TQAnalytics.Event(category, "LoadExTabData", "Start");
            bool ok = true;
            try
            {
                if (table["fm"] is JsonObject feed && feed.Count > 0)
                {
                    foreach (var (key, value) in feed)
                    {
                        if (fm.TryGetValue(key, out var known) && !overWriteAllowed)
                        {
                            TQLog.Debug("TablesPvt: loadData: actionMain: ignore 2: " + key + " : " + known.baseData.fi + " : " + known.baseData.ad + " : " + known.tc);
                            continue;
                        }
                        var post = FeedPost.FromStored(key, value);
                        if (string.IsNullOrEmpty(post.ed))
                        {
                            TQLog.Debug("TablesPvt: loadData: actionMain: ignore 1: " + key);
                            continue;
                        }
                        post.Open();
                        fm[key] = post;
                    }
                }
                else if (overWriteAllowed)
                {
                    fm.Clear();
                }
            }
            catch (Exception e)
            {
                TQAnalytics.Exception(e, category, "LoadExTabData Feed");
                ok = false;
            }
            try
            {
                var owls = table["oa"];
                if (owls != null)
                {
                    if (owls is not JsonObject members) throw new FormatException("Members are not an object");
                    foreach (var (uid, letter) in members)
                    {
                        oa[uid] = letter is JsonValue v && v.TryGetValue(out string? s) ? s : letter?.ToJsonString() ?? "";
                    }
                }
                else if (overWriteAllowed)
                {
                    oa.Clear();
                }
            }
            catch (Exception e)
            {
                TQAnalytics.Exception(e, category, "LoadExTabData Owls");
                ok = false;
            }
            try
            {
                if (table["tu"] is JsonValue time) tu = ReadLong(time);
                else TQLog.Debug("TablesPvt: loadData: timeUpdated: Ignore: No Key");
            }
            catch (Exception e)
            {
                TQAnalytics.Exception(e, category, "LoadExTabData TU");
                ok = false;
            }
            return ok;
        }
    }

    /// <summary>One entry of a table's feed: the encrypted body and the server time it was written.</summary>
    public sealed class FeedPost
    {
        /// <summary>The entry's feed key (in memory only).</summary>
        public string? postKey;

        /// <summary>The encrypted body as digit text.</summary>
        public string? ed;

        /// <summary>The server time of writing (ms).</summary>
        public long tc;

        /// <summary>The decrypted body.</summary>
        public FeedDecData baseData = new();

        /// <summary>A new entry of the type carrying the action record's JSON.</summary>
        public static FeedPost NewInsatnce(FeedEntryType entType, string decData) =>
            new() { baseData = new FeedDecData { fi = entType, ad = decData } };

        /// <summary>The value written at "fm/&lt;key&gt;".</summary>
        public JsonObject fireDic() => new()
        {
            [DbKey.actionEncData] = ed,
            [DbKey.timeCreated] = JsonTree.ServerTimestamp(),
        };

        /// <summary>Fills in the sender and encrypts the body into <see cref="ed"/>.</summary>
        public void Seal(string senderUid)
        {
            baseData.uf = senderUid;
            ed = TQFireGame.WrapUpString(FeedJson.Write(baseData));
        }

        /// <summary>Decrypts <see cref="ed"/> into <see cref="baseData"/>. Throws for an entry that cannot be read
        /// (empty, not whole digit groups, bytes that do not decrypt, a body that is not the record).</summary>
        public void Open()
        {
            var text = TQFireGame.CleanUpString(ed ?? "");
            baseData = FeedJson.Read<FeedDecData>(text) ?? throw new FormatException("Feed body is null");
        }

        /// <summary>The entry stored under a feed key ({"ed", "tc"}), not yet decrypted.</summary>
        public static FeedPost FromStored(string key, JsonNode? stored)
        {
            if (stored is not JsonObject o) throw new FormatException("Feed entry is not an object: " + key);
            var post = new FeedPost { postKey = key };
            if (o["ed"] is JsonValue e && e.TryGetValue(out string? ed)) post.ed = ed;
            if (o["tc"] is JsonValue t) post.tc = ReadLong(t);
            return post;
        }

        /// <summary>Reads and decrypts a stored entry; false, with the reason, for one that cannot be read.</summary>
        public static bool TryRead(string key, JsonNode? stored, out FeedPost? post, out Exception? error)
        {
            post = null;
            error = null;
            try
            {
                var p = FromStored(key, stored);
                p.Open();
                post = p;
                return true;
            }
            catch (Exception e) when (e is FormatException or JsonException or System.Security.Cryptography.CryptographicException
                                          or OverflowException or InvalidOperationException or ArgumentException)
            {
                error = e;
                return false;
            }
        }
    }

    /// <summary>The decrypted body of a feed entry: the action record as JSON text, the entry type and the sender.</summary>
    public sealed class FeedDecData
    {
        public string? ad;
        public FeedEntryType fi;
        public string? uf;

        /// <summary>The action record of the entry; none for "null". Throws for a text that is not the record.</summary>
        public T? ReadAction<T>() where T : class =>
            FeedJson.Read<T>(ad ?? throw new FormatException("Feed entry without action record"));
    }

    internal static long ReadLong(JsonValue value) =>
        LFireUtils.TryReadNumber(value, out double d) ? (long)d : throw new FormatException("Not a number: " + value.ToJsonString());
}
