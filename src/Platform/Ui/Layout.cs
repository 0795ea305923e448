using System.Numerics;

namespace CardTable.Platform;

/// <summary>Inner margins of a layout: left, right, top, bottom.</summary>
public struct RectOffset
{
    public float left, right, top, bottom;

    public RectOffset(float left, float right, float top, float bottom)
    {
        this.left = left; this.right = right; this.top = top; this.bottom = bottom;
    }

    public readonly float horizontal => left + right;
    public readonly float vertical => top + bottom;
}

/// <summary>Overrides the size a layout gives its object (a negative value means "not set").</summary>
public sealed class LayoutElement : Component
{
    public bool ignoreLayout;
    public float preferredWidth = -1;
    public float preferredHeight = -1;
}

/// <summary>
/// Places the active children of its object. Layout runs just before the object draws (so rows
/// added during a frame are in place when the frame is drawn) and whenever <see cref="Rebuild"/> is
/// called, which a scroll view does before it reads sizes. Children get top-left anchors.
/// </summary>
public abstract class LayoutGroup : Behaviour, IDrawable
{
    public RectOffset padding;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>Width and height the children need, padding included.</summary>
    public Vector2 preferredSize { get; protected set; }

    void IDrawable.Draw(IRenderer renderer) => Rebuild();

    /// <summary>Places the children now and, with a <see cref="ContentSizeFitter"/> on the object, resizes it.</summary>
    public void Rebuild()
    {
        Arrange();
        GetComponent<ContentSizeFitter>()?.Fit();
    }

    protected abstract void Arrange();

    protected static void CollectChildren(Transform t, List<Transform> into)
    {
        into.Clear();
        foreach (var c in t.children)
        {
            var go = c.gameObject;
            if (!go.activeSelf || go.IsDestroyed) continue;
            if (go.GetComponent<LayoutElement>() is { ignoreLayout: true }) continue;
            into.Add(c);
        }
    }

    /// <summary>Puts a child's rectangle at (x, y) from the parent's top-left corner (y grows downwards).</summary>
    protected static void Place(Transform child, float x, float y, float w, float h)
    {
        var topLeft = new Vector2(0, 1);
        if (child.anchorMin != topLeft) child.anchorMin = topLeft;
        if (child.anchorMax != topLeft) child.anchorMax = topLeft;
        var size = new Vector2(w, h);
        if (child.sizeDelta != size) child.sizeDelta = size;
        var p = child.pivot;
        var pos = new Vector2(x + p.X * w, -(y + (1 - p.Y) * h));
        if (child.anchoredPosition != pos) child.anchoredPosition = pos;
    }

    /// <summary>The size a layout should give a child: its layout element, its fitter, or its own size.</summary>
    protected static Vector2 ChildSize(Transform child, float widthGiven, bool controlHeight)
    {
        var size = child.rectSize;
        var go = child.gameObject;
        var el = go.GetComponent<LayoutElement>();
        if (el != null)
        {
            if (el.preferredWidth >= 0) size.X = el.preferredWidth;
            if (el.preferredHeight >= 0) size.Y = el.preferredHeight;
            if (el.preferredHeight >= 0) return size;
        }
        if (go.GetComponent<LayoutGroup>() is { } inner)
        {
            inner.Arrange();
            if (go.GetComponent<ContentSizeFitter>() is { verticalFit: ContentSizeFitter.FitMode.PreferredSize }) size.Y = inner.preferredSize.Y;
        }
        else if (controlHeight && go.GetComponent<Text>() is { } text)
        {
            size.Y = text.PreferredHeightFor(widthGiven);
        }
        return size;
    }
}

/// <summary>Stacks children top to bottom with spacing, inside the padding.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    private readonly List<Transform> items = new();

    public float spacing;
    /// <summary>Children take the full inner width.</summary>
    public bool childControlWidth = true;
    /// <summary>Children whose height follows their text (or inner layout) get that height.</summary>
    public bool childControlHeight;

    protected override void Arrange()
    {
        CollectChildren(transform, items);
        var box = transform.rectSize;
        float inner = box.X - padding.horizontal;
        float y = padding.top;
        float widest = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            var s = ChildSize(c, childControlWidth ? inner : c.rectSize.X, childControlHeight);
            float w = childControlWidth ? inner : s.X;
            float x = padding.left + ((int)childAlignment % 3) switch
            {
                0 => 0,
                1 => (inner - w) / 2,
                _ => inner - w,
            };
            Place(c, x, y, w, s.Y);
            widest = MathF.Max(widest, w);
            y += s.Y + (i < items.Count - 1 ? spacing : 0);
        }
        preferredSize = new Vector2(widest + padding.horizontal, y + padding.bottom);
    }
}

/// <summary>Lines children up left to right with spacing, inside the padding.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    private readonly List<Transform> items = new();

    public float spacing;
    /// <summary>Children take the full inner height.</summary>
    public bool childControlHeight = true;

    protected override void Arrange()
    {
        CollectChildren(transform, items);
        var box = transform.rectSize;
        float inner = box.Y - padding.vertical;
        float x = padding.left;
        float tallest = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            var s = ChildSize(c, c.rectSize.X, false);
            float h = childControlHeight ? inner : s.Y;
            float y = padding.top + ((int)childAlignment / 3) switch
            {
                0 => 0,
                1 => (inner - h) / 2,
                _ => inner - h,
            };
            Place(c, x, y, s.X, h);
            tallest = MathF.Max(tallest, h);
            x += s.X + (i < items.Count - 1 ? spacing : 0);
        }
        preferredSize = new Vector2(x + padding.right, tallest + padding.vertical);
    }
}

/// <summary>Places children in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    private readonly List<Transform> items = new();

    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    /// <summary>Columns used by the last layout.</summary>
    public int columns { get; private set; }

    protected override void Arrange()
    {
        CollectChildren(transform, items);
        var box = transform.rectSize;
        int n = items.Count;
        int cols = constraint switch
        {
            Constraint.FixedColumnCount => Math.Max(1, constraintCount),
            Constraint.FixedRowCount => Math.Max(1, (n + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount)),
            _ => Math.Max(1, (int)MathF.Floor((box.X - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X))),
        };
        columns = cols;
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        int usedCols = Math.Min(cols, Math.Max(1, n));
        float gridW = usedCols * cellSize.X + (usedCols - 1) * spacing.X;
        float inner = box.X - padding.horizontal;
        float offset = ((int)childAlignment % 3) switch
        {
            0 => 0,
            1 => (inner - gridW) / 2,
            _ => inner - gridW,
        };
        for (int i = 0; i < n; i++)
        {
            int r = i / cols, c = i % cols;
            Place(items[i], padding.left + offset + c * (cellSize.X + spacing.X), padding.top + r * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
        float h = rows == 0 ? 0 : rows * cellSize.Y + (rows - 1) * spacing.Y;
        preferredSize = new Vector2(gridW + padding.horizontal, h + padding.vertical);
    }
}

/// <summary>Sizes its object to what its layout group (or its text) needs.</summary>
public sealed class ContentSizeFitter : Behaviour, IDrawable
{
    public enum FitMode { Unconstrained, PreferredSize }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.PreferredSize;

    void IDrawable.Draw(IRenderer renderer) => Fit();

    public void Fit()
    {
        var t = transform;
        Vector2 want;
        if (GetComponent<LayoutGroup>() is { } group) want = group.preferredSize;
        else if (GetComponent<Text>() is { } text)
        {
            // a text that also fits its width wraps at that width, so its height follows the new width
            float w = horizontalFit == FitMode.PreferredSize && t.anchorMin.X == t.anchorMax.X ? text.preferredWidth : t.rectSize.X;
            want = new Vector2(w, text.PreferredHeightFor(w));
        }
        else return;
        var size = t.sizeDelta;
        // with stretched anchors the size is relative to the parent: fit only along unstretched axes
        if (horizontalFit == FitMode.PreferredSize && t.anchorMin.X == t.anchorMax.X) size.X = want.X;
        if (verticalFit == FitMode.PreferredSize && t.anchorMin.Y == t.anchorMax.Y) size.Y = want.Y;
        if (size != t.sizeDelta) t.sizeDelta = size;
    }
}

/// <summary>Limits the drawing and the pointer of its children to its own rectangle.</summary>
public sealed class RectMask2D : Component, IClipper
{
    public bool clipsChildren => true;
}

/// <summary>Rows of a list made by a row factory (usually the builder of the list's hidden template row).</summary>
public static class TemplateRows
{
    /// <summary>Builds a row into the container, shows it and names it.</summary>
    public static T AddRow<T>(Func<Transform, T> build, Transform container, string? name = null) where T : Component
    {
        var row = build(container);
        if (name != null) row.gameObject.name = name;
        row.gameObject.SetActive(true);
        return row;
    }

    /// <summary>Removes every child of the container except the ones given (the templates). The
    /// rows are hidden at once, so layouts of this frame skip them, and destroyed at the end of the frame.</summary>
    public static void ClearRows(Transform container, params GameObject?[] keep)
    {
        foreach (var child in container.children.ToArray())
        {
            var go = child.gameObject;
            if (Array.IndexOf(keep, go) >= 0) continue;
            go.SetActive(false);
            GameObject.Destroy(go);
        }
    }
}
