using System.Globalization;

namespace CardTable;

/// <summary>The table's screen object of a card, as the engine drives it. The engine itself draws nothing:
/// a card without a view plays the same in headless games and tests.</summary>
public interface ICardView
{
    /// <summary>Loads the face drawing for the card's <see cref="Card.imgSuit"/> and <see cref="Card.imgVal"/>.</summary>
    void LoadFace(Card card);

    void SetActive(bool active);

    /// <summary>Lays the card on the dealer's pile with the given drawing order.</summary>
    void PlaceOnDealerPile(Card card, int siblingIndex);

    /// <summary>Destroys the screen object; the card is out of play.</summary>
    void Release(Card card);

    /// <summary>The card is dealt again: the screen object forgets where it lay.</summary>
    void ResetPose() { }
}

/// <summary>One card: identity from its clean-deck index, its owner, and the visibility and animation
/// state that the table's screen object reads and drives (the pose on the table is the screen object's).</summary>
public sealed class Card
{
    public enum Visibility
    {
        NONE = 0,
        INVISIBLE = 1,
        BACK = 2,
        FRONT = 3,
    }

    public Suit.Color suit;

    /// <summary>Strength inside the suit: 0 is the weakest.</summary>
    public int gameVal;

    public int pointsVal;
    public int cleanDeckIndex;

    /// <summary>Hand sort key: gameVal + suit * 100.</summary>
    public int posVal;

    public Suit.Color imgSuit;

    /// <summary>Face value: 1 ace, 2 to 10, 11 jack, 12 queen, 13 king.</summary>
    public int imgVal;

    public Player? playerRef;
    public Player? playerWonRef;
    public Visibility curVisibility = Visibility.NONE;

    /// <summary>Dimmed on the table (not a legal move, or the hand is inactive).</summary>
    public bool isDeactivated;

    public float timeAnimTrumpSelection;
    public int distributeStepTrumpSel;
    public float timeAnimDistribute;
    public int distributeStepRound;
    public float timeAnimMove;
    public float timeAnimHandMade;
    public int distributeStepHandMade;
    public float timeAnimPointCardMade;
    public int distributeStepPointCardMade;

    public ICardView? view;

    /// <summary>The card's place in the round's list of unplayed cards, kept by the deal and by play.</summary>
    internal int unplayedSlot = -1;

    /// <summary>Back to the state of a card just made: no holder, no winner, no visibility, no animation.</summary>
    public void ResetForDeal()
    {
        playerRef = null;
        playerWonRef = null;
        curVisibility = Visibility.NONE;
        isDeactivated = false;
        timeAnimTrumpSelection = 0;
        distributeStepTrumpSel = 0;
        timeAnimDistribute = 0;
        distributeStepRound = 0;
        timeAnimMove = 0;
        timeAnimHandMade = 0;
        distributeStepHandMade = 0;
        timeAnimPointCardMade = 0;
        distributeStepPointCardMade = 0;
        unplayedSlot = -1;
        view?.ResetPose();
    }

    /// <summary>Sets suit, strength, face, points and sort key from the clean-deck index. Indexes run
    /// through Clubs, Diamonds, Hearts, Spades, each over the variant's faces from weakest to strongest.
    /// False, with nothing changed, when the variant has no deck or the index is outside it.</summary>
    public bool SetupFromDeckIndex(int index, VexaPlrVariant? variant)
    {
        var deck = variant?.deckCards;
        if (deck == null || index < 0) return false;
        int start = 0;
        foreach (var s in DeckIndexSuitOrder)
        {
            if (!deck.TryGetValue(s, out var faces) || faces == null) continue;
            if (index < start + faces.Count)
            {
                suit = s;
                gameVal = index - start;
                cleanDeckIndex = index;
                imgSuit = s;
                imgVal = faces[gameVal];
                pointsVal = PointsOf(variant!, s, imgVal);
                posVal = gameVal + (int)s * 100;
                return true;
            }
            start += faces.Count;
        }
        return false;
    }

    /// <summary>The order of the suits in the clean deck (not the order of the suit numbers).</summary>
    public static readonly Suit.Color[] DeckIndexSuitOrder = [Suit.Color.Clubs, Suit.Color.Diamonds, Suit.Color.Hearts, Suit.Color.Spades];

    private static int PointsOf(VexaPlrVariant variant, Suit.Color s, int face)
    {
        if (variant.deckPoints == null || !variant.deckPoints.TryGetValue(s, out var map) || map == null) return 0;
        return map.TryGetValue(face.ToString(CultureInfo.InvariantCulture), out int p) ? p : 0;
    }

    /// <summary>Sets the card up from its clean-deck index, loads its face, shows it face down and adds it
    /// to the current round's cards. False (and the card is not added) for an index outside the deck or
    /// without a current round.</summary>
    public bool LoadCardDataAndGraphics(int index)
    {
        var round = Round.curRound;
        if (round == null || !SetupFromDeckIndex(index, Game.vexaSystem?.curVariantOrNull))
        {
            RulesLog.ErrorEvnt("Card", "LoadCardData", "Invalid deck index " + index.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        view?.LoadFace(this);
        curVisibility = Visibility.BACK;
        round.AddUnplayed(this);
        return true;
    }

    /// <summary>-1, 0 or 1 by points, then by strength, both ascending.</summary>
    public static int CompareToPointsAndGameVal(Card a, Card b)
    {
        int c = a.pointsVal.CompareTo(b.pointsVal);
        if (c != 0) return c < 0 ? -1 : 1;
        c = a.gameVal.CompareTo(b.gameVal);
        return c == 0 ? 0 : (c < 0 ? -1 : 1);
    }

    public void ClearData(GameScreenClearType clearType)
    {
        if (clearType == GameScreenClearType.NewRound || clearType == GameScreenClearType.ReDeal) return;
        playerRef = null;
        playerWonRef = null;
    }

    /// <summary>The suit's character in the suit-symbol font.</summary>
    public static string symStr(Suit.Color s) => s switch
    {
        Suit.Color.Clubs => "\uF0DD",
        Suit.Color.Diamonds => "\uF0CD",
        Suit.Color.Spades => "\uF0AD",
        Suit.Color.Hearts => "\uF0BD",
        _ => "",
    };

    /// <summary>True when the list holds every clean-deck index of a deck of the given size exactly once.</summary>
    public static bool IsDeckPermutation(IReadOnlyList<int>? indexes, int totalCards)
    {
        if (indexes == null || totalCards <= 0 || indexes.Count != totalCards) return false;
        var seen = new bool[totalCards];
        foreach (int i in indexes)
        {
            if (i < 0 || i >= totalCards || seen[i]) return false;
            seen[i] = true;
        }
        return true;
    }

    public override string ToString() => Suit.StringValue(suit) + "-" + gameVal.ToString(CultureInfo.InvariantCulture);
}
