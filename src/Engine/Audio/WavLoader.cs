using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Reads 16-bit PCM WAV files (mono or stereo).</summary>
public static class WavLoader
{
    /// <summary>
    /// Lets <c>Resources.Load&lt;AudioClip&gt;</c> find "name.wav" files. The loader reads only the
    /// file and makes a new clip, so asynchronous loads run it on a worker.
    /// </summary>
    public static void RegisterResources(ResourceStore store)
    {
        store.RegisterLoader<AudioClip>(path =>
        {
            var file = store.FindFile(path, ".wav");
            if (file == null) return null;
            // A sound that cannot be read is missing, not the end of the frame (and of the app).
            try { return Load(File.ReadAllBytes(file), Path.GetFileNameWithoutExtension(file)); }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"Audio clip '{path}' could not be read: {e.Message}");
                return null;
            }
        }, offMainThread: true);
    }

    /// <exception cref="InvalidDataException">Not a WAV file of the supported kind.</exception>
    public static AudioClip Load(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE"))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int channels = 0, rate = 0, bits = 0, format = 0;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(data[(pos + 4)..]);
            int body = pos + 8;
            if (size < 0 || body + (long)size > data.Length)
            {
                // Some writers leave the data size wrong; take what is there.
                if (Tag(data, pos, "data") && size != 0) size = data.Length - body;
                else throw new InvalidDataException("chunk runs past the end of the file");
            }
            if (Tag(data, pos, "fmt "))
            {
                if (size < 16) throw new InvalidDataException("format chunk too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(data[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(data[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 14)..]);
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 24)..]);
            }
            else if (Tag(data, pos, "data"))
            {
                if (format == 0) throw new InvalidDataException("data before the format chunk");
                if (format != 1) throw new InvalidDataException($"compressed WAV (format {format}) is not supported, only PCM");
                if (bits != 16) throw new InvalidDataException($"{bits}-bit WAV is not supported, only 16-bit");
                if (channels is not (1 or 2)) throw new InvalidDataException($"{channels} channels are not supported, only mono or stereo");
                if (rate <= 0) throw new InvalidDataException("bad sample rate");
                int count = size / 2 / channels * channels;
                var samples = new float[count];
                var src = data.Slice(body, count * 2);
                for (int i = 0; i < count; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(src[(i * 2)..]) / 32768f;
                return new AudioClip(name, samples, channels, rate);
            }
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    static bool Tag(ReadOnlySpan<byte> d, int at, string tag) =>
        d.Length >= at + 4 && d[at] == tag[0] && d[at + 1] == tag[1] && d[at + 2] == tag[2] && d[at + 3] == tag[3];
}
