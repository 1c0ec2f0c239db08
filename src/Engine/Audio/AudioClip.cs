namespace Engine.Audio;

/// <summary>A sound: its length and, when loaded from a file, its samples.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }
    /// <summary>Interleaved samples in -1..1, or none for a clip known only by its length.</summary>
    public float[]? Samples { get; }
    public int Channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount => Samples == null || Channels == 0 ? 0 : Samples.Length / Channels;

    /// <summary>A silent clip of the given length (tests, placeholders).</summary>
    public AudioClip(string name, float lengthSeconds)
    {
        Name = name;
        Length = Math.Max(0f, lengthSeconds);
        Channels = 1;
        Frequency = 44100;
    }

    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        Length = samples.Length / channels / (float)frequency;
    }

    public override string ToString() => Name;
}
