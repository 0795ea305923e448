/*
 * Checks that tables prepared by ReadAhead match those LoadData builds alone, on small fixture
 * files. The tables sit in static fields of TQLocalizeMain, so the comparison needs Restart
 * between its two loads, and ReadAhead has to come before the LoadData call that takes up its
 * result.
 */
namespace CardTable.App.Tests.Localize;

/// <summary>The text tables read on workers at start-up are the tables the manager's own load reads.</summary>
[Collection("Engine")]
public class LocalizeReadAheadTests : LocalizeTestBase
{
    public LocalizeReadAheadTests()
    {
        UseFixtureResources(new Dictionary<string, string>
        {
            ["NativeStrings/nativeText_en_US"] = """{"spades":"Spades","welcome":"Welcome","count":5}""",
            ["NativeStrings/nativeText_hi_IN"] = """{"spades":"धर्म"}""",
            ["NativeStrings/gameName_en_US"] = """{"3":"Dehla Pakad"}""",
            ["NativeStrings/gameName_hi_IN"] = """{"3":"दहला"}""",
        });
    }

    private static Dictionary<string, string>?[] Tables() =>
        new[] { TQLocalizeMain.engData, TQLocalizeMain.nativeData, TQLocalizeMain.engGameNameData, TQLocalizeMain.nativeGameNameData };

    [Theory]
    [InlineData(TQLocalizeLang.en_US)]
    [InlineData(TQLocalizeLang.hi_IN)]
    public void Tables_read_ahead_are_the_tables_the_load_reads(TQLocalizeLang stored)
    {
        // Saved before Restart, because Restart reads the preference file again and LoadData
        // should find the stored language there.
        PlayerPrefs.SetInt(TQLocalizePrefs.kNativeLangPrefsKey, (int)stored);
        PlayerPrefs.Save();
        Restart(prefsPath);
        TQLocalizeMain.LoadData(true);
        var readHere = Tables();

        Restart(prefsPath);
        TQLocalizeMain.ReadAhead();
        TQLocalizeMain.LoadData(true);
        Assert.Equal(readHere, Tables());
        // Two null tables would also compare equal, so this rules out a pass in which neither load
        // found its file.
        Assert.All(Tables(), Assert.NotNull);
    }

    [Fact]
    public void A_table_registered_in_code_comes_before_the_one_read_ahead_from_its_file()
    {
        TQLocalizeMain.ReadAhead();
        // Registered after ReadAhead, when the file's "Spades" may already have been read;
        // LoadData must still answer "Registered".
        Resources.Register("NativeStrings/nativeText_en_US", new TextAsset("nativeText_en_US", """{"spades":"Registered"}"""));
        TQLocalizeMain.LoadData(true);
        Assert.Equal("Registered", TQLocalizeMain.NativeText(TQLocalizeKey.spades));
    }
}
