namespace CardTable;

/// <summary>The order in which the deal hands the cards out, the packets per seat and the size of each
/// animated batch. Results live in the current round's deal lists.</summary>
public static class DeckUtils
{
    public static bool IsValidDataForBuildingDeck()
    {
        bool ok = Game.curGame != null && Round.curRound != null && Round.curRound.dealer != null;
        if (!ok) RulesLog.Debug("IsValidDataForBuildingDeck(): False");
        return ok;
    }

    /// <summary>The last hand position of the packet that begins at hand position start.</summary>
    public static int EndDistCardIndexForStartIndex(int start)
    {
        var style = Game.vexaSystem?.rndDistStl ?? VexaEnums.CardsDistStyle.EACH_1;
        switch (style)
        {
            case VexaEnums.CardsDistStyle.CDS_544:
                if (start == 0) return 4;
                if (start == 5) return 8;
                if (start == 9) return 12;
                return start;
            case VexaEnums.CardsDistStyle.CDS_44:
                if (start == 0) return 3;
                if (start == 4) return 7;
                return start;
            case VexaEnums.CardsDistStyle.CDS_13:
                return start == 0 ? 12 : start;
            default:
                return start;
        }
    }

    /// <summary>Seats in play order starting with the seat after the dealer.</summary>
    private static List<Player> SeatsFromDealer(Round round)
    {
        var seats = new List<Player>();
        var first = round.dealer?.NextPlayer;
        var p = first;
        while (p != null && !seats.Contains(p))
        {
            seats.Add(p);
            p = p.NextPlayer;
        }
        return seats;
    }

    /// <summary>The normal deal: packets by the rule set's style, round the table from the seat after the dealer.</summary>
    public static void BuildGamePlayDistributionDeck()
    {
        RulesLog.Debug("BuildGamePlayDistributionDeck()");
        if (!IsValidDataForBuildingDeck()) return;
        var round = Round.curRound!;
        var seats = SeatsFromDealer(round);
        int total = round.cards.Count;
        var forward = NewForwardDeck(round, seats, out int maxHand);
        int start = 0;
        while (forward.Count < total && start < maxHand)
        {
            int end = EndDistCardIndexForStartIndex(start);
            foreach (var seat in seats)
            {
                for (int i = start; i <= end && i < seat.cards.Count; i++)
                {
                    var c = seat.cards[i];
                    c.view?.SetActive(true);
                    forward.Add(c);
                }
            }
            start = end + 1;
        }
        FinishDistributionDeck("BuildGamePlayDistributionDeck", forward);
    }

    /// <summary>The face-up deal that finds the first master: one card at a time round the table.</summary>
    public static void BuildTrumpSelectionDistributionDeck()
    {
        if (!IsValidDataForBuildingDeck())
        {
            RulesLog.Debug("BuildTrumpSelectionDistributionDeck(): Cant Start");
            return;
        }
        RulesLog.Debug("BuildTrumpSelectionDistributionDeck(): Start");
        var round = Round.curRound!;
        var seats = SeatsFromDealer(round);
        int total = round.cards.Count;
        var forward = NewForwardDeck(round, seats, out int maxHand);
        for (int pos = 0; pos < maxHand && forward.Count < total; pos++)
        {
            foreach (var seat in seats)
            {
                if (pos >= seat.cards.Count) continue;
                var c = seat.cards[pos];
                c.view?.SetActive(true);
                forward.Add(c);
                if (forward.Count >= total) break;
            }
        }
        FinishDistributionDeck("BuildTrumpSelectionDistributionDeck", forward);
    }

    /// <summary>The round's new deal order, empty, and the longest hand it is dealt from.</summary>
    private static List<Card> NewForwardDeck(Round round, List<Player> seats, out int maxHand)
    {
        var forward = new List<Card>(round.cards.Count);
        round.distCardsForward = forward;
        maxHand = 0;
        foreach (var s in seats) maxHand = Math.Max(maxHand, s.cards.Count);
        return forward;
    }

    /// <summary>After the deal order is built: the cards' drawing order and the order they are put back in.</summary>
    private static void FinishDistributionDeck(string builder, List<Card> forward)
    {
        SetupDistCardsSiblingsForUIPositiningAndDistribution();
        BuildDistCardsReverseForPostDistSiblingIndexSetup();
        if (RulesLog.debugOn) RulesLog.Debug(builder + "(): Done: " + forward.Count);
    }

    /// <summary>How many cards from the front of the cards still to animate form the next batch.</summary>
    public static int MaxCardsIndexForDistInCurrentCycle()
    {
        var rules = Game.vexaSystem;
        var round = Round.curRound;
        if (rules == null || round == null) return 0;
        int r = round.distCardsTemp.Count;
        int T = Game.curGame?.stpTotalCards ?? 0;
        int s = rules.rndImpStopCards;
        if (s > 0 && r == T) return s;
        if (rules.rndDistAdn != VexaEnums.CardsDistBreaks.PLAYER_BREAK) return r;
        switch (rules.rndDistStl)
        {
            case VexaEnums.CardsDistStyle.EACH_1:
                return r >= 4 ? 4 : r;
            case VexaEnums.CardsDistStyle.CDS_544:
                if (r == T) return 20;
                if (r == T - s) return 20 - s;
                if (r == 0) return 0;
                if (r == 16 || r == 32) return 16;
                return r;
            case VexaEnums.CardsDistStyle.CDS_44:
                if (r == T || r == T - s) return 16;
                if (r == 0) return 0;
                return r;
            case VexaEnums.CardsDistStyle.CDS_13:
                return r == T - s ? 13 - s : 13;
            default:
                return r;
        }
    }

    /// <summary>Lays every card of the deal on the dealer's pile, the first to be dealt on top.</summary>
    public static void SetupDistCardsSiblingsForUIPositiningAndDistribution()
    {
        var round = Round.curRound;
        if (round == null) return;
        int count = round.cards.Count;
        for (int k = 0; k < round.distCardsForward.Count; k++)
        {
            var c = round.distCardsForward[k];
            c.view?.PlaceOnDealerPile(c, count - 1 - k);
        }
    }

    public static void BuildDistCardsReverseForPostDistSiblingIndexSetup()
    {
        var round = Round.curRound;
        if (round == null) return;
        round.distCardsTemp = new List<Card>(round.distCardsForward);
    }
}
