namespace CardTable;

/// <summary>One chat line of an online game.</summary>
public partial class ChatMsg
{
    public string sender;
    public string msg;

    public ChatMsg(string text) : this("System", text) { }

    public ChatMsg(string senderName, string text)
    {
        sender = senderName;
        msg = text;
    }
}
