using System.Numerics;

namespace Engine.Effects;

public enum EmitShape
{
    /// <summary>From the centre in any direction of the XY plane.</summary>
    Point,
    /// <summary>From anywhere inside the radius, outward.</summary>
    Circle,
    /// <summary>Up the emitter's +Y, spread by the cone's half angle.</summary>
    Cone,
}

public enum SimulationSpace
{
    /// <summary>Particles move with the emitter.</summary>
    Local,
    /// <summary>Particles stay where they were emitted.</summary>
    World,
}

/// <summary>A number picked evenly between two bounds (equal bounds: a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);
    public float Pick(Random rng) => Min == Max ? Min : Min + (float)rng.NextDouble() * (Max - Min);
}

/// <summary>A value that goes from <see cref="Start"/> at birth to <see cref="End"/> at death.</summary>
public readonly record struct LifetimeRange(float Start, float End)
{
    public float At(float t) => Start + (End - Start) * t;
}

/// <summary>A colour that goes from <see cref="Start"/> at birth to <see cref="End"/> at death.</summary>
public readonly record struct Gradient(Color Start, Color End)
{
    public Color At(float t) => Color.Lerp(Start, End, t);
}

/// <summary><see cref="Count"/> particles at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct Burst(float Time, int Count);

public struct Particle
{
    /// <summary>In the system's simulation space (the emitter's local space, or world).</summary>
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    /// <summary>Current size in world units.</summary>
    public float Size;
    public Color StartColor;
    public Color Color;
    public float NormalizedAge => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

internal static class QuadHelper
{
    public static (Vector2 uv0, Vector2 uv1) Uv(Sprite? sprite)
    {
        if (sprite == null) return (Vector2.Zero, Vector2.One);
        var t = sprite.Texture;
        var r = sprite.Rect;
        return (new Vector2(r.X / t.Width, r.Y / t.Height), new Vector2(r.XMax / t.Width, r.YMax / t.Height));
    }
}
