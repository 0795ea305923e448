using System.Globalization;

namespace CardTable;

/// <summary>One seat's or one team's figures for one round. Tricks and captured card points are credited on
/// seat records only; a team's figure is its own record plus those of its seats.</summary>
public sealed partial class RoundStats
{
    /// <summary>-1 not bid yet; 0 a pass (zero-pass games) or a nil bid.</summary>
    public int bidNum = -1;

    public bool isBidBlind;
    public bool reachedTarget;
    public int handsNum;
    public EndRoundUtils.ObjectiveKotStatus objKotStatus = EndRoundUtils.ObjectiveKotStatus.NA;
    public int scrapPoints;
    public float basicPoints;
    public float bonusPoints;
    public float penaltyPoints;
    public float bagsPenalty;

    public float totalPoints => basicPoints + bonusPoints - penaltyPoints - bagsPenalty;

    /// <summary>The bid as the round summary shows it.</summary>
    public string roundSumBidTxt
    {
        get
        {
            if (Game.vexaSystem?.bidding.isZeroPassAvailable == true && bidNum == 0) return "Pass";
            if (isBidBlind && bidNum == 0) return "00";
            return bidNum.ToString(CultureInfo.InvariantCulture);
        }
    }

    public PlrTeamSumFeedModel GenerateFeedModel() => new()
    {
        bn = bidNum,
        ib = isBidBlind,
        rt = reachedTarget,
        hn = handsNum,
        ks = (int)objKotStatus,
        sp = scrapPoints,
        bc = basicPoints,
        bs = bonusPoints,
        py = penaltyPoints,
        bg = bagsPenalty,
    };

    /// <summary>Counts the records loaded from outside, after which sums kept over finished rounds are made again.</summary>
    internal static int recordsLoaded;

    public void LoadFeedModel(PlrTeamSumFeedModel record)
    {
        recordsLoaded++;
        bidNum = record.bn;
        isBidBlind = record.ib;
        reachedTarget = record.rt;
        handsNum = record.hn;
        objKotStatus = (EndRoundUtils.ObjectiveKotStatus)record.ks;
        scrapPoints = record.sp;
        basicPoints = record.bc;
        bonusPoints = record.bs;
        penaltyPoints = record.py;
        bagsPenalty = record.bg;
    }
}
