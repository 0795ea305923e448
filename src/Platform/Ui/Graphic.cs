using System.Numerics;

namespace CardTable.Platform;

/// <summary>
/// Base of everything the UI draws. Its colour is multiplied by the tint of the control that owns it
/// (pressed, disabled) and by the alpha of every <see cref="CanvasGroup"/> above it. A raycast target
/// takes the pointer; the event system hands the events to the first handler on it or its parents.
/// </summary>
public abstract class Graphic : Behaviour, IDrawable
{
    private Color colorValue = Color.white;

    public Color color
    {
        get => colorValue;
        set => colorValue = value;
    }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool raycastTarget = true;

    /// <summary>Tint set by a control's state (pressed, disabled); multiplied with <see cref="color"/>.</summary>
    public Color stateTint = Color.white;

    public Transform rectTransform => transform;

    protected override void OnEnable() => EventSystem.EnsureInstalled();

    /// <summary>The colour actually drawn: colour x state tint x group alpha.</summary>
    public Color drawColor
    {
        get
        {
            var c = colorValue * stateTint;
            c.a *= CanvasGroup.AlphaOf(gameObject);
            return c;
        }
    }

    void IDrawable.Draw(IRenderer renderer)
    {
        var c = drawColor;
        if (c.a <= 0f) return;
        OnDraw(renderer, c);
    }

    protected abstract void OnDraw(IRenderer renderer, Color color);

    /// <summary>The graphic's rectangle on the canvas, as drawn.</summary>
    public Quad worldQuad => Quad.FromRect(transform.rect, transform.localToWorldMatrix);

    /// <summary>Whether a canvas point hits this graphic's rectangle.</summary>
    public virtual bool ContainsPoint(Vector2 canvasPoint) => EventSystem.QuadContains(worldQuad, canvasPoint);

    /// <summary>Sets the alpha of the colour, keeping its hue.</summary>
    public void SetAlpha(float alpha) => colorValue = colorValue.WithAlpha(alpha);
}

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical }

/// <summary>Where a fill starts: for horizontal fills Left or Right, for vertical ones Bottom or Top.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1, Bottom = 0, Top = 1;
}

/// <summary>
/// Draws a sprite (or, with no sprite, a plain rectangle) in its rectangle, tinted by its colour.
/// Simple stretches (or with <see cref="preserveAspect"/> fits) the sprite; Sliced keeps the sprite's
/// borders and stretches the middle; Filled shows only <see cref="fillAmount"/> of it, from the fill origin.
/// </summary>
public sealed class Image : Graphic
{
    private float fill = 1f;

    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    public bool preserveAspect;

    /// <summary>Part shown in Filled mode, 0..1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
    }

    /// <summary>Gives the rectangle the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite != null) transform.sizeDelta = sprite.size;
    }

    protected override void OnDraw(IRenderer renderer, Color c)
    {
        var r = transform.rect;
        if (preserveAspect && sprite != null && type != ImageType.Sliced) r = FitAspect(r, sprite.size);
        var world = transform.localToWorldMatrix;
        switch (type)
        {
            case ImageType.Filled:
                DrawFilled(renderer, r, world, c);
                break;
            case ImageType.Sliced when sprite != null && sprite.border != Vector4.Zero:
                DrawSliced(renderer, r, world, c);
                break;
            default:
                renderer.DrawQuad(sprite, Quad.FromRect(r, world), c);
                break;
        }
    }

    private static RectF FitAspect(RectF r, Vector2 spriteSize)
    {
        if (spriteSize.X <= 0 || spriteSize.Y <= 0 || r.width <= 0 || r.height <= 0) return r;
        float aspect = spriteSize.X / spriteSize.Y;
        float w = r.width, h = r.height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new RectF(r.x + (r.width - w) / 2, r.y + (r.height - h) / 2, w, h);
    }

    private void DrawFilled(IRenderer renderer, RectF r, in Matrix4x4 world, Color c)
    {
        if (fill <= 0f) return;
        RectF part, uv;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = r.width * fill;
            bool fromRight = fillOrigin == FillOrigin.Right;
            part = new RectF(fromRight ? r.xMax - w : r.x, r.y, w, r.height);
            uv = new RectF(fromRight ? 1 - fill : 0, 0, fill, 1);
        }
        else
        {
            float h = r.height * fill;
            bool fromTop = fillOrigin == FillOrigin.Top;
            part = new RectF(r.x, fromTop ? r.yMax - h : r.y, r.width, h);
            uv = new RectF(0, fromTop ? 1 - fill : 0, 1, fill);
        }
        var q = Quad.FromRect(part, world);
        q.uv = uv;
        renderer.DrawQuad(sprite, q, c);
    }

    private void DrawSliced(IRenderer renderer, RectF r, in Matrix4x4 world, Color c)
    {
        var s = sprite!;
        var b = s.border; // left, bottom, right, top in pixels (one pixel is one canvas unit)
        float sx = b.X + b.Z > r.width && b.X + b.Z > 0 ? r.width / (b.X + b.Z) : 1f;
        float sy = b.Y + b.W > r.height && b.Y + b.W > 0 ? r.height / (b.Y + b.W) : 1f;
        Span<float> xs = stackalloc float[] { r.x, r.x + b.X * sx, r.xMax - b.Z * sx, r.xMax };
        Span<float> ys = stackalloc float[] { r.y, r.y + b.Y * sy, r.yMax - b.W * sy, r.yMax };
        float w = MathF.Max(1, s.size.X), h = MathF.Max(1, s.size.Y);
        Span<float> us = stackalloc float[] { 0, b.X / w, 1 - b.Z / w, 1 };
        Span<float> vs = stackalloc float[] { 0, b.Y / h, 1 - b.W / h, 1 };
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float cw = xs[col + 1] - xs[col], ch = ys[row + 1] - ys[row];
                if (cw <= 0 || ch <= 0) continue;
                var q = Quad.FromRect(new RectF(xs[col], ys[row], cw, ch), world);
                q.uv = new RectF(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]);
                renderer.DrawQuad(s, q, c);
            }
        }
    }
}
