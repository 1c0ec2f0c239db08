/*
 * Plays the puzzle tutorial on a headless host and checks what it leaves behind, both when it is
 * finished and when it is quit. Fresh removes the stored flag so that the tutorial starts, and
 * PlayThrough then walks the step list, waiting for each step before it taps. The tests compare
 * the tutorial, the mission cup, the board and the stored preferences before, during and after the
 * run.
 */
using Engine;
using Marvok;

namespace Game.Tests;

public class TutorialTests
{
    /// <summary>
    /// The flag is deleted in the before callback, so that the game scene comes up without it; with
    /// the flag stored the tutorial would not be needed.
    /// </summary>
    static GameMainFixture Fresh() => new(withFade: true, before: () => Prefs.DeleteKey(PazzleTutorial.PREFS_TUTORIAL_PLAY));


    static void TapLane(HeadlessHost h, int lane) =>
        h.Tap(h.FromTopLeft(GameMainScene.LaneCenterX(lane), (GameMainScene.BoardTop + GameMainScene.BoardBottom) / 2f));

    /// <summary>
    /// Plays the tutorial as a player does: a tap on each talking step, a drop into lane 2 where
    /// the finger points. <paramref name="refused"/> runs once before the first drop;
    /// <paramref name="atLast"/> before the last tap.
    /// </summary>
    internal static void PlayThrough(HeadlessHost h, Action? refused, Action? atLast)
    {
        // Needs a loaded game scene whose tutorial is about to start. The refused callback runs
        // only if step 1 is a drop step, and atLast only if the last step is a talking one.
        var t = PazzleTutorial.Instance!;
        Assert.True(h.RunUntil(() => t.IsPlay, 600));
        for (int s = 0; s < t.stepDatas.Count; s++)
        {
            int step = s;
            // A step is ready once it is current and its message has stopped playing; a tap sent
            // earlier could land on the running message instead.
            Assert.True(h.RunUntil(() => t.currentStep == step && !t.messagePlayer!.IsPlaying, 900), "step " + step);
            if (t.stepDatas[s].WaitsForDrop)
            {
                // The pointing finger marks the moment a drop is accepted, and it must be gone as
                // soon as the tap into lane 2 has been made.
                Assert.True(h.RunUntil(() => t.fingerObj!.ActiveSelf, 300));
                if (step == 1) refused?.Invoke();
                TapLane(h, 2);
                Assert.False(t.fingerObj!.ActiveSelf);
            }
            else
            {
                h.RunFrames(40);
                if (step == t.stepDatas.Count - 1) atLast?.Invoke();
                h.Tap(h.FromTopLeft(540, 1000));
            }
            // The last step has no successor to wait for; its end shows as IsPlay turning false,
            // which is awaited after the loop.
            if (step < t.stepDatas.Count - 1) Assert.True(h.RunUntil(() => t.currentStep == step + 1, 900), "after step " + step);
        }
        Assert.True(h.RunUntil(() => !t.IsPlay, 300));
    }

    static bool Until(GameMainFixture f, Func<bool> c, int frames = 600) => f.Host.RunUntil(c, frames);

    [Fact]
    public void The_first_game_plays_the_steps_to_the_end_and_stores_the_flag()
    {
        using var f = Fresh();
        var t = PazzleTutorial.Instance!;
        var cup = MissionCup.Instance!;
        Assert.True(Until(f, () => t.IsPlay));
        Assert.True(f.Manager.IsTutorial);
        Assert.Equal("Tutorial", f.Main.GetPlaceName());
        Assert.False(cup.missionButton!.Object.ActiveSelf);

        // While the finger points at lane 2, a drop into lane 0 must do nothing: 30 frames later
        // the step is still 1 and lane 0 is empty.
        PlayThrough(f.Host, () =>
        {
            TapLane(f.Host, 0);
            f.Host.RunFrames(30);
            Assert.Equal(1, t.currentStep);
            Assert.Empty(f.Board.lanes[0].blocks);
        }, () =>
        {
            // The cup comes back only with the tap that ends the tutorial.
            Assert.True(t.tapToFinish!.ActiveSelf);
            Assert.False(cup.missionButton.Object.ActiveSelf);
        });
        Assert.True(cup.missionButton.Object.ActiveSelf);
        Assert.True(cup.missionButtonActive);
        Assert.Equal(new[] { 1 }, f.Digits(2));
        Assert.True(Until(f, () => !t.IsPlay));
        Assert.Equal(1, Prefs.GetInt(PazzleTutorial.PREFS_TUTORIAL_PLAY));
        // Finishing the tutorial also marks the fever tip as played, next to the tutorial's own
        // flag.
        Assert.Equal(1, Prefs.GetInt(PazzleTutorial.PREFS_TIP_FEVER_PLAYED));
        Assert.False(f.Manager.IsTutorial);
        Assert.False(t.root!.ActiveSelf);
        Assert.Equal("Puzzle", f.Main.GetPlaceName());
    }

    /// <summary>
    /// Quitting stores enough for NeedToPlay to turn false, so the tutorial is not offered again,
    /// and it sets a separate once-only key. SaveSuspended is tried first, while the tutorial still
    /// runs, and has to refuse.
    /// </summary>
    [Fact]
    public void Quitting_is_never_saved_as_a_game_stores_the_flag_and_goes_home()
    {
        using var f = Fresh();
        Assert.True(Until(f, () => PazzleTutorial.Instance!.IsPlay));
        Assert.False(f.Main.SaveSuspended());
        f.Main.QuitTutorial();
        Assert.True(Until(f, () => Scenes.Active.Name == ModeSelectScene.SceneName));
        Assert.False(PazzleTutorial.NeedToPlay);
        Assert.Equal(1, Prefs.GetInt(PazzleTutorial.ADJUST_SECESSION_ONCE_KEY));
    }
}
