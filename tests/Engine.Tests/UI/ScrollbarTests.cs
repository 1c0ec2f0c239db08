/*
 * Checks the link between a Scrollbar and its ScrollRect in both directions: scrolling moves the
 * handle, and dragging the handle, pressing the track or turning the wheel scrolls the content.
 * Most tests use ListWithBar, which adds a bar to the list from ScrollTests, then run a frame so
 * that bar and view agree before any input. The value is 1 at the top and 0 at the bottom, the
 * same as the view's normalized position. Two tests build a bare bar with no view, to check handle
 * placement and value snapping on their own.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollbarTests
{
    // The list of ScrollTests (a 400 x 500 view at screen y 710..1210 over 2000 of content) with a
    // bar along its right edge: the track runs 720..1200, the handle is a quarter of it (120).
    static (ScrollRect scroll, Scrollbar bar, List<string> log) ListWithBar()
    {
        // Needs a running host, and the caller must run a frame before reading the bar's value or
        // size.
        var (scroll, log) = ScrollTests.List();
        var bar = Scrollbar.AddVertical(scroll, scroll.Transform, null, Color.White.WithAlpha(0.2f), Color.Red);
        return (scroll, bar, log);
    }

    /// <summary>
    /// Y counts up from the bottom of the window, so YMax is the handle's upper end.
    /// </summary>
    static Rect HandleOnScreen(Scrollbar bar) => UISystem.GetScreenRect(bar.HandleRect!);

    [Fact]
    public void The_handle_shows_the_share_in_view_and_follows_the_content()
    {
        using var host = UIKit.Host();
        var (scroll, bar, _) = ListWithBar();
        host.RunFrame();
        // The size is the visible share of the content, 500 / 2000 = 0.25.
        Assert.Equal((1f, 0.25f), (bar.Value, bar.Size));
        var h = HandleOnScreen(bar);
        Assert.Equal((1080f, 1200f), (h.YMin, h.YMax));
        // The pill sits 10 inside the view's right edge, 16 wide.
        Assert.Equal((714f, 730f), (h.XMin, h.XMax));
        scroll.VerticalNormalizedPosition = 0;
        host.RunFrame();
        h = HandleOnScreen(bar);
        // At the bottom the 120-long handle rests on the track's lower end: 720 to 840.
        Assert.Equal((0f, 720f, 840f), (bar.Value, h.YMin, h.YMax));
    }

    /// <summary>
    /// The drag is divided by the free track, 480 - 120 = 360. From 1140 to 960 is 180 down, so the
    /// value falls by 180 / 360 to 0.5; to 500 would be 640 down and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(1140, 960, 0.5f)]    // half the free track (360) down
    [InlineData(1140, 500, 0f)]      // past the end: stops at the bottom
    [InlineData(1100, 1300, 1f)]     // up from the top: stays
    public void Dragging_the_handle_scrolls_the_list_and_clicks_nothing(float from, float to, float expected)
    {
        using var host = UIKit.Host();
        var (scroll, bar, log) = ListWithBar();
        host.RunFrame();
        var contentBefore = scroll.Content!.AnchoredPosition;
        // x = 722 is the middle of the 16-wide bar, and each starting height lies within the
        // handle's first position, 1080..1200. A start outside it would be a track press instead.
        ScrollTests.Drag(host, new Vector2(722, from), new Vector2(722, to), 6);
        Assert.Equal(expected, bar.Value, 0.002f);
        Assert.Equal(expected, scroll.NormalizedPosition.Y, 0.002f);
        // The content's offset grows downward through the list, by up to 2000 - 500 = 1500; a
        // value of 0.5 means 750.
        Assert.Equal(contentBefore.Y + (1 - expected) * 1500, scroll.Content.AnchoredPosition.Y, 0.5f);
        Assert.Empty(log);
        Assert.False(bar.IsDragging);
    }

    [Fact]
    public void A_press_on_the_track_moves_one_page_toward_it()
    {
        using var host = UIKit.Host();
        var (scroll, bar, _) = ListWithBar();
        host.RunFrame();
        // Height 760 is below the handle, so the value drops by one handle size, from 1 to 0.75.
        host.Tap(new Vector2(722, 760));
        Assert.Equal(0.75f, bar.Value, 0.001f);
        Assert.Equal(0.75f, scroll.NormalizedPosition.Y, 0.001f);
        // Three more presses give 0.5, 0.25 and 0. Before the last one the handle spans 810..930,
        // so 760 is still on the free track below it.
        host.Tap(new Vector2(722, 760));
        host.Tap(new Vector2(722, 760));
        host.Tap(new Vector2(722, 760));
        Assert.Equal(0f, bar.Value, 0.001f);
        // The handle is now at 720..840, so a press at 1190 is above it and pages back up.
        host.Tap(new Vector2(722, 1190));
        Assert.Equal(0.25f, bar.Value, 0.001f);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_within_its_ends()
    {
        using var host = UIKit.Host();
        var (scroll, bar, _) = ListWithBar();
        host.RunFrame();
        host.Wheel(new Vector2(540, 900), -1);     // toward the user: down the list
        host.RunFrame();
        // One wheel notch moves 120 units of the 1500 that can be scrolled: 1 - 0.08 = 0.92.
        Assert.Equal(1 - 120f / 1500, scroll.NormalizedPosition.Y, 0.001f);
        Assert.Equal(scroll.NormalizedPosition.Y, bar.Value, 0.001f);
        host.Wheel(new Vector2(540, 900), 3);      // back up, and no further than the top
        host.RunFrame();
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 0.001f);
        host.Wheel(new Vector2(100, 100), -1);     // outside the view
        host.RunFrame();
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 0.001f);
        // The pointer is over the bar rather than the content, yet the wheel must still reach the
        // view above it in the hierarchy.
        host.Wheel(new Vector2(722, 900), -2);     // over the bar, a child of the view
        host.RunFrame();
        Assert.Equal(1 - 240f / 1500, bar.Value, 0.001f);
    }

    [Theory]
    [InlineData(ScrollbarVisibility.AutoHide, false)]
    [InlineData(ScrollbarVisibility.Permanent, true)]
    public void Content_that_fits_hides_an_auto_hiding_bar(ScrollbarVisibility visibility, bool shownWhileFits)
    {
        using var host = UIKit.Host();
        var (scroll, bar, _) = ListWithBar();
        scroll.VerticalScrollbarVisibility = visibility;
        // 300 of content in a 500-high view: nothing to scroll, and the size stops at 1 instead of
        // 500 / 300.
        scroll.Content!.SizeDelta = new Vector2(0, 300);
        host.RunFrame();
        Assert.Equal(shownWhileFits, bar.Object.ActiveSelf);
        Assert.Equal(1f, bar.Size);
        if (shownWhileFits)
        {
            // A full-length handle has nowhere to go.
            ScrollTests.Drag(host, new Vector2(722, 1000), new Vector2(722, 800), 4);
            var c = UISystem.GetScreenRect(scroll.Content);
            // The content's top stays on the view's upper edge at 1210. With no free track, the
            // drag distance has nothing to be divided by and must have no effect.
            Assert.Equal(1210f, c.YMax);
        }
        // Content that grows past the view must bring a hidden bar back within one frame, with
        // size 500 / 1000 = 0.5.
        scroll.Content.SizeDelta = new Vector2(0, 1000);
        host.RunFrame();
        Assert.True(bar.Object.ActiveSelf);
        Assert.Equal(0.5f, bar.Size);
    }

    [Fact]
    public void A_bar_that_cannot_be_used_does_not_move()
    {
        using var host = UIKit.Host();
        var (scroll, bar, _) = ListWithBar();
        bar.Interactable = false;
        host.RunFrame();
        // Starts on the handle, and the tap after it hits the free track, so both ways of moving
        // the bar are tried.
        ScrollTests.Drag(host, new Vector2(722, 1140), new Vector2(722, 960), 6);
        host.Tap(new Vector2(722, 760));
        Assert.Equal(1f, bar.Value);
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 0.001f);
    }

    // Handle anchors along the track for a value and size in each direction.
    [Theory]
    [InlineData(ScrollbarDirection.BottomToTop, 0f, 0.25f, 0f)]
    [InlineData(ScrollbarDirection.BottomToTop, 1f, 0.25f, 0.75f)]
    [InlineData(ScrollbarDirection.TopToBottom, 0f, 0.25f, 0.75f)]
    [InlineData(ScrollbarDirection.TopToBottom, 1f, 0.25f, 0f)]
    [InlineData(ScrollbarDirection.LeftToRight, 0.5f, 0.5f, 0.25f)]
    [InlineData(ScrollbarDirection.RightToLeft, 1f, 0.2f, 0f)]
    [InlineData(ScrollbarDirection.BottomToTop, 2f, 0.5f, 0.5f)]     // clamped to 1
    [InlineData(ScrollbarDirection.BottomToTop, 0.5f, 1f, 0f)]       // a full handle fills the track
    public void The_handle_sits_by_value_size_and_direction(ScrollbarDirection dir, float value, float size, float start)
    {
        using var host = UIKit.Host();
        var canvas = UIKit.Canvas();
        var track = UIKit.Box("Track", canvas, 400, 400);
        var handle = UIKit.Box("Handle", track, 0, 0);
        // No frame is run here: the handle's anchors must be right as soon as the properties are
        // set. The start is value * (1 - size), or (1 - value) * (1 - size) for the two reversed
        // directions; TopToBottom at 0 with size 0.25 gives 0.75.
        var bar = track.Object.AddComponent<Scrollbar>(b => b.Direction = dir);
        bar.HandleRect = handle.RectTransform;
        bar.Size = size;
        bar.Value = value;
        // Indexes the anchor vectors: 0 is X for the horizontal directions, 1 is Y for the
        // vertical ones.
        int axis = dir is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft ? 0 : 1;
        Assert.Equal(start, handle.RectTransform.AnchorMin[axis], 0.0001f);
        Assert.Equal(start + size, handle.RectTransform.AnchorMax[axis], 0.0001f);
        // Across the track the handle keeps its own anchors (a box's are its parent's centre).
        Assert.Equal((0.5f, 0.5f), (handle.RectTransform.AnchorMin[1 - axis], handle.RectTransform.AnchorMax[1 - axis]));
    }

    [Fact]
    public void Steps_snap_the_value_and_only_changes_are_reported()
    {
        using var host = UIKit.Host();
        var canvas = UIKit.Canvas();
        var bar = UIKit.Box("Track", canvas, 400, 400).AddComponent<Scrollbar>();
        var seen = new List<float>();
        bar.OnValueChanged.AddListener(seen.Add);
        // Three steps allow 0, 0.5 and 1.
        bar.NumberOfSteps = 3;
        bar.Value = 0.4f;
        // Snaps to 0.5 like the 0.4 before it, so the value does not change and nothing is
        // reported.
        bar.Value = 0.6f;
        bar.Value = 0.9f;
        // Still snaps, to 0, but leaves the listener uncalled.
        bar.SetValueWithoutNotify(0.1f);
        Assert.Equal(new[] { 0.5f, 1f }, seen);
        Assert.Equal(0f, bar.Value);
    }

    [Fact]
    public void A_bar_that_outlives_its_view_moves_nothing()
    {
        using var host = UIKit.Host();
        var (scroll, _) = ScrollTests.List();
        var canvas = scroll.Transform.Parent!;
        // The bar beside the view, not inside it, so it stays when the view's component goes.
        var bar = Scrollbar.AddVertical(scroll, canvas, null, Color.White, Color.Red);
        var content = scroll.Content!;
        host.RunFrame();
        var before = content.AnchoredPosition;
        // Destroys the ScrollRect component alone; its object and the content stay, so the
        // content's position can still be compared.
        SceneObject.Destroy(scroll);
        host.RunFrame();
        bar.Value = 0;
        host.RunFrame();
        Assert.Equal(before, content.AnchoredPosition);
        // The view must take its listener off the bar when it goes, or the bar would keep calling
        // a destroyed component.
        Assert.Equal(0, bar.OnValueChanged.ListenerCount);
    }
}
