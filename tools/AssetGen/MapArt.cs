/*
 * Draws the map's pictures from plain shapes and hands each one to the output under a "Map/" name.
 * Build is the way in: it draws the island, both grounds and one picture per entry of Buildings,
 * and adds what Put returns to the caller's list in that order. Each picture is layered from back
 * to front, starting with a soft shadow, and takes its colours from the shared palette above the
 * methods.
 */
namespace AssetGen;

/// <summary>The map's pictures: the island, the ground of an area (closed and open) and the five buildings of a page.</summary>
public static class MapArt
{
    static readonly Col Ink = Col.Hex("#4A3B35");
    static readonly Col Grass = Col.Hex("#8ED081"), Roof = Col.Hex("#FF7690"), Wall = Col.Hex("#FFF4E4"),
        Wood = Col.Hex("#B07A4F"), Leaf = Col.Hex("#5CC65C"), Sky = Col.Hex("#3FB8E8"), Gold = Col.Hex("#F7B731"), Stone = Col.Hex("#C9C2D6");

    /// <summary>
    /// Each name is both the end of the output name and the key of the switch in Building. A name
    /// added here without a case of its own gets the default picture, as "tower" does.
    /// </summary>
    public static readonly string[] Buildings = ["house", "tree", "shop", "windmill", "tower"];

    public static void Build(Output o, List<Canvas> misc)
    {
        misc.Add(o.Put("Map/island", Island(), [80, 80, 80, 80]));
        misc.Add(o.Put("Map/ground_open", Ground(true)));
        misc.Add(o.Put("Map/ground_close", Ground(false)));
        foreach (var b in Buildings) misc.Add(o.Put("Map/" + b, Building(b)));
    }

    static Canvas Island()
    {
        var c = new Canvas(240, 240);
        // The corners start 8 px in and have a radius of 72, so they end 80 px from the left and
        // top, matching the 80s Build passes to Put.
        var body = Shapes.RRect(8, 8, 232, 224, 72);
        c.Fill(body.Move(0, 8), Sky.Dark(0.15f).WithA(0.5f), blur: 6);
        c.Fill(body, Col.White);
        c.Fill(body.Grow(-10), Paints.Vertical(20, Col.White, 220, Col.White.Dark(0.06f)));
        return c;
    }

    static Canvas Ground(bool open)
    {
        var c = new Canvas(260, 120);
        // Both states share this patch, so their outline and shadow are the same and only the
        // colours and stones differ.
        var patch = Shapes.Ellipse(130, 62, 120, 48);
        c.Fill(patch.Move(0, 6), Ink.WithA(0.18f), blur: 4);
        if (open)
        {
            c.Fill(patch, Grass.Dark(0.12f));
            c.Fill(Shapes.Ellipse(130, 56, 108, 38), Grass.Light(0.25f));
        }
        else
        {
            c.Fill(patch, Stone.Dark(0.1f));
            c.Fill(Shapes.Ellipse(130, 56, 108, 38), Stone);
            // Five stones in a zigzag: x runs 62, 96, 130, 164, 198 while y switches between 56
            // and 64.
            for (int i = 0; i < 5; i++) c.Fill(Shapes.Circle(62 + i * 34, 56 + (i % 2) * 8, 5), Stone.Dark(0.2f));
        }
        return c;
    }

    public static Canvas Building(string name)
    {
        var c = new Canvas(200, 200);
        // Centred at y 186 because the buildings end at y 184; a new one should stand on that line
        // too.
        Sdf shadow = Shapes.Ellipse(100, 186, 70, 10);
        c.Fill(shadow, Ink.WithA(0.2f), blur: 4);
        switch (name)
        {
            case "house":
                c.Fill(Shapes.RRect(44, 90, 156, 184, 10), Wall);
                c.Fill(Shapes.Round(Shapes.Poly((30, 96), (100, 30), (170, 96)), 8), Roof);
                c.Fill(Shapes.RRect(86, 128, 114, 184, 6), Wood);
                c.Fill(Shapes.RRect(56, 110, 78, 132, 4), Sky.Light(0.3f));
                c.Fill(Shapes.RRect(122, 110, 144, 132, 4), Sky.Light(0.3f));
                break;
            case "tree":
                c.Fill(Shapes.RRect(88, 110, 112, 184, 8), Wood);
                c.Fill(Shapes.Union(Shapes.Circle(100, 70, 44), Shapes.Circle(66, 104, 32), Shapes.Circle(134, 104, 32)), Leaf);
                c.Fill(Shapes.Circle(84, 56, 12), Leaf.Light(0.35f));
                break;
            case "shop":
                c.Fill(Shapes.RRect(36, 84, 164, 184, 10), Wall);
                // Four awning panels, each 35 wide, run from x 30 to 170 in turn blue and white.
                for (int i = 0; i < 4; i++)
                    c.Fill(Shapes.Round(Shapes.Poly((30 + i * 35, 64), (65 + i * 35, 64), (65 + i * 35, 96), (30 + i * 35, 96)), 3), i % 2 == 0 ? Sky : Col.White);
                c.Fill(Shapes.RRect(52, 116, 148, 148, 6), Sky.Light(0.4f));
                c.Fill(Shapes.Circle(100, 40, 16), Gold);
                break;
            case "windmill":
                c.Fill(Shapes.Round(Shapes.Poly((70, 184), (80, 80), (120, 80), (130, 184)), 6), Wall.Dark(0.05f));
                c.Fill(Shapes.RRect(90, 150, 110, 184, 6), Wood);
                // Each blade is drawn pointing up from the hub at (100, 78), then turned about it;
                // steps of 90 degrees from 20 give an even, tilted cross. The hub comes last to
                // cover the inner ends.
                foreach (var deg in new[] { 20f, 110f, 200f, 290f })
                    c.Fill(Shapes.RRect(94, 10, 106, 78, 6).Rotate(100, 78, deg), Roof);
                c.Fill(Shapes.Circle(100, 78, 10), Gold);
                break;
            default:
                c.Fill(Shapes.RRect(66, 70, 134, 184, 10), Stone);
                c.Fill(Shapes.RRect(56, 56, 144, 80, 6), Stone.Dark(0.12f));
                c.Fill(Shapes.Round(Shapes.Poly((62, 58), (100, 10), (138, 58)), 6), Gold);
                c.Fill(Shapes.RRect(88, 100, 112, 130, 10), Sky.Light(0.3f));
                c.Fill(Shapes.RRect(86, 150, 114, 184, 8), Wood);
                break;
        }
        return c;
    }
}
