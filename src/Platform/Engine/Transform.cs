using System.Numerics;

namespace CardTable.Platform;

/// <summary>
/// Position, rotation and scale relative to the parent, plus a rectangle (size, pivot, anchors) for
/// screen layout. Units are canvas units with y pointing up. <see cref="localPosition"/> is the pivot's
/// offset from the parent's pivot; <see cref="anchoredPosition"/> is the pivot's offset from the anchor point.
/// The anchored position is what is kept, so a child follows its anchors when the parent's rectangle changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> childList = new();
    // pivot offset from the anchor reference point (x, y) and local depth (z)
    private Vector3 anchoredPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    private Vector2 size = new(100, 100);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private bool worldDirty = true;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public string name => gameObject.name;
    public Transform? parent { get; private set; }
    public IReadOnlyList<Transform> children => childList;
    public int childCount => childList.Count;
    public Transform GetChild(int index) => childList[index];

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 localPosition
    {
        get
        {
            var a = AnchorReference();
            return new Vector3(anchoredPos.X + a.X, anchoredPos.Y + a.Y, anchoredPos.Z);
        }
        set
        {
            var a = AnchorReference();
            anchoredPos = new Vector3(value.X - a.X, value.Y - a.Y, value.Z);
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set { localRot = value; MarkDirty(); }
    }

    /// <summary>Euler angles in degrees (applied Z, then X, then Y), read back in 0..360.</summary>
    public Vector3 localEulerAngles
    {
        get => EulerMath.ToEuler(localRot);
        set => localRotation = EulerMath.FromEuler(value);
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; MarkDirty(); }
    }

    /// <summary>World position (canvas units, origin bottom-left).</summary>
    public Vector3 position
    {
        get { var m = localToWorldMatrix; return new Vector3(m.M41, m.M42, m.M43); }
        set
        {
            if (parent == null) { localPosition = value; return; }
            // a parent scaled to zero has no inverse: the position cannot be reached, keep the old one
            if (!Matrix4x4.Invert(parent.localToWorldMatrix, out var inv)) return;
            localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion rotation
    {
        get => parent == null ? localRot : Quaternion.Concatenate(localRot, parent.rotation);
        set => localRotation = parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parent.rotation));
    }

    public Vector3 eulerAngles
    {
        get => EulerMath.ToEuler(rotation);
        set => rotation = EulerMath.FromEuler(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            for (var p = parent; p != null; p = p.parent) s *= p.localScl;
            return s;
        }
    }

    // --- rectangle ---

    /// <summary>Size of the rectangle; with stretched anchors this is the difference to the anchored area.</summary>
    public Vector2 sizeDelta
    {
        get => size;
        set { size = value; MarkDirtyAlways(); }
    }

    /// <summary>The point the rectangle turns and scales about (0..1 of its size). Changing it keeps the
    /// rectangle where it is on screen.</summary>
    public Vector2 pivot
    {
        get => pivotValue;
        set
        {
            var r = rectSize;
            var shift = (value - pivotValue) * r;
            var moved = localPosition + new Vector3(shift.X * localScl.X, shift.Y * localScl.Y, 0);
            pivotValue = value;
            localPosition = moved;
            MarkDirtyAlways();
        }
    }

    /// <summary>Anchors (0..1 of the parent's rectangle). Changing them keeps the anchored position.</summary>
    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set { anchorMinValue = value; MarkDirtyAlways(); }
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set { anchorMaxValue = value; MarkDirtyAlways(); }
    }

    /// <summary>Offset of the rectangle's lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => new Vector2(anchoredPos.X, anchoredPos.Y) - size * pivotValue;
        set
        {
            var change = value - offsetMin;
            size -= change;
            anchoredPos += new Vector3(change * (Vector2.One - pivotValue), 0);
            MarkDirtyAlways();
        }
    }

    /// <summary>Offset of the rectangle's upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => new Vector2(anchoredPos.X, anchoredPos.Y) + size * (Vector2.One - pivotValue);
        set
        {
            var change = value - offsetMax;
            size += change;
            anchoredPos += new Vector3(change * pivotValue, 0);
            MarkDirtyAlways();
        }
    }

    /// <summary>Sets the size along one axis (0: width, 1: height) as it shows, whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float value)
    {
        var parentSize = parent?.rectSize ?? Vector2.Zero;
        if (axis == 0) size.X = value - parentSize.X * (anchorMaxValue.X - anchorMinValue.X);
        else size.Y = value - parentSize.Y * (anchorMaxValue.Y - anchorMinValue.Y);
        MarkDirtyAlways();
    }

    /// <summary>The actual width and height of the rectangle.</summary>
    public Vector2 rectSize
    {
        get
        {
            if (parent == null || anchorMinValue == anchorMaxValue) return size;
            return parent.rectSize * (anchorMaxValue - anchorMinValue) + size;
        }
    }

    /// <summary>The rectangle in local coordinates: (x, y) is its lower-left corner.</summary>
    public RectF rect
    {
        get
        {
            var s = rectSize;
            return new RectF(-pivotValue.X * s.X, -pivotValue.Y * s.Y, s.X, s.Y);
        }
    }

    public Vector2 anchoredPosition
    {
        get => new(anchoredPos.X, anchoredPos.Y);
        set
        {
            anchoredPos = new Vector3(value.X, value.Y, anchoredPos.Z);
            MarkDirty();
        }
    }

    /// <summary>Stretches the rectangle over the whole parent.</summary>
    public void StretchToParent()
    {
        anchorMinValue = Vector2.Zero;
        anchorMaxValue = Vector2.One;
        size = Vector2.Zero;
        anchoredPos = new Vector3(0, 0, anchoredPos.Z);
        MarkDirtyAlways();
    }

    /// <summary>Where the pivot sits, in the parent's local space, when the anchored position is zero.</summary>
    private Vector2 AnchorReference()
    {
        if (parent == null) return Vector2.Zero;
        var pr = parent.rect;
        var areaMin = new Vector2(pr.x + anchorMinValue.X * pr.width, pr.y + anchorMinValue.Y * pr.height);
        var areaMax = new Vector2(pr.x + anchorMaxValue.X * pr.width, pr.y + anchorMaxValue.Y * pr.height);
        return areaMin + (areaMax - areaMin) * pivotValue;
    }

    // --- matrices ---

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) *
                            Matrix4x4.CreateTranslation(localPosition);
                worldMatrix = parent == null ? local : local * parent.localToWorldMatrix;
                worldDirty = false;
            }
            return worldMatrix;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (!Matrix4x4.Invert(localToWorldMatrix, out var inv)) return Vector3.Zero;
        return Vector3.Transform(world, inv);
    }

    private void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        foreach (var c in childList) c.MarkDirtyAlways();
    }

    private void MarkDirtyAlways()
    {
        worldDirty = true;
        foreach (var c in childList) c.MarkDirtyAlways();
    }

    // --- hierarchy ---

    /// <summary>Moves this object under a new parent (null: a root of the active scene). With
    /// <paramref name="worldPositionStays"/> the object keeps its place on screen.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
        {
            if (p == this) throw new InvalidOperationException("Cannot parent an object under itself");
        }

        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;

        if (parent != null) parent.childList.Remove(this);
        else SceneManager.RemoveRoot(gameObject);

        parent = newParent;
        if (newParent != null)
        {
            newParent.childList.Add(this);
            gameObject.scene = newParent.gameObject.scene;
        }
        else
        {
            gameObject.scene = SceneManager.activeScene;
            gameObject.scene?.AddRoot(gameObject);
        }
        MarkDirtyAlways();

        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScl = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            rotation = worldRot;
            position = worldPos;
        }

        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive) Engine.NotifyActiveChanged(gameObject, nowActive);
    }

    private static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex() => parent?.childList.IndexOf(this) ?? gameObject.scene?.RootIndex(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent == null) { gameObject.scene?.SetRootIndex(gameObject, index); return; }
        parent.childList.Remove(this);
        parent.childList.Insert(Math.Clamp(index, 0, parent.childList.Count), this);
    }

    /// <summary>Drawn last among its siblings (on top).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name or slash-separated path ("Panel/Title").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.childList)
            {
                if (c.gameObject.name == part && !c.gameObject.IsDestroyed) { next = c; break; }
            }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Finds the first descendant with the name at any depth.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in childList)
        {
            if (c.gameObject.name == childName && !c.gameObject.IsDestroyed) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    internal void DetachForDestroy()
    {
        if (parent != null) parent.childList.Remove(this);
        else SceneManager.RemoveRoot(gameObject);
        parent = null;
    }
}

/// <summary>An axis-aligned rectangle; (x, y) is the lower-left corner.</summary>
public readonly record struct RectF(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}

/// <summary>Euler angle conversion in the engine's convention (degrees, Z then X then Y).</summary>
public static class EulerMath
{
    private const float Deg = MathF.PI / 180f;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg, degrees.X * Deg, degrees.Z * Deg);

    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // inverse of CreateFromYawPitchRoll (yaw Y, pitch X, roll Z)
        float sinp = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap360(pitch / Deg), Wrap360(yaw / Deg), Wrap360(roll / Deg));
    }

    /// <summary>Brings an angle into 0..360.</summary>
    public static float Wrap360(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0) a += 360f;
        if (a >= 360f) a -= 360f;
        return a;
    }

    /// <summary>Shortest difference between two angles, in 0..180.</summary>
    public static float AngleDistance(float a, float b)
    {
        float d = MathF.Abs(Wrap360(a) - Wrap360(b));
        return d > 180f ? 360f - d : d;
    }
}
