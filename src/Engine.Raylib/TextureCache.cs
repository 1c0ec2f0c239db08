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
            e = new Entry { Gpu = Upload(t), Version = t.Version, Smooth = t.Smooth };
            SetFilter(e.Gpu, t.Smooth);
            entries[t] = e;
            // A picture read from a file keeps no copy in memory once the GPU has one.
            if (t.HasPixels) { t.ReleasePixels(); if (!t.HasPixels) CollectReleased((long)t.Width * t.Height * 4); }
        }
        else
        {
            if (e.Version != t.Version)
            {
                fixed (byte* p = t.Pixels) Raylib.UpdateTexture(e.Gpu, p);
                e.Version = t.Version;
            }
            if (e.Smooth != t.Smooth) { SetFilter(e.Gpu, t.Smooth); e.Smooth = t.Smooth; }
        }
        e.LastFrame = frame;
        lastTex = t;
        lastEntry = e;
        return e.Gpu.Id;
    }

    static Texture2D Upload(Texture t)
    {
        fixed (byte* p = t.Pixels)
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
        lastTex = null;
        lastEntry = null;
    }
}
