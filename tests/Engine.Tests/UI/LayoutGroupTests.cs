/*
 * Checks where layout groups and size fitters put their children after a single frame. The
 * placement test builds one panel with three boxes, adds a group according to the setup name, and
 * compares every child's rect, made relative to the panel by Rel, with a line of text. The fitter
 * test works the other way round: the sizes of the content decide the size of the container. Both
 * use a host where one canvas unit is one pixel, so the expected numbers can be worked out
 * straight from padding, spacing and sizes.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutGroupTests
{
    // A 1000 x 600 panel at the centre of 1080 x 1920; rects are reported relative to its top-left
    // corner as x, y-down, width, height.
    static RectTransform Panel(Canvas canvas) => UIKit.Box("Panel", canvas, 1000, 600).RectTransform;

    /// <summary>
    /// Screen rects have y pointing up, so the distance down from the panel's top is the difference
    /// of the two YMax values. The format keeps at most one decimal, which absorbs small rounding
    /// errors.
    /// </summary>
    static string Rel(RectTransform panel, RectTransform child)
    {
        var p = UISystem.GetScreenRect(panel);
        var c = UISystem.GetScreenRect(child);
        return $"{c.X - p.X:0.#},{p.YMax - c.YMax:0.#},{c.Width:0.#},{c.Height:0.#}";
    }

    static List<RectTransform> Children(RectTransform panel, params (float w, float h)[] sizes)
    {
        var list = new List<RectTransform>();
        foreach (var (w, h) in sizes)
            list.Add(UIKit.Box("C" + list.Count, panel, w, h).RectTransform);
        return list;
    }

    /// <summary>
    /// The centred column is 3 x 50 + 2 x 10 = 170 high, so it starts at (600 - 170) / 2 = 215. The
    /// lower-right row is 420 wide and ends at the padding, so it starts at 1000 - 20 - 420 = 560.
    /// In the grid the cell size replaces the children's own, so the second box shrinks from 200 to
    /// 100 and the third wraps to the next row.
    /// </summary>
    [Theory]
    [InlineData("vertical", "20,20,100,50 20,80,200,50 20,140,100,50")]
    [InlineData("verticalCenter", "450,215,100,50 400,275,200,50 450,335,100,50")]
    [InlineData("verticalControlWidth", "20,20,960,50 20,80,960,50 20,140,960,50")]
    [InlineData("horizontal", "20,20,100,50 130,20,200,50 340,20,100,50")]
    [InlineData("horizontalLowerRight", "560,530,100,50 670,530,200,50 880,530,100,50")]
    [InlineData("horizontalFlexible", "20,20,100,560 130,20,750,560 890,20,90,560")]
    [InlineData("horizontalIgnored", "20,20,100,50 400,275,200,50 130,20,100,50")]
    [InlineData("grid", "20,20,100,50 130,20,100,50 20,80,100,50")]
    public void Groups_place_their_children(string setup, string expected)
    {
        using var host = UIKit.Host();
        var canvas = UIKit.Canvas();
        var panel = Panel(canvas);
        var kids = Children(panel, (100, 50), (200, 50), (100, 50));
        var pad = Padding.All(20);
        switch (setup)
        {
            case "vertical": panel.Object.AddComponent<VerticalLayoutGroup>(g => { g.Padding = pad; g.Spacing = 10; }); break;
            case "verticalCenter": panel.Object.AddComponent<VerticalLayoutGroup>(g => { g.Padding = pad; g.Spacing = 10; g.ChildAlignment = TextAnchor.MiddleCenter; }); break;
            // With the width controlled and flexible, each child takes all that the padding
            // leaves: 1000 - 40 = 960.
            case "verticalControlWidth":
                panel.Object.AddComponent<VerticalLayoutGroup>(g => { g.Padding = pad; g.Spacing = 10; g.ChildControlWidth = true; });
                foreach (var k in kids) k.Object.AddComponent<LayoutElement>(e => e.FlexibleWidth = 1);
                break;
            case "horizontal": panel.Object.AddComponent<HorizontalLayoutGroup>(g => { g.Padding = pad; g.Spacing = 10; }); break;
            case "horizontalLowerRight": panel.Object.AddComponent<HorizontalLayoutGroup>(g => { g.Padding = pad; g.Spacing = 10; g.ChildAlignment = TextAnchor.LowerRight; }); break;
            case "horizontalFlexible":
                // Widths from layout elements: preferred 100, 200 (+ all the spare room), 90; heights fill.
                panel.Object.AddComponent<HorizontalLayoutGroup>(g => { g.Padding = pad; g.Spacing = 10; g.ChildControlWidth = true; g.ChildControlHeight = true; });
                // The preferred widths and two gaps use 100 + 200 + 90 + 20 = 410 of the 960
                // inside the padding. The spare 550 goes to the middle child, the only one with a
                // flexible width, which becomes 750.
                kids[0].Object.AddComponent<LayoutElement>(e => { e.PreferredWidth = 100; e.FlexibleHeight = 1; });
                kids[1].Object.AddComponent<LayoutElement>(e => { e.PreferredWidth = 200; e.FlexibleWidth = 1; e.FlexibleHeight = 1; });
                kids[2].Object.AddComponent<LayoutElement>(e => { e.PreferredWidth = 90; e.FlexibleHeight = 1; });
                break;
            case "horizontalIgnored":
                panel.Object.AddComponent<HorizontalLayoutGroup>(g => { g.Padding = pad; g.Spacing = 10; });
                // The ignored child stays where it was, centred at 400,275, and takes no slot, so
                // the third box moves up to x 130.
                kids[1].Object.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
                break;
            case "grid":
                panel.Object.AddComponent<GridLayoutGroup>(g => { g.Padding = pad; g.Spacing = new(10, 10); g.CellSize = new(100, 50); g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = 2; });
                break;
        }
        host.RunFrame();
        Assert.Equal(expected, string.Join(" ", kids.Select(k => Rel(panel, k))));
    }

    [Fact]
    public void Content_size_fitter_grows_a_list_to_its_children_and_a_label_to_its_text()
    {
        using var host = UIKit.Host();
        // Replaces text measuring so that the expected sizes are fixed: at font size 20, 10 for
        // each character and 20 for each line.
        UISystem.Current.TextMeasurer = new FixedMeasurer();
        var canvas = UIKit.Canvas();
        var list = SceneObject.CreateUI("List", canvas.Transform);
        list.AddComponent<VerticalLayoutGroup>(g => { g.Padding = Padding.All(10); g.Spacing = 5; g.ChildControlHeight = true; });
        list.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        // Only the height is fitted, so the starting 10 is to be overwritten. The width of 100
        // less the padding matches the 80 that each row sets for itself.
        list.RectTransform.SizeDelta = new(100, 10);
        for (int i = 0; i < 3; i++)
        {
            var t = SceneObject.CreateUI("Row" + i, list.Transform).AddComponent<Text>();
            t.FontSize = 20;
            t.Content = i == 1 ? "two lines" : "one";   // 90 wide in an 80 wide row: wraps to 2 lines
            // The zero height is only a start: the group controls heights and asks the text, whose
            // wrapping depends on this width.
            t.RectTransform.SizeDelta = new(80, 0);
        }
        var label = SceneObject.CreateUI("Label", canvas.Transform).AddComponent<Text>();
        // Without wrapping the preferred width is the whole line, 6 characters x 10 = 60.
        label.FontSize = 20; label.Content = "fit me"; label.WordWrap = false;
        label.Object.AddComponent<ContentSizeFitter>(f => { f.HorizontalFit = FitMode.PreferredSize; f.VerticalFit = FitMode.PreferredSize; });
        host.RunFrame();
        // 10 + 20 + 5 + 40 + 5 + 20 + 10
        Assert.Equal(110, list.RectTransform.Size.Y);
        Assert.Equal(new Vector2(60, 20), label.RectTransform.Size);
    }
}
