using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace CardTable.Benchmarks;

/// <summary>
/// Every benchmark once, in this process, as briefly as it can run (<c>--smoke</c>): no figures worth reading, but a
/// benchmark whose set-up, run or clean-up fails, or that reports nothing, makes the run fail (exit code 1).
/// </summary>
public static class Smoke
{
    /// <summary>Set while a smoke run is going: the benchmarks with jobs of their own take <see cref="Job"/> instead.</summary>
    public static bool Active { get; private set; }

    /// <summary>One launch, no warm-up, one iteration of one invocation, in process.</summary>
    public static readonly Job Job = new Job("Smoke")
        .WithStrategy(RunStrategy.ColdStart).WithLaunchCount(1).WithWarmupCount(0).WithIterationCount(1)
        .WithInvocationCount(1).WithUnrollFactor(1).WithToolchain(InProcessEmitToolchain.Instance);

    /// <summary>The job a benchmark's own configuration adds: the smoke job during a smoke run.</summary>
    public static Job Or(Job normal) => Active ? Job : normal;

    public static int Run()
    {
        Active = true;
        SpeedReport.Run(["--speed", "0.05"]);
        var config = ManualConfig.CreateEmpty().AddLogger(ConsoleLogger.Default).AddColumnProvider(DefaultColumnProviders.Instance)
            .AddJob(Job.AsDefault()).WithOptions(ConfigOptions.DisableLogFile);
        var summaries = BenchmarkRunner.Run(typeof(Smoke).Assembly, config);
        var failed = new List<string>();
        foreach (var summary in summaries)
        {
            if (summary.HasCriticalValidationErrors) failed.Add(summary.Title + ": " + string.Join("; ", summary.ValidationErrors.Select(e => e.Message)));
            foreach (var c in summary.BenchmarksCases)
                if (summary[c] is not { Success: true } report || report.ResultStatistics == null)
                    failed.Add(c.DisplayInfo);
        }
        if (summaries.Length == 0) failed.Add("no benchmarks were found");
        Console.WriteLine(failed.Count == 0
            ? "Every benchmark ran (" + summaries.Sum(s => s.BenchmarksCases.Length) + " cases)"
            : "Benchmarks that did not run:" + Environment.NewLine + string.Join(Environment.NewLine, failed.Select(f => "  " + f)));
        return failed.Count == 0 ? 0 : 1;
    }
}
