/*
 * Checks PngDecoder against files built by PngTestFile: pixels must survive a round trip, and
 * damaged input must throw InvalidDataException.
 */
using Engine.Video;

namespace Engine.Tests;

public class PngDecoderTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Decodes_what_was_encoded_through_every_row_filter(bool alpha)
    {
        // Ten rows take the encoder through its five filters twice.
        int w = 7, h = 10;
        var px = new byte[w * h * 4];
        var rng = new Random(3);
        rng.NextBytes(px);
        // A file without alpha decodes as opaque, so the expected pixels need 255 there.
        if (!alpha) for (int i = 3; i < px.Length; i += 4) px[i] = 255;
        var (dw, dh, back) = PngDecoder.Decode(PngTestFile.Encode(w, h, px, alpha));
        Assert.Equal((w, h), (dw, dh));
        Assert.Equal(px, back);
    }

    [Fact]
    public void Damage_is_reported_not_misread()
    {
        var good = PngTestFile.Solid(4, 4, 10, 20, 30);
        var flipped = (byte[])good.Clone();
        // Byte 40 is the last letter of the IDAT type (8 signature + 25 IHDR + 4 length + 3),
        // which the chunk checksum covers.
        flipped[40] ^= 0xFF;
        Assert.Contains("checksum", Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(flipped)).Message);
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(good.AsSpan(0, good.Length - 20)));
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode("GIF89a..."u8));
    }
}
