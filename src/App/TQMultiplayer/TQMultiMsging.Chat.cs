namespace CardTable;

/// <summary>Chat lines of an online table: the local player's sends and the lines that arrive.</summary>
public static partial class TQMultiMsging
{
    /// <summary>The feed writer of chat lines: the table protocol's, unless a test puts its own here.</summary>
    public static Func<string, TQFireQueue?>? chatWriter;

    /// <summary>A line from another seat: dropped for a seat outside the game, and for free text while free
    /// text is not allowed; otherwise logged, shown in the sender's bubble and in an open chat.</summary>
    public static void RecievedChat(int senderIndex, string text)
    {
        var game = Game.curGame;
        if (game == null || game.localPlayer == null) return;
        if (senderIndex < 0 || senderIndex >= game.players.Count)
        {
            TQAnalytics.ErrorEvnt(category, "ORTMR InvIndx" + senderIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), text);
            return;
        }
        if (!TQStorage.isCustomChatMessagingAllowed() && Array.IndexOf(AlertChat.quickMsgs, text) < 0)
        {
            TQLog.Debug("Restricted chat mode: Incoming Message ignored.");
            return;
        }
        // a line is never longer than a sent one can be
        text = AlertChat.CutToLimit(text ?? "", ChatLimit);
        var sender = game.players[senderIndex];
        var line = new ChatMsg(sender.name, text);
        game.chatMsgs.Add(line);
        bool own = ReferenceEquals(sender, game.localPlayer);
        string shown = own && !TQDebugSetup.sensorSelfChat ? text : line.FilteredMessageCached();
        OnlineTable.table?.ShowChat(sender, shown, text);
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
