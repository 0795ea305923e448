using CardTable.Platform.Auth;
using CardTable.Platform.Database;

namespace CardTable.DatabaseServer;

/// <summary>Where the issuer keeps which cloud user id belongs to which provider account.</summary>
public interface IAccountStore
{
    /// <summary>The cloud user id of the account ("&lt;provider&gt;-&lt;account id&gt;"), or null.</summary>
    string? FindUser(string account);

    /// <summary>True when some account already has this cloud user id.</summary>
    bool IsTaken(string uid);

    void Save(string account, string uid);
}

/// <summary>Accounts kept in memory (a server without a data file, and tests).</summary>
public sealed class MemoryAccountStore : IAccountStore
{
    private readonly Dictionary<string, string> users = new();
    private readonly HashSet<string> taken = new();

    public string? FindUser(string account)
    {
        lock (users) return users.GetValueOrDefault(account);
    }

    public bool IsTaken(string uid)
    {
        lock (users) return taken.Contains(uid);
    }

    public void Save(string account, string uid)
    {
        lock (users)
        {
            users[account] = uid;
            taken.Add(uid);
        }
    }
}

/// <summary>
/// The secure token exchange, run by the database server. A sign-in takes a provider token (checked under the
/// providers' key), finds or makes the account's cloud user id, and returns an id token that expires after an hour
/// and a refresh token; a refresh token returns a new id token. Both are signed with the server's key, which never
/// leaves the server; refresh tokens under a key of their own, so that one is never taken for the other.
/// </summary>
public sealed class TokenIssuer : ITokenExchange
{
    public static readonly TimeSpan IdTokenLifetime = TimeSpan.FromHours(1);
    public static readonly TimeSpan RefreshTokenLifetime = TimeSpan.FromDays(365);

    private readonly string key;
    private readonly string refreshKey;
    private readonly string providerKey;
    private readonly IAccountStore accounts;
    private readonly Func<long> clock;
    private readonly object gate = new();

    public TokenIssuer(string key, IAccountStore accounts, string? providerKey = null, Func<long>? clock = null)
    {
        this.key = key;
        refreshKey = key + "\nrefresh";
        this.providerKey = providerKey ?? DesktopAccounts.ProviderKey;
        this.accounts = accounts;
        this.clock = clock ?? (() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    }

    /// <summary>The issuer's time, milliseconds since 1970.</summary>
    public long Now() => clock();

    /// <summary>An id token for the player, valid for <see cref="IdTokenLifetime"/>.</summary>
    public string IssueIdToken(string uid) => DevelopmentToken.Create(uid, key, DateTimeOffset.FromUnixTimeMilliseconds(Now()) + IdTokenLifetime);

    /// <summary>The player an id token names (null when its signature fails), and whether it has expired.</summary>
    public (string? uid, bool expired) Check(string? idToken) => DevelopmentToken.Check(idToken, key, Now());

    public Task<TokenGrant> SignInAsync(string provider, string providerToken, string? knownUserId) =>
        Task.FromResult(SignIn(provider, providerToken, knownUserId));

    public Task<TokenGrant> RefreshAsync(string refreshToken) => Task.FromResult(Refresh(refreshToken));

    public TokenGrant SignIn(string provider, string providerToken, string? knownUserId)
    {
        var account = DesktopAccounts.VerifyProviderToken(provider, providerToken, providerKey);
        if (account == null) return TokenGrant.Failed("The supplied auth credential is malformed or has expired.");
        string id = provider + "-" + account.Value.accountId;
        string uid;
        lock (gate)
        {
            uid = accounts.FindUser(id) ?? "";
            if (uid.Length == 0)
            {
                // a device's own earlier id is kept when no account holds it yet; anything else gets a fresh id
                uid = knownUserId != null && JsonTree.KeyError(knownUserId) == null && knownUserId.Length is >= 6 and <= 128
                      && !accounts.IsTaken(knownUserId)
                    ? knownUserId
                    : DesktopAccounts.NewCloudUserId();
                accounts.Save(id, uid);
            }
        }
        return Grant(uid, account.Value.name);
    }

    public TokenGrant Refresh(string refreshToken)
    {
        var (subject, expired) = DevelopmentToken.Check(refreshToken, refreshKey, Now());
        if (subject == null || expired) return TokenGrant.Failed("INVALID_REFRESH_TOKEN");
        return Grant(subject, null, refreshToken);
    }

    private TokenGrant Grant(string uid, string? name, string? refreshToken = null)
    {
        var expires = DateTimeOffset.FromUnixTimeMilliseconds(Now()) + IdTokenLifetime;
        refreshToken ??= DevelopmentToken.Create(uid, refreshKey, DateTimeOffset.FromUnixTimeMilliseconds(Now()) + RefreshTokenLifetime);
        return new TokenGrant(uid, name, DevelopmentToken.Create(uid, key, expires), refreshToken, expires.ToUnixTimeMilliseconds(), null);
    }
}

/// <summary>Accounts kept in the database tree under "server-accounts", which no client may read or write.</summary>
public sealed class TreeAccountStore : IAccountStore
{
    public const string Root = "server-accounts";

    private readonly DatabaseService service;

    public TreeAccountStore(DatabaseService service) => this.service = service;

    public string? FindUser(string account) =>
        service.Peek(Root + "/by-account/" + account) is System.Text.Json.Nodes.JsonValue v && v.TryGetValue<string>(out var uid) ? uid : null;

    public bool IsTaken(string uid) => service.Peek(Root + "/by-uid/" + uid) != null;

    public void Save(string account, string uid)
    {
        var r = service.Update(null, Root, new System.Text.Json.Nodes.JsonObject { ["by-account/" + account] = uid, ["by-uid/" + uid] = account },
            checkRules: false).GetAwaiter().GetResult();
        if (!r.Ok) throw new IOException("the account could not be saved: " + r.Body);
    }
}
