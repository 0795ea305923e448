namespace CardTable.App.Tests;

/// <summary>
/// The base of every app test fixture: a fresh headless engine, whose reset also puts all of the app's static
/// state back (<see cref="AppState.ResetAll"/>), and the dialog templates registered as the program's start-up
/// registers them (<see cref="AppBoot.Start"/>). A fixture may keep its preferences in a file of its own
/// (<see cref="UsePreferenceFolder"/>) and read the log lines instead of the console (<see cref="CaptureLog"/>);
/// both end with it.
/// </summary>
public abstract class AppTestBase : IDisposable
{
    public readonly HeadlessBackend backend = new();

    /// <summary>The log lines written since <see cref="CaptureLog"/>.</summary>
    protected readonly List<(PlatformLog.Level level, string line)> lines = new();
    private Action<PlatformLog.Level, string>? listener;

    /// <summary>The fixture's own folder and the preference file in it, once <see cref="UsePreferenceFolder"/> ran.</summary>
    protected string tempDir = "", prefsPath = "";

    protected AppTestBase()
    {
        AppState.Attach();
        Engine.Initialize(backend);
        TQAlertTemplates.RegisterAll();
    }

    /// <summary>A new folder under the temp folder, removed at the end, with the preference file in it.</summary>
    protected void UsePreferenceFolder(string name)
    {
        tempDir = Path.Combine(Path.GetTempPath(), "cardtable-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(tempDir);
        prefsPath = Path.Combine(tempDir, "prefs.json");
        PlayerPrefs.UseFile(prefsPath);
    }

    /// <summary>As a new start of the program with the same preference file: every static back to its start (the
    /// engine's objects stay), the file read again.</summary>
    protected void RestartProgram()
    {
        AppState.ResetAll();
        PlayerPrefs.UseFile(prefsPath);
        if (listener != null) PlatformLog.writeToConsole = false;
    }

    /// <summary>Log lines go into <see cref="lines"/> (from any thread) instead of the console.</summary>
    protected void CaptureLog()
    {
        PlatformLog.writeToConsole = false;
        listener = (level, line) => { lock (lines) lines.Add((level, line)); };
        PlatformLog.lineWritten += listener;
    }

    public virtual void Dispose()
    {
        if (listener != null) PlatformLog.lineWritten -= listener;
        Engine.Reset();
        if (tempDir.Length > 0)
        {
            try { Directory.Delete(tempDir, true); } catch (IOException) { }
        }
        GC.SuppressFinalize(this);
    }
}
