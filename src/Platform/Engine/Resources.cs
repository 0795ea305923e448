namespace CardTable.Platform;

/// <summary>
/// Resources by path ("TQGAlerts/AlertToast/AlertToastPrefab", "Sounds/click"). Looks first at objects and
/// templates registered in code, then at files under <see cref="rootDirectory"/> (.png, .ttf/.otf, .wav,
/// .json/.txt/.bytes). A missing resource returns null and logs an error; it never throws.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, object> registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<Transform?, GameObject>> templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object?> cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite[]> folderCache = new(StringComparer.Ordinal);

    /// <summary>Folder that holds resource files; defaults to "Resources" beside the program.</summary>
    public static string rootDirectory { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Registers an object made in code under a path.</summary>
    public static void Register(string path, object asset)
    {
        registered[path] = asset;
        folderCache.Clear();
    }

    /// <summary>Registers a template: a factory that builds an object tree (optionally under a parent).</summary>
    public static void RegisterTemplate(string path, Func<Transform?, GameObject> build) => templates[path] = build;

    public static bool HasTemplate(string path) => templates.ContainsKey(path);

    /// <summary>Builds the template registered under the path; null (and an error line) when there is none.</summary>
    public static GameObject? Instantiate(string path, Transform? parent = null)
    {
        if (!templates.TryGetValue(path, out var build))
        {
            PlatformLog.Error($"Resource template not found: {path}");
            return null;
        }
        try { return build(parent); }
        catch (Exception e)
        {
            PlatformLog.Exception(e);
            return null;
        }
    }

    public static T? Load<T>(string path) where T : class
    {
        var found = TryLoad<T>(path);
        if (found == null) PlatformLog.Error($"Resource not found: {path} ({typeof(T).Name})");
        return found;
    }

    /// <summary>Like <see cref="Load{T}"/> without the error line (for optional resources).</summary>
    public static T? TryLoad<T>(string path) where T : class
    {
        if (registered.TryGetValue(path, out var obj)) return obj as T;
        string key = typeof(T).Name + ":" + path;
        if (cache.TryGetValue(key, out var cached)) return cached as T;
        object? loaded = null;
        try { loaded = LoadFromDisk<T>(path); }
        catch (Exception e) { PlatformLog.Exception(e); }
        cache[key] = loaded;
        return loaded as T;
    }

    /// <summary>True when an object made in code is registered under the path (it then comes before any file).</summary>
    public static bool IsRegistered(string path) => registered.ContainsKey(path);

    /// <summary>The text of the text file a <see cref="TextAsset"/> at the path is read from, or null when there is
    /// none; read from disk without the cache or the registered objects, so any thread may call it.</summary>
    public static string? ReadTextFile(string path)
    {
        string basePath = Path.Combine(rootDirectory, path);
        foreach (var ext in new[] { ".json", ".txt", ".bytes", ".csv", "" })
        {
            var file = basePath + ext;
            if (File.Exists(file)) return File.ReadAllText(file);
        }
        return null;
    }

    /// <summary>All sprites of a folder, by name order (cached).</summary>
    public static Sprite[] LoadAllSprites(string folder)
    {
        if (folderCache.TryGetValue(folder, out var hit)) return hit;
        var list = new List<Sprite>();
        string prefix = folder.TrimEnd('/') + "/";
        foreach (var (path, obj) in registered)
        {
            if (obj is Sprite s && path.StartsWith(prefix, StringComparison.Ordinal) && !path[prefix.Length..].Contains('/')) list.Add(s);
        }
        var dir = Path.Combine(rootDirectory, folder);
        if (Directory.Exists(dir))
        {
            foreach (var file in Directory.GetFiles(dir, "*.png"))
            {
                var s = TryLoad<Sprite>(prefix + Path.GetFileNameWithoutExtension(file));
                if (s != null && !list.Contains(s)) list.Add(s);
            }
        }
        var result = list.OrderBy(s => s.name, StringComparer.Ordinal).ToArray();
        folderCache[folder] = result;
        return result;
    }

    private static object? LoadFromDisk<T>(string path) where T : class
    {
        string basePath = Path.Combine(rootDirectory, path);
        if (typeof(T) == typeof(Sprite) || typeof(T) == typeof(Texture2D))
        {
            var file = basePath + ".png";
            if (!File.Exists(file)) return null;
            var size = Engine.backend.ReadImageSize(file);
            if (size is not { } wh) return null;
            var tex = new Texture2D(Path.GetFileName(path), wh.width, wh.height, file);
            return typeof(T) == typeof(Texture2D) ? tex : new Sprite(Path.GetFileName(path), tex);
        }
        if (typeof(T) == typeof(FontAsset))
        {
            foreach (var ext in new[] { ".ttf", ".otf" })
            {
                if (File.Exists(basePath + ext)) return new FontAsset(Path.GetFileName(path), basePath + ext);
            }
            return null;
        }
        if (typeof(T) == typeof(AudioClip))
        {
            var file = basePath + ".wav";
            if (!File.Exists(file)) return null;
            var bytes = File.ReadAllBytes(file);
            return new AudioClip(Path.GetFileName(path), bytes, Wav.LengthSeconds(bytes));
        }
        if (typeof(T) == typeof(TextAsset))
        {
            var text = ReadTextFile(path);
            return text == null ? null : new TextAsset(Path.GetFileName(path), text);
        }
        return null;
    }

    /// <summary>Drops everything registered and cached (tests).</summary>
    public static void Clear()
    {
        registered.Clear();
        templates.Clear();
        cache.Clear();
        folderCache.Clear();
    }
}

/// <summary>Small WAV helpers: reading a length and writing mono 16-bit PCM made in code.</summary>
public static class Wav
{
    public static float LengthSeconds(byte[] wav)
    {
        if (wav.Length < 44) return 0;
        int rate = BitConverter.ToInt32(wav, 24);
        short channels = BitConverter.ToInt16(wav, 22);
        short bits = BitConverter.ToInt16(wav, 34);
        int dataBytes = wav.Length - 44;
        int bytesPerSecond = rate * channels * Math.Max(1, bits / 8);
        return bytesPerSecond <= 0 ? 0 : dataBytes / (float)bytesPerSecond;
    }

    public static byte[] FromSamples(ReadOnlySpan<float> samples, int sampleRate)
    {
        using var ms = new MemoryStream(44 + samples.Length * 2);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray());
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write((short)(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        w.Flush();
        return ms.ToArray();
    }
}
