using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>How far a screen's shape is from the layout's reference: positive taller, negative wider.</summary>
public static class AspectFit
{
    public static float Diff(Vector2 screen, Vector2 reference) =>
        screen.X <= 0 || reference.X <= 0 ? 0 : screen.Y / screen.X - reference.Y / reference.X;

    /// <summary>Progress from 0 to 1 past the start difference, or null when the screen is within it.</summary>
    public static float? Progress(float d, float start, float limit)
    {
        float b;
        if (start < 0 && d < start) b = MathF.Abs(d - start);
        else if (start > 0 && d > start) b = d - start;
        else return null;
        if (b <= 0) return null;
        return limit <= 0 ? 1f : MathF.Min(b / limit, 1f);
    }
}

/// <summary>Scales its object down (or up) on screens wider or taller than the reference.</summary>
public class AspectScaler : Component
{
    // The size the screen had at start-up; one per run, so later resizes do not refit.
    static readonly RuntimeLocal<StrongBox<Vector2>> screenSize = new();

    public static Vector2 ScreenSize => screenSize.Value?.Value ?? Vector2.Zero;
    public static bool setScreen => screenSize.Value == null;

    public CanvasScaler? canvasScaler;
    public float startAspectDiff = -0.02f;
    public float limitAspectDiff = 0.2f;
    public float scaleValue = -0.3f;
    public bool isScaled;

    public CanvasScaler? CanvasScaler => canvasScaler;
    public float Scale => Transform.LocalScale.X;

    public static void InitScreenSize()
    {
        if (!setScreen) return;
        var s = Runtime.Current.Screen;
        screenSize.Value = new StrongBox<Vector2>(new Vector2(s.Width, s.Height));
    }

    protected override void OnCreate() => SetScale();

    public void AttachCanvasScaler(CanvasScaler scaler)
    {
        canvasScaler = scaler;
        SetScale();
    }

    public void SetScale()
    {
        if (isScaled || canvasScaler == null) return;
        InitScreenSize();
        var p = AspectFit.Progress(AspectFit.Diff(ScreenSize, canvasScaler.ReferenceResolution), startAspectDiff, limitAspectDiff);
        if (p is float progress)
        {
            float m = MathF.Abs(scaleValue);
            Transform.LocalScale *= 1 + Math.Clamp(scaleValue * progress, -m, m);
        }
        isScaled = true;
    }
}

/// <summary>Moves its object by a set offset on screens wider or taller than the reference.</summary>
public class OnesideAnchor : Component
{
    public CanvasScaler? canvasScaler;
    public float startAspectDiff = -0.02f;
    public float limitAspectDiff = 0.2f;
    public Vector2 moveValue = new(0, -100);

    protected override void OnCreate() { if (canvasScaler != null) Fit(); }

    // Every attach moves again, as a dialog re-attached to a new scaler expects.
    public void AttachCanvasScaler(CanvasScaler scaler)
    {
        canvasScaler = scaler;
        Fit();
    }

    void Fit()
    {
        if (canvasScaler == null) return;
        AspectScaler.InitScreenSize();
        var p = AspectFit.Progress(AspectFit.Diff(AspectScaler.ScreenSize, canvasScaler.ReferenceResolution), startAspectDiff, limitAspectDiff);
        if (p is not float progress) return;
        var pos = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(pos.X + progress * moveValue.X, pos.Y + progress * moveValue.Y, pos.Z);
    }
}

/// <summary>Shows or hides its object by how the live screen's shape compares with the reference.</summary>
public class AspectActive : Component
{
    public CanvasScaler? canvasScaler;
    public float activeAspectDiff = 0.01f;
    public bool setActive = true;

    public CanvasScaler? CanvasScaler => canvasScaler;

    protected override void OnCreate()
    {
        var reference = canvasScaler?.ReferenceResolution ?? new Vector2(1080, 1920);
        float d = AspectFit.Diff(Runtime.Current.Screen.Size, reference), a = activeAspectDiff;
        bool past = (a < 0 && d < a) || (a > 0 && d > a);
        Object.SetActive(past ? setActive : !setActive);
    }
}

/// <summary>Lifts its object above an advert banner taller than it allows for.</summary>
public class BannerAnchor : Component
{
    public float heightMax = 50f;
    public float heightRate = 0.5f;

    protected override void OnCreate() => StartRoutine(Run());

    IEnumerator Run()
    {
        var ads = AppLovinAdManager.Instance;
        if (ads == null) yield break;
        while (!ads.IsBannerLoaded) yield return null;
        float h = ads.BannerSize.Y;
        if (h <= heightMax) yield break;
        var pos = Transform.LocalPosition;
        Transform.LocalPosition = pos with { Y = pos.Y + (h - heightMax) * heightRate };
    }
}

/// <summary>
/// Shrinks a full-screen layout about its centre while the bottom advert banner is shown, just
/// enough that the layout's bottom edge clears the strip; back to its own scale when the banner
/// hides. The layout stays centred, so touch planes that undo their parent's scale still map.
/// </summary>
public class BannerFit : Component
{
    float? baseScale;

    public bool IsFitted { get; private set; }

    protected override void OnUpdate()
    {
        // Taken on the first frame, after the fitters of creation have scaled the layout.
        baseScale ??= Transform.LocalScale.X;
        float target = Target(baseScale.Value);
        IsFitted = target < baseScale.Value;
        if (MathF.Abs(Transform.LocalScale.X - target) > 1e-5f) Transform.LocalScale = new Vector3(target);
    }

    float Target(float scale)
    {
        var net = Sdk.Adverts.AdNetwork.Current;
        var rt = Object.RectTransform;
        var canvas = Object.GetComponentInParent<Canvas>();
        if (!net.IsBannerShowing || rt == null || canvas == null) return scale;
        float f = canvas.ScaleFactor;
        var screen = Runtime.Current.Screen;
        if (f <= 0 || screen.Height <= 0 || rt.SizeDelta.Y <= 0) return scale;
        // Canvas units from the canvas centre: the strip's top edge, and the layout's half height.
        float stripTop = -screen.Height / f / 2 + net.GetAdaptiveBannerHeight(screen.Width) / f;
        float fit = (Transform.LocalPosition.Y - stripTop) / (rt.SizeDelta.Y / 2);
        return fit > 0 && fit < scale ? fit : scale;
    }
}

/// <summary>Kept for the scenes that carry it; the safe area is handled elsewhere.</summary>
public class SafeAreaHeader : Component
{
    public float heightRate = 1f;
    public float debugHeight;
}

/// <summary>Kept for the scenes that carry it; the safe area is handled elsewhere.</summary>
public class SafeAreaFooter : Component
{
    public float heightRate = 1f;
    public float debugHeight;
}
