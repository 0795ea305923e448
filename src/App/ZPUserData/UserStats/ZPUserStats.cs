/*
 * Counts launches, games, rounds and ad events in four models: today's record and three running
 * sums. The first use loads the stored JSON object, splits its members into readable and
 * unreadable days, sums the readable ones whose key is a date, and finds or creates today's
 * record. Counting then adds to the four models in memory, and a save writes the whole object
 * back. The static collections must stay in step: dayOrder gives the order of the members, while
 * dataList or unreadableDays gives the content of each.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace CardTable;

/// <summary>
/// Per-day usage counters keyed by the local date ("yyyyMMdd"), summed at load into the last week, the last month
/// and the lifetime. Every count rewrites the whole history under "KeyUserStats".
/// </summary>
public static class ZPUserStats
{
    public const string dateFormat = "yyyyMMdd";
    public const string kUserStats = "KeyUserStats";

    /// <summary>One day's or one window's counters, in their stored order.</summary>
    public sealed class UserStatsModel
    {
        /// <summary>
        /// The field names are the JSON member names, so after a rename the days already stored
        /// load that counter as 0.
        /// </summary>
        public int la;
        public int gs;
        public int rs;
        public int gw;
        public int rw;
        public int gl;
        public int rl;
        public int ga;
        public int ra;
        public int afbp;
        public int afbf;
        public int afbl;
        public int afbd;
        public int aggp;
        public int aggf;
        public int aggl;
        public int aggd;
        public int ampp;
        public int ampf;
        public int ampl;
        public int ampd;
        public int autp;
        public int autf;
        public int autl;
        public int autd;

        /// <summary>
        /// Games started with no outcome counted yet: 10 started, 4 won, 3 lost and 1 abandoned
        /// leave 2. It is derived from the stored counters, so JsonIgnore keeps it out of the saved
        /// text.
        /// </summary>
        [JsonIgnore] public int gu => gs - gw - gl - ga;
        [JsonIgnore] public int ru => rs - rw - rl - ra;
        [JsonIgnore] public int attp => afbp + aggp + ampp + autp;
        [JsonIgnore] public int attf => afbf + aggf + ampf + autf;
        [JsonIgnore] public int attl => afbl + aggl + ampl + autl;
        [JsonIgnore] public int attd => afbd + aggd + ampd + autd;
    }

    /// <summary>
    /// The counters are public fields, which System.Text.Json skips by default; without
    /// IncludeFields each day would be written as an empty object.
    /// </summary>
    private static readonly JsonSerializerOptions recordJson = new() { IncludeFields = true };

    private static bool loaded;

    /// <summary>Day records by day key, in the stored order (days added since the load at the end).</summary>
    public static readonly Dictionary<string, UserStatsModel> dataList = new(StringComparer.Ordinal);

    /// <summary>Stored days that could not be read: counted nowhere, written back as they stand.</summary>
    private static readonly Dictionary<string, JsonNode?> unreadableDays = new(StringComparer.Ordinal);

    /// <summary>Every stored day key in the stored order, readable or not.</summary>
    private static readonly List<string> dayOrder = new();

    /// <summary>The stored text of each day record other than today's.</summary>
    private static readonly Dictionary<string, string> dayText = new(StringComparer.Ordinal);

    /// <summary>
    /// dataToday is the same object as the dataList entry for its day, so counting into it changes
    /// what is saved. The other three are separate sums that are never stored.
    /// </summary>
    private static UserStatsModel? dataToday, dataWeek, dataMonth, dataLifetime;

    public static UserStatsModel Today() { EnsureLoaded(); return dataToday ??= new UserStatsModel(); }
    public static UserStatsModel Week() { EnsureLoaded(); return dataWeek ??= new UserStatsModel(); }
    public static UserStatsModel Month() { EnsureLoaded(); return dataMonth ??= new UserStatsModel(); }
    public static UserStatsModel Lifetime() { EnsureLoaded(); return dataLifetime ??= new UserStatsModel(); }

    /// <summary>
    /// The invariant culture keeps the key in Gregorian digits whatever the user's regional
    /// settings, so the load can parse it back with the same format.
    /// </summary>
    public static string DateToString(DateTime date) => date.ToString(dateFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Changes the destination only. A new stored counter needs its own line here, or it will be
    /// missing from the week, month and lifetime sums after the next load.
    /// </summary>
    public static void AddData(UserStatsModel source, UserStatsModel destination)
    {
        destination.la += source.la; destination.gs += source.gs; destination.rs += source.rs;
        destination.gw += source.gw; destination.rw += source.rw; destination.gl += source.gl;
        destination.rl += source.rl; destination.ga += source.ga; destination.ra += source.ra;
        destination.afbp += source.afbp; destination.afbf += source.afbf; destination.afbl += source.afbl; destination.afbd += source.afbd;
        destination.aggp += source.aggp; destination.aggf += source.aggf; destination.aggl += source.aggl; destination.aggd += source.aggd;
        destination.ampp += source.ampp; destination.ampf += source.ampf; destination.ampl += source.ampl; destination.ampd += source.ampd;
        destination.autp += source.autp; destination.autf += source.autf; destination.autl += source.autl; destination.autd += source.autd;
    }

    /// <summary>Forgets the loaded history so the next use loads it again (tests, after a simulated restart).</summary>
    public static void ResetForTests()
    {
        // Only the memory state goes; the stored text stays, and clearing this flag is what makes
        // the next accessor read it again.
        loaded = false;
        dataList.Clear();
        unreadableDays.Clear();
        dayOrder.Clear();
        dayText.Clear();
        dataToday = dataWeek = dataMonth = dataLifetime = null;
    }

    private static void EnsureLoaded()
    {
        if (loaded) return;
        // Set before the load, so a call that comes back here while loading returns at once, and a
        // load that throws is not repeated.
        loaded = true;
        PlatformLog.Info("ZPUserStats()");
        LoadDataFromStorage();
    }

    public static void LoadDataFromStorage()
    {
        dataList.Clear();
        unreadableDays.Clear();
        dayOrder.Clear();
        dayText.Clear();

        string text = PlayerPrefs.GetString(kUserStats, "");
        if (!string.IsNullOrEmpty(text))
        {
            JsonObject? root = null;
            // Text that is not valid JSON, or whose top level is not an object, leaves root null
            // and the history starts empty.
            try { root = JsonNode.Parse(text) as JsonObject; }
            catch (JsonException) { root = null; }
            if (root != null)
            {
                List<KeyValuePair<string, JsonNode?>> members;
                // JsonObject builds its member table lazily, so a duplicate key shows up here as
                // an ArgumentException and not in Parse. The history is then taken as empty.
                try { members = root.ToList(); }
                catch (ArgumentException) { members = new(); }
                foreach (var (key, value) in members)
                {
                    // Added before the record is read, so a day that turns out unreadable still
                    // keeps its place when the history is written back.
                    dayOrder.Add(key);
                    try
                    {
                        string dayText = value?.ToJsonString() ?? "null";
                        TQLog.Debug("LoadDataFromStorage(): LoadKey>> " + key + " Data>> " + dayText);
                        // Members missing from the record stay 0. A value of the wrong type
                        // throws, and a member that is not an object gives null; both end in the
                        // catch below.
                        var record = value is JsonObject ? value.Deserialize<UserStatsModel>(recordJson) : null;
                        if (record == null) throw new JsonException("Usage record of " + key + " is not an object");
                        dataList[key] = record;
                    }
                    catch (Exception e)
                    {
                        TQLog.Exception(e);
                        // The clone has no parent, so it can be kept without holding on to the
                        // parsed tree. A JSON null is a null node and stays null here.
                        unreadableDays[key] = value?.DeepClone();
                    }
                }
            }
        }

        dataWeek = new UserStatsModel();
        dataMonth = new UserStatsModel();
        dataLifetime = new UserStatsModel();
        dataToday = null;
        // The clock is read once, so the key and the date used below name the same day even if
        // midnight passes during the load.
        var now = Clock.Now;
        string todayKey = DateToString(now);
        var today = now.Date;

        foreach (var (key, record) in dataList)
        {
            TQLog.Debug("LoadDataFromStorage(): ProcessKey: " + key);
            // A record under a key that is not a date is left out of the sums, but it stays in
            // dataList and is therefore still saved.
            if (!DateTime.TryParseExact(key, dateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            {
                TQLog.Exception(new FormatException("Usage day key is not a date: " + key));
                continue;
            }
            // Both sides are midnights, so the difference is a whole number of days: 0 for today,
            // 1 for yesterday. A record with d = 7 enters all three sums, d = 8 only month and
            // lifetime, d = 31 only lifetime. A day ahead of the clock gives a negative d and
            // enters all three.
            int d = (int)(today - date.Date).TotalDays;
            if (date.Date == today) dataToday = record;
            if (d <= 7) AddData(record, dataWeek);
            if (d <= 30) AddData(record, dataMonth);
            AddData(record, dataLifetime);
        }

        // Reached with null when today has no readable record. The new one is inserted after the
        // loop because adding to dataList while enumerating it would throw, and being all zeros it
        // does not alter the sums.
        if (dataToday == null)
        {
            dataToday = new UserStatsModel();
            // today's count wins over an unreadable record stored under the same day
            unreadableDays.Remove(todayKey);
            // An unreadable record for today has already put its key in the list; a second entry
            // would write the same member twice.
            if (!dayOrder.Contains(todayKey)) dayOrder.Add(todayKey);
            dataList[todayKey] = dataToday;
        }
    }

    /// <summary>
    /// Builds the JSON object by hand so that the text of finished days can be reused instead of
    /// serialized on every count.
    /// </summary>
    public static void SaveDataToday()
    {
        EnsureLoaded();
        var sb = new StringBuilder(64 + dayOrder.Count * 160);
        sb.Append('{');
        foreach (var key in dayOrder)
        {
            string? member;
            if (dataList.TryGetValue(key, out var record))
            {
                // only today's record changes during a run; the others keep the text they were written as
                if (ReferenceEquals(record, dataToday) || !dayText.TryGetValue(key, out member))
                {
                    member = JsonSerializer.Serialize(record, recordJson);
                    if (!ReferenceEquals(record, dataToday)) dayText[key] = member;
                }
            }
            else if (unreadableDays.TryGetValue(key, out var raw))
            {
                member = raw?.ToJsonString() ?? "null";
            }
            else
            {
                continue;
            }
            // A length above 1 means a member already follows the opening brace. Testing the
            // length rather than the loop position keeps the commas right when a key is skipped.
            if (sb.Length > 1) sb.Append(',');
            sb.Append(JsonSerializer.Serialize(key)).Append(':').Append(member);
        }
        sb.Append('}');
        string text = sb.ToString();
        if (TQDebugSetup.mainLog) TQLog.Debug("StoreData(Count: " + dayOrder.Count + "): String: " + text);
        PlayerPrefs.SetString(kUserStats, text);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Runs the action once on each of four distinct objects, so it should do nothing but
    /// increment: a week sum of 12 becomes 13 while today's 3 becomes 4. The first accessor
    /// triggers the load if needed.
    /// </summary>
    private static void Count(Action<UserStatsModel> add)
    {
        add(Today());
        add(Week());
        add(Month());
        add(Lifetime());
    }

    /// <summary>The counting operations; each saves the history.</summary>
    public static class IncreaseDataUtil
    {
        public static void LaunchedApp()
        {
            Count(r => r.la++);
            SaveDataToday();
        }

        public static void GameStart() => GameEvent("GameStart", r => r.gs++);
        public static void GameWon() => GameEvent("GameWon", r => r.gw++);
        public static void GameLost() => GameEvent("GameLost", r => r.gl++);

        /// <summary>
        /// Abandoning a game also abandons its current round, so ga and ra both rise by one and a
        /// single save covers the two.
        /// </summary>
        public static void GameAbandoned()
        {
            TQAnalytics.Event("GameAbandoned" + CoreGameFacts.GameStrMode(), null, CoreGameFacts.GameParams());
            Count(r => r.ga++);
            LevelAbandoned();
            SaveDataToday();
        }

        /// <summary>Counts without saving: only called from <see cref="GameAbandoned"/>, which saves after both.</summary>
        public static void LevelAbandoned()
        {
            TQAnalytics.Event("LevelAbandoned" + CoreGameFacts.GameStrMode(), null, CoreGameFacts.LevelParams());
            Count(r => r.ra++);
        }

        public static void LevelStart() => LevelEvent("LevelStart", r => r.rs++);
        public static void LevelWon() => LevelEvent("LevelWon", r => r.rw++);
        public static void LevelLost() => LevelEvent("LevelLost", r => r.rl++);

        /// <summary>
        /// The four actions are matched to networks by position alone and share one type, so a
        /// swapped pair would compile and count for the wrong network.
        /// </summary>
        public static void AdPreload(TQAdType adType) => AdCount(adType, r => r.afbp++, r => r.aggp++, r => r.ampp++, r => r.autp++);
        public static void AdLoadFailed(TQAdType adType) => AdCount(adType, r => r.afbf++, r => r.aggf++, r => r.ampf++, r => r.autf++);
        public static void AdLoadSuccess(TQAdType adType) => AdCount(adType, r => r.afbl++, r => r.aggl++, r => r.ampl++, r => r.autl++);
        public static void AdDisplayed(TQAdType adType) => AdCount(adType, r => r.afbd++, r => r.aggd++, r => r.ampd++, r => r.autd++);

        private static void GameEvent(string category, Action<UserStatsModel> add)
        {
            TQAnalytics.Event(category + CoreGameFacts.GameStrMode(), null, CoreGameFacts.GameParams());
            Count(add);
            SaveDataToday();
        }

        private static void LevelEvent(string category, Action<UserStatsModel> add)
        {
            TQAnalytics.Event(category + CoreGameFacts.GameStrMode(), null, CoreGameFacts.LevelParams());
            Count(add);
            SaveDataToday();
        }

        private static void AdCount(TQAdType adType, Action<UserStatsModel> facebook, Action<UserStatsModel> admob,
            Action<UserStatsModel> xpub, Action<UserStatsModel> orvel)
        {
            var add = adType switch
            {
                TQAdType.Facebook => facebook,
                TQAdType.ADMOB => admob,
                TQAdType.XPub => xpub,
                TQAdType.ORVEL => orvel,
                _ => null,
            };
            // An ad type outside the four cases has no counter and adds nothing, though the save
            // below still runs.
            if (add != null) Count(add);
            SaveDataToday();
        }
    }
}
