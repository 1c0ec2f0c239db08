/*
 * Draws a Toggle as a sliding lever over a coloured track. OnEnable snaps lever and colour to the
 * toggle's present value, while later changes arrive through SlideLever, which animates the lever
 * and switches the colour at once. The listener is attached only while the component is enabled,
 * with addListener recording that state.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Marvok;

/// <summary>A sliding switch: the lever moves across its track and the track takes the on or off colour.</summary>
public class ToggleButton : Component
{
    public Color OnColor = Color.FromHex(0xFF7690);
    public Color OffColor = Color.FromHex(0xCFC6C0);
    public float ChangeDuration = 0.15f;
    public Ease EaseType = Ease.OutQuad;
    public RectTransform? lever;
    public float slideRange;
    public Toggle? toggle;
    public Image? background;
    public bool addListener;

    Tween? slide;

    protected override void OnCreate()
    {
        // The travel equals the lever's own width and replaces any value set before: a lever 60
        // wide rests at x = 0 when off and x = 60 when on.
        if (lever != null) slideRange = MathF.Abs(lever.SizeDelta.X);
        toggle ??= GetComponent<Toggle>();
        background ??= GetComponent<Image>();
        AddListener();
    }

    public void AddListener()
    {
        // OnCreate and OnEnable both call this, so the flag prevents a second listener.
        if (addListener || toggle == null) return;
        addListener = true;
        toggle.OnValueChanged.AddListener(SlideLever);
    }

    protected override void OnEnable()
    {
        if (toggle == null) return;
        // A slide still running would move the lever away from the position set next.
        slide?.Kill();
        if (lever != null) lever.AnchoredPosition = new Vector2(toggle.IsOn ? slideRange : 0f, lever.AnchoredPosition.Y);
        if (background != null) background.Color = toggle.IsOn ? OnColor : OffColor;
        AddListener();
    }

    protected override void OnDisable()
    {
        toggle?.OnValueChanged.RemoveListener(SlideLever);
        addListener = false;
    }

    public void SlideLever(bool isOn)
    {
        if (lever != null)
        {
            slide?.Kill();
            slide = lever.AnchorPos(new Vector2(isOn ? slideRange : 0f, lever.AnchoredPosition.Y), ChangeDuration).SetEase(EaseType);
        }
        if (background != null) background.Color = isOn ? OnColor : OffColor;
    }
}
