/*
 * Renders three looping clips of 16 frames each, two seconds at 8 frames per second. Build is the
 * entry point: it saves Merge as loose PNGs with a small JSON beside them, and has Pack turn Chain
 * and Fever into single files. Each scene is a function of t that starts a new canvas with
 * Backdrop and paints from back to front, keeping nothing between frames. t is the frame index
 * over Frames, so it runs from 0 to 15/16 and the next loop supplies the moment t = 1.
 */
using Engine.Video;

namespace AssetGen;

/// <summary>
/// The short looping clips of the home screen's video advert panel: one shipped with the app (a
/// frame folder) and two that our content server serves as frame-sequence files.
/// </summary>
public static class HouseAdVideos
{
    public const int W = 384, H = 216, Frames = 16;
    /// <summary>
    /// Pack passes this rate on, while Build writes the 8 in video.json as literal text, so a new
    /// rate has to be set in both places.
    /// </summary>
    public const float Fps = 8;

    static readonly Col Cream = Col.Hex("#FFF4E4"), Peach = Col.Hex("#FFE3C8"), Pink = Col.Hex("#FF7690"),
        Night = Col.Hex("#14102A"), Magenta = Col.Hex("#FF3DCB"), Cyan = Col.Hex("#3DF2FF");

    public static void Build(string resRoot, string contentRoot)
    {
        var dir = Path.Combine(resRoot, "Videos", "HouseAdMerge");
        Directory.CreateDirectory(dir);
        for (int i = 0; i < Frames; i++) Merge(i / (float)Frames).Save(Path.Combine(dir, $"frame_{i:000}.png"));
        File.WriteAllText(Path.Combine(dir, "video.json"), "{\"fps\": 8}\n");

        var served = Path.Combine(contentRoot, "videos");
        Directory.CreateDirectory(served);
        File.WriteAllBytes(Path.Combine(served, "marvok_chain.frames"), Pack(Chain));
        File.WriteAllBytes(Path.Combine(served, "marvok_fever.frames"), Pack(Fever));
    }

    /// <summary>
    /// Select is lazy, so a frame is drawn only when Write reaches it. The names follow the same
    /// pattern as the loose frames.
    /// </summary>
    static byte[] Pack(Func<float, Canvas> frame) =>
        FrameSequenceFile.Write(Fps, Enumerable.Range(0, Frames).Select(i => ($"frame_{i:000}.png", frame(i / (float)Frames).ToPng())));

    static Canvas Backdrop(Col top, Col bottom)
    {
        var c = new Canvas(W, H);
        // The rectangle runs 4 pixels past each side so that its softened edge falls outside the
        // canvas.
        c.Fill(Shapes.RRect(-4, -4, W + 4, H + 4, 0), Paints.Vertical(0, top, H, bottom));
        return c;
    }

    /// <summary>
    /// Fast start, slow stop: 0.5 gives 0.75. The curve falls again beyond 1, so callers clamp t
    /// first.
    /// </summary>
    static float EaseOut(float t) => 1 - (1 - t) * (1 - t);
    /// <summary>
    /// Rises from 0 to 1 at t = 0.5 and returns to 0; values outside 0 to 1 are clamped and give 0.
    /// </summary>
    static float Bump(float t) => MathF.Sin(Math.Clamp(t, 0, 1) * MathF.PI);

    /// <summary>A tile of <paramref name="digit"/> with its number, centred at (x, y), <paramref name="size"/> pixels across.</summary>
    static void Tile(Canvas c, int digit, float x, float y, float size, float opacity = 1)
    {
        // A digit stands for 2 << digit, so 0 shows "2" and 3 shows "16". The number is painted
        // onto the tile first so that both scale together.
        var t = Tiles.Default(digit);
        t.Draw(Numbers.Number(digit), 0, 0);
        c.DrawRotated(t, x, y, size / t.W, 0, opacity);
    }

    static void Sparkles(Canvas c, float cx, float cy, float r, float t, Col col, int n = 8)
    {
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n + t;
            // Sizes swing between 2 and 8 pixels, and the i * 1.7 term keeps the stars from
            // twinkling in step.
            float s = 5 + 3 * MathF.Sin(i * 1.7f + t * 6);
            c.Fill(Shapes.Star(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r, s, 0.45f), col);
        }
    }

    /// <summary>A "2" falls onto a "2" in a lane; they merge into a "4" with a burst.</summary>
    static Canvas Merge(float t)
    {
        var c = Backdrop(Cream, Peach);
        for (int lane = 0; lane < 5; lane++)
            c.Fill(Shapes.RRect(42 + lane * 62, 14, 98 + lane * 62, H - 10, 10), Col.Hex("#F2D6BC").WithA(0.55f));
        // Lanes are 56 wide and 62 apart, so a centre is 42 + 62 * lane + 28. The middle lane
        // gives 194.
        float cx = 42 + 2 * 62 + 28, floor = H - 42;
        Tile(c, 3, 42 + 28, floor, 54);
        Tile(c, 5, 42 + 62 + 28, floor, 54);
        Tile(c, 1, 42 + 3 * 62 + 28, floor, 54);
        Tile(c, 6, 42 + 4 * 62 + 28, floor, 54);
        if (t < 0.5f)
        {
            Tile(c, 0, cx, floor, 54);
            float fall = EaseOut(Math.Clamp(t / 0.45f, 0, 1));
            // The falling tile stops at floor - 56, resting on the 54-pixel tile below with a
            // 2-pixel gap. It lands at t = 0.45, just before the halves switch.
            Tile(c, 0, cx, 20 + (floor - 56 - 20) * fall, 54);
        }
        else
        {
            float k = (t - 0.5f) / 0.5f;
            // Doubling k ends the pop halfway through this half; the tile peaks at 1.25 times its
            // size at k = 0.25.
            float pop = 1 + 0.25f * Bump(k * 2);
            c.Fill(Shapes.Circle(cx, floor - 10, 30 + 50 * k), Col.White.WithA(0.6f * (1 - k)), blur: 6);
            Tile(c, 1, cx, floor, 54 * pop);
            Sparkles(c, cx, floor - 10, 34 + 30 * k, k * 2, Pink.WithA(1 - k));
        }
        return c;
    }

    /// <summary>A row 2, 2, 4, 8 chains from the left into a "16" that glows.</summary>
    static Canvas Chain(float t)
    {
        var c = Backdrop(Col.Hex("#E8F6FD"), Col.Hex("#CDEBF8"));
        int[] row = { 0, 0, 1, 2 };
        float y = H / 2f + 12, step = 92, x0 = W / 2f - 1.5f * step;
        // Each quarter of the loop is one stage: three merges, then the finished tile. k below is
        // the progress within the stage.
        int merged = Math.Min(3, (int)(t * 4));
        float k = t * 4 - (int)(t * 4);
        // The running tile's digit equals the number of merges done, and row[merged + 1] holds
        // that same digit, so each merge joins two equal tiles.
        int value = merged;
        float at = x0 + merged * step;
        for (int i = merged + 1; i < row.Length; i++) Tile(c, row[i], x0 + i * step, y, 84);
        if (merged < 3)
        {
            float slide = EaseOut(Math.Clamp(k / 0.6f, 0, 1));
            // The tile slides only half a step, 46 pixels, and the next stage draws the doubled
            // tile in the neighbour's slot.
            Tile(c, value, at + slide * step * 0.5f, y, 84);
            // With four frames a stage, k is 0, 0.25, 0.5 or 0.75, so the sparkles show only in
            // the last one, at opacity 0.4.
            if (k > 0.6f) Sparkles(c, at + step, y, 48, k * 3, Col.Hex("#3FB8E8").WithA(1.6f - k * 1.6f), 6);
        }
        else
        {
            // The finished tile glides to the middle.
            at += (W / 2f - at) * EaseOut(Math.Clamp(k / 0.5f, 0, 1));
            c.Fill(Shapes.Circle(at, y, 66 + 6 * MathF.Sin(k * MathF.Tau)), Col.Hex("#F7C948").WithA(0.45f), blur: 10);
            Tile(c, 3, at, y, 100 + 8 * Bump(k));
            Sparkles(c, at, y, 70, k * 2, Col.Hex("#F7B731"));
        }
        // The chain count badge.
        c.Fill(Shapes.RRect(14, 14, 110, 50, 18), Pink);
        for (int i = 0; i <= merged && i < 3; i++) c.Fill(Shapes.Circle(38 + i * 24, 32, 7), Col.White);
        return c;
    }

    /// <summary>A neon ring pulses on the night board while a "1024" tile spins in its centre.</summary>
    static Canvas Fever(float t)
    {
        var c = Backdrop(Night, Col.Hex("#2A2540"));
        // Movement here uses whole turns of t, so the last frame leads back into the first without
        // a jump.
        float cx = W / 2f, cy = H / 2f, pulse = 0.5f + 0.5f * MathF.Sin(t * MathF.Tau);
        c.Fill(Shapes.Circle(cx, cy, 84).Ring(10), Magenta.WithA(0.35f + 0.4f * pulse), blur: 8);
        c.Fill(Shapes.Circle(cx, cy, 84).Ring(4), Magenta);
        // Cyan uses 1 - pulse, so it dims while magenta brightens.
        c.Fill(Shapes.Circle(cx, cy, 70).Ring(3), Cyan.WithA(0.5f + 0.5f * (1 - pulse)));
        var tile = Tiles.Default(9);
        tile.Draw(Numbers.Number(9), 0, 0);
        // The sine makes the tile rock between -12 and 12 instead of turning all the way round.
        // Tile has no angle parameter, so the drawing is done here.
        c.DrawRotated(tile, cx, cy, 96f / tile.W * (1 + 0.08f * pulse), 12 * MathF.Sin(t * MathF.Tau));
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10 + t * MathF.Tau;
            var col = i % 2 == 0 ? Cyan : Magenta;
            c.Fill(Shapes.Circle(cx + MathF.Cos(a) * 120, cy + MathF.Sin(a) * 80, 3 + 2 * pulse), col);
        }
        // "x2" in the corner, drawn as two glyph-like strokes and a numeral.
        c.Fill(Shapes.Union(Shapes.Capsule(304, 24, 324, 50, 4), Shapes.Capsule(324, 24, 304, 50, 4)), Cyan);
        c.DrawRotated(Numbers.Glyph('2'), 350, 37, 0.36f, 0);
        return c;
    }
}
