namespace AssetGen;

/// <summary>
/// The help pictures: the pointing finger of the tutorial and the tips, and the tips' looping
/// clips on a small board: the hammer breaking one block, the bomb clearing a block and its four
/// neighbours.
/// </summary>
public static class TipArt
{
    static readonly Col Ink = Col.Hex("#4A3B35"), Pink = Col.Hex("#FF7690"), Skin = Col.Hex("#FFF3EA");

    public const int ClipFrames = 30;
    public const int ClipW = 400, ClipH = 320;
    const float Cell = 84, Gap = 8;
    const float BoardX = (ClipW - 3 * Cell - 2 * Gap) / 2f, BoardBottom = 304;

    public static readonly string[] Clips = ["TipHammer", "TipBomb"];

    public static void Build(Output o, List<Canvas> misc, string resRoot)
    {
        misc.Add(o.Put("UI/finger", Finger()));
        foreach (var clip in Clips) WriteClip(Path.Combine(resRoot, "Videos", clip), t => ClipFrame(clip, t));
    }

    /// <summary>The clip's picture at t (0..1 over the loop; 1 is the first picture again).</summary>
    public static Canvas ClipFrame(string clip, float t) => clip switch
    {
        "TipHammer" => Loop(t, HammerScene),
        "TipBomb" => Loop(t, BombScene),
        _ => throw new ArgumentException("no clip " + clip),
    };

    static void WriteClip(string dir, Func<float, Canvas> frame)
    {
        Directory.CreateDirectory(dir);
        var all = new List<Canvas>();
        for (int i = 0; i < ClipFrames; i++)
        {
            var f = frame(i / (float)ClipFrames);
            f.Save(Path.Combine(dir, $"frame_{i:000}.png"));
            all.Add(f);
        }
        File.WriteAllText(Path.Combine(dir, "video.json"), "{\"fps\": 12}\n");
        if (Environment.GetCommandLineArgs().Contains("--sheets"))
            Sheet.Save($"/tmp/sheet_{Path.GetFileName(dir)}.png", all, 6, 410, null, 0.5f);
    }

    /// <summary>A hand pointing down: the sleeve at the top, the curled fingers, the index finger's tip near the bottom.</summary>
    static Canvas Finger()
    {
        var c = new Canvas(160, 160);
        var back = Shapes.RRect(40, 26, 118, 90, 24);
        var index = Shapes.Capsule(58, 64, 58, 140, 14.5f);
        var knuckles = Shapes.Union(Shapes.Circle(82, 90, 13), Shapes.Circle(100, 88, 12.5f), Shapes.Circle(116, 82, 11));
        var thumb = Shapes.Capsule(116, 40, 132, 70, 11);
        var hand = Shapes.SmoothUnion(Shapes.SmoothUnion(Shapes.SmoothUnion(back, index, 6), knuckles, 5), thumb, 5);
        var sleeve = Shapes.RRect(34, 4, 124, 32, 10);
        c.Fill(Shapes.Union(hand, sleeve).Move(3, 5), Ink.WithA(0.25f), blur: 5);
        c.Fill(hand.Grow(4), Ink);
        c.Fill(hand, Paints.Vertical(26, Skin, 150, Col.Hex("#FFDCC8")));
        // Where the curled fingers meet, the thumb's crease and the nail.
        c.Fill(Shapes.Arc(91, 90, 11, 180, 300, 2.4f), Ink.WithA(0.5f));
        c.Fill(Shapes.Arc(108, 86, 10, 190, 310, 2.4f), Ink.WithA(0.5f));
        c.Fill(Shapes.Capsule(72, 72, 72, 100, 1.6f), Ink.WithA(0.3f));
        c.Fill(Shapes.Capsule(112, 52, 118, 66, 1.8f), Ink.WithA(0.35f));
        c.Fill(Shapes.RRect(50, 122, 66, 144, 7), Col.Hex("#FFC9B5"));
        c.Fill(Shapes.Intersect(hand, Shapes.Ellipse(62, 46, 16, 10)), Col.White.WithA(0.7f), blur: 2);
        c.Fill(sleeve.Grow(4), Ink);
        c.Fill(sleeve, Paints.Vertical(4, Pink.Light(0.25f), 32, Pink.Deep(0.15f)));
        c.Fill(Shapes.Subtract(sleeve, sleeve.Move(0, 5)), Col.White.WithA(0.5f));
        return c;
    }

    // ---- the clips' board ----

    static float LaneX(int lane) => BoardX + Cell / 2 + lane * (Cell + Gap);
    static float RowY(float row) => BoardBottom - Cell / 2 - row * (Cell + Gap);

    static readonly Dictionary<int, Canvas> blocks = new();

    /// <summary>A board tile with its number, made once per digit.</summary>
    static Canvas Block(int digit)
    {
        lock (blocks)
        {
            if (blocks.TryGetValue(digit, out var b)) return b;
            b = new Canvas(Tiles.Size, Tiles.Size);
            b.Draw(Tiles.Default(digit), 0, 0);
            b.Draw(Numbers.Number(digit), 0, 0);
            return blocks[digit] = b;
        }
    }

    static readonly Dictionary<string, Canvas> pictures = new();

    static Canvas Cached(string name, Func<Canvas> draw)
    {
        lock (pictures)
        {
            if (!pictures.TryGetValue(name, out var p)) pictures[name] = p = draw();
            return p;
        }
    }

    static void DrawBlock(Canvas c, int digit, float x, float y, float scale = 1, float deg = 0, float opacity = 1) =>
        c.DrawRotated(Block(digit), x, y, Cell / Tiles.Size * scale, deg, opacity);

    /// <summary>The warm background and three lanes.</summary>
    static Canvas Board()
    {
        var c = new Canvas(ClipW, ClipH);
        c.Fill((x, y) => -1, Paints.Vertical(0, Col.Hex("#FFF4E4"), ClipH, Col.Hex("#FFE3C8")));
        for (int lane = 0; lane < 3; lane++)
        {
            float x = LaneX(lane);
            var col = Shapes.RRect(x - Cell / 2 - 2, 14, x + Cell / 2 + 2, BoardBottom + 4, 16);
            c.Fill(col, Paints.Vertical(14, Col.Hex("#8A5A3C").WithA(0.08f), BoardBottom, Col.Hex("#8A5A3C").WithA(0.14f)));
        }
        return c;
    }

    /// <summary>A tap mark: a white ring that grows and fades as k goes 0 to 1.</summary>
    static void TapRing(Canvas c, float x, float y, float k)
    {
        if (k <= 0 || k >= 1) return;
        float r = 24 + 30 * k;
        c.Fill(Shapes.Circle(x, y, r).Ring(7), Col.White.WithA(0.9f * (1 - k)), blur: 1.5f);
        c.Fill(Shapes.Circle(x, y, r).Ring(3), Pink.WithA(1 - k));
    }

    static float Phase(float t, float from, float to) => Math.Clamp((t - from) / (to - from), 0, 1);
    static float EaseOut(float k) => 1 - (1 - k) * (1 - k);
    static float EaseIn(float k) => k * k;

    /// <summary>The end of a loop fades back into its first frame.</summary>
    static Canvas Loop(float t, Func<float, Canvas> scene)
    {
        var c = scene(t);
        float back = Phase(t, 0.86f, 1f);
        if (back > 0) c.Draw(scene(0), 0, 0, back * back * (3 - 2 * back));
        return c;
    }

    /// <summary>Shards of a broken tile flying apart.</summary>
    static void Shards(Canvas c, Col hue, float x, float y, float k, int count, float spread)
    {
        if (k <= 0 || k >= 1) return;
        for (int i = 0; i < count; i++)
        {
            float a = (i * 360f / count + 20) * MathF.PI / 180f;
            float d = spread * EaseOut(k);
            float sx = x + MathF.Cos(a) * d, sy = y + MathF.Sin(a) * d * 0.8f + 60 * k * k;
            float s = 16 * (1 - 0.5f * k);
            var shard = Shapes.Round(Shapes.Poly((sx - s, sy - s * 0.6f), (sx + s * 0.8f, sy - s), (sx + s * 0.4f, sy + s))
                .Rotate(sx, sy, i * 47 + 400 * k), 3);
            c.Fill(shard, hue.WithA(1 - k));
            c.Fill(shard.Ring(2), Col.White.WithA(0.7f * (1 - k)));
        }
    }

    // ---- the hammer ----

    static readonly Dictionary<int, Canvas> hammer = new();

    /// <summary>The hammer standing upright, its grip at (100, 186) and its head's centre at (100, 51).</summary>
    static Canvas UprightHammer()
    {
        lock (hammer)
        {
            if (hammer.TryGetValue(0, out var h)) return h;
            var c = new Canvas(200, 200);
            var handle = Shapes.RRect(88, 74, 112, 186, 12);
            var head = Shapes.RRect(36, 22, 164, 80, 16);
            var band = Shapes.RRect(82, 18, 118, 84, 6);
            c.Fill(handle.Grow(4), Ink);
            c.Fill(handle, Paints.Linear(88, 0, 112, 0, (0, Col.Hex("#F2B66E")), (0.5f, Col.Hex("#D98E3E")), (1, Col.Hex("#B06A26"))));
            c.Fill(head.Grow(4), Ink);
            c.Fill(head, Paints.Vertical(22, Col.Hex("#C7CCE0"), 80, Col.Hex("#6E748F")));
            c.Fill(Shapes.Subtract(head, head.Move(0, 8)), Col.White.WithA(0.55f));
            c.Fill(band.Grow(4), Ink);
            c.Fill(band, Paints.Vertical(18, Col.Hex("#FF9AAE"), 84, Col.Hex("#E8508E")));
            return hammer[0] = c;
        }
    }

    /// <summary>The hammer turned by deg (clockwise on screen, 0 upright) about its grip at (gx, gy).</summary>
    static void DrawHammer(Canvas c, float gx, float gy, float k, float deg, float opacity = 1)
    {
        float a = deg * MathF.PI / 180f, d = 86 * k;
        c.DrawRotated(UprightHammer(), gx + d * MathF.Sin(a), gy - d * MathF.Cos(a), k, deg, opacity);
    }

    // Lane 0: 16 under 2; lane 1: 32 (struck) under 8; lane 2: 64 under 4.
    static Canvas HammerScene(float t)
    {
        var c = Board();
        DrawBlock(c, 3, LaneX(0), RowY(0));
        DrawBlock(c, 0, LaneX(0), RowY(1));
        DrawBlock(c, 5, LaneX(2), RowY(0));
        DrawBlock(c, 1, LaneX(2), RowY(1));

        float tx = LaneX(1), ty = RowY(0);
        float windUp = Phase(t, 0.24f, 0.34f), strike = Phase(t, 0.34f, 0.42f), hit = Phase(t, 0.42f, 0.58f);
        bool broken = t >= 0.42f;
        if (!broken)
        {
            float shake = t > 0.38f ? MathF.Sin(t * 300) * 2 : 0;
            DrawBlock(c, 4, tx + shake, ty);
        }
        else Shards(c, Tiles.Hues[4], tx, ty, hit, 7, 70);
        // The 8 above falls into the gap.
        float fall = EaseIn(Phase(t, 0.54f, 0.66f));
        float bounce = t is > 0.66f and < 0.74f ? MathF.Sin(Phase(t, 0.66f, 0.74f) * MathF.PI) * 6 : 0;
        DrawBlock(c, 2, tx, RowY(1 - fall) - bounce);

        TapRing(c, tx, ty, Phase(t, 0.04f, 0.26f));
        // In from the right, a short wind-up, a quick blow whose face lands on the block, and away.
        float k = 0.62f, headReach = 135 * k, face = 64 * k;
        float gx = tx + headReach, gy = ty - 4 - face;
        float enter = EaseOut(Phase(t, 0.10f, 0.24f));
        float leave = Phase(t, 0.50f, 0.64f);
        if (enter > 0 && leave < 1)
        {
            float deg = -25 + 15 * EaseOut(windUp) - 75 * EaseIn(strike) + 45 * EaseOut(leave);
            float dx = (1 - enter) * 90 + leave * 40, dy = -(1 - enter) * 30 - leave * 30;
            DrawHammer(c, gx + dx, gy + dy, k, deg, enter * (1 - leave));
        }
        if (hit is > 0 and < 1)
        {
            float s = 0.4f + 0.5f * EaseOut(hit);
            c.DrawRotated(Cached("hit", ItemArt.HammerHit), tx, ty - 4, s, 0, 1 - hit);
        }
        return c;
    }

    // ---- the bomb ----

    // Three lanes of three: the bomb lands on the middle one; it and its four neighbours go, the corners stay.
    static readonly int[,] Grid = { { 0, 6, 2 }, { 8, 3, 1 }, { 5, 7, 9 } }; // [row, lane], row 0 at the bottom

    static bool Cleared(int row, int lane) => row == 1 || lane == 1;

    static Canvas BombScene(float t)
    {
        var c = Board();
        float blast = Phase(t, 0.47f, 0.63f);
        bool gone = t >= 0.50f;
        float warn = Phase(t, 0.34f, 0.48f);
        float fall = EaseIn(Phase(t, 0.62f, 0.74f));
        float bounce = t is > 0.74f and < 0.82f ? MathF.Sin(Phase(t, 0.74f, 0.82f) * MathF.PI) * 6 : 0;
        for (int row = 0; row < 3; row++)
            for (int lane = 0; lane < 3; lane++)
            {
                int d = Grid[row, lane];
                float x = LaneX(lane), y = RowY(row);
                if (Cleared(row, lane))
                {
                    if (!gone)
                    {
                        // The cells the blast takes glow before it.
                        float pulse = warn > 0 ? 0.5f + 0.5f * MathF.Sin(warn * MathF.PI * 4) : 0;
                        DrawBlock(c, d, x, y, 1 + 0.05f * pulse);
                        if (warn > 0)
                            c.Fill(Shapes.RRect(x - Cell / 2 + 4, y - Cell / 2 + 3, x + Cell / 2 - 4, y + Cell / 2 - 5, 14),
                                Col.White.WithA(0.35f * pulse));
                    }
                    else if (blast < 0.5f) DrawBlock(c, d, x, y, 1 - blast * 2, 0, 1 - blast * 2);
                    continue;
                }
                // The top corners fall into the middle row once it is clear.
                if (row == 2) y = RowY(2 - fall) - bounce;
                DrawBlock(c, d, x, y);
            }

        float cx = LaneX(1), cy = RowY(1);
        TapRing(c, cx, cy, Phase(t, 0.04f, 0.26f));
        if (!gone)
        {
            float drop = Phase(t, 0.18f, 0.34f);
            if (drop > 0)
            {
                float swell = 1 + 0.12f * warn + 0.04f * MathF.Sin(warn * MathF.PI * 6);
                float by = cy - (1 - EaseOut(drop)) * 170;
                c.DrawRotated(Cached("bomb", Items.Bomb), cx + 6, by - 8, 0.5f * swell, MathF.Sin(warn * 20) * 6, MathF.Min(1, drop * 3));
            }
        }
        if (blast is > 0 and < 1)
        {
            c.DrawRotated(Cached("blast", ItemArt.BombBlast), cx, cy, 0.5f + 0.7f * EaseOut(blast), blast * 30, 1 - blast);
            foreach (var (row, lane) in new[] { (0, 1), (2, 1), (1, 0), (1, 2) })
                Shards(c, Tiles.Hues[Grid[row, lane] % 10], LaneX(lane), RowY(row), blast, 4, 36);
        }
        return c;
    }
}
