/*
 * Checks what the UI system puts in its draw list, and in what order, after a frame: sorting,
 * clipping, group alpha and rotated corners. Most tests follow one path: create a host, build a
 * small canvas, run a frame, then read the commands. Two go beyond the list, one comparing touch
 * hits with the drawing order and one copying a material without any scene. Positions in the draw
 * list count down from the top-left, whereas box offsets and touch points count up.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// Turns the current draw list into one line, such as "white [ green ]", so that order and clip
    /// nesting can be compared as text. Colours are matched exactly; one that is not named here
    /// prints its own ToString and makes a failure readable. Kinds other than quad, text and push
    /// all print as "]".
    /// </summary>
    static string Describe()
    {
        var parts = new List<string>();
        foreach (var c in UISystem.Current.DrawList.Commands)
            parts.Add(c.Kind switch
            {
                DrawKind.Quad => Name(c.Color),
                DrawKind.Text => "T:" + c.Text,
                DrawKind.PushClip => "[",
                _ => "]",
            });
        return string.Join(" ", parts);

        static string Name(Color c) => c == Color.Red ? "red" : c == Color.Green ? "green" : c == Color.Yellow ? "yellow" : c == Color.White ? "white" : c.ToString();
    }

    /// <summary>
    /// Three keys decide the order: sort order first, then render queue, then hierarchy. A graphic
    /// without a material falls between queues 2999 and 3001, as the yellow and red rows show. A
    /// queue moves only the graphic that has it: with red at 3001, its child green and the label
    /// stay in front of yellow in the list. In the last row green leaves for layer 3, and red then
    /// goes last among what remains in the main canvas.
    /// </summary>
    [Theory]
    [InlineData("", "white red green T:label yellow")]
    [InlineData("hudFirst", "white red green T:label yellow")]             // the higher canvas draws later even when made first
    [InlineData("greenOverride", "white red T:label yellow green")]        // drawn above everything at sort order 3
    [InlineData("panelMask", "white red [ green T:label ] yellow")]       // the mask's own graphic is outside its clip
    [InlineData("panelMaskHidden", "white [ green T:label ] yellow")]
    [InlineData("greenInactive", "white red T:label yellow")]
    [InlineData("greenDisabled", "white red T:label yellow")]
    [InlineData("labelTransparent", "white red green yellow")]
    [InlineData("panelMaskGreenOverride", "white red [ T:label ] yellow [ green ]")]
    // Render queues order the elements of one layer; equal queues keep the hierarchy's order.
    [InlineData("redQueue3001", "white green T:label yellow red")]
    [InlineData("yellowQueue2999", "white yellow red green T:label")]
    [InlineData("redAndYellowQueue3001", "white green T:label red yellow")]
    [InlineData("whiteQueue4000", "white red green T:label yellow")]           // a queue never leaves its canvas
    [InlineData("panelMaskGreenQueue3001", "white red [ T:label ] yellow [ green ]")] // keeps its mask's clip
    [InlineData("greenOverrideRedQueue3001", "white T:label yellow red green")]
    public void Canvases_in_sort_order_then_render_queues_then_hierarchy_order(string setup, string expected)
    {
        using var host = UIKit.Host();
        // Background canvas (sort 0): white. Main canvas (sort 1): red panel with a green child and
        // a label, then a yellow sibling. Made in that order unless "hudFirst".
        Canvas bg, main;
        // Only the creation order differs; the sort orders stay the same, so the expected text
        // must too.
        if (setup == "hudFirst") { main = UIKit.Canvas("Main", 1); bg = UIKit.Canvas("Bg", 0); }
        else { bg = UIKit.Canvas("Bg", 0); main = UIKit.Canvas("Main", 1); }
        var back = UIKit.Box("Back", bg, 1080, 1920, color: Color.White);
        var panel = UIKit.Box("Panel", main, 600, 600, color: Color.Red);
        var green = UIKit.Box("Green", panel, 100, 100, color: Color.Green);
        var label = SceneObject.CreateUI("Label", panel.Transform).AddComponent<Text>();
        label.Content = "label";
        label.RectTransform.SizeDelta = new(400, 100);
        var yellow = UIKit.Box("Yellow", main, 100, 100, y: 500, color: Color.Yellow);
        // Each case changes the finished scene before its first frame. "hudFirst" has no case
        // because it has already taken effect above.
        switch (setup)
        {
            case "greenOverride": green.OverrideSorting = true; green.SortingOrder = 3; break;
            case "panelMask": panel.AddComponent<Mask>(); break;
            case "panelMaskHidden": panel.AddComponent<Mask>().ShowMaskGraphic = false; break;
            case "greenInactive": green.Object.SetActive(false); break;
            case "greenDisabled": green.Enabled = false; break;
            case "labelTransparent": label.Color = label.Color.WithAlpha(0); break;
            // Green moves out of the panel's run of commands to the top, yet it is still the
            // panel's child, so the clip must be pushed and popped a second time around it.
            case "panelMaskGreenOverride":
                panel.AddComponent<Mask>();
                green.OverrideSorting = true; green.SortingOrder = 3; break;
            case "redQueue3001": panel.Material = new Material { RenderQueue = 3001 }; break;
            case "yellowQueue2999": yellow.Material = new Material { RenderQueue = 2999 }; break;
            case "redAndYellowQueue3001":
                panel.Material = new Material { RenderQueue = 3001 };
                yellow.Material = new Material { RenderQueue = 3001 }; break;
            case "whiteQueue4000": back.Material = new Material { RenderQueue = 4000 }; break;
            // Same result as the override case by another route: the queue puts green after
            // yellow, which splits the masked content into two clipped runs.
            case "panelMaskGreenQueue3001":
                panel.AddComponent<Mask>();
                green.Material = new Material { RenderQueue = 3001 }; break;
            case "greenOverrideRedQueue3001":
                green.OverrideSorting = true; green.SortingOrder = 3;
                panel.Material = new Material { RenderQueue = 3001 }; break;
        }
        host.RunFrame();
        Assert.Equal(expected, Describe());
    }

    /// <summary>
    /// At half scale Inner's offset of 200 units is 100 pixels right and 100 up, so its own rect
    /// would be 270..470 x 280..480 from the top-left. Cut by Outer this leaves 270..370 x
    /// 380..480, the second clip expected below; a pushed clip therefore holds the overlap already.
    /// </summary>
    [Fact]
    public void Nested_masks_clip_to_the_overlap_in_top_left_pixels()
    {
        using var host = UIKit.Host(540, 960);
        var canvas = UIKit.Canvas();
        var outer = UIKit.Box("Outer", canvas, 400, 400);
        outer.AddComponent<RectMask>();
        var inner = UIKit.Box("Inner", outer, 400, 400, x: 200, y: 200);
        inner.AddComponent<RectMask>();
        UIKit.Box("Leaf", inner, 50, 50);
        host.RunFrame();
        var clips = UIKit.Commands(DrawKind.PushClip);
        // Outer covers 170..370 x 380..580 (top-left pixels); the overlap with Inner is its upper-right quarter.
        Assert.Equal(new Rect(170, 380, 200, 200), clips[0].Clip);
        Assert.Equal(new Rect(270, 380, 100, 100), clips[1].Clip);
        // Each push needs its pop, or a clip would stay in force for whatever is drawn afterwards.
        Assert.Equal(UIKit.Commands(DrawKind.PushClip).Count, UIKit.Commands(DrawKind.PopClip).Count);
    }

    /// <summary>
    /// The drawn alpha is outer x inner x image, for example 0.5 x 0.5 x 0.8 = 0.2. With the parent
    /// ignored, outer drops out and 0.4 x 1 is left. An expected value of -1 is a marker for "no
    /// quad at all", not an alpha.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, 1f, 1f)]
    [InlineData(0.5f, 1f, false, 1f, 0.5f)]
    [InlineData(0.5f, 0.5f, false, 0.8f, 0.2f)]
    [InlineData(0.5f, 0.4f, true, 1f, 0.4f)]   // the inner group ignores the outer one
    [InlineData(0f, 1f, false, 1f, -1f)]       // fully transparent: nothing is drawn
    public void Canvas_group_alpha_multiplies_down_the_tree(float outer, float inner, bool ignoreParent, float imageAlpha, float expected)
    {
        using var host = UIKit.Host();
        var canvas = UIKit.Canvas();
        canvas.AddComponent<CanvasGroup>().Alpha = outer;
        var panel = SceneObject.CreateUI("Panel", canvas.Transform);
        var g = panel.AddComponent<CanvasGroup>();
        g.Alpha = inner; g.IgnoreParentGroups = ignoreParent;
        // The panel has no graphic of its own, so this leaf is the only quad and Assert.Single can
        // pick it out.
        UIKit.Box("Leaf", panel.Transform, 10, 10, color: Color.White.WithAlpha(imageAlpha));
        host.RunFrame();
        var quads = UIKit.Commands(DrawKind.Quad);
        if (expected < 0) { Assert.Empty(quads); return; }
        Assert.Equal(expected, Assert.Single(quads).Color.A, 0.0001f);
    }

    [Fact]
    public void Quad_corners_follow_rotation_and_a_turn_about_Y_squeezes()
    {
        using var host = UIKit.Host();
        var canvas = UIKit.Canvas();
        var img = UIKit.Box("I", canvas, 200, 100);
        img.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        host.RunFrame();
        // The image is centred at (540, 960). The turned corner lies 50 left and 100 below that,
        // which in y-down pixels is (490, 1060).
        var q = Assert.Single(UIKit.Commands(DrawKind.Quad));
        // A quarter turn anticlockwise (Y up) takes the top-left corner (-100, 50) to (-50, -100).
        Assert.Equal(490, q.P0.X, 0.01f);
        Assert.Equal(1060, q.P0.Y, 0.01f);
        // cos 60 = 0.5 halves the width from 200 to 100 while the height stays 100, so the turn is
        // projected flat, without perspective.
        img.Transform.LocalEulerAngles = new Vector3(0, 60, 0);
        host.RunFrame();
        q = Assert.Single(UIKit.Commands(DrawKind.Quad));
        Assert.Equal(100, q.P1.X - q.P0.X, 0.01f);
        Assert.Equal(100, q.P3.Y - q.P0.Y, 0.01f);
    }

    /// <summary>
    /// First spans x 390..690 and Second 490..790, so the touch at x 560 is inside both and the
    /// order alone decides. A queue of 0 means that no material is assigned. In the last row Second
    /// sinks below its sibling instead of First rising.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Second")]        // hierarchy order: the later sibling is on top
    [InlineData(3001, 0, "First")]
    [InlineData(3001, 3001, "Second")]
    [InlineData(0, 2999, "First")]
    public void Touches_hit_what_the_render_queue_draws_on_top(int firstQueue, int secondQueue, string hit)
    {
        using var host = UIKit.Host();
        var canvas = UIKit.Canvas();
        var first = UIKit.Box("First", canvas, 300, 300);
        var second = UIKit.Box("Second", canvas, 300, 300, x: 100);
        if (firstQueue > 0) first.Material = new Material { RenderQueue = firstQueue };
        if (secondQueue > 0) second.Material = new Material { RenderQueue = secondQueue };
        host.RunFrame();
        Assert.Equal(hit, UISystem.Current.Raycast(new Vector2(560, 960))?.Object.Name);
    }

    /// <summary>
    /// The copy must have its own store of floats: if it shared the original's, setting 1 on the
    /// copy would also change the 0.5 read back from the original.
    /// </summary>
    [Fact]
    public void A_material_copy_keeps_queue_and_floats_and_changes_alone()
    {
        var m = new Material("Glow") { RenderQueue = 3002 };
        m.SetFloat(Material.BlendRate, 0.5f);
        var copy = new Material(m);
        Assert.Equal(("Glow", 3002, 0.5f), (copy.Name, copy.RenderQueue, copy.GetFloat(Material.BlendRate)));
        copy.SetFloat(Material.BlendRate, 1f);
        copy.RenderQueue = 3100;
        Assert.Equal((3002, 0.5f), (m.RenderQueue, m.GetFloat(Material.BlendRate)));
    }
}
