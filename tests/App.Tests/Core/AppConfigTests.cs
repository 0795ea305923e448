/*
 * Tests how AppPrefModel finds its configuration document and what its accessors return. The first
 * read of curPrefs tries the copy cached in PlayerPrefs, then the built-in resource, then the
 * document compiled into the code, and reports the outcome as events. Tests of that order must
 * therefore prepare the sources before they touch curPrefs. The others hand a text straight to
 * ProcessAppPrefs, which replaces the current document only if it accepts the text, and then query
 * round plans, rewards, ratings or rooms.
 */
namespace CardTable.App.Tests.Core;

[Collection("Engine")]
public class AppConfigTests : CoreTestBase
{
    /// <summary>
    /// Accepted because it has the section "a"; without it a text is refused. Its rcnt of 2 differs
    /// from the 3 of the built-in copy, so a test can tell which one was loaded.
    /// </summary>
    private const string MinimalDoc = "{\"a\":{\"rcnt\":2},\"shbanr\":true}";

    [Fact]
    public void A_valid_cached_copy_is_taken_first()
    {
        MakeCloudReady();
        sink.events.Clear();
        PlayerPrefs.SetString("keyAppPrefsV4", MinimalDoc);
        var doc = AppPrefModel.curPrefs!;
        Assert.Equal(2, doc.a!.rcnt);
        Assert.True(doc.shbanr);
        Assert.Equal(new[] { "App_Prefs_Remote_Loaded" }, sink.eventNames);
        Assert.True(AppPrefModel.HaveRemotePrefs());
    }

    /// <summary>
    /// "{}" is valid JSON but has no section "a", so it is refused. The failure is reported once,
    /// and the rcnt of 3 shows that the built-in copy took its place.
    /// </summary>
    [Fact]
    public void A_refused_cached_copy_falls_back_to_the_built_in_copy()
    {
        MakeCloudReady();
        sink.events.Clear();
        PlayerPrefs.SetString("keyAppPrefsV4", "{}");
        var doc = AppPrefModel.curPrefs!;
        Assert.Equal(new[] { "App_Prefs_Remote_Load_Failed" }, sink.eventNames);
        Assert.Equal(3, doc.a!.rcnt);
        Assert.NotEmpty(doc.sa!);
    }

    /// <summary>
    /// Having no cached copy is the normal state of a new install, so unlike a refused copy it
    /// raises no event.
    /// </summary>
    [Fact]
    public void Without_a_cached_copy_the_built_in_copy_is_taken_silently()
    {
        MakeCloudReady();
        sink.events.Clear();
        Assert.NotNull(AppPrefModel.curPrefs!.a);
        Assert.Empty(sink.events);
        Assert.False(AppPrefModel.HaveRemotePrefs());
    }

    [Fact]
    public void Without_any_copy_the_compiled_in_document_serves()
    {
        MakeCloudReady();
        sink.events.Clear();
        var saved = Resources.rootDirectory;
        // Points to a folder that does not exist, so the built-in copy cannot be found. The root
        // is static and is put back in the finally block, as other tests read the real resources.
        Resources.rootDirectory = Path.Combine(tempDir, "no-resources");
        try
        {
            var doc = AppPrefModel.curPrefs;
            Assert.NotNull(doc);
            Assert.Equal(new[] { "App_Prefs_Local_Load_Failed", "App_Prefs_Default_Loaded" }, sink.eventNames);
            AssertEverySection(doc!);
        }
        finally
        {
            Resources.rootDirectory = saved;
        }
    }

    /// <summary>
    /// The registered asset is used instead of the shipped file. Unparsable text raises the
    /// parser's error event, where a missing file raises App_Prefs_Local_Load_Failed; both end with
    /// the compiled-in document.
    /// </summary>
    [Fact]
    public void An_unparsable_built_in_copy_gives_the_compiled_in_document()
    {
        MakeCloudReady();
        sink.events.Clear();
        Resources.Register("Configs/app-config", new TextAsset("app-config", "{ broken"));
        var doc = AppPrefModel.curPrefs;
        Assert.NotNull(doc);
        AssertEverySection(doc!);
        Assert.Equal(new[] { "Error_AppPrefs_InvAppPref2", "App_Prefs_Default_Loaded" }, sink.eventNames);
    }

    /// <summary>
    /// The shipped file and the compiled-in document are checked against the same list, so a
    /// section added to one but forgotten in the other fails here.
    /// </summary>
    [Fact]
    public void The_shipped_document_carries_every_section()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Configs", "app-config.json"));
        Assert.True(AppPrefModel.ProcessAppPrefs(text));
        AssertEverySection(AppPrefModel.curPrefs!);
        AssertEverySection(AppPrefModel.CompiledDefault());
        Assert.All(AppPrefModel.curPrefs!.sa!, app => Assert.True(app.IsAvailable()));
    }

    /// <summary>
    /// Reads the raw fields on purpose: accessors such as RewardedSetup create a missing section
    /// and would hide the gap.
    /// </summary>
    private static void AssertEverySection(AppPrefModel.Root doc)
    {
        Assert.NotNull(doc.a);
        Assert.True(doc.a!.rcnt >= 1);
        Assert.NotNull(doc.a.r1);
        Assert.NotNull(doc.version);
        Assert.NotNull(doc.sa);
        Assert.NotNull(doc.rews);
        Assert.NotNull(doc.ratw);
        Assert.NotNull(doc.rats);
        Assert.NotNull(doc.rmst);
    }

    /// <summary>
    /// There are three kinds of refusal: no text at all (InvAppPref1), text that does not parse or
    /// has a wrong type (InvAppPref2), and text that parses but lacks the section "a", which is
    /// refused without an event. The JSON text "null" belongs to the last kind.
    /// </summary>
    [Theory]
    [InlineData("", "Error_AppPrefs_InvAppPref1")]
    [InlineData(null, "Error_AppPrefs_InvAppPref1")]
    [InlineData("{\"a\": ", "Error_AppPrefs_InvAppPref2")]
    [InlineData("{\"a\":{\"rcnt\":\"three\"}}", "Error_AppPrefs_InvAppPref2")]
    [InlineData("{}", null)]
    [InlineData("{\"shbanr\":true}", null)]
    [InlineData("null", null)]
    public void Refused_texts_leave_the_current_document(string? text, string? expectedEvent)
    {
        MakeCloudReady();
        Assert.True(AppPrefModel.ProcessAppPrefs(MinimalDoc));
        var current = AppPrefModel.curPrefs;
        sink.events.Clear();

        // A separate listener, attached only around the call, keeps lines from the setup above out
        // of the count.
        var lines = new List<string>();
        void Listen(PlatformLog.Level level, string line) => lines.Add(line);
        PlatformLog.lineWritten += Listen;
        try { Assert.False(AppPrefModel.ProcessAppPrefs(text)); }
        finally { PlatformLog.lineWritten -= Listen; }
        // a damaged document is one clear line, never a stack trace
        if (expectedEvent == "Error_AppPrefs_InvAppPref2") Assert.Contains("App configuration unreadable", Assert.Single(lines));
        Assert.DoesNotContain(lines, l => l.Contains("   at ", StringComparison.Ordinal));

        // The same instance, not just equal content: a refused text must not touch the document in
        // use.
        Assert.Same(current, AppPrefModel.curPrefs);
        Assert.Equal(expectedEvent == null ? Array.Empty<string>() : new[] { expectedEvent }, sink.eventNames);
    }

    /// <summary>
    /// A section that is present gets plain zero and false for its missing fields. The defaults
    /// such as sineasy1 = true or ccplsin = -1 apply only when the whole section is missing.
    /// </summary>
    [Fact]
    public void Unknown_keys_are_ignored_and_missing_fields_stay_empty()
    {
        Assert.True(AppPrefModel.ProcessAppPrefs("{\"a\":{\"rcnt\":1,\"zz\":5},\"extra\":[1,2],\"rews\":{\"ca1\":7}}"));
        var rews = AppPrefModel.curPrefs!.RewardedSetup();
        Assert.Equal(7, rews.ca1);
        Assert.False(rews.sineasy1);
        Assert.Equal(0, rews.ccplsin);
    }

    /// <summary>
    /// Locations 0 to 29 are rounds and wrap around rcnt, here 3: 4 gives r1, 29 gives 29 mod 3 =
    /// 2, and 0 gives r3, as a remainder of zero means the last plan. Negative locations and those
    /// from 30 on keep their number and find a plan only if a slot exists for it.
    /// </summary>
    [Theory]
    [InlineData(1, "r1", 1)]
    [InlineData(3, "r3", 3)]
    [InlineData(4, "r1", 1)]
    [InlineData(0, "r3", 3)]
    [InlineData(-1, null, -1)]
    [InlineData(29, "r2", 2)]
    [InlineData(30, null, 30)]
    [InlineData(41, "g41", 41)]
    [InlineData(42, "g42", 42)]
    [InlineData(51, "g51", 51)]
    [InlineData(60, "g60", 60)]
    [InlineData(61, null, 61)]
    public void ConfigForRound_cycles_rounds_and_keeps_special_slots(int location, string? slotName, int index)
    {
        // Each plan's pi1 is its position in this array plus one, so the number alone tells which
        // slot came back: r1 has 1, g41 has 4.
        var plans = new[] { "r1", "r2", "r3", "g41", "g42", "g51", "g60" };
        string body = string.Join(",", plans.Select((p, i) => $"\"{p}\":{{\"pi1\":{i + 1}}}"));
        Assert.True(AppPrefModel.ProcessAppPrefs("{\"a\":{\"rcnt\":3," + body + "}}"));

        var (slot, reduced) = AppPrefModel.ConfigForRound(location);

        Assert.Equal(index, reduced);
        if (slotName == null) Assert.Null(slot);
        else Assert.Equal(Array.IndexOf(plans, slotName) + 1, slot!.pi1);
    }

    /// <summary>
    /// A count of 0 is treated as 1, so every round from 0 to 29 lands on r1. The stored value
    /// stays 0, which is why the correction and its error line come again on each of the 30 calls.
    /// </summary>
    [Fact]
    public void A_round_count_below_one_is_corrected_on_every_call()
    {
        Assert.True(AppPrefModel.ProcessAppPrefs("{\"a\":{\"rcnt\":0,\"r1\":{\"pi1\":9}}}"));
        for (int round = 0; round <= 29; round++)
        {
            var (slot, index) = AppPrefModel.ConfigForRound(round);
            Assert.Equal(1, index);
            Assert.Equal(9, slot!.pi1);
        }
        Assert.Equal(30, Lines(PlatformLog.Level.Error).Count(l => l == "Force correct rcnt. Check config file."));
        Assert.Equal(0, AppPrefModel.curPrefs!.a!.rcnt);
    }

    /// <summary>
    /// The first call of an accessor creates the missing section, stores it and logs its name; the
    /// second returns the same object and logs nothing, hence the single "rews()" line.
    /// </summary>
    [Fact]
    public void Missing_sections_are_created_once_with_their_defaults()
    {
        TQDebugSetup.errorLog = true;
        Assert.True(AppPrefModel.ProcessAppPrefs("{\"a\":{\"rcnt\":1}}"));
        var doc = AppPrefModel.curPrefs!;

        var rews = doc.RewardedSetup();
        Assert.Same(rews, doc.RewardedSetup());
        Assert.Equal((true, 3, 5, -1, -1), (rews.sineasy1, rews.sineasycnt, rews.mindurfan, rews.ccplsin, rews.ccplmul));
        Assert.False(rews.sineasy2);
        Assert.Equal(0, rews.cax);
        Assert.Single(Lines(PlatformLog.Level.Error), l => l == "rews()");

        var ratw = doc.RatingZephrant();
        Assert.Equal((0, 1, 3, 2, 48, 240, 480, 4), (ratw.fshs, ratw.fsgm, ratw.fsrd, ratw.fsss, ratw.nxlt, ratw.nxng, ratw.nxpt, ratw.min));
        // The two rating sections are separate objects, so changing one does not affect the other.
        Assert.NotSame(ratw, doc.RatingStore());

        var rooms = doc.RoomsObject();
        Assert.Equal(RoomVisibility.AVAILABLE, rooms.pur0);
        Assert.Equal(RoomVisibility.INVISIBLE, rooms.pur21);
        Assert.Equal(RoomVisibility.AVAILABLE, rooms.pvro);
        Assert.Equal((12, 2), (rooms.pvrclm, rooms.pvrjlm));
        Assert.Contains("rmst()", Lines(PlatformLog.Level.Error));
    }

    [Fact]
    public void Reward_orders_and_coins_by_video_index()
    {
        TQDebugSetup.errorLog = true;
        Assert.True(AppPrefModel.ProcessAppPrefs(
            "{\"a\":{\"rcnt\":1},\"rews\":{\"ca1\":1,\"ca41\":41,\"cax\":99,\"sdor2\":{\"ad1\":{\"adt\":8,\"num\":60}}}}"));
        var rews = AppPrefModel.curPrefs!.RewardedSetup();
        // In this document index 10 has no amount of its own and falls back to cax, while 1 and 41
        // use theirs.
        Assert.Equal(99, rews.CoinsForVideoIndex(10));
        Assert.Equal(41, rews.CoinsForVideoIndex(41));
        Assert.Equal(1, rews.CoinsForVideoIndex(1));

        var order = rews.RewOrderForVideoIndex(2);
        Assert.Equal((TQAdType.Facebook, 60), (order.AdSource1().adt, order.AdSource1().num));
        var src2 = order.AdSource2();
        // A missing ad source comes back as an object with NONE and 0, not as null, so callers can
        // read it without a check.
        Assert.Equal((TQAdType.NONE, 0), (src2.adt, src2.num));
        Assert.Contains("ad2()", Lines(PlatformLog.Level.Error));

        // With no order set for index 7, the shared fallback order is returned, the same object
        // that SdkOrderX gives.
        Assert.Same(rews.SdkOrderX(), rews.RewOrderForVideoIndex(7));
        Assert.Contains("sdorx()", Lines(PlatformLog.Level.Error));
    }

    /// <summary>
    /// An app counts as available once it has a package name, from which the store address is
    /// built. Only the end of the remote address is compared, so the host is left open here.
    /// </summary>
    [Fact]
    public void Secondary_apps_and_the_remote_address()
    {
        var app = new AppPrefModel.SecondaryApp { g = "" };
        Assert.False(app.IsAvailable());
        app.g = "com.example.spades";
        Assert.True(app.IsAvailable());
        Assert.Equal("market://details?id=com.example.spades", app.StoreUrl());
        Assert.EndsWith("/adprefs/v23.8.27/config-3-and.json", AppPrefModel.url);
    }
}
