/*
 * Runs the fever rules without the full game: gathering points, starting a fever, pooling its
 * score, paying the pool out and saving. FeverFixture wires the components under one scene object
 * and offers Run, which plays a short script of steps, so a table row can describe a whole game
 * sequence. Points fill the gauge, but a fever starts only when CheckFever is called with enough
 * of them. Scores made during a fever go to Pool and reach Score later, through the hand-over or
 * earlier if something forces it.
 */
using Engine;
using Marvok;

namespace Game.Tests;

/// <summary>Fever rules on their own: score, pool, gauge, dressing, controller and the board's hooks.</summary>
sealed class FeverFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly PazzleFever Fever;
    public readonly PazzleFeverScore Pool;
    public readonly PazzleScore Score;
    public readonly PazzleController Controller;
    public readonly PazzleGameHooks Hooks = new();

    public FeverFixture()
    {
        var root = new SceneObject("Puzzle");
        var poolRoot = new SceneObject("PoolRoot", root.Transform);
        poolRoot.SetActive(false);
        var gaugeObj = SceneObject.CreateUI("Gauge", root.Transform);
        var bar = SceneObject.CreateUI("Bar", gaugeObj.Transform);
        // The full width of 820 is what the gauge tests calculate with: 20 when empty, plus 800
        // times the filled share.
        bar.RectTransform.SizeDelta = new System.Numerics.Vector2(820, 30);
        Controller = root.AddComponent<PazzleController>();
        Score = root.AddComponent<PazzleScore>();
        Pool = root.AddComponent<PazzleFeverScore>(p => p.root = poolRoot);
        var gauge = gaugeObj.AddComponent<PazzleFeverGauge>(g => g.gaugeImage = bar.RectTransform);
        var effect = root.AddComponent<PazzleFeverEffect>();
        Fever = root.AddComponent<PazzleFever>(f => { f.score = Pool; f.gauge = gauge; f.effect = effect; });
        Score.Init(0, 0);
        Host.RunFrame();
    }

    /// <summary>A scoring merge as the board makes it: numbers through the fever, then pool or score.</summary>
    public void Merge(params ulong[] numbers)
    {
        long s = 0;
        // The hook applies the fever's bonus: a 4 counts as 4 normally and as 8 during a fever.
        foreach (var n in numbers) s += Hooks.GetAddScore(n);
        if (Hooks.IsFever)
        {
            Hooks.AddPoolScore(s);
            Fever.UpdatePoolScoreDisp(false);
        }
        else Hooks.PlayDisplay(Hooks.ScoreDispStart, Hooks.AddScore(s));
    }

    /// <summary>
    /// Steps are separated by spaces: a letter, then its number if it takes one. Example: "P30 C M4
    /// F610" fills the gauge, starts a fever, pools 8 and runs just past its end. An unknown letter
    /// throws.
    /// </summary>
    public void Run(string script)
    {
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string arg = step[1..];
            switch (step[0])
            {
                case 'P': Hooks.FeverAddPoint(int.Parse(arg)); break;   // gauge points
                case 'C': Hooks.CheckFever(); break;                    // a chain ended
                case 'M': Merge(ulong.Parse(arg)); break;               // one scoring merge
                case 'F': Host.RunFrames(int.Parse(arg)); break;        // frames (one fixed step each)
                case 'Z': Controller.SetPause(true, true, false); break;
                case 'R': Controller.SetPause(false, true, false); break;
                case 'E': Fever.FinishGame(); break;                    // the result opens
                case 'S': Saved = Fever.GetSuspended(); break;          // a save
                default: throw new ArgumentException(step);
            }
        }
    }

    /// <summary>
    /// Holds the text of the latest S step and is null until one has run.
    /// </summary>
    public string? Saved;

    public void Dispose() => Host.Dispose();
}

public class FeverTests
{
    // Fever lasts 600 fixed steps; its pool is handed over about 30 frames later ("Finish").
    [Theory]
    [InlineData("P29 C", false, 29, 0, 0, 0)]
    [InlineData("P29 C P2", false, 31, 0, 0, 0)]
    [InlineData("P29 C P2 C", true, 31, 0, 0, 0)]
    [InlineData("P30 M4", false, 30, 4, 0, 0)]
    [InlineData("P30 M4 C M4 M16", true, 30, 4, 40, 0)]
    [InlineData("P30 C M4 P5", true, 30, 0, 8, 0)]
    [InlineData("P30 C M4 F590", true, 30, 0, 8, 0)]
    [InlineData("P30 C M4 F700", false, 0, 8, 0, 1)]
    [InlineData("P30 C M4 F610", false, 0, 0, 8, 1)]
    [InlineData("P30 C Z F600 R F300", true, 30, 0, 0, 0)]
    [InlineData("P30 C Z F600 R F700", false, 0, 0, 0, 1)]
    [InlineData("P30 C M4 E", false, 0, 8, 0, 1)]
    [InlineData("P30 C M4 F610 E", false, 0, 8, 0, 1)]
    [InlineData("P30 C M4 F610 P30 C", true, 30, 8, 0, 1)]
    [InlineData("P30 C M4 F610 P30 C M2 E", false, 0, 12, 0, 2)]
    [InlineData("P30 C M4 F610 S", false, 0, 8, 0, 1)]
    public void Fever_sequences(string script, bool fever, int points, long score, long pool, int count)
    {
        using var f = new FeverFixture();
        f.Run(script);
        Assert.Equal(fever, f.Fever.IsFever);
        Assert.Equal(points, f.Fever.CurrentPoint);
        Assert.Equal(score, f.Score.Score);
        Assert.Equal(pool, f.Pool.ScorePool);
        Assert.Equal(count, f.Fever.FeverCount);
    }

    [Fact]
    public void A_save_during_the_hand_over_writes_the_pool_into_the_score_first()
    {
        using var f = new FeverFixture();
        f.Run("P30 C M4 F610 S");
        // The fields are points, milliseconds left, pool and finished fevers. The pool is already
        // 0 in the save, and the further 60 frames prove that the 8 isn't paid a second time.
        Assert.Equal("0|0|0|1|", f.Saved);
        Assert.False(f.Pool.IsBusy);
        f.Host.RunFrames(60);
        Assert.Equal(8, f.Score.Score);
    }

    [Fact]
    public void A_running_fever_is_saved_with_its_time_left_and_restored_only_when_the_points_still_reach()
    {
        using var f = new FeverFixture();
        f.Run("P30 C M4 F300 S");
        // After 300 of 600 steps five seconds remain; rounding may lose one millisecond.
        Assert.Matches(@"^30\|(4999|5000)\|8\|0\|$", f.Saved);

        using var g = new FeverFixture();
        Assert.True(g.Fever.SetSuspended("30|1|8|0|"));
        Assert.True(g.Fever.IsFever);
        Assert.Equal(8, g.Pool.ScorePool);
        // The 30 saved points no longer reach 40, so the fever and its pool are dropped while the
        // count of 2 is kept. The call still answers true; only the text with too few fields is
        // refused.
        g.Fever.requiredPoint = 40;
        g.Fever.Reset();
        Assert.True(g.Fever.SetSuspended("30|5000|8|2|"));
        Assert.False(g.Fever.IsFever);
        Assert.Equal(0, g.Pool.ScorePool);
        Assert.Equal(2, g.Fever.FeverCount);
        Assert.False(g.Fever.SetSuspended("30|5000|8"));
    }

    [Fact]
    public void The_gauge_moves_over_half_a_second_and_shows_the_time_left_during_a_fever()
    {
        using var f = new FeverFixture();
        var gauge = f.Fever.gauge!;
        Assert.Equal(20f, gauge.Width);
        f.Run("P15");
        f.Host.RunFrames(15);
        // Half of the points aim at 20 + 800 / 2 = 420. After 15 of the 30 frames the bar is
        // halfway from 20, near 220.
        Assert.InRange(gauge.Width, 215f, 225f);
        f.Host.RunFrames(15);
        Assert.Equal(420f, gauge.Width, 2);
        f.Run("P15 C F300");
        Assert.True(gauge.feverLook);
        Assert.InRange(gauge.Width, 415f, 425f);
    }
}
