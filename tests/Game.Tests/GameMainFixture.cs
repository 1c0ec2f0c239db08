using System.Numerics;
using Engine;
using Marvok;

namespace Game.Tests;

/// <summary>The puzzle scene "GameMain" as the app builds it, in a headless host.</summary>
sealed class GameMainFixture : GameTest
{
    public readonly HapticsDevice Haptics = new();
    public FadeManager? Fade;

    /// <param name="withSound">the settings and sound managers of the first scene, live.</param>
    /// <param name="prefs">a preference store that outlives the fixture (a restart).</param>
    /// <param name="host">a host made by the test (then <paramref name="prefs"/> is not used).</param>
    /// <param name="before">runs once the templates are registered, before the scene loads.</param>
    public GameMainFixture(GameMode mode = GameMode.Normal, bool withFade = false, int[]? reserve = null, int seed = 1, bool withSound = false, IPrefsStore? prefs = null, HeadlessHost? host = null, Action? before = null)
        : base(host ?? new HeadlessHost(prefs: prefs))
    {
        VibrationAndroid.Device = Haptics;
        GameSetup.Register();
        Rng.Seed(seed);
        // These are games after the first one: the tutorial has been played.
        Prefs.SetInt(PazzleTutorial.PREFS_TUTORIAL_PLAY, 1);
        // ...and its item tips have all been seen, so no tip pauses the board under a test.
        Prefs.SetInt(PazzleTooltip.KEY_PHASE_ITEM, (int)PazzleTooltip.PhaseItem.END);
        before?.Invoke();
        if (withFade)
        {
            // The title scene holds the fade; it survives into the puzzle.
            var fade = new SceneObject("Fade");
            var root = new SceneObject("FadeRoot", fade.Transform);
            Fade = fade.AddComponent<FadeManager>(f => f.root = root);
            // The title faded out before loading the puzzle.
            Fade.SetPlaneAlpha(1f);
        }
        if (withSound) SoundTemplates.CreateLive();
        var gmc = GameModeController.Instance!;
        if (mode == GameMode.Ranking) gmc.StartRankingGame();
        else if (mode == GameMode.Normal) gmc.StartNormalGame();
        else gmc.QuitGame();
        Host.LoadScene(GameMainScene.SceneName);
        if (reserve != null) Manager.SetReserveBlocks(reserve);
    }

    /// <summary>
    /// Drops every new block into lane 2, closing any level-up window, until <paramref name="until"/>
    /// holds or the frames run out; whether it holds.
    /// </summary>
    public bool DropUntil(Func<bool> until, int frames = 20000)
    {
        PazzleBlock? last = null;
        for (int i = 0; i < frames; i++)
        {
            if (until()) return true;
            var move = Board.MoveBlock;
            if (move != null && move != last && !Controller.IsPause && Controller.touchEnable)
            {
                last = move;
                Host.Tap(LanePoint(2));
                continue;
            }
            if (Manager.IsLevelUpOpen) Manager.OnCloseLevelUp();
            Host.RunFrame();
        }
        return until();
    }

    /// <summary>Screen point over a lane, at the middle of the board.</summary>
    public Vector2 LanePoint(int lane) =>
        Host.FromTopLeft(GameMainScene.LaneCenterX(lane), (GameMainScene.BoardTop + GameMainScene.BoardBottom) / 2f);
}
