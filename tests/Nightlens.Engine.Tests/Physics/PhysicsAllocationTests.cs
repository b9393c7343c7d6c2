using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;
using Nightlens.Testing;
using static Nightlens.Engine.Tests.Physics.PhysicsStage;

namespace Nightlens.Engine.Tests.Physics;

public class PhysicsAllocationTests
{
    [Fact]
    public void Steps_with_bodies_triggers_and_moves_and_queries_allocate_nothing_in_steady_state()
    {
        using var world = new World();
        Floor(world);
        for (int i = 0; i < 20; i++)
            Box(world, "Crate " + i, new Vector3(i % 5 * 1.5f, 0.5f + i / 5 * 1.1f, 3f));
        for (int i = 0; i < 5; i++)
            Wall(world, "Zone " + i, new Vector3(i * 1.5f, 1f, 3f), new Vector3(1f, 2f, 1f), trigger: true).AddComponent<Counter>();
        var (mover, rb) = Box(world, "Mover", new Vector3(0f, 0.5f, -2f));
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        var found = new List<Collider>(16);
        void Frame()
        {
            world.RunFrame(1f / 60f);
            rb.MoveWithCollisions(new Vector3(0.01f, 0f, 0f));
            world.Physics.Raycast(new Vector3(0f, 1f, -5f), Vector3.UnitZ, out _);
            world.Physics.BoxCast(new Vector3(0f, 1f, -5f), new Vector3(0.2f), Vector3.UnitZ, out _);
            found.Clear();
            world.Physics.OverlapSphere(new Vector3(1f, 1f, 3f), 1f, found);
        }
        for (int i = 0; i < 300; i++)
            Frame();
        Assert.Equal(0, SteadyAllocation.Least(Frame, framesPerWindow: 120));
        Assert.True(Counter.Total > 0, "the triggers saw the crates");
    }

    // On a thread of its own, so the library's per-thread working memory is made in this test: a first push
    // against a wall (a sweep, then an overlap) must find it made already, at the world's first step. The same
    // push is made once on the test's thread first, so the runtime's one-time work for the code (its tiering
    // of the methods, statics) is done and only the per-thread memory is left to the fresh thread.
    [Fact]
    public void A_first_move_into_an_overlap_on_a_fresh_thread_allocates_nothing_once_the_world_has_stepped()
    {
        PushIntoWall();
        // The least of three fresh threads: each is a first push on its own thread, so per-thread memory made at
        // the push shows in all three, while the runtime's own one-off work on a busy machine (680 B once) does not.
        long least = long.MaxValue;
        for (int i = 0; i < 3 && least != 0; i++)
        {
            long allocated = -1;
            var thread = new Thread(() => allocated = PushIntoWall());
            thread.Start();
            thread.Join();
            least = Math.Min(least, allocated);
        }
        Assert.Equal(0, least);
    }

    /// <summary>Bytes this thread allocates while a box is pushed into a wall it was just parted from.</summary>
    private static long PushIntoWall()
    {
        using var world = new World();
        Floor(world);
        Wall(world, "Wall", new Vector3(0f, 1f, 1f), new Vector3(4f, 2f, 0.5f));
        var (_, rb) = Box(world, "Mover", new Vector3(0f, 0.5f, 0.2f));
        RunSeconds(world, 0.5f);
        // Into the wall and let the solver part them (their contact is made), then in again: the push starts
        // in an overlap.
        rb.Transform.Position = new Vector3(0f, 0.5f, 0.3f);
        RunSeconds(world, 0.5f);
        rb.Transform.Position = new Vector3(0f, 0.5f, 0.3f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            rb.MoveWithCollisions(new Vector3(0f, 0f, 0.05f));
            world.RunFrame(1f / 60f);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private sealed class Counter : Behaviour
    {
        public static int Total;
        protected override void OnTriggerStay(Collider other) => Total++;
    }
}
