/*
 * Builds 8-bit PNG files in memory from RGBA pixels, as input for the decoder and video tests.
 * Encode filters the rows, compresses them and wraps the result in IHDR, IDAT and IEND chunks,
 * while Solid fills a single colour and passes it on.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Video;

namespace Engine.Tests;

/// <summary>Writes small PNG files for the tests, using every row filter in turn.</summary>
static class PngTestFile
{
    /// <summary>
    /// The input has four bytes per pixel in both modes; without alpha the fourth is skipped.
    /// </summary>
    public static byte[] Encode(int w, int h, byte[] rgba, bool withAlpha = true)
    {
        int ch = withAlpha ? 4 : 3;
        int stride = w * ch;
        // Each row takes one extra byte in front for its filter number.
        var raw = new byte[(stride + 1) * h];
        var prevRow = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            var row = new byte[stride];
            for (int x = 0; x < w; x++)
                for (int c = 0; c < ch; c++) row[x * ch + c] = rgba[(y * w + x) * 4 + c];
            int filter = y % 5;
            raw[y * (stride + 1)] = (byte)filter;
            for (int i = 0; i < stride; i++)
            {
                // Left, above and upper-left neighbours, taken from the unfiltered rows. Those
                // outside the picture count as 0.
                int a = i >= ch ? row[i - ch] : 0, b = y > 0 ? prevRow[i] : 0, c = y > 0 && i >= ch ? prevRow[i - ch] : 0;
                int pred = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                // The cast wraps modulo 256: value 5 with prediction 10 stores 251, and 251 + 10
                // wraps back to 5.
                raw[y * (stride + 1) + 1 + i] = (byte)(row[i] - pred);
            }
            prevRow = row;
        }
        using var z = new MemoryStream();
        // Disposing the compressor writes its final block and checksum, so it must close before z
        // is read.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = (byte)(withAlpha ? 6 : 2);
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        Chunk(ms, "IHDR", ihdr);
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    public static byte[] Solid(int w, int h, byte r, byte g, byte b, byte a = 255)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++) { px[i * 4] = r; px[i * 4 + 1] = g; px[i * 4 + 2] = b; px[i * 4 + 3] = a; }
        return Encode(w, h, px);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20, 10 the
    /// estimate is 20, so b wins.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void Chunk(Stream s, string type, byte[] body)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(head, 4);
        s.Write(head);
        s.Write(body);
        // The checksum covers the type and the body but not the length.
        var crcData = head.Skip(4).Concat(body).ToArray();
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, PngDecoder.Crc32(crcData));
        s.Write(crc);
    }
}
