namespace Desktop.Tests;

/// <summary>
/// Tablet and tall-phone windows: the game fills them (no bars), its layout drawn at the fitted
/// scale in the middle (0.7 on the tablet, full size on the tall phone) over a backdrop that
/// reaches every edge.
/// </summary>
public sealed class ShapeWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "shape-tests-" + Guid.NewGuid().ToString("N"));

    public ShapeWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    Png Shot(int w, int h, string frames, params string[] extra)
    {
        var png = Path.Combine(dir, "shot.png");
        var args = new List<string> { "--screenshot", png, "--frames", frames, "--size", $"{w}x{h}", "--data-dir", Path.Combine(dir, "data"),
            "--frame-time", "0.016666668", "--seed", "7" };
        args.AddRange(extra);
        var r = AppRunner.RunWindowed(args.ToArray());
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.True(File.Exists(png), "no screenshot written");
        var img = Png.Read(png);
        Assert.Equal((w, h), (img.Width, img.Height));
        return img;
    }

    /// <summary>Window pixel of a point of the 1080 x 1920 layout (from its top left), drawn at <paramref name="scale"/> in the middle.</summary>
    static (int x, int y) At(int w, int h, float scale, float rx, float ry)
    {
        float unit = w / 1080f * scale;
        return ((int)(w / 2f + (rx - 540) * unit), (int)(h / 2f + (ry - 960) * unit));
    }

    static int Brightness((byte R, byte G, byte B, byte A) c) => c.R + c.G + c.B;

    /// <summary>The edges show the light backdrop, not the dark bars of a letterbox.</summary>
    static void AssertNoBars(Png img, string what)
    {
        int w = img.Width, h = img.Height;
        foreach (var (x, y) in new[] { (2, 2), (w / 2, 2), (w - 3, 2), (2, h / 2), (w - 3, h / 2), (2, h - 3), (w / 2, h - 3), (w - 3, h - 3) })
            Assert.True(Brightness(img[x, y]) > 450, $"{what}: dark at the edge ({x}, {y}): {img[x, y]}");
    }

    public static TheoryData<int, int, float> Shapes => new()
    {
        { 1200, 1600, 0.7f },   // tablet
        { 540, 1170, 1f },      // tall phone
    };

    [SkippableTheory]
    [MemberData(nameof(Shapes))]
    public void The_title_fills_the_window(int w, int h, float scale)
    {
        var img = Shot(w, h, "240", "--lang", "en");
        AssertNoBars(img, "title");
        // The tap prompt's dark ink is where the fitted layout puts it.
        int ink = 0;
        var (x0, y0) = At(w, h, scale, 300, 1350);
        var (x1, y1) = At(w, h, scale, 780, 1410);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (img[x, y].R < 120 && img[x, y].G < 120) ink++;
        Assert.True(ink > 40 * scale * w / 540, $"no prompt ink at {x0},{y0}-{x1},{y1}: {ink}");
    }

    [SkippableTheory]
    [MemberData(nameof(Shapes))]
    public void The_puzzle_fills_the_window_with_its_board_at_the_fitted_scale(int w, int h, float scale)
    {
        var img = Shot(w, h, "60", "--mode", "normal");
        AssertNoBars(img, "puzzle");
        // Lane columns show through on the empty board, each darker than the gap beside it.
        const float rowY = 1300;
        for (int lane = 0; lane < 4; lane++)
        {
            float cx = Marvok.GameMainScene.LaneCenterX(lane);
            var inside = At(w, h, scale, cx, rowY);
            var gap = At(w, h, scale, cx + 105, rowY);
            Assert.True(Brightness(img[gap.x, gap.y]) - Brightness(img[inside.x, inside.y]) >= 12,
                $"lane {lane}: inside {img[inside.x, inside.y]}, gap {img[gap.x, gap.y]}");
        }
    }
}
