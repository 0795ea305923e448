using System.Diagnostics;
using System.Text.Json.Nodes;
using CardTable.DatabaseServer;
using CardTable.Platform.Database;

namespace CardTable.App.Tests.Online;

/// <summary>The online test base with a database server on a loopback port and clients signed in as whoever
/// the test says.</summary>
public abstract class LoopbackServerTestBase : OnlineTestBase, IAsyncLifetime
{
    private static readonly NetworkDatabaseOptions fast = new()
    {
        MinBackoff = TimeSpan.FromMilliseconds(20),
        MaxBackoff = TimeSpan.FromMilliseconds(200),
        RequestTimeout = TimeSpan.FromSeconds(10),
    };

    private DatabaseServerHost? server;
    private readonly List<NetworkDatabase> clients = new();

    public virtual async Task InitializeAsync()
    {
        server = await DatabaseServerHost.StartAsync(new DatabaseServerOptions { Port = 0, Clock = () => serverNow });
    }

    public async Task DisposeAsync()
    {
        foreach (var c in clients) c.Dispose();
        if (server != null) await server.DisposeAsync();
    }

    /// <summary>A client of the server as the user, made the app's database.</summary>
    protected NetworkDatabase As(string uid)
    {
        var c = new NetworkDatabase(server!.Address.ToString(), DevelopmentToken.Create(uid), fast);
        clients.Add(c);
        FireDatabase.UseForTests(c, uid);
        return c;
    }

    /// <summary>Frames with real time between them, so that the network work can finish.</summary>
    protected static bool Pump(Func<bool> done, double seconds = 20)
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

    protected static JsonNode? Read(IRealtimeDatabase c, string path)
    {
        JsonNode? value = null;
        bool done = false;
        c.Read(path, QuerySpec.All, (snap, _) => { value = snap?.Value; done = true; });
        Assert.True(Pump(() => done));
        return value;
    }
}
