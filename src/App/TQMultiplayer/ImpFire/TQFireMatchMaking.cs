using System.Text.Json.Nodes;
using CardTable.Platform.Database;

namespace CardTable;

/// <summary>
/// The requester's side of the join handshake: ask a table for a seat, answer the host's challenge, report the
/// outcome once, cancel; and a one-time fetch of listings.
/// </summary>
public static class TQFireMatchMaking
{
    public const string category = "FireMatch";

    /// <summary>How long a request waits for the host's final answer before it is given up.</summary>
    public const float RequestAnswerSeconds = 20f;

    public const string NoAnswerText = "The table did not answer. Please try again.";

    /// <summary>The answer to a request for a table whose host is the requester's own account (another copy of it).</summary>
    public const string OwnTableText = "You are already at this table: your account hosts it in another copy of the game.";

    private static object? instance;

    /// <summary>A single object made on first use; the requester's side itself is class-wide.</summary>
    public static object Instance => instance ??= new object();

    /// <summary>The approval completion of the pending request: (table id, error).</summary>
    public static Action<string?, string?>? tableRequestCallback;

    /// <summary>Seconds the pending request has waited for the host's final answer; negative when none waits.</summary>
    private static float waited = -1;

    internal static void ResetForTests()
    {
        tableRequestCallback = null;
        waited = -1;
    }

    /// <summary>Asks the table of the listing for the seat. Returns an error text, or none once the request is on its way.</summary>
    public static string? requestTable(GamesDatabase.GameType gameType, TablesPub.Root? listing, int seat,
        Action<string?, string?>? created, Action<string?, string?>? approved, Action<string?, string?>? clearOld)
    {
        if (gameType == GamesDatabase.GameType.NONE || listing == null || !LFireUtils.IsValidKey(listing.tableID))
        {
            TQAnalytics.Event(category, "TableReq1 Invalid");
            return "Unable to perform your request (#2)";
        }
        TQAnalytics.Event(category, "TableReq1 Start");
        if (TablesPvt.curTablePvtData != null) TQFireGame.LeaveTable(PlayerLeaveMethod.Cleanup);
        else if (TablesPub.curTablePubData != null) cancelTableRequest();
        TablesPvt.curGameTypeEnum = gameType;
        TablesPub.curTablePubData = listing;
        tableRequestCallback = approved;
        waited = 0;
        TQFireGame.RegisterPlayerRequests();
        CheckOwnTable(gameType, listing, () => TableRequestAPI2(gameType, listing, seat, created, approved), created, approved);
        return null;
    }

    /// <summary>
    /// A host never answers a request of its own id, so a request to a table that the own account hosts (in
    /// another copy) ends at once with <see cref="OwnTableText"/>; otherwise, or when the seats cannot be read, the
    /// request goes on.
    /// </summary>
    private static void CheckOwnTable(GamesDatabase.GameType gameType, TablesPub.Root listing, Action next,
        Action<string?, string?>? created, Action<string?, string?>? approved)
    {
        var db = LFireDb.database;
        var me = LFireUtils.fireUserID;
        if (db == null || !LFireUtils.IsValidKey(me))
        {
            next();
            return;
        }
        db.Read(TablesPvt.PvtPath(gameType, listing.tableID!) + "/" + DbKey.posOwls, QuerySpec.All, (snap, error) =>
        {
            if (!ReferenceEquals(listing, TablesPub.curTablePubData)) return;
            // the host holds the first seat taken
            var seats = error == null ? snap?.Value as JsonObject : null;
            var host = seats == null ? null : new[] { "A", "B", "C", "D" }.Select(l => seats[l]).FirstOrDefault(v => v != null);
            if (host is JsonValue v && v.TryGetValue(out string? id) && id == me) Failed(listing, OwnTableText, created, approved, "TableReq1 OwnTable");
            else next();
        });
    }

    /// <summary>First write: the player's public profile names the table.</summary>
    public static void TableRequestAPI2(GamesDatabase.GameType gameType, TablesPub.Root listing, int seat,
        Action<string?, string?>? created, Action<string?, string?>? approved)
    {
        if (!ReferenceEquals(listing, TablesPub.curTablePubData))
        {
            TQAnalytics.Event(category, "TableReq2 Invalid");
            return;
        }
        TQAnalytics.Event(category, "TableReq2 Start");
        var db = LFireDb.database;
        var me = LFireUtils.fireUserID;
        if (db == null || !LFireUtils.IsValidKey(me))
        {
            Failed(listing, "No database", created, approved, "TableReq2 Fail");
            return;
        }
        var update = new Dictionary<string, JsonNode?>
        {
            [UsersPub.curUserDbMultiplayerPath + "/" + DbKey.gameEnumType] = (int)gameType,
            [UsersPub.curUserDbMultiplayerPath + "/" + DbKey.partyID] = listing.tableID,
        };
        UsersPub.InsertUserLastActive(update);
        db.RootReference().UpdateChildren(update, error =>
        {
            var text = LFireUtils.taskErrorMsg(error);
            if (text != null)
            {
                Failed(listing, text, created, approved, "TableReq2 Fail");
                return;
            }
            TQAnalytics.Event(category, "TableReq2 Sucs");
            TableRequestAPI3(gameType, listing, seat, created, approved);
        });
    }

    /// <summary>Second write: the encrypted request under the table's request node.</summary>
    public static void TableRequestAPI3(GamesDatabase.GameType gameType, TablesPub.Root listing, int seat,
        Action<string?, string?>? created, Action<string?, string?>? approved)
    {
        if (!ReferenceEquals(listing, TablesPub.curTablePubData))
        {
            TQAnalytics.Event(category, "TableReq3 Invalid");
            return;
        }
        TQAnalytics.Event(category, "TableReq3 Start");
        var db = LFireDb.database;
        if (db == null)
        {
            Failed(listing, "No database", created, approved, "TableReq3 Fail");
            return;
        }
        var body = new TablesPub.BenchRequestEncrypto
        {
            nf = LFireUtils.socialUserFirstName ?? TQPlayerAuth.plName(),
            sv = LFireUtils.rivoUserSessionKey,
            ub = LFireUtils.socialUserID,
            po = seat,
            vs = TablesPub.RequestStatus.CREATED,
        };
        var node = new TablesPub.BenchRequestMain { ed = TQFireGame.WrapUpString(FeedJson.Write(body)) };
        var update = new Dictionary<string, JsonNode?> { [TablesPub.tableReqCurUserPath(gameType, listing.tableID!)] = node.fireDic() };
        db.RootReference().UpdateChildren(update, error =>
        {
            var text = LFireUtils.taskErrorMsg(error);
            if (text != null)
            {
                Failed(listing, text, created, approved, "TableReq3 Fail");
                return;
            }
            TQAnalytics.Event(category, "TableReq3 Sucs");
            created?.Invoke(listing.tableID, null);
        });
    }

    private static void Failed(TablesPub.Root listing, string error, Action<string?, string?>? created, Action<string?, string?>? approved, string label)
    {
        TQAnalytics.Event(category, label, new Dictionary<TQAnaParam, object> { [TQAnaParam.MsgMain] = error });
        // only the request this write belongs to is ended; a newer request goes on
        if (!ReferenceEquals(listing, TablesPub.curTablePubData)) return;
        cancelTableRequest();
        created?.Invoke(listing.tableID, error);
        approved?.Invoke(listing.tableID, error);
    }

    /// <summary>The host answered the own request.</summary>
    internal static void OnOwnRequestAnswered(TablesPub.BenchRequestEncrypto request)
    {
        switch (request.vs)
        {
            case TablesPub.RequestStatus.SUCCESS:
                SendToTableReqCallBack(null);
                break;
            case TablesPub.RequestStatus.CHALLENGE:
                // the host is there: the wait for its final answer starts again
                if (waited >= 0) waited = 0;
                request.vs = TablesPub.RequestStatus.HANDSHAKE;
                TQFireGame.SendJoinStatusUpdate(LFireUtils.fireUserID ?? "", request, true);
                break;
            case TablesPub.RequestStatus.FULL:
                SendToTableReqCallBack("Table is already full");
                break;
            case TablesPub.RequestStatus.DENIED:
                SendToTableReqCallBack("Can't join this table");
                break;
            case TablesPub.RequestStatus.ERROR:
                SendToTableReqCallBack("Error in joining this table");
                break;
        }
    }

    /// <summary>The end of the pending request, reported once; the requester's own node goes with a final answer.</summary>
    public static void SendToTableReqCallBack(string? error)
    {
        var callback = tableRequestCallback;
        tableRequestCallback = null;
        if (callback == null) return;
        waited = -1;
        var listing = TablesPub.curTablePubData;
        var tableID = listing?.tableID;
        if (!string.IsNullOrEmpty(error)) TQFireGame.UnregisterPlayerRequests(null);
        if (!string.IsNullOrEmpty(tableID) && TablesPvt.curGameTypeEnum != GamesDatabase.GameType.NONE)
            TQFireGame.DeletePlayerRequest(tableID!, LFireUtils.fireUserID, TablesPvt.curGameTypeEnum, LFirePubLocation.REQUESTS, null);
        callback(tableID, error);
    }

    /// <summary>Every frame: a request the host does not answer in time is given up with a message.</summary>
    public static void Tick(float deltaTime)
    {
        if (waited < 0 || tableRequestCallback == null) return;
        waited += deltaTime;
        if (waited <= RequestAnswerSeconds) return;
        TQAnalytics.Event(category, "TableReq NoAnswer");
        var callback = tableRequestCallback;
        var tableID = TablesPub.curTablePubData?.tableID;
        tableRequestCallback = null;
        waited = -1;
        cancelTableRequest();
        callback?.Invoke(tableID, NoAnswerText);
    }

    public static void cancelTableRequest(bool unused = false) =>
        cancelTableRequest(TablesPvt.curGameTypeEnum, TablesPub.curTablePubData, unused);

    /// <summary>Stops listening, forgets the request and deletes the own request node under its game type.</summary>
    public static void cancelTableRequest(GamesDatabase.GameType gameType, TablesPub.Root? listing, bool unused = false)
    {
        TQFireGame.UnregisterPlayerRequests(null);
        waited = -1;
        if (gameType == GamesDatabase.GameType.NONE || listing == null || string.IsNullOrEmpty(listing.tableID))
        {
            TQLog.Debug("cancelTableRequest: nothing to cancel");
            return;
        }
        TablesPvt.curGameTypeEnum = GamesDatabase.GameType.NONE;
        TablesPub.curTablePubData = null;
        TQFireGame.DeletePlayerRequest(listing.tableID!, LFireUtils.fireUserID, gameType, LFirePubLocation.REQUESTS, null);
    }

    /// <summary>Reads the newest 25 listings of a location once; the completion gets them by table id, or none.</summary>
    public static string? fetchTables(GamesDatabase.GameType gameType, LFirePubLocation location, Action<Dictionary<string, TablesPub.Root>?> completion)
    {
        if (gameType == GamesDatabase.GameType.NONE)
        {
            TQAnalytics.ErrorEvnt(category, "FetchTables GT", "0");
            return "Unable to perform your request (#1)";
        }
        var db = LFireDb.database;
        if (db == null) return "Unable to perform your request (#1)";
        var dir = location is LFirePubLocation.FULL or LFirePubLocation.IN_PROGRESS ? location : LFirePubLocation.NEW;
        string path = TablesPub.dbPathLocation(dir) + "/" + LFireUtils.GameTypeID(gameType) + "/" + DbKey.kMultiGameVersion;
        db.GetReference(path).OrderByChild(DbKey.timeUpdated).LimitToLast(25).GetValue((snap, error) =>
        {
            var text = LFireUtils.taskErrorMsg(error);
            if (text != null)
            {
                TQAnalytics.ErrorEvnt(category, "FetchTables", text);
                AlertToast.Show("Unable to fetch tables : " + text, AlertToast.Duration.Normal, AlertToast.Position.Middle);
                completion(null);
                return;
            }
            if (snap == null || !snap.HasChildren)
            {
                TQAnalytics.Event(category, "Empty");
                AlertToast.Show("No active tables to join.", AlertToast.Duration.Normal, AlertToast.Position.Middle);
                completion(null);
                return;
            }
            var map = new Dictionary<string, TablesPub.Root>();
            foreach (var child in snap.Children)
            {
                if (child.Key != null && TablesPub.Root.CreateRoomListObjWithJsonObj(child.Value, child.Key) is { } room) map[child.Key] = room;
            }
            TQAnalytics.Event(category, "Valid", map.Count);
            completion(map);
        });
        return null;
    }
}
