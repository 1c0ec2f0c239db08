namespace Marvok;

/// <summary>A linear ramp stepped with the frame time (audio channels, the screen fade).</summary>
public class LerpValue
{
    public float startValue;
    public float aimValue;
    public float current;
    public float timeSec;
    public float elapsed;
    public Action<float>? calcCallback;

    public float Current => current;
    public bool IsBusy => elapsed < timeSec;

    public void Lerp(float start, float aim, float seconds, Action<float>? callback)
    {
        startValue = start;
        aimValue = aim;
        timeSec = seconds;
        elapsed = 0;
        calcCallback = callback;
    }

    /// <summary>True while the ramp ran this step, the step that reaches the aim included.</summary>
    public bool Calc(float dt)
    {
        if (elapsed >= timeSec) return false;
        float old = elapsed;
        elapsed += dt;
        float t = Math.Clamp((old + dt) / timeSec, 0f, 1f);
        current = startValue + t * (aimValue - startValue);
        calcCallback?.Invoke(current);
        return true;
    }

    public void Reset()
    {
        startValue = aimValue = current = timeSec = elapsed = 0;
        calcCallback = null;
    }
}
