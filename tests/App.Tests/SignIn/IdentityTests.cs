/*
 * Checks how the game works out who the player is: the shown name, the player id, the join key,
 * the cloud user id and the desktop account keys. Cases about a signed-in player call
 * StartServices first, sign in through the scripted providers of SignInTestBase and then read the
 * static identity members. Cases about account keys and cloud ids call DesktopAccounts or an
 * in-process TokenIssuer directly. The identity state is static, so the tests share the Engine
 * collection.
 */
using CardTable.Platform.Auth;

namespace CardTable.App.Tests.SignIn;

[Collection("Engine")]
public sealed class IdentityTests : SignInTestBase
{
    /// <summary>
    /// Only the space character separates pieces, so a tab stays inside the name. Leading and
    /// doubled spaces give empty pieces that are skipped. With no piece left, as for "   ", the
    /// input comes back unchanged, as do empty and null.
    /// </summary>
    [Theory]
    [InlineData("Asha Rao", "Asha")]
    [InlineData("  Asha  Rao", "Asha")]
    [InlineData("Asha", "Asha")]
    [InlineData("   ", "   ")]
    [InlineData("", "")]
    [InlineData(null, null)]
    [InlineData("Asha\tRao", "Asha\tRao")]
    public void TheFirstNameIsTheFirstNonEmptyPieceBetweenSpaces(string? name, string? first) =>
        Assert.Equal(first, LFireUtils.FirstName(name));

    [Fact]
    public void AnEmptyDisplayNameBecomesNoNameWithItsEvent()
    {
        StartServices();
        SignInGoogleProvider("Asha");
        // The Google provider still holds a named account here, so NoName shows that an empty
        // cloud name is not filled in from the provider.
        LFireUtils.cloudAuth = new FixedUserAuth(new CloudUser("uid-1", "", "", "t"));
        Assert.Equal("NoName", LFireUtils.socialUserName);
        Assert.Equal("NoName", TQPlayerAuth.plName());
        Assert.True(Sent("FireUtil", "SocialName NA"));
    }

    [Fact]
    public void WithNobodySignedInThePlayerIsPlayerOneWithoutAnId()
    {
        StartServices();
        Assert.Equal("Player 1", TQPlayerAuth.plName());
        Assert.Null(TQPlayerAuth.plID());
        Assert.Null(LFireUtils.socialUserID);
        // LAuthFire reports a missing id as an empty string where the two members above give null,
        // so a caller's check has to fit the one it reads.
        Assert.Equal("", LAuthFire.PlayerID());
        Assert.False(TQPlayerAuth.IsValidMultiplayerStartState());
    }

    [Fact]
    public void TheSocialIdPrefersTheSocialNetworkOverGoogle()
    {
        StartServices();
        SignInGoogleProvider("Asha");
        // There is no sign-out between the two sign-ins, so both accounts are present at the end
        // and only the precedence decides which id is returned.
        var google = TQGoogleLoginBridge.GSIUserID();
        Assert.Equal(google, LFireUtils.socialUserID);
        SignInSocialProvider("Ravi");
        Assert.Equal(SocialSdk.currentAccessToken!.UserId, LFireUtils.socialUserID);
        Assert.NotEqual(google, LFireUtils.socialUserID);
    }

    [Fact]
    public void StoredServiceIdentitiesAreTheFallbackAndShareTheirKeysAcrossARestart()
    {
        StartServices();
        Assert.Null(LAuthPlayGames.PlayerID());
        LAuthGameCenter.StoreGameCenterData("Centre Name", "gc-1");
        Assert.Equal("Centre Name", TQPlayerAuth.plName());
        // The game mode selects which identity supplies the id: AplePlay gives the stored gc-1,
        // while FirePlay gives null because no cloud user is signed in.
        Game.gameMode = Game.GameMode.AplePlay;
        Assert.Equal("gc-1", TQPlayerAuth.plID());
        Game.gameMode = Game.GameMode.FirePlay;
        Assert.Null(TQPlayerAuth.plID());

        Restart();
        LAuthPlayGames.ResetForTests();
        // The id was stored through LAuthGameCenter and is read through LAuthPlayGames, which gave
        // null at the start. This holds only while both use the same preference keys.
        Assert.Equal("gc-1", LAuthPlayGames.PlayerID());
        Assert.True(LAuthPlayGames.HaveValidPsId());
    }

    [Fact]
    public void TheJoinKeyIsFourCapitalLettersMadeOncePerRun()
    {
        LFireUtils.CreateFireRivoUserSessionKey();
        var key = LFireUtils.kFireRivoUserSessionKey!;
        Assert.Matches("^[A-Z]{4}$", key);
        // The second call finds a key in place and must leave it alone.
        LFireUtils.CreateFireRivoUserSessionKey();
        Assert.Equal(key, LFireUtils.rivoUserSessionKey);
        Assert.DoesNotContain(Lines(), l => l.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void JoinKeysComeFromTheCryptographicSourceNotTheGameRandom()
    {
        var keys = new HashSet<string>();
        for (int i = 0; i < 50; i++)
        {
            RandomRange.Seed(7);
            // Creation keeps an existing key, so without this reset all 50 passes would add the
            // same one.
            LFireUtils.kFireRivoUserSessionKey = null;
            LFireUtils.CreateFireRivoUserSessionKey();
            keys.Add(LFireUtils.kFireRivoUserSessionKey!);
        }
        // with the game random seeded alike each time, a key drawn from it would repeat every time
        Assert.True(keys.Count > 40);
    }

    [Fact]
    public void ACloudUserIdIsStablePerAccountKeyAndDiffersBetweenKeys()
    {
        var server = new CardTable.DatabaseServer.TokenIssuer("k", new CardTable.DatabaseServer.MemoryAccountStore());
        // Runs one sign-in to its end and returns the user id. The token's "id" argument is the
        // same in each call, so a different result comes from the provider, the account key or the
        // remembered id.
        string Uid(string provider, string name, string accountKey, string? known = null) =>
            server.SignInAsync(provider, DesktopAccounts.CreateProviderToken(provider, "id", name, DesktopAccounts.ProviderKey), known, accountKey)
                .GetAwaiter().GetResult().UserId!;
        const string asha = "Asha's device key, long enough", bela = "Bela's device key, long enough";
        var a = Uid("google", "Asha", asha);
        // the name a token carries is only shown
        Assert.Equal(a, Uid("google", "Someone Else", asha));
        // The account key and the provider both take part in the identity: changing either one
        // alone gives another user id.
        Assert.NotEqual(a, Uid("google", "Asha", bela));
        Assert.NotEqual(a, Uid("social", "Asha", asha));
        Assert.Matches("^[A-Za-z0-9]{28}$", a);
        // a device's remembered id is kept for a new account, but never one that another account holds
        Assert.Equal("rememberedId1", Uid("google", "Chitra", "Chitra's device key, long enough", "rememberedId1"));
        // The id in a belongs to the first account, so remembering it does not let a new account
        // take it over.
        Assert.NotEqual(a, Uid("google", "Dev", "Dev's device key, long enough", a));
    }

    /// <summary>
    /// Null or blank counts as not set and gives the built-in key; other values are trimmed, so " a
    /// key of our own " loses its outer spaces.
    /// </summary>
    [Theory]
    [InlineData(null, DesktopAccounts.ProviderKey)]
    [InlineData("  ", DesktopAccounts.ProviderKey)]
    [InlineData(" a key of our own ", "a key of our own")]
    public async Task TheProvidersKeyIsASettingWithTheBuiltInDefault(string? setting, string key)
    {
        // The lookup answers only for the expected variable name. Asking for another name would
        // return the default and fail the third case.
        Assert.Equal(key, DesktopAccounts.ConfiguredProviderKey(n => n == DesktopAccounts.ProviderKeyVariable ? setting : null));
        // the server checks provider tokens under the same setting
        var server = new CardTable.DatabaseServer.TokenIssuer("k", new CardTable.DatabaseServer.MemoryAccountStore(), key);
        var token = DesktopAccounts.CreateProviderToken("google", "id", "Asha", DesktopAccounts.ConfiguredProviderKey(n => n == DesktopAccounts.ProviderKeyVariable ? setting : null));
        Assert.True((await server.SignInAsync("google", token, null, "Asha's device key, long enough")).Ok);
        // Only a key of one's own can show a refusal; with the default setting this token would
        // carry the very key the server accepts.
        if (key != DesktopAccounts.ProviderKey)
            Assert.False((await server.SignInAsync("google", DesktopAccounts.CreateProviderToken("google", "id", "Asha", DesktopAccounts.ProviderKey), null, "Asha's device key, long enough")).Ok);
    }

    [Fact]
    public void TheDeviceKeyIsMadeOnceAndEachNameInItsFolderIsAnAccountOfItsOwn()
    {
        var key = DesktopAccounts.AccountKey();
        Assert.True(key.Length >= 32);
        Assert.Equal(key, DesktopAccounts.AccountKey());
        Assert.Equal(key, PlayerPrefs.GetString(DesktopAccounts.AccountKeyPref, ""));
        var asha = DesktopAccounts.AccountKeyOf("Asha");
        // Letter case does not count in an account name.
        Assert.Equal(asha, DesktopAccounts.AccountKeyOf("asha"));
        Assert.NotEqual(asha, DesktopAccounts.AccountKeyOf("Bela"));
        // The device key must not be readable inside a key derived from it.
        Assert.DoesNotContain(key, asha);
        // another preference folder: the same name is another account
        PlayerPrefs.UseMemory();
        // The new store holds no device key, so another is made, and the key for the same name
        // changes with it.
        Assert.NotEqual(key, DesktopAccounts.AccountKey());
        Assert.NotEqual(asha, DesktopAccounts.AccountKeyOf("Asha"));
    }

    /// <summary>
    /// Control characters are dropped, runs of spaces shrink to one and the ends are trimmed; null
    /// means nothing was left. The 26 letters are cut to 24, ending at x.
    /// </summary>
    [Theory]
    [InlineData("  Asha   Rao ", "Asha Rao")]
    [InlineData("\u0007Asha\n", "Asha")]
    [InlineData("   ", null)]
    [InlineData(null, null)]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrstuvwx")]
    public void TypedAccountNamesAreCleaned(string? typed, string? clean) => Assert.Equal(clean, DesktopAccounts.CleanName(typed));

    [Fact]
    public void TokensNeverAppearInTextsOrLogLines()
    {
        // Both logs are switched on so that the searches below have output to look through.
        TQDebugSetup.mainLog = true;
        TQDebugSetup.analyticsLog = true;
        StartServices();
        SignInGoogleProvider("Asha");
        LAuthFire.LoginViaGoogle(false);
        Settle();
        var idToken = TQGoogleLoginBridge.GSIIDUserToken()!;
        var user = LFireUtils.fireUser!;
        Assert.DoesNotContain(idToken, new CloudCredential(CloudCredentialKind.Google, idToken, null).ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain(user.DatabaseToken, user.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain(Lines(), l => l.Contains(idToken, StringComparison.Ordinal) || l.Contains(user.DatabaseToken, StringComparison.Ordinal));
        Assert.DoesNotContain(sink.events.SelectMany(e => e.parameters), p => p.value.ToString()!.Contains("dev.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Holds a user fixed at construction and answers within the call itself, where
    /// ScriptedCloudAuth answers a prepared task on a later frame.
    /// </summary>
    private sealed class FixedUserAuth : ICloudAuth
    {
        public FixedUserAuth(CloudUser user) => CurrentUser = user;
        public CloudUser? CurrentUser { get; private set; }
        public void SignInWithCredential(CloudCredential credential, Action<CloudSignInTask> done) => done(CloudSignInTask.Success(CurrentUser!));
        public void SignOut() => CurrentUser = null;
    }
}
