using System.Globalization;

namespace CardTable;

/// <summary>One deal: dealer, master, trump, KOT declarer, the cards of the deal, its tricks and the winning team.</summary>
public sealed partial class Round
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
    public List<Card> cards;
    public List<Card> playedCards;
    public List<Card> distCardsForward;
    public List<Card> distCardsTemp;
    public List<Trick> tricks;
    public Team? winTeam;

    public Round()
    {
        cards = [];
        playedCards = [];
        distCardsForward = [];
        distCardsTemp = [];
        tricks = new(13);
    }

    /// <summary>Takes over an earlier round's emptied lists, which have grown to a deal's size, and leaves it
    /// this round's empty ones.</summary>
    private void TakeListsOf(Round earlier)
    {
        (cards, earlier.cards) = (earlier.cards, cards);
        (playedCards, earlier.playedCards) = (earlier.playedCards, playedCards);
        (tricks, earlier.tricks) = (earlier.tricks, tricks);
        (distCardsForward, earlier.distCardsForward) = (earlier.distCardsForward, distCardsForward);
        (distCardsTemp, earlier.distCardsTemp) = (earlier.distCardsTemp, distCardsTemp);
    }

    private static bool HoldsNothing(Round r) =>
        r.cards.Count == 0 && r.playedCards.Count == 0 && r.tricks.Count == 0 && r.distCardsForward.Count == 0 && r.distCardsTemp.Count == 0;

    /// <summary>Starts a round: releases the earlier rounds' cards and tricks, appends a new current round
    /// and gives every seat and team a fresh record. None without a current game.</summary>
    public static Round? NewRound()
    {
        var game = Game.curGame;
        if (game == null)
        {
            RulesLog.ErrorEvnt("Round", "NewRound NullGame", "");
            return null;
        }
        game.ClearData(GameScreenClearType.PreviousRound);
        // The previous round has let go of its cards and tricks: its emptied lists serve the new round.
        var round = game.roundRecords.TakeRound(game);
        if (game.rounds.Count > 0 && HoldsNothing(game.rounds[^1]) && HoldsNothing(round)) round.TakeListsOf(game.rounds[^1]);
        else
        {
            // The game's first round: its lists, handed on from round to round, start at a deck's size.
            round.cards.EnsureCapacity(game.stpTotalCards);
            round.playedCards.EnsureCapacity(game.stpTotalCards);
        }
        round.ClearData(GameScreenClearType.NewRound);
        curRound = round;
        round.ownerGame = game;
        round.roundIndex = game.rounds.Count;
        game.rounds.Add(round);
        foreach (var p in game.players) p.plRoundStats.Add(game.NewRoundStats());
        foreach (var t in game.teams) t.tmRoundStats.Add(game.NewRoundStats());
        RulesLog.Debug("NewRound(): Created");
        return round;
    }

    /// <summary>The game this round belongs to and its place in the game's rounds.</summary>
    private Game? ownerGame;
    private int roundIndex = -1;

    /// <summary>Releases the round's tricks and cards. Dealer, master, trump player, KOT declarer, bid count,
    /// round-over mark and winning team stay: the next round's rules read them.</summary>
    public void ClearData(GameScreenClearType clearType)
    {
        isTrumpBroken = false;
        try
        {
            foreach (var t in tricks) t.ClearData();
            Trick.Recycle(tricks);
        }
        catch (Exception e)
        {
            RulesLog.Exception(e, "Round", "ClearData");
        }
        tricks.Clear();
        CleanupCards(playedCards, clearType);
        CleanupCards(cards, clearType);
        distCardsForward.Clear();
        distCardsTemp.Clear();
        trump = Suit.Color.None;
        countedUnplayed = -1;
    }

    /// <summary>Clears every card of the list, releases its screen object and empties the list, which keeps
    /// its capacity. A list that could not be cleaned is kept as it was.</summary>
    private static void CleanupCards(List<Card> list, GameScreenClearType clearType)
    {
        try
        {
            ReleaseCards(list, clearType);
            list.Clear();
        }
        catch (Exception e)
        {
            RulesLog.Exception(e, "Round", "CleanupCardsArray");
        }
    }

    private static void ReleaseCards(List<Card> list, GameScreenClearType clearType)
    {
        foreach (var c in list)
        {
            c.ClearData(clearType);
            var v = c.view;
            c.view = null;
            v?.Release(c);
        }
    }

    /// <summary>Clears every card of the list and releases its screen object. A list that could not be
    /// cleaned is kept as it was.</summary>
    public static List<Card> CleanupCardsArray(List<Card> list, GameScreenClearType clearType, int capacity = 0)
    {
        try
        {
            ReleaseCards(list, clearType);
            return new List<Card>(capacity);
        }
        catch (Exception e)
        {
            RulesLog.Exception(e, "Round", "CleanupCardsArray");
            return list;
        }
    }

    /// <summary>Creates the round's cards from clean-deck indexes, in deck order when none are given; the
    /// table passes a maker that attaches each card's screen object. Refused, with no card made, unless the
    /// order holds every index of the deck exactly once.</summary>
    public bool CreateCards(IReadOnlyList<int>? order = null, Func<Card>? makeCard = null)
    {
        int total = Game.curGame?.stpTotalCards ?? 0;
        countedUnplayed = -1;
        // Deck order (no order given) holds every index once by itself.
        if (!ReferenceEquals(curRound, this) || (order != null && !Card.IsDeckPermutation(order, total)) || (order == null && total <= 0))
        {
            RulesLog.ErrorEvnt("Round", "CreateCards", "Deck is not a permutation of " + total.ToString(CultureInfo.InvariantCulture) + " cards");
            return false;
        }
        if (makeCard == null && Game.curGame is { } game && game.HeadlessDeck(total) is { } deck)
        {
            // Without screen objects the game's own card objects serve every deal.
            for (int k = 0; k < total; k++)
            {
                var card = deck[order == null ? k : order[k]];
                card.ResetForDeal();
                card.curVisibility = Card.Visibility.BACK;
                AddUnplayed(card);
            }
            return true;
        }
        for (int k = 0; k < total; k++) (makeCard?.Invoke() ?? new Card()).LoadCardDataAndGraphics(order == null ? k : order[k]);
        return true;
    }

    /// <summary>The shuffle: a uniform Fisher-Yates shuffle of the round's cards from the engine's random
    /// source. The order after it is the deck order that is sent and dealt.</summary>
    public void ShuffleCards() => RulesRandom.Shuffle(cards);

    /// <summary>Hands the round's cards out in their order, each bound to its holder: packets of a hand's size
    /// from the master (else the seat after the dealer); in the face-up deal that finds the first master, one
    /// card at a time, passing on after each Ace that reaches a seat other than the dealer, at most three
    /// times. Throws when there is no seat to begin with.</summary>
    public void DealCards()
    {
        var game = Game.curGame ?? throw new InvalidOperationException("No game");
        var rules = Game.vexaSystem ?? throw new InvalidOperationException("No rules");
        var receiver = master ?? dealer?.NextPlayer ?? throw new InvalidOperationException("No first receiver");
        bool faceUpDeal = master == null && rules.dealerMaster.firstRndMstr == VexaEnums.FirstMaster.HIGH_A;
        int perPlayer = game.players.Count > 0 ? cards.Count / game.players.Count : 0;
        int given = 0, aceSwitches = 0;
        int total = Math.Min(game.stpTotalCards, cards.Count);
        for (int i = 0; i < total; i++)
        {
            var card = cards[i];
            card.unplayedSlot = i;
            receiver.TakeCard(card);
            given++;
            if (!faceUpDeal)
            {
                if (perPlayer > 0 && given % perPlayer == 0) receiver = receiver.NextPlayer ?? receiver;
            }
            else if (card.imgVal == 1 && !ReferenceEquals(receiver, dealer) && aceSwitches < 3)
            {
                receiver = receiver.NextPlayer ?? receiver;
                aceSwitches++;
            }
        }
        // A deal that stops after the opening packets shows those cards before the rest arrive: each seat's
        // opening packet lies sorted as a whole hand does once it is dealt.
        if (!faceUpDeal && rules.rndImpStopCards > 0)
        {
            int packet = DeckUtils.EndDistCardIndexForStartIndex(0) + 1;
            foreach (var p in game.players) p.SortHand(packet);
        }
    }

    /// <summary>A round played without a table: the deck's cards in deck order, shuffled and dealt. The dealer
    /// and master are chosen first.</summary>
    public bool ShuffleAndDeal()
    {
        var game = Game.curGame;
        if (game == null) return false;
        if (game.curMLPDeck == null) game.deckUniversalIndex++;
        if (!CreateCards()) return false;
        game.EvaluateTotalPointsInCards();
        ShuffleCards();
        DealCards();
        return true;
    }

    /// <summary>Adds a card of the deal to the cards still in hands.</summary>
    internal void AddUnplayed(Card card)
    {
        cards.Add(card);
        countedUnplayed = -1;
    }

    /// <summary>Takes a played card out of the cards still in hands; the order of that list does not matter
    /// once the deal is over.</summary>
    internal void RemoveUnplayed(Card card)
    {
        int i = card.unplayedSlot;
        if (i < 0 || i >= cards.Count || !ReferenceEquals(cards[i], card)) i = cards.IndexOf(card);
        card.unplayedSlot = -1;
        if (i < 0) return;
        if (countedUnplayed == cards.Count && SuitSlot(card.suit) is int s and >= 0)
        {
            unplayedOfSuit[s]--;
            if (card.pointsVal > 0) unplayedPointsOfSuit[s]--;
            countedUnplayed--;
        }
        int last = cards.Count - 1;
        if (i != last)
        {
            var moved = cards[last];
            cards[i] = moved;
            moved.unplayedSlot = i;
        }
        cards.RemoveAt(last);
    }

    // The unplayed cards counted by suit, and those of them worth points: counted when first asked in a deal
    // and kept as cards are played; counted again whenever the unplayed cards changed some other way.
    private readonly int[] unplayedOfSuit = new int[(int)Suit.Color.Joker + 1];
    private readonly int[] unplayedPointsOfSuit = new int[(int)Suit.Color.Joker + 1];
    private int countedUnplayed = -1;

    private static int SuitSlot(Suit.Color suit) => suit >= 0 && suit <= Suit.Color.Joker ? (int)suit : -1;

    private void CountUnplayedIfChanged()
    {
        if (countedUnplayed == cards.Count) return;
        Array.Clear(unplayedOfSuit);
        Array.Clear(unplayedPointsOfSuit);
        foreach (var c in cards)
        {
            int s = SuitSlot(c.suit);
            if (s < 0) continue;
            unplayedOfSuit[s]++;
            if (c.pointsVal > 0) unplayedPointsOfSuit[s]++;
        }
        countedUnplayed = cards.Count;
    }

    /// <summary>How many cards of the suit are still in hands.</summary>
    public int UnplayedOfSuit(Suit.Color suit)
    {
        CountUnplayedIfChanged();
        int s = SuitSlot(suit);
        return s < 0 ? 0 : unplayedOfSuit[s];
    }

    /// <summary>How many cards of the suit worth points are still in hands.</summary>
    public int UnplayedPointCardsOfSuit(Suit.Color suit)
    {
        CountUnplayedIfChanged();
        int s = SuitSlot(suit);
        return s < 0 ? 0 : unplayedPointsOfSuit[s];
    }

    /// <summary>Some card still in a hand is worth points.</summary>
    public bool AnyUnplayedPointCard
    {
        get
        {
            CountUnplayedIfChanged();
            foreach (int n in unplayedPointsOfSuit)
            {
                if (n > 0) return true;
            }
            return false;
        }
    }

    /// <summary>Marks trump broken when the card just played is a trump in a game whose lead waits for trump to
    /// be broken. True when this card broke it.</summary>
    public bool MarkTrumpBrokenBy(Card card)
    {
        var rules = Game.vexaSystem;
        if (isTrumpBroken || trump == Suit.Color.None || card.suit != trump || rules == null) return false;
        if (!rules.startCardRstns.Contains(VexaEnums.StartCardRestriction.TRUMP_BROKEN)) return false;
        isTrumpBroken = true;
        return true;
    }

    /// <summary>In a game whose trump is the suit of the first card that does not follow, the trick's last card
    /// declares trump when it does not follow: it names the trump and its holder, wins the trick and breaks
    /// trump. True when it did.</summary>
    public bool DeclareTrumpByFirstOffSuit(Trick trick)
    {
        var rules = Game.vexaSystem;
        if (rules == null || rules.trmpSel != VexaEnums.TrumpSelection.SUIT_FIRST_BROKEN || trump != Suit.Color.None) return false;
        var played = trick.playedCards;
        if (played.Count < 2 || played[^1].suit == played[0].suit) return false;
        var last = played[^1];
        trumpPlayer = last.playerRef;
        trump = last.suit;
        trick.wonCard = last;
        isTrumpBroken = true;
        return true;
    }

    /// <summary>The previous round of the game, or none in the first round.</summary>
    private static Round? PreviousRound(Game game, Round round)
    {
        int i = round.RoundIndex;
        return i > 0 ? game.rounds[i - 1] : null;
    }

    /// <summary>Chooses the dealer of the current round. False when a received deck names no seat
    /// (reported as "Round"/"ProcsDealer"); the round then has no new dealer.</summary>
    public static bool ProcessDelaer(MLPDeck? deckRecord) => ChooseSeat(deckRecord, "ProcsDealer", ChooseDealer);

    private static bool ChooseDealer(Game game, Round round, VexaGame rules, MLPDeck? deckRecord)
    {
        if (deckRecord != null)
        {
            if (deckRecord.dealerIndex < 0 || deckRecord.dealerIndex >= game.players.Count)
            {
                RulesLog.ErrorEvnt("Round", "ProcsDealer", "Dealer index " + deckRecord.dealerIndex.ToString(CultureInfo.InvariantCulture));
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
            RulesLog.Debug("ProcessDelaer(): Do not reselect first round dealer");
            return true;
        }
        // A first round without a dealer has no master either: setting a master places the dealer on the
        // master's previous seat (the MASTER_PREV rule), and such a round kept that dealer above. So every
        // first-round rule comes to a random dealer here.
        AutoSelectDealer();
        return true;
    }

    /// <summary>Runs a seat choice for the current round of the current game; false without one, or when the
    /// choice fails (reported under the choice's name).</summary>
    private static bool ChooseSeat(MLPDeck? deckRecord, string what, Func<Game, Round, VexaGame, MLPDeck?, bool> choose)
    {
        var game = Game.curGame;
        var round = curRound;
        var rules = Game.vexaSystem;
        if (game == null || round == null || rules == null) return false;
        try
        {
            return choose(game, round, rules, deckRecord);
        }
        catch (Exception e)
        {
            RulesLog.Exception(e, "Round", what);
            return false;
        }
    }

    /// <summary>Draws a random dealer when the current round has none.</summary>
    public static void AutoSelectDealer()
    {
        RulesLog.Debug("AutoSelectDealer()");
        var round = curRound;
        var players = Game.curGame?.players;
        if (round == null || players == null || players.Count == 0 || round.dealer != null) return;
        round.dealer = players[RulesRandom.Range(0, players.Count)];
    }

    /// <summary>Chooses the master of the current round (which also moves the dealer to the master's
    /// previous seat). False when a received deck names no seat (reported as "Round"/"ProcsMaster").</summary>
    public static bool ProcessMaster(MLPDeck? deckRecord) => ChooseSeat(deckRecord, "ProcsMaster", ChooseMaster);

    private static bool ChooseMaster(Game game, Round round, VexaGame rules, MLPDeck? deckRecord)
    {
        if (deckRecord != null)
        {
            if (deckRecord.masterIndex < 0) return true;
            if (deckRecord.masterIndex >= game.players.Count)
            {
                RulesLog.ErrorEvnt("Round", "ProcsMaster", "Master index " + deckRecord.masterIndex.ToString(CultureInfo.InvariantCulture));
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
                RulesLog.Debug("ProcessMaster(): Do not reselect first round master");
                return true;
            }
            if (dm.firstRndMstr == VexaEnums.FirstMaster.DEALER_NEXT)
                round.master = round.dealer?.NextPlayer;
            else
                RulesLog.Debug("Master wont be selected automaticaly");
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

    /// <summary>The round's place in the current game's rounds, or -1 when it is not one of them.</summary>
    private int RoundIndex
    {
        get
        {
            var game = Game.curGame;
            if (game == null) return -1;
            var rounds = game.rounds;
            int i = roundIndex;
            if (ReferenceEquals(game, ownerGame) && i >= 0 && i < rounds.Count && ReferenceEquals(rounds[i], this)) return i;
            return rounds.IndexOf(this);
        }
    }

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
            for (int seat = 0; seat < Game.SeatCount; seat++)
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
        RulesLog.Debug("CheckAndStoreKotDeclaration()");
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
                    if (RulesLog.debugOn) RulesLog.Debug("--> KOT Decalred 1 By " + p.logName);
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
                    if (RulesLog.debugOn) RulesLog.Debug("--> KOT Decalred 2 By " + p.logName);
                    return;
                }
            }
        }
        RulesLog.Debug("--> KOT Not Decalred");
    }

    public void PrintAllData()
    {
        if (RulesLog.debugOn) RulesLog.Debug("Round cards: " + string.Join(", ", cards) + " played: " + string.Join(", ", playedCards));
    }
}
