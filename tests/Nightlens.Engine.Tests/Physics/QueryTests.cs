/*
 * Checks raycasts, shape casts, overlaps and mesh colliders against walls whose faces stand at
 * known distances, so the expected numbers can be worked out by hand. Corridor builds the scene
 * for the tests of rays, casts and overlaps; the mesh test makes its own. None of them runs a
 * frame, so a query must see colliders as soon as they are made.
 */
using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;
using static Nightlens.Engine.Tests.Physics.PhysicsStage;

namespace Nightlens.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Walls are 0.2 thick, so their near faces stand at z = 2.9 (Near), 3.9 (Glass) and 5.9 (Far).
    /// Near is on the ignore-raycast layer and Glass is a trigger, so a plain query along +Z passes
    /// both and meets Far.
    /// </summary>
    private static World Corridor()
    {
        var world = new World();
        Floor(world);
        Wall(world, "Near", new Vector3(0f, 1f, 3f), new Vector3(4f, 2f, 0.2f), layer: PhysicsLayers.IgnoreRaycastName);
        Wall(world, "Glass", new Vector3(0f, 1f, 4f), new Vector3(4f, 2f, 0.2f), trigger: true);
        Wall(world, "Far", new Vector3(0f, 1f, 6f), new Vector3(4f, 2f, 0.2f));
        return world;
    }

    [Fact]
    public void A_ray_skips_ignore_raycast_and_triggers_unless_asked_and_reports_point_normal_distance_collider()
    {
        using var world = Corridor();
        var origin = new Vector3(0f, 1f, 0f);
        Assert.True(world.Physics.Raycast(origin, Vector3.UnitZ, out var hit));
        Assert.Equal("Far", hit.Collider.Name);
        Assert.Equal(5.9f, hit.Distance, 3);
        Assert.Equal(new Vector3(0f, 1f, 5.9f), hit.Point, new Tolerance(1e-3f));
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new Tolerance(1e-4f));

        Assert.True(world.Physics.Raycast(origin, Vector3.UnitZ, out hit, hitTriggers: true));
        Assert.Equal("Glass", hit.Collider.Name);
        Assert.True(world.Physics.Raycast(origin, Vector3.UnitZ, out hit, layerMask: PhysicsLayers.AllLayers));
        Assert.Equal("Near", hit.Collider.Name);
        // Far is 5.9 away, beyond the limit of 5, and the two nearer walls are still skipped.
        Assert.False(world.Physics.Raycast(origin, Vector3.UnitZ, out _, maxDistance: 5f));
        Assert.False(world.Physics.Raycast(origin, Vector3.UnitZ, out _, layerMask: 0));
        Assert.True(world.Physics.Raycast(origin, -Vector3.UnitY, out hit));
        Assert.Equal("Floor", hit.Collider.Name);
    }

    [Fact]
    public void Shape_casts_hit_what_is_ahead_and_not_what_they_start_inside()
    {
        using var world = Corridor();
        // Each starts touching the floor, which it does not hit; each meets "Far".
        var start = new Vector3(0f, 0.3f, 0f);
        Assert.True(world.Physics.BoxCast(start, new Vector3(0.3f), Vector3.UnitZ, out var box));
        Assert.True(world.Physics.SphereCast(start, 0.3f, Vector3.UnitZ, out var sphere));
        Assert.True(world.Physics.CapsuleCast(start, start + Vector3.UnitY, 0.3f, Vector3.UnitZ, out var capsule));
        foreach (var hit in new[] { box, sphere, capsule })
        {
            Assert.Equal("Far", hit.Collider.Name);
            // Distance is how far the shape travels: 5.9 less the 0.3 it reaches ahead of its
            // centre gives 5.6. The point still lies on the wall's face.
            Assert.Equal(5.6f, hit.Distance, 2);
            Assert.Equal(-Vector3.UnitZ, hit.Normal, new Tolerance(1e-3f));
            Assert.Equal(5.9f, hit.Point.Z, 2);
        }
        Assert.True(world.Physics.BoxCast(start, new Vector3(0.3f), Vector3.UnitZ, out box, hitTriggers: true, layerMask: PhysicsLayers.AllLayers));
        Assert.Equal("Near", box.Collider.Name);
        // The box fills y 0 to 2 and moves up with nothing above it, so the floor under it must
        // not count.
        Assert.False(world.Physics.BoxCast(new Vector3(0f, 1f, 0f), new Vector3(0.21f, 1f, 0.21f), Vector3.UnitY, out _, maxDistance: 3f));
    }

    [Fact]
    public void Overlaps_find_each_collider_once_within_the_mask()
    {
        using var world = Corridor();
        var found = new List<Collider>();
        // Reaches from z = 3.8 to 6.2, which takes in Glass and Far; Near ends at 3.1.
        Assert.Equal(2, world.Physics.OverlapBox(new Vector3(0f, 1f, 5f), new Vector3(0.5f, 0.5f, 1.2f), found, hitTriggers: true));
        // Sorted by name, so the order in which the query finds them does not matter.
        Assert.Equal(["Glass", "Far"], found.Select(c => c.Name).Order().Reverse());
        found.Clear();
        Assert.Equal(0, world.Physics.OverlapSphere(new Vector3(0f, 1f, 3f), 0.5f, found));
        Assert.Equal(1, world.Physics.OverlapSphere(new Vector3(0f, 1f, 3f), 0.5f, found, layerMask: PhysicsLayers.AllLayers));
        found.Clear();
        // Sticks out of Far on both sides, yet counts it once.
        Assert.Equal(1, world.Physics.OverlapCapsule(new Vector3(0f, 1f, 5.5f), new Vector3(0f, 1f, 6.5f), 0.2f, found));
        Assert.True(world.Physics.CheckSphere(Vector3.Zero, 0.2f));
        Assert.False(world.Physics.CheckBox(new Vector3(0f, 1f, 1f), new Vector3(0.5f)));
    }

    [Fact]
    public void Mesh_colliders_take_the_shape_of_their_primitive_mesh()
    {
        using var world = new World();
        var ramp = world.CreateObject("Ramp");
        ramp.Transform.Position = new Vector3(0f, 0f, 5f);
        ramp.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        ramp.AddComponent<Engine.Rendering.MeshRenderer>().Mesh = Engine.Rendering.PrimitiveMesh.Cube;
        ramp.AddComponent<MeshCollider>();
        Assert.True(world.Physics.Raycast(new Vector3(0f, 0.5f, 0f), Vector3.UnitZ, out var hit));
        // The scale of 2 makes the cube reach 1 from its centre, so its near face is at 5 - 1 = 4.
        Assert.Equal(4f, hit.Distance, 3);
        Assert.Equal("Ramp", hit.Collider.Name);
    }
}
