using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>Soft-edged pictures keep their colour where they are scaled, and the result card hides the board.</summary>
public sealed class PictureEdgeTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "edge-tests-" + Guid.NewGuid().ToString("N"));

    public PictureEdgeTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    static Texture Picture(int w, int h, Func<int, int, (byte r, byte g, byte b, byte a)> at)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = at(x, y);
                int o = (y * w + x) * 4;
                px[o] = r; px[o + 1] = g; px[o + 2] = b; px[o + 3] = a;
            }
        return new Texture("test", w, h, px);
    }

    [Fact]
    public void Transparent_pixels_beside_a_soft_edge_take_its_colour_and_stay_transparent()
    {
        // A pink dot with a half-transparent rim on transparent black, as pictures are stored.
        var pic = Picture(7, 7, (x, y) =>
        {
            int d = Math.Max(Math.Abs(x - 3), Math.Abs(y - 3));
            return d == 0 ? ((byte)0xFF, (byte)0x76, (byte)0x90, (byte)255) : d == 1 ? ((byte)0xFF, (byte)0x76, (byte)0x90, (byte)128) : ((byte)0, (byte)0, (byte)0, (byte)0);
        });
        var before = (byte[])pic.Pixels.Clone();
        var up = TextureCache.EdgeColoured(pic);
        for (int i = 0; i < 49; i++)
        {
            Assert.Equal(before[i * 4 + 3], up[i * 4 + 3]);
            // The rings within two pixels of the dot are pink, the picture's own pixels unchanged.
            int x = i % 7, y = i / 7, d = Math.Max(Math.Abs(x - 3), Math.Abs(y - 3));
            if (d <= 3) Assert.Equal((0xFF, 0x76, 0x90), (up[i * 4], up[i * 4 + 1], up[i * 4 + 2]));
        }
        // The picture itself is not changed; only what is uploaded.
        Assert.Equal(before, pic.Pixels);
    }

    [Fact]
    public void An_opaque_picture_is_uploaded_as_it_is()
    {
        var pic = Picture(4, 4, (x, y) => ((byte)(x * 60), (byte)(y * 60), 10, 255));
        Assert.Same(pic.Pixels, TextureCache.EdgeColoured(pic));
    }

    [SkippableFact]
    public void The_result_card_is_opaque_over_the_board()
    {
        var png = Path.Combine(dir, "result.png");
        var data = Path.Combine(dir, "data");
        var r = AppRunner.RunWindowed("--dev", "--open-result", "continue", "--data-dir", data, "--screenshot", png, "--frames", "150");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        var img = Png.Read(png);
        var area = Letterbox.Fit(540, 960);
        // Card margins over tiles of the full board: lanes 0 and 4, rows 4 and 0.
        foreach (var (rx, ry) in new[] { (150f, 760f), (930f, 760f), (150f, 1500f), (930f, 1500f) })
        {
            var c = img[(int)(area.X + rx * area.Width / 1080f), (int)(area.Y + ry * area.Height / 1920f)];
            Assert.True(c.R >= 253 && c.G >= 253 && c.B >= 253, $"card at ({rx}, {ry}) shows {c}");
        }
    }
}
