namespace CardTable.Platform;

/// <summary>
/// A list of listeners that a control calls, in the order they were added. A listener that throws is
/// logged and the others still run.
/// </summary>
public class UiEvent : ICloneableListeners
{
    internal readonly List<Action> listeners = new();

    object ICloneableListeners.CloneWith(Func<object?, object?> remap)
    {
        var copy = (UiEvent)Activator.CreateInstance(GetType())!;
        foreach (var l in listeners) copy.listeners.Add((Action)remap(l)!);
        return copy;
    }

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int listenerCount => listeners.Count;

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        // a copy: listeners may add or remove listeners while they run
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { PlatformLog.Exception(e); }
        }
    }
}

/// <summary>A listener list that passes a value (new toggle state, slider value, typed text).</summary>
public class UiEvent<T> : ICloneableListeners
{
    internal readonly List<Action<T>> listeners = new();

    object ICloneableListeners.CloneWith(Func<object?, object?> remap)
    {
        var copy = (UiEvent<T>)Activator.CreateInstance(GetType())!;
        foreach (var l in listeners) copy.listeners.Add((Action<T>)remap(l)!);
        return copy;
    }

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int listenerCount => listeners.Count;

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { PlatformLog.Exception(e); }
        }
    }
}

/// <summary>A listener list that the object copier duplicates, pointing copied listeners at the copy.</summary>
internal interface ICloneableListeners
{
    object CloneWith(Func<object?, object?> remap);
}
