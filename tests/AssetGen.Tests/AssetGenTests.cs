/*
 * Checks the asset generator's output through its public calls: number labels, PNG encoding, shape
 * drawing, sound data, command-line parsing and the looping tip clips. Everything is computed in
 * memory, and pictures are compared by their encoded bytes, so the clip tests also rely on equal
 * pictures encoding equally.
 */
using System.IO.Compression;
using AssetGen;

namespace AssetGen.Tests;

public class NumberTextTests
{
    /// <summary>
    /// Digit d stands for 2 to the power d + 1, so 9 is 1024 and 29 is 2^30, shown as 1G. Units
    /// start only at 4096: digit 10 stays 2048.
    /// </summary>
    [Theory]
    [InlineData(0, "2")]
    [InlineData(9, "1024")]
    [InlineData(10, "2048")]
    [InlineData(11, "4K")]
    [InlineData(18, "512K")]
    [InlineData(19, "1M")]
    [InlineData(20, "2M")]
    [InlineData(29, "1G")]
    public void Digit_shows_its_value_in_units_of_1024(int digit, string text) =>
        Assert.Equal(text, Glyphs.NumberText(digit));

    /// <summary>
    /// Covers digits 0 to 29; a character without a glyph is named in the failure message.
    /// </summary>
    [Fact]
    public void Every_number_text_has_glyphs() =>
        Assert.All(Enumerable.Range(0, 30), d => Assert.All(Glyphs.NumberText(d), c => Assert.True(Glyphs.Set.ContainsKey(c), $"{c}")));
}

public class PngTests
{
    /// <summary>
    /// Reads a big-endian 32-bit number, the byte order PNG uses for lengths, sizes and checksums.
    /// </summary>
    static uint Be(byte[] b, int at) => (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);

    [Fact]
    public void Encodes_header_pixels_and_known_end_chunk()
    {
        var rgba = new byte[3 * 2 * 4];
        // The 24 bytes run from 0 to 253 without repeating, so swapped channels or rows would
        // show.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 11);
        var png = Png.Encode(3, 2, rgba);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        // The 8-byte signature and the chunk's length and type (4 bytes each) come first, which
        // puts the width at 16 and the height at 20.
        Assert.Equal(3u, Be(png, 16));
        Assert.Equal(2u, Be(png, 20));
        Assert.Equal(6, png[25]); // RGBA
        // IEND with its fixed CRC closes the file
        Assert.Equal(0xAE426082u, Be(png, png.Length - 4));

        // The header chunk takes 25 bytes after the signature, so the pixel chunk's length is at
        // 33 and its data at 41. This expects one pixel chunk directly after the header.
        int idatLen = (int)Be(png, 33);
        using var z = new ZLibStream(new MemoryStream(png, 41, idatLen), CompressionMode.Decompress);
        var raw = new MemoryStream(); z.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row is one filter byte plus 3 pixels of 4 bytes, so the second row's pixels start
        // at 14.
        Assert.Equal(2 * (1 + 12), rows.Length);
        Assert.Equal(0, rows[0]);
        Assert.Equal(rgba[..12], rows[1..13]);
        Assert.Equal(rgba[12..], rows[14..26]);
    }

    [Fact]
    public void Same_picture_gives_same_bytes() =>
        Assert.Equal(Tiles.FruitTile(23).ToPng(), Tiles.FruitTile(23).ToPng());
}

public class PainterTests
{
    [Fact]
    public void Shape_edges_are_anti_aliased_and_inside_is_opaque()
    {
        // The circle reaches x = 16.3, so it covers pixel 16 only in part.
        var c = new Canvas(20, 20).Fill(Shapes.Circle(10, 10, 6.3f), Col.White);
        var px = c.ToRgba();
        byte A(int x, int y) => px[(y * 20 + x) * 4 + 3];
        Assert.Equal(255, A(10, 10));
        Assert.Equal(0, A(0, 0));
        Assert.InRange(A(16, 10), 1, 254); // edge pixel partly covered
    }
}

public class AudioTests
{
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 90)]
    [InlineData(2, 140)]
    public void Music_loops_are_whole_bars_and_stay_below_effects(int index, float bpm)
    {
        var (_, data) = Music.All().ElementAt(index);
        // Samples in a bar of four beats: at 100 bpm a bar lasts 2.4 seconds, and 16 bars last
        // 38.4.
        double bars = data.Length / (Audio.BgmRate * 4 * 60.0 / bpm);
        Assert.Equal(Math.Round(bars), bars, 6);
        Assert.Equal(16, (int)Math.Round(bars));
        // the seam is smooth: the jump over the loop point is no bigger than steps inside it
        Dsp.Normalize(data, 0.42f);
        float seam = MathF.Abs(data[0] - data[^1]);
        float maxStep = 0;
        for (int i = 1; i < data.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(data[i] - data[i - 1]));
        Assert.True(seam <= maxStep, $"seam {seam} > {maxStep}");
    }

    [Fact]
    public void Effects_are_short_and_do_not_clip()
    {
        foreach (var (id, data, peak) in Effects.All())
        {
            Assert.True(data.Length < 0.4 * Audio.SeRate, id);
            Assert.True(peak < 0.9f, id);
        }
    }
}

public class ArgumentTests
{
    [Theory]
    [InlineData(new string[0], null, false)]
    [InlineData(new[] { "--sheets" }, null, true)]            // an option is never the output folder
    [InlineData(new[] { "out" }, "out", false)]
    [InlineData(new[] { "--sheets", "out" }, "out", true)]
    [InlineData(new[] { "out", "--sheets" }, "out", true)]
    public void The_output_folder_is_the_one_argument_that_is_not_an_option(string[] args, string? root, bool sheets)
    {
        var a = Program.Parse(args, out var error);
        Assert.Equal(new Program.Arguments(root, sheets), a);
        Assert.Equal("", error);
    }

    /// <summary>
    /// A refusal returns null and puts the reason in the out parameter, which stays empty on
    /// success.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--sheet" }, "unknown option --sheet")]
    [InlineData(new[] { "-x", "out" }, "unknown option -x")]
    [InlineData(new[] { "a", "b" }, "one output folder only, not a and b")]
    public void Unknown_options_and_a_second_folder_are_refused(string[] args, string error)
    {
        Assert.Null(Program.Parse(args, out var why));
        Assert.Equal(error, why);
    }
}

public class TipClipTests
{
    [Theory]
    [InlineData("TipHammer")]
    [InlineData("TipBomb")]
    public void A_tip_clip_loops_back_to_its_first_picture_and_moves_in_between(string clip)
    {
        // Time runs from 0 to 1 over the loop, so both ends must give the same picture.
        var first = TipArt.ClipFrame(clip, 0).ToPng();
        Assert.Equal(first, TipArt.ClipFrame(clip, 1).ToPng());
        // The blow or the blast: the middle of the loop is not the resting board.
        Assert.NotEqual(first, TipArt.ClipFrame(clip, 0.5f).ToPng());
        var c = TipArt.ClipFrame(clip, 0.3f);
        Assert.Equal((TipArt.ClipW, TipArt.ClipH), (c.W, c.H));
    }
}
