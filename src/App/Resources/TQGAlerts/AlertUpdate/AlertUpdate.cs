namespace CardTable;

/// <summary>The update prompt.</summary>
public static class AlertUpdate
{
    /// <summary>True when the remote configuration names a version above the running one.</summary>
    public static bool IsNewUpdateAvailable()
    {
        string current = CoreGameFacts.AppVersion();
        var available = AppPrefModel.curPrefs?.version?.av;
        if (string.IsNullOrEmpty(current) || string.IsNullOrEmpty(available) || available == current) return false;
        int comparison = CompareVersions(current, available);
        TQLog.Debug("curVersion: " + current + " avVersion: " + available + " result: " + comparison);
        return comparison < 0;
    }

    /// <summary>Compares dotted version numbers part by part; a missing or unreadable part counts as 0.</summary>
    public static int CompareVersions(string a, string b)
    {
        var pa = a.Split('.');
        var pb = b.Split('.');
        for (int i = 0; i < Math.Max(pa.Length, pb.Length); i++)
        {
            int x = i < pa.Length && int.TryParse(pa[i], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var va) ? va : 0;
            int y = i < pb.Length && int.TryParse(pb[i], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var vb) ? vb : 0;
            if (x != y) return x.CompareTo(y);
        }
        return 0;
    }
}
