namespace AssetGen;

/// <summary>
/// The advert stand-in's picture: a frame sequence in neutral greys (a test card with a bouncing
/// ball and a turning star), so nobody takes it for a real advert or for the game's own screens.
/// </summary>
public static class Ads
{
    public const int Frames = 4;

    public static Canvas TestAdvert(int frame)
    {
        const int w = 450, h = 600;
        var c = new Canvas(w, h);
        c.Fill(Shapes.RRect(0, 0, w, h, 18), Paints.Vertical(0, Col.Hex("#D6D6D6"), h, Col.Hex("#9C9C9C")));
        // Test-card bars across the top.
        string[] bars = ["#F2F2F2", "#DADADA", "#C2C2C2", "#AAAAAA", "#929292", "#7A7A7A"];
        for (int i = 0; i < bars.Length; i++)
            c.Fill(Shapes.RRect(30 + i * 65, 40, 30 + i * 65 + 60, 110, 6), Col.Hex(bars[i]));
        // Diagonal stripes over the lower half.
        for (int i = -6; i < 12; i++)
        {
            float x = i * 60 + frame * 15;
            c.Fill(Shapes.Poly((x, h), (x + 26, h), (x + 26 + 160, h - 160), (x + 160, h - 160)), Col.Hex("#FFFFFF").WithA(0.18f));
        }
        float bx = 90 + frame * 90, by = 330 - MathF.Abs(MathF.Sin(frame * MathF.PI / Frames)) * 120;
        c.Fill(Shapes.Circle(bx, by + 70, 44).Scale(bx, by + 70, 1), Col.Hex("#4A4A4A").WithA(0.25f), blur: 10);
        c.Fill(Shapes.Circle(bx, by, 48), Paints.Radial(bx - 14, by - 16, 70, (0, Col.Hex("#FAFAFA")), (1, Col.Hex("#707070"))));
        c.Fill(Shapes.Star(w / 2f, 230, 56, 0.45f, 4).Rotate(w / 2f, 230, frame * 18), Col.Hex("#5E5E5E"));
        c.Fill(Shapes.RRect(10, 10, w - 10, h - 10, 14).Ring(6), Col.Hex("#6E6E6E"));
        return c;
    }

    public static void Build(Output o, List<Canvas> misc)
    {
        for (int i = 0; i < Frames; i++) misc.Add(o.Put($"Ads/test_advert_{i}", TestAdvert(i)));
    }
}
