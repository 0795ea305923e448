using System.Collections.Concurrent;

namespace CardTable.Platform;

/// <summary>
/// Work posted from other threads (database, HTTP, sign-in completions) runs here, in posting order,
/// at the start of the next frame and before any hook. A loop that waits between frames by itself (rather than
/// in the window's own frame pacing) may wait for posted work with <see cref="WaitForPost"/> and run it at once
/// with <see cref="RunPending"/>, so that what arrives is in place however the frame falls.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> queue = new();
    private static readonly ManualResetEventSlim posted = new(false);

    public static void Post(Action action)
    {
        queue.Enqueue(action);
        posted.Set();
    }

    /// <summary>Waits until work is posted or the time is up; true when work is waiting.</summary>
    public static bool WaitForPost(TimeSpan timeout)
    {
        if (!queue.IsEmpty) return true;
        posted.Wait(timeout);
        posted.Reset();
        return !queue.IsEmpty;
    }

    /// <summary>Runs the work posted so far, between frames (on the main thread).</summary>
    public static void RunPending() => Drain();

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
