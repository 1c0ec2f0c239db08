using System.Collections;
using Engine;

namespace Marvok;

/// <summary>
/// Development only: opens "GameMain" with the daily-mission window (or banner) in a given state
/// so it can be looked at without playing: "current" (day 1 part done), "locked" (the page of
/// day 2, still locked), "cleared" (day 1 done, its reward waiting), "banner" (a clear's banner
/// over the board), "first" (the first-time explanation) and "reward" (the claim's video).
/// </summary>
public static class DevMissionScreen
{
    public static readonly string[] Kinds = { "current", "locked", "cleared", "banner", "first", "reward" };

    public static void Open(string kind)
    {
        // The title's managers, so the mission set is delivered as at a normal start.
        TitleScene.Managers();
        GameModeController.Instance?.StartNormalGame();
        Scenes.Load(GameMainScene.SceneName);
        new SceneObject("DevMissions").AddComponent<DevMissionDirector>(d => d.kind = kind);
    }
}

public class DevMissionDirector : Component
{
    public string kind = "current";

    protected override void OnStart() => StartRoutine(Run());

    IEnumerator Run()
    {
        // The delivered set comes from the content server a moment after start.
        while (BundleDataManager.Instance?.MissionDailyData == null) yield return null;
        var manager = MissionManager.Instance;
        var set = BundleDataManager.Instance!.MissionDailyData!;
        if (manager == null || set.days.Count == 0) yield break;
        if (kind == "first") Prefs.DeleteKey(DailyMissionWindow.PREF_FIRST_OPEN);
        else Prefs.SetInt(DailyMissionWindow.PREF_FIRST_OPEN, 1);
        var day = set.days[0];
        foreach (var m in set.days.SelectMany(d => d.datas)) { m.DeleteCleard(); Prefs.DeleteKey(m.id + MissionManageData.MATCH_SUFFIX); Prefs.DeleteKey(m.id + MissionManageData.SHOW_CLEARD_SUFFIX); }
        Prefs.DeleteKey(set.id + MissionDailyData.CLEARD_DAY_SUFFIX);
        Prefs.DeleteKey(MissionDailyData.CLEARD_DATE_KEY);
        Prefs.DeleteKey(set.id + "_1" + MissionDailyData.RECEIVED_REWARD_SUFFIX);
        manager.UpdateDailyDay();
        yield return Wait.Seconds(1f);
        switch (kind)
        {
            case "banner":
                manager.SetCleard(manager.datas[0]);
                yield break;
            case "cleared":
            case "reward":
                foreach (var m in day.datas) m.SetCleard(false);
                set.SaveCleardDay(day);
                break;
            default:
                day.datas[0].SetCleard(false);
                if (day.datas.Count > 1) new MissionManageData(day.datas[1]).AddMatchCount(1, false);
                break;
        }
        Prefs.Save();
        manager.UpdateDailyDay();
        MissionCup.Instance?.SetMissionButtonActive(true);
        manager.ShowTodayDailyMission(true);
        if (kind == "locked") MissionCup.Instance?.dailyMission?.OnPageAdd(1);
        if (kind != "reward") yield break;
        yield return Wait.Seconds(2f);
        MissionCup.Instance?.dailyMission?.OnRewardGet();
    }
}
