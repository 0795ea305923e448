using System.Text;

namespace CardTable;

/// <summary>The cards played to one trick, its first player and its current winning card.</summary>
public sealed partial class Trick
{
    public static Trick? curTrick;

    public List<Card> playedCards = new(4);
    public Player? startPlayer;
    public Player? curPlayer;
    public Card? wonCard;

    public Player? wonPlayer => wonCard?.playerRef;

    /// <summary>Tricks of rounds that have been cleared, ready to serve again.</summary>
    private static readonly Stack<Trick> spare = new();

    public static Trick NewTrick(Player? startPlayer)
    {
        var trick = spare.Count > 0 ? spare.Pop() : new Trick();
        trick.startPlayer = startPlayer;
        trick.curPlayer = startPlayer;
        curTrick = trick;
        Round.curRound?.tricks.Add(trick);
        if (RulesLog.debugOn) RulesLog.Debug("New Trick starting " + trick);
        return trick;
    }

    /// <summary>Lets go of the kept tricks (they still name the seats of their game).</summary>
    internal static void ForgetSpare() => spare.Clear();

    /// <summary>Takes back the cleared tricks of a round for later tricks (at most a few rounds' worth are kept).</summary>
    internal static void Recycle(List<Trick> cleared)
    {
        foreach (var t in cleared)
        {
            if (spare.Count >= 64) return;
            if (t.playedCards.Count == 0 && t.wonCard == null && !ReferenceEquals(t, curTrick)) spare.Push(t);
        }
    }

    /// <summary>A card of the winning card's suit with a higher strength, or a trump over a card of another
    /// suit, takes the trick; nothing else does. With no trump set no card is a trump.</summary>
    public void ApplyWinnerRule(Card card, Suit.Color trump)
    {
        var w = wonCard;
        if (w == null)
        {
            wonCard = card;
            return;
        }
        if (card.suit == w.suit)
        {
            if (card.gameVal > w.gameVal) wonCard = card;
        }
        else if (trump != Suit.Color.None && card.suit == trump)
        {
            wonCard = card;
        }
    }

    /// <summary>Credits the finished trick to its winner: one trick, the cards' winner, and the point cards.</summary>
    public void EvaluateAndSaveWinner()
    {
        var winner = wonPlayer;
        if (winner == null) return;
        var stats = Round.curRound?.plrStats(winner) ?? winner.bidCurRound;
        if (stats != null) stats.handsNum++;
        foreach (var c in playedCards)
        {
            c.playerWonRef = winner;
            if (c.pointsVal > 0)
            {
                if (stats != null) stats.scrapPoints += c.pointsVal;
                winner.wonPointCards.Add(c);
                winner.team.wonPointCards.Add(c);
            }
        }
        if (!RulesLog.debugOn) return;
        var sb = new StringBuilder("EvaluateAndSaveWinner(): \n");
        var players = Game.curGame?.players;
        if (players != null)
        {
            foreach (var p in players)
            {
                var s = Round.curRound?.plrStats(p);
                sb.Append(p.logName).Append(" : Hands> ").Append(s?.handsNum ?? 0).Append(" ScrapPoints: ").Append(s?.scrapPoints ?? 0).Append('\n');
            }
        }
        RulesLog.Debug(sb.ToString());
    }

    public void ClearData()
    {
        RulesLog.Debug("ClearData(): Trick");
        curTrick = null;
        startPlayer = null;
        wonCard = null;
        curPlayer = null;
        playedCards.Clear();
    }
}
