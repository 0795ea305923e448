namespace CardTable.App.Tests.Shell;

/// <summary>
/// A fresh headless engine for the app shell: preferences in a temp file, every shell and core static reset,
/// the shell's scenes and templates registered, links recorded instead of opened, and the console lines
/// (with the analytics echo) captured.
/// </summary>
public abstract class ShellTestBase : AppTestBase
{
    protected readonly string tempDir;
    protected readonly List<(PlatformLog.Level level, string line)> lines = new();
    private readonly Action<PlatformLog.Level, string> listener;

    protected ShellTestBase()
    {
        tempDir = Path.Combine(Path.GetTempPath(), "cardtable-shell-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(tempDir);
        TQAds.ResetForTests();
        PlayerPrefs.UseFile(Path.Combine(tempDir, "prefs.json"));
        PlatformLog.writeToConsole = false;
        listener = (level, line) => { lock (lines) lines.Add((level, line)); };
        PlatformLog.lineWritten += listener;
        RandomRange.Seed(11);
        ResetStatics();
        TQDebugSetup.testsMayWrite = true;
        TQDebugSetup.ResetAll();
        TQDebugSetup.mainLog = true;
        TQDebugSetup.errorLog = true;
        TQDebugSetup.analyticsLog = true;
        ShellScenes.RegisterAll();
    }

    private static void ResetStatics()
    {
        TQStorage.ResetCache();
        ConsentStorage.ResetCache();
        ZPUserStats.ResetForTests();
        AppPrefModel.Reset();
        LThemeBuilder.ResetCache();
        TQAudioEffects.ResetCache();
        LandingPage.ResetForTests();
        GamePage.curInstance = null;
        SelectGameMain.curInstance = null;
        PopupUserConsent.curInstance = null;
        TQAppMain.mainAnimator = null;
        GamePage.nextState = Game.State.None;
        Game.curGame = null;
        Game.gameMode = Game.GameMode.LOCAL;
        Game.gameFundMode = Game.GameFundMode.AD_SUPPORTED;
        TQCardsSetup.gameTypePlay = GamesDatabase.GameType.NONE;
        TQDebugSetup.autoPlayGame = false;
        AlertRateUs.curInstance = null;
        AdsPageZp.curInstance = null;
        AlertThemeSelector.curInstance = null;
        AlertFundMode.showRequests = 0;
        Device.openedUrls.Clear();
        Device.launchExternal = false;
        Device.reachabilityOverride = true;
        AppPrefModel.staticHost = "http://127.0.0.1:9";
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

    public override void Dispose()
    {
        PlatformLog.lineWritten -= listener;
        PlatformLog.writeToConsole = true;
        ResetStatics();
        Device.reachabilityOverride = null;
        Device.launchExternal = true;
        TQDebugSetup.ResetAll();
        Engine.Reset();
        PlayerPrefs.UseMemory();
        try { Directory.Delete(tempDir, true); } catch (IOException) { }
        base.Dispose();
    }
}
