namespace CardTable;

/// <summary>The computer player's half of a seat: its memory of the deal, its view of its own hand by suit,
/// and its card choice.</summary>
public partial class Player
{
    /// <summary>The computer player's memory of the round; replaced at every clear.</summary>
    public TQAIPlrData aiData = new();

    /// <summary>The memory before the latest clear, emptied to serve at the next one.</summary>
    private TQAIPlrData previousAiData = new();

    /// <summary>The hand's cards of each suit (indexed by suit number), weakest first. Built from the hand the
    /// first time a computer decision of the deal needs it, then kept up to date as cards come and go; a hand
    /// whose size no longer matches (changed behind the seat's back) is indexed again.</summary>
    private readonly List<Card>[] handBySuit = NewSuitLists();

    private bool handIndexed;
    private int handIndexedCount;

    private static List<Card>[] NewSuitLists()
    {
        var lists = new List<Card>[(int)Suit.Color.Joker + 1];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<Card>(13);
        return lists;
    }

    partial void OnClearAiData()
    {
        (aiData, previousAiData) = (previousAiData, aiData);
        aiData.Forget();
        ForgetHandIndex();
    }

    /// <summary>The seat's cards of the suit, weakest first. The list is the seat's own and changes as the
    /// seat's cards do: a caller that keeps it past the next card played copies it.</summary>
    internal List<Card> CardsOfSuitByStrength(Suit.Color suit)
    {
        if (!handIndexed || handIndexedCount != cards.Count) IndexHand();
        int s = (int)suit;
        return s >= 0 && s < handBySuit.Length ? handBySuit[s] : handBySuit[0];
    }

    private void IndexHand()
    {
        ForgetHandIndex();
        foreach (var c in cards) InsertByStrength(c);
        handIndexed = true;
        handIndexedCount = cards.Count;
    }

    private void ForgetHandIndex()
    {
        foreach (var list in handBySuit) list.Clear();
        handIndexed = false;
        handIndexedCount = 0;
    }

    private void InsertByStrength(Card card)
    {
        int s = (int)card.suit;
        if (s < 0 || s >= handBySuit.Length) return;
        var list = handBySuit[s];
        int j = list.Count;
        list.Add(card);
        while (j > 0 && list[j - 1].gameVal > card.gameVal)
        {
            list[j] = list[j - 1];
            j--;
        }
        list[j] = card;
    }

    partial void OnCardTaken(Card card)
    {
        if (!handIndexed) return;
        InsertByStrength(card);
        handIndexedCount++;
    }

    partial void OnCardGiven(Card card)
    {
        if (!handIndexed) return;
        int s = (int)card.suit;
        if (s >= 0 && s < handBySuit.Length && handBySuit[s].Remove(card)) handIndexedCount--;
        else handIndexed = false;
    }

    /// <summary>The card the computer plays for this seat.</summary>
    public Card? GetComputerMove() => TQAIMove.AIRecommendedMove(this);
}
