/*
 * Keeps small local records as JSON text, one preference key per record type. Each model class
 * holds one cached instance that is loaded through LocalRecordStore when root is first read.
 * Changes to its fields stay in memory until the model's Save is called.
 */
using System.Text.Json;

namespace CardTable;

/// <summary>A JSON record kept under one preference key, loaded on first use and created empty when missing.</summary>
internal static class LocalRecordStore
{
    /// <summary>
    /// The models hold their data in public fields, which the serializer ignores unless
    /// IncludeFields is set.
    /// </summary>
    private static readonly JsonSerializerOptions json = new() { IncludeFields = true };

    public static void Delete(string key)
    {
        PlayerPrefs.DeleteKey(key);
        PlayerPrefs.Save();
    }

    public static T Load<T>(string key) where T : class, new()
    {
        string text = PlayerPrefs.GetString(key, "");
        TQLog.Debug(key + " : " + text);
        T? record = null;
        if (!string.IsNullOrEmpty(text))
        {
            // Unreadable text is logged and leaves record null, as does the JSON text "null"; both
            // then go the same way as a missing record.
            try { record = JsonSerializer.Deserialize<T>(text, json); }
            catch (JsonException e) { TQLog.Exception(e); }
        }
        if (record == null)
        {
            TQLog.Debug(key + " : Create New");
            record = new T();
            // Stored at once, so the key exists after the first load even if the caller never
            // saves.
            Save(key, record);
        }
        else
        {
            TQLog.Debug(key + " : Return existing");
        }
        return record;
    }

    public static void Save<T>(string key, T record)
    {
        PlayerPrefs.SetString(key, JsonSerializer.Serialize(record, json));
        PlayerPrefs.Save();
    }
}

/// <summary>The local personal-info record (no caller in this edition beyond the wallet's reset).</summary>
public sealed class PersonalInfoModel
{
    public const string storageKey = "phpersonalinfos";
    private static PersonalInfoModel? _root;

    public string? n;
    public string? e;
    public long s;
    public string? c;
    public string? p;

    public static PersonalInfoModel root => _root ??= LocalRecordStore.Load<PersonalInfoModel>(storageKey);

    /// <summary>
    /// Goes through root, so calling it before anything was loaded first loads or creates the
    /// record and then writes it back.
    /// </summary>
    public static void Save() => LocalRecordStore.Save(storageKey, root);

    public static void ResetData()
    {
        // The order matters: with the stored text still there the reload would bring the old
        // values back, and with _root still set root would return the old object. Reading root at
        // the end stores an empty record immediately. References taken earlier keep pointing at
        // the old object.
        LocalRecordStore.Delete(storageKey);
        _root = null;
        _ = root;
    }
}

/// <summary>The local score record; the wallet's points update raises t and e.</summary>
public sealed class ScoreBoardModel
{
    public const string storageKey = "phscoreboard";
    private static ScoreBoardModel? _root;

    public long t;
    public long h;
    public long e;

    public static ScoreBoardModel root => _root ??= LocalRecordStore.Load<ScoreBoardModel>(storageKey);

    public static void Save() => LocalRecordStore.Save(storageKey, root);

    /// <summary>
    /// Sets t, h and e back to 0, both in the store and in the instance that root returns from now
    /// on.
    /// </summary>
    public static void ResetData()
    {
        LocalRecordStore.Delete(storageKey);
        _root = null;
        _ = root;
    }
}

/// <summary>The local social-id record.</summary>
public sealed class SocialIDsModel
{
    public const string storageKey = "phsocialids";
    private static SocialIDsModel? _root;

    public string? f;
    public string? t;
    public string? g;
    public string? i;
    public string? gc;
    public string? gp;

    public static SocialIDsModel root => _root ??= LocalRecordStore.Load<SocialIDsModel>(storageKey);

    public static void Save() => LocalRecordStore.Save(storageKey, root);

    /// <summary>
    /// Callers must read root again afterwards, since it now returns a new instance.
    /// </summary>
    public static void ResetData()
    {
        LocalRecordStore.Delete(storageKey);
        _root = null;
        _ = root;
    }
}
