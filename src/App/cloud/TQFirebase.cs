using System.Collections;
using System.Globalization;
using System.Text;

namespace CardTable;

/// <summary>
/// The front to the hosted app platform: its start-up and readiness flag, the post-start user properties,
/// the analytics sink with its cleaning rules, and the two operations on the signed-in user's private node.
/// </summary>
public sealed class TQFirebase : Behaviour
{
    public const string category = "TQFire";
    public const string evName = "TQFirebase";
    public const string USERPVT_DATA_KEY = "users-pvt";

    private static TQFirebase? instance;

    /// <summary>The platform's default app object, kept once the dependencies are available.</summary>
    public static object? firebaseApp;

    /// <summary>The platform layer; tests put a failing or slow one here before the front is created.</summary>
    public static ICloudPlatform platform = new LocalCloudPlatform();

    /// <summary>The signed-in user and the database; null until the online work connects it (signed out).</summary>
    public static ICloudUserNode? userNode;

    /// <summary>Receives the play groups read after a sign-in: the player's private profile unless a test puts another here.</summary>
    public static IPrivateProfileTarget? privateProfile = UsersPvt.profileTarget;

    /// <summary>True once the platform's dependencies were reported available; never set back.</summary>
    public bool isReadyForUse { get; private set; }

    /// <summary>The front exists and the platform has started (asking never creates the front).</summary>
    public static bool isReady => instance != null && !instance.IsDestroyed && instance.isReadyForUse;

    public static TQFirebase Instance
    {
        get
        {
            if (instance != null && !instance.IsDestroyed) return instance;
            TQLog.Debug("TQFirebase: FetchDeviceData(): Create Instance");
            var go = new GameObject("TQFirebase Service");
            instance = go.AddComponent<TQFirebase>();
            return instance;
        }
    }

    /// <summary>Drops the instance and the connections (tests).</summary>
    public static void ResetForTests()
    {
        if (instance != null && !instance.IsDestroyed) GameObject.Destroy(instance.gameObject);
        instance = null;
        firebaseApp = null;
        platform = new LocalCloudPlatform();
        userNode = null;
        privateProfile = UsersPvt.profileTarget;
    }

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        TQAnalytics.Event(category, "FireInit", "Start");
        try
        {
            platform.CheckAndFixDependencies(OnDependencies);
        }
        catch (Exception e)
        {
            PlatformLog.Info("Fire register exception: " + e.Message);
            TQAnalytics.Exception(e, category, "FireInit");
        }
    }

    private void OnDependencies(CloudDependencyStatus status)
    {
        if (status == CloudDependencyStatus.Available)
        {
            firebaseApp = platform.defaultApp;
            isReadyForUse = true;
            MainThread.Post(() =>
            {
                if (!IsDestroyed && isActiveAndEnabled) StartCoroutine(PostInit());
            });
        }
        else
        {
            TQAnalytics.Event(category, "FireInit", "Error");
            PlatformLog.Error("Could not resolve all platform dependencies: " + status);
        }
    }

    private IEnumerator PostInit()
    {
        try
        {
            TQAnalytics.Event(category, "FirePostInit", firebaseApp != null ? "Sucs" : "NullIns");
            SetUserProperty("gamebundle", CoreGameFacts.BundleGamePart());
            SetUserProperty("InstallDays", TQStorage.InstalledDays().ToString(CultureInfo.InvariantCulture));
            SetUserProperty("InstallWeeks", TQStorage.InstalledWeeks().ToString(CultureInfo.InvariantCulture));
            SetUserProperty("InstallMonths", TQStorage.InstalledMonths().ToString(CultureInfo.InvariantCulture));
            SetUserProperty("GamesWonDigits", TQStorage.GamesWonProperty());
            SetUserProperty("RoundsWonDigits", TQStorage.RoundsWonProperty());
            SetUserProperty("SessionsDigits", TQStorage.AppSessionProperty());
            PlatformLog.Info("Fire messaging registered");
            DeviceDataModel.ReloadCurDevicesDataFromStorage();
            ConsentStorage.ApplyUserConsent(ConsentSdkNameEnum.anaFire);
            ConsentStorage.ApplyUserConsent(ConsentSdkNameEnum.anaCrashFire);
        }
        catch (Exception e)
        {
            PlatformLog.Info("Fire PostInit exception: " + e.Message);
            TQAnalytics.Exception(e, category, "FirePostInit");
        }
        yield return null;
    }

    private static void SetUserProperty(string name, string value) => AnalyticsService.SetUserProperty(name, value);

    // --- the analytics sink ---

    /// <summary>Cleans the name and the parameters and logs the event; a parameter that cannot be converted
    /// makes the event go out with its name alone.</summary>
    public static void LogEvent(string eName, Dictionary<string, object>? named)
    {
        string name = CleanFirebaseEventName(eName);
        if (named == null || named.Count == 0)
        {
            AnalyticsService.LogEvent(name, Array.Empty<AnalyticsParameter>());
            return;
        }
        try
        {
            var parameters = new List<AnalyticsParameter>(named.Count);
            foreach (var (key, value) in named)
            {
                parameters.Add(value switch
                {
                    null => throw new ArgumentNullException(key, "Analytics parameter without a value: " + key),
                    int i => AnalyticsParameter.Int(key, i),
                    long l => AnalyticsParameter.Int(key, checked((int)l)),
                    float f => AnalyticsParameter.Int(key, checked((int)Math.Round((double)f, MidpointRounding.ToEven))),
                    double d => AnalyticsParameter.Int(key, checked((int)Math.Round(d, MidpointRounding.ToEven))),
                    _ => AnalyticsParameter.Text(key, CleanFirebaseParamValue(value)),
                });
            }
            AnalyticsService.LogEvent(name, parameters);
        }
        catch (Exception e)
        {
            TQLog.Exception(e);
            AnalyticsService.LogEvent(name, Array.Empty<AnalyticsParameter>());
        }
    }

    /// <summary>Runs of characters outside 0-9, a-z, A-Z become one "_"; 40 characters or more are cut to 38.</summary>
    public static string CleanFirebaseEventName(string? text)
    {
        string cleaned = ReplaceNonAlphanumeric(text ?? "", "_");
        return cleaned.Length >= 40 ? cleaned[..38] : cleaned;
    }

    /// <summary>The value's text (booleans "True"/"False", enumeration members by name); runs of characters outside
    /// 0-9, a-z, A-Z become one blank; 51 characters or more are cut to 49.</summary>
    public static string CleanFirebaseParamValue(object? value)
    {
        string text = value as string ?? Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        string cleaned = ReplaceNonAlphanumeric(text, " ");
        return cleaned.Length >= 51 ? cleaned[..49] : cleaned;
    }

    internal static string ReplaceNonAlphanumeric(string text, string replacement)
    {
        var sb = new StringBuilder(text.Length);
        bool inRun = false;
        foreach (char c in text)
        {
            if (char.IsAsciiLetterOrDigit(c))
            {
                sb.Append(c);
                inRun = false;
            }
            else if (!inRun)
            {
                sb.Append(replacement);
                inRun = true;
            }
        }
        return sb.ToString();
    }

    // --- the signed-in user's private node ---

    /// <summary>After a cloud sign-in: reads the user's play groups from the private node into the private profile.</summary>
    public static void DBFetchRemoteDevicesData()
    {
        var node = userNode;
        if (node == null || !node.isSessionEstablished)
        {
            TQLog.Debug("TQFireBase: DBFetchRemoteDevicesData: Ignore: No session");
            return;
        }
        TQAnalytics.Event(category, "RemDevFet", "Start");
        if (!node.hasAuth)
        {
            TQLog.Debug("TQFireBase: Auth Unavailable");
            return;
        }
        var uid = node.currentUserId;
        if (string.IsNullOrEmpty(uid))
        {
            TQLog.Debug("TQFireBase: User Unavailable");
            return;
        }
        node.ReadOnce(USERPVT_DATA_KEY + "/" + uid, result =>
        {
            if (result.failed)
            {
                TQAnalytics.Event(category, "RemDevFet", "Error");
                return;
            }
            if (!result.completed) return;
            TQAnalytics.Event(category, "RemDevFet", "Sucs");
            var target = privateProfile;
            if (target == null) return;
            // one unreadable group must not keep the others from the profile
            foreach (var (key, json) in result.ownedGroups)
            {
                try { target.OwnedGroup(key, json); }
                catch (Exception e) { TQAnalytics.Exception(e, category, "RemDevFetGrow"); }
            }
            foreach (var (key, json) in result.joinedGroups)
            {
                try { target.JoinedGroup(key, json); }
                catch (Exception e) { TQAnalytics.Exception(e, category, "RemDevFetGrjn"); }
            }
            try { target.SaveAndRefresh(); }
            catch (Exception e) { TQAnalytics.Exception(e, category, "RemDevFetSave"); }
        });
    }

    /// <summary>The node below the private node that holds this device's record (beside "grow" and "grjn").</summary>
    public static string DeviceDataPath(string uid) => USERPVT_DATA_KEY + "/" + uid + "/devices/" + Device.deviceUniqueIdentifier;

    /// <summary>Binds the device records to the signed-in cloud user before they are saved.</summary>
    public static void DBHackProofAndClean() => DeviceDataModel.BindToUser();

    /// <summary>Uploads this device's encrypted wallet record to the signed-in user's private node.</summary>
    public static void DBWriteDeviceData(string? text)
    {
        PlatformLog.Info("DBWriteDeviceData");
        var node = userNode;
        if (node == null || !node.hasAuth)
        {
            TQLog.Debug("TQFireBase: DBWriteDeviceData: No Auth");
            return;
        }
        var uid = node.currentUserId;
        if (string.IsNullOrEmpty(uid))
        {
            TQLog.Debug("TQFireBase: DBWriteDeviceData: No FireUser");
            return;
        }
        if (!node.hasDatabaseRoot)
        {
            TQLog.Debug("TQFireBase: DBWriteDeviceData: No DBRef");
            return;
        }
        TQAnalytics.Event(category, "WritDevDat", "Process");
        try
        {
            node.SetValue(DeviceDataPath(uid), text ?? "", error =>
            {
                if (string.IsNullOrEmpty(error)) TQAnalytics.Event(category, "WritDevDat", "Sucs");
                else TQAnalytics.ErrorEvnt(category, "WritDevDat", error);
            });
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, category, "WritDevDat");
        }
    }
}
