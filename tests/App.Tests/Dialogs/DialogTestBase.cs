namespace CardTable.App.Tests.Dialogs;

/// <summary>A fresh headless engine with the dialog templates registered, preferences in memory, debug and
/// analytics console lines on and captured.</summary>
public abstract class DialogTestBase : AppTestBase
{
    protected DialogTestBase()
    {
        TQDebugSetup.mainLog = true;
        TQDebugSetup.analyticsLog = true;
        CaptureLog();
    }

    protected IEnumerable<string> Lines => lines.Select(l => l.line);

    protected int CountLines(string text) => lines.Count(l => l.line == text);

    /// <summary>Analytics events as the console echo names them.</summary>
    protected IEnumerable<string> Events =>
        lines.Select(l => l.line).Where(l => l.StartsWith("TQAnalytics > ", StringComparison.Ordinal))
            .Select(l => l["TQAnalytics > ".Length..].Split(" // ")[0]);

    /// <summary>A table screen whose state machine stays still (the tests set its state themselves), as the
    /// current table.</summary>
    protected static GamePage StillTable()
    {
        var table = new GameObject("GamePage");
        table.transform.sizeDelta = new System.Numerics.Vector2(1200, 800);
        var page = table.AddComponent<GamePage>();
        page.enabled = false;
        GamePage.curInstance = page;
        GamePage.nextState = Game.State.None;
        return page;
    }

    /// <summary>A screen for dialogs and toasts to open on: a canvas-sized object with a component.</summary>
    protected static ScreenProbe MakeScreen(string name = "Screen")
    {
        var go = new GameObject(name);
        go.transform.sizeDelta = new System.Numerics.Vector2(1200, 800);
        return go.AddComponent<ScreenProbe>();
    }
}

/// <summary>A plain screen component for tests.</summary>
public sealed class ScreenProbe : Behaviour
{
}
