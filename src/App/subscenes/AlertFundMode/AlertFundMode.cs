/*
 * Lets the player choose how a game is funded, then opens the game chooser. Each successful choice
 * sets Game.gameFundMode, closes the dialog and calls StartGameChooser, in that order; a refused
 * choice shows a toast and leaves the dialog open. Videos go through the static flags of
 * ZpRewardedVideos, which Update polls to switch the loading label on and off. After a watched
 * video, CoinsRewardedInitGame continues with the coin path.
 */
using System.Globalization;
using System.Numerics;

namespace CardTable;

/// <summary>
/// The "Play Mode" dialog before an online game: play with ads, pay the game's coin price from the
/// wallet, or first earn the missing coins with a rewarded video. The only place the fund mode becomes COINS.
/// </summary>
public sealed class AlertFundMode : TQAlertBase
{
    public const string templatePath = "TQGAlerts/AlertFundModePrefab";
    public const string eventAction = "FundMode";
    public const string sceneName = "AlertFundMode";

    public static AlertFundMode? curInstance;
    /// <summary>Number of times the dialog was asked for in this run (diagnostics and tests).</summary>
    public static int showRequests;

    public Text? descText;
    public GameObject? btnLoadAds;
    public Text? textExpCoins;
    public GameObject? loadingRewarded;
    public bool adLoadingStarted;

    /// <summary>
    /// The index handed to WatchVideo tells local games (41) from all other game modes (42).
    /// </summary>
    public static int RewVideoIndex => Game.gameMode == Game.GameMode.LOCAL ? 41 : 42;

    public static bool HaveEnoughCoinsToFundTheGame()
    {
        int price = Game.CoinsNeeded();
        // A price below 1 counts as not fundable, so a price of 0 gives false whatever the
        // balance. At a price of 50, a balance of 50 is enough and 49 is not.
        return price >= 1 && PellumData.totalCoins() >= price;
    }

    public static void Show(Component? sentBy)
    {
        // Counted before the open check, so a request that shows nothing new still raises the
        // number.
        showRequests++;
        if (IsOpen(curInstance))
        {
            TQLog.Debug("AlertFundMode Screen is already visible");
            return;
        }
        ShowAttached(ref curInstance, sentBy, templatePath, "AlertFundMode Screen is already visible");
    }

    public static void DismissMe() => DismissSlot(ref curInstance);

    public void ApplyTheme() { }

    protected override void Start()
    {
        curInstance = this;
        ApplyBaseTheme();
        var ps = TQAlerts.GameModeDictionary();
        // Adds the network state to the shared game-mode values, so the start event also tells
        // whether the player was online.
        ps[TQAnaParam.NetMain] = CardApp.haveInternet();
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Start", ps);
        if (content1?.txtTitle != null) content1.txtTitle.text = "Play Mode";
        if (descText != null) descText.text = "Choose an experience..";
        if (textExpCoins != null) textExpCoins.text = "Superior (" + Game.CoinsNeeded().ToString(CultureInfo.InvariantCulture) + " coins)";
    }

    protected override void OnDestroy()
    {
        // Empties the slot only while it still holds this dialog; destroying an older one must not
        // drop a newer one.
        if (curInstance == this) curInstance = null;
    }

    private static void Ev(string action) => TQAnalytics.Event(sceneName, action);

    private static void Toast(string text, AlertToast.Position position = AlertToast.Position.Middle) =>
        AlertToast.Show(text, AlertToast.Duration.Normal, position);

    /// <summary>
    /// One ready provider is enough; the other may still be loading or have failed.
    /// </summary>
    private static bool VideoLoaded => ZpRewardedVideos.admobIsLoaded || ZpRewardedVideos.fbIsLoaded;

    /// <summary>
    /// Read from the setup flags of the providers, not from a progress value, so it can be true
    /// together with VideoLoaded. That is why Update tests VideoLoaded first.
    /// </summary>
    private static bool LoadRunning => ZpRewardedVideos.admobSetupDone || ZpRewardedVideos.fbsetupDone;

    /// <summary>
    /// The landing page is passed as the sender because this dialog has already been dismissed when
    /// the chooser opens.
    /// </summary>
    private static void StartGameChooser() => SelectGameMain.Show(LandingPage.curInstance);

    public void actWithAds()
    {
        // Offline play with ads is let through when the preferences' sineasy1 flag is true, and
        // also when no preferences are loaded, since the missing value falls back to true.
        if (CardApp.haveInternet() || (AppPrefModel.curPrefs?.RewardedSetup().sineasy1 ?? true))
        {
            Ev("AdSupportedNet");
            Game.gameFundMode = Game.GameFundMode.AD_SUPPORTED;
            DismissMe();
            StartGameChooser();
        }
        else
        {
            Ev("AdSupportedNoNet");
            Toast("You are offline. Please check your internet connection to play with ads.");
        }
    }

    public void actWithCoins()
    {
        // The balance is checked at the moment of the tap, as it may have changed since the dialog
        // opened. No coins are taken here; only the fund mode is set.
        if (HaveEnoughCoinsToFundTheGame())
        {
            Ev("CoinsFunded");
            Game.gameFundMode = Game.GameFundMode.COINS;
            DismissMe();
            StartGameChooser();
        }
        else
        {
            Ev("CoinsNotEnough");
            Toast("You do not have enough coins for ad-free.");
        }
    }

    public void actWithRewardedVideo()
    {
        // Without a ready video the tap doubles as a load request, and the player has to tap again
        // once loading is done.
        if (VideoLoaded)
        {
            Ev("RewardTry");
            ZpRewardedVideos.WatchVideo(RewVideoIndex);
        }
        else
        {
            LoadAdsInternal();
            Ev("RewardNotReady");
            Toast("Rewarded content is not yet loaded or Unavailable.");
        }
    }

    public void actFreeCoins()
    {
        Ev("EarnCoins");
        // This dialog stays open beneath, so the player can come back and choose the coin game
        // after earning.
        AlertRewardedVideos.Show(sender);
    }

    public void actLoadAds() => LoadAdsInternal();

    public void actCancel()
    {
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Cancel", TQAnaUtils.EasyNetStatusParams());
        DismissMe();
    }

    public void LoadAdsInternal()
    {
        // A repeated request is ignored while a load is running or a video is ready. If a load was
        // started but neither holds any more, the call goes on and loads again.
        if (adLoadingStarted && (LoadRunning || VideoLoaded)) return;
        Toast("Great choice! Rewarded video loading started. \n\nLoader will stop once its ready", AlertToast.Position.Bottom);
        btnLoadAds?.SetActive(false);
        // Set before LoadAds because Update keeps the loading label hidden until this flag is
        // true.
        adLoadingStarted = true;
        ZpRewardedVideos.LoadAds();
    }

    /// <summary>
    /// Derives the label's visibility from the video flags each frame. Every branch first compares
    /// with the current state, so toasts and log lines come once per change and not once per frame.
    /// </summary>
    protected override void Update()
    {
        if (loadingRewarded == null) return;
        bool shown = loadingRewarded.activeSelf;
        if (VideoLoaded)
        {
            // The "loaded" toast appears only if the label was showing, so a video that was ready
            // before the dialog opened is not announced.
            if (!shown) return;
            Toast("Rewarded content loaded. You can now play it.");
            loadingRewarded.SetActive(false);
            TQLog.Debug("FundUpdate(): Deactivate1");
        }
        else if (!adLoadingStarted)
        {
            if (!shown) return;
            loadingRewarded.SetActive(false);
            TQLog.Debug("FundUpdate(): Deactivate4");
        }
        else if (LoadRunning)
        {
            if (shown) return;
            loadingRewarded.SetActive(true);
            TQLog.Debug("FundUpdate(): Activate1");
        }
        else if (shown)
        {
            loadingRewarded.SetActive(false);
            TQLog.Debug("FundUpdate(): Deactivate3");
        }
    }

    /// <summary>After a paid video, the coins already credited: starts the coin-funded game when they suffice.</summary>
    public void CoinsRewardedInitGame()
    {
        // The caller must have credited the coins first, because the balance is read again here.
        // One video may not cover the price, and then the dialog stays open for another try.
        if (HaveEnoughCoinsToFundTheGame())
        {
            Ev("RewVidFunded");
            Game.gameFundMode = Game.GameFundMode.COINS;
            DismissMe();
            StartGameChooser();
        }
        else
        {
            Ev("RewVidErrorFund");
            Toast("You do not have enough coins to fund this experience.");
        }
    }

    internal static GameObject BuildTemplate(Transform? parent)
    {
        var root = DialogKit.Root(parent, sceneName);
        var dialog = root.AddComponent<AlertFundMode>();
        DialogKit.Dim(root.transform);
        var body = DialogKit.Body(root.transform, "Content1", new Vector2(760, 560), "Play Mode",
            TQAlertContent.AlertBackgroundType.WELCOME, dialog.actCancel);
        dialog.content1 = body;
        dialog.descText = DialogKit.Label(body.transform, "DescText", "", new Vector2(680, 50), new Vector2(0, 180), 26);
        var ads = DialogKit.ButtonWithLabel(body.transform, "BtnWithAds", "Standard (with ads)", new Vector2(320, 70), new Vector2(-180, 90), dialog.actWithAds);
        // The label is left empty because Start writes it with the price of the game being set up,
        // which is not known while the template is built.
        var coins = DialogKit.ButtonWithLabel(body.transform, "BtnWithCoins", "", new Vector2(320, 70), new Vector2(180, 90), dialog.actWithCoins);
        dialog.textExpCoins = DialogKit.ChildText(coins.gameObject);
        var video = DialogKit.ButtonWithLabel(body.transform, "BtnWithVideo", "Watch a video", new Vector2(320, 70), new Vector2(-180, -10), dialog.actWithRewardedVideo);
        var free = DialogKit.ButtonWithLabel(body.transform, "BtnFreeCoins", "Free Coins", new Vector2(320, 70), new Vector2(180, -10), dialog.actFreeCoins);
        var load = DialogKit.ButtonWithLabel(body.transform, "BtnLoadAds", "Load video", new Vector2(320, 70), new Vector2(0, -110), dialog.actLoadAds);
        dialog.btnLoadAds = load.gameObject;
        var spinner = DialogKit.Label(body.transform, "LoadingRewarded", "Loading video ...", new Vector2(400, 40), new Vector2(0, -190), 22);
        dialog.loadingRewarded = spinner.gameObject;
        // Starts hidden; Update shows it once a load has been requested and is running.
        spinner.gameObject.SetActive(false);
        foreach (var b in new[] { ads, coins, video, free, load }) body.btns1.Add(b.GetComponent<Image>()!);
        return root;
    }
}
