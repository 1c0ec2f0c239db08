using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Marvok;

/// <summary>Told when the banner's animator leaves its hide state: the hide animation has ended.</summary>
public class NotificationBannerAnimatorStateMachineBehaviour : StateMachineBehaviour
{
    public Action? callback;

    public override void OnStateExit(Animator animator, AnimatorStateInfo state) => callback?.Invoke();
}

/// <summary>
/// The top notification banner: slides in, stays <see cref="displayTime"/> seconds (or until
/// tapped) and slides away, waiting for a running screen fade before each move. With an
/// <see cref="animator"/> the moves are its "show" and "hide" states; without one, a plain slide.
/// </summary>
public class NotificationBanner : Component
{
    public const string TemplatePath = "NotificationBanner";
    public const string TRIGGER_SHOW = "show";
    public const string TRIGGER_HIDE = "hide";

    public SceneObject? banner;
    public Animator? animator;
    public Text? title;
    public Text? message;
    public float displayTime = 5f;
    /// <summary>Seconds the slide in and the slide away take.</summary>
    public float slideTime = 0.25f;

    bool isShowing;
    bool isPlayingHide;
    bool isHideAnimationComplete = true;
    float initAnchorPositionY;
    public Action HideCallback = () => { };
    Action? externalCallback;
    Routine? showRoutine;
    NotificationBannerAnimatorStateMachineBehaviour? hideStateBehaviour;

    static readonly ManagerSlot<NotificationBanner> instance = new();

    public bool IsShowing => isShowing;
    public bool IsPlayingHide => isPlayingHide;
    public bool IsHideAnimationComplete => isHideAnimationComplete;

    /// <summary>The recorded banner, else one found in the loaded scenes, else a copy of the template.</summary>
    public static NotificationBanner? Instance => ManagerLookup.LiveOrCopy(instance, TemplatePath);

    protected override void OnCreate()
    {
        if (instance.IsPresent && instance.Value != this && instance.Value!.IsAlive) SceneObject.Destroy(instance.Value);
        instance.Set(this);
        if (banner != null) initAnchorPositionY = BannerY;
        hideStateBehaviour = animator?.GetBehaviour<NotificationBannerAnimatorStateMachineBehaviour>();
        isShowing = false;
        isPlayingHide = false;
        isHideAnimationComplete = true;
        HideCallback = () => { };
        banner?.SetActive(false);
    }

    float BannerY
    {
        get => banner?.Transform is RectTransform r ? r.AnchoredPosition.Y : 0f;
        set { if (banner?.Transform is RectTransform r) r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, value); }
    }

    float Height => banner?.Transform is RectTransform r ? Math.Max(r.SizeDelta.Y, 1f) : 200f;

    bool BannerActive => banner != null && banner.ActiveSelf;

    public bool Show(string titleText, string messageText, Action? externalCallback)
    {
        if (isShowing || BannerActive || banner == null) return false;
        BannerY = initAnchorPositionY;
        if (title != null) title.Content = titleText ?? "";
        if (message != null) message.Content = messageText ?? "";
        this.externalCallback = externalCallback;
        banner.SetActive(true);
        isShowing = true;
        showRoutine = StartRoutine(ShowRoutine());
        return true;
    }

    static bool Fading => FadeManager.Instance is { IsAlive: true, IsFade: true };

    bool Animated => animator != null && hideStateBehaviour != null;

    void EndHideAnimation() => isHideAnimationComplete = true;

    IEnumerator ShowRoutine()
    {
        if (Animated)
        {
            hideStateBehaviour!.callback = EndHideAnimation;
            while (Fading) yield return null;
            animator!.SetTrigger(TRIGGER_SHOW);
        }
        else
        {
            BannerY = initAnchorPositionY + Height;
            while (Fading) yield return null;
            yield return Slide(initAnchorPositionY + Height, initAnchorPositionY);
        }
        yield return Wait.Seconds(displayTime);
        showRoutine = null;
        Hide();
    }

    IEnumerator Slide(float from, float to)
    {
        for (float t = 0; t < slideTime; t += Time.DeltaTime)
        {
            BannerY = from + (to - from) * Math.Clamp(t / slideTime, 0f, 1f);
            yield return null;
        }
        BannerY = to;
    }

    public void Hide()
    {
        if (isPlayingHide || !isShowing || !BannerActive) return;
        // An early hide ends this banner's timer, so it cannot hide the next banner.
        StopRoutine(showRoutine);
        showRoutine = null;
        isPlayingHide = true;
        StartRoutine(HideRoutine());
    }

    IEnumerator HideRoutine()
    {
        while (Fading) yield return null;
        isHideAnimationComplete = false;
        if (Animated)
        {
            animator!.ResetTrigger(TRIGGER_SHOW);
            animator.SetTrigger(TRIGGER_HIDE);
            while (!isHideAnimationComplete) yield return null;
            hideStateBehaviour!.callback = null;
        }
        else
        {
            yield return Slide(BannerY, initAnchorPositionY + Height);
            isHideAnimationComplete = true;
        }
        Finish();
        banner?.SetActive(false);
        BannerY = initAnchorPositionY;
    }

    /// <summary>Runs the pending callbacks once and returns to hidden.</summary>
    void Finish()
    {
        var hide = HideCallback;
        HideCallback = () => { };
        var ext = externalCallback;
        externalCallback = null;
        isShowing = false;
        isPlayingHide = false;
        hide?.Invoke();
        ext?.Invoke();
    }

    public void OnClickBanner() => Hide();

    // Gone with its scene before its hide ended: whoever waits on it is still told, once.
    protected override void OnDisable()
    {
        if (isShowing) { StopAllRoutines(); showRoutine = null; isHideAnimationComplete = true; Detach(); Finish(); }
    }

    void Detach() { if (hideStateBehaviour != null) hideStateBehaviour.callback = null; }

    protected override void OnDestroy()
    {
        if (isShowing) { isHideAnimationComplete = true; Detach(); Finish(); }
    }
}
