/*
 * Checks the queue that brings work onto the engine's thread. MainThread.Post stores an action
 * from any thread and Engine.Step runs the waiting ones before that frame's Update. The tests
 * cover order, work posted during the drain, posts from several threads and an action that throws.
 */
using CardTable.Platform;

namespace CardTable.Platform.Tests;

[Collection("Engine")]
public class MainThreadTests : EngineTestBase
{
    private sealed class UpdateWatcher : Behaviour
    {
        public List<string> log = new();
        protected override void Update() => log.Add("update@" + Time.frameCount);
    }

    [Fact]
    public void PostedWorkRunsInOrderBeforeTheFramesHooks()
    {
        var watcher = new GameObject("w").AddComponent<UpdateWatcher>();
        Engine.Step();
        for (int i = 0; i < 5; i++)
        {
            // A copy per round: the lambdas run after the loop, when a captured i would be 5 for
            // all of them.
            int n = i;
            MainThread.Post(() => watcher.log.Add("post" + n + "@" + Time.frameCount));
        }
        Engine.Step();
        Assert.Equal(new[] { "update@1", "post0@2", "post1@2", "post2@2", "post3@2", "post4@2", "update@2" }, watcher.log);
    }

    [Fact]
    public void WorkPostedWhileDrainingWaitsForTheNextFrame()
    {
        var log = new List<string>();
        // The inner action waits for frame 2, so work that posts itself again cannot keep a frame
        // from ending.
        MainThread.Post(() =>
        {
            log.Add("first@" + Time.frameCount);
            MainThread.Post(() => log.Add("second@" + Time.frameCount));
        });
        Engine.Step(2);
        Assert.Equal(new[] { "first@1", "second@2" }, log);
    }

    [Fact]
    public void PostsFromOtherThreadsAllArriveOnTheMainThread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<int>();
        var threads = new List<int>();
        var workers = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                // Packs thread and position into one number: thread 2, round 7 gives 2007, and
                // 2007 / 1000 gives the thread back.
                int v = t * 1000 + i;
                MainThread.Post(() => { seen.Add(v); threads.Add(Environment.CurrentManagedThreadId); });
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        // All 200 posts must be queued before the single Step. The plain lists need no lock
        // because the actions run on the main thread, as the test then confirms.
        workers.ForEach(w => w.Join());
        Engine.Step();
        Assert.Equal(200, seen.Count);
        Assert.All(threads, id => Assert.Equal(mainThread, id));
        // each thread's posts keep their order
        for (int t = 0; t < 4; t++)
        {
            var mine = seen.Where(v => v / 1000 == t).ToList();
            Assert.Equal(mine.OrderBy(v => v), mine);
        }
        Assert.Equal(0, MainThread.Pending);
    }

    [Fact]
    public void AFailingPostIsLoggedAndTheRestStillRun()
    {
        int ran = 0;
        // Posted first, so the counter can reach 1 only if the drain goes on after the exception.
        MainThread.Post(() => throw new InvalidOperationException("post failed"));
        MainThread.Post(() => ran++);
        Engine.Step();
        Assert.Equal(1, ran);
        Assert.Contains(errors, e => e.Contains("post failed"));
    }
}
