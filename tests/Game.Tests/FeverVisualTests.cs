/*
 * Covers what a fever looks like: the ring of lamps, the trails flying from merges, the pulsing
 * pictures and the block glows. The layout and the colourless lamp are tested alone, the rest in
 * the game scene built by GameMainFixture. There a fever is started by adding 30 points and
 * calling CheckFever, or an effect is played directly, and the host then runs until the visuals
 * settle. The visuals must not influence the score, and their pools must not grow.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Marvok;

namespace Game.Tests;

public class FeverVisualTests
{
    /// <summary>
    /// The invariant culture keeps the decimal point the same on machines whose locale writes a
    /// comma.
    /// </summary>
    static string Points(IEnumerable<Vector2> list) =>
        string.Join(" ", list.Select(p => p.X.ToString(CultureInfo.InvariantCulture) + "," + p.Y.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// The walk starts one step past the given point. From x 40 with distance 50 it reaches 90,100;
    /// the next step passes the corner at 100 by 40 and lands on 100,60. In the last case the
    /// spacing of 10 becomes 44: 80 + 44 passes the corner by 24, giving 100,76.
    /// </summary>
    [Theory]
    // A step that lands on a corner puts its lamp 10 inside both edges.
    [InlineData(50, 50, "90,90 100,50 100,0 100,-50 90,-90 50,-100 0,-100 -50,-100 -90,-90 -100,-50 -100,0 -100,50 -90,90 -50,100")]
    // A step past a corner carries its excess onto the next edge.
    [InlineData(40, 50, "90,100 100,60 100,10 100,-40 100,-90 60,-100 10,-100 -40,-100 -90,-100 -100,-60 -100,-10 -100,40 -100,90 -60,100")]
    // Spacing below the least is raised to it.
    [InlineData(80, 10, "100,76 100,32 100,-12 100,-56 90,-90 56,-100 12,-100 -32,-100 -76,-100 -100,-80 -100,-36 -100,8 -100,52 -100,96")]
    public void The_lamps_walk_the_ring_clockwise_from_the_first(float startX, float distance, string expected)
    {
        var list = PazzleFeverNeonRoot.Layout(new Rect(-100, -100, 200, 200), new Vector2(startX, 100), distance, new Vector2(10, 10));
        Assert.Equal(expected, Points(list));
    }

    /// <summary>
    /// The pattern follows the number of finished fevers modulo three, so 3 starts over with
    /// Alternate and 4 gives Clockwise.
    /// </summary>
    [Theory]
    [InlineData(0, "Alternate")]
    [InlineData(1, "Clockwise")]
    [InlineData(2, "CounterClockwise")]
    [InlineData(3, "Alternate")]
    [InlineData(4, "Clockwise")]
    public void Each_fever_of_a_game_lights_the_ring_in_the_next_pattern(int finishedBefore, string pattern)
    {
        using var f = new GameMainFixture();
        f.Host.RunFrame();
        var ring = Scenes.FindFirst<PazzleFeverNeonRoot>(true)!;
        int n = ring.neons.Count;
        // The order checks below mean little on a short ring; the message tells which piece of the
        // setup failed to produce lamps.
        Assert.True(n > 20, $"lamps {n} template {ring.neonTemplate != null} res {ring.neonRes != null} range {ring.range}");
        f.Fever.feverCount = finishedBefore;
        f.Fever.AddPoint(30);
        Assert.True(f.Fever.CheckFever());
        Assert.Equal(pattern, ring.shownPattern.ToString());
        f.Host.RunFrame();
        // After one frame only the lamps without a start delay breathe.
        var lit = ring.neons.Where(l => l.IsLit).Select(l => l.Index).ToArray();
        // The start delays reveal the pattern: Alternate starts the even lamps together, Clockwise
        // starts at lamp 0, and in CounterClockwise no lamp is without a delay.
        var expected = pattern switch
        {
            "Alternate" => Enumerable.Range(0, n).Where(i => i % 2 == 0).ToArray(),
            "Clockwise" => new[] { 0 },
            _ => Array.Empty<int>(),
        };
        Assert.Equal(expected, lit);
        Assert.True(f.Host.RunUntil(() => ring.neons.All(l => l.IsLit), 200));
        // Neighbouring lamps take the colours in turn.
        Assert.Equal(Enumerable.Range(0, n).Select(i => i % GameMainScene.NeonColours.Length), ring.neons.Select(l => l.ColorNum));
    }

    [Fact]
    public void A_lamp_without_colours_keeps_its_own_look()
    {
        using var host = new HeadlessHost();
        var o = SceneObject.CreateUI("Neon");
        var light = o.AddComponent<Image>(i => i.Color = new Color(0.2f, 0.3f, 0.4f, 1));
        var lamp = o.AddComponent<PazzleFeverNeon>(n => { n.lightImage = light; n.param = new PazzleFeverNeonParam(); });
        lamp.Init(3);
        // With an empty parameter set there is no colour to pick, so the index is -1, and Play
        // with that index leaves the light untouched.
        Assert.Equal(-1, lamp.ColorNum);
        lamp.Play(lamp.ColorNum, 0);
        host.RunFrames(5);
        Assert.False(lamp.IsLit);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1), light.Color);
    }

    [Fact]
    public void More_scoring_merges_than_trails_fly_four_and_the_pool_still_pays_in_full()
    {
        using var f = new GameMainFixture(GameMode.Normal, false, new[] { 3, 4, 5 });
        f.Host.RunFrame();
        var effect = Scenes.FindFirst<PazzleFeverEffect>(true)!;
        var block = f.Board.MoveBlock!;
        f.Fever.AddPoint(30);
        Assert.True(f.Fever.CheckFever());
        long before = f.Score.Score;
        int arrived = 0;
        for (int i = 0; i < 5; i++)
        {
            // Score and trail are separate calls. The fifth trail finds the four slots busy and is
            // dropped without running its callback, yet its 100 is in the pool, so the payout is 5
            // * 100 = 500.
            f.Fever.AddPoolScore(100);
            effect.PlayLocus(block, () => arrived++);
        }
        Assert.Equal(4, effect.locusList.Count(l => l.IsBusy));
        Assert.True(effect.IsBusyLocus);
        Assert.True(f.Host.RunUntil(() => !effect.IsBusyLocus, 300));
        Assert.Equal(4, arrived);
        // The trails alternate their bend.
        Assert.Equal(new[] { true, false, true, false }, effect.locusList.Select(l => l.curvePlusDir));
        f.Fever.FinishFever(true);
        Assert.True(f.Host.RunUntil(() => f.Score.Score == before + 500, 600), $"score {f.Score.Score}");
    }

    [Fact]
    public void Undressing_restores_each_pulsing_picture_to_its_colour_when_the_pulse_began()
    {
        using var f = new GameMainFixture();
        f.Host.RunFrame();
        var effect = Scenes.FindFirst<PazzleFeverEffect>(true)!;
        var image = effect.fadeAnimImages[0];
        // The colour is changed before Play because that is when it is remembered. The check after
        // 20 frames makes sure that the pulse has really moved alpha, otherwise the restore would
        // prove nothing.
        image.Color = new Color(1, 0.5f, 0.5f, 0.8f);
        effect.Play();
        f.Host.RunFrames(20);
        Assert.NotEqual(0.8f, image.Color.A);
        effect.Finish();
        Assert.Equal(new Color(1, 0.5f, 0.5f, 0.8f), image.Color);
        Assert.Empty(effect.colors);
    }

    [Fact]
    public void A_growing_block_in_a_fever_takes_a_glow_from_the_pool_of_ten()
    {
        using var f = new GameMainFixture();
        f.Host.RunFrame();
        var glow = Scenes.FindFirst<PazzleFeverBlockGlow>(true)!;
        var block = f.Board.MoveBlock!;
        Assert.Equal(10, glow.images.Count);
        // Twelve requests meet ten images: the surplus two neither enlarge the pool nor fail, and
        // the glows return to it by themselves.
        for (int i = 0; i < 12; i++) glow.Play(block);
        Assert.Equal(10, glow.ActiveCount);
        Assert.True(f.Host.RunUntil(() => glow.ActiveCount == 0, 200));
    }
}
