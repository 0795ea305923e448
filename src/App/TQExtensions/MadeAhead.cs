namespace CardTable;

/// <summary>Work started on a worker ahead of need (at start-up), taken by the main thread when it needs it.</summary>
public static class MadeAhead
{
    /// <summary>The work's result, waiting for the worker if it is still at work; null when there is no work or
    /// it failed (the failure is reported, and the caller makes the result itself).</summary>
    public static T? Take<T>(Task<T>? pending, string source, string what) where T : class
    {
        if (pending == null) return null;
        try
        {
            return pending.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, source, what);
            return null;
        }
    }
}
