namespace CardTable.App.Tests.Shell;

/// <summary>The window gives back a screen's loading memory once per scene load, never in a resting screen's frames.</summary>
public sealed class MemoryAfterLoadsTests : AppTestBase
{
    [Fact]
    public void One_collection_follows_each_scene_load_after_its_first_drawn_frames()
    {
        SceneManager.Register("first", _ => new GameObject("a"));
        SceneManager.Register("second", _ => new GameObject("b"));
        var collectedAt = new List<long>();
        MemoryAfterLoads.Install(() => collectedAt.Add(Engine.frameCount));

        SceneManager.LoadScene("first");
        Engine.Tick(1f / 60f);
        long loaded = Engine.frameCount;
        for (int i = 0; i < 200; i++) Engine.Tick(1f / 60f);
        Assert.Equal(new[] { loaded + MemoryAfterLoads.FramesAfterLoad }, collectedAt);

        // an undrawn frame does not count as one the screen was seen in
        SceneManager.LoadScene("second");
        Engine.Tick(1f / 60f);
        loaded = Engine.frameCount;
        Engine.Tick(1f / 60f, draw: false);
        for (int i = 0; i < 200; i++) Engine.Tick(1f / 60f);
        Assert.Equal(loaded + MemoryAfterLoads.FramesAfterLoad + 1, collectedAt[^1]);
        Assert.Equal(2, collectedAt.Count);
    }
}
