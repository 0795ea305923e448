/*
 * Builds a panel of buttons and forwards their clicks to the static table and game classes,
 * holding no table state of its own. Build creates the panel and wires the buttons; actTableJoined
 * and actCreateNewTable have no button here and show the panel themselves.
 */
namespace CardTable;

/// <summary>The table panel of the database test scene: enter, host, leave and move a table's listing.</summary>
public class LFireDbEgTable : Behaviour
{
    private void Show() => gameObject.SetActive(true);

    public void actTableJoined(TablesPub.Root? tableObj, GamesDatabase.GameType gameType)
    {
        Show();
        TQFireGame.TableJoined(tableObj, gameType, null);
    }

    /// <summary>
    /// The panel is shown before the create call and its out result is discarded, so the panel
    /// appears whatever the outcome.
    /// </summary>
    public void actCreateNewTable()
    {
        Show();
        TablesPvt.CreateNewTable(TQCardsSetup.gameTypePlay, out _);
    }

    public void actLeaveTable() => TQFireGame.LeaveTable(PlayerLeaveMethod.BySelf);

    public void actMoveTableToClosed() => TablesPub.MovePubRoomTable(LFirePubLocation.FULL);

    public void actMoveTableToOpen() => TablesPub.MovePubRoomTable(LFirePubLocation.NEW);

    public void actKickUser(int position) => TQLog.Error("Not being used like this");

    /// <summary>
    /// Only hides the panel; the table is not left and its listing stays where it is, unlike
    /// actLeaveTable.
    /// </summary>
    public void actBack() => gameObject.SetActive(false);

    public void actSendMove() { }

    public void actSendChat() { }

    public void actSendCards() { }

    internal static LFireDbEgTable Build(Transform parent)
    {
        var go = LFireDbEg.Panel("insTable", parent, "Table");
        var table = go.AddComponent<LFireDbEgTable>();
        var t = go.transform;
        // Each slot++ passes the current value and then advances, so Back gets 0 and Send cards 7;
        // inserting a button shifts those after it.
        int slot = 0;
        LFireDbEg.GridButton(t, "btnBack", "Back", slot++, table.actBack);
        LFireDbEg.GridButton(t, "btnLeaveTable", "Leave table", slot++, table.actLeaveTable);
        LFireDbEg.GridButton(t, "btnMoveToClosed", "Move listing to full", slot++, table.actMoveTableToClosed);
        LFireDbEg.GridButton(t, "btnMoveToOpen", "Move listing to new", slot++, table.actMoveTableToOpen);
        LFireDbEg.GridButton(t, "btnKickUser", "Kick seat 2", slot++, () => table.actKickUser(1));
        LFireDbEg.GridButton(t, "btnSendMove", "Send move", slot++, table.actSendMove);
        LFireDbEg.GridButton(t, "btnSendChat", "Send chat", slot++, table.actSendChat);
        LFireDbEg.GridButton(t, "btnSendCards", "Send cards", slot++, table.actSendCards);
        return table;
    }
}
