using System.Numerics;

namespace CardTable.Platform;

/// <summary>What the frame loop needs from a window (or from the headless stand-in).</summary>
public interface IBackend
{
    IRenderer Renderer { get; }
    IInput Input { get; }
    IAudioBackend Audio { get; }
    /// <summary>True once the user closed the window.</summary>
    bool ShouldClose { get; }
    /// <summary>Size of the window in pixels.</summary>
    Vector2 ScreenSize { get; }
    /// <summary>Reads the pixel size of an image file, or null when it cannot be read.</summary>
    (int width, int height)? ReadImageSize(string path) => ImageFiles.ReadPngSize(path);
}

/// <summary>Draw calls in canvas units (1200 x 800 reference canvas, origin bottom-left, y up).</summary>
public interface IRenderer
{
    void BeginFrame();
    void EndFrame();
    /// <summary>Draws a textured (or, with a null sprite, plain) quad. Corners: bottom-left, bottom-right,
    /// top-right, top-left, in canvas units.</summary>
    void DrawQuad(Sprite? sprite, in Quad quad, Color tint);
    /// <summary>Draws one line of text with its top-left corner at <paramref name="topLeft"/>.</summary>
    void DrawText(FontAsset? font, string text, Vector2 topLeft, float fontSize, Color color);
    /// <summary>Width and height of one line of text in canvas units.</summary>
    Vector2 MeasureText(FontAsset? font, string text, float fontSize);
    /// <summary>Limits drawing to a canvas rectangle until the matching pop.</summary>
    void PushClip(RectF canvasRect);
    void PopClip();
}

/// <summary>Four corners of a quad in canvas units, with texture coordinates 0..1.</summary>
public struct Quad
{
    public Vector2 bottomLeft, bottomRight, topRight, topLeft;
    /// <summary>Part of the sprite to show (0..1 of its width and height, from its bottom-left).</summary>
    public RectF uv;

    public Quad(Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl)
    {
        bottomLeft = bl; bottomRight = br; topRight = tr; topLeft = tl;
        uv = new RectF(0, 0, 1, 1);
    }

    public readonly Vector2 Center => (bottomLeft + bottomRight + topRight + topLeft) / 4f;

    /// <summary>The quad of a rectangle (local units) placed by a transform's world matrix, projected
    /// flat (a rotation about the vertical axis shows as a narrower card, like turning over).</summary>
    public static Quad FromRect(RectF r, in Matrix4x4 world)
    {
        static Vector2 P(float x, float y, in Matrix4x4 m)
        {
            var v = Vector3.Transform(new Vector3(x, y, 0), m);
            return new Vector2(v.X, v.Y);
        }
        return new Quad(P(r.x, r.y, world), P(r.xMax, r.y, world), P(r.xMax, r.yMax, world), P(r.x, r.yMax, world));
    }
}

/// <summary>Pointer, keyboard and clipboard, read once per frame.</summary>
public interface IInput
{
    void BeginFrame();
    /// <summary>Pointer position in canvas units.</summary>
    Vector2 pointerPosition { get; }
    bool pointerHeld { get; }
    bool pointerPressedThisFrame { get; }
    bool pointerReleasedThisFrame { get; }
    float wheelDelta { get; }
    /// <summary>Characters typed this frame.</summary>
    string typedText { get; }
    bool KeyPressedThisFrame(Key key);
    string clipboardText { get; set; }
}

/// <summary>Keys the controls react to. Paste, Copy, Cut and SelectAll are the usual Ctrl chords.</summary>
public enum Key { Backspace, Enter, Escape, Left, Right, Delete, Tab, Paste, Up, Down, Home, End, Copy, Cut, SelectAll }

public interface IAudioBackend
{
    bool isAvailable { get; }
    /// <summary>Plays a clip; returns a voice id (0 when nothing plays).</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void Update();
}

/// <summary>An RGBA colour with components in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static Color white => new(1, 1, 1);
    public static Color black => new(0, 0, 0);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0);
    public static Color green => new(0, 1, 0);
    public static Color blue => new(0, 0, 1);
    public static Color yellow => new(1, 0.92f, 0.016f);
    public static Color gray => new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; false on anything else.</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        color = white;
        if (string.IsNullOrEmpty(text)) return false;
        var s = text.StartsWith('#') ? text[1..] : text;
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var v)) return false;
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override readonly string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}

/// <summary>Maps the 1200 x 800 reference canvas onto a window, kept in proportion and centred.</summary>
public static class CanvasScaler
{
    public static readonly Vector2 referenceSize = new(1200, 800);

    /// <summary>Pixels per canvas unit and the pixel offset of the canvas's top-left corner.</summary>
    public static (float scale, Vector2 offset) Fit(Vector2 screen)
    {
        float scale = MathF.Min(screen.X / referenceSize.X, screen.Y / referenceSize.Y);
        if (scale <= 0) scale = 1;
        var used = referenceSize * scale;
        return (scale, (screen - used) / 2f);
    }

    /// <summary>Canvas point (y up) to window pixel (y down).</summary>
    public static Vector2 CanvasToScreen(Vector2 canvas, Vector2 screen)
    {
        var (s, o) = Fit(screen);
        return new Vector2(o.X + canvas.X * s, o.Y + (referenceSize.Y - canvas.Y) * s);
    }

    /// <summary>Window pixel (y down) to canvas point (y up).</summary>
    public static Vector2 ScreenToCanvas(Vector2 pixel, Vector2 screen)
    {
        var (s, o) = Fit(screen);
        return new Vector2((pixel.X - o.X) / s, referenceSize.Y - (pixel.Y - o.Y) / s);
    }
}
