using CardTable.App.Tests.SelfPlay;
using CardTable.Platform;

// Usage: dotnet run --project tools/SelfPlayFixture [-- OUTPUT]
// Without OUTPUT the fixture of the checkout the current folder lies in is written.
string? target = args.Length > 0 ? args[0] : DefaultTarget();
if (target == null)
{
    Console.Error.WriteLine("No checkout above " + Directory.GetCurrentDirectory() + " (CardTable.slnx not found); name the output file.");
    return 2;
}
PlatformLog.writeToConsole = false;
string text = SelfPlayRecord.WriteAll();
string temp = target + ".tmp";
File.WriteAllText(temp, text);
File.Move(temp, target, overwrite: true);
Console.WriteLine("wrote " + target + " (" + text.Count(c => c == '\n') + " lines)");
return 0;

static string? DefaultTarget()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "CardTable.slnx")))
            return Path.Combine(dir.FullName, "tests", "App.Tests", "Engine", "Fixtures", "selfplay-games.txt");
    }
    return null;
}
