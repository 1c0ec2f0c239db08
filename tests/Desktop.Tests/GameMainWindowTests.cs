using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>
/// The puzzle screen in a real window, opened straight with --mode or --demo-board; the latter
/// fills four rows with a spread of digits. Points are on the 1080 x 1920 layout of the scene.
/// </summary>
public sealed class GameMainWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gamemain-tests-" + Guid.NewGuid().ToString("N"));

    public GameMainWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    Png Shot(string size, params string[] extra)
    {
        var png = Path.Combine(dir, "shot.png");
        var args = new List<string> { "--screenshot", png, "--frames", "60", "--size", size, "--data-dir", Path.Combine(dir, "data") };
        args.AddRange(extra);
        var r = AppRunner.RunWindowed(args.ToArray());
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        Assert.True(File.Exists(png), "no screenshot written");
        return Png.Read(png);
    }

    static (int x, int y) At(Rect area, float rx, float ry) =>
        ((int)(area.X + rx * area.Width / 1080f), (int)(area.Y + ry * area.Height / 1920f));

    static float LaneX(int lane) => Marvok.GameMainScene.LaneCenterX(lane);
    static float RowY(int row) => Marvok.GameMainScene.RowCenterY(row);
    const float ScoreTop = Marvok.GameMainScene.ScoreY - 55, ScoreBottom = Marvok.GameMainScene.ScoreY + 55;

    static int Brightness((byte R, byte G, byte B, byte A) c) => c.R + c.G + c.B;

    [SkippableFact]
    public void The_board_shows_lane_columns_tiles_in_their_hues_and_the_score()
    {
        // A fixed frame time: where the falling block is at frame 60 must not hang on how busy the machine is.
        var img = Shot("540x960", "--demo-board", "--frame-time", "0.016666668", "--seed", "7");
        var area = Letterbox.Fit(540, 960);
        // The empty top row: each lane is darker than the gap beside it.
        for (int lane = 0; lane < 4; lane++)
        {
            var inside = img[At(area, LaneX(lane), RowY(5)).x, At(area, LaneX(lane), RowY(5)).y];
            var gap = img[At(area, LaneX(lane) + 105, RowY(5)).x, At(area, LaneX(lane) + 105, RowY(5)).y];
            Assert.True(Brightness(gap) - Brightness(inside) >= 15, $"lane {lane}: inside {inside}, gap {gap}");
        }
        // Row 0 holds digits 0..4: yellow, orange, coral, pink, violet tiles (left middle of each).
        int[] hues = { 0xF7C948, 0xF59E3A, 0xEF6351, 0xE8508E, 0xB25FD8 };
        for (int lane = 0; lane < 5; lane++)
        {
            var p = At(area, LaneX(lane) - 60, RowY(0));
            var c = img[p.x, p.y];
            int r = (hues[lane] >> 16) & 0xFF, g = (hues[lane] >> 8) & 0xFF, b = hues[lane] & 0xFF;
            Assert.True(Math.Abs(c.R - r) <= 30 && Math.Abs(c.G - g) <= 30 && Math.Abs(c.B - b) <= 30,
                $"tile in lane {lane} at {p}: #{c.R:X2}{c.G:X2}{c.B:X2}, expected about #{hues[lane]:X6}");
        }
        // The score "0" is drawn in dark ink in its box, and nothing dark is in the empty row.
        Assert.True(InkPixels(img, area, 440, ScoreTop, 640, ScoreBottom) > 300, "no score ink");
        Assert.Equal(0, InkPixels(img, area, 30, RowY(5) - 85, 420, RowY(5) + 85));
    }

    [SkippableFact]
    public void A_wide_window_letterboxes_the_puzzle()
    {
        var img = Shot("1280x800", "--mode", "normal");
        var area = Letterbox.Fit(1280, 800);
        var bar = img[100, 400];
        Assert.True(bar.R < 30 && bar.G < 30 && bar.B < 30, $"bar {bar}");
        // Lane columns show through on the empty board.
        var lane = img[At(area, LaneX(0), RowY(3)).x, At(area, LaneX(0), RowY(3)).y];
        var gap = img[At(area, LaneX(0) + 105, RowY(3)).x, At(area, LaneX(0) + 105, RowY(3)).y];
        Assert.True(Brightness(gap) > Brightness(lane), $"lane {lane} gap {gap}");
        Assert.True(InkPixels(img, area, 440, ScoreTop, 640, ScoreBottom) > 100, "no score ink");
    }

    [SkippableFact]
    public void A_fixed_frame_time_and_seed_give_the_same_pixels_on_every_run()
    {
        // tools/screens relies on this to prove a change leaves the screens alone.
        Png Run(string name)
        {
            var png = Path.Combine(dir, name + ".png");
            var r = AppRunner.RunWindowed("--screenshot", png, "--frames", "100", "--data-dir", Path.Combine(dir, name),
                "--frame-time", "0.016666668", "--seed", "7", "--demo", "fever");
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
            return Png.Read(png);
        }
        var a = Run("a");
        var b = Run("b");
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int differing = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (a[x, y] != b[x, y]) differing++;
        Assert.Equal(0, differing);
    }

    static int InkPixels(Png img, Rect area, float x0, float y0, float x1, float y1)
    {
        var (ax, ay) = At(area, x0, y0);
        var (bx, by) = At(area, x1, y1);
        int n = 0;
        for (int y = ay; y < by; y++)
        for (int x = ax; x < bx; x++)
            if (img[x, y].R < 120 && img[x, y].G < 120) n++;
        return n;
    }

    static int PinkPixels(Png img, Rect area, float x0, float y0, float x1, float y1)
    {
        var (ax, ay) = At(area, x0, y0);
        var (bx, by) = At(area, x1, y1);
        int n = 0;
        for (int y = ay; y < by; y++)
        for (int x = ax; x < bx; x++)
            if (Near(img[x, y], 0xFF7690, 40)) n++;
        return n;
    }

    static bool Near((byte R, byte G, byte B, byte A) c, int rgb, int tolerance = 40) =>
        Math.Abs(c.R - ((rgb >> 16) & 0xFF)) <= tolerance && Math.Abs(c.G - ((rgb >> 8) & 0xFF)) <= tolerance && Math.Abs(c.B - (rgb & 0xFF)) <= tolerance;

    [SkippableFact]
    public void The_ranking_result_of_a_new_best_shows_the_stamp_and_leads_with_the_leaderboard() => RankingResult("ranking-record", true);

    [SkippableFact]
    public void The_ranking_result_below_the_best_shows_no_stamp_and_no_leaderboard_button() => RankingResult("ranking", false);

    /// <summary>The ranking result once its sequence has run: a new best stamps the card and leads with the leaderboard.</summary>
    void RankingResult(string kind, bool record)
    {
        var img = Shot("540x960", "--open-result", kind, "--frames", "300", "--lang", "en");
        var area = Letterbox.Fit(540, 960);
        // The card is white between the title and the buttons; the primary button is pink either way.
        var card = At(area, 200, 1060);
        Assert.True(Near(img[card.x, card.y], 0xFFFFFF, 12), $"card at {card}: {img[card.x, card.y]}");
        var primary = At(area, 260, 1180);
        Assert.True(Near(img[primary.x, primary.y], 0xFF7690), $"primary button at {primary}: {img[primary.x, primary.y]}");
        // After a new best the row below holds two buttons (new game in sky blue at the left); otherwise home alone in the middle.
        var left = At(area, 300, 1340);
        Assert.Equal(record, Near(img[left.x, left.y], 0x3FB8E8, 50));
        Assert.Equal(record, PinkPixels(img, area, 740, 700, 960, 820) > 500);
    }
}
