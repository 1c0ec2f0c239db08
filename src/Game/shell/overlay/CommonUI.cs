using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>The persistent overlay above every scene (the parts the login bonus uses).</summary>
public partial class CommonUI : Component
{
    public CanvasScaler? canvasScaler;
    public SceneObject? transparentBlock;

    static readonly ManagerSlot<CommonUI> instance = new();
    public static CommonUI? Instance => ManagerLookup.Live(instance);

    public CanvasScaler? CanvasScaler => canvasScaler;

    protected override void OnCreate()
    {
        Object.KeepAcrossLoads();
        instance.Set(this);
    }

    public void SetTransparentBlock(bool enabled) => transparentBlock?.SetActive(enabled);
}
