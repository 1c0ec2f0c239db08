/*
 * Describes each icon as a distance function in a 100-unit box and paints it at a chosen pixel
 * size. Shape picks the geometry by name, calling small helpers for icons whose parts are shared,
 * rotated or repeated. Fit then maps that geometry into a pixel box. Glyph, Tinted and Button all
 * follow this path and return a new square canvas: the first two fill the bare icon in one colour,
 * and Button builds a shaded disc beneath it. All pairs each name with a colour that suits Button.
 */
namespace AssetGen;

/// <summary>Icon shapes in a 100-unit box, drawn white, and round coloured buttons around them.</summary>
public static class Icons
{
    static readonly Col Pink = Col.Hex("#FF7690"), Sky = Col.Hex("#3FB8E8"), Gold = Col.Hex("#F7B731"),
        Green = Col.Hex("#5CC65C"), Coral = Col.Hex("#EF6351"), Orange = Col.Hex("#F59E3A"), Violet = Col.Hex("#8E6CE0");

    /// <summary>
    /// Each name needs a case in Shape, which throws ArgumentException for an unknown one.
    /// </summary>
    public static readonly (string name, Col color)[] All =
    [
        ("heart", Pink), ("heart_empty", Pink), ("home", Sky), ("map", Sky), ("settings", Sky), ("back", Sky),
        ("pause", Sky), ("play", Pink), ("close", Coral), ("cup", Gold), ("crown", Gold), ("star", Gold),
        ("lock", Violet), ("check", Green), ("coin", Gold), ("gift", Pink), ("sound_on", Sky), ("sound_off", Sky),
        ("music_on", Sky), ("music_off", Sky), ("vibration", Sky), ("moon", Violet), ("hammer", Orange),
        ("bomb", Coral), ("video", Pink), ("wifi_off", Pink), ("sun", Orange), ("mail", Sky),
    ];

    /// <summary>
    /// Shared by both sound icons. It ends near x = 50, which leaves the right half of the box for
    /// the waves or the cross.
    /// </summary>
    static Sdf Speaker() => Shapes.Round(Shapes.Poly((18, 40), (32, 40), (50, 24), (50, 76), (32, 60), (18, 60)), 4);
    static Sdf Note()
    {
        var h1 = Shapes.Ellipse(32, 74, 13, 10).Rotate(32, 74, -20);
        var h2 = Shapes.Ellipse(72, 66, 13, 10).Rotate(72, 66, -20);
        // Each stem stands 11 units right of its note head's centre, inside the tilted ellipse, so
        // head and stem join. The right note sits 8 units higher, and the beam slopes to match.
        var st1 = Shapes.Capsule(43, 72, 43, 26, 4.5f);
        var st2 = Shapes.Capsule(83, 64, 83, 18, 4.5f);
        var beam = Shapes.Round(Shapes.Poly((43, 22), (83, 13), (83, 27), (43, 36)), 2);
        return Shapes.Union(h1, h2, st1, st2, beam);
    }
    static Sdf Hammer()
    {
        var head = Shapes.RRect(22, 14, 78, 40, 8);
        var band = Shapes.RRect(40, 12, 60, 42, 3);
        var handle = Shapes.RRect(43, 36, 57, 90, 7);
        // The parts above are laid out upright, then tilted and shrunk as one. Edit them in
        // upright coordinates; the 0.95 scale pulls the tilted ends in towards the centre.
        return Shapes.Union(head, band, handle).Rotate(50, 52, -40).Scale(50, 50, 0.95f);
    }
    static Sdf Bomb()
    {
        var body = Shapes.Circle(45, 59, 30);
        var cap = Shapes.RRect(52, 22, 72, 38, 4).Rotate(62, 30, 45);
        // This quarter circle starts at (66, 30), inside the cap, and ends at (80, 16), next to
        // the spark's centre. Moving the cap or the spark means moving the arc as well.
        var fuse = Shapes.Arc(80, 30, 14, 180, 270, 5);
        var spark = Shapes.Star(82, 14, 11, 0.42f, 1);
        return Shapes.Union(body, cap, fuse, spark);
    }

    /// <summary>
    /// Holes are made with Subtract, so the background shows through them and the icon works in any
    /// colour. The crossed-out music and wifi icons first cut a wide slash and then add a thinner
    /// one: radius 10 cut and 5 drawn leaves a 5-unit gap on each side of the line. The door of
    /// "home" is cut down to 100, past the wall's bottom at 86, so it stays open below. Each call
    /// builds its shape anew.
    /// </summary>
    public static Sdf Shape(string name) => name switch
    {
        "heart" => Shapes.Heart(50, 50, 80),
        "heart_empty" => Shapes.Subtract(Shapes.Heart(50, 50, 80), Shapes.Heart(50, 50, 80).Grow(-11)),
        "home" => Shapes.Subtract(Shapes.Union(Shapes.Polyline(13, (12, 50), (50, 17), (88, 50)), Shapes.RRect(24, 42, 76, 86, 8)), Shapes.RRect(42, 60, 58, 100, 6)),
        "map" => Shapes.Subtract(Shapes.Round(Shapes.Poly((14, 26), (38, 16), (62, 26), (86, 16), (86, 74), (62, 84), (38, 74), (14, 84)), 4),
            Shapes.Union(Shapes.Capsule(38, 16, 38, 74, 2.2f), Shapes.Capsule(62, 26, 62, 84, 2.2f))),
        "settings" => Gear(),
        "back" => Shapes.Union(Shapes.Polyline(14, (52, 22), (24, 50), (52, 78)), Shapes.Capsule(28, 50, 80, 50, 7)),
        "pause" => Shapes.Union(Shapes.RRect(25, 20, 43, 80, 7), Shapes.RRect(57, 20, 75, 80, 7)),
        "play" => Shapes.Round(Shapes.Poly((34, 24), (78, 50), (34, 76)), 8),
        "close" => Shapes.Union(Shapes.Capsule(27, 27, 73, 73, 8), Shapes.Capsule(73, 27, 27, 73, 8)),
        "cup" => Shapes.Union(
            Shapes.RRect(26, 14, 74, 30, 4), Shapes.Intersect(Shapes.Circle(50, 28, 24), Shapes.HalfPlaneBelow(28)),
            Shapes.Arc(26, 34, 12, 90, 270, 7), Shapes.Arc(74, 34, 12, -90, 90, 7),
            Shapes.RRect(44, 50, 56, 72, 2), Shapes.RRect(30, 72, 70, 86, 5)),
        "crown" => Shapes.Union(Shapes.Round(Shapes.Poly((16, 76), (14, 34), (33, 52), (50, 26), (67, 52), (86, 34), (84, 76)), 4),
            Shapes.Circle(14, 32, 7), Shapes.Circle(50, 22, 7), Shapes.Circle(86, 32, 7), Shapes.RRect(16, 78, 84, 88, 4)),
        "star" => Shapes.Star(50, 53, 44, 0.5f, 5),
        "lock" => Shapes.Union(Shapes.Subtract(Shapes.RRect(22, 44, 78, 88, 10), Shapes.Union(Shapes.Circle(50, 62, 7), Shapes.Capsule(50, 62, 50, 76, 3.5f))),
            Shapes.Arc(50, 42, 17, 180, 360, 10), Shapes.Capsule(33, 42, 33, 48, 5), Shapes.Capsule(67, 42, 67, 48, 5)),
        "check" => Shapes.Polyline(15, (22, 52), (42, 72), (78, 31)),
        "coin" => Shapes.Union(Shapes.Subtract(Shapes.Circle(50, 50, 42), Shapes.Circle(50, 50, 33)), Shapes.Star(50, 52, 22, 0.5f, 2)),
        "gift" => Shapes.Union(
            Shapes.Subtract(Shapes.Union(Shapes.RRect(20, 48, 80, 88, 6), Shapes.RRect(13, 32, 87, 48, 6)),
                Shapes.Union(Shapes.Capsule(43, 30, 43, 92, 1.8f), Shapes.Capsule(57, 30, 57, 92, 1.8f), Shapes.Capsule(10, 48, 90, 48, 1.8f))),
            Shapes.Ellipse(38, 22, 13, 9).Rotate(38, 22, 25).Ring(6), Shapes.Ellipse(62, 22, 13, 9).Rotate(62, 22, -25).Ring(6)),
        "sound_on" => Shapes.Union(Speaker(), Shapes.Arc(50, 50, 18, -45, 45, 8), Shapes.Arc(50, 50, 32, -45, 45, 8)),
        "sound_off" => Shapes.Union(Speaker(), Shapes.Capsule(62, 38, 84, 62, 5), Shapes.Capsule(84, 38, 62, 62, 5)),
        "music_on" => Note(),
        "music_off" => Shapes.Union(Shapes.Subtract(Note(), Shapes.Capsule(14, 14, 86, 86, 10)), Shapes.Capsule(16, 16, 84, 84, 5)),
        "vibration" => Shapes.Union(Shapes.Subtract(Shapes.RRect(33, 16, 67, 84, 9), Shapes.RRect(40, 25, 60, 68, 3)),
            Shapes.Polyline(6, (22, 30), (14, 40), (22, 50), (14, 60), (22, 70)), Shapes.Polyline(6, (78, 30), (86, 40), (78, 50), (86, 60), (78, 70))),
        "moon" => Shapes.Subtract(Shapes.Circle(48, 52, 38), Shapes.Circle(66, 40, 30)),
        "hammer" => Hammer(),
        "bomb" => Bomb(),
        "video" => Shapes.Union(Shapes.Subtract(Shapes.RRect(10, 28, 64, 72, 10), Shapes.Round(Shapes.Poly((30, 40), (46, 50), (30, 60)), 1.5f)), Shapes.Round(Shapes.Poly((62, 50), (88, 32), (88, 68)), 4)),
        "wifi_off" => Shapes.Union(Shapes.Subtract(Shapes.Union(Shapes.Arc(50, 78, 58, 225, 315, 8), Shapes.Arc(50, 78, 38, 225, 315, 8), Shapes.Arc(50, 78, 18, 225, 315, 8), Shapes.Circle(50, 80, 8)),
            Shapes.Capsule(14, 14, 86, 86, 11)), Shapes.Capsule(18, 18, 82, 82, 5)),
        "sun" => Sun(),
        "mail" => Shapes.Union(Shapes.Subtract(Shapes.RRect(12, 24, 88, 76, 8), Shapes.RRect(19, 31, 81, 69, 3)), Shapes.Polyline(6, (16, 30), (50, 56), (84, 30))),
        _ => throw new ArgumentException(name),
    };

    static Sdf Sun()
    {
        // The disc's top is at y = 30 and the first ray's rounded end at 22 + 5 = 27, so a 3-unit
        // gap keeps the rays separate. Turning that one ray in 45-degree steps gives all eight.
        var parts = new List<Sdf> { Shapes.Circle(50, 50, 20) };
        for (int i = 0; i < 8; i++)
            parts.Add(Shapes.Capsule(50, 12, 50, 22, 5).Rotate(50, 50, i * 45));
        return Shapes.Union(parts.ToArray());
    }

    /// <summary>A glyph drawn in one colour, for icons shown on white cards.</summary>
    public static Canvas Tinted(string name, Col col, int size = 180)
    {
        var c = new Canvas(size, size);
        // A 6% margin on each side: at 180 pixels the icon's box is 158.4 wide and starts at 10.8.
        // Glyph uses the same margin, so the two line up at equal sizes.
        float pad = size * 0.06f;
        c.Fill(Fit(Shape(name), pad, pad, size - 2 * pad), col);
        return c;
    }

    static Sdf Gear()
    {
        // The teeth reach down to y = 30 while the disc's top is at 19, and this overlap joins
        // them without a seam.
        var parts = new List<Sdf> { Shapes.Circle(50, 50, 31) };
        for (int i = 0; i < 8; i++)
            parts.Add(Shapes.RRect(42, 8, 58, 30, 4).Rotate(50, 50, i * 45));
        // The hole is cut after the union, so it goes through everything joined before it.
        return Shapes.Subtract(Shapes.Union(parts.ToArray()), Shapes.Circle(50, 50, 13));
    }

    /// <summary>Maps a 100-unit shape into a box of size px at (ox, oy).</summary>
    public static Sdf Fit(Sdf unit, float ox, float oy, float size)
    {
        // Points are divided by k to reach unit space, and the distance is multiplied by k to come
        // back to pixels. Without that second step, a later Grow or blur would be measured in icon
        // units. With size 200, k is 2, and the pixel (ox + 100, oy + 50) reads the unit point
        // (50, 25). The size must not be zero.
        float k = size / 100f;
        return (x, y) => unit((x - ox) / k, (y - oy) / k) * k;
    }

    public static Canvas Glyph(string name, int size = 128)
    {
        var c = new Canvas(size, size);
        float pad = size * 0.06f;
        // White lets the icon be tinted when it is shown; Tinted is the variant with the colour
        // painted in.
        c.Fill(Fit(Shape(name), pad, pad, size - 2 * pad), Col.White);
        return c;
    }

    public static Canvas Button(string name, Col col, int size = 160)
    {
        var c = new Canvas(size, size);
        // The disc sits 3 pixels above the middle to leave room for its shadow. At size 160 the
        // radius is 70.4, so the shadow's edge is at 77 + 70.4 + 5 = 152.4 before its blur. These
        // offsets are fixed pixels and do not scale with size.
        float cx = size / 2f, r = size * 0.44f, cy = size / 2f - 3;
        var body = Shapes.Circle(cx, cy, r);
        c.Fill(body.Move(0, 5), col.Deep(0.6f).WithA(0.35f), blur: 4);
        // This darker disc stays visible only as a 4-pixel rim, because the face painted next is
        // that much smaller.
        c.Fill(body, Paints.Vertical(cy - r, col.Deep(0.1f), cy + r, col.Deep(0.35f)));
        var inner = body.Grow(-4);
        c.Fill(inner, Paints.Linear(0, cy - r, 0, cy + r, (0, col.Light(0.35f)), (0.55f, col), (1, col.Deep(0.12f))));
        // Taking away a copy moved 5 pixels down leaves a thin crescent along the upper edge,
        // which reads as a highlight.
        c.Fill(Shapes.Subtract(inner, inner.Move(0, 5)), Col.White.WithA(0.55f), blur: 0.8f);
        // The intersection keeps the gloss 4 pixels inside the face, so it cannot spill onto the
        // rim.
        c.Fill(Shapes.Intersect(inner.Grow(-4), Shapes.Ellipse(cx, cy - r * 0.55f, r * 0.7f, r * 0.38f)), Col.White.WithA(0.2f), blur: 1.5f);
        // The icon's square is 1.1 radii wide. At size 160 its corners lie about 55 pixels from
        // the centre, within the face's 66.4, so a shape that stays in its 100-unit box also stays
        // on the face.
        float gs = r * 1.1f;
        var g = Fit(Shape(name), cx - gs / 2, cy - gs / 2, gs);
        // The icon's own shadow, 3 pixels lower, has to go down before the white icon that covers
        // most of it.
        c.Fill(g.Move(0, 3), col.Deep(0.6f).WithA(0.4f), blur: 2);
        c.Fill(g, Col.White);
        return c;
    }
}
