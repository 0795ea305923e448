using System.Globalization;
using System.Numerics;

namespace CardTable.Platform;

/// <summary>
/// The desktop's own ad network: every load succeeds on the next frame, and a shown ad is a full-screen
/// panel of our own with a close button that closes itself after <see cref="showSeconds"/>. Opened,
/// impression, paid and closed events are raised through the main thread, as a real network's would be.
/// </summary>
public sealed class HouseAdNetwork : IInterstitialNetwork, IRewardedNetwork, IBannerNetwork
{
    public string name { get; }
    public AdRequestConfiguration requestConfiguration { get; set; } = new();

    /// <summary>How long a shown ad stays up before it closes itself.</summary>
    public float showSeconds = 4f;
    /// <summary>The revenue reported with each paid event, in micros.</summary>
    public long paidMicros = 1000;

    /// <summary>False makes every load fail with "No fill" (a network that has nothing to serve).</summary>
    public bool fill = true;

    public bool started { get; private set; }

    /// <summary>House ad panels on screen now, over every screen of the app.</summary>
    public static int panelsShowing { get; private set; }

    /// <summary>Raised on the main thread when the last panel on screen has gone.</summary>
    public static event Action? lastPanelClosed;

    private static void PanelOpened() => panelsShowing++;

    private static void PanelGone()
    {
        panelsShowing = Math.Max(0, panelsShowing - 1);
        if (panelsShowing == 0) lastPanelClosed?.Invoke();
    }

    /// <summary>Builds the panel's close control (parent, position, what a press does), so the panel closes with
    /// the program's own dialog look; without one the panel gets a plain button.</summary>
    public static Func<Transform, Vector2, Action, Button>? closeControl;

    /// <summary>Forgets panels left by an engine that was reset (tests).</summary>
    public static void ResetPanels()
    {
        panelsShowing = 0;
        lastPanelClosed = null;
    }
    public bool paused { get; private set; }

    public HouseAdNetwork(string name) => this.name = name;

    public void Initialize(string? appKey, Action<bool> onDone)
    {
        started = true;
        MainThread.Post(() => onDone(true));
    }

    public void OnApplicationPause(bool isPaused) => paused = isPaused;

    public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, string?> onDone)
    {
        if (!started) { NotStarted(onDone); return; }
        if (!fill) { NoFill(onDone); return; }
        var ad = new HouseAd(this, unitId);
        MainThread.Post(() => onDone(ad, null));
    }

    public void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, string?> onDone)
    {
        if (!started) { NotStarted(onDone); return; }
        if (!fill) { NoFill(onDone); return; }
        var ad = new HouseAd(this, unitId);
        MainThread.Post(() => onDone(ad, null));
    }

    /// <summary>A network that was never started serves nothing.</summary>
    private static void NotStarted<T>(Action<T?, string?> onDone) where T : class =>
        MainThread.Post(() => onDone(null, "Network not started"));

    private static void NoFill<T>(Action<T?, string?> onDone) where T : class =>
        MainThread.Post(() => onDone(null, "No fill"));

    public IBannerView CreateBanner(string unitId, AdBannerPosition position) => new HouseBanner(unitId, position);

    private sealed class HouseBanner : IBannerView
    {
        public string unitId { get; }
        public AdBannerPosition position { get; }
        public bool isLoaded { get; private set; }
        private bool destroyed;

        public HouseBanner(string unitId, AdBannerPosition position)
        {
            this.unitId = unitId;
            this.position = position;
        }

        public event Action? OnBannerAdLoaded;
        public event Action<string>? OnBannerAdLoadFailed;

        public void Load(AdRequest request) => MainThread.Post(() =>
        {
            if (destroyed) { OnBannerAdLoadFailed?.Invoke("Destroyed"); return; }
            isLoaded = true;
            OnBannerAdLoaded?.Invoke();
        });

        public void Destroy()
        {
            destroyed = true;
            isLoaded = false;
        }
    }

    /// <summary>One loaded house ad; it can be shown once.</summary>
    public sealed class HouseAd : IInterstitialAd, IRewardedAd
    {
        private readonly HouseAdNetwork network;
        private bool shown;
        private GameObject? panel;

        public string unitId { get; }
        public bool isDestroyed { get; private set; }

        public HouseAd(HouseAdNetwork network, string unitId)
        {
            this.network = network;
            this.unitId = unitId;
        }

        public event Action? OnAdImpressionRecorded;
        public event Action? OnAdClicked;
        public event Action? OnAdFullScreenContentOpened;
        public event Action? OnAdFullScreenContentClosed;
        public event Action<string>? OnAdFullScreenContentFailed;
        public event Action<long, string>? OnAdPaid;

        public bool CanShowAd() => !shown && !isDestroyed;

        public bool Show() => Show(null);

        public bool Show(Action<double, string>? onUserEarnedReward)
        {
            if (!CanShowAd())
            {
                MainThread.Post(() => OnAdFullScreenContentFailed?.Invoke(isDestroyed ? "Ad destroyed" : "Ad already shown"));
                return false;
            }
            shown = true;
            panel = BuildPanel();
            PanelOpened();
            MainThread.Post(() =>
            {
                OnAdFullScreenContentOpened?.Invoke();
                OnAdImpressionRecorded?.Invoke();
                OnAdPaid?.Invoke(network.paidMicros, "USD");
                onUserEarnedReward?.Invoke(1, "coins");
            });
            return true;
        }

        /// <summary>Closes the panel, as its close button does.</summary>
        public void Close()
        {
            if (panel == null) return;
            if (GameObject.IsAlive(panel)) GameObject.Destroy(panel);
            panel = null;
            PanelGone();
            MainThread.Post(() => OnAdFullScreenContentClosed?.Invoke());
        }

        public bool isShowing => panel != null;

        public void Destroy()
        {
            isDestroyed = true;
            if (panel == null) return;
            if (GameObject.IsAlive(panel)) GameObject.Destroy(panel);
            panel = null;
            PanelGone();
        }

        private GameObject BuildPanel()
        {
            var root = UiBuild.Canvas("HouseAd " + network.name, 30000);
            GameObject.DontDestroyOnLoad(root);
            var dim = UiBuild.Image("Backdrop", root.transform, Vector2.Zero, CanvasScaler.referenceSize, new Color(0.08f, 0.1f, 0.16f, 0.96f));
            dim.transform.StretchToParent();
            var body = UiBuild.Image("Body", root.transform, Vector2.Zero, new Vector2(720, 420), new Color(0.95f, 0.93f, 0.85f));
            var title = UiBuild.Text("Title", body.transform, new Vector2(0, 80), new Vector2(680, 80), "Card Table", 44);
            title.raycastTarget = false;
            UiBuild.Text("Line", body.transform, new Vector2(0, -10), new Vector2(680, 60),
                "Thanks for playing!", 22).raycastTarget = false;
            var clickArea = body.gameObject.AddComponent<Button>();
            clickArea.onClick.AddListener(() => MainThread.Post(() => OnAdClicked?.Invoke()));
            var at = new Vector2(CanvasScaler.referenceSize.X / 2 - 60, CanvasScaler.referenceSize.Y / 2 - 50);
            var close = closeControl?.Invoke(root.transform, at, Close);
            if (close == null)
            {
                close = UiBuild.Button("Close", root.transform, at, new Vector2(80, 60), "X");
                close.onClick.AddListener(Close);
            }
            var timer = root.AddComponent<HouseAdTimer>();
            timer.seconds = network.showSeconds;
            timer.onElapsed = Close;
            timer.label = UiBuild.Text("Countdown", root.transform, new Vector2(-CanvasScaler.referenceSize.X / 2 + 80, CanvasScaler.referenceSize.Y / 2 - 50),
                new Vector2(120, 60), "", 24, TextAnchor.MiddleCenter, Color.white);
            return root;
        }
    }

    /// <summary>Counts the panel's seconds in frame time and closes it when they run out.</summary>
    public sealed class HouseAdTimer : Behaviour
    {
        public float seconds;
        public Action? onElapsed;
        public Text? label;
        private float elapsed;

        protected override void Update()
        {
            elapsed += Time.deltaTime;
            if (label != null) label.text = Math.Max(0, (int)Math.Ceiling(seconds - elapsed)).ToString(CultureInfo.InvariantCulture);
            if (elapsed < seconds) return;
            var done = onElapsed;
            onElapsed = null;
            done?.Invoke();
        }
    }
}
