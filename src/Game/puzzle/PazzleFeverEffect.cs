using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Tweening;
using Engine.UI;

namespace Marvok;

/// <summary>
/// The screen dressing of a fever: pulsing pictures, objects shown only then, the item buttons'
/// fever look, the ring of lamps, glows on merged blocks and the light trails that carry scores to
/// the pool counter. Nothing here changes the game; the pool hand-over waits for the trails.
/// </summary>
public class PazzleFeverEffect : SceneSingleton<PazzleFeverEffect>
{
    public Graphic[] fadeAnimImages = Array.Empty<Graphic>();
    public SceneObject[] activeObjects = Array.Empty<SceneObject>();
    public float animFadeAlphaRate = 0.5f;
    public float animFadeDuration = 1f;
    /// <summary>Themed colours, pictures and language pictures switched to their fever variants, and the in-game logo.</summary>
    public DesignThemeColor?[] changeColors = Array.Empty<DesignThemeColor?>();
    public DesignThemeTexture?[] changeTextures = Array.Empty<DesignThemeTexture?>();
    public LanguageResource?[] changeResources = Array.Empty<LanguageResource?>();
    public LogoSwitcherForLang? inGameLogoSwitcher;
    public Color scoredBlockColor = new(1, 1, 1, 1);
    public PazzleFeverLocus? locusRes;
    /// <summary>What the pool's copies of the trail are built from.</summary>
    public Template? locusTemplate;
    public Transform? locusEndTarget;
    public int locusCount = 4;
    public List<PazzleFeverLocus> locusList = new();
    public int locusNext;
    public PazzleFeverNeonRoot? neon;
    public PazzleFeverBlockGlow? blockGlow;
    public List<FeverEffectColor> colors = new();
    public bool playing;

    public bool IsPlay => playing;
    public Color ScoredBlockColor => scoredBlockColor;

    protected override void OnCreate()
    {
        if (locusRes == null) return;
        locusList.Add(locusRes);
        var parent = locusRes.Object.Transform.Parent;
        for (int i = 1; i < locusCount; i++)
        {
            if (locusTemplate == null) break;
            var copy = locusTemplate.Instantiate(parent);
            copy.Name = locusRes.Object.Name + i;
            copy.SetActive(false);
            if (copy.GetComponent<PazzleFeverLocus>() is { } l) locusList.Add(l);
        }
        locusRes.Object.Name += "0";
        for (int i = 0; i < locusList.Count; i++)
        {
            locusList[i].curvePlusDir = i % 2 == 0;
            locusList[i].SetEmission(false);
        }
    }

    /// <summary>A trail is still travelling.</summary>
    public bool IsBusyLocus => locusList.Any(l => l.IsBusy);

    /// <summary>A trail travels or the pool display is still up.</summary>
    public bool IsBusy => IsBusyLocus || (PazzleFeverScore.Current?.IsBusy ?? false);

    public void Play()
    {
        if (colors.Count > 0) Finish();
        playing = true;
        foreach (var image in fadeAnimImages)
        {
            if (image == null || !image.IsAlive) continue;
            var c = new FeverEffectColor { image = image, colorDef = image.Color };
            c.tweener = image.Fade(image.Color.A * animFadeAlphaRate, animFadeDuration).SetLoops(-1, LoopType.Yoyo);
            colors.Add(c);
        }
        SetThemedFever(true);
        foreach (var o in activeObjects) o?.SetActive(true);
        PazzleItem.Current?.UpdateColors(true);
        neon?.Show();
    }

    public void Finish()
    {
        playing = false;
        foreach (var c in colors)
        {
            if (c.tweener == null) continue;
            if (c.image != null && c.image.IsAlive) c.image.Color = c.colorDef;
            c.tweener.Kill();
            c.tweener = null;
        }
        colors.Clear();
        SetThemedFever(false);
        foreach (var o in activeObjects)
            if (o != null && o.IsAlive) o.SetActive(false);
        PazzleItem.Current?.UpdateColors(false);
        neon?.Hide();
    }

    void SetThemedFever(bool fever)
    {
        foreach (var c in changeColors) if (c != null && c.IsAlive) c.SetFever(fever);
        foreach (var t in changeTextures) if (t != null && t.IsAlive) t.SetFever(fever);
        foreach (var r in changeResources) if (r != null && r.IsAlive) r.UpdateResource(fever);
        if (inGameLogoSwitcher != null && inGameLogoSwitcher.IsAlive) inGameLogoSwitcher.SetFever(fever);
    }

    /// <summary>
    /// Sends a trail from the block to the pool counter; <paramref name="finish"/> runs on arrival.
    /// With every trail in flight nothing is sent and finish never runs.
    /// </summary>
    public void PlayLocus(PazzleBlock block, Action? finish)
    {
        int n = locusList.Count;
        for (int i = 0; i < n; i++)
        {
            int k = (locusNext + i) % n;
            var l = locusList[k];
            if (l.IsBusy) continue;
            locusNext = (k + 1) % n;
            l.Play(LocalOf(block.Transform), EndPoint(), finish);
            return;
        }
    }

    /// <summary>An object's position in its grandparent's space: its own plus its parent's local position.</summary>
    static Vector2 LocalOf(Transform t)
    {
        var p = new Vector2(t.LocalPosition.X, t.LocalPosition.Y);
        if (t.Parent != null) p += new Vector2(t.Parent.LocalPosition.X, t.Parent.LocalPosition.Y);
        return p;
    }

    Vector2 EndPoint() => locusEndTarget != null ? LocalOf(locusEndTarget) : Vector2.Zero;

    public void PlayBlockGlow(PazzleBlock block) => blockGlow?.Play(block);
}

/// <summary>One pulsing picture: its colour when the pulse began and the pulse.</summary>
public class FeverEffectColor
{
    public Graphic? image;
    public Color colorDef = new(1, 1, 1, 1);
    public Tween? tweener;
}

/// <summary>A pool of glows shown on blocks that grow during a fever.</summary>
public class PazzleFeverBlockGlow : Component
{
    public Image? imageRes;
    /// <summary>What the pool's copies of the glow are built from.</summary>
    public Template? imageTemplate;
    public int maxCount = 10;
    public float animDuration = 1f;
    public List<Image> images = new();

    protected override void OnCreate()
    {
        if (imageRes == null) return;
        imageRes.Object.SetActive(false);
        images.Add(imageRes);
        var parent = imageRes.Object.Transform.Parent;
        for (int i = 1; i < maxCount; i++)
        {
            if (imageTemplate == null) break;
            var copy = imageTemplate.Instantiate(parent);
            copy.Name = imageRes.Object.Name + i;
            copy.SetActive(false);
            if (copy.GetComponent<Image>() is { } img) images.Add(img);
        }
        imageRes.Object.Name += "0";
    }

    public int ActiveCount => images.Count(i => i.IsAlive && i.Object.ActiveSelf);

    public void Play(PazzleBlock block)
    {
        var image = images.FirstOrDefault(i => i.IsAlive && !i.Object.ActiveSelf);
        if (image == null || !SceneObject.IsLive(block)) return;
        image.Transform.Position = block.Transform.Position;
        image.Object.SetActive(true);
        var config = PazzleConfig.Instance;
        image.Transform.PlayScale(config?.MergeAnimScale ?? 1.3f, config?.MergeAnimDuration ?? 0.1f, null);
        image.Color = image.Color with { A = 1f };
        image.Fade(0f, animDuration).OnComplete(() => { if (image.IsAlive) image.Object.SetActive(false); });
    }
}

/// <summary>One light trail: a head of sparks with a tail, flown along a curve to the pool counter.</summary>
public class PazzleFeverLocus : Component
{
    public TrailRenderer? trail;
    public ParticleSystem? particle;
    public MoveCurve? curve;
    public Vector3 startPosAdd = new(0, 40, 0);
    public float stopTrailDuration;
    public float finishAfterWaitSec = 0.2f;
    public bool curvePlusDir;

    bool emitting;

    public bool IsBusy => emitting || Object.ActiveSelf;

    public void SetEmission(bool on)
    {
        emitting = on;
        if (trail != null) trail.Emitting = on;
        if (particle != null)
        {
            if (on) particle.Play();
            else particle.Stop();
        }
    }

    public void Play(Vector2 from, Vector2 to, Action? finish)
    {
        if (Object.ActiveSelf) return;
        var start = from + new Vector2(startPosAdd.X, startPosAdd.Y);
        Transform.LocalScale = Vector3.One;
        Transform.LocalPosition = new Vector3(start, 0);
        trail?.Clear();
        Object.SetActive(true);
        StartRoutine(Fly(start, to, finish));
    }

    System.Collections.IEnumerator Fly(Vector2 start, Vector2 end, Action? finish)
    {
        yield return null;
        curve?.StartMove(Object, start, end, curvePlusDir);
        yield return null;
        SetEmission(true);
        while (curve != null && curve.IsBusy)
        {
            if (emitting && stopTrailDuration > 0 && curve.CurrentDurationRate > stopTrailDuration) SetEmission(false);
            yield return null;
        }
        SetEmission(false);
        finish?.Invoke();
        if (finishAfterWaitSec > 0) yield return Wait.Seconds(finishAfterWaitSec);
        Object.SetActive(false);
    }
}
