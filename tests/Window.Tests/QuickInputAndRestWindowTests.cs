/*
 * Checks input and drawing by controlling exactly when frames run. BetweenFrames blocks the test
 * thread until xdotool has finished, so a whole gesture is waiting when Engine.Step runs the next
 * frame; Pointer.Drive is the contrast, stepping frames during the gesture. Each test calls Begin
 * on the shared window, builds its own canvas and steps a few frames before it acts. The last test
 * sends no input and compares the renderer's count of presented frames instead.
 */
using System.Diagnostics;
using System.Numerics;
using CardTable.Platform.RaylibBackend;

namespace CardTable.Window.Tests;

/// <summary>Clicks that come and go between two frames, and a window that stops drawing while its picture stands still.</summary>
[Collection("Window")]
public sealed class QuickInputAndRestWindowTests
{
    private readonly WindowFixture window;

    public QuickInputAndRestWindowTests(WindowFixture window) => this.window = window;

    /// <summary>Runs xdotool actions to their end while no frame runs, so that everything they do reaches the
    /// window between two frames.</summary>
    private static void BetweenFrames(string actions)
    {
        // The search puts the window on xdotool's stack, which is what %1 in the chained mousemove
        // actions refers to.
        var psi = new ProcessStartInfo("sh", new[] { "-c", $"xdotool search --sync --onlyvisible --name '^{WindowFixture.Title}$' {actions}" })
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start");
        if (!p.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            p.Kill();
            throw new TimeoutException("xdotool did not finish: " + actions);
        }
        Assert.True(p.ExitCode == 0, "xdotool failed: " + p.StandardError.ReadToEnd());
    }

    /// <summary>
    /// A pause of 0 replaces the default 0.1 seconds, so the next action follows the move without a
    /// wait.
    /// </summary>
    private static string MoveTo(GameObject go, Vector2 screen) => Pointer.MoveTo(UiTest.CenterOf(go), screen, pause: 0);

    [XdotoolWindowFact]
    public void Clicks_pressed_and_let_go_between_two_frames_all_count_in_their_order_and_place()
    {
        var backend = window.Begin();
        var canvas = UiBuild.Canvas();
        var agree = UiBuild.Button("Agree", canvas.transform, new Vector2(-250, 0), new Vector2(200, 80), "Agree");
        var card = UiBuild.Button("Card", canvas.transform, new Vector2(250, 0), new Vector2(120, 170), "Card");
        var order = new List<string>();
        agree.onClick.AddListener(() => order.Add("Agree"));
        card.onClick.AddListener(() => order.Add("Card"));
        Engine.Step(3);
        var screen = backend.ScreenSize;

        // xdotool's click lets go at once: without the queue of button changes the frame sees neither press nor release
        BetweenFrames($"{MoveTo(agree.gameObject, screen)} click 1 {MoveTo(card.gameObject, screen)} click 1 click 1");
        // The pointer already rests on Card when these frames start. Agree in the result shows
        // that the first click kept its own position, and Card twice shows that two clicks at one
        // spot are not merged.
        Engine.Step(10);
        Assert.Equal(new[] { "Agree", "Card", "Card" }, order);

        // a press held over frames and let go elsewhere is no click, as before
        order.Clear();
        // Drive steps frames while xdotool sleeps, so the press on Agree and the release over Card
        // are seen in different frames.
        Pointer.Drive($"{MoveTo(agree.gameObject, screen)} mousedown 1 sleep 0.1 {MoveTo(card.gameObject, screen)} sleep 0.1 mouseup 1 sleep 0.1");
        Assert.Empty(order);
    }

    /// <summary>
    /// Records the drag callbacks on the object it is added to. Begin and end go into a list, so a
    /// repeated or missing one shows; moves just overwrite the last position, since their number is
    /// not what the test checks.
    /// </summary>
    private sealed class Dragged : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> seen = new();
        public Vector2 last;
        public void OnBeginDrag(PointerEventData eventData) => seen.Add("begin");
        public void OnDrag(PointerEventData eventData) => last = eventData.position;
        public void OnEndDrag(PointerEventData eventData) => seen.Add("end");
    }

    [XdotoolWindowFact]
    public void A_drag_made_between_two_frames_moves_and_ends_where_it_was_let_go()
    {
        var backend = window.Begin();
        var canvas = UiBuild.Canvas();
        var card = UiBuild.Image("Card", canvas.transform, new Vector2(-300, -200), new Vector2(120, 170), Color.white);
        var dragged = card.gameObject.AddComponent<Dragged>();
        // This image serves as a mark for the destination, 300 units right of the card and 300 up.
        var target = UiBuild.Image("Target", canvas.transform, new Vector2(0, 100), new Vector2(100, 100), new Color(0, 0, 0, 0.2f));
        Engine.Step(3);
        var screen = backend.ScreenSize;

        BetweenFrames($"{MoveTo(card.gameObject, screen)} mousedown 1 {MoveTo(target.gameObject, screen)} mouseup 1");
        Engine.Step(8);
        Assert.Equal(new[] { "begin", "end" }, dragged.seen);
        // The margin of 3 is needed because MoveTo cuts the target to whole window pixels, so the
        // position read back can differ slightly from the exact centre.
        Assert.True(Vector2.Distance(UiTest.CenterOf(target.gameObject), dragged.last) < 3, $"the drag ended at {dragged.last}");
    }

    [XdotoolWindowFact]
    public void Keys_tapped_between_two_frames_count()
    {
        var backend = window.Begin();
        var canvas = UiBuild.Canvas();
        var field = UiBuild.InputField("Name", canvas.transform, Vector2.Zero, new Vector2(400, 50), "Your name");
        var ends = new List<string>();
        field.onEndEdit.AddListener(ends.Add);
        Engine.Step(3);

        BetweenFrames($"{MoveTo(field.gameObject, backend.ScreenSize)} click 1");
        Engine.Step(6);
        // The keys below are sent to whatever has the focus, so the click must have taken effect
        // first.
        Assert.True(field.isFocused);
        BetweenFrames("type --delay 0 'abc'");
        // No frame runs between the typing and this key, so four taps wait together. They must be
        // applied in order: abc, then one character removed, leaves ab for Return to report.
        BetweenFrames("key --delay 0 BackSpace");
        Engine.Step(4);
        BetweenFrames("key --delay 0 Return");
        Engine.Step(4);
        Assert.Equal(new[] { "ab" }, ends);
    }

    [WindowFact]
    public void A_still_picture_is_drawn_once_and_a_change_is_drawn_on_its_frame()
    {
        var backend = window.Begin();
        var renderer = backend.raylibRenderer;
        var canvas = UiBuild.Canvas();
        var panel = UiBuild.Image("Panel", canvas.transform, Vector2.Zero, new Vector2(600, 400), new Color(0.2f, 0.4f, 0.8f));
        Engine.Step(3);
        // The count is taken as a baseline after the first frames, so the test does not depend on
        // how many of them were presented.
        long drawn = renderer.framesPresented;

        Engine.Step(30);
        Assert.Equal(drawn, renderer.framesPresented);
        Assert.False(renderer.lastFramePresented);

        panel.color = new Color(0.9f, 0.3f, 0.1f);
        // A single step, so a change that showed one frame late would fail here.
        Engine.Step();
        Assert.True(renderer.lastFramePresented);
        Assert.Equal(drawn + 1, renderer.framesPresented);

        // a picture asked for is drawn even when nothing changed, and shows the change
        Engine.Step(5);
        var shot = window.Capture();
        // (600, 400) is the middle of the 1200 x 800 canvas and lies inside the panel.
        var px = CanvasScaler.CanvasToScreen(new Vector2(600, 400), backend.ScreenSize);
        var c = shot.Pixel((int)px.X, (int)px.Y);
        // The colour 0.9, 0.3, 0.1 times 255 is 229.5, 76.5 and 25.5, hence 230, 77 and 26 with a
        // little room for rounding.
        Assert.True(Math.Abs(c.r - 230) <= 3 && Math.Abs(c.g - 77) <= 3 && Math.Abs(c.b - 26) <= 3, $"got ({c.r},{c.g},{c.b})");
        // One frame came from the colour change and one from the capture, so the five idle steps
        // in between added none.
        Assert.Equal(drawn + 2, renderer.framesPresented);
    }
}
