using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class HitTestTests
{
    // At 1080 x 1920 (one pixel per unit): canvas "Low" (sort 0) holds Back (full screen) and
    // Front (400 x 400, centred) with a child Chip reaching 100 past Front's right edge;
    // canvas "High" (sort 5) holds Popup (100 x 100, centred).
    static Dictionary<string, Component> Build()
    {
        var low = UIKit.Canvas("Low", 0);
        var high = UIKit.Canvas("High", 5);
        var back = UIKit.Box("Back", low, 1080, 1920);
        var front = UIKit.Box("Front", low, 400, 400);
        var chip = UIKit.Box("Chip", front, 100, 100, x: 200);
        var popup = UIKit.Box("Popup", high, 100, 100);
        return new() { ["Low"] = low, ["High"] = high, ["Back"] = back, ["Front"] = front, ["Chip"] = chip, ["Popup"] = popup };
    }

    [Theory]
    [InlineData("", 540, 960, "Popup")]               // the higher canvas wins
    [InlineData("", 600, 960, "Front")]
    [InlineData("", 100, 100, "Back")]
    [InlineData("", 780, 960, "Chip")]                // a child sticking out still hits
    [InlineData("highPassThrough", 540, 960, "Front")] // group on High lets touches through
    [InlineData("highBelow", 540, 960, "Front")]      // sort order below Low
    [InlineData("highGroupNotInteractable", 540, 960, "Popup")] // still blocks
    [InlineData("frontInactive", 700, 960, "Back")]
    [InlineData("frontNotTarget", 600, 960, "Back")]
    [InlineData("frontNotTarget", 780, 960, "Chip")]  // only Front itself stops taking touches
    [InlineData("frontMasked", 780, 960, "Back")]     // the mask clips the part of Chip outside Front
    [InlineData("frontMasked", 730, 960, "Chip")]
    [InlineData("backOverride", 700, 960, "Back")]    // Back drawn above its siblings...
    [InlineData("backOverride", 540, 960, "Popup")]   // ...but still below the higher canvas
    [InlineData("frontGroupPassThrough", 700, 960, "Back")]
    [InlineData("frontGroupPassThrough", 780, 960, "Back")] // the group covers Front's subtree
    [InlineData("", 2000, 960, null)]
    public void Topmost_raycast_target_is_hit(string setup, float x, float y, string? expected)
    {
        using var host = UIKit.Host();
        var o = Build();
        switch (setup)
        {
            case "highPassThrough": o["High"].AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "highBelow": ((Canvas)o["High"]).SortOrder = -1; break;
            case "highGroupNotInteractable": o["High"].AddComponent<CanvasGroup>().Interactable = false; break;
            case "frontInactive": o["Front"].Object.SetActive(false); break;
            case "frontNotTarget": ((Graphic)o["Front"]).RaycastTarget = false; break;
            case "frontMasked": o["Front"].AddComponent<RectMask>(); break;
            case "backOverride": ((Graphic)o["Back"]).OverrideSorting = true; ((Graphic)o["Back"]).SortingOrder = 1; break;
            case "frontGroupPassThrough": o["Front"].AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
        }
        host.RunFrame();
        var hit = EventSystem.Current.HitTest(new Vector2(x, y));
        Assert.Equal(expected, hit?.Name);
    }

    [Fact]
    public void Pointer_over_UI_is_reported_only_above_a_target()
    {
        using var host = UIKit.Host();
        var canvas = UIKit.Canvas();
        UIKit.Box("Button", canvas, 200, 200);
        host.TouchDown(new Vector2(540, 960));
        host.RunFrame();
        Assert.True(EventSystem.Current.IsPointerOverUI(0));
        host.TouchMove(new Vector2(100, 100));
        host.RunFrame();
        Assert.False(EventSystem.Current.IsPointerOverUI(0));
        Assert.False(EventSystem.Current.IsPointerOverUI(1));
    }

    [Fact]
    public void All_targets_under_a_point_come_topmost_first()
    {
        using var host = UIKit.Host();
        Build();
        host.RunFrame();
        var names = UISystem.Current.RaycastAll(new Vector2(540, 960)).Select(g => g.Name);
        Assert.Equal(new[] { "Popup", "Front", "Back" }, names);
    }
}
