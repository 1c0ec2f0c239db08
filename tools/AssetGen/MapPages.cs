namespace AssetGen;

/// <summary>
/// The map's pages: one island per stage with its shallows, beach, the road between its five
/// building plots and a few things of its own (trees, a pond, fields, blossoms); the sky behind,
/// the cloud bank that covers a locked page, and the balloon's question marks.
/// </summary>
public static class MapPages
{
    public const int Size = 1000;

    /// <summary>The centres of the five plots on a page picture, in the order the areas open.</summary>
    public static readonly (float x, float y)[] Plots = [(270, 820), (720, 770), (360, 560), (690, 420), (470, 250)];

    static readonly Col Ink = Col.Hex("#4A3B35");
    static readonly Col Sea = Col.Hex("#7CC6E8"), Sand = Col.Hex("#F6E3B4"), Road = Col.Hex("#F1DDB0"), Pink = Col.Hex("#FF7690");

    sealed record Theme(Col Grass, Col Leaf, Col Accent, string Feature);

    static readonly Theme[] Themes =
    [
        new(Col.Hex("#9ED88B"), Col.Hex("#5CC65C"), Col.Hex("#F7C948"), "grove"),
        new(Col.Hex("#8FD9B8"), Col.Hex("#2EC4B6"), Col.Hex("#3FA8E8"), "pond"),
        new(Col.Hex("#E9CF86"), Col.Hex("#F59E3A"), Col.Hex("#EF6351"), "autumn"),
        new(Col.Hex("#C8D99A"), Col.Hex("#B25FD8"), Col.Hex("#E8508E"), "fields"),
        new(Col.Hex("#BFE3A0"), Col.Hex("#F5A3B5"), Col.Hex("#FF7690"), "blossom"),
    ];

    public static int PageCount => Themes.Length;

    public static void Build(Output o, List<Canvas> misc)
    {
        for (int k = 0; k < Themes.Length; k++) misc.Add(o.Put($"Map/page_{k + 1}", Page(k)));
        misc.Add(o.Put("Map/sky", Sky()));
        misc.Add(o.Put("Map/cloud", Cloud()));
        misc.Add(o.Put("Map/hatena", Hatena(false)));
        misc.Add(o.Put("Map/hatena_next", Hatena(true)));
        misc.Add(o.Put("Map/plot_ring", PlotRing()));
    }

    /// <summary>The island's outline: a few overlapping lobes, a little different on every page.</summary>
    static Sdf Outline(int k)
    {
        float s = k * 37 % 60 - 30;
        return Shapes.SmoothUnion(
            Shapes.SmoothUnion(Shapes.Ellipse(500, 560, 400, 330), Shapes.Ellipse(440 + s, 300, 260, 200), 90),
            Shapes.SmoothUnion(Shapes.Ellipse(300, 760, 220, 170), Shapes.Ellipse(700 - s / 2, 720, 200, 190), 80), 90);
    }

    public static Canvas Page(int k)
    {
        var t = Themes[k % Themes.Length];
        var c = new Canvas(Size, Size);
        var land = Outline(k);
        // Shallows and their soft edge, the beach, then the grass with a light top.
        c.Fill(land.Grow(64), Sea.Light(0.35f).WithA(0.55f), blur: 10);
        c.Fill(land.Grow(34), Sea.Light(0.6f).WithA(0.8f), blur: 3);
        c.Fill(land.Grow(14).Move(0, 10), Ink.WithA(0.16f), blur: 8);
        c.Fill(land.Grow(14), Sand);
        c.Fill(land, t.Grass.Dark(0.08f));
        c.Fill(land.Grow(-14), Paints.Vertical(80, t.Grass.Light(0.22f), 900, t.Grass));

        // Pebbles on the beach.
        for (int i = 0; i < 14; i++)
        {
            float a = i * 0.45f + k;
            var (x, y) = Edge(land, a);
            c.Fill(Shapes.Circle(x, y, 5 + i % 3), Sand.Dark(0.12f));
        }

        var busy = Feature(c, t);

        // The road winds through the plots, edged, with a few worn marks.
        var plots = Plots.Select(p => (p.x, p.y + 40)).ToArray();
        var pts = Curve(plots, 16);
        c.Fill(Shapes.Polyline(46, pts), Road.Dark(0.12f));
        c.Fill(Shapes.Polyline(34, pts), Road);
        for (int i = 8; i < pts.Length; i += 10)
        {
            var (x, y) = pts[i];
            c.Box(Shapes.Capsule(x - 6, y, x + 6, y, 3), Road.Dark(0.06f), x - 12, y - 6, x + 12, y + 6);
        }

        // Small bushes and flowers scattered away from the road.
        var rng = new Random(1000 + k);
        for (int n = 0, tries = 0; n < 26 && tries < 400; tries++)
        {
            float x = rng.Next(80, 920), y = rng.Next(120, 900);
            if (land(x, y) > -30 || plots.Any(p => Shapes.Len(p.Item1 - x, p.Item2 - y) < 130)) continue;
            if (busy.Any(b => Shapes.Len(b.x - x, b.y - y) < b.r)) continue;
            if (RoadDist(x, y, pts) < 50) continue;
            n++;
            if (n % 3 == 0)
            {
                for (int f = 0; f < 3; f++) c.Fill(Shapes.Circle(x + f * 12 - 12, y + (f % 2) * 6, 5), (f % 2 == 0 ? t.Accent : Col.White));
                continue;
            }
            float r = 16 + rng.Next(0, 10);
            c.Fill(Shapes.Ellipse(x, y + r * 0.7f, r * 1.1f, r * 0.35f), Ink.WithA(0.14f), blur: 3);
            c.Fill(Shapes.Union(Shapes.Circle(x, y, r), Shapes.Circle(x - r * 0.8f, y + r * 0.3f, r * 0.7f), Shapes.Circle(x + r * 0.8f, y + r * 0.3f, r * 0.7f)), t.Leaf.Dark(0.05f));
            c.Fill(Shapes.Circle(x - r * 0.3f, y - r * 0.35f, r * 0.35f), t.Leaf.Light(0.35f));
        }
        return c;
    }

    static float RoadDist(float x, float y, (float x, float y)[] pts)
    {
        float d = float.MaxValue;
        for (int i = 1; i < pts.Length; i++) d = MathF.Min(d, Shapes.SegDist(x, y, pts[i - 1].x, pts[i - 1].y, pts[i].x, pts[i].y));
        return d;
    }

    /// <summary>A point just inside the beach at an angle from the centre.</summary>
    static (float, float) Edge(Sdf land, float a)
    {
        float dx = MathF.Cos(a), dy = MathF.Sin(a);
        float r = 0;
        while (r < 700 && land(500 + dx * r, 540 + dy * r) < 0) r += 4;
        return (500 + dx * (r + 2), 540 + dy * (r + 2));
    }

    /// <summary>A smooth path through the points (Catmull-Rom), n samples per stretch.</summary>
    static (float x, float y)[] Curve((float x, float y)[] p, int n)
    {
        var list = new List<(float, float)>();
        for (int i = 0; i < p.Length - 1; i++)
        {
            var p0 = p[Math.Max(0, i - 1)]; var p1 = p[i]; var p2 = p[i + 1]; var p3 = p[Math.Min(p.Length - 1, i + 2)];
            for (int j = 0; j < n; j++)
            {
                float u = j / (float)n, u2 = u * u, u3 = u2 * u;
                float x = 0.5f * (2 * p1.x + (-p0.x + p2.x) * u + (2 * p0.x - 5 * p1.x + 4 * p2.x - p3.x) * u2 + (-p0.x + 3 * p1.x - 3 * p2.x + p3.x) * u3);
                float y = 0.5f * (2 * p1.y + (-p0.y + p2.y) * u + (2 * p0.y - 5 * p1.y + 4 * p2.y - p3.y) * u2 + (-p0.y + 3 * p1.y - 3 * p2.y + p3.y) * u3);
                list.Add((x, y));
            }
        }
        list.Add(p[^1]);
        return list.ToArray();
    }

    /// <summary>The page's own feature; answers the circles the scattered bushes keep out of.</summary>
    static (float x, float y, float r)[] Feature(Canvas c, Theme t)
    {
        switch (t.Feature)
        {
            case "pond":
                var pond = Shapes.SmoothUnion(Shapes.Ellipse(150 + 380, 640, 90, 52), Shapes.Ellipse(600, 610, 60, 40), 30);
                c.Fill(pond.Grow(10), Sand.Dark(0.05f));
                c.Fill(pond, Paints.Vertical(580, Sea.Light(0.2f), 700, Sea.Dark(0.1f)));
                c.Fill(Shapes.Capsule(500, 625, 540, 625, 4), Col.White.WithA(0.7f));
                c.Fill(Shapes.Capsule(560, 650, 585, 650, 3), Col.White.WithA(0.5f));
                return [(560, 630, 170)];
            case "fields":
                for (int i = 0; i < 5; i++)
                {
                    var row = Shapes.RRect(520 + 0, 560 + i * 26, 640, 576 + i * 26, 8).Rotate(580, 620, -12);
                    c.Fill(row, i % 2 == 0 ? t.Leaf.Light(0.25f) : t.Grass.Dark(0.1f));
                }
                return [(580, 620, 120)];
            case "autumn":
                foreach (var (x, y) in new[] { (560f, 620f), (200f, 560f), (820f, 600f) })
                {
                    c.Fill(Shapes.Ellipse(x, y + 36, 40, 10), Ink.WithA(0.15f), blur: 3);
                    c.Fill(Shapes.RRect(x - 6, y, x + 6, y + 36, 4), Col.Hex("#B07A4F"));
                    c.Fill(Shapes.Circle(x, y - 8, 34), t.Leaf);
                    c.Fill(Shapes.Circle(x - 10, y - 18, 12), t.Leaf.Light(0.35f));
                }
                return [(560, 620, 70), (200, 560, 70), (820, 600, 70)];
            case "blossom":
                var rng = new Random(77);
                for (int i = 0; i < 40; i++)
                {
                    float x = rng.Next(150, 850), y = rng.Next(200, 880);
                    c.Fill(Shapes.Circle(x, y, 4), Col.White.WithA(0.9f));
                    c.Fill(Shapes.Circle(x + 3, y + 2, 3), t.Leaf);
                }
                return [];
            default:
                foreach (var (x, y) in new[] { (560f, 610f), (170f, 600f), (840f, 560f), (600f, 160f) })
                {
                    c.Fill(Shapes.Ellipse(x, y + 40, 36, 9), Ink.WithA(0.15f), blur: 3);
                    c.Fill(Shapes.RRect(x - 5, y + 4, x + 5, y + 40, 4), Col.Hex("#B07A4F"));
                    c.Fill(Shapes.Round(Shapes.Poly((x - 30, y + 14), (x, y - 44), (x + 30, y + 14)), 6), t.Leaf.Dark(0.1f));
                    c.Fill(Shapes.Round(Shapes.Poly((x - 22, y - 10), (x, y - 52), (x + 22, y - 10)), 5), t.Leaf);
                }
                return [(560, 610, 60), (170, 600, 60), (840, 560, 60), (600, 160, 60)];
        }
    }

    /// <summary>A soft sky, light at the top and warm at the horizon, with two faint clouds; drawn small and scaled up.</summary>
    static Canvas Sky()
    {
        var c = new Canvas(270, 480);
        c.Fill((x, y) => -1, Paints.Linear(0, 0, 0, 480, (0, Col.Hex("#BFE6FF")), (0.55f, Col.Hex("#E6F4FF")), (1, Col.Hex("#FFF1DE"))));
        c.Fill(Shapes.Union(Shapes.Circle(60, 70, 18), Shapes.Circle(84, 62, 24), Shapes.Circle(110, 72, 16)), Col.White.WithA(0.55f), blur: 4);
        c.Fill(Shapes.Union(Shapes.Circle(190, 420, 16), Shapes.Circle(212, 410, 22), Shapes.Circle(236, 422, 14)), Col.White.WithA(0.45f), blur: 4);
        return c;
    }

    /// <summary>One fluffy cloud of the bank over a locked page.</summary>
    static Canvas Cloud()
    {
        var c = new Canvas(420, 240);
        var body = Shapes.Union(Shapes.Circle(120, 140, 70), Shapes.Circle(210, 110, 95), Shapes.Circle(300, 140, 72), Shapes.RRect(60, 140, 360, 210, 35));
        c.Fill(body.Move(0, 10), Col.Hex("#8AA4C8").WithA(0.35f), blur: 8);
        c.Fill(body, Paints.Vertical(20, Col.White, 210, Col.Hex("#E4ECF7")));
        c.Fill(Shapes.Circle(180, 80, 30), Col.White.WithA(0.8f), blur: 10);
        return c;
    }

    /// <summary>The balloon's question mark: grey for a later area, pink for the next one.</summary>
    static Canvas Hatena(bool next)
    {
        var c = new Canvas(96, 96);
        var col = next ? Pink : Col.Hex("#A79CB8");
        c.Fill(Shapes.Circle(48, 50, 44), col.Dark(0.12f));
        c.Fill(Shapes.Circle(48, 47, 42), Paints.Vertical(5, col.Light(0.2f), 90, col));
        var mark = Shapes.Union(
            Shapes.Arc(48, 36, 14, 180, 400, 9),
            Shapes.Capsule(52, 49, 48, 58, 4.5f),
            Shapes.Circle(48, 71, 6));
        c.Fill(mark, Col.White);
        if (next) c.Fill(Shapes.Star(78, 18, 12, 0.45f, 1), Col.Hex("#F7C948"));
        return c;
    }

    /// <summary>The ring that marks a plot still to be built.</summary>
    static Canvas PlotRing()
    {
        var c = new Canvas(200, 90);
        c.Fill(Shapes.Ellipse(100, 45, 92, 36).Ring(6), Col.White.WithA(0.85f));
        return c;
    }
}
