using Engine;

namespace Marvok;

/// <summary>Base of every dialog (the part the login-bonus dialogs use: the overlay looked up at creation).</summary>
public class CommonDialog : Component
{
    public float closeWaitSec = 0.2f;
    public CommonUI? commonUi;

    protected override void OnCreate()
    {
        commonUi = CommonUI.Instance;
    }
}
