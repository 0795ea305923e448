namespace CardTable.App.Tests.Localize;

/// <summary>A headless engine, a preference file in a temp folder, the localisation statics cleared and the
/// platform log captured. With <see cref="UseFixtureResources"/> the text resources come from a temp folder.</summary>
public abstract class LocalizeTestBase : AppTestBase
{
    private readonly string savedRoot;

    protected LocalizeTestBase()
    {
        savedRoot = Resources.rootDirectory;
        UsePreferenceFolder("l10n");
        CaptureLog();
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
        Resources.rootDirectory = savedRoot;
        base.Dispose();
    }
}
