/*
 * Builds small levels out of floors and boxes, lets the navigation system bake them and checks the
 * resulting mesh through paths, nearest-point queries and a few walking agents. Most tests never
 * call Bake, because asking for a path, a sample or the mesh is enough to get one. The later tests
 * cover reuse of a bake, first in memory between worlds of equal geometry and then from files in a
 * cache folder, and the reading of damaged bytes. Expected positions carry tolerances, because the
 * mesh is built from cells and its edges do not fall exactly on the geometry.
 */
using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Navigation;
using static Nightlens.Engine.Tests.Navigation.NavStage;

namespace Nightlens.Engine.Tests.Navigation;

/// <summary>The bake and the queries: paths around walls, islands, steps, slopes, head room, nearest points, the cache.</summary>
public class NavMeshTests
{
    // A 20 × 20 floor split by a wall along x = 0 with a gap at its far end (z from 7 to 10).
    private static World SplitRoom(out GameObject wall)
    {
        var world = new World();
        Floor(world, Vector3.Zero, new Vector2(20f, 20f));
        // Centred at z = -1.5 and 17 long, the wall runs from z = -10 to z = 7, which leaves the
        // gap on the far side only.
        wall = Box(world, "Wall", new Vector3(0f, 1.5f, -1.5f), new Vector3(0.4f, 3f, 17f));
        return world;
    }

    [Fact]
    public void A_path_goes_around_the_wall_through_the_gap_and_stays_on_the_floor()
    {
        using var world = SplitRoom(out _);
        var path = new NavMeshPath();
        var from = new Vector3(-5f, 0f, -5f);
        var to = new Vector3(5f, 0f, -5f);
        Assert.True(world.Navigation.CalculatePath(from, to, path));
        var corners = path.Corners;
        // The ends must be the exact points asked for, not the nearest cell centres.
        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);
        // The turns all hug the end of the wall (the floor is rounded there by the agent radius, in cells).
        Assert.True(corners.Length is >= 4 and <= 10, string.Join(" ", corners.ToArray()));
        // The first and last corners are cut off by the range, leaving the turns. Each must lie
        // near (0, 7), the middle of the wall's end.
        Assert.All(corners[1..^1].ToArray(), c => Assert.InRange(Vector2.Distance(new Vector2(c.X, c.Z), new Vector2(0f, 7f)), 0.3f, 0.9f));
        // From (-5, -5) to (0, 7) is √(25 + 144) = 13, and the way back down is the same, so the
        // ideal is 26 and the accepted range 25.5 to 28.5.
        Assert.InRange(path.Length, 2f * MathF.Sqrt(25f + 144f) - 0.5f, 2f * MathF.Sqrt(25f + 144f) + 2.5f);
        AssertOnMesh(world, path);
    }

    [Fact]
    public void An_island_has_no_path_to_it_and_an_agent_sent_there_stands_with_no_path()
    {
        using var world = new World();
        Floor(world, Vector3.Zero, new Vector2(10f, 10f));
        // The island spans x = 7 to 11 and the main floor ends at x = 5, leaving a gap of 2.
        Floor(world, new Vector3(9f, 0f, 0f), new Vector2(4f, 4f), name: "Island");
        var path = new NavMeshPath();
        Assert.False(world.Navigation.CalculatePath(Vector3.Zero, new Vector3(9f, 0f, 0f), path));
        // A failed search leaves the path empty, with no partial route towards the goal.
        Assert.Equal(0, path.CornerCount);
        // Without this check the test would also pass if the island had never been baked.
        Assert.True(world.Navigation.SamplePosition(new Vector3(9f, 0f, 0f), 0.1f).Hit, "the island itself is on the mesh");

        var agent = Agent(world, "Walker", new Vector3(2f, 0f, 0f));
        Assert.False(agent.SetDestination(new Vector3(9f, 0f, 0f)));
        RunSeconds(world, 3f);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(new Vector3(2f, 0f, 0f), agent.Transform.Position);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.39f, true)]
    [InlineData(0.6f, false)]
    public void A_platform_is_reached_only_when_its_step_is_no_higher_than_the_step_height(float rise, bool reached)
    {
        using var world = new World();
        Floor(world, Vector3.Zero, new Vector2(10f, 10f));
        // The platform begins at z = 5, exactly where the floor ends, so only the difference in
        // height can keep them apart.
        Floor(world, new Vector3(0f, 0f, 8f), new Vector2(10f, 6f), top: rise, name: "Platform");
        var path = new NavMeshPath();
        Assert.Equal(reached, world.Navigation.CalculatePath(new Vector3(0f, 0f, -3f), new Vector3(0f, rise, 9f), path));
    }

    [Fact]
    public void An_agent_walks_up_a_ramp_on_its_surface_to_the_platform()
    {
        using var world = new World();
        Floor(world, Vector3.Zero, new Vector2(10f, 10f));
        // The platform's near edge is at z = 9, where the ramp reaches its height of 1.5.
        Floor(world, new Vector3(0f, 0f, 11f), new Vector2(6f, 4f), top: 1.5f, name: "Platform");
        // 5 long rising 1.5: about 17 degrees, from z = 4.5 to z = 9.
        float tilt = MathF.Atan2(1.5f, 4.5f);
        // The middle of the ramp's top face should be at y = 0.75, z = 6.75. The box is placed by
        // its centre, so that point is moved half the thickness, 0.25, into the ramp along the
        // slope's normal.
        var center = new Vector3(0f, 0.75f - 0.25f * MathF.Cos(tilt), 6.75f + 0.25f * MathF.Sin(tilt));
        var ramp = Box(world, "Ramp", center, new Vector3(3f, 0.5f, MathF.Sqrt(4.5f * 4.5f + 1.5f * 1.5f)), pitch: -tilt * MathX.Rad2Deg);
        // A static collider is an obstacle by default; the modifier makes this one a surface to
        // walk on.
        ramp.AddComponent<NavMeshModifier>();
        var agent = Agent(world, "Climber", new Vector3(0f, 0f, -2f));
        Assert.True(agent.SetDestination(new Vector3(0f, 1.5f, 11.5f)));
        float highest = 0f;
        for (int i = 0; i < 600 && agent.HasPath; i++)
        {
            world.RunFrame(Frame);
            var p = agent.Transform.Position;
            // Half a unit is left out at either end, where the agent crosses between ramp and flat
            // floor and the straight-line height does not hold.
            if (p.Z > 5f && p.Z < 8.5f)
            {
                // On the ramp the feet are on its top face, not on a stair of cells.
                float expected = (p.Z - 4.5f) / 4.5f * 1.5f;
                Assert.InRange(p.Y, expected - 0.08f, expected + 0.08f);
            }
            highest = MathF.Max(highest, p.Y);
        }
        Assert.False(agent.HasPath);
        // The walk must finish on the platform's own height, not merely somewhere near the top of
        // the ramp.
        Assert.InRange(agent.Transform.Position.Y, 1.49f, 1.51f);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, new Vector3(0f, 1.5f, 11.5f)), 0f, 0.05f);
    }

    [Fact]
    public void Too_steep_a_ramp_and_too_low_a_ceiling_are_not_walked()
    {
        using var world = new World();
        Floor(world, Vector3.Zero, new Vector2(12f, 12f));
        var steep = Box(world, "Steep", new Vector3(-3f, 1f, 0f), new Vector3(2f, 0.2f, 4f), pitch: -60f);
        // Marked as walkable, so that the slope alone can be what keeps it off the mesh.
        steep.AddComponent<NavMeshModifier>();
        // Centred at 1.25 and 0.1 thick, its underside is at 1.2.
        Box(world, "Low Ceiling", new Vector3(3f, 1.25f, 0f), new Vector3(2f, 0.1f, 2f));
        var mesh = world.Navigation.Mesh;
        Assert.False(mesh.SamplePosition(new Vector3(-3f, 1f, 0f), 0.3f).Hit, "the 60-degree ramp is on the mesh");
        Assert.False(mesh.SamplePosition(new Vector3(3f, 0f, 0f), 0.3f).Hit, "there is floor under a 1.2 ceiling");
        // The same x but outside the ceiling's shadow, which ends at z = 1, to show that the floor
        // is missing only beneath it.
        Assert.True(mesh.SamplePosition(new Vector3(3f, 0f, 3f), 0.3f).Hit);
    }

    [Fact]
    public void The_floor_keeps_the_agent_radius_from_walls_and_ledges()
    {
        using var world = new World();
        Floor(world, Vector3.Zero, new Vector2(10f, 10f));
        Box(world, "Pillar", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 1f));
        var mesh = world.Navigation.Mesh;
        float r = mesh.Settings.AgentRadius;
        // The pillar's face is at x = 0.5. The points tried lie 0.15 inside and 0.25 outside the
        // margin, because the border is only as exact as the cells, and the tiny search distance
        // stops a sample from reaching across it.
        Assert.False(mesh.SamplePosition(new Vector3(0.5f + r - 0.15f, 0f, 0f), 0.05f).Hit);
        Assert.True(mesh.SamplePosition(new Vector3(0.5f + r + 0.25f, 0f, 0f), 0.05f).Hit);
        Assert.False(mesh.SamplePosition(new Vector3(5f - r + 0.15f, 0f, 0f), 0.05f).Hit, "the ledge at the edge of the floor");
    }

    /// <summary>
    /// Each row gives the source, the reach, the area mask, whether a hit is expected and the
    /// position. On a miss the expected position is the source itself. In the second row the floor
    /// is 9 - 4.6 = 4.4 away, within a reach of 5; the third asks for only 2.
    /// </summary>
    public static TheoryData<Vector3, float, int, bool, Vector3> Samples() => new()
    {
        // Above the floor: straight down to it.
        { new Vector3(1f, 3f, 2f), 5f, NavMesh.AllAreas, true, new Vector3(1f, 0f, 2f) },
        // Beside the floor: to its nearest edge, the agent radius in from the slab's side.
        { new Vector3(9f, 0f, 0f), 5f, NavMesh.AllAreas, true, new Vector3(4.6f, 0f, 0f) },
        // Too far for the distance asked.
        { new Vector3(9f, 0f, 0f), 2f, NavMesh.AllAreas, false, new Vector3(9f, 0f, 0f) },
        // The floor is area 0; a mask of area 3 alone finds only the rug of area 3.
        { new Vector3(1f, 0f, 2f), 30f, 1 << 3, true, new Vector3(1f, 0f, -3f) },
        { new Vector3(1f, 0f, 2f), 30f, 1 << 4, false, new Vector3(1f, 0f, 2f) },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Sample_position_finds_the_nearest_floor_in_reach_and_area_or_says_it_found_none(Vector3 source, float maxDistance, int mask, bool hit, Vector3 expected)
    {
        using var world = new World();
        Floor(world, Vector3.Zero, new Vector2(10f, 10f));
        // The rug covers z = -5 to -3 and lies 0.01 above the floor. It adjoins walkable floor at
        // z = -3, so that edge is not drawn in by the agent radius, which is why the table expects
        // z = -3.
        Floor(world, new Vector3(0f, 0f, -4f), new Vector2(10f, 2f), top: 0.01f, area: 3, name: "Rug");
        var result = world.Navigation.SamplePosition(source, maxDistance, mask);
        Assert.Equal(hit, result.Hit);
        Assert.InRange(Vector3.Distance(result.Position, expected), 0f, 0.12f);
        if (hit)
            Assert.InRange(result.Distance, Vector3.Distance(source, expected) - 0.12f, Vector3.Distance(source, expected) + 0.12f);
        else
            Assert.True(float.IsPositiveInfinity(result.Distance));
    }

    [Fact]
    public void The_same_level_bakes_once_and_a_changed_one_bakes_again()
    {
        // A level of its own, so other tests running at the same time cannot have baked it first.
        float unique = Random.Shared.Next(1000, 100000) * 0.001f;
        // The random shift moves floor and wall together, so equal wallZ values give equal
        // geometry within one run of the test.
        World Level(float wallZ)
        {
            var w = new World();
            Floor(w, new Vector3(unique, 0f, 0f), new Vector2(30f, 30f));
            Box(w, "Wall", new Vector3(unique, 1f, wallZ), new Vector3(10f, 2f, 0.5f));
            return w;
        }
        using var first = Level(3f);
        first.Navigation.Bake();
        Assert.False(first.Navigation.LastBakeReused);
        double baked = first.Navigation.LastBakeMilliseconds;

        using var second = Level(3f);
        var again = second.Navigation.Bake();
        Assert.True(second.Navigation.LastBakeReused);
        // Both worlds hold the same mesh instance, not merely equal ones, so a baked mesh must not
        // be changed on behalf of one world.
        Assert.Same(first.Navigation.Mesh, again);
        Assert.True(second.Navigation.LastBakeMilliseconds < baked, $"cached {second.Navigation.LastBakeMilliseconds} ms, baked {baked} ms");

        // Moving the wall by half a unit is enough to make it a different level.
        using var moved = Level(3.5f);
        moved.Navigation.Bake();
        Assert.False(moved.Navigation.LastBakeReused);
    }

    [Fact]
    public void A_new_run_reads_the_bake_from_the_asset_cache_and_a_damaged_entry_is_baked_again()
    {
        // A new folder for each run, so no entry left by an earlier run can be found.
        var folder = Directory.CreateTempSubdirectory("nightlens-navcache-").FullName;
        try
        {
            float unique = Random.Shared.Next(1000, 100000) * 0.001f;
            World Level()
            {
                var w = new World(new WorldOptions { AssetCacheFolder = folder });
                Floor(w, new Vector3(0f, 0f, unique), new Vector2(20f, 20f));
                Box(w, "Wall", new Vector3(0f, 1f, unique), new Vector3(0.5f, 2f, 12f));
                return w;
            }
            var path = new NavMeshPath();
            using (var first = Level())
            {
                first.Navigation.Bake();
                Assert.Equal(NavMeshOrigin.Baked, first.Navigation.LastBakeOrigin);
                // Drops the copy held in memory. Otherwise the next world would be served from
                // there and its origin would not be Disk.
                NavMeshCache.Forget(first.Navigation.LastBakeKey);
            }
            using (var second = Level())
            {
                second.Navigation.Bake();
                Assert.Equal(NavMeshOrigin.Disk, second.Navigation.LastBakeOrigin);
                Assert.True(second.Navigation.CalculatePath(new Vector3(-5f, 0f, unique), new Vector3(5f, 0f, unique), path));
                // The wall covers 12 of the floor's 20 units and stands between the two points, so
                // a valid route has at least one turn besides its ends.
                Assert.True(path.CornerCount >= 3);
                // Needed again, or the third world would get the mesh from memory and never open
                // the shortened files.
                NavMeshCache.Forget(second.Navigation.LastBakeKey);
            }
            // Cut every entry short: each is refused and the level is baked (and stored) again.
            foreach (var file in Directory.EnumerateFiles(folder, "*.bin", SearchOption.AllDirectories))
                File.WriteAllBytes(file, File.ReadAllBytes(file)[..200]);
            // Disposed at the end of the try block, so the world is gone before the folder is
            // deleted.
            using var third = Level();
            third.Navigation.Bake();
            Assert.Equal(NavMeshOrigin.Baked, third.Navigation.LastBakeOrigin);
            Assert.True(third.Navigation.CalculatePath(new Vector3(-5f, 0f, unique), new Vector3(5f, 0f, unique), path));
        }
        finally
        {
            // Runs after a failed assertion too, so no cache folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Bytes_that_are_not_a_whole_mesh_are_refused_and_never_throw()
    {
        using var world = SplitRoom(out _);
        var bytes = NavMeshFile.Write(world.Navigation.Mesh);
        // The intact bytes must be readable first; otherwise the refusals below would prove
        // nothing.
        var copy = NavMeshFile.Read(bytes);
        Assert.NotNull(copy);
        Assert.Equal(world.Navigation.Mesh.CellCount, copy!.CellCount);
        Assert.Null(NavMeshFile.Read(bytes[..^4]));
        Assert.Null(NavMeshFile.Read([]));
        var random = new Random(3);
        for (int i = 0; i < 300; i++)
        {
            // Damage is done to a fresh copy each round, so rounds do not add up and the seed
            // alone decides what is broken.
            var broken = (byte[])bytes.Clone();
            for (int k = 0; k < 4; k++)
                broken[random.Next(broken.Length)] ^= (byte)(1 << random.Next(8));
            // Either result is accepted, since four flipped bits may cancel out or still leave a
            // readable mesh. The loop fails only if reading throws, or if a mesh that was accepted
            // throws when it is queried.
            var read = NavMeshFile.Read(broken);
            if (read != null)
                read.SamplePosition(new Vector3(1f, 0f, 1f), 3f);
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0f)]
    [InlineData(0.05f, 30f)]
    public void An_obstacle_thinner_than_a_cell_still_closes_the_way(float offset, float yaw)
    {
        using var world = new World();
        Floor(world, Vector3.Zero, new Vector2(12f, 3f));
        // The leaf is 0.06 thick and 3.4 long across a floor 3 wide. Turned by 30 degrees it spans
        // about 3.4 × 0.866 = 2.94, leaving slivers of a few hundredths at the sides that are too
        // narrow for an agent.
        Box(world, "Leaf", new Vector3(offset, 1f, 0f), new Vector3(0.06f, 2f, 3.4f), yaw: yaw);
        var path = new NavMeshPath();
        Assert.False(world.Navigation.CalculatePath(new Vector3(-4f, 0f, 0f), new Vector3(4f, 0f, 0f), path));
    }

    [Fact]
    public void Static_colliders_are_obstacles_unless_marked_and_bodies_triggers_and_ignored_ones_are_left_out()
    {
        using var world = new World();
        Floor(world, Vector3.Zero, new Vector2(12f, 4f));
        // Static and unmarked, so it is an obstacle. It covers the full width, z = -2 to 2, as do
        // the other three boxes, so any of them would block if it were baked.
        var crate = Box(world, "Crate", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 4f));
        var door = Box(world, "Door", new Vector3(3f, 1f, 0f), new Vector3(0.2f, 2f, 4f));
        door.AddComponent<NavMeshModifier>().Mode = NavMeshMode.Ignore;
        var sensor = Box(world, "Sensor", new Vector3(-3f, 1f, 0f), new Vector3(0.2f, 2f, 4f));
        sensor.GetComponent<Nightlens.Engine.Physics.BoxCollider>()!.IsTrigger = true;
        var barrel = Box(world, "Barrel", new Vector3(4.5f, 0.5f, 0f), new Vector3(1f, 1f, 4f));
        // Having a body is what excludes the barrel, even a kinematic one that physics does not
        // push.
        barrel.AddComponent<Nightlens.Engine.Physics.Rigidbody>().IsKinematic = true;
        var path = new NavMeshPath();
        // The crate spans the whole width: nothing goes past it, and its top is no floor.
        Assert.False(world.Navigation.CalculatePath(new Vector3(-4f, 0f, 0f), new Vector3(2f, 0f, 0f), path));
        // The crate's top is at y = 1, so this looks for floor right on it.
        Assert.False(world.Navigation.SamplePosition(new Vector3(0f, 1f, 0f), 0.2f).Hit);
        // The door, the trigger and the body do not block.
        Assert.True(world.Navigation.CalculatePath(new Vector3(1.5f, 0f, 0f), new Vector3(5.5f, 0f, 0f), path));
        // The query above crosses the door at x = 3 and the barrel at x = 4 to 5; this one crosses
        // the sensor at x = -3. Both stay on one side of the crate, which would block them.
        Assert.True(world.Navigation.CalculatePath(new Vector3(-1.5f, 0f, 0f), new Vector3(-5.5f, 0f, 0f), path));
    }

    [Fact]
    public void Floors_on_top_of_each_other_are_both_walked_and_the_one_under_a_point_is_found()
    {
        using var world = new World();
        Floor(world, Vector3.Zero, new Vector2(10f, 10f));
        Floor(world, new Vector3(0f, 0f, 0f), new Vector2(4f, 4f), top: 3f, name: "Balcony");
        var mesh = world.Navigation.Mesh;
        // From y = 0.5 with a reach of 1 only the ground is close enough, and from y = 3.4 only
        // the balcony, so each sample must pick its own layer.
        var low = mesh.SamplePosition(new Vector3(0f, 0.5f, 0f), 1f);
        var high = mesh.SamplePosition(new Vector3(0f, 3.4f, 0f), 1f);
        Assert.True(low.Hit && high.Hit);
        Assert.Equal(0f, low.Position.Y, 3);
        Assert.Equal(3f, high.Position.Y, 3);
        // Under the balcony (2.5 of head room under its slab) the ground floor is still walkable.
        var path = new NavMeshPath();
        Assert.True(world.Navigation.CalculatePath(new Vector3(-4f, 0f, 0f), new Vector3(4f, 0f, 0f), path));
        // Two corners mean a straight line, so the route goes under the balcony and not around it.
        Assert.Equal(2, path.CornerCount);
    }
}
