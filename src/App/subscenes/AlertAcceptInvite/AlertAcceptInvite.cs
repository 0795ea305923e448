using System.Numerics;

namespace CardTable;

/// <summary>
/// The invitation to a match of the games-service room transport. The table opens it when that transport flags a
/// pending invitation; accepting leaves the table's current game for the room mode, whose waiting state plays the
/// invited match while this dialog is open and then closes it.
/// </summary>
public class AlertAcceptInvite : TQAlertBase
{
    public const string eventAction = "AcceptInvite";
    public const string TemplatePath = "TQGAlerts/AlertAcceptInvite/AlertAcceptInvitePrefab";

    public static AlertAcceptInvite? curInstance;

    public Text? descText;

    private bool accepted;

    /// <summary>Opens the invitation on the table; refused while one is open.</summary>
    public static AlertAcceptInvite? Show(Component? sender) =>
        ShowAttached(ref curInstance, sender, TemplatePath, "Accept Invite Screen is already visible");

    public static bool IsOpenNow() => IsOpen(curInstance);

    public static void DismissMe() => DismissSlot(ref curInstance);

    protected override void Start()
    {
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Start", TQAlerts.GameModeDictionary());
        if (!IsOpen(curInstance)) curInstance = this;
    }

    /// <summary>Takes the invitation: the table leaves its game and starts a game of the room mode.</summary>
    public void actAccept()
    {
        if (accepted) return;
        accepted = true;
        TQAnalytics.Event(eventAction, "Accept");
        TQMultiplayer.ClearAndLeave(PlayerLeaveMethod.BySelf, true);
        Game.gameMode = Game.GameMode.GoglPlay;
        LAuthPlayGames.InitLogin(this);
        GamePage.nextState = Game.State.NewGame;
    }

    public void actDecline()
    {
        TQAnalytics.Event(eventAction, "Decline");
        if (ReferenceEquals(curInstance, this)) DismissMe();
        else DismissMeBasics();
    }

    internal static GameObject BuildTemplate(Transform? parent)
    {
        var root = DialogKit.Root(parent, "AlertAcceptInvite");
        var dialog = root.AddComponent<AlertAcceptInvite>();
        DialogKit.Dim(root.transform);
        var body = DialogKit.Body(root.transform, "Content", new Vector2(600, 340), "Game Invitation",
            TQAlertContent.AlertBackgroundType.WELCOME, dialog.actDecline);
        dialog.content1 = body;
        dialog.descText = DialogKit.Label(body.transform, "Desc", "You are invited to play an online match.",
            new Vector2(540, 110), new Vector2(0, 40), 26);
        var accept = DialogKit.ButtonWithLabel(body.transform, "BtnAccept", "Accept", new Vector2(220, 70), new Vector2(-125, -90), dialog.actAccept);
        var decline = DialogKit.ButtonWithLabel(body.transform, "BtnDecline", "Decline", new Vector2(220, 70), new Vector2(125, -90), dialog.actDecline);
        body.btns1.Add(accept.GetComponent<Image>()!);
        body.btns1.Add(decline.GetComponent<Image>()!);
        return root;
    }
}
