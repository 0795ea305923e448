namespace CardTable;

/// <summary>The round-end and exit states, with the one-time coin fee and the round-summary and exit ads.</summary>
public partial class GamePage
{
    public Dictionary<TQAnaParam, object> gameParams => TQAnaUtils.EasyAnaParams(new[]
    {
        TQAnaParam.GameType, TQAnaParam.PlayMode, TQAnaParam.Round, TQAnaParam.GameWonLoc, TQAnaParam.GameWonMul,
    });

    public Dictionary<TQAnaParam, object> levelParams => TQAnaUtils.EasyAnaParams(new[]
    {
        TQAnaParam.GameType, TQAnaParam.PlayMode, TQAnaParam.Round, TQAnaParam.RoundsWon,
    });

    private void StateInterRoundSummary()
    {
        var g = G;
        if (g == null) return;
        int rounds = g.rounds.Count;
        RndSumFeedModel? received = null;
        foreach (var r in g.queueRoundSummary)
        {
            if (r.rd == rounds) { received = r; break; }
        }
        if (g.IsGameOver())
        {
            TQAnalytics.Event("GameFinished" + Game.gameStrMode, null, gameParams);
            CleanupExistingQueueVariables();
            TQMultiplayer.ClearAndLeave(PlayerLeaveMethod.BySelf, true);
        }
        else if (received != null || !IsHost(g))
        {
            if (received == null)
            {
                // the host's summary has not arrived yet
                if (entry)
                {
                    ShowAwaitedSeat(g.hostPlayer, g.hostPlayer, "RoundSummary", TQPlayerProgress.PlProgBarStyle.TOTAL_SECS_1);
                    HideQuickSetupMode();
                }
                if (g.queueRoundSummary.Exists(r => r.rd > rounds)) SwitchToLocalGameDueToError(curState.ToString(), "Summary Setup");
                return;
            }
            curMsgQueue = null;
            g.isExecQueuedMsg = true;
            g.CleanOldRoundSummary();
        }
        else
        {
            CleanupExistingQueueVariables();
            curMsgQueue = TQMultiMsging.SendSummary();
        }
        mlpConnecting?.HideMsg();
        UpdateScoreText();
        HideAllPlayersProgressBar("RoundSumFwd");
        PassThroughExec(Game.State.RoundSummary);
    }

    /// <summary>How long an autoplayed game shows each round summary before it goes on by itself.</summary>
    public static float autoPlaySummarySeconds = 2f;

    private void StateRoundSummary()
    {
        if (entry)
        {
            ShowRoundSummary(false);
            // a summary that closes itself (online, between rounds) is read during its countdown: the ad follows
            // it instead of covering it
            if (SummaryClosesItself()) StartCoroutine(RoundSummaryAdAfterSummary(G));
            else ShowRoundSummaryAd(null, 0);
            return;
        }
        // with no one at the table the summary closes itself, as its close button would
        if (TQDebugSetup.autoPlayGame && stateTime >= autoPlaySummarySeconds)
        {
            AlertRoundOver.DismissMe();
            if (curState == Game.State.RoundSummary && nextState == Game.State.RoundSummary)
                Next(G?.IsGameOver() ?? true ? Game.State.ExitNow : Game.State.NewRound);
        }
    }

    /// <summary>Whether the round summary now opening counts down and closes by itself: online, between rounds.</summary>
    public static bool SummaryClosesItself() =>
        Game.gameMode != Game.GameMode.LOCAL && Game.curGame is { } g && !g.IsGameOver();

    private System.Collections.IEnumerator RoundSummaryAdAfterSummary(Game? game)
    {
        yield return new WaitUntil(() => !IsRoundSummaryOpen());
        if (game != null && ReferenceEquals(Game.curGame, game)) ShowRoundSummaryAd(null, 0);
    }

    /// <summary>The coin fee (charged once per coin-funded game), then the round summary dialog.</summary>
    public void ShowRoundSummary(bool isIntermediateReview)
    {
        ChargeCoinFeeOnce();
        OpenRoundSummary(isIntermediateReview);
    }

    /// <summary>A coin-funded game pays its fee at the first round summary that finds enough coins.</summary>
    public static bool ChargeCoinFeeOnce()
    {
        var g = Game.curGame;
        if (g == null) return false;
        var rews = AppPrefModel.curPrefs?.RewardedSetup();
        int fee = Game.gameMode == Game.GameMode.LOCAL ? rews?.ccplsin ?? -1 : rews?.ccplmul ?? -1;
        if (fee < 1 || Game.gameFundMode != Game.GameFundMode.COINS || g.fundRedeemed) return false;
        if (PellumData.totalCoins() < fee) return false;
        PellumData.earnedCoins(-fee);
        g.fundRedeemed = true;
        return true;
    }

    public bool ShowRoundSummaryAd(AppPrefConfigAds.AdsConfig? slot, int location)
    {
        var g = G;
        if (g == null) return false;
        if (g.markedGameOver) return ShowAd(slot, location);
        if (Game.gameFundMode == Game.GameFundMode.AD_SUPPORTED) return ShowAd(slot, location);
        TQAnalytics.Event(category, "CoinsFundedNoAds");
        return false;
    }

    public bool ShowExitAd(AppPrefConfigAds.AdsConfig? slot, int location)
    {
        var g = G;
        if (g == null || g.markedGameOver) return false;
        return ShowAd(slot, location);
    }

    public bool ShowAd(AppPrefConfigAds.AdsConfig? slot, int location)
    {
        try
        {
            if (slot == null || location == 0)
            {
                location = AppPrefModel.TableAdLocation(G?.rounds.Count ?? 1);
                slot = AppPrefModel.ConfigForRound(location).slot;
            }
            if (slot == null) return false;
            return TQAds.ShowCachedAd(this, slot, location);
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, category, "ShowAd" + location);
            return false;
        }
    }

    private void StateExitNow()
    {
        ShowExitAd(null, 0);
        var g = G;
        if (g != null)
        {
            try
            {
                TQMultiplayer.ClearAndLeave(PlayerLeaveMethod.BySelf, true);
                g.ClearData(GameScreenClearType.Full);
            }
            catch (Exception e)
            {
                TQAnalytics.Exception(e, category, "StateExitNow");
            }
        }
        thisGame = null;
        moveCard = null;
        flashCard = null;
        ResetDrag();
        DismissPopups(PopupAlert.None);
        HideQuickSetupMode();
        TQAppMain.ShowLandingPage();
        Next(Game.State.None);
    }
}
