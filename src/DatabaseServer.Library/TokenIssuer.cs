using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using CardTable.Platform.Auth;
using CardTable.Platform.Database;

namespace CardTable.DatabaseServer;

/// <summary>Where the issuer keeps which cloud user id belongs to which account, and which sessions are open.</summary>
public interface IAccountStore
{
    /// <summary>The cloud user id of the account ("&lt;provider&gt;-key-&lt;digest&gt;", or an older version's
    /// "&lt;provider&gt;-&lt;account id&gt;"), or null.</summary>
    string? FindUser(string account);

    /// <summary>The account that holds the cloud user id, or null.</summary>
    string? AccountOf(string uid);

    /// <summary>True when an account holds this cloud user id or any record of the tree uses it.</summary>
    bool IsUsed(string uid);

    void Save(string account, string uid);

    /// <summary>Opens a session of the player, which lasts until <paramref name="expires"/> (ms since 1970) unless
    /// ended first; sessions of the player that ran out before <paramref name="now"/> go, and so do the oldest
    /// beyond <see cref="TokenIssuer.MaxSessions"/>.</summary>
    void SaveSession(string uid, string session, long expires, long now);

    /// <summary>True while the session is open; a null session stands for the refresh tokens of older versions,
    /// open until the player signs out with one of them.</summary>
    bool HasSession(string uid, string? session);

    void EndSession(string uid, string? session);
}

/// <summary>Accounts kept in memory (a server without a data file, and tests).</summary>
public sealed class MemoryAccountStore : IAccountStore
{
    private readonly Dictionary<string, string> users = new();
    private readonly Dictionary<string, string> owners = new();
    private readonly HashSet<string> sessions = new();
    private readonly HashSet<string> olderEnded = new();

    public string? FindUser(string account)
    {
        lock (users) return users.GetValueOrDefault(account);
    }

    public string? AccountOf(string uid)
    {
        lock (users) return owners.GetValueOrDefault(uid);
    }

    public bool IsUsed(string uid) => AccountOf(uid) != null;

    public void Save(string account, string uid)
    {
        lock (users)
        {
            users[account] = uid;
            owners[uid] = account;
        }
    }

    public void SaveSession(string uid, string session, long expires, long now)
    {
        lock (users) sessions.Add(uid + "/" + session);
    }

    public bool HasSession(string uid, string? session)
    {
        lock (users) return session == null ? !olderEnded.Contains(uid) : sessions.Contains(uid + "/" + session);
    }

    public void EndSession(string uid, string? session)
    {
        lock (users)
        {
            if (session == null) olderEnded.Add(uid);
            else sessions.Remove(uid + "/" + session);
        }
    }
}

/// <summary>
/// The secure token exchange, run by the database server. A sign-in takes a provider token (checked under the
/// providers' key) with the proof of the device's account key, finds or makes the account's cloud user id, and
/// returns an id token that expires after an hour and a refresh token of a new session; a refresh token returns a
/// new id token while its session is open; a sign-out ends the session. Tokens are signed with the server's key,
/// which never leaves the server; refresh tokens under a key of their own, so that one is never taken for the other.
/// </summary>
public sealed class TokenIssuer : ITokenExchange
{
    public static readonly TimeSpan IdTokenLifetime = TimeSpan.FromHours(1);
    public static readonly TimeSpan RefreshTokenLifetime = TimeSpan.FromDays(365);

    /// <summary>Open sessions kept per player (every sign-in opens one; copies signed in at once each keep theirs).</summary>
    public const int MaxSessions = 20;

    /// <summary>The audience of proofs made for an issuer in the same process (tests, no network between).</summary>
    public const string InProcessAudience = "in-process";

    public const string BadCredential = "The supplied auth credential is malformed or has expired.";
    public const string MissingProof = "MISSING_ACCOUNT_PROOF: the sign-in does not prove the desktop account's key";
    public const string InvalidRefreshToken = "INVALID_REFRESH_TOKEN: the refresh token is not valid; sign in again";
    public const string ExpiredRefreshToken = "TOKEN_EXPIRED: the refresh token has expired; sign in again";
    public const string RevokedRefreshToken = "TOKEN_REVOKED: the refresh token's session was ended by a sign-out; sign in again";

    private readonly string key;
    private readonly string refreshKey;
    private readonly string providerKey;
    private readonly IAccountStore accounts;
    private readonly Func<long> clock;
    private readonly object gate = new();

    /// <param name="providerKey">The desktop providers' key; <see cref="DesktopAccounts.ConfiguredProviderKey"/> when none is given.</param>
    public TokenIssuer(string key, IAccountStore accounts, string? providerKey = null, Func<long>? clock = null)
    {
        this.key = key;
        refreshKey = key + "\nrefresh";
        this.providerKey = providerKey ?? DesktopAccounts.ConfiguredProviderKey();
        this.accounts = accounts;
        this.clock = clock ?? (() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    }

    /// <summary>The issuer's time, milliseconds since 1970.</summary>
    public long Now() => clock();

    /// <summary>An id token for the player, valid for <see cref="IdTokenLifetime"/>.</summary>
    public string IssueIdToken(string uid) => DevelopmentToken.Create(uid, key, DateTimeOffset.FromUnixTimeMilliseconds(Now()) + IdTokenLifetime);

    /// <summary>The player an id token names (null when its signature fails), and whether it has expired.</summary>
    public (string? uid, bool expired) Check(string? idToken) => DevelopmentToken.Check(idToken, key, Now());

    public Task<TokenGrant> SignInAsync(string provider, string providerToken, string? knownUserId, string? accountKey = null, string? heldRefreshToken = null) =>
        Task.FromResult(SignIn(provider, providerToken, knownUserId,
            accountKey == null ? null : DesktopAccounts.Proof(accountKey, provider, InProcessAudience),
            DevelopmentToken.Bind(heldRefreshToken, InProcessAudience), InProcessAudience));

    public Task<TokenGrant> RefreshAsync(string refreshToken) => Task.FromResult(Refresh(refreshToken));

    public Task<string?> SignOutAsync(string refreshToken) => Task.FromResult(SignOut(refreshToken));

    /// <param name="proof">The proof of the device's account key made for this server (<see cref="DesktopAccounts.Proof"/>).</param>
    /// <param name="heldSession">The refresh token the device holds, bound to this server (<see cref="DevelopmentToken.Bind"/>):
    /// a new account keeps the id the device remembers when it is an open session of that player.</param>
    /// <param name="audience">This server as the device names it (<see cref="DesktopAccounts.Audience"/>).</param>
    public TokenGrant SignIn(string provider, string providerToken, string? knownUserId, string? proof, string? heldSession = null,
        string audience = InProcessAudience)
    {
        var account = DesktopAccounts.VerifyProviderToken(provider, providerToken, providerKey);
        if (account == null) return TokenGrant.Failed(BadCredential);
        if (!DesktopAccounts.IsProof(proof)) return TokenGrant.Failed(MissingProof);
        string id = KeyAccount(provider, proof!);
        string uid;
        lock (gate)
        {
            var held = HeldSession(heldSession, audience);
            uid = accounts.FindUser(id) ?? "";
            if (uid.Length == 0)
            {
                // the device's earlier id is kept when the refresh token it holds is an open session of that player
                // (unless an account key holds him already), or else while nothing in the tree uses it; anything
                // else gets a fresh id
                bool holds = knownUserId != null && held?.uid == knownUserId && !IsKeyAccount(accounts.AccountOf(knownUserId));
                uid = holds ? knownUserId!
                    : knownUserId != null && JsonTree.KeyError(knownUserId) == null && knownUserId.Length is >= 6 and <= 128
                      && !accounts.IsUsed(knownUserId) ? knownUserId : FreshId();
                accounts.Save(id, uid);
            }
        }
        return Grant(uid, account.Value.name);
    }

    /// <summary>The account an account key's proof stands for.</summary>
    public static string KeyAccount(string provider, string proof) =>
        provider + "-key-" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(provider + "\n" + proof)), 0, 20).ToLowerInvariant();

    private static bool IsKeyAccount(string? account) => account != null && account.Contains("-key-", StringComparison.Ordinal);

    /// <summary>The open session that the bound refresh token shows, or none.</summary>
    private (string uid, string? session)? HeldSession(string? bound, string audience)
    {
        var (subject, expired) = DevelopmentToken.CheckBound(bound, refreshKey, audience, Now());
        if (subject == null || expired) return null;
        var held = Session(subject);
        return accounts.HasSession(held.uid, held.session) ? held : null;
    }

    private string FreshId()
    {
        string uid;
        do uid = DesktopAccounts.NewCloudUserId();
        while (accounts.IsUsed(uid));
        return uid;
    }

    public TokenGrant Refresh(string refreshToken)
    {
        var (subject, expired) = DevelopmentToken.Check(refreshToken, refreshKey, Now());
        if (subject == null) return TokenGrant.Failed(InvalidRefreshToken);
        if (expired) return TokenGrant.Failed(ExpiredRefreshToken);
        var (uid, session) = Session(subject);
        if (!accounts.HasSession(uid, session)) return TokenGrant.Failed(RevokedRefreshToken);
        return Grant(uid, null, refreshToken);
    }

    /// <summary>Ends the refresh token's session; null when done (an expired token has nothing left to end).</summary>
    public string? SignOut(string refreshToken)
    {
        var (subject, expired) = DevelopmentToken.Check(refreshToken, refreshKey, Now());
        if (subject == null) return InvalidRefreshToken;
        if (expired) return null;
        var (uid, session) = Session(subject);
        lock (gate) accounts.EndSession(uid, session);
        return null;
    }

    /// <summary>A refresh token names "&lt;uid&gt;/&lt;session&gt;"; one of an older version names the uid alone.</summary>
    private static (string uid, string? session) Session(string subject)
    {
        int slash = subject.LastIndexOf('/');
        return slash < 0 ? (subject, null) : (subject[..slash], subject[(slash + 1)..]);
    }

    private TokenGrant Grant(string uid, string? name, string? refreshToken = null)
    {
        var now = DateTimeOffset.FromUnixTimeMilliseconds(Now());
        var expires = now + IdTokenLifetime;
        if (refreshToken == null)
        {
            var session = DesktopAccounts.NewCloudUserId()[..16];
            var ends = now + RefreshTokenLifetime;
            lock (gate) accounts.SaveSession(uid, session, ends.ToUnixTimeMilliseconds(), now.ToUnixTimeMilliseconds());
            refreshToken = DevelopmentToken.Create(uid + "/" + session, refreshKey, ends);
        }
        return new TokenGrant(uid, name, DevelopmentToken.Create(uid, key, expires), refreshToken, expires.ToUnixTimeMilliseconds(), null);
    }
}

/// <summary>Accounts and sessions kept in the database tree under "server-accounts", which no client may read or write.</summary>
public sealed class TreeAccountStore : IAccountStore
{
    public const string Root = "server-accounts";

    private readonly DatabaseService service;

    public TreeAccountStore(DatabaseService service) => this.service = service;

    public string? FindUser(string account) => Text(service.Peek(Root + "/by-account/" + account));

    public string? AccountOf(string uid) => Text(service.Peek(Root + "/by-uid/" + uid));

    public bool IsUsed(string uid) => AccountOf(uid) != null || service.Mentions(uid, Root);

    public void Save(string account, string uid) =>
        Write(new JsonObject { ["by-account/" + account] = uid, ["by-uid/" + uid] = account });

    public void SaveSession(string uid, string session, long expires, long now)
    {
        var write = new JsonObject { ["sessions/" + uid + "/" + session] = expires };
        if (service.Peek(Root + "/sessions/" + uid) is JsonObject open)
        {
            // the ones that ran out, then the oldest (the soonest to run out) beyond the limit with the new one
            var kept = new List<(string session, long end)>();
            foreach (var (s, v) in open)
            {
                long end = v is JsonValue e && e.TryGetValue<long>(out var t) ? t : 0;
                if (end <= now) write["sessions/" + uid + "/" + s] = null;
                else kept.Add((s, end));
            }
            foreach (var (s, _) in kept.OrderBy(k => k.end).Take(Math.Max(0, kept.Count + 1 - TokenIssuer.MaxSessions)))
                write["sessions/" + uid + "/" + s] = null;
        }
        Write(write);
    }

    public bool HasSession(string uid, string? session) =>
        session == null ? service.Peek(Root + "/older-ended/" + uid) == null : service.Peek(Root + "/sessions/" + uid + "/" + session) != null;

    public void EndSession(string uid, string? session) =>
        Write(session == null ? new JsonObject { ["older-ended/" + uid] = true } : new JsonObject { ["sessions/" + uid + "/" + session] = null });

    private void Write(JsonObject values)
    {
        var r = service.Update(null, Root, values, checkRules: false).GetAwaiter().GetResult();
        if (!r.Ok) throw new IOException("the accounts could not be saved: " + r.Body);
    }

    private static string? Text(JsonNode? n) => n is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
}
