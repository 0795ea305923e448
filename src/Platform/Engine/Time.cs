namespace CardTable.Platform;

/// <summary>Frame time of the engine loop, in seconds.</summary>
public static class Time
{
    public static float deltaTime { get; private set; }
    /// <summary>Seconds of frame time since the engine started.</summary>
    public static float time { get; private set; }
    public static double timeAsDouble { get; private set; }
    public static long frameCount { get; private set; }
    /// <summary>Seconds since the process started, independent of frame steps.</summary>
    public static float realtimeSinceStartup => (float)System.Diagnostics.Stopwatch.GetElapsedTime(startTicks).TotalSeconds;

    private static readonly long startTicks = System.Diagnostics.Stopwatch.GetTimestamp();

    internal static void Advance(float dt, long frame)
    {
        deltaTime = dt;
        timeAsDouble += dt;
        time = (float)timeAsDouble;
        frameCount = frame;
    }

    internal static void Reset()
    {
        deltaTime = 0;
        time = 0;
        timeAsDouble = 0;
        frameCount = 0;
    }
}

/// <summary>The wall clock, replaceable in tests so that date rules can be checked.</summary>
public static class Clock
{
    private static Func<DateTime>? fixedNow;

    public static DateTime UtcNow => fixedNow?.Invoke().ToUniversalTime() ?? DateTime.UtcNow;
    public static DateTime Now => fixedNow?.Invoke().ToLocalTime() ?? DateTime.Now;

    /// <summary>Sets a clock for tests; null returns to the real clock.</summary>
    public static void Set(Func<DateTime>? now) => fixedNow = now;

    public static void SetFixed(DateTime utc) => fixedNow = () => DateTime.SpecifyKind(utc, DateTimeKind.Utc);

    public static long UnixTimeMilliseconds => new DateTimeOffset(UtcNow).ToUnixTimeMilliseconds();
}
