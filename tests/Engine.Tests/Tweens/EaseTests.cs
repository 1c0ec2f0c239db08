/*
 * Checks the easing curves against a table of midpoints, then the swing count of the flash eases,
 * and finally a flash tween running in a host. The table feeds the theory through Cases, and a
 * separate test compares its keys with the enum, so an ease without a row fails instead of going
 * unchecked.
 */
using Engine.Tweening;

namespace Engine.Tests;

public class EaseTests
{
    // Value at t = 0.5 for every ease.
    static readonly Dictionary<Ease, float> Half = new()
    {
        [Ease.Linear] = 0.5f,
        [Ease.InSine] = 0.2928932f, [Ease.OutSine] = 0.7071068f, [Ease.InOutSine] = 0.5f,
        [Ease.InQuad] = 0.25f, [Ease.OutQuad] = 0.75f, [Ease.InOutQuad] = 0.5f,
        [Ease.InCubic] = 0.125f, [Ease.OutCubic] = 0.875f, [Ease.InOutCubic] = 0.5f,
        [Ease.InQuart] = 0.0625f, [Ease.OutQuart] = 0.9375f, [Ease.InOutQuart] = 0.5f,
        [Ease.InQuint] = 0.03125f, [Ease.OutQuint] = 0.96875f, [Ease.InOutQuint] = 0.5f,
        [Ease.InExpo] = 0.03125f, [Ease.OutExpo] = 0.96875f, [Ease.InOutExpo] = 0.5f,
        [Ease.InCirc] = 0.1339746f, [Ease.OutCirc] = 0.8660254f, [Ease.InOutCirc] = 0.5f,
        [Ease.InBack] = -0.0876975f, [Ease.OutBack] = 1.0876975f, [Ease.InOutBack] = 0.5f,
        [Ease.InElastic] = -0.015625f, [Ease.OutElastic] = 1.015625f, [Ease.InOutElastic] = 0.5f,
        [Ease.InBounce] = 0.234375f, [Ease.OutBounce] = 0.765625f, [Ease.InOutBounce] = 0.5f,
        [Ease.Flash] = 0.5f, [Ease.InFlash] = 0.25f, [Ease.OutFlash] = 0.75f, [Ease.InOutFlash] = 0.5f,
    };

    /// <summary>
    /// xUnit reads this by name through MemberData and makes one test case per table row.
    /// </summary>
    public static TheoryData<Ease, float> Cases()
    {
        var d = new TheoryData<Ease, float>();
        foreach (var (e, v) in Half) d.Add(e, v);
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Ease_starts_at_0_ends_at_1_and_has_its_midpoint(Ease ease, float half)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 5);
        // Compared to four decimals, since the table holds rounded values such as 0.2928932.
        Assert.Equal(half, EaseFunctions.Evaluate(ease, 0.5f), 4);
    }

    [Fact]
    public void Every_ease_is_in_the_table()
    {
        // Both sides are sorted because neither the enum's order nor the dictionary's matters,
        // only that they hold the same members.
        Assert.Equal(Enum.GetValues<Ease>().OrderBy(e => e), Half.Keys.OrderBy(e => e));
    }

    [Fact]
    public void Back_overshoots_past_the_end_then_settles()
    {
        // Samples run from 0.01 to 0.99 and leave out the ends, where the value is exact. The last
        // one must still lie above 1, which shows that the curve returns to its end from above.
        var samples = Enumerable.Range(1, 99).Select(i => EaseFunctions.Evaluate(Ease.OutBack, i / 100f)).ToList();
        Assert.True(samples.Max() > 1.05f);
        Assert.True(samples[^1] > 1f && samples[^1] < 1.01f);
    }

    // Each swing runs from one end to the other; an even count comes back to the start.
    [Theory]
    [InlineData(Ease.Flash, 2, new[] { 0.25f, 0.5f, 0.75f, 1f }, new[] { 0.5f, 1f, 0.5f, 0f })]
    [InlineData(Ease.Flash, 3, new[] { 0.5f, 0.6f, 0.9f, 1f }, new[] { 0.5f, 0.2f, 0.7f, 1f })]
    [InlineData(Ease.InFlash, 2, new[] { 0.25f, 0.75f }, new[] { 0.25f, 0.75f })]
    [InlineData(Ease.OutFlash, 2, new[] { 0.25f, 0.75f }, new[] { 0.75f, 0.25f })]
    [InlineData(Ease.InOutFlash, 3, new[] { 1f / 6, 1f / 3, 0.5f, 2f / 3, 0.99f, 1f }, new[] { 0.5f, 1f, 0.5f, 0f, 0.9982f, 1f })]
    [InlineData(Ease.InOutFlash, 1, new[] { 0.25f, 0.5f }, new[] { 0.125f, 0.5f })]
    // Other eases take no count.
    [InlineData(Ease.Linear, 4, new[] { 0.25f, 1f }, new[] { 0.25f, 1f })]
    public void Flash_eases_swing_their_count_of_times(Ease ease, int flashes, float[] at, float[] expected)
    {
        // Time multiplied by the count gives the swing and the place in it. Flash with 3 at 0.6 is
        // 1.8: 0.8 into the second swing, which runs back, hence 0.2. InOutFlash with 3 at 0.99 is
        // 0.97 into the last swing, and 1 - 2 * 0.03 * 0.03 = 0.9982.
        for (int i = 0; i < at.Length; i++)
            Assert.True(MathF.Abs(expected[i] - EaseFunctions.Evaluate(ease, at[i], flashes)) < 1e-3f,
                $"{ease} x{flashes} at {at[i]}: {EaseFunctions.Evaluate(ease, at[i], flashes)}, expected {expected[i]}");
    }

    [Fact]
    public void A_two_flash_tween_blinks_and_comes_back()
    {
        using var host = new HeadlessHost();
        float v = 0;
        // Two swings in one second: up to 1 at frame 30, halfway back at frame 45, and at the
        // start value from frame 60. The tween completes at 0 although its end value is 1.
        var t = Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Flash, 2);
        Assert.Equal(2, t.Flashes);
        host.RunFrames(30);
        Assert.Equal(1f, v, 3);
        host.RunFrames(15);
        Assert.Equal(0.5f, v, 3);
        host.RunFrames(20);
        Assert.Equal(0f, v, 3);
        Assert.True(t.IsComplete);
    }
}
