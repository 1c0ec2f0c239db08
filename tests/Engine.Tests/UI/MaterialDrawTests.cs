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

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 30f)]
    [InlineData(390.5f, 30.5f)]     // whole turns drop out
    [InlineData(-90f, -90f)]
    public void An_image_turns_its_hue_by_its_materials_degree_offset(float offset, float hue)
    {
        using var host = UIKit.Host();
        var canvas = UIKit.Canvas();
        var img = UIKit.Box("Rainbow", canvas, 100, 100);
        img.Material = new Material("rainbow");
        img.Material.SetFloat(Material.DegOffset, offset);
        host.RunFrame();
        Assert.Equal(hue, Assert.Single(UIKit.Commands(DrawKind.Quad)).Hue, 3);
    }

    [Fact]
    public void A_twisted_image_sways_in_rows_that_join_and_straightens_at_zero()
    {
        using var host = UIKit.Host();
        var canvas = UIKit.Canvas();
        var img = UIKit.Box("Cry", canvas, 360, 160);
        img.Material = new Material("cry");
        img.Material.SetFloat(Material.Twist, 60);
        img.Material.SetFloat(Material.SinWave, 10);
        host.RunFrame();
        var rows = UIKit.Commands(DrawKind.Quad);
        Assert.Equal(Image.TwistStrips, rows.Count);
        // Rows run from the bottom (screen y 1040) up to the top (880); each row's top edge is the next one's bottom edge.
        Assert.Equal(1040f, rows[0].P3.Y, 2);
        Assert.Equal(880f, rows[^1].P0.Y, 2);
        for (int k = 0; k + 1 < rows.Count; k++)
        {
            Assert.Equal(rows[k].P0, rows[k + 1].P3);
            Assert.Equal(rows[k].P1, rows[k + 1].P2);
            Assert.Equal(rows[k].Uv0.Y, rows[k + 1].Uv1.Y, 5);
        }
        Assert.Equal((0f, 1f), (rows[^1].Uv0.Y, rows[0].Uv1.Y));
        // The bottom row stays in place; the top moves by a sixth of the width times sin(10).
        Assert.Equal(360f, rows[0].P3.X, 2);
        Assert.Equal(360f + 60f * MathF.Sin(10f), rows[^1].P0.X, 2);
        Assert.Equal(360f, rows[^1].P1.X - rows[^1].P0.X, 2);

        img.Material.SetFloat(Material.Twist, 0);
        host.RunFrame();
        var q = Assert.Single(UIKit.Commands(DrawKind.Quad));
        Assert.Equal((360f, 880f), (q.P0.X, q.P0.Y));
    }
}
