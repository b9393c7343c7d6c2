/*
 * Builds small worlds for navigation tests and checks the paths found in them. A test creates a
 * World, fills it through the factory methods, advances it with RunSeconds and passes a resulting
 * path to AssertOnMesh. The class keeps no state of its own, so whatever is built belongs to the
 * World that was passed in.
 */
using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Navigation;
using Nightlens.Engine.Physics;

namespace Nightlens.Engine.Tests.Navigation;

/// <summary>Small levels for the navigation tests: floors marked walkable, walls, ramps, agents.</summary>
internal static class NavStage
{
    public const float Frame = 1f / 60f;

    /// <summary>A slab whose top is at <paramref name="top"/>, marked as a floor.</summary>
    public static GameObject Floor(World world, Vector3 center, Vector2 size, float top = 0f, int area = NavMesh.WalkableArea, string name = "Floor")
    {
        var floor = world.CreateObject(name);
        // The slab is 0.5 thick, so its centre lies 0.25 under the wanted surface: top = 1 puts
        // the centre at 0.75. The Y of the given center is ignored.
        floor.Transform.Position = new Vector3(center.X, top - 0.25f, center.Z);
        floor.AddComponent<BoxCollider>().Size = new Vector3(size.X, 0.5f, size.Y);
        var m = floor.AddComponent<NavMeshModifier>();
        m.Area = area;
        return floor;
    }

    public static GameObject Box(World world, string name, Vector3 center, Vector3 size, float yaw = 0f, float pitch = 0f)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = center;
        o.Transform.Rotation = MathX.Euler(pitch, yaw, 0f);
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    public static NavMeshAgent Agent(World world, string name, Vector3 at, float speed = 3.5f, float radius = 0.4f)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = at;
        var agent = o.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        agent.Radius = radius;
        agent.Acceleration = 20f;
        agent.AngularSpeed = 360f;
        return agent;
    }

    public static void RunSeconds(World world, float seconds, float frame = Frame)
    {
        // Part frames round up. The small subtraction stops float error from adding a frame, as
        // when a quotient of 30.00001 would become 31.
        int frames = (int)MathF.Ceiling(seconds / frame - 1e-4f);
        for (int i = 0; i < frames; i++)
            world.RunFrame(frame);
    }

    /// <summary>Every short step along the path stands on the mesh.</summary>
    public static void AssertOnMesh(World world, NavMeshPath path)
    {
        var mesh = world.Navigation.Mesh;
        var corners = path.Corners;
        for (int i = 1; i < corners.Length; i++)
        {
            // Steps are 2% of a segment, so their spacing grows with its length: 0.2 on a segment
            // of 10. A path with fewer than two corners passes without a sample.
            for (float t = 0f; t <= 1f; t += 0.02f)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], t);
                Assert.True(mesh.SamplePosition(p, 0.05f).Hit, $"the path leaves the floor at {p} (segment {i})");
            }
        }
    }
}
