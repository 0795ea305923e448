using System.Globalization;
using System.Numerics;
using CardTable.App.Tests.Shell;

namespace CardTable.App.Tests.Looks;

/// <summary>
/// In every base theme the theme selector offers, every text and icon of the consent page, the landing page, the chooser, the
/// table (header, seat widgets, bubbles) and its dialogs (bid, trump, round summary, chat, settings, theme
/// selector on each tab and while a theme is tried, rules, new game, kicked, connection lost, rate us, the
/// welcome sign-in and its toast) stands at least 4.5 to 1 against what lies under it, and none is smaller than
/// 12 units of the 1200 x 800 canvas. The colour under a text is found by compositing, in draw order, the quads
/// of the frame that cover the text's box, sampling their sprites' own pixels.
/// </summary>
[Collection("Engine")]
public sealed class LegibilityTests : ShellTestBase
{
    public const double MinContrast = 4.5;

    public static IEnumerable<object[]> Themes() => LThemeBuilder.thsBGColors.Select(t => new object[] { t });

    private static double Luminance(Vector3 c)
    {
        static double Ch(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Ch(c.X) + 0.7152 * Ch(c.Y) + 0.0722 * Ch(c.Z);
    }

    public static double Contrast(Vector3 a, Vector3 b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The colour of a quad's pixel at a canvas point (tint applied), or null outside the quad.</summary>
    private static Vector4? Sample(DrawCommand q, Vector2 p)
    {
        // quads are rectangles, possibly turned: the point's place along the two edges from the bottom-left corner
        var bl = q.quad.bottomLeft;
        var across = q.quad.bottomRight - bl;
        var up = q.quad.topLeft - bl;
        if (across.LengthSquared() < 0.25f || up.LengthSquared() < 0.25f) return null;
        float u = Vector2.Dot(p - bl, across) / across.LengthSquared(), v = Vector2.Dot(p - bl, up) / up.LengthSquared();
        if (u < 0 || u > 1 || v < 0 || v > 1) return null;
        var tint = new Vector4(q.color.r, q.color.g, q.color.b, q.color.a);
        var s = q.sprite;
        if (s?.texture.rgba == null) return tint;
        float su = q.quad.uv.x + u * q.quad.uv.width, sv = q.quad.uv.y + v * q.quad.uv.height;
        int px = (int)Math.Clamp(s.rect.x + su * s.rect.width, 0, s.texture.width - 1);
        int pyFromBottom = (int)Math.Clamp(s.rect.y + sv * s.rect.height, 0, s.texture.height - 1);
        int i = ((s.texture.height - 1 - pyFromBottom) * s.texture.width + px) * 4;
        var t = s.texture.rgba;
        return new Vector4(t[i] / 255f, t[i + 1] / 255f, t[i + 2] / 255f, t[i + 3] / 255f) * tint;
    }

    /// <summary>What lies under a point when the command at <paramref name="upTo"/> is drawn.</summary>
    public static Vector3 Beneath(IReadOnlyList<DrawCommand> frame, int upTo, Vector2 p)
    {
        var c = Vector3.Zero;
        for (int i = 0; i < upTo; i++)
        {
            if (frame[i].kind != "quad") continue;
            if (frame[i].clip is { } clip && !clip.Contains(p)) continue;
            if (Sample(frame[i], p) is not { } s || s.W <= 0.01f) continue;
            c = new Vector3(s.X, s.Y, s.Z) * s.W + c * (1 - s.W);
        }
        return c;
    }

    /// <summary>The contrast of an icon against what lies under it: the median over its opaque pixels, so at
    /// least half of the drawing stands out (a detail in a second colour may be softer).</summary>
    private static double? IconContrast(DrawCommand q, Vector3 under)
    {
        var s = q.sprite;
        if (s?.texture.rgba == null || q.color.a <= 0.5f) return null;
        var t = s.texture.rgba;
        var tint = new Vector3(q.color.r, q.color.g, q.color.b);
        var ratios = new List<double>();
        for (int i = 0; i < t.Length; i += 4)
        {
            if (t[i + 3] < 200) continue;
            var ink = new Vector3(t[i], t[i + 1], t[i + 2]) / 255f * tint;
            ratios.Add(Contrast(ink * q.color.a + under * (1 - q.color.a), under));
        }
        if (ratios.Count == 0) return null;
        ratios.Sort();
        return ratios[ratios.Count / 2];
    }

    /// <summary>Texts (and, when asked, the icons named "icon") of the last frame that fall below the contrast or size floor.</summary>
    public static List<string> Problems(IReadOnlyList<DrawCommand> frame, string screen, Transform? within = null, bool icons = false)
    {
        var found = new List<string>();
        for (int i = 0; i < frame.Count; i++)
        {
            var cmd = frame[i];
            if (within != null && (cmd.source == null || !IsUnder(cmd.source.transform, within))) continue;
            if (cmd.kind == "text")
            {
                if (string.IsNullOrWhiteSpace(cmd.text) || cmd.color.a < 0.5f) continue;
                var q = cmd.quad;
                float bottom = q.bottomLeft.Y, top = q.topLeft.Y;
                if (cmd.clip is { } clip)
                {
                    // a line scrolled (mostly) out of its list's view is not read there
                    bottom = Math.Max(bottom, clip.y);
                    top = Math.Min(top, clip.yMax);
                    if (top - bottom < 0.75f * (q.topLeft.Y - q.bottomLeft.Y) || q.bottomLeft.X + 1 > clip.xMax || q.bottomRight.X - 1 < clip.x) continue;
                }
                float y = (bottom + top) / 2;
                if (cmd.fontSize < 12f) found.Add($"{screen}: '{cmd.text}' is {cmd.fontSize:0.#} px");
                double worst = double.MaxValue;
                Vector3 worstBg = default;
                var fg = new Vector3(cmd.color.r, cmd.color.g, cmd.color.b);
                foreach (float f in new[] { 0.25f, 0.5f, 0.75f })
                {
                    var p = new Vector2(q.bottomLeft.X + (q.bottomRight.X - q.bottomLeft.X) * f, y);
                    var bg = Beneath(frame, i, p);
                    var ink = fg * cmd.color.a + bg * (1 - cmd.color.a);
                    double r = Contrast(ink, bg);
                    if (r < worst) { worst = r; worstBg = bg; }
                }
                if (worst < MinContrast) found.Add($"{screen}: '{cmd.text}' {worst:0.00}:1 ({Hex(fg)} on {Hex(worstBg)}) from {cmd.source?.name}");
            }
            else if (icons && cmd.source?.name == "icon" && IconContrast(cmd, Beneath(frame, i, cmd.quad.Center)) is { } r && r < MinContrast)
            {
                found.Add($"{screen}: icon {cmd.name} of {cmd.source.transform.parent?.name} {r:0.00}:1 on {Hex(Beneath(frame, i, cmd.quad.Center))}");
            }
        }
        return found;
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.parent)
        {
            if (ReferenceEquals(p, root)) return true;
        }
        return false;
    }

    private static string Hex(Vector3 c) => "#" + string.Concat(new[] { c.X, c.Y, c.Z }.Select(v => ((int)Math.Round(v * 255)).ToString("x2", CultureInfo.InvariantCulture)));

    private static bool OnLandingButton(DrawCommand cmd) =>
        cmd.source?.transform.parent?.gameObject.GetComponent<Button>() != null;

    [Theory]
    [MemberData(nameof(Themes))]
    public void Landing_button_labels_stand_out_from_their_buttons(int theme)
    {
        LThemeBuilder.SaveAppTheme(theme, true);
        var page = OpenLanding();
        Engine.Step(3);
        var frame = backend.renderer.lastFrame;
        var labels = frame.Where(c => c.kind == "text" && c.source != null && IsUnder(c.source.transform, page.transform) && OnLandingButton(c)).ToList();
        Assert.True(labels.Count >= 12, "landing labels drawn: " + labels.Count);
        var found = Problems(frame, "theme " + theme + " landing", page.transform).Where(p => !p.Contains(" px")).ToList();
        found.RemoveAll(p => !labels.Any(l => p.Contains("'" + l.text + "'")));
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    /// <summary>The child that a dialog added under one of the table's screen objects.</summary>
    private static Transform? Added(IEnumerable<Transform> roots, HashSet<Transform> before) =>
        roots.SelectMany(r => r.children).LastOrDefault(c => !before.Contains(c));

    private List<string> DialogProblems(GamePage page, string name, Action open)
    {
        var roots = new[] { page.transform, page.cardsContainerPanel!.parent! }.Distinct().ToList();
        var before = roots.SelectMany(r => r.children).ToHashSet();
        open();
        Engine.Step(40);
        var added = Added(roots, before);
        if (added == null) return new List<string> { name + ": not opened" };
        var found = Problems(backend.renderer.lastFrame, name, added, icons: true);
        GameObject.Destroy(added.gameObject);
        Engine.Step(2);
        return found;
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Every_screen_keeps_its_texts_and_icons_legible_and_no_smaller_than_twelve_units(int theme)
    {
        LThemeBuilder.SaveAppTheme(theme, true);
        SceneManager.LoadScene(ZPConsent.SceneName);
        Assert.True(Engine.StepUntil(() => PopupUserConsent.curInstance != null, 30));
        Engine.Step(3);
        var found = Problems(backend.renderer.lastFrame, "consent", PopupUserConsent.curInstance!.transform, icons: true);
        var landing = OpenLanding();
        Engine.Step(3);
        found.AddRange(Problems(backend.renderer.lastFrame, "landing", landing.transform, icons: true));
        SelectGameMain.Show(landing);
        Engine.Step(40);
        found.AddRange(Problems(backend.renderer.lastFrame, "chooser", SelectGameMain.curInstance!.transform, icons: true));
        SelectGameMain.DismissMe();

        TQDebugSetup.autoPlayGame = true;
        TQCardsSetup.gameTypePlay = GamesDatabase.GameType.SPADES;
        Game.SetupVexaSystem();
        TQAppMain.ShowGameScreen();
        Assert.True(Engine.StepUntil(() => Trick.curTrick?.playedCards.Count >= 2, 40000));
        Engine.Step(2);
        var page = GamePage.curInstance!;
        // the header, the seat widgets with their bubbles, and the cards on the table
        found.AddRange(Problems(backend.renderer.lastFrame, "table", page.transform, icons: true));
        Assert.True(Engine.StepUntil(() => AlertRoundOver.curInstance != null, 400000));
        Engine.Step(30);
        found.AddRange(Problems(backend.renderer.lastFrame, "round summary", AlertRoundOver.curInstance!.transform, icons: true));

        TQDebugSetup.autoPlayGame = false;
        found.AddRange(DialogProblems(page, "bid", () => AlertBid.Show(page)));
        found.AddRange(DialogProblems(page, "trump", () => AlertSelectTrump.Show(page)));
        found.AddRange(DialogProblems(page, "chat", () => AlertChat.Show(page)));
        found.AddRange(DialogProblems(page, "settings", () => AlertSettings.Show(page, page.cardsContainerPanel!.parent)));
        found.AddRange(DialogProblems(page, "theme selector", () => AlertThemeSelector.Show(page, AlertThemeSelector.ThemeEditorType.BASE_AND_COLORS)));
        found.AddRange(DialogProblems(page, "rules", () => AlertRules.Show(page)));
        found.AddRange(DialogProblems(page, "new game", () => AlertNewGame.Show(page)));
        found.AddRange(DialogProblems(page, "cards of the round", () => AlertRoundMoves.Show(page)));
        found.AddRange(DialogProblems(page, "update", () => AlertUpdate.Show(page, page.transform)));
        found.AddRange(DialogProblems(page, "toast", () => AlertToast.Show(page, "Internal system error. Exit and restart new game.", page.transform)));
        found.AddRange(DialogProblems(page, "trump broken", () => TrumpBrokenToast.Show(page)));
        // the selector's other tabs, reached as a player reaches them: by switching from the first
        foreach (var (tab, label) in new (Action<AlertThemeSelector>, string)[] { (d => d.actCardsBack(), "cards back"), (d => d.actCardsFront(), "cards front") })
        {
            found.AddRange(DialogProblems(page, "theme selector " + label, () =>
            {
                var selector = AlertThemeSelector.Show(page, AlertThemeSelector.ThemeEditorType.BASE_AND_COLORS)!;
                Engine.Step(3);
                tab(selector);
            }));
        }
        found.AddRange(DialogProblems(page, "leave question", () => AlertConfirmLeave.Ask(page, "Exit Game", () => { })));
        found.AddRange(DialogProblems(page, "kicked", () => AlertKicked.Show(page, "Connection lost", "Legibility")));
        AlertKicked.ForgetSlot();
        Device.reachabilityOverride = false;
        found.AddRange(DialogProblems(page, "connection lost", () => AlertConnectNet.Show(page)));
        Device.reachabilityOverride = null;
        found.AddRange(DialogProblems(page, "rate us", () => AlertRateUs.TryShow(page, AlertRateUs.RatingType.STOR)));
        found.AddRange(DialogProblems(page, "welcome sign-in", () => TQLoginPopUp.Show(page)));
        found.AddRange(DialogProblems(page, "welcome toast", () =>
            AlertToast.Show(page, "Welcome Player 1", page.transform, AlertToast.Position.Bottom, AlertToast.Duration.Normal)));
        // a theme tried in the selector re-themes the open dialog: its texts and its close control follow at once
        found.AddRange(DialogProblems(page, "theme selector trying a theme", () =>
        {
            var selector = AlertThemeSelector.Show(page, AlertThemeSelector.ThemeEditorType.BASE_AND_COLORS)!;
            Engine.Step(3);
            selector.Cells().First(c => c.thType != theme && CardFaceStyles.Theme(c.thType).panel != CardFaceStyles.Theme(theme).panel).actBuyOrSet();
        }));
        LThemeBuilder.tempBaseTheme = -1;
        Assert.True(found.Count == 0, "theme " + theme + ":\n" + string.Join("\n", found));
    }
}
