using System.Collections.Concurrent;

namespace CardTable.Platform;

/// <summary>
/// Work posted from other threads (database, HTTP, sign-in completions) runs here, in posting order,
/// at the start of the next frame and before any hook.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> queue = new();

    public static void Post(Action action) => queue.Enqueue(action);

    /// <summary>Number of actions waiting for the next frame.</summary>
    public static int Pending => queue.Count;

    internal static void Drain()
    {
        // only what was queued before this frame started; later posts wait for the next frame
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { PlatformLog.Exception(e); }
        }
    }

    internal static void Clear() => queue.Clear();
}
