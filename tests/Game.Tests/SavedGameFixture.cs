using Engine;
using Marvok;

namespace Game.Tests;

/// <summary>"GameMain" opened over a saved game in the current stage's slot, as after a relaunch.</summary>
sealed class SavedGameFixture : IDisposable
{
    public const string Pw = "test-pw";
    public const string Salt = "salt-of-test";
    public readonly HeadlessHost Host;

    public SavedGameFixture(string? saved, bool cipher = false, string? rawStored = null, HeadlessHost? host = null, int[]? reserve = null)
    {
        Host = host ?? new HeadlessHost();
        PazzleConfig.currentSkinId = PazzleConfig.SKIN_DEFAULT;
        VibrationAndroid.Device = new HapticsDevice();
        AdvertManager.Current = null;
        GameSetup.Register();
        Rng.Seed(1);
        if (cipher)
            new SceneObject("SystemParamater").AddComponent<SystemParamater>(p => { p.vp = Pw; p.vk = Salt; });
        var stage = Stage;
        if (saved != null) stage.SaveSuspendedData(saved);
        if (rawStored != null)
        {
            Prefs.SetInt("Suspended_" + stage.Data.Id, stage.Data.LocalVersion + 1);
            Prefs.SetString("SuspendedData_" + stage.Data.Id, rawStored);
        }
        GameModeController.Instance!.StartNormalGame();
        Host.LoadScene(GameMainScene.SceneName);
        if (reserve != null) Manager.SetReserveBlocks(reserve);
        // The scene restores the saved game when it first runs.
        Host.RunFrame();
    }

    public static StageInfo Stage => StageDataManager.Instance!.GetCurrentStage()!;
    public PazzleMain Main => Scenes.FindFirst<PazzleMain>()!;
    public PazzleManager Manager => Scenes.FindFirst<PazzleManager>()!;
    public PazzleLanes Board => Scenes.FindFirst<PazzleLanes>()!;
    public PazzleScore Score => Scenes.FindFirst<PazzleScore>()!;
    public PazzleFever Fever => Scenes.FindFirst<PazzleFever>()!;
    public PazzleController Controller => Scenes.FindFirst<PazzleController>()!;
    public PazzleResult Result => Scenes.FindFirst<PazzleResult>(true)!;

    public string Board2Text() => string.Join(" ", Board.lanes.Select(l => string.Join(",", l.blocks.Select(b => b.PosY + ":" + b.NumberDigit))));

    public void Dispose()
    {
        AdvertManager.Current = null;
        Host.Dispose();
    }
}
