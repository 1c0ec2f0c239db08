using System.Numerics;
using Engine;

namespace App;

/// <summary>
/// A stand-in first scene that draws with what the host offers: gradients, a made texture,
/// rotated and squeezed quads, clipped text and text in both languages. Laid out at the
/// 1080 x 1920 reference size and scaled to the screen.
/// </summary>
public sealed class Showcase : Component
{
    public static readonly int[] Hues = { 0xF7C948, 0xF59E3A, 0xEF6351, 0xE8508E, 0xB25FD8, 0x6C70E2, 0x3FA8E8, 0x2EC4B6, 0x5CC65C, 0xA3CC3A };
    static readonly FontFace Bold = new("M+ 1 Bold", "", bold: true);
    static readonly FontFace Regular = new("M+ 1 Regular", "");
    static readonly Color Ink = Color.FromHex(0x4A3B35);

    /// <summary>Set by the host so labels can be centred with the real fonts.</summary>
    public static ITextMeasurer Measurer { get; set; } = new EstimateMeasurer();

    public DrawList List { get; } = new();
    Texture? tile;

    public static void Build(Scene scene) => new SceneObject("Showcase").AddComponent<Showcase>();

    protected override void OnCreate() => tile = MakeTile(96);

    protected override void OnLateUpdate()
    {
        var l = List;
        l.Clear();
        l.ScreenSize = new Vector2(1080, 1920);
        l.ClearColor = Color.FromHex(0xFFF4E4);
        float t = Time.TimeSinceStart;

        // Background gradient, top to bottom.
        var top = Color.FromHex(0xFFF4E4);
        var bottom = Color.FromHex(0xFFE3C8);
        for (int i = 0; i < 16; i++)
            l.Rect(null, new Rect(0, i * 120, 1080, 121), Color.Lerp(top, bottom, (i + 0.5f) / 16f));

        l.Text("Marvok", Bold, 110, new Vector2(60, 60), Ink);
        l.Text("M+ 1 Regular: body text 40", Regular, 40, new Vector2(60, 230), Ink);

        // Tiles in the ten hues, two rows.
        for (int i = 0; i < 10; i++)
        {
            float x = 60 + (i % 5) * 200, y = 400 + (i / 5) * 220;
            l.Rect(tile, new Rect(x, y, 180, 180), Color.FromHex(Hues[i]));
            var label = (2 << i).ToString();
            float size = label.Length > 3 ? 52 : 64;
            var m = Measurer.Measure(label, Bold, size);
            l.Text(label, Bold, size, new Vector2(x + 90 - m.X / 2, y + 90 - m.Y / 2), Color.White, outlineWidth: 3, outlineColor: Color.FromHex(0x4A3B35, 200));
        }

        l.Text("こんにちは、世界！", Bold, 64, new Vector2(60, 880), Ink);
        l.Text("Hello, world!", Regular, 64, new Vector2(60, 980), Ink);
        l.Text("マージして数字を大きく", Regular, 48, new Vector2(60, 1080), Ink, outlineWidth: 2, outlineColor: Color.White);

        // A quad turning about its centre and a squeezed one.
        var c = new Vector2(270, 1400);
        var turn = Matrix3x2.CreateRotation(t) * Matrix3x2.CreateTranslation(c);
        Vector2 P(float x, float y) => Vector2.Transform(new Vector2(x, y), turn);
        l.Quad(tile, P(-90, -90), P(90, -90), P(90, 90), P(-90, 90), Vector2.Zero, Vector2.One, Color.FromHex(0x3FB8E8));
        l.Quad(tile, new(460, 1320), new(640, 1340), new(620, 1480), new(480, 1500), Vector2.Zero, Vector2.One, Color.FromHex(0xFF7690, 200));
        l.Text("回る", Bold, 48, new Vector2(720, 1340), Ink, rotation: 15);

        // A clipped box: the text runs past its right edge and is cut.
        l.Rect(null, new Rect(60, 1620, 960, 120), Color.FromHex(0xFFFFFF, 242));
        l.PushClip(new Rect(80, 1630, 400, 100));
        l.Text("Clipped text that runs on and on", Regular, 48, new Vector2(80 - (t * 40 % 200), 1650), Ink);
        l.PopClip();
        l.Text("v" + Runtime.Current.App.Version, Regular, 32, new Vector2(60, 1840), Ink.WithAlpha(0.7f));
    }

    /// <summary>A white rounded square with a soft top highlight, tinted per hue when drawn.</summary>
    static Texture MakeTile(int size)
    {
        var tex = new Texture("tile", size, size);
        float r = size * 0.18f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = MathF.Max(MathF.Max(r - (x + 0.5f), (x + 0.5f) - (size - r)), 0);
            float dy = MathF.Max(MathF.Max(r - (y + 0.5f), (y + 0.5f) - (size - r)), 0);
            float a = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0, 1);
            float shade = y < size * 0.12f ? 1f : 0.92f - 0.12f * y / size;
            int o = (y * size + x) * 4;
            tex.Pixels[o] = tex.Pixels[o + 1] = tex.Pixels[o + 2] = (byte)(255 * shade);
            tex.Pixels[o + 3] = (byte)(255 * a);
        }
        tex.MarkChanged();
        return tex;
    }
}
