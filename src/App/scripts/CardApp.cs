namespace CardTable;

/// <summary>App-wide utility functions: network test, device facts, store links.</summary>
public static class CardApp
{
    /// <summary>Whether the device reports a network connection; makes no request and cannot fail.</summary>
    public static bool haveInternet()
    {
        try { return Device.isNetworkReachable; }
        catch (Exception) { return false; }
    }

    /// <summary>The device's model name, read once.</summary>
    public static readonly string deviceModel = Device.model;

    private static string? osVersion;

    /// <summary>The operating-system description reduced to its version part; "NA" when empty.</summary>
    public static string deviceOsVersion
    {
        get
        {
            if (osVersion != null) return osVersion;
            string description = Device.operatingSystem ?? "";
            string result = description;
            try
            {
                var parts = description.Split(new[] { '/', '(', ')' }, StringSplitOptions.RemoveEmptyEntries)
                    .Select(p => p.Replace(" ", "")).Where(p => p.Length > 0).ToList();
                result = parts.FirstOrDefault(p => p.ToLowerInvariant().Contains("androidos"))
                         ?? parts.FirstOrDefault(p => p.ToLowerInvariant().Contains("api-"))
                         ?? description;
            }
            catch (Exception e)
            {
                TQAnalytics.Exception(e, "OsVersion", "Android");
                result = description;
            }
            osVersion = string.IsNullOrEmpty(result) ? "NA" : result;
            return osVersion;
        }
    }

    /// <summary>The store page of the edition's own app.</summary>
    public static string ownStoreUrl = "market://details?id=com.zephrant.dehlapakad";

    public static string TargetStoreUrl(string? appID) =>
        string.IsNullOrEmpty(appID) ? ownStoreUrl : "market://details?id=" + appID;

    /// <summary>The life of a toast of duration Normal, and the table's short waits.</summary>
    public static float toastDuration = 3.5f;
    public static float toastWaitDuration = 1.5f;

    /// <summary>Speed of the normal deal and the realign (the realign passes step 0).</summary>
    public static float animSpeedCardDistribute(int step) => TQStorage.gameSpeed() + (step is 1 or 2 ? 3 : 0);

    /// <summary>Speed of the face-up deal that finds the first master.</summary>
    public static float animSpeedTrumpSelection(int step) => TQStorage.gameSpeed() + (step is 1 or 2 ? 4 : 2);

    /// <summary>Speed of the flight of a played card.</summary>
    public static float animSpeedMakeMove() => TQStorage.gameSpeed() + 11;

    /// <summary>Speed of the collection of a won trick; 0 while a replay runs fast (the collection then finishes at once).</summary>
    public static float animSpeedHandMade(int step) =>
        (Game.curGame?.gameUIMode ?? CardsPlayMode.NORMAL) != CardsPlayMode.NORMAL ? 0 : TQStorage.gameSpeed() + 4;

    /// <summary>The "Vital" analytics snapshot with two labels and the standard vital parameters.</summary>
    public static void ReportAppVitals(string main, string detail) =>
        TQAnalytics.Event("Vital", main, detail, TQAnaUtils.EasyAnaParams(null));
}
