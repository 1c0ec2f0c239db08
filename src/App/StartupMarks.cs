using System.Diagnostics;
using Engine;
using Engine.Desktop;
using Marvok;

namespace App;

/// <summary>
/// Development aid for the start-up benchmark (--startup-marks title|play): prints
/// "mark NAME ms=... peak_kib=..." lines on stdout at the first presented frame, at the first
/// presented frame of an interactive title (with the seconds the title's own script waits), and,
/// for "play", after the puzzle has run a second; then quits.
/// </summary>
public sealed class StartupMarks
{
    const int PlayFrames = 60;

    readonly DesktopHost host;
    readonly bool play;
    bool interactive;
    int playFrames;

    StartupMarks(DesktopHost host, bool play)
    {
        this.host = host;
        this.play = play;
        host.FramePresented += OnFrame;
    }

    /// <summary>Takes --startup-marks title|play out of the arguments and listens when given.</summary>
    public static void Attach(DesktopHost host, List<string> rest)
    {
        int i = rest.IndexOf("--startup-marks");
        if (i < 0) return;
        string? what = i + 1 < rest.Count ? rest[i + 1] : null;
        rest.RemoveRange(i, what != null ? 2 : 1);
        if (what is not ("title" or "play"))
        {
            EngineLog.Warning($"--startup-marks takes title or play, not '{what}'.");
            return;
        }
        _ = new StartupMarks(host, what == "play");
    }

    void OnFrame(int frame)
    {
        if (frame == 1) Mark("first-frame", "");
        if (!interactive)
        {
            var title = Scenes.FindFirst<TitleMain>();
            if (title == null || !title.moveScene) return;
            interactive = true;
            Mark("interactive", FormattableString.Invariant($" scripted_ms={ScriptedSeconds(title) * 1000:F0}"));
            if (!play) { host.Runtime.App.Quit(); return; }
            title.OnTapStart();
            return;
        }
        if (Scenes.FindFirst<PazzleManager>() == null) return;
        if (++playFrames < PlayFrames) return;
        Mark("play", "");
        host.Runtime.App.Quit();
    }

    /// <summary>What the title waits by its own script: the logo and title animations and the loading panel's minimum.</summary>
    static float ScriptedSeconds(TitleMain t)
    {
        static float Of(Engine.Animation.Animator? a)
        {
            if (a == null) return 0;
            var s = a.GetCurrentState();
            return s.Speed > 0 ? s.Length / s.Speed : s.Length;
        }
        return Of(t.logoAnim) + Of(t.titleAnim) + Math.Max(0, t.loadingWaitMinSec);
    }

    static void Mark(string name, string extra)
    {
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Out.WriteLine(FormattableString.Invariant($"mark {name} ms={ms:F0} peak_kib={ProcMemory.PeakKib()}{ProcMemory.ResidentByKind()}{extra}"));
        Console.Out.Flush();
    }
}
