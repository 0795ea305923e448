namespace CardTable.Platform;

/// <summary>Something that draws itself when its object is active (images, texts, panels).</summary>
public interface IDrawable
{
    void Draw(IRenderer renderer);
}

/// <summary>Gives a root object a drawing order: higher sorting orders are drawn later (on top).</summary>
public sealed class Canvas : Component
{
    public int sortingOrder;
}

/// <summary>A component that limits the drawing of its children to its own rectangle (scroll views).</summary>
public interface IClipper
{
    bool clipsChildren { get; }
}

/// <summary>Draws the object tree: roots by canvas order, then each tree depth-first in sibling order.</summary>
public static class Renderer2D
{
    private static readonly List<GameObject> roots = new();
    private static readonly List<GameObject> sorted = new();

    /// <summary>Drops the roots kept from the last drawing (the engine's reset).</summary>
    internal static void Reset()
    {
        roots.Clear();
        sorted.Clear();
        currentObject = null;
    }

    /// <summary>The object whose components are drawing right now (recording renderers note it).</summary>
    public static GameObject? currentObject { get; private set; }

    public static void DrawAll(IRenderer renderer)
    {
        SceneManager.GetRoots(roots);
        sorted.Clear();
        sorted.AddRange(roots);
        // insertion sort keeps equal orders in scene order, and allocates nothing
        for (int i = 1; i < sorted.Count; i++)
        {
            var item = sorted[i];
            int key = Order(item);
            int j = i - 1;
            while (j >= 0 && Order(sorted[j]) > key)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = item;
        }
        for (int i = 0; i < sorted.Count; i++) DrawTree(sorted[i], renderer);
        currentObject = null;
    }

    private static int Order(GameObject go) => go.GetComponent<Canvas>()?.sortingOrder ?? 0;

    private static void DrawTree(GameObject go, IRenderer renderer)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        bool clip = false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b && !b.enabled) continue;
            if (c is IDrawable d)
            {
                currentObject = go;
                try { d.Draw(renderer); }
                catch (Exception e) { PlatformLog.Exception(e); }
            }
            if (c is IClipper { clipsChildren: true }) clip = true;
        }
        if (clip) renderer.PushClip(WorldRect(go.transform));
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) DrawTree(children[i].gameObject, renderer);
        if (clip) renderer.PopClip();
    }

    /// <summary>Axis-aligned bounds of a transform's rectangle in canvas units.</summary>
    public static RectF WorldRect(Transform t)
    {
        var q = Quad.FromRect(t.rect, t.localToWorldMatrix);
        float minX = MathF.Min(MathF.Min(q.bottomLeft.X, q.bottomRight.X), MathF.Min(q.topRight.X, q.topLeft.X));
        float maxX = MathF.Max(MathF.Max(q.bottomLeft.X, q.bottomRight.X), MathF.Max(q.topRight.X, q.topLeft.X));
        float minY = MathF.Min(MathF.Min(q.bottomLeft.Y, q.bottomRight.Y), MathF.Min(q.topRight.Y, q.topLeft.Y));
        float maxY = MathF.Max(MathF.Max(q.bottomLeft.Y, q.bottomRight.Y), MathF.Max(q.topRight.Y, q.topLeft.Y));
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }
}
