using System.Diagnostics;
using System.Globalization;
using CardTable.App.Tests.SelfPlay;
using CardTable.Platform;

namespace CardTable.Benchmarks;

/// <summary>The figures of the rule engine and the computer players without BenchmarkDotNet: random-legal Spades
/// hands and computer-played Spades rounds, each timed over a stretch of rounds at the start of a game and at
/// its 300th round, with the bytes allocated on the thread per hand and per move.
/// <c>dotnet run -c Release --project bench/Benchmarks -- --speed [seconds]</c>; pin it with <c>taskset -c N</c>.</summary>
public static class SpeedReport
{
    private const int Window = 100;
    private static readonly int[] StartRounds = [1, 300];

    public static void Run(string[] args)
    {
        double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        PlatformLog.writeToConsole = false;
        Console.WriteLine($"processors seen by the runtime: {Environment.ProcessorCount}, server GC: {System.Runtime.GCSettings.IsServerGC}");
        // Warm up both paths before timing.
        RandomLegal(1, seconds);
        RandomLegal(300, seconds);
        Computer(1, seconds);
        Computer(300, seconds);
        foreach (int from in StartRounds)
        {
            var (rate, bytes, hands, allocating) = RandomLegal(from, seconds);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"random-legal Spades, rounds {from}-{from + Window - 1}: {rate:N0} actions/s, {bytes:N1} bytes/hand ({hands:N0} hands, {allocating:N0} of them allocated)"));
        }
        foreach (int from in StartRounds)
        {
            var (rate, bytes, moves, allocating) = Computer(from, seconds);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"computer Spades, rounds {from}-{from + Window - 1}: {rate:N0} moves/s (bids and cards), {bytes:N2} bytes/move ({moves:N0} moves, {allocating:N0} rounds allocated)"));
        }
    }

    /// <summary>Games played to the round before <paramref name="from"/> untimed, then <see cref="Window"/> hands timed; repeated for the time given.</summary>
    private static (double actionsPerSecond, double bytesPerHand, long hands, long handsThatAllocated) RandomLegal(int from, double seconds)
    {
        var game = new RandomLegalSpades();
        var clock = new Stopwatch();
        long actions = 0, hands = 0, bytes = 0, allocating = 0;
        int seed = 1;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            game.NewGame(seed++);
            while (game.roundsPlayed < from - 1) game.PlayHand();
            // What setting up the game left behind is collected before the hands are timed.
            GC.Collect();
            long a0 = game.actions;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Window; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                clock.Start();
                game.PlayHand();
                clock.Stop();
                if (GC.GetAllocatedBytesForCurrentThread() != before) allocating++;
            }
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            actions += game.actions - a0;
            hands += Window;
        }
        return (actions / clock.Elapsed.TotalSeconds, (double)bytes / hands, hands, allocating);
    }

    private static (double movesPerSecond, double bytesPerMove, long moves, long roundsThatAllocated) Computer(int from, double seconds)
    {
        var clock = new Stopwatch();
        long moves = 0, bytes = 0, allocating = 0;
        int seed = 1;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var driver = new SelfPlayDriver(GamesDatabase.GameType.SPADES, seed++) { maxRounds = int.MaxValue };
            driver.StartGame();
            while (driver.roundsPlayed < from - 1)
            {
                if (!driver.PlayNextRound()) throw new InvalidOperationException("Stuck");
            }
            GC.Collect();
            long m0 = driver.moves + driver.bids;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Window; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                clock.Start();
                bool played = driver.PlayNextRound();
                clock.Stop();
                if (!played) throw new InvalidOperationException("Stuck");
                if (GC.GetAllocatedBytesForCurrentThread() != before) allocating++;
            }
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            moves += driver.moves + driver.bids - m0;
        }
        return (moves / clock.Elapsed.TotalSeconds, (double)bytes / moves, moves, allocating);
    }
}
