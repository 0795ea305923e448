/*
 * Tests the lobby in game-server mode against a scripted client. The fixture swaps
 * TQGameServerAuth.clientFactory, so signing in creates a ScriptedGameServerClient and leaves it
 * in the server field. The client logs sign-in and connect requests and posts its answers to
 * MainThread, which means that nothing arrives until a test calls Engine.Step. Match presences
 * take another route: Report raises them on a separate thread, and rows appear after a further
 * step.
 */
using CardTable.Platform.Auth;

namespace CardTable.App.Tests.Lobby;

/// <summary>A game server as a script: each request answers with the session or the error the test gave.</summary>
public sealed class ScriptedGameServerClient : IGameServerClient
{
    public ScriptedGameServerClient(GameServerEndpoint endpoint) => Endpoint = endpoint;

    public GameServerEndpoint Endpoint { get; }
    /// <summary>
    /// Null means success. The login and register errors are read when the request is made, the
    /// connect error when its posted answer runs.
    /// </summary>
    public string? loginError, registerError, connectError;
    /// <summary>
    /// Sign-ins, registrations and connects in the order they were made; GetAccount leaves no
    /// entry.
    /// </summary>
    public readonly List<string> requests = new();

    private static readonly GameServerSession session = new("gs-u1", "ann", "secret");

    /// <summary>
    /// The log entry carries the kind and the token, as in "login Facebook token-s1", so a test can
    /// check which credentials were sent.
    /// </summary>
    public void LoginSocial(GameServerSocialKind kind, string? accessToken, Action<GameServerSession?, string?> done) =>
        Answer("login " + kind + " " + accessToken, loginError, done);

    public void RegisterSocial(GameServerSocialKind kind, string? accessToken, Action<GameServerSession?, string?> done) =>
        Answer("register " + kind + " " + accessToken, registerError, done);

    public void LoginEmail(string email, string password, Action<GameServerSession?, string?> done) => Answer("login " + email, loginError, done);
    public void RegisterEmail(string email, string password, Action<GameServerSession?, string?> done) => Answer("register " + email, registerError, done);

    public void Connect(GameServerSession s, Action<string?> done)
    {
        requests.Add("connect " + s.UserId);
        MainThread.Post(() => done(connectError));
    }

    /// <summary>
    /// Always succeeds and echoes the session's own id and name.
    /// </summary>
    public void GetAccount(GameServerSession s, Action<GameServerAccount?, string?> done) =>
        MainThread.Post(() => done(new GameServerAccount(s.UserId, s.Username), null));

    public event Action<GameServerMatchPresence>? MatchPresence;

    /// <summary>
    /// The event is null while nobody listens, which counts as zero.
    /// </summary>
    public int listeners => MatchPresence?.GetInvocationList().Length ?? 0;

    /// <summary>Reports a presence from a thread of its own, as a socket would.</summary>
    public void Report(GameServerMatchPresence presence)
    {
        var t = new Thread(() => MatchPresence?.Invoke(presence));
        t.Start();
        // Waiting for the thread means the handlers have returned when Report does, but work they
        // posted to the main thread is still pending.
        t.Join();
    }

    /// <summary>
    /// The one path for sign-in and registration: log the request, then post either the shared
    /// session or the error, never both.
    /// </summary>
    private void Answer(string request, string? error, Action<GameServerSession?, string?> done)
    {
        requests.Add(request);
        MainThread.Post(() => done(error == null ? session : null, error));
    }
}

/// <summary>The lobby in the game-server mode: that mode's own sign-in, its start test, its hosting and joining
/// completions and the match presences that become rows.</summary>
[Collection("Engine")]
public sealed class GameServerModeTests : LobbyTestBase
{
    /// <summary>
    /// Stays null until the sign-in asks the factory for a client, so tests read it only after
    /// that.
    /// </summary>
    private ScriptedGameServerClient? server;

    public GameServerModeTests()
    {
        // Set before a test opens the lobby, which then uses this mode's own sign-in.
        Game.gameMode = Game.GameMode.GoglTurnBased;
        TQGameServerAuth.clientFactory = e => server = new ScriptedGameServerClient(e);
    }

    /// <summary>
    /// Evaluated afresh at each use, so it includes lines logged since the last check.
    /// </summary>
    private IEnumerable<string> Said => lines.Select(l => l.line);

    [Theory]
    [InlineData(null, null, true, "Successfully logged in.")]
    [InlineData("no such user", null, true, "Successfully registered and logged in.")]
    [InlineData("no such user", "token refused", false, "Could not login user: 'token refused'.")]
    public void The_lobby_starts_the_game_servers_own_sign_in_and_shows_the_groups_once_connected(
        string? loginError, string? registerError, bool connected, string line)
    {
        // Replaces the constructor's factory so that the errors are in place before the first
        // request goes out.
        TQGameServerAuth.clientFactory = e => server = new ScriptedGameServerClient(e) { loginError = loginError, registerError = registerError };
        OpenLobby();
        // A failed login leads to a registration, and a success to a connect; each answer is
        // posted, so the chain needs several steps.
        Engine.Step(4);
        Assert.Equal(new GameServerEndpoint(TQGameServerAuth.serverKey, TQGameServerAuth.serverAddress, 7350, false), server!.Endpoint);
        Assert.Equal("login Facebook token-s1", server.requests[0]);
        Assert.Contains(line, Said);
        if (loginError != null) Assert.Contains("Could not login. Attempting to register. " + loginError, Said);
        Assert.Equal(connected, TQGameServerAuth.IsClientConnected());
        Assert.Equal(connected, TQPlayerAuth.IsValidMultiplayerStartState());
        // The groups and the secondary login view are opposites: exactly one of them shows,
        // depending on the connection.
        Assert.Equal(connected, lobby.groupSelector!.gameObject.activeSelf);
        Assert.Equal(!connected, lobby.secondaryAuthLoginView!.activeSelf);
        // the database's cloud sign-in is not what this mode waits for
        Assert.False(LAuthFire.isLoggedInSessionEstablished);
    }

    [Fact]
    public void A_re_established_sign_in_never_connects_and_another_mode_never_counts_it()
    {
        // Passing true stands for a re-established sign-in: the log must hold the login alone,
        // with no connect after it.
        Assert.True(TQGameServerAuth.LoginViaFacebook(true));
        Engine.Step(4);
        Assert.Contains("Successfully logged in.", Said);
        Assert.Equal(new[] { "login Facebook token-s1" }, server!.requests);
        Assert.False(TQGameServerAuth.IsClientConnected());

        // The same call with false goes on to connect, which shows that the flag makes the
        // difference.
        Assert.True(TQGameServerAuth.LoginViaFacebook(false));
        Engine.Step(4);
        Assert.True(TQGameServerAuth.IsClientConnected());
        // The client was connected a moment ago, so it is the changed mode alone that makes the
        // start state invalid.
        Game.gameMode = Game.GameMode.GoglPlay;
        Assert.False(TQPlayerAuth.IsValidMultiplayerStartState());
    }

    [Theory]
    [InlineData(null, "Match Joined")]
    [InlineData("match is full", "Match Join Error")]
    public void A_joined_match_says_so_and_a_created_match_keeps_its_id(string? error, string toast)
    {
        OpenLobby();
        lobby.GameServerMatchCreated("m42");
        Assert.Equal("m42", lobby.createdMatchId);
        // A null error reports success; other text brings up the error toast instead.
        lobby.GameServerMatchJoined(error);
        Engine.Step(2);
        Assert.True(Shows(toast));
    }

    [Fact]
    public void A_match_presence_becomes_a_running_tables_row_named_after_the_last_to_join()
    {
        OpenLobby();
        Engine.Step(4);
        var joins = new[] { new GameServerPresence("gs-a", "Asha"), new GameServerPresence("gs-b", "Bilal") };
        server!.Report(new GameServerMatchPresence("m7", joins, Array.Empty<GameServerPresence>()));
        // Still empty although the handlers have run: the row is made on the main thread, in the
        // steps that follow.
        Assert.Empty(lobby.fireInProgTableCells);
        Engine.Step(2);
        var row = lobby.fireInProgTableCells["m7"];
        Assert.True(row.gameObject.activeSelf);
        // Two players joined, yet the first seat shows the last of them, Bilal, and the other
        // three offer "Join".
        Assert.Equal(new[] { "Bilal", "Join", "Join", "Join" }, new[] { row.textPlr1!.text, row.textPlr2!.text, row.textPlr3!.text, row.textPlr4!.text });
        Assert.Equal("Round> 1  Trick> 1", row.tableRound!.text);
        Assert.Empty(lobby.fireNewTableCells);

        // a presence with nobody joining, or one in another mode, changes nothing
        server.Report(new GameServerMatchPresence("m8", Array.Empty<GameServerPresence>(), joins));
        Game.gameMode = Game.GameMode.FirePlay;
        server.Report(new GameServerMatchPresence("m9", joins, Array.Empty<GameServerPresence>()));
        Engine.Step(2);
        Assert.Equal(new[] { "m7" }, lobby.fireInProgTableCells.Keys);
    }

    [Fact]
    public void A_closed_lobby_no_longer_listens_to_presences()
    {
        OpenLobby();
        Engine.Step(4);
        // Exactly one, so subscribing twice would fail here as well.
        Assert.Equal(1, server!.listeners);
        lobby.ClearMemoryClaims();
        Engine.Step(2);
        Assert.Equal(0, server.listeners);
        // Sent after the listener is gone; the table list has to stay empty even after more steps.
        server.Report(new GameServerMatchPresence("m7", new[] { new GameServerPresence("gs-a", "Asha") }, Array.Empty<GameServerPresence>()));
        Engine.Step(2);
        Assert.Empty(lobby.fireInProgTableCells);
    }
}
