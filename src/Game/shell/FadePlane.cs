using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>Draws the fade manager's plane as a full-screen image over every canvas.</summary>
public class FadePlane : Component
{
    public FadeManager? fade;
    public Image? image;

    protected override void OnLateUpdate()
    {
        if (fade == null || image == null) return;
        image.Color = fade.PlaneColor;
        // A covered or half-covered screen takes no taps.
        image.RaycastTarget = fade.PlaneAlpha > 0.01f;
    }
}
