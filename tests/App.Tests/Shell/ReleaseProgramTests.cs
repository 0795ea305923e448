using System.Reflection.PortableExecutable;

namespace CardTable.App.Tests.Shell;

/// <summary>
/// The release program, as the run command and the test script build it, carries ahead-of-time (ReadyToRun)
/// code for its own assemblies, so that its first frames do not wait for the JIT. Checked when that build is there
/// (the test script builds it before the tests run).
/// </summary>
public sealed class ReleaseProgramTests
{
    private static string? ReleaseFolder()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "CardTable.slnx"))) d = d.Parent;
        if (d == null) return null;
        var folder = Path.Combine(d.FullName, "src", "App", "bin", "Release", "net10.0");
        return File.Exists(Path.Combine(folder, "CardTable.dll")) ? folder : null;
    }

    internal static bool HasReadyToRunCode(string assembly)
    {
        using var pe = new PEReader(File.OpenRead(assembly));
        return pe.PEHeaders.CorHeader is { } cor && cor.ManagedNativeHeaderDirectory.Size > 0;
    }

    [SkippableTheory]
    [InlineData("CardTable.dll")]
    [InlineData("CardTable.Platform.dll")]
    [InlineData("CardTable.Rules.dll")]
    [InlineData("CardTable.Platform.Raylib.dll")]
    [InlineData("CardTable.DatabaseServer.Library.dll")]
    public void The_release_program_carries_ahead_of_time_code(string assembly)
    {
        var folder = ReleaseFolder();
        Skip.If(folder == null, "no release build of the program (scripts/test.sh builds one before the tests)");
        Assert.True(HasReadyToRunCode(Path.Combine(folder!, assembly)), assembly + " in the release build is plain IL");
    }

    [SkippableFact]
    public void A_debug_build_stays_plain_il()
    {
        // this test's own copy of the program comes from a debug build when the tests run as the script runs them
        var own = Path.Combine(AppContext.BaseDirectory, "CardTable.dll");
        Skip.IfNot(AppContext.BaseDirectory.Contains(Path.DirectorySeparatorChar + "Debug" + Path.DirectorySeparatorChar),
            "these tests do not run from a debug build");
        Assert.False(HasReadyToRunCode(own));
    }
}
