/*
 * Draws shapes and other canvases into a float pixel buffer and exports it as RGBA bytes or PNG.
 * Fill evaluates a distance function and a paint at each pixel centre; the Draw methods copy,
 * scale or rotate another canvas. They all blend with the same rule, new colour plus old times (1
 * - alpha), so later calls lie on top. Colours stay multiplied by alpha until ToRgba divides it
 * out. The drawing methods return the canvas itself for chaining.
 */
namespace AssetGen;

/// <summary>Premultiplied float RGBA canvas with source-over compositing of SDF shapes.</summary>
public sealed class Canvas
{
    public readonly int W, H;
    readonly float[] px; // premultiplied r,g,b,a

    public Canvas(int w, int h) { W = w; H = h; px = new float[w * h * 4]; }

    /// <summary>
    /// Gives 0 up to e0, 1 from e1 and a soft curve between; e0 and e1 must differ, as their
    /// difference is the divisor.
    /// </summary>
    public static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Fills a shape. blur feathers the edge by that many pixels either side.</summary>
    public Canvas Fill(Sdf shape, Paint paint, float blur = 0, float opacity = 1,
        int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        // The window is cut to the canvas, so callers may pass bounds outside it; an empty one
        // draws nothing.
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0); x1 = Math.Min(W, x1); y1 = Math.Min(H, y1);
        if (x1 <= x0 || y1 <= y0) return this;
        // Rows run in parallel without locks because each writes only its own pixels. The shape
        // and paint are therefore called from several threads at once and must not change shared
        // state.
        Parallel.For(y0, y1, y =>
        {
            float fy = y + 0.5f;
            for (int x = x0; x < x1; x++)
            {
                float fx = x + 0.5f;
                float d = shape(fx, fy);
                // The distance is negative inside the shape. Without blur the edge is one pixel
                // wide: -0.5 gives full cover, 0 gives half and 0.5 none. With blur 10 the change
                // runs from -10 to 10.
                float cov = blur <= 0 ? Math.Clamp(0.5f - d, 0, 1) : 1 - Smooth(-blur, blur, d);
                if (cov <= 0) continue;
                var c = paint(fx, fy);
                float a = c.A * cov * opacity;
                if (a <= 0) continue;
                int i = (y * W + x) * 4;
                float k = 1 - a;
                // The paint's colour is not yet multiplied by alpha, so that happens here. Alpha
                // 0.5 over an opaque pixel gives 0.5 + 1 * 0.5 = 1, so it stays opaque.
                px[i] = c.R * a + px[i] * k;
                px[i + 1] = c.G * a + px[i + 1] * k;
                px[i + 2] = c.B * a + px[i + 2] * k;
                px[i + 3] = a + px[i + 3] * k;
            }
        });
        return this;
    }

    public Canvas Fill(Sdf shape, Col c, float blur = 0, float opacity = 1) => Fill(shape, Paints.Solid(c), blur, opacity);

    /// <summary>
    /// The box only limits which pixels are visited. It must enclose the whole shape with its blur,
    /// or the edge is cut off straight; fractions are rounded outwards.
    /// </summary>
    public Canvas Box(Sdf shape, Col c, float x0, float y0, float x1, float y1, float blur = 0) =>
        Fill(shape, Paints.Solid(c), blur, 1, (int)MathF.Floor(x0), (int)MathF.Floor(y0), (int)MathF.Ceiling(x1), (int)MathF.Ceiling(y1));

    public Canvas Shadow(Sdf shape, Col c, float blur, float dx = 0, float dy = 0) => Fill(shape.Move(dx, dy), c, blur);

    /// <summary>Draws another canvas on this one at an integer offset.</summary>
    public Canvas Draw(Canvas src, int ox, int oy, float opacity = 1)
    {
        for (int y = 0; y < src.H; y++)
        {
            int ty = y + oy; if (ty < 0 || ty >= H) continue;
            for (int x = 0; x < src.W; x++)
            {
                int tx = x + ox; if (tx < 0 || tx >= W) continue;
                int s = (y * src.W + x) * 4, d = (ty * W + tx) * 4;
                float a = src.px[s + 3] * opacity; if (a <= 0) continue;
                float k = 1 - a;
                // Source pixels already carry their alpha, so only opacity is multiplied in.
                px[d] = src.px[s] * opacity + px[d] * k;
                px[d + 1] = src.px[s + 1] * opacity + px[d + 1] * k;
                px[d + 2] = src.px[s + 2] * opacity + px[d + 2] * k;
                px[d + 3] = a + px[d + 3] * k;
            }
        }
        return this;
    }

    /// <summary>Draws another canvas scaled (box/bilinear sampled) into a rectangle.</summary>
    public Canvas DrawScaled(Canvas src, float ox, float oy, float scale, float opacity = 1)
    {
        int w = (int)MathF.Ceiling(src.W * scale), h = (int)MathF.Ceiling(src.H * scale);
        // Samples per axis for each target pixel: scale 0.25 averages 4 by 4 source pixels, while
        // from scale 1 upwards a single one is taken. The scale must be above zero.
        int ss = Math.Max(1, (int)MathF.Ceiling(1 / scale));
        for (int y = 0; y < h; y++)
        {
            int ty = (int)oy + y; if (ty < 0 || ty >= H) continue;
            for (int x = 0; x < w; x++)
            {
                int tx = (int)ox + x; if (tx < 0 || tx >= W) continue;
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                    {
                        int ix = (int)((x + (sx + 0.5f) / ss) / scale), iy = (int)((y + (sy + 0.5f) / ss) / scale);
                        // Samples past the source are skipped but still count in the divisor, so a
                        // partly covered last column fades. A width of 5 at scale 0.5 gives 3
                        // columns, and the third gets half its samples.
                        if (ix >= src.W || iy >= src.H) continue;
                        int s = (iy * src.W + ix) * 4;
                        r += src.px[s]; g += src.px[s + 1]; b += src.px[s + 2]; a += src.px[s + 3];
                    }
                float n = ss * ss; r /= n; g /= n; b /= n; a /= n;
                a *= opacity; r *= opacity; g *= opacity; b *= opacity;
                if (a <= 0) continue;
                int d = (ty * W + tx) * 4; float k = 1 - a;
                px[d] = r + px[d] * k; px[d + 1] = g + px[d + 1] * k; px[d + 2] = b + px[d + 2] * k; px[d + 3] = a + px[d + 3] * k;
            }
        }
        return this;
    }

    /// <summary>Draws another canvas scaled by k and rotated about its centre, placed with that centre at (cx, cy).</summary>
    public Canvas DrawRotated(Canvas src, float cx, float cy, float k, float deg, float opacity = 1)
    {
        float a = deg * MathF.PI / 180, co = MathF.Cos(a), si = MathF.Sin(a);
        // Half the scaled diagonal reaches every corner at any angle; 2 pixels are added for soft
        // edges and rounding.
        float rad = 0.5f * k * MathF.Sqrt(src.W * src.W + src.H * src.H) + 2;
        int x0 = Math.Max(0, (int)(cx - rad)), x1 = Math.Min(W, (int)(cx + rad) + 1);
        int y0 = Math.Max(0, (int)(cy - rad)), y1 = Math.Min(H, (int)(cy + rad) + 1);
        if (x1 <= x0 || y1 <= y0) return this;
        Parallel.For(y0, y1, y =>
        {
            for (int x = x0; x < x1; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                // Each target pixel is turned back into source coordinates, which leaves no holes.
                // The final 0.5 makes whole numbers fall on pixel centres, so at scale 1 and angle
                // 0, centred at half the source size, u equals x. Positive angles turn clockwise,
                // as y points down.
                float u = (dx * co + dy * si) / k + src.W / 2f - 0.5f, v = (-dx * si + dy * co) / k + src.H / 2f - 0.5f;
                int iu = (int)MathF.Floor(u), iv = (int)MathF.Floor(v);
                // An index of -1 is allowed because its right or lower neighbour may still be
                // inside.
                if (iu < -1 || iv < -1 || iu >= src.W || iv >= src.H) continue;
                float fu = u - iu, fv = v - iv;
                float r = 0, g = 0, b = 0, al = 0;
                for (int j = 0; j < 2; j++)
                    for (int i = 0; i < 2; i++)
                    {
                        int sx = iu + i, sy = iv + j;
                        // Neighbours outside the source add nothing, which acts as transparency
                        // and smooths the rotated edge.
                        if (sx < 0 || sy < 0 || sx >= src.W || sy >= src.H) continue;
                        float wgt = (i == 0 ? 1 - fu : fu) * (j == 0 ? 1 - fv : fv);
                        int s = (sy * src.W + sx) * 4;
                        r += src.px[s] * wgt; g += src.px[s + 1] * wgt; b += src.px[s + 2] * wgt; al += src.px[s + 3] * wgt;
                    }
                al *= opacity; if (al <= 0) continue;
                r *= opacity; g *= opacity; b *= opacity;
                int d = (y * W + x) * 4; float kk = 1 - al;
                px[d] = r + px[d] * kk; px[d + 1] = g + px[d + 1] * kk; px[d + 2] = b + px[d + 2] * kk; px[d + 3] = al + px[d + 3] * kk;
            }
        });
        return this;
    }

    public byte[] ToRgba()
    {
        var o = new byte[W * H * 4];
        for (int i = 0; i < W * H; i++)
        {
            float a = Math.Clamp(px[i * 4 + 3], 0, 1);
            byte ab = (byte)MathF.Round(a * 255);
            // Alpha that rounds to 0 leaves the pixel all zero and keeps the division below away
            // from zero.
            if (ab == 0) continue;
            for (int c = 0; c < 3; c++)
                o[i * 4 + c] = (byte)MathF.Round(Math.Clamp(px[i * 4 + c] / a, 0, 1) * 255);
            o[i * 4 + 3] = ab;
        }
        return o;
    }

    public byte[] ToPng() => Png.Encode(W, H, ToRgba());

    /// <summary>
    /// The path needs a folder part, because CreateDirectory throws on an empty name; an existing
    /// file is overwritten.
    /// </summary>
    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, ToPng());
    }
}
