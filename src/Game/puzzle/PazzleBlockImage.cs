/*
 * Turns a digit or an item id into what a block's images show. SetImage and SetItemImage first
 * record their choices in the public fields, reading the current skin from PazzleConfig, and then
 * call ApplyLook, which copies the fields to the images that are still alive. The flash is
 * separate: PlayFlash and PlayTargetChange run tweens on the same flash image, and the latter
 * calls SetImage partway through to swap the digit.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Marvok;

/// <summary>
/// A block's look in the current skin: a tinted background, the skin's tile picture, the number
/// picture, the outline of high digits and a white flash. The decisions are kept in plain fields
/// too, so a look can be read without drawing it.
/// </summary>
public class PazzleBlockImage : Component
{
    public Color blockColor = new(1, 1, 1, 1);
    public Image? bgImage;
    public Image? skinImage;
    public Image? numberImage;
    public Image? outlineImage;
    public Image? flashImage;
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

    Sequence? flashSeq;
    Sequence? targetSeq;

    public Color BlockColor => blockColor;
    public Image? BgImage => bgImage;
    public Image? SkinImage => skinImage;
    public Image? NumberImage => numberImage;
    public Image? OutlineImage => outlineImage;
    public Image? FlashImage => flashImage;
    public int Digit => digit;

    static PazzleConfig? Config => PazzleConfig.Instance;

    /// <summary>
    /// Works without a config too: the background is then opaque black, with no number and no
    /// outline.
    /// </summary>
    public void SetImage(int d)
    {
        d = Math.Clamp(d, 0, PazzleBlock.DIGIT_MAX);
        digit = d;
        var config = Config;
        blockColor = config?.GetBlockColor(d) ?? new Color(0, 0, 0, 1);
        if (config != null && config.UseSprite())
        {
            // A skin with pictures replaces the tinted background, so just one of the two is
            // visible. blockColor is still set, because particles take their colour from it.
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
        // Colours repeat once the digit passes the end of the skin's list, and the outline tells
        // the repeats apart: with 12 colours, digit 13 has the colour of digit 1 plus an outline.
        outlineVisible = config != null && config.UseOutline(d);
        outlineSprite = outlineVisible ? config!.BlockOutlineSprite : null;
        var skin = config?.GetCurrentSkinData();
        ApplyLook(skin?.numberScale ?? 1f, skin?.numberOffsetY ?? 0f);
    }

    /// <summary>
    /// Leaves digit and blockColor as the last SetImage set them, so BlockColor does not report the
    /// item's grey.
    /// </summary>
    public void SetItemImage(int id)
    {
        var config = Config;
        bgVisible = true;
        bgColor = config?.BlockItemColor ?? new Color(0.5f, 0.5f, 0.5f, 1f);
        skinVisible = false;
        numberVisible = false;
        outlineVisible = true;
        outlineSprite = config?.GetBlockItemSprite(id);
        ApplyLook(1f, 0f);
    }

    /// <summary>Puts the decisions above on the block's images.</summary>
    protected virtual void ApplyLook(float numberScale, float numberOffsetY)
    {
        Show(bgImage, bgVisible, null);
        if (bgImage != null && bgImage.IsAlive) bgImage.Color = bgColor;
        Show(skinImage, skinVisible, skinSprite);
        Show(numberImage, numberVisible, numberSprite);
        if (numberImage != null && numberImage.IsAlive)
        {
            numberImage.Transform.LocalScale = new Vector3(numberScale, numberScale, 1);
            // The offset is a fraction of the number picture's height: 0.1 on a picture 80 high
            // shifts it by 8.
            numberImage.RectTransform.AnchoredPosition = new Vector2(0, numberOffsetY * numberImage.RectTransform.SizeDelta.Y);
        }
        Show(outlineImage, outlineVisible, outlineSprite);
    }

    static void Show(Image? image, bool visible, Sprite? sprite)
    {
        // A reference can outlive its image, so IsAlive is tested as well as null.
        if (image == null || !image.IsAlive) return;
        // The background keeps its own plain picture; the others show what the skin gives.
        if (sprite != null) image.Sprite = sprite;
        // An image with no picture at all stays hidden even when asked for. When the skin gives
        // none, a picture assigned earlier remains in use.
        image.Enabled = visible && (sprite != null || image.Sprite != null);
    }

    void ShowFlash(float alpha)
    {
        // HideFlash disables the image, so it has to be enabled again before a tween on its alpha
        // can be seen.
        if (flashImage == null || !flashImage.IsAlive) return;
        flashImage.Color = flashImage.Color with { A = alpha };
        flashImage.Enabled = true;
    }

    void HideFlash()
    {
        if (flashImage == null || !flashImage.IsAlive) return;
        flashImage.Enabled = false;
        flashImage.Color = flashImage.Color with { A = 0f };
    }

    /// <summary>The white flash of an item's target: up, and back down with insert at its midpoint.</summary>
    public void PlayFlash(Action? insert, Action? finish)
    {
        float d = Config?.BlockFlashDuration ?? 0.1f;
        flashSeq?.Kill();
        // Without a flash image both callbacks still run, at once and in order, so a caller
        // waiting for finish is not left hanging.
        if (flashImage == null || !flashImage.IsAlive)
        {
            insert.Call();
            finish.Call();
            return;
        }
        ShowFlash(0f);
        // The flash plays twice. The second round starts from the first one's finish callback and
        // alone carries insert, so the caller's change happens in the second flash. flashSeq
        // follows whichever round is running, so a new call can stop either.
        flashSeq = flashImage.PlayFlashAlpha(1f, d, null, () =>
        {
            flashSeq = flashImage.PlayFlashAlpha(1f, d, insert, () =>
            {
                HideFlash();
                finish.Call();
            });
        });
    }

    /// <summary>The target preview's change to a new digit: swell with a flash, swap, rebound.</summary>
    public void PlayTargetChange(int d)
    {
        var c = Config;
        float boundScale = c?.BlockBoundScale ?? 1.5f;
        float scaleSec = c?.BlockScaleDuration ?? 0.2f;
        float boundSec = c?.BlockBoundDuration ?? 0.2f;
        float minScale = c?.BlockBoundScaleMin ?? 0.7f;
        var ease = c?.BlockBoundEase ?? Ease.OutElastic;
        targetSeq?.Kill();
        ShowFlash(0f);
        var seq = Tweens.Sequence();
        seq.Append(Transform.Scale(boundScale, scaleSec));
        if (flashImage != null && flashImage.IsAlive) seq.Join(flashImage.Fade(1f, boundSec));
        // The digit changes when the swell ends, under the flash; until then Digit still returns
        // the old value.
        seq.OnComplete(() =>
        {
            SetImage(d);
            if (flashImage != null && flashImage.IsAlive) flashImage.Fade(0f, boundSec);
            // Storing the rebound in targetSeq keeps IsPlayTargetChange true through the second
            // half, and lets a new call stop it there.
            targetSeq = Transform.PlayScaleEase(minScale, boundSec, ease, HideFlash);
        });
        targetSeq = seq;
    }

    public bool IsPlayTargetChange => targetSeq is { IsActive: true };
}
