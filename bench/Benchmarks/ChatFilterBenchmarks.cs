using BenchmarkDotNet.Attributes;
using CardTable.Platform;

namespace CardTable.Benchmarks;

/// <summary>The chat filter on its busiest path: the chat rebuilds its whole log, looking up every line's bad
/// words again, on each opening and each change of the filter level.</summary>
[MemoryDiagnoser]
public class ChatFilterBenchmarks
{
    private BadWordFilter filter = null!;
    private readonly List<ChatMsg> log = new();
    private const string CleanLine = "Well played partner, let us take the next trick with the king of hearts and win this round";
    private const string DirtyLine = "what the fuck was that, sh1t card, you absolute b1tch, play faster you dumbass";

    [GlobalSetup]
    public void Setup()
    {
        PlatformLog.writeToConsole = false;
        Resources.rootDirectory = Path.Combine(AppContext.BaseDirectory, "Resources");
        filter = BadWordFilter.LoadFromResources();
        BadWordFilter.instance = filter;
        for (int i = 0; i < 100; i++) log.Add(new ChatMsg("Player " + (i % 4), i % 5 == 0 ? DirtyLine : CleanLine));
    }

    [Benchmark]
    public int CleanLineLookup() => filter.FindBadWords(CleanLine).Count;

    [Benchmark]
    public int DirtyLineLookup() => filter.FindBadWords(DirtyLine).Count;

    /// <summary>A log of 100 lines filtered again, as the chat does on opening.</summary>
    [Benchmark]
    public int RebuildLogOf100()
    {
        int n = 0;
        foreach (var line in log) n += line.FilteredMessageRecreated().Length;
        return n;
    }
}
