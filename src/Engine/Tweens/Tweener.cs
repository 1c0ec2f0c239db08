/*
 * Moves one value between two ends by reading it through a getter, blending with a TweenMath and
 * writing it back through a setter. The ends are fixed once, early by From or else by
 * OnFirstStart, and valuesReady marks that this has happened. Render needs them fixed, since it
 * blends startValue and endValue and may add multiples of change for later loops. TweenMath holds
 * the per-type arithmetic, so the tween itself does no maths on T.
 */
namespace Engine.Tweening;

/// <summary>Tweens one value of type <typeparamref name="T"/> through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly TweenMath<T> math;
    /// <summary>
    /// Until valuesReady is set, endValue holds the constructor argument, which may still turn out
    /// to be an offset or, through From, the start.
    /// </summary>
    T startValue, endValue, change;
    bool relative, valuesReady;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, TweenMath<T> math)
    {
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
        this.math = math;
        // A negative duration counts as zero.
        Duration = Math.Max(0f, duration);
    }

    public T StartValue => startValue;
    public T EndValue => endValue;

    /// <summary>The end value is an offset from the value at the start.</summary>
    public Tweener<T> SetRelative(bool isRelative = true)
    {
        // The flag is read while the ends are computed, so it has no effect after From or the
        // first start.
        if (!valuesReady) relative = isRelative;
        return this;
    }

    /// <summary>
    /// Plays from the given value to the current one instead: the value jumps to the given one at once.
    /// With <paramref name="isRelative"/> the given value is an offset from the current one.
    /// </summary>
    public Tweener<T> From(bool isRelative = false)
    {
        if (started || killed) return this;
        var current = getter();
        // With a current value of 10 and a given value of 2, the start is 2, or 12 when relative,
        // and the end is 10.
        startValue = isRelative || relative ? math.Add(current, endValue) : endValue;
        endValue = current;
        change = math.Sub(endValue, startValue);
        // Keeps OnFirstStart from reading the getter again, which by then would return the start
        // value set below.
        valuesReady = true;
        Set(startValue);
        return this;
    }

    internal override void OnFirstStart()
    {
        if (valuesReady) return;
        // Read here rather than in the constructor, so the tween leaves from the value at its
        // first start, not from the one when it was made.
        startValue = getter();
        // From 3 with an offset of 4, the end becomes 7 and the change 4.
        if (relative) endValue = math.Add(startValue, endValue);
        change = math.Sub(endValue, startValue);
        valuesReady = true;
    }

    internal override void Render(float eased, int loop, bool backwards)
    {
        var v = math.Lerp(startValue, endValue, eased);
        // Each loop shifts the result by the full change: from 0 to 10, eased 0.5 at loop 2 gives
        // 5 + 20 = 25.
        if (LoopType == LoopType.Incremental && loop > 0) v = math.Add(v, math.Scale(change, loop));
        Set(v);
    }

    /// <summary>
    /// A setter that throws is logged and ends this tween, so the exception does not reach the
    /// caller of Render or From.
    /// </summary>
    void Set(T v)
    {
        try { setter(v); }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            KillSilently();
        }
    }
}

/// <summary>The arithmetic a tween needs for a value type.</summary>
public abstract class TweenMath<T>
{
    /// <summary>Unclamped: Back and Elastic eases go past the ends.</summary>
    public abstract T Lerp(T a, T b, float t);
    public abstract T Add(T a, T b);
    /// <summary>The change that takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    public abstract T Sub(T to, T from);
    /// <summary>
    /// Zero times must give a change that leaves a value as it was when added.
    /// </summary>
    public abstract T Scale(T change, int times);
}

public static class TweenMath
{
    public static readonly TweenMath<float> Float = new FloatMath();
    public static readonly TweenMath<System.Numerics.Vector2> Vector2 = new Vector2Math();
    public static readonly TweenMath<System.Numerics.Vector3> Vector3 = new Vector3Math();
    public static readonly TweenMath<Color> Color = new ColorMath();
    public static readonly TweenMath<System.Numerics.Quaternion> Quaternion = new QuaternionMath();

    sealed class FloatMath : TweenMath<float>
    {
        public override float Lerp(float a, float b, float t) => a + (b - a) * t;
        public override float Add(float a, float b) => a + b;
        public override float Sub(float to, float from) => to - from;
        public override float Scale(float c, int n) => c * n;
    }

    sealed class Vector2Math : TweenMath<System.Numerics.Vector2>
    {
        public override System.Numerics.Vector2 Lerp(System.Numerics.Vector2 a, System.Numerics.Vector2 b, float t) => a + (b - a) * t;
        public override System.Numerics.Vector2 Add(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => a + b;
        public override System.Numerics.Vector2 Sub(System.Numerics.Vector2 to, System.Numerics.Vector2 from) => to - from;
        public override System.Numerics.Vector2 Scale(System.Numerics.Vector2 c, int n) => c * n;
    }

    sealed class Vector3Math : TweenMath<System.Numerics.Vector3>
    {
        public override System.Numerics.Vector3 Lerp(System.Numerics.Vector3 a, System.Numerics.Vector3 b, float t) => a + (b - a) * t;
        public override System.Numerics.Vector3 Add(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => a + b;
        public override System.Numerics.Vector3 Sub(System.Numerics.Vector3 to, System.Numerics.Vector3 from) => to - from;
        public override System.Numerics.Vector3 Scale(System.Numerics.Vector3 c, int n) => c * n;
    }

    sealed class ColorMath : TweenMath<Color>
    {
        /// <summary>
        /// Qualified because Color alone would mean the TweenMath.Color field in this expression.
        /// </summary>
        public override Color Lerp(Color a, Color b, float t) => Engine.Color.LerpUnclamped(a, b, t);
        public override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
        /// <summary>
        /// Channels can be negative: going from 0.8 to 0.2 is a change of -0.6.
        /// </summary>
        public override Color Sub(Color to, Color from) => new(to.R - from.R, to.G - from.G, to.B - from.B, to.A - from.A);
        public override Color Scale(Color c, int n) => c * n;
    }

    sealed class QuaternionMath : TweenMath<System.Numerics.Quaternion>
    {
        public override System.Numerics.Quaternion Lerp(System.Numerics.Quaternion a, System.Numerics.Quaternion b, float t) =>
            System.Numerics.Quaternion.Slerp(a, b, t);
        // A change is a rotation applied after the start.
        public override System.Numerics.Quaternion Add(System.Numerics.Quaternion a, System.Numerics.Quaternion b) => a * b;
        /// <summary>
        /// The order must match Add: from * (Inverse(from) * to) gives to again, while the swapped
        /// product would not.
        /// </summary>
        public override System.Numerics.Quaternion Sub(System.Numerics.Quaternion to, System.Numerics.Quaternion from) =>
            System.Numerics.Quaternion.Inverse(from) * to;
        public override System.Numerics.Quaternion Scale(System.Numerics.Quaternion c, int n)
        {
            // Rotations accumulate by multiplying, so three times c is c * c * c, and zero times
            // is the identity, which turns nothing.
            var r = System.Numerics.Quaternion.Identity;
            for (int i = 0; i < n; i++) r *= c;
            return r;
        }
    }
}
