using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;

namespace CardTable.Platform.RaylibBackend;

/// <summary>A frame read back from the window: RGBA bytes, rows from the top.</summary>
public sealed class ScreenCapture
{
    public ScreenCapture(int width, int height, byte[] rgba)
    {
        this.width = width; this.height = height; this.rgba = rgba;
    }

    public int width { get; }
    public int height { get; }
    public byte[] rgba { get; }

    /// <summary>The pixel at window position (x, y), x from the left and y from the top.</summary>
    public (byte r, byte g, byte b, byte a) Pixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }
}

/// <summary>
/// Draws in canvas units through raylib: every point goes through <see cref="CanvasScaler"/> so the
/// canvas keeps its proportions in any window size. A frame's calls are kept and drawn at its end, and only when
/// they differ from the last frame's, so a window at rest costs next to nothing. Quads are drawn as textured rlgl
/// quads with back faces kept, so mirrored and turned cards show. Clipping uses the scissor test.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private sealed class GpuTexture
    {
        public RlTexture texture;
        public bool valid;
        // the picture this copy belongs to; once it is collected the copy is released
        public WeakReference<Platform.Texture2D>? owner;
    }

    private const int SweepEveryFrames = 600;
    private int framesToSweep = SweepEveryFrames;

    private readonly RaylibBackend owner;
    private readonly List<GpuTexture> loaded = new();
    private readonly List<(int x, int y, int w, int h)> clips = new();
    private readonly RaylibFonts fonts = new();
    private float scale = 1;
    private Vector2 offset;
    private Vector2 screen;
    private bool captureRequested;
    private string? screenshotPath;
    // this frame's draw calls and the last frame's: a frame that draws what the last one drew is not drawn again
    private readonly FrameRecord frames = new();
    private Vector2 shownScreen;
    private Color shownLetterbox;
    private bool redrawNeeded = true;

    internal RaylibRenderer(RaylibBackend owner) => this.owner = owner;

    /// <summary>Colour of the bars beside the canvas when the window's proportions differ.</summary>
    public Color letterboxColor = Color.black;

    /// <summary>The last frame read back after <see cref="RequestCapture"/>.</summary>
    public ScreenCapture? lastCapture { get; private set; }

    public void RequestCapture() => captureRequested = true;

    internal void RequestScreenshot(string fullPath) => screenshotPath = fullPath;

    private void UpdateMapping()
    {
        screen = owner.ScreenSize;
        (scale, offset) = CanvasScaler.Fit(screen);
    }

    private Vector2 ToPixel(Vector2 canvas) =>
        new(offset.X + canvas.X * scale, offset.Y + (CanvasScaler.referenceSize.Y - canvas.Y) * scale);

    /// <summary>Frames drawn and shown since the window opened; frames that would show the same picture again
    /// are not drawn.</summary>
    public long framesPresented { get; private set; }

    /// <summary>Whether the last frame was drawn and shown.</summary>
    public bool lastFramePresented { get; private set; }

    /// <summary>Has the next frame drawn even when it shows what the last one showed (the window's contents
    /// may have been lost).</summary>
    public void Invalidate() => redrawNeeded = true;

    public void BeginFrame()
    {
        UpdateMapping();
        frames.Begin();
    }

    /// <summary>Draws and shows the frame's calls when they differ from the last frame's (or the picture is asked
    /// for, the window changed size or lost its contents); otherwise the window keeps its picture and only
    /// reads its input and waits for the next frame's turn.</summary>
    public void EndFrame()
    {
        if (--framesToSweep <= 0)
        {
            framesToSweep = SweepEveryFrames;
            ReleaseUnused();
        }
        if (GlfwHooks.refreshRequested)
        {
            GlfwHooks.refreshRequested = false;
            redrawNeeded = true;
        }
        bool same = frames.End();
        bool present = redrawNeeded || captureRequested || screenshotPath != null || screen != shownScreen || letterboxColor != shownLetterbox || !same;
        lastFramePresented = present;
        if (!present)
        {
            owner.RestUntilNextFrame();
            return;
        }
        redrawNeeded = false;
        shownScreen = screen;
        shownLetterbox = letterboxColor;
        framesPresented++;
        Present();
    }

    private void Present()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRl(letterboxColor));
        Rlgl.DisableBackfaceCulling();
        clips.Clear();
        // nothing spills into the bars beside the canvas
        var canvas = (Round(offset.X), Round(offset.Y), Round(CanvasScaler.referenceSize.X * scale), Round(CanvasScaler.referenceSize.Y * scale));
        clips.Add(canvas);
        Raylib.BeginScissorMode(canvas.Item1, canvas.Item2, canvas.Item3, canvas.Item4);
        foreach (ref readonly var c in frames.frame.commands)
        {
            switch (c.kind)
            {
                case DrawList.Kind.Quad: Quad(c.sprite, c.quad, c.color); break;
                case DrawList.Kind.Text: fonts.Draw(c.font, c.text!, ToPixel(c.quad.topLeft), c.fontSize * scale, ToRl(c.color)); break;
                case DrawList.Kind.PushClip: Clip(c.clip); break;
                case DrawList.Kind.PopClip: Unclip(); break;
            }
        }
        Raylib.EndScissorMode();
        if (captureRequested || screenshotPath != null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                if (captureRequested) lastCapture = Copy(image);
                if (screenshotPath != null)
                {
                    var dir = Path.GetDirectoryName(screenshotPath);
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    if (!Raylib.ExportImage(image, screenshotPath)) PlatformLog.Error($"Could not write screenshot {screenshotPath}");
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
                captureRequested = false;
                screenshotPath = null;
            }
        }
        Raylib.EndDrawing();
        owner.FramePresented();
    }

    private static unsafe ScreenCapture Copy(RlImage image)
    {
        int w = image.Width, h = image.Height;
        var bytes = new byte[w * h * 4];
        if (image.Format == PixelFormat.UncompressedR8G8B8A8)
        {
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
        }
        else
        {
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                int i = (y * w + x) * 4;
                bytes[i] = c.R; bytes[i + 1] = c.G; bytes[i + 2] = c.B; bytes[i + 3] = c.A;
            }
        }
        return new ScreenCapture(w, h, bytes);
    }

    public void DrawQuad(Sprite? sprite, in Quad quad, Color tint) => frames.frame.AddQuad(sprite, quad, tint);

    private void Quad(Sprite? sprite, in Quad quad, Color tint)
    {
        uint textureId;
        float u0 = 0, u1 = 1, vTop = 0, vBottom = 1;
        var uv = quad.uv.width == 0 && quad.uv.height == 0 ? new RectF(0, 0, 1, 1) : quad.uv;
        var gpu = sprite == null ? null : Upload(sprite.texture);
        if (gpu is { valid: true })
        {
            textureId = gpu.texture.Id;
            var tex = sprite!.texture;
            var r = sprite.rect;
            float tw = Math.Max(1, tex.width), th = Math.Max(1, tex.height);
            u0 = (r.x + uv.x * r.width) / tw;
            u1 = (r.x + uv.xMax * r.width) / tw;
            vBottom = 1f - (r.y + uv.y * r.height) / th;
            vTop = 1f - (r.y + uv.yMax * r.height) / th;
        }
        else
        {
            // no picture (or one that failed to load): a plain tinted quad, as an image without sprite shows
            textureId = Rlgl.GetTextureIdDefault();
        }
        var tl = ToPixel(quad.topLeft);
        var bl = ToPixel(quad.bottomLeft);
        var br = ToPixel(quad.bottomRight);
        var tr = ToPixel(quad.topRight);
        var c = ToRl(tint);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, vTop); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, vBottom); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, vBottom); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, vTop); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Frees the GPU copies of pictures that nothing holds any more.</summary>
    public void ReleaseUnused()
    {
        for (int i = loaded.Count - 1; i >= 0; i--)
        {
            var t = loaded[i];
            if (t.owner != null && t.owner.TryGetTarget(out _)) continue;
            if (t.valid) Raylib.UnloadTexture(t.texture);
            t.valid = false;
            loaded.RemoveAt(i);
        }
    }

    /// <summary>Number of pictures with a GPU copy.</summary>
    public int texturesLoaded => loaded.Count;

    private GpuTexture Upload(Platform.Texture2D texture)
    {
        if (texture.native is GpuTexture done) return done;
        var gpu = new GpuTexture { owner = new WeakReference<Platform.Texture2D>(texture) };
        try
        {
            if (texture.filePath != null)
            {
                gpu.texture = Raylib.LoadTexture(texture.filePath);
            }
            else if (texture.rgba != null && texture.rgba.Length >= texture.width * texture.height * 4)
            {
                gpu.texture = FromPixels(texture.rgba, texture.width, texture.height);
            }
            gpu.valid = gpu.texture.Id != 0;
            if (gpu.valid)
            {
                Raylib.SetTextureFilter(gpu.texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(gpu.texture, TextureWrap.Clamp);
            }
            else
            {
                PlatformLog.Error($"Image '{texture.name}' could not be loaded{(texture.filePath != null ? " from " + texture.filePath : "")}");
            }
        }
        catch (Exception e)
        {
            PlatformLog.Exception(e);
        }
        texture.native = gpu;
        loaded.Add(gpu);
        return gpu;
    }

    private static unsafe RlTexture FromPixels(byte[] rgba, int width, int height)
    {
        fixed (byte* p = rgba)
        {
            var image = new RlImage { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    public void DrawText(FontAsset? font, string text, Vector2 topLeft, float fontSize, Color color)
        => frames.frame.AddText(font, text, topLeft, fontSize, color);

    public Vector2 MeasureText(FontAsset? font, string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return new Vector2(0, Math.Max(0, fontSize));
        UpdateMapping();
        return fonts.Measure(font, text, fontSize, fontSize * scale);
    }

    public void PushClip(RectF canvasRect) => frames.frame.AddPushClip(canvasRect);

    public void PopClip() => frames.frame.AddPopClip();

    private void Clip(RectF canvasRect)
    {
        var tl = ToPixel(new Vector2(canvasRect.x, canvasRect.yMax));
        var next = (x: Round(tl.X), y: Round(tl.Y), w: Round(canvasRect.width * scale), h: Round(canvasRect.height * scale));
        if (clips.Count > 0)
        {
            var top = clips[^1];
            int x0 = Math.Max(top.x, next.x), y0 = Math.Max(top.y, next.y);
            int x1 = Math.Min(top.x + top.w, next.x + next.w), y1 = Math.Min(top.y + top.h, next.y + next.h);
            next = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        clips.Add(next);
        Raylib.BeginScissorMode(next.x, next.y, next.w, next.h);
    }

    private void Unclip()
    {
        if (clips.Count <= 1) return;
        clips.RemoveAt(clips.Count - 1);
        var top = clips[^1];
        Raylib.BeginScissorMode(top.x, top.y, top.w, top.h);
    }

    private static int Round(float v) => (int)MathF.Round(v);

    internal static RlColor ToRl(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    public void Dispose()
    {
        foreach (var t in loaded)
        {
            if (t.valid) Raylib.UnloadTexture(t.texture);
            t.valid = false;
        }
        loaded.Clear();
        fonts.Dispose();
    }
}
