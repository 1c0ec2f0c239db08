using Engine;
using Engine.Audio;
using Marvok;

namespace Game.Tests;

public class TitleSoundTests
{
    [Fact]
    public async Task The_title_makes_the_live_sound_managers_plays_its_music_and_the_tap_sound_and_the_music_runs_on_into_the_puzzle()
    {
        await using var c = await ContentLaunch.StartAsync();
        var host = c.LaunchApp();
        Assert.True(c.Until(() => Scenes.FindFirst<TitleMain>()?.MoveSceneEnabled == true));
        var device = (NullAudioDevice)Runtime.Current.System<AudioSystem>().Device;

        // Live objects, not the templates: the settings first, so the pools follow the switches.
        var sound = SoundManager.Instance!;
        Assert.True(sound.IsAlive);
        Assert.True(SettingDataManager.Instance!.initFlag);
        Assert.False(sound.AudioBgm!.Mute);
        Assert.False(sound.AudioSe!.Mute);
        Assert.Same(sound, SoundRequests.Instance!.sound);
        Assert.Equal(new[] { "MAIN" }, device.Starts.Select(s => s.Clip));

        c.PlayedToday();
        host.Tap(host.FromTopLeft(540, 1300));
        Assert.True(host.RunUntil(() => Scenes.Active.Name == GameMainScene.SceneName, 120));
        host.RunFrames(60);
        // The puzzle asks for the same music: it goes on without a restart. A fresh install's terms page comes in with its tick.
        Assert.Equal(new[] { "MAIN", "DECIDE", "SELECT" }, device.Starts.Select(s => s.Clip));
        Assert.Equal(new[] { "MAIN" }, device.Voices.Where(v => v.Loop).Select(v => v.Clip));
        Assert.Equal(0.7f, device.Voices.First(v => v.Loop).Volume, 3);
    }
}
