/*
 * Checks the stored settings, counters and dates of TQStorage, with a few RivoUtils helpers. Many
 * tests go through TQStorage and then look at the raw PlayerPrefs entry, so key names and stored
 * forms are fixed here as well as values. Where -5 is given as the fallback of GetInt, getting it
 * back would mean that the key was never written. Tests that depend on time fix the Clock before
 * the first call that reads it.
 */
using System.Globalization;

namespace CardTable.App.Tests.Core;

[Collection("Engine")]
public class SettingsStoreTests : CoreTestBase
{
    [Fact]
    public void First_read_of_a_switch_stores_ON_and_logs_the_save_first()
    {
        TQDebugSetup.mainLog = true;
        Assert.Equal(SwitchStateEnum.ON, TQStorage.soundState());
        Assert.Equal(1, PlayerPrefs.GetInt("TQSoundState", -5));
        var log = Lines().ToList();
        Assert.True(log.IndexOf("Sound State: New Saved 1") < log.IndexOf("Sound State: Default Loaded"));
        // IndexOf gives -1 for a missing line, which would satisfy the order check above by
        // itself; this check rules that out.
        Assert.True(log.IndexOf("Sound State: New Saved 1") >= 0);

        Assert.Equal(SwitchStateEnum.ON, TQStorage.vibrateState);
        Assert.Equal(1, PlayerPrefs.GetInt("TQVibrateState", -5));
        Assert.Equal(SwitchStateEnum.ON, TQStorage.customMessagesChat());
        Assert.Equal(1, PlayerPrefs.GetInt("TQCustomMessagesChat", -5));
    }

    [Fact]
    public void Switch_writes_take_only_off_and_on()
    {
        TQStorage.setSoundState(SwitchStateEnum.OFF);
        // C# lets any integer be cast to an enum, so the setter has to refuse such values itself.
        // Neither this 2 nor NONE may disturb the stored OFF.
        TQStorage.setSoundState((SwitchStateEnum)2);
        TQStorage.setSoundState(SwitchStateEnum.NONE);
        Assert.Equal(SwitchStateEnum.OFF, TQStorage.soundState());
        Assert.Equal(0, PlayerPrefs.GetInt("TQSoundState", -5));
    }

    [Fact]
    public void Stored_switches_and_counters_survive_a_restart()
    {
        TQStorage.setSoundState(SwitchStateEnum.OFF);
        TQStorage.vibrateState = SwitchStateEnum.OFF;
        TQStorage.profLevel = ProfinityFilterLevel.HIDE_WORD;
        TQStorage.setWelcomeMsg("Salaam all");
        TQStorage.GamesWonLocal = 3;
        TQStorage.RoundsWonMulti = 11;
        TQStorage.IncreaseAppSessionIndex();
        TQStorage.IncreaseAppSessionIndex();
        TQStorage.IncreaseAdsSeen(TQAdType.ADMOB);
        TQStorage.IncreaseAdsSeen(TQAdType.ADMOB);

        // Caches are dropped here, so the values below can only come from the preference file or
        // from defaults.
        Restart();

        Assert.Equal(SwitchStateEnum.OFF, TQStorage.soundState());
        Assert.Equal(SwitchStateEnum.OFF, TQStorage.vibrateState);
        Assert.Equal(SwitchStateEnum.ON, TQStorage.customMessagesChat());
        Assert.Equal(ProfinityFilterLevel.HIDE_WORD, TQStorage.profLevel);
        Assert.Equal("Salaam all", TQStorage.welcomeMsg());
        Assert.Equal(3, TQStorage.GamesWonLocal);
        Assert.Equal(11, TQStorage.RoundsWonMulti);
        Assert.Equal(2, TQStorage.AppSessions);
        // The counter key is a fixed prefix followed by the name of the ad type, which gives each
        // network its own entry.
        Assert.Equal(2, PlayerPrefs.GetInt("kAdsSeenADMOB"));
        Assert.Equal(2, TQStorage.AdsSeen(TQAdType.ADMOB));
        Assert.Contains((PlatformLog.Level.Info, "New Session"), lines);
    }

    [Fact]
    public void Fresh_install_defaults()
    {
        Assert.Equal(0, TQStorage.GamesWonLocal);
        Assert.Equal(0, TQStorage.AppSessions);
        Assert.Equal(ProfinityFilterLevel.REPLACE_LINE, TQStorage.profLevel);
        // Reading the level above has already stored the default, whose number is 0.
        Assert.Equal(0, PlayerPrefs.GetInt("TQkProfinityLevel", -5));
        Assert.Equal("Hey buddy. Lets start the game!", TQStorage.welcomeMsg());
        Assert.Equal("Hey buddy. Lets start the game!", PlayerPrefs.GetString("TQWelcomeMsg"));
        Assert.Equal(2f, TQStorage.gameSpeed());
        // Zero wins have zero digits, so the property is "0".
        Assert.Equal("0", TQStorage.GamesWonProperty());
        Assert.True(TQStorage.isCustomChatMessagingAllowed());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    [InlineData(5)]
    public void Profanity_level_refuses_undefined_levels(int level)
    {
        // A level other than the default is set first. Otherwise a refused write could not be told
        // from a fall back to REPLACE_LINE. HIDE_LINE is stored as 4, so 5 lies just above it and
        // -1 just below the lowest value, 0.
        TQStorage.profLevel = ProfinityFilterLevel.HIDE_LINE;
        TQStorage.profLevel = (ProfinityFilterLevel)level;
        Assert.Equal(ProfinityFilterLevel.HIDE_LINE, TQStorage.profLevel);
        Assert.Equal(4, PlayerPrefs.GetInt("TQkProfinityLevel"));
    }

    [Fact]
    public void Profanity_lists_run_in_parallel()
    {
        Assert.Equal(TQStorage.allProfLevelsEnums.Length, TQStorage.allProfLevelsStrings.Length);
        // A position in the list is not the number of the level: REPLACE_LINE stands at index 3
        // but is stored as 0.
        Assert.Equal(ProfinityFilterLevel.REPLACE_LINE, TQStorage.allProfLevelsEnums[3]);
        Assert.Equal("Replace message with <>", TQStorage.allProfLevelsStrings[3]);
    }

    [Fact]
    public void Rate_us_record_fills_zero_counts_from_the_rating_section()
    {
        TQStorage.ZepRatedData = new ZephrantRatedData();
        Assert.Equal("{\"index\":0,\"sessions\":0,\"games\":0,\"rounds\":0}", PlayerPrefs.GetString("kZepRatedData"));
        // The getter replaces zero sessions, games and rounds by 2, 1 and 3 in the returned record
        // only; the stored text checked below keeps its zeros.
        var data = TQStorage.ZepRatedData;
        Assert.Equal((0, 2, 1, 3), (data.index, data.sessions, data.games, data.rounds));
        Assert.Equal("{\"index\":0,\"sessions\":0,\"games\":0,\"rounds\":0}", PlayerPrefs.GetString("kZepRatedData"));
    }

    [Fact]
    public void An_unreadable_rate_us_record_is_reported_and_replaced()
    {
        // Needed because the exception event reaches the sink only once the front is ready.
        MakeCloudReady();
        sink.events.Clear();
        PlayerPrefs.SetString("kZepRatedData", "{not json");
        var data = TQStorage.ZepRatedData;
        Assert.Equal(0, data.index);
        Assert.Equal(1, data.games);
        Assert.Contains("Excpn_ZepRat_Basic", sink.eventNames);
        // The replacement exists only in the returned record; the unreadable text stays in the
        // preferences.
        Assert.Equal("{not json", PlayerPrefs.GetString("kZepRatedData"));
    }

    /// <summary>
    /// Zero and negative numbers count as having no digits. The pair 999 and 1000 tests the step
    /// from three digits to four, and int.MaxValue, 2147483647, is the longest input.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    [InlineData(7, 1)]
    [InlineData(999, 3)]
    [InlineData(1000, 4)]
    [InlineData(int.MaxValue, 10)]
    public void Number_of_digits(int n, int digits) => Assert.Equal(digits, RivoUtils.NumberOfDigits(n));

    [Fact]
    public void Won_counters_give_digit_properties()
    {
        TQStorage.GamesWonLocal = 7;
        TQStorage.GamesWonMulti = 5;
        // Local and multiplayer wins are added before the digits are counted: 7 + 5 = 12 has two
        // digits, while either number alone has one.
        Assert.Equal("2", TQStorage.GamesWonProperty());
        Assert.Equal("0", TQStorage.RoundsWonProperty());
    }

    [Fact]
    public void Install_age_counts_whole_days_weeks_and_months()
    {
        var install = new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc);
        Clock.SetFixed(install);
        TQStorage.InstallDate();
        // 13 days and 5 hours give 13 whole days, and 13 / 7 gives one whole week.
        Clock.SetFixed(install.AddDays(13).AddHours(5));
        Assert.Equal(13, TQStorage.InstalledDays());
        Assert.Equal(1, TQStorage.InstalledWeeks());
        Assert.Equal(0, TQStorage.InstalledMonths());
        // 61 days after 1 March is 1 May at the same hour, which is two months by the calendar and
        // also by blocks of 30 days.
        Clock.SetFixed(install.AddDays(61));
        Assert.Equal(2, TQStorage.InstalledMonths());
    }

    [Fact]
    public void Dates_are_written_and_read_in_the_invariant_form_whatever_the_locale()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            var install = new DateTime(2026, 12, 26, 6, 5, 4, DateTimeKind.Utc);
            Clock.SetFixed(install);
            // This culture has its own calendar and day names, so formatting by the current
            // culture would not give the English text expected below.
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            TQStorage.InstallDate();
            Assert.Equal("Saturday, 26 December 2026 06:05:04", PlayerPrefs.GetString("installDateKey"));
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(install, TQStorage.InstallDate());
        }
        finally
        {
            // The culture belongs to the running thread, so it is put back even after a failed
            // assertion, to keep it out of other tests.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void An_unreadable_install_date_is_replaced_by_now_and_stored()
    {
        var now = new DateTime(2026, 5, 5, 5, 5, 5, DateTimeKind.Utc);
        Clock.SetFixed(now);
        PlayerPrefs.SetString("installDateKey", "not a date at all");
        Assert.Equal(now, TQStorage.InstallDate());
        // Unlike the rate-us record, an unreadable install date is overwritten in the store, so
        // later calls count from this moment.
        Assert.Equal(TQStorage.FormatDate(now), PlayerPrefs.GetString("installDateKey"));
    }

    [Fact]
    public void Last_usage_returns_the_time_since_the_previous_use()
    {
        var first = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        Clock.SetFixed(first);
        // With no earlier use the answer is zero, but the call still stores the present time, from
        // which the next call measures 90 minutes.
        Assert.Equal(TimeSpan.Zero, TQStorage.UpdateLastUsageDate());
        Assert.Equal(TQStorage.FormatDate(first), PlayerPrefs.GetString("lastUsageDateKey"));
        Clock.SetFixed(first.AddMinutes(90));
        Assert.Equal(TimeSpan.FromMinutes(90), TQStorage.UpdateLastUsageDate());
    }

    [Fact]
    public void Unix_time_and_seconds_since_1970()
    {
        Clock.SetFixed(new DateTime(1970, 1, 2, 0, 0, 1, 500, DateTimeKind.Utc));
        // One day is 86,400,000 ms, and 1.5 seconds more make 86,401,500. The count in seconds
        // below drops the half second.
        Assert.Equal(86401500, TQStorage.UnixTimeStamp().TotalMilliseconds);
        Assert.Equal(86401, RivoUtils.CurSecondsSince1970());
    }

    [Fact]
    public void Fast_debug_switch_speeds_up_the_table()
    {
        TQDebugSetup.fastDebug = true;
        Assert.Equal(5f, TQStorage.gameSpeed());
    }

    [Fact]
    public void Under_age_player_may_not_type_free_chat()
    {
        ConsentStorage.SetUserAge(12);
        Assert.False(TQStorage.isCustomChatMessagingAllowed());
    }

    [Fact]
    public void Random_strings_are_capital_letters_of_the_given_size()
    {
        Assert.Equal("", RivoUtils.RandomString(0));
        Assert.Equal("", RivoUtils.RandomString(-3));
        var keys = Enumerable.Range(0, 50).Select(_ => RivoUtils.RandomString(4)).ToList();
        Assert.All(keys, k => Assert.Matches("^[A-Z]{4}$", k));
        // Fifty equal strings of four random letters are practically impossible, so this fails
        // only if the generator keeps repeating itself.
        Assert.True(keys.Distinct().Count() > 1);
    }

    [Fact]
    public void Friendly_dictionary_text()
    {
        Assert.Equal("", RivoUtils.PrintFriendlyDictionary<object>(null));
        var map = new Dictionary<string, object?> { ["a"] = 1.5, ["b"] = null, ["c"] = true };
        // The separator stands before each entry, the first included, and a null value prints as
        // nothing, which leaves two spaces after "b =".
        Assert.Equal(" || a = 1.5 || b =  || c = True", RivoUtils.PrintFriendlyDictionary(map));
    }
}
