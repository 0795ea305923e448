namespace CardTable.Platform.Auth;

/// <summary>
/// The Google sign-in plug-in as the app sees it. Every call is synchronous and made on the main thread; each
/// <see cref="UserLogin"/> ends with exactly one result message ("TQGoogleSignInSuccess" or "TQGoogleSignInFailed")
/// handed to <see cref="messageSink"/> on the main thread on a later frame.
/// </summary>
public interface IGoogleSignInPlugin
{
    /// <summary>Receives (message name, text argument) for the bridge object.</summary>
    Action<string, string>? messageSink { get; set; }

    void InitiateWithClientID(string webClientId);
    void UserLogin(bool isSilent, bool enableServerAuth, bool forceCodeForRefreshToken, string[] scopes);
    bool UserLogout();

    /// <summary>The signed-in account's id; null whenever no account is signed in.</summary>
    string? UserActualID();
    string? UserDisplayName();
    string? UserGivenName();
    string? UserFamilyName();
    string? UserEmail();
    string? UserPhotoUrl();

    /// <summary>A token the cloud authentication service accepts for the web client id.</summary>
    string? UserIDToken();
    string? UserAccessToken();
    string? RefreshToken();
    string? ServerAuthCode();
    string[] AvalableScopes();
    void ChangeLogLevel(bool on);
    void ChangeDevLogLevel(bool on);
}

/// <summary>The social network SDK's access token: its text and the user id it was issued for.</summary>
public sealed record SocialAccessToken(string TokenString, string UserId);

/// <summary>The outcome of a social sign-in as the SDK reports it.</summary>
public sealed class SocialLoginResult
{
    public string? Error { get; init; }
    public bool Cancelled { get; init; }
    public IReadOnlyList<KeyValuePair<string, object?>> ResultDictionary { get; init; } = Array.Empty<KeyValuePair<string, object?>>();
    public string RawResult { get; init; } = "";
}

/// <summary>The social network SDK's sign-in. Completions run on the main thread on a later frame.</summary>
public interface ISocialSignIn
{
    bool IsLoggedIn { get; }
    SocialAccessToken? CurrentAccessToken { get; }
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> done);
    void LogOut();
}

public enum CloudCredentialKind
{
    Google = 0,
    Social = 1,
}

/// <summary>A provider credential for the cloud sign-in: a Google id token (with its access token, none on this
/// platform) or a social network access token.</summary>
public sealed record CloudCredential(CloudCredentialKind Kind, string Token, string? AccessToken)
{
    // the token is a secret: it never appears in a log line
    public override string ToString() => "CloudCredential { " + Kind + " }";
}

/// <summary>The signed-in cloud user. <see cref="DatabaseToken"/> opens the realtime database as this user.</summary>
public sealed record CloudUser(string UserId, string DisplayName, string Email, string DatabaseToken)
{
    public override string ToString() => "CloudUser { " + UserId + ", " + DisplayName + " }";
}

/// <summary>The finished (or not finished) task of a cloud sign-in, as its completion sees it.</summary>
public sealed class CloudSignInTask
{
    public bool IsCompleted { get; init; } = true;
    public bool IsCanceled { get; init; }
    public bool IsFaulted { get; init; }
    public string? Error { get; init; }
    public CloudUser? Result { get; init; }

    public static CloudSignInTask Success(CloudUser user) => new() { Result = user };
    public static CloudSignInTask Faulted(string error) => new() { IsFaulted = true, Error = error };
    public static CloudSignInTask Canceled() => new() { IsCanceled = true, Error = "Cancelled" };
}

/// <summary>The cloud authentication service.</summary>
public interface ICloudAuth
{
    /// <summary>The current user, or null when nobody is signed in.</summary>
    CloudUser? CurrentUser { get; }

    /// <summary>Signs in with a provider credential; the completion runs on the main thread on a later frame.</summary>
    void SignInWithCredential(CloudCredential credential, Action<CloudSignInTask> done);

    void SignOut();

    /// <summary>
    /// The current user's id token for the database, renewed first when it is about to run out or when
    /// <paramref name="forceRefresh"/> is set (the database said it expired); null when there is none. Any thread.
    /// </summary>
    Task<string?> GetIdTokenAsync(bool forceRefresh) => Task.FromResult(CurrentUser?.DatabaseToken);
}

/// <summary>
/// What the token exchange hands out: the cloud user id, the display name, an id token for the database (valid
/// until <see cref="ExpiresAt"/>, milliseconds since 1970) and a refresh token that renews it; or the error.
/// </summary>
public sealed record TokenGrant(string? UserId, string? DisplayName, string? IdToken, string? RefreshToken, long ExpiresAt, string? Error)
{
    public static TokenGrant Failed(string error) => new(null, null, null, null, 0, error);

    public bool Ok => Error == null && UserId != null && IdToken != null;

    // the tokens are secrets: they never appear in a log line
    public override string ToString() => "TokenGrant { " + UserId + ", " + (Error ?? "ok") + " }";
}

/// <summary>
/// The secure token exchange of the cloud sign-in: a provider credential for the player's cloud user id with an id
/// token and a refresh token, and a refresh token for a new id token. The database server runs it; its signing key
/// stays there.
/// </summary>
public interface ITokenExchange
{
    /// <param name="knownUserId">The cloud user id this device knew for the account, kept when the server has none
    /// yet and nothing in its tree uses it.</param>
    /// <param name="accountKey">The device's account key (desktop accounts); only a proof of it made for this server
    /// leaves the device.</param>
    /// <param name="heldRefreshToken">A refresh token the device holds: an account signed in by an older version
    /// keeps its cloud user id with it.</param>
    Task<TokenGrant> SignInAsync(string provider, string providerToken, string? knownUserId, string? accountKey = null, string? heldRefreshToken = null);

    /// <summary>A new id token for a refresh token; refused when the token expired or its session was ended.</summary>
    Task<TokenGrant> RefreshAsync(string refreshToken);

    /// <summary>Ends the session of a refresh token at the server: the token renews nothing afterwards. Null when
    /// done, else why not.</summary>
    Task<string?> SignOutAsync(string refreshToken);
}
