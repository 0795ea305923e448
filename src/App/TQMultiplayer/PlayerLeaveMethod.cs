namespace CardTable;

// How a player leaves an online table.

public enum PlayerLeaveMethod
{
    Cleanup = 0,
    BySelf = 1,
    Kicking = 2,
    GotKicked = 3,
}
