namespace CardTable.App.Tests.Dialogs;

/// <summary>A fresh headless engine with the dialog templates registered, preferences in memory, debug and
/// analytics console lines on and captured.</summary>
public abstract class DialogTestBase : AppTestBase
{
    protected readonly List<(PlatformLog.Level level, string line)> lines = new();
    private readonly Action<PlatformLog.Level, string> listener;

    protected DialogTestBase()
    {
        TQDebugSetup.mainLog = true;
        TQDebugSetup.analyticsLog = true;
        PlatformLog.writeToConsole = false;
        listener = (level, line) => lines.Add((level, line));
        PlatformLog.lineWritten += listener;
    }

    protected IEnumerable<string> Lines => lines.Select(l => l.line);

    protected int CountLines(string text) => lines.Count(l => l.line == text);

    /// <summary>Analytics events as the console echo names them.</summary>
    protected IEnumerable<string> Events =>
        lines.Select(l => l.line).Where(l => l.StartsWith("TQAnalytics > ", StringComparison.Ordinal))
            .Select(l => l["TQAnalytics > ".Length..].Split(" // ")[0]);

    /// <summary>A screen for dialogs and toasts to open on: a canvas-sized object with a component.</summary>
    protected static ScreenProbe MakeScreen(string name = "Screen")
    {
        var go = new GameObject(name);
        go.transform.sizeDelta = new System.Numerics.Vector2(1200, 800);
        return go.AddComponent<ScreenProbe>();
    }

    public override void Dispose()
    {
        PlatformLog.lineWritten -= listener;
        base.Dispose();
    }
}

/// <summary>A plain screen component for tests.</summary>
public sealed class ScreenProbe : Behaviour
{
}
