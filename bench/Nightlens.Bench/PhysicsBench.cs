/*
 * Measures physics stepping and ray casting. The step benchmark lays out one scene twice, through
 * the engine's components and as raw Jitter2 bodies, with BoxAt and TriggerAt supplying the
 * positions for both; a change to sizes, friction or counts must be made on both sides or the
 * ratio loses its meaning. Ours steps the engine's physics, while Jitter calls BareStep, which
 * steps the library and then finds the trigger overlaps by hand. The ray benchmark has its own
 * world and prepares its rays in Setup, so only the casts are timed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;
using JWorld = Jitter2.World;

namespace Nightlens.Bench;

/// <summary>
/// One fixed step of 500 boxes resting on a floor with 50 trigger volumes among them: our physics (bodies
/// synced with transforms, triggers reported) against the same scene built straight on the library, in the
/// same run. <see cref="Awake"/> keeps the boxes from sleeping, the heavier case; asleep is what a level at
/// rest costs.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private const float Dt = Clock.FixedStep;
    private const int Boxes = 500;
    private const int Triggers = 50;

    [Params(false, true)]
    public bool Awake;

    private World _world = null!;
    private JWorld _bare = null!;
    private readonly List<RigidBody> _bareTriggers = [];
    /// <summary>
    /// One list is kept and cleared for each query, so collecting candidates does not allocate a
    /// new list every step.
    /// </summary>
    private Sink _sink = new() { Items = [] };
    public int Overlaps;

    private struct Sink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> Items;
        public readonly void Add(in IDynamicTreeProxy item) => Items.Add(item);
    }

    /// <summary>
    /// Lays boxes in rows of 25, 1.5 m apart: i = 26 gives column 1, row 1, so (-16.5, 0.5, -13.5).
    /// A height of 0.5 puts a unit box exactly on the floor, whose top is at 0.
    /// </summary>
    private static Vector3 BoxAt(int i) => new((i % 25) * 1.5f - 18f, 0.5f, (i / 25) * 1.5f - 15f);

    /// <summary>
    /// Centres a zone halfway between box i * 10 and its right-hand neighbour, so the 2 m cube
    /// overlaps both. Multiples of 10 never land in column 24, so that neighbour exists. With 50
    /// triggers the highest index is 490, which needs Boxes to stay above 491.
    /// </summary>
    private static Vector3 TriggerAt(int i) => BoxAt(i * 10) + new Vector3(0.75f, 0.5f, 0f);

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var floor = _world.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        for (int i = 0; i < Boxes; i++)
        {
            var box = _world.CreateObject("Box");
            box.Transform.Position = BoxAt(i);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
        }
        for (int i = 0; i < Triggers; i++)
        {
            var zone = _world.CreateObject("Zone");
            zone.Transform.Position = TriggerAt(i);
            var c = zone.AddComponent<BoxCollider>();
            c.Size = new Vector3(2f, 2f, 2f);
            c.IsTrigger = true;
        }
        _world.Physics.Flush();
        _world.Physics.Simulation.AllowDeactivation = !Awake;

        _bare = new JWorld { BroadPhaseFilter = new TriggerFilter(), SolverIterations = (6, 4) };
        var bareFloor = _bare.CreateRigidBody();
        bareFloor.AddShape(new BoxShape(100f, 1f, 100f));
        bareFloor.Position = new JVector(0f, -0.5f, 0f);
        bareFloor.MotionType = MotionType.Static;
        bareFloor.Friction = 0.6f;
        for (int i = 0; i < Boxes; i++)
        {
            var b = _bare.CreateRigidBody();
            b.AddShape(new BoxShape(1f));
            var p = BoxAt(i);
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.SetMassInertia(1f);
            b.Friction = 0.6f;
            // The share of angular speed lost per step, so that what remains is 1 / (1 + 0.05 *
            // Dt); a step of 0.02 s would lose about 0.001. Linear damping is zero.
            b.Damping = (0f, 1f - 1f / (1f + 0.05f * Dt));
        }
        for (int i = 0; i < Triggers; i++)
        {
            var t = _bare.CreateRigidBody();
            t.AddShape(new BoxShape(2f));
            var p = TriggerAt(i);
            t.Position = new JVector(p.X, p.Y, p.Z);
            t.MotionType = MotionType.Static;
            // TriggerFilter recognises this mark and drops the body's pairs, so boxes pass through
            // the zone; BareStep finds the overlaps instead.
            t.Tag = TriggerFilter.Mark;
            _bareTriggers.Add(t);
        }
        _bare.AllowDeactivation = !Awake;

        // Settle both: the boxes come to rest (and, unless kept awake, fall asleep).
        for (int i = 0; i < 300; i++)
        {
            _world.Physics.Step(Dt);
            BareStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _bare.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Jitter() => BareStep();

    [Benchmark]
    public void Ours() => _world.Physics.Step(Dt);

    // The least a game on the bare library does for triggers: each trigger's overlaps with moving bodies.
    private void BareStep()
    {
        _bare.Step(Dt, false);
        int overlaps = 0;
        foreach (var trigger in _bareTriggers)
        {
            var shape = trigger.Shapes[0];
            _sink.Items.Clear();
            var box = shape.WorldBoundingBox;
            // The tree compares bounding boxes only, so the results are candidates that still need
            // the exact test below.
            _bare.DynamicTree.Query(ref _sink, box);
            foreach (var candidate in _sink.Items)
            {
                // Static bodies are skipped, which removes the floor, the other zones and the
                // trigger's own shape from the candidates.
                if (candidate is not RigidBodyShape other || other.RigidBody == null || other.RigidBody.MotionType == MotionType.Static)
                    continue;
                var qa = trigger.Orientation; var qb = other.RigidBody.Orientation;
                var pa = trigger.Position; var pb = other.RigidBody.Position;
                if (NarrowPhase.Overlap(shape, other, qa, qb, pa, pb))
                    overlaps++;
            }
        }
        Overlaps = overlaps;
    }

    private sealed class TriggerFilter : IBroadPhaseFilter
    {
        public static readonly object Mark = new();

        /// <summary>
        /// Rejects a pair when either side is marked, whichever order the two arrive in. The mark
        /// is compared by reference, so no other tag can match it.
        /// </summary>
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            !(a is RigidBodyShape sa && sa.RigidBody?.Tag == Mark) && !(b is RigidBodyShape sb && sb.RigidBody?.Tag == Mark);
    }
}

/// <summary>Ray casts against 1,000 static box colliders in a grid; time per ray.</summary>
[MemoryDiagnoser]
public class RaycastBench
{
    private const int Rays = 256;
    private World _world = null!;
    private readonly (Vector3 Origin, Vector3 Direction)[] _rays = new (Vector3, Vector3)[Rays];
    public int Hits;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var random = new Random(7);
        for (int i = 0; i < 1000; i++)
        {
            var o = _world.CreateObject("Block");
            // Decimal digits of i pick the cell in a 10 × 10 × 10 grid spaced 4 m: i = 234 gives
            // (16, 12, 8).
            o.Transform.Position = new Vector3(i % 10 * 4f, i / 10 % 10 * 4f, i / 100 * 4f);
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle(), random.NextSingle(), 0f);
            o.AddComponent<BoxCollider>().Size = new Vector3(1f + random.NextSingle());
        }
        for (int i = 0; i < Rays; i++)
        {
            // Starts in front of the grid, whose first layer is centred at z = 0; directions
            // always lean towards +z, so rays head into it.
            var origin = new Vector3(random.NextSingle() * 40f - 2f, random.NextSingle() * 40f - 2f, -5f);
            var dir = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, 1f));
            _rays[i] = (origin, dir);
        }
        _world.Physics.Flush();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>
    /// One invocation casts the whole array, and dividing by Rays makes the reported time per ray.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Rays)]
    public void Raycast()
    {
        int hits = 0;
        foreach (var (origin, dir) in _rays)
        {
            // Even the most slanted ray leaves the far side of the grid after about 52 m, so a
            // limit of 60 cuts no hit short.
            if (_world.Physics.Raycast(origin, dir, out _, 60f))
                hits++;
        }
        Hits = hits;
    }
}
