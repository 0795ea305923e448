namespace CardTable;

/// <summary>
/// The one place that puts the app's static state back to its start: stores read once and their caches, the
/// remote configuration, the debug switches, the analytics and ad fronts, sign-in and online state, the current
/// game, the drawn pictures and the open screens' and dialogs' slots. Once attached it runs with every engine
/// reset (<see cref="Engine.resetting"/>); the program attaches it at start-up and the tests' common base
/// before it starts the engine.
/// </summary>
public static class AppState
{
    private static bool attached;

    public static void Attach()
    {
        if (attached) return;
        attached = true;
        Engine.resetting += ResetAll;
    }

    public static void ResetAll()
    {
        ResetCoreServices();
        ResetAds();
        // the table's data first: clearing it touches the player's profile, which the sign-in's reset then forgets
        ResetOnline();
        ResetSignIn();
        ResetGame();
        ResetScreens();
    }

    private static void ResetCoreServices()
    {
        TQDebugSetup.ResetAll();
        TQDebugSetup.testsMayWrite = false;
        TQAlertBase.popupLogging = false;
        AppPrefModel.staticHost = AppPrefModel.ConfiguredHost();
        TQStorage.ResetCache();
        ConsentStorage.ResetCache();
        OutsideServices.Reset();
        ZPUserStats.ResetForTests();
        AppPrefModel.Reset();
        TQFirebase.ResetForTests();
        AnalyticsService.Reset();
        SocialSdk.Reset();
        TQAnalytics.isFBActive = false;
        TQAnalytics.exceptionsCount = 0;
        CardApp.ResetDeviceFacts();
        TQLocalizeMain.ResetForTests();
        TQLocalizePrefs.ResetForTests();
        BadWordFilter.ResetShared();
        PlatformLog.writeToConsole = true;
    }

    private static void ResetAds()
    {
        TQAds.ResetForTests();
        DeviceDataModel.ResetCache();
        DeviceDataModel.PellumEncryptoAES.RestoreBuildDefaults();
        ZpRewardedVideos.ResetForTests();
        VexaAds.Reset();
        AlertFundMode.showRequests = 0;
        TQAdSpace.LAdChartBoost.storedPosition = 0;
        TQAdSpace.LAdChartBoost.storedLocation = 0;
    }

    private static void ResetSignIn()
    {
        TQGoogleLoginBridge.ResetForTests();
        LAuthFire.ResetForTests();
        LFireUtils.ResetIdentityForTests();
        LAuthPlayGames.ResetForTests();
        LAuthGameCenter.ResetForTests();
        TQGameCenterBridge.instance = null;
        TQGameCenterBridge.authCallback = null;
        TQGameServerAuth.ResetForTests();
        TQLoginPopUp.ResetForTests();
        FrndsBook.ResetForTests();
        UsersPvt.ResetForTests();
        UsersPub.ResetForTests();
        // as at the program's start: the platform front's user node is the realtime database's
        LAuthFire.ConnectUserNode();
    }

    private static void ResetOnline()
    {
        TQFireService.ResetForTests();
        FireDatabase.ResetForTests();
        TQFireGame.ResetForTests();
        TQFireMatchMaking.ResetForTests();
        TablesPvt.clearExistingTableData();
        TablesPub.clearExistingTableData();
        TablesPvt.ResetGameType();
        TablesPub.ResetLocations();
        LFireMaintenance.ResetForTests();
        FeedCipherSettings.Reset();
        LFireServerClock.ResetForTests();
        TQGoglMultiplayer.ResetForTests();
        TQMultiMsging.chatWriter = null;
        LFireImpersonationUtils.user = 1;
        TQNakaMultiplayer.gameIsInProgress = false;
        TQNakaMultiplayer.havePendingGameInvite = false;
        TQNakaMultiplayer.isPlayStoreActive = false;
    }

    private static void ResetGame()
    {
        RulesState.ResetAll();
        GamePage.nextState = Game.State.None;
        LThemeBuilder.ResetCache();
        CardsCreator.Reset();
        TQAudioEffects.ResetCache();
        SoundSynth.ResetNoise();
        TableGeometry.ResetScreenCache();
        AlertRoundOver.ResetShown();
        AlertRoundOver.isIntermediateReview = false;
        AlertKicked.kickReason = "Default";
        AlertRateUs.ratingType = AlertRateUs.RatingType.NONE;
        AlertThemeSelector.mEditorType = AlertThemeSelector.ThemeEditorType.BASE_AND_COLORS;
        ThemePreviewCell.mEditorType = AlertThemeSelector.ThemeEditorType.BASE_AND_COLORS;
        AlertUpdate.onScreen = null;
        AlertUpdate.screenWithoutSender = () => AlertToast.curActiveScr;
    }

    /// <summary>The screens' and dialogs' slots: their objects went with the engine's.</summary>
    private static void ResetScreens()
    {
        LandingPage.ResetForTests();
        GamePage.curInstance = null;
        TQAppMain.mainAnimator = null;
        AdsPageZp.curInstance = null;
#if DEBUG
        // the tester panels exist in debug builds only
        AdminTester.curInstance = null;
        AdminTester.adminUserId = "";
        AdminTester.runningInEditor = false;
        AdminTester.signedInUserId = () => TQFirebase.userNode?.currentUserId;
        FeatureTester.curInstance = null;
#endif
        OnlineSessionDriver.curInstance = null;
        LFireDbEg.curInstance = null;
        LFireDbEgRoot.curInstance = null;
        AlertMultiPlayer.curInstance = null;
        AlertMultiPlayer.loginCheckInNextUpdate = false;
        AlertMLPRealTimeSel.curInstance = null;
        MlpGroupSelector.curInstance = null;
        AlertGroupAdd.curInstance = null;
        TQRewardVideos.curInstance = null;
        TQMusic.curInstance = null;
        PopupUserConsent.curInstance = null;
        SelectGameMain.curInstance = null;
        AlertRewardedVideos.curInstance = null;
        AlertNewGame.curInstance = null;
        AlertRules.curInstance = null;
        AlertBid.curInstance = null;
        AlertSelectTrump.curInstance = null;
        TrumpBrokenToast.curInstance = null;
        AlertRateUs.curInstance = null;
        TQLoginPopUp.curInstance = null;
        AlertThemeSelector.curInstance = null;
        AlertFundMode.curInstance = null;
        AlertKicked.ForgetSlot();
        AlertRoundOver.curInstance = null;
        AlertConnectNet.curInstance = null;
        AlertChat.curInstance = null;
        AlertDesktopAccount.curInstance = null;
        AlertAcceptInvite.curInstance = null;
    }
}
