/*
 * Shows the rules of the current game in a scrolling dialog, of which one is tracked as open in
 * curInstance. BuildTemplate makes the empty dialog with two sample labels, Show opens it, and
 * Start reports the event, applies the theme and fills the list. Filling works by copying the
 * sample labels through Place, which hands back the y position where the next entry starts.
 * Positions run downwards from zero, so y gets more negative with each entry.
 */
using System.Numerics;

namespace CardTable;

/// <summary>The rules of the game being played: a scrolling column of headings and paragraphs.</summary>
public partial class AlertRules : TQAlertBase
{
    public const string sceneName = "AlertRules";
    public const string eventAction = "Rules";
    public const string TemplatePath = "TQGAlerts/AlertRulesPrefab";

    public static AlertRules? curInstance;

    public Transform? rulesScrollContent;
    public Text? titleProto;
    public Text? detailProto;
    public ScrollRect? scroll;

    public static void Show(Component? sender) =>
        ShowAttached(ref curInstance, sender, TemplatePath, sceneName + " Screen is already visible");

    public static void DismissMe() => DismissSlot(ref curInstance);

    private static readonly Color HeadingGold = new(1f, 0.82f, 0.35f, 1f);

    protected override void Start()
    {
        var ps = TQAlerts.GameModeDictionary();
        ps[TQAnaParam.GameType] = TQCardsSetup.gameTypePlay;
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Start", ps);
        // Claims the slot for a dialog that was not registered there yet, so that DismissMe can
        // find it; a dialog that is already open keeps its place.
        if (!IsOpen(curInstance)) curInstance = this;
        ApplyBaseTheme();
        TQPlayerStats.TapRules();
        ConfigureRulesText();
    }

    /// <summary>Builds the list for the game being played, ending with the credits paragraph.</summary>
    public void ConfigureRulesText()
    {
        // Without the list or either sample label nothing can be laid out, so the title is left
        // alone too.
        if (rulesScrollContent == null || titleProto == null || detailProto == null) return;
        if (content1?.txtTitle != null) content1.txtTitle.text = GamesDatabase.shortName(TQCardsSetup.gameTypePlay, false) + " Rules";
        // Has to come before the loop, because Copy takes the colour from the sample at the moment
        // of copying.
        titleProto.color = TQAlertContent.PanelAccentColour(LThemeBuilder.resolvedBaseTheme, HeadingGold);
        float width = rulesScrollContent.sizeDelta.X;
        float y = -10;
        foreach (var (heading, text) in RulesSections(TQCardsSetup.gameTypePlay))
        {
            y = Place(titleProto, heading, width, y);
            y = Place(detailProto, text, width, y);
        }
        y = Place(detailProto, CreditsText, width, y);
        // The samples lie in the same list as the copies and are hidden once the last copy is
        // made.
        titleProto.gameObject.SetActive(false);
        detailProto.gameObject.SetActive(false);
        // Turns the negative end position into a height with a margin of 10: y = -500 gives 510.
        rulesScrollContent.sizeDelta = new Vector2(width, -y + 10);
        if (scroll != null) scroll.verticalNormalizedPosition = 1f;
    }

    /// <summary>Copies a text template to the bottom of the list; returns the new bottom.</summary>
    private Text Copy(Text proto)
    {
        var go = new GameObject(proto.gameObject.name, rulesScrollContent);
        var t = go.AddComponent<Text>();
        t.font = proto.font;
        t.fontSize = proto.fontSize;
        t.color = proto.color;
        t.alignment = proto.alignment;
        t.lineSpacing = proto.lineSpacing;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// Adds one entry below top and returns the top of the next. The height is rounded up, plus 8
    /// for padding. With top = -10 and a text 32 high, h is 40, the middle lies at -30 and a
    /// heading returns -10 - 40 - 2 = -52. A paragraph leaves 14 instead of 2, which keeps a
    /// heading close to its own text.
    /// </summary>
    private float Place(Text proto, string text, float width, float top)
    {
        var t = Copy(proto);
        t.text = text;
        float h = MathF.Ceiling(t.PreferredHeightFor(width - 20)) + 8;
        t.transform.sizeDelta = new Vector2(width - 20, h);
        DialogKit.PlaceInList(t.transform, top - h / 2);
        return top - h - (proto == titleProto ? 2 : 14);
    }

    public void actClose()
    {
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Close");
        DismissMe();
    }

    internal static GameObject BuildTemplate(Transform? parent)
    {
        var root = DialogKit.Root(parent, "AlertRules");
        var dialog = root.AddComponent<AlertRules>();
        DialogKit.Dim(root.transform);
        var body = DialogKit.Body(root.transform, "Content", new Vector2(980, 700), "Rules",
            TQAlertContent.AlertBackgroundType.WELCOME, dialog.actClose);
        dialog.content1 = body;
        var (scroll, content) = DialogKit.ScrollList(body.transform, "Scroll", new Vector2(920, 600), new Vector2(0, -40));
        dialog.scroll = scroll;
        dialog.rulesScrollContent = content;
        dialog.titleProto = DialogKit.Label(content, "Heading", "", new Vector2(900, 40), Vector2.Zero, 28, TextAnchor.UpperLeft,
            HeadingGold);
        dialog.detailProto = DialogKit.Label(content, "Paragraph", "", new Vector2(900, 40), Vector2.Zero, 22, TextAnchor.UpperLeft);
        return root;
    }
}
