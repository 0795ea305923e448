using System.Globalization;

namespace CardTable;

public enum SwitchStateEnum
{
    NONE = -1,
    OFF = 0,
    ON = 1,
}

/// <summary>The consent switches, one per agreement, analytics service and ad service.</summary>
public enum ConsentSdkNameEnum
{
    appTnCnPrivacy = 1,
    anaFire = 11,
    anaCrashFire = 12,
    anaFb = 13,
    anaOrvel = 14,
    anaOrvelPerformance = 15,
    anaFlurry = 16,
    adAudNet = 51,
    adAdmob = 52,
    adOrvel = 54,
    adIronSrc = 55,
}

/// <summary>
/// The consent switches and the declared age in the preference store, with an in-memory cache of the switches.
/// Applying a switch passes it on to the service it governs.
/// </summary>
public static class ConsentStorage
{
    /// <summary>A new number asks every user for acceptance again.</summary>
    public const int consentVersion = 1003;

    public const string kAppTnCnPrivacy = "kAppTnCnPrivacy";
    public const string kSdkConsentState = "kSdkConsentState";
    public const string kUserAge = "TQUSerAgeKey";

    public static string zephrantPrivacyPolicy => "https://www.zephrant.com/privacy-policy";
    public static string zephrantUserAgreement => "https://www.zephrant.com/user-agreement";

    private static readonly ConsentSdkNameEnum[] allSwitches = (ConsentSdkNameEnum[])Enum.GetValues(typeof(ConsentSdkNameEnum));

    public static readonly Dictionary<ConsentSdkNameEnum, SwitchStateEnum> consentCache = new();

    public static string SdkStorageKey(ConsentSdkNameEnum sdk) => sdk == ConsentSdkNameEnum.appTnCnPrivacy
        ? kAppTnCnPrivacy + consentVersion.ToString(CultureInfo.InvariantCulture)
        : kSdkConsentState + sdk;

    public static SwitchStateEnum GetUserConsentState(ConsentSdkNameEnum sdk) => (SwitchStateEnum)PlayerPrefs.GetInt(SdkStorageKey(sdk), -1);

    public static void SetUserConsentState(ConsentSdkNameEnum sdk, SwitchStateEnum state)
    {
        PlayerPrefs.SetInt(SdkStorageKey(sdk), (int)state);
        PlayerPrefs.Save();
        ApplyUserConsent(sdk);
    }

    public static void UpdateConsentDicItem(ConsentSdkNameEnum sdk) => consentCache[sdk] = GetUserConsentState(sdk);

    public static void BuildConsentDictionary()
    {
        if (consentCache.Count >= 9) return;
        foreach (var sdk in allSwitches) UpdateConsentDicItem(sdk);
    }

    /// <summary>From the cache: false only when the switch is cached OFF.</summary>
    public static bool IsUserConsentNotDisallowedCachedValue(ConsentSdkNameEnum sdk)
    {
        if (!consentCache.TryGetValue(sdk, out var state))
        {
            TQLog.Error("SDK Consent Info NA: " + sdk);
            return true;
        }
        return state != SwitchStateEnum.OFF;
    }

    public static void ApplyUserConsent(ConsentSdkNameEnum sdk)
    {
        UpdateConsentDicItem(sdk);
        var state = GetUserConsentState(sdk);
        if (state == SwitchStateEnum.NONE)
        {
            TQLog.Debug("ConsentStorage: Apply Not Needed since value never change: SDKID> " + sdk);
            return;
        }
        bool enabled = (int)state != 0;
        switch (sdk)
        {
            case ConsentSdkNameEnum.anaFire:
                AnalyticsService.collectionEnabled = enabled;
                break;
            case ConsentSdkNameEnum.anaCrashFire:
                AnalyticsService.crashCollectionEnabled = enabled;
                break;
            case ConsentSdkNameEnum.anaFb:
                SocialSdk.autoLogAppEventsEnabled = enabled;
                SocialSdk.loggingEnabled = enabled;
                break;
            case ConsentSdkNameEnum.anaOrvel:
                // the engine's own statistics stay off whatever the player chose
                OutsideServices.engineDeviceStatisticsEnabled = false;
                OutsideServices.engineAnalyticsEnabled = false;
                break;
            case ConsentSdkNameEnum.anaOrvelPerformance:
                OutsideServices.enginePerformanceReportingEnabled = false;
                break;
            case ConsentSdkNameEnum.anaFlurry:
                TQAnalytics.RebuildFlurry(enabled, false);
                break;
            case ConsentSdkNameEnum.adIronSrc:
                OutsideServices.mediationConsent = enabled;
                break;
        }
    }

    public static int GetUserAge() => PlayerPrefs.GetInt(kUserAge, 0);

    public static void SetUserAge(int age)
    {
        PlayerPrefs.SetInt(kUserAge, age);
        PlayerPrefs.Save();
    }

    /// <summary>A declared age from 1 to 15; 0 means not given.</summary>
    public static bool TreatAsUnderAgeUser()
    {
        int age = GetUserAge();
        return age >= 1 && age <= 15;
    }

    /// <summary>Empties the cache (tests, after a simulated restart).</summary>
    public static void ResetCache() => consentCache.Clear();
}

/// <summary>Switches of outside services that the consents set; nothing on this platform acts on them beyond recording.</summary>
public static class OutsideServices
{
    public static bool engineDeviceStatisticsEnabled = true;
    public static bool engineAnalyticsEnabled = true;
    public static bool enginePerformanceReportingEnabled = true;
    public static bool mediationConsent;

    public static void Reset()
    {
        engineDeviceStatisticsEnabled = engineAnalyticsEnabled = enginePerformanceReportingEnabled = true;
        mediationConsent = false;
    }
}
