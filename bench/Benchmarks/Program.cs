using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

namespace CardTable.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--speed")
        {
            SpeedReport.Run(args);
            return 0;
        }
        if (args.Length > 1 && args[0] == "--held-connections")
        {
            HeldConnections.Run(args);
            return 0;
        }
        if (args.Length > 1 && args[0] == "--wide-reads")
        {
            WideReads.Run(args);
            return 0;
        }
        if (args.Length > 0 && args[0] == "--smoke") return Smoke.Run();
        // The program's release build compiles ahead of time for this machine's runtime identifier; the projects
        // BenchmarkDotNet generates restore without one, so their builds of it stay plain IL (the timed code is
        // the runtime's fully optimised code either way).
        var config = ManualConfig.Create(DefaultConfig.Instance)
            .AddJob(Job.Default.WithArguments([new MsBuildArgument("/p:ReadyToRunBuild=false")]).AsDefault());
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
        return 0;
    }
}
