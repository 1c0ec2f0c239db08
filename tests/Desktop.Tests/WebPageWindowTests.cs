using ContentServer;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>
/// The in-app web page in a real window: the developer scene opens the terms page from a content
/// server of the test's own (a free port) inside its page rectangle.
/// </summary>
public sealed class WebPageWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "webpage-tests-" + Guid.NewGuid().ToString("N"));

    public WebPageWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    static bool Near((byte R, byte G, byte B, byte A) c, int rgb, int tolerance) =>
        Math.Abs(c.R - ((rgb >> 16) & 0xFF)) <= tolerance && Math.Abs(c.G - ((rgb >> 8) & 0xFF)) <= tolerance && Math.Abs(c.B - (rgb & 0xFF)) <= tolerance;

    [SkippableFact]
    public async Task The_terms_page_is_drawn_inside_its_rectangle()
    {
        var root = Path.Combine(dir, "root");
        ContentBuilder.Build(Path.Combine(AppRunner.SolutionDir, "content"), root, "/Version/version.bytes", "pw-of-test", "salt-of-test");
        await using var server = await ContentServerHost.StartAsync(root, "http://127.0.0.1:0", new ContentServerOptions());
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "InstallSettings.json"), "{\"webUrlProduct\": \"" + server.BaseUrl + "/Web\"}");
        var png = Path.Combine(dir, "shot.png");
        var r = AppRunner.RunWindowed("--screenshot", png, "--frames", "120", "--size", "540x960", "--data-dir", data, "--lang", "en",
            "--content-url", server.BaseUrl, "--dev", "--scene", "WebPageSample");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        var img = Png.Read(png);
        var area = Letterbox.Fit(540, 960);
        (int x, int y) At(float rx, float ry) => ((int)(area.X + rx * area.Width / 1080f), (int)(area.Y + ry * area.Height / 1920f));

        // The page rectangle (40..1040 x 150..1730 of the layout) is the view's white panel; beside it the scene's cream base.
        var inside = At(60, 900);
        var outside = At(15, 900);
        Assert.True(Near(img[inside.x, inside.y], 0xFFFFFF, 6), $"inside the rectangle: {img[inside.x, inside.y]}");
        Assert.True(Near(img[outside.x, outside.y], 0xFFF4E4, 8), $"beside the rectangle: {img[outside.x, outside.y]}");

        // The heading in pink near the panel's top, body text in ink below it.
        int pink = 0, ink = 0;
        for (int y = At(0, 170).y; y < At(0, 260).y; y++)
            for (int x = At(80, 0).x; x < At(700, 0).x; x++)
                if (Near(img[x, y], 0xFF7690, 40)) pink++;
        for (int y = At(0, 280).y; y < At(0, 900).y; y++)
            for (int x = At(80, 0).x; x < At(1000, 0).x; x++)
                if (Near(img[x, y], 0x4A3B35, 40)) ink++;
        Assert.True(pink > 200, $"{pink} heading pixels");
        Assert.True(ink > 1000, $"{ink} body text pixels");
    }
}
