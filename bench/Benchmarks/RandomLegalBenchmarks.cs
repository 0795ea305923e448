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

    [IterationSetup]
    public void StartAtRound()
    {
        hands.NewGame(11);
        while (hands.roundsPlayed < roundOfGame - 1) hands.PlayHand();
    }

    [Benchmark]
    public void Hand() => hands.PlayHand();
}
