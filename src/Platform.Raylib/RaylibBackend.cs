using System.Numerics;
using Raylib_cs;

namespace CardTable.Platform.RaylibBackend;

/// <summary>
/// The real window: a resizable raylib window that fits its screen, paced at 60 frames per second, showing the
/// 1200 x 800 canvas in proportion (letterboxed), with mouse and keyboard input and the sound device.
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

    private RaylibBackend(string title, int? width, int? height, bool withAudio, IEnumerable<float> textSizes)
    {
        // raylib's own notes (glyph sizes, GL details) are noise here; failures are logged by the backend
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        bool fitToScreen = width == null || height == null;
        // a window sized to its screen opens hidden, so that it first shows at its size and place
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (fitToScreen ? ConfigFlags.HiddenWindow : 0));
        // the default font is read and the first screen's faces rasterised on workers while the window opens
        RaylibFonts.ReadAhead(textSizes);
        int w = width ?? (int)CanvasScaler.referenceSize.X, h = height ?? (int)CanvasScaler.referenceSize.Y;
        Raylib.InitWindow(w, h, title);
        if (fitToScreen)
        {
            int monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            (w, h) = WindowPlacement.Fit(mw, mh, w, h);
            Raylib.SetWindowSize(w, h);
            if (mw > 0 && mh > 0)
            {
                var at = Raylib.GetMonitorPosition(monitor);
                Raylib.SetWindowPosition((int)at.X + (mw - w) / 2, (int)at.Y + (mh - h) / 2);
            }
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        Raylib.SetWindowMinSize(Math.Min(480, w), Math.Min(320, h));
        Raylib.SetTargetFPS(60);
        // Escape belongs to the program (back / close dialog), not to raylib's quit
        Raylib.SetExitKey(KeyboardKey.Null);
        GlfwHooks.Install();
        renderer = new RaylibRenderer(this);
        input = new RaylibInput(this);
        audio = new RaylibAudio(withAudio);
    }

    /// <summary>Opens the window, or throws <see cref="InvalidOperationException"/> with the reason when
    /// there is no display. Without a size the window opens at the canvas's size where the screen has room for it
    /// and smaller, in proportion, where it has not (<see cref="WindowPlacement"/>), centred on the screen.
    /// <paramref name="textSizes"/> are the pixel sizes of the first screen's texts in the default font, whose faces
    /// are made while the window opens.</summary>
    public static RaylibBackend Open(string title = "CardTable", int? width = null, int? height = null, bool withAudio = true,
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

    /// <summary>Tells the behaviours when the window gains or loses focus or is minimised (called once per frame);
    /// the window is drawn afresh after such a change.</summary>
    internal void PollWindowState()
    {
        bool f = Raylib.IsWindowFocused();
        if (f != focused)
        {
            focused = f;
            renderer.Invalidate();
            Engine.SendFocus(f);
        }
        bool m = Raylib.IsWindowMinimized();
        if (m != minimized)
        {
            minimized = m;
            renderer.Invalidate();
            Engine.SendPause(m);
        }
    }

    private const double FrameSeconds = 1.0 / 60;
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private double lastFrameEnd;

    /// <summary>A drawn frame ended (raylib paced it).</summary>
    internal void FramePresented() => lastFrameEnd = clock.Elapsed.TotalSeconds;

    /// <summary>Ends a frame that was not drawn: the window's input is read and the thread sleeps until the next
    /// frame's turn, so frames keep their 60-per-second pace while the picture stands still.</summary>
    internal void RestUntilNextFrame()
    {
        Raylib.PollInputEvents();
        double wait = FrameSeconds - (clock.Elapsed.TotalSeconds - lastFrameEnd);
        if (wait > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(wait, FrameSeconds)));
        lastFrameEnd = clock.Elapsed.TotalSeconds;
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
