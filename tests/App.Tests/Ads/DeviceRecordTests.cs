/*
 * Checks the coin and item record that DeviceDataModel keeps in PlayerPrefs as encrypted text, and
 * how it is tied to a user and merged with records of other devices. The record is loaded when
 * curDeviceData is first read and then cached, so tests save, call Restart to drop the cache, and
 * read again to go through decryption. Restart keeps both the preference file and the signed-in
 * user. A second record, LocalTempData, is stored apart from it. The exception count and captured
 * log lines tell a normal load from a recovery.
 */
namespace CardTable.App.Tests.Ads;

[Collection("Engine")]
public class DeviceRecordTests : AdsTestBase
{
    /// <summary>
    /// The padding to three digits lets the reverse step cut the text into equal groups: 42, 255, 0
    /// becomes 042 255 000.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 5 }, "005")]
    [InlineData(new byte[] { 42, 255, 0 }, "042255000")]
    public void Bytes_are_three_digits_each(byte[] bytes, string digits)
    {
        Assert.Equal(digits, DeviceDataModel.PellumEncryptoAES.ByteArrToString(bytes));
        Assert.Equal(bytes, DeviceDataModel.PellumEncryptoAES.StrToByteArray(digits));
    }

    /// <summary>
    /// Refused are the empty text, lengths that are no multiple of three, a group above 255, and a
    /// character that is not a digit.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("12")]
    [InlineData("1234")]
    [InlineData("256")]
    [InlineData("0a1")]
    public void Bad_digit_texts_are_refused(string text) =>
        Assert.Throws<FormatException>(() => DeviceDataModel.PellumEncryptoAES.StrToByteArray(text));

    [Fact]
    public void Record_round_trips_through_the_store_as_aes_digits()
    {
        var rec = DeviceDataModel.curDeviceData;
        rec.CS.t = 123;
        rec.UG.tb5 = 1;
        // Letters outside ASCII show that the text encoding survives the round trip.
        rec.UG.subsx = "é-ü";
        string stored = DeviceDataModel.SaveCurDevData();
        Assert.Equal(stored, PlayerPrefs.GetString(DeviceDataModel.storagelocalkey));
        Assert.Matches("^[0-9]+$", stored);
        Assert.Equal(0, stored.Length % 48); // whole AES blocks, 3 digits per byte

        // the cipher bytes decrypt to the JSON with fields in declaration order
        var aes = new DeviceDataModel.PellumEncryptoAES();
        string plain = aes.Decrypt(DeviceDataModel.PellumEncryptoAES.StrToByteArray(stored));
        Assert.StartsWith("{\"PD\":0,\"DI\":", plain);
        Assert.True(plain.IndexOf("\"CS\"", StringComparison.Ordinal) < plain.IndexOf("\"PI\"", StringComparison.Ordinal));

        Restart();
        var back = DeviceDataModel.curDeviceData;
        Assert.Equal(123, back.CS.t);
        Assert.Equal(1, back.UG.tb5);
        Assert.Equal("é-ü", back.UG.subsx);
        Assert.Equal(Device.deviceUniqueIdentifier, back.DI);
        // A failed load would also return a record, so the zero count proves that nothing was
        // recovered from an error.
        Assert.Equal(0, TQAnalytics.exceptionsCount);
    }

    [Fact]
    public void Empty_store_gives_a_fresh_record_without_an_exception()
    {
        Assert.Equal(0, DeviceDataModel.curDeviceData.CS.t);
        Assert.Contains("DecryptDeviceData() : Create New", Lines);
        // An empty store is the normal first start and must not be counted like unreadable text.
        Assert.Equal(0, TQAnalytics.exceptionsCount);
    }

    /// <summary>
    /// The texts fail at different stages: "12" has the wrong length, 999 does not fit a byte, and
    /// the run of zeros is valid digits but decrypts to no usable record.
    /// </summary>
    [Theory]
    [InlineData("12")]
    [InlineData("999999")]
    [InlineData("000000000000000000000000000000000000000000000000")]
    [InlineData("not digits at all")]
    public void Corrupt_text_gives_a_fresh_record_and_keeps_the_other_records(string corrupt)
    {
        DeviceDataModel.curDeviceData.CS.t = 40;
        DeviceDataModel.SaveCurDevData();
        DeviceDataModel.LocalTempData.UG.tb3 = 999;
        DeviceDataModel.SaveLocalTempData();
        PlayerPrefs.SetString(DeviceDataModel.storagelocalkey, corrupt);
        PlayerPrefs.Save();

        Restart();
        // Hides the inherited list on purpose of scope: this one collects error-level lines only.
        var lines = new List<string>();
        void Listen(PlatformLog.Level level, string line) { if (level == PlatformLog.Level.Error) lines.Add(line); }
        // Attached before the first read, because that read does the loading and writes the error
        // line.
        PlatformLog.lineWritten += Listen;
        try { Assert.Equal(0, DeviceDataModel.curDeviceData.CS.t); }
        finally { PlatformLog.lineWritten -= Listen; }
        // one clear line, also in a release build
        Assert.Contains("unreadable", Assert.Single(lines, l => l.StartsWith("Wallet record", StringComparison.Ordinal)));
        Assert.Equal(1, TQAnalytics.exceptionsCount);
        Assert.Contains(Events, e => e == "Excpn: Decrypt: DeviceData");
        Assert.Equal(999, DeviceDataModel.LocalTempData.UG.tb3);
        // the unreadable text is kept aside, not destroyed by the next save
        DeviceDataModel.SaveCurDevData();
        Assert.Equal(corrupt, PlayerPrefs.GetString(DeviceDataModel.storagelocalkey + DeviceDataModel.unreadableSuffix));
    }

    [Fact]
    public void Record_under_another_key_does_not_decrypt()
    {
        DeviceDataModel.curDeviceData.CS.t = 9;
        DeviceDataModel.SaveCurDevData();
        var key = DeviceDataModel.PellumEncryptoAES.BuildKey;
        // Flips each bit of the first byte, so the key surely differs while keeping its length.
        key[0] ^= 0xFF;
        Restart();
        // Set after the restart but before the record is read, since the key is used at that first
        // read.
        DeviceDataModel.PellumEncryptoAES.BuildKey = key;
        Assert.Equal(0, DeviceDataModel.curDeviceData.CS.t);
        Assert.Equal(1, TQAnalytics.exceptionsCount);
        Assert.Throws<ArgumentException>(() => DeviceDataModel.PellumEncryptoAES.BuildKey = new byte[16]);
    }

    [Fact]
    public void Absent_fields_read_as_empty()
    {
        var aes = new DeviceDataModel.PellumEncryptoAES();
        // Only CS.t is present; the other parts must come back with their initial values, not
        // null.
        PlayerPrefs.SetString(DeviceDataModel.storagelocalkey, aes.EncryptToString("{\"CS\":{\"t\":4}}"));
        var rec = DeviceDataModel.curDeviceData;
        Assert.Equal(4, rec.CS.t);
        Assert.NotNull(rec.UG);
        Assert.Equal("", rec.PI);
        Assert.Equal(0, rec.PS.t);
    }

    [Fact]
    public void First_save_after_sign_in_binds_both_records()
    {
        DeviceDataModel.curDeviceData.CS.t = 5;
        DeviceDataModel.SaveCurDevData();
        Assert.Equal("", DeviceDataModel.curDeviceData.PI);
        SignIn("userA");
        // Signing in alone does not write the user into the record; the save does, and it leaves
        // the 5 coins in place.
        DeviceDataModel.SaveCurDevData();
        Assert.Equal("userA", DeviceDataModel.curDeviceData.PI);
        Assert.Equal("userA", DeviceDataModel.LocalTempData.PI);
        Assert.Equal(5, DeviceDataModel.curDeviceData.CS.t);
    }

    [Fact]
    public void Fresh_record_made_while_signed_in_carries_the_user()
    {
        // The user must be signed in before the first read, which creates the record.
        SignIn("userA");
        Assert.Equal("userA", DeviceDataModel.curDeviceData.PI);
    }

    [Fact]
    public void Another_user_starts_from_zero_and_the_first_user_gets_the_coins_back()
    {
        SignIn("userA");
        PellumData.earnedCoins(20);
        // A fresh record counts for 7 coins, so 20 earned make 27.
        Assert.Equal(27, PellumData.totalCoins());

        SignIn("userB");
        PellumData.earnedCoins(1);
        Assert.Equal("userB", DeviceDataModel.curDeviceData.PI);
        // User B starts over: 7 to begin with and 1 earned, with nothing of A's 27.
        Assert.Equal(8, PellumData.totalCoins());
        Assert.Contains("Error: User ID mismatch: Force Data Reset", Lines);

        SignIn("userA");
        Restart();
        // Earning 0 leaves the balance alone, so the 27 below can only be what was kept for user
        // A.
        PellumData.earnedCoins(0);
        Assert.Equal(27, PellumData.totalCoins());
        Assert.Equal("userA", DeviceDataModel.curDeviceData.PI);
    }

    [Fact]
    public void Reset_empties_the_stored_record_until_the_next_save()
    {
        PellumData.earnedCoins(3);
        DeviceDataModel.ResetCurDeviceData();
        // The default "x" would come back if the key were missing, so an empty result shows that
        // the key still exists with empty text.
        Assert.Equal("", PlayerPrefs.GetString(DeviceDataModel.storagelocalkey, "x"));
        Assert.Equal(0, DeviceDataModel.curDeviceData.CS.t);
    }

    [Fact]
    public void Merge_adds_balances_and_keeps_the_larger_items_but_not_tb0_or_td0()
    {
        var local = new DeviceDataModel.DeviceStorage();
        local.CS.t = 3; local.CS.h = 9; local.UG.tb2 = 0; local.UG.tb0 = 0;
        var remote = new DeviceDataModel.DeviceStorage();
        remote.CS.t = 4; remote.CS.h = 5; remote.CS.e = 2; remote.UG.tb2 = 1; remote.UG.tb0 = 1; remote.UG.td0 = 1; remote.UG.td14 = 1;
        DeviceDataModel.curDeviceData = local;
        // The result goes into the first record. Field t is added, 3 + 4 = 7, while h keeps the
        // larger of 9 and 5 and is not summed to 14.
        DeviceDataModel.MergeRemoteInLocalStorage(local, remote);
        Assert.Equal(7, local.CS.t);
        Assert.Equal(9, local.CS.h);
        Assert.Equal(2, local.CS.e);
        Assert.Equal(1, local.UG.tb2);
        Assert.Equal(1, local.UG.td14);
        // The remote 1 is ignored for these two, unlike tb2 and td14 above.
        Assert.Equal(0, local.UG.tb0);
        Assert.Equal(0, local.UG.td0);
    }

    [Fact]
    public void Device_list_keeps_only_the_users_records()
    {
        SignIn("userA");
        var mine = new DeviceDataModel.DeviceStorage { DI = "other1", PI = "userA" };
        mine.CS.t = 30;
        var foreign = new DeviceDataModel.DeviceStorage { DI = "other2", PI = "userZ" };
        foreign.CS.t = 500;
        // The list maps each device id to that device's encrypted record, so ownership is known
        // only after decrypting.
        string json = "{\"other1\":\"" + DeviceDataModel.EncryptRecord(mine) + "\",\"other2\":\"" + DeviceDataModel.EncryptRecord(foreign) + "\"}";
        DeviceDataModel.SaveAllDevicesData(json);
        Assert.Contains("DeviceDataModel: SaveAllDevicesData: Illegal UserID", Events);
        Assert.Contains("DeviceDataModel: SaveAllDevicesData: 1.2 Local to Remote", Events);
        // 7 for the fresh local record and 30 from the user's other device; the 500 of userZ are
        // left out.
        Assert.Equal(7 + 30, PellumData.totalCoins());
        // Valid JSON, but an array instead of an object, so it is reported as holding no data.
        DeviceDataModel.SaveAllDevicesData("[1,2]");
        Assert.Contains("DeviceDataModel: SaveAllDevicesData: No Data2", Events);
    }
}
