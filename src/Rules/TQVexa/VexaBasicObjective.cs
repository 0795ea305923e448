/*
 * Holds how a normal round result turns into points: who must reach the objective, what is earned,
 * and what extra or missed hands add or cost. Each VexaGame starts with one instance, and its Load
 * methods overwrite only the fields their rules need. The rest keep NA, NONE or zero, so a rule
 * that is not set contributes nothing.
 */
namespace CardTable;

/// <summary>The round objective and its basic, bonus and penalty points.</summary>
public class VexaBasicObjective
{
    public enum ObjectiveToBeAchievedBy { PLAYER_ONLY = 0, TEAM_ONLY = 1, PLAY_AND_TEAM_BOTH = 2 }

    /// <summary>
    /// Picks the number the points come from. BID_HANDS goes with a multiplier: spades sets 10, so
    /// a bid of 4 is worth 40. STATIC_POINTS goes with a fixed amount instead, such as the 1 in
    /// basicTeamPoints for hokm.
    /// </summary>
    public enum BasicPointsEarned { NA = 0, BID_HANDS = 1, NUM_HANDS = 2, BID_POINTS = 3, NUM_POINTS = 4, STATIC_POINTS = 5 }

    public enum BonusPointsEarned { NA = 0, MULTIPLY_EXTRA_WITH_MULTIPLIER = 1, STATIC_POINTS = 2 }

    public enum PenltyPointsLost { NA = 0, MULTIPLY_EXTRA_HANDS = 1, MULTIPLY_BID_NUM = 2 }

    public enum OpponentPoints { NONE = 0, SCORED_HANDS = 1 }

    public enum ScrapPointsWonUsage { PLAYER_TAKES_SCRAP_POINTS = 0, TEAM_TAKES_SCRAP_POINTS = 1 }

    public enum ScrapPointsLostUsage { PLAYER_TAKES_SCRAP_POINTS = 0, TEAM_TAKES_SCRAP_POINTS = 1, DISOWN_SCRAP_POINTS = 2 }

    /// <summary>
    /// Empty until a rule set adds to it, and it may hold several goals: dehla adds two.
    /// </summary>
    public List<VexaEnums.RoundObjectives> objs = [];
    public ObjectiveToBeAchievedBy toBeAchBy = ObjectiveToBeAchievedBy.TEAM_ONLY;
    public ScrapPointsWonUsage scrapPtWonUsage = ScrapPointsWonUsage.PLAYER_TAKES_SCRAP_POINTS;
    public ScrapPointsLostUsage scrapPtLostUsage = ScrapPointsLostUsage.DISOWN_SCRAP_POINTS;
    public BasicPointsEarned basicPlayerPointsEarned = BasicPointsEarned.NA;
    public float basicPlayerMultiplier;
    public float basicPlayerPoints;
    public BasicPointsEarned basicTeamPointsEarned = BasicPointsEarned.NA;
    /// <summary>
    /// A float because multipliers and points may be fractions.
    /// </summary>
    public float basicTeamMultiplier;
    public float basicTeamPoints;
    public PenltyPointsLost basicPlayerPenaltyPoints = PenltyPointsLost.NA;
    public float basicPlayerPenaltyMultiplier;
    public PenltyPointsLost basicTeamPenaltyPoints = PenltyPointsLost.NA;
    public float basicTeamPenaltyMultiplier;
    public BonusPointsEarned bonusPlayerPointsEarned = BonusPointsEarned.NA;
    public float bonusPlayerMultiplier;
    public float plrBonusPoints;
    public BonusPointsEarned bonusTeamPointsEarned = BonusPointsEarned.NA;
    public float bonusTeamMultiplier;
    public float teamBonusPoints;
    public PenltyPointsLost penaltyPlayerPoints = PenltyPointsLost.NA;
    public float plrPenaltyPoints;
    public float penaltyPlayerMultiplier;
    public PenltyPointsLost penaltyTeamPoints = PenltyPointsLost.NA;
    public float teamPenaltyPoints;
    public float penaltyTeamMultiplier;
    /// <summary>
    /// Works as a pair with roundsBagsPenaltyAt; spades sets a penalty of 100 at 10 bags.
    /// </summary>
    public float roundsBagsTeamPenalty;
    public int roundsBagsPenaltyAt;
    public OpponentPoints opponentPointsIfIWon = OpponentPoints.NONE;
    public OpponentPoints opponentPointsIfILost = OpponentPoints.NONE;
}
