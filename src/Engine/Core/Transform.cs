/*
 * Stores position, rotation and scale relative to the parent and derives world values on demand by
 * walking up the parent chain. Nothing derived is cached, so a moved parent shows in its
 * descendants at once, and a world read costs more the deeper the transform lies. The parent field
 * and the parent's children list are two sides of one link, which SetParent changes together.
 * MathX converts between quaternions and Euler angles for it.
 */
using System.Numerics;

namespace Engine;

/// <summary>Position, rotation and scale of a scene object and its place in the hierarchy. Y points up.</summary>
public class Transform : Component
{
    internal Transform? parent;
    internal readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Vector3 eulerHint;
    bool eulerHintValid;

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public IReadOnlyList<Transform> Children => children;
    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get { var t = this; while (t.parent != null) t = t.parent; return t; }
    }

    public virtual Vector3 LocalPosition { get => localPosition; set => localPosition = value; }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = value; eulerHintValid = false; } }
    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    /// <summary>Rotation as Euler angles in degrees (X, then Y, then Z applied as Z*X*Y like most engines).</summary>
    public Vector3 LocalEulerAngles
    {
        // The angles last set are answered as they were, so a turn to (0, 90, 0) reads back unchanged.
        get => eulerHintValid ? eulerHint : MathX.ToEuler(localRotation);
        set { localRotation = MathX.FromEuler(value); eulerHint = value; eulerHintValid = true; }
    }

    /// <summary>
    /// Reads the virtual property, not the field, so a subclass that overrides LocalPosition also
    /// moves the matrix.
    /// </summary>
    public Matrix4x4 LocalMatrix => LocalMatrixAt(LocalPosition);

    private protected Matrix4x4 LocalMatrixAt(Vector3 position)
    {
        // Most UI elements are neither turned nor scaled: a plain translation.
        if (localScale == Vector3.One && localRotation.IsIdentity) return Matrix4x4.CreateTranslation(position);
        // Row vectors meet the leftmost factor first: scale, turn, then move. With scale 2, a 90
        // degree turn about Z and position (5, 0, 0), the point (1, 0, 0) becomes (2, 0, 0), (0,
        // 2, 0), then (5, 2, 0).
        return Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(position);
    }

    public Matrix4x4 LocalToWorld => parent == null ? LocalMatrix : LocalMatrix * parent.LocalToWorld;

    public Vector3 Position
    {
        get => Vector3.Transform(Vector3.Zero, LocalToWorld);
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get => parent == null ? localRotation : parent.Rotation * localRotation;
        // Solves parent * local = value for local, hence the inverse on the left.
        set => localRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>
    /// Multiplies axis by axis and ignores rotation, so below a turned parent with uneven scale it
    /// is only an approximation.
    /// </summary>
    public Vector3 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        if (newParent == parent) return;
        // Walks up from the new parent before anything is changed, so a refused move leaves the
        // hierarchy as it was.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        // Both values depend on the old parent chain and must be read before the link changes.
        var worldPos = Position;
        var wasActive = Object.ActiveInHierarchy;
        parent?.children.Remove(this);
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            Object.MoveToScene(newParent.Object.Scene);
        }
        // Only the position is kept; local rotation and scale stay, so the world turn and size can
        // change.
        if (worldPositionStays) Position = worldPos;
        Object.OnHierarchyChanged(wasActive);
    }

    public int SiblingIndex
    {
        get => parent == null ? Object.Scene?.IndexOfRoot(Object) ?? 0 : parent.children.IndexOf(this);
        set
        {
            if (parent == null) { Object.Scene?.SetRootIndex(Object, value); return; }
            parent.children.Remove(this);
            // The clamp uses the count after removal: among 4 siblings, int.MaxValue becomes 3,
            // the last place.
            parent.children.Insert(Math.Clamp(value, 0, parent.children.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Finds a descendant by name or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Looks at direct children only and takes the first match in sibling order. There is
            // no going back: if two children share a name, the second one's subtree is not
            // searched.
            foreach (var c in t.children)
                if (c.Object.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var p = this; p != null; p = p.parent) if (p == other) return true;
        return false;
    }
}

public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 deg)
    {
        var x = Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg.X * Deg2Rad);
        var y = Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg.Y * Deg2Rad);
        var z = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg.Z * Deg2Rad);
        // Applied Z first, then X, then Y; the product applies its right-hand factor first.
        return y * x * z;
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of FromEuler for the Z-X-Y order.
        var m = Matrix4x4.CreateFromQuaternion(q);
        float sx = -m.M32;
        // Rounding can push the sine just past 1, where Asin would give NaN.
        sx = Math.Clamp(sx, -1f, 1f);
        float x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.9999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            // With X near 90 or -90 degrees, Y and Z turn about the same axis and only their
            // combination can be recovered. Y takes all of it: (90, 30, 10) comes back as (90, 20,
            // 0).
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vector3(Norm(x * Rad2Deg), Norm(y * Rad2Deg), Norm(z * Rad2Deg));
    }

    static float Norm(float a)
    {
        // The remainder keeps its sign, so -90 needs the added turn to become 270. Values just
        // under 360 go to 0, since rounding could otherwise return 360.
        a %= 360f;
        if (a < 0) a += 360f;
        if (a > 359.9995f) a = 0;
        return MathF.Round(a, 4);
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);
    /// <summary>
    /// The tolerance is 1e-5 up to magnitude 1 and grows with the larger value beyond it: about
    /// 0.01 at 1000.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(a - b) < 1e-5f * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));
}
