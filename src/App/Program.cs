using System.Diagnostics;
using System.Globalization;
using CardTable.Platform.RaylibBackend;

namespace CardTable;

/// <summary>
/// Starts the program: the window (or, with "--headless --frames N", the headless loop for N frames),
/// the preference store at its default file, then the scenes through <see cref="AppBoot.Start"/>.
/// "--timing" writes when the first frame was drawn and, at the end, the frames run and drawn per second;
/// "--screenshot FILE" (with "--frames N", in the window) saves the last frame as a PNG.
/// "--headless --online host|join ..." plays one online table by itself (see <see cref="OnlineSessionDriver"/>),
/// "--speed K" times as fast as real time.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        bool headless = args.Contains("--headless");
        bool timing = args.Contains("--timing");
        int frames = ReadInt(args, "--frames", headless ? 60 : 0);
        string? screenshot = ReadText(args, "--screenshot");

        Task? preparing = null;
        if (!headless)
        {
            // while this thread opens the window, workers load the GL libraries, read the preferences and begin the
            // start-up work (which touches nothing the window's creation uses); the engine starts once they are done
            GlDriverPreload.Start();
            preparing = Task.Run(() =>
            {
                PlayerPrefs.UseFile(PlayerPrefs.DefaultPath);
                StartupWork.Begin(args, Path.GetDirectoryName(PlayerPrefs.DefaultPath)!);
            });
        }

        IBackend backend;
        RaylibBackend? window = null;
        if (headless)
        {
            backend = new HeadlessBackend();
        }
        else
        {
            var problem = DisplayCheck.Problem();
            if (problem != null)
            {
                preparing?.Wait();
                Console.Error.WriteLine("CardTable cannot open its window: " + problem);
                return 2;
            }
            window = RaylibBackend.Open("CardTable", textSizes: StartupWork.FirstTextSizes(args));
            backend = window;
        }

        try
        {
            preparing?.GetAwaiter().GetResult();
            Engine.Initialize(backend);
            // the engine's reset leaves an empty store in memory: the program's store is its file, in the window too
            // (read early for the start-up work, and read again here with what that work stored)
            PlayerPrefs.UseFile(PlayerPrefs.DefaultPath);
            var online = OnlineSessionDriver.ReadOptions(args);
            if (online != null)
            {
                OnlineSessionDriver.Prepare(online);
                // the network's limits keep in step with the game's waits, which count game time
                if (headless) CardTable.Platform.Database.NetworkDatabaseOptions.DefaultPace = Math.Max(1, ReadInt(args, "--speed", 1));
            }
            if (window != null) MemoryAfterLoads.Install();
            AppBoot.Start();
            if (timing) ReportFirstFrame();
            // the first scene is built and its behaviours started before the window shows anything, so that the
            // first picture is the whole screen, not the scene as it stands before its behaviours start
            if (window != null) Engine.Tick(1f / 60f, draw: false);
            var clock = Stopwatch.StartNew();
            if (online != null && headless) RunOnline(ReadInt(args, "--speed", 1), ReadInt(args, "--max-seconds", 600));
            else if (frames > 0) RunFrames(frames, headless, window, screenshot);
            else Engine.Run();
            if (timing)
            {
                double seconds = Math.Max(clock.Elapsed.TotalSeconds, 1e-9);
                double fps = Engine.frameCount / seconds;
                // a window draws only the frames that show something new
                string drawn = window == null ? "" : string.Create(CultureInfo.InvariantCulture,
                    $", drawn: {window.raylibRenderer.framesPresented} ({window.raylibRenderer.framesPresented / seconds:0.0} per second)");
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames: {Engine.frameCount} in {clock.Elapsed.TotalSeconds:0.00} s ({fps:0.0} per second){drawn}"));
            }
            PlayerPrefs.Save();
            return online != null ? OnlineSessionDriver.exitCode : 0;
        }
        finally
        {
            // a database server this copy started runs on for the others, and stops by itself once nobody uses it
            window?.Dispose();
        }
    }

    private static void RunFrames(int frames, bool headless, RaylibBackend? window, string? screenshot)
    {
        var sw = Stopwatch.StartNew();
        double last = 0;
        for (int i = 0; i < frames && !Engine.isQuitting && !Engine.backend.ShouldClose; i++)
        {
            if (i == frames - 1 && window != null && screenshot != null) window.SaveScreenshot(screenshot);
            double now = sw.Elapsed.TotalSeconds;
            Engine.Tick(headless ? 1f / 60f : (float)Math.Min(now - last, 0.1));
            last = now;
        }
        Engine.SendQuit();
    }

    /// <summary>
    /// Headless online play runs in real time, <paramref name="speed"/> times as fast (every copy at a table must
    /// use the same speed, since waits and turn bars count frame time), until the session quits or time runs out.
    /// </summary>
    private static void RunOnline(int speed, int maxSeconds)
    {
        speed = Math.Max(1, speed);
        const float dt = 1f / 60f;
        var sw = Stopwatch.StartNew();
        long frame = 0;
        while (!Engine.isQuitting)
        {
            Engine.Tick(dt);
            frame++;
            if (sw.Elapsed.TotalSeconds > maxSeconds) OnlineSessionDriver.GiveUp("out of time");
            // until the next frame is due, what the database brings is taken in as it comes (a move then waits
            // for no frame to be handed to the game)
            double due = frame * dt / speed;
            for (double ahead = due - sw.Elapsed.TotalSeconds; ahead > 0.001; ahead = due - sw.Elapsed.TotalSeconds)
            {
                if (MainThread.WaitForPost(TimeSpan.FromSeconds(Math.Min(ahead, 0.05)))) MainThread.RunPending();
            }
        }
        Engine.SendQuit();
    }

    private static void ReportFirstFrame()
    {
        void OnFrame()
        {
            Engine.frameCompleted -= OnFrame;
            var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame drawn {sinceStart.TotalMilliseconds:0} ms after start"));
        }
        Engine.frameCompleted += OnFrame;
    }

    private static string? ReadText(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i < 0 || i + 1 >= args.Length ? null : args[i + 1];
    }

    private static int ReadInt(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0 || i + 1 >= args.Length) return fallback;
        return int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0 ? n : fallback;
    }
}
