/*
 * Paints two item pictures back to front, so the order of the Fill calls decides what hides what.
 * A part gets its outline by filling its shape grown by a few pixels in the shared Ink colour,
 * then filling the shape itself on top. Bomb paints straight onto the canvas it returns, while
 * Hammer paints an upright picture on a second canvas and copies that over turned.
 */
namespace AssetGen;

/// <summary>Full-colour item marks for blocks and buttons (200x200).</summary>
public static class Items
{
    static readonly Col Ink = Col.Hex("#3A2833");

    public static Canvas Bomb()
    {
        var c = new Canvas(200, 200);
        float cx = 92, cy = 116, r = 60;
        var body = Shapes.Circle(cx, cy, r);
        c.Fill(Shapes.Ellipse(cx, 184, 56, 10), Col.Black.WithA(0.18f), blur: 5);
        var cap = Shapes.RRect(100, 40, 140, 70, 7).Rotate(120, 55, 45);
        c.Fill(cap.Grow(4), Ink);
        c.Fill(cap, Paints.Vertical(40, Col.Hex("#8C90A8"), 70, Col.Hex("#4E5268")));
        var fuse = Shapes.Arc(164, 50, 26, 185, 265, 8);
        c.Fill(fuse.Grow(3), Ink);
        c.Fill(fuse, Col.Hex("#D9B07A"));
        // Painted after the cap so the ball covers the cap's lower end; swapped, the cap would lie
        // on top of the ball.
        c.Fill(body.Grow(4), Ink);
        c.Fill(body, Paints.Radial(cx - 22, cy - 26, 100, (0, Col.Hex("#7B7F99")), (0.45f, Col.Hex("#3E4158")), (1, Col.Hex("#1E2030"))));
        c.Fill(Shapes.Intersect(body, Shapes.Ellipse(cx - 24, cy - 28, 20, 12).Rotate(cx - 24, cy - 28, -35)), Col.White.WithA(0.6f), blur: 2);
        c.Fill(Shapes.Circle(cx + 26, cy + 24, 5), Col.White.WithA(0.2f), blur: 2);
        // spark at the end of the fuse
        float sx = 166, sy = 24;
        c.Fill(Shapes.Circle(sx, sy, 14), Col.Hex("#FFB030").WithA(0.7f), blur: 10);
        var sp = Shapes.Round(Shapes.Poly(Shapes.StarPts(sx, sy, 22, 0.35f, 8, -90)), 1.5f);
        c.Fill(sp, Col.Hex("#FFB030"));
        c.Fill(Shapes.Round(Shapes.Poly(Shapes.StarPts(sx, sy, 13, 0.4f, 8, -70)), 1), Col.Hex("#FFF3B0"));
        return c;
    }

    public static Canvas Hammer()
    {
        var c = new Canvas(200, 200);
        var t = new Canvas(200, 200);
        var handle = Shapes.RRect(88, 74, 112, 186, 12);
        var head = Shapes.RRect(36, 22, 164, 80, 16);
        var band = Shapes.RRect(82, 18, 118, 84, 6);
        t.Fill(handle.Grow(4), Ink);
        t.Fill(handle, Paints.Linear(88, 0, 112, 0, (0, Col.Hex("#F2B66E")), (0.5f, Col.Hex("#D98E3E")), (1, Col.Hex("#B06A26"))));
        t.Fill(Shapes.Intersect(handle, Shapes.RRect(92, 90, 98, 180, 3)), Col.White.WithA(0.35f));
        t.Fill(head.Grow(4), Ink);
        t.Fill(head, Paints.Vertical(22, Col.Hex("#C7CCE0"), 80, Col.Hex("#6E748F")));
        // Taking away a copy moved 8 px down leaves only a strip along the top edge, here y 22 to
        // 30.
        t.Fill(Shapes.Subtract(head, head.Move(0, 8)), Col.White.WithA(0.55f));
        t.Fill(band.Grow(4), Ink);
        t.Fill(band, Paints.Vertical(18, Col.Hex("#FF9AAE"), 84, Col.Hex("#E8508E")));
        t.Fill(Shapes.Subtract(band, band.Move(0, 6)), Col.White.WithA(0.5f));
        // The shadow goes on the final canvas, not on t, so it stays flat on the ground when the
        // hammer is turned.
        c.Fill(Shapes.Ellipse(100, 186, 50, 9), Col.Black.WithA(0.18f), blur: 5);
        c.DrawRotated(t, 100, 96, 0.86f, -35);
        return c;
    }
}
