/*
 * Checks the PlayerPrefs store against real files in a temporary directory. UseFile reads the
 * given file afresh and forgets values not saved, so calling it a second time plays the part of a
 * restart. Save writes the values and keeps the file it replaced as a copy beside it, which leaves
 * that copy one save behind. The recovery tests damage or delete the main file between Save and
 * UseFile, then look at the values, the files left in the directory and the logged errors.
 */
using CardTable.Platform;

namespace CardTable.Platform.Tests;

[Collection("Engine")]
public sealed class PlayerPrefsTests : EngineTestBase
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the fresh Guid gives each one its own directory
    /// and no test meets another's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));
    private string File1 => Path.Combine(dir, "prefs.json");

    /// <summary>
    /// The directory has to exist before the test body runs, since some tests write the file
    /// themselves before the store does.
    /// </summary>
    public PlayerPrefsTests() => Directory.CreateDirectory(dir);

    [Fact]
    public void ValuesSurviveARestartOnlyAfterSave()
    {
        PlayerPrefs.UseFile(File1);
        PlayerPrefs.SetInt("coins", 250);
        PlayerPrefs.SetString("name", "Hâkem ♠");
        PlayerPrefs.SetFloat("volume", 0.75f);
        PlayerPrefs.SetInt("gone", 1);
        PlayerPrefs.DeleteKey("gone");
        PlayerPrefs.Save();
        // Set after Save, so the next UseFile must lose it; GetInt then returns the caller's
        // default of 7.
        PlayerPrefs.SetInt("unsaved", 9);

        PlayerPrefs.UseFile(File1);
        Assert.Equal(250, PlayerPrefs.GetInt("coins"));
        Assert.Equal("Hâkem ♠", PlayerPrefs.GetString("name"));
        Assert.Equal(0.75f, PlayerPrefs.GetFloat("volume"));
        Assert.False(PlayerPrefs.HasKey("gone"));
        Assert.False(PlayerPrefs.HasKey("unsaved"));
        Assert.Equal(7, PlayerPrefs.GetInt("unsaved", 7));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        Assert.Empty(errors);
    }

    /// <summary>
    /// Two saves are needed: the second turns the file written by the first into the copy, so both
    /// files checked at the end were written by the store. The platform attribute allows the
    /// Unix-only calls at compile time, while UnixFact skips the test at run time.
    /// </summary>
    [UnixFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void TheSavedFileAndItsCopyAreReadableByTheirOwnerAlone()
    {
        // a file left world-readable by an older version is replaced by one of the owner's alone
        File.WriteAllText(File1, "{\"a\":1}");
        File.SetUnixFileMode(File1, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        PlayerPrefs.UseFile(File1);
        PlayerPrefs.SetString("secret", "s");
        PlayerPrefs.Save();
        PlayerPrefs.SetString("secret", "t");
        PlayerPrefs.Save();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(File1));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PlayerPrefs.BackupPath(File1)));
    }

    /// <summary>
    /// The kind of a value decides what each getter returns. An int reads as a float (-3 gives
    /// -3f), but a float does not read as an int (2.5 gives the default 5), the string "12" is not
    /// parsed, and a number is not turned into a string.
    /// </summary>
    [Fact]
    public void NumbersReadTheSameBeforeAndAfterSaving()
    {
        PlayerPrefs.UseFile(File1);
        PlayerPrefs.SetFloat("f", 2.5f);
        PlayerPrefs.SetInt("i", -3);
        PlayerPrefs.SetString("s", "12");
        // Runs once on the values in memory and once on those read from the file, so a kind lost
        // in the JSON would show as a difference.
        void Check()
        {
            Assert.Equal(2.5f, PlayerPrefs.GetFloat("f"));
            Assert.Equal(-3, PlayerPrefs.GetInt("i"));
            Assert.Equal(-3f, PlayerPrefs.GetFloat("i"));
            Assert.Equal(5, PlayerPrefs.GetInt("f", 5));
            Assert.Equal(5, PlayerPrefs.GetInt("s", 5));
            Assert.Equal("x", PlayerPrefs.GetString("i", "x"));
        }
        Check();
        PlayerPrefs.Save();
        PlayerPrefs.UseFile(File1);
        Check();
    }

    /// <summary>
    /// The three cases are broken JSON, valid JSON that is not an object, and an empty file. No
    /// save has happened yet, so there is no copy to fall back on. The bad file is renamed with its
    /// content intact, and the store stays usable.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void ACorruptFileIsSetAsideAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(File1, content);
        PlayerPrefs.UseFile(File1);
        Assert.False(PlayerPrefs.HasKey("coins"));
        Assert.False(File.Exists(File1));
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(errors, e => e.Contains("set aside"));

        PlayerPrefs.SetInt("coins", 1);
        PlayerPrefs.Save();
        PlayerPrefs.UseFile(File1);
        Assert.Equal(1, PlayerPrefs.GetInt("coins"));
    }

    /// <summary>
    /// The first save writes 5 and the second writes 6, so the copy holds 5 and no theme. The
    /// cut-off case must not yield its 9: a file that does not parse as a whole is not used in
    /// part.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"coins\": 9")]
    [InlineData("")]
    public void ADamagedFileFallsBackToItsLastGoodCopy(string content)
    {
        PlayerPrefs.UseFile(File1);
        PlayerPrefs.SetInt("coins", 5);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("coins", 6);
        PlayerPrefs.SetString("theme", "green");
        PlayerPrefs.Save();
        // the copy beside the file is the one the last save replaced
        File.WriteAllText(File1, content);
        PlayerPrefs.UseFile(File1);
        Assert.Equal(5, PlayerPrefs.GetInt("coins"));
        Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        Assert.Contains("last good copy", Assert.Single(errors));

        // both unreadable: the store starts empty
        File.WriteAllText(File1, content);
        File.WriteAllText(PlayerPrefs.BackupPath(File1), content);
        PlayerPrefs.UseFile(File1);
        Assert.False(PlayerPrefs.HasKey("coins"));
        Assert.Contains("starting empty", errors[^1]);
    }

    /// <summary>
    /// An absent main file with a copy present is treated as a save that stopped halfway. The value
    /// is 5, not 6, because the copy is one save behind, and unlike a damaged file this logs no
    /// error.
    /// </summary>
    [Fact]
    public void AFileMissingAfterAnInterruptedSaveIsReadFromItsCopy()
    {
        PlayerPrefs.UseFile(File1);
        PlayerPrefs.SetInt("coins", 5);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("coins", 6);
        PlayerPrefs.Save();
        File.Delete(File1);
        PlayerPrefs.UseFile(File1);
        Assert.Equal(5, PlayerPrefs.GetInt("coins"));
        Assert.Empty(errors);
    }

    [Fact]
    public void AKeyGivenTwiceKeepsItsLastValue()
    {
        File.WriteAllText(File1, "{\"coins\": 1, \"name\": \"A\", \"coins\": 2, \"coins\": 3, \"name\": \"B\"}");
        var warnings = new List<string>();
        // Held in a variable so that the same delegate can be removed again; lineWritten is static
        // and would otherwise keep calling it after the test.
        Action<PlatformLog.Level, string> listen = (level, line) => { if (level == PlatformLog.Level.Warning) warnings.Add(line); };
        PlatformLog.lineWritten += listen;
        try { PlayerPrefs.UseFile(File1); }
        finally { PlatformLog.lineWritten -= listen; }
        Assert.Equal(3, PlayerPrefs.GetInt("coins"));
        Assert.Equal("B", PlayerPrefs.GetString("name"));
        Assert.Empty(errors);
        // one line for the file, naming each key given more than once
        var line = Assert.Single(warnings);
        Assert.Contains(File1, line);
        // A key is named once however often it repeats: coins occurs three times in the file and
        // once in the warning.
        Assert.Contains("coins, name", line);
    }

    /// <summary>
    /// The half-written temporary file is not read in place of the real one, so coins is 5 and not
    /// 9, and it does not stop the next Save either.
    /// </summary>
    [Fact]
    public void ALeftoverTemporaryFileFromACrashedSaveDoesNotHurt()
    {
        PlayerPrefs.UseFile(File1);
        PlayerPrefs.SetInt("coins", 5);
        PlayerPrefs.Save();
        File.WriteAllText(File1 + ".tmp", "{\"coins\": 9");
        PlayerPrefs.UseFile(File1);
        Assert.Equal(5, PlayerPrefs.GetInt("coins"));
        PlayerPrefs.SetInt("coins", 6);
        PlayerPrefs.Save();
        PlayerPrefs.UseFile(File1);
        Assert.Equal(6, PlayerPrefs.GetInt("coins"));
    }

    [Fact]
    public void DeleteAllEmptiesTheFile()
    {
        PlayerPrefs.UseFile(File1);
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.Save();
        PlayerPrefs.DeleteAll();
        // DeleteAll is followed by Save so that the emptied store reaches the file which UseFile
        // then reads.
        PlayerPrefs.Save();
        PlayerPrefs.UseFile(File1);
        Assert.False(PlayerPrefs.HasKey("a"));
    }

    protected override void Cleanup()
    {
        // An IOException, such as from a file still in use, is ignored so that tidying up cannot
        // fail a test that passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>A test of Unix file modes: skipped, with the reason, elsewhere.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        // xUnit does not run a test whose Skip is set; elsewhere it stays null and this acts as a
        // plain Fact.
        if (OperatingSystem.IsWindows()) Skip = "file modes are kept only on Unix";
    }
}
