namespace Engine.Audio;

/// <summary>Advances the audio device and the sources' delayed starts once a frame (unscaled time).</summary>
public sealed class AudioSystem : FrameSystem
{
    readonly List<AudioSource> sources = new();
    IAudioDevice device = new NullAudioDevice();

    public override FramePhase Phase => FramePhase.AfterRoutines;
    public override int Order => 30;

    /// <summary>The device voices go to; set by the host before anything plays.</summary>
    public IAudioDevice Device
    {
        get => device;
        set => device = value ?? new NullAudioDevice();
    }

    /// <summary>Log every start with its frame, so that a request and its sound can be lined up.</summary>
    public bool LogPlays { get; set; }

    internal void NotePlay(AudioClip clip, bool delayed)
    {
        if (LogPlays) EngineLog.Info($"sound start {clip.Name} frame {Runtime.Current.Time.FrameCount}{(delayed ? " (after its delay)" : "")} on {device.GetType().Name}");
    }

    internal void Add(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }
    internal void Remove(AudioSource s) => sources.Remove(s);

    protected internal override void Step(Runtime runtime)
    {
        float dt = runtime.Time.UnscaledDeltaTime;
        device.Update(dt);
        for (int i = sources.Count - 1; i >= 0; i--)
        {
            if (i >= sources.Count) continue;
            sources[i].Tick(dt);
        }
    }
}
