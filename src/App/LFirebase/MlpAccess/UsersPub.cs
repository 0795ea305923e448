using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using CardTable.Platform.Database;

namespace CardTable;

/// <summary>The games-played counters of a public user record.</summary>
public static class GameIDModel
{
    public const string keyG1 = "g1";
    public const string keyG2 = "g2";
    public const string keyG3 = "g3";
    public const string keyG4 = "g4";
    public const string keyG5 = "g5";
    public const string keyG6 = "g6";
    public const string keyG7 = "g7";
    public const string keyG8 = "g8";
    public const string keyG9 = "g9";

    public sealed class Root
    {
        public int g1, g2, g3, g4, g5, g6, g7, g8, g9;

        public JsonObject fireDic() => new()
        {
            [keyG1] = g1, [keyG2] = g2, [keyG3] = g3, [keyG4] = g4, [keyG5] = g5,
            [keyG6] = g6, [keyG7] = g7, [keyG8] = g8, [keyG9] = g9,
        };
    }
}

/// <summary>The signed-in player's public record "users-pub/&lt;uid&gt;": name, social id, last activity and the
/// current online table; kept in memory for the run and cached in the preference store when first made.</summary>
public static class UsersPub
{
    public const string category = "UsrPub";
    public const string dbPath = "users-pub";
    public const string storageKey = "sKeyUserPub";

    private static Root? profile;

    public static Root myPubProfile => profile ??= reloadPubProfileFromStorage();

    /// <summary>Reads the cached profile; an empty text gives a new record, stored at once. A text that does not
    /// parse is reported and also gives a new record.</summary>
    public static Root reloadPubProfileFromStorage()
    {
        var loaded = CachedRecord.Read<Root>(storageKey, category, "ReloadPub");
        if (loaded == null)
        {
            profile = new Root();
            savePubProfileInStorage();
            return profile;
        }
        loaded.gp ??= new GameIDModel.Root();
        loaded.gm ??= new GameMultiplayer();
        profile = loaded;
        return loaded;
    }

    public static void savePubProfileInStorage()
    {
        PlayerPrefs.SetString(storageKey, JsonSerializer.Serialize(myPubProfile, FeedJson.options));
        PlayerPrefs.Save();
    }

    /// <summary>Forgets the profile in memory (tests); the next use reads the store again.</summary>
    public static void ResetForTests() => profile = null;

    public static string userDbPubPath(string fireID) => dbPath + "/" + LFireUtils.RequireKey(fireID, "user id");

    public static string curUserDbPubPath => userDbPubPath(LFireUtils.fireUserID ?? "");

    public static string playerDbTimeActivePath(string fireID) => userDbPubPath(fireID) + "/" + DbKey.timeUpdated;

    public static string curPlayerDbTimeActivePath => playerDbTimeActivePath(LFireUtils.fireUserID ?? "");

    public static string curUserDbMultiplayerPath => curUserDbPubPath + "/" + DbKey.gameMultiplayer;

    /// <summary>Puts the player's current game type and table key into an update being built.</summary>
    public static void InsertCurrentGameData(Dictionary<string, JsonNode?> pushData, GamesDatabase.GameType gameType, string roomID)
    {
        pushData[curUserDbMultiplayerPath + "/" + DbKey.gameEnumType] = (int)gameType;
        pushData[curUserDbMultiplayerPath + "/" + DbKey.partyID] = LFireUtils.RequireKey(roomID, "table id");
    }

    /// <summary>Puts the player's last-active time into an update being built.</summary>
    public static void InsertUserLastActive(Dictionary<string, JsonNode?> pushData) =>
        pushData[curPlayerDbTimeActivePath] = JsonTree.ServerTimestamp();

    /// <summary>Writes the whole public record (database test scene).</summary>
    public static void pushNewPubProfile()
    {
        if (myPubProfile.ub == null)
        {
            TQLog.Debug("pushNewPubProfile: Denied: No Facebook ID");
            return;
        }
        Merge("PushNwPubPrfl", "pushNewPubProfile", () => myPubProfile.fireDic());
    }

    /// <summary>Stamps the public record's last-active time (database test scene).</summary>
    public static void pushLastSeen() =>
        Merge("PushLstSen", "pushLastSeen", () => new JsonObject { [DbKey.timeUpdated] = JsonTree.ServerTimestamp() });

    private static void Merge(string action, string caller, Func<JsonObject> map)
    {
        var uid = LFireUtils.fireUserID;
        if (string.IsNullOrEmpty(uid) || !LFireUtils.IsValidKey(uid))
        {
            TQLog.Debug(caller + ": Denied: No Firebase UserID");
            return;
        }
        var db = LFireDb.database;
        if (db == null)
        {
            TQAnalytics.ErrorEvnt(category, action, "No Database");
            return;
        }
        TQAnalytics.Event(category, action, "Start");
        var update = new Dictionary<string, JsonNode?>();
        foreach (var (k, v) in map()) update[k] = v?.DeepClone();
        db.GetReference(userDbPubPath(uid)).UpdateChildren(update, error =>
        {
            var text = LFireUtils.taskErrorMsg(error);
            if (text == null) TQAnalytics.Event(category, action, "Sucs");
            else TQAnalytics.ErrorEvnt(category, action, text);
        });
    }

    public static void fetchUserNode() => fetchUserNode(LFireUtils.fireUserID);

    /// <summary>A one-time read of a public record that only reports.</summary>
    public static void fetchUserNode(string? userFireID) => FetchNode(category, dbPath, userFireID, true);

    internal static void FetchNode(string category, string root, string? userFireID, bool sendStart)
    {
        if (string.IsNullOrEmpty(userFireID) || !LFireUtils.IsValidKey(userFireID))
        {
            TQLog.Debug("fetchUserNode: Failed: No Firebase UserID");
            return;
        }
        var db = LFireDb.database;
        if (db == null) return;
        if (sendStart) TQAnalytics.Event(category, "FetUsrNod", "Start");
        db.GetReference(root + "/" + userFireID).GetValue((snap, error) =>
        {
            var text = LFireUtils.taskErrorMsg(error);
            if (text != null) TQAnalytics.ErrorEvnt(category, "FetUsrNod", text);
            else if (snap == null || !snap.Exists) TQAnalytics.ErrorEvnt(category, "FetUsrNod", "DataNA");
            else
            {
                TQAnalytics.Event(category, "FetUsrNod", "Sucs");
                TQLog.Debug("fetchUserNode: Completed: " + snap.GetRawJsonValue());
            }
        });
    }

    /// <summary>The public record.</summary>
    public sealed class Root
    {
        public string? nf;
        public string? ub;
        public long tu;
        public GameIDModel.Root gp = new();
        public GameMultiplayer gm = new();

        public JsonObject fireDic() => new()
        {
            [DbKey.nameFirebase] = nf,
            [DbKey.unqBookFace] = ub,
            [DbKey.timeUpdated] = JsonTree.ServerTimestamp(),
            [DbKey.gamesPlayed] = gp.fireDic(),
            [DbKey.gameMultiplayer] = gm.fireDic(),
        };
    }

    /// <summary>The player's current online table: game type and table key.</summary>
    public sealed class GameMultiplayer
    {
        public int ge;
        public string? pi;

        public JsonObject fireDic() => new()
        {
            [DbKey.gameEnumType] = ge,
            [DbKey.partyID] = pi,
        };
    }
}
