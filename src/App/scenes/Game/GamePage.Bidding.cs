/*
 * Runs the auction and the trump choice as states that are called again and again while current,
 * with entry true on the first call. StateNewBid puts the count at 0 and picks the first bidder;
 * StateInterBid then sends the turn to the local player, the computer or a bid from the network
 * queue. StateMakingBidAnimation counts the bid, moves g.biddingPlayer on and returns to
 * StateInterBid until the round reports bidding complete. Where the rules want a chooser,
 * StateInterTrump makes the same three-way split for the trump and StateTrumpSelectedAnim hands
 * the round back to dealing or play. round.bidCount and the round number tie queued messages to
 * the step being waited for.
 */
namespace CardTable;

/// <summary>The bidding and trump states of the round state machine.</summary>
public partial class GamePage
{
    /// <summary>The bid bubble on the player's seat.</summary>
    public void ShowPlBidMsg(Player? player)
    {
        var stats = player?.bidCurRound;
        if (player == null || stats == null) return;
        PlrUIInfoObj(player)?.ShowMsgDef(BidMessage(stats.bidNum, stats.isBidBlind), PlrMsging.ChatMsgDuration.LOW);
    }

    /// <summary>The text a seat says for its bid.</summary>
    public static string BidMessage(int bid, bool blind)
    {
        if (TQCardsSetup.gameTypePlay == GamesDatabase.GameType.CALL_BREAK) return "I Call " + bid;
        if (bid >= 1) return "I Bid " + bid;
        // Tested before the blind flag, so a blind 0 also reads "Pass" where passing is allowed;
        // without a rule model the nil wording is used.
        if (Game.vexaSystem?.bidding.isZeroPassAvailable ?? false) return "Pass";
        return blind ? "I Bid Blind Nil" : "I Bid Nil";
    }

    /// <summary>The next bidder: the seat after the current one, skipping seats that passed, at most five steps.</summary>
    public void ChooseNextBiddingPlayer()
    {
        var g = G;
        if (g?.biddingPlayer == null) return;
        var p = g.biddingPlayer.NextPlayer;
        int steps = 1;
        // A bidNum of 0 counts as passed; a seat without stats stops the search. If all four seats
        // of a ring stand at 0, the five steps end on the seat after the current one instead of
        // looping forever.
        while (p != null && p.bidCurRound?.bidNum == 0 && steps < 5)
        {
            p = p.NextPlayer;
            steps++;
        }
        g.biddingPlayer = p;
    }

    private void StateNewBid()
    {
        var g = G;
        var round = Round.curRound;
        // The reset belongs to the first call; repeating it would put the count back to 0.
        if (!entry || g == null || round == null) return;
        round.bidCount = 0;
        g.biddingPlayer = round.dealer?.NextPlayer;
        Next(Game.State.InterBid);
    }

    /// <summary>
    /// Finds the queued bid for exactly this turn, or null. The bid count tells apart two bids by
    /// one seat in the same round, and the deck index rules out bids belonging to another deal. The
    /// match stays in the queue until the caller removes it.
    /// </summary>
    private MLPBid? FindReceivedBid(Game g, Player? bidder)
    {
        if (bidder == null) return null;
        int round = g.rounds.Count, count = Round.curRound?.bidCount ?? 0;
        foreach (var b in g.queueBids)
        {
            if (b.round == round && b.playerIndex == bidder.index && b.bidCount == count && b.deckIndex == g.deckUniversalIndex) return b;
        }
        return null;
    }

    private void StateInterBid()
    {
        var g = G;
        var round = Round.curRound;
        var rules = Game.vexaSystem;
        if (g == null || round == null || rules == null) return;
        if (round.isBiddingComplete)
        {
            // The last seat in g.players with a bid above 0 becomes master. Amounts are not
            // compared, so this counts on outbid seats having gone to 0; a seat without stats
            // reads as -1.
            if (rules.bidding.bidMinSubsequentPlayers == VexaBid.BidSubsequentPlayers.HIGHER)
            {
                foreach (var p in g.players)
                {
                    if ((p.bidCurRound?.bidNum ?? -1) > 0) round.master = p;
                }
            }
            if (rules.trmpSel is VexaEnums.TrumpSelection.RULER_4_CARDS or VexaEnums.TrumpSelection.BIDDER_HIGHEST)
            {
                // StateInterTrump decides who chooses from trumpPlayer, so it has to be set before
                // the switch.
                round.trumpPlayer = round.master;
                Next(Game.State.InterTrump);
            }
            else
            {
                Next(Game.State.NewTrick);
            }
            return;
        }
        // Four zero bids leave no highest bidder to name a trump, so the cards are dealt again.
        // The return keeps the abandoned auction from asking another seat.
        if (rules.trmpSel == VexaEnums.TrumpSelection.BIDDER_HIGHEST && g.players.Count(p => p.bidCurRound?.bidNum == 0) >= 4)
        {
            plrSystem?.ShowMsgDef("All players selected PASS! Cards will be dealt again.");
            ReSetupDeck();
            return;
        }
        g.CleanOldRoundBids();
        var bidder = g.biddingPlayer;
        var received = FindReceivedBid(g, bidder);
        if (received == null && bidder != null && ReferenceEquals(bidder, g.localPlayer))
        {
            Next(Game.State.MakeLocalBid);
            return;
        }
        // The host alone bids for computer seats; the other devices wait for its message, so all
        // tables use the same bid.
        if (received == null && bidder != null && !bidder.isHuman && IsHost(g))
        {
            Next(Game.State.MakeAIBid);
            return;
        }
        if (received == null)
        {
            if (bidder == null) return;
            if (entry)
            {
                TQLog.Debug("InterBid: Looking for: " + bidder.logName + " Rounds: " + g.rounds.Count + " BidCount: " + round.bidCount);
                ShowAwaitedSeat(bidder, bidder, "BidWait", TQPlayerProgress.PlProgBarStyle.TOTAL_SECS_1);
                HideQuickSetupMode();
            }
            foreach (var b in g.queueBids)
            {
                // A later bid in the queue while the awaited one is missing means the sequence has
                // a gap. With bidCount 2, for example, a queued bid numbered 3 for this round and
                // deck ends the wait and the game goes on locally.
                if (b.deckIndex == g.deckUniversalIndex && (b.round > g.rounds.Count || (b.round == g.rounds.Count && b.bidCount > round.bidCount)))
                {
                    SwitchToLocalGameDueToError(curState.ToString(), "Bids Setup");
                    return;
                }
            }
            return;
        }
        if (bidder?.bidCurRound == null) return;
        curMsgQueue = null;
        g.isExecQueuedMsg = true;
        // Removed before the range check, so a rejected bid does not stay in the queue either.
        g.queueBids.Remove(received);
        int min = round.curMinBid, max = round.curMaxBid(bidder);
        // 0 is accepted whatever the limits: with limits 2 and 13, 0 and 2 pass while 1 and 14 are
        // refused. The seat's stats are written after this check, so a refused bid leaves them as
        // they were.
        if (received.bid != 0 && (received.bid < min || received.bid > max))
        {
            SwitchToLocalGameDueToError(curState.ToString(), "Bids Setup");
            return;
        }
        bidder.bidCurRound.bidNum = received.bid;
        bidder.bidCurRound.isBidBlind = received.isBlindBid;
        Next(Game.State.MakingBidAnimation);
    }

    private void StateMakeLocalBid()
    {
        var g = G;
        if (g == null) return;
        if (entry)
        {
            if (TQDebugSetup.autoPlayGame)
            {
                Next(Game.State.MakeAIBid);
                return;
            }
            OpenBidDialog();
            HideQuickSetupMode();
            VibrateIfOnlineDevice();
            return;
        }
        // A queued bid for this same seat and turn, while the player is still being asked,
        // conflicts with the local choice, so the game leaves the shared session.
        if (Game.gameMode != Game.GameMode.LOCAL && FindReceivedBid(g, g.biddingPlayer) != null)
        {
            SwitchToLocalGameDueToError(curState.ToString(), "Bids Setup");
            return;
        }
        // the bid dialog may be closed without a bid: the table opens it again so the player can always bid
        if (stateTime > 0.5f && !IsBidDialogOpen()) OpenBidDialog();
    }

    /// <summary>
    /// Also serves the local seat under autoplay. It moves on even without a bidder or stats, so
    /// the state cannot stall here.
    /// </summary>
    private void StateMakeAIBid()
    {
        var bidder = G?.biddingPlayer;
        var stats = bidder?.bidCurRound;
        if (bidder != null && stats != null)
        {
            stats.isBidBlind = false;
            stats.bidNum = TQAIBid.ProposedBid(bidder, TQAIBid.BidConfidenceLevel.AVERAGE);
        }
        Next(Game.State.MakingBidAnimation);
    }

    private void StateMakingBidAnimation()
    {
        var g = G;
        var round = Round.curRound;
        if (g == null || round == null) return;
        if (entry)
        {
            var bidder = g.biddingPlayer;
            ShowPlBidMsg(bidder);
            // Bids made on this device are sent: the local player's, and on the host the
            // computer's. A remote human's bid is not echoed back.
            if (bidder != null && (ReferenceEquals(bidder, g.localPlayer) || (IsHost(g) && !bidder.isHuman)))
            {
                curMsgQueue = TQMultiMsging.SendBid();
            }
            g.isExecQueuedMsg = false;
            // Raised after the send, so during SendBid the count is still this bid's own number,
            // the one FindReceivedBid compares. Being in the entry branch, it counts a bid once.
            round.bidCount++;
            UpdateBidText();
            wtpcutState = 0;
            HideAllPlayersProgressBar("BidAnim");
            return;
        }
        wtpcutState += Time.deltaTime;
        if (wtpcutState >= 0.8f || QuickMode)
        {
            // The bidder moves on after the 0.8 s pause, or at once in quick mode, because the
            // entry step still needs the seat that has just bid.
            ChooseNextBiddingPlayer();
            PassThroughExec(Game.State.InterBid);
        }
    }

    /// <summary>
    /// Matches on the round number alone, unlike bids, and returns the first hit without checking
    /// who sent it.
    /// </summary>
    private MLPTrump? FindReceivedTrump(Game g)
    {
        int round = g.rounds.Count;
        foreach (var t in g.queueTrumpSelection)
        {
            if (t.round == round) return t;
        }
        return null;
    }

    private void StateInterTrump()
    {
        var g = G;
        var round = Round.curRound;
        if (g == null || round == null) return;
        var received = FindReceivedTrump(g);
        if (received == null && round.trumpPlayer != null && ReferenceEquals(round.trumpPlayer, g.localPlayer))
        {
            // A trump that is already set goes straight to the animation, without opening the
            // dialog.
            Next(round.trump != Suit.Color.None ? Game.State.TrumpSelectedAnim : Game.State.LocalSelectTrump);
            return;
        }
        if (received == null && IsHost(g) && round.trumpPlayer is { isHuman: false })
        {
            if (round.trump == Suit.Color.None)
            {
                // The choice is made from the master's hand, and the master is then recorded as
                // chooser so that the animation and the message name the same seat. Without a
                // master the trump stays None.
                round.trump = round.master != null ? TQAITrump.ProposedAITrump(round.master) : Suit.Color.None;
                round.trumpPlayer = round.master;
            }
            Next(Game.State.TrumpSelectedAnim);
            return;
        }
        if (received == null)
        {
            // the remote chooser's trump has not arrived yet
            if (entry)
            {
                TQLog.Debug("Selecting Trump: " + round.trumpPlayer?.logName);
                ShowAwaitedSeat(round.trumpPlayer, round.trumpPlayer, "TrumpWait", TQPlayerProgress.PlProgBarStyle.TRUMP_SELECTION);
                HideQuickSetupMode();
            }
            return;
        }
        curMsgQueue = null;
        g.queueTrumpSelection.Remove(received);
        g.CleanOldTrumps();
        // Checked before the cast because C# turns any integer into an enum value without an
        // error; 0 or 5 would otherwise become a trump that is no suit.
        if (received.suit is < 1 or > 4)
        {
            SwitchToLocalGameDueToError(curState.ToString(), "Trump Setup");
            return;
        }
        round.trump = (Suit.Color)received.suit;
        g.isExecQueuedMsg = true;
        Next(Game.State.TrumpSelectedAnim);
    }

    private void StateLocalSelectTrump()
    {
        var g = G;
        var round = Round.curRound;
        if (g == null || round == null) return;
        if (entry)
        {
            HideQuickSetupMode();
            VibrateIfOnlineDevice();
            if (TQDebugSetup.autoPlayGame)
            {
                round.trump = round.master != null ? TQAITrump.ProposedAITrump(round.master) : Suit.Color.Spades;
                Next(Game.State.TrumpSelectedAnim);
                return;
            }
            OpenTrumpDialog();
            var bar = PlrUIInfoObj(round.master)?.progressBar;
            if (bar != null)
            {
                bar.ShowAndStart(TQPlayerProgress.PlProgBarStyle.TRUMP_SELECTION);
                // Running out of time warns the player but picks no trump. The game mode is read
                // when the time ends, so a game that has turned local by then shows no warning.
                bar.timeFinishedCallback = () =>
                {
                    if (Game.gameMode == Game.GameMode.LOCAL) return;
                    VibrateIfOnlineDevice();
                    plrSystem?.ShowMsgDef("Select your trump or you might be removed from game");
                };
            }
        }
        if (Game.gameMode != Game.GameMode.LOCAL && FindReceivedTrump(g) != null)
        {
            SwitchToLocalGameDueToError(curState.ToString(), "Trump Setup");
            return;
        }
        // the trump dialog may be closed without a choice: the table opens it again
        if (!entry && stateTime > 0.5f && !IsTrumpDialogOpen()) OpenTrumpDialog();
    }

    private void StateTrumpSelectedAnim()
    {
        var g = G;
        var round = Round.curRound;
        var rules = Game.vexaSystem;
        if (g == null || round == null || rules == null) return;
        if (entry)
        {
            HideAllPlayersProgressBar("TrumpAnim");
            if (animatorTrumpIcon != null)
            {
                animatorTrumpIcon.gameObject.SetActive(true);
                animatorTrumpIcon.sprite = TrumpSprite();
                // uiPosition counts from 0 and the trigger names from 1: position 2 fires
                // "FromPl3", and a missing chooser falls back to "FromPl1".
                animatorTrumpIconAnim?.SetTrigger("FromPl" + ((round.trumpPlayer?.uiPosition ?? 0) + 1));
            }
            var chooser = round.trumpPlayer;
            if (chooser != null && (ReferenceEquals(chooser, g.localPlayer) || (IsHost(g) && !chooser.isHuman)))
            {
                curMsgQueue = TQMultiMsging.SendTrump(chooser);
            }
            g.isExecQueuedMsg = false;
            return;
        }
        if (!(stateTime > CardApp.toastWaitDuration || QuickMode)) return;
        animatorTrumpIcon?.gameObject.SetActive(false);
        UpdateTrumpIcon();
        // The rule decides where the round resumes. Ruler variants go on to Distribute, a highest
        // bidder's choice leads to the first trick, and SUIT_FIRST_BROKEN returns to the next
        // move.
        switch (rules.trmpSel)
        {
            case VexaEnums.TrumpSelection.RULER_4_CARDS:
            case VexaEnums.TrumpSelection.RULER_5_CARDS:
            case VexaEnums.TrumpSelection.RULER_ALL_CARDS:
                PassThroughExec(Game.State.Distribute);
                break;
            case VexaEnums.TrumpSelection.BIDDER_HIGHEST:
                PassThroughExec(Game.State.NewTrick);
                break;
            case VexaEnums.TrumpSelection.SUIT_FIRST_BROKEN:
                PassThroughExec(Game.State.NewMove);
                break;
            default:
                Next(Game.State.ExecGeneric);
                break;
        }
    }
}
