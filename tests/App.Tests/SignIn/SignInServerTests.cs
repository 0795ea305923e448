/*
 * Signs in over HTTP against a database server started for each test, in place of the base class's
 * in-process issuer and in-memory database. InitializeAsync runs after the base constructor, so
 * the cloud sign-in and database opener it sets replace the ones made there.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using CardTable.DatabaseServer;
using CardTable.Platform.Database;

namespace CardTable.App.Tests.SignIn;

/// <summary>Sign-in against the real database server: the development token opens the player's own private
/// record and only that.</summary>
[Collection("Engine")]
public sealed class SignInServerTests : SignInTestBase, IAsyncLifetime
{
    private DatabaseServerHost? server;
    /// <summary>
    /// Collects the clients made by FireDatabase.open so that DisposeAsync can release them.
    /// </summary>
    private readonly List<IRealtimeDatabase> clients = new();

    public async Task InitializeAsync()
    {
        // Port 0 makes the system pick a free port. The listener must stop before the server can
        // bind that port.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        server = await DatabaseServerHost.StartAsync(new DatabaseServerOptions
        {
            Address = IPAddress.Loopback,
            Port = port,
            DataFile = Path.Combine(tempDir, "db.json"),
            DevTokenKey = "this server's own key",
        });
        // the cloud sign-in goes to this server's token exchange
        LFireUtils.cloudAuth = new CardTable.Platform.Auth.DesktopCloudAuth(new CardTable.Platform.Auth.HttpTokenExchange(() => Task.FromResult(server.Address)));
        FireDatabase.open = token =>
        {
            var db = new NetworkDatabase("http://127.0.0.1:" + port + "/", token);
            clients.Add(db);
            return db;
        };
    }

    public async Task DisposeAsync()
    {
        // The client side is closed first, while the server it talks to is still running.
        FireDatabase.Close();
        foreach (var c in clients) c.Dispose();
        if (server != null) await server.DisposeAsync();
    }

    // network work finishes on other threads; frames are run until its completion has been handed back
    private static bool Pump(Func<bool> condition)
    {
        // The limit is real time, not frames, because the network does not wait for the engine.
        // The condition gets one last check after the 20 seconds.
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 20)
        {
            Engine.Step();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return condition();
    }

    private static (DataSnapshot? snap, string? error) Read(IRealtimeDatabase db, string path)
    {
        // Turns the callback into a blocking read. A refused read comes back as an error text and
        // does not fail here.
        bool done = false;
        DataSnapshot? snap = null;
        string? error = null;
        db.Read(path, QuerySpec.All, (s, e) => { snap = s; error = e; done = true; });
        Assert.True(Pump(() => done));
        return (snap, error);
    }

    [Fact]
    public void TheSignedInPlayerWritesAndReadsOnlyTheOwnPrivateRecord()
    {
        StartServices();
        SignInGoogleProvider("Asha");
        Assert.True(LAuthFire.LoginViaGoogle(false));
        Assert.True(Pump(() => LAuthFire.isLoggedInSessionEstablished));
        var asha = LFireUtils.fireUserID!;
        var db = FireDatabase.current!;
        // The record may not be written yet when the session is established, so the read is
        // repeated until the name appears.
        Assert.True(Pump(() => Read(db, "users-pvt/" + asha + "/nb").snap?.Value?.ToString() == "Asha"));

        LAuthFire.LogoutAny();
        // Logging out must drop the open database, so the next player gets one opened with their
        // own token.
        Assert.Null(FireDatabase.current);
        SignInGoogleProvider("Bela");
        Assert.True(LAuthFire.LoginViaGoogle(false));
        Assert.True(Pump(() => LAuthFire.isLoggedInSessionEstablished));
        var other = Read(FireDatabase.current!, "users-pvt/" + asha);
        Assert.NotNull(other.error);
        Assert.Contains("denied", other.error, StringComparison.OrdinalIgnoreCase);
    }
}
