using CardTable.App.Tests.Core;
using CardTable.Platform.Auth;
using CardTable.Platform.Database;

namespace CardTable.App.Tests.SignIn;

/// <summary>Answers the account question with queued names (null = cancelled) on a later frame.</summary>
public sealed class ScriptedChooser : IAccountChooser
{
    public readonly Queue<string?> answers = new();
    public int asked;
    public string? lastSuggestion;

    public void Choose(string suggestedName, Action<string?> done)
    {
        asked++;
        lastSuggestion = suggestedName;
        var answer = answers.Count > 0 ? answers.Dequeue() : suggestedName;
        MainThread.Post(() => done(answer));
    }
}

/// <summary>A cloud authentication that answers with a prepared task, or passes through to the desktop one.</summary>
public sealed class ScriptedCloudAuth : ICloudAuth
{
    private readonly DesktopCloudAuth inner;

    public ScriptedCloudAuth(ITokenExchange exchange) => inner = new DesktopCloudAuth(exchange);
    public CloudSignInTask? next;
    public readonly List<CloudCredential> credentials = new();
    public int signOuts;

    public CloudUser? CurrentUser => inner.CurrentUser;

    public void SignInWithCredential(CloudCredential credential, Action<CloudSignInTask> done)
    {
        credentials.Add(credential);
        var task = next;
        next = null;
        if (task == null) inner.SignInWithCredential(credential, done);
        else MainThread.Post(() => done(task));
    }

    public void SignOut()
    {
        signOuts++;
        inner.SignOut();
    }

    public Task<string?> GetIdTokenAsync(bool forceRefresh) => inner.GetIdTokenAsync(forceRefresh);
}

/// <summary>Sign-in tests: the core test base, every sign-in static reset, desktop providers with scripted
/// account choices, a recorded toast list and an in-memory database behind the cloud sign-in.</summary>
public abstract class SignInTestBase : CoreTestBase
{
    protected readonly ScriptedChooser googleChooser = new();
    protected readonly ScriptedChooser socialChooser = new();
    /// <summary>The token exchange the database server would run, in this process.</summary>
    protected readonly CardTable.DatabaseServer.TokenIssuer issuer = new("the sign-in tests' key", new CardTable.DatabaseServer.MemoryAccountStore());
    protected readonly ScriptedCloudAuth cloud;
    protected readonly List<(string text, AlertToast.Duration duration)> toasts = new();
    protected readonly InMemoryDatabase database = new();
    protected readonly List<string> openedTokens = new();
    protected int statusUpdates;

    protected SignInTestBase()
    {
        cloud = new ScriptedCloudAuth(issuer);
        Resources.RegisterTemplate(TQLoginPopUp.TemplatePath, TQLoginPopUp.BuildTemplate);
        TQGoogleLoginBridge.plugin = new DesktopGoogleSignIn { chooser = googleChooser };
        SocialSdk.signIn = new DesktopSocialSignIn { chooser = socialChooser };
        LFireUtils.cloudAuth = cloud;
        LAuthFire.toast = (text, d, p) => toasts.Add((text, d));
        LAuthFire.loginStatusChanged += () => statusUpdates++;
        FireDatabase.open = token =>
        {
            openedTokens.Add(token);
            return database;
        };
    }

    /// <summary>The event name as the analytics service receives it.</summary>
    protected static string Ev(string category, string action, string? label = null) =>
        TQFirebase.CleanFirebaseEventName(label == null ? category + ": " + action : category + ": " + action + ": " + label);

    protected bool Sent(string category, string action, string? label = null) => sink.eventNames.Contains(Ev(category, action, label));

    protected RecordingAnalyticsSink.LoggedEvent Event(string category, string action, string? label = null) =>
        sink.events.Last(e => e.name == Ev(category, action, label));

    /// <summary>Cloud platform ready, social SDK started, Google bridge set up (its silent sign-in answered).</summary>
    protected void StartServices()
    {
        MakeCloudReady();
        SocialSdk.MarkInitializedForTests();
        TQPlayerAuth.SetupGoogleLogin();
        Engine.Step(2);
    }

    /// <summary>A Google account signed in at the provider (non-silent, the chooser's next answer).</summary>
    protected void SignInGoogleProvider(string name)
    {
        googleChooser.answers.Enqueue(name);
        bool? result = null;
        TQGoogleLoginBridge.LoginUser(ok => result = ok, false, false, false, null);
        Assert.True(Engine.StepUntil(() => result != null, 10));
        Assert.True(result);
    }

    /// <summary>A social account signed in at the SDK.</summary>
    protected void SignInSocialProvider(string name)
    {
        socialChooser.answers.Enqueue(name);
        SocialLoginResult? result = null;
        SocialSdk.LogInWithReadPermissions(new[] { "public_profile" }, r => result = r);
        Assert.True(Engine.StepUntil(() => result != null, 10));
        Assert.True(SocialSdk.isLoggedIn);
    }

    protected void Settle() => Engine.Step(3);

    protected static string? Field(InMemoryDatabase db, string path) => JsonTree.Get(db.Snapshot(), path)?.ToString();
}
