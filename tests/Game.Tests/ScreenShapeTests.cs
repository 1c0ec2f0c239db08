/*
 * Sets a headless window to several pixel sizes, shows the puzzle, the overlay or the map in it,
 * and compares the drawn rectangles from UISystem.GetScreenRect with the window. Host fixes the
 * size before anything is built, and the tests pass that host to GameMainFixture or MapAt, or
 * build the overlay on it directly. Shapes feeds most theories, and ShapesByLane crosses it with
 * the lanes. Screen coordinates are in pixels with y counted upwards from the bottom edge.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Marvok;

namespace Game.Tests;

/// <summary>
/// The screens at the window shapes the layouts fit themselves to: the reference phone, a tablet
/// (wider, the layout drawn at 0.7) and a tall phone (taller, the layout at full size with room
/// above and below). Taps go to where things are drawn, in screen pixels.
/// </summary>
public class ScreenShapeTests
{
    /// <summary>
    /// The scale is relative to the window's width, not to pixels: the small phone is exactly half
    /// the reference in both directions and keeps 1. Only the tablet, with a height of 1.33 widths
    /// against 1.78, is drawn smaller.
    /// </summary>
    public static TheoryData<string, int, int, float> Shapes => new()
    {
        // shape, width, height, scale of the fitted layout
        { "reference", 1080, 1920, 1f },
        { "small phone", 540, 960, 1f },
        { "tablet", 1200, 1600, 0.7f },
        { "tall phone", 540, 1170, 1f },
    };

    static HeadlessHost Host(int w, int h)
    {
        var host = new HeadlessHost();
        host.Screen.Width = w;
        host.Screen.Height = h;
        return host;
    }

    /// <summary>
    /// Half a pixel of tolerance on each side keeps rounding in the layout from failing a rectangle
    /// that ends on the window's edge.
    /// </summary>
    static bool OnScreen(Rect r, int w, int h) => r.XMin >= -0.5f && r.YMin >= -0.5f && r.XMax <= w + 0.5f && r.YMax <= h + 0.5f;

    /// <summary>
    /// Pairs each shape with lanes 0 to 4, giving 20 rows. The scale column is dropped because the
    /// lane test does not use it.
    /// </summary>
    public static TheoryData<string, int, int, int> ShapesByLane()
    {
        var rows = new TheoryData<string, int, int, int>();
        foreach (var row in Shapes)
            foreach (int lane in new[] { 0, 1, 2, 3, 4 })
                rows.Add((string)row[0], (int)row[1], (int)row[2], lane);
        return rows;
    }

    [Theory]
    [MemberData(nameof(ShapesByLane))]
    public void A_tap_on_a_drawn_lane_steers_the_block_into_it(string shape, int w, int h, int lane)
    {
        using var f = new GameMainFixture(host: Host(w, h));
        // Waits for the block and for touch together, since a tap can steer only when both are
        // there.
        Assert.True(f.Host.RunUntil(() => f.Board.MoveBlock != null && f.Controller.touchEnable, 3000), shape);
        var block = f.Board.MoveBlock!;
        f.Host.RunFrames(40);
        // Near the lane's edge towards the middle, where a tap measured without the layout's scale lands in the next lane.
        var r = UISystem.GetScreenRect(f.Board.laneImages![lane]);
        // Lanes 0 and 1 are tapped a fifth of their width in from the right edge, lanes 3 and 4
        // the same from the left, and lane 2 in its centre. A right-hand lane from 800 to 900 is
        // tapped at 820.
        float x = lane < 2 ? r.XMax - r.Width * 0.2f : lane > 2 ? r.XMin + r.Width * 0.2f : r.Center.X;
        f.Host.Tap(new Vector2(x, r.Center.Y));
        Assert.True(f.Board.blockMoved, shape);
        // The column is compared only once the block has come down to row 0 of the board.
        Assert.True(f.Host.RunUntil(() => block.PosY == 0, 1200), shape);
        Assert.Equal(lane, block.PosX);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_puzzle_is_drawn_whole_at_its_fitted_scale_over_a_backdrop_that_fills_the_screen(string shape, int w, int h, float scale)
    {
        using var f = new GameMainFixture(host: Host(w, h));
        f.Host.RunFrames(2);
        var canvas = f.Board.Object;
        var main = canvas.Transform.Find("Main")!;
        Assert.Equal(scale, main.GetComponent<AspectScaler>()!.Scale, 3);
        foreach (var lane in f.Board.laneImages!) Assert.True(OnScreen(UISystem.GetScreenRect(lane), w, h), $"{shape}: lane {UISystem.GetScreenRect(lane)}");
        foreach (var name in new[] { "Header", "Items" })
            Assert.True(OnScreen(UISystem.GetScreenRect((RectTransform)main.Find(name)!), w, h), $"{shape}: {name}");
        var bg = UISystem.GetScreenRect((RectTransform)canvas.Transform.Find("Background")!);
        // The reverse of OnScreen: the backdrop has to reach the edges and may hang over them. At
        // the tablet's width of 1200 its picture is about 2133 high, well over the window's 1600.
        Assert.True(bg.XMin <= 0.5f && bg.YMin <= 0.5f && bg.XMax >= w - 0.5f && bg.YMax >= h - 0.5f, $"{shape}: backdrop {bg}");
        // The backdrop keeps its picture's proportions.
        Assert.Equal(1920f / 1080f, bg.Height / bg.Width, 3);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_overlay_header_and_footer_keep_to_the_screen_edges_and_its_pages_cover_it(string shape, int w, int h, float scale)
    {
        using var host = Host(w, h);
        GameSetup.Register();
        var ui = CommonUIScene.Build();
        ui.header!.SetActive(true);
        ui.footer!.SetActive(true);
        host.RunFrames(1);
        var header = UISystem.GetScreenRect(ui.header.RectTransform);
        var footer = UISystem.GetScreenRect(ui.footer.RectTransform);
        // With y counted upwards, the header's top lies at the window height and the footer's
        // bottom at 0.
        Assert.Equal(h, header.YMax, 1);
        Assert.Equal(0, footer.YMin, 1);
        Assert.Equal(w, header.Width, 1);
        // The header's buttons stay on it.
        ui.backButton!.Object.SetActive(true);
        var back = UISystem.GetScreenRect(ui.backButton.Object.RectTransform);
        Assert.True(back.YMin >= header.YMin && back.YMax <= header.YMax && back.XMin >= 0, $"{shape}: back {back} on header {header}");

        var page = ui.settingsPage!;
        page.Object.SetActive(true);
        host.RunFrames(1);
        var backing = UISystem.GetScreenRect(page.Object.RectTransform);
        Assert.True(backing.XMin <= 0 && backing.YMin <= 0 && backing.XMax >= w && backing.YMax >= h, $"{shape}: page {backing}");
        // The page's card shows whole, at the fitted scale.
        var card = UISystem.GetScreenRect((RectTransform)page.Transform.Find("Panel")!);
        Assert.True(OnScreen(card, w, h), $"{shape}: card {card}");
        // Pixels per layout unit, for a layout 1080 units wide. On the tablet the card comes to
        // 960 * 0.7 * 1.111, about 746.7 pixels.
        float unit = w / 1080f;
        Assert.Equal((920 + 40) * scale * unit, card.Width, 1);
    }

    /// <summary>
    /// Opens the map scene on a host that already has its window size. The order matters: old
    /// preferences are cleared, the scores of STAGE_0 are written, and the analytics object and the
    /// game set-up are in place before the scene loads.
    /// </summary>
    sealed class MapAt : GameTest
    {
        public MapAt(HeadlessHost host) : base(host)
        {
            Prefs.DeleteAll();
            Prefs.SetString(StageInfo.CUMULATIVE_SCORE_KEYPRE + "STAGE_0", "10000");
            Prefs.SetString(StageInfo.MAP_SCORE_KEYPRE + "STAGE_0", "10000");
            new SceneObject("FirebaseAnalyticsManager").AddComponent<FirebaseAnalyticsManager>().Init();
            GameSetup.Register();
            Host.LoadScene(MapScene.SceneName);
            Host.RunFrame();
        }

        /// <summary>
        /// Looked up on each read, so it needs the map scene to be loaded.
        /// </summary>
        public MapMain M => Scenes.FindFirst<MapMain>()!;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Taps_on_the_map_s_drawn_arrows_turn_its_pages(string shape, int w, int h, float scale)
    {
        using var f = new MapAt(Host(w, h));
        // Gives the map's opening time to finish before the arrows are measured and tapped.
        f.Host.RunFrames(240);
        Assert.Equal(scale, f.M.rootOverlap!.GetComponent<AspectScaler>()!.Scale, 3);
        // The right arrow has to come first: it leads from page 0 to page 1, and the left one then
        // leads back to 0.
        foreach (var (arrow, page) in new[] { (f.M.arrowR!, 1), (f.M.arrowL!, 0) })
        {
            Assert.True(arrow.ActiveInHierarchy, $"{shape}: {arrow.Name}");
            var r = UISystem.GetScreenRect(arrow.RectTransform);
            Assert.True(OnScreen(r, w, h), $"{shape}: {arrow.Name} at {r}");
            f.Host.Tap(r.Center);
            // Leaves time for the page to turn before the page number is read and the other arrow
            // is looked for.
            f.Host.RunFrames(90);
            Assert.Equal(page, f.M.scrollView!.CurrentPage);
        }
    }
}
