namespace Engine.Tweening;

/// <summary>Chained settings for any tween or sequence; each returns the same tween.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.Ease = ease; return t; }
    /// <summary>A flash ease with that many swings between the start and the end value (at least one).</summary>
    public static T SetEase<T>(this T t, Ease ease, int flashes) where T : Tween { t.Ease = ease; t.Flashes = Math.Max(1, flashes); return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { if (!t.started) t.Delay = Math.Max(0, seconds); return t; }
    /// <summary><paramref name="loops"/> = -1 loops forever.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        t.Loops = loops < 0 ? (t.IsNested ? 1 : -1) : Math.Max(1, loops);
        t.LoopType = type;
        return t;
    }
    /// <summary>true: ignores the time scale.</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween { t.IsUnscaled = unscaled; return t; }
    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.Target = target; return t; }
    public static T OnStart<T>(this T t, Action callback) where T : Tween { t.onStart = callback; return t; }
    public static T OnUpdate<T>(this T t, Action callback) where T : Tween { t.onUpdate = callback; return t; }
    public static T OnComplete<T>(this T t, Action callback) where T : Tween { t.onComplete = callback; return t; }
    public static T OnKill<T>(this T t, Action callback) where T : Tween { t.onKill = callback; return t; }
}
