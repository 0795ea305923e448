using System.Globalization;

namespace CardTable;

/// <summary>
/// The coin wallet and the ownership of theme items, on the encrypted device records. Every change is
/// saved at once; totals are computed afresh from the records at every call. Every theme item is owned.
/// </summary>
public static class PellumData
{
    public enum CurrencyUpdateType
    {
        NONE = 0,
        SPENT = 1,
        EARNED = 2,
        REWARD = 3,
        BONUS = 4,
    }

    /// <summary>Coins every wallet starts with.</summary>
    public const long baseCoins = 7;
    /// <summary>Potions every wallet starts with.</summary>
    public const long basePotions = 5;

    /// <summary>The other devices' records of the user, then this device's own record.</summary>
    public static List<DeviceDataModel.DeviceStorage> AllDeviceRecommendedData()
    {
        string me = Device.deviceUniqueIdentifier;
        var list = new List<DeviceDataModel.DeviceStorage>();
        foreach (var d in DeviceDataModel.AllDevicesData.devices)
            if (d.DI != me) list.Add(d);
        list.Add(DeviceDataModel.curDeviceData);
        return list;
    }

    /// <summary>The player's coin balance over the device wallet records.</summary>
    public static long totalCoins() => baseCoins + AllDeviceRecommendedData().Sum(d => d.CS.t);

    public static long totalPotions() => basePotions + AllDeviceRecommendedData().Sum(d => d.PO.t);

    public static long totalPoints() => AllDeviceRecommendedData().Sum(d => d.PS.t);

    /// <summary>Adds an amount to the wallet (negative to charge).</summary>
    public static void earnedCoins(long quantity) => updateCoins(quantity, CurrencyUpdateType.EARNED);

    public static void updateCoins(long quantity, CurrencyUpdateType type)
    {
        if (type == CurrencyUpdateType.NONE) return;
        Apply(BoundRecord().CS, quantity, type);
        DeviceDataModel.SaveAndUploadCurDevData();
    }

    public static void rewardPotions(int quantity) => updatePotions(quantity, CurrencyUpdateType.REWARD);

    public static void spendPotions(int quantity) => updatePotions(quantity, CurrencyUpdateType.SPENT);

    public static void updatePotions(long quantity, CurrencyUpdateType type)
    {
        if (type == CurrencyUpdateType.NONE) return;
        Apply(BoundRecord().PO, quantity, type);
        DeviceDataModel.SaveAndUploadCurDevData();
    }

    private static void Apply(DeviceDataModel.GameCurrency c, long q, CurrencyUpdateType type)
    {
        switch (type)
        {
            case CurrencyUpdateType.SPENT:
                c.t -= q;
                c.s += q;
                break;
            case CurrencyUpdateType.EARNED:
                c.t += q;
                if (c.h < q) c.h = q;
                c.e += q;
                break;
            case CurrencyUpdateType.REWARD:
                c.t += q;
                c.r += q;
                break;
            case CurrencyUpdateType.BONUS:
                c.t += q;
                c.b += q;
                break;
            default:
                c.t += q;
                break;
        }
    }

    public static void updatePoints(long quantity)
    {
        var ps = BoundRecord().PS;
        if (ps.h < quantity) ps.h = quantity;
        ps.t += quantity;
        var board = ScoreBoardModel.root;
        board.e += quantity;
        board.t += quantity;
        ScoreBoardModel.Save();
        DeviceDataModel.SaveAndUploadCurDevData();
    }

    /// <summary>1 for every base theme, card front and card back; 0 for a missing or any other id.</summary>
    public static int curLevel(string? itemId)
    {
        if (string.IsNullOrEmpty(itemId)) return 0;
        return InAppCons.IsBaseTheme(itemId) || InAppCons.IsDeckFront(itemId) || InAppCons.IsDeckBack(itemId) ? 1 : 0;
    }

    public static bool haveItem(string? itemId) => curLevel(itemId) > 0;

    /// <summary>The expiry (seconds since 1970 UTC) of a time-limited grant of the item; 0 when none.</summary>
    public static long curTempLevel(string? itemId)
    {
        var temp = DeviceDataModel.LocalTempData;
        if (string.IsNullOrEmpty(itemId)) return 0;
        string? prefix = InAppCons.ItemUpgradeStoragePrefix(itemId);
        if (prefix == null) return 0;
        var field = typeof(DeviceDataModel.Upgrades).GetField(prefix + InAppCons.itemIndex(itemId).ToString(CultureInfo.InvariantCulture));
        if (field == null || field.FieldType != typeof(long)) return 0;
        long v = (long)field.GetValue(temp.UG)!;
        return v < 0 ? 0 : v;
    }

    public static bool haveTempraryItem(string? itemId)
    {
        long expiry = curTempLevel(itemId);
        long now = NowSeconds();
        if (now >= expiry) return false;
        TQLog.Debug("Temp Item Time Left: " + ((expiry - now) / 60).ToString(CultureInfo.InvariantCulture) + " minutes: " +
                    expiry.ToString(CultureInfo.InvariantCulture) + "/" + now.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>Grants a base theme for good, or for the configured hold time as a reward.</summary>
    public static void upgradeLevel(string? itemId, bool isTempOwnershipReward)
    {
        if (!InAppCons.IsBaseTheme(itemId)) return;
        int n = InAppCons.itemIndex(itemId);
        if (n < 1 || n > 12) return;
        long now = NowSeconds();
        // hours to seconds in 64 bits: a large configured hold must not wrap into the past
        long hold = (long)(AppPrefModel.curPrefs?.durfree ?? 0) * 3600L;
        var field = typeof(DeviceDataModel.Upgrades).GetField("tb" + n.ToString(CultureInfo.InvariantCulture))!;
        BoundRecord();
        if (isTempOwnershipReward)
        {
            field.SetValue(DeviceDataModel.LocalTempData.UG, now + hold);
            DeviceDataModel.SaveLocalTempData();
        }
        else
        {
            field.SetValue(DeviceDataModel.curDeviceData.UG, 1L);
            DeviceDataModel.SaveAndUploadCurDevData();
        }
    }

    public static void ResetData()
    {
        DeviceDataModel.ResetCurDeviceData();
        PersonalInfoModel.ResetData();
        ScoreBoardModel.ResetData();
        SocialIDsModel.ResetData();
    }

    /// <summary>This device's record, bound to the signed-in user before it changes: a credit made after
    /// another user signed in goes to that user's record, not to the previous owner's.</summary>
    private static DeviceDataModel.DeviceStorage BoundRecord()
    {
        TQFirebase.DBHackProofAndClean();
        return DeviceDataModel.curDeviceData;
    }

    private static long NowSeconds() => new DateTimeOffset(Clock.UtcNow).ToUnixTimeSeconds();
}
