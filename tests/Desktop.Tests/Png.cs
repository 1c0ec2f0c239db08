using System.Buffers.Binary;
using System.IO.Compression;

namespace Desktop.Tests;

/// <summary>Just enough PNG reading for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    readonly byte[] rgba;

    Png(int w, int h, byte[] rgba) { Width = w; Height = h; this.rgba = rgba; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            int o = (y * Width + x) * 4;
            return (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]);
        }
    }

    public static Png Read(string path)
    {
        var f = File.ReadAllBytes(path);
        ReadOnlySpan<byte> sig = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!f.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("not a PNG");
        int w = 0, h = 0, channels = 0;
        using var idat = new MemoryStream();
        for (int p = 8; p + 8 <= f.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(f.AsSpan(p));
            var type = System.Text.Encoding.ASCII.GetString(f, p + 4, 4);
            var data = f.AsSpan(p + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {data[9]} not read") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            p += 12 + len;
        }
        idat.Position = 0;
        int stride = w * channels;
        var raw = new byte[(stride + 1) * h];
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);

        var pix = new byte[stride * h];
        for (int y = 0; y < h; y++)
        {
            int filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var cur = pix.AsSpan(y * stride, stride);
            var prev = y > 0 ? pix.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? cur[i - channels] : 0;
                int b = y > 0 ? prev[i] : 0;
                int c = i >= channels && y > 0 ? prev[i - channels] : 0;
                int v = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                cur[i] = (byte)(src[i] + v);
            }
        }
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            rgba[i * 4] = pix[i * channels];
            rgba[i * 4 + 1] = pix[i * channels + 1];
            rgba[i * 4 + 2] = pix[i * channels + 2];
            rgba[i * 4 + 3] = channels == 4 ? pix[i * channels + 3] : (byte)255;
        }
        return new Png(w, h, rgba);
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
