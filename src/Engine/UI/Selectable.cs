namespace Engine.UI;

/// <summary>
/// Base of input widgets: an interactable flag (also switched off by a canvas group above) and
/// a colour transition on a target graphic for normal, pressed and disabled.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    Color tint = Color.White;
    bool tintSet;

    public bool Interactable { get; set; } = true;
    public Transition Transition { get; set; } = Transition.ColorTint;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    /// <summary>The graphic tinted by the transition; the object's own graphic when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>True while a finger that went down on it is held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Interactable and not switched off by a canvas group.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(Transform);

    protected internal override void OnCreate() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable() => UpdateTint(instant: true);

    protected internal override void OnDisable()
    {
        IsPressed = false;
        if (TargetGraphic != null && TargetGraphic.IsAlive && Transition == Transition.ColorTint) TargetGraphic.TintColor = Color.White;
        tintSet = false;
    }

    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) IsPressed = true; }
    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;

    protected internal override void OnLateUpdate() => UpdateTint(false);

    Color TargetTint => !IsInteractable() ? Colors.Disabled : IsPressed ? Colors.Pressed : Colors.Normal;

    Color fadeFrom, fadeGoal;
    float fadeT = 1;

    void UpdateTint(bool instant)
    {
        if (Transition != Transition.ColorTint || TargetGraphic == null || !TargetGraphic.IsAlive) return;
        var goal = TargetTint;
        if (goal != fadeGoal) { fadeFrom = tint; fadeGoal = goal; fadeT = 0; }
        if (instant || !tintSet || Colors.FadeDuration <= 0) fadeT = 1;
        else fadeT = MathF.Min(1, fadeT + Runtime.Current.Time.UnscaledDeltaTime / Colors.FadeDuration);
        tint = Color.Lerp(fadeFrom, fadeGoal, fadeT);
        tintSet = true;
        TargetGraphic.TintColor = tint;
    }
}
