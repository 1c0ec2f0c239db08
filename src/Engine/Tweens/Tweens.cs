namespace Engine.Tweening;

/// <summary>Steps every playing top-level tween once a frame, after routines.</summary>
public sealed class TweenSystem : FrameSystem
{
    readonly List<Tween> active = new();
    readonly List<Tween> added = new();
    bool stepping;

    public override FramePhase Phase => FramePhase.AfterRoutines;
    public override int Order => 0;

    public int TweenerCapacity { get; private set; }
    public int SequenceCapacity { get; private set; }

    /// <summary>Top-level tweens not yet killed.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in active) if (!t.killed && t.parent == null) n++;
            foreach (var t in added) if (!t.killed && t.parent == null) n++;
            return n;
        }
    }

    /// <summary>Only sizes the lists up front; more tweens than this still play.</summary>
    public void SetCapacity(int tweeners, int sequences)
    {
        TweenerCapacity = Math.Max(0, tweeners);
        SequenceCapacity = Math.Max(0, sequences);
        active.EnsureCapacity(TweenerCapacity + SequenceCapacity);
    }

    internal void Add(Tween t)
    {
        // Tweens made while tweens are stepping (in a callback) start next frame.
        if (stepping) added.Add(t);
        else active.Add(t);
    }

    internal IEnumerable<Tween> TopLevel()
    {
        foreach (var t in active) if (!t.killed && t.parent == null) yield return t;
        foreach (var t in added) if (!t.killed && t.parent == null) yield return t;
    }

    protected internal override void Step(Runtime runtime)
    {
        stepping = true;
        try
        {
            for (int i = 0; i < active.Count; i++)
            {
                var t = active[i];
                if (t.killed || t.parent != null) continue;
                if (!t.TargetAlive) { t.KillSilently(); continue; }
                if (!t.playing) continue;
                float dt = t.IsUnscaled ? runtime.Time.UnscaledDeltaTime : runtime.Time.FrameDelta;
                try
                {
                    t.GotoTime(t.elapsed + dt);
                    if (t.completed && !t.killed) t.Kill();
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e);
                    t.KillSilently();
                }
            }
        }
        finally { stepping = false; }
        active.RemoveAll(static t => t.killed || t.parent != null);
        active.AddRange(added);
        added.Clear();
    }
}

/// <summary>Making sequences and acting on all tweens at once.</summary>
public static class Tweens
{
    static TweenSystem S => Runtime.Current.System<TweenSystem>();

    /// <summary>An empty sequence, playing at once (fill it in the same frame).</summary>
    public static Sequence Sequence()
    {
        var s = new Sequence();
        s.Register();
        return s;
    }

    /// <summary>Kills the top-level tweens on <paramref name="target"/>; answers how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        int n = 0;
        foreach (var t in S.TopLevel().Where(t => Equals(t.Target, target)).ToList())
        {
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public static void KillAll(bool complete = false)
    {
        foreach (var t in S.TopLevel().ToList()) t.Kill(complete);
    }

    /// <summary>True while a top-level tween on <paramref name="target"/> is active.</summary>
    public static bool IsTweening(object target) => S.TopLevel().Any(t => Equals(t.Target, target));

    /// <summary>Pre-sizes the tween lists; never refuses a tween.</summary>
    public static void SetCapacity(int tweeners, int sequences) => S.SetCapacity(tweeners, sequences);

    public static int ActiveCount => S.ActiveCount;
}
