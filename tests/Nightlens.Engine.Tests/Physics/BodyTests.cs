/*
 * Runs rigid bodies and colliders in a bare World and checks positions and velocities after a
 * known amount of simulated time. Tests build a scene with the PhysicsStage helpers, advance it
 * with RunFrame for exact steps or RunSeconds for settling, then compare. The last tests write a
 * physics settings file before creating the world, because the world takes its step, cap and
 * layers from there. Tolerance, at the end, compares vectors by distance where settling leaves
 * small errors.
 */
using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;
using Nightlens.Testing;
using static Nightlens.Engine.Tests.Physics.PhysicsStage;

namespace Nightlens.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_body_falls_and_comes_to_rest_on_the_floor()
    {
        using var world = new World();
        Floor(world);
        var (box, rb) = Box(world, "Crate", new Vector3(0f, 3f, 0f));
        RunSeconds(world, 0.3f);
        // Caught in mid-air: the box has left its start but is still above its resting height,
        // which is half its own size, 0.5.
        Assert.InRange(box.Transform.Position.Y, 0.6f, 2.9f);
        Assert.True(rb.Velocity.Y < -1f, $"falling at {rb.Velocity}");
        RunSeconds(world, 3f);
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.True(rb.IsSleeping, "a body at rest goes to sleep");
    }

    [Fact]
    public void Gravity_off_kinematic_and_frozen_axes_hold_a_body_where_it_is()
    {
        using var world = new World();
        Floor(world);
        // Three boxes 3 units apart, so they cannot touch, each kept up by a different setting.
        // The third still has gravity on, so its frozen Y axis is what holds it.
        var (floating, a) = Box(world, "Floating", new Vector3(-3f, 2f, 0f));
        a.UseGravity = false;
        var (kinematic, b) = Box(world, "Kinematic", new Vector3(0f, 2f, 0f));
        b.IsKinematic = true;
        var (held, c) = Box(world, "Held", new Vector3(3f, 2f, 0f));
        c.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        // Pushes along Z, which is not frozen, to show that a constraint stops its own axis and
        // leaves the others free.
        c.AddForce(new Vector3(0f, 0f, 50f), ForceMode.Impulse);
        RunSeconds(world, 1f);
        Assert.Equal(2f, floating.Transform.Position.Y, 3);
        Assert.Equal(2f, kinematic.Transform.Position.Y, 3);
        Assert.Equal(2f, held.Transform.Position.Y, 3);
        Assert.True(held.Transform.Position.Z > 10f, "free axes still move");
        Assert.Equal(Quaternion.Identity, held.Transform.Rotation);
    }

    /// <summary>
    /// Force and Impulse are divided by the mass, and Force and Acceleration are scaled by the
    /// step. With 10 units on a mass of 2 and a step of 0.02 s, the speeds are 0.1, 0.2, 5 and 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 10f * Clock.FixedStep / 2f)]
    [InlineData(ForceMode.Acceleration, 2f, 10f * Clock.FixedStep)]
    [InlineData(ForceMode.Impulse, 2f, 5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 10f)]
    public void A_force_changes_the_velocity_once_by_its_mode(ForceMode mode, float mass, float expected)
    {
        using var world = new World();
        var (_, rb) = Box(world, "Puck", Vector3.Zero);
        rb.UseGravity = false;
        rb.Mass = mass;
        world.RunFrame(Step);
        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        world.RunFrame(Step);
        Assert.Equal(expected, rb.Velocity.X, 4);
        // One more step without a new push: the force must not be applied again, and the speed
        // must not fade either.
        world.RunFrame(Step);
        Assert.Equal(expected, rb.Velocity.X, 4);
    }

    [Fact]
    public void Moving_the_transform_by_code_puts_the_body_there()
    {
        using var world = new World();
        Floor(world);
        var (box, rb) = Box(world, "Crate", new Vector3(0f, 0.5f, 0f));
        RunSeconds(world, 2f);
        // The body has to be asleep before it is moved, so that the move is shown to wake it as
        // well.
        Assert.True(rb.IsSleeping);
        box.Transform.Position = new Vector3(4f, 3f, 0f);
        world.RunFrame(Step);
        Assert.Equal(4f, box.Transform.Position.X, 3);
        // Just below 3 after a single step: the body starts falling afresh from its new place.
        Assert.True(box.Transform.Position.Y is < 3f and > 2.9f, "it falls from where it was put");
        RunSeconds(world, 2f);
        Assert.Equal(new Vector3(4f, 0.5f, 0f), box.Transform.Position, new Tolerance(0.02f));
    }

    [Fact]
    public void A_static_collider_follows_its_object_and_its_scale()
    {
        using var world = new World();
        var wall = Wall(world, "Wall", new Vector3(0f, 0f, 5f), new Vector3(1f, 1f, 1f));
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // The wall is 1 deep and centred at 5, so its near face is at 4.5.
        Assert.Equal(4.5f, hit.Distance, 3);
        wall.Transform.Position = new Vector3(0f, 0f, 8f);
        wall.Transform.LocalScale = new Vector3(1f, 1f, 4f);
        world.RunFrame(Step);
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        // Centred at 8 with a depth of 4, the near face is at 8 - 2 = 6. Either change alone would
        // give another distance: 7.5 for the move, 3 for the scale.
        Assert.Equal(6f, hit.Distance, 3);
        // X and Y are zeroed so that just the near Z of the bounds is compared.
        Assert.Equal(new Vector3(0f, 0f, 6f), hit.Collider.Bounds.Min with { X = 0f, Y = 0f }, new Tolerance(1e-3f));
    }

    [Fact]
    public void An_interpolated_body_is_drawn_between_its_last_two_steps()
    {
        using var world = new World();
        var (ball, rb) = Box(world, "Ball", Vector3.Zero);
        rb.UseGravity = false;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        // A full step first, so that there are two body states to blend between.
        world.RunFrame(Step);
        var xs = new List<float>();
        // Eight quarter frames add up to two steps, so six of them run no step and can move the
        // drawn position by blending alone.
        for (int i = 0; i < 8; i++)
        {
            world.RunFrame(Step / 4f);
            xs.Add(ball.Transform.Position.X);
        }
        // Smaller frames than steps: the drawn position still moves every frame, never backwards, behind the body.
        for (int i = 1; i < xs.Count; i++)
            Assert.True(xs[i] > xs[i - 1], $"frame {i}: {xs[i - 1]} then {xs[i]}");
        Assert.True(ball.Transform.Position.X <= rb.BodyPosition.X + 1e-5f);

        // Put somewhere by code in a frame too short for a step: the blend does not pull it back.
        ball.Transform.Position = new Vector3(-5f, 0f, 0f);
        world.RunFrame(Step / 4f);
        Assert.Equal(-5f, ball.Transform.Position.X, 2);
        world.RunFrame(Step);
        Assert.InRange(ball.Transform.Position.X, -5f, -4.9f);
    }

    [Fact]
    public void A_stall_of_a_second_steps_no_further_than_the_cap_and_launches_nothing()
    {
        using var world = new World();
        Floor(world);
        var stack = new List<Rigidbody>();
        // Crates start a thousandth of a unit apart, with the top one at 3.503, so they settle
        // without being pushed out of each other.
        for (int i = 0; i < 4; i++)
            stack.Add(Box(world, "Crate " + i, new Vector3(0f, 0.5f + i * 1.001f, 0f)).Body);
        RunSeconds(world, 1f);
        world.RunFrame(1f);
        // A frame of one second holds 50 steps of 0.02 s, but the default cap allows 5.
        Assert.Equal(world.Clock.MaxStepsPerFrame, world.LastFixedSteps);
        RunSeconds(world, 0.5f);
        foreach (var rb in stack)
            Assert.True(rb.Velocity.Length() < 0.5f, $"{rb.Name} moves at {rb.Velocity}");
        // The top crate rests near 3.5, so a height of 3.7 or more would mean the stack was thrown
        // upwards.
        Assert.True(stack[^1].Transform.Position.Y < 3.7f);
    }

    [Fact]
    public void Time_scale_zero_stands_everything_still()
    {
        using var world = new World();
        var (ball, rb) = Box(world, "Ball", new Vector3(0f, 5f, 0f));
        // Lets the ball pick up speed first, so the pause has to stop a moving body and not one at
        // rest.
        RunSeconds(world, 0.2f);
        var at = ball.Transform.Position;
        world.Clock.TimeScale = 0f;
        RunSeconds(world, 1f);
        Assert.Equal(at, ball.Transform.Position);
        world.Clock.TimeScale = 1f;
        RunSeconds(world, 0.1f);
        Assert.True(ball.Transform.Position.Y < at.Y);
    }

    [Fact]
    public void The_fixed_step_and_its_cap_come_from_the_content_settings()
    {
        using var content = new FixtureContent().WriteFile(PhysicsSettings.FileName,
            "fixedStep: 0.01\nmaxStepsPerFrame: 3\nlayers: [Default, Ignore Raycast, Player]\nignoreCollisions: [[Player, Default]]\n");
        using var world = new World(new WorldOptions { ContentRoot = content.Root });
        Assert.Equal(0.01f, world.Clock.FixedDeltaTime);
        world.RunFrame(0.3f);
        // 0.3 s at 0.01 s a step would be 30 steps; the file's cap of 3 cuts that down.
        Assert.Equal(3, world.LastFixedSteps);
        // Layers are numbered by their place in the list: Default is 0 and Player is 2. The
        // ignored pair leaves Player colliding with itself.
        Assert.False(world.Physics.Layers.Collide(2, 0));
        Assert.True(world.Physics.Layers.Collide(2, 2));
    }

    private const string WithPlayer = "layers: [Default, Ignore Raycast, Player]\n";

    [Theory]
    [InlineData("fixedStep: 2\n", "physics.yaml:1: fixedStep: expected a number of seconds from 0.001 to 0.1, found 2; the physics settings use 0.02")]
    [InlineData(WithPlayer + "fixedStep: 0\n", "physics.yaml:2: fixedStep: expected a number of seconds from 0.001 to 0.1, found 0")]
    [InlineData(WithPlayer + "fixedStep: abc\n", "physics.yaml:2: fixedStep: expected a number, found \"abc\"")]
    [InlineData(WithPlayer + "maxStepsPerFrame: 1.5\n", "physics.yaml:2: maxStepsPerFrame: expected a whole number, found \"1.5\"; the physics settings use 5")]
    [InlineData(WithPlayer + "maxStepsPerFrame: [1, 2]\n", "physics.yaml:2: maxStepsPerFrame: expected a whole number, found a list")]
    [InlineData("layers: [Ignore Raycast, Default]\n", "first layer")]
    [InlineData("layers: [Default, Water]\n", "Ignore Raycast")]
    [InlineData("ignoreCollisions: [[Default, Nowhere]]\n", "physics.yaml:1: ignoreCollisions: entries are pairs of layer names from the list")]
    [InlineData("fixedStep: [1\n", "physics.yaml:")]
    public void A_wrong_setting_is_reported_with_its_line_and_keeps_its_default_while_the_rest_of_the_file_holds(string yaml, string expected)
    {
        using var content = new FixtureContent().WriteFile(PhysicsSettings.FileName, yaml);
        var log = new List<LogEntry>();
        using var world = new World(new WorldOptions { ContentRoot = content.Root, Log = new Log { Sink = log.Add } });
        // Holds for all the rows: either the step itself was refused, or the row never sets it.
        Assert.Equal(Clock.FixedStep, world.Clock.FixedDeltaTime);
        // One mistake gives one message, so a follow-on warning about the same file fails the test
        // too.
        var error = Assert.Single(log, e => e.Level >= LogLevel.Warning && e.Message.Contains(PhysicsSettings.FileName));
        // The path may be written with either slash, depending on the platform.
        Assert.Contains(expected, error.Message.Replace('\\', '/'));
        Assert.Contains("physics settings", error.Message);
        // Keeps exception type names out of a message meant for whoever edits the file.
        Assert.DoesNotContain("System.", error.Message);
        // The layers of the file stand, so a collider on one of them is not reported as off the list too.
        if (yaml.StartsWith(WithPlayer, StringComparison.Ordinal))
            Assert.Contains("Player", world.Physics.Settings.Layers);
    }
}

/// <summary>
/// Treats two vectors as equal when they are at most epsilon apart in a straight line, so errors on
/// several axes add up instead of being judged one by one.
/// </summary>
internal sealed class Tolerance(float epsilon) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= epsilon;
    /// <summary>
    /// Equal values must share a hash, and vectors within the tolerance can differ in any digit, so
    /// the hash is constant. A hash set using this comparer would search in linear time.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
