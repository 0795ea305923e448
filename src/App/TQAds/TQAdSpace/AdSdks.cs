namespace CardTable.TQAdSpace;

/// <summary>
/// The ad-network SDKs the adapters talk to, one per network kind. On the desktop each is our own house
/// ad network; tests put scripted networks here before the adapters are used.
/// </summary>
public static class AdSdks
{
    public static IInterstitialNetwork admobInterstitial = null!;
    public static IRewardedNetwork admobRewarded = null!;
    public static IBannerNetwork admobBanner = null!;
    public static IInterstitialNetwork facebookInterstitial = null!;
    public static IInterstitialNetwork ironSrcInterstitial = null!;

    static AdSdks() => UseHouseAds();

    /// <summary>Every network served by the house ad network; without <paramref name="fill"/> none of them has an ad to serve.</summary>
    public static void UseHouseAds(bool fill = true)
    {
        // the house ad panel closes with the same control as the program's dialogs
        HouseAdNetwork.closeControl = (parent, position, onClick) => DialogKit.CloseButton(parent, position, onClick);
        var admob = new HouseAdNetwork("AdMob") { fill = fill };
        admobInterstitial = admob;
        admobRewarded = admob;
        admobBanner = admob;
        facebookInterstitial = new HouseAdNetwork("FaceB") { fill = fill };
        ironSrcInterstitial = new HouseAdNetwork("IronSrc") { fill = fill };
    }

    /// <summary>The interstitial SDK of a network kind; null for networks without one.</summary>
    public static IInterstitialNetwork? Interstitial(TQAdType adType) => adType switch
    {
        TQAdType.ADMOB => admobInterstitial,
        TQAdType.Facebook => facebookInterstitial,
        TQAdType.IronSource or TQAdType.InMobi => ironSrcInterstitial,
        _ => null,
    };
}
