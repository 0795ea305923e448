/*
 * Checks the usage counters that ZPUserStats keeps per day in one JSON preference and adds up over
 * today, a week, a month and a lifetime. A test fixes the Clock, writes a history with Store where
 * it needs one, and only then calls ZPUserStats, which loads that history. Increases go to today's
 * record and are written back, so tests compare both the sums and the stored JSON.
 */
using System.Text.Json.Nodes;

namespace CardTable.App.Tests.Core;

[Collection("Engine")]
public class UsageStatsTests : CoreTestBase
{
    private static readonly DateTime Noon = new(2026, 6, 15, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Uses the formatter of the code under test and the present Clock, so the Clock must be fixed
    /// first. A negative age gives a day in the future.
    /// </summary>
    private static string DayKey(int daysAgo) => ZPUserStats.DateToString(Clock.Now.AddDays(-daysAgo));

    private void Store(params (string key, string json)[] days)
    {
        // The JSON is put together by hand so that the days keep the given order and broken
        // records can be stored too.
        PlayerPrefs.SetString("KeyUserStats", "{" + string.Join(",", days.Select(d => $"\"{d.key}\":{d.json}")) + "}");
    }

    /// <summary>
    /// Both limits are inclusive: a day of age 7 is still in the week and 8 is not; 30 is still in
    /// the month and 31 is not. A future day, here -2, counts in the three longer windows but not
    /// as today.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 1, true)]
    [InlineData(7, 1, 1, 1, false)]
    [InlineData(8, 0, 1, 1, false)]
    [InlineData(30, 0, 1, 1, false)]
    [InlineData(31, 0, 0, 1, false)]
    [InlineData(-2, 1, 1, 1, false)]
    public void A_stored_day_counts_in_the_windows_by_its_age(int daysAgo, int week, int month, int life, bool isToday)
    {
        Clock.SetFixed(Noon);
        Store((DayKey(daysAgo), "{\"la\":1}"));
        Assert.Equal(week, ZPUserStats.Week().la);
        Assert.Equal(month, ZPUserStats.Month().la);
        Assert.Equal(life, ZPUserStats.Lifetime().la);
        Assert.Equal(isToday ? 1 : 0, ZPUserStats.Today().la);
    }

    [Fact]
    public void Counts_move_every_window_and_survive_a_restart()
    {
        Clock.SetFixed(Noon);
        Store((DayKey(3), "{\"gs\":2}"), (DayKey(40), "{\"gs\":5}"));
        ZPUserStats.IncreaseDataUtil.GameStart();
        // Today has the one new start, the week and month add the 2 from three days ago, and the
        // lifetime adds the 5 from forty days ago: 1, 3, 3, 8.
        Assert.Equal((1, 3, 3, 8), (ZPUserStats.Today().gs, ZPUserStats.Week().gs, ZPUserStats.Month().gs, ZPUserStats.Lifetime().gs));

        Restart();
        // Set again so that the windows and DayKey still refer to the same day after the restart.
        Clock.SetFixed(Noon);
        Assert.Equal((1, 3, 3, 8), (ZPUserStats.Today().gs, ZPUserStats.Week().gs, ZPUserStats.Month().gs, ZPUserStats.Lifetime().gs));
        var stored = JsonNode.Parse(PlayerPrefs.GetString("KeyUserStats"))!.AsObject();
        // Days are not sorted by age: loaded ones keep their places and today is added at the end.
        Assert.Equal(new[] { DayKey(3), DayKey(40), DayKey(0) }, stored.Select(m => m.Key));
    }

    [Fact]
    public void Day_records_are_stored_compactly_with_every_counter_in_order()
    {
        Clock.SetFixed(Noon);
        ZPUserStats.IncreaseDataUtil.LaunchedApp();
        var text = PlayerPrefs.GetString("KeyUserStats");
        Assert.DoesNotContain(" ", text);
        var day = JsonNode.Parse(text)![DayKey(0)]!.AsObject();
        // Zero counters are written too, and derived values such as gu or attp are not stored.
        Assert.Equal(new[] { "la", "gs", "rs", "gw", "rw", "gl", "rl", "ga", "ra", "afbp", "afbf", "afbl", "afbd",
            "aggp", "aggf", "aggl", "aggd", "ampp", "ampf", "ampl", "ampd", "autp", "autf", "autl", "autd" }, day.Select(m => m.Key));
        Assert.Equal(1, day["la"]!.GetValue<int>());
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    public void Unusable_history_gives_only_today(string stored)
    {
        Clock.SetFixed(Noon);
        PlayerPrefs.SetString("KeyUserStats", stored);
        Assert.Equal(0, ZPUserStats.Today().la);
        // The read of Today above has loaded the history, so the list now holds just the record
        // made for today.
        Assert.Single(ZPUserStats.dataList);
        Assert.True(ZPUserStats.dataList.ContainsKey(DayKey(0)));
    }

    [Fact]
    public void A_key_that_is_not_a_date_is_kept_and_written_back_but_counted_nowhere()
    {
        Clock.SetFixed(Noon);
        Store(("2026-06-14", "{\"la\":4}"), (DayKey(1), "{\"la\":1}"));
        ZPUserStats.IncreaseDataUtil.LaunchedApp();
        // The sum is 1 from yesterday and 1 from now; the 4 under the foreign key is left out, yet
        // it must still be in the store afterwards.
        Assert.Equal(2, ZPUserStats.Lifetime().la);
        var stored = JsonNode.Parse(PlayerPrefs.GetString("KeyUserStats"))!.AsObject();
        Assert.Equal(4, stored["2026-06-14"]!["la"]!.GetValue<int>());
    }

    [Fact]
    public void An_unreadable_day_is_skipped_and_kept_as_it_stands()
    {
        Clock.SetFixed(Noon);
        Store((DayKey(2), "{\"la\":2}"), (DayKey(3), "{\"la\":\"many\"}"), (DayKey(4), "17"), (DayKey(5), "{\"la\":5}"));
        ZPUserStats.IncreaseDataUtil.LaunchedApp();

        // 2 + 5 from the readable days and 1 from today make 8. The two broken days add nothing,
        // and the checks below show them written back unchanged and in place.
        Assert.Equal(8, ZPUserStats.Week().la);
        var stored = JsonNode.Parse(PlayerPrefs.GetString("KeyUserStats"))!.AsObject();
        Assert.Equal("many", stored[DayKey(3)]!["la"]!.GetValue<string>());
        Assert.Equal(17, stored[DayKey(4)]!.GetValue<int>());
        Assert.Equal(5, stored[DayKey(5)]!["la"]!.GetValue<int>());
        Assert.Equal(new[] { DayKey(2), DayKey(3), DayKey(4), DayKey(5), DayKey(0) }, stored.Select(m => m.Key));
    }

    [Theory]
    [InlineData(TQAdType.ADMOB, "aggp")]
    [InlineData(TQAdType.Facebook, "afbp")]
    [InlineData(TQAdType.XPub, "ampp")]
    [InlineData(TQAdType.ORVEL, "autp")]
    public void Ad_counts_go_to_the_network_counters(TQAdType adType, string field)
    {
        Clock.SetFixed(Noon);
        ZPUserStats.IncreaseDataUtil.AdPreload(adType);
        ZPUserStats.IncreaseDataUtil.AdLoadFailed(adType);
        ZPUserStats.IncreaseDataUtil.AdLoadSuccess(adType);
        ZPUserStats.IncreaseDataUtil.AdDisplayed(adType);
        var day = JsonNode.Parse(PlayerPrefs.GetString("KeyUserStats"))![DayKey(0)]!.AsObject();
        // Cuts "aggp" to "agg", the network's part of the name; the four endings stand for the
        // four calls above, in another order.
        string prefix = field[..3];
        Assert.All(new[] { "p", "f", "l", "d" }, e => Assert.Equal(1, day[prefix + e]!.GetValue<int>()));
        // attd sums the displayed ads over the networks, so one display gives 1 whichever network
        // is under test.
        Assert.Equal(1, ZPUserStats.Lifetime().attd);
    }

    [Fact]
    public void An_ad_network_without_counters_counts_nothing_but_saves()
    {
        Clock.SetFixed(Noon);
        ZPUserStats.IncreaseDataUtil.AdDisplayed(TQAdType.InMobi);
        Assert.Equal(0, ZPUserStats.Today().attd);
        Assert.True(PlayerPrefs.HasKey("KeyUserStats"));
    }

    [Fact]
    public void Abandoning_a_game_reports_both_and_counts_both()
    {
        Clock.SetFixed(Noon);
        MakeCloudReady();
        sink.events.Clear();
        ZPUserStats.IncreaseDataUtil.GameAbandoned();
        Assert.Equal(new[] { "GameAbandonedlocal", "LevelAbandonedlocal" }, sink.eventNames);
        Assert.Equal(new[] { "GameType", "PlayMode", "GameWonLoc", "GameWonMul" }, sink.events[0].parameters.Select(p => p.name));
        Assert.Equal(new[] { "GameType", "PlayMode", "RoundsWon" }, sink.events[1].parameters.Select(p => p.name));
        // One call raises both counters, since leaving the game also gives up the round in play.
        Assert.Equal((1, 1), (ZPUserStats.Today().ga, ZPUserStats.Today().ra));
        var day = JsonNode.Parse(PlayerPrefs.GetString("KeyUserStats"))![DayKey(0)]!;
        Assert.Equal(1, day["ra"]!.GetValue<int>());
    }

    [Fact]
    public void Usage_windows_feed_the_vitals()
    {
        Clock.SetFixed(Noon);
        Store((DayKey(10), "{\"gw\":4}"));
        ZPUserStats.IncreaseDataUtil.GameWon();
        var map = TQAnaUtils.EasyAnaParams(new List<TQAnaParam>
            { TQAnaParam.GameWonDay, TQAnaParam.GameWonWeek, TQAnaParam.GameWonMonth, TQAnaParam.GameWonLife });
        // The 4 wins of ten days ago lie outside the week but inside the month, so today's win
        // gives 1, 1, 5, 5, in the order the parameters were asked for.
        Assert.Equal(new object[] { 1, 1, 5, 5 }, map.Values);
    }

    [Fact]
    public void Derived_values()
    {
        // Unfinished games are the started ones less won, lost and abandoned: 5 - 1 - 1 - 1 = 2,
        // and for rounds 9 - 2 - 3 - 1 = 3. attp adds the networks: 2 + 1 = 3.
        var r = new ZPUserStats.UserStatsModel { gs = 5, gw = 1, gl = 1, ga = 1, rs = 9, rw = 2, rl = 3, ra = 1, aggp = 2, afbp = 1 };
        Assert.Equal(2, r.gu);
        Assert.Equal(3, r.ru);
        Assert.Equal(3, r.attp);
    }
}
