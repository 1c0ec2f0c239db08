using Engine;
using Marvok;

namespace Game.Tests;

/// <summary>A headless host on a fixed clock with a mission set held by the bundle data holder and the mission manager live.</summary>
sealed class MissionFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly MissionDailyData Set;

    public MissionFixture(MissionDailyData? set = null, DateTime? now = null, bool overlay = false)
    {
        Host = new HeadlessHost();
        Host.Clock.Set(now ?? new DateTime(2026, 3, 10, 12, 0, 0));
        // A player past the first game: missions count only once the tutorial is played.
        Prefs.SetInt(PazzleTutorial.PREFS_TUTORIAL_PLAY, 1);
        GameSetup.Register();
        Set = set ?? TwoDays();
        BundleDataManager.Instance!.SetMissionDaily(Set);
        if (overlay) MissionCupScene.Ensure();
        Host.RunFrame();
    }

    public MissionManager Manager => MissionManager.Instance!;

    public static MissionData M(string id, MissionType kind, params int[] p) => new() { id = id, type = (int)kind, paramArray = p };

    public static MissionDailyDayData Day(int day, MissionData[] missions, params (MissionRewardType kind, int count)[] rewards) => new()
    {
        day = day,
        datas = missions.ToList(),
        rewards = rewards.Select(r => new MissionRewardData { type = (int)r.kind, paramArray = new[] { r.count } }).ToList(),
    };

    public static MissionDailyData TwoDays() => new()
    {
        id = "S",
        days =
        {
            Day(1, new[] { M("a", MissionType.GamePlay, 2), M("b", MissionType.GameScore, 1000) }, (MissionRewardType.ItemHammer, 1)),
            Day(2, new[] { M("c", MissionType.Continue, 1) }, (MissionRewardType.ItemBomb, 2)),
        },
    };

    public static PazzleBlock Block(ulong number) =>
        new SceneObject("Block" + number).AddComponent<PazzleBlock>(b => b.number = number);

    public void Dispose() => Host.Dispose();
}
