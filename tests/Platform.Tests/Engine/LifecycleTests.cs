/*
 * Pins down when the engine calls a behaviour's hooks: at creation, on activation, in each frame,
 * on destruction and for application events. Engine.Step advances the frame count and runs the
 * hooks, Probe writes them down with the frame number, and the tests compare that journal entry by
 * entry. The numbers count from the fresh engine each test gets, so an added or removed Step
 * shifts the expected values.
 */
using CardTable.Platform;

namespace CardTable.Platform.Tests;

[Collection("Engine")]
public class LifecycleTests : EngineTestBase
{
    [Fact]
    public void HooksRunInOrderWithFirstFrameOnTheFrameAfterCreation()
    {
        // Brings the engine to frame 1, so the probe made next has its first frame in frame 2.
        Engine.Step();
        var probe = new GameObject("probe").AddComponent<Probe>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, probe.journal);
        Engine.Step(2);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start@2", "Update@2", "Late@2", "Update@3", "Late@3" }, probe.journal);

        probe.gameObject.SetActive(false);
        Engine.Step();
        probe.gameObject.SetActive(true);
        // Destruction is deferred: the object still gets Update and LateUpdate in frame 5, then
        // OnDisable and OnDestroy. Frame 4 left no entries because the object was inactive, and
        // Start does not run again after reactivation. The seven entries checked earlier are
        // skipped.
        GameObject.Destroy(probe.gameObject);
        Assert.False(probe.IsDestroyed);
        Engine.Step();
        Assert.Equal(new[] { "OnDisable", "OnEnable", "Update@5", "Late@5", "OnDisable", "OnDestroy" }, probe.journal.Skip(7));
        Assert.True(probe.gameObject.IsDestroyed);
        Assert.False(GameObject.IsAlive(probe.gameObject));
    }

    /// <summary>Where in frame 2 the object is made: every place that runs code during a frame.</summary>
    public enum SpawnPlace { MainThreadQueue, InputPhase, Update, Routine, LateUpdate }

    [Theory]
    [InlineData(SpawnPlace.MainThreadQueue)]
    [InlineData(SpawnPlace.InputPhase)]
    [InlineData(SpawnPlace.Update)]
    [InlineData(SpawnPlace.Routine)]
    [InlineData(SpawnPlace.LateUpdate)]
    public void ObjectCreatedDuringAFrameStartsOnTheNextFrame(SpawnPlace place)
    {
        var journal = new List<string>();
        // Can be called in any frame but acts in frame 2 alone. Awake and OnEnable have already
        // gone to the probe's own list when journal is replaced, so they are entered here by hand.
        void Spawn()
        {
            if (Time.frameCount != 2) return;
            var p = new GameObject("child").AddComponent<Probe>();
            p.label = "child";
            p.journal = journal;
            journal.Add("child.Awake");
            journal.Add("child.OnEnable");
        }
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        spawner.place = place;
        spawner.spawn = Spawn;
        // Update and LateUpdate need nothing here, as the spawner calls spawn from its own hooks;
        // the queue case is posted between the steps below.
        switch (place)
        {
            case SpawnPlace.InputPhase: Engine.AddInputPhase(Spawn); break;
            case SpawnPlace.Routine: spawner.StartCoroutine(SpawnOnFrame2(Spawn)); break;
        }
        Engine.Step();
        // posted during frame 1, the queue runs it at the start of frame 2
        if (place == SpawnPlace.MainThreadQueue) MainThread.Post(Spawn);
        Engine.Step(2);
        // made during frame 2: awake at once, first frame and updates from frame 3
        Assert.Equal(new[] { "child.Awake", "child.OnEnable", "child.Start@3", "child.Update@3", "child.Late@3" }, journal);
    }

    /// <summary>
    /// Waits a frame at a time until frame 2, then spawns once from inside the coroutine.
    /// </summary>
    private static System.Collections.IEnumerator SpawnOnFrame2(Action spawn)
    {
        while (Time.frameCount < 2) yield return null;
        spawn();
    }

    private sealed class Spawner : Behaviour
    {
        public SpawnPlace place;
        public Action spawn = () => { };
        protected override void Update()
        {
            if (place == SpawnPlace.Update) spawn();
        }
        protected override void LateUpdate()
        {
            if (place == SpawnPlace.LateUpdate) spawn();
        }
    }

    [Fact]
    public void InactiveObjectWakesOnlyWhenActivated()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        // The child is active itself but its parent is not, so even Awake is held back. It runs at
        // once when the parent is activated, and Start follows in the next frame, number 3.
        var probe = new GameObject("child", parent.transform).AddComponent<Probe>();
        Engine.Step(2);
        Assert.Empty(probe.journal);
        Assert.False(probe.gameObject.activeInHierarchy);
        Assert.True(probe.gameObject.activeSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, probe.journal);
        Engine.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start@3", "Update@3", "Late@3" }, probe.journal);
    }

    [Fact]
    public void DisabledComponentIsAwakeButGetsNoOtherHooks()
    {
        var go = new GameObject("go");
        // Inactive first, so that enabled can be cleared before any hook runs. On activation the
        // component then gets Awake but no OnEnable.
        go.SetActive(false);
        var probe = go.AddComponent<Probe>();
        probe.enabled = false;
        go.SetActive(true);
        Engine.Step(2);
        Assert.Equal(new[] { "Awake" }, probe.journal);
        probe.enabled = true;
        Engine.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start@3", "Update@3", "Late@3" }, probe.journal);
    }

    [Fact]
    public void AppPauseFocusAndQuitReachEveryLiveBehaviour()
    {
        var a = new GameObject("a").AddComponent<Probe>();
        var b = new GameObject("b").AddComponent<Probe>();
        var gone = new GameObject("gone").AddComponent<Probe>();
        GameObject.Destroy(gone.gameObject);
        // Lets the deferred destruction finish before the application events are sent, so the
        // destroyed probe must miss them.
        Engine.Step();
        Engine.SendPause(true);
        Engine.SendFocus(false);
        Engine.SendQuit();
        // Frame hooks carry an '@' and are filtered out along with Awake and OnEnable, leaving
        // just the three application events in the order sent.
        foreach (var p in new[] { a, b })
            Assert.Equal(new[] { "Pause:True", "Focus:False", "Quit" }, p.journal.Where(s => !s.Contains('@') && !s.StartsWith("Awake") && !s.StartsWith("OnEnable")));
        Assert.DoesNotContain("Quit", gone.journal);
    }

    [Fact]
    public void ExceptionInAHookIsLoggedAndTheFrameGoesOn()
    {
        // Made before the probe and throws in each Update. The probe must still reach frame 2, and
        // the message must arrive in the errors list the base class fills.
        new GameObject("bad").AddComponent<Thrower>();
        var probe = new GameObject("good").AddComponent<Probe>();
        Engine.Step(2);
        Assert.Contains("Update@2", probe.journal);
        Assert.Contains(errors, e => e.Contains("boom"));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
