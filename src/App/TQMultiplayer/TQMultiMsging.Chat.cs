namespace CardTable;

/// <summary>Chat lines of an online table: the local player's sends and the lines that arrive.</summary>
public static partial class TQMultiMsging
{
    /// <summary>The feed writer of chat lines; none until the online table protocol provides one, so a
    /// line can only be sent where a writer exists.</summary>
    public static Func<string, TQFireQueue?>? chatWriter;

    /// <summary>Sends the text unchanged as a chat entry of the local seat. None when the game is not
    /// online, while a received action is replayed, or when there is no writer.</summary>
    public static TQFireQueue? SendChat(string text)
    {
        var game = Game.curGame;
        if (game == null || Game.gameMode != Game.GameMode.FirePlay || game.isExecQueuedMsg) return null;
        try
        {
            return chatWriter?.Invoke(text);
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "TQMultiMsging", "SendChat");
            return null;
        }
    }

    /// <summary>A line from another seat: dropped for a seat outside the game, and for free text while free
    /// text is not allowed; otherwise logged, shown in the sender's bubble and in an open chat.</summary>
    public static void RecievedChat(int senderIndex, string text)
    {
        var game = Game.curGame;
        if (game == null || game.localPlayer == null) return;
        if (senderIndex < 0 || senderIndex >= game.players.Count)
        {
            TQAnalytics.ErrorEvnt("TQMultiMsging", "ORTMR InvIndx" + senderIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), text);
            return;
        }
        if (!TQStorage.isCustomChatMessagingAllowed() && Array.IndexOf(AlertChat.quickMsgs, text) < 0)
        {
            TQLog.Debug("Restricted chat mode: Incoming Message ignored.");
            return;
        }
        var sender = game.players[senderIndex];
        var line = new ChatMsg(sender.name, text);
        game.chatMsgs.Add(line);
        GamePage.PlrUIInfoObj(sender)?.ShowMsgDef(line.FilteredMessageCached());
        var chat = AlertChat.curInstance;
        if (TQAlertBase.IsOpen(chat) && chat!.isActiveAndEnabled) chat.PushOnlineMsg(sender.name, text, true);
    }

    /// <summary>A player joined: a system line and a toast.</summary>
    public static void RecievedWelcome(string name)
    {
        var game = Game.curGame;
        if (game == null) return;
        game.chatMsgs.Add(new ChatMsg(name + " Joined"));
        int known = 0;
        foreach (var p in game.players)
        {
            if (!string.IsNullOrEmpty(p.playID)) known++;
        }
        AlertToast.Show(name + " joined..", AlertToast.Duration.Normal, AlertToast.PositionForIndex(known - 2));
    }
}
