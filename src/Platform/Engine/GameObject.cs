using System.Numerics;

namespace CardTable.Platform;

/// <summary>
/// A named node of the object tree. It owns a <see cref="Transform"/> and a list of components;
/// its lifecycle is driven by <see cref="Engine"/> on the main thread.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelfValue = true;

    public string name;
    public string tag = "";
    public Transform transform { get; }
    public Scene? scene { get; internal set; }
    public bool IsDestroyed { get; private set; }
    internal bool dontDestroyOnLoad;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        transform = new Transform(this);
        if (parent != null)
        {
            transform.SetParent(parent, false);
        }
        else
        {
            scene = SceneManager.activeScene;
            scene?.AddRoot(this);
        }
    }

    public IReadOnlyList<Component> Components => components;

    public bool activeSelf => activeSelfValue;

    /// <summary>True when this object and every parent are active and none is destroyed.</summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                if (!t.gameObject.activeSelf || t.gameObject.IsDestroyed) return false;
            }
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelfValue == value) return;
        bool wasActive = activeInHierarchy;
        activeSelfValue = value;
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) Engine.NotifyActiveChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"AddComponent on destroyed object '{name}'");
        component.Attach(this);
        components.Add(component);
        Engine.RegisterComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    /// <summary>Depth-first search of this object and its children (inactive ones too when asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(list);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Finds an active root object by name, or a path such as "Canvas/GamePage/Deck".</summary>
    public static GameObject? Find(string nameOrPath) => SceneManager.FindObject(nameOrPath);

    /// <summary>Destroys an object (with its children) or a component at the end of the current frame's hooks.</summary>
    public static void Destroy(GameObject? obj) => Engine.Destroy(obj);

    public static void Destroy(Component? component) => Engine.Destroy(component);

    /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        SceneManager.AddPersistentRoot(obj.transform.root.gameObject);
    }

    /// <summary>Null when the object is null or destroyed: the "has it gone" test.</summary>
    public static bool IsAlive(GameObject? obj) => obj != null && !obj.IsDestroyed;

    public override string ToString() => name;

    /// <summary>Local position shortcut used widely by screen code.</summary>
    public Vector3 localPosition
    {
        get => transform.localPosition;
        set => transform.localPosition = value;
    }
}
