using System.Numerics;

namespace CardTable.Platform;

/// <summary>No window: draws into a list that tests read, plays sounds into a list, and takes scripted input.</summary>
public sealed class HeadlessBackend : IBackend
{
    public HeadlessRenderer renderer { get; } = new();
    public ScriptedInput input { get; } = new();
    public RecordingAudio audio { get; } = new();

    public IRenderer Renderer => renderer;
    public IInput Input => input;
    public IAudioBackend Audio => audio;
    public bool ShouldClose => false;
    public Vector2 ScreenSize { get; set; } = CanvasScaler.referenceSize;
}

/// <summary>One recorded draw call; <see cref="source"/> is the object whose component drew it.</summary>
public readonly record struct DrawCommand(string kind, string? name, Quad quad, Color color, string? text, float fontSize)
{
    public GameObject? source { get; init; }
    /// <summary>The sprite a quad drew (null for plain colour and for texts).</summary>
    public Sprite? sprite { get; init; }
    /// <summary>The clipping rectangle in force when it was drawn (null: none).</summary>
    public RectF? clip { get; init; }
}

/// <summary>Keeps the draw calls of the last complete frame. Recording can be turned off for benchmarks.</summary>
public sealed class HeadlessRenderer : IRenderer
{
    private List<DrawCommand> building = new();
    private List<DrawCommand> last = new();
    private readonly Stack<RectF> clips = new();
    private RectF? clip => clips.Count == 0 ? null : clips.Peek();

    public bool record = true;
    public IReadOnlyList<DrawCommand> lastFrame => last;
    /// <summary>The frame's calls as the window keeps them to tell whether a frame shows anything new (kept also
    /// while <see cref="record"/> is off).</summary>
    public FrameRecord frames { get; } = new();
    /// <summary>Whether the last frame drew anything other than the frame before it; a window would have drawn it.</summary>
    public bool lastFrameChanged { get; private set; }
    public int drawCallsLastFrame { get; private set; }
    private int calls;

    public void BeginFrame()
    {
        building.Clear();
        clips.Clear();
        calls = 0;
        frames.Begin();
    }

    public void EndFrame()
    {
        (building, last) = (last, building);
        drawCallsLastFrame = calls;
        lastFrameChanged = !frames.End();
    }

    public void DrawQuad(Sprite? sprite, in Quad quad, Color tint)
    {
        calls++;
        frames.frame.AddQuad(sprite, quad, tint);
        if (record) building.Add(new DrawCommand("quad", sprite?.name, quad, tint, null, 0) { source = Renderer2D.currentObject, sprite = sprite, clip = clip });
    }

    public void DrawText(FontAsset? font, string text, Vector2 topLeft, float fontSize, Color color)
    {
        calls++;
        frames.frame.AddText(font, text, topLeft, fontSize, color);
        if (record)
        {
            var size = MeasureText(font, text, fontSize);
            var q = new Quad(new Vector2(topLeft.X, topLeft.Y - size.Y), new Vector2(topLeft.X + size.X, topLeft.Y - size.Y),
                new Vector2(topLeft.X + size.X, topLeft.Y), topLeft);
            building.Add(new DrawCommand("text", font?.name, q, color, text, fontSize) { source = Renderer2D.currentObject, clip = clip });
        }
    }

    /// <summary>A fixed-pitch estimate: each character is 0.55 of the font size wide.</summary>
    public Vector2 MeasureText(FontAsset? font, string text, float fontSize) =>
        new(text.Length * fontSize * 0.55f, fontSize);

    /// <summary>Clips nest: a new one is cut to the one in force.</summary>
    public void PushClip(RectF canvasRect)
    {
        frames.frame.AddPushClip(canvasRect);
        if (clip is { } outer)
        {
            float x = MathF.Max(outer.x, canvasRect.x), y = MathF.Max(outer.y, canvasRect.y);
            float w = MathF.Min(outer.xMax, canvasRect.xMax) - x, h = MathF.Min(outer.yMax, canvasRect.yMax) - y;
            canvasRect = new RectF(x, y, MathF.Max(0, w), MathF.Max(0, h));
        }
        clips.Push(canvasRect);
    }

    public void PopClip()
    {
        frames.frame.AddPopClip();
        if (clips.Count > 0) clips.Pop();
    }

    /// <summary>All texts drawn in the last frame.</summary>
    public IEnumerable<string> Texts => last.Where(c => c.kind == "text").Select(c => c.text!);
}

/// <summary>Input set by test code: pointer position, button, typed text and keys for the next frame.</summary>
public sealed class ScriptedInput : IInput
{
    private bool held, wasHeld;
    private float pendingWheel;
    private string pendingText = "";
    private readonly HashSet<Key> pendingKeys = new();
    private readonly HashSet<Key> keysThisFrame = new();

    public Vector2 pointerPosition { get; set; }
    public bool pointerHeld { get; private set; }
    public bool pointerPressedThisFrame { get; private set; }
    public bool pointerReleasedThisFrame { get; private set; }
    public float wheelDelta { get; private set; }
    public string typedText { get; private set; } = "";
    public string clipboardText { get; set; } = "";

    public void SetPointer(Vector2 canvasPoint, bool down)
    {
        pointerPosition = canvasPoint;
        held = down;
    }

    public void Press(Vector2 canvasPoint) => SetPointer(canvasPoint, true);
    public void Release() => held = false;
    public void Scroll(float delta) => pendingWheel += delta;
    public void Type(string text) => pendingText += text;
    public void PressKey(Key key) => pendingKeys.Add(key);

    public void BeginFrame()
    {
        pointerHeld = held;
        pointerPressedThisFrame = held && !wasHeld;
        pointerReleasedThisFrame = !held && wasHeld;
        wasHeld = held;
        wheelDelta = pendingWheel;
        pendingWheel = 0;
        typedText = pendingText;
        pendingText = "";
        keysThisFrame.Clear();
        foreach (var k in pendingKeys) keysThisFrame.Add(k);
        pendingKeys.Clear();
    }

    public bool KeyPressedThisFrame(Key key) => keysThisFrame.Contains(key);
}

/// <summary>Plays nothing; keeps the names of the clips played, and reports them playing for their length.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    private readonly Dictionary<int, (AudioClip clip, float left, bool loop)> voices = new();
    private readonly List<int> ids = new();
    private int nextVoice = 1;

    public List<string> played { get; } = new();
    public bool isAvailable => true;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        played.Add(clip.name);
        int id = nextVoice++;
        voices[id] = (clip, clip.length, loop);
        return id;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    public void Update()
    {
        if (voices.Count == 0) return;
        ids.Clear();
        foreach (var id in voices.Keys) ids.Add(id);
        foreach (var id in ids)
        {
            var v = voices[id];
            if (v.loop) continue;
            v.left -= Time.deltaTime;
            if (v.left <= 0) voices.Remove(id);
            else voices[id] = v;
        }
    }
}
