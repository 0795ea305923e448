namespace CardTable.App.Tests.Shell;

/// <summary>
/// A fresh headless engine for the app shell (the common base resets every static): preferences in a temp file,
/// the shell's scenes and templates registered, links recorded instead of opened, and the console lines
/// (with the analytics echo) captured.
/// </summary>
public abstract class ShellTestBase : AppTestBase
{
    protected ShellTestBase()
    {
        UsePreferenceFolder("shell");
        CaptureLog();
        RandomRange.Seed(11);
        Device.launchExternal = false;
        Device.reachabilityOverride = true;
        AppPrefModel.staticHost = "http://127.0.0.1:9";
        TQDebugSetup.testsMayWrite = true;
        TQDebugSetup.mainLog = true;
        TQDebugSetup.errorLog = true;
        TQDebugSetup.analyticsLog = true;
        ShellScenes.RegisterAll();
    }

    protected IEnumerable<string> Lines
    {
        get { lock (lines) return lines.Select(l => l.line).ToList(); }
    }

    /// <summary>Analytics events as the console echo names them, in order.</summary>
    protected List<string> Events => Lines.Where(l => l.StartsWith("TQAnalytics > ", StringComparison.Ordinal))
        .Select(l => l["TQAnalytics > ".Length..].Split(" // ")[0]).ToList();

    /// <summary>The echoed parameters of the last event of that name, as key to text.</summary>
    protected Dictionary<string, string> LastEventParams(string name)
    {
        var line = Lines.Last(l => l.StartsWith("TQAnalytics > " + name + " // ", StringComparison.Ordinal));
        var map = new Dictionary<string, string>();
        foreach (var part in line.Split(" // ", 2)[1].Split(" || ", StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = part.Split(" = ", 2);
            map[kv[0]] = kv.Length > 1 ? kv[1] : "";
        }
        return map;
    }

    protected void ClearLines()
    {
        lock (lines) lines.Clear();
    }

    /// <summary>Loads the landing scene directly (as the consent scene does) and lets the click guard pass.</summary>
    protected LandingPage OpenLanding(bool passClickGuard = true)
    {
        SceneManager.LoadScene(LandingPage.SceneName);
        Engine.Step(2);
        var page = LandingPage.curInstance ?? throw new InvalidOperationException("no landing page");
        if (passClickGuard) Assert.True(Engine.StepUntil(() => LandingPage.isAcceptingClicks, 60));
        return page;
    }

    /// <summary>Makes a configuration document live: a minimal ads section plus the given other-app list.</summary>
    protected static void UseConfig(string saJson, int ccplmul = -1)
    {
        string doc = "{\"a\":{\"rcnt\":1},\"sa\":" + saJson + ",\"rews\":{\"ccplmul\":" + ccplmul + "}}";
        Assert.True(AppPrefModel.ProcessAppPrefs(doc));
    }
}
