using Engine;

namespace Marvok;

/// <summary>The puzzle scene's dialog host: when its box has closed the board takes touches again.</summary>
public class PazzleDialog : CommonDialog
{
    static readonly ManagerSlot<PazzleDialog> instance = new();

    public PazzleController? controller;
    public FadeManager? fadeManager;

    public static PazzleDialog? Instance => ManagerLookup.Live(instance);

    protected override void OnCreate()
    {
        base.OnCreate();
        instance.Set(this);
        controller ??= Scenes.FindFirst<PazzleController>();
        fadeManager = FadeManager.Instance;
    }

    protected override void FinishClose()
    {
        base.FinishClose();
        if (controller != null && controller.IsAlive) controller.TouchEnable = !IsOpen();
    }
}
