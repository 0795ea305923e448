using System.Text;
using System.Text.Json.Nodes;
using CardTable.DatabaseServer;
using CardTable.Platform.Auth;
using CardTable.Platform.Database;

namespace CardTable.Platform.Tests.Database;

/// <summary>
/// Sign-in against the server program in a process of its own, as a player who knows another's name or id would
/// try it: accounts are their device's account key, new accounts never take an id in use, and a sign-out ends the
/// refresh token's session.
/// </summary>
[Collection("Engine")]
public sealed class AccountSecurityTests : IDisposable
{
    private const string ServerKey = "the account tests' server key";
    private const string VictimKey = "the victim device's own account key, kept in its preferences";
    private const string VictimUid = "victimUid00000000000000000A";

    private readonly TempDir temp = new();
    private readonly ServerProcess server;
    private readonly HttpTokenExchange exchange;
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(15) };

    public AccountSecurityTests()
    {
        Engine.Initialize(new HeadlessBackend());
        PlayerPrefs.UseMemory();
        // a tree carried over from an older server: the victim's records, and no accounts of the server's own yet
        var file = temp.File("carried.json");
        File.WriteAllText(file, "{\"users-pvt\":{\"" + VictimUid + "\":{\"nb\":\"Vic\",\"mail\":\"vic@example.com\"}},"
                                + "\"users-pub\":{\"" + VictimUid + "\":{\"nf\":\"Vic\"}}}");
        server = new ServerProcess(file, null, "--dev-token-key", ServerKey);
        exchange = new HttpTokenExchange(() => Task.FromResult(server.Address));
    }

    public void Dispose()
    {
        exchange.Dispose();
        http.Dispose();
        server.Dispose();
        temp.Dispose();
    }

    private static string Token(string name, string provider = "google") =>
        DesktopAccounts.CreateProviderToken(provider, "any", name, DesktopAccounts.ProviderKey);

    /// <summary>A sign-in posted as a foreign client would: any fields, none added.</summary>
    private async Task<(bool ok, string? uid, string? error)> Post(string path, JsonObject body)
    {
        using var resp = await http.PostAsync(new Uri(server.Address, path), new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"));
        var answer = JsonNode.Parse(await resp.Content.ReadAsStringAsync())!.AsObject();
        return (resp.IsSuccessStatusCode, (string?)answer["uid"], (string?)answer["error"]);
    }

    /// <summary>A refresh token in the older versions' form (the player's id alone), as the server's key signs it.</summary>
    private static string OlderRefreshToken(string uid, DateTimeOffset? expires = null) =>
        DevelopmentToken.Create(uid, ServerKey + "\nrefresh", expires ?? DateTimeOffset.UtcNow.AddDays(30));

    [Fact]
    public async Task AnAccountIsItsDevicesKeyAndKnowingTheNameOrAnotherServersProofGivesNoWayIn()
    {
        var vic = await exchange.SignInAsync("google", Token("Vic"), null, VictimKey);
        Assert.True(vic.Ok, vic.Error);
        // the same key is the same player (the token's name is only shown); another device naming itself alike is another player
        Assert.Equal(vic.UserId, (await exchange.SignInAsync("google", Token("Victor"), null, VictimKey)).UserId);
        var namesake = await exchange.SignInAsync("google", Token("Vic"), vic.UserId, "another device's key of its own, just as long");
        Assert.True(namesake.Ok, namesake.Error);
        Assert.NotEqual(vic.UserId, namesake.UserId);
        // one key gives one player per provider
        Assert.NotEqual(vic.UserId, (await exchange.SignInAsync("social", Token("Vic", "social"), null, VictimKey)).UserId);

        // without a proof of the key, or with the proof the device made for another server, nobody gets in as Vic
        var noProof = await Post("auth/signIn", new JsonObject { ["provider"] = "google", ["token"] = Token("Vic"), ["uid"] = vic.UserId });
        Assert.False(noProof.ok);
        Assert.StartsWith("MISSING_ACCOUNT_PROOF", noProof.error);
        var elsewhere = DesktopAccounts.Proof(VictimKey, "google", DesktopAccounts.Audience(new Uri("http://game.example.org:47123/")));
        var replayed = await Post("auth/signIn", new JsonObject { ["provider"] = "google", ["token"] = Token("Vic"), ["proof"] = elsewhere });
        Assert.True(replayed.ok, replayed.error);
        Assert.NotEqual(vic.UserId, replayed.uid);
        // the loopback names of this server are one audience: the same player
        var proof = DesktopAccounts.Proof(VictimKey, "google", DesktopAccounts.Audience(new Uri("http://localhost:" + server.Port + "/")));
        Assert.Equal(vic.UserId, (await Post("auth/signIn", new JsonObject { ["provider"] = "google", ["token"] = Token("Vic"), ["proof"] = proof })).uid);
    }

    [Theory]
    [InlineData(VictimUid, false)]            // the victim's records use it
    [InlineData("unusedRememberedId01", true)] // nothing uses it: a device keeps its own earlier id
    public async Task ANewAccountGetsTheIdItRemembersOnlyWhenNoRecordUsesIt(string offered, bool kept)
    {
        var grant = await exchange.SignInAsync("google", Token("Eve"), offered, "Eve's device key, long enough to be one");
        Assert.True(grant.Ok, grant.Error);
        Assert.Equal(kept, grant.UserId == offered);
        Assert.Matches("^[A-Za-z0-9]{6,}$", grant.UserId!);
    }

    [Fact]
    public async Task APlayerOfAnOlderVersionKeepsHisIdWithTheRefreshTokenHisDeviceHolds()
    {
        // a session shown in the form bound to another server, or the token itself, proves nothing here
        var proof = DesktopAccounts.Proof("a key that saw Vic's token elsewhere, long", "google", DesktopAccounts.Audience(server.Address));
        foreach (var shown in new[] { DevelopmentToken.Bind(OlderRefreshToken(VictimUid), "game.example.org:47123"), OlderRefreshToken(VictimUid) })
        {
            var replay = await Post("auth/signIn", new JsonObject { ["provider"] = "google", ["token"] = Token("Vic"), ["uid"] = VictimUid, ["proof"] = proof, ["session"] = shown });
            Assert.True(replay.ok, replay.error);
            Assert.NotEqual(VictimUid, replay.uid);
        }
        var grant = await exchange.SignInAsync("google", Token("Vic"), VictimUid, VictimKey, OlderRefreshToken(VictimUid));
        Assert.Equal(VictimUid, grant.UserId);
        // once his key holds the id, another device's token of the same session takes nothing
        var other = await exchange.SignInAsync("google", Token("Vic"), VictimUid, "a thief's key that copied the token only", OlderRefreshToken(VictimUid));
        Assert.NotEqual(VictimUid, other.UserId);
        // an expired token proves nothing
        var late = await exchange.SignInAsync("google", Token("Ola"), "olderPlayerId000001", "Ola's device key, long enough to be one",
            OlderRefreshToken("olderPlayerId000001", DateTimeOffset.UtcNow.AddDays(-1)));
        Assert.True(late.Ok);
        Assert.Equal("olderPlayerId000001", late.UserId); // kept only because nothing uses it
        var taken = await exchange.SignInAsync("google", Token("Mal"), VictimUid, "Mal's device key, long enough to be one",
            OlderRefreshToken(VictimUid, DateTimeOffset.UtcNow.AddDays(-1)));
        Assert.NotEqual(VictimUid, taken.UserId);
    }

    private CloudUser? SignInOnThisDevice(string name)
    {
        var auth = new DesktopCloudAuth(exchange);
        CloudSignInTask? done = null;
        auth.SignInWithCredential(new CloudCredential(CloudCredentialKind.Google, Token(name), null), t => done = t);
        Assert.True(Pump.Until(() => done != null));
        return done!.Result;
    }

    [Fact]
    public void ADeviceThatAnOlderVersionSignedInByNameKeepsItsPlayerAndANamesakeElsewhereDoesNot()
    {
        // what the older version left in the device's preferences: the id under the name's account, the refresh token
        DesktopAccounts.RememberCloudUserId("google", DesktopAccounts.LegacyAccountId("google", "Vic"), VictimUid);
        PlayerPrefs.SetString(DesktopCloudAuth.RefreshTokenKey, OlderRefreshToken(VictimUid));
        Assert.Equal(VictimUid, SignInOnThisDevice("Vic")?.UserId);
        Assert.Equal(VictimUid, SignInOnThisDevice("Vic")?.UserId);

        // another device that remembers the same id (it appears in table records) but holds no session of it
        PlayerPrefs.UseMemory();
        DesktopAccounts.RememberCloudUserId("google", DesktopAccounts.LegacyAccountId("google", "Vic"), VictimUid);
        var namesake = SignInOnThisDevice("Vic");
        Assert.NotNull(namesake);
        Assert.NotEqual(VictimUid, namesake.UserId);
    }

    [Fact]
    public async Task ASignOutEndsItsSessionAPlayerKeepsHisNewestSessionsAndEachRefusedRefreshTokenSaysWhy()
    {
        var auth = new DesktopCloudAuth(exchange);
        bool signedIn = false;
        auth.SignInWithCredential(new CloudCredential(CloudCredentialKind.Google, Token("Asha"), null), t => signedIn = t.Result != null);
        Assert.True(Pump.Until(() => signedIn));
        var earlier = PlayerPrefs.GetString(DesktopCloudAuth.RefreshTokenKey, "");
        Assert.True((await exchange.RefreshAsync(earlier)).Ok);
        // every sign-in (each start, each copy) opens a session; a player keeps the newest ones
        var sessions = new List<string>();
        for (int i = 0; i < TokenIssuer.MaxSessions; i++)
            sessions.Add((await exchange.SignInAsync("google", Token("Asha"), null, DesktopAccounts.AccountKeyOf("Asha"))).RefreshToken!);
        Assert.StartsWith("TOKEN_REVOKED", (await exchange.RefreshAsync(earlier)).Error);
        Assert.True((await exchange.RefreshAsync(sessions[0])).Ok);
        signedIn = false;
        auth.SignInWithCredential(new CloudCredential(CloudCredentialKind.Google, Token("Asha"), null), t => signedIn = t.Result != null);
        Assert.True(Pump.Until(() => signedIn));
        var refresh = PlayerPrefs.GetString(DesktopCloudAuth.RefreshTokenKey, "");
        Assert.StartsWith("TOKEN_REVOKED", (await exchange.RefreshAsync(sessions[0])).Error);
        Assert.True((await exchange.RefreshAsync(sessions[1])).Ok);
        Assert.True((await exchange.RefreshAsync(refresh)).Ok);
        var second = await exchange.SignInAsync("google", Token("Asha"), null, DesktopAccounts.AccountKeyOf("Asha"));
        Assert.Equal(auth.CurrentUser!.UserId, second.UserId);

        auth.SignOut();
        Assert.Equal("", PlayerPrefs.GetString(DesktopCloudAuth.RefreshTokenKey, ""));
        TokenGrant renewed = null!;
        Assert.True(Pump.Until(() => !(renewed = exchange.RefreshAsync(refresh).GetAwaiter().GetResult()).Ok), "the signed-out session still renews");
        Assert.StartsWith("TOKEN_REVOKED", renewed.Error);
        // the session of the other sign-in goes on
        Assert.True((await exchange.RefreshAsync(second.RefreshToken!)).Ok);

        // an older version's token ends with its sign-out too; an expired or forged one is refused as such
        var older = OlderRefreshToken(second.UserId!);
        Assert.True((await exchange.RefreshAsync(older)).Ok);
        Assert.Null(await exchange.SignOutAsync(older));
        Assert.StartsWith("TOKEN_REVOKED", (await exchange.RefreshAsync(older)).Error);
        Assert.StartsWith("TOKEN_EXPIRED", (await exchange.RefreshAsync(OlderRefreshToken("someone", DateTimeOffset.UtcNow.AddMinutes(-1)))).Error);
        Assert.StartsWith("INVALID_REFRESH_TOKEN", (await exchange.RefreshAsync(DevelopmentToken.Create(second.UserId!, "not the server's key"))).Error);

        // what the server keeps of sessions survives its restart
        server.Kill();
        server.Start();
        Assert.StartsWith("TOKEN_REVOKED", (await exchange.RefreshAsync(refresh)).Error);
        Assert.True((await exchange.RefreshAsync(second.RefreshToken!)).Ok);
    }
}
