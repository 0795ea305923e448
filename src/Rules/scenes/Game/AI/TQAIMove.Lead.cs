/*
 * Chooses the card for the seat that opens a trick, and holds card searches that other code can
 * share. AIRecommendedPl1Move first settles the nil cases: the seat's own, its partner's, then the
 * opponents'. If those give no card, LeadStageB tries masters, a low card for the partner to ruff,
 * a short suit and finally a low safe card. A null result sends the dispatcher AIRecommendedMove
 * to its own fallbacks. The searches read the legal list and opponents from static state, so the
 * build steps must run first, and their pooled lists are reused once the next build starts.
 */
namespace CardTable;

/// <summary>The card searches every position shares, and the strategy of the seat that leads the trick.</summary>
public static partial class TQAIMove
{
    /// <summary>The lowest-value advance card, else the weakest legal card.</summary>
    public static Card? GetLowestValueRecommendedCard(Player player) =>
        GetLowestValueCardAdvance(player) ?? GetLowestValueCardSimple(player);

    /// <summary>The weakest legal card, the first in legal-list order among equally strong ones.</summary>
    public static Card? GetLowestValueCardSimple(Player player) => Weakest(Legal);

    /// <summary>Per suit (Spades, Clubs, Diamonds, Hearts) at most one safe card, taken when it is legal.</summary>
    public static List<Card> GetSafeCardsList(Player player, CardFindType kind)
    {
        // The list comes from the move's scratch pool, so a caller must copy it to keep it past
        // the next build.
        var list = Scratch();
        var legal = Legal;
        foreach (var suit in SafeCardSuitOrder)
        {
            var c = FindSafeCardOfColor(player, suit, kind);
            // The candidate comes from the whole hand and is tested for legality afterwards. If it
            // fails, the suit gives nothing, even when another card of it is legal: holding 3 and
            // 9 of the led suit under a must-beat rule against a 7, LOW finds the 3 and drops the
            // suit.
            if (c != null && legal.Contains(c)) list.Add(c);
        }
        return list;
    }

    /// <summary>LOW: the seat's weakest card of the suit. HIGH: its strongest, when no unplayed card of the
    /// suit is stronger (the card is the master of its suit).</summary>
    public static Card? FindSafeCardOfColor(Player player, Suit.Color suit, CardFindType kind)
    {
        if (kind == CardFindType.LOW) return GetLowestValueCard(player, suit);
        var high = GetHighestValueCard(player, suit);
        if (high == null) return null;
        // The comparison is strict, so an unplayed card of equal strength does not stop the seat's
        // card from being a master.
        foreach (var c in Unplayed)
        {
            if (c.suit == suit && c.gameVal > high.gameVal) return null;
        }
        return high;
    }

    /// <summary>
    /// Relies on CardsOfSuitByStrength being ordered weakest first, so the last entry is the
    /// strongest; a void suit gives null. Legality is not checked here.
    /// </summary>
    public static Card? GetHighestValueCard(Player player, Suit.Color suit) => player.CardsOfSuitByStrength(suit) is { Count: > 0 } held ? held[^1] : null;

    public static Card? GetLowestValueCard(Player player, Suit.Color suit) => player.CardsOfSuitByStrength(suit) is { Count: > 0 } held ? held[0] : null;

    /// <summary>The weakest safe card, preferring one that is no trump and, in play for points, carries no points.</summary>
    public static Card? GetLowestValueCardAdvance(Player player)
    {
        var w = GetSafeCardsList(player, CardFindType.LOW);
        // Null lets GetLowestValueRecommendedCard go on to the weakest legal card.
        if (w.Count == 0) return null;
        // A stable sort: ties keep the suit order Spades, Clubs, Diamonds, Hearts.
        for (int i = 1; i < w.Count; i++)
        {
            var c = w[i];
            int j = i - 1;
            while (j >= 0 && Card.CompareToPointsAndGameVal(w[j], c) > 0)
            {
                w[j + 1] = w[j];
                j--;
            }
            w[j + 1] = c;
        }
        if (PlayIsForPoints(player))
        {
            foreach (var c in w)
            {
                if (!IsTrump(c) && c.pointsVal == 0) return Play(32001, c, "Play non trump no points card.", logMsgSuffixLowPointCard(c));
            }
            // Reached when each safe card is a trump or carries points. Weakest compares gameVal
            // alone, so the sort above decides only between equally strong cards.
            var first = Weakest(w)!;
            return Play(32002, first, "Play lowest point card even if its trump to avoid point loss", logMsgSuffixLowPointCard(first));
        }
        foreach (var c in w)
        {
            if (!IsTrump(c)) return Play(32011, c, "Play non trump low card.");
        }
        // The safe list has at most one card per suit, so if all are trump it holds exactly one
        // card here.
        return Play(32012, Weakest(w)!, "All Low cards are trump, Have to Play Trump.");
    }

    /// <summary>The round is played for card points and some unplayed card still carries points.</summary>
    public static bool PlayIsForPoints(Player player) =>
        Game.vexaSystem?.primObjective == VexaEnums.PrimaryObjective.POINTS && anyPointCardLeft;

    /// <summary>The seat's side has made its bid, or can still make it with more than three tricks to spare.</summary>
    public static bool ShouldTryToBreakOppLooseHands(Player player)
    {
        var round = Round.curRound;
        if (round == null || player.team == null) return false;
        int bid = RndStatsUtils.TeamBid(round, player.team);
        int hands = RndStatsUtils.TeamHands(round, player.team);
        // The cards in hand count as the tricks still to come. With a bid of 5 and 3 won, 6 cards
        // give 3 - 5 + 6 = 4 and true, while 5 cards give 3 and false.
        return hands >= bid || hands - bid + player.cards.Count > 3;
    }

    /// <summary>The round has a trump and every opponent is known to be void in it.</summary>
    public static bool OpponentsDontHaveTrump()
    {
        var trump = Trump;
        if (trump == Suit.Color.None) return false;
        // One opponent not known to be void makes the answer false. The list is filled by the
        // build and cleared after the move; with no list nobody is checked, and a round with a
        // trump gives true.
        foreach (var p in opponentPlayers ?? [])
        {
            if (!p.aiData.DefinitDontHaveSuit(trump)) return false;
        }
        return true;
    }

    /// <summary>The seat's weakest card of each suit its partner is known to be void in, while the partner may
    /// still ruff.</summary>
    public static List<Card> GetLowCardsWherePartnerCanUseTrump(Player player)
    {
        var list = Scratch();
        var partner = player.PartnerPlayer;
        // A partner known to be void in trump cannot ruff. In a round with a trump this exit also
        // keeps the trump suit itself out of the loop below.
        if (partner == null || partner.aiData.DefinitDontHaveSuit(Trump)) return list;
        bool points = PlayIsForPoints(player);
        foreach (var suit in SuitNumberOrder)
        {
            if (!partner.aiData.DefinitDontHaveSuit(suit)) continue;
            var c = GetLowestValueCard(player, suit);
            // Just the weakest card of the suit is considered: if it carries points in play for
            // points, the whole suit is passed over.
            if (c == null || (points && c.pointsVal > 0)) continue;
            list.Add(c);
        }
        return list;
    }

    /// <summary>
    /// One array is shared by all calls, and each call replaces its five lists, so a second call
    /// overwrites the buckets of the first.
    /// </summary>
    private static readonly List<Suit.Color>[] bucketsOwn = new List<Suit.Color>[5];

    /// <summary>The suits in five buckets by how many of their unplayed cards other seats hold: 12 or more,
    /// 9 to 11, 6 to 8, 3 to 5, 2 or fewer. The buckets serve one move.</summary>
    private static List<Suit.Color>[] SuitBuckets(Player player)
    {
        var buckets = bucketsOwn;
        for (int i = 0; i < 5; i++) buckets[i] = SuitScratch();
        foreach (var suit in SuitNumberOrder)
        {
            int n = HeldByOthers(player, suit);
            // The bucket number is also the index into CleanLimits and CleanMinimum, so the three
            // must change together. In a 13-card suit with none played and four in the seat's
            // hand, n is 9 and the suit goes to bucket 1.
            int b = n >= 12 ? 0 : n >= 9 ? 1 : n >= 6 ? 2 : n >= 3 ? 3 : 4;
            buckets[b].Add(suit);
        }
        return buckets;
    }

    /// <summary>A nil bidder's high card that the partner should take over.</summary>
    public static Card? SuitCardFromSuitForPartnerToHelpMeClean(Player player, List<Suit.Color> suits, int m, int low)
    {
        foreach (var suit in suits)
        {
            var c = LegalOfSuit(suit);
            if (c.Count == 0) continue;
            var max = Strongest(c)!;
            // At least m stronger cards must be in other hands, so that someone else can take the
            // trick. The count covers opponents as well as the partner.
            if (HeldByOthersStronger(player, suit, max.gameVal) < m) continue;
            const string text = "Clear high card which partner should take";
            if (c.Count == 1) return Play(1401, max, text);
            if (low <= 0) return Play(1403, max, text);
            // With several cards, the high one goes only if a low one remains. For m 3 and low 7,
            // a holding of 10 and 5 leads the 10 when three stronger cards are out; 10 and 8 moves
            // on to the next suit. A low of 0 has already skipped this test.
            if (Weakest(c)!.gameVal <= low) return Play(1402, max, text);
        }
        return null;
    }

    /// <summary>A random one of the strongest legal cards of the suits that reach the minimum strength.</summary>
    public static Card? HighSuitCardForPartnerToClean(List<Suit.Color> suits, int minimum)
    {
        var candidates = Scratch();
        foreach (var suit in suits)
        {
            // A suit without legal cards gives null and adds nothing. If no suit qualifies, the
            // result is null and the caller tries its next bucket.
            var max = Strongest(LegalOfSuit(suit));
            if (max != null && max.gameVal >= minimum) candidates.Add(max);
        }
        return RandomOf(candidates);
    }

    /// <summary>In play for points, a card of a short non-trump suit.</summary>
    public static Card? RecommendedLowQuantitySuitsCard(Player player)
    {
        if (!PlayIsForPoints(player)) return null;
        // Suits with one or two legal cards are sorted here, with 11 or more unplayed (many) or 6
        // to 10 (some). Lists a and b take single cards, a only up to strength 11, and c2 and d
        // take pairs. Lists e and f take single cards without points, and g and h take pairs with
        // a point card.
        List<Suit.Color> a = SuitScratch(), b = SuitScratch(), c2 = SuitScratch(), d = SuitScratch(),
            e = SuitScratch(), f = SuitScratch(), g = SuitScratch(), h = SuitScratch();
        foreach (var suit in SuitNumberOrder)
        {
            if (suit == Trump) continue;
            int u = UnplayedCount(suit);
            var c = LegalOfSuit(suit);
            bool many = u >= 11, some = u >= 6 && u <= 10;
            if (c.Count == 1)
            {
                if (many && c[0].gameVal <= 11) a.Add(suit);
                if (many && c[0].pointsVal == 0) e.Add(suit);
                if (some) b.Add(suit);
                if (some && c[0].pointsVal == 0) f.Add(suit);
            }
            else if (c.Count == 2)
            {
                bool anyPoints = c[0].pointsVal > 0 || c[1].pointsVal > 0;
                if (many) c2.Add(suit);
                if (many && anyPoints) g.Add(suit);
                if (some) d.Add(suit);
                if (some && anyPoints) h.Add(suit);
            }
        }

        // These four lists act as a gate: if all are empty there is no card, even when a to d hold
        // suits.
        var second = FirstNonEmpty(e, f, g, h);
        if (second == null) return null;
        var s = second[RulesRandom.Range(0, second.Count)];
        var first = FirstNonEmpty(a, b, c2, d);
        // A suit from a to d replaces the one just drawn. If Clubs is a single pointless card of
        // strength 12 with 12 unplayed, it enters e but not a; a Diamonds pair with 8 unplayed and
        // a point card enters d and h, so Diamonds is led. Without such a suit the draw from e
        // stands.
        if (first != null) s = first[RulesRandom.Range(0, first.Count)];

        var cards = LegalOfSuit(s);
        if (cards.Count == 0) return null;
        // Searches from the end of the legal order, so of two pointless cards the later one is
        // taken, whatever their strength. If both carry points, the last card is returned.
        for (int i = cards.Count - 1; i >= 0; i--)
        {
            if (cards[i].pointsVal == 0)
            {
                LogAICardsBuild(67543, "Found low quantity ZERO point suit and its card");
                return cards[i];
            }
        }
        return cards[^1];
    }

    private static List<Suit.Color>? FirstNonEmpty(List<Suit.Color> a, List<Suit.Color> b, List<Suit.Color> c, List<Suit.Color> d) =>
        a.Count > 0 ? a : b.Count > 0 ? b : c.Count > 0 ? c : d.Count > 0 ? d : null;

    /// <summary>
    /// Indexed by bucket: m is how many stronger cards others must hold, and low is the highest
    /// strength allowed for the card kept back, with 0 for no such test. The demands fall as fewer
    /// cards of the suit are left elsewhere.
    /// </summary>
    private static readonly (int m, int low)[] CleanLimits = [(3, 7), (3, 7), (2, 0), (2, 0), (1, 0)];
    /// <summary>
    /// The least strength worth leading for a nil-bidding partner, by bucket.
    /// </summary>
    private static readonly int[] CleanMinimum = [11, 8, 6, 0, 0];

    /// <summary>The leader's strategy; none leaves the choice to the dispatcher's fallbacks.</summary>
    public static Card? AIRecommendedPl1Move(Player player)
    {
        // Outside a team setup the partner is null, which switches off the partner-nil branch here
        // and the ruff search in LeadStageB.
        var partner = Game.IsTeamSetup() ? player.PartnerPlayer : null;
        Card? card;

        if (player.primStrategy == VexaStrategy.PlayerMove.LOOSE_HANDS)
        {
            var buckets = SuitBuckets(player);
            var limits = CleanLimits;
            // Runs from the suits with most cards in other hands to those with fewest, and the
            // first bucket to give a card ends the search.
            for (int i = 0; i < 5; i++)
            {
                if (buckets[i].Count == 0) continue;
                card = SuitCardFromSuitForPartnerToHelpMeClean(player, buckets[i], limits[i].m, limits[i].low);
                if (card != null) return card;
            }
            card = GetLowestValueCardAdvance(player);
            if (card != null) return card;
        }
        else if (partner != null && partner.primStrategy == VexaStrategy.PlayerMove.LOOSE_HANDS)
        {
            var high = GetSafeCardsList(player, CardFindType.HIGH);
            if (high.Count > 0) return Play(1701, RandomOf(high), "Play high for partner to clear card and i to win");
            var buckets = SuitBuckets(player);
            var minimum = CleanMinimum;
            for (int i = 0; i < 5; i++)
            {
                if (buckets[i].Count == 0) continue;
                card = HighSuitCardForPartnerToClean(buckets[i], minimum[i]);
                if (card != null) return card;
            }
        }
        else if (!ShouldTryToBreakOppLooseHands(player))
        {
            // This branch only logs. Its place in the chain keeps the seat from the trap below,
            // and the choice goes on to LeadStageB.
            LogAIMovePass(320, "Focus on your hands instead of breaking opponent KOT if any");
        }
        else if (opntsOnLoosingStrategy is { Count: > 0 })
        {
            card = TrapNilOpponentLead(player);
            if (card != null) return card;
        }

        return LeadStageB(player, partner);
    }

    /// <summary>A low lead that a nil-bidding opponent may have to win.</summary>
    private static Card? TrapNilOpponentLead(Player player)
    {
        int k = Game.curGame?.cardsPerPlayer ?? 13;
        var candidates = Scratch();
        foreach (var suit in SuitNumberOrder)
        {
            int r = UnplayedCount(suit);
            if (r < k - 5) continue;
            var w = Weakest(LegalOfSuit(suit));
            if (w == null) continue;
            // With k 13, suits under 8 unplayed are already skipped. At 12 or more the card must
            // be 3 or lower, and at 8 to 11 it may be up to 6.
            if ((r >= k - 1 && w.gameVal <= 3) || (r < k - 1 && w.gameVal <= 6)) candidates.Add(w);
        }
        if (candidates.Count > 0) return Play(1701, RandomOf(candidates), "Opponent Nil: Start low to trap opponent");
        LogAIMovePass(1701, "Opponent Nil: Don't have low enough card to trap opponent");
        return null;
    }

    private static Card? LeadStageB(Player player, Player? partner)
    {
        int k = Game.curGame?.cardsPerPlayer ?? 13;
        var masters = GetSafeCardsList(player, CardFindType.HIGH);
        if (masters.Count > 0)
        {
            if (PlayIsForPoints(player))
            {
                var candidates = Scratch();
                foreach (var c in masters)
                {
                    string suitName = RulesLog.aiMoveLog ? c.suit.ToString() : "";
                    if (player.aiData.suitsDontCareAboutForPoints.Contains(c.suit))
                    {
                        // The division drops the fraction: with k 13 the limit is 6, so a master
                        // is skipped at 7 unplayed cards and kept at 6.
                        if (UnplayedCount(c.suit) > k / 2)
                        {
                            if (RulesLog.aiMoveLog) LogAICardsBuild(112, "Skip high card with suit " + suitName + " because partner might not have point cards");
                            continue;
                        }
                        if (RulesLog.aiMoveLog) LogAICardsBuild(111, "Add high card with suit " + suitName + " even if partner might not have point cards because very few cards left");
                        candidates.Add(c);
                    }
                    else if (c.pointsVal > 0 && !IsTrump(c))
                    {
                        // A trump with points does not come here but is added below. A master from
                        // a suit in suitsDontCareAboutForPoints was settled above, whatever its
                        // points.
                        LogAICardsBuild(102, "Skip high card since its a point card. To be improvised in 28");
                    }
                    else
                    {
                        if (RulesLog.aiMoveLog) LogAICardsBuild(101, "Add high card with suit " + suitName + " because partner might have point card");
                        candidates.Add(c);
                    }
                }
                if (candidates.Count > 0)
                    return Play(1001, RandomOf(candidates), "Play High card which partner might be interested in for throwing points");
            }
            else
            {
                var c = RandomOf(masters)!;
                if (masters.Count > 1 || !IsTrump(c)) return Play(1024, c, "Play Any High Cards to Win");
                // From here on the seat has exactly one master and it is a trump. It is led if an
                // opponent may still hold trump, or if the opposing side has won no trick yet;
                // otherwise it is saved and the search goes on.
                if (!OpponentsDontHaveTrump()) return Play(1023, c, "Play High Trump Cards to Win since opponents have trumps");
                var opposing = player.PrevPlayer?.team;
                if (partner != null && opposing != null && opposing.WonHands == 0)
                    return Play(1021, c, "Play Any High Cards to Win since KOT is possible if exists");
                LogAIMovePass(1022, "Dont waste your trump keep it for later use");
            }
        }

        if (partner == null || partner.aiData.DefinitDontHaveSuit(Trump))
        {
            LogAIMovePass(1042, "Partner doesnt have trump so should not try a suit which partner doesnt have");
        }
        else
        {
            var ruff = GetLowCardsWherePartnerCanUseTrump(player);
            // A single candidate is handled apart because the draw below would get an empty range.
            if (ruff.Count == 1) return Play(1041, ruff[0], "Play low for partner to Win");
            // The draw stops one short of the last card.
            if (ruff.Count > 1) return Play(1041, ruff[RulesRandom.Range(0, ruff.Count - 1)], "Play low for partner to Win");
        }

        // Outside play for points this gives null, and the lead falls to the low safe card.
        var shortSuit = RecommendedLowQuantitySuitsCard(player);
        if (shortSuit != null) return Play(1061, shortSuit, "Low quantity suit found. Start with that card");

        var low = GetLowestValueCardAdvance(player);
        if (low != null) return Play(1081, low, "PlayLowestValueCardAdvance");
        return null;
    }
}
