using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nightlens.Engine.Core;
using Nightlens.Engine.Navigation;
using Nightlens.Engine.Physics;

namespace Nightlens.Bench;

/// <summary>
/// A 100 m × 100 m level of 10 × 10 rooms, each wall with one doorway somewhere along it and a crate or two in
/// every room: the kind of floor plan the hunters search.
/// </summary>
internal static class RoomsLevel
{
    public const float Size = 100f;
    public const int Rooms = 10;

    public static World Build(string? cacheFolder = null)
    {
        var world = new World(new WorldOptions { AssetCacheFolder = cacheFolder });
        var floor = world.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.25f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(Size, 0.5f, Size);
        floor.AddComponent<NavMeshModifier>();
        var random = new Random(7);
        float room = Size / Rooms, half = Size / 2f;
        for (int line = 1; line < Rooms; line++)
        {
            for (int seg = 0; seg < Rooms; seg++)
            {
                float a = -half + seg * room;
                float door = a + 1f + (float)random.NextDouble() * (room - 3.6f);
                // A wall along x at z = line, and one along z at x = line, each split by its doorway.
                Wall(world, new Vector3(a, 0f, -half + line * room), new Vector3(door, 0f, -half + line * room));
                Wall(world, new Vector3(door + 1.6f, 0f, -half + line * room), new Vector3(a + room, 0f, -half + line * room));
                Wall(world, new Vector3(-half + line * room, 0f, a), new Vector3(-half + line * room, 0f, door));
                Wall(world, new Vector3(-half + line * room, 0f, door + 1.6f), new Vector3(-half + line * room, 0f, a + room));
            }
        }
        for (int x = 0; x < Rooms; x++)
        {
            for (int z = 0; z < Rooms; z++)
            {
                var crate = world.CreateObject("Crate");
                crate.Transform.Position = new Vector3(-half + (x + 0.3f + (float)random.NextDouble() * 0.4f) * room, 0.6f, -half + (z + 0.3f + (float)random.NextDouble() * 0.4f) * room);
                crate.Transform.Rotation = MathX.Euler(0f, (float)random.NextDouble() * 90f, 0f);
                crate.AddComponent<BoxCollider>().Size = new Vector3(1.2f + (float)random.NextDouble() * 1.5f, 1.2f, 1.2f);
            }
        }
        return world;
    }

    private static void Wall(World world, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 0.05f)
            return;
        var wall = world.CreateObject("Wall");
        wall.Transform.Position = (from + to) * 0.5f + new Vector3(0f, 1.5f, 0f);
        bool alongX = MathF.Abs(d.X) > MathF.Abs(d.Z);
        wall.AddComponent<BoxCollider>().Size = alongX ? new Vector3(length + 0.3f, 3f, 0.3f) : new Vector3(0.3f, 3f, length + 0.3f);
    }

    /// <summary>Start and end points spread over the whole level, reproducibly.</summary>
    public static (Vector3 From, Vector3 To)[] Pairs(int count, int seed)
    {
        var random = new Random(seed);
        Vector3 Any() => new((float)random.NextDouble() * 96f - 48f, 0f, (float)random.NextDouble() * 96f - 48f);
        var pairs = new (Vector3, Vector3)[count];
        for (int i = 0; i < count; i++)
            pairs[i] = (Any(), Any());
        return pairs;
    }
}

/// <summary>
/// Path queries across the rooms level: the longest (corner to far corner) and a mix of 256 random pairs, one
/// query an invocation. The cleanup also times 20,000 single queries one by one and prints their percentiles,
/// which the mean of a batch cannot show.
/// </summary>
[MemoryDiagnoser]
public class PathQueryBench
{
    private World _world = null!;
    private readonly NavMeshPath _path = new();
    private (Vector3 From, Vector3 To)[] _pairs = [];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _world = RoomsLevel.Build();
        var mesh = _world.Navigation.Bake();
        _pairs = RoomsLevel.Pairs(256, 11);
        Console.WriteLine($"// rooms level: {mesh.CellCount} cells, {mesh.RegionCount} regions, baked in {_world.Navigation.LastBakeMilliseconds:0} ms");
    }

    [Benchmark]
    public bool CornerToCorner() => _world.Navigation.CalculatePath(new Vector3(-48f, 0f, -48f), new Vector3(48f, 0f, 48f), _path);

    [Benchmark]
    public bool RandomPair()
    {
        var (a, b) = _pairs[_next++ & 255];
        return _world.Navigation.CalculatePath(a, b, _path);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var pairs = RoomsLevel.Pairs(20_000, 23);
        var times = new double[pairs.Length];
        for (int i = 0; i < 500; i++)
            _world.Navigation.CalculatePath(pairs[i].From, pairs[i].To, _path);
        int found = 0;
        long expanded = 0;
        for (int i = 0; i < pairs.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            if (_world.Navigation.CalculatePath(pairs[i].From, pairs[i].To, _path))
                found++;
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            expanded += _world.Navigation.LastSearchExpanded;
        }
        Array.Sort(times);
        Console.WriteLine($"// single path queries: p50 {times[times.Length / 2]:0.0000} ms, p99 {times[(int)(times.Length * 0.99)]:0.0000} ms, max {times[^1]:0.0000} ms; {found} of {pairs.Length} found, {expanded / (double)pairs.Length:0} regions searched on average of {_world.Navigation.Mesh.RegionCount}");
        _world.Dispose();
    }
}

/// <summary>
/// 50 agents walking the rooms level, each sent somewhere new when it arrives: one frame of the world (agents
/// are all it has to do) and the agents' step on its own.
/// </summary>
[MemoryDiagnoser]
public class AgentsBench
{
    private const int Count = 50;
    private World _world = null!;
    private readonly List<NavMeshAgent> _agents = [];
    private (Vector3 From, Vector3 To)[] _targets = [];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _world = RoomsLevel.Build();
        _world.Navigation.Bake();
        _targets = RoomsLevel.Pairs(1024, 5);
        for (int i = 0; i < Count; i++)
        {
            var o = _world.CreateObject("Agent " + i);
            o.Transform.Position = _targets[i].From;
            var agent = o.AddComponent<NavMeshAgent>();
            agent.Speed = 3.5f;
            agent.Radius = 0.4f;
            _agents.Add(agent);
        }
        // Warm up: everyone on the mesh and walking.
        for (int i = 0; i < 120; i++)
            Frame();
    }

    private void Retarget()
    {
        foreach (var a in _agents)
        {
            if (!a.HasPath)
                a.SetDestination(_targets[_next++ & 1023].To);
        }
    }

    [Benchmark]
    public void Frame()
    {
        Retarget();
        _world.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void AgentsStep()
    {
        Retarget();
        _world.Navigation.MoveAgents(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}

/// <summary>
/// Baking the rooms level's mesh from its colliders against finding it again: in the asset cache on disk (a new
/// run) and in memory (the same level entered again). Each includes reading the colliders and hashing them.
/// </summary>
[MemoryDiagnoser]
public class NavBakeBench
{
    private string _folder = "";
    private World _bare = null!;
    private World _cached = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("nightlens-bench-nav-").FullName;
        _bare = RoomsLevel.Build();
        _cached = RoomsLevel.Build(_folder);
        _cached.Navigation.Bake();
    }

    [Benchmark(Baseline = true)]
    public NavMesh Baked()
    {
        NavMeshCache.Forget(_cached.Navigation.LastBakeKey);
        _bare.Navigation.Bake();
        NavMeshCache.Forget(_bare.Navigation.LastBakeKey);
        return _bare.Navigation.Mesh;
    }

    [Benchmark]
    public NavMesh FromDisk()
    {
        NavMeshCache.Forget(_cached.Navigation.LastBakeKey);
        return _cached.Navigation.Bake();
    }

    [Benchmark]
    public NavMesh FromMemory() => _cached.Navigation.Bake();

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare.Dispose();
        _cached.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
