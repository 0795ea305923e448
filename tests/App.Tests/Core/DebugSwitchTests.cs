namespace CardTable.App.Tests.Core;

[Collection("Engine")]
public class DebugSwitchTests : CoreTestBase
{
    [Fact]
    public void Every_switch_starts_off()
    {
        Assert.False(TQDebugSetup.mainLog || TQDebugSetup.errorLog || TQDebugSetup.analyticsLog || TQDebugSetup.aiMoveLog
                     || TQDebugSetup.aiPlrDataLog || TQDebugSetup.plrPicsLog || TQDebugSetup.fastDebug || TQDebugSetup.autoPlayGame
                     || TQDebugSetup.showOpponentsCard || TQDebugSetup.debugLargeCards || TQDebugSetup.sensorSelfChat
                     || TQDebugSetup.cbSdkEnabled || TQDebugSetup.fireServiceLog || TQDebugSetup.adsOnTestMode || TQDebugSetup.aiBidLog
                     || TQDebugSetup.debugApp);
        Assert.False(TQDebugSetup.isSingleSingleplayerGame || TQDebugSetup.isSingleMultiplayerGame
                     || TQDebugSetup.showGamePageDebugBtn || TQDebugSetup.localizationLogs);
        Assert.Equal(TQAdType.NONE, TQDebugSetup.forcedRewardTestAdType);
    }

    [Fact]
    public void Tests_may_turn_switches_on_and_back()
    {
        TQDebugSetup.plrPicsLog = true;
        TQDebugSetup.forcedRewardTestAdType = TQAdType.IronSource;
        TQDebugSetup.SetOperationSwitches(gamePageDebugBtn: true);
        Assert.True(TQDebugSetup.plrPicsLog);
        Assert.Equal(TQAdType.IronSource, TQDebugSetup.forcedRewardTestAdType);
        Assert.True(TQDebugSetup.showGamePageDebugBtn);

        TQDebugSetup.ResetAll();
        Assert.False(TQDebugSetup.plrPicsLog);
        Assert.False(TQDebugSetup.showGamePageDebugBtn);
    }
#if !DEBUG
    [Fact]
    public void A_release_build_keeps_switches_off_except_auto_play()
    {
        TQDebugSetup.testsMayWrite = false;
        TQDebugSetup.mainLog = true;
        TQDebugSetup.SetOperationSwitches(gamePageDebugBtn: true);
        TQDebugSetup.autoPlayGame = true;
        Assert.False(TQDebugSetup.mainLog);
        Assert.False(TQDebugSetup.showGamePageDebugBtn);
        Assert.True(TQDebugSetup.autoPlayGame);
        TQDebugSetup.testsMayWrite = true;
    }
#endif
}
