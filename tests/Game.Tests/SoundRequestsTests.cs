/*
 * Tests two layers around the sound manager: requests by id, which find a table row and play its
 * file at the row's gain, and the stored switches that decide which pools are muted.
 * SoundRequestsTests mostly works through Make, which returns a ready fixture and requests object
 * after the preloads have run. SoundSettingsTests uses a bare host and its own BuildSound, because
 * it looks at switches and mute states and not at sounding clips. Preferences and manager
 * instances are reached through statics, so a test creates its host before touching them.
 */
using Engine;
using Marvok;

namespace Game.Tests;

public class SoundRequestsTests
{
    // Music pool as installed (one channel, cross-fade 0.5/0.5) at volume 0.8; effects at 0.6.
    static (SoundFixture f, SoundRequests r) Make(bool bgmOn = true)
    {
        var f = new SoundFixture();
        // The requests object is made before the sound manager, so it has to find the manager
        // later; the preload test checks that it did.
        var r = new SceneObject("SoundRequests").AddComponent<SoundRequests>(x =>
        {
            // A row without a gain plays at the plain pool volume, so MAP sounds at 0.8, while
            // MAIN sounds at 0.5 x 0.8 = 0.4.
            x.bgmList = new() { new("MAIN", "A", 0.5f), new("MAP", "B") };
            x.seList = new() { new("ONE", "S1", 0.5f), new("TWO", "S2.wav") };
            x.bgmPreload = true;
            x.sePreload = true;
        });
        var s = f.Create(bgm: p => { p.crossFadeEnable = true; p.volume = 0.8f; }, se: p => { p.fadeInSec = 0; p.fadeOutSec = 0; p.volume = 0.6f; });
        // Has to come after Create, which opens the music pool itself and would undo an earlier
        // mute.
        s.AudioBgm!.Mute = !bgmOn;
        f.RunSeconds(0.2f); // the preloads
        return (f, r);
    }

    [Fact]
    public void Preloads_fill_both_caches_in_table_order()
    {
        var (f, r) = Make();
        // Make returns a tuple, so the fixture is put into a using here; without it the host and
        // the temporary clip folder would outlive the test.
        using var _ = f;
        Assert.Equal(new[] { "A", "B" }, f.Sound.AudioBgm!.AudioResource.listClip.Select(c => c.Name));
        Assert.Equal(new[] { "S1", "S2" }, f.Sound.AudioSe!.AudioResource.listClip.Select(c => c.Name));
        Assert.Same(f.Sound, r.sound);
    }

    [Fact]
    public void The_same_music_twice_goes_on_undisturbed_and_another_replaces_it()
    {
        var (f, r) = Make();
        using var _ = f;
        Assert.NotNull(r.PlayBgm("MAIN"));
        f.RunSeconds(0.6f);
        // Null here means that the music is already playing, not that the request failed. The
        // single device start below shows that it was not restarted.
        Assert.Null(r.PlayBgm("MAIN"));
        f.RunSeconds(0.6f);
        Assert.Single(f.Device.Starts);
        Assert.Equal(0.4f, f.VolumeOf("A")!.Value, 3);

        Assert.NotNull(r.PlayBgm("MAP"));
        Assert.Equal("MAP", r.bgmCurrent!.id);
        f.RunSeconds(0.6f);
        Assert.Equal(new[] { "B" }, f.Sounding);
        Assert.Equal(0.8f, f.VolumeOf("B")!.Value, 3);
    }

    [Theory]
    [InlineData(false, true)]  // music on: the stopped music comes back
    [InlineData(true, false)]  // switched off (pool muted): nothing
    public void Resume_restarts_the_stopped_current_music_unless_muted(bool muted, bool sounds)
    {
        var (f, r) = Make();
        using var _ = f;
        r.PlayBgm("MAIN");
        f.RunSeconds(0.6f);
        f.Sound.StopBgm();
        f.Host.RunFrame();
        Assert.Empty(f.Sounding);
        f.Sound.AudioBgm!.Mute = muted;
        // The answer is the manager's current player whether muted or not, so only the device can
        // tell whether the music came back.
        Assert.Same(f.Sound.CurrentBgm, r.PlayBgm());
        f.RunSeconds(0.1f);
        Assert.Equal(sounds ? new[] { "A" } : Array.Empty<string>(), f.Sounding);
        if (sounds) Assert.Equal(0.4f, f.VolumeOf("A")!.Value, 3);
    }

    [Fact]
    public void Music_asked_for_while_switched_off_plays_when_switched_on()
    {
        var (f, r) = Make(bgmOn: false);
        using var _ = f;
        // The request is refused but its id is remembered: the later call without an id plays
        // MAIN's clip once the pool is open.
        Assert.Null(r.PlayBgm("MAIN"));
        f.RunSeconds(0.5f);
        Assert.Empty(f.Sounding);
        f.Sound.AudioBgm!.Mute = false;
        Assert.NotNull(r.PlayBgm());
        f.RunSeconds(0.1f);
        Assert.Equal(new[] { "A" }, f.Sounding);
    }

    [Theory]
    [InlineData("ONE", "S1", 0.3f)]   // row 0.5 x pool 0.6
    [InlineData("TWO", "S2", 0.6f)]   // a file name written with its extension
    [InlineData("one", null, 0f)]     // ids are exact
    [InlineData("NOPE", null, 0f)]
    [InlineData("MAIN", null, 0f)]    // a music id is not an effect
    public void Effects_play_by_exact_id_at_row_gain_times_pool_volume(string id, string? clip, float volume)
    {
        var (f, r) = Make();
        using var _ = f;
        var p = r.PlaySe(id);
        f.Host.RunFrame();
        if (clip == null)
        {
            Assert.Null(p);
            Assert.Empty(f.Sounding);
            return;
        }
        Assert.NotNull(p);
        Assert.Equal(new[] { clip }, f.Sounding);
        Assert.Equal(volume, f.VolumeOf(clip)!.Value, 3);
    }

    [Fact]
    public void Without_the_live_sound_managers_requests_answer_none_until_they_are_made()
    {
        using var host = new HeadlessHost();
        GameSetup.Register();
        // An instance exists at this point but is not live in the scene. Requests to it must
        // answer null instead of throwing.
        var r = SoundRequests.Instance!;
        Assert.False(r.IsAlive && r.Object.ActiveInHierarchy);
        Assert.Null(r.PlaySe("DECIDE"));
        Assert.Null(r.PlayBgm("MAIN"));
        Assert.Null(r.PlayBgm());

        // The live objects, once made, answer from then on.
        SoundTemplates.CreateLive();
        host.RunFrames(3);
        // The instance changes once the live objects exist, so a reference kept from before goes
        // on pointing at the old one.
        Assert.NotSame(r, SoundRequests.Instance);
        Assert.NotNull(SoundRequests.Instance!.PlaySe("DECIDE"));
    }
}

public class SoundSettingsTests
{
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]   // anything but 1 reads off
    [InlineData(null, true, true)] // absent: the configured first-run default
    [InlineData(null, false, false)]
    public void Each_switch_reads_its_stored_value_or_the_configured_default(int? stored, bool configured, bool expected)
    {
        using var host = new HeadlessHost();
        // A null case writes no key at all, which differs from a stored 0: only an absent key lets
        // the configured default through.
        foreach (var key in new[] { SettingDataManager.KEY_BGM, SettingDataManager.KEY_SE, SettingDataManager.KEY_VIB })
            if (stored is { } v) Prefs.SetInt(key, v);
        // The defaults are set in the setup callback and read back without running a frame, so the
        // component must pick them up as it is added.
        new SceneObject("Settings").AddComponent<SettingDataManager>(s => { s.bgm = configured; s.se = configured; s.vib = configured; });
        Assert.Equal(new[] { expected, expected, expected }, new[] { SettingDataManager.Bgm, SettingDataManager.Se, SettingDataManager.Vib });
        // The sound manager mutes the pools whose switch is off.
        var sound = BuildSound();
        Assert.Equal(new[] { !expected, !expected }, new[] { sound.AudioBgm!.Mute, sound.AudioSe!.Mute });
    }

    [Fact]
    public void Without_a_settings_manager_every_switch_is_off_and_sound_is_muted()
    {
        using var host = new HeadlessHost();
        Prefs.SetInt(SettingDataManager.KEY_BGM, 1);
        Assert.Equal(new[] { false, false, false }, new[] { SettingDataManager.Bgm, SettingDataManager.Se, SettingDataManager.Vib });
        SettingDataManager.Bgm = true; // no manager: nothing to set, nothing stored
        // The 1 stored at the start is still there although the switch reads off: a stored value
        // has no effect without a manager to read it.
        Assert.Equal(1, Prefs.GetInt(SettingDataManager.KEY_BGM));
        var sound = BuildSound();
        Assert.True(sound.AudioBgm!.Mute);
        Assert.True(sound.AudioSe!.Mute);
        // The voice pool has no switch of its own, so it stays open when the other two are muted.
        Assert.False(sound.AudioVoice!.Mute);
    }

    /// <summary>
    /// Stands in for the remote source. It answers for the vibration key only, and a null vib plays
    /// the part of a key that is absent there. FetchCompleted can be changed in mid-test.
    /// </summary>
    sealed class Remote(bool completed, bool? vib) : IRemoteSettingDefaults
    {
        public bool FetchCompleted { get; set; } = completed;
        public bool TryGetBool(string key, out bool value)
        {
            value = vib ?? false;
            return key == SettingDataManager.REMOTE_KEY_DEFAULT_VIB && vib != null;
        }
    }

    [Theory]
    [InlineData(null, null, false, null)]  // remote key absent: configured default, nothing stored
    [InlineData(null, true, true, 1)]      // remote default taken once the fetch completes, and stored
    [InlineData(null, false, false, 0)]
    [InlineData(0, true, false, 0)]        // a stored switch is never overwritten
    public void Vibration_takes_the_remote_first_run_default_only_when_nothing_is_stored(int? stored, bool? remote, bool expected, int? storedAfter)
    {
        using var host = new HeadlessHost();
        if (stored is { } v) Prefs.SetInt(SettingDataManager.KEY_VIB, v);
        var r = new Remote(false, remote);
        // This is a static, so it is set before the component is made and cleared in the finally
        // block; otherwise a failed check would leak this source into later tests.
        SettingDataManager.RemoteDefaults = r;
        try
        {
            new SceneObject("Settings").AddComponent<SettingDataManager>(s => s.vib = false);
            host.RunFrames(3);
            Assert.False(SettingDataManager.Vib && stored == null); // nothing until the fetch completes
            // Completing the fetch only now shows that the component keeps watching for it over
            // several frames and does not look just once at the start.
            r.FetchCompleted = true;
            host.RunFrames(2);
            Assert.Equal(expected, SettingDataManager.Vib);
            // An absent key is turned into null, so that "nothing stored" and a stored 0 remain
            // different results.
            Assert.Equal(storedAfter, Prefs.HasKey(SettingDataManager.KEY_VIB) ? Prefs.GetInt(SettingDataManager.KEY_VIB) : null);
        }
        finally { SettingDataManager.RemoteDefaults = null; }
    }

    /// <summary>
    /// The pools get no labels or resource folders, as callers only read their mute state. They are
    /// added first because the sound manager's setup callback needs all three.
    /// </summary>
    static SoundManager BuildSound()
    {
        var o = new SceneObject("SoundManager");
        var b = o.AddComponent<AudioManager>();
        var s = o.AddComponent<AudioManager>();
        var v = o.AddComponent<AudioManager>();
        return o.AddComponent<SoundManager>(m => { m.audioBgm = b; m.audioSe = s; m.audioVoice = v; });
    }
}
