using Engine;

namespace Marvok;

/// <summary>Relays an animation event named "Call" to a callback handed over in code.</summary>
public class AnimationEventCall : Component
{
    public Action? callback;

    public void SetCallback(Action? action) => callback = action;

    public void Call() => callback?.Invoke();
}
