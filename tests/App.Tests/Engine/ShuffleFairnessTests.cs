using GT = CardTable.GamesDatabase.GameType;
using static CardTable.App.Tests.GameRules.EngineFixture;

namespace CardTable.App.Tests.GameRules;

/// <summary>
/// The deal's shuffle is fair: over many shuffles of the deck in deck order (one fixed seed), every card lands in
/// every position about equally often. A shuffle that mixes too little or never leaves a card where it was (a swap
/// partner drawn one short) crowds or empties some cells far beyond chance.
/// </summary>
[Collection("Engine")]
public sealed class ShuffleFairnessTests : AppTestBase
{
    private const int Shuffles = 52_000;

    [Theory]
    [InlineData(GT.SPADES, 5)]
    [InlineData(GT.TARNEEB, 17)]
    public void Every_card_lands_in_every_position_about_equally_often(GT type, int seed)
    {
        StartGame(type, seed: seed);
        var round = NewRound();
        var deckOrder = round.cards.ToList();
        int n = deckOrder.Count;
        var where = new Dictionary<Card, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < n; i++) where[deckOrder[i]] = i;

        var counts = new int[n, n];
        for (int s = 0; s < Shuffles; s++)
        {
            round.cards.Clear();
            round.cards.AddRange(deckOrder);
            round.ShuffleCards();
            for (int pos = 0; pos < n; pos++) counts[where[round.cards[pos]], pos]++;
        }

        double expected = (double)Shuffles / n;
        double sd = Math.Sqrt(expected * (1 - 1.0 / n));
        double chiSquare = 0;
        var worst = (card: 0, pos: 0, count: 0, off: 0.0);
        for (int card = 0; card < n; card++)
        {
            for (int pos = 0; pos < n; pos++)
            {
                double diff = counts[card, pos] - expected;
                chiSquare += diff * diff / expected;
                if (Math.Abs(diff) > Math.Abs(worst.off)) worst = (card, pos, counts[card, pos], diff);
            }
        }
        // each row and column of the table sums to the number of shuffles: (n-1)^2 degrees of freedom; the bound
        // lies six standard deviations of the statistic above its mean
        int freedom = (n - 1) * (n - 1);
        double bound = freedom + 6 * Math.Sqrt(2.0 * freedom);
        Assert.True(chiSquare < bound, $"chi-square {chiSquare:F0} over {freedom} degrees of freedom (bound {bound:F0})");
        // no single cell strays further than chance allows over all n*n of them
        Assert.True(Math.Abs(worst.off) < 5.5 * sd,
            $"card {worst.card} at position {worst.pos}: {worst.count} times, {expected:F0} expected (sd {sd:F1})");
    }
}
