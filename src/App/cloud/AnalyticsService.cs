using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CardTable;

/// <summary>One parameter of an analytics event as the service takes it: an integer or a text.</summary>
public readonly record struct AnalyticsParameter(string name, int? intValue, string? textValue)
{
    public static AnalyticsParameter Int(string name, int value) => new(name, value, null);
    public static AnalyticsParameter Text(string name, string value) => new(name, null, value);
    public object value => intValue.HasValue ? intValue.Value : textValue ?? "";
}

/// <summary>Where analytics events, user properties and crash-report keys end up.</summary>
public interface IAnalyticsSink
{
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
    void SetUserProperty(string name, string value);
    void SetCrashKey(string key, string value);
}

/// <summary>
/// The analytics and crash-report service behind <see cref="TQFirebase"/>: holds the two collection switches
/// (set by the consent switches) and hands what passes them to the current sink.
/// </summary>
public static class AnalyticsService
{
    /// <summary>The sink in use; tests put a <see cref="RecordingAnalyticsSink"/> here.</summary>
    public static IAnalyticsSink sink = new LocalAnalyticsSink();

    /// <summary>The analytics collection switch; off means nothing is recorded.</summary>
    public static bool collectionEnabled = true;

    /// <summary>The crash-report collection switch; off means no crash keys are recorded.</summary>
    public static bool crashCollectionEnabled = true;

    public static void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        if (collectionEnabled) sink.LogEvent(name, parameters);
    }

    public static void SetUserProperty(string name, string value)
    {
        if (collectionEnabled) sink.SetUserProperty(name, value);
    }

    public static void SetCrashKey(string key, string value)
    {
        if (crashCollectionEnabled) sink.SetCrashKey(key, value);
    }

    /// <summary>Back to the start state: the file sink, both switches on (tests).</summary>
    public static void Reset()
    {
        sink = new LocalAnalyticsSink();
        collectionEnabled = true;
        crashCollectionEnabled = true;
    }
}

/// <summary>
/// Writes each record as one JSON line to the analytics log file beside the preference file
/// (no file while the preference store lives in memory), and echoes it to the console under the analytics switch.
/// </summary>
public sealed class LocalAnalyticsSink : IAnalyticsSink
{
    /// <summary>A fixed file; null puts "analytics.log" beside the preference file.</summary>
    public string? filePath;

    /// <summary>Past this size the log moves to "analytics.log.1" (replacing an older one) and starts again.</summary>
    public long maxBytes = 4 * 1024 * 1024;

    public string? ResolvedPath
    {
        get
        {
            if (filePath != null) return filePath;
            // the store names its file once it has loaded; a memory store has none
            PlayerPrefs.HasKey(string.Empty);
            var prefs = PlayerPrefs.CurrentFile;
            var dir = prefs == null ? null : Path.GetDirectoryName(prefs);
            return dir == null ? null : Path.Combine(dir, "analytics.log");
        }
    }

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var line = Stamp();
        line["event"] = name;
        if (parameters.Count > 0)
        {
            var p = new JsonObject();
            foreach (var param in parameters)
            {
                p[param.name] = param.intValue.HasValue ? JsonValue.Create(param.intValue.Value) : JsonValue.Create(param.textValue ?? "");
            }
            line["params"] = p;
        }
        Write(line);
    }

    public void SetUserProperty(string name, string value)
    {
        var line = Stamp();
        line["userProperty"] = name;
        line["value"] = value;
        Write(line);
    }

    public void SetCrashKey(string key, string value)
    {
        var line = Stamp();
        line["crashKey"] = key;
        line["value"] = value;
        Write(line);
    }

    private static JsonObject Stamp() => new()
    {
        ["time"] = Clock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
    };

    private void Write(JsonObject line)
    {
        string text = line.ToJsonString(new JsonSerializerOptions { WriteIndented = false });
        if (TQDebugSetup.analyticsLog) PlatformLog.Info("Analytics: " + text);
        var path = ResolvedPath;
        if (path == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var info = new FileInfo(path);
            if (info.Exists && info.Length + text.Length >= maxBytes) File.Move(path, path + ".1", true);
            File.AppendAllText(path, text + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // analytics must never disturb the app; the record is lost
            TQLog.Exception(e);
        }
    }
}

/// <summary>Keeps every record in memory, in order (tests).</summary>
public sealed class RecordingAnalyticsSink : IAnalyticsSink
{
    public sealed record LoggedEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        public object? this[string param] => parameters.FirstOrDefault(p => p.name == param) is { name: not null } hit ? hit.value : null;
        public bool Has(string param) => parameters.Any(p => p.name == param);
    }

    public readonly List<LoggedEvent> events = new();
    public readonly List<(string name, string value)> userProperties = new();
    public readonly List<(string key, string value)> crashKeys = new();

    public IEnumerable<string> eventNames => events.Select(e => e.name);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => events.Add(new LoggedEvent(name, parameters.ToList()));
    public void SetUserProperty(string name, string value) => userProperties.Add((name, value));
    public void SetCrashKey(string key, string value) => crashKeys.Add((key, value));
}
