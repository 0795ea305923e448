using System.Text.Json.Serialization;

namespace CardTable;

/// <summary>A received move.</summary>
public class MLPCard
{
    public int trick;
    public int round;
    public int suit;
    public int gameVal;

    /// <summary>The card of the current round with this suit and strength, or none.</summary>
    public Card? card()
    {
        var r = Round.curRound;
        if (r == null) return null;
        foreach (var c in r.cards)
            if ((int)c.suit == suit && c.gameVal == gameVal) return c;
        return null;
    }
}

/// <summary>A received bid.</summary>
public class MLPBid
{
    public int round;
    public int playerIndex;
    public int bid;
    public bool isBlindBid;
    public int bidCount;
    public int deckIndex;
}

/// <summary>A received trump choice.</summary>
public class MLPTrump
{
    public int round;
    public int suit;
}

/// <summary>A received deck: clean-deck indexes in the dealer's order.</summary>
public class MLPDeck
{
    public List<int> cards = [];
    public int round;

    /// <summary>Index into the game's players.</summary>
    public int dealerIndex;

    /// <summary>Index into the game's players; negative means no master.</summary>
    public int masterIndex = -1;

    public int deckIndex;

    /// <summary>True when the cards are every clean-deck index of a deck of that size exactly once.</summary>
    public bool IsPermutationOfDeck(int totalCards) => Card.IsDeckPermutation(cards, totalCards);
}

/// <summary>A received round summary.</summary>
public class RndSumFeedModel
{
    public PlrTeamSumFeedModel? p1;
    public PlrTeamSumFeedModel? p2;
    public PlrTeamSumFeedModel? p3;
    public PlrTeamSumFeedModel? p4;
    public PlrTeamSumFeedModel? t1;
    public PlrTeamSumFeedModel? t2;
    public PlrTeamSumFeedModel? t3;
    public PlrTeamSumFeedModel? t4;

    /// <summary>The number of rounds of the game when it was sent.</summary>
    public int rd;

    [JsonIgnore] public int round { get => rd; set => rd = value; }
}

/// <summary>One seat's or team's result of one round as carried in a round-summary feed entry.</summary>
public class PlrTeamSumFeedModel
{
    public int bn = -1;
    public bool ib;
    public bool rt;
    public int hn;
    public int ks;
    public int sp;
    public float bc;
    public float bs;
    public float py;
    public float bg;

    [JsonIgnore] public int bidNum { get => bn; set => bn = value; }
    [JsonIgnore] public bool isBlind { get => ib; set => ib = value; }
    [JsonIgnore] public bool reachedTarget { get => rt; set => rt = value; }
    [JsonIgnore] public int handsNum { get => hn; set => hn = value; }
    [JsonIgnore] public int objKotStatus { get => ks; set => ks = value; }
    [JsonIgnore] public int scrapPoints { get => sp; set => sp = value; }
    [JsonIgnore] public float basicPoints { get => bc; set => bc = value; }
    [JsonIgnore] public float bonusPoints { get => bs; set => bs = value; }
    [JsonIgnore] public float penaltyPoints { get => py; set => py = value; }
    [JsonIgnore] public float bagsPenalty { get => bg; set => bg = value; }
}
