using System.Text.Json;

namespace CardTable;

/// <summary>Player records cached as JSON texts in the preference store.</summary>
internal static class CachedRecord
{
    /// <summary>The record stored under the key; null when there is none or when its text does not parse
    /// (reported as an analytics exception with the category and label).</summary>
    public static T? Read<T>(string storageKey, string category, string label) where T : class
    {
        var text = PlayerPrefs.GetString(storageKey, "");
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(text, FeedJson.options);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            TQAnalytics.Exception(e, category, label);
            return null;
        }
    }
}
