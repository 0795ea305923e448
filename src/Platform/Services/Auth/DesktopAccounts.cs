using System.Security.Cryptography;
using System.Text;
using CardTable.Platform.Database;

namespace CardTable.Platform.Auth;

/// <summary>Asks the player which desktop account to use; the completion gets the name, or null when cancelled.</summary>
public interface IAccountChooser
{
    void Choose(string suggestedName, Action<string?> done);
}

/// <summary>Takes the suggested name without asking (headless runs and tests).</summary>
public sealed class SuggestedNameChooser : IAccountChooser
{
    public void Choose(string suggestedName, Action<string?> done) => MainThread.Post(() => done(suggestedName));
}

/// <summary>
/// Desktop accounts. Accounts belong to their preference folder: at the first sign-in the device makes a random
/// device key, kept in the preference store (never logged or shown), and each name the player picks there (the
/// operating-system user name by default) is an account of that key (<see cref="AccountKeyOf"/>); the same name
/// in another folder is another player. At every sign-in the device proves the account's key to the server with a
/// proof made for that server alone (<see cref="Proof"/>), so a server learns nothing it could use at another, and
/// nobody who knows only a player's name can sign in as him. Provider tokens (name and account id) are signed with
/// the desktop providers' key, a setting (<see cref="ProviderKeyVariable"/>) that stands in for the provider's own
/// signature. The server gives each account one cloud user id, which the device also remembers in the preference
/// store.
/// </summary>
public static class DesktopAccounts
{
    /// <summary>The desktop providers' key unless <see cref="ProviderKeyVariable"/> names another (not the database's
    /// key, which stays on the server).</summary>
    public const string ProviderKey = "cardtable-desktop-provider-key";

    /// <summary>The setting that replaces <see cref="ProviderKey"/>, read alike by the program and the server.</summary>
    public const string ProviderKeyVariable = "CARDTABLE_DB_PROVIDER_KEY";

    /// <summary>The preference that keeps this device's account key.</summary>
    public const string AccountKeyPref = "kDesktopAccountKey";

    public const int MaxNameLength = 24;
    public const string CloudUidKeyPrefix = "kDesktopCloudUid.";
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>The providers' key: the setting when given, else <see cref="ProviderKey"/>.</summary>
    public static string ConfiguredProviderKey(Func<string, string?>? env = null)
    {
        var v = (env ?? Environment.GetEnvironmentVariable)(ProviderKeyVariable);
        return string.IsNullOrWhiteSpace(v) ? ProviderKey : v.Trim();
    }

    /// <summary>The operating-system user name, or "Player" when there is none.</summary>
    public static string DefaultName()
    {
        string? name;
        try { name = CleanName(Environment.UserName); }
        catch (InvalidOperationException) { name = null; }
        return name ?? "Player";
    }

    /// <summary>A typed name made fit for an account: control characters dropped, blanks collapsed, trimmed and cut
    /// to <see cref="MaxNameLength"/>; null when nothing is left.</summary>
    public static string? CleanName(string? typed)
    {
        if (typed == null) return null;
        var sb = new StringBuilder(typed.Length);
        bool blank = false;
        foreach (char c in typed)
        {
            if (char.IsControl(c)) continue;
            if (char.IsWhiteSpace(c))
            {
                blank = sb.Length > 0;
                continue;
            }
            if (blank) sb.Append(' ');
            blank = false;
            sb.Append(c);
        }
        var s = sb.ToString();
        if (s.Length > MaxNameLength) s = s[..MaxNameLength].TrimEnd();
        return s.Length == 0 ? null : s;
    }

    /// <summary>The key of this device's account of that name (names alike but for case are one account).</summary>
    public static string AccountKeyOf(string name) =>
        DevelopmentToken.Base64Url(HMACSHA256.HashData(Encoding.UTF8.GetBytes(AccountKey()), Encoding.UTF8.GetBytes("account\n" + name.ToLowerInvariant())));

    /// <summary>This device's key, made (and saved) at its first use.</summary>
    public static string AccountKey()
    {
        var key = PlayerPrefs.GetString(AccountKeyPref, "");
        if (key.Length >= 32) return key;
        key = DevelopmentToken.Base64Url(RandomNumberGenerator.GetBytes(32));
        PlayerPrefs.SetString(AccountKeyPref, key);
        PlayerPrefs.Save();
        return key;
    }

    /// <summary>The provider account id of an account key: stable for the key and provider, revealing neither.</summary>
    public static string AccountId(string provider, string accountKey) => Digest("account\n" + provider + "\n" + accountKey, 10);

    /// <summary>The provider account id older versions gave a desktop name (the device's remembered ids are kept under it).</summary>
    public static string LegacyAccountId(string provider, string name) => Digest(provider + "\n" + name.ToLowerInvariant(), 10);

    /// <summary>
    /// What proves the account key to one server: a keyed hash of the provider and the server's address (loopback
    /// names taken as one), so that a server cannot use what it was shown to sign in at another.
    /// </summary>
    public static string Proof(string accountKey, string provider, string audience) =>
        DevelopmentToken.Base64Url(HMACSHA256.HashData(Encoding.UTF8.GetBytes(accountKey), Encoding.UTF8.GetBytes("cardtable-sign-in\n" + provider + "\n" + audience)));

    /// <summary>The audience of a proof for a server's base address: its host and port, loopback names alike.</summary>
    public static string Audience(Uri server)
    {
        var host = server.IsLoopback ? "loopback" : server.IdnHost.ToLowerInvariant();
        return host + ":" + server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>True when a text has the form of a proof (32 bytes in base64url).</summary>
    public static bool IsProof(string? text) => text is { Length: 43 } && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>A provider token naming the account and its display name, signed with the key.</summary>
    public static string CreateProviderToken(string provider, string accountId, string name, string key) =>
        DevelopmentToken.Create(provider + "|" + accountId + "|" + name, key);

    /// <summary>The account id and name of a provider token of that provider whose signature holds, else null.</summary>
    public static (string accountId, string name)? VerifyProviderToken(string provider, string? token, string key) =>
        Parse(provider, DevelopmentToken.Verify(token, key));

    /// <summary>The account id and name a provider token of this device names, read without its key.</summary>
    public static (string accountId, string name)? ReadProviderToken(string provider, string? token) =>
        Parse(provider, DevelopmentToken.ReadSubject(token));

    private static (string accountId, string name)? Parse(string provider, string? body)
    {
        if (body == null) return null;
        var parts = body.Split('|', 3);
        if (parts.Length != 3 || parts[0] != provider || parts[1].Length == 0 || parts[2].Length == 0) return null;
        return (parts[1], parts[2]);
    }

    private static string Digest(string text, int bytes) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)), 0, bytes).ToLowerInvariant();

    /// <summary>A new random cloud user id from the cryptographic source.</summary>
    public static string NewCloudUserId()
    {
        var chars = new char[28];
        for (int i = 0; i < chars.Length; i++) chars[i] = Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)];
        return new string(chars);
    }

    /// <summary>The cloud user id this device remembers for a provider account, or null.</summary>
    public static string? RememberedCloudUserId(string provider, string accountId)
    {
        var uid = PlayerPrefs.GetString(CloudUidKeyPrefix + provider + "." + accountId, "");
        return uid.Length > 0 ? uid : null;
    }

    public static void RememberCloudUserId(string provider, string accountId, string uid)
    {
        PlayerPrefs.SetString(CloudUidKeyPrefix + provider + "." + accountId, uid);
        PlayerPrefs.Save();
    }
}

/// <summary>
/// The Google sign-in plug-in for the desktop: signing in picks a desktop account (silently the one signed in
/// last, remembered in the preference store). Result messages are posted to the main thread.
/// </summary>
public sealed class DesktopGoogleSignIn : IGoogleSignInPlugin
{
    public const string Provider = "google";
    public const string RememberedKey = "kDesktopGoogleAccount";

    private readonly Func<string> tokenKey;
    private string? clientId;
    private string? account;

    public DesktopGoogleSignIn(Func<string>? tokenKey = null) => this.tokenKey = tokenKey ?? (() => DesktopAccounts.ConfiguredProviderKey());

    public Action<string, string>? messageSink { get; set; }
    public IAccountChooser chooser { get; set; } = new SuggestedNameChooser();

    public void InitiateWithClientID(string webClientId) => clientId = webClientId;

    public void UserLogin(bool isSilent, bool enableServerAuth, bool forceCodeForRefreshToken, string[] scopes)
    {
        if (string.IsNullOrEmpty(clientId))
        {
            Send(false, "DEVELOPER_ERROR: no web client id");
            return;
        }
        var remembered = DesktopAccounts.CleanName(PlayerPrefs.GetString(RememberedKey, ""));
        if (isSilent)
        {
            if (remembered == null) Send(false, "SIGN_IN_REQUIRED");
            else MainThread.Post(() => Complete(remembered));
            return;
        }
        chooser.Choose(remembered ?? DesktopAccounts.DefaultName(), typed =>
        {
            var name = DesktopAccounts.CleanName(typed);
            if (name == null) Deliver(false, "SIGN_IN_CANCELLED");
            else Complete(name);
        });
    }

    private void Complete(string name)
    {
        account = name;
        PlayerPrefs.SetString(RememberedKey, name);
        PlayerPrefs.Save();
        Deliver(true, "SIGN_IN_SUCCESS");
    }

    private void Send(bool success, string text) => MainThread.Post(() => Deliver(success, text));

    private void Deliver(bool success, string text) =>
        messageSink?.Invoke(success ? "TQGoogleSignInSuccess" : "TQGoogleSignInFailed", text);

    public bool UserLogout()
    {
        bool was = account != null;
        account = null;
        PlayerPrefs.DeleteKey(RememberedKey);
        PlayerPrefs.Save();
        MainThread.Post(() => messageSink?.Invoke("TQGoogleSignedOut", "UserLogout"));
        return was;
    }

    public string? UserActualID() => account == null ? null : DesktopAccounts.AccountId(Provider, DesktopAccounts.AccountKeyOf(account));
    public string? UserDisplayName() => account;
    public string? UserGivenName() => account?.Split(' ', 2)[0];
    public string? UserFamilyName() => account == null ? null : (account.Split(' ', 2) is { Length: 2 } p ? p[1] : "");
    public string? UserEmail() => null;
    public string? UserPhotoUrl() => null;

    public string? UserIDToken()
    {
        var id = UserActualID();
        return id == null ? null : DesktopAccounts.CreateProviderToken(Provider, id, account!, tokenKey());
    }

    public string? UserAccessToken() => null;
    public string? RefreshToken() => null;
    public string? ServerAuthCode() => null;
    public string[] AvalableScopes() => account == null ? Array.Empty<string>() : new[] { "openid", "profile" };
    public void ChangeLogLevel(bool on) { }
    public void ChangeDevLogLevel(bool on) { }
}

/// <summary>The social network sign-in for the desktop: a desktop account, kept signed in across runs like the SDK.</summary>
public sealed class DesktopSocialSignIn : ISocialSignIn
{
    public const string Provider = "social";
    public const string RememberedKey = "kDesktopSocialAccount";

    private readonly Func<string> tokenKey;

    public DesktopSocialSignIn(Func<string>? tokenKey = null) => this.tokenKey = tokenKey ?? (() => DesktopAccounts.ConfiguredProviderKey());

    public IAccountChooser chooser { get; set; } = new SuggestedNameChooser();

    private static string? Account => DesktopAccounts.CleanName(PlayerPrefs.GetString(RememberedKey, ""));

    public bool IsLoggedIn => Account != null;

    public SocialAccessToken? CurrentAccessToken
    {
        get
        {
            var name = Account;
            if (name == null) return null;
            var id = DesktopAccounts.AccountId(Provider, DesktopAccounts.AccountKeyOf(name));
            return new SocialAccessToken(DesktopAccounts.CreateProviderToken(Provider, id, name, tokenKey()), id);
        }
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> done)
    {
        chooser.Choose(Account ?? DesktopAccounts.DefaultName(), typed =>
        {
            var name = DesktopAccounts.CleanName(typed);
            if (name == null)
            {
                done(new SocialLoginResult { Cancelled = true, RawResult = "{\"cancelled\":true}" });
                return;
            }
            PlayerPrefs.SetString(RememberedKey, name);
            PlayerPrefs.Save();
            done(new SocialLoginResult
            {
                ResultDictionary = new[] { new KeyValuePair<string, object?>("granted_permissions", string.Join(",", permissions)) },
                RawResult = "{}",
            });
        });
    }

    public void LogOut()
    {
        PlayerPrefs.DeleteKey(RememberedKey);
        PlayerPrefs.Save();
    }
}

/// <summary>
/// The cloud authentication for the desktop: the provider credential goes to the token exchange of the database
/// server, which checks it, finds or makes the account's cloud user id and hands out an id token (one hour) and a
/// refresh token. The refresh token is kept in the preference store; the id token is renewed with it shortly before
/// it runs out, or at once when the database says it has expired.
/// </summary>
public sealed class DesktopCloudAuth : ICloudAuth
{
    public const string RefreshTokenKey = "kCloudRefreshToken";

    /// <summary>How long before its expiry an id token is renewed.</summary>
    public static readonly TimeSpan RenewBefore = TimeSpan.FromMinutes(5);

    private readonly ITokenExchange exchange;
    private readonly object gate = new();
    private volatile CloudUser? current;
    private string? refreshToken;
    private long expiresAt;
    private Task<string?>? renewing;
    private int session;

    public DesktopCloudAuth(ITokenExchange exchange) => this.exchange = exchange;

    public CloudUser? CurrentUser => current;

    public void SignInWithCredential(CloudCredential credential, Action<CloudSignInTask> done)
    {
        string provider = credential.Kind == CloudCredentialKind.Google ? DesktopGoogleSignIn.Provider : DesktopSocialSignIn.Provider;
        // the device's remembered id for the account (or for the name an older version signed in with), and the
        // refresh token it holds, so that a player keeps his id when the server has none for him yet
        var account = DesktopAccounts.ReadProviderToken(provider, credential.Token);
        string? known = account == null ? null
            : DesktopAccounts.RememberedCloudUserId(provider, account.Value.accountId)
              ?? DesktopAccounts.RememberedCloudUserId(provider, DesktopAccounts.LegacyAccountId(provider, account.Value.name));
        string? held = PlayerPrefs.GetString(RefreshTokenKey, "") is { Length: > 0 } r ? r : null;
        string? accountKey = account == null ? null : DesktopAccounts.AccountKeyOf(account.Value.name);
        int started;
        lock (gate) started = session;
        _ = Run();

        async Task Run()
        {
            TokenGrant grant;
            try { grant = await exchange.SignInAsync(provider, credential.Token, known, accountKey, held).ConfigureAwait(false); }
            catch (Exception e) { grant = TokenGrant.Failed(e.Message); }
            MainThread.Post(() =>
            {
                if (!grant.Ok)
                {
                    done(CloudSignInTask.Faulted(grant.Error ?? "The supplied auth credential is malformed or has expired."));
                    return;
                }
                var user = new CloudUser(grant.UserId!, grant.DisplayName ?? account?.name ?? "", "", grant.IdToken!);
                lock (gate)
                {
                    // a sign-out in the meantime wins
                    if (session != started)
                    {
                        done(CloudSignInTask.Canceled());
                        return;
                    }
                    current = user;
                    refreshToken = grant.RefreshToken;
                    expiresAt = grant.ExpiresAt;
                }
                if (account != null) DesktopAccounts.RememberCloudUserId(provider, account.Value.accountId, grant.UserId!);
                StoreRefreshToken(grant.RefreshToken);
                done(CloudSignInTask.Success(user));
            });
        }
    }

    /// <summary>Signs out here and ends the session at the server, so that its refresh token renews nothing more.</summary>
    public void SignOut()
    {
        string? ended;
        lock (gate)
        {
            session++;
            ended = refreshToken;
            current = null;
            refreshToken = null;
            expiresAt = 0;
            renewing = null;
        }
        ended ??= PlayerPrefs.GetString(RefreshTokenKey, "") is { Length: > 0 } r ? r : null;
        StoreRefreshToken(null);
        if (ended != null) _ = EndSession(ended);
    }

    private async Task EndSession(string token)
    {
        string? error;
        try { error = await exchange.SignOutAsync(token).ConfigureAwait(false); }
        catch (Exception e) { error = e.Message; }
        if (error != null) PlatformLog.Error("The session could not be ended at the server: " + error);
    }

    public Task<string?> GetIdTokenAsync(bool forceRefresh)
    {
        lock (gate)
        {
            if (current == null) return Task.FromResult<string?>(null);
            long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            if (!forceRefresh && expiresAt - now > RenewBefore.TotalMilliseconds) return Task.FromResult<string?>(current.DatabaseToken);
            if (renewing != null) return renewing;
            if (refreshToken == null) return Task.FromResult<string?>(current.DatabaseToken);
            renewing = Renew(refreshToken, session);
            return renewing;
        }
    }

    private async Task<string?> Renew(string token, int started)
    {
        TokenGrant grant;
        try { grant = await exchange.RefreshAsync(token).ConfigureAwait(false); }
        catch (Exception e) { grant = TokenGrant.Failed(e.Message); }
        lock (gate)
        {
            renewing = null;
            if (session != started || current == null) return null;
            if (!grant.Ok)
            {
                PlatformLog.Error("The id token could not be renewed: " + grant.Error);
                return current.DatabaseToken;
            }
            current = current with { DatabaseToken = grant.IdToken! };
            expiresAt = grant.ExpiresAt;
            if (grant.RefreshToken != null && grant.RefreshToken != refreshToken)
            {
                refreshToken = grant.RefreshToken;
                MainThread.Post(() => StoreRefreshToken(grant.RefreshToken));
            }
            return grant.IdToken;
        }
    }

    private static void StoreRefreshToken(string? token)
    {
        if (token == null) PlayerPrefs.DeleteKey(RefreshTokenKey);
        else PlayerPrefs.SetString(RefreshTokenKey, token);
        PlayerPrefs.Save();
    }
}
