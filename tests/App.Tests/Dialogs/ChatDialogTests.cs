/*
 * Tests the in-game chat: cutting a message to its length limit, then the dialog's log, filter
 * level, free-text switch, sending and receiving. The dialog tests start a Spades game and open
 * the chat on a disabled GamePage that is set as the current one. A sent line goes from the text
 * field through actSend to TQMultiMsging.chatWriter, and a received one through RecievedChat into
 * chatMsgs and the open log. Group id, game mode and writer are static and GameFixture.Start
 * resets the first two, so tests set them after Start.
 */
using GT = CardTable.GamesDatabase.GameType;

namespace CardTable.App.Tests.Dialogs;

[Collection("Engine")]
public sealed class ChatCutTests
{
    [Fact]
    public void A_long_message_is_cut_to_140_units()
    {
        // One unit over the limit loses exactly one unit, and a text under the limit comes back
        // unchanged.
        var text = new string('a', 141);
        Assert.Equal(new string('a', 140), AlertChat.CutToLimit(text, 140));
        Assert.Equal("short", AlertChat.CutToLimit("short", 140));
    }

    [Fact]
    public void The_cut_never_splits_a_surrogate_pair()
    {
        // The emoji takes two UTF-16 units, at indexes 139 and 140. A plain cut at 140 would keep
        // only its high half, so the cut falls back to 139 units.
        var text = new string('a', 139) + "\U0001F600" + "tail";
        var cut = AlertChat.CutToLimit(text, 140);
        Assert.Equal(new string('a', 139), cut);
        Assert.False(char.IsHighSurrogate(cut[^1]));
    }

    [Fact]
    public void The_cut_keeps_a_letter_with_its_marks()
    {
        // The e is at index 139 and its combining accent at 140. Cutting between them would leave
        // a bare e, a different letter, so both are dropped and 139 units remain.
        var text = new string('a', 139) + "e\u0301" + "z";
        Assert.Equal(new string('a', 139), AlertChat.CutToLimit(text, 140));
    }
}

[Collection("Engine")]
public sealed class ChatDialogTests : DialogTestBase
{
    private readonly GamePage page;

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one. A chat left in
    /// curInstance would make Show treat the dialog as already visible, and the one-entry filter
    /// keeps the filtered results predictable.
    /// </summary>
    public ChatDialogTests()
    {
        AlertChat.curInstance = null;
        var table = new GameObject("GamePage");
        table.transform.sizeDelta = new System.Numerics.Vector2(1200, 800);
        page = table.AddComponent<GamePage>();
        // the state machine stays still: the tests set its state themselves
        page.enabled = false;
        GamePage.curInstance = page;
        BadWordFilter.instance = BadWordFilter.FromListText("shit*");
    }


    /// <summary>
    /// Steps once after Show so that the first-frame work, such as filling the log and sending the
    /// start event, is done before the dialog is read.
    /// </summary>
    private AlertChat Open()
    {
        AlertChat.Show(page);
        Engine.Step();
        return AlertChat.curInstance!;
    }

    [Fact]
    public void Log_starts_with_the_welcome_line_and_shows_lines_at_the_stored_level()
    {
        var game = GameFixture.Start(GT.SPADES);
        Game.groupId = "public1";
        // Lines added before opening are drawn from chatMsgs. This test stores no filter level, so
        // the bad line shows as the filtered notice; the one-argument message below gets System as
        // its sender.
        game.chatMsgs.Add(new ChatMsg("Ann", "oh shit"));
        game.chatMsgs.Add(new ChatMsg("Bob Joined"));
        var d = Open();
        Assert.Equal("System >  Welcome to multiplayer game!\nAnn > { * Filtered * }\nSystem > Bob Joined", d.contentTxt!.text);
        // Cells already marked destroyed are left out, so only live quick messages are counted.
        Assert.Equal(21, d.containerQuick!.children.Count(c => c.gameObject.GetComponent<QuickChatCell>() != null && !c.gameObject.IsDestroyed));
        Assert.Equal("Multiplayer Game", d.titleTxt!.text);
        Assert.Contains("PopUp: Chat: Start", Events);
    }

    /// <summary>
    /// Rows are indexes into allProfLevelsEnums: 0 shows the line raw, 1 stars the word after its
    /// first letter, 2 removes the word and 4 empties the message. The sender's name stays in each
    /// case.
    /// </summary>
    [Theory]
    [InlineData(1, "Ann > oh s***")]
    [InlineData(2, "Ann > oh ")]
    [InlineData(4, "Ann > ")]
    [InlineData(0, "Ann > oh shit")]
    public void Changing_the_level_rebuilds_the_log(int row, string lastLine)
    {
        var game = GameFixture.Start(GT.SPADES);
        Game.groupId = "public11";
        game.chatMsgs.Add(new ChatMsg("Ann", "oh shit"));
        var d = Open();
        // Assigning the value runs the change handler at once, which stores the level and rebuilds
        // the log; no engine step is needed.
        d.msgPrefsDropdown!.value = row;
        Assert.Equal(TQStorage.allProfLevelsEnums[row], TQStorage.profLevel);
        Assert.EndsWith("\n" + lastLine, d.contentTxt!.text);
    }

    [Fact]
    public void A_private_group_table_shows_lines_unfiltered()
    {
        var game = GameFixture.Start(GT.SPADES);
        // This id counts as a private group, unlike public1 and public11. With no level stored, a
        // public table would show the filtered notice instead of the raw line.
        Game.groupId = "myFriends";
        game.chatMsgs.Add(new ChatMsg("Ann", "oh shit"));
        var d = Open();
        Assert.EndsWith("Ann > oh shit", d.contentTxt!.text);
    }

    [Fact]
    public void A_received_line_joins_the_log_filtered_now()
    {
        GameFixture.Start(GT.SPADES);
        Game.groupId = "public1";
        TQStorage.profLevel = ProfinityFilterLevel.REPLACE_WORD;
        var d = Open();
        // The shit* entry matches the longer word, so all of shitty is starred after its first
        // letter: one letter and five stars.
        d.PushOnlineMsg("Cid", "shitty cards", true);
        Assert.EndsWith("\nCid > s***** cards", d.contentTxt!.text);
    }

    [Fact]
    public void Offline_chat_only_says_to_play_online()
    {
        var game = GameFixture.Start(GT.SPADES);
        var d = Open();
        d.sendMsgField!.text = "hello";
        // Start leaves the game in LOCAL mode, so the send stops at the online check: a toast
        // appears, nothing is logged and the dialog stays open.
        d.actSend();
        Assert.Contains(d.gameObject.GetComponentsInChildren<AlertToast>(), t => t.message!.text == "Play online to use chat");
        Assert.Empty(game.chatMsgs);
        Assert.NotNull(AlertChat.curInstance);
    }

    [Fact]
    public void A_quick_message_tap_offline_gives_the_same_answer()
    {
        GameFixture.Start(GT.SPADES);
        var d = Open();
        var cell = d.containerQuick!.gameObject.GetComponentsInChildren<QuickChatCell>().First();
        // A quick message bypasses the text field, yet it must meet the same online check.
        cell.actSend();
        Assert.Contains(d.gameObject.GetComponentsInChildren<AlertToast>(), t => t.message!.text == "Play online to use chat");
    }

    [Fact]
    public void An_empty_message_is_refused()
    {
        var game = GameFixture.Start(GT.SPADES);
        // Must follow Start, which resets the mode to LOCAL. Being online gets past the first
        // check, so the empty text is what stops the send.
        Game.gameMode = Game.GameMode.FirePlay;
        var d = Open();
        d.sendMsgField!.text = "";
        d.actSend();
        Assert.Contains(d.gameObject.GetComponentsInChildren<AlertToast>(), t => t.message!.text == "Cant send empty message");
        Assert.Empty(game.chatMsgs);
    }

    [Fact]
    public void A_line_that_could_not_be_sent_is_not_shown_as_sent()
    {
        var game = GameFixture.Start(GT.SPADES);
        Game.gameMode = Game.GameMode.FirePlay;
        var d = Open();
        var before = d.contentTxt!.text;
        // One unit over the limit triggers the shrink notice. This test installs no writer and
        // expects the send to fail, so the log and chatMsgs must stay as they were.
        d.sendMsgField!.text = new string('x', 141);
        d.actSend();
        Assert.Empty(game.chatMsgs);
        Assert.Equal(before, d.contentTxt.text);
        // the shrink notice is on the table, so it outlives the dialog
        Assert.Contains(page.gameObject.GetComponentsInChildren<AlertToast>(),
            t => t.message!.text == "Message will be shrinked to 140 chars limit" && t.transform.parent == page.transform);
        Assert.Contains(d.gameObject.GetComponentsInChildren<AlertToast>(), t => t.message!.text == "Message could not be sent");
    }

    [Fact]
    public void Under_age_users_get_neither_switch_nor_input()
    {
        GameFixture.Start(GT.SPADES);
        // An age of 12 counts as under age. It is stored before the dialog opens, because nothing
        // later in the test would refresh the layout.
        ConsentStorage.SetUserAge(12);
        var d = Open();
        Assert.False(d.customChatMessagesContainer!.activeSelf);
        Assert.False(d.customChatMessagesSwitch!.isOn);
        Assert.False(d.enterTxtFieldContainer!.activeSelf);
        Assert.False(d.btnSend!.gameObject.activeSelf);
    }

    [Fact]
    public void The_free_text_switch_is_stored_and_hides_the_input()
    {
        GameFixture.Start(GT.SPADES);
        var d = Open();
        Assert.True(d.enterTxtFieldContainer!.activeSelf);
        // Assigning isOn runs the handler directly, so the stored state and the hidden input can
        // be checked without a step.
        d.customChatMessagesSwitch!.isOn = false;
        Assert.Equal(SwitchStateEnum.OFF, TQStorage.customMessagesChat());
        Assert.False(d.enterTxtFieldContainer.activeSelf);
        Assert.False(d.btnSend!.gameObject.activeSelf);
    }

    [Fact]
    public void Show_twice_opens_one_chat()
    {
        GameFixture.Start(GT.SPADES);
        AlertChat.Show(page);
        // No step runs between the two calls, so the first must set curInstance at once; the
        // second only writes the log line counted below.
        AlertChat.Show(page);
        Engine.Step();
        Assert.Single(page.gameObject.GetComponentsInChildren<AlertChat>());
        Assert.Equal(1, CountLines("AlertChat Screen is already visible"));
    }

    [Fact]
    public void A_sent_line_is_logged_cut_to_140_and_the_dialog_closes()
    {
        var game = GameFixture.Start(GT.SPADES);
        Game.gameMode = Game.GameMode.FirePlay;
        var sent = new List<string>();
        // Takes the place of the network writer: it records the text and returns a queue with its
        // default status, which the send code doesn't take as a failure.
        TQMultiMsging.chatWriter = t => { sent.Add(t); return new TQFireQueue(); };
        var d = Open();
        // 139 letters and a two-unit emoji make 141 units. Half an emoji can't be kept, so 139
        // units are sent and logged rather than 140.
        var text = new string('y', 139) + "\U0001F600";
        d.sendMsgField!.text = text;
        d.actSend();
        Assert.Equal(new[] { new string('y', 139) }, sent);
        var line = Assert.Single(game.chatMsgs);
        Assert.Equal(game.localPlayer!.name, line.sender);
        Assert.Equal(new string('y', 139), line.msg);
        Assert.Null(AlertChat.curInstance);
    }

    [Fact]
    public void A_line_whose_write_already_failed_is_not_logged()
    {
        var game = GameFixture.Start(GT.SPADES);
        Game.gameMode = Game.GameMode.FirePlay;
        // The queue comes back already FAILED, so the failure is known before the line would be
        // logged and the dialog stays open.
        TQMultiMsging.chatWriter = _ => new TQFireQueue { status = TQFireMsgQueueStatus.FAILED };
        var d = Open();
        d.sendMsgField!.text = "hi";
        d.actSend();
        Assert.Empty(game.chatMsgs);
        Assert.NotNull(AlertChat.curInstance);
    }

    [Fact]
    public void Received_lines_are_dropped_for_unknown_seats_and_for_free_text_when_not_allowed()
    {
        var game = GameFixture.Start(GT.SPADES);
        // No player sits in seat 7, so the line is dropped without an exception.
        TQMultiMsging.RecievedChat(7, "hello");
        Assert.Empty(game.chatMsgs);
        // With free text off, the incoming text itself decides: an arbitrary line is dropped with
        // a log entry, while the quick message Well played still gets through.
        TQStorage.setCustomMessagesChat(SwitchStateEnum.OFF);
        TQMultiMsging.RecievedChat(1, "free text");
        Assert.Empty(game.chatMsgs);
        Assert.Contains("Restricted chat mode: Incoming Message ignored.", Lines);
        TQMultiMsging.RecievedChat(1, "Well played");
        Assert.Equal("Well played", Assert.Single(game.chatMsgs).msg);
    }

    [Fact]
    public void A_received_line_shows_at_once_in_the_open_chat()
    {
        var game = GameFixture.Start(GT.SPADES);
        Game.groupId = "public1";
        var d = Open();
        // No step follows, so the line must reach the open log within this call.
        TQMultiMsging.RecievedChat(2, "Good luck!");
        Assert.EndsWith("\n" + game.players[2].name + " > Good luck!", d.contentTxt!.text);
        TQMultiMsging.RecievedWelcome("Dee");
        Assert.Equal("Dee Joined", game.chatMsgs[^1].msg);
        Assert.Equal("System", game.chatMsgs[^1].sender);
    }
}
