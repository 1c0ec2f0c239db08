using Engine;
using Engine.Animation;
using Engine.UI;

namespace Marvok;

/// <summary>
/// One pooled "+N" pop-up. With an animator it is busy while the state "Play" runs its first pass;
/// without one, for <see cref="playSec"/>.
/// </summary>
public class PazzleScoreAdd : Component
{
    public const string STATE_PLAY = "Play";

    public Animator? animator;
    public Text? numTextLabel;
    public string numText = "";
    public bool typeface;
    public Color baseOutline = new(0.29f, 0.23f, 0.21f, 1f);
    /// <summary>The text's outline while the fever look is on.</summary>
    public Color feverOutline = Color.FromHex(0xFF3DCB);
    public float playSec = 0.8f;
    float playRest;
    bool played;

    public Animator? Animator => animator;
    public string NumText
    {
        get => numText;
        set
        {
            numText = value;
            numTextLabel.SetText(value);
        }
    }

    public bool Typeface
    {
        get => typeface;
        set
        {
            typeface = value;
            if (numTextLabel != null) numTextLabel.OutlineColor = value ? feverOutline : baseOutline;
        }
    }

    public bool IsBusy => animator != null ? played && animator.IsPlay(0) : playRest > 0f;

    public void Play()
    {
        played = true;
        playRest = playSec;
        if (animator != null)
        {
            animator.Enabled = true;
            animator.Play(STATE_PLAY);
        }
    }

    protected override void OnUpdate()
    {
        if (playRest > 0f) playRest -= Time.DeltaTime;
    }
}
