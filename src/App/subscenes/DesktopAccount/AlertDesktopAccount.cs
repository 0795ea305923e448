using System.Numerics;
using CardTable.Platform.Auth;

namespace CardTable;

/// <summary>
/// The desktop's account question, asked when the player signs in with a provider: a name (the operating-system
/// user name by default) stands for the account. Use answers with the typed name, cancel with none.
/// </summary>
public sealed class AlertDesktopAccount : TQAlertBase
{
    public const string TemplatePath = "TQGAlerts/AlertDesktopAccountPrefab";

    public static AlertDesktopAccount? curInstance;

    public InputField? nameField;
    public Text? providerText;
    private Action<string?>? answer;

    /// <summary>The chooser a desktop provider uses: this dialog on the active screen, else the suggested name.</summary>
    public static IAccountChooser ChooserFor(string provider, Func<Component?>? screen = null) =>
        new DialogChooser(provider, screen ?? (() => AlertToast.curActiveScr));

    private sealed class DialogChooser : IAccountChooser
    {
        private readonly string provider;
        private readonly Func<Component?> screen;

        public DialogChooser(string provider, Func<Component?> screen)
        {
            this.provider = provider;
            this.screen = screen;
        }

        public void Choose(string suggestedName, Action<string?> done)
        {
            if (Show(screen(), provider, suggestedName, done) == null) MainThread.Post(() => done(suggestedName));
        }
    }

    /// <summary>Opens the question under the screen; an earlier open question is answered "cancelled" first.</summary>
    public static AlertDesktopAccount? Show(Component? screen, string provider, string suggestedName, Action<string?> done)
    {
        if (screen == null || !Component.IsAlive(screen) || !Resources.HasTemplate(TemplatePath)) return null;
        if (IsOpen(curInstance)) curInstance!.Finish(null);
        var go = InstantiatePlaced(TemplatePath, screen, screen.transform);
        var dialog = go?.GetComponent<AlertDesktopAccount>();
        if (dialog == null)
        {
            if (go != null) GameObject.Destroy(go);
            return null;
        }
        curInstance = dialog;
        dialog.sender = screen;
        dialog.answer = done;
        if (dialog.nameField != null) dialog.nameField.text = suggestedName;
        if (dialog.providerText != null) dialog.providerText.text = ProviderLine(provider);
        return dialog;
    }

    public static string ProviderLine(string provider) => provider switch
    {
        "google" => "Your name for the Google sign-in on this computer",
        "social" => "Your name for the Facebook sign-in on this computer",
        _ => "Your name on this computer",
    };

    protected override void Start() => ApplyBaseTheme();

    public void actUse()
    {
        TQAudioEffects.Play(TQAudioEffects.EffectID.CLIP_BUTTON_1);
        var name = DesktopAccounts.CleanName(nameField?.text);
        // an empty name is no account: the dialog stays open until a name is typed or it is cancelled
        if (name == null) return;
        Finish(name);
    }

    public void actCancel()
    {
        TQAudioEffects.Play(TQAudioEffects.EffectID.CLIP_BUTTON_1);
        Finish(null);
    }

    private void Finish(string? name)
    {
        var done = answer;
        answer = null;
        if (curInstance == this) curInstance = null;
        DismissMeBasics();
        done?.Invoke(name);
    }

    protected override void OnDestroy()
    {
        if (curInstance == this) curInstance = null;
        // a question closed with its screen counts as cancelled, so the sign-in it belongs to ends
        var done = answer;
        answer = null;
        done?.Invoke(null);
    }

    internal static GameObject BuildTemplate(Transform? parent)
    {
        var root = DialogKit.Root(parent, "AlertDesktopAccount");
        var dialog = root.AddComponent<AlertDesktopAccount>();
        DialogKit.Dim(root.transform);
        var body = DialogKit.Body(root.transform, "Content", new Vector2(640, 400), "Sign in",
            TQAlertContent.AlertBackgroundType.WELCOME, dialog.actCancel);
        dialog.content1 = body;
        dialog.providerText = DialogKit.Label(body.transform, "Provider", ProviderLine(""), new Vector2(580, 60), new Vector2(0, 95), 24, TextAnchor.MiddleCenter);
        var field = UiBuild.InputField("Name", body.transform, new Vector2(0, 20), new Vector2(460, 60), "Your name", DesktopAccounts.MaxNameLength);
        if (field.textComponent is Text typed) typed.color = DialogKit.DarkTextColor;
        dialog.nameField = field;
        var use = DialogKit.ButtonWithLabel(body.transform, "BtnUse", "Sign in", new Vector2(220, 66), new Vector2(-125, -110), dialog.actUse);
        var cancel = DialogKit.ButtonWithLabel(body.transform, "BtnCancel", "Cancel", new Vector2(220, 66), new Vector2(125, -110), dialog.actCancel);
        body.btns1.Add(use.GetComponent<Image>()!);
        body.btns1.Add(cancel.GetComponent<Image>()!);
        return root;
    }
}
