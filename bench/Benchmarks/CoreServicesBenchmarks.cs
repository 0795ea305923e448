/*
 * Times two calls against static state that Setup prepares: a PlayerPrefs kept in memory with a
 * made-up usage history, and an analytics sink that records events. The history is stored before
 * ZPUserStats is reset and Today() is called, so that first call happens outside the timed code.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using CardTable.Platform;

namespace CardTable.Benchmarks;

/// <summary>Costs of the core services on the paths that run often: one usage count (which rewrites the whole
/// history) and one analytics event through the cleaning sink.</summary>
[MemoryDiagnoser]
public class CoreServicesBenchmarks
{
    private string dir = "";

    [Params(30, 365, 1000)]
    public int days;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "cardtable-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        PlayerPrefs.UseMemory();
        PlatformLog.writeToConsole = false;
        var sb = new StringBuilder("{");
        var today = DateTime.Now.Date;
        // Goes from the oldest day to yesterday: with days = 30 it writes 30 entries, and today
        // gets none.
        for (int d = days; d >= 1; d--)
        {
            // The builder already holds "{", so a length of 1 means no entry yet and no comma.
            if (sb.Length > 1) sb.Append(',');
            sb.Append('"').Append(ZPUserStats.DateToString(today.AddDays(-d))).Append("\":{\"la\":3,\"gs\":2,\"rs\":9,\"aggp\":4}");
        }
        sb.Append('}');
        PlayerPrefs.SetString(ZPUserStats.kUserStats, sb.ToString());
        ZPUserStats.ResetForTests();
        ZPUserStats.Today();
        AnalyticsService.sink = new RecordingAnalyticsSink();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Benchmark]
    public void CountOneLaunch() => ZPUserStats.IncreaseDataUtil.LaunchedApp();

    [Benchmark]
    public void LogEventWithParameters()
    {
        TQFirebase.LogEvent("PopUp: AlertBid: Start", new Dictionary<string, object>
        {
            ["PlayMode"] = 0, ["GameType"] = 3, ["MsgMain"] = "Some message: with text!", ["NetMain"] = true, ["Coins"] = 120L,
        });
        // Recorded events pile up across invocations, so the list is emptied once it passes 10000
        // to bound memory.
        if (AnalyticsService.sink is RecordingAnalyticsSink r && r.events.Count > 10000) r.events.Clear();
    }
}
