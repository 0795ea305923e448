using System.Globalization;
using System.Text;

namespace CardTable;

/// <summary>
/// The chat of an online table: the log of the game's lines, 21 quick messages, a free-text field of up to
/// 140 characters, the free-text switch and the filter level.
/// </summary>
public partial class AlertChat : TQAlertBase
{
    public const string sceneName = "AlertChat";
    public const string eventAction = "Chat";
    public const string TemplatePath = "TQGAlerts/AlertChatPrefab";
    public const int MaxChars = 140;
    public const string WelcomeLine = "System >  Welcome to multiplayer game!";

    public static AlertChat? curInstance;

    public static readonly string[] quickMsgs =
    {
        "Good luck!", "Please play faster", "Well played", "Lol", "Oops", "Nice going!", "Hehehe :)",
        "WTH!", "Go go go", "OMG", "Lmao", "Let's start", "Wassup", "Hi All !!",
        "Nice Game", "Oh yeah", "Wait for it :)", "Voila", "Be right back", "Ttyl", "C ya..",
    };

    public Image? topBG, screenBG, footerBG;
    public Text? titleTxt, quickTitleTxt, contentTxt;
    public GameObject? customChatMessagesContainer;
    public Toggle? customChatMessagesSwitch;
    public Button? btnSend;
    public Dropdown? msgPrefsDropdown;
    public GameObject? enterTxtFieldContainer;
    public ScrollRect? myScrollRect;
    public InputField? sendMsgField;
    public Image? groupIcon, imgContentBG;
    public Transform? containerQuick;
    public Transform? containerMsgs;
    public Image? quickHeaderBG, quickContentBG;
    public QuickChatCell? prefabQuickCell;
    public ChatCell? prefabChatCell;

    public static void Show(Component? sender)
    {
        var dialog = ShowAttached(ref curInstance, sender, TemplatePath, sceneName + " Screen is already visible");
        if (dialog != null && Game.curGame?.chatMsgs != null) dialog.NormalizePushMsgPos();
    }

    public static void DismissMe() => DismissSlot(ref curInstance);

    /// <summary>Whether the free text may be typed: not under age and the switch on.</summary>
    private static bool customAllowed =>
        !ConsentStorage.TreatAsUnderAgeUser() && TQStorage.customMessagesChat() == SwitchStateEnum.ON;

    protected override void Start()
    {
        if (!IsOpen(curInstance)) curInstance = this;
        ApplyBaseTheme();
        ApplyTheme();
        if (titleTxt != null) titleTxt.text = "Multiplayer Game";
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Start", TQAlerts.GameModeDictionary());
        BuildQuickMessages();
        LoadOnlineMsgs();
        SetupCustomSwitch();
        UpdateCustomChatInputVisibility();
        SetupFilterChoice();
    }

    private void BuildQuickMessages()
    {
        if (containerQuick == null || prefabQuickCell == null) return;
        foreach (var child in containerQuick.children.ToArray()) GameObject.Destroy(child.gameObject);
        var colour = LThemeBuilder.ThChatQuickContentColor;
        for (int i = 0; i < quickMsgs.Length; i++)
        {
            var cell = prefabQuickCell.Clone(containerQuick, i);
            // the row's player icon is drawn in the row's text colour, so it shows on the list's ground
            if (cell.plIcon != null) cell.plIcon.color = colour;
            if (cell.qMsg != null)
            {
                cell.qMsg.color = colour;
                cell.qMsg.text = quickMsgs[i];
            }
        }
    }

    private void SetupCustomSwitch()
    {
        if (customChatMessagesSwitch == null) return;
        if (ConsentStorage.TreatAsUnderAgeUser())
        {
            customChatMessagesSwitch.SetIsOnWithoutNotify(false);
            customChatMessagesSwitch.interactable = false;
            customChatMessagesContainer?.SetActive(false);
            return;
        }
        customChatMessagesSwitch.SetIsOnWithoutNotify(TQStorage.customMessagesChat() == SwitchStateEnum.ON);
        customChatMessagesSwitch.onValueChanged.AddListener(on =>
        {
            TQStorage.setCustomMessagesChat(on ? SwitchStateEnum.ON : SwitchStateEnum.OFF);
            UpdateCustomChatInputVisibility();
        });
    }

    public void UpdateCustomChatInputVisibility()
    {
        bool show = customAllowed;
        enterTxtFieldContainer?.SetActive(show);
        btnSend?.gameObject.SetActive(show);
    }

    private void SetupFilterChoice()
    {
        if (msgPrefsDropdown == null) return;
        msgPrefsDropdown.ClearOptions();
        msgPrefsDropdown.AddOptions(TQStorage.allProfLevelsStrings.ToList());
        int row = Array.IndexOf(TQStorage.allProfLevelsEnums, TQStorage.profLevel);
        msgPrefsDropdown.SetValueWithoutNotify(Math.Max(0, row));
        msgPrefsDropdown.onValueChanged.AddListener(i =>
        {
            if (i < 0 || i >= TQStorage.allProfLevelsEnums.Length) return;
            TQStorage.profLevel = TQStorage.allProfLevelsEnums[i];
            LoadOnlineMsgs();
        });
    }

    /// <summary>Rebuilds the log from the game's lines, each filtered again at the current level.</summary>
    public void LoadOnlineMsgs()
    {
        var game = Game.curGame;
        var lines = game?.chatMsgs;
        TQLog.Debug("LoadOnlineMsgs(): CurGame: " + (game?.ToString() ?? "NONE") + " Msgs: " +
            (lines == null ? "NONE" : lines.Count.ToString(CultureInfo.InvariantCulture)));
        if (lines != null && contentTxt != null)
        {
            var sb = new StringBuilder(WelcomeLine);
            foreach (var line in lines) sb.Append('\n').Append(line.sender).Append(" > ").Append(line.FilteredMessageRecreated());
            contentTxt.text = sb.ToString();
        }
        NormalizePushMsgPos();
    }

    /// <summary>
    /// Sends the typed text (quick messages come here too). The line is logged and shown only when the
    /// online layer took it for sending: a line that could not be sent is never shown as sent.
    /// </summary>
    public void actSend()
    {
        if (Game.gameMode == Game.GameMode.LOCAL)
        {
            ToastHere("Play online to use chat");
            return;
        }
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Send");
        var text = sendMsgField?.text;
        if (string.IsNullOrEmpty(text))
        {
            ToastHere("Cant send empty message");
            return;
        }
        if (text.Length > MaxChars)
        {
            // the notice outlives this dialog, which closes once the line is sent
            AlertToast.Show("Message will be shrinked to 140 chars limit", AlertToast.Duration.Normal, AlertToast.Position.Middle);
            text = CutToLimit(text, MaxChars);
        }
        var game = Game.curGame;
        var local = game?.localPlayer;
        if (game == null || local == null)
        {
            ToastHere("Message could not be sent");
            return;
        }
        var queue = TQMultiMsging.SendChat(text);
        if (queue == null || queue.status == TQFireMsgQueueStatus.FAILED)
        {
            ToastHere("Message could not be sent");
            return;
        }
        game.chatMsgs.Add(new ChatMsg(local.name, text));
        GamePage.PlrUIInfoObj(local)?.ShowMsgDef(text);
        if (sendMsgField != null) sendMsgField.text = "";
        if (contentTxt != null) contentTxt.text += "\n" + local.name + " > " + text;
        NormalizePushMsgPos();
        DismissMe();
    }

    /// <summary>A toast on this dialog: it goes when the dialog goes.</summary>
    private void ToastHere(string text) => AlertToast.Show(this, text, transform);

    /// <summary>
    /// The first <paramref name="limit"/> UTF-16 units of the text or fewer, cut at a character boundary:
    /// never inside a surrogate pair or between a letter and its combining marks.
    /// </summary>
    public static string CutToLimit(string text, int limit)
    {
        if (text.Length <= limit) return text;
        int end = 0;
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            int next = e.ElementIndex + e.GetTextElement().Length;
            if (next > limit) break;
            end = next;
        }
        return text[..end];
    }

    /// <summary>A line received while the dialog is open joins the end of the log, filtered now.</summary>
    public void PushOnlineMsg(string sender, string text, bool resetLocation)
    {
        if (contentTxt != null) contentTxt.text += "\n" + sender + " > " + ChatMsg.FilteredMessageLive(text);
        if (resetLocation) NormalizePushMsgPos();
    }

    public void NormalizePushMsgPos()
    {
        if (contentTxt != null && containerMsgs != null)
        {
            // the log is one text: its content grows with the text so the list can scroll to the end
            float width = contentTxt.transform.sizeDelta.X;
            float h = MathF.Max(containerMsgs.parent?.sizeDelta.Y ?? 0, contentTxt.PreferredHeightFor(width) + 16);
            containerMsgs.sizeDelta = new System.Numerics.Vector2(containerMsgs.sizeDelta.X, h);
            contentTxt.transform.sizeDelta = new System.Numerics.Vector2(width, h - 8);
            DialogKit.PlaceInList(contentTxt.transform, -h / 2);
        }
        if (myScrollRect != null) myScrollRect.verticalNormalizedPosition = 0f;
    }

    public void actClose()
    {
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Close");
        DismissMe();
    }

    public void ApplyTheme()
    {
        content1?.ApplyContentTheme();
        if (groupIcon != null) LThemeBuilder.LoadSpriteInImage(groupIcon, LThemeBuilder.ThemeImgName.chat_group_icon);
        if (quickHeaderBG != null) LThemeBuilder.LoadSpriteInImage(quickHeaderBG, LThemeBuilder.ThemeImgName.chat_quick_header_bg);
        if (quickContentBG != null) LThemeBuilder.LoadSpriteInImage(quickContentBG, LThemeBuilder.ThemeImgName.chat_quick_bg);
        if (titleTxt != null) titleTxt.color = LThemeBuilder.ThChatMainTitleColor;
        if (quickTitleTxt != null) quickTitleTxt.color = LThemeBuilder.ThChatQuickTitleColor;
        if (contentTxt != null) contentTxt.color = LThemeBuilder.ThChatMainContentColor;
        // each ground keeps the theme's hue, made as much lighter or darker as its texts need to read on it
        // (the log and the quick list shade it a little more)
        if (topBG != null) topBG.color = CardFaceStyles.LegibleGround(LThemeBuilder.ThChatHeaderBGColor, titleTxt?.color ?? LThemeBuilder.ThChatMainTitleColor);
        if (screenBG != null) screenBG.color = CardFaceStyles.LegibleGround(LThemeBuilder.ThChatBackgroundColor, LThemeBuilder.ThChatMainContentColor, 6);
        // the quick list's themed picture carries its texts' colour; the list's shade only stands in for it
        if (quickContentBG?.sprite != null) quickContentBG.color = Color.white;
        if (footerBG != null)
        {
            var label = ReadableOn(LThemeBuilder.ThChatFooterBGColor);
            footerBG.color = CardFaceStyles.LegibleGround(LThemeBuilder.ThChatFooterBGColor, label, 5);
            if (customChatMessagesSwitch != null)
            {
                foreach (var t in customChatMessagesSwitch.gameObject.GetComponentsInChildren<Text>(true)) t.color = label;
            }
        }
        if (enterTxtFieldContainer != null)
        {
            var kids = enterTxtFieldContainer.transform.children;
            for (int i = 0; i < Math.Min(2, kids.Count); i++)
            {
                var t = kids[i].gameObject.GetComponent<Text>();
                if (t != null) t.color = LThemeBuilder.ThChatNewColor;
            }
            if (enterTxtFieldContainer.GetComponent<Image>() is { } field)
                field.color = CardFaceStyles.LegibleGround(field.color, LThemeBuilder.ThChatNewColor, 5);
        }
    }

    /// <summary>White or near-black, whichever reads better on the ground.</summary>
    private static Color ReadableOn(Color ground)
    {
        var g = CardFaceStyles.FromColor(ground);
        return CardFaceStyles.Contrast(g, CardFaceStyles.FromColor(DialogKit.TextColor)) >= CardFaceStyles.Contrast(g, CardFaceStyles.FromColor(DialogKit.DarkTextColor))
            ? DialogKit.TextColor
            : DialogKit.DarkTextColor;
    }
}

/// <summary>One quick message of the chat's grid; a tap sends it.</summary>
public class QuickChatCell : Behaviour
{
    public Text? qMsg;
    public Image? plIcon;

    protected override void Start()
    {
        if (plIcon != null) LThemeBuilder.LoadSpriteInImage(plIcon, LThemeBuilder.ThemeImgName.chat_player_icon);
    }

    public void actSend()
    {
        var chat = AlertChat.curInstance;
        if (!TQAlertBase.IsOpen(chat) || qMsg == null) return;
        if (chat!.sendMsgField != null) chat.sendMsgField.text = qMsg.text;
        chat.actSend();
    }

    /// <summary>A new cell like this one in the grid at the given index.</summary>
    public QuickChatCell Clone(Transform parent, int index) => AlertChat.BuildQuickCell(parent, index);
}

/// <summary>A message row template; the log is one text, so nothing makes these rows.</summary>
public class ChatCell : Behaviour
{
    public Text? qSender;
    public Text? qMsg;
    public Image? plIcon;
    public Image? bg;

    protected override void Start()
    {
        if (plIcon != null) LThemeBuilder.LoadSpriteInImage(plIcon, LThemeBuilder.ThemeImgName.chat_player_icon);
        if (bg != null) LThemeBuilder.LoadSpriteInImage(bg, LThemeBuilder.ThemeImgName.chat_msg1_bg);
    }

    public void actTap() { }
}
