using System.Numerics;

namespace Engine.Effects;

/// <summary>
/// CPU particles in the XY plane: bursts and a steady rate over a cycle of <see cref="Duration"/>
/// seconds, each particle with a lifetime, speed, size and colour, pulled by <see cref="Gravity"/>.
/// Stepped by the <see cref="EffectsSystem"/>; drawn by the host from <see cref="Particles"/>
/// or <see cref="AppendDraw"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    Particle[] particles = new Particle[64];
    int count;
    bool playing, emitting;
    double cycleTime;
    float rateCarry;
    bool[] burstFired = Array.Empty<bool>();
    Random? rng;

    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public FloatRange StartLifetime { get; set; } = 1f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Multiplies the start colour over each particle's life.</summary>
    public Gradient? ColorOverLifetime { get; set; }
    /// <summary>Multiplies the start size over each particle's life.</summary>
    public LifetimeRange? SizeOverLifetime { get; set; }
    /// <summary>Acceleration in units per second squared, in the simulation space.</summary>
    public Vector3 Gravity { get; set; }
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    public List<Burst> Bursts { get; } = new();
    public EmitShape Shape { get; set; } = EmitShape.Cone;
    public float ShapeRadius { get; set; }
    /// <summary>Half angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;
    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;
    public int MaxParticles { get; set; } = 1000;
    /// <summary>Picture of each particle; none draws a plain square.</summary>
    public Sprite? Sprite { get; set; }
    /// <summary>Fixed random seed; none takes one from the shared generator.</summary>
    public int? Seed { get; set; }

    /// <summary>Playing: emitting now or, for a finished cycle, until its particles are gone. False after <see cref="Stop"/>.</summary>
    public bool IsPlaying => playing;
    public bool IsEmitting => playing && emitting;
    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => (float)cycleTime;

    /// <summary>
    /// Playing or with particles left (its children too unless told otherwise). Named apart from
    /// <see cref="Component.IsAlive"/>, which says whether the component is destroyed.
    /// </summary>
    public bool IsEffectAlive(bool withChildren = true)
    {
        if (playing || count > 0) return true;
        return withChildren && Children().Any(c => c.playing || c.count > 0);
    }

    public void Play(bool withChildren = true)
    {
        if (!playing || !emitting)
        {
            if (!playing) { cycleTime = 0; rateCarry = 0; ResetBursts(); }
            playing = true;
            emitting = true;
        }
        Register();
        if (withChildren) foreach (var c in Children()) c.Play(false);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        playing = false;
        emitting = false;
        if (clear) count = 0;
        if (withChildren) foreach (var c in Children()) c.Stop(false, clear);
    }

    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) foreach (var c in Children()) c.Clear(false);
    }

    /// <summary>Emits <paramref name="n"/> particles now (up to the maximum).</summary>
    public void Emit(int n)
    {
        Register();
        rng ??= new Random(Seed ?? Runtime.Current.Random.Range(0, int.MaxValue));
        n = Math.Min(n, Math.Max(0, MaxParticles) - count);
        if (n <= 0) return;
        if (count + n > particles.Length) Array.Resize(ref particles, Math.Max(count + n, particles.Length * 2));
        var rot = Transform.Rotation;
        for (int i = 0; i < n; i++)
        {
            var (pos, dir) = ShapePoint(rng);
            var vel = dir * StartSpeed.Pick(rng);
            if (SimulationSpace == SimulationSpace.World)
            {
                pos = Transform.TransformPoint(pos);
                vel = Vector3.Transform(vel, rot);
            }
            float size = StartSize.Pick(rng);
            particles[count++] = new Particle
            {
                Position = pos, Velocity = vel, Age = 0, Lifetime = Math.Max(1e-4f, StartLifetime.Pick(rng)),
                StartSize = size, Size = size * (SizeOverLifetime?.At(0) ?? 1f),
                StartColor = StartColor, Color = StartColor * (ColorOverLifetime?.At(0) ?? Color.White),
            };
        }
    }

    (Vector3 pos, Vector3 dir) ShapePoint(Random r)
    {
        float a = (float)(r.NextDouble() * Math.PI * 2);
        switch (Shape)
        {
            case EmitShape.Point:
                return (Vector3.Zero, new Vector3(MathF.Cos(a), MathF.Sin(a), 0));
            case EmitShape.Circle:
            {
                float d = ShapeRadius * MathF.Sqrt((float)r.NextDouble());
                var outward = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                return (outward * d, outward);
            }
            default:
            {
                float spread = ((float)r.NextDouble() * 2 - 1) * ShapeAngle * MathX.Deg2Rad;
                float d = ShapeRadius * ((float)r.NextDouble() * 2 - 1);
                return (new Vector3(d, 0, 0), new Vector3(-MathF.Sin(spread), MathF.Cos(spread), 0));
            }
        }
    }

    /// <summary>Where particle <paramref name="index"/> is in world units.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = particles[index].Position;
        return SimulationSpace == SimulationSpace.Local ? Transform.TransformPoint(p) : p;
    }

    /// <summary>World size of particle <paramref name="index"/> (local-space particles scale with the emitter).</summary>
    public float GetWorldSize(int index) =>
        particles[index].Size * (SimulationSpace == SimulationSpace.Local ? MathF.Abs(Transform.LossyScale.X) : 1f);

    /// <summary>Adds one quad per particle, its corners mapped by <paramref name="worldToScreen"/>.</summary>
    public void AppendDraw(DrawList list, Func<Vector3, Vector2> worldToScreen)
    {
        var tex = Sprite?.Texture ?? Texture.White;
        var (uv0, uv1) = QuadHelper.Uv(Sprite);
        for (int i = 0; i < count; i++)
        {
            var c = GetWorldPosition(i);
            float h = GetWorldSize(i) / 2;
            list.Quad(tex,
                worldToScreen(c + new Vector3(-h, h, 0)), worldToScreen(c + new Vector3(h, h, 0)),
                worldToScreen(c + new Vector3(h, -h, 0)), worldToScreen(c + new Vector3(-h, -h, 0)),
                uv0, uv1, particles[i].Color);
        }
    }

    IEnumerable<ParticleSystem> Children() =>
        Object.GetComponentsInChildren<ParticleSystem>(includeInactive: true).Where(p => p != this);

    void ResetBursts()
    {
        if (burstFired.Length != Bursts.Count) burstFired = new bool[Bursts.Count];
        else Array.Clear(burstFired);
    }

    void Register() { if (IsAlive) Runtime.Current.System<EffectsSystem>().Add(this); }

    internal void Step(float dt)
    {
        // Age and move what is there, then emit: new particles start this frame at age 0.
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime - 1e-5f)
            {
                particles[i--] = particles[--count];
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            float t = p.NormalizedAge;
            p.Size = p.StartSize * (SizeOverLifetime?.At(t) ?? 1f);
            p.Color = p.StartColor * (ColorOverLifetime?.At(t) ?? Color.White);
        }

        if (playing && emitting)
        {
            if (burstFired.Length != Bursts.Count) ResetBursts();
            cycleTime += dt;
            float duration = Math.Max(1e-3f, Duration);
            double emitSpan = Math.Min(dt, Math.Max(0, dt - (cycleTime - duration)));
            rateCarry += RateOverTime * (float)(Looping ? dt : emitSpan);
            int n = (int)rateCarry;
            rateCarry -= n;
            Emit(n);
            for (int b = 0; b < Bursts.Count; b++)
            {
                if (burstFired[b] || cycleTime < Bursts[b].Time - 1e-5) continue;
                burstFired[b] = true;
                Emit(Bursts[b].Count);
            }
            if (cycleTime >= duration - 1e-5)
            {
                if (Looping)
                {
                    cycleTime = Math.Max(0, cycleTime - duration);
                    ResetBursts();
                    for (int b = 0; b < Bursts.Count; b++)
                        if (Bursts[b].Time <= cycleTime + 1e-5) { burstFired[b] = true; Emit(Bursts[b].Count); }
                }
                else emitting = false;
            }
        }
        // A finished cycle plays on until its last particle is gone.
        if (playing && !emitting && count == 0) playing = false;
    }

    protected internal override void OnEnable()
    {
        Runtime.Current.System<EffectsSystem>().Add(this);
        if (PlayOnAwake && !playing) Play(withChildren: false);
    }

    protected internal override void OnDisable() => Runtime.Current.System<EffectsSystem>().Remove(this);
}
