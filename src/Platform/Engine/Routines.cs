using System.Collections;

namespace CardTable.Platform;

/// <summary>Yield this from a routine to wait for seconds of frame time.</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Yield this from a routine to wait until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
}

/// <summary>Yield this (or null) to wait one frame.</summary>
public sealed class WaitForEndOfFrame
{
}

/// <summary>A routine that resumes over several frames on the main thread.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal readonly Behaviour? owner;
    internal float waitLeft;
    internal Func<bool>? waitCondition;
    internal Routine? waitRoutine;
    internal long startedFrame;
    // the frame in which the routine last ran; it resumes on a later frame only
    internal long lastRunFrame = -1;

    internal Routine(IEnumerator body, Behaviour? owner)
    {
        stack.Push(body);
        this.owner = owner;
    }

    public bool IsDone { get; internal set; }

    public void Stop() => IsDone = true;
}

/// <summary>Runs routines once per frame after the every-frame hooks.</summary>
public static class Routines
{
    private static readonly List<Routine> running = new();

    /// <summary>Starts a routine not tied to any behaviour. It runs its first step at once.</summary>
    public static Routine Start(IEnumerator body) => Start(body, null);

    internal static Routine Start(IEnumerator body, Behaviour? owner)
    {
        var r = new Routine(body, owner) { startedFrame = Time.frameCount };
        if (owner != null && !owner.isActiveAndEnabled)
        {
            // it would be stopped before its next step anyway; not running even the first keeps hidden objects still
            PlatformLog.Warning($"Routine not started: '{(owner.IsDestroyed ? "(destroyed)" : owner.name)}' is inactive or disabled");
            r.IsDone = true;
            return r;
        }
        running.Add(r);
        Advance(r);
        return r;
    }

    internal static void StopAllOwnedBy(Behaviour owner)
    {
        foreach (var r in running)
        {
            if (r.owner == owner) r.IsDone = true;
        }
    }

    internal static void Clear() => running.Clear();

    public static int Count => running.Count;

    internal static void Step()
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            if (r.owner != null && (r.owner.IsDestroyed || !r.owner.isActiveAndEnabled)) { r.IsDone = true; continue; }
            // a routine that ran this frame (started, or yielded earlier in the frame) waits for the next one
            if (r.lastRunFrame == Time.frameCount) continue;
            if (r.waitLeft > 0)
            {
                r.waitLeft -= Time.deltaTime;
                // a small margin so that 60 frames of 1/60 s make one second despite float rounding
                if (r.waitLeft > 1e-5f) continue;
                r.waitLeft = 0;
            }
            if (r.waitCondition != null)
            {
                bool ok;
                try { ok = r.waitCondition(); }
                catch (Exception e) { PlatformLog.Exception(e); r.IsDone = true; continue; }
                if (!ok) continue;
                r.waitCondition = null;
            }
            if (r.waitRoutine != null)
            {
                if (!r.waitRoutine.IsDone) continue;
                r.waitRoutine = null;
            }
            Advance(r);
        }
        running.RemoveAll(static r => r.IsDone);
    }

    private static void Advance(Routine r)
    {
        r.lastRunFrame = Time.frameCount;
        while (!r.IsDone)
        {
            if (r.stack.Count == 0) { r.IsDone = true; return; }
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                PlatformLog.Exception(e);
                r.IsDone = true;
                return;
            }
            if (!moved)
            {
                r.stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                case WaitForEndOfFrame:
                    return;
                case WaitForSeconds w:
                    r.waitLeft = w.seconds;
                    return;
                case WaitUntil u:
                    r.waitCondition = u.condition;
                    if (SafeCheck(u.condition)) { r.waitCondition = null; continue; }
                    return;
                case Routine other:
                    r.waitRoutine = other;
                    if (other.IsDone) { r.waitRoutine = null; continue; }
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                default:
                    return;
            }
        }
    }

    private static bool SafeCheck(Func<bool> f)
    {
        try { return f(); }
        catch (Exception e) { PlatformLog.Exception(e); return false; }
    }
}
