/*
 * Checks the timing rules of the sound engine: cross-fades, stops, delays, muting, busy channels,
 * clip loading and ducking. A test configures the pools through SoundFixture.Create, usually loads
 * its clips beforehand with Cache so that loading does not shift the timeline, then plays through
 * the sound manager and advances simulated time. Results are read from the null device, which
 * knows what sounds and how loud, and from the state of the channels. A request returns its player
 * before the volume is set, so PlayMusic does both steps in one go.
 */
using Engine;
using Marvok;

namespace Game.Tests;

public class SoundEngineTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Loads the clips synchronously and in the order given, which also fixes their positions for
    /// plays by index. A misspelt name fails here rather than later as unexplained silence.
    /// </summary>
    static void Cache(AudioManager pool, params string[] names)
    {
        foreach (var n in names) Assert.NotNull(pool.AudioResource.LoadClip(n));
    }

    // What a request does: play, then the row gain times the pool volume.
    static AudioPlayer? PlayMusic(SoundManager s, string file, float gain = 0.7f)
    {
        // A refused request gives null, and then there is no player whose volume could be set.
        var p = s.PlayBgm(file);
        if (p != null) p.Volume = gain * s.AudioBgm!.Volume;
        return p;
    }

    /// <summary>
    /// The mid values are read 0.25 s after the second request, with -1 for a clip that does not
    /// sound. In the first row that is halfway through the 0.5 s cross-fade, where B has reached
    /// 0.35, half of its 0.7. In the second row neither sounds yet, because B starts only once 0.5
    /// s have passed.
    /// </summary>
    [Theory]
    // the music pool: the first fades out while the second fades in to its row gain
    [InlineData(true, 0.5f, 0.5f, 0.5f, 0.35f, 0.7f)]
    // no cross-fade, a fade-out and a cached clip: the second waits out the fade-out and keeps its volume
    [InlineData(false, 0f, 0.5f, -1f, -1f, 0.7f)]
    // no fades at all: the second replaces the first at once
    [InlineData(false, 0f, 0f, -1f, 0.7f, 0.7f)]
    public void A_second_music_on_the_one_channel_replaces_the_first(bool crossFade, float fadeIn, float fadeOut, float midA, float midB, float endB)
    {
        using var f = new SoundFixture();
        var s = f.Create(bgm: p => { p.crossFadeEnable = crossFade; p.fadeInSec = fadeIn; p.fadeOutSec = fadeOut; });
        Cache(s.AudioBgm!, "A", "B");
        PlayMusic(s, "A");
        f.RunSeconds(1f);
        Assert.Equal(0.7f, f.VolumeOf("A")!.Value, 3);

        var b = PlayMusic(s, "B");
        Assert.Same(s.CurrentBgm, b);
        f.RunSeconds(0.25f);
        Assert.Equal(midA, f.VolumeOf("A") ?? -1f, 2);
        Assert.Equal(midB, f.VolumeOf("B") ?? -1f, 2);
        f.RunSeconds(0.35f);
        Assert.Equal(new[] { "B" }, f.Sounding);
        Assert.Equal(endB, f.VolumeOf("B")!.Value, 3);
        // Another second of running shows that no leftover fade step moves B's volume after the
        // change is complete.
        f.RunSeconds(1f);
        Assert.Equal(endB, f.VolumeOf("B")!.Value, 3);
        Assert.False(b!.crossFadeBusy);
    }

    /// <summary>
    /// Timeline: S1 starts at 0 and S2 at 0.1, so S1's source keeps fading until 1.1. By 0.7 both
    /// half-second clips have ended and S1 is started again on that source. It must be at full
    /// volume at 0.9 and still sound at 1.15, just after the old fade has run out.
    /// </summary>
    [Fact]
    public void A_sound_started_on_the_source_still_fading_out_is_not_cut_by_that_fade()
    {
        using var f = new SoundFixture();
        var s = f.Create(se: p => { p.channelCount = 1; p.fadeInSec = 0.5f; p.fadeOutSec = 1f; });
        var pool = s.AudioSe!;
        Cache(pool, "S1", "S2");
        void Play(string clip) => pool.Play(clip, "", false, true, 0, null)!.Volume = 0.7f;
        Play("S1");
        f.RunSeconds(0.1f);
        Play("S2");          // S1's source fades out for a second; S2 (half a second) takes over
        f.RunSeconds(0.6f);
        Assert.Empty(f.Sounding);
        Play("S1");          // back on the source whose fade-out still runs
        f.RunSeconds(0.2f);
        Assert.Equal(0.7f, f.VolumeOf("S1")!.Value, 3);
        f.RunSeconds(0.25f);
        Assert.Equal(new[] { "S1" }, f.Sounding);
    }

    /// <summary>
    /// The columns are the pool's fade-out, the time of a second stop (-1 for none) and the volume
    /// half a second after the first stop, where -1 means silence. A 1 s fade from volume 1 is at
    /// 0.5 by then.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -1f, -1f)]   // the pools' 0.5 s: at once
    [InlineData(1.0f, -1f, 0.5f)]  // longer: a fade over that time
    [InlineData(1.0f, 0.3f, -1f)]  // a second stop during the fade: at once
    public void Stopping_the_music_fades_only_beyond_half_a_second(float fadeOut, float secondStopAt, float volumeAtHalf)
    {
        using var f = new SoundFixture();
        var s = f.Create(bgm: p => { p.fadeInSec = 0; p.fadeOutSec = fadeOut; });
        Cache(s.AudioBgm!, "A");
        PlayMusic(s, "A", 1f);
        // Without a cross-fade the start waits out the pool's fade-out first.
        f.RunSeconds(fadeOut + 0.1f);
        Assert.NotNull(f.VolumeOf("A"));
        s.StopBgm();
        if (secondStopAt > 0)
        {
            f.RunSeconds(secondStopAt);
            s.StopBgm();
        }
        // Tops the time up to 0.5 s after the first stop in each row: the third has already run
        // 0.3 and adds 0.2, while -1 counts as 0.
        f.RunSeconds(0.5f - Math.Max(0, secondStopAt));
        Assert.Equal(volumeAtHalf, f.VolumeOf("A") ?? -1f, 1);
        // Brings the total to 1.05 s after the first stop, just past the longest fade of 1 s.
        f.RunSeconds(0.55f);
        Assert.Empty(f.Sounding);
        Assert.False(s.AudioBgm!.listAudio[0].IsBusy);
    }

    /// <summary>
    /// With a fade-in of 0 the channel still counts as cross-fading, because the first sound needs
    /// 0.5 s to fade out.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void Stop_during_a_cross_fade_stops_both_sounds_and_frees_the_channel(float fadeIn)
    {
        using var f = new SoundFixture();
        var s = f.Create(bgm: p => { p.crossFadeEnable = true; p.fadeInSec = fadeIn; p.fadeOutSec = 0.5f; });
        Cache(s.AudioBgm!, "A", "B");
        PlayMusic(s, "A");
        f.RunSeconds(1f);
        var channel = PlayMusic(s, "B")!;
        f.RunSeconds(0.1f);
        // Makes sure that the stop below really lands inside the cross-fade; otherwise the test
        // would only cover an ordinary stop.
        Assert.True(channel.crossFadeBusy);

        s.StopBgm();
        // One frame is enough, because a fade-out of 0.5 s is not long enough for a stop to fade.
        f.Host.RunFrame();
        Assert.Empty(f.Sounding);
        Assert.False(channel.IsBusy);
        Assert.False(channel.crossFadeBusy);

        // Later plays and stops work as usual.
        PlayMusic(s, "A");
        f.RunSeconds(0.6f);
        Assert.Equal(new[] { "A" }, f.Sounding);
        s.StopBgm();
        f.Host.RunFrame();
        Assert.Empty(f.Sounding);
    }

    [Fact]
    public void A_fade_in_shorter_than_the_fade_out_ends_the_cross_fade_so_later_volume_changes_apply()
    {
        using var f = new SoundFixture();
        var s = f.Create(bgm: p => { p.crossFadeEnable = true; p.fadeInSec = 0.25f; p.fadeOutSec = 0.5f; });
        Cache(s.AudioBgm!, "A", "B");
        PlayMusic(s, "A");
        f.RunSeconds(1f);
        var channel = PlayMusic(s, "B")!;
        // At 0.3 s the fade-in of 0.25 is over but the fade-out of 0.5 is not. A must be gone
        // already, so the end of the fade-in closes the whole cross-fade.
        f.RunSeconds(0.3f);
        Assert.Equal(new[] { "B" }, f.Sounding);
        Assert.False(channel.crossFadeBusy);
        channel.Volume = 0.3f;
        Assert.Equal(0.3f, f.VolumeOf("B")!.Value, 3);
    }

    [Fact]
    public void Music_resumed_after_a_long_fade_out_sounds_at_its_volume_again()
    {
        using var f = new SoundFixture();
        var s = f.Create(bgm: p => { p.fadeInSec = 0; p.fadeOutSec = 1f; });
        Cache(s.AudioBgm!, "A");
        PlayMusic(s, "A");
        f.RunSeconds(1.1f);
        s.StopBgm();
        f.RunSeconds(1.1f);
        Assert.Empty(f.Sounding);
        // Without a file name the stopped current music is resumed. The fade-out took its volume
        // down to silence, so resuming has to bring back the 0.7, and within one frame.
        s.PlayBgm();
        f.Host.RunFrame();
        Assert.Equal(0.7f, f.VolumeOf("A")!.Value, 3);
    }

    /// <summary>
    /// Without a fade-in the two waits add up: a fade-out of 0.5 and a delay of 0.3 give a start at
    /// 0.8. With a fade-in the last row expects 0, so the requested delay is not waited for either.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0.3f, 0.8f)]
    [InlineData(0f, 0f, 0.3f, 0.3f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.3f, 0f)] // a fade-in starts at once
    public void A_delayed_effect_starts_after_the_pool_fade_out_and_its_delay(float fadeIn, float fadeOut, float delay, float expected)
    {
        using var f = new SoundFixture();
        var s = f.Create(se: p => { p.fadeInSec = fadeIn; p.fadeOutSec = fadeOut; });
        Cache(s.AudioSe!, "S1");
        double asked = f.Device.Time;
        var p = s.PlaySe("S1", "", delay);
        p!.Volume = 0.9f;
        f.RunSeconds(1.2f);
        var start = Assert.Single(f.Device.Starts);
        Assert.Equal("S1", start.Clip);
        // Starts happen on frame steps, so a start may come up to one frame late; the small margin
        // only absorbs rounding.
        Assert.InRange(start.At - asked, expected - 1e-4, expected + Frame + 1e-4);
        // S1 lasts 0.5 s, so after 1.2 s only the start at 0.8 still sounds. In the other rows no
        // voice is left and the volume is read from the player.
        Assert.Equal(0.9f, f.Device.Voices.Count == 0 ? p.Volume : f.VolumeOf("S1")!.Value, 3);
    }

    [Fact]
    public void A_muted_pool_refuses_new_sounds_silently_and_lets_playing_ones_go_on()
    {
        using var f = new SoundFixture();
        using var log = new LogCapture();
        var s = f.Create();
        Cache(s.AudioBgm!, "A");
        PlayMusic(s, "A");
        f.Host.RunFrame();
        s.AudioBgm!.Mute = true;
        s.AudioSe!.Mute = true;
        Assert.Null(s.PlaySe("S1"));
        Assert.Null(s.PlayBgm("B"));
        f.RunSeconds(0.5f);
        Assert.Equal(new[] { "A" }, f.Sounding);
        // A refusal by mute must not look like a shortage of channels, which does log this
        // warning.
        Assert.DoesNotContain(log.Messages(), m => m.Contains("No empty audio"));
    }

    [Fact]
    public void With_every_channel_busy_effects_are_refused_with_a_warning_and_music_takes_the_channel()
    {
        using var f = new SoundFixture();
        using var log = new LogCapture();
        var s = f.Create(se: p => p.channelCount = 1);
        Cache(s.AudioSe!, "S1", "S2");
        Cache(s.AudioBgm!, "A", "B");
        Assert.NotNull(s.PlaySe("S1"));
        Assert.Null(s.PlaySe("S2"));
        Assert.Contains("No empty audio. name=S2 force=False", log.Messages(LogLevel.Warning));
        PlayMusic(s, "A");
        // Music is forced: with its channel busy it takes over that same channel instead of being
        // refused as the effect was.
        Assert.Same(s.AudioBgm!.listAudio[0], PlayMusic(s, "B"));
        Assert.DoesNotContain(log.Messages(), m => m.Contains("force=True"));
    }

    [Fact]
    public void Effects_by_cache_position_report_when_they_end_and_warn_past_the_end()
    {
        using var f = new SoundFixture();
        using var log = new LogCapture();
        var s = f.Create();
        Cache(s.AudioSe!, "S1", "S2");
        int ended = 0;
        // Positions count from 0 in loading order, so 1 is S2 and 2 lies just past the end. S2
        // lasts 0.5 s: the callback has not run at 0.4, has run by 0.6 and must not run again.
        var p = s.PlaySe(1, "second", 0, () => ended++);
        Assert.NotNull(p!.WaitCorutine);
        Assert.Equal("second", p.PlayLabel);
        Assert.Same(p, s.AudioSe!.GetPlayer("second"));
        f.RunSeconds(0.4f);
        Assert.Equal(new[] { "S2" }, f.Sounding);
        Assert.Equal(0, ended);
        f.RunSeconds(0.2f);
        Assert.Equal(1, ended);
        f.RunSeconds(0.5f);
        Assert.Equal(1, ended);

        Assert.Null(s.PlaySe(2, "third"));
        Assert.Contains("No audioResource index= 2 label=third", log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_missing_clip_plays_nothing_and_caches_nothing(bool asyncLoad)
    {
        using var f = new SoundFixture();
        var s = f.Create(se: p => p.asyncLoadEnable = asyncLoad);
        var cache = s.AudioSe!.AudioResource;
        var channel = s.PlaySe("NOPE");
        // A channel is handed back even for a clip that does not exist, so a non-null answer does
        // not promise sound.
        Assert.NotNull(channel);
        f.RunSeconds(0.2f);
        Assert.Empty(f.Device.Starts);
        Assert.Empty(cache.listClip);
        Assert.Empty(cache.dictLoading);
        Assert.False(channel!.IsBusy);
        // Nothing stuck: the next request loads afresh and a real clip still plays.
        Assert.NotNull(cache.LoadClipAsync("NOPE"));
        Assert.True(cache.IsLoadBusy("NOPE"));
        f.RunSeconds(0.1f);
        Assert.Empty(cache.dictLoading);
        s.PlaySe("S1");
        f.RunSeconds(0.1f);
        Assert.Equal(new[] { "S1" }, f.Sounding);
    }

    [Fact]
    public void A_second_request_on_a_channel_still_loading_its_clip_is_dropped()
    {
        using var f = new SoundFixture();
        var s = f.Create(bgm: p => { p.fadeInSec = 0; p.fadeOutSec = 0; });
        // A is deliberately not cached, so the channel is still loading when B is requested in the
        // same frame.
        var channel = s.PlayBgm("A");
        Assert.True(channel!.IsLoading);
        // Even forced, a loading channel is not taken.
        Assert.Null(s.PlayBgm("B"));
        f.RunSeconds(0.3f);
        Assert.Equal(new[] { "A" }, f.Sounding);
        // The dropped request left no clip behind, so it is not merely postponed.
        Assert.Null(s.AudioBgm!.AudioResource.GetClip("B"));
    }

    /// <summary>
    /// The music plays at 0.8 and ducks by 0.5 to 0.4. V1 ends at 1.0 s; V2 starts at 0.2, lasts
    /// 1.5 and ends at 1.7. The last column allows 0.7 s after the last voice for the volume to
    /// return.
    /// </summary>
    [Theory]
    [InlineData(new[] { "V1" }, new[] { 0f }, 1.7f)]
    [InlineData(new[] { "V1", "V2" }, new[] { 0f, 0.2f }, 2.4f)]
    public void Voices_hold_the_music_down_until_the_last_has_ended(string[] voices, float[] at, float restoredBy)
    {
        using var f = new SoundFixture();
        var s = f.Create(bgm: p => { p.fadeInSec = 0.5f; p.fadeOutSec = 0.5f; p.duckingRate = 0.5f; }, voice: p => { p.channelCount = 2; p.fadeInSec = 0; p.fadeOutSec = 0; });
        Cache(s.AudioBgm!, "A");
        Cache(s.AudioVoice!, "V1", "V2");
        PlayMusic(s, "A", 0.8f);
        f.Host.RunFrame();
        float t = 0;
        for (int i = 0; i < voices.Length; i++)
        {
            // t is the time since the first voice; the waits below subtract it so that the checks
            // fall at fixed moments.
            if (at[i] > t) { f.RunSeconds(at[i] - t); t = at[i]; }
            Assert.NotNull(s.PlayVoice(voices[i]));
        }
        f.RunSeconds(0.6f - t);
        Assert.Equal(0.4f, f.VolumeOf("A")!.Value, 2);
        if (voices.Length > 1)
        {
            f.RunSeconds(0.9f); // the first voice has ended, the second holds on
            Assert.Equal(0.4f, f.VolumeOf("A")!.Value, 2);
        }
        // Subtracts what has already run: 0.6 s with one voice, or 0.6 plus 0.9 with two.
        f.RunSeconds(restoredBy - (voices.Length > 1 ? 1.5f : 0.6f));
        Assert.Equal(0.8f, f.VolumeOf("A")!.Value, 2);
        Assert.Empty(s.listDucking);
    }
}
