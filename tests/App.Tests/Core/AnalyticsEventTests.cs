/*
 * Follows an analytics event from TQAnalytics, which joins the name and adds the integer value,
 * through TQFirebase, which cleans and converts names and values, to the sink held by
 * AnalyticsService. Tests that expect delivery through TQAnalytics call MakeCloudReady first,
 * since earlier events are dropped. They then usually clear the sink, so that only the events of
 * the test itself are counted. Others cover the two gates (readiness and consent), the error and
 * exception reports, the log switches and the sink that writes to a local file.
 */
using System.Text.Json.Nodes;

namespace CardTable.App.Tests.Core;

[Collection("Engine")]
public class AnalyticsEventTests : CoreTestBase
{
    /// <summary>
    /// A null part ends the name, so a label after a null action is ignored. An empty part still
    /// counts and leaves its separator: "A", "", "" gives "A: : ". Without a category there is no
    /// name at all.
    /// </summary>
    [Theory]
    [InlineData("Landing", "SinglePlayer", null, "Landing: SinglePlayer")]
    [InlineData("Vital", null, null, "Vital")]
    [InlineData("Vital", null, "Page", "Vital")]
    [InlineData("PopUp", "Bid", "Start", "PopUp: Bid: Start")]
    [InlineData("A", "", "", "A: : ")]
    [InlineData(null, "x", "y", null)]
    public void Event_names_follow_category_action_label(string? category, string? action, string? label, string? expected)
    {
        Assert.Equal(expected, TQAnalytics.EventName(category, action, label));
    }

    /// <summary>
    /// The ": " between category and action is two characters, but reaches the sink as one
    /// underscore.
    /// </summary>
    [Fact]
    public void Event_reaches_the_sink_cleaned_and_without_parameters()
    {
        MakeCloudReady();
        sink.events.Clear();
        TQAnalytics.Event("Landing", "SinglePlayer");
        var e = Assert.Single(sink.events);
        Assert.Equal("Landing_SinglePlayer", e.name);
        Assert.Empty(e.parameters);
    }

    [Fact]
    public void Missing_category_sends_nothing_and_echoes_nothing()
    {
        MakeCloudReady();
        // With the echo switched on, the missing line below proves that the event was stopped, not
        // that the log was silent.
        TQDebugSetup.analyticsLog = true;
        sink.events.Clear();
        lines.Clear();
        TQAnalytics.Event(null, "a", "b", 5, null);
        Assert.Empty(sink.events);
        Assert.DoesNotContain(Lines(), l => l.StartsWith("TQAnalytics > "));
    }

    /// <summary>
    /// Names up to 39 characters pass unchanged; from 40 on they are cut to 38, not to 39, so a
    /// name of 40 loses two characters.
    /// </summary>
    [Theory]
    [InlineData(39, 39)]
    [InlineData(40, 38)]
    [InlineData(60, 38)]
    public void Event_name_is_cut_at_forty(int length, int expected)
    {
        Assert.Equal(expected, TQFirebase.CleanFirebaseEventName(new string('a', length)).Length);
    }

    /// <summary>
    /// The same pattern as for names, with a higher limit: 50 characters pass, 51 are cut to 49.
    /// </summary>
    [Theory]
    [InlineData(50, 50)]
    [InlineData(51, 49)]
    public void Text_value_is_cut_at_fifty_one(int length, int expected)
    {
        Assert.Equal(expected, TQFirebase.CleanFirebaseParamValue(new string('b', length)).Length);
    }

    /// <summary>
    /// Event names get an underscore as separator, parameter values and CleanFBEventName a space.
    /// In "a--b  é!c?" the runs "--", "  é!" and "?" each become one space, so an accented letter
    /// counts as a character to replace and a trailing run leaves a trailing space.
    /// </summary>
    [Fact]
    public void Runs_of_other_characters_become_one_separator()
    {
        Assert.Equal("Excpn_TQStorage_UpdateLastUsageDate", TQFirebase.CleanFirebaseEventName("Excpn: TQStorage: UpdateLastUsageDate"));
        Assert.Equal("a b c ", TQFirebase.CleanFirebaseParamValue("a--b  é!c?"));
        Assert.Equal("kick reason", TQAnalytics.CleanFBEventName("kick::reason"));
    }

    /// <summary>
    /// Booleans and enum values become text, and text is cleaned like any value. Fractions are
    /// rounded to an int with halves going to the even neighbour: 2.5 gives 2, but 3.5 gives 4.
    /// </summary>
    public static IEnumerable<object?[]> ConvertedValues() => new[]
    {
        new object?[] { true, "True" },
        new object?[] { false, "False" },
        new object?[] { 2.5f, 2 },
        new object?[] { 3.5f, 4 },
        new object?[] { -2.5, -2 },
        new object?[] { 7L, 7 },
        new object?[] { 12, 12 },
        new object?[] { TQAdStatus.LoadFailed, "LoadFailed" },
        new object?[] { "it's: ok", "it s ok" },
    };

    [Theory]
    [MemberData(nameof(ConvertedValues))]
    public void Parameter_values_are_converted_for_the_service(object value, object expected)
    {
        MakeCloudReady();
        sink.events.Clear();
        TQFirebase.LogEvent("E", new Dictionary<string, object> { ["MsgMain"] = value });
        var e = Assert.Single(sink.events);
        Assert.Equal(expected, e["MsgMain"]);
    }

    /// <summary>
    /// The first two lie just one outside the int range on either side. NaN and 3e12 have no int
    /// form either, and null has no value to convert.
    /// </summary>
    public static IEnumerable<object?[]> UnconvertibleValues() => new[]
    {
        new object?[] { 2147483648L },
        new object?[] { -2147483649L },
        new object?[] { double.NaN },
        new object?[] { 3e12 },
        new object?[] { null },
    };

    /// <summary>
    /// IntEx1 is a good value, yet it is dropped along with the bad one: one failed conversion
    /// discards the whole set, while the cleaned name still goes out.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnconvertibleValues))]
    public void An_unconvertible_parameter_sends_the_name_alone(object? value)
    {
        sink.events.Clear();
        TQFirebase.LogEvent("Some: Event", new Dictionary<string, object> { ["IntEx1"] = 1, ["Coins"] = value! });
        var e = Assert.Single(sink.events);
        Assert.Equal("Some_Event", e.name);
        Assert.Empty(e.parameters);
    }

    /// <summary>
    /// The integer argument is appended after the caller's own entries, and each parameter is named
    /// after its enum member.
    /// </summary>
    [Fact]
    public void Parameters_keep_the_map_order_and_member_names()
    {
        MakeCloudReady();
        sink.events.Clear();
        TQAnalytics.Event("C", "A", "L", 3, new Dictionary<TQAnaParam, object>
        {
            [TQAnaParam.NetMain] = true,
            [TQAnaParam.MsgMain] = "m",
        });
        var e = Assert.Single(sink.events);
        Assert.Equal(new[] { "NetMain", "MsgMain", "IntVal" }, e.parameters.Select(p => p.name));
    }

    /// <summary>
    /// An integer of 0 adds no parameter, so a zero cannot be told from a missing value at the
    /// sink.
    /// </summary>
    [Fact]
    public void Integer_value_becomes_IntVal()
    {
        MakeCloudReady();
        sink.events.Clear();
        TQAnalytics.Event("C", "A", 3);
        TQAnalytics.Event("C", "B", 0);
        var map = new Dictionary<TQAnaParam, object> { [TQAnaParam.IntVal] = 9 };
        TQAnalytics.Event("C", "D", "L", 4, map);

        Assert.Equal(3, sink.events[0]["IntVal"]);
        Assert.Single(sink.events[0].parameters);
        Assert.Empty(sink.events[1].parameters);
        Assert.Equal(4, sink.events[2]["IntVal"]);
        // The value is written into the caller's own map, replacing the 9 that was there. A map
        // reused for another event therefore carries the IntVal of the previous one.
        Assert.Equal(4, map[TQAnaParam.IntVal]);
    }

    /// <summary>
    /// Early events are not queued for later delivery. Creating the TQFirebase instance is not
    /// enough either: "Two" is sent after that and is lost as well, and only events after
    /// MakeCloudReady arrive.
    /// </summary>
    [Fact]
    public void Events_before_the_cloud_is_ready_are_lost()
    {
        TQAnalytics.Event("Early", "One");
        var fire = TQFirebase.Instance;
        Assert.False(fire.isReadyForUse);
        TQAnalytics.Event("Early", "Two");
        MakeCloudReady();
        Assert.DoesNotContain(sink.eventNames, n => n.StartsWith("Early"));
        TQAnalytics.Event("Late", "One");
        Assert.Contains("Late_One", sink.eventNames);
    }

    /// <summary>
    /// Refusal acts twice: the event is stopped before the sink, and collection is switched off at
    /// the service. Allowing it again restores both, but the event dropped in between does not come
    /// back.
    /// </summary>
    [Fact]
    public void Refused_analytics_consent_drops_events_and_switches_collection_off()
    {
        MakeCloudReady();
        ConsentStorage.SetUserConsentState(ConsentSdkNameEnum.anaFire, SwitchStateEnum.OFF);
        sink.events.Clear();
        TQAnalytics.Event("Gone", "Now");
        Assert.Empty(sink.events);
        Assert.False(AnalyticsService.collectionEnabled);

        ConsentStorage.SetUserConsentState(ConsentSdkNameEnum.anaFire, SwitchStateEnum.ON);
        TQAnalytics.Event("Back", "Again");
        Assert.Equal(new[] { "Back_Again" }, sink.eventNames);
        Assert.True(AnalyticsService.collectionEnabled);
    }

    /// <summary>
    /// Both an empty and a null part become "Unknown" in the event.
    /// </summary>
    [Fact]
    public void DBErrEvent_fills_missing_parts_with_Unknown()
    {
        MakeCloudReady();
        TQDebugSetup.errorLog = true;
        sink.events.Clear();
        TQAnalytics.DBErrEvent("", null, "boom");
        var e = Assert.Single(sink.events);
        Assert.Equal("DBErrEvent", e.name);
        Assert.Equal("Unknown", e["SrcMain"]);
        Assert.Equal("Unknown", e["SrcDetail"]);
        Assert.Equal("boom", e["MsgMain"]);
        // The log line keeps the parts as given, so the two missing ones leave only the spaces
        // around them.
        Assert.Contains("DBErrEvent:   boom", Lines());
    }

    /// <summary>
    /// A null detail leaves MsgMain out instead of sending it empty. One null parameter in the map
    /// would cost the event all its others.
    /// </summary>
    [Fact]
    public void ErrorEvnt_names_class_and_function_and_carries_the_detail()
    {
        MakeCloudReady();
        sink.events.Clear();
        TQAnalytics.ErrorEvnt("AppPrefs", "InvAppPref1", null);
        TQAnalytics.ErrorEvnt("TQFire", "WritDevDat", "denied");
        Assert.Equal(new[] { "Error_AppPrefs_InvAppPref1", "Error_TQFire_WritDevDat" }, sink.eventNames);
        Assert.False(sink.events[0].Has("MsgMain"));
        Assert.Equal("denied", sink.events[1]["MsgMain"]);
        Assert.True(sink.events[1].Has("GameType"));
        Assert.True(sink.events[1].Has("PlayMode"));
    }

    [Fact]
    public void Exception_report_counts_and_carries_the_exception_facts()
    {
        MakeCloudReady();
        sink.events.Clear();
        Exception caught;
        // The exception has to be really thrown, because the stack trace is filled in only then.
        // Thrown and caught in the same method, it has one frame, which gives the FramesCnt of 1
        // and the method name expected below.
        try { throw new InvalidOperationException("bad state"); }
        catch (Exception e) { caught = e; }

        TQAnalytics.Exception(caught, "TQStorage", "UpdateLastUsageDate");

        Assert.Equal(1, TQAnalytics.exceptionsCount);
        var ev = Assert.Single(sink.events);
        Assert.Equal("Excpn_TQStorage_UpdateLastUsageDate", ev.name);
        Assert.Equal("bad state", ev["MsgMain"]);
        // This method's name has 55 characters, above the limit for values, so the expected text
        // goes through the same cleaning and cut.
        Assert.Equal(TQFirebase.CleanFirebaseParamValue(nameof(Exception_report_counts_and_carries_the_exception_facts)), ev["MetNam"]);
        Assert.Equal(1, ev["FramesCnt"]);
        Assert.True(ev.Has("DeviceModel"));
        Assert.True(ev.Has("OsVersion"));
        // No game is running, so the Round key yields no entry.
        Assert.False(ev.Has("Round"));
    }

    /// <summary>
    /// MakeCloudReady is not called here, yet the keys arrive: they do not wait for readiness as
    /// events do. An empty value is replaced by "NA".
    /// </summary>
    [Fact]
    public void Crash_keys_are_set_without_the_send_gate()
    {
        TQAnalytics.AddAppStateForLearning(AppLearnState.GameType, "");
        TQAnalytics.AddAppStateForLearning(AppLearnState.Multiplayer, "Yes");
        Assert.Equal(new[] { ("GameType", "NA"), ("Multiplayer", "Yes") }, sink.crashKeys);
    }

    /// <summary>
    /// The echo appears although the cloud was not made ready, so a line in the log does not prove
    /// that the event was sent.
    /// </summary>
    [Fact]
    public void Echo_line_lists_the_parameters_under_the_analytics_switch()
    {
        TQDebugSetup.analyticsLog = true;
        TQAnalytics.Event("Vital", "Page", "Game", 2, null);
        Assert.Contains("TQAnalytics > Vital: Page: Game //  || IntVal = 2", Lines());
    }

    [Fact]
    public void Local_sink_writes_one_json_line_per_event_and_nothing_under_refused_consent()
    {
        var local = new LocalAnalyticsSink();
        // Must be in place before MakeCloudReady, or the user property looked for at the end would
        // go to the previous sink and be missing from the file.
        AnalyticsService.sink = local;
        MakeCloudReady();
        TQAnalytics.Event("Landing", "MultiPlayer", "x", 5, new Dictionary<TQAnaParam, object> { [TQAnaParam.NetMain] = false });
        ConsentStorage.SetUserConsentState(ConsentSdkNameEnum.anaFire, SwitchStateEnum.OFF);
        TQAnalytics.Event("Never", "Written");

        var path = Path.Combine(tempDir, "analytics.log");
        Assert.Equal(path, local.ResolvedPath);
        var records = File.ReadAllLines(path).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        var ev = Assert.Single(records, r => r["event"]?.GetValue<string>() == "Landing_MultiPlayer_x");
        // The file holds the converted values: the boolean as the text "False", the integer as a
        // JSON number.
        Assert.Equal("False", ev["params"]!["NetMain"]!.GetValue<string>());
        Assert.Equal(5, ev["params"]!["IntVal"]!.GetValue<int>());
        Assert.DoesNotContain(records, r => r["event"]?.GetValue<string>() == "Never_Written");
        Assert.Contains(records, r => r["userProperty"]?.GetValue<string>() == "gamebundle");
    }

    /// <summary>
    /// With no switch set, none of the three calls writes a line. After that, mainLog opens Debug,
    /// while errorLog opens both Error and Exception.
    /// </summary>
    [Fact]
    public void Logging_switches_gate_the_lines()
    {
        TQLog.Debug("hidden debug");
        TQLog.Error("hidden error");
        TQLog.Exception(new InvalidOperationException("hidden"));
        Assert.Empty(lines);

        TQDebugSetup.mainLog = true;
        TQDebugSetup.errorLog = true;
        TQLog.Debug("shown debug");
        TQLog.Error("shown error");
        TQLog.Exception(new InvalidOperationException("oops"), "Act", "Lbl");
        Assert.Contains((PlatformLog.Level.Info, "shown debug"), lines);
        Assert.Contains((PlatformLog.Level.Error, "shown error"), lines);
        // The exception was created but never thrown, so its Source is null and nothing stands
        // between ":Source " and the dashes.
        Assert.Contains("--- Exception: Act : Lbl :Message oops :Source ----", Lines());
    }

    /// <summary>
    /// Six records with 40 characters of text each exceed 300 bytes together, so the file must be
    /// moved to ".1" on the way. The newest record has to survive, and every line must still parse,
    /// which shows that the move never splits a record.
    /// </summary>
    [Fact]
    public void Local_log_moves_aside_when_it_grows_too_large()
    {
        var path = Path.Combine(tempDir, "a.log");
        var local = new LocalAnalyticsSink { filePath = path, maxBytes = 300 };
        for (int i = 0; i < 6; i++) local.LogEvent("Event" + i, new[] { AnalyticsParameter.Text("MsgMain", new string('x', 40)) });
        Assert.True(File.Exists(path + ".1"));
        Assert.True(new FileInfo(path).Length < 300);
        var all = File.ReadAllLines(path + ".1").Concat(File.ReadAllLines(path)).ToList();
        Assert.Contains(all, l => l.Contains("Event5"));
        Assert.All(all, l => JsonNode.Parse(l));
    }
}
