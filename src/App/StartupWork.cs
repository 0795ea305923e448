using System.Runtime;

namespace CardTable;

/// <summary>Work that start-up begins before the window opens, so that it runs while the window and its GL
/// context are made: the methods the first frames need are compiled on background threads from the profile the
/// previous start recorded, the splash's text tables are read on workers, and a table asked for on the command line
/// has its pictures and sounds made on workers.</summary>
public static class StartupWork
{
    /// <summary>The pixel sizes of the first screen's texts in the default font (the window opens at the canvas's
    /// own size, so canvas sizes are pixel sizes): the splash's, or none for a table asked for on the command line.</summary>
    public static IEnumerable<float> FirstTextSizes(string[] args) =>
        args.Contains("--table") ? Array.Empty<float>() : ShellScenes.SplashTextSizes.Select(s => (float)s);

    /// <summary>Call once at the start of the program, with the preference store already loaded.</summary>
    public static void Begin(string[] args, string profileFolder)
    {
        try
        {
            Directory.CreateDirectory(profileFolder);
            ProfileOptimization.SetProfileRoot(profileFolder);
            ProfileOptimization.StartProfile(args.Contains("--table") ? "startup-table.jitprofile" : "startup.jitprofile");
        }
        catch (Exception e)
        {
            // Without a profile the program starts as fast as it did before one was kept.
            PlatformLog.Warning("No start-up profile: " + e.Message);
        }
        if (args.Contains("--table")) GamePage.PrewarmTable();
        else TQLocalizeMain.ReadAhead();
    }
}
