/*
 * Lets a host admit players to the current table through a small encrypted request node that each
 * requester owns, and takes them off again. A write to such a node reaches the request listener,
 * which passes answers to the requester's matchmaking and lets the host move a request from
 * CREATED through CHALLENGE and HANDSHAKE to a seat. Seating changes the local game at once and
 * queues its database writes, so the per-frame tick watches those queues and rolls a seat back
 * when one fails. Leaving and kicking build a queue of removals from the same seat, access and
 * listing paths. All of this works on the current game and current table, which must be set before
 * a seat can be given or removed.
 */
using System.Text;
using System.Text.Json.Nodes;
using CardTable.Platform.Database;

namespace CardTable;

/// <summary>
/// The table's side of the join handshake (challenge, seating, refusals), the request listeners both sides use,
/// the deletion of request nodes, and the messages that take a player off a table (leaving, kicking).
/// </summary>
public static partial class TQFireGame
{
    /// <summary>The longest name a request can put on a bench.</summary>
    public const int MaxBenchNameLength = 24;

    /// <summary>How long the host's join watchdog waits before it asks again for the same player's removal.</summary>
    public const float WatchdogRepeatSeconds = 10f;

    /// <summary>Seatings whose writes are still running, watched so that a failed second step is undone.</summary>
    private static readonly List<PendingSeating> pendingSeatings = new();

    /// <summary>When the join watchdog last asked for each player's removal (frame time).</summary>
    private static readonly Dictionary<string, float> watchdogSentAt = new(StringComparer.Ordinal);

    /// <summary>
    /// Sum of the frame times passed to Tick, in seconds. The watchdog compares its stored times
    /// with this value, so its waits only run down while Tick is being called.
    /// </summary>
    private static float clock;

    /// <summary>
    /// Request is the same object that AddUser sealed into the answer, so an undo can turn its
    /// status to ERROR and send it again without rebuilding it.
    /// </summary>
    private sealed record PendingSeating(TQFireQueue Queue, string UserId, int Seat, TablesPub.BenchRequestEncrypto Request);

    /// <summary>Every frame (from the write service): the protocol's own waits.</summary>
    public static void Tick(float deltaTime)
    {
        clock += deltaTime;
        // Runs from the end because entries are removed inside the loop; going forward, a removal
        // would shift the next seating into the current index and skip it.
        for (int i = pendingSeatings.Count - 1; i >= 0; i--)
        {
            var s = pendingSeatings[i];
            if (!s.Queue.isFinal) continue;
            // The entry goes before the undo runs, so one failed queue is undone once even if the
            // undo throws.
            pendingSeatings.RemoveAt(i);
            if (s.Queue.status == TQFireMsgQueueStatus.FAILED) UndoSeating(s);
        }
    }

    // --- request listeners ---

    public static void RegisterPlayerRequests()
    {
        var db = LFireDb.database;
        string path;
        try
        {
            // The path getter throws when no table is current; the catch turns that into a log
            // line and leaves the existing listeners alone.
            path = TablesPub.curGameDbTableReqPath;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            TQLog.Error("RegisterPlayerRequests: no current table");
            return;
        }
        // Registering twice for the same table does nothing, so requests are not handled twice.
        // For another table the old listeners are detached first, which keeps one table's requests
        // at a time.
        if (db == null || path == curListenLocation) return;
        if (curListenLocation != null) UnregisterPlayerRequests(curListenLocation);
        requestListeners.Add(db.Listen(path, QuerySpec.All, ChildEventKind.Added, FireEvPlayerRequestAddedModified));
        // Added and Changed share one handler because the whole handshake is played out by
        // rewriting a single node: a new request arrives as an addition, each later step as a
        // change.
        requestListeners.Add(db.Listen(path, QuerySpec.All, ChildEventKind.Changed, FireEvPlayerRequestAddedModified));
        requestListeners.Add(db.Listen(path, QuerySpec.All, ChildEventKind.Removed, FireEvPlayerRequestRemoved));
        curListenLocation = path;
    }

    public static void UnregisterPlayerRequests(string? path)
    {
        DetachRequestListeners();
        // Clearing the location lets a later RegisterPlayerRequests for the same path attach
        // again; otherwise it would return early with no listeners.
        curListenLocation = null;
    }

    private static void DetachRequestListeners() => Detach(requestListeners);

    public static void FireEvPlayerRequestRemoved(ChildEventArgs e)
    {
        if (e.DatabaseError != null) TQAnalytics.DBErrEvent(category, "FirEvPlrReqRem", e.DatabaseError);
        else TQLog.Debug("FireEvPlayerRequestRemoved: " + e.Snapshot?.Key);
    }

    /// <summary>A request node was written: the requester acts on the host's answers, the host on requests.</summary>
    public static void FireEvPlayerRequestAddedModified(ChildEventArgs e)
    {
        const string action = "FirEvPlReqAddMod";
        try
        {
            if (e.DatabaseError != null)
            {
                TQAnalytics.DBErrEvent(category, action, e.DatabaseError);
                return;
            }
            if (Game.curGame == null) return;
            var key = e.Snapshot?.Key;
            if (string.IsNullOrEmpty(key))
            {
                TQLog.Error("FireEvPlayerRequestAddedModified: no key");
                return;
            }
            if (e.Snapshot!.Value is not JsonObject node)
            {
                TQAnalytics.Event(category, action, "Err1 Empty");
                return;
            }
            var request = ReadRequest(node);
            // A request with an empty sv is refused here for both sides, and AddUser repeats the
            // check because it can be called directly.
            if (request == null || string.IsNullOrEmpty(request.sv))
            {
                TQAnalytics.Event(category, action, "Err2 InvData");
                return;
            }
            var me = LFireUtils.fireUserID;
            // The node's key is the requester's user id. One's own node is tested before the host
            // role, so a client's own request is read as an answer and never answered by itself.
            if (key == me)
            {
                TQAnalytics.Event(category, action, "Client Update " + (int)request.vs);
                TQFireMatchMaking.OnOwnRequestAnswered(request);
                return;
            }
            if (TQMultiplayer.AmIHost())
            {
                AnswerRequest(key, request);
                return;
            }
            TQAnalytics.Event(category, action, "HostNA ClientNA");
        }
        catch (Exception ex)
        {
            TQAnalytics.Exception(ex, category, action);
        }
    }

    /// <summary>The request body of a node, or none when it does not decode.</summary>
    public static TablesPub.BenchRequestEncrypto? ReadRequest(JsonObject node)
    {
        try
        {
            // The body must be a non-empty JSON string under "ed"; a number, an object or a
            // missing entry gives null rather than an exception.
            if (node["ed"] is not JsonValue ed || !ed.TryGetValue(out string? text) || string.IsNullOrEmpty(text)) return null;
            // CleanUpString undoes the WrapUpString used when a request is sent, and the result is
            // parsed as JSON. Bad encoding, a failed decryption and malformed JSON all end in the
            // catch below, so the listener sees them alike as invalid data.
            return FeedJson.Read<TablesPub.BenchRequestEncrypto>(CleanUpString(text));
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or System.Security.Cryptography.CryptographicException
                                      or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// Takes one step of the handshake, chosen by the status the node carries. CREATED and
    /// HANDSHAKE get an answer; other statuses, including the host's own CHALLENGE, fall through
    /// the switch, so an answer that comes back through the listener starts no further write.
    /// </summary>
    private static void AnswerRequest(string userId, TablesPub.BenchRequestEncrypto request)
    {
        const string action = "FirEvPlReqAddMod";
        var game = Game.curGame!;
        // Someone already at the table passes this test even when it is full, which lets a player
        // who lost the connection go through the handshake again and get the old seat back.
        if (game.remotePlayersCount >= 4 && game.playerObjWithID(userId) == null)
        {
            TQAnalytics.Event(category, action, "Host Ignore PlCnt");
            // FULL is written into the same node the host listens to. Without this test the host
            // would receive its own FULL answer, write it again, and go on doing so.
            if (request.vs is not (TablesPub.RequestStatus.FULL or TablesPub.RequestStatus.SUCCESS))
            {
                request.vs = TablesPub.RequestStatus.FULL;
                SendJoinStatusUpdate(userId, request, false);
            }
            return;
        }
        switch (request.vs)
        {
            case TablesPub.RequestStatus.CREATED:
                // The requester has to send this session key back in its HANDSHAKE. A request that
                // skipped the challenge, or that answered an earlier host session, does not match
                // and ends in DENIED.
                request.sc = LFireUtils.rivoUserSessionKey;
                request.vs = TablesPub.RequestStatus.CHALLENGE;
                TQAnalytics.Event(category, action, "Host SendChall");
                SendJoinStatusUpdate(userId, request, false);
                return;
            case TablesPub.RequestStatus.HANDSHAKE:
                if (!string.IsNullOrEmpty(request.sc) && request.sc == LFireUtils.rivoUserSessionKey)
                {
                    // A result here means the writes are queued, not that they succeeded. The
                    // SUCCESS answer travels inside that queue, so nothing is sent from this
                    // branch; a later failure is picked up by Tick.
                    if (AddUser(userId, request) != null)
                    {
                        TQAnalytics.Event(category, action, "Host AddFinal");
                    }
                    else
                    {
                        TQAnalytics.Event(category, action, "Host AddFailed");
                        request.vs = TablesPub.RequestStatus.ERROR;
                        SendJoinStatusUpdate(userId, request, false);
                    }
                }
                else
                {
                    request.vs = TablesPub.RequestStatus.DENIED;
                    SendJoinStatusUpdate(userId, request, false);
                }
                return;
        }
    }

    /// <summary>Writes a request back, encrypted, to the requester's node of the current table.</summary>
    public static void SendJoinStatusUpdate(string userId, TablesPub.BenchRequestEncrypto request, bool asRequester)
    {
        TQAnalytics.Event(category, "SndJoinStats", "Start");
        var db = LFireDb.database;
        string path;
        try
        {
            path = TablesPub.curGameTableReqUserPath(userId);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            TQAnalytics.ErrorEvnt(category, "SndJoinStats", (asRequester ? "Client " : "Host ") + e.Message);
            // Only the requester has somebody waiting for the outcome, so the join callback is
            // told of a failure on that side alone; the host just records it.
            if (asRequester) TQFireMatchMaking.SendToTableReqCallBack("Unable to join table (#2)");
            return;
        }
        if (db == null) return;
        var node = new TablesPub.BenchRequestMain { ed = WrapUpString(FeedJson.Write(request)) };
        db.GetReference(path).UpdateChildren(ToMap(node.fireDic()), error =>
        {
            var text = LFireUtils.taskErrorMsg(error);
            if (text == null)
            {
                TQAnalytics.Event(category, "SndJoinStats", "Sucs");
                return;
            }
            TQAnalytics.ErrorEvnt(category, "SndJoinStats", (asRequester ? "Client " : "Host ") + text);
            if (asRequester) TQFireMatchMaking.SendToTableReqCallBack("Unable to join table (#2)");
        });
    }

    private static Dictionary<string, JsonNode?> ToMap(JsonObject o)
    {
        var map = new Dictionary<string, JsonNode?>();
        // A JsonNode can have only one parent, so each value is cloned before it goes into the
        // map; the original still belongs to the object it came from.
        foreach (var (k, v) in o) map[k] = v?.DeepClone();
        return map;
    }

    /// <summary>A name from a request as a bench may show it: control characters out, blanks folded, capped.</summary>
    public static string CleanBenchName(string? name)
    {
        var sb = new StringBuilder();
        bool blank = false;
        foreach (var ch in (name ?? "").Trim())
        {
            // This test comes before the blank test, so a tab or line break vanishes instead of
            // becoming a space: "Ann", tab, "Lee" gives "AnnLee", while "Ann", three spaces, "Lee"
            // gives "Ann Lee". Dropping surrogates also means the length cap cannot cut a
            // character pair in half.
            if (char.IsControl(ch) || char.IsSurrogate(ch) || ch is '\u200E' or '\u200F' or '\u202A' or '\u202B' or '\u202C' or '\u202D' or '\u202E') continue;
            if (char.IsWhiteSpace(ch))
            {
                blank = true;
                continue;
            }
            if (blank && sb.Length > 0) sb.Append(' ');
            blank = false;
            if (sb.Length >= MaxBenchNameLength) break;
            sb.Append(ch);
        }
        var text = sb.ToString();
        // The loop adds a pending space before it checks the length. With 24 letters, a blank and
        // another letter, the builder reaches 25 characters before the break, and this cut brings
        // it back to 24.
        return text.Length > MaxBenchNameLength ? text[..MaxBenchNameLength] : text;
    }

    /// <summary>Seats a requester (host only): the seat record first, then access, the request's answer and the bench.</summary>
    public static TQFireQueue? AddUser(string userId, TablesPub.BenchRequestEncrypto? request)
    {
        const string action = "adduser";
        try
        {
            var game = Game.curGame;
            // The id becomes part of several database paths below, so it has to be a valid key
            // before any of them is built.
            if (string.IsNullOrEmpty(userId) || !LFireUtils.IsValidKey(userId))
            {
                TQAnalytics.ErrorEvnt(category, action, "No PlID");
                return null;
            }
            if (request == null || string.IsNullOrEmpty(request.sv))
            {
                TQAnalytics.ErrorEvnt(category, action, "No Visa");
                return null;
            }
            if (game == null || TablesPub.curTablePubData == null) return null;
            // -1 stands for no seat. A requested seat is used if a computer holds it; if a human
            // does, the first computer seat is taken. With humans on 0 and 2 and a request for 2,
            // the loop gives 1. A request outside the table's range stays at -1.
            int seat = -1;
            if (request.po >= 0 && request.po < game.players.Count)
            {
                seat = request.po;
                if (game.players[seat].isHuman)
                {
                    seat = -1;
                    for (int i = 0; i < game.players.Count; i++)
                    {
                        if (!game.players[i].isHuman) { seat = i; break; }
                    }
                }
            }
            // A user who already sits at the table keeps that seat whatever was asked for, so
            // joining again cannot occupy two seats.
            var known = game.playerObjWithID(userId);
            if (known != null)
            {
                seat = known.index;
                TQAnalytics.ErrorEvnt(category, action, "RejoinPos");
            }
            if (seat < 0)
            {
                TQAnalytics.ErrorEvnt(category, action, "NoAv Pos");
                return null;
            }
            TQAnalytics.Event(category, action, "Start");
            // The name is the requester's own text, so it is cleaned once here and the same result
            // goes to the bench and into the answer.
            string name = CleanBenchName(request.nf);
            var bench = TablesPub.curTablePubData.bz.PlayerAt(seat);
            if (bench != null) bench.nf = name;
            var player = game.players[seat];
            player.mlpPosition = true;
            player.joinTimeKickTracker = 0;
            player.playID = userId;
            request.nf = name;
            // The status has to be set before the next line, which encrypts the request as it
            // stands; a later change would not reach the written node.
            request.vs = TablesPub.RequestStatus.SUCCESS;
            var node = new TablesPub.BenchRequestMain { ed = WrapUpString(FeedJson.Write(request)) };
            // Needs the new playID to be in place already, because the location depends on which
            // seats lack one. When this player takes the last computer seat, the result is FULL
            // and the bench is written there, not under IN_PROGRESS.
            var location = ShouldBePubTableLocation();
            string letter = LFireUtils.PlrPosToKeyPrefix(seat);
            string listing = TablesPub.tablePath(location, TablesPvt.curGameTypeEnum, TablesPvt.curTableID!);
            string requestPath = TablesPub.curGameTableReqUserPath(userId);

            var step1 = new Dictionary<string, JsonNode?> { [TablesPvt.curGameDbPositionPath + "/" + letter] = userId };
            UsersPub.InsertUserLastActive(step1);
            // Access, answer, bench and listing time go in one update, so the requester does not
            // read SUCCESS before the access entry exists. Benches are numbered from one: seat 0
            // is written to b1 and seat 3 to b4.
            var step2 = new Dictionary<string, JsonNode?>
            {
                [TablesPvt.curGameDbPlayerPath(userId)] = letter,
                [requestPath] = node.fireDic(),
                [listing + "/" + DbKey.benchMain + "/b" + (seat + 1)] = bench?.fireDic(),
                [listing + "/" + DbKey.timeUpdated] = JsonTree.ServerTimestamp(),
            };
            UsersPub.InsertUserLastActive(step2);
            var queue = new TQFireQueue("AddPlayer")
                .Add(new TQFireMsg("Step1", step1))
                .Add(new TQFireMsg("Step2", step2))
                // the answer has reached the requester's node; the node itself is not needed any more
                .Add(TQFireMsg.Removal("Step3", requestPath));
            // Queued for watching together with the request object, since the local seat has
            // already been changed and only Tick learns whether the writes behind it held.
            pendingSeatings.Add(new PendingSeating(queue, userId, seat, request));
            return TQFireService.AddQueue(queue);
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, category, action);
            return null;
        }
    }

    /// <summary>A seating that did not complete: the seat goes back to a computer player, its seat record is
    /// removed again, and the requester is told.</summary>
    private static void UndoSeating(PendingSeating s)
    {
        var failed = s.Queue.msgs.FirstOrDefault(m => m.status == TQFireMsgQueueStatus.FAILED);
        if (failed?.msgName == "Step3") return; // seated; only the request node stayed
        TQAnalytics.ErrorEvnt(category, "adduser", "Undo " + (failed?.msgName ?? "?"));
        var game = Game.curGame;
        // The seat is reset only while it still carries this user's id and mlpInfo is false, so
        // someone who has taken it since the failure is left in place.
        if (game != null && s.Seat < game.players.Count && game.players[s.Seat].playID == s.UserId && game.players[s.Seat].mlpInfo == false)
            game.players[s.Seat].RestoreBot(true);
        var db = LFireDb.database;
        if (db != null && !string.IsNullOrEmpty(TablesPvt.curTableID))
        {
            string letter = LFireUtils.PlrPosToKeyPrefix(s.Seat);
            // The removals are skipped only when the local record names another holder for the
            // seat. With no record or no entry, TryGetValue does not yield true and they go ahead,
            // because step one may have been written without having come back yet.
            if (TablesPvt.curTablePvtData?.po.TryGetValue(letter, out var holder) != true || holder == s.UserId)
            {
                db.GetReference(TablesPvt.curGameDbPositionPath + "/" + letter).RemoveValue(null);
                db.GetReference(TablesPvt.curGameDbPlayerPath(s.UserId)).RemoveValue(null);
            }
        }
        s.Request.vs = TablesPub.RequestStatus.ERROR;
        SendJoinStatusUpdate(s.UserId, s.Request, false);
    }

    // --- request nodes ---

    public static void DeletePlayerRequest(string tableID, string? playerID, GamesDatabase.GameType gameType, LFirePubLocation location,
        Action<string?, string?>? completion)
    {
        // Returns without calling completion, as does a missing database below, so a caller must
        // not depend on the callback to continue.
        if (string.IsNullOrEmpty(playerID))
        {
            TQLog.Debug("DeletePlayerRequest: no player id");
            return;
        }
        try
        {
            var db = LFireDb.database;
            if (db == null) return;
            db.GetReference(TablesPub.tableReqUserPath(location, gameType, tableID, playerID)).RemoveValue(error =>
            {
                var text = LFireUtils.taskErrorMsg(error);
                // The first argument is the error text, null on success; the second is the table
                // id, so one callback can serve several tables.
                completion?.Invoke(text, tableID);
                if (text == null) TQAnalytics.Event(category, "DelPlReq", "Sucs");
                else TQAnalytics.ErrorEvnt(category, "DelPlReq", text);
            });
        }
        catch (Exception e)
        {
            completion?.Invoke("Exception #x", tableID);
            TQAnalytics.Exception(e, category, "DelPlReq");
        }
    }

    public static void DeletePlayerRequest(string tableID, GamesDatabase.GameType gameType, LFirePubLocation location,
        Action<string?, string?>? completion) =>
        DeletePlayerRequest(tableID, LFireUtils.fireUserID, gameType, location, completion);

    public static void DeletePlayerAnyRequest(string tableID, GamesDatabase.GameType gameType) =>
        DeletePlayerRequest(tableID, LFireUtils.fireUserID, gameType, LFirePubLocation.REQUESTS, null);

    // --- leaving and kicking ---

    /// <summary>
    /// The messages that take a player off the table. Leaving by oneself removes one's own information entry,
    /// chat entry, seat and access, or, for the last person at the table, the table itself with its listing and
    /// requests. Kicking (the host only) removes the kicked player's the same way; the table stays.
    /// </summary>
    public static TQFireQueue? SendOwlLeft(string? playerID, PlayerLeaveMethod method)
    {
        try
        {
            var game = Game.curGame;
            if (game == null || game.players.Count == 0)
            {
                TQLog.Debug("SendOwlLeft: no game");
                return null;
            }
            var player = string.IsNullOrEmpty(playerID) ? null : game.playerObjWithID(playerID);
            if (player == null)
            {
                TQAnalytics.Event(category, "OwlLeft", "Inv PLID");
                return null;
            }
            // These two methods write nothing. After a kick, the host's own Kicking queue already
            // removes the player's entries.
            if (method is PlayerLeaveMethod.Cleanup or PlayerLeaveMethod.GotKicked) return null;
            if (method == PlayerLeaveMethod.Kicking && !TQMultiplayer.AmIHost())
            {
                TQAnalytics.Event(category, "OwlLeft", "NotHost");
                return null;
            }
            var record = TablesPvt.curTablePvtData;
            if (record == null || string.IsNullOrEmpty(TablesPvt.curTableID)) return null;
            // kept until written: the others must learn of a leave that was made while the connection was down
            var queue = new TQFireQueue("SendOwlLeft: " + player.name)
            {
                isReliable = true,
                retryForSeconds = TQFireService.leaveRetrySeconds,
                keptOnClear = true,
            };
            string letter = LFireUtils.PlrPosToKeyPrefix(player.index);
            // Only a voluntary leave can delete the table; a kick takes the other branch even if
            // nobody else would remain besides the host.
            bool lastHuman = method == PlayerLeaveMethod.BySelf && OnlyHumanAtTable(game, record, playerID!);
            // The listing moves between the three locations as seats fill and play begins, so all
            // of them are removed instead of relying on the local idea of where it stands.
            if (lastHuman)
            {
                // while still seated: the listing, the requests, then the table itself
                foreach (var location in new[] { LFirePubLocation.NEW, LFirePubLocation.IN_PROGRESS, LFirePubLocation.FULL })
                    queue.Add(TQFireMsg.Removal("DeletePubTable", TablesPub.tablePath(location, TablesPvt.curGameTypeEnum, TablesPvt.curTableID)));
                queue.Add(TQFireMsg.Removal("DeleteRequests", TablesPub.tablePath(LFirePubLocation.REQUESTS, TablesPvt.curGameTypeEnum, TablesPvt.curTableID)));
                queue.Add(TQFireMsg.Removal("DeletePvtTable", TablesPvt.curGameDbPvtPath));
                queue.forceProcessAllMsgs = true;
            }
            else
            {
                // the seat first: once the others see it go, the host plays it, and the seat must be free by then
                ClearPublicListing(player.index);
                queue.Add(TQFireMsg.Removal("LeavePosition", TablesPvt.curGameDbPositionPath + "/" + letter));
                queue.Add(TQFireMsg.Removal("OwlLeftMsg", TablesPvt.curGameDbFeedPath + "/" + DbKey.PlrInfoKey(player.index)));
                queue.Add(TQFireMsg.Removal("CleanOwlJab", TablesPvt.curGameDbFeedPath + "/" + DbKey.chatKey(player.index)));
                // Access goes last, since a player leaving by themselves makes the earlier
                // removals under that same access.
                queue.Add(TQFireMsg.Removal("RevokeAccess", TablesPvt.curGameDbPlayerPath(playerID!)));
            }
            return TQFireService.AddQueue(queue);
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, category, "OwlLeft");
            return null;
        }
    }

    /// <summary>
    /// Checks two sources: the local seats, where computer players have no playID and are passed
    /// over, and the user ids in the record's oa. Someone listed there but not yet seated locally
    /// still counts, so the table is not deleted under a player who is just joining.
    /// </summary>
    private static bool OnlyHumanAtTable(Game game, TablesPvt.Root record, string playerID)
    {
        foreach (var p in game.players)
        {
            if (!string.IsNullOrEmpty(p.playID) && p.playID != playerID) return false;
        }
        foreach (var (uid, _) in record.oa)
        {
            if (uid != playerID) return false;
        }
        return true;
    }

    /// <summary>Removes a seat's benches at the three listing locations and its player's request node, at once.</summary>
    public static void ClearPublicListing(int seat)
    {
        try
        {
            var game = Game.curGame;
            var db = LFireDb.database;
            if (game == null || game.players.Count == 0 || TablesPub.curTablePubData == null || db == null || seat < 0 || seat >= game.players.Count)
            {
                TQLog.Debug("ClearPublicListing: nothing to clear");
                return;
            }
            foreach (var location in new[] { LFirePubLocation.NEW, LFirePubLocation.FULL, LFirePubLocation.IN_PROGRESS })
            {
                string path = TablesPub.curGameDbPlayerPath(location, seat);
                db.GetReference(path).RemoveValue(error => TQLog.Debug("ClearPublicListing: " + path + " : " + (error ?? "Success")));
            }
            // Read from the local seat, so this must run while the leaving player's id is still on
            // it. A computer seat has no valid id and therefore no request node to remove.
            var id = game.players[seat].playID;
            if (LFireUtils.IsValidKey(id))
            {
                string path = TablesPub.curGameTableReqUserPath(id!);
                db.GetReference(path).RemoveValue(error => TQLog.Debug("ClearPublicListing: " + path + " : " + (error ?? "Success")));
            }
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, category, "ClrPubListing");
        }
    }

    /// <summary>Removes a player's chat entry.</summary>
    public static TQFireQueue? ClearOwlJabs(Player player)
    {
        if (string.IsNullOrEmpty(TablesPvt.curTableID)) return null;
        var queue = new TQFireQueue("CleanOwlJab: " + player.name) { forceProcessAllMsgs = true };
        // The chat key is built from the seat index, not the user id, so this clears whatever
        // entry belongs to the seat the player object now holds.
        queue.Add(TQFireMsg.Removal("CleanOwlJab", TablesPvt.curGameDbFeedPath + "/" + DbKey.chatKey(player.index)));
        return TQFireService.AddQueue(queue);
    }

    /// <summary>
    /// The host's join watchdog: asks once for the removal of a seated player whose player information has not
    /// arrived in time, and again only after <see cref="WatchdogRepeatSeconds"/> if the removal has not come back.
    /// </summary>
    public static bool RequestJoinKick(Player player)
    {
        var id = player.playID;
        if (string.IsNullOrEmpty(id)) return false;
        // After a request at clock 100, a call at 104 returns false and one at 110 asks again,
        // because a wait of exactly 10 seconds is no longer below the limit. Times are kept per
        // user id, so a different player in the same seat has a wait of their own.
        if (watchdogSentAt.TryGetValue(id, out var at) && clock - at < WatchdogRepeatSeconds) return false;
        watchdogSentAt[id] = clock;
        player.KickOut(false);
        return true;
    }
}
