namespace CardTable;

/// <summary>The legal-move builder, used for the person's hand and for the computer seats, and the computer
/// card play. The working set below is pointed at for each build and let go at its end, so it only holds
/// values while one build (and, for a computer seat, the card choice that follows) runs. What it points at
/// lives on: the seat's hand by suit and the round's counts of unplayed cards are kept up to date as cards
/// are played, not made again for every move.</summary>
public static partial class TQAIMove
{
    /// <summary>Selects the kind of safe card.</summary>
    public enum CardFindType
    {
        HIGH = 0,
        LOW = 1,
    }

    /// <summary>The led card; none while the trick is empty.</summary>
    public static Card? startCard;

    /// <summary>The card currently winning the trick; none while the trick is empty.</summary>
    public static Card? wonCard;

    /// <summary>The seat's cards of the led suit, weakest first (the seat's own list: read, never changed); none
    /// while the trick is empty.</summary>
    public static List<Card>? sameColorCards;

    /// <summary>The seat's cards of the round's trump suit, weakest first (the seat's own list: read, never changed).</summary>
    public static List<Card>? trumpColorCards;

    /// <summary>The legal list.</summary>
    public static List<Card>? playableCards;

    /// <summary>The legal cards worth no points, weakest first.</summary>
    public static List<Card>? playableNonPointCards;

    /// <summary>The legal cards worth points, fewest points first.</summary>
    public static List<Card>? playablePointCards;

    public static bool trickContainsPoints;
    public static List<Player>? opponentPlayers;

    /// <summary>The opponents that bid nil.</summary>
    public static List<Player>? opntsOnLoosingStrategy = [];

    /// <summary>Some unplayed card of the round carries points; keeps its value between builds.</summary>
    public static bool anyPointCardLeft;

    // The lists of the working set and of the card searches are the builder's own, emptied and refilled for
    // each move: a caller that keeps one past the next build copies it.
    private static readonly List<Card> playableOwn = new(13),
        playablePointOwn = new(13), playableNonPointOwn = new(13);

    private static readonly List<Player> opntsOnLoosingOwn = new(4);
    private static readonly List<List<Card>> scratch = [];
    private static int scratchUsed;

    /// <summary>An empty list for one card search of the current move.</summary>
    private static List<Card> Scratch()
    {
        if (scratchUsed >= 256) return new List<Card>(13);
        if (scratchUsed == scratch.Count) scratch.Add(new List<Card>(13));
        var list = scratch[scratchUsed++];
        list.Clear();
        return list;
    }

    private static readonly List<Card> NoCards = [];

    private static readonly List<List<Suit.Color>> suitScratch = [];
    private static int suitScratchUsed;

    /// <summary>An empty list of suits for one card search of the current move.</summary>
    private static List<Suit.Color> SuitScratch()
    {
        if (suitScratchUsed >= 64) return new List<Suit.Color>(4);
        if (suitScratchUsed == suitScratch.Count) suitScratch.Add(new List<Suit.Color>(4));
        var list = suitScratch[suitScratchUsed++];
        list.Clear();
        return list;
    }

    private static readonly Suit.Color[] SuitNumberOrder = [Suit.Color.Clubs, Suit.Color.Diamonds, Suit.Color.Spades, Suit.Color.Hearts];
    private static readonly Suit.Color[] SafeCardSuitOrder = [Suit.Color.Spades, Suit.Color.Clubs, Suit.Color.Diamonds, Suit.Color.Hearts];

    /// <summary>The legal cards of the seat for the current trick, as a new list that later builds leave alone.</summary>
    public static List<Card> BuildAndGetPlayableCards(Player player)
    {
        BuildBaseListsForMoveRecommentation(player);
        BuildPlayableCardsInternal(player);
        var copy = new List<Card>(playableCards ?? NoCards);
        ClearReommendationsBuildData();
        return copy;
    }

    /// <summary>The legal cards of the seat for the current trick, written into the caller's list (emptied
    /// first) in the order <see cref="BuildAndGetPlayableCards"/> gives them. Asks the legality question
    /// alone: the computer player's working set is neither built nor touched.</summary>
    public static void BuildPlayableCards(Player player, List<Card> into)
    {
        into.Clear();
        var hand = player.cards;
        var trick = Trick.curTrick;
        var round = Round.curRound;
        var rules = Game.vexaSystem;
        var trump = round?.trump ?? Suit.Color.None;
        if (trick == null || trick.playedCards.Count == 0)
        {
            if (round != null && rules != null && !round.isTrumpBroken && rules.startCardRstns.Contains(VexaEnums.StartCardRestriction.TRUMP_BROKEN))
            {
                foreach (var c in hand)
                {
                    if (c.suit != trump) into.Add(c);
                }
                if (into.Count > 0) return;
            }
            into.AddRange(hand);
            return;
        }
        var led = trick.playedCards[0];
        var won = trick.wonCard ?? led;
        if (rules != null)
        {
            var follow = rules.followCardRstns;
            for (int r = 0; r < follow.Count; r++)
            {
                switch (follow[r])
                {
                    case VexaEnums.FollowCardRestriction.SAME_COLOUR_ANY:
                        if (AddOfSuitByStrength(hand, led.suit, -1, into)) return;
                        break;
                    case VexaEnums.FollowCardRestriction.SAME_COLOUR_HIGH_WIN:
                        if (won.suit == led.suit && AddOfSuitByStrength(hand, led.suit, won.gameVal, into)) return;
                        break;
                    case VexaEnums.FollowCardRestriction.TRUMP_COLOUR_HIGH_WIN:
                        if (trump == Suit.Color.None) break;
                        if (won.suit == led.suit)
                        {
                            if (AddOfSuitByStrength(hand, trump, -1, into)) return;
                        }
                        else if (AddOfSuitByStrength(hand, trump, won.gameVal, into))
                        {
                            return;
                        }
                        break;
                }
            }
        }
        into.AddRange(hand);
    }

    /// <summary>Adds the hand's cards of the suit stronger than the floor, weakest first (stable); true when any were added.</summary>
    private static bool AddOfSuitByStrength(List<Card> hand, Suit.Color suit, int floor, List<Card> into)
    {
        int start = into.Count;
        foreach (var c in hand)
        {
            if (c.suit != suit || c.gameVal <= floor) continue;
            int j = into.Count;
            into.Add(c);
            while (j > start && into[j - 1].gameVal > c.gameVal)
            {
                into[j] = into[j - 1];
                j--;
            }
            into[j] = c;
        }
        return into.Count > start;
    }

    public static void BuildBaseListsForMoveRecommentation(Player player)
    {
        var trick = Trick.curTrick;
        var round = Round.curRound;
        var trump = round?.trump ?? Suit.Color.None;

        scratchUsed = 0;
        suitScratchUsed = 0;
        opponentPlayers = player.OpponentPlayers;
        startCard = null;
        wonCard = null;
        sameColorCards = null;
        trickContainsPoints = false;
        if (trick != null && trick.playedCards.Count > 0)
        {
            startCard = trick.playedCards[0];
            wonCard = trick.wonCard ?? startCard;
            sameColorCards = player.CardsOfSuitByStrength(startCard.suit);
            foreach (var c in trick.playedCards)
            {
                if (c.pointsVal > 0)
                {
                    trickContainsPoints = true;
                    break;
                }
            }
        }

        trumpColorCards = trump == Suit.Color.None ? NoCards : player.CardsOfSuitByStrength(trump);
        anyPointCardLeft = round?.AnyUnplayedPointCard ?? false;

        opntsOnLoosingOwn.Clear();
        opntsOnLoosingStrategy = opntsOnLoosingOwn;
        foreach (var p in opponentPlayers)
        {
            if (p.primStrategy == VexaStrategy.PlayerMove.LOOSE_HANDS) opntsOnLoosingStrategy.Add(p);
        }
    }

    public static void BuildPlayableCardsInternal(Player player)
    {
        var trick = Trick.curTrick;
        if (trick == null || trick.playedCards.Count == 0) BuildPlayableCardsStartInternal(player);
        else BuildPlayableCardsFollowInternal(player);

        var legal = playableCards ?? NoCards;
        playablePointOwn.Clear();
        playableNonPointOwn.Clear();
        foreach (var c in legal)
        {
            if (c.pointsVal > 0) InsertStable(playablePointOwn, c, c.pointsVal, byPoints: true);
            else if (c.pointsVal == 0) InsertStable(playableNonPointOwn, c, c.gameVal, byPoints: false);
        }
        playablePointCards = playablePointOwn;
        playableNonPointCards = playableNonPointOwn;
    }

    /// <summary>Adds the card after every card whose key is not greater: a stable insertion by the key.</summary>
    private static void InsertStable(List<Card> list, Card card, int key, bool byPoints)
    {
        int j = list.Count;
        list.Add(card);
        while (j > 0 && (byPoints ? list[j - 1].pointsVal : list[j - 1].gameVal) > key)
        {
            list[j] = list[j - 1];
            j--;
        }
        list[j] = card;
    }

    public static void BuildPlayableCardsStartInternal(Player player)
    {
        playableOwn.Clear();
        playableCards = playableOwn;
        var round = Round.curRound;
        var rules = Game.vexaSystem;
        if (round != null && rules != null && !round.isTrumpBroken &&
            rules.startCardRstns.Contains(VexaEnums.StartCardRestriction.TRUMP_BROKEN))
        {
            foreach (var c in player.cards)
            {
                if (c.suit != round.trump) playableCards.Add(c);
            }
            if (playableCards.Count > 0)
            {
                RulesLog.Debug("Start cards restriction. Non Trump");
                return;
            }
        }
        RulesLog.Debug("No start cards restriction");
        playableCards.AddRange(player.cards);
    }

    public static void BuildPlayableCardsFollowInternal(Player player)
    {
        playableOwn.Clear();
        playableCards = playableOwn;
        var rules = Game.vexaSystem;
        var same = sameColorCards ?? NoCards;
        var trumps = trumpColorCards ?? NoCards;
        var led = startCard;
        var won = wonCard;
        if (rules != null && led != null && won != null)
        {
            foreach (var rule in rules.followCardRstns)
            {
                switch (rule)
                {
                    case VexaEnums.FollowCardRestriction.SAME_COLOUR_ANY:
                        if (same.Count > 0)
                        {
                            playableCards.AddRange(same);
                            LogAICardsBuild(802, "All Same colour cards valid");
                            return;
                        }
                        break;
                    case VexaEnums.FollowCardRestriction.SAME_COLOUR_HIGH_WIN:
                        if (won.suit == led.suit)
                        {
                            foreach (var c in same)
                            {
                                if (c.gameVal > won.gameVal) playableCards.Add(c);
                            }
                            if (playableCards.Count > 0)
                            {
                                LogAICardsBuild(801, "Same colour High Cards only");
                                return;
                            }
                        }
                        break;
                    case VexaEnums.FollowCardRestriction.TRUMP_COLOUR_HIGH_WIN:
                        if (trumps.Count > 0)
                        {
                            if (won.suit == led.suit)
                            {
                                playableCards.AddRange(trumps);
                                LogAICardsBuild(803, "Trump Not Played. All Same colour cards valid");
                                return;
                            }
                            foreach (var c in trumps)
                            {
                                if (c.gameVal > won.gameVal) playableCards.Add(c);
                            }
                            if (playableCards.Count > 0)
                            {
                                LogAICardsBuild(804, "Trump already played. Only high trump cards valid");
                                return;
                            }
                        }
                        break;
                }
            }
        }
        playableCards.AddRange(player.cards);
        LogAICardsBuild(810, "Any colour card is valid");
    }

    public static void ClearReommendationsBuildData()
    {
        startCard = null;
        wonCard = null;
        sameColorCards = null;
        trumpColorCards = null;
        playableCards = null;
        playableNonPointCards = null;
        playablePointCards = null;
        trickContainsPoints = false;
        opponentPlayers = null;
        opntsOnLoosingStrategy = null;
    }

    /// <summary>Lets go of everything the working set and the card searches hold, as at the start: no cards of a
    /// game that ended are kept.</summary>
    public static void ResetWorkingSet()
    {
        ClearReommendationsBuildData();
        opntsOnLoosingStrategy = [];
        anyPointCardLeft = false;
        playableOwn.Clear();
        playablePointOwn.Clear();
        playableNonPointOwn.Clear();
        opntsOnLoosingOwn.Clear();
        scratch.Clear();
        scratchUsed = 0;
        suitScratch.Clear();
        suitScratchUsed = 0;
    }

    /// <summary>The card the computer plays for this seat. Never none while the seat holds a card.</summary>
    public static Card? AIRecommendedMove(Player player)
    {
        BuildBaseListsForMoveRecommentation(player);
        BuildPlayableCardsInternal(player);
        int n = Trick.curTrick?.playedCards.Count ?? 0;
        Card? card = null;
        try
        {
            card = n switch
            {
                0 => AIRecommendedPl1Move(player),
                1 => AIRecommendedPl2Move(player),
                2 => AIRecommendedPl3Move(player),
                3 => AIRecommendedPl4Move(player),
                _ => null,
            };
            if (card == null)
            {
                card = GetLowestValueRecommendedCard(player);
                if (card != null) LogAIMoveAlgo(1000 * n + 1901, card, "Lowest Recommended");
            }
        }
        catch (Exception e)
        {
            // A fault in a strategy must not stop the table: the fallbacks below still find a card.
            RulesLog.Exception(e, "TQAIMove", "AIRecommendedMove");
            card = null;
        }
        var legal = playableCards ?? NoCards;
        if (card == null && legal.Count > 0)
        {
            card = legal[RulesRandom.Range(0, legal.Count)];
            LogAIMoveAlgo(1000 * n + 1902, card, "ERROR - Random playable Card");
        }
        if (card == null && player.cards.Count > 0)
        {
            card = player.cards[RulesRandom.Range(0, player.cards.Count)];
            LogAIMoveAlgo(1000 * n + 1903, card, "ERROR - Random Card ANY");
        }
        ClearReommendationsBuildData();
        return card;
    }

    // ---- debug lines ----

    public static void LogAICardsBuild(int number, string text)
    {
        if (RulesLog.aiMoveLog) RulesLog.Info("AI Cards Build: " + number + " : " + text);
    }

    public static void LogAIMoveAlgo(int number, Card? card, string text)
    {
        if (RulesLog.aiMoveLog) RulesLog.Info("AI : " + (card?.playerRef?.logName ?? "") + " : ALGO: " + number + " : " + text);
    }

    public static void LogAIMovePass(int number, string text)
    {
        if (RulesLog.aiMoveLog) RulesLog.Info("AI Algo Skip: " + number + " : " + text);
    }

    public static void LogCompMove(Player player, string text)
    {
        if (RulesLog.aiMoveLog) RulesLog.Info("Trick " + (Round.curRound?.tricks.Count ?? 0) + ": " + player.logName + " : " + text);
    }

    /// <summary>Text appended to low-card decisions in play for points.</summary>
    public static string logMsgSuffixLowPointCard(Card? card)
    {
        if (!anyPointCardLeft || Game.vexaSystem?.primObjective != VexaEnums.PrimaryObjective.POINTS) return "";
        return card != null && card.pointsVal > 0
            ? " Low points played since all are point cards."
            : " No points played because it could/will be lost 'or' dont have any point card";
    }

    /// <summary>Text appended to high-point decisions in play for points.</summary>
    public static string logMsgSuffixHighPointCard(Card? card)
    {
        if (!anyPointCardLeft || Game.vexaSystem?.primObjective != VexaEnums.PrimaryObjective.POINTS) return "";
        return card != null && card.pointsVal > 0
            ? " High points played to score with my partner."
            : " Don't have point cards to enhance winning";
    }

    /// <summary>Logs a decision and hands its card on.</summary>
    private static Card? Play(int number, Card? card, string text, string suffix = "")
    {
        if (card != null && RulesLog.aiMoveLog) LogAIMoveAlgo(number, card, text + suffix);
        return card;
    }

    // ---- small list helpers; every sort here is stable ----

    private static List<Card> CardsOfSuit(List<Card> cards, Suit.Color suit, List<Card>? into = null)
    {
        var list = into ?? Scratch();
        list.Clear();
        foreach (var c in cards)
        {
            if (c.suit == suit) list.Add(c);
        }
        return list;
    }

    /// <summary>Sorts the list in place by strength, weakest first, stably.</summary>
    private static List<Card> SortByGameVal(List<Card> cards)
    {
        for (int i = 1; i < cards.Count; i++)
        {
            var c = cards[i];
            int j = i - 1;
            while (j >= 0 && cards[j].gameVal > c.gameVal)
            {
                cards[j + 1] = cards[j];
                j--;
            }
            cards[j + 1] = c;
        }
        return cards;
    }

    /// <summary>The cards of the list that pass the test, in list order.</summary>
    private static List<Card> Filter(List<Card> cards, Func<Card, bool> test)
    {
        var list = Scratch();
        foreach (var c in cards)
        {
            if (test(c)) list.Add(c);
        }
        return list;
    }

    /// <summary>The weakest card, the first in list order among equally strong ones.</summary>
    private static Card? Weakest(List<Card> cards)
    {
        Card? best = null;
        foreach (var c in cards)
        {
            if (best == null || c.gameVal < best.gameVal) best = c;
        }
        return best;
    }

    /// <summary>The strongest card, the last in list order among equally strong ones.</summary>
    private static Card? Strongest(List<Card> cards)
    {
        Card? best = null;
        foreach (var c in cards)
        {
            if (best == null || c.gameVal >= best.gameVal) best = c;
        }
        return best;
    }

    private static Card? RandomOf(List<Card> cards) => cards.Count == 0 ? null : cards[RulesRandom.Range(0, cards.Count)];

    private static List<Card> Legal => playableCards ?? NoCards;

    private static List<Card> LegalOfSuit(Suit.Color suit) => CardsOfSuit(Legal, suit);

    private static Suit.Color Trump => Round.curRound?.trump ?? Suit.Color.None;

    private static List<Card> Unplayed => Round.curRound?.cards ?? NoCards;

    private static int UnplayedCount(Suit.Color suit) => Round.curRound?.UnplayedOfSuit(suit) ?? 0;

    /// <summary>Unplayed cards of the suit in other hands than the seat's.</summary>
    private static int HeldByOthers(Player player, Suit.Color suit)
    {
        int n = 0;
        foreach (var c in Unplayed)
        {
            if (c.suit == suit && c.playerRef != player) n++;
        }
        return n;
    }

    private static int HeldByOthersStronger(Player player, Suit.Color suit, int gameVal)
    {
        int n = 0;
        foreach (var c in Unplayed)
        {
            if (c.suit == suit && c.playerRef != player && c.gameVal > gameVal) n++;
        }
        return n;
    }

    private static int HeldByOthersWeaker(Player player, Suit.Color suit, int gameVal)
    {
        int n = 0;
        foreach (var c in Unplayed)
        {
            if (c.suit == suit && c.playerRef != player && c.gameVal < gameVal) n++;
        }
        return n;
    }

    private static bool IsTrump(Card c) => c.suit == Trump && Trump != Suit.Color.None;
}
