namespace CardTable.App.Tests.Ads;

/// <summary>A fresh headless engine with the dialog templates registered, preferences in a temp file, every
/// cached record and ad state forgotten, and debug and analytics console lines captured.</summary>
public abstract class AdsTestBase : AppTestBase
{
    protected AdsTestBase()
    {
        UsePreferenceFolder("ads");
        RandomRange.Seed(7);
        Setup();
        CaptureLog();
    }

    /// <summary>The switches and the network every ads test starts from.</summary>
    private static void Setup()
    {
        TQDebugSetup.testsMayWrite = true;
        TQDebugSetup.mainLog = true;
        TQDebugSetup.errorLog = true;
        TQDebugSetup.analyticsLog = true;
        Device.reachabilityOverride = true;
    }

    /// <summary>A restart of the program with the same preference file; the signed-in user stays.</summary>
    protected void Restart()
    {
        var node = TQFirebase.userNode;
        RestartProgram();
        Setup();
        TQFirebase.userNode = node;
    }

    /// <summary>Signs a cloud user in (null signs out).</summary>
    protected static void SignIn(string? uid) => TQFirebase.userNode = uid == null ? null : new FakeUserNode { currentUserId = uid };

    protected IEnumerable<string> Lines => lines.Select(l => l.line);

    /// <summary>Analytics events as the console echo names them.</summary>
    protected List<string> Events =>
        lines.Select(l => l.line).Where(l => l.StartsWith("TQAnalytics > ", StringComparison.Ordinal))
            .Select(l => l["TQAnalytics > ".Length..].Split(" // ")[0]).ToList();

    protected void ClearLog() => lines.Clear();
}

/// <summary>A signed-in cloud user without a database behind it.</summary>
public sealed class FakeUserNode : ICloudUserNode
{
    public bool isSessionEstablished { get; set; } = true;
    public bool hasAuth { get; set; } = true;
    public string? currentUserId { get; set; }
    public bool hasDatabaseRoot { get; set; }
    public void ReadOnce(string path, Action<CloudReadResult> onDone) { }
    public void SetValue(string path, string text, Action<string?> onDone) { }
}
