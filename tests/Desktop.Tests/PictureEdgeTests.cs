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

    /// <summary>The rule written plainly: each ring, every transparent pixel with a visible neighbour takes their weighted colour.</summary>
    static byte[] Reference(Texture t)
    {
        var px = (byte[])t.Pixels.Clone();
        int w = t.Width, h = t.Height;
        var filled = new bool[w * h];
        for (int i = 0; i < w * h; i++) filled[i] = px[i * 4 + 3] > 0;
        for (int ring = 0; ring < 2; ring++)
        {
            var found = new List<(int i, int r, int g, int b)>();
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    if (filled[y * w + x]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int yy = Math.Max(0, y - 1); yy <= Math.Min(h - 1, y + 1); yy++)
                        for (int xx = Math.Max(0, x - 1); xx <= Math.Min(w - 1, x + 1); xx++)
                        {
                            int j = yy * w + xx;
                            if (j == y * w + x || !filled[j]) continue;
                            int k = ring == 0 ? px[j * 4 + 3] : 1;
                            r += px[j * 4] * k; g += px[j * 4 + 1] * k; b += px[j * 4 + 2] * k; n += k;
                        }
                    if (n > 0) found.Add((y * w + x, r / n, g / n, b / n));
                }
            foreach (var (i, r, g, b) in found)
            {
                px[i * 4] = (byte)r; px[i * 4 + 1] = (byte)g; px[i * 4 + 2] = (byte)b;
                filled[i] = true;
            }
        }
        return px;
    }

    [Theory]
    [InlineData(1, 1, 1, 0.0)]
    [InlineData(2, 9, 5, 0.5)]
    [InlineData(3, 31, 17, 0.1)]
    [InlineData(4, 40, 40, 0.02)]
    [InlineData(5, 64, 3, 0.3)]
    [InlineData(6, 17, 64, 0.9)]
    public void Edge_colouring_matches_the_plain_rule_on_scattered_pictures(int seed, int w, int h, double visible)
    {
        var rng = new Random(seed);
        // Scattered visible pixels of every alpha, with opaque blocks and a few faint ones, on transparent noise.
        var pic = Picture(w, h, (x, y) => rng.NextDouble() < visible || (x / 8 + y / 8) % 5 == 0
            ? ((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(1, 256))
            : ((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)0));
        Assert.Equal(Reference(pic), TextureCache.EdgeColoured(pic));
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
