/*
 * Draws the mission thumbnails and stamps and renders the reward clip as numbered images. Build is
 * the way in and sends its results two ways: thumbnails and stamps go through Put and into the
 * caller's list, while the clip frames are saved straight into a folder below resRoot, next to a
 * small JSON file with the frame rate. Thumb and Stamp supply the background and take the white
 * mark as a shape, either from Icons or from the small shape methods here. ClipFrame depends on
 * nothing but its time, so frames can be drawn in any order.
 */
namespace AssetGen;

/// <summary>
/// The daily missions' pictures: a rounded thumbnail per mission kind, the default and locked
/// thumbnails, the cleared and claimed stamps, and the frames of the reward clip (a gift that
/// bursts open in a ring of rays and sparkles).
/// </summary>
public static class Missions
{
    static readonly Col Pink = Col.Hex("#FF7690"), Sky = Col.Hex("#3FB8E8"), Gold = Col.Hex("#F7B731"),
        Green = Col.Hex("#5CC65C"), Coral = Col.Hex("#EF6351"), Orange = Col.Hex("#F59E3A"), Grey = Col.Hex("#A9A2B5");

    public const int ClipFrames = 24;
    public const int ClipSize = 360;

    public static void Build(Output o, List<Canvas> misc, string resRoot)
    {
        misc.Add(o.Put("Missions/thumb_play", Thumb(Pink, Icons.Shape("play"))));
        misc.Add(o.Put("Missions/thumb_score", Thumb(Gold, Icons.Shape("star"))));
        misc.Add(o.Put("Missions/thumb_continue", Thumb(Pink, Retry())));
        misc.Add(o.Put("Missions/thumb_bomb", Thumb(Coral, Icons.Shape("bomb"))));
        misc.Add(o.Put("Missions/thumb_hammer", Thumb(Orange, Icons.Shape("hammer"))));
        misc.Add(o.Put("Missions/thumb_chain", Thumb(Sky, Chain())));
        misc.Add(o.Put("Missions/thumb_display", Thumb(Green, Tiles3())));
        misc.Add(o.Put("Missions/thumb_default", Thumb(Sky, Icons.Shape("cup"))));
        misc.Add(o.Put("Missions/thumb_lock", Thumb(Grey, Icons.Shape("lock"))));
        misc.Add(o.Put("Missions/stamp", Stamp(Icons.Shape("check"))));
        misc.Add(o.Put("Missions/stamp_got", Stamp(Icons.Shape("gift"))));

        var dir = Path.Combine(resRoot, "Videos", "MissionReward");
        Directory.CreateDirectory(dir);
        // Dividing by ClipFrames - 1 makes the first frame t = 0 and the last exactly t = 1, so
        // ClipFrames must be at least 2. At 12 frames a second, 24 frames last two seconds.
        for (int i = 0; i < ClipFrames; i++) ClipFrame(i / (float)(ClipFrames - 1)).Save(Path.Combine(dir, $"frame_{i:000}.png"));
        File.WriteAllText(Path.Combine(dir, "video.json"), "{\"fps\": 12}\n");
    }

    /// <summary>128 px rounded tile in the kind's colour with the white shape on it.</summary>
    static Canvas Thumb(Col col, Sdf unit)
    {
        var c = new Canvas(128, 128);
        var body = Shapes.RRect(6, 6, 122, 120, 26);
        c.Fill(body.Move(0, 4), col.Deep(0.55f).WithA(0.3f), blur: 4);
        c.Fill(body, Paints.Vertical(6, col.Light(0.2f), 120, col.Deep(0.15f)));
        // Shrinking the tile by 3 and removing a copy moved 4 px down leaves a thin shine just
        // inside the top rim, from about y 9 to 13.
        c.Fill(Shapes.Subtract(body.Grow(-3), body.Grow(-3).Move(0, 4)), Col.White.WithA(0.45f), blur: 0.8f);
        var g = Icons.Fit(unit, 22, 20, 84);
        c.Fill(g.Move(0, 3), col.Deep(0.6f).WithA(0.35f), blur: 2);
        c.Fill(g, Col.White);
        return c;
    }

    /// <summary>
    /// The arc sweeps 310 degrees, from -200 to 110, and leaves a gap of 50; the small triangle is
    /// the arrowhead.
    /// </summary>
    static Sdf Retry() => Shapes.Union(Shapes.Arc(50, 52, 28, -200, 110, 11), Shapes.Round(Shapes.Poly((16, 30), (40, 32), (24, 52)), 3));

    /// <summary>
    /// Two links whose boxes overlap from x 44 to 56, each tilted about its own centre so that they
    /// cross.
    /// </summary>
    static Sdf Chain() => Shapes.Union(
        Shapes.RRect(10, 34, 56, 66, 16).Ring(10).Rotate(33, 50, -30),
        Shapes.RRect(44, 34, 90, 66, 16).Ring(10).Rotate(67, 50, -30));

    /// <summary>
    /// The upper square is centred on x 44, the middle of the 4 px gap between the lower two.
    /// </summary>
    static Sdf Tiles3() => Shapes.Union(Shapes.RRect(10, 54, 42, 86, 7), Shapes.RRect(46, 54, 78, 86, 7), Shapes.RRect(28, 16, 60, 48, 7));

    /// <summary>A round pink stamp: a double rim, a slight tilt and the white mark.</summary>
    static Canvas Stamp(Sdf unit)
    {
        var c = new Canvas(160, 160);
        var disc = Shapes.Circle(80, 80, 70);
        c.Fill(disc.Move(0, 4), Pink.Deep(0.5f).WithA(0.3f), blur: 5);
        c.Fill(disc, Paints.Radial(62, 56, 110, (0, Pink.Light(0.25f)), (1, Pink.Deep(0.12f))));
        c.Fill(Shapes.Circle(80, 80, 60).Ring(4), Col.White.WithA(0.85f));
        c.Fill(Icons.Fit(unit, 40, 38, 80).Rotate(80, 80, -12), Col.White);
        return c;
    }

    /// <summary>One frame at time t (0..1): the gift drops in, shakes, its lid flies off and rays and sparkles burst out.</summary>
    static Canvas ClipFrame(float t)
    {
        int s = ClipSize;
        float cx = s / 2f, cy = s / 2f + 30;
        var c = new Canvas(s, s);
        c.Fill(Shapes.Circle(cx, cy - 20, 170), Paints.Radial(cx, cy - 20, 170, (0, Col.Hex("#FFF4E4")), (1, Col.Hex("#FFE3C8").WithA(0f))));
        // Opening runs from t 0.45 to 0.7 and is clamped outside that span: t 0.575 gives 0.5.
        // Rays, sparkles and lid all follow this one value, which keeps them in step.
        float open = Math.Clamp((t - 0.45f) / 0.25f, 0, 1);
        if (open > 0)
        {
            int rays = 12;
            for (int i = 0; i < rays; i++)
            {
                // Twelve rays stand 30 degrees apart, and t * 40 keeps them turning slowly even
                // after open has reached 1.
                float a = i * 360f / rays + t * 40;
                var ray = Shapes.Round(Shapes.Poly((cx - 8, cy - 60), (cx + 8, cy - 60), (cx + 26, cy - 60 - 150 * open), (cx - 26, cy - 60 - 150 * open)), 2).Rotate(cx, cy - 60, a);
                c.Fill(ray, Col.Hex("#F7C948").WithA(0.35f * open), blur: 3);
            }
            for (int i = 0; i < 8; i++)
            {
                float a = (i * 45 + 20) * MathF.PI / 180f;
                float r = 40 + 120 * open;
                float sx = cx + MathF.Cos(a) * r, sy = cy - 60 + MathF.Sin(a) * r * 0.8f;
                c.Fill(Shapes.Round(Shapes.Poly(Shapes.StarPts(sx, sy, 14 * (1.2f - open * 0.5f), 0.4f, 4, -90)), 1), (i % 2 == 0 ? Col.White : Pink.Light(0.3f)).WithA(1 - open * 0.4f));
            }
        }
        float drop = Math.Clamp(t / 0.2f, 0, 1);
        // The squared rest slows the fall as it lands: at t 0.1 drop is 0.5, so the gift is 0.25 *
        // 200 = 50 px above its place.
        float y = cy - (1 - drop) * (1 - drop) * 200;
        // Shaking starts after the landing at 0.2 and stops when the lid begins to open. With 24
        // frames it shows in frames 6 to 10.
        float shake = t is > 0.25f and < 0.45f ? MathF.Sin(t * 120) * 6 : 0;
        var body = Shapes.RRect(cx - 80, y - 40, cx + 80, y + 90, 14).Rotate(cx, y + 90, shake);
        c.Fill(Shapes.Ellipse(cx, cy + 100, 90, 14), Col.Black.WithA(0.15f), blur: 6);
        c.Fill(body, Paints.Vertical(y - 40, Pink.Light(0.15f), y + 90, Pink.Deep(0.2f)));
        c.Fill(Shapes.RRect(cx - 14, y - 40, cx + 14, y + 90, 3).Rotate(cx, y + 90, shake), Gold);
        float lidUp = open * 150, lidTurn = open * -35;
        var lid = Shapes.RRect(cx - 92, y - 72, cx + 92, y - 36, 10).Move(-open * 40, -lidUp).Rotate(cx, y - 54 - lidUp, lidTurn + shake);
        // The gradient is given in canvas coordinates and does not follow the shape, so it must be
        // raised by lidUp as well. The lid's ribbon below repeats the same Move and Rotate to stay
        // attached.
        c.Fill(lid, Paints.Vertical(y - 72 - lidUp, Pink.Light(0.3f), y - 36 - lidUp, Pink.Deep(0.1f)));
        c.Fill(Shapes.RRect(cx - 14, y - 72, cx + 14, y - 36, 3).Move(-open * 40, -lidUp).Rotate(cx, y - 54 - lidUp, lidTurn + shake), Gold.Light(0.1f));
        return c;
    }
}
