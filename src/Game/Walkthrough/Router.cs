using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Navigation;
using Nightlens.Game.WorldInteraction;

namespace Nightlens.Game.Walkthrough;

/// <summary>A way between two points the navigation mesh does not join: a sliding door, a duct passed crouching.</summary>
internal sealed record Passage(string Name, Vector3 A, Vector3 B, bool Crouch, Func<bool> Open);

/// <summary>One stretch of a route: the mesh's corners to follow, or a straight walk through a passage.</summary>
internal sealed record Leg(Vector3[] Points, Passage? Through);

/// <summary>
/// Routes over the scene's navigation mesh. The mesh is cut where doors stand shut and where the head room is
/// too low to stand, so the passages join its pieces: the route is the shortest chain of mesh paths and passages.
/// </summary>
internal sealed class Router
{
    private readonly World _world;
    private readonly NavMeshPath _path = new();

    public Router(World world) => _world = world;

    public List<Passage> Passages { get; } = [];

    /// <summary>Every sliding door of the scene, passed straight through from a step before it to a step past it.</summary>
    public void AddDoors(float depth = 1.3f)
    {
        foreach (var door in _world.FindAll<automaticDoors>())
        {
            var t = door.Transform;
            var f = t.Forward with { Y = 0f };
            if (f.LengthSquared() < 1e-6f)
                continue;
            f = Vector3.Normalize(f);
            var at = t.Position with { Y = t.Position.Y };
            Passages.Add(new Passage(door.Name, at - f * depth, at + f * depth, false, () => door.openable));
        }
    }

    /// <summary>The mesh's corners from one point to another, or null when it does not join them.</summary>
    public Vector3[]? MeshPath(Vector3 from, Vector3 to, float slack = 0.6f)
    {
        if (!_world.Navigation.CalculatePath(from, to, _path))
            return null;
        var corners = _path.Corners;
        if (corners.Length == 0 || Flat(corners[^1] - to) > slack || Flat(corners[0] - from) > 1.2f)
            return null;
        return corners.ToArray();
    }

    /// <summary>The shortest route, or null when none joins the two points.</summary>
    public List<Leg>? Route(Vector3 from, Vector3 to, float slack = 0.6f)
    {
        var open = Passages.Where(p => p.Open()).ToList();
        // Nodes: 0 the start, 1 the goal, then each passage's two ends.
        var nodes = new List<Vector3> { from, to };
        foreach (var p in open)
        {
            nodes.Add(p.A);
            nodes.Add(p.B);
        }
        int n = nodes.Count;
        var dist = Enumerable.Repeat(float.PositiveInfinity, n).ToArray();
        var prev = Enumerable.Repeat(-1, n).ToArray();
        var via = new Leg?[n];
        var done = new bool[n];
        dist[0] = 0f;
        for (int round = 0; round < n; round++)
        {
            int u = -1;
            for (int i = 0; i < n; i++)
            {
                if (!done[i] && float.IsFinite(dist[i]) && (u < 0 || dist[i] < dist[u]))
                    u = i;
            }
            if (u < 0 || u == 1)
                break;
            done[u] = true;
            for (int v = 1; v < n; v++)
            {
                if (done[v])
                    continue;
                Leg? leg = null;
                float cost;
                if (u >= 2 && v >= 2 && (u - 2) / 2 == (v - 2) / 2)
                {
                    var p = open[(u - 2) / 2];
                    leg = new Leg([nodes[u], nodes[v]], p);
                    cost = Vector3.Distance(nodes[u], nodes[v]);
                }
                else
                {
                    var corners = MeshPath(nodes[u], nodes[v], v == 1 ? slack : 0.6f);
                    if (corners == null)
                        continue;
                    leg = new Leg(corners, null);
                    cost = Length(corners);
                }
                if (dist[u] + cost < dist[v])
                {
                    dist[v] = dist[u] + cost;
                    prev[v] = u;
                    via[v] = leg;
                }
            }
        }
        if (!float.IsFinite(dist[1]))
            return null;
        var legs = new List<Leg>();
        for (int v = 1; v != 0; v = prev[v])
            legs.Add(via[v]!);
        legs.Reverse();
        return legs;
    }

    public static float Length(IReadOnlyList<Vector3> corners)
    {
        float length = 0f;
        for (int i = 1; i < corners.Count; i++)
            length += Vector3.Distance(corners[i - 1], corners[i]);
        return length;
    }

    public static float Length(List<Leg> legs) => legs.Sum(l => Length(l.Points));

    public static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
