using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Engine.Video;

/// <summary>The description and pictures of one video, as read from a folder or a frame-sequence file.</summary>
public sealed class FrameSequence
{
    public float Fps = 30f;
    /// <summary>Seconds stated by the description; 0 when it states none.</summary>
    public double Length;
    /// <summary>Name of the picture shown for <see cref="Length"/> when there are no frames.</summary>
    public string? Poster;
}

/// <summary>
/// The single-file form of a video: a zip archive holding "video.json" and the numbered PNG frames
/// side by side at its top level, the same as the folder form. Entries are stored uncompressed
/// (PNG is compressed already) and written in name order with a fixed time, so equal frames give
/// equal bytes. Reading happens in memory only: nothing is ever extracted, a name that is not a
/// plain top-level ".png" or "video.json" makes the whole file unreadable, and sizes are capped.
/// </summary>
public static class FrameSequenceFile
{
    public const string DESCRIPTION_ENTRY = "video.json";
    public const long MAX_FILE_BYTES = 64L << 20;
    public const int MAX_FRAMES = 1000;
    public const long MAX_FRAME_BYTES = 8L << 20;
    public const int MAX_FRAME_SIDE = 2048;

    static readonly DateTimeOffset FixedTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>A frame name: a plain name of letters, digits, "_", "-" and "." ending in ".png".</summary>
    public static bool IsFrameName(string name) =>
        name.Length is > 4 and <= 128 && name[0] != '.' && !name.Contains("..")
        && name.EndsWith(".png", StringComparison.Ordinal)
        && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');

    /// <summary>The file's bytes for frames played at <paramref name="fps"/>. Throws on a bad name or a duplicate.</summary>
    public static byte[] Write(float fps, IEnumerable<(string name, byte[] png)> frames)
    {
        if (!(fps > 0)) throw new ArgumentException("fps must be above 0.");
        var list = frames.OrderBy(f => f.name, StringComparer.Ordinal).ToList();
        if (list.Count == 0 || list.Count > MAX_FRAMES) throw new ArgumentException($"A video holds 1 to {MAX_FRAMES} frames.");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, _) in list)
        {
            if (!IsFrameName(name)) throw new ArgumentException($"Frame name \"{name}\" is not a plain .png name.");
            if (!seen.Add(name)) throw new ArgumentException($"Frame \"{name}\" is given twice.");
        }
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            var fpsText = fps.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
            Add(zip, DESCRIPTION_ENTRY, Encoding.UTF8.GetBytes("{\"fps\": " + fpsText + "}\n"));
            foreach (var (name, png) in list) Add(zip, name, png);
        }
        return ms.ToArray();
    }

    static void Add(ZipArchive zip, string name, byte[] data)
    {
        var e = zip.CreateEntry(name, CompressionLevel.NoCompression);
        e.LastWriteTime = FixedTime;
        using var s = e.Open();
        s.Write(data);
    }

    /// <summary>
    /// The description and the frames (in play order, still PNG-encoded) of a frame-sequence file.
    /// Throws <see cref="InvalidDataException"/> for anything that is not a sound one.
    /// </summary>
    public static (FrameSequence description, List<(string name, byte[] png)> frames) Read(byte[] file)
    {
        if (file.Length > MAX_FILE_BYTES) throw new InvalidDataException("file is too large");
        if (file.Length < 4 || BinaryPrimitives.ReadUInt32LittleEndian(file) != 0x04034B50)
            throw new InvalidDataException("not a frame-sequence file");
        try
        {
            using var zip = Open(file);
            if (zip.Entries.Count > MAX_FRAMES + 1) throw new InvalidDataException("too many entries");
            FrameSequence? description = null;
            var frames = new List<(string name, byte[] png)>();
            long total = 0;
            foreach (var e in zip.Entries)
            {
                var name = e.FullName;
                if (name == DESCRIPTION_ENTRY)
                {
                    description = ParseDescription(Encoding.UTF8.GetString(ReadEntry(e, 64 * 1024)));
                    continue;
                }
                if (!IsFrameName(name)) throw new InvalidDataException($"entry \"{name}\" is not a plain frame name");
                var png = ReadEntry(e, MAX_FRAME_BYTES);
                total += png.Length;
                if (total > MAX_FILE_BYTES) throw new InvalidDataException("frames are too large");
                CheckFrameSize(name, png);
                frames.Add((name, png));
            }
            if (description == null) throw new InvalidDataException("not a frame-sequence file (no video.json)");
            if (frames.Select(f => f.name).Distinct(StringComparer.Ordinal).Count() != frames.Count)
                throw new InvalidDataException("a frame is stored twice");
            frames.Sort((a, b) => StringComparer.Ordinal.Compare(a.name, b.name));
            return (description, frames);
        }
        catch (Exception e) when (e is not InvalidDataException && e is IOException or NotSupportedException or ArgumentException or JsonException or InvalidOperationException)
        {
            throw new InvalidDataException("damaged frame-sequence file: " + e.Message, e);
        }
    }

    static ZipArchive Open(byte[] file)
    {
        try { return new ZipArchive(new MemoryStream(file, writable: false), ZipArchiveMode.Read); }
        catch (InvalidDataException e) { throw new InvalidDataException("damaged frame-sequence file: " + e.Message, e); }
    }

    /// <summary>Reads "video.json": "fps" (default 30), "length" and "poster". Throws on text that is not JSON.</summary>
    public static FrameSequence ParseDescription(string json)
    {
        var d = new FrameSequence();
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("video.json is not an object");
        if (root.TryGetProperty("fps", out var f) && f.TryGetSingle(out var fv) && fv > 0) d.Fps = fv;
        if (root.TryGetProperty("length", out var l) && l.TryGetDouble(out var lv) && lv > 0) d.Length = lv;
        if (root.TryGetProperty("poster", out var p) && p.ValueKind == JsonValueKind.String) d.Poster = p.GetString();
        return d;
    }

    /// <summary>Refuses a frame whose header states a picture too large to decode safely.</summary>
    static void CheckFrameSize(string name, byte[] png)
    {
        if (png.Length < 24 || !png.AsSpan(12, 4).SequenceEqual("IHDR"u8)) throw new InvalidDataException($"frame \"{name}\" is not a PNG picture");
        int w = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
        int h = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        if (w <= 0 || h <= 0 || w > MAX_FRAME_SIDE || h > MAX_FRAME_SIDE) throw new InvalidDataException($"frame \"{name}\" is {w} x {h}, larger than allowed");
    }

    static byte[] ReadEntry(ZipArchiveEntry e, long limit)
    {
        if (e.Length > limit) throw new InvalidDataException($"entry \"{e.FullName}\" is too large");
        using var s = e.Open();
        using var ms = new MemoryStream();
        var buf = new byte[81920];
        int n;
        while ((n = s.Read(buf, 0, buf.Length)) > 0)
        {
            if (ms.Length + n > limit) throw new InvalidDataException($"entry \"{e.FullName}\" is too large");
            ms.Write(buf, 0, n);
        }
        return ms.ToArray();
    }
}
