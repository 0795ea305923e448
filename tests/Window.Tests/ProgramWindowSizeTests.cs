/*
 * Measures the program's window on a virtual 1280 x 720 screen. The test starts the X server
 * first, because the program needs its display name in DISPLAY, then polls xdotool until the
 * window has a geometry and checks proportion, size and position. Start records the server and the
 * program in a list, from which Dispose ends them whether or not the test passed. The attribute at
 * the end skips the test on a machine without the two tools.
 */
using System.Diagnostics;
using System.Globalization;

namespace CardTable.Window.Tests;

/// <summary>The program started on a laptop-sized screen of its own (a virtual X server the test starts) opens its
/// window inside that screen, in the canvas's proportion.</summary>
[Collection("Window")]
public sealed class ProgramWindowSizeTests : IDisposable
{
    private readonly string config = Path.Combine(Path.GetTempPath(), "cardtable-size-" + Guid.NewGuid().ToString("N"));
    private readonly List<Process> started = new();

    public void Dispose()
    {
        foreach (var p in started)
        {
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); p.WaitForExit(5000); }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
        // The folder goes after the processes have been ended, so the program is not still writing
        // into it.
        try { Directory.Delete(config, true); } catch (IOException) { }
    }

    private Process Start(ProcessStartInfo psi)
    {
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        var p = Process.Start(psi) ?? throw new InvalidOperationException(psi.FileName + " did not start");
        started.Add(p);
        return p;
    }

    /// <summary>Starts an X server with one screen of the size given and returns its display name.</summary>
    private string StartScreen(int width, int height)
    {
        var psi = new ProcessStartInfo("Xvfb");
        // With -displayfd 1 the server picks a free display number itself and writes it to its
        // standard output, so the test cannot collide with a display already in use.
        foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", $"{width}x{height}x24" }) psi.ArgumentList.Add(a);
        var x = Start(psi);
        var line = x.StandardOutput.ReadLineAsync();
        // The starting value is needed because a timeout short-circuits the condition before
        // TryParse assigns it. A server that exits early yields a null line, which does not parse
        // and fails the same assertion.
        int display = -1;
        Assert.True(line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, out display), "the X server did not start");
        x.StandardError.ReadToEndAsync();
        return ":" + display.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The program's window as xdotool reports it: X, Y, WIDTH and HEIGHT.</summary>
    private static Dictionary<string, int>? Geometry(string display)
    {
        // The search runs without --sync, so it returns at once when no window exists yet; the
        // failed exit code then becomes null and the caller tries again.
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "search", "--onlyvisible", "--name", "^CardTable$", "getwindowgeometry", "--shell" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var values = new Dictionary<string, int>();
        foreach (var kv in text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=', 2)))
        {
            // A line such as WIDTH=900 is stored as the key WIDTH with 900; lines without a whole
            // number after the equals sign are dropped.
            if (kv.Length == 2 && int.TryParse(kv[1], out int v)) values[kv[0]] = v;
        }
        return p.ExitCode == 0 && values.ContainsKey("WIDTH") ? values : null;
    }

    [ScreenOfItsOwnFact]
    public void On_a_1280_by_720_screen_the_window_opens_inside_it_in_proportion()
    {
        string display = StartScreen(1280, 720);
        var psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(ProgramCopy.ProgramDll);
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add("3000");
        psi.Environment["DISPLAY"] = display;
        psi.Environment["XDG_CONFIG_HOME"] = config;
        psi.Environment[AppPrefModel.HostVariable] = CardTable.Tests.TestEnvironment.ClosedLoopbackHost;
        var program = Start(psi);
        program.StandardOutput.ReadToEndAsync();
        program.StandardError.ReadToEndAsync();

        Dictionary<string, int>? g = null;
        var limit = Stopwatch.StartNew();
        // A program that exits early ends the wait at once, and g stays null for the assertion
        // below.
        while (g == null && !program.HasExited && limit.Elapsed < TimeSpan.FromSeconds(40))
        {
            g = Geometry(display);
            if (g == null) Thread.Sleep(200);
        }
        Assert.True(g != null, "the window did not show");
        // The canvas is 1200 x 800, a ratio of 1.5; the margin allows for sides rounded to whole
        // pixels, as in 949 / 633 = 1.499.
        Assert.InRange(g["WIDTH"] / (double)g["HEIGHT"], 1.49, 1.51);
        // 720 * 0.88 is 633.6, so the tallest window that passes is 633 pixels high.
        Assert.True(g["WIDTH"] < 1280 && g["HEIGHT"] <= 720 * 0.88, $"window {g["WIDTH"]} x {g["HEIGHT"]}");
        Assert.True(g["X"] >= 0 && g["Y"] >= 0 && g["X"] + g["WIDTH"] <= 1280 && g["Y"] + g["HEIGHT"] <= 720,
            $"window at {g["X"]}, {g["Y"]} leaves the screen");
    }
}

/// <summary>A test that starts an X server of its own and reads it with xdotool; skipped with the reason when either
/// program cannot be found.</summary>
public sealed class ScreenOfItsOwnFactAttribute : FactAttribute
{
    public ScreenOfItsOwnFactAttribute()
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':');
        var missing = new[] { "Xvfb", "xdotool" }.Where(t => !path.Any(p => File.Exists(Path.Combine(p, t)))).ToList();
        // Setting Skip makes xUnit report the test as skipped with this text; left null, the test
        // runs.
        if (missing.Count > 0) Skip = "needs " + string.Join(" and ", missing) + " to start and read a screen of its own";
    }
}
