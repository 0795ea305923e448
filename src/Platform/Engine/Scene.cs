namespace CardTable.Platform;

/// <summary>A loaded scene: a named list of root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    public Scene(string name) => this.name = name;

    public string name { get; }
    public IReadOnlyList<GameObject> rootObjects => roots;

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }
}

/// <summary>A scene load that completes over several frames.</summary>
public sealed class SceneLoadOperation
{
    public bool isDone { get; internal set; }
    public float progress { get; internal set; }
    /// <summary>When false the load waits, fully prepared, until it is set true.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public event Action<SceneLoadOperation>? completed;
    internal void Complete()
    {
        isDone = true;
        progress = 1;
        completed?.Invoke(this);
    }
}

/// <summary>
/// Scenes are built by code registered under a name. Loading destroys the current scene's roots
/// (all but those kept with DontDestroyOnLoad) at the end of the frame and builds the new one.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> builders = new();
    internal static readonly List<GameObject> persistentRoots = new();
    // loads wait their turn, so an earlier load's operation still completes when another is asked for
    private static readonly List<(string name, SceneLoadOperation op, int framesLeft)> pending = new();

    public static Scene? activeScene { get; private set; } = new Scene("Untitled");

    /// <summary>Raised after a scene has been built.</summary>
    public static event Action<Scene>? sceneLoaded;

    public static void Register(string sceneName, Action<Scene> build) => builders[sceneName] = build;

    public static bool IsRegistered(string sceneName) => builders.ContainsKey(sceneName);

    /// <summary>Loads a scene at the end of this frame.</summary>
    public static void LoadScene(string sceneName)
    {
        if (Waiting(sceneName) != null) return;
        pending.Add((sceneName, new SceneLoadOperation(), 0));
    }

    // a second request for a scene already waiting to load (a double click) joins the first
    private static SceneLoadOperation? Waiting(string sceneName)
    {
        foreach (var p in pending)
        {
            if (p.name == sceneName) return p.op;
        }
        return null;
    }

    /// <summary>Loads a scene over a few frames; the operation reports progress and completion.</summary>
    public static SceneLoadOperation LoadSceneAsync(string sceneName)
    {
        var waiting = Waiting(sceneName);
        if (waiting != null) return waiting;
        var op = new SceneLoadOperation();
        pending.Add((sceneName, op, 3));
        return op;
    }

    internal static void ProcessPendingLoad()
    {
        if (pending.Count == 0) return;
        var p = pending[0];
        if (p.framesLeft > 0)
        {
            p.op.progress = 0.9f * (1f - p.framesLeft / 4f);
            pending[0] = (p.name, p.op, p.framesLeft - 1);
            return;
        }
        if (!p.op.allowSceneActivation)
        {
            p.op.progress = 0.9f;
            return;
        }
        pending.RemoveAt(0);
        if (!builders.TryGetValue(p.name, out var build))
        {
            PlatformLog.Error($"Scene '{p.name}' is not registered");
            p.op.Complete();
            return;
        }
        if (activeScene != null)
        {
            foreach (var root in activeScene.rootObjects.ToArray()) Engine.DestroyImmediate(root);
        }
        var scene = new Scene(p.name);
        activeScene = scene;
        try { build(scene); }
        catch (Exception e) { PlatformLog.Exception(e); }
        sceneLoaded?.Invoke(scene);
        p.op.Complete();
    }

    /// <summary>All root objects in draw order: the active scene's, then those kept across loads.</summary>
    public static void GetRoots(List<GameObject> into)
    {
        into.Clear();
        if (activeScene != null) into.AddRange(activeScene.rootObjects);
        foreach (var r in persistentRoots)
        {
            if (!r.IsDestroyed) into.Add(r);
        }
    }

    /// <summary>Takes a root out of its scene or out of the kept roots (it is being parented or destroyed).</summary>
    internal static void RemoveRoot(GameObject go)
    {
        if (go.dontDestroyOnLoad)
        {
            persistentRoots.Remove(go);
            go.dontDestroyOnLoad = false;
        }
        go.scene?.RemoveRoot(go);
    }

    internal static void AddPersistentRoot(GameObject root)
    {
        if (root.dontDestroyOnLoad) return;
        root.scene?.RemoveRoot(root);
        root.scene = null;
        root.dontDestroyOnLoad = true;
        persistentRoots.Add(root);
    }

    internal static GameObject? FindObject(string nameOrPath)
    {
        if (nameOrPath.StartsWith('/')) nameOrPath = nameOrPath[1..];
        var parts = nameOrPath.Split('/', 2);
        var roots = new List<GameObject>();
        GetRoots(roots);
        foreach (var r in roots)
        {
            if (r.name != parts[0] || !r.activeInHierarchy) continue;
            if (parts.Length == 1) return r;
            var t = r.transform.Find(parts[1]);
            if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
        }
        // a bare name also matches an active object at any depth
        if (parts.Length == 1)
        {
            foreach (var r in roots)
            {
                if (!r.activeInHierarchy) continue;
                var t = r.transform.FindDeep(nameOrPath);
                if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
        }
        return null;
    }

    internal static void Reset()
    {
        builders.Clear();
        persistentRoots.Clear();
        pending.Clear();
        activeScene = new Scene("Untitled");
    }
}
