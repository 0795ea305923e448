/*
 * Gives UI tests a clean headless engine and a record of the pointer events they cause.
 * Construction resets the static engine state and then builds the canvas, so each test starts with
 * an empty scene. Tests add widgets under the canvas, step the engine, then read the draw commands
 * of the last frame or the events a probe collected.
 */
using System.Numerics;

namespace CardTable.Platform.Tests.Ui;

/// <summary>A fresh headless engine with one full-canvas root; (0, 0) anchored is the canvas centre (600, 400).</summary>
public abstract class UiFixture
{
    protected readonly HeadlessBackend backend = new();
    protected readonly GameObject canvas;

    protected UiFixture()
    {
        Engine.Initialize(backend);
        EventSystem.Reset();
        EventSystem.dragThreshold = 8f;
        Resources.Clear();
        canvas = UiBuild.Canvas();
    }

    /// <summary>
    /// Turns an offset from the canvas centre into a pointer position: C(0, 75) is (600, 475), with
    /// y growing upwards.
    /// </summary>
    protected static Vector2 C(float x, float y) => new(600 + x, 400 + y);

    protected IEnumerable<DrawCommand> Draws(string kind) => backend.renderer.lastFrame.Where(d => d.kind == kind);
}

/// <summary>Records every pointer event it gets, as "kind@x,y".</summary>
public sealed class EventProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> events = new();

    private void Add(string kind, PointerEventData e) => events.Add($"{kind}@{e.position.X:0},{e.position.Y:0}");

    public void OnPointerDown(PointerEventData e) => Add("down", e);
    public void OnPointerUp(PointerEventData e) => Add("up", e);
    public void OnPointerClick(PointerEventData e) => Add("click", e);
    public void OnBeginDrag(PointerEventData e) => Add("begin", e);
    public void OnDrag(PointerEventData e) => Add("drag", e);
    public void OnEndDrag(PointerEventData e) => Add("end", e);

    /// <summary>
    /// The "@" ends the prefix, so only the whole kind matches.
    /// </summary>
    public int Count(string kind) => events.Count(x => x.StartsWith(kind + "@", StringComparison.Ordinal));
}
