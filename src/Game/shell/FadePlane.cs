using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>
/// Draws the fade manager's plane: a full-screen image on a canvas above every other, in the
/// plane's colour and alpha. While it shows, it also takes the touches meant for what is under it.
/// </summary>
public class FadePlane : Component
{
    public const int SortOrder = 1000;

    public FadeManager? fade;
    public Image? plane;

    /// <summary>The persistent fade object: manager, top canvas and plane, covered at first.</summary>
    public static FadeManager Create(bool covered = true)
    {
        var o = SceneObject.CreateUI("FadeManager");
        SceneUi.Scaler(o, 0f);
        o.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        var root = SceneObject.CreateUI("FadeRoot", o.Transform);
        root.RectTransform.Stretch();
        var image = root.AddComponent<Image>(i => { i.Color = new Color(0, 0, 0, 0); i.RaycastTarget = true; });
        var fade = o.AddComponent<FadeManager>(f => f.root = root);
        o.AddComponent<FadePlane>(p => { p.fade = fade; p.plane = image; });
        fade.SetPlaneAlpha(covered ? 1f : 0f);
        root.SetActive(covered);
        return fade;
    }

    protected override void OnLateUpdate()
    {
        if (fade == null || plane == null || !fade.IsAlive || !plane.IsAlive) return;
        plane.Color = fade.PlaneColor;
        // A covered or half-covered screen takes no taps; a clear one lets them through.
        plane.RaycastTarget = fade.PlaneAlpha > 0.01f;
    }
}
