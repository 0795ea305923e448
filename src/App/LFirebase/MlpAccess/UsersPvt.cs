using System.Text.Json;
using System.Text.Json.Nodes;
using CardTable.Platform.Database;

namespace CardTable;

/// <summary>The signed-in player's private record "users-pvt/&lt;uid&gt;" with the play groups the player created
/// ("grow") and joined ("grjn"), kept in memory for the run and cached in the preference store.</summary>
public static class UsersPvt
{
    public const string category = "UsrPvt";
    public const string dbPath = "users-pvt";
    public const string storageKey = "sKeyUserPvt";

    private static Root? profile;

    /// <summary>Called after the player's groups changed and were stored (the lobby refreshes its lists).</summary>
    public static Action? groupsRefreshed;

    public static Root myPvtProfile => profile ??= reloadPvtProfileFromStorage();

    /// <summary>Reads the cached profile; an empty text gives a new record, stored at once. A text that does not
    /// parse is reported and also gives a new record.</summary>
    public static Root reloadPvtProfileFromStorage()
    {
        var loaded = CachedRecord.Read<Root>(storageKey, category, "ReloadPvt");
        if (loaded == null)
        {
            profile = new Root();
            savePvtProfileInStorage();
            return profile;
        }
        loaded.grow ??= new List<GameGroup>();
        loaded.grjn ??= new List<GameGroup>();
        loaded.grow.RemoveAll(g => g == null);
        loaded.grjn.RemoveAll(g => g == null);
        profile = loaded;
        return loaded;
    }

    public static void savePvtProfileInStorage()
    {
        PlayerPrefs.SetString(storageKey, JsonSerializer.Serialize(myPvtProfile, FeedJson.options));
        PlayerPrefs.Save();
    }

    public static void ResetForTests()
    {
        profile = null;
        groupsRefreshed = null;
    }

    public static string userDbPvtPath(string fireID) => dbPath + "/" + LFireUtils.RequireKey(fireID, "user id");

    public static string curUserDbPvtPath => userDbPvtPath(LFireUtils.fireUserID ?? "");

    public static void fetchUserNode() => fetchUserNode(LFireUtils.fireUserID);

    public static void fetchUserNode(string? userFireID) => UsersPub.FetchNode(category, dbPath, userFireID, false);

    /// <summary>The merge target of the platform front: after a sign-in it hands over the groups read from
    /// "users-pvt/&lt;uid&gt;"; connect it with <c>TQFirebase.privateProfile = UsersPvt.profileTarget</c>.</summary>
    public static readonly IPrivateProfileTarget profileTarget = new ProfileTarget();

    private sealed class ProfileTarget : IPrivateProfileTarget
    {
        public void OwnedGroup(string key, string json)
        {
            var group = ParseGroup(key, json);
            if (group != null) myPvtProfile.AddUpdateOwnedGroup(group.ig, group.ng, group.tc);
        }

        public void JoinedGroup(string key, string json)
        {
            var group = ParseGroup(key, json);
            if (group != null) myPvtProfile.AddUpdateJoinedGroup(group);
        }

        public void SaveAndRefresh()
        {
            savePvtProfileInStorage();
            groupsRefreshed?.Invoke();
        }
    }

    /// <summary>A group read from the database under its key; the key is its id. None for a key that cannot be
    /// a group id; a text that is not a group throws.</summary>
    public static GameGroup? ParseGroup(string key, string json)
    {
        if (!LFireUtils.IsValidKey(key))
        {
            TQLog.Error("Invalid Group Entry");
            return null;
        }
        var node = JsonNode.Parse(json) as JsonObject ?? throw new FormatException("Group is not an object: " + key);
        var group = new GameGroup { ig = key };
        if (LFireUtils.TryParseString(node, DbKey.nameGroup, out var ng)) group.ng = ng;
        if (LFireUtils.TryParseString(node, DbKey.creatorId, out var cid)) group.cid = cid;
        if (LFireUtils.TryReadNumber(node[DbKey.timeCreated], out double tcv)) group.tc = tcv;
        if (LFireUtils.TryReadNumber(node[DbKey.timeUpdated], out double tuv)) group.tu = tuv;
        return group;
    }

    /// <summary>The private record.</summary>
    public sealed class Root
    {
        public const string keyDataCurrent = "dc";
        public const string keyDataBackup = "db";
        public const string keyFacebookID = "fi";
        public const string keyGameCenterID = "gci";
        public const string keyGooglePlayID = "gpi";
        public const string keyTimeJoined = "tj";
        public const string keyTimeUpdated = "tu";
        public const string keyGameRoomsOwned = "grow";
        public const string keyGameRoomsJoined = "grjn";

        public LFireAuthID.Enum a = LFireAuthID.Enum.FACEBOOK;
        public string? dc;
        public string? db;
        public string? fi;
        public string? gci;
        public string? gpi;
        public List<GameGroup> grow = new();
        public List<GameGroup> grjn = new();

        /// <summary>The first owned group of the id, else the first joined one, else none.</summary>
        public GameGroup? GroupObjForId(string? groupId)
        {
            foreach (var g in grow) if (g.ig == groupId) return g;
            foreach (var g in grjn) if (g.ig == groupId) return g;
            return null;
        }

        /// <summary>Adds an owned group, or renames the one with that id (its times stay). Not stored here.</summary>
        public void AddUpdateOwnedGroup(string? groupId, string? groupName, double createdTime)
        {
            if (string.IsNullOrEmpty(groupId) || string.IsNullOrEmpty(groupName))
            {
                TQLog.Error("Invalid Group Entry");
                return;
            }
            foreach (var g in grow)
            {
                if (g.ig != groupId) continue;
                g.ng = groupName;
                TQAnalytics.Event(category, "GroupUpdated");
                return;
            }
            grow.Add(new GameGroup { ig = groupId, ng = groupName, tc = createdTime });
            TQAnalytics.Event(category, "GroupAdded");
        }

        /// <summary>Adds a joined group, or renames the one with that id. Not stored here.</summary>
        public void AddUpdateJoinedGroup(GameGroup? groupObj)
        {
            if (groupObj == null || string.IsNullOrEmpty(groupObj.ig) || string.IsNullOrEmpty(groupObj.ng))
            {
                TQLog.Error("Invalid Group Entry");
                return;
            }
            foreach (var g in grjn)
            {
                if (g.ig != groupObj.ig) continue;
                g.ng = groupObj.ng;
                TQAnalytics.Event(category, "GroupUpdated");
                return;
            }
            grjn.Add(groupObj);
            TQAnalytics.Event(category, "GroupAdded");
        }

        public int HoursSinceLastGroupCreation() => HoursSince(grow);

        public int HoursSinceLastGroupJoined() => HoursSince(grjn);

        /// <summary>-1 when creating is not available, 0 when the player may go ahead, else the hours to wait.</summary>
        public int WaitBeforeNextRoomCreation() => Wait(Rooms()?.pvrclm ?? 12, HoursSinceLastGroupCreation());

        /// <summary>-1 when joining is not available, 0 when the player may go ahead, else the hours to wait.</summary>
        public int WaitBeforeNextRoomJoin() => Wait(Rooms()?.pvrjlm ?? 2, HoursSinceLastGroupJoined());

        private static AppPrefModel.RoomsSystem? Rooms() => AppPrefModel.curPrefs?.RoomsObject();

        private static int Wait(int limit, int hours)
        {
            if (limit < 0) return -1;
            if (limit == 0) return 0;
            long left = (long)limit - hours;
            return left > 0 ? (int)Math.Min(left, int.MaxValue) : 0;
        }

        private static int HoursSince(List<GameGroup> groups)
        {
            // server time: group times come from the database, and a device clock set back must not stretch a wait
            double now = LFireServerClock.nowMs;
            double latest = 0;
            foreach (var g in groups) if (g.tc > latest) latest = g.tc;
            double hours = Math.Truncate(Math.Max(0, now - latest) / 3_600_000d);
            if (hours > int.MaxValue) return int.MaxValue;
            if (hours < int.MinValue) return int.MinValue;
            return (int)hours;
        }

        /// <summary>The record map of the older layout; first makes sure the provider is FACEBOOK.</summary>
        public JsonObject fireDic()
        {
            if (a != LFireAuthID.Enum.FACEBOOK)
            {
                a = LFireAuthID.Enum.FACEBOOK;
                savePvtProfileInStorage();
            }
            return new JsonObject
            {
                ["a"] = (int)a,
                [keyDataCurrent] = dc,
                [keyDataBackup] = db,
                [keyFacebookID] = fi,
                [keyGameCenterID] = gci,
                [keyGooglePlayID] = gpi,
                [keyTimeJoined] = JsonTree.ServerTimestamp(),
                [keyTimeUpdated] = JsonTree.ServerTimestamp(),
            };
        }
    }

    /// <summary>One play group: id, name, creator, creation and change times (ms on the server's clock) and a help line.</summary>
    public sealed class GameGroup
    {
        public string? ig;
        public string? ng;
        public string? cid;
        public double tc;
        public double tu;
        public string? ht;

        public GameGroup()
        {
            tc = tu = LFireServerClock.nowMs;
        }
    }
}
