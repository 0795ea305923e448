/*
 * Draws one sample string with two font sets, one able to use a face prepared by ReadAhead and one
 * loading its own, and requires both rows to match pixel for pixel. Lettering components do the
 * drawing, and a single capture holds both rows, so they are compared under the same frame.
 */
using System.Numerics;
using CardTable.Platform.RaylibBackend;

namespace CardTable.Window.Tests;

/// <summary>The default font's faces rasterised on a worker while the window opens draw as raylib's own loader's.</summary>
[Collection("Window")]
public sealed class FontReadAheadWindowTests
{
    private const string Sample = "ZEPHRANT Studios, Wq 4.0.3 (121)";
    private readonly WindowFixture window;

    public FontReadAheadWindowTests(WindowFixture window) => this.window = window;

    private sealed class Lettering : Behaviour, IDrawable
    {
        public RaylibFonts? fonts;
        public Vector2 at;
        public void Draw(IRenderer renderer) => fonts!.Draw(null, Sample, at, 48, Raylib_cs.Color.White);
    }

    private static void Letter(string name, RaylibFonts fonts, Vector2 at)
    {
        var l = new GameObject(name).AddComponent<Lettering>();
        l.fonts = fonts;
        l.at = at;
    }

    [WindowFact]
    public void A_face_made_ahead_draws_the_letters_the_loader_draws()
    {
        window.Begin();
        // The size has to equal the 48 that Lettering.Draw asks for, and the call comes before
        // either font set draws.
        RaylibFonts.ReadAhead(new[] { 48f });
        using var ahead = new RaylibFonts();
        using var loaded = new RaylibFonts();
        // the first to draw takes the face made ahead; the other then loads its own
        Letter("ahead", ahead, new Vector2(40, 100));
        Letter("loaded", loaded, new Vector2(40, 300));
        var shot = window.Capture();
        // Zero left over shows that the prepared face was taken; without this, two self-loaded
        // faces would also compare equal.
        Assert.Equal(0, RaylibFonts.facesAhead);

        int inked = 0;
        for (int y = 0; y < 80; y++)
        {
            for (int x = 0; x < 1100; x++)
            {
                var a = shot.Pixel(40 + x, 100 + y);
                // Both rows start at x 40 and lie 200 pixels apart, so equal offsets address the
                // same spot of each text.
                Assert.Equal(shot.Pixel(40 + x, 300 + y), a);
                if (a.r > 128) inked++;
            }
        }
        // Two blank regions would match as well, so enough bright pixels must be present.
        Assert.True(inked > 1000, "the sample left too little ink: " + inked);
    }
}
