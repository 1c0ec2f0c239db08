/*
 * Lays out and animates a progress bar from the settings and streak held by LoginBonusDataAgent.
 * InitProgress finds the segment the streak is in, stores it in savedProgressLv, and from it
 * places the markers, builds the day ticks and sets the fill to yesterday's amount.
 * DoAnimationProgressBar, called after it, grows the fill to today's amount and sets off a
 * marker's effect if the streak lands on a milestone. Segment lengths come from neighbouring list
 * entries, so the settings must be in ascending order of need_days.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Marvok;

/// <summary>
/// The bar over the first three non-surprise milestones: a marker per milestone, one tick per day
/// inside the current milestone's segment, and a fill that grows to today's streak.
/// </summary>
public class LogboProgressController : Component
{
    public enum ProgressLv { Lv0 = 0, Lv1 = 1, Lv2 = 2 }

    [Serializable]
    public class DayPutRatioPattern
    {
        public ProgressLv progress;
        public float firstRatio, secondRatio, thirdRatio;
    }

    [Serializable]
    public class BarRatioPattern
    {
        public ProgressLv progress;
        public float startRatio, endRatio;
    }

    public const float BarAnimSec = 0.5f;

    public Image? progressBar;
    public RectTransform? separatorArea;
    public Image? separator;
    public RectTransform? dayPutAdjustArea;
    public LogboProgressDay?[] progressDays = new LogboProgressDay?[3];
    public List<DayPutRatioPattern> dayPutRatioPatterns = new();
    public List<BarRatioPattern> barRatioPatterns = new();
    public ProgressLv savedProgressLv;
    public readonly List<Image> separators = new();
    Tween? barTween;

    static LoginBonusDataAgent Agent => LoginBonusDataAgent.Shared;

    public void InitProgress()
    {
        int s = Agent.ContinueLoginDays;
        var list = Agent.LoginBonusSettingsWithoutSurprise;
        // A milestone equal to the streak still counts as next, so today's marker starts grey and
        // is coloured when the bar reaches it. With milestones 3, 7 and 14, a streak of 7 gives 7
        // and a streak of 8 gives 14; past them all the result is 0.
        int nextMark = list.Where(x => x.need_days >= s).Select(x => x.need_days).DefaultIfEmpty(0).Min();
        for (int i = 0; i < 3; i++)
        {
            if (i >= list.Length)
            {
                Debug.LogError("LogboProgressController: no milestone " + i);
                return;
            }
            int d = list[i].need_days;
            var type = d == nextMark ? LogboProgressDay.ProgressDayType.MarkAchieve
                : d == s ? LogboProgressDay.ProgressDayType.JustAchieve
                : d < s ? LogboProgressDay.ProgressDayType.Achieved
                : LogboProgressDay.ProgressDayType.Faraway;
            progressDays[i]?.InitProgress(type, d, list[i].RewardHours);
        }
        // The search range of three is valid because the loop above returns when fewer settings
        // exist.
        int lv = Array.FindIndex(list, 0, 3, x => x.need_days == nextMark);
        if (lv < 0)
        {
            Debug.LogError("LogboProgressController: the next milestone is past the third one");
            lv = 0;
        }
        savedProgressLv = (ProgressLv)lv;
        SetProgressDay();
        SetSeparator(list);
        SetProgressBar(s - 1);
    }

    void SetProgressDay()
    {
        var p = dayPutRatioPatterns.FirstOrDefault(x => x.progress == savedProgressLv);
        if (p == null || dayPutAdjustArea == null) return;
        float w = dayPutAdjustArea.SizeDelta.X;
        float[] r = { p.firstRatio, p.secondRatio, p.thirdRatio };
        for (int k = 0; k < 3; k++)
        {
            var day = progressDays[k];
            if (day == null) continue;
            var rt = day.Object.RectTransform;
            // Ratios count from the area's left edge, and -w / 2 turns them into an offset from
            // its middle: width 400 and ratio 0.75 give -200 + 300 = 100.
            rt.AnchoredPosition = rt.AnchoredPosition with { X = -w / 2 + w * r[k] };
        }
    }

    void SetSeparator(LoginBonusSetting[] list)
    {
        // Ticks from an earlier call are removed first; otherwise a repeated InitProgress would
        // stack them.
        foreach (var t in separators) if (t.IsAlive) SceneObject.Destroy(t.Object);
        separators.Clear();
        var p = barRatioPatterns.FirstOrDefault(x => x.progress == savedProgressLv);
        if (p == null || separatorArea == null || separator == null) return;
        int lv = (int)savedProgressLv;
        int n = list[lv].need_days - (lv > 0 ? list[lv - 1].need_days : 0);
        if (n <= 0) return;
        float ws = separatorArea.SizeDelta.X;
        for (int i = 0; i < n; i++)
        {
            var o = SceneObject.CreateUI("Separator" + i, separatorArea);
            o.RectTransform.SizeDelta = separator.RectTransform.SizeDelta;
            // With width 400, ratios 0.25 to 0.75 and 4 days, ticks stand 50 apart, and tick 1 is
            // at 100 - 200 + 50 - 1 = -51.
            o.RectTransform.AnchoredPosition = new Vector2(ws * p.startRatio - ws / 2 + ws * (p.endRatio - p.startRatio) / n * i - 1, separator.RectTransform.AnchoredPosition.Y);
            var img = o.AddComponent<Image>(x => { x.Sprite = separator.Sprite; x.Color = separator.Color; x.RaycastTarget = false; });
            // The first tick falls on the segment's start, so it is hidden, but it stays in the
            // list to be destroyed with the others.
            if (i == 0) o.SetActive(false);
            separators.Add(img);
        }
    }

    public void SetProgressBar(int targetDay)
    {
        if (progressBar != null) progressBar.FillAmount = GetFillAmount(savedProgressLv, targetDay);
    }

    /// <summary>The smallest milestone at or above the streak; past them all, the largest (with a log).</summary>
    public int GetNextMarkDay()
    {
        int s = Agent.ContinueLoginDays;
        var list = Agent.LoginBonusSettingsWithoutSurprise;
        if (list.Length == 0) return 0;
        var reach = list.Where(x => x.need_days >= s).ToArray();
        if (reach.Length > 0) return reach.Min(x => x.need_days);
        Debug.LogError("LogboProgressController: the streak is past every milestone");
        return list.Max(x => x.need_days);
    }

    public float GetFillAmount(ProgressLv level, int days)
    {
        var list = Agent.LoginBonusSettingsWithoutSurprise;
        int nextMark = GetNextMarkDay();
        int p = Array.FindIndex(list, x => x.need_days == nextMark);
        var pattern = barRatioPatterns.FirstOrDefault(x => x.progress == level);
        if (p < 0 || pattern == null) return progressBar?.FillAmount ?? 0;
        // The first segment starts at day 0. Between milestones 3 and 7 with ratios 0.2 to 0.6,
        // day 5 is (5 - 3) / 4 = 0.5 of the way, so the fill is 0.4.
        int prev = p > 0 ? list[p - 1].need_days : 0;
        int length = list[p].need_days - prev;
        if (length <= 0) return pattern.endRatio;
        return pattern.startRatio + (float)(days - prev) / length * (pattern.endRatio - pattern.startRatio);
    }

    public void DoAnimationProgressBar()
    {
        int s = Agent.ContinueLoginDays;
        float target = GetFillAmount(savedProgressLv, s);
        SoundRequests.Instance?.PlaySe("LOGBO_BAR");
        barTween?.Kill();
        if (progressBar == null) return;
        barTween = progressBar.Fill(target, BarAnimSec).OnComplete(() =>
        {
            var list = Agent.LoginBonusSettingsWithoutSurprise;
            int next = GetNextMarkDay();
            int i = Array.FindIndex(list, x => x.need_days == next);
            // The effect is only for a streak that hits a milestone exactly. The last test guards
            // progressDays, since the list may hold more settings than there are markers.
            if (i < 0 || s != next || i >= progressDays.Length) return;
            progressDays[i]?.DoEffect();
            SoundRequests.Instance?.PlaySe("LOGBO_ACHIEVE");
            VibrationManager.PlayStrongShortVibration();
        });
    }

    protected override void OnDestroy() => barTween?.Kill();
}
