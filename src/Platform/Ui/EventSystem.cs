using System.Numerics;

namespace CardTable.Platform;

/// <summary>What a pointer event handler is told. Positions are in canvas units (1200 x 800, origin bottom-left).</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition;
    /// <summary>Movement since the previous event of this press.</summary>
    public Vector2 delta;
    public float scrollDelta;
    /// <summary>The object that got the press (it receives the click), or null.</summary>
    public GameObject? pointerPress;
    /// <summary>The object that receives the drag events, or null.</summary>
    public GameObject? pointerDrag;
    /// <summary>The top-most hit object under the pointer when the event was sent.</summary>
    public GameObject? pointerEnter;
    public bool dragging;
    public bool eligibleForClick;
    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used;

    public void Use() => used = true;
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }

/// <summary>
/// Fades a subtree and switches its input: <see cref="alpha"/> multiplies every graphic below,
/// <see cref="blocksRaycasts"/> false lets the pointer pass through, <see cref="interactable"/> false
/// turns off every control below.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    /// <summary>Product of the alphas of every group on the object and its parents.</summary>
    public static float AlphaOf(GameObject go)
    {
        float a = 1f;
        for (var t = go.transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null) a *= g.alpha;
        }
        return a;
    }

    public static bool InteractableAt(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && !g.interactable) return false;
        }
        return true;
    }
}

/// <summary>
/// Turns the pointer into events on objects. Each frame (in the engine's input phase) it finds the
/// top-most raycast target under the pointer, in draw order, and sends press, release, click, drag
/// and scroll events to the first handler on that object or its parents.
/// A click is a press and a release on the same handler with no drag in between (unless the same
/// handler also takes the drag). A drag begins once the pointer has moved <see cref="dragThreshold"/>
/// canvas units from the press; a begun drag always gets its end, also when its object is
/// deactivated or destroyed on the way (the end then comes on the next frame).
/// </summary>
public static class EventSystem
{
    private static readonly Action processStep = Process;
    private static readonly List<GameObject> roots = new();
    private static readonly List<GameObject> sortedRoots = new();
    private static readonly List<RectF> clipStack = new();
    private static readonly List<IEndDragHandler> endHandlers = new();
    private static readonly List<GameObject> oldChain = new();
    private static readonly List<GameObject> newChain = new();
    private static readonly List<GameObject> hoverChain = new();

    private static PointerEventData? press;
    private static long lastFrame = -1;
    private static Vector2 lastPosition;
    private static GameObject? selected;

    /// <summary>Canvas units the pointer must move from the press before a drag begins.</summary>
    public static float dragThreshold = 8f;

    /// <summary>The object the pointer is over (its top-most raycast target), as of this frame.</summary>
    public static GameObject? hoveredObject { get; private set; }

    /// <summary>The selected control's object (an input field being typed into, the last pressed control).</summary>
    public static GameObject? currentSelectedGameObject => GameObject.IsAlive(selected) ? selected : null;

    /// <summary>True while a drag is running.</summary>
    public static bool isDragging => press is { dragging: true };

    /// <summary>Hooks the dispatch into the frame loop; controls call this when they are enabled.</summary>
    public static void EnsureInstalled() => Engine.AddInputPhase(processStep);

    /// <summary>Forgets the current press, drag and selection without sending any event.</summary>
    public static void Reset()
    {
        press = null;
        selected = null;
        hoveredObject = null;
        hoverChain.Clear();
        endHandlers.Clear();
    }

    /// <summary>Forgets everything, the roots kept from the last frame too (the engine's reset).</summary>
    internal static void ResetAll()
    {
        Reset();
        roots.Clear();
        sortedRoots.Clear();
        oldChain.Clear();
        newChain.Clear();
        lastFrame = -1;
    }

    /// <summary>Selects a control's object (or nothing), telling the old and the new one.</summary>
    public static void SetSelectedGameObject(GameObject? go)
    {
        var old = currentSelectedGameObject;
        if (old == go) return;
        selected = go;
        if (old != null) SendAll<IDeselectHandler>(old, static h => h.OnDeselect(), false);
        if (go != null) SendAll<ISelectHandler>(go, static h => h.OnSelect(), true);
    }

    private static void Process()
    {
        // a new engine (tests start one per case) starts with no press or drag
        if (Engine.frameCount <= lastFrame) Reset();
        lastFrame = Engine.frameCount;

        var input = Engine.backend.Input;
        var pos = input.pointerPosition;
        CheckTargetsAlive(pos);

        var hit = RaycastGraphic(pos);
        var before = hoveredObject;
        hoveredObject = hit?.gameObject;
        if (before != hoveredObject) UpdateHover(hoveredObject, pos);

        if (input.pointerPressedThisFrame) Press(pos, hoveredObject);
        if (press != null && input.pointerHeld) Hold(pos);
        if (press != null && (input.pointerReleasedThisFrame || !input.pointerHeld)) Release(pos, hoveredObject);

        if (input.wheelDelta != 0 && hoveredObject != null)
        {
            var target = FindHandler<IScrollHandler>(hoveredObject);
            if (target != null)
            {
                var data = new PointerEventData { position = pos, pressPosition = pos, scrollDelta = input.wheelDelta, pointerEnter = hoveredObject };
                SendAll<IScrollHandler>(target, h => h.OnScroll(data), true);
            }
        }
        lastPosition = pos;
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it came over: the hit
    /// object and its parents, leaving out the parents both share.</summary>
    private static void UpdateHover(GameObject? to, Vector2 pos)
    {
        // the chain remembered from last time: a destroyed object no longer knows its parents
        oldChain.Clear();
        oldChain.AddRange(hoverChain);
        Chain(to, newChain);
        hoverChain.Clear();
        hoverChain.AddRange(newChain);
        PointerEventData? data = null;
        foreach (var go in oldChain)
        {
            if (newChain.Contains(go) || go.IsDestroyed) continue;
            data ??= new PointerEventData { position = pos, pressPosition = pos, pointerEnter = to };
            var d = data;
            SendAll<IPointerExitHandler>(go, h => h.OnPointerExit(d), false);
        }
        foreach (var go in newChain)
        {
            if (oldChain.Contains(go)) continue;
            data ??= new PointerEventData { position = pos, pressPosition = pos, pointerEnter = to };
            var d = data;
            SendAll<IPointerEnterHandler>(go, h => h.OnPointerEnter(d), true);
        }
    }

    private static void Chain(GameObject? go, List<GameObject> into)
    {
        into.Clear();
        for (var t = go?.transform; t != null; t = t.parent) into.Add(t.gameObject);
    }

    private static void Press(Vector2 pos, GameObject? hit)
    {
        if (press != null) Release(pos, hit);
        var data = new PointerEventData { position = pos, pressPosition = pos, pointerEnter = hit, eligibleForClick = true };
        press = data;
        lastPosition = pos;
        if (hit == null)
        {
            SetSelectedGameObject(null);
            return;
        }
        var down = FindHandler<IPointerDownHandler>(hit);
        var pressTarget = down ?? FindHandler<IPointerClickHandler>(hit);
        var selectable = FindHandler<Selectable>(hit);
        SetSelectedGameObject(selectable);
        data.pointerPress = pressTarget;
        data.pointerDrag = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
        if (down != null) SendAll<IPointerDownHandler>(down, h => h.OnPointerDown(data), true);
    }

    private static void Hold(Vector2 pos)
    {
        var data = press!;
        data.delta = pos - lastPosition;
        data.position = pos;
        if (data.pointerDrag == null) return;
        if (!data.dragging)
        {
            if (Vector2.Distance(pos, data.pressPosition) < dragThreshold) return;
            data.dragging = true;
            endHandlers.Clear();
            data.pointerDrag.GetComponents(endHandlers);
            SendAll<IBeginDragHandler>(data.pointerDrag, h => h.OnBeginDrag(data), true);
            if (data.pointerPress != null && data.pointerPress != data.pointerDrag)
            {
                // the press turned into a drag of another object: no click for the pressed one
                var pressed = data.pointerPress;
                SendAll<IPointerUpHandler>(pressed, h => h.OnPointerUp(data), false);
                data.pointerPress = null;
                data.eligibleForClick = false;
            }
            if (data.pointerDrag != null) SendAll<IDragHandler>(data.pointerDrag, h => h.OnDrag(data), true);
            return;
        }
        if (data.delta != Vector2.Zero) SendAll<IDragHandler>(data.pointerDrag, h => h.OnDrag(data), true);
    }

    private static void Release(Vector2 pos, GameObject? hit)
    {
        var data = press!;
        press = null;
        data.delta = pos - lastPosition;
        data.position = pos;
        data.pointerEnter = hit;
        if (data.pointerPress != null)
        {
            var pressed = data.pointerPress;
            SendAll<IPointerUpHandler>(pressed, h => h.OnPointerUp(data), false);
            var clickTarget = hit == null ? null : FindHandler<IPointerClickHandler>(hit);
            if (data.eligibleForClick && clickTarget == pressed && IsLive(pressed))
            {
                SendAll<IPointerClickHandler>(pressed, h => h.OnPointerClick(data), true);
            }
        }
        if (data.dragging) EndDrag(data);
    }

    private static void EndDrag(PointerEventData data)
    {
        data.dragging = false;
        var handlers = endHandlers.ToArray();
        endHandlers.Clear();
        foreach (var h in handlers)
        {
            try { h.OnEndDrag(data); }
            catch (Exception e) { PlatformLog.Exception(e); }
        }
        data.pointerDrag = null;
    }

    private static void CheckTargetsAlive(Vector2 pos)
    {
        if (press == null) return;
        if (press.pointerPress != null && !IsLive(press.pointerPress))
        {
            press.pointerPress = null;
            press.eligibleForClick = false;
        }
        if (press.pointerDrag != null && !IsLive(press.pointerDrag))
        {
            press.position = pos;
            press.delta = Vector2.Zero;
            if (press.dragging) EndDrag(press);
            press.pointerDrag = null;
        }
    }

    private static bool IsLive(GameObject go) => !go.IsDestroyed && go.activeInHierarchy;

    /// <summary>The object itself or its nearest parent with a live handler of the kind.</summary>
    public static GameObject? FindHandler<T>(GameObject go) where T : class
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && Usable(comps[i])) return t.gameObject;
            }
        }
        return null;
    }

    private static bool Usable(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    private static void SendAll<T>(GameObject go, Action<T> call, bool requireUsable) where T : class
    {
        var comps = go.Components.ToArray();
        foreach (var c in comps)
        {
            if (c is not T handler) continue;
            if (requireUsable && !Usable(c)) continue;
            try { call(handler); }
            catch (Exception e) { PlatformLog.Exception(e); }
        }
    }

    // --- hit testing ---

    /// <summary>The top-most graphic that takes the pointer at a canvas point: drawn last, raycast target
    /// on, inside every clipping parent, and not under a group that lets the pointer through.</summary>
    public static Graphic? RaycastGraphic(Vector2 point)
    {
        SceneManager.GetRoots(roots);
        sortedRoots.Clear();
        sortedRoots.AddRange(roots);
        // the same order as drawing: canvas sorting order, ties kept in scene order
        for (int i = 1; i < sortedRoots.Count; i++)
        {
            var item = sortedRoots[i];
            int key = Order(item);
            int j = i - 1;
            while (j >= 0 && Order(sortedRoots[j]) > key)
            {
                sortedRoots[j + 1] = sortedRoots[j];
                j--;
            }
            sortedRoots[j + 1] = item;
        }
        Graphic? best = null;
        clipStack.Clear();
        for (int i = 0; i < sortedRoots.Count; i++) Visit(sortedRoots[i], point, ref best);
        return best;
    }

    /// <summary>The top-most object under a canvas point that takes the pointer, or null.</summary>
    public static GameObject? Raycast(Vector2 point) => RaycastGraphic(point)?.gameObject;

    private static int Order(GameObject go) => go.GetComponent<Canvas>()?.sortingOrder ?? 0;

    private static void Visit(GameObject go, Vector2 point, ref Graphic? best)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        var comps = go.Components;
        bool clip = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup { blocksRaycasts: false }) return;
        }
        bool insideClip = true;
        for (int k = 0; k < clipStack.Count; k++)
        {
            if (!clipStack[k].Contains(point)) { insideClip = false; break; }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b && !b.enabled) continue;
            if (insideClip && c is Graphic g && g.raycastTarget && !g.IsDestroyed && g.ContainsPoint(point)) best = g;
            if (c is IClipper { clipsChildren: true }) clip = true;
        }
        if (clip)
        {
            if (!Renderer2D.WorldRect(go.transform).Contains(point)) return;
            clipStack.Add(Renderer2D.WorldRect(go.transform));
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].gameObject, point, ref best);
        if (clip) clipStack.RemoveAt(clipStack.Count - 1);
    }

    /// <summary>True when a canvas point lies inside a (convex) quad, whichever way it winds.</summary>
    public static bool QuadContains(in Quad q, Vector2 p)
    {
        float c1 = Cross(q.bottomLeft, q.bottomRight, p);
        float c2 = Cross(q.bottomRight, q.topRight, p);
        float c3 = Cross(q.topRight, q.topLeft, p);
        float c4 = Cross(q.topLeft, q.bottomLeft, p);
        bool anyNeg = c1 < 0 || c2 < 0 || c3 < 0 || c4 < 0;
        bool anyPos = c1 > 0 || c2 > 0 || c3 > 0 || c4 > 0;
        if (!anyNeg && !anyPos) return false;
        return !(anyNeg && anyPos);
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
