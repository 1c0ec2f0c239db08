using Engine;

namespace Marvok;

/// <summary>The normal-mode result screen; its body comes with the result screens.</summary>
public partial class PazzleResult : Component
{
    /// <summary>Also the analytics screen names and the index of the title pictures.</summary>
    public enum ResultType
    {
        Continue = 0,
        GameOver = 1,
        GameClear = 2,
    }
}
