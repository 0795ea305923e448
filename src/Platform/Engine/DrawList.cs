using System.Numerics;

namespace CardTable.Platform;

/// <summary>
/// One frame's draw calls, kept so that a window can tell whether a frame shows anything new: a frame whose list
/// equals the one before it (same pictures, corners, tints, texts, fonts, sizes and clips, in the same order)
/// looks the same and need not be drawn again. Adding to a list that has held as many calls before allocates nothing.
/// </summary>
public sealed class DrawList
{
    public enum Kind : byte { Quad, Text, PushClip, PopClip }

    public struct Command
    {
        public Kind kind;
        public Sprite? sprite;
        public FontAsset? font;
        public string? text;
        /// <summary>The quad's corners; a text's top-left corner is <c>quad.topLeft</c>.</summary>
        public Quad quad;
        public Color color;
        public float fontSize;
        public RectF clip;

        public readonly bool SameAs(in Command o) =>
            kind == o.kind && ReferenceEquals(sprite, o.sprite) && ReferenceEquals(font, o.font)
            && string.Equals(text, o.text, StringComparison.Ordinal) && SameQuad(quad, o.quad) && color == o.color
            && fontSize == o.fontSize && clip.x == o.clip.x && clip.y == o.clip.y && clip.width == o.clip.width
            && clip.height == o.clip.height;

        private static bool SameQuad(in Quad a, in Quad b) =>
            a.bottomLeft == b.bottomLeft && a.bottomRight == b.bottomRight && a.topRight == b.topRight && a.topLeft == b.topLeft
            && a.uv.x == b.uv.x && a.uv.y == b.uv.y && a.uv.width == b.uv.width && a.uv.height == b.uv.height;
    }

    private Command[] items = new Command[256];

    public int count { get; private set; }

    public ReadOnlySpan<Command> commands => items.AsSpan(0, count);

    /// <summary>Empties the list (the references it held are let go).</summary>
    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
    }

    /// <summary>Adds a quad; a fully transparent one shows nothing and is left out.</summary>
    public void AddQuad(Sprite? sprite, in Quad quad, Color tint)
    {
        if (tint.a > 0) Add(new Command { kind = Kind.Quad, sprite = sprite, quad = quad, color = tint });
    }

    /// <summary>Adds a line of text; an empty, transparent or sizeless one shows nothing and is left out.</summary>
    public void AddText(FontAsset? font, string text, Vector2 topLeft, float fontSize, Color color)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0 || fontSize <= 0) return;
        Add(new Command { kind = Kind.Text, font = font, text = text, quad = new Quad { topLeft = topLeft }, fontSize = fontSize, color = color });
    }

    public void AddPushClip(RectF rect) => Add(new Command { kind = Kind.PushClip, clip = rect });

    public void AddPopClip() => Add(new Command { kind = Kind.PopClip });

    private void Add(in Command c)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = c;
    }

    /// <summary>Whether both lists hold the same calls in the same order.</summary>
    public bool SameAs(DrawList other)
    {
        if (count != other.count) return false;
        for (int i = 0; i < count; i++)
        {
            if (!items[i].SameAs(other.items[i])) return false;
        }
        return true;
    }
}

/// <summary>The draw calls of the frame being drawn and of the one before it, to tell whether a frame shows
/// anything new.</summary>
public sealed class FrameRecord
{
    private DrawList now = new(), before = new();

    /// <summary>The calls of the frame being drawn.</summary>
    public DrawList frame => now;

    /// <summary>Starts a frame: the calls of the one that ended become the ones before.</summary>
    public void Begin()
    {
        (now, before) = (before, now);
        now.Clear();
    }

    /// <summary>Ends the frame: whether it drew exactly what the one before it drew. The calls before are let go
    /// then, so pictures no screen draws any more are held by the last frame's calls at most.</summary>
    public bool End()
    {
        bool same = now.SameAs(before);
        before.Clear();
        return same;
    }
}
