/*
 * Checks the quads that an image produces for its filled, sliced and aspect-preserving modes, by
 * corner position, covered area and texture coordinates. The fill tests set up their image through
 * Fill, run a frame, and then turn the pixel corners into fractions of the image with the shared
 * constants L, T and S. The sliced and native-size tests build their own sprites with sizes that
 * give round numbers.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ImageGeometryTests
{
    // A 200 x 200 image at the centre of 1080 x 1920: draw-list pixels x 440..640, y 860..1060.
    const float L = 440, T = 860, S = 200;

    /// <summary>
    /// Callers run a frame after this and then read the quads themselves. They leave origin null,
    /// so the expected values rest on each method's own starting edge: left, bottom or top.
    /// </summary>
    static List<DrawCommand> Fill(FillMethod method, bool clockwise, float amount, FillOrigin? origin = null)
    {
        var canvas = UIKit.Canvas();
        var img = UIKit.Box("Fill", canvas, S, S);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillClockwise = clockwise;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        return UIKit.Commands(DrawKind.Quad);
    }

    /// <summary>
    /// An eighth is a 45 degree wedge that just reaches the corner: half of 0.5 x 0.5 = 0.125. For
    /// 0.6 the extra wedge is 0.5 x tan 36 = 0.36327 wide at the bottom edge, so its area is
    /// 0.09082 and its left bound 0.5 - 0.36327 = 0.13673.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, true, 0f, 0f, 0, 0, 0, 0)]
    [InlineData(FillMethod.Horizontal, true, 0.5f, 0.5f, 0, 0, 0.5f, 1)]
    [InlineData(FillMethod.Horizontal, true, 1f, 1f, 0, 0, 1, 1)]
    [InlineData(FillMethod.Vertical, true, 0.5f, 0.5f, 0, 0.5f, 1, 1)]     // from the bottom
    [InlineData(FillMethod.Radial360, true, 0f, 0f, 0, 0, 0, 0)]
    [InlineData(FillMethod.Radial360, true, 0.5f, 0.5f, 0.5f, 0, 1, 1)]   // clockwise from the top: right half
    [InlineData(FillMethod.Radial360, false, 0.5f, 0.5f, 0, 0, 0.5f, 1)]  // anticlockwise: left half
    [InlineData(FillMethod.Radial360, true, 0.25f, 0.25f, 0.5f, 0, 1, 0.5f)]
    [InlineData(FillMethod.Radial360, true, 0.125f, 0.125f, 0.5f, 0, 1, 0.5f)]
    // 216 degrees: the right half and a 36 degree wedge from the bottom centre (share is by angle, not area).
    [InlineData(FillMethod.Radial360, true, 0.6f, 0.59082f, 0.13673f, 0, 1, 1)]
    [InlineData(FillMethod.Radial360, true, 1f, 1f, 0, 0, 1, 1)]
    public void Filled_image_covers_the_expected_share(FillMethod method, bool cw, float amount, float area, float x0, float y0, float x1, float y1)
    {
        using var host = UIKit.Host();
        Fill(method, cw, amount);
        host.RunFrame();
        var quads = UIKit.Commands(DrawKind.Quad);
        // Adding the areas gives the covered share only if the pieces do not overlap; an overlap
        // would push the sum above the expected value.
        Assert.Equal(area, quads.Sum(q => UIKit.Area(q)) / (S * S), 0.001f);
        // An empty fill has no corners, and Min and Max throw on an empty sequence.
        if (quads.Count == 0) return;
        var pts = quads.SelectMany(q => new[] { q.P0, q.P1, q.P2, q.P3 }).ToList();
        // Bounds as fractions of the image, measured from its top-left.
        Assert.Equal(x0, (pts.Min(p => p.X) - L) / S, 0.001f);
        Assert.Equal(y0, (pts.Min(p => p.Y) - T) / S, 0.001f);
        Assert.Equal(x1, (pts.Max(p => p.X) - L) / S, 0.001f);
        Assert.Equal(y1, (pts.Max(p => p.Y) - T) / S, 0.001f);
    }

    /// <summary>
    /// A partial fill must cut the texture, not squeeze it. At Vertical 0.3 the top edge is at y
    /// 1000, so its v must be (1000 - 860) / 200 = 0.7.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.5f)]
    [InlineData(FillMethod.Vertical, 0.3f)]
    [InlineData(FillMethod.Radial360, 0.1f)]
    [InlineData(FillMethod.Radial360, 0.4f)]
    [InlineData(FillMethod.Radial360, 0.85f)]
    public void Every_corner_keeps_its_own_texture_point(FillMethod method, float amount)
    {
        using var host = UIKit.Host();
        Fill(method, true, amount);
        host.RunFrame();
        foreach (var q in UIKit.Commands(DrawKind.Quad))
        {
            // P0 takes uv0, P1 (uv1.x, uv0.y), P2 uv1, P3 (uv0.x, uv1.y); a triangle repeats P2 as P3.
            Check(q.P0, new(q.Uv0.X, q.Uv0.Y));
            Check(q.P1, new(q.Uv1.X, q.Uv0.Y));
            Check(q.P2, new(q.Uv1.X, q.Uv1.Y));
            // In a triangle P3 is only P2 again, and would fail against the uv of the fourth
            // corner.
            if (q.P3 != q.P2) Check(q.P3, new(q.Uv0.X, q.Uv1.Y));
        }

        static void Check(Vector2 p, Vector2 uv)
        {
            Assert.Equal((p.X - L) / S, uv.X, 0.001f);
            Assert.Equal((p.Y - T) / S, uv.Y, 0.001f);
        }
    }

    [Fact]
    public void Sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        using var host = UIKit.Host();
        var tex = new Texture("panel", 40, 40);
        var sprite = new Sprite("panel", tex, border: new Vector4(10, 10, 10, 10));
        var canvas = UIKit.Canvas();
        var img = UIKit.Box("Panel", canvas, 200, 100);
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        host.RunFrame();
        // Nine pieces in rows of three from the bottom left, so index 4 is the middle and 6 the
        // top-left.
        var quads = UIKit.Commands(DrawKind.Quad);
        Assert.Equal(9, quads.Count);
        var topLeft = quads[6];
        Assert.Equal(new Vector2(440, 910), topLeft.P0);
        Assert.Equal(new Vector2(450, 920), topLeft.P2);
        Assert.Equal(new Vector2(0, 0), topLeft.Uv0);
        // Border over texture size, 10 / 40. The corner stays 10 x 10 pixels and the middle takes
        // the rest, 200 - 20 by 100 - 20.
        Assert.Equal(new Vector2(0.25f, 0.25f), topLeft.Uv1);
        var middle = quads[4];
        Assert.Equal(180 * 80, UIKit.Area(middle), 0.01f);
        Assert.Equal(new Vector2(0.25f, 0.25f), middle.Uv0);
        Assert.Equal(new Vector2(0.75f, 0.75f), middle.Uv1);
    }

    [Fact]
    public void Native_size_and_preserve_aspect_follow_the_sprite()
    {
        using var host = UIKit.Host();
        var sprite = new Sprite("s", new Texture("t", 64, 32), pixelsPerUnit: 0.5f);
        var canvas = UIKit.Canvas();
        var img = UIKit.Box("I", canvas, 10, 10);
        img.Sprite = sprite;
        // 64 / 0.5 by 32 / 0.5 gives 128 x 64, and the size can be read without running a frame.
        img.SetNativeSize();
        Assert.Equal(new Vector2(128, 64), img.RectTransform.Size);
        Assert.Equal(128, img.PreferredWidth);
        img.RectTransform.SizeDelta = new(200, 200);
        img.PreserveAspect = true;
        host.RunFrame();
        // The 2:1 sprite in a 200 x 200 box is drawn 200 x 100 and centred, which leaves 50 pixels
        // free above and below.
        var q = Assert.Single(UIKit.Commands(DrawKind.Quad));
        Assert.Equal(new Vector2(440, 910), q.P0);
        Assert.Equal(new Vector2(640, 1010), q.P2);
    }
}
