namespace CardTable;

/// <summary>The ad network of an ad slot, a reward source or a stored counter; carried as an integer in the remote configuration.</summary>
public enum TQAdType
{
    NONE = 0,
    ADMOB = 1,
    ORVEL = 2,
    ChartBoost = 3,
    XPub = 4,
    TapJoy = 5,
    InMobi = 6,
    AdColony = 7,
    Facebook = 8,
    IronSource = 9,
    AdScend = 10,
}

/// <summary>Labels of the ad-network status events.</summary>
public enum TQAdStatus
{
    SdkNA = 0,
    InitSuccess = 1,
    InitFailed = 2,
    CatInterstitial = 3,
    CatVideo = 4,
    CatRewVideo = 5,
    DisInterstitial = 6,
    DisVideo = 7,
    DisRewVideo = 8,
    DisInterError = 9,
    DisInterNA = 10,
    AlreadyLoaded = 11,
    NAInterstitial = 12,
    NAVideo = 13,
    NARewVideo = 14,
    Error = 15,
    NoId = 16,
    SdkNotReady = 17,
    LoadDone = 18,
    LoadSysError = 19,
    LoadFailed = 20,
    LoadExpired = 21,
    LoadNA = 22,
    Displaying = 23,
    Displayed = 24,
    NotReady = 25,
    NotDisplayable = 26,
    Clicked = 27,
    Closed = 28,
    Dismiss = 29,
    DupNoRewardSuccess = 30,
    DupNoRewardComplete = 31,
    DurRewNA = 32,
    CompleteNoRew = 33,
    Rewarded = 34,
    Complete = 35,
    Success = 36,
}
