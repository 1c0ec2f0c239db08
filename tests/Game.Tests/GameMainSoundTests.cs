/*
 * Plays the puzzle scene with live sound managers on a null audio device and checks which clips
 * start and which music keeps looping. GameMainFixture builds the scene and drops the blocks; the
 * device's start list gives the order of the sounds, its looping voices the current music. The
 * last test runs two fixtures one after the other on one preference store to imitate a restart.
 */
using Engine;
using Engine.Audio;
using Marvok;

namespace Game.Tests;

public class GameMainSoundTests
{
    /// <summary>
    /// Looked up through Runtime.Current at every read, so after a restart it yields the second
    /// fixture's device.
    /// </summary>
    static NullAudioDevice Device => (NullAudioDevice)Runtime.Current.System<AudioSystem>().Device;
    static string[] Started => Device.Starts.Select(s => s.Clip).ToArray();
    static string[] Music => Device.Voices.Where(v => v.Loop).Select(v => v.Clip).ToArray();

    [Fact]
    public void A_scripted_game_sounds_music_first_a_drop_per_landing_merges_by_chain_step_and_fever_music()
    {
        // 4, then 3 and 3: the two 3s merge into a 4 (chain 1), which merges with the 4 below into
        // a 5 (chain 2); that chain fills the gauge, and the next 5 merges during the fever.
        using var f = new GameMainFixture(GameMode.Normal, withFade: true, reserve: new[] { 4, 3, 3, 5, 1, 2 }, withSound: true);
        // Two points are enough here, so the chain of two merges fills the gauge, and a two-second
        // fever ends well inside the 400 frames waited for below.
        f.Fever.requiredPoint = 2;
        f.Fever.durationSec = 2f;
        f.DropUntil(() => Started.Contains("MERGE_FEVER_0"), 6000);
        // Six drops: the 4, the two 3s, the merged 4 and the merged 5 falling into the freed row,
        // and the 5 played during the fever.
        Assert.Equal(new[] { "MAIN", "DROP", "DROP", "DROP", "MERGE_0", "DROP", "MERGE_1", "DROP", "FEVER", "DROP", "MERGE_FEVER_0" }, Started);
        Assert.Equal(new[] { "FEVER" }, Music);

        // The fever ends: the main music comes back; leaving plays the back sound.
        Assert.True(f.Host.RunUntil(() => !f.Fever.IsFever, 400));
        Assert.Equal("MAIN", Started.Last(c => c is "MAIN" or "FEVER"));
        f.Host.RunSeconds(0.6f);
        Assert.Equal(new[] { "MAIN" }, Music);
        f.Main.Back();
        Assert.Equal("BACK", Started[^1]);
    }

    [Fact]
    public void The_level_up_window_opens_with_its_sound_and_the_level_up_sounds_once_it_closes()
    {
        // 6 and 6 merge into 7 (128): the first level-up.
        using var f = new GameMainFixture(GameMode.Normal, withFade: true, reserve: new[] { 6, 6, 0, 1 }, withSound: true);
        f.DropUntil(() => f.Manager.IsLevelUpOpen, 6000);
        Assert.True(f.Manager.IsLevelUpOpen);
        Assert.Equal("OPEN", Started[^1]);
        Assert.DoesNotContain("LEVEL_UP", Started);
        f.Manager.OnCloseLevelUp();
        f.Host.RunFrames(2);
        Assert.Equal("LEVEL_UP", Started[^1]);
        Assert.Single(Started, c => c == "LEVEL_UP");
    }

    [Fact]
    public void Music_switched_off_stays_off_through_a_restart_until_switched_on()
    {
        var prefs = new MemoryPrefs();
        using (var f = new GameMainFixture(GameMode.Normal, withFade: true, withSound: true, prefs: prefs))
        {
            f.Host.RunSeconds(0.6f);
            Assert.Equal(new[] { "MAIN" }, Music);
            // What the settings page's music switch does.
            SettingDataManager.Bgm = false;
            SoundManager.Instance!.AudioBgm!.Mute = true;
            SoundManager.Instance.StopBgm();
            f.Host.RunFrame();
            Assert.Empty(Music);
            // A full gauge starts a fever, whose music must stay silent too.
            f.Fever.currentPoint = f.Fever.requiredPoint;
            f.Fever.CheckFever();
            f.Host.RunSeconds(0.6f);
            Assert.Empty(Music);
        }
        using (var f = new GameMainFixture(GameMode.Normal, withFade: true, withSound: true, prefs: prefs))
        {
            f.Host.RunSeconds(0.6f);
            Assert.False(SettingDataManager.Bgm);
            Assert.Empty(Music);
            // Stricter than the empty voice list: no looping clip may have been started at all,
            // not even one stopped again since.
            Assert.DoesNotContain(Device.Starts, s => s.Loop);
            SettingDataManager.Bgm = true;
            SoundManager.Instance!.AudioBgm!.Mute = false;
            SoundRequests.Instance!.PlayBgm();
            f.Host.RunSeconds(0.6f);
            Assert.Equal(new[] { "MAIN" }, Music);
            Assert.Equal(1, prefs.GetInt(SettingDataManager.KEY_BGM));
        }
    }
}
