namespace CardTable.Platform.Auth;

/// <summary>Where a realtime game-server client connects: the server's key, address, port and whether the
/// connection is secured.</summary>
public sealed record GameServerEndpoint(string ServerKey, string Host, int Port, bool UseTls);

/// <summary>A signed-in session of the game server.</summary>
public sealed record GameServerSession(string UserId, string Username, string AuthToken)
{
    // the token is a secret: it never appears in a log line
    public override string ToString() => "GameServerSession { " + UserId + ", " + Username + " }";
}

/// <summary>The signed-in user as the game server knows him.</summary>
public sealed record GameServerAccount(string UserId, string Handle);

/// <summary>A user present in a match.</summary>
public sealed record GameServerPresence(string UserId, string Handle);

/// <summary>Who joined and who left a match, as the server reports it.</summary>
public sealed record GameServerMatchPresence(string MatchId, IReadOnlyList<GameServerPresence> Joins, IReadOnlyList<GameServerPresence> Leaves);

/// <summary>The social account a game-server sign-in uses.</summary>
public enum GameServerSocialKind
{
    Facebook = 0,
    Google = 1,
}

/// <summary>
/// A realtime game-server client. Requests answer once, through their completion, on the main thread on a later
/// frame (a session or account, or an error text). <see cref="MatchPresence"/> may be raised on any thread.
/// </summary>
public interface IGameServerClient
{
    GameServerEndpoint Endpoint { get; }

    void LoginSocial(GameServerSocialKind kind, string? accessToken, Action<GameServerSession?, string?> done);
    void RegisterSocial(GameServerSocialKind kind, string? accessToken, Action<GameServerSession?, string?> done);
    void LoginEmail(string email, string password, Action<GameServerSession?, string?> done);
    void RegisterEmail(string email, string password, Action<GameServerSession?, string?> done);

    /// <summary>Opens the realtime socket with the session; the completion gets an error text or null.</summary>
    void Connect(GameServerSession session, Action<string?> done);

    void GetAccount(GameServerSession session, Action<GameServerAccount?, string?> done);

    event Action<GameServerMatchPresence>? MatchPresence;
}

/// <summary>The desktop has no game server: every request is refused on the next frame.</summary>
public sealed class NoGameServerClient : IGameServerClient
{
    public const string Refusal = "no game server on this platform";

    public NoGameServerClient(GameServerEndpoint endpoint) => Endpoint = endpoint;

    public GameServerEndpoint Endpoint { get; }

    public void LoginSocial(GameServerSocialKind kind, string? accessToken, Action<GameServerSession?, string?> done) => Refuse(done);
    public void RegisterSocial(GameServerSocialKind kind, string? accessToken, Action<GameServerSession?, string?> done) => Refuse(done);
    public void LoginEmail(string email, string password, Action<GameServerSession?, string?> done) => Refuse(done);
    public void RegisterEmail(string email, string password, Action<GameServerSession?, string?> done) => Refuse(done);
    public void Connect(GameServerSession session, Action<string?> done) => MainThread.Post(() => done(Refusal));
    public void GetAccount(GameServerSession session, Action<GameServerAccount?, string?> done) => Refuse(done);

    public event Action<GameServerMatchPresence>? MatchPresence
    {
        add { }
        remove { }
    }

    private static void Refuse<T>(Action<T?, string?> done) where T : class => MainThread.Post(() => done(null, Refusal));
}
