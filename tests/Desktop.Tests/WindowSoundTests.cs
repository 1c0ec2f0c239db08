using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>Sound in the real window: every request starts its clip in the frame it was made, with or without a sound card.</summary>
public sealed class WindowSoundTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "window-sound-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public void Music_and_effects_start_within_a_frame_of_their_request()
    {
        // The demo starts a fever at frame 90: the main music first, then the fever music.
        var r = AppRunner.RunWindowed("--mode", "normal", "--demo", "fever", "--frames", "150", "--sound-log", "--data-dir", dir);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        Assert.Matches("sound device: (raylib mixer|none)", r.StdErr);
        var requests = Regex.Matches(r.StdErr, @"sound request (?:music|effect) (\w+) frame (\d+)").Select(m => (id: m.Groups[1].Value, frame: int.Parse(m.Groups[2].Value))).ToList();
        var starts = Regex.Matches(r.StdErr, @"sound start (\w+) frame (\d+)").Select(m => (clip: m.Groups[1].Value, frame: int.Parse(m.Groups[2].Value))).ToList();
        Assert.Equal(new[] { "MAIN", "FEVER" }, requests.Select(q => q.id).Where(id => id is "MAIN" or "FEVER"));
        // These rows play the clip of their own name.
        foreach (var (id, frame) in requests.Where(q => q.id is "MAIN" or "FEVER" or "DROP"))
            Assert.Contains(starts, s => s.clip == id && s.frame >= frame && s.frame <= frame + 1);
    }
}
