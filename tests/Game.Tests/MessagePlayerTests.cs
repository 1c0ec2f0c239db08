/*
 * Drives a MessagePlayer on a headless host and checks how it writes its text into the Text label
 * beside it. Reveal plays one text to its end and returns the distinct contents with the frames
 * taken, which the theory compares with the rows of Cases. The second test covers the automatic
 * start, the early stop and a restart.
 */
using Engine;
using Engine.UI;
using Marvok;

namespace Game.Tests;

public class MessagePlayerTests
{
    /// <summary>Every distinct text the widget shows while the player reveals, and the fixed steps it took.</summary>
    static (List<string> shown, int steps) Reveal(string text, SystemLanguage lang)
    {
        using var host = new HeadlessHost();
        host.App.SystemLanguage = lang;
        var o = SceneObject.CreateUI("Bubble");
        var label = o.AddComponent<Text>();
        var p = o.AddComponent<MessagePlayer>(m => m.playOnStart = false);
        host.RunFrame();
        p.SetBaseText(text, 12);
        p.Play();
        Assert.Equal("", label.Content);
        var shown = new List<string>();
        int steps = 0;
        // The bound of 1000 ends the loop if the player never finishes; the step count compared by
        // the caller would then be wrong.
        while (p.IsPlaying && steps < 1000)
        {
            host.RunFrame();
            steps++;
            // Consecutive repeats are dropped, so a step that leaves the label unchanged shows up
            // in the step count alone.
            if (label.Content != "" && (shown.Count == 0 || shown[^1] != label.Content)) shown.Add(label.Content);
        }
        Assert.Equal(12f, o.RectTransform!.AnchoredPosition.Y);
        return (shown, steps);
    }

    /// <summary>
    /// In the Japanese rows a character or tag takes two frames: the first row has a, b, the
    /// opening tag, c, d and the closing tag, 6 units in 12 frames. Its closing tag adds no new
    /// text because open tags are already closed on display. The English rows take 9 frames for 5
    /// units.
    /// </summary>
    public static TheoryData<string, SystemLanguage, string[], int> Cases => new()
    {
        { "ab<color=#f00>cd</color>", SystemLanguage.Japanese,
            ["a", "ab", "ab<color=#f00></color>", "ab<color=#f00>c</color>", "ab<color=#f00>cd</color>"], 12 },
        { "あい", SystemLanguage.Japanese, ["あ", "あい"], 4 },
        { "Hello", SystemLanguage.English, ["H", "He", "Hel", "Hell", "Hello"], 9 },
        { "a<size=40>b</size>c", SystemLanguage.English, ["a", "a<size=40></size>", "a<size=40>b</size>", "a<size=40>b</size>c"], 9 },
        { "a<color=#0f0><size=50>x", SystemLanguage.Japanese, ["a", "a<color=#0f0></color>", "a<color=#0f0><size=50></size></color>", "a<color=#0f0><size=50>x</size></color>"], 8 },
        { "a<size=40 b", SystemLanguage.Japanese, ["a", "a<size=40 b</size>"], 4 },
        { "一<nl>二", SystemLanguage.Japanese, ["一", "一\n", "一\n二"], 6 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_text_is_revealed_a_character_or_a_whole_tag_at_a_time_and_always_closed(string text, SystemLanguage lang, string[] expected, int steps)
    {
        var (shown, took) = Reveal(text, lang);
        Assert.Equal(expected, shown);
        Assert.Equal(steps, took);
    }

    [Fact]
    public void Play_waits_for_the_language_text_and_stop_can_finish_at_once()
    {
        using var host = new HeadlessHost();
        var o = SceneObject.CreateUI("Bubble");
        var label = o.AddComponent<Text>(t => t.Content = "abc");
        var replace = o.AddComponent<LanguageReplace>(r => r.enable = false);
        var p = o.AddComponent<MessagePlayer>();
        host.RunFrames(10);
        Assert.False(p.IsPlaying);
        Assert.Equal("abc", label.Content);
        // Setting the flag by hand stands for the finished replacement; the ten frames before it
        // must leave the player idle and the label whole.
        replace.replaced = true;
        host.RunFrame();
        Assert.True(p.IsPlaying);
        p.Stop(true);
        Assert.False(p.IsPlaying);
        Assert.Equal("abc", label.Content);
        p.Restart();
        Assert.False(p.IsPlaying);
    }
}
