namespace CardTable.App.Tests.Core;

/// <summary>A fresh headless engine, a preference file in a temp folder, a recording analytics sink and the
/// console lines captured.</summary>
public abstract class CoreTestBase : AppTestBase
{
    protected readonly RecordingAnalyticsSink sink = new();

    protected CoreTestBase()
    {
        UsePreferenceFolder("core");
        CaptureLog();
        TQDebugSetup.testsMayWrite = true;
        AnalyticsService.sink = sink;
    }

    /// <summary>Simulates a restart: the preference file is read again and every cache is forgotten.</summary>
    protected void Restart()
    {
        RestartProgram();
        TQDebugSetup.testsMayWrite = true;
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
}
