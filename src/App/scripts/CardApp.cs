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
}
