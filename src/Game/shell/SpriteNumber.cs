/*
 * Builds a row of digit images once, with imageRes as both the ones place and the model for the
 * others, then reuses them for each value shown. Show fills them from the ones leftwards through
 * SetNumber, disables the rest and shifts the holder to suit the alignment.
 */
using Engine;
using Engine.UI;

namespace Marvok;

/// <summary>A number drawn with one digit picture per place, least significant first.</summary>
public class SpriteNumber : Component
{
    public enum Align { Center = 0, Left = 1, Right = 2 }

    public SceneObject? root;
    public Sprite?[] numbers = Array.Empty<Sprite?>();
    public Align align = Align.Center;
    public int digitMax = 10;
    public float distanceRate = 0.5f;
    public Image? imageRes;
    public List<Image> images = new();
    public long debugShowValue = -1;

    protected override void OnCreate()
    {
        images.Clear();
        if (imageRes == null) return;
        var parent = root?.Transform ?? imageRes.Transform.Parent;
        string baseName = imageRes.Name;
        imageRes.Sprite = numbers.Length > 0 ? numbers[0] : null;
        imageRes.Enabled = false;
        images.Add(imageRes);
        for (int i = 1; i < digitMax; i++)
        {
            var o = SceneObject.CreateUI(baseName + i, parent);
            o.RectTransform.SizeDelta = imageRes.RectTransform.SizeDelta;
            var img = o.AddComponent<Image>(m =>
            {
                m.Sprite = imageRes.Sprite;
                m.Color = imageRes.Color;
                m.RaycastTarget = false;
                m.Enabled = false;
            });
            images.Add(img);
        }
        imageRes.Object.Name = baseName + "0";
        // Stays hidden until Show; a debugShowValue of zero or more shows at once.
        root?.SetActive(false);
        if (debugShowValue >= 0) Show(debugShowValue);
    }

    /// <summary>Shows digit <paramref name="num"/> at x = <paramref name="px"/>; the width change of the image.</summary>
    public float SetNumber(Image image, int num, float px)
    {
        // Without a picture for the digit, the image keeps its previous sprite, position and
        // enabled state.
        if (num < 0 || num > 9 || num >= numbers.Length) return 0f;
        image.Sprite = numbers[num];
        image.SetNativeSize();
        image.Transform.SetPosX(px);
        image.Enabled = true;
        return image.RectTransform.SizeDelta.X - image.PreferredWidth;
    }

    float Step(Image image) => image.PreferredWidth;

    public void Show(long val)
    {
        root?.SetActive(true);
        if (images.Count == 0) return;
        float px = 0;
        int used;
        // Zero and negative values are both drawn as a single 0.
        if (val <= 0)
        {
            SetNumber(images[0], 0, px);
            px = -Step(images[0]) * distanceRate;
            used = 1;
        }
        else
        {
            used = 0;
            // For 305 the images take 5, 0 and 3. With pictures 50 wide and a rate of 0.5 they sit
            // at 0, -25 and -50, and px ends at -75, one step past the last digit. A value with
            // more digits than images loses its highest places.
            for (int i = 0; i < images.Count; i++)
            {
                SetNumber(images[i], (int)(val % 10), px);
                px -= Step(images[i]) * distanceRate;
                used = i + 1;
                if (val < 10) break;
                val /= 10;
            }
        }
        // Clears places left over from a longer number.
        for (int i = used; i < images.Count; i++) images[i].Enabled = false;
        var holder = root?.Transform ?? images[0].Transform.Parent;
        if (holder == null) return;
        float wLast = images[used - 1].PreferredWidth;
        // Continuing with 305, Center gives (75 - 25) * 0.5 = 25, which puts the digits at 25, 0
        // and -25 around the origin. Left gives 75 - 25 = 50, which puts the highest digit at 0.
        float x = align switch
        {
            Align.Left => -(wLast * 0.5f) - px,
            Align.Right => -0.25f * images[0].PreferredWidth,
            _ => (-px - wLast * 0.5f) * 0.5f,
        };
        holder.SetPosX(x);
    }

    public void Hide() => root?.SetActive(false);
}
