/*
 * Checks the private and public user profiles, their cached copies in PlayerPrefs, and the win
 * counters. A profile is loaded or created when it is first read, so tests that need a reload call
 * ResetForTests and read the property again. Room waits are worked out from the times of the
 * stored groups and the limits in AppPrefModel, while writes of the public record go through the
 * database and need Engine frames.
 */
using System.Text.Json.Nodes;

namespace CardTable.App.Tests.Online;

[Collection("Engine")]
public sealed class UserRecordTests : OnlineTestBase
{
    /// <summary>
    /// Milliseconds since the Unix epoch, the unit in which the tests give a group's tc.
    /// </summary>
    private double Now => TQStorage.UnixTimeStamp().TotalMilliseconds;

    private static double Hours(double h) => h * 3_600_000d;

    /// <summary>
    /// Sets the two waiting times in hours: pvrclm governs creating a room and pvrjlm joining one.
    /// </summary>
    private static void Rooms(int create, int join)
    {
        var rooms = AppPrefModel.curPrefs!.RoomsObject();
        rooms.pvrclm = create;
        rooms.pvrjlm = join;
    }

    /// <summary>
    /// A group made 5 hours ago under a limit of 12 leaves 7 hours. At 0.5 hours the remaining 11.5
    /// come out as 12, and a time in the future, such as -3, is capped at 12 instead of giving 15.
    /// Limits of 0 and -1 come back unchanged, and without a group there is no wait.
    /// </summary>
    [Theory]
    [InlineData(null, 12, 0)]
    [InlineData(5.0, 12, 7)]
    [InlineData(12.0, 12, 0)]
    [InlineData(30.0, 12, 0)]
    [InlineData(0.5, 12, 12)]
    [InlineData(-3.0, 12, 12)]
    [InlineData(-0.5, 12, 12)]
    [InlineData(5.0, -1, -1)]
    [InlineData(5.0, 0, 0)]
    public void CreationWaitCountsFromTheNewestOwnedGroup(double? hoursAgo, int limit, int wait)
    {
        Rooms(limit, 2);
        var me = UsersPvt.myPvtProfile;
        if (hoursAgo != null)
        {
            // This 40-hour-old group alone would give no wait, so the expected 7 shows that the
            // newest one counts.
            me.AddUpdateOwnedGroup("old1", "Old", Now - Hours(40));
            me.AddUpdateOwnedGroup("grp7", "Friends", Now - Hours(hoursAgo.Value));
        }
        Assert.Equal(wait, me.WaitBeforeNextRoomCreation());
    }

    /// <summary>
    /// One hour after joining, a limit of 2 leaves 1. The limit of 12 for creating must have no
    /// influence here.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    public void JoinWaitCountsFromTheNewestJoinedGroup(int limit, int wait)
    {
        Rooms(12, limit);
        UsersPvt.myPvtProfile.AddUpdateJoinedGroup(new UsersPvt.GameGroup { ig = "abc12", ng = "Club", tc = Now - Hours(1) });
        Assert.Equal(wait, UsersPvt.myPvtProfile.WaitBeforeNextRoomJoin());
    }

    [Fact]
    public void RenamingAGroupKeepsItsTimeAndInvalidEntriesAreRefused()
    {
        var me = UsersPvt.myPvtProfile;
        me.AddUpdateOwnedGroup("grp7", "Friends", 1000);
        // The same id updates the name but drops the new time 9999, so renaming does not restart
        // the wait for the next room.
        me.AddUpdateOwnedGroup("grp7", "Best friends", 9999);
        var g = Assert.Single(me.grow);
        Assert.Equal(("Best friends", 1000d), (g.ng, g.tc));
        Assert.Contains("UsrPvt_GroupAdded", Events);
        Assert.Contains("UsrPvt_GroupUpdated", Events);
        // None of these four calls may throw or add anything: grow keeps its one entry and grjn
        // stays empty.
        me.AddUpdateOwnedGroup("", "x", 1);
        me.AddUpdateOwnedGroup("g", "", 1);
        me.AddUpdateJoinedGroup(null);
        me.AddUpdateJoinedGroup(new UsersPvt.GameGroup { ig = "g" });
        Assert.Single(me.grow);
        Assert.Empty(me.grjn);
    }

    /// <summary>
    /// The joined group is added first, so the result follows from the search order and not from
    /// the order of adding.
    /// </summary>
    [Fact]
    public void AnOwnedGroupIsFoundBeforeAJoinedOneOfTheSameId()
    {
        var me = UsersPvt.myPvtProfile;
        me.AddUpdateJoinedGroup(new UsersPvt.GameGroup { ig = "same1", ng = "Joined" });
        me.AddUpdateOwnedGroup("same1", "Owned", 1);
        Assert.Equal("Owned", me.GroupObjForId("same1")!.ng);
        Assert.Null(me.GroupObjForId("other"));
    }

    [Fact]
    public void ProfilesAreCachedInTheStoreAndANewOneIsStoredAtOnce()
    {
        var pvt = UsersPvt.myPvtProfile;
        Assert.Equal(LFireAuthID.Enum.FACEBOOK, pvt.a);
        Assert.NotEqual("", PlayerPrefs.GetString("sKeyUserPvt", ""));
        pvt.AddUpdateOwnedGroup("grp7", "Friends", 1234);
        // Without this save the added group would be lost, because ResetForTests makes the next
        // read load the profile from PlayerPrefs.
        UsersPvt.savePvtProfileInStorage();
        UsersPvt.ResetForTests();
        Assert.Equal("Friends", UsersPvt.myPvtProfile.GroupObjForId("grp7")!.ng);
        var stored = JsonNode.Parse(PlayerPrefs.GetString("sKeyUserPvt", ""))!;
        // The sign-in kind is stored as its number, here 1 for FACEBOOK.
        Assert.Equal(1, stored["a"]!.GetValue<int>());
        Assert.Equal("grp7", stored["grow"]![0]!["ig"]!.GetValue<string>());

        var pub = UsersPub.myPubProfile;
        Assert.NotNull(pub.gm);
        Assert.NotEqual("", PlayerPrefs.GetString("sKeyUserPub", ""));
    }

    /// <summary>
    /// Each case breaks one of the two keys. Reading both profiles must then give empty ones
    /// instead of an exception, and the broken text must be replaced in the store.
    /// </summary>
    [Theory]
    [InlineData("sKeyUserPvt")]
    [InlineData("sKeyUserPub")]
    public void AnUnreadableCachedProfileStartsOver(string key)
    {
        PlayerPrefs.SetString(key, "{not json");
        // The reset comes after the broken text is set, so that the next read really goes to the
        // store.
        UsersPvt.ResetForTests();
        UsersPub.ResetForTests();
        Assert.Empty(UsersPvt.myPvtProfile.grow);
        Assert.Null(UsersPub.myPubProfile.gm.pi);
        Assert.StartsWith("{", PlayerPrefs.GetString(key, ""));
        Assert.NotEqual("{not json", PlayerPrefs.GetString(key, ""));
    }

    /// <summary>
    /// Plays the part of the sign-in code: groups are handed over one by one as JSON, and only
    /// SaveAndRefresh at the end calls groupsRefreshed, once for all of them.
    /// </summary>
    [Fact]
    public void GroupsReadAfterSignInArrive()
    {
        int refreshed = 0;
        UsersPvt.groupsRefreshed = () => refreshed++;
        var target = UsersPvt.profileTarget;
        target.OwnedGroup("grp7", "{\"ig\":\"grp7\",\"ng\":\"Friends\",\"tc\":1700000000000}");
        // The value has no ig, so the id is taken from the key it was handed over with.
        target.JoinedGroup("abc12", "{\"ng\":\"Club\",\"tc\":5,\"cid\":\"u9\"}");
        // A slash would split the id into two path levels, so this group is dropped.
        target.JoinedGroup("bad/id", "{\"ng\":\"Escape\"}");
        target.SaveAndRefresh();
        Assert.Equal(1, refreshed);
        Assert.Equal(1700000000000d, UsersPvt.myPvtProfile.grow[0].tc);
        var joined = Assert.Single(UsersPvt.myPvtProfile.grjn);
        Assert.Equal(("abc12", "Club", "u9", 5d), (joined.ig, joined.ng, joined.cid, joined.tc));
        Assert.Same(UsersPvt.profileTarget, TQFirebase.privateProfile);
    }

    /// <summary>
    /// Both methods add full paths to one map, so that a caller can send them as a single update.
    /// An id with a slash, or a missing user id, throws before a wrong path can be built.
    /// </summary>
    [Fact]
    public void UpdateMapsOfThePublicRecord()
    {
        var map = new Dictionary<string, JsonNode?>();
        UsersPub.InsertCurrentGameData(map, GamesDatabase.GameType.HOKM, "k1");
        UsersPub.InsertUserLastActive(map);
        Assert.Equal(new[] { "users-pub/u1/gm/ge", "users-pub/u1/gm/pi", "users-pub/u1/tu" }, map.Keys);
        Assert.Equal(4, map["users-pub/u1/gm/ge"]!.GetValue<int>());
        Assert.Throws<ArgumentException>(() => UsersPub.InsertCurrentGameData(map, GamesDatabase.GameType.HOKM, "a/b"));
        SignIn(null, null);
        Assert.Throws<ArgumentException>(() => UsersPub.InsertUserLastActive(map));
    }

    [Fact]
    public void TheTestSceneWritesThePublicRecordOnlyWithIds()
    {
        // The profile still lacks ub and nf, so this call writes nothing.
        UsersPub.pushNewPubProfile();
        Engine.Step(2);
        Assert.Empty(db.writes);
        UsersPub.myPubProfile.ub = "s1";
        UsersPub.myPubProfile.nf = "Ann";
        UsersPub.pushNewPubProfile();
        Engine.Step(2);
        Assert.Equal("Ann", At("users-pub/u1/nf")!.GetValue<string>());
        Assert.Equal(0, At("users-pub/u1/gp/g1")!.GetValue<int>());
        Assert.Contains("UsrPub_PushNwPubPrfl_Sucs", Events);
        Advance(TimeSpan.FromSeconds(5));
        UsersPub.pushLastSeen();
        Engine.Step(2);
        Assert.Equal(serverNow, At("users-pub/u1/tu")!.GetValue<long>());
        // The name survives, so pushLastSeen changes only the time and does not replace the
        // record.
        Assert.Equal("Ann", At("users-pub/u1/nf")!.GetValue<string>());
    }
}

/// <summary>
/// Game.gameMode decides which set of win counters grows: both online modes share the Multi set,
/// and LOCAL has its own.
/// </summary>
[Collection("Engine")]
public sealed class WinCounterTests : OnlineTestBase
{
    [Theory]
    [InlineData(Game.GameMode.FirePlay, true)]
    [InlineData(Game.GameMode.GoglPlay, true)]
    [InlineData(Game.GameMode.LOCAL, false)]
    public void WinsCountInTheCountersOfTheMode(Game.GameMode mode, bool online)
    {
        Game.gameMode = mode;
        TQPlayerStats.GameWon();
        TQPlayerStats.RoundWon(12);
        // A win with 0 counts like any other, so the two calls make 2 rounds.
        TQPlayerStats.RoundWon(0);
        Assert.Equal(online ? (1, 0, 2, 0) : (0, 1, 0, 2),
            (TQStorage.GamesWonMulti, TQStorage.GamesWonLocal, TQStorage.RoundsWonMulti, TQStorage.RoundsWonLocal));
        // The counts must also reach PlayerPrefs. The two keys have different prefixes, and
        // changing either would lose the counts already stored under it.
        Assert.Equal(online ? 1 : 0, PlayerPrefs.GetInt("kGamesWonMulti", 0));
        Assert.Equal(online ? 0 : 2, PlayerPrefs.GetInt("kZepRoundsWonLocal", 0));
    }

    [Fact]
    public void LossesAndTapsCountNothing()
    {
        // Starts at 3 so that a loss that lowered or cleared the counter would show.
        TQStorage.GamesWonLocal = 3;
        TQPlayerStats.GameLost();
        TQPlayerStats.RoundLost(5);
        TQPlayerStats.TapRules();
        TQPlayerStats.TapSettings();
        Assert.Equal((3, 0, 0, 0), (TQStorage.GamesWonLocal, TQStorage.GamesWonMulti, TQStorage.RoundsWonLocal, TQStorage.RoundsWonMulti));
        Assert.False(TQPlayerStats.isScoreSubmissionActive);
    }
}
