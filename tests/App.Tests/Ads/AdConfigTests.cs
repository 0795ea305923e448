/*
 * Checks how an ad id is found for a screen position and how a location in the game picks its ad
 * plan. The id tests ask VexaAdIDs and compare with its own dictionaries, so no real id is written
 * out here. The plan tests load a small JSON section through UseConfig and then query
 * AppPrefModel.curPrefs, which must be loaded first.
 */
namespace CardTable.App.Tests.Ads;

[Collection("Engine")]
public class AdConfigTests : AdNetworkTestBase
{
    /// <summary>
    /// With local false the key is the position plus 50, so 3 gives 53 and 101 gives 151. Position
    /// 0 is treated as 1, giving 1 or 51. A key of -1 means that no id is expected, and a null line
    /// means that the log is not checked.
    /// </summary>
    [Theory]
    [InlineData(TQAdType.ADMOB, 0, true, 1, "Fallback 0.")]
    [InlineData(TQAdType.ADMOB, 0, false, 51, "Fallback 0.")]
    [InlineData(TQAdType.ADMOB, 3, false, 53, null)]
    [InlineData(TQAdType.Facebook, 101, false, 151, null)]
    [InlineData(TQAdType.ADMOB, 7, true, -1, "AdID Not Found. ADMOB-7")]
    [InlineData(TQAdType.ADMOB, 7, false, -1, "AdID Not Found. ADMOB-7")]
    [InlineData(TQAdType.IronSource, 1, true, -1, "AdID Not Found. IronSource-1")]
    public void Ad_id_of_a_position(TQAdType type, int pos, bool local, int key, string? line)
    {
        string? id = VexaAdIDs.AdId(type, pos, local);
        if (key < 0) Assert.Null(id);
        else Assert.Equal(VexaAdIDs.AdIDsDicForAdType(type)![key], id);
        if (line != null) Assert.Contains(line, Lines);
    }

    [Fact]
    public void Orvel_ids_and_the_two_dictionaries()
    {
        Assert.Equal("inter_3", VexaAdIDs.AdId(TQAdType.ORVEL, 3, false));
        Assert.Equal(26, VexaAdIDs.adMobAndroidAllAdIDs.Count);
        // Sorted before comparing, since a dictionary promises no order; both networks must cover
        // the same positions.
        Assert.Equal(VexaAdIDs.adMobAndroidAllAdIDs.Keys.OrderBy(k => k), VexaAdIDs.facebAndroidAllAdIDs.Keys.OrderBy(k => k));
        var all = VexaAdIDs.adMobAndroidAllAdIDs.Values.Concat(VexaAdIDs.facebAndroidAllAdIDs.Values).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.All(VexaAdIDs.adMobAndroidAllAdIDs.Values, v => Assert.Matches("^[0-9]{10}$", v));
        Assert.All(VexaAdIDs.facebAndroidAllAdIDs.Values, v => Assert.Matches("^[0-9]{16}_[0-9]{16}$", v));
        Assert.Matches("^[0-9a-f]{9}$", VexaAds.ironSrcAppKey);
    }

    /// <summary>
    /// Finds the plan's name by looking for the public field of Ads that holds this very object.
    /// Comparing contents would not work, because Plans gives each plan the same body. "-" stands
    /// for no plan, "?" for one held by no field.
    /// </summary>
    private static string PlanName(AppPrefConfigAds.AdsConfig? c, AppPrefConfigAds.Ads a)
    {
        if (c == null) return "-";
        foreach (var f in typeof(AppPrefConfigAds.Ads).GetFields())
            if (ReferenceEquals(f.GetValue(a), c)) return f.Name;
        return "?";
    }

    private static string Plans(int rcnt)
    {
        var parts = new List<string> { "\"rcnt\":" + rcnt };
        foreach (var n in new[] { "r1", "r2", "r3", "r4", "r5", "r6", "g41", "g42", "g51", "g55", "g60" })
            parts.Add("\"" + n + "\":{\"at1\":1}");
        return "{" + string.Join(",", parts) + "}";
    }

    /// <summary>
    /// Rounds wrap around rcnt: with 3, location 4 is r1 again and 7 too. With 8, locations 7 and 8
    /// find no plan because only r1 to r6 are supplied, and 9 wraps to r1. Location 30 has no plan,
    /// while 41 and the other coin locations go by their own number.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 2, 3, 4, 5, 6, 7 }, "r1 r2 r3 r1 r2 r3 r1")]
    [InlineData(0, new[] { 1, 2, 29 }, "r1 r1 r1")]
    [InlineData(8, new[] { 6, 7, 8, 9 }, "r6 - - r1")]
    [InlineData(3, new[] { 30, 41, 42, 51, 55, 60, 61 }, "- g41 g42 g51 g55 g60 -")]
    public void Round_and_coin_locations_pick_their_plan(int rcnt, int[] locations, string expected)
    {
        UseConfig(Plans(rcnt));
        var a = AppPrefModel.curPrefs!.a!;
        var got = locations.Select(l => PlanName(AppPrefModel.ConfigForRound(l).slot, a));
        Assert.Equal(expected, string.Join(" ", got));
        if (rcnt == 0) Assert.Contains("Force correct rcnt. Check config file.", Lines);
        // A count of 0 works as 1 in the lookup, but the loaded value stays as it was.
        Assert.Equal(rcnt, a.rcnt);
    }

    [Fact]
    public void Policy_is_read_with_the_section_and_its_maximums_fall_back_to_the_default()
    {
        UseConfig("{\"rcnt\":1,\"poli\":{\"conf\":1,\"amax\":[{\"val\":{\"a8\":0,\"df\":9}}]}}");
        var max = AppPrefModel.curPrefs!.a!.poli!.amax.Single().val;
        Assert.Equal(9, max.AdTypeMax(TQAdType.Facebook));
        Assert.Equal(9, max.AdTypeMax(TQAdType.NONE));
        Assert.Equal(9, max.AdTypeMax((TQAdType)11));
        // The 5 is nowhere in the JSON, so a maximum left out of it keeps a preset instead of
        // taking df.
        Assert.Equal(5, max.AdTypeMax(TQAdType.ADMOB));
        Assert.Null(AppPrefModel.curPrefs.a.LevelAdConfig(3));
    }
}
