namespace CardTable.App.Tests.Core;

/// <summary>A fresh headless engine, a preference file in a temp folder, every core static reset, a recording
/// analytics sink and the console lines captured.</summary>
public abstract class CoreTestBase : AppTestBase
{
    protected readonly string tempDir;
    protected readonly string prefsPath;
    protected readonly RecordingAnalyticsSink sink = new();
    protected readonly List<(PlatformLog.Level level, string line)> lines = new();
    private readonly Action<PlatformLog.Level, string> listener;

    protected CoreTestBase()
    {
        tempDir = Path.Combine(Path.GetTempPath(), "cardtable-core-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(tempDir);
        prefsPath = Path.Combine(tempDir, "prefs.json");
        PlayerPrefs.UseFile(prefsPath);
        PlatformLog.writeToConsole = false;
        listener = (level, line) => lines.Add((level, line));
        PlatformLog.lineWritten += listener;
        TQDebugSetup.testsMayWrite = true;
        AnalyticsService.sink = sink;
    }

    /// <summary>What a restart of the program forgets, the preference file kept.</summary>
    protected static void ResetCoreStatics()
    {
        TQDebugSetup.testsMayWrite = true;
        TQDebugSetup.ResetAll();
        TQStorage.ResetCache();
        ConsentStorage.ResetCache();
        ZPUserStats.ResetForTests();
        AppPrefModel.Reset();
        TQFirebase.ResetForTests();
        AnalyticsService.Reset();
        OutsideServices.Reset();
        SocialSdk.Reset();
        TQLoginPopUp.ResetForTests();
        TQAnalytics.isFBActive = false;
        TQAnalytics.exceptionsCount = 0;
        TQAds.ResetForTests();
        DeviceDataModel.ResetCache();
    }

    /// <summary>Simulates a restart: the preference file is read again and every cache is forgotten.</summary>
    protected void Restart()
    {
        PlayerPrefs.UseFile(prefsPath);
        ResetCoreStatics();
        AnalyticsService.sink = sink;
    }

    /// <summary>Starts the platform front and steps frames until its dependency check has succeeded.</summary>
    protected TQFirebase MakeCloudReady()
    {
        var fire = TQFirebase.Instance;
        Assert.True(Engine.StepUntil(() => fire.isReadyForUse, 10));
        Engine.Step(3);
        return fire;
    }

    protected IEnumerable<string> Lines(PlatformLog.Level? level = null) =>
        lines.Where(l => level == null || l.level == level).Select(l => l.line);

    public override void Dispose()
    {
        PlatformLog.lineWritten -= listener;
        base.Dispose();
        try { Directory.Delete(tempDir, true); } catch (IOException) { }
    }
}
