using System.Text.Json.Nodes;
using CardTable.App.Tests.Online;
using CardTable.Platform.Auth;
using CardTable.Platform.Database;

namespace CardTable.App.Tests.Lobby;

/// <summary>A social session that reports a signed-in user but holds no access token, so the cloud sign-in cannot start.</summary>
public sealed class TokenlessSocialSignIn : ISocialSignIn
{
    public bool IsLoggedIn => true;
    public SocialAccessToken? CurrentAccessToken => null;
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> done) { }
    public void LogOut() { }
}

/// <summary>A database whose one-time reads of chosen paths fail with an error.</summary>
public sealed class FailingReads : IRealtimeDatabase
{
    private readonly IRealtimeDatabase inner;
    public Func<string, string?> failWith = _ => null;
    public readonly List<string> updates = new();

    public FailingReads(IRealtimeDatabase inner) => this.inner = inner;

    public void Read(string path, QuerySpec query, Action<DataSnapshot?, string?> done)
    {
        var error = failWith(path);
        if (error != null) MainThread.Post(() => done(null, error));
        else inner.Read(path, query, done);
    }

    public void Set(string path, JsonNode? value, Action<string?>? done) => inner.Set(path, value, done);

    public void Update(string path, IReadOnlyDictionary<string, JsonNode?> values, Action<string?>? done)
    {
        updates.AddRange(values.Keys);
        inner.Update(path, values, done);
    }

    public IDisposable Listen(string path, QuerySpec query, ChildEventKind kind, Action<ChildEventArgs> handler) =>
        inner.Listen(path, query, kind, handler);

    public string NewPushKey() => inner.NewPushKey();
    public void Dispose() => inner.Dispose();
}

/// <summary>The online test base with the table screen built, the device online and the game mode online, and
/// helpers that open the lobby, finish the cloud sign-in and write listings.</summary>
public abstract class LobbyTestBase : OnlineTestBase
{
    protected readonly GamePage page;
    protected AlertMultiPlayer lobby = null!;

    protected LobbyTestBase()
    {
        Device.reachabilityOverride = true;
        Game.gameMode = Game.GameMode.FirePlay;
        TQCardsSetup.gameTypePlay = GamesDatabase.GameType.DEHLA;
        Game.SetupVexaSystem();
        page = GamePage.CreateTableScreen();
        page.keepStateLog = true;
        Engine.Step(2);
    }

    protected HeadlessRenderer renderer => ((HeadlessBackend)Engine.backend).renderer;

    protected IEnumerable<string> Texts => renderer.Texts;

    /// <summary>The text was drawn in the last frame, possibly broken over several lines.</summary>
    protected bool Shows(string text) => string.Join(" ", Texts).Contains(text, StringComparison.Ordinal);

    /// <summary>Opens the lobby from the table as state 11 does and runs its first frames.</summary>
    protected AlertMultiPlayer OpenLobby()
    {
        lobby = AlertMultiPlayer.Show(page, TQAlertBase.TableDialogParent(page))!;
        Assert.NotNull(lobby);
        Engine.Step(2);
        return lobby;
    }

    /// <summary>The cloud sign-in completion the desktop account would deliver.</summary>
    protected void CompleteCloudSignIn()
    {
        AlertMultiPlayer.UpdateLoginStatus();
        Engine.Step(2);
    }

    /// <summary>The table's own way in: NewGame builds the online game, state 11 opens the lobby, the cloud
    /// sign-in completes and the default group is chosen.</summary>
    protected AlertMultiPlayer OpenFromTable(string groupId = "")
    {
        GamePage.nextState = Game.State.NewGame;
        Assert.True(Engine.StepUntil(() => page.curState == Game.State.MultiplayerWaitingForGameToStart, 60));
        lobby = AlertMultiPlayer.curInstance!;
        Engine.Step(2);
        CompleteCloudSignIn();
        lobby.SelectGroupId(groupId);
        Engine.Step(2);
        return lobby;
    }

    protected AlertMultiPlayer OpenSignedIn()
    {
        OpenLobby();
        CompleteCloudSignIn();
        Assert.True(lobby.groupSelector!.gameObject.activeSelf);
        return lobby;
    }

    protected AlertMultiPlayer OpenAtList(string groupId = "")
    {
        OpenSignedIn();
        lobby.SelectGroupId(groupId);
        Engine.Step(2);
        return lobby;
    }

    protected static string ListingPath(string location, string key, string groupId = "") =>
        (groupId.Length == 0 ? "" : "groups/" + groupId + "/") + location + "/g3/v1/" + key;

    /// <summary>Writes a listing straight into the database, last active <paramref name="age"/> ago on the server.</summary>
    protected void PutListing(string key, TimeSpan age, string location = "tables-new", string groupId = "",
        string?[]? names = null, int dr = 0, int da = 0)
    {
        names ??= new string?[] { "Host" };
        var bz = new JsonObject();
        for (int i = 0; i < names.Length; i++)
        {
            if (names[i] != null) bz["b" + (i + 1)] = new JsonObject { ["nf"] = names[i] };
        }
        var listing = new JsonObject { ["bz"] = bz, ["da"] = da, ["dr"] = dr, ["tu"] = serverNow - (long)age.TotalMilliseconds };
        memory.Set(ListingPath(location, key, groupId), listing, null);
        Engine.Step(2);
    }

    protected IEnumerable<MlpTableCell> ShownRows =>
        lobby.fireTableObj!.children.Select(c => c.gameObject.GetComponent<MlpTableCell>()!)
            .Where(c => c != null && c.gameObject.activeSelf);

    protected MlpTableCell? Row(string key) =>
        lobby.fireNewTableCells.TryGetValue(key, out var r) ? r : lobby.fireInProgTableCells.TryGetValue(key, out var p) ? p : null;

    /// <summary>Steps frame by frame while the clocks move on (60 frames per second).</summary>
    protected void Wait(TimeSpan span)
    {
        int frames = (int)Math.Ceiling(span.TotalSeconds * 60);
        long start = serverNow;
        for (int i = 1; i <= frames; i++)
        {
            Advance(TimeSpan.FromMilliseconds(start + i * 1000L / 60 - serverNow));
            Engine.Step();
        }
    }

}
