using System.Numerics;

namespace CardTable.Platform;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutBack }

public static class Easing
{
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0, 1);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1;
                return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
            default: return t;
        }
    }
}

/// <summary>
/// A short animation defined in code: keyframed tracks of local position, scale, rotation (Euler
/// degrees) and alpha on the animated object or a child found by path, plus switches (show or hide
/// an object at a time) and calls at a time. Values between keys are interpolated linearly (or with
/// the track's ease); before the first key the first value holds, after the last the last.
/// </summary>
public sealed class AnimationClip
{
    private enum Property { Position, Scale, Rotation, Alpha }

    private sealed class Track
    {
        public string path = "";
        public Property property;
        public Ease ease;
        public (float time, Vector3 value)[] keys = Array.Empty<(float, Vector3)>();
        // the last lookup of the path, so a playing clip does not search the tree every frame
        public GameObject? lastRoot, lastTarget;
    }

    private readonly List<Track> tracks = new();
    private readonly List<(float time, string path, bool active)> switches = new();
    private readonly List<(float time, Action<GameObject> action)> events = new();
    private float explicitLength = -1;

    public AnimationClip(string name) => this.name = name;

    public string name { get; }
    /// <summary>Starts again from the beginning when it reaches its end.</summary>
    public bool loop;

    /// <summary>Seconds: the last key, switch or call (or the length that was set).</summary>
    public float length
    {
        get
        {
            if (explicitLength >= 0) return explicitLength;
            float l = 0;
            foreach (var t in tracks) if (t.keys.Length > 0) l = MathF.Max(l, t.keys[^1].time);
            foreach (var s in switches) l = MathF.Max(l, s.time);
            foreach (var e in events) l = MathF.Max(l, e.time);
            return l;
        }
        set => explicitLength = value;
    }

    public AnimationClip Position(string path, params (float time, Vector3 value)[] keys) => Add(path, Property.Position, keys, Ease.Linear);
    public AnimationClip Position(string path, Ease ease, params (float time, Vector3 value)[] keys) => Add(path, Property.Position, keys, ease);
    public AnimationClip Scale(string path, params (float time, Vector3 value)[] keys) => Add(path, Property.Scale, keys, Ease.Linear);
    public AnimationClip Scale(string path, Ease ease, params (float time, Vector3 value)[] keys) => Add(path, Property.Scale, keys, ease);
    /// <summary>Local Euler angles in degrees, interpolated per component (so 0 to 360 is a full turn).</summary>
    public AnimationClip Rotation(string path, params (float time, Vector3 degrees)[] keys) => Add(path, Property.Rotation, keys, Ease.Linear);

    /// <summary>Alpha of the object's <see cref="CanvasGroup"/> when it has one, else of its graphics' colours.</summary>
    public AnimationClip Alpha(string path, params (float time, float alpha)[] keys) =>
        Add(path, Property.Alpha, keys.Select(k => (k.time, new Vector3(k.alpha, 0, 0))).ToArray(), Ease.Linear);

    /// <summary>Shows or hides an object when the clip passes a time.</summary>
    public AnimationClip SetActive(string path, float time, bool active)
    {
        switches.Add((time, path, active));
        return this;
    }

    /// <summary>Calls an action with the animated object when the clip passes a time.</summary>
    public AnimationClip Event(float time, Action<GameObject> action)
    {
        events.Add((time, action));
        return this;
    }

    private AnimationClip Add(string path, Property p, (float, Vector3)[] keys, Ease ease)
    {
        var sorted = keys.OrderBy(k => k.Item1).ToArray();
        tracks.Add(new Track { path = path, property = p, keys = sorted, ease = ease });
        return this;
    }

    /// <summary>Applies the tracks at a time, and the switches and calls in (from, to].</summary>
    internal void Sample(GameObject root, float from, float to, bool includeStart)
    {
        foreach (var tr in tracks)
        {
            if (tr.lastRoot != root || tr.lastTarget == null || tr.lastTarget.IsDestroyed || !IsUnder(tr.lastTarget, root))
            {
                tr.lastRoot = root;
                tr.lastTarget = Resolve(root, tr.path);
            }
            var target = tr.lastTarget;
            if (target == null || tr.keys.Length == 0) continue;
            var v = Evaluate(tr, to);
            switch (tr.property)
            {
                case Property.Position: target.transform.localPosition = v; break;
                case Property.Scale: target.transform.localScale = v; break;
                case Property.Rotation: target.transform.localEulerAngles = v; break;
                case Property.Alpha: SetAlpha(target, v.X); break;
            }
        }
        foreach (var (time, path, active) in switches)
        {
            if (Passed(time, from, to, includeStart)) Resolve(root, path)?.SetActive(active);
        }
        foreach (var (time, action) in events)
        {
            if (!Passed(time, from, to, includeStart)) continue;
            try { action(root); }
            catch (Exception e) { PlatformLog.Exception(e); }
        }
    }

    private static bool Passed(float t, float from, float to, bool includeStart) => (includeStart ? t >= from : t > from) && t <= to;

    private static Vector3 Evaluate(Track tr, float time)
    {
        var k = tr.keys;
        if (time <= k[0].time) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;
        for (int i = 1; i < k.Length; i++)
        {
            if (time > k[i].time) continue;
            float span = k[i].time - k[i - 1].time;
            float u = span <= 0 ? 1 : (time - k[i - 1].time) / span;
            return Vector3.Lerp(k[i - 1].value, k[i].value, Easing.Apply(tr.ease, u));
        }
        return k[^1].value;
    }

    private static bool IsUnder(GameObject go, GameObject root)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            if (t.gameObject == root) return true;
        }
        return false;
    }

    private static GameObject? Resolve(GameObject root, string path)
    {
        if (string.IsNullOrEmpty(path)) return root;
        return root.transform.Find(path)?.gameObject;
    }

    internal static void SetAlpha(GameObject target, float alpha)
    {
        var group = target.GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.alpha = alpha;
            return;
        }
        foreach (var c in target.Components)
        {
            if (c is Graphic g) g.SetAlpha(alpha);
        }
    }
}

/// <summary>
/// Plays clips of its own object tree when triggers fire. Each trigger name maps to a clip
/// (<see cref="AddTrigger"/>); a trigger without a clip is recorded and otherwise ignored. A fired
/// trigger starts its clip from the beginning at once (its first values are applied in the same
/// frame) and the clip then advances with frame time. Every fired trigger is recorded, per animator
/// in <see cref="firedTriggers"/> and for all animators in <see cref="triggerLog"/> (tests read them).
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private float lastTime;

    /// <summary>Most triggers kept in each record; older ones are dropped, so a long session stays small.</summary>
    public const int RecordLimit = 1000;

    /// <summary>Every trigger fired on any animator, as (object name, trigger), oldest first.</summary>
    public static readonly List<(string objectName, string trigger)> triggerLog = new(RecordLimit);

    public readonly List<string> firedTriggers = new();
    public float speed = 1f;
    /// <summary>Played when the animator is enabled (a resting state), if set.</summary>
    public AnimationClip? defaultClip;

    public AnimationClip? currentClip { get; private set; }
    public float currentTime { get; private set; }
    public bool isPlaying { get; private set; }

    /// <summary>Runs with the clip's name when a clip that does not loop reaches its end.</summary>
    public UiEvent<string> onClipFinished { get; set; } = new();

    public Animator AddTrigger(string trigger, AnimationClip clip)
    {
        clips[trigger] = clip;
        return this;
    }

    public bool HasTrigger(string trigger) => clips.ContainsKey(trigger);

    public int TriggerCount(string trigger) => firedTriggers.Count(t => t == trigger);

    public void SetTrigger(string trigger)
    {
        // the record takes its full size at the first trigger, so later triggers make no garbage
        if (firedTriggers.Capacity < RecordLimit) firedTriggers.Capacity = RecordLimit;
        if (firedTriggers.Count >= RecordLimit) firedTriggers.RemoveAt(0);
        firedTriggers.Add(trigger);
        if (triggerLog.Count >= RecordLimit) triggerLog.RemoveAt(0);
        triggerLog.Add((gameObject.name, trigger));
        if (clips.TryGetValue(trigger, out var clip)) Play(clip);
    }

    public void Play(AnimationClip clip)
    {
        currentClip = clip;
        currentTime = 0;
        lastTime = 0;
        isPlaying = true;
        clip.Sample(gameObject, 0, 0, includeStart: true);
        if (clip.length <= 0) Finish();
    }

    public void Stop() => isPlaying = false;

    protected override void OnEnable()
    {
        if (defaultClip != null && !isPlaying) Play(defaultClip);
    }

    protected override void Update()
    {
        if (!isPlaying || currentClip == null) return;
        var clip = currentClip;
        float len = clip.length;
        currentTime += Time.deltaTime * speed;
        if (clip.loop && len > 0 && currentTime >= len)
        {
            clip.Sample(gameObject, lastTime, len, false);
            currentTime %= len;
            lastTime = 0;
            clip.Sample(gameObject, 0, currentTime, true);
            lastTime = currentTime;
            return;
        }
        float t = MathF.Min(currentTime, len);
        clip.Sample(gameObject, lastTime, t, false);
        lastTime = t;
        if (currentTime >= len) Finish();
    }

    private void Finish()
    {
        isPlaying = false;
        if (currentClip != null) onClipFinished.Invoke(currentClip.name);
    }
}
