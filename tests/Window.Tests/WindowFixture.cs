using CardTable.Platform.RaylibBackend;

namespace CardTable.Window.Tests;

/// <summary>
/// Opens the real window once for the whole test run (raylib allows one per process) and closes it at
/// the end. Without a display it opens nothing; tests marked <see cref="WindowFactAttribute"/> are then skipped.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const string Title = "CardTable window tests";

    public WindowFixture()
    {
        if (DisplayCheck.Problem() != null) return;
        backend = RaylibBackend.Open(Title, 1200, 800);
    }

    /// <summary>The window; null when there is no display.</summary>
    public RaylibBackend? backend { get; }

    /// <summary>Starts a test on a clean engine drawing into the window, with the window back at 1200 x 800 and
    /// the dialog templates registered as the program's start-up registers them.</summary>
    public RaylibBackend Begin()
    {
        var b = backend ?? throw new InvalidOperationException("no window");
        AppState.Attach();
        Engine.Initialize(b);
        TQAlertTemplates.RegisterAll();
        return b;
    }

    /// <summary>Steps one frame and returns what it showed.</summary>
    public ScreenCapture Capture()
    {
        var b = backend ?? throw new InvalidOperationException("no window");
        b.raylibRenderer.RequestCapture();
        Engine.Step();
        return b.raylibRenderer.lastCapture ?? throw new InvalidOperationException("the frame was not captured");
    }

    /// <summary>Keeps a picture of the window when CARDTABLE_SHOTS names a folder.</summary>
    public void SaveShot(string name)
    {
        var dir = Environment.GetEnvironmentVariable("CARDTABLE_SHOTS");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        (backend ?? throw new InvalidOperationException("no window")).SaveScreenshot(Path.Combine(dir, name + ".png"));
        Engine.Step();
    }

    /// <summary>A seeded offline Dehla Pakad table in the window, stepped until the local player's turn to play.</summary>
    public GamePage StartDehlaTable()
    {
        Begin();
        RandomRange.Seed(5);
        TQCardsSetup.gameTypePlay = GamesDatabase.GameType.DEHLA;
        Game.SetupVexaSystem();
        var page = GamePage.CreateTableScreen();
        Engine.Step(2);
        TQAppMain.ShowGameScreen();
        Assert.True(Engine.StepUntil(() => page.curState == Game.State.WaitingLocalMove, 20000), "the local turn never came: " + page.curState);
        Engine.Step(10);
        return page;
    }

    public void Dispose()
    {
        Engine.Reset();
        backend?.Dispose();
    }
}

/// <summary>A fact that needs the window: skipped, with the reason, when no display answers.</summary>
public sealed class WindowFactAttribute : SkippableFactAttribute
{
    public WindowFactAttribute()
    {
        var problem = DisplayCheck.Problem();
        if (problem != null) Skip = "Window tests need a display: " + problem;
    }
}
