using Engine;
using Marvok;

namespace Game.Tests;

public class TutorialTests
{
    static GameMainFixture Fresh() => new(withFade: true, before: () => Prefs.DeleteKey(PazzleTutorial.PREFS_TUTORIAL_PLAY));

    static void TapLane(GameMainFixture f, int lane) =>
        f.Host.Tap(f.Host.FromTopLeft(GameMainScene.LaneCenterX(lane), (GameMainScene.BoardTop + GameMainScene.BoardBottom) / 2f));

    static bool Until(GameMainFixture f, Func<bool> c, int frames = 600) => f.Host.RunUntil(c, frames);

    [Fact]
    public void The_first_game_plays_the_steps_to_the_end_and_stores_the_flag()
    {
        using var f = Fresh();
        var t = PazzleTutorial.Instance!;
        Assert.True(Until(f, () => t.IsPlay));
        Assert.True(f.Manager.IsTutorial);
        Assert.Equal("Tutorial", f.Main.GetPlaceName());

        // Step 0 waits for a tap once its text has played.
        Assert.True(Until(f, () => !t.messagePlayer!.IsPlaying && t.currentStep == 0));
        f.Host.RunFrames(2);
        f.Host.Tap(f.Host.FromTopLeft(540, 1000));
        Assert.True(Until(f, () => t.currentStep == 1));

        // Step 1 opens lane 2 only, and the finger goes as soon as the block is steered there.
        Assert.True(Until(f, () => t.fingerObj!.ActiveSelf));
        TapLane(f, 0);
        f.Host.RunFrames(30);
        Assert.Equal(1, t.currentStep);
        Assert.Empty(f.Board.lanes[0].blocks);
        TapLane(f, 2);
        Assert.False(t.fingerObj!.ActiveSelf);
        Assert.True(Until(f, () => t.currentStep == 2));
        Assert.Single(f.Board.lanes[2].blocks);

        // Step 2: a second block of the same number merges before the step ends.
        Assert.True(Until(f, () => t.fingerObj!.ActiveSelf));
        TapLane(f, 2);
        Assert.True(Until(f, () => t.currentStep == 3));
        Assert.Equal(new[] { 1 }, f.Digits(2));

        for (int s = 3; s <= 4; s++)
        {
            Assert.True(Until(f, () => !t.messagePlayer!.IsPlaying && t.currentStep == s));
            f.Host.RunFrames(40);
            f.Host.Tap(f.Host.FromTopLeft(540, 1000));
            if (s < 4) Assert.True(Until(f, () => t.currentStep == s + 1));
        }
        Assert.True(Until(f, () => !t.IsPlay));
        Assert.Equal(1, Prefs.GetInt(PazzleTutorial.PREFS_TUTORIAL_PLAY));
        Assert.Equal(1, Prefs.GetInt(PazzleTutorial.PREFS_TIP_FEVER_PLAYED));
        Assert.False(f.Manager.IsTutorial);
        Assert.False(t.root!.ActiveSelf);
        Assert.Equal("Puzzle", f.Main.GetPlaceName());
    }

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
