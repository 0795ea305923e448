namespace CardTable;

/// <summary>A source of random integers in [min, max), max excluded.</summary>
public interface IRandomSource
{
    int Range(int min, int max);
}

/// <summary>
/// The rules' random draws: the deal's shuffle, the first dealer and the computer players' choices. The app
/// points the source at the engine's seedable random source, so one seed replays a whole game; until then the
/// rules draw from a generator of their own.
/// </summary>
public static class RulesRandom
{
    private sealed class Own : IRandomSource
    {
        private readonly System.Random rng = new();
        public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);
    }

    public static IRandomSource source = new Own();

    /// <summary>An integer in [min, max); min when max &lt;= min.</summary>
    public static int Range(int min, int max) => source.Range(min, max);

    /// <summary>Uniform Fisher-Yates shuffle in place.</summary>
    public static void Shuffle<T>(List<T> list)
    {
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int i = items.Length - 1; i > 0; i--)
        {
            int j = source.Range(0, i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
