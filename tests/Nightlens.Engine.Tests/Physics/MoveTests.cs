/*
 * Checks MoveWithCollisions, the direct move that sweeps a body through the world and stops or
 * slides at obstacles. Most tests build a floor and obstacles, drop in a capsule walker, let it
 * settle, then alternate RunFrame with small moves as a game loop would. The expected positions
 * follow from the geometry: an obstacle's face less the capsule's radius or height. The last test
 * covers rescaling a collider and uses rays to see its shape.
 */
using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;
using static Nightlens.Engine.Tests.Physics.PhysicsStage;

namespace Nightlens.Engine.Tests.Physics;

public class MoveTests
{
    /// <summary>A walker like the player: feet at the object's origin, a capsule 1.8 high above them, no turning.</summary>
    private static (GameObject Walker, Rigidbody Body) Walker(World world, Vector3 feet)
    {
        var o = world.CreateObject("Walker");
        o.Transform.Position = feet;
        var capsule = o.AddComponent<CapsuleCollider>();
        // Half the height of 1.8, which puts the capsule's lowest point at the object's origin.
        // Position can then be read as the position of the feet.
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        var rb = o.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        return (o, rb);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    public void A_direct_move_at_run_speed_never_passes_a_thin_wall_whatever_the_frame(float frame)
    {
        using var world = new World();
        Floor(world);
        Wall(world, "Thin Wall", new Vector3(0f, 1.5f, 2f), new Vector3(6f, 3f, 0.05f));
        var (walker, rb) = Walker(world, Vector3.Zero);
        RunSeconds(world, 0.5f);
        // Enough frames to cover 3 units at speed 4.5, well past the wall at 2. A frame of 0.25
        // moves 1.125 at a time and needs 3 frames, while longer frames are limited to the clock's
        // maximum.
        int frames = (int)MathF.Ceiling(3f / (4.5f * Math.Min(frame, Clock.MaxFrameTime)));
        for (int i = 0; i < frames; i++)
        {
            world.RunFrame(frame);
            rb.MoveWithCollisions(new Vector3(0f, 0f, 4.5f * Math.Min(frame, Clock.MaxFrameTime)));
        }
        // The upper bound is the wall's centre less half its thickness and the capsule's radius, 2
        // - 0.025 - 0.3 = 1.675, plus a little slack.
        Assert.InRange(walker.Transform.Position.Z, 1.6f, 2f - 0.025f - 0.3f + 1e-3f);
        Assert.InRange(walker.Transform.Position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void A_move_into_a_wall_at_an_angle_slides_along_it()
    {
        using var world = new World();
        Floor(world);
        Wall(world, "Wall", new Vector3(0f, 1.5f, 1f), new Vector3(10f, 3f, 0.2f));
        var (walker, rb) = Walker(world, Vector3.Zero);
        RunSeconds(world, 0.3f);
        for (int i = 0; i < 60; i++)
        {
            world.RunFrame(1f / 60f);
            // Sixty moves add up to 2 units at 45 degrees, about 1.41 along each axis. The wall's
            // face at 0.9 stops Z near 0.6, while X must keep most of its share.
            rb.MoveWithCollisions(Vector3.Normalize(new Vector3(1f, 0f, 1f)) * (2f / 60f));
        }
        var p = walker.Transform.Position;
        Assert.True(p.Z < 1f - 0.1f - 0.29f, $"at {p}");
        Assert.True(p.X > 1.2f, $"slid only to {p}");
    }

    [Fact]
    public void A_walker_climbs_a_ramp_and_is_held_by_a_low_ceiling()
    {
        using var world = new World();
        Floor(world);
        var ramp = Wall(world, "Ramp", new Vector3(0f, 0.5f, 4f), new Vector3(3f, 0.2f, 4f));
        // Positive pitch tips forward downwards, so -15 lifts the far end and brings the near end
        // down to about floor level, where the walker can step on.
        ramp.Transform.Rotation = MathX.Euler(new Vector3(-15f, 0f, 0f));
        var (walker, rb) = Walker(world, Vector3.Zero);
        RunSeconds(world, 0.3f);
        for (int i = 0; i < 120; i++)
        {
            world.RunFrame(1f / 60f);
            rb.MoveWithCollisions(new Vector3(0f, 0f, 2f / 60f));
        }
        Assert.True(walker.Transform.Position.Y > 0.3f, $"at {walker.Transform.Position}");
        Assert.True(walker.Transform.Position.Z > 3.5f);

        // Straight up into a slab: stopped under it, never through it.
        using var room = new World();
        Floor(room);
        Wall(room, "Slab", new Vector3(0f, 2.5f, 0f), new Vector3(4f, 0.05f, 4f));
        var (jumper, body) = Walker(room, Vector3.Zero);
        body.UseGravity = false;
        // No frame has run in this world, and the move of 5 comes in one call, so only the sweep
        // can stop it. The head meets the slab's underside at 2.475, which leaves the feet at
        // 0.675.
        body.MoveWithCollisions(new Vector3(0f, 5f, 0f));
        Assert.InRange(jumper.Transform.Position.Y, 0.6f, 2.5f - 0.025f - 1.8f + 1e-3f);
    }

    [Fact]
    public void A_move_out_of_an_overlap_is_allowed_and_a_move_deeper_in_is_not()
    {
        using var world = new World();
        // The block's near face is at Z = 0. The walker stands at -0.1 with a radius of 0.3, so it
        // starts 0.2 deep inside.
        Wall(world, "Block", new Vector3(0f, 0.9f, 0.5f), new Vector3(2f, 4f, 1f));
        var (walker, rb) = Walker(world, new Vector3(0f, 0f, -0.1f));
        rb.UseGravity = false;
        world.RunFrame(Step);
        // Read after the step, because the solver may already have shifted the overlapping walker.
        var start = walker.Transform.Position;
        rb.MoveWithCollisions(new Vector3(0f, 0f, 0.5f));
        Assert.Equal(start.Z, walker.Transform.Position.Z, 3);
        rb.MoveWithCollisions(new Vector3(0f, 0f, -0.5f));
        Assert.Equal(start.Z - 0.5f, walker.Transform.Position.Z, 3);
    }

    [Fact]
    public void Growing_a_collider_by_scale_reshapes_it_in_place()
    {
        using var world = new World();
        Floor(world);
        var (walker, rb) = Walker(world, Vector3.Zero);
        // Half scale brings the capsule's top to 0.9, so the ray at 1.2 passes over it. At full
        // scale the top is at 1.8 and the same ray hits.
        walker.Transform.LocalScale = new Vector3(1f, 0.5f, 1f);
        RunSeconds(world, 0.5f);
        Assert.False(world.Physics.Raycast(new Vector3(-2f, 1.2f, 0f), Vector3.UnitX, out _, 4f));
        walker.Transform.LocalScale = Vector3.One;
        world.RunFrame(Step);
        Assert.True(world.Physics.Raycast(new Vector3(-2f, 1.2f, 0f), Vector3.UnitX, out var hit, 4f));
        Assert.Equal("Walker", hit.Collider.Name);
        RunSeconds(world, 0.5f);
        // The capsule grows upwards from its feet, so it should neither be pushed off the floor
        // nor keep any speed.
        Assert.InRange(walker.Transform.Position.Y, -0.02f, 0.02f);
        Assert.True(rb.Velocity.Length() < 0.1f);
    }
}
