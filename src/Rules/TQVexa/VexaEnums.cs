/*
 * Names the choices a rule set can make, so that VexaGame's Load methods can describe a game as
 * data instead of code. VexaGame imports these names statically and uses them unqualified. The
 * member equal to 0 is what a field holds when it has no initializer.
 */
namespace CardTable;

/// <summary>The enumerations that give the rule model's fields their values.</summary>
public static class VexaEnums
{
    public enum PrimaryObjective { POINTS = 0, HANDS = 1 }

    public enum PlayDirn { ANTI_CLOCK = 0, WITH_CLOCK = 1 }

    public enum RoundObjectives
    {
        ATLEAST_TARGET_POINTS = 0,
        EXACT_TARGET_POINTS = 1,
        MIN_POINTS_AND_TARGET_HANDS = 2,
        ATLEAST_TARGET_HANDS = 3,
        EXACT_TARGET_HANDS = 4,
        AVOID_POINTS = 5,
    }

    public enum GameOnScoreDisPlay { PLAYER = 0, TEAM = 1 }

    public enum CardsDistStyle { EACH_1 = 0, CDS_544 = 1, CDS_44 = 2, CDS_13 = 3 }

    public enum CardsDistBreaks { NONSTOP = 0, PLAYER_BREAK = 1 }

    public enum BootDealer { NA = 0, RANDOM = 1 }

    public enum FirstDealer { RANDOM = 0, MASTER_PREV = 1 }

    public enum FirstMaster { HIGH_A = 0, DEALER_NEXT = 1, BIDDER_HIGHEST = 2 }

    public enum RoundDealerChange { NOCHANGE = 0, NEXT_PLAYER_ALWAYS = 1, NEXT_PLAYER_IF_WINNER_TEAM_CHANGE = 2 }

    /// <summary>
    /// Shares its first three values with RoundDealerChange and adds BIDDER_HIGHEST, which tarneeb
    /// uses so that the master follows the bidding while the dealer still moves on by one player.
    /// </summary>
    public enum RoundMasterChange { NOCHANGE = 0, NEXT_PLAYER_ALWAYS = 1, NEXT_PLAYER_IF_WINNER_TEAM_CHANGE = 2, BIDDER_HIGHEST = 3 }

    public enum StartCardRestriction { TRUMP_BROKEN = 0, HEARTS_BROKEN = 1 }

    public enum FollowCardRestriction { SAME_COLOUR_ANY = 0, SAME_COLOUR_HIGH_WIN = 1, TRUMP_COLOUR_HIGH_WIN = 2 }

    /// <summary>
    /// PREDEFINED_SUIT needs a suit in VexaGame.preTrump; the rule sets using other choices leave
    /// that at None.
    /// </summary>
    public enum TrumpSelection
    {
        NONE = 0,
        PREDEFINED_SUIT = 1,
        RULER_4_CARDS = 2,
        RULER_5_CARDS = 3,
        RULER_ALL_CARDS = 4,
        BIDDER_HIGHEST = 5,
        SUIT_FIRST_BROKEN = 6,
    }

    /// <summary>
    /// One column of the round-over table; a rule set lists them separately for players and for
    /// teams.
    /// </summary>
    public enum RoundOverCell
    {
        BID = 0,
        HANDS = 1,
        BAGS = 2,
        BONUS = 3,
        PENALTY = 4,
        BID_HANDS = 5,
        BID_POINTS = 6,
        BONUS_PENALTY = 7,
        BAGS_BAGSPENALTY = 8,
        POINTS_TOTAL = 9,
        POINTS_BASIC = 10,
        POINTS_SCRAP = 11,
    }

    public enum TargetDefination { BID_POINTS = 0, BID_HANDS = 1, PREDEF_POINTS = 2, PREDEF_HANDS = 3 }

    public enum RoundOverCondition { TARGET_ACHIEVED = 0, ALL_TRICKS = 1 }
}
