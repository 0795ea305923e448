using System.Numerics;
using System.Text;
using Raylib_cs;

namespace CardTable.Platform.RaylibBackend;

/// <summary>Mouse, wheel, typed characters, keys and clipboard of the window, read once per frame; button changes
/// and key presses that came and went between two frames are not lost.</summary>
public sealed class RaylibInput : IInput
{
    private static readonly (Key key, KeyboardKey raylib)[] plainKeys =
    {
        (Key.Backspace, KeyboardKey.Backspace), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Delete, KeyboardKey.Delete),
        (Key.Tab, KeyboardKey.Tab), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
    };

    private static readonly (Key key, KeyboardKey raylib)[] ctrlKeys =
    {
        (Key.Paste, KeyboardKey.V), (Key.Copy, KeyboardKey.C), (Key.Cut, KeyboardKey.X), (Key.SelectAll, KeyboardKey.A),
    };

    private readonly RaylibBackend owner;
    private readonly StringBuilder typed = new();
    private readonly bool[] pressed = new bool[Enum.GetValues<Key>().Length];

    internal RaylibInput(RaylibBackend owner) => this.owner = owner;

    public Vector2 pointerPosition { get; private set; }
    public bool pointerHeld { get; private set; }
    public bool pointerPressedThisFrame { get; private set; }
    public bool pointerReleasedThisFrame { get; private set; }
    public float wheelDelta { get; private set; }
    public string typedText { get; private set; } = "";

    public string clipboardText
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value ?? "");
    }

    public void BeginFrame()
    {
        owner.PollWindowState();
        var screen = owner.ScreenSize;
        if (GlfwHooks.buttonsQueued) ReadQueuedButton(screen);
        else
        {
            pointerPosition = CanvasScaler.ScreenToCanvas(Raylib.GetMousePosition(), screen);
            pointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
            pointerPressedThisFrame = Raylib.IsMouseButtonPressed(MouseButton.Left);
            pointerReleasedThisFrame = Raylib.IsMouseButtonReleased(MouseButton.Left);
        }
        wheelDelta = Raylib.GetMouseWheelMove();

        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (!ctrl && c >= 0x20 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        }
        typedText = typed.Length == 0 ? "" : typed.ToString();

        Array.Clear(pressed);
        foreach (var (key, rk) in plainKeys) pressed[(int)key] = Raylib.IsKeyPressed(rk) || Raylib.IsKeyPressedRepeat(rk);
        if (ctrl)
        {
            foreach (var (key, rk) in ctrlKeys) pressed[(int)key] = Raylib.IsKeyPressed(rk) || Raylib.IsKeyPressedRepeat(rk);
        }
        // a key pressed and let go within one frame shows only in raylib's queue of presses
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            foreach (var (key, rk) in plainKeys) if ((int)rk == code) pressed[(int)key] = true;
            if (ctrl) foreach (var (key, rk) in ctrlKeys) if ((int)rk == code) pressed[(int)key] = true;
        }
    }

    /// <summary>
    /// Takes at most one change of the left button per frame from the queue the window's callbacks fill, so a
    /// press and its release that came within one frame are seen as a press on this frame and a release on the
    /// next, each at the pointer position it came with; a release away from where the pointer was is preceded by
    /// a frame with the button still held there, so a drag made between two frames still moves. Without a queued
    /// change the pointer is where the mouse is.
    /// </summary>
    private void ReadQueuedButton(Vector2 screen)
    {
        pointerPressedThisFrame = false;
        pointerReleasedThisFrame = false;
        while (GlfwHooks.PeekButtonEvent(out var e))
        {
            if (e.down == pointerHeld)
            {
                GlfwHooks.DropButtonEvent();
                continue;
            }
            var at = CanvasScaler.ScreenToCanvas(e.position, screen);
            if (!e.down && at != pointerPosition)
            {
                pointerPosition = at;
                return;
            }
            GlfwHooks.DropButtonEvent();
            pointerHeld = e.down;
            pointerPressedThisFrame = e.down;
            pointerReleasedThisFrame = !e.down;
            pointerPosition = at;
            return;
        }
        pointerPosition = CanvasScaler.ScreenToCanvas(Raylib.GetMousePosition(), screen);
    }

    public bool KeyPressedThisFrame(Key key) => (int)key < pressed.Length && pressed[(int)key];
}
