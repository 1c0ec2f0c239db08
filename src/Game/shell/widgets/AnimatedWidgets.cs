/*
 * Animates or reveals the objects its components sit on. SpriteAnim counts frames or seconds in
 * the update callbacks, the fill, tween and delay components run coroutines started on enable, and
 * the slide and arrow components hand an endless tween to the tweening library on creation.
 * RenderQueueOverride moves nothing and replaces materials once at start. The components do not
 * call one another.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Marvok;

/// <summary>Frame-by-frame sprite animation on the image of its object.</summary>
public class SpriteAnim : Component
{
    public Sprite[]? spriteArray;
    /// <summary>
    /// Above zero, the animation counts fixed updates; at zero or below, it runs on intervalSec in
    /// OnUpdate instead.
    /// </summary>
    public int intervalFrame = 5;
    public float intervalSec = 0.1f;
    public bool loopFlag = true;
    public bool playDefault = true;
    public Image? image;
    public int currentNum;
    public int elapsedFrame;
    public float elapsedSec;
    /// <summary>
    /// Exclusive upper bound of the sprites played, capped by the array length in ChangeSprite: 4
    /// with six sprites plays 0 to 3.
    /// </summary>
    public int loopSpriteNum;
    public bool playFlag;

    int SpriteCount => spriteArray?.Length ?? 0;

    protected override void OnCreate() => Capture();

    /// <summary>
    /// Runs again on each Play, so a sprite array assigned after creation is picked up; it also
    /// resets loopSpriteNum to the full length.
    /// </summary>
    void Capture()
    {
        image = GetComponent<Image>();
        loopSpriteNum = SpriteCount;
    }

    protected override void OnEnable() { if (playDefault) Play(); }

    public void Play()
    {
        Capture();
        // The first sprite shows at once. If that is impossible, the play flag and the counters
        // stay as they were.
        if (image == null || SpriteCount == 0 || !ChangeSprite(0)) return;
        playFlag = true;
        elapsedFrame = 0;
        elapsedSec = 0;
    }

    public void Play(bool loop, int loopNum)
    {
        loopFlag = loop;
        Play();
        // Set after Play, because Capture inside it would overwrite the count. Zero or less means
        // the whole array.
        loopSpriteNum = loopNum <= 0 ? SpriteCount : loopNum;
    }

    /// <summary>
    /// The false result doubles as the end-of-sequence signal that Step relies on.
    /// </summary>
    public bool ChangeSprite(int num)
    {
        if (image == null || num < 0 || num >= Math.Min(loopSpriteNum, SpriteCount)) return false;
        image.Sprite = spriteArray![num];
        currentNum = num;
        return true;
    }

    public void Stop() => playFlag = false;

    /// <summary>
    /// Works only while stopped, and checks against the whole array, so it can show sprites beyond
    /// loopSpriteNum.
    /// </summary>
    public void ForceChangeSprite(int num)
    {
        if (playFlag || image == null || num < 0 || num >= SpriteCount) return;
        image.Sprite = spriteArray![num];
        currentNum = num;
    }

    protected override void OnFixedUpdate()
    {
        if (!playFlag || intervalFrame <= 0) return;
        if (++elapsedFrame < intervalFrame) return;
        elapsedFrame -= intervalFrame;
        Step();
    }

    protected override void OnUpdate()
    {
        if (!playFlag || intervalFrame > 0) return;
        elapsedSec += Time.DeltaTime;
        if (elapsedSec < intervalSec) return;
        // Keeps the remainder so the average pace holds: with an interval of 0.1, reaching 0.13
        // carries 0.03 over. At most one step is taken per update.
        elapsedSec -= intervalSec;
        Step();
    }

    void Step()
    {
        // With four sprites, asking for number 4 fails; a loop then returns to 0, while a single
        // run stops and stays on sprite 3.
        if (ChangeSprite(currentNum + 1)) return;
        if (loopFlag)
        {
            ChangeSprite(0);
            elapsedFrame = 0;
            elapsedSec = 0;
        }
        else playFlag = false;
    }
}

/// <summary>Fills its image from empty to a set amount after a delay, once or forever.</summary>
public class SpriteFillAnim : Component
{
    public bool playOnEnable = true;
    public bool loopFlag;
    public float fillAmount = 1f;
    public float duration = 1f;
    public float delaySec;
    public Image? image;
    public bool awakeFlag;
    Routine? routine;

    protected override void OnEnable() { if (playOnEnable) Play(); }

    public void Play()
    {
        if (!awakeFlag) { image = GetComponent<Image>(); awakeFlag = true; }
        if (image == null) return;
        image.FillAmount = 0;
        // The earlier run is stopped first, otherwise two coroutines would write the fill of the
        // same image.
        StopRoutine(routine);
        routine = StartRoutine(Run(image));
    }

    IEnumerator Run(Image target)
    {
        yield return delaySec > 0 ? Wait.Seconds(delaySec) : null;
        do
        {
            target.FillAmount = 0;
            for (float t = 0; t < duration; )
            {
                yield return null;
                t += Time.DeltaTime;
                // With fillAmount 0.8 and duration 2, half a second gives 0.8 * 0.25 = 0.2.
                target.FillAmount = MathX.Lerp(0, fillAmount, duration <= 0 ? 1 : t / duration);
            }
            // The last frame rarely lands exactly on the duration, so the final amount is set
            // outright.
            target.FillAmount = fillAmount;
        } while (loopFlag);
    }
}

/// <summary>Scale, fade and rotation tweens on its object, each with its own delay and loop.</summary>
public class SpriteTweenAnim : Component
{
    public bool playOnEnable = true;
    public float scaleDuration;
    public float scaleDelaySec;
    public Vector3 scaleStart = Vector3.Zero;
    /// <summary>
    /// When this equals scaleStart, as by default, the scale runs to the object's own captured
    /// scale instead.
    /// </summary>
    public Vector3 scaleEnd = Vector3.Zero;
    public bool scaleLoop;
    public CanvasGroup? fadeCanvas;
    public float fadeDuration;
    public float fadeDelaySec;
    public Color fadeStart = new(0.99f, 0.99f, 0.99f, 0f);
    public Color fadeEnd = new(1, 1, 1, 1);
    /// <summary>
    /// On, the image fades between the two full colours; off, it keeps its own colour and takes
    /// just their alphas. It has no effect when fadeCanvas is set.
    /// </summary>
    public bool fadeColorUse;
    public float rotDuration;
    public float rotDelaySec;
    public Vector3 rotAim = Vector3.Zero;
    public bool rotLoop;
    public Image? image;
    public Vector3 scaleBase = Vector3.One;
    public Vector3 rotBase = Vector3.Zero;
    public Color colorBase = Color.White;
    public Vector3 scaleAim = Vector3.One;
    public bool awakeFlag;
    public bool playFlag;
    readonly List<Routine> routines = new();
    /// <summary>
    /// Number of started parts that will end and have not yet; looping parts are left out, so with
    /// only those playFlag stays on.
    /// </summary>
    int openParts;

    public Color FadeStart { get => fadeStart; set => fadeStart = value; }
    public Color FadeEnd { get => fadeEnd; set => fadeEnd = value; }
    public bool IsPlay => playFlag;

    /// <summary>
    /// Captures once, so a replay in the middle of an animation does not take a half-scaled or
    /// half-faded state as the base.
    /// </summary>
    void Capture()
    {
        if (awakeFlag) return;
        awakeFlag = true;
        image = GetComponent<Image>();
        scaleBase = Transform.LocalScale;
        rotBase = Transform.LocalEulerAngles;
        if (image != null) colorBase = image.Color;
    }

    protected override void OnEnable() { if (playOnEnable) Play(); }

    public void Play()
    {
        Capture();
        // Old coroutines go first and the count restarts at zero, so a stopped part can neither
        // write to the object nor lower the new count.
        foreach (var r in routines) StopRoutine(r);
        routines.Clear();
        openParts = 0;
        if (scaleDuration > 0) Begin(Scale(), !scaleLoop);
        if (fadeDuration > 0) Begin(Fade(), true);
        if (rotDuration > 0) Begin(Rotate(), !rotLoop);
    }

    // The animation ends when its last non-looping part ends, whichever that is.
    void Begin(IEnumerator part, bool ends)
    {
        playFlag = true;
        // Counted before the start, so the number is right even for a part that ends in its first
        // step, as Fade does without an image.
        if (ends) openParts++;
        routines.Add(StartRoutine(ends ? Counted(part) : part));
    }

    /// <summary>
    /// Steps the part by hand and passes its yields on, so its waits still work, then notes its
    /// end.
    /// </summary>
    IEnumerator Counted(IEnumerator part)
    {
        while (part.MoveNext()) yield return part.Current;
        if (--openParts == 0) playFlag = false;
    }

    /// <summary>
    /// Waits a frame before each step and reports progress capped at 1, then 1 once more. Duration
    /// 1 with frames of 0.4 gives 0.4, 0.8, 1 and 1.
    /// </summary>
    static IEnumerator Over(float duration, Action<float> set)
    {
        for (float t = 0; t < duration; )
        {
            yield return null;
            t += Time.DeltaTime;
            set(Math.Min(t / duration, 1f));
        }
        set(1f);
    }

    static object? Delay(float s) => s > 0 ? Wait.Seconds(s) : null;

    IEnumerator Scale()
    {
        scaleAim = (scaleEnd - scaleStart).Length() <= 0.00001f ? scaleBase : scaleEnd;
        // Set before the delay, so the object already shows its start state while waiting.
        Transform.LocalScale = scaleStart;
        yield return Delay(scaleDelaySec);
        do
        {
            var from = scaleStart;
            var iter = Over(scaleDuration, p => Transform.LocalScale = Vector3.Lerp(from, scaleAim, p));
            while (iter.MoveNext()) yield return iter.Current;
        } while (scaleLoop);
    }

    /// <summary>
    /// Moves each colour channel by 0.001 and leaves alpha alone: 1 becomes 0.999 and 0 becomes
    /// 0.001. The start colour thus differs from the end colour in all three channels.
    /// </summary>
    static Color Nudged(Color c) => new(c.R > 0 ? c.R - 0.001f : c.R + 0.001f,
        c.G > 0 ? c.G - 0.001f : c.G + 0.001f, c.B > 0 ? c.B - 0.001f : c.B + 0.001f, c.A);

    IEnumerator Fade()
    {
        IEnumerator iter;
        // A canvas group takes precedence over the image, and only the alphas of the two fade
        // colours apply to it.
        if (fadeCanvas != null)
        {
            var group = fadeCanvas;
            group.Alpha = fadeStart.A;
            yield return Delay(fadeDelaySec);
            iter = Over(fadeDuration, p => group.Alpha = MathX.Lerp(fadeStart.A, fadeEnd.A, p));
        }
        else
        {
            if (image == null) yield break;
            var img = image;
            var start = (fadeColorUse ? fadeStart : Nudged(colorBase)) with { A = fadeStart.A };
            var end = fadeColorUse ? fadeEnd : colorBase with { A = fadeEnd.A };
            img.Color = start;
            yield return Delay(fadeDelaySec);
            iter = Over(fadeDuration, p => img.Color = new Color(MathX.Lerp(start.R, end.R, p),
                MathX.Lerp(start.G, end.G, p), MathX.Lerp(start.B, end.B, p), MathX.Lerp(start.A, end.A, p)));
        }
        while (iter.MoveNext()) yield return iter.Current;
    }

    IEnumerator Rotate()
    {
        Transform.LocalEulerAngles = rotBase;
        yield return Delay(rotDelaySec);
        if (!rotLoop)
        {
            var from = rotBase;
            var iter = Over(rotDuration, p => Transform.LocalEulerAngles = Vector3.Lerp(from, rotAim, p));
            while (iter.MoveNext()) yield return iter.Current;
            yield break;
        }
        // The looping turn starts from zero angles, not rotBase, and takes unscaled time, unlike
        // the other parts. With an aim of 360 over 2 seconds, 0.5 seconds gives 90.
        float elapsed = 0;
        while (true)
        {
            elapsed += Time.UnscaledDeltaTime;
            if (elapsed >= rotDuration) elapsed = 0;
            Transform.LocalEulerAngles = rotAim * (elapsed / rotDuration);
            yield return null;
        }
    }
}

/// <summary>Slides its object's anchored position back and forth without end.</summary>
public class TweenSlideAnim : Component
{
    public Vector2 aimPos = Vector2.Zero;
    public float duration = 1f;
    public Ease ease = Ease.InOutFlash;

    protected override void OnCreate()
    {
        // A loop count of -1 repeats without end, and Yoyo runs each second pass backwards. An
        // object without a RectTransform is left still.
        if (Transform is RectTransform rt) rt.AnchorPos(aimPos, duration).SetEase(ease).SetLoops(-1, LoopType.Yoyo);
    }
}

/// <summary>Nudges a scroll hint arrow sideways without end.</summary>
public class ScrollArrow : Component
{
    public RectTransform? arrow;
    public float anchorPosX = 20f;
    public float duration = 1f;
    public Ease ease = Ease.InOutFlash;

    protected override void OnCreate()
    {
        if (arrow == null) return;
        // The target keeps the arrow's current Y, so it moves sideways only.
        arrow.AnchorPos(new Vector2(anchorPosX, arrow.AnchoredPosition.Y), duration).SetEase(ease).SetLoops(-1, LoopType.Yoyo);
    }
}

/// <summary>
/// The delay counts from the previous entry's turn, not from the start: delays of 0.5 and 0.3 show
/// the objects at 0.5 and 0.8 seconds.
/// </summary>
public record DelayActiveData(SceneObject? obj, float delaySec);

/// <summary>Shows a list of objects one after another, each after its own delay.</summary>
public class DelayActive : Component
{
    public DelayActiveData[] datas = Array.Empty<DelayActiveData>();

    static Component? FirstBehaviour(SceneObject o) =>
        o.GetComponents<Component>().FirstOrDefault(c => c is not Engine.Transform);

    protected override void OnEnable()
    {
        // The whole list is hidden before the coroutine starts, so no entry is seen ahead of its
        // turn.
        foreach (var d in datas)
        {
            if (d.obj == null) continue;
            d.obj.SetActive(false);
            var c = FirstBehaviour(d.obj);
            if (c != null) c.Enabled = false;
        }
        StartRoutine(Run());
    }

    IEnumerator Run()
    {
        foreach (var d in datas)
        {
            if (d.delaySec > 0) yield return Wait.Seconds(d.delaySec);
            // Checked after the wait, since the object may have been destroyed meanwhile; the
            // delay of a skipped entry is still spent.
            if (d.obj == null || !d.obj.IsAlive) continue;
            d.obj.SetActive(true);
            var c = FirstBehaviour(d.obj);
            if (c != null) c.Enabled = true;
        }
    }
}

/// <summary>
/// Puts its object's pictures and texts (or its whole subtree, one queue step per object) in a
/// render queue of their own, so they draw over the rest of their canvas layer.
/// </summary>
public class RenderQueueOverride : Component
{
    public bool isSolo;
    public int renderQueue = 3001;
    public int addCount;

    protected override void OnStart()
    {
        if (isSolo) Apply(Object, renderQueue);
        else Visit(Transform);
        addCount = 0;
    }

    /// <summary>
    /// Goes parent first, then children in order. An object without image or text uses up no step:
    /// a root image gets 3001, an empty child nothing, and the text below it 3002.
    /// </summary>
    void Visit(Transform t)
    {
        if (Apply(t.Object, renderQueue + addCount)) addCount++;
        foreach (var child in t.Children) Visit(child);
    }

    /// <summary>Gives the image and the text of one object a copy of their material at that queue; false when it has neither.</summary>
    static bool Apply(SceneObject o, int queue)
    {
        bool any = false;
        foreach (var g in new Graphic?[] { o.GetComponent<Image>(), o.GetComponent<Text>() })
        {
            if (g == null) continue;
            // Each graphic gets its own copy, so others sharing the material keep their queue.
            g.Material = g.Material != null ? new Material(g.Material) { RenderQueue = queue } : new Material(o.Name + " (queue)") { RenderQueue = queue };
            any = true;
        }
        return any;
    }
}
