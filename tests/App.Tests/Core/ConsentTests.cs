/*
 * Tests ConsentStorage, which keeps one three-state switch per service (ON, OFF or NONE for never
 * set) in PlayerPrefs, answers quick queries from a cache and passes changes on to the services.
 * Setting a switch stores it and applies it; a value written straight to PlayerPrefs stays unseen
 * by the cache until ApplyUserConsent runs. The user's age is stored alongside and decides the
 * under-age treatment.
 */
namespace CardTable.App.Tests.Core;

[Collection("Engine")]
public class ConsentTests : CoreTestBase
{
    /// <summary>
    /// Most keys are a prefix plus the enum member's name, so renaming a member would lose the
    /// stored answers. The terms key carries a version number instead.
    /// </summary>
    [Theory]
    [InlineData(ConsentSdkNameEnum.appTnCnPrivacy, "kAppTnCnPrivacy1003")]
    [InlineData(ConsentSdkNameEnum.anaFire, "kSdkConsentStateanaFire")]
    [InlineData(ConsentSdkNameEnum.anaOrvelPerformance, "kSdkConsentStateanaOrvelPerformance")]
    [InlineData(ConsentSdkNameEnum.adIronSrc, "kSdkConsentStateadIronSrc")]
    public void Switches_are_stored_under_their_keys(ConsentSdkNameEnum sdk, string key)
    {
        Assert.Equal(key, ConsentStorage.SdkStorageKey(sdk));
        ConsentStorage.SetUserConsentState(sdk, SwitchStateEnum.OFF);
        // OFF is stored as 0, so the default of -5 tells a stored refusal from a missing key.
        Assert.Equal(0, PlayerPrefs.GetInt(key, -5));
        // Clears the statics, so the answer below has to come from the preference file.
        Restart();
        Assert.Equal(SwitchStateEnum.OFF, ConsentStorage.GetUserConsentState(sdk));
    }

    /// <summary>
    /// The version is part of the key. An acceptance under 1002 is not found under 1003, so raising
    /// the number makes everyone count as not yet asked.
    /// </summary>
    [Fact]
    public void Acceptance_of_an_earlier_consent_version_counts_as_never_given()
    {
        PlayerPrefs.SetInt("kAppTnCnPrivacy1002", 1);
        Assert.Equal(SwitchStateEnum.NONE, ConsentStorage.GetUserConsentState(ConsentSdkNameEnum.appTnCnPrivacy));
        ConsentStorage.SetUserConsentState(ConsentSdkNameEnum.appTnCnPrivacy, SwitchStateEnum.ON);
        Assert.Equal(SwitchStateEnum.ON, ConsentStorage.GetUserConsentState(ConsentSdkNameEnum.appTnCnPrivacy));
    }

    /// <summary>
    /// NONE counts as not disallowed, so only an explicit OFF blocks a service. Before the cache is
    /// built the answer is also yes, but with an error line.
    /// </summary>
    [Fact]
    public void A_fresh_install_reads_NONE_and_the_cached_test_answers_yes()
    {
        TQDebugSetup.errorLog = true;
        Assert.True(ConsentStorage.IsUserConsentNotDisallowedCachedValue(ConsentSdkNameEnum.anaFire));
        Assert.Contains("SDK Consent Info NA: anaFire", Lines(PlatformLog.Level.Error));

        ConsentStorage.BuildConsentDictionary();
        Assert.Equal(11, ConsentStorage.consentCache.Count);
        Assert.All(ConsentStorage.consentCache.Values, v => Assert.Equal(SwitchStateEnum.NONE, v));
        Assert.True(ConsentStorage.IsUserConsentNotDisallowedCachedValue(ConsentSdkNameEnum.adAdmob));
    }

    [Fact]
    public void The_cache_answers_until_an_apply_refreshes_it()
    {
        ConsentStorage.BuildConsentDictionary();
        PlayerPrefs.SetInt(ConsentStorage.SdkStorageKey(ConsentSdkNameEnum.adAdmob), 0);
        Assert.True(ConsentStorage.IsUserConsentNotDisallowedCachedValue(ConsentSdkNameEnum.adAdmob));
        // Building again does not read the changed value: a filled cache is kept, and only the
        // apply below picks up the 0.
        ConsentStorage.BuildConsentDictionary();
        Assert.True(ConsentStorage.IsUserConsentNotDisallowedCachedValue(ConsentSdkNameEnum.adAdmob));
        ConsentStorage.ApplyUserConsent(ConsentSdkNameEnum.adAdmob);
        Assert.False(ConsentStorage.IsUserConsentNotDisallowedCachedValue(ConsentSdkNameEnum.adAdmob));
    }

    /// <summary>
    /// With NONE the service keeps its own setting, here collection enabled, and a log line notes
    /// the skip.
    /// </summary>
    [Fact]
    public void A_switch_never_set_is_not_passed_on()
    {
        TQDebugSetup.mainLog = true;
        ConsentStorage.ApplyUserConsent(ConsentSdkNameEnum.anaFire);
        Assert.True(AnalyticsService.collectionEnabled);
        Assert.Contains("ConsentStorage: Apply Not Needed since value never change: SDKID> anaFire", Lines());
    }

    /// <summary>
    /// One switch can control several settings: anaFb turns off both the automatic events and the
    /// logging.
    /// </summary>
    [Fact]
    public void Switches_reach_their_services()
    {
        ConsentStorage.SetUserConsentState(ConsentSdkNameEnum.anaCrashFire, SwitchStateEnum.OFF);
        ConsentStorage.SetUserConsentState(ConsentSdkNameEnum.anaFb, SwitchStateEnum.OFF);
        ConsentStorage.SetUserConsentState(ConsentSdkNameEnum.adIronSrc, SwitchStateEnum.ON);
        Assert.False(AnalyticsService.crashCollectionEnabled);
        Assert.False(SocialSdk.autoLogAppEventsEnabled);
        Assert.False(SocialSdk.loggingEnabled);
        Assert.True(OutsideServices.mediationConsent);

        // With crash collection refused, crash keys are dropped too, although they need no
        // readiness.
        TQAnalytics.AddAppStateForLearning(AppLearnState.Multiplayer, "No");
        Assert.Empty(sink.crashKeys);
    }

    /// <summary>
    /// Even with both switches ON, the three engine flags must stay false.
    /// </summary>
    [Fact]
    public void Engine_analytics_stay_off_even_when_allowed()
    {
        ConsentStorage.SetUserConsentState(ConsentSdkNameEnum.anaOrvel, SwitchStateEnum.ON);
        ConsentStorage.SetUserConsentState(ConsentSdkNameEnum.anaOrvelPerformance, SwitchStateEnum.ON);
        Assert.False(OutsideServices.engineAnalyticsEnabled);
        Assert.False(OutsideServices.engineDeviceStatisticsEnabled);
        Assert.False(OutsideServices.enginePerformanceReportingEnabled);
    }

    /// <summary>
    /// Zero and negative ages count as unknown, not as under age; 15 is the last age treated as
    /// under age.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(-3, false)]
    [InlineData(1, true)]
    [InlineData(15, true)]
    [InlineData(16, false)]
    [InlineData(40, false)]
    public void Under_age_means_one_to_fifteen(int age, bool underAge)
    {
        ConsentStorage.SetUserAge(age);
        Restart();
        Assert.Equal(age, ConsentStorage.GetUserAge());
        Assert.Equal(underAge, ConsentStorage.TreatAsUnderAgeUser());
    }

    [Fact]
    public void No_age_stored_reads_zero()
    {
        Assert.Equal(0, ConsentStorage.GetUserAge());
        Assert.False(ConsentStorage.TreatAsUnderAgeUser());
    }
}
