using System.Buffers.Binary;
using StbImageSharp;

namespace Engine;

/// <summary>PNG files of shipped pictures: the size from the header, the pixels through stb_image.</summary>
public static class PngFile
{
    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Width and height from the header chunk.</summary>
    /// <exception cref="InvalidDataException">Not a PNG file, or a size no picture has.</exception>
    public static (int Width, int Height) ReadSize(string file)
    {
        Span<byte> head = stackalloc byte[24];
        using (var f = File.OpenRead(file))
            f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        return ReadSize(head);
    }

    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> head)
    {
        if (head.Length < 24 || !head[..8].SequenceEqual(Signature) || !head.Slice(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException("not a PNG file");
        int w = BinaryPrimitives.ReadInt32BigEndian(head[16..]), h = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        if (w <= 0 || h <= 0 || (long)w * h > 64L * 1024 * 1024) throw new InvalidDataException($"bad picture size {w} x {h}");
        return (w, h);
    }

    /// <summary>RGBA pixels, rows from the top, of a file whose header said <paramref name="width"/> x <paramref name="height"/>.</summary>
    /// <exception cref="InvalidDataException">Damaged, or not the size the header gave.</exception>
    public static byte[] Decode(string file, int width, int height)
    {
        ImageResult img;
        try
        {
            var data = File.ReadAllBytes(file);
            img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not (IOException or UnauthorizedAccessException))
        {
            throw new InvalidDataException(e.Message, e);
        }
        if (img.Width != width || img.Height != height || img.Data.Length != width * height * 4)
            throw new InvalidDataException($"decoded {img.Width} x {img.Height}, the header said {width} x {height}");
        return img.Data;
    }
}
