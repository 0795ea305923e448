/*
 * Shows a dialog offering the next video of the free-coins sequence. Opening it sets the slot to
 * 1, fills in the reward text and asks ZpRewardedVideos to load a video. The button hands the
 * current slot to that service, which shows the video, credits the coins and calls back into
 * RefreshRewardText. The slot number and the loaded flags live as statics in the service, so the
 * dialog only polls and displays them.
 */
using System.Globalization;
using System.Numerics;

namespace CardTable;

/// <summary>The "Free Coins" dialog: offers the next video of the free-coins sequence and shows what it pays.</summary>
public sealed class AlertRewardedVideos : TQAlertBase
{
    public const string templatePath = "TQGAlerts/AlertRewardedVideosPrefab";
    public const string eventAction = "AlRewVids";
    public const string sceneName = "AlertRewardedVideos";

    public static AlertRewardedVideos? curInstance;

    public Text? descText;
    public Text? coinsRewText;
    public GameObject? loadingSpinner;

    /// <summary>
    /// Forwards to the service's static slot, so a slot advanced by a credited reward is what the
    /// next press of the watch button plays.
    /// </summary>
    public int CurVideoIndex
    {
        get => ZpRewardedVideos.CurVideoIndex;
        set => ZpRewardedVideos.CurVideoIndex = value;
    }

    public static void Show(Component? sentBy) =>
        ShowAttached(ref curInstance, sentBy, templatePath, "AlertRewardedVideos Screen is already visible");

    public static void DismissMe() => DismissSlot(ref curInstance);

    public void ApplyTheme() { }

    protected override void Start()
    {
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Start", TQAlerts.GameModeDictionary());
        curInstance = this;
        ApplyBaseTheme();
        if (content1?.txtTitle != null) content1.txtTitle.text = "Free Coins";
        // The slot must be set before the text is refreshed, because the amount shown is looked up
        // from it.
        CurVideoIndex = 1;
        RefreshRewardText();
        ZpRewardedVideos.LoadAds();
    }

    protected override void Update()
    {
        bool loaded = ZpRewardedVideos.admobIsLoaded || ZpRewardedVideos.fbIsLoaded;
        // Acts only when the spinner disagrees with the load state: with a video loaded (true) and
        // the spinner still active (true) the two are equal, so it is hidden. Otherwise SetActive
        // is not called.
        if (loadingSpinner != null && loadingSpinner.activeSelf == loaded) loadingSpinner.SetActive(!loaded);
    }

    protected override void OnDestroy()
    {
        // The slot is cleared only if it still refers to this dialog, so the late destruction of
        // an old one cannot unregister its successor.
        if (curInstance == this) curInstance = null;
    }

    /// <summary>
    /// Runs on opening and again after a reward is credited, and also brings the landing page's
    /// coin button up to date when that page exists.
    /// </summary>
    public void RefreshRewardText()
    {
        if (coinsRewText != null)
            coinsRewText.text = "Earn " + ZpRewardedVideos.CoinsForIndex(CurVideoIndex).ToString(CultureInfo.InvariantCulture) + " more coin(s)";
        LandingPage.curInstance?.UpdateButtonCoins();
    }

    public void actWatchVideo() => ZpRewardedVideos.WatchVideo(CurVideoIndex);

    public void actCancel() => DismissMe();

    internal static GameObject BuildTemplate(Transform? parent)
    {
        var root = DialogKit.Root(parent, sceneName);
        var dialog = root.AddComponent<AlertRewardedVideos>();
        DialogKit.Dim(root.transform);
        var body = DialogKit.Body(root.transform, "Content1", new Vector2(720, 440), "Free Coins",
            TQAlertContent.AlertBackgroundType.WELCOME, dialog.actCancel);
        dialog.content1 = body;
        dialog.descText = DialogKit.Label(body.transform, "DescText", "Watch a short video to earn free coins.",
            new Vector2(640, 60), new Vector2(0, 110), 26);
        dialog.coinsRewText = DialogKit.Label(body.transform, "CoinsRewText", "", new Vector2(640, 50), new Vector2(0, 40), 30);
        var spinner = DialogKit.Label(body.transform, "LoadingSpinner", "Loading video ...", new Vector2(400, 40), new Vector2(0, -20), 22);
        dialog.loadingSpinner = spinner.gameObject;
        var watch = DialogKit.ButtonWithLabel(body.transform, "BtnWatch", "Watch Video", new Vector2(240, 70), new Vector2(-140, -140), dialog.actWatchVideo);
        var cancel = DialogKit.ButtonWithLabel(body.transform, "BtnCancel", "Cancel", new Vector2(240, 70), new Vector2(140, -140), dialog.actCancel);
        body.btns1.Add(watch.GetComponent<Image>()!);
        body.btns1.Add(cancel.GetComponent<Image>()!);
        return root;
    }
}
