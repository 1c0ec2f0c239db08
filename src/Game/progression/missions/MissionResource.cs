using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>The missions' pictures and the lock text, kept for the run.</summary>
public class MissionResource : Component
{
    public const string TEMPLATE_PATH = "MissionResource";

    static readonly ManagerSlot<MissionResource> instance = new();

    public Sprite? thumbDefault;
    public Sprite? thumbLock;
    public string textLock = "？？？";
    /// <summary>One picture per mission kind, by the kind's value.</summary>
    public Sprite?[] thumbSprites = Array.Empty<Sprite?>();
    public int debugCleardDateAdd;

    public static MissionResource? Instance => ManagerLookup.LiveOrCopy(instance, TEMPLATE_PATH);

    protected override void OnCreate()
    {
        if (Object.Transform.Parent == null) Object.KeepAcrossLoads();
        if (!instance.IsPresent) instance.Set(this);
    }

    public Sprite? ThumbLock => thumbLock;
    public string TextLock => textLock;
    public int DebugCleardDateAdd => debugCleardDateAdd;

    /// <summary>None for the kinds whose row shows a block instead.</summary>
    public Sprite? GetThumbSprite(MissionType kind)
    {
        if (kind is MissionType.BlockMake or MissionType.BlockMergeCount or MissionType.BlockMergeSync) return null;
        int i = (int)kind;
        return i >= 0 && i < thumbSprites.Length ? thumbSprites[i] : thumbDefault;
    }
}
