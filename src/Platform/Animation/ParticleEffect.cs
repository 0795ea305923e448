using System.Numerics;

namespace CardTable.Platform;

/// <summary>
/// A short sparkle: a burst of small quads that fly out from the object's centre, shrink and fade
/// over <see cref="duration"/>. It plays when its object is shown (with <see cref="playOnEnable"/>)
/// or on <see cref="Play"/>, and stops by itself at the end unless it loops. The pattern is fixed
/// (no random numbers), so the same burst looks the same every time.
/// </summary>
public sealed class ParticleEffect : Behaviour, IDrawable
{
    private float time;

    public int count = 10;
    public float duration = 0.6f;
    /// <summary>Canvas units per second at which particles leave the centre.</summary>
    public float speed = 140f;
    public float startSize = 12f;
    public Color startColor = new(1f, 0.95f, 0.6f, 1f);
    public Sprite? sprite;
    public bool playOnEnable = true;
    public bool loop;

    public bool isPlaying { get; private set; }
    public float elapsed => time;

    public void Play()
    {
        time = 0;
        isPlaying = true;
    }

    public void Stop() => isPlaying = false;

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected override void OnDisable() => isPlaying = false;

    protected override void Update()
    {
        if (!isPlaying) return;
        time += Time.deltaTime;
        if (time < duration) return;
        if (loop && duration > 0) time %= duration;
        else isPlaying = false;
    }

    void IDrawable.Draw(IRenderer renderer)
    {
        if (!isPlaying || duration <= 0 || count <= 0) return;
        float u = Math.Clamp(time / duration, 0, 1);
        float alpha = startColor.a * (1 - u) * CanvasGroup.AlphaOf(gameObject);
        if (alpha <= 0) return;
        var world = transform.localToWorldMatrix;
        var c = startColor.WithAlpha(alpha);
        float size = startSize * (1 - 0.6f * u);
        for (int i = 0; i < count; i++)
        {
            // spread evenly with a fixed twist, each at its own pace
            float angle = (i / (float)count) * MathF.Tau + i * 0.37f;
            float pace = 0.55f + 0.45f * ((i * 0.618034f) % 1f);
            float dist = speed * pace * time;
            var centre = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * dist;
            float h = size / 2;
            var q = Quad.FromRect(new RectF(centre.X - h, centre.Y - h, size, size), world);
            renderer.DrawQuad(sprite, q, c);
        }
    }
}
