using System.Numerics;

namespace Engine.Tweening;

/// <summary>Ready-made tweens on transforms; each has the transform as its target.</summary>
public static class TransformTweens
{
    /// <summary>World position.</summary>
    public static Tweener<Vector3> Move(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.Position, v => t.Position = v, endValue, duration).SetTarget(t);

    public static Tweener<Vector3> LocalMove(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, endValue, duration).SetTarget(t);

    public static Tweener<Vector3> Scale(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, endValue, duration).SetTarget(t);

    /// <summary>Uniform local scale.</summary>
    public static Tweener<Vector3> Scale(this Transform t, float endValue, float duration) =>
        t.Scale(new Vector3(endValue), duration);

    /// <summary>World rotation as Euler angles in degrees, interpolated per axis.</summary>
    public static Tweener<Vector3> Rotate(this Transform t, Vector3 endEuler, float duration) =>
        Tween.To(() => MathX.ToEuler(t.Rotation), v => t.Rotation = MathX.FromEuler(v), endEuler, duration).SetTarget(t);

    /// <summary>Local rotation as Euler angles in degrees, interpolated per axis.</summary>
    public static Tweener<Vector3> LocalRotate(this Transform t, Vector3 endEuler, float duration) =>
        Tween.To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, endEuler, duration).SetTarget(t);

    /// <summary>Anchored position of a UI element.</summary>
    public static Tweener<Vector2> AnchorPos(this RectTransform t, Vector2 endValue, float duration) =>
        Tween.To(() => t.AnchoredPosition, v => t.AnchoredPosition = v, endValue, duration).SetTarget(t);
}
