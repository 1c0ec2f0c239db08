namespace Engine.Desktop;

/// <summary>
/// Window options from the command line: --size WxH, --screenshot PATH, --frames N, --sound-log; for
/// screenshots that come out the same on every run, --frame-time SECONDS (each frame advances the
/// clocks by this much instead of the measured time) and --seed N (the shared random generator).
/// </summary>
public sealed class DesktopOptions
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    /// <summary>Where to write a PNG of the window after <see cref="Frames"/> frames, then exit.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Frames to run before exiting; 0 runs until the window closes.</summary>
    public int Frames { get; set; }
    public string Title { get; set; } = "";
    /// <summary>Log every sound start with its frame (and the game's requests with theirs).</summary>
    public bool SoundLog { get; set; }
    /// <summary>Seconds each frame advances the clocks by, or null for the measured frame time.</summary>
    public float? FrameTime { get; set; }
    public int? Seed { get; set; }

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (args[i])
            {
                case "--size":
                {
                    var v = Next();
                    var parts = v?.Split('x', 'X');
                    if (parts is { Length: 2 } && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= 64 && h >= 64 && w <= 16384 && h <= 16384)
                    { o.Width = w; o.Height = h; }
                    else EngineLog.Warning($"--size takes WIDTHxHEIGHT (at least 64x64), not '{v}'.");
                    break;
                }
                case "--screenshot": o.ScreenshotPath = Next(); break;
                case "--sound-log": o.SoundLog = true; break;
                case "--frames":
                {
                    var v = Next();
                    if (int.TryParse(v, out var n) && n > 0) o.Frames = n;
                    else EngineLog.Warning($"--frames takes a positive number, not '{v}'.");
                    break;
                }
                case "--frame-time":
                {
                    var v = Next();
                    if (float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var t) && t > 0 && t <= 1) o.FrameTime = t;
                    else EngineLog.Warning($"--frame-time takes seconds above 0 and at most 1, not '{v}'.");
                    break;
                }
                case "--seed":
                {
                    var v = Next();
                    if (int.TryParse(v, out var n)) o.Seed = n;
                    else EngineLog.Warning($"--seed takes a whole number, not '{v}'.");
                    break;
                }
            }
        }
        if (o.ScreenshotPath != null && o.Frames == 0) o.Frames = 30;
        return o;
    }
}
