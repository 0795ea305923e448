using CardTable.Platform.Database;

namespace CardTable;

/// <summary>
/// Key texts of the database and short ways to the one database instance that the sign-in opens
/// (<see cref="FireDatabase"/>); the write queue, the table records and the clean-up write through it.
/// The key texts below belong to an older layout; only <see cref="pathGameRooms"/> and <see cref="keyMain"/>
/// are still read.
/// </summary>
public static class LFireDb
{
    public const string category = "LFireDb";

    public const string keyTimestampGeneral = "t";
    public const string keyPlayerID = "pi";
    public const string keyPlayerName = "pn";
    public const string pathOrvelTests = "orvel-tests";
    public const string pathUsersContacts = "users-contacts";
    public const string pathLeaderboard = "leaderboard";
    public const string pathUsersGames = "users-games";
    public const string pathUsersData = "users-data";
    public const string pathGameRooms = "game-rooms";
    public const string keyGameVersion = "version";
    public const string keyGameLastMove = "lastmove";
    public const string keyGameSpeed = "speed";
    public const string pathGames = "games";
    public const string dicRoomRequest = "rr";
    public const string keyChallenge = "c";
    public const string dicPlayers = "players";
    public const string keyTimestampJoining = "tj";
    public const string keyTimestampActive = "ta";
    public const string dicData = "data";
    public const string keyDealerID = "di";
    public const string keyRulerID = "ri";
    public const string keyMain = "main";
    public const string dicChats = "chats";
    public const string keyMessage = "mg";
    public const string dicMoves = "moves";
    public const string keyMoveData = "md";

    /// <summary>The open database (<see cref="FireDatabase.current"/>), or none while nobody is signed in.</summary>
    public static IRealtimeDatabase? database => FireDatabase.current;

    /// <summary>True while a database is open.</summary>
    public static bool isConnected => FireDatabase.current != null;

    /// <summary>The root reference, or none without a database.</summary>
    public static DatabaseReference? rootRef => FireDatabase.current?.RootReference();

    /// <summary>A reference at a path, or none without a database.</summary>
    public static DatabaseReference? Ref(string path) => FireDatabase.current?.GetReference(path);

    /// <summary>The tables of the older layout that list the signed-in player under "main" (nothing calls this).</summary>
    public static void fetchFriends()
    {
        var uid = LFireUtils.fireUserID;
        var root = Ref(pathGameRooms);
        if (root == null || string.IsNullOrEmpty(uid) || !LFireUtils.IsValidKey(uid))
        {
            TQAnalytics.Event(category, "FecFrnds", "Cancelled");
            return;
        }
        root.OrderByChild(keyMain + "/" + uid).EqualTo(true).GetValue((snap, error) =>
        {
            if (error != null)
            {
                TQAnalytics.Event(category, "FecFrnds", "Faulted");
                return;
            }
            TQAnalytics.Event(category, "FecFrnds", "Success");
            TQLog.Debug("fetchFriends(): Completed: " + snap?.GetRawJsonValue());
        });
    }

    /// <summary>Kept from the older layout; does nothing.</summary>
    public static void CreateMyProfile() { }

    /// <summary>Kept from the older layout; does nothing.</summary>
    public static void pushPublicProfile() { }
}
