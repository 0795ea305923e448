namespace CardTable;

/// <summary>The computer's bid: a pure function of the seat's hand, the bids made so far and the rule model.</summary>
public static class TQAIBid
{
    /// <summary>Passed by the table; the bid logic does not read it.</summary>
    public enum BidConfidenceLevel
    {
        VERY_LOW = 0,
        LOW = 1,
        AVERAGE = 2,
        HIGH = 3,
        VERY_HIGH = 4,
    }

    private static readonly Suit.Color[] SuitNumberOrder = [Suit.Color.Clubs, Suit.Color.Diamonds, Suit.Color.Spades, Suit.Color.Hearts];

    private const int Ace = 1;
    private const int Queen = 12;
    private const int King = 13;

    /// <summary>Blind nil: the other bids sum to this much with two bidders (or the second figure with three)
    /// and the partner bid at least <see cref="BlindNilPartnerBid"/>.</summary>
    private const int BlindNilSumOfTwo = 11, BlindNilSumOfThree = 13, BlindNilPartnerBid = 4;

    /// <summary>A hand that can go nil bids nil unless it counts at least this many tricks.</summary>
    private const int NilUnlessCount = 3;

    /// <summary>The count of tricks to the bid: from <see cref="StrongCount"/> tricks an own bid is two lower and a
    /// team bid one lower; from <see cref="ModestCount"/> an own bid is one lower; from <see cref="TeamRaiseCount"/>
    /// a team bid is one higher, and a team hand of exactly <see cref="ModestCount"/> bids <see cref="TeamModestBid"/>.</summary>
    private const int StrongCount = 9, ModestCount = 5, TeamRaiseCount = 6, TeamModestBid = 7;

    /// <summary>The bid. In a nil game it may also mark the seat's bid as blind.</summary>
    public static int ProposedBid(Player player, BidConfidenceLevel confidence)
    {
        var rules = Game.vexaSystem;
        if (rules == null || !rules.bidding.isZeroBidSuckerGame) return ProposedNormalBid(player);

        int bidders = 0, sum = 0;
        foreach (var p in Game.curGame?.players ?? [])
        {
            if (p == player) continue;
            int b = BidOf(p);
            if (b < 0) continue;
            bidders++;
            sum += b;
        }
        var partner = player.PartnerPlayer;
        int partnerBid = partner == null ? -1 : BidOf(partner);
        if (((sum >= BlindNilSumOfTwo && bidders == 2) || (sum >= BlindNilSumOfThree && bidders == 3)) && partnerBid >= BlindNilPartnerBid)
        {
            var stats = player.bidCurRound;
            if (stats != null) stats.isBidBlind = true;
            LOGBid("Blind nil");
            return 0;
        }

        if (ProposedKotBid(player) < 0) return ProposedNormalBid(player);
        int estimate = ProposedNormalBid(player);
        return estimate >= NilUnlessCount ? estimate : 0;
    }

    /// <summary>0 when the hand can go nil, -1 when it cannot.</summary>
    public static int ProposedKotBid(Player player)
    {
        var partner = player.PartnerPlayer;
        int partnerBid = partner == null ? -1 : BidOf(partner);
        if (partnerBid == 0) return -1;

        var trump = Round.curRound?.trump ?? Suit.Color.None;
        foreach (var suit in SuitNumberOrder)
        {
            var c = player.CardsOfSuitByStrength(suit);
            int n = c.Count;
            if (n == 0) continue;
            bool reject = n switch
            {
                1 => c[0].gameVal > 9,
                2 => (c[1].gameVal > 8 && c[0].gameVal > 3) || (c[1].gameVal <= 8 && c[0].gameVal > 5),
                3 => c[0].gameVal > 3 || c[1].gameVal > 5,
                4 => c[0].gameVal > 3 || c[1].gameVal > 5 || c[2].gameVal > 7,
                _ => c[1].gameVal > 5 || c[2].gameVal > 7 || c[3].gameVal > 10,
            };
            if (suit == trump)
            {
                if (n >= 3) reject = true;
                else if (n == 2 && c[1].gameVal > 7 && c[0].gameVal > 3) reject = true;
            }
            if (reject) return -1;
        }

        if (partnerBid == 1)
        {
            int high = 0;
            foreach (var card in player.cards)
            {
                if (card.gameVal > 9) high++;
            }
            if (high >= 2) return -1;
        }
        return 0;
    }

    /// <summary>The estimate of tricks (or points, counted like tricks) the hand can take, within the bid limits.</summary>
    public static int ProposedNormalBid(Player player)
    {
        var rules = Game.vexaSystem;
        var round = Round.curRound;
        if (rules == null || round == null) return 0;
        int minBid = round.curMinBid;
        int maxBid = round.curMaxBid(player);

        var trump = round.trump;
        if (trump == Suit.Color.None) trump = TQAITrump.ProposedAITrump(player);

        bool justMe = rules.bidding.bidFor == VexaBid.BidIsFor.JUSTME;
        int total = SideSuitTricks(player, trump, justMe);
        if (trump != Suit.Color.None) total += TrumpTricks(player, trump, round);
        return Math.Min(BidForCount(total, justMe, minBid, rules.bidding), maxBid);
    }

    /// <summary>The tricks the suits other than trump count: an ace in a suit of at most eight, a king in a suit of
    /// two to six, and queens (in suits of three or four, or several in the hand) as the bid's partnership allows.</summary>
    private static int SideSuitTricks(Player player, Suit.Color trump, bool justMe)
    {
        int total = 0, queensInShortSuits = 0;
        foreach (var suit in SuitNumberOrder)
        {
            if (suit == trump) continue;
            int n = 0;
            bool ace = false, king = false, queen = false;
            foreach (var card in player.cards)
            {
                if (card.suit != suit) continue;
                n++;
                if (card.imgVal == Ace) ace = true;
                else if (card.imgVal == King) king = true;
                else if (card.imgVal == Queen) queen = true;
            }
            if (ace && n <= 8) total++;
            if (king && n >= 2 && n <= 6) total++;
            if (queen && (n == 3 || n == 4)) queensInShortSuits++;
        }

        int queens = 0;
        foreach (var card in player.cards)
        {
            if (card.imgVal == Queen) queens++;
        }
        if (justMe)
        {
            if (queensInShortSuits >= 2 || queens >= 3) total++;
        }
        else if (queensInShortSuits >= 1)
        {
            total += queensInShortSuits;
        }
        else if (queens >= 2)
        {
            total++;
        }
        return total;
    }

    /// <summary>The tricks the seat's trumps count: a trump no unseen trump beats, one with at least as many weaker
    /// trumps of the seat as there are stronger ones out, and every one once three are counted; never fewer than
    /// half of the seat's trumps.</summary>
    private static int TrumpTricks(Player player, Suit.Color trump, Round round)
    {
        var mine = player.CardsOfSuitByStrength(trump);
        int counted = 0;
        foreach (var t in mine)
        {
            int stronger = 0;
            foreach (var c in round.cards)
            {
                if (c.suit == trump && c.playerRef != player && c.gameVal > t.gameVal) stronger++;
            }
            int weakerMine = 0;
            foreach (var m in mine)
            {
                if (m.gameVal < t.gameVal) weakerMine++;
            }
            if (stronger == 0 || weakerMine >= stronger || counted >= 3) counted++;
        }
        return Math.Max(counted, mine.Count / 2);
    }

    /// <summary>The bid for a count of tricks: an own bid shades a strong or modest count down to no less than the
    /// least bid; a team bid shades a strong count down, raises a middling one and turns a modest one into the team's
    /// modest bid, and passes (0) when later bidders must go higher than it.</summary>
    private static int BidForCount(int total, bool justMe, int minBid, VexaBid bidding)
    {
        int result = total;
        if (justMe)
        {
            if (total >= StrongCount) result = total - 2;
            else if (total >= ModestCount) result = total - 1;
            if (result < minBid) result = minBid;
        }
        else
        {
            if (total >= StrongCount)
            {
                if (total - 1 > minBid) result = total - 1;
            }
            else if (total >= TeamRaiseCount) result = total + 1;
            else if (total == ModestCount) result = TeamModestBid;
            if (bidding.bidMinSubsequentPlayers == VexaBid.BidSubsequentPlayers.HIGHER && result < minBid) result = 0;
            if (RulesLog.debugOn) RulesLog.Debug("minBid: " + minBid);
        }
        return result;
    }

    public static void LOGBid(string text)
    {
    }

    private static int BidOf(Player p) => p.bidCurRound?.bidNum ?? -1;
}
