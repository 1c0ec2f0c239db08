using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>Puts a scrollbar at its starting value the first time its object shows.</summary>
public class ScrollbarInit : Component
{
    public Scrollbar? scrollbar;
    public float firstValue;

    protected override void OnCreate()
    {
        if (scrollbar == null) scrollbar = GetComponent<Scrollbar>();
    }

    protected override void OnStart()
    {
        if (scrollbar != null && scrollbar.IsAlive) scrollbar.Value = firstValue;
    }
}
