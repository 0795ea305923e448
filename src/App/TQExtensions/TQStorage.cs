/*
 * Keeps the player's settings, win and session counters, rating progress and usage dates in
 * PlayerPrefs, and derives values such as days since install from them. Counters go to the store
 * on each read, while the switches, the profanity level and the welcome message are held in static
 * fields after the first read. For those cached settings, a first read that finds nothing stored
 * also writes the default back. Writers must therefore go through the setters here, since a direct
 * PlayerPrefs write would leave a filled cache out of date. Analytics maps and the game's speed
 * factor read from this class.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CardTable;

/// <summary>
/// The numbers are what the preference store holds, so changing one would give saved choices
/// another meaning.
/// </summary>
public enum ProfinityFilterLevel
{
    /// <summary>
    /// Marks a level that has not been read or stored; the same -1 is the empty mark of the
    /// _profLevel cache.
    /// </summary>
    UNSET = -1,
    REPLACE_LINE = 0,
    NONE = 1,
    REPLACE_WORD = 2,
    HIDE_WORD = 3,
    HIDE_LINE = 4,
}

/// <summary>The rate-us progress record, stored as compact JSON with its four keys in this order.</summary>
public sealed class ZephrantRatedData
{
    /// <summary>
    /// The field names are the JSON keys, so a renamed field no longer picks up its saved value.
    /// </summary>
    public int index;
    public int sessions;
    public int games;
    public int rounds;
}

/// <summary>
/// Typed settings and counters over the preference store. Every write saves at once; the switches are
/// cached after their first read. Dates are UTC in the universal full date-time form, invariant culture.
/// </summary>
public static class TQStorage
{
    /// <summary>
    /// These texts are the store's key names, and their prefixes are not uniform. Changing one
    /// leaves the saved value behind under the old name, and the setting starts again from its
    /// default.
    /// </summary>
    public const string kGamesWonLocal = "kZepGamesWonLocal";
    public const string kGamesWonMulti = "kGamesWonMulti";
    public const string kRoundsWonLocal = "kZepRoundsWonLocal";
    public const string kRoundsWonMulti = "kZepRoundsWonMulti";
    public const string kAppSessions = "kZepAppSessions";
    public const string kAdsSeenPrefix = "kAdsSeen";
    public const string kSoundState = "TQSoundState";
    public const string kVibrateState = "TQVibrateState";
    public const string kCustomMessagesChat = "TQCustomMessagesChat";
    public const string kProfinityLevel = "TQkProfinityLevel";
    public const string kWelcomeMsg = "TQWelcomeMsg";
    public const string kZepRatedData = "kZepRatedData";
    public const string kInstallDate = "installDateKey";
    public const string kLastUsageDate = "lastUsageDateKey";

    public const string defaultWelcomeMsg = "Hey buddy. Lets start the game!";

    /// <summary>The stored date form: "Saturday, 26 December 2026 06:56:43".</summary>
    public const string dateFormat = "dddd, dd MMMM yyyy HH:mm:ss";

    /// <summary>
    /// In these four caches -1 means not read yet. It is also the default passed to GetInt, so a
    /// missing store entry shows up as the same mark.
    /// </summary>
    private static int _soundState = -1;
    private static int _vibrateState = -1;
    private static int _customMessagesChat = -1;
    private static int _profLevel = -1;
    /// <summary>
    /// Null means not read yet; an empty text counts as a read value.
    /// </summary>
    private static string? _welcomeMsg;

    /// <summary>
    /// The record's data sits in public fields, which the serializer skips by default; without
    /// IncludeFields nothing would be saved or loaded.
    /// </summary>
    private static readonly JsonSerializerOptions recordJson = new() { IncludeFields = true };

    /// <summary>The settings list of profanity levels, in the order it shows them.</summary>
    public static readonly ProfinityFilterLevel[] allProfLevelsEnums =
    {
        ProfinityFilterLevel.NONE, ProfinityFilterLevel.REPLACE_WORD, ProfinityFilterLevel.HIDE_WORD,
        ProfinityFilterLevel.REPLACE_LINE, ProfinityFilterLevel.HIDE_LINE,
    };

    /// <summary>
    /// Runs parallel to allProfLevelsEnums, so both must change together. The index is a list
    /// position and not the enum's number: REPLACE_LINE is 0 as a number but sits at index 3.
    /// </summary>
    public static readonly string[] allProfLevelsStrings =
    {
        "No filtering", "Replace words with *", "Hide potential words", "Replace message with <>", "Hide such message",
    };

    /// <summary>Forgets the cached switches so the next read goes to the store (tests, after a simulated restart).</summary>
    public static void ResetCache()
    {
        _soundState = _vibrateState = _customMessagesChat = _profLevel = -1;
        _welcomeMsg = null;
    }

    // --- counters ---

    public static int GamesWonLocal { get => PlayerPrefs.GetInt(kGamesWonLocal, 0); set => StoreInt(kGamesWonLocal, value); }
    public static int GamesWonMulti { get => PlayerPrefs.GetInt(kGamesWonMulti, 0); set => StoreInt(kGamesWonMulti, value); }
    public static int RoundsWonLocal { get => PlayerPrefs.GetInt(kRoundsWonLocal, 0); set => StoreInt(kRoundsWonLocal, value); }
    public static int RoundsWonMulti { get => PlayerPrefs.GetInt(kRoundsWonMulti, 0); set => StoreInt(kRoundsWonMulti, value); }
    public static int AppSessions { get => PlayerPrefs.GetInt(kAppSessions, 0); set => StoreInt(kAppSessions, value); }

    public static void IncreaseAppSessionIndex()
    {
        PlatformLog.Info("New Session");
        AppSessions = AppSessions + 1;
    }

    /// <summary>
    /// The ad type's member name is part of the key, so renaming a member starts its count again
    /// from 0.
    /// </summary>
    public static string AdsSeenKey(TQAdType adType) => kAdsSeenPrefix + adType;

    public static int AdsSeen(TQAdType adType) => PlayerPrefs.GetInt(AdsSeenKey(adType), 0);

    public static void IncreaseAdsSeen(TQAdType adType) => StoreInt(AdsSeenKey(adType), AdsSeen(adType) + 1);

    /// <summary>
    /// These properties give the number of digits of a count as text, not the count itself: 7 local
    /// and 5 multiplayer wins make 12, which has 2 digits.
    /// </summary>
    public static string GamesWonProperty() => Digits(GamesWonLocal + GamesWonMulti);
    public static string RoundsWonProperty() => Digits(RoundsWonLocal + RoundsWonMulti);
    public static string AppSessionProperty() => Digits(AppSessions);

    private static string Digits(int n) => RivoUtils.NumberOfDigits(n).ToString(CultureInfo.InvariantCulture);

    private static void StoreInt(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        PlayerPrefs.Save();
    }

    // --- switches ---

    public static SwitchStateEnum soundState() => ReadSwitch(ref _soundState, kSoundState, setSoundState, "Sound State: Default Loaded", "Sound State: Player pref loaded ");

    public static void setSoundState(SwitchStateEnum newState) => WriteSwitch(ref _soundState, kSoundState, newState, "Sound State: ");

    public static SwitchStateEnum vibrateState
    {
        // A property setter cannot be passed as a method, so a lambda wraps the assignment for
        // ReadSwitch.
        get => ReadSwitch(ref _vibrateState, kVibrateState, v => vibrateState = v, "Vibrate State: Default Loaded", "Vibrate State: Player pref loaded ");
        set => WriteSwitch(ref _vibrateState, kVibrateState, value, "Vibrate State: ");
    }

    public static SwitchStateEnum customMessagesChat() => ReadSwitch(ref _customMessagesChat, kCustomMessagesChat, setCustomMessagesChat, "Custom Chat State: Default Loaded", "Custom Chat: Player pref loaded ");

    public static void setCustomMessagesChat(SwitchStateEnum newState) => WriteSwitch(ref _customMessagesChat, kCustomMessagesChat, newState, "Custom Chat: ");

    /// <summary>
    /// The age check comes first and ends the test for an under-age user, so the stored switch is
    /// then neither read nor given its default.
    /// </summary>
    public static bool isCustomChatMessagingAllowed() => !ConsentStorage.TreatAsUnderAgeUser() && customMessagesChat() == SwitchStateEnum.ON;

    /// <summary>
    /// The setter must write the same static field that cache refers to. When nothing is stored it
    /// saves ON and updates that field, and the return line then sees ON through the reference.
    /// </summary>
    private static SwitchStateEnum ReadSwitch(ref int cache, string key, Action<SwitchStateEnum> setter, string defaultLine, string loadedLine)
    {
        if (cache != -1) return (SwitchStateEnum)cache;
        cache = PlayerPrefs.GetInt(key, -1);
        if (cache == -1)
        {
            setter(SwitchStateEnum.ON);
            TQLog.Debug(defaultLine);
        }
        else
        {
            TQLog.Debug(loadedLine + (SwitchStateEnum)cache);
        }
        return (SwitchStateEnum)cache;
    }

    private static void WriteSwitch(ref int cache, string key, SwitchStateEnum state, string linePrefix)
    {
        int value = (int)state;
        // Values other than 0 and 1 are logged and dropped, leaving store and cache as they were;
        // this also keeps the -1 mark out of the cache.
        if (value != 0 && value != 1)
        {
            TQLog.Debug(linePrefix + "Invalid " + value);
            return;
        }
        PlayerPrefs.SetInt(key, value);
        cache = value;
        PlayerPrefs.Save();
        TQLog.Debug(linePrefix + "New Saved " + value);
    }

    /// <summary>The chat's profanity filter; only the defined levels can be stored.</summary>
    public static ProfinityFilterLevel profLevel
    {
        get
        {
            if (_profLevel != -1) return (ProfinityFilterLevel)_profLevel;
            _profLevel = PlayerPrefs.GetInt(kProfinityLevel, -1);
            // Assigning through the property both saves the default and sets _profLevel to 0,
            // which the next line returns.
            if (_profLevel == -1) profLevel = ProfinityFilterLevel.REPLACE_LINE;
            return (ProfinityFilterLevel)_profLevel;
        }
        // UNSET needs its own test because it is a defined member: Enum.IsDefined alone would
        // accept -1, which the cache reads as not loaded yet.
        set
        {
            int v = (int)value;
            // a level outside the defined ones would leave the chat filter without a rule
            if (value == ProfinityFilterLevel.UNSET || !Enum.IsDefined(value))
            {
                TQLog.Debug("Profinity Level: Invalid " + v);
                return;
            }
            PlayerPrefs.SetInt(kProfinityLevel, v);
            _profLevel = v;
            PlayerPrefs.Save();
            TQLog.Debug("Profinity Level: New Saved " + v);
        }
    }

    // --- other settings ---

    public static string welcomeMsg()
    {
        if (_welcomeMsg != null) return _welcomeMsg;
        _welcomeMsg = PlayerPrefs.GetString(kWelcomeMsg, "");
        // An empty text from the store counts as no message, so the default is saved and returned
        // in its place.
        if (_welcomeMsg.Length > 0)
        {
            TQLog.Debug("Welcome Msg: Player pref loaded " + _welcomeMsg);
        }
        else
        {
            setWelcomeMsg(defaultWelcomeMsg);
            TQLog.Debug("Welcome Msg: Default Loaded");
        }
        return _welcomeMsg;
    }

    public static void setWelcomeMsg(string? newMsg)
    {
        // Null is turned into empty text because null in the cache would send the next read back
        // to the store.
        _welcomeMsg = newMsg ?? "";
        PlayerPrefs.SetString(kWelcomeMsg, _welcomeMsg);
        PlayerPrefs.Save();
        TQLog.Debug("Welcome Msg: New Saved " + _welcomeMsg);
    }

    /// <summary>
    /// Each read builds a new record, so changes to its fields are lost unless the record is
    /// assigned back to this property.
    /// </summary>
    public static ZephrantRatedData ZepRatedData
    {
        get
        {
            ZephrantRatedData data;
            string text = PlayerPrefs.GetString(kZepRatedData, "");
            if (string.IsNullOrEmpty(text))
            {
                data = new ZephrantRatedData();
            }
            else
            {
                try
                {
                    data = JsonSerializer.Deserialize<ZephrantRatedData>(text, recordJson) ?? new ZephrantRatedData();
                }
                catch (Exception e)
                {
                    // Unreadable JSON is reported and replaced by a zero record for this read
                    // only; the stored text stays until the next assignment.
                    TQAnalytics.Exception(e, "ZepRat", "Basic");
                    data = new ZephrantRatedData();
                }
            }
            // Counts still at zero are filled from the rating preferences, and others are kept:
            // with fsgm at 5, games 0 becomes 5 while games 3 stays 3. The index is not filled,
            // and nothing is written back here.
            var rating = AppPrefModel.curPrefs?.RatingZephrant();
            if (rating != null)
            {
                if (data.games == 0) data.games = rating.fsgm;
                if (data.rounds == 0) data.rounds = rating.fsrd;
                if (data.sessions == 0) data.sessions = rating.fsss;
            }
            return data;
        }
        set
        {
            // Assigning null stores a record of zeros, so the key then holds JSON and not an empty
            // text.
            PlayerPrefs.SetString(kZepRatedData, JsonSerializer.Serialize(value ?? new ZephrantRatedData(), recordJson));
            PlayerPrefs.Save();
        }
    }

    /// <summary>The table's animation speed factor.</summary>
    public static float gameSpeed()
    {
        switch (CoreGameFacts.GameUIMode())
        {
            case 1: return 20;
            case 2: return 40;
        }
        // Covers the normal mode and the case of no current game; fastDebug has no effect on the
        // two quick modes above.
        return TQDebugSetup.fastDebug ? 5 : 2;
    }

    // --- dates ---

    public static string FormatDate(DateTime utc) => utc.ToString(dateFormat, CultureInfo.InvariantCulture);

    /// <summary>Reads a stored date as UTC: the stored form first, then any invariant date-time text.</summary>
    public static bool TryParseDate(string? text, out DateTime utc)
    {
        // The second parse runs only when the exact form fails, and both fill the same variable.
        if (!string.IsNullOrWhiteSpace(text) &&
            (DateTime.TryParseExact(text, dateFormat, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var parsed)
             || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out parsed)))
        {
            // A text with an offset is parsed into local time and must be converted:
            // 10:00:00+02:00 becomes 08:00:00 UTC. A text without one, as FormatDate writes, is
            // already UTC and is only marked so. Subtracting dates ignores their kind, so an
            // unconverted local time would shift the spans computed below.
            utc = parsed.Kind == DateTimeKind.Local ? parsed.ToUniversalTime() : DateTime.SpecifyKind(parsed, DateTimeKind.Utc);
            return true;
        }
        utc = default;
        return false;
    }

    /// <summary>The install date; set to now when never stored, and replaced by now when the stored text is unreadable.</summary>
    public static DateTime InstallDate()
    {
        string text = PlayerPrefs.GetString(kInstallDate, "");
        if (string.IsNullOrEmpty(text))
        {
            // The new text goes through the same parse as a stored one, so the first call returns
            // the date in whole seconds, just as later calls do.
            text = StoreNow(kInstallDate);
            TQLog.Debug("Install Date Set");
        }
        if (TryParseDate(text, out var date)) return date;
        TQLog.Error("Install Date unreadable: " + text);
        // The old text is overwritten, so the installed days count again from 0.
        TryParseDate(StoreNow(kInstallDate), out date);
        return date;
    }

    private static string StoreNow(string key)
    {
        string now = FormatDate(Clock.UtcNow);
        PlayerPrefs.SetString(key, now);
        PlayerPrefs.Save();
        return now;
    }

    /// <summary>
    /// The first call ever also stores the install date, through InstallDate, and so yields a span
    /// of less than a second.
    /// </summary>
    public static TimeSpan TimeSinceInstall()
    {
        var span = Clock.UtcNow - InstallDate();
        TQLog.Debug("Time Since Install: " + span.TotalSeconds.ToString(CultureInfo.InvariantCulture));
        return span;
    }

    /// <summary>
    /// Only completed units count, with 30 days to a month: 13.9 days give 13 days, 1 week and 0
    /// months. Floor rounds downwards, so a clock set back half a day behind the install date gives
    /// -1 day.
    /// </summary>
    public static int InstalledDays() => (int)MathF.Floor((float)TimeSinceInstall().TotalDays);
    public static int InstalledWeeks() => (int)MathF.Floor((float)TimeSinceInstall().TotalDays / 7f);
    public static int InstalledMonths() => (int)MathF.Floor((float)TimeSinceInstall().TotalDays / 30f);

    public static TimeSpan UnixTimeStamp() => Clock.UtcNow - DateTime.UnixEpoch;

    /// <summary>Stores now as the last use and returns the time since the previous use (zero the first time).</summary>
    public static TimeSpan UpdateLastUsageDate()
    {
        try
        {
            var nowUtc = Clock.UtcNow;
            string now = FormatDate(nowUtc);
            // The previous date must be read before the new one overwrites it. With nothing
            // stored, now stands in as the previous date, and only the fraction of a second that
            // the text form drops remains as the result.
            string previous = PlayerPrefs.GetString(kLastUsageDate, now);
            PlayerPrefs.SetString(kLastUsageDate, now);
            PlayerPrefs.Save();
            // The new date is already saved at this point, so an unreadable old text fails once,
            // is reported below as zero time, and does not trouble the next call.
            if (!TryParseDate(previous, out var prev)) throw new FormatException("Unreadable last usage date: " + previous);
            return nowUtc - prev;
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "TQStorage", "UpdateLastUsageDate");
            return TimeSpan.Zero;
        }
    }
}
