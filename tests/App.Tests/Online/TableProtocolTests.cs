/*
 * Plays one device, signed in as u1, through the table protocol, with the test standing in for the
 * other devices. Their records are written straight into memory, which bypasses the scripted
 * database, so they are not in its list of writes and its scripted failures do not touch them.
 * Engine.Step then delivers them to the app code, and the tests look at the game's queues, the
 * callbacks and the stored nodes. Most table tests call SeatTable and then Enter before anything
 * live arrives, and longer waits are passed by calling Tick or by stepping with large time steps.
 */
using System.Text.Json.Nodes;
using CardTable.Platform.Database;

namespace CardTable.App.Tests.Online;

/// <summary>
/// The table protocol against the in-memory database: entering a table with stored entries, the checks every
/// received entry passes, the handshake's waits, and the records that travel by seat.
/// </summary>
[Collection("Engine")]
public sealed class TableProtocolTests : OnlineTestBase
{
    private const string Table = "T1";
    /// <summary>
    /// The private table's node. Below it, "oa" maps a user to a seat letter, "po" maps a letter
    /// back to its user, and "fm" holds the feed.
    /// </summary>
    private const string Pvt = "tables-pvt/g3/v1/" + Table;

    public TableProtocolTests()
    {
        TQCardsSetup.gameTypePlay = GamesDatabase.GameType.DEHLA;
        Game.SetupVexaSystem();
        Game.gameMode = Game.GameMode.FirePlay;
        Game.NewGame();
        Team.CreateTeams();
        Player.CreatePlayers();
        // Starts with nobody at a seat, so a local player found later was put there by joining.
        Game.curGame!.localPlayer = null;
    }

    /// <summary>
    /// Writes both directions of each seating, user to letter and letter to user, so that they
    /// agree. The player at "A" is the host.
    /// </summary>
    private void SeatTable(params (string uid, string letter)[] seats)
    {
        foreach (var (uid, letter) in seats)
        {
            memory.Set(Pvt + "/oa/" + uid, letter, null);
            memory.Set(Pvt + "/po/" + letter, uid, null);
        }
        memory.Set(Pvt + "/tu", 1, null);
    }

    /// <summary>
    /// Stores an entry as another device would: the record is written as JSON, sealed by its sender
    /// and placed under "ed", with a fixed time in "tc".
    /// </summary>
    private void StoreEntry<T>(string key, FeedEntryType type, T record, string sender)
    {
        var post = TablesPvt.FeedPost.NewInsatnce(type, FeedJson.Write(record));
        post.Seal(sender);
        memory.Set(Pvt + "/fm/" + key, new JsonObject { ["ed"] = post.ed, ["tc"] = 5 }, null);
    }

    /// <summary>
    /// The error starts as "pending", so a join whose callback has not come within four frames
    /// fails a test that expects null.
    /// </summary>
    private (string? error, string? table) Enter()
    {
        (string? error, string? table) result = ("pending", null);
        TQFireGame.TableJoined(new TablesPub.Root { tableID = Table }, GamesDatabase.GameType.DEHLA, (e, t) => result = (e, t));
        Engine.Step(4);
        return result;
    }

    /// <summary>
    /// Tests vary the trick alone, which is enough to tell one move from another.
    /// </summary>
    private static MoveFeedModel Move(int trick) => new() { rd = 1, tk = trick, st = 1, gv = 5 };

    [Fact]
    public void Entering_applies_each_stored_entry_once_and_seats_the_local_player()
    {
        SeatTable(("u1", "A"), ("u2", "B"));
        // The two entries are stored before joining, so they test the catch-up on existing feed
        // entries and not live delivery.
        StoreEntry("BM1", FeedEntryType.MoveMade, Move(1), "u2");
        StoreEntry("BB0", FeedEntryType.Bid, new BidFeedModel { pr = 1, rd = 1, bd = 3, bc = 0, di = 0 }, "u2");

        var (error, table) = Enter();

        Assert.Null(error);
        Assert.Equal(Table, table);
        var g = Game.curGame!;
        Assert.Single(g.queueCards);
        Assert.Single(g.queueBids);
        // u1 holds letter "A", which is the first player.
        Assert.Same(g.players[0], g.localPlayer);
        Assert.Equal(TQFireGame.PlayerStatus.JOINED, TQFireGame.plStatus);

        // a later entry arrives live, once
        StoreEntry("BM2", FeedEntryType.MoveMade, Move(2), "u2");
        Engine.Step(2);
        // Two and not three: the live entry was added without the stored one being applied again.
        Assert.Equal(2, g.queueCards.Count);
    }

    /// <summary>
    /// With u1 as host at "A" and u2 at "B", each row breaks one rule. For example, the key "BB0"
    /// names seat B, while its record has pr = 2 where seat B would have 1. "EM1" names a fifth
    /// seat in a game of four.
    /// </summary>
    public static IEnumerable<object[]> RefusedEntries() => new[]
    {
        new object[] { "a player not seated at the seat", "BM1", FeedEntryType.MoveMade, FeedJson.Write(Move(1)), "u3" },
        new object[] { "a seat the key names differently", "BB0", FeedEntryType.Bid, FeedJson.Write(new BidFeedModel { pr = 2, rd = 1, bd = 3 }), "u2" },
        new object[] { "a computer seat's move not from the host", "CM1X", FeedEntryType.MoveMade, FeedJson.Write(Move(1)), "u2" },
        new object[] { "a deck not from the host", "BD", FeedEntryType.RoundNew, FeedJson.Write(new DeckFeedModel { rd = 1, cs = "-1-2", di = 1 }), "u2" },
        new object[] { "a summary not from the host", "BS1", FeedEntryType.RoundSummary, FeedJson.Write(new RndSumFeedModel { rd = 1 }), "u2" },
        new object[] { "a seat the game does not have", "EM1", FeedEntryType.MoveMade, FeedJson.Write(Move(1)), "u2" },
    };

    [Theory]
    [MemberData(nameof(RefusedEntries))]
    public void A_received_entry_is_dropped_when_it_does_not_come_from_whom_it_must(string why, string key, FeedEntryType type, string record, string sender)
    {
        SeatTable(("u1", "A"), ("u2", "B"));
        Assert.Null(Enter().error);
        // The row's record is already JSON, so the post is built here. StoreEntry would serialize
        // the string a second time.
        var post = TablesPvt.FeedPost.NewInsatnce(type, record);
        post.Seal(sender);
        memory.Set(Pvt + "/fm/" + key, new JsonObject { ["ed"] = post.ed, ["tc"] = 5 }, null);
        Engine.Step(3);
        var g = Game.curGame!;
        // The sum covers the four queues that a row could have reached, and the row's reason is
        // shown on failure.
        Assert.True(g.queueCards.Count + g.queueBids.Count + g.queueDeck.Count + g.queueRoundSummary.Count == 0, why);
    }

    [Fact]
    public void Host_entries_are_taken_from_the_host_and_a_computer_seat_is_played_by_the_host()
    {
        // The seats are swapped, with u2 as host and the local player at "B". A deck and the move
        // "CM1X" from u2, refused in the rows above, are now accepted.
        SeatTable(("u2", "A"), ("u1", "B"));
        Assert.Null(Enter().error);
        StoreEntry("AD", FeedEntryType.RoundNew, new DeckFeedModel { rd = 1, cs = "-1-2", di = 1 }, "u2");
        StoreEntry("CM1X", FeedEntryType.MoveMade, Move(1), "u2");
        Engine.Step(3);
        var g = Game.curGame!;
        Assert.Single(g.queueDeck);
        Assert.Single(g.queueCards);
    }

    [Fact]
    public void A_leave_made_while_the_connection_is_down_is_kept_through_a_second_leave_and_written_once_it_is_back()
    {
        // The host's id begins with the local player's id, so a leave that matched ids by prefix
        // would clear the wrong seat.
        SeatTable(("u10", "A"), ("u1", "B"));
        Assert.Null(Enter().error);
        Game.curGame!.players[0].playID = "u10";
        // Every write through the app's database now fails, while direct writes to memory still
        // work.
        db.failWith = d => "Network error: unable to reach the database";
        TQFireGame.LeaveTable(PlayerLeaveMethod.BySelf);
        Game.gameMode = Game.GameMode.LOCAL;
        // Thirty frames of one second each let retries happen without real waiting.
        Engine.Step(30, 1f);
        // leaving again (the game ends) empties the write service but keeps the leave that is not written yet
        TQFireGame.LeaveTable(PlayerLeaveMethod.BySelf);
        Engine.Step(60, 1f);
        // The seat is still taken, so the leave has not reached the database through either call.
        Assert.NotNull(At(Pvt + "/po/B"));
        db.failWith = null;
        // No new leave is made here, so the removal can come only from the one that was kept.
        Engine.Step(10);
        Assert.Null(At(Pvt + "/po/B"));
        Assert.Null(At(Pvt + "/oa/u1"));
        // The host's seat is untouched.
        Assert.Equal("u10", At(Pvt + "/po/A")?.GetValue<string>());
    }

    [Fact]
    public void A_player_information_entry_waits_for_its_seat_record_when_that_arrives_later()
    {
        SeatTable(("u1", "A"));
        Assert.Null(Enter().error);
        StoreEntry("BP", FeedEntryType.OwlData, new OwlFeedModel { nf = "Bo", uf = "u2", po = 1 }, "u2");
        Engine.Step(2);
        var b = Game.curGame!.players[1];
        // The entry claims seat B for u2, but "po/B" does not exist yet, so it can be neither
        // confirmed nor thrown away.
        Assert.False(b.mlpInfo);
        // The missing seat record arrives and the waiting entry is applied without being sent
        // again.
        memory.Set(Pvt + "/po/B", "u2", null);
        Engine.Step(3);
        Assert.True(b.mlpInfo);
        Assert.Equal("Bo", b.name);
    }

    [Fact]
    public void A_failed_entry_leaves_no_listener_behind()
    {
        // no seat for the local player: "Error 3"
        SeatTable(("u2", "A"));
        Assert.Equal("Error 3", Enter().error);
        Assert.Equal(TQFireGame.PlayerStatus.JOIN_ERROR, TQFireGame.plStatus);
        // Stored after the failed join, so a listener left on the feed would put it in the queue.
        StoreEntry("AM1", FeedEntryType.MoveMade, Move(1), "u2");
        Engine.Step(3);
        Assert.Empty(Game.curGame!.queueCards);
    }

    [Fact]
    public void The_join_watchdog_asks_once_and_again_only_after_ten_seconds()
    {
        var p = Game.curGame!.players[1];
        p.playID = "u9";
        Assert.True(TQFireGame.RequestJoinKick(p));
        Assert.False(TQFireGame.RequestJoinKick(p));
        // Tick is given just over the repeat time, so the test does not wait for real.
        TQFireGame.Tick(TQFireGame.WatchdogRepeatSeconds + 0.1f);
        Assert.True(TQFireGame.RequestJoinKick(p));
    }

    [Fact]
    public void A_request_the_host_does_not_answer_ends_after_twenty_seconds_and_can_be_made_again()
    {
        // u2 holds the host's seat but nothing in the test answers for it.
        SeatTable(("u2", "A"));
        string? answer = null;
        var listing = new TablesPub.Root { tableID = Table };
        Assert.Null(TQFireMatchMaking.requestTable(GamesDatabase.GameType.DEHLA, listing, 1, null, (_, e) => answer = e, null));
        Engine.Step(3);
        Assert.NotNull(At("tables-reqs/g3/v1/" + Table + "/pr/u1"));
        // Stops one second short of the limit to show that no early answer comes. The next Tick of
        // 2 passes it by a second.
        TQFireMatchMaking.Tick(TQFireMatchMaking.RequestAnswerSeconds - 1);
        Assert.Null(answer);
        TQFireMatchMaking.Tick(2);
        Engine.Step(2);
        Assert.Equal(TQFireMatchMaking.NoAnswerText, answer);
        Assert.Null(At("tables-reqs/g3/v1/" + Table + "/pr/u1"));
        // A null result means the request was accepted, so the timed-out one no longer blocks a
        // new one.
        Assert.Null(TQFireMatchMaking.requestTable(GamesDatabase.GameType.DEHLA, listing, 1, null, (_, e) => answer = e, null));
    }

    /// <summary>
    /// The rows cover spaces trimmed and runs of whitespace joined into one, a null character and a
    /// right-to-left override removed, and a 30-character name cut to 24.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Ann \t  Lee ", "Ann Lee")]
    [InlineData("A\u0000n\u202En", "Ann")]
    [InlineData("Abcdefghijklmnopqrstuvwxyz0123", "Abcdefghijklmnopqrstuvwx")]
    public void A_requested_name_is_cleaned_and_capped_before_it_reaches_a_bench(string asked, string bench) =>
        Assert.Equal(bench, TQFireGame.CleanBenchName(asked));

    [Fact]
    public void Round_summaries_travel_by_seat_whichever_seat_a_device_shows_at_the_bottom()
    {
        var g = Game.curGame!;
        g.plPosOffset = -2; // this device sits at seat C
        var round = Round.NewRound()!;
        // Gives the seats the bids 10 to 13 in seat order, so a summary shifted by the display
        // offset would come out rotated.
        for (int i = 0; i < 4; i++) round.plrStats(g.players[i])!.bidNum = 10 + i;
        var sum = TQMultiMsging.BuildSummary(g, round);
        Assert.Equal(new[] { 10, 11, 12, 13 }, new[] { sum.p1!.bn, sum.p2!.bn, sum.p3!.bn, sum.p4!.bn });

        g.plPosOffset = -1; // another device, at seat B, loads it
        // A fresh round has none of these bids, so the values found below must come from the
        // loaded summary.
        var next = Round.NewRound()!;
        TQMultiMsging.LoadSummary(sum);
        Assert.Equal(new[] { 10, 11, 12, 13 }, g.players.Select(p => next.plrStats(p)!.bidNum));
        Assert.True(next.isRoundOver);
    }

    [Fact]
    public void Received_chat_is_cut_to_the_limit_of_sent_chat()
    {
        var g = Game.curGame!;
        g.localPlayer = g.players[0];
        // 300 characters is meant to be over the limit, and the stored line must end up exactly at
        // it.
        TQMultiMsging.RecievedChat(1, new string('a', 300));
        Assert.Equal(TQMultiMsging.ChatLimit, g.chatMsgs[^1].msg.Length);
    }

    [Fact]
    public void A_chat_line_while_a_trick_has_one_card_writes_the_listing_with_its_time()
    {
        SeatTable(("u1", "A"), ("u2", "B"));
        Assert.Null(Enter().error);
        TablesPub.curTablePubData = new TablesPub.Root { tableID = Table };
        Round.NewRound();
        var trick = Trick.NewTrick(Game.curGame!.players[0]);
        // One played card is what makes play count as begun, which decides the listing's path.
        trick.playedCards.Add(new Card());
        // Drops the writes made while joining, so that those left come from the chat.
        db.writes.Clear();
        Assert.NotNull(TQFireGame.sendJab("hi"));
        Engine.Step(3);
        // The scripted database describes an update by joining its keys, so one description
        // holding the feed key and the listing keys shows that they travel in a single write.
        var write = Assert.Single(db.writes, w => w.Contains("fm/AC"));
        // play has begun, so the listing is written where it now belongs
        Assert.Contains("tables-prog/g3/v1/" + Table + "/da", write);
        Assert.Contains("tables-prog/g3/v1/" + Table + "/tu", write);
    }

    /// <summary>
    /// Puts a request in place as the asking device would, with the body wrapped under "ed".
    /// Writing again replaces the earlier request.
    /// </summary>
    private void WriteRequest(string uid, TablesPub.BenchRequestEncrypto body) =>
        memory.Set("tables-reqs/g3/v1/" + Table + "/pr/" + uid,
            new JsonObject { ["ed"] = TQFireGame.WrapUpString(FeedJson.Write(body)), ["tu"] = 5 }, null);

    /// <summary>
    /// Gives null when the node is missing, so a test using "!" fails there if the request was
    /// removed.
    /// </summary>
    private TablesPub.BenchRequestEncrypto? ReadRequestAt(string uid) =>
        At("tables-reqs/g3/v1/" + Table + "/pr/" + uid) is JsonObject o ? TQFireGame.ReadRequest(o) : null;

    [Fact]
    public void The_host_challenges_a_request_and_denies_an_answer_with_another_challenge()
    {
        // The host's session key is what it sends as the challenge, so a known value can be looked
        // for in "sc".
        LFireUtils.kFireRivoUserSessionKey = "HOST";
        SeatTable(("u1", "A"));
        Assert.Null(Enter().error);
        WriteRequest("u7", new TablesPub.BenchRequestEncrypto { nf = "Eve", sv = "EVEE", po = 1, vs = TablesPub.RequestStatus.CREATED });
        Engine.Step(3);
        var challenged = ReadRequestAt("u7")!;
        Assert.Equal(TablesPub.RequestStatus.CHALLENGE, challenged.vs);
        Assert.Equal("HOST", challenged.sc);

        // The answer must repeat the challenge "HOST". With "FAKE" the request is denied and seat
        // B stays without a human player.
        WriteRequest("u7", new TablesPub.BenchRequestEncrypto { nf = "Eve", sv = "EVEE", sc = "FAKE", po = 1, vs = TablesPub.RequestStatus.HANDSHAKE });
        Engine.Step(3);
        Assert.Equal(TablesPub.RequestStatus.DENIED, ReadRequestAt("u7")!.vs);
        Assert.False(Game.curGame!.players[1].isHuman);
    }

    [Theory]
    [InlineData(TablesPub.RequestStatus.DENIED, "Can't join this table")]
    [InlineData(TablesPub.RequestStatus.FULL, "Table is already full")]
    [InlineData(TablesPub.RequestStatus.ERROR, "Error in joining this table")]
    public void A_refused_request_reports_its_text_once_and_removes_its_node(TablesPub.RequestStatus answer, string text)
    {
        SeatTable(("u2", "A"));
        var answers = new List<string?>();
        Assert.Null(TQFireMatchMaking.requestTable(GamesDatabase.GameType.DEHLA, new TablesPub.Root { tableID = Table }, 1, null, (_, e) => answers.Add(e), null));
        Engine.Step(3);
        // The test plays the host by overwriting u1's own request with the final status.
        WriteRequest("u1", new TablesPub.BenchRequestEncrypto { sv = "ME", vs = answer });
        Engine.Step(3);
        Assert.Null(At("tables-reqs/g3/v1/" + Table + "/pr/u1"));
        // The same answer is written again after the node is gone. A listener still attached would
        // report the text a second time and make the list longer than one.
        WriteRequest("u1", new TablesPub.BenchRequestEncrypto { sv = "ME", vs = answer });
        Engine.Step(3);
        Assert.Equal(new string?[] { text }, answers);
    }
}
