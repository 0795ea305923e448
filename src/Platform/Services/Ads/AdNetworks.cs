namespace CardTable.Platform;

/// <summary>Extras and targeting of one ad request.</summary>
public sealed class AdRequest
{
    public readonly Dictionary<string, string> extras = new();

    public AdRequest Copy()
    {
        var copy = new AdRequest();
        foreach (var (k, v) in extras) copy.extras[k] = v;
        return copy;
    }
}

/// <summary>A network's global request settings: test devices, same-app-key and child-directed treatment.</summary>
public sealed class AdRequestConfiguration
{
    public List<string> testDeviceIds = new();
    public bool sameAppKeyEnabled;
    public bool? tagForChildDirectedTreatment;
}

/// <summary>A loaded full-screen ad. Its events are raised on the main thread.</summary>
public interface IFullScreenAd
{
    string unitId { get; }
    bool isDestroyed { get; }
    bool CanShowAd();
    void Destroy();

    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action<string>? OnAdFullScreenContentFailed;
    /// <summary>The network reports the ad's revenue: value in micros and the currency code.</summary>
    event Action<long, string>? OnAdPaid;
}

public interface IInterstitialAd : IFullScreenAd
{
    /// <summary>Starts showing; false when the network refuses at once.</summary>
    bool Show();
}

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Starts showing; the callback gets the reward amount and type when the network grants it.</summary>
    bool Show(Action<double, string>? onUserEarnedReward);
}

/// <summary>What every ad network offers: a start with an optional app key and the global request settings.</summary>
public interface IAdNetwork
{
    string name { get; }
    AdRequestConfiguration requestConfiguration { get; set; }
    /// <summary>Starts the network; the completion (true when started) runs on the main thread.</summary>
    void Initialize(string? appKey, Action<bool> onDone);
    void OnApplicationPause(bool paused);
}

public interface IInterstitialNetwork : IAdNetwork
{
    /// <summary>Loads an interstitial of the unit; the completion gets the ad or an error text on the main thread.</summary>
    void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, string?> onDone);
}

public interface IRewardedNetwork : IAdNetwork
{
    void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, string?> onDone);
}

public enum AdBannerPosition
{
    Top = 0,
    Bottom = 1,
}

public interface IBannerView
{
    string unitId { get; }
    AdBannerPosition position { get; }
    bool isLoaded { get; }
    void Load(AdRequest request);
    void Destroy();
    event Action? OnBannerAdLoaded;
    event Action<string>? OnBannerAdLoadFailed;
}

public interface IBannerNetwork : IAdNetwork
{
    IBannerView CreateBanner(string unitId, AdBannerPosition position);
}
