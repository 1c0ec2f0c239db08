/*
 * Runs the built app as a separate process through AppRunner, has it save a screenshot after 20
 * frames, and compares single pixels and pixel counts of that picture with the layout. Shot does
 * the run and reads the file; AssertShowcase then maps reference points through At into the game
 * area and checks colours and text there. The last test takes another path: it starts the app
 * without display variables and looks only at the exit code and the error text. xUnit makes a new
 * instance for each test, so each has its own temporary directory, removed in Dispose.
 */
using System.Diagnostics;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>
/// The real app in a real window: a short run that writes a screenshot, checked pixel by pixel
/// against where the showcase scene puts things at the 1080 x 1920 reference size.
/// </summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// Tile colours as 0xRRGGBB, in tile order: AssertShowcase takes entry i for tile i, left to
    /// right and then down.
    /// </summary>
    static readonly int[] Hues = { 0xF7C948, 0xF59E3A, 0xEF6351, 0xE8508E, 0xB25FD8, 0x6C70E2, 0x3FA8E8, 0x2EC4B6, 0x5CC65C, 0xA3CC3A };
    readonly string dir = Path.Combine(Path.GetTempPath(), "desktop-tests-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file still held open leaves the directory behind instead of failing a test that has
        // passed.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    Png Shot(string size)
    {
        var png = Path.Combine(dir, "shot.png");
        var r = AppRunner.RunWindowed("--scene", "Showcase", "--screenshot", png, "--frames", "20", "--size", size, "--data-dir", Path.Combine(dir, "data"));
        // The exit code is checked before the file, so a crashed run reports its own output and
        // not just a missing screenshot.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.True(File.Exists(png), "no screenshot written");
        return Png.Read(png);
    }

    /// <summary>A point of the reference layout (top-left origin) in window pixels.</summary>
    static (int x, int y) At(Rect area, float rx, float ry) =>
        ((int)(area.X + rx * area.Width / 1080f), (int)(area.Y + ry * area.Height / 1920f));

    static void AssertNear(Png img, (int x, int y) p, int rgb, int tolerance, string what)
    {
        var c = img[p.x, p.y];
        int r = (rgb >> 16) & 0xFF, g = (rgb >> 8) & 0xFF, b = rgb & 0xFF;
        Assert.True(Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance,
            $"{what} at {p}: got #{c.R:X2}{c.G:X2}{c.B:X2}, expected about #{rgb:X6}");
    }

    /// <summary>
    /// Scales each channel apart and truncates: 0xF7C948 at 0.86 gives 212, 172, 61. A k above 1
    /// could carry one channel into the next.
    /// </summary>
    static int Scale(int rgb, float k) =>
        ((int)(((rgb >> 16) & 0xFF) * k) << 16) | ((int)(((rgb >> 8) & 0xFF) * k) << 8) | (int)((rgb & 0xFF) * k);

    /// <summary>Pixels in a reference-layout box dark enough to be the text colour.</summary>
    static int InkPixels(Png img, Rect area, float x0, float y0, float x1, float y1)
    {
        // Only red is read, which is enough because the cream background has red at 255. The far
        // edges of the box are left out.
        var (ax, ay) = At(area, x0, y0);
        var (bx, by) = At(area, x1, y1);
        int n = 0;
        for (int y = ay; y < by; y++)
        for (int x = ax; x < bx; x++)
            if (img[x, y].R < 140) n++;
        return n;
    }

    static void AssertShowcase(Png img, Rect area)
    {
        AssertNear(img, At(area, 1040, 20), 0xFFF4E4, 8, "background");
        // Five tiles to a row, 200 apart across and 220 down: i = 7 gives x = 460, y = 620 and is
        // sampled at (480, 710). The integer division i / 5 picks the row.
        for (int i = 0; i < 10; i++)
        {
            // Left middle of each tile: the tile picture's shade there is 0.86 of the hue.
            float x = 60 + (i % 5) * 200, y = 400 + (i / 5) * 220;
            AssertNear(img, At(area, x + 20, y + 90), Scale(Hues[i], 0.86f), 14, $"tile {i}");
        }
        int japanese = InkPixels(img, area, 60, 880, 620, 975);
        // The limit grows with the window, since smaller text covers fewer pixels: 270 at a width
        // of 540, 225 at 450.
        Assert.True(japanese > area.Width * 0.5f, $"the Japanese line has only {japanese} ink pixels");
        Assert.True(InkPixels(img, area, 60, 980, 620, 1075) > area.Width * 0.3f, "the English line is missing");
        // The clipped line shows inside its clip and nowhere to the right of it.
        Assert.True(InkPixels(img, area, 80, 1630, 480, 1730) > 50, "no text inside the clip");
        Assert.Equal(0, InkPixels(img, area, 490, 1630, 1010, 1730));
    }

    [SkippableFact]
    public void PortraitWindow_DrawsTheShowcase()
    {
        var img = Shot("540x960");
        Assert.Equal((540, 960), (img.Width, img.Height));
        AssertShowcase(img, Letterbox.Fit(540, 960));
    }

    [SkippableFact]
    public void WideWindow_LetterboxesTheGameWithBars()
    {
        var img = Shot("1280x800");
        Assert.Equal((1280, 800), (img.Width, img.Height));
        var area = Letterbox.Fit(1280, 800);
        // Height is the tighter side: 800 / 1920 scales 1080 down to 450, and (1280 - 450) / 2
        // leaves 415 on the left.
        Assert.Equal(new Rect(415, 0, 450, 800), area);
        AssertNear(img, (100, 400), 0x101014, 2, "left bar");
        AssertNear(img, (1200, 700), 0x101014, 2, "right bar");
        // Column 414 is the last one before the game area, so an edge off by one pixel shows here.
        AssertNear(img, (414, 10), 0x101014, 2, "bar next to the game");
        AssertShowcase(img, area);
    }

    [Fact]
    public void WithoutADisplay_TheAppExitsWithAClearMessage()
    {
        if (!OperatingSystem.IsLinux()) return;
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet");
        psi.ArgumentList.Add(AppRunner.AppDll);
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add("5");
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(Path.Combine(dir, "data"));
        // Both variables are taken from the child's environment only; the test process keeps its
        // own.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var r = AppRunner.Run(psi);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("No display", r.StdErr);
    }
}
