using System.Collections;
using System.Numerics;

namespace CardTable.Platform;

/// <summary>A running tween: a value moved from a start to an end over frame time.</summary>
public sealed class Tween
{
    internal Routine? routine;
    internal Action? finish;

    public bool isDone { get; internal set; }

    /// <summary>Stops the tween; with <paramref name="complete"/> its end value is applied first.</summary>
    public void Kill(bool complete = false)
    {
        if (isDone) return;
        if (complete) finish?.Invoke();
        isDone = true;
        routine?.Stop();
    }
}

/// <summary>
/// Simple tweens over frame time. The start value is read when the tween starts; the end value is
/// applied exactly on the last step and then <c>onComplete</c> runs. A tween stops by itself when
/// its object is destroyed.
/// </summary>
public static class Tweens
{
    public static Tween MoveLocal(Transform t, Vector3 to, float duration, Ease ease = Ease.OutQuad, Action? onComplete = null)
    {
        var from = t.localPosition;
        return Run(t.gameObject, duration, ease, u => t.localPosition = Vector3.Lerp(from, to, u), onComplete);
    }

    public static Tween Scale(Transform t, Vector3 to, float duration, Ease ease = Ease.OutQuad, Action? onComplete = null)
    {
        var from = t.localScale;
        return Run(t.gameObject, duration, ease, u => t.localScale = Vector3.Lerp(from, to, u), onComplete);
    }

    /// <summary>Turns to local Euler angles (degrees), each component by the shortest way.</summary>
    public static Tween RotateLocal(Transform t, Vector3 toDegrees, float duration, Ease ease = Ease.OutQuad, Action? onComplete = null)
    {
        var from = t.localEulerAngles;
        var delta = new Vector3(Shortest(from.X, toDegrees.X), Shortest(from.Y, toDegrees.Y), Shortest(from.Z, toDegrees.Z));
        return Run(t.gameObject, duration, ease, u => t.localEulerAngles = from + delta * u, onComplete);
    }

    public static Tween Fade(Graphic g, float toAlpha, float duration, Ease ease = Ease.Linear, Action? onComplete = null)
    {
        float from = g.color.a;
        return Run(g.gameObject, duration, ease, u => g.SetAlpha(from + (toAlpha - from) * u), onComplete);
    }

    public static Tween Fade(CanvasGroup group, float toAlpha, float duration, Ease ease = Ease.Linear, Action? onComplete = null)
    {
        float from = group.alpha;
        return Run(group.gameObject, duration, ease, u => group.alpha = from + (toAlpha - from) * u, onComplete);
    }

    /// <summary>Any value: <paramref name="setter"/> gets from..to over the duration.</summary>
    public static Tween Value(GameObject owner, float from, float to, float duration, Action<float> setter, Ease ease = Ease.Linear, Action? onComplete = null) =>
        Run(owner, duration, ease, u => setter(from + (to - from) * u), onComplete);

    private static float Shortest(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    private static Tween Run(GameObject owner, float duration, Ease ease, Action<float> apply, Action? onComplete)
    {
        var tween = new Tween();
        tween.finish = () => apply(1f);
        tween.routine = Routines.Start(Body(tween, owner, duration, ease, apply, onComplete));
        return tween;
    }

    private static IEnumerator Body(Tween tween, GameObject owner, float duration, Ease ease, Action<float> apply, Action? onComplete)
    {
        float elapsed = 0;
        while (true)
        {
            if (tween.isDone || !GameObject.IsAlive(owner)) { tween.isDone = true; yield break; }
            float u = duration <= 0 ? 1 : Math.Min(1, elapsed / duration);
            apply(u >= 1 ? 1 : Easing.Apply(ease, u));
            if (u >= 1) break;
            yield return null;
            elapsed += Time.deltaTime;
        }
        tween.isDone = true;
        onComplete?.Invoke();
    }
}
