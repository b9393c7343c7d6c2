using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Nightlens.Engine.Assets.Caching;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Navigation;

/// <summary>Where a scene's navigation mesh came from: baked now, or made before (this run, or a run before it).</summary>
public enum NavMeshOrigin { Baked, Memory, Disk }

/// <summary>What a debug line of the navigation view outlines.</summary>
public enum NavLineKind { Mesh, Path }

public readonly record struct NavLine(Vector3 From, Vector3 To, NavLineKind Kind);

/// <summary>
/// One world's navigation: the mesh of the running scene (baked when a scene with a <see cref="NavMeshSurface"/>
/// or agents has loaded, or on first use, and taken from the cache when the same level was baked before), the
/// queries against it, and the agents, which the world moves once a frame after the frame callbacks.
/// </summary>
public sealed class NavigationWorld
{
    private readonly World _world;
    private readonly List<NavMeshAgent> _agents = [];
    private readonly PathFinder _finder = new();
    private Vector2[] _push = new Vector2[16];
    private NavMesh? _mesh;

    internal NavigationWorld(World world)
    {
        _world = world;
        world.Scenes.Loaded += OnSceneLoaded;
    }

    /// <summary>The mesh of the running scene, baked now if it has not been.</summary>
    public NavMesh Mesh => _mesh ?? Bake();

    public bool IsBaked => _mesh != null;

    /// <summary>Where the last bake's mesh came from.</summary>
    public NavMeshOrigin LastBakeOrigin { get; private set; }

    /// <summary>The last bake found its mesh made before, in memory or in the asset cache on disk.</summary>
    public bool LastBakeReused => LastBakeOrigin != NavMeshOrigin.Baked;

    /// <summary>The key of what the last bake was made from.</summary>
    internal UInt128 LastBakeKey { get; private set; }

    /// <summary>How long the last bake took, the cache lookup included.</summary>
    public double LastBakeMilliseconds { get; private set; }

    /// <summary>Agents enabled now.</summary>
    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    /// <summary>Regions the last path search looked at.</summary>
    public int LastSearchExpanded => _finder.LastExpanded;

    /// <summary>How far from a floor a point may be and still be taken to that floor (an agent placed by hand, a destination on a crate).</summary>
    public float SnapDistance => Mesh.Settings.AgentHeight + 2f * Mesh.Settings.AgentRadius;

    /// <summary>Bakes the mesh from the static colliders as they are now, or takes the same level's mesh from the cache.</summary>
    public NavMesh Bake()
    {
        var clock = Stopwatch.StartNew();
        var input = BakeInput.Gather(_world);
        LastBakeKey = input.Key;
        NavMesh? mesh;
        if (NavMeshCache.TryGet(input.Key, out var known))
        {
            mesh = known;
            LastBakeOrigin = NavMeshOrigin.Memory;
        }
        else
        {
            var disk = _world.Assets.Cache;
            string? key = disk != null ? AssetCache.KeyOf(NavMeshFile.Kind, input.Key.ToString("x32", CultureInfo.InvariantCulture)) : null;
            mesh = disk?.Read(NavMeshFile.Kind, key!) is { } stored ? NavMeshFile.Read(stored) : null;
            LastBakeOrigin = NavMeshOrigin.Disk;
            if (mesh == null)
            {
                mesh = NavMeshBaker.Bake(input, _world.Log);
                LastBakeOrigin = NavMeshOrigin.Baked;
                disk?.Write(NavMeshFile.Kind, key!, NavMeshFile.Write(mesh));
            }
            disk?.TakeNotes(_world.Log);
            NavMeshCache.Add(input.Key, mesh);
        }
        _mesh = mesh;
        LastBakeMilliseconds = clock.Elapsed.TotalMilliseconds;
        return mesh;
    }

    /// <summary>Forgets the mesh; the next use bakes again.</summary>
    public void Invalidate() => _mesh = null;

    private void OnSceneLoaded(string scene)
    {
        _mesh = null;
        if (_agents.Count > 0 || _world.FindFirst<NavMeshSurface>() != null)
            Bake();
    }

    /// <summary>The nearest point of the mesh within <paramref name="maxDistance"/> whose area is in <paramref name="areaMask"/>.</summary>
    public NavMeshHit SamplePosition(Vector3 source, float maxDistance, int areaMask = NavMesh.AllAreas) =>
        Mesh.SamplePosition(source, maxDistance, areaMask);

    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask = NavMesh.AllAreas)
    {
        hit = SamplePosition(source, maxDistance, areaMask);
        return hit.Hit;
    }

    /// <summary>A path between two points, each taken to the floor within <see cref="SnapDistance"/>; false (and an empty path) when there is none.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path, int areaMask = NavMesh.AllAreas)
    {
        path.Clear();
        if (!Snap(from, areaMask, out int a, out var start) || !Snap(to, areaMask, out int b, out var goal))
            return false;
        return _finder.Find(Mesh, start, a, goal, b, areaMask, path);
    }

    /// <summary>The cell under a point, or the nearest floor within <see cref="SnapDistance"/>.</summary>
    internal bool Snap(Vector3 p, int areaMask, out int cell, out Vector3 onMesh)
    {
        var mesh = Mesh;
        cell = mesh.CellAt(p, areaMask);
        if (cell >= 0)
        {
            onMesh = new Vector3(p.X, mesh.HeightAt(cell, p.X, p.Z), p.Z);
            return true;
        }
        var hit = mesh.SamplePosition(p, SnapDistance, areaMask, out cell);
        onMesh = hit.Position;
        return hit.Hit;
    }

    internal bool FindPath(Vector3 start, int startCell, Vector3 goal, int goalCell, int areaMask, NavMeshPath path) =>
        _finder.Find(Mesh, start, startCell, goal, goalCell, areaMask, path);

    internal void Register(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent))
            _agents.Add(agent);
        if (_push.Length < _agents.Count)
            Array.Resize(ref _push, _agents.Count * 2);
    }

    internal void Unregister(NavMeshAgent agent) => _agents.Remove(agent);

    /// <summary>Moves every agent along its path, then pushes apart agents that overlap. Nothing moves while the game is paused.</summary>
    internal void MoveAgents(float dt)
    {
        if (_agents.Count == 0 || dt <= 0f)
            return;
        var mesh = Mesh;
        if (mesh.IsEmpty)
            return;
        for (int i = 0; i < _agents.Count; i++)
            _agents[i].Advance(mesh, dt);
        KeepApart(mesh);
    }

    private const int SeparationPasses = 4;

    // Overlapping agents are pushed apart along the line between them, turned a little to the side, so two that
    // meet head-on in a corridor step past each other instead of pushing back and forth. A few passes settle a
    // crowd. An agent whose destination is taken by one standing there has arrived: it stops instead of shoving.
    private void KeepApart(NavMesh mesh)
    {
        for (int pass = 0; pass < SeparationPasses; pass++)
        {
            if (!SeparateOnce(mesh))
                return;
        }
    }

    private bool SeparateOnce(NavMesh mesh)
    {
        int n = _agents.Count;
        var push = _push.AsSpan(0, n);
        push.Clear();
        bool any = false;
        var turn = new Vector2(MathF.Cos(0.5f), MathF.Sin(0.5f));
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            if (!a.IsOnNavMesh)
                continue;
            var pa = a.Transform.Position;
            for (int j = i + 1; j < n; j++)
            {
                var b = _agents[j];
                if (!b.IsOnNavMesh)
                    continue;
                var pb = b.Transform.Position;
                float reach = a.Radius + b.Radius;
                float dx = pb.X - pa.X, dz = pb.Z - pa.Z;
                float d2 = dx * dx + dz * dz;
                if (d2 >= reach * reach || MathF.Abs(pb.Y - pa.Y) >= (a.Height + b.Height) * 0.5f)
                    continue;
                if (a.HasPath != b.HasPath)
                {
                    var (walker, stander) = a.HasPath ? (a, b) : (b, a);
                    if (Vector3.Distance(stander.Transform.Position, walker.Destination) < reach)
                        walker.ResetPath();
                }
                float d = MathF.Sqrt(d2);
                var dir = d > 1e-5f ? new Vector2(dx / d, dz / d) : new Vector2(MathF.Cos(i + j), MathF.Sin(i + j));
                dir = new Vector2(dir.X * turn.X - dir.Y * turn.Y, dir.X * turn.Y + dir.Y * turn.X);
                var share = dir * ((reach - d) * 0.5f);
                push[i] -= share;
                push[j] += share;
                any = true;
            }
        }
        for (int i = 0; i < n && any; i++)
        {
            if (push[i] != Vector2.Zero)
                _agents[i].Push(mesh, push[i]);
        }
        return any;
    }

    /// <summary>Adds the outline of every region of the mesh and the path of every agent that has one.</summary>
    public void Wireframe(List<NavLine> lines)
    {
        var mesh = _mesh;
        if (mesh == null)
            return;
        const float Lift = 0.04f;
        float cs = mesh.CellSize;
        for (int r = 0; r < mesh.Regions.Length; r++)
        {
            ref readonly var reg = ref mesh.Regions[r];
            float x0 = mesh.OriginX + reg.X0 * cs, x1 = mesh.OriginX + (reg.X1 + 1) * cs;
            float z0 = mesh.OriginZ + reg.Z0 * cs, z1 = mesh.OriginZ + (reg.Z1 + 1) * cs;
            var a = Corner(mesh, r, reg.X0, reg.Z0, x0, z0) + new Vector3(0f, Lift, 0f);
            var b = Corner(mesh, r, reg.X1, reg.Z0, x1, z0) + new Vector3(0f, Lift, 0f);
            var c = Corner(mesh, r, reg.X1, reg.Z1, x1, z1) + new Vector3(0f, Lift, 0f);
            var d = Corner(mesh, r, reg.X0, reg.Z1, x0, z1) + new Vector3(0f, Lift, 0f);
            lines.Add(new NavLine(a, b, NavLineKind.Mesh));
            lines.Add(new NavLine(b, c, NavLineKind.Mesh));
            lines.Add(new NavLine(c, d, NavLineKind.Mesh));
            lines.Add(new NavLine(d, a, NavLineKind.Mesh));
        }
        foreach (var agent in _agents)
        {
            if (!agent.HasPath)
                continue;
            var from = agent.Transform.Position + new Vector3(0f, 2f * Lift, 0f);
            var corners = agent.Path.Corners;
            for (int i = agent.NextCorner; i < corners.Length; i++)
            {
                var to = corners[i] + new Vector3(0f, 2f * Lift, 0f);
                lines.Add(new NavLine(from, to, NavLineKind.Path));
                from = to;
            }
        }
    }

    private static Vector3 Corner(NavMesh mesh, int region, int cx, int cz, float x, float z)
    {
        int cell = mesh.RegionCell(region, mesh.Column(cx, cz));
        return new Vector3(x, cell >= 0 ? mesh.HeightAt(cell, x, z) : 0f, z);
    }
}
