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
    /// him so far; the hand list keeps the deal order until the deal is complete.</summary>
    public static Suit.Color ProposedAITrump(Player player)
    {
        TQLog.Debug("ProposedAITrump()");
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
            var measures = new List<SuitGameValMeasure>();
            var deck = rules.curVariant.deckCards;
            if (deck != null)
            {
                foreach (var suit in deck.Keys) measures.Add(new SuitGameValMeasure { suit = suit });
            }
            int n = Math.Min(considered, player.cards.Count);
            for (int i = 0; i < n; i++)
            {
                var card = player.cards[i];
                var m = measures.Find(x => x.suit == card.suit);
                if (m == null) continue;
                m.totalGameVal += card.gameVal;
                m.totalPointsVal += card.pointsVal;
                m.suitCount++;
            }

            // OrderByDescending is stable: equal values keep the deck's suit order.
            var byCount = measures.OrderByDescending(m => m.suitCount).ToList();
            var byGameVal = measures.OrderByDescending(m => m.totalGameVal).ToList();
            var byPoints = measures.OrderByDescending(m => m.totalPointsVal).ToList();
            if (TQLog.debugOn) foreach (var m in byCount) TQLog.Debug("suitCountOrderList: " + m.suit + " : " + m.suitCount);

            var valueOrder = rules.primObjective == VexaEnums.PrimaryObjective.HANDS ? byGameVal : byPoints;
            foreach (var m in byCount)
            {
                int place = valueOrder.IndexOf(m);
                if (place == 0 || place == 1) return m.suit;
            }
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "AITrump", "Proposal");
        }
        return Suit.Color.Hearts;
    }

    /// <summary>Reports how a trump was selected.</summary>
    public static void LogTrumpSelected(int kind) => TQAnalytics.Event(Game.category, "Trump Selected", kind);
}
