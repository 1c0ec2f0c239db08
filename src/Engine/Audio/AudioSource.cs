/*
 * Controls sounds on an audio device for one component: a main voice, which can start after a
 * delay, and a list of one-shots that overlap it. Starting a sound registers the source with
 * AudioSystem, and Tick then counts down the delay and forgets voices that have ended. Pausing
 * freezes all of this together, and disabling or destroying the source stops it.
 */
namespace Engine.Audio;

/// <summary>Plays clips on the audio device: one main voice plus any number of one-shots.</summary>
public sealed class AudioSource : Component
{
    AudioClip? clip;
    float volume = 1f, pitch = 1f;
    bool loop, mute;
    IAudioDevice? device;
    /// <summary>
    /// Device id of the main voice, 0 for none. A nonzero id, like an entry in oneShots, implies
    /// that device is set, which the null-forgiving calls rely on.
    /// </summary>
    int voice;
    /// <summary>
    /// Seconds until a delayed start; negative means none is waiting.
    /// </summary>
    float delayLeft = -1f;
    bool paused;
    readonly List<int> oneShots = new();

    /// <summary>
    /// A new clip does not touch the voice already sounding; the next start uses it.
    /// </summary>
    public AudioClip? Clip { get => clip; set => clip = value; }
    /// <summary>0..1.</summary>
    public float Volume { get => volume; set { volume = Math.Clamp(value, 0f, 1f); PushVolume(); } }
    /// <summary>
    /// Reaches the main voice only; one-shots keep the pitch they started with.
    /// </summary>
    public float Pitch { get => pitch; set { pitch = value; if (voice != 0) device!.SetPitch(voice, pitch); } }
    public bool Loop { get => loop; set { loop = value; if (voice != 0) device!.SetLoop(voice, loop); } }
    public bool Mute { get => mute; set { mute = value; PushVolume(); } }
    /// <summary>Plays the clip each time the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Playing, waiting out a delayed start, or sounding a one-shot; false while paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (paused) return false;
            if (delayLeft >= 0) return true;
            if (voice != 0 && device!.IsPlaying(voice)) return true;
            foreach (var id in oneShots) if (device!.IsPlaying(id)) return true;
            return false;
        }
    }

    public bool IsPaused => paused;

    /// <summary>Seconds into the main clip.</summary>
    public float Time
    {
        get => voice != 0 && device!.IsPlaying(voice) ? device.GetTime(voice) : 0f;
        set { if (voice != 0) device!.Seek(voice, value); }
    }

    float EffectiveVolume(float scale = 1f) => mute ? 0f : volume * scale;

    IAudioDevice Device => device ??= Runtime.Current.System<AudioSystem>().Device;

    public void Play()
    {
        // Stops the old voice before its id is overwritten. One-shots sound on, and with no clip
        // set this is all Play does.
        StopMain();
        paused = false;
        if (clip == null) return;
        Register();
        var system = Runtime.Current.System<AudioSystem>();
        device = system.Device;
        voice = device.Play(clip, EffectiveVolume(), pitch, loop);
        system.NotePlay(clip, false);
    }

    /// <summary>Starts the clip after <paramref name="seconds"/> of real time.</summary>
    public void PlayDelayed(float seconds)
    {
        StopMain();
        paused = false;
        if (clip == null) return;
        Register();
        // Even a delay of 0 waits for the next Tick to start the sound.
        delayLeft = Math.Max(0f, seconds);
    }

    /// <summary>Plays a clip over whatever is playing, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot == null) return;
        Register();
        var d = Device;
        // The volume is fixed here, as PushVolume updates the main voice alone: volume 0.5 with
        // scale 0.5 plays at 0.25.
        int id = d.Play(shot, EffectiveVolume(volumeScale), pitch, loop: false);
        Runtime.Current.System<AudioSystem>().NotePlay(shot, false);
        // Joins the paused voices, so UnPause starts it along with them.
        if (paused) d.Pause(id);
        oneShots.Add(id);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        if (device != null) foreach (var id in oneShots) device.Stop(id);
        oneShots.Clear();
        paused = false;
    }

    public void Pause()
    {
        // With nothing playing the flag stays clear, so a later Play or one-shot is not held back
        // by it.
        if (paused || !IsPlaying) return;
        paused = true;
        if (voice != 0) device!.Pause(voice);
        foreach (var id in oneShots) device!.Pause(id);
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        if (voice != 0) device!.Resume(voice);
        foreach (var id in oneShots) device!.Resume(id);
    }

    void StopMain()
    {
        if (voice != 0) device!.Stop(voice);
        voice = 0;
        delayLeft = -1f;
    }

    void PushVolume()
    {
        if (voice != 0) device!.SetVolume(voice, EffectiveVolume());
    }

    void Register() { if (IsAlive) Runtime.Current.System<AudioSystem>().Add(this); }

    internal void Tick(float dt)
    {
        // Holds the delay where it is and keeps the voice ids, which UnPause needs.
        if (paused) return;
        if (delayLeft >= 0)
        {
            delayLeft -= dt;
            if (delayLeft <= 1e-6f)
            {
                // The time by which the frame overshot the start: 0.010 left and a frame of 0.016
                // give 0.006, handed to the device with the clip.
                float over = Math.Max(0f, -delayLeft);
                delayLeft = -1f;
                var system = Runtime.Current.System<AudioSystem>();
                device = system.Device;
                voice = device.Play(clip!, EffectiveVolume(), pitch, loop, over);
                system.NotePlay(clip!, true);
            }
        }
        // Drops an ended voice, so later setters do not address its id.
        if (voice != 0 && !device!.IsPlaying(voice)) voice = 0;
        if (oneShots.Count > 0) oneShots.RemoveAll(id => !device!.IsPlaying(id));
    }

    protected internal override void OnEnable()
    {
        Register();
        if (PlayOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        // Stops first, since a source taken off the system no longer gets the Tick that clears its
        // voices.
        Stop();
        Runtime.Current.System<AudioSystem>().Remove(this);
    }

    protected internal override void OnDestroy() => Stop();
}
