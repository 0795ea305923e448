/*
 * Plays a host and a joiner in one process through the test scene's buttons, with a loopback
 * server in between. Each press starts asynchronous work, so Pump runs until the expected data can
 * be read back through the client of the player concerned. The order matters: the host's table has
 * to be on the server before the joiner can list it and ask for a seat.
 */
namespace CardTable.App.Tests.Online;

/// <summary>The database test scene's buttons through the loopback database server and its access rules.</summary>
[Collection("Engine")]
public sealed class DbTestSceneServerTests : LoopbackServerTestBase
{
    /// <summary>
    /// The base class has to finish its own setup first; only then is the scene opened.
    /// </summary>
    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        DbTestSceneTests.OpenScene();
    }


    private static void Press(string path) =>
        (GameObject.Find(path)?.GetComponent<Button>() ?? throw new InvalidOperationException("no button " + path)).onClick.Invoke();

    [Fact]
    public void A_host_and_a_joiner_use_the_scene_against_the_server()
    {
        var host = As("u1");
        SignIn("u1", "s1");
        Press("LFireDbEgCanvas/insRoot/btnUser2");
        Press("LFireDbEgCanvas/insRoot/btnCreatePublicProfile");
        Assert.True(Pump(() => Read(host, "users-pub/u1/nf") != null));
        Assert.Equal("UserN 2", Read(host, "users-pub/u1/nf")!.GetValue<string>());

        TQCardsSetup.gameTypePlay = GamesDatabase.GameType.HOKM;
        Press("LFireDbEgCanvas/insRoot/btnCreateNewTable");
        // The id is available right after the press, before the server has the table, so only the
        // reads need pumping.
        string id = TablesPvt.curTableID!;
        Assert.True(Pump(() => Read(host, "tables-new/g4/v1/" + id) != null));
        Assert.Equal("A", Read(host, "tables-pvt/g4/v1/" + id + "/oa/u1")!.GetValue<string>());

        // another player lists the open tables and asks for a seat at this one
        TablesPvt.clearExistingTableData();
        // Both players share the same static table state, so the host's is cleared before the
        // second one signs in.
        var joiner = As("u2");
        SignIn("u2", "s2");
        Press("LFireDbEgCanvas/insRoot/btnListGameRooms");
        var rooms = LFireDbEg.curInstance!.insRooms!;
        Assert.True(Pump(() => rooms.cells.ContainsKey(id)));
        rooms.cells[id].actJoin();
        Assert.True(Pump(() => Read(joiner, "tables-reqs/g4/v1/" + id + "/pr/u2") != null));
        Assert.True(Pump(() => Lines().Contains("reqCreatedAction(): TableID Approved: " + id + " Error Msg: ")));
        Assert.Equal(0, TQAnalytics.exceptionsCount);
    }
}
