/*
 * Lets callers pick card front sprites by Suit.Color, forwarding to the overloads that take the
 * suit as a number.
 */
namespace CardTable;

public static partial class LThemeBuilder
{
    /// <summary>The edition's own game type as its number.</summary>
    private static int EditionGameType() => (int)TQCardsSetup.gameTypeBundle;

    /// <summary>
    /// The cast selects the int overload; without it the method would call itself endlessly.
    /// </summary>
    public static Sprite? ThCardsFront(Suit.Color suit, int value, CardsFrontElementImg element) => ThCardsFront((int)suit, value, element);

    public static Sprite? GnCardsFront(Suit.Color suit, int value, int front, CardsFrontElementImg element) =>
        GnCardsFront((int)suit, value, front, element);
}
