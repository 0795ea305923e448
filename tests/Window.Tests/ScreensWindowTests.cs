using System.Numerics;
using CardTable.Platform.RaylibBackend;

namespace CardTable.Window.Tests;

/// <summary>
/// Every screen in the real window, in the default theme and in a light one, kept as pictures when
/// CARDTABLE_SHOTS names a folder: the consent page, the landing page, the chooser, the table and its dialogs. The pixels
/// that matter are checked where they are drawn: the landing buttons' labels against their buttons, the
/// dialogs' button labels (the close controls' "X" among them) against their buttons, and a court card's
/// figure, which is a drawn picture, not a flat box.
/// </summary>
[Collection("Window")]
public sealed class ScreensWindowTests
{
    private const int LightTheme = 6;
    private readonly WindowFixture window;

    public ScreensWindowTests(WindowFixture window) => this.window = window;

    private static double Luminance((byte r, byte g, byte b, byte a) p)
    {
        static double Ch(byte v)
        {
            double f = v / 255.0;
            return f <= 0.04045 ? f / 12.92 : Math.Pow((f + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Ch(p.r) + 0.7152 * Ch(p.g) + 0.0722 * Ch(p.b);
    }

    private static double Contrast((byte r, byte g, byte b, byte a) a, (byte r, byte g, byte b, byte a) b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The window pixels of an object's rectangle (canvas and window are both 1200 x 800).</summary>
    private static List<(byte r, byte g, byte b, byte a)> PixelsOf(ScreenCapture shot, GameObject go, float inset = 0)
    {
        var r = Renderer2D.WorldRect(go.transform);
        var list = new List<(byte, byte, byte, byte)>();
        for (int y = (int)(800 - r.yMax + inset); y < (int)(800 - r.y - inset); y++)
        {
            for (int x = (int)(r.x + inset); x < (int)(r.xMax - inset); x++)
            {
                if (x >= 0 && y >= 0 && x < shot.width && y < shot.height) list.Add(shot.Pixel(x, y));
            }
        }
        return list;
    }

    /// <summary>The contrast of a drawn text with its ground: the ground is the commonest colour of the text's
    /// box, the ink the colour of the box that stands out most from it (glyph cores carry the full ink).</summary>
    private static double InkContrast(List<(byte r, byte g, byte b, byte a)> box)
    {
        var ground = box.GroupBy(p => (p.r / 8, p.g / 8, p.b / 8)).OrderByDescending(g => g.Count()).First().First();
        return box.Max(p => Contrast(p, ground));
    }

    private static int Colours(List<(byte r, byte g, byte b, byte a)> box) => box.Select(p => (p.r / 16, p.g / 16, p.b / 16)).Distinct().Count();

    private void Prepare(int theme)
    {
        window.Begin();
        Device.launchExternal = false;
        RandomRange.Seed(5);
        ShellScenes.RegisterAll();
        ConsentStorage.SetUserConsentState(ConsentSdkNameEnum.appTnCnPrivacy, SwitchStateEnum.ON);
        LThemeBuilder.SaveAppTheme(theme, true);
    }

    private static void Finish() => Engine.Reset();

    /// <summary>Checks a dialog's close "X" against its disc, keeps its picture, and closes it.</summary>
    private void CheckDialog(string shot, Transform under, HashSet<Transform> before, List<string> found)
    {
        Engine.Step(40);
        var added = under.children.LastOrDefault(c => !before.Contains(c));
        if (added == null)
        {
            found.Add(shot + ": not opened");
            return;
        }
        var capture = window.Capture();
        window.SaveShot(shot);
        foreach (var button in added.gameObject.GetComponentsInChildren<Button>())
        {
            if (DialogKit.ChildText(button.gameObject) is not { } label || string.IsNullOrWhiteSpace(label.text)) continue;
            // rows of a scrolling list may lie out of its view
            if (button.gameObject.GetComponentInParent<ScrollRect>() != null) continue;
            // the label's middle band, clear of the button's rounded edge
            var box = PixelsOf(capture, label.gameObject, label.text == "X" ? 12 : 4);
            if (box.Count < 64) continue;
            double c = InkContrast(box);
            if (c < 4.5) found.Add($"{shot}: button '{label.text}' {c:0.00}:1");
        }
        GameObject.Destroy(added.gameObject);
        Engine.Step(2);
    }

    [WindowFact]
    public void Every_screen_in_the_default_and_a_light_theme()
    {
        var found = new List<string>();
        try
        {
            foreach (int theme in new[] { 0, LightTheme })
            {
                Prepare(theme);
                PopupUserConsent.curInstance = null;
                ConsentStorage.SetUserConsentState(ConsentSdkNameEnum.appTnCnPrivacy, SwitchStateEnum.OFF);
                SceneManager.LoadScene(ZPConsent.SceneName);
                Assert.True(Engine.StepUntil(() => PopupUserConsent.curInstance != null, 60), "no consent page");
                Engine.Step(5);
                var consent = window.Capture();
                window.SaveShot("consent-theme" + theme);
                foreach (var text in PopupUserConsent.curInstance!.gameObject.GetComponentsInChildren<Text>()
                             .Where(t => t.text is "User Agreement" or "Privacy & Cookie Policy" or "Agree" or "Disagree" or "Customize"))
                {
                    double c = InkContrast(PixelsOf(consent, text.gameObject, 4));
                    if (c < 4.5) found.Add($"theme {theme} consent '{text.text}' {c:0.00}:1");
                }
                PopupUserConsent.curInstance = null;
                ConsentStorage.SetUserConsentState(ConsentSdkNameEnum.appTnCnPrivacy, SwitchStateEnum.ON);
                SceneManager.LoadScene(LandingPage.SceneName);
                Assert.True(Engine.StepUntil(() => LandingPage.exists && LandingPage.isAcceptingClicks, 120));
                var landing = LandingPage.curInstance!;
                Engine.Step(5);
                var shot = window.Capture();
                window.SaveShot("landing-theme" + theme);
                var labels = landing.gameObject.GetComponentsInChildren<Text>()
                    .Where(t => !string.IsNullOrWhiteSpace(t.text) && t.transform.parent?.gameObject.GetComponent<Button>() != null).ToList();
                Assert.True(labels.Count >= 12, "landing labels: " + labels.Count);
                foreach (var label in labels)
                {
                    double c = InkContrast(PixelsOf(shot, label.gameObject, 2));
                    if (c < 4.5) found.Add($"theme {theme} landing '{label.text}' {c:0.00}:1");
                }

                SelectGameMain.Show(landing);
                Engine.Step(40);
                window.Capture();
                window.SaveShot("chooser-theme" + theme);
                SelectGameMain.DismissMe();
                Engine.Step(2);

                TQCardsSetup.gameTypePlay = GamesDatabase.GameType.DEHLA;
                Game.SetupVexaSystem();
                TQAppMain.ShowGameScreen();
                Assert.True(Engine.StepUntil(() => GamePage.curInstance?.curState == Game.State.WaitingLocalMove, 20000), "no local turn");
                var page = GamePage.curInstance!;
                Engine.Step(10);
                window.Capture();
                window.SaveShot("table-theme" + theme);

                // a court card of the table's deck, face up on its own over the table
                var holder = new GameObject("CourtCard", page.transform);
                holder.transform.sizeDelta = new Vector2(CardsCreator.CardW, CardsCreator.CardH);
                var face = CardGraphic.InstantiateAndAttach(holder.transform, 3)!;
                face.LoadUI(3, 13);
                face.ChangeVisibilityElements(Card.Visibility.FRONT, true);
                Engine.Step(2);
                shot = window.Capture();
                window.SaveShot("court-card-theme" + theme);
                var figure = PixelsOf(shot, holder, 0).ToList();
                var centre = Renderer2D.WorldRect(holder.transform);
                var middle = PixelsOf(shot, holder, 40);
                Assert.True(figure.Count > 0 && Colours(middle) >= 12, $"theme {theme}: the king's figure is nearly flat ({Colours(middle)} colours)");
                GameObject.Destroy(holder);
                Engine.Step(2);

                var dialogParent = page.cardsContainerPanel!.parent!;
                void Open(string name, Transform under, Action open)
                {
                    var before = under.children.ToHashSet();
                    open();
                    CheckDialog(name + "-theme" + theme, under, before, found);
                }
                Open("bid", page.transform, () => AlertBid.Show(page));
                Open("trump", dialogParent, () => AlertSelectTrump.Show(page));
                Open("round-summary", page.transform, () => AlertRoundOver.Show(page, true));
                Open("chat", page.transform, () => AlertChat.Show(page));
                Open("settings", dialogParent, () => AlertSettings.Show(page, dialogParent));
                Open("theme-selector", page.transform, () => AlertThemeSelector.Show(page, AlertThemeSelector.ThemeEditorType.BASE_AND_COLORS));
                Open("rules", page.transform, () => AlertRules.Show(page));
                Open("new-game", page.transform, () => AlertNewGame.Show(page));
                Open("round-moves", dialogParent, () => AlertRoundMoves.Show(page));
                Finish();
            }
        }
        finally
        {
            Finish();
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
    }
}
