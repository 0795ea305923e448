/*
 * Lists open tables as rows and carries a seat request from a row's button to the table panel. The
 * listing arrives in a callback, which replaces the old rows and fills one cell per table through
 * cellPrefab. A cell's join button goes through LFireDbEg.curInstance back to actRequestTable with
 * the listing the cell kept. Only an approval without error and for the requested table moves on
 * to the table panel. Leaving by the Back button also cancels the request.
 */
using System.Numerics;

namespace CardTable;

/// <summary>The rooms panel of the database test scene: the open tables of one game type, one row each, and the
/// seat request of a row.</summary>
public class LFireDbEgRooms : Behaviour
{
    /// <summary>Makes one table row under the given parent.</summary>
    public Func<Transform, LFireDbEgRoomCell>? cellPrefab;

    public Transform? roomsTable;

    /// <summary>
    /// Game type used for the listing. Each row keeps its own copy, so changing this later does not
    /// alter the rows already shown.
    /// </summary>
    public GamesDatabase.GameType mGameType = GamesDatabase.GameType.HOKM;

    public Dictionary<string, LFireDbEgRoomCell> cells = new();

    private void Show() => gameObject.SetActive(true);

    public void actListGameRoomsSimple()
    {
        Show();
        TQFireMatchMaking.fetchTables(mGameType, LFirePubLocation.NEW, rooms =>
        {
            int count = rooms?.Count ?? 0;
            LFireDbEg.Line("actListGameRoomsSimple(): rooms: " + count);
            // A null or empty answer returns before the clean-up below, so rows from an earlier
            // listing stay on screen.
            if (rooms == null || count == 0) return;
            if (roomsTable != null)
            {
                // ToList takes a snapshot of the children, so the loop does not depend on a
                // collection that destroying rows may change.
                foreach (var row in roomsTable.children.ToList()) GameObject.Destroy(row.gameObject);
            }
            cells = new Dictionary<string, LFireDbEgRoomCell>();
            if (cellPrefab == null || roomsTable == null) return;
            foreach (var (id, listing) in rooms)
            {
                var cell = cellPrefab(roomsTable);
                // The count is read before this cell is added, so it equals the row's index: the
                // first row sits at 0, the second at -24 and the third at -48.
                cell.transform.anchoredPosition = new Vector2(0, -cells.Count * LFireDbEgRoomCell.Height);
                cell.setupData(listing, mGameType, id);
                cells[id] = cell;
            }
        });
    }

    public void actRequestTable(GamesDatabase.GameType gameType, TablesPub.Root? tableObj)
    {
        Show();
        // Captured once, so both answers below are compared with the table asked for at the time
        // of the request.
        string? wanted = tableObj?.tableID;
        TQFireMatchMaking.requestTable(gameType, tableObj, 0,
            (id, error) => Answer("reqCreatedAction", id, error, wanted),
            (id, error) =>
            {
                // The creation answer above is only logged; this one decides. An approval carrying
                // an error or another table's id does not open the table panel.
                if (Answer("reqApprovedAction", id, error, wanted)) LFireDbEg.curInstance?.insTable?.actTableJoined(tableObj, gameType);
            },
            (id, error) => LFireDbEg.Line("clearOldReqAction: Error? " + error + " tableID? " + id));
    }

    /// <summary>Writes the answer's lines; true when it came without error for the table asked for.</summary>
    private static bool Answer(string name, string? id, string? error, string? wanted)
    {
        LFireDbEg.Line(name + "(): TableID Approved: " + id + " Error Msg: " + error);
        // Both checks run, so one answer can produce two complaint lines. With "t1" wanted, an
        // answer of "t2" and no error writes only the id line and returns false. A null or empty
        // error counts as none.
        bool ok = true;
        if (!string.IsNullOrEmpty(error))
        {
            LFireDbEg.Line(name + ": " + error);
            ok = false;
        }
        if (id != wanted)
        {
            LFireDbEg.Line(name + ": Incorrect table ID");
            ok = false;
        }
        return ok;
    }

    public void actBack()
    {
        gameObject.SetActive(false);
        // Hiding the panel does not end a request by itself, so it is cancelled here.
        TQFireMatchMaking.cancelTableRequest(true);
    }

    internal static LFireDbEgRooms Build(Transform parent)
    {
        var go = LFireDbEg.Panel("insRooms", parent, "Open tables");
        var rooms = go.AddComponent<LFireDbEgRooms>();
        LFireDbEg.GridButton(go.transform, "btnBack", "Back", 0, rooms.actBack);
        rooms.roomsTable = UiBuild.Rect("roomsTable", go.transform, new Vector2(0, 220), new Vector2(1000, 40)).transform;
        rooms.cellPrefab = LFireDbEgRoomCell.Build;
        return rooms;
    }
}

/// <summary>One row of the rooms panel: a table's listing and its join button.</summary>
public class LFireDbEgRoomCell : Behaviour
{
    /// <summary>
    /// Distance between the tops of neighbouring rows. The row itself is built 2 units lower, 22
    /// instead of 24, which leaves a gap between rows.
    /// </summary>
    public const float Height = 24;

    public TablesPub.Root? roomRef;
    public string? mRoomID;
    public GamesDatabase.GameType mGameType;
    public Text? label;

    /// <summary>
    /// Keeps the listing and game type because actJoin has to hand both back when the button is
    /// pressed. The label shows only the table id.
    /// </summary>
    public void setupData(TablesPub.Root roomDetail, GamesDatabase.GameType gameType, string roomID)
    {
        roomRef = roomDetail;
        mGameType = gameType;
        mRoomID = roomID;
        if (label != null) label.text = roomID;
    }

    /// <summary>
    /// The null-conditional chain makes a press do nothing once the scene's instance or its rooms
    /// panel is gone.
    /// </summary>
    public void actJoin() => LFireDbEg.curInstance?.insRooms?.actRequestTable(mGameType, roomRef);

    internal static LFireDbEgRoomCell Build(Transform parent)
    {
        var go = UiBuild.Rect("cell", parent, Vector2.Zero, new Vector2(1000, Height - 2));
        var cell = go.AddComponent<LFireDbEgRoomCell>();
        cell.label = UiBuild.Text("label", go.transform, new Vector2(-100, 0), new Vector2(760, Height - 2), "", 18, TextAnchor.MiddleLeft, Color.white);
        cell.label.raycastTarget = false;
        var join = UiBuild.Button("btnJoin", go.transform, new Vector2(420, 0), new Vector2(140, Height - 2), "Join", new Color(0.80f, 0.84f, 0.90f));
        join.onClick.AddListener(cell.actJoin);
        return cell;
    }
}
