/*
 * Encodes raw RGBA pixels as a PNG held in memory. Encode writes the signature, then passes
 * header, compressed pixels and end marker to Chunk, which frames each with its length and
 * checksum.
 */
using System.IO.Compression;
using Engine.Bundles;

namespace AssetGen;

/// <summary>Minimal RGBA8 PNG writer: one IDAT, filter 0 on every row.</summary>
public static class Png
{
    static void BE(Stream s, uint v)
    {
        s.WriteByte((byte)(v >> 24)); s.WriteByte((byte)(v >> 16)); s.WriteByte((byte)(v >> 8)); s.WriteByte((byte)v);
    }

    static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        var t = System.Text.Encoding.ASCII.GetBytes(type);
        BE(s, (uint)data.Length);
        s.Write(t);
        s.Write(data);
        // The checksum covers type and data but not the length, so it is started on the type and
        // continued over the data.
        BE(s, Crc32.Append(Crc32.Compute(t), data));
    }

    /// <summary>
    /// Needs at least w * h * 4 bytes in rgba, rows from the top with no padding.
    /// </summary>
    public static byte[] Encode(int w, int h, byte[] rgba)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        ihdr[0] = (byte)(w >> 24); ihdr[1] = (byte)(w >> 16); ihdr[2] = (byte)(w >> 8); ihdr[3] = (byte)w;
        ihdr[4] = (byte)(h >> 24); ihdr[5] = (byte)(h >> 16); ihdr[6] = (byte)(h >> 8); ihdr[7] = (byte)h;
        ihdr[8] = 8; ihdr[9] = 6; // 8-bit RGBA
        Chunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            // Disposing the compressor writes its last block and checksum, so this scope must
            // close before raw is read.
            using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                for (int y = 0; y < h; y++)
                {
                    z.WriteByte(0);
                    z.Write(rgba, y * w * 4, w * 4);
                }
            }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }
}
