/*
 * Prepares everything the game scene reads at start, loads it and runs one frame, so a test begins
 * with the game already restored. The order matters: the cipher parameters exist before anything
 * is saved, and the slot is filled before the scene loads. With neither a text nor a raw value the
 * slot is left alone, so a game already in the host's store is resumed.
 */
using Engine;
using Marvok;

namespace Game.Tests;

/// <summary>"GameMain" opened over a saved game in the current stage's slot, as after a relaunch.</summary>
sealed class SavedGameFixture : GameTest
{
    public const string Pw = "test-pw";
    public const string Salt = "salt-of-test";

    public SavedGameFixture(string? saved, bool cipher = false, string? rawStored = null, HeadlessHost? host = null, int[]? reserve = null)
        : base(host)
    {
        GameSetup.Register();
        // A fixed seed makes the random draws repeat from run to run.
        Rng.Seed(1);
        if (cipher)
            new SceneObject("SystemParamater").AddComponent<SystemParamater>(p => { p.vp = Pw; p.vk = Salt; });
        var stage = Stage;
        if (saved != null) stage.SaveSuspendedData(saved);
        if (rawStored != null)
        {
            // Writes the marker and text directly, past SaveSuspendedData, so that a test can
            // store content which does not decipher.
            Prefs.SetInt("Suspended_" + stage.Data.Id, stage.Data.LocalVersion + 1);
            Prefs.SetString("SuspendedData_" + stage.Data.Id, rawStored);
        }
        GameModeController.Instance!.StartNormalGame();
        Prefs.SetInt(PazzleTutorial.PREFS_TUTORIAL_PLAY, 1);
        Host.LoadScene(GameMainScene.SceneName);
        if (reserve != null) Manager.SetReserveBlocks(reserve);
        // The scene restores the saved game when it first runs.
        Host.RunFrame();
    }

    public static StageInfo Stage => StageDataManager.Instance!.GetCurrentStage()!;

    /// <summary>
    /// Lanes are separated by spaces and blocks by commas, each as row:digit. An empty lane adds
    /// only its separator.
    /// </summary>
    public string Board2Text() => string.Join(" ", Board.lanes.Select(l => string.Join(",", l.blocks.Select(b => b.PosY + ":" + b.NumberDigit))));
}
