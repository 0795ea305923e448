/*
 * Supplies the decks and card values that VexaGame's Load methods put into a variant. A deck maps
 * each suit to its faces, and a position in that list is the face's strength. Point tables map a
 * suit to faces written as strings, and a face that is missing has no entry rather than a zero.
 * The order lists are shared and read-only, while each property builds new dictionaries on every
 * read, so changing one game's table does not reach another's.
 */
using System.Collections.ObjectModel;

namespace CardTable;

/// <summary>Deck orders (weakest face first) and card-point tables of the rule sets.</summary>
public static class VexaDecks
{
    /// <summary>
    /// Face 1, the ace, comes last and so ranks above the king, 13. Sorting this list by number
    /// would make the ace the weakest card.
    /// </summary>
    public static readonly ReadOnlyCollection<int> DeckOrderStandard13 = new List<int> { 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 1 }.AsReadOnly();

    /// <summary>Jack strongest, then nine, ace, ten, king and queen; eight and seven lowest.</summary>
    public static readonly ReadOnlyCollection<int> DeckOrderTwentyeight = new List<int> { 7, 8, 12, 13, 10, 1, 9, 11 }.AsReadOnly();

    public static readonly ReadOnlyCollection<int> DeckOrder325SpadesHearts = new List<int> { 7, 8, 9, 10, 11, 12, 13, 1 }.AsReadOnly();

    /// <summary>
    /// Starts at 8 where the spades and hearts list starts at 7, so these suits have seven cards
    /// each instead of eight.
    /// </summary>
    public static readonly ReadOnlyCollection<int> DeckOrder325ClubsDiamonds = new List<int> { 8, 9, 10, 11, 12, 13, 1 }.AsReadOnly();

    /// <summary>Suits are inserted in the order Clubs, Hearts, Spades, Diamonds.</summary>
    private static Dictionary<Suit.Color, IReadOnlyList<int>> AllSuits(IReadOnlyList<int> clubs, IReadOnlyList<int> hearts, IReadOnlyList<int> spades, IReadOnlyList<int> diamonds) => new()
    {
        [Suit.Color.Clubs] = clubs,
        [Suit.Color.Hearts] = hearts,
        [Suit.Color.Spades] = spades,
        [Suit.Color.Diamonds] = diamonds,
    };

    public static Dictionary<Suit.Color, IReadOnlyList<int>> DeckFullStandard13 =>
        AllSuits(DeckOrderStandard13, DeckOrderStandard13, DeckOrderStandard13, DeckOrderStandard13);

    public static Dictionary<Suit.Color, IReadOnlyList<int>> DeckFullTwentyEight =>
        AllSuits(DeckOrderTwentyeight, DeckOrderTwentyeight, DeckOrderTwentyeight, DeckOrderTwentyeight);

    /// <summary>
    /// 7 clubs, 8 hearts, 8 spades and 7 diamonds make 30 cards. The arguments follow the order of
    /// AllSuits, not the numbering of Suit.Color.
    /// </summary>
    public static Dictionary<Suit.Color, IReadOnlyList<int>> DeckFull325 =>
        AllSuits(DeckOrder325ClubsDiamonds, DeckOrder325SpadesHearts, DeckOrder325SpadesHearts, DeckOrder325ClubsDiamonds);

    public static Dictionary<Suit.Color, Dictionary<string, int>> PointsNone => new();

    public static Dictionary<string, int> SubPointsDehlaAllSuits => new() { ["10"] = 10 };

    /// <summary>Each ten is worth 10: 40 points in the deck.</summary>
    public static Dictionary<Suit.Color, Dictionary<string, int>> PointsDehla
    {
        get
        {
            // All four suits point to this one dictionary, so an edit made through one suit shows
            // in the others.
            var sub = SubPointsDehlaAllSuits;
            return new() { [Suit.Color.Clubs] = sub, [Suit.Color.Hearts] = sub, [Suit.Color.Spades] = sub, [Suit.Color.Diamonds] = sub };
        }
    }

    /// <summary>Every heart 1, the queen of spades 13: 26 points in the deck.</summary>
    public static Dictionary<Suit.Color, Dictionary<string, int>> PointsHearts
    {
        get
        {
            var hearts = new Dictionary<string, int>();
            // Keys are culture-independent digits, "1" to "13", so they match the literal keys
            // used in the other tables.
            for (int face = 1; face <= 13; face++)
                hearts[face.ToString(System.Globalization.CultureInfo.InvariantCulture)] = 1;
            var empty = new Dictionary<string, int>();
            return new()
            {
                [Suit.Color.Clubs] = empty,
                [Suit.Color.Hearts] = hearts,
                [Suit.Color.Spades] = new Dictionary<string, int> { ["12"] = 13 },
                [Suit.Color.Diamonds] = empty,
            };
        }
    }

    /// <summary>
    /// One suit adds up to 3 + 2 + 1 + 1 = 7, which over four suits gives 28.
    /// </summary>
    public static Dictionary<string, int> SubPointsTwntyEightAllSuits => new() { ["11"] = 3, ["9"] = 2, ["1"] = 1, ["10"] = 1 };

    /// <summary>Jack 3, nine 2, ace 1, ten 1: 28 points in the deck.</summary>
    public static Dictionary<Suit.Color, Dictionary<string, int>> PointsTwentyEight
    {
        get
        {
            var sub = SubPointsTwntyEightAllSuits;
            return new() { [Suit.Color.Clubs] = sub, [Suit.Color.Hearts] = sub, [Suit.Color.Spades] = sub, [Suit.Color.Diamonds] = sub };
        }
    }
}
