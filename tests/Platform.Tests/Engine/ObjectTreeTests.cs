/*
 * Exercises the object tree and the scene manager by building GameObjects, running whole frames
 * with Engine.Step and then reading back what happened. Results come from three places: the
 * journal of Probe callbacks, the tree and root lists, and the names of the objects behind the
 * quads in the renderer's last frame. Destroy and LoadScene are requests that a later Step carries
 * out, so a test must step between asking and checking. SceneManager and GameObject.Find work on
 * static state, which the tests share through the engine.
 */
using CardTable.Platform;

namespace CardTable.Platform.Tests;

/// <summary>
/// Classes of one xUnit collection do not run in parallel, which tests on static engine state
/// depend on.
/// </summary>
[Collection("Engine")]
public class ObjectTreeTests : EngineTestBase
{
    /// <summary>
    /// Destroy is deferred: the doomed tree still gets Update and LateUpdate in the coming frame,
    /// and then goes, with the child's OnDisable and OnDestroy ahead of the root's.
    /// </summary>
    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameWithChildrenFirstGone()
    {
        var journal = new List<string>();
        var root = new GameObject("root");
        var rootProbe = root.AddComponent<Probe>();
        var child = new GameObject("child", root.transform).AddComponent<Probe>();
        rootProbe.label = "root"; rootProbe.journal = journal;
        child.label = "child"; child.journal = journal;
        Engine.Step();
        journal.Clear();

        GameObject.Destroy(root);
        Assert.Same(root, GameObject.Find("root"));
        Engine.Step();
        Assert.Equal(new[] { "root.Update@2", "child.Update@2", "root.Late@2", "child.Late@2",
            "child.OnDisable", "child.OnDestroy", "root.OnDisable", "root.OnDestroy" }, journal);
        Assert.True(root.IsDestroyed);
        Assert.True(child.gameObject.IsDestroyed);
        Assert.False(Component.IsAlive(child));
        Assert.Null(GameObject.Find("root"));
        Assert.Empty(SceneManager.activeScene!.rootObjects);
        // One more frame must add nothing to the eight entries: a destroyed object gets no further
        // callbacks.
        Engine.Step();
        Assert.Equal(8, journal.Count);
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObject()
    {
        var go = new GameObject("go");
        var probe = go.AddComponent<Probe>();
        GameObject.Destroy(probe);
        Engine.Step();
        Assert.True(probe.IsDestroyed);
        Assert.Null(go.GetComponent<Probe>());
        Assert.False(go.IsDestroyed);
        // No journal was assigned here, so this reads the one the probe came with.
        Assert.Equal("OnDestroy", probe.journal[^1]);
    }

    /// <summary>
    /// GameObject.Find takes a bare name at any depth or a path from a root, with or without a
    /// leading slash, and passes over inactive objects. Transform.Find starts at its own children
    /// and does return an inactive one.
    /// </summary>
    [Fact]
    public void FindByNameAndPathSeesOnlyActiveLiveObjects()
    {
        var canvas = new GameObject("Canvas");
        var page = new GameObject("GamePage", canvas.transform);
        var deck = new GameObject("Deck", page.transform);
        var hidden = new GameObject("Hidden", page.transform);
        hidden.SetActive(false);

        Assert.Same(deck, GameObject.Find("Canvas/GamePage/Deck"));
        Assert.Same(deck, GameObject.Find("/Canvas/GamePage/Deck"));
        Assert.Same(deck, GameObject.Find("Deck"));
        Assert.Same(deck.transform, canvas.transform.Find("GamePage/Deck"));
        // A path has to name each level: Deck sits under GamePage, so leaving that step out finds
        // nothing.
        Assert.Null(GameObject.Find("Canvas/Deck"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Same(hidden.transform, page.transform.Find("Hidden"));
        Assert.Null(GameObject.Find("Nothing"));
    }

    [Fact]
    public void SiblingOrderIsDrawOrder()
    {
        var root = new GameObject("root");
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) new GameObject(n, root.transform).AddComponent<Box>();
        // The order goes from a, b, c to b, c, a with this call, and to c, b, a with the next,
        // which leaves "a" at index 2.
        root.transform.Find("a")!.SetAsLastSibling();
        root.transform.Find("c")!.SetSiblingIndex(0);
        Engine.Step();
        Assert.Equal(new[] { "c", "b", "a" }, backend.renderer.lastFrame.Select(c => c.source!.name));
        Assert.Equal(2, root.transform.Find("a")!.GetSiblingIndex());
    }

    /// <summary>
    /// The root "top" is made first but drawn last, because its Canvas has sorting order 10 and
    /// "bottom" has no Canvas. Of the four boxes, one is silenced by its inactive object and one by
    /// its own enabled flag, which leaves b1 and t1.
    /// </summary>
    [Fact]
    public void InactiveAndDisabledDrawNothingAndCanvasOrderPutsRootsOnTop()
    {
        var top = new GameObject("top");
        top.AddComponent<Canvas>().sortingOrder = 10;
        new GameObject("t1", top.transform).AddComponent<Box>();
        var bottom = new GameObject("bottom");
        new GameObject("b1", bottom.transform).AddComponent<Box>();
        var off = new GameObject("off", bottom.transform);
        off.AddComponent<Box>();
        off.SetActive(false);
        new GameObject("disabled", bottom.transform).AddComponent<Box>().enabled = false;
        Engine.Step();
        Assert.Equal(new[] { "b1", "t1" }, backend.renderer.lastFrame.Select(c => c.source!.name));
    }

    [Fact]
    public void SceneLoadReplacesRootsButKeepsThoseMarkedToStay()
    {
        SceneManager.Register("First", _ => new GameObject("first-root").AddComponent<Probe>());
        SceneManager.Register("Second", _ => new GameObject("second-root"));
        var loaded = new List<string>();
        // sceneLoaded is a static event, so the handler is removed in the finally block; otherwise
        // it would go on being called in later tests, even after a failed assertion here.
        SceneManager.sceneLoaded += OnLoaded;
        void OnLoaded(Scene s) => loaded.Add(s.name);
        try
        {
            SceneManager.LoadScene("First");
            Engine.Step();
            var firstRoot = GameObject.Find("first-root")!;
            var probe = firstRoot.GetComponent<Probe>()!;
            var keeper = new GameObject("keeper");
            var kept = new GameObject("kept-child", keeper.transform);
            // Marking a child does not make it a root of its own: the list below names keeper but
            // not kept-child.
            GameObject.DontDestroyOnLoad(kept);
            GameObject.DontDestroyOnLoad(keeper);

            SceneManager.LoadScene("Second");
            Engine.Step();
            Assert.Equal("Second", SceneManager.activeScene!.name);
            Assert.True(firstRoot.IsDestroyed);
            Assert.Equal("OnDestroy", probe.journal[^1]);
            Assert.Same(keeper, GameObject.Find("keeper"));
            Assert.NotNull(GameObject.Find("second-root"));
            var roots = new List<GameObject>();
            SceneManager.GetRoots(roots);
            // The scene's own roots come before the kept ones. GetRoots also replaces what the
            // list held, as the second call with the same list shows.
            Assert.Equal(new[] { "second-root", "keeper" }, roots.Select(r => r.name));
            Assert.Equal(new[] { "First", "Second" }, loaded);

            // a kept root that is destroyed leaves the kept list
            GameObject.Destroy(keeper);
            Engine.Step();
            SceneManager.GetRoots(roots);
            Assert.Equal(new[] { "second-root" }, roots.Select(r => r.name));
        }
        finally
        {
            SceneManager.sceneLoaded -= OnLoaded;
        }
    }

    /// <summary>
    /// Being kept is a property of a root. Once keeper hangs under holder, GetRoots no longer lists
    /// it, and the next load destroys it together with holder.
    /// </summary>
    [Fact]
    public void AKeptRootParentedIntoTheSceneGoesWithTheScene()
    {
        SceneManager.Register("Next", _ => { });
        var keeper = new GameObject("keeper");
        GameObject.DontDestroyOnLoad(keeper);
        var holder = new GameObject("holder");
        keeper.transform.SetParent(holder.transform);
        var roots = new List<GameObject>();
        SceneManager.GetRoots(roots);
        Assert.Equal(new[] { "holder" }, roots.Select(r => r.name));
        SceneManager.LoadScene("Next");
        Engine.Step();
        Assert.True(keeper.IsDestroyed);
    }

    /// <summary>
    /// With activation held back, the operation stays unfinished with its progress between 0.1 and
    /// 0.9 and nothing built, however many frames pass. Allowing it lets the next frame build the
    /// scene, set progress to 1 and raise completed once.
    /// </summary>
    [Fact]
    public void AsyncLoadCompletesOverSeveralFramesAndCanWaitForActivation()
    {
        SceneManager.Register("Slow", _ => new GameObject("slow-root"));
        var op = SceneManager.LoadSceneAsync("Slow");
        op.allowSceneActivation = false;
        int completions = 0;
        op.completed += _ => completions++;
        Engine.Step(10);
        Assert.False(op.isDone);
        Assert.InRange(op.progress, 0.1f, 0.9f);
        Assert.Null(GameObject.Find("slow-root"));
        op.allowSceneActivation = true;
        Engine.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, completions);
        Assert.NotNull(GameObject.Find("slow-root"));

        var quick = SceneManager.LoadSceneAsync("Slow");
        Assert.True(Engine.StepUntil(() => quick.isDone, 10));
        // The first load used up frames 1 to 11, so the difference is the number of frames the
        // second one took: more than one, even with nothing holding it back.
        Assert.True(Engine.frameCount - 11 > 1);
    }

    /// <summary>
    /// Requests queue up in the order asked. A is built in frame 4, and B waits for it and follows
    /// in frame 5. Asking again for a scene still waiting adds no second build: B appears once in
    /// the list, and the repeated request for A returns the same operation.
    /// </summary>
    [Fact]
    public void LoadsAskedTogetherHappenInTurnAndAllComplete()
    {
        var built = new List<string>();
        SceneManager.Register("A", _ => built.Add("A@" + Time.frameCount));
        SceneManager.Register("B", _ => built.Add("B@" + Time.frameCount));
        var a = SceneManager.LoadSceneAsync("A");
        SceneManager.LoadScene("B");
        SceneManager.LoadScene("B");
        Assert.Same(a, SceneManager.LoadSceneAsync("A"));
        Engine.Step(6);
        Assert.True(a.isDone);
        Assert.Equal(new[] { "A@4", "B@5" }, built);
        Assert.Equal("B", SceneManager.activeScene!.name);
    }

    /// <summary>
    /// A failed load must not tear down the running scene first, so the object made before the
    /// request has to survive the frame.
    /// </summary>
    [Fact]
    public void AnUnknownSceneIsLoggedAndTheCurrentOneStays()
    {
        var stay = new GameObject("stay");
        SceneManager.LoadScene("Nowhere");
        Engine.Step();
        Assert.False(stay.IsDestroyed);
        Assert.Contains(errors, e => e.Contains("Nowhere"));
    }
}

/// <summary>Draws one quad named after its object.</summary>
public sealed class Box : Behaviour, IDrawable
{
    /// <summary>
    /// No name is passed here: the tests read it from the source that the renderer records with the
    /// quad.
    /// </summary>
    public void Draw(IRenderer renderer) =>
        renderer.DrawQuad(null, Quad.FromRect(transform.rect, transform.localToWorldMatrix), Color.white);
}

