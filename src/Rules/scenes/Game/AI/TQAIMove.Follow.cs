/*
 * Chooses the card for a seat that does not lead. Each seat's method works down a fixed ladder:
 * the seat's own nil bid, a nil partner, nil opponents, and then the classic flow of following
 * suit, declaring trump, trumping or discarding. A helper or branch that yields no card lets the
 * seat go on to the next rung, so the order of the tests is part of the strategy. The methods read
 * static state about the current decision, such as Legal, startCard, wonCard and the suit lists,
 * and do not set it, so it must describe this seat and trick before they run. Choices go through
 * Play with a number and a reason, which tell the branches apart.
 */
namespace CardTable;

/// <summary>The strategies of the second, third and fourth seat, and the card searches only followers use.
/// While the seat holds the led suit its legal list is its cards of that suit, weakest first.</summary>
public static partial class TQAIMove
{
    /// <summary>
    /// Stands in for a missing list of losing opponents so that Count and Contains need no null
    /// test. It is shared, so it must stay empty.
    /// </summary>
    private static readonly List<Player> NoPlayers = [];

    /// <summary>No unplayed card of the suit is in another seat's hand.</summary>
    private static bool NoneHeldByOthers(Player player, Suit.Color suit)
    {
        foreach (var c in Unplayed)
        {
            if (c.suit == suit && c.playerRef != player) return false;
        }
        return true;
    }

    /// <summary>
    /// Also false when there is no legal card at all, so a false result does not prove that the
    /// seat holds a trump.
    /// </summary>
    private static bool AnyLegalNonTrump()
    {
        foreach (var c in Legal)
        {
            if (!IsTrump(c)) return true;
        }
        return false;
    }

    private static bool HoldsLed => sameColorCards is { Count: > 0 };

    private static bool HoldsTrump => trumpColorCards is { Count: > 0 };

    /// <summary>A trump (the only other suit that can win) is taking the trick.</summary>
    private static bool IsTrumped => wonCard != null && startCard != null && wonCard.suit != startCard.suit;

    /// <summary>
    /// A nil bidder is recognised by its strategy for the round, not by its bid number. A null seat
    /// is not nil, which lets callers pass the missing partner of a game without teams.
    /// </summary>
    private static bool IsNil(Player? p) => p != null && p.primStrategy == VexaStrategy.PlayerMove.LOOSE_HANDS;

    /// <summary>
    /// True while the first card that fails to follow suit will name the trump. Once Trump has a
    /// suit this turns false and the trump branches take over.
    /// </summary>
    private static bool TrumpToBeDeclared =>
        Trump == Suit.Color.None && Game.vexaSystem?.trmpSel == VexaEnums.TrumpSelection.SUIT_FIRST_BROKEN;

    private static bool IsWinning(Player? p) => p != null && Trick.curTrick?.wonPlayer == p;

    /// <summary>
    /// Null and empty lists both give null, so calls can be chained with ?? to express an order of
    /// preference. On a list kept weakest first this is the weakest card and Last the strongest.
    /// </summary>
    private static Card? First(List<Card>? cards) => cards is { Count: > 0 } ? cards[0] : null;

    private static Card? Last(List<Card>? cards) => cards is { Count: > 0 } ? cards[^1] : null;

    /// <summary>
    /// The comparison is strict, so a card of equal value is left out, and the order of the input
    /// is kept.
    /// </summary>
    private static List<Card> Below(List<Card> cards, int gameVal)
    {
        var list = Scratch();
        foreach (var c in cards)
        {
            if (c.gameVal < gameVal) list.Add(c);
        }
        return list;
    }

    /// <summary>In play for points the weakest card without points, else the fewest points; else the first legal card.</summary>
    public static Card? RealLowCard(Player player)
    {
        // Each step is tried when the one before has no card, so the result is null only if Legal
        // is empty too.
        if (PlayIsForPoints(player)) return First(playableNonPointCards) ?? First(playablePointCards) ?? First(Legal);
        return First(Legal);
    }

    /// <summary>In play for points the card with most points, else the weakest; else the first legal card.</summary>
    public static Card? RealHighPointOrLowValueCard(Player player)
    {
        if (PlayIsForPoints(player)) return Last(playablePointCards) ?? First(playableNonPointCards) ?? First(Legal);
        return First(Legal);
    }

    /// <summary>The legal cards that beat the winning card: in play for points the one with most points
    /// (the strongest among equals), otherwise the weakest.</summary>
    private static (Card? card, bool forPoints) WinningSameSuitCard(Player player)
    {
        // Compares gameVal alone, so the legal cards must be of the winning card's suit. The
        // callers make sure of that by dealing with IsTrumped first, and by checking that wonCard
        // is set.
        var w = Filter(Legal, c => c.gameVal > wonCard!.gameVal);
        if (w.Count == 0) return (null, false);
        if (PlayIsForPoints(player))
        {
            // The last of a stable sort by points: the most points, the latest among equals.
            Card most = w[0];
            foreach (var c in w)
            {
                // With winners worth 0, 10 and 10 points the second 10 is taken. If no winner has
                // points all tie at 0 and the strongest is taken, as Legal runs from weak to
                // strong.
                if (c.pointsVal >= most.pointsVal) most = c;
            }
            return (most, true);
        }
        // Legal is weakest first, so the first card left is the cheapest one that wins.
        return (w[0], false);
    }

    /// <summary>
    /// Follows suit, spending a high card only when it promises the trick. Callers here check
    /// HoldsLed first, so Legal holds just the led suit and its last card is the seat's best.
    /// </summary>
    public static Card? SameColourWithMaxPointsToWinCardORLowValAndLowPointsIgnoringPartner(Player player)
    {
        var low = RealLowCard(player);
        var high = Last(Legal);
        if (high == null || wonCard == null) return low;
        // A card of the led suit cannot beat a trump, so the seat gives away as little as it can.
        if (IsTrumped) return Play(20001, low, "Played lowest card of same suit since trump took over", logMsgSuffixLowPointCard(low));
        if (high.gameVal >= wonCard.gameVal)
        {
            int inTrick = Trick.curTrick?.playedCards.Count ?? 0;
            // The trick does not yet contain this seat's card: with four players, three cards on
            // the table mean that nobody plays afterwards. The cheapest winner, or the one with
            // most points, is then enough.
            if (GamesDatabase.PlayersCount == inTrick + 1)
            {
                var (win, forPoints) = WinningSameSuitCard(player);
                return forPoints
                    ? Play(20021, win, "Played highest point card of same suit which can win the game since i am last player")
                    : Play(20022, win, "Played Lowest card of same suit which can win the game since i am last player");
            }
            // Others still have to play, so the best card is worth spending only if no unplayed
            // card of the led suit beats it. Holding 5, 9 and 13 against a winning 10, the seat
            // plays 13 if no 14 is left, otherwise a low card. Own cards need no exclusion, as
            // none is stronger than high, and a later trump is not considered.
            bool better = false;
            foreach (var c in Unplayed)
            {
                if (c.suit == startCard!.suit && c.gameVal > high.gameVal)
                {
                    better = true;
                    break;
                }
            }
            if (!better) return Play(20041, high, "Played highest card of same suit since no one else have better card");
            return Play(20031, low, "Played lowest card of same suit since i dont have better card");
        }
        return Play(20011, low, "Played lowest card of same suit since i dont have better card", logMsgSuffixLowPointCard(low));
    }

    /// <summary>
    /// Takes the trick whenever the led suit allows it, without asking who plays later or which
    /// stronger cards remain. It serves a seat whose nil partner is winning. In play for hands,
    /// with 5, 9 and 13 against a winning 8, it plays 9.
    /// </summary>
    public static Card? UnconditionallySameColourHighCardToWinMarginally(Player player)
    {
        var low = RealLowCard(player);
        var high = Last(Legal);
        if (high == null || wonCard == null) return low;
        if (IsTrumped) return Play(20101, low, "Played lowest card of same suit since trump took over", logMsgSuffixLowPointCard(low));
        if (high.gameVal >= wonCard.gameVal)
        {
            var (win, forPoints) = WinningSameSuitCard(player);
            return forPoints
                ? Play(20121, win, "Played highest point card of same suit which can win the game since i am last player")
                : Play(20122, win, "Played Lowest card of same suit which can win the game since i am last player");
        }
        return Play(20111, low, "Played lowest card of same suit since i dont have better card", logMsgSuffixLowPointCard(low));
    }

    /// <summary>
    /// Used when the partner is taking the trick: the seat adds points to it where it can and
    /// otherwise throws a low card.
    /// </summary>
    public static Card? MatchingOrNonTrumpOrHighPointHonouringPartnerWinning(Player player)
    {
        if (HoldsLed)
        {
            var c = RealHighPointOrLowValueCard(player);
            return Play(22001, c, "Play Same Colour Low since my partner is winning", logMsgSuffixHighPointCard(c));
        }
        // Must come before the search for point cards, because the card played here also fixes the
        // trump and so has to come from the proposed suit.
        if (TrumpToBeDeclared) return Play(22091, TrumpDeclarationCardForSuitBrokenTrump(player), "Trump declaration card X");
        var points = Last(playablePointCards);
        if (points != null) return Play(22002, points, "Play any colour point card to enhance winning", logMsgSuffixHighPointCard(points));
        var low = GetLowestValueRecommendedCard(player);
        return Play(22003, low, "Play Non Trump Low since my partner is winning", logMsgSuffixHighPointCard(low));
    }

    /// <summary>The card that declares trump when the seat cannot follow in a game whose trump is the suit of the
    /// first card that does not follow.</summary>
    public static Card? TrumpDeclarationCardForSuitBrokenTrump(Player player)
    {
        // The proposal names a suit, and the card must then be found among the legal ones. A card
        // with points is preferred, then the weakest. If no legal card has that suit, the error is
        // logged and a low card is played instead.
        var s = TQAITrump.ProposedAITrump(player);
        var c = LegalOfSuit(s);
        var withPoints = Filter(c, x => x.pointsVal > 0);
        if (withPoints.Count > 0) return withPoints[^1];
        if (c.Count == 0)
        {
            RulesLog.ErrorEvnt("TQAIMove", "TSCNA", null);
            LogAICardsBuild(0, "ERROR: trumpSuitCards count is 0 which was recommended by TQAIMove");
            return GetLowestValueRecommendedCard(player);
        }
        return Weakest(c);
    }

    /// <summary>
    /// Null means there was no trump to consider, or no round or led card. The seat's first trump
    /// is the candidate unless the trick is already trumped.
    /// </summary>
    public static Card? TrumpCardTryingToWinOrAnyLowCardIgnoringPartner(Player player)
    {
        var trumps = trumpColorCards ?? NoCards;
        var round = Round.curRound;
        var t = First(trumps);
        if (t == null || round == null || startCard == null) return null;
        if (IsTrumped)
        {
            // Against a trump already winning, the candidate becomes the strongest trump that
            // beats it. With 6, 9 and 13 over a winning 8 that is 13. If none beats it, a trump
            // would be wasted, so a low card goes.
            t = Strongest(Filter(trumps, x => x.gameVal > wonCard!.gameVal));
            if (t == null) return Play(21001, GetLowestValueRecommendedCard(player), "GetLowestValueRecommendedCard");
        }
        var trump = round.trump;
        if (NoneHeldByOthers(player, trump)) return Play(21011, t, "trumpCardWhichCanWin");
        if (trumps.Count >= 3) return Play(21021, t, "trumpCardWhichCanWin");
        // From here on the seat has one or two trumps and others still hold some. It trumps unless
        // the deal is well advanced: at least 12 cards of the led suit played and more than 8
        // tricks recorded. Only then does a random draw choose between trumping and a low card.
        int ledPlayed = round.playedCards.Count(c => c.suit == startCard.suit);
        if (ledPlayed <= 11) return Play(21031, t, "trumpCardWhichCanWin");
        if (round.tricks.Count <= 8) return Play(21032, t, "trumpCardWhichCanWin");
        if (RulesRandom.Range(0, 2) == 1) return Play(21042, GetLowestValueRecommendedCard(player), "GetLowestValueRecommendedCard");
        return Play(21041, t, "trumpCardWhichCanWin");
    }

    public static Card? PreserveTrumpLowAdvanceCard(Player player)
    {
        // Applies with two trumps or fewer, none included, while more than five are unplayed. Null
        // tells the caller to go on with its own steps.
        if ((trumpColorCards?.Count ?? 0) <= 2 && UnplayedCount(Trump) > 5)
            return Play(5641, GetLowestValueCardAdvance(player), "Partner Nil: Don't play trump since we have very few");
        return null;
    }

    public static Card? HighCardPreferredNonTrumpForLoosePriorityPlayer(Player player)
    {
        // Non-trumps are shed first because a trump could win the trick, which a nil bidder must
        // avoid. The random card at the end is for lists that do not fit together.
        if (AnyLegalNonTrump()) return NonTrumpRecForCleaningHighGameValCard(player);
        if (HoldsTrump) return Play(5502, trumpColorCards![0], "Nil: Only have trump. Play low");
        return Play(5505, RandomOf(Legal), "Nil: Error. Random card throw");
    }

    /// <summary>A nil bidder that cannot follow discards the non-trump card it most needs to be rid of.</summary>
    public static Card? NonTrumpRecForCleaningHighGameValCard(Player player)
    {
        var n = SortByGameVal(Filter(Legal, c => !IsTrump(c)));
        List<Card> highRisk = Scratch(), mediumRisk = Scratch(), lowRisk = Scratch();
        foreach (var suit in SuitNumberOrder)
        {
            if (suit == Trump) continue;
            var c = LegalOfSuit(suit);
            if (c.Count == 0) continue;
            // Each side suit is judged by the seat's strongest card in it, against the cards of
            // that suit in other hands.
            var h = Strongest(c)!;
            int above = HeldByOthersStronger(player, suit, h.gameVal);
            int below = HeldByOthersWeaker(player, suit, h.gameVal);
            // Nothing outside beats the card and something weaker is out, so it would probably win
            // a later trick. For a 12 with 13, 9 and 7 in other hands, above is 1 and below is 2,
            // which makes it medium risk. A card that fits no class is still reachable through the
            // final fallback.
            if (above == 0 && below >= 1) highRisk.Add(h);
            else if (above >= 1 && above <= 3 && below >= 2) mediumRisk.Add(h);
            else if (above >= 4 && above <= 6 && c.Count <= 2) lowRisk.Add(h);
        }
        if (highRisk.Count > 0) return Play(5602, RandomOf(highRisk), "Nil: High Risk non trump card");
        if (mediumRisk.Count > 0) return Play(5603, RandomOf(mediumRisk), "Nil: Medium Risk non trump card");
        if (lowRisk.Count > 0) return Play(5604, RandomOf(lowRisk), "Nil: Low Risk non trump card");
        return Play(5605, Last(n), "Nil: High non trump card");
    }

    public static Card? CleanupTrumpOrHighCard(Player player)
    {
        if (IsTrumped)
        {
            // A trump below the winning trump can be shed without taking the trick, and the
            // strongest such card removes the most danger. Against a winning 11, a hand with 5, 9
            // and 12 gives up 9.
            var weaker = Strongest(Filter(Legal, c => IsTrump(c) && c.gameVal < wonCard!.gameVal));
            if (weaker != null) return Play(5601, weaker, "Nil: Trump card for cleanup but not enough to win trick");
        }
        if (AnyLegalNonTrump()) return NonTrumpRecForCleaningHighGameValCard(player);
        if (HoldsTrump) return Play(5607, trumpColorCards![0], "Nil: Only have trump. Play low");
        return Play(5610, RandomOf(Legal), "Nil: Error. Playable cards processing failed. Random card thrown");
    }

    // ---- second seat ----

    public static Card? AIRecommendedPl2Move(Player player)
    {
        var led = startCard!;
        // Without teams the partner is null, so the partner branches are skipped and the nil
        // opponent test follows directly.
        var partner = Game.IsTeamSetup() ? player.PartnerPlayer : null;
        var same = sameColorCards ?? NoCards;
        Card? card = null;

        if (IsNil(player))
        {
            if (same.Count == 1) return Play(2551, same[0], "Nil: Play only same colour card");
            if (same.Count == 0) return HighCardPreferredNonTrumpForLoosePriorityPlayer(player);
            var max = same[^1];
            if (max.gameVal < led.gameVal) return Play(2561, max, "Nil: Play max same colour card since it wont win anyways");
            // Accepts a card above the led one when at least six cards of the suit are in other
            // hands and three or more beat it, since someone is likely to go over. With 4 and 9 on
            // a led 6 this sheds the 9; otherwise the 4 is played.
            if (HeldByOthers(player, led.suit) >= 6 && HeldByOthersStronger(player, led.suit, max.gameVal) >= 3)
                return Play(2561, max, "Nil: Play max same colour card since atleast 3 higher cards exist and partner might take it");
            var under = Strongest(Below(same, led.gameVal));
            if (under != null) return Play(2591, under, "Nil: Just less than start card");
            return Play(2592, same[0], "Nil: Dont have lower. Play lowest possible to be safe");
        }

        if (IsNil(partner))
        {
            if (same.Count == 1) return Play(2701, same[0], "Partner Nil: Play only same colour card");
            if (same.Count > 1)
            {
                var max = same[^1];
                if (max.gameVal < led.gameVal) return Play(2711, same[0], "Partner Nil: Play low value card since can't win");
                // Counts the cards in other hands that beat the led card, not those that beat max.
                // With exactly one left the choice is handed to the classic flow; with none or
                // several the seat plays its highest to cover the partner.
                if (HeldByOthersStronger(player, led.suit, led.gameVal) != 1)
                    return Play(2713, max, "Partner Nil: Play high value card to support partner");
                LogAIMovePass(2712, "Partner Nil: Only 1 higher card left, let classic flow decide");
            }
            else if (HoldsTrump)
            {
                bool manyOut = HeldByOthers(player, led.suit) > 6;
                // A nil partner who may still have to follow suit could be left winning, so the
                // seat trumps low for him. If he is known to lack the suit, or six or fewer of its
                // cards are in other hands, the seat looks at saving its trumps instead.
                if (manyOut && !partner!.aiData.DefinitDontHaveSuit(led.suit))
                    return Play(2721, trumpColorCards![0], "Partner Nil: Play low trump card to keep partner out of trouble since he might have suit cards");
                card = PreserveTrumpLowAdvanceCard(player);
                if (card != null) return card;
                LogAIMovePass(manyOut ? 2722 : 2723, "Partner Nil: Partner doesnt have start suit, so let classic flow take over");
            }
        }
        else if (!ShouldTryToBreakOppLooseHands(player))
        {
            LogAIMovePass(320, "Focus on your hands instead of breaking opponent KOT if any");
        }
        else if (opntsOnLoosingStrategy is { Count: > 0 })
        {
            if (HoldsLed)
            {
                // The strongest card under the led one keeps this seat from winning yet gets rid
                // of as much strength as possible. If even the weakest card is above the led one,
                // the classic flow decides.
                if (same[0].gameVal < led.gameVal)
                    return Play(2671, Strongest(Below(Legal, led.gameVal)), "Opponent winner Nil: Play just enough low to try to make opponent win trick");
                LogAIMovePass(2671, "Opponent winner Nil: Classic fallback since we can't do anything");
            }
            else if (HoldsTrump)
            {
                card = Play(2672, GetLowestValueCardAdvance(player), "Opponent winner Nil: Play low to make opponent win trick");
                if (card != null) return card;
            }
            else
            {
                LogAIMovePass(2673, "Opponent winner Nil: Classic fallback since he will loose anyways");
            }
        }

        // The classic flow, reached when no nil concern has settled the card. Following suit comes
        // first, and a trump still to be declared must be handled before HoldsTrump, which has no
        // trump suit to go by until then.
        if (HoldsLed) return SameColourWithMaxPointsToWinCardORLowValAndLowPointsIgnoringPartner(player);
        if (TrumpToBeDeclared) return Play(2899, TrumpDeclarationCardForSuitBrokenTrump(player), "Trump declaration card");
        if (!HoldsTrump) return Play(2999, GetLowestValueCardAdvance(player), "No Same colour or Trump Cards");
        card = TrumpCardTryingToWinOrAnyLowCardIgnoringPartner(player);
        if (PlayIsForPoints(player))
        {
            // The returned card is dropped because the choice is already made; trickContainsPoints
            // only selects the reason given.
            Play(2011, card, trickContainsPoints ? "Play trump since move contains points" : "Play trump since point card is pending");
        }
        return card;
    }

    // ---- third seat ----

    /// <summary>The nil bidder's card as third or fourth seat; the numbers differ by seat.</summary>
    private static Card? NilFollowerLate(Player player, int onlyOne, int cantWin, int justLess, int trumped, int noLower, string noLowerText)
    {
        var same = sameColorCards ?? NoCards;
        if (same.Count == 1) return Play(onlyOne, same[0], "Nil: Play only same colour card");
        if (same.Count == 0)
            return HoldsTrump ? CleanupTrumpOrHighCard(player) : HighCardPreferredNonTrumpForLoosePriorityPlayer(player);
        var max = same[^1];
        // When even the highest card loses to the winning one, it is shed for free. Otherwise the
        // seat ducks: with 4, 8 and 12 under a winning 10 it plays 8, and with nothing below 10 it
        // plays its lowest.
        if (!IsTrumped && max.gameVal < wonCard!.gameVal) return Play(cantWin, max, "Nil: Play max same colour card since it wont win anyways");
        if (!IsTrumped)
        {
            var under = Strongest(Below(same, wonCard!.gameVal));
            if (under != null) return Play(justLess, under, "Nil: Just less than start card");
            return Play(noLower, same[0], noLowerText);
        }
        // The led suit cannot beat the trump on the table, so the highest card goes at no risk.
        return Play(trumped, max, "Nil: Play max since trump will win the round");
    }

    /// <summary>Lets a nil-bidding opponent take the trick; none passes to the seat's later steps.</summary>
    private static Card? LetNilOpponentWin(Player player, int baseNumber)
    {
        // The numbers are offsets from the base: for 3670 an untrumped trick gives 3671 to 3673
        // and a trumped one 3661 to 3663. A card is returned where the seat could otherwise take
        // the trick but is able to stay low.
        const string low = "Opponent winner Nil: Play low to make opponent win trick";
        const string losesAnyway = "Opponent winner Nil: Classic fallback since he will loose anyways";
        if (!IsTrumped)
        {
            if (!HoldsLed)
            {
                if (HoldsTrump) return Play(baseNumber + 2, GetLowestValueCardAdvance(player), low);
                LogAIMovePass(baseNumber + 3, losesAnyway);
                return null;
            }
            if (sameColorCards![0].gameVal < wonCard!.gameVal) return Play(baseNumber + 1, GetLowestValueCardAdvance(player), low);
            LogAIMovePass(baseNumber + 1, "Opponent winner Nil: Classic fallback since we can't do anything");
            return null;
        }
        if (!HoldsLed)
        {
            if (HoldsTrump) return Play(baseNumber - 8, GetLowestValueCardAdvance(player), low);
            LogAIMovePass(baseNumber - 7, losesAnyway);
            return null;
        }
        // Following suit cannot win a trumped trick, so no special card is needed and the classic
        // flow may choose.
        LogAIMovePass(baseNumber - 9, losesAnyway);
        return null;
    }

    /// <summary>
    /// One seat still plays after this one, so both the present winner and the next player matter
    /// here, unlike in the fourth seat.
    /// </summary>
    public static Card? AIRecommendedPl3Move(Player player)
    {
        var partner = Game.IsTeamSetup() ? player.PartnerPlayer : null;
        var losers = opntsOnLoosingStrategy ?? NoPlayers;
        Card? card;

        if (IsNil(player)) return NilFollowerLate(player, 3551, 3561, 3591, 3562, 3592, "Nil: Dont have lower. Play lowest possible to be safe");

        if (IsNil(partner))
        {
            if (IsWinning(partner))
            {
                // A winning nil partner has to be overtaken to save his bid, so the seat tries the
                // led suit first and then a trump.
                if (HoldsLed)
                {
                    LogAIMovePass(3611, "Doing what i can");
                    return UnconditionallySameColourHighCardToWinMarginally(player);
                }
                if (HoldsTrump) return Play(3612, trumpColorCards![0], "Partner Nil: Lowest trump which can win and cancel my partner win");
                LogAIMovePass(3614, "Partner Nil: Can't help partner. Classic fallback");
            }
            else
            {
                card = PreserveTrumpLowAdvanceCard(player);
                if (card != null) return card;
                LogAIMovePass(3617, "Partner Nil: Partner isn't winning. Classic fallback");
            }
        }
        else if (!ShouldTryToBreakOppLooseHands(player))
        {
            LogAIMovePass(320, "Focus on your hands instead of breaking opponent KOT if any");
        }
        else if (losers.Count > 0)
        {
            var winner = Trick.curTrick?.wonPlayer;
            var next = player.NextPlayer;
            // The next player counts although he has not played: if he is the nil bidder, a low
            // card here may leave him with the trick.
            if ((winner != null && losers.Contains(winner)) || (next != null && losers.Contains(next)))
            {
                card = LetNilOpponentWin(player, 3670);
                if (card != null) return card;
            }
        }

        if (IsWinning(partner))
        {
            if (!HoldsLed)
            {
                if (!TrumpToBeDeclared)
                {
                    var shortSuit = RecommendedLowQuantitySuitsCard(player);
                    // Emptying a short suit allows trumping it later, but a card above 10 is kept
                    // and the general low card goes instead.
                    if (shortSuit != null && shortSuit.gameVal <= 10) return Play(3021, shortSuit, "CLear low quantity suit found");
                    return Play(3022, GetLowestValueCardAdvance(player), "I dont have same colour card and my partner is winning. So go low");
                }
                return Play(3891, TrumpDeclarationCardForSuitBrokenTrump(player), "Trump declaration card 1");
            }
            // No other hand has a card of the led suit above the partner's, so the trick is likely
            // his and points can be added to it.
            if (HeldByOthersStronger(player, startCard!.suit, wonCard!.gameVal) == 0)
                return MatchingOrNonTrumpOrHighPointHonouringPartnerWinning(player);
            // The fall-through below reaches the same card search, since the seat holds the led
            // suit here. This branch differs in the number and reason it passes to Play.
            if (UnplayedCount(startCard.suit) >= 12 && sameColorCards!.Count >= 5)
                return Play(3101, SameColourWithMaxPointsToWinCardORLowValAndLowPointsIgnoringPartner(player), "Although better cards exists, play high since i have 5+ cards");
            LogAIMovePass(3101, "Others have better card . Skip to class algos loop");
            LogAIMovePass(3102, "Forward task to Classic flow");
        }
        else
        {
            LogAIMovePass(3103, "Forward task to Classic flow");
        }

        if (HoldsLed) return SameColourWithMaxPointsToWinCardORLowValAndLowPointsIgnoringPartner(player);
        if (TrumpToBeDeclared) return Play(3892, TrumpDeclarationCardForSuitBrokenTrump(player), "Trump declaration card 2");
        if (HoldsTrump)
        {
            LogAICardsBuild(321, "Play trump since either its a hands game or trick contains points or suit is played enough with pending point cards");
            return TrumpCardTryingToWinOrAnyLowCardIgnoringPartner(player);
        }
        return Play(3999, GetLowestValueCardAdvance(player), "No Trump or same colour cards");
    }

    // ---- fourth seat ----

    public static Card? AIRecommendedPl4Move(Player player)
    {
        var partner = Game.IsTeamSetup() ? player.PartnerPlayer : null;
        var losers = opntsOnLoosingStrategy ?? NoPlayers;
        Card? card;

        if (IsNil(player))
            return NilFollowerLate(player, 4551, 4561, 4591, 4562, 4592, "Nil: Dont have lower. Play lowest possible but its still gone case for Nil Bid");

        if (IsNil(partner))
        {
            if (IsWinning(partner))
            {
                if (HoldsLed)
                {
                    LogAIMovePass(4611, "Doing what i can");
                    return UnconditionallySameColourHighCardToWinMarginally(player);
                }
                if (HoldsTrump)
                {
                    // The partner may be winning with a trump himself, so the lowest trump is
                    // enough only while the winning card is not one. Otherwise the weakest trump
                    // above his is needed.
                    if (!IsTrump(wonCard!)) return Play(4621, trumpColorCards![0], "Partner Nil: Lowest trump which can win");
                    var over = Weakest(Filter(trumpColorCards!, c => c.gameVal > wonCard!.gameVal));
                    if (over != null) return Play(4612, over, "Partner Nil: Exceed partner win by Lowest trump which can win");
                    LogAIMovePass(4613, "Partner Nil: Can't help partner. Classic fallback");
                }
                else
                {
                    LogAIMovePass(4631, "Partner Nil: Can't help partner. Classic fallback");
                }
            }
            else
            {
                card = PreserveTrumpLowAdvanceCard(player);
                if (card != null) return card;
                LogAIMovePass(4651, "Partner Nil: Partner isn't winning. Classic fallback");
            }
        }
        else if (!ShouldTryToBreakOppLooseHands(player))
        {
            LogAIMovePass(320, "Focus on your hands instead of breaking opponent KOT if any");
        }
        else
        {
            var winner = Trick.curTrick?.wonPlayer;
            // Nobody plays after the fourth seat, so only the present winner can be a nil bidder
            // worth leaving with the trick.
            if (winner != null && losers.Contains(winner))
            {
                card = LetNilOpponentWin(player, 4670);
                if (card != null) return card;
            }
        }

        // The partner's win is final because this is the last card. A seat that could not overtake
        // its nil partner above also arrives here.
        if (IsWinning(partner)) return MatchingOrNonTrumpOrHighPointHonouringPartnerWinning(player);
        if (HoldsLed) return SameColourWithMaxPointsToWinCardORLowValAndLowPointsIgnoringPartner(player);
        if (TrumpToBeDeclared) return Play(4891, TrumpDeclarationCardForSuitBrokenTrump(player), "Trump declaration card 2");
        if (HoldsTrump)
        {
            var trumps = trumpColorCards!;
            // Here the seat cannot follow and its partner is not winning. Trumping pays if tricks
            // themselves count or the trick holds points, and as the last player the seat needs no
            // more than the weakest winning trump. Over a winning trump 8, holding 5, 9 and 12, it
            // plays 9.
            if (!PlayIsForPoints(player) || trickContainsPoints)
            {
                if (!IsTrumped) return Play(4331, trumps[0], "Lowest Trump since my partner isn't winning and i am last player");
                var over = Weakest(Filter(trumps, c => c.gameVal > wonCard!.gameVal));
                if (over != null) return Play(4341, over, "Lowest trump which can win");
                return Play(4342, GetLowestValueRecommendedCard(player), "Play Low random non trump. Dont have same colour or trump colour and partner didnt win");
            }
            // In play for points on a trick without any, a trump is chosen here only if it carries
            // points itself, the weakest such one first. Otherwise the low-card search at the end
            // decides.
            var pointTrump = Weakest(Filter(trumps, c => c.pointsVal > 0));
            if (pointTrump != null) return Play(4351, pointTrump, "Play trump card with points to score game points");
            LogAICardsBuild(431, "Don't take trick with trump because trick doesnt have any points");
        }
        return Play(4999, GetLowestValueRecommendedCard(player), "Play Low random non trump. Dont have same colour or trump colour and partner didnt win");
    }
}
