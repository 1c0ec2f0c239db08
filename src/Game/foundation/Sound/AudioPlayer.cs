/*
 * Takes a clip from the pool's cache, loading it first if needed, and moves the channel from its
 * current sound to the new one. BeginClip starts the clip on the source that is not audioCurrent
 * and holds it in audioStarting; the end of the fade-in, or CompleteStart, then makes it current.
 * Init must supply the cache before a play by name or index has any effect, and Step must run each
 * frame for the ramps to move and end. A ramp is cancelled when its source is taken for a new
 * sound.
 */
using System.Collections;
using Engine;
using Engine.Audio;

namespace Marvok;

/// <summary>
/// One channel of a pool: two sources, so that a new sound can fade in while the last one fades
/// out, and three ramps (fade-out, fade-in, ducking) stepped every frame. Each ramp acts on the
/// source it was started on, whichever source is current by then.
/// </summary>
public class AudioPlayer : Component
{
    public AudioSource? audioMain;
    public AudioSource? audioSub;
    public AudioSource? audioCurrent;
    /// <summary>
    /// The source of a sound not yet current, else null. Without a fade-in no ramp promotes it; it
    /// stays here until the volume is set, the channel is stopped or another clip begins.
    /// </summary>
    public AudioSource? audioStarting;
    /// <summary>
    /// The channel's full level, from which fades and ducking take their targets. Set during a
    /// load, it is used when the clip begins.
    /// </summary>
    public float volume = 1f;
    public string playLabel = "";
    public readonly LerpValue fadeInValue = new();
    public readonly LerpValue fadeOutValue = new();
    public readonly LerpValue duckValue = new();
    public AudioResourceManager? audioResource;
    public bool asyncEnable;
    public Routine? loadAsync;
    /// <summary>
    /// True while an outgoing and an incoming sound overlap on purpose. SetVolume and Stop then
    /// have to treat the two sources separately.
    /// </summary>
    public bool crossFadeBusy;

    public AudioSource? AudioCurrent => audioCurrent;
    public string PlayLabel => playLabel;
    public Routine? WaitCorutine { get; set; }

    public float Volume
    {
        get => volume;
        set => SetVolume(value);
    }

    protected override void OnCreate()
    {
        audioMain ??= Object.AddComponent<AudioSource>(s => s.PlayOnAwake = false);
        audioSub ??= Object.AddComponent<AudioSource>(s => s.PlayOnAwake = false);
        audioCurrent ??= audioMain;
    }

    public void Init(AudioResourceManager resource, bool asyncLoad)
    {
        audioResource = resource;
        asyncEnable = asyncLoad;
    }

    public bool IsPlaying => audioCurrent != null && audioCurrent.IsPlaying;
    public bool IsStarting => audioStarting != null && audioStarting.IsPlaying;
    public bool IsLoading => loadAsync != null;
    /// <summary>
    /// Loading counts as busy although nothing sounds yet; otherwise the pool would give the
    /// channel away before its clip arrives.
    /// </summary>
    public bool IsBusy => IsLoading || IsStarting || IsPlaying;

    /// <summary>
    /// The file name must come without its extension, because the cache is searched by the bare
    /// name. An empty label falls back to that name.
    /// </summary>
    public void Play(string fileName, string label, float fadeIn, float fadeOut, bool loop, bool crossFade, float delay)
    {
        if (loadAsync != null || audioResource == null) return;
        var clip = audioResource.GetClip(fileName);
        if (clip != null)
        {
            BeginClip(clip, label.Length == 0 ? fileName : label, fadeIn, fadeOut, loop, crossFade, delay);
            return;
        }
        if (asyncEnable)
        {
            loadAsync = StartRoutine(LoadAndPlay(fileName, label, fadeIn, fadeOut, loop, crossFade, delay));
            // A routine that ended at once (nothing to wait for) must not leave the channel loading.
            if (loadAsync != null && !loadAsync.IsRunning) loadAsync = null;
            return;
        }
        clip = audioResource.LoadClip(fileName);
        if (clip != null) BeginClip(clip, label.Length == 0 ? fileName : label, fadeIn, fadeOut, loop, crossFade, delay);
    }

    IEnumerator LoadAndPlay(string fileName, string label, float fadeIn, float fadeOut, bool loop, bool crossFade, float delay)
    {
        var res = audioResource!;
        // Does nothing when another channel is already loading the same file; the loop below then
        // waits for that load.
        res.LoadClipAsync(fileName);
        while (res.IsLoadBusy(fileName)) yield return null;
        // Cleared before the clip is looked up, so that a missing clip leaves the channel idle and
        // not loading for good.
        loadAsync = null;
        var clip = res.GetClip(fileName);
        if (clip != null) BeginClip(clip, label.Length == 0 ? fileName : label, fadeIn, fadeOut, loop, crossFade, delay);
    }

    public void PlayIndex(int index, string label, float fadeIn, float fadeOut, bool loop, bool crossFade, float delay)
    {
        var clip = audioResource?.GetClip(index);
        if (clip == null) return;
        BeginClip(clip, label.Length == 0 ? clip.Name : label, fadeIn, fadeOut, loop, crossFade, delay);
    }

    /// <summary>Plays the current sound again from its start when it holds a clip and has stopped.</summary>
    public void Play()
    {
        var src = audioCurrent;
        if (src == null || src.Clip == null || src.IsPlaying) return;
        // A fade-out that ended left the source silent.
        src.Volume = volume;
        src.Play();
    }

    void BeginClip(AudioClip clip, string label, float fadeIn, float fadeOut, bool loop, bool crossFade, float delay)
    {
        crossFadeBusy = false;
        var current = audioCurrent!;
        if (current.IsPlaying)
        {
            if (fadeOut > 0)
            {
                // Set only when there is a sound to fade out; a start from silence is no
                // cross-fade.
                crossFadeBusy = crossFade;
                StartFadeOut(current, fadeOut, clearsCrossFade: true);
            }
            else current.Stop();
        }
        playLabel = label;
        // The two sources take turns, so the outgoing sound can go on while the new one starts.
        var starting = ReferenceEquals(current, audioMain) ? audioSub! : audioMain!;
        // A ramp still running on the source taken for the new sound must not reach it.
        if (ReferenceEquals(fadeOutTarget, starting)) { fadeOutValue.Reset(); fadeOutTarget = null; }
        if (ReferenceEquals(duckTarget, starting)) { duckValue.Reset(); duckTarget = null; }
        audioStarting = starting;
        starting.Stop();
        starting.Clip = clip;
        starting.Loop = loop;
        // Without a fade-in, the start waits until the old sound has faded: a fade-out of 0.5 s
        // and a delay of 0.2 s give 0.7 s. A cross-fade does not wait, as its sounds are meant to
        // overlap.
        float startDelay = crossFade ? 0 : fadeOut + delay;
        if (fadeIn > 0)
        {
            starting.Volume = 0;
            starting.Play();
            fadeInValue.Lerp(0, volume, fadeIn, v => starting.Volume = v);
            return;
        }
        // A fade-in left from an interrupted start would go on overwriting the volume set below.
        fadeInValue.Reset();
        starting.Volume = volume;
        if (startDelay > 0) starting.PlayDelayed(startDelay);
        else starting.Play();
    }

    void StartFadeOut(AudioSource src, float seconds, bool clearsCrossFade)
    {
        // A fading source is no longer held down by a voice.
        if (ReferenceEquals(duckTarget, src)) { duckValue.Reset(); duckTarget = null; }
        fadeOutValue.Lerp(src.Volume, 0, seconds, v => src.Volume = v);
        fadeOutTarget = src;
        fadeOutClearsCrossFade = clearsCrossFade;
    }

    /// <summary>
    /// The sources the running ramps act on, null when there is none to guard. They let BeginClip
    /// tell whether a ramp would touch the source it is about to reuse.
    /// </summary>
    AudioSource? fadeOutTarget, duckTarget;
    bool fadeOutClearsCrossFade;

    void SetVolume(float value)
    {
        volume = Math.Clamp(value, 0f, 1f);
        if (crossFadeBusy)
        {
            // The incoming sound fades in to the new volume; the outgoing one fades on untouched.
            if (fadeInValue.IsBusy) fadeInValue.aimValue = volume;
            else if (audioStarting != null) audioStarting.Volume = volume;
            return;
        }
        // Outside a cross-fade, setting the volume also ends a pending start: the old sound stops,
        // the fade-in is dropped and the new sound jumps to the given level.
        CompleteStart();
        if (audioCurrent != null) audioCurrent.Volume = volume;
    }

    /// <summary>A pending start takes over the channel at once.</summary>
    void CompleteStart()
    {
        if (audioStarting == null) return;
        if (!ReferenceEquals(audioStarting, audioCurrent)) audioCurrent?.Stop();
        audioCurrent = audioStarting;
        audioStarting = null;
        fadeInValue.Reset();
    }

    /// <summary>
    /// An empty label stops whatever is on the channel; another label must match the one playing.
    /// </summary>
    public void Stop(string label, float fadeOut)
    {
        if (label.Length > 0 && label != playLabel) return;
        if (crossFadeBusy)
        {
            // Both halves of a cross-fade go: the outgoing one below, the incoming one here.
            audioStarting?.Stop();
            audioStarting = null;
            fadeInValue.Reset();
            crossFadeBusy = false;
        }
        CompleteStart();
        if (audioCurrent == null) return;
        // Fades of 0.5 s or less are cut short: a pool left at its initial 0.5 stops at once,
        // while 1 s ramps down. A stop during a running fade-out also ends it at once.
        if (fadeOut <= 0.5f || fadeOutValue.IsBusy)
        {
            audioCurrent.Stop();
            fadeOutValue.Reset();
            fadeOutTarget = null;
        }
        else StartFadeOut(audioCurrent, fadeOut, clearsCrossFade: false);
        duckValue.Reset();
    }

    /// <summary>
    /// Ignored while a start is pending, since that fade-in is already driving the volume.
    /// </summary>
    public void StartDucking(string label, float rate, float fadeSec)
    {
        if (!IsPlaying || IsLoading || audioStarting != null) return;
        if (label.Length > 0 && label != playLabel) return;
        var src = audioCurrent!;
        // The target comes from the channel's volume and not from the present level, so repeated
        // calls do not add up: volume 0.8 at rate 0.5 aims at 0.4 each time.
        duckValue.Lerp(src.Volume, volume * rate, fadeSec, v => src.Volume = v);
        duckTarget = src;
    }

    /// <summary>
    /// A rate of 1 makes the target the full channel volume, which undoes the ducking from whatever
    /// level it had reached.
    /// </summary>
    public void FinishDucking(string label, float fadeSec) => StartDucking(label, 1f, fadeSec);

    protected override void OnUpdate() => Step(Time.DeltaTime);

    /// <summary>One frame of the three ramps.</summary>
    public void Step(float dt)
    {
        // True only in the frame in which the ramp ends. The source is stopped then, as it would
        // otherwise play on in silence and keep the channel busy.
        if (fadeOutValue.Calc(dt) && !fadeOutValue.IsBusy)
        {
            fadeOutTarget?.Stop();
            fadeOutTarget = null;
            if (fadeOutClearsCrossFade) crossFadeBusy = false;
        }
        if (fadeInValue.Calc(dt) && !fadeInValue.IsBusy)
        {
            // The incoming sound has reached its level, so the outgoing one is cut even if its
            // ramp is longer: with a 0.5 s fade-in and a 2 s fade-out it stops after 0.5 s.
            if (fadeOutValue.IsBusy)
            {
                fadeOutValue.Reset();
                fadeOutTarget?.Stop();
                fadeOutTarget = null;
            }
            crossFadeBusy = false;
            if (audioStarting != null)
            {
                if (!ReferenceEquals(audioStarting, audioCurrent) && audioCurrent != null && audioCurrent.IsPlaying) audioCurrent.Stop();
                audioCurrent = audioStarting;
                audioStarting = null;
            }
        }
        duckValue.Calc(dt);
    }

    public void Release()
    {
        // A fade of zero stops both sources at once, so that neither is playing when its clip is
        // taken away.
        Stop("", 0);
        if (audioMain != null) audioMain.Clip = null;
        if (audioSub != null) audioSub.Clip = null;
    }
}
