/*
 * Builds the chat dialog's object tree in code and stores its parts in the fields of the AlertChat
 * component on the root. The component is added before the controls, because the close and send
 * buttons are bound to its methods as they are made. Two inactive cells, one for chat lines and
 * one for quick messages, are left in the tree as prototypes. BuildQuickCell makes the quick
 * prototype and can place a cell at any row, using the same row height that sizes the list.
 */
using System.Numerics;

namespace CardTable;

public partial class AlertChat
{
    /// <summary>
    /// The distance from one row to the next, used for both the list's height and the cells'
    /// places, so the two stay in step.
    /// </summary>
    private const float QuickRowHeight = 42;

    /// <summary>The chat: log on the left, quick messages on the right, the free-text line and the
    /// switches along the bottom.</summary>
    internal static GameObject BuildTemplate(Transform? parent)
    {
        var root = DialogKit.Root(parent, "AlertChat");
        var dialog = root.AddComponent<AlertChat>();
        DialogKit.Dim(root.transform);
        var body = DialogKit.Body(root.transform, "Content", new Vector2(1120, 740), "",
            TQAlertContent.AlertBackgroundType.CHAT, dialog.actClose);
        dialog.content1 = body;
        dialog.titleTxt = body.txtTitle;
        dialog.topBG = body.imgTitle;
        dialog.screenBG = DialogKit.Panel(body.transform, "ScreenBG", new Vector2(1100, 560), new Vector2(0, 10), new Color(0.10f, 0.14f, 0.20f, 1f));
        // The panel is only a backdrop, so it must not catch pointer input.
        dialog.screenBG.raycastTarget = false;
        dialog.groupIcon = DialogKit.Panel(body.transform, "GroupIcon", new Vector2(48, 48), new Vector2(-515, 338), Color.white);
        dialog.groupIcon.raycastTarget = false;

        // the log: one text in a scrolling list
        var (logScroll, logContent) = DialogKit.ScrollList(body.transform, "Log", new Vector2(640, 540), new Vector2(-220, 10));
        dialog.myScrollRect = logScroll;
        dialog.containerMsgs = logContent;
        dialog.imgContentBG = logScroll.GetComponent<Image>();
        // The offset of -270 is half the text's height of 520 plus a margin of 10; change the
        // height and the offset together.
        dialog.contentTxt = DialogKit.Label(logContent, "LogText", WelcomeLine, new Vector2(610, 520), new Vector2(0, -270), 22, TextAnchor.UpperLeft);
        // The prototype hangs on the body and not on the log's content, so it is not counted among
        // the list's children.
        var cellProto = DialogKit.Node(body.transform, "ChatCellTemplate", new Vector2(600, 50));
        var chatCell = cellProto.AddComponent<ChatCell>();
        chatCell.bg = cellProto.AddComponent<Image>();
        chatCell.qSender = DialogKit.Label(cellProto.transform, "Sender", "", new Vector2(150, 44), new Vector2(-200, 0), 20);
        chatCell.qMsg = DialogKit.Label(cellProto.transform, "Msg", "", new Vector2(420, 44), new Vector2(80, 0), 20);
        // Switched off so the prototype itself does not show; a copy of it has to be made active
        // to be seen.
        cellProto.SetActive(false);
        dialog.prefabChatCell = chatCell;

        // the quick messages
        dialog.quickHeaderBG = DialogKit.Panel(body.transform, "QuickHeader", new Vector2(420, 44), new Vector2(330, 258), DialogKit.TitleBarColor);
        dialog.quickTitleTxt = DialogKit.Label(dialog.quickHeaderBG.transform, "QuickTitle", "Quick Messages", new Vector2(400, 40), Vector2.Zero, 22);
        // The widths leave a gap of 20 between the lists: the log spans -540 to 100 across the
        // body, this one 120 to 540.
        var (quickScroll, quickContent) = DialogKit.ScrollList(body.transform, "Quick", new Vector2(420, 490), new Vector2(330, -12));
        dialog.quickContentBG = quickScroll.GetComponent<Image>();
        dialog.containerQuick = quickContent;
        // The height follows the number of messages, so the list grows with the array: ten
        // messages give 10 * 42 + 8 = 428.
        quickContent.sizeDelta = new Vector2(420, quickMsgs.Length * QuickRowHeight + 8);
        // Made by the same method as a placed cell, so the prototype has the same parts and click
        // binding; index 0 only gives it a name and a place.
        var quickProto = BuildQuickCell(body.transform, 0);
        quickProto.gameObject.SetActive(false);
        dialog.prefabQuickCell = quickProto;

        // the footer: free text, send, the free-text switch and the filter level
        dialog.footerBG = DialogKit.Panel(body.transform, "Footer", new Vector2(1100, 96), new Vector2(0, -318), new Color(0.16f, 0.20f, 0.28f, 1f));
        dialog.footerBG.raycastTarget = false;
        var input = UiBuild.InputField("EnterText", body.transform, new Vector2(-300, -318), new Vector2(470, 56), "Type a message", 0);
        input.GetComponent<Image>()!.color = new Color(0.05f, 0.07f, 0.10f, 1f);
        // The colour is set only when the field's text component is a Text; any other kind keeps
        // its own.
        if (input.textComponent is Text typed) typed.color = DialogKit.TextColor;
        dialog.sendMsgField = input;
        // the field's first two children are its typed text and placeholder, themed together
        dialog.enterTxtFieldContainer = input.gameObject;
        dialog.btnSend = DialogKit.ButtonWithLabel(body.transform, "BtnSend", "Send", new Vector2(120, 56), new Vector2(-0, -318), dialog.actSend);
        body.btns1.Add(dialog.btnSend.GetComponent<Image>()!);
        // the switch lies on the footer, which gives its label the colour that reads there
        var switchBox = DialogKit.Node(dialog.footerBG.transform, "FreeText", new Vector2(200, 50), new Vector2(175, 0));
        // Placed relative to the footer, which is itself at -318, so a y of 0 here lines up with
        // the controls placed on the body at -318.
        dialog.customChatMessagesContainer = switchBox;
        dialog.customChatMessagesSwitch = UiBuild.Toggle("Switch", switchBox.transform, Vector2.Zero, new Vector2(200, 44), "Free text", true);
        // The argument true takes in inactive children, so a hidden label is coloured as well.
        foreach (var t in dialog.customChatMessagesSwitch.gameObject.GetComponentsInChildren<Text>(true)) t.color = DialogKit.TextColor;
        // The options appear in the order of the shared array, so an option's index is its
        // position there.
        dialog.msgPrefsDropdown = UiBuild.Dropdown("Filter", body.transform, new Vector2(405, -318), new Vector2(270, 50), TQStorage.allProfLevelsStrings);
        if (dialog.msgPrefsDropdown.captionText is { } caption)
        {
            // The caption may shrink from 20 down to 12, so a longer level name still fits the
            // box.
            caption.resizeTextForBestFit = true;
            caption.resizeTextMinSize = 12;
            caption.resizeTextMaxSize = 20;
        }
        dialog.msgPrefsDropdown.itemFontSize = 18;
        return root;
    }

    /// <summary>A quick-message cell at its place in the grid.</summary>
    internal static QuickChatCell BuildQuickCell(Transform parent, int index)
    {
        // The cell is 4 lower than the row height, which leaves that gap between neighbours.
        var img = DialogKit.Panel(parent, "Quick" + index, new Vector2(400, QuickRowHeight - 4), Vector2.Zero, new Color(1f, 1f, 1f, 0.10f));
        // Rows run downwards, half a row in to reach the middle plus 4 at the top: index 0 gives
        // -25 and index 1 gives -67.
        DialogKit.PlaceInList(img.transform, -(index + 0.5f) * QuickRowHeight - 4);
        var cell = img.gameObject.AddComponent<QuickChatCell>();
        var btn = img.gameObject.AddComponent<Button>();
        btn.targetGraphic = img;
        // The click goes to this cell's own component, so the component has to be added before the
        // button is bound.
        btn.onClick.AddListener(cell.actSend);
        cell.plIcon = DialogKit.Panel(img.transform, "Icon", new Vector2(30, 30), new Vector2(-180, 0), new Color(1f, 1f, 1f, 0.5f));
        // The icon lies over the button's image and must let clicks through to it.
        cell.plIcon.raycastTarget = false;
        // At 340 wide and shifted by 20 the text spans -150 to 190, clear of the icon, which ends
        // at -165, and inside the cell's edge at 200.
        cell.qMsg = DialogKit.Label(img.transform, "Msg", "", new Vector2(340, QuickRowHeight - 6), new Vector2(20, 0), 21, TextAnchor.MiddleLeft);
        return cell;
    }
}
