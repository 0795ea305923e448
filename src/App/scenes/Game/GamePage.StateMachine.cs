/*
 * Drives play as a state machine: each call of ExecuteStateOperations runs the current state's
 * handler, and handlers move on by setting nextState, which the following call takes up. A local
 * game goes from NewGame through NewRound, InterDeck, SelectRuler and the deal into a loop of
 * NewTrick, NewMove, InterMove, move animation and realignment, until a finished round leads to
 * InterRoundSummary. Handlers typically do their set-up while entry is true and wait or animate on
 * later steps. Two detours carry their return state in a field: ExecGeneric waits for curMsgQueue
 * and resumes at postExecState, FlashCardAnimation resumes at bufferState. Online, the Inter
 * states first look for another device's data in the game's queues, and a mismatch turns the game
 * local.
 */
namespace CardTable;

/// <summary>The round state machine: one step per frame over the numbered states; the only driver of play.</summary>
public partial class GamePage
{
    /// <summary>
    /// True only during the first step in a state. Naming the state that is already current does
    /// not raise it again, so set-up guarded by it runs once per visit.
    /// </summary>
    private bool entry;

    /// <summary>One step of the round state machine. A handler that names a next state sets the pending
    /// state; it takes effect next frame, so every state lasts at least one frame.</summary>
    public void ExecuteStateOperations()
    {
        // The pending state is read once, before the handler runs. If a handler calls
        // Next(NewMove) in frame 10, frame 11 runs NewMove with entry true and stateTime 0, and
        // frame 12 runs it with entry false unless it has moved on.
        var pending = nextState;
        if (curState == pending)
        {
            entry = false;
            stateTime += Time.deltaTime;
        }
        else
        {
            entry = true;
            TQLog.Debug("State Change [" + stateChangeCounts + "]" + curState + "->" + pending);
            stateTime = 0;
            stateChangeCounts++;
            if (keepStateLog) stateLog.Add(pending);
        }
        // Copied on every step, not only on a change, so prevState differs from curState only
        // during the entry step.
        prevState = curState;
        curState = pending;
        try
        {
            // An exception ends this step only. nextState keeps what the handler had set before it
            // threw; if that was nothing, the same state runs again next frame with entry false,
            // so its set-up is not repeated.
            RunState(curState);
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, category, "State" + curState);
        }
    }

    /// <summary>
    /// Only records the wish; when several calls happen within one step, the last one wins.
    /// </summary>
    private void Next(Game.State s) => nextState = s;

    /// <summary>Pending state ExecGeneric, resuming at the given state.</summary>
    private void PassThroughExec(Game.State resume)
    {
        postExecState = resume;
        Next(Game.State.ExecGeneric);
    }

    /// <summary>
    /// Dispatches to the state's handler. A state without a case does nothing, and the machine
    /// rests in it until something sets nextState.
    /// </summary>
    private void RunState(Game.State s)
    {
        switch (s)
        {
            // These are resting states: play goes on only when something outside the machine, such
            // as the lobby or a dialog, names the next state.
            case Game.State.None:
            case Game.State.MultiplayerWaitingForGameToStart:
            case Game.State.AcceptInvitePopup:
                return;
            case Game.State.WelcomePopUp:
                StateWelcome();
                return;
            case Game.State.NewGame: StateNewGame(); return;
            case Game.State.ExecGeneric: StateExecGeneric(); return;
            case Game.State.InterRoundSummary: StateInterRoundSummary(); return;
            case Game.State.RoundSummary: StateRoundSummary(); return;
            case Game.State.MultiplayerWaitForGameStateToLoad: StateMultiplayerWaitForGameStateToLoad(); return;
            case Game.State.MultiplayerFailedToStart: StateMultiplayerFailed("Error in starting multiplayer game"); return;
            case Game.State.MultiplayerFailedToConnectRoom: StateMultiplayerFailed("Error in connecting multiplayer game room"); return;
            case Game.State.NewRound: StateNewRound(); return;
            case Game.State.NewRoundPostAnim: StateNewRoundPostAnim(); return;
            case Game.State.InterDeck: StateInterDeck(); return;
            case Game.State.SelectRuler: StateSelectRuler(); return;
            case Game.State.WaitingRulerSelected: StateWaitingRulerSelected(); return;
            case Game.State.InterTrump: StateInterTrump(); return;
            case Game.State.LocalSelectTrump: StateLocalSelectTrump(); return;
            case Game.State.TrumpSelectedAnim: StateTrumpSelectedAnim(); return;
            case Game.State.Distribute: StateDistribute(); return;
            case Game.State.Realign: StateRealign(); return;
            case Game.State.RealignPlayerPostMove: StateRealignPlayerPostMove(); return;
            case Game.State.NewTrick: StateNewTrick(); return;
            case Game.State.TrickFinishedAnimation: StateTrickFinishedAnimation(); return;
            case Game.State.NewMove: StateNewMove(); return;
            case Game.State.InterMove: StateInterMove(); return;
            case Game.State.MakeLocalMove: StateMakeLocalMove(); return;
            case Game.State.MakeAIMove: StateMakeAIMove(); return;
            case Game.State.WaitingLocalMove: StateWaitingLocalMove(); return;
            case Game.State.MakingMoveAnimation: StateMakingMoveAnimation(); return;
            case Game.State.ReversingMoveAnimation: StateReversingMoveAnimation(); return;
            case Game.State.FlashCardAnimation: StateFlashCardAnimation(); return;
            case Game.State.NewBid: StateNewBid(); return;
            case Game.State.InterBid: StateInterBid(); return;
            case Game.State.MakeLocalBid: StateMakeLocalBid(); return;
            case Game.State.MakeAIBid: StateMakeAIBid(); return;
            case Game.State.MakingBidAnimation: StateMakingBidAnimation(); return;
            case Game.State.ExitNow: StateExitNow(); return;
        }
    }

    /// <summary>
    /// With no game the mode counts as NORMAL, so this is false rather than failing.
    /// </summary>
    private static bool QuickMode => (Game.curGame?.gameUIMode ?? CardsPlayMode.NORMAL) != CardsPlayMode.NORMAL;

    private static Game? G => Game.curGame;

    /// <summary>
    /// The null check matters: an online game starts with both players null, and two null
    /// references are equal, so without it every device would take itself for the host before the
    /// seats are known.
    /// </summary>
    private static bool IsHost(Game g) => g.hostPlayer != null && ReferenceEquals(g.hostPlayer, g.localPlayer);

    // --- game start ---

    private void StateWelcome()
    {
        // An open dialog is left alone. The state lasts one step, because the dialog carries on by
        // itself while the machine rests in None.
        if (!IsNewGameDialogOpen()) OpenNewGameDialog();
        TQMultiplayer.ClearAndLeave(PlayerLeaveMethod.BySelf, true);
        Next(Game.State.None);
    }

    /// <summary>
    /// Each path names a next state, so this runs for one step. The game is created before the
    /// teams and players, whose list is read back from thisGame further down.
    /// </summary>
    private void StateNewGame()
    {
        if (entry) CleanupExistingQueueVariables();
        if (LThemeBuilder.ReloadThemeFromPrefs()) ThemeChangedBase(this);
        HideAllPlayersProgressBar("NewGame");
        TQAnalytics.Event(Game.category, "New");
        CreateNewGame();
        CreatePlayersAndTeams();
        tricksWithoutNet = 0;
        ResetDrag();
        var g = thisGame!;
        if (Game.gameMode != Game.GameMode.LOCAL)
        {
            // The seats of an online game are not known yet; clearing both keeps IsHost false
            // until they are assigned.
            g.hostPlayer = null;
            g.localPlayer = null;
            Next(Game.State.MultiplayerWaitForGameStateToLoad);
        }
        else
        {
            // Offline, the first player is both the local player and the host, which is what lets
            // StateInterMove compute the computer players' moves on this device.
            g.localPlayer = g.players.Count > 0 ? g.players[0] : null;
            g.hostPlayer = g.localPlayer;
            Next(Game.State.NewRound);
        }
        // StateNewRound clears the screen itself, so only the online path, which waits before its
        // first round, has to do it here.
        if (nextState != Game.State.NewRound) CleanupScreenDisplay();
        UpdatePlayerNamesDisplay();
    }

    public void CreateNewGame()
    {
        // The previous game's data is cleared while thisGame still refers to it, before the new
        // game takes its place.
        thisGame?.ClearData(GameScreenClearType.NewRound);
        thisGame = Game.NewGame();
    }

    public void CreatePlayersAndTeams()
    {
        TQLog.Debug("CreatePlayers()");
        Team.CreateTeams();
        Player.CreatePlayers();
    }

    private void StateMultiplayerWaitForGameStateToLoad()
    {
        // Opening the lobby or joining a match is done once; repeated steps would start it again.
        if (!entry) return;
        if (OnlineSessionDriver.options != null)
        {
            // a copy that plays a table by itself finds its table without the lobby
            Next(Game.State.MultiplayerWaitingForGameToStart);
            return;
        }
        if (Game.gameMode == Game.GameMode.GoglPlay && AlertAcceptInvite.IsOpenNow())
        {
            // an accepted invitation: the room transport plays the invited match instead of the lobby
            TQGoglMultiplayer.PlayInvitedMatch();
            AlertAcceptInvite.DismissMe();
            Next(Game.State.MultiplayerWaitingForGameToStart);
            return;
        }
        // the lobby leads on from here: it sets NewRound when the game starts, ExitNow when it closes
        bool open = TQAlertBase.IsOpen(AlertMultiPlayer.curInstance) || AlertMultiPlayer.Show(this, TQAlertBase.TableDialogParent(this)) != null;
        // The test covers a lobby that was already open and one just shown. If none could be
        // shown, the table closes instead of waiting for a lobby that is not there.
        Next(open ? Game.State.MultiplayerWaitingForGameToStart : Game.State.ExitNow);
    }

    /// <summary>How long an online start's failure message shows before the table closes.</summary>
    public const float FailureMessageSeconds = 2f;

    /// <summary>The pause between a new round's set-up and its deal.</summary>
    public const float NewRoundPauseSeconds = 1.2f;

    private void StateMultiplayerFailed(string message)
    {
        if (entry)
        {
            wtpStateGeneric = 0;
            AlertToast.Show(message, AlertToast.Duration.Normal, AlertToast.Position.Middle);
        }
        // The timer starts adding in the entry step itself, and the limit must be exceeded, so the
        // message stays for slightly over two seconds.
        wtpStateGeneric += Time.deltaTime;
        if (wtpStateGeneric > FailureMessageSeconds) Next(Game.State.ExitNow);
    }

    /// <summary>A write still pending after this long shows the connecting message.</summary>
    public const float ConnectingMessageSeconds = 3f;

    /// <summary>A write still pending after this long turns the game local.</summary>
    public const float SendTimeoutSeconds = 60f;

    /// <summary>Waits for the last send's write: resumes <see cref="postExecState"/> once it is done (at once
    /// offline); a failed write, or one pending for more than a minute, turns the game local.</summary>
    private void StateExecGeneric()
    {
        var g = G;
        var queue = curMsgQueue;
        // No queue counts as finished. That is how a deck or move received from another device
        // passes through: its handler sets curMsgQueue to null, and this state resumes on its
        // first step.
        if (queue == null || queue.isFinal)
        {
            TQLog.Debug("ExecGeneric(): End Queue Status: " + (queue == null ? "No Msg Queue. Easy Clear!" : queue.status.ToString()));
            // The resume state is set before the failure check below, so a state chosen while
            // turning the game local would replace it and not be overwritten by it.
            Next(postExecState);
            if (g != null) g.isExecQueuedMsg = false;
            mlpConnecting?.HideMsg();
            // The field is cleared so that a later pass does not see this queue again; the local
            // variable still holds it for the status check below.
            curMsgQueue = null;
            if (queue?.status == TQFireMsgQueueStatus.FAILED && Game.gameMode != Game.GameMode.LOCAL)
                SwitchToLocalGameDueToError(postExecState.ToString(), "Send data failure #" + (int)postExecState);
            return;
        }
        ShowMsgSendingConnectMsgIfNotVisible();
    }

    /// <summary>
    /// Uses stateTime, which restarts at every state change, as the age of the wait. Up to and
    /// including three seconds nothing is shown, so quick writes cause no flicker.
    /// </summary>
    public void ShowMsgSendingConnectMsgIfNotVisible()
    {
        try
        {
            if (mlpConnecting?.msgBox?.isShown == true || stateTime <= ConnectingMessageSeconds) return;
            if (stateTime > SendTimeoutSeconds)
            {
                SwitchToLocalGameDueToError(curState.ToString(), "Send data timeout #" + (int)postExecState);
                curMsgQueue = null;
                return;
            }
            mlpConnecting?.ShowMsgDef("Connecting" + (CardApp.haveInternet() ? "" : " (No Internet) ") + ".....");
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, category, "MlPConnecMsg");
        }
    }

    // --- round start and deal ---

    private void StateNewRound()
    {
        // The set-up happens once per visit, since repeating it would start another round.
        if (!entry) return;
        CleanupExistingQueueVariables();
        moveCard = null;
        ResetDrag();
        var g = G;
        if (g == null)
        {
            Next(Game.State.None);
            return;
        }
        // The count is read before Round.NewRound, so zero means this is the game's first round:
        // the game start is counted once per game, the level start once per round.
        if (g.rounds.Count == 0) ZPUserStats.IncreaseDataUtil.GameStart();
        ZPUserStats.IncreaseDataUtil.LevelStart();
        if (g.gameUIMode != CardsPlayMode.NORMAL) gameSoFar?.SetActive(true);
        Round.NewRound();
        TQFireGame.MovePubRoomToAppropriateLocation();
        CleanupScreenDisplay();
        UpdateTrumpIcon();
        UpdateScoreText();
        UpdatePlayerNamesDisplay();
        AnimateNewRound();
        var rules = Game.vexaSystem;
        // A suit fixed by the rules is written only now, because it belongs to the round that
        // Round.NewRound has just started. The icon was already refreshed above without it and so
        // is refreshed again.
        if (rules != null && rules.trmpSel == VexaEnums.TrumpSelection.PREDEFINED_SUIT && Round.curRound != null)
        {
            Round.curRound.trump = rules.preTrump;
            UpdateTrumpIcon();
        }
        Next(Game.State.NewRoundPostAnim);
    }

    private void StateNewRoundPostAnim()
    {
        if (entry) wtpNewRound = 0;
        wtpNewRound += Time.deltaTime;
        if (wtpNewRound > NewRoundPauseSeconds) Next(Game.State.InterDeck);
    }

    /// <summary>
    /// Settles which deck the round uses. A deck from the host is taken over; the host and an
    /// offline game go on with none and prepare their own; any other device stays here until the
    /// host's deck arrives.
    /// </summary>
    private void StateInterDeck()
    {
        var g = G;
        if (g == null) return;
        MLPDeck? deck = null;
        if (Game.gameMode != Game.GameMode.LOCAL)
        {
            var taken = g.TakeNextDeck(out deck);
            if (taken == Game.DeckTakeResult.Refused)
            {
                SwitchToLocalGameDueToError(curState.ToString(), "Deck Setup");
                // After a refused deck the game goes on locally, and a null deck sends it down the
                // same path as a deck made on this device.
                deck = null;
            }
            else if (deck == null && !IsHost(g))
            {
                // the host's deck has not arrived yet
                if (entry)
                {
                    TQLog.Debug("Waiting For Deck: " + g.hostPlayer?.logName);
                    ShowAwaitedSeat(g.hostPlayer, g.hostPlayer, "DeckWait", TQPlayerProgress.PlProgBarStyle.TOTAL_SECS_1);
                    HideQuickSetupMode();
                }
                // A deck for a later round while this one's is missing shows that the devices have
                // drifted apart: with three rounds started, a queued deck for round 4 ends the
                // wait and turns the game local.
                if (g.queueDeck.Exists(d => d.round > g.rounds.Count)) SwitchToLocalGameDueToError(curState.ToString(), "Deck Setup");
                return;
            }
            if (deck != null)
            {
                // A received deck leaves nothing to send, so there is no queue to wait for. The
                // flag stays set until ExecGeneric clears it.
                curMsgQueue = null;
                g.isExecQueuedMsg = true;
                g.CleanOldDecks();
            }
        }
        g.curMLPDeck = deck;
        if (deck == null) CleanupExistingQueueVariables();
        Round.ProcessDelaer(deck);
        Round.ProcessMaster(deck);
        CreateAndSetupCards();
        HideAllPlayersProgressBar("DeckFwd");
        // The steps above may have asked to leave the table. PassThroughExec would overwrite that
        // request, so it is checked first.
        if (nextState == Game.State.ExitNow) return;
        PassThroughExec(Game.State.SelectRuler);
    }

    /// <summary>
    /// Finds the round's first ruler. The entry step handles the cases that need no draw and goes
    /// straight to the deal; otherwise it prepares a drawing deck, and later steps deal from it
    /// until an ace turns up.
    /// </summary>
    private void StateSelectRuler()
    {
        var round = Round.curRound;
        var rules = Game.vexaSystem;
        if (round == null || rules == null) return;
        if (entry)
        {
            if (round.master != null)
            {
                TQLog.Debug("Ruler already exists: " + round.master.name);
                Next(Game.State.Distribute);
                return;
            }
            switch (rules.dealerMaster.firstRndMstr)
            {
                case VexaEnums.FirstMaster.DEALER_NEXT:
                    round.master = round.dealer?.NextPlayer;
                    Next(Game.State.Distribute);
                    return;
                case VexaEnums.FirstMaster.BIDDER_HIGHEST:
                    // The master stays unset here, because under this rule it depends on the
                    // bidding, which comes after the deal.
                    TQLog.Debug("Ruler will be selected later");
                    Next(Game.State.Distribute);
                    return;
                default:
                    PlrUIInfoObj(round.dealer)?.ShowMsgDef("Selecting 1st Round Hâkem");
                    DeckUtils.BuildTrumpSelectionDistributionDeck();
                    return;
            }
        }
        // Called once per frame; null means that no ace has come up yet and the drawing goes on.
        var ace = DistributeCardsToPlayersTrumpSelectionUI();
        if (ace == null) return;
        flashCard = ace;
        if (TQCardsSetup.gameTypePlay == GamesDatabase.GameType.HOKM)
            PlrUIInfoObj(Round.curRound?.master)?.ShowMsgDef("I am Hâkem\n(Got first 'A')");
        else
            PlrUIInfoObj(Round.curRound?.dealer)?.ShowMsgDef("I am dealer\nfor this Round");
        // Set before the flash starts, because StateFlashCardAnimation reads it twice: for the
        // kind of blink and for the state to go to afterwards.
        bufferState = Game.State.WaitingRulerSelected;
        Next(Game.State.FlashCardAnimation);
    }

    private void StateWaitingRulerSelected()
    {
        if (entry)
        {
            wtpMasterSelected = 0;
            return;
        }
        wtpMasterSelected += Time.deltaTime;
        // The cards on the table came from the draw only, so once the message has had its time
        // they are cleared and the real deal starts again at InterDeck. If the round's master is
        // still set then, StateSelectRuler skips the draw.
        if (wtpMasterSelected > CardApp.toastWaitDuration) ReSetupDeck();
    }

    /// <summary>The redeal: the round's cards are cleared and the deck is dealt again from InterDeck.</summary>
    public void ReSetupDeck()
    {
        G?.ClearData(GameScreenClearType.ReDeal);
        Next(Game.State.InterDeck);
    }

    private void StateDistribute()
    {
        var round = Round.curRound;
        if (round == null) return;
        if (entry)
        {
            // The deck is built only if either list is empty; entering with both filled continues
            // the deal already prepared.
            if (round.distCardsForward.Count == 0 || round.distCardsTemp.Count == 0) DeckUtils.BuildGamePlayDistributionDeck();
            return;
        }
        // Deals a little further each frame. This handler names no next state itself, so the
        // deal's own code has to lead on.
        DistributeCardsToPlayersUI();
    }

    private void StateRealign()
    {
        // The target places are worked out once on entry; later steps only move the cards towards
        // them.
        if (entry)
        {
            RealignCardsForPlayersLogical();
            return;
        }
        RealignCardsForPlayersUI();
    }

    // --- tricks and moves ---

    private void StateNewTrick()
    {
        var g = G;
        var round = Round.curRound;
        if (g == null || round == null) return;
        UpdateBidText();
        // No trick exists yet, so this is the round's first pass. It has to come before
        // Trick.NewTrick below.
        if (round.tricks.Count == 0)
        {
            round.CheckAndStoreKotDeclaration();
            Player.BuildPlayersStrategy();
        }
        g.localPlayer?.ChangeCardsColorToDeactivate();
        // The ad is requested during play so that it can be ready at the round's end, where ShowAd
        // works out its location from the round count in the same way.
        if (round.tricks.Count == Game.TrickForAdLoad())
        {
            int location = AppPrefModel.TableAdLocation(g.rounds.Count);
            var (slot, _) = AppPrefModel.ConfigForRound(location);
            if (slot != null) TQAds.InitiateAdConfig(this, slot, location);
        }
        // only a trick of this round counts: a trick left over from an earlier game never leads the next one
        var trick = Trick.curTrick;
        if (trick != null && trick.wonPlayer != null && round.tricks.Contains(trick))
        {
            // Reached only when a trick of this round has a winner, so a round can end only
            // between tricks. If it goes on, that winner leads the next trick.
            if (EndRoundUtils.CheckAndStoreRoundOver())
            {
                TQAnalytics.Event("LevelFinished" + Game.gameStrMode, null, levelParams);
                Next(Game.State.InterRoundSummary);
            }
            else
            {
                Trick.NewTrick(trick.wonPlayer);
                TQFireGame.MovePubRoomToAppropriateLocation();
                Next(Game.State.NewMove);
            }
            return;
        }
        // With no finished trick in this round, the first lead belongs to the round's master.
        Trick.NewTrick(round.master);
        TQFireGame.MovePubRoomToAppropriateLocation();
        Next(Game.State.NewMove);
    }

    private void StateNewMove()
    {
        var g = G;
        var trick = Trick.curTrick;
        if (g == null || trick == null) return;
        if (ReferenceEquals(trick.curPlayer, g.localPlayer)) g.localPlayer?.ChangeCardsColorToDeactivate();
        // One card from each player completes the trick: with four players, the fourth card. The
        // winner is stored before the AI data is built and before StateNewTrick asks who leads.
        if (trick.playedCards.Count >= g.players.Count)
        {
            trick.EvaluateAndSaveWinner();
            TQAIPlrData.BuildAIDataTrickFinished();
            Next(Game.State.TrickFinishedAnimation);
            return;
        }
        // On an empty trick curPlayer is already the leader and keeps the turn. After each card
        // the turn passes to the next player, so with one card played it moves from the leader to
        // the second seat.
        if (trick.playedCards.Count > 0) trick.curPlayer = trick.curPlayer?.NextPlayer;
        Next(Game.State.InterMove);
    }

    /// <summary>
    /// Looks for the player's queued move in the current round and trick, using the number of
    /// rounds and tricks started so far as their numbers. The player is matched by reference
    /// through the card. The first match is returned and stays in the queue; the caller removes it.
    /// </summary>
    private MLPCard? FindReceivedMove(Game g, Player? player)
    {
        if (player == null) return null;
        int round = g.rounds.Count, trickNo = Round.curRound?.tricks.Count ?? 0;
        foreach (var m in g.queueCards)
        {
            if (m.round == round && m.trick == trickNo && m.card() is { } c && ReferenceEquals(c.playerRef, player)) return m;
        }
        return null;
    }

    private void StateInterMove()
    {
        var g = G;
        var trick = Trick.curTrick;
        if (g == null || trick == null) return;
        g.CleanOldRoundCards();
        var player = trick.curPlayer;
        // The queue is checked before anything else, so a move that has already arrived is played
        // whoever's turn it is, instead of asking the local player or the AI for another.
        var received = FindReceivedMove(g, player);
        if (received == null && ReferenceEquals(player, g.localPlayer))
        {
            Next(Game.State.MakeLocalMove);
            return;
        }
        // Only the host computes moves for computer players; other devices wait for the host's
        // message, so that all of them play the same card.
        if (received == null && IsHost(g) && player != null && !player.isHuman)
        {
            Next(Game.State.MakeAIMove);
            return;
        }
        if (received == null)
        {
            // a remote seat's move has not arrived yet
            if (entry)
            {
                TQLog.Debug("MultiplayerWaitingMove: Looking for: " + player?.identity + " Rounds: " + g.rounds.Count + " Trick: " + (Round.curRound?.tricks.Count ?? 0));
                ShowAwaitedSeat(player, player, "MoveWait", TQPlayerProgress.PlProgBarStyle.TOTAL_SECS_1);
                HideQuickSetupMode();
            }
            if (LaterMoveArrived(g)) SwitchToLocalGameDueToError(curState.ToString(), "Move Setup");
            return;
        }
        curMsgQueue = null;
        // Taken out of the queue before it is played, so that it cannot be found a second time.
        g.queueCards.Remove(received);
        moveCard = received.card();
        g.isExecQueuedMsg = true;
        Next(Game.State.MakingMoveAnimation);
    }

    /// <summary>A move of a later trick or round while this trick's move is still missing: the devices no longer agree.</summary>
    private static bool LaterMoveArrived(Game g)
    {
        int round = g.rounds.Count, trickNo = Round.curRound?.tricks.Count ?? 0;
        foreach (var m in g.queueCards)
        {
            // In round 2, trick 5, a queued move of round 2, trick 6 or of round 3, trick 1 counts
            // as later; one of round 2, trick 5 or of round 1 does not.
            if (m.round > round || (m.round == round && m.trick > trickNo)) return true;
        }
        return false;
    }

    private void StateMakeLocalMove()
    {
        var g = G;
        var me = g?.localPlayer;
        if (g == null || me == null) return;
        // The playable cards have to be worked out first, because the next call greys out the
        // others by them.
        me.playableCards = TQAIMove.BuildAndGetPlayableCards(me);
        me.ChangeNonUsableCardVisibilityToDeactivate();
        // Autoplay lets the AI choose for the local seat as well.
        if (TQDebugSetup.autoPlayGame)
        {
            Next(Game.State.MakeAIMove);
            return;
        }
        // The prompt is limited to the start of a round, when at most one trick has begun.
        if ((Round.curRound?.tricks.Count ?? 0) <= 1)
            plrSystem?.ShowMsgDef(YourTurnText(me));
        VibrateIfOnlineDevice();
        if (Game.gameMode != Game.GameMode.LOCAL)
        {
            // The warning handed to the bar speaks up only when more than one remote player is in
            // the game; with one or none it does nothing.
            var bar = ShowWaitingBar(me, TQPlayerProgress.PlProgBarStyle.TOTAL_SECS_1, () =>
            {
                if ((Game.curGame?.remotePlayersCount ?? 0) > 1)
                {
                    VibrateIfOnlineDevice();
                    plrSystem?.ShowMsgDef("Play your turn or you might be removed from game");
                }
            });
            if (bar == null) TQAnalytics.Event("KickError", "NoBar");
        }
        else
        {
            PlrUIInfoObj(me)?.progressBar?.ShowAndStart(TQPlayerProgress.PlProgBarStyle.UNLIMITED_ONEWAY);
        }
        Next(Game.State.WaitingLocalMove);
    }

    /// <summary>
    /// With no trick or no current player moveCard becomes null, which StateMakingMoveAnimation
    /// detects and reports.
    /// </summary>
    private void StateMakeAIMove()
    {
        var player = Trick.curTrick?.curPlayer;
        moveCard = player?.GetComputerMove();
        Next(Game.State.MakingMoveAnimation);
    }

    /// <summary>
    /// Waits for the local player. Apart from the online check at its end it sets nothing going, so
    /// the chosen card must name the next state from outside.
    /// </summary>
    private void StateWaitingLocalMove()
    {
        var g = G;
        if (g == null) return;
        if (entry)
        {
            HideQuickSetupMode();
            if (Game.gameMode == Game.GameMode.LOCAL && Game.gameFundMode == Game.GameFundMode.AD_SUPPORTED)
            {
                // Counts the local player's turns begun without a connection; a turn with one does
                // not reset the count. With a limit of 3, offline turns 1, 2 and 5 trigger the
                // branch below on turn 5. A setting of zero or less falls back to 3.
                if (!CardApp.haveInternet()) tricksWithoutNet++;
                var rews = AppPrefModel.curPrefs?.RewardedSetup();
                int limit = rews?.sineasycnt > 0 ? rews.sineasycnt : 3;
                if (tricksWithoutNet >= limit)
                {
                    tricksWithoutNet = 0;
                    if (rews?.sineasy2 ?? false)
                    {
                        TQAnalytics.Event("NoNetLocal", "Ignore");
                    }
                    else
                    {
                        TQAnalytics.Event("NoNetLocal", "Display");
                        AlertConnectNet.Show(this);
                    }
                }
            }
        }
        // A queued move for the local seat in this very trick means another device has already
        // played for this player, so the two games no longer match.
        if (Game.gameMode != Game.GameMode.LOCAL && FindReceivedMove(g, g.localPlayer) != null)
        {
            SwitchToLocalGameDueToError(curState.ToString(), "Move Setup");
        }
    }

    private void StateMakingMoveAnimation()
    {
        var g = G;
        var trick = Trick.curTrick;
        // Without a card, game or trick there is nothing to animate, so the error is reported and
        // play rests in None.
        if (moveCard == null || g == null || trick == null)
        {
            TQAnalytics.ErrorEvnt(category, "MakMveAnm NlCrd", "MMAN" + (g?.rounds.Count ?? 0));
            if (Game.gameMode != Game.GameMode.LOCAL) SwitchToLocalGameDueToError(curState.ToString(), "MLP Tech Error #1");
            plrSystem?.ShowMsgDef("Game play stopped due to rare technical error");
            Next(Game.State.None);
            return;
        }
        if (entry)
        {
            TQAudioEffects.Play(TQAudioEffects.EffectID.CARD_MOVE_1);
            var mover = trick.curPlayer ?? moveCard.playerRef;
            // The move is committed before it is sent, so a card that the player object refuses
            // never reaches the other devices.
            if (mover == null || !mover.MoveMadeFinal(moveCard))
            {
                TQAnalytics.ErrorEvnt(category, "MakMveAnm Refused", moveCard.ToString());
                plrSystem?.ShowMsgDef("Game play stopped due to rare technical error");
                Next(Game.State.None);
                return;
            }
            var owner = moveCard.playerRef;
            // A move is sent only by the device that decides it: the local player's own, or on the
            // host a computer player's. Remote players' moves are not echoed back.
            if (ReferenceEquals(owner, g.localPlayer) || (IsHost(g) && owner != null && !owner.isHuman))
            {
                curMsgQueue = TQMultiMsging.SendMove(moveCard);
            }
            g.isExecQueuedMsg = false;
            HideAllPlayersProgressBar("MoveAnim");
        }
        // Also reached in the entry step, so the animation starts at once; it is advanced every
        // frame until it reports that it has finished.
        if (!moveCard.AnimMove()) return;
        var trump = Round.curRound?.trump ?? Suit.Color.None;
        // Trumping a plain lead gets a flash. With spades as trump, a spade on a heart lead
        // qualifies, while a spade on a spade lead does not; nor does the first card, as at least
        // two must have been played.
        if (trick.playedCards.Count >= 2 && trump != Suit.Color.None && trick.playedCards[0].suit != trump && moveCard.suit == trump)
        {
            flashCard = moveCard;
            // The flash is put in front of the usual wait, so both return fields are set by hand:
            // FlashCardAnimation leads to ExecGeneric, and that to RealignPlayerPostMove.
            postExecState = Game.State.RealignPlayerPostMove;
            bufferState = Game.State.ExecGeneric;
            Next(Game.State.FlashCardAnimation);
        }
        else
        {
            PassThroughExec(Game.State.RealignPlayerPostMove);
        }
    }

    private void StateReversingMoveAnimation()
    {
        // Once the card is back in the hand, or if there is none, the player may choose again.
        if (moveCard == null || moveCard.AnimDistribute(false)) Next(Game.State.WaitingLocalMove);
    }

    private void StateRealignPlayerPostMove()
    {
        var trick = Trick.curTrick;
        var round = Round.curRound;
        var rules = Game.vexaSystem;
        var mover = trick?.curPlayer;
        if (trick == null || round == null || rules == null || mover == null) return;
        if (entry)
        {
            // Only the hand that lost a card needs new places, so the other players' cards are
            // left as they are.
            RealignCardsForPlayerLogical(mover.index);
            var last = trick.playedCards.Count > 0 ? trick.playedCards[^1] : null;
            if (last != null && last.pointsVal > 0) trickPointScore?.ShowMsgDef("+" + last.pointsVal, PlrMsging.ChatMsgDuration.VERY_LOW);
            if (last != null && round.MarkTrumpBrokenBy(last)) TrumpBrokenToast.Show(this);
            return;
        }
        // The turn does not pass on until the mover's hand has settled.
        if (!RealignCardsForPlayersUI(mover.index)) return;
        // The first card off the led suit can set the trump. The card is then flashed and play
        // goes through InterTrump instead of directly to the next move.
        if (round.DeclareTrumpByFirstOffSuit(trick))
        {
            TQLog.Debug("Dehla trump declared " + Suit.StringValue(round.trump));
            flashCard = moveCard;
            bufferState = Game.State.InterTrump;
            Next(Game.State.FlashCardAnimation);
            return;
        }
        Next(Game.State.NewMove);
    }

    private void StateTrickFinishedAnimation()
    {
        var trick = Trick.curTrick;
        if (trick == null) return;
        if (entry)
        {
            if (trick.curPlayer != null) trick.curPlayer.playableCards = new List<Card>();
            wtpcutState = 0;
        }
        else
        {
            wtpcutState += Time.deltaTime;
        }
        // The finished trick stays readable for a second before it is collected; autoplay and the
        // quick modes skip the pause.
        if (!(wtpcutState > 1.0f || TQDebugSetup.autoPlayGame || QuickMode)) return;
        bool separate = Game.vexaSystem?.showScorePointCardsSeparatelyGamePage ?? false;
        int done = 0;
        foreach (var c in trick.playedCards)
        {
            // The conjunction binds before the choice, so a card takes the separate path only if
            // it has points and the rules show point cards apart; with that setting off, a card
            // with points goes to the trick pile like any other.
            bool d = c.pointsVal > 0 && separate ? c.AnimPointCardMadeG2() : c.AnimHandMadeG2();
            // Every card is moved on every step, without stopping at one that is still under way,
            // so the cards travel together.
            if (d) done++;
        }
        // Play goes on only when each card has arrived and there is one for each player, for
        // example 4 of 4.
        if (done == trick.playedCards.Count && done == (G?.players.Count ?? 4)) Next(Game.State.NewTrick);
    }

    private void StateFlashCardAnimation()
    {
        if (entry)
        {
            // The blink runs as a coroutine beside the machine. This state does not wait for it
            // and moves on in its second step, so the blink may still be running in the next
            // state. The ace that picks the ruler gets a different blink from the others.
            if (flashCard != null) StartCoroutine(BlinkCard(flashCard, bufferState == Game.State.WaitingRulerSelected ? BlinkType.MAGIC_2 : BlinkType.MAGIC_1));
            return;
        }
        Next(bufferState);
    }
}
