using System.Text.Json;
using System.Text.Json.Nodes;
using CardTable.Platform.Database;

namespace CardTable;

/// <summary>
/// The player's social network friends in the database: "friends-book/&lt;uid&gt;" holds the own social id and the
/// friends' social ids, readable by that player alone; the public lookup "friends-of/&lt;social id&gt;" gives the players
/// who list that id, kept here as cloud user id to social id.
/// </summary>
public static class FrndsBook
{
    public const string dbKey = "friends-book";
    public const string category = "FrndBook";
    public const string storageKey = "sKeyFriendsBook";

    private static Dictionary<string, string>? friends;

    /// <summary>The friends found by the last query: cloud user id to social id.</summary>
    public static Dictionary<string, string> myFriends
    {
        get => friends ??= reloadFaceFriendsFromStorage();
        set => friends = value;
    }

    public sealed class Root
    {
        public Dictionary<string, bool> c { get; set; } = new();
    }

    public static Dictionary<string, string> reloadFaceFriendsFromStorage()
    {
        var text = PlayerPrefs.GetString(storageKey, "");
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                if (JsonNode.Parse(text) is JsonObject o)
                {
                    var map = new Dictionary<string, string>();
                    foreach (var (k, v) in o)
                    {
                        if (v is JsonValue jv && jv.TryGetValue(out string? s)) map[k] = s;
                    }
                    return map;
                }
            }
            catch (JsonException e)
            {
                TQAnalytics.Exception(e, category, "Reload");
            }
        }
        // an unreadable text is replaced only by a later successful query, never overwritten here
        var fresh = new Dictionary<string, string>();
        if (string.IsNullOrEmpty(text))
        {
            PlayerPrefs.SetString(storageKey, "{}");
            PlayerPrefs.Save();
        }
        return fresh;
    }

    public static void saveFaceFriendsInStorage()
    {
        var o = new JsonObject();
        foreach (var (k, v) in myFriends) o[k] = v;
        PlayerPrefs.SetString(storageKey, o.ToJsonString());
        PlayerPrefs.Save();
    }

    public static Dictionary<string, JsonNode?> friendsListToUploadDictionary(IEnumerable<string?>? friendList)
    {
        var map = new Dictionary<string, JsonNode?>();
        if (friendList == null) return map;
        foreach (var id in friendList)
        {
            if (!string.IsNullOrEmpty(id)) map[id] = true;
        }
        return map;
    }

    /// <summary>
    /// Writes the player's friends-book record and, beside it, the player's entry under each listed friend's id in the
    /// public lookup (<see cref="lookupKey"/>), which is how a friend finds the players who list him without reading
    /// anyone's friends-book. Entries of friends an earlier upload listed and this one does not are removed in the
    /// same update; the earlier list is read from the player's own record first.
    /// </summary>
    public static void uploadFaceFriends(IReadOnlyCollection<string?>? friendsFacebookIDs)
    {
        if (friendsFacebookIDs == null || friendsFacebookIDs.Count == 0)
        {
            TQLog.Debug("uploadFriendsList: Denied: 0 count");
            return;
        }
        var uid = LFireUtils.fireUserID;
        var db = FireDatabase.current;
        if (string.IsNullOrEmpty(uid) || db == null)
        {
            TQAnalytics.Event(category, "UplFacFrnds", "FireIDNA");
            return;
        }
        var listed = friendsListToUploadDictionary(friendsFacebookIDs);
        var own = LFireUtils.faceUserID;
        db.GetReference(dbKey + "/" + uid + "/c").GetValue((earlier, readError) =>
        {
            if (readError != null)
            {
                TQAnalytics.ErrorEvnt(category, "UplFacFrnds", readError);
                return;
            }
            db.Update("", UploadUpdate(uid, own, listed, earlier), error =>
            {
                if (error == null) TQAnalytics.Event(category, "UplFacFrnds", "Sucs");
                else TQAnalytics.ErrorEvnt(category, "UplFacFrnds", error);
            });
        });
    }

    /// <summary>The public lookup: "friends-of/&lt;friend's social id&gt;/&lt;uid&gt;" = {"ub": the uid's own social id}.</summary>
    public const string lookupKey = "friends-of";

    private static Dictionary<string, JsonNode?> UploadUpdate(string uid, string? own, Dictionary<string, JsonNode?> listed, DataSnapshot? earlier)
    {
        var c = new JsonObject();
        foreach (var (k, v) in listed) c[k] = v?.DeepClone();
        var update = new Dictionary<string, JsonNode?> { [dbKey + "/" + uid + "/c"] = c };
        if (own != null) update[dbKey + "/" + uid + "/ub"] = own;
        foreach (var friend in listed.Keys)
        {
            if (!LFireUtils.IsValidKey(friend)) continue;
            update[lookupKey + "/" + friend + "/" + uid] = string.IsNullOrEmpty(own) ? null : new JsonObject { ["ub"] = own };
        }
        foreach (var old in earlier?.Children ?? Enumerable.Empty<DataSnapshot>())
        {
            if (old.Key != null && !listed.ContainsKey(old.Key) && LFireUtils.IsValidKey(old.Key)) update[lookupKey + "/" + old.Key + "/" + uid] = null;
        }
        return update;
    }

    public static void fetchFriendsListRare() => fetchFriendsListRare(LFireUtils.faceUserID);

    public static void fetchFriendsListRare(string? myFacebookID)
    {
        if (string.IsNullOrEmpty(myFacebookID))
        {
            TQLog.Debug("fetchFriendsListRare: Failed: Invalid Facebook ID");
            return;
        }
        var db = FireDatabase.current;
        if (string.IsNullOrEmpty(LFireUtils.fireUserID) || db == null)
        {
            TQAnalytics.Event(category, "FetFrnsRare", "FireIDNA");
            return;
        }
        if (!LFireUtils.IsValidKey(myFacebookID))
        {
            TQLog.Debug("fetchFriendsListRare: Failed: Invalid Facebook ID");
            return;
        }
        TQAnalytics.Event(category, "FetFrnsRare", "Start");
        // the players who list this id, from the public lookup their uploads keep
        db.GetReference(lookupKey + "/" + myFacebookID).GetValue((snapshot, error) =>
        {
            if (error != null)
            {
                TQAnalytics.ErrorEvnt(category, "FetFrnsRare", error);
                return;
            }
            if (snapshot == null || !snapshot.Exists || !snapshot.HasChildren)
            {
                TQAnalytics.Event(category, "FetFrnsRare", "NoData");
                return;
            }
            TQAnalytics.Event(category, "FetFrnsRare", "Sucs");
            TQLog.Debug("fetchFriendsListRare: Count: " + snapshot.ChildrenCount);
            myFriends = NormalizeFriendsRare(snapshot);
            saveFaceFriendsInStorage();
            TQLog.Debug("Friend Count:" + myFriends.Count);
        });
    }

    /// <summary>Each child's key (a cloud user id) to its "ub" text; a child without one is left out.</summary>
    public static Dictionary<string, string> NormalizeFriendsRare(DataSnapshot result)
    {
        var map = new Dictionary<string, string>();
        foreach (var child in result.Children)
        {
            var ub = child.Child("ub");
            if (child.Key != null && ub.Exists && ub.Value is JsonValue v && v.TryGetValue(out string? id) && id.Length > 0) map[child.Key] = id;
        }
        return map;
    }

    internal static void ResetForTests() => friends = null;
}

/// <summary>The friends who play, as cloud user id to social id, under "friends-fire/&lt;uid&gt;/c".</summary>
public static class FrndsFire
{
    public const string dbKey = "friends-fire";
    public const string category = "FrndFire";

    public sealed class Root
    {
        public Dictionary<string, bool> c { get; set; } = new();
    }

    public static Dictionary<string, JsonNode?> friendsListToUploadDictionary(IEnumerable<string?>? friendList) =>
        FrndsBook.friendsListToUploadDictionary(friendList);

    public static void uploadFireFriends()
    {
        TQLog.Debug("Friend Count:" + FrndsBook.myFriends.Count);
        var update = new Dictionary<string, JsonNode?>();
        foreach (var (k, v) in FrndsBook.myFriends) update[k] = v;
        if (update.Count == 0)
        {
            TQAnalytics.Event(category, "UplFireFrnd", "NoFrnds");
            return;
        }
        var uid = LFireUtils.fireUserID;
        var db = FireDatabase.current;
        if (string.IsNullOrEmpty(uid) || db == null)
        {
            TQAnalytics.Event(category, "UplFireFrnd", "FireIDNA");
            return;
        }
        db.Update(dbKey + "/" + uid + "/c", update, error =>
        {
            if (error == null) TQAnalytics.Event(category, "UplFireFrnd", "Sucs");
            else TQAnalytics.ErrorEvnt(category, "UplFireFrnd", error);
        });
    }

    public static void fetchFriendsListSingle(string? myFacebookID)
    {
        if (string.IsNullOrEmpty(myFacebookID))
        {
            TQAnalytics.Event(category, "FetFrndSing", "FaceIDNA");
            return;
        }
        var uid = LFireUtils.fireUserID;
        var db = FireDatabase.current;
        if (string.IsNullOrEmpty(uid) || db == null)
        {
            TQAnalytics.Event(category, "FetFrndSing", "FireIDNA");
            return;
        }
        db.Read(dbKey + "/" + uid, QuerySpec.All, (_, error) =>
        {
            if (error == null) TQAnalytics.Event(category, "FetFrndSing", "Sucs");
            else TQAnalytics.ErrorEvnt(category, "FetFrndSing", error);
        });
    }
}

public static class LdrBrd
{
    public const string dbKey = "leaderboard";
}

public static class OrvelTestTable
{
    public const string dbKey = "orvel-test-table";
}
