using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws a <see cref="DrawList"/> into the game area of the window: textured four-corner quads
/// through rlgl (so rotated and squeezed quads are exact), text from the glyph atlases, and
/// nested clip rectangles as intersected scissor boxes.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    readonly FontLibrary fonts;
    readonly List<Rect> clips = new();
    Rect area;
    Vector2 scale = Vector2.One;
    Vector2 offset;
    uint currentTex = uint.MaxValue;
    bool open;

    public TextureCache Textures { get; } = new();

    public DrawListRenderer(FontLibrary fonts) { this.fonts = fonts; }

    /// <summary>Starts drawing into <paramref name="gameArea"/> (window pixels): fills it and clips to it.</summary>
    public void Begin(Rect gameArea, Engine.Color fill)
    {
        area = gameArea;
        Rlgl.DisableBackfaceCulling();
        clips.Clear();
        clips.Add(gameArea);
        ApplyClip(gameArea);
        scale = Vector2.One;
        offset = new Vector2(gameArea.X, gameArea.Y);
        var r = gameArea;
        Quad(Rlgl.GetTextureIdDefault(), new(r.X, r.Y), new(r.XMax, r.Y), new(r.XMax, r.YMax), new(r.X, r.YMax), Vector2.Zero, Vector2.One, ToRl(fill), raw: true);
    }

    /// <summary>Draws the commands; they are scaled when the list was made for another screen size.</summary>
    public void Draw(DrawList list)
    {
        var cmds = list.Commands;
        PrepareGlyphs(cmds);
        Textures.Prepare(cmds);
        var s = list.ScreenSize;
        scale = s.X > 0 && s.Y > 0 ? new Vector2(area.Width / s.X, area.Height / s.Y) : Vector2.One;
        offset = new Vector2(area.X, area.Y);
        int depth = clips.Count;
        foreach (ref readonly var c in cmds)
        {
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    if ((c.Grey > 0 || c.Hue != 0) && BeginTone(c.Grey, c.Hue))
                    {
                        Quad(Textures.Id(c.Texture), c.P0, c.P1, c.P2, c.P3, c.Uv0, c.Uv1, ToRl(c.Color));
                        EndTone();
                    }
                    else Quad(Textures.Id(c.Texture), c.P0, c.P1, c.P2, c.P3, c.Uv0, c.Uv1, ToRl(c.Color));
                    break;
                case DrawKind.Text:
                    Text(in c);
                    break;
                case DrawKind.PushClip:
                {
                    var r = c.Clip;
                    var min = Map(new Vector2(r.X, r.Y));
                    var max = Map(new Vector2(r.XMax, r.YMax));
                    var box = Rect.FromMinMax(Vector2.Min(min, max), Vector2.Max(min, max)).Intersect(clips[^1]);
                    clips.Add(box);
                    ApplyClip(box);
                    break;
                }
                case DrawKind.PopClip:
                    // An unmatched pop never removes the game area or an outer list's clips.
                    if (clips.Count > depth) { clips.RemoveAt(clips.Count - 1); ApplyClip(clips[^1]); }
                    break;
            }
        }
        if (clips.Count > depth)
        {
            clips.RemoveRange(depth, clips.Count - depth);
            ApplyClip(clips[^1]);
        }
    }

    /// <summary>Flushes what is batched and leaves the scissor off.</summary>
    public void End()
    {
        Close();
        Raylib.EndScissorMode();
        clips.Clear();
        Textures.EndFrame();
    }

    // Glyphs this frame needs are rasterised before drawing, once per font.
    void PrepareGlyphs(ReadOnlySpan<DrawCommand> cmds)
    {
        foreach (ref readonly var c in cmds)
            if (c.Kind == DrawKind.Text && !string.IsNullOrEmpty(c.Text)) fonts.Get(c.Font).Request(c.Text);
        fonts.Flush();
    }

    Vector2 Map(Vector2 p) => p * scale + offset;

    // Turning the hue and blending toward grey need the texture's colours, so they are done by a
    // small fragment program: the hue turns about the grey axis, then the grey blend applies.
    const string ToneBody = """
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float blendRate;
        uniform float hueShift;
        vec3 tone(vec3 c)
        {
            float a = radians(hueShift);
            vec3 k = vec3(0.57735);
            vec3 turned = c * cos(a) + cross(k, c) * sin(a) + k * dot(k, c) * (1.0 - cos(a));
            float g = dot(turned, vec3(0.299, 0.587, 0.114));
            return clamp(mix(turned, vec3(g), blendRate), 0.0, 1.0);
        }
        """;
    const string ToneFs330 = "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nout vec4 finalColor;\n" + ToneBody + """
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(tone(c.rgb), c.a);
        }
        """;
    const string ToneFs120 = "#version 120\nvarying vec2 fragTexCoord;\nvarying vec4 fragColor;\n" + ToneBody + """
        void main()
        {
            vec4 c = texture2D(texture0, fragTexCoord) * colDiffuse * fragColor;
            gl_FragColor = vec4(tone(c.rgb), c.a);
        }
        """;
    Shader toneShader;
    int greyLoc = -1, hueLoc = -1;
    bool toneTried, toneOk;

    bool BeginTone(float grey, float hue)
    {
        if (!toneTried)
        {
            toneTried = true;
            var gl = Rlgl.GetVersion();
            toneShader = Raylib.LoadShaderFromMemory(null, gl is GlVersion.OpenGl21 or GlVersion.OpenGl11 ? ToneFs120 : ToneFs330);
            toneOk = Raylib.IsShaderValid(toneShader) && toneShader.Id != Rlgl.GetShaderIdDefault();
            if (toneOk)
            {
                greyLoc = Raylib.GetShaderLocation(toneShader, "blendRate");
                hueLoc = Raylib.GetShaderLocation(toneShader, "hueShift");
            }
            else EngineLog.Warning("Grey blending and hue turns are not available on this display; such pictures are drawn as they are.");
        }
        if (!toneOk) return false;
        Close();
        Raylib.BeginShaderMode(toneShader);
        Raylib.SetShaderValue(toneShader, greyLoc, Math.Clamp(grey, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(toneShader, hueLoc, hue, ShaderUniformDataType.Float);
        return true;
    }

    void EndTone()
    {
        Close();
        Raylib.EndShaderMode();
    }

    void ApplyClip(Rect r)
    {
        Close();
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    void Close()
    {
        if (!open) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        open = false;
        currentTex = uint.MaxValue;
    }

    void Use(uint tex)
    {
        if (open && tex == currentTex) return;
        if (open) Rlgl.End();
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        currentTex = tex;
        open = true;
    }

    void Quad(uint tex, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Raylib_cs.Color col, bool raw = false)
    {
        if (col.A == 0) return;
        if (!raw) { p0 = Map(p0); p1 = Map(p1); p2 = Map(p2); p3 = Map(p3); }
        Rlgl.CheckRenderBatchLimit(4);
        Use(tex);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(uv0.X, uv0.Y); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(uv0.X, uv1.Y); Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.TexCoord2f(uv1.X, uv1.Y); Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(uv1.X, uv0.Y); Rlgl.Vertex2f(p1.X, p1.Y);
    }

    static readonly Dictionary<int, Vector2[]> rings = new();

    /// <summary>
    /// Where the outline copies of a glyph go for an outline <paramref name="pixels"/> wide on screen,
    /// as offsets in pixels. Eight directions for thin outlines; wider ones get more, so neighbouring
    /// copies stay about a pixel and a half apart and corners do not show as steps, plus a half-width
    /// ring that fills thin strokes in.
    /// </summary>
    public static IEnumerable<Vector2> OutlineOffsets(float pixels)
    {
        if (!(pixels > 0)) yield break;
        int n = pixels <= 2f ? 8 : Math.Min(48, (int)MathF.Ceiling(2 * MathF.PI * pixels / 1.5f / 8) * 8);
        foreach (var d in Ring(n)) yield return d * pixels;
        if (pixels > 2.5f)
            foreach (var d in Ring(8)) yield return d * (pixels * 0.5f);
    }

    static Vector2[] Ring(int n)
    {
        if (rings.TryGetValue(n, out var r)) return r;
        r = new Vector2[n];
        for (int i = 0; i < n; i++) r[i] = new Vector2(MathF.Cos(i * 2 * MathF.PI / n), MathF.Sin(i * 2 * MathF.PI / n));
        rings[n] = r;
        return r;
    }

    void Text(in DrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0) return;
        var font = fonts.Get(c.Font);
        if (c.OutlineWidth > 0 && c.OutlineColor.A > 0)
        {
            var oc = ToRl(c.OutlineColor with { A = c.OutlineColor.A * c.Color.A });
            // Offsets are in list units; the ring is chosen for the width as it lands on screen.
            float k = MathF.Max(MathF.Max(scale.X, scale.Y), 1e-3f);
            foreach (var d in OutlineOffsets(c.OutlineWidth * k)) Run(font, in c, d / k, oc);
        }
        Run(font, in c, Vector2.Zero, ToRl(c.Color));
    }

    void Run(GlyphFont font, in DrawCommand c, Vector2 shift, Raylib_cs.Color col)
    {
        if (col.A == 0) return;
        var atlas = font.Atlas;
        float k = c.FontSize / GlyphFont.BaseSize;
        float lineStep = c.FontSize * font.LineFactor * (c.LineSpacing > 0 ? c.LineSpacing : 1f);
        float rad = c.Rotation * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        bool turned = c.Rotation != 0;
        var inv = new Vector2(1f / atlas.Width, 1f / atlas.Height);
        float penX = 0, lineTop = 0;
        foreach (var r in c.Text!.EnumerateRunes())
        {
            if (r.Value == '\n') { penX = 0; lineTop += lineStep; continue; }
            if (!font.TryGet(r.Value, out var g)) continue;
            if (g.W > 0)
            {
                float x0 = penX + g.OffsetX * k + shift.X, y0 = lineTop + g.OffsetY * k + shift.Y;
                float x1 = x0 + g.W * k, y1 = y0 + g.H * k;
                Vector2 a = new(x0, y0), b = new(x1, y0), d = new(x1, y1), e = new(x0, y1);
                if (turned) { a = Turn(a, cos, sin); b = Turn(b, cos, sin); d = Turn(d, cos, sin); e = Turn(e, cos, sin); }
                var o = c.Origin;
                Quad(atlas.Id, o + a, o + b, o + d, o + e, new Vector2(g.X, g.Y) * inv, new Vector2(g.X + g.W, g.Y + g.H) * inv, col);
            }
            penX += g.Advance * k;
        }
    }

    // Clockwise on screen, since Y points down.
    static Vector2 Turn(Vector2 p, float cos, float sin) => new(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);

    public static Raylib_cs.Color ToRl(Engine.Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        if (toneOk) Raylib.UnloadShader(toneShader);
        Textures.Dispose();
    }
}
