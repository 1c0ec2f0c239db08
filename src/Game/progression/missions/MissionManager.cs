/*
 * Turns puzzle events into mission progress. The hooks leave early while Inactive, take the
 * uncleared records of one kind from Open, and either add to a stored count or clear at once.
 * Clears meet in SetCleard, which stores and logs them, starts the banner and then tests whether
 * the whole day is done. UpdateDailyDay fills datas from dailyDay, so it has to run before a hook
 * can match anything. Banner routines share clearAnim and clearWaitSec to queue behind one
 * another.
 */
using System.Collections;
using Engine;
using Engine.Animation;
using Sdk;

namespace Marvok;

/// <summary>
/// The run's owner of daily-mission progress: the current mission day of the delivered set, one
/// record per mission of it, the puzzle's hooks (normal games after the first-play tutorial only),
/// clears with their events and banner, and the window's automatic opening once per mission day.
/// </summary>
public class MissionManager : Component
{
    public const string TEMPLATE_PATH = "MissionManager";
    public const string PREF_DAILY_SHOW_DATE = "Mm_DmShowDate";
    const string BANNER_STATE = "Play";

    static readonly ManagerSlot<MissionManager> instance = new();

    /// <summary>Answers in place of the tutorial's stored flag when set: whether the first-play tutorial is still due.</summary>
    public static Func<bool>? TutorialNeedToPlay { get => tutorialNeedToPlay.Value; set => tutorialNeedToPlay.Value = value; }
    static readonly RuntimeLocal<Func<bool>> tutorialNeedToPlay = new();

    public BundleDataManager? bundleData;
    public MissionDailyDayData? dailyDay;
    public List<MissionManageData> datas = new();
    /// <summary>
    /// Animator of the banner now playing, or null; PlayClear reads its time to work out how long
    /// the next banner waits.
    /// </summary>
    public Animator? clearAnim;
    /// <summary>
    /// Seconds already claimed by waiting banners. Each routine adds its share before its wait and
    /// takes it back afterwards.
    /// </summary>
    public float clearWaitSec;
    public int debugAddDay;

    public static MissionManager? Instance => ManagerLookup.LiveOrCopy(instance, TEMPLATE_PATH);

    protected override void OnCreate()
    {
        if (Object.Transform.Parent == null) Object.KeepAcrossLoads();
        if (!instance.IsPresent) instance.Set(this);
        bundleData = BundleDataManager.Instance;
        // Looks Instance up at each call instead of capturing this component, so the callback
        // reaches whichever manager is live by then.
        BundleDataManager.UpdateDailyDay = () => Instance?.UpdateDailyDay();
        UpdateDailyDay();
    }

    /// <summary>
    /// Fetches the data manager again when the cached one is missing or destroyed.
    /// </summary>
    BundleDataManager? Holder => bundleData != null && bundleData.IsAlive ? bundleData : bundleData = BundleDataManager.Instance;

    public MissionDailyDayData? DailyDay => dailyDay;
    public MissionDailyData? DailyData => Holder?.MissionDailyData;

    /// <summary>
    /// Picks the current day and rebuilds its records. With no delivered set, the day and the
    /// records stay as they were.
    /// </summary>
    public void UpdateDailyDay()
    {
        var set = DailyData;
        if (set == null) return;
        dailyDay = set.GetCurrent(set.IsCleardToday() ? 1 : 0);
        if (dailyDay == null) return;
        datas.Clear();
        // New records read their counts back from Prefs, so a rebuild in the middle of a day loses
        // no progress.
        foreach (var m in dailyDay.datas ?? new List<MissionData>()) datas.Add(new MissionManageData(m));
    }

    /// <summary>
    /// The first call of a mission day opens the window whatever the argument; later calls need
    /// force_show. True means the request passed that test, not that a window is on screen.
    /// </summary>
    public bool ShowTodayDailyMission(bool force_show)
    {
        int shown = Prefs.HasKey(PREF_DAILY_SHOW_DATE) ? Prefs.GetInt(PREF_DAILY_SHOW_DATE) : 0;
        if (MissionDailyData.IsNextDay(shown))
        {
            // Refreshed before opening, so the window receives the new day rather than the one
            // held from before.
            UpdateDailyDay();
            Prefs.SetInt(PREF_DAILY_SHOW_DATE, MissionDailyData.NowDateHour);
        }
        else if (!force_show) return false;
        var set = DailyData;
        if (set != null) MissionOverlay.Instance?.OpenDailyMissionWindow(set, dailyDay);
        return true;
    }

    public static void DeleteShowDate()
    {
        if (!Prefs.HasKey(PREF_DAILY_SHOW_DATE)) return;
        Prefs.DeleteKey(PREF_DAILY_SHOW_DATE);
        Prefs.Save();
    }

    /// <summary>
    /// With inc_day the id is built for the current day, using -1 when there is none; otherwise it
    /// is the bare set id.
    /// </summary>
    public string GetMissionId(bool inc_day)
    {
        var set = DailyData;
        if (set == null) return "";
        return inc_day ? set.GetLoggingId(dailyDay?.day ?? -1) : set.id;
    }

    public int GetRecieveRewardCount() => DailyData?.GetRecieveRewardCount() ?? 0;

    // ---- hooks ----

    static bool Inactive
    {
        get
        {
            // The override decides when it is set, and the stored tutorial flag only otherwise. A
            // missing GameModeController counts as not ranking, so the hooks stay active.
            if (TutorialNeedToPlay?.Invoke() ?? PazzleTutorial.NeedToPlay) return true;
            var gmc = GameModeController.Instance;
            return gmc != null && gmc.CurrentGameMode == GameMode.Ranking;
        }
    }

    IEnumerable<MissionManageData> Open(MissionType kind)
    {
        // Walks a copy, so a rebuild of datas during the loop cannot break the enumeration.
        // Evaluation is lazy: each record's cleared state is tested just before it is handed out.
        foreach (var d in datas.ToArray())
            if (d.data.Type == kind && !d.Cleard()) yield return d;
    }

    void Count(MissionManageData d)
    {
        if (d.AddMatchCount(1, true)) SetCleard(d);
    }

    public void CheckSimpleCount(MissionType kind)
    {
        if (Inactive) return;
        foreach (var d in Open(kind)) Count(d);
    }

    /// <summary>
    /// Compares one value with parameter 0 and clears at once; nothing adds up between calls.
    /// </summary>
    public void CheckSimpleValue(MissionType kind, long value)
    {
        if (Inactive) return;
        foreach (var d in Open(kind))
            if (value >= d.data.GetParam(0)) SetCleard(d);
    }

    public void CheckGamePlay() => CheckSimpleCount(MissionType.GamePlay);

    /// <summary>The final score, compared in full: a score past 2^31 still clears a score mission.</summary>
    public void CheckGameScore(long score) => CheckSimpleValue(MissionType.GameScore, score);

    public void CheckContinue() => CheckSimpleCount(MissionType.Continue);

    public void CheckUseItems(int itemId)
    {
        if (itemId == 0) CheckSimpleCount(MissionType.UseBomb);
        else if (itemId == 1) CheckSimpleCount(MissionType.UseHammer);
    }

    public void CheckMakeBlock(PazzleBlock block)
    {
        if (Inactive || block == null) return;
        // The number must match exactly: a mission for 64 counts a new 64 but not a 128.
        foreach (var d in Open(MissionType.BlockMake))
            if ((ulong)d.data.GetParam(0) == block.number) Count(d);
    }

    public void CheckEraseBlocks(IReadOnlyCollection<PazzleBlock> blocks)
    {
        if (Inactive || blocks == null) return;
        // Adds one per call, however many blocks of the number are in the collection.
        foreach (var d in Open(MissionType.BlockMergeCount))
            if (blocks.Any(b => b.number == (ulong)d.data.GetParam(0))) Count(d);
        foreach (var d in Open(MissionType.BlockMergeSync))
        {
            // One is added to the matches found, so a mission for 4 blocks clears when the
            // collection holds 3 of that number.
            int n = blocks.Count(b => b.number == (ulong)d.data.GetParam(0));
            if (n + 1 >= d.data.GetParam(1)) SetCleard(d);
        }
    }

    public void CheckExistBlocks(IEnumerable<PazzleBlock> blocks)
    {
        if (Inactive || blocks == null) return;
        // Copied once because the sequence is counted again for each open mission.
        var list = blocks.ToList();
        foreach (var d in Open(MissionType.BlockDisplay))
            if (list.Count(b => b.number == (ulong)d.data.GetParam(0)) >= d.data.GetParam(1)) SetCleard(d);
    }

    /// <summary>
    /// A chain below 2 is ignored whatever the mission asks. With parameters 3 and 5, five separate
    /// chains of 3 or longer clear it.
    /// </summary>
    public void CheckChain(int chain)
    {
        if (Inactive || chain < 2) return;
        foreach (var d in Open(MissionType.BlockChain))
            if (chain >= d.data.GetParam(0)) Count(d);
    }

    // ---- clears ----

    public void SetCleard(MissionManageData record)
    {
        // Marked first, so the events, the banner and the day test below all work from a cleared
        // mission.
        record.SetCleard(true);
        var gameId = StageDataManager.Instance?.GameId ?? "";
        // Zero-based place in the day's list, or -1 when the record's mission is not in it.
        int position = dailyDay?.datas?.IndexOf(record.data) ?? -1;
        FirebaseAnalyticsManager.LogEvent(FirebaseEvent.MissionChallengeAchive,
            EventParameter.Of("mission_id", GetMissionId(true)),
            EventParameter.Of("challenge_id", (long)position),
            EventParameter.Of("game_id", gameId));
        PlayClear(record);
        if (CheckCleardCurrent())
            FirebaseAnalyticsManager.LogEvent(FirebaseEvent.MissionClear,
                EventParameter.Of("mission_id", GetMissionId(true)),
                EventParameter.Of("game_id", gameId));
    }

    public bool CheckCleardCurrent()
    {
        var set = DailyData;
        return dailyDay != null && set != null && set.SaveCleardDay(dailyDay);
    }

    public void PlayClear(MissionManageData record)
    {
        if (MissionOverlay.Instance == null) return;
        float waitSec = 0, waitOther = 0;
        if (clearAnim != null)
        {
            var state = clearAnim.GetCurrentState();
            if (state.NormalizedTime >= 0.5f) return;
            // Time left until the running banner's midpoint, where the next may start. At 0.25 of
            // a 2 s banner, d = 0.5: with nothing queued this one waits 0.5 s and claims 1.5 s, so
            // another clear at that moment would wait 2 s.
            float d = (0.5f - state.NormalizedTime) * state.Length;
            waitSec = clearWaitSec + d;
            waitOther = 0.5f * state.Length + d;
        }
        StartRoutine(ClearBanner(record, waitSec, waitOther));
    }

    IEnumerator ClearBanner(MissionManageData record, float waitSec, float waitOther)
    {
        while (FadeManager.Instance is { IsFade: true }) yield return null;
        if (waitSec > 0)
        {
            clearWaitSec += waitOther;
            yield return Wait.Seconds(waitSec);
            // Gives back the claimed share; the floor of 0 absorbs rounding.
            clearWaitSec = Math.Max(clearWaitSec - waitOther, 0);
        }
        // Looked up again because the overlay may have gone during the fade or the wait.
        var overlay = MissionOverlay.Instance;
        var anim = overlay?.PlayMissionClear(record.GetContentsText());
        if (anim == null) yield break;
        clearAnim = anim;
        SoundRequests.Instance?.PlaySe("MISSION_CLEARD_IN");
        bool counted = false;
        while (true)
        {
            if (!anim.IsAlive) break;
            float t = anim.GetCurrentState().NormalizedTime;
            // The count text changes once, at the banner's midpoint, not at the moment of the
            // clear.
            if (!counted && t >= 0.5f)
            {
                counted = true;
                MissionOverlay.Instance?.UpdateMissionCleardCount();
            }
            if (t >= 1f)
            {
                anim.Object.SetActive(false);
                break;
            }
            yield return null;
        }
        // Lets go only of its own animator, so a different one set by a later banner is kept.
        if (ReferenceEquals(clearAnim, anim)) clearAnim = null;
    }
}
