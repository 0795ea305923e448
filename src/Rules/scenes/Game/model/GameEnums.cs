namespace CardTable;

/// <summary>The kinds of clear taken by the clearing operations of the game model.</summary>
public enum GameScreenClearType
{
    /// <summary>End of a game.</summary>
    Full = 0,
    NewRound = 1,
    /// <summary>A deal is repeated.</summary>
    ReDeal = 2,
    /// <summary>Before each new round.</summary>
    PreviousRound = 3,
}

/// <summary>How fast the table animates.</summary>
public enum CardsPlayMode
{
    NORMAL = 0,
    QUICK_SETUP = 1,
    SUPER_SETUP = 2,
}
