/*
 * Checks PazzleScore: which score changes count as milestones, how the shown value runs up to the
 * real one, the limits of the score, and its text and chain banner. Make creates the component on
 * a headless host with a start score, and the tests then step frames and compare ScoreDisp, the
 * displayed number, with the total.
 */
using Engine;
using Marvok;

namespace Game.Tests;

public class ScoreTests
{
    static (HeadlessHost, PazzleScore) Make(long start)
    {
        var host = new HeadlessHost();
        var chain = new SceneObject("Chain");
        chain.SetActive(false);
        var s = new SceneObject("Score").AddComponent<PazzleScore>(x => x.chainAnim = chain);
        s.Init(start, 0);
        return (host, s);
    }

    /// <summary>
    /// The steps widen as the score grows. From 150,000 the next milestone is 160,000, but from
    /// 1,000,000 it is 1,100,000, so 1,099,999 sends nothing.
    /// </summary>
    [Theory]
    [InlineData(9_999, 10_000, true)]
    [InlineData(10_000, 19_999, false)]
    [InlineData(19_999, 20_000, true)]
    [InlineData(150_000, 159_999, false)]
    [InlineData(150_000, 160_000, true)]
    [InlineData(1_000_000, 1_100_000, true)]
    [InlineData(1_000_000, 1_099_999, false)]
    [InlineData(0, 999, false)]
    [InlineData(0, 1_000, true)]
    [InlineData(950_000, 1_050_000, true)]
    public void Score_milestones(long from, long to, bool sent) => Assert.Equal(sent, PazzleScore.LoggingScore(from, to));

    [Theory]
    [InlineData(5, 5)]
    [InlineData(1_000, 30)]
    [InlineData(30, 30)]
    [InlineData(1, 1)]
    public void A_count_up_takes_the_difference_in_frames_up_to_30(long add, int frames)
    {
        var (host, s) = Make(100);
        using (host)
        {
            var shown = new List<long>();
            s.AddScore(add, true);
            // AddScore already shows the first step, before a frame runs, so it is recorded here.
            // The frame that ends the count is left out: adding 5 to 100 lists 101 to 105.
            shown.Add(s.ScoreDisp);
            while (s.IsCountUp) { host.RunFrame(); if (s.IsCountUp) shown.Add(s.ScoreDisp); }
            Assert.Equal(frames, shown.Count);
            Assert.Equal(100 + add, s.ScoreDisp);
            Assert.Equal(PazzleScore.GetScoreString(100 + add), s.scoreText);
            Assert.Equal(shown.OrderBy(v => v), shown);
            if (add == 5) Assert.Equal(new long[] { 101, 102, 103, 104, 105 }, shown);
        }
    }

    [Fact]
    public void A_merge_during_a_count_up_goes_on_from_the_shown_value()
    {
        var (host, s) = Make(100);
        using (host)
        {
            s.AddScore(1_000, true);
            host.RunFrames(9);
            long shown = s.ScoreDisp;
            Assert.InRange(shown, 101, 1_099);
            s.AddScore(100, true);
            // The new count takes its first of 30 steps at once, by whole-number division. With
            // 430 shown it would go to 430 + 770 / 30 = 455.
            Assert.Equal(shown + (1_200 - shown) / 30, s.ScoreDisp);
            host.RunFrames(30);
            Assert.Equal(1_200, s.ScoreDisp);
            Assert.Equal("1,200", s.scoreText);
        }
    }

    [Fact]
    public void The_score_stays_between_0_and_the_maximum_and_a_new_game_counts_down()
    {
        var (host, s) = Make(0);
        using (host)
        {
            Assert.Equal(0, s.SetScore(-5, false, true, false));
            // The sum itself still fits in a long, so it is the score's own maximum that applies
            // here.
            Assert.Equal(s.scoreMax, s.AddScore(long.MaxValue - 10, false));
            Assert.Equal(s.scoreMax, s.AddScore(5, false));
            s.Reset();
            Assert.Equal(0, s.Score);
            Assert.Equal(0, s.TurnScore);
            // The score is 0 straight after Reset, but the text is checked only after two frames.
            host.RunFrames(2);
            Assert.Equal("0", s.scoreText);
        }
    }

    [Fact]
    public void Score_text_and_chain_banner()
    {
        Assert.Equal("1,234,567", PazzleScore.GetScoreString(1_234_567));
        var (host, s) = Make(0);
        using (host)
        {
            // A chain of one shows no banner.
            s.PlayChainAnim(1);
            Assert.False(s.chainAnim!.ActiveSelf);
            s.PlayChainAnim(3);
            Assert.True(s.chainAnim.ActiveSelf);
            Assert.Equal("3chain", s.chainText);
        }
    }
}
