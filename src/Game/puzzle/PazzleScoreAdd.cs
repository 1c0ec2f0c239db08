using Engine;

namespace Marvok;

/// <summary>
/// One pooled "+N" pop-up. Its animator comes with the visuals; until then "Play" is a timer of
/// <see cref="playSec"/> so the pool is busy for as long as the pop-up would show.
/// </summary>
public class PazzleScoreAdd : Component
{
    public string numText = "";
    public bool typeface;
    public float playSec = 0.8f;
    float playRest;

    public string NumText { get => numText; set => numText = value; }
    public bool Typeface { get => typeface; set => typeface = value; }

    public bool IsBusy => playRest > 0f;

    public void Play() => playRest = playSec;

    protected override void OnUpdate()
    {
        if (playRest > 0f) playRest -= Time.DeltaTime;
    }
}
