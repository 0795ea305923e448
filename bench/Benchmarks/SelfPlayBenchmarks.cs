using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using CardTable.App.Tests.SelfPlay;
using CardTable.Platform;
using GT = CardTable.GamesDatabase.GameType;

namespace CardTable.Benchmarks;

/// <summary>Whole seeded games of each offered game with four computer seats, as the soak test plays them.
/// One operation is one game; the extra columns give games and computer moves per second.</summary>
[Config(typeof(Config))]
[MemoryDiagnoser]
public class SelfPlayBenchmarks
{
    /// <summary>Each invocation plays the games of these seeds once.</summary>
    public const int Seeds = 20;

    [Params(GT.DEHLA, GT.CALL_BREAK, GT.TARNEEB, GT.HOKM, GT.SPADES)]
    public GT game;

    [GlobalSetup]
    public void Setup() => PlatformLog.writeToConsole = false;

    [Benchmark(OperationsPerInvoke = Seeds)]
    public int WholeGames()
    {
        int moves = 0;
        for (int seed = 1; seed <= Seeds; seed++)
        {
            var driver = new SelfPlayDriver(game, seed);
            if (!driver.PlayGame()) throw new InvalidOperationException($"{game} seed {seed} did not end");
            moves += driver.moves;
        }
        return moves;
    }

    /// <summary>The average number of moves in the benchmark's games (the games are fixed by their seeds).</summary>
    public static double MovesPerGame(GT game)
    {
        PlatformLog.writeToConsole = false;
        long moves = 0;
        for (int seed = 1; seed <= Seeds; seed++)
        {
            var driver = new SelfPlayDriver(game, seed);
            driver.PlayGame();
            moves += driver.moves;
        }
        return (double)moves / Seeds;
    }

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            AddColumn(new RateColumn("Games/s", "Whole games played per second", _ => 1.0));
            AddColumn(new RateColumn("Moves/game", "Average computer moves in one game", MovesPerGame, perSecond: false));
            AddColumn(new RateColumn("Moves/s", "Computer moves (choice and play) per second within whole games", MovesPerGame));
        }
    }

    /// <summary>A figure per game derived from the measured mean time of one game.</summary>
    private sealed class RateColumn(string name, string legend, Func<GT, double> perGame, bool perSecond = true) : IColumn
    {
        private readonly Dictionary<GT, double> cache = [];

        public string Id => "SelfPlay." + name;
        public string ColumnName => name;
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => legend;

        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            if (benchmarkCase.Parameters["game"] is not GT game) return "-";
            if (!cache.TryGetValue(game, out double amount)) cache[game] = amount = perGame(game);
            if (!perSecond) return amount.ToString("N1", CultureInfo.InvariantCulture);
            double? meanNs = summary[benchmarkCase]?.ResultStatistics?.Mean;
            if (meanNs is not > 0) return "-";
            return (amount * 1e9 / meanNs.Value).ToString("N0", CultureInfo.InvariantCulture);
        }
    }
}
