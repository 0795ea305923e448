namespace CardTable;

/// <summary>The kind of an online feed entry, stored as an integer in the encrypted body.</summary>
public enum FeedEntryType
{
    Unknwn = 0,
    OwlData = 1,
    BenchLeft = 4,
    MoveMade = 5,
    Jabs = 6,
    RoundNew = 7,
    RecipModifier = 10,
    Bid = 11,
    RoundSummary = 21,
    GameStart = 22,
}

public static class FeedEntryTypes
{
    /// <summary>True for the eight types that are ever sent; readers ignore every other value.</summary>
    public static bool IsSentType(int value) => value switch
    {
        1 or 5 or 6 or 7 or 10 or 11 or 21 or 22 => true,
        _ => false,
    };

    /// <summary>Entries that travel in reliable write queues: player info, moves, decks, trumps, bids, summaries.</summary>
    public static bool IsReliable(FeedEntryType type) => type switch
    {
        FeedEntryType.OwlData or FeedEntryType.MoveMade or FeedEntryType.RoundNew or FeedEntryType.RecipModifier
            or FeedEntryType.Bid or FeedEntryType.RoundSummary => true,
        _ => false,
    };
}
