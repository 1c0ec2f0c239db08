using Engine;

namespace Marvok;

/// <summary>
/// A block's look in the current skin. It decides what each of its pictures shows; the images that
/// draw those decisions are applied in <see cref="ApplyLook"/>.
/// </summary>
public class PazzleBlockImage : Component
{
    public Color blockColor = new(1, 1, 1, 1);
    public int digit;

    // What the background, skin, number and outline pictures show.
    public bool bgVisible;
    public Color bgColor = new(1, 1, 1, 1);
    public bool skinVisible;
    public Sprite? skinSprite;
    public bool numberVisible;
    public Sprite? numberSprite;
    public bool outlineVisible;
    public Sprite? outlineSprite;

    public Color BlockColor => blockColor;
    public int Digit => digit;

    static PazzleConfig? Config => PazzleConfig.Instance;

    public void SetImage(int d)
    {
        d = Math.Clamp(d, 0, PazzleBlock.DIGIT_MAX);
        digit = d;
        var config = Config;
        blockColor = config?.GetBlockColor(d) ?? new Color(0, 0, 0, 1);
        if (config != null && config.UseSprite())
        {
            bgVisible = false;
            skinVisible = true;
            skinSprite = config.GetSprite(d);
        }
        else
        {
            bgVisible = true;
            bgColor = blockColor;
            skinVisible = false;
            skinSprite = null;
        }
        numberVisible = config != null && config.UseNumber();
        numberSprite = numberVisible ? config!.GetBlockNumber(d) : null;
        outlineVisible = config != null && config.UseOutline(d);
        outlineSprite = outlineVisible ? config!.BlockOutlineSprite : null;
        ApplyLook();
    }

    public void SetItemImage(int id)
    {
        var config = Config;
        bgVisible = true;
        bgColor = config?.BlockItemColor ?? new Color(0.5f, 0.5f, 0.5f, 1f);
        skinVisible = false;
        numberVisible = false;
        outlineVisible = true;
        outlineSprite = config?.GetBlockItemSprite(id);
        ApplyLook();
    }

    /// <summary>Puts the decisions above on the block's images.</summary>
    protected virtual void ApplyLook() { }
}
