/*
 * Ties a component to its owning object: Attach must run first, because transform, name and the
 * lookups all go through gameObject, which throws until then.
 */
namespace CardTable.Platform;

/// <summary>A piece of behaviour or data attached to a <see cref="GameObject"/>.</summary>
public abstract class Component
{
    private GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("Component is not attached");
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;
    public bool IsDestroyed { get; internal set; }

    internal void Attach(GameObject go) => owner = go;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// Destroying the owner is enough to make this false, even while the component's own flag is
    /// unset; null gives false without throwing.
    /// </summary>
    public static bool IsAlive(Component? c) => c != null && !c.IsDestroyed && !c.gameObject.IsDestroyed;
}
