/*
 * Checks how the event system turns raw pointer states into clicks, drags and hover events, and
 * which object receives them. The tests place the pointer through the scripted input, where each
 * Engine.Step lets the system see one new state, or use the UiTest helpers for whole gestures.
 * Results come from listeners and from probe components that log each call. Two positions set
 * without a step between them would count as one, so the steps between press, move and release are
 * part of each test.
 */
using System.Numerics;

namespace CardTable.Platform.Tests.Ui;

[Collection("Engine")]
public class UiEventSystemTests : UiFixture
{
    private Button MakeButton(out List<string> clicks, string name = "Btn")
    {
        var b = UiBuild.Button(name, canvas.transform, Vector2.Zero, new Vector2(200, 80), "OK");
        // A lambda cannot capture an out parameter, so the listener writes to a local list that is
        // then handed out.
        var log = new List<string>();
        b.onClick.AddListener(() => log.Add("click"));
        clicks = log;
        Engine.Step();
        return b;
    }

    private ScriptedInput Input => backend.input;

    [Fact]
    public void A_click_fires_the_listener_exactly_once()
    {
        MakeButton(out var clicks);
        Assert.True(UiTest.Click("Btn"));
        Engine.Step(3);
        Assert.Single(clicks);
    }

    [Fact]
    public void Press_on_the_button_and_release_elsewhere_is_no_click()
    {
        MakeButton(out var clicks);
        Input.Press(C(0, 0));
        Engine.Step();
        // Still held down, but outside the 200 by 80 button, so the release finds another target
        // than the press did.
        Input.SetPointer(C(300, 300), true);
        Engine.Step();
        Input.Release();
        Engine.Step();
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks_and_shows_the_disabled_tint()
    {
        var b = MakeButton(out var clicks);
        b.interactable = false;
        UiTest.Click("Btn");
        Assert.Empty(clicks);
        Assert.Equal(b.colors.disabledColor, b.image!.stateTint);
        // The same listener fires once the button is switched back on, so the missing click was
        // down to the flag alone.
        b.interactable = true;
        UiTest.Click("Btn");
        Assert.Single(clicks);
    }

    [Fact]
    public void The_top_most_raycast_target_in_draw_order_takes_the_press()
    {
        MakeButton(out var clicks);
        // Added later as a sibling, so it is drawn over the button. Being half transparent does
        // not let the press through; only raycastTarget decides that.
        var cover = UiBuild.Image("Cover", canvas.transform, Vector2.Zero, new Vector2(400, 400), Color.black.WithAlpha(0.5f));
        Engine.Step();
        Assert.False(UiTest.Click("Btn"));
        Assert.Empty(clicks);

        cover.raycastTarget = false;
        Assert.True(UiTest.Click("Btn"));
        Assert.Single(clicks);

        // moved below the button in sibling order: drawn first, so the button is on top again
        cover.raycastTarget = true;
        cover.transform.SetAsFirstSibling();
        Assert.True(UiTest.Click("Btn"));
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void A_root_with_a_higher_sorting_order_is_on_top_whatever_its_scene_order()
    {
        var overlay = UiBuild.Canvas("Overlay", sortingOrder: 10);
        var top = UiBuild.Button("Top", overlay.transform, Vector2.Zero, new Vector2(100, 100), "T");
        var topClicks = 0;
        top.onClick.AddListener(() => topClicks++);
        // First in scene order would put the overlay at the bottom if sorting order did not come
        // before it.
        overlay.transform.SetAsFirstSibling();
        MakeButton(out var clicks);
        UiTest.ClickAt(C(0, 0));
        Assert.Equal(1, topClicks);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Canvas_group_lets_the_pointer_through_or_switches_controls_off()
    {
        var b = MakeButton(out var clicks);
        var under = UiBuild.Image("Under", canvas.transform, Vector2.Zero, new Vector2(600, 600));
        // Placed below the button to catch whatever the panel lets through.
        under.transform.SetAsFirstSibling();
        var panel = UiBuild.Rect("Panel", canvas.transform, Vector2.Zero, new Vector2(600, 600));
        // Passing true keeps the button where it is on screen, so the same point still hits it.
        b.transform.SetParent(panel.transform, true);
        var group = panel.AddComponent<CanvasGroup>();
        Engine.Step();

        // The button still takes the press but does not act on it.
        group.interactable = false;
        UiTest.Click("Btn");
        Assert.Empty(clicks);

        group.interactable = true;
        // Now the pointer passes the whole panel, button included, and finds the image underneath.
        group.blocksRaycasts = false;
        Assert.Equal("Under", EventSystem.Raycast(C(0, 0))?.name);
        UiTest.Click("Btn");
        Assert.Empty(clicks);

        group.blocksRaycasts = true;
        UiTest.Click("Btn");
        Assert.Single(clicks);
    }

    [Fact]
    public void A_click_on_the_label_reaches_the_button_through_its_parent()
    {
        var b = MakeButton(out var clicks);
        // Makes the label the top target, so the click has to climb from it to the button, the
        // first parent that handles it.
        b.text!.raycastTarget = true;
        Assert.Equal("Text", EventSystem.Raycast(C(0, 0))?.name);
        UiTest.ClickAt(C(0, 0));
        Assert.Single(clicks);
    }

    [Fact]
    public void Hit_testing_follows_rotation_and_scale()
    {
        var img = UiBuild.Image("Card", canvas.transform, Vector2.Zero, new Vector2(100, 20));
        img.transform.localEulerAngles = new Vector3(0, 0, 90);
        img.transform.localScale = new Vector3(2, 2, 1);
        // rotated a quarter turn and doubled: 40 wide, 200 tall
        Assert.Equal("Card", EventSystem.Raycast(C(0, 90))?.name);
        // 60 to the side is outside the turned card, which reaches 20 each way. It would be a hit
        // if the rotation were ignored, as the doubled card would then reach 100.
        Assert.Null(EventSystem.Raycast(C(60, 0)));
    }

    // --- drag ---

    private EventProbe MakeDraggable(string name = "Card")
    {
        var img = UiBuild.Image(name, canvas.transform, Vector2.Zero, new Vector2(100, 140));
        var probe = img.gameObject.AddComponent<EventProbe>();
        Engine.Step();
        return probe;
    }

    [Fact]
    public void Movement_under_the_threshold_is_no_drag_and_still_a_click()
    {
        var probe = MakeDraggable();
        // 5 units in total stay under the threshold of 8, so the release counts as a click.
        UiTest.Drag(C(0, 0), C(5, 0), 5);
        Assert.Equal(0, probe.Count("begin"));
        Assert.Equal(0, probe.Count("end"));
        Assert.Equal(1, probe.Count("click"));
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_and_reports_canvas_positions_then_ends_once()
    {
        var probe = MakeDraggable();
        // Ten steps of (4, 5) each.
        UiTest.Drag(C(0, 0), C(40, 50), 10);
        Assert.Equal(1, probe.Count("begin"));
        Assert.Equal(1, probe.Count("end"));
        Assert.Equal("down@600,400", probe.events[0]);
        // the first step (4, 5) is under the threshold of 8; the second (8, 10) passes it
        Assert.Equal("begin@608,410", probe.events[1]);
        Assert.Equal("drag@608,410", probe.events[2]);
        // Steps 2 to 10 each report a drag. The step that begins the drag also reports one, at the
        // same position.
        Assert.Equal(9, probe.Count("drag"));
        Assert.Equal("end@640,450", probe.events[^1]);
        // the same object takes press and drag, so releasing over it is still a click
        Assert.Contains("click@640,450", probe.events);
    }

    [Fact]
    public void Releasing_a_drag_away_from_the_object_is_no_click()
    {
        var probe = MakeDraggable();
        // The release is 400 from the start, far beyond the card's half width of 50.
        UiTest.Drag(C(0, 0), C(400, 0), 4);
        Assert.Equal(1, probe.Count("end"));
        Assert.Equal(0, probe.Count("click"));
    }

    /// <summary>
    /// Both ways of losing the object must end the drag exactly once, with the pointer still held.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drag_ends_when_its_object_is_deactivated_or_destroyed_mid_drag(bool destroy)
    {
        var probe = MakeDraggable();
        Input.Press(C(0, 0));
        Engine.Step();
        // 30 is past the threshold, so this one move begins the drag.
        Input.SetPointer(C(30, 0), true);
        Engine.Step();
        Assert.Equal(1, probe.Count("begin"));

        if (destroy) GameObject.Destroy(probe.gameObject);
        else probe.gameObject.SetActive(false);
        // the end comes in the input step of the next frame after the object went away
        Engine.Step(2);
        Assert.Equal(1, probe.Count("end"));
        Assert.False(EventSystem.isDragging);

        // The pointer goes on moving and is then released, with nothing left to drag. Neither may
        // start a new drag, end the old one again or make a click.
        Input.SetPointer(C(60, 0), true);
        Engine.Step();
        Input.Release();
        Engine.Step();
        Assert.Equal(1, probe.Count("begin"));
        Assert.Equal(1, probe.Count("end"));
        Assert.Equal(0, probe.Count("click"));
    }

    [Fact]
    public void A_drag_ends_when_its_parent_is_deactivated()
    {
        var holder = UiBuild.Rect("Hand", canvas.transform, Vector2.Zero, new Vector2(300, 300));
        var probe = MakeDraggable();
        probe.transform.SetParent(holder.transform, true);
        Input.Press(C(0, 0));
        Engine.Step();
        Input.SetPointer(C(0, 40), true);
        Engine.Step();
        // Only the parent is switched off, so the drag has to notice that the card is no longer
        // active in the hierarchy, not just look at the card's own flag.
        holder.SetActive(false);
        Engine.Step();
        Assert.Equal(new[] { 1, 1 }, new[] { probe.Count("begin"), probe.Count("end") });
    }

    [Fact]
    public void An_exception_in_a_handler_is_logged_and_the_others_still_run()
    {
        var b = MakeButton(out var clicks);
        // Drops the recorder that MakeButton added, so the list holds only what the second
        // listener writes.
        b.onClick.RemoveAllListeners();
        var errors = new List<string>();
        void Listen(PlatformLog.Level l, string m) { if (l == PlatformLog.Level.Error) errors.Add(m); }
        // The log event and the console flag are static, so both are put back in the finally
        // block. Otherwise this listener would go on collecting lines from later tests.
        PlatformLog.lineWritten += Listen;
        var wasWriting = PlatformLog.writeToConsole;
        PlatformLog.writeToConsole = false;
        try
        {
            // The throwing listener is added first; in the other order the second entry would
            // prove nothing.
            b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
            b.onClick.AddListener(() => clicks.Add("second"));
            UiTest.Click("Btn");
        }
        finally
        {
            PlatformLog.lineWritten -= Listen;
            PlatformLog.writeToConsole = wasWriting;
        }
        Assert.Equal(new[] { "second" }, clicks);
        Assert.Contains(errors, e => e.Contains("boom"));
    }

    /// <summary>
    /// Notes which object the pointer is on at each call. The name is empty when there is none,
    /// which gives "exit " with its trailing space.
    /// </summary>
    private sealed class HoverProbe : Behaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> events = new();
        public void OnPointerEnter(PointerEventData e) => events.Add("enter " + e.pointerEnter?.name);
        public void OnPointerExit(PointerEventData e) => events.Add("exit " + e.pointerEnter?.name);
    }

    [Fact]
    public void Hovering_enters_and_exits_once_and_moving_onto_a_child_stays_inside()
    {
        var b = MakeButton(out _);
        var probe = b.gameObject.AddComponent<HoverProbe>();
        b.text!.raycastTarget = true;
        // the label covers only the middle 100 of the button's 200
        b.text.transform.sizeDelta = new Vector2(-100, 0);
        Engine.Step();
        // 90 from the middle is inside the button, which reaches 100, but outside the label, which
        // reaches 50.
        Input.SetPointer(C(90, 0), false);
        Engine.Step();
        Assert.Equal(b.colors.highlightedColor, b.image!.stateTint);
        // onto the label, a child of the button: still inside the button
        Input.SetPointer(C(0, 0), false);
        Engine.Step(2);
        // Straight from the label to empty canvas: the button is left although the pointer was
        // last over its child.
        Input.SetPointer(C(0, 300), false);
        Engine.Step();
        Assert.Equal(new[] { "enter Btn", "exit " }, probe.events);
        Assert.Equal(b.colors.normalColor, b.image.stateTint);
    }

    [Fact]
    public void Leaving_after_the_hovered_child_was_destroyed_still_tells_its_parents()
    {
        var b = MakeButton(out _);
        b.text!.raycastTarget = true;
        Input.SetPointer(C(0, 0), false);
        Engine.Step();
        Assert.Equal("Text", EventSystem.hoveredObject?.name);
        // Destroys the object under the pointer while its parent, the button, is hovered as well.
        GameObject.Destroy(b.text.gameObject);
        Engine.Step();
        // the label is gone now; the pointer leaves in the same frame that notices it
        Input.SetPointer(C(0, 300), false);
        Engine.Step();
        // The button must hear of the exit although the child it was entered through no longer
        // exists; otherwise it would keep its highlighted tint.
        Assert.False(b.isPointerInside);
        Assert.Equal(b.colors.normalColor, b.image!.stateTint);
    }
}
