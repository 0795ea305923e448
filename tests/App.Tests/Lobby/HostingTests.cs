/*
 * Follows a table from the host button to the waiting room, and through failures on the way. The
 * tests press the lobby's own actions and advance the engine with Step, StepUntil or Wait, since
 * the work finishes over later steps. They then compare the screen with the database: At reads
 * what is stored, db.writes lists the writes, and db.failWith returns an error text for writes
 * that should fail and null for the rest.
 */
namespace CardTable.App.Tests.Lobby;

/// <summary>Hosting from the lobby into the waiting room, a failed hosting, a send whose writes keep failing, the host's beat
/// and stale answers.</summary>
[Collection("Engine")]
public sealed class HostingTests : LobbyTestBase
{
    /// <summary>
    /// Prefers the published table's id, then the private one, and is empty when neither is set.
    /// </summary>
    private string TableId => TablesPub.curTablePubData?.tableID ?? TablesPvt.curTableID ?? "";

    [Fact]
    public void Hosting_writes_the_table_enters_it_and_shows_the_waiting_room_with_the_host_seated()
    {
        OpenFromTable();
        lobby.actHostTable();
        // Checked before the first step: the loader must appear within the button press itself.
        Assert.True(lobby.fireLoaderView!.activeSelf);
        Assert.Equal("Hosting table 1 ..", lobby.fireLoaderText!.text);
        Assert.True(Engine.StepUntil(() => lobby.content2!.gameObject.activeSelf, 600), "no waiting room");
        var id = TableId;
        Assert.NotNull(At("tables-pvt/g3/v1/" + id));
        Assert.Equal("Ann", (string?)At("tables-new/g3/v1/" + id + "/bz/b1/nf"));
        Assert.NotNull(At("tables-pvt/g3/v1/" + id + "/fm/AP"));
        // The room becomes visible before its contents are checked; these steps give the seats and
        // buttons time to fill in.
        Engine.Step(3);
        var room = lobby.waitingRoom!;
        Assert.Equal("Ann", room.txtPosition1!.text);
        Assert.True(room.btnStartGame!.gameObject.activeSelf);
        Assert.False(lobby.fireLoaderView.activeSelf);
        Assert.False(lobby.content1!.gameObject.activeSelf);
        Assert.False(lobby.isFetchingNew);
    }

    [Fact]
    public void A_hosting_whose_queue_fails_removes_the_table_it_wrote()
    {
        OpenFromTable();
        // the listing's write fails after the private table was written
        db.failWith = w => w.StartsWith("update", StringComparison.Ordinal) && w.Contains("tables-new/", StringComparison.Ordinal) ? "Write refused" : null;
        lobby.actHostTable();
        // Taken before the failure is processed, so the checks below still know the id after the
        // clean-up.
        var id = TableId;
        // The queue field turning null marks the end of the hosting attempt.
        Assert.True(Engine.StepUntil(() => lobby.queueHostTable == null, 600));
        // Lifted before the next steps so that no clean-up write on the listing is refused.
        db.failWith = null;
        Engine.Step(10);
        Assert.True(Shows("Unable to Host Table (#3)"));
        Assert.False(lobby.fireLoaderView!.activeSelf);
        Assert.Null(At("tables-pvt/g3/v1/" + id));
        Assert.Null(At("tables-new/g3/v1/" + id));
        // The host must also have given up the seat in the local game, or a new attempt would
        // start with a stale player.
        Assert.Null(Game.curGame!.localPlayer);
        Assert.False(lobby.isBusy);
    }

    [Fact]
    public void A_send_whose_writes_keep_failing_fast_turns_the_game_local_after_a_minute()
    {
        OpenFromTable();
        lobby.actHostTable();
        Assert.True(Engine.StepUntil(() => lobby.content2!.gameObject.activeSelf, 600));
        Engine.Step(3);
        // from now on every write of the table fails at once and its reliable queue tries it again without end
        db.failWith = w => w.Contains("tables-pvt/", StringComparison.Ordinal) ? "Network error: connection refused" : null;
        lobby.waitingRoom!.actStartGame();
        Assert.True(Engine.StepUntil(() => page.curState == Game.State.ExecGeneric, 600));
        Wait(TimeSpan.FromSeconds(GamePage.ConnectingMessageSeconds + 1));
        Assert.True(Shows("Connecting....."));
        // This wait and the next bracket the time limit: 56 seconds after the connecting message
        // was due the game is still online with no alert, and by 58 seconds it has turned local.
        Wait(TimeSpan.FromSeconds(55));
        Assert.Equal(Game.GameMode.FirePlay, Game.gameMode);
        Assert.Equal(Game.State.ExecGeneric, page.curState);
        Assert.Null(AlertKicked.curInstance);
        Wait(TimeSpan.FromSeconds(2));
        Assert.Equal(Game.GameMode.LOCAL, Game.gameMode);
        Assert.NotNull(AlertKicked.curInstance);
        Assert.NotEqual(Game.State.ExecGeneric, page.curState);
    }

    [Fact]
    public void The_host_beats_often_enough_that_one_lost_beat_keeps_the_table_listed()
    {
        OpenFromTable();
        lobby.actHostTable();
        Assert.True(Engine.StepUntil(() => lobby.content2!.gameObject.activeSelf, 600));
        var id = TableId;
        string listingTu = "tables-new/g3/v1/" + id + "/tu";
        // Counts writes that touch the listing's tu path, leaving out those under fm, and recounts
        // at each call.
        int Beats() => db.writes.Count(w => w.Contains(listingTu, StringComparison.Ordinal) && !w.Contains("/fm/", StringComparison.Ordinal));
        // Hosting may already have written this path, so only the increase during the wait counts.
        int before = Beats();
        Wait(TimeSpan.FromSeconds(21));
        Assert.True(Beats() - before >= 2, "beats in 21 s: " + (Beats() - before));
        // with one beat lost, the gap stays under the age at which lobbies stop showing a table
        Assert.True(2 * AlertMLPRealTimeSel.beatInterval < MlpTableCell.showBelowSeconds);
    }

    [Fact]
    public void A_late_approval_from_an_earlier_request_is_ignored()
    {
        OpenAtList();
        PutListing("-Nt1", TimeSpan.FromSeconds(1));
        var row = Assert.Single(ShownRows);
        row.actJoin(1);
        // The serial identifies a join request. Cancelling and joining again yields a new one,
        // which leaves this value stale.
        int first = lobby.requestSerial;
        lobby.actCancelHostingOrJoining();
        row.actJoin(1);
        Assert.NotEqual(first, lobby.requestSerial);
        Engine.Step(4);
        // The text of the second request, kept to show that the stale answer does not alter it.
        string shown = lobby.fireLoaderText!.text;

        // An error answer carrying the old serial. Were it accepted, the toast with #13 would
        // appear and the loader of the running request would close.
        lobby.ReqApproved(first, "-Nt1", "Table is already full");
        Engine.Step(2);
        Assert.False(Shows("Table is already full (#13)"));
        Assert.True(lobby.fireLoaderView!.activeSelf);
        Assert.Equal(shown, lobby.fireLoaderText.text);
        Assert.True(lobby.isBusy);
    }
}
