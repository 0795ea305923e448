/*
 * Checks the Device helpers and RandomRange: language names, the stored device id, seeded random
 * numbers, opened addresses and forced reachability. These are static and outlive a test, so the
 * tests that change Device put its settings back at the end.
 */
using System.Globalization;
using CardTable.Platform;

namespace CardTable.Platform.Tests;

[Collection("Engine")]
public class DeviceTests : EngineTestBase
{
    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("en", "English")]
    [InlineData("ar-SA", "Arabic")]
    [InlineData("ar", "Arabic")]
    [InlineData("hi-IN", "Hindi")]
    [InlineData("fa-IR", "Persian")]
    [InlineData("", "English")]
    public void LanguageIsTheEnglishNameWithoutTheRegion(string culture, string expected)
    {
        // The empty name yields the invariant culture, which has no language of its own and must
        // come out as English.
        Assert.Equal(expected, Device.LanguageName(CultureInfo.GetCultureInfo(culture)));
    }

    [Fact]
    public void TheDeviceIdIsStableAcrossRestarts()
    {
        var file = Path.Combine(Path.GetTempPath(), "device-" + Guid.NewGuid().ToString("N"), "prefs.json");
        try
        {
            PlayerPrefs.UseFile(file);
            // Clearing the id drops the value held in memory, so the next read has to make one or
            // take it from the preferences. Clearing it again and reopening the same file stands
            // for a restart.
            Device.deviceUniqueIdentifier = null!;
            var first = Device.deviceUniqueIdentifier;
            Assert.Equal(32, first.Length);
            Device.deviceUniqueIdentifier = null!;
            PlayerPrefs.UseFile(file);
            Assert.Equal(first, Device.deviceUniqueIdentifier);
        }
        finally
        {
            Device.deviceUniqueIdentifier = null!;
            Directory.Delete(Path.GetDirectoryName(file)!, true);
        }
    }

    [Fact]
    public void RandomRangeReplaysWithTheSameSeedAndKeepsItsBounds()
    {
        RandomRange.Seed(42);
        var a = Enumerable.Range(0, 50).Select(_ => RandomRange.Range(0, 52)).ToList();
        RandomRange.Seed(42);
        var b = Enumerable.Range(0, 50).Select(_ => RandomRange.Range(0, 52)).ToList();
        Assert.Equal(a, b);
        Assert.All(a, v => Assert.InRange(v, 0, 51));
        // The upper bound is excluded, so 0 to 52 gives at most 51. An empty or reversed range
        // returns its lower argument instead of throwing.
        Assert.Equal(5, RandomRange.Range(5, 5));
        Assert.Equal(5, RandomRange.Range(5, 3));
    }

    [Fact]
    public void OpeningAnAddressIsRecordedAndNeverThrows()
    {
        // Keeps the test from opening a real browser; the address is still recorded.
        Device.launchExternal = false;
        try
        {
            Device.openedUrls.Clear();
            Device.OpenUrl("https://example.org/store");
            Assert.Equal(new[] { "https://example.org/store" }, Device.openedUrls);
        }
        finally
        {
            Device.launchExternal = true;
            Device.openedUrls.Clear();
        }
    }

    [Fact]
    public void ReachabilityCanBeForcedForTests()
    {
        Device.reachabilityOverride = false;
        Assert.False(Device.isNetworkReachable);
        Device.reachabilityOverride = true;
        Assert.True(Device.isNetworkReachable);
        // Null ends the override; false would go on forcing the answer.
        Device.reachabilityOverride = null;
    }
}
