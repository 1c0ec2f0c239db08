namespace AssetGen;

/// <summary>
/// Pictures of the notices: the top banner's bell, the home corner's "more apps" button and the
/// app icons of the cross-promotion list (rounded squares in the game's hues).
/// </summary>
public static class Promo
{
    static readonly Col Pink = Col.Hex("#FF7690"), Sky = Col.Hex("#3FB8E8"), Indigo = Col.Hex("#6C70E2"),
        Gold = Col.Hex("#F7C948"), Teal = Col.Hex("#2EC4B6"), Coral = Col.Hex("#EF6351");

    static Sdf Bell()
    {
        var dome = Shapes.Union(Shapes.Circle(50, 42, 22), Shapes.Round(Shapes.Poly((28, 42), (72, 42), (80, 72), (20, 72)), 3));
        var rim = Shapes.RRect(14, 68, 86, 78, 5);
        var clapper = Shapes.Circle(50, 84, 8);
        var knob = Shapes.Circle(50, 18, 6);
        return Shapes.Union(dome, rim, clapper, knob);
    }

    /// <summary>A round badge in <paramref name="col"/> with a white shape, lit from above.</summary>
    static Canvas Badge(Sdf unit, Col col, int size)
    {
        var c = new Canvas(size, size);
        float cx = size / 2f, cy = size / 2f - 3, r = size * 0.44f;
        var body = Shapes.Circle(cx, cy, r);
        c.Fill(body.Move(0, 5), col.Deep(0.6f).WithA(0.35f), blur: 4);
        c.Fill(body, Paints.Linear(0, cy - r, 0, cy + r, (0, col.Light(0.3f)), (0.6f, col), (1, col.Deep(0.18f))));
        c.Fill(Shapes.Intersect(body.Grow(-6), Shapes.Ellipse(cx, cy - r * 0.55f, r * 0.7f, r * 0.36f)), Col.White.WithA(0.22f), blur: 1.5f);
        float gs = r * 1.15f;
        var g = Icons.Fit(unit, cx - gs / 2, cy - gs / 2, gs);
        c.Fill(g.Move(0, 3), col.Deep(0.6f).WithA(0.4f), blur: 2);
        c.Fill(g, Col.White);
        return c;
    }

    public static Canvas BannerBell() => Badge(Bell(), Pink, 160);

    /// <summary>The corner button: four small tiles of other apps on a sky badge, with a star.</summary>
    public static Canvas Corner()
    {
        var tiles = Shapes.Union(Shapes.RRect(20, 20, 46, 46, 7), Shapes.RRect(54, 20, 80, 46, 7), Shapes.RRect(20, 54, 46, 80, 7));
        var c = Badge(tiles, Sky, 170);
        float k = 170 * 0.44f * 1.15f / 100f, ox = 85 - 170 * 0.44f * 1.15f / 2, oy = 82 - 170 * 0.44f * 1.15f / 2;
        c.Fill(Shapes.Star(ox + 67 * k, oy + 67 * k, 17 * k, 0.46f, 1.5f), Gold);
        return c;
    }

    /// <summary>An app icon: a rounded square with a gradient, a soft shadow and <paramref name="art"/> on it.</summary>
    static Canvas AppIcon(Col top, Col bottom, Action<Canvas> art)
    {
        const int s = 200;
        var c = new Canvas(s, s);
        var sq = Shapes.RRect(10, 8, 190, 188, 40);
        c.Fill(sq.Move(0, 6), bottom.Deep(0.6f).WithA(0.35f), blur: 6);
        c.Fill(sq, Paints.Vertical(8, top, 188, bottom));
        c.Fill(Shapes.Intersect(sq.Grow(-6), Shapes.Ellipse(100, 40, 80, 34)), Col.White.WithA(0.18f), blur: 2);
        art(c);
        c.Fill(sq.Ring(3), Col.White.WithA(0.35f));
        return c;
    }

    /// <summary>"Word blocks": three letter tiles, each with a simple stroke mark.</summary>
    public static Canvas AppWords() => AppIcon(Coral.Light(0.25f), Coral.Deep(0.15f), c =>
    {
        Col[] hues = [Gold, Col.White, Teal.Light(0.2f)];
        for (int i = 0; i < 3; i++)
        {
            float x = 30 + i * 50, y = 110 - (i == 1 ? 30 : 0);
            var t = Shapes.RRect(x, y - 26, x + 44, y + 26, 9);
            c.Fill(t.Move(0, 4), Col.Black.WithA(0.2f), blur: 3);
            c.Fill(t, hues[i]);
        }
        var ink = Coral.Deep(0.35f);
        c.Fill(Shapes.Union(Shapes.Capsule(42, 104, 62, 104, 3.5f), Shapes.Capsule(52, 96, 50, 122, 3.5f)), ink);
        c.Fill(Shapes.Union(Shapes.Arc(102, 80, 11, 200, 520, 3.5f)), ink);
        c.Fill(Shapes.Union(Shapes.Capsule(140, 98, 160, 122, 3.5f), Shapes.Capsule(160, 98, 140, 122, 3.5f)), ink);
    });

    /// <summary>"Star gathering": stars on a night sky joined by thin lines.</summary>
    public static Canvas AppStars() => AppIcon(Indigo.Dark(0.2f), Indigo.Dark(0.55f), c =>
    {
        (float x, float y, float r)[] stars = [(50, 130, 16), (88, 70, 22), (140, 100, 15), (150, 48, 11)];
        for (int i = 0; i + 1 < stars.Length; i++)
            c.Fill(Shapes.Capsule(stars[i].x, stars[i].y, stars[i + 1].x, stars[i + 1].y, 2.2f), Gold.WithA(0.6f));
        foreach (var (x, y, r) in stars)
        {
            c.Fill(Shapes.Circle(x, y, r * 1.5f), Gold.WithA(0.25f), blur: 6);
            c.Fill(Shapes.Star(x, y, r, 0.46f, 1.5f), Gold.Light(0.2f));
        }
        c.Fill(Shapes.Circle(40, 52, 14), Col.White.WithA(0.9f));
        c.Fill(Shapes.Circle(47, 47, 13), Indigo.Dark(0.3f));
    });

    /// <summary>The sample news picture: a sky band with a row of merging tiles and sparkles.</summary>
    public static Canvas NewsSample()
    {
        const int w = 720, h = 360;
        var c = new Canvas(w, h);
        var band = Shapes.RRect(0, 0, w, h, 28);
        c.Fill(band, Paints.Vertical(0, Sky.Light(0.45f), h, Sky.Deep(0.1f)));
        Col[] hues = [Gold, Col.Hex("#F59E3A"), Coral, Pink, Col.Hex("#B25FD8")];
        for (int i = 0; i < hues.Length; i++)
        {
            float x = 80 + i * 140, y = 215 - i * 18, s = 44 + i * 5;
            var t = Shapes.RRect(x - s, y - s, x + s, y + s, s * 0.36f);
            c.Fill(t.Move(0, 8), hues[i].Deep(0.6f).WithA(0.35f), blur: 6);
            c.Fill(t, Paints.Vertical(y - s, hues[i].Light(0.25f), y + s, hues[i].Deep(0.12f)));
            c.Fill(Shapes.Subtract(t.Grow(-4), t.Grow(-4).Move(0, 5)), Col.White.WithA(0.5f), blur: 0.8f);
        }
        foreach (var (x, y, r) in new (float, float, float)[] { (80, 70, 16), (300, 50, 12), (520, 80, 18), (660, 40, 10), (640, 300, 14) })
            c.Fill(Shapes.Star(x, y, r, 0.42f, 1), Col.White.WithA(0.9f));
        return c;
    }

    /// <summary>The welcome message's picture: two equal tiles meeting in a bigger one, with sparkles.</summary>
    public static Canvas Welcome()
    {
        const int s = 256;
        var c = new Canvas(s, s);
        c.Fill(Shapes.Circle(128, 132, 112), Pink.Light(0.82f));
        void Tile(float x, float y, float h, Col col)
        {
            var t = Shapes.RRect(x - h, y - h, x + h, y + h, h * 0.36f);
            c.Fill(t.Move(0, 7), col.Deep(0.6f).WithA(0.35f), blur: 5);
            c.Fill(t, Paints.Vertical(y - h, col.Light(0.25f), y + h, col.Deep(0.12f)));
            c.Fill(Shapes.Subtract(t.Grow(-4), t.Grow(-4).Move(0, 5)), Col.White.WithA(0.5f), blur: 0.8f);
        }
        Tile(60, 186, 32, Gold);
        Tile(196, 186, 32, Gold);
        Tile(128, 96, 50, Col.Hex("#F59E3A"));
        c.Fill(Shapes.Union(Shapes.Polyline(8, (100, 176), (118, 176)), Shapes.Polyline(8, (156, 176), (138, 176))), Pink);
        foreach (var (x, y, r) in new (float, float, float)[] { (44, 70, 14), (214, 60, 18), (226, 120, 9) })
            c.Fill(Shapes.Star(x, y, r, 0.42f, 1), Gold.Light(0.1f));
        return c;
    }

    /// <summary>Pictures the content server delivers in its bundles rather than the app's own.</summary>
    public static void BuildContent(string root)
    {
        Welcome().Save(Path.Combine(root, "content", "datasets", "InAppMessageNewDataSet", "welcome.png"));
    }

    public static void Build(Output o, List<Canvas> misc)
    {
        misc.Add(o.Put("Promo/news_sample", NewsSample()));
        misc.Add(o.Put("Promo/banner_bell", BannerBell()));
        misc.Add(o.Put("Promo/corner_apps", Corner()));
        misc.Add(o.Put("Promo/app_words", AppWords()));
        misc.Add(o.Put("Promo/app_stars", AppStars()));
    }
}
