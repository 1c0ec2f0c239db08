using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Runs the engine's frame loop in a native window. The game sits in the largest 9:16 area of
/// the window (bars around it); that area is the engine's screen, in pixels. The left mouse
/// button is finger 0. Minimising or leaving the window pauses the app; closing it, SIGTERM,
/// Ctrl+C and a window lost under the app all pause (so the game can save) and then quit.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public static readonly Engine.Color BarColor = Engine.Color.FromHex(0x101014);

    public Runtime Runtime { get; }
    public DesktopOptions Options { get; }
    public FontLibrary Fonts { get; }
    /// <summary>Text measuring with the fonts the host draws with.</summary>
    public ITextMeasurer TextMeasurer => Fonts;
    /// <summary>Sound through raylib; silent until the window opens, or when there is no sound device.</summary>
    public RaylibAudio Audio { get; private set; } = RaylibAudio.Silent;

    /// <summary>The frame's main drawing (the UI's canvases), asked for after layout.</summary>
    public Func<DrawList?>? DrawListProvider { get; set; }
    /// <summary>Drawn over the main list, in order, into a list sized to the screen (overlays, adverts).</summary>
    public List<Action<DrawList>> ExtraDraw { get; } = new();

    /// <summary>The game area in window pixels, top-left origin.</summary>
    public Rect GameArea { get; private set; }
    public int FrameCount { get; private set; }

    /// <summary>Frames toward --frames: those while the runtime holds the count are left out.</summary>
    public int CountedFrames { get; private set; }
    /// <summary>Called after each frame has been handed to the display, with its number (from 1).</summary>
    public event Action<int>? FramePresented;

    readonly DrawList overlay = new();
    DrawListRenderer? renderer;
    readonly MouseTracker mouse = new();
    X11RawClicks? rawClicks;
    bool hadFocus, windowOpen;
    int targetFps = -1;
    // The screens fit their layouts to the window's shape at start-up; only that shape fills the window.
    (int W, int H)? startShape;
    double firstFrameAt;

    public DesktopHost(EngineOptions options, IPrefsStore? prefs = null, string? assetsRoot = null)
    {
        Options = DesktopOptions.Parse(options.Rest);
        Runtime = HostSetup.CreateRuntime(options, headless: false, prefs, assetsRoot);
        Runtime.Input.MousePresent = true;
        Runtime.App.UrlOpener = SystemUrlOpener.Open;
        Fonts = new FontLibrary(HostSetup.AssetsRoot);
        if (Options.Seed is int seed) Runtime.Random.Seed(seed);
        if (Options.FrameTime != null) Runtime.Time.AdvanceManualReal(0);
        if (Options.Title.Length == 0) Options.Title = options.AppName;
        startShape = Letterbox.FittedShapeOf(Options.Width, Options.Height);
        GameArea = Letterbox.Area(Options.Width, Options.Height, startShape);
        SetScreen(GameArea);
        // The UI measures with the real fonts and is what the window shows unless told otherwise.
        var ui = Runtime.System<Engine.UI.UISystem>();
        ui.TextMeasurer = Fonts;
        DrawListProvider = () => ui.DrawList;
        // Pictures a new scene shows are decoded, and put in the form they are uploaded in, on workers.
        Runtime.Scenes.PrefetchShownPictures = true;
        Texture.UploadForm = TextureCache.EdgeColoured;
    }

    public SceneManager Scenes => Runtime.Scenes;

    /// <summary>Why no window can open here, or null when a display is there to try.</summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "No display: neither DISPLAY nor WAYLAND_DISPLAY is set. Run under a desktop session or xvfb-run.";
    }

    /// <summary>
    /// Opens the window; the app may do this early so that its own start-up work overlaps it.
    /// It touches no engine state, so another thread may build the first scene meanwhile; the
    /// sound device and the renderer open in <see cref="Run"/>. Returns 0, or the exit code when
    /// no window can open (the reason on stderr).
    /// </summary>
    public int OpenWindow()
    {
        if (windowOpen) return 0;
        var problem = DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        // The window shows within the next call: a close asked for while the app still starts
        // comes after its first frame.
        ListenForSignals();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window (no usable display or OpenGL).");
            return 3;
        }
        windowOpen = true;
        Raylib.SetWindowMinSize(90, 160);
        Raylib.SetTargetFPS(0);
        Raylib.SetExitKey(KeyboardKey.Null);
        return 0;
    }

    void OpenDevices()
    {
        if (renderer != null) return;
        Audio = RaylibAudio.Open();
        var audioSystem = Runtime.System<Engine.Audio.AudioSystem>();
        if (Audio.Available) audioSystem.Device = new RaylibAudioDevice(Audio);
        audioSystem.LogPlays = Options.SoundLog;
        if (Options.SoundLog) EngineLog.Info(Audio.Available ? "sound device: raylib mixer" : "sound device: none, the silent device keeps the timing");
        renderer = new DrawListRenderer(Fonts);
    }

    /// <summary>Opens the window when not open yet and runs until it closes, the app quits or the frame count is reached. Returns the exit code.</summary>
    public int Run()
    {
        int exit = OpenWindow();
        if (exit != 0) return exit;
        ListenForSignals();
        lock (closeLock)
        {
            running = true;
        }
        if (X11Guard.Install(reason =>
            {
                EngineLog.Warning($"{reason}: the app closes.");
                Close();
            }))
            rawClicks = X11RawClicks.Start();
        try
        {
            OpenDevices();
            while (true)
            {
                // A close asked for before the first frame comes after it, so the game has started and can save.
                if (Raylib.WindowShouldClose() || (closeRequested != null && FrameCount > 0))
                {
                    if (closeRequested != null) EngineLog.Info($"{closeRequested}: the app closes.");
                    Close();
                    break;
                }
                if (Runtime.App.QuitRequested) break;
                if (!Frame()) { exit = 4; break; }
                if (Options.Frames > 0 && CountedFrames >= Options.Frames) break;
            }
            Runtime.NotifyQuit();
        }
        finally
        {
            rawClicks?.Dispose();
            rawClicks = null;
            StopListeningForSignals();
            CloseWindow();
        }
        return exit;
    }

    void CloseWindow()
    {
        if (!windowOpen) return;
        windowOpen = false;
        renderer?.Dispose();
        renderer = null;
        Fonts.Dispose();
        Runtime.System<Engine.Audio.AudioSystem>().Device = new Engine.Audio.NullAudioDevice();
        Audio.Dispose();
        Audio = RaylibAudio.Silent;
        Raylib.CloseWindow();
    }

    volatile string? closeRequested;
    Timer? closeDeadline;
    readonly object closeLock = new();
    bool running;
    PosixSignalRegistration? term, interrupt;

    /// <summary>SIGTERM and Ctrl+C close the app as the window's close button does.</summary>
    void ListenForSignals()
    {
        term ??= PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        interrupt ??= PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
    }

    void StopListeningForSignals()
    {
        term?.Dispose();
        interrupt?.Dispose();
        term = interrupt = null;
    }

    /// <summary>Asks the app to close as its window's close button does; safe from any thread.</summary>
    public void RequestClose(string reason)
    {
        lock (closeLock)
        {
            closeRequested ??= reason;
            // While the app still starts, it has longer: the close comes after its first frame.
            StartCloseDeadline(reason, running ? CloseDeadlineMs : StartingCloseDeadlineMs);
        }
    }

    void StartCloseDeadline(string reason, int ms)
    {
        // A frame (or a start) that never ends must not keep a terminated app alive.
        closeDeadline ??= new Timer(_ =>
        {
            Console.Error.WriteLine($"{reason}: the app did not close within {ms / 1000} s and is ended.");
            Environment.Exit(1);
        }, null, ms, Timeout.Infinite);
    }

    /// <summary>How long a requested close may take before the process is ended.</summary>
    public const int CloseDeadlineMs = 2000;
    /// <summary>The same for a close asked for before the frame loop has begun.</summary>
    public const int StartingCloseDeadlineMs = 20000;

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        RequestClose(context.Signal.ToString());
    }

    /// <summary>A close: the last pause (which saves the game), then the quit notification.</summary>
    void Close() => Runtime.Close();

    /// <summary>One frame; false when a requested screenshot could not be written.</summary>
    bool Frame()
    {
        double frameStart = Raylib.GetTime();
        // The host paces frames itself (see WaitForNextFrame); raylib does not wait.
        targetFps = Runtime.Time.TargetFrameRate;
        bool focused = Raylib.IsWindowFocused();
        hadFocus |= focused;
        // A window that never had focus (no window manager) is not counted as left.
        bool away = Raylib.IsWindowMinimized() || (hadFocus && !focused);
        if (away != Runtime.IsPaused)
        {
            EngineLog.Info(away ? "window left: app paused" : "window back: app resumed");
            Runtime.SetPaused(away);
        }

        GameArea = Letterbox.Area(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), startShape);
        SetScreen(GameArea);
        ReadMouse(away);

        float dt = Raylib.GetFrameTime();
        // Raylib's time for the first frame counts from the window's opening, which takes in the
        // app's start-up work done after it; that is no game time.
        double now = Raylib.GetTime();
        if (FrameCount == 0) firstFrameAt = now;
        else if (FrameCount == 1) dt = (float)(now - firstFrameAt);
        if (!(dt > 0)) dt = 1f / 60f;
        dt = MathF.Min(dt, 0.25f);
        if (Options.FrameTime is float fixedDt)
        {
            dt = fixedDt;
            Runtime.Time.AdvanceManualReal(dt);
        }

        bool ok = true;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(DrawListRenderer.ToRl(BarColor));
        Runtime.Step(dt, DrawFrame);
        FrameCount++;
        if (!Runtime.HoldsFrameCount) CountedFrames++;
        if (Options.ScreenshotPath != null && CountedFrames == Options.Frames && !Runtime.HoldsFrameCount) ok = WriteScreenshot(Options.ScreenshotPath);
        Raylib.EndDrawing();
        FramePresented?.Invoke(FrameCount);
        WaitForNextFrame(frameStart);
        return ok;
    }

    void SetScreen(Rect area)
    {
        Runtime.Screen.Width = (int)area.Width;
        Runtime.Screen.Height = (int)area.Height;
    }

    void ReadMouse(bool away)
    {
        SampleMouse();
        var at = Raylib.GetMousePosition();
        if (rawClicks != null)
        {
            // Where the display saw the press, in window pixels: a press outside the window is not ours.
            var (sx, sy) = rawClicks.LastPressAt;
            var win = Raylib.GetWindowPosition();
            var p = new Vector2(sx - win.X, sy - win.Y);
            bool onWindow = p.X >= 0 && p.Y >= 0 && p.X < Raylib.GetScreenWidth() && p.Y < Raylib.GetScreenHeight();
            mouse.RawClicks(rawClicks.Presses, rawClicks.Releases, onWindow, p);
        }
        mouse.Flush(Runtime.Input, GameArea, at, away);
        var wheel = Raylib.GetMouseWheelMoveV();
        if (!away && wheel != Vector2.Zero && GameArea.Contains(at)) Runtime.Input.ReportScroll(Letterbox.ToScreen(at, GameArea), wheel);
    }

    void SampleMouse() => mouse.Sample(Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMousePosition());

    /// <summary>
    /// Waits out the rest of the frame, reading the window every millisecond or so: a quick click
    /// whose press and release both come between two frames is seen this way.
    /// </summary>
    void WaitForNextFrame(double frameStart)
    {
        if (targetFps <= 0) return;
        double deadline = frameStart + 1.0 / targetFps;
        while (true)
        {
            double left = deadline - Raylib.GetTime();
            if (left <= 0) return;
            if (left > 0.002) Thread.Sleep(1);
            else Raylib.WaitTime(left);
            Raylib.PollInputEvents();
            SampleMouse();
            if (left <= 0.002) return;
        }
    }

    void DrawFrame()
    {
        if (renderer == null) return;
        var list = DrawListProvider?.Invoke();
        renderer.Begin(GameArea, list?.ClearColor ?? Engine.Color.Black);
        if (list != null) renderer.Draw(list);
        if (ExtraDraw.Count > 0)
        {
            overlay.Clear();
            overlay.ScreenSize = GameArea.Size;
            foreach (var draw in ExtraDraw)
            {
                try { draw(overlay); } catch (Exception e) { EngineLog.Exception(e); }
            }
            renderer.Draw(overlay);
        }
        renderer.End();
    }

    /// <summary>Writes the window as drawn so far this frame to a PNG.</summary>
    bool WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = Raylib.LoadImageFromScreen();
            try
            {
                if (!Raylib.ExportImage(img, full))
                {
                    Console.Error.WriteLine($"Could not write the screenshot to {full}.");
                    return false;
                }
            }
            finally { Raylib.UnloadImage(img); }
            EngineLog.Info($"screenshot written: {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Could not write the screenshot: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        StopListeningForSignals();
        CloseWindow();
        renderer?.Dispose();
        Fonts.Dispose();
    }
}
