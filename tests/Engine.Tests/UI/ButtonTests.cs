/*
 * Drives buttons and toggles with simulated touches and checks the clicks, tints and states that
 * follow. Each test creates a host with a window size, builds its canvas, then runs frames so that
 * input and state changes have taken effect before it asserts. The button tests share Scene, whose
 * log gains an entry for each listener call, while the toggle test lays out its own canvas. Touch
 * points are window pixels with y pointing up, so canvas units must be halved in the 540 x 960
 * window.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ButtonTests
{
    // A 540 x 960 window (half scale): the button is 300 x 120 units at the centre, so 150 x 60
    // pixels around (270, 480); "Other" is a box near the bottom at (270, 100).
    static (Button button, List<string> log) Scene()
    {
        var canvas = UIKit.Canvas();
        var img = UIKit.Box("Play", canvas, 300, 120);
        var button = img.AddComponent<Button>();
        UIKit.Box("Other", canvas, 300, 120, y: -760);
        var log = new List<string>();
        // Added before the button is returned, so this listener comes first; the throwing-listener
        // test relies on that order.
        button.OnClick.AddListener(() => log.Add("click"));
        return (button, log);
    }

    /// <summary>
    /// The button covers x 195..345 and y 450..510, so tapEdge at (344, 451) is one pixel inside
    /// and tapOutside at x 350 is five pixels beyond the edge.
    /// </summary>
    [Theory]
    [InlineData("tap", 1)]
    [InlineData("tapEdge", 1)]
    [InlineData("tapOutside", 0)]
    [InlineData("upElsewhere", 0)]
    [InlineData("smallWobble", 1)]
    [InlineData("largeDragBack", 0)]
    [InlineData("notInteractable", 0)]
    [InlineData("groupNotInteractable", 0)]
    [InlineData("secondFinger", 1)]
    [InlineData("cancelled", 0)]
    public void Click_happens_only_for_a_tap_on_an_interactable_button(string gesture, int clicks)
    {
        using var host = UIKit.Host(540, 960);
        var (button, log) = Scene();
        host.RunFrame();
        var center = new Vector2(270, 480);
        switch (gesture)
        {
            case "tap": host.Tap(center); break;
            case "tapEdge": host.Tap(new Vector2(270 + 74, 480 - 29)); break;
            case "tapOutside": host.Tap(new Vector2(270 + 80, 480)); break;
            // The finger goes down on the button and up on "Other" (480 - 760 / 2 = 100), so press
            // and release have different targets.
            case "upElsewhere":
                host.TouchDown(center); host.RunFrame();
                host.TouchUp(new Vector2(270, 100)); host.RunFrames(2); break;
            // The finger moves 5 pixels (4 across, 3 up), little enough to remain a tap.
            case "smallWobble":
                host.TouchDown(center); host.RunFrame();
                host.TouchMove(center + new Vector2(4, 3)); host.RunFrame();
                host.TouchUp(center + new Vector2(4, 3)); host.RunFrames(2); break;
            // The release is back on the button, so only the 200 pixel excursion in between can
            // suppress the click.
            case "largeDragBack":
                host.TouchDown(center); host.RunFrame();
                host.TouchMove(center + new Vector2(0, 200)); host.RunFrame();
                host.TouchMove(center); host.RunFrame();
                host.TouchUp(center); host.RunFrames(2); break;
            case "notInteractable": button.Interactable = false; host.Tap(center); break;
            // The group goes on the canvas, the button's parent; the button's own Interactable
            // stays true and the block must come from the ancestor.
            case "groupNotInteractable": button.Transform.Parent!.Object.AddComponent<CanvasGroup>().Interactable = false; host.Tap(center); break;
            case "secondFinger": host.Tap(center, finger: 3); break;
            case "cancelled":
                host.TouchDown(center); host.RunFrame();
                host.Runtime.Input.Report(0, false, center, cancel: true); host.RunFrames(2); break;
        }
        Assert.Equal(clicks, log.Count);
    }

    [Fact]
    public void Pressed_and_disabled_tints_apply_to_the_target_graphic()
    {
        using var host = UIKit.Host(540, 960);
        var (button, _) = Scene();
        // With no fade a tint reaches its final colour within one frame, which the exact
        // comparisons below depend on.
        button.Colors = new ColorBlock(Color.White, new Color(0.5f, 0.5f, 0.5f), new Color(1, 1, 1, 0.25f), FadeDuration: 0);
        var img = button.GetComponent<Image>()!;
        host.RunFrame();
        Assert.Equal(Color.White, img.TintColor);
        host.TouchDown(new Vector2(270, 480));
        host.RunFrame();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), img.TintColor);
        host.TouchUp(new Vector2(270, 480));
        host.RunFrame();
        Assert.Equal(Color.White, img.TintColor);
        button.Interactable = false;
        host.RunFrame();
        Assert.Equal(new Color(1, 1, 1, 0.25f), img.TintColor);
        // The tint reaches the draw list.
        Assert.Equal(0.25f, UIKit.Commands(DrawKind.Quad).First().Color.A, 0.001f);
    }

    [Fact]
    public void Click_bubbles_from_a_child_label_and_a_throwing_listener_does_not_stop_the_others()
    {
        using var host = UIKit.Host(540, 960);
        var (button, log) = Scene();
        // The label is stretched over the button, so the tap lands on the label and the click has
        // to travel up to its parent.
        var label = SceneObject.CreateUI("Label", button.Transform).AddComponent<Text>();
        label.RectTransform.Stretch();
        label.Content = "Play";
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener fault"));
        button.OnClick.AddListener(() => log.Add("after"));
        // Capturing starts before the tap, because the listener's exception is expected in the log
        // rather than thrown out of Tap.
        using var logs = new LogCapture();
        host.Tap(new Vector2(270, 480));
        Assert.Equal(new[] { "click", "after" }, log);
        Assert.True(logs.Contains("listener fault"));
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        using var host = UIKit.Host(1080, 1920);
        var canvas = UIKit.Canvas();
        var group = canvas.AddComponent<ToggleGroup>();
        var a = UIKit.Box("A", canvas, 100, 100, x: -200).AddComponent<Toggle>();
        var b = UIKit.Box("B", canvas, 100, 100, x: 200).AddComponent<Toggle>();
        var check = UIKit.Box("Check", b, 50, 50);
        b.Graphic = check;
        a.Group = group; b.Group = group;
        // Switched on before the listener is added, so the recorded changes hold only what the tap
        // causes: a single false.
        a.IsOn = true;
        var changes = new List<bool>();
        a.OnValueChanged.AddListener(changes.Add);
        host.RunFrame();
        Assert.False(check.Enabled);
        // B's centre: 540 + 200 across at one pixel per unit, half the height up.
        host.Tap(new Vector2(740, 960));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Assert.True(check.Enabled);
        Assert.Equal(new[] { false }, changes);
        host.Tap(new Vector2(740, 960)); // the only one on stays on
        Assert.True(b.IsOn);
    }
}
