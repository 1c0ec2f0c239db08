/*
 * Holds the particle systems and trails that have registered, and advances each by the frame's
 * time in Step. Entries found disabled are dropped there. An exception from one is logged, so the
 * others still run.
 */
namespace Engine.Effects;

/// <summary>Steps particle systems and trails once a frame with scaled time, after tweens and animators.</summary>
public sealed class EffectsSystem : FrameSystem
{
    readonly List<ParticleSystem> systems = new();
    readonly List<TrailRenderer> trails = new();

    public override FramePhase Phase => FramePhase.AfterRoutines;
    public override int Order => 20;

    /// <summary>Enabled particle systems, in the order they were enabled (for drawing).</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => systems;
    public IReadOnlyList<TrailRenderer> Trails => trails;

    /// <summary>
    /// Playing or emitting registers a system again, even while disabled, so both checks are needed
    /// to keep out disabled and duplicate entries.
    /// </summary>
    internal void Add(ParticleSystem p) { if (p.IsActiveAndEnabled && !systems.Contains(p)) systems.Add(p); }
    internal void Remove(ParticleSystem p) => systems.Remove(p);
    internal void Add(TrailRenderer t) { if (!trails.Contains(t)) trails.Add(t); }
    internal void Remove(TrailRenderer t) => trails.Remove(t);

    protected internal override void Step(Runtime runtime)
    {
        float dt = runtime.Time.FrameDelta;
        // Iterates over a copy, because the list can change during the loop, as the removal below
        // does.
        foreach (var p in systems.ToArray())
        {
            if (!p.IsActiveAndEnabled) { systems.Remove(p); continue; }
            try { p.Step(dt); }
            catch (Exception e) { EngineLog.Exception(e, p); }
        }
        foreach (var t in trails.ToArray())
        {
            if (!t.IsActiveAndEnabled) { trails.Remove(t); continue; }
            try { t.Step(dt); }
            catch (Exception e) { EngineLog.Exception(e, t); }
        }
    }
}
