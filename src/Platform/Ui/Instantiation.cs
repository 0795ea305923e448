using System.Collections;
using System.Reflection;

namespace CardTable.Platform;

/// <summary>Marks a component field that a copy does not take over (it keeps its own start value).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>A component that wants to finish its own copy (re-register with something outside the copied tree).</summary>
public interface ICloneCallback
{
    /// <summary>Called on the copy after every component of the copied tree has its fields.</summary>
    void OnCloned();
}

/// <summary>
/// Deep copies of object trees (a template row copied into a list, a template dialog shown twice).
/// <para>
/// The copy has the same names (the root gets "(Clone)" appended), active flags, tags, transforms and
/// components. Each component is made with its parameterless constructor and gets the original's
/// fields: values and strings as they are; references to objects, transforms and components inside the
/// copied tree point to their copies, references outside it stay; lists, arrays and dictionaries are
/// new containers with their items mapped the same way; listener lists (<see cref="UiEvent"/>) are new,
/// and a listener that is a method of a component of the tree calls the copy's method (a lambda keeps
/// what it captured). Fields marked [NotCopied] keep the copy's own start value. Other objects
/// (sprites, fonts, clips, data objects) are shared.
/// </para>
/// <para>
/// Hooks run as for any new object: the copy is built inactive and switched on at the end (when the
/// original is active), so Awake and OnEnable see the copied fields; Start runs on the next frame.
/// </para>
/// </summary>
public static class Instantiation
{
    private const BindingFlags FieldFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject Instantiate(GameObject original, Transform? parent = null) => Copy(original, parent).root;

    private static (GameObject root, Dictionary<object, object> map) Copy(GameObject original, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = new GameObject(original.name + "(Clone)", parent);
        copy.SetActive(false);
        var pairs = new List<(GameObject src, GameObject dst)>();
        BuildTree(original, copy, map, pairs);
        var components = new List<(Component src, Component dst)>();
        foreach (var (src, dst) in pairs)
        {
            foreach (var c in src.Components)
            {
                if (c.IsDestroyed) continue;
                Component? made;
                try { made = (Component?)Activator.CreateInstance(c.GetType(), nonPublic: true); }
                catch (Exception e)
                {
                    PlatformLog.Error($"Cannot copy component {c.GetType().Name} of '{src.name}': {e.Message}");
                    continue;
                }
                if (made == null) continue;
                dst.AddComponent(made);
                map[c] = made;
                components.Add((c, made));
            }
        }
        object? Remap(object? v) => MapValue(v, map);
        foreach (var (src, dst) in components)
        {
            CopyFields(src, dst, Remap);
            if (src is Behaviour sb && dst is Behaviour db) db.enabled = sb.enabled;
        }
        foreach (var (_, dst) in components)
        {
            if (dst is ICloneCallback cb)
            {
                try { cb.OnCloned(); }
                catch (Exception e) { PlatformLog.Exception(e); }
            }
        }
        copy.SetActive(original.activeSelf);
        return (copy, map);
    }

    /// <summary>Copies the component's whole object and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var (_, map) = Copy(original.gameObject, parent);
        return (T)map[original];
    }

    private static void BuildTree(GameObject src, GameObject dst, Dictionary<object, object> map, List<(GameObject, GameObject)> pairs)
    {
        map[src] = dst;
        map[src.transform] = dst.transform;
        dst.tag = src.tag;
        CopyTransform(src.transform, dst.transform);
        pairs.Add((src, dst));
        foreach (var child in src.transform.children)
        {
            var c = child.gameObject;
            if (c.IsDestroyed) continue;
            var made = new GameObject(c.name, dst.transform);
            if (!c.activeSelf) made.SetActive(false);
            BuildTree(c, made, map, pairs);
        }
    }

    private static void CopyTransform(Transform src, Transform dst)
    {
        dst.anchorMin = src.anchorMin;
        dst.anchorMax = src.anchorMax;
        dst.sizeDelta = src.sizeDelta;
        dst.pivot = src.pivot;
        dst.localRotation = src.localRotation;
        dst.localScale = src.localScale;
        dst.localPosition = src.localPosition;
        dst.anchoredPosition = src.anchoredPosition;
    }

    private static void CopyFields(Component src, Component dst, Func<object?, object?> remap)
    {
        for (var type = src.GetType(); type != null && type != typeof(Behaviour) && type != typeof(Component) && type != typeof(object); type = type.BaseType)
        {
            foreach (var f in Fields(type))
            {
                if (f.IsDefined(typeof(NotCopiedAttribute), false)) continue;
                f.SetValue(dst, remap(f.GetValue(src)));
            }
        }
    }

    private static FieldInfo[] Fields(Type type)
    {
        lock (fieldCache)
        {
            if (!fieldCache.TryGetValue(type, out var fields))
            {
                fields = type.GetFields(FieldFlags).Where(f => !f.IsLiteral && !f.IsStatic).ToArray();
                fieldCache[type] = fields;
            }
            return fields;
        }
    }

    private static object? MapValue(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null:
                return null;
            case string:
                return v;
        }
        if (map.TryGetValue(v, out var mapped)) return mapped;
        var type = v.GetType();
        if (type.IsValueType) return v;
        if (v is Delegate d) return MapDelegate(d, map);
        if (v is ICloneableListeners listeners) return listeners.CloneWith(x => MapValue(x, map));
        if (v is GameObject or Transform or Component) return v;
        if (v is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(MapValue(array.GetValue(i), map), i);
            return copy;
        }
        if (v is IDictionary dict && type.GetConstructor(Type.EmptyTypes) != null)
        {
            var copy = (IDictionary)WithSameComparer(v, type);
            foreach (DictionaryEntry e in dict) copy[MapValue(e.Key, map)!] = MapValue(e.Value, map);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(HashSet<>))
        {
            var copy = WithSameComparer(v, type);
            var add = type.GetMethod("Add")!;
            foreach (var item in (IEnumerable)v) add.Invoke(copy, new[] { MapValue(item, map) });
            return copy;
        }
        if (v is IList list && type.GetConstructor(Type.EmptyTypes) != null)
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list) copy.Add(MapValue(item, map));
            return copy;
        }
        return v;
    }

    /// <summary>A new empty container of the same type that compares keys as the original does.</summary>
    private static object WithSameComparer(object original, Type type)
    {
        var comparer = type.GetProperty("Comparer")?.GetValue(original);
        if (comparer != null)
        {
            var ctor = type.GetConstructors().FirstOrDefault(c =>
            {
                var ps = c.GetParameters();
                return ps.Length == 1 && ps[0].ParameterType.IsInstanceOfType(comparer) && ps[0].ParameterType.IsInterface;
            });
            if (ctor != null) return ctor.Invoke(new[] { comparer });
        }
        return Activator.CreateInstance(type)!;
    }

    private static Delegate? MapDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (var single in d.GetInvocationList())
        {
            var part = single;
            if (single.Target != null && map.TryGetValue(single.Target, out var newTarget))
            {
                part = Delegate.CreateDelegate(single.GetType(), newTarget, single.Method);
            }
            result = Delegate.Combine(result, part);
        }
        return result;
    }
}
