/*
 * Compares the cost of drawing one fixed scene through the host's draw list with drawing it by
 * direct raylib calls. Main opens the window, generates the scene once and prepares both sets of
 * resources, and its local functions DrawOurs and DrawFloor read that shared scene. Measure runs
 * either one for a number of frames and gives averages per frame, and Median combines the rounds
 * into the printed table. Everything that touches raylib runs between InitWindow and CloseWindow
 * on the calling thread.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Engine;
using Engine.Desktop;
using System.Runtime.InteropServices;
using Raylib_cs;
using EColor = Engine.Color;

namespace Desktop.Bench;

/// <summary>
/// A plain timed runner, not BenchmarkDotNet: the window and GL context must stay in this one
/// process and thread. Draws a screen of 300 pictures and 100 texts through the host's DrawList
/// path, and the same primitives issued straight to raylib (the floor), in alternating rounds.
/// Arguments: [frames per round] [--shots: writes /tmp/bench-floor.png and /tmp/bench-ours.png].
/// BENCH_PART=images or texts draws only that half.
/// </summary>
public static unsafe class Program
{
    const int Images = 300, Texts = 100, Warmup = 120, Rounds = 3;
    static int frames = 600;

    static readonly string[] Words = { "Score 12345", "こんにちは", "Best 98765", "マージ", "2048", "レベルアップ！", "Hello", "512K" };

    /// <summary>
    /// Tex indexes both textures and rlTex, so those arrays must keep the same order. Rotation is
    /// in degrees.
    /// </summary>
    record struct Img(int Tex, Rect Dest, float Rotation, EColor Tint);
    /// <summary>
    /// Word indexes both Words and the pinned UTF-8 copies, which must stay in step.
    /// </summary>
    record struct Txt(int Word, Vector2 Pos, float Size, EColor Tint, bool Bold);

    /// <summary>
    /// Exit codes: 0 after a full run, 1 when the fonts folder is not found, 2 for a display
    /// problem, 3 when the window does not open.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && int.TryParse(args[0], out var n) && n > 0) frames = n;
        var part = Environment.GetEnvironmentVariable("BENCH_PART") ?? "";
        var problem = DesktopHost.DisplayProblem();
        if (problem != null) { Console.Error.WriteLine(problem); return 2; }

        // Climbs from the output folder until a parent holds assets/fonts; root becomes null once
        // the top of the file system is passed.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !Directory.Exists(Path.Combine(root.FullName, "assets", "fonts"))) root = root.Parent;
        if (root == null) { Console.Error.WriteLine("assets/fonts not found"); return 1; }
        var assets = Path.Combine(root.FullName, "assets");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "bench");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window"); return 3; }
        // Zero removes raylib's frame cap; with one, wall time would include the waiting.
        Raylib.SetTargetFPS(0);

        // The fixed seed gives the same layout on each run, so results can be compared between
        // runs.
        var rng = new Random(7);
        var textures = new[] { MakeTexture("a", 96, 0xF7C948), MakeTexture("b", 128, 0x3FA8E8) };
        var imgs = new Img[Images];
        for (int i = 0; i < Images; i++)
        {
            float s = rng.Next(24, 96);
            // The texture changes every 50 pictures: 0 to 49 use the first, 50 to 99 the second,
            // and so on, which makes six runs over 300 pictures. Every third picture gets a
            // whole-degree angle, which may also come out as 0.
            imgs[i] = new Img(i / 50 % 2, new Rect(rng.Next(0, 500), rng.Next(0, 920), s, s), i % 3 == 0 ? rng.Next(0, 360) : 0,
                new EColor(0.6f + 0.4f * (float)rng.NextDouble(), 0.6f + 0.4f * (float)rng.NextDouble(), 1, 0.9f));
        }
        var txts = new Txt[Texts];
        for (int i = 0; i < Texts; i++)
            txts[i] = new Txt(i % Words.Length, new Vector2(rng.Next(0, 400), rng.Next(0, 920)), rng.Next(16, 40), EColor.FromHex(0x4A3B35), i % 2 == 0);

        // Ours: the host's renderer, with the list rebuilt every frame as the UI would.
        var fonts = new FontLibrary(assets);
        var renderer = new DrawListRenderer(fonts);
        var bold = new FontFace("bold", "", bold: true);
        var regular = new FontFace("regular", "");
        var list = new DrawList { ScreenSize = new Vector2(540, 960) };
        var area = new Rect(0, 0, 540, 960);

        // Floor: raylib's own textures and fonts, text pre-encoded so no marshalling is counted.
        var rlTex = textures.Select(t =>
        {
            // The pixels need pinning only during the upload. The Image merely borrows the
            // pointer, so it must not be unloaded as if raylib had allocated it.
            fixed (byte* p = t.Pixels)
            {
                var tex = Raylib.LoadTextureFromImage(new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                return tex;
            }
        }).ToArray();
        // Only the code points that occur in Words are loaded into the raylib fonts, so a new word
        // is covered without further changes.
        var cps = string.Concat(Words).EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
        var boldFace = fonts.Default(true);
        // DrawFloor multiplies its text size by the same LineFactor, so load size and draw size
        // must change together. The bold face's factor serves both weights.
        int px = (int)MathF.Round(GlyphFont.BaseSize * boldFace.LineFactor);
        Font LoadRl(string file)
        {
            fixed (int* c = cps)
            {
                var bytes = Encoding.UTF8.GetBytes(Path.Combine(assets, file) + "\0");
                fixed (byte* f = bytes)
                {
                    var font = Raylib.LoadFontEx((sbyte*)f, px, c, cps.Length);
                    // Trilinear filtering blends between mipmap levels, so they have to exist
                    // before the filter is set.
                    Raylib.GenTextureMipmaps(ref font.Texture);
                    Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                    return font;
                }
            }
        }
        var rlBold = LoadRl(FontLibrary.BoldFile);
        var rlRegular = LoadRl(FontLibrary.RegularFile);
        // raylib reads C strings, hence the added zero byte. The arrays stay pinned for the whole
        // run because DrawFloor passes their raw addresses each frame.
        var utf8 = Words.Select(w => Encoding.UTF8.GetBytes(w + "\0")).ToArray();
        var utf8Handles = utf8.Select(b => System.Runtime.InteropServices.GCHandle.Alloc(b, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();

        void DrawOurs()
        {
            list.Clear();
            if (part != "texts") foreach (ref readonly var im in imgs.AsSpan())
            {
                var d = im.Dest;
                var c = d.Center;
                var h = d.Size / 2;
                if (im.Rotation == 0) list.Rect(textures[im.Tex], d, im.Tint);
                else
                {
                    // Each corner is an offset from the centre, rotated and added back. For a 40
                    // by 40 picture at 90 degrees, the top-left offset (-20, -20) becomes (20,
                    // -20), the old top-right: a clockwise turn with y pointing down.
                    var m = Matrix3x2.CreateRotation(im.Rotation * MathF.PI / 180f);
                    list.Quad(textures[im.Tex], c + Vector2.Transform(-h, m), c + Vector2.Transform(new Vector2(h.X, -h.Y), m),
                        c + Vector2.Transform(h, m), c + Vector2.Transform(new Vector2(-h.X, h.Y), m), Vector2.Zero, Vector2.One, im.Tint);
                }
            }
            if (part != "images") foreach (ref readonly var t in txts.AsSpan())
                list.Text(Words[t.Word], t.Bold ? bold : regular, t.Size, t.Pos, t.Tint);
            renderer.Begin(area, EColor.White);
            renderer.Draw(list);
            renderer.End();
        }

        void DrawFloor()
        {
            Raylib.DrawRectangle(0, 0, 540, 960, Raylib_cs.Color.White);
            if (part != "texts") foreach (ref readonly var im in imgs.AsSpan())
            {
                var tex = rlTex[im.Tex];
                var d = im.Dest;
                // DrawTexturePro puts the origin point at the destination's X and Y and rotates
                // around it. Passing the centre and half the size therefore gives the same
                // placement as DrawOurs: a 40-pixel square at (100, 200) becomes position (120,
                // 220) with origin (20, 20).
                var dest = new Rectangle(d.X + d.Width / 2, d.Y + d.Height / 2, d.Width, d.Height);
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, new Vector2(d.Width / 2, d.Height / 2), im.Rotation, DrawListRenderer.ToRl(im.Tint));
            }
            if (part != "images") foreach (ref readonly var t in txts.AsSpan())
                Raylib.DrawTextEx(t.Bold ? rlBold : rlRegular, (sbyte*)utf8Handles[t.Word].AddrOfPinnedObject(), t.Pos, t.Size * boldFace.LineFactor, 0, DrawListRenderer.ToRl(t.Tint));
        }

        Console.WriteLine($"{Images} pictures + {Texts} texts, 540x960, {frames} frames a round after {Warmup} warm-up, {Rounds} rounds, median shown");
        var ours = new List<Stats>();
        var floor = new List<Stats>();
        // The results of these two passes are dropped; they keep JIT compilation and first-use
        // work out of the rounds.
        Measure(DrawFloor, Warmup);
        Measure(DrawOurs, Warmup);
        // Alternating the two paths spreads slow drift, such as a changing processor clock, over
        // both.
        for (int r = 0; r < Rounds; r++)
        {
            floor.Add(Measure(DrawFloor, frames));
            ours.Add(Measure(DrawOurs, frames));
        }
        var f = Median(floor);
        var o = Median(ours);
        Console.WriteLine("per frame, ms: submit = issuing and flushing the draw calls; wall = whole frame; cpu = all threads; main cpu = the drawing thread");
        Console.WriteLine($"{"",-8} {"submit",10} {"wall",10} {"cpu",10} {"main cpu",10}");
        Console.WriteLine($"{"floor",-8} {f.Submit,10:F3} {f.Wall,10:F3} {f.Cpu,10:F3} {f.MainCpu,10:F3}");
        Console.WriteLine($"{"ours",-8} {o.Submit,10:F3} {o.Wall,10:F3} {o.Cpu,10:F3} {o.MainCpu,10:F3}");
        Console.WriteLine($"{"ratio",-8} {o.Submit / f.Submit,10:F2} {o.Wall / f.Wall,10:F2} {o.Cpu / f.Cpu,10:F2} {o.MainCpu / f.MainCpu,10:F2}");

        // Screenshots come after the measurements so that reading back the screen does not affect
        // them.
        if (args.Contains("--shots"))
        {
            Shot(DrawFloor, "/tmp/bench-floor.png");
            Shot(DrawOurs, "/tmp/bench-ours.png");
        }
        // The handles can go only after the last DrawFloor, and the renderer and fonts are
        // disposed while the GL context still exists.
        foreach (var h in utf8Handles) h.Free();
        renderer.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    record struct Stats(double Submit, double Wall, double Cpu, double MainCpu);

    /// <summary>
    /// Each column is sorted on its own, so one printed row may mix rounds. With three rounds the
    /// middle is index 1: submit times 1.2, 1.0 and 1.5 give 1.2.
    /// </summary>
    static Stats Median(List<Stats> s)
    {
        double M(Func<Stats, double> f) => s.Select(f).Order().ElementAt(s.Count / 2);
        return new(M(x => x.Submit), M(x => x.Wall), M(x => x.Cpu), M(x => x.MainCpu));
    }

    /// <summary>
    /// Mirrors the C timespec of 64-bit Linux, two 8-byte integers; field order and size must stay
    /// as they are.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Sec, NSec; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec t);

    // CPU time of the drawing thread alone; the software rasteriser's own threads are left out.
    static double ThreadCpuMs()
    {
        // The clock number below is Linux's own, so other systems get 0 and their main cpu column
        // carries no information.
        if (!OperatingSystem.IsLinux()) return 0;
        ClockGetTime(3 /* CLOCK_THREAD_CPUTIME_ID */, out var t);
        return t.Sec * 1000.0 + t.NSec / 1e6;
    }

    /// <summary>
    /// Runs n frames and divides the totals by n, which must be above zero. Submit covers only draw
    /// and the flush, while wall and cpu also include clearing and EndDrawing.
    /// </summary>
    static Stats Measure(Action draw, int n)
    {
        var proc = Process.GetCurrentProcess();
        proc.Refresh();
        var cpu0 = proc.TotalProcessorTime;
        double thread0 = ThreadCpuMs();
        long submit = 0;
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < n; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            long t0 = Stopwatch.GetTimestamp();
            draw();
            // raylib queues vertices and sends them later. Without this flush, part of the drawing
            // cost would move into EndDrawing and be missing from submit.
            Rlgl.DrawRenderBatchActive();
            submit += Stopwatch.GetTimestamp() - t0;
            Raylib.EndDrawing();
        }
        wall.Stop();
        // Process caches its figures, so it has to be refreshed before the second reading.
        proc.Refresh();
        var cpu = (proc.TotalProcessorTime - cpu0).TotalMilliseconds;
        double thread = ThreadCpuMs() - thread0;
        // Ticks become milliseconds per frame: at a frequency of 1,000,000,000, 900,000,000 ticks
        // over 600 frames give 1.5 ms.
        return new Stats(submit * 1000.0 / Stopwatch.Frequency / n, wall.Elapsed.TotalMilliseconds / n, cpu / n, thread / n);
    }

    /// <summary>
    /// Draws one extra frame and saves it. The flush puts queued vertices into the framebuffer
    /// before it is read, and the read precedes EndDrawing because a buffer swap may leave the back
    /// buffer undefined.
    /// </summary>
    static void Shot(Action draw, string path)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        draw();
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Fills RGBA rows with a vertical gradient: k runs from 0.7 at the top to just under 1, so row
    /// 48 of 96 gets 0.85. The outer two pixels are transparent but keep their colour, so filtering
    /// at the edge does not blend towards black.
    /// </summary>
    static Engine.Texture MakeTexture(string name, int size, int rgb)
    {
        var t = new Engine.Texture(name, size, size);
        var c = EColor.FromHex(rgb);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int o = (y * size + x) * 4;
            float k = 0.7f + 0.3f * y / size;
            t.Pixels[o] = (byte)(c.R * 255 * k);
            t.Pixels[o + 1] = (byte)(c.G * 255 * k);
            t.Pixels[o + 2] = (byte)(c.B * 255 * k);
            t.Pixels[o + 3] = (byte)(x < 2 || y < 2 || x >= size - 2 || y >= size - 2 ? 0 : 255);
        }
        return t;
    }
}
