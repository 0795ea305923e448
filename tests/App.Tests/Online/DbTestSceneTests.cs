/*
 * Presses the test scene's buttons by their object paths and checks the in-memory database, the
 * log lines and which panel is shown. The constructor opens the scene for every test, Press clicks
 * and steps the engine, At and db.writes show what was written, and Said shows what was logged.
 * Listings are planted with PutListing where a test needs tables of other players. The signed-in
 * player is u1 with the social id s1, which the expected paths and values rely on.
 */
using System.Text.Json.Nodes;

namespace CardTable.App.Tests.Online;

/// <summary>
/// The database test scene driven through its buttons against the in-memory database: what each button wrote
/// or logged, the rooms panel's rows and seat request, the table panel's moves, and its calls without completion.
/// </summary>
[Collection("Engine")]
public sealed class DbTestSceneTests : OnlineTestBase
{
    private const string Root = "LFireDbEgCanvas/insRoot/";
    private const string Rooms = "LFireDbEgCanvas/insRooms/";
    private const string TablePanel = "LFireDbEgCanvas/insTable/";

    /// <summary>
    /// xUnit creates a new instance for each test, so each one starts with a freshly loaded scene.
    /// </summary>
    public DbTestSceneTests() => OpenScene();

    /// <summary>The scene loaded as the landing page loads it.</summary>
    internal static void OpenScene()
    {
        // The scenes have to be registered before one can be loaded by name; the two steps let the
        // load take effect.
        ShellScenes.RegisterAll();
        SceneManager.LoadScene(LFireDbEg.SceneName);
        Engine.Step(2);
    }

    private static LFireDbEg Scene => LFireDbEg.curInstance ?? throw new InvalidOperationException("no test scene");

    /// <summary>
    /// Invokes the click handler directly, which would work on a hidden button too, so visibility
    /// is asserted first. The frames give the database's answers time to arrive; longer chains ask
    /// for 6 or 8 instead of 3.
    /// </summary>
    private static void Press(string path, int frames = 3)
    {
        var go = GameObject.Find(path) ?? throw new InvalidOperationException("no button " + path);
        var button = go.GetComponent<Button>() ?? throw new InvalidOperationException(path + " is no button");
        Assert.True(go.activeInHierarchy, path + " is hidden");
        button.onClick.Invoke();
        Engine.Step(frames);
    }

    /// <summary>
    /// Reads the log anew at each use, so it includes lines written since the last look.
    /// </summary>
    private IEnumerable<string> Said => Lines();

    /// <summary>
    /// Looks at the panel's own switch, not at whether its parents are active.
    /// </summary>
    private static bool Shown(Behaviour? panel) => panel != null && panel.gameObject.activeSelf;

    /// <summary>
    /// Plants the least a listing needs here: a host's name in seat b1 and the current server time.
    /// Tables under g4 come back as HOKM rows.
    /// </summary>
    private void PutListing(string tableID, string hostName)
    {
        memory.Set("tables-new/g4/v1/" + tableID, new JsonObject
        {
            ["bz"] = new JsonObject { ["b1"] = new JsonObject { ["nf"] = hostName } },
            ["tu"] = serverNow,
        }, null);
    }

    [Fact]
    public void The_scene_opens_on_the_root_panel()
    {
        Assert.True(Shown(Scene.insRoot));
        Assert.False(Shown(Scene.insRooms));
        Assert.False(Shown(Scene.insTable));
        Assert.Same(Scene.insRoot, LFireDbEgRoot.curInstance);
    }

    [Fact]
    public void Sign_in_is_refused_and_sign_out_signs_the_cloud_user_out_once()
    {
        Press(Root + "btnSignIn");
        Assert.Contains("actSignIn(): DIABLED DUE TO ERROR ON 26/MAY/23", Lines(PlatformLog.Level.Error));
        // Called directly as well, because a button press cannot show the method's return value.
        Assert.False(Scene.insRoot!.actSignIn());
        Assert.Equal("u1", LFireUtils.fireUserID);

        Press(Root + "btnSignOut");
        Assert.Null(LFireUtils.fireUserID);
        Assert.Contains("actSignOut: Success", Said);
        Press(Root + "btnSignOut");
        // The exact sequence proves that the second press found no user and did not report success
        // again.
        Assert.Equal(new[] { "actSignOut()", "actSignOut: Success", "actSignOut()", "actSignOut: No user" },
            Said.Where(l => l.StartsWith("actSignOut", StringComparison.Ordinal)));
    }

    [Fact]
    public void Fetch_sample_reads_the_sample_path_and_writes_its_json()
    {
        memory.Set("orvel-tests", new JsonObject { ["a"] = 1 }, null);
        Press(Root + "btnFetchSample");
        Assert.Contains("FetchSample()", Said);
        Assert.Contains("FetchSample: Finish: {\"a\":1}", Said);
    }

    [Fact]
    public void Fetch_sample_without_a_database_is_a_fault_line()
    {
        // Without a database the fetch has to end in a logged fault and not in an exception.
        FireDatabase.ResetForTests();
        Press(Root + "btnFetchSample");
        Assert.Contains("FetchSample: Fault", Said);
    }

    [Fact]
    public void Profile_buttons_write_the_sample_name_with_the_social_id_and_the_last_seen_time()
    {
        Press(Root + "btnUser3");
        Assert.Equal(3, LFireImpersonationUtils.user);
        Press(Root + "btnCreatePublicProfile");
        // The name follows the chosen sample user, 3, while the record stays under the signed-in
        // u1.
        Assert.Equal("UserN 3", At("users-pub/u1/nf")?.GetValue<string>());
        Assert.Equal("s1", At("users-pub/u1/ub")?.GetValue<string>());

        Advance(TimeSpan.FromMinutes(5));
        Press(Root + "btnUpdateLastSeen");
        // The clock moved five minutes after the profile was written, so the time can only match
        // if it was written again. The name below survives, so the button changes the time without
        // replacing the record.
        Assert.Equal(serverNow, At("users-pub/u1/tu")?.GetValue<long>());
        Assert.Equal("UserN 3", At("users-pub/u1/nf")?.GetValue<string>());
    }

    /// <summary>
    /// User 9 has no sample list of its own and gets the same friends as user 1.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 2, 3, 4, 5 })]
    [InlineData(2, new[] { 1, 3 })]
    [InlineData(3, new[] { 1, 2, 4 })]
    [InlineData(4, new[] { 1, 3 })]
    [InlineData(5, new[] { 1 })]
    [InlineData(9, new[] { 2, 3, 4, 5 })]
    public void Uploading_social_friends_writes_the_sample_friends_of_the_chosen_user(int user, int[] friends)
    {
        Scene.insRoot!.actChangeUser(user);
        Press(Root + "btnUploadFaceFriends");
        var c = At("friends-book/u1/c")!.AsObject();
        // Both sides are sorted, so only the set counts: for user 2 it is SampleFaceUserID1 and
        // SampleFaceUserID3.
        Assert.Equal(friends.Select(n => "SampleFaceUserID" + n).OrderBy(x => x), c.Select(kv => kv.Key).OrderBy(x => x));
        Assert.All(c, kv => Assert.True(kv.Value!.GetValue<bool>()));
    }

    [Fact]
    public void Fetching_friends_then_uploading_them_writes_the_cloud_friends()
    {
        // u7 lists this player (s1), u8 lists someone else: what their uploads leave in the lookup
        memory.Set("friends-of/s1/u7", new JsonObject { ["ub"] = "s7" }, null);
        memory.Set("friends-of/s2/u8", new JsonObject { ["ub"] = "s8" }, null);
        Press(Root + "btnFetchFaceFriends");
        // Only the entries under this player's social id are read, giving a map from cloud id to
        // social id, here u7 to s7.
        Assert.Equal(new Dictionary<string, string> { ["u7"] = "s7" }, FrndsBook.myFriends);
        // The upload sends what the fetch left in FrndsBook.myFriends, so the fetch has to come
        // first.
        Press(Root + "btnUploadFireFriends");
        Assert.Equal("s7", At("friends-fire/u1/c/u7")?.GetValue<string>());
        Assert.Null(At("friends-fire/u1/c/u8"));
    }

    [Fact]
    public void Listing_rooms_makes_one_row_per_open_table_and_a_second_list_replaces_the_rows()
    {
        PutListing("T1", "Ann");
        PutListing("T2", "Bob");
        Press(Root + "btnListGameRooms");
        var rooms = Scene.insRooms!;
        Assert.True(Shown(rooms));
        Assert.Contains("actListGameRoomsSimple(): rooms: 2", Said);
        Assert.Equal(new[] { "T1", "T2" }, rooms.cells.Keys.OrderBy(k => k));
        Assert.Equal("T2", rooms.cells["T2"].mRoomID);
        Assert.Equal(GamesDatabase.GameType.HOKM, rooms.cells["T2"].mGameType);
        Assert.Equal(2, rooms.roomsTable!.children.Count);

        // Setting null removes the listing, so the next list must drop the row for T1 and keep T2.
        memory.Set("tables-new/g4/v1/T1", null, null);
        Press(Root + "btnListGameRooms");
        Assert.Equal(new[] { "T2" }, rooms.cells.Keys);
        Assert.Single(rooms.roomsTable.children);

        memory.Set("tables-new/g4/v1/T2", null, null);
        Press(Root + "btnListGameRooms");
        Assert.Contains("actListGameRoomsSimple(): rooms: 0", Said);
        // An empty listing logs 0 rooms but leaves the rows alone, so the one for T2 is still
        // there.
        Assert.Single(rooms.cells);
    }

    [Fact]
    public void Joining_a_row_writes_the_seat_request_and_back_takes_it_away()
    {
        PutListing("T5", "Ann");
        Press(Root + "btnListGameRooms");
        // Only one table is listed, so the path can mean no other row.
        Press(Rooms + "roomsTable/cell/btnJoin");
        Assert.Contains(db.writes, w => w.Contains("tables-reqs/g4/v1/T5"));
        Assert.Contains("reqCreatedAction(): TableID Approved: T5 Error Msg: ", Said);
        // The two log lines differ only in the brackets: "reqCreatedAction(): " reports the
        // outcome, "reqCreatedAction: " an error.
        Assert.DoesNotContain(Said, l => l.StartsWith("reqCreatedAction: ", StringComparison.Ordinal));
        Assert.NotNull(At("tables-reqs/g4/v1/T5/pr/u1"));

        // Going back does more than hide the panel: it also withdraws the pending seat request.
        Press(Rooms + "btnBack");
        Assert.False(Shown(Scene.insRooms));
        Assert.Null(At("tables-reqs/g4/v1/T5/pr/u1"));
    }

    [Fact]
    public void A_refused_request_writes_its_error_and_enters_no_table()
    {
        PutListing("T6", "Ann");
        // Refuses each write that touches the seat requests or the public profile; a null answer
        // lets the others through.
        db.failWith = w => w.Contains("tables-reqs") || w.Contains("users-pub") ? "Permission denied" : null;
        Press(Root + "btnListGameRooms");
        Press(Rooms + "roomsTable/cell/btnJoin", 6);
        Assert.Contains(Said, l => l.StartsWith("reqCreatedAction: ", StringComparison.Ordinal));
        Assert.Contains(Said, l => l.StartsWith("reqApprovedAction: ", StringComparison.Ordinal));
        Assert.False(Shown(Scene.insTable));
    }

    [Fact]
    public void Hosting_then_moving_the_listing_to_full_and_back_and_leaving()
    {
        // The game type is chosen before the press because the new table is filed under it, here
        // in g4.
        TQCardsSetup.gameTypePlay = GamesDatabase.GameType.HOKM;
        Press(Root + "btnCreateNewTable", 8);
        Assert.True(Shown(Scene.insTable));
        string id = TablesPvt.curTableID!;
        Assert.NotNull(At("tables-new/g4/v1/" + id));
        Assert.NotNull(At("tables-pvt/g4/v1/" + id));

        // the listing moves only for the table's host
        Game.SetupVexaSystem();
        Game.gameMode = Game.GameMode.FirePlay;
        Game.NewGame();
        Team.CreateTeams();
        Player.CreatePlayers();
        // Makes the signed-in player the first seat of the game, which the move buttons need to
        // accept them as host.
        Game.curGame!.players[0].playID = "u1";

        Press(TablePanel + "btnMoveToClosed");
        // A move has two halves, the new entry and the removal of the old one, and both are
        // checked in each direction.
        Assert.NotNull(At("tables-full/g4/v1/" + id));
        Assert.Null(At("tables-new/g4/v1/" + id));
        Press(TablePanel + "btnMoveToOpen");
        Assert.NotNull(At("tables-new/g4/v1/" + id));
        Assert.Null(At("tables-full/g4/v1/" + id));

        Press(TablePanel + "btnLeaveTable", 6);
        Assert.Null(TablesPvt.curTablePvtData);
        // Leaving is written as an update of the private table.
        Assert.Contains(db.writes, w => w.Contains("tables-pvt/g4/v1/" + id) && w.StartsWith("update", StringComparison.Ordinal));
        Assert.Equal(0, TQAnalytics.exceptionsCount);
    }

    [Fact]
    public void Entering_a_table_without_a_completion_is_safe_whatever_the_answer()
    {
        var table = Scene.insTable!;
        // Three answers are tried without a callback: no table at all, an id the database does not
        // know, and a listed table with no game type. Each must pass without a counted exception.
        table.actTableJoined(null, GamesDatabase.GameType.HOKM);
        table.actTableJoined(new TablesPub.Root { tableID = "NoSuchTable" }, GamesDatabase.GameType.HOKM);
        Engine.Step(4);
        PutListing("T7", "Ann");
        table.actTableJoined(new TablesPub.Root { tableID = "T7" }, GamesDatabase.GameType.NONE);
        Engine.Step(4);
        Assert.True(Shown(table));
        Assert.Equal(0, TQAnalytics.exceptionsCount);
    }

    [Fact]
    public void Kick_logs_an_error_and_the_send_buttons_write_nothing()
    {
        TQDebugSetup.errorLog = true;
        int before = db.writes.Count;
        // The panel is shown by hand, since no table was entered and Press rejects hidden buttons.
        Scene.insTable!.gameObject.SetActive(true);
        Press(TablePanel + "btnKickUser");
        Press(TablePanel + "btnSendMove");
        Press(TablePanel + "btnSendChat");
        Press(TablePanel + "btnSendCards");
        Assert.Contains("Not being used like this", Lines(PlatformLog.Level.Error));
        // The count taken before the presses shows that none of the four buttons wrote anything.
        Assert.Equal(before, db.writes.Count);
        Press(TablePanel + "btnBack");
        Assert.False(Shown(Scene.insTable));
    }

    [Fact]
    public void Fetch_friends_of_the_older_layout_reports_its_outcome()
    {
        memory.Set("game-rooms/R1/main/u1", true, null);
        memory.Set("game-rooms/R2/main/u2", true, null);
        TQDebugSetup.mainLog = true;
        LFireDb.fetchFriends();
        Engine.Step(2);
        // Only R1 has u1 as a member, so R2 must not appear in the report.
        Assert.Contains(Said, l => l.StartsWith("fetchFriends(): Completed: ", StringComparison.Ordinal) && l.Contains("R1") && !l.Contains("R2"));
        SignIn(null, null);
        LFireDb.fetchFriends();
        Engine.Step(2);
        // The second call ran signed out and must add no completion line, so the single one
        // belongs to the first call.
        Assert.Single(Said, l => l.StartsWith("fetchFriends(): Completed", StringComparison.Ordinal));
    }

    [Fact]
    public void Back_returns_to_the_landing_page_and_its_hidden_button_comes_back_here()
    {
        Press(Root + "btnBack");
        // The page may exist before it takes clicks, so both conditions are awaited.
        Assert.True(Engine.StepUntil(() => LandingPage.curInstance != null && LandingPage.isAcceptingClicks, 120));
        Assert.Null(LFireDbEg.curInstance);
        var hidden = GameObject.Find("btnFireTester");
        Assert.NotNull(hidden);
        // The handler is invoked directly, so the button works here without being visible.
        hidden!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(Engine.StepUntil(() => LFireDbEg.curInstance != null, 10));
    }
}
