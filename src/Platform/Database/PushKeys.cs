namespace CardTable.Platform.Database;

/// <summary>
/// Push keys of 20 characters: 8 characters of creation time in milliseconds, then 12 random characters that
/// count up within one millisecond, so keys sort by creation time in plain code-unit order.
/// </summary>
public sealed class PushKeyGenerator
{
    private const string Alphabet = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";

    private readonly Func<long> now;
    private readonly Random random;
    private readonly int[] lastRandom = new int[12];
    private long lastTime = long.MinValue;
    private readonly object gate = new();

    public PushKeyGenerator(Func<long>? nowMilliseconds = null, int? seed = null)
    {
        now = nowMilliseconds ?? (() => Clock.UnixTimeMilliseconds);
        random = seed is int s ? new Random(s) : new Random();
    }

    public string Next()
    {
        lock (gate)
        {
            long t = now();
            // a clock that steps back must not break the order of keys already handed out
            if (t < lastTime) t = lastTime;
            if (t == lastTime)
            {
                int i = 11;
                while (i >= 0 && lastRandom[i] == 63)
                {
                    lastRandom[i] = 0;
                    i--;
                }
                if (i < 0)
                {
                    t = ++lastTime;
                    for (int j = 0; j < 12; j++) lastRandom[j] = random.Next(64);
                }
                else lastRandom[i]++;
            }
            else
            {
                for (int j = 0; j < 12; j++) lastRandom[j] = random.Next(64);
            }
            lastTime = t;
            var chars = new char[20];
            long tt = t;
            for (int i = 7; i >= 0; i--)
            {
                chars[i] = Alphabet[(int)(tt % 64)];
                tt /= 64;
            }
            for (int i = 0; i < 12; i++) chars[8 + i] = Alphabet[lastRandom[i]];
            return new string(chars);
        }
    }
}
