/*
 * Runs the built program twice as a child process with one private config folder, and after each
 * run reads the session counter from the JSON file left there. Start waits for the process to
 * exit, so Sessions reads a file that is no longer being written. The folder has a random name and
 * is deleted in Dispose, so the count begins at nothing for the test.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace CardTable.Window.Tests;

/// <summary>The program in its window keeps its preference file from one start to the next.</summary>
[Collection("Window")]
public sealed class ProgramPreferencesWindowTests : IDisposable
{
    private readonly string config = Path.Combine(Path.GetTempPath(), "cardtable-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so a start that failed early does not fail again here.
        try { Directory.Delete(config, true); } catch (IOException) { }
    }

    private void Start()
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(ProgramCopy.ProgramDll);
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add("200");
        psi.Environment["XDG_CONFIG_HOME"] = config;
        // the configuration download must not leave the machine
        psi.Environment[AppPrefModel.HostVariable] = CardTable.Tests.TestEnvironment.ClosedLoopbackHost;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the program did not start");
        // Both pipes are drained while the program runs; a full pipe would block its writes and
        // keep it from reaching its last frame.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(p.WaitForExit(60000), "the program did not stop after its frames");
            Assert.True(p.ExitCode == 0, "exit code " + p.ExitCode + ": " + stderr.Result);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }

    private int Sessions()
    {
        var file = Path.Combine(config, "cardtable", "prefs.json");
        Assert.True(File.Exists(file), "no preference file was written");
        // A missing key counts as 0, so a file without the counter fails the comparison with 1
        // instead of throwing.
        return JsonNode.Parse(File.ReadAllText(file))?["kZepAppSessions"]?.GetValue<int>() ?? 0;
    }

    [WindowFact]
    public void A_second_start_counts_on_from_what_the_first_stored()
    {
        Start();
        Assert.Equal(1, Sessions());
        Start();
        Assert.Equal(2, Sessions());
    }
}
