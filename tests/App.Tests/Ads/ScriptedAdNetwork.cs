/*
 * Stands in for the ad SDKs so that a test decides when a load ends and which events an ad raises.
 * A load request is only recorded; Succeed() or Fail() later takes the oldest open one and runs
 * its callback, and the returned ad raises its events through plain methods. The base class
 * installs three such networks in the static AdSdks slots before each test and builds the plans
 * and configurations. A load must be pending before it can be completed.
 */
using CardTable.TQAdSpace;

namespace CardTable.App.Tests.Ads;

/// <summary>An ad network whose loads wait until the test completes them, with ads whose events the test raises.</summary>
public sealed class ScriptedAdNetwork : IInterstitialNetwork, IRewardedNetwork
{
    /// <summary>
    /// One shape serves interstitial and rewarded loads, because ScriptedAd implements both
    /// interfaces.
    /// </summary>
    public sealed record Load(string unitId, AdRequest request, Action<ScriptedAd?, string?> complete);

    public string name { get; }
    public AdRequestConfiguration requestConfiguration { get; set; } = new();
    public readonly List<Load> loads = new();
    public readonly List<string> initialised = new();
    public bool paused;

    public ScriptedAdNetwork(string name) => this.name = name;

    public void Initialize(string? appKey, Action<bool> onDone)
    {
        // Answers before returning, so start-up code sees its network ready at once. A null key is
        // recorded as an empty string.
        initialised.Add(appKey ?? "");
        onDone(true);
    }

    public void OnApplicationPause(bool isPaused) => paused = isPaused;

    public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, string?> onDone) =>
        loads.Add(new Load(unitId, request, (ad, e) => onDone(ad, e)));

    public void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, string?> onDone) =>
        loads.Add(new Load(unitId, request, (ad, e) => onDone(ad, e)));

    /// <summary>Completes the oldest pending load with a new ad.</summary>
    public ScriptedAd Succeed()
    {
        // The load is marked done before its callback runs. The callback may request the next unit
        // straight away, and that new load stays pending for the following call.
        var load = Take();
        var ad = new ScriptedAd(load.unitId);
        load.complete(ad, null);
        return ad;
    }

    public void Fail(string error = "No fill")
    {
        var load = Take();
        load.complete(null, error);
    }

    private readonly List<Load> done = new();

    private Load Take()
    {
        // Record equality includes the callback, and each request captures its own closure, so two
        // loads of the same unit stay distinct. First() throws when nothing is pending, which
        // exposes a test that expected a load.
        var load = loads.First(l => !done.Contains(l));
        done.Add(load);
        return load;
    }

    public int pending => loads.Count - done.Count;

    /// <summary>
    /// Unit ids in the order of request, completed loads included.
    /// </summary>
    public IEnumerable<string> units => loads.Select(l => l.unitId);
}

public sealed class ScriptedAd : IInterstitialAd, IRewardedAd
{
    public ScriptedAd(string unitId) => this.unitId = unitId;

    public string unitId { get; }
    public bool isDestroyed { get; private set; }
    public int shows;
    public bool canShow = true;
    public bool showResult = true;

    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<string>? OnAdFullScreenContentFailed;
    public event Action<long, string>? OnAdPaid;

    /// <summary>
    /// An ad is good for one show: a second is refused even if the first returned false.
    /// </summary>
    public bool CanShowAd() => canShow && !isDestroyed && shows == 0;
    /// <summary>
    /// Subscribers stay attached, so a test can still raise a late event on a destroyed ad.
    /// </summary>
    public void Destroy() => isDestroyed = true;

    public bool Show()
    {
        // Counts the call without checking CanShowAd() and raises no event; the test raises
        // opened, closed or paid itself.
        shows++;
        return showResult;
    }

    /// <summary>
    /// The reward callback is never run, so code under test gets its reward signal from Paid().
    /// </summary>
    public bool Show(Action<double, string>? onUserEarnedReward) => Show();

    public void Paid() => OnAdPaid?.Invoke(500, "USD");
    public void Impression() => OnAdImpressionRecorded?.Invoke();
    public void Closed() => OnAdFullScreenContentClosed?.Invoke();
    public void FailedToOpen(string e) => OnAdFullScreenContentFailed?.Invoke(e);
    public void Opened() => OnAdFullScreenContentOpened?.Invoke();
    public void Clicked() => OnAdClicked?.Invoke();
}

/// <summary>Scripted networks in place of every SDK, with helpers for plans and configurations.</summary>
public abstract class AdNetworkTestBase : AdsTestBase
{
    protected readonly ScriptedAdNetwork admob = new("AdMob");
    protected readonly ScriptedAdNetwork facebook = new("FaceB");
    protected readonly ScriptedAdNetwork iron = new("IronSrc");

    protected AdNetworkTestBase()
    {
        // One object takes both AdMob slots, so interstitial and rewarded requests land in the
        // same list.
        AdSdks.admobInterstitial = admob;
        AdSdks.admobRewarded = admob;
        AdSdks.facebookInterstitial = facebook;
        AdSdks.ironSrcInterstitial = iron;
        VexaAds.ConfigureAds();
        // These fields are static and would carry over from an earlier test.
        Game.gameMode = Game.GameMode.LOCAL;
        Game.gameFundMode = Game.GameFundMode.AD_SUPPORTED;
        Game.curGame = null;
    }

    public override void Dispose()
    {
        Game.gameMode = Game.GameMode.LOCAL;
        Game.gameFundMode = Game.GameFundMode.AD_SUPPORTED;
        base.Dispose();
    }

    /// <summary>A plan from (network, position) slots and optional cumulative weights.</summary>
    protected static AppPrefConfigAds.AdsConfig Plan((TQAdType t, int p)[] slots, int[]? weights = null)
    {
        var c = new AppPrefConfigAds.AdsConfig();
        // Pads with NONE and cuts to six: two given slots become those two followed by four empty
        // ones.
        var s = slots.Concat(Enumerable.Repeat((TQAdType.NONE, 0), 6)).Take(6).ToArray();
        (c.at1, c.pi1) = s[0];
        (c.at2, c.pi2) = s[1];
        (c.at3, c.pi3) = s[2];
        (c.at4, c.pi4) = s[3];
        (c.at5, c.pi5) = s[4];
        (c.at6, c.pi6) = s[5];
        // Same padding with zeros: { 100 } becomes 100, 0, 0, 0, 0, 0. Without weights they are
        // all 0, which gives an ordered plan.
        var w = (weights ?? Array.Empty<int>()).Concat(Enumerable.Repeat(0, 6)).Take(6).ToArray();
        (c.aw1, c.aw2, c.aw3, c.aw4, c.aw5, c.aw6) = (w[0], w[1], w[2], w[3], w[4], w[5]);
        return c;
    }

    /// <summary>Makes a configuration with the given ads and rewarded sections the current one.</summary>
    protected static void UseConfig(string ads, string? rews = null)
    {
        // Both arguments are pasted in as raw JSON objects. Without rews the key is left out
        // altogether, not written as null.
        string doc = "{\"a\":" + ads + (rews != null ? ",\"rews\":" + rews : "") + "}";
        Assert.True(AppPrefModel.ProcessAppPrefs(doc));
    }

    protected static string Unit(int key) => VexaAds.AdMobFinalID(VexaAdIDs.adMobAndroidAllAdIDs[key]);

    protected List<string> AdsEvents(string prefix) => Events.Where(e => e.StartsWith(prefix, StringComparison.Ordinal)).ToList();
}
