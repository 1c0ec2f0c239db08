using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>
/// The login bonus's plain dialog in the real window on a fixed frame time: the day digits roll in
/// grey (the material's blend toward grey, drawn by the host) and turn orange when they land.
/// </summary>
public sealed class LoginBonusWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "logbo-window-" + Guid.NewGuid().ToString("N"));

    public LoginBonusWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    string log = "";

    Png Shot(int frames)
    {
        var png = Path.Combine(dir, $"shot{frames}.png");
        var r = AppRunner.RunWindowed("--screenshot", png, "--frames", frames.ToString(), "--frame-time", "0.016666668", "--size", "540x960",
            "--lang", "en", "--now", "20260330090000", "--data-dir", Path.Combine(dir, "data" + frames), "--demo", "logbo-plain");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        log = r.StdOut + r.StdErr;
        return Png.Read(png);
    }

    // The digit's box: centre (540, 680) of the 1080 x 1920 layout, 124 x 190.
    static (int orange, int light) Count(Png img)
    {
        var area = Letterbox.Fit(540, 960);
        float k = area.Width / 1080f;
        int orange = 0, light = 0;
        for (int y = (int)(area.Y + (680 - 95) * k); y < area.Y + (680 + 95) * k; y++)
            for (int x = (int)(area.X + (540 - 62) * k); x < area.X + (540 + 62) * k; x++)
            {
                var c = img[x, y];
                if (c.R - c.B > 120 && c.R > 200) orange++;
                else if (Math.Abs(c.R - c.B) < 20 && c.R > 90 && c.R < 235) light++;
            }
        return (orange, light);
    }

    [SkippableFact]
    public void The_day_digits_roll_in_grey_and_land_in_colour()
    {
        var rolling = Count(Shot(135));
        Assert.True(rolling.orange < 10, $"orange pixels while rolling: {rolling.orange}\n{log}");
        Assert.True(rolling.light > 200, $"grey digit pixels while rolling: {rolling.light}\n{log}");
        var landed = Count(Shot(420));
        Assert.True(landed.orange > 400, $"orange pixels after landing: {landed.orange}, light {landed.light}\n{log}");
    }
}
