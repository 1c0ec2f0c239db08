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
    // The host's form of the pixels for uploading (see UploadForm), made beside them by the
    // worker that decoded them; let go of when the host takes it.
    byte[]? form;
    // A picture read from a file: its pixels can be made again, so the copy in memory may go
    // once the GPU holds one (see ReleasePixels).
    readonly Func<byte[]>? source;
    Task<Decoded>? pending;
    // Whether the decoding under way makes the upload form too.
    bool formComing;

    readonly record struct Decoded(byte[]? Pixels, byte[]? Form);

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public int Version { get; private set; }
    /// <summary>Smooth (bilinear) sampling; off for pixel art.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>
    /// How the host wants pixels for uploading (RGBA, width, height to the uploaded bytes: a new
    /// array, or the same one where nothing changes; the pixels given must stay as they are). A
    /// picture from a file decoded on a worker is put in this form on the same worker, so that
    /// its first draw has nothing left to do. None (a host that does not draw): pixels only.
    /// </summary>
    public static Func<byte[], int, int, byte[]>? UploadForm { get; set; }

    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        Name = name;
        Width = width;
        Height = height;
        this.pixels = pixels ?? new byte[width * height * 4];
        if (this.pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match");
    }

    readonly bool decodeSoon;
    readonly bool shownLater;

    Texture(string name, int width, int height, Func<byte[]> source, bool decodeNow, bool decodeSoon, bool shownLater)
    {
        Name = name;
        Width = width;
        Height = height;
        this.source = source;
        this.decodeSoon = decodeSoon;
        this.shownLater = shownLater;
        // Decoding starts on a worker thread; the first reader of the pixels waits for it.
        if (decodeNow) StartDecoding();
    }

    /// <summary>
    /// A picture whose pixels <paramref name="source"/> makes (the same every call, Width * Height * 4
    /// bytes). With <paramref name="decodeNow"/> it starts on a worker thread at once; with
    /// <paramref name="decodeSoon"/> once something that draws it takes it (<see cref="DecodeSoon"/>).
    /// One <paramref name="shownLater"/> waits for its first draw or a <see cref="Prefetch"/>,
    /// even where a new scene shows it at once (<see cref="DecodeForDraw"/>).
    /// </summary>
    public static Texture FromSource(string name, int width, int height, Func<byte[]> source, bool decodeNow = true, bool decodeSoon = false, bool shownLater = false) =>
        new(name, width, height, source, decodeNow, decodeSoon, shownLater);

    /// <summary>
    /// Called by what draws the picture when it takes it: a picture made to decode soon (a large
    /// one from a file) starts on a worker, so that its first draw finds it ready.
    /// </summary>
    public void DecodeSoon()
    {
        if (decodeSoon) Prefetch();
    }

    /// <summary>
    /// Called for a picture that is about to be drawn (a newly built scene shows it): it starts
    /// on a worker, unless it was made to wait until it is shown.
    /// </summary>
    public void DecodeForDraw()
    {
        if (!shownLater) Prefetch();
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
                Settle();
                // Decoded with an upload form that differs, the pixels themselves were not kept.
                if (pixels == null) Volatile.Write(ref pixels, Read(source!));
                return pixels!;
            }
        }
    }

    /// <summary>
    /// The pixels in the host's <see cref="UploadForm"/> where a worker made them so (waiting for
    /// a decoding under way), else null. The picture lets go of them: they are the host's now.
    /// </summary>
    public byte[]? TakeUploadForm()
    {
        if (source == null) return null;
        lock (this)
        {
            Settle();
            var f = form;
            form = null;
            return f;
        }
    }

    /// <summary>Whether <see cref="TakeUploadForm"/> has pixels to give, or will once the decoding under way is done.</summary>
    public bool UploadFormReady
    {
        get { lock (this) return form != null || (pending != null && formComing); }
    }

    void StartDecoding()
    {
        var make = UploadForm;
        formComing = make != null;
        pending = Task.Run(() => Decode(make));
    }

    Decoded Decode(Func<byte[], int, int, byte[]>? make)
    {
        var made = source!();
        if (make == null || made.Length != Width * Height * 4) return new(made, null);
        var up = make(made, Width, Height);
        // One copy waits for the upload: where the form differs, the pixels are read again if asked for.
        return new(ReferenceEquals(up, made) ? made : null, up);
    }

    // Under the lock: takes in what the worker decoded.
    void Settle()
    {
        if (pending == null) return;
        var task = pending;
        pending = null;
        formComing = false;
        Decoded d;
        try { d = task.GetAwaiter().GetResult(); }
        catch (Exception e) when (IsReadFault(e))
        {
            Volatile.Write(ref pixels, Unreadable(e));
            return;
        }
        if (d.Form != null && Version == 0) form = d.Form;
        if (d.Pixels != null) Volatile.Write(ref pixels, Sized(d.Pixels));
    }

    byte[] Read(Func<byte[]> read)
    {
        try { return Sized(read()); }
        catch (Exception e) when (IsReadFault(e)) { return Unreadable(e); }
    }

    static bool IsReadFault(Exception e) =>
        e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or NotSupportedException;

    byte[] Unreadable(Exception e)
    {
        EngineLog.Error($"Picture '{Name}' could not be read: {e.Message}");
        return new byte[Width * Height * 4];
    }

    byte[] Sized(byte[] made)
    {
        if (made.Length == Width * Height * 4) return made;
        EngineLog.Error($"Picture '{Name}' is not the size its header gives.");
        return new byte[Width * Height * 4];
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
            if (pixels == null && pending == null && form == null) StartDecoding();
        }
    }

    /// <summary>Whether the pixels are on their way or in memory (as they are or in upload form).</summary>
    public bool Prefetched
    {
        get { lock (this) return pixels != null || pending != null || form != null; }
    }

    /// <summary>Whether the pixels are in memory now.</summary>
    public bool HasPixels => Volatile.Read(ref pixels) != null;

    /// <summary>
    /// Drops the copies in memory of a picture read from a file, its upload form too (read again
    /// when asked for); no effect on others.
    /// </summary>
    public void ReleasePixels()
    {
        // A picture changed in memory has no other copy to come back from.
        if (source == null || Version != 0) return;
        lock (this)
        {
            if (pending != null) return;
            Volatile.Write(ref pixels, null);
            form = null;
        }
    }

    /// <summary>The pixels were changed in memory: the host uploads them again.</summary>
    public void MarkChanged()
    {
        Version++;
        // An upload form made from the file's pixels no longer holds.
        if (source != null) lock (this) form = null;
    }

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
