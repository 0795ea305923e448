using System.Globalization;
using System.Text.Json.Nodes;
using CardTable.Platform.Database;

namespace CardTable;

/// <summary>
/// The online table protocol over the realtime database: hosting a table, entering one and replaying what has
/// happened there, listening to its feed and seat list, handing every feed entry to the multiplayer front,
/// writing every kind of entry together with the table's bookkeeping, keeping the public listing where it
/// belongs, and leaving. Everything is class-wide and runs on the main thread.
/// </summary>
public static partial class TQFireGame
{
    public const string category = "FirGam";

    public enum PlayerStatus
    {
        NONE = 0,
        JOIN_INITIATED = 1,
        JOIN_ERROR = 2,
        JOINED = 3,
        POSITION_SELECTED = 4,
        ACTIVE = 5,
    }

    private static TQFireGameInstance? instance;

    /// <summary>A single object made on first use; the protocol itself is class-wide.</summary>
    public static TQFireGameInstance Instance => instance ??= new TQFireGameInstance();

    public static PlayerStatus plStatus = PlayerStatus.NONE;

    /// <summary>The join-request path whose listeners are attached, or none.</summary>
    public static string? curListenLocation;

    private static readonly List<IDisposable> tableListeners = new();
    private static readonly List<IDisposable> requestListeners = new();

    /// <summary>The body text of every feed entry already dispatched, by feed key: an entry reported again
    /// (by the listener and by the replay) is applied once; a changed entry under the same key is new.</summary>
    private static readonly Dictionary<string, string> dispatched = new(StringComparer.Ordinal);

    /// <summary>Entries whose sender's seat is not known yet (the seat list arrives on its own stream).</summary>
    private static readonly Dictionary<string, TablesPvt.FeedPost> waitingForSeat = new(StringComparer.Ordinal);

    /// <summary>Listener entries that arrive while the table is being entered; they are dispatched after the replay.</summary>
    private static readonly List<(string key, TablesPvt.FeedPost post)> arrivedWhileEntering = new();

    /// <summary>When set, told of every entry this device writes ("sent") and every entry it hands to the front
    /// ("got"), with the entry's key and round (the round the entry names, else the game's count of rounds); for
    /// timing and checking online play across copies.</summary>
    public static Action<string, string, int>? entryTrace;

    /// <summary>True while the feed of the table is being replayed after entering.</summary>
    public static bool isReplaying { get; private set; }

    /// <summary>The table id being entered (its read is pending), or none.</summary>
    private static string? enteringTable;

    internal static void ResetForTests()
    {
        DetachTableListeners();
        DetachRequestListeners();
        plStatus = PlayerStatus.NONE;
        clock = 0;
        curListenLocation = null;
        enteringTable = null;
        isReplaying = false;
        dispatched.Clear();
        waitingForSeat.Clear();
        arrivedWhileEntering.Clear();
        pendingSeatings.Clear();
        watchdogSentAt.Clear();
    }

    // --- hosting and the local seat ---

    /// <summary>Hosts a new table: the local player takes seat A and the table's records are created.</summary>
    public static TQFireQueue? HostNewTable(GamesDatabase.GameType gameType, out string? errorMsg)
    {
        LoadLocalPlayerAtAllottedIndex(0);
        return TablesPvt.CreateNewTable(gameType, out errorMsg);
    }

    /// <summary>Makes the seat the local player, with the signed-in player's identity.</summary>
    public static void LoadLocalPlayerAtAllottedIndex(int seat)
    {
        var game = Game.curGame;
        if (game == null || seat < 0 || seat >= game.players.Count) return;
        var player = game.players[seat];
        if (game.localPlayer != null && !ReferenceEquals(game.localPlayer, player)) game.localPlayer.RestoreBot(false);
        game.localPlayer = player;
        player.name = LFireUtils.socialUserFirstName ?? TQPlayerAuth.plName();
        player.socialID = LFireUtils.faceUserID;
        player.playID = LFireUtils.fireUserID;
        player.googlePicUrl = LFireUtils.googlePicUrl;
        player.mlpPosition = true;
        player.mlpInfo = true;
    }

    /// <summary>Gives the local seat back to a computer player and forgets the local player.</summary>
    public static void ClearLocalPlayerAndItsPos()
    {
        var game = Game.curGame;
        if (game?.localPlayer == null) return;
        game.localPlayer.RestoreBot(true);
        game.localPlayer = null;
    }

    // --- entering ---

    /// <summary>Enters a table and replays what has happened there; the completion gets (error, table id).</summary>
    public static void TableJoined(TablesPub.Root? listing, GamesDatabase.GameType gameType, Action<string?, string?>? completion)
    {
        const string action = "TablJoined1";
        var p = new Dictionary<TQAnaParam, object> { [TQAnaParam.GameType] = (int)gameType };
        try
        {
            if (gameType == GamesDatabase.GameType.NONE || listing == null)
            {
                TQAnalytics.Event(category, action, "InvGam", p);
                plStatus = PlayerStatus.JOIN_ERROR;
                completion?.Invoke("Error 4", listing?.tableID);
                return;
            }
            var db = LFireDb.database;
            if (db == null || !LFireUtils.IsValidKey(listing.tableID))
            {
                TQAnalytics.Event(category, action, "NoDatabase", p);
                plStatus = PlayerStatus.JOIN_ERROR;
                completion?.Invoke("Error 4", listing.tableID);
                return;
            }
            TQAnalytics.Event(category, action, "Started", p);
            string tableID = listing.tableID!;
            DetachTableListeners();
            dispatched.Clear();
            waitingForSeat.Clear();
            arrivedWhileEntering.Clear();
            TablesPvt.curGameTypeEnum = gameType;
            TablesPvt.curTableID = tableID;
            TablesPvt.curTablePvtData = new TablesPvt.Root { tableID = tableID };
            TablesPub.curTablePubData ??= listing;
            plStatus = PlayerStatus.JOIN_INITIATED;
            enteringTable = tableID;
            var pub = TablesPub.curTablePubData;
            var game = Game.curGame;
            if (game != null) game.gameUIMode = pub.da > 1 || pub.dr > 0 ? CardsPlayMode.QUICK_SETUP : CardsPlayMode.NORMAL;

            string feed = TablesPvt.curGameDbFeedPath, seats = TablesPvt.curGameDbPositionPath;
            tableListeners.Add(db.Listen(feed, QuerySpec.All, ChildEventKind.Added, FireEvItemAddedChangedInFeed));
            tableListeners.Add(db.Listen(feed, QuerySpec.All, ChildEventKind.Changed, FireEvItemAddedChangedInFeed));
            tableListeners.Add(db.Listen(feed, QuerySpec.All, ChildEventKind.Removed, FireEvItemRemovedInFeed));
            tableListeners.Add(db.Listen(seats, QuerySpec.All, ChildEventKind.Added, FireEvPositionAdded));
            tableListeners.Add(db.Listen(seats, QuerySpec.All, ChildEventKind.Changed, FireEvPositionAdded));
            tableListeners.Add(db.Listen(seats, QuerySpec.All, ChildEventKind.Removed, FireEvPositionRemoved));

            db.Read(TablesPvt.curGameDbPvtPath, QuerySpec.All, (snap, error) => OnTableRead(tableID, snap, error, completion, p));
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, action, "Main1");
            FailEntry();
        }
    }

    private static void OnTableRead(string tableID, DataSnapshot? snap, string? error, Action<string?, string?>? completion,
        Dictionary<TQAnaParam, object> p)
    {
        const string action = "TablJoined1";
        try
        {
            if (TablesPub.curTablePubData == null || TablesPvt.curTablePvtData == null || TablesPvt.curTableID != tableID)
            {
                TQAnalytics.Event(category, action, "NoPubData", p);
                return;
            }
            enteringTable = null;
            if (error != null)
            {
                completion?.Invoke("Error 3", tableID);
                TQAnalytics.Event(category, action, "Err1 Empty", new Dictionary<TQAnaParam, object>(p) { [TQAnaParam.MsgMain] = error });
                FailEntry();
                return;
            }
            if (snap == null || !snap.Exists)
            {
                TQAnalytics.Event(category, action, "Err1 Empty", p);
                completion?.Invoke("Error 1", tableID);
                FailEntry();
                return;
            }
            try
            {
                ApplySnapshot(snap.Value);
            }
            catch (Exception e)
            {
                TQAnalytics.Exception(e, action, "APICallback");
            }
            var me = LFireUtils.fireUserID;
            var record = TablesPvt.curTablePvtData;
            if (record.oa.Count == 0)
            {
                TQAnalytics.Event(category, action, "Err2 NoPls", p);
                completion?.Invoke("Error 2", tableID);
                FailEntry();
                return;
            }
            int seat = record.benchAllocatedToPlayer(me);
            if (seat < 0)
            {
                TQAnalytics.Event(category, action, "Err3 InvBench", p);
                completion?.Invoke("Error 3", tableID);
                FailEntry();
                return;
            }
            TQAnalytics.Event(category, action, "Sucs", p);
            var game = Game.curGame;
            if (game?.localPlayer != null) ClearLocalPlayerAndItsPos();
            LoadLocalPlayerAtAllottedIndex(seat);
            plStatus = PlayerStatus.JOINED;
            completion?.Invoke(null, tableID);
            RegisterPlayerRequests();
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, action, "Main2");
            FailEntry();
        }
    }

    /// <summary>A failed entry leaves nothing attached: the listeners go and the table is forgotten.</summary>
    private static void FailEntry()
    {
        plStatus = PlayerStatus.JOIN_ERROR;
        enteringTable = null;
        DetachTableListeners();
        arrivedWhileEntering.Clear();
        waitingForSeat.Clear();
    }

    /// <summary>Merges the table's snapshot, replays its feed and rebuilds the past rounds from their summaries.</summary>
    private static void ApplySnapshot(JsonNode? value)
    {
        var record = TablesPvt.curTablePvtData!;
        record.LoadExistingTableData(value, false);
        // the seats as they stand now, so the senders of the replayed entries can be checked
        if (value is JsonObject table && table["po"] is JsonObject seats)
        {
            foreach (var (letter, holder) in seats)
            {
                if (LFireUtils.PlrKeyPrefixToPos(letter) >= 0 && holder is JsonValue v && v.TryGetValue(out string? id) && LFireUtils.IsValidKey(id))
                    record.po[letter] = id;
            }
        }
        isReplaying = true;
        try
        {
            foreach (var (key, post) in record.fm.ToArray()) ProcessFeedEntry(key, post, true);
        }
        finally
        {
            isReplaying = false;
        }
        RebuildPastRounds(record);
        foreach (var (key, post) in arrivedWhileEntering.ToArray()) ProcessFeedEntry(key, post, false);
        arrivedWhileEntering.Clear();
    }

    private static void RebuildPastRounds(TablesPvt.Root record)
    {
        var game = Game.curGame;
        if (game == null) return;
        var summaries = new List<RndSumFeedModel>();
        foreach (var post in record.fm.Values)
        {
            if (post.baseData.fi != FeedEntryType.RoundSummary) continue;
            try
            {
                if (post.baseData.ReadAction<RndSumFeedModel>() is { } s) summaries.Add(s);
            }
            catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
            {
                TQLog.Error("Replay: unreadable round summary " + post.postKey);
            }
        }
        foreach (var sum in summaries.OrderBy(s => s.rd))
        {
            var round = Round.NewRound();
            if (round == null) continue;
            MLPDeck? best = null;
            foreach (var d in game.queueDeck)
            {
                if (d.round == sum.rd && (best == null || d.deckIndex > best.deckIndex)) best = d;
            }
            if (best != null)
            {
                if (best.dealerIndex >= 0 && best.dealerIndex < game.players.Count) round.dealer = game.players[best.dealerIndex];
                if (best.masterIndex >= 0 && best.masterIndex < game.players.Count) round.master = game.players[best.masterIndex];
            }
            TQMultiMsging.LoadSummary(sum);
        }
    }

    // --- listeners ---

    public static void FireEvItemAddedChangedInFeed(ChildEventArgs e)
    {
        try
        {
            if (e.DatabaseError != null)
            {
                TQAnalytics.DBErrEvent(category, "FireFeed", e.DatabaseError);
                StreamFailed(e.DatabaseError);
                return;
            }
            var snap = e.Snapshot;
            if (snap?.Key == null || !snap.Exists)
            {
                TQLog.Error("FireEvItemAddedChangedInFeed: no value");
                return;
            }
            if (!TablesPvt.FeedPost.TryRead(snap.Key, snap.Value, out var post, out var why))
            {
                TQLog.Error("FireFeed: unreadable entry " + snap.Key + ": " + why?.Message);
                return;
            }
            if (enteringTable != null)
            {
                arrivedWhileEntering.Add((snap.Key, post!));
                return;
            }
            ProcessFeedEntry(snap.Key, post!, false);
        }
        catch (Exception ex)
        {
            TQAnalytics.Exception(ex, category, "FireFeed");
        }
    }

    public static void FireEvItemRemovedInFeed(ChildEventArgs e)
    {
        try
        {
            if (e.DatabaseError != null)
            {
                TQAnalytics.DBErrEvent(category, "FirEvRemInFeed", e.DatabaseError);
                return;
            }
            var key = e.Snapshot?.Key;
            if (key == null) return;
            dispatched.Remove(key);
            int seat = LFireUtils.PlrKeyToPos(key);
            if (seat >= 0 && key == DbKey.PlrInfoKey(seat)) TQMultiplayer.onPlayersLeft(seat);
        }
        catch (Exception ex)
        {
            TQAnalytics.Exception(ex, category, "FirRemFeed");
        }
    }

    public static void FireEvPositionAdded(ChildEventArgs e)
    {
        try
        {
            if (e.DatabaseError != null)
            {
                TQAnalytics.DBErrEvent(category, "FirEvPosAd", e.DatabaseError);
                StreamFailed(e.DatabaseError);
                return;
            }
            var game = Game.curGame;
            if (game == null || game.markedGameOver) return;
            var key = e.Snapshot?.Key;
            if (string.IsNullOrEmpty(key))
            {
                TQAnalytics.Event(category, "FirEvPosAd", "NoKey");
                return;
            }
            int seat = LFireUtils.PlrKeyPrefixToPos(key);
            if (seat < 0)
            {
                TQAnalytics.Event(category, "FirEvPosAd", "Inv Pos");
                return;
            }
            if (seat >= game.players.Count)
            {
                TQAnalytics.Event(category, "FirEvPosAd", "Inv Plr");
                return;
            }
            string? id = e.Snapshot!.Value is JsonValue v && v.TryGetValue(out string? s) ? s : null;
            if (!LFireUtils.IsValidKey(id))
            {
                TQLog.Error("FirEvPosAd: seat " + key + " holds no valid player id");
                return;
            }
            TQMultiplayer.onPlayersJoined(TQMultiplayer.PlayerJoinMethod.Position, seat, null, id, null);
            var record = TablesPvt.curTablePvtData;
            if (record != null)
            {
                record.oa[id!] = key;
                record.po[key] = id!;
            }
            RetryWaitingForSeat();
        }
        catch (Exception ex)
        {
            TQAnalytics.Exception(ex, category, "FirEvPosAd");
        }
    }

    public static void FireEvPositionRemoved(ChildEventArgs e)
    {
        try
        {
            if (e.DatabaseError != null)
            {
                TQAnalytics.DBErrEvent(category, "FirEvPoRem", e.DatabaseError);
                return;
            }
            var game = Game.curGame;
            if (game == null || game.markedGameOver) return;
            var key = e.Snapshot?.Key;
            if (string.IsNullOrEmpty(key))
            {
                TQAnalytics.Event(category, "FirEvPoRem", "NoKey");
                return;
            }
            int seat = LFireUtils.PlrKeyPrefixToPos(key);
            if (seat < 0 || seat >= game.players.Count)
            {
                TQAnalytics.Event(category, "FirEvPoRem", "Inv Pos");
                return;
            }
            if (game.players[seat].isHuman) TQMultiplayer.onPlayersLeft(seat);
            else TQAnalytics.Event(category, "FirEvPoRem", "Inv Plr");
        }
        catch (Exception ex)
        {
            TQAnalytics.Exception(ex, category, "FirEvPoRem");
        }
    }

    /// <summary>
    /// A listener of the table lost its stream. The database opens it again by itself and brings what was written
    /// meanwhile; the table waits as for any late decision (its connecting message, and its one-minute limit while
    /// <see cref="tableConnected"/> is false), so a short drop changes nothing.
    /// </summary>
    private static void StreamFailed(string error)
    {
        if (plStatus == PlayerStatus.JOINED) TQLog.Debug("FireFeed: the table's stream dropped: " + error);
    }

    /// <summary>False while a stream of the table is being opened again after a drop. Without a database there is
    /// no stream to wait for (a write then fails by itself), so that counts as connected.</summary>
    public static bool tableConnected => LFireDb.database is not { } db || db.StreamsOpen;

    // --- dispatch ---

    /// <summary>Decodes one entry and hands it to the multiplayer front, once, after checking its sender.</summary>
    public static void ProcessFeedEntry(string key, TablesPvt.FeedPost post, bool skipChat)
    {
        var type = post.baseData.fi;
        try
        {
            int seat = LFireUtils.PlrKeyToPos(key);
            var game = Game.curGame;
            if (game == null || game.markedGameOver) return;
            if (post.ed != null && dispatched.TryGetValue(key, out var seen) && seen == post.ed) return;
            var local = game.localPlayer;
            if (local != null && local.index == seat && type is FeedEntryType.OwlData or FeedEntryType.Jabs or FeedEntryType.GameStart)
            {
                Remember(key, post);
                return;
            }
            switch (CheckSender(game, key, seat, post))
            {
                case SenderCheck.Refused:
                    Remember(key, post);
                    return;
                case SenderCheck.SeatUnknown:
                    waitingForSeat[key] = post;
                    return;
            }
            if (skipChat && type == FeedEntryType.Jabs) return;
            Remember(key, post);
            Dispatch(key, seat, post);
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, category, "FireFeed" + type);
        }
    }

    private static void Remember(string key, TablesPvt.FeedPost post)
    {
        if (post.ed != null) dispatched[key] = post.ed;
        waitingForSeat.Remove(key);
    }

    private static void RetryWaitingForSeat()
    {
        if (waitingForSeat.Count == 0) return;
        foreach (var (key, post) in waitingForSeat.ToArray()) ProcessFeedEntry(key, post, false);
    }

    private enum SenderCheck { Accepted, Refused, SeatUnknown }

    private static bool IsBotEntry(string key, FeedEntryType type) =>
        key.EndsWith('X') && type is FeedEntryType.MoveMade or FeedEntryType.Bid or FeedEntryType.RecipModifier;

    /// <summary>
    /// Who may have written the entry: the player seated at its key's seat, and, for decks, round summaries and
    /// the computer seats' decisions, only the table's host. While the past is replayed a seat left empty since
    /// is not held against its entries.
    /// </summary>
    private static SenderCheck CheckSender(Game game, string key, int seat, TablesPvt.FeedPost post)
    {
        var type = post.baseData.fi;
        if (seat < 0 || seat >= game.players.Count)
        {
            TQLog.Error("FireFeed: entry " + key + " names no seat of this game");
            return SenderCheck.Refused;
        }
        var record = TablesPvt.curTablePvtData;
        if (record == null) return SenderCheck.Refused;
        string sender = post.baseData.uf ?? "";
        string letter = LFireUtils.PlrPosToKeyPrefix(seat);
        record.po.TryGetValue(letter, out var holder);
        bool hostOnly = type is FeedEntryType.RoundNew or FeedEntryType.RoundSummary || IsBotEntry(key, type);
        if (hostOnly)
        {
            string? hostLetter = null, host = null;
            foreach (var l in new[] { "A", "B", "C", "D" })
            {
                if (record.po.TryGetValue(l, out var h) && !string.IsNullOrEmpty(h)) { hostLetter = l; host = h; break; }
            }
            if (host == null) return isReplaying ? SenderCheck.Accepted : SenderCheck.SeatUnknown;
            bool keyOk = IsBotEntry(key, type) ? letter != hostLetter : letter == hostLetter;
            if (sender == host && keyOk) return SenderCheck.Accepted;
            // an entry of an earlier host survives in the table's past
            if (isReplaying && holder == null && !IsBotEntry(key, type)) return SenderCheck.Accepted;
            TQLog.Error("FireFeed: entry " + key + " is not from the table's host");
            return SenderCheck.Refused;
        }
        if (string.IsNullOrEmpty(holder))
        {
            if (isReplaying) return SeatRecordMatches(key, seat, post) ? SenderCheck.Accepted : SenderCheck.Refused;
            return SenderCheck.SeatUnknown;
        }
        if (holder != sender)
        {
            TQLog.Error("FireFeed: entry " + key + " was not sent by the player seated there");
            return SenderCheck.Refused;
        }
        return SeatRecordMatches(key, seat, post) ? SenderCheck.Accepted : SenderCheck.Refused;
    }

    /// <summary>A record that names a seat must name its key's seat.</summary>
    private static bool SeatRecordMatches(string key, int seat, TablesPvt.FeedPost post)
    {
        try
        {
            int named = post.baseData.fi switch
            {
                FeedEntryType.OwlData => post.baseData.ReadAction<OwlFeedModel>()?.po ?? seat,
                FeedEntryType.Bid => post.baseData.ReadAction<BidFeedModel>()?.pr ?? seat,
                _ => seat,
            };
            if (named == seat) return true;
            TQLog.Error("FireFeed: entry " + key + " names seat " + named.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
        {
            return true; // an unreadable record is reported where it is read
        }
    }

    private static void Dispatch(string key, int seat, TablesPvt.FeedPost post)
    {
        var data = post.baseData;
        int count = Game.curGame?.rounds.Count ?? 0;
        void Applied(int round) => entryTrace?.Invoke("got", key, round);
        switch (data.fi)
        {
            case FeedEntryType.OwlData:
            {
                var r = data.ReadAction<OwlFeedModel>();
                if (r == null) return;
                Applied(count);
                TQMultiplayer.onPlayersJoined(TQMultiplayer.PlayerJoinMethod.Info, r.po, r.nf, r.uf, r.ub);
                var record = TablesPvt.curTablePvtData;
                if (!string.IsNullOrEmpty(r.uf) && record != null)
                {
                    string letter = LFireUtils.PlrPosToKeyPrefix(r.po);
                    record.oa[r.uf] = letter;
                    record.po[letter] = r.uf;
                }
                return;
            }
            case FeedEntryType.MoveMade:
            {
                var r = data.ReadAction<MoveFeedModel>();
                if (r == null) { TQAnalytics.Event(category, "FireFeed", "InvMoveMade"); return; }
                Applied(r.rd);
                TQMultiMsging.RecievedMove(r.rd, r.tk, r.st, r.gv);
                return;
            }
            case FeedEntryType.Jabs:
            {
                var r = data.ReadAction<ChatFeedModel>();
                if (r == null) { TQAnalytics.Event(category, "FireFeed", "InvJab"); return; }
                Applied(count);
                TQMultiMsging.RecievedChat(seat, r.ms ?? "");
                return;
            }
            case FeedEntryType.RoundNew:
            {
                var r = data.ReadAction<DeckFeedModel>();
                if (r == null) { TQAnalytics.Event(category, "FireFeed", "InvRndNew"); return; }
                Applied(r.rd);
                TQMultiMsging.RecievedDeck(r.CardIndexes(), r.rd, r.dr, r.mr, r.di);
                return;
            }
            case FeedEntryType.RecipModifier:
            {
                var r = data.ReadAction<TrumpFeedModel>();
                if (r == null) { TQAnalytics.Event(category, "FireFeed", "InvRecMod"); return; }
                Applied(r.rd);
                TQMultiMsging.RecievedTrump(r.rd, r.tp);
                return;
            }
            case FeedEntryType.Bid:
            {
                var r = data.ReadAction<BidFeedModel>();
                if (r == null) { TQAnalytics.Event(category, "FireFeed", "InvBid"); return; }
                Applied(r.rd);
                TQMultiMsging.RecievedBid(r.rd, r.pr, r.bd, r.bc, r.ib, r.di);
                return;
            }
            case FeedEntryType.RoundSummary:
            {
                var r = data.ReadAction<RndSumFeedModel>();
                if (r == null) { TQAnalytics.Event(category, "FireFeed", "InvRndSum"); return; }
                Applied(r.rd);
                TQMultiMsging.RecievedSummary(r);
                return;
            }
            case FeedEntryType.GameStart:
                Applied(count);
                TQMultiMsging.RecievedGameStart();
                return;
        }
    }

    private static void DetachTableListeners() => Detach(tableListeners);

    private static void Detach(List<IDisposable> listeners)
    {
        foreach (var l in listeners)
        {
            try { l.Dispose(); }
            catch (Exception e) { TQAnalytics.Exception(e, category, "Detach"); }
        }
        listeners.Clear();
    }

    // --- leaving ---

    /// <summary>Leaves the table: listeners stop, pending writes are abandoned, the leave messages go out and
    /// the table is forgotten.</summary>
    public static void LeaveTable(PlayerLeaveMethod method)
    {
        if (TablesPvt.curTablePvtData != null) DetachTableListeners();
        UnregisterPlayerRequests(null);
        TQFireService.ClearAllQueues();
        pendingSeatings.Clear();
        watchdogSentAt.Clear();
        enteringTable = null;
        arrivedWhileEntering.Clear();
        waitingForSeat.Clear();
        if (Game.gameMode != Game.GameMode.LOCAL) SendOwlLeft(LFireUtils.fireUserID, method);
        TablesPvt.clearExistingTableData();
        dispatched.Clear();
    }

    /// <summary>Seats are given through the join request; this only writes a line.</summary>
    public static TQFireQueue? takePosition(int seat, Action<string?>? completion)
    {
        Console.WriteLine("---takePosition() -- RESTORE");
        return null;
    }
}

/// <summary>The single object of the table protocol; everything it does is class-wide.</summary>
public sealed class TQFireGameInstance
{
}
