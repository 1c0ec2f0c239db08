/*
 * Checks how a Text component breaks, aligns, styles and scales its content, by reading the text
 * commands of the frame it draws. Label makes the element with a fixed-width measurer, so expected
 * positions can be worked out by hand, and Lines flattens the drawn commands into one string to
 * compare. Some tests skip drawing and ask for preferred sizes or parse the markup directly
 * through RichText. Draw-list Y runs down from the top of the window, unlike the Y of anchors and
 * offsets.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class TextTests
{
    // 1080 x 1920, one pixel per unit. The label's rect is 100 x 100 with its lower-left corner at
    // (100, 200), so its top-left is (100, 1620) in draw-list pixels. Characters are 10 wide, lines 20.
    static Text Label(string content, TextAnchor align, float width = 100)
    {
        // The measurer is set on UISystem.Current, so the caller has to start its host before
        // calling this.
        UISystem.Current.TextMeasurer = new FixedMeasurer();
        var canvas = UIKit.Canvas();
        var t = SceneObject.CreateUI("Label", canvas.Transform).AddComponent<Text>();
        var rt = t.RectTransform;
        // Anchors and pivot at the lower-left corner make the offset the rect's own corner. Its
        // top is at 200 + 100 = 300 from below, which is 1920 - 300 = 1620 from above.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero; rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new(100, 200); rt.SizeDelta = new(width, 100);
        t.FontSize = 20;
        t.Content = content;
        t.Alignment = align;
        return t;
    }

    /// <summary>
    /// Each command becomes "text@x,y" in draw order, so a wrong break, position or order shows up
    /// in one comparison.
    /// </summary>
    static string Lines() => string.Join("|", UIKit.Commands(DrawKind.Text).Select(c => $"{c.Text}@{c.Origin.X},{c.Origin.Y}"));

    /// <summary>
    /// "hello world" needs 110 and the rect is 100, so the break comes after "hello". Centred, that
    /// line starts at 100 + (100 - 50) / 2 = 125, and the two-line block at 1620 + (100 - 40) / 2 =
    /// 1650. Text without spaces may break between any two characters.
    /// </summary>
    [Theory]
    [InlineData("hello world foo", TextAnchor.UpperLeft, "hello@100,1620|world foo@100,1640")]
    [InlineData("hello world foo", TextAnchor.MiddleCenter, "hello@125,1650|world foo@105,1670")]
    [InlineData("hello world foo", TextAnchor.LowerRight, "hello@150,1680|world foo@110,1700")]
    [InlineData("ab\n\ncd", TextAnchor.UpperLeft, "ab@100,1620|cd@100,1660")]          // an empty line keeps its height
    [InlineData("abcdefghijkl", TextAnchor.UpperLeft, "abcdefghij@100,1620|kl@100,1640")] // a word wider than the rect breaks
    [InlineData("one   two", TextAnchor.UpperRight, "one   two@110,1620")]
    [InlineData("aaaa bbbb    cc", TextAnchor.UpperLeft, "aaaa bbbb@100,1620|cc@100,1640")] // spaces at a break vanish
    [InlineData("ああああああああああいい", TextAnchor.UpperLeft, "ああああああああああ@100,1620|いい@100,1640")]
    public void Lines_wrap_and_align_in_the_rect(string content, TextAnchor align, string expected)
    {
        using var host = UIKit.Host();
        Label(content, align);
        host.RunFrame();
        Assert.Equal(expected, Lines());
    }

    [Fact]
    public void Preferred_size_is_the_widest_line_and_the_wrapped_height()
    {
        using var host = UIKit.Host();
        var t = Label("hello world foo", TextAnchor.UpperLeft);
        t.LineSpacing = 1.5f;
        // The preferred width ignores the rect and wrapping: 15 characters of 10 each.
        Assert.Equal(150, t.PreferredWidth);
        // Two lines: 20 + 10 extra spacing + 20.
        Assert.Equal(50, t.PreferredHeight);
        t.WordWrap = false;
        // A single line gets no extra spacing, since spacing is added between lines.
        Assert.Equal(20, t.PreferredHeight);
    }

    [Fact]
    public void Rich_text_colours_and_sizes_runs()
    {
        using var host = UIKit.Host();
        // 300 wide keeps all runs on one line, so their offsets along it can be checked.
        var t = Label("<color=#FF0000>red</color> <size=40>big</size>", TextAnchor.UpperLeft, width: 300);
        t.Color = Color.Black;
        host.RunFrame();
        var cmds = UIKit.Commands(DrawKind.Text);
        Assert.Equal(new[] { "red", " ", "big" }, cmds.Select(c => c.Text));
        Assert.Equal(Color.Red, cmds[0].Color);
        Assert.Equal(Color.Black, cmds[1].Color);
        Assert.Equal(40, cmds[2].FontSize);
        // The big run starts after "red" (30) and the space (10), both measured at size 20.
        Assert.Equal(100 + 30 + 10, cmds[2].Origin.X);
        // Runs share a bottom: the small ones sit 20 lower than the big one.
        Assert.Equal(cmds[2].Origin.Y + 20, cmds[0].Origin.Y);
    }

    /// <summary>
    /// A well-formed tag is removed even when it is unclosed or closes nothing. An unknown tag, or
    /// one whose value can't be used (five hex digits, an empty colour, a size of 0 or less), stays
    /// as plain text.
    /// </summary>
    [Theory]
    [InlineData("<color=red><size=30>a</color>b</size>c", "abc")]
    [InlineData("<color=red>never closed", "never closed")]
    [InlineData("</color>stray</size>", "stray")]
    [InlineData("<color=#12345>x", "<color=#12345>x")]
    [InlineData("<color=>x", "<color=>x")]
    [InlineData("<size=abc>x<size=0>y<size=-3>z", "<size=abc>x<size=0>y<size=-3>z")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<<color=blue>>", "<>")]
    [InlineData("<", "<")]
    [InlineData("<b>bold</b>", "<b>bold</b>")]
    [InlineData("", "")]
    public void Bad_tags_never_throw_and_show_what_they_can(string content, string visible)
    {
        Assert.Equal(visible, RichText.Strip(content));
        using var host = UIKit.Host();
        using var logs = new LogCapture();
        Label(content, TextAnchor.MiddleCenter);
        host.RunFrame();
        // An exception that the frame logged instead of throwing would otherwise go unnoticed.
        Assert.Empty(logs.Messages(LogLevel.Exception));
        // Spaces are left out of the comparison because a space at a line break isn't drawn:
        // "never closed" needs 120 and wraps in the 100-wide rect.
        Assert.Equal(visible.Replace(" ", ""), string.Concat(UIKit.Commands(DrawKind.Text).Select(c => c.Text)).Replace(" ", ""));
    }

    [Fact]
    public void Wrongly_nested_tags_close_each_kind_on_its_own()
    {
        // Colour and size are tracked apart, so </color> ends the red while size 30, opened later,
        // stays in force for "b".
        var spans = RichText.Parse("<color=red><size=30>a</color>b</size>c", Color.White, 10);
        Assert.Equal(new StyledSpan("a", Color.FromHex(0xFF0000), 30), spans[0]);
        Assert.Equal(new StyledSpan("b", Color.White, 30), spans[1]);
        Assert.Equal(new StyledSpan("c", Color.White, 10), spans[2]);
    }

    [Fact]
    public void Text_size_and_outline_follow_the_canvas_scale()
    {
        using var host = UIKit.Host(540, 960);
        var t = Label("hi", TextAnchor.UpperLeft);
        t.OutlineWidth = 4;
        host.RunFrame();
        var c = Assert.Single(UIKit.Commands(DrawKind.Text));
        // The window is half the reference size, so size 20 draws at 10. The origin is (100 * 0.5,
        // 960 - 300 * 0.5) = (50, 810).
        Assert.Equal(10, c.FontSize);
        Assert.Equal(2, c.OutlineWidth);
        Assert.Equal(new Vector2(50, 810), c.Origin);
    }
}
