/*
 * Builds a column of rank marks from the rank table, then moves an arrow and the column together
 * to the mark of a given score and reveals that rank's medal, line and description. Calls go in
 * order: Init builds the marks, AnimationSetup resets the view, MoveContent picks the target and
 * starts the climb, and FinishAnimation, run as a routine, plays the reveal. targetMark and
 * currentMarkIndex carry the state between these steps. Positions are measured along the whole
 * column, and Placement splits each one between arrow and column.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Marvok;

/// <summary>
/// The continue screen's score-rank meter: a column of marks, one per rank, an arrow that climbs
/// while the score counts up, the label of the rank it passes, and at the end the medal's spin
/// with a line and the rank's description.
/// </summary>
public class PazzleResultRankAnimation : Component
{
    public class TickMarkData
    {
        public int Index;
        public ResultRankData RankData = null!;
        public SceneObject? TickMark;
        public Image? TickMarkImage;
        public Text? TickMarkScore;
        public bool IsWithScore;
        public bool IsLastMark;
        /// <summary>
        /// Centre of the mark, measured from the column's start; with the default sizes mark 2 is
        /// at 24 * 2 + 12 = 60.
        /// </summary>
        public float ContentPositionY;
    }

    public ResultRankDataSet? rankDataSet;
    public Text? descriptionText;
    public Image? medal;
    public Image? line;
    public Text? rankText;
    public RectTransform? rankMeter;
    public RectTransform? rankMeterArrow;
    public RectTransform? rankContent;
    public Template? tickMarkOrigin, tickMarkWithScoreOrigin;
    public SceneObject? lastTickMark;
    public Color tickMarkEmptyColor = new(0.5f, 0.5f, 0.5f, 1);
    public float tickMarkHeight = 24;
    public float LastTickMarkHeight = 61;
    public float LastTickMarkContentPosition = 37;
    public List<TickMarkData> tickMarkDataList = new();
    /// <summary>
    /// Set by MoveContent and cleared by AnimationSetup; while it is null FinishAnimation ends at
    /// once without a reveal.
    /// </summary>
    public TickMarkData? targetMark;
    public int currentMarkIndex;
    /// <summary>
    /// Height of all marks together: with the default sizes, ten ranks give 9 * 24 + 61 = 277.
    /// </summary>
    public float contentSize;
    public Transform? medalRectTransform;
    public Quaternion medalDefaultQuaternion = Quaternion.Identity;
    public Vector2 lineDefaultAnchorPos, descriptionTextDefaultAnchorPos;

    Routine? move;
    bool built;
    float contentBaseHeight;

    /// <summary>The player reads Japanese (labels and descriptions); a setting of the screen.</summary>
    public bool japanese = LanguageText.IsJP;

    float WindowHeight => rankMeter?.SizeDelta.Y ?? 0f;
    float Half => WindowHeight * 0.5f;
    /// <summary>
    /// How far the column can scroll before its far end meets the window's edge: 277 - 120 = 157
    /// for a window of 120.
    /// </summary>
    float Range => contentSize - WindowHeight;

    public void Init()
    {
        // The flag is set only once a table is present, so a call made too early can be repeated,
        // while a second build, which would duplicate the marks, is ruled out.
        if (built || rankDataSet == null) return;
        built = true;
        var rows = rankDataSet.DataList.OrderBy(r => r.minScore).ToList();
        contentSize = 0;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            float y = tickMarkHeight * i;
            // The highest rank uses the scene's own lastTickMark instead of a template copy, with
            // its own height and centre offset.
            if (i == rows.Count - 1)
            {
                var mark = new TickMarkData { Index = i, RankData = row, TickMark = lastTickMark, IsWithScore = true, IsLastMark = true };
                if (lastTickMark != null)
                {
                    lastTickMark.RectTransform.AnchoredPosition = new Vector2(0, y);
                    mark.TickMarkScore = lastTickMark.GetComponentInChildren<Text>(true);
                }
                mark.ContentPositionY = y + LastTickMarkContentPosition;
                if (mark.TickMarkScore != null) mark.TickMarkScore.Content = PazzleScore.GetScoreString(row.minScore) + " 〜";
                contentSize += LastTickMarkHeight;
                tickMarkDataList.Add(mark);
                break;
            }
            bool withScore = i % 2 == 1;
            var o = (withScore ? tickMarkWithScoreOrigin : tickMarkOrigin)?.Instantiate(rankContent);
            var data = new TickMarkData { Index = i, RankData = row, TickMark = o, IsWithScore = withScore, ContentPositionY = y + tickMarkHeight * 0.5f };
            if (o != null)
            {
                o.SetActive(true);
                o.RectTransform.AnchoredPosition = new Vector2(0, y);
                data.TickMarkImage = o.GetComponent<Image>();
                if (data.TickMarkImage != null) data.TickMarkImage.Color = row.tickMarkColor;
                if (withScore)
                {
                    data.TickMarkScore = o.GetComponentInChildren<Text>(true);
                    if (data.TickMarkScore != null) data.TickMarkScore.Content = PazzleScore.GetScoreString(row.minScore);
                }
            }
            contentSize += tickMarkHeight;
            tickMarkDataList.Add(data);
        }
        if (rankContent != null)
        {
            contentBaseHeight = rankContent.SizeDelta.Y;
            rankContent.SizeDelta = new Vector2(rankContent.SizeDelta.X, contentBaseHeight + contentSize);
        }
        medalRectTransform = medal?.Transform;
        if (medalRectTransform != null) medalDefaultQuaternion = medalRectTransform.LocalRotation;
        if (line != null) lineDefaultAnchorPos = line.RectTransform.AnchoredPosition;
        if (descriptionText != null) descriptionTextDefaultAnchorPos = descriptionText.RectTransform.AnchoredPosition;
    }

    /// <summary>The mark of a score by the table's rule; a score in no row takes the nearest lower mark.</summary>
    public TickMarkData? GetDataFromScore(long score)
    {
        // Matches the score by minScore and scoreRange through the table's own lookup; a miss is
        // logged and falls back to NearestLower, and MoveContent still checks the result for null.
        var m = ResultRankDataSet.Lookup(tickMarkDataList, t => t.RankData.minScore, t => t.RankData.scoreRange, score);
        if (m != null) return m;
        Debug.LogError(ResultRankDataSet.ErrorMessage);
        return ResultRankDataSet.NearestLower(tickMarkDataList, t => t.RankData.minScore, score);
    }

    public void AnimationSetup()
    {
        StopMove();
        foreach (var m in tickMarkDataList)
            if (!m.IsLastMark && m.TickMarkImage != null) m.TickMarkImage.Color = tickMarkEmptyColor;
        SetContentY(0);
        SetArrowY(0);
        if (descriptionText != null) descriptionText.Content = "";
        targetMark = null;
        medal?.Object.SetActive(false);
        line?.Object.SetActive(false);
        descriptionText?.Object.SetActive(false);
        currentMarkIndex = 0;
        // Done after the greying loop, since it gives the lowest mark its colour back and sets the
        // rank label.
        if (tickMarkDataList.Count > 0) ShowMark(tickMarkDataList[0]);
        if (medalRectTransform != null) medalRectTransform.LocalRotation = medalDefaultQuaternion;
    }

    void ShowMark(TickMarkData m)
    {
        if (!m.IsLastMark && m.TickMarkImage != null) m.TickMarkImage.Color = m.RankData.tickMarkColor;
        if (rankText != null) rankText.Content = m.RankData.Label(japanese);
    }

    public float ArrowY => rankMeterArrow?.AnchoredPosition.Y ?? 0f;
    public float ContentY => rankContent?.AnchoredPosition.Y ?? 0f;

    void SetArrowY(float y) { if (rankMeterArrow != null) rankMeterArrow.AnchoredPosition = new Vector2(rankMeterArrow.AnchoredPosition.X, y); }
    void SetContentY(float y) { if (rankContent != null) rankContent.AnchoredPosition = new Vector2(rankContent.AnchoredPosition.X, y); }

    /// <summary>Arrow and column for a mark's centre: the arrow rises to the middle, the column scrolls its range, then the arrow rises again.</summary>
    public (float arrow, float content) Placement(float y)
    {
        // In each branch arrow minus content equals y, so the arrow stays on the mark's centre.
        // With a window of 120 and a content of 277, half is 60 and the range 157: y 12 gives (12,
        // 0), y 100 gives (60, -40), and y 253, past 217, gives (96, -157).
        float half = Half, m = Range;
        if (y < half) return (y, 0);
        if (y < half + m) return (half, -(y - half));
        return (y - m, -m);
    }

    void Place(float y)
    {
        var (a, c) = Placement(y);
        SetArrowY(a);
        SetContentY(c);
    }

    public void MoveContent(long score, int animationFrame)
    {
        StopMove();
        targetMark = GetDataFromScore(score);
        if (targetMark == null) return;
        if (medal != null && targetMark.RankData.medal != null) medal.Sprite = targetMark.RankData.medal;
        move = StartRoutine(Climb(targetMark, animationFrame));
    }

    /// <summary>
    /// Moves n equal steps, one a frame, then places the exact centre, which removes the rounding
    /// error gathered in moved. A target at 253 with n of 50 moves 5.06 a frame; with n zero or
    /// less the first pass goes straight to the target.
    /// </summary>
    IEnumerator Climb(TickMarkData target, int n)
    {
        float d = n > 0 ? target.ContentPositionY / n : target.ContentPositionY;
        float moved = 0;
        for (int f = 1; ; f++)
        {
            if (f > n)
            {
                Place(target.ContentPositionY);
                move = null;
                yield break;
            }
            moved += d;
            Place(moved);
            // Turns the distance into a mark: 50 / 24 gives 2. Only the mark landed on is shown,
            // so a step must stay below tickMarkHeight for each one to get its turn.
            int index = tickMarkHeight > 0 ? (int)(moved / tickMarkHeight) : 0;
            if (index != currentMarkIndex && tickMarkDataList.Count > 0)
            {
                // The last mark is taller than the others, so the division can run past the list:
                // 253 / 24 gives 10 where the last index is 9.
                currentMarkIndex = Math.Min(index, tickMarkDataList.Count - 1);
                ShowMark(tickMarkDataList[currentMarkIndex]);
            }
            yield return null;
        }
    }

    void StopMove()
    {
        if (move != null) { StopRoutine(move); move = null; }
    }

    public bool IsMoving => move is { IsRunning: true };

    /// <summary>Puts the meter at its target and plays the medal's reveal; ends when the reveal has played.</summary>
    /// <summary>The medal's reveal is playing.</summary>
    public bool IsRevealing { get; private set; }

    public IEnumerator FinishAnimation()
    {
        StopMove();
        IsRevealing = true;
        // Held locally because AnimationSetup may clear targetMark while the tweens run, and the
        // callback below still needs the rank.
        var target = targetMark;
        if (target == null) { IsRevealing = false; yield break; }
        Place(target.ContentPositionY);
        // Colours the marks a climb cut short had left, going upward so the label ends on the
        // target's rank.
        for (int i = currentMarkIndex; i <= target.Index && i < tickMarkDataList.Count; i++) ShowMark(tickMarkDataList[i]);
        currentMarkIndex = target.Index;
        bool done = false;
        var seq = Tweens.Sequence();
        // First in the sequence, so the pieces are visible, transparent and shifted by 30 before
        // the steps that bring them to their places.
        seq.AppendCallback(() =>
        {
            medal?.Object.SetActive(true);
            line?.Object.SetActive(true);
            descriptionText?.Object.SetActive(true);
            if (descriptionText != null)
            {
                descriptionText.Content = japanese ? target.RankData.description : target.RankData.descriptionEn;
                descriptionText.RectTransform.AnchoredPosition = descriptionTextDefaultAnchorPos + new Vector2(0, 30);
                descriptionText.Color = descriptionText.Color with { A = 0 };
            }
            if (line != null)
            {
                line.RectTransform.AnchoredPosition = lineDefaultAnchorPos + new Vector2(0, 30);
                line.Color = line.Color with { A = 0 };
            }
            if (medal != null) medal.Color = medal.Color with { A = 0 };
            SoundRequests.Instance?.PlaySe("RANK_MEDAL");
        });
        if (medal != null && medalRectTransform != null)
        {
            var t = medalRectTransform;
            float angle = 0;
            seq.Append(Tween.To(() => angle, a =>
            {
                angle = a;
                // A turn about the vertical axis, seen face on, is a horizontal squash.
                t.LocalRotation = medalDefaultQuaternion * Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * MathF.PI / 180f);
            }, -540f, 1.75f).SetEase(Ease.OutCubic));
            seq.Join(medal.Fade(1f, 1.75f).SetEase(Ease.OutCubic));
        }
        // Append waits for the medal and Join runs beside the step before it: line and then
        // description take 0.3 seconds each, 2.35 in all when every piece is present.
        if (line != null)
        {
            seq.Append(line.Fade(1f, 0.3f));
            seq.Join(line.RectTransform.AnchorPos(lineDefaultAnchorPos, 0.3f));
        }
        if (descriptionText != null)
        {
            seq.Append(descriptionText.Fade(1f, 0.3f));
            seq.Join(descriptionText.RectTransform.AnchorPos(descriptionTextDefaultAnchorPos, 0.3f));
        }
        // The loop below also ends when the sequence stops being active without completing, so a
        // killed sequence does not keep the routine waiting.
        seq.OnComplete(() => done = true);
        while (!done && seq.IsActive) yield return null;
        IsRevealing = false;
    }

    /// <summary>The medal's present turn about its vertical axis, in degrees (0 facing).</summary>
    public float MedalAngle
    {
        get
        {
            if (medalRectTransform == null) return 0;
            var q = Quaternion.Inverse(medalDefaultQuaternion) * medalRectTransform.LocalRotation;
            // Y and W are the sine and cosine of half the angle, hence the factor 2. A turn of -90
            // gives -0.707 and 0.707, so -90; a turn of -540 gives 1 and 0 and reads as 180.
            return 2f * MathF.Atan2(q.Y, q.W) * 180f / MathF.PI;
        }
    }
}
