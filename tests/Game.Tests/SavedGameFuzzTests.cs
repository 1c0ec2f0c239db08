using System.Text;
using Engine;
using Marvok;

namespace Game.Tests;

/// <summary>
/// Seeded damage to real saved-game texts: each case is restored into "GameMain" and played a few
/// frames. No exception may escape, nothing restored may be out of range, and the stored slot
/// stays as it was until a save.
/// </summary>
public class SavedGameFuzzTests
{
    static readonly string[] Seeds =
    {
        "0@1234@100@0@2@3,7,0|0_0_0_2|1_0_0_3,0-0,4_0|0|0|1|_,,",
        "0@500@500@1@0@2,8,2_5_1300_4|0_0_0_1|0_1_190_2|4_0_0_6,,3_7|0|0|0|_,,",
        "0@900@40@0@1@1,9,0|1_0_0_3|2_0_0_5|3_0_0_7,,2_30|5000|640|2|_,1_|,",
        "1@77@77@2@3@0,6,0|2_0_0_0|2_1_190_1|2_2_380_2|2_3_570_3|2_4_760_4|2_5_950_5,,0_0|0|0|0|_,,",
    };

    static readonly string[] Numbers =
    {
        "-1", "0", "1", "5", "6", "29", "30", "-2147483648", "2147483647", "2147483648",
        "9223372036854775807", "-9223372036854775808", "99999999999999999999", "", "x", " 3", "+4", "1e3", "0x10", "٣",
    };

    const string Separators = "@,|_-";

    static string Mutate(Random rng, string text)
    {
        var sb = new StringBuilder(text);
        int edits = 1 + rng.Next(3);
        for (int e = 0; e < edits && sb.Length > 0; e++)
        {
            int at = rng.Next(sb.Length);
            switch (rng.Next(6))
            {
                case 0:
                {
                    // A number replaced by one at or past a limit, or by no number at all.
                    int start = at;
                    while (start > 0 && !Separators.Contains(sb[start - 1])) start--;
                    int end = at;
                    while (end < sb.Length && !Separators.Contains(sb[end])) end++;
                    sb.Remove(start, end - start).Insert(start, Numbers[rng.Next(Numbers.Length)]);
                    break;
                }
                case 1: sb.Insert(at, Separators[rng.Next(Separators.Length)]); break;
                case 2: sb.Remove(at, 1); break;
                case 3: sb[at] = Separators[rng.Next(Separators.Length)]; break;
                case 4: sb.Length = at; break;
                default:
                {
                    // Many copies of one block entry: more blocks than the board holds.
                    var s = sb.ToString();
                    int bar = s.IndexOf('|');
                    if (bar < 0) break;
                    int next = s.IndexOfAny(new[] { '|', ',' }, bar + 1);
                    if (next < 0) break;
                    var entry = s[bar..next];
                    sb.Insert(next, string.Concat(Enumerable.Repeat(entry, 1 + rng.Next(12))));
                    break;
                }
            }
        }
        return sb.ToString();
    }

    [Fact]
    public void Damaged_saved_games_never_throw_hang_or_change_the_store()
    {
        var rng = new Random(20261227);
        var cases = new List<string>();
        for (int i = 0; i < 300; i++) cases.Add(Mutate(rng, Seeds[i % Seeds.Length]));

        // The first restore also compiles the scene's code; it runs before the guard starts timing cases.
        Assert.Null(RunCase(Seeds[0]));
        foreach (var text in cases)
        {
            string? failure = null;
            // A hang would stop this thread, not the test run.
            var worker = new Thread(() =>
            {
                try { failure = RunCase(text); }
                catch (Exception e) { failure = e.GetType().Name + ": " + e.Message; }
            });
            worker.Start();
            Assert.True(worker.Join(TimeSpan.FromSeconds(1)), $"restoring \"{text}\" did not end");
            Assert.True(failure == null, $"\"{text}\": {failure}");
        }
    }

    static string? RunCase(string text)
    {
        using var log = new LogCapture();
        using var f = new SavedGameFixture(text);
        string slot = Prefs.GetString("SuspendedData_" + SavedGameFixture.Stage.Data.Id);
        int marker = Prefs.GetInt("Suspended_" + SavedGameFixture.Stage.Data.Id);
        f.Host.RunFrames(20);
        if (log.Messages().FirstOrDefault(m => m.Contains("Exception")) is { } ex) return ex;
        if (f.Score.Score < 0 || f.Score.TurnScore < 0) return "negative score";
        if (f.Main.ContinueCount < 0 || f.Controller.PauseCount < 0) return "negative counter";
        if (f.Manager.BlockDigitMax is < 0 or > PazzleBlock.DIGIT_MAX || f.Manager.CreateBlockDigit is < 0 or > PazzleBlock.DIGIT_MAX) return "digit out of range";
        if (f.Manager.ExistBlocks().Any(b => b.NumberDigit is < 0 or > PazzleBlock.DIGIT_MAX || b.PosX < 0 || b.PosX >= f.Board.lanes.Count)) return "block out of range";
        if (f.Board.lanes.Any(l => l.blocks.Count > f.Manager.blockLengthY + 1)) return "lane over full";
        if (f.Fever.RestSec > f.Fever.durationSec) return "fever too long";
        if (Prefs.GetString("SuspendedData_" + SavedGameFixture.Stage.Data.Id) != slot
            || Prefs.GetInt("Suspended_" + SavedGameFixture.Stage.Data.Id) != marker) return "the stored slot changed without a save";
        return null;
    }
}
