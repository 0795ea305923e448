/*
 * Drives the engine without a window to pin down the order of a behaviour's lifecycle calls: Awake
 * and OnEnable run inside AddComponent, while Start waits for the next frame and runs just before
 * that frame's first Update.
 */
using CardTable.Platform;

namespace CardTable.Platform.Tests;

public class EngineSmokeTests
{
    private sealed class Probe : Behaviour
    {
        public readonly List<string> calls = new();
        protected override void Awake() => calls.Add("Awake");
        protected override void OnEnable() => calls.Add("OnEnable");
        protected override void Start() => calls.Add("Start@" + Time.frameCount);
        protected override void Update() => calls.Add("Update@" + Time.frameCount);
    }

    [Fact]
    public void FirstFrameHookRunsOnTheFrameAfterCreation()
    {
        Engine.Initialize(new HeadlessBackend());
        Engine.Step();
        var probe = new GameObject("probe").AddComponent<Probe>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, probe.calls);
        // Frame 1 passed before the probe existed, so these steps are frames 2 and 3.
        Engine.Step(2);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start@2", "Update@2", "Update@3" }, probe.calls);
    }
}
