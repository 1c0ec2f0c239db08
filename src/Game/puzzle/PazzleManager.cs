using Engine;

namespace Marvok;

/// <summary>
/// Owner of the puzzle's live blocks. For now it holds what the board asks of it: the live block
/// list, the end-of-turn and tutorial flags and block deletion; spawning and levels join it later.
/// </summary>
public class PazzleManager : SceneSingleton<PazzleManager>
{
    public List<PazzleBlock> blocks = new();
    public bool finishFlag;
    public bool tutorialFlag;

    public bool IsFinish => finishFlag;
    public bool IsTutorial => tutorialFlag;
    public int BlockCount => blocks.Count;

    public void DeleteBlock(PazzleBlock? block)
    {
        if (block == null) return;
        blocks.Remove(block);
        SceneObject.Destroy(block.Object);
    }

    /// <summary>Called by every digit change of a block.</summary>
    public void CheckLevelUp(int digit) { }
}
