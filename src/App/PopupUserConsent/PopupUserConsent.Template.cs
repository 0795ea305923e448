/*
 * Builds the consent dialog's object tree in code and hands its parts to the PopupUserConsent
 * component through that component's fields. BuildTemplate makes the body, the scrolling list, one
 * row of each kind and the buttons, and wires the buttons to the handlers in the other half of the
 * class. The row builders serve twice: here for the templates, and again when the dialog opens and
 * appends its real rows. A change to a builder therefore shows in both.
 */
using System.Numerics;

namespace CardTable;

/// <summary>The consent dialog's template: a body with a scrolling list that holds the six row templates, and
/// the agree, customize, save, disagree and close buttons.</summary>
public partial class PopupUserConsent
{
    public const int AgeSliderMax = 60;
    /// <summary>
    /// These sizes go to the templates and again to every appended text row, since a row takes its
    /// size from the constant and not from its template object.
    /// </summary>
    private const int TitleSize = 30, SubTitleSize = 26, DetailSize = 21;
    private static readonly Vector2 LinkRowSize = new(840, 44);

    public static GameObject BuildTemplate(Transform? parent)
    {
        var root = DialogKit.Root(parent, "PopupUserConsentPrefab");
        // The root stays inactive until every field is filled, so the dialog is not active while
        // its buttons and templates are still null.
        root.SetActive(false);
        DialogKit.Dim(root.transform);
        var dialog = root.AddComponent<PopupUserConsent>();
        var body = DialogKit.Body(root.transform, "Content", new Vector2(940, 700), "Terms & Privacy",
            TQAlertContent.AlertBackgroundType.WELCOME, dialog.actClose, close => dialog.btnClose = close.GetComponent<Button>());
        dialog.content1 = body;

        var list = UiBuild.ScrollView("RulesScroll", body.transform, new Vector2(0, 30), new Vector2(880, 500), new Color(1, 1, 1, 0.08f), 10);
        var content = list.content!;
        var layout = content.gameObject.GetComponent<VerticalLayoutGroup>()!;
        // The layout group sets the row heights, which lets a wrapped text of several lines push
        // the rows below it down.
        layout.childControlHeight = true;
        layout.padding = new RectOffset(16, 16, 12, 12);
        dialog.rulesScrollContent = content;

        // the hidden row templates; the rows themselves are made by the same builders
        dialog.titleProto = RowText(content, "TitleProto", TitleSize);
        dialog.subTitleProto = RowText(content, "SubTitleProto", SubTitleSize);
        dialog.detailProto = RowText(content, "DetailProto", DetailSize);
        dialog.switchProto = BuildSwitchRow(content);
        dialog.linkBtnProto = BuildLinkButton(content, "LinkBtnProto", LinkRowSize);
        dialog.sliderProto = BuildSliderRow(content);

        // With positions taken from the centre of the 700-high body, the 64-high buttons span -337
        // to -273, clear of the list, which ends at 30 - 250 = -220.
        float y = -305;
        var disagree = DialogKit.ButtonWithLabel(body.transform, "BtnDisagree", "Disagree", new Vector2(190, 64), new Vector2(-330, y), dialog.actDisagree);
        dialog.btnCustomize = DialogKit.ButtonWithLabel(body.transform, "BtnCustomize", "Customize", new Vector2(190, 64), new Vector2(-110, y), dialog.actCustomize);
        dialog.btnAgreeTCandPP = DialogKit.ButtonWithLabel(body.transform, "BtnAgree", "Agree", new Vector2(260, 64), new Vector2(200, y), dialog.actAgreeTandCPrivacyPolicy);
        // Save takes the same place and size as Agree; ConfigureButtons leaves just one of the two
        // active for a page.
        dialog.btnSaveAdsPrefs = DialogKit.ButtonWithLabel(body.transform, "BtnSave", "Save", new Vector2(260, 64), new Vector2(200, y), dialog.actSaveAdsPrefs);
        body.btns1.AddRange(new[] { disagree.image!, dialog.btnCustomize.image!, dialog.btnAgreeTCandPP.image!, dialog.btnSaveAdsPrefs.image! });
        root.SetActive(true);
        return root;
    }

    private static Text RowText(Transform content, string name, int size)
    {
        var t = DialogKit.Label(content, name, "", new Vector2(840, 40), Vector2.Zero, size, TextAnchor.UpperLeft);
        // The width is fixed at 840, so long text breaks into lines and runs on downwards instead
        // of being cut at 40.
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        t.verticalOverflow = VerticalWrapMode.Overflow;
        return t;
    }

    private static PopupLinkButton BuildLinkButton(Transform parent, string name, Vector2 size)
    {
        var btn = UiBuild.Button(name, parent, Vector2.Zero, size, "", new Color(1, 1, 1, 0.05f));
        var link = btn.gameObject.AddComponent<PopupLinkButton>();
        link.linkBtn = btn;
        link.linkText = btn.GetComponentInChildren<Text>(true);
        if (link.linkText != null)
        {
            link.linkText.color = new Color(0.55f, 0.78f, 1f);
            link.linkText.fontSize = 22;
            link.linkText.alignment = TextAnchor.MiddleLeft;
        }
        // The click is bound to the link component and not to an address, so the address can be
        // given later through Set.
        btn.onClick.AddListener(link.ActButtonClicked);
        return link;
    }

    private static PopupSwitchOption BuildSwitchRow(Transform content)
    {
        var row = UiBuild.Rect("SwitchProto", content, Vector2.Zero, new Vector2(840, 96));
        var option = row.AddComponent<PopupSwitchOption>();
        option.TitleText = DialogKit.Label(row.transform, "Title", "", new Vector2(680, 44), new Vector2(-80, 24), 24, TextAnchor.MiddleLeft);
        option.SwitchButton = UiBuild.Toggle("Switch", row.transform, new Vector2(380, 24), new Vector2(60, 44), "", true);
        // Both links hang under one container, so AppendSwitchRow can hide them with a single
        // call.
        var links = UiBuild.Rect("Links", row.transform, new Vector2(0, -24), new Vector2(840, 40));
        option.LinksContainer = links;
        option.Link1 = BuildLinkButton(links.transform, "Link1", new Vector2(300, 40));
        option.Link1.transform.anchoredPosition = new Vector2(-260, 0);
        option.Link2 = BuildLinkButton(links.transform, "Link2", new Vector2(300, 40));
        option.Link2.transform.anchoredPosition = new Vector2(60, 0);
        return option;
    }

    private static PopupSliderOption BuildSliderRow(Transform content)
    {
        var row = UiBuild.Rect("SliderProto", content, Vector2.Zero, new Vector2(840, 70));
        var option = row.AddComponent<PopupSliderOption>();
        option.TitleText = DialogKit.Label(row.transform, "Title", "", new Vector2(120, 50), new Vector2(-350, 0), 24, TextAnchor.MiddleLeft);
        option.SliderButton = UiBuild.Slider("Slider", row.transform, new Vector2(0, 0), new Vector2(420, 30), 0, AgeSliderMax, 0);
        // Whole numbers keep the age to full years from 0 to AgeSliderMax.
        option.SliderButton.wholeNumbers = true;
        option.ConvertedText = DialogKit.Label(row.transform, "Converted", "", new Vector2(200, 50), new Vector2(330, 0), 22, TextAnchor.MiddleLeft);
        return option;
    }
}
