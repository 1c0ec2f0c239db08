using Engine.UI;

namespace Engine.Tests.UI;

public class MaterialDrawTests
{
    [Theory]
    // vertical pos, blend rate -> clipped, quad top (screen y, down), grey carried, drawn at all
    [InlineData(0f, 0f, false, 910f, 0f, true)]
    [InlineData(0f, 1f, false, 910f, 1f, true)]
    [InlineData(0.5f, 0.25f, true, 860f, 0.25f, true)]    // half a height up, inside its own box
    [InlineData(-1f, 1f, false, 0f, 0f, false)]          // fully below: nothing shows
    [InlineData(0f, 3f, false, 910f, 1f, true)]          // the blend is held to 0..1
    public void An_image_rolls_inside_its_rectangle_and_greys_by_its_material(float pos, float blend, bool clipped, float top, float grey, bool drawn)
    {
        using var host = UIKit.Host();
        var canvas = UIKit.Canvas();
        var img = UIKit.Box("Digit", canvas, 100, 100);
        img.Material = new Material("digit");
        img.Material.SetFloat(Material.VerticalPos, pos);
        img.Material.SetFloat(Material.BlendRate, blend);
        host.RunFrame();
        var quads = UIKit.Commands(DrawKind.Quad);
        var clips = UIKit.Commands(DrawKind.PushClip);
        Assert.Equal(drawn ? 1 : 0, quads.Count);
        Assert.Equal(clipped ? 1 : 0, clips.Count);
        if (!drawn) return;
        Assert.Equal(top, quads[0].P0.Y, 1);
        Assert.Equal(grey, quads[0].Grey, 3);
        if (clipped)
        {
            // The clip is the image's own box.
            Assert.Equal(910f, clips[0].Clip.Y, 1);
            Assert.Equal(100f, clips[0].Clip.Height, 1);
        }
    }
}
