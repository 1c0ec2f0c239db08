namespace Engine.Audio;

/// <summary>
/// Where sound comes out. The desktop host brings one for its sound card; without one the
/// <see cref="NullAudioDevice"/> keeps the same timing silently. Voice ids are never 0.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts a voice at <paramref name="startTime"/> seconds into the clip; answers its id.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop, float startTime = 0f);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);
    void Seek(int voice, float seconds);
    /// <summary>False once the voice has ended or was stopped; a paused voice still counts.</summary>
    bool IsPlaying(int voice);
    /// <summary>Seconds into the clip.</summary>
    float GetTime(int voice);
    /// <summary>Called once a frame with the unscaled frame time.</summary>
    void Update(float unscaledDeltaTime);
}

/// <summary>A start as the device saw it: the clip, its volume then and the device's time (seconds of frames).</summary>
public readonly record struct AudioStart(int Voice, string Clip, float Volume, bool Loop, double At);

/// <summary>A voice sounding now: its clip, volume and time into the clip.</summary>
public readonly record struct AudioVoice(int Voice, string Clip, float Volume, float Time, bool Loop, bool Paused);

/// <summary>
/// Plays nothing but keeps each voice's time: a clip plays for its length unless looping. What it
/// was asked to play can be read back (<see cref="Starts"/>, <see cref="Voices"/>), so tests hear
/// without a sound card.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    /// <summary>Starts kept for reading back; the oldest go first beyond this.</summary>
    public const int StartsKept = 4096;
    readonly List<AudioStart> starts = new();
    double deviceTime;

    /// <summary>Every start in order (at most <see cref="StartsKept"/> of the latest).</summary>
    public IReadOnlyList<AudioStart> Starts => starts;

    /// <summary>The voices sounding now, oldest first.</summary>
    public IReadOnlyList<AudioVoice> Voices =>
        voices.OrderBy(kv => kv.Key).Select(kv => new AudioVoice(kv.Key, kv.Value.Clip.Name, kv.Value.Volume, kv.Value.Time, kv.Value.Loop, kv.Value.Paused)).ToList();

    /// <summary>Seconds of frame time the device has been stepped through.</summary>
    public double Time => deviceTime;

    sealed class Voice
    {
        public required AudioClip Clip;
        public float Time, Volume, Pitch;
        public bool Loop, Paused;
    }

    readonly Dictionary<int, Voice> voices = new();
    int nextId;

    public int VoiceCount => voices.Count;

    public int Play(AudioClip clip, float volume, float pitch, bool loop, float startTime = 0f)
    {
        int id = ++nextId;
        if (id == 0) id = ++nextId;
        voices[id] = new Voice { Clip = clip, Volume = volume, Pitch = pitch, Loop = loop, Time = Math.Clamp(startTime, 0, clip.Length) };
        if (starts.Count >= StartsKept) starts.RemoveRange(0, StartsKept / 4);
        starts.Add(new AudioStart(id, clip.Name, volume, loop, deviceTime));
        return id;
    }

    public void Stop(int voice) => voices.Remove(voice);
    public void Pause(int voice) { if (voices.TryGetValue(voice, out var v)) v.Paused = true; }
    public void Resume(int voice) { if (voices.TryGetValue(voice, out var v)) v.Paused = false; }
    public void SetVolume(int voice, float volume) { if (voices.TryGetValue(voice, out var v)) v.Volume = volume; }
    public void SetPitch(int voice, float pitch) { if (voices.TryGetValue(voice, out var v)) v.Pitch = pitch; }
    public void SetLoop(int voice, bool loop) { if (voices.TryGetValue(voice, out var v)) v.Loop = loop; }
    public void Seek(int voice, float seconds) { if (voices.TryGetValue(voice, out var v)) v.Time = Math.Clamp(seconds, 0, v.Clip.Length); }
    public bool IsPlaying(int voice) => voices.ContainsKey(voice);
    public float GetTime(int voice) => voices.TryGetValue(voice, out var v) ? v.Time : 0f;

    public void Update(float dt)
    {
        deviceTime += dt;
        List<int>? ended = null;
        foreach (var (id, v) in voices)
        {
            if (v.Paused) continue;
            v.Time += dt * MathF.Abs(v.Pitch);
            // A frame-time sum lands a hair short of the length; that is the end too.
            if (v.Time < v.Clip.Length - 1e-5f) continue;
            if (v.Loop && v.Clip.Length > 0) v.Time = MathF.Max(0f, v.Time - v.Clip.Length * MathF.Floor((v.Time + 1e-5f) / v.Clip.Length));
            else (ended ??= new()).Add(id);
        }
        if (ended != null) foreach (var id in ended) voices.Remove(id);
    }
}
