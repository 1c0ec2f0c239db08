/*
 * Drives NullAudioDevice without a host, moving its clock by hand through Update. Two views are
 * compared: Starts, a limited history with the values at the time of each Play, and Voices, what
 * is sounding now.
 */
using Engine;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class NullDeviceViewTests
{
    [Fact]
    public void The_silent_device_tells_what_started_when_and_what_sounds_now()
    {
        var d = new NullAudioDevice();
        var music = new AudioClip("music", 2f);
        var tick = new AudioClip("tick", 0.1f);
        int m = d.Play(music, 0.5f, 1f, loop: true);
        d.Update(0.25f);
        int t = d.Play(tick, 1f, 1f, loop: false);
        // Changes the live voice only: Starts still shows 0.5.
        d.SetVolume(m, 0.3f);
        Assert.Equal(new[] { ("music", 0.5f, true, 0.0), ("tick", 1f, false, 0.25) }, d.Starts.Select(s => (s.Clip, s.Volume, s.Loop, s.At)));
        Assert.Equal(new[] { ("music", 0.3f, 0.25f), ("tick", 1f, 0f) }, d.Voices.Select(v => (v.Clip, v.Volume, v.Time)));
        // Outlasts the 0.1 s tick, while the music loops on.
        d.Update(0.2f);
        Assert.Equal(new[] { "music" }, d.Voices.Select(v => v.Clip));
        Assert.Equal(2, d.Starts.Count);
        Assert.Equal(t, d.Starts[1].Voice);
    }

    [Fact]
    public void Only_the_latest_starts_are_kept()
    {
        var d = new NullAudioDevice();
        var clip = new AudioClip("c", 0.01f);
        // Each clip ends before the next begins, as 0.02 s is longer than 0.01 s.
        for (int i = 0; i < NullAudioDevice.StartsKept + 10; i++) { d.Play(clip, 1, 1, false); d.Update(0.02f); }
        Assert.InRange(d.Starts.Count, NullAudioDevice.StartsKept * 3 / 4, NullAudioDevice.StartsKept);
        // Voice numbers count up from 1 and are not reused, so the last equals the number of
        // plays.
        Assert.Equal(NullAudioDevice.StartsKept + 10, d.Starts[^1].Voice);
        Assert.Empty(d.Voices);
    }
}
