using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Scales a root canvas so a layout made for <see cref="ReferenceResolution"/> fits the screen.
/// <see cref="MatchWidthOrHeight"/> 0 follows the width, 1 the height, between blends (in log space).
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    float match;
    public float MatchWidthOrHeight { get => match; set => match = Math.Clamp(value, 0f, 1f); }

    /// <summary>Screen pixels per reference unit for that screen size.</summary>
    public float ScaleFactorFor(Vector2 screen)
    {
        var rw = MathF.Max(1, ReferenceResolution.X);
        var rh = MathF.Max(1, ReferenceResolution.Y);
        var lw = MathF.Log2(MathF.Max(1, screen.X) / rw);
        var lh = MathF.Log2(MathF.Max(1, screen.Y) / rh);
        return MathF.Pow(2, lw + (lh - lw) * match);
    }

    /// <summary>The scale factor for the current screen.</summary>
    public float ScaleFactor => ScaleFactorFor(Runtime.Current.Screen.Size);
}
