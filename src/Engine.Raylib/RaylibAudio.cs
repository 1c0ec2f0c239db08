using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Sound through raylib's mixer. Samples are loaded from 16-bit PCM or WAV bytes; each playing
/// voice is an alias of its sample, so one sample can sound several times at once. When the
/// device cannot start, every call does nothing and nothing reports as playing.
/// </summary>
public sealed unsafe class RaylibAudio : IDisposable
{
    /// <summary>A device that plays nothing.</summary>
    public static RaylibAudio Silent { get; } = new(false);

    readonly Dictionary<int, Sound> samples = new();
    readonly Dictionary<int, (Sound sound, int sample)> voices = new();
    int nextId;

    public bool Available { get; private set; }

    RaylibAudio(bool available) { Available = available; }

    /// <summary>Starts the sound device; a silent device when there is none.</summary>
    public static RaylibAudio Open()
    {
        if (!SoundSystemPresent())
        {
            EngineLog.Info("No sound device; running silently.");
            return Silent;
        }
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudio(true);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            EngineLog.Warning($"No sound: {e.Message}");
            return Silent;
        }
        EngineLog.Info("No sound device; running silently.");
        return Silent;
    }

    // Asking ALSA for a card that is not there fills the console with its complaints; look first.
    static bool SoundSystemPresent()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(run) && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0")));
    }

    public float MasterVolume
    {
        get => Available ? Raylib.GetMasterVolume() : 0f;
        set { if (Available) Raylib.SetMasterVolume(Math.Clamp(value, 0f, 1f)); }
    }

    /// <summary>A sample from interleaved 16-bit PCM. Returns its id, or 0 when there is no device.</summary>
    public int LoadPcm(ReadOnlySpan<short> pcm, int sampleRate, int channels)
    {
        if (!Available || pcm.IsEmpty || channels is < 1 or > 2 || sampleRate <= 0) return 0;
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)(pcm.Length / channels), SampleRate = (uint)sampleRate, SampleSize = 16, Channels = (uint)channels, Data = p };
            return Keep(Raylib.LoadSoundFromWave(wave));
        }
    }

    /// <summary>A sample from a WAV file's bytes; 0 when it cannot be read or there is no device.</summary>
    public int LoadWav(byte[] wav)
    {
        if (!Available || wav.Length == 0) return 0;
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        if (!Raylib.IsWaveValid(wave)) { EngineLog.Warning("A sound could not be read as WAV."); return 0; }
        try { return Keep(Raylib.LoadSoundFromWave(wave)); }
        finally { Raylib.UnloadWave(wave); }
    }

    int Keep(Sound s)
    {
        if (!Raylib.IsSoundValid(s)) return 0;
        samples[++nextId] = s;
        return nextId;
    }

    /// <summary>Seconds of a sample.</summary>
    public float Length(int sample) =>
        samples.TryGetValue(sample, out var s) && s.Stream.SampleRate > 0 ? s.FrameCount / (float)s.Stream.SampleRate : 0f;

    /// <summary>A voice that plays the sample; 0 when there is none.</summary>
    public int CreateVoice(int sample)
    {
        if (!samples.TryGetValue(sample, out var s)) return 0;
        voices[++nextId] = (Raylib.LoadSoundAlias(s), sample);
        return nextId;
    }

    public void Play(int voice) { if (voices.TryGetValue(voice, out var v)) Raylib.PlaySound(v.sound); }
    public void Stop(int voice) { if (voices.TryGetValue(voice, out var v)) Raylib.StopSound(v.sound); }
    public void Pause(int voice) { if (voices.TryGetValue(voice, out var v)) Raylib.PauseSound(v.sound); }
    public void Resume(int voice) { if (voices.TryGetValue(voice, out var v)) Raylib.ResumeSound(v.sound); }
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && Raylib.IsSoundPlaying(v.sound);
    public void SetVolume(int voice, float volume) { if (voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.sound, Math.Clamp(volume, 0f, 1f)); }
    public void SetPitch(int voice, float pitch) { if (voices.TryGetValue(voice, out var v)) Raylib.SetSoundPitch(v.sound, Math.Max(0.01f, pitch)); }
    public void SetPan(int voice, float pan) { if (voices.TryGetValue(voice, out var v)) Raylib.SetSoundPan(v.sound, Math.Clamp(pan, 0f, 1f)); }

    public void DestroyVoice(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.sound);
        Raylib.UnloadSoundAlias(v.sound);
    }

    /// <summary>Releases a sample and every voice made from it.</summary>
    public void Unload(int sample)
    {
        if (!samples.Remove(sample, out var s)) return;
        foreach (var id in voices.Where(kv => kv.Value.sample == sample).Select(kv => kv.Key).ToList()) DestroyVoice(id);
        Raylib.UnloadSound(s);
    }

    public void Dispose()
    {
        if (!Available) return;
        foreach (var id in voices.Keys.ToList()) DestroyVoice(id);
        foreach (var s in samples.Values) Raylib.UnloadSound(s);
        samples.Clear();
        Raylib.CloseAudioDevice();
        Available = false;
    }
}
