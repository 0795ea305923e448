namespace CardTable;

/// <summary>Deck, card points and targets of a rule set.</summary>
public class VexaPlrVariant
{
    public int noPlayers = 4;

    /// <summary>Per suit, the face values in the deck from weakest to strongest (1 ace, 11 jack, 12 queen, 13 king).
    /// The lists are shared and never modified.</summary>
    public Dictionary<Suit.Color, IReadOnlyList<int>>? deckCards;

    /// <summary>Per suit, card points by face value as decimal text; a face without entry is worth 0.</summary>
    public Dictionary<Suit.Color, Dictionary<string, int>>? deckPoints;

    public bool playTillEnd = true;
    public int roundTargetHands;
    public int roundTargetPoints;
    public int roundMinPoints;
    public int roundMinHands;
    public List<int> allGameObjPoints = [];
    public int curGameObjPoints;
    public List<int> allGameObjRounds = [];
    public int curGameObjRounds;

    public void FinalDefaultPrep()
    {
        if (allGameObjPoints.Count > 0) curGameObjPoints = allGameObjPoints[0];
        if (allGameObjRounds.Count > 0) curGameObjRounds = allGameObjRounds[0];
    }

    public void LoadPlayersAndDeck(int players, Dictionary<Suit.Color, IReadOnlyList<int>>? deck, Dictionary<Suit.Color, Dictionary<string, int>>? points)
    {
        noPlayers = players;
        deckCards = deck;
        deckPoints = points;
    }

    public void LoadRoundPointsAndHands(int minPoints, int targetPoints, int minHands, int targetHands)
    {
        roundMinPoints = minPoints;
        roundTargetPoints = targetPoints;
        roundMinHands = minHands;
        roundTargetHands = targetHands;
    }
}
