using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering.Particles;
using Nightlens.Engine.Rendering;
using Nightlens.Testing;

namespace Nightlens.Engine.Tests.Rendering;

public class ParticleTests
{
    /// <summary>
    /// The settings are applied before the emitter is added and its object adopted, so they are in
    /// place when the world first runs it. The caller disposes the world.
    /// </summary>
    private static (World World, EllipsoidParticleEmitter Emitter) Make(Action<EllipsoidParticleEmitter> set)
    {
        var world = new World(new WorldOptions { RandomSeed = 5 });
        var o = new GameObject(world, "Emitter");
        var e = new EllipsoidParticleEmitter();
        set(e);
        o.AddComponent(e);
        world.Adopt(o);
        return (world, e);
    }

    [Fact]
    public void Emission_follows_its_rate_particles_live_their_energy_and_switching_off_lets_them_die_out()
    {
        // Equal minimum and maximum values take the chance out of rate and lifetime, which makes
        // exact counts possible.
        var (world, e) = Make(e => { e.MinEmission = e.MaxEmission = 40f; e.MinEnergy = e.MaxEnergy = 1f; });
        using var _ = world;
        // 0.125 s frames: five a frame, each living eight frames.
        for (int i = 0; i < 4; i++)
            world.RunFrame(0.125f);
        Assert.Equal(20, e.ParticleCount);
        for (int i = 0; i < 8; i++)
            world.RunFrame(0.125f);
        // Twelve frames have emitted 60 particles, but only the last eight frames' worth are still
        // alive: 8 × 5 = 40.
        Assert.Equal(40, e.ParticleCount);
        e.Emit = false;
        world.RunFrame(0.125f);
        // With nothing new coming in, the oldest five expire in this frame, and the other 35 go
        // over the next seven.
        Assert.Equal(35, e.ParticleCount);
        for (int i = 0; i < 7; i++)
            world.RunFrame(0.125f);
        Assert.Equal(0, e.ParticleCount);
        // An emitter without particles stays registered in the scene.
        Assert.Single(ParticleScene.For(world).Emitters);
    }

    [Fact]
    public void The_pool_caps_live_particles_and_a_burst_fills_it_even_with_emission_off()
    {
        var (world, e) = Make(e => { e.Emit = false; e.MaxParticles = 30; e.MinEnergy = e.MaxEnergy = 10f; });
        using var _ = world;
        e.EmitBurst(50);
        Assert.Equal(30, e.ParticleCount);
        e.Emit = true;
        // This rate asks for 100 particles in the frame, and with 10 s of energy none has died to
        // make room, so the count stays at 30.
        e.MinEmission = e.MaxEmission = 1000f;
        world.RunFrame(0.1f);
        Assert.Equal(30, e.ParticleCount);
        e.ClearParticles();
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Particles_start_inside_the_ellipsoid_beyond_the_minimum_range_with_their_sizes_and_velocities()
    {
        var (world, e) = Make(e =>
        {
            e.Emit = false;
            e.Ellipsoid = new Vector3(2f, 1f, 0.5f);
            e.MinEmitterRange = 0.5f;
            e.MinSize = 0.2f;
            e.MaxSize = 0.4f;
            e.WorldVelocity = new Vector3(0, 1, 0);
            e.LocalVelocity = new Vector3(0, 0, 2);
            e.RndVelocity = new Vector3(0.5f, 0, 0);
            e.MaxParticles = 2000;
        });
        using var _ = world;
        e.Transform.Position = new Vector3(10, 0, 0);
        // Turned to face +X: its own forward velocity goes along +X in the world.
        e.Transform.Rotation = MathX.Euler(0, 90, 0);
        e.EmitBurst(2000);
        foreach (var p in e.Particles)
        {
            // Undoes the emitter's position and rotation and then divides by the semi-axes, which
            // turns the ellipsoid into a unit sphere. The length then runs from MinEmitterRange,
            // 0.5, to 1.
            var local = Vector3.Transform(p.Position - e.Transform.Position, Quaternion.Inverse(e.Transform.Rotation)) / e.Ellipsoid;
            Assert.InRange(local.Length(), 0.5f - 1e-3f, 1f + 1e-3f);
            Assert.InRange(p.Size, 0.2f, 0.4f);
            Assert.Equal(1f, p.Velocity.Y, 4);
            // The local forward speed of 2 now points along X and the random part adds up to 0.5
            // either way, hence 1.5 to 2.5.
            Assert.InRange(p.Velocity.X, 1.5f - 1e-3f, 2.5f + 1e-3f);
            Assert.Equal(0f, p.Velocity.Z, 3);
        }
        // Spread through the shell, not bunched on the surface.
        Assert.Contains(e.Particles.ToArray(), p => Vector3.Distance(p.Position, e.Transform.Position) < 0.9f);
    }

    [Fact]
    public void Particles_fall_slow_fade_and_follow_their_emitter_only_in_its_own_space()
    {
        var (world, e) = Make(e =>
        {
            e.Emit = false;
            // An ellipsoid of no size puts the particle exactly at the emitter, so its position
            // shows only the motion.
            e.Ellipsoid = Vector3.Zero;
            e.Force = new Vector3(0, -10, 0);
            e.Damping = 0.5f;
            e.MinEnergy = e.MaxEnergy = 2f;
            e.StartColor = new Color(1, 1, 1, 1);
            e.EndColor = new Color(1, 0, 0, 0);
        });
        using var _ = world;
        e.EmitBurst(1);
        // In 1 s the force gives -10, damping halves it to -5, and the position moves by that new
        // speed. Half of the 2 s energy is used up, so the colour is midway between start and end.
        e.Simulate(1f);
        var p = e.Particles[0];
        Assert.Equal(-5f, p.Velocity.Y, 4);
        Assert.Equal(-5f, p.Position.Y, 4);
        Assert.Equal(new Color(1, 0.5f, 0.5f, 0.5f), e.ColorOf(p));

        e.ClearParticles();
        e.UseWorldSpace = false;
        e.Force = Vector3.Zero;
        e.EmitBurst(1);
        // The emitter moves after the burst. In its own space the stored position stays as it was,
        // and ParticleToWorld carries the particle along to x = 3.
        e.Transform.Position = new Vector3(3, 0, 0);
        Assert.Equal(new Vector3(3, 0, 0), Vector3.Transform(e.Particles[0].Position, e.ParticleToWorld));
    }

    [Fact]
    public void Broken_settings_neither_fail_nor_spread_NaN()
    {
        var (world, e) = Make(e =>
        {
            e.MinEmission = float.NaN;
            e.MaxEmission = 100f;
            e.MinSize = float.PositiveInfinity;
            e.Ellipsoid = new Vector3(float.NaN, 1, 1);
            e.RndVelocity = new Vector3(float.NegativeInfinity, 0, 0);
            e.Damping = -3f;
            e.MaxParticles = -5;
        });
        using var _ = world;
        for (int i = 0; i < 10; i++)
            world.RunFrame(0.1f);
        // The negative cap acts as a pool of one, and emission goes on despite the NaN minimum
        // rate.
        Assert.Equal(1, e.ParticleCount);
        var p = e.Particles[0];
        // A single NaN or infinite term would make the whole sum non-finite, so one check covers
        // them together.
        Assert.True(float.IsFinite(p.Position.X + p.Position.Y + p.Position.Z + p.Velocity.X + p.Size));
    }

    [Fact]
    public void A_thousand_live_particles_allocate_nothing_per_frame()
    {
        var (world, e) = Make(e => { e.MinEmission = e.MaxEmission = 500f; e.MinEnergy = e.MaxEnergy = 2f; e.MaxParticles = 1200; });
        using var _ = world;
        // 150 frames are 2.5 s, longer than the 2 s lifetime, so births and deaths balance at
        // about 500 × 2 = 1000, below the cap of 1200. Measuring earlier would catch the pool
        // while it was still filling.
        for (int i = 0; i < 150; i++)
            world.RunFrame(1f / 60f);
        Assert.InRange(e.ParticleCount, 980, 1020);
        Assert.Equal(0, SteadyAllocation.Least(() => world.RunFrame(1f / 60f)));
    }
}
