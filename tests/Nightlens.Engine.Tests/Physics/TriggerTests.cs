/*
 * Checks when triggers report enter, stay and leave, and for which colliders. Each test puts a
 * trigger zone and usually a body in a fresh world, runs it for a while and compares the calls
 * noted by a TriggerLog. That log shows "stay" once however many steps the body spends inside, so
 * StayCounter does the counting where the number matters.
 */
using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;
using static Nightlens.Engine.Tests.Physics.PhysicsStage;

namespace Nightlens.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void A_body_passing_through_a_trigger_reports_enter_stay_and_leave_once_each_to_both_objects()
    {
        using var world = new World();
        var zone = Wall(world, "Zone", new Vector3(0f, 0f, 3f), new Vector3(2f, 2f, 1f), trigger: true);
        var zoneLog = zone.AddComponent<TriggerLog>();
        var (ball, rb) = Box(world, "Ball", Vector3.Zero, 0.5f);
        var ballLog = ball.AddComponent<TriggerLog>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, 0f, 2f);
        // At 2 units a second the ball gets to about z = 8 if nothing stops it, well past the
        // zone, which spans z 2.5 to 3.5.
        RunSeconds(world, 4f);
        Assert.Equal(["enter Ball", "stay Ball", "leave Ball"], zoneLog.Calls);
        Assert.Equal(["enter Zone", "stay Zone", "leave Zone"], ballLog.Calls);
        Assert.True(ball.Transform.Position.Z > 5f, "a trigger does not block");
    }

    [Fact]
    public void A_sleeping_body_inside_a_trigger_keeps_staying_and_leaves_when_taken_away()
    {
        using var world = new World();
        Floor(world);
        var zone = Wall(world, "Zone", new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f), trigger: true);
        var log = zone.AddComponent<TriggerLog>();
        int stays = 0;
        var counter = zone.AddComponent<StayCounter>();
        var (crate, rb) = Box(world, "Crate", new Vector3(0f, 0.5f, 0f));
        RunSeconds(world, 3f);
        Assert.True(rb.IsSleeping);
        // Read only once the crate sleeps, so the stays added after this come from a sleeping
        // body.
        stays = counter.Stays;
        RunSeconds(world, 0.5f);
        // Stay comes once per fixed step, asleep or not: 0.5 seconds at 0.02 a step is 25.
        Assert.Equal(stays + 25, counter.Stays);
        crate.Transform.Position = new Vector3(10f, 0.5f, 0f);
        // A single step must be enough to notice that the crate has gone.
        world.RunFrame(Step);
        Assert.Equal(["enter Crate", "stay Crate", "leave Crate"], log.Calls);
    }

    [Fact]
    public void A_trigger_made_or_moved_around_a_sleeping_body_reports_it()
    {
        using var world = new World();
        Floor(world);
        var (_, rb) = Box(world, "Crate", new Vector3(0f, 0.5f, 0f));
        RunSeconds(world, 3f);
        Assert.True(rb.IsSleeping);
        // Spans x 4 to 6, clear of the crate at x = 0, so nothing may be reported until the zone
        // is moved.
        var zone = Wall(world, "Zone", new Vector3(5f, 0.5f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        var log = zone.AddComponent<TriggerLog>();
        RunSeconds(world, 0.2f);
        Assert.Empty(log.Calls);
        zone.Transform.Position = new Vector3(0f, 0.5f, 0f);
        RunSeconds(world, 0.2f);
        Assert.Equal(["enter Crate", "stay Crate"], log.Calls);
        var late = Wall(world, "Late Zone", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 2f, 2f), trigger: true).AddComponent<TriggerLog>();
        RunSeconds(world, 0.1f);
        Assert.Equal(["enter Crate", "stay Crate"], late.Calls);
        // Neither the moved zone nor the new one may leave the crate awake.
        Assert.True(rb.IsSleeping);
    }

    [Fact]
    public void Disabling_a_collider_inside_a_trigger_reports_its_leave()
    {
        using var world = new World();
        var zone = Wall(world, "Zone", Vector3.Zero, new Vector3(3f, 3f, 3f), trigger: true);
        var log = zone.AddComponent<TriggerLog>();
        var (ball, rb) = Box(world, "Ball", Vector3.Zero, 0.5f);
        // There is no floor here; a kinematic ball does not fall, so only the disabling can end
        // the overlap.
        rb.IsKinematic = true;
        RunSeconds(world, 0.1f);
        ball.GetComponent<BoxCollider>()!.Enabled = false;
        world.RunFrame(Step);
        Assert.Equal(["enter Ball", "stay Ball", "leave Ball"], log.Calls);
    }

    [Fact]
    public void Static_geometry_in_a_trigger_and_layers_that_do_not_collide_report_nothing()
    {
        using var content = new Testing.FixtureContent().WriteFile(PhysicsSettings.FileName,
            "layers: [Default, Ignore Raycast, Ghost]\nignoreCollisions: [[Ghost, Default]]\n");
        using var world = new World(new WorldOptions { ContentRoot = content.Root });
        var zone = Wall(world, "Zone", Vector3.Zero, new Vector3(3f, 3f, 3f), trigger: true);
        var log = zone.AddComponent<TriggerLog>();
        // Overlaps the zone but has no rigidbody, so it must stay unreported.
        Wall(world, "Pillar", Vector3.Zero, new Vector3(0.5f, 5f, 0.5f));
        var (ghost, rb) = Box(world, "Ghost", Vector3.Zero, 0.5f);
        // Set before the first step, so the ghost never meets the zone on its default layer.
        // Without gravity it stays inside the zone all the while, and only the ignored layer pair
        // keeps the log empty.
        ghost.GetComponent<BoxCollider>()!.Layer = "Ghost";
        rb.UseGravity = false;
        RunSeconds(world, 0.2f);
        Assert.Empty(log.Calls);
    }

    private sealed class StayCounter : Behaviour
    {
        public int Stays;
        protected override void OnTriggerStay(Collider other) => Stays++;
    }
}
