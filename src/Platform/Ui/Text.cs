using System.Numerics;

namespace CardTable.Platform;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// Plain text in its rectangle: lines broken at "\n", wrapped at word boundaries (or left to run over),
/// aligned, and cut below the rectangle when vertical overflow is Truncate. With best fit on, the
/// largest size between the minimum and the maximum at which the text fits is used. Text is drawn
/// exactly as given: no markup is interpreted.
/// </summary>
public sealed class Text : Graphic
{
    private string value = "";
    private readonly List<string> lines = new();
    private readonly List<float> lineWidths = new();
    private LayoutKey cachedKey;
    private bool cacheValid;
    private int usedSize;

    public FontAsset? font;
    public int fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 12;
    public int resizeTextMaxSize = 40;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public float lineSpacing = 1f;

    public string text
    {
        get => value;
        set => this.value = value ?? "";
    }

    /// <summary>The size the last layout used (the chosen size under best fit).</summary>
    public int fontSizeUsed
    {
        get
        {
            Layout(Engine.backend.Renderer);
            return usedSize;
        }
    }

    /// <summary>Lines as laid out in the rectangle (after wrapping and cutting).</summary>
    public IReadOnlyList<string> visibleLines
    {
        get
        {
            Layout(Engine.backend.Renderer);
            return lines;
        }
    }

    /// <summary>Width of the widest line at the font size, without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            var r = Engine.backend.Renderer;
            float w = 0;
            foreach (var line in value.Split('\n')) w = MathF.Max(w, r.MeasureText(font, line, fontSize).X);
            return w;
        }
    }

    /// <summary>Height of the text wrapped at the rectangle's width, at the font size, with nothing cut.</summary>
    public float preferredHeight => PreferredHeightFor(transform.rectSize.X);

    public float PreferredHeightFor(float width)
    {
        var tmp = new List<string>();
        Wrap(Engine.backend.Renderer, fontSize, width, tmp);
        return tmp.Count * LineHeight(fontSize);
    }

    private float LineHeight(int size) => size * lineSpacing;

    protected override void OnDraw(IRenderer renderer, Color c)
    {
        if (value.Length == 0) return;
        Layout(renderer);
        if (lines.Count == 0) return;
        var r = transform.rect;
        float lh = LineHeight(usedSize);
        float block = lines.Count * lh;
        int v = (int)alignment / 3, h = (int)alignment % 3;
        float top = v switch
        {
            0 => r.yMax,
            1 => r.center.Y + block / 2,
            _ => r.y + block,
        };
        var world = transform.localToWorldMatrix;
        float scale = MathF.Abs(transform.lossyScale.Y);
        for (int i = 0; i < lines.Count; i++)
        {
            float w = lineWidths[i];
            float x = h switch
            {
                0 => r.x,
                1 => r.center.X - w / 2,
                _ => r.xMax - w,
            };
            var p = Vector3.Transform(new Vector3(x, top - i * lh, 0), world);
            renderer.DrawText(font, lines[i], new Vector2(p.X, p.Y), usedSize * scale, c);
        }
    }

    private void Layout(IRenderer renderer)
    {
        var size = transform.rectSize;
        var key = new LayoutKey(value, font, fontSize, resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize,
            horizontalOverflow, verticalOverflow, lineSpacing, size);
        if (cacheValid && key == cachedKey) return;
        cachedKey = key;
        cacheValid = true;

        int chosen = fontSize;
        if (resizeTextForBestFit)
        {
            int lo = Math.Max(1, Math.Min(resizeTextMinSize, resizeTextMaxSize));
            int hi = Math.Max(lo, resizeTextMaxSize);
            chosen = lo;
            // the largest size that fits; sizes that fit form a prefix, so a binary search finds it
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(renderer, mid, size)) { chosen = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
        }
        usedSize = chosen;
        Wrap(renderer, chosen, size.X, lines);
        if (verticalOverflow == VerticalWrapMode.Truncate)
        {
            int fit = (int)MathF.Floor(size.Y / MathF.Max(0.0001f, LineHeight(chosen)) + 0.001f);
            // the first line always shows, so a text in a too small box is cut rather than gone
            fit = Math.Max(1, fit);
            if (lines.Count > fit) lines.RemoveRange(fit, lines.Count - fit);
        }
        lineWidths.Clear();
        foreach (var line in lines) lineWidths.Add(renderer.MeasureText(font, line, chosen).X);
    }

    private bool Fits(IRenderer renderer, int size, Vector2 box)
    {
        var tmp = new List<string>();
        Wrap(renderer, size, box.X, tmp);
        if (tmp.Count * LineHeight(size) > box.Y + 0.001f) return false;
        foreach (var line in tmp)
        {
            if (renderer.MeasureText(font, line, size).X > box.X + 0.001f) return false;
        }
        return true;
    }

    private void Wrap(IRenderer renderer, int size, float width, List<string> output)
    {
        output.Clear();
        foreach (var raw in value.Split('\n'))
        {
            var paragraph = raw.TrimEnd('\r');
            if (horizontalOverflow == HorizontalWrapMode.Overflow || width <= 0)
            {
                output.Add(paragraph);
                continue;
            }
            WrapParagraph(renderer, size, width, paragraph, output);
        }
    }

    private void WrapParagraph(IRenderer renderer, int size, float width, string paragraph, List<string> output)
    {
        if (paragraph.Length == 0)
        {
            output.Add("");
            return;
        }
        var words = paragraph.Split(' ');
        string current = "";
        foreach (var word in words)
        {
            string candidate = current.Length == 0 ? word : current + " " + word;
            if (renderer.MeasureText(font, candidate, size).X <= width)
            {
                current = candidate;
                continue;
            }
            if (current.Length > 0) output.Add(current);
            current = word;
            // a word wider than the box is broken between letters
            while (current.Length > 1 && renderer.MeasureText(font, current, size).X > width)
            {
                int n = current.Length - 1;
                while (n > 1 && renderer.MeasureText(font, current[..n], size).X > width) n--;
                output.Add(current[..n]);
                current = current[n..];
            }
        }
        output.Add(current);
    }

    private readonly record struct LayoutKey(string text, FontAsset? font, int size, bool bestFit, int min, int max,
        HorizontalWrapMode h, VerticalWrapMode v, float spacing, Vector2 box);
}
