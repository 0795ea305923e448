using System.Numerics;
using Raylib_cs;

namespace CardTable.Platform.RaylibBackend;

/// <summary>
/// The real window: a resizable raylib window paced at 60 frames per second, showing the 1200 x 800
/// canvas in proportion (letterboxed), with mouse and keyboard input and the sound device.
/// One per process.
/// </summary>
public sealed class RaylibBackend : IBackend, IDisposable
{
    private readonly RaylibRenderer renderer;
    private readonly RaylibInput input;
    private readonly RaylibAudio audio;
    private bool focused = true;
    private bool minimized;
    private bool disposed;

    private RaylibBackend(string title, int width, int height, bool withAudio, IEnumerable<float> textSizes)
    {
        // raylib's own notes (glyph sizes, GL details) are noise here; failures are logged by the backend
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // the default font is read and the first screen's faces rasterised on workers while the window opens
        RaylibFonts.ReadAhead(textSizes);
        Raylib.InitWindow(width, height, title);
        Raylib.SetWindowMinSize(480, 320);
        Raylib.SetTargetFPS(60);
        // Escape belongs to the program (back / close dialog), not to raylib's quit
        Raylib.SetExitKey(KeyboardKey.Null);
        renderer = new RaylibRenderer(this);
        input = new RaylibInput(this);
        audio = new RaylibAudio(withAudio);
    }

    /// <summary>Opens the window, or throws <see cref="InvalidOperationException"/> with the reason when
    /// there is no display. <paramref name="textSizes"/> are the pixel sizes of the first screen's texts in the
    /// default font, whose faces are made while the window opens.</summary>
    public static RaylibBackend Open(string title = "CardTable", int width = 1200, int height = 800, bool withAudio = true,
        IEnumerable<float>? textSizes = null)
    {
        var problem = DisplayCheck.Problem();
        if (problem != null) throw new InvalidOperationException("Cannot open the window: " + problem);
        return new RaylibBackend(title, width, height, withAudio, textSizes ?? Array.Empty<float>());
    }

    public IRenderer Renderer => renderer;
    public IInput Input => input;
    public IAudioBackend Audio => audio;
    public RaylibRenderer raylibRenderer => renderer;
    public bool ShouldClose => Raylib.WindowShouldClose();
    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Asks the window manager for a new window size (it may refuse).</summary>
    public void SetWindowSize(int width, int height) => Raylib.SetWindowSize(width, height);

    /// <summary>Writes the next drawn frame to a PNG file (any folder).</summary>
    public void SaveScreenshot(string path) => renderer.RequestScreenshot(Path.GetFullPath(path));

    /// <summary>Tells the behaviours when the window gains or loses focus or is minimised (called once per frame).</summary>
    internal void PollWindowState()
    {
        bool f = Raylib.IsWindowFocused();
        if (f != focused)
        {
            focused = f;
            Engine.SendFocus(f);
        }
        bool m = Raylib.IsWindowMinimized();
        if (m != minimized)
        {
            minimized = m;
            Engine.SendPause(m);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        audio.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
