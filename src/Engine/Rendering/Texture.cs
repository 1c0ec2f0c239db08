using System.Numerics;

namespace Engine;

/// <summary>
/// A picture in memory (RGBA, 8 bits a channel, rows from the top). The desktop host uploads it
/// to the GPU on first draw and again when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    static int nextId;

    byte[]? pixels;
    // A picture read from a file: its pixels can be made again, so the copy in memory may go
    // once the GPU holds one (see ReleasePixels).
    readonly Func<byte[]>? source;
    Task<byte[]>? pending;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public int Version { get; private set; }
    /// <summary>Smooth (bilinear) sampling; off for pixel art.</summary>
    public bool Smooth { get; set; } = true;

    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        Name = name;
        Width = width;
        Height = height;
        this.pixels = pixels ?? new byte[width * height * 4];
        if (this.pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match");
    }

    readonly bool decodeSoon;

    Texture(string name, int width, int height, Func<byte[]> source, bool decodeNow, bool decodeSoon)
    {
        Name = name;
        Width = width;
        Height = height;
        this.source = source;
        this.decodeSoon = decodeSoon;
        // Decoding starts on a worker thread; the first reader of the pixels waits for it.
        if (decodeNow) pending = Task.Run(source);
    }

    /// <summary>
    /// A picture whose pixels <paramref name="source"/> makes (the same every call, Width * Height * 4
    /// bytes). With <paramref name="decodeNow"/> it starts on a worker thread at once; with
    /// <paramref name="decodeSoon"/> once something that draws it takes it (<see cref="DecodeSoon"/>).
    /// </summary>
    public static Texture FromSource(string name, int width, int height, Func<byte[]> source, bool decodeNow = true, bool decodeSoon = false) =>
        new(name, width, height, source, decodeNow, decodeSoon);

    /// <summary>
    /// Called by what draws the picture when it takes it: a picture made to decode soon (a large
    /// one from a file) starts on a worker, so that its first draw finds it ready.
    /// </summary>
    public void DecodeSoon()
    {
        if (decodeSoon) Prefetch();
    }

    /// <summary>RGBA bytes, Width * Height * 4, first row is the top of the picture.</summary>
    public byte[] Pixels
    {
        get
        {
            var p = Volatile.Read(ref pixels);
            if (p != null) return p;
            lock (this)
            {
                if (pixels != null) return pixels;
                byte[] made;
                try { made = pending != null ? pending.GetAwaiter().GetResult() : source!(); }
                catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or NotSupportedException)
                {
                    EngineLog.Error($"Picture '{Name}' could not be read: {e.Message}");
                    made = new byte[Width * Height * 4];
                }
                pending = null;
                if (made.Length != Width * Height * 4)
                {
                    EngineLog.Error($"Picture '{Name}' is not the size its header gives.");
                    made = new byte[Width * Height * 4];
                }
                Volatile.Write(ref pixels, made);
                return made;
            }
        }
    }

    /// <summary>
    /// Starts reading the pixels of a picture from a file on a worker thread, unless they are in
    /// memory or on their way already, so that a first draw soon after finds them ready.
    /// </summary>
    public void Prefetch()
    {
        if (source == null || Volatile.Read(ref pixels) != null) return;
        lock (this)
        {
            if (pixels == null && pending == null) pending = Task.Run(source);
        }
    }

    /// <summary>Whether the pixels are on their way or in memory.</summary>
    public bool Prefetched
    {
        get { lock (this) return pixels != null || pending != null; }
    }

    /// <summary>Whether the pixels are in memory now.</summary>
    public bool HasPixels => Volatile.Read(ref pixels) != null;

    /// <summary>Drops the copy in memory of a picture read from a file (read again when asked for); no effect on others.</summary>
    public void ReleasePixels()
    {
        // A picture changed in memory has no other copy to come back from.
        if (source == null || Version != 0) return;
        lock (this)
        {
            if (pending != null) return;
            Volatile.Write(ref pixels, null);
        }
    }

    public void MarkChanged() => Version++;

    /// <summary>A 1 x 1 white picture, used for plain coloured rectangles.</summary>
    public static Texture White { get; } = new("white", 1, 1, new byte[] { 255, 255, 255, 255 });
}

/// <summary>A rectangle of a texture, with a pivot and nine-slice borders, in pixels.</summary>
public sealed class Sprite
{
    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>The sprite's area in the texture, origin at the texture's top left.</summary>
    public Rect Rect { get; }
    /// <summary>Nine-slice borders: left, bottom, right, top, in pixels.</summary>
    public Vector4 Border { get; }
    public Vector2 Pivot { get; }
    /// <summary>Pixels of the sprite per unit of UI size at native size.</summary>
    public float PixelsPerUnit { get; }

    public Sprite(string name, Texture texture, Rect? rect = null, Vector4? border = null, Vector2? pivot = null, float pixelsPerUnit = 1f)
    {
        Name = name;
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border ?? Vector4.Zero;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
    }

    public float Width => Rect.Width;
    public float Height => Rect.Height;
    public Vector2 NativeSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public static Sprite FromTexture(Texture t) => new(t.Name, t);
}

/// <summary>A typeface by file; the desktop host loads the glyphs it needs.</summary>
public sealed class FontFace
{
    public string Name { get; }
    /// <summary>Path of the font file, or empty for the host's default.</summary>
    public string FilePath { get; }
    public bool Bold { get; }

    public FontFace(string name, string filePath, bool bold = false) { Name = name; FilePath = filePath; Bold = bold; }

    public override string ToString() => Name;
}
