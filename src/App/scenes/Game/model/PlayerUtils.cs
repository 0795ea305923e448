/*
 * Steps one seat around a ring of four, forwards or backwards, through two switches that must stay
 * exact inverses.
 */
namespace CardTable;

/// <summary>Seat order helpers.</summary>
public static partial class PlayerUtils
{
    /// <summary>
    /// PL4 wraps to PL1; a value outside the four seats gives UNKNOWN instead of throwing.
    /// </summary>
    public static Player.Identity NextPlayer(Player.Identity identity) => identity switch
    {
        Player.Identity.PL1 => Player.Identity.PL2,
        Player.Identity.PL2 => Player.Identity.PL3,
        Player.Identity.PL3 => Player.Identity.PL4,
        Player.Identity.PL4 => Player.Identity.PL1,
        _ => Player.Identity.UNKNOWN,
    };

    /// <summary>
    /// Undoes NextPlayer: PL1 gives PL4, which NextPlayer turns back into PL1.
    /// </summary>
    public static Player.Identity PrevPlayer(Player.Identity identity) => identity switch
    {
        Player.Identity.PL1 => Player.Identity.PL4,
        Player.Identity.PL2 => Player.Identity.PL1,
        Player.Identity.PL3 => Player.Identity.PL2,
        Player.Identity.PL4 => Player.Identity.PL3,
        _ => Player.Identity.UNKNOWN,
    };
}
