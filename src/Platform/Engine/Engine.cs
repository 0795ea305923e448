using System.Diagnostics;

namespace CardTable.Platform;

/// <summary>
/// The frame loop. One call of <see cref="Tick"/> is one frame on the main thread:
/// time, main-thread queue, input, first-frame hooks, every-frame hooks, routines, late hooks,
/// destruction, pending scene load, drawing.
/// </summary>
public static class Engine
{
    private static readonly List<Behaviour> behaviours = new();
    private static readonly List<Behaviour> pendingStart = new();
    private static readonly List<GameObject> destroyQueue = new();
    private static readonly List<Component> componentDestroyQueue = new();
    private static readonly List<Action> inputPhase = new();
    private static bool compactNeeded;

    public static IBackend backend { get; private set; } = new HeadlessBackend();
    public static long frameCount { get; private set; }
    public static bool isQuitting { get; private set; }

    /// <summary>Raised after each frame has been drawn (timing and screenshots).</summary>
    public static event Action? frameCompleted;

    /// <summary>Sets the backend and clears every object, scene, routine and queue (tests call this first).</summary>
    public static void Initialize(IBackend newBackend)
    {
        Reset();
        backend = newBackend;
    }

    /// <summary>Raised by <see cref="Reset"/> before the engine drops its state, so that state kept outside the
    /// engine (the app's) starts afresh with it. Subscribers stay across resets.</summary>
    public static event Action? resetting;

    /// <summary>
    /// Forgets all engine state: objects (dropped without hooks), routines, the main-thread queue, scenes, time,
    /// resources, the preference store (an empty one in memory), the random source (unseeded), the clock (the
    /// system's), the animators' trigger log, the device's settings and what the drawing and the UI dispatch kept
    /// from the last frame. <see cref="resetting"/> runs first.
    /// </summary>
    public static void Reset()
    {
        resetting?.Invoke();
        behaviours.Clear();
        pendingStart.Clear();
        destroyQueue.Clear();
        componentDestroyQueue.Clear();
        inputPhase.Clear();
        Routines.Clear();
        MainThread.Clear();
        SceneManager.Reset();
        Time.Reset();
        Resources.Clear();
        PlayerPrefs.UseMemory();
        RandomRange.Reset();
        Clock.Set(null);
        Animator.triggerLog.Clear();
        Device.Reset();
        Renderer2D.Reset();
        EventSystem.ResetAll();
        frameCount = 0;
        isQuitting = false;
        compactNeeded = false;
        frameCompleted = null;
    }

    /// <summary>Adds a step that runs after input is read and before the first-frame hooks (UI event dispatch).</summary>
    public static void AddInputPhase(Action step)
    {
        if (!inputPhase.Contains(step)) inputPhase.Add(step);
    }

    /// <summary>Runs one frame with the given frame time in seconds.</summary>
    public static void Tick(float deltaTime) => Tick(deltaTime, true);

    /// <summary>Runs one frame; with <paramref name="draw"/> false the behaviours, routines and scene loads run but
    /// nothing is drawn or shown and <see cref="frameCompleted"/> is not raised. A window runs its first frame so,
    /// so that the first picture it shows is of a scene whose behaviours have started.</summary>
    public static void Tick(float deltaTime, bool draw)
    {
        frameCount++;
        Time.Advance(deltaTime, frameCount);
        MainThread.Drain();
        backend.Input.BeginFrame();
        for (int i = 0; i < inputPhase.Count; i++) SafeCall(inputPhase[i]);

        RunPendingStarts();

        int count = behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (b.started && b.isActiveAndEnabled) SafeCall(b, static x => x.CallUpdate());
        }

        Routines.Step();

        count = behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (b.started && b.isActiveAndEnabled) SafeCall(b, static x => x.CallLateUpdate());
        }

        ProcessDestroyQueue();
        SceneManager.ProcessPendingLoad();
        if (compactNeeded)
        {
            behaviours.RemoveAll(static b => b.IsDestroyed);
            compactNeeded = false;
        }

        if (draw)
        {
            backend.Renderer.BeginFrame();
            Renderer2D.DrawAll(backend.Renderer);
            backend.Renderer.EndFrame();
        }
        backend.Audio.Update();
        if (draw) frameCompleted?.Invoke();
    }

    /// <summary>Runs frames with the backend's clock until the window closes or <see cref="Quit"/> is called.</summary>
    public static void Run()
    {
        var sw = Stopwatch.StartNew();
        double last = 0;
        while (!isQuitting && !backend.ShouldClose)
        {
            double now = sw.Elapsed.TotalSeconds;
            float dt = (float)Math.Min(now - last, 0.1);
            last = now;
            Tick(dt);
        }
        SendQuit();
    }

    /// <summary>Steps <paramref name="frames"/> frames of fixed time (headless tests).</summary>
    public static void Step(int frames = 1, float deltaTime = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Tick(deltaTime);
    }

    /// <summary>Steps frames until the condition holds; false if it did not within the limit.</summary>
    public static bool StepUntil(Func<bool> condition, int maxFrames = 6000, float deltaTime = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Tick(deltaTime);
        }
        return condition();
    }

    public static void Quit() => isQuitting = true;

    public static void SendQuit()
    {
        foreach (var b in behaviours.ToArray())
        {
            if (!b.IsDestroyed) SafeCall(b, static x => x.CallOnApplicationQuit());
        }
    }

    public static void SendPause(bool paused)
    {
        foreach (var b in behaviours.ToArray())
        {
            if (!b.IsDestroyed && b.awoken) SafeCall(b, x => x.CallOnApplicationPause(paused));
        }
    }

    public static void SendFocus(bool focused)
    {
        foreach (var b in behaviours.ToArray())
        {
            if (!b.IsDestroyed && b.awoken) SafeCall(b, x => x.CallOnApplicationFocus(focused));
        }
    }

    // --- lifecycle plumbing ---

    internal static void RegisterComponent(Component c)
    {
        if (c is not Behaviour b) return;
        b.createdFrame = frameCount;
        behaviours.Add(b);
        if (b.gameObject.activeInHierarchy) Awaken(b);
    }

    private static void Awaken(Behaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            SafeCall(b, static x => x.CallAwake());
            if (b.IsDestroyed) return;
        }
        if (b.enabled && !b.enabledCalled && b.gameObject.activeInHierarchy)
        {
            b.enabledCalled = true;
            SafeCall(b, static x => x.CallOnEnable());
            if (!b.started && !pendingStart.Contains(b)) pendingStart.Add(b);
        }
    }

    private static void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            if (b.IsDestroyed || b.started) { pendingStart.RemoveAt(i--); continue; }
            // the first-frame hook runs on the frame after the object was created
            if (b.createdFrame >= frameCount || !b.isActiveAndEnabled) continue;
            b.started = true;
            pendingStart.RemoveAt(i--);
            SafeCall(b, static x => x.CallStart());
        }
    }

    internal static void NotifyActiveChanged(GameObject go, bool nowActive)
    {
        var list = go.GetComponentsInChildren<Behaviour>(includeInactive: true);
        foreach (var b in list)
        {
            if (b.IsDestroyed) continue;
            bool active = b.gameObject.activeInHierarchy;
            if (nowActive && active) Awaken(b);
            else if (!nowActive && !active && b.enabledCalled) Disable(b);
        }
    }

    internal static void NotifyEnabledChanged(Behaviour b)
    {
        if (b.IsDestroyed || !b.awoken) return;
        if (b.enabled && b.gameObject.activeInHierarchy) Awaken(b);
        else if (!b.enabled && b.enabledCalled) Disable(b);
    }

    private static void Disable(Behaviour b)
    {
        b.enabledCalled = false;
        Routines.StopAllOwnedBy(b);
        SafeCall(b, static x => x.CallOnDisable());
    }

    internal static void Destroy(GameObject? go)
    {
        if (go == null || go.IsDestroyed || destroyQueue.Contains(go)) return;
        destroyQueue.Add(go);
    }

    internal static void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once instead of at the end of the frame.</summary>
    public static void DestroyImmediate(GameObject? go)
    {
        if (go == null || go.IsDestroyed) return;
        DestroyTree(go);
        go.transform.DetachForDestroy();
        compactNeeded = true;
    }

    private static void ProcessDestroyQueue()
    {
        if (componentDestroyQueue.Count > 0)
        {
            foreach (var c in componentDestroyQueue.ToArray()) DestroyComponent(c);
            componentDestroyQueue.Clear();
        }
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var go in batch) DestroyImmediate(go);
        }
    }

    private static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.enabledCalled) Disable(b);
            if (b.awoken) SafeCall(b, static x => x.CallOnDestroy());
        }
        c.IsDestroyed = true;
        c.gameObject.RemoveComponent(c);
        compactNeeded = true;
    }

    private static void DestroyTree(GameObject go)
    {
        foreach (var child in go.transform.children.ToArray()) DestroyTree(child.gameObject);
        foreach (var c in go.Components.ToArray())
        {
            if (c is Behaviour b)
            {
                if (b.enabledCalled) Disable(b);
                if (b.awoken) SafeCall(b, static x => x.CallOnDestroy());
            }
            c.IsDestroyed = true;
        }
        go.MarkDestroyed();
    }

    private static void SafeCall(Action a)
    {
        try { a(); }
        catch (Exception e) { PlatformLog.Exception(e); }
    }

    private static void SafeCall<T>(T target, Action<T> a)
    {
        try { a(target); }
        catch (Exception e) { PlatformLog.Exception(e); }
    }
}
