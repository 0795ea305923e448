using BenchmarkDotNet.Attributes;

namespace CardTable.Benchmarks;

/// <summary>Whole random-legal Spades hands (shuffle and deal, four bids, thirteen tricks through the legal-move
/// builder, scoring). Each iteration starts a game at the given round and plays <see cref="Hands"/> hands from
/// there, so the round-300 case times rounds 300 to 499 of one game. One operation is one hand of 56 actions.</summary>
[MemoryDiagnoser]
[InvocationCount(Hands)]
public class RandomLegalBenchmarks
{
    public const int Hands = 200;

    [Params(1, 300)]
    public int roundOfGame;

    private readonly RandomLegalSpades hands = new();

    /// <summary>A few seconds of hands first, so that the timed ones run the fully optimised code: the
    /// benchmark's own iterations are too short for the runtime to get there.</summary>
    [GlobalSetup]
    public void WarmUp()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int seed = 1; clock.Elapsed.TotalSeconds < 3; seed++)
        {
            hands.NewGame(seed);
            for (int i = 0; i < 400; i++) hands.PlayHand();
        }
    }

    [IterationSetup]
    public void StartAtRound()
    {
        hands.NewGame(11);
        while (hands.roundsPlayed < roundOfGame - 1) hands.PlayHand();
    }

    [Benchmark]
    public void Hand() => hands.PlayHand();
}
