/*
 * Renders all effects and music loops to WAV files and holds the sample tools they share. Build
 * fades effects at both ends and then sets their peak; loops are only normalised, since a fade
 * would be heard at the seam. Most Dsp methods change the array they are given, while Echo returns
 * a new one.
 */
namespace AssetGen;

/// <summary>Synthesised effects and seamless music loops, written as 16-bit PCM mono WAV.</summary>
public static class Audio
{
    public const int SeRate = 44100, BgmRate = 22050;

    public static void Build(string dir)
    {
        foreach (var (id, data, peak) in Effects.All())
            Wav.Write(Path.Combine(dir, "SE", id + ".wav"), Dsp.Normalize(Dsp.FadeOut(data, SeRate, 0.004f), peak), SeRate);
        foreach (var (id, data) in Music.All())
            Wav.Write(Path.Combine(dir, "BGM", id + ".wav"), Dsp.Normalize(data, 0.42f), BgmRate);
    }
}

public static class Wav
{
    public static void Write(string path, float[] s, int rate)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var f = new BinaryWriter(File.Create(path));
        int bytes = s.Length * 2;
        // The size field counts everything after its own first 8 bytes: 100 samples give 200 data
        // bytes, a field of 236 and a file of 244.
        f.Write("RIFF"u8); f.Write(36 + bytes); f.Write("WAVE"u8);
        f.Write("fmt "u8); f.Write(16); f.Write((short)1); f.Write((short)1); f.Write(rate); f.Write(rate * 2); f.Write((short)2); f.Write((short)16);
        f.Write("data"u8); f.Write(bytes);
        // Clamping comes before the cast, because a value beyond 1 would not fit a short.
        foreach (var v in s) f.Write((short)MathF.Round(Math.Clamp(v, -1, 1) * 32767));
    }
}

public static class Dsp
{
    public static float[] Normalize(float[] s, float peak)
    {
        // The tiny floor keeps silence from dividing by zero.
        float m = 1e-9f;
        foreach (var v in s) m = MathF.Max(m, MathF.Abs(v));
        var k = peak / m;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }

    public static float[] FadeOut(float[] s, int rate, float secs)
    {
        // At 44100 Hz, 0.004 s is 176 samples; the very last one becomes 0.
        int n = Math.Min(s.Length, (int)(secs * rate));
        for (int i = 0; i < n; i++) s[s.Length - 1 - i] *= i / (float)n;
        int a = Math.Min(s.Length, 24); // no click at the start either
        for (int i = 0; i < a; i++) s[i] *= i / (float)a;
        return s;
    }

    /// <summary>One-pole lowpass; when looped, runs twice so the state wraps round.</summary>
    public static void LowPass(float[] s, int rate, float hz, bool loop = false)
    {
        float a = 1 - MathF.Exp(-MathF.Tau * hz / rate), y = 0;
        // This pass only settles y and writes nothing.
        if (loop) foreach (var v in s) y += a * (v - y);
        for (int i = 0; i < s.Length; i++) { y += a * (s[i] - y); s[i] = y; }
    }

    public static void HighPass(float[] s, int rate, float hz)
    {
        // The filter works in place, so it gets a copy.
        var lp = (float[])s.Clone();
        LowPass(lp, rate, hz);
        for (int i = 0; i < s.Length; i++) s[i] -= lp[i];
    }

    public static void Add(float[] dst, float[] src, float gain)
    {
        // src must be at least as long as dst.
        for (int i = 0; i < dst.Length; i++) dst[i] += src[i] * gain;
    }

    /// <summary>Circular echoes for a loop buffer.</summary>
    public static float[] Echo(float[] s, int delay, float fb, int taps = 5)
    {
        var o = (float[])s.Clone();
        int n = s.Length; float g = 1;
        for (int k = 1; k <= taps; k++)
        {
            g *= fb;
            // The long product avoids overflow, and the remainder wraps echoes past the end to the
            // start.
            int off = (int)((long)delay * k % n);
            for (int i = 0; i < n; i++) o[(i + off) % n] += s[i] * g;
        }
        return o;
    }
}

/// <summary>Deterministic white noise.</summary>
public sealed class Noise(uint seed)
{
    uint s = seed;
    /// <summary>
    /// The seed must not be 0, because shifts and XOR would keep it at 0 for ever.
    /// </summary>
    public float Next() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return (s / 4294967296f) * 2 - 1; }
}
