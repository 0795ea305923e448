/*
 * Keeps the lobby's rows in step with the database listings of new and running tables.
 * RestartFetchingTables clears the rows, moves the listeners to the selected group and restarts
 * the clock; StopFetchingAndClear undoes this. Live events pass through AddedChanged or Deleted,
 * and one-time reads through QuickFetched, and additions from both end in ListingAddedChanged,
 * which makes or updates a row by its key. ShowHideFetchingUI then chooses between the list and
 * the status text. UpdateFetchText has to be called once per frame, since the countdown and the
 * not-seen events depend on the time it adds up.
 */
using System.Globalization;
using CardTable.Platform.Database;

namespace CardTable;

/// <summary>The lobby's live table list: listeners on the group's new and running listings, one row per
/// listing, a preparing countdown and the seen and not-seen analytics events.</summary>
public sealed partial class AlertMultiPlayer
{
    public const string baseTimerText = "Fetching tables (Version 1) ";
    public const string baseShortWaitTimerText = "Preparing ";
    /// <summary>
    /// Seconds of the preparing countdown, after which the list screen opens even if no row has
    /// arrived.
    /// </summary>
    public const float tPrepare = 2.0f;

    /// <summary>How many listings of a location the list watches: the most recently active ones.</summary>
    public const int listWindow = 20;

    /// <summary>
    /// Seconds without a seen table at which an event is sent. Ascending order matters, because
    /// UpdateFetchText stops at the first mark that fits.
    /// </summary>
    private static readonly int[] notSeenMarks = { 5, 10, 20, 60, 120 };

    /// <summary>
    /// Rows by listing key, kept apart per location so that a removal in one does not touch a row
    /// of the other. The row objects of both hang under fireTableObj.
    /// </summary>
    public readonly Dictionary<string, MlpTableCell> fireNewTableCells = new();
    public readonly Dictionary<string, MlpTableCell> fireInProgTableCells = new();
    /// <summary>
    /// Queries by QueryKey, reused across restarts. An entry made for another database object is
    /// replaced in QueryFor.
    /// </summary>
    public readonly Dictionary<string, DatabaseQuery> dbFetchRefs = new();
    /// <summary>
    /// The first two are true while listeners are attached and keep a second start from subscribing
    /// the handlers twice. The third is only a marker, as full tables get no listener.
    /// </summary>
    public bool isFetchingNew, isFetchingInProg, isFetchingFull;
    public float fetchTimeSoFar;
    /// <summary>
    /// Gates the countdown texts only; fetchTimeSoFar and the not-seen marks go on without it.
    /// </summary>
    public bool isFetchTimerOn;
    /// <summary>
    /// Once true, neither the seen event nor the not-seen events are sent. RestartFetchingTables
    /// leaves it as it is.
    /// </summary>
    public bool tableSeen;

    public Transform? fireTableObj;
    /// <summary>Builds one row under the given parent (the row template).</summary>
    public Func<Transform, MlpTableCell>? fireTableCellPrefab;
    public Text? fireFetchingText;
    public GameObject? shortWaitScreen;
    public Text? shortWaitText;
    public GameObject? finalTablesScreen;

    // the query each location's listeners were attached to, so they come off the same one even after the
    // group changed
    private readonly Dictionary<LFirePubLocation, DatabaseQuery> attached = new();

    /// <summary>
    /// The order carries the method: old rows and listeners go first, then the group changes, then
    /// new listeners are attached. The start calls would be ignored as already fetching if the stop
    /// calls had not reset the flags.
    /// </summary>
    public void RestartFetchingTables()
    {
        try
        {
            isFetchTimerOn = true;
            shortWaitScreen?.SetActive(true);
            finalTablesScreen?.SetActive(false);
            fetchTimeSoFar = 0;
            fireFetchingText?.gameObject.SetActive(true);
            ClearRows();
            // the earlier group's listeners come off first, so no row of another group appears here
            StopFetchingTables(TQCardsSetup.gameTypePlay, LFirePubLocation.NEW);
            StopFetchingTables(TQCardsSetup.gameTypePlay, LFirePubLocation.IN_PROGRESS);
            // Set between stopping and starting because QueryKey reads it: the new listeners need
            // the new group's query, while the old ones came off through the attached map.
            Game.groupId = selectedGroupId;
            StartFireFetchTables(TQCardsSetup.gameTypePlay, LFirePubLocation.NEW);
            StartFireFetchTables(TQCardsSetup.gameTypePlay, LFirePubLocation.IN_PROGRESS);
            LFireMaintenance.FetchAndClearOldTable();
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "AlertMlp", "RestartFetch");
        }
    }

    public void StopFetchingAndClear()
    {
        try
        {
            fireFetchingText?.gameObject.SetActive(false);
            ClearRows();
            StopFetchingTables(TQCardsSetup.gameTypePlay, LFirePubLocation.NEW);
            StopFetchingTables(TQCardsSetup.gameTypePlay, LFirePubLocation.IN_PROGRESS);
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "AlertMlp", "StopFetchClr");
        }
        // Outside the try, so the flags are down even after an exception and a later start is not
        // refused.
        isFetchingNew = isFetchingInProg = isFetchingFull = false;
        isFetchTimerOn = false;
    }

    private void ClearRows()
    {
        // The maps are emptied together with the row objects. A key left behind would point to a
        // destroyed row, and with no entry the next event for that table simply builds a new one.
        fireNewTableCells.Clear();
        fireInProgTableCells.Clear();
        if (fireTableObj != null) TemplateRows.ClearRows(fireTableObj);
    }

    /// <summary>The cache key of a location's query: group, game type and location.</summary>
    public static string QueryKey(GamesDatabase.GameType type, LFirePubLocation location) =>
        (Game.groupId ?? "") + "_" + type + "_" + location;

    private DatabaseQuery? QueryFor(GamesDatabase.GameType type, LFirePubLocation location)
    {
        var db = FireDatabase.current;
        if (db == null) return null;
        string key = QueryKey(type, location);
        // A cached query counts only if it belongs to the current database object; after a change
        // of database it is rebuilt and overwrites the old entry.
        if (dbFetchRefs.TryGetValue(key, out var q) && ReferenceEquals(q.Database, db)) return q;
        string path = TablesPub.dbPathLocation(location) + "/" + LFireUtils.GameTypeID(type) + "/" + DbKey.kMultiGameVersion;
        // ordered by last activity: stale listings with newer keys must not push live tables out of the window
        q = db.GetReference(path).OrderByChild(DbKey.timeUpdated).LimitToLast(listWindow);
        dbFetchRefs[key] = q;
        return q;
    }

    /// <summary>
    /// Attaches the three child listeners for one location and remembers the query they sit on.
    /// Calling it again while that location is being fetched does nothing.
    /// </summary>
    public void StartFireFetchTables(GamesDatabase.GameType gameID, LFirePubLocation fetchType)
    {
        try
        {
            switch (fetchType)
            {
                case LFirePubLocation.NEW:
                case LFirePubLocation.IN_PROGRESS:
                    bool isNew = fetchType == LFirePubLocation.NEW;
                    if (isNew ? isFetchingNew : isFetchingInProg)
                    {
                        TQLog.Debug("StartFireFetchingTables: Ignore. Already fetching");
                        return;
                    }
                    var q = QueryFor(gameID, fetchType);
                    // Without a database the flag is still false at this point, so a later call
                    // can try again.
                    if (q == null) return;
                    if (isNew)
                    {
                        isFetchingNew = true;
                        // Added and changed share one handler, since ListingAddedChanged decides
                        // by the key whether to build or update. On attaching, the database also
                        // reports listings that already exist as added, which fills the list at
                        // first.
                        q.ChildAdded += FireEvNewTableAddedChanged;
                        q.ChildChanged += FireEvNewTableAddedChanged;
                        q.ChildRemoved += FireEvNewTableDeleted;
                    }
                    else
                    {
                        isFetchingInProg = true;
                        q.ChildAdded += FireEvInProgTableAddedChanged;
                        q.ChildChanged += FireEvInProgTableAddedChanged;
                        q.ChildRemoved += FireEvInProgTableDeleted;
                    }
                    // Needed by StopFetchingTables: handlers must come off the very query object
                    // they were added to, and the cache may hold another one by then.
                    attached[fetchType] = q;
                    break;
                case LFirePubLocation.FULL:
                    isFetchingFull = true;
                    break;
            }
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "AlertMlp", "StartFetchTables");
        }
    }

    public void StopFetchingTables(GamesDatabase.GameType gameID, LFirePubLocation fetchType)
    {
        try
        {
            // The query comes from the location alone; gameID plays no part. With nothing
            // attached, the call returns and changes no flag, so stopping twice is harmless.
            if (!attached.Remove(fetchType, out var q)) return;
            if (fetchType == LFirePubLocation.NEW)
            {
                q.ChildAdded -= FireEvNewTableAddedChanged;
                q.ChildChanged -= FireEvNewTableAddedChanged;
                q.ChildRemoved -= FireEvNewTableDeleted;
                isFetchingNew = false;
            }
            else if (fetchType == LFirePubLocation.IN_PROGRESS)
            {
                q.ChildAdded -= FireEvInProgTableAddedChanged;
                q.ChildChanged -= FireEvInProgTableAddedChanged;
                q.ChildRemoved -= FireEvInProgTableDeleted;
                isFetchingInProg = false;
            }
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "AlertMlp", "StopFetchTables");
        }
    }

    /// <summary>
    /// Listeners come off before the cache is dropped. The attached map is separate from the cache,
    /// so the stop calls do not depend on its keys.
    /// </summary>
    private void ReleaseQueries()
    {
        StopFetchingTables(gameType, LFirePubLocation.NEW);
        StopFetchingTables(gameType, LFirePubLocation.IN_PROGRESS);
        dbFetchRefs.Clear();
    }

    public void StopFetchTimer() => isFetchTimerOn = false;

    /// <summary>Reads the new and the running listings of the game being played once; their children become rows
    /// of the new tables as live events would make them.</summary>
    public void QuickFetchTables1()
    {
        QuickFetch(LFirePubLocation.NEW, "actionNew");
        QuickFetch(LFirePubLocation.IN_PROGRESS, "actionInProg");
    }

    private void QuickFetch(LFirePubLocation location, string action)
    {
        try
        {
            var type = TQCardsSetup.gameTypePlay;
            var q = QueryFor(type, location);
            if (q == null) return;
            // The answer arrives later through the callback. Type and location are captured now,
            // so the events name what was asked for even if the played game changes meanwhile.
            q.GetValue((snap, error) => QuickFetched(type, location, action, snap, error));
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, action, "Main");
        }
    }

    private void QuickFetched(GamesDatabase.GameType type, LFirePubLocation location, string action, DataSnapshot? snap, string? error)
    {
        try
        {
            // A late answer for a lobby that was destroyed or replaced is dropped, so it cannot
            // build rows in it.
            if (IsDestroyed || !ReferenceEquals(curInstance, this)) return;
            var ps = new Dictionary<TQAnaParam, object> { [TQAnaParam.GameType] = (int)type, [TQAnaParam.SrcMain] = location.ToString() };
            if (error != null)
            {
                ps[TQAnaParam.MsgMain] = error;
                TQAnalytics.Event(eventAction, action, "Err1", ps);
                return;
            }
            // An empty location is reported as an event of its own, apart from a read error, and
            // leaves the present rows untouched.
            if (snap == null || !snap.Exists)
            {
                TQAnalytics.Event(eventAction, action, "Err1 Empty", ps);
                return;
            }
            if (!snap.HasChildren) return;
            foreach (var child in snap.Children)
            {
                // Takes the same path as a live event, so a key that already has a row in the new
                // tables is updated and not doubled.
                if (child.Key != null) ListingAddedChanged(fireNewTableCells, child.Key, child.GetRawJsonValue());
            }
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, action, "Main");
        }
    }

    // --- listener handlers ---

    public void FireEvNewTableAddedChanged(object? sender, ChildEventArgs e) => AddedChanged(fireNewTableCells, e);

    public void FireEvInProgTableAddedChanged(object? sender, ChildEventArgs e) => AddedChanged(fireInProgTableCells, e);

    public void FireEvNewTableDeleted(object? sender, ChildEventArgs e) => Deleted(fireNewTableCells, e);

    public void FireEvInProgTableDeleted(object? sender, ChildEventArgs e) => Deleted(fireInProgTableCells, e);

    /// <summary>
    /// Filters an event before it reaches the rows: a destroyed lobby ignores it, a database error
    /// is only logged, and a snapshot without a key is dropped.
    /// </summary>
    private void AddedChanged(Dictionary<string, MlpTableCell> cells, ChildEventArgs e)
    {
        if (IsDestroyed) return;
        if (e.DatabaseError != null)
        {
            TQAnalytics.DBErrEvent(eventAction, "FirEvAddChng", e.DatabaseError);
            return;
        }
        if (e.Snapshot?.Key == null) return;
        ListingAddedChanged(cells, e.Snapshot.Key, e.Snapshot.GetRawJsonValue());
    }

    private void Deleted(Dictionary<string, MlpTableCell> cells, ChildEventArgs e)
    {
        if (IsDestroyed) return;
        if (e.DatabaseError != null)
        {
            TQAnalytics.DBErrEvent(eventAction, "FirEvTabDel", e.DatabaseError);
            return;
        }
        var key = e.Snapshot?.Key;
        // With a limited query, a removal also arrives when a listing falls out of the window: if
        // a 21st table becomes active, the one quiet for longest goes, though its record still
        // exists. A key without a row is passed over.
        if (key != null && cells.Remove(key, out var row) && row != null && !row.IsDestroyed) GameObject.Destroy(row.gameObject);
        ShowHideFetchingUI();
    }

    /// <summary>A listing added or changed: its row is made or updated.</summary>
    public void ListingAddedChanged(Dictionary<string, MlpTableCell> cells, string key, string? json)
    {
        try
        {
            // Missing or unreadable data ends in an exception that is caught below, so one bad
            // listing is logged and the other rows stay as they are.
            var record = TablesPub.Root.CreateRoomListObjWithJsonObj(json == null ? null : System.Text.Json.Nodes.JsonNode.Parse(json), key)
                ?? throw new FormatException("Unreadable listing " + key);
            record.tableID = key;
            // A map entry whose row object is already destroyed counts as missing; a new row is
            // built and takes over the key.
            if (cells.TryGetValue(key, out var row) && row != null && !row.IsDestroyed)
            {
                row.setupData(record, TQCardsSetup.gameTypePlay);
            }
            else
            {
                if (fireTableCellPrefab == null || fireTableObj == null) throw new InvalidOperationException("No row template");
                row = fireTableCellPrefab(fireTableObj);
                row.gameObject.name = "Table " + key;
                // a new row shows only once its record is young enough
                row.gameObject.SetActive(false);
                // Set before setupData, so the row already knows its lobby when it is filled.
                row.lobby = this;
                row.setupData(record, TQCardsSetup.gameTypePlay);
                cells[key] = row;
            }
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, eventAction, "TAC2");
        }
        // Also runs after a failure, because an update may have shown or hidden a row before it
        // threw.
        ShowHideFetchingUI();
    }

    /// <summary>After every change of the rows: the list shows once a row is shown, else the status text.</summary>
    public void ShowHideFetchingUI()
    {
        if (fireTableObj == null) return;
        bool found = false;
        // Only rows that are switched on count. A list whose rows are all hidden as too old is
        // treated like an empty one and brings the status text back.
        foreach (var child in fireTableObj.children)
        {
            var go = child.gameObject;
            if (go.activeSelf && !go.IsDestroyed) { found = true; break; }
        }
        if (found)
        {
            if (shortWaitScreen != null && shortWaitScreen.activeSelf) shortWaitScreen.SetActive(false);
            // The seen event belongs to the moment this screen is switched on here, so later row
            // changes with the screen already open do not send it.
            if (finalTablesScreen != null && !finalTablesScreen.activeSelf)
            {
                finalTablesScreen.SetActive(true);
                SendTableSeen();
            }
            fireFetchingText?.gameObject.SetActive(false);
        }
        else
        {
            // Only the text returns; the list screen, once open, is not closed again when the last
            // row goes.
            fireFetchingText?.gameObject.SetActive(true);
        }
    }

    private void SendTableSeen()
    {
        if (tableSeen) return;
        tableSeen = true;
        // Whole seconds, cut off and not rounded: a table seen after 1.7 s is reported as 1.
        var ps = new Dictionary<TQAnaParam, object> { [TQAnaParam.TimeElapsed] = (int)fetchTimeSoFar };
        TQAnalytics.Event(Game.IsPrivateGroupGame() ? "MlpTableSeenPvt: " : "MlpTableSeenPub: ",
            TQCardsSetup.gameTypePlay.ToString(), ps);
    }

    /// <summary>The list's per-frame step: the countdown texts and the not-seen events.</summary>
    public void UpdateFetchText()
    {
        float previous = fetchTimeSoFar;
        fetchTimeSoFar += Time.deltaTime;
        if (!tableSeen)
        {
            foreach (int mark in notSeenMarks)
            {
                // Holds in the frame in which the time passes a mark, for example from 4.99 to
                // 5.01 for mark 5. After a long frame from 4 to 11, the break lets only mark 5 be
                // sent, and mark 10 is skipped.
                if (previous <= mark && mark <= fetchTimeSoFar)
                {
                    var ps = new Dictionary<TQAnaParam, object> { [TQAnaParam.TimeElapsed] = (int)fetchTimeSoFar };
                    // Public tables get the mark in the category, such as "MlpTableNotSeenPub10:
                    // "; private groups use one category and differ only in the elapsed time.
                    string cat = Game.IsPrivateGroupGame()
                        ? "MlpTableNotSeenPvt: "
                        : "MlpTableNotSeenPub" + mark.ToString(CultureInfo.InvariantCulture) + ": ";
                    TQAnalytics.Event(cat, TQCardsSetup.gameTypePlay.ToString(), ps);
                    break;
                }
            }
        }
        if (!isFetchTimerOn) return;
        if (fetchTimeSoFar < tPrepare)
        {
            // The cast cuts off the fraction, so 0.5 s after the start (1.5 left) the text shows
            // 1, and in the final second it shows 0.
            string n = ((int)(tPrepare - fetchTimeSoFar)).ToString(CultureInfo.InvariantCulture);
            if (fireFetchingText != null) fireFetchingText.text = baseTimerText + n + "..";
            if (shortWaitText != null) shortWaitText.text = baseShortWaitTimerText + n + "..";
        }
        else
        {
            // Switched off here, so the tip is written once per restart and not in every frame.
            isFetchTimerOn = false;
            if (fireFetchingText != null)
            {
                fireFetchingText.text = baseTimerText + "..\n\n(Tip: We are still trying to find a table with available seats. You can host a game yourself too which others can join)";
            }
            if (fetchTimeSoFar > tPrepare)
            {
                if (shortWaitScreen != null && shortWaitScreen.activeSelf) shortWaitScreen.SetActive(false);
                if (finalTablesScreen != null && !finalTablesScreen.activeSelf) finalTablesScreen.SetActive(true);
            }
        }
    }
}
