/*
 * Draws small scenes through the real window and reads the pixels back, with further checks on
 * sound, texture release and screenshots. Each test calls Begin on the shared fixture, builds
 * objects from the drawable helper behaviours here, lets the engine run or captures a frame, and
 * compares the result with numbers worked out by hand. Scene positions are canvas units with y
 * pointing up, while captured pixels count rows downwards, so a canvas y is turned into row 800 -
 * y before reading. That holds only while the window is 1200 x 800, so a test that resizes it must
 * put the size back.
 */
using System.Numerics;
using CardTable.Platform.RaylibBackend;

namespace CardTable.Window.Tests;

[Collection("Window")]
public sealed class WindowDrawingTests
{
    private readonly WindowFixture window;

    public WindowDrawingTests(WindowFixture window) => this.window = window;

    /// <summary>A rectangle filled with one colour, or with a sprite tinted by it.</summary>
    private sealed class Fill : Behaviour, IDrawable
    {
        public Color color = Color.white;
        public Sprite? sprite;
        public void Draw(IRenderer renderer) =>
            renderer.DrawQuad(sprite, Quad.FromRect(transform.rect, transform.localToWorldMatrix), color);
    }

    /// <summary>
    /// Draws white text from the top left corner of its rectangle. The rectangle only places the
    /// text: its width and height do not wrap, scale or cut it.
    /// </summary>
    private sealed class Label : Behaviour, IDrawable
    {
        public string text = "";
        public float size = 40;
        public void Draw(IRenderer renderer)
        {
            var r = Platform.Renderer2D.WorldRect(transform);
            renderer.DrawText(null, text, new Vector2(r.x, r.yMax), size, Color.white);
        }
    }

    private sealed class Clip : Behaviour, IClipper
    {
        public bool clipsChildren => true;
    }

    /// <summary>
    /// Makes an object whose lower left corner lies at (x, y). The zero pivot puts the position at
    /// that corner, and the position is in world space, so a child is also given in canvas units
    /// and not relative to its parent.
    /// </summary>
    private static Transform Rect(string name, Transform? parent, float x, float y, float w, float h)
    {
        var t = new GameObject(name, parent).transform;
        t.pivot = Vector2.Zero;
        t.sizeDelta = new Vector2(w, h);
        t.position = new Vector3(x, y, 0);
        return t;
    }

    private static Fill Filled(string name, Transform? parent, float x, float y, float w, float h, Color c)
    {
        var f = Rect(name, parent, x, y, w, h).gameObject.AddComponent<Fill>();
        f.color = c;
        return f;
    }

    /// <summary>
    /// Allows each channel to be off by 8, which absorbs rounding in blending: half white over red
    /// gives 127.5 in green and blue, tested as 128. Alpha is not compared.
    /// </summary>
    private static void AssertColour((byte r, byte g, byte b, byte a) px, byte r, byte g, byte b, string where)
    {
        Assert.True(Math.Abs(px.r - r) <= 8 && Math.Abs(px.g - g) <= 8 && Math.Abs(px.b - b) <= 8,
            $"{where}: expected ({r},{g},{b}), got ({px.r},{px.g},{px.b})");
    }

    /// <summary>Window pixel of a canvas point when the window is exactly 1200 x 800.</summary>
    private static (byte r, byte g, byte b, byte a) At(ScreenCapture shot, float x, float y) =>
        shot.Pixel((int)x, (int)(800 - y));

    [WindowFact]
    public void AKnownSceneShowsItsColoursWhereTheCanvasPutsThem()
    {
        var backend = window.Begin();
        // The pixel lookups below are only right at exactly this size, so a different one fails
        // here first.
        Assert.Equal(new Vector2(1200, 800), backend.ScreenSize);
        Filled("left", null, 0, 0, 600, 800, Color.red);
        Filled("right", null, 600, 0, 600, 800, Color.blue);
        // drawn later, so on top: a half-transparent white square over the red half
        Filled("veil", null, 100, 100, 100, 100, new Color(1, 1, 1, 0.5f));

        // a card turned 60 degrees about the vertical axis shows half its width
        var card = Filled("card", null, 0, 0, 200, 300, Color.green);
        // The pivot moves to the middle so that the card turns about its own centre, which is then
        // placed at (900, 400).
        card.transform.pivot = new Vector2(0.5f, 0.5f);
        card.transform.position = new Vector3(900, 400, 0);
        card.transform.localEulerAngles = new Vector3(0, 60, 0);

        // a textured quad: a 2 x 1 image, yellow on the left and white on the right, tinted by nothing
        var px = new byte[] { 255, 255, 0, 255, 255, 255, 255, 255 };
        var tex = new Sprite("two", new Platform.Texture2D("two", 2, 1, null, px));
        var pic = Filled("picture", null, 200, 500, 200, 100, Color.white);
        pic.sprite = tex;

        // a clipping panel: its child reaches outside but shows only inside
        var panel = Rect("panel", null, 250, 250, 100, 100);
        panel.gameObject.AddComponent<Clip>();
        Filled("overflow", panel, 200, 280, 300, 40, Color.black);

        var shot = window.Capture();
        Assert.Equal(1200, shot.width);
        Assert.Equal(800, shot.height);
        AssertColour(At(shot, 50, 50), 255, 0, 0, "red half");
        AssertColour(At(shot, 1150, 750), 0, 0, 255, "blue half");
        AssertColour(At(shot, 150, 150), 255, 128, 128, "white at half alpha over red");
        AssertColour(At(shot, 900, 400), 0, 255, 0, "card centre");
        // cos 60° is 0.5, so the 200 wide card covers 100 units, from x = 850 to 950. 855 is just
        // inside that edge and 845 just outside, where the blue half shows.
        AssertColour(At(shot, 900 - 45, 400), 0, 255, 0, "inside the narrowed card");
        AssertColour(At(shot, 900 - 55, 400), 0, 0, 255, "beside the narrowed card");
        // The picture spans x = 200 to 400 and its two texels meet at 300. Both samples stay well
        // away from that seam, where filtering could mix the colours.
        AssertColour(At(shot, 230, 550), 255, 255, 0, "left texel");
        AssertColour(At(shot, 370, 550), 255, 255, 255, "right texel");
        AssertColour(At(shot, 300, 300), 0, 0, 0, "clipped child inside its panel");
        // The child spans x = 200 to 500 and the panel only 250 to 350. Both 220 and 450 would be
        // black without clipping.
        AssertColour(At(shot, 220, 300), 255, 0, 0, "clipped child outside its panel, to the left");
        AssertColour(At(shot, 450, 300), 255, 0, 0, "clipped child outside its panel, to the right");
    }

    [WindowFact]
    public void TextWithAccentsAndSuitsDrawsInsideItsLine()
    {
        window.Begin();
        Filled("bg", null, 0, 0, 1200, 800, Color.black);
        var line = Rect("line", null, 100, 600, 800, 60);
        var label = line.gameObject.AddComponent<Label>();
        label.text = "Hâkem ♠♥♦♣ Ğ";
        // The width depends on the font's glyphs, so it is only bounded; the height must equal the
        // requested size.
        var size = Engine.backend.Renderer.MeasureText(null, label.text, 40);
        Assert.InRange(size.X, 150, 500);
        Assert.Equal(40, size.Y);

        var shot = window.Capture();
        int lit = 0, outside = 0;
        (int x, int y)? firstOutside = null;
        for (int y = 0; y < 800; y++)
        for (int x = 0; x < 1200; x++)
        {
            var p = shot.Pixel(x, y);
            // Text is white on black, so one channel is enough to tell ink; the threshold leaves
            // out faint smoothed edges.
            if (p.r < 128) continue;
            // accents and suit tops may reach a pixel or two past the line's box
            bool inLine = x >= 97 && x <= 100 + size.X + 3 && y >= 800 - 660 - 3 && y <= 800 - 660 + 40 + 3;
            if (inLine) lit++; else { outside++; firstOutside ??= (x, y); }
        }
        // Without a minimum of lit pixels, a frame with no text at all would pass the check for
        // stray ones.
        Assert.True(lit > 300, $"only {lit} lit pixels in the text line");
        Assert.True(outside == 0, $"{outside} lit pixels outside the line, first at {firstOutside}");
    }

    [WindowFact]
    public void TheCanvasKeepsItsProportionsWhenTheWindowIsWider()
    {
        var backend = window.Begin();
        Filled("all", null, 0, 0, 1200, 800, Color.green);
        try
        {
            backend.SetWindowSize(1600, 800);
            Engine.Step(3);
            // a tiling window manager may refuse the size; the mapping is then covered by the canvas tests
            Skip.If(backend.ScreenSize != new Vector2(1600, 800), "the window manager kept the window at " + backend.ScreenSize);
            // The height still fits at scale 1, so the canvas stays 1200 wide and (1600 - 1200) /
            // 2 = 200 pixels are left on each side. It covers x = 200 to 1400.
            var shot = window.Capture();
            AssertColour(shot.Pixel(100, 400), 0, 0, 0, "bar on the left");
            AssertColour(shot.Pixel(1500, 400), 0, 0, 0, "bar on the right");
            AssertColour(shot.Pixel(210, 400), 0, 255, 0, "canvas left edge");
            AssertColour(shot.Pixel(1390, 400), 0, 255, 0, "canvas right edge");
            // the pointer maps back into canvas units
            Assert.Equal(new Vector2(0, 800), CanvasScaler.ScreenToCanvas(new Vector2(200, 0), backend.ScreenSize));
        }
        finally
        {
            // Runs after a failure or a skip too, because the following tests use the same window.
            backend.SetWindowSize(1200, 800);
            Engine.Step(3);
        }
    }

    [WindowFact]
    public void SoundsPlayOverlappingOrStaySilentWithoutADevice()
    {
        var backend = window.Begin();
        // 4410 samples at 44100 per second last 0.1 seconds, the length given to the clip.
        var samples = new float[4410];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.1f) * 0.2f;
        var clip = new AudioClip("beep", Wav.FromSamples(samples, 44100), 0.1f);
        int a = backend.Audio.Play(clip, 1, false);
        int b = backend.Audio.Play(clip, 0.5f, false);
        int loop = backend.Audio.Play(clip, 0.5f, true);
        if (!backend.Audio.isAvailable)
        {
            // Without a device each Play must return 0 and not throw.
            Assert.Equal(0, a + b + loop);
            return;
        }
        // Distinct handles show that the same clip can play twice at once; the loop must outlast
        // both until it is stopped.
        Assert.NotEqual(a, b);
        Assert.True(Engine.StepUntil(() => !backend.Audio.IsPlaying(a) && !backend.Audio.IsPlaying(b), 120));
        Assert.True(backend.Audio.IsPlaying(loop));
        backend.Audio.Stop(loop);
        Assert.False(backend.Audio.IsPlaying(loop));
        // Three bytes are no valid sound file, so Play must answer 0 even with a working device.
        var broken = new AudioClip("broken", new byte[] { 1, 2, 3 }, 0);
        Assert.Equal(0, backend.Audio.Play(broken, 1, false));
    }

    [WindowFact]
    public void PicturesNothingHoldsAreReleasedFromTheGpu()
    {
        var backend = window.Begin();
        // Clears leftovers of earlier tests, so that the count taken next is a steady baseline.
        backend.raylibRenderer.ReleaseUnused();
        int before = backend.raylibRenderer.texturesLoaded;
        DrawThrowawayPictures(5);
        Assert.Equal(before + 5, backend.raylibRenderer.texturesLoaded);
        // The textures can go only once their pictures are unreachable: the first collection finds
        // them, their finalizers run, and the second reclaims what those held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        backend.raylibRenderer.ReleaseUnused();
        Assert.Equal(before, backend.raylibRenderer.texturesLoaded);
    }

    /// <summary>
    /// Kept out of line so that its locals end with its stack frame. Inlined, they could keep the
    /// pictures reachable during the caller's collections.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void DrawThrowawayPictures(int count)
    {
        var objects = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            var f = Filled("pic" + i, null, i * 10, 0, 10, 10, Color.white);
            f.sprite = Sprite.Solid("solid" + i);
            objects.Add(f.gameObject);
        }
        // One frame draws the pictures, which loads their textures; the one after Destroy runs
        // without them.
        Engine.Step();
        foreach (var o in objects) GameObject.Destroy(o);
        Engine.Step();
    }

    [WindowFact]
    public void AScreenshotLandsInTheFolderAsked()
    {
        var backend = window.Begin();
        Filled("all", null, 0, 0, 1200, 800, Color.blue);
        // A fresh name means the folder does not exist yet, so saving has to create it.
        var dir = Path.Combine(Path.GetTempPath(), "shots-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, "frame.png");
        backend.SaveScreenshot(file);
        // The file is looked for only after a frame has run.
        Engine.Step();
        Assert.True(File.Exists(file));
        Assert.Equal((1200, 800), ImageFiles.ReadPngSize(file));
        Directory.Delete(dir, true);
    }
}
