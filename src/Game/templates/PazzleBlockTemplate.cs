using System.Numerics;
using Engine;

namespace Marvok;

/// <summary>The block template: a square UI element with the block, its fall, its move and its look.</summary>
public static class PazzleBlockTemplate
{
    public const string TemplatePath = "PazzleBlock";
    public const float Size = 200f;

    public static void Register() => Templates.Register(TemplatePath, Build);

    public static void Build(SceneObject o) => Build(o, new Vector2(Size, Size));

    /// <summary>The same block with another cell size (a board whose rows are not square).</summary>
    public static void Build(SceneObject o, Vector2 size)
    {
        if (o.Transform is RectTransform rt) rt.SizeDelta = size;
        o.AddComponent<MoveAttenuation>();
        o.AddComponent<PazzleBlockFall>();
        o.AddComponent<PazzleBlockImage>();
        o.AddComponent<PazzleBlock>();
    }
}
