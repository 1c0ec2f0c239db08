namespace AssetGen;

/// <summary>
/// The settings page's switches and row icons, and the pictures the dark theme and the ranking
/// mode swap in: backgrounds, the gauge frame, the result titles and the logo.
/// </summary>
public static class ThemeArt
{
    static readonly Col Ink = Col.Hex("#4A3B35");
    static readonly Col Pink = Col.Hex("#FF7690"), Indigo = Col.Hex("#6C70E2"), Gold = Col.Hex("#F7B731");
    static readonly Col Sky = Col.Hex("#3FA8E8"), Orange = Col.Hex("#F59E3A"), Violet = Col.Hex("#8E6CE0"), Green = Col.Hex("#5CC65C");

    public static void Build(Output o, List<Canvas> misc)
    {
        misc.Add(o.Put("Settings/toggle_track", ToggleTrack(), [45, 45, 45, 45]));
        misc.Add(o.Put("Settings/toggle_lever", ToggleLever()));
        foreach (var (name, glyph, hue) in new[]
        {
            ("vibration", "vibration", Sky), ("music", "music_on", Pink), ("se", "sound_on", Orange), ("dark", "moon", Violet),
        })
            misc.Add(o.Put($"Settings/icon_{name}", RowIcon(hue, c => c.Fill(Icons.Fit(Icons.Shape(glyph), 26, 26, 68), Col.White))));
        misc.Add(o.Put("Settings/icon_fruit", RowIcon(Green, c => Fruits.Draw(c, 0, 60, 58, 0.66f, false))));

        misc.Add(o.Put("UI/gauge_frame_dm", GaugeFrameDark(), [28, 28, 28, 28]));
        misc.Add(o.Put("Result/meter_back_dm", MeterBackDark(), [20, 20, 20, 20]));
        foreach (var (name, hue) in new[] { ("continue", Pink), ("gameover", Indigo), ("gameclear", Gold) })
        {
            misc.Add(o.Put($"Result/title_{name}", Ribbon(hue, false, name == "gameclear")));
            misc.Add(o.Put($"Result/title_{name}_dm", Ribbon(hue, true, name == "gameclear")));
        }
        misc.Add(o.Put("Result/title_ranking", CupBadge(false)));
        misc.Add(o.Put("Result/title_ranking_dm", CupBadge(true)));
        misc.Add(o.Put("Title/logo_dm", Ui.Logo(Col.Hex("#8E6CE0").WithA(0.32f))));

        var bgs = new List<Canvas>
        {
            o.Put("Backgrounds/bg_fever_dm", BackgroundFeverDark()),
            o.Put("Backgrounds/bg_ranking", BackgroundRanking(false)),
            o.Put("Backgrounds/bg_ranking_dm", BackgroundRanking(true)),
        };
        if (Environment.GetCommandLineArgs().Contains("--sheets"))
            Sheet.Save("/tmp/sheet_theme_bg.png", bgs, 3, 1940, null, 0.25f);
    }

    /// <summary>A white pill with a soft inset along its top, tinted by the switch to its on or off colour.</summary>
    static Canvas ToggleTrack()
    {
        var c = new Canvas(120, 90);
        var pill = Shapes.RRect(0, 0, 120, 90, 45);
        c.Fill(pill, Col.White);
        c.Fill(Shapes.Intersect(pill, Shapes.Subtract(pill, pill.Move(0, 7))), Col.Hex("#D8D8D8"), blur: 2.5f);
        return c;
    }

    /// <summary>The lever: a white disc with a light rim and a soft shadow below.</summary>
    static Canvas ToggleLever()
    {
        var c = new Canvas(96, 96);
        var disc = Shapes.Circle(48, 46, 40);
        c.Fill(disc.Move(0, 3), Ink.WithA(0.3f), blur: 4);
        c.Fill(disc, Paints.Vertical(6, Col.White, 86, Col.Hex("#F1ECE8")));
        c.Fill(disc.Ring(2), Col.Hex("#E6DCD2"));
        return c;
    }

    /// <summary>A rounded square of the row's hue with its glyph.</summary>
    static Canvas RowIcon(Col hue, Action<Canvas> glyph)
    {
        var c = new Canvas(120, 120);
        var body = Shapes.RRect(6, 4, 114, 112, 30);
        c.Fill(body.Move(0, 3), hue.Deep(0.5f).WithA(0.3f), blur: 3);
        c.Fill(body, Paints.Vertical(4, hue.Light(0.25f), 112, hue.Deep(0.12f)));
        c.Fill(Shapes.Subtract(body, body.Move(0, 4)), Col.White.WithA(0.4f), blur: 0.8f);
        glyph(c);
        return c;
    }

    /// <summary>The gauge frame for dark screens: a deep violet frame with a faint light rim over a darker track.</summary>
    static Canvas GaugeFrameDark()
    {
        var c = new Canvas(120, 56);
        var o = Shapes.RRect(2, 2, 118, 54, 26);
        c.Fill(o.Move(0, 2), Col.Black.WithA(0.35f), blur: 2);
        c.Fill(o, Col.Hex("#3B3558"));
        c.Fill(o.Ring(1.5f), Col.White.WithA(0.14f));
        c.Fill(o.Grow(-5), Paints.Vertical(7, Col.Hex("#120F20").WithA(0.75f), 49, Col.Hex("#1C1830").WithA(0.6f)));
        return c;
    }

    /// <summary>The rank meter's window on dark cards: a deep inset with a faint light rim.</summary>
    static Canvas MeterBackDark()
    {
        var c = new Canvas(64, 64);
        var r = Shapes.RRect(2, 2, 62, 62, 18);
        c.Fill(r, Col.Hex("#221D36"));
        c.Fill(Shapes.Subtract(r, r.Grow(-3)), Col.Hex("#4A4370"));
        return c;
    }

    /// <summary>
    /// The title ribbon: a wide band of the hue with folded tails behind both ends. On light cards it
    /// casts a soft shadow; on dark ones it glows in its own hue instead and the tails sink darker.
    /// </summary>
    static Canvas Ribbon(Col hue, bool dark, bool stars)
    {
        var c = new Canvas(820, 200);
        var body = Shapes.RRect(100, 30, 720, 140, 22);
        var tailL = Shapes.Round(Shapes.Poly((24, 64), (150, 64), (150, 160), (24, 160), (56, 112)), 4);
        var tailR = Shapes.Round(Shapes.Poly((796, 64), (670, 64), (670, 160), (796, 160), (764, 112)), 4);
        var foldL = Shapes.Poly((100, 140), (150, 140), (150, 160));
        var foldR = Shapes.Poly((720, 140), (670, 140), (670, 160));
        var all = Shapes.Union(body, tailL, tailR);
        var bright = dark ? hue.Light(0.12f) : hue;
        if (dark) c.Fill(all, bright.WithA(0.45f), blur: 22);
        else c.Fill(all.Move(0, 6), Ink.WithA(0.25f), blur: 6);
        var tail = dark ? hue.Dark(0.42f) : hue.Deep(0.3f);
        c.Fill(Shapes.Union(tailL, tailR), Paints.Vertical(64, tail.Light(0.1f), 160, tail));
        c.Fill(Shapes.Union(foldL, foldR), hue.Dark(dark ? 0.62f : 0.5f));
        c.Fill(body, Paints.Vertical(30, bright.Light(0.28f), 140, bright.Deep(0.14f)));
        c.Fill(Shapes.Subtract(body, body.Move(0, 6)), Col.White.WithA(dark ? 0.55f : 0.45f), blur: 1);
        c.Fill(Shapes.Subtract(body, body.Move(0, -5)), bright.Deep(0.35f).WithA(0.6f), blur: 1);
        if (stars)
            foreach (var (x, y, r) in new[] { (86f, 34f, 22f), (736f, 30f, 18f), (700f, 162f, 12f) })
            {
                var st = Shapes.Round(Shapes.Poly(Shapes.StarPts(x, y, r, 0.25f, 4, -90)), 1.5f);
                if (dark) c.Fill(st, Col.Hex("#FFE27A").WithA(0.6f), blur: 8);
                c.Fill(st, Col.Hex("#FFE27A"));
                c.Fill(st.Grow(-r * 0.15f), Col.White.WithA(0.65f));
            }
        return c;
    }

    /// <summary>The ranking result's title picture: a gold badge with a white cup, glowing on dark cards.</summary>
    static Canvas CupBadge(bool dark)
    {
        var c = new Canvas(200, 200);
        var disc = Shapes.Circle(100, 96, 78);
        if (dark) c.Fill(disc, Gold.WithA(0.5f), blur: 20);
        else c.Fill(disc.Move(0, 6), Ink.WithA(0.25f), blur: 6);
        c.Fill(disc, Paints.Vertical(18, Gold.Light(0.3f), 174, Gold.Deep(0.2f)));
        c.Fill(disc.Ring(6), Gold.Deep(0.32f));
        c.Fill(Shapes.Intersect(disc.Grow(-8), Shapes.Ellipse(100, 52, 56, 26)), Col.White.WithA(0.28f), blur: 2);
        c.Fill(Icons.Fit(Icons.Shape("cup"), 52, 50, 96), Col.White);
        return c;
    }

    /// <summary>The fever picture for the dark theme: deeper than the light theme's, the neon glows a little stronger.</summary>
    static Canvas BackgroundFeverDark()
    {
        var c = new Canvas(1080, 1920);
        c.Fill((x, y) => -1, Paints.Radial(540, 1000, 1150, (0, Col.Hex("#221A42")), (0.6f, Col.Hex("#150F2C")), (1, Col.Hex("#0B0819"))));
        c.Fill(Shapes.Circle(0, 300, 10), Col.Hex("#FF3DCB").WithA(0.28f), blur: 420);
        c.Fill(Shapes.Circle(1080, 1650, 10), Col.Hex("#3DF2FF").WithA(0.24f), blur: 420);
        Ui.TilePattern(c, 5, i => i % 2 == 0 ? Col.Hex("#FF3DCB") : Col.Hex("#3DF2FF"), 0.06f, 30);
        return c;
    }

    /// <summary>The ranking game's backdrop: a lilac gradient with gold and violet tiles, or its night version with gold specks.</summary>
    static Canvas BackgroundRanking(bool dark)
    {
        var c = new Canvas(1080, 1920);
        if (!dark)
        {
            c.Fill((x, y) => -1, Paints.Vertical(0, Col.Hex("#F6F0FF"), 1920, Col.Hex("#E6DBFA")));
            Ui.TilePattern(c, 13, i => i % 2 == 0 ? Col.Hex("#F7C948") : Col.Hex("#B25FD8"), 0.08f, 34);
            Ui.TilePattern(c, 17, _ => Col.White, 0.4f, 30);
            return c;
        }
        c.Fill((x, y) => -1, Paints.Vertical(0, Col.Hex("#19162C"), 1920, Col.Hex("#2A2144")));
        Ui.TilePattern(c, 13, i => i % 2 == 0 ? Col.Hex("#F7C948") : Col.Hex("#B25FD8"), 0.06f, 36);
        var rnd = new Ui.Lcg(19);
        for (int i = 0; i < 80; i++)
        {
            float x = rnd.Next() * 1080, y = rnd.Next() * 1920, r = 1 + rnd.Next() * 2.2f;
            c.Box(Shapes.Circle(x, y, r), Col.Hex("#FFE27A").WithA(0.15f + rnd.Next() * 0.3f), x - 5, y - 5, x + 5, y + 5);
        }
        return c;
    }
}
