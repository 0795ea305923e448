/*
 * Runs scripts/run.sh in a real bash process and reads what it prints. The constructor finds the
 * repository and writes a fake dotnet into a temporary folder; Run puts that folder first on the
 * path, so the script starts the fake instead of the real tool. The tests then look for the fake's
 * "display=... answers=..." line in the output and for messages on the error stream. Tests whose
 * tools or hardware conditions are not met are skipped.
 */
using System.Diagnostics;

namespace CardTable.App.Tests.Looks;

/// <summary>
/// scripts/run.sh with a stand-in for dotnet on the path: the stand-in opens the sound library's default
/// device, as the program does at start, and says which display it got. On a machine without a sound card the
/// library must stay quiet, and a display that is named but does not answer gives way to a virtual one.
/// </summary>
public sealed class RunScriptTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets a folder of its own, which
    /// Dispose removes.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "cardtable-runsh-" + Guid.NewGuid().ToString("N"));
    private readonly string repo;

    private const string StandIn = """
        #!/usr/bin/env bash
        python3 - <<'PY'
        import ctypes
        h = ctypes.c_void_p()
        ctypes.CDLL("libasound.so.2").snd_pcm_open(ctypes.byref(h), b"default", 0, 0)
        PY
        echo "display=${DISPLAY:-none} answers=$(xdpyinfo >/dev/null 2>&1 && echo yes || echo no)"
        """;

    public RunScriptTests()
    {
        // Climbs from the test's output folder until a folder holds CardTable.slnx; running out of
        // parents ends in the exception below.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "CardTable.slnx"))) d = d.Parent;
        repo = d?.FullName ?? throw new InvalidOperationException("repository not found");
        Directory.CreateDirectory(dir);
        var fake = Path.Combine(dir, "dotnet");
        // Carriage returns are removed because bash would take them as part of the shebang and the
        // commands.
        File.WriteAllText(fake, StandIn.Replace("\r", "") + "\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static bool Have(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(p => File.Exists(Path.Combine(p, tool)));

    private static void SkipWithout(params string[] tools)
    {
        var missing = tools.Where(t => !Have(t)).ToArray();
        Skip.If(missing.Length > 0, "needs " + string.Join(" and ", missing) + " on the path");
    }

    private static bool SoundCard => Directory.Exists("/dev/snd") && Directory.GetFiles("/dev/snd", "pcm*").Length > 0;

    private (string stdout, string stderr) Run(string? display)
    {
        var psi = new ProcessStartInfo("bash", Path.Combine(repo, "scripts", "run.sh"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = repo,
        };
        psi.Environment["PATH"] = dir + ":" + Environment.GetEnvironmentVariable("PATH");
        // An inherited sound configuration could hide the very messages the test looks for.
        psi.Environment.Remove("ALSA_CONFIG_PATH");
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Both streams are read while the script runs. If one were left unread, its pipe could
        // fill and block the script until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(p.WaitForExit(60000), "run.sh did not finish");
        }
        finally
        {
            // After a timeout the script's children are ended too, not just bash.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        return (stdout.Result, stderr.Result);
    }

    [SkippableFact]
    public void Without_a_sound_card_the_sound_library_stays_quiet()
    {
        Skip.If(SoundCard, "this machine has a sound card");
        SkipWithout("xvfb-run", "python3");
        var (stdout, stderr) = Run(null);
        // The colon matters: the fake prints "display=none" when it got no display, and that must
        // not pass.
        Assert.Contains("display=:", stdout);
        Assert.DoesNotContain("ALSA lib", stderr);
    }

    [SkippableFact]
    public void A_display_that_does_not_answer_gives_way_to_a_virtual_one()
    {
        SkipWithout("xvfb-run", "xdpyinfo");
        var (stdout, stderr) = Run(":271");
        Assert.Contains("The display :271 does not answer", stderr);
        Assert.Contains("answers=yes", stdout);
        // The closing space ends the display's number, so :2710 would not be mistaken for :271.
        Assert.DoesNotContain("display=:271 ", stdout);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
