using System.Numerics;

namespace CardTable;

/// <summary>
/// Asks before a game in progress is left: leaving ends it for good, so one slip of the pointer must not.
/// It offers the leave button's own label again and "Continue", which goes back to the game.
/// </summary>
public sealed class AlertConfirmLeave : TQAlertBase
{
    public const string Question = "The game in progress will end.";

    public Button? btnLeave;
    public Button? btnStay;
    private Action? onLeave;

    /// <summary>Whether a game is under way that leaving would end: dealt and not yet over.</summary>
    public static bool GameInProgress() => Game.curGame is { } g && g.rounds.Count > 0 && !g.IsGameOver();

    /// <summary>Leaves at once when no game is in progress; otherwise asks first, over the sender's screen.</summary>
    public static void LeaveOrAsk(Component sender, string leaveLabel, Action leave)
    {
        if (!GameInProgress()) leave();
        else Ask(sender, leaveLabel, leave);
    }

    /// <summary>Opens the question over the sender (or brings back the one already open there).</summary>
    public static AlertConfirmLeave? Ask(Component sender, string leaveLabel, Action leave)
    {
        if (!Component.IsAlive(sender)) return null;
        var open = sender.gameObject.GetComponentsInChildren<AlertConfirmLeave>().FirstOrDefault();
        if (open != null) return open;
        var root = DialogKit.Root(sender.transform, "AlertConfirmLeave");
        var dialog = root.AddComponent<AlertConfirmLeave>();
        dialog.sender = sender;
        dialog.onLeave = leave;
        DialogKit.Dim(root.transform);
        var body = DialogKit.Body(root.transform, "Content", new Vector2(560, 320), leaveLabel,
            TQAlertContent.AlertBackgroundType.WELCOME, dialog.actStay);
        dialog.content1 = body;
        DialogKit.Label(body.transform, "Question", Question, new Vector2(500, 90), new Vector2(0, 40), 24);
        dialog.btnLeave = DialogKit.ButtonWithLabel(body.transform, "BtnLeave", leaveLabel, new Vector2(230, 68), new Vector2(-125, -85), dialog.actLeave,
            new Color(0.66f, 0.18f, 0.16f, 1f));
        // the leave button looks as the menu's Exit Game does: the theme's exit face with a white label
        if (dialog.btnLeave.image is { } face) LThemeBuilder.LoadSpriteInImage(face, LThemeBuilder.ThemeImgName.welcome_exit_bg);
        if (DialogKit.ChildText(dialog.btnLeave.gameObject) is { } label) label.color = Color.white;
        dialog.btnStay = DialogKit.ButtonWithLabel(body.transform, "BtnStay", "Continue", new Vector2(230, 68), new Vector2(125, -85), dialog.actStay);
        body.btns1.Add(dialog.btnStay.GetComponent<Image>()!);
        return dialog;
    }

    public void actLeave()
    {
        var leave = onLeave;
        DismissMeBasics();
        leave?.Invoke();
    }

    public void actStay() => DismissMeBasics();
}
