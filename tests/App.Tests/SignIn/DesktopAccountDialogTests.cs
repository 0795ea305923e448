/*
 * Checks the desktop dialog that asks for an account name, and the rule that each question gets
 * one answer, either a name or null. The constructor registers the dialog's template and creates
 * the screen it opens on, and the answers list collects what the callback receives. Using a name,
 * cancelling, opening another question and destroying the screen are the ways a question ends
 * here. The last test covers a chooser that has no screen to open on.
 */
namespace CardTable.App.Tests.SignIn;

[Collection("Engine")]
public sealed class DesktopAccountDialogTests : SignInTestBase
{
    private readonly Behaviour screen;
    private readonly List<string?> answers = new();

    public DesktopAccountDialogTests()
    {
        // Show builds the dialog from this template, so it must be registered before a test opens
        // one.
        Resources.RegisterTemplate(AlertDesktopAccount.TemplatePath, AlertDesktopAccount.BuildTemplate);
        screen = new GameObject("Screen").AddComponent<Probe>();
    }

    [Fact]
    public void TheTypedNameIsTheAnswerAndAnEmptyNameKeepsTheQuestionOpen()
    {
        var dialog = AlertDesktopAccount.Show(screen, "google", "desk user", answers.Add)!;
        Assert.Equal("desk user", dialog.nameField!.text);
        // A name of only spaces counts as empty, so no answer is given and the dialog stays open.
        dialog.nameField.text = "   ";
        dialog.actUse();
        Assert.Empty(answers);
        Assert.True(TQAlertBase.IsOpen(AlertDesktopAccount.curInstance));

        // Outer spaces are trimmed and inner runs become one space, so "  Asha   Rao " is answered
        // as "Asha Rao".
        dialog.nameField.text = "  Asha   Rao ";
        dialog.actUse();
        Engine.Step(1);
        Assert.Equal(new[] { "Asha Rao" }, answers);
        Assert.Null(AlertDesktopAccount.curInstance);
    }

    [Fact]
    public void CancelSecondQuestionOrClosedScreenAnswerNone()
    {
        AlertDesktopAccount.Show(screen, "google", "a", answers.Add);
        // Opening a second question answers the first with null at once, so the first caller is
        // not left waiting.
        var second = AlertDesktopAccount.Show(screen, "social", "b", answers.Add)!;
        Assert.Equal(new string?[] { null }, answers);
        Assert.Same(second, AlertDesktopAccount.curInstance);
        second.actCancel();
        Assert.Equal(new string?[] { null, null }, answers);

        AlertDesktopAccount.Show(screen, "google", "c", answers.Add);
        // The dialog goes down with its screen when the engine steps, and that gives the third
        // null.
        GameObject.Destroy(screen.gameObject);
        Engine.Step(1);
        Assert.Equal(3, answers.Count);
        Assert.All(answers, Assert.Null);
    }

    [Fact]
    public void AGoogleSignInWithoutAScreenTakesTheSuggestedName()
    {
        TQGoogleLoginBridge.plugin = new CardTable.Platform.Auth.DesktopGoogleSignIn { chooser = AlertDesktopAccount.ChooserFor("google", () => null) };
        TQGoogleLoginBridge.InitWithClientID("web", null);
        // Null means not answered yet, which lets StepUntil tell waiting from a failed sign-in.
        bool? ok = null;
        TQGoogleLoginBridge.LoginUser(r => ok = r, false, false, false, null);
        Assert.True(Engine.StepUntil(() => ok != null, 5));
        Assert.True(ok);
        Assert.Equal(CardTable.Platform.Auth.DesktopAccounts.DefaultName(), TQGoogleLoginBridge.GSIUserDisplayName());
    }

    private sealed class Probe : Behaviour
    {
    }
}
