/*
 * Keeps a player's wallet records in the preference store as encrypted JSON and reconciles them
 * with the signed-in cloud user's copies. Each record is cached in a static field, loaded on first
 * use, and changes made to it reach the store only through a save method. Reading goes from digits
 * to bytes to JSON to a record, and EncryptRecord goes the other way; text that can't be read
 * yields a fresh record instead of an exception. BindToUser swaps the cached records when the user
 * changes, while SaveAllDevicesData takes the cloud's device map, settles which version of this
 * device's record wins and uploads the result.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace CardTable;

/// <summary>
/// The encrypted per-device records in the preference store: this device's wallet and owned items, the
/// time-limited ownership record and the records of all devices of the user. Each is JSON, encrypted with
/// AES-256-CBC and stored as three decimal digits per cipher byte.
/// </summary>
public static class DeviceDataModel
{
    public const string evName = "DeviceDataModel";
    /// <summary>
    /// The three key names are part of the stored format: under a changed name, the records already
    /// on a device would no longer be found.
    /// </summary>
    public const string storagelocalkey = "phlocaldevicesdata";
    public const string KeyAllDevicesData = "PhKeyAllDevicesData";
    public const string KeyLocalTempData = "PhKeyLocalTempData";

    /// <summary>Suffix of the key under which an unreadable stored text is kept aside before a save replaces it.</summary>
    public const string unreadableSuffix = ".unreadable";

    /// <summary>Prefix of the keys that keep another cloud user's records when a different user signs in on this device.</summary>
    public const string userStashPrefix = "phuserdevicesdata.";

    /// <summary>
    /// The records consist of public fields, which System.Text.Json skips by default. Without
    /// IncludeFields a record would be written as {} and read back with its initial values.
    /// </summary>
    private static readonly JsonSerializerOptions json = new() { IncludeFields = true };

    /// <summary>
    /// The serializer writes enum values as numbers, so a stored 23 reads back as DES_WIN. Members
    /// may be added, but the existing numbers must stay as they are.
    /// </summary>
    public enum PlayerDevice
    {
        MOB_IOS = 1,
        MOB_AND = 2,
        MOB_WIN = 3,
        WEBGL = 11,
        DES_MAC = 21,
        DES_AND = 22,
        DES_WIN = 23,
    }

    /// <summary>
    /// The field names are the JSON keys. After a renaming, the values stored under the old name
    /// would be ignored on reading and the new field would start at 0.
    /// </summary>
    public sealed class GameCurrency
    {
        public long t;
        public long h;
        public long r;
        public long e;
        public long s;
        public long b;
    }

    public sealed class Points
    {
        public long t;
        public long h;
    }

    public sealed class Upgrades
    {
        public long af;
        public string subsx = "";
        public long tb0;
        public long tb1;
        public long tb2;
        public long tb3;
        public long tb4;
        public long tb5;
        public long tb6;
        public long tb7;
        public long tb8;
        public long tb9;
        public long tb10;
        public long tb11;
        public long tb12;
        public long td0;
        public long td1;
        public long td2;
        public long td8;
        public long td9;
        public long td14;
        public long td15;
        public long td18;
        public long td25;
    }

    /// <summary>
    /// DI holds the device id and PI the id of the cloud user who owns the record. Ownership
    /// decisions in BindToUser and SaveAllDevicesData rest on PI alone.
    /// </summary>
    public sealed class DeviceStorage
    {
        public PlayerDevice PD;
        public string DI = "";
        public GameCurrency CS = new();
        public GameCurrency PO = new();
        public Points PS = new();
        public Upgrades UG = new();
        public string PI = "";

        /// <summary>A fresh record of this device, owned by the signed-in cloud user when there is one.</summary>
        public static DeviceStorage Create()
        {
            var record = new DeviceStorage { DI = Device.deviceUniqueIdentifier };
            // Signing in is not required for a record to exist: without a cloud user PI keeps its
            // initial value, and BindToUser can fill in an empty one later.
            string? uid = CloudUserId();
            if (!string.IsNullOrEmpty(uid)) record.PI = uid;
            TQLog.Debug("DeviceDataModel: Storage Initialized");
            return record;
        }

        /// <summary>Absent parts of a parsed record read as empty ones.</summary>
        internal DeviceStorage Normalized()
        {
            // The field initialisers already cover keys missing from the JSON, but an explicit
            // null, such as "CS":null, overwrites them. Replacing those nulls here lets the merge
            // and save code use the parts without checks.
            DI ??= "";
            PI ??= "";
            CS ??= new GameCurrency();
            PO ??= new GameCurrency();
            PS ??= new Points();
            UG ??= new Upgrades();
            UG.subsx ??= "";
            return this;
        }
    }

    public sealed class RemoteDevicesStorage
    {
        public List<DeviceStorage> devices = new();
    }

    /// <summary>
    /// Null in these three caches means "not loaded yet", and the getters react to it by reading
    /// the store.
    /// </summary>
    private static DeviceStorage? _curDeviceData;
    private static RemoteDevicesStorage? _allDevicesData;
    private static DeviceStorage? _localTempData;

    /// <summary>This device's record, read from the store on first use.</summary>
    public static DeviceStorage curDeviceData
    {
        get
        {
            // The reload leaves a record in the field even when the stored text is damaged,
            // because DecryptRecord falls back to a fresh one. The null-forgiving return below
            // relies on that.
            if (_curDeviceData == null) ReloadCurDevicesDataFromStorage();
            return _curDeviceData!;
        }
        // Assigning replaces only the cached record; the store keeps the old text until the next
        // save.
        set => _curDeviceData = value;
    }

    public static RemoteDevicesStorage AllDevicesData
    {
        get
        {
            if (_allDevicesData == null) ReloadAllDevicesDataFromStorage();
            return _allDevicesData!;
        }
        set => _allDevicesData = value;
    }

    public static DeviceStorage LocalTempData
    {
        get
        {
            if (_localTempData == null) ReloadLocalTempDataFromStorage();
            return _localTempData!;
        }
        set => _localTempData = value;
    }

    /// <summary>Forgets the cached records, so the next use reads the store again (a restart, tests).</summary>
    public static void ResetCache()
    {
        // Changes not yet saved are lost here, so save first if they matter.
        _curDeviceData = null;
        _allDevicesData = null;
        _localTempData = null;
    }

    /// <summary>The signed-in cloud user's id, or null without an authentication service or a current user.</summary>
    public static string? CloudUserId()
    {
        var node = TQFirebase.userNode;
        if (node == null || !node.hasAuth) return null;
        string? uid = node.currentUserId;
        // An empty id is turned into null, so callers need just one test for "nobody signed in".
        return string.IsNullOrEmpty(uid) ? null : uid;
    }

    // --- reading ---

    public static void ReloadCurDevicesDataFromStorage()
    {
        string text = PlayerPrefs.GetString(storagelocalkey, "");
        TQLog.Debug("ReloadCurDevicesDataFromStorage() : " + text);
        _curDeviceData = DecryptRecord(text, "DecryptDeviceData", "DeviceData", storagelocalkey, false);
    }

    public static void ReloadAllDevicesDataFromStorage()
    {
        _allDevicesData = DecryptAllDeviceData(PlayerPrefs.GetString(KeyAllDevicesData, ""));
        TQLog.Debug("ReloadAllDevicesDataFromStorage(): " + _allDevicesData.devices.Count.ToString(CultureInfo.InvariantCulture));
    }

    public static void ReloadLocalTempDataFromStorage()
    {
        TQLog.Debug("ReloadLocalTempDataFromStorage()");
        _localTempData = DecryptRecord(PlayerPrefs.GetString(KeyLocalTempData, ""), "DecryptLocalTempData", "LocalTempData", KeyLocalTempData, true);
    }

    /// <summary>The record read from a stored text; a fresh record when the text is empty or unreadable.</summary>
    public static DeviceStorage DecryptDeviceData(string? text) => DecryptRecord(text, "DecryptDeviceData", "DeviceData", null, false);

    /// <summary>
    /// The null key tells DecryptRecord that the text did not come from the store, so a failure is
    /// reported but no copy is put under an ".unreadable" key.
    /// </summary>
    public static DeviceStorage DecryptLocalTempData(string? text) => DecryptRecord(text, "DecryptLocalTempData", "LocalTempData", null, true);

    /// <summary>
    /// Unlike the single-record readers that take a text, this one has no key parameter: on failure
    /// it keeps the given text aside under KeyAllDevicesData's unreadable key, whoever called it.
    /// </summary>
    public static RemoteDevicesStorage DecryptAllDeviceData(string? text)
    {
        const string name = "DecryptAllDeviceData";
        if (string.IsNullOrEmpty(text))
        {
            TQLog.Debug(name + "() : Create New");
            return new RemoteDevicesStorage();
        }
        try
        {
            TQLog.Debug(name + "(): (1) Decompress Success");
            string plain = DecryptText(text);
            TQLog.Debug(name + "(): (2)Decrypt Success");
            // The JSON text null parses without an error into a null reference. Throwing sends it
            // down the same path as damaged text.
            var parsed = JsonSerializer.Deserialize<RemoteDevicesStorage>(plain, json) ?? throw new JsonException("null record");
            parsed.devices ??= new List<DeviceStorage>();
            // Null entries must go before the loop below, where a single one would throw and cost
            // the user the whole list.
            parsed.devices.RemoveAll(d => d == null);
            foreach (var d in parsed.devices) d.Normalized();
            TQLog.Debug(name + "(): (3)Model Build Success");
            return parsed;
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "Decrypt", "AllDeviceData");
            PlatformLog.Error("Wallet record " + KeyAllDevicesData + " unreadable (" + e.Message + "); kept as " + KeyAllDevicesData + unreadableSuffix + ", a new record is started");
            KeepUnreadable(KeyAllDevicesData, text);
            return new RemoteDevicesStorage();
        }
    }

    /// <summary>
    /// Shared reader for the single-device records, which returns a usable record in each case. The
    /// storeKey is the preference key the text was read from, or null for a text handed in by a
    /// caller; it decides whether an unreadable text is kept aside.
    /// </summary>
    private static DeviceStorage DecryptRecord(string? text, string name, string label, string? storeKey, bool verbose)
    {
        if (string.IsNullOrEmpty(text))
        {
            TQLog.Debug(name + "() : Create New");
            return DeviceStorage.Create();
        }
        try
        {
            TQLog.Debug(name + "(): (1) Decompress Success" + (verbose ? ": " + text : ""));
            string plain = DecryptText(text);
            TQLog.Debug(name + "(): (2)Decrypt Success" + (verbose ? ": " + plain : ""));
            var parsed = JsonSerializer.Deserialize<DeviceStorage>(plain, json) ?? throw new JsonException("null record");
            TQLog.Debug(name + "(): (3)Model Build Success");
            // Normalizing is the last step, so no caller receives a parsed record with null parts.
            return parsed.Normalized();
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "Decrypt", label);
            PlatformLog.Error("Wallet record " + (storeKey ?? label) + " unreadable (" + e.Message + ")"
                + (storeKey != null ? "; kept as " + storeKey + unreadableSuffix : "") + ", a new record is started");
            if (storeKey != null) KeepUnreadable(storeKey, text);
            return DeviceStorage.Create();
        }
    }

    /// <summary>An unreadable stored text is kept under its own key, so the save that follows does not destroy
    /// what may still be recovered by hand.</summary>
    private static void KeepUnreadable(string key, string text)
    {
        try
        {
            // There is one such slot per key, for example "phlocaldevicesdata.unreadable", so a
            // later unreadable text replaces an earlier one.
            PlayerPrefs.SetString(key + unreadableSuffix, text);
            PlayerPrefs.Save();
        }
        catch (Exception e)
        {
            // A failure to keep the copy is only logged, so the reader that called this can still
            // return its fresh record.
            TQLog.Exception(e, evName, "KeepUnreadable");
        }
    }

    private static string DecryptText(string digits)
    {
        // A new cipher for each call picks up the key and vector in force at that moment, so a
        // value set through BuildKey applies from the next record on.
        var aes = new PellumEncryptoAES();
        return aes.Decrypt(PellumEncryptoAES.StrToByteArray(digits));
    }

    private static string EncryptText(string plain)
    {
        var aes = new PellumEncryptoAES();
        return PellumEncryptoAES.ByteArrToString(aes.Encrypt(plain));
    }

    /// <summary>The stored digit text of a record.</summary>
    public static string EncryptRecord(DeviceStorage record) => EncryptText(JsonSerializer.Serialize(record, json));

    public static string EncryptRecord(RemoteDevicesStorage record) => EncryptText(JsonSerializer.Serialize(record, json));

    // --- saving ---

    public static string SaveCurDevData()
    {
        TQLog.Debug("SaveCurDevData()");
        // This has to run before the record is encrypted, so that whatever it changes in the
        // cached data is part of the saved text. The property is read afterwards for the same
        // reason: BindToUser, for one, can put a different object in the cache.
        TQFirebase.DBHackProofAndClean();
        string text = EncryptRecord(curDeviceData);
        PlayerPrefs.SetString(storagelocalkey, text);
        PlayerPrefs.Save();
        return text;
    }

    public static void SaveAndUploadCurDevData()
    {
        TQLog.Debug("SaveAndUploadCurDevData()");
        // The record is stored locally first, and the very text that was stored is what gets
        // uploaded, so both places hold the same digits.
        string text = SaveCurDevData();
        TQFirebase.DBWriteDeviceData(text);
    }

    public static string SaveLocalTempData()
    {
        TQLog.Debug("SaveLocalTempData()");
        TQFirebase.DBHackProofAndClean();
        // As in SaveCurDevData, the property is read after the check, which may have exchanged the
        // cached record. This record is stored locally and not uploaded here.
        string text = EncryptRecord(LocalTempData);
        PlayerPrefs.SetString(KeyLocalTempData, text);
        PlayerPrefs.Save();
        return text;
    }

    /// <summary>
    /// Drops this device's main record and builds the cache anew at once. The temporary record and
    /// the list of all devices stay as they are.
    /// </summary>
    public static void ResetCurDeviceData()
    {
        TQLog.Debug("DeviceDataModel: ResetCurDeviceData()");
        _curDeviceData = null;
        PlayerPrefs.SetString(storagelocalkey, "");
        PlayerPrefs.Save();
        ReloadCurDevicesDataFromStorage();
    }

    public static void RemoveRemoteDevicesData()
    {
        TQLog.Debug("RemoveRemoteDevicesData()");
        PlayerPrefs.SetString(KeyAllDevicesData, "");
        PlayerPrefs.Save();
        // Reloading straight away keeps AllDevicesData from returning the list that was cached
        // before the removal.
        ReloadAllDevicesDataFromStorage();
    }

    /// <summary>
    /// Binds the records to the signed-in cloud user before a save. A record of another user is put aside
    /// under that user's stash key and the current user's own stashed records, if any, come back; only a
    /// user never seen on this device starts from fresh records.
    /// </summary>
    internal static void BindToUser()
    {
        string? uid = CloudUserId();
        // With nobody signed in the records stay with their last owner, so signing out alone
        // changes nothing.
        if (uid == null) return;
        var cur = curDeviceData;
        // A record without an owner goes to the first user who signs in, together with what was
        // collected in it before.
        if (string.IsNullOrEmpty(cur.PI))
        {
            cur.PI = uid;
            LocalTempData.PI = uid;
            return;
        }
        // The main record's owner decides for both records; the owner in the temporary one is not
        // compared.
        if (cur.PI == uid) return;
        PlatformLog.Info("Error: User ID mismatch: Force Data Reset");
        // The outgoing records are stashed from the caches, so unsaved changes are included, and
        // this must happen before the caches are replaced below. If user A signs in, then B, then
        // A again, the first switch stashes A's records and gives B fresh ones, and the second
        // stashes B's and brings A's back.
        StashUserRecords(cur.PI, cur, LocalTempData);
        var (own, ownTemp) = TakeStashedRecords(uid);
        // Each record falls back to a fresh one separately, so a user with a stashed main record
        // but no temporary one still gets the main one. Only the caches change here; the save that
        // follows writes them under the main keys.
        _curDeviceData = own ?? DeviceStorage.Create();
        _localTempData = ownTemp ?? DeviceStorage.Create();
        // The owner is set on both, since a fresh record or a stashed temporary one has not been
        // checked against uid.
        _curDeviceData.PI = uid;
        _localTempData.PI = uid;
    }

    private static void StashUserRecords(string owner, DeviceStorage record, DeviceStorage temp)
    {
        try
        {
            PlayerPrefs.SetString(userStashPrefix + owner, EncryptRecord(record));
            PlayerPrefs.SetString(userStashPrefix + owner + ".temp", EncryptRecord(temp));
            PlayerPrefs.Save();
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, evName, "Stash");
        }
    }

    /// <summary>
    /// Returns the user's stashed records and removes them from the store, or a pair of nulls when
    /// there is no stash or it can't be used. The temporary record may be null on its own.
    /// </summary>
    private static (DeviceStorage? record, DeviceStorage? temp) TakeStashedRecords(string owner)
    {
        string key = userStashPrefix + owner;
        string text = PlayerPrefs.GetString(key, "");
        if (text.Length == 0) return (null, null);
        try
        {
            var record = JsonSerializer.Deserialize<DeviceStorage>(DecryptText(text), json)?.Normalized();
            // The owner inside the record must match the one in the key. If it doesn't, the stash
            // is left in the store and the caller starts afresh.
            if (record == null || record.PI != owner) return (null, null);
            DeviceStorage? temp = null;
            string tempText = PlayerPrefs.GetString(key + ".temp", "");
            if (tempText.Length > 0)
                temp = JsonSerializer.Deserialize<DeviceStorage>(DecryptText(tempText), json)?.Normalized();
            record.DI = Device.deviceUniqueIdentifier;
            // Both keys are deleted only after both texts have been decoded, so an exception on
            // either one leaves the whole stash in place.
            PlayerPrefs.DeleteKey(key);
            PlayerPrefs.DeleteKey(key + ".temp");
            PlayerPrefs.Save();
            return (record, temp);
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "Decrypt", "UserStash");
            return (null, null);
        }
    }

    /// <summary>Adds a remote record of this device into the local one and saves.</summary>
    public static void MergeRemoteInLocalStorage(DeviceStorage local, DeviceStorage remote)
    {
        // Amounts are added, so merging the same remote record twice would count it twice: 100 and
        // 40 give 140, then 180. SaveAllDevicesData prevents this by merging only while the local
        // record has no owner and setting the owner first.
        MergeCurrency(local.CS, remote.CS);
        MergeCurrency(local.PO, remote.PO);
        local.PS.t += remote.PS.t;
        // While PS.t is summed, PS.h takes the larger value: 30 and 12 here with 20 and 15
        // remotely become 50 and 15.
        local.PS.h = Math.Max(local.PS.h, remote.PS.h);
        var l = local.UG;
        var r = remote.UG;
        // For these fields the larger value wins, so merging them again changes nothing. The
        // fields af, subsx, tb0 and td0 are not merged and keep their local values.
        l.tb1 = Math.Max(l.tb1, r.tb1);
        l.tb2 = Math.Max(l.tb2, r.tb2);
        l.tb3 = Math.Max(l.tb3, r.tb3);
        l.tb4 = Math.Max(l.tb4, r.tb4);
        l.tb5 = Math.Max(l.tb5, r.tb5);
        l.tb6 = Math.Max(l.tb6, r.tb6);
        l.tb7 = Math.Max(l.tb7, r.tb7);
        l.tb8 = Math.Max(l.tb8, r.tb8);
        l.tb9 = Math.Max(l.tb9, r.tb9);
        l.tb10 = Math.Max(l.tb10, r.tb10);
        l.tb11 = Math.Max(l.tb11, r.tb11);
        l.tb12 = Math.Max(l.tb12, r.tb12);
        l.td1 = Math.Max(l.td1, r.td1);
        l.td2 = Math.Max(l.td2, r.td2);
        l.td8 = Math.Max(l.td8, r.td8);
        l.td9 = Math.Max(l.td9, r.td9);
        l.td14 = Math.Max(l.td14, r.td14);
        l.td15 = Math.Max(l.td15, r.td15);
        l.td18 = Math.Max(l.td18, r.td18);
        l.td25 = Math.Max(l.td25, r.td25);
        // This saves curDeviceData and not the parameter, so local must be that cached object for
        // the merged values to be stored.
        SaveCurDevData();
    }

    /// <summary>
    /// Changes l in place and leaves r alone. A new field in GameCurrency needs a line here, or its
    /// remote amount is dropped in a merge.
    /// </summary>
    private static void MergeCurrency(GameCurrency l, GameCurrency r)
    {
        l.t += r.t;
        l.r += r.r;
        l.e += r.e;
        l.s += r.s;
        l.b += r.b;
        // The one field that isn't summed: 80 and 90 give 90, not 170.
        l.h = Math.Max(l.h, r.h);
    }

    /// <summary>Reconciles the user's device records given as {device id: stored digit text}.</summary>
    public static void SaveAllDevicesData(string? jsonText)
    {
        const string action = "SaveAllDevicesData";
        string? uid = TQFirebase.userNode?.currentUserId;
        if (string.IsNullOrEmpty(uid)) { TQAnalytics.Event(evName, action, "No User"); return; }
        // The text null is valid JSON for "nothing there", so it is treated like an empty answer.
        // Each of these early returns leaves the store untouched and uploads nothing.
        if (string.IsNullOrEmpty(jsonText) || jsonText == "null") { TQAnalytics.Event(evName, action, "No Data1"); return; }
        if (TQFirebase.userNode == null || !TQFirebase.userNode.hasAuth) { TQAnalytics.Event(evName, action, "No Auth"); return; }
        Dictionary<string, JsonElement>? map;
        try
        {
            map = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(jsonText);
        }
        catch (JsonException)
        {
            // Malformed JSON is handled as a missing map and ends in the "No Data2" event below.
            map = null;
        }
        if (map == null) { TQAnalytics.Event(evName, action, "No Data2"); return; }

        TQLog.Debug("SaveAllDevicesData : Start: " + jsonText);
        TQLog.Debug("SaveAllDevicesData : Devices found: " + map.Count.ToString(CultureInfo.InvariantCulture));
        string thisDevice = Device.deviceUniqueIdentifier;
        var values = new List<string>();
        string? thisRemote = null;
        foreach (var (key, element) in map)
        {
            // A string element is taken without its JSON quotes, which leaves the bare digit text
            // that the decryption expects; other kinds are passed on as raw JSON text.
            string value = element.ValueKind == JsonValueKind.String ? element.GetString() ?? "" : element.GetRawText();
            TQLog.Debug("SaveAllDevicesData : " + key + " : " + value);
            values.Add(value);
            // This device's own entry is remembered as undecoded text, because one of the cases
            // below writes it to the store unchanged.
            if (key == thisDevice) thisRemote = value;
        }

        var kept = new RemoteDevicesStorage();
        foreach (var value in values)
        {
            var record = DecryptDeviceData(value);
            // Records that name another owner are left out of the list and reported.
            if (record.PI == uid) kept.devices.Add(record);
            else TQAnalytics.Event(evName, action, "Illegal UserID");
        }
        // The new list replaces the stored one as a whole, so a device missing from the cloud's
        // map disappears here too. The reload below then brings the cache in line with what was
        // written.
        PlayerPrefs.SetString(KeyAllDevicesData, EncryptRecord(kept));
        TQLog.Debug("SaveAllDevicesData : Store in Keychain()");
        PlayerPrefs.Save();
        ReloadAllDevicesDataFromStorage();

        curDeviceData.DI = thisDevice;
        // The cloud knows this device, so the local owner decides. With no owner the two records
        // are merged, with the same user the local record wins, and with a different user the
        // remote text replaces the local record.
        if (thisRemote != null)
        {
            if (string.IsNullOrEmpty(curDeviceData.PI))
            {
                TQAnalytics.Event(evName, action, "2.1 Local and Remote Merge");
                // The owner is set before the merge because the merge saves the record. On the
                // next call the owner matches uid, so the remote amounts are not added again.
                curDeviceData.PI = uid;
                MergeRemoteInLocalStorage(curDeviceData, DecryptDeviceData(thisRemote));
            }
            else if (curDeviceData.PI == uid)
            {
                // Nothing is copied in this case: the local record stands, and the upload at the
                // end sends it to the cloud.
                TQAnalytics.Event(evName, action, "2.1 Local to Remote");
            }
            else
            {
                TQAnalytics.Event(evName, action, "2.3 Overwrite Local");
                PlayerPrefs.SetString(storagelocalkey, thisRemote);
                PlayerPrefs.Save();
                // The reload is needed because the cache still holds the former owner's record,
                // which the final save would otherwise write back over the text just stored.
                ReloadCurDevicesDataFromStorage();
            }
        }
        else
        {
            // An ownerless record is claimed first, so the test below finds a match and keeps its
            // contents; only a record of a different user is reset.
            if (string.IsNullOrEmpty(curDeviceData.PI)) curDeviceData.PI = uid;
            if (curDeviceData.PI != uid)
            {
                ResetCurDeviceData();
                TQAnalytics.Event(evName, action, "1.1 Reset Local");
                TQLog.Debug("SaveAllDevicesData : Case 1.1: Reset Local: Local Player ID: " + curDeviceData.PI + " Remote Player ID: " + uid);
            }
            else
            {
                TQAnalytics.Event(evName, action, "1.2 Local to Remote");
            }
        }
        // All cases meet here, so whichever record won is saved and sent to the cloud.
        SaveAndUploadCurDevData();
    }

    /// <summary>AES-256 in CBC mode with PKCS#7 padding under the build's device-record key and vector.</summary>
    public sealed class PellumEncryptoAES
    {
        // The build's key and vector: every stored record was written with them, so they only change
        // together with a migration of the stored records.
        private const string defaultKeyDigits = "171042233007125098240061019156087203044118250139066012197081164029110235053147008190071226100037";
        private const string defaultVectorDigits = "093217004150061188027242109036173080226014159097";

        private static byte[] buildKey = StrToByteArray(defaultKeyDigits);
        private static byte[] buildVector = StrToByteArray(defaultVectorDigits);

        /// <summary>The device-record key of the build (32 bytes).</summary>
        public static byte[] BuildKey
        {
            // The array is copied on the way out and on the way in, so changing an array obtained
            // from or given to this property does not alter the key in use.
            get => (byte[])buildKey.Clone();
            set
            {
                // AES-256 takes a key of exactly 32 bytes. A wrong length or null is refused
                // before the field changes, so the previous key stays in force.
                if (value == null || value.Length != 32) throw new ArgumentException("The device-record key needs 32 bytes");
                buildKey = (byte[])value.Clone();
            }
        }

        /// <summary>The device-record initialisation vector of the build (16 bytes).</summary>
        public static byte[] BuildVector
        {
            get => (byte[])buildVector.Clone();
            set
            {
                // The vector is one AES block, 16 bytes, whatever the key's length.
                if (value == null || value.Length != 16) throw new ArgumentException("The device-record vector needs 16 bytes");
                buildVector = (byte[])value.Clone();
            }
        }

        /// <summary>Back to the key and vector the build ships with (tests).</summary>
        public static void RestoreBuildDefaults()
        {
            buildKey = StrToByteArray(defaultKeyDigits);
            buildVector = StrToByteArray(defaultVectorDigits);
        }

        private readonly DigitCipher cipher;

        public PellumEncryptoAES()
        {
            // The cipher is given the arrays current at construction. Setting BuildKey or
            // BuildVector later installs new arrays, so an existing instance goes on with the old
            // ones.
            cipher = new DigitCipher(buildKey, buildVector);
        }

        public byte[] Encrypt(string text) => cipher.Encrypt(text);

        public string Decrypt(byte[] bytes) => cipher.Decrypt(bytes);

        public string EncryptToString(string text) => cipher.EncryptToDigits(text);

        public string DecryptString(string text) => cipher.DecryptDigits(text);

        /// <summary>Three decimal digits per byte, zero-padded, no separators.</summary>
        public static string ByteArrToString(byte[] bytes) => DigitCipher.ToDigits(bytes);

        /// <summary>
        /// Reverses ByteArrToString: "007255" stands for the two bytes 7 and 255. The zero padding
        /// is what makes the text divisible without separators.
        /// </summary>
        public static byte[] StrToByteArray(string? text) => DigitCipher.FromDigits(text);

        public static byte[] GenerateEncryptionKey() => DigitCipher.GenerateKey();

        public static byte[] GenerateEncryptionVector() => DigitCipher.GenerateVector();
    }

    /// <summary>
    /// Two SHA-256 helpers that return 64 lower-case hex digits but encode the text differently, so
    /// their results for the same text can't be compared with each other.
    /// </summary>
    public static class PellumEncryptoSHA
    {
        /// <summary>
        /// Hashes the UTF-16 form, two bytes for a plain letter: "A" goes in as 41 00.
        /// </summary>
        public static string getHashSha256(string text) => Convert.ToHexString(SHA256.HashData(Encoding.Unicode.GetBytes(text))).ToLowerInvariant();

        /// <summary>
        /// Hashes the ASCII form, one byte per character: "A" goes in as 41 alone.
        /// </summary>
        public static string sha256(string text) => Convert.ToHexString(SHA256.HashData(Encoding.ASCII.GetBytes(text))).ToLowerInvariant();
    }
}
