namespace CardTable;

/// <summary>
/// Sample identities for the database test scene: five sample players, each with a cloud id, a social id, a
/// name and a fixed list of friends. The scene picks one with <see cref="user"/>; nothing signs in as them.
/// </summary>
public static class LFireImpersonationUtils
{
    /// <summary>The chosen sample player, 1 to 5; any other value counts as 1.</summary>
    public static int user = 1;

    public const string fireUserID1 = "SampleFireUserID1";
    public const string fireUserID2 = "SampleFireUserID2";
    public const string fireUserID3 = "SampleFireUserID3";
    public const string fireUserID4 = "SampleFireUserID4";
    public const string fireUserID5 = "SampleFireUserID5";

    public const string faceUserID1 = "SampleFaceUserID1";
    public const string faceUserID2 = "SampleFaceUserID2";
    public const string faceUserID3 = "SampleFaceUserID3";
    public const string faceUserID4 = "SampleFaceUserID4";
    public const string faceUserID5 = "SampleFaceUserID5";
    public const string faceUserID6 = "SampleFaceUserID6";
    public const string faceUserID7 = "SampleFaceUserID7";
    public const string faceUserID8 = "SampleFaceUserID8";
    public const string faceUserID9 = "SampleFaceUserID9";
    public const string faceUserID10 = "SampleFaceUserID10";

    public const string userName1 = "UserN 1";
    public const string userName2 = "UserN 2";
    public const string userName3 = "UserN 3";
    public const string userName4 = "UserN 4";
    public const string userName5 = "UserN 5";

    private static readonly string[] fireIDs = { fireUserID1, fireUserID2, fireUserID3, fireUserID4, fireUserID5 };
    private static readonly string[] faceIDs = { faceUserID1, faceUserID2, faceUserID3, faceUserID4, faceUserID5 };
    private static readonly string[] names = { userName1, userName2, userName3, userName4, userName5 };

    /// <summary>Who is friends with whom, by sample number.</summary>
    private static readonly int[][] friendsOf =
    {
        new[] { 2, 3, 4, 5 },
        new[] { 1, 3 },
        new[] { 1, 2, 4 },
        new[] { 1, 3 },
        new[] { 1 },
    };

    public static bool isImpersonatingUser => false;

    private static int slot => user is >= 2 and <= 5 ? user - 1 : 0;

    public static string curUserName => names[slot];

    public static string curSocialUserID => faceIDs[slot];

    public static string curFireUserID => fireIDs[slot];

    /// <summary>The sample social ids of the current sample player's friends.</summary>
    public static List<string> curUserFriends()
    {
        int at = Array.IndexOf(fireIDs, curFireUserID);
        var list = new List<string>();
        foreach (int n in friendsOf[at]) list.Add(faceIDs[n - 1]);
        return list;
    }
}
