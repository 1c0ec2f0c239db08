/*
 * Switches effects on and off and records whether one has been shown. OnUpdate asks ReadyToDisplay
 * on each update until display is set; the base class agrees at once, while LoopEffect waits for
 * its animator to reach the play state. The displayCheck flag gates that question, and
 * SetActivePage ties it to the page changes of an enclosing PagingScrollView.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Marvok;

/// <summary>An effect object that counts as shown once it has been displayed, optionally only on its own page.</summary>
public class EffectBase : Component
{
    public RectTransform? rectTransform;
    public Image? image;
    public RawImage? rawImage;
    public bool display;
    public bool displayCheck = true;
    PagingScrollView? pageView;
    Action<int>? pageHandler;

    public bool IsDisplay => display;
    public int Param { get; set; }

    protected override void OnCreate()
    {
        rectTransform = Transform as RectTransform;
        // Keeps a reference that was assigned beforehand and searches only when there is none.
        image ??= GetComponent<Image>();
        rawImage ??= GetComponent<RawImage>();
    }

    protected override void OnUpdate()
    {
        if (!display && displayCheck) display = ReadyToDisplay();
    }

    protected virtual bool ReadyToDisplay() => true;

    public virtual void SetColor(Color color)
    {
        if (image != null) image.Color = color;
        if (rawImage != null) rawImage.Color = color;
    }

    public virtual void Play() => Object.SetActive(true);
    public virtual void Hide() => Object.SetActive(false);

    public void Attach(Transform parent, Vector2 offset, bool play)
    {
        Transform.SetParent(parent, false);
        // The offset enlarges the effect and does not move it: a 200 x 100 parent with offset (20,
        // 20) gives 220 x 120.
        if (Transform is RectTransform own && parent is RectTransform pr)
            own.SizeDelta = pr.Size + offset;
        if (play) Play();
    }

    public void SetActivePage(int page)
    {
        var view = Object.GetComponentInParent<PagingScrollView>();
        if (view == null) return;
        // Drops the earlier subscription, so a second call replaces the page instead of leaving
        // two handlers writing displayCheck.
        if (pageView != null && pageHandler != null) pageView.PageChanged -= pageHandler;
        // Stays off until the view reports a change to the wanted page.
        displayCheck = false;
        pageView = view;
        pageHandler = p => displayCheck = p == page;
        view.PageChanged += pageHandler;
    }

    protected override void OnDestroy()
    {
        // The view may outlive the effect, and its event would keep calling a destroyed object.
        if (pageView != null && pageHandler != null) pageView.PageChanged -= pageHandler;
    }
}

/// <summary>An effect driven by its animator's "Play" state; shown once that state is reached.</summary>
public class LoopEffect : EffectBase
{
    public const string STATE_PLAY = "Play";
    public Animator? animator;

    /// <summary>
    /// Gives null when the path has no template or its object carries no LoopEffect.
    /// </summary>
    public static LoopEffect? Create(string path)
    {
        var template = Templates.Get(path);
        return template?.Instantiate(ui: true).GetComponent<LoopEffect>();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        animator ??= GetComponent<Animator>();
    }

    protected override bool ReadyToDisplay() => animator != null && animator.IsInState(STATE_PLAY);

    public override void Play()
    {
        base.Play();
        if (animator == null) return;
        animator.Enabled = true;
        // Restarts the state from its beginning, even if it was already running.
        if (animator.HasState(STATE_PLAY)) animator.Play(STATE_PLAY, 0f);
    }

    public override void Hide()
    {
        base.Hide();
        if (animator != null) animator.Enabled = false;
    }
}
