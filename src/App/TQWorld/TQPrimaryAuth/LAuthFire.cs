using System.Text.Json.Nodes;
using CardTable.Platform.Auth;

namespace CardTable;

/// <summary>
/// The cloud sign-in with a Google or social network credential, its completions and the sign-outs. A successful
/// sign-in opens the realtime database as the signed-in user and reads the private user node.
/// </summary>
public static class LAuthFire
{
    public const string category = "TQFire";
    public const string actGoogle = "AutGogLogin";
    public const string actFacebook = "AutLogin";

    /// <summary>A cloud sign-in completed successfully in this run; cleared by the cloud sign-out.</summary>
    public static bool isLoggedInSessionEstablished;

    /// <summary>The private user fields were written in this run.</summary>
    public static bool didUploadUserData;

    /// <summary>The cloud user the private user fields were last written for.</summary>
    private static string? uploadedUserId;

    /// <summary>Counts cloud sign-outs: a sign-in that finishes after a sign-out it did not see is dropped.</summary>
    private static int signOutCount;

    /// <summary>Told at the end of every non-silent sign-in (the online lobby refreshes its sign-in view).</summary>
    public static event Action? loginStatusChanged;

    /// <summary>Shows a toast; tests record them here.</summary>
    internal static Action<string, AlertToast.Duration, AlertToast.Position> toast = (text, d, p) => AlertToast.Show(text, d, p);

    static LAuthFire() => ConnectUserNode();

    /// <summary>Gives the platform front the signed-in user, the database and the private profile.</summary>
    public static void ConnectUserNode()
    {
        TQFirebase.privateProfile ??= UsersPvt.profileTarget;
        TQFirebase.userNode ??= new RealtimeCloudUserNode(
            () => FireDatabase.current,
            () => isLoggedInSessionEstablished,
            () => LFireUtils.authInstance != null,
            () => LFireUtils.fireUserID);
    }

    internal static void UpdateLoginStatus()
    {
        try { loginStatusChanged?.Invoke(); }
        catch (Exception e) { TQAnalytics.Exception(e, category, "LoginStatus"); }
    }

    // --- sign-in ---

    public static bool LoginViaGoogle(bool isReEstablish)
    {
        var idToken = TQGoogleLoginBridge.GSIIDUserToken();
        if (string.IsNullOrEmpty(idToken))
        {
            TQAnalytics.Event(category, actGoogle, "NoGogToken");
            return false;
        }
        if (!TQFirebase.isReady)
        {
            TQAnalytics.Event(category, actGoogle, "FireNotReady");
            return false;
        }
        var auth = LFireUtils.authInstance;
        if (auth == null)
        {
            TQAnalytics.Event(category, actGoogle, "NoAuth");
            return false;
        }
        TQAnalytics.Event(category, actGoogle, "Start");
        LogoutWithFacebook();
        var credential = new CloudCredential(CloudCredentialKind.Google, idToken, TQGoogleLoginBridge.GSIAccessToken());
        int seen = signOutCount;
        auth.SignInWithCredential(credential, task => GoogleCompletion(task, isReEstablish, seen));
        return true;
    }

    public static bool LoginViaFacebook(bool isReEstablish)
    {
        // one provider at a time: signing in with the social network ends the Google session
        TQGoogleLoginBridge.LogoutUser();
        if (!TQFirebase.isReady)
        {
            TQAnalytics.Event(category, actFacebook, "FireNotReady");
            return false;
        }
        var token = SocialSdk.currentAccessToken;
        if (token == null || string.IsNullOrEmpty(token.TokenString))
        {
            TQAnalytics.Event(category, actFacebook, "NoFaceTok");
            return false;
        }
        var auth = LFireUtils.authInstance;
        if (auth == null)
        {
            TQAnalytics.Event(category, actFacebook, "NoAuth");
            return false;
        }
        TQAnalytics.Event(category, actFacebook, "Start");
        var credential = new CloudCredential(CloudCredentialKind.Social, token.TokenString, null);
        int seen = signOutCount;
        auth.SignInWithCredential(credential, task => FacebookCompletion(task, isReEstablish, seen));
        return true;
    }

    private static void GoogleCompletion(CloudSignInTask? task, bool silent, int seen)
    {
        TQLog.Debug("SignInWithCredentialAsync");
        if (Stale(seen, task)) return;
        try
        {
            var map = TQAnaUtils.EasyNetStatusParams();
            if (task == null || !task.IsCompleted)
            {
                map[TQAnaParam.MsgMain] = task == null ? "NilErr" : "Incomplete";
                if (!silent) toast("Basic Login success but Error in Restoring Account!", AlertToast.Duration.Normal, AlertToast.Position.Middle);
                TQAnalytics.Event(category, actGoogle, "Failed", map);
            }
            else if (task.IsCanceled || task.IsFaulted)
            {
                map[TQAnaParam.MsgMain] = task.IsCanceled ? "Cancelled" : "Faulted";
                TQAnalytics.Event(category, actGoogle, "Failed", map);
                FailurePath(task, silent);
            }
            else
            {
                map[TQAnaParam.MsgMain] = "Success";
                TQAnalytics.Event(category, actGoogle, "Sucs", map);
                SuccessPath(task, silent);
            }
        }
        catch (Exception e)
        {
            TQLog.Exception(e);
            TQAnalytics.Exception(e, category, actGoogle);
            toast("Basic Login success but Exception in Restoring Account!", AlertToast.Duration.Normal, AlertToast.Position.Middle);
        }
        if (!silent) UpdateLoginStatus();
    }

    private static void FacebookCompletion(CloudSignInTask? task, bool silent, int seen)
    {
        TQLog.Debug("SignInWithCredentialAsync");
        if (Stale(seen, task)) return;
        try
        {
            if (task == null || !task.IsCompleted)
            {
                if (!silent) toast("Basic Login success but Error in Restoring Account!", AlertToast.Duration.Normal, AlertToast.Position.Middle);
                TQAnalytics.Event(category, actFacebook, "Incomplete");
            }
            else if (task.IsCanceled || task.IsFaulted)
            {
                PlatformLog.Info("Error");
                TQAnalytics.Event(category, actFacebook, task.IsCanceled ? "Cancelled" : "Faulted");
                FailurePath(task, silent);
            }
            else
            {
                TQAnalytics.Event(category, actFacebook, "Sucs");
                SuccessPath(task, silent);
            }
        }
        catch (Exception e)
        {
            TQLog.Exception(e);
            TQAnalytics.Exception(e, category, actFacebook);
        }
        // the lobby hears of every end, an unfinished task too, so its sign-in view never waits for nothing
        if (!silent) UpdateLoginStatus();
    }

    /// <summary>A sign-in that finishes after a cloud sign-out started later than it must not sign the player back in.</summary>
    private static bool Stale(int seen, CloudSignInTask? task)
    {
        if (seen == signOutCount) return false;
        TQLog.Debug("SignInWithCredentialAsync: dropped, signed out meanwhile");
        var user = task?.Result;
        if (user != null && !isLoggedInSessionEstablished && LFireUtils.cloudAuth.CurrentUser?.UserId == user.UserId)
        {
            try { LFireUtils.cloudAuth.SignOut(); }
            catch (Exception e) { TQAnalytics.Exception(e, category, "FireLogout"); }
        }
        return true;
    }

    private static void SuccessPath(CloudSignInTask task, bool silent)
    {
        var user = task.Result ?? LFireUtils.fireUser;
        if (user == null || string.IsNullOrEmpty(user.UserId))
        {
            // a "success" without a user is no sign-in
            TQAnalytics.ErrorEvnt(category, "SignIn", "NoUser");
            FailurePath(CloudSignInTask.Faulted("No user"), silent);
            return;
        }
        if (!silent) toast("Welcome " + user.DisplayName + " !", AlertToast.Duration.Normal, AlertToast.Position.Middle);
        AnalyticsService.SetUserProperty("gamelogin", "success");
        isLoggedInSessionEstablished = true;
        lastSignInError = null;
        FireDatabase.OpenFor(user.UserId, user.DatabaseToken);
        ConnectUserNode();
        TQFirebase.DBFetchRemoteDevicesData();
        if (uploadedUserId != user.UserId) UploadUserData(user);
    }

    /// <summary>Writes the player's name, social id and e-mail into the private user node; the outcome is not awaited.</summary>
    private static void UploadUserData(CloudUser user)
    {
        var db = FireDatabase.current;
        if (db == null) return;
        didUploadUserData = true;
        uploadedUserId = user.UserId;
        var fields = new Dictionary<string, JsonNode?>();
        // only known values are written: a missing one must not wipe what the record holds
        if (LFireUtils.socialUserName is { } name) fields[DbKey.nameBookFace] = name;
        if (LFireUtils.socialUserID is { } sid) fields[DbKey.unqBookFace] = sid;
        if (!string.IsNullOrEmpty(user.Email)) fields[DbKey.unqUserEmail] = user.Email;
        if (fields.Count == 0) return;
        try { db.Update(UsersPvt.userDbPvtPath(user.UserId), fields, null); }
        catch (Exception e) { TQAnalytics.Exception(e, category, "UserUpload"); }
    }

    /// <summary>Why the last cloud sign-in failed (also a silent one), as the player would be told; none after a success.</summary>
    public static string? lastSignInError;

    private static void FailurePath(CloudSignInTask task, bool silent)
    {
        lastSignInError = task.IsFaulted ? SignInFailureText(task.Error) : "Cancelled";
        if (silent) return;
        ShowSignInTaskError(task);
        LogoutWithFacebook();
        LogoutFirebase();
    }

    /// <summary>The error of a sign-in refused because the account exists with another provider's credential.</summary>
    public const string accountConflictError = "account-exists-with-different-credential";

    public static void ShowSignInTaskError(CloudSignInTask? task)
    {
        if (task != null && task.IsFaulted)
        {
            // the account-merging text only for a refused merge; any other failure says what it was
            toast(task.Error?.Contains(accountConflictError, StringComparison.Ordinal) == true
                    ? "Basic Login success but Error in Restoring Account! \n\n(Message: Do not change social login method because \naccount merging is not supported yet)"
                    : SignInFailureText(task.Error),
                AlertToast.Duration.Large, AlertToast.Position.Middle);
        }
        else
        {
            toast("Basic Login success but Error in Restoring Account! \n\n(Reason: Cancelled)", AlertToast.Duration.Normal, AlertToast.Position.Middle);
        }
    }

    /// <summary>What the player is told of a failed sign-in: an unreachable server by its address, else the reason.</summary>
    public static string SignInFailureText(string? error)
    {
        if (string.IsNullOrEmpty(error)) return "Sign-in failed. Please try again.";
        if (error.StartsWith(HttpTokenExchange.UnreachablePrefix, StringComparison.Ordinal))
        {
            // "Network error: the database server at <address> cannot be reached (<cause>)": the cause is for the log
            int cause = error.IndexOf(" (", StringComparison.Ordinal);
            var what = cause < 0 ? error : error[..cause];
            return "The d" + what["Network error: the d".Length..] + ". Please check the connection and try again.";
        }
        return "Sign-in failed: " + error;
    }

    // --- sign-out ---

    /// <summary>The lobby's sign-out: Google, then the social network, then the cloud account.</summary>
    public static void LogoutAny()
    {
        TQGoogleLoginBridge.LogoutUser();
        LogoutWithFacebook();
        LogoutFirebase();
    }

    public static void LogoutWithGoogle() => TQGoogleLoginBridge.LogoutUser();

    public static void LogoutWithFacebook()
    {
        try { SocialSdk.LogOut(); }
        catch (Exception e) { TQAnalytics.Exception(e, category, "FBLogout"); }
    }

    /// <summary>Signs out of the cloud account and closes the database; whether an authentication instance existed.</summary>
    public static bool LogoutFirebase()
    {
        var auth = LFireUtils.authInstance;
        if (auth == null) return false;
        signOutCount++;
        try { auth.SignOut(); }
        catch (Exception e) { TQAnalytics.Exception(e, category, "FireLogout"); }
        isLoggedInSessionEstablished = false;
        FireDatabase.Close();
        return true;
    }

    /// <summary>The cloud user id, "" when there is none.</summary>
    public static string PlayerID()
    {
        try
        {
            var auth = LFireUtils.authInstance;
            return auth?.CurrentUser?.UserId ?? "";
        }
        catch (Exception)
        {
            TQAnalytics.Event("TQFirebase", "AuthUserID", "Exception");
            return "";
        }
    }

    internal static void ResetForTests()
    {
        isLoggedInSessionEstablished = false;
        lastSignInError = null;
        didUploadUserData = false;
        uploadedUserId = null;
        signOutCount = 0;
        loginStatusChanged = null;
        toast = (text, d, p) => AlertToast.Show(text, d, p);
        FireDatabase.ResetForTests();
    }
}
