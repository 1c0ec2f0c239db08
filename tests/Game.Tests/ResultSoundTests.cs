using Engine;
using Engine.Audio;
using Marvok;

namespace Game.Tests;

public class ResultSoundTests
{
    static string[] Collapsed(IEnumerable<string> clips)
    {
        var list = new List<string>();
        foreach (var c in clips) if (list.Count == 0 || list[^1] != c) list.Add(c);
        return list.ToArray();
    }

    [Fact]
    public void The_result_screens_sound_their_count_up_best_score_hearts_buttons_and_finish_through_the_requests()
    {
        var host = new HeadlessHost();
        GameSetup.Register();
        SoundTemplates.CreateLive();
        Prefs.SetInt(PazzleResult.CONTINUE_TIP_KEY, 1);
        using var f = new SavedGameFixture(DevResultScreen.FullBoardText(500).Replace("@0@0@3,9", "@1@0@3,9"), host: host);
        var device = (NullAudioDevice)Runtime.Current.System<AudioSystem>().Device;
        Assert.True(f.Host.RunUntil(() => f.Result.continueButton!.Interactable && f.Result.continueButton.Transform.LocalScale.X > 0.99f, 900));
        f.Host.Tap(f.Host.FromTopLeft(540, 1440)); // no continue
        Assert.True(f.Host.RunUntil(() => f.Result.IsFinish, 1500));

        var heard = device.Starts.Select(s => s.Clip).ToArray();
        // SCORE_ADD and GAUGE_GLOW are rows of the table: "COUNT" and "GAUGE_GLOW" files.
        // The medal of the rank meter sounds when it spins in, after the count-up.
        Assert.Equal(new[] { "COUNT", "RANK_MEDAL", "HI_SCORE", "HEART_ON", "SELECT", "GAUGE_GLOW", "RESULT" }, Collapsed(heard));
        Assert.Equal(2, heard.Count(c => c == "HEART_ON"));
        // One tick every five frames of the count-up.
        Assert.InRange(heard.Count(c => c == "COUNT"), 10, 40);
    }
}
