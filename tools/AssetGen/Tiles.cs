/*
 * Draws the 200x200 tile pictures as layers from back to front: shadow, rim, inset face, then
 * highlights and ornaments. Default and FruitTile split their digit into a hue (digit % 10) and a
 * tier (digit / 10), and tiers 1 and 2 add ornaments of their own. Plain, Flash and Outline work
 * from the same body rectangle without a hue, so they line up with the coloured tiles. Later fills
 * cover earlier ones, so the order of the calls matters.
 */
namespace AssetGen;

public static class Tiles
{
    /// <summary>
    /// Position is meaning here: digit % 10 indexes this list, so it needs ten entries. Ui also
    /// picks logo and background colours by index, and counts on the first four being warm.
    /// </summary>
    public static readonly Col[] Hues =
    [
        Col.Hex("#F7C948"), Col.Hex("#F59E3A"), Col.Hex("#EF6351"), Col.Hex("#E8508E"), Col.Hex("#B25FD8"),
        Col.Hex("#6C70E2"), Col.Hex("#3FA8E8"), Col.Hex("#2EC4B6"), Col.Hex("#5CC65C"), Col.Hex("#A3CC3A"),
    ];

    public const int Size = 200;
    /// <summary>
    /// The body leaves 6 free at the sides, 3 above and 11 below; the larger gap holds the shadow,
    /// which is the body moved 5 down and blurred.
    /// </summary>
    public const float X0 = 6, Y0 = 3, X1 = 194, Y1 = 189, Radius = 34;
    public static Sdf Body => Shapes.RRect(X0, Y0, X1, Y1, Radius);

    public static Paint Gold(float y0, float y1) =>
        Paints.Linear(0, y0, 0, y1, (0, Col.Hex("#FFF2B8")), (0.35f, Col.Hex("#FFD55A")), (0.7f, Col.Hex("#E3A325")), (1, Col.Hex("#B97C14")));

    static void Shadow(Canvas c, Col hue) => c.Fill(Body.Move(0, 5), hue.Deep(0.6f).WithA(0.34f), blur: 4.5f);

    /// <summary>Top highlight crescent, bottom shade crescent and a soft gloss on an inner shape.</summary>
    public static void Shade(Canvas c, Sdf inner, Col deep, float gloss = 0.16f)
    {
        // Cutting away a copy moved 6 down leaves only a thin strip along the top edge; the next
        // line moves the copy up to get the bottom strip.
        c.Fill(Shapes.Subtract(inner, inner.Move(0, 6)), Col.White.WithA(0.6f), blur: 0.8f);
        c.Fill(Shapes.Subtract(inner, inner.Move(0, -7)), deep.WithA(0.28f), blur: 1f);
        // The ellipse sits at fixed tile coordinates, so inner has to be a shape placed on the
        // 200x200 tile.
        c.Fill(Shapes.Intersect(inner.Grow(-7), Shapes.Ellipse(100, 34, 120, 52)), Col.White.WithA(gloss), blur: 1.5f);
    }

    static void Sheen(Canvas c, Sdf inner, float a)
    {
        // diagonal bands running from the lower left to the upper right
        Sdf band(float k, float w) => (x, y) => MathF.Abs((x + y - k) * 0.7071f) - w / 2;
        // The band follows the line x + y = 150, and 0.7071 turns that sum into a true distance.
        // The point (100, 50) gives 0 - 17 = -17, inside; (100, 80) gives about 21.2 - 17 = 4.2,
        // outside.
        c.Fill(Shapes.Intersect(inner, band(150, 34)), Col.White.WithA(a), blur: 1f);
        c.Fill(Shapes.Intersect(inner, band(200, 12)), Col.White.WithA(a * 0.8f), blur: 1f);
    }

    public static void CornerStar(Canvas c, float cx, float cy, float r)
    {
        var st = Shapes.Star(cx, cy, r, 0.5f, r * 0.12f);
        c.Fill(st.Move(0, 2), Col.Hex("#6B3F00").WithA(0.35f), blur: 1.5f);
        c.Fill(st.Grow(1.6f), Col.Hex("#A86A0A"));
        c.Fill(st, Paints.Vertical(cy - r, Col.Hex("#FFF6C8"), cy + r, Col.Hex("#F2B61F")));
        c.Fill(Shapes.Intersect(st, Shapes.Circle(cx - r * 0.25f, cy - r * 0.35f, r * 0.35f)), Col.White.WithA(0.55f), blur: 1f);
    }

    /// <summary>
    /// Digit 23 gives hue 3 and tier 2. A digit of -1 gives index -1 and throws. No number is drawn
    /// here; callers lay one on top.
    /// </summary>
    public static Canvas Default(int digit)
    {
        var hue = Hues[digit % 10];
        int tier = digit / 10;
        var c = new Canvas(Size, Size);
        Shadow(c, hue);
        var body = Body;
        // Digit 10 borrows the gold rim of tier 2 but keeps the face, sheen and white ring of tier
        // 1.
        bool gold = digit == 10 || tier == 2;
        float rim = gold ? 6 : 4;
        c.Fill(body, gold ? Gold(Y0, Y1) : Paints.Vertical(Y0, hue.Deep(0.18f), Y1, hue.Deep(0.36f)));
        // The face covers all of the body but this border, so the first fill shows only as the
        // rim.
        var inner = body.Grow(-rim);
        if (tier == 2)
            c.Fill(inner, Paints.Linear(0, Y0, 0, Y1, (0, hue.Deep(0.04f)), (0.55f, hue.Deep(0.26f)), (1, hue.Deep(0.44f))));
        else
            c.Fill(inner, Paints.Linear(0, Y0, 0, Y1, (0, hue.Light(0.3f)), (0.5f, hue), (1, hue.Deep(0.1f))));
        if (tier >= 1) Sheen(c, inner, tier == 2 ? 0.1f : 0.16f);
        Shade(c, inner, hue.Deep(0.4f), tier == 2 ? 0.1f : 0.16f);
        if (tier == 1)
            c.Fill(inner.Grow(-7).Ring(3.5f), Col.White.WithA(0.92f));
        if (tier == 2)
        {
            c.Fill(inner.Grow(-6).Ring(2.2f), Gold(Y0, Y1), opacity: 0.9f);
            CornerStar(c, 160, 38, 17);
        }
        return c;
    }

    public static Canvas Plain()
    {
        var c = new Canvas(Size, Size);
        var g = Col.Hex("#808080");
        c.Fill(Body.Move(0, 5), Col.Black.WithA(0.22f), blur: 4.5f);
        c.Fill(Body, Paints.Vertical(Y0, new Col(0.86f, 0.86f, 0.86f), Y1, new Col(0.74f, 0.74f, 0.74f)));
        var inner = Body.Grow(-4);
        c.Fill(inner, Paints.Vertical(Y0, Col.White, Y1, new Col(0.93f, 0.93f, 0.93f)));
        Shade(c, inner, g, 0.1f);
        return c;
    }

    public static Canvas Flash()
    {
        var c = new Canvas(Size, Size);
        c.Fill(Body, Col.White);
        return c;
    }

    public static Canvas Outline()
    {
        var c = new Canvas(Size, Size);
        // Insetting the rectangle by 2 and the radius by 2 as well keeps the corners concentric
        // with the body's.
        var b = Shapes.RRect(X0 + 2, Y0 + 2, X1 - 2, Y1 - 2, Radius - 2);
        c.Fill(b.Ring(6), Col.White.WithA(0.45f), blur: 4);
        c.Fill(b.Ring(5), Col.White);
        return c;
    }

    public static Canvas FruitTile(int digit)
    {
        var hue = Hues[digit % 10];
        int tier = digit / 10;
        var c = new Canvas(Size, Size);
        Shadow(c, hue);
        var body = Body;
        // Only tier 2 is gold here; digit 10 keeps a hue rim, unlike in Default.
        bool gold = tier == 2;
        c.Fill(body, gold ? Gold(Y0, Y1) : Paints.Vertical(Y0, hue.Light(0.25f), Y1, hue.Deep(0.05f)));
        var inner = body.Grow(gold ? -6 : -4);
        var tint0 = tier == 2 ? hue.Light(0.55f) : hue.Light(0.82f);
        var tint1 = tier == 2 ? hue.Light(0.3f) : hue.Light(0.62f);
        c.Fill(inner, Paints.Vertical(Y0, tint0, Y1, tint1));
        // soft dotted pattern on the tint
        for (int i = 0; i < 5; i++)
            for (int j = 0; j < 5; j++)
                if ((i + j) % 2 == 0)
                    c.Fill(Shapes.Intersect(inner, Shapes.Circle(24 + i * 38, 22 + j * 38, 5)), Col.White.WithA(0.35f));
        Shade(c, inner, hue.Deep(0.3f), 0.12f);
        if (tier == 1) c.Fill(inner.Grow(-7).Ring(3.5f), Col.White.WithA(0.92f));
        // The wreath goes down before the fruit so that the fruit overlaps it; the fruit then
        // shrinks to 0.9 and sits 4 lower.
        if (tier >= 1) Fruits.Wreath(c, 100, 86, tier == 2);
        Fruits.Draw(c, digit % 10, 100, tier >= 1 ? 88 : 84, tier >= 1 ? 0.9f : 1.0f, gold);
        if (tier == 2) CornerStar(c, 162, 36, 15);
        // number badge at the bottom
        var badge = Shapes.RRect(48, 146, 152, 184, 19);
        c.Fill(badge.Move(0, 2.5f), hue.Deep(0.6f).WithA(0.35f), blur: 2f);
        c.Fill(badge, Col.White);
        c.Fill(badge.Grow(-3), Paints.Vertical(149, hue.Deep(0.05f), 181, hue.Deep(0.35f)));
        c.Fill(Shapes.Subtract(badge.Grow(-3), badge.Grow(-3).Move(0, 3)), Col.White.WithA(0.4f));
        return c;
    }
}
