using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>The local advert network's test adverts drawn in a real window over a game (--advert).</summary>
public sealed class AdvertWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "advert-window-tests-" + Guid.NewGuid().ToString("N"));

    public AdvertWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    static bool NeutralGrey((byte R, byte G, byte B, byte A) c, int min, int max) =>
        Math.Abs(c.R - c.G) <= 6 && Math.Abs(c.G - c.B) <= 6 && c.R >= min && c.R <= max;

    [SkippableFact]
    public void The_rewarded_advert_is_a_grey_frame_over_a_dimmed_game() => Drawn("rewarded", 70, 1000);

    [SkippableFact]
    public void The_banner_is_a_grey_strip_at_the_bottom() => Drawn("banner", 400, 1890);

    /// <summary>The advert of that kind has neutral grey at (x, y) of the 1080 x 1920 layout.</summary>
    void Drawn(string kind, int x, int y)
    {
        var png = Path.Combine(dir, kind + ".png");
        var r = AppRunner.RunWindowed("--advert", kind, "--screenshot", png, "--frames", "330", "--size", "540x960", "--data-dir", Path.Combine(dir, "data-" + kind));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        var img = Png.Read(png);
        var area = Letterbox.Fit(540, 960);
        var p = ((int)(area.X + x * area.Width / 1080f), (int)(area.Y + y * area.Height / 1920f));
        var c = img[p.Item1, p.Item2];
        Assert.True(NeutralGrey(c, 0x70, 0xA8), $"{kind} at {p}: #{c.R:X2}{c.G:X2}{c.B:X2}");
        if (kind != "rewarded") return;
        // Around the frame the game is dimmed far below its light background.
        var dim = img[(int)(area.X + 20 * area.Width / 1080f), (int)(area.Y + 600 * area.Height / 1920f)];
        Assert.True(dim.R + dim.G + dim.B < 3 * 110, $"backdrop #{dim.R:X2}{dim.G:X2}{dim.B:X2}");
    }
}
