namespace Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline. A tween added here is driven by the sequence
/// (it no longer plays on its own; a tween looping forever plays once). Sequences nest.
/// The default ease of a sequence is linear.
/// </summary>
public sealed class Sequence : Tween
{
    sealed class Item
    {
        public double Start;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }

    readonly List<Item> items = new();
    double end;
    double lastAppendStart;
    double lastLocal;
    int lastLoop;

    internal Sequence()
    {
        Ease = Ease.Linear;
    }

    /// <summary>Adds the tween after everything so far.</summary>
    public Sequence Append(Tween tween) => Insert(end, tween);

    /// <summary>Adds the tween at the start of the last appended or inserted one.</summary>
    public Sequence Join(Tween tween) => InsertAt(lastAppendStart, tween, keepAppendPoint: true);

    /// <summary>Adds the tween at <paramref name="time"/> seconds.</summary>
    public Sequence Insert(float time, Tween tween) => Insert((double)time, tween);

    Sequence Insert(double time, Tween tween) => InsertAt(time, tween, keepAppendPoint: false);

    Sequence InsertAt(double time, Tween tween, bool keepAppendPoint)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween.parent != null) throw new InvalidOperationException("The tween is already in a sequence.");
        if (tween.killed) return this;
        tween.parent = this;
        tween.playing = true;
        if (tween.Loops < 0) tween.Loops = 1;
        time = Math.Max(0, time);
        items.Add(new Item { Start = time, Tween = tween });
        if (!keepAppendPoint) lastAppendStart = time;
        end = Math.Max(end, time + tween.FullDuration);
        Duration = (float)end;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        end += Math.Max(0, seconds);
        Duration = (float)end;
        return this;
    }

    /// <summary>Moves everything so far later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        seconds = Math.Max(0, seconds);
        foreach (var it in items) it.Start += seconds;
        end += seconds;
        lastAppendStart += seconds;
        Duration = (float)end;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback((float)end, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        items.Add(new Item { Start = Math.Max(0, time), Callback = callback });
        end = Math.Max(end, time);
        Duration = (float)end;
        return this;
    }

    internal override void OnRestart()
    {
        // Rewind the children so their start values come back, latest first.
        RenderSpan(lastLocal, 0);
        lastLocal = 0;
        lastLoop = 0;
        ResetCallbacks(0);
    }

    internal override void Render(float eased, int loop, bool backwards)
    {
        double t = eased * (double)Duration;
        if (loop != lastLoop)
        {
            if (LoopType == LoopType.Yoyo)
            {
                double turn = (lastLoop & 1) == 0 ? Duration : 0;
                RenderSpan(lastLocal, turn);
                lastLocal = turn;
                ResetCallbacks(turn);
            }
            else if (loop > lastLoop)
            {
                // Finish the loop, then put everything back at its start for the next.
                RenderSpan(lastLocal, Duration);
                RenderSpan(Duration, 0);
                lastLocal = 0;
                ResetCallbacks(-1);
            }
            lastLoop = loop;
        }
        RenderSpan(lastLocal, t);
        lastLocal = t;
    }

    void ResetCallbacks(double turn)
    {
        // A callback right at a yoyo turn has just run; it must not run twice.
        foreach (var it in items) it.Fired = it.Callback != null && Math.Abs(it.Start - turn) < Epsilon;
    }

    void RenderSpan(double from, double to)
    {
        bool forward = to >= from;
        int n = items.Count;
        for (int k = 0; k < n; k++)
        {
            if (killed) return;
            var it = items[forward ? k : n - 1 - k];
            if (it.Callback != null)
            {
                bool reached = forward ? to >= it.Start - Epsilon : to <= it.Start + Epsilon;
                if (!it.Fired && reached)
                {
                    it.Fired = true;
                    Invoke(it.Callback);
                }
                continue;
            }
            var tw = it.Tween!;
            if (tw.killed) continue;
            if (!tw.TargetAlive) { tw.KillSilently(); continue; }
            double local = to - it.Start;
            double full = tw.FullDuration;
            if (local < 0)
            {
                if (tw.elapsed > 0 || tw.completed) tw.GotoTime(0);
            }
            else if (local >= full)
            {
                if (tw.elapsed < full || !tw.completed) tw.GotoTime(full);
            }
            else tw.GotoTime(local);
        }
    }
}
