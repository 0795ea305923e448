using System.Diagnostics;
using System.Text.Json.Nodes;
using CardTable.DatabaseServer;
using CardTable.Platform.Database;

namespace CardTable.App.Tests.Online;

/// <summary>The database test scene's buttons through the loopback database server and its access rules.</summary>
[Collection("Engine")]
public sealed class DbTestSceneServerTests : OnlineTestBase, IAsyncLifetime
{
    private static readonly NetworkDatabaseOptions fast = new()
    {
        MinBackoff = TimeSpan.FromMilliseconds(20),
        MaxBackoff = TimeSpan.FromMilliseconds(200),
        RequestTimeout = TimeSpan.FromSeconds(10),
    };

    private DatabaseServerHost? server;
    private readonly List<NetworkDatabase> clients = new();

    public async Task InitializeAsync()
    {
        server = await DatabaseServerHost.StartAsync(new DatabaseServerOptions { Port = 0, Clock = () => serverNow });
        TQFireGame.ResetForTests();
        TQFireMatchMaking.ResetForTests();
        LFireImpersonationUtils.user = 1;
        ShellScenes.RegisterAll();
        SceneManager.LoadScene(LFireDbEg.SceneName);
        Engine.Step(2);
    }

    public async Task DisposeAsync()
    {
        foreach (var c in clients) c.Dispose();
        if (server != null) await server.DisposeAsync();
    }

    protected override void TearDown()
    {
        TQFireGame.ResetForTests();
        TQFireMatchMaking.ResetForTests();
        LFireImpersonationUtils.user = 1;
    }

    private NetworkDatabase As(string uid, string socialId)
    {
        var c = new NetworkDatabase(server!.Address.ToString(), DevelopmentToken.Create(uid), fast);
        clients.Add(c);
        FireDatabase.UseForTests(c, uid);
        SignIn(uid, socialId);
        return c;
    }

    private static bool Pump(Func<bool> done, double seconds = 20)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            Engine.Step();
            if (done()) return true;
            Thread.Sleep(2);
        }
        return done();
    }

    private static JsonNode? Read(IRealtimeDatabase c, string path)
    {
        JsonNode? value = null;
        bool done = false;
        c.Read(path, QuerySpec.All, (snap, _) => { value = snap?.Value; done = true; });
        Assert.True(Pump(() => done));
        return value;
    }

    private static void Press(string path) =>
        (GameObject.Find(path)?.GetComponent<Button>() ?? throw new InvalidOperationException("no button " + path)).onClick.Invoke();

    [Fact]
    public void A_host_and_a_joiner_use_the_scene_against_the_server()
    {
        var host = As("u1", "s1");
        Press("LFireDbEgCanvas/insRoot/btnUser2");
        Press("LFireDbEgCanvas/insRoot/btnCreatePublicProfile");
        Assert.True(Pump(() => Read(host, "users-pub/u1/nf") != null));
        Assert.Equal("UserN 2", Read(host, "users-pub/u1/nf")!.GetValue<string>());

        TQCardsSetup.gameTypePlay = GamesDatabase.GameType.HOKM;
        Press("LFireDbEgCanvas/insRoot/btnCreateNewTable");
        string id = TablesPvt.curTableID!;
        Assert.True(Pump(() => Read(host, "tables-new/g4/v1/" + id) != null));
        Assert.Equal("A", Read(host, "tables-pvt/g4/v1/" + id + "/oa/u1")!.GetValue<string>());

        // another player lists the open tables and asks for a seat at this one
        TablesPvt.clearExistingTableData();
        var joiner = As("u2", "s2");
        Press("LFireDbEgCanvas/insRoot/btnListGameRooms");
        var rooms = LFireDbEg.curInstance!.insRooms!;
        Assert.True(Pump(() => rooms.cells.ContainsKey(id)));
        rooms.cells[id].actJoin();
        Assert.True(Pump(() => Read(joiner, "tables-reqs/g4/v1/" + id + "/pr/u2") != null));
        Assert.True(Pump(() => Lines().Contains("reqCreatedAction(): TableID Approved: " + id + " Error Msg: ")));
        Assert.Equal(0, TQAnalytics.exceptionsCount);
    }
}
