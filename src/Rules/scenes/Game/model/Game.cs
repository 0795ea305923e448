using System.Globalization;

namespace CardTable;

/// <summary>One game from its creation to its end: players, teams, rounds, the received online records
/// waiting to be replayed, the running deck number and the game-over mark.</summary>
public partial class Game
{
    /// <summary>Every offered game is played at a table of four seats.</summary>
    public const int SeatCount = 4;

    public enum GameMode
    {
        LOCAL = 0,
        GoglPlay = 1,
        FirePlay = 2,
        AplePlay = 3,
        GoglTurnBased = 4,
    }

    public enum GameFundMode
    {
        AD_SUPPORTED = 0,
        COINS = 2,
    }

    public enum PlayMode
    {
        NONE = 0,
        LOCAL = 1,
        REAL_TIME = 2,
        TURN_BASED = 3,
    }

    /// <summary>The numbered states of the table's round state machine.</summary>
    public enum State
    {
        None = 0,
        WelcomePopUp = 1,
        NewGame = 2,
        ExecGeneric = 3,
        InterRoundSummary = 6,
        RoundSummary = 7,
        MultiplayerWaitForGameStateToLoad = 11,
        MultiplayerWaitingForGameToStart = 12,
        MultiplayerFailedToStart = 14,
        MultiplayerFailedToConnectRoom = 15,
        AcceptInvitePopup = 24,
        NewRound = 31,
        NewRoundPostAnim = 32,
        InterDeck = 36,
        SelectRuler = 41,
        WaitingRulerSelected = 42,
        InterTrump = 51,
        LocalSelectTrump = 53,
        TrumpSelectedAnim = 54,
        Distribute = 56,
        Realign = 57,
        RealignPlayerPostMove = 58,
        NewTrick = 61,
        TrickFinishedAnimation = 62,
        NewMove = 71,
        InterMove = 72,
        MakeLocalMove = 74,
        MakeAIMove = 75,
        WaitingLocalMove = 76,
        MakingMoveAnimation = 77,
        ReversingMoveAnimation = 78,
        FlashCardAnimation = 79,
        NewPass = 81,
        InterPass = 82,
        MakeLocalPass = 84,
        MakeAIPass = 85,
        MakingPassAnimation = 86,
        NewBid = 91,
        InterBid = 92,
        MakeLocalBid = 94,
        MakeAIBid = 95,
        MakingBidAnimation = 96,
        ExitNow = 99,
    }

    /// <summary>What taking the next received deck gave.</summary>
    public enum DeckTakeResult
    {
        /// <summary>No deck of this round is waiting (or the game is offline).</summary>
        None = 0,
        Taken = 1,
        /// <summary>The newest deck of this round is not a permutation of the deck; it was dropped.</summary>
        Refused = 2,
    }

    public static VexaGame? vexaSystem;
    public static PlayMode playMode = PlayMode.NONE;
    public static bool gameIsInProgress;
    public static Game? curGame;

    /// <summary>The table around the games; the app sets it once at start-up.</summary>
    public static IGameTable? table;
    public const GameMode multiplayerMode = GameMode.FirePlay;
    public static string? groupId;
    public static GameMode gameMode = GameMode.LOCAL;
    public static GameFundMode gameFundMode = GameFundMode.AD_SUPPORTED;

    public int _crdsPerPlr = -1;
    public int totalPointsInCards;
    public int _dkUnivIndx = -1;
    public MLPDeck? curMLPDeck;
    public MLPDeck? curDeckObj;
    public CardsPlayMode _gamUIMod = CardsPlayMode.NORMAL;
    public List<Round> rounds = [];
    public List<Player> players = [];
    public List<Team> teams = [];
    public int plPosOffset;
    public Dictionary<string, string> mapIDToName = [];
    public bool fundRedeemed;
    public Player? hostPlayer;
    public Player? localPlayer;
    public Player? biddingPlayer;
    public Player? cardPassingPlayer;
    public List<MLPTrump> queueTrumpSelection = [];
    public List<MLPCard> queueCards = [];
    public List<ChatMsg> chatMsgs = [];
    public List<MLPDeck> queueDeck = [];
    public List<MLPBid> queueBids = [];
    public List<RndSumFeedModel> queueRoundSummary = [];
    public bool isExecQueuedMsg;
    public bool markedGameOver;

    /// <summary>Where the records of the game's rounds come from.</summary>
    internal readonly RoundRecordReserve roundRecords = new();

    /// <summary>A fresh record for a seat or a team in a round.</summary>
    internal RoundStats NewRoundStats() => roundRecords.TakeStats(this);

    /// <summary>The rounds before this index were cleared when a later round began.</summary>
    private int roundsCleared;

    private Card[]? headlessDeck;
    private VexaPlrVariant? headlessDeckVariant;

    /// <summary>The game's own card objects for deals without screen objects, one per clean-deck index, made
    /// once for the variant being played. None when the variant has no deck of that size.</summary>
    internal Card[]? HeadlessDeck(int total)
    {
        var variant = vexaSystem?.curVariantOrNull;
        if (variant == null || total <= 0) return null;
        if (headlessDeck != null && ReferenceEquals(headlessDeckVariant, variant) && headlessDeck.Length == total) return headlessDeck;
        var deck = new Card[total];
        for (int i = 0; i < total; i++)
        {
            var card = new Card();
            if (!card.SetupFromDeckIndex(i, variant)) return null;
            deck[i] = card;
        }
        headlessDeck = deck;
        headlessDeckVariant = variant;
        return deck;
    }

    /// <summary>Builds the rule set of the game type being played.</summary>
    public static void SetupVexaSystem()
    {
        RulesLog.AddAppStateForLearning(AppLearnState.GameType, TQCardsSetup.gameTypePlay.ToString());
        vexaSystem = VexaGame.NewGame(TQCardsSetup.gameTypePlay);
    }

    /// <summary>Clears any current game and makes a fresh one current.</summary>
    public static Game NewGame()
    {
        RulesLog.Debug("NewGame()");
        if (curGame != null)
        {
            RulesLog.Debug("NewGame() Previous game found. Clear it");
            curGame.ClearData(GameScreenClearType.Full);
        }
        curGame = new Game();
        return curGame;
    }

    /// <summary>Clears the game by kind. Every step runs even when an earlier one fails; each failure is reported.</summary>
    public void ClearData(GameScreenClearType kind)
    {
        bool full = kind == GameScreenClearType.Full;
        if (full)
        {
            Step(() =>
            {
                queueTrumpSelection.Clear();
                queueCards.Clear();
                chatMsgs.Clear();
                queueDeck.Clear();
                queueBids.Clear();
                queueRoundSummary.Clear();
            });
            Step(() =>
            {
                isExecQueuedMsg = false;
                deckUniversalIndex = -1;
                curDeckObj = null;
                curMLPDeck = null;
                gameIsInProgress = false;
                RulesLog.Debug("ClearData: markedGameOver: False");
                markedGameOver = false;
            });
        }
        for (int i = 0; i < players.Count; i++)
        {
            try
            {
                players[i].ClearData(kind);
            }
            catch (Exception e)
            {
                RulesLog.Exception(e, "Game", "ClearData");
            }
        }
        if (full) Step(() => table?.UpdatePlayerNamesDisplay());
        if (full) Step(() => table?.HideAllMessages());
        for (int i = 0; i < teams.Count; i++)
        {
            try
            {
                teams[i].ClearData(kind);
            }
            catch (Exception e)
            {
                RulesLog.Exception(e, "Game", "ClearData");
            }
        }
        if (full) Step(() => players.Clear());
        // Rounds cleared before a later round began hold nothing more to clear.
        for (int i = full ? 0 : Math.Min(roundsCleared, rounds.Count); i < rounds.Count; i++)
        {
            try
            {
                rounds[i].ClearData(kind);
            }
            catch (Exception e)
            {
                RulesLog.Exception(e, "Game", "ClearData");
            }
        }
        if (kind == GameScreenClearType.PreviousRound) roundsCleared = rounds.Count;
        if (full)
        {
            roundsCleared = 0;
            Step(() =>
            {
                rounds.Clear();
                if (ReferenceEquals(curGame, this)) curGame = null;
                if (Round.curRound != null && !rounds.Contains(Round.curRound)) Round.curRound = null;
                Trick.curTrick = null;
                mapIDToName = [];
            });
        }
    }

    private static void Step(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            RulesLog.Exception(e, "Game", "ClearData");
        }
    }

    public static VexaEnums.PlayDirn playDirection => vexaSystem?.playDirection ?? VexaEnums.PlayDirn.ANTI_CLOCK;

    public static GamesDatabase.GameType gameType => TQCardsSetup.gameTypePlay;

    /// <summary>The deck size of the variant.</summary>
    public int stpTotalCards
    {
        get
        {
            var deck = vexaSystem?.curVariantOrNull?.deckCards;
            if (deck == null) return 0;
            int n = 0;
            foreach (var s in Card.DeckIndexSuitOrder)
                if (deck.TryGetValue(s, out var list) && list != null) n += list.Count;
            return n;
        }
    }

    /// <summary>Cards dealt to each seat, computed once per game.</summary>
    public int cardsPerPlayer
    {
        get
        {
            if (_crdsPerPlr == -1)
            {
                int players = vexaSystem?.curVariantOrNull?.noPlayers ?? 0;
                _crdsPerPlr = players == 0 ? 0 : stpTotalCards / players;
            }
            return _crdsPerPlr;
        }
        set => _crdsPerPlr = value;
    }

    public void EvaluateTotalPointsInCards()
    {
        int sum = 0;
        var round = Round.curRound;
        if (round != null)
        {
            foreach (var c in round.cards) sum += c.pointsVal;
            foreach (var c in round.playedCards) sum += c.pointsVal;
        }
        totalPointsInCards = sum;
    }

    public static bool IsTeamSetup()
    {
        var g = curGame;
        if (g == null) return GamesDatabase.isPartnerGame();
        return g.players.Count != g.teams.Count;
    }

    /// <summary>The end-of-game test: a side at the target score, else the round count, else (no target)
    /// the game is marked over.</summary>
    public bool IsGameOver()
    {
        try
        {
            var variant = vexaSystem?.curVariantOrNull;
            if (variant == null) return false;
            if (variant.curGameObjPoints > 0)
            {
                foreach (var team in teams)
                {
                    if (RndStatsUtils.AllRoundsTotalPointsWonFloat(team) >= variant.curGameObjPoints)
                    {
                        RulesLog.Debug("IsGameOver(): TRUE: Points criterion met");
                        return true;
                    }
                }
                return false;
            }
            if (variant.curGameObjRounds > 0)
            {
                if (rounds.Count >= variant.curGameObjRounds)
                {
                    RulesLog.Debug("IsGameOver(): TRUE: Rounds criterion met");
                    return true;
                }
                return false;
            }
            RulesLog.Debug("-- ERROR-- IsGameOver(): No target rounds or points");
            markedGameOver = true;
            RulesLog.Debug("ClearData: markedGameOver: True");
            return true;
        }
        catch (Exception e)
        {
            RulesLog.Exception(e, "IsGameOver", null);
            return false;
        }
    }

    public int deckUniversalIndex
    {
        get => _dkUnivIndx;
        set
        {
            if (RulesLog.debugOn) RulesLog.Debug("deckUniversalIndex Change > " + _dkUnivIndx.ToString(CultureInfo.InvariantCulture) + ">>" + value.ToString(CultureInfo.InvariantCulture));
            _dkUnivIndx = value;
        }
    }

    public CardsPlayMode gameUIMode
    {
        get => _gamUIMod;
        set
        {
            _gamUIMod = value;
            if (RulesLog.debugOn) RulesLog.Debug("IsQuickSetupMode: " + value);
        }
    }

    private MLPDeck? NewestWaitingDeck()
    {
        if (gameMode == GameMode.LOCAL) return null;
        int r = rounds.Count;
        MLPDeck? best = null;
        foreach (var d in queueDeck)
            if (d.round == r && d.deckIndex > _dkUnivIndx && (best == null || d.deckIndex > best.deckIndex)) best = d;
        return best;
    }

    public bool HaveNextDeck() => NewestWaitingDeck() != null;

    /// <summary>Takes the newest received deck of this round. A deck that is not a permutation of the
    /// round's deck indexes is dropped and reported, so a corrupted deck never reaches the table.</summary>
    public DeckTakeResult TakeNextDeck(out MLPDeck? deck)
    {
        deck = NewestWaitingDeck();
        if (deck == null) return DeckTakeResult.None;
        if (!deck.IsPermutationOfDeck(stpTotalCards))
        {
            RulesLog.ErrorEvnt("Game", "NextDeckObj", "Invalid deck " + deck.deckIndex.ToString(CultureInfo.InvariantCulture));
            queueDeck.Remove(deck);
            deck = null;
            return DeckTakeResult.Refused;
        }
        curDeckObj = deck;
        deckUniversalIndex = deck.deckIndex;
        return DeckTakeResult.Taken;
    }

    /// <summary>The newest valid received deck of this round, or none.</summary>
    public MLPDeck? NextDeckObj() => TakeNextDeck(out var deck) == DeckTakeResult.Taken ? deck : null;

    // the waiting states call these every frame: plain loops, so a waiting table makes no garbage

    public void CleanOldRoundCards()
    {
        int r = rounds.Count;
        for (int i = queueCards.Count - 1; i >= 0; i--)
            if (queueCards[i].round < r) queueCards.RemoveAt(i);
    }

    public void CleanOldRoundBids()
    {
        int r = rounds.Count;
        for (int i = queueBids.Count - 1; i >= 0; i--)
            if (queueBids[i].round < r) queueBids.RemoveAt(i);
    }

    public void CleanOldTrumps()
    {
        int r = rounds.Count;
        for (int i = queueTrumpSelection.Count - 1; i >= 0; i--)
            if (queueTrumpSelection[i].round <= r) queueTrumpSelection.RemoveAt(i);
    }

    public void CleanOldDecks()
    {
        int d = _dkUnivIndx;
        for (int i = queueDeck.Count - 1; i >= 0; i--)
            if (queueDeck[i].deckIndex <= d) queueDeck.RemoveAt(i);
    }

    public void CleanOldRoundSummary()
    {
        int r = rounds.Count;
        for (int i = queueRoundSummary.Count - 1; i >= 0; i--)
            if (queueRoundSummary[i].rd <= r) queueRoundSummary.RemoveAt(i);
    }

    public int remotePlayersCount
    {
        get
        {
            int n = 0;
            foreach (var p in players)
                if (p.playID != null) n++;
            return n;
        }
    }

    public Player? playerObjWithID(string? id)
    {
        foreach (var p in players)
            if (p.playID == id) return p;
        return null;
    }

    public static string GroupPrefixPath => string.IsNullOrEmpty(groupId) ? "" : "groups/" + groupId + "/";

    public static bool IsPrivateGroupGame() =>
        groupId == null || !groupId.ToLowerInvariant().StartsWith("public", StringComparison.Ordinal);

    public static string GameModeStr(GameMode mode) => (int)mode switch
    {
        0 => "local",
        1 => "gplay",
        2 => "fire",
        3 => "aple",
        _ => "Unkn",
    };

    public static string gameStrMode => GameModeStr(gameMode);

    public static string category => gameMode == GameMode.LOCAL ? "SPG" : "MPG";

    /// <summary>Screen seat to list index (the inverse of <see cref="Player.uiPosition"/>).</summary>
    public int playerAbsoluteUIPositionToVirtualIndex(int uiPosition)
    {
        int seat = uiPosition;
        if (playDirection == VexaEnums.PlayDirn.WITH_CLOCK)
        {
            if (seat == 1) seat = 3;
            else if (seat == 3) seat = 1;
        }
        int i = seat - plPosOffset;
        if (i < 0) i += 4;
        return i % 4;
    }

    public Player? playerAtAbsoluteUIPosition(int uiPosition)
    {
        int i = playerAbsoluteUIPositionToVirtualIndex(uiPosition);
        return i >= 0 && i < players.Count ? players[i] : null;
    }
}
