/*
 * Announces broken trump with a banner over the card table that removes itself. Show refuses a
 * second banner while curInstance is open and otherwise has one attached from the registered
 * template; Start then fills in the title and suit picture, and Update counts frame time until it
 * closes the banner. BuildTemplate makes the object and links the title and picture that Start
 * later writes to.
 */
using System.Numerics;

namespace CardTable;

/// <summary>The two-second banner that announces that trump has been broken.</summary>
public class TrumpBrokenToast : TQAlertBase
{
    public const string sceneName = "TrumpBrokenToast";
    public const string eventAction = "TrumpBroken";
    public const string TemplatePath = "TQGAlerts/TrumpBrokenToast/TrumpBrokenToastPrefab";
    public const float LifeSeconds = 2.0f;

    public static TrumpBrokenToast? curInstance;

    public Image? trumpImg;
    public float curTime;

    public static void Show(Component? sender)
    {
        if (IsOpen(curInstance))
        {
            TQLog.Debug(sceneName + " Screen is already visible");
            return;
        }
        // The template is checked before anything is attached, so a missing one ends in an error
        // event and leaves curInstance as it was.
        if (!Resources.HasTemplate(TemplatePath))
        {
            TQAnalytics.ErrorEvnt(TQAnalytics.catPopUp, eventAction, "Prefab Error");
            return;
        }
        ShowAttached(ref curInstance, sender, TemplatePath, sceneName + " Screen is already visible");
    }

    public static void DismissMe() => DismissSlot(ref curInstance);

    /// <summary>The banner's title: the trump suit's name and " Broken" ("None Broken" without a trump).</summary>
    public static string TitleFor(Suit.Color trump) => trump + " Broken";

    protected override void Start()
    {
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Start", TQAlerts.GameModeDictionary());
        // A banner that was not made through Show claims the free slot here; one that is already
        // open keeps it.
        if (!IsOpen(curInstance)) curInstance = this;
        if (Round.curRound is { } round && content1?.txtTitle != null) content1.txtTitle.text = TitleFor(round.trump);
        var icon = GamePage.curInstance?.trumpIcon;
        if (icon?.sprite != null && trumpImg != null) trumpImg.sprite = icon.sprite;
        // With neither a table icon nor a sprite of its own the picture is hidden, or its plain
        // white panel would show.
        if (trumpImg != null && trumpImg.sprite == null) trumpImg.gameObject.SetActive(false);
        TQAudioEffects.Play(TQAudioEffects.EffectID.CLIP_GLASS_BROKEN);
    }

    protected override void Update()
    {
        curTime += Time.deltaTime;
        if (curTime >= LifeSeconds)
        {
            // Only the banner holding the slot may clear it, so an extra banner running out does
            // not release another one.
            if (curInstance == this) curInstance = null;
            DismissMeBasics();
        }
    }

    internal static GameObject BuildTemplate(Transform? parent)
    {
        // a strip between the top of the trick and the top hand, right of the top seat's bubble
        var root = DialogKit.Node(parent, "TrumpBrokenToast", new Vector2(300, 56), new Vector2(40, 206));
        var banner = root.AddComponent<TrumpBrokenToast>();
        var body = DialogKit.Panel(root.transform, "Content", new Vector2(300, 56), Vector2.Zero, new Color(0.45f, 0.08f, 0.10f, 0.92f));
        body.raycastTarget = false;
        var content = body.gameObject.AddComponent<TQAlertContent>();
        content.alertBackground = TQAlertContent.AlertBackgroundType.NOCHANGE;
        content.txtTitle = DialogKit.Label(body.transform, "Title", "", new Vector2(236, 50), new Vector2(28, 0), 26);
        banner.content1 = content;
        banner.trumpImg = DialogKit.Panel(body.transform, "TrumpImg", new Vector2(44, 44), new Vector2(-118, 0), Color.white);
        banner.trumpImg.preserveAspect = true;
        banner.trumpImg.raycastTarget = false;
        return root;
    }
}
