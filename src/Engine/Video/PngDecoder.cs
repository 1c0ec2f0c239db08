/*
 * Turns a PNG held in memory into its width, height and RGBA bytes, four to a pixel. Decode walks
 * the chunks once, checking each checksum while it gathers the header, the palette and the joined
 * IDAT data. It then inflates that data into one buffer sized from the header, Unfilter restores
 * the rows in place, and the pixel loop expands them through Sample and RawBits. Those two give
 * meaningful values only after Unfilter has run. No state is kept between calls, and bad input
 * surfaces as InvalidDataException, which VideoPlayer.ShowFrame turns into an error message.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Video;

/// <summary>Reads non-interlaced PNG pictures of any colour type and bit depth into RGBA bytes.</summary>
public static class PngDecoder
{
    static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>Width, height and RGBA pixels (rows from the top).</summary>
    /// <exception cref="InvalidDataException">Not a PNG, damaged, or of an unsupported kind.</exception>
    public static (int Width, int Height, byte[] Pixels) Decode(ReadOnlySpan<byte> data)
    {
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int w = 0, h = 0, depth = 0, colorType = -1;
        byte[]? palette = null, paletteAlpha = null;
        // IDAT bodies are joined before inflating because one compressed stream may be split
        // between chunks at any byte.
        using var idat = new MemoryStream();
        int pos = 8;
        // Set only by IEND, so a file cut off exactly between two chunks is still refused.
        bool ended = false;
        while (pos + 12 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            // 12 counts the length, type and checksum fields. The long sum cannot overflow for a
            // huge len, and passing this test keeps the slices below in range.
            if (len < 0 || pos + 12L + len > data.Length) throw new InvalidDataException("chunk runs past the end of the file");
            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + len)..]);
            // The checksum covers the type and the body but not the length field, hence len + 4.
            if (Crc32(data.Slice(pos + 4, len + 4)) != crc) throw new InvalidDataException($"bad checksum in chunk {System.Text.Encoding.ASCII.GetString(type)}");
            if (type.SequenceEqual("IHDR"u8))
            {
                if (len < 13) throw new InvalidDataException("header too short");
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                depth = body[8];
                colorType = body[9];
                if (body[12] != 0) throw new InvalidDataException("interlaced PNG is not supported");
                // The cap of 67,108,864 pixels keeps w * h * 4 within an int when the RGBA array
                // is made.
                if (w <= 0 || h <= 0 || (long)w * h > 64L * 1024 * 1024) throw new InvalidDataException($"bad picture size {w} x {h}");
                if (depth is not (1 or 2 or 4 or 8 or 16) || colorType is not (0 or 2 or 3 or 4 or 6))
                    throw new InvalidDataException($"unsupported colour type {colorType} at depth {depth}");
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = body.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) paletteAlpha = body.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(body);
            else if (type.SequenceEqual("IEND"u8)) { ended = true; break; }
            pos += 12 + len;
        }
        if (colorType < 0) throw new InvalidDataException("no header chunk");
        if (!ended) throw new InvalidDataException("file is truncated");
        if (colorType == 3 && palette == null) throw new InvalidDataException("palette picture without a palette");

        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * depth;
        // Rows are padded to whole bytes: 10 pixels of 1 bit give (10 + 7) / 8 = 2.
        int stride = (w * bitsPerPixel + 7) / 8;
        // Byte distance to the left neighbour used by the filters: 6 for 16-bit RGB, and 1 when
        // several pixels share a byte.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        // The extra byte per row holds its filter type.
        var raw = new byte[(long)(stride + 1) * h];
        idat.Position = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            int read = 0;
            // A single Read may return fewer bytes than asked for, so it repeats until the buffer
            // is full or the stream ends.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read < raw.Length) throw new InvalidDataException("image data is truncated");
        }
        catch (InvalidDataException) { throw; }
        catch (Exception e) when (e is IOException) { throw new InvalidDataException("image data is damaged: " + e.Message); }

        Unfilter(raw, stride, h, bpp);

        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Skips the row's filter byte.
            int row = y * (stride + 1) + 1;
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                switch (colorType)
                {
                    case 0:
                    {
                        byte g = Sample(raw, row, x, 0, channels, depth);
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = g; rgba[o + 3] = 255;
                        break;
                    }
                    case 2:
                        rgba[o] = Sample(raw, row, x, 0, 3, depth); rgba[o + 1] = Sample(raw, row, x, 1, 3, depth);
                        rgba[o + 2] = Sample(raw, row, x, 2, 3, depth); rgba[o + 3] = 255;
                        break;
                    case 3:
                    {
                        int idx = RawBits(raw, row, x, depth);
                        // A palette of 6 bytes has two colours: index 1 ends at byte 5, while
                        // index 2 would need byte 8 and is refused.
                        if (idx * 3 + 2 >= palette!.Length) throw new InvalidDataException("palette index out of range");
                        rgba[o] = palette[idx * 3]; rgba[o + 1] = palette[idx * 3 + 1]; rgba[o + 2] = palette[idx * 3 + 2];
                        // tRNS may list fewer entries than the palette; colours past its end are
                        // opaque.
                        rgba[o + 3] = paletteAlpha != null && idx < paletteAlpha.Length ? paletteAlpha[idx] : (byte)255;
                        break;
                    }
                    case 4:
                    {
                        byte g = Sample(raw, row, x, 0, 2, depth);
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = g; rgba[o + 3] = Sample(raw, row, x, 1, 2, depth);
                        break;
                    }
                    default:
                        for (int c = 0; c < 4; c++) rgba[o + c] = Sample(raw, row, x, c, 4, depth);
                        break;
                }
            }
        }
        return (w, h, rgba);
    }

    /// <summary>
    /// Works from the top row down and left to right, since each byte is rebuilt from neighbours
    /// that must already be restored.
    /// </summary>
    static void Unfilter(byte[] raw, int stride, int h, int bpp)
    {
        for (int y = 0; y < h; y++)
        {
            int row = y * (stride + 1);
            int filter = raw[row];
            int cur = row + 1, prev = row + 1 - (stride + 1);
            for (int i = 0; i < stride; i++)
            {
                // Neighbours outside the picture count as 0; the y > 0 tests also keep the
                // negative prev of the first row from being used.
                int a = i >= bpp ? raw[cur + i - bpp] : 0;
                int b = y > 0 ? raw[prev + i] : 0;
                int c = y > 0 && i >= bpp ? raw[prev + i - bpp] : 0;
                int add = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad row filter {filter}"),
                };
                // The sum keeps only its low byte: 200 + 100 becomes 44.
                raw[cur + i] = (byte)(raw[cur + i] + add);
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For a = 50, b = 60, c =
    /// 40 the estimate is 70, so b wins.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>One channel scaled to 8 bits.</summary>
    static byte Sample(byte[] raw, int row, int x, int channel, int channels, int depth)
    {
        if (depth == 8) return raw[row + x * channels + channel];
        // Samples are stored high byte first, so this keeps the high byte and drops the low one.
        if (depth == 16) return raw[row + (x * channels + channel) * 2];
        int v = RawBits(raw, row, x, depth);
        // Stretches the range so that the largest value becomes 255: at depth 2, 2 gives 2 * 255 /
        // 3 = 170.
        return (byte)(v * 255 / ((1 << depth) - 1));
    }

    /// <summary>
    /// Returns the value unscaled, as a palette index needs.
    /// </summary>
    static int RawBits(byte[] raw, int row, int x, int depth)
    {
        if (depth == 8) return raw[row + x];
        if (depth == 16) return raw[row + x * 2];
        int bit = x * depth;
        // The leftmost pixel sits in the highest bits. At depth 2, x = 5 starts at bit 10, so byte
        // 1 is shifted right by 8 - 2 - 2 = 4.
        int shift = 8 - depth - (bit & 7);
        return (raw[row + (bit >> 3)] >> shift) & ((1 << depth) - 1);
    }

    internal static uint Crc32(ReadOnlySpan<byte> data) => Bundles.Crc32.Compute(data);
}
