using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using CardTable.Platform.Database;

namespace CardTable;

/// <summary>
/// The public listing of the current table (benches, round and trick counters, last-active time), where it lies
/// among "tables-new", "tables-prog" and "tables-full" of the play group, the join-request paths beside them,
/// and the move of a listing from one location to another.
/// </summary>
public static class TablesPub
{
    public const string category = "TabPub";
    public const string locNew = "tables-new";
    public const string locInProgress = "tables-prog";
    public const string locFull = "tables-full";
    public const string locRequests = "tables-reqs";

    private static LFirePubLocation _curPubActualLocation = LFirePubLocation.NEW;
    private static LFirePubLocation _curPubDesiredLocation = LFirePubLocation.NEW;

    /// <summary>Where this device last placed the listing, or believes it lies.</summary>
    public static LFirePubLocation curPubActualLocation
    {
        get => _curPubActualLocation;
        set
        {
            if (value == _curPubActualLocation) return;
            _curPubActualLocation = value;
            TQAnalytics.Event(category, "LocChangeActual " + ((int)value).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Where the listing should lie; every path of the current listing is built at this location.</summary>
    public static LFirePubLocation curPubDesiredLocation
    {
        get => _curPubDesiredLocation;
        set
        {
            _curPubDesiredLocation = value;
            TQAnalytics.Event(category, "LocChangeDesired " + ((int)value).ToString(CultureInfo.InvariantCulture));
        }
    }

    public static Root? curTablePubData;

    /// <summary>Both locations back at a new listing's, as at the start (no location change is reported).</summary>
    internal static void ResetLocations()
    {
        _curPubActualLocation = LFirePubLocation.NEW;
        _curPubDesiredLocation = LFirePubLocation.NEW;
    }

    // --- locations ---

    public static string dbPathNew => LFireUtils.GroupPrefixPath() + locNew;
    public static string dbPathInProgress => LFireUtils.GroupPrefixPath() + locInProgress;
    public static string dbPathFull => LFireUtils.GroupPrefixPath() + locFull;
    public static string dbPathRequests => LFireUtils.GroupPrefixPath() + locRequests;

    /// <summary>The location's path; NEW and any value it does not name give "tables-new".</summary>
    public static string dbPathLocation(LFirePubLocation location) => location switch
    {
        LFirePubLocation.IN_PROGRESS => dbPathInProgress,
        LFirePubLocation.FULL => dbPathFull,
        LFirePubLocation.REQUESTS => dbPathRequests,
        _ => dbPathNew,
    };

    public static string dbPathCurrent => dbPathLocation(curPubDesiredLocation);

    /// <summary>"&lt;location&gt;/g&lt;type&gt;/v1/&lt;table&gt;"; a table id that cannot stand in a path throws.</summary>
    public static string tablePath(LFirePubLocation location, GamesDatabase.GameType gameType, string tableID) =>
        dbPathLocation(location) + "/" + LFireUtils.GameTypeID(gameType) + "/" + DbKey.kMultiGameVersion + "/"
        + LFireUtils.RequireKey(tableID, "table id");

    public static string tablePath(GamesDatabase.GameType gameType, string tableID) =>
        tablePath(curPubDesiredLocation, gameType, tableID);

    private static string CurTablePathAt(string location) =>
        location + "/" + TablesPvt.curGameTypePathString + "/" + DbKey.kMultiGameVersion + "/"
        + LFireUtils.RequireKey(TablesPvt.curTableID, "table id");

    public static string curTablePathNew => CurTablePathAt(dbPathNew);
    public static string curTablePathInProgress => CurTablePathAt(dbPathInProgress);
    public static string curTablePathFull => CurTablePathAt(dbPathFull);

    private static string CurListingID() =>
        curTablePubData?.tableID ?? throw new InvalidOperationException("No current listing");

    public static string curGameDbPubPath => tablePath(TablesPvt.curGameTypeEnum, CurListingID());
    public static string tablePathCurrent => curGameDbPubPath;
    public static string curGameDigestActionsPath => tablePathCurrent + "/" + DbKey.digAction;
    public static string curGameDigestRoundsPath => tablePathCurrent + "/" + DbKey.digRound;
    public static string curGameDbPlayersPath => curGameDbPubPath + "/" + DbKey.benchMain;

    public static string curGameDbPlayerPath(int index) =>
        curGameDbPlayersPath + "/b" + (index + 1).ToString(CultureInfo.InvariantCulture);

    public static string curGameDbPlayerPath(LFirePubLocation location, int index) =>
        tablePath(location, TablesPvt.curGameTypeEnum, CurListingID()) + "/" + DbKey.benchMain + "/b"
        + (index + 1).ToString(CultureInfo.InvariantCulture);

    public static string curGameDbCurPlayerPath => curGameDbPlayerPath(TablesPvt.curPlayerPosition);
    public static string curGameDbTimeActivePath => curGameDbPubPath + "/" + DbKey.timeUpdated;

    public static string CurGameDbTimeActivePath(LFirePubLocation location) =>
        tablePath(location, TablesPvt.curGameTypeEnum, CurListingID()) + "/" + DbKey.timeUpdated;

    // --- join requests ---

    public static string tableReqRootPath(LFirePubLocation location, GamesDatabase.GameType gameType, string tableID) =>
        tablePath(location, gameType, tableID) + "/" + DbKey.partyRequests;

    public static string tableReqRootPath(GamesDatabase.GameType gameType, string tableID) =>
        tableReqRootPath(LFirePubLocation.REQUESTS, gameType, tableID);

    public static string tableReqUserPath(LFirePubLocation location, GamesDatabase.GameType gameType, string tableID, string userID) =>
        tableReqRootPath(location, gameType, tableID) + "/" + LFireUtils.RequireKey(userID, "user id");

    public static string tableReqUserPath(GamesDatabase.GameType gameType, string tableID, string userID) =>
        tableReqRootPath(gameType, tableID) + "/" + LFireUtils.RequireKey(userID, "user id");

    /// <summary>Where the player writes his own join request.</summary>
    public static string tableReqCurUserPath(GamesDatabase.GameType gameType, string tableID) =>
        tableReqUserPath(gameType, tableID, LFireUtils.fireUserID ?? "");

    public static string tableReqCurUserPath(LFirePubLocation location, GamesDatabase.GameType gameType, string tableID) =>
        tableReqUserPath(location, gameType, tableID, LFireUtils.fireUserID ?? "");

    public static string curGameTableReqUserPath(string userID) =>
        tableReqRootPath(TablesPvt.curGameTypeEnum, CurListingID()) + "/" + LFireUtils.RequireKey(userID, "user id");

    /// <summary>The request node the seated devices listen to.</summary>
    public static string curGameDbTableReqPath =>
        tableReqRootPath(LFirePubLocation.REQUESTS, TablesPvt.curGameTypeEnum, CurListingID());

    // --- update maps ---

    public static void InsertTableLastActivePub(Dictionary<string, JsonNode?> pushData, LFirePubLocation location) =>
        pushData[CurGameDbTimeActivePath(location)] = JsonTree.ServerTimestamp();

    public static void InsertTableLastActivePub(Dictionary<string, JsonNode?> pushData) =>
        pushData[curGameDbTimeActivePath] = JsonTree.ServerTimestamp();

    public static void clearExistingTableData() => curTablePubData = null;

    // --- moving the listing ---

    /// <summary>
    /// Moves the current listing to NEW, IN_PROGRESS or FULL. Only the host writes: the whole listing at the new
    /// location and removals at the two others, three writes at once; when any of them fails the device goes
    /// back to believing the listing lies where it lay, so the next move tries again. A device that is not the
    /// host only follows the location.
    /// </summary>
    public static void MovePubRoomTable(LFirePubLocation newLocation)
    {
        const string action = "MovePubRoom";
        var record = curTablePubData;
        if (record == null)
        {
            TQAnalytics.Event(category, action, "NoTable");
            return;
        }
        string state = ((int)curPubActualLocation).ToString(CultureInfo.InvariantCulture) + " TO " + ((int)newLocation).ToString(CultureInfo.InvariantCulture);
        if (newLocation == curPubActualLocation)
        {
            TQLog.Debug("MovePubRoomTable(): Ignore same state: " + state);
            return;
        }
        if (newLocation is not (LFirePubLocation.NEW or LFirePubLocation.IN_PROGRESS or LFirePubLocation.FULL))
        {
            TQAnalytics.Event(category, action, "InvalidLocation");
            return;
        }
        if (!TQMultiplayer.AmIHost())
        {
            curPubActualLocation = newLocation;
            return;
        }
        var db = LFireDb.database;
        if (db == null)
        {
            TQAnalytics.Event(category, action, "NoDatabase");
            return;
        }
        TQAnalytics.Event(category, action, state + " Start");
        JsonObject listing;
        var paths = new Dictionary<LFirePubLocation, string>();
        try
        {
            listing = record.fireTabPubDic();
            paths[LFirePubLocation.NEW] = curTablePathNew;
            paths[LFirePubLocation.IN_PROGRESS] = curTablePathInProgress;
            paths[LFirePubLocation.FULL] = curTablePathFull;
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, category, action);
            return;
        }
        var restore = curPubActualLocation;
        curPubActualLocation = newLocation;
        var move = new MoveCount();
        string newText = ((int)newLocation).ToString(CultureInfo.InvariantCulture);

        var update = new Dictionary<string, JsonNode?>();
        foreach (var (k, v) in listing) update[k] = v?.DeepClone();
        db.GetReference(paths[newLocation]).UpdateChildren(update, error =>
        {
            var text = LFireUtils.taskErrorMsg(error);
            if (text == null) TQAnalytics.Event(category, "Insert Sucs " + newText);
            else TQAnalytics.Event(category, "Insert Fail " + newText, new Dictionary<TQAnaParam, object> { [TQAnaParam.MsgMain] = text });
            MoveDone(move, text == null, true, restore);
        });
        foreach (var (location, path) in paths)
        {
            if (location == newLocation) continue;
            string removed = ((int)location).ToString(CultureInfo.InvariantCulture);
            db.GetReference(path).RemoveValue(error =>
            {
                var text = LFireUtils.taskErrorMsg(error);
                if (text == null)
                {
                    TQAnalytics.Event(category, action, "Remove Sucs " + removed);
                    TQLog.Debug("MovePubRoomTable: Remove: Success: " + path);
                }
                else
                {
                    TQAnalytics.Event(category, action, "Remove Err " + removed, new Dictionary<TQAnaParam, object> { [TQAnaParam.MsgMain] = text });
                    TQLog.Debug("MovePubRoomTable: Remove: Error: " + path + " : " + text);
                }
                MoveDone(move, text == null, false, restore);
            });
        }
    }

    private sealed class MoveCount
    {
        public int successes;
        public int failures;
    }

    private static void MoveDone(MoveCount move, bool success, bool wasUpdate, LFirePubLocation restore)
    {
        if (success) move.successes++;
        else move.failures++;
        if (move.successes + move.failures != 3) return;
        string label;
        if (move.failures > 0)
        {
            curPubActualLocation = restore;
            label = wasUpdate ? "Fail1" : "Fail2";
        }
        else
        {
            label = wasUpdate ? "Sucs1" : "Sucs2";
        }
        TQAnalytics.Event(category, "MovePubRoom", label);
    }

    // --- records ---

    /// <summary>A table's public listing.</summary>
    public sealed class Root
    {
        [JsonIgnore] public string? tableID;

        public Benches bz = new();
        public int da;
        public int dr;
        public long tu;

        [JsonIgnore] public Dictionary<string, BenchRequestMain> _tableReq = new();

        [JsonIgnore]
        public Benches benches
        {
            get => bz;
            set
            {
                if (value == null) TQAnalytics.Event(category, "Bz Null Denied");
                else bz = value;
            }
        }

        [JsonIgnore] public int digestActions { get => da; set => da = value; }
        [JsonIgnore] public int digestRounds { get => dr; set => dr = value; }
        [JsonIgnore] public long timePartieUpdated { get => tu; set => tu = value; }

        [JsonIgnore]
        public Dictionary<string, BenchRequestMain> pr
        {
            get => _tableReq;
            set
            {
                if (value == null) TQAnalytics.Event(category, "Tr Null Denied");
                else _tableReq = value;
            }
        }

        /// <summary>The listing map {"dr", "da", "bz", "tu"}; the bench names are refreshed from the game first.</summary>
        public JsonObject fireTabPubDic() => new()
        {
            [DbKey.digRound] = dr,
            [DbKey.digAction] = da,
            [DbKey.benchMain] = bz.fireBzDic(),
            [DbKey.timeUpdated] = JsonTree.ServerTimestamp(),
        };

        public void setupRoomCreateDefaults(string key)
        {
            tableID = key;
            bz.player1.nf = TQPlayerAuth.plName();
            TablesPvt.curPlayerPosition = 1;
        }

        /// <summary>The listing of a new table. The creator sits at seat A even before the game seats him, so
        /// bench b1 keeps the creator's name when the game's players do not name it yet.</summary>
        public JsonObject fireTabPubCreateDic(string key)
        {
            setupRoomCreateDefaults(key);
            string hostName = bz.player1.nf ?? "";
            var map = fireTabPubDic();
            if (string.IsNullOrEmpty(bz.player1.nf))
            {
                bz.player1.nf = hostName;
                map[DbKey.benchMain]![DbKey.bench1] = bz.player1.fireDic();
            }
            return map;
        }

        /// <summary>A listing read from the database; none for a missing object or key, or one that does not parse.</summary>
        public static Root? CreateRoomListObjWithJsonObj(JsonNode? roomObj, string? key)
        {
            if (roomObj is not JsonObject || string.IsNullOrEmpty(key)) return null;
            try
            {
                var room = JsonSerializer.Deserialize<Root>(roomObj.ToJsonString(), FeedJson.options);
                if (room == null) return null;
                room.bz ??= new Benches();
                room.tableID = key;
                return room;
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
            {
                return null;
            }
        }
    }

    /// <summary>The four benches of seats A to D.</summary>
    public sealed class Benches
    {
        public BenchPlayer? b1 = new();
        public BenchPlayer? b2 = new();
        public BenchPlayer? b3 = new();
        public BenchPlayer? b4 = new();

        [JsonIgnore] public BenchPlayer player1 { get => b1 ??= new BenchPlayer(); set => Set(ref b1, value, "B1"); }
        [JsonIgnore] public BenchPlayer player2 { get => b2 ??= new BenchPlayer(); set => Set(ref b2, value, "B2"); }
        [JsonIgnore] public BenchPlayer player3 { get => b3 ??= new BenchPlayer(); set => Set(ref b3, value, "B3"); }
        [JsonIgnore] public BenchPlayer player4 { get => b4 ??= new BenchPlayer(); set => Set(ref b4, value, "B4"); }

        private static void Set(ref BenchPlayer? field, BenchPlayer? value, string name)
        {
            if (value == null) TQAnalytics.Event(category, name + " Null Denied");
            else field = value;
        }

        public BenchPlayer? PlayerAt(int index) => index switch
        {
            0 => player1,
            1 => player2,
            2 => player3,
            3 => player4,
            _ => null,
        };

        /// <summary>{"b1".."b4"}; each bench first takes the name of its seat's player when that player has
        /// fully joined, else none. A game without players leaves the names as they are.</summary>
        public JsonObject fireBzDic()
        {
            var game = Game.curGame;
            if (game != null && game.players.Count > 0)
            {
                for (int i = 0; i < 4; i++)
                {
                    var bench = PlayerAt(i)!;
                    var player = i < game.players.Count ? game.players[i] : null;
                    bench.nf = player != null && player.FullyJoined() ? player.name : null;
                }
            }
            return new JsonObject
            {
                [DbKey.bench1] = player1.fireDic(),
                [DbKey.bench2] = player2.fireDic(),
                [DbKey.bench3] = player3.fireDic(),
                [DbKey.bench4] = player4.fireDic(),
            };
        }
    }

    /// <summary>One bench: the name of the person on it, none when it shows no person.</summary>
    public sealed class BenchPlayer
    {
        public string? nf;

        /// <summary>{"nf": name}; a none name is written as null, which removes it.</summary>
        public JsonObject fireDic() => new() { [DbKey.nameFirebase] = nf };
    }

    /// <summary>A join-request node in memory.</summary>
    public sealed class BenchRequestMain
    {
        public string? ed;
        public long tu;
        [JsonIgnore] public BenchRequestEncrypto baseData = new();

        public JsonObject fireDic() => new()
        {
            [DbKey.actionEncData] = ed,
            [DbKey.timeUpdated] = JsonTree.ServerTimestamp(),
        };
    }

    /// <summary>The decrypted body of a join request.</summary>
    public sealed class BenchRequestEncrypto
    {
        public string? ub;
        public string? nf;
        public string? sv;
        public string? sc;
        public string? sh;
        public int po;
        public RequestStatus vs;

        public JsonObject fireDic() => new()
        {
            [DbKey.unqBookFace] = ub,
            [DbKey.nameFirebase] = nf,
            [DbKey.secVisa] = sv,
            [DbKey.secChallenge] = sc,
            [DbKey.secHandshake] = sh,
            [DbKey.posRequested] = po,
            [DbKey.visaStatus] = (int)vs,
        };
    }

    /// <summary>The state of a join request.</summary>
    public enum RequestStatus
    {
        CREATED = 0,
        SUCCESS = 1,
        CHALLENGE = 11,
        HANDSHAKE = 12,
        FULL = 21,
        DENIED = 22,
        ERROR = 23,
    }
}
