using Engine;

namespace Marvok;

/// <summary>
/// The full-screen fade around scene changes. The plane's colour and alpha are kept here; the
/// host draws a full-screen quad of <see cref="PlaneColor"/> while <see cref="root"/> is active.
/// </summary>
public class FadeManager : Component
{
    static readonly ManagerSlot<FadeManager> instance = new();

    public SceneObject? root;
    public float defaultSec = 0.5f;
    public Color defaultColor = new(0, 0, 0, 1);
    /// <summary>The plane's colour; its alpha is the cover amount (0 clear, 1 covered).</summary>
    public Color planeColor = new(0, 0, 0, 0);
    bool fadeFlag;
    bool fadeIn;
    Action? callback;
    LerpValue? alpha;

    public static FadeManager? Instance => ManagerLookup.Live(instance);

    public bool IsFade => fadeFlag;
    public Color PlaneColor => planeColor;
    public float PlaneAlpha => planeColor.A;

    protected override void OnCreate()
    {
        if (Object.Transform.Parent == null) Object.KeepAcrossLoads();
        if (!instance.IsPresent) instance.Set(this);
    }

    public void FadeIn(Action? callback, float sec) => StartFade(callback, sec, true);
    public void FadeOut(Action? callback, float sec) => StartFade(callback, sec, false);

    void StartFade(Action? cb, float sec, bool toClear)
    {
        if (sec <= 0) sec = defaultSec;
        root?.SetActive(true);
        fadeFlag = true;
        fadeIn = toClear;
        // A running fade is replaced: its callback is dropped.
        callback = cb;
        alpha ??= new LerpValue();
        alpha.Lerp(planeColor.A, toClear ? 0f : 1f, sec, SetPlaneAlpha);
    }

    protected override void OnUpdate()
    {
        if (!fadeFlag || alpha == null || (root != null && !root.ActiveInHierarchy)) return;
        alpha.Calc(Time.DeltaTime);
        float v = alpha.Current;
        if (fadeIn && v <= 0f)
        {
            root?.SetActive(false);
            Finish();
        }
        else if (!fadeIn && v >= 1f) Finish();
    }

    void Finish()
    {
        fadeFlag = false;
        alpha?.Reset();
        var cb = callback;
        callback = null;
        cb?.Invoke();
    }

    public void SetColor(float r, float g, float b, float a) => planeColor = new Color(r, g, b, planeColor.A);
    public void SetDefaultColor() => planeColor = new Color(defaultColor.R, defaultColor.G, defaultColor.B, planeColor.A);
    public void SetPlaneAlpha(float val) => planeColor = planeColor with { A = val };
}
