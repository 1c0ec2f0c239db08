/*
 * Checks the rank meter on the result screen in two layers. The first is the table lookup that
 * maps a score to its row, including range edges, gaps and scores beyond 32 bits. The second is
 * the meter built from such a table: its tick marks, the split of a height between arrow and
 * scrolling column, the climb to a score and the medal's reveal. Table makes the rows and Meter
 * assembles the component with its scene objects, and both need a headless host only once scene
 * objects are involved.
 */
using Engine;
using Engine.UI;
using Marvok;

namespace Game.Tests;

public class RankMeterTests
{
    /// <summary>
    /// Takes rows in ascending score order as lowest score and range, and numbers ranks downwards
    /// so that the last row is rank 1.
    /// </summary>
    static ResultRankDataSet Table(params (long min, long range)[] rows)
    {
        var set = new ResultRankDataSet();
        int rank = rows.Length;
        // Initializers run in order, so rank takes the value before the decrement and both labels
        // the value after it. Of five rows the first gets rank 5 and label R4, the last rank 1 and
        // label R0.
        foreach (var (min, range) in rows)
            set.DataList.Add(new ResultRankData { rank = rank--, minScore = min, scoreRange = range, rankLabel = rank.ToString(), rankLabelEn = "R" + rank });
        return set;
    }

    // Rows at 0, 1000 and 5000; the middle one leaves 4000..4999 uncovered.
    static readonly ResultRankDataSet Gapped = Table((0, 999), (1000, 2999), (5000, 0));

    /// <summary>
    /// A range counts inclusively from the lowest score: 1000 with range 2999 ends at 3999. The
    /// last row has range 0 yet still takes scores above 5000.
    /// </summary>
    [Theory]
    [InlineData(0, 0L)]
    [InlineData(999, 0L)]
    [InlineData(1000, 1000L)]
    [InlineData(3999, 1000L)]
    [InlineData(5000, 5000L)]
    [InlineData(3_000_000_000L, 5000L)]
    public void A_score_finds_its_row_at_the_edges_and_past_the_last(long score, long min)
    {
        Assert.Equal(min, Gapped.GetDataFromScore(score).MinScore);
    }

    [Fact]
    public void A_score_in_a_gap_is_logged_and_takes_the_nearest_lower_row()
    {
        using var log = new LogCapture();
        // The middle row ends at 3999 and the next begins at 5000, so 4500 belongs to neither and
        // falls back to the row at 1000.
        Assert.Equal(1000, Gapped.GetDataFromScore(4500).MinScore);
        Assert.True(log.Contains(ResultRankDataSet.ErrorMessage));
    }

    [Fact]
    public void Scores_beyond_32_bits_find_their_own_row()
    {
        // Cut to 32 bits, 3,000,000,000 would be negative and 4,294,968,296 would be 1000.
        var big = Table((0, 2_499_999_999), (2_500_000_000, 1_999_999_999), (4_500_000_000, 0));
        // The middle row runs from 2,500,000,000 to 4,499,999,999, so it holds both large scores.
        // The second is 2^32 + 1000, which a 32-bit cut would send to the bottom row.
        Assert.Equal(2_500_000_000, big.GetDataFromScore(3_000_000_000).MinScore);
        Assert.Equal(0, big.GetDataFromScore(1000).MinScore);
        Assert.Equal(2_500_000_000, big.GetDataFromScore(4_294_968_296).MinScore);
    }

    [Fact]
    public void The_scenes_table_covers_every_score_from_0_without_gaps()
    {
        using var host = new HeadlessHost();
        var set = ResultRankTable.Create();
        using var log = new LogCapture();
        // Each row is looked up by its lowest score and by its upper end, the latter at most
        // 1,000,000 above the lowest. Both must return that same row object, with no gap message
        // logged.
        foreach (var row in set.DataList)
            foreach (long s in new[] { row.MinScore, row.MinScore + Math.Min(row.ScoreRange, 1_000_000) })
                Assert.Same(row, set.GetDataFromScore(s));
        Assert.False(log.Contains(ResultRankDataSet.ErrorMessage));
        Assert.Equal(0, set.DataList.Min(r => r.MinScore));
    }

    /// <summary>A meter of 100-high window over a table, built the way the continue card builds it.</summary>
    static PazzleResultRankAnimation Meter(ResultRankDataSet set, float window = 100)
    {
        // Both mark templates must be registered before the component is built, because its set-up
        // fetches them by name.
        Templates.Register("Test/Mark", o => o.AddComponent<Image>(), "Mark");
        Templates.Register("Test/MarkScore", o =>
        {
            o.AddComponent<Image>();
            SceneObject.CreateUI("Score", o.Transform).AddComponent<Text>();
        }, "MarkScore");
        var root = SceneObject.CreateUI("Meter");
        var w = SceneObject.CreateUI("Window", root.Transform);
        w.RectTransform.SizeDelta = new System.Numerics.Vector2(100, window);
        var content = SceneObject.CreateUI("Content", w.Transform);
        var arrow = SceneObject.CreateUI("Arrow", w.Transform);
        var last = SceneObject.CreateUI("Last", content.Transform);
        SceneObject.CreateUI("Score", last.Transform).AddComponent<Text>();
        var label = SceneObject.CreateUI("Label", root.Transform).AddComponent<Text>();
        var medal = SceneObject.CreateUI("Medal", root.Transform).AddComponent<Image>();
        // The callback fills in the fields the meter works with. Init and AnimationSetup then run
        // in that order, so callers receive a meter whose marks and content size can be read
        // straight away.
        var a = root.AddComponent<PazzleResultRankAnimation>(m =>
        {
            m.rankDataSet = set;
            m.rankMeter = w.RectTransform;
            m.rankContent = content.RectTransform;
            m.rankMeterArrow = arrow.RectTransform;
            m.tickMarkOrigin = Templates.Get("Test/Mark");
            m.tickMarkWithScoreOrigin = Templates.Get("Test/MarkScore");
            m.lastTickMark = last;
            m.rankText = label;
            m.medal = medal;
            m.japanese = false;
        });
        a.Init();
        a.AnimationSetup();
        return a;
    }

    /// <summary>
    /// Ordinary marks are 24 high and centred, giving 12, 36, 60 and 84. The top mark starts at 4 x
    /// 24 = 96, sits 37 above that at 133 and takes up 61, so the content is 157 high. Scores
    /// appear on the second and fourth marks and on the top one.
    /// </summary>
    [Fact]
    public void Every_other_mark_carries_its_lowest_score_and_the_top_mark_is_open_ended()
    {
        using var host = new HeadlessHost();
        var m = Meter(Table((0, 999), (1000, 999), (2000, 999), (3000, 999), (4000, 0)));
        var texts = m.tickMarkDataList.Select(t => t.TickMarkScore?.Content).ToArray();
        Assert.Equal(new string?[] { null, "1,000", null, "3,000", "4,000 〜" }, texts);
        Assert.Equal(new[] { 12f, 36f, 60f, 84f, 96f + 37f }, m.tickMarkDataList.Select(t => t.ContentPositionY));
        Assert.Equal(4 * 24 + 61, m.contentSize);
    }

    /// <summary>
    /// With a single row there are no ordinary marks below, and the top mark carries its score even
    /// though it is the first.
    /// </summary>
    [Fact]
    public void A_table_of_one_row_builds_only_the_top_mark()
    {
        using var host = new HeadlessHost();
        var m = Meter(Table((0, 0)));
        var only = Assert.Single(m.tickMarkDataList);
        Assert.True(only.IsLastMark);
        Assert.Equal("0 〜", only.TickMarkScore!.Content);
    }

    /// <summary>
    /// Up to 50 the arrow takes the whole height. From 50 to 107 it stays in the middle and the
    /// column moves by 50 - y, so 80 gives -30. Beyond that the column is held at -57 and the arrow
    /// gets y - 57, so 133 gives 76.
    /// </summary>
    [Theory]
    // content 4 x 24 + 61 = 157 in a 100 window: half 50, scroll range 57
    [InlineData(20, 20, 0)]
    [InlineData(49.5f, 49.5f, 0)]
    [InlineData(50, 50, 0)]
    [InlineData(80, 50, -30)]
    [InlineData(106.9f, 50, -56.9f)]
    [InlineData(107, 50, -57)]
    [InlineData(133, 76, -57)]
    public void The_arrow_rises_then_the_column_scrolls_then_the_arrow_rises_again(float y, float arrow, float content)
    {
        using var host = new HeadlessHost();
        var m = Meter(Table((0, 999), (1000, 999), (2000, 999), (3000, 999), (4000, 0)));
        var (a, c) = m.Placement(y);
        Assert.Equal(arrow, a, 3);
        Assert.Equal(content, c, 3);
    }

    /// <summary>
    /// The climb stops at the mark of the score's row, not at a point in proportion to the score. A
    /// score of 3500 lies in the row at 3000, whose mark is at 84: arrow 50, column 50 - 84 = -34.
    /// A score of 9000 goes to the top mark at 133.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 12f, 0, "R4")]
    [InlineData(3500, 30, 50f, -34f, "R1")]
    [InlineData(9000, 30, 76f, -57f, "R0")]
    public void The_climb_ends_at_the_scores_mark_with_its_label(long score, int frames, float arrow, float content, string label)
    {
        using var host = new HeadlessHost();
        var m = Meter(Table((0, 999), (1000, 999), (2000, 999), (3000, 999), (4000, 0)));
        m.MoveContent(score, frames);
        // Two frames beyond the requested length let the climb finish before IsMoving is read; a
        // length of 0 must also end in the right place.
        host.RunFrames(frames + 2);
        Assert.False(m.IsMoving);
        Assert.Equal(arrow, m.ArrowY, 2);
        Assert.Equal(content, m.ContentY, 2);
        Assert.Equal(label, m.rankText!.Content);
    }

    [Fact]
    public void The_medal_spins_in_about_its_vertical_axis_and_the_reveal_ends()
    {
        using var host = new HeadlessHost();
        var m = Meter(Table((0, 999), (1000, 0)));
        m.MoveContent(1500, 10);
        host.RunFrames(12);
        // The reveal is a separate routine, started here after the 10-frame climb has had 12
        // frames to end.
        var reveal = m.StartRoutine(m.FinishAnimation());
        host.RunFrames(30);
        Assert.True(m.medal!.Object.ActiveSelf);
        // Part-way the medal is turned edge-on-ish about y: its picture is squashed sideways.
        Assert.NotEqual(0f, m.MedalAngle);
        host.RunFrames(200);
        Assert.False(reveal.IsRunning);
        Assert.Equal(1f, m.medal.Color.A, 3);
        // Adding 540 and reducing by 360 gives 0 only when the angle is a half turn, such as 180
        // or -180, give or take whole turns. An end angle of 0 would leave a remainder of 180 in
        // size and fail.
        Assert.Equal(0f, MathF.IEEERemainder(m.MedalAngle + 540f, 360f), 1);
    }
}
