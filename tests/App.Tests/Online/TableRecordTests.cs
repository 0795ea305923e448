/*
 * Checks how a hosted table is written to the database and how a stored snapshot is merged into
 * the record in memory. CreateNewTable fills the static current-table state at once and returns a
 * queue; its writes go through as the tests step the Engine, after which At reads the stored
 * values back. The merge tests need no frames: they call LoadExistingTableData on a Root of their
 * own and look at its feed, members and time.
 */
using System.Text.Json.Nodes;

namespace CardTable.App.Tests.Online;

/// <summary>
/// Classes of one xUnit collection run one after another, which these tests need because they share
/// static state such as TablesPvt.curTablePvtData and TQFireService.queuedMsgs.
/// </summary>
[Collection("Engine")]
public sealed class TableRecordTests : OnlineTestBase
{
    /// <summary>
    /// Builds a feed entry in the form it has in the database, with only ed and tc. Seal has to run
    /// before ed is read, because the sender it is given comes back as baseData.uf when the entry
    /// is merged.
    /// </summary>
    private static JsonObject StoredEntry(FeedEntryType type, string ad, string sender, long tc = 5)
    {
        var post = TablesPvt.FeedPost.NewInsatnce(type, ad);
        post.Seal(sender);
        return new JsonObject { ["ed"] = post.ed, ["tc"] = tc };
    }

    [Fact]
    public void HostingWritesTheFourStepsInOrderAndTheCreatorEndsAtSeatA()
    {
        TQAnalytics.Event("x", "y");
        var q = TablesPvt.CreateNewTable(GamesDatabase.GameType.DEHLA, out var error);
        Assert.NotNull(q);
        Assert.Null(error);
        string id = TablesPvt.curTableID!;
        Assert.Equal(20, id.Length);
        // The four messages are already in the queue when the call returns; the frames below only
        // send them.
        Assert.Equal(new[] { "Step1", "Step2", "Step3", "Step4" }, q!.msgs.Select(m => m.msgName));
        // in memory the final state holds at once
        Assert.Equal("A", TablesPvt.curTablePvtData!.oa["u1"]);
        Assert.Equal(0, TablesPvt.curTablePvtData.benchAllocatedToPlayer("u1"));
        Assert.Equal(1, TablesPvt.playersCount);

        string pvt = "tables-pvt/g3/v1/" + id;
        // While hold is on, the queue cannot pass the write in flight until Release, so the states
        // between the steps can be read one at a time.
        db.hold = true;
        Engine.Step();
        Assert.Equal(id, At("users-pub/u1/gm/pi")!.GetValue<string>());
        // DEHLA is stored as 3, the same number as in the g3 of the table path; HOKM gives 4 and
        // g4.
        Assert.Equal(3, At("users-pub/u1/gm/ge")!.GetValue<int>());
        Assert.Equal(serverNow, At("users-pub/u1/tu")!.GetValue<long>());
        Engine.Step(); db.Release(); Engine.Step(2);
        // The database first lists the creator under Z, which stands for no seat, although the
        // record in memory already says A. The public listing must not exist yet at this point.
        Assert.Equal("Z", At(pvt + "/oa/u1")!.GetValue<string>());
        Assert.Null(At("tables-new/g3/v1/" + id));
        Engine.Step(); db.Release(); Engine.Step(2);
        // The seat is claimed under po before the member entry changes from Z to A.
        Assert.Equal("u1", At(pvt + "/po/A")!.GetValue<string>());
        Assert.Equal(serverNow, At(pvt + "/tu")!.GetValue<long>());
        // The remaining writes now complete without being held, so one Release and a few frames
        // finish the queue.
        db.hold = false;
        db.Release();
        Engine.Step(6);
        Assert.Equal(TQFireMsgQueueStatus.SUCCESS, q.status);
        Assert.Equal("A", At(pvt + "/oa/u1")!.GetValue<string>());
        var listing = At("tables-new/g3/v1/" + id)!;
        Assert.Equal("Ann", listing["bz"]!["b1"]!["nf"]!.GetValue<string>());
        // Only the host's bench is listed; the empty second one has no node at all.
        Assert.Null(listing["bz"]!["b2"]);
        Assert.Equal(0, listing["dr"]!.GetValue<int>());
        Assert.Equal(0, listing["da"]!.GetValue<int>());
        Assert.Equal(serverNow, listing["tu"]!.GetValue<long>());
        Assert.Equal(1, TablesPvt.curPlayerPosition);
    }

    /// <summary>
    /// With localPlayer null the host's name cannot come from the running game, yet the listing
    /// must still show it on bench b1 and leave b2 out.
    /// </summary>
    [Fact]
    public void TheNewListingNamesTheHostAlsoBeforeTheGameSeatsHim()
    {
        // the lobby's game: four computer seats, no local player yet
        Dialogs.GameFixture.Start(GamesDatabase.GameType.DEHLA).localPlayer = null;
        Game.gameMode = Game.GameMode.FirePlay;
        try
        {
            var q = TablesPvt.CreateNewTable(GamesDatabase.GameType.DEHLA, out _);
            Engine.Step(12);
            Assert.Equal(TQFireMsgQueueStatus.SUCCESS, q!.status);
            var bz = At("tables-new/g3/v1/" + TablesPvt.curTableID + "/bz")!;
            Assert.Equal("Ann", bz["b1"]!["nf"]!.GetValue<string>());
            Assert.Null(bz["b2"]);
        }
        finally
        {
            // Ends the started game even when an assertion fails, so that it does not leak into
            // the next test.
            Dialogs.GameFixture.End();
        }
    }

    /// <summary>
    /// Each case takes away one of the two ids. The call then returns no queue, hands back the
    /// message through error and logs the matching event.
    /// </summary>
    [Theory]
    [InlineData(null, "u1", "No Social ID", "TabPvt_CreateNwTab_NoSocialID")]
    [InlineData("s1", null, "No Firebase ID", "TabPvt_CreateNwTab_NoFireID")]
    public void HostingWithoutIdsWritesNothing(string? social, string? uid, string message, string eventName)
    {
        SignIn(uid, social);
        // Starts from a value other than NEW, so that the check below proves a reset and not just
        // an untouched default.
        TablesPub.curPubActualLocation = LFirePubLocation.FULL;
        var q = TablesPvt.CreateNewTable(GamesDatabase.GameType.DEHLA, out var error);
        Assert.Null(q);
        Assert.Equal(message, error);
        Assert.Contains(eventName, Events);
        // the listing locations are reset even by a refused call
        Assert.Equal(LFirePubLocation.NEW, TablesPub.curPubActualLocation);
        // Gives a wrongly queued write some frames to show up before the list of writes is
        // checked.
        Engine.Step(3);
        Assert.Empty(db.writes);
    }

    [Fact]
    public void ASecondHostingDropsTheUnfinishedFirst()
    {
        // Swallowed writes never complete, so the first queue is still unfinished when the second
        // table is created.
        db.swallow = _ => true;
        var first = TablesPvt.CreateNewTable(GamesDatabase.GameType.DEHLA, out _);
        Engine.Step();
        var second = TablesPvt.CreateNewTable(GamesDatabase.GameType.HOKM, out _);
        Assert.Equal(new[] { second }, TablesService());
        Assert.NotEqual(first, second);
        Assert.StartsWith("tables-pvt/g4/v1/", TablesPvt.curGameDbPvtPath);
    }

    private static List<TQFireQueue?> TablesService() => TQFireService.queuedMsgs.Cast<TQFireQueue?>().ToList();

    /// <summary>
    /// Covers both merge modes with one snapshot: AM1 is known locally with rd 1 and stored with rd
    /// 9, so its text tells which side won.
    /// </summary>
    [Fact]
    public void MergingASnapshotKeepsKnownEntriesUnlessOverwritingAndDecryptsTheRest()
    {
        var record = new TablesPvt.Root();
        var local = TablesPvt.FeedPost.NewInsatnce(FeedEntryType.MoveMade, "{\"rd\":1}");
        record.fm["AM1"] = local;
        var snapshot = new JsonObject
        {
            ["fm"] = new JsonObject
            {
                ["AM1"] = StoredEntry(FeedEntryType.MoveMade, "{\"rd\":9}", "u2"),
                ["BP"] = StoredEntry(FeedEntryType.OwlData, "{\"nf\":\"Ann\"}", "u2", 77),
                ["CC"] = new JsonObject { ["ed"] = "", ["tc"] = 1 },
            },
            ["oa"] = new JsonObject { ["u2"] = "B" },
            ["tu"] = 1234,
        };
        Assert.True(record.LoadExistingTableData(snapshot, false));
        // Same, not Equal: without overwriting, the local object itself must stay in place.
        Assert.Same(local, record.fm["AM1"]);
        Assert.Equal(FeedEntryType.OwlData, record.fm["BP"].baseData.fi);
        Assert.Equal("u2", record.fm["BP"].baseData.uf);
        Assert.Equal(77, record.fm["BP"].tc);
        // The stored entry carries no key, so postKey has to come from its name under fm.
        Assert.Equal("BP", record.fm["BP"].postKey);
        // CC is skipped and the call still returns true, unlike the garbled entry in a later test,
        // which ends the feed section.
        Assert.False(record.fm.ContainsKey("CC"));
        Assert.Equal("B", record.oa["u2"]);
        Assert.Equal(1234, record.tu);

        Assert.True(record.LoadExistingTableData(snapshot, true));
        Assert.Equal("{\"rd\":9}", record.fm["AM1"].baseData.ad);
    }

    /// <summary>
    /// A snapshot without fm and oa leaves both maps alone in a plain merge but empties them when
    /// overwriting, since the snapshot then counts as the whole truth.
    /// </summary>
    [Fact]
    public void MergingWithoutFeedAndMembersChangesOnlyTheTimeOrEmptiesWhenOverwriting()
    {
        var record = new TablesPvt.Root();
        record.fm["AP"] = new TablesPvt.FeedPost();
        record.oa["u1"] = "A";
        Assert.True(record.LoadExistingTableData(new JsonObject { ["tu"] = 5 }, false));
        Assert.Single(record.fm);
        Assert.Single(record.oa);
        Assert.Equal(5, record.tu);
        Assert.True(record.LoadExistingTableData(new JsonObject(), true));
        Assert.Empty(record.fm);
        Assert.Empty(record.oa);
        // Null is refused with false and an event, even in overwrite mode.
        Assert.False(record.LoadExistingTableData(null, true));
        Assert.Contains("TabPvt_LoadExTabData_DeniedNull", Events);
    }

    /// <summary>
    /// Entries are taken in order: AP is merged, BP cannot be decrypted, and CP behind it is not
    /// reached. The result is false although both members arrive, so false does not mean that
    /// nothing changed.
    /// </summary>
    [Fact]
    public void AGarbledEntryEndsTheFeedSectionButTheMembersAreStillMerged()
    {
        var record = new TablesPvt.Root();
        var snapshot = new JsonObject
        {
            ["fm"] = new JsonObject
            {
                ["AP"] = StoredEntry(FeedEntryType.OwlData, "{}", "u1"),
                ["BP"] = new JsonObject { ["ed"] = "123456", ["tc"] = 1 },
                ["CP"] = StoredEntry(FeedEntryType.OwlData, "{}", "u3"),
            },
            ["oa"] = new JsonObject { ["u1"] = "A", ["u3"] = "C" },
        };
        Assert.False(record.LoadExistingTableData(snapshot, false));
        Assert.Equal(new[] { "AP" }, record.fm.Keys);
        Assert.Equal(2, record.oa.Count);
        Assert.Contains(sink.events, e => e.name.StartsWith("Excpn_TabPvt_LoadExTabData_Feed", StringComparison.Ordinal));
    }

    [Fact]
    public void SeatQueriesOfTheCurrentRecord()
    {
        // Without a current record the query gives null and the setter false; neither throws.
        Assert.Null(TablesPvt.playerIDAtPos(0));
        Assert.False(TablesPvt.setPlayerIDAtPos(0, "u1"));
        TablesPvt.curTablePvtData = new TablesPvt.Root();
        TablesPvt.curTablePvtData.oa["u9"] = "Z";
        Assert.Equal(1, TablesPvt.playersCount);
        // A member under Z counts as a player but has no bench, hence -1.
        Assert.Equal(-1, TablesPvt.curTablePvtData.benchAllocatedToPlayer("u9"));
        Assert.Equal(-1, TablesPvt.curTablePvtData.benchAllocatedToPlayer(""));
        Assert.True(TablesPvt.setPlayerIDAtPos(2, "u1"));
        Assert.Equal("u1", TablesPvt.playerIDAtPos(2));
        Assert.Equal(2, TablesPvt.curTablePvtData.benchAllocatedToPlayer("u1"));
    }
}
