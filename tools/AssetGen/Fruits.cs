/*
 * Paints ten kinds of fruit and a leaf wreath onto a Canvas from signed distance shapes. Draw
 * picks the fruit by number and composes it from Blob, Leaf, Stem, CurveStem and direct fills,
 * while Wreath uses only Leaf. An outlined part is a grown dark copy with the coloured shape
 * filled over it, and later fills cover earlier ones, so the order of calls is the depth order. y
 * grows downwards. Positions and sizes in Draw scale with s, but outline widths are fixed in
 * pixels.
 */
namespace AssetGen;

/// <summary>Vector fruits for the fruit skin, drawn around a centre at a scale (1 ≈ 110 px tall).</summary>
public static class Fruits
{
    static readonly Col Line = Col.Hex("#5A2E2A");
    static readonly Col GoldBase = Col.Hex("#FFCB3D"), GoldDeep = Col.Hex("#C7860E");

    /// <summary>A fruit part: dark outline, radial shading from the upper left, a gloss spot.</summary>
    static void Blob(Canvas c, Sdf shape, Col col, float cx, float cy, float r, bool gold, float gloss = 0.6f, Col? outline = null)
    {
        // Gold overrides the caller's colour, so callers can pass the natural one in both cases.
        if (gold) col = GoldBase;
        var deep = gold ? GoldDeep : col.Deep(0.3f);
        // The grown copy goes first; the body then hides all of it but a 3 px rim.
        c.Fill(shape.Grow(3f), outline ?? (gold ? Col.Hex("#8A5A08") : col.Deep(0.55f)));
        // cx, cy and r steer the light and not the outline, so for uneven shapes they are a rough
        // centre and radius. With r = 40 the bright spot sits 14 left of and 16 above the centre,
        // plain col is reached 29 px from it and the deep tone at 64 px.
        c.Fill(shape, Paints.Radial(cx - r * 0.35f, cy - r * 0.4f, r * 1.6f, (0, col.Light(0.35f)), (0.45f, col), (1, deep)));
        // The spot is cut to the shape so that it cannot spill over the edge. A gloss of 0 skips
        // it, as the melon does to paint its highlight above the netting instead.
        if (gloss > 0)
            c.Fill(Shapes.Intersect(shape, Shapes.Ellipse(cx - r * 0.38f, cy - r * 0.45f, r * 0.28f, r * 0.17f).Rotate(cx - r * 0.38f, cy - r * 0.45f, -35)),
                Col.White.WithA(gloss), blur: 1.2f);
    }

    /// <summary>
    /// The first point is the base and the second the tip: the colour lightens from one to the
    /// other and the vein starts at the first, so swapping them turns the leaf round.
    /// </summary>
    static void Leaf(Canvas c, float x0, float y0, float x1, float y1, float wid, bool gold)
    {
        float mx = (x0 + x1) / 2, my = (y0 + y1) / 2;
        float len = Shapes.Len(x1 - x0, y1 - y0);
        float ang = MathF.Atan2(y1 - y0, x1 - x0) * 180 / MathF.PI;
        // LeafShape builds along the x axis only, so the leaf is made at the midpoint with its
        // full length and then turned; the angle is in degrees.
        var leaf = LeafShape(mx, my, len, wid).Rotate(mx, my, ang);
        var g = gold ? Col.Hex("#F0C030") : Col.Hex("#5DBE4A");
        c.Fill(leaf.Grow(2.5f), gold ? Col.Hex("#8A5A08") : Col.Hex("#2F6E2A"));
        c.Fill(leaf, Paints.Linear(x0, y0, x1, y1, (0, g.Deep(0.15f)), (1, g.Light(0.3f))));
        // The vein covers 85 % of the leaf: half of it to the midpoint, plus 0.7 of the other
        // half.
        c.Fill(Shapes.Intersect(leaf.Grow(-1), Shapes.Capsule(x0, y0, mx + (x1 - mx) * 0.7f, my + (y1 - my) * 0.7f, 1.2f)), (gold ? Col.Hex("#FFF0A0") : Col.Hex("#B8EB8A")).WithA(0.9f));
    }

    /// <summary>Lens shape along the x axis: intersection of two circles.</summary>
    static Sdf LeafShape(float mx, float my, float len, float wid)
    {
        // Finds the circle that passes through both tips and bulges by h. For len 40 and wid 20, a
        // = 20 and h = 10 give R = 500 / 20 = 25; the centres lie 15 off the axis, so the lens
        // reaches 10 to each side and its tips are at 20, as 25² - 15² = 20². wid must be above 0
        // and no more than len.
        float h = wid / 2, a = len / 2;
        float R = (a * a + h * h) / (2 * h);
        return Shapes.Intersect(Shapes.Circle(mx, my - (R - h), R), Shapes.Circle(mx, my + (R - h), R));
    }

    static void Stem(Canvas c, float x0, float y0, float x1, float y1, float w, bool gold)
    {
        // w is the full width, while the capsule takes a radius.
        var st = Shapes.Capsule(x0, y0, x1, y1, w / 2);
        c.Fill(st.Grow(2.5f), gold ? Col.Hex("#8A5A08") : Col.Hex("#4A2E1E"));
        c.Fill(st, gold ? Col.Hex("#D9A026") : Col.Hex("#8A5A3A"));
    }

    static void CurveStem(Canvas c, float cx, float cy, float r, float a0, float a1, float w, bool gold)
    {
        var st = Shapes.Arc(cx, cy, r, a0, a1, w);
        c.Fill(st.Grow(2.5f), gold ? Col.Hex("#8A5A08") : Col.Hex("#3E5A22"));
        c.Fill(st, gold ? Col.Hex("#D9A026") : Col.Hex("#7BA840"));
    }

    /// <summary>
    /// Kinds 0 to 8 have a case, and any other number, negatives included, falls through to the
    /// melon. The figures in each case are offsets from the centre at s = 1; a new one must be
    /// multiplied by s too, or the parts drift apart at other sizes.
    /// </summary>
    public static void Draw(Canvas c, int kind, float cx, float cy, float s, bool gold)
    {
        // soft contact shadow on the tile
        c.Fill(Shapes.Ellipse(cx, cy + 50 * s, 40 * s, 8 * s), Col.Black.WithA(0.12f), blur: 4);
        switch (kind)
        {
            case 0: // cherry
                // The stems and leaf go first so that the cherries cover whatever they overlap.
                CurveStem(c, cx + 44 * s, cy + 10 * s, 62 * s, 180, 232, 5 * s, gold);
                CurveStem(c, cx - 20 * s, cy + 8 * s, 50 * s, 272, 318, 5 * s, gold);
                Leaf(c, cx + 6 * s, cy - 40 * s, cx + 36 * s, cy - 50 * s, 15 * s, gold);
                Blob(c, Shapes.Circle(cx - 20 * s, cy + 22 * s, 23 * s), Col.Hex("#E8283A"), cx - 20 * s, cy + 22 * s, 23 * s, gold);
                // The centres are about 40 s apart and the radii 23 s, so this cherry overlaps the
                // left one by about 6 s and lies in front.
                Blob(c, Shapes.Circle(cx + 20 * s, cy + 26 * s, 23 * s), Col.Hex("#E8283A"), cx + 20 * s, cy + 26 * s, 23 * s, gold);
                break;
            case 1: // strawberry
            {
                // The ellipse gives the shoulders and the rounded triangle the tip; the 14 s blend
                // hides the join.
                var body = Shapes.SmoothUnion(Shapes.Ellipse(cx, cy - 6 * s, 40 * s, 30 * s),
                    Shapes.Round(Shapes.Poly((cx - 34 * s, cy - 4 * s), (cx + 34 * s, cy - 4 * s), (cx, cy + 44 * s)), 8 * s), 14 * s);
                Blob(c, body, Col.Hex("#F0384A"), cx, cy, 40 * s, gold, 0.5f);
                var seed = gold ? Col.Hex("#FFF6C8") : Col.Hex("#FFE27A");
                for (int r = 0; r < 4; r++)
                    for (int k = -3; k <= 3; k++)
                    {
                        // A grid of 4 rows by 7 seeds, with odd rows moved by half a step so that
                        // the seeds are staggered.
                        float sx = cx + k * 13 * s + (r % 2) * 6.5f * s, sy = cy - 10 * s + r * 13 * s;
                        // The shape returns a distance that is negative inside, so only seeds more
                        // than 6 s within the edge are kept. In the last row k = 3 lands 45.5 s
                        // right of centre, far outside the narrow tip, and is dropped.
                        if (body(sx, sy) < -6 * s)
                            c.Fill(Shapes.Ellipse(sx, sy, 2.2f * s, 3.4f * s), seed);
                    }
                // Painted after the seeds, so it covers any that lie beneath it.
                var cal = Shapes.Round(Shapes.Poly(Shapes.StarPts(cx, cy - 34 * s, 20 * s, 0.38f, 5, 90)), 2 * s);
                c.Fill(cal.Grow(2.5f), gold ? Col.Hex("#8A5A08") : Col.Hex("#2F6E2A"));
                c.Fill(cal, gold ? Col.Hex("#F0C030") : Col.Hex("#5DBE4A"));
                Stem(c, cx, cy - 36 * s, cx + 3 * s, cy - 50 * s, 5 * s, gold);
                break;
            }
            case 2: // grape
            {
                Stem(c, cx, cy - 36 * s, cx + 4 * s, cy - 52 * s, 5 * s, gold);
                Leaf(c, cx + 2 * s, cy - 44 * s, cx + 34 * s, cy - 52 * s, 15 * s, gold);
                int[] row = [4, 3, 2, 1];
                float r0 = 13.5f * s;
                for (int ri = 0; ri < row.Length; ri++)
                    for (int k = 0; k < row[ri]; k++)
                    {
                        // Subtracting half the row's span centres it: four grapes sit at -1.5,
                        // -0.5, 0.5 and 1.5 steps and three at -1, 0 and 1, so each row nests in
                        // the gaps of the one above. Steps of 1.9 and 1.75 radii are below 2, so
                        // neighbours overlap and leave no holes.
                        float gx = cx + (k - (row[ri] - 1) / 2f) * 2 * r0 * 0.95f, gy = cy - 24 * s + ri * r0 * 1.75f;
                        Blob(c, Shapes.Circle(gx, gy, r0), Col.Hex("#9256D0"), gx, gy, r0, gold, 0.55f);
                    }
                break;
            }
            case 3: // orange
            {
                Blob(c, Shapes.Circle(cx, cy + 4 * s, 42 * s), Col.Hex("#FF9A1F"), cx, cy + 4 * s, 42 * s, gold, 0.5f);
                var dot = gold ? Col.Hex("#FFF0B0") : Col.Hex("#FFC46A");
                for (int i = 0; i < 9; i++)
                {
                    // Steps of 2.4 rad, close to the golden angle, with a growing radius from 8 s
                    // to 36.8 s scatter the pores in a spiral without visible rows.
                    float a = i * 2.4f, rr = (8 + i * 3.6f) * s;
                    c.Fill(Shapes.Circle(cx + 6 * s + rr * MathF.Cos(a), cy + 10 * s + rr * MathF.Sin(a) * 0.8f, 1.8f * s), dot.WithA(0.7f));
                }
                Leaf(c, cx + 2 * s, cy - 38 * s, cx + 30 * s, cy - 50 * s, 14 * s, gold);
                // Comes after the leaf so that it covers the leaf's base.
                c.Fill(Shapes.Circle(cx, cy - 37 * s, 4 * s), gold ? Col.Hex("#8A5A08") : Col.Hex("#4A6A22"));
                break;
            }
            case 4: // lemon
            {
                // The two small circles sit on the ends of the ellipse and stick out as the
                // lemon's nubs. The tilt belongs to the shape alone, so Blob's light still comes
                // from the upper left.
                var body = Shapes.SmoothUnion(Shapes.Ellipse(cx, cy + 2 * s, 44 * s, 33 * s),
                    Shapes.Union(Shapes.Circle(cx - 44 * s, cy + 2 * s, 7 * s), Shapes.Circle(cx + 44 * s, cy + 2 * s, 7 * s)), 10 * s).Rotate(cx, cy, -18);
                Blob(c, body, Col.Hex("#FFD93B"), cx, cy, 40 * s, gold, 0.55f);
                Leaf(c, cx + 30 * s, cy - 26 * s, cx + 54 * s, cy - 44 * s, 13 * s, gold);
                break;
            }
            case 5: // apple
            {
                // Two overlapping circles form the lobes, and the dip is cut after they are joined
                // so that it goes through both.
                var body = Shapes.Subtract(Shapes.SmoothUnion(Shapes.Circle(cx - 17 * s, cy + 6 * s, 33 * s), Shapes.Circle(cx + 17 * s, cy + 6 * s, 33 * s), 10 * s),
                    Shapes.Circle(cx, cy - 36 * s, 9 * s));
                // Fills the notch between the lobes at the bottom. Its top edge is at cy + 6 s,
                // well below the dip, so the dip stays open.
                body = Shapes.SmoothUnion(body, Shapes.Ellipse(cx, cy + 24 * s, 26 * s, 18 * s), 6 * s);
                // Drawn before the body, which hides the stem's foot just under the dip.
                Stem(c, cx, cy - 24 * s, cx + 4 * s, cy - 46 * s, 5.5f * s, gold);
                Blob(c, body, Col.Hex("#EE3E3A"), cx, cy + 4 * s, 40 * s, gold, 0.55f);
                Leaf(c, cx + 4 * s, cy - 36 * s, cx + 34 * s, cy - 46 * s, 14 * s, gold);
                break;
            }
            case 6: // peach
            {
                var body = Shapes.SmoothUnion(Shapes.Circle(cx - 8 * s, cy + 6 * s, 38 * s), Shapes.Circle(cx + 8 * s, cy + 6 * s, 38 * s), 8 * s);
                body = Shapes.Subtract(body, Shapes.Circle(cx - 2 * s, cy - 40 * s, 7 * s));
                Blob(c, body, Col.Hex("#FF9B86"), cx, cy + 6 * s, 44 * s, gold, 0.5f);
                // The blush is left out on gold, where its pink would tint the metal. Cutting it
                // to the body keeps the blurred patch from starting outside the fruit.
                if (!gold) c.Fill(Shapes.Intersect(body, Shapes.Circle(cx + 22 * s, cy + 24 * s, 30 * s)), Col.Hex("#FF6A7A").WithA(0.35f), blur: 10 * s);
                // The crease is an arc cut to the body shrunk by 4 px, so it ends short of the
                // outline.
                c.Fill(Shapes.Intersect(body.Grow(-4), Shapes.Arc(cx + 34 * s, cy + 2 * s, 38 * s, 180, 245, 3 * s)), (gold ? Col.Hex("#B07A10") : Col.Hex("#D8605A")).WithA(0.7f));
                Leaf(c, cx - 2 * s, cy - 36 * s, cx - 32 * s, cy - 50 * s, 14 * s, gold);
                Leaf(c, cx, cy - 36 * s, cx + 24 * s, cy - 54 * s, 12 * s, gold);
                break;
            }
            case 7: // pear
            {
                // The wide 20 s blend turns the step between the big and the small circle into a
                // smooth neck.
                var body = Shapes.SmoothUnion(Shapes.Circle(cx, cy + 18 * s, 33 * s), Shapes.Circle(cx, cy - 18 * s, 19 * s), 20 * s);
                Stem(c, cx, cy - 34 * s, cx + 6 * s, cy - 52 * s, 5 * s, gold);
                Blob(c, body, Col.Hex("#C6D84A"), cx, cy + 8 * s, 40 * s, gold, 0.5f);
                if (!gold) c.Fill(Shapes.Intersect(body, Shapes.Circle(cx + 18 * s, cy + 30 * s, 24 * s)), Col.Hex("#F0A040").WithA(0.3f), blur: 8 * s);
                Leaf(c, cx + 5 * s, cy - 44 * s, cx + 32 * s, cy - 52 * s, 12 * s, gold);
                break;
            }
            case 8: // kiwi, cut in half
            {
                // The cut face is built from flat rings instead of a Blob, so each fill picks its
                // own gold colour. The flesh is 6 s smaller on each side, which leaves that much
                // skin showing.
                var outer = Shapes.Ellipse(cx, cy + 4 * s, 44 * s, 40 * s);
                c.Fill(outer.Grow(3), gold ? Col.Hex("#8A5A08") : Col.Hex("#4A2E1E"));
                c.Fill(outer, gold ? Col.Hex("#D9A026") : Col.Hex("#9A6B43"));
                var flesh = Shapes.Ellipse(cx, cy + 4 * s, 38 * s, 34 * s);
                c.Fill(flesh, Paints.Radial(cx, cy + 4 * s, 40 * s, (0, gold ? Col.Hex("#FFF5C0") : Col.Hex("#DDF29A")), (0.45f, gold ? Col.Hex("#FFD54A") : Col.Hex("#8FD043")), (1, gold ? Col.Hex("#E8B030") : Col.Hex("#5FAE2E"))));
                c.Fill(Shapes.Ellipse(cx, cy + 4 * s, 12 * s, 10 * s), gold ? Col.Hex("#FFFBE0") : Col.Hex("#F4FBD8"), blur: 1.5f);
                for (int i = 0; i < 14; i++)
                {
                    // Fourteen seeds lie evenly on an oval around the core, one each 25.7 degrees.
                    // Turning each by its own angle points its long side outwards.
                    float a = i * MathF.Tau / 14, sx = cx + MathF.Cos(a) * 19 * s, sy = cy + 4 * s + MathF.Sin(a) * 17 * s;
                    c.Fill(Shapes.Ellipse(sx, sy, 3.6f * s, 1.8f * s).Rotate(sx, sy, a * 180 / MathF.PI), gold ? Col.Hex("#7A4A06") : Col.Hex("#2A2A20"));
                }
                c.Fill(Shapes.Intersect(flesh, Shapes.Ellipse(cx - 16 * s, cy - 16 * s, 12 * s, 6 * s).Rotate(cx - 16 * s, cy - 16 * s, -30)), Col.White.WithA(0.45f), blur: 1.5f);
                break;
            }
            default: // melon with netting
            {
                var body = Shapes.Circle(cx, cy + 4 * s, 44 * s);
                Blob(c, body, Col.Hex("#8CCB5A"), cx, cy + 4 * s, 44 * s, gold, 0f);
                var net = gold ? Col.Hex("#FFF3C0") : Col.Hex("#E6F5C8");
                for (int i = -3; i <= 3; i++)
                {
                    // Full circles of radius 70 s from two mirrored sets of centres. The near edge
                    // of this one passes 10 s left of i * 18 s and that of the next 10 s right,
                    // bowing the opposite way, so the lines cross into a net. The shrunken body
                    // keeps them off the rim.
                    c.Fill(Shapes.Intersect(body.Grow(-3), Shapes.Arc(cx + i * 18 * s + 60 * s, cy + 4 * s, 70 * s, 0, 360, 2 * s)), net.WithA(0.75f));
                    c.Fill(Shapes.Intersect(body.Grow(-3), Shapes.Arc(cx + i * 18 * s - 60 * s, cy + 4 * s, 70 * s, 0, 360, 2 * s)), net.WithA(0.75f));
                }
                c.Fill(Shapes.Intersect(body, Shapes.Ellipse(cx - 16 * s, cy - 18 * s, 13 * s, 7 * s).Rotate(cx - 16 * s, cy - 18 * s, -35)), Col.White.WithA(0.5f), blur: 1.5f);
                var t = Shapes.Union(Shapes.Capsule(cx, cy - 38 * s, cx, cy - 52 * s, 3 * s), Shapes.Capsule(cx - 9 * s, cy - 52 * s, cx + 9 * s, cy - 52 * s, 3 * s));
                c.Fill(t.Grow(2.5f), gold ? Col.Hex("#8A5A08") : Col.Hex("#3E5A22"));
                c.Fill(t, gold ? Col.Hex("#D9A026") : Col.Hex("#7BA840"));
                break;
            }
        }
    }

    /// <summary>A laurel crown: leaves along both sides of the fruit, meeting below it.</summary>
    public static void Wreath(Canvas c, float cx, float cy, bool gold)
    {
        // The radius and leaf sizes are fixed pixels and take no scale, so the crown suits a fruit
        // drawn at a scale near 1.
        const float R = 64;
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 5; i++)
            {
                // The five leaves on each side sit at 28, 55, 82, 109 and 136 degrees, so the
                // crown stays open at the top.
                float t = (28 + i * 27) * MathF.PI / 180; // angle from the bottom
                float px = cx + side * R * MathF.Sin(t), py = cy + 4 + R * 0.95f * MathF.Cos(t);
                // The direction along the circle, away from the bottom, so each leaf points up its
                // own side; side mirrors it for the left half.
                float dx = side * MathF.Cos(t), dy = -MathF.Sin(t);
                Leaf(c, px, py, px + dx * 20, py + dy * 20 * 0.95f, 10, gold);
            }
    }
}
