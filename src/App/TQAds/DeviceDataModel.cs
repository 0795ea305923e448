namespace CardTable;

/// <summary>The encrypted per-device wallet records.</summary>
public static class DeviceDataModel
{
    /// <summary>Reads the current device's record from the preference store.</summary>
    public static void ReloadCurDevicesDataFromStorage()
    {
        TQLog.Debug("ReloadCurDevicesDataFromStorage() : " + PlayerPrefs.GetString("phlocaldevicesdata", ""));
    }
}
