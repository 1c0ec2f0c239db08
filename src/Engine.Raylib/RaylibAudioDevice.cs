using Engine.Audio;

namespace Engine.Desktop;

/// <summary>
/// The engine's audio device on the sound card. Timing (playing, time, loops) is kept the same
/// way as the silent device, so the game behaves identically with and without sound; the card
/// just follows. A loop restarts its sound when its time wraps. A start offset is not played
/// from the middle: the sound starts at its beginning (the game only starts clips at zero).
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    readonly RaylibAudio audio;
    readonly NullAudioDevice timing = new();
    readonly Dictionary<AudioClip, int> samples = new(ReferenceEqualityComparer.Instance);
    sealed class Voice { public int Id; public float LastTime; }
    readonly Dictionary<int, Voice> voices = new();
    readonly List<int> scratch = new();

    public RaylibAudioDevice(RaylibAudio audio) { this.audio = audio; }

    /// <summary>What plays, as the silent device keeps it (clip, volume, time).</summary>
    public NullAudioDevice Timing => timing;

    int SampleOf(AudioClip clip)
    {
        if (samples.TryGetValue(clip, out var id)) return id;
        id = 0;
        if (clip.Samples is { Length: > 0 } s && clip.Channels is 1 or 2)
        {
            var pcm = new short[s.Length];
            for (int i = 0; i < s.Length; i++) pcm[i] = (short)(Math.Clamp(s[i], -1f, 1f) * short.MaxValue);
            id = audio.LoadPcm(pcm, clip.Frequency, clip.Channels);
        }
        samples[clip] = id;
        return id;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop, float startTime = 0f)
    {
        int id = timing.Play(clip, volume, pitch, loop, startTime);
        int sample = audio.Available ? SampleOf(clip) : 0;
        if (sample != 0)
        {
            int v = audio.CreateVoice(sample);
            audio.SetVolume(v, volume);
            audio.SetPitch(v, pitch);
            audio.Play(v);
            voices[id] = new Voice { Id = v, LastTime = timing.GetTime(id) };
        }
        return id;
    }

    public void Stop(int voice)
    {
        timing.Stop(voice);
        if (voices.Remove(voice, out var v)) audio.DestroyVoice(v.Id);
    }

    public void Pause(int voice) { timing.Pause(voice); if (voices.TryGetValue(voice, out var v)) audio.Pause(v.Id); }
    public void Resume(int voice) { timing.Resume(voice); if (voices.TryGetValue(voice, out var v)) audio.Resume(v.Id); }
    public void SetVolume(int voice, float volume) { timing.SetVolume(voice, volume); if (voices.TryGetValue(voice, out var v)) audio.SetVolume(v.Id, volume); }
    public void SetPitch(int voice, float pitch) { timing.SetPitch(voice, pitch); if (voices.TryGetValue(voice, out var v)) audio.SetPitch(v.Id, pitch); }
    public void SetLoop(int voice, bool loop) => timing.SetLoop(voice, loop);
    public void Seek(int voice, float seconds) => timing.Seek(voice, seconds);
    public bool IsPlaying(int voice) => timing.IsPlaying(voice);
    public float GetTime(int voice) => timing.GetTime(voice);

    public void Update(float unscaledDeltaTime)
    {
        timing.Update(unscaledDeltaTime);
        scratch.Clear();
        foreach (var (id, v) in voices)
        {
            if (!timing.IsPlaying(id)) { scratch.Add(id); continue; }
            float t = timing.GetTime(id);
            // The loop came round: start the sound again.
            if (t + 1e-4f < v.LastTime) { audio.Stop(v.Id); audio.Play(v.Id); }
            v.LastTime = t;
        }
        foreach (var id in scratch)
            if (voices.Remove(id, out var v)) audio.DestroyVoice(v.Id);
    }
}
