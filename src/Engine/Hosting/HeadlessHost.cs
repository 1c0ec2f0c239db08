using System.Numerics;

namespace Engine;

/// <summary>
/// Runs the frame loop with a manual clock and scripted touches, without a window or sound.
/// Each host makes a fresh runtime, so tests do not see each other's objects.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public Runtime Runtime { get; }
    public float FrameSeconds { get; set; } = 1f / 60f;
    readonly string? tempDataDir;

    public HeadlessHost(EngineOptions? options = null, IPrefsStore? prefs = null, string? assetsRoot = null)
    {
        options ??= new EngineOptions();
        if (options.DataDir == null)
        {
            tempDataDir = Path.Combine(Path.GetTempPath(), "engine-headless-" + Guid.NewGuid().ToString("N"));
            options.DataDir = tempDataDir;
        }
        options.Development ??= true;
        Runtime = HostSetup.CreateRuntime(options, headless: true, prefs, assetsRoot);
        Runtime.Time.AdvanceManualReal(0);
    }

    public AppInfo App => Runtime.App;
    public ScreenInfo Screen => Runtime.Screen;
    public SceneManager Scenes => Runtime.Scenes;
    /// <summary>Runs with the frames; set it or move it forward to look at day rules.</summary>
    public WallClock Clock => Runtime.Clock;

    /// <summary>Called after layout in every frame, where the desktop host would draw.</summary>
    public Action? Draw { get; set; }

    public void RunFrame(float? seconds = null)
    {
        var dt = seconds ?? FrameSeconds;
        Runtime.Time.AdvanceManualReal(dt);
        Runtime.Step(dt, Draw);
    }

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) RunFrame();
    }

    /// <summary>Runs frames until at least that many seconds of frame time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        RunFrames(Math.Max(frames, 1));
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    public void LoadScene(string name, LoadMode mode = LoadMode.Single) => Runtime.Scenes.Load(name, mode);

    // Scripted touches, in screen pixels with the origin at the lower left. Each call is one frame's change.
    public void TouchDown(Vector2 pos, int finger = 0) => Runtime.Input.Report(finger, true, pos);
    public void TouchMove(Vector2 pos, int finger = 0) => Runtime.Input.Report(finger, true, pos);
    public void TouchUp(Vector2 pos, int finger = 0) => Runtime.Input.Report(finger, false, pos);

    /// <summary>Turns the mouse wheel by that many notches (+1 away from the user) over a point, this frame.</summary>
    public void Wheel(Vector2 pos, float notches) => Runtime.Input.ReportScroll(pos, new Vector2(0, notches));

    /// <summary>Press and release at one point, a frame apart, then one more frame.</summary>
    public void Tap(Vector2 pos, int finger = 0)
    {
        TouchDown(pos, finger);
        RunFrame();
        TouchUp(pos, finger);
        RunFrame();
        RunFrame();
    }

    /// <summary>Converts a point of the 1080 x 1920 reference layout measured from the top left to screen pixels.</summary>
    public Vector2 FromTopLeft(float x, float y, float refWidth = 1080, float refHeight = 1920) =>
        new(x / refWidth * Screen.Width, (refHeight - y) / refHeight * Screen.Height);

    public void Pause() => Runtime.SetPaused(true);
    /// <summary>The app is closed as a window close or a termination signal closes it.</summary>
    public void Close() => Runtime.Close();
    public void Resume() => Runtime.SetPaused(false);

    public void Dispose()
    {
        if (tempDataDir != null)
        {
            try { Directory.Delete(tempDataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
