#if DEBUG
using System.Globalization;
using System.Numerics;

namespace CardTable;

/// <summary>
/// The feature tester (debug builds only): precaches or shows the round-summary interstitial of a chosen
/// ad location (the rounds, and the tester's own plans 51 to 60).
/// </summary>
public class FeatureTester : TQAlertBase
{
    public const string sceneName = "FeatureTester";
    public const string templatePath = "TQGAlerts/FeatureTesterPrefab";

    public static FeatureTester? curInstance;

    public Text? infoText;
    public InputField? roundInput;

    public static FeatureTester? Show(Component? sentBy)
    {
        if (IsOpen(curInstance))
        {
            TQLog.Debug("FeatureTester Screen is already visible");
            return null;
        }
        VexaGame.LoadVexaStatics();
        return ShowAttached(ref curInstance, sentBy, templatePath, "FeatureTester Screen is already visible");
    }

    public static void DismissMe() => DismissSlot(ref curInstance);

    protected override void Start() => curInstance = this;

    public void actClose() => DismissMe();

    /// <summary>Starts the precache waterfall of the location's slot plan; nothing when it has none.</summary>
    public void actPreLoadAd(int round)
    {
        var (slot, _) = AppPrefModel.ConfigForRound(round);
        if (slot == null) return;
        TQAds.InitiateAdConfig(null, slot, round);
    }

    /// <summary>Shows the cached round-summary interstitial by the table's rules.</summary>
    public void actShowAd(int round)
    {
        var page = GamePage.curInstance;
        if (page == null) return;
        var (slot, _) = AppPrefModel.ConfigForRound(round);
        page.ShowRoundSummaryAd(slot, round);
    }

    /// <summary>The round typed in the field; 1 when it is not a whole number.</summary>
    public int ChosenRound() =>
        int.TryParse(roundInput?.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 1;

    internal static GameObject BuildTemplate(Transform? parent)
    {
        var root = DialogKit.Root(parent, "FeatureTester");
        var panel = root.AddComponent<FeatureTester>();
        DialogKit.Dim(root.transform);
        var body = DialogKit.Body(root.transform, "Content1", new Vector2(640, 380), "Feature Tester",
            TQAlertContent.AlertBackgroundType.WELCOME, panel.actClose);
        panel.content1 = body;
        panel.infoText = DialogKit.Label(body.transform, "InfoText", "", new Vector2(580, 50), new Vector2(0, 90), 20);
        DialogKit.Label(body.transform, "RoundLabel", "Ad location", new Vector2(220, 50), new Vector2(-140, 20), 24, TextAnchor.MiddleLeft);
        panel.roundInput = UiBuild.InputField("RoundInput", body.transform, new Vector2(110, 20), new Vector2(180, 50), "1");
        panel.roundInput.text = "1";
        var preload = DialogKit.ButtonWithLabel(body.transform, "BtnPreLoadAd", "Precache", new Vector2(220, 64), new Vector2(-130, -100),
            () => panel.actPreLoadAd(panel.ChosenRound()));
        var show = DialogKit.ButtonWithLabel(body.transform, "BtnShowAd", "Show Ad", new Vector2(220, 64), new Vector2(130, -100),
            () => panel.actShowAd(panel.ChosenRound()));
        body.btns1.Add(preload.GetComponent<Image>()!);
        body.btns1.Add(show.GetComponent<Image>()!);
        return root;
    }
}
#endif
