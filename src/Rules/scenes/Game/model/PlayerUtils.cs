namespace CardTable;

/// <summary>Seat order helpers.</summary>
public static partial class PlayerUtils
{
    /// <summary>The seat after this one in the order of play (PL4 is followed by PL1); none for an unknown seat.</summary>
    public static Player.Identity NextPlayer(Player.Identity identity) =>
        identity is >= Player.Identity.PL1 and <= Player.Identity.PL4 ? (Player.Identity)((int)identity % 4 + 1) : Player.Identity.UNKNOWN;

    /// <summary>The seat before this one (PL1 is preceded by PL4); none for an unknown seat.</summary>
    public static Player.Identity PrevPlayer(Player.Identity identity) =>
        identity is >= Player.Identity.PL1 and <= Player.Identity.PL4 ? (Player.Identity)(((int)identity + 2) % 4 + 1) : Player.Identity.UNKNOWN;
}
