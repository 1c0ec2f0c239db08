/*
 * Switches a button between two looks by writing one state to whichever of the image, raw image,
 * button, label and animator are present. Init fills empty image and button references from the
 * same object and applies the default state, and later changes go through Set, which records the
 * state in enableFlag.
 */
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Marvok;

/// <summary>The on and off look of a button: picture, texture, alpha, clickability, label colour and animator.</summary>
public class ButtonSwitcher : Component
{
    public Texture? textureOn, textureOff;
    public Sprite? spriteOn, spriteOff;
    public float alphaOn = 1f, alphaOff = 1f;
    public bool defaultEnableSet = true;
    public bool defaultEnable = true;
    public bool buttonEnableSet = true;
    public Image? image;
    public RawImage? rawImage;
    public Button? button;
    public Text? buttonText;
    public Color textEnableColor = Color.White;
    public Color textDisableColor = new(0.5f, 0.5f, 0.5f, 1);
    public Animator? animator;
    public bool enableFlag;
    bool initFlag;

    public bool DefaultEnable => defaultEnable;
    public Button? Button => button;
    public bool IsEnable => enableFlag;

    protected override void OnCreate() => Init();

    public void Init()
    {
        // Runs once, whether OnCreate or an earlier caller gets here first, so a later Init cannot
        // put the default back over a state chosen since.
        if (initFlag) return;
        initFlag = true;
        image ??= GetComponent<Image>();
        rawImage ??= GetComponent<RawImage>();
        button ??= GetComponent<Button>();
        if (defaultEnableSet) Set(defaultEnable, buttonEnableSet);
    }

    public void Set(bool enable) => Set(enable, buttonEnableSet);

    public void Set(bool enable, bool enabledSet)
    {
        if (image != null) image.Sprite = enable ? spriteOn : spriteOff;
        if (rawImage != null) rawImage.Texture = enable ? textureOn : textureOff;
        // Equal alphas mean alpha is not switched: with 1 and 1 the colours keep the alpha they
        // already have.
        if (alphaOn != alphaOff)
        {
            float a = enable ? alphaOn : alphaOff;
            if (image != null) image.Color = image.Color.WithAlpha(a);
            if (rawImage != null) rawImage.Color = rawImage.Color.WithAlpha(a);
        }
        // With enabledSet false the look changes but the button's own Enabled stays as it was.
        if (enabledSet && button != null) button.Enabled = enable;
        if (buttonText != null) buttonText.Color = enable ? textEnableColor : textDisableColor;
        if (animator != null)
        {
            animator.Enabled = enable;
            if (enable && animator.HasState("Next")) animator.Play("Next");
        }
        enableFlag = enable;
    }
}
