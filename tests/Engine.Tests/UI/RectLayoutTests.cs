/*
 * Checks where UI elements land on screen, from anchors, pivot, offset and canvas scale up to the
 * final rectangle. A test starts a headless host of a given window size, builds a canvas, places
 * an element and runs a frame before it reads UISystem.GetScreenRect or the canvas's own size. The
 * frame has to come after a change to the window, the insets or the transform, because the results
 * are read from that laid-out state. Screen rects are in window pixels with Y counted up from the
 * bottom edge, while offsets and sizes are in canvas units.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectLayoutTests
{
    // Elements: a centred 200x100; top-left 100x50 at (10,-20); stretched with 20/30 margins;
    // a bottom strip 150 high raised 100; a right-middle 120x80 at (-30,40).
    static void Place(RectTransform rt, string kind)
    {
        switch (kind)
        {
            // Sets a size alone, so the element keeps its default centre anchors and pivot: x =
            // (1080 - 200) / 2 = 440 in the reference window.
            case "center": rt.SizeDelta = new(200, 100); break;
            case "topLeft":
                // With anchors and pivot all on the parent's top-left corner, a negative Y offset
                // moves down: the lower edge is 1920 - 20 - 50 = 1850.
                rt.AnchorMin = rt.AnchorMax = new(0, 1); rt.Pivot = new(0, 1);
                rt.AnchoredPosition = new(10, -20); rt.SizeDelta = new(100, 50); break;
            case "stretch":
                // Between spread anchors SizeDelta is added to the parent's size, so -40 gives
                // 1080 - 40 = 1040, and the centred pivot splits the loss into 20 on either side.
                rt.AnchorMin = Vector2.Zero; rt.AnchorMax = Vector2.One; rt.SizeDelta = new(-40, -60); break;
            case "bottomStrip":
                // Stretched across but pinned in height: the zero width delta means full parent
                // width, while 150 is the real height.
                rt.AnchorMin = Vector2.Zero; rt.AnchorMax = new(1, 0); rt.Pivot = new(0.5f, 0);
                rt.AnchoredPosition = new(0, 100); rt.SizeDelta = new(0, 150); break;
            case "rightMiddle":
                // The pivot on the right edge makes -30 the gap to that side: x = 1080 - 30 - 120
                // = 930. Vertically the centre is raised by 40, so y = 960 + 40 - 40 = 960.
                rt.AnchorMin = rt.AnchorMax = new(1, 0.5f); rt.Pivot = new(1, 0.5f);
                rt.AnchoredPosition = new(-30, 40); rt.SizeDelta = new(120, 80); break;
        }
    }

    /// <summary>
    /// Offsets and sizes are multiplied by the scale, then measured from the anchored edge. For the
    /// wide window's topLeft the scale is 1.48148, so the lower edge is 900 - (20 + 50) * 1.48148 =
    /// 796.2963.
    /// </summary>
    [Theory]
    // Reference-sized window: one pixel per unit.
    [InlineData(1080, 1920, 0f, "center", 440, 910, 200, 100)]
    [InlineData(1080, 1920, 0f, "topLeft", 10, 1850, 100, 50)]
    [InlineData(1080, 1920, 0f, "stretch", 20, 30, 1040, 1860)]
    [InlineData(1080, 1920, 0f, "bottomStrip", 0, 100, 1080, 150)]
    [InlineData(1080, 1920, 0f, "rightMiddle", 930, 960, 120, 80)]
    // Half size: everything halves.
    [InlineData(540, 960, 0f, "center", 220, 455, 100, 50)]
    [InlineData(540, 960, 1f, "topLeft", 5, 925, 50, 25)]
    [InlineData(540, 960, 0.5f, "stretch", 10, 15, 520, 930)]
    // Wide window matching width: scale 1600/1080, canvas 1080 x 607.5.
    [InlineData(1600, 900, 0f, "topLeft", 14.8148f, 796.2963f, 148.1481f, 74.0741f)]
    [InlineData(1600, 900, 0f, "stretch", 29.6296f, 44.4444f, 1540.7407f, 811.1111f)]
    [InlineData(1600, 900, 0f, "rightMiddle", 1377.7778f, 450f, 177.7778f, 118.5185f)]
    // Wide window matching height: scale 900/1920, canvas 3413.33 x 1920.
    [InlineData(1600, 900, 1f, "center", 753.125f, 426.5625f, 93.75f, 46.875f)]
    [InlineData(1600, 900, 1f, "topLeft", 4.6875f, 867.1875f, 46.875f, 23.4375f)]
    [InlineData(1600, 900, 1f, "bottomStrip", 0, 46.875f, 1600, 70.3125f)]
    public void Element_lands_on_the_expected_screen_rect(int w, int h, float match, string kind, float x, float y, float rw, float rh)
    {
        using var host = UIKit.Host(w, h);
        var canvas = UIKit.Canvas(match: match);
        var rt = SceneObject.CreateUI("E", canvas.Transform).RectTransform;
        Place(rt, kind);
        host.RunFrame();
        var r = UISystem.GetScreenRect(rt);
        Assert.Equal(x, r.X, 0.01f);
        Assert.Equal(y, r.Y, 0.01f);
        Assert.Equal(rw, r.Width, 0.01f);
        Assert.Equal(rh, r.Height, 0.01f);
    }

    /// <summary>
    /// Match 0 takes the width ratio and 1 the height ratio. Between them the blend is geometric,
    /// not a plain average: at 0.5, sqrt(1.48148 * 0.46875) = 0.8333, where averaging would give
    /// 0.975.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f, 1080, 1920)]
    [InlineData(540, 960, 0f, 0.5f, 1080, 1920)]
    [InlineData(1600, 900, 0f, 1.481481f, 1080, 607.5f)]
    [InlineData(1600, 900, 1f, 0.46875f, 3413.333f, 1920)]
    [InlineData(1600, 900, 0.5f, 0.833333f, 1920, 1080)]
    public void Canvas_root_is_the_screen_divided_by_the_scale_factor(int w, int h, float match, float scale, float cw, float ch)
    {
        using var host = UIKit.Host(w, h);
        var canvas = UIKit.Canvas(match: match);
        host.RunFrame();
        Assert.Equal(scale, canvas.ScaleFactor, 0.0001f);
        Assert.Equal(cw, canvas.Size.X, 0.01f);
        Assert.Equal(ch, canvas.Size.Y, 0.01f);
    }

    [Fact]
    public void Canvas_follows_a_window_resize()
    {
        using var host = UIKit.Host(1080, 1920);
        var canvas = UIKit.Canvas();
        var rt = SceneObject.CreateUI("E", canvas.Transform).RectTransform;
        Place(rt, "topLeft");
        host.RunFrame();
        // Resizes the window under a live canvas, after a frame has already laid it out at full
        // size; the next frame must rescale it to one half.
        host.Screen.Width = 540; host.Screen.Height = 960;
        host.RunFrame();
        Assert.Equal(new Rect(5, 925, 50, 25), UISystem.GetScreenRect(rt));
    }

    [Fact]
    public void Safe_area_keeps_its_rect_clear_of_the_insets()
    {
        using var host = UIKit.Host(540, 960);
        // Insets are window pixels, not canvas units: at half scale they still take 60 and 30,
        // leaving 960 - 90 = 870.
        host.Screen.SetSafeInsets(top: 60, bottom: 30);
        var canvas = UIKit.Canvas();
        var safe = SceneObject.CreateUI("Safe", canvas.Transform);
        safe.AddComponent<SafeArea>();
        var header = SceneObject.CreateUI("Header", safe.Transform).RectTransform;
        header.AnchorMin = new(0, 1); header.AnchorMax = new(1, 1); header.Pivot = new(0.5f, 1); header.SizeDelta = new(0, 150);
        host.RunFrame();
        Assert.Equal(new Rect(0, 30, 540, 870), UISystem.GetScreenRect(safe.RectTransform));
        // 150 units at half scale, hanging from the top of the safe area.
        Assert.Equal(new Rect(0, 825, 540, 75), UISystem.GetScreenRect(header));
    }

    [Theory]
    [InlineData(0f, 0f, 200, 100)]     // unrotated
    [InlineData(0f, 90f, 100, 200)]    // a quarter turn swaps the bounds
    [InlineData(60f, 0f, 100, 100)]    // turned about the vertical axis: squeezed to cos(60) wide
    public void Rotation_and_turns_about_Y_show_in_the_screen_rect(float yTurn, float zTurn, float w, float h)
    {
        using var host = UIKit.Host();
        var canvas = UIKit.Canvas();
        var img = UIKit.Box("E", canvas, 200, 100);
        img.Transform.LocalEulerAngles = new Vector3(0, yTurn, zTurn);
        host.RunFrame();
        var r = UISystem.GetScreenRect(img.RectTransform);
        Assert.Equal(w, r.Width, 0.01f);
        Assert.Equal(h, r.Height, 0.01f);
        // The default pivot is the centre, so turning changes the bounds but not their middle.
        Assert.Equal(new Vector2(540, 960), r.Center);
    }
}
