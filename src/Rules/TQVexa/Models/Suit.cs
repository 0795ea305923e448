namespace CardTable;

/// <summary>Suits with their words, symbols and sprite paths.</summary>
public static class Suit
{
    /// <summary>Carried as an integer in online records. No deck holds a Joker; None marks no suit.</summary>
    public enum Color
    {
        None = 0,
        Clubs = 1,
        Diamonds = 2,
        Spades = 3,
        Hearts = 4,
        Joker = 5,
    }

    public static string StringValue(Color color) => color switch
    {
        Color.Clubs => "clubs",
        Color.Diamonds => "diamonds",
        Color.Spades => "spades",
        Color.Hearts => "hearts",
        _ => "",
    };

    public static string MediumImagePath(Color color)
    {
        string part = color switch
        {
            Color.Clubs => "club",
            Color.Diamonds => "diamond",
            Color.Spades => "spade",
            Color.Hearts => "heart",
            _ => "",
        };
        return "Suits/medium/" + part + "_medium";
    }

    public static string symbolStr(Color color) => color switch
    {
        Color.Clubs => "\u2663\uFE0F",
        Color.Diamonds => "\u2666\uFE0F",
        Color.Spades => "\u2660",
        Color.Hearts => "\u2665\uFE0F",
        _ => "",
    };
}
