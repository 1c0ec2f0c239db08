/*
 * Checks LerpValue by stepping ramps by hand with Calc, looking at its return value, Current,
 * IsBusy and the callback count.
 */
using Marvok;

namespace Game.Tests;

public class LerpValueTests
{
    [Fact]
    public void Steps_reach_the_aim_and_the_next_step_answers_false()
    {
        var calls = new List<float>();
        var l = new LerpValue();
        l.Lerp(0, 1, 0.5f, calls.Add);
        Assert.True(l.IsBusy);
        Assert.True(l.Calc(0.3f));
        Assert.Equal(0.6f, l.Current, 5);
        // 0.6 s have passed on a 0.5 s ramp, so the value stops at 1.
        Assert.True(l.Calc(0.3f));
        Assert.Equal(1f, l.Current);
        Assert.False(l.IsBusy);
        Assert.False(l.Calc(0.3f));
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void A_zero_length_ramp_never_applies_its_aim()
    {
        var l = new LerpValue();
        l.Lerp(0, 1, 0.5f, null);
        l.Calc(0.1f);
        l.Lerp(5, 9, 0, null);
        Assert.False(l.Calc(1f));
        // Still 0.1 / 0.5 from the first ramp.
        Assert.Equal(0.2f, l.Current, 5);
        l.Reset();
        Assert.Equal(0f, l.Current);
        Assert.False(l.IsBusy);
    }
}
