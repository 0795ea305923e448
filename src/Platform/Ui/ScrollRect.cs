using System.Numerics;

namespace CardTable.Platform;

/// <summary>
/// A scroll view: a content rectangle (a direct child of the viewport) moved inside a viewport (a
/// child with a <see cref="RectMask2D"/>, or, without one, the scroll view's own rectangle, which then
/// clips). Dragging anywhere on it (rows included: a press that turns into a drag is no click) and the
/// mouse wheel move the content, kept inside its range. Normalised positions run from 0 (left,
/// bottom) to 1 (right, top). Before it reads sizes it lays the content out, so a position set right
/// after rows were added counts those rows.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IClipper, IDrawable
{
    private Vector3 dragStartContent;
    private Vector3 dragStartPointer;
    private bool dragging;

    public Transform? content;
    public Transform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    /// <summary>Canvas units moved per unit of mouse wheel.</summary>
    public float scrollSensitivity = 40f;

    public UiEvent<Vector2> onValueChanged { get; set; } = new();

    public bool clipsChildren => viewport == null;

    private Transform View => viewport ?? transform;

    protected override void OnEnable() => EventSystem.EnsureInstalled();

    protected override void OnDisable() => dragging = false;

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    /// <summary>Lays out the content now (its layout group and size fitter).</summary>
    public void RebuildContent()
    {
        if (content == null) return;
        content.gameObject.GetComponent<LayoutGroup>()?.Rebuild();
        if (content.gameObject.GetComponent<LayoutGroup>() == null) content.gameObject.GetComponent<ContentSizeFitter>()?.Fit();
    }

    private (RectF view, RectF content) Bounds()
    {
        var v = View.rect;
        var c = content!;
        var r = c.rect;
        var s = c.localScale;
        var p = c.localPosition;
        RectF inView;
        if (c.parent == View)
        {
            inView = new RectF(p.X + r.x * s.X, p.Y + r.y * s.Y, r.width * s.X, r.height * s.Y);
        }
        else
        {
            // content elsewhere in the tree: compare in canvas units
            var wc = Renderer2D.WorldRect(c);
            var wv = Renderer2D.WorldRect(View);
            inView = new RectF(wc.x - wv.x + v.x, wc.y - wv.y + v.y, wc.width, wc.height);
        }
        return (v, inView);
    }

    private float GetNormalized(int axis)
    {
        if (content == null) return 0;
        RebuildContent();
        var (v, c) = Bounds();
        float viewMin = axis == 0 ? v.x : v.y, viewSize = axis == 0 ? v.width : v.height;
        float contMin = axis == 0 ? c.x : c.y, contSize = axis == 0 ? c.width : c.height;
        float hidden = contSize - viewSize;
        if (hidden <= 0.001f) return viewMin > contMin + 0.001f ? 1 : 0;
        return Math.Clamp((viewMin - contMin) / hidden, 0, 1);
    }

    private void SetNormalized(int axis, float n)
    {
        if (content == null || float.IsNaN(n)) return;
        RebuildContent();
        n = Math.Clamp(n, 0, 1);
        var (v, c) = Bounds();
        float viewMin = axis == 0 ? v.x : v.y, viewSize = axis == 0 ? v.width : v.height;
        float contMin = axis == 0 ? c.x : c.y, contSize = axis == 0 ? c.width : c.height;
        float hidden = contSize - viewSize;
        float target;
        if (hidden <= 0)
        {
            // content smaller than the view: it sits at the view's top (vertical) or left (horizontal)
            target = axis == 0 ? viewMin : viewMin + viewSize - contSize;
        }
        else
        {
            target = viewMin - n * hidden;
        }
        MoveContent(axis, target - contMin);
    }

    private void MoveContent(int axis, float delta)
    {
        if (MathF.Abs(delta) < 0.0001f || content == null) return;
        var p = content.localPosition;
        content.localPosition = axis == 0 ? p with { X = p.X + delta } : p with { Y = p.Y + delta };
        onValueChanged.Invoke(normalizedPositionUnchecked());
    }

    private Vector2 normalizedPositionUnchecked()
    {
        var (v, c) = Bounds();
        float hx = c.width - v.width, hy = c.height - v.height;
        return new Vector2(hx > 0 ? Math.Clamp((v.x - c.x) / hx, 0, 1) : 0, hy > 0 ? Math.Clamp((v.y - c.y) / hy, 0, 1) : 1);
    }

    /// <summary>Keeps the content inside its range on both axes.</summary>
    private void Clamp()
    {
        if (content == null) return;
        var (v, c) = Bounds();
        for (int axis = 0; axis < 2; axis++)
        {
            float viewMin = axis == 0 ? v.x : v.y, viewSize = axis == 0 ? v.width : v.height;
            float contMin = axis == 0 ? c.x : c.y, contSize = axis == 0 ? c.width : c.height;
            float hidden = contSize - viewSize;
            float target;
            if (hidden <= 0) target = axis == 0 ? viewMin : viewMin + viewSize - contSize;
            else target = Math.Clamp(contMin, viewMin - hidden, viewMin);
            MoveContent(axis, target - contMin);
        }
    }

    void IDrawable.Draw(IRenderer renderer)
    {
        if (content == null) return;
        RebuildContent();
        if (!dragging) Clamp();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content == null) return;
        dragging = true;
        dragStartContent = content.localPosition;
        // from the press, so the content follows the pointer exactly, threshold included
        dragStartPointer = View.InverseTransformPoint(new Vector3(eventData.pressPosition, 0));
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content == null) return;
        var now = View.InverseTransformPoint(new Vector3(eventData.position, 0));
        var d = now - dragStartPointer;
        var p = dragStartContent;
        if (horizontal) p.X += d.X;
        if (vertical) p.Y += d.Y;
        content.localPosition = new Vector3(p.X, p.Y, content.localPosition.Z);
        Clamp();
        onValueChanged.Invoke(normalizedPositionUnchecked());
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        dragging = false;
        Clamp();
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (content == null) return;
        RebuildContent();
        // wheel up shows what is above: the content moves down
        float amount = -eventData.scrollDelta * scrollSensitivity;
        if (vertical) MoveContent(1, amount);
        else if (horizontal) MoveContent(0, -amount);
        Clamp();
    }
}
