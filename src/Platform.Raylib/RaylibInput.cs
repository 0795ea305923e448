using System.Numerics;
using System.Text;
using Raylib_cs;

namespace CardTable.Platform.RaylibBackend;

/// <summary>Mouse, wheel, typed characters, keys and clipboard of the window, read once per frame.</summary>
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
        pointerPosition = CanvasScaler.ScreenToCanvas(Raylib.GetMousePosition(), owner.ScreenSize);
        pointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        pointerPressedThisFrame = Raylib.IsMouseButtonPressed(MouseButton.Left);
        pointerReleasedThisFrame = Raylib.IsMouseButtonReleased(MouseButton.Left);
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
    }

    public bool KeyPressedThisFrame(Key key) => (int)key < pressed.Length && pressed[(int)key];
}
