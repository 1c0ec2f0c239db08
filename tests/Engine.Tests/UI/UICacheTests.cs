/*
 * Compares draw output as text to catch stale cached layouts. Draw builds a scene in a host of its
 * own, runs a frame, optionally applies a change and runs another, then dumps the commands;
 * AssertChangeRedraws runs it three times and compares the results. The text and image theories
 * supply a builder and one named change each. The remaining tests read layouts and quads back
 * between changes, and check that a layout group which becomes active late is still run.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Texts and images keep their laid-out lines and quads between frames. A change made after a
/// frame must draw exactly what an element built with that setting from the start draws.
/// </summary>
public class UICacheTests
{
    /// <summary>
    /// Each call uses a fresh host, so no cached state carries over between the runs being
    /// compared. With a null change a single frame is drawn.
    /// </summary>
    static string Draw(Action<HeadlessHost, Component> build, Action<Component>? change)
    {
        using var host = UIKit.Host();
        var canvas = UIKit.Canvas();
        var panel = SceneObject.CreateUI("Panel", canvas.Transform);
        panel.RectTransform.SizeDelta = new Vector2(200, 300);
        build(host, panel.RectTransform);
        host.RunFrame();
        if (change != null)
        {
            // Applied after the first frame, when lines and quads have already been laid out once;
            // the second frame has to notice it.
            change(panel.RectTransform);
            host.RunFrame();
        }
        // Commands that aren't text are written as quads. A property missing from these strings
        // can't make a test fail, so a newly cached setting may need adding here.
        return string.Join("\n", UIKit.Commands().Select(c => c.Kind == DrawKind.Text
            ? $"T {c.Text} {c.Font?.Name} {c.FontSize} {c.Origin} {c.Color} {c.OutlineWidth}"
            : $"Q {c.Texture?.Name} {c.P0} {c.P1} {c.P2} {c.P3} {c.Uv0} {c.Uv1} {c.Color}"));
    }

    static void AssertChangeRedraws(Action<HeadlessHost, Component> build, Action<Component> change)
    {
        var before = Draw(build, null);
        var changed = Draw(build, change);
        // Makes the same change before the first frame, which gives the expected output with
        // nothing cached beforehand.
        var fresh = Draw((h, p) => { build(h, p); change(p); }, null);
        // Guards the test itself: a change with no visible effect would make the comparison below
        // pass without proving anything.
        Assert.NotEqual(before, changed);
        Assert.Equal(fresh, changed);
    }

    /// <summary>
    /// Looks the label up again in each run, because every run builds its own scene and the builder
    /// returns nothing.
    /// </summary>
    static Text LabelOf(Component panel) => panel.Object.GetComponentInChildren<Text>()!;

    static void BuildLabel(HeadlessHost host, Component panel)
    {
        UISystem.Current.TextMeasurer = new FixedMeasurer();
        var o = SceneObject.CreateUI("Label", panel.Transform);
        // Following the panel's size is what lets the "parent width" case reach the label without
        // touching it.
        o.RectTransform.Stretch();
        var t = o.AddComponent<Text>();
        t.FontSize = 20;
        // Over 200 wide at 10 per character, so it wraps and the wrap and spacing cases have
        // something to alter; the tags do the same for "rich".
        t.Content = "one <color=#FF0000>two</color> three <size=30>four</size> five six";
    }

    /// <summary>
    /// Each name needs a matching case in the switch below; one without it would change nothing and
    /// fail the "not equal" check.
    /// </summary>
    public static TheoryData<string> TextChanges => new()
    {
        "content", "size", "rect width", "parent width", "alignment", "line spacing", "wrap", "rich", "measurer", "font", "colour",
    };

    [Theory]
    [MemberData(nameof(TextChanges))]
    public void A_text_changed_after_a_frame_draws_as_if_built_that_way(string what)
    {
        AssertChangeRedraws(BuildLabel, panel =>
        {
            var t = LabelOf(panel);
            switch (what)
            {
                case "content": t.Content = "one two"; break;
                case "size": t.FontSize = 26; break;
                // On a stretched rect this makes the label 80 narrower than the 200-wide panel,
                // which forces new line breaks.
                case "rect width": t.RectTransform.SizeDelta = new Vector2(-80, 0); break;
                // Changes the panel only, so the label must react to a size it merely inherits.
                case "parent width": ((RectTransform)panel).SizeDelta = new Vector2(120, 300); break;
                case "alignment": t.Alignment = TextAnchor.LowerRight; break;
                case "line spacing": t.LineSpacing = 2f; break;
                case "wrap": t.WordWrap = false; break;
                case "rich": t.RichText = false; break;
                // Replaced on the UI system, not on the label: no property of the text itself
                // changes, yet its lines must be measured again.
                case "measurer": UISystem.Current.TextMeasurer = new WideMeasurer(); break;
                case "font": t.Font = new FontFace("other", "other.ttf"); break;
                case "colour": t.Color = new Color(0, 0, 1, 0.5f); break;
            }
        });
    }

    [Fact]
    public void Preferred_width_and_wrapped_drawing_do_not_mix_their_layouts()
    {
        using var host = UIKit.Host();
        var canvas = UIKit.Canvas();
        UISystem.Current.TextMeasurer = new FixedMeasurer();
        var t = SceneObject.CreateUI("Label", canvas.Transform).AddComponent<Text>();
        t.RectTransform.SizeDelta = new Vector2(100, 100);
        t.FontSize = 20;
        t.Content = "hello world foo";
        host.RunFrame();
        Assert.Equal(150, t.PreferredWidth);
        // The same text is asked for at two widths in turn, and each must get its own lines: two
        // at 100, one when unbounded.
        Assert.Equal(2, t.Layout(100).Lines.Count);
        Assert.Single(t.Layout(float.PositiveInfinity).Lines);
        // Both layouts must be dropped by the new content at once, with no frame in between.
        t.Content = "hi";
        Assert.Equal(20, t.PreferredWidth);
        Assert.Single(t.Layout(100).Lines);
    }

    static readonly Texture Tex = new("atlas", 64, 32);
    /// <summary>
    /// The two sprites share a texture but differ in area and border, so swapping them changes both
    /// the texture coordinates and the sliced corners.
    /// </summary>
    static readonly Sprite Left = new("left", Tex, new Rect(0, 0, 32, 32), border: new Vector4(8, 8, 8, 8));
    static readonly Sprite Right = new("right", Tex, new Rect(32, 0, 32, 32), border: new Vector4(4, 4, 4, 4));

    static Image ImageOf(Component panel) => panel.Object.GetComponentInChildren<Image>()!;

    /// <summary>
    /// Returns a builder for the given type, in the form that Draw expects.
    /// </summary>
    static Action<HeadlessHost, Component> BuildImage(ImageType type) => (host, panel) =>
    {
        var o = SceneObject.CreateUI("Image", panel.Transform);
        // Gives a 32 x 32 sprite the panel's 200 x 300 shape, so preserving its aspect visibly
        // changes the quad.
        o.RectTransform.Stretch();
        var img = o.AddComponent<Image>();
        img.Sprite = Left;
        img.Type = type;
        // A partial fill is needed for the method, origin and direction cases: a full image would
        // look the same whichever was used.
        img.FillAmount = 0.6f;
    };

    [Theory]
    [InlineData(ImageType.Filled, "fill amount")]
    [InlineData(ImageType.Filled, "fill method")]
    [InlineData(ImageType.Filled, "fill origin")]
    [InlineData(ImageType.Filled, "clockwise")]
    [InlineData(ImageType.Filled, "sprite")]
    [InlineData(ImageType.Simple, "preserve aspect")]
    [InlineData(ImageType.Simple, "type")]
    [InlineData(ImageType.Sliced, "sprite")]
    [InlineData(ImageType.Sliced, "no sprite")]
    [InlineData(ImageType.Sliced, "rect size")]
    [InlineData(ImageType.Sliced, "parent size")]
    [InlineData(ImageType.Sliced, "moved")]
    [InlineData(ImageType.Simple, "colour")]
    public void An_image_changed_after_a_frame_draws_as_if_built_that_way(ImageType type, string what)
    {
        AssertChangeRedraws(BuildImage(type), panel =>
        {
            var img = ImageOf(panel);
            switch (what)
            {
                case "fill amount": img.FillAmount = 0.2f; break;
                case "fill method": img.FillMethod = FillMethod.Horizontal; break;
                case "fill origin": img.FillOrigin = FillOrigin.Bottom; break;
                case "clockwise": img.FillClockwise = false; break;
                case "sprite": img.Sprite = Right; break;
                case "no sprite": img.Sprite = null; break;
                case "preserve aspect": img.PreserveAspect = true; break;
                case "type": img.Type = ImageType.Sliced; break;
                // Leaves 200 - 150 = 50 by 300 - 280 = 20, still larger than the 16 that two
                // borders of 8 take.
                case "rect size": img.RectTransform.SizeDelta = new Vector2(-150, -280); break;
                // At 10 x 12 the image is smaller than its two borders together, so the corners
                // have to shrink as well.
                case "parent size": ((RectTransform)panel).SizeDelta = new Vector2(10, 12); break;
                // The size stays the same, so quads cached by size alone would be drawn in the old
                // place.
                case "moved": img.RectTransform.AnchoredPosition = new Vector2(10, 5); break;
                case "colour": img.Color = new Color(1, 0, 0, 1); break;
            }
        });
    }

    [Fact]
    public void Quads_read_back_follow_the_current_settings()
    {
        using var host = UIKit.Host();
        var img = UIKit.Box("Box", UIKit.Canvas(), 100, 100);
        img.Sprite = Left;
        img.Type = ImageType.Sliced;
        host.RunFrame();
        // Three columns by three rows of slices.
        Assert.Equal(9, img.BuildQuads().Count);
        img.RectTransform.SizeDelta = new Vector2(8, 8);   // corners shrink to fill it, no middle
        // Read without another frame: BuildQuads must see the new size by itself.
        Assert.Equal(4, img.BuildQuads().Count);
    }

    // A layout component that appears after frames without any must still be run.
    [Theory]
    [InlineData("added")]
    [InlineData("enabled")]
    [InlineData("activated")]
    public void A_layout_group_that_appears_later_lays_out_the_next_frame(string how)
    {
        using var host = UIKit.Host();
        var canvas = UIKit.Canvas();
        var holder = SceneObject.CreateUI("Holder", canvas.Transform);
        holder.RectTransform.SizeDelta = new Vector2(200, 400);
        var a = UIKit.Box("A", holder.RectTransform, 50, 40);
        var b = UIKit.Box("B", holder.RectTransform, 50, 60);
        VerticalLayoutGroup? group = null;
        // The group exists but is switched off before the first frame, so it has not yet arranged
        // anything.
        if (how == "enabled") { group = holder.AddComponent<VerticalLayoutGroup>(); group.Enabled = false; }
        // The holder is deactivated before the group is added, so the group first becomes active
        // when the holder does.
        if (how == "activated") holder.SetActive(false);
        if (how == "activated") group = holder.AddComponent<VerticalLayoutGroup>();
        // Lets frames pass with no active layout group, the state from which a late one must still
        // be picked up.
        host.RunFrames(2);
        // B is still at its parent's centre, which shows that no layout has run; Z is left out of
        // the check.
        Assert.Equal(Vector3.Zero, b.RectTransform.LocalPosition with { Z = 0 });

        switch (how)
        {
            case "added": holder.AddComponent<VerticalLayoutGroup>(); break;
            case "enabled": group!.Enabled = true; break;
            case "activated": holder.SetActive(true); break;
        }
        host.RunFrame();
        // Column from the top-left: A's centre 20 below the top, B's 40 + 30 below it.
        Assert.Equal(new Vector2(-75, 180), new Vector2(a.RectTransform.LocalPosition.X, a.RectTransform.LocalPosition.Y));
        // The holder is 200 x 400 around its centre, so x = -100 + 25 = -75, and y = 200 - 40 - 30
        // = 130.
        Assert.Equal(new Vector2(-75, 130), new Vector2(b.RectTransform.LocalPosition.X, b.RectTransform.LocalPosition.Y));
    }

    /// <summary>
    /// Gives 16 per character and 30 per line at size 20, against 10 and 20 from the fixed
    /// measurer, so both line breaks and line positions move.
    /// </summary>
    sealed class WideMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, FontFace? font, float size) => new(text.Length * size * 0.8f, size * 1.5f);
    }
}
