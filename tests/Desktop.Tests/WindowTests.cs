using System.Diagnostics;
using Engine;
using Engine.Desktop;
using Showcase = App.Showcase;

namespace Desktop.Tests;

/// <summary>
/// The real app in a real window: a short run that writes a screenshot, checked pixel by pixel
/// against where the showcase scene puts things at the 1080 x 1920 reference size, with the
/// colours expected from the shipped pictures themselves.
/// </summary>
public sealed class WindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "desktop-tests-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    Png Shot(params string[] extra)
    {
        var png = Path.Combine(dir, "shot.png");
        var args = new List<string> { "--screenshot", png, "--frames", "20", "--data-dir", Path.Combine(dir, "data"), "--scene", "Showcase" };
        args.AddRange(extra);
        var r = AppRunner.RunWindowed(args.ToArray());
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.True(File.Exists(png), "no screenshot written");
        return Png.Read(png);
    }

    static readonly Dictionary<string, Png> sprites = new();

    static Png Sprite(string name)
    {
        if (!sprites.TryGetValue(name, out var p))
            sprites[name] = p = Png.Read(Path.Combine(AppRunner.SolutionDir, "assets", "Resources", "Sprites", name + ".png"));
        return p;
    }

    /// <summary>A point of the reference layout (top-left origin) in window pixels.</summary>
    static (int x, int y) At(Rect area, float rx, float ry) =>
        ((int)(area.X + rx * area.Width / 1080f), (int)(area.Y + ry * area.Height / 1920f));

    static void AssertNear(Png img, (int x, int y) p, (int r, int g, int b) want, int tolerance, string what)
    {
        var c = img[p.x, p.y];
        Assert.True(Math.Abs(c.R - want.r) <= tolerance && Math.Abs(c.G - want.g) <= tolerance && Math.Abs(c.B - want.b) <= tolerance,
            $"{what} at {p}: got #{c.R:X2}{c.G:X2}{c.B:X2}, expected about #{want.r:X2}{want.g:X2}{want.b:X2}");
    }

    static void AssertNear(Png img, (int x, int y) p, int rgb, int tolerance, string what) =>
        AssertNear(img, p, ((rgb >> 16) & 0xFF, (rgb >> 8) & 0xFF, rgb & 0xFF), tolerance, what);

    /// <summary>Pixels in a reference-layout box that pass a test.</summary>
    static int Count(Png img, Rect area, float x0, float y0, float x1, float y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var (ax, ay) = At(area, x0, y0);
        var (bx, by) = At(area, x1, y1);
        int n = 0;
        for (int y = ay; y < by; y++)
        for (int x = ax; x < bx; x++)
            if (test(img[x, y])) n++;
        return n;
    }

    static int Ink(Png img, Rect area, float x0, float y0, float x1, float y1) => Count(img, area, x0, y0, x1, y1, c => c.R < 140);

    /// <summary>
    /// A spot of a picture (0..1, top-left origin) that is opaque and evenly coloured, away from
    /// anything drawn over it, nearest the middle; and its colour.
    /// </summary>
    static ((float u, float v) at, (int r, int g, int b) rgb) FlatSpot(Png pic, Png? over, float maxV)
    {
        const int R = 10;
        var best = ((0f, 0f), (0, 0, 0));
        float bestD = float.MaxValue;
        for (float v = 0.15f; v <= maxV; v += 0.05f)
        for (float u = 0.15f; u <= 0.851f; u += 0.05f)
        {
            int cx = (int)(u * pic.Width), cy = (int)(v * pic.Height);
            int lo0 = 255, lo1 = 255, lo2 = 255, hi0 = 0, hi1 = 0, hi2 = 0, s0 = 0, s1 = 0, s2 = 0, n = 0;
            bool ok = true;
            for (int y = cy - R; y <= cy + R && ok; y++)
            for (int x = cx - R; x <= cx + R && ok; x++)
            {
                var c = pic[x, y];
                if (c.A < 255) ok = false;
                if (over != null && over[x * over.Width / pic.Width, y * over.Height / pic.Height].A > 8) ok = false;
                lo0 = Math.Min(lo0, c.R); lo1 = Math.Min(lo1, c.G); lo2 = Math.Min(lo2, c.B);
                hi0 = Math.Max(hi0, c.R); hi1 = Math.Max(hi1, c.G); hi2 = Math.Max(hi2, c.B);
                s0 += c.R; s1 += c.G; s2 += c.B; n++;
            }
            if (!ok || hi0 - lo0 > 20 || hi1 - lo1 > 20 || hi2 - lo2 > 20) continue;
            float d = (u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f);
            if (d < bestD) { bestD = d; best = ((u, v), (s0 / n, s1 / n, s2 / n)); }
        }
        Assert.True(bestD < float.MaxValue, "no evenly coloured spot in the picture");
        return best;
    }

    static void AssertTile(Png img, Rect area, Rect tile, Png pic, Png? over, float maxV, string what)
    {
        var ((u, v), rgb) = FlatSpot(pic, over, maxV);
        AssertNear(img, At(area, tile.X + u * tile.Width, tile.Y + v * tile.Height), rgb, 24, what);
    }

    static void AssertShowcase(Png img, Rect area)
    {
        // The background picture shows in the corner nothing else covers.
        var bg = Sprite("Backgrounds/bg_normal");
        var bgAt = bg[1060, 1700];
        AssertNear(img, At(area, 1060, 1700), (bgAt.R, bgAt.G, bgAt.B), 12, "background");

        for (int d = 0; d < 30; d++)
            AssertTile(img, area, Showcase.DigitRect(d), Sprite($"Blocks/Default/block_{d:00}"), Sprite($"Numbers/number_{d:00}"), 0.85f, $"block {d}");
        for (int i = 0; i < Showcase.FruitDigits.Length; i++)
            // The hopping tile moves, and its sparkles can fly over its neighbours.
            if (Math.Abs(i - Showcase.BobbingFruit) >= 2)
                AssertTile(img, area, Showcase.FruitRect(i), Sprite($"Blocks/Fruit_0001/block_{Showcase.FruitDigits[i]:00}"), null, 0.6f, $"fruit tile {i}");

        // The panel: its picture at 95% over the background, in a spot left of its title.
        var panel = Sprite("UI/panel")[48, 48];
        var under = bg[100, 1400];
        AssertNear(img, At(area, 100, 1400), (Mix(panel.R, under.R), Mix(panel.G, under.G), Mix(panel.B, under.B)), 10, "panel");

        // Sliced: near the top edge the panel is already solid, just past its small rounded corner
        // (a stretched picture would still be in its corner there).
        var pc = Showcase.Panel;
        var edge = Sprite("UI/panel")[40, 6];
        var edgeUnder = bg[(int)pc.X + 40, (int)pc.Y + 6];
        AssertNear(img, At(area, pc.X + 40, pc.Y + 6), (Mix(edge.R, edgeUnder.R), Mix(edge.G, edgeUnder.G), Mix(edge.B, edgeUnder.B)), 14, "panel's top edge");

        // The button's sliced picture: left edge slice, stretched middle row, clear of its label.
        var b = Showcase.ButtonBox;
        var face = Sprite("UI/button_primary")[40, 62];
        AssertNear(img, At(area, b.X + 40, b.Y + b.Height / 2), (face.R, face.G, face.B), 16, "button");

        // The gauge ring is filled from the top clockwise to at least a fifth, so one o'clock is pink.
        var ring = Showcase.Ring;
        float radius = RingRadius(Sprite("UI/ring")) * ring.Width;
        float cx = ring.X + ring.Width / 2 + radius * 0.5f, cy = ring.Y + ring.Height / 2 - radius * 0.866f;
        int pink = Count(img, area, cx - 12, cy - 12, cx + 12, cy + 12, c => c.R > 200 && c.R - c.G > 50);
        Assert.True(pink > 0, "the gauge ring shows no pink at one o'clock");

        // Titles: white letters with a dark outline; body lines in ink with a coloured word.
        int outline = Ink(img, area, 40, 985, 1040, 1075);
        int fill = Count(img, area, 40, 985, 1040, 1075, c => c.R > 245 && c.G > 245 && c.B > 245);
        Assert.True(outline > area.Width * 0.5f && fill > area.Width * 0.3f, $"the Japanese title has {outline} outline and {fill} white pixels");
        Assert.True(Ink(img, area, 40, 1075, 1040, 1145) > area.Width * 0.3f, "the English title's outline is missing");
        Assert.True(Ink(img, area, 40, 1160, 1040, 1220) > area.Width * 0.3f, "the Japanese body line is missing");
        Assert.True(Ink(img, area, 40, 1222, 1040, 1282) > area.Width * 0.3f, "the English body line is missing");
        Assert.True(Count(img, area, 40, 1160, 1040, 1220, c => c.R - c.G > 60 && c.R - c.B > 40) > 10, "no pink word in the Japanese line");
        Assert.True(Count(img, area, 40, 1222, 1040, 1282, c => c.B - c.R > 80) > 10, "no blue words in the English line");
        Assert.True(Count(img, area, 400, 1846, 680, 1894, c => c.R < 190) > 10, "the version label is missing");

        // The ticker runs through a clipped strip: text inside, none beside it.
        var t = Showcase.Ticker;
        Assert.True(Ink(img, area, t.X + 10, t.Y, t.XMax - 10, t.YMax) > 50, "no text inside the ticker");
        Assert.Equal(0, Ink(img, area, 0, t.Y, t.X - 6, t.YMax));
        Assert.Equal(0, Ink(img, area, t.XMax + 6, t.Y, 1080, t.YMax));
    }

    static int Mix(byte over, byte under) => (int)(over * 0.95f + under * 0.05f);

    /// <summary>Radius of the brightest part of a ring picture, as a share of its width.</summary>
    static float RingRadius(Png ring)
    {
        int best = 0, bestA = -1;
        for (int y = 0; y < ring.Height / 2; y++)
            if (ring[ring.Width / 2, y].A > bestA) { bestA = ring[ring.Width / 2, y].A; best = y; }
        return (ring.Height / 2f - best) / ring.Width;
    }

    [SkippableFact]
    public void PortraitWindow_DrawsTheShowcase()
    {
        var img = Shot("--size", "540x960");
        Assert.Equal((540, 960), (img.Width, img.Height));
        AssertShowcase(img, Letterbox.Fit(540, 960));
    }

    [SkippableFact]
    public void WideWindow_LetterboxesTheGameWithBars()
    {
        var img = Shot("--size", "1280x800");
        Assert.Equal((1280, 800), (img.Width, img.Height));
        var area = Letterbox.Fit(1280, 800);
        Assert.Equal(new Rect(415, 0, 450, 800), area);
        AssertNear(img, (100, 400), 0x101014, 2, "left bar");
        AssertNear(img, (1200, 700), 0x101014, 2, "right bar");
        AssertNear(img, (414, 10), 0x101014, 2, "bar next to the game");
        AssertShowcase(img, area);
    }

    [SkippableFact]
    public void JapaneseLanguage_DrawsTheSameScreen()
    {
        var img = Shot("--size", "540x960", "--lang", "ja");
        AssertShowcase(img, Letterbox.Fit(540, 960));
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
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var r = AppRunner.Run(psi);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("No display", r.StdErr);
    }
}
