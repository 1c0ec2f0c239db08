using Engine;

namespace Marvok;

/// <summary>The stored template "StageDataManager": the installation's stages.</summary>
public static class StageDataManagerTemplate
{
    public static void Register() => Templates.Register(StageDataManager.TemplatePath, Build);

    public static void Build(SceneObject o) => o.AddComponent<StageDataManager>(m => m.stageDatas = Stages());

    /// <summary>
    /// Five stages of five areas. A good game early on scores a few thousand, so the first area
    /// opens after one or two games; later areas ask for more as the player's games grow longer.
    /// </summary>
    public static StageData[] Stages() =>
    [
        new StageData { id = "STAGE_0", localVersion = 1, needScores = [3_000, 6_000, 10_000, 15_000, 20_000] },
        new StageData { id = "STAGE_1", localVersion = 1, needScores = [20_000, 30_000, 40_000, 50_000, 60_000] },
        new StageData { id = "STAGE_2", localVersion = 1, needScores = [50_000, 70_000, 90_000, 110_000, 130_000] },
        new StageData { id = "STAGE_3", localVersion = 1, needScores = [100_000, 140_000, 180_000, 220_000, 260_000] },
        new StageData { id = "STAGE_4", localVersion = 1, needScores = [200_000, 260_000, 320_000, 380_000, 440_000] },
    ];
}
