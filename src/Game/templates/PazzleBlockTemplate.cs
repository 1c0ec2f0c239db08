using System.Numerics;
using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>
/// The block template: a UI element with the block, its fall, its move and its look. The tile
/// pictures are square and sit centred in the cell, a little inside it so neighbours keep a gap.
/// </summary>
public static class PazzleBlockTemplate
{
    public const string TemplatePath = "PazzleBlock";
    public const float Size = 200f;
    /// <summary>Room kept between a tile and the edge of its cell.</summary>
    public const float Inset = 6f;

    public static void Register() => Templates.Register(TemplatePath, Build);

    public static void Build(SceneObject o) => Build(o, new Vector2(Size, Size));

    /// <summary>The same block with another cell size (a board whose rows are not square).</summary>
    public static void Build(SceneObject o, Vector2 size)
    {
        if (o.Transform is RectTransform rt) rt.SizeDelta = size;
        float tile = MathF.Min(size.X, size.Y) - 2 * Inset;
        var look = BuildImages(o, tile);
        o.AddComponent<CanvasGroup>();
        o.AddComponent<Button>(b => { b.TargetGraphic = look.bgImage; b.Transition = Transition.None; });
        o.AddComponent<MoveAttenuation>();
        o.AddComponent<PazzleBlockFall>();
        o.AddComponent<PazzleBlock>();
    }

    /// <summary>A block look on <paramref name="o"/>: its five images as children, a tile of the given side.</summary>
    public static PazzleBlockImage BuildImages(SceneObject o, float tile)
    {
        var look = o.AddComponent<PazzleBlockImage>();
        look.bgImage = Child(o, "Bg", tile, Sprites.Load("Sprites/Blocks/plain"));
        look.skinImage = Child(o, "Skin", tile, null);
        look.numberImage = Child(o, "Number", tile, null);
        look.outlineImage = Child(o, "Outline", tile, Sprites.Load("Sprites/Blocks/outline"));
        look.flashImage = Child(o, "Flash", tile, Sprites.Load("Sprites/Blocks/flash"));
        look.flashImage.Color = new Color(1, 1, 1, 0);
        look.flashImage.Enabled = false;
        // The tile takes the item's aiming tap through whichever of the background and the skin picture shows.
        foreach (var i in new[] { look.numberImage, look.outlineImage, look.flashImage }) i.RaycastTarget = false;
        return look;
    }

    static Image Child(SceneObject parent, string name, float side, Sprite? sprite)
    {
        var c = SceneObject.CreateUI(name, parent.Transform);
        c.RectTransform.SizeDelta = new Vector2(side, side);
        return c.AddComponent<Image>(i => { i.Sprite = sprite; i.Enabled = sprite != null; });
    }
}
