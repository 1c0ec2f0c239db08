/*
 * Checks what AudioSource reports as playing, and at what time, while a headless host advances by
 * 1/60 s a frame. Source builds an object with one configured speaker; a test starts a sound, runs
 * frames and reads IsPlaying and Time. Where sounds overlap, the voices of the host's
 * NullAudioDevice are counted too. The clips have a name and a length but no samples, since only
 * timing matters.
 */
using Engine.Audio;

namespace Engine.Tests;

public class AudioSourceTests
{
    /// <summary>
    /// With playOnAwake left false the test has to start the sound itself. The clip may be null for
    /// a source that plays only one-shots.
    /// </summary>
    static AudioSource Source(AudioClip? clip, bool loop = false, bool playOnAwake = false)
    {
        var go = new SceneObject("speaker");
        return go.AddComponent<AudioSource>(s => { s.Clip = clip; s.Loop = loop; s.PlayOnAwake = playOnAwake; });
    }

    [Fact]
    public void Play_runs_for_the_clip_length_then_stops()
    {
        using var host = new HeadlessHost();
        var s = Source(new AudioClip("beep", 0.5f));
        host.RunFrame();
        s.Play();
        Assert.True(s.IsPlaying);
        host.RunFrames(15);
        Assert.Equal(0.25f, s.Time, 3);
        // 29 frames in all, about 0.483 s of the 0.5 s clip. The next frame reaches the end, which
        // also puts Time back to 0.
        host.RunFrames(14);
        Assert.True(s.IsPlaying);
        host.RunFrame();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled()
    {
        using var host = new HeadlessHost();
        var s = Source(new AudioClip("bgm", 2f), playOnAwake: true);
        host.RunFrame();
        Assert.True(s.IsPlaying);
        // Deactivating the object silences the source at once, with no frame in between.
        s.Object.SetActive(false);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Delayed_play_waits_in_real_time()
    {
        using var host = new HeadlessHost();
        var s = Source(new AudioClip("beep", 1f));
        Time.TimeScale = 0;   // sound runs on real time
        s.PlayDelayed(0.5f);
        // One frame short of the delay: a waiting source counts as playing, but its Time has not
        // begun to move.
        host.RunFrames(29);
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        // 45 frames are 0.75 s, less the 0.5 s of delay. The 45 after that reach 1.5 s, where
        // delay and clip both end.
        host.RunFrames(16);
        Assert.Equal(0.25f, s.Time, 2);
        host.RunFrames(45);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Looping_keeps_playing_and_wraps_time()
    {
        using var host = new HeadlessHost();
        var s = Source(new AudioClip("loop", 0.5f), loop: true);
        s.Play();
        // 1.25 s is two full rounds of 0.5 s and 0.25 s of a third.
        host.RunFrames(75);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.25f, s.Time, 3);
        s.Loop = false;
        // The current round is played out once Loop is off: 15 frames are left of it, and one more
        // goes past the end.
        host.RunFrames(16);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Stop_ends_the_clip_and_one_shots()
    {
        using var host = new HeadlessHost();
        var s = Source(new AudioClip("bgm", 5f));
        s.Play();
        s.PlayOneShot(new AudioClip("se", 5f));
        host.RunFrames(10);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        // Both clips last 5 s, so after 10 frames only Stop can have ended them. The voice count
        // is what shows that the one-shot went too.
        Assert.Equal(0, ((NullAudioDevice)Runtime.Current.System<AudioSystem>().Device).VoiceCount);
    }

    [Fact]
    public void Pause_keeps_the_time_and_unpause_continues()
    {
        using var host = new HeadlessHost();
        var s = Source(new AudioClip("bgm", 2f));
        s.Play();
        host.RunFrames(30);
        s.Pause();
        // A paused second adds nothing to Time, so half a second after UnPause it reads 1 and not
        // 2.
        host.RunFrames(60);
        Assert.False(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 3);
        s.UnPause();
        host.RunFrames(30);
        Assert.True(s.IsPlaying);
        Assert.Equal(1f, s.Time, 3);
    }

    [Fact]
    public void One_shots_play_over_the_clip_and_end_on_their_own()
    {
        using var host = new HeadlessHost();
        var s = Source(new AudioClip("bgm", 2f));
        s.Play();
        host.RunFrames(30);
        s.PlayOneShot(new AudioClip("se", 0.25f), 0.5f);
        s.PlayOneShot(new AudioClip("se", 0.25f));
        Assert.Equal(0.5f, s.Time, 3);   // one-shots leave the clip alone
        var device = (NullAudioDevice)Runtime.Current.System<AudioSystem>().Device;
        // The clip and two one-shots each have a voice, even though both one-shots carry the same
        // name. After 15 frames, 0.25 s, only the clip's is left.
        Assert.Equal(3, device.VoiceCount);
        host.RunFrames(15);
        Assert.Equal(1, device.VoiceCount);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void A_one_shot_alone_counts_as_playing()
    {
        using var host = new HeadlessHost();
        var s = Source(null);
        s.PlayOneShot(new AudioClip("se", 0.25f));
        Assert.True(s.IsPlaying);
        host.RunFrames(15);
        Assert.False(s.IsPlaying);
    }
}
