/*
 * Pins the short feed keys and the database paths built from seats, rounds, tables and play
 * groups. A feed key starts with the seat's letter, which is also how the seat is read back from
 * it. Private tables lie at the root, while listings and join requests lie under the play group if
 * one is set. Many path properties read static state, such as the group id, the game type and the
 * current table, so a test sets that state before it reads a path.
 */
namespace CardTable.App.Tests.Online;

[Collection("Engine")]
public sealed class KeysAndPathsTests : OnlineTestBase
{
    /// <summary>
    /// Positions outside 0 to 3 do not throw; they come back as their plain number.
    /// </summary>
    [Theory]
    [InlineData(0, "A")]
    [InlineData(1, "B")]
    [InlineData(2, "C")]
    [InlineData(3, "D")]
    [InlineData(7, "7")]
    [InlineData(-1, "-1")]
    public void SeatLetters(int pos, string letter) => Assert.Equal(letter, LFireUtils.PlrPosToKeyPrefix(pos));

    /// <summary>
    /// Only the first character counts, and it is case-sensitive. A missing or unknown letter gives
    /// -1, so callers can test the result without catching anything.
    /// </summary>
    [Theory]
    [InlineData("BM3X", 1)]
    [InlineData("DS4", 3)]
    [InlineData("A", 0)]
    [InlineData("Z", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    [InlineData("c", -1)]
    public void SeatOfAKey(string? key, int pos) => Assert.Equal(pos, LFireUtils.PlrKeyToPos(key));

    /// <summary>
    /// Builds eight rows, four seats with and without a bot. Only move, trump and bid keys take the
    /// suffix: for a bot in seat 1 the row holds BP, BM5X, BC, BD, BTX, BB2X and BS4.
    /// </summary>
    public static TheoryData<int, bool, string, string, string, string, string, string, string> Seats()
    {
        var data = new TheoryData<int, bool, string, string, string, string, string, string, string>();
        string[] letters = { "A", "B", "C", "D" };
        for (int seat = 0; seat < 4; seat++)
        {
            foreach (bool bot in new[] { false, true })
            {
                string p = letters[seat], x = bot ? "X" : "";
                data.Add(seat, bot, p + "P", p + "M5" + x, p + "C", p + "D", p + "T" + x, p + "B2" + x, p + "S4");
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Seats))]
    public void FeedKeysOfEverySeatWithAndWithoutTheBotSuffix(int seat, bool bot, string info, string move, string chat,
        string deck, string trump, string bid, string summary)
    {
        Assert.Equal(info, DbKey.PlrInfoKey(seat));
        // The 5 in the key is the second argument; the round, 2, does not appear.
        Assert.Equal(move, DbKey.partyMove(2, 5, seat, bot));
        Assert.Equal(chat, DbKey.chatKey(seat));
        Assert.Equal(deck, DbKey.recipeIngreds(3, seat));
        Assert.Equal(trump, DbKey.recipeModifier(3, seat, bot));
        Assert.Equal(bid, DbKey.bid(seat, 2, bot));
        // a summary names its round and never carries the bot suffix
        Assert.Equal(summary, DbKey.recipeSummary(4, seat, bot));
        Assert.Equal(LFireUtils.PlrPosToKeyPrefix(seat) + "Y", DbKey.gameStart(seat));
        Assert.Equal(seat, LFireUtils.PlrKeyToPos(move));
    }

    [Fact]
    public void OnlyTheSummaryKeyNamesItsRound()
    {
        // Rounds 2 and 3 share one move key, so a reader cannot tell the round from the key of a
        // move or a deck. Summaries differ by round.
        Assert.Equal(DbKey.partyMove(2, 3, 2, true), DbKey.partyMove(3, 3, 2, true));
        Assert.Equal("CM3X", DbKey.partyMove(2, 3, 2, true));
        Assert.Equal("AD", DbKey.recipeIngreds(1, 0));
        Assert.Equal("AD", DbKey.recipeIngreds(9, 0));
        Assert.NotEqual(DbKey.recipeSummary(2, 0, false), DbKey.recipeSummary(3, 0, false));
        Assert.Equal("DM5", DbKey.partyMove(1, 5, 3, false));
    }

    [Fact]
    public void PrivateTablePathsNeverCarryThePlayGroup()
    {
        // A group is set on purpose, to show that it leaves the private paths unchanged.
        Game.groupId = "public11";
        TablesPvt.curGameTypeEnum = GamesDatabase.GameType.DEHLA;
        TablesPvt.curTableID = "k1";
        Assert.Equal("tables-pvt/g3/v1/k1", TablesPvt.curGameDbPvtPath);
        Assert.Equal("tables-pvt/g3/v1/k1/fm", TablesPvt.curGameDbFeedPath);
        Assert.Equal("tables-pvt/g3/v1/k1/oa/u1", TablesPvt.curGameDbCurPlayerPath);
        Assert.Equal("tables-pvt/g3/v1/k1/po", TablesPvt.curGameDbPositionPath);
        Assert.Equal("tables-pvt/g3/v1/k1/tu", TablesPvt.curGameDbTimeActivePath);
        // Choosing the current table also fills the player's own public profile with the table id
        // and the game type number.
        Assert.Equal("k1", UsersPub.myPubProfile.gm.pi);
        Assert.Equal(3, UsersPub.myPubProfile.gm.ge);
    }

    [Fact]
    public void ListingAndRequestPathsLieInThePlayGroup()
    {
        Game.groupId = "public11";
        TablesPvt.curGameTypeEnum = GamesDatabase.GameType.DEHLA;
        TablesPvt.curTableID = "id";
        TablesPub.curTablePubData = new TablesPub.Root { tableID = "id" };
        Assert.Equal("groups/public11/tables-full/g3/v1/id", TablesPub.tablePath(LFirePubLocation.FULL, GamesDatabase.GameType.DEHLA, "id"));
        Assert.Equal("groups/public11/tables-reqs/g3/v1/id/pr/u", TablesPub.tableReqUserPath(GamesDatabase.GameType.DEHLA, "id", "u"));
        Assert.Equal("groups/public11/tables-reqs/g3/v1/id/pr/u1", TablesPub.tableReqCurUserPath(GamesDatabase.GameType.DEHLA, "id"));
        // A location outside the enum falls back to the new tables.
        Assert.Equal("groups/public11/tables-new", TablesPub.dbPathLocation((LFirePubLocation)9));
        // The current-table paths below follow the desired location, not the actual one.
        TablesPub.curPubDesiredLocation = LFirePubLocation.IN_PROGRESS;
        // Seats count from 0 in code but from 1 in the database, so seat 0 is b1 and seat 3 is b4.
        Assert.Equal("groups/public11/tables-prog/g3/v1/id/bz/b1", TablesPub.curGameDbPlayerPath(0));
        Assert.Equal("groups/public11/tables-prog/g3/v1/id/bz/b4", TablesPub.curGameDbPlayerPath(3));
        Assert.Equal("groups/public11/tables-prog/g3/v1/id/da", TablesPub.curGameDigestActionsPath);
        Assert.Equal("groups/public11/tables-reqs/g3/v1/id/pr", TablesPub.curGameDbTableReqPath);
        Assert.Equal("groups/public11/tables-new/g3/v1/id/tu", TablesPub.CurGameDbTimeActivePath(LFirePubLocation.NEW));
        // An empty group id drops the "groups/" prefix altogether.
        Game.groupId = "";
        Assert.Equal("tables-full/g3/v1/id", TablesPub.curTablePathFull);
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("a/b")]
    [InlineData("a.b")]
    [InlineData("a#b")]
    [InlineData("a$b")]
    [InlineData("a[b")]
    [InlineData("a]b")]
    [InlineData("")]
    [InlineData("a\nb")]
    public void IdsThatCouldEscapeTheirPlaceAreRefused(string id)
    {
        Assert.False(LFireUtils.IsValidKey(id));
        Assert.Throws<ArgumentException>(() => TablesPub.tablePath(LFirePubLocation.NEW, GamesDatabase.GameType.DEHLA, id));
        Assert.Throws<ArgumentException>(() => TablesPvt.PvtPath(GamesDatabase.GameType.DEHLA, id));
        Assert.Throws<ArgumentException>(() => UsersPub.userDbPubPath(id));
        // The empty text is a bad table id but a valid group id, meaning no group, so the rest
        // does not apply to it.
        if (id.Length == 0) return;
        // a group id that could escape its place makes no listing path
        Game.groupId = id;
        Assert.Throws<ArgumentException>(() => TablesPub.dbPathNew);
        Game.groupId = null;
        // nor does it become the current table
        TablesPvt.curTableID = id;
        // The setter does not throw on a bad id; it leaves no current table, and the error appears
        // when a path is asked for.
        Assert.Null(TablesPvt.curTableID);
        Assert.Throws<InvalidOperationException>(() => TablesPvt.curGameDbPvtPath);
    }

    /// <summary>
    /// A missing table is an InvalidOperationException, unlike the ArgumentException for a
    /// malformed id.
    /// </summary>
    [Fact]
    public void WithoutACurrentTableNoPathIsBuilt()
    {
        Assert.Throws<InvalidOperationException>(() => TablesPvt.curGameDbPvtPath);
        Assert.Throws<InvalidOperationException>(() => TablesPub.curGameDbPubPath);
    }
}
