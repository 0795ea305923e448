/*
 * Offers one button per database action, so that each can be tried alone by hand. Build creates
 * the panel and wires its buttons to the act methods, most of which hand straight over to the
 * user, friends or profile classes. The table and room buttons go through LFireDbEg.curInstance to
 * the sibling panels. Results are written to the console rather than shown on the panel.
 */
namespace CardTable;

/// <summary>The root panel of the database test scene: profile, friends, sample read and the ways to the two
/// other panels.</summary>
public class LFireDbEgRoot : Behaviour
{
    public static LFireDbEgRoot? curInstance;

    protected override void Awake() => curInstance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here, so a newer panel that has registered
        // itself is kept.
        if (ReferenceEquals(curInstance, this)) curInstance = null;
    }

    public void actBack() => SceneManager.LoadScene(LandingPage.SceneName);

    /// <summary>
    /// Stores the index in LFireImpersonationUtils, which the profile and friends actions below
    /// read from. The buttons pass 1 to 5; no range check is made here.
    /// </summary>
    public void actChangeUser(int userIndex) => LFireImpersonationUtils.user = userIndex;

    /// <summary>
    /// Does nothing but write an error line and return false. Its button wraps it in a lambda
    /// because a click handler returns no value.
    /// </summary>
    public bool actSignIn()
    {
        PlatformLog.Error("actSignIn(): DIABLED DUE TO ERROR ON 26/MAY/23");
        return false;
    }

    public void actSignOut()
    {
        LFireDbEg.Line("actSignOut()");
        var auth = LFireUtils.authInstance;
        // The null-conditional covers a missing auth instance too, so both cases end with the same
        // "No user" line.
        if (auth?.CurrentUser == null)
        {
            LFireDbEg.Line("actSignOut: No user");
            return;
        }
        auth.SignOut();
        LFireDbEg.Line("actSignOut: Success");
    }

    public void FetchSample()
    {
        LFireDbEg.Line("FetchSample()");
        var sample = LFireDb.Ref(LFireDb.pathOrvelTests);
        if (sample == null)
        {
            // A missing reference is reported in the same words and through the same main-thread
            // post as a failed read, so the console does not tell the two apart.
            MainThread.Post(() => LFireDbEg.Line("FetchSample: Fault"));
            return;
        }
        // The answer is posted to the main thread before it is written. Any error gives the fault
        // line; otherwise the raw JSON is appended, or nothing if there is no snapshot.
        sample.GetValue((snap, error) => MainThread.Post(() =>
            LFireDbEg.Line(error != null ? "FetchSample: Fault" : "FetchSample: Finish: " + snap?.GetRawJsonValue())));
    }

    public void actCreatePublicProfile()
    {
        // The push below takes no argument, so the shared profile object must be filled in before
        // it is called.
        var profile = UsersPub.myPubProfile;
        profile.ub = LFireUtils.socialUserID;
        profile.nf = LFireImpersonationUtils.curUserName;
        UsersPub.pushNewPubProfile();
    }

    public void actUpdateLastSeenPublicProfile() => UsersPub.pushLastSeen();

    public void actUploadFaceFriends() => FrndsBook.uploadFaceFriends(LFireImpersonationUtils.curUserFriends());

    public void actfetchFaceFriendsWithFriebaseAccount() => FrndsBook.fetchFriendsListRare();

    public void actUploadFireFriends() => FrndsFire.uploadFireFriends();

    /// <summary>
    /// Does nothing when the scene's instance or its table panel is missing.
    /// </summary>
    public void actCreateNewTable() => LFireDbEg.curInstance?.insTable?.actCreateNewTable();

    public void actListGameRooms() => LFireDbEg.curInstance?.insRooms?.actListGameRoomsSimple();

    internal static LFireDbEgRoot Build(Transform parent)
    {
        var go = LFireDbEg.Panel("insRoot", parent, "Database tests");
        var root = go.AddComponent<LFireDbEgRoot>();
        var t = go.transform;
        // Slots run from 0 in rows of three, so the order of these calls is the layout. The sample
        // users take slots 3 to 7 and the last button gets slot 15, which GridButton places at
        // column 0, row 5: (-380, -80). A button inserted in the middle shifts all that follow.
        int slot = 0;
        LFireDbEg.GridButton(t, "btnBack", "Back", slot++, root.actBack);
        LFireDbEg.GridButton(t, "btnSignIn", "Sign in", slot++, () => root.actSignIn());
        LFireDbEg.GridButton(t, "btnSignOut", "Sign out", slot++, root.actSignOut);
        for (int user = 1; user <= 5; user++)
        {
            // The lambda needs its own copy: a for loop has a single variable shared by all its
            // closures, so without it every button would pass 6, the value after the loop ends.
            int index = user;
            LFireDbEg.GridButton(t, "btnUser" + index, "Sample user " + index, slot++, () => root.actChangeUser(index));
        }
        LFireDbEg.GridButton(t, "btnFetchSample", "Fetch sample", slot++, root.FetchSample);
        LFireDbEg.GridButton(t, "btnCreatePublicProfile", "Create public profile", slot++, root.actCreatePublicProfile);
        LFireDbEg.GridButton(t, "btnUpdateLastSeen", "Update last seen", slot++, root.actUpdateLastSeenPublicProfile);
        LFireDbEg.GridButton(t, "btnUploadFaceFriends", "Upload social friends", slot++, root.actUploadFaceFriends);
        LFireDbEg.GridButton(t, "btnFetchFaceFriends", "Fetch friends", slot++, root.actfetchFaceFriendsWithFriebaseAccount);
        LFireDbEg.GridButton(t, "btnUploadFireFriends", "Upload cloud friends", slot++, root.actUploadFireFriends);
        LFireDbEg.GridButton(t, "btnCreateNewTable", "Create new table", slot++, root.actCreateNewTable);
        LFireDbEg.GridButton(t, "btnListGameRooms", "List game rooms", slot++, root.actListGameRooms);
        return root;
    }
}
