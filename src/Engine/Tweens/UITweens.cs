/*
 * Builds each tween from a getter and setter that capture the object and touch one property.
 * Setting that object as the target is what lets Tweens.Kill and Tweens.IsTweening find the tween
 * by it.
 */
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Ready-made tweens on UI elements; each has the element as its target.</summary>
public static class UITweens
{
    public static Tweener<Color> TweenColor(this Graphic g, Color endValue, float duration) =>
        Tween.To(() => g.Color, v => g.Color = v, endValue, duration).SetTarget(g);

    /// <summary>Alpha of the element's colour.</summary>
    public static Tweener<float> Fade(this Graphic g, float endAlpha, float duration) =>
        Tween.To(() => g.Color.A, a => g.Color = g.Color with { A = a }, endAlpha, duration).SetTarget(g);

    public static Tweener<float> Fill(this Image image, float endValue, float duration) =>
        Tween.To(() => image.FillAmount, v => image.FillAmount = v, endValue, duration).SetTarget(image);

    /// <summary>
    /// CanvasGroup.Alpha clamps to 0..1 on every write, so an ease that overshoots is cut off at
    /// the ends.
    /// </summary>
    public static Tweener<float> Fade(this CanvasGroup group, float endAlpha, float duration) =>
        Tween.To(() => group.Alpha, a => group.Alpha = a, endAlpha, duration).SetTarget(group);

    public static Tweener<float> TweenFloat(this Material m, string property, float endValue, float duration) =>
        Tween.To(() => m.GetFloat(property), v => m.SetFloat(property, v), endValue, duration).SetTarget(m);
}
