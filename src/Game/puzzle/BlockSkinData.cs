using Engine;

namespace Marvok;

/// <summary>One block skin: colours and pictures indexed by digit, wrapping at their length.</summary>
public class BlockSkinData
{
    public string id = "";
    public bool HasSprite;
    public bool HasNumber;
    public bool HasOutline;
    public Color[] blockColors = Array.Empty<Color>();
    public Sprite?[] sprites = Array.Empty<Sprite?>();
    /// <summary>Where the number picture sits on the tile: its scale, and its offset from the centre (y up) as a share of the tile's height.</summary>
    public float numberScale = 1f;
    public float numberOffsetY;

    public string Id => id;
    public Color[] BlockColors => blockColors;
    public Sprite?[] Sprites => sprites;
}
