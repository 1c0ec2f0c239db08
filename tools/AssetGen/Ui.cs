/*
 * Draws the interface pictures: panels, buttons, gauges, particles, full-screen backgrounds and
 * the logo. Each picture method builds and returns a new canvas, filling from back to front, so
 * reordering the fills changes what is covered. The backgrounds scatter shapes through TilePattern
 * and Lcg with fixed seeds, which makes the layout repeat from run to run. The logo is put
 * together from the faces in Tiles. ThemeArt reuses Logo, TilePattern and Lcg for its own
 * pictures, so changes to them show there too.
 */
namespace AssetGen;

public static class Ui
{
    static readonly Col Pink = Col.Hex("#FF7690"), Sky = Col.Hex("#3FB8E8");

    public static Canvas Panel()
    {
        var c = new Canvas(96, 96);
        c.Fill(Shapes.RRect(0, 0, 96, 96, 24), Col.White);
        return c;
    }

    public static Canvas PanelShadow()
    {
        var c = new Canvas(128, 128);
        // The shape is 96x96 with radius 24, the same as Panel, set 2 below the canvas centre so
        // the shadow drops slightly. The margin around it leaves room for the blur.
        c.Fill(Shapes.RRect(16, 18, 112, 114, 24), Col.Hex("#4A3B35").WithA(0.28f), blur: 12);
        return c;
    }

    /// <summary>Pill button, 160x120: body 104 high with a darker base lip and soft shadow.</summary>
    public static Canvas Button(Col col, bool neutral = false, bool rim = true)
    {
        var c = new Canvas(160, 120);
        // The radius of 52 is half the height of 104, which makes the ends full half circles.
        var body = Shapes.RRect(4, 4, 156, 108, 52);
        var lip = neutral ? Col.Hex("#D9CFC6") : col.Deep(0.28f);
        // Shadow and lip are the body moved 6 and 4 down; drawn first, they show only below its
        // lower edge.
        c.Fill(body.Move(0, 6), Col.Hex("#4A3B35").WithA(0.25f), blur: 4);
        c.Fill(body.Move(0, 4), lip);
        var top = neutral ? Col.White : col.Light(0.22f);
        var bot = neutral ? Col.Hex("#F3EEE9") : col.Deep(0.04f);
        c.Fill(body, Paints.Vertical(4, top, 104, bot));
        c.Fill(Shapes.Subtract(body, body.Move(0, 5)), Col.White.WithA(neutral ? 0.9f : 0.5f), blur: 0.8f);
        c.Fill(Shapes.Intersect(body.Grow(-5), Shapes.RRect(14, 10, 146, 50, 22)), Col.White.WithA(neutral ? 0.5f : 0.22f), blur: 2);
        // The rim flag matters only for neutral buttons; coloured ones get no outline either way.
        if (neutral && rim) c.Fill(body.Ring(2), Col.Hex("#E6DCD2"));
        return c;
    }

    public static Canvas Rim()
    {
        var c = new Canvas(160, 120);
        // Uses the same rectangle as the body in Button, so the outline lies exactly over a
        // button; change both together.
        c.Fill(Shapes.RRect(4, 4, 156, 108, 52).Ring(3), Col.White);
        return c;
    }

    /// <summary>The frame of a choice card: a pink ring with a soft glow when chosen, a thin grey one when not.</summary>
    public static Canvas Choice(bool on)
    {
        var c = new Canvas(120, 120);
        // Both states share this outline, so a card's edge stays put when the choice changes.
        var o = Shapes.RRect(6, 6, 114, 114, 28);
        if (on)
        {
            c.Fill(o.Ring(10), Col.Hex("#FF7690").WithA(0.35f), blur: 4);
            c.Fill(o.Ring(7), Col.Hex("#FF7690"));
        }
        else c.Fill(o.Ring(3), Col.Hex("#E6DCD2"));
        return c;
    }

    /// <summary>A white capsule for scrollbar tracks and handles, tinted where it is used.</summary>
    public static Canvas ScrollPill()
    {
        var c = new Canvas(16, 40);
        c.Fill(Shapes.RRect(0, 0, 16, 40, 8), Col.White);
        return c;
    }

    public static Canvas GaugeFrame()
    {
        var c = new Canvas(120, 56);
        var o = Shapes.RRect(2, 2, 118, 54, 26);
        c.Fill(o.Move(0, 2), Col.Hex("#4A3B35").WithA(0.2f), blur: 2);
        c.Fill(o, Col.White);
        // Shrinking the frame by 5 gives a track from (7, 7) to (113, 49), the rectangle GaugeFill
        // draws on a canvas of the same size. Move one and the fill no longer sits in its track.
        c.Fill(o.Grow(-5), Paints.Vertical(7, Col.Hex("#5A4A44").WithA(0.32f), 49, Col.Hex("#5A4A44").WithA(0.16f)));
        c.Fill(Shapes.Subtract(o.Grow(-5), o.Grow(-5).Move(0, 4)), Col.Hex("#4A3B35").WithA(0.2f));
        return c;
    }

    public static Canvas GaugeFill(bool fever)
    {
        var c = new Canvas(120, 56);
        var f = Shapes.RRect(7, 7, 113, 49, 21);
        if (fever)
        {
            c.Fill(f, Col.Hex("#FF3DCB").WithA(0.6f), blur: 5);
            // The fever colours run left to right, while the normal fill runs top to bottom.
            c.Fill(f, Paints.Linear(7, 0, 113, 0, (0, Col.Hex("#FF3DCB")), (1, Col.Hex("#3DF2FF"))));
        }
        else c.Fill(f, Paints.Vertical(7, Pink.Light(0.25f), 49, Pink.Deep(0.15f)));
        c.Fill(Shapes.Intersect(f, Shapes.RRect(13, 11, 107, 25, 7)), Col.White.WithA(0.45f), blur: 1);
        return c;
    }

    public static Canvas Lane()
    {
        var c = new Canvas(96, 96);
        var r = Shapes.RRect(0, 0, 96, 96, 28);
        c.Fill(r, Paints.Vertical(0, Col.Hex("#8A5A3C").WithA(0.10f), 96, Col.Hex("#8A5A3C").WithA(0.14f)));
        c.Fill(Shapes.Subtract(r, r.Move(0, 3)), Col.Hex("#8A5A3C").WithA(0.08f));
        return c;
    }

    public static Canvas Bubble()
    {
        var c = new Canvas(160, 136);
        // The tail starts at y = 100, 8 above the body's lower edge, so the two overlap and the
        // smooth union can blend the joint.
        var body = Shapes.SmoothUnion(Shapes.RRect(4, 4, 156, 108, 36), Shapes.Round(Shapes.Poly((66, 100), (94, 100), (80, 126)), 3), 6);
        c.Fill(body.Move(0, 4), Col.Hex("#4A3B35").WithA(0.22f), blur: 4);
        c.Fill(body, Col.White);
        return c;
    }

    public static Canvas Dim()
    {
        var c = new Canvas(4, 4);
        // A negative distance means inside, so a constant -1 fills the whole canvas. One flat
        // colour needs no more than 4x4 pixels.
        c.Fill((x, y) => -1, Col.Black.WithA(0.6f));
        return c;
    }

    public static Canvas Glow()
    {
        var c = new Canvas(256, 256);
        // The gradient reaches zero alpha at radius 128, just at the canvas edge, so no square
        // border shows.
        c.Fill((x, y) => -1, Paints.Radial(128, 128, 128, (0, Col.White), (0.35f, Col.White.WithA(0.5f)), (0.7f, Col.White.WithA(0.12f)), (1, Col.White.WithA(0))));
        return c;
    }

    public static Canvas Ring()
    {
        var c = new Canvas(256, 256);
        var r = Shapes.Circle(128, 128, 104);
        // Three passes get narrower, sharper and more opaque, building a soft halo up to a crisp
        // line.
        c.Fill(r.Ring(10), Col.White.WithA(0.35f), blur: 12);
        c.Fill(r.Ring(8), Col.White.WithA(0.6f), blur: 3);
        c.Fill(r.Ring(5), Col.White);
        return c;
    }

    public static Canvas Dot()
    {
        var c = new Canvas(32, 32);
        c.Fill(Shapes.Circle(16, 16, 14), Col.White);
        return c;
    }

    public static Canvas Sparkle()
    {
        var c = new Canvas(64, 64);
        c.Fill(Shapes.Circle(32, 32, 10), Col.White.WithA(0.45f), blur: 8);
        var st = Shapes.Round(Shapes.Poly(Shapes.StarPts(32, 32, 28, 0.3f, 4, -90)), 1.5f);
        c.Fill(st, Col.White);
        return c;
    }

    public static Canvas StarParticle()
    {
        var c = new Canvas(64, 64);
        c.Fill(Shapes.Star(32, 33, 26, 0.5f, 3), Col.White);
        return c;
    }

    public static Canvas Particle()
    {
        var c = new Canvas(64, 64);
        // Radius 31 on a half width of 32 lets the dot fade out one pixel before the edge.
        c.Fill((x, y) => -1, Paints.Radial(32, 32, 31, (0, Col.White), (0.4f, Col.White.WithA(0.6f)), (1, Col.White.WithA(0))));
        return c;
    }

    /// <summary>Simple deterministic generator for layouts.</summary>
    internal sealed class Lcg(uint seed)
    {
        uint s = seed;
        /// <summary>
        /// Relies on uint wrap-around. The top 24 bits divided by 2^24 give a value from 0 up to
        /// but not including 1, which a float holds exactly; a state of 0 yields about 0.236.
        /// </summary>
        public float Next() { s = s * 1664525u + 1013904223u; return (s >> 8) / 16777216f; }
    }

    /// <summary>
    /// Each square takes five numbers from the generator: x, y, size, turn and alpha. Adding,
    /// dropping or reordering a Next call moves every later square. The colour callback gets the
    /// square's index and does not touch the sequence.
    /// </summary>
    internal static void TilePattern(Canvas c, uint seed, Func<int, Col> color, float alpha, int count)
    {
        var rnd = new Lcg(seed);
        for (int i = 0; i < count; i++)
        {
            // Centres run from -50 to 1130 and from -50 to 1970, past the 1080x1920 canvas, so
            // some squares are cut by its edges. Sizes run from 70 to 160, turns from -25 to 25
            // degrees.
            float x = rnd.Next() * 1180 - 50, y = rnd.Next() * 2020 - 50, sz = 70 + rnd.Next() * 90, rot = rnd.Next() * 50 - 25;
            var col = color(i);
            var shape = Shapes.RRect(x - sz / 2, y - sz / 2, x + sz / 2, y + sz / 2, sz * 0.18f).Rotate(x, y, rot);
            // The bounds reach sz from the centre, beyond the half diagonal of about 0.71 * sz, so
            // a turned corner stays inside them.
            c.Box(shape, col.WithA(alpha * (0.6f + 0.4f * rnd.Next())), x - sz, y - sz, x + sz, y + sz);
        }
    }

    public static Canvas BackgroundNormal()
    {
        var c = new Canvas(1080, 1920);
        c.Fill((x, y) => -1, Paints.Vertical(0, Col.Hex("#FFF4E4"), 1920, Col.Hex("#FFE3C8")));
        // warm hues only: cool ones turn grey on the peach ground
        TilePattern(c, 7, i => Tiles.Hues[i % 4], 0.07f, 34);
        // A different seed puts the white squares in other places than the coloured ones.
        TilePattern(c, 11, _ => Col.White, 0.35f, 30);
        return c;
    }

    public static Canvas BackgroundDark()
    {
        var c = new Canvas(1080, 1920);
        c.Fill((x, y) => -1, Paints.Vertical(0, Col.Hex("#1C1A2B"), 1920, Col.Hex("#2A2540")));
        // Seeds 7 and 11 match BackgroundNormal, so the squares both pictures have fall in the
        // same places.
        TilePattern(c, 7, i => Tiles.Hues[i % 10], 0.05f, 38);
        TilePattern(c, 11, _ => Col.White, 0.03f, 30);
        var rnd = new Lcg(3);
        for (int i = 0; i < 90; i++)
        {
            float x = rnd.Next() * 1080, y = rnd.Next() * 1920, r = 1 + rnd.Next() * 2.2f;
            // The largest speck has a radius of 3.2, so bounds of 5 around its centre hold it
            // whole.
            c.Box(Shapes.Circle(x, y, r), Col.White.WithA(0.15f + rnd.Next() * 0.3f), x - 5, y - 5, x + 5, y + 5);
        }
        return c;
    }

    public static Canvas BackgroundFever()
    {
        var c = new Canvas(1080, 1920);
        c.Fill((x, y) => -1, Paints.Radial(540, 1000, 1150, (0, Col.Hex("#2E2152")), (0.6f, Col.Hex("#1E1638")), (1, Col.Hex("#14102A"))));
        // The circle has a radius of only 10; the wide blur turns it into a glow coming in from
        // the screen's edge.
        c.Fill(Shapes.Circle(0, 300, 10), Col.Hex("#FF3DCB").WithA(0.22f), blur: 420);
        c.Fill(Shapes.Circle(1080, 1650, 10), Col.Hex("#3DF2FF").WithA(0.18f), blur: 420);
        TilePattern(c, 5, i => i % 2 == 0 ? Col.Hex("#FF3DCB") : Col.Hex("#3DF2FF"), 0.05f, 30);
        return c;
    }

    /// <summary>Dark surround for the fever state: clear in the middle, #14102A towards the edges.</summary>
    public static Canvas FeverVignette()
    {
        var c = new Canvas(540, 960);
        var board = Shapes.RRect(20, 225, 520, 815, 40);
        // Taking the board out of a shape that covers everything leaves just the surround, and the
        // blur softens the border between them.
        c.Fill(Shapes.Subtract((x, y) => -1, board), Col.Hex("#14102A").WithA(0.85f), blur: 60);
        return c;
    }

    static Canvas LetterTile(string text, Col hue)
    {
        var c = new Canvas(200, 200);
        c.Draw(TileOf(hue), 0, 0);
        float h = 116, w = Glyphs.Width(text) * h;
        // Width is per unit of height, hence the factor h above. The top lands at 42 - 4 = 38,
        // putting the text's middle at 96, which is the middle of the tile body (3 to 189).
        Glyphs.DrawOutlined(c, text, (200 - w) / 2, (200 - h) / 2 - 4, h);
        return c;
    }

    static Canvas TileOf(Col hue)
    {
        // Finds the tile whose face has this hue; a colour missing from the list falls back to
        // tile 0.
        int idx = Array.IndexOf(Tiles.Hues, hue);
        return Tiles.Default(idx < 0 ? 0 : idx);
    }

    /// <summary>The wordmark; the backing glow is white for the light screens, another colour for the dark ones.</summary>
    public static Canvas Logo(Col? glow = null)
    {
        var c = new Canvas(900, 400);
        string word = "MERGE";
        // These three arrays run parallel to the letters of the word, one entry each, and hue
        // holds indexes into Tiles.Hues. A longer word needs longer arrays, a new loop count and
        // new spacing.
        int[] hue = [3, 1, 0, 7, 6];
        float[] rot = [-6, 4, -3, 5, -4];
        float[] dy = [6, -6, 4, -8, 6];
        // soft backing glow
        c.Fill(Shapes.RRect(40, 30, 860, 240, 80), glow ?? Col.White.WithA(0.5f), blur: 40);
        // Centres run from 90 to 810, evenly about the canvas middle of 450. At scale 0.84 a tile
        // canvas is 168 wide, so the step of 180 leaves 12 between neighbours before the tilt.
        for (int i = 0; i < 5; i++)
            c.DrawRotated(LetterTile(word[i].ToString(), Tiles.Hues[hue[i]]), 90 + i * 180, 130 + dy[i], 0.84f, rot[i]);
        string[] nums = ["2", "4", "8", "16", "32", "64"];
        for (int i = 0; i < nums.Length; i++)
        {
            var t = new Canvas(200, 200);
            t.Draw(Tiles.Default(i), 0, 0);
            t.Draw(Numbers.Number(i), 0, 0);
            // Subtracting 2.5 centres the six tiles: their centres run from 450 - 240 = 210 to
            // 690. Even and odd ones alternate in height and tilt.
            c.DrawRotated(t, 450 + (i - 2.5f) * 96, 318 + (i % 2 == 0 ? 4 : -4), 0.44f, i % 2 == 0 ? -4 : 4);
        }
        foreach (var (x, y, r) in new[] { (30f, 40f, 20f), (870f, 60f, 16f), (820f, 300f, 14f), (70f, 300f, 12f) })
        {
            var st = Shapes.Round(Shapes.Poly(Shapes.StarPts(x, y, r, 0.25f, 4, -90)), 1.5f);
            c.Fill(st, Col.Hex("#FFD55A"));
            c.Fill(st.Grow(-r * 0.15f), Col.White.WithA(0.6f));
        }
        return c;
    }
}
