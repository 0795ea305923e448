namespace CardTable;

/// <summary>Bidding rules; <see cref="bidDefines"/> NA means the game has no bidding.</summary>
public class VexaBid
{
    public enum BidDefination { NA = 0, POINTS = 1, HANDS = 2 }

    public enum BidIsFor { JUSTME = 0, TEAM = 1 }

    /// <summary>NA and NOCHANGE share 0: rules compare values, so the two names are one rule.</summary>
    public enum BidSubsequentPlayers { NA = 0, NOCHANGE = 0, HIGHER = 1 }

    /// <summary>NA and NOCHANGE share 0.</summary>
    public enum BidMaxSubsequentPlayers { NA = 0, NOCHANGE = 0, REDUCE_PARTNER = 1 }

    public enum MoreThanBidOutcome { BLIND_HEAVY_FINE = 0, MINOR_FINE = 1, EXTRA_POINTS = 2 }

    public enum BidLocation { NA = 0, ALL_13 = 1 }

    public BidDefination bidDefines = BidDefination.NA;
    public BidIsFor bidFor = BidIsFor.JUSTME;
    public int bidIntOffset;
    public int bidMinFirst;
    public BidSubsequentPlayers bidMinSubsequentPlayers = BidSubsequentPlayers.NA;
    public int bidMaxFirst = 13;
    public BidMaxSubsequentPlayers bidmaxSubsequentPlayers = BidMaxSubsequentPlayers.NA;
    public List<MoreThanBidOutcome> exceedBidResults = [MoreThanBidOutcome.BLIND_HEAVY_FINE, MoreThanBidOutcome.MINOR_FINE];
    public bool isBlindAllowed;

    /// <summary>A bid of 0 is a nil bid, made good by taking nothing.</summary>
    public bool isZeroBidSuckerGame =>
        exceedBidResults.Contains(MoreThanBidOutcome.BLIND_HEAVY_FINE) || exceedBidResults.Contains(MoreThanBidOutcome.MINOR_FINE);

    /// <summary>Later bidders must outbid, and a bid of 0 is a pass.</summary>
    public bool isZeroPassAvailable => bidMinSubsequentPlayers == BidSubsequentPlayers.HIGHER;

    public void LoadBidDetail(BidDefination defines, BidIsFor isFor, int offset, int minFirst,
        BidSubsequentPlayers minSubsequent, int maxFirst, BidMaxSubsequentPlayers maxSubsequent)
    {
        bidDefines = defines;
        bidFor = isFor;
        bidIntOffset = offset;
        bidMinFirst = minFirst;
        bidMinSubsequentPlayers = minSubsequent;
        bidMaxFirst = maxFirst;
        bidmaxSubsequentPlayers = maxSubsequent;
    }
}
