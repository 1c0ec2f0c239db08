/*
 * Feeds WavLoader small WAV files built in memory by Wav, both directly and through Resources from
 * a temporary folder. Good input is checked for channels, rate, length and sample scaling. Bad
 * input makes the loader throw, whereas Resources logs an error and returns null.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests;

public class WavLoaderTests
{
    /// <summary>
    /// The samples are interleaved across channels and written as 16 bits whatever bits and format
    /// say. Those two change only the header, which is enough to test rejection.
    /// </summary>
    internal static byte[] Wav(short[] samples, int channels, int rate, int bits = 16, int format = 1)
    {
        var data = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The u8 literals go out as raw bytes; a string would get a length prefix from
        // BinaryWriter.
        w.Write("RIFF"u8); w.Write(36 + data.Length); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)format); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        // The size says 3 but 4 bytes follow, since chunks start at even offsets. A reader that
        // forgets the pad byte would miss the data chunk.
        w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 });   // odd chunk with pad byte
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        w.Flush();
        return ms.ToArray();
    }

    [Theory]
    [InlineData(1, 8000, 4000, 0.5f)]
    [InlineData(2, 4000, 8000, 1f)]
    public void Reads_mono_and_stereo_pcm(int channels, int rate, int sampleCount, float seconds)
    {
        var samples = new short[sampleCount];
        samples[0] = short.MaxValue;
        samples[1] = short.MinValue;
        // Length is samples per channel over the rate: 8000 samples in stereo at 4000 make 1 s.
        var clip = WavLoader.Load(Wav(samples, channels, rate), "tone");
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.Frequency);
        Assert.Equal(seconds, clip.Length, 4);
        // Samples are divided by 32768, so the lowest value gives exactly -1 and the highest falls
        // just short of 1.
        Assert.Equal(32767f / 32768f, clip.Samples![0], 5);
        Assert.Equal(-1f, clip.Samples[1]);
    }

    [Theory]
    [InlineData(8, 1, "8-bit")]
    [InlineData(16, 3, "format 3")]
    public void Rejects_what_it_cannot_play(int bits, int format, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavLoader.Load(Wav(new short[10], 1, 8000, bits, format), "x"));
        Assert.Contains(message, e.Message);
        Assert.Throws<InvalidDataException>(() => WavLoader.Load("not a wav file"u8, "x"));
    }

    [Fact]
    public void Resources_load_wav_clips_and_log_damaged_ones()
    {
        var root = Path.Combine(Path.GetTempPath(), "wav-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Resources", "Sounds"));
        try
        {
            // 2205 samples at 22050 a second give the 0.1 s checked below.
            File.WriteAllBytes(Path.Combine(root, "Resources", "Sounds", "tap.wav"), Wav(new short[2205], 1, 22050));
            File.WriteAllBytes(Path.Combine(root, "Resources", "Sounds", "bad.wav"), new byte[] { 1, 2, 3 });
            using var host = new HeadlessHost(assetsRoot: root);
            using var log = new LogCapture();
            var clip = Resources.Load<AudioClip>("Sounds/tap");
            Assert.NotNull(clip);
            Assert.Equal("tap", clip!.Name);
            Assert.Equal(0.1f, clip.Length, 4);
            Assert.Null(Resources.Load<AudioClip>("Sounds/bad"));
            Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("Sounds/bad"));
            // A missing file gives null as well, just like a damaged one.
            Assert.Null(Resources.Load<AudioClip>("Sounds/missing"));
        }
        finally { Directory.Delete(root, true); }
    }
}
