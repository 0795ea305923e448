namespace CardTable;

/// <summary>The computer's trump choice: a pure function of the seat's hand and the rule model.</summary>
public static class TQAITrump
{
    /// <summary>One suit's sums over the cards considered for the trump choice.</summary>
    public class SuitGameValMeasure
    {
        public Suit.Color suit;
        public int totalGameVal;
        public int totalPointsVal;
        public int suitCount;
    }

    /// <summary>The suit the seat would make trump. A Hokm master considers only the five cards dealt to
    /// him so far, which hold the hand's first five places until the deal is complete.</summary>
    public static Suit.Color ProposedAITrump(Player player)
    {
        RulesLog.Debug("ProposedAITrump()");
        var rules = Game.vexaSystem;
        if (rules == null) return Suit.Color.Hearts;

        int considered;
        switch (rules.trmpSel)
        {
            case VexaEnums.TrumpSelection.PREDEFINED_SUIT:
                return Suit.Color.Spades;
            case VexaEnums.TrumpSelection.RULER_4_CARDS:
                considered = 4;
                break;
            case VexaEnums.TrumpSelection.RULER_5_CARDS:
                considered = 5;
                break;
            default:
                considered = int.MaxValue;
                break;
        }

        try
        {
            var deck = rules.curVariant.deckCards;
            int suits = 0;
            if (deck != null)
            {
                foreach (var suit in deck.Keys)
                {
                    if (suits == measureSuit.Length) break;
                    measureSuit[suits] = suit;
                    measureCount[suits] = measureGameVal[suits] = measurePoints[suits] = 0;
                    suits++;
                }
            }
            int n = Math.Min(considered, player.cards.Count);
            for (int i = 0; i < n; i++)
            {
                var card = player.cards[i];
                int m = Array.IndexOf(measureSuit, card.suit, 0, suits);
                if (m < 0) continue;
                measureGameVal[m] += card.gameVal;
                measurePoints[m] += card.pointsVal;
                measureCount[m]++;
            }

            // Stable orders, largest first: equal values keep the deck's suit order.
            OrderDescending(measureCount, suits, byCount);
            var valueOrder = rules.primObjective == VexaEnums.PrimaryObjective.HANDS ? measureGameVal : measurePoints;
            OrderDescending(valueOrder, suits, byValue);
            if (RulesLog.debugOn)
            {
                for (int k = 0; k < suits; k++) RulesLog.Debug("suitCountOrderList: " + measureSuit[byCount[k]] + " : " + measureCount[byCount[k]]);
            }
            for (int k = 0; k < suits; k++)
            {
                int place = Array.IndexOf(byValue, byCount[k], 0, suits);
                if (place == 0 || place == 1) return measureSuit[byCount[k]];
            }
        }
        catch (Exception e)
        {
            RulesLog.Exception(e, "AITrump", "Proposal");
        }
        return Suit.Color.Hearts;
    }

    // The sums of one proposal, one slot per suit of the deck in the deck's order.
    private static readonly Suit.Color[] measureSuit = new Suit.Color[8];
    private static readonly int[] measureCount = new int[8], measureGameVal = new int[8], measurePoints = new int[8];
    private static readonly int[] byCount = new int[8], byValue = new int[8];

    /// <summary>The slots ordered by value, largest first, equal values in slot order.</summary>
    private static void OrderDescending(int[] values, int count, int[] order)
    {
        for (int i = 0; i < count; i++)
        {
            int j = i;
            while (j > 0 && values[order[j - 1]] < values[i])
            {
                order[j] = order[j - 1];
                j--;
            }
            order[j] = i;
        }
    }

    /// <summary>Reports how a trump was selected.</summary>
    public static void LogTrumpSelected(int kind) => RulesLog.Event(Game.category, "Trump Selected", kind);
}
