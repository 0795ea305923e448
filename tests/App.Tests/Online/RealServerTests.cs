/*
 * Drives the app's online services against a DatabaseServerHost on a loopback port instead of the
 * in-memory database. The first class hosts a table as u1, writes feed entries as two users, moves
 * the listing and ends with a third user's clean-up, so its steps build on one another and cannot
 * be reordered. The second class points a client at a port where nothing listens yet, queues a
 * reliable write and starts the server afterwards. Queued work moves on while the test steps the
 * engine, so the waits for it are loops of Engine.Step and short sleeps with a time limit.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using CardTable.App.Tests.Dialogs;
using CardTable.DatabaseServer;
using CardTable.Platform.Database;

namespace CardTable.App.Tests.Online;

/// <summary>Hosting, feed entries, a refused write, a listing move and the stale-table clean-up through the
/// real database server and its access rules.</summary>
[Collection("Engine")]
public sealed class RealServerTests : LoopbackServerTestBase
{
    /// <summary>
    /// Queues one feed entry together with the last-active marks of the private table and its
    /// listing, as a single multi-path write. The sender argument only seals the post. The user the
    /// server sees is whoever's client was made the app's database last, so call As or UseForTests
    /// first.
    /// </summary>
    private static TQFireQueue Entry(string key, FeedEntryType type, object record, string sender)
    {
        var post = TablesPvt.FeedPost.NewInsatnce(type, FeedJson.Write(record));
        post.Seal(sender);
        var map = new Dictionary<string, JsonNode?> { [TablesPvt.curGameDbFeedPath + "/" + key] = post.fireDic() };
        TablesPvt.InsertTableLastActivePvt(map);
        TablesPub.InsertTableLastActivePub(map);
        var q = new TQFireQueue("SendAction: " + type) { isReliable = FeedEntryTypes.IsReliable(type) };
        q.Add(new TQFireMsg(map));
        return TQFireService.AddQueue(q);
    }

    [Fact]
    public void ATableLivesAndIsCleanedUpUnderTheServersRules()
    {
        // As also makes this client the app's database, so it has to come before the hosting calls
        // that write through it.
        var host = As("u1");
        var game = GameFixture.StartOnlineAs("u1", "Ann");

        var hosting = TablesPvt.CreateNewTable(GamesDatabase.GameType.DEHLA, out var error);
        Assert.Null(error);
        Assert.True(Pump(() => hosting!.isFinal));
        Assert.Equal(TQFireMsgQueueStatus.SUCCESS, hosting!.status);
        string id = TablesPvt.curTableID!;
        Assert.Equal("A", Read(host, "tables-pvt/g3/v1/" + id + "/oa/u1")!.GetValue<string>());
        Assert.Equal("Ann", Read(host, "tables-new/g3/v1/" + id + "/bz/b1/nf")!.GetValue<string>());

        // the host's own seat, and a computer seat the host plays
        var move = Entry(DbKey.partyMove(1, 1, 0, false), FeedEntryType.MoveMade, new MoveFeedModel { round = 1, trick = 1, suit = 4, gameVal = 12 }, "u1");
        var botMove = Entry(DbKey.partyMove(1, 1, 2, true), FeedEntryType.MoveMade, new MoveFeedModel { round = 1, trick = 1, suit = 1, gameVal = 3 }, "u1");
        Assert.True(Pump(() => move.isFinal && botMove.isFinal));
        Assert.Equal((TQFireMsgQueueStatus.SUCCESS, TQFireMsgQueueStatus.SUCCESS), (move.status, botMove.status));

        // a player who is not seated cannot write into the feed: refused at once, no retry
        var stranger = As("u2");
        // As("u2") has just replaced the app's database, so this entry reaches the server with
        // u2's token.
        var intruder = Entry("BM1", FeedEntryType.MoveMade, new MoveFeedModel(), "u2");
        Assert.True(Pump(() => intruder.isFinal));
        Assert.Equal(TQFireMsgQueueStatus.FAILED, intruder.status);
        // Tells a refusal by the access rules apart from a network failure, which would also leave
        // an error on the message.
        Assert.True(intruder.msgs[0].isAccessDenied);

        // anyone reads the feed back
        var stored = Read(stranger, "tables-pvt/g3/v1/" + id + "/fm/AM1");
        Assert.True(TablesPvt.FeedPost.TryRead("AM1", stored, out var post, out _));
        Assert.Equal("u1", post!.baseData.uf);
        Assert.Equal(12, post.baseData.ReadAction<MoveFeedModel>()!.gameVal);
        // The server's clock reads serverNow, which has not moved since the write, so the stored
        // time can be compared exactly.
        Assert.Equal(serverNow, post.tc);

        // the host moves the listing: one update and two removals
        FireDatabase.UseForTests(host, "u1");
        // Without switching back to the host's client, the move would go out as u2.
        TablesPub.MovePubRoomTable(LFirePubLocation.IN_PROGRESS);
        // Waiting for either outcome lets a failed move end the wait at once instead of running
        // into the time limit.
        Assert.True(Pump(() => Events.Any(e => e.StartsWith("TabPub_MovePubRoom_Sucs", StringComparison.Ordinal)
                                              || e.StartsWith("TabPub_MovePubRoom_Fail", StringComparison.Ordinal))));
        Assert.DoesNotContain(Events, e => e.StartsWith("TabPub_MovePubRoom_Fail", StringComparison.Ordinal));
        Assert.Null(Read(host, "tables-new/g3/v1/" + id));
        Assert.Equal("Ann", Read(host, "tables-prog/g3/v1/" + id + "/bz/b1/nf")!.GetValue<string>());

        // eleven idle minutes later a third player's lobby cleans the table up
        Advance(TimeSpan.FromMinutes(11));
        // Advance has moved the server's clock too, because the server reads serverNow through its
        // Clock delegate.
        As("u3");
        // Searches for a seed whose first Range(0, 4) gives 1, then seeds again with it, because
        // the trial draw used that value up. The next such draw, inside the clean-up, then gives
        // 1.
        for (int seed = 0; ; seed++)
        {
            RandomRange.Seed(seed);
            if (RandomRange.Range(0, 4) != 1) continue;
            RandomRange.Seed(seed);
            break;
        }
        LFireMaintenance.FetchAndClearOldTable();
        Assert.True(Pump(() => LFireMaintenance.lastQueues.Count == 1 && LFireMaintenance.lastQueues[0].isFinal));
        Assert.Equal(TQFireMsgQueueStatus.SUCCESS, LFireMaintenance.lastQueues[0].status);
        // Read takes its client explicitly, so the host can look although u3's client is now the
        // app's database.
        Assert.Null(Read(host, "tables-pvt/g3/v1/" + id));
        Assert.Null(Read(host, "tables-prog/g3/v1/" + id));
    }
}

/// <summary>A reliable queue rides out a database that cannot be reached: the network client spaces its
/// attempts with its back-off while the queue retries, and the write goes through once the server is up.</summary>
[Collection("Engine")]
public sealed class UnreachableServerTests : OnlineTestBase, IAsyncLifetime
{
    private DatabaseServerHost? server;
    private NetworkDatabase? client;
    private int port;

    public Task InitializeAsync()
    {
        // Binding to port 0 makes the system pick a free port. Stopping the probe leaves nothing
        // listening there, so the client's first attempts fail until the test starts a server on
        // the same port.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        client = new NetworkDatabase("http://127.0.0.1:" + port + "/", DevelopmentToken.Create("u1"), new NetworkDatabaseOptions
        {
            MinBackoff = TimeSpan.FromMilliseconds(20),
            MaxBackoff = TimeSpan.FromMilliseconds(100),
            RequestTimeout = TimeSpan.FromSeconds(5),
        });
        // The base constructor has already installed the scripted database, and xUnit calls
        // InitializeAsync after the constructor, so this replaces it.
        FireDatabase.UseForTests(client, "u1");
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        client?.Dispose();
        if (server != null) await server.DisposeAsync();
    }

    [Fact]
    public async Task AReliableWriteGoesThroughOnceTheServerAnswers()
    {
        var q = TQFireService.AddQueue(new TQFireQueue("SendAction: Bid") { isReliable = true }
            .Add(new TQFireMsg(new Dictionary<string, JsonNode?> { ["users-pub/u1/tu"] = JsonTree.ServerTimestamp() })));
        var sw = Stopwatch.StartNew();
        // Waits for the first failed attempt to be logged, so that the server is certain to start
        // after a failure and the write can succeed only through a retry.
        while (!Events.Contains("FireServ_ProcsQue_FailedMsg") && sw.Elapsed.TotalSeconds < 20)
        {
            Engine.Step();
            Thread.Sleep(2);
        }
        Assert.Contains("FireServ_ProcsQue_FailedMsg", Events);
        // A reliable queue stays open after a failed message.
        Assert.False(q.isFinal);
        Assert.StartsWith("Network error", q.msgs[0].erroMsg, StringComparison.Ordinal);

        server = await DatabaseServerHost.StartAsync(new DatabaseServerOptions { Port = port, Clock = () => serverNow });
        // Gives the retry its own full 20 seconds, whatever the first wait used.
        sw.Restart();
        while (!q.isFinal && sw.Elapsed.TotalSeconds < 20)
        {
            Engine.Step();
            Thread.Sleep(2);
        }
        Assert.Equal(TQFireMsgQueueStatus.SUCCESS, q.status);
    }
}
