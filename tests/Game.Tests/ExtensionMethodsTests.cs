/*
 * Pins down the results of the small helpers for number texts, parsing, dates, colours, shuffling,
 * sorting, enums and parent lookup. Most cases are tables of input and expected answer, chosen at
 * the edges: empty or null text, overflow, indexes out of range and counts of zero or one. Many
 * parsers answer a fallback value instead of throwing, but DateParse and HexToColor throw
 * FormatException. A host is created where a test needs the engine running, such as for scene
 * objects or the log.
 */
using Engine;
using Marvok;

namespace Game.Tests;

public class ExtensionMethodsTests
{
    /// <summary>
    /// Values up to 2048 are written out in full. Above that the number is divided by 1024 until it
    /// fits a unit and the remainder is dropped: 3000 / 1024 is 2.9, shown as "2K", and 2^63 / 2^60
    /// gives "8E".
    /// </summary>
    [Theory]
    [InlineData(2UL, "2")]
    [InlineData(1024UL, "1024")]
    [InlineData(2048UL, "2048")]
    [InlineData(4096UL, "4K")]
    [InlineData(3000UL, "2K")]
    [InlineData(1UL << 19, "512K")]
    [InlineData(1UL << 20, "1M")]
    [InlineData(1UL << 21, "2M")]
    [InlineData(1UL << 30, "1G")]
    [InlineData(1UL << 40, "1T")]
    [InlineData(1UL << 50, "1P")]
    [InlineData(1UL << 63, "8E")]
    public void Number_texts_use_units_above_2048(ulong n, string expected) =>
        Assert.Equal(expected, PazzleBlock.GetNumberString(n));

    /// <summary>
    /// The result is the power of two less one, but not below zero: 2048 is 2^11 and gives 10,
    /// while 1 and 2 both give 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(4, 1)]
    [InlineData(2048, 10)]
    public void Digit_from_number_counts_halvings(int n, int digit) =>
        Assert.Equal(digit, PazzleBlock.GetDigitFromNumber(n));

    /// <summary>
    /// 2147483648 is one more than an int can hold and so counts as bad text. A valid "-1" gives
    /// the same answer as a failure, so a caller can't tell the two apart.
    /// </summary>
    [Theory]
    [InlineData(null, -1)]
    [InlineData("", -1)]
    [InlineData("12a", -1)]
    [InlineData(" 7 ", 7)]
    [InlineData("-1", -1)]
    [InlineData("+5", 5)]
    [InlineData("-42", -42)]
    [InlineData("2147483648", -1)]
    [InlineData("1.5", -1)]
    public void ParseInt_answers_minus_one_on_bad_text(string? text, int expected) =>
        Assert.Equal(expected, text.ParseInt());

    [Fact]
    public void ParseLong_and_ParseFloat_follow_the_same_rule()
    {
        Assert.Equal(9999999999L, "9999999999".ParseLong());
        Assert.Equal(-1L, "x".ParseLong());
        // The float parser falls back to 0 where the integer ones fall back to -1.
        Assert.Equal(0f, "x".ParseFloat());
        Assert.Equal(0f, ((string?)null).ParseFloat());
        Assert.Equal(1.5f, "1.5".ParseFloat());
    }

    /// <summary>
    /// Empty parts keep their place: in "3,,4" index 1 is the empty part and answers -1, and 4
    /// stays at index 2. An index outside the parts also answers -1.
    /// </summary>
    [Theory]
    [InlineData("3,4", 2, -1)]
    [InlineData("3,,4", 1, -1)]
    [InlineData("3,,4", 2, 4)]
    [InlineData("3,4", 0, 3)]
    [InlineData("3,4", -1, -1)]
    public void ParseSplitInt_keeps_empty_parts(string text, int index, int expected) =>
        Assert.Equal(expected, text.ParseSplitInt(',', index));

    /// <summary>
    /// A number in the text is taken as the enum's value, so "6" and "BlockChain" give the same
    /// member.
    /// </summary>
    [Theory]
    [InlineData("BlockChain", MissionType.BlockChain)]
    [InlineData("6", MissionType.BlockChain)]
    [InlineData("blockchain", MissionType.GamePlay)]
    [InlineData("", MissionType.GamePlay)]
    public void ParseMissionType_is_case_sensitive_and_falls_back_to_GamePlay(string text, MissionType expected) =>
        Assert.Equal(expected, text.ParseMissionType());

    [Fact]
    public void Date_numbers_and_text()
    {
        var d = new DateTime(2024, 12, 31, 23, 45, 7);
        Assert.Equal(20241231, d.DateNumber());
        Assert.Equal(20241231, d.GetDateValue());
        Assert.Equal(2024123123, d.DateHourNumber());
        Assert.Equal("20241231234507", d.DateString());
        Assert.Equal("20240102030405", new DateTime(2024, 1, 2, 3, 4, 5).DateString());
    }

    [Fact]
    public void DateParse_round_trips_to_the_second_and_rejects_other_forms()
    {
        var now = DateTime.Now;
        var back = now.DateString().DateParse();
        // DateString stops at seconds, so the ticks below a whole second are cut from the expected
        // time before comparing.
        Assert.Equal(now.AddTicks(-(now.Ticks % TimeSpan.TicksPerSecond)), back);
        Assert.Throws<FormatException>(() => "2024-01-02".DateParse());
        Assert.Throws<FormatException>(() => "202401020304".DateParse());
    }

    [Fact]
    public void Colour_helpers()
    {
        Assert.Equal(new Color(1, 0, 0, 1), ExtensionMethods.HexToColor(0xFF0000, 255));
        Assert.Equal(new Color(0, 1, 0, 0), ExtensionMethods.HexToColor("00FF00", 0));
        Assert.Throws<FormatException>(() => ExtensionMethods.HexToColor("zz", 255));
        // Blend takes the mean of both colours. Without the override alpha is averaged too, (1 +
        // 0) / 2 = 0.5; with it the second colour's alpha, 0, is used as it is.
        var b = new Color(1, 0, 0, 1).Blend(new Color(0, 0, 1, 0), alphaOverride: false);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), b);
        Assert.Equal(0f, new Color(1, 0, 0, 1).Blend(new Color(0, 0, 1, 0), alphaOverride: true).A);
        Assert.Equal(new Color(1, 0, 0, 1), "ff0000".GetColorHtml());
    }

    /// <summary>
    /// No element may stay in its place, which is stricter than a plain random shuffle. Two
    /// elements must therefore swap for every seed, and five must form a single cycle of length 5.
    /// </summary>
    [Fact]
    public void Shuffle_makes_one_cycle_through_all_elements()
    {
        using var host = new HeadlessHost();
        for (int seed = 0; seed < 20; seed++)
        {
            Rng.Seed(seed);
            var two = new List<int> { 0, 1 };
            two.Shuffle(2);
            Assert.Equal(new[] { 1, 0 }, two);

            var five = new[] { 0, 1, 2, 3, 4 };
            five.Suffle(5);
            // Following the permutation from 0 must visit every element before returning.
            int at = 0, steps = 0;
            // The step limit ends the walk even if a faulty shuffle duplicated a value and the
            // path never came back to 0.
            do { at = five[at]; steps++; } while (at != 0 && steps < 10);
            Assert.Equal(5, steps);
        }
        var one = new List<int> { 7, 8 };
        one.Shuffle(1);
        one.Shuffle(0);
        Assert.Equal(new[] { 7, 8 }, one);
    }

    [Fact]
    public void Sort_orders_only_the_first_max_elements()
    {
        // With a count of 3 the trailing 0 stays last although it is the smallest. The second call
        // covers the whole array and sorts it downwards.
        var a = new[] { 3, 1, 2, 0 };
        a.Sort(3, upper: true);
        Assert.Equal(new[] { 1, 2, 3, 0 }, a);
        a.Sort(4, upper: false);
        Assert.Equal(new[] { 3, 2, 1, 0 }, a);
    }

    [Fact]
    public void GetEnum_logs_and_answers_the_default_on_bad_text()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Assert.Equal(MissionType.UseBomb, EnumUtil.GetEnum<MissionType>("UseBomb"));
        Assert.Equal(default, EnumUtil.GetEnum<MissionType>("nope"));
        Assert.True(log.Contains("stringからMarvok.MissionTypeに変換できませんでした。str = nope"));
    }

    [Fact]
    public void GetParentsComponent_skips_the_transform_itself()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        root.AddComponent<LerpHolder>();
        // mid carries no holder, so the search has to climb past it to root; the leaf's own holder
        // must not be the answer.
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        leaf.AddComponent<LerpHolder>();
        Assert.Same(root.GetComponent<LerpHolder>(), leaf.Transform.GetParentsComponent<LerpHolder>());
        Assert.Null(root.Transform.GetParentsComponent<LerpHolder>());
    }

    sealed class LerpHolder : Component { }
}
