/*
 * Holds the extra reward or cost for a sweep or a nil bid, apart from the ordinary points in
 * VexaBasicObjective. The kotIs value says what counts, and the amounts are split by player or
 * team, by master or not, and by PreDec or NonDec. Amounts a rule set leaves alone stay 0.
 */
namespace CardTable;

/// <summary>The KOT objective: a sweep, or a nil bid made good, with its bonuses and penalties.</summary>
public class VexaKotObjective
{
    public enum KotCondition
    {
        NA = 0,
        ALL_HANDS = 1,
        ALL_POINTS = 2,
        TARGET_HANDS_AND_NO_OPPONENT_HANDS = 3,
        TARGET_POINTS_AND_NO_OPPONENT_POINTS = 4,
        BID_NONE_AND_SCORE_NONE = 5,
    }

    public enum OpponentLostKotBonus { NONE = 0, WIN_MULTIPLIER = 1, WIN_ADDITION = 2 }

    /// <summary>
    /// Starts as NA, its zero value, and stays so in call break, which has no sweep rule.
    /// </summary>
    public KotCondition kotIs;
    public bool assistPartnerPriority;
    /// <summary>
    /// Null unless the rule set names its sweep; spades and hearts do not.
    /// </summary>
    public string? kotStringMaster;
    public string? kotStringNotMaster;
    public int plrBonusPreDecMaster;
    public int plrBonusNonDecMaster;
    public int plrBonusPreDecNonMaster;
    public int plrBonusNonDecNonMaster;
    public int teamBonusPreDecMaster;
    public int teamBonusNonDecMaster;
    public int teamBonusPreDecNonMaster;
    public int teamBonusNonDecNonMaster;
    public int teamPenaltyLostKotPreBid;
    public int plrPenaltyLostKotPreBid;
    public int oppPlrPenaltyNonDecMaster;
    public int oppPlrPenaltyNonDecNonMaster;
    /// <summary>
    /// The Blind and NonBlind amounts serve the nil bid in spades.
    /// </summary>
    public int plrBonusPreDecBlind;
    public int plrBonusPreDecNonBlind;
    public int plrPenaltyPreDecBlind;
    public int plrPenaltyPreDecNonBlind;
    public OpponentLostKotBonus oppTeamLostKotBonusType;
    public float oppTeamBonusLostKotBid;
    public OpponentLostKotBonus oppPlrLostKotBonusType;
    public float oppPlrBonusLostKotBid;
}
