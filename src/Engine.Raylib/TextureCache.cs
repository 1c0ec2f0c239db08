using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// GPU copies of engine textures: uploaded on first draw, uploaded again when the picture's
/// version changes, released when a picture has not been drawn for a while.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public bool Smooth;
        public int LastFrame;
    }

    /// <summary>Frames a texture may go undrawn before its GPU copy is released.</summary>
    public int KeepFrames { get; set; } = 600;

    readonly Dictionary<Texture, Entry> entries = new();
    readonly List<Texture> scratch = new();
    int frame;
    Texture? lastTex;
    Entry? lastEntry;

    public int Count => entries.Count;

    /// <summary>The GL id to draw <paramref name="t"/> with (raylib's white texture for none).</summary>
    public uint Id(Texture? t)
    {
        if (t == null || ReferenceEquals(t, Texture.White)) return Rlgl.GetTextureIdDefault();
        if (ReferenceEquals(t, lastTex) && lastEntry!.Version == t.Version && lastEntry.Smooth == t.Smooth)
        {
            lastEntry.LastFrame = frame;
            return lastEntry.Gpu.Id;
        }
        if (!entries.TryGetValue(t, out var e))
        {
            e = new Entry { Gpu = Upload(t, prepared.Remove(t, out var ready) ? ready : UploadPixels(t)), Version = t.Version, Smooth = t.Smooth };
            SetFilter(e.Gpu, t.Smooth);
            entries[t] = e;
            // A picture read from a file keeps no copy in memory once the GPU has one.
            t.ReleasePixels();
            if (!t.HasPixels) CollectReleased((long)t.Width * t.Height * 4);
        }
        else
        {
            if (e.Version != t.Version)
            {
                fixed (byte* p = EdgeColoured(t)) Raylib.UpdateTexture(e.Gpu, p);
                e.Version = t.Version;
            }
            if (e.Smooth != t.Smooth) { SetFilter(e.Gpu, t.Smooth); e.Smooth = t.Smooth; }
        }
        e.LastFrame = frame;
        lastTex = t;
        lastEntry = e;
        return e.Gpu.Id;
    }

    readonly List<Texture> toPrepare = new();
    readonly Dictionary<Texture, byte[]> prepared = new();

    /// <summary>
    /// Readies the pictures <paramref name="cmds"/> draw for the first time: their pixels are read
    /// (decoded, for a picture from a file) and edge-coloured on workers side by side, so that a
    /// screen's first frame does not do them one after another. Those a worker decoded in upload
    /// form already need nothing. Uploading stays on this thread.
    /// </summary>
    public void Prepare(ReadOnlySpan<DrawCommand> cmds)
    {
        toPrepare.Clear();
        Texture? last = null;
        foreach (ref readonly var c in cmds)
        {
            var t = c.Texture;
            if (c.Kind != DrawKind.Quad || t == null || ReferenceEquals(t, last) || ReferenceEquals(t, Texture.White)) continue;
            last = t;
            if (!entries.ContainsKey(t) && !prepared.ContainsKey(t) && !toPrepare.Contains(t) && !t.UploadFormReady) toPrepare.Add(t);
        }
        // One alone is done where it is drawn.
        if (toPrepare.Count < 2) return;
        var ready = new byte[toPrepare.Count][];
        Parallel.For(0, toPrepare.Count, i => ready[i] = UploadPixels(toPrepare[i]));
        for (int i = 0; i < ready.Length; i++) prepared[toPrepare[i]] = ready[i];
        toPrepare.Clear();
    }

    /// <summary>
    /// The bytes a picture is first uploaded with: the upload form the worker that decoded it
    /// made (<see cref="Texture.UploadForm"/>), else <see cref="EdgeColoured(Texture)"/> made here.
    /// </summary>
    public static byte[] UploadPixels(Texture t) => t.TakeUploadForm() ?? EdgeColoured(t);

    static Texture2D Upload(Texture t, byte[] pixels)
    {
        fixed (byte* p = pixels)
        {
            var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
            return gpu;
        }
    }

    const long CollectAfterBytes = 8 << 20;
    long releasedBytes;

    /// <summary>
    /// Released pixels are large garbage that stays in memory until a full collection; once
    /// there is enough of it, a background one (the frame goes on) gives it back.
    /// </summary>
    void CollectReleased(long bytes)
    {
        releasedBytes += bytes;
        if (releasedBytes < CollectAfterBytes) return;
        releasedBytes = 0;
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
    }

    /// <summary>
    /// The pixels to upload: where a picture is fully transparent next to its visible part, the
    /// transparent pixels take the colour of the visible ones around them. Scaling blends each pixel
    /// with its neighbours; a transparent black neighbour would darken soft edges into a halo.
    /// </summary>
    public static byte[] EdgeColoured(Texture t) => EdgeColoured(t.Pixels, t.Width, t.Height);

    /// <summary>The same for <paramref name="src"/> (RGBA, <paramref name="w"/> by <paramref name="h"/>), which stays as it is.</summary>
    public static byte[] EdgeColoured(byte[] src, int w, int h)
    {
        if (w <= 0 || h <= 0 || src.Length < w * h * 4) return src;
        // Nothing fully transparent (backgrounds): nothing to colour.
        bool anyClear = false;
        for (int i = 3; i < w * h * 4; i += 4)
            if (src[i] == 0) { anyClear = true; break; }
        if (!anyClear) return src;
        byte[]? dst = null;
        // Coloured rings around the visible part: two reach as far as a smooth filter samples.
        var filled = new bool[w * h];
        for (int i = 0; i < w * h; i++) filled[i] = src[i * 4 + 3] > 0;
        // Whether the 3 x 3 block around a pixel holds a filled one: only such pixels can take a colour.
        var across = new bool[w * h];
        var near = new bool[w * h];
        var next = new List<(int i, byte r, byte g, byte b)>();
        for (int ring = 0; ring < 2; ring++)
        {
            for (int y = 0; y < h; y++)
            {
                int o = y * w;
                for (int x = 0; x < w; x++)
                    across[o + x] = filled[o + x] || (x > 0 && filled[o + x - 1]) || (x + 1 < w && filled[o + x + 1]);
            }
            for (int y = 0; y < h; y++)
            {
                int o = y * w;
                for (int x = 0; x < w; x++)
                    near[o + x] = across[o + x] || (y > 0 && across[o + x - w]) || (y + 1 < h && across[o + x + w]);
            }
            var px = dst ?? src;
            next.Clear();
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                if (filled[i] || !near[i]) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    int yy = y + dy;
                    if (yy < 0 || yy >= h) continue;
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int xx = x + dx;
                        if (xx < 0 || xx >= w || (dx == 0 && dy == 0)) continue;
                        int j = yy * w + xx;
                        if (!filled[j]) continue;
                        // Opaque neighbours count for more than faint ones.
                        int k = ring == 0 ? px[j * 4 + 3] : 1;
                        r += px[j * 4] * k; g += px[j * 4 + 1] * k; b += px[j * 4 + 2] * k; n += k;
                    }
                }
                if (n > 0) next.Add((i, (byte)(r / n), (byte)(g / n), (byte)(b / n)));
            }
            if (next.Count == 0) break;
            dst ??= (byte[])src.Clone();
            foreach (var (i, r, g, b) in next)
            {
                dst[i * 4] = r; dst[i * 4 + 1] = g; dst[i * 4 + 2] = b;
                filled[i] = true;
            }
        }
        return dst ?? src;
    }

    static void SetFilter(Texture2D gpu, bool smooth) =>
        Raylib.SetTextureFilter(gpu, smooth ? TextureFilter.Bilinear : TextureFilter.Point);

    /// <summary>Ends a frame; every so often drops the copies nobody drew lately.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        scratch.Clear();
        foreach (var (t, e) in entries)
            if (frame - e.LastFrame > KeepFrames) scratch.Add(t);
        foreach (var t in scratch)
        {
            Raylib.UnloadTexture(entries[t].Gpu);
            entries.Remove(t);
        }
        if (lastTex != null && !entries.ContainsKey(lastTex)) { lastTex = null; lastEntry = null; }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Gpu);
        entries.Clear();
        prepared.Clear();
        lastTex = null;
        lastEntry = null;
    }
}
