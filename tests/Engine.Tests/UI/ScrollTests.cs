/*
 * Drives ScrollRect and PagingScrollView with simulated touches and checks where the content ends
 * up. Drag turns one gesture into a series of frames, and List and Pager build the two scenes that
 * the tests act on; a host must be running before either is called. A normalized position of 1 is
 * the top of the list and 0 the bottom, so dragging upward lowers it. Drag and List are also used
 * by ScrollbarTests, so changing their geometry or timing shifts the numbers there too.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollTests
{
    internal static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int steps)
    {
        // The press gets a frame of its own before the pointer moves, and the release gets one
        // after.
        host.TouchDown(from);
        host.RunFrame();
        // One move per frame makes the step count set the speed: 200 pixels in 2 steps is 100 a
        // frame, in 40 steps only 5. Steps must be at least 1, or the pointer jumps to the end at
        // release.
        for (int i = 1; i <= steps; i++)
        {
            host.TouchMove(Vector2.Lerp(from, to, i / (float)steps));
            host.RunFrame();
        }
        host.TouchUp(to);
        host.RunFrame();
    }

    // 1080 x 1920: a 400 x 500 view at the centre (screen y 710..1210) over a 2000 tall list
    // whose top row is a button.
    internal static (ScrollRect scroll, List<string> log) List()
    {
        var canvas = UIKit.Canvas();
        var view = UIKit.Box("View", canvas, 400, 500);
        var content = SceneObject.CreateUI("Content", view.Transform).RectTransform;
        // Anchored and pivoted at the view's top edge, so the content's Y offset is the distance
        // scrolled, from 0 to 2000 - 500 = 1500.
        content.AnchorMin = new(0, 1); content.AnchorMax = new(1, 1); content.Pivot = new(0.5f, 1); content.SizeDelta = new(0, 2000);
        var row = UIKit.Box("Row", content.Object.AddComponent<VerticalLayoutGroup>(), 400, 100);
        var log = new List<string>();
        row.AddComponent<Button>().OnClick.AddListener(() => log.Add("click"));
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        // Without gliding, the position after a release depends on the drag distance alone, which
        // lets tests expect exact values.
        scroll.Inertia = false;
        return (scroll, log);
    }

    [Fact]
    public void Dragging_scrolls_the_list_within_its_ends_and_does_not_click()
    {
        using var host = UIKit.Host();
        var (scroll, log) = List();
        host.RunFrame();
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 0.001f);
        // The row's button sits at the top; drag the list up by 300 from it.
        Drag(host, new Vector2(540, 1160), new Vector2(540, 1460), 10);
        // 300 of the 1500 scrollable units: 1 - 300 / 1500 = 0.8.
        Assert.Equal(0.8f, scroll.NormalizedPosition.Y, 0.001f);
        Assert.Empty(log);
        Drag(host, new Vector2(540, 900), new Vector2(540, 200), 10);
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 0.001f);   // clamped at the top
        Drag(host, new Vector2(540, 800), new Vector2(540, 1800), 5);
        // The finger leaves the view at 1210 but the drag still counts in full: 1 - 1000 / 1500 =
        // 0.3333.
        Assert.Equal(0.3333f, scroll.NormalizedPosition.Y, 0.001f);
        scroll.VerticalNormalizedPosition = 0;
        host.RunFrame();
        // Scrolled to the bottom: the list's lower edge sits on the view's.
        Assert.Equal(new Rect(340, 710, 400, 2000), UISystem.GetScreenRect(scroll.Content!));
        // The button is now far above the view, at the list's upper end, so this tap meets none.
        host.Tap(new Vector2(540, 900));
        Assert.Empty(log);
        scroll.NormalizedPosition = Vector2.One;
        // Back at the top the row covers 1110..1210, and a still press on it must click although
        // the drag that began there did not.
        host.Tap(new Vector2(540, 1160));
        Assert.Single(log);
    }

    [Fact]
    public void The_view_clips_its_content()
    {
        using var host = UIKit.Host();
        List();
        host.RunFrames(2);
        var clip = Assert.Single(UIKit.Commands(DrawKind.PushClip));
        // The view is vertically centred, so 710 is its distance from the top edge as well as from
        // the bottom.
        Assert.Equal(new Rect(340, 710, 400, 500), clip.Clip);
    }

    [Fact]
    public void Inertia_glides_on_after_release_and_slows_down()
    {
        using var host = UIKit.Host();
        var (scroll, _) = List();
        scroll.Inertia = true;
        host.RunFrame();
        Drag(host, new Vector2(540, 800), new Vector2(540, 1000), 4);
        var after = scroll.NormalizedPosition.Y;
        var v0 = scroll.Velocity.Y;
        Assert.True(v0 > 0);
        host.RunFrames(10);
        // Upward motion lowers the normalized position, so a smaller value means the list kept
        // going after the finger left.
        Assert.True(scroll.NormalizedPosition.Y < after);
        Assert.InRange(scroll.Velocity.Y, 0.01f, v0 * 0.9f);
    }

    // A full-width 1080 x 600 pager with three 1080 x 600 pages side by side.
    static PagingScrollView Pager(List<int> changes)
    {
        var canvas = UIKit.Canvas();
        var view = UIKit.Box("Pager", canvas, 1080, 600);
        var content = SceneObject.CreateUI("Pages", view.Transform).RectTransform;
        // Pinned to the view's left edge and as wide as three pages, so page i starts at x = 1080
        // * i when nothing is scrolled.
        content.AnchorMin = new(0, 0); content.AnchorMax = new(0, 1); content.Pivot = new(0, 0.5f); content.SizeDelta = new(3240, 0);
        content.Object.AddComponent<HorizontalLayoutGroup>();
        for (int i = 0; i < 3; i++) UIKit.Box("Page" + i, content, 1080, 600);
        var pager = view.AddComponent<PagingScrollView>();
        pager.Content = content;
        pager.PageChanged += changes.Add;
        return pager;
    }

    /// <summary>
    /// Both distance and speed decide. At 10 pixels a frame, -700 is 0.65 of a page and rounds to
    /// page 1; -1900 is 1.76 pages and rounds to 2. The -200 drags differ in speed alone.
    /// </summary>
    [Theory]
    [InlineData(-200f, 40, 0)]   // a slow short drag springs back
    [InlineData(-200f, 2, 1)]    // a flick turns the page
    [InlineData(-700f, 70, 1)]   // a slow long drag lands on the nearest page
    [InlineData(-1900f, 95, 2)]
    [InlineData(300f, 30, 0)]    // nothing before the first page
    public void Release_snaps_to_a_page(float dx, int steps, int page)
    {
        using var host = UIKit.Host();
        var changes = new List<int>();
        var pager = Pager(changes);
        host.RunFrames(2);
        Drag(host, new Vector2(800, 960), new Vector2(800 + dx, 960), steps);
        // Gives the snapping slide time to finish before positions are read.
        host.RunFrames(30);
        Assert.Equal(page, pager.CurrentPage);
        // Springing back to the starting page must not raise PageChanged.
        Assert.Equal(page == 0 ? Array.Empty<int>() : new[] { page }, changes);
        var shown = UISystem.GetScreenRect(pager.Pages[page]);
        Assert.Equal(0, shown.X, 0.5f);
    }

    [Fact]
    public void Go_to_page_jumps_or_slides_and_reports_once()
    {
        using var host = UIKit.Host();
        var changes = new List<int>();
        var pager = Pager(changes);
        host.RunFrames(2);
        pager.GoToPage(2, animate: false);
        host.RunFrame();
        Assert.Equal(0, UISystem.GetScreenRect(pager.Pages[2]).X, 0.5f);
        pager.GoToPage(1, animate: true);
        host.RunFrame();
        var mid = UISystem.GetScreenRect(pager.Pages[1]).X;
        // Page 1 starts a full width to the left, at -1080, so a value strictly between shows the
        // slide has begun but not finished.
        Assert.InRange(mid, -1079f, -1f);
        host.RunFrames(20);
        Assert.Equal(0, UISystem.GetScreenRect(pager.Pages[1]).X, 0.5f);
        // An index past the end is held to the last page, 2, which is why the final entry in the
        // list of changes is 2 and not 9.
        pager.GoToPage(9);
        host.RunFrames(20);
        Assert.Equal(new[] { 2, 1, 2 }, changes);
    }
}
