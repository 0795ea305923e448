/*
 * Exercises two jobs on public table listings: moving one between locations as a game fills or
 * starts, and deleting tables that have been idle too long. Both run against an in-memory
 * database, and Engine.Step lets pending writes and callbacks arrive, so results are checked only
 * after enough steps. The move tests read the log of writes in db.writes. The cleanup tests steer
 * the random choice of location and the clock, then look at the delete queues and at what is left
 * in the database.
 */
using System.Text.Json.Nodes;
using CardTable.App.Tests.Dialogs;

namespace CardTable.App.Tests.Online;

[Collection("Engine")]
public sealed class ListingMoveTests : OnlineTestBase
{
    private const string Id = "-Ntable0000000000001";

    /// <summary>
    /// xUnit creates a new instance for each test, so every move test starts here: u1 hosts from
    /// seat 0, Bob has joined seat 1, and the listing lies in NEW.
    /// </summary>
    public ListingMoveTests()
    {
        var game = GameFixture.StartOnlineAs("u1", "Ann");
        game.players[1].playID = "u2";
        game.players[1].name = "Bob";
        game.players[1].mlpInfo = true;
        // This seat has a name but no player id and no mlpInfo, so it must not show up in the
        // listing.
        game.players[2].name = "Player 3";
        TablesPvt.curGameTypeEnum = GamesDatabase.GameType.DEHLA;
        TablesPvt.curTableID = Id;
        TablesPub.curTablePubData = new TablesPub.Root { tableID = Id, dr = 2, da = 1 };
        TablesPub.curPubActualLocation = LFirePubLocation.NEW;
        // The stored listing still names someone in b3, which lets a test prove that a move
        // rebuilds the seats and does not copy them.
        memory.Set("tables-new/g3/v1/" + Id, new JsonObject { ["tu"] = 1, ["bz"] = new JsonObject { ["b3"] = new JsonObject { ["nf"] = "Gone" } } }, null);
        Engine.Step();
        // Emptied so that the tests see only the writes of the move itself.
        db.writes.Clear();
    }

    [Fact]
    public void TheHostMovesTheListingAsOneUpdateAndTwoRemovals()
    {
        TablesPub.MovePubRoomTable(LFirePubLocation.IN_PROGRESS);
        // Both other locations are cleared, although the listing was only in NEW, so a leftover
        // copy cannot survive the move.
        Assert.Equal(new[]
        {
            "update tables-prog/g3/v1/" + Id + " dr,da,bz,tu",
            "remove tables-new/g3/v1/" + Id,
            "remove tables-full/g3/v1/" + Id,
        }, db.writes);
        // Checked before any step: the local location changes at once, ahead of the database's
        // answers.
        Assert.Equal(LFirePubLocation.IN_PROGRESS, TablesPub.curPubActualLocation);
        Engine.Step(2);
        Assert.Null(At("tables-new/g3/v1/" + Id));
        var listing = At("tables-prog/g3/v1/" + Id)!;
        Assert.Equal("Ann", listing["bz"]!["b1"]!["nf"]!.GetValue<string>());
        Assert.Equal("Bob", listing["bz"]!["b2"]!["nf"]!.GetValue<string>());
        // a seat without a fully joined person shows no name
        Assert.Null(listing["bz"]!["b3"]);
        Assert.Equal(2, listing["dr"]!.GetValue<int>());
        // The listing is stamped with server time, which the cleanup later uses to judge its age.
        Assert.Equal(serverNow, listing["tu"]!.GetValue<long>());
        Assert.Contains("TabPub_MovePubRoom_Sucs2", Events);
        Assert.Contains("TabPub_MovePubRoom_0_TO_1_Start", Events);
    }

    [Fact]
    public void MovingToWhereTheListingAlreadyLiesDoesNothing()
    {
        // The desired location differs on purpose; only the actual one decides whether there is
        // anything to move.
        TablesPub.curPubDesiredLocation = LFirePubLocation.FULL;
        TablesPub.MovePubRoomTable(LFirePubLocation.NEW);
        Engine.Step(2);
        Assert.Empty(db.writes);
    }

    [Fact]
    public void ADeviceThatIsNotTheHostOnlyFollowsTheLocation()
    {
        // Swapping the ids puts this device's player in seat 1, and the host is whoever sits in
        // seat 0.
        Game.curGame!.players[0].playID = "u2";
        Game.curGame.players[1].playID = "u1";
        TablesPub.MovePubRoomTable(LFirePubLocation.FULL);
        Engine.Step(2);
        Assert.Empty(db.writes);
        Assert.Equal(LFirePubLocation.FULL, TablesPub.curPubActualLocation);
    }

    /// <summary>
    /// The outcome is settled when the last of the three completions arrives, whichever write
    /// failed. The label tells which kind came last: Fail1 if it was the update, Fail2 if it was a
    /// removal.
    /// </summary>
    [Theory]
    [InlineData("remove tables-full", "update", "Fail1")]
    [InlineData("update tables-prog", "remove tables-new", "Fail2")]
    [InlineData("remove tables-new", "update", "Fail1")]
    public void AFailedWriteOfTheMoveRestoresTheOldLocationSoTheNextMoveTriesAgain(string failing, string last, string label)
    {
        // Holding keeps every completion back until Release names it, which gives the test control
        // over their order.
        db.hold = true;
        db.failWith = d => d.StartsWith(failing, StringComparison.Ordinal) ? "Network error: reset" : null;
        TablesPub.MovePubRoomTable(LFirePubLocation.IN_PROGRESS);
        Engine.Step(2);
        // every completion but the last one arrives
        foreach (var w in new[] { "update", "remove tables-new", "remove tables-full" })
        {
            if (w != last) db.Release(w);
        }
        Engine.Step(2);
        // The failing write has already reported by now, yet the location stays and no failure is
        // logged while one completion is outstanding.
        Assert.Equal(LFirePubLocation.IN_PROGRESS, TablesPub.curPubActualLocation);
        Assert.DoesNotContain(Events, e => e.StartsWith("TabPub_MovePubRoom_Fail", StringComparison.Ordinal));
        db.Release(last);
        Engine.Step(2);
        Assert.Equal(LFirePubLocation.NEW, TablesPub.curPubActualLocation);
        Assert.Contains("TabPub_MovePubRoom_" + label, Events);
        db.hold = false;
        db.failWith = null;
        db.writes.Clear();
        TablesPub.MovePubRoomTable(LFirePubLocation.IN_PROGRESS);
        // Three writes show that the retry really ran. Had the location stayed at IN_PROGRESS, the
        // move would have counted as already done.
        Assert.Equal(3, db.writes.Count);
        Engine.Step(2);
        Assert.Equal(LFirePubLocation.IN_PROGRESS, TablesPub.curPubActualLocation);
    }

    [Fact]
    public void WithoutAListingNothingMoves()
    {
        TablesPub.curTablePubData = null;
        TablesPub.MovePubRoomTable(LFirePubLocation.FULL);
        Assert.Contains("TabPub_MovePubRoom_NoTable", Events);
        Assert.Empty(db.writes);
    }

    [Fact]
    public void NullBenchesAreRefusedAndTheOldOnesKept()
    {
        var room = TablesPub.curTablePubData!;
        var benches = room.benches;
        room.benches = null!;
        room.bz.player2 = null!;
        // A null assignment is ignored and logged, so code that walks the seats can rely on them
        // being there.
        Assert.Same(benches, room.benches);
        Assert.NotNull(room.bz.player2);
        Assert.Contains("TabPub_Bz_Null_Denied", Events);
        Assert.Contains("TabPub_B2_Null_Denied", Events);
        // An index past the fourth seat gives null and does not throw.
        Assert.Null(room.bz.PlayerAt(4));
    }

    [Fact]
    public void AListingIsReadFromItsJsonOrGivesNone()
    {
        var node = JsonNode.Parse("{\"bz\":{\"b1\":{\"nf\":\"Ann\"}},\"da\":3,\"dr\":1,\"tu\":55}");
        var room = TablesPub.Root.CreateRoomListObjWithJsonObj(node, "k9")!;
        Assert.Equal(("k9", "Ann", 3, 1, 55L), (room.tableID, room.bz.player1.nf, room.da, room.dr, room.tu));
        Assert.Null(room.bz.player2.nf);
        Assert.Null(TablesPub.Root.CreateRoomListObjWithJsonObj(node, null));
        Assert.Null(TablesPub.Root.CreateRoomListObjWithJsonObj(null, "k9"));
        // Text where a number belongs gives null as well, so a caller has a single check for no
        // id, no data and unreadable data.
        Assert.Null(TablesPub.Root.CreateRoomListObjWithJsonObj(JsonNode.Parse("{\"da\":\"many\"}"), "k9"));
    }

    [Fact]
    public void DesiredLocationAlwaysReportsAndActualOnlyOnChange()
    {
        TablesPub.curPubDesiredLocation = LFirePubLocation.NEW;
        // The constructor has already set NEW, so this assignment changes nothing and must stay
        // silent.
        TablesPub.curPubActualLocation = LFirePubLocation.NEW;
        Assert.Contains("TabPub_LocChangeDesired_0", Events);
        Assert.DoesNotContain("TabPub_LocChangeActual_0", Events);
        TablesPub.curPubActualLocation = LFirePubLocation.FULL;
        Assert.Contains("TabPub_LocChangeActual_2", Events);
    }
}

[Collection("Engine")]
public sealed class CleanupTests : OnlineTestBase
{
    /// <summary>
    /// Stores a listing and its private record with the same age. Without withTime only the listing
    /// loses its "tu"; the private record keeps it. The location may carry a group prefix, while
    /// the private record goes to the root regardless.
    /// </summary>
    private void Listing(string location, string id, TimeSpan age, bool withTime = true)
    {
        var listing = new JsonObject { ["bz"] = new JsonObject { ["b1"] = new JsonObject { ["nf"] = "Ann" } } };
        if (withTime) listing["tu"] = serverNow - (long)age.TotalMilliseconds;
        memory.Set(location + "/g3/v1/" + id, listing, null);
        memory.Set("tables-pvt/g3/v1/" + id, new JsonObject { ["tu"] = serverNow - (long)age.TotalMilliseconds, ["oa"] = new JsonObject { ["ux"] = "A" } }, null);
    }

    /// <summary>Seeds the engine's random source so that the next draw in [0, 4) is the wanted location.</summary>
    private static void DrawNext(int wanted)
    {
        for (int seed = 0; ; seed++)
        {
            // The check uses up the draw, so the seed is set again before returning. Call this
            // directly before the search, or another draw takes the wanted number. The tests use 0
            // for new, 1 for in progress, 2 for requests and 3 for full, which differs from the
            // location events, where FULL is 2.
            RandomRange.Seed(seed);
            if (RandomRange.Range(0, 4) != wanted) continue;
            RandomRange.Seed(seed);
            return;
        }
    }

    [Fact]
    public void AnOldTableIsDeletedWithItsPrivateRecordAndAllItsListings()
    {
        TQCardsSetup.gameTypePlay = GamesDatabase.GameType.DEHLA;
        Listing("tables-new", "old", TimeSpan.FromMinutes(11));
        memory.Set("tables-full/g3/v1/old", new JsonObject { ["tu"] = 1 }, null);
        memory.Set("tables-reqs/g3/v1/old/pr/u5", new JsonObject { ["ed"] = "1" }, null);
        Engine.Step();
        DrawNext(0);
        LFireMaintenance.FetchAndClearOldTable();
        Engine.Step(2);
        var queue = Assert.Single(LFireMaintenance.lastQueues);
        Assert.Equal("FireMaint", queue.queueName);
        // The private record comes first and the listings last. Other tests pick messages by their
        // index in this order.
        Assert.Equal(new[] { "PvtTable", "ReqTable", "FullTable", "NewTable", "InProgTable" }, queue.msgs.Select(m => m.msgName));
        // The queue exists after two steps, but its five deletions need more to finish.
        Engine.Step(12);
        Assert.Equal(TQFireMsgQueueStatus.SUCCESS, queue.status);
        Assert.Null(At("tables-pvt/g3/v1/old"));
        Assert.Null(At("tables-new/g3/v1/old"));
        Assert.Null(At("tables-full/g3/v1/old"));
        Assert.Null(At("tables-reqs/g3/v1/old"));
        Assert.Contains("FireMaint_Proceed", Events);
    }

    [Fact]
    public void ATableIdleForNineMinutesStays()
    {
        // With the 11 minutes of the test above, this puts the age limit between 9 and 11 minutes.
        Listing("tables-new", "recent", TimeSpan.FromMinutes(9));
        Engine.Step();
        DrawNext(0);
        LFireMaintenance.FetchAndClearOldTable();
        Engine.Step(5);
        Assert.Empty(LFireMaintenance.lastQueues);
        Assert.NotNull(At("tables-pvt/g3/v1/recent"));
        Assert.Contains("FireMaint_NoData", Events);
    }

    [Fact]
    public void TheSearchRunsAtMostOncePerTenMinutes()
    {
        Listing("tables-prog", "a", TimeSpan.FromMinutes(30));
        Engine.Step();
        DrawNext(1);
        LFireMaintenance.FetchAndClearOldTable();
        Engine.Step(2);
        Assert.Single(LFireMaintenance.lastQueues);
        // A second old table is in place, so an empty result below can only come from the waiting
        // time and not from a lack of data.
        Listing("tables-prog", "b", TimeSpan.FromMinutes(30));
        Engine.Step();
        LFireMaintenance.lastQueues.Clear();
        Advance(TimeSpan.FromMinutes(9.9));
        DrawNext(1);
        LFireMaintenance.FetchAndClearOldTable();
        Engine.Step(2);
        Assert.Empty(LFireMaintenance.lastQueues);
        // 9.9 and 0.2 make 10.1 minutes since the first search, just past the window.
        Advance(TimeSpan.FromMinutes(0.2));
        DrawNext(1);
        LFireMaintenance.FetchAndClearOldTable();
        Engine.Step(2);
        Assert.Single(LFireMaintenance.lastQueues);
    }

    [Fact]
    public void AFailedSearchAlsoWaitsForTheNextWindow()
    {
        FireDatabase.ResetForTests();
        LFireMaintenance.FetchAndClearOldTable();
        // The search time is recorded even though the search brought no result, so a failing
        // database is not asked again on each call.
        Assert.NotEqual(DateTime.MinValue, LFireMaintenance.lastFetchTime);
        var first = LFireMaintenance.lastFetchTime;
        LFireMaintenance.FetchAndClearOldTable();
        Assert.Equal(first, LFireMaintenance.lastFetchTime);
    }

    [Fact]
    public void TheRequestLocationNeverLosesATable()
    {
        // Both records carry a very old time, so it is the drawn location, 2, that keeps the table
        // from being queued.
        memory.Set("tables-reqs/g3/v1/t1/pr/u5", new JsonObject { ["ed"] = "1", ["tu"] = 1 }, null);
        memory.Set("tables-pvt/g3/v1/t1", new JsonObject { ["tu"] = 1 }, null);
        Engine.Step();
        DrawNext(2);
        LFireMaintenance.FetchAndClearOldTable();
        Engine.Step(5);
        Assert.Empty(LFireMaintenance.lastQueues);
        Assert.NotNull(At("tables-pvt/g3/v1/t1"));
    }

    [Fact]
    public void AListingWithoutATimeIsNeverDeleted()
    {
        // The private record is two hours old, but the search goes by the listing's own time and
        // does not fall back to that one.
        Listing("tables-full", "notime", TimeSpan.FromHours(2), withTime: false);
        Engine.Step();
        DrawNext(3);
        LFireMaintenance.FetchAndClearOldTable();
        Engine.Step(5);
        Assert.Empty(LFireMaintenance.lastQueues);
        Assert.NotNull(At("tables-full/g3/v1/notime"));
    }

    [Fact]
    public void TheCleanupSearchesThePlayGroupOnlyAndKeepsThePrivateTablesAtTheRoot()
    {
        Game.groupId = "public1";
        Listing("groups/public1/tables-new", "old", TimeSpan.FromMinutes(20));
        // Equally old but outside the group: it has to survive, which shows that the search stays
        // within the group's path.
        Listing("tables-new", "elsewhere", TimeSpan.FromMinutes(20));
        Engine.Step();
        DrawNext(0);
        LFireMaintenance.FetchAndClearOldTable();
        Engine.Step(12);
        var queue = Assert.Single(LFireMaintenance.lastQueues);
        Assert.Equal("groups/public1/tables-reqs/g3/v1/old", queue.msgs[1].childPath);
        Assert.Equal("tables-pvt/g3/v1/old", queue.msgs[0].childPath);
        Assert.NotNull(At("tables-new/g3/v1/elsewhere"));
        Assert.Null(At("groups/public1/tables-new/g3/v1/old"));
    }
}
