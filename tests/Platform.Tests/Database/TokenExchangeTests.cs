/*
 * Signs in and renews tokens against a real DatabaseServerHost, started anew for each test on a
 * port the system picks, and checks how server and clients treat those tokens. The server reads
 * its time from the field now, so a test makes a token run out by moving that number instead of
 * waiting an hour. HttpTokenExchange talks to the server, DesktopCloudAuth and NetworkDatabase
 * build on the tokens it returns, and Pump waits for results that arrive through callbacks. The
 * last tests turn to settings: when a server refuses to start, and which defaults an embedded or
 * hand-started one takes.
 */
using System.Net;
using CardTable.DatabaseServer;
using CardTable.Platform.Auth;
using CardTable.Platform.Database;

namespace CardTable.Platform.Tests.Database;

/// <summary>
/// The token exchange on the database server: provider credential in, an id token of one hour and a refresh token
/// out; the program renews the id token when the server says it expired and when a stream is revoked.
/// </summary>
[Collection("Engine")]
public sealed class TokenExchangeTests : IAsyncLifetime
{
    /// <summary>
    /// Milliseconds since the Unix epoch. Server threads read it through TokenClock while a test
    /// moves it, hence the Interlocked access on both sides.
    /// </summary>
    private long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    private DatabaseServerHost server = null!;
    private HttpTokenExchange exchange = null!;
    /// <summary>
    /// Database clients a test opens go in here, so that they are closed even when an assertion
    /// fails halfway.
    /// </summary>
    private readonly List<IDisposable> clients = new();

    public async Task InitializeAsync()
    {
        Engine.Initialize(new HeadlessBackend());
        PlayerPrefs.UseMemory();
        server = await DatabaseServerHost.StartAsync(new DatabaseServerOptions
        {
            Port = 0, DevTokenKey = "this server's key", TokenClock = () => Interlocked.Read(ref now),
            KeepAliveInterval = TimeSpan.FromMilliseconds(200),
        });
        exchange = new HttpTokenExchange(() => Task.FromResult(server.Address));
    }

    public async Task DisposeAsync()
    {
        // Clients go first, while the server still runs, so none is left reconnecting to a server
        // that is gone.
        foreach (var c in clients) c.Dispose();
        exchange.Dispose();
        await server.DisposeAsync();
    }

    private const string AshaKey = "the account key of Asha's device, 32+ chars";

    /// <summary>
    /// The provider's id is built from the name, so "Asha" and "asha" give two different ids.
    /// Passing a key other than ProviderKey makes a forged credential.
    /// </summary>
    private static string ProviderToken(string name, string key = DesktopAccounts.ProviderKey) =>
        DesktopAccounts.CreateProviderToken("google", "id-of-" + name, name, key);

    [Fact]
    public async Task TheServerIssuesTokensForAProviderCredentialAndRenewsThem()
    {
        var grant = await exchange.SignInAsync("google", ProviderToken("Asha"), null, AshaKey);
        Assert.True(grant.Ok, grant.Error);
        Assert.Equal("Asha", grant.DisplayName);
        // The clock stands still in this test, so the difference is the token's whole life:
        // 3,600,000 ms, or up to one second less if the expiry is cut to whole seconds.
        Assert.InRange(grant.ExpiresAt - now, 3_599_000, 3_600_000);
        // With the same account key, neither the case of the name nor the suggested "someOtherId"
        // changes the user id: the account found is the one the first sign-in made.
        Assert.Equal(grant.UserId, (await exchange.SignInAsync("google", ProviderToken("asha"), "someOtherId", AshaKey)).UserId);

        var raw = new RawClient(server);
        // Check gives a user id and a flag. The flag is false here and also for the refresh token
        // below, so it is the null user id that marks a token as refused.
        Assert.Equal((grant.UserId, false), server.Tokens.Check(grant.IdToken));
        var renewed = await exchange.RefreshAsync(grant.RefreshToken!);
        Assert.True(renewed.Ok);
        Assert.Equal(grant.UserId, renewed.UserId);

        // a forged credential, a refresh token used as an id token, an id token used as a refresh token
        Assert.False((await exchange.SignInAsync("google", ProviderToken("Asha", "a key of my own"), null, AshaKey)).Ok);
        // The credential was made for "google"; presenting it under another provider's name fails
        // although its key is right.
        Assert.False((await exchange.SignInAsync("social", ProviderToken("Asha"), null, AshaKey)).Ok);
        Assert.Equal((null, false), server.Tokens.Check(grant.RefreshToken));
        Assert.False((await exchange.RefreshAsync(grant.IdToken!)).Ok);
        // the accounts the server keeps are nobody's to read
        Assert.Equal(HttpStatusCode.Unauthorized, await raw.Send(HttpMethod.Get, grant.UserId!, TreeAccountStore.Root));
        raw.Dispose();
    }

    [Fact]
    public async Task AnExpiredIdTokenIsRefusedAndTheClientComesBackWithARenewedOne()
    {
        var auth = new DesktopCloudAuth(exchange);
        bool signedIn = false;
        auth.SignInWithCredential(new CloudCredential(CloudCredentialKind.Google, ProviderToken("Bela"), null), t => signedIn = t.Result != null);
        Assert.True(Pump.Until(() => signedIn));
        var user = auth.CurrentUser!;
        // Renewal hands back the same refresh token it was given, so the copy in PlayerPrefs stays
        // good after this extra call.
        Assert.Equal(PlayerPrefs.GetString(DesktopCloudAuth.RefreshTokenKey, ""), (await exchange.RefreshAsync(PlayerPrefs.GetString(DesktopCloudAuth.RefreshTokenKey, ""))).RefreshToken);

        var db = new NetworkDatabase(server.Address.ToString(), user.DatabaseToken,
            new NetworkDatabaseOptions { RenewToken = auth.GetIdTokenAsync, MinBackoff = TimeSpan.FromMilliseconds(20) });
        clients.Add(db);
        var log = new EventLog(db.GetReference("users-pub/" + user.UserId));
        // Pump.Write returns null when the write succeeds and the error text when it fails.
        Assert.Null(Pump.Write(d => db.GetReference("users-pub/" + user.UserId + "/tu").SetValue(1, d)));
        Assert.True(Pump.Until(() => log.lines.Contains("+tu=1")));

        // an hour later the old token is refused; the client renews it and its write and its stream go on
        Interlocked.Add(ref now, 61 * 60_000);
        // This client has no RenewToken, so the refusal reaches the caller; the client above gets
        // the same refusal and recovers from it.
        var plain = new NetworkDatabase(server.Address.ToString(), user.DatabaseToken);
        clients.Add(plain);
        Assert.Contains("expired", Pump.Write(d => plain.GetReference("users-pub/" + user.UserId + "/gp/g2").SetValue(2, d)));
        Assert.Null(Pump.Write(d => db.GetReference("users-pub/" + user.UserId + "/gp/g2").SetValue(2, d)));
        // The variable user still holds the token from sign-in, while CurrentUser shows the
        // renewed one. Code that keeps a user object therefore keeps an old token.
        Assert.NotEqual(user.DatabaseToken, auth.CurrentUser!.DatabaseToken);
        Assert.True(Pump.Until(() => log.lines.Contains("+gp={\"g2\":2}")));
        Assert.DoesNotContain(log.lines, l => l.StartsWith('!'));
    }

    [Fact]
    public async Task AStreamWhoseTokenRunsOutIsRevokedAndListensOnWithTheRenewedToken()
    {
        var grant = await exchange.SignInAsync("google", ProviderToken("Chitra"), null, "the account key of Chitra's device, 32 chars");
        // Counted with Interlocked because the renewal may run on another thread than the test.
        int renewals = 0;
        string token = grant.IdToken!;
        var db = new NetworkDatabase(server.Address.ToString(), token, new NetworkDatabaseOptions
        {
            MinBackoff = TimeSpan.FromMilliseconds(20),
            RenewToken = async _ =>
            {
                Interlocked.Increment(ref renewals);
                return (await exchange.RefreshAsync(grant.RefreshToken!)).IdToken;
            },
        });
        clients.Add(db);
        var log = new EventLog(db.GetReference("tables-new"));
        // The stream must be open before the clock moves. Otherwise the first connection would
        // already carry an expired token, and no running stream would be revoked.
        Assert.True(Pump.Until(() => server.Service.StreamCount == 1));
        Interlocked.Add(ref now, 61 * 60_000);
        // the server tells the stream its token ran out; the client reconnects with a new one
        Assert.True(Pump.Until(() => Volatile.Read(ref renewals) > 0 && server.Service.StreamCount == 1));
        var writer = new RawClient(server);
        // The first two writes lie outside the listened path. The third, under tables-new, is what
        // produces the "+g3" line, and it arrives over the reopened stream.
        Assert.Equal(HttpStatusCode.OK, await writer.Put("h", "tables-pvt/g3/v1/T/oa/h", "\"Z\""));
        Assert.Equal(HttpStatusCode.OK, await writer.Patch("h", "{\"tables-pvt/g3/v1/T/po/A\":\"h\",\"tables-pvt/g3/v1/T/tu\":{\".sv\":\"timestamp\"}}"));
        Assert.Equal(HttpStatusCode.OK, await writer.Put("h", "tables-new/g3/v1/T/tu", "{\".sv\":\"timestamp\"}"));
        writer.Dispose();
        Assert.True(Pump.Until(() => log.lines.Any(l => l.StartsWith("+g3", StringComparison.Ordinal))));
        Assert.DoesNotContain(log.lines, l => l.StartsWith('!'));
    }

    [Fact]
    public async Task AServerThatCannotBeReachedIsNamedByItsAddress()
    {
        var nobody = new Uri("http://127.0.0.1:" + Pump.FreePort() + "/");
        using var lost = new HttpTokenExchange(() => Task.FromResult(nobody));
        // An unreachable server does not throw: sign-in reports it in the grant's Error, and
        // sign-out returns it as text.
        var grant = await lost.SignInAsync("google", ProviderToken("Asha"), null, AshaKey);
        Assert.False(grant.Ok);
        Assert.StartsWith(HttpTokenExchange.UnreachablePrefix + "at " + nobody + " cannot be reached", grant.Error);
        Assert.StartsWith(HttpTokenExchange.UnreachablePrefix + "at " + nobody, await lost.SignOutAsync("any"));
    }

    [Fact]
    public async Task AServerBoundBeyondLoopbackNeedsAKeyOfItsOwn()
    {
        // Any is not a loopback address and no DevTokenKey is given, so the start is refused with
        // an exception; the command line turns a refusal into exit code 2.
        var e = await Assert.ThrowsAsync<ArgumentException>(() => DatabaseServerHost.StartAsync(new DatabaseServerOptions { Address = IPAddress.Any, Port = 0 }));
        Assert.Contains("token key", e.Message);
        Assert.Equal(2, await CardTable.DatabaseServer.Program.Main(new[] { "--address", "0.0.0.0", "--port", "0", "--data", "" }));
    }

    [Fact]
    public void TheEmbeddedServerReadsTheSettingsOfAServerOnItsOwn()
    {
        var env = new Dictionary<string, string>
        {
            ["CARDTABLE_DB_DEV_TOKEN_KEY"] = "k1", ["CARDTABLE_DB_SNAPSHOT_BYTES"] = "1000", ["CARDTABLE_DB_PORT"] = "40001",
            ["CARDTABLE_DB_ADDRESS"] = "http://127.0.0.1:40001/",
        };
        // Settings come through a lookup that yields null for a missing name, so the process's own
        // environment is left alone. No data file is named here, hence DefaultDataFile.
        var o = RealtimeDatabase.EmbeddedSettings(env: n => env.GetValueOrDefault(n));
        Assert.Equal((IPAddress.Loopback, 40001, "k1", 1000L, RealtimeDatabase.DefaultDataFile), (o.Address, o.Port, o.DevTokenKey, o.SnapshotAfterBytes, o.DataFile));
        // a server the program starts stops after ten minutes without clients unless told otherwise
        Assert.Equal(TimeSpan.FromMinutes(10), o.IdleStop);
        env["CARDTABLE_DB_DATA"] = "/tmp/x.json";
        env[RealtimeDatabase.IdleStopVariable] = "90";
        // The lookup reads the dictionary anew, so the two added entries take effect; the idle
        // time is read as seconds.
        o = RealtimeDatabase.EmbeddedSettings(env: n => env.GetValueOrDefault(n));
        Assert.Equal(("/tmp/x.json", TimeSpan.FromSeconds(90)), (o.DataFile, o.IdleStop));
        // one started by hand runs until stopped unless it is given the time
        Assert.Equal(TimeSpan.Zero, CardTable.DatabaseServer.Program.ParseArguments(Array.Empty<string>(), _ => null).IdleStop);
        Assert.Equal(TimeSpan.FromSeconds(5), CardTable.DatabaseServer.Program.ParseArguments(new[] { "--idle-stop", "5" }, _ => null).IdleStop);
    }
}
