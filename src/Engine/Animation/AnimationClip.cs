using System.Numerics;

namespace Engine.Animation;

/// <summary>Values at times, read back with linear blending between keys.</summary>
public sealed class Curve<T>
{
    readonly (float Time, T Value)[] keys;
    readonly Func<T, T, float, T>? lerp;

    /// <summary>Without <paramref name="lerp"/> the curve steps: each key holds until the next.</summary>
    public Curve((float Time, T Value)[] keys, Func<T, T, float, T>? lerp)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        this.keys = keys.OrderBy(k => k.Time).ToArray();
        this.lerp = lerp;
    }

    public float LastTime => keys[^1].Time;

    public T Evaluate(float t)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var (t0, v0) = keys[i - 1];
            var (t1, v1) = keys[i];
            if (lerp == null) return t >= t1 ? v1 : v0;
            return lerp(v0, v1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
        }
        return keys[^1].Value;
    }
}

/// <summary>Calls a method by name on the animated object's components at a time of the clip.</summary>
public sealed record AnimationEvent(float Time, string Function, object? Argument = null);

/// <summary>
/// A small keyframe clip built in code: curves on the object or its children (by path of names,
/// "" for the object itself), and events. Built with the chained Position/Scale/... calls.
/// </summary>
public sealed class AnimationClip
{
    internal abstract class Channel(string path)
    {
        public string Path { get; } = path;
        public abstract float LastTime { get; }
        public abstract void Apply(SceneObject target, float time);
    }

    sealed class ValueChannel<T>(string path, Curve<T> curve, Action<SceneObject, T> set) : Channel(path)
    {
        public override float LastTime => curve.LastTime;
        public override void Apply(SceneObject target, float time) => set(target, curve.Evaluate(time));
    }

    readonly List<Channel> channels = new();
    readonly List<AnimationEvent> events = new();
    readonly float length;

    public string Name { get; }
    public bool Loop { get; }

    /// <summary>With <paramref name="length"/> 0 the clip lasts until its last key or event.</summary>
    public AnimationClip(string name, float length = 0f, bool loop = false)
    {
        Name = name;
        this.length = Math.Max(0f, length);
        Loop = loop;
    }

    /// <summary>Seconds.</summary>
    public float Length => length > 0 ? length
        : Math.Max(channels.Count == 0 ? 0 : channels.Max(c => c.LastTime), events.Count == 0 ? 0 : events.Max(e => e.Time));

    public IReadOnlyList<AnimationEvent> Events => events;
    internal IReadOnlyList<Channel> Channels => channels;

    static Vector3 Lerp3(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);

    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys) =>
        Add(new ValueChannel<Vector3>(path, new Curve<Vector3>(keys, Lerp3), static (o, v) => o.Transform.LocalPosition = v));

    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) =>
        Add(new ValueChannel<Vector3>(path, new Curve<Vector3>(keys, Lerp3), static (o, v) => o.Transform.LocalScale = v));

    /// <summary>Local Euler angles in degrees, blended per axis.</summary>
    public AnimationClip Rotation(string path, params (float Time, Vector3 Value)[] keys) =>
        Add(new ValueChannel<Vector3>(path, new Curve<Vector3>(keys, Lerp3), static (o, v) => o.Transform.LocalEulerAngles = v));

    /// <summary>Any float (alpha, fill amount, a material value) through a setter on the object at the path.</summary>
    public AnimationClip Float(string path, Action<SceneObject, float> setter, params (float Time, float Value)[] keys) =>
        Add(new ValueChannel<float>(path, new Curve<float>(keys, MathX.LerpUnclamped), setter));

    public AnimationClip Color(string path, Action<SceneObject, Color> setter, params (float Time, Color Value)[] keys) =>
        Add(new ValueChannel<Color>(path, new Curve<Color>(keys, Engine.Color.LerpUnclamped), setter));

    /// <summary>The active flag of the object at the path; each key holds until the next.</summary>
    public AnimationClip Active(string path, params (float Time, bool Value)[] keys) =>
        Add(new ValueChannel<bool>(path, new Curve<bool>(keys, null), static (o, v) => { if (o.ActiveSelf != v) o.SetActive(v); }));

    /// <summary>At <paramref name="time"/>, calls <paramref name="function"/> with no argument or one int, float or string.</summary>
    public AnimationClip Event(float time, string function, object? argument = null)
    {
        if (argument is not (null or int or float or string))
            throw new ArgumentException("An event argument is an int, a float or a string.", nameof(argument));
        events.Add(new AnimationEvent(Math.Max(0f, time), function, argument));
        events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    AnimationClip Add(Channel c) { channels.Add(c); return this; }
}
