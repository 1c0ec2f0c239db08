namespace AssetGen;

/// <summary>
/// The item buttons' looks and badges, the strike and blast effects, the fever lamps, glow and
/// trail, and the result's rank meter and medals.
/// </summary>
public static class ItemArt
{
    static readonly Col Ink = Col.Hex("#4A3B35");
    static readonly Col Pink = Col.Hex("#FF7690");
    static readonly Col Magenta = Col.Hex("#FF3DCB");
    static readonly Col Gold = Col.Hex("#F7C948");

    public static void Build(Output o, List<Canvas> misc)
    {
        foreach (var (name, col) in new[] { ("hammer", Col.Hex("#F59E3A")), ("bomb", Col.Hex("#EF6351")) })
        {
            misc.Add(o.Put($"Icons/{name}_button_fever", Icons.Button(name, Magenta)));
            misc.Add(o.Put($"Icons/{name}_button_off", Icons.Button(name, Col.Hex("#B9ADA6"))));
            misc.Add(o.Put($"Icons/{name}_button_lock", Locked(name)));
        }
        misc.Add(o.Put("UI/badge", Badge(Pink), [26, 26, 26, 26]));
        misc.Add(o.Put("UI/badge_adfree", Badge(Col.Hex("#5CC65C")), [26, 26, 26, 26]));
        misc.Add(o.Put("UI/badge_ad", AdBadge(Col.Hex("#3FB8E8"))));
        misc.Add(o.Put("UI/badge_ad_wait", AdBadge(Col.Hex("#B9ADA6"))));
        misc.Add(o.Put("Effects/hammer_hit", HammerHit()));
        misc.Add(o.Put("Effects/bomb_blast", BombBlast()));
        misc.Add(o.Put("Fever/lamp_light", LampLight()));
        misc.Add(o.Put("Fever/lamp_ball", LampBall()));
        misc.Add(o.Put("Fever/lamp_luster", LampLuster()));
        misc.Add(o.Put("Fever/block_glow", BlockGlow()));
        misc.Add(o.Put("Fever/trail", Trail()));
        misc.Add(o.Put("Result/tick_mark", TickMark()));
        misc.Add(o.Put("Result/tick_mark_top", TopMark()));
        misc.Add(o.Put("Result/meter_back", MeterBack(), [20, 20, 20, 20]));
        misc.Add(o.Put("Result/meter_arrow", Arrow()));
        misc.Add(o.Put("Result/line", Line()));
        (string a, string b)[] medals =
        [
            ("#E8A36A", "#9C5A2E"), ("#E4E8F0", "#8C94A8"), ("#FFE07A", "#C9902A"), ("#CFF6F2", "#5BB3C8"), ("#FFB3E6", "#8E6CE0"),
        ];
        for (int i = 0; i < medals.Length; i++) misc.Add(o.Put($"Medals/medal_{i + 1}", Medal(Col.Hex(medals[i].a), Col.Hex(medals[i].b), i + 1)));
    }

    /// <summary>The ranking-mode look: the button greyed with a small lock over it.</summary>
    static Canvas Locked(string name)
    {
        var c = Icons.Button(name, Col.Hex("#A59A94"));
        var l = new Canvas(160, 160);
        var disc = Shapes.Circle(120, 120, 30);
        l.Fill(disc.Grow(3), Col.White);
        l.Fill(disc, Col.Hex("#8E6CE0"));
        l.Fill(Icons.Fit(Icons.Shape("lock"), 98, 98, 44), Col.White);
        c.Draw(l, 0, 0);
        return c;
    }

    /// <summary>A pill badge with a white rim (the count text goes on it).</summary>
    static Canvas Badge(Col col)
    {
        var c = new Canvas(96, 56);
        var pill = Shapes.RRect(3, 3, 93, 51, 24);
        c.Fill(pill.Move(0, 2), Col.Black.WithA(0.2f), blur: 2);
        c.Fill(pill, Col.White);
        c.Fill(pill.Grow(-4), Paints.Vertical(6, col.Light(0.2f), 48, col.Deep(0.15f)));
        return c;
    }

    /// <summary>The advert badge: a round badge with a small film camera.</summary>
    static Canvas AdBadge(Col col)
    {
        var c = new Canvas(64, 64);
        var disc = Shapes.Circle(32, 31, 28);
        c.Fill(disc.Move(0, 2), Col.Black.WithA(0.2f), blur: 2);
        c.Fill(disc, Col.White);
        c.Fill(disc.Grow(-4), Paints.Vertical(6, col.Light(0.2f), 58, col.Deep(0.15f)));
        c.Fill(Icons.Fit(Icons.Shape("video"), 14, 13, 36), Col.White);
        return c;
    }

    /// <summary>The hammer's strike: a white star burst with short speed lines.</summary>
    internal static Canvas HammerHit()
    {
        var c = new Canvas(256, 256);
        c.Fill((x, y) => -1, Paints.Radial(128, 128, 128, (0, Col.Hex("#FFF3B0").WithA(0.9f)), (0.4f, Col.Hex("#FFB030").WithA(0.35f)), (1, Col.Clear)));
        var star = Shapes.Round(Shapes.Poly(Shapes.StarPts(128, 128, 92, 0.42f, 8, -90)), 3);
        c.Fill(star, Col.Hex("#FFD45C"), blur: 1);
        c.Fill(Shapes.Round(Shapes.Poly(Shapes.StarPts(128, 128, 56, 0.45f, 8, -68)), 2), Col.White);
        for (int i = 0; i < 8; i++)
        {
            float a = (i * 45 + 22.5f) * MathF.PI / 180f;
            float x0 = 128 + MathF.Cos(a) * 100, y0 = 128 + MathF.Sin(a) * 100;
            float x1 = 128 + MathF.Cos(a) * 122, y1 = 128 + MathF.Sin(a) * 122;
            c.Fill(Shapes.Capsule(x0, y0, x1, y1, 4), Col.White.WithA(0.9f));
        }
        return c;
    }

    /// <summary>The bomb's blast: an orange fireball ring with a hot centre and puffs round it.</summary>
    internal static Canvas BombBlast()
    {
        var c = new Canvas(320, 320);
        c.Fill((x, y) => -1, Paints.Radial(160, 160, 160, (0, Col.White), (0.25f, Col.Hex("#FFE14D")), (0.55f, Col.Hex("#FF8A3D").WithA(0.85f)), (0.8f, Col.Hex("#EF6351").WithA(0.4f)), (1, Col.Clear)));
        for (int i = 0; i < 10; i++)
        {
            float a = i * 36 * MathF.PI / 180f;
            float r = i % 2 == 0 ? 112 : 96;
            var puff = Shapes.Circle(160 + MathF.Cos(a) * r, 160 + MathF.Sin(a) * r, i % 2 == 0 ? 30 : 24);
            c.Fill(puff, Col.Hex("#FFB030").WithA(0.75f), blur: 3);
            c.Fill(puff.Grow(-10), Col.Hex("#FFF3B0").WithA(0.6f), blur: 4);
        }
        c.Fill(Shapes.Round(Shapes.Poly(Shapes.StarPts(160, 160, 70, 0.5f, 10, -90)), 4), Col.White.WithA(0.85f), blur: 2);
        return c;
    }

    /// <summary>The lamp's soft light: a white glow the lamp tints.</summary>
    static Canvas LampLight()
    {
        var c = new Canvas(128, 128);
        c.Fill((x, y) => -1, Paints.Radial(64, 64, 64, (0, Col.White), (0.3f, Col.White.WithA(0.6f)), (0.65f, Col.White.WithA(0.15f)), (1, Col.Clear)));
        return c;
    }

    /// <summary>The lamp's ball: a white bulb with a faint rim, tinted by the lamp.</summary>
    static Canvas LampBall()
    {
        var c = new Canvas(64, 64);
        var b = Shapes.Circle(32, 32, 26);
        c.Fill(b.Grow(3), Col.White.WithA(0.5f), blur: 3);
        c.Fill(b, Paints.Radial(26, 24, 34, (0, Col.White), (0.7f, Col.White.WithA(0.9f)), (1, Col.White.WithA(0.75f))));
        return c;
    }

    /// <summary>The small shine on the ball.</summary>
    static Canvas LampLuster()
    {
        var c = new Canvas(64, 64);
        c.Fill(Shapes.Ellipse(24, 22, 10, 6).Rotate(24, 22, -35), Col.White, blur: 1.5f);
        c.Fill(Shapes.Circle(40, 40, 3), Col.White.WithA(0.7f), blur: 1);
        return c;
    }

    /// <summary>The glow behind a block that grows in a fever: a soft rounded square of light.</summary>
    static Canvas BlockGlow()
    {
        var c = new Canvas(256, 256);
        var sq = Shapes.RRect(48, 48, 208, 208, 36);
        c.Fill(sq, Col.Hex("#FFB3F0").WithA(0.8f), blur: 34);
        c.Fill(sq.Grow(-20), Col.White.WithA(0.55f), blur: 20);
        return c;
    }

    /// <summary>The trail's strip: bright in the middle, fading to both sides.</summary>
    static Canvas Trail()
    {
        var c = new Canvas(32, 64);
        c.Fill((x, y) => -1, Paints.Linear(0, 0, 0, 64, (0, Col.Clear), (0.35f, Col.White.WithA(0.7f)), (0.5f, Col.White), (0.65f, Col.White.WithA(0.7f)), (1, Col.Clear)));
        return c;
    }

    /// <summary>One mark of the meter: a white rounded bar at the right of its row (tinted by rank).</summary>
    static Canvas TickMark()
    {
        var c = new Canvas(240, 24);
        c.Fill(Shapes.RRect(110, 6, 170, 18, 6), Col.White);
        return c;
    }

    /// <summary>The top mark: a small gold crown.</summary>
    static Canvas TopMark()
    {
        var c = new Canvas(112, 112);
        c.Fill(Icons.Fit(Icons.Shape("crown"), 10, 10, 92).Grow(5), Col.White);
        c.Fill(Icons.Fit(Icons.Shape("crown"), 10, 10, 92), Paints.Vertical(18, Gold.Light(0.3f), 96, Col.Hex("#E0A020")));
        return c;
    }

    /// <summary>The meter's window: a pale rounded panel with a thin rim.</summary>
    static Canvas MeterBack()
    {
        var c = new Canvas(64, 64);
        var r = Shapes.RRect(2, 2, 62, 62, 18);
        c.Fill(r, Col.Hex("#F3E6DC"));
        c.Fill(Shapes.Subtract(r, r.Grow(-3)), Col.Hex("#E2CDBE"));
        return c;
    }

    /// <summary>The arrow: a pink triangle pointing left at the marks.</summary>
    static Canvas Arrow()
    {
        var c = new Canvas(64, 64);
        var t = Shapes.Round(Shapes.Poly((10, 32), (52, 10), (52, 54)), 4);
        c.Fill(t.Move(0, 2), Pink.Deep(0.5f).WithA(0.3f), blur: 2);
        c.Fill(t.Grow(2), Col.White);
        c.Fill(t, Paints.Vertical(10, Pink.Light(0.2f), 54, Pink.Deep(0.15f)));
        return c;
    }

    /// <summary>The line under the medal's text: a thin bar fading at both ends.</summary>
    static Canvas Line()
    {
        var c = new Canvas(256, 8);
        c.Fill((x, y) => -1, Paints.Linear(0, 0, 256, 0, (0, Pink.WithA(0)), (0.2f, Pink), (0.8f, Pink), (1, Pink.WithA(0))));
        return c;
    }

    /// <summary>A medal: a ribbon behind, the rim and face in its metal, a star and ring of dots on it.</summary>
    static Canvas Medal(Col light, Col deep, int tier)
    {
        var c = new Canvas(200, 200);
        var ribbonL = Shapes.Poly((70, 10), (100, 10), (88, 90), (58, 90));
        var ribbonR = Shapes.Poly((100, 10), (130, 10), (142, 90), (112, 90));
        c.Fill(ribbonL, Col.Hex("#3FB8E8"));
        c.Fill(ribbonR, Pink);
        var disc = Shapes.Circle(100, 118, 70);
        c.Fill(disc.Move(0, 5), Col.Black.WithA(0.2f), blur: 5);
        c.Fill(disc.Grow(4), Ink.WithA(0.8f));
        c.Fill(disc, Paints.Linear(40, 50, 160, 190, (0, light.Light(0.3f)), (0.5f, light), (1, deep)));
        var face = disc.Grow(-12);
        c.Fill(face, Paints.Linear(160, 50, 40, 190, (0, light.Light(0.2f)), (0.6f, light.Deep(0.05f)), (1, deep.Light(0.1f))));
        c.Fill(Shapes.Round(Shapes.Poly(Shapes.StarPts(100, 120, 40, 0.45f, 5, -90)), 3), Col.White.WithA(0.9f));
        for (int i = 0; i < tier; i++)
        {
            float a = (-90 + (i - (tier - 1) / 2f) * 22) * MathF.PI / 180f;
            c.Fill(Shapes.Circle(100 + MathF.Cos(a) * 52, 120 + MathF.Sin(a) * 52, 4), Col.White.WithA(0.85f));
        }
        c.Fill(Shapes.Intersect(disc, Shapes.Ellipse(76, 86, 26, 12).Rotate(76, 86, -35)), Col.White.WithA(0.5f), blur: 2);
        return c;
    }
}
