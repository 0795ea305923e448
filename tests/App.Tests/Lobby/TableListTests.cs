/*
 * Checks the lobby's table list: the age wording, the live rows and the one-time fetch. The live
 * tests open the lobby at the list, write listings straight into the test database with PutListing
 * and read the rows back after a few frames; Wait moves the clocks so that rows age. The lobby
 * keeps new and running tables in two dictionaries by listing key, and a row can be present there
 * yet hidden, so Row looks in the dictionaries while ShownRows gives the active rows only. The
 * fetch tests stop before a group is chosen, so the live listeners do not fill the list.
 */
namespace CardTable.App.Tests.Lobby;

/// <summary>The age texts of a table row.</summary>
public sealed class AgeTextTests
{
    /// <summary>
    /// Limits are inclusive at the lower end and the remainder is dropped: 3599 seconds is 59
    /// minutes, and 2591999, one second short of 30 days, is 29 days. A stamp up to 120 seconds
    /// ahead of the clock still reads as recent; beyond that the age is unknown.
    /// </summary>
    [Theory]
    [InlineData(-121, "Unknown")]
    [InlineData(-120, "few seconds back")]
    [InlineData(2, "few seconds back")]
    [InlineData(3, "3 seconds back")]
    [InlineData(45, "45 seconds back")]
    [InlineData(60, "1 min back")]
    [InlineData(300, "5 mins back")]
    [InlineData(3599, "59 mins back")]
    [InlineData(3600, "1 hour back")]
    [InlineData(7200, "2 hours back")]
    [InlineData(86400, "1 day back")]
    [InlineData(2591999, "29 days back")]
    [InlineData(2592000, "long time back")]
    public void The_age_reads_in_the_largest_whole_unit(long seconds, string text) =>
        Assert.Equal(text, MlpTableCell.AgeText(seconds));
}

/// <summary>The live table list: rows, their show and hide rules on the server's clock, the countdown and the
/// group's listeners.</summary>
[Collection("Engine")]
public sealed class TableListTests : LobbyTestBase
{
    [Fact]
    public void A_listing_becomes_a_row_with_its_seats_age_and_round()
    {
        OpenAtList();
        // Seat 2 has no entry at all and seat 4 a blank name; both count as free and read Join.
        PutListing("-Nt1", TimeSpan.FromSeconds(5), names: new[] { "Ann", null, "Bob Lee", " " }, dr: 2, da: 3);
        var row = Assert.Single(ShownRows);
        Assert.Equal(new[] { "Ann", "Join", "Bob Lee", "Join" }, new[] { row.textPlr1!.text, row.textPlr2!.text, row.textPlr3!.text, row.textPlr4!.text });
        Assert.Equal("Active> 5 seconds back", row.tableLastActive!.text);
        Assert.Equal("Round> 2  Trick> 3", row.tableRound!.text);
        Assert.Equal(MlpTableCell.seatTakenTint, row.textPlr1.transform.parent!.gameObject.GetComponent<Image>()!.color);
        Assert.Equal(Color.white, row.textPlr2.transform.parent!.gameObject.GetComponent<Image>()!.color);
        Assert.True(lobby.finalTablesScreen!.activeSelf);
        Assert.False(lobby.shortWaitScreen!.activeSelf);
        Assert.False(lobby.fireFetchingText!.gameObject.activeSelf);
    }

    [Fact]
    public void Ages_follow_the_servers_clock_not_the_devices()
    {
        OpenAtList();
        // the device clock runs an hour ahead; the estimated offset brings it back
        Clock.SetFixed(DateTimeOffset.FromUnixTimeMilliseconds(serverNow + 3_600_000).UtcDateTime);
        LFireServerClock.Adopt(-3_600_000);
        PutListing("-Nt1", TimeSpan.FromSeconds(8));
        var row = Assert.Single(ShownRows);
        Assert.Equal("Active> 8 seconds back", row.tableLastActive!.text);
        // Further frames check the age again; by the device clock alone it would be over an hour
        // and the row would go.
        Engine.Step(5);
        Assert.Single(ShownRows);
    }

    /// <summary>
    /// PutListing turns a negative age into a stamp in the future. Whole seconds are cut towards
    /// zero, so -121.5 becomes -121, still past the -120 limit, and -0.5 becomes 0. Such rows stay
    /// visible whatever their text.
    /// </summary>
    [Theory]
    [InlineData(-300, -300, "Unknown")]
    [InlineData(-121.5, -121, "Unknown")]
    [InlineData(-100, -100, "few seconds back")]
    [InlineData(-0.5, 0, "few seconds back")]
    public void A_record_stamped_ahead_of_the_clock_shows_with_its_plain_difference(double ageSeconds, long age, string text)
    {
        OpenAtList();
        PutListing("-Nt1", TimeSpan.FromSeconds(ageSeconds));
        var row = Assert.Single(ShownRows);
        Assert.Equal(age, MlpTableCell.AgeSeconds(row.roomRef!));
        Assert.Equal("Active> " + text, row.tableLastActive!.text);
    }

    /// <summary>
    /// Each case starts at 20 seconds and waits for the difference: 35 is the last age that keeps
    /// the row, 36 hides it. A hidden row stays in its dictionary, so Row still finds it.
    /// </summary>
    [Theory]
    [InlineData(33, true)]
    [InlineData(35, true)]
    [InlineData(36, false)]
    public void A_shown_row_stays_until_its_age_passes_35_seconds(int ageAfter, bool shown)
    {
        OpenAtList();
        PutListing("-Nt1", TimeSpan.FromSeconds(20), names: new[] { "Ann" });
        Assert.Single(ShownRows);
        Wait(TimeSpan.FromSeconds(ageAfter - 20));
        Assert.Equal(ageAfter, MlpTableCell.AgeSeconds(Row("-Nt1")!.roomRef!));
        Assert.Equal(shown, Row("-Nt1")!.gameObject.activeSelf);
    }

    [Fact]
    public void A_stale_listing_makes_a_hidden_row_and_the_list_shows_the_tip()
    {
        OpenAtList();
        // 31 seconds is too old for a listing to appear, although a row already shown would stay
        // until 35: the limit for appearing is lower than the one for staying.
        PutListing("-Nt1", TimeSpan.FromSeconds(31));
        Assert.NotNull(Row("-Nt1"));
        Assert.Empty(ShownRows);
        // Long enough for the countdown to end, after which the tip may show.
        Wait(TimeSpan.FromSeconds(2.2));
        Assert.True(lobby.fireFetchingText!.gameObject.activeSelf);
        Assert.True(Shows("(Tip: We are still trying to find a table with available seats."));
        Assert.True(lobby.finalTablesScreen!.activeSelf);
    }

    [Fact]
    public void A_table_that_stops_beating_is_hidden_past_35_seconds_and_an_older_record_changes_nothing()
    {
        OpenAtList();
        PutListing("-Nt1", TimeSpan.FromSeconds(20), names: new[] { "Ann" });
        Assert.Single(ShownRows);

        // an older snapshot of the same listing is ignored
        PutListing("-Nt1", TimeSpan.FromSeconds(25), names: new[] { "Old" });
        Assert.Equal("Ann", Row("-Nt1")!.textPlr1!.text);

        Wait(TimeSpan.FromSeconds(10));
        Assert.Single(ShownRows);
        Wait(TimeSpan.FromSeconds(6));
        Assert.Empty(ShownRows);
        Assert.True(lobby.fireFetchingText!.gameObject.activeSelf);

        // a fresh beat shows it again
        PutListing("-Nt1", TimeSpan.FromSeconds(1), names: new[] { "Ann" });
        Assert.Single(ShownRows);
    }

    [Fact]
    public void A_listing_with_no_names_is_hidden_at_the_next_frame()
    {
        OpenAtList();
        // The empty string is written as a seat with an empty name, while null writes no seat;
        // neither counts as a player, so the row exists but is hidden.
        PutListing("-Nt1", TimeSpan.FromSeconds(1), names: new string?[] { null, "", null, null });
        Assert.Empty(ShownRows);
        Assert.NotNull(Row("-Nt1"));
    }

    [Fact]
    public void A_table_moving_to_the_running_listings_changes_rows_and_a_removed_listing_loses_its_row()
    {
        OpenAtList();
        PutListing("-Nt1", TimeSpan.FromSeconds(1));
        Assert.True(lobby.fireNewTableCells.ContainsKey("-Nt1"));
        // The removal is not given a frame of its own: PutListing's steps deliver it together with
        // the new listing, which carries the same key in the other location.
        memory.Set(ListingPath("tables-new", "-Nt1"), null, null);
        PutListing("-Nt1", TimeSpan.FromSeconds(1), location: "tables-prog", dr: 1, da: 1);
        Assert.False(lobby.fireNewTableCells.ContainsKey("-Nt1"));
        Assert.True(lobby.fireInProgTableCells.ContainsKey("-Nt1"));
        Assert.Equal("Round> 1  Trick> 1", Assert.Single(ShownRows).tableRound!.text);
        memory.Set(ListingPath("tables-prog", "-Nt1"), null, null);
        Engine.Step(3);
        Assert.Empty(ShownRows);
        Assert.Empty(lobby.fireInProgTableCells);
    }

    [Fact]
    public void Stale_tables_with_newer_keys_do_not_push_a_live_table_out_of_the_list()
    {
        OpenAtList();
        PutListing("-Na-live", TimeSpan.FromSeconds(3), names: new[] { "Live" });
        // The live key sorts before the stale ones, so a window that kept the newest keys could
        // fill up with dead tables. The list must prefer recent activity and still hold no more
        // than listWindow new tables.
        for (int i = 0; i < 25; i++) PutListing("-Nz-stale" + i.ToString("00"), TimeSpan.FromHours(3), names: new[] { "Gone" });
        Engine.Step(3);
        Assert.Equal("Live", Assert.Single(ShownRows).textPlr1!.text);
        Assert.True(lobby.fireNewTableCells.Count <= AlertMultiPlayer.listWindow);
    }

    [Fact]
    public void Choosing_another_group_stops_the_earlier_groups_listeners_first()
    {
        UsersPvt.myPvtProfile.AddUpdateOwnedGroup("myfamily12345", "my family", 1);
        OpenAtList("myfamily12345");
        PutListing("-Nt1", TimeSpan.FromSeconds(1), groupId: "myfamily12345", names: new[] { "Fam" });
        Assert.Single(ShownRows);

        lobby.SelectGroupId("");
        Engine.Step(2);
        Assert.Equal("", Game.groupId);
        Assert.Empty(ShownRows);
        // a table of the earlier group no longer reaches this list
        PutListing("-Nt2", TimeSpan.FromSeconds(1), groupId: "myfamily12345", names: new[] { "Fam" });
        // Row reads the dictionaries, so null means that the listing never arrived and is not
        // merely hidden.
        Assert.Null(Row("-Nt2"));
        PutListing("-Nt3", TimeSpan.FromSeconds(1), names: new[] { "Pub" });
        Assert.Equal("Pub", Assert.Single(ShownRows).textPlr1!.text);
    }

    [Fact]
    public void The_countdown_counts_down_then_offers_the_tip()
    {
        OpenAtList();
        Assert.True(lobby.shortWaitScreen!.activeSelf);
        Assert.Contains("Preparing 1..", Texts);
        // The counter starts at 1 and drops once a second, so 1.2 seconds shows 0 and 2.2 seconds
        // is past the end.
        Wait(TimeSpan.FromSeconds(1.2));
        Assert.Contains("Preparing 0..", Texts);
        Wait(TimeSpan.FromSeconds(1));
        Assert.False(lobby.shortWaitScreen.activeSelf);
        Assert.True(lobby.finalTablesScreen!.activeSelf);
        Assert.False(lobby.isFetchTimerOn);
    }

    [Fact]
    public void A_row_seen_in_the_first_seconds_sends_the_seen_event_once_and_no_not_seen_events()
    {
        OpenAtList("public1");
        PutListing("-Nt1", TimeSpan.FromSeconds(1), groupId: "public1");
        PutListing("-Nt2", TimeSpan.FromSeconds(1), groupId: "public1");
        // Two tables over six seconds must still give one event, since it is sent for the list and
        // not for each row.
        Wait(TimeSpan.FromSeconds(6));
        Assert.Single(Events, e => e == "MlpTableSeenPub_DEHLA");
        Assert.DoesNotContain(Events, e => e.StartsWith("MlpTableNotSeen", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_table_the_not_seen_events_follow_the_marks()
    {
        OpenAtList();
        // 21 seconds take in three marks, and the same event name is sent at each.
        Wait(TimeSpan.FromSeconds(21));
        Assert.Equal(3, Events.Count(e => e == "MlpTableNotSeenPvt_DEHLA"));
    }

    [Fact]
    public void A_seat_button_asks_for_that_seat_and_the_busy_overlay_refuses_a_second_request()
    {
        OpenAtList();
        PutListing("-Nt1", TimeSpan.FromSeconds(1));
        var row = Assert.Single(ShownRows);
        // Nothing is stepped before the next checks: the overlay, the busy flag and the desired
        // location must be set within the call itself, or a second tap could get in.
        row.actJoin(2);
        Assert.True(lobby.fireLoaderView!.activeSelf);
        Assert.True(lobby.isBusy);
        Assert.Equal(LFirePubLocation.REQUESTS, TablesPub.curPubDesiredLocation);
        Assert.Equal("Requesting table 1 ...", lobby.fireLoaderText!.text);
        Engine.Step(2);
        Assert.Contains(Texts, t => t.StartsWith("Requesting table", StringComparison.Ordinal));
        // the overlay covers the list and the host button: hosting is refused while the request runs
        lobby.actHostTable();
        // Nothing queued means that the call was turned down, not put off.
        Assert.Null(lobby.queueHostTable);

        lobby.actCancelHostingOrJoining();
        Assert.False(lobby.fireLoaderView.activeSelf);
        Assert.False(lobby.isBusy);
    }
}

/// <summary>The lobby's one-time read of the new and running listings of the game being played.</summary>
[Collection("Engine")]
public sealed class QuickFetchTests : LobbyTestBase
{
    private RecordingAnalyticsSink.LoggedEvent? Event(string name) => sink.events.FirstOrDefault(e => e.name == name);

    [Fact]
    public void Both_locations_children_become_rows_of_the_new_tables()
    {
        // Stops at the group list, so the listeners are not running and the rows can come only
        // from the fetch; the empty dictionary before it confirms this.
        OpenSignedIn();
        PutListing("-Nq1", TimeSpan.FromSeconds(4), names: new[] { "Ann" });
        PutListing("-Nq2", TimeSpan.FromSeconds(6), location: "tables-prog", names: new[] { "Bob" }, dr: 2, da: 1);
        PutListing("-Nq3", TimeSpan.FromHours(2), names: new[] { "Gone" });
        Assert.Empty(lobby.fireNewTableCells);

        lobby.QuickFetchTables1();
        Engine.Step(3);
        // Running tables land among the new ones here, unlike with the live listeners. The
        // two-hour-old listing gets a row too, but a hidden one.
        Assert.Equal(new[] { "-Nq1", "-Nq2", "-Nq3" }, lobby.fireNewTableCells.Keys.Order(StringComparer.Ordinal));
        Assert.Empty(lobby.fireInProgTableCells);
        Assert.Equal(new[] { "Ann", "Bob" }, ShownRows.Select(r => r.textPlr1!.text).Order(StringComparer.Ordinal));
        Assert.Equal("Round> 2  Trick> 1", lobby.fireNewTableCells["-Nq2"].tableRound!.text);
        Assert.False(lobby.fireNewTableCells["-Nq3"].gameObject.activeSelf);
        Assert.DoesNotContain(sink.eventNames, n => n.Contains("Err1", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null, "Err1_Empty")]
    [InlineData("Permission denied", "Err1")]
    public void An_empty_or_failed_read_is_reported_for_each_location(string? error, string label)
    {
        // A null error lets the read through to a database without listings, which is the empty
        // case; otherwise only the listing paths fail, so the sign-in goes on.
        var reads = new FailingReads(db) { failWith = p => p.Contains("tables-", StringComparison.Ordinal) ? error : null };
        FireDatabase.UseForTests(reads, "u1");
        OpenSignedIn();
        lobby.QuickFetchTables1();
        Engine.Step(3);
        // the analytics values leave with blanks for underscores
        foreach (var (action, location) in new[] { ("actionNew", "NEW"), ("actionInProg", "IN PROGRESS") })
        {
            var e = Event("MLPChooseGame_" + action + "_" + label);
            Assert.NotNull(e);
            Assert.Equal(3, Convert.ToInt32(e!["GameType"], System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(location, e["SrcMain"]);
            Assert.Equal(error, e["MsgMain"]);
        }
        Assert.Empty(lobby.fireNewTableCells);
    }

    [Fact]
    public void A_read_that_ends_after_the_lobby_closed_changes_nothing()
    {
        OpenSignedIn();
        PutListing("-Nq1", TimeSpan.FromSeconds(4));
        var closed = lobby;
        lobby.QuickFetchTables1();
        // Closed before a frame has run, so the answers arrive afterwards. The callbacks must
        // notice this: no rows and no events, not even the empty-read ones.
        closed.ClearMemoryClaims();
        Engine.Step(3);
        Assert.Empty(closed.fireNewTableCells);
        Assert.DoesNotContain(sink.eventNames, n => n.StartsWith("MLPChooseGame_action", StringComparison.Ordinal));
    }
}
