/*
 * Checks when a particle system emits, moves, draws and ends by stepping a headless host whose
 * frames last a sixtieth of a second, so frame counts stand for times. Most tests get their system
 * from Emitter, which sets up a seeded one that emits nothing until the test adds bursts or a
 * rate. They create the host first, then the emitter, run frames and read the particle state in
 * between. The first frame already emits what is due at time zero, so a particle's age is one
 * frame less than the frames run.
 */
using System.Numerics;
using Engine.Effects;

namespace Engine.Tests;

public class ParticleSystemTests
{
    /// <summary>
    /// The setup action runs last, inside the callback given to AddComponent, so a test's values
    /// override the defaults set here. A parent makes the new object a child, as the Stop test
    /// needs.
    /// </summary>
    static ParticleSystem Emitter(Action<ParticleSystem> setup, SceneObject? parent = null)
    {
        var go = new SceneObject("fx", parent?.Transform);
        return go.AddComponent<ParticleSystem>(p =>
        {
            p.Seed = 7;
            p.RateOverTime = 0;
            p.Looping = false;
            p.Duration = 1f;
            // Ten seconds is 600 frames, longer than any test here runs, so counts fall only where
            // a test shortens the lifetime or clears the particles.
            p.StartLifetime = 10f;
            setup(p);
        });
    }

    [Fact]
    public void Bursts_emit_their_counts_at_their_times_each_cycle()
    {
        using var host = new HeadlessHost();
        var p = Emitter(p =>
        {
            p.Bursts.Add(new Burst(0f, 10));
            p.Bursts.Add(new Burst(0.5f, 5));
            p.Looping = true;
        });
        host.RunFrame();
        Assert.Equal(10, p.ParticleCount);
        // Frame 29 is one short of the burst at 0.5 s, so the count must not have moved yet; the
        // next frame brings 10 + 5 = 15.
        host.RunFrames(28);
        Assert.Equal(10, p.ParticleCount);
        host.RunFrame();
        Assert.Equal(15, p.ParticleCount);
        host.RunFrames(30);   // the next cycle starts with its burst
        Assert.Equal(25, p.ParticleCount);
    }

    [Fact]
    public void Max_particles_caps_a_burst()
    {
        using var host = new HeadlessHost();
        // The burst asks for 100 but only 20 fit; the rest are dropped, not an error.
        var p = Emitter(p => { p.Bursts.Add(new Burst(0, 100)); p.MaxParticles = 20; });
        host.RunFrame();
        Assert.Equal(20, p.ParticleCount);
    }

    [Fact]
    public void Rate_over_time_emits_that_many_a_second()
    {
        using var host = new HeadlessHost();
        var p = Emitter(p => { p.RateOverTime = 30; p.Looping = true; });
        host.RunFrames(60);
        // 30 a second for 60 frames gives 30; the lower bound allows for rounding that pushes the
        // last particle just past the final frame.
        Assert.InRange(p.ParticleCount, 29, 30);
    }

    [Fact]
    public void Particles_expire_after_their_lifetime_and_the_system_ends()
    {
        using var host = new HeadlessHost();
        var p = Emitter(p => { p.Bursts.Add(new Burst(0, 10)); p.StartLifetime = 0.5f; p.Duration = 0.1f; });
        // Emission ends after 0.1 s, but the system counts as playing while particles live.
        // Emitted on frame 1, they are 29/60 s old on frame 30 and reach 0.5 s on frame 31.
        host.RunFrames(30);
        Assert.Equal(10, p.ParticleCount);
        Assert.True(p.IsPlaying);
        Assert.False(p.IsEmitting);
        host.RunFrame();
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsPlaying);
        Assert.False(p.IsEffectAlive());
    }

    [Fact]
    public void Stop_halts_emission_and_clear_removes_particles()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("root");
        var p = Emitter(p => { p.RateOverTime = 60; p.Looping = true; p.StartLifetime = 0.5f; }, parent);
        // Keeps the ten-second lifetime, unlike its parent's half second, so its particles outlive
        // the parent's after Stop.
        var child = Emitter(c => { c.RateOverTime = 60; c.Looping = true; }, p.Object);
        host.RunFrames(20);
        Assert.True(p.ParticleCount > 0 && child.ParticleCount > 0);
        // Stops the child as well, but leaves existing particles to age out in both systems.
        p.Stop();
        Assert.False(p.IsPlaying);
        Assert.False(child.IsPlaying);
        int before = p.ParticleCount;
        host.RunFrame();
        Assert.True(p.ParticleCount <= before);
        Assert.True(p.IsEffectAlive());
        // With the frame above this makes 31 frames since Stop, more than the parent's 0.5 s
        // lifetime.
        host.RunFrames(30);
        Assert.Equal(0, p.ParticleCount);
        Assert.True(p.IsEffectAlive());            // the child still has long-lived particles
        Assert.False(p.IsEffectAlive(withChildren: false));
        p.Play();
        host.RunFrames(10);
        // Clearing reaches the child too, whose particles would otherwise have lived on for
        // seconds.
        p.Stop(clear: true);
        Assert.Equal(0, p.ParticleCount);
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void Speed_gravity_size_and_colour_over_lifetime()
    {
        using var host = new HeadlessHost();
        var p = Emitter(p =>
        {
            p.Bursts.Add(new Burst(0, 1));
            p.Shape = EmitShape.Cone;
            // A zero angle narrows the cone to one direction, so the path is exact: no drift in X,
            // and speed and gravity act along Y only.
            p.ShapeAngle = 0;
            p.StartSpeed = 6f;
            p.Gravity = new Vector3(0, -6, 0);
            p.StartLifetime = 2f;
            p.StartSize = 4f;
            p.SizeOverLifetime = new LifetimeRange(1f, 0f);
            p.StartColor = new Color(1, 0.5f, 1, 1);
            p.ColorOverLifetime = new Gradient(Color.White, new Color(1, 1, 0, 0));
        });
        host.RunFrames(61);   // emitted on frame 1, then one second
        var q = p.Particles[0];
        Assert.Equal(0f, q.Position.X, 3);
        // 6 - 3 = 3; the margin absorbs the error of moving in frame-sized steps.
        Assert.InRange(q.Position.Y, 2.9f, 3.1f);   // 6t - 3t^2 at t = 1
        // At 1 s of a 2 s lifetime the size factor is halfway from 1 to 0, so 4 * 0.5 = 2.
        Assert.Equal(2f, q.Size, 2);
        // The start colour is multiplied by the gradient's middle (1, 1, 0.5, 0.5), channel by
        // channel. Rounding comes first because the colours are compared exactly.
        Assert.Equal(new Color(1, 0.5f, 0.5f, 0.5f), q.Color with { R = MathF.Round(q.Color.R, 3), G = MathF.Round(q.Color.G, 3), B = MathF.Round(q.Color.B, 3), A = MathF.Round(q.Color.A, 3) });
    }

    [Theory]
    [InlineData(SimulationSpace.Local, 100f)]
    [InlineData(SimulationSpace.World, 0f)]
    public void Local_particles_follow_the_emitter_world_ones_stay(SimulationSpace space, float expectedX)
    {
        using var host = new HeadlessHost();
        // With no start speed, only the emitter's own move can change the particle's world
        // position.
        var p = Emitter(p => { p.Bursts.Add(new Burst(0, 1)); p.StartSpeed = 0f; p.SimulationSpace = space; });
        host.RunFrame();
        p.Transform.LocalPosition = new Vector3(100, 0, 0);
        host.RunFrame();
        Assert.Equal(expectedX, p.GetWorldPosition(0).X, 3);
    }

    [Fact]
    public void Draws_one_quad_per_particle_through_the_mapping()
    {
        using var host = new HeadlessHost();
        var p = Emitter(p => { p.Bursts.Add(new Burst(0, 3)); p.StartSpeed = 0f; p.StartSize = 2f; p.Shape = EmitShape.Point; });
        p.Transform.LocalPosition = new Vector3(10, 20, 0);
        host.RunFrame();
        var list = new DrawList();
        // Screen: origin top left, Y down, 100 pixels high.
        p.AppendDraw(list, w => new Vector2(w.X, 100 - w.Y));
        Assert.Equal(3, list.Count);
        // The centre (10, 20) maps to (10, 80) on screen, and size 2 reaches one unit to each
        // side.
        var c = list.Commands[0];
        Assert.Equal(new Vector2(9, 79), c.P0);     // top left
        Assert.Equal(new Vector2(11, 81), c.P2);    // bottom right
        Assert.Same(Texture.White, c.Texture);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_is_enabled()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("fx");
        // Switched off before the component is added, so the system cannot start on its own until
        // SetActive(true).
        go.SetActive(false);
        var p = go.AddComponent<ParticleSystem>(p => { p.RateOverTime = 60; p.Seed = 1; });
        host.RunFrames(5);
        Assert.Equal(0, p.ParticleCount);
        go.SetActive(true);
        host.RunFrames(5);
        Assert.True(p.IsPlaying);
        // Five frames at 60 a second give about five particles; time spent inactive adds none.
        Assert.InRange(p.ParticleCount, 4, 5);
    }
}
