/*
 * Covers the static helpers of CardApp that turn device and user data into text: store links, the
 * OS version, the network test and the vital snapshots. The first two are checked as tables of
 * input and expected output, the last by sending the reports and reading back the recorded events.
 * Device values are static, so a test that replaces the OS description restores it and resets the
 * derived facts afterwards.
 */
namespace CardTable.App.Tests.Shell;

[Collection("Engine")]
public sealed class CardAppTests : ShellTestBase
{
    /// <summary>
    /// An id made of letters, digits, dots and underscores yields a market link; null, empty or an
    /// id with another character such as '&amp;', a quote, a space or '/' yields the fixed web
    /// address. For example, "Some_App.2" is kept, while "com.zephrant/hearts" falls back because
    /// of its slash.
    /// </summary>
    [Theory]
    [InlineData("com.zephrant.hearts", "market://details?id=com.zephrant.hearts")]
    [InlineData("Some_App.2", "market://details?id=Some_App.2")]
    [InlineData("", "https://play.google.com/store/apps/details?id=com.zephrant.dehlapakad")]
    [InlineData(null, "https://play.google.com/store/apps/details?id=com.zephrant.dehlapakad")]
    [InlineData("com.x&referrer=evil", "https://play.google.com/store/apps/details?id=com.zephrant.dehlapakad")]
    [InlineData("x\" onclick", "https://play.google.com/store/apps/details?id=com.zephrant.dehlapakad")]
    [InlineData("../../etc", "https://play.google.com/store/apps/details?id=com.zephrant.dehlapakad")]
    [InlineData("com.zephrant/hearts", "https://play.google.com/store/apps/details?id=com.zephrant.dehlapakad")]
    public void Store_links_take_only_plain_store_ids(string? id, string expected)
    {
        Assert.Equal(expected, CardApp.TargetStoreUrl(id));
        // IsAvailable must agree with the link: true for an id that gives a market address, false
        // for one that falls back.
        Assert.Equal(expected.StartsWith("market:", StringComparison.Ordinal), new AppPrefModel.SecondaryApp { g = id }.IsAvailable());
    }

    /// <summary>
    /// The first row holds both an Android and an API piece: the Android one wins and loses its
    /// spaces, giving "AndroidOS11". The second has only "API-33", the third has neither and is
    /// returned whole, and an empty description becomes "NA".
    /// </summary>
    [Theory]
    [InlineData("Android OS 11 / API-30 (RP1A.200720.012/6722941)", "AndroidOS11")]
    [InlineData("Linux 6.1 / API-33 (x86)", "API-33")]
    [InlineData("Ubuntu 24.04 LTS", "Ubuntu 24.04 LTS")]
    [InlineData("", "NA")]
    public void The_os_version_text_is_the_android_piece_else_the_api_piece_else_the_whole_description(string description, string expected)
    {
        string saved = Device.operatingSystem;
        try
        {
            Device.operatingSystem = description;
            // The reset comes after the description is replaced, so that deviceOsVersion is worked
            // out from the new text and not from an earlier reading.
            CardApp.ResetDeviceFacts();
            Assert.Equal(expected, CardApp.deviceOsVersion);
        }
        finally
        {
            Device.operatingSystem = saved;
            CardApp.ResetDeviceFacts();
        }
    }

    [Fact]
    public void The_network_test_reads_reachability_only()
    {
        Device.reachabilityOverride = false;
        Assert.False(CardApp.haveInternet());
        Device.reachabilityOverride = true;
        Assert.True(CardApp.haveInternet());
    }

    /// <summary>
    /// Pairs an event name with the parameter keys it must carry. The arrays are compared as
    /// sequences, so moving a key fails the test just as dropping one does.
    /// </summary>
    public static TheoryData<string, string[]> Snapshots => new()
    {
        { "Vital: Page: Land", new[] { "NetMain", "Login", "UpdateAvailable", "InstallDays", "ExceptionsCount", "ThemeMain", "Rating", "Coins" } },
        { "VitalAdsMoPub: Page: Land", new[] { "MoPubDisplayedDay", "MoPubPreloadDay", "MoPubLoadedDay", "MoPubLoadErrorDay", "MoPubDisplayedWeek",
            "MoPubPreloadWeek", "MoPubLoadedWeek", "MoPubDisplayedMonth", "MoPubPreloadMonth", "MoPubDisplayedLife" } },
        { "VitalUserStats: Page: Land", new[] { "NetMain", "Sessions", "RoundWonLoc", "RoundWonMul", "GameWonLoc", "GameWonMul" } },
        { "VitalLevelStats: Page: Land", new[] { "RoundStartDay", "RoundStartWeek", "RoundStartMonth", "RoundWonDay", "RoundWonWeek",
            "RoundWonMonth", "RoundLostDay", "RoundLostWeek", "RoundLostMonth", "RoundStartLife" } },
        { "VitalSession: Page: Land", new[] { "AppLaunchDay", "AppLaunchWeek", "AppLaunchMonth", "AppLaunchLife" } },
    };

    [Theory]
    [MemberData(nameof(Snapshots))]
    public void Vital_snapshots_carry_their_keys_in_order(string name, string[] keys)
    {
        // These four calls together send nine snapshots, and their order fixes the order of the
        // event list checked below. Every theory case sends them all, then looks at the keys of
        // one.
        CardApp.ReportAppVitals("Page", "Land");
        CardApp.ReportAdsVital("Page", "Land");
        CardApp.ReportUserStatsVital("Page", "Land");
        CardApp.ReportSessionsVital("Page", "Land");

        Assert.Equal(new[] { "Vital: Page: Land", "VitalAdsAdMob: Page: Land", "VitalAdsMoPub: Page: Land", "VitalAdsFaceB: Page: Land",
            "VitalAdsOrvel: Page: Land", "VitalUserStats: Page: Land", "VitalGameStats: Page: Land", "VitalLevelStats: Page: Land",
            "VitalSession: Page: Land" }, Events.Where(e => e.StartsWith("Vital", StringComparison.Ordinal)));
        Assert.Equal(keys, LastEventParams(name).Keys);
    }
}
