namespace CardTable;

/// <summary>
/// Building a screen leaves its garbage behind, and the collector's youngest generation grown to hold that burst:
/// pages the window would keep for as long as it rests on the screen. A few drawn frames after each scene load, once
/// the new screen has started and drawn itself, one full compacting collection gives the free memory back to the
/// system. It runs once per load, at the change of screen, never in the frames of a screen at rest.
/// </summary>
public static class MemoryAfterLoads
{
    /// <summary>Drawn frames between a scene load and the collection.</summary>
    public const int FramesAfterLoad = 3;

    /// <summary>Watches the engine's scene loads from now on (call after the engine is initialised; the engine's
    /// reset ends the watch). <paramref name="collect"/> replaces the collection, for tests.</summary>
    public static void Install(Action? collect = null)
    {
        collect ??= Collect;
        Scene? seen = SceneManager.activeScene;
        int framesLeft = -1;
        Engine.frameCompleted += () =>
        {
            var scene = SceneManager.activeScene;
            if (!ReferenceEquals(scene, seen))
            {
                seen = scene;
                framesLeft = FramesAfterLoad;
            }
            if (framesLeft < 0) return;
            if (framesLeft-- == 0) collect();
        };
    }

    private static void Collect() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
}
