using CardTable.Platform.Auth;

namespace CardTable;

/// <summary>The signed-in player's identity: cloud user id, provider ids, display name, first name and photo.
/// Each getter catches its own failures, reports them and answers none.</summary>
public static partial class LFireUtils
{
    public const string identityCategory = "FireUtil";

    /// <summary>The cloud authentication service (desktop accounts on this platform); tests put a scripted one here.</summary>
    public static ICloudAuth cloudAuth = NewDesktopAuth();

    private static ICloudAuth NewDesktopAuth() =>
        new DesktopCloudAuth(new HttpTokenExchange(() => CardTable.DatabaseServer.RealtimeDatabase.ServerAddress(SignInSettings.databaseAddress)));

    /// <summary>The authentication service once the cloud platform is ready, else none.</summary>
    public static ICloudAuth? authInstance => Guard("AuthIns", () => TQFirebase.isReady ? cloudAuth : null);

    /// <summary>The current cloud user, or none.</summary>
    public static CloudUser? fireUser => Guard("FireID", () => authInstance?.CurrentUser);

    public static string? fireUserID => Guard("FireID", () => fireUser?.UserId);

    public static string? googleUserId => Guard("FireID", () => TQGoogleLoginBridge.IsLoggedIn() ? TQGoogleLoginBridge.GSIUserID() : null);

    public static string? googlePicUrl => Guard("GooglePicUrl", () => TQGoogleLoginBridge.IsLoggedIn() ? TQGoogleLoginBridge.GSIPhotoUrl() : null);

    public static string? faceUserID => Guard("FaceID", () =>
    {
        if (!SocialSdk.isInitialized || !SocialSdk.isLoggedIn) return null;
        var token = SocialSdk.currentAccessToken;
        if (token == null)
        {
            TQAnalytics.ErrorEvnt(identityCategory, "FaceID", "NoAccToken");
            return null;
        }
        return token.UserId;
    });

    /// <summary>The social network id before the Google id; none when neither is known.</summary>
    public static string? socialUserID
    {
        get
        {
            var face = faceUserID;
            if (!string.IsNullOrEmpty(face)) return face;
            var google = googleUserId;
            return string.IsNullOrEmpty(google) ? null : google;
        }
    }

    /// <summary>The cloud user's display name while a provider session exists; "NoName" for an empty name.</summary>
    public static string? socialUserName => Guard("SocialName", () =>
    {
        if (!TQFirebase.isReady) return null;
        bool provider = (SocialSdk.isInitialized && SocialSdk.isLoggedIn) || TQGoogleLoginBridge.IsLoggedIn();
        if (!provider) return null;
        var user = fireUser;
        if (user == null)
        {
            TQAnalytics.ErrorEvnt(identityCategory, "SocialName", "NoFireUser");
            return null;
        }
        if (string.IsNullOrEmpty(user.DisplayName))
        {
            TQAnalytics.Event(identityCategory, "SocialName NA");
            return "NoName";
        }
        return user.DisplayName;
    });

    /// <summary>The first non-empty piece of the display name split at spaces; the whole name when there is none.</summary>
    public static string? socialUserFirstName => FirstName(socialUserName);

    public static string? FirstName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return name;
        foreach (var piece in name.Split(' '))
        {
            if (piece.Length > 0) return piece;
        }
        return name;
    }

    private static T? Guard<T>(string label, Func<T?> read) where T : class
    {
        try { return read(); }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, identityCategory, label);
            return null;
        }
    }

    internal static void ResetIdentityForTests()
    {
        cloudAuth = NewDesktopAuth();
        kFireRivoUserSessionKey = null;
    }
}
