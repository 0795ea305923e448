/*
 * Measures that a settled scene allocates no managed memory per frame. It builds a mix of clipped
 * cards, turning cards, text, a waiting coroutine and a kept root, lets them run for a while, and
 * then compares the thread's allocation counter around 120 frames. The helper behaviours must not
 * allocate in their own callbacks either, since that would count too.
 */
using System.Collections;
using System.Numerics;
using CardTable.Platform;

namespace CardTable.Platform.Tests;

[Collection("Engine")]
public class SteadyFrameTests : EngineTestBase
{
    private sealed class Mover : Behaviour
    {
        protected override void Update()
        {
            var e = transform.localEulerAngles;
            // Turns one degree a frame and wraps from 89 to 0, so the card's matrix keeps
            // changing.
            transform.localEulerAngles = new Vector3(e.X, (e.Y + 1) % 90, e.Z);
        }
        protected override void LateUpdate() { }
    }

    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// One wait object is reused for each pause; a new one per loop would be an allocation in
        /// the measured frames.
        /// </summary>
        public readonly WaitForSeconds pause = new(0.5f);
        protected override void Start() => StartCoroutine(Loop());
        private IEnumerator Loop()
        {
            while (true) yield return pause;
        }
    }

    [Fact]
    public void AFrameOfASteadySceneAllocatesNothingInTheEngine()
    {
        backend.renderer.record = false;
        var sprite = Sprite.Solid("card");
        var clip = new GameObject("clip");
        clip.AddComponent<Clipper>();
        for (int i = 0; i < 60; i++)
        {
            var card = new GameObject("card" + i, clip.transform);
            card.transform.localPosition = new Vector3(i * 10, i * 5, 0);
            card.transform.localEulerAngles = new Vector3(0, i % 3 == 0 ? 45 : 0, 90);
            card.AddComponent<Box>();
            if (i % 10 == 0) card.AddComponent<Mover>();
        }
        for (int i = 0; i < 12; i++) new GameObject("text" + i).AddComponent<Label>();
        new GameObject("waiter").AddComponent<Waiter>();
        var kept = new GameObject("kept");
        GameObject.DontDestroyOnLoad(kept);
        // Warm-up: one-time allocations, such as growing lists, should happen before the counter
        // is read.
        Engine.Step(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Engine.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // the frames were kept and compared as the window does to tell a frame that shows something new
        Assert.True(backend.renderer.frames.frame.count > 60);
        // Six of the sixty cards carry a Mover, so the last frame must differ from the one before.
        Assert.True(backend.renderer.lastFrameChanged);
    }

    private sealed class Clipper : Behaviour, IClipper
    {
        public bool clipsChildren => true;
    }

    private sealed class Label : Behaviour, IDrawable
    {
        /// <summary>
        /// A constant string, so drawing builds no text.
        /// </summary>
        public void Draw(IRenderer renderer) => renderer.DrawText(null, "Round 3 | 12", new Vector2(10, 700), 20, Color.white);
    }
}
