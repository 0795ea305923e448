using System.Globalization;
using System.Numerics;
using CardTable.App.Tests.Shell;

namespace CardTable.App.Tests.Looks;

/// <summary>
/// In every base theme the theme selector offers, the landing page's button labels stand at least 4.5 to 1
/// against the buttons under them, and no text of the landing page, the chooser or the table is smaller
/// than 12 units of the 1200 x 800 canvas. The colour under a text is found by compositing, in draw order, the quads
/// of the frame that cover the text's box, sampling their sprites' own pixels.
/// </summary>
[Collection("Engine")]
public sealed class LegibilityTests : ShellTestBase
{
    public const double MinContrast = 4.5;

    // the drawn sprites of a theme are registered again for this engine
    public LegibilityTests() => CardsCreator.Reset();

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

    /// <summary>The average colour of an icon's opaque pixels.</summary>
    private static Vector4? IconInk(DrawCommand q)
    {
        var s = q.sprite;
        if (s?.texture.rgba == null) return null;
        var t = s.texture.rgba;
        var sum = Vector3.Zero;
        int n = 0;
        for (int i = 0; i < t.Length; i += 4)
        {
            if (t[i + 3] < 200) continue;
            sum += new Vector3(t[i], t[i + 1], t[i + 2]) / 255f;
            n++;
        }
        if (n == 0) return null;
        var avg = sum / n;
        return new Vector4(avg.X * q.color.r, avg.Y * q.color.g, avg.Z * q.color.b, q.color.a);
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
                float y = (q.bottomLeft.Y + q.topLeft.Y) / 2;
                // a line scrolled out of its list's view is not seen
                if (cmd.clip is { } clip && !clip.Contains(new Vector2(q.bottomLeft.X + 1, y))) continue;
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
            else if (icons && cmd.source?.name == "icon" && IconInk(cmd) is { } ink4 && ink4.W > 0.5f)
            {
                var bg = Beneath(frame, i, cmd.quad.Center);
                var ink = new Vector3(ink4.X, ink4.Y, ink4.Z) * ink4.W + bg * (1 - ink4.W);
                double r = Contrast(ink, bg);
                if (r < MinContrast) found.Add($"{screen}: icon {cmd.name} of {cmd.source.transform.parent?.name} {r:0.00}:1 ({Hex(ink)} on {Hex(bg)})");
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

    [Theory]
    [MemberData(nameof(Themes))]
    public void No_text_of_the_landing_page_chooser_or_table_is_below_twelve_units(int theme)
    {
        LThemeBuilder.SaveAppTheme(theme, true);
        var page = OpenLanding();
        Engine.Step(3);
        var found = Problems(backend.renderer.lastFrame, "landing").Where(p => p.Contains(" px")).ToList();
        SelectGameMain.Show(page);
        Engine.Step(3);
        found.AddRange(Problems(backend.renderer.lastFrame, "chooser").Where(p => p.Contains(" px")));
        SelectGameMain.DismissMe();
        TQDebugSetup.autoPlayGame = true;
        TQCardsSetup.gameTypePlay = GamesDatabase.GameType.SPADES;
        Game.SetupVexaSystem();
        TQAppMain.ShowGameScreen();
        Assert.True(Engine.StepUntil(() => Trick.curTrick?.playedCards.Count >= 2, 40000));
        Engine.Step(2);
        found.AddRange(Problems(backend.renderer.lastFrame, "table").Where(p => p.Contains(" px")));
        Assert.True(found.Count == 0, string.Join("\n", found));
    }
}
