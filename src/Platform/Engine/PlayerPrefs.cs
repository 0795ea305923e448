using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CardTable.Platform;

/// <summary>
/// The device's key-value preference store: integers, floats and texts, saved explicitly.
/// One JSON file, replaced atomically on save, with the file it replaced kept beside it as the last good copy; an
/// unreadable file is set aside and the last good copy read instead (the store starts empty only when both are
/// unreadable). A key given twice in the file keeps its last value, with one log line.
/// </summary>
public static class PlayerPrefs
{
    private static readonly object gate = new();
    private static Dictionary<string, JsonNode?> values = new(StringComparer.Ordinal);
    private static string? filePath;
    private static bool loaded;
    private static bool dirty;

    /// <summary>Default file: the user's configuration folder, "cardtable/prefs.json".</summary>
    public static string DefaultPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create),
            "cardtable", "prefs.json");

    /// <summary>Points the store at a file (tests and tools use a folder of their own) and loads it.</summary>
    public static void UseFile(string path)
    {
        lock (gate)
        {
            filePath = path;
            loaded = false;
            EnsureLoaded();
        }
    }

    /// <summary>An in-memory store with no file (tests). Save does nothing.</summary>
    public static void UseMemory()
    {
        lock (gate)
        {
            filePath = null;
            values = new(StringComparer.Ordinal);
            loaded = true;
            dirty = false;
        }
    }

    public static string? CurrentFile => filePath;

    /// <summary>The last good copy of the file, kept beside it: the file as it was before the latest save replaced it.</summary>
    public static string BackupPath(string file) => file + ".bak";

    private static void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        filePath ??= DefaultPath;
        values = new(StringComparer.Ordinal);
        string backup = BackupPath(filePath);
        if (!File.Exists(filePath))
        {
            // a save stopped between keeping the copy and putting the new file in place
            if (File.Exists(backup) && TryRead(backup, out var kept, out _))
            {
                values = kept;
                PlatformLog.Info($"Preference file {filePath} is missing; using its last good copy {backup}");
            }
            return;
        }
        if (TryRead(filePath, out var read, out var error))
        {
            values = read;
            return;
        }
        string aside = filePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try { File.Move(filePath, aside, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        if (File.Exists(backup) && TryRead(backup, out var good, out var backupError))
        {
            values = good;
            dirty = true;
            PlatformLog.Error($"Preference file {filePath} could not be read ({error}); set aside as {aside}, using the last good copy {backup}");
            return;
        }
        PlatformLog.Error($"Preference file {filePath} could not be read ({error}); set aside as {aside}, and no good copy beside it: starting empty");
    }

    /// <summary>Reads a preference file; a key given twice keeps its last value (one log line names the keys).</summary>
    private static bool TryRead(string path, out Dictionary<string, JsonNode?> read, out string? error)
    {
        read = new(StringComparer.Ordinal);
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            List<string>? twice = null;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (read.ContainsKey(p.Name) && !(twice ??= new()).Contains(p.Name)) twice.Add(p.Name);
                read[p.Name] = JsonNode.Parse(p.Value.GetRawText());
            }
            if (twice != null)
                PlatformLog.Warning($"Preference file {path} gives {(twice.Count == 1 ? "the key" : "the keys")} {string.Join(", ", twice)} more than once; the last value counts");
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or UnauthorizedAccessException or ArgumentException)
        {
            error = e.Message;
            read = new(StringComparer.Ordinal);
            return false;
        }
    }

    public static bool HasKey(string key)
    {
        lock (gate) { EnsureLoaded(); return values.ContainsKey(key); }
    }

    public static void DeleteKey(string key)
    {
        lock (gate) { EnsureLoaded(); if (values.Remove(key)) dirty = true; }
    }

    public static void DeleteAll()
    {
        lock (gate) { EnsureLoaded(); values.Clear(); dirty = true; }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            EnsureLoaded();
            // a whole number in range; a fraction or a text under the key gives the default
            if (values.TryGetValue(key, out var n) && TryNumber(n, out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
                return (int)d;
            return defaultValue;
        }
    }

    public static void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public static float GetFloat(string key, float defaultValue = 0)
    {
        lock (gate)
        {
            EnsureLoaded();
            if (values.TryGetValue(key, out var n) && TryNumber(n, out var d)) return (float)d;
            return defaultValue;
        }
    }

    private static bool TryNumber(JsonNode? node, out double value)
    {
        value = 0;
        return node is JsonValue v && v.GetValueKind() == JsonValueKind.Number &&
               double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    public static void SetFloat(string key, float value) => Set(key, JsonValue.Create(value));

    public static string GetString(string key, string defaultValue = "")
    {
        lock (gate)
        {
            EnsureLoaded();
            if (values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue<string>(out var s)) return s;
            return defaultValue;
        }
    }

    public static void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    private static void Set(string key, JsonNode? node)
    {
        lock (gate)
        {
            EnsureLoaded();
            values[key] = node;
            dirty = true;
        }
    }

    /// <summary>
    /// Writes the store: a temporary file beside the real one, synced; the file it replaces becomes the last good
    /// copy; then the rename puts the new one in place.
    /// </summary>
    public static void Save()
    {
        lock (gate)
        {
            EnsureLoaded();
            if (filePath == null || !dirty) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
                var obj = new JsonObject();
                foreach (var (k, v) in values) obj[k] = v?.DeepClone();
                string tmp = filePath + ".tmp";
                var bytes = System.Text.Encoding.UTF8.GetBytes(obj.ToJsonString());
                // the store keeps the player's sign-in secrets: the file is readable by its owner alone
                File.Delete(tmp);
                var mode = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
                if (!OperatingSystem.IsWindows()) mode.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                using (var fs = new FileStream(tmp, mode))
                {
                    fs.Write(bytes);
                    // on disk before the rename, so a crash leaves either the old file or the new one
                    fs.Flush(true);
                }
                if (File.Exists(filePath)) File.Copy(filePath, BackupPath(filePath), true);
                File.Move(tmp, filePath, true);
                dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                PlatformLog.Error($"Preference file {filePath} could not be saved: {e.Message}");
            }
        }
    }
}
