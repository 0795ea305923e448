using System.Globalization;

namespace CardTable;

/// <summary>One deal: dealer, master, trump, KOT declarer, the cards of the deal, its tricks and the winning team.</summary>
public partial class Round
{
    public static Round? curRound;

    private Player? _master;

    /// <summary>The master leads the first trick and, where the game has a ruler, chooses trump. Setting a
    /// master also makes its previous seat the dealer; setting none leaves the dealer.</summary>
    public Player? master
    {
        get => _master;
        set
        {
            _master = value;
            if (value != null) dealer = value.PrevPlayer;
        }
    }

    public Player? dealer;
    public Player? trumpPlayer;
    public bool isRoundOver;
    public Suit.Color trump = Suit.Color.None;
    public bool isTrumpBroken;
    public Player? kotPlayer;
    public int bidCount;
    public List<Card> cards = [];
    public List<Card> playedCards = [];
    public List<Card> distCardsForward = [];
    public List<Card> distCardsTemp = [];
    public List<Trick> tricks = new(13);
    public Team? winTeam;

    /// <summary>Starts a round: releases the earlier rounds' cards and tricks, appends a new current round
    /// and gives every seat and team a fresh record. None without a current game.</summary>
    public static Round? NewRound()
    {
        var game = Game.curGame;
        if (game == null)
        {
            TQAnalytics.ErrorEvnt("Round", "NewRound NullGame", "");
            return null;
        }
        game.ClearData(GameScreenClearType.PreviousRound);
        var round = new Round();
        round.ClearData(GameScreenClearType.NewRound);
        curRound = round;
        game.rounds.Add(round);
        foreach (var p in game.players) p.plRoundStats.Add(new RoundStats());
        foreach (var t in game.teams) t.tmRoundStats.Add(new RoundStats());
        TQLog.Debug("NewRound(): Created");
        return round;
    }

    /// <summary>Releases the round's tricks and cards. Dealer, master, trump player, KOT declarer, bid count,
    /// round-over mark and winning team stay: the next round's rules read them.</summary>
    public void ClearData(GameScreenClearType clearType)
    {
        bool keepLists = clearType == GameScreenClearType.NewRound || clearType == GameScreenClearType.ReDeal;
        isTrumpBroken = false;
        try
        {
            foreach (var t in tricks) t.ClearData();
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "Round", "ClearData");
        }
        tricks = new List<Trick>(13);
        int capacity = keepLists ? Math.Max(0, Game.curGame?.stpTotalCards ?? 0) : 0;
        playedCards = CleanupCardsArray(playedCards, clearType, capacity);
        cards = CleanupCardsArray(cards, clearType, capacity);
        distCardsForward = [];
        distCardsTemp = [];
        trump = Suit.Color.None;
    }

    /// <summary>Clears every card of the list and releases its screen object. A list that could not be
    /// cleaned is kept as it was.</summary>
    public static List<Card> CleanupCardsArray(List<Card> list, GameScreenClearType clearType, int capacity = 0)
    {
        try
        {
            foreach (var c in list)
            {
                c.ClearData(clearType);
                var v = c.view;
                c.view = null;
                v?.Release(c);
            }
            return new List<Card>(capacity);
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "Round", "CleanupCardsArray");
            return list;
        }
    }

    /// <summary>Creates the round's cards from clean-deck indexes, in deck order when none are given; the
    /// table passes a maker that attaches each card's screen object. Refused, with no card made, unless the
    /// order holds every index of the deck exactly once.</summary>
    public bool CreateCards(IReadOnlyList<int>? order = null, Func<Card>? makeCard = null)
    {
        int total = Game.curGame?.stpTotalCards ?? 0;
        if (order == null)
        {
            var seq = new List<int>(total);
            for (int i = 0; i < total; i++) seq.Add(i);
            order = seq;
        }
        if (!ReferenceEquals(curRound, this) || !Card.IsDeckPermutation(order, total))
        {
            TQAnalytics.ErrorEvnt("Round", "CreateCards", "Deck is not a permutation of " + total.ToString(CultureInfo.InvariantCulture) + " cards");
            return false;
        }
        foreach (int i in order) (makeCard?.Invoke() ?? new Card()).LoadCardDataAndGraphics(i);
        return true;
    }

    /// <summary>The previous round of the game, or none in the first round.</summary>
    private static Round? PreviousRound(Game game, Round round)
    {
        int i = game.rounds.IndexOf(round);
        return i > 0 ? game.rounds[i - 1] : null;
    }

    /// <summary>Chooses the dealer of the current round. False when a received deck names no seat
    /// (reported as "Round"/"ProcsDealer"); the round then has no new dealer.</summary>
    public static bool ProcessDelaer(MLPDeck? deckRecord)
    {
        var game = Game.curGame;
        var round = curRound;
        var rules = Game.vexaSystem;
        if (game == null || round == null || rules == null) return false;
        try
        {
            if (deckRecord != null)
            {
                if (deckRecord.dealerIndex < 0 || deckRecord.dealerIndex >= game.players.Count)
                {
                    TQAnalytics.ErrorEvnt("Round", "ProcsDealer", "Dealer index " + deckRecord.dealerIndex.ToString(CultureInfo.InvariantCulture));
                    return false;
                }
                round.dealer = game.players[deckRecord.dealerIndex];
                return true;
            }
            var dm = rules.dealerMaster;
            var prev = PreviousRound(game, round);
            if (prev != null)
            {
                var prevDealer = prev.dealer;
                if (prevDealer == null)
                {
                    AutoSelectDealer();
                    return true;
                }
                switch (dm.chngRndDelr)
                {
                    case VexaEnums.RoundDealerChange.NOCHANGE:
                        round.dealer = prevDealer;
                        break;
                    case VexaEnums.RoundDealerChange.NEXT_PLAYER_IF_WINNER_TEAM_CHANGE:
                        bool masterWon = prev.winTeam != null && prev.master != null && prev.winTeam.players.Contains(prev.master);
                        round.dealer = masterWon ? prevDealer : prevDealer.NextPlayer;
                        break;
                    default:
                        round.dealer = prevDealer.NextPlayer;
                        break;
                }
                return true;
            }
            if (round.dealer != null)
            {
                TQLog.Debug("ProcessDelaer(): Do not reselect first round dealer");
                return true;
            }
            if (dm.bootDelr == VexaEnums.BootDealer.RANDOM || dm.firstRndDelr == VexaEnums.FirstDealer.RANDOM)
                AutoSelectDealer();
            else if (round.master != null)
                round.dealer = round.master.PrevPlayer;
            else
                AutoSelectDealer();
            return true;
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "Round", "ProcsDealer");
            return false;
        }
    }

    /// <summary>Draws a random dealer when the current round has none.</summary>
    public static void AutoSelectDealer()
    {
        TQLog.Debug("AutoSelectDealer()");
        var round = curRound;
        var players = Game.curGame?.players;
        if (round == null || players == null || players.Count == 0 || round.dealer != null) return;
        round.dealer = players[RandomRange.Range(0, players.Count)];
    }

    /// <summary>Chooses the master of the current round (which also moves the dealer to the master's
    /// previous seat). False when a received deck names no seat (reported as "Round"/"ProcsMaster").</summary>
    public static bool ProcessMaster(MLPDeck? deckRecord)
    {
        var game = Game.curGame;
        var round = curRound;
        var rules = Game.vexaSystem;
        if (game == null || round == null || rules == null) return false;
        try
        {
            if (deckRecord != null)
            {
                if (deckRecord.masterIndex < 0) return true;
                if (deckRecord.masterIndex >= game.players.Count)
                {
                    TQAnalytics.ErrorEvnt("Round", "ProcsMaster", "Master index " + deckRecord.masterIndex.ToString(CultureInfo.InvariantCulture));
                    return false;
                }
                round.master = game.players[deckRecord.masterIndex];
                return true;
            }
            var dm = rules.dealerMaster;
            var prev = PreviousRound(game, round);
            if (prev == null)
            {
                if (round.master != null)
                {
                    TQLog.Debug("ProcessMaster(): Do not reselect first round master");
                    return true;
                }
                if (dm.firstRndMstr == VexaEnums.FirstMaster.DEALER_NEXT)
                    round.master = round.dealer?.NextPlayer;
                else
                    TQLog.Debug("Master wont be selected automaticaly");
                return true;
            }
            if (dm.chngRndMstr == VexaEnums.RoundMasterChange.BIDDER_HIGHEST) return true;
            var prevMaster = prev.master;
            if (prevMaster == null)
            {
                // Without an earlier master the seat after the dealer leads, as in a first round.
                round.master = round.dealer?.NextPlayer;
                return true;
            }
            switch (dm.chngRndMstr)
            {
                case VexaEnums.RoundMasterChange.NOCHANGE:
                    round.master = prevMaster;
                    break;
                case VexaEnums.RoundMasterChange.NEXT_PLAYER_IF_WINNER_TEAM_CHANGE:
                    bool won = prev.winTeam != null && prev.winTeam.players.Contains(prevMaster);
                    round.master = won ? prevMaster : prevMaster.NextPlayer;
                    break;
                default:
                    round.master = prevMaster.NextPlayer;
                    break;
            }
            return true;
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "Round", "ProcsMaster");
            return false;
        }
    }

    private int RoundIndex => Game.curGame?.rounds.IndexOf(this) ?? -1;

    public RoundStats? plrStats(Player? player)
    {
        int i = RoundIndex;
        if (player == null || i < 0 || i >= player.plRoundStats.Count) return null;
        return player.plRoundStats[i];
    }

    /// <summary>The record of the player at a screen seat (0 bottom to 3 left).</summary>
    public RoundStats? plrStats(int uiSeat) => plrStats(Game.curGame?.playerAtAbsoluteUIPosition(uiSeat));

    public RoundStats? TeamStats(Team? team)
    {
        int i = RoundIndex;
        if (team == null || i < 0 || i >= team.tmRoundStats.Count) return null;
        return team.tmRoundStats[i];
    }

    /// <summary>The lowest bid allowed now.</summary>
    public int curMinBid
    {
        get
        {
            var bid = Game.vexaSystem?.bidding;
            if (bid == null) return 0;
            int min = bid.bidMinFirst;
            if (bid.bidMinSubsequentPlayers == VexaBid.BidSubsequentPlayers.HIGHER)
            {
                int highest = int.MinValue;
                foreach (var p in Game.curGame?.players ?? [])
                {
                    var s = plrStats(p);
                    if (s != null && s.bidNum > highest) highest = s.bidNum;
                }
                if (highest != int.MinValue && highest + 1 > min) min = highest + 1;
            }
            return min;
        }
    }

    /// <summary>The highest bid the player may make now.</summary>
    public int curMaxBid(Player? player)
    {
        var bid = Game.vexaSystem?.bidding;
        if (bid == null) return 0;
        int max = bid.bidMaxFirst;
        if (bid.bidmaxSubsequentPlayers == VexaBid.BidMaxSubsequentPlayers.REDUCE_PARTNER)
        {
            var partnerBid = plrStats(player?.PartnerPlayer)?.bidNum ?? -1;
            if (partnerBid > 0) max -= partnerBid;
        }
        return max;
    }

    /// <summary>Whether bidding is over, by the game being played.</summary>
    public bool isBiddingComplete
    {
        get
        {
            var type = TQCardsSetup.gameTypePlay;
            if (type != GamesDatabase.GameType.SPADES && type != GamesDatabase.GameType.TARNEEB
                && type != GamesDatabase.GameType.TWENTY_NINE && type != GamesDatabase.GameType.CALL_BREAK)
                return true;
            int positive = 0, zero = 0, notNegative = 0, seats = 0;
            for (int seat = 0; seat < 4; seat++)
            {
                var s = plrStats(seat);
                if (s == null) continue;
                seats++;
                if (s.bidNum > 0) positive++;
                if (s.bidNum == 0) zero++;
                if (s.bidNum >= 0) notNegative++;
            }
            return type switch
            {
                GamesDatabase.GameType.SPADES => seats > 0 && notNegative == seats,
                GamesDatabase.GameType.CALL_BREAK => seats > 0 && positive == seats,
                _ => positive == 1 && zero == 3,
            };
        }
    }

    /// <summary>The seat that holds the bid: the first of screen seats 0 to 2 with a bid above 0, else seat 3.</summary>
    public Player? BiddingHostPlayer
    {
        get
        {
            var game = Game.curGame;
            if (game == null) return null;
            for (int seat = 0; seat < 3; seat++)
            {
                var s = plrStats(seat);
                if (s != null && s.bidNum > 0) return game.playerAtAbsoluteUIPosition(seat);
            }
            return game.playerAtAbsoluteUIPosition(3);
        }
    }

    /// <summary>Records a KOT declared by a bid, before the first trick.</summary>
    public void CheckAndStoreKotDeclaration()
    {
        TQLog.Debug("CheckAndStoreKotDeclaration()");
        var rules = Game.vexaSystem;
        var game = Game.curGame;
        if (rules == null || game == null) return;
        var kotIs = rules.kotObjective.kotIs;
        var defines = rules.bidding.bidDefines;
        if (kotIs == VexaKotObjective.KotCondition.ALL_HANDS && defines == VexaBid.BidDefination.HANDS)
        {
            foreach (var p in game.players)
            {
                if (plrStats(p)?.bidNum == game.cardsPerPlayer)
                {
                    kotPlayer = p;
                    TQLog.Debug("--> KOT Decalred 1 By " + p.logName);
                    return;
                }
            }
        }
        else if (kotIs == VexaKotObjective.KotCondition.ALL_POINTS && defines == VexaBid.BidDefination.POINTS)
        {
            foreach (var p in game.players)
            {
                if (plrStats(p)?.bidNum == game.totalPointsInCards)
                {
                    kotPlayer = p;
                    TQLog.Debug("--> KOT Decalred 2 By " + p.logName);
                    return;
                }
            }
        }
        TQLog.Debug("--> KOT Not Decalred");
    }

    public void PrintAllData()
    {
        TQLog.Debug("Round cards: " + string.Join(", ", cards) + " played: " + string.Join(", ", playedCards));
    }
}
