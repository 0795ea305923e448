namespace CardTable;

/// <summary>What the table has learnt about one seat's hand during one deal. Every seat holds one, persons
/// included; clearing a player for a new round or a redeal gives it a fresh one.</summary>
public class TQAIPlrData
{
    /// <summary>Suits the seat has shown it does not hold: it failed to follow when one was led.</summary>
    public readonly List<Suit.Color> suitsDefinitelyNotHave = new(5);

    /// <summary>Trump, once the seat played third or fourth without following or trumping; a suit leaves
    /// the set when the seat plays it.</summary>
    public readonly List<Suit.Color> suitsMightNotHave = new(5);

    /// <summary>Suits the seat no longer cares about for points.</summary>
    public readonly List<Suit.Color> suitsDontCareAboutForPoints = new(5);

    private static readonly Suit.Color[] SuitNumberOrder = [Suit.Color.Clubs, Suit.Color.Diamonds, Suit.Color.Spades, Suit.Color.Hearts];

    /// <summary>Empties the memory.</summary>
    internal void Forget()
    {
        suitsDefinitelyNotHave.Clear();
        suitsMightNotHave.Clear();
        suitsDontCareAboutForPoints.Clear();
    }

    public bool DefinitDontHaveSuit(Suit.Color suit) => suitsDefinitelyNotHave.Contains(suit);

    public bool MaybeHaveSuit(Suit.Color suit) => !suitsMightNotHave.Contains(suit);

    private static void AddOnce(List<Suit.Color> set, Suit.Color suit)
    {
        if (!set.Contains(suit)) set.Add(suit);
    }

    /// <summary>Updates every seat's memory from the trick just completed. Called once per trick, right
    /// after the trick has been credited to its winner.</summary>
    public static void BuildAIDataTrickFinished()
    {
        var trick = Trick.curTrick;
        var round = Round.curRound;
        var game = Game.curGame;
        var rules = Game.vexaSystem;
        if (trick == null || round == null || game == null || rules == null || trick.playedCards.Count == 0) return;

        var lead = trick.playedCards[0];
        var winner = trick.wonPlayer;
        bool pointsPlay = rules.primObjective == VexaEnums.PrimaryObjective.POINTS;
        bool teams = Game.IsTeamSetup();

        for (int i = 0; i < trick.playedCards.Count; i++)
        {
            var c = trick.playedCards[i];
            var holder = c.playerRef;
            if (holder == null) continue;
            var mem = holder.aiData;

            mem.suitsMightNotHave.Remove(c.suit);
            if (i > 0 && c.suit != lead.suit)
            {
                AddOnce(mem.suitsDefinitelyNotHave, lead.suit);
                if (i >= 2 && c.suit != round.trump) AddOnce(mem.suitsMightNotHave, round.trump);
            }
            if (pointsPlay && teams && i >= 2 && winner != null && holder.PartnerPlayer == winner)
            {
                if (RulesLog.aiPlrDataLog) LOGAIPlrdata(holder.logName + " > Doesn't Care " + lead.suit);
                AddOnce(mem.suitsDontCareAboutForPoints, lead.suit);
            }
        }

        foreach (var suit in SuitNumberOrder)
        {
            if (round.UnplayedPointCardsOfSuit(suit) > 0) continue;
            foreach (var p in game.players)
            {
                if (!p.aiData.suitsDontCareAboutForPoints.Contains(suit))
                {
                    if (RulesLog.aiPlrDataLog) LOGAIPlrdata(p.logName + " > Doesn't Care " + suit);
                    p.aiData.suitsDontCareAboutForPoints.Add(suit);
                }
            }
        }
    }

    public static void LOGAIPlrdata(string text)
    {
        if (RulesLog.aiPlrDataLog) RulesLog.Info("LOGAIPlrdata> " + text);
    }
}
