/*
 * Checks when coroutines start, resume and stop, counted in frames. Most tests start the Journal
 * routine on a Host, run frames with Engine.Step, and compare the logged frame numbers with those
 * expected. Frame numbers begin at 0 before the first Step, so a test that wants its routine to
 * start in frame 1 steps once beforehand.
 */
using System.Collections;
using CardTable.Platform;

namespace CardTable.Platform.Tests;

[Collection("Engine")]
public class RoutineTests : EngineTestBase
{
    /// <summary>
    /// Has no behaviour of its own; it exists because a routine needs an owner whose state can stop
    /// it.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    private static Host NewHost() => new GameObject("host").AddComponent<Host>();

    /// <summary>
    /// Yields the given values in turn and logs after each one, so a full run with n yields leaves
    /// one "begin" and n "resume" entries.
    /// </summary>
    private static IEnumerator Journal(List<string> log, params object?[] yields)
    {
        log.Add("begin@" + Time.frameCount);
        foreach (var y in yields)
        {
            yield return y;
            log.Add("resume@" + Time.frameCount);
        }
    }

    [Fact]
    public void YieldNullResumesOnEachLaterFrameNeverTheSameOne()
    {
        var log = new List<string>();
        Engine.Step();
        NewHost().StartCoroutine(Journal(log, null, null));
        // The entry is there before any further Step: StartCoroutine runs the routine up to its
        // first yield at once.
        Assert.Equal(new[] { "begin@1" }, log);
        Engine.Step(3);
        Assert.Equal(new[] { "begin@1", "resume@2", "resume@3" }, log);
    }

    /// <summary>
    /// The wait is counted from frame 1. At 0.1 s a frame, 0.5 s takes five frames and ends in
    /// frame 6; at 60 frames a second, 0.05 s takes three and ends in frame 4. A wait of zero still
    /// costs one frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f / 60f, 61)]   // started in frame 1, one second later is frame 61
    [InlineData(0.5f, 0.1f, 6)]
    [InlineData(0.05f, 1f / 60f, 4)]
    [InlineData(0f, 1f / 60f, 2)]
    public void WaitForSecondsCountsFrameTime(float seconds, float dt, int resumeFrame)
    {
        var log = new List<string>();
        Engine.Step(1, dt);
        NewHost().StartCoroutine(Journal(log, new WaitForSeconds(seconds)));
        Assert.True(Engine.StepUntil(() => log.Count == 2, 1000, dt));
        Assert.Equal("resume@" + resumeFrame, log[1]);
    }

    [Fact]
    public void WaitUntilResumesOnTheFrameTheConditionHolds()
    {
        var log = new List<string>();
        bool open = false;
        NewHost().StartCoroutine(Journal(log, new WaitUntil(() => open)));
        Engine.Step(5);
        Assert.Single(log);
        open = true;
        Engine.Step();
        Assert.Equal("resume@6", log[1]);
    }

    /// <summary>
    /// Yielding an enumerator runs it inside the outer routine, which goes on in the same frame the
    /// inner one ends, frame 2. Yielding a started routine takes a frame more here: the inner one
    /// ends in frame 3 and the outer goes on in frame 4.
    /// </summary>
    [Fact]
    public void NestedRoutinesRunInsideAndWaitForEachOther()
    {
        var log = new List<string>();
        var host = NewHost();
        IEnumerator Inner()
        {
            log.Add("inner@" + Time.frameCount);
            yield return null;
            log.Add("inner-end@" + Time.frameCount);
        }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("after-enumerator@" + Time.frameCount);
            yield return host.StartCoroutine(Inner());
            log.Add("after-routine@" + Time.frameCount);
        }
        Engine.Step();
        host.StartCoroutine(Outer());
        Engine.Step(5);
        Assert.Equal(new[] { "inner@1", "inner-end@2", "after-enumerator@2", "inner@2", "inner-end@3", "after-routine@4" }, log);
    }

    [Fact]
    public void RoutinesStopWhenTheirOwnerIsDisabledOrDestroyed()
    {
        var log = new List<string>();
        var a = NewHost();
        var b = NewHost();
        var r1 = a.StartCoroutine(Journal(log, null, null, null));
        var r2 = b.StartCoroutine(Journal(log, null, null, null));
        // Disabling stops the routine at once, so a's log has no "resume" at all.
        a.enabled = false;
        GameObject.Destroy(b.gameObject);
        Engine.Step(4);
        Assert.True(r1.IsDone);
        Assert.True(r2.IsDone);
        // the destroyed object's routine still ran in the frame of the destroy call, which ends that frame
        Assert.Equal(new[] { "begin@0", "begin@0", "resume@1" }, log);
        // Ended routines must also leave the scheduler, not just be marked as done.
        Assert.Equal(0, Routines.Count);
    }

    [Fact]
    public void ARoutineOfAnInactiveObjectDoesNotStart()
    {
        var log = new List<string>();
        var host = NewHost();
        host.gameObject.SetActive(false);
        // The explicit array matters: a bare null would be taken as the params array itself, not
        // as one null element.
        var r = host.StartCoroutine(Journal(log, new object?[] { null }));
        Assert.True(r.IsDone);
        Assert.Empty(log);
    }

    [Fact]
    public void StopAndExceptionsEndOnlyThatRoutine()
    {
        var log = new List<string>();
        var host = NewHost();
        var stopped = host.StartCoroutine(Journal(log, null, null));
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
        host.StartCoroutine(Bad());
        var alive = host.StartCoroutine(Journal(log, null, null));
        host.StopCoroutine(stopped);
        Engine.Step(3);
        Assert.True(alive.IsDone);
        // Two "begin" entries plus the two resumes of the surviving routine; the stopped one adds
        // nothing after its start.
        Assert.Equal(4, log.Count);
        Assert.Contains(errors, e => e.Contains("routine failed"));
    }

    [Fact]
    public void InvokeCallsAfterTheDelayUnlessTheOwnerIsGone()
    {
        int calls = 0;
        var host = NewHost();
        host.Invoke(() => calls++, 0.1f);
        var gone = NewHost();
        // Adds 100 so that a wrong call would show plainly in the total. Its owner goes at the end
        // of the first frame, before the five frames of 0.02 s add up to the delay.
        gone.Invoke(() => calls += 100, 0.1f);
        GameObject.Destroy(gone.gameObject);
        Engine.Step(5, 0.02f);
        Assert.Equal(1, calls);
    }
}
