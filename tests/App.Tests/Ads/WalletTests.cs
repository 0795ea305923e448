/*
 * Checks the coin totals and the ownership of themes, both kept in the device data. Updates go
 * through PellumData, and the tests then compare the stored counters with the total it reports.
 * Restart() separates what was saved from what was only in memory, and a fixed clock makes the
 * expiry of timed grants exact to the second.
 */
namespace CardTable.App.Tests.Ads;

[Collection("Engine")]
public class WalletTests : AdsTestBase
{
    [Fact]
    public void Credits_and_charges_follow_the_earned_arithmetic_and_survive_a_restart()
    {
        Assert.Equal(7, PellumData.totalCoins());
        PellumData.earnedCoins(10);
        var cs = DeviceDataModel.curDeviceData.CS;
        Assert.Equal((10L, 10L, 10L), (cs.t, cs.e, cs.h));
        Assert.Equal(17, PellumData.totalCoins());

        Restart();
        Assert.Equal(17, PellumData.totalCoins());
        // A negative amount lowers t and e from 10 to 5, while h keeps the 10 it had reached. The
        // total drops from 17 to 12.
        PellumData.earnedCoins(-5);
        cs = DeviceDataModel.curDeviceData.CS;
        Assert.Equal((5L, 5L, 10L), (cs.t, cs.e, cs.h));

        Restart();
        Assert.Equal(12, PellumData.totalCoins());
    }

    /// <summary>
    /// Expected values are t, r, s, b. Spending 4 takes t to -4 and s to 4, a reward raises t and
    /// r, and a bonus is booked in b without touching t.
    /// </summary>
    [Theory]
    [InlineData(PellumData.CurrencyUpdateType.SPENT, -4, 0, 4, 0)]
    [InlineData(PellumData.CurrencyUpdateType.REWARD, 4, 4, 0, 0)]
    [InlineData(PellumData.CurrencyUpdateType.BONUS, 4, 0, 0, 4)]
    public void Other_update_types(PellumData.CurrencyUpdateType type, long t, long r, long s, long b)
    {
        PellumData.updateCoins(4, type);
        var cs = DeviceDataModel.curDeviceData.CS;
        Assert.Equal((t, r, s, b), (cs.t, cs.r, cs.s, cs.b));
    }

    [Fact]
    public void None_changes_and_saves_nothing()
    {
        PellumData.updateCoins(50, PellumData.CurrencyUpdateType.NONE);
        Assert.Equal(7, PellumData.totalCoins());
        Assert.False(PlayerPrefs.HasKey(DeviceDataModel.storagelocalkey));
    }

    [Fact]
    public void This_devices_entry_in_the_device_list_is_not_counted_twice()
    {
        // The list entry with this device's own id must be skipped: 7 + 20 + 1 = 28, where
        // counting it would give 128.
        var me = new DeviceDataModel.DeviceStorage { DI = Device.deviceUniqueIdentifier };
        me.CS.t = 100;
        var other = new DeviceDataModel.DeviceStorage { DI = "tablet" };
        other.CS.t = 20;
        DeviceDataModel.AllDevicesData.devices.AddRange(new[] { me, other });
        PellumData.earnedCoins(1);
        Assert.Equal(7 + 20 + 1, PellumData.totalCoins());
    }

    [Theory]
    [InlineData("basetheme.99", true)]
    [InlineData("front.40", true)]
    [InlineData("back.101", true)]
    [InlineData("", false)]
    [InlineData("coins.5", false)]
    public void Every_theme_item_is_owned(string id, bool owned) => Assert.Equal(owned, PellumData.haveItem(id));

    [Fact]
    public void Time_limited_grant_expires_at_its_second()
    {
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        Clock.SetFixed(now);
        // The hold time is in hours: 24 gives 86400 seconds. The grant is valid through second
        // 86399 and gone at 86400 itself.
        AppPrefModel.curPrefs!.durfree = 24;
        PellumData.upgradeLevel(InAppCons.PID_BASETHEME(3), true);
        long expiry = new DateTimeOffset(now).ToUnixTimeSeconds() + 86400;
        Assert.Equal(expiry, DeviceDataModel.LocalTempData.UG.tb3);

        Restart();
        Clock.SetFixed(now.AddSeconds(86399));
        Assert.True(PellumData.haveTempraryItem("basetheme.3"));
        Clock.SetFixed(now.AddSeconds(86400));
        Assert.False(PellumData.haveTempraryItem("basetheme.3"));
        Assert.False(PellumData.haveTempraryItem("front.40"));
        Assert.Equal(0, PellumData.curTempLevel("basetheme.13"));
    }

    [Fact]
    public void Large_hold_time_does_not_wrap_into_the_past()
    {
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        Clock.SetFixed(now);
        // 1,000,000 hours are 3,600,000,000 seconds, more than an int can hold, so the sum has to
        // be done in long.
        AppPrefModel.curPrefs!.durfree = 1_000_000;
        PellumData.upgradeLevel("basetheme.4", true);
        Assert.True(PellumData.haveTempraryItem("basetheme.4"));
    }

    [Fact]
    public void Permanent_grant_sets_the_devices_item_and_ignores_theme_zero()
    {
        // With false the grant goes to the device's own data as level 1, not to the timed store.
        PellumData.upgradeLevel("basetheme.12", false);
        PellumData.upgradeLevel("basetheme.0", false);
        Assert.Equal(1, DeviceDataModel.curDeviceData.UG.tb12);
        Assert.Equal(0, DeviceDataModel.curDeviceData.UG.tb0);
    }
}
