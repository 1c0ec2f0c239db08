/*
 * Pins the window arithmetic that places the 9:16 game area, the conversion of window points into
 * game coordinates, the parsing of command line options and the spacing of outline copies. These
 * are pure calculations, so the tests open no window. The point tests take their area from
 * Letterbox.Fit at 1280 x 800, which gives x 415, width 450 and height 800; their expected numbers
 * follow from that.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// The tighter side sets the scale and the rest is halved into bars. At 1280 x 800 the width is
    /// 800 * 9 / 16 = 450 and the left bar (1280 - 450) / 2 = 415. At 91 x 160 the one spare pixel
    /// falls on the right, so the origin stays a whole number.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // exactly 9:16
    [InlineData(1280, 800, 415, 0, 450, 800)]  // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // tall: bars above and below
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(91, 160, 0, 0, 90, 160)]       // odd width: the spare pixel goes to a bar
    public void Fit_IsTheLargestCentredReferenceAspectArea(int w, int h, float x, float y, float aw, float ah) =>
        Assert.Equal(new Rect(x, y, aw, ah), Letterbox.Fit(w, h));

    /// <summary>
    /// Unlike Fit, Area gives the whole window to certain shapes, with a little tolerance: 1203 x
    /// 1600 still counts as 1200 x 1600. Other shapes get the same result as Fit, and a window
    /// without width gives an empty area.
    /// </summary>
    [Theory]
    [InlineData(1200, 1600, 0, 0, 1200, 1600)]   // tablet: the layouts fit themselves
    [InlineData(540, 1170, 0, 0, 540, 1170)]     // tall phone
    [InlineData(1203, 1600, 0, 0, 1203, 1600)]   // a few pixels off a fitted shape
    [InlineData(540, 1200, 0, 120, 540, 960)]    // other tall shapes keep their bars
    [InlineData(1280, 800, 415, 0, 450, 800)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(0, 1600, 0, 0, 0, 0)]
    public void Area_FillsTheWindowOnlyForFittedShapes(int w, int h, float x, float y, float aw, float ah) =>
        Assert.Equal(new Rect(x, y, aw, ah), Letterbox.Area(w, h));

    /// <summary>
    /// The third argument carries the shape the window started with. A window begun at 1200 x 1600
    /// and resized to 540 x 1170 gets bars of (1170 - 960) / 2 = 105, although that size would fill
    /// if started with.
    /// </summary>
    [Theory]
    [InlineData(1200, 1600, 1200, 1600, 0, 0, 1200, 1600)]   // still the tablet it started as
    [InlineData(1200, 1600, 600, 800, 0, 0, 600, 800)]       // smaller, same shape
    [InlineData(1200, 1600, 540, 1170, 0, 105, 540, 960)]    // another fitted shape than the start's: bars
    [InlineData(540, 960, 1200, 1600, 150, 0, 900, 1600)]    // started at the reference shape: bars stay
    [InlineData(540, 1170, 1080, 1920, 0, 0, 1080, 1920)]
    public void Area_FillsOnlyWhileTheWindowKeepsItsStartingFittedShape(int startW, int startH, int w, int h, float x, float y, float aw, float ah) =>
        Assert.Equal(new Rect(x, y, aw, ah), Letterbox.Area(w, h, Letterbox.FittedShapeOf(startW, startH)));

    [Fact]
    public void Fit_OfAnEmptyWindowIsEmpty() => Assert.Equal(0, Letterbox.Fit(0, 500).Width);

    /// <summary>
    /// Window points count down from the top, screen points up from the bottom: x loses the area's
    /// left edge and y is taken from its height. So (864, 799) becomes (864 - 415, 800 - 799) =
    /// (449, 1).
    /// </summary>
    [Theory]
    [InlineData(415, 0, 0, 800)]     // top-left of the game area: screen top (Y up)
    [InlineData(864, 799, 449, 1)]
    [InlineData(640, 400, 225, 400)]
    public void ToScreen_MovesTheOriginToTheLowerLeftOfTheGameArea(float wx, float wy, float sx, float sy)
    {
        var area = Letterbox.Fit(1280, 800);
        Assert.Equal(new Vector2(sx, sy), Letterbox.ToScreen(new Vector2(wx, wy), area));
    }

    /// <summary>
    /// The left edge belongs to the area and the right edge does not: 415 is inside, 415 + 450 =
    /// 865 is outside.
    /// </summary>
    [Theory]
    [InlineData(414, 400, false)]
    [InlineData(415, 400, true)]
    [InlineData(864, 400, true)]
    [InlineData(865, 400, false)]
    public void Inside_ExcludesTheBars(float x, float y, bool inside) =>
        Assert.Equal(inside, Letterbox.Inside(new Vector2(x, y), Letterbox.Fit(1280, 800)));

    /// <summary>
    /// Unusable values fall back to the defaults instead of failing. Zero frames is the default
    /// without a screenshot, and a negative count ends there too.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 540, 960, null, 0)]
    [InlineData(new[] { "--size", "1280x800" }, 1280, 800, null, 0)]
    [InlineData(new[] { "--size", "12x8" }, 540, 960, null, 0)]          // too small: default kept
    [InlineData(new[] { "--size", "wide" }, 540, 960, null, 0)]
    [InlineData(new[] { "--screenshot", "a.png" }, 540, 960, "a.png", 30)]  // screenshot alone: 30 frames
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "5" }, 540, 960, "a.png", 5)]
    [InlineData(new[] { "--frames", "-3" }, 540, 960, null, 0)]
    public void Options_AreReadFromTheCommandLine(string[] args, int w, int h, string? shot, int frames)
    {
        var o = DesktopOptions.Parse(args);
        Assert.Equal((w, h, shot, frames), (o.Width, o.Height, o.ScreenshotPath, o.Frames));
    }

    /// <summary>
    /// Null means the option was absent or refused. A frame time must be a number above zero and
    /// below some limit that 5 exceeds, while a seed may be negative.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, null)]
    [InlineData(new[] { "--frame-time", "0.02", "--seed", "7" }, 0.02f, 7)]
    [InlineData(new[] { "--frame-time", "0" }, null, null)]       // no time would never move the game on
    [InlineData(new[] { "--frame-time", "5" }, null, null)]
    [InlineData(new[] { "--frame-time", "NaN" }, null, null)]
    [InlineData(new[] { "--seed", "x" }, null, null)]
    [InlineData(new[] { "--seed", "-3" }, null, -3)]
    public void RepeatableRunOptions_AreReadFromTheCommandLine(string[] args, float? frameTime, int? seed)
    {
        var o = DesktopOptions.Parse(args);
        Assert.Equal((frameTime, seed), (o.FrameTime, o.Seed));
    }
}

public class OutlineTests
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(3f)]
    [InlineData(5f)]
    [InlineData(10f)]
    public void OutlineCopies_SitCloseEnoughThatCornersDoNotShowSteps(float width)
    {
        // Only offsets at the full outline width are kept, as inner copies do not shape the edge.
        // Sorting by angle makes list neighbours neighbours on the circle.
        var ring = DrawListRenderer.OutlineOffsets(width).Where(d => MathF.Abs(d.Length() - width) < 1e-3f)
            .OrderBy(d => MathF.Atan2(d.Y, d.X)).ToList();
        Assert.True(ring.Count >= 8, $"{ring.Count} copies");
        // Thin outlines keep the cheap eight copies.
        if (width <= 2) Assert.Equal(8, DrawListRenderer.OutlineOffsets(width).Count());
        // The modulo also measures the gap from the last copy back to the first.
        float widest = ring.Select((d, i) => Vector2.Distance(d, ring[(i + 1) % ring.Count])).Max();
        // Above width 2 the widest gap is capped at 1.6 pixels, so the number of copies must grow
        // with the width: at width 10 it takes at least 40.
        Assert.True(width <= 2 || widest <= 1.6f, $"copies {widest} px apart at {width} px");
    }

    [Fact]
    public void NoOutline_HasNoCopies() => Assert.Empty(DrawListRenderer.OutlineOffsets(0));
}
