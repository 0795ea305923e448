/*
 * Covers the play groups: which ones the lobby lists and lets the player choose, how a private
 * group is created or joined, and the server clock that the wait between joins depends on. The
 * list tests prepare AppPrefModel.curPrefs and the player's private profile before they open the
 * lobby, because the list is built from both. The create and join tests put a FailingReads wrapper
 * between the app and the test database, so look-ups can be made to fail and the updated keys
 * inspected. Preferences, profile and clock offset are static state shared with the app code.
 */
using System.Text.Json.Nodes;

namespace CardTable.App.Tests.Lobby;

/// <summary>The group list per configuration and connection, and choosing a group.</summary>
[Collection("Engine")]
public sealed class GroupListTests : LobbyTestBase
{
    /// <summary>
    /// Child order is kept, so the name lists can be compared with the order on screen. Children
    /// without the component and inactive entries are left out.
    /// </summary>
    private IEnumerable<GroupSelectItem> Entries(Transform parent) =>
        parent.children.Select(c => c.gameObject.GetComponent<GroupSelectItem>()!)
            .Where(i => i != null && i.gameObject.activeSelf);

    private List<string> PublicNames => Entries(lobby.groupSelector!.pubGroupsParent!).Select(i => i.btnText!.text).ToList();
    private List<string> PrivateNames => Entries(lobby.groupSelector!.pvtGroupsParent!).Select(i => i.btnText!.text).ToList();

    private GroupSelectItem Entry(string name) =>
        Entries(lobby.groupSelector!.pubGroupsParent!).Concat(Entries(lobby.groupSelector.pvtGroupsParent!)).First(i => i.btnText!.text == name);

    [Fact]
    public void Without_a_rooms_section_only_the_default_and_the_private_groups_are_listed()
    {
        AppPrefModel.curPrefs!.rmst = null;
        UsersPvt.myPvtProfile.AddUpdateOwnedGroup("myfamily12345", "my family", 1);
        UsersPvt.myPvtProfile.AddUpdateJoinedGroup(new UsersPvt.GameGroup { ig = "friendsclub54321", ng = "a very long group name from afar" });
        OpenSignedIn();
        Assert.Equal(new[] { "Casual (Default)" }, PublicNames);
        // the name another player chose is capped before it is shown; the stored record keeps it whole
        Assert.Equal(new[] { "my family", "a very long gro" }, PrivateNames);
        Assert.Equal("a very long group name from afar", UsersPvt.myPvtProfile.grjn[0].ng);
        Assert.False(lobby.groupSelector!.emptyPrivateGroupMsg!.activeSelf);
    }

    [Fact]
    public void The_configured_public_groups_are_listed_in_order_and_no_private_group_shows_the_empty_line()
    {
        var rooms = AppPrefModel.RoomsSystem.CreateDefault();
        rooms.pur1 = RoomVisibility.AVAILABLE;
        // A room that is visible but unavailable is still listed; it is refused only when it is
        // chosen, as the next theory shows.
        rooms.pur11 = RoomVisibility.VISIBLE_UNAVAILABLE;
        rooms.pur22 = RoomVisibility.AVAILABLE;
        AppPrefModel.curPrefs!.rmst = rooms;
        OpenSignedIn();
        Assert.Equal(new[] { "Casual (Default)", "Casual (Alternate 1)", "Slow", "Fast (Alternate)" }, PublicNames);
        Assert.Contains("Fast & focussed games.", Texts);
        Assert.True(lobby.groupSelector!.emptyPrivateGroupMsg!.activeSelf);
    }

    public static TheoryData<RoomVisibility, bool, bool, string?> Choices => new()
    {
        // visibility of "Fast", on a local network, a newer version announced, the toast (none: chosen)
        { RoomVisibility.AVAILABLE, true, false, null },
        { RoomVisibility.AVAILABLE, false, false, "Wifi connection is required for this Room." },
        { RoomVisibility.VISIBLE_UNAVAILABLE, true, false, "This room is unavaialble at the moment." },
        { RoomVisibility.VISIBLE_UNAVAILABLE, true, true, "Please upgrade your app to join this room." },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Choosing_the_fast_room_depends_on_its_visibility_and_the_connection(RoomVisibility visibility, bool wifi, bool update, string? toast)
    {
        var rooms = AppPrefModel.RoomsSystem.CreateDefault();
        rooms.pur21 = visibility;
        AppPrefModel.curPrefs!.rmst = rooms;
        // 999.0.0 stands above the running version, so an update counts as announced; for an
        // unavailable room the toast then asks for the upgrade.
        if (update) AppPrefModel.curPrefs.version = new AppPrefModel.AppVersion { av = "999.0.0" };
        var before = MlpGroupSelector.isOnLocalAreaNetwork;
        // The check is a static delegate, so the finally block must put it back or later tests
        // would see this network state.
        MlpGroupSelector.isOnLocalAreaNetwork = () => wifi;
        try
        {
            OpenSignedIn();
            Entry("Fast").actSelectGroup();
            Engine.Step(2);
            if (toast == null)
            {
                Assert.Equal("public21", lobby.selectedGroupId);
                Assert.Equal("public21", Game.groupId);
                Assert.True(lobby.loggedInView!.activeSelf);
            }
            else
            {
                Assert.True(Shows(toast));
                Assert.True(lobby.groupSelector!.gameObject.activeSelf);
                Assert.False(lobby.loggedInView!.activeSelf);
            }
        }
        finally
        {
            MlpGroupSelector.isOnLocalAreaNetwork = before;
        }
    }

    [Fact]
    public void The_share_button_shows_only_for_the_players_own_private_groups()
    {
        UsersPvt.myPvtProfile.AddUpdateOwnedGroup("myfamily12345", "my family", 1);
        OpenSignedIn();
        lobby.SelectGroupId("myfamily12345");
        Assert.True(lobby.shareButton!.activeSelf);
        lobby.actShareGroupId();
        Engine.Step(2);
        Assert.Equal(MlpGroupSelector.ShareText("my family", "myfamily12345"), Engine.backend.Input.clipboardText);
        Assert.True(Shows("Group ID copied to the clipboard"));
    }

    [Fact]
    public void The_default_group_has_no_share_button_and_no_group_prefix()
    {
        OpenSignedIn();
        Entry("Casual (Default)").actSelectGroup();
        // An empty id means the default group: the listing path stays plain tables-new, where a
        // private group's would start with groups/ and its id.
        Assert.Equal("", Game.groupId);
        Assert.False(lobby.shareButton!.activeSelf);
        Assert.Equal("tables-new", TablesPub.dbPathNew);
    }
}

/// <summary>The create and join dialog: id rules, look-up and write.</summary>
[Collection("Engine")]
public sealed class GroupAddTests : LobbyTestBase
{
    private FailingReads reads = null!;

    public GroupAddTests()
    {
        // Runs after the base constructor has set up db and before a test opens the lobby, so the
        // dialog's reads and updates go through the wrapper.
        reads = new FailingReads(db);
        FireDatabase.UseForTests(reads, "u1");
    }

    /// <summary>
    /// Update keys under groups/ or in the player's grow and grjn records. The wrapper records only
    /// Update calls, so groups that a test plants with memory.Set do not count.
    /// </summary>
    private IEnumerable<string> GroupWrites => reads.updates.Where(k => k.Contains("group", StringComparison.Ordinal) || k.Contains("/gr", StringComparison.Ordinal));

    private AlertGroupAdd Open(AlertGroupType type, string text)
    {
        OpenSignedIn();
        var dialog = AlertGroupAdd.Show(page, type)!;
        Assert.NotNull(dialog);
        Engine.Step(2);
        dialog.GroupIdOrNameInputField!.text = text;
        return dialog;
    }

    private void Press(AlertGroupAdd dialog)
    {
        dialog.actJoinOrCreate();
        Engine.Step(4);
    }

    /// <summary>
    /// Whole words are joined while they fit in 15 letters: "the quick brown" gives 13 and "fox"
    /// would make 16, so it is dropped. A single longer word is cut at 15. The last case does not
    /// stop at "ab" but fills up with the first 13 letters of the next word.
    /// </summary>
    [Theory]
    [InlineData("my family", "myfamily")]
    [InlineData("ab cd ef", "abcdef")]
    [InlineData("the quick brown fox", "thequickbrown")]
    [InlineData("abcdefghijklmnopqrst", "abcdefghijklmno")]
    [InlineData("ab abcdefghijklmnopqrst", "ababcdefghijklm")]
    public void The_id_prefix_runs_the_words_together_within_fifteen_letters(string name, string prefix)
    {
        string letters = name.Replace(" ", "");
        Assert.Equal(prefix, AlertGroupAdd.IdPrefix(name, letters));
    }

    [Fact]
    public void A_new_id_has_a_five_digit_suffix_and_at_most_twenty_characters()
    {
        // The suffix is drawn at random, so one draw proves little; a number that lost its leading
        // zeros would fail the length check.
        for (int i = 0; i < 200; i++)
        {
            var suffix = AlertGroupAdd.IdSuffix();
            Assert.Equal(5, suffix.Length);
            Assert.True(suffix.All(char.IsAsciiDigit));
        }
        // Fifteen letters of prefix plus five digits of suffix make 20.
        Assert.Equal(20, AlertGroupAdd.lenGroupIdMax);
        Assert.Equal(11, AlertGroupAdd.lenGroupIdMin);
    }

    [Fact]
    public void Creating_a_group_writes_it_with_the_players_record_and_lists_it()
    {
        var dialog = Open(AlertGroupType.CREATE, "The Quick Brown Fox Jumps");
        Press(dialog);
        // The name is lower-cased and cut to 15 characters, blanks included, while the id drops
        // the blanks: 13 letters and 5 digits, 18 in all.
        Assert.Matches("^thequickbrown[0-9]{5}$", dialog.groupId);
        Assert.Equal("the quick brown", dialog.groupName);
        var info = At("groups/" + dialog.groupId + "/group-info")!;
        Assert.Equal("the quick brown", (string?)info["ng"]);
        Assert.Equal(dialog.groupId, (string?)info["ig"]);
        Assert.Equal("u1", (string?)info["cid"]);
        Assert.Equal(serverNow, (long)info["tc"]!);
        Assert.Equal("the quick brown", (string?)At("users-pvt/u1/grow/" + dialog.groupId + "/ng"));
        Assert.True(dialog.content2!.gameObject.activeSelf);
        Assert.True(Shows("'the quick brown' creation success !! Share group id " + dialog.groupId));
        Assert.Contains(UsersPvt.myPvtProfile.grow, g => g.ig == dialog.groupId);

        dialog.actClose();
        Engine.Step(2);
        Assert.Contains("the quick brown", Texts);
    }

    /// <summary>
    /// "abc 12" is six characters as typed and is still refused, so the typed length is not what
    /// counts. "Public Room" shows that case is ignored. A refusal leaves the input page up and
    /// writes nothing.
    /// </summary>
    [Theory]
    [InlineData("abc 12", "Name should be atleast 6 characters")]
    [InlineData("Public Room", "A private Group name can't begin with public")]
    public void A_create_name_is_refused(string name, string toast)
    {
        var dialog = Open(AlertGroupType.CREATE, name);
        Press(dialog);
        Assert.True(Shows(toast));
        Assert.Empty(GroupWrites);
        Assert.True(dialog.content1!.gameObject.activeSelf);
    }

    /// <summary>
    /// The size limits are tried with 5 and 22 characters, the second above lenGroupIdMax. The
    /// reserved beginning is matched in either case, which keeps private ids apart from room ids
    /// such as public21.
    /// </summary>
    [Theory]
    [InlineData("abc12", "Invalid Group ID Size")]
    [InlineData("abcdefghijklmnopq12345", "Invalid Group ID Size")]
    [InlineData("public1", "A private Group ID can't begin with public")]
    [InlineData("PUBLIC-friends", "A private Group ID can't begin with public")]
    public void A_join_id_is_refused(string id, string toast)
    {
        var dialog = Open(AlertGroupType.JOIN, id);
        Press(dialog);
        Assert.True(Shows(toast));
        Assert.Empty(GroupWrites);
    }

    [Fact]
    public void A_failed_look_up_stops_the_creation_instead_of_counting_as_not_found()
    {
        // Only paths under groups/ fail, so the sign-in still works. A failed look-up says nothing
        // about whether the id is free; treating it as not found could overwrite someone's group.
        reads.failWith = path => path.StartsWith("groups/", StringComparison.Ordinal) ? "Permission denied" : null;
        var dialog = Open(AlertGroupType.CREATE, "my family");
        Press(dialog);
        Assert.True(Shows("Group request error !"));
        Assert.Empty(GroupWrites);
        Assert.True(dialog.content1!.gameObject.activeSelf);
    }

    [Fact]
    public void Creating_never_overwrites_a_group_that_exists()
    {
        // The same seed yields the same suffix, so the id that the dialog will draw can be worked
        // out and occupied beforehand.
        RandomRange.Seed(3);
        var id = "myfamily" + AlertGroupAdd.IdSuffix();
        memory.Set("groups/" + id + "/group-info", new JsonObject { ["ig"] = id, ["ng"] = "theirs", ["cid"] = "u9" }, null);
        Engine.Step(2);
        RandomRange.Seed(3);
        var dialog = Open(AlertGroupType.CREATE, "my family");
        // Seeded once more right before the press, because random numbers drawn while the lobby
        // and dialog open would shift the sequence.
        RandomRange.Seed(3);
        Press(dialog);
        Assert.Equal(id, dialog.groupId);
        Assert.True(Shows("Group creation failed. Please retry once again !"));
        Assert.Equal("theirs", (string?)At("groups/" + id + "/group-info/ng"));
        Assert.Empty(GroupWrites);
    }

    [Fact]
    public void Joining_a_group_by_its_cleaned_id_records_it_with_a_capped_name()
    {
        memory.Set("groups/abc123456/group-info", new JsonObject { ["ig"] = "abc123456", ["ng"] = "a name far too long to show", ["cid"] = "u9" }, null);
        Engine.Step(2);
        // Capitals and the hyphen are removed before the look-up, so this finds abc123456. The
        // stored name is cut to 15 characters and keeps its trailing blank.
        var dialog = Open(AlertGroupType.JOIN, "ABC-123456");
        Press(dialog);
        Assert.Equal("abc123456", dialog.groupId);
        Assert.Equal("a name far too ", (string?)At("users-pvt/u1/grjn/abc123456/ng"));
        Assert.True(Shows("Congrats on joining 'a name far too ' and now you can play with its members easily."));
        Assert.Contains(UsersPvt.myPvtProfile.grjn, g => g.ig == "abc123456");
    }

    /// <summary>
    /// Three answers are told apart, each with its own toast: no record at all, a record without
    /// cid, and a record whose ig is not the id that was asked for.
    /// </summary>
    [Theory]
    [InlineData(null, "Group not found. Please check the GroupID !")]
    [InlineData("{\"ig\":\"abc123456\",\"ng\":\"x\"}", "Group Search failure !")]
    [InlineData("{\"ig\":\"other12345\",\"ng\":\"x\",\"cid\":\"u9\"}", "Group Search error !")]
    public void A_join_that_finds_no_usable_group_writes_nothing(string? record, string toast)
    {
        if (record != null) memory.Set("groups/abc123456/group-info", JsonNode.Parse(record), null);
        Engine.Step(2);
        var dialog = Open(AlertGroupType.JOIN, "abc123456");
        Press(dialog);
        Assert.True(Shows(toast));
        Assert.Empty(GroupWrites);
    }

    [Fact]
    public void The_wait_between_group_joins_is_counted_on_the_servers_clock()
    {
        var dialog = Open(AlertGroupType.JOIN, "abc123456");
        // the player joined a group an hour ago by the server's clock; the device clock runs a day behind
        UsersPvt.myPvtProfile.AddUpdateJoinedGroup(new UsersPvt.GameGroup { ig = "old123456", ng = "old", tc = serverNow - 3_600_000 });
        // Device time is the server's minus 86,400,000 ms, and the adopted offset adds the same
        // amount, so the clock reads server time again. The last join is then one hour old, and
        // one of the two hours' wait is left.
        LFireServerClock.Adopt(86_400_000);
        Clock.SetFixed(DateTimeOffset.FromUnixTimeMilliseconds(serverNow - 86_400_000).UtcDateTime);
        Assert.Equal(1, UsersPvt.myPvtProfile.WaitBeforeNextRoomJoin());
        Press(dialog);
        Assert.True(Shows("You need to wait 1 hours before you can join another group"));

        // a device clock behind the group's time never gives a negative age: the whole wait applies
        LFireServerClock.Adopt(0);
        Assert.Equal(2, UsersPvt.myPvtProfile.WaitBeforeNextRoomJoin());
    }
}

/// <summary>The server clock's offset estimate.</summary>
[Collection("Engine")]
public sealed class ServerClockTests : LobbyTestBase
{
    [Fact]
    public void The_offset_is_estimated_from_a_server_time_written_and_read_back()
    {
        // the device clock is ten minutes behind the server's
        Clock.SetFixed(DateTimeOffset.FromUnixTimeMilliseconds(serverNow - 600_000).UtcDateTime);
        // The estimate writes a server time to users-pub/u1/tu, reads it back and takes the
        // difference to the device clock. No time passes on either clock here, so the result is
        // exactly 600,000 ms.
        LFireServerClock.Estimate(db, "u1");
        Engine.Step(4);
        Assert.True(LFireServerClock.isEstimated);
        Assert.Equal(600_000, LFireServerClock.offsetMs);
        Assert.Equal(serverNow, LFireServerClock.nowMs);
        Assert.Equal(serverNow, (long)At("users-pub/u1/tu")!);
    }

    [Fact]
    public void A_failed_estimate_keeps_the_offset()
    {
        LFireServerClock.Adopt(1234);
        db.failWith = _ => "Permission denied";
        LFireServerClock.Estimate(db, "u1");
        Engine.Step(4);
        Assert.Equal(1234, LFireServerClock.offsetMs);
    }
}
