namespace CardTable.App.Tests.Localize;

/// <summary>A headless engine, a preference file in a temp folder, the localisation statics cleared and the
/// platform log captured. With <see cref="UseFixtureResources"/> the text resources come from a temp folder.</summary>
public abstract class LocalizeTestBase : AppTestBase
{
    protected readonly string tempDir;
    protected readonly string prefsPath;
    protected readonly List<(PlatformLog.Level level, string line)> lines = new();
    private readonly Action<PlatformLog.Level, string> listener;
    private readonly string savedRoot;

    protected LocalizeTestBase()
    {
        tempDir = Path.Combine(Path.GetTempPath(), "cardtable-l10n-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(tempDir);
        prefsPath = Path.Combine(tempDir, "prefs.json");
        savedRoot = Resources.rootDirectory;
        PlayerPrefs.UseFile(prefsPath);
        PlatformLog.writeToConsole = false;
        listener = (level, line) => lines.Add((level, line));
        PlatformLog.lineWritten += listener;
        TQDebugSetup.testsMayWrite = true;
        TQCardsSetup.gameTypePlay = GamesDatabase.GameType.DEHLA;
    }

    /// <summary>Points the resources at a temp folder holding the given files (path without extension → text).</summary>
    protected void UseFixtureResources(IReadOnlyDictionary<string, string> files)
    {
        var root = Path.Combine(tempDir, "Resources");
        foreach (var (path, text) in files)
        {
            var file = Path.Combine(root, path + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
        Resources.rootDirectory = root;
        Resources.Clear();
    }

    /// <summary>A restart: the preference file read again and the localisation statics forgotten.</summary>
    protected static void Restart(string prefsFile)
    {
        PlayerPrefs.UseFile(prefsFile);
        TQLocalizeMain.ResetForTests();
    }

    protected IEnumerable<string> Errors() => lines.Where(l => l.level == PlatformLog.Level.Error).Select(l => l.line);

    public override void Dispose()
    {
        PlatformLog.lineWritten -= listener;
        Resources.rootDirectory = savedRoot;
        base.Dispose();
        try { Directory.Delete(tempDir, true); } catch (IOException) { }
    }
}
